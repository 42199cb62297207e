using System.Diagnostics.CodeAnalysis;
using Responder.Engine;

namespace Responder.Platform;

/// <summary>
/// The two simulated ad networks of one running engine, "Admob" and "Unity", standing in for the
/// real SDKs: loads take <see cref="AdSimulationSettings.Latency"/> s of the engine's real-time
/// clock and are filled with chance <see cref="AdSimulationSettings.Fill"/>, decided by a seeded
/// random source on the main thread, so a run repeats exactly. Reports go out on
/// <see cref="AdReportThread"/>; each frame waits (briefly) until the reports of the previous
/// steps are delivered, so a headless run sees them at the same frame every time.
/// Every load, show, hide, close, reward, skip and failure writes "[ads] NETWORK KIND EVENT".
/// </summary>
public sealed class SimulatedAds : IPlatformServices
{
    private static readonly TimeSpan ReportWait = TimeSpan.FromSeconds(2);

    private readonly List<(double Due, long Order, Action Action)> _timers = new();
    private readonly List<(double Due, long Order, Action Action)> _dueNow = new();
    private long _order;
    private Random _random;
    private bool _postedSinceFlush;

    private SimulatedAds(Runtime rt, AdSimulationSettings settings)
    {
        Runtime = rt;
        Apply(settings);
        Screen = new AdScreen(this);
        Admob = new AdmobNetwork(this);
        Unity = new UnityAdsNetwork(this);
    }

    /// <summary>The networks of <paramref name="rt"/>, made with the default settings on first use.</summary>
    public static SimulatedAds Of(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return rt.PlatformServices(static r => new SimulatedAds(r, AdSimulationSettings.Default));
    }

    /// <summary>Sets the behaviour of <paramref name="rt"/>'s networks (loads already under way keep their outcome).</summary>
    public static SimulatedAds Configure(Runtime rt, AdSimulationSettings? settings)
    {
        var hub = Of(rt);
        hub.Apply(settings);
        return hub;
    }

    public Runtime Runtime { get; }
    public AdSimulationSettings Settings { get; private set; }
    public AdmobNetwork Admob { get; }
    public UnityAdsNetwork Unity { get; }
    /// <summary>What the networks show now.</summary>
    public AdScreen Screen { get; }

    internal double Now => Runtime.Clock.Now;
    internal double Latency => Settings.Latency;

    [MemberNotNull(nameof(Settings), nameof(_random))]
    private void Apply(AdSimulationSettings? settings)
    {
        Settings = (settings ?? AdSimulationSettings.Default).Normalized();
        _random = new Random(Settings.Seed);
    }

    /// <summary>One fill decision for a load request.</summary>
    internal bool Fills() => _random.NextDouble() < Settings.Fill;

    /// <summary>
    /// One simulated load: the fill is decided now (so a seeded run repeats), and after the load
    /// latency the outcome is logged and handed on, unless the load no longer stands by then.
    /// </summary>
    internal void Load(string network, AdKind kind, Func<bool> stillLoading, Action loaded, Action failed)
    {
        bool filled = Fills();
        After(Latency, () =>
        {
            if (!stillLoading()) return;
            Log(network, kind, filled ? "loaded" : "failed");
            if (filled) loaded(); else failed();
        });
    }

    /// <summary>Runs <paramref name="action"/> on the main thread once <paramref name="seconds"/> of real time have passed.</summary>
    internal void After(double seconds, Action action) => _timers.Add((Now + Math.Max(0, seconds), _order++, action));

    internal void Log(string network, AdKind kind, string evt) => Runtime.Log.Info($"[ads] {network} {kind.LogName()} {evt}");

    internal void LogWarning(string text) => Runtime.Log.Warning("[ads] " + text);

    /// <summary>Delivers a report to the game's handlers on the report thread.</summary>
    internal void Post(Action report)
    {
        _postedSinceFlush = true;
        AdReportThread.Post(report, Runtime.Log);
    }

    /// <summary>Runs the due timers, advances what the screen shows and waits for this frame's reports.</summary>
    public void Step()
    {
        double now = Now;
        if (_timers.Count > 0)
        {
            // Timers added by a timer wait for the next frame, so a zero latency still takes a frame.
            _dueNow.Clear();
            for (int i = _timers.Count - 1; i >= 0; i--)
                if (_timers[i].Due <= now + 1e-9) { _dueNow.Add(_timers[i]); _timers.RemoveAt(i); }
            _dueNow.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
            foreach (var t in _dueNow)
            {
                try { t.Action(); }
                catch (Exception e) { Runtime.ReportException(e, "simulated ad network"); }
            }
            _dueNow.Clear();
        }
        Screen.Tick(now);
        if (_postedSinceFlush)
        {
            _postedSinceFlush = false;
            if (!AdReportThread.Flush(ReportWait)) LogWarning("reports are late; they will reach the game in a later frame");
        }
    }
}
