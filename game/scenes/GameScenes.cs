using Responder.Engine;
using Responder.Game.Scenes;

namespace Responder.Game;

/// <summary>The scenes of the game by name. Add a screen's builder to the list in <see cref="Register"/>.</summary>
public static class GameScenes
{
    /// <summary>The boot scene, where every run starts.</summary>
    public const string FirstScene = "Start";

    /// <summary>Registers every scene's builder; names without a real screen yet get a stand-in.</summary>
    public static void Register(Runtime rt)
    {
        rt.Scenes.Register(BootScene.Name, BootScene.Build);
        rt.Scenes.Register(LoadingScene.Name, LoadingScene.Build);
        rt.Scenes.Register(GamePlayScene.Name, GamePlayScene.Build);

        PlaceholderScenes.RegisterMissing(rt);
    }
}
