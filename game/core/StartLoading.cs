#nullable disable
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The boot screen: fills its bar over 10 s of game time and then opens the main menu; starts the
/// ad loads at 2 s and asks for the boot banners at 3 s. Nothing shortens the wait.
/// </summary>
public sealed class StartLoading : Component
{
    /// <summary>The shared record (read for the boot banners' flags).</summary>
    public GameData Gdata;
    /// <summary>The progress bar, a filled image (0 empty … 1 full).</summary>
    public Image LoadingFilImage;

    /// <summary>Seconds of game time until the main menu opens.</summary>
    public const float FillSeconds = 10f;

    public override void Start()
    {
        Invoke(nameof(LoadAds), 2f);
        Invoke(nameof(ShowNecessary), 3f);
        if (LoadingFilImage == null)
        {
            Debug.LogError("The boot screen has no progress bar; the main menu opens after the wait all the same");
            Invoke(nameof(OpenMainMenu), FillSeconds);
            return;
        }
        LoadingFilImage.DOFillAmount(1f, FillSeconds).OnComplete(OpenMainMenu);
    }

    private void OpenMainMenu() => GameManager.instance.ChangeScene("MainMenu");

    private void LoadAds()
    {
        var ads = MonetizationManager.instance;
        ads.LoadInterstitialMediation();
        ads.LoadBanner();
        ads.LoadBigBanner();
        ads.LoadRewardedVideoMediation();
    }

    private void ShowNecessary()
    {
        var ads = MonetizationManager.instance;
        ads.ShowBigBanner(Gdata.FirstLoadingScreenNativeAd);
        ads.ShowBanner(Gdata.OtherBanner);
    }
}
