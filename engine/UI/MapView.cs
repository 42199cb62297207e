using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// A round window onto a still picture, moved and turned each frame, with flat shapes over it: the
/// host draws it as geometry over the picture it uploaded once, clipped to the circle, so a view
/// that moves every frame costs a few triangles instead of a picture painted and uploaded again.
/// Everything is given in the view's own square of <see cref="Side"/> × <see cref="Side"/> units
/// (top-left origin), which the host scales to the widget's rect; the circle is the one inscribed
/// in that square. Whoever changes the view or its shapes calls <see cref="Changed"/>.
/// </summary>
public sealed class MapView : Graphic
{
    /// <summary>The picture under the shapes; it is read once by the host (again when its version moves).</summary>
    public Texture2D? picture;
    /// <summary>The side of the view's square, in its units.</summary>
    public float Side = 100f;
    /// <summary>Packed R, G, B, A bytes (in memory order) of the view where it falls outside the picture.</summary>
    public uint outside;

    /// <summary>The picture pixel (fractional, top-left origin) at the square's origin and the steps of one unit right and down.</summary>
    public Vector2 PictureOrigin, PictureRight = Vector2.UnitX, PictureDown = Vector2.UnitY;

    /// <summary>The shapes, drawn in order over the picture; outside the circle nothing of them shows.</summary>
    public readonly List<MapShape> Shapes = new();

    /// <summary>Moves whenever the view or its shapes change: the host redraws a cached picture of it then.</summary>
    public int Version { get; private set; }

    public void Changed() => Version++;

    /// <summary>Where a point of the square lands in the picture (picture pixels).</summary>
    public Vector2 PictureAt(Vector2 p) => PictureOrigin + PictureRight * p.X + PictureDown * p.Y;

    /// <summary>Whether a point of the square lies inside the view's circle.</summary>
    public bool InCircle(Vector2 p)
    {
        float h = Side * 0.5f;
        return Vector2.DistanceSquared(p, new Vector2(h)) <= h * h;
    }

    /// <summary>
    /// The colour the view shows at a point of its square: the topmost shape that covers it, else
    /// the picture there (or <see cref="outside"/>); null outside the circle.
    /// </summary>
    public uint? ColourAt(Vector2 p)
    {
        if (!InCircle(p)) return null;
        for (int i = Shapes.Count - 1; i >= 0; i--)
            if (Shapes[i].Covers(p)) return Shapes[i].Colour;
        if (picture == null) return outside;
        var q = PictureAt(p);
        int x = (int)MathF.Floor(q.X), y = (int)MathF.Floor(q.Y);
        if ((uint)x >= (uint)picture.Width || (uint)y >= (uint)picture.Height) return outside;
        int k = (y * picture.Width + x) * 4;
        var px = picture.Pixels;
        return (uint)(px[k] | px[k + 1] << 8 | px[k + 2] << 16 | px[k + 3] << 24);
    }
}

/// <summary>What a <see cref="MapView"/> shape is: a thick segment with round ends, a disc, or a triangle.</summary>
public enum MapShapeKind { Segment, Disc, Triangle }

/// <summary>A flat shape of a <see cref="MapView"/>, in the view's units; <see cref="Colour"/> packed R, G, B, A in memory order.</summary>
public readonly record struct MapShape(MapShapeKind Kind, Vector2 A, Vector2 B, Vector2 C, float Radius, uint Colour)
{
    /// <summary>Every point within <paramref name="radius"/> of the segment from a to b.</summary>
    public static MapShape Segment(Vector2 a, Vector2 b, float radius, uint colour) => new(MapShapeKind.Segment, a, b, default, radius, colour);
    public static MapShape Disc(Vector2 centre, float radius, uint colour) => new(MapShapeKind.Disc, centre, default, default, radius, colour);
    public static MapShape Triangle(Vector2 a, Vector2 b, Vector2 c, uint colour) => new(MapShapeKind.Triangle, a, b, c, 0f, colour);

    /// <summary>The point of the segment from a to b nearest to p.</summary>
    public static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return a + ab * t;
    }

    public bool Covers(Vector2 p)
    {
        switch (Kind)
        {
            case MapShapeKind.Disc:
                return Vector2.DistanceSquared(p, A) <= Radius * Radius;
            case MapShapeKind.Segment:
                return Vector2.DistanceSquared(p, ClosestOnSegment(p, A, B)) <= Radius * Radius;
            default:
                static float Edge(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
                float area = Edge(A, B, C);
                if (MathF.Abs(area) < 1e-6f) return false;
                float w0 = Edge(B, C, p) / area, w1 = Edge(C, A, p) / area, w2 = Edge(A, B, p) / area;
                return w0 >= 0 && w1 >= 0 && w2 >= 0;
        }
    }
}
