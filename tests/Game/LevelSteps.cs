using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

/// <summary>Level-play steps on top of <see cref="GameFixture"/>: open a level, wait for play, read the panels.</summary>
internal static class LevelSteps
{
    /// <summary>Boots, chooses the level and the vehicles, and builds "GamePlay" (its first frame runs).</summary>
    public static GameFixture StartLevel(this GameFixture game, int level, int truck = 0, int ambulance = 0, Action<GamePlayHandler>? beforeStart = null)
    {
        if (GameManager.instance == null) game.Boot();
        var gm = GameManager.instance!;
        gm.LevelSelected = level;
        gm.TruckSelection = truck;
        gm.HospitalTruckSelection = ambulance;
        if (beforeStart != null)
        {
            // Build without running a frame so the test can retune the level before any Start runs.
            game.Host.Load("GamePlay", runFrame: false);
            beforeStart(GamePlayHandler.instance);
            game.Step();
        }
        else game.Load("GamePlay");
        return game;
    }

    /// <summary>Runs until the opening cut-scene has handed control to the player.</summary>
    public static void RunUntilPlay(this GameFixture game)
    {
        if (!game.RunUntil(() => Handler.PlayerControlUi.activeInHierarchy, 20))
            Assert.Fail("play did not begin within 20 s");
    }

    public static GamePlayHandler Handler => GamePlayHandler.instance;
    public static UIManager Ui => UIManager.Instance;
    public static TimerScript LevelTimer => Ui.TimerObject.GetComponent<TimerScript>();

    /// <summary>The overlay's canvas is on an active object and enabled.</summary>
    public static bool Showing(GameObject overlay) => overlay.GetComponent<Canvas>() is { } c && c.isActiveAndEnabled;

    public static void SetCanvas(GameObject overlay, bool on) => overlay.GetComponent<Canvas>().enabled = on;

    public static float FrameScale(GameObject panel) => panel.transform.GetChild(0).localScale.X;
}
