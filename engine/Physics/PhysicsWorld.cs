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
    public readonly GameObject? gameObject => collider?.gameObject;
    public readonly Transform? transform => collider?.transform;
}

/// <summary>
/// Colliders, trigger contacts and the ground-plane queries movers use. Colliders are kept in a
/// uniform XZ grid of <see cref="CellSize"/> m cells over their bounds; colliders that never move
/// are indexed once. Each fixed step only colliders that moved (or were just enabled) are tested
/// for new or ended trigger contacts.
/// </summary>
public sealed partial class PhysicsWorld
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
    private readonly List<Collider?> _footprintOwners = new();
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
    public event Action<Knockable>? Knocked;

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
        // a vehicle or walker switched on mid-level for the first time joins these
        _vehicles.EnsureCapacity(_vehicles.Count + 16);
        _walkers.EnsureCapacity(_walkers.Count + 16);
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

    private static bool HasMoverInParents(Transform? t)
    {
        for (; t != null; t = t.parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++) if (comps[i] is IMoverBody) return true;
        }
        return false;
    }

    private static GameObject? BodyAbove(Transform? t)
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

    private const int MoverRoom = 4;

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
                // scenery leaves room in its cells for the movers that pass through, so a vehicle
                // driving into a crowded cell does not grow its list in the middle of play
                if (!c._dynamic) cell.EnsureCapacity(cell.Count + 1 + MoverRoom);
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
}

/// <summary>Marks a component that moves its object on its own (vehicles, walkers, agents).</summary>
internal interface IMoverBody { }
