using System.Numerics;
using Responder.Engine;
using Responder.Game.Content;

namespace Responder.Game;

/// <summary>The route the minimap draws: the points from the player to the goal, in world metres.</summary>
public interface IRouteSource
{
    /// <summary>The route's points in order from the player on; empty when no route is shown.</summary>
    IReadOnlyList<Vector3> RoutePoints { get; }
    /// <summary>Where the route leads, or null when it leads nowhere (the minimap then marks the objective markers' targets).</summary>
    Vector3? GoalPoint { get; }
}

/// <summary>
/// A round map in the HUD's top-right corner, turning with the camera: the town picture around the
/// player, the route, the goal (held on the rim when it is farther than the map reaches) and the
/// player's arrow. The view is a <see cref="MapView"/> over the town picture: each frame the view
/// moved, its place and turn over the picture and its shapes (route, goals, north, arrow) are set
/// again, and the window draws it as a few triangles over the picture it uploaded once. M shows and
/// hides it, remembered in the store; like the markers it is off under panels and in hose mode.
/// </summary>
public sealed class Minimap : Component
{
    /// <summary>Store key of the shown flag (1 shown, 0 hidden); the settings panel writes it too.</summary>
    public const string PrefKey = "minimap";
    /// <summary>The side of the view's square in its units (map pixels); shapes and <see cref="ToPixel"/> use them.</summary>
    public const int Pixels = 192;
    /// <summary>Metres from the centre to the rim on foot and in a vehicle.</summary>
    public const float FootRange = 40f, DriveRange = 70f;
    /// <summary>Radius in map pixels of the goal's icon.</summary>
    public const float IconRadius = 11f;

    public static readonly uint RouteColour = TownMapPicture.Pack(0x2f, 0xb4, 0xff), RouteEdge = TownMapPicture.Pack(0x0b, 0x2a, 0x4a);
    public static readonly uint GoalColour = TownMapPicture.Pack(0xf0, 0x8a, 0x24), GoalEdge = TownMapPicture.Pack(0xf3, 0xf6, 0xfa);
    public static readonly uint NorthColour = TownMapPicture.Pack(0xd8, 0x34, 0x2c);
    public static readonly uint ArrowColour = TownMapPicture.Pack(0xff, 0xd3, 0x4d), ArrowEdge = TownMapPicture.Pack(0x10, 0x18, 0x24);

    public TownMapPicture? Map;
    /// <summary>The round view drawn on the map's canvas.</summary>
    public MapView? View;
    /// <summary>The canvas switched on and off (never its object).</summary>
    public Canvas? Layer;
    /// <summary>The play HUD: the map shows only while it does.</summary>
    public GameObject? Hud;
    public GameObject[] HoseCams = System.Array.Empty<GameObject>();
    /// <summary>The route to draw; null draws none (and the map looks for a component that gives one).</summary>
    public IRouteSource? Route;
    /// <summary>The objective markers; enabled ones are the goals while the route names none.</summary>
    public List<EnemyDirection> Markers = new();

    private float _range = FootRange;
    private bool _ranged;
    private readonly List<Vector3> _goals = new(4);

    /// <summary>Whether the player wants the map (the stored choice).</summary>
    public static bool Wanted => PlayerPrefs.GetInt(PrefKey, 1) != 0;

    /// <summary>Shows or hides the map for good (stored).</summary>
    public static void SetWanted(bool on) => PlayerPrefs.SetInt(PrefKey, on ? 1 : 0);

    /// <summary>True while the map is on screen.</summary>
    public bool Showing => Layer != null && Layer.enabled;

    /// <summary>The centre, heading (degrees, 0 = +Z) and range of the last painted view.</summary>
    public Vector3 Centre { get; private set; }
    public float Heading { get; private set; }
    public float Range => _range;

    // ---- geometry (pure) --------------------------------------------------------------------------

    /// <summary>
    /// A world point in the map's frame: metres to the right of and ahead of <paramref name="centre"/>
    /// for a view looking along <paramref name="headingDegrees"/> (0 = +Z, 90 = +X).
    /// </summary>
    public static Vector2 ToView(Vector3 world, Vector3 centre, float headingDegrees)
    {
        float a = headingDegrees * MathX.Deg2Rad, s = MathF.Sin(a), c = MathF.Cos(a);
        float dx = world.X - centre.X, dz = world.Z - centre.Z;
        return new Vector2(dx * c - dz * s, dx * s + dz * c);
    }

    /// <summary>
    /// Where an icon is drawn for a point <paramref name="p"/> of the view (same units as
    /// <paramref name="limit"/>): the point itself within the limit, else on the circle of that
    /// radius in the point's direction. The flag says whether it was held on the rim.
    /// </summary>
    public static (Vector2 at, bool onRim) ClampToRim(Vector2 p, float limit)
    {
        float d = p.Length();
        if (d <= limit) return (p, false);
        return (p * (limit / d), true);
    }

    /// <summary>A view point (metres right, metres ahead) in map pixels (top-left origin).</summary>
    public static Vector2 ToPixel(Vector2 view, float range) =>
        new(Pixels * 0.5f + view.X * (Pixels * 0.5f / range), Pixels * 0.5f - view.Y * (Pixels * 0.5f / range));

    // ---- frame ------------------------------------------------------------------------------------

    private float _nextRouteLook;

    /// <summary>
    /// Without a route handed over by the scene, the first active component that is an
    /// <see cref="IRouteSource"/> is taken (looked for every 2 s until one is there).
    /// </summary>
    private void FindRoute()
    {
        if (Route != null || Time.unscaledTime < _nextRouteLook) return;
        _nextRouteLook = Time.unscaledTime + 2f;
        Route = FindObjectOfType<IRouteSource>();
    }

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.M)) SetWanted(!Wanted);
    }

    public override void LateUpdate()
    {
        if (Layer == null) return;
        bool show = Wanted && Map != null && View != null && (Hud == null || Hud.activeInHierarchy);
        foreach (var cam in HoseCams)
            if (cam != null && cam.activeInHierarchy) show = false;
        GameObject? body = null;
        var handler = GamePlayHandler.instance;
        if (show && Live.Is(handler)) body = StateSnapshot.PlayerBody(handler).body;
        var camera = GameObject.FindWithTag("MainCamera");
        if (body == null || camera == null) show = false;
        if (Layer.enabled != show) Layer.enabled = show;
        if (!show || body == null || camera == null) return;
        FindRoute();

        bool driving = body.GetComponent<VehicleController>() != null;
        float want = driving ? DriveRange : FootRange;
        // eases between the two reaches so getting in does not jump the picture
        _range = _ranged ? _range + (want - _range) * MathF.Min(1f, Time.unscaledDeltaTime * 3f) : want;
        _ranged = true;
        var camForward = camera.transform.forward;
        float heading = new Vector2(camForward.X, camForward.Z).LengthSquared() > 1e-6f
            ? MathF.Atan2(camForward.X, camForward.Z) * MathX.Rad2Deg
            : StateSnapshot.HeadingOf(body.transform.forward);
        Centre = body.transform.position;
        Heading = heading;
        float bodyHeading = StateSnapshot.HeadingOf(body.transform.forward);
        CollectGoals();
        // a player standing still with the same route and goals sees the same view: left as it is,
        // so the window keeps its cached picture of it
        var view = new ViewKey(Centre, heading, bodyHeading - heading, _range, RouteKey(), GoalKey());
        if (view == _shown) return;
        _shown = view;
        Show(Centre, heading, bodyHeading - heading);
    }

    private readonly record struct ViewKey(Vector3 Centre, float Heading, float Turn, float Range, Vector4 Route, Vector3 Goals);
    private ViewKey _shown;

    private Vector4 RouteKey()
    {
        var r = Route?.RoutePoints;
        if (r == null || r.Count == 0) return Vector4.Zero;
        var first = r[0]; var last = r[r.Count - 1];
        return new Vector4(first.X + 31f * last.X, first.Z + 31f * last.Z, r.Count, first.X * 7f + last.Z);
    }

    private Vector3 GoalKey()
    {
        var k = new Vector3(_goals.Count, 0f, 0f);
        for (int i = 0; i < _goals.Count; i++) k += _goals[i] * (i + 2);
        return k;
    }

    private void CollectGoals()
    {
        _goals.Clear();
        if (Route?.GoalPoint is Vector3 g) _goals.Add(g);
        else
            foreach (var m in Markers)
                if (Live.Is(m) && m.isActiveAndEnabled && !m.IsIndicatorOffTheScreen) _goals.Add(m.transform.position);
    }

    /// <summary>Sets the view over the town picture and its shapes for the player at <paramref name="centre"/>.</summary>
    private void Show(Vector3 centre, float heading, float arrowTurn)
    {
        var v = View!;
        float mpp = 2f * _range / Pixels;
        float a = heading * MathX.Deg2Rad, s = MathF.Sin(a), c = MathF.Cos(a);
        // right and ahead in world XZ
        float rx = c, rz = -s, fx = s, fz = c;
        float half = Pixels * 0.5f;
        float inv = 1f / TownMapPicture.MetresPerPixel, ext = TownMapPicture.Extent;
        // the square's top-left corner is half a side left of and ahead of the player
        float u0 = -half * mpp, v0 = half * mpp;
        v.PictureOrigin = new Vector2((centre.X + rx * u0 + fx * v0 + ext) * inv, (ext - (centre.Z + rz * u0 + fz * v0)) * inv);
        v.PictureRight = new Vector2(rx * mpp * inv, -rz * mpp * inv);
        v.PictureDown = new Vector2(-fx * mpp * inv, fz * mpp * inv);

        var shapes = v.Shapes;
        shapes.Clear();
        var route = Route?.RoutePoints;
        if (route != null && route.Count > 1)
        {
            for (int pass = 0; pass < 2; pass++)
                for (int i = 1; i < route.Count; i++)
                {
                    var p0 = ToPixel(ToView(route[i - 1], centre, heading), _range);
                    var p1 = ToPixel(ToView(route[i], centre, heading), _range);
                    float radius = pass == 0 ? 4.5f : 2.8f;
                    // what lies wholly beyond the circle shows nothing
                    var centreOfView = new Vector2(half);
                    if (Vector2.Distance(centreOfView, MapShape.ClosestOnSegment(centreOfView, p0, p1)) > half + radius) continue;
                    shapes.Add(MapShape.Segment(p0, p1, radius, pass == 0 ? RouteEdge : RouteColour));
                }
        }

        float limit = half - IconRadius - 3f;
        // north on the rim, so the turning map can be read against the town's own directions
        var north = Vector2.Normalize(ToView(centre + Vector3.UnitZ, centre, heading));
        var northAt = new Vector2(half + north.X * (half - 7f), half - north.Y * (half - 7f));
        shapes.Add(MapShape.Disc(northAt, 6.5f, GoalEdge));
        shapes.Add(MapShape.Disc(northAt, 4.5f, NorthColour));
        foreach (var goal in _goals)
        {
            var at = ToPixel(ToView(goal, centre, heading), _range) - new Vector2(half);
            var (clamped, _) = ClampToRim(at, limit);
            var p = clamped + new Vector2(half);
            shapes.Add(MapShape.Disc(p, IconRadius + 2f, GoalEdge));
            shapes.Add(MapShape.Disc(p, IconRadius, GoalColour));
        }

        Arrow(shapes, arrowTurn, 17f, ArrowEdge);
        Arrow(shapes, arrowTurn, 12.5f, ArrowColour);
        v.Changed();
    }

    /// <summary>The player's arrow at the centre, turned <paramref name="turnDegrees"/> clockwise from straight up.</summary>
    private static void Arrow(List<MapShape> shapes, float turnDegrees, float size, uint colour)
    {
        float a = turnDegrees * MathX.Deg2Rad, s = MathF.Sin(a), c = MathF.Cos(a);
        float h = Pixels * 0.5f;
        // tip, right foot, notch, left foot in arrow space (x right, y up)
        Vector2 P(float x, float y) => new(h + x * c + y * s, h - (-x * s + y * c));
        var tip = P(0, size); var right = P(size * 0.75f, -size * 0.8f); var notch = P(0, -size * 0.35f); var left = P(-size * 0.75f, -size * 0.8f);
        shapes.Add(MapShape.Triangle(tip, right, notch, colour));
        shapes.Add(MapShape.Triangle(tip, notch, left, colour));
    }
}
