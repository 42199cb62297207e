#nullable disable
using System.Globalization;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Adapter of the "Admob" network: interstitials (a new object for every request, reloaded after
/// each close), the network's shared rewarded-video object with its seven reports (the rewarded
/// report is the only reward) and the small banner, created at its first show and then only
/// shown and hidden. Reports reach the game on the main thread, in this component's Update.
/// </summary>
public sealed class AdmobMonetization : Component, IAdNetwork
{
    /// <summary>Small-banner positions, by value the same as the controller's.</summary>
    public enum BannerAdPos { BOTTOM = 0, BOTTOMLEFT = 1, BOTTOMRIGHT = 2, TOP = 3, TOPLEFT = 4, TOPRIGHT = 5 }

    /// <summary>Interstitial ad unit identifier (set by the controller).</summary>
    public string AdmobInterstitialAd = "";
    /// <summary>Small-banner ad unit identifier (set by the controller).</summary>
    public string AdmobBannerAd = "";
    /// <summary>Rewarded-video ad unit identifier (set by the controller).</summary>
    public string AdmobRewardedAd = "";
    /// <summary>The small banner, created at its first show.</summary>
    public AdmobBannerView bannerAd;
    /// <summary>Small-banner size (set by the controller).</summary>
    public int width, height;
    /// <summary>Position copied from the controller.</summary>
    public BannerAdPos BannerAdPosition = BannerAdPos.BOTTOM;
    /// <summary>The network position used when the banner is created.</summary>
    public AdmobPosition BannerAdPOSITIONS = AdmobPosition.Bottom;
    /// <summary>The network's single rewarded-video object, taken at start.</summary>
    public AdmobRewardedVideo rewardBasedVideoAd;
    /// <summary>The current interstitial; replaced by every request.</summary>
    public AdmobInterstitial interstitial;
    /// <summary>The controller that receives the reward (the registered one when unset).</summary>
    public MonetizationManager Controller;

    private readonly MainThreadReports _reports = new();
    private AdmobNetwork _network;
    private bool _subscribed;

    string IAdNetwork.Key => MonetizationManager.AdmobKey;

    private AdmobNetwork Network => _network ??= SimulatedAds.Of(Runtime.Current).Admob;

    public override void Start()
    {
        Subscribe();
        AssignBannerPoitions(); // the configured position, also before the boot's position step
    }

    public override void Update() => _reports.Drain();

    private void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        rewardBasedVideoAd = Network.RewardedVideo;
        // Each report is raised on the network's thread; only its hand-over runs there.
        rewardBasedVideoAd.OnAdLoaded += (s, a) => _reports.Post(() => HandleRewardBasedVideoLoaded(s, a));
        rewardBasedVideoAd.OnAdFailedToLoad += (s, a) => _reports.Post(() => HandleRewardBasedVideoFailedToLoad(s, a));
        rewardBasedVideoAd.OnAdOpening += (s, a) => _reports.Post(() => HandleRewardBasedVideoOpened(s, a));
        rewardBasedVideoAd.OnAdStarted += (s, a) => _reports.Post(() => HandleRewardBasedVideoStarted(s, a));
        rewardBasedVideoAd.OnAdRewarded += (s, a) => _reports.Post(() => HandleRewardBasedVideoRewarded(s, a));
        rewardBasedVideoAd.OnAdClosed += (s, a) => _reports.Post(() => HandleRewardBasedVideoClosed(s, a));
        rewardBasedVideoAd.OnAdLeavingApplication += (s, a) => _reports.Post(() => HandleRewardBasedVideoLeftApplication(s, a));
    }

    // ---- interstitials -------------------------------------------------------------------------

    /// <summary>Same as <see cref="RequestInterstitialAds"/>.</summary>
    public void LoadInterstitialAdmob() => RequestInterstitialAds();

    /// <summary>A new interstitial object replaces the current one and starts loading.</summary>
    public void RequestInterstitialAds()
    {
        interstitial?.Destroy();
        interstitial = Network.CreateInterstitial(AdmobInterstitialAd);
        interstitial.OnAdClosed += (s, a) => _reports.Post(() => Interstitial_OnAdClosed(s, a));
        interstitial.LoadAd(new AdRequest());
    }

    /// <summary>Whether an interstitial is loaded; when none is, a new load starts.</summary>
    public bool AdmobInterstitialLoaded()
    {
        if (interstitial != null && interstitial.IsLoaded()) return true;
        RequestInterstitialAds();
        return false;
    }

    public void ShowInterstitialAdmob() => interstitial?.Show();

    /// <summary>The interstitial closed: the next one loads at once.</summary>
    public void Interstitial_OnAdClosed(object sender, EventArgs args) => RequestInterstitialAds();

    // ---- rewarded videos -----------------------------------------------------------------------

    /// <summary>Same as <see cref="RequestRewardBasedVideo"/>.</summary>
    public void LoadRewardedVideoAdmob() => RequestRewardBasedVideo();

    public void RequestRewardBasedVideo()
    {
        Subscribe();
        rewardBasedVideoAd.LoadAd(new AdRequest(), AdmobRewardedAd);
    }

    /// <summary>Whether a video is loaded; when none is, a new load starts.</summary>
    public bool AdmobRewardedLoaded()
    {
        Subscribe();
        if (rewardBasedVideoAd.IsLoaded()) return true;
        RequestRewardBasedVideo();
        return false;
    }

    public void ShowRewardedVideoAdmob()
    {
        Subscribe();
        rewardBasedVideoAd.Show();
    }

    public void HandleRewardBasedVideoLoaded(object sender, EventArgs args) { }

    /// <summary>No retry here: the next readiness test or load asks again.</summary>
    public void HandleRewardBasedVideoFailedToLoad(object sender, AdmobLoadFailure args) { }

    public void HandleRewardBasedVideoOpened(object sender, EventArgs args) => Debug.Log("HandleRewardBasedVideoOpened event received");

    public void HandleRewardBasedVideoStarted(object sender, EventArgs args) => Debug.Log("HandleRewardBasedVideoStarted event received");

    /// <summary>The only reward on this network: the amount and type are logged, the screen decides the reward.</summary>
    public void HandleRewardBasedVideoRewarded(object sender, AdmobReward args)
    {
        Debug.Log("HandleRewardBasedVideoRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);
        var controller = Live.Is(Controller) ? Controller : MonetizationManager.instance;
        if (Live.Is(controller)) controller.RewardedVideoComplete();
    }

    /// <summary>The video closed (watched or not): only the next video is loaded.</summary>
    public void HandleRewardBasedVideoClosed(object sender, EventArgs args)
    {
        Debug.Log("HandleRewardBasedVideoClosed event received");
        RequestRewardBasedVideo();
    }

    public void HandleRewardBasedVideoLeftApplication(object sender, EventArgs args) => Debug.Log("HandleRewardBasedVideoLeftApplication event received");

    // ---- small banner --------------------------------------------------------------------------

    /// <summary>Turns <see cref="BannerAdPosition"/> into the network's position (other values leave it).</summary>
    public void AssignBannerPoitions()
    {
        switch (BannerAdPosition)
        {
            case BannerAdPos.BOTTOM: BannerAdPOSITIONS = AdmobPosition.Bottom; break;
            case BannerAdPos.BOTTOMLEFT: BannerAdPOSITIONS = AdmobPosition.BottomLeft; break;
            case BannerAdPos.BOTTOMRIGHT: BannerAdPOSITIONS = AdmobPosition.BottomRight; break;
            case BannerAdPos.TOP: BannerAdPOSITIONS = AdmobPosition.Top; break;
            case BannerAdPos.TOPLEFT: BannerAdPOSITIONS = AdmobPosition.TopLeft; break;
            case BannerAdPos.TOPRIGHT: BannerAdPOSITIONS = AdmobPosition.TopRight; break;
        }
    }

    /// <summary>Shows the banner; the first show creates and loads it (the network shows it once loaded).</summary>
    public void ShowBanner()
    {
        if (bannerAd != null) { bannerAd.Show(); return; }
        bannerAd = Network.CreateBanner(AdmobBannerAd, width, height, BannerAdPOSITIONS);
        bannerAd.LoadAd(new AdRequest());
    }

    /// <summary>Hides the banner; it stays for the next show.</summary>
    public void DestroyBanner() => bannerAd?.Hide();

    // ---- the controller's view -----------------------------------------------------------------

    bool IAdNetwork.IsInterstitialReady() => AdmobInterstitialLoaded();
    void IAdNetwork.ShowInterstitial() => ShowInterstitialAdmob();
    void IAdNetwork.LoadInterstitial() => LoadInterstitialAdmob();
    bool IAdNetwork.IsRewardedReady() => AdmobRewardedLoaded();
    void IAdNetwork.ShowRewarded() => ShowRewardedVideoAdmob();
    void IAdNetwork.LoadRewarded() => LoadRewardedVideoAdmob();
    void IAdNetwork.ShowBanner() => ShowBanner();
    void IAdNetwork.HideBanner() => DestroyBanner();

    void IAdNetwork.SetBannerPosition(int position)
    {
        if (position is >= 0 and <= 5) BannerAdPosition = (BannerAdPos)position;
        AssignBannerPoitions();
    }
}
