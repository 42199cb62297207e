#nullable disable
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Adapter of the "Unity" network: initialised with the game identifier, it never asks for a
/// load; the network prepares its placements by itself and the adapter only asks whether they are
/// ready. A rewarded video rewards through <see cref="HandleShowResult"/> when it finished.
/// Results reach the game on the main thread, in this component's Update.
/// </summary>
public sealed class UnityMonetization : Component, IAdNetwork
{
    /// <summary>Small-banner positions, by value the same as the controller's.</summary>
    public enum BannerAdPos { BOTTOM = 0, BOTTOMLEFT = 1, BOTTOMRIGHT = 2, TOP = 3, TOPLEFT = 4, TOPRIGHT = 5 }

    /// <summary>The network's game identifier (set by the controller).</summary>
    public string UnityGameId = "";
    public string RewardedPlacementId = "rewardedVideo";
    public string BannerPlacementId = "bannerPlacement";
    /// <summary>Position copied from the controller.</summary>
    public BannerAdPos BannerAdPosition = BannerAdPos.BOTTOM;
    /// <summary>The controller that receives the reward (the registered one when unset).</summary>
    public MonetizationManager Controller;

    /// <summary>Seconds between two readiness tests of a waiting banner.</summary>
    public const float BannerPollSeconds = 0.5f;

    private readonly MainThreadReports _reports = new();
    private UnityAdsNetwork _network;

    string IAdNetwork.Key => MonetizationManager.UnityKey;

    private UnityAdsNetwork Network => _network ??= SimulatedAds.Of(Runtime.Current).Unity;

    public override void Start()
    {
        Network.Initialize(UnityGameId);
        SetBannerPosition();
    }

    public override void Update() => _reports.Drain();

    /// <summary>Whether the network's default placement is ready.</summary>
    public bool UnityInterstitialLoaded() => Network.IsReady();

    /// <summary>Shows the default placement, with no result handling.</summary>
    public void ShowInterstitialUnity() => Network.Show();

    public bool UnityRewardedLoaded() => Network.IsReady(RewardedPlacementId);

    public void ShowRewardedVideoUnity()
    {
        if (!Network.IsReady(RewardedPlacementId)) return;
        Network.Show(RewardedPlacementId, result => _reports.Post(() => HandleShowResult(result)));
    }

    /// <summary>Only a finished video is rewarded.</summary>
    public void HandleShowResult(UnityShowResult result)
    {
        switch (result)
        {
            case UnityShowResult.Finished:
                var controller = Live.Is(Controller) ? Controller : MonetizationManager.instance;
                if (Live.Is(controller)) controller.RewardedVideoComplete();
                break;
            case UnityShowResult.Skipped:
                Debug.Log("The ad was skipped before reaching the end.");
                break;
            case UnityShowResult.Failed:
                Debug.LogError("The ad failed to be shown.");
                break;
        }
    }

    /// <summary>Sets the network's banner position from <see cref="BannerAdPosition"/> (other values set nothing).</summary>
    public void SetBannerPosition()
    {
        switch (BannerAdPosition)
        {
            case BannerAdPos.BOTTOM: Network.Banner.SetPosition(UnityBannerPosition.BottomCenter); break;
            case BannerAdPos.BOTTOMLEFT: Network.Banner.SetPosition(UnityBannerPosition.BottomLeft); break;
            case BannerAdPos.BOTTOMRIGHT: Network.Banner.SetPosition(UnityBannerPosition.BottomRight); break;
            case BannerAdPos.TOP: Network.Banner.SetPosition(UnityBannerPosition.TopCenter); break;
            case BannerAdPos.TOPLEFT: Network.Banner.SetPosition(UnityBannerPosition.TopLeft); break;
            case BannerAdPos.TOPRIGHT: Network.Banner.SetPosition(UnityBannerPosition.TopRight); break;
        }
    }

    /// <summary>Starts a routine that shows the banner once its placement is ready.</summary>
    public void ShowBanner() => StartCoroutine(ShowBannerWhenReady());

    /// <summary>Hides the banner, keeping it. A routine still waiting goes on and shows it when ready.</summary>
    public void DestoryBanner() => Network.Banner.Hide();

    /// <summary>Tests the banner placement every half second, without limit, and shows the banner when it is ready.</summary>
    public System.Collections.IEnumerator ShowBannerWhenReady()
    {
        // Real time: a banner asked for under a paused game still appears.
        while (!Network.IsReady(BannerPlacementId)) yield return new WaitForSecondsRealtime(BannerPollSeconds);
        Network.Banner.Show(BannerPlacementId);
    }

    // ---- the controller's view -----------------------------------------------------------------

    bool IAdNetwork.IsInterstitialReady() => UnityInterstitialLoaded();
    void IAdNetwork.ShowInterstitial() => ShowInterstitialUnity();
    // The network loads by itself: nothing to ask for.
    void IAdNetwork.LoadInterstitial() { }
    bool IAdNetwork.IsRewardedReady() => UnityRewardedLoaded();
    void IAdNetwork.ShowRewarded() => ShowRewardedVideoUnity();
    void IAdNetwork.LoadRewarded() { }
    void IAdNetwork.ShowBanner() => ShowBanner();
    void IAdNetwork.HideBanner() => DestoryBanner();

    void IAdNetwork.SetBannerPosition(int position)
    {
        if (position is >= 0 and <= 5) BannerAdPosition = (BannerAdPos)position;
        SetBannerPosition();
    }
}
