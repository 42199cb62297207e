using Responder.Engine;

namespace Responder.Platform;

/// <summary>
/// What the simulated networks show: at most one full-screen ad and any number of banners. The
/// host draws it and presses its buttons through <see cref="Close"/> and <see cref="Skip"/>.
/// While a full-screen ad is up the game is paused (time scale 0) and muted; both come back as
/// they were when it goes, before any of the ad's reports reach the game.
/// </summary>
public sealed class AdScreen
{
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public const double InterstitialCloseDelay = 2.0;
    /// <summary>Length of a rewarded video in seconds.</summary>
    public const double VideoLength = 5.0;

    private readonly SimulatedAds _hub;
    private readonly List<SimBanner> _banners = new();
    private float _savedTimeScale;
    private bool _savedAudioPause;

    internal AdScreen(SimulatedAds hub) { _hub = hub; }

    /// <summary>The ad covering the screen, or null.</summary>
    public FullScreenAd? Current { get; private set; }
    public bool IsCovered => Current != null;
    /// <summary>Every banner created so far (visible or not), in creation order.</summary>
    public IReadOnlyList<SimBanner> Banners => _banners;

    /// <summary>
    /// The region the screen in view keeps free for the large banner (reference space); the host
    /// centres the banner in it. Null leaves the banner at the corner it was created for.
    /// </summary>
    public UIRect? BigBannerRegion { get; set; }

    /// <summary>The close button: ends an interstitial once it can be closed. Returns whether it did.</summary>
    public bool Close()
    {
        var ad = Current;
        if (ad == null || !ad.CanClose) return false;
        Uncover(ad, completed: true);
        return true;
    }

    /// <summary>The skip button: ends a video without its reward. Returns whether it did.</summary>
    public bool Skip()
    {
        var ad = Current;
        if (ad == null || !ad.CanSkip) return false;
        Uncover(ad, completed: false);
        return true;
    }

    internal void AddBanner(SimBanner b) => _banners.Add(b);
    internal void RemoveBanner(SimBanner b) => _banners.Remove(b);

    internal FullScreenAd? Cover(string network, AdKind kind, Action<bool> ended)
    {
        if (Current != null) return null;
        var rt = _hub.Runtime;
        _savedTimeScale = rt.Time.timeScale;
        _savedAudioPause = rt.Audio.Paused;
        rt.Time.timeScale = 0f;
        rt.Audio.Paused = true;
        Current = new FullScreenAd(network, kind, _hub.Now, ended);
        return Current;
    }

    internal void Tick(double now)
    {
        var ad = Current;
        if (ad == null) return;
        HoldPaused();
        ad.Elapsed = Math.Max(0, now - ad.StartedAt);
        if (ad.IsVideo && ad.Elapsed >= VideoLength) Uncover(ad, completed: true);
    }

    /// <summary>
    /// Game code that runs under the ad (a real-time tween finishing, a scene that starts) may set
    /// the time scale or the sound again: that becomes what comes back when the ad goes, and the
    /// game stays paused and muted until then.
    /// </summary>
    private void HoldPaused()
    {
        var rt = _hub.Runtime;
        if (rt.Time.timeScale != 0f)
        {
            _savedTimeScale = rt.Time.timeScale;
            rt.Time.timeScale = 0f;
        }
        if (!rt.Audio.Paused)
        {
            _savedAudioPause = false;
            rt.Audio.Paused = true;
        }
    }

    private void Uncover(FullScreenAd ad, bool completed)
    {
        Current = null;
        var rt = _hub.Runtime;
        rt.Time.timeScale = _savedTimeScale;
        rt.Audio.Paused = _savedAudioPause;
        ad.End(completed);
    }
}
