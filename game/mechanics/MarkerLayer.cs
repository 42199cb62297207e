using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Shows the target markers only with the play HUD: not over a result or pause panel, and not in
/// hose mode, where the crew stands at the fire and a marker would cover the flames being aimed at.
/// The canvas is switched, never the object, so the markers' parent is always found by name.
/// A marker that its own rule holds at the screen's edge is slid along that edge off the play
/// controls' regions (<see cref="ScreenLayout.PlayControls"/>) that show a control now, and off the
/// other markers, so it never hides a button and two never stack; a marker drawn where its target
/// is stays where it is.
/// </summary>
public sealed class MarkerLayer : Component
{
    public GameObject? hud;
    public GameObject[] hoseCams = System.Array.Empty<GameObject>();
    /// <summary>Every objective marker of the scene, enabled or not (the builder fills it once the markers are made).</summary>
    public List<EnemyDirection> Markers = new();
    /// <summary>The rim arrows on the same canvas, kept clear like the markers.</summary>
    public BehindArrows? arrows;
    /// <summary>The overlays whose buttons and pedals the markers keep off (the HUD, on foot, in the vehicle).</summary>
    public GameObject[] controlOverlays = System.Array.Empty<GameObject>();

    /// <summary>Space kept between a marker held at the edge and a control, an arrow or another marker.</summary>
    public const float Gap = 6f;

    private Canvas? _canvas;
    // Footprints that a held marker must keep clear of this frame: the controls, then the markers.
    private readonly List<UIRect> _taken = new(32);
    // Each control of the overlays with its overlay's canvas and the layout region it sits in.
    private readonly List<(GameObject control, Canvas? overlay, int region)> _controls = new();
    private readonly bool[] _regionShown = new bool[ScreenLayout.PlayControls.Count];

    public override void Awake() => _canvas = GetComponent<Canvas>();

    public override void Start()
    {
        // The overlays are built whole, their buttons inactive until needed: which region each one
        // takes is found once from where its rect is laid out.
        foreach (var overlay in controlOverlays)
        {
            if (overlay == null) continue;
            var canvas = overlay.GetComponent<Canvas>();
            foreach (var c in overlay.GetComponentsInChildren<Selectable>(true)) AddControl(c.gameObject, canvas);
            foreach (var j in overlay.GetComponentsInChildren<Joystick>(true)) AddControl(j.gameObject, canvas);
        }
    }

    public override void LateUpdate()
    {
        if (_canvas == null) return;
        bool show = hud == null || hud.activeInHierarchy;
        foreach (var cam in hoseCams)
            if (cam != null && cam.activeInHierarchy) show = false;
        if (_canvas.enabled != show) _canvas.enabled = show;
        if (show) KeepHeldMarkersClear();
    }

    private void AddControl(GameObject control, Canvas? overlay)
    {
        var rt = control.GetComponent<RectTransform>();
        int region = rt == null ? -1 : RegionOf(rt.GetScreenRect());
        if (region >= 0) _controls.Add((control, overlay, region));
    }

    /// <summary>The layout region that holds the whole rect (regions overlap: GAS reaches into GET IN's), or -1.</summary>
    private static int RegionOf(UIRect r)
    {
        const float slack = 1f;
        var regions = ScreenLayout.PlayControls;
        for (int i = 0; i < regions.Count; i++)
        {
            var g = regions[i];
            if (r.x >= g.x - slack && r.y >= g.y - slack && r.xMax <= g.xMax + slack && r.yMax <= g.yMax + slack) return i;
        }
        return -1;
    }

    private void KeepHeldMarkersClear()
    {
        _taken.Clear();
        // A region counts while a control shows in it: GAS is no obstacle on foot, GET IN none at the wheel.
        System.Array.Clear(_regionShown);
        foreach (var (control, overlay, region) in _controls)
            if (control.activeInHierarchy && (overlay == null || overlay.enabled)) _regionShown[region] = true;
        for (int i = 0; i < _regionShown.Length; i++)
            if (_regionShown[i]) _taken.Add(ScreenLayout.PlayControls[i]);
        if (arrows != null)
        {
            foreach (var a in arrows.Left) if (a != null && a.gameObject.activeSelf) _taken.Add(a.rectTransform!.GetScreenRect());
            foreach (var a in arrows.Right) if (a != null && a.gameObject.activeSelf) _taken.Add(a.rectTransform!.GetScreenRect());
        }
        // Markers on their target first: they do not move, so the held ones make way for them.
        foreach (var m in Markers)
            if (Drawn(m) && Held(m.WayPoint) == Edge.None) _taken.Add(Footprint(m.WayPoint, m.MarkerScreenPoint));
        foreach (var m in Markers)
        {
            if (!Drawn(m)) continue;
            var edge = Held(m.WayPoint);
            if (edge == Edge.None) continue;
            var p = Place(m.WayPoint, m.MarkerScreenPoint, edge);
            var t = m.WayPoint.transform;
            t.localPosition = new Vector3(p.X, UISystem.ReferenceHeight - p.Y, t.localPosition.Z);
            _taken.Add(Footprint(m.WayPoint, p));
        }
    }

    private static bool Drawn(EnemyDirection m) =>
        Live.Is(m) && m.isActiveAndEnabled && !m.IsIndicatorOffTheScreen && Live.Is(m.WayPoint) && m.WayPoint.gameObject.activeSelf;

    [System.Flags]
    private enum Edge { None = 0, Side = 1, TopOrBottom = 2 }

    /// <summary>Which edges the marker's own clamp holds it at now (its point is as far out as its size allows).</summary>
    private static Edge Held(Image marker)
    {
        var rt = marker.rectTransform;
        if (rt == null) return Edge.None;
        var half = rt.sizeDelta * rt.GetEffectiveScale() * 0.5f;
        var p = marker.transform.localPosition;
        const float eps = 0.01f;
        var e = Edge.None;
        if (p.X <= half.X + eps || p.X >= UISystem.ReferenceWidth - half.X - eps) e |= Edge.Side;
        if (p.Y <= half.Y + eps || p.Y >= UISystem.ReferenceHeight - half.Y - eps) e |= Edge.TopOrBottom;
        return e;
    }

    /// <summary>What the marker covers with its point at <paramref name="at"/> (top-left origin): its disc and what sticks out of it, the pointer.</summary>
    private static UIRect Footprint(Image marker, Vector2 at)
    {
        var lp = marker.transform.localPosition;
        var now = new Vector2(lp.X, UISystem.ReferenceHeight - lp.Y);
        var box = marker.rectTransform!.GetScreenRect();
        float x0 = box.x, y0 = box.y, x1 = box.xMax, y1 = box.yMax;
        var t = marker.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            var rt = child.gameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            var r = rt.GetScreenRect();
            x0 = System.MathF.Min(x0, r.x); y0 = System.MathF.Min(y0, r.y);
            x1 = System.MathF.Max(x1, r.xMax); y1 = System.MathF.Max(y1, r.yMax);
        }
        return new UIRect(x0 - now.X + at.X, y0 - now.Y + at.Y, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// The nearest point to <paramref name="at"/> along the edges the marker is held at whose
    /// footprint keeps <see cref="Gap"/> from everything taken; <paramref name="at"/> itself when
    /// it is clear, or when no place on those edges is.
    /// </summary>
    private Vector2 Place(Image marker, Vector2 at, Edge edge)
    {
        var rt = marker.rectTransform!;
        var half = rt.sizeDelta * rt.GetEffectiveScale() * 0.5f;
        var fp = Footprint(marker, at);
        var best = at;
        float bestMove = float.PositiveInfinity;
        if ((edge & Edge.Side) != 0 && Slide(fp, at, vertical: true, half.Y, UISystem.ReferenceHeight - half.Y, out var y))
        {
            best = new Vector2(at.X, y);
            bestMove = System.MathF.Abs(y - at.Y);
        }
        if ((edge & Edge.TopOrBottom) != 0 && Slide(fp, at, vertical: false, half.X, UISystem.ReferenceWidth - half.X, out var x)
            && System.MathF.Abs(x - at.X) < bestMove)
            best = new Vector2(x, at.Y);
        return best;
    }

    /// <summary>
    /// Slides the footprint along one axis within [min, max] of the point's coordinate to the
    /// nearest place where it overlaps nothing taken; false when there is none.
    /// </summary>
    private bool Slide(UIRect fp, Vector2 at, bool vertical, float min, float max, out float found)
    {
        float start = vertical ? at.Y : at.X;
        // The footprint's extent along the slide, relative to the point, and its fixed span across it.
        float lo = (vertical ? fp.y : fp.x) - start, hi = (vertical ? fp.yMax : fp.xMax) - start;
        float a0 = vertical ? fp.x : fp.y, a1 = vertical ? fp.xMax : fp.yMax;
        found = start;
        float bestMove = float.PositiveInfinity;
        // The clear places nearest the start are the start itself or a point just touching a
        // taken rect's gap on either side; try each.
        for (int i = -1; i < _taken.Count * 2; i++)
        {
            float c;
            if (i < 0) c = start;
            else
            {
                var r = _taken[i / 2];
                c = i % 2 == 0 ? (vertical ? r.y : r.x) - Gap - hi : (vertical ? r.yMax : r.xMax) + Gap - lo;
            }
            c = System.Math.Clamp(c, min, max);
            float move = System.MathF.Abs(c - start);
            if (move >= bestMove || !Clear(c + lo, c + hi, a0, a1, vertical)) continue;
            found = c;
            bestMove = move;
        }
        return bestMove < float.PositiveInfinity;
    }

    private bool Clear(float s0, float s1, float a0, float a1, bool vertical)
    {
        const float eps = 0.01f;
        foreach (var r in _taken)
        {
            float r0 = vertical ? r.y : r.x, r1 = vertical ? r.yMax : r.xMax;
            float q0 = vertical ? r.x : r.y, q1 = vertical ? r.xMax : r.yMax;
            bool across = a0 < q1 + Gap - eps && q0 - Gap + eps < a1;
            bool along = s0 < r1 + Gap - eps && r0 - Gap + eps < s1;
            if (across && along) return false;
        }
        return true;
    }
}
