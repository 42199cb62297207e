using System.Numerics;
using Raylib_cs;
using Responder.Engine;
using Camera = Responder.Engine.Camera;
using MeshRenderer = Responder.Engine.MeshRenderer;

namespace Responder.Desktop.Rendering;

/// <summary>What the last frame drew, for measurements and tests.</summary>
public struct RenderStats
{
    public int MeshDraws, BatchDraws, Culled, Particles, Widgets;
    /// <summary>Mesh triangles sent to the GPU (static batches and single meshes; not the sky or particle quads).</summary>
    public int Triangles;
    /// <summary>Flat quads on the ground (contact shadows, glows, skid pieces): two triangles each, not in <see cref="Triangles"/>.</summary>
    public int Shadows, Glows, Skids;
    /// <summary>Triangles of the sun's shadow sheets, not in <see cref="Triangles"/>.</summary>
    public int SunTriangles;
    public readonly int DrawCalls => MeshDraws + BatchDraws;
}

/// <summary>The steps of a frame's draw, in order, as <see cref="Renderer.StepDone"/> tells them.</summary>
internal enum DrawStep
{
    /// <summary>The 3D view is handed over, drawn into its own target (a scaled frame only).</summary>
    World,
    /// <summary>The view is stretched over the window-sized target; the wait for its pixels is in this step (a scaled frame only).</summary>
    Stretched,
    /// <summary>The UI is handed over (in a frame at the window's size, the 3D view before it too).</summary>
    Ui,
    /// <summary>The picture is in the window; a scaled frame waits here for the stretch and the UI to be drawn, then copies them.</summary>
    Presented,
}

/// <summary>The passes drawn after the world that a measurement may leave out, to learn what each costs.</summary>
[Flags]
public enum RenderPass
{
    None = 0,
    Particles = 1,
    Ui = 2,
    Shadows = 4,
    Glow = 8,
    Skids = 16,
    SunShadows = 32,
}

/// <summary>
/// Turns the engine's state into a picture each frame: static batches, every other active mesh
/// renderer under <see cref="Camera.main"/> (culled beyond the fog), the sky behind them, transparent
/// surfaces back to front, particles, then the UI on top. The engine's left-handed world is drawn as is through a
/// left-handed projection; only the triangle facing the GPU culls is turned round.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly LitShader _lit;
    private readonly StaticBatcher _batcher = new();
    private readonly SkyRenderer _sky;
    private readonly ParticleRenderer _particles;
    private readonly GroundPass _ground;
    private readonly SoftShapeShader _shapes;
    private readonly UiRenderer _ui;
    private readonly Fonts _fonts;
    private readonly List<(MeshRenderer r, float dist)> _transparent = new();
    private readonly Comparison<(MeshRenderer r, float dist)> _farFirst = static (a, b) => b.dist.CompareTo(a.dist);
    private Runtime? _subscribed;
    private Matrix4x4 _view, _projection;
    private readonly Action<Responder.Engine.Material, bool> _batchSurface;
    private readonly BatchRing _ring;
    // a play frame flushes the immediate-mode batch up to about 32 times (each ground pass, the
    // particles, blend and scissor changes in the UI), with few quads each time
    private const int RingBuffers = 40, RingQuads = 512;

    public RenderStats Stats;
    /// <summary>Work done so far that a frame pays for when it happens (for tracing slow frames): batch builds and rebuilds, mesh and texture uploads.</summary>
    internal (int builds, int rebuilds, int meshUploads, int textureUploads) Work => (_batcher.BuildCount, _batcher.RebuildCount, _meshes.Uploads, _textures.Uploads);
    public Fonts Fonts => _fonts;
    internal UiRenderer Ui => _ui;
    /// <summary>Passes left out of the frame (for the benchmark; the game draws them all).</summary>
    public RenderPass Skip;
    /// <summary>
    /// When set, every mesh renderer the world pass drew this frame is added to it (a static
    /// batch adds its active members), so a frame's exact geometry can be drawn again another way.
    /// </summary>
    public List<DrawnPiece>? Drawn;

    public Renderer(string fontDirectory)
    {
        _batchSurface = (m, seenThrough) => SetSurface(m, Responder.Engine.Color.white, seenThrough);
        _ring = new BatchRing(RingBuffers, RingQuads);
        _lit = new LitShader();
        _sky = new SkyRenderer();
        _shapes = new SoftShapeShader();
        _particles = new ParticleRenderer(_shapes);
        _ground = new GroundPass(_shapes);
        _fonts = new Fonts(fontDirectory);
        _ui = new UiRenderer(_fonts, _textures);
    }

    /// <summary>Rebuild static batches whenever a scene becomes active.</summary>
    public void Attach(Runtime rt)
    {
        if (_subscribed != null) _subscribed.Scenes.SceneLoaded -= OnSceneLoaded;
        _subscribed = rt;
        rt.Scenes.SceneLoaded += OnSceneLoaded;
        _batcher.Invalidate();
        _sceneStarted = true;
    }

    private void OnSceneLoaded(Scene _) { _batcher.Invalidate(); _sceneStarted = true; }

    /// <summary>The next frame is a scene's first: after it, the memory the last scene held is given back.</summary>
    private bool _sceneStarted;

    /// <summary>Draws the frame into the current Raylib drawing (between BeginDrawing and EndDrawing).</summary>
    public void Draw(Runtime rt, int width, int height) => Draw(rt, width, height, width, height);

    /// <summary>
    /// Draws the frame with the 3D view at <paramref name="sceneWidth"/> × <paramref name="sceneHeight"/>
    /// pixels, stretched over the window when that is smaller (a large window on a slow renderer),
    /// and the UI at the window's own size, so texts stay sharp.
    /// </summary>
    public void Draw(Runtime rt, int width, int height, int sceneWidth, int sceneHeight)
    {
        Stats = default;
        Drawn?.Clear();
        var cam = Camera.main;
        if (cam == null || width <= 0 || height <= 0) FullClear.Frame(new Raylib_cs.Color(0, 0, 0, 255));
        else if (sceneWidth >= width && sceneHeight >= height) Draw3D(rt, cam, width, height);
        else
        {
            var target = _stretch.SceneTarget(Math.Max(1, sceneWidth), Math.Max(1, sceneHeight));
            Raylib.BeginTextureMode(target);
            Draw3D(rt, cam, target.Texture.Width, target.Texture.Height);
            Raylib.EndTextureMode();
            StepDone?.Invoke(DrawStep.World);
            _stretch.Begin(width, height);
            StepDone?.Invoke(DrawStep.Stretched);
        }
        if ((Skip & RenderPass.Ui) == 0) Stats.Widgets = _ui.Draw(rt, width, height);
        StepDone?.Invoke(DrawStep.Ui);
        _stretch.Present();
        StepDone?.Invoke(DrawStep.Presented);
        if (_sceneStarted)
        {
            _sceneStarted = false;
            NativeHeap.ReleaseAfterSceneStart();
        }
    }

    private readonly SceneStretch _stretch = new();

    /// <summary>
    /// In how many parts the static batches go to the rasterisers (<see cref="RasterHandover"/>):
    /// the first parts are rasterised while the rest of the frame is set up. 1 hands the frame over
    /// whole at its end. The picture is the same either way.
    /// </summary>
    internal int BatchHandovers = 3;

    /// <summary>
    /// Told as each step of a frame's draw returns (for tracing where a frame's time goes; the
    /// game sets none). A frame with its 3D view at the window's size tells only the UI and the end.
    /// </summary>
    internal Action<DrawStep>? StepDone;

    private void Draw3D(Runtime rt, Camera cam, int width, int height)
    {
        float maxDist = BeginWorld(cam, width, height);
        _lit.BeginDraws(_view, _projection);
        var view = cam.Volume; // after BeginWorld, which sets the camera's aspect
        _batcher.Update(rt);
        var eye = cam.transform.position;

        // Everything outside the batches first, nearest first: the vehicle the camera follows and the
        // people round it stand in front of much of the town, and on a software renderer what is
        // drawn first saves the shading of every pixel of the town it hides.
        _transparent.Clear();
        _opaque.Clear();
        _singlePieces.Clear();
        int lateStatics = 0;
        var singles = Singles(rt);
        for (int i = 0; i < singles.Count; i++)
        {
            var r = singles[i];
            if (r.mesh == null || r.material == null || !r.isActiveAndEnabled) continue;
            if (r.gameObject.isStatic && !r.material.transparent) lateStatics++;
            var world = r.transform.localToWorldMatrix;
            var center = Vector3.Transform(r.mesh.BoundsCenter, world);
            float radius = r.mesh.BoundsRadius * Gpu.MaxScale(world);
            if (!view.CanSee(center, radius, maxDist)) { Stats.Culled++; continue; }
            if (r.material.transparent)
            {
                _transparent.Add((r, Vector3.DistanceSquared(center, eye)));
                continue;
            }
            _opaque.Add(new SingleDraw(r, world, Vector3.Distance(center, eye) - radius, _opaque.Count, _lit.SeenThrough(center, radius)));
            if (Drawn != null) _singlePieces.Add(DrawnPiece.Whole(r));
        }
        // statics that came after the build are drawn one by one; many of them are worth a rebuild
        if (lateStatics > 16) _batcher.Invalidate();
        _opaque.Sort(SingleDraw.NearFirst);
        for (int i = 0; i < _opaque.Count; i++) DrawOne(_opaque[i].Renderer, _opaque[i].World, _opaque[i].SeenThrough, listed: false);

        // static batches
        var batches = _batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Radius < 0f || b.Gpu == null) continue;
            if (!b.Shows(eye)) continue;
            if (!view.CanSee(b.Center, b.Radius, maxDist)) { Stats.Culled++; continue; }
            _batcher.Pool.Show(b.Gpu, b.DrawRank(eye), _lit.SeenThrough(b.Center, b.Radius));
            Stats.Triangles += b.Gpu.TriangleCount;
            Drawn?.AddRange(b.Pieces);
        }

        Stats.BatchDraws += _batcher.Pool.Draw(_lit, _batchSurface, BatchHandovers);
        _lit.EndDraws();
        // listed after the batches in the run's order (the order the baseline merges them in)
        Drawn?.AddRange(_singlePieces);

        DrawSky(cam);

        // on the ground, under everything that is see-through
        _ground.Draw(rt, cam, maxDist, Skip, ref Stats);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (_transparent.Count > 0)
        {
            _transparent.Sort(_farFirst);
            Rlgl.DisableDepthMask();
            _lit.BeginDraws(_view, _projection);
            foreach (var (r, _) in _transparent) DrawOne(r, r.transform.localToWorldMatrix);
            _lit.EndDraws();
            Rlgl.EnableDepthMask();
        }

        if ((Skip & RenderPass.Particles) == 0) Stats.Particles = _particles.Draw(rt, cam, maxDist, _textures);

        EndWorld();
    }

    /// <summary>An opaque renderer outside the batches, in sight this frame.</summary>
    private readonly record struct SingleDraw(MeshRenderer Renderer, Matrix4x4 World, float Distance, int Order, bool SeenThrough)
    {
        // nearest first; the run's order between equals, so a frame is drawn the same way each time
        public static readonly Comparison<SingleDraw> NearFirst = static (a, b) =>
            a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Order.CompareTo(b.Order);
    }

    private readonly List<SingleDraw> _opaque = new();
    private readonly List<DrawnPiece> _singlePieces = new();
    private readonly List<MeshRenderer> _singles = new();
    private long _singlesObjects = -1;
    private int _singlesBuild = -1;

    /// <summary>
    /// The mesh renderers not in a static batch, in the order of the run's objects: walked again
    /// only when objects or components come or go or the batches are built again (a town has
    /// thousands of batched renderers and a few dozen others).
    /// </summary>
    private List<MeshRenderer> Singles(Runtime rt)
    {
        if (_singlesObjects == rt.ObjectsVersion && _singlesBuild == _batcher.BuildCount) return _singles;
        _singlesObjects = rt.ObjectsVersion;
        _singlesBuild = _batcher.BuildCount;
        _singles.Clear();
        var objects = rt.AllObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var comps = objects[i].Components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is MeshRenderer r && !_batcher.IsBatched(r)) _singles.Add(r);
        }
        return _singles;
    }

    /// <summary>Clears, sets the camera's projection and view, draws the sky and readies the lit shader; returns the draw distance.</summary>
    private float BeginWorld(Camera cam, int width, int height)
    {
        cam.aspect = width / (float)height;
        FullClear.Frame(Gpu.ToRaylib(cam.backgroundColor));
        float far = MathF.Max(cam.farClipPlane, cam.nearClipPlane + 1f);
        float maxDist = RenderSettings.fog ? MathF.Min(RenderSettings.fogEndDistance, far) : far;
        var proj = Gpu.PerspectiveLeftHanded(cam.fieldOfView, cam.aspect, cam.nearClipPlane, far);
        var view = cam.ViewMatrix;
        _view = view; _projection = proj;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Gpu.ToRaylib(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();

        Rlgl.MultMatrixf(Gpu.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront); // engine triangles are clockwise from the front
        // Opaque surfaces and the sky replace what is behind them: without blending a software
        // renderer skips reading back and mixing every pixel. Transparent surfaces turn it on again.
        Rlgl.DisableColorBlend();

        var fogRange = RenderSettings.fog ? new Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance) : new Vector2(1e6f, 2e6f);
        _lit.SetFrame(RenderSettings.sunDirection, Gpu.Rgb(RenderSettings.sunColor), Gpu.Rgb(RenderSettings.ambientLight),
            Gpu.Rgb(RenderSettings.fogColor), fogRange, cam.transform.position);
        _lit.SetSeeThrough(cam.seeThrough, cam.seeThroughCount, cam.seeThroughDepth);

        return maxDist;
    }

    /// <summary>
    /// The sky goes after the opaque geometry, at the far end of the depth range, so its costly
    /// per-pixel shading only runs where nothing else was drawn (on a software renderer pixels count).
    /// </summary>
    private void DrawSky(Camera cam)
    {
        var sky = RenderSettings.skybox;
        if (sky == null) return;
        var view = cam.ViewMatrix;
        var rotationOnly = view; rotationOnly.M41 = rotationOnly.M42 = rotationOnly.M43 = 0f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Gpu.ToRaylib(rotationOnly));
        _sky.Draw(sky, cam, _textures);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Gpu.ToRaylib(view));
    }

    private static void EndWorld()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Draws ready-merged meshes, one call per mesh (part), with the same camera, sky, shader and
    /// fog as a scene frame: the benchmark's measure of what the triangles alone cost. Opaque
    /// materials go first, then the sky, then the transparent ones blended without writing depth,
    /// as the scene draws them.
    /// </summary>
    public void DrawMerged(IReadOnlyList<(Responder.Engine.Material material, GpuMesh mesh)> merged, int width, int height)
    {
        Stats = default;
        var cam = Camera.main;
        if (cam == null || width <= 0 || height <= 0) { FullClear.Frame(new Raylib_cs.Color(0, 0, 0, 255)); return; }
        BeginWorld(cam, width, height);
        var identity = Gpu.ToRaylib(Matrix4x4.Identity);
        DrawMergedOf(merged, transparent: false, identity);
        DrawSky(cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        DrawMergedOf(merged, transparent: true, identity);
        Rlgl.EnableDepthMask();
        EndWorld();
    }

    private void DrawMergedOf(IReadOnlyList<(Responder.Engine.Material material, GpuMesh mesh)> merged, bool transparent, in Matrix4x4 identity)
    {
        for (int i = 0; i < merged.Count; i++)
        {
            if (merged[i].material.transparent != transparent) continue;
            SetSurface(merged[i].material, Responder.Engine.Color.white);
            foreach (var part in merged[i].mesh.Parts) { Raylib.DrawMesh(part, _lit.Material, identity); Stats.BatchDraws++; }
            Stats.Triangles += merged[i].mesh.TriangleCount;
        }
    }

    // Only renderers with a mesh and a material get here.
    private void DrawOne(MeshRenderer r, in Matrix4x4 world, bool seenThrough = true, bool listed = true)
    {
        SetSurface(r.material!, r.tint, seenThrough);
        bool mirrored = Gpu.Mirrors(world);
        if (mirrored) Rlgl.SetCullFace(CullBack);
        var gpu = _meshes.Get(r.mesh!);
        foreach (var part in gpu.Parts) { _lit.Draw(part, world); Stats.MeshDraws++; }
        Stats.Triangles += gpu.TriangleCount;
        if (listed) Drawn?.Add(DrawnPiece.Whole(r));
        if (mirrored) Rlgl.SetCullFace(CullFront);
    }

    private void SetSurface(Responder.Engine.Material mat, Responder.Engine.Color tint, bool seenThrough = true)
    {
        var c = mat.color * tint;
        float emission = mat.unlit ? 1f : Math.Clamp(mat.emission, 0f, 1f);
        _lit.SetSurface(Gpu.ToRaylib(c), emission, mat.texture != null ? _textures.Get(mat.texture) : null, seenThrough);
    }

    public void Dispose()
    {
        if (_subscribed != null) _subscribed.Scenes.SceneLoaded -= OnSceneLoaded;
        _stretch.Dispose();
        _batcher.Unload();
        _meshes.Unload();
        _textures.Unload();
        _shapes.Unload();
        _ui.Dispose();
        _sky.Unload();
        _fonts.Unload();
        _lit.Unload();
        _ring.Dispose();
    }
}
