using System.Numerics;
using Responder.Engine;
using EColor = Responder.Engine.Color;

namespace Responder.Desktop.Rendering;

/// <summary>
/// Merges the meshes of static objects (<see cref="GameObject.isStatic"/> on the renderer's own
/// object) into a few large world-space meshes per material and 64 m ground cell, so a town is a
/// handful of draw calls. Each batch remembers its members; when one of them turns inactive or
/// active, changes tint, mesh or material, or moves, only that batch is rebuilt, so a static object
/// the game hides disappears on the next frame. Transparent statics are left to the per-object path
/// (they must be sorted). Statics created after the build are drawn one by one until the next build.
/// </summary>
internal sealed class StaticBatcher
{
    public const float CellSize = 64f;

    internal sealed class Member
    {
        public required MeshRenderer Renderer;
        public bool Active;
        public EColor Tint;
        public int Version;
        public Responder.Engine.Mesh? Mesh;
        public Responder.Engine.Material? Material;
    }

    /// <summary>One merged mesh: a material in a cell.</summary>
    public sealed class Batch
    {
        public required Responder.Engine.Material Material;
        public GpuMesh? Gpu;
        public Vector3 Center;
        public float Radius;
        internal readonly List<Member> Members = new();
        internal bool Dirty = true;
    }

    private readonly Dictionary<(int, int, Responder.Engine.Material), Batch> _byKey = new();
    private readonly List<Batch> _batches = new();
    private readonly HashSet<MeshRenderer> _batched = new(ReferenceEqualityComparer.Instance);
    private bool _needsBuild = true;

    public IReadOnlyList<Batch> Batches => _batches;
    public int BatchedRendererCount => _batched.Count;

    /// <summary>Rebuild everything at the next draw (a new scene became active).</summary>
    public void Invalidate() => _needsBuild = true;

    /// <summary>Whether this renderer is drawn as part of a batch.</summary>
    public bool IsBatched(MeshRenderer r) => _batched.Contains(r);

    /// <summary>Builds on demand and refreshes batches whose members changed; call once a frame before drawing.</summary>
    public void Update(Runtime rt)
    {
        if (_needsBuild) Build(rt);
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (!b.Dirty)
            {
                var members = b.Members;
                for (int m = 0; m < members.Count; m++)
                {
                    var mem = members[m];
                    var r = mem.Renderer;
                    if (r.IsDestroyed) { b.Dirty = true; break; }
                    if (r.mesh != mem.Mesh || r.material != mem.Material) { _needsBuild = true; break; }
                    if (r.isActiveAndEnabled != mem.Active || r.tint != mem.Tint || r.transform.Version != mem.Version) { b.Dirty = true; break; }
                }
            }
            if (b.Dirty) Rebuild(b);
        }
        if (_needsBuild) Build(rt); // a member changed mesh or material: regroup
    }

    private void Build(Runtime rt)
    {
        _needsBuild = false;
        foreach (var b in _batches) b.Gpu?.Unload();
        _batches.Clear(); _byKey.Clear(); _batched.Clear();
        var objects = rt.AllObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.isStatic || go.IsDestroyed) continue;
            var comps = go.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                if (comps[c] is not MeshRenderer r || r.mesh == null || r.material == null || r.material.transparent) continue;
                var center = r.transform.TransformPoint(r.mesh.BoundsCenter);
                var key = ((int)MathF.Floor(center.X / CellSize), (int)MathF.Floor(center.Z / CellSize), r.material);
                if (!_byKey.TryGetValue(key, out var batch))
                {
                    batch = new Batch { Material = r.material };
                    _byKey[key] = batch;
                    _batches.Add(batch);
                }
                batch.Members.Add(new Member { Renderer = r });
                _batched.Add(r);
            }
        }
    }

    private void Rebuild(Batch b)
    {
        b.Dirty = false;
        b.Gpu?.Unload();
        b.Gpu = null;
        b.Members.RemoveAll(m => m.Renderer.IsDestroyed);
        var active = new List<MeshRenderer>(b.Members.Count);
        foreach (var m in b.Members)
        {
            var r = m.Renderer;
            m.Active = r.isActiveAndEnabled; m.Tint = r.tint; m.Version = r.transform.Version; m.Mesh = r.mesh; m.Material = r.material;
            if (m.Active) active.Add(r);
        }
        b.Gpu = Merge(active, out b.Center, out b.Radius);
        if (b.Gpu == null) b.Radius = -1f;
    }

    /// <summary>
    /// One world-space mesh made of <paramref name="renderers"/> (tints baked into the vertex
    /// colours), or null when they hold no vertices; also its bounding sphere.
    /// </summary>
    public static GpuMesh? Merge(IReadOnlyList<MeshRenderer> renderers, out Vector3 center, out float radius)
    {
        center = Vector3.Zero; radius = -1f;
        int verts = 0, idx = 0;
        // batched renderers all have a mesh and a material
        foreach (var r in renderers) { verts += r.mesh!.vertices.Length; idx += r.mesh.triangles.Length; }
        if (verts == 0) return null;
        var pos = new Vector3[verts]; var nrm = new Vector3[verts]; var col = new uint[verts]; var uv = new Vector2[verts]; var tris = new int[idx];
        int vo = 0, io = 0;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            var mesh = r.mesh!;
            var tint = r.tint;
            var world = r.transform.localToWorldMatrix;
            Matrix4x4.Invert(world, out var inv);
            var normalM = Matrix4x4.Transpose(inv);
            bool mirrored = Gpu.Mirrors(world);
            bool hasColors = mesh.colors.Length == mesh.vertices.Length;
            for (int v = 0; v < mesh.vertices.Length; v++)
            {
                var p = Vector3.Transform(mesh.vertices[v], world);
                pos[vo + v] = p; min = Vector3.Min(min, p); max = Vector3.Max(max, p);
                var n = v < mesh.normals.Length ? Vector3.TransformNormal(mesh.normals[v], normalM) : Vector3.UnitY;
                nrm[vo + v] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
                uv[vo + v] = v < mesh.uv.Length ? mesh.uv[v] : Vector2.Zero;
                col[vo + v] = GpuMesh.Pack(hasColors ? mesh.colors[v] * tint : tint);
            }
            var t = mesh.triangles;
            for (int k = 0; k + 2 < t.Length; k += 3)
            {
                // a mirrored object's triangles turn round; put them back the way the cull expects
                tris[io + k] = t[k] + vo;
                tris[io + k + 1] = (mirrored ? t[k + 2] : t[k + 1]) + vo;
                tris[io + k + 2] = (mirrored ? t[k + 1] : t[k + 2]) + vo;
            }
            vo += mesh.vertices.Length; io += t.Length;
        }
        center = (min + max) * 0.5f;
        radius = (max - min).Length() * 0.5f;
        return GpuMesh.Upload(pos, nrm, col, uv, tris);
    }

    public void Unload()
    {
        foreach (var b in _batches) b.Gpu?.Unload();
        _batches.Clear(); _byKey.Clear(); _batched.Clear();
        _needsBuild = true;
    }
}
