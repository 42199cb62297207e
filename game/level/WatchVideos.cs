#nullable disable
using Responder.Engine;

namespace Responder.Game;

/// <summary>The watch-video offer's animations: its two buttons pop in and time freezes; declining shrinks it away and fails the level.</summary>
public sealed class WatchVideos : Component
{
    /// <summary>The watch-a-video button.</summary>
    public GameObject Watchvideo;
    /// <summary>The decline button.</summary>
    public GameObject Nothanks;

    private const float Step = 0.2f;

    /// <summary>The player declined this opening of the offer: its closing chain runs and the level fails.</summary>
    public bool Declined { get; private set; }

    /// <summary>Runs once the offer's frame has popped in.</summary>
    public void OpenPanel()
    {
        Declined = false;
        PanelTweens.PopIn(Watchvideo, 1f, Step, true).OnComplete(() =>
            PanelTweens.PopIn(Nothanks, 1f, Step, true).OnComplete(() => Time.timeScale = 0f));
    }

    /// <summary>Declined: the buttons and the frame shrink away, then the level fails and time runs again.</summary>
    public void ClosePanel()
    {
        // The buttons stay clickable while they shrink: a second press would fail the level twice.
        if (Declined) return;
        Declined = true;
        var ui = UIManager.Instance;
        PanelTweens.PopOut(Nothanks, Step, Ease.OutBounce).OnComplete(() =>
            PanelTweens.PopOut(Watchvideo, Step, Ease.OutBounce).OnComplete(() =>
                PanelTweens.PopOut(PanelTweens.Frame(ui.WatchVideoPannel), Step, Ease.OutBounce).OnComplete(() =>
                {
                    ui.WatchVideoPannel.SetActive(false);
                    ui.OnLevelFailedEvent.Invoke();
                    Time.timeScale = 1f;
                })));
    }
}
