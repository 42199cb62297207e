#nullable enable
using System.Numerics;
using Responder.Engine;
using Responder.Game;

namespace Responder.Desktop.Autopilot;

/// <summary>
/// A driver that knows no town: each frame it reads the state report as a player reads the screen
/// (where it is and faces, the route drawn ahead, the goal, the mode, the buttons, the markers, the
/// fires) and answers a reaction delay later, through the axes and the buttons only. It follows the
/// chevrons, gets in and out where the goal asks, and sweeps the hose until every fire has been hit.
/// </summary>
public sealed class RouteFollower
{
    /// <summary>Seconds between what the driver sees and what its hands do.</summary>
    public const double ReactionDelay = 0.25;

    private readonly Runtime _rt;
    private readonly Queue<StateSnapshot> _seen = new();
    private readonly Action<string>? _log;
    private double _busyUntil;
    private float _stuck, _reverseFor;
    private float _sweep;
    private int _sweepPass;
    private List<Vector2> _lastRoute = new();

    public RouteFollower(Runtime runtime, Action<string>? log = null)
    {
        _rt = runtime;
        _log = log;
    }

    /// <summary>Buttons pressed so far, in order (for the narration and the benchmark).</summary>
    public List<string> Pressed { get; } = new();

    /// <summary>Looks at the game now and acts on what it saw a reaction delay ago; call once between frames.</summary>
    public void Act()
    {
        var now = StateSnapshot.Take(_rt);
        _seen.Enqueue(now);
        StateSnapshot? s = null;
        while (_seen.Count > 0 && now.T - _seen.Peek().T >= ReactionDelay - 1e-6) s = _seen.Dequeue();
        if (s == null || now.T < _busyUntil) return;
        if (s.Route is { Count: > 0 }) _lastRoute = s.Route;

        switch (s.Mode)
        {
            case StateSnapshot.Foot: OnFoot(s); break;
            case StateSnapshot.Truck:
            case StateSnapshot.Ambulance: Driving(s); break;
            case StateSnapshot.Hose: Hose(s); break;
            default: Axes(0f, 0f); break;
        }
    }

    /// <summary>Lets go of the stick.</summary>
    public void Release()
    {
        _rt.Input.SetAxisOverride("Horizontal", null);
        _rt.Input.SetAxisOverride("Vertical", null);
    }

    private void Axes(float h, float v)
    {
        _rt.Input.SetAxisOverride("Horizontal", h);
        _rt.Input.SetAxisOverride("Vertical", v);
    }

    /// <summary>Clicks a button the report listed, if it can still be clicked now.</summary>
    private bool Press(StateSnapshot s, string name)
    {
        if (!s.Buttons.Contains(name)) return false;
        var b = _rt.UI.FindClickableButton(name);
        if (b == null) return false;
        Axes(0f, 0f);
        _rt.UI.PressAndRelease(b);
        Pressed.Add(name);
        _log?.Invoke($"[{s.T,6:0.0}s] press {name} (goal {s.Goal ?? "none"})");
        // A click takes a moment; the next look comes after it has landed.
        _busyUntil = _rt.Clock.Now + 0.1;
        _seen.Clear();
        return true;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector2 Forward(float headingDeg)
    {
        float r = headingDeg * MathX.Deg2Rad;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>Length of the route from <paramref name="at"/> over its points, when its end is in view (fewer than 8 points); else null.</summary>
    private static float? ToEnd(Vector2 at, List<Vector2> route)
    {
        if (route.Count == 0 || route.Count >= 8) return route.Count == 0 ? 0f : null;
        float d = Vector2.Distance(at, route[0]);
        for (int i = 1; i < route.Count; i++) d += Vector2.Distance(route[i - 1], route[i]);
        return d;
    }

    /// <summary>The point <paramref name="ahead"/> metres along the route from <paramref name="at"/>.</summary>
    private static Vector2 Lookahead(Vector2 at, List<Vector2> route, float ahead)
    {
        var prev = at;
        foreach (var p in route)
        {
            float seg = Vector2.Distance(prev, p);
            if (seg >= ahead) return Vector2.Lerp(prev, p, ahead / seg);
            ahead -= seg;
            prev = p;
        }
        return prev;
    }

    // ---- on foot --------------------------------------------------------------------------------------

    private void OnFoot(StateSnapshot s)
    {
        if (s.Goal == "vehicle" && (Press(s, "FireFighterPlayerToCar") || Press(s, "HospitalPlayerToCar"))) return;
        if (s.Goal == "lockers" && Press(s, "ChangeCharacter")) return;
        if (s.Goal == null || s.Pos is not Vector3 pos3 || s.Heading is not float heading) { Axes(0f, 0f); return; }
        var pos = Flat(pos3);
        // Near the end the line runs out: walk on to where it ended.
        var route = s.Route is { Count: > 0 } ? s.Route : _lastRoute;
        if (route.Count == 0) { Axes(0f, 0f); return; }
        var aim = Lookahead(pos, route, 2.5f);
        var d = aim - pos;
        if (d.LengthSquared() < 0.04f) { Axes(0f, 0f); return; }
        d = Vector2.Normalize(d);
        // The camera stands behind the walker: the stick is read as seen from behind them.
        var fwd = Forward(heading);
        var right = new Vector2(fwd.Y, -fwd.X);
        Axes(Vector2.Dot(d, right), Vector2.Dot(d, fwd));
    }

    // ---- driving --------------------------------------------------------------------------------------

    private void Driving(StateSnapshot s)
    {
        if (s.Pos is not Vector3 pos3 || s.Heading is not float heading || s.Speed is not float speed) return;
        var fwd = Forward(heading);
        // What a driver does without thinking: allows for how far the vehicle goes while reacting.
        var pos = Flat(pos3) + fwd * speed * (float)ReactionDelay;
        var route = s.Route ?? new List<Vector2>();
        float? toEnd = ToEnd(pos, route);
        bool onFootGoal = s.Goal is "patient" or "doors" or "person" or "lockers";

        if (_nudgeFor > 0f)
        {
            // The jet could not reach a fire from where the line ended: edge toward the marker and try again.
            _nudgeFor -= _rt.Time.unscaledDeltaTime;
            float turn = 0f;
            if (s.Markers is { Count: > 0 } marks)
            {
                var toMark = new Vector2(marks[0].Target.X, marks[0].Target.Z) - pos;
                turn = Math.Clamp(MathX.DeltaAngle(heading, MathF.Atan2(toMark.X, toMark.Y) * MathX.Rad2Deg) / 22f, -1f, 1f);
            }
            Axes(turn, _nudgeFor > 0f ? 0.6f : -1f);
            return;
        }
        if (s.Goal == "fire" && (toEnd ?? 99f) < 3f && MathF.Abs(speed) < 0.6f)
        {
            if (Press(s, "ActiveWaterHouseController")) { _sweep = -1f; _sweepPass = 0; _waterOn = false; }
            return;
        }
        if (onFootGoal && (toEnd ?? 99f) < 18f)
        {
            // Close enough to walk: stop and get out.
            if (MathF.Abs(speed) < 0.5f) { if (Press(s, "Exit Hospital Button") || Press(s, "Exit FireCarButton")) return; }
            Axes(0f, speed > 0.2f ? -1f : speed < -0.2f ? 1f : 0f);
            return;
        }
        if (s.Goal == null || route.Count == 0) { Axes(0f, speed > 0.2f ? -1f : 0f); return; }

        float look = Math.Clamp(MathF.Abs(speed) * 0.7f, 5f, 12f);
        var aim = Lookahead(pos, route, look);
        var to = aim - pos;
        float angle = MathX.DeltaAngle(heading, MathF.Atan2(to.X, to.Y) * MathX.Rad2Deg);
        float steer = Math.Clamp(angle / 22f, -1f, 1f);

        // Speed: slow for a sharp bend seen ahead, and for the end of the line.
        float want = 17f;
        var prev = pos;
        float along = 0f;
        for (int i = 0; i + 1 < route.Count && along < 45f; i++)
        {
            along += Vector2.Distance(prev, route[i]);
            var a = route[i] - prev; var b = route[i + 1] - route[i];
            if (a.LengthSquared() > 0.01f && b.LengthSquared() > 0.01f && Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b)) < 0.7f)
                want = MathF.Min(want, MathF.Sqrt(6.5f * 6.5f + 2f * 4f * MathF.Max(0f, along - 5f)));
            prev = route[i];
        }
        bool arriving = s.Goal is "fire";
        if (toEnd is float end && arriving) want = MathF.Min(want, MathF.Sqrt(2f * 3.5f * MathF.Max(0f, end - 1.5f)));
        if (toEnd is float end2 && !arriving) want = MathF.Min(want, MathF.Max(4f, MathF.Sqrt(2f * 3.5f * end2)));
        if (MathF.Abs(angle) > 60f) want = MathF.Min(want, 4f);
        float throttle = Math.Clamp((want - speed) * 0.5f, -1f, 1f);
        // Facing away from a point close by: swing round in reverse first.
        if (MathF.Abs(angle) > 100f && to.Length() < 14f) { throttle = speed > 0.5f ? -1f : -0.8f; steer = -MathF.Sign(angle); }

        float dt = _rt.Time.unscaledDeltaTime;
        if (MathF.Abs(speed) < 0.4f && throttle > 0.3f) _stuck += dt; else _stuck = 0f;
        if (_stuck > 1.2f) { _reverseFor = 1.2f; _stuck = 0f; _log?.Invoke($"[{s.T,6:0.0}s] stuck at ({pos.X:0.0},{pos.Y:0.0}); backing off"); }
        if (_reverseFor > 0f) { _reverseFor -= dt; throttle = -1f; steer = -steer; }
        Axes(steer, throttle);
    }

    // ---- the hose -------------------------------------------------------------------------------------

    private static readonly float[] Pitches = { -0.12f, -0.04f, 0.04f, -0.2f, 0.12f, -0.28f };

    private void Hose(StateSnapshot s)
    {
        var fires = s.Fires ?? new List<float>();
        bool allHit = fires.TrueForAll(f => f < 1f);
        if (allHit || s.Goal != "fire")
        {
            // Every fire is burning down by itself: water off is not needed, back to driving when there is more to do.
            if (s.Goal != "fire" && s.Goal != null) { if (!Press(s, "Deactivate1stHose")) Press(s, "Deactivate2ndHous"); }
            else Axes(0f, 0f);
            return;
        }
        int unhit = fires.FindAll(f => f >= 1f).Count;
        if (!_waterOn && Press(s, "WaterOnOff")) { _waterOn = true; _unhit = unhit; _progressPass = _sweepPass; return; }
        if (unhit < _unhit) { _unhit = unhit; _progressPass = _sweepPass; }
        // A whole sweep at every pitch and no new fire reached: this spot cannot reach the rest.
        if (_sweepPass - _progressPass >= Pitches.Length)
        {
            if (Press(s, "Deactivate1stHose") || Press(s, "Deactivate2ndHous")) _nudgeFor = 1.8f;
            return;
        }
        // Sweep the jet from side to side, a pitch per pass, until every fire has been reached.
        float dt = _rt.Time.unscaledDeltaTime;
        _sweep += dt * 0.55f * (_sweepPass % 2 == 0 ? 1f : -1f);
        if (_sweep > 1f || _sweep < -1f) { _sweep = Math.Clamp(_sweep, -1f, 1f); _sweepPass++; }
        Axes(_sweep, Pitches[_sweepPass % Pitches.Length]);
    }

    private bool _waterOn;
    private int _unhit, _progressPass;
    private float _nudgeFor;
}
