using Responder.Engine;
using Responder.Game.Scenes;

namespace Responder.Game;

/// <summary>The scenes of the game by name. Add a screen's builder to the list in <see cref="Register"/>.</summary>
public static class GameScenes
{
    /// <summary>The boot scene, where every run starts.</summary>
    public const string FirstScene = "Start";

    /// <summary>Registers every scene's builder.</summary>
    public static void Register(Runtime rt)
    {
        rt.Scenes.Register(BootScene.Name, BootScene.Build);
        rt.Scenes.Register(LoadingScene.Name, LoadingScene.Build);
        rt.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        rt.Scenes.Register(LevelSelectionScene.Name, LevelSelectionScene.Build);
        rt.Scenes.Register(VehicleSelectionScene.FireTruckName, VehicleSelectionScene.BuildFireTrucks);
        rt.Scenes.Register(VehicleSelectionScene.AmbulanceName, VehicleSelectionScene.BuildAmbulances);
        rt.Scenes.Register(GamePlayScene.Name, GamePlayScene.Build);
    }
}
