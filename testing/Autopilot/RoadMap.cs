using System.Numerics;
using Responder.Game.Content;

namespace Responder.Testing.Autopilot;

/// <summary>
/// The town's road grid as a graph, for the scripted driver: crossroads where the road lines
/// meet, and shortest routes along the centre lines between two points beside the roads.
/// </summary>
public static class RoadMap
{
    private static float[] Lines => TownLayout.RoadLines;

    /// <summary>The nearest point on a road centre line.</summary>
    public static Vector3 OnRoad(Vector3 p)
    {
        float bestX = Nearest(p.X), bestZ = Nearest(p.Z);
        return Math.Abs(bestX - p.X) <= Math.Abs(bestZ - p.Z)
            ? new Vector3(bestX, 0f, Math.Clamp(p.Z, Lines[0], Lines[^1]))
            : new Vector3(Math.Clamp(p.X, Lines[0], Lines[^1]), 0f, bestZ);
    }

    private static float Nearest(float v)
    {
        float best = Lines[0];
        foreach (var l in Lines) if (Math.Abs(l - v) < Math.Abs(best - v)) best = l;
        return best;
    }

    /// <summary>
    /// Where a vehicle at <paramref name="from"/> heading along <paramref name="heading"/> first meets
    /// a road's centre line (within 45 m), or null when it already stands on a road.
    /// </summary>
    public static Vector3? RoadAhead(Vector3 from, Vector3 heading)
    {
        var p = Flat(from);
        if (Math.Abs(OnRoad(p).X - p.X) < TownLayout.RoadHalfWidth + 0.5f && Math.Abs(OnRoad(p).Z - p.Z) < TownLayout.RoadHalfWidth + 0.5f) return null;
        var d = Vector3.Normalize(Flat(heading));
        for (float t = 0f; t < 45f; t += 0.5f)
        {
            var q = p + d * t;
            foreach (var l in Lines)
            {
                if (Math.Abs(d.Z) > 0.7f && Math.Abs(q.Z - l) < 0.5f) return new Vector3(q.X, 0f, l);
                if (Math.Abs(d.X) > 0.7f && Math.Abs(q.X - l) < 0.5f) return new Vector3(l, 0f, q.Z);
            }
        }
        return null;
    }

    /// <summary>Route from <paramref name="from"/> to <paramref name="to"/>: onto the road, along the roads, off to the goal.</summary>
    public static List<Vector3> Route(Vector3 from, Vector3 to)
    {
        var a = OnRoad(from);
        var b = OnRoad(to);
        var nodes = new List<Vector3>();
        foreach (var x in Lines) foreach (var z in Lines) nodes.Add(new Vector3(x, 0f, z));
        int ia = nodes.Count; nodes.Add(a);
        int ib = nodes.Count; nodes.Add(b);
        int n = nodes.Count;
        var dist = new float[n];
        var prev = new int[n];
        var done = new bool[n];
        Array.Fill(dist, float.MaxValue);
        Array.Fill(prev, -1);
        dist[ia] = 0f;
        for (int iter = 0; iter < n; iter++)
        {
            int u = -1;
            for (int i = 0; i < n; i++) if (!done[i] && (u < 0 || dist[i] < dist[u])) u = i;
            if (u < 0 || dist[u] == float.MaxValue) break;
            done[u] = true;
            for (int v = 0; v < n; v++)
            {
                if (v == u || !Connected(nodes[u], nodes[v], nodes)) continue;
                float d = dist[u] + Vector3.Distance(nodes[u], nodes[v]);
                if (d < dist[v] - 1e-3f) { dist[v] = d; prev[v] = u; }
            }
        }
        var path = new List<Vector3>();
        for (int v = ib; v >= 0; v = prev[v]) path.Insert(0, nodes[v]);
        var route = new List<Vector3>();
        if (Vector3.Distance(Flat(from), path[0]) > 1f) route.Add(path[0]);
        for (int i = 1; i < path.Count; i++) route.Add(path[i]);
        route.Add(Flat(to));
        return Dedupe(route);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static List<Vector3> Dedupe(List<Vector3> pts)
    {
        var o = new List<Vector3>();
        foreach (var p in pts) if (o.Count == 0 || Vector3.Distance(o[^1], p) > 0.5f) o.Add(p);
        return o;
    }

    /// <summary>Two points on one road line with no other node strictly between them.</summary>
    private static bool Connected(Vector3 p, Vector3 q, List<Vector3> nodes)
    {
        bool sameZ = Math.Abs(p.Z - q.Z) < 0.01f && IsLine(p.Z);
        bool sameX = Math.Abs(p.X - q.X) < 0.01f && IsLine(p.X);
        if (!sameZ && !sameX) return false;
        foreach (var r in nodes)
        {
            if (r == p || r == q) continue;
            if (sameZ && Math.Abs(r.Z - p.Z) < 0.01f && Between(r.X, p.X, q.X)) return false;
            if (sameX && Math.Abs(r.X - p.X) < 0.01f && Between(r.Z, p.Z, q.Z)) return false;
        }
        return true;
    }

    private static bool IsLine(float v) { foreach (var l in Lines) if (Math.Abs(l - v) < 0.01f) return true; return false; }
    private static bool Between(float v, float a, float b) => v > Math.Min(a, b) + 0.01f && v < Math.Max(a, b) - 0.01f;
}
