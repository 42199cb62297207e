using System.Numerics;
using Responder.Engine;

namespace Responder.Game.Content;

/// <summary>
/// Builds flat-shaded, vertex-coloured meshes from a few solids. A whole house or tree becomes one
/// mesh under one shared material, so the renderer merges the town into very few batches. Parts are
/// placed through <see cref="Frame"/>, a local-to-mesh matrix applied to everything added after it.
/// Faces that are never seen (the bottom of anything standing on the ground) can be left out.
/// </summary>
public sealed class MeshKit
{
    private readonly List<Vector3> _v = new(256);
    private readonly List<Vector3> _n = new(256);
    private readonly List<Color> _c = new(256);
    private readonly List<int> _t = new(384);
    // card offsets (see MeshDetail.CardVertex); made when the first card is added, zero for every other vertex
    private List<Vector2>? _uv;
    private Matrix4x4 _frame = Matrix4x4.Identity;

    /// <summary>Transform applied to every part added from now on.</summary>
    public Matrix4x4 Frame { get => _frame; set => _frame = value; }

    /// <summary>
    /// Set while the distant stand-in of a model is built: builders leave out details that are a
    /// pixel or two from there on (sills, curtains, door knobs).
    /// </summary>
    public bool Coarse { get; init; }

    /// <summary>
    /// Set (with <see cref="Coarse"/>) while the farthest stand-in is built: builders that have one
    /// draw camera-facing cards (<see cref="CardTriangle"/>); the others draw their coarse build.
    /// </summary>
    public bool Distant { get; init; }

    /// <summary>Triangles added so far.</summary>
    public int TriangleCount => _t.Count / 3;

    /// <summary>Sets <see cref="Frame"/> to a yaw (degrees) about Y followed by a move.</summary>
    public MeshKit At(Vector3 position, float yawDegrees = 0f)
    {
        _frame = Matrix4x4.CreateRotationY(yawDegrees * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(position);
        return this;
    }

    /// <summary>Back to the mesh's own axes.</summary>
    public MeshKit ResetFrame() { _frame = Matrix4x4.Identity; return this; }

    // ---- faces -----------------------------------------------------------------------------------

    /// <summary>A quad a-b-c-d (in order around) whose front side is the one <paramref name="outward"/> points to.</summary>
    public MeshKit Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        a = P(a); b = P(b); c = P(c); d = P(d);
        var n = N(outward);
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c); _v.Add(d);
        for (int k = 0; k < 4; k++) { _n.Add(n); _c.Add(color); }
        Tri(i, i + 1, i + 2, n);
        Tri(i, i + 2, i + 3, n);
        return this;
    }

    /// <summary>A single triangle facing <paramref name="outward"/>.</summary>
    public MeshKit Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
    {
        a = P(a); b = P(b); c = P(c);
        var n = N(outward);
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        for (int k = 0; k < 3; k++) { _n.Add(n); _c.Add(color); }
        Tri(i, i + 1, i + 2, n);
        return this;
    }

    /// <summary>
    /// A rectangle standing on a façade: centred at <paramref name="center"/>, facing
    /// <paramref name="outward"/> (horizontal), <paramref name="width"/> wide and <paramref name="height"/> tall.
    /// </summary>
    public MeshKit Panel(Vector3 center, Vector3 outward, float width, float height, Color color)
    {
        var o = Vector3.Normalize(outward);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, o)) * (width * 0.5f);
        var up = new Vector3(0, height * 0.5f, 0);
        return Quad(center - side - up, center + side - up, center + side + up, center - side + up, o, color);
    }

    /// <summary>A horizontal rectangle facing up (road paint, paths), given by its min and max corners in X and Z.</summary>
    public MeshKit Flat(float x0, float z0, float x1, float z1, float y, Color color) =>
        Quad(new(x0, y, z0), new(x1, y, z0), new(x1, y, z1), new(x0, y, z1), Vector3.UnitY, color);

    // ---- solids ----------------------------------------------------------------------------------

    /// <summary>An axis-aligned box from its corners; <paramref name="bottom"/> false leaves out the unseen floor face.</summary>
    public MeshKit Box(Vector3 min, Vector3 max, Color color, bool bottom = false)
    {
        float x0 = min.X, y0 = min.Y, z0 = min.Z, x1 = max.X, y1 = max.Y, z1 = max.Z;
        Quad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), Vector3.UnitZ, color);
        Quad(new(x1, y0, z0), new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), -Vector3.UnitZ, color);
        Quad(new(x1, y0, z1), new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), Vector3.UnitX, color);
        Quad(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), -Vector3.UnitX, color);
        Quad(new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), new(x0, y1, z0), Vector3.UnitY, color);
        if (bottom) Quad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1), -Vector3.UnitY, color);
        return this;
    }

    /// <summary>A box by centre and size.</summary>
    public MeshKit BoxC(Vector3 center, Vector3 size, Color color, bool bottom = false) =>
        Box(center - size * 0.5f, center + size * 0.5f, color, bottom);

    /// <summary>
    /// A gable: the triangular prism on top of a wall box, ridge along X, base from
    /// (x0, y, z0) to (x1, y, z1), ridge <paramref name="height"/> above the base.
    /// </summary>
    public MeshKit Gable(float x0, float x1, float z0, float z1, float y, float height, Color color)
    {
        float zm = (z0 + z1) * 0.5f, yt = y + height;
        Triangle(new(x0, y, z0), new(x0, y, z1), new(x0, yt, zm), -Vector3.UnitX, color);
        Triangle(new(x1, y, z1), new(x1, y, z0), new(x1, yt, zm), Vector3.UnitX, color);
        return this;
    }

    /// <summary>
    /// A pitched roof over a gable: two slopes with eaves <paramref name="overhang"/> beyond the walls,
    /// each a slab <paramref name="thickness"/> thick so it reads from below too.
    /// </summary>
    public MeshKit PitchedRoof(float x0, float x1, float z0, float z1, float y, float height, float overhang, float thickness, Color top, Color under)
    {
        float zm = (z0 + z1) * 0.5f, yt = y + height;
        float half = (z1 - z0) * 0.5f;
        float slope = height / half;
        float ex0 = x0 - overhang, ex1 = x1 + overhang;
        float ez0 = z0 - overhang, ez1 = z1 + overhang, ey = y - overhang * slope;
        var nS = Vector3.Normalize(new Vector3(0, half, -height));
        var nN = Vector3.Normalize(new Vector3(0, half, height));
        var th = new Vector3(0, thickness, 0);
        // Upper faces, lifted by the thickness so the slab sits on the gable.
        Quad(new Vector3(ex0, ey, ez0) + th, new Vector3(ex1, ey, ez0) + th, new Vector3(ex1, yt, zm) + th, new Vector3(ex0, yt, zm) + th, nS, top);
        Quad(new Vector3(ex1, ey, ez1) + th, new Vector3(ex0, ey, ez1) + th, new Vector3(ex0, yt, zm) + th, new Vector3(ex1, yt, zm) + th, nN, top);
        // Undersides of the eaves.
        Quad(new(ex0, ey, ez0), new(ex1, ey, ez0), new(ex1, yt, zm), new(ex0, yt, zm), -nS, under);
        Quad(new(ex1, ey, ez1), new(ex0, ey, ez1), new(ex0, yt, zm), new(ex1, yt, zm), -nN, under);
        // Slab edges at the gable ends and the eaves.
        Quad(new(ex0, ey, ez0), new(ex0, yt, zm), new Vector3(ex0, yt, zm) + th, new Vector3(ex0, ey, ez0) + th, -Vector3.UnitX, under);
        Quad(new(ex0, yt, zm), new(ex0, ey, ez1), new Vector3(ex0, ey, ez1) + th, new Vector3(ex0, yt, zm) + th, -Vector3.UnitX, under);
        Quad(new(ex1, ey, ez0), new(ex1, yt, zm), new Vector3(ex1, yt, zm) + th, new Vector3(ex1, ey, ez0) + th, Vector3.UnitX, under);
        Quad(new(ex1, yt, zm), new(ex1, ey, ez1), new Vector3(ex1, ey, ez1) + th, new Vector3(ex1, yt, zm) + th, Vector3.UnitX, under);
        return this;
    }

    /// <summary>An upright cylinder standing on <paramref name="baseCenter"/> (no bottom cap).</summary>
    public MeshKit Cylinder(Vector3 baseCenter, float radius, float height, int sides, Color color, bool top = true)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius) + baseCenter;
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius) + baseCenter;
            var up = new Vector3(0, height, 0);
            var n = (p0 + p1) * 0.5f - baseCenter;
            Quad(p0, p1, p1 + up, p0 + up, n, color);
            if (top) Triangle(baseCenter + up, p1 + up, p0 + up, Vector3.UnitY, color);
        }
        return this;
    }

    /// <summary>An upright cone standing on <paramref name="baseCenter"/>; <paramref name="bottom"/> adds the base disc.</summary>
    public MeshKit Cone(Vector3 baseCenter, float radius, float height, int sides, Color color, bool bottom = false)
    {
        var tip = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius) + baseCenter;
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius) + baseCenter;
            var mid = (p0 + p1) * 0.5f - baseCenter;
            var n = new Vector3(mid.X, radius * radius / height, mid.Z);
            Triangle(p0, p1, tip, n, color);
            if (bottom) Triangle(baseCenter, p1, p0, -Vector3.UnitY, color);
        }
        return this;
    }

    /// <summary>
    /// A low-poly ellipsoid (latitude bands) with radii <paramref name="radii"/>; only the top
    /// <paramref name="drawn"/> bands of a shape sunk into the ground.
    /// </summary>
    public MeshKit Blob(Vector3 center, Vector3 radii, int segments, int rings, Color color, int drawn = int.MaxValue)
    {
        Vector3 S(int ring, int seg)
        {
            float th = MathF.PI * ring / rings, ph = MathF.Tau * seg / segments;
            return new Vector3(MathF.Sin(th) * MathF.Cos(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Sin(ph));
        }
        for (int r = 0; r < Math.Min(rings, drawn); r++)
            for (int s = 0; s < segments; s++)
            {
                var ua = S(r, s); var ub = S(r, s + 1); var uc = S(r + 1, s + 1); var ud = S(r + 1, s);
                var n = ua + ub + uc + ud;
                var a = center + ua * radii; var b = center + ub * radii; var c = center + uc * radii; var d = center + ud * radii;
                if (r == 0) Triangle(a, c, d, n, color);
                else if (r == rings - 1) Triangle(a, b, d, n, color);
                else Quad(a, b, c, d, n, color);
            }
        return this;
    }

    // ---- cards ------------------------------------------------------------------------------------

    /// <summary>
    /// A triangle of a card turned to the camera about the upright axis, centred on
    /// <paramref name="center"/> (placed by <see cref="Frame"/>): corners are offsets in the card's
    /// plane (right, up, metres, not turned or scaled by the frame) with normals in the card's
    /// frame (right, up, toward the camera). See <see cref="MeshDetail.CardVertex"/>.
    /// </summary>
    public MeshKit CardTriangle(Vector3 center, (Vector2 at, Vector3 normal) a, (Vector2 at, Vector3 normal) b, (Vector2 at, Vector3 normal) c, Color color)
    {
        var p = P(center);
        _uv ??= new List<Vector2>(_v.Count + 64);
        while (_uv.Count < _v.Count) _uv.Add(Vector2.Zero);
        // clockwise seen from the camera, as every other face
        var ab = b.at - a.at; var ac = c.at - a.at;
        if (ab.X * ac.Y - ab.Y * ac.X > 0f) (b, c) = (c, b);
        int i = _v.Count;
        foreach (var (at, normal) in new[] { a, b, c })
        {
            _v.Add(p); _uv.Add(MeshDetail.CardCorner(at)); _c.Add(color);
            _n.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitZ);
        }
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
        return this;
    }

    /// <summary>
    /// A card of a rounded shape (a crown seen from anywhere): an ellipse of <paramref name="radii"/>
    /// as a fan of <paramref name="sides"/> flat-lit wedges, a flat edge at the bottom, each wedge
    /// lit as the facets of that side of the shape (upper ones toward the sky), so it keeps the
    /// faceted look of what it stands for.
    /// </summary>
    public MeshKit CardEllipse(Vector3 center, Vector2 radii, int sides, Color color)
    {
        for (int i = 0; i < sides; i++)
        {
            // start half a side round from the bottom so an edge, not a corner, is lowest
            float a0 = MathF.Tau * (i + 0.5f) / sides - MathF.PI / 2f, a1 = MathF.Tau * (i + 1.5f) / sides - MathF.PI / 2f, am = (a0 + a1) * 0.5f;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0)); var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            var n = new Vector3(MathF.Cos(am) * 0.6f, MathF.Sin(am) * 0.6f + 0.55f, 0.6f);
            CardTriangle(center, (Vector2.Zero, n), (d0 * radii, n), (d1 * radii, n), color);
        }
        return this;
    }

    /// <summary>
    /// A thin upright post as one card turned to the camera, two triangles, lit as the post's side
    /// that faces the camera: what a post a pixel or two wide needs.
    /// </summary>
    public MeshKit CardPost(Vector3 baseCenter, float halfWidth, float height, Color color)
    {
        var n = Vector3.UnitZ;
        var c = baseCenter + new Vector3(0f, height * 0.5f, 0f);
        (Vector2, Vector3) bl = (new(-halfWidth, -height * 0.5f), n), br = (new(halfWidth, -height * 0.5f), n);
        (Vector2, Vector3) tl = (new(-halfWidth, height * 0.5f), n), tr = (new(halfWidth, height * 0.5f), n);
        CardTriangle(c, bl, br, tr, color);
        CardTriangle(c, bl, tr, tl, color);
        return this;
    }

    /// <summary>How far below its centre a <see cref="CardEllipse"/>'s flat bottom edge is, for a vertical radius of 1.</summary>
    public static float CardEllipseBottom(int sides) => MathF.Cos(MathF.PI / sides);

    /// <summary>
    /// A card of an upright round shape seen from the side (a trunk, a cone's flank): a trapezoid
    /// from half-width <paramref name="bottomHalf"/> at <paramref name="bottom"/> to
    /// <paramref name="topHalf"/> at <paramref name="top"/> (heights above <paramref name="center"/>),
    /// two halves lit as the round sides they stand for; <paramref name="slope"/> tilts the normals up (a cone).
    /// </summary>
    public MeshKit CardUpright(Vector3 center, float bottom, float top, float bottomHalf, float topHalf, Color color, float slope = 0f)
    {
        var nl = new Vector3(-0.8f, slope, 0.6f); var nm = new Vector3(0f, slope, 1f); var nr = new Vector3(0.8f, slope, 0.6f);
        var bl = (new Vector2(-bottomHalf, bottom), nl); var bm = (new Vector2(0f, bottom), nm); var br = (new Vector2(bottomHalf, bottom), nr);
        var tl = (new Vector2(-topHalf, top), nl); var tm = (new Vector2(0f, top), nm); var tr = (new Vector2(topHalf, top), nr);
        CardTriangle(center, bl, bm, tm, color);
        CardTriangle(center, bm, br, tm, color);
        if (topHalf > 0f)
        {
            CardTriangle(center, bl, tm, tl, color);
            CardTriangle(center, br, tr, tm, color);
        }
        return this;
    }

    // ---- output ----------------------------------------------------------------------------------

    /// <summary>The finished mesh, with bounds.</summary>
    public Mesh Build(string name)
    {
        var uv = new Vector2[_v.Count];
        _uv?.CopyTo(uv);
        var m = new Mesh { name = name, vertices = _v.ToArray(), normals = _n.ToArray(), colors = _c.ToArray(), uv = uv, triangles = _t.ToArray() };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>The middle of the bounds of <paramref name="count"/> triangles from <paramref name="start"/> (the origin when there are none).</summary>
    public Vector3 Center(int start, int count)
    {
        if (count <= 0) return _frame.Translation;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int k = start * 3; k < (start + count) * 3; k++) { var v = _v[_t[k]]; min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min + max) * 0.5f;
    }

    private static readonly Dictionary<string, Mesh> Cache = new();

    /// <summary>
    /// The mesh built once per key for the whole run: every house of the same shape shares one mesh,
    /// so a second build of the town costs almost nothing.
    /// </summary>
    public static Mesh Cached(string key, Action<MeshKit> build)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var m)) return m;
            var kit = new MeshKit();
            build(kit);
            m = kit.Build(key);
            Cache[key] = m;
            return m;
        }
    }

    private Vector3 P(Vector3 p) => Vector3.Transform(p, _frame);

    private Vector3 N(Vector3 n)
    {
        var w = Vector3.TransformNormal(n, _frame);
        return w.LengthSquared() > 1e-12f ? Vector3.Normalize(w) : Vector3.UnitY;
    }

    // Clockwise seen from the normal side in the engine's left-handed frame, as the primitives are.
    private void Tri(int a, int b, int c, Vector3 n)
    {
        var fn = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (Vector3.Dot(fn, n) < 0) (b, c) = (c, b);
        _t.Add(a); _t.Add(b); _t.Add(c);
    }
}
