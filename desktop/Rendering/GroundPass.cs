#nullable enable
using System.Numerics;
using Raylib_cs;
using Responder.Engine;
using Camera = Responder.Engine.Camera;

namespace Responder.Desktop.Rendering;

/// <summary>
/// What lies flat on the ground (the engine's <see cref="GroundLayer"/>): contact shadows, skid
/// marks and the glow of light bars, as textured quads in immediate-mode batches, depth-tested
/// against the scene but writing no depth. Shadows fade out with distance and are not drawn
/// beyond <see cref="ShadowDistance"/>, so the far town costs nothing.
/// </summary>
internal sealed unsafe class GroundPass
{
    /// <summary>Metres from the camera beyond which no contact shadow is drawn.</summary>
    public const float ShadowDistance = 55f;
    /// <summary>Metres over which a shadow fades out before <see cref="ShadowDistance"/>.</summary>
    private const float ShadowFade = 15f;
    /// <summary>Height above its base a patch lies at, clear of the surface it darkens.</summary>
    private const float Lift = 0.035f;

    private readonly Raylib_cs.Texture2D _round, _box;

    public GroundPass()
    {
        _round = MakeTexture(64, RoundAlpha);
        _box = MakeTexture(64, BoxAlpha);
    }

    /// <summary>Contact shadows; returns how many were drawn.</summary>
    public int DrawShadows(Runtime rt, Camera cam)
    {
        var layer = GroundLayer.Of(rt);
        if (layer.Shadows.Count == 0 && layer.Spots.Count == 0) return 0;
        var eye = cam.transform.position;
        Begin(BlendMode.Alpha);
        int drawn = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            var shape = pass == 0 ? ShadowShape.Round : ShadowShape.Box;
            Rlgl.SetTexture((pass == 0 ? _round : _box).Id);
            Rlgl.Begin(DrawMode.Quads);
            var shadows = layer.Shadows;
            for (int i = 0; i < shadows.Count; i++)
            {
                var s = shadows[i];
                if (s.shape != shape) continue;
                var t = s.transform;
                var f = t.forward;
                float yaw = MathF.Atan2(f.X, f.Z);
                var c = t.position;
                c.Y += s.offset.Y;
                if (s.offset.X != 0f || s.offset.Z != 0f)
                    c += new Vector3(MathF.Cos(yaw) * s.offset.X + MathF.Sin(yaw) * s.offset.Z, 0f, -MathF.Sin(yaw) * s.offset.X + MathF.Cos(yaw) * s.offset.Z);
                if (Shadow(cam, eye, c, s.size, yaw, s.strength)) drawn++;
            }
            var sets = layer.Spots;
            for (int k = 0; k < sets.Count; k++)
            {
                var list = sets[k].spots;
                for (int i = 0; i < list.Count; i++)
                {
                    var s = list[i];
                    if (s.Shape == shape && Shadow(cam, eye, s.Position, s.Size, s.Yaw * MathX.Deg2Rad, s.Strength)) drawn++;
                }
            }
            Rlgl.End();
        }
        End();
        return drawn;
    }

    private static bool Shadow(Camera cam, Vector3 eye, Vector3 c, Vector2 size, float yaw, float strength)
    {
        float dx = c.X - eye.X, dz = c.Z - eye.Z;
        float d2 = dx * dx + dz * dz;
        if (d2 > ShadowDistance * ShadowDistance) return false;
        float hx = size.X * 0.5f, hz = size.Y * 0.5f;
        if (!cam.CanSee(c, MathF.Max(hx, hz), ShadowDistance)) return false;
        float fade = Math.Clamp((ShadowDistance - MathF.Sqrt(d2)) / ShadowFade, 0f, 1f);
        float a = strength * fade;
        if (a <= 0.01f) return false;
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw)) * hx;
        var fwd = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * hz;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(0, 0, 0, (byte)(Math.Clamp(a, 0f, 1f) * 255f));
        Rlgl.Normal3f(0f, 1f, 0f);
        Quad(c + new Vector3(0f, Lift, 0f), right, fwd);
        return true;
    }

    /// <summary>The light bars' glow, added to the ground; returns how many were drawn.</summary>
    public int DrawGlows(Runtime rt, Camera cam, float maxDistance)
    {
        var glows = GroundLayer.Of(rt).Glows;
        if (glows.Count == 0) return 0;
        Begin(BlendMode.Additive);
        Rlgl.SetTexture(_round.Id);
        Rlgl.Begin(DrawMode.Quads);
        int drawn = 0;
        for (int i = 0; i < glows.Count; i++)
        {
            var g = glows[i];
            if (g.intensity <= 0.01f || !g.isActiveAndEnabled) continue;
            var c = g.transform.position;
            if (!cam.CanSee(c, g.radius, maxDistance)) continue;
            var col = Gpu.ToRaylib(new Responder.Engine.Color(g.color.r, g.color.g, g.color.b, Math.Clamp(g.intensity, 0f, 1f)));
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Rlgl.Normal3f(0f, 1f, 0f);
            Quad(c + new Vector3(0f, Lift * 1.5f, 0f), new Vector3(g.radius, 0f, 0f), new Vector3(0f, 0f, g.radius));
            drawn++;
        }
        Rlgl.End();
        End();
        return drawn;
    }

    /// <summary>Skid marks, fading with their age; returns how many pieces were drawn.</summary>
    public int DrawSkids(Runtime rt, Camera cam, float maxDistance)
    {
        var skids = GroundLayer.Of(rt).Skids;
        if (skids.Count == 0) return 0;
        float now = rt.Time.time;
        int drawn = 0;
        bool begun = false;
        for (int k = 0; k < skids.Count; k++)
        {
            var m = skids[k];
            if (!m.AnyVisible(now)) continue;
            if (!begun)
            {
                Begin(BlendMode.Alpha);
                Rlgl.SetTexture(_box.Id);
                Rlgl.Begin(DrawMode.Quads);
                begun = true;
            }
            float hw = m.width * 0.5f;
            for (int i = 0; i < m.Count; i++)
            {
                float a = m.Piece(i, now, out var p0, out var p1);
                if (a <= 0.01f) continue;
                var c = (p0 + p1) * 0.5f;
                var along = p1 - p0;
                along.Y = 0f;
                float len = along.Length();
                if (len < 1e-3f || !cam.CanSee(c, len, maxDistance)) continue;
                // a little longer than the piece, so the pieces of one streak overlap into one line
                var fwd = along / len * (len * 0.5f + hw);
                var side = new Vector3(fwd.Z, 0f, -fwd.X) / (len * 0.5f + hw) * hw;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(20, 20, 22, (byte)(Math.Clamp(a, 0f, 1f) * 255f));
                Rlgl.Normal3f(0f, 1f, 0f);
                Quad(c + new Vector3(0f, Lift * 0.7f, 0f), side, fwd);
                drawn++;
            }
        }
        if (begun) { Rlgl.End(); End(); }
        return drawn;
    }

    /// <summary>Metres from the camera to a building beyond which its sun shadow is not drawn.</summary>
    public const float SunDistance = 80f;
    // each sheet a hair below the one before it, so where two shadows overlap the second fails the
    // depth test and the ground is darkened once, not twice
    private const float SunStep = 0.002f;
    private readonly Vector2[] _hullIn = new Vector2[8], _hull = new Vector2[17];

    /// <summary>The sun's shadows of buildings on the ground near the camera; returns the triangles drawn.</summary>
    public int DrawSun(Runtime rt, Camera cam, float maxDistance)
    {
        var sets = GroundLayer.Of(rt).Casters;
        if (sets.Count == 0) return 0;
        var sun = RenderSettings.sunDirection;
        if (sun.LengthSquared() < 1e-6f) return 0;
        sun = Vector3.Normalize(sun);
        if (sun.Y > -0.1f) return 0; // the sun on the horizon or below it: no sheet would end
        var eye = cam.transform.position;
        var fromEye = new Vector2(eye.X, eye.Z);
        var along = new Vector2(sun.X, sun.Z) / -sun.Y; // ground run per metre of height
        int triangles = 0, k = 0;
        bool begun = false;
        for (int si = 0; si < sets.Count; si++)
        {
            var set = sets[si];
            var list = set.casters;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                float d = Vector2.Distance(c.Center, fromEye);
                if (d > SunDistance) continue;
                float fade = Math.Clamp((SunDistance - d) / 20f, 0f, 1f);
                float rise = MathF.Max(0f, c.Top - set.sheetHeight);
                var run = along * rise;
                _hullIn[0] = c.A; _hullIn[1] = c.B; _hullIn[2] = c.C; _hullIn[3] = c.D;
                _hullIn[4] = c.A + run; _hullIn[5] = c.B + run; _hullIn[6] = c.C + run; _hullIn[7] = c.D + run;
                int n = Hull(_hullIn, _hull);
                if (n < 3) continue;
                var mid = c.Center + run * 0.5f;
                float radius = 0f;
                for (int j = 0; j < n; j++) radius = MathF.Max(radius, Vector2.Distance(mid, _hull[j]));
                float y = set.sheetHeight - SunStep * k;
                if (!cam.CanSee(new Vector3(mid.X, y, mid.Y), radius, maxDistance)) continue;
                if (!begun)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableColorBlend();
                    Rlgl.SetBlendMode(BlendMode.Alpha);
                    Rlgl.EnableDepthMask(); // see SunStep
                    Rlgl.DisableBackfaceCulling();
                    // the soft dot's centre is plain white: the sheet is drawn as quads of it, the
                    // one mode the batches here use
                    Rlgl.SetTexture(_round.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    begun = true;
                }
                byte a = (byte)(Math.Clamp(set.strength * fade, 0f, 1f) * 255f);
                for (int j = 1; j + 1 < n; j++)
                {
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Color4ub(0, 0, 8, a);
                    Rlgl.Normal3f(0f, 1f, 0f);
                    Rlgl.TexCoord2f(0.5f, 0.5f);
                    Rlgl.Vertex3f(_hull[0].X, y, _hull[0].Y);
                    Rlgl.Vertex3f(_hull[j].X, y, _hull[j].Y);
                    Rlgl.Vertex3f(_hull[j + 1].X, y, _hull[j + 1].Y);
                    Rlgl.Vertex3f(_hull[j + 1].X, y, _hull[j + 1].Y);
                    triangles += 2; // a quad with its last corner twice
                }
                k++;
            }
        }
        if (begun) { Rlgl.End(); End(); }
        return triangles;
    }

    /// <summary>The convex hull of the points (Andrew's monotone chain), in order; returns its corner count.</summary>
    private static int Hull(Vector2[] pts, Vector2[] hull)
    {
        // insertion sort by x then y: eight points
        for (int i = 1; i < pts.Length; i++)
        {
            var p = pts[i]; int j = i - 1;
            while (j >= 0 && (pts[j].X > p.X || (pts[j].X == p.X && pts[j].Y > p.Y))) { pts[j + 1] = pts[j]; j--; }
            pts[j + 1] = p;
        }
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        int k = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0f) k--;
            hull[k++] = pts[i];
        }
        for (int i = pts.Length - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0f) k--;
            hull[k++] = pts[i];
        }
        return k - 1;
    }

    private static void Begin(BlendMode blend)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(blend);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    private static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Quad(Vector3 c, Vector3 r, Vector3 f)
    {
        Rlgl.TexCoord2f(0f, 0f); V(c - r - f);
        Rlgl.TexCoord2f(1f, 0f); V(c + r - f);
        Rlgl.TexCoord2f(1f, 1f); V(c + r + f);
        Rlgl.TexCoord2f(0f, 1f); V(c - r + f);
    }

    private static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    // x and y from -1 to 1 across the texture
    private static float RoundAlpha(float x, float y)
    {
        float d = MathF.Sqrt(x * x + y * y);
        float a = Math.Clamp(1f - d, 0f, 1f);
        return a * a * (3f - 2f * a);
    }

    // a rounded rectangle whose edge softens over the outer fifth
    private static float BoxAlpha(float x, float y)
    {
        const float inner = 0.55f;
        float qx = MathF.Max(MathF.Abs(x) - inner, 0f), qy = MathF.Max(MathF.Abs(y) - inner, 0f);
        float d = MathF.Sqrt(qx * qx + qy * qy) / (1f - inner);
        float a = Math.Clamp(1f - d, 0f, 1f);
        return a * a * (3f - 2f * a);
    }

    private static Raylib_cs.Texture2D MakeTexture(int size, Func<float, float, float> alpha)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float a = alpha((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255f);
            }
        return Gpu.TextureFromPixels(px, size, size, TextureWrap.Clamp);
    }

    public void Unload()
    {
        Raylib.UnloadTexture(_round);
        Raylib.UnloadTexture(_box);
    }
}
