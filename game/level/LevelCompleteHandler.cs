#nullable disable
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The level-complete panel's animations: pops its buttons in (or the welcome object after level
/// 10), freezes time, requests the level-complete ads and, after levels 3, 6 and 9, asks for a rating.
/// </summary>
public sealed class LevelCompleteHandler : Component
{
    public GameObject RestartBtn;
    public GameObject NextLevelBtn;
    /// <summary>Shown instead of the buttons after levels above 10.</summary>
    public GameObject welcome;

    private const float Step = 0.25f;

    /// <summary>Runs once the panel's frame has popped in.</summary>
    public void OnLevelCompletePannelOpen()
    {
        var gm = GameManager.instance;
        if (gm.WatchVideoClick) NextLevelBtn.SetActive(false);
        int level = gm.LevelSelected;
        if (level > 10)
        {
            welcome.SetActive(true);
            PanelTweens.PopIn(welcome, 1f, Step, true).OnComplete(() => Time.timeScale = 0f);
        }
        else
        {
            PanelTweens.PopIn(NextLevelBtn, 1f, Step, true).OnComplete(() =>
                PanelTweens.PopIn(RestartBtn, 1f, Step, true).OnComplete(() =>
                {
                    Time.timeScale = 0f;
                    if (level == 3 || level == 6 || level == 9)
                    {
                        LevelSound.DefaultThenLevelMusic();
                        UIManager.Instance.OnshowRateUsPanel();
                    }
                }));
        }
        var ui = UIManager.Instance;
        ui.Gdata.PlayingGamePlayFirstTime = false;
        var ads = MonetizationManager.instance;
        if (Live.Is(ads))
        {
            ads.ShowBigBanner(ui.Gdata.LevelCompletePanelNativeAd);
            ads.ShowInterstitialMediationLevelComplete();
        }
    }

    /// <summary>Pops the buttons out, shrinks the panel, hides the control overlay, unfreezes time and closes the panel.</summary>
    public void OnLevelCompletePannelClose()
    {
        var ui = UIManager.Instance;
        PanelTweens.PopOut(RestartBtn, Step, Ease.InBounce).OnComplete(() =>
            PanelTweens.PopOut(NextLevelBtn, Step, Ease.InBounce).OnComplete(() =>
                PanelTweens.PopOut(PanelTweens.Frame(ui.LevelCompletePannel), Step, Ease.OutBounce).OnComplete(() =>
                {
                    var platform = ChangePlatform.instance;
                    var handler = GamePlayHandler.instance;
                    if (platform.InCar) PanelTweens.SetCanvas(handler.CarControlUi, false);
                    else if (platform.IsPlayer) PanelTweens.SetCanvas(handler.PlayerControlUi, false);
                    Time.timeScale = 1f;
                    ui.LevelCompletePannel.SetActive(false);
                })));
        var ads = MonetizationManager.instance;
        if (Live.Is(ads)) ads.HideBigBanner();
    }
}
