using Responder.Desktop.Scripting;
using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

/// <summary>The front end end to end, played by a scenario script through the real UI, as a player would.</summary>
[Collection("Engine")]
public sealed class FrontEndFlowTests
{
    /// <summary>Boot to the first level's load, with clicks and typing only (the same text as in docs/scripting.md).</summary>
    public const string Scenario = """
        wait-scene MainMenu 12
        type NameField "Sam"
        click GetName
        wait 0.6
        click OnClickPlayButton
        wait-scene LevelSelection 10
        click SelectLevel1
        wait-scene FireTruckSelection 3
        click ConfirmButton
        wait-scene Loading 3
        wait-scene GamePlay 15
        """;

    private sealed class NoScreen : IScriptHost
    {
        public ScreenshotTicket RequestScreenshot(string path)
        {
            var t = new ScreenshotTicket { Path = path };
            t.Complete("no window");
            return t;
        }
    }

    [Fact]
    public void A_new_player_goes_from_boot_through_the_front_end_into_level_one()
    {
        using var game = new GameFixture().Boot();
        var runner = new ScriptRunner(ScriptParser.Parse(Scenario, "frontend"), game.Runtime, new NoScreen());
        runner.Update();
        for (int frame = 0; runner.Status == ScriptStatus.Running && frame < 60 * 60; frame++)
        {
            game.Step();
            runner.Update();
        }
        Assert.True(runner.Status == ScriptStatus.Passed, runner.Failure);
        Assert.Equal("Sam", game.Store.GetString(MainMenuHandler.PlayerNameKey, ""));
        Assert.Equal(1, GameManager.instance.LevelSelected);
        Assert.Equal(0, GameManager.instance.TruckSelection);
        Assert.False(GameManager.instance.WatchVideoClick);
        Assert.Empty(game.Errors());
    }
}
