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
/// A mesh split into pieces (<see cref="MeshDetail"/>) goes into the cells of its pieces, each at
/// full detail in a batch for near sight and as its stand-in in one for far sight; the renderer
/// draws one of the two per cell (<see cref="Batch.Shows"/>).
/// </summary>
internal sealed class StaticBatcher
{
    public const float CellSize = 32f;

    internal sealed class Member
    {
        public required MeshRenderer Renderer;
        public bool Active;
        public EColor Tint;
        public int Version;
        public Responder.Engine.Mesh? Mesh;
        public Responder.Engine.Material? Material;
        // the triangles drawn: the renderer's mesh or its pieces' stand-ins, a run of them
        public Responder.Engine.Mesh Drawn = null!; // set with the member
        public int Start, Count;
        public DrawnPiece Piece => new(Renderer, Drawn, Start, Count);
    }

    /// <summary>One merged mesh: a material in a cell.</summary>
    public sealed class Batch
    {
        public required Responder.Engine.Material Material;
        public BatchPool.Placed? Gpu;
        public Vector3 Center;
        public float Radius;
        /// <summary>The distances from the cell's ground rectangle at which the batch is drawn: [From, Until).</summary>
        public float From, Until = float.PositiveInfinity;
        public Vector2 CellMin, CellMax;
        internal readonly List<Member> Members = new();
        internal bool Dirty = true;

        /// <summary>
        /// Whether the batch is drawn seen from <paramref name="eye"/>: the distance is taken over
        /// the ground to the nearest point of the cell, so every piece in it is at least that far
        /// and none shows its stand-in closer than its switch distance; a cell's near and far
        /// batches share the distance, so each piece is drawn exactly once.
        /// </summary>
        public bool Shows(Vector3 eye) => From <= 0f && float.IsPositiveInfinity(Until) || InBand(CellDistance(eye, CellMin, CellMax), From, Until);

        internal static bool InBand(float d, float from, float until) => d >= from && d < until;
    }

    /// <summary>Distance over the ground from <paramref name="eye"/> to the nearest point of a cell's rectangle.</summary>
    public static float CellDistance(Vector3 eye, Vector2 min, Vector2 max)
    {
        float dx = MathF.Max(MathF.Max(min.X - eye.X, 0f), eye.X - max.X);
        float dz = MathF.Max(MathF.Max(min.Y - eye.Z, 0f), eye.Z - max.Y);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private readonly Dictionary<(int, int, Responder.Engine.Material, float, float), Batch> _byKey = new();
    private readonly List<Batch> _batches = new();
    private readonly HashSet<MeshRenderer> _batched = new(ReferenceEqualityComparer.Instance);
    private bool _needsBuild = true;
    private long _activeSeen = -1;
    private readonly BatchPool _pool = new();

    public IReadOnlyList<Batch> Batches => _batches;
    /// <summary>How many times the batches were built (which renderers are batched changes only then).</summary>
    public int BuildCount { get; private set; }
    /// <summary>Where the batches' triangles are kept; the renderer draws the ones it shows through it.</summary>
    public BatchPool Pool => _pool;
    public int BatchedRendererCount => _batched.Count;

    /// <summary>Rebuild everything at the next draw (a new scene became active).</summary>
    public void Invalidate() => _needsBuild = true;

    /// <summary>Whether this renderer is drawn as part of a batch.</summary>
    public bool IsBatched(MeshRenderer r) => _batched.Contains(r);

    /// <summary>Builds on demand and refreshes batches whose members changed; call once a frame before drawing.</summary>
    public void Update(Runtime rt)
    {
        if (_needsBuild) Build(rt);
        // walking each member's hierarchy is the dear part of the check: only when something was
        // activated, deactivated or destroyed since the last frame
        bool activity = rt.ActiveVersion != _activeSeen;
        _activeSeen = rt.ActiveVersion;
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
                    if (activity && r.IsDestroyed) { b.Dirty = true; break; }
                    if (r.mesh != mem.Mesh || r.material != mem.Material) { _needsBuild = true; break; }
                    if (activity && r.isActiveAndEnabled != mem.Active || r.tint != mem.Tint || r.transform.Version != mem.Version) { b.Dirty = true; break; }
                }
            }
        }
        // the pool sizes new buffers by what is about to come in
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (!b.Dirty) continue;
            int vertices = 0;
            foreach (var m in b.Members) if (!m.Renderer.IsDestroyed && m.Renderer.isActiveAndEnabled) vertices += VertexSpan(m.Piece).count;
            _pool.Expect(b.Material, vertices);
        }
        for (int i = 0; i < _batches.Count; i++)
            if (_batches[i].Dirty) Rebuild(_batches[i]);
        _pool.EndPlacing();
        if (_needsBuild) Build(rt); // a member changed mesh or material: regroup
    }

    private void Build(Runtime rt)
    {
        _needsBuild = false;
        BuildCount++;
        foreach (var b in _batches) b.Gpu?.Unload();
        _pool.Unload(); // the materials of a scene gone keep no buffers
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
                var detail = r.mesh.detail;
                if (detail == null)
                    Add(r, r.transform.TransformPoint(r.mesh.BoundsCenter), 0f, float.PositiveInfinity, r.mesh, 0, r.mesh.TriangleCount);
                else
                    for (int p = 0; p < detail.Count; p++)
                    {
                        var (start, count) = detail.Near(p);
                        if (count == 0) continue;
                        var center = r.transform.TransformPoint(detail.Centers[p]);
                        float farFrom = detail.FarFrom[p];
                        Add(r, center, 0f, farFrom, r.mesh, start, count);
                        if (float.IsPositiveInfinity(farFrom) || detail.Far == null) continue;
                        var (fs, fc) = detail.FarRange(p);
                        if (fc > 0) Add(r, center, farFrom, float.PositiveInfinity, detail.Far, fs, fc);
                    }
                _batched.Add(r);
            }
        }
    }

    private void Add(MeshRenderer r, Vector3 center, float from, float until, Responder.Engine.Mesh drawn, int start, int count)
    {
        int cx = (int)MathF.Floor(center.X / CellSize), cz = (int)MathF.Floor(center.Z / CellSize);
        var material = r.material!; // batched renderers all have one
        var key = (cx, cz, material, from, until);
        if (!_byKey.TryGetValue(key, out var batch))
        {
            batch = new Batch
            {
                Material = material, From = from, Until = until,
                CellMin = new Vector2(cx * CellSize, cz * CellSize), CellMax = new Vector2((cx + 1) * CellSize, (cz + 1) * CellSize),
            };
            _byKey[key] = batch;
            _batches.Add(batch);
        }
        // the pieces of one mesh follow each other: one that carries on the last run joins it
        var members = batch.Members;
        if (members.Count > 0 && members[^1] is var last && last.Renderer == r && last.Drawn == drawn && last.Start + last.Count == start)
            last.Count += count;
        else members.Add(new Member { Renderer = r, Drawn = drawn, Start = start, Count = count });
    }

    private void Rebuild(Batch b)
    {
        b.Dirty = false;
        b.Gpu?.Unload();
        b.Gpu = null;
        b.Members.RemoveAll(m => m.Renderer.IsDestroyed);
        var active = new List<DrawnPiece>(b.Members.Count);
        foreach (var m in b.Members)
        {
            var r = m.Renderer;
            m.Active = r.isActiveAndEnabled; m.Tint = r.tint; m.Version = r.transform.Version; m.Mesh = r.mesh; m.Material = r.material;
            if (m.Active) active.Add(m.Piece);
        }
        var merged = Merged(active, out b.Center, out b.Radius);
        b.Gpu = merged == null ? null : _pool.Place(b.Material, merged.Pos, merged.Nrm, merged.Col, merged.Uv, merged.Tris);
        if (b.Gpu == null) b.Radius = -1f;
    }

    /// <summary>The vertices a run of triangles uses, as one span (a mesh's parts keep their vertices together).</summary>
    private static (int first, int count) VertexSpan(in DrawnPiece p)
    {
        var t = p.Mesh.triangles;
        if (p.Start == 0 && p.Count * 3 == t.Length) return (0, p.Mesh.vertices.Length);
        int lo = int.MaxValue, hi = -1;
        for (int k = p.Start * 3; k < (p.Start + p.Count) * 3; k++) { lo = Math.Min(lo, t[k]); hi = Math.Max(hi, t[k]); }
        return hi < 0 ? (0, 0) : (lo, hi - lo + 1);
    }

    /// <summary>
    /// One world-space mesh made of <paramref name="pieces"/> (tints baked into the vertex
    /// colours), or null when they hold no vertices; also its bounding sphere.
    /// </summary>
    public static GpuMesh? Merge(IReadOnlyList<DrawnPiece> pieces, out Vector3 center, out float radius)
    {
        var m = Merged(pieces, out center, out radius);
        return m == null ? null : GpuMesh.Upload(m.Pos, m.Nrm, m.Col, m.Uv, m.Tris);
    }

    /// <summary>World-space triangles, ready for the GPU.</summary>
    internal sealed record MergedMesh(Vector3[] Pos, Vector3[] Nrm, uint[] Col, Vector2[] Uv, int[] Tris);

    /// <summary>The arrays <see cref="Merge"/> uploads.</summary>
    internal static MergedMesh? Merged(IReadOnlyList<DrawnPiece> pieces, out Vector3 center, out float radius)
    {
        center = Vector3.Zero; radius = -1f;
        int verts = 0, idx = 0;
        foreach (var p in pieces) { verts += VertexSpan(p).count; idx += p.Count * 3; }
        if (verts == 0) return null;
        var pos = new Vector3[verts]; var nrm = new Vector3[verts]; var col = new uint[verts]; var uv = new Vector2[verts]; var tris = new int[idx];
        int vo = 0, io = 0;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var piece in pieces)
        {
            var r = piece.Renderer;
            var mesh = piece.Mesh;
            var (first, vcount) = VertexSpan(piece);
            var tint = r.tint;
            var world = r.transform.localToWorldMatrix;
            Matrix4x4.Invert(world, out var inv);
            var normalM = Matrix4x4.Transpose(inv);
            bool mirrored = Gpu.Mirrors(world);
            bool hasColors = mesh.colors.Length == mesh.vertices.Length;
            for (int i = 0; i < vcount; i++)
            {
                int v = first + i;
                var p = Vector3.Transform(mesh.vertices[v], world);
                pos[vo + i] = p; min = Vector3.Min(min, p); max = Vector3.Max(max, p);
                var n = v < mesh.normals.Length ? Vector3.TransformNormal(mesh.normals[v], normalM) : Vector3.UnitY;
                nrm[vo + i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
                uv[vo + i] = v < mesh.uv.Length ? mesh.uv[v] : Vector2.Zero;
                col[vo + i] = GpuMesh.Pack(hasColors ? mesh.colors[v] * tint : tint);
            }
            var t = mesh.triangles;
            int shift = vo - first, end = (piece.Start + piece.Count) * 3;
            for (int k = piece.Start * 3, o = io; k + 2 < end; k += 3, o += 3)
            {
                // a mirrored object's triangles turn round; put them back the way the cull expects
                tris[o] = t[k] + shift;
                tris[o + 1] = (mirrored ? t[k + 2] : t[k + 1]) + shift;
                tris[o + 2] = (mirrored ? t[k + 1] : t[k + 2]) + shift;
            }
            vo += vcount; io += piece.Count * 3;
        }
        center = (min + max) * 0.5f;
        radius = (max - min).Length() * 0.5f;
        return new MergedMesh(pos, nrm, col, uv, tris);
    }

    public void Unload()
    {
        foreach (var b in _batches) b.Gpu?.Unload();
        _pool.Unload();
        _batches.Clear(); _byKey.Clear(); _batched.Clear();
        _needsBuild = true;
    }
}
