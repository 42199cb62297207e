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
        const float inner = 0.62f;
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
        fixed (byte* p = px)
        {
            var img = new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            return t;
        }
    }

    public void Unload()
    {
        Raylib.UnloadTexture(_round);
        Raylib.UnloadTexture(_box);
    }
}
