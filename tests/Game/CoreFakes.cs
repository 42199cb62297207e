using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

/// <summary>An ad network that records what it was asked; readiness is set by the test.</summary>
internal sealed class FakeAdNetwork : IAdNetwork
{
    public FakeAdNetwork(string key) { Key = key; }
    public string Key { get; }
    public bool InterstitialReady, RewardedReady;
    public int ReadinessAsked, InterstitialsShown, InterstitialLoads, RewardedShown, RewardedLoads, BannerShows, BannerHides;
    public int BannerPosition = -1;

    public bool IsInterstitialReady()
    {
        ReadinessAsked++;
        // Like the "Admob" adapter: asking without an ad starts a new load.
        if (!InterstitialReady && Key == MonetizationManager.AdmobKey) InterstitialLoads++;
        return InterstitialReady;
    }

    public void ShowInterstitial() => InterstitialsShown++;
    public void LoadInterstitial() => InterstitialLoads++;
    public bool IsRewardedReady() => RewardedReady;
    public void ShowRewarded() => RewardedShown++;
    public void LoadRewarded() => RewardedLoads++;
    public void ShowBanner() => BannerShows++;
    public void HideBanner() => BannerHides++;
    public void SetBannerPosition(int position) => BannerPosition = position;
}

/// <summary>A large banner that records its calls with the scene active at the time.</summary>
internal sealed class FakeLargeBanner : ILargeBannerAd
{
    public readonly List<string> Calls = new();
    public int Position = -1;
    public void ShowBigBannerAd() => Calls.Add("show@" + SceneManager.GetActiveScene().name);
    public void HideBigBannerAd() => Calls.Add("hide@" + SceneManager.GetActiveScene().name);
    public void SetBigBannerPosition(int position) => Position = position;
}

internal sealed class FakeCrossPromotion : ICrossPromotion
{
    public int Shown;
    public void ShowCrossPromotion() => Shown++;
}
