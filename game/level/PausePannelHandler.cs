#nullable disable
using Responder.Engine;

namespace Responder.Game;

/// <summary>The pause panel's animations: its three buttons pop in one after another, then time freezes and the pause ads are requested; closing reverses it and gives the controls back.</summary>
public sealed class PausePannelHandler : Component
{
    public GameObject Resume;
    public GameObject Restart;
    public GameObject MainMenu;

    private const float Step = 0.25f;

    // The buttons are clickable while they pop in and out. A closing chain started beside a running
    // one would end on the wrong side of it (freezing a level in play, or closing a later pause), so
    // a resume during the opening waits for its end, and one during the closing is the same resume.
    private enum Phase { Closed, Opening, Open, Closing }
    private Phase _phase;
    private bool _resumeAsked;

    /// <summary>The opening chain has ended and no closing one has begun.</summary>
    public bool IsOpen => _phase == Phase.Open;

    /// <summary>The panel is coming up (its frame pops in before <see cref="OnPausePannelOpen"/>).</summary>
    public void BeginOpening()
    {
        _phase = Phase.Opening;
        _resumeAsked = false;
    }

    /// <summary>A resume while the panel is not open: taken at the end of the opening, dropped while closing.</summary>
    public void ResumeWhenOpen()
    {
        if (_phase == Phase.Opening) _resumeAsked = true;
    }

    /// <summary>Runs once the pause panel's frame has popped in.</summary>
    public void OnPausePannelOpen()
    {
        PanelTweens.PopIn(Resume, 1f, Step, true).OnComplete(() =>
            PanelTweens.PopIn(MainMenu, 1f, Step, true).OnComplete(() =>
                PanelTweens.PopIn(Restart, 1f, Step, true).OnComplete(() =>
                {
                    _phase = Phase.Open;
                    Time.timeScale = 0f;
                    var ads = MonetizationManager.instance;
                    if (Live.Is(ads))
                    {
                        ads.ShowBigBanner(UIManager.Instance.Gdata.PausePanelNativeAd);
                        ads.ShowInterstitialMediationPauseBtn();
                    }
                    if (_resumeAsked)
                    {
                        _resumeAsked = false;
                        UIManager.Instance.OnGameResume();
                    }
                })));
    }

    /// <summary>Stops an opening or closing chain where it stands; its later steps never run.</summary>
    public void StopChains()
    {
        _phase = Phase.Closed;
        _resumeAsked = false;
        foreach (var b in new[] { Resume, Restart, MainMenu })
            if (b != null) b.transform.DOKill();
        var ui = UIManager.Instance;
        if (ui != null && ui.PausePannel != null) PanelTweens.Frame(ui.PausePannel).DOKill();
    }

    /// <summary>Pops the buttons out, shrinks the panel, unfreezes time, and brings back the overlay in use and the HUD.</summary>
    public void OnPausePannelClose()
    {
        _phase = Phase.Closing;
        var ui = UIManager.Instance;
        PanelTweens.PopOut(Restart, Step, Ease.InBounce).OnComplete(() =>
            PanelTweens.PopOut(MainMenu, Step, Ease.InBounce).OnComplete(() =>
                PanelTweens.PopOut(Resume, Step, Ease.InBounce).OnComplete(() =>
                    PanelTweens.PopOut(PanelTweens.Frame(ui.PausePannel), Step, Ease.OutBounce).OnComplete(() =>
                    {
                        _phase = Phase.Closed;
                        Time.timeScale = 1f;
                        ui.PausePannel.SetActive(false);
                        var platform = ChangePlatform.instance;
                        var handler = GamePlayHandler.instance;
                        if (platform.InCar)
                        {
                            Debug.Log("Active  carui");
                            PanelTweens.SetCanvas(handler.CarControlUi, true);
                        }
                        else if (platform.IsPlayer)
                        {
                            Debug.Log("Active  Player");
                            PanelTweens.SetCanvas(handler.PlayerControlUi, true);
                        }
                        ui.GameUI.SetActive(true);
                        var ads = MonetizationManager.instance;
                        if (Live.Is(ads)) ads.HideBigBanner();
                    }))));
    }
}
