#nullable enable
using System.Numerics;
using Raylib_cs;
using Responder.Engine;
using Camera = Responder.Engine.Camera;

namespace Responder.Desktop.Rendering;

/// <summary>
/// What lies flat on the ground (the engine's <see cref="GroundLayer"/>): skid marks, contact
/// shadows, the glow of light bars and the sun's shadows of buildings, as quads in the
/// immediate-mode batch, depth-tested against the scene. Skids and shadows share one blend and one
/// program and go out as one draw; the glows (added light) and the sun's sheets (writing depth) a
/// draw each. Shadows fade out with distance and are not drawn beyond <see cref="ShadowDistance"/>,
/// so the far town costs nothing.
/// </summary>
internal sealed unsafe class GroundPass
{
    /// <summary>Metres from the camera beyond which no contact shadow is drawn.</summary>
    public const float ShadowDistance = 55f;
    /// <summary>Metres over which a shadow fades out before <see cref="ShadowDistance"/>.</summary>
    private const float ShadowFade = 15f;
    /// <summary>Height above its base a patch lies at, clear of the surface it darkens.</summary>
    private const float Lift = 0.035f;

    private readonly SoftShapeShader _shapes;

    public GroundPass(SoftShapeShader shapes) => _shapes = shapes;

    /// <summary>
    /// Draws every ground pass not in <paramref name="skip"/>, in the order skids, contact shadows,
    /// glows, sun shadows, and counts what each drew into <paramref name="stats"/>.
    /// </summary>
    public void Draw(Runtime rt, Camera cam, float maxDistance, RenderPass skip, ref RenderStats stats)
    {
        var layer = GroundLayer.Of(rt);
        var view = cam.Volume;
        bool skids = (skip & RenderPass.Skids) == 0 && layer.Skids.Count > 0;
        bool shadows = (skip & RenderPass.Shadows) == 0 && (layer.Shadows.Count > 0 || layer.Spots.Count > 0);
        if (skids || shadows)
        {
            Begin(_shapes.Soft, BlendMode.Alpha);
            Rlgl.Begin(DrawMode.Quads);
            if (skids) stats.Skids = DrawSkids(layer, rt.Time.time, view, maxDistance);
            if (shadows) stats.Shadows = DrawShadows(layer, cam, view);
            Rlgl.End();
        }
        if ((skip & RenderPass.Glow) == 0 && layer.Glows.Count > 0)
        {
            Begin(_shapes.Soft, BlendMode.Additive);
            Rlgl.Begin(DrawMode.Quads);
            stats.Glows = DrawGlows(layer, view, maxDistance);
            Rlgl.End();
        }
        if ((skip & RenderPass.SunShadows) == 0 && layer.Casters.Count > 0)
            stats.SunTriangles = DrawSun(layer, cam, view, maxDistance);
        if (_begun) End();
    }

    private bool _begun;

    /// <summary>
    /// Contact shadows; returns how many were drawn. All are black, so the order they darken the
    /// ground in does not change it: both shapes go out in one walk, in the layer's order.
    /// </summary>
    private static int DrawShadows(GroundLayer layer, Camera cam, in ViewVolume view)
    {
        var eye = cam.transform.position;
        const float far2 = ShadowDistance * ShadowDistance;
        int drawn = 0;
        var shadows = layer.Shadows;
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            var t = s.transform;
            var c = t.position;
            float reach = MathF.Abs(s.offset.X) + MathF.Abs(s.offset.Z);
            float dx = c.X - eye.X, dz = c.Z - eye.Z;
            // most of a town's shadows are far off: left before any turning is worked out
            if (dx * dx + dz * dz > (ShadowDistance + reach) * (ShadowDistance + reach)) continue;
            var f = t.forward;
            float yaw = MathF.Atan2(f.X, f.Z);
            c.Y += s.offset.Y;
            if (reach != 0f)
                c += new Vector3(MathF.Cos(yaw) * s.offset.X + MathF.Sin(yaw) * s.offset.Z, 0f, -MathF.Sin(yaw) * s.offset.X + MathF.Cos(yaw) * s.offset.Z);
            if (Shadow(view, eye, c, s.size, yaw, s.strength, Mark(s.shape))) drawn++;
        }
        var sets = layer.Spots;
        for (int k = 0; k < sets.Count; k++)
        {
            var list = sets[k].spots;
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                float dx = s.Position.X - eye.X, dz = s.Position.Z - eye.Z;
                if (dx * dx + dz * dz > far2) continue;
                if (Shadow(view, eye, s.Position, s.Size, s.Yaw * MathX.Deg2Rad, s.Strength, Mark(s.Shape))) drawn++;
            }
        }
        return drawn;
    }

    private static float Mark(ShadowShape shape) => shape == ShadowShape.Box ? SoftShapeShader.BoxMark : 0f;

    private static bool Shadow(in ViewVolume view, Vector3 eye, Vector3 c, Vector2 size, float yaw, float strength, float mark)
    {
        float dx = c.X - eye.X, dz = c.Z - eye.Z;
        float d2 = dx * dx + dz * dz;
        if (d2 > ShadowDistance * ShadowDistance) return false;
        float hx = size.X * 0.5f, hz = size.Y * 0.5f;
        if (!view.CanSee(c, MathF.Max(hx, hz), ShadowDistance)) return false;
        float fade = Math.Clamp((ShadowDistance - MathF.Sqrt(d2)) / ShadowFade, 0f, 1f);
        float a = strength * fade;
        if (a <= 0.01f) return false;
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw)) * hx;
        var fwd = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * hz;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(0, 0, 0, (byte)(Math.Clamp(a, 0f, 1f) * 255f));
        Rlgl.Normal3f(0f, 1f, 0f);
        Quad(c + new Vector3(0f, Lift, 0f), right, fwd, mark);
        return true;
    }

    /// <summary>The light bars' glow, added to the ground; returns how many were drawn.</summary>
    private static int DrawGlows(GroundLayer layer, in ViewVolume view, float maxDistance)
    {
        var glows = layer.Glows;
        int drawn = 0;
        for (int i = 0; i < glows.Count; i++)
        {
            var g = glows[i];
            if (g.intensity <= 0.01f || !g.isActiveAndEnabled) continue;
            var c = g.transform.position;
            if (!view.CanSee(c, g.radius, maxDistance)) continue;
            var col = Gpu.ToRaylib(new Responder.Engine.Color(g.color.r, g.color.g, g.color.b, Math.Clamp(g.intensity, 0f, 1f)));
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Rlgl.Normal3f(0f, 1f, 0f);
            Quad(c + new Vector3(0f, Lift * 1.5f, 0f), new Vector3(g.radius, 0f, 0f), new Vector3(0f, 0f, g.radius), 0f);
            drawn++;
        }
        return drawn;
    }

    /// <summary>Skid marks, fading with their age; returns how many pieces were drawn.</summary>
    private static int DrawSkids(GroundLayer layer, float now, in ViewVolume view, float maxDistance)
    {
        var skids = layer.Skids;
        int drawn = 0;
        for (int k = 0; k < skids.Count; k++)
        {
            var m = skids[k];
            if (!m.AnyVisible(now)) continue;
            float hw = m.width * 0.5f;
            for (int i = 0; i < m.Count; i++)
            {
                float a = m.Piece(i, now, out var p0, out var p1);
                if (a <= 0.01f) continue;
                var c = (p0 + p1) * 0.5f;
                var along = p1 - p0;
                along.Y = 0f;
                float len = along.Length();
                if (len < 1e-3f || !view.CanSee(c, len, maxDistance)) continue;
                // a little longer than the piece, so the pieces of one streak overlap into one line
                var fwd = along / len * (len * 0.5f + hw);
                var side = new Vector3(fwd.Z, 0f, -fwd.X) / (len * 0.5f + hw) * hw;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(20, 20, 22, (byte)(Math.Clamp(a, 0f, 1f) * 255f));
                Rlgl.Normal3f(0f, 1f, 0f);
                Quad(c + new Vector3(0f, Lift * 0.7f, 0f), side, fwd, SoftShapeShader.BoxMark);
                drawn++;
            }
        }
        return drawn;
    }

    /// <summary>Metres from the camera to a building beyond which its sun shadow is not drawn.</summary>
    public const float SunDistance = 80f;
    // each sheet a hair below the one before it, so where two shadows overlap the second fails the
    // depth test and the ground is darkened once, not twice
    private const float SunStep = 0.002f;
    private readonly Vector2[] _hullIn = new Vector2[8], _hull = new Vector2[17];

    /// <summary>The sun's shadows of buildings on the ground near the camera; returns the triangles drawn.</summary>
    private int DrawSun(GroundLayer layer, Camera cam, in ViewVolume view, float maxDistance)
    {
        var sets = layer.Casters;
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
                byte a = (byte)(Math.Clamp(set.strength * fade, 0f, 1f) * 255f);
                if (a == 0) continue; // faded out: its pixels would change nothing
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
                if (!view.CanSee(new Vector3(mid.X, y, mid.Y), radius, maxDistance)) continue;
                if (!begun)
                {
                    Begin(_shapes.Flat, BlendMode.Alpha);
                    Rlgl.EnableDepthMask(); // see SunStep
                    // drawn as quads, the one mode the batches here use
                    Rlgl.Begin(DrawMode.Quads);
                    begun = true;
                }
                for (int j = 1; j + 1 < n; j++)
                {
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Color4ub(0, 0, 8, a);
                    Rlgl.Normal3f(0f, 1f, 0f);
                    Rlgl.TexCoord2f(0f, 0f);
                    Rlgl.Vertex3f(_hull[0].X, y, _hull[0].Y);
                    Rlgl.Vertex3f(_hull[j].X, y, _hull[j].Y);
                    Rlgl.Vertex3f(_hull[j + 1].X, y, _hull[j + 1].Y);
                    Rlgl.Vertex3f(_hull[j + 1].X, y, _hull[j + 1].Y);
                    triangles += 2; // a quad with its last corner twice
                }
                k++;
            }
        }
        if (begun) Rlgl.End();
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

    /// <summary>Flushes what came before and sets the blend and program of the next draw (writing no depth, both faces).</summary>
    private void Begin(Shader program, BlendMode blend)
    {
        Rlgl.DrawRenderBatchActive();
        if (!_begun)
        {
            Rlgl.EnableColorBlend();
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetTexture(0);
            _begun = true;
        }
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(blend);
        Raylib.BeginShaderMode(program);
    }

    private void End()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        _begun = false;
    }

    /// <summary>A patch on the ground: corner coordinates −1…1 across it, the first moved by <paramref name="mark"/> for the rounded box.</summary>
    private static void Quad(Vector3 c, Vector3 r, Vector3 f, float mark)
    {
        Rlgl.TexCoord2f(mark - 1f, -1f); V(c - r - f);
        Rlgl.TexCoord2f(mark + 1f, -1f); V(c + r - f);
        Rlgl.TexCoord2f(mark + 1f, 1f); V(c + r + f);
        Rlgl.TexCoord2f(mark - 1f, 1f); V(c - r + f);
    }

    private static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
}
