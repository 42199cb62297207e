using System.Numerics;
using Raylib_cs;
using Responder.Engine;

namespace Responder.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="MapView"/> as geometry in the UI's batch, all of it from the <see cref="UiAtlas"/>
/// (its picture in the atlas's picture part, the shapes from the white block), so it joins the
/// call of the widgets around it: the circle in the colour outside the picture, the part of the
/// circle the picture covers textured, then each shape as a convex polygon, cut to the circle where
/// it reaches past it. Polygons go out as quads, two triangles of a fan each, the UI's one mode.
/// </summary>
internal sealed class MapViewDrawer
{
    private const int MaxVertices = 256;
    private Vector2[] _a = new Vector2[MaxVertices], _b = new Vector2[MaxVertices];
    private Vector2[] _ua = new Vector2[MaxVertices], _ub = new Vector2[MaxVertices];
    private readonly Vector2[] _circle = new Vector2[MaxVertices / 2];
    private int _circleCount;

    /// <summary>Sides of the circle's polygon for a radius of <paramref name="radiusPixels"/> window pixels: within a fifth of a pixel of the true circle.</summary>
    internal static int CircleSides(float radiusPixels) => Math.Clamp((int)MathF.Ceiling(MathF.PI / MathF.Acos(1f - 0.2f / MathF.Max(radiusPixels, 1f))), 16, MaxVertices / 2);

    /// <param name="rect">The widget's rect in reference units; <paramref name="zoom"/> window pixels per unit.</param>
    public void Draw(MapView m, UIRect rect, float zoom, float fade, UiAtlas atlas)
    {
        float side = MathF.Max(m.Side, 1e-3f);
        float k = rect.width / side;
        var origin = new Vector2(rect.x, rect.y);
        float half = side * 0.5f;
        var centre = new Vector2(half);
        int sides = CircleSides(half * k * zoom);
        _circleCount = sides;
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            _circle[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * half;
        }
        uint texture = atlas.Texture.Id;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);

        // the circle in the colour outside the picture where the picture does not cover it all,
        // then the picture where it covers the circle
        bool covered = false;
        if (m.picture != null)
        {
            covered = true;
            for (int i = 0; i < sides && covered; i++)
            {
                var q = m.PictureAt(_circle[i]);
                covered = q.X >= 0f && q.Y >= 0f && q.X <= m.picture.Width && q.Y <= m.picture.Height;
            }
        }
        if (!covered) Fan(_circle, sides, origin, k, m.outside, fade);
        if (m.picture != null)
        {
            atlas.Picture(m.picture);
            int n = sides;
            for (int i = 0; i < n; i++) { _a[i] = _circle[i]; _ua[i] = m.PictureAt(_circle[i]); }
            // the picture's edges, as planes in picture pixels: x >= 0, x <= w, y >= 0, y <= h
            if (!covered)
            {
                n = ClipAxis(n, 0, 0f, 1f); n = ClipAxis(n, 0, m.picture.Width, -1f);
                n = ClipAxis(n, 1, 0f, 1f); n = ClipAxis(n, 1, m.picture.Height, -1f);
            }
            if (n >= 3)
            {
                Rlgl.CheckRenderBatchLimit(2 * n + 4);
                Rlgl.Color4ub(255, 255, 255, Alpha(255, fade));
                for (int i = 1; i + 1 < n; i += 2)
                {
                    int last = Math.Min(i + 2, n - 1);
                    Textured(_a[0], _ua[0], origin, k, atlas); Textured(_a[i], _ua[i], origin, k, atlas);
                    Textured(_a[i + 1], _ua[i + 1], origin, k, atlas); Textured(_a[last], _ua[last], origin, k, atlas);
                }
            }
        }

        float pixelsPerUnit = k * zoom;
        foreach (var s in m.Shapes)
        {
            int n = Outline(s, pixelsPerUnit);
            if (n < 3) continue;
            if (!Inside(n, centre, half)) n = ClipToCircle(n);
            Fan(_a, n, origin, k, s.Colour, fade);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static byte Alpha(int a, float fade) => (byte)Math.Clamp((int)MathF.Round(a * fade), 0, 255);

    private static void Textured(Vector2 p, Vector2 picture, Vector2 origin, float k, UiAtlas atlas)
    {
        var uv = atlas.PictureUv(picture);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(origin.X + p.X * k, origin.Y + p.Y * k);
    }

    /// <summary>A convex polygon in one colour, from the white block (the texture coordinate set before).</summary>
    private static void Fan(Vector2[] points, int n, Vector2 origin, float k, uint colour, float fade)
    {
        if (n < 3) return;
        Rlgl.TexCoord2f(UiAtlas.WhiteU, UiAtlas.WhiteV);
        Rlgl.CheckRenderBatchLimit(4 * n);
        Rlgl.Color4ub((byte)colour, (byte)(colour >> 8), (byte)(colour >> 16), Alpha((int)(colour >> 24), fade));
        var p0 = origin + points[0] * k;
        // two triangles of the fan a quad (its triangles are the first point with each edge)
        for (int i = 1; i + 1 < n; i += 2)
        {
            var p1 = origin + points[i] * k; var p2 = origin + points[i + 1] * k; var p3 = origin + points[Math.Min(i + 2, n - 1)] * k;
            Rlgl.Vertex2f(p0.X, p0.Y); Rlgl.Vertex2f(p1.X, p1.Y); Rlgl.Vertex2f(p2.X, p2.Y); Rlgl.Vertex2f(p3.X, p3.Y);
        }
    }

    /// <summary>The shape's outline into the first buffer (clockwise on screen); its count of points.</summary>
    private int Outline(in MapShape s, float pixelsPerUnit)
    {
        switch (s.Kind)
        {
            case MapShapeKind.Triangle:
                _a[0] = s.A; _a[1] = s.B; _a[2] = s.C;
                return 3;
            case MapShapeKind.Disc:
            {
                int n = Math.Clamp((int)(s.Radius * pixelsPerUnit * 1.6f), 8, 48);
                for (int i = 0; i < n; i++)
                {
                    float a = i * MathF.Tau / n;
                    _a[i] = s.A + new Vector2(MathF.Cos(a), MathF.Sin(a)) * s.Radius;
                }
                return n;
            }
            default:
            {
                // a capsule: half a circle round each end, joined by the sides
                var d = s.B - s.A;
                float len = d.Length();
                float start = len > 1e-5f ? MathF.Atan2(d.Y, d.X) + MathF.PI * 0.5f : 0f;
                int arc = Math.Clamp((int)(s.Radius * pixelsPerUnit * 0.8f), 3, 24);
                int n = 0;
                for (int end = 0; end < 2; end++)
                {
                    var c = end == 0 ? s.B : s.A;
                    float a0 = start + (end == 0 ? -MathF.PI : 0f);
                    for (int i = 0; i <= arc; i++)
                    {
                        float a = a0 + MathF.PI * i / arc;
                        _a[n++] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * s.Radius;
                    }
                }
                return n;
            }
        }
    }

    private bool Inside(int n, Vector2 centre, float radius)
    {
        // the circle's polygon lies inside the circle: a point is in it when it is inside by the sagitta
        float inner = radius * MathF.Cos(MathF.PI / _circleCount);
        for (int i = 0; i < n; i++) if (Vector2.DistanceSquared(_a[i], centre) > inner * inner) return false;
        return true;
    }

    /// <summary>Cuts the polygon in the first buffer to the circle's polygon (both convex); the count left.</summary>
    private int ClipToCircle(int n)
    {
        for (int e = 0; e < _circleCount && n >= 3; e++)
        {
            var p = _circle[e]; var q = _circle[(e + 1) % _circleCount];
            // inside: to the right of p→q on screen (the circle runs clockwise there, y down)
            var normal = new Vector2(-(q.Y - p.Y), q.X - p.X);
            int m = 0;
            for (int i = 0; i < n; i++)
            {
                var a = _a[i]; var b = _a[(i + 1) % n];
                float da = Vector2.Dot(a - p, normal), db = Vector2.Dot(b - p, normal);
                if (da >= 0f) _b[m++] = a;
                if ((da >= 0f) != (db >= 0f) && m < MaxVertices) _b[m++] = a + (b - a) * (da / (da - db));
                if (m >= MaxVertices - 1) break;
            }
            (_a, _b) = (_b, _a);
            n = m;
        }
        return n;
    }

    /// <summary>Cuts the polygon (first buffers, points and their picture pixels) to one side of an axis line in picture pixels.</summary>
    private int ClipAxis(int n, int axis, float at, float keep)
    {
        int m = 0;
        for (int i = 0; i < n && m < MaxVertices - 1; i++)
        {
            int j = (i + 1) % n;
            float da = ((axis == 0 ? _ua[i].X : _ua[i].Y) - at) * keep, db = ((axis == 0 ? _ua[j].X : _ua[j].Y) - at) * keep;
            if (da >= 0f) { _b[m] = _a[i]; _ub[m] = _ua[i]; m++; }
            if ((da >= 0f) != (db >= 0f))
            {
                float t = da / (da - db);
                _b[m] = _a[i] + (_a[j] - _a[i]) * t; _ub[m] = _ua[i] + (_ua[j] - _ua[i]) * t; m++;
            }
        }
        (_a, _b) = (_b, _a); (_ua, _ub) = (_ub, _ua);
        return m;
    }
}
