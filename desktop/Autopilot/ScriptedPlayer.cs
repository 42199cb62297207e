using System.Numerics;
using Responder.Engine;
using Responder.Game;
using Responder.Game.Content;
using Responder.Game.Scenes.GamePlay;

namespace Responder.Desktop.Autopilot;

/// <summary>The driver could not do what it set out to do (a button missing, a place not reached in time).</summary>
public class AutopilotException : Exception
{
    public AutopilotException(string message) : base(message) { }
}

/// <summary>The caller's <see cref="ScriptedPlayer.Halt"/> asked the run to end (a benchmark has measured enough).</summary>
public sealed class AutopilotHalted : AutopilotException
{
    public AutopilotHalted() : base("halted by the caller") { }
}

/// <summary>
/// Plays a level through the real input path only: it holds the "Horizontal" and "Vertical" axes
/// and presses visible buttons by name, one frame at a time, reading the scene to decide. It
/// never moves an object or calls a component. Every frame goes through <see cref="Step"/>, so a
/// caller that draws or measures frames can wrap it.
/// </summary>
public sealed class ScriptedPlayer
{
    private readonly HeadlessHost _host;
    private readonly InputState _input;
    private readonly Action<string> _log;
    private readonly Action _frame;

    /// <param name="host">the game, standing in a level</param>
    /// <param name="log">where the driver's narration goes (null: nowhere)</param>
    /// <param name="frame">runs one frame; null steps the host</param>
    public ScriptedPlayer(HeadlessHost host, Action<string> log = null, Action frame = null)
    {
        _host = host;
        _input = host.Runtime.Input;
        _log = log;
        _frame = frame ?? (() => host.Step());
    }

    public HeadlessHost Host => _host;
    public Runtime Runtime => _host.Runtime;

    /// <summary>Asked before every frame; when it says yes the run ends with <see cref="AutopilotHalted"/>.</summary>
    public Func<bool> Halt { get; set; }

    /// <summary>Runs one frame (or several) with the axes as they are held now.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (Halt != null && Halt()) { Release(); throw new AutopilotHalted(); }
            if (Runtime.HasQuit) throw new AutopilotException("the game has quit");
            _frame();
        }
    }

    /// <summary>Fails the run: the axes are let go and the reason is thrown.</summary>
    public void Fail(string why)
    {
        Release();
        throw new AutopilotException(why);
    }

    public void Check(bool condition, string why)
    {
        if (!condition) Fail(why);
    }

    private static readonly string[] Walkers = { "CasualPlayer", "FireFitgherPlayer Instance", "HospitalPlayer Instance" };

    /// <summary>The character on foot now, or null.</summary>
    public Transform Walker
    {
        get { foreach (var n in Walkers) { var go = GameObject.Find(n); if (go != null) return go.transform; } return null; }
    }

    /// <summary>The vehicle being driven now, or null.</summary>
    public VehicleController Vehicle
    {
        get { foreach (var n in GamePlayMechanics.DrivableNames) { var go = GameObject.Find(n); if (go != null) return go.GetComponent<VehicleController>(); } return null; }
    }

    public float TimeLeft => GamePlayHandler.instance?.Timer?.GetComponent<TimerScript>()?.timeLeft ?? -1f;

    /// <summary>Real seconds since the run began (goes on while the game is paused, so deadlines always come).</summary>
    private double Now => Runtime.Time.unscaledTime;

    public void Say(string text)
    {
        if (_log != null) _log($"[{Runtime.Time.time,6:0.0}s, {TimeLeft,4:0} left] {text}");
    }

    private void Axes(float h, float v)
    {
        _input.SetAxisOverride("Horizontal", h);
        _input.SetAxisOverride("Vertical", v);
    }

    public void Release()
    {
        _input.SetAxisOverride("Horizontal", null);
        _input.SetAxisOverride("Vertical", null);
    }

    /// <summary>
    /// Clicks a visible button the way a pointer does (press, release) and steps the two frames
    /// that takes; fails the run when no such button can be clicked now.
    /// </summary>
    public void Press(string button)
    {
        Say("press " + button);
        var b = Runtime.UI.FindClickableButton(button);
        if (b == null) Fail($"no clickable button '{button}' in '{Runtime.Scenes.Active.name}'; clickable: {string.Join(", ", Runtime.UI.ClickableButtons())}");
        Runtime.UI.PressAndRelease(b);
        Step(2);
    }

    /// <summary>Whether a button is visible and clickable now.</summary>
    public bool CanPress(string button) => Runtime.UI.FindClickableButton(button) != null;

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after <paramref name="seconds"/> of game time.</summary>
    public void Until(Func<bool> done, double seconds, string what)
    {
        double end = Now + seconds;
        while (!done())
        {
            if (Now > end) Fail($"{what}: not done within {seconds} s (time left {TimeLeft})");
            Step();
        }
    }

    /// <summary>Steps frames for <paramref name="seconds"/> of real (clock) time.</summary>
    public void Wait(double seconds)
    {
        double end = _host.Clock.Now + seconds - 1e-9;
        while (_host.Clock.Now < end) Step();
    }

    /// <summary>Runs through the opening cut-scene until the player has control, and two frames more.</summary>
    public void SkipOpening()
    {
        Until(() => GamePlayHandler.instance?.PlayerControlUi != null && GamePlayHandler.instance.PlayerControlUi.activeInHierarchy, 20, "play beginning");
        Step(2);
    }

    // ---- on foot ------------------------------------------------------------------------------------

    /// <summary>Walks through the points in order, turning with the stick and walking where it faces.</summary>
    public void WalkTo(params Vector3[] points)
    {
        foreach (var p in points) WalkTo(p, 0.6f, 40);
        Release();
        Step();
    }

    /// <summary>Walks toward <paramref name="target"/> until within <paramref name="within"/> m, or until <paramref name="stop"/> holds.</summary>
    public void WalkTo(Vector3 target, float within, double seconds, Func<bool> stop = null)
    {
        double end = Now + seconds;
        while (true)
        {
            if (stop != null && stop()) break;
            var w = Walker;
            Check(w != null, "nobody is on foot");
            var d = target - w.position;
            d.Y = 0f;
            if (d.Length() <= within) break;
            if (Now > end) Fail($"could not walk to {target} (at {w.position}, time left {TimeLeft})");
            // Turn toward the point with the sideways stick, walking on only once roughly facing it.
            var f = w.forward;
            float angle = MathX.DeltaAngle(MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg, MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg);
            float a = MathF.Abs(angle);
            Axes(Math.Clamp(angle / 20f, -1f, 1f), a < 45f ? 1f : a < 90f ? 0.35f : 0f);
            Step();
        }
        Release();
    }

    // ---- driving --------------------------------------------------------------------------------------

    private readonly RoadGraph _roads = TownRoads.Build();

    /// <summary>Drives along the town's roads to <paramref name="goal"/> and stops there.</summary>
    /// <param name="via">a crossroads to pass on the way, where two ways are equally short and one ends in a tight turn</param>
    public void DriveTo(Vector3 goal, double seconds = 90, float within = 2.5f, Func<bool> stop = null, Vector3? via = null)
    {
        var start = Vehicle.transform.position;
        // A vehicle in a bay or on a forecourt leaves along the bay's own link to the road.
        var route = Leg(start, via ?? goal);
        if (via is Vector3 v) route.AddRange(Leg(v, goal).Skip(1));
        Drive(route, seconds, within, stop);
    }

    private List<Vector3> Leg(Vector3 a, Vector3 b) =>
        _roads.Path(a, b) ?? new List<Vector3> { a with { Y = 0f }, b with { Y = 0f } };

    /// <summary>Follows the points in order with a pursuit steering law, slowing for corners, and stops at the last.</summary>
    public void Drive(List<Vector3> route, double seconds = 90, float within = 2.5f, Func<bool> stop = null)
    {
        Say("drive " + string.Join(" > ", route.Select(p => $"({p.X:0},{p.Z:0})")));
        double end = Now + seconds;
        int next = 0;
        float stuck = 0f, reverseFor = 0f;
        while (true)
        {
            if (stop != null && stop()) { Release(); Say("arrived"); return; }
            var car = Vehicle;
            Check(car != null, "nobody is driving");
            var pos = car.transform.position; pos.Y = 0f;
            var fwd = car.transform.forward; fwd.Y = 0f; fwd = Vector3.Normalize(fwd);
            bool last = next == route.Count - 1;
            var target = route[next];
            float dist = Vector3.Distance(pos, target);
            var toT = target - pos;
            if (!last && (dist < 6f || (dist < 12f && Vector3.Dot(toT, fwd) < 0f))) { next++; continue; }
            if (last && dist < within && MathF.Abs(car.Speed) < 0.4f) break;
            if (Now > end) Fail($"could not drive to {route[^1]} (at {pos}, time left {TimeLeft})");

            // Aim at a point a little ahead along the route.
            var aim = target;
            var to = aim - pos;
            float angle = MathX.DeltaAngle(MathF.Atan2(fwd.X, fwd.Z) * MathX.Rad2Deg, MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg);
            float steer = Math.Clamp(angle / 22f, -1f, 1f);

            // Speed: slow for the corner at the next point, stop at the last.
            float remaining = dist;
            float cornerSpeed = last ? 0f : 7f;
            if (!last && next + 1 < route.Count)
            {
                var a = Vector3.Normalize(route[next] - pos);
                var b = Vector3.Normalize(route[next + 1] - route[next]);
                if (Vector3.Dot(a, b) > 0.9f) cornerSpeed = 14f;
            }
            float want = MathF.Min(car.maxSpeed * 0.9f, MathF.Sqrt(cornerSpeed * cornerSpeed + 2f * 5f * MathF.Max(0f, remaining - (last ? 1.5f : 4f))));
            // A short last leg after a corner: slow enough on the way in to stop at its end.
            float toEnd = dist;
            for (int i = next + 1; i < route.Count; i++) toEnd += Vector3.Distance(route[i - 1], route[i]);
            want = MathF.Min(want, MathF.Sqrt(2f * 4f * MathF.Max(0f, toEnd - 1.5f)) + (last ? 0f : 2f));
            if (MathF.Abs(angle) > 60f) want = MathF.Min(want, 5f);
            // A point inside the turning circle: swing round in reverse first.
            if (MathF.Abs(angle) > 100f && dist < 16f) { want = -4f; steer = -MathF.Sign(angle); }
            float throttle = Math.Clamp((want - car.Speed) * 0.5f, -1f, 1f);
            if (want < 0f) throttle = car.Speed > 0.5f ? -1f : -0.8f;
            if (last && dist < within) throttle = car.Speed > 0.2f ? -1f : 0f;

            // Unstick: back off with the wheels turned the other way.
            if (car.Blocked && MathF.Abs(car.Speed) < 0.5f && throttle > 0f) stuck += Runtime.Time.deltaTime; else stuck = 0f;
            if (stuck > 0.8f) { reverseFor = 1.2f; stuck = 0f; Say($"stuck at ({pos.X:0.0},{pos.Z:0.0}) heading for ({target.X:0},{target.Z:0}); backing off"); }
            if (reverseFor > 0f) { reverseFor -= Runtime.Time.deltaTime; throttle = -1f; steer = -steer; }

            Axes(steer, throttle);
            Step();
        }
        Release();
        Step();
        Say($"stopped at ({Vehicle.transform.position.X:0.0},{Vehicle.transform.position.Z:0.0})");
    }

    // ---- the hose ----------------------------------------------------------------------------------------

    /// <summary>
    /// In hose mode: aims at each fire with the stick (yaw by the sideways deflection, pitch solved
    /// for the jet's arc), sprays, and holds on until that fire is gone.
    /// </summary>
    public void HoseDown(IEnumerable<GameObject> fires, double secondsPerFire = 25)
    {
        var hose = Component.FindObjectOfType<HoseController>();
        Check(hose != null && hose.enabled, "not in hose mode");
        var nozzle = hose.transform;
        bool spraying = false;
        foreach (var fire in fires)
        {
            if (!Live.Is(fire)) continue;
            var centre = fire.transform.position + new Vector3(0f, 1f, 0f);
            float yaw = MathF.Atan2(centre.X - nozzle.position.X, centre.Z - nozzle.position.Z) * MathX.Rad2Deg;
            float h = Math.Clamp(MathX.DeltaAngle(hose.BaseYaw, yaw) / 60f, -1f, 1f);
            float pitch = SolvePitch(nozzle.position, centre);
            float v = Math.Clamp(pitch / 60f, -1f, 1f);
            Say($"aim at {fire.name}: yaw {yaw:0} (h {h:0.00}), pitch {pitch:0.0} (v {v:0.00})");
            Axes(h, v);
            Wait(1.0);
            if (!spraying) { Press("WaterOnOff"); spraying = true; }
            Until(() => !Live.Is(fire) || !fire.activeInHierarchy || fire.GetComponent<ParticleSystemDestroyer>().enabled, secondsPerFire, "water reaching " + fire.name);
            Say(fire.name + " is hit");
        }
        Release();
    }

    /// <summary>The pitch (degrees, up positive, within the hose's −21…14) whose jet passes nearest the target.</summary>
    public static float SolvePitch(Vector3 from, Vector3 target)
    {
        float speed = 22.5f, g = 9.81f * 0.32f;
        float dx = new Vector2(target.X - from.X, target.Z - from.Z).Length();
        float best = 0f, bestErr = float.MaxValue;
        for (float p = -21f; p <= 14.5f; p += 0.25f)
        {
            float r = p * MathX.Deg2Rad;
            float vx = speed * MathF.Cos(r), vy = speed * MathF.Sin(r);
            float t = dx / vx;
            float y = from.Y + vy * t - 0.5f * g * t * t;
            float err = MathF.Abs(y - target.Y);
            if (err < bestErr) { bestErr = err; best = p; }
        }
        return best;
    }
}
