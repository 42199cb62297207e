using System.Collections.Generic;
using System.Numerics;

namespace Responder.Game;

/// <summary>What may travel an edge: roads carry everyone, foot links join a road to a door or a yard.</summary>
public enum EdgeKind { Road, Foot }

/// <summary>
/// A graph of ground-plane polylines (y ignored): nodes where lines meet or bend, straight edges
/// between them. Any point is joined to it at its nearest point on an open edge, so a path runs from
/// anywhere to anywhere that can reach the graph. Edges can be closed (something stands on them).
/// </summary>
public sealed class RoadGraph
{
    /// <summary>One straight piece between two nodes.</summary>
    public readonly record struct Edge(int A, int B, EdgeKind Kind);

    private readonly List<Vector3> _nodes = new();
    private readonly List<Edge> _edges = new();
    private readonly List<bool> _blocked = new();

    public IReadOnlyList<Vector3> Nodes => _nodes;
    public IReadOnlyList<Edge> Edges => _edges;

    private const float Same = 0.01f;

    /// <summary>The node at <paramref name="p"/>: an existing one there, or a new one (splitting the edge it lies on).</summary>
    public int Node(Vector3 p)
    {
        p = Flat(p);
        for (int i = 0; i < _nodes.Count; i++)
            if (Vector3.DistanceSquared(_nodes[i], p) < Same * Same) return i;
        int n = _nodes.Count;
        _nodes.Add(p);
        for (int e = 0; e < _edges.Count; e++)
        {
            var edge = _edges[e];
            if (DistanceToSegment(p, _nodes[edge.A], _nodes[edge.B], out _) > Same) continue;
            _edges[e] = edge with { B = n };
            _edges.Add(new Edge(n, edge.B, edge.Kind));
            _blocked.Add(_blocked[e]);
            break;
        }
        return n;
    }

    /// <summary>Joins the points in order with edges of one kind; returns the index of the first edge added.</summary>
    public int Line(EdgeKind kind, params Vector3[] points)
    {
        int first = _edges.Count;
        for (int i = 1; i < points.Length; i++)
        {
            int a = Node(points[i - 1]), b = Node(points[i]);
            if (a == b) continue;
            _edges.Add(new Edge(a, b, kind));
            _blocked.Add(false);
        }
        return first;
    }

    public bool IsBlocked(int edge) => _blocked[edge];

    /// <summary>Closes or reopens an edge; a closed edge is neither travelled nor joined to.</summary>
    public void SetBlocked(int edge, bool blocked) => _blocked[edge] = blocked;

    /// <summary>Closes every edge for which <paramref name="crosses"/> says something stands between its ends; returns how many.</summary>
    public int BlockWhere(System.Func<Vector3, Vector3, bool> crosses)
    {
        int n = 0;
        for (int e = 0; e < _edges.Count; e++)
            if (!_blocked[e] && crosses(_nodes[_edges[e].A], _nodes[_edges[e].B])) { _blocked[e] = true; n++; }
        return n;
    }

    /// <summary>The nearest point of an open edge (roads only if asked), or null when none is open.</summary>
    public (int edge, Vector3 point, float distance)? Nearest(Vector3 p, bool roadsOnly = false)
    {
        p = Flat(p);
        (int, Vector3, float)? best = null;
        for (int e = 0; e < _edges.Count; e++)
        {
            if (_blocked[e] || (roadsOnly && _edges[e].Kind != EdgeKind.Road)) continue;
            float d = DistanceToSegment(p, _nodes[_edges[e].A], _nodes[_edges[e].B], out var q);
            if (best == null || d < best.Value.Item3 - 1e-4f) best = (e, q, d);
        }
        return best;
    }

    /// <summary>
    /// The shortest way from <paramref name="from"/> to <paramref name="to"/> over open edges: the start,
    /// where it joins the graph, the nodes passed, where it leaves, the end (points closer than
    /// half a metre merged). Null when the two cannot be joined.
    /// </summary>
    public List<Vector3>? Path(Vector3 from, Vector3 to)
    {
        var path = new List<Vector3>();
        return Path(from, to, path) ? path : null;
    }

    // The search's working arrays, kept between searches: a guide plans again while the game runs.
    private float[] _dist = System.Array.Empty<float>();
    private int[] _prev = System.Array.Empty<int>();
    private bool[] _done = System.Array.Empty<bool>();
    private readonly List<int> _back = new();

    /// <summary>
    /// Makes the search's working room for the graph as it stands, and returns the most points a
    /// path over it can have, so a caller can size its own list once.
    /// </summary>
    public int PrepareSearch()
    {
        int n = _nodes.Count;
        if (_dist.Length < n) { _dist = new float[n]; _prev = new int[n]; _done = new bool[n]; }
        _back.EnsureCapacity(n);
        return n + 4; // the start, where it joins, every node once, where it leaves, the end
    }

    /// <summary>
    /// The same way written into <paramref name="path"/> (cleared first), allocating nothing once
    /// the graph has been searched before; false, with the list left empty, when there is none.
    /// </summary>
    public bool Path(Vector3 from, Vector3 to, List<Vector3> path)
    {
        path.Clear();
        from = Flat(from); to = Flat(to);
        var ja = Nearest(from);
        var jb = Nearest(to);
        if (ja == null || jb == null) return false;
        var (ea, pa, _) = ja.Value;
        var (eb, pb, _) = jb.Value;

        _back.Clear();
        if (ea != eb)
        {
            int n = _nodes.Count;
            PrepareSearch();
            var dist = _dist; var prev = _prev; var done = _done;
            for (int i = 0; i < n; i++) { dist[i] = float.MaxValue; prev[i] = -1; done[i] = false; }
            var a = _edges[ea];
            dist[a.A] = Vector3.Distance(pa, _nodes[a.A]);
            dist[a.B] = Vector3.Distance(pa, _nodes[a.B]);
            var b = _edges[eb];
            while (true)
            {
                int u = -1;
                for (int i = 0; i < n; i++) if (!done[i] && dist[i] < float.MaxValue && (u < 0 || dist[i] < dist[u])) u = i;
                if (u < 0) break;
                done[u] = true;
                for (int e = 0; e < _edges.Count; e++)
                {
                    if (_blocked[e]) continue;
                    var edge = _edges[e];
                    int v = edge.A == u ? edge.B : edge.B == u ? edge.A : -1;
                    if (v < 0 || done[v]) continue;
                    float d = dist[u] + Vector3.Distance(_nodes[u], _nodes[v]);
                    if (d < dist[v] - 1e-4f) { dist[v] = d; prev[v] = u; }
                }
            }
            float viaA = dist[b.A] == float.MaxValue ? float.MaxValue : dist[b.A] + Vector3.Distance(_nodes[b.A], pb);
            float viaB = dist[b.B] == float.MaxValue ? float.MaxValue : dist[b.B] + Vector3.Distance(_nodes[b.B], pb);
            int last = viaA <= viaB ? b.A : b.B;
            if (System.Math.Min(viaA, viaB) == float.MaxValue) return false;
            // the nodes passed, from the far end back
            for (int v = last; v >= 0; v = prev[v]) _back.Add(v);
        }

        Add(path, from); Add(path, pa);
        for (int i = _back.Count - 1; i >= 0; i--) Add(path, _nodes[_back[i]]);
        Add(path, pb); Add(path, to);
        return true;
    }

    private static void Add(List<Vector3> path, Vector3 p)
    {
        if (path.Count == 0 || Vector3.Distance(path[^1], p) > 0.5f) path.Add(p);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Ground-plane distance from <paramref name="p"/> to the segment, and the nearest point on it.</summary>
    public static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b, out Vector3 nearest)
    {
        var ab = b - a; ab.Y = 0f;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-8f ? 0f : System.Math.Clamp(Vector3.Dot(new Vector3(p.X - a.X, 0f, p.Z - a.Z), ab) / len2, 0f, 1f);
        nearest = new Vector3(a.X + ab.X * t, 0f, a.Z + ab.Z * t);
        return new Vector2(p.X - nearest.X, p.Z - nearest.Z).Length();
    }

    /// <summary>Ground-plane distance from <paramref name="p"/> to a polyline (infinite for an empty one).</summary>
    public static float DistanceToPolyline(Vector3 p, IReadOnlyList<Vector3> line)
    {
        if (line.Count == 1) return new Vector2(p.X - line[0].X, p.Z - line[0].Z).Length();
        float best = float.PositiveInfinity;
        for (int i = 1; i < line.Count; i++) best = System.Math.Min(best, DistanceToSegment(p, line[i - 1], line[i], out _));
        return best;
    }
}
