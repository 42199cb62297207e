using System.Collections.Generic;
using System.Numerics;
using Responder.Engine;
using Responder.Game.Content;

namespace Responder.Game;

/// <summary>
/// The way to what the player must reach next, along the town's roads: it works out the current
/// goal from the level's state, keeps a shortest path to it (found again when the player strays
/// more than <see cref="StrayDistance"/> from it or the goal changes) and lays a line of flat
/// chevrons on the ground ahead of the player. Before the vehicle is entered, the parked vehicle
/// carries a marker of its own. Read-only views (<see cref="Goal"/>, <see cref="Path"/>,
/// <see cref="Ahead"/>) serve the state report and the minimap.
/// </summary>
public sealed class RouteGuide : Component, IRouteSource
{
    public const float StrayDistance = 8f;
    /// <summary>Metres between chevrons, and how many are laid at most.</summary>
    public const float ChevronSpacing = 5f;
    public const int ChevronCount = 16;
    /// <summary>How far short of the road's nearest point to a fire the route ends.</summary>
    public const float HoseStandOff = 15f;

    /// <summary>The guide of the level in play.</summary>
    public static RouteGuide? instance;

    /// <summary>Everything that hides the route: off with the play HUD, and in hose mode.</summary>
    public GameObject? hud;
    public GameObject?[] hoseCams = System.Array.Empty<GameObject?>();
    /// <summary>The pooled chevrons laid on the ground (each a flat mesh pointing along +z).</summary>
    public GameObject[] chevrons = System.Array.Empty<GameObject>();
    /// <summary>Floats over the parked vehicle while the route leads to it.</summary>
    public GameObject? vehicleMarker;
    /// <summary>Level 1's changing volume and the hospital's finish line (they may be switched off, so they are handed in).</summary>
    public ChangingClothes? clothes;
    public finishingBoundray? finish;

    static RouteGuide() => Runtime.RegisterStaticReset(() => instance = null);

    private RoadGraph _graph = TownRoads.Build();
    private readonly List<Vector3> _ahead = new(ChevronCount + 1);
    private readonly List<Vector3> _empty = new();
    // kept between plans, so finding the way again allocates nothing
    private readonly List<Vector3> _path = new();
    private float[] _arc = System.Array.Empty<float>();
    private int _segment;
    private RouteGoal? _goal;
    private Vector3 _goalPoint;
    private Vector3? _planned;
    private List<CickupPatient>? _pickUps;
    private bool _shown;
    private readonly Remaining _remaining;

    public RouteGuide() => _remaining = new Remaining(this);

    /// <summary>A view of the path from the player's segment on, without copying it every frame.</summary>
    private sealed class Remaining(RouteGuide guide) : IReadOnlyList<Vector3>
    {
        private int From => System.Math.Min(guide._path.Count, System.Math.Max(1, guide._segment));
        public int Count => guide._path.Count - From;
        public Vector3 this[int index] => guide._path[From + index];
        public IEnumerator<Vector3> GetEnumerator() { for (int i = 0; i < Count; i++) yield return this[i]; }
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>What the route leads to now, or null (nothing left to reach, or nobody in control).</summary>
    public RouteGoal? Goal => _goal;
    /// <summary>The place the goal is (where the route ends may be short of it, as for a fire).</summary>
    public Vector3? GoalPoint => _goal == null ? null : _goalPoint;
    /// <summary>The whole current path, the player's end first; empty without a goal.</summary>
    public IReadOnlyList<Vector3> Path => _goal == null ? _empty : _path;
    /// <summary>The chevrons' points now laid ahead of the player, nearest first; empty while the route is not shown.</summary>
    public IReadOnlyList<Vector3> Ahead => _shown ? _ahead : _empty;
    /// <summary>Whether the route is drawn now.</summary>
    public bool Shown => _shown;
    /// <summary>For the minimap: the path still ahead (from the end of the player's segment on), empty while the route is not shown.</summary>
    public IReadOnlyList<Vector3> RoutePoints => _shown && _goal != null ? _remaining : _empty;
    /// <summary>How many times a path has been found (the first one included).</summary>
    public int Plans { get; private set; }
    /// <summary>The graph the paths run on (a level may close edges of it).</summary>
    public RoadGraph Graph => _graph;

    public override void Awake()
    {
        instance = this;
        // room for the longest path there can be, so planning during play allocates nothing
        int most = _graph.PrepareSearch();
        _path.EnsureCapacity(most);
        if (_arc.Length < most) _arc = new float[most];
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void LateUpdate()
    {
        var handler = GamePlayHandler.instance;
        var body = handler != null ? StateSnapshot.PlayerBody(handler).body : null;
        if (handler == null || body == null || GameManager.instance == null)
        {
            _goal = null;
            Show(false, null);
            return;
        }
        var at = body.transform.position;
        Resolve(handler, at, out var vehicle);
        if (_goal == null) { Show(false, null); return; }

        bool moved = _planned is not Vector3 p || Vector3.DistanceSquared(p, _goalPoint) > 4f;
        if (moved || !Near(at)) Plan(at);
        Show(Visible(), vehicle);
    }

    // ---- the goal -------------------------------------------------------------------------------------

    private void Resolve(GamePlayHandler h, Vector3 at, out GameObject? vehicle)
    {
        vehicle = null;
        var cp = ChangePlatform.instance;
        int level = GameManager.instance.LevelSelected;
        bool inCar = cp != null && cp.InCar;
        RouteGoal? goal = null;
        Vector3 point = default;

        if (level == 1)
        {
            if (clothes == null || clothes.count == 0) { goal = RouteGoal.Lockers; point = TownLayout.LockerSpot.Position; }
        }
        else if (level <= 5 && level - 1 < h.GameLevels.Length)
        {
            var fire = NearestFire(h.GameLevels[level - 1].Fires, at);
            if (fire != null)
            {
                if (inCar) { goal = RouteGoal.Fire; point = fire.transform.position; }
                else if ((vehicle = ParkedFor(h, cp)) != null) { goal = RouteGoal.Vehicle; point = vehicle.transform.position; }
            }
            else if (level == 5 && EnemyScript.Instance != null && EnemyScript.Instance.currentState == EnemyStates.Idle)
            {
                var door = TownLayout.RescueDoorway;
                bool outside = at.Z > door.Z - 0.3f && Flat(at - door).Length() > 1.5f;
                goal = outside ? RouteGoal.Doors : RouteGoal.Person;
                point = outside ? door : TownLayout.RescueReachPoint;
            }
        }
        else if (level <= 10)
        {
            // A patient counts as aboard from the moment they are picked up (the loading takes a few
            // seconds, in which the player heads back to the vehicle) until the finish line takes them.
            int picked = 0;
            if (NextPickUp(h, level) is var _ && _pickUps != null) foreach (var pk in _pickUps) if (Live.Is(pk) && pk.Done) picked++;
            bool aboard = level != 6 && (h.finishingCheck || picked > (finish != null ? finish.PaitentCounter : 0));
            if (aboard)
            {
                if (inCar) { goal = level == 7 ? RouteGoal.Finish : RouteGoal.Hospital; point = TownLayout.HospitalFinishCenter; }
                else if ((vehicle = ParkedFor(h, cp)) != null) { goal = RouteGoal.Vehicle; point = vehicle.transform.position; }
            }
            else if (NextPickUp(h, level) is { } pick)
            {
                var patient = pick.transform.position;
                vehicle = inCar ? null : ParkedFor(h, cp);
                // Level 10's last call is answered by the fire fighter: until the ambulance has been
                // left there is nowhere to lead.
                bool rightCar = !inCar || (pick.Player != null && h.Player.Length > 1 && pick.Player == h.Player[1]) == InFireTruck(cp!);
                // On foot the vehicle comes first, unless it already stands by the patient.
                if (!rightCar) { }
                else if (vehicle != null && Flat(vehicle.transform.position - patient).Length() > 30f) { goal = RouteGoal.Vehicle; point = vehicle.transform.position; }
                else { vehicle = null; goal = RouteGoal.Patient; point = patient; }
            }
        }
        if (goal != RouteGoal.Vehicle) vehicle = null;
        if (goal != _goal) _planned = null;
        _goal = goal;
        _goalPoint = point;
    }

    private static GameObject? NearestFire(GameObject[] fires, Vector3 at)
    {
        // Untouched fires first: one that water has reached dies out by itself.
        GameObject? best = null;
        bool bestHit = true;
        float bestD = float.MaxValue;
        foreach (var f in fires)
        {
            if (!Live.Is(f) || !f.activeInHierarchy) continue;
            var d = f.GetComponent<ParticleSystemDestroyer>();
            bool hit = d != null && d.enabled;
            float dist = Vector3.DistanceSquared(f.transform.position, at);
            if (best == null || (bestHit && !hit) || (hit == bestHit && dist < bestD)) { best = f; bestHit = hit; bestD = dist; }
        }
        return best;
    }

    private CickupPatient? NextPickUp(GamePlayHandler h, int level)
    {
        if (_pickUps == null)
        {
            _pickUps = new List<CickupPatient>();
            var props = h.GameLevels[level - 1].LevelsProps;
            if (props != null)
                foreach (var c in props.transform.Children)
                    if (c.gameObject.GetComponent<CickupPatient>() is { } pick) _pickUps.Add(pick);
        }
        foreach (var p in _pickUps) if (Live.Is(p) && !p.Done) return p;
        return null;
    }

    /// <summary>The parked vehicle the walker now on foot can get into.</summary>
    private static GameObject? ParkedFor(GamePlayHandler h, ChangePlatform? cp)
    {
        if (cp == null) return null;
        bool fireFighter = h.Player.Length > 1 && Active(h.Player[1]);
        bool paramedic = h.Player.Length > 2 && Active(h.Player[2]);
        if (fireFighter) return Active(cp.DummyFireTruck) ? cp.DummyFireTruck : Active(cp.DummyFireTruck2) ? cp.DummyFireTruck2 : null;
        if (paramedic) return Active(cp.DummyAmbulanceTruck) ? cp.DummyAmbulanceTruck : Active(cp.DummyAmbulanceTruck2) ? cp.DummyAmbulanceTruck2 : null;
        return null;
    }

    private static bool InFireTruck(ChangePlatform cp) => Active(cp.PlayerFireFighterCar) || Active(cp.PlayerFireFighterCar2);

    private static bool Active(GameObject? go) => go != null && Live.Is(go) && go.activeInHierarchy;

    // ---- the path -------------------------------------------------------------------------------------

    private void Plan(Vector3 at)
    {
        _planned = _goalPoint;
        Plans++;
        var end = _goalPoint;
        // A fire is sprayed from the road: the route ends short of the road's nearest point to it,
        // where the hose reaches with the truck still facing it.
        bool fire = _goal == RouteGoal.Fire;
        if (fire) end = _graph.Nearest(_goalPoint, roadsOnly: true)?.point ?? _goalPoint;
        if (!_graph.Path(at, end, _path)) { _path.Add(Flat(at)); _path.Add(Flat(end)); }
        if (fire) Shorten(_path, HoseStandOff);
        if (_arc.Length < _path.Count) _arc = new float[System.Math.Max(_path.Count, 2 * _arc.Length)];
        _arc[0] = 0f;
        for (int i = 1; i < _path.Count; i++) _arc[i] = _arc[i - 1] + Vector3.Distance(_path[i - 1], _path[i]);
        _segment = 0;
    }

    private static void Shorten(List<Vector3> path, float metres)
    {
        while (path.Count > 1 && metres > 0f)
        {
            float seg = Vector3.Distance(path[^2], path[^1]);
            if (seg > metres) { path[^1] = Vector3.Lerp(path[^1], path[^2], metres / seg); return; }
            metres -= seg;
            path.RemoveAt(path.Count - 1);
        }
    }

    /// <summary>Finds where the player is along the path; false when they are further than the stray distance from it.</summary>
    private bool Near(Vector3 at)
    {
        if (_path.Count < 2) return Flat(at - (_path.Count == 1 ? _path[0] : at)).Length() <= StrayDistance;
        float best = float.MaxValue;
        int bestSeg = _segment;
        for (int i = System.Math.Max(1, _segment); i < _path.Count; i++)
        {
            float d = RoadGraph.DistanceToSegment(at, _path[i - 1], _path[i], out _);
            if (d < best - 0.01f) { best = d; bestSeg = i; }
        }
        _segment = bestSeg;
        return best <= StrayDistance;
    }

    /// <summary>Arc length of the player's nearest point on the current segment.</summary>
    private float Along(Vector3 at)
    {
        if (_path.Count < 2) return 0f;
        int i = System.Math.Max(1, _segment);
        RoadGraph.DistanceToSegment(at, _path[i - 1], _path[i], out var q);
        return _arc[i - 1] + Vector3.Distance(_path[i - 1], q);
    }

    private Vector3 PointAt(float s, out Vector3 direction)
    {
        int i = 1;
        while (i < _path.Count - 1 && _arc[i] < s) i++;
        var a = _path[i - 1]; var b = _path[i];
        float len = _arc[i] - _arc[i - 1];
        direction = len > 1e-4f ? (b - a) / len : Vector3.UnitZ;
        return len > 1e-4f ? Vector3.Lerp(a, b, System.Math.Clamp((s - _arc[i - 1]) / len, 0f, 1f)) : b;
    }

    // ---- drawing --------------------------------------------------------------------------------------

    private bool Visible()
    {
        if (Time.timeScale <= 0f) return false;
        if (hud != null && !hud.activeInHierarchy) return false;
        foreach (var cam in hoseCams) if (cam != null && cam.activeInHierarchy) return false;
        var handler = GamePlayHandler.instance;
        var timer = handler != null && Live.Is(handler.Timer) ? handler.Timer.GetComponent<TimerScript>() : null;
        return timer != null && timer.Started;
    }

    private void Show(bool on, GameObject? vehicle)
    {
        _ahead.Clear();
        int laid = 0;
        var body = GamePlayHandler.instance != null ? StateSnapshot.PlayerBody(GamePlayHandler.instance).body : null;
        if (on && _goal != null && _path.Count >= 2 && body != null)
        {
            float from = Along(body.transform.position), total = _arc[_path.Count - 1];
            for (int k = 1; k <= ChevronCount && laid < chevrons.Length; k++)
            {
                float s = from + ChevronSpacing * k;
                bool last = s >= total - 0.5f;
                if (last) s = total;
                if (s - from < 1f) break;
                var p = PointAt(s, out var dir);
                p.Y = GroundAt(p) + 0.04f;
                // Every other chevron is a point of the report, and so is the route's end.
                if (k % 2 == 0 || last) _ahead.Add(new Vector3(p.X, 0f, p.Z));
                var t = chevrons[laid++].transform;
                t.SetPositionAndRotation(p, MathX.Euler(0f, System.MathF.Atan2(dir.X, dir.Z) * MathX.Rad2Deg, 0f));
                if (last) break;
            }
        }
        for (int i = 0; i < chevrons.Length; i++)
        {
            bool want = i < laid;
            if (chevrons[i] != null && chevrons[i].activeSelf != want) chevrons[i].SetActive(want);
        }
        _shown = laid > 0;

        bool mark = on && vehicle != null;
        if (vehicleMarker != null)
        {
            if (vehicleMarker.activeSelf != mark) vehicleMarker.SetActive(mark);
            if (mark)
            {
                float t = Time.time;
                vehicleMarker.transform.SetPositionAndRotation(vehicle!.transform.position + new Vector3(0f, 3.7f + 0.2f * System.MathF.Sin(t * 3f), 0f),
                    MathX.Euler(0f, t * 90f % 360f, 0f));
            }
        }
    }

    /// <summary>The height of the surface under a ground point: road, paved yard, or the kerbed lots.</summary>
    public static float GroundAt(Vector3 p)
    {
        if (TownRoads.OnRoad(p)) return 0f;
        foreach (var r in TownPlan.Paved) if (r.Contains(p.X, p.Z)) return TownLayout.PavedTop;
        foreach (var r in TownPlan.Driveways) if (r.Contains(p.X, p.Z)) return TownLayout.PavedTop;
        return TownLayout.CurbTop;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
