using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// What the boot scene gives the ad controller: its identifiers, the cross-promotion template and
/// the configuration address chosen by the run's options.
/// </summary>
public static class AdsSceneData
{
    /// <summary>File name of the sample configuration beside the game.</summary>
    public const string SampleFileName = "ad-config.json";

    /// <summary>The sample configuration shipped with the game, as a file address.</summary>
    public static string SampleConfigUrl => new Uri(Path.Combine(AppContext.BaseDirectory, "content", SampleFileName)).AbsoluteUri;

    /// <summary>
    /// The configuration address for <paramref name="options"/>: none with <c>NoAds</c>, the given one,
    /// the sample when the run uses the simulated networks, else none.
    /// </summary>
    public static string ConfigUrl(GameOptions options)
    {
        if (options == null || options.NoAds) return "";
        if (!string.IsNullOrWhiteSpace(options.AdConfigUrl)) return options.AdConfigUrl;
        return options.AdsSimulated ? SampleConfigUrl : "";
    }

    /// <summary>Fills the controller's scene data.</summary>
    public static void Fill(MonetizationManager ads, GameOptions options)
    {
        ads.url = ConfigUrl(options);
        ads.UnityId = AdUnits.UnityGame;
        ads.AdmobInterstitialId = AdUnits.Interstitial;
        ads.AdmobRewardedId = AdUnits.Rewarded;
        ads.AdmobBannerId = AdUnits.Banner;
        ads.BigBannerAdId = AdUnits.BigBanner;
        ads.BannerAdPosition = MonetizationManager.BannerAdPos.BOTTOM;
        ads.BigBannerAdPosition = MonetizationManager.BigBannerAdPos.TOPLEFT;
        ads.CrossPromoCanvas = CrossPromoTemplate.Build(ads.transform);
    }
}
