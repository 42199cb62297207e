/*
 * Answers point, box and ray queries against the world's colliders, and ray queries against view
 * spheres and vehicle bodies. The collider queries gather candidates from the grid cells under
 * their XZ extent, then from the oversized, dynamic and pending lists, and pass each to a private
 * candidate method that does the finer test. One collider can turn up in several cells and lists,
 * so each query takes a new number from the shared _stamp, and the candidate method marks the
 * collider with it to test it once. RaycastView and RaycastVehicles walk their own lists instead,
 * with neither grid nor stamps.
 */
using System.Numerics;

namespace Responder.Engine;

// Queries: points, bounds and rays against the colliders where they are now.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider, trigger or solid,
    /// that contains the point; returns how many.
    /// </summary>
    public int QueryPoint(Vector3 point, List<Collider> results)
    {
        results.Clear();
        int qs = ++_stamp;
        // One cell is enough, because an indexed collider is listed in every cell its bounds
        // cover: X = 17 falls in cell 2, X = -0.5 in cell -1. Dynamic colliders are skipped here
        // since their cells may date from before they moved; the _dynamic list supplies them.
        if (_grid.TryGetValue(Key(CellOf(point.X), CellOf(point.Z)), out var cell))
            for (int i = 0; i < cell.Count; i++) { var c = cell[i]; if (!c._dynamic) PointCandidate(c, point, qs, results); }
        // Oversized colliders cover more than 256 cells and are kept out of the grid, and pending
        // ones are not indexed yet, so a cell lookup alone would miss both.
        for (int i = 0; i < _oversized.Count; i++) PointCandidate(_oversized[i], point, qs, results);
        for (int i = 0; i < _dynamic.Count; i++) PointCandidate(_dynamic[i], point, qs, results);
        for (int i = 0; i < _pending.Count; i++) PointCandidate(_pending[i], point, qs, results);
        return results.Count;
    }

    private static void PointCandidate(Collider c, Vector3 p, int qs, List<Collider> results)
    {
        if (c._stamp == qs) return;
        // Marked before any test, so a collider that is rejected is not tried again from another
        // list either.
        c._stamp = qs;
        // Must run before the bounds and the cached shape are read.
        c.EnsureShape();
        if (p.X < c._min.X || p.X > c._max.X || p.Y < c._min.Y || p.Y > c._max.Y || p.Z < c._min.Z || p.Z > c._max.Z) return;
        if (c.ContainsCached(p)) results.Add(c);
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider whose world bounds
    /// overlap the box <paramref name="min"/>..<paramref name="max"/>; returns how many.
    /// </summary>
    public int QueryBounds(Vector3 min, Vector3 max, List<Collider> results)
    {
        results.Clear();
        int qs = ++_stamp;
        int x0 = CellOf(min.X), z0 = CellOf(min.Z), x1 = CellOf(max.X), z1 = CellOf(max.Z);
        // When the box spans more cells than the grid holds, walking the colliders is the shorter
        // job: 0 to 800 m on both axes is 101 x 101 = 10,201 lookups. The cast to long matters
        // because CellOf allows about two million cells a side, whose product overflows an int.
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > _grid.Count)
        {
            // _colliders already holds the oversized, dynamic and pending ones, so no other list
            // is needed.
            for (int i = 0; i < _colliders.Count; i++) BoundsCandidate(_colliders[i], min, max, qs, results);
            return results.Count;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (_grid.TryGetValue(Key(x, z), out var cell))
                    for (int i = 0; i < cell.Count; i++) { var c = cell[i]; if (!c._dynamic) BoundsCandidate(c, min, max, qs, results); }
        for (int i = 0; i < _oversized.Count; i++) BoundsCandidate(_oversized[i], min, max, qs, results);
        for (int i = 0; i < _dynamic.Count; i++) BoundsCandidate(_dynamic[i], min, max, qs, results);
        for (int i = 0; i < _pending.Count; i++) BoundsCandidate(_pending[i], min, max, qs, results);
        return results.Count;
    }

    private static void BoundsCandidate(Collider c, Vector3 min, Vector3 max, int qs, List<Collider> results)
    {
        if (c._stamp == qs) return;
        c._stamp = qs;
        c.EnsureShape();
        // Touching faces count as overlap. Only axis-aligned bounds are compared, so a rotated box
        // can be reported when just an empty corner of its bounds is inside.
        if (c._min.X <= max.X && c._max.X >= min.X && c._min.Y <= max.Y && c._max.Y >= min.Y && c._min.Z <= max.Z && c._max.Z >= min.Z)
            results.Add(c);
    }

    /// <summary>
    /// The nearest <see cref="ViewObstacles"/> sphere along a ray, if any within
    /// <paramref name="maxDistance"/>. A sphere the ray starts in is not counted: the view out of a
    /// crown one stands under is not blocked by it.
    /// </summary>
    public bool RaycastView(Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        distance = float.MaxValue;
        float len = direction.Length();
        // Written as a negated comparison so that a NaN distance is refused too.
        if (len < 1e-9f || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        for (int i = 0; i < _viewObstacles.Count; i++)
        {
            var o = _viewObstacles[i];
            if (o._destroyed || !o.isActiveAndEnabled) continue;
            var t = o.transform;
            // The radius follows the X scale alone; the absolute value keeps it positive on a
            // mirrored object.
            float scale = MathF.Abs(t.lossyScale.X);
            var spheres = o.spheres;
            for (int k = 0; k < spheres.Count; k++)
            {
                var sp = spheres[k];
                var c = t.TransformPoint(new Vector3(sp.X, sp.Y, sp.Z));
                float r = sp.W * scale;
                if (Vector3.DistanceSquared(origin, c) <= r * r) continue;
                // The limit shrinks to the nearest hit so far, so later spheres only matter if
                // they are closer.
                if (ShapeTests.RaySphere(c, r, origin, dir, MathF.Min(maxDistance, distance), out float d, out _) && d < distance) distance = d;
            }
        }
        return distance <= maxDistance;
    }

    /// <summary>
    /// The nearest vehicle body (its box of <see cref="VehicleController.bodySize"/>, switched on or
    /// parked) along a ray, skipping <paramref name="ignore"/> and everything under it.
    /// </summary>
    public bool RaycastVehicles(Vector3 origin, Vector3 direction, float maxDistance, GameObject ignore, out float distance)
    {
        distance = float.MaxValue;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        for (int i = 0; i < _vehicles.Count; i++)
        {
            var v = _vehicles[i];
            if (v._destroyed || !v.gameObject.activeInHierarchy) continue;
            if (ignore != null && v.transform.IsChildOf(ignore.transform)) continue;
            var t = v.transform;
            var half = v.bodySize * 0.5f;
            // The transform sits at the bottom of the body, so the centre is raised by half the
            // height: 1 m for a body 2 m tall.
            var box = new Obb { Center = t.position + Vector3.UnitY * half.Y, AxisX = t.right, AxisY = Vector3.UnitY, AxisZ = t.forward, Half = half };
            // A ray starting inside a body passes out of it, whereas Raycast reports a hit at
            // distance 0.
            if (box.Contains(origin)) continue;
            if (ShapeTests.RayBox(box, origin, dir, MathF.Min(maxDistance, distance), out float d, out _) && d < distance) distance = d;
        }
        return distance <= maxDistance;
    }

    /// <summary>
    /// Casts a ray against the colliders (solids only unless <paramref name="includeTriggers"/>),
    /// skipping <paramref name="ignore"/> and everything under it. A ray that starts inside a
    /// collider hits it at distance 0.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, bool includeTriggers = false, GameObject? ignore = null)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        // With an infinite length, any zero component of the direction would make the end point
        // NaN (0 times infinity) and spoil the cell range.
        if (float.IsInfinity(maxDistance)) maxDistance = 10_000f;
        var end = origin + dir * maxDistance;
        var mn = Vector3.Min(origin, end); var mx = Vector3.Max(origin, end);
        int qs = ++_stamp;
        // Starts at the maximum because RayCandidate only accepts a smaller distance; the default
        // of 0 would refuse every hit.
        hit.distance = float.MaxValue;
        int x0 = CellOf(mn.X), z0 = CellOf(mn.Z), x1 = CellOf(mx.X), z1 = CellOf(mx.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > _grid.Count)
        {
            for (int i = 0; i < _colliders.Count; i++) RayCandidate(_colliders[i], origin, dir, maxDistance, includeTriggers, ignore, mn, mx, qs, ref hit);
        }
        else
        {
            // Visits the whole rectangle around the ray, not just the cells it crosses: (0, 0) to
            // (80, 80) looks up 11 x 11 = 121 cells. They come in no order along the ray, so a hit
            // cannot end the search early.
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    if (_grid.TryGetValue(Key(x, z), out var cell))
                        for (int i = 0; i < cell.Count; i++)
                        {
                            var c = cell[i];
                            if (!c._dynamic) RayCandidate(c, origin, dir, maxDistance, includeTriggers, ignore, mn, mx, qs, ref hit);
                        }
            for (int i = 0; i < _oversized.Count; i++) RayCandidate(_oversized[i], origin, dir, maxDistance, includeTriggers, ignore, mn, mx, qs, ref hit);
            for (int i = 0; i < _dynamic.Count; i++) RayCandidate(_dynamic[i], origin, dir, maxDistance, includeTriggers, ignore, mn, mx, qs, ref hit);
            for (int i = 0; i < _pending.Count; i++) RayCandidate(_pending[i], origin, dir, maxDistance, includeTriggers, ignore, mn, mx, qs, ref hit);
        }
        // Resetting clears the starting maximum, so a miss hands back distance 0.
        if (hit.collider == null) { hit = default; return false; }
        hit.point = origin + dir * hit.distance;
        return true;
    }

    private static void RayCandidate(Collider c, Vector3 o, Vector3 dir, float maxDist, bool triggers, GameObject? ignore,
        Vector3 mn, Vector3 mx, int qs, ref RayHit best)
    {
        if (c._stamp == qs) return;
        c._stamp = qs;
        // Colliders marked vehiclesOnly or cameraOnly are passed over even when triggers are asked
        // for.
        if ((c.isTrigger && !triggers) || c.vehiclesOnly || c.cameraOnly) return;
        if (ignore != null && c.transform.IsChildOf(ignore.transform)) return;
        c.EnsureShape();
        if (c._min.X > mx.X || c._max.X < mn.X || c._min.Y > mx.Y || c._max.Y < mn.Y || c._min.Z > mx.Z || c._max.Z < mn.Z) return;
        float limit = MathF.Min(maxDist, best.distance);
        bool ok; float d; Vector3 n;
        if (c is BoxCollider b) ok = ShapeTests.RayBox(b._obb, o, dir, limit, out d, out n);
        else { var s = (SphereCollider)c; ok = ShapeTests.RaySphere(s._worldCenter, s._worldRadius, o, dir, limit, out d, out n); }
        // On equal distances the first one found stays, as when the ray starts inside two
        // colliders and both give 0.
        if (!ok || d > limit || d >= best.distance) return;
        best.distance = d; best.normal = n; best.collider = c;
    }
}
