using Responder.Engine;
using Responder.Game;
using static Responder.Tests.Game.LevelSteps;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class RewardPanelTests
{
    [Fact]
    public void Stars_pop_in_one_after_another_and_the_coins_roll_up_on_the_real_time_clock()
    {
        using var game = new GameFixture().StartLevel(4);
        game.RunUntilPlay();
        var panel = Ui.LevelCompletePannel;
        var seq = panel.GetComponent<RewardSequence>()!;
        int mark = game.Runtime.Audio.Events.Count;

        Ui.OnLevelCompletePannelShow();
        float opened = Time.unscaledTime;
        Assert.Equal("250", Ui.Score.text); // what the panel wrote stays its figure
        Assert.Equal(0f, Time.timeScale);
        double gameTime = game.GameTime;

        var landed = new float[seq.stars.Length];
        var sawCounter = new List<int>();
        while (!seq.Done && Time.unscaledTime - opened < 5f)
        {
            game.Step();
            float e = Time.unscaledTime - opened;
            for (int i = 0; i < seq.stars.Length; i++)
            {
                float s = seq.stars[i].localScale.X;
                if (e < RewardSequence.StarTime(i) - 1e-3f) Assert.Equal(0f, s);
                if (landed[i] == 0f && e >= RewardSequence.StarTime(i) + RewardSequence.StarPop) { Assert.Equal(1f, s); landed[i] = e; }
            }
            if (seq.counter!.gameObject.activeSelf && int.TryParse(seq.counter.text, out var v)) sawCounter.Add(v);
        }
        Assert.True(seq.Done);
        Assert.Equal(gameTime, game.GameTime); // all of it while the level stands still
        // one after another, a gap apart
        for (int i = 1; i < landed.Length; i++) Assert.Equal(RewardSequence.StarGap, landed[i] - landed[i - 1], 1);
        // the figure counts up from 0 to the reward, never down, then the panel's own text shows
        Assert.Equal(0, sawCounter[0]);
        Assert.True(sawCounter.Zip(sawCounter.Skip(1)).All(p => p.Second >= p.First), "the coins counted down");
        Assert.Contains(sawCounter, v => v > 0 && v < 250);
        Assert.False(seq.counter!.gameObject.activeSelf);
        Assert.Equal(1f, Ui.Score.canvasRendererAlpha);
        Assert.Equal("250", Ui.Score.text);
        var sounds = game.Runtime.Audio.Events.Skip(mark).Select(e => e.Clip).ToList();
        Assert.Equal(new[] { "StarPop1", "StarPop2", "StarPop3" }, sounds.Where(c => c != null && c.StartsWith("StarPop")));
        Assert.Contains("CoinTick", sounds);
    }

    [Theory]
    [InlineData(9, true)]   // the last delivery's fade would stand black behind the panel
    [InlineData(10, true)]
    [InlineData(8, false)]  // other finishes keep their own fade
    public void After_the_last_delivery_the_panel_stands_over_the_scene(int level, bool cleared)
    {
        using var game = new GameFixture().StartLevel(level);
        game.RunUntilPlay();
        var finish = Component.FindObjectOfType<finishingBoundray>()!;
        var fade = finish.letsFade;
        // as a delivery does it: the fade starts on real time, and the panel opens in the same frame
        fade.canvasRenderer.SetAlpha(0f);
        fade.gameObject.SetActive(true);
        fade.CrossFadeAlpha(1f, 1f, true);
        Ui.OnLevelCompletePannelShow();
        game.Run(2);
        Assert.Equal(cleared ? 0f : 1f, fade.canvasRendererAlpha, 3);
    }
}
