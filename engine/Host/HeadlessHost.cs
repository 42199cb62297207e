namespace Responder.Engine;

/// <summary>
/// Runs an engine with no window on a manual clock: build a scene, step frames or seconds as
/// fast as the CPU allows, inject input, read the log. Tests and headless scripts use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public Runtime Runtime { get; }
    public ManualClock Clock { get; }
    public Log Log => Runtime.Log;

    public HeadlessHost(double step = 1.0 / 60.0, KeyValueStore? store = null, Log? log = null)
    {
        Clock = new ManualClock(step);
        Runtime = new Runtime(Clock, log, store);
    }

    /// <summary>Called just before and just after every frame this host runs (a benchmark's measuring point); null for none.</summary>
    public IFrameProbe? Probe { get; set; }

    public void Register(string scene, SceneBuilder builder) => Runtime.Scenes.Register(scene, builder);

    /// <summary>Builds and activates a scene now, then runs one frame so Start has run.</summary>
    public void Load(string scene, bool runFrame = true)
    {
        Runtime.MakeCurrent();
        Runtime.Scenes.LoadNow(scene);
        if (runFrame) Step();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Runtime.HasQuit; i++) Frame();
    }

    private void Frame()
    {
        var probe = Probe;
        if (probe == null) { Runtime.Frame(); return; }
        probe.BeforeFrame();
        Runtime.Frame();
        probe.AfterFrame();
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real (clock) time have passed.</summary>
    public void Run(double seconds)
    {
        double end = Clock.Now + seconds - 1e-9;
        while (Clock.Now < end && !Runtime.HasQuit) Frame();
    }

    /// <summary>Steps until the condition holds or the time runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        double end = Clock.Now + maxSeconds;
        while (!condition())
        {
            if (Clock.Now >= end || Runtime.HasQuit) return false;
            Frame();
        }
        return true;
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Hooks around each frame a <see cref="HeadlessHost"/> runs.</summary>
public interface IFrameProbe
{
    void BeforeFrame();
    void AfterFrame();
}
