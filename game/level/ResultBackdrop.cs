#nullable enable
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Keeps the scene in view behind the level-complete panel after the last delivery of the
/// two-patient levels: that delivery's fade to black starts on the real-time clock in the same
/// frame as the panel, and its way back waits on game time, which the panel stops, so it would
/// otherwise stand in full black behind the panel until the scene changes.
/// </summary>
public sealed class ResultBackdrop : Component
{
    /// <summary>Real seconds the fade takes to clear.</summary>
    public const float Clear = 0.3f;
    private bool _cleared;

    public override void OnEnable() => _cleared = false;

    public override void Update()
    {
        if (_cleared) return;
        int level = Live.Is(GameManager.instance) ? GameManager.instance.LevelSelected : 0;
        if (level != 9 && level != 10) { _cleared = true; return; }
        var finish = FindObjectOfType<finishingBoundray>();
        var fade = finish?.letsFade;
        if (fade == null || !fade.gameObject.activeInHierarchy) return;
        _cleared = true;
        Debug.Log("Level complete: the delivery fade clears behind the panel");
        fade.CrossFadeAlpha(0f, Clear, true);
    }
}
