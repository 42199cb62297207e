using System.Numerics;
using Raylib_cs;
using Responder.Engine;

namespace Responder.Desktop.Rendering;

/// <summary>
/// Particle systems as camera-facing quads, one immediate-mode batch per system (and one blend
/// state change): additive for flames and sparks, alpha for smoke and water. Depth-tested against
/// the scene but not writing depth, so particles never cut holes in each other. A system without a
/// texture of its own is drawn as soft dots worked out per pixel (<see cref="SoftShapeShader"/>).
/// </summary>
internal sealed unsafe class ParticleRenderer
{
    private ParticleView[] _views = new ParticleView[1024];
    private readonly SoftShapeShader _shapes;

    public ParticleRenderer(SoftShapeShader shapes) => _shapes = shapes;

    public int Draw(Runtime rt, Camera cam, float maxDistance, TextureCache textures)
    {
        var systems = ParticleSystem.ActiveIn(rt);
        if (systems.Count == 0) return 0;
        var view = cam.Volume;
        var camRot = cam.transform.rotation;
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        int drawn = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var blend = (BlendMode)(-1);
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (!ps.isActiveAndEnabled || ps.particleCount == 0) continue;
            if (_views.Length < ps.particleCount) _views = new ParticleView[Math.Max(ps.particleCount, _views.Length * 2)];
            int n = ps.GetParticles(_views);
            var want = ps.blend == ParticleBlendMode.Additive ? BlendMode.Additive : BlendMode.Alpha;
            if (want != blend)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(want);
                blend = want;
            }
            bool soft = ps.texture == null;
            if (soft) Raylib.BeginShaderMode(_shapes.Soft);
            else Raylib.EndShaderMode();
            Rlgl.SetTexture(soft ? 0 : textures.Get(ps.texture!).Id);
            // the soft program reads −1…1 across the dot, a texture 0…1
            float lo = soft ? -1f : 0f;
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < n; i++)
            {
                ref readonly var p = ref _views[i];
                if (p.color.a <= 0.003f || p.size <= 0f) continue;
                float h = p.size * 0.5f;
                if (!view.CanSee(p.position, h, maxDistance)) continue;
                Vector3 r = right * h, u = up * h;
                if (p.rotation != 0f)
                {
                    float c = MathF.Cos(p.rotation), sn = MathF.Sin(p.rotation);
                    (r, u) = (r * c + u * sn, u * c - r * sn);
                }
                var col = Gpu.ToRaylib(p.color);
                Rlgl.CheckRenderBatchLimit(4); // flushes and carries on when the batch is full
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                Rlgl.Normal3f(0f, 0f, 1f);
                Quad(p.position, r, u, lo);
                drawn++;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return drawn;
    }

    private static void Quad(Vector3 c, Vector3 r, Vector3 u, float lo)
    {
        Rlgl.TexCoord2f(lo, 1f); V(c - r - u);
        Rlgl.TexCoord2f(1f, 1f); V(c + r - u);
        Rlgl.TexCoord2f(1f, lo); V(c + r + u);
        Rlgl.TexCoord2f(lo, lo); V(c - r + u);
    }

    private static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
}
