using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// Low-poly primitives (this game is drawn by a CPU renderer, so spheres and cylinders stay cheap).
/// Each is cached by its parameters: the same box size is one mesh, uploaded once.
/// </summary>
public static class MeshFactory
{
    private static readonly Dictionary<string, Mesh> Cache = new();

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var m)) { m = make(); m.name = key; m.RecalculateBounds(); Cache[key] = m; }
            return m;
        }
    }

    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> UV = new();
        public readonly List<int> T = new();

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            int i = V.Count;
            V.Add(a); V.Add(b); V.Add(c); V.Add(d);
            N.Add(n); N.Add(n); N.Add(n); N.Add(n);
            UV.Add(new(0, 0)); UV.Add(new(1, 0)); UV.Add(new(1, 1)); UV.Add(new(0, 1));
            FrontTri(i, i + 1, i + 2, n); FrontTri(i, i + 2, i + 3, n);
        }

        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 n)
        {
            int i = V.Count;
            V.Add(a); V.Add(b); V.Add(c);
            N.Add(n); N.Add(n); N.Add(n);
            UV.Add(new(0, 0)); UV.Add(new(1, 0)); UV.Add(new(0.5f, 1));
            FrontTri(i, i + 1, i + 2, n);
        }

        // Orders a triangle so that it is clockwise seen from the side its normal points to.
        private void FrontTri(int a, int b, int c, Vector3 n)
        {
            var fn = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            // In a left-handed frame, clockwise seen from the normal side means cross(b-a, c-a) points along the normal.
            if (Vector3.Dot(fn, n) < 0) (b, c) = (c, b);
            T.Add(a); T.Add(b); T.Add(c);
        }

        public Mesh Build() => new() { vertices = V.ToArray(), normals = N.ToArray(), uv = UV.ToArray(), triangles = T.ToArray() };
    }

    /// <summary>A box of the given size centred on the origin.</summary>
    public static Mesh Box(Vector3 size) => Cached($"box:{size.X:0.###}x{size.Y:0.###}x{size.Z:0.###}", () =>
    {
        var h = size / 2f; var b = new Builder();
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        b.Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ);
        b.Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), -Vector3.UnitZ);
        b.Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), Vector3.UnitX);
        b.Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), -Vector3.UnitX);
        b.Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), Vector3.UnitY);
        b.Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY);
        return b.Build();
    });

    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    /// <summary>A flat rectangle in the XZ plane facing up.</summary>
    public static Mesh Plane(float width, float depth) => Cached($"plane:{width:0.###}x{depth:0.###}", () =>
    {
        var b = new Builder(); float x = width / 2, z = depth / 2;
        b.Quad(new(-x, 0, -z), new(x, 0, -z), new(x, 0, z), new(-x, 0, z), Vector3.UnitY);
        var m = b.Build();
        m.uv = new[] { new Vector2(0, 0), new Vector2(width, 0), new Vector2(width, depth), new Vector2(0, depth) };
        return m;
    });

    /// <summary>An upright cylinder (axis Y) of the given radius and height, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int sides = 10) => Cached($"cyl:{radius:0.###}x{height:0.###}:{sides}", () =>
    {
        var b = new Builder(); float h = height / 2;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var n = Vector3.Normalize((p0 + p1) / 2);
            b.Quad(p0 + new Vector3(0, -h, 0), p1 + new Vector3(0, -h, 0), p1 + new Vector3(0, h, 0), p0 + new Vector3(0, h, 0), n);
            b.Tri(new(0, h, 0), p0 + new Vector3(0, h, 0), p1 + new Vector3(0, h, 0), Vector3.UnitY);
            b.Tri(new(0, -h, 0), p1 + new Vector3(0, -h, 0), p0 + new Vector3(0, -h, 0), -Vector3.UnitY);
        }
        return b.Build();
    });

    /// <summary>An upright cone, base at y = 0, tip at y = height.</summary>
    public static Mesh Cone(float radius, float height, int sides = 10) => Cached($"cone:{radius:0.###}x{height:0.###}:{sides}", () =>
    {
        var b = new Builder(); var tip = new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var mid = (p0 + p1) / 2;
            var n = Vector3.Normalize(new Vector3(mid.X, radius * radius / height, mid.Z));
            b.Tri(p0, p1, tip, n);
            b.Tri(Vector3.Zero, p1, p0, -Vector3.UnitY);
        }
        return b.Build();
    });

    /// <summary>A low-poly sphere (latitude/longitude bands), flat-shaded.</summary>
    public static Mesh Sphere(float radius, int segments = 8, int rings = 6) => Cached($"sph:{radius:0.###}:{segments}x{rings}", () =>
    {
        var b = new Builder();
        Vector3 P(int ring, int seg)
        {
            float th = MathF.PI * ring / rings, ph = MathF.Tau * seg / segments;
            return new Vector3(MathF.Sin(th) * MathF.Cos(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Sin(ph)) * radius;
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                var a = P(r, s); var bb = P(r, s + 1); var c = P(r + 1, s + 1); var d = P(r + 1, s);
                var n = Vector3.Normalize(a + bb + c + d);
                if (r == 0) b.Tri(a, c, d, n);
                else if (r == rings - 1) b.Tri(a, bb, d, n);
                else b.Quad(a, bb, c, d, n);
            }
        return b.Build();
    });

    /// <summary>A flat quad in the XY plane facing -Z (towards a default camera), for signs and billboards.</summary>
    public static Mesh Quad(float width, float height) => Cached($"quad:{width:0.###}x{height:0.###}", () =>
    {
        var b = new Builder(); float x = width / 2, y = height / 2;
        b.Quad(new(-x, -y, 0), new(x, -y, 0), new(x, y, 0), new(-x, y, 0), -Vector3.UnitZ);
        return b.Build();
    });

    /// <summary>
    /// A flat ring sector in the XY plane, facing -Z: <paramref name="fraction"/> of a full ring,
    /// starting at the top and running clockwise as seen from its front (a gauge that empties).
    /// </summary>
    public static Mesh Arc(float innerRadius, float outerRadius, float fraction, int segments = 32)
    {
        fraction = Math.Clamp(fraction, 0f, 1f);
        int n = Math.Max(0, (int)MathF.Round(segments * fraction));
        return Cached($"arc:{innerRadius:0.###}-{outerRadius:0.###}:{n}/{segments}", () =>
        {
            var b = new Builder();
            for (int i = 0; i < n; i++)
            {
                float a0 = 2f * MathF.PI * i / segments, a1 = 2f * MathF.PI * (i + 1) / segments;
                Vector3 P(float a, float r) => new(MathF.Sin(a) * r, MathF.Cos(a) * r, 0f);
                b.Quad(P(a0, innerRadius), P(a1, innerRadius), P(a1, outerRadius), P(a0, outerRadius), -Vector3.UnitZ);
            }
            return b.Build();
        });
    }

    /// <summary>
    /// One mesh made of several placed parts (a compound model: a truck of boxes and cylinders),
    /// each part tinted through the vertex colours, so the whole model is one upload and one draw.
    /// </summary>
    public static Mesh Compound(params (Mesh mesh, Matrix4x4 transform, Color color)[] parts)
    {
        int vn = 0, tn = 0;
        foreach (var p in parts) { vn += p.mesh.vertices.Length; tn += p.mesh.triangles.Length; }
        var m = new Mesh
        {
            vertices = new Vector3[vn], normals = new Vector3[vn], uv = new Vector2[vn], colors = new Color[vn], triangles = new int[tn],
        };
        int vo = 0, to = 0;
        foreach (var (mesh, transform, color) in parts)
        {
            // A mirroring transform turns triangles inside out; flip their order to keep the front.
            bool mirrored = transform.GetDeterminant() < 0f;
            // Normals go through the inverse transpose, so stretched parts keep them square to their faces.
            var normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
            for (int i = 0; i < mesh.vertices.Length; i++)
            {
                m.vertices[vo + i] = Vector3.Transform(mesh.vertices[i], transform);
                var n = i < mesh.normals.Length ? Vector3.TransformNormal(mesh.normals[i], normalMatrix) : Vector3.UnitY;
                m.normals[vo + i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                m.uv[vo + i] = i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero;
                var c = i < mesh.colors.Length ? mesh.colors[i] : Color.white;
                m.colors[vo + i] = new Color(c.r * color.r, c.g * color.g, c.b * color.b, c.a * color.a);
            }
            for (int i = 0; i + 2 < mesh.triangles.Length; i += 3)
            {
                m.triangles[to + i] = mesh.triangles[i] + vo;
                m.triangles[to + i + 1] = mesh.triangles[mirrored ? i + 2 : i + 1] + vo;
                m.triangles[to + i + 2] = mesh.triangles[mirrored ? i + 1 : i + 2] + vo;
            }
            vo += mesh.vertices.Length; to += mesh.triangles.Length;
        }
        m.RecalculateBounds();
        return m;
    }
}
