using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Pop-up panels: a panel is an object whose first child is its visible frame. Opening activates
/// the panel and scales the frame up; closing scales it to 0 and deactivates the panel when done.
/// </summary>
public static class PopupPanels
{
    /// <summary>The frame of a panel (its first child), or null.</summary>
    public static Transform? FrameOf(GameObject? panel) =>
        panel != null && panel.transform.childCount > 0 ? panel.transform.GetChild(0) : null;

    /// <summary>Activates <paramref name="panel"/> and scales its frame to <paramref name="scale"/>.</summary>
    public static Tween? Open(GameObject? panel, float scale, float duration, Ease ease = Ease.Unset)
    {
        if (panel == null) return null;
        panel.SetActive(true);
        var frame = FrameOf(panel);
        if (frame == null) return null;
        // A close still running would deactivate the panel we are opening.
        frame.DOKill();
        return frame.DOScale(scale, duration).SetEase(ease);
    }

    /// <summary>Scales the frame to 0, then deactivates the panel and calls <paramref name="closed"/>.</summary>
    public static Tween? Close(GameObject? panel, float duration, Ease ease, Action? closed = null)
    {
        if (panel == null) return null;
        var frame = FrameOf(panel);
        if (frame == null)
        {
            panel.SetActive(false);
            closed?.Invoke();
            return null;
        }
        frame.DOKill();
        return frame.DOScale(0f, duration).SetEase(ease).OnComplete(() =>
        {
            panel.SetActive(false);
            closed?.Invoke();
        });
    }
}

/// <summary>Sounds and services that every front-end screen reaches the same way.</summary>
internal static class FrontEnd
{
    /// <summary>The button click on the effects channel, when the service and the scene's clips are there.</summary>
    public static void Click()
    {
        var clips = AudioClipsSource.Instance;
        if (!Live.Is(clips)) return;
        var sound = Singleton<SoundManager>.Instance;
        if (Live.Is(sound)) sound.PlayEffect(clips.GenericButtonClip);
    }

    /// <summary>The live game manager, or null (with one log line) when the boot scene never ran.</summary>
    public static GameManager? Manager
    {
        get
        {
            var gm = GameManager.instance;
            if (Live.Is(gm)) return gm;
            Debug.LogWarning("No GameManager is registered; the screen cannot change scenes");
            return null;
        }
    }

    /// <summary>The live ad controller, or null (ad calls are then skipped).</summary>
    public static MonetizationManager? Ads
    {
        get
        {
            var ads = MonetizationManager.instance;
            return Live.Is(ads) ? ads : null;
        }
    }
}
