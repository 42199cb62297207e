#nullable disable
using Responder.Engine;

namespace Responder.Game;

/// <summary>The level-failed panel's animations: pops the restart button in, freezes time and requests the level-failed ads.</summary>
public sealed class levelFailedHandler : Component
{
    public GameObject RestartBtn;

    private const float Step = 0.25f;

    /// <summary>Pops in the restart button, then freezes time and (when the record allows) requests the ads.</summary>
    public void OnLevelFailedPannelOpen()
    {
        PanelTweens.PopIn(RestartBtn, 1f, Step, true).OnComplete(() =>
        {
            Time.timeScale = 0f;
            var data = UIManager.Instance.Gdata;
            var ads = MonetizationManager.instance;
            if (data.LevelFailInstertial && Live.Is(ads))
            {
                ads.ShowInterstitialMediationLevelFail();
                ads.ShowBigBanner(data.LevelFailPanelNativeAd);
            }
        });
    }

    /// <summary>Pops the restart button out, shrinks the panel, hides the control overlays, unfreezes time and closes the panel.</summary>
    public void OnLevelFailedPannelClose()
    {
        var ui = UIManager.Instance;
        PanelTweens.PopOut(RestartBtn, Step, Ease.InBounce).OnComplete(() =>
            PanelTweens.PopOut(PanelTweens.Frame(ui.LevelFailedPannel), Step, Ease.OutBounce).OnComplete(() =>
            {
                var platform = ChangePlatform.instance;
                var handler = GamePlayHandler.instance;
                if (platform.InCar) PanelTweens.SetCanvas(handler.CarControlUi, false);
                if (platform.IsPlayer) PanelTweens.SetCanvas(handler.PlayerControlUi, false);
                var ads = MonetizationManager.instance;
                if (Live.Is(ads)) ads.HideBigBanner();
                Time.timeScale = 1f;
                ui.LevelFailedPannel.SetActive(false);
            }));
    }
}
