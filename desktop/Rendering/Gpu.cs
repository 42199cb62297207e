using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EColor = Responder.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Responder.Desktop.Rendering;

/// <summary>Conversions between the engine's conventions and Raylib's.</summary>
internal static class Gpu
{
    /// <summary>A texture made from RGBA bytes (rows from the top), filtered bilinearly.</summary>
    public static unsafe Texture2D TextureFromPixels(byte[] rgba, int width, int height, TextureWrap? wrap = null)
    {
        Texture2D t;
        fixed (byte* p = rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        if (wrap is TextureWrap w) Raylib.SetTextureWrap(t, w);
        return t;
    }

    /// <summary>
    /// Raylib stores matrices for column vectors; System.Numerics uses row vectors. The same
    /// transform is the transpose in Raylib's layout.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// Perspective for a left-handed view space (+Z in front, as the engine's cameras) into GL clip
    /// space, so the engine's world and meshes are drawn as they are, with no mirroring.
    /// </summary>
    public static Matrix4x4 PerspectiveLeftHanded(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        var p = new Matrix4x4();
        p.M11 = f / aspect;
        p.M22 = f;
        p.M33 = (far + near) / (far - near);
        p.M34 = 1f;
        p.M43 = -2f * far * near / (far - near);
        return p;
    }

    /// <summary>
    /// Raylib's matrix product (<paramref name="left"/>'s transform first) of matrices in its layout,
    /// summed term by term in single precision as Raylib does.
    /// </summary>
    public static unsafe Matrix4x4 RaylibMultiply(in Matrix4x4 left, in Matrix4x4 right)
    {
        Matrix4x4 result;
        fixed (Matrix4x4* pl = &left, pr = &right)
        {
            float* l = (float*)pl, r = (float*)pr, o = (float*)&result;
            // a matrix element (row, column) of Raylib's layout is float [row * 4 + column]
            for (int row = 0; row < 4; row++)
                for (int col = 0; col < 4; col++)
                {
                    float sum = l[0 * 4 + col] * r[row * 4 + 0];
                    sum += l[1 * 4 + col] * r[row * 4 + 1];
                    sum += l[2 * 4 + col] * r[row * 4 + 2];
                    sum += l[3 * 4 + col] * r[row * 4 + 3];
                    o[row * 4 + col] = sum;
                }
        }
        return result;
    }

    public static RColor ToRaylib(in EColor c) => new(
        (byte)Math.Clamp(c.r * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.g * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.b * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.a * 255f + 0.5f, 0f, 255f));

    public static Vector3 Rgb(in EColor c) => new(c.r, c.g, c.b);

    /// <summary>Largest axis scale of a world matrix (bounding spheres grow by it).</summary>
    public static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    /// <summary>Whether a matrix mirrors (odd number of negative scales): its triangles turn round.</summary>
    public static bool Mirrors(in Matrix4x4 m)
    {
        var a = new Vector3(m.M11, m.M12, m.M13); var b = new Vector3(m.M21, m.M22, m.M23); var c = new Vector3(m.M31, m.M32, m.M33);
        return Vector3.Dot(Vector3.Cross(a, b), c) < 0f;
    }
}

/// <summary>Geometry on the GPU: one or more Raylib meshes (16-bit indices cap each at 65535 vertices).</summary>
internal sealed class GpuMesh
{
    public readonly List<Mesh> Parts = new();
    public int TriangleCount;

    /// <summary>Whether any part still has vertex data on the CPU side (none does once uploaded).</summary>
    internal unsafe bool HoldsVertexCopy => Parts.Exists(p => p.Vertices != null || p.Normals != null || p.TexCoords != null || p.Colors != null);

    /// <summary>Whether every part keeps its indices (Raylib draws a part indexed only then).</summary>
    internal unsafe bool Indexed => Parts.TrueForAll(p => p.Indices != null);

    public void Unload()
    {
        foreach (var p in Parts) Raylib.UnloadMesh(p);
        Parts.Clear();
    }

    /// <summary>
    /// Uploads triangles, splitting them into parts that fit 16-bit indices. Colours may be empty
    /// (the shader then sees white); normals and uvs may be empty too.
    /// </summary>
    public static unsafe GpuMesh Upload(ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> nrm, ReadOnlySpan<uint> rgba, ReadOnlySpan<Vector2> uv, ReadOnlySpan<int> tris)
    {
        var g = new GpuMesh { TriangleCount = tris.Length / 3 };
        // rented: an upload's bookkeeping is garbage the moment it is done
        var remapArray = ArrayPool<int>.Shared.Rent(pos.Length);
        var usedArray = ArrayPool<int>.Shared.Rent(Math.Min(pos.Length, MaxVerts));
        try
        {
            Split(g, pos, nrm, rgba, uv, tris, remapArray.AsSpan(0, pos.Length), usedArray);
        }
        finally
        {
            ArrayPool<int>.Shared.Return(remapArray);
            ArrayPool<int>.Shared.Return(usedArray);
        }
        return g;
    }

    private const int MaxVerts = 65535;

    private static unsafe void Split(GpuMesh g, ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> nrm, ReadOnlySpan<uint> rgba, ReadOnlySpan<Vector2> uv, ReadOnlySpan<int> tris, Span<int> remap, int[] used)
    {
        remap.Fill(-1);
        int start = 0;
        while (start + 2 < tris.Length)
        {
            int usedCount = 0;
            int end = start;
            while (end + 2 < tris.Length)
            {
                int fresh = 0;
                for (int k = 0; k < 3; k++) if (remap[tris[end + k]] < 0) fresh++;
                if (usedCount + fresh > MaxVerts) break;
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[end + k];
                    if (remap[v] < 0) { remap[v] = usedCount; used[usedCount++] = v; }
                }
                end += 3;
            }
            var m = new Mesh(usedCount, (end - start) / 3);
            m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocIndices();
            if (rgba.Length > 0) m.AllocColors();
            var mv = new Span<float>(m.Vertices, usedCount * 3);
            var mn = new Span<float>(m.Normals, usedCount * 3);
            var mt = new Span<float>(m.TexCoords, usedCount * 2);
            for (int i = 0; i < usedCount; i++)
            {
                int v = used[i];
                var p = pos[v]; mv[i * 3] = p.X; mv[i * 3 + 1] = p.Y; mv[i * 3 + 2] = p.Z;
                var n = v < nrm.Length ? nrm[v] : Vector3.UnitY; mn[i * 3] = n.X; mn[i * 3 + 1] = n.Y; mn[i * 3 + 2] = n.Z;
                var t = v < uv.Length ? uv[v] : Vector2.Zero; mt[i * 2] = t.X; mt[i * 2 + 1] = t.Y;
            }
            if (rgba.Length > 0)
            {
                var mc = new Span<uint>(m.Colors, usedCount);
                for (int i = 0; i < usedCount; i++) mc[i] = used[i] < rgba.Length ? rgba[used[i]] : 0xFFFFFFFFu;
            }
            var mi = new Span<ushort>(m.Indices, end - start);
            for (int i = start; i < end; i++) mi[i - start] = (ushort)remap[tris[i]];
            for (int i = 0; i < usedCount; i++) remap[used[i]] = -1;
            Raylib.UploadMesh(ref m, false);
            DropCpuCopy(ref m);
            g.Parts.Add(m);
            start = end;
        }
    }

    /// <summary>
    /// Frees the vertex arrays Raylib keeps beside a static mesh once it is on the GPU: nothing
    /// reads them again (the GPU draws from its buffers, the engine keeps its own mesh), and on a
    /// software renderer the driver's buffers are a third copy in the same memory. The indices
    /// stay: whether a mesh has them is what makes Raylib draw it indexed.
    /// </summary>
    internal static unsafe void DropCpuCopy(ref Mesh m)
    {
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
    }

    /// <summary>Packs a colour as the RGBA bytes of a vertex colour.</summary>
    public static uint Pack(in EColor c)
    {
        var r = Gpu.ToRaylib(c);
        return (uint)(r.R | r.G << 8 | r.B << 16 | r.A << 24);
    }
}

/// <summary>Engine meshes uploaded once each, keyed by the mesh object.</summary>
internal sealed class MeshCache
{
    private readonly Dictionary<Responder.Engine.Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>Meshes uploaded so far.</summary>
    public int Uploads { get; private set; }

    public GpuMesh Get(Responder.Engine.Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var g)) return g;
        Uploads++;
        uint[] colors = Array.Empty<uint>();
        if (mesh.colors.Length == mesh.vertices.Length && mesh.colors.Length > 0)
        {
            colors = new uint[mesh.colors.Length];
            for (int i = 0; i < colors.Length; i++) colors[i] = GpuMesh.Pack(mesh.colors[i]);
        }
        g = GpuMesh.Upload(mesh.vertices, mesh.normals, colors, mesh.uv, mesh.triangles);
        _meshes[mesh] = g;
        return g;
    }

    public void Unload()
    {
        foreach (var g in _meshes.Values) g.Unload();
        _meshes.Clear();
    }
}

/// <summary>Engine textures uploaded once per <see cref="Responder.Engine.Texture2D.Version"/>.</summary>
internal sealed class TextureCache
{
    private sealed class Entry { public Texture2D Gpu; public int Version; }
    private readonly Dictionary<Responder.Engine.Texture2D, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>Textures uploaded or updated so far.</summary>
    public int Uploads { get; private set; }

    public unsafe Texture2D Get(Responder.Engine.Texture2D tex)
    {
        tex.BeforeUse?.Invoke();
        if (_textures.TryGetValue(tex, out var e))
        {
            if (e.Version != tex.Version)
            {
                Uploads++;
                fixed (byte* p = tex.Pixels) Raylib.UpdateTexture(e.Gpu, p);
                e.Version = tex.Version;
            }
            return e.Gpu;
        }
        Uploads++;
        var gpu = Gpu.TextureFromPixels(tex.Pixels, tex.Width, tex.Height);
        _textures[tex] = new Entry { Gpu = gpu, Version = tex.Version };
        return gpu;
    }

    public void Unload()
    {
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Gpu);
        _textures.Clear();
    }
}
