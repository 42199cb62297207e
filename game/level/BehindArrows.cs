using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The objective marker hides while its target is behind the camera; these arrows take over then:
/// one on the left or right rim of the screen for each such marker, pointing the way to turn.
/// They sit on the markers' canvas, so they show and hide with the markers (not over a panel, not
/// in hose mode). The markers themselves are only read.
/// </summary>
public sealed class BehindArrows : Component
{
    /// <summary>Pooled arrows (each an image, inactive when unused), one per marker that can be behind at once.</summary>
    public Image[] Left = System.Array.Empty<Image>(), Right = System.Array.Empty<Image>();

    /// <summary>Within this many metres of the camera's forward line the side last chosen is kept, so a target straight behind does not flicker between rims.</summary>
    public const float SideDeadband = 1.5f;

    /// <summary>Every objective marker of the scene, enabled or not (the builder fills it once the markers are made).</summary>
    public List<EnemyDirection> Markers = new();
    private readonly Dictionary<EnemyDirection, bool> _lastRight = new(8);

    /// <summary>The rim a target behind the camera is shown on: right when it lies to the camera's right, the previous side inside the dead band.</summary>
    public static bool OnRight(Vector3 cameraPosition, Vector3 cameraRight, Vector3 target, bool previous)
    {
        float x = Vector3.Dot(target - cameraPosition, cameraRight);
        return System.MathF.Abs(x) < SideDeadband ? previous : x > 0f;
    }

    public override void LateUpdate()
    {
        int left = 0, right = 0;
        var cam = GameObject.FindWithTag("MainCamera")?.GetComponent<Camera>();
        if (cam != null)
        {
            var ct = cam.transform;
            foreach (var m in Markers)
            {
                if (!Live.Is(m) || !m.isActiveAndEnabled || m.IsIndicatorOffTheScreen || !Live.Is(m.WayPoint)) continue;
                var target = m.transform.position + Vector3.UnitY; // where the marker aims
                if (cam.WorldToScreenPoint(target).Z > 0f) continue; // in front: the marker shows it
                _lastRight.TryGetValue(m, out bool prev);
                bool onRight = OnRight(ct.position, ct.right, target, prev);
                _lastRight[m] = onRight;
                if (onRight) { if (right < Right.Length) Show(Right[right++]); }
                else if (left < Left.Length) Show(Left[left++]);
            }
        }
        for (int i = left; i < Left.Length; i++) Hide(Left[i]);
        for (int i = right; i < Right.Length; i++) Hide(Right[i]);
    }

    private static void Show(Image arrow) { if (!arrow.gameObject.activeSelf) arrow.gameObject.SetActive(true); }
    private static void Hide(Image arrow) { if (arrow.gameObject.activeSelf) arrow.gameObject.SetActive(false); }

    /// <summary>Whether an arrow is up on either rim now (for tests and the report's readers).</summary>
    public bool AnyShown
    {
        get
        {
            foreach (var a in Left) if (a.gameObject.activeSelf) return true;
            foreach (var a in Right) if (a.gameObject.activeSelf) return true;
            return false;
        }
    }
}
