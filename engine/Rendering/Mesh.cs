using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// Triangle geometry built once in code. Hosts upload it once (keyed by the object) and draw it
/// by transform; nothing rebuilds meshes per frame.
/// </summary>
public sealed class Mesh
{
    public string name = "";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    /// <summary>Per-vertex colours (multiplied with the material colour); may be empty.</summary>
    public Color[] colors = Array.Empty<Color>();
    public Vector2[] uv = Array.Empty<Vector2>();
    /// <summary>Triangles, three indices each, clockwise seen from the front (left-handed, +Z forward).</summary>
    public int[] triangles = Array.Empty<int>();
    /// <summary>Pieces and their distant stand-ins, for meshes that gather many small things; null for a plain mesh.</summary>
    public MeshDetail? detail;

    public int VertexCount => vertices.Length;
    public int TriangleCount => triangles.Length / 3;

    /// <summary>Local bounds, computed by <see cref="RecalculateBounds"/>.</summary>
    public Vector3 BoundsMin, BoundsMax;
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    public float BoundsRadius => (BoundsMax - BoundsMin).Length() * 0.5f;

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = vertices[0]; var max = vertices[0];
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            // a card's corner may turn to any side of its centre
            float reach = i < uv.Length && MeshDetail.CardVertex(uv[i]) ? MeshDetail.CardOffset(uv[i]).Length() : 0f;
            min = Vector3.Min(min, v - new Vector3(reach)); max = Vector3.Max(max, v + new Vector3(reach));
        }
        BoundsMin = min; BoundsMax = max;
    }

    /// <summary>Flat normals from the triangles (vertices are expected to be unshared per face).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]]; var b = vertices[triangles[i + 1]]; var c = vertices[triangles[i + 2]];
            var fn = Vector3.Cross(b - a, c - a);
            n[triangles[i]] += fn; n[triangles[i + 1]] += fn; n[triangles[i + 2]] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }
}
