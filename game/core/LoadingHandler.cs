#nullable disable
using System.Collections;
using System.Globalization;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The loading screen. From the main menu's play button it runs a timed 5 s fill and opens level
/// selection; otherwise it loads "GamePlay" in the background, its bar and percentage following the
/// load. Both ways ask for the loading screen's large banner.
/// </summary>
public sealed class LoadingHandler : Component
{
    /// <summary>The load percentage, at least two digits.</summary>
    public Text loadingText;
    /// <summary>The background load's bar.</summary>
    public Image LoadingBar;
    /// <summary>The timed fill's backdrop.</summary>
    public Image LoadingBGImg;
    /// <summary>The timed fill's bar.</summary>
    public Image LoadingFillImg;
    /// <summary>The shared record (read for the large banner's flag).</summary>
    public GameData gdata;

    /// <summary>Seconds of the timed fill towards level selection.</summary>
    public const float TimedFillSeconds = 5f;

    public override void Start()
    {
        var manager = GameManager.instance;
        var ads = MonetizationManager.instance;
        if (manager.MmToLevelLoading)
        {
            LoadingBar.gameObject.SetActive(false);
            LoadingBGImg.gameObject.SetActive(true);
            LoadingFillImg.DOFillAmount(1f, TimedFillSeconds).OnComplete(() =>
            {
                GameManager.instance.MmToLevelLoading = false;
                GameManager.instance.ChangeScene("LevelSelection");
            });
        }
        else
        {
            StartCoroutine(LoadAsyncScene());
            ads.ShowInterstitialLevelToLoading();
        }
        ads.ShowBigBanner(gdata.SecondLoadingScreenNativeAd);
    }

    /// <summary>Starts the background load of "GamePlay" and mirrors its progress once per frame until it is done.</summary>
    private IEnumerator LoadAsyncScene()
    {
        var load = SceneManager.LoadSceneAsync("GamePlay");
        while (!load.isDone)
        {
            float fill = Math.Clamp(load.progress / 0.9f, 0f, 1f);
            LoadingBar.fillAmount = fill;
            loadingText.text = (fill * 100f).ToString("00", CultureInfo.InvariantCulture);
            yield return null;
        }
    }
}
