using System.Numerics;
using Responder.Engine;

namespace Responder.Game.Content;

/// <summary>
/// Collects coloured, flat-shaded solids into one mesh. Vehicles and props are built from a few
/// dozen boxes each; merging them per moving part keeps a vehicle at about a dozen draws.
/// </summary>
public sealed class ModelMeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Color> _c = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _t = new();

    /// <summary>Number of vertices added so far.</summary>
    public int VertexCount => _v.Count;

    /// <summary>An axis-aligned box (optionally turned by <paramref name="rotation"/> around its centre).</summary>
    public ModelMeshBuilder Box(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var h = size * 0.5f;
        var q = rotation ?? Quaternion.Identity;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        return Hexa(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1),
                    P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), color);
    }

    /// <summary>A box given by its minimum and maximum corners.</summary>
    public ModelMeshBuilder BoxMinMax(Vector3 min, Vector3 max, Color color) =>
        Box((min + max) * 0.5f, max - min, color);

    /// <summary>
    /// A box whose top face is pulled back at the front by <paramref name="frontSlope"/> and at the
    /// back by <paramref name="backSlope"/> (metres along Z): cab noses and sloped windscreens.
    /// </summary>
    public ModelMeshBuilder SlopedBox(Vector3 min, Vector3 max, float frontSlope, float backSlope, Color color)
    {
        float x0 = min.X, x1 = max.X, y0 = min.Y, y1 = max.Y, z0 = min.Z, z1 = max.Z;
        return Hexa(new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1),
                    new(x0, y1, z0 + backSlope), new(x1, y1, z0 + backSlope), new(x1, y1, z1 - frontSlope), new(x0, y1, z1 - frontSlope), color);
    }

    /// <summary>
    /// A convex six-faced solid from its corners: bottom face b0..b3 and top face t0..t3, each in the
    /// same order around (any direction). Faces wind clockwise seen from outside.
    /// </summary>
    public ModelMeshBuilder Hexa(Vector3 b0, Vector3 b1, Vector3 b2, Vector3 b3, Vector3 t0, Vector3 t1, Vector3 t2, Vector3 t3, Color color)
    {
        var centre = (b0 + b1 + b2 + b3 + t0 + t1 + t2 + t3) / 8f;
        Face(b0, b1, b2, b3, centre, color);
        Face(t0, t1, t2, t3, centre, color);
        Face(b0, b1, t1, t0, centre, color);
        Face(b1, b2, t2, t1, centre, color);
        Face(b2, b3, t3, t2, centre, color);
        Face(b3, b0, t0, t3, centre, color);
        return this;
    }

    /// <summary>
    /// A flat plate over the quad a-b-c-d (in order around), <paramref name="thickness"/> thick and
    /// centred on it: windows, stripes and doors that follow a sloped face.
    /// </summary>
    public ModelMeshBuilder Plate(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float thickness, Color color)
    {
        var n = Vector3.Cross(b - a, d - a);
        if (n.LengthSquared() < 1e-12f) return this;
        n = Vector3.Normalize(n) * (thickness * 0.5f);
        return Hexa(a - n, b - n, c - n, d - n, a + n, b + n, c + n, d + n, color);
    }

    /// <summary>A cylinder between two points (any axis) with flat sides.</summary>
    public ModelMeshBuilder Cylinder(Vector3 from, Vector3 to, float radius, Color color, int sides = 12, Color? capColor = null)
    {
        var axis = to - from;
        float len = axis.Length();
        if (len < 1e-6f) return this;
        var dir = axis / len;
        var side = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(dir, side));
        var w = Vector3.Cross(dir, u);
        var cap = capColor ?? color;
        var centre = (from + to) * 0.5f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var r0 = (u * MathF.Cos(a0) + w * MathF.Sin(a0)) * radius;
            var r1 = (u * MathF.Cos(a1) + w * MathF.Sin(a1)) * radius;
            Face(from + r0, from + r1, to + r1, to + r0, centre, color);
            Tri(from, from + r1, from + r0, centre, cap);
            Tri(to, to + r0, to + r1, centre, cap);
        }
        return this;
    }

    /// <summary>Adds every triangle of another mesh, moved by <paramref name="transform"/> and coloured.</summary>
    public ModelMeshBuilder Append(Mesh mesh, Matrix4x4 transform, Color color)
    {
        int start = _v.Count;
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            _v.Add(Vector3.Transform(mesh.vertices[i], transform));
            var n = i < mesh.normals.Length ? Vector3.TransformNormal(mesh.normals[i], transform) : Vector3.UnitY;
            _n.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            _c.Add(color);
            _uv.Add(i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero);
        }
        foreach (var t in mesh.triangles) _t.Add(start + t);
        return this;
    }

    private void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 solidCentre, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(c - a, d - a);
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        // Point the normal away from the solid so lighting and culling agree for any corner order.
        if (Vector3.Dot(n, (a + b + c + d) * 0.25f - solidCentre) < 0) { n = -n; (b, d) = (d, b); }
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c); _v.Add(d);
        for (int k = 0; k < 4; k++) { _n.Add(n); _c.Add(color); }
        _uv.Add(new(0, 0)); _uv.Add(new(1, 0)); _uv.Add(new(1, 1)); _uv.Add(new(0, 1));
        AddTri(i, i + 1, i + 2, n);
        AddTri(i, i + 2, i + 3, n);
    }

    private void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 solidCentre, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, (a + b + c) / 3f - solidCentre) < 0) { n = -n; (b, c) = (c, b); }
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        for (int k = 0; k < 3; k++) { _n.Add(n); _c.Add(color); }
        _uv.Add(new(0, 0)); _uv.Add(new(1, 0)); _uv.Add(new(0.5f, 1));
        AddTri(i, i + 1, i + 2, n);
    }

    // Clockwise seen from the normal side in the engine's left-handed frame, as the primitives are.
    private void AddTri(int a, int b, int c, Vector3 n)
    {
        var fn = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (Vector3.Dot(fn, n) < 0) (b, c) = (c, b);
        _t.Add(a); _t.Add(b); _t.Add(c);
    }

    /// <summary>The finished mesh with bounds.</summary>
    public Mesh Build(string name)
    {
        var m = new Mesh
        {
            name = name,
            vertices = _v.ToArray(),
            normals = _n.ToArray(),
            colors = _c.ToArray(),
            uv = _uv.ToArray(),
            triangles = _t.ToArray(),
        };
        m.RecalculateBounds();
        return m;
    }
}
