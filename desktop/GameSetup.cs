using System.Reflection;
using Responder.Desktop.Fixture;
using Responder.Engine;

namespace Responder.Desktop;

/// <summary>
/// Hands the engine the game's scenes. The game project registers them through
/// <c>Responder.Game.Scenes.GameScenes.Register(Runtime)</c> and names its first scene in
/// <c>GameScenes.FirstScene</c>; until that type exists the host falls back to the fixture scene.
/// </summary>
public static class GameSetup
{
    private const string GameScenesType = "Responder.Game.Scenes.GameScenes";

    /// <summary>Registers the scenes to play and returns the name of the first one.</summary>
    public static string RegisterScenes(Runtime rt, LaunchOptions options)
    {
        if (options.Fixture) return RegisterFixture(rt);
        // Looked up by name so the host builds before the game has scenes; becomes a direct call later.
        var type = LoadGameAssembly()?.GetType(GameScenesType);
        var register = type?.GetMethod("Register", BindingFlags.Public | BindingFlags.Static, new[] { typeof(Runtime) });
        var first = type?.GetField("FirstScene", BindingFlags.Public | BindingFlags.Static);
        if (register == null || first == null)
        {
            rt.Log.Warning("The game registers no scenes yet; showing the fixture scene");
            return RegisterFixture(rt);
        }
        register.Invoke(null, new object[] { rt });
        return (string)first.GetValue(null);
    }

    private static Assembly LoadGameAssembly()
    {
        try { return Assembly.Load("Responder.Game"); }
        catch (Exception e) when (e is FileNotFoundException or BadImageFormatException or FileLoadException) { return null; }
    }

    private static string RegisterFixture(Runtime rt)
    {
        rt.Scenes.Register(FixtureScene.Name, FixtureScene.Build);
        return FixtureScene.Name;
    }
}
