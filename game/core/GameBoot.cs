using System.Runtime.CompilerServices;
using Responder.Engine;

namespace Responder.Game;

/// <summary>Settings of one run, given by the host's command line or by a test.</summary>
public sealed class GameOptions
{
    /// <summary>Address of the ad configuration document; null = the scene's own setting.</summary>
    public string? AdConfigUrl;
    /// <summary>Run without any ad network (every ad place finds nothing).</summary>
    public bool NoAds;
    /// <summary>Use simulated ad networks instead of real ones (headless runs, demos).</summary>
    public bool AdsSimulated;
    /// <summary>A level to jump into for development; 0 = the normal flow.</summary>
    public int StartLevel;
    /// <summary>The scene the game starts in.</summary>
    public string FirstScene = GameScenes.FirstScene;
}

/// <summary>Sets a runtime up for the game and starts it: the one entry point of hosts and tests.</summary>
public static class GameBoot
{
    private static readonly ConditionalWeakTable<Runtime, GameOptions> Configured = new();

    /// <summary>The options of the running engine (defaults when it was never configured).</summary>
    public static GameOptions Options => OptionsOf(Runtime.Current);

    public static GameOptions OptionsOf(Runtime rt) =>
        rt != null && Configured.TryGetValue(rt, out var o) ? o : new GameOptions();

    public static bool IsConfigured(Runtime rt) => Configured.TryGetValue(rt, out _);

    /// <summary>Registers every scene of the game and keeps <paramref name="options"/> for this run.</summary>
    public static void Configure(Runtime rt, GameOptions? options = null)
    {
        Configured.AddOrUpdate(rt, options ?? new GameOptions());
        GameScenes.Register(rt);
    }

    /// <summary>Builds and activates the first scene now (configuring with defaults if needed).</summary>
    public static void Start(Runtime rt)
    {
        if (!IsConfigured(rt)) Configure(rt);
        rt.MakeCurrent();
        rt.Scenes.LoadNow(OptionsOf(rt).FirstScene);
    }

    /// <summary>Starts the game on a headless host and runs its first frame.</summary>
    public static void Start(HeadlessHost host)
    {
        if (!IsConfigured(host.Runtime)) Configure(host.Runtime);
        host.Load(OptionsOf(host.Runtime).FirstScene);
    }
}
