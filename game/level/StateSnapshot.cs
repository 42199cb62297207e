using System.Collections.Generic;
using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>One objective marker as the player sees it.</summary>
/// <param name="Target">The point the marker points at (metres).</param>
/// <param name="Distance">The whole metres its text shows.</param>
/// <param name="Screen">Where it sits in the 1280×720 reference screen (top-left origin), or null while it is hidden.</param>
public sealed record MarkerState(Vector3 Target, long Distance, Vector2? Screen);

/// <summary>
/// What the player meets at one moment, read from the running game for tools and scripts: where the
/// player is and faces, what the markers, clock and fires show, what is touched and what can be
/// pressed. Fields that do not apply (outside a level, nobody in control) are null.
/// </summary>
public sealed class StateSnapshot
{
    /// <summary>The player modes, as the report names them.</summary>
    public const string Foot = "foot", Truck = "truck", Ambulance = "ambulance", Hose = "hose", None = "none";

    /// <summary>Seconds of the engine's real-time clock.</summary>
    public double T { get; init; }
    public string Scene { get; init; } = "";
    /// <summary>The level in play, or null outside "GamePlay".</summary>
    public int? Level { get; init; }
    public string Mode { get; init; } = None;
    /// <summary>The vehicle when driving (or at the hose), the walker on foot; null in mode none.</summary>
    public Vector3? Pos { get; init; }
    /// <summary>Degrees in [0, 360): 0 facing +z, growing as the player turns right.</summary>
    public float? Heading { get; init; }
    /// <summary>m/s along the heading, negative in reverse.</summary>
    public float? Speed { get; init; }
    /// <summary>Every marker enabled now, in the order they were made; null outside a level.</summary>
    public List<MarkerState>? Markers { get; init; }
    /// <summary>Seconds on the level clock, or null while no clock counts.</summary>
    public float? TimeLeft { get; init; }
    /// <summary>Per fire of the level, in the level's order: 1 untouched … 0 out; null outside a level.</summary>
    public List<float>? Fires { get; init; }
    /// <summary>Names of what the player's vehicle or walker touches; null in mode none.</summary>
    public List<string>? Contacts { get; init; }
    /// <summary>The buttons a click would press now, front first.</summary>
    public List<string> Buttons { get; init; } = new();
    /// <summary>What the route leads to now ("vehicle", "fire" … as <see cref="RouteGoals.Name"/> says), or null.</summary>
    public string? Goal { get; init; }
    /// <summary>The points of the route drawn ahead of the player (ground plane), nearest first; empty while none is drawn, null outside a level.</summary>
    public List<Vector2>? Route { get; init; }

    /// <summary>Reads the state of <paramref name="rt"/> between two frames.</summary>
    public static StateSnapshot Take(Runtime rt)
    {
        string scene = rt.Scenes.Active.name;
        var buttons = rt.UI.ClickableButtons();
        var handler = GamePlayHandler.instance;
        var gm = GameManager.instance;
        bool inLevel = scene == "GamePlay" && Live.Is(handler) && gm != null;
        if (!inLevel || gm == null)
            return new StateSnapshot { T = rt.Clock.Now, Scene = scene, Buttons = buttons };

        var (mode, body) = PlayerBody(handler);
        var guide = Live.Is(RouteGuide.instance) ? RouteGuide.instance : null;
        Vector3? pos = null; float? heading = null, speed = null; List<string>? contacts = null;
        if (body != null)
        {
            var t = body.transform;
            pos = t.position;
            var f = t.forward;
            heading = HeadingOf(f);
            var car = body.GetComponent<VehicleController>();
            if (car != null) speed = car.Speed;
            else
            {
                var w = body.GetComponent<CharacterWalker>();
                var flat = new Vector3(f.X, 0f, f.Z);
                speed = w != null && flat.LengthSquared() > 1e-8f ? Vector3.Dot(w.Velocity, Vector3.Normalize(flat)) : 0f;
            }
            contacts = new List<string>();
            var touched = new List<GameObject>();
            rt.Physics.Touching(body, touched);
            foreach (var go in touched) if (!contacts.Contains(go.name)) contacts.Add(go.name);
            contacts.Sort(System.StringComparer.Ordinal);
        }

        return new StateSnapshot
        {
            T = rt.Clock.Now, Scene = scene, Level = gm.LevelSelected,
            Mode = mode, Pos = pos, Heading = heading, Speed = speed,
            Markers = MarkersNow(), TimeLeft = Clock(handler), Fires = FiresOf(handler),
            Contacts = contacts, Buttons = buttons,
            Goal = guide?.Goal is RouteGoal g ? RouteGoals.Name(g) : null, Route = RouteAhead(guide),
        };
    }

    private static List<Vector2> RouteAhead(RouteGuide? guide)
    {
        var list = new List<Vector2>();
        if (guide != null) foreach (var p in guide.Ahead) list.Add(new Vector2(p.X, p.Z));
        return list;
    }

    /// <summary>0 facing +z, growing toward +x (the way a right turn goes), in [0, 360).</summary>
    public static float HeadingOf(Vector3 forward)
    {
        float deg = System.MathF.Atan2(forward.X, forward.Z) * MathX.Rad2Deg;
        if (deg < 0f) deg += 360f;
        return deg >= 360f ? 0f : deg;
    }

    /// <summary>The mode and the object that carries the player: the vehicle in use, or the walker.</summary>
    internal static (string mode, GameObject? body) PlayerBody(GamePlayHandler handler)
    {
        var cp = ChangePlatform.instance;
        if (cp != null && cp.InCar)
        {
            if (Active(cp.PlayerFireFighterCar))
                return (HoseOn(cp.waterhose) ? Hose : Truck, cp.PlayerFireFighterCar);
            if (Active(cp.PlayerFireFighterCar2))
                return (HoseOn(cp.waterhose2) ? Hose : Truck, cp.PlayerFireFighterCar2);
            if (Active(cp.PlayerHospitalCar)) return (Ambulance, cp.PlayerHospitalCar);
            if (Active(cp.PlayerHospitalCar2)) return (Ambulance, cp.PlayerHospitalCar2);
        }
        // On foot once a character is placed (the opening cut-scene has none yet).
        foreach (var p in handler.Player)
            if (Active(p) && p.GetComponent<CharacterWalker>() != null) return (Foot, p);
        return (None, null);
    }

    private static bool Active(GameObject go) => Live.Is(go) && go.activeInHierarchy;

    private static bool HoseOn(GameObject nozzle)
    {
        var hose = Live.Is(nozzle) ? nozzle.GetComponent<HoseController>() : null;
        return hose != null && hose.isActiveAndEnabled;
    }

    private static List<MarkerState> MarkersNow()
    {
        var list = new List<MarkerState>();
        foreach (var m in Component.FindObjectsOfType<EnemyDirection>())
        {
            // Enabled and not yet switched off for good; a marker still waiting for its first frame has no text yet.
            if (!m.isActiveAndEnabled || m.IsIndicatorOffTheScreen || !Live.Is(m.WayPoint)) continue;
            var target = m.transform.position;
            long metres = m.ShownMetres ?? (long)System.MathF.Round(DistanceToPlayer(target), System.MidpointRounding.AwayFromZero);
            Vector2? screen = Shown(m.WayPoint) ? m.MarkerScreenPoint : null;
            list.Add(new MarkerState(target, metres, screen));
        }
        return list;
    }

    private static float DistanceToPlayer(Vector3 target)
    {
        var player = GameObject.FindWithTag("Player");
        return player == null ? 0f : Vector3.Distance(target, player.transform.position);
    }

    /// <summary>Drawn now: active, and every canvas above it switched on.</summary>
    private static bool Shown(Graphic g)
    {
        if (!g.gameObject.activeInHierarchy) return false;
        for (var t = g.transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null && !c.enabled) return false;
        }
        return true;
    }

    private static float? Clock(GamePlayHandler handler)
    {
        var timer = Live.Is(handler.Timer) ? handler.Timer.GetComponent<TimerScript>() : null;
        return timer != null && timer.Started ? timer.timeLeft : null;
    }

    private static List<float> FiresOf(GamePlayHandler handler)
    {
        var list = new List<float>();
        int level = GameManager.instance.LevelSelected;
        if (level < 1 || level > handler.GameLevels.Length) return list;
        foreach (var fire in handler.GameLevels[level - 1].Fires)
        {
            // A fire that has died out is destroyed; its entry stays, at 0.
            if (!Live.Is(fire)) { list.Add(0f); continue; }
            var d = fire.GetComponent<ParticleSystemDestroyer>();
            list.Add(d != null ? d.Remaining : 1f);
        }
        return list;
    }
}
