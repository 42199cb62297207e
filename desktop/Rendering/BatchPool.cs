using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Responder.Desktop.Rendering;

/// <summary>
/// The static batches' triangles, kept per material in shared vertex buffers of up to 65535
/// vertices (16-bit indices). The batches of one material a frame shows are drawn with one call per
/// buffer: their indices are put together into the buffer's index list, sent again only when the
/// set shown changes. On a software renderer a draw call costs far more than the triangles of a
/// small batch, and a town seen from the street shows a hundred or more of them.
/// </summary>
internal sealed class BatchPool
{
    private const int MaxVertices = 65535, MinVertices = 1024;

    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public Vector3 Position, Normal;
        public Vector2 Uv;
        public uint Color;
    }

    private static readonly int Stride = Marshal.SizeOf<Vertex>();

    /// <summary>A run of a buffer's vertices and the triangles over them (indices counted from the buffer's start).</summary>
    internal sealed class Slot
    {
        public required Chunk Chunk;
        public int First, Count;
        public required ushort[] Indices;
        // this frame's place in the drawing order
        public float Distance;
        public int Sequence;
        public bool SeenThrough;
    }

    /// <summary>Triangles placed in the pool (one or more slots); null after <see cref="Unload"/>.</summary>
    public sealed class Placed
    {
        internal readonly List<Slot> Slots = new();
        public int TriangleCount;

        /// <summary>Gives its vertices back to the pool.</summary>
        public void Unload()
        {
            foreach (var s in Slots) s.Chunk.Release(s);
            Slots.Clear();
            TriangleCount = 0;
        }
    }

    internal sealed class Chunk
    {
        public required Engine.Material Material;
        public uint Vao, Vbo, Ebo;
        public int EboCapacity, LiveIndices;
        // free runs of vertices, by their first vertex
        public readonly List<(int first, int count)> Free = new();
        public List<Slot> Shown = new(), LastShown = new();
        public bool Listed;
        public float Nearest;
        public ushort[] Scratch = Array.Empty<ushort>();

        public int Take(int count)
        {
            for (int i = 0; i < Free.Count; i++)
            {
                var (first, n) = Free[i];
                if (n < count) continue;
                if (n == count) Free.RemoveAt(i); else Free[i] = (first + count, n - count);
                return first;
            }
            return -1;
        }

        public void Release(Slot s)
        {
            LiveIndices -= s.Indices.Length;
            int at = 0;
            while (at < Free.Count && Free[at].first < s.First) at++;
            Free.Insert(at, (s.First, s.Count));
            // join the neighbours it touches
            if (at + 1 < Free.Count && Free[at].first + Free[at].count == Free[at + 1].first)
            {
                Free[at] = (Free[at].first, Free[at].count + Free[at + 1].count);
                Free.RemoveAt(at + 1);
            }
            if (at > 0 && Free[at - 1].first + Free[at - 1].count == Free[at].first)
            {
                Free[at - 1] = (Free[at - 1].first, Free[at - 1].count + Free[at].count);
                Free.RemoveAt(at);
            }
        }
    }

    private readonly Dictionary<Engine.Material, List<Chunk>> _chunks = new(ReferenceEqualityComparer.Instance);
    // the buffers holding something shown this frame, in the order first shown
    private readonly List<Chunk> _frame = new();
    private readonly List<int> _used = new();
    private int[] _remap = Array.Empty<int>();

    /// <summary>
    /// Places world-space triangles of <paramref name="material"/> (colours may be empty: white;
    /// normals and uvs may be empty too); null when there are none.
    /// </summary>
    public Placed? Place(Engine.Material material, ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> nrm, ReadOnlySpan<uint> rgba, ReadOnlySpan<Vector2> uv, ReadOnlySpan<int> tris)
    {
        if (tris.Length < 3) return null;
        var placed = new Placed { TriangleCount = tris.Length / 3 };
        if (_remap.Length < pos.Length) _remap = new int[pos.Length];
        Array.Fill(_remap, -1, 0, pos.Length);
        int start = 0;
        // runs of triangles that fit one buffer, as GpuMesh.Upload splits them
        while (start + 2 < tris.Length)
        {
            _used.Clear();
            int end = start;
            while (end + 2 < tris.Length)
            {
                int fresh = 0;
                for (int k = 0; k < 3; k++) if (_remap[tris[end + k]] < 0) fresh++;
                if (_used.Count + fresh > MaxVertices) break;
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[end + k];
                    if (_remap[v] < 0) { _remap[v] = _used.Count; _used.Add(v); }
                }
                end += 3;
            }
            var (chunk, first) = Room(material, _used.Count);
            var verts = new Vertex[_used.Count];
            for (int i = 0; i < verts.Length; i++)
            {
                int v = _used[i];
                verts[i] = new Vertex
                {
                    Position = pos[v],
                    Normal = v < nrm.Length ? nrm[v] : Vector3.UnitY,
                    Uv = v < uv.Length ? uv[v] : Vector2.Zero,
                    Color = v < rgba.Length ? rgba[v] : 0xFFFFFFFFu,
                };
            }
            unsafe
            {
                fixed (Vertex* p = verts) Rlgl.UpdateVertexBuffer(chunk.Vbo, p, verts.Length * Stride, first * Stride);
            }
            var indices = new ushort[end - start];
            for (int i = start; i < end; i++) indices[i - start] = (ushort)(first + _remap[tris[i]]);
            foreach (var v in _used) _remap[v] = -1;
            chunk.LiveIndices += indices.Length;
            placed.Slots.Add(new Slot { Chunk = chunk, First = first, Count = verts.Length, Indices = indices });
            start = end;
        }
        return placed;
    }

    /// <summary>
    /// Says that about <paramref name="vertices"/> vertices of <paramref name="material"/> are about
    /// to be placed, so a buffer made for them is made big enough for all (and no bigger).
    /// </summary>
    public void Expect(Engine.Material material, int vertices)
    {
        _expected.TryGetValue(material, out int n);
        _expected[material] = n + vertices;
    }

    /// <summary>Forgets what <see cref="Expect"/> announced and was not placed.</summary>
    public void EndPlacing() => _expected.Clear();

    private readonly Dictionary<Engine.Material, int> _expected = new(ReferenceEqualityComparer.Instance);

    /// <summary>A buffer of the material with <paramref name="count"/> free vertices in a row, made when none has.</summary>
    private (Chunk chunk, int first) Room(Engine.Material material, int count)
    {
        if (!_chunks.TryGetValue(material, out var list)) _chunks[material] = list = new List<Chunk>();
        _expected.TryGetValue(material, out int expected);
        if (expected > 0) _expected[material] = Math.Max(0, expected - count);
        foreach (var c in list)
        {
            int at = c.Take(count);
            if (at >= 0) return (c, at);
        }
        var chunk = NewChunk(material, Math.Clamp(Math.Max(count, expected), MinVertices, MaxVertices));
        list.Add(chunk);
        return (chunk, chunk.Take(count));
    }

    private static unsafe Chunk NewChunk(Engine.Material material, int capacity)
    {
        const int Float = 0x1406, UnsignedByte = 0x1401; // GL_FLOAT, GL_UNSIGNED_BYTE
        var c = new Chunk { Material = material };
        c.Free.Add((0, capacity));
        c.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(c.Vao);
        c.Vbo = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
        // the attribute slots Raylib binds its shaders' inputs to: position, uv, normal, colour
        Rlgl.SetVertexAttribute(0, 3, Float, false, Stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, Float, false, Stride, 24);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 3, Float, false, Stride, 12);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 4, UnsignedByte, true, Stride, 32);
        Rlgl.EnableVertexAttribute(3);
        c.EboCapacity = capacity * 2; // made larger when the triangles shown need it
        c.Ebo = Rlgl.LoadVertexBufferElement(null, c.EboCapacity * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        return c;
    }

    /// <summary>
    /// Marks triangles as shown this frame, <paramref name="distance"/> from the eye; <see cref="Draw"/>
    /// draws what was marked, nearest first; <paramref name="seenThrough"/>: whether any of it may be
    /// looked through (<see cref="LitShader.SeenThrough"/>).
    /// </summary>
    public void Show(Placed placed, float distance, bool seenThrough)
    {
        foreach (var s in placed.Slots)
        {
            var c = s.Chunk;
            s.Distance = distance;
            s.SeenThrough = seenThrough;
            s.Sequence = _sequence++;
            c.Shown.Add(s);
            if (!c.Listed) { c.Listed = true; c.Nearest = distance; _frame.Add(c); }
            else c.Nearest = MathF.Min(c.Nearest, distance);
        }
    }

    private int _sequence;
    // what may be looked through goes last, drawn by the program with the test
    private static readonly Comparison<Slot> NearFirst = static (a, b) =>
        a.SeenThrough != b.SeenThrough ? a.SeenThrough.CompareTo(b.SeenThrough)
        : a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Sequence.CompareTo(b.Sequence);
    private static readonly Comparison<Chunk> NearestFirst = static (a, b) => a.Nearest.CompareTo(b.Nearest);

    /// <summary>
    /// Draws what was shown since the last call, one call per buffer (two where some of it may be
    /// looked through), the buffers nearest first; <paramref name="surface"/> readies the lit shader
    /// for a material, with or without the see-through test. Returns the calls made.
    /// </summary>
    public unsafe int Draw(LitShader lit, Action<Engine.Material, bool> surface, int parts = 1)
    {
        int calls = 0;
        _sequence = 0;
        // Near surfaces first: a software renderer tests depth before shading, so what they hide
        // further on costs little.
        _frame.Sort(NearestFirst);
        // the indices of the whole draw, to hand it over in parts of about the same size
        int total = 0, done = 0, next = 1;
        if (parts > 1) foreach (var c in _frame) foreach (var s in c.Shown) total += s.Indices.Length;
        foreach (var c in _frame)
        {
            if (next < parts && done >= (long)total * next / parts) { RasterHandover.Now(); next++; }
            c.Listed = false;
            c.Shown.Sort(NearFirst);
            int count = 0, plain = 0;
            foreach (var s in c.Shown)
            {
                count += s.Indices.Length;
                if (!s.SeenThrough) plain += s.Indices.Length;
            }
            Rlgl.EnableVertexArray(c.Vao);
            if (!SameShown(c))
            {
                if (count > c.EboCapacity)
                {
                    // bound with the array, the new index buffer becomes its own
                    Rlgl.UnloadVertexBuffer(c.Ebo);
                    c.EboCapacity = Math.Max(count, c.EboCapacity * 2);
                    c.Ebo = Rlgl.LoadVertexBufferElement(null, c.EboCapacity * sizeof(ushort), true);
                }
                if (c.Scratch.Length < count) c.Scratch = new ushort[c.EboCapacity];
                int at = 0;
                foreach (var s in c.Shown) { s.Indices.CopyTo(c.Scratch, at); at += s.Indices.Length; }
                fixed (ushort* p = c.Scratch) Rlgl.UpdateVertexBufferElements(c.Ebo, p, count * sizeof(ushort), 0);
            }
            if (plain > 0)
            {
                surface(c.Material, false);
                lit.Draw(c.Vao, 0, plain, Matrix4x4.Identity);
                calls++;
            }
            if (count > plain)
            {
                surface(c.Material, true);
                lit.Draw(c.Vao, plain, count - plain, Matrix4x4.Identity);
                calls++;
            }
            done += count;
            (c.LastShown, c.Shown) = (c.Shown, c.LastShown);
            c.Shown.Clear();
        }
        _frame.Clear();
        return calls;
    }

    private static bool SameShown(Chunk c)
    {
        if (c.Shown.Count != c.LastShown.Count) return false;
        for (int i = 0; i < c.Shown.Count; i++) if (!ReferenceEquals(c.Shown[i], c.LastShown[i])) return false;
        return true;
    }

    /// <summary>Frees every buffer (the pool is empty again).</summary>
    public void Unload()
    {
        foreach (var list in _chunks.Values)
            foreach (var c in list)
            {
                Rlgl.UnloadVertexArray(c.Vao);
                Rlgl.UnloadVertexBuffer(c.Vbo);
                Rlgl.UnloadVertexBuffer(c.Ebo);
            }
        _chunks.Clear();
        _frame.Clear();
    }
}
