/*
 * Takes each level from 1 to 10 through its opening and two seconds of play, then checks that the
 * scene is still up, the clock has started down and no error was logged.
 */
using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class LevelSmokeTests
{
    public static TheoryData<int> EveryLevel => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_level_builds_opens_and_hands_over_to_the_player_cleanly(int level)
    {
        using var game = new GameFixture().StartLevel(level);
        game.RunUntilPlay();
        game.Run(2);
        Assert.Equal("GamePlay", game.ActiveScene);
        Assert.True(LevelSteps.LevelTimer.timeLeft < LevelSteps.Handler.GameLevels[level - 1].Time);
        Assert.Empty(game.Errors());
    }
}
