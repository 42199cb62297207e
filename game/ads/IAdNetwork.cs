using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// One ad network as the controller sees it ("Admob" or "Unity"). Adapters implement it and are
/// registered with <see cref="MonetizationManager.RegisterNetwork"/>. Every call returns at once.
/// </summary>
public interface IAdNetwork
{
    /// <summary>The network's key in the ad configuration: "Admob" or "Unity".</summary>
    string Key { get; }
    /// <summary>Whether an interstitial is ready. The "Admob" network starts a new load when none is.</summary>
    bool IsInterstitialReady();
    void ShowInterstitial();
    void LoadInterstitial();
    bool IsRewardedReady();
    /// <summary>Shows a rewarded video; a video watched to its end reports through <see cref="MonetizationManager.RewardedVideoComplete"/>.</summary>
    void ShowRewarded();
    void LoadRewarded();
    void ShowBanner();
    /// <summary>Hides the small banner; it stays for a later show.</summary>
    void HideBanner();
    /// <summary>Applies a small-banner position (0 bottom … 5 top right).</summary>
    void SetBannerPosition(int position);
}

/// <summary>The large banner (shown on the "Admob" network only).</summary>
public interface ILargeBannerAd
{
    /// <summary>Shows it, creating and loading it at the first show.</summary>
    void ShowBigBannerAd();
    void HideBigBannerAd();
    /// <summary>Applies a large-banner position (0 top left … 3 bottom right).</summary>
    void SetBigBannerPosition(int position);
}

/// <summary>The cross-promotion panel that can take an interstitial's turn.</summary>
public interface ICrossPromotion
{
    void ShowCrossPromotion();
}
