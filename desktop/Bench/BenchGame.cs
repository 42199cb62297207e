using Responder.Engine;
using Responder.Game;

namespace Responder.Desktop.Bench;

/// <summary>
/// A headless game for measuring: its own in-memory store and log, no ads, the boot scene run
/// once (so the long-lived managers exist), then the chosen level's "GamePlay" scene.
/// </summary>
public sealed class BenchGame : IDisposable
{
    public const string GamePlay = "GamePlay";
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public int Level { get; }

    private BenchGame(int level)
    {
        Level = level;
        var log = new Log();
        Host = new HeadlessHost(store: new KeyValueStore(new MemoryStorage(), log), log: log);
        GameBoot.Configure(Runtime, new GameOptions { NoAds = true });
        GameBoot.Start(Host);
        Choose(level);
    }

    /// <summary>A game standing in the boot scene with <paramref name="level"/> chosen, the level not built yet.</summary>
    public static BenchGame Booted(int level) => new(level);

    /// <summary>A game in <paramref name="level"/>, built synchronously, first frame run.</summary>
    public static BenchGame InLevel(int level)
    {
        var g = new BenchGame(level);
        g.Host.Load(GamePlay);
        return g;
    }

    /// <summary>A game in "MainMenu" as a returning player opens it (a name already given, so no name panel).</summary>
    public static BenchGame InMenu()
    {
        var g = new BenchGame(1);
        PlayerPrefs.SetString(MainMenuHandler.PlayerNameKey, "Bench");
        g.Host.Load(MainMenu);
        return g;
    }

    public const string MainMenu = "MainMenu";

    private void Choose(int level)
    {
        var gm = GameManager.instance;
        if (!Live.Is(gm)) throw new InvalidOperationException("the boot scene did not create the game manager");
        gm.LevelSelected = level;
        // the vehicles the scripted plays expect
        var (truck, ambulance) = Responder.Desktop.Autopilot.Playbook.VehiclesFor(level);
        gm.TruckSelection = truck;
        gm.HospitalTruckSelection = ambulance;
    }

    public void Dispose() => Host.Dispose();
}
