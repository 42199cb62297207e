using Responder.Desktop.Fixture;
using Responder.Engine;
using Responder.Game;

namespace Responder.Desktop;

/// <summary>Hands the engine the game's scenes (or the fixture scene) set up from the launch options.</summary>
public static class GameSetup
{
    /// <summary>Registers the scenes to play and returns the name of the first one.</summary>
    public static string RegisterScenes(Runtime rt, LaunchOptions options)
    {
        if (options.Fixture)
        {
            rt.Scenes.Register(FixtureScene.Name, FixtureScene.Build);
            return FixtureScene.Name;
        }
        var game = ToGameOptions(options);
        GameBoot.Configure(rt, game);
        return game.FirstScene;
    }

    /// <summary>The part of the command line the game itself reads.</summary>
    public static GameOptions ToGameOptions(LaunchOptions options) => new()
    {
        AdConfigUrl = options.AdConfigUrl,
        NoAds = options.NoAds,
        // The desktop has no real ad networks: the simulated ones are all there is.
        AdsSimulated = !options.NoAds,
        StartLevel = options.Level ?? 0,
    };
}
