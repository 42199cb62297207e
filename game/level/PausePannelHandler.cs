using Responder.Engine;

namespace Responder.Game;

/// <summary>The pause panel's animations: its three buttons pop in one after another, then time freezes and the pause ads are requested; closing reverses it and gives the controls back.</summary>
public sealed class PausePannelHandler : Component
{
    public GameObject Resume;
    public GameObject Restart;
    public GameObject MainMenu;

    private const float Step = 0.25f;

    /// <summary>
    /// The opening chain has ended and no closing one has begun. Resuming is taken only then: the
    /// buttons are clickable while they pop in and out, and a second chain running beside the
    /// first would end last and freeze a level in play, or close a later pause.
    /// </summary>
    public bool IsOpen { get; private set; }

    /// <summary>Runs once the pause panel's frame has popped in.</summary>
    public void OnPausePannelOpen()
    {
        PanelTweens.PopIn(Resume, 1f, Step, true).OnComplete(() =>
            PanelTweens.PopIn(MainMenu, 1f, Step, true).OnComplete(() =>
                PanelTweens.PopIn(Restart, 1f, Step, true).OnComplete(() =>
                {
                    IsOpen = true;
                    Time.timeScale = 0f;
                    var ads = MonetizationManager.instance;
                    if (!Live.Is(ads)) return;
                    ads.ShowBigBanner(UIManager.Instance.Gdata.PausePanelNativeAd);
                    ads.ShowInterstitialMediationPauseBtn();
                })));
    }

    /// <summary>Stops an opening or closing chain where it stands; its later steps never run.</summary>
    public void StopChains()
    {
        IsOpen = false;
        foreach (var b in new[] { Resume, Restart, MainMenu })
            if (b != null) b.transform.DOKill();
        var ui = UIManager.Instance;
        if (ui != null && ui.PausePannel != null) PanelTweens.Frame(ui.PausePannel).DOKill();
    }

    /// <summary>Pops the buttons out, shrinks the panel, unfreezes time, and brings back the overlay in use and the HUD.</summary>
    public void OnPausePannelClose()
    {
        IsOpen = false;
        var ui = UIManager.Instance;
        PanelTweens.PopOut(Restart, Step, Ease.InBounce).OnComplete(() =>
            PanelTweens.PopOut(MainMenu, Step, Ease.InBounce).OnComplete(() =>
                PanelTweens.PopOut(Resume, Step, Ease.InBounce).OnComplete(() =>
                    PanelTweens.PopOut(PanelTweens.Frame(ui.PausePannel), Step, Ease.OutBounce).OnComplete(() =>
                    {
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
