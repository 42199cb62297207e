#nullable disable
using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The direction indicator of a level's target: a screen marker with the distance in metres,
/// kept inside the screen, hidden while the target is behind the camera, and switched off for
/// good once the player comes within 5 m. Disabled in the scene; the level controller enables it.
/// </summary>
public class EnemyDirection : Component
{
    /// <summary>The marker to create: an image with a text among its children.</summary>
    public Image WayPointPrefab;
    /// <summary>The created marker.</summary>
    public Image WayPoint;
    /// <summary>The marker's distance text.</summary>
    public Text Distance;
    /// <summary>The object tagged "Player", looked up every frame.</summary>
    public Transform Player;
    private Vector3 offSet = new(0f, 1f, 0f);
    /// <summary>The camera of the object tagged "MainCamera", looked up every frame.</summary>
    public Camera CAM;
    /// <summary>True once the marker has been switched off for good.</summary>
    public bool IsIndicatorOffTheScreen;

    private bool _warned;
    private long _shownMetres = long.MinValue;

    public override void Start()
    {
        IsIndicatorOffTheScreen = false;
        Player = GameObject.FindWithTag("Player")?.transform;
        var parent = GameObject.Find("Waypoints");
        if (WayPointPrefab == null || parent == null)
        {
            Debug.LogWarning("EnemyDirection on " + name + " has no marker template or no \"Waypoints\" parent; no marker is shown");
            return;
        }
        WayPoint = Instantiate(WayPointPrefab, parent.transform);
        WayPoint.gameObject.SetActive(true);
        var rt = WayPoint.rectTransform;
        if (rt != null) rt.SetAnchor(Vector2.Zero);
        Distance = WayPoint.GetComponentInChildren<Text>(true);
        CAM = GameObject.FindWithTag("MainCamera")?.GetComponent<Camera>();
    }

    public override void OnDisable()
    {
        if (Live.Is(WayPoint)) WayPoint.gameObject.SetActive(false);
    }

    public override void OnEnable()
    {
        if (Live.Is(WayPoint) && !IsIndicatorOffTheScreen) WayPoint.gameObject.SetActive(true);
    }

    public override void Update()
    {
        if (!Live.Is(WayPoint)) return;
        Player = GameObject.FindWithTag("Player")?.transform;
        CAM = GameObject.FindWithTag("MainCamera")?.GetComponent<Camera>();
        if (Player == null || CAM == null)
        {
            if (!_warned) Debug.LogWarning("EnemyDirection on " + name + " found no active player or main camera; the marker waits");
            _warned = true;
            return;
        }
        var rt = WayPoint.rectTransform;
        float scale = rt != null ? rt.GetEffectiveScale() : 1f;
        var size = rt != null ? rt.sizeDelta * scale : Vector2.Zero;
        float hw = size.X * 0.5f, hh = size.Y * 0.5f;
        var s = CAM.WorldToScreenPoint(transform.position + offSet);
        float x = System.Math.Clamp(s.X, hw, UISystem.ReferenceWidth - hw);
        float y = System.Math.Clamp(s.Y, hh, UISystem.ReferenceHeight - hh);
        if (!IsIndicatorOffTheScreen) WayPoint.gameObject.SetActive(s.Z > 0f);
        // The UI lays out with Y up from the bottom; the projection counts from the top.
        WayPoint.transform.localPosition = new Vector3(x, UISystem.ReferenceHeight - y, s.Z);
        float d = Vector3.Distance(transform.position, Player.position);
        // The text changes only when the whole number does, so a steady frame builds no string.
        long metres = (long)System.MathF.Round(d, System.MidpointRounding.AwayFromZero);
        if (Distance != null && metres != _shownMetres)
        {
            _shownMetres = metres;
            Distance.text = DistanceText(d);
        }
        if (d < 5f && !IsIndicatorOffTheScreen)
        {
            IsIndicatorOffTheScreen = true;
            WayPoint.gameObject.SetActive(false);
        }
    }

    /// <summary>Whole metres, rounded, followed by "m".</summary>
    public static string DistanceText(float metres)
    {
        float r = System.MathF.Round(metres, System.MidpointRounding.AwayFromZero);
        // the marker rewrites its text every frame: distances across the town come ready-made
        if (r >= 0f && r < MetreTexts.Length) return MetreTexts[(int)r];
        return r.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "m";
    }

    // Made by the first instance (the scene build), not in the frame the marker first shows.
    private static readonly string[] MetreTexts;
    static EnemyDirection() => MetreTexts = BuildMetreTexts(2000);

    private static string[] BuildMetreTexts(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "m";
        return texts;
    }

    /// <summary>The whole metres the marker's text shows now, or null before it has shown any.</summary>
    public long? ShownMetres => _shownMetres == long.MinValue ? null : _shownMetres;

    /// <summary>The marker's screen point (top-left origin) as the last frame placed it.</summary>
    public Vector2 MarkerScreenPoint =>
        WayPoint == null ? Vector2.Zero : new Vector2(WayPoint.transform.localPosition.X, UISystem.ReferenceHeight - WayPoint.transform.localPosition.Y);
}
