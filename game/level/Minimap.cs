using System.Numerics;
using System.Runtime.InteropServices;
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
/// player's arrow. It is painted into its own texture when the view changed and the texture is drawn. M shows and hides it,
/// remembered in the store; like the markers it is off under panels and in hose mode.
/// </summary>
public sealed class Minimap : Component
{
    /// <summary>Store key of the shown flag (1 shown, 0 hidden); the settings panel writes it too.</summary>
    public const string PrefKey = "minimap";
    /// <summary>The texture's side in pixels.</summary>
    public const int Pixels = 192;
    /// <summary>Metres from the centre to the rim on foot and in a vehicle.</summary>
    public const float FootRange = 40f, DriveRange = 70f;
    /// <summary>Radius in texture pixels of the goal's icon.</summary>
    public const float IconRadius = 11f;

    public static readonly uint RouteColour = TownMapPicture.Pack(0x2f, 0xb4, 0xff), RouteEdge = TownMapPicture.Pack(0x0b, 0x2a, 0x4a);
    public static readonly uint GoalColour = TownMapPicture.Pack(0xf0, 0x8a, 0x24), GoalEdge = TownMapPicture.Pack(0xf3, 0xf6, 0xfa);
    public static readonly uint NorthColour = TownMapPicture.Pack(0xd8, 0x34, 0x2c);
    public static readonly uint ArrowColour = TownMapPicture.Pack(0xff, 0xd3, 0x4d), ArrowEdge = TownMapPicture.Pack(0x10, 0x18, 0x24);

    public TownMapPicture? Map;
    public Texture2D? Texture;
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

    /// <summary>A view point (metres right, metres ahead) in texture pixels (top-left origin).</summary>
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

    // made once, not when the map is first shown in play
    private Action? _paintPending;

    public override void Awake() => _paintPending = PaintPending;

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.M)) SetWanted(!Wanted);
    }

    public override void LateUpdate()
    {
        if (Layer == null) return;
        bool show = Wanted && Map != null && Texture != null && (Hud == null || Hud.activeInHierarchy);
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
        // a player standing still with the same route and goals sees the same picture: not painted again
        var view = new ViewKey(Centre, heading, bodyHeading - heading, _range, RouteKey(), GoalKey());
        if (view == _painted) return;
        _painted = view;
        _pending = true;
        if (Texture != null && Texture.BeforeUse == null) Texture.BeforeUse = _paintPending ??= PaintPending;
    }

    private bool _pending;

    /// <summary>
    /// Paints the view the last frame left, if it changed since the last painting. The window calls
    /// it as it draws the map's texture, so a run that draws nothing paints nothing.
    /// </summary>
    public void PaintPending()
    {
        if (!_pending || Texture == null || Map == null) return;
        _pending = false;
        Paint(_painted.Centre, _painted.Heading, _painted.Turn);
    }

    private readonly record struct ViewKey(Vector3 Centre, float Heading, float Turn, float Range, Vector4 Route, Vector3 Goals);
    private ViewKey _painted;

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

    private void Paint(Vector3 centre, float heading, float arrowTurn)
    {
        var px = MemoryMarshal.Cast<byte, uint>(Texture!.Pixels.AsSpan());
        var map = Map!;
        float mpp = 2f * _range / Pixels;
        float a = heading * MathX.Deg2Rad, s = MathF.Sin(a), c = MathF.Cos(a);
        // right and ahead in world XZ
        float rx = c, rz = -s, fx = s, fz = c;
        float half = Pixels * 0.5f;
        var src = map.Pixels;
        int size = TownMapPicture.Size;
        float inv = 1f / TownMapPicture.MetresPerPixel, ext = TownMapPicture.Extent;
        // one step right in the picture's pixels
        float sx = rx * mpp * inv, sy = -rz * mpp * inv;
        for (int y = 0; y < Pixels; y++)
        {
            // only the circle's span of the row is painted; the corners stay clear from the first frame
            int x0 = SpanStart[y], x1 = Pixels - x0;
            float v = (half - y - 0.5f) * mpp, u = (x0 + 0.5f - half) * mpp;
            float mx = (centre.X + rx * u + fx * v + ext) * inv, my = (ext - (centre.Z + rz * u + fz * v)) * inv;
            int row = y * Pixels;
            for (int x = x0; x < x1; x++, mx += sx, my += sy)
            {
                int ix = (int)mx, iy = (int)my;
                px[row + x] = (uint)ix < (uint)size && (uint)iy < (uint)size ? src[iy * size + ix] : TownMapPicture.Outside;
            }
        }

        var route = Route?.RoutePoints;
        if (route != null && route.Count > 1)
        {
            for (int pass = 0; pass < 2; pass++)
                for (int i = 1; i < route.Count; i++)
                {
                    var p0 = ToPixel(ToView(route[i - 1], centre, heading), _range);
                    var p1 = ToPixel(ToView(route[i], centre, heading), _range);
                    Line(px, p0, p1, pass == 0 ? 4.5f : 2.8f, pass == 0 ? RouteEdge : RouteColour);
                }
        }

        float limit = half - IconRadius - 3f;
        // north on the rim, so the turning map can be read against the town's own directions
        var north = Vector2.Normalize(ToView(centre + Vector3.UnitZ, centre, heading));
        var northAt = new Vector2(half + north.X * (half - 7f), half - north.Y * (half - 7f));
        Disc(px, northAt, 6.5f, GoalEdge);
        Disc(px, northAt, 4.5f, NorthColour);
        foreach (var goal in _goals)
        {
            var at = ToPixel(ToView(goal, centre, heading), _range) - new Vector2(half);
            var (clamped, _) = ClampToRim(at, limit);
            var p = clamped + new Vector2(half);
            Disc(px, p, IconRadius + 2f, GoalEdge);
            Disc(px, p, IconRadius, GoalColour);
        }

        Arrow(px, arrowTurn, 17f, ArrowEdge);
        Arrow(px, arrowTurn, 12.5f, ArrowColour);
        Texture.Apply();
    }

    /// <summary>Per texture row, the first pixel inside the map's circle (the span is symmetric).</summary>
    private static readonly int[] SpanStart = BuildSpans();

    private static int[] BuildSpans()
    {
        var spans = new int[Pixels];
        float h = Pixels * 0.5f;
        for (int y = 0; y < Pixels; y++)
        {
            float dy = y + 0.5f - h;
            int x = 0;
            while (x < h && (x + 0.5f - h) * (x + 0.5f - h) + dy * dy > h * h) x++;
            spans[y] = x;
        }
        return spans;
    }

    private static bool Inside(float x, float y)
    {
        float h = Pixels * 0.5f, dx = x - h, dy = y - h;
        return dx * dx + dy * dy <= h * h;
    }

    private static void Disc(Span<uint> px, Vector2 c, float radius, uint colour)
    {
        int x0 = Math.Max(0, (int)(c.X - radius)), x1 = Math.Min(Pixels - 1, (int)(c.X + radius) + 1);
        int y0 = Math.Max(0, (int)(c.Y - radius)), y1 = Math.Min(Pixels - 1, (int)(c.Y + radius) + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = x + 0.5f - c.X, dy = y + 0.5f - c.Y;
                if (dx * dx + dy * dy <= radius * radius && Inside(x + 0.5f, y + 0.5f)) px[y * Pixels + x] = colour;
            }
    }

    /// <summary>A thick segment: every pixel within <paramref name="radius"/> of it, inside the circle.</summary>
    private static void Line(Span<uint> px, Vector2 a, Vector2 b, float radius, uint colour)
    {
        float minX = MathF.Min(a.X, b.X) - radius, maxX = MathF.Max(a.X, b.X) + radius;
        float minY = MathF.Min(a.Y, b.Y) - radius, maxY = MathF.Max(a.Y, b.Y) + radius;
        if (maxX < 0 || maxY < 0 || minX >= Pixels || minY >= Pixels) return;
        int x0 = Math.Max(0, (int)minX), x1 = Math.Min(Pixels - 1, (int)maxX);
        int y0 = Math.Max(0, (int)minY), y1 = Math.Min(Pixels - 1, (int)maxY);
        var ab = b - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f), r2 = radius * radius;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                if (Vector2.DistanceSquared(p, a + ab * t) <= r2 && Inside(p.X, p.Y)) px[y * Pixels + x] = colour;
            }
    }

    /// <summary>The player's arrow at the centre, turned <paramref name="turnDegrees"/> clockwise from straight up.</summary>
    private static void Arrow(Span<uint> px, float turnDegrees, float size, uint colour)
    {
        float a = turnDegrees * MathX.Deg2Rad, s = MathF.Sin(a), c = MathF.Cos(a);
        float h = Pixels * 0.5f;
        // tip, right foot, notch, left foot in arrow space (x right, y up)
        Vector2 P(float x, float y) => new(h + x * c + y * s, h - (-x * s + y * c));
        var tip = P(0, size); var right = P(size * 0.75f, -size * 0.8f); var notch = P(0, -size * 0.35f); var left = P(-size * 0.75f, -size * 0.8f);
        Triangle(px, tip, right, notch, colour);
        Triangle(px, tip, notch, left, colour);
    }

    private static void Triangle(Span<uint> px, Vector2 a, Vector2 b, Vector2 c, uint colour)
    {
        int x0 = Math.Max(0, (int)MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = Math.Min(Pixels - 1, (int)MathF.Max(a.X, MathF.Max(b.X, c.X)) + 1);
        int y0 = Math.Max(0, (int)MathF.Min(a.Y, MathF.Min(b.Y, c.Y))), y1 = Math.Min(Pixels - 1, (int)MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) + 1);
        static float Edge(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
        float area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-4f) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float w0 = Edge(b, c, p) / area, w1 = Edge(c, a, p) / area, w2 = Edge(a, b, p) / area;
                if (w0 >= 0 && w1 >= 0 && w2 >= 0) px[y * Pixels + x] = colour;
            }
    }
}
