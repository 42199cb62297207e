using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// A level pauses when the window loses focus, the way Esc pauses it: by pressing the pause button,
/// and only while that button could be pressed (in play, not under a panel, an ad or the opening).
/// The window host decides when focus was lost; <see cref="Watch"/> keeps its rules.
/// </summary>
public static class FocusPause
{
    /// <summary>The level's pause button, the one Esc presses.</summary>
    public const string PauseButton = "OnGamePausePannelShow";

    /// <summary>Opens the pause panel if a level is in play; returns whether it did.</summary>
    public static bool WindowLostFocus(Runtime rt)
    {
        if (rt.Scenes.Active.name != "GamePlay") return false;
        var button = rt.UI.FindClickableButton(PauseButton);
        if (button == null || !rt.UI.PressAndRelease(button)) return false;
        rt.Log.Info("Window lost focus: the level is paused");
        return true;
    }

    /// <summary>
    /// When the window's focus counts as lost: a change from focused to not, once the window has
    /// had focus at all (a window opened behind another never had it), and never while a script
    /// plays (a script drives the game by itself, focused or not).
    /// </summary>
    public sealed class Watch
    {
        private bool _hadFocus, _focused;

        /// <summary>Feeds this frame's focus; true in the frame it was lost.</summary>
        public bool Lost(bool focused, bool scriptPlaying)
        {
            bool lost = _hadFocus && _focused && !focused && !scriptPlaying;
            if (focused) _hadFocus = true;
            _focused = focused;
            return lost;
        }
    }
}
