using Responder.Engine;
using Responder.Game;
using static Responder.Tests.Game.LevelSteps;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class LevelTimerTests
{
    private static GameFixture LevelWithTime(float time) =>
        new GameFixture().StartLevel(7, beforeStart: h => h.GameLevels[6].Time = time);

    /// <summary>Every text the display shows, in order, until <paramref name="until"/> holds.</summary>
    private static List<(string Text, bool Red)> Watch(GameFixture game, Func<bool> until, double maxSeconds)
    {
        var seen = new List<(string, bool)>();
        var text = LevelTimer.text;
        game.RunUntil(() =>
        {
            if (seen.Count == 0 || seen[^1].Item1 != text.text) seen.Add((text.text, text.color == Color.red));
            return until();
        }, maxSeconds);
        return seen;
    }

    [Fact]
    public void Two_minutes_count_down_by_the_second_turn_red_under_ten_and_run_out_at_one()
    {
        using var game = LevelWithTime(120f);
        game.RunUntilPlay();
        game.Step(); // the timer starts with its first frame
        double start = game.GameTime;
        Assert.Equal("01:59", LevelTimer.text.text);

        var seen = Watch(game, () => Ui.WatchVideoPannel.activeSelf, 130);

        Assert.Equal(119, seen.Count); // 01:59 .. 00:01
        Assert.Equal("00:01", seen[^1].Text);
        Assert.Equal("01:00", seen[59].Text);
        int firstRed = seen.FindIndex(s => s.Red);
        Assert.Equal("00:09", seen[firstRed].Text);
        Assert.All(seen.Skip(firstRed), s => Assert.True(s.Red));
        // 119 one-second steps, each starting a frame after the last one ended.
        Assert.InRange(game.GameTime - start, 119.0, 119.0 + 121 / 60.0);
        Assert.True(Ui.LevelFailedPannel.activeSelf);
        Assert.Equal(1f, LevelTimer.timeLeft);
        Assert.True(LevelTimer.clock);
        Assert.True(game.LogHas("Rewarded [anel Active"));
    }

    [Fact]
    public void A_time_that_is_not_whole_runs_below_zero_and_never_fails_the_level()
    {
        using var game = LevelWithTime(3.5f);
        game.RunUntilPlay();
        game.Run(8);
        Assert.Equal(-0.5f, LevelTimer.timeLeft);
        Assert.Equal("-01:-01", LevelTimer.text.text);
        Assert.False(LevelTimer.clock);
        Assert.False(Ui.WatchVideoPannel.activeSelf);
        Assert.False(Ui.LevelFailedPannel.activeSelf);
    }

    [Fact]
    public void The_timer_stands_still_while_the_game_is_paused()
    {
        using var game = LevelWithTime(60f);
        game.RunUntilPlay();
        game.Press("OnGamePausePannelShow");
        var shown = LevelTimer.text.text;
        game.Run(5);
        Assert.Equal(shown, LevelTimer.text.text);
    }

    [Fact]
    public void Pausing_three_times_neither_gives_nor_takes_time_the_clock_runs_whenever_the_game_does()
    {
        using var game = LevelWithTime(20f);
        game.RunUntilPlay();
        game.Step(); // the timer starts with its first frame
        double start = game.GameTime;
        for (int i = 0; i < 3; i++)
        {
            game.Run(1.5);
            game.Press("OnGamePausePannelShow");
            game.Run(1.5); // the panel's opening chain has ended
            game.Press("OnGameResume");
            // The HUD with the display comes back with the end of the closing chain, a second
            // after time runs again; the clock counts on meanwhile.
            Assert.False(Ui.GameUI.activeSelf);
        }
        Assert.True(game.RunUntil(() => Ui.WatchVideoPannel.activeSelf, 30));
        // 19 one-second steps of game time, each starting a frame after the last one ended.
        Assert.InRange(game.GameTime - start, 19.0, 19.0 + 21 / 60.0);
    }

    [Theory]
    [InlineData(119f, "01:59")]
    [InlineData(60f, "01:00")]
    [InlineData(9f, "00:09")]
    [InlineData(5999f, "99:59")]
    [InlineData(7200f, "120:00")]
    [InlineData(0.5f, "00:00")]
    public void The_display_reads_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, TimerScript.Format(seconds));
}
