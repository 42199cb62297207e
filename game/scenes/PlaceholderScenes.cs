using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// TEMPORARY stand-ins for the screens that are not built yet, so the flow between scenes can be
/// walked: each shows its scene's name and a "coming soon" note, plus the one or two buttons that
/// lead on. Each later screen deletes its entry here when it registers its own builder.
/// </summary>
public static class PlaceholderScenes
{
    /// <summary>Scene names that still have only a stand-in.</summary>
    public static readonly string[] Names = { "MainMenu", "LevelSelection", "FireTruckSelection", "HospitalVanSelection" };

    /// <summary>Registers a stand-in for every name in <see cref="Names"/> that has no builder yet.</summary>
    public static void RegisterMissing(Runtime rt)
    {
        foreach (var name in Names)
        {
            if (rt.Scenes.Has(name)) continue;
            string scene = name;
            rt.Scenes.Register(scene, () => Build(scene));
        }
    }

    private static IEnumerable<float> Build(string scene)
    {
        SceneKit.UICamera(Color.Hex("#1b2838"));
        var canvas = UI.Canvas("Canvas");
        SceneKit.Backdrop(canvas, Color.Hex("#1b2838"), Color.Hex("#3a506b"));
        SceneKit.AudioClips();
        UI.Text(canvas, "SceneName", scene, 72, SceneKit.TitleWhite, Anchor.Center, new Vector2(0, 120), new Vector2(1000, 100),
            TextAnchor.MiddleCenter, FontStyle.Bold).Outlined(SceneKit.DeepRed, 3f);
        UI.Text(canvas, "ComingSoon", "coming soon", 34, SceneKit.Amber, Anchor.Center, new Vector2(0, 40), new Vector2(800, 50));
        yield return 0.3f;

        var size = new Vector2(320, 70);
        var color = SceneKit.FireRed;
        switch (scene)
        {
            case "MainMenu":
                UI.Button(canvas, "OnClickPlayButton", "PLAY", new Vector2(0, -100), size, color, () =>
                {
                    GameManager.instance.MmToLevelLoading = true;
                    GameManager.instance.ChangeScene("Loading");
                }, hotkey: KeyCode.Return);
                break;
            case "LevelSelection":
                UI.Button(canvas, "OnClickLevel1", "LEVEL 1", new Vector2(-180, -100), size, color, () => ChooseLevel(1));
                UI.Button(canvas, "OnClickLevel6", "LEVEL 6", new Vector2(180, -100), size, color, () => ChooseLevel(6));
                UI.Button(canvas, "OnClickGoBack", "BACK", new Vector2(0, -200), size, Color.Hex("#44505f"),
                    () => GameManager.instance.ChangeScene("MainMenu"), hotkey: KeyCode.Escape);
                break;
            case "FireTruckSelection":
            case "HospitalVanSelection":
                UI.Button(canvas, "ConfirmButton", "DRIVE", new Vector2(0, -100), size, color, () =>
                {
                    GameManager.instance.ChangeScene("Loading");
                    MonetizationManager.instance.ShowInterstitialLevelToLoading();
                }, hotkey: KeyCode.Return);
                UI.Button(canvas, "OnClickBackButton", "BACK", new Vector2(0, -200), size, Color.Hex("#44505f"),
                    () => GameManager.instance.ChangeScene("MainMenu"), hotkey: KeyCode.Escape);
                break;
        }
        yield return 1f;
    }

    private static void ChooseLevel(int level)
    {
        GameManager.instance.LevelSelected = level;
        GameManager.instance.ChangeScene(level <= 5 ? "FireTruckSelection" : "HospitalVanSelection");
    }
}
