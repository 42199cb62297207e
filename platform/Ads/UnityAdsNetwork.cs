using Responder.Engine;

namespace Responder.Platform;

/// <summary>How a shown "Unity" placement ended.</summary>
public enum UnityShowResult { Failed, Skipped, Finished }

/// <summary>Positions of the "Unity" banner.</summary>
public enum UnityBannerPosition { TopLeft, TopCenter, TopRight, BottomLeft, BottomCenter, BottomRight }

/// <summary>
/// The simulated "Unity" network. Once initialised with a game identifier it prepares its
/// placements by itself — the default placement (an interstitial), "rewardedVideo" and
/// "bannerPlacement" — each ready after the load latency when filled; a placement whose load
/// failed tries again after <see cref="RetrySeconds"/>, and a shown one prepares its next ad.
/// Show results are reported on <see cref="AdReportThread"/>.
/// </summary>
public sealed class UnityAdsNetwork
{
    public const string Name = "Unity";
    public const string DefaultPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";
    public const string BannerPlacement = "bannerPlacement";
    /// <summary>Seconds before a placement whose load failed tries again.</summary>
    public const double RetrySeconds = 30;
    /// <summary>Size of the network's banner.</summary>
    public const int BannerWidth = 320, BannerHeight = 50;

    private readonly SimulatedAds _hub;
    private readonly Dictionary<string, Placement> _placements = new(StringComparer.Ordinal);

    internal UnityAdsNetwork(SimulatedAds hub)
    {
        _hub = hub;
        Banner = new UnityBanner(hub, this);
    }

    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public UnityBanner Banner { get; }

    /// <summary>Starts the network for <paramref name="gameId"/>; later calls change nothing.</summary>
    public void Initialize(string gameId)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        GameId = gameId ?? "";
        foreach (var (id, kind) in new[] { (DefaultPlacement, AdKind.Interstitial), (RewardedPlacement, AdKind.Rewarded), (BannerPlacement, AdKind.Banner) })
        {
            var p = new Placement(id, kind);
            _placements[id] = p;
            Prepare(p);
        }
    }

    /// <summary>Whether the default placement is ready.</summary>
    public bool IsReady() => IsReady(DefaultPlacement);

    public bool IsReady(string placementId) =>
        placementId != null && _placements.TryGetValue(placementId, out var p) && p.Ready;

    /// <summary>Shows the default placement, with no result handler.</summary>
    public void Show() => Show(DefaultPlacement, null);

    /// <summary>
    /// Shows a ready full-screen placement; <paramref name="result"/> gets finished (watched to the
    /// end or closed), skipped, or failed (not ready, unknown, or the screen already covered).
    /// </summary>
    public void Show(string? placementId, Action<UnityShowResult>? result)
    {
        Placement? p = null;
        if (placementId == null || !_placements.TryGetValue(placementId, out p) || p.Kind == AdKind.Banner || !p.Ready || _hub.Screen.IsCovered)
        {
            var kind = (p?.Kind ?? (placementId == RewardedPlacement ? AdKind.Rewarded : AdKind.Interstitial)) == AdKind.Rewarded ? AdKind.Rewarded : AdKind.Interstitial;
            _hub.Log(Name, kind, "failed");
            if (result != null) _hub.Post(() => result(UnityShowResult.Failed));
            return;
        }
        p.Ready = false;
        _hub.Screen.Cover(Name, p.Kind, completed =>
        {
            UnityShowResult outcome;
            if (p.Kind == AdKind.Rewarded && completed) { _hub.Log(Name, p.Kind, "rewarded"); outcome = UnityShowResult.Finished; }
            else if (p.Kind == AdKind.Rewarded) { _hub.Log(Name, p.Kind, "skipped"); outcome = UnityShowResult.Skipped; }
            else outcome = UnityShowResult.Finished;
            _hub.Log(Name, p.Kind, "closed");
            if (result != null) _hub.Post(() => result(outcome));
            Prepare(p);
        });
        _hub.Log(Name, p.Kind, "shown");
    }

    internal void Prepare(Placement p)
    {
        if (p.Loading) return;
        p.Loading = true;
        _hub.Load(Name, p.Kind, () => true,
            loaded: () => { p.Loading = false; p.Ready = true; },
            failed: () => { p.Loading = false; _hub.After(RetrySeconds, () => Prepare(p)); });
    }

    internal sealed class Placement
    {
        public Placement(string id, AdKind kind) { Id = id; Kind = kind; }
        public readonly string Id;
        public readonly AdKind Kind;
        public bool Ready, Loading;
    }
}

/// <summary>The "Unity" banner: a position, shown for a ready banner placement, hidden and kept.</summary>
public sealed class UnityBanner
{
    private readonly SimulatedAds _hub;
    private readonly UnityAdsNetwork _network;

    internal UnityBanner(SimulatedAds hub, UnityAdsNetwork network)
    {
        _hub = hub; _network = network;
        View = new SimBanner(UnityAdsNetwork.Name, AdKind.Banner, UnityAdsNetwork.BannerWidth, UnityAdsNetwork.BannerHeight, ScreenCorner.BottomCenter);
        hub.Screen.AddBanner(View);
    }

    public UnityBannerPosition Position { get; private set; } = UnityBannerPosition.BottomCenter;
    /// <summary>What the host draws.</summary>
    public SimBanner View { get; }

    public void SetPosition(UnityBannerPosition position)
    {
        Position = position;
        View.Corner = position switch
        {
            UnityBannerPosition.TopLeft => ScreenCorner.TopLeft,
            UnityBannerPosition.TopCenter => ScreenCorner.TopCenter,
            UnityBannerPosition.TopRight => ScreenCorner.TopRight,
            UnityBannerPosition.BottomLeft => ScreenCorner.BottomLeft,
            UnityBannerPosition.BottomRight => ScreenCorner.BottomRight,
            _ => ScreenCorner.BottomCenter,
        };
    }

    /// <summary>Shows the banner of <paramref name="placementId"/> when that placement is ready; otherwise it fails.</summary>
    public void Show(string placementId)
    {
        if (!_network.IsReady(placementId))
        {
            _hub.Log(UnityAdsNetwork.Name, AdKind.Banner, "failed");
            return;
        }
        if (View.Visible) return;
        View.Visible = true;
        _hub.Log(UnityAdsNetwork.Name, AdKind.Banner, "shown");
    }

    /// <summary>Hides the banner; it stays for a later show.</summary>
    public void Hide()
    {
        if (!View.Visible) return;
        View.Visible = false;
        _hub.Log(UnityAdsNetwork.Name, AdKind.Banner, "hidden");
    }
}
