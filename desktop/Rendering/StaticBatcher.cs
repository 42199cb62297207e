using System.Buffers;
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
/// A mesh split into pieces (<see cref="MeshDetail"/>) goes into the cells of its pieces, each
/// level of a piece (full detail, coarse stand-in, cards) in a batch for its band of distances;
/// the renderer draws one band's batch per cell and material (<see cref="Batch.Shows"/>). A piece
/// beyond its hiding distance is in no batch of that band.
/// </summary>
internal sealed class StaticBatcher
{
    public const float CellSize = 32f;

    internal sealed class Member
    {
        public required MeshRenderer Renderer;
        public bool Active;
        // the triangles drawn: the renderer's mesh or its pieces' stand-ins, a run of them
        public Responder.Engine.Mesh Drawn = null!; // set with the member
        public int Start, Count;
        // the renderer's own triangles drawn instead when it no longer stands upright (cards only)
        public int FallStart = -1, FallCount;
        /// <summary>What the batch holds of this member since its last rebuild.</summary>
        public DrawnPiece Piece;

        internal DrawnPiece Choose()
        {
            if (FallStart >= 0 && !Upright(Renderer.transform)) return new DrawnPiece(Renderer, Renderer.mesh!, FallStart, FallCount); // batched renderers have one
            return new DrawnPiece(Renderer, Drawn, Start, Count);
        }
    }

    private static bool HasCards(Responder.Engine.Mesh mesh, int start, int count)
    {
        var t = mesh.triangles; var uv = mesh.uv;
        for (int k = start * 3; k < (start + count) * 3; k++) if (t[k] < uv.Length && MeshDetail.CardVertex(uv[t[k]])) return true;
        return false;
    }

    /// <summary>Whether a transform's up is still the world's (turned about the upright axis only).</summary>
    internal static bool Upright(Transform t) => Vector3.Transform(Vector3.UnitY, t.rotation).Y > 0.999f;

    /// <summary>One merged mesh: a material in a cell.</summary>
    public sealed class Batch
    {
        public required Responder.Engine.Material Material;
        public BatchPool.Placed? Gpu;
        public Vector3 Center;
        public float Radius;
        /// <summary>The lowest and highest points of the batch's triangles (a road or a lawn: a few centimetres apart).</summary>
        public float Bottom, Top;
        /// <summary>The distances from the cell's ground rectangle at which the batch is drawn: [From, Until).</summary>
        public float From, Until = float.PositiveInfinity;
        /// <summary>The ground rectangle round the cell's pieces (every batch of the cell has the same one).</summary>
        public Vector2 CellMin, CellMax;
        internal readonly List<Member> Members = new();
        /// <summary>What the batch holds of its active members since its last rebuild, in their order.</summary>
        internal List<DrawnPiece> Pieces = new();
        internal bool Dirty = true;

        /// <summary>
        /// Whether the batch is drawn seen from <paramref name="eye"/>: the distance is taken over
        /// the ground to the nearest point of the rectangle round the cell's pieces (those with
        /// stand-ins, at full detail), so every part of them is at least that far and none shows
        /// its stand-in closer than its switch distance; all batches of a cell share the distance,
        /// so each piece is drawn exactly once.
        /// </summary>
        public bool Shows(Vector3 eye) => From <= 0f && float.IsPositiveInfinity(Until) || InBand(CellDistance(eye, CellMin, CellMax), From, Until);

        internal static bool InBand(float d, float from, float until) => MeshDetail.InBand(d, from, until);

        /// <summary>Batches no taller than this lie on the ground (roads, lawns, markings).</summary>
        internal const float FlatHeight = 0.5f;
        /// <summary>
        /// Where a flat batch under the eye ranks: after every batch that stands (nothing is drawn
        /// 16 km off), and small enough that a float still tells layers a few millimetres apart.
        /// </summary>
        internal const float GroundRank = 16384f;

        /// <summary>
        /// The batch's place in the near-first drawing order seen from <paramref name="eye"/>: the
        /// distance to its bounding sphere, except that a flat batch below the eye (a lawn, a road)
        /// goes after everything standing, the higher layers of the ground first (markings on the
        /// road, the road on the lawn). By distance a lawn would come first, its sphere large and
        /// round the eye, and be shaded under every building drawn over it; last, the depth test
        /// skips what they hide. Nothing standing is behind the ground, so the picture is the same.
        /// </summary>
        public float DrawRank(Vector3 eye)
        {
            if (Top - Bottom <= FlatHeight && eye.Y > Top) return GroundRank + (eye.Y - Top);
            return Vector3.Distance(Center, eye) - Radius;
        }
    }

    /// <summary>Distance over the ground from <paramref name="eye"/> to the nearest point of a cell's rectangle.</summary>
    public static float CellDistance(Vector3 eye, Vector2 min, Vector2 max)
    {
        float dx = MathF.Max(MathF.Max(min.X - eye.X, 0f), eye.X - max.X);
        float dz = MathF.Max(MathF.Max(min.Y - eye.Z, 0f), eye.Z - max.Y);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private readonly Dictionary<(int, int, Responder.Engine.Material, float, float), Batch> _byKey = new();
    // per cell, the ground bounds of the centres of the pieces in it
    private readonly Dictionary<(int, int), (Vector2 min, Vector2 max)> _regions = new();
    private readonly List<Batch> _batches = new();
    private readonly HashSet<MeshRenderer> _batched = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// What a batched renderer looked like when its batches were last made, with those batches. A
    /// renderer with levels of detail is a member of a batch per level: checked here once a frame,
    /// from one array, instead of once per membership.
    /// </summary>
    private struct Watch
    {
        public MeshRenderer? Renderer; // null once destroyed and dropped
        public Responder.Engine.Transform Transform;
        public int Version;
        public EColor Tint;
        public Responder.Engine.Mesh? Mesh;
        public Responder.Engine.Material? Material;
        public bool Active;
        public List<Batch> Batches;
    }

    private Watch[] _watches = Array.Empty<Watch>();
    private int _watchCount;
    private readonly Dictionary<MeshRenderer, int> _watchOf = new(ReferenceEqualityComparer.Instance);
    private bool _needsBuild = true;
    private long _activeSeen = -1, _staticSeen = -1;
    // a build just made: its batches are made in the same frame
    private bool _built;
    private readonly BatchPool _pool = new();

    public IReadOnlyList<Batch> Batches => _batches;
    /// <summary>How many times the batches were built (which renderers are batched changes only then).</summary>
    public int BuildCount { get; private set; }
    /// <summary>How many single batches were rebuilt because a member changed.</summary>
    public int RebuildCount { get; private set; }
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
        // nothing static moved or changed its look and nothing was (de)activated: every batch still
        // holds what its members show
        bool changed = rt.StaticVersion != _staticSeen;
        _staticSeen = rt.StaticVersion;
        if (!activity && !changed && !_built) return;
        _built = false;
        for (int i = 0; i < _watchCount; i++)
        {
            ref var w = ref _watches[i];
            var r = w.Renderer;
            if (r == null) continue;
            if (activity && r.IsDestroyed) { Dirty(w.Batches); w.Renderer = null; continue; }
            if (r.mesh != w.Mesh || r.material != w.Material) { _needsBuild = true; break; }
            if (w.Transform.Version != w.Version || r.tint != w.Tint || activity && r.isActiveAndEnabled != w.Active)
            {
                // its batches are made again below from what it is now
                w.Version = w.Transform.Version; w.Tint = r.tint; w.Active = r.isActiveAndEnabled;
                Dirty(w.Batches);
            }
        }
        RebuildDirty();
        if (_needsBuild)
        {
            // a member changed mesh or material: regroup, and make the new batches for this frame
            // (drawn without them, it would show none of the statics)
            Build(rt);
            RebuildDirty();
        }
    }

    private void RebuildDirty()
    {
        // the pool sizes new buffers by what is about to come in
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (!b.Dirty) continue;
            int vertices = 0;
            foreach (var m in b.Members) if (!m.Renderer.IsDestroyed && m.Renderer.isActiveAndEnabled) vertices += VertexSpan(m.Choose()).count;
            _pool.Expect(b.Material, vertices);
        }
        for (int i = 0; i < _batches.Count; i++)
            if (_batches[i].Dirty) Rebuild(_batches[i]);
        _pool.EndPlacing();
    }

    private static void Dirty(List<Batch> batches)
    {
        for (int i = 0; i < batches.Count; i++) batches[i].Dirty = true;
    }

    private void Build(Runtime rt)
    {
        _needsBuild = false;
        _built = true;
        _watchOf.Clear();
        Array.Clear(_watches, 0, _watchCount);
        _watchCount = 0;
        BuildCount++;
        foreach (var b in _batches) b.Gpu?.Unload();
        _pool.Unload(); // the materials of a scene gone keep no buffers
        _batches.Clear(); _byKey.Clear(); _batched.Clear(); _regions.Clear();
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
                        var center = r.transform.TransformPoint(detail.Centers[p]);
                        // only what switches sets where the cell's switches are measured from
                        if (!float.IsPositiveInfinity(detail.Band(p, MeshDetail.NearLevel).until)) Spread(Cell(new Vector2(center.X, center.Z)), r, detail.Near(p));
                        for (int level = MeshDetail.NearLevel; level <= MeshDetail.DistantLevel; level++)
                        {
                            var (from, until) = detail.Band(p, level);
                            if (from >= until) continue;
                            var (drawn, start, count) = detail.Range(r.mesh, p, level);
                            if (drawn == null || count == 0) continue;
                            // cards stand upright: a piece knocked over is drawn at full detail in their place
                            var fallback = level != MeshDetail.NearLevel && HasCards(drawn, start, count) ? detail.Near(p) : (-1, 0);
                            Add(r, center, from, until, drawn, start, count, fallback);
                        }
                    }
                _batched.Add(r);
            }
        }
        // a cell's batches measure the distance to where its pieces are, not to its whole square:
        // a row of trees along one side of it switches by its own distance
        foreach (var b in _batches)
            if (_regions.TryGetValue(Cell(b.CellMin + new Vector2(CellSize * 0.5f)), out var region)) (b.CellMin, b.CellMax) = region;
    }

    /// <summary>Grows a cell's region by the ground bounds of a run of a renderer's triangles.</summary>
    private void Spread((int, int) cell, MeshRenderer r, (int start, int count) run)
    {
        if (run.count == 0) return;
        var mesh = r.mesh!; // batched renderers all have one
        var world = r.transform.localToWorldMatrix;
        var t = mesh.triangles;
        var (min, max) = _regions.TryGetValue(cell, out var region) ? region : (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        for (int k = run.start * 3; k < (run.start + run.count) * 3; k++)
        {
            var p = Vector3.Transform(mesh.vertices[t[k]], world);
            var g = new Vector2(p.X, p.Z);
            min = Vector2.Min(min, g); max = Vector2.Max(max, g);
        }
        _regions[cell] = (min, max);
    }

    private static (int, int) Cell(Vector2 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Y / CellSize));

    private void Add(MeshRenderer r, Vector3 center, float from, float until, Responder.Engine.Mesh drawn, int start, int count, (int start, int count) fallback = default)
    {
        if (fallback == default) fallback = (-1, 0);
        var (cx, cz) = Cell(new Vector2(center.X, center.Z));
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
        Watched(r, batch);
        // the pieces of one mesh follow each other: one that carries on the last run joins it
        var members = batch.Members;
        if (members.Count > 0 && members[^1] is var last && last.Renderer == r && last.Drawn == drawn && last.Start + last.Count == start
            && (last.FallStart < 0) == (fallback.start < 0) && (fallback.start < 0 || last.FallStart + last.FallCount == fallback.start))
        {
            last.Count += count;
            last.FallCount += fallback.count;
        }
        else members.Add(new Member { Renderer = r, Drawn = drawn, Start = start, Count = count, FallStart = fallback.start, FallCount = fallback.count });
    }

    /// <summary>Notes that <paramref name="batch"/> holds a piece of <paramref name="r"/>.</summary>
    private void Watched(MeshRenderer r, Batch batch)
    {
        if (_watchOf.TryGetValue(r, out int i))
        {
            var list = _watches[i].Batches;
            if (list[^1] != batch && !list.Contains(batch)) list.Add(batch);
            return;
        }
        if (_watchCount == _watches.Length) Array.Resize(ref _watches, Math.Max(64, _watches.Length * 2));
        _watches[_watchCount] = new Watch
        {
            Renderer = r, Transform = r.transform, Version = r.transform.Version, Tint = r.tint, Mesh = r.mesh,
            Material = r.material, Active = r.isActiveAndEnabled, Batches = new List<Batch>(2) { batch },
        };
        _watchOf[r] = _watchCount++;
    }

    private void Rebuild(Batch b)
    {
        RebuildCount++;
        b.Dirty = false;
        b.Gpu?.Unload();
        b.Gpu = null;
        b.Members.RemoveAll(m => m.Renderer.IsDestroyed);
        var active = new List<DrawnPiece>(b.Members.Count);
        foreach (var m in b.Members)
        {
            var r = m.Renderer;
            m.Active = r.isActiveAndEnabled;
            m.Piece = m.Choose();
            if (m.Active) active.Add(m.Piece);
        }
        b.Pieces = active;
        var material = b.Material;
        b.Gpu = Merged(active, out b.Center, out b.Radius, out var low, out var high, (pos, nrm, col, uv, tris) => _pool.Place(material, pos, nrm, col, uv, tris));
        (b.Bottom, b.Top) = (low.Y, high.Y);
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
        => Merged(pieces, out center, out radius, out _, out _, static (pos, nrm, col, uv, tris) => GpuMesh.Upload(pos, nrm, col, uv, tris));

    /// <summary>Takes merged world-space triangles to the GPU; the spans live only for the call.</summary>
    internal delegate T? MergedUse<T>(ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> nrm, ReadOnlySpan<uint> col, ReadOnlySpan<Vector2> uv, ReadOnlySpan<int> tris) where T : class;

    /// <summary>Merges <paramref name="pieces"/> into rented arrays and hands them to <paramref name="use"/>; null when they hold no vertices. Also the box round them.</summary>
    internal static T? Merged<T>(IReadOnlyList<DrawnPiece> pieces, out Vector3 center, out float radius, out Vector3 min, out Vector3 max, MergedUse<T> use) where T : class
    {
        center = Vector3.Zero; radius = -1f; min = max = Vector3.Zero;
        int verts = 0, idx = 0;
        foreach (var p in pieces) { verts += VertexSpan(p).count; idx += p.Count * 3; }
        if (verts == 0) return null;
        // working arrays only until the upload: rented, so rebuilding batches (and the benchmark's
        // merge of every frame) does not leave megabytes of large-object garbage each time
        var pos = ArrayPool<Vector3>.Shared.Rent(verts); var nrm = ArrayPool<Vector3>.Shared.Rent(verts);
        var col = ArrayPool<uint>.Shared.Rent(verts); var uv = ArrayPool<Vector2>.Shared.Rent(verts); var tris = ArrayPool<int>.Shared.Rent(idx);
        try
        {
            int vo = 0, io = 0;
            min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue);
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
                    pos[vo + i] = p;
                    var t = v < mesh.uv.Length ? mesh.uv[v] : Vector2.Zero;
                    uv[vo + i] = t;
                    // a card's corner turns about its centre: its offset is its reach, and its normal is in the card's own frame
                    bool card = MeshDetail.CardVertex(t);
                    var reach = new Vector3(card ? MeshDetail.CardOffset(t).Length() : 0f);
                    min = Vector3.Min(min, p - reach); max = Vector3.Max(max, p + reach);
                    var n = v < mesh.normals.Length ? card ? mesh.normals[v] : Vector3.TransformNormal(mesh.normals[v], normalM) : Vector3.UnitY;
                    nrm[vo + i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
                    col[vo + i] = GpuMesh.Pack(hasColors ? mesh.colors[v] * tint : tint);
                }
                var tri = mesh.triangles;
                int shift = vo - first, end = (piece.Start + piece.Count) * 3;
                for (int k = piece.Start * 3, o = io; k + 2 < end; k += 3, o += 3)
                {
                    // a mirrored object's triangles turn round; put them back the way the cull expects (a card turns to the camera whatever its object)
                    bool flip = mirrored && !MeshDetail.CardVertex(uv[tri[k] + shift]);
                    tris[o] = tri[k] + shift;
                    tris[o + 1] = (flip ? tri[k + 2] : tri[k + 1]) + shift;
                    tris[o + 2] = (flip ? tri[k + 1] : tri[k + 2]) + shift;
                }
                vo += vcount; io += piece.Count * 3;
            }
            center = (min + max) * 0.5f;
            radius = (max - min).Length() * 0.5f;
            return use(pos.AsSpan(0, verts), nrm.AsSpan(0, verts), col.AsSpan(0, verts), uv.AsSpan(0, verts), tris.AsSpan(0, idx));
        }
        finally
        {
            ArrayPool<Vector3>.Shared.Return(pos); ArrayPool<Vector3>.Shared.Return(nrm);
            ArrayPool<uint>.Shared.Return(col); ArrayPool<Vector2>.Shared.Return(uv); ArrayPool<int>.Shared.Return(tris);
        }
    }

    public void Unload()
    {
        foreach (var b in _batches) b.Gpu?.Unload();
        _pool.Unload();
        _batches.Clear(); _byKey.Clear(); _batched.Clear();
        _needsBuild = true;
    }
}
