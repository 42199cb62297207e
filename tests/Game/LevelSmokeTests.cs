using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class LevelSmokeTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void A_level_scene_builds_and_runs_without_errors(int level)
    {
        using var game = new GameFixture().Boot();
        GameManager.instance.LevelSelected = level;
        game.Load("GamePlay");
        game.Run(3);
        Assert.Equal("GamePlay", game.ActiveScene);
        Assert.Empty(game.Errors());
    }
}
