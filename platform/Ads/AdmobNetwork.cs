using Responder.Engine;

namespace Responder.Platform;

/// <summary>A request for an ad; the game asks with no targeting.</summary>
public sealed class AdRequest
{
    /// <summary>Keywords to target the ad by (none by default).</summary>
    public IReadOnlyList<string> Keywords { get; init; } = Array.Empty<string>();
}

/// <summary>Positions of the "Admob" banners on the screen.</summary>
public enum AdmobPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>The reward a watched "Admob" video reports: a type text and an amount.</summary>
public sealed class AdmobReward : EventArgs
{
    public AdmobReward(string type, double amount) { Type = type; Amount = amount; }
    public string Type { get; }
    public double Amount { get; }
}

/// <summary>Why an "Admob" load failed.</summary>
public sealed class AdmobLoadFailure : EventArgs
{
    public AdmobLoadFailure(string message) { Message = message; }
    public string Message { get; }
}

/// <summary>
/// The simulated "Admob" network: interstitial objects (one per request), one shared
/// rewarded-video object and banner views. Reports are raised on <see cref="AdReportThread"/>.
/// </summary>
public sealed class AdmobNetwork
{
    public const string Name = "Admob";
    private readonly SimulatedAds _hub;

    internal AdmobNetwork(SimulatedAds hub)
    {
        _hub = hub;
        RewardedVideo = new AdmobRewardedVideo(hub);
    }

    /// <summary>The network's single rewarded-video object.</summary>
    public AdmobRewardedVideo RewardedVideo { get; }

    /// <summary>How many interstitial loads were started (for diagnostics and tests).</summary>
    public int InterstitialLoadsStarted { get; internal set; }

    /// <summary>A new interstitial object for <paramref name="adUnitId"/>; nothing loads until <see cref="AdmobInterstitial.LoadAd"/>.</summary>
    public AdmobInterstitial CreateInterstitial(string adUnitId) => new(_hub, this, adUnitId);

    /// <summary>A new banner view; its size and position are fixed here. Nothing shows until it has loaded.</summary>
    public AdmobBannerView CreateBanner(string adUnitId, int width, int height, AdmobPosition position) =>
        new(_hub, adUnitId, width, height, position);

    internal static ScreenCorner CornerOf(AdmobPosition p) => p switch
    {
        AdmobPosition.Top => ScreenCorner.TopCenter,
        AdmobPosition.TopLeft => ScreenCorner.TopLeft,
        AdmobPosition.TopRight => ScreenCorner.TopRight,
        AdmobPosition.BottomLeft => ScreenCorner.BottomLeft,
        AdmobPosition.BottomRight => ScreenCorner.BottomRight,
        _ => ScreenCorner.BottomCenter,
    };
}

/// <summary>One "Admob" interstitial: load it, test it, show it once; it reports when it is closed.</summary>
public sealed class AdmobInterstitial
{
    private enum State { New, Loading, Loaded, Failed, Shown, Destroyed }
    private readonly SimulatedAds _hub;
    private readonly AdmobNetwork _network;
    private State _state;

    internal AdmobInterstitial(SimulatedAds hub, AdmobNetwork network, string adUnitId)
    {
        _hub = hub; _network = network; AdUnitId = adUnitId ?? "";
    }

    public string AdUnitId { get; }
    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdmobLoadFailure>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;

    /// <summary>Starts loading (once per object).</summary>
    public void LoadAd(AdRequest request)
    {
        if (_state != State.New) return;
        _state = State.Loading;
        _network.InterstitialLoadsStarted++;
        _hub.Load(AdmobNetwork.Name, AdKind.Interstitial, () => _state == State.Loading,
            loaded: () =>
            {
                _state = State.Loaded;
                _hub.Post(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
            },
            failed: () =>
            {
                _state = State.Failed;
                _hub.Post(() => OnAdFailedToLoad?.Invoke(this, new AdmobLoadFailure("No fill")));
            });
    }

    public bool IsLoaded() => _state == State.Loaded;

    /// <summary>Covers the screen with the loaded ad; without one (or with the screen taken) it fails.</summary>
    public void Show()
    {
        if (_state != State.Loaded || _hub.Screen.IsCovered)
        {
            _hub.Log(AdmobNetwork.Name, AdKind.Interstitial, "failed");
            return;
        }
        _state = State.Shown;
        _hub.Screen.Cover(AdmobNetwork.Name, AdKind.Interstitial, _ =>
        {
            _hub.Log(AdmobNetwork.Name, AdKind.Interstitial, "closed");
            _hub.Post(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
        });
        _hub.Log(AdmobNetwork.Name, AdKind.Interstitial, "shown");
        _hub.Post(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>Releases the object; a load still under way is dropped.</summary>
    public void Destroy()
    {
        if (_state != State.Shown) _state = State.Destroyed;
    }
}

/// <summary>
/// The network's one rewarded-video object. Reports: loaded, failed to load, opening, started,
/// rewarded (type and amount), closed, leaving the application. Only a video watched to its end
/// reports rewarded; a skipped one reports closed alone.
/// </summary>
public sealed class AdmobRewardedVideo
{
    private enum State { Idle, Loading, Loaded, Showing }
    private readonly SimulatedAds _hub;
    private State _state;

    internal AdmobRewardedVideo(SimulatedAds hub) { _hub = hub; }

    /// <summary>The reward every watched video reports.</summary>
    public const string RewardType = "coins";
    public const double RewardAmount = 50;

    /// <summary>How many loads were started (for diagnostics and tests).</summary>
    public int LoadsStarted { get; private set; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdmobLoadFailure>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<AdmobReward>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdClosed;
    // The demo ads link to no advertiser, so the player never leaves through one; kept for handlers that listen.
#pragma warning disable CS0067
    public event EventHandler<EventArgs>? OnAdLeavingApplication;
#pragma warning restore CS0067

    /// <summary>Starts loading a video for <paramref name="adUnitId"/> unless one is loading, loaded or playing.</summary>
    public void LoadAd(AdRequest request, string adUnitId)
    {
        if (_state != State.Idle) return;
        _state = State.Loading;
        LoadsStarted++;
        _hub.Load(AdmobNetwork.Name, AdKind.Rewarded, () => _state == State.Loading,
            loaded: () =>
            {
                _state = State.Loaded;
                _hub.Post(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
            },
            failed: () =>
            {
                _state = State.Idle;
                _hub.Post(() => OnAdFailedToLoad?.Invoke(this, new AdmobLoadFailure("No fill")));
            });
    }

    public bool IsLoaded() => _state == State.Loaded;

    /// <summary>Plays the loaded video over the screen; without one it fails.</summary>
    public void Show()
    {
        if (_state != State.Loaded || _hub.Screen.IsCovered)
        {
            _hub.Log(AdmobNetwork.Name, AdKind.Rewarded, "failed");
            return;
        }
        _state = State.Showing;
        _hub.Screen.Cover(AdmobNetwork.Name, AdKind.Rewarded, completed =>
        {
            _state = State.Idle;
            if (completed)
            {
                _hub.Log(AdmobNetwork.Name, AdKind.Rewarded, "rewarded");
                var reward = new AdmobReward(RewardType, RewardAmount);
                _hub.Post(() => OnAdRewarded?.Invoke(this, reward));
            }
            else _hub.Log(AdmobNetwork.Name, AdKind.Rewarded, "skipped");
            _hub.Log(AdmobNetwork.Name, AdKind.Rewarded, "closed");
            _hub.Post(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
        });
        _hub.Log(AdmobNetwork.Name, AdKind.Rewarded, "shown");
        _hub.Post(() =>
        {
            OnAdOpening?.Invoke(this, EventArgs.Empty);
            OnAdStarted?.Invoke(this, EventArgs.Empty);
        });
    }
}

/// <summary>
/// An "Admob" banner view of a fixed size and position. It shows itself once loaded (unless it
/// was hidden meanwhile); hide and show toggle it without a new load. A banner whose load failed
/// tries again at its next show.
/// </summary>
public sealed class AdmobBannerView
{
    private enum State { New, Loading, Loaded, Failed, Destroyed }
    private readonly SimulatedAds _hub;
    private State _state;
    private bool _wanted = true;

    internal AdmobBannerView(SimulatedAds hub, string adUnitId, int width, int height, AdmobPosition position)
    {
        _hub = hub;
        AdUnitId = adUnitId ?? "";
        Position = position;
        // The medium rectangle is the network's large format; anything smaller is a plain banner.
        var kind = width >= 300 && height >= 250 ? AdKind.BigBanner : AdKind.Banner;
        View = new SimBanner(AdmobNetwork.Name, kind, Math.Max(0, width), Math.Max(0, height), AdmobNetwork.CornerOf(position));
        hub.Screen.AddBanner(View);
    }

    public string AdUnitId { get; }
    public AdmobPosition Position { get; }
    /// <summary>What the host draws.</summary>
    public SimBanner View { get; }
    /// <summary>How many loads were started (for diagnostics and tests).</summary>
    public int LoadsStarted { get; private set; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdmobLoadFailure>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request)
    {
        if (_state is State.Loading or State.Loaded or State.Destroyed) return;
        _state = State.Loading;
        LoadsStarted++;
        _hub.Load(AdmobNetwork.Name, View.Kind, () => _state == State.Loading,
            loaded: () =>
            {
                _state = State.Loaded;
                _hub.Post(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
                if (_wanted) SetVisible(true);
            },
            failed: () =>
            {
                _state = State.Failed;
                _hub.Post(() => OnAdFailedToLoad?.Invoke(this, new AdmobLoadFailure("No fill")));
            });
    }

    public void Show()
    {
        if (_state == State.Destroyed) return;
        _wanted = true;
        if (_state == State.Loaded) SetVisible(true);
        else if (_state == State.Failed) LoadAd(new AdRequest());
    }

    public void Hide()
    {
        _wanted = false;
        SetVisible(false);
    }

    public void Destroy()
    {
        SetVisible(false);
        _state = State.Destroyed;
        _hub.Screen.RemoveBanner(View);
    }

    private void SetVisible(bool on)
    {
        if (View.Visible == on) return;
        View.Visible = on;
        _hub.Log(AdmobNetwork.Name, View.Kind, on ? "shown" : "hidden");
    }
}
