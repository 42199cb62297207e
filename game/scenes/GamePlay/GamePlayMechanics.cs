namespace Responder.Game.Scenes.GamePlay;

/// <summary>
/// The mechanics part of the "GamePlay" scene (vehicle switching, hoses, fires, accidents,
/// patients, the finish line, doors). Called once, near the end of the scene's build, when the
/// level controller and the in-level UI have every field filled.
/// </summary>
public static partial class GamePlayMechanics
{
    /// <summary>Adds the mechanics to a built gameplay scene; <paramref name="level"/> is the level being played.</summary>
    public static void Build(GamePlayHandler handler, UIManager ui, int level)
    {
    }
}
