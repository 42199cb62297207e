using System.Numerics;

namespace Responder.Engine;

/// <summary>What a ray hit.</summary>
public struct RayHit
{
    public Vector3 point;
    /// <summary>Surface normal at the hit, pointing back toward the ray's origin side.</summary>
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public readonly GameObject gameObject => collider?.gameObject;
    public readonly Transform transform => collider?.transform;
}

/// <summary>
/// Colliders, trigger contacts and the ground-plane queries movers use. Colliders are kept in a
/// uniform XZ grid of <see cref="CellSize"/> m cells over their bounds; colliders that never move
/// are indexed once. Each fixed step only colliders that moved (or were just enabled) are tested
/// for new or ended trigger contacts.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Side of a broad-phase cell in metres.</summary>
    public const float CellSize = 8f;
    /// <summary>Solids lower than this above a mover's feet (kerbs, the ground itself) do not block it.</summary>
    public const float StepHeight = 0.3f;
    private const int MaxCellsPerCollider = 256;

    private readonly Runtime _rt;
    private readonly List<Collider> _colliders = new();
    private readonly Dictionary<long, List<Collider>> _grid = new();
    private readonly List<Collider> _oversized = new();
    private readonly List<Collider> _dynamic = new();
    // Enabled since the last step and not in the grid yet; queries look at these directly.
    private readonly List<Collider> _pending = new();
    private readonly List<Collider> _dirty = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<Collider> _scratch = new();
    private readonly List<Footprint> _footprints = new();
    private readonly List<GameObject> _footprintObjects = new(); // the object each footprint belongs to (the vehicle for a vehicle body)
    // The collider of each gathered footprint (null for a vehicle body), and those that pushed in the last resolve.
    private readonly List<Collider> _footprintOwners = new();
    private readonly List<Collider> _pushers = new();
    internal readonly List<VehicleController> _vehicles = new();
    internal readonly List<ViewObstacles> _viewObstacles = new();
    internal readonly List<CharacterWalker> _walkers = new();
    private readonly Dictionary<int, NavGrid> _navGrids = new();
    private int _stamp;
    private bool _dispatching;
    private int _dispatchIndex;
    private bool _secondSideTold; // whether B of the event being dispatched has heard it yet

    /// <summary>Bumps whenever a solid that never moves appears, disappears or changes; baked navigation follows it.</summary>
    internal int SolidsVersion { get; private set; }

    private readonly struct ContactEvent
    {
        public readonly Collider A, B;
        public readonly bool Enter;
        public ContactEvent(Collider a, Collider b, bool enter) { A = a; B = b; Enter = enter; }
    }

    internal PhysicsWorld(Runtime rt) { _rt = rt; }

    /// <summary>Fixed steps run so far; things that count steps in a row (a steady push) read it.</summary>
    internal int StepCount { get; private set; }

    /// <summary>A <see cref="Knockable"/> was knocked over (a game plays its sound and dust here).</summary>
    public event Action<Knockable> Knocked;

    internal void RaiseKnocked(Knockable k) => Knocked?.Invoke(k);

    /// <summary>Solid colliders that pushed in the last <see cref="ResolveBox"/> or <see cref="ResolveCircle(ref Vector3, float, GameObject, float)"/> (vehicles are not listed).</summary>
    internal List<Collider> LastPushers => _pushers;

    /// <summary>Every enabled collider on an active object.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    // ==== registration ========================================================================

    /// <summary>A scene has come to life: its lists get room for the colliders and contacts the level adds later.</summary>
    internal void ReserveHeadroom()
    {
        int n = _colliders.Count;
        _colliders.EnsureCapacity(n + Math.Max(64, n / 4));
        _pending.EnsureCapacity(64);
        _dirty.EnsureCapacity(Math.Max(64, _dynamic.Count * 2));
        _dynamic.EnsureCapacity(_dynamic.Count + 64);
        _events.EnsureCapacity(64);
        _footprints.EnsureCapacity(64);
        _footprintOwners.EnsureCapacity(64);
        _footprintObjects.EnsureCapacity(64);
        _pushers.EnsureCapacity(16);
        _scratch.EnsureCapacity(64);
    }

    internal void Add(Collider c)
    {
        if (c._slot >= 0) return;
        c._slot = _colliders.Count;
        _colliders.Add(c);
        c._fresh = true;
        _pending.Add(c);
        c._indexedSerial = -1;
        c._contacts.Clear();
        c.gameObject._colliderCount++;
        if (HasMoverInParents(c.transform)) MakeDynamic(c);
        if (!c.isTrigger && !c._dynamic) SolidsVersion++;
    }

    internal void Remove(Collider c) => RemoveAndReport(c, c.gameObject.activeInHierarchy && !c.gameObject._destroyed);

    /// <summary>An object left the world (deactivated or destroyed): its contacts end.</summary>
    internal void OnObjectDeactivated(GameObject go)
    {
        // On deactivation the colliders already left through OnDisable; a destroy arrives here first.
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c._slot >= 0) RemoveAndReport(c, notifySelf: false);
    }

    private void RemoveAndReport(Collider c, bool notifySelf)
    {
        if (c._slot < 0) return;
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c._slot] = moved;
        moved._slot = c._slot;
        _colliders.RemoveAt(last);
        c._slot = -1;
        c.gameObject._colliderCount--;
        if (c._fresh) _pending.Remove(c);
        Unindex(c);
        if (c._dynSlot >= 0)
        {
            int dl = _dynamic.Count - 1;
            var dm = _dynamic[dl];
            _dynamic[c._dynSlot] = dm;
            dm._dynSlot = c._dynSlot;
            _dynamic.RemoveAt(dl);
            c._dynSlot = -1;
        }
        if (!c.isTrigger && !c._dynamic) SolidsVersion++;
        c._dynamic = false;
        c._fresh = false;
        // The other side learns of the end of each contact; the leaving side only if it is still live.
        while (c._contacts.Count > 0)
        {
            var o = c._contacts[^1];
            c._contacts.RemoveAt(c._contacts.Count - 1);
            o._contacts.Remove(c);
            // A side that was never told of the contact (its enter is still queued) hears no exit either.
            if (Heard(o, c)) Deliver(o, c, enter: false);
            if (notifySelf && Heard(c, o)) Deliver(c, o, enter: false);
        }
    }

    /// <summary>Whether <paramref name="side"/> has been told that it touches <paramref name="other"/>.</summary>
    private bool Heard(Collider side, Collider other)
    {
        if (!_dispatching) return true;
        for (int j = _dispatchIndex; j < _events.Count; j++)
        {
            var e = _events[j];
            if (!e.Enter) continue;
            bool samePair = (e.A == side && e.B == other) || (e.A == other && e.B == side);
            if (!samePair) continue;
            if (j > _dispatchIndex) return false;
            // The event being dispatched: A hears it first, then B.
            return e.A == side || _secondSideTold;
        }
        return true;
    }

    /// <summary>A transform under <paramref name="go"/> changed: its settled colliders now count as moving.</summary>
    internal void NoteMoved(GameObject go)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Fresh colliders are not indexed yet; they are placed where they are at the next step.
            if (comps[i] is not Collider c || c._slot < 0 || c._fresh || c._dynamic) continue;
            if (!c.isTrigger) SolidsVersion++;
            MakeDynamic(c);
        }
    }

    /// <summary>Colliders of a mover's hierarchy are never treated as fixed scenery.</summary>
    internal void MarkMobile(GameObject root)
    {
        MarkMobileRec(root.transform);
    }

    private void MarkMobileRec(Transform t)
    {
        var comps = t.gameObject._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c._slot >= 0 && !c._dynamic)
            {
                if (!c.isTrigger) SolidsVersion++;
                MakeDynamic(c);
            }
        var ch = t.Children;
        for (int i = 0; i < ch.Count; i++) MarkMobileRec(ch[i]);
    }

    private void MakeDynamic(Collider c)
    {
        if (c._dynamic) return;
        c._dynamic = true;
        c._dynSlot = _dynamic.Count;
        _dynamic.Add(c);
    }

    private static bool HasMoverInParents(Transform t)
    {
        for (; t != null; t = t.parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++) if (comps[i] is IMoverBody) return true;
        }
        return false;
    }

    private static GameObject BodyAbove(Transform t)
    {
        for (; t != null; t = t.parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++) if (comps[i] is IMoverBody && !comps[i]._destroyed) return t.gameObject;
        }
        return null;
    }

    // ==== the grid ==============================================================================

    private static int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v / CellSize), -1_000_000f, 1_000_000f);
    private static long Key(int cx, int cz) => ((long)cx << 32) ^ (uint)cz;

    private void Index(Collider c)
    {
        int x0 = CellOf(c._min.X), z0 = CellOf(c._min.Z), x1 = CellOf(c._max.X), z1 = CellOf(c._max.Z);
        if (c._inGrid && x0 == c._cx0 && z0 == c._cz0 && x1 == c._cx1 && z1 == c._cz1) return;
        Unindex(c);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider)
        {
            c._oversized = true;
            _oversized.Add(c);
            return;
        }
        c._cx0 = x0; c._cz0 = z0; c._cx1 = x1; c._cz1 = z1;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long k = Key(x, z);
                if (!_grid.TryGetValue(k, out var cell)) { _grid[k] = cell = new List<Collider>(4); NewCell(x, z); }
                cell.Add(c);
            }
        c._inGrid = true;
    }

    // Cells span the rectangle of every cell made so far: a built town fills it in its first step,
    // so a vehicle driving into ground nothing stood on before finds its cell ready.
    private int _gx0 = int.MaxValue, _gz0 = int.MaxValue, _gx1 = int.MinValue, _gz1 = int.MinValue;
    private bool _gridGrew;
    private const long MaxFilledCells = 1 << 16;

    private void NewCell(int x, int z)
    {
        if (x >= _gx0 && x <= _gx1 && z >= _gz0 && z <= _gz1) return;
        _gx0 = Math.Min(_gx0, x); _gz0 = Math.Min(_gz0, z);
        _gx1 = Math.Max(_gx1, x); _gz1 = Math.Max(_gz1, z);
        _gridGrew = true;
    }

    private void FillGrid()
    {
        _gridGrew = false;
        if ((long)(_gx1 - _gx0 + 1) * (_gz1 - _gz0 + 1) > MaxFilledCells) return;
        for (int x = _gx0; x <= _gx1; x++)
            for (int z = _gz0; z <= _gz1; z++)
            {
                long k = Key(x, z);
                if (!_grid.ContainsKey(k)) _grid[k] = new List<Collider>(4);
            }
    }

    private void Unindex(Collider c)
    {
        if (c._oversized) { _oversized.Remove(c); c._oversized = false; }
        if (!c._inGrid) return;
        for (int x = c._cx0; x <= c._cx1; x++)
            for (int z = c._cz0; z <= c._cz1; z++)
                if (_grid.TryGetValue(Key(x, z), out var cell)) cell.Remove(c);
        c._inGrid = false;
    }

    // ==== the fixed step: trigger contacts ========================================================

    /// <summary>One fixed step: contacts are computed and reported.</summary>
    internal void Step(float dt)
    {
        StepCount++;
        // Refresh shapes; whatever moved or just arrived is re-indexed and re-tested.
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.EnsureShape();
            if (!c._fresh && c._shapeSerial == c._indexedSerial) continue;
            if (!c._fresh && !c._dynamic)
            {
                if (!c.isTrigger) SolidsVersion++;
                MakeDynamic(c);
            }
            c._fresh = false;
            c._indexedSerial = c._shapeSerial;
            Index(c);
            _dirty.Add(c);
        }
        _pending.Clear();
        if (_gridGrew) FillGrid();
        if (_dirty.Count == 0) return;

        for (int i = 0; i < _dirty.Count; i++)
        {
            var d = _dirty[i];
            int qs = ++_stamp;
            d._stamp = qs;
            if (d._oversized)
            {
                for (int k = 0; k < _colliders.Count; k++) TestPair(d, _colliders[k], qs);
            }
            else
            {
                for (int x = d._cx0; x <= d._cx1; x++)
                    for (int z = d._cz0; z <= d._cz1; z++)
                        if (_grid.TryGetValue(Key(x, z), out var cell))
                            for (int k = 0; k < cell.Count; k++) TestPair(d, cell[k], qs);
                for (int k = 0; k < _oversized.Count; k++) TestPair(d, _oversized[k], qs);
            }
            // Contacts not met in any shared cell have ended.
            for (int k = d._contacts.Count - 1; k >= 0; k--)
            {
                var o = d._contacts[k];
                if (o._stamp == qs || o._pairDone) continue;
                d._contacts.RemoveAt(k);
                o._contacts.Remove(d);
                _events.Add(new ContactEvent(d, o, false));
            }
            d._pairDone = true;
        }
        for (int i = 0; i < _dirty.Count; i++) _dirty[i]._pairDone = false;
        _dirty.Clear();

        if (_events.Count == 0 || _dispatching) return;
        _dispatching = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                _dispatchIndex = i;
                _secondSideTold = false;
                // A callback earlier in the list may already have ended or restored this contact.
                if (e.A._contacts.Contains(e.B) != e.Enter) continue;
                Deliver(e.A, e.B, e.Enter);
                // ...or the first side's own callback just now.
                if (e.A._contacts.Contains(e.B) != e.Enter) continue;
                _secondSideTold = true;
                Deliver(e.B, e.A, e.Enter);
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    private void TestPair(Collider d, Collider o, int qs)
    {
        if (o._stamp == qs) return;
        o._stamp = qs;
        if (o._pairDone) return; // tested when o's own turn came
        bool was = d._contacts.Contains(o);
        bool now = (d.isTrigger || o.isTrigger) && !Related(d.transform, o.transform)
            && d._min.X <= o._max.X && d._max.X >= o._min.X
            && d._min.Y <= o._max.Y && d._max.Y >= o._min.Y
            && d._min.Z <= o._max.Z && d._max.Z >= o._min.Z
            && ShapeTests.Overlap(d, o);
        if (now == was) return;
        if (now) { d._contacts.Add(o); o._contacts.Add(d); }
        else { d._contacts.Remove(o); o._contacts.Remove(d); }
        _events.Add(new ContactEvent(d, o, now));
    }

    /// <summary>Parts of one object (the same object, or one under the other) never touch each other.</summary>
    private static bool Related(Transform a, Transform b)
    {
        if (a == b) return true;
        for (var t = a.parent; t != null; t = t.parent) if (t == b) return true;
        for (var t = b.parent; t != null; t = t.parent) if (t == a) return true;
        return false;
    }

    /// <summary>
    /// Tells <paramref name="self"/>'s object (and the mover object it belongs to, if another)
    /// that <paramref name="other"/> entered or left. Disabled components hear it too, so they
    /// can enable themselves in response.
    /// </summary>
    private void Deliver(Collider self, Collider other, bool enter)
    {
        var go = self.gameObject;
        if (go == null || go._destroyed || !go.activeInHierarchy) return;
        SendTo(go, other, enter);
        var body = BodyAbove(self.transform.parent);
        if (body != null && body != go && body.activeInHierarchy) SendTo(body, other, enter);
    }

    private void SendTo(GameObject go, Collider other, bool enter)
    {
        if (_rt.IsLeaving(go)) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp._destroyed || comp is Collider) continue;
            try
            {
                if (enter) comp.OnTriggerEnter(other);
                else comp.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                _rt.ReportException(ex, $"{comp.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")} on '{go.name}'");
            }
        }
    }

    /// <summary>
    /// Shows each vehicle and walker where it is <paramref name="lead"/> seconds after its last physics step,
    /// so motion looks even when frames and fixed steps do not line up.
    /// </summary>
    internal void ShowMovers(float lead)
    {
        for (int i = 0; i < _vehicles.Count; i++)
        {
            var v = _vehicles[i];
            if (!v._destroyed && v.isActiveAndEnabled) v.ShowAhead(lead);
        }
        for (int i = 0; i < _walkers.Count; i++)
        {
            var w = _walkers[i];
            if (!w._destroyed && w.isActiveAndEnabled) w.ShowAhead(lead);
        }
    }

    // ==== queries ===============================================================================

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider, trigger or solid,
    /// that contains the point; returns how many.
    /// </summary>
    public int QueryPoint(Vector3 point, List<Collider> results)
    {
        results.Clear();
        int qs = ++_stamp;
        if (_grid.TryGetValue(Key(CellOf(point.X), CellOf(point.Z)), out var cell))
            for (int i = 0; i < cell.Count; i++) { var c = cell[i]; if (!c._dynamic) PointCandidate(c, point, qs, results); }
        for (int i = 0; i < _oversized.Count; i++) PointCandidate(_oversized[i], point, qs, results);
        for (int i = 0; i < _dynamic.Count; i++) PointCandidate(_dynamic[i], point, qs, results);
        for (int i = 0; i < _pending.Count; i++) PointCandidate(_pending[i], point, qs, results);
        return results.Count;
    }

    private static void PointCandidate(Collider c, Vector3 p, int qs, List<Collider> results)
    {
        if (c._stamp == qs) return;
        c._stamp = qs;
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
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > _grid.Count)
        {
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
        if (len < 1e-9f || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        for (int i = 0; i < _viewObstacles.Count; i++)
        {
            var o = _viewObstacles[i];
            if (o._destroyed || !o.isActiveAndEnabled) continue;
            var t = o.transform;
            float scale = MathF.Abs(t.lossyScale.X);
            var spheres = o.spheres;
            for (int k = 0; k < spheres.Count; k++)
            {
                var sp = spheres[k];
                var c = t.TransformPoint(new Vector3(sp.X, sp.Y, sp.Z));
                float r = sp.W * scale;
                if (Vector3.DistanceSquared(origin, c) <= r * r) continue;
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
            var box = new Obb { Center = t.position + Vector3.UnitY * half.Y, AxisX = t.right, AxisY = Vector3.UnitY, AxisZ = t.forward, Half = half };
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
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, bool includeTriggers = false, GameObject ignore = null)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        if (float.IsInfinity(maxDistance)) maxDistance = 10_000f;
        var end = origin + dir * maxDistance;
        var mn = Vector3.Min(origin, end); var mx = Vector3.Max(origin, end);
        int qs = ++_stamp;
        hit.distance = float.MaxValue;
        int x0 = CellOf(mn.X), z0 = CellOf(mn.Z), x1 = CellOf(mx.X), z1 = CellOf(mx.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > _grid.Count)
        {
            for (int i = 0; i < _colliders.Count; i++) RayCandidate(_colliders[i], origin, dir, maxDistance, includeTriggers, ignore, mn, mx, qs, ref hit);
        }
        else
        {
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
        if (hit.collider == null) { hit = default; return false; }
        hit.point = origin + dir * hit.distance;
        return true;
    }

    private static void RayCandidate(Collider c, Vector3 o, Vector3 dir, float maxDist, bool triggers, GameObject ignore,
        Vector3 mn, Vector3 mx, int qs, ref RayHit best)
    {
        if (c._stamp == qs) return;
        c._stamp = qs;
        if ((c.isTrigger && !triggers) || c.vehiclesOnly || c.cameraOnly) return;
        if (ignore != null && c.transform.IsChildOf(ignore.transform)) return;
        c.EnsureShape();
        if (c._min.X > mx.X || c._max.X < mn.X || c._min.Y > mx.Y || c._max.Y < mn.Y || c._min.Z > mx.Z || c._max.Z < mn.Z) return;
        float limit = MathF.Min(maxDist, best.distance);
        bool ok; float d; Vector3 n;
        if (c is BoxCollider b) ok = ShapeTests.RayBox(b._obb, o, dir, limit, out d, out n);
        else { var s = (SphereCollider)c; ok = ShapeTests.RaySphere(s._worldCenter, s._worldRadius, o, dir, limit, out d, out n); }
        if (!ok || d > limit || d >= best.distance) return;
        best.distance = d; best.normal = n; best.collider = c;
    }

    // ==== solids on the ground plane ================================================================

    /// <summary>
    /// Pushes a circle (a walker's feet) at <paramref name="position"/> out of every solid it
    /// overlaps, in the XZ plane. Solids count when they reach above the mover's feet by more
    /// than <see cref="StepHeight"/> and start below its <paramref name="height"/>. Colliders on
    /// <paramref name="ignore"/> and under it are skipped. Returns whether anything pushed.
    /// </summary>
    public bool ResolveCircle(ref Vector3 position, float radius, GameObject ignore, float height = 1.8f) =>
        ResolveCircle(ref position, radius, ignore, height, out _);

    /// <inheritdoc cref="ResolveCircle(ref Vector3, float, GameObject, float)"/>
    /// <param name="normal">Direction of the total push (unit, y = 0), zero when nothing pushed.</param>
    public bool ResolveCircle(ref Vector3 position, float radius, GameObject ignore, float height, out Vector3 normal) =>
        Resolve(ref position, Footprint.Circle(new Vector2(position.X, position.Z), radius), ignore, height, out normal);

    /// <summary>
    /// Pushes an oriented rectangle (a vehicle's body seen from above: centre
    /// <paramref name="position"/>, heading <paramref name="forward"/>, half width and half
    /// length in <paramref name="halfExtents"/>) out of the solids and other vehicles it overlaps,
    /// along the smallest penetration. Same height rule and <paramref name="ignore"/> as
    /// <see cref="ResolveCircle(ref Vector3, float, GameObject, float)"/>.
    /// </summary>
    public bool ResolveBox(ref Vector3 position, Vector3 forward, Vector2 halfExtents, GameObject ignore, float height, out Vector3 normal)
    {
        var f = new Vector2(forward.X, forward.Z);
        if (f.LengthSquared() < 1e-10f) f = Vector2.UnitY;
        f = Vector2.Normalize(f);
        // U is the body's right (x) axis, V = perpendicular = forward.
        var right = new Vector2(f.Y, -f.X);
        return Resolve(ref position, Footprint.Rect(new Vector2(position.X, position.Z), right, halfExtents.X, halfExtents.Y), ignore, height, out normal);
    }

    /// <summary>Whether a circle at the position would overlap any solid (no push).</summary>
    public bool CheckCircle(Vector3 position, float radius, GameObject ignore = null, float height = 1.8f)
    {
        var fp = Footprint.Circle(new Vector2(position.X, position.Z), radius);
        GatherSolids(fp, position.Y, height, ignore, 0f);
        for (int i = 0; i < _footprints.Count; i++)
            if (Footprint.Penetration(fp, _footprints[i], out _)) return true;
        return false;
    }

    private bool Resolve(ref Vector3 position, Footprint fp, GameObject ignore, float height, out Vector3 normal)
    {
        normal = default;
        _pushers.Clear();
        GatherSolids(fp, position.Y, height, ignore, 0.5f);
        if (_footprints.Count == 0) return false;
        var start = fp.Center;
        bool any = false;
        // A few passes settle a mover wedged between two solids.
        for (int pass = 0; pass < 4; pass++)
        {
            bool moved = false;
            for (int i = 0; i < _footprints.Count; i++)
            {
                if (!Footprint.Penetration(fp, _footprints[i], out var push)) continue;
                if (push.LengthSquared() < 1e-12f) continue;
                fp.Center += push;
                moved = any = true;
                var owner = _footprintOwners[i];
                if (owner != null && !_pushers.Contains(owner)) _pushers.Add(owner);
            }
            if (!moved) break;
        }
        if (!any) return false;
        var total = fp.Center - start;
        position.X = fp.Center.X; position.Z = fp.Center.Y;
        float l = total.Length();
        normal = l > 1e-9f ? new Vector3(total.X / l, 0, total.Y / l) : Vector3.Zero;
        return true;
    }

    /// <summary>Collects the footprints of solids and vehicles near a mover's footprint into <see cref="_footprints"/>.</summary>
    private void GatherSolids(in Footprint fp, float feetY, float height, GameObject ignore, float margin)
    {
        _footprints.Clear();
        _footprintOwners.Clear();
        _footprintObjects.Clear();
        float reach = (fp.IsCircle ? fp.Radius : fp.HalfU + fp.HalfV) + margin;
        float minX = fp.Center.X - reach, maxX = fp.Center.X + reach, minZ = fp.Center.Y - reach, maxZ = fp.Center.Y + reach;
        float y0 = feetY + StepHeight, y1 = feetY + height;
        int qs = ++_stamp;
        int x0 = CellOf(minX), z0 = CellOf(minZ), x1 = CellOf(maxX), z1 = CellOf(maxZ);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (_grid.TryGetValue(Key(x, z), out var cell))
                    for (int i = 0; i < cell.Count; i++)
                    {
                        var c = cell[i];
                        if (!c._dynamic) SolidCandidate(c, minX, maxX, minZ, maxZ, y0, y1, ignore, qs);
                    }
        for (int i = 0; i < _oversized.Count; i++) SolidCandidate(_oversized[i], minX, maxX, minZ, maxZ, y0, y1, ignore, qs);
        for (int i = 0; i < _dynamic.Count; i++) SolidCandidate(_dynamic[i], minX, maxX, minZ, maxZ, y0, y1, ignore, qs);
        for (int i = 0; i < _pending.Count; i++) SolidCandidate(_pending[i], minX, maxX, minZ, maxZ, y0, y1, ignore, qs);
        for (int i = 0; i < _vehicles.Count; i++)
        {
            var v = _vehicles[i];
            if (v._destroyed || !v.gameObject.activeInHierarchy) continue;
            if (ignore != null && v.transform.IsChildOf(ignore.transform)) continue;
            var vp = v.transform.position;
            if (vp.Y + v.bodySize.Y <= y0 || vp.Y >= y1) continue;
            var vfp = v.Footprint();
            float vr = vfp.HalfU + vfp.HalfV;
            if (vfp.Center.X + vr < minX || vfp.Center.X - vr > maxX || vfp.Center.Y + vr < minZ || vfp.Center.Y - vr > maxZ) continue;
            _footprints.Add(vfp);
            _footprintObjects.Add(v.gameObject);
            _footprintOwners.Add(null);
        }
    }

    private void SolidCandidate(Collider c, float minX, float maxX, float minZ, float maxZ, float y0, float y1, GameObject ignore, int qs)
    {
        if (c._stamp == qs) return;
        c._stamp = qs;
        if (c.isTrigger || c.cameraOnly) return;
        c.EnsureShape();
        if (c._max.Y <= y0 || c._min.Y >= y1) return;
        if (c._min.X > maxX || c._max.X < minX || c._min.Z > maxZ || c._max.Z < minZ) return;
        if (ignore != null && c.transform.IsChildOf(ignore.transform)) return;
        _footprints.Add(c is BoxCollider b ? Footprint.OfBox(b._obb)
            : Footprint.Circle(new Vector2(((SphereCollider)c)._worldCenter.X, ((SphereCollider)c)._worldCenter.Z), ((SphereCollider)c)._worldRadius));
        _footprintOwners.Add(c);
        _footprintObjects.Add(c.gameObject);
    }

    /// <summary>
    /// What a vehicle or walker touches now, into <paramref name="results"/> (cleared first, each
    /// object once): the trigger volumes it is in, and the solids and other vehicles within
    /// <paramref name="margin"/> of its footprint that would block it — a mover kept out of a wall
    /// stands just clear of it, and the ground it stands on is not counted. Its own parts are left
    /// out. Returns how many; 0 for an object that is neither a vehicle nor a walker.
    /// </summary>
    public int Touching(GameObject mover, List<GameObject> results, float margin = 0.05f)
    {
        results.Clear();
        if (mover == null || mover._destroyed || !mover.activeInHierarchy) return 0;
        var p = mover.transform.position;
        Footprint fp; float height;
        var vehicle = mover.GetComponent<VehicleController>();
        var walker = vehicle == null ? mover.GetComponent<CharacterWalker>() : null;
        if (vehicle != null)
        {
            fp = vehicle.Footprint();
            fp.HalfU += margin; fp.HalfV += margin;
            height = vehicle.bodySize.Y;
        }
        else if (walker != null)
        {
            fp = Footprint.Circle(new Vector2(p.X, p.Z), walker.radius + margin);
            height = walker.height;
        }
        else return 0;

        GatherSolids(fp, p.Y, height, mover, 0f);
        for (int i = 0; i < _footprints.Count; i++)
            if (Footprint.Penetration(fp, _footprints[i], out _) && !results.Contains(_footprintObjects[i])) results.Add(_footprintObjects[i]);
        // Solids met by a trigger of the mover are left to the footprint test above, which knows the ground from a wall.
        foreach (var c in mover.GetComponentsInChildren<Collider>())
            for (int k = 0; k < c._contacts.Count; k++)
            {
                var o = c._contacts[k];
                if (!o.isTrigger || o.transform.IsChildOf(mover.transform)) continue;
                if (!results.Contains(o.gameObject)) results.Add(o.gameObject);
            }
        return results.Count;
    }

    // ==== navigation ==============================================================================

    /// <summary>The walkable grid for agents of this radius at this ground height, baked on first use and after solids change.</summary>
    internal NavGrid NavFor(float radius, float groundY, Vector3 a, Vector3 b)
    {
        int key = (int)MathF.Round(radius * 20f);
        if (!_navGrids.TryGetValue(key, out var g)) _navGrids[key] = g = new NavGrid(key / 20f);
        g.Ensure(this, groundY, a, b);
        return g;
    }

    /// <summary>Footprints of every solid that never moves, for baking navigation.</summary>
    internal void CollectStaticSolids(float y0, float y1, List<Footprint> into, out Vector2 min, out Vector2 max)
    {
        into.Clear();
        min = new Vector2(float.MaxValue); max = new Vector2(float.MinValue);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.isTrigger || c._dynamic || c.cameraOnly) continue;
            c.EnsureShape();
            if (c._max.Y <= y0 || c._min.Y >= y1) continue;
            Footprint fp;
            if (c is BoxCollider b) fp = Footprint.OfBox(b._obb);
            else { var s = (SphereCollider)c; fp = Footprint.Circle(new Vector2(s._worldCenter.X, s._worldCenter.Z), s._worldRadius); }
            into.Add(fp);
            min = Vector2.Min(min, new Vector2(c._min.X, c._min.Z));
            max = Vector2.Max(max, new Vector2(c._max.X, c._max.Z));
        }
    }
}

/// <summary>Marks a component that moves its object on its own (vehicles, walkers, agents).</summary>
internal interface IMoverBody { }
