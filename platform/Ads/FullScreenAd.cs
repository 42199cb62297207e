using Responder.Engine;

namespace Responder.Platform;

/// <summary>
/// An interstitial or a rewarded video covering the screen. An interstitial can be closed
/// <see cref="AdScreen.InterstitialCloseDelay"/> s after it appeared; a video plays for
/// <see cref="AdScreen.VideoLength"/> s and can be skipped at any time (a skip earns nothing).
/// Times are on the engine's real-time clock.
/// </summary>
public sealed class FullScreenAd
{
    internal FullScreenAd(string network, AdKind kind, double startedAt, Action<bool> ended)
    {
        Network = network; Kind = kind; StartedAt = startedAt; _ended = ended;
    }

    private readonly Action<bool> _ended;

    /// <summary>"Admob" or "Unity".</summary>
    public string Network { get; }
    /// <summary><see cref="AdKind.Interstitial"/> or <see cref="AdKind.Rewarded"/>.</summary>
    public AdKind Kind { get; }
    public double StartedAt { get; }
    /// <summary>Real seconds since the ad appeared (set by the screen every frame).</summary>
    public double Elapsed { get; internal set; }
    public bool IsVideo => Kind == AdKind.Rewarded;
    /// <summary>Whether the close button is offered (interstitials, after the delay).</summary>
    public bool CanClose => !IsVideo && Elapsed >= AdScreen.InterstitialCloseDelay;
    /// <summary>Whether the skip button is offered (videos).</summary>
    public bool CanSkip => IsVideo;
    /// <summary>How much of the video has played, 0..1 (0 for interstitials).</summary>
    public float Progress => IsVideo ? (float)Math.Clamp(Elapsed / AdScreen.VideoLength, 0, 1) : 0f;

    internal void End(bool completed) => _ended?.Invoke(completed);
}
