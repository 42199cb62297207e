using Responder.Engine;
using Responder.Game;
using static Responder.Tests.Game.LevelSteps;

namespace Responder.Tests.Game;

/// <summary>
/// A seeded random walk through the menus and the level panels, the way a restless player goes:
/// every press goes through the UI path, and the waits between presses often land on the frames
/// where a panel's chain of tweens ends, since that is where an ended level's last steps could reach
/// the next one. Every level reached must stay playable: the objective's OK closes the panel, the
/// pause button comes, time runs and the clock counts down.
/// RESPONDER_WALK_SEED and RESPONDER_WALK_OPS run another walk by hand (a seed of 0 picks one).
/// </summary>
[Collection("Engine")]
public sealed class LevelPanelWalkTests
{
    private const int CiSeed = 4, CiOps = 250;

    [Fact]
    public void Every_level_reached_by_a_random_walk_of_panel_operations_stays_playable()
    {
        int seed = int.TryParse(Environment.GetEnvironmentVariable("RESPONDER_WALK_SEED"), out var s) ? s : CiSeed;
        if (seed == 0) seed = Environment.TickCount & int.MaxValue;
        int ops = int.TryParse(Environment.GetEnvironmentVariable("RESPONDER_WALK_OPS"), out var n) && n > 0 ? n : CiOps;
        new Walk(seed).Run(ops);
    }

    private sealed class Walk
    {
        private readonly int _seed;
        private readonly Random _rng;
        private readonly List<string> _done = new();
        private int _levelsPlayed;

        public Walk(int seed) { _seed = seed; _rng = new Random(seed); }

        public void Run(int ops)
        {
            using var run = new FrontEndRun();
            var game = run.Game;
            try
            {
                game.RunUntilScene("MainMenu", 15);
                game.Run(1);
                game.Type("NameField", "Sam");
                game.Press("GetName");
                game.Run(0.6);
                int panelOps = 0, idle = 0;
                while (panelOps < ops)
                {
                    var op = Choose(game);
                    if (op == null)
                    {
                        // Nothing to press: a scene loading, a chain running; a level that stays so is stuck.
                        game.Step(6);
                        if (++idle > 60 * 40 / 6) throw new Xunit.Sdk.XunitException($"nothing to press for 40 s in '{game.ActiveScene}'");
                        continue;
                    }
                    idle = 0;
                    _done.Add(op);
                    Do(run, op);
                    panelOps++;
                    Pause(game);
                    CheckPlaying(game);
                }
                Assert.True(_levelsPlayed >= 10, $"the walk played only {_levelsPlayed} levels");
                Assert.Empty(game.Errors());
            }
            catch (Exception e) when (e is not WalkFailure)
            {
                throw new WalkFailure($"walk seed {_seed} failed after {_done.Count} operations in '{game.ActiveScene}': {e.Message}\n" +
                                      $"state: {State(game)}\n" +
                                      $"sequence: {string.Join(" ", _done)}", e);
            }
        }

        private static string State(GameFixture game)
        {
            var parts = new List<string> { $"time scale {Time.timeScale}", $"clickable [{string.Join(", ", game.Runtime.UI.ClickableButtons())}]" };
            if (game.ActiveScene == "GamePlay" && Ui != null)
            {
                parts.Add($"level {GameManager.instance.LevelSelected}");
                parts.Add($"timer {LevelTimer.timeLeft} s, clock {LevelTimer.clock}");
                foreach (var (name, panel) in new[] { ("objective", Ui.ObjectivePannel), ("pause", Ui.PausePannel), ("offer", Ui.WatchVideoPannel),
                                                      ("failed", Ui.LevelFailedPannel), ("complete", Ui.LevelCompletePannel), ("HUD", Ui.GameUI) })
                    if (panel.activeSelf) parts.Add(name + " up");
            }
            return string.Join("; ", parts);
        }

        private sealed class WalkFailure(string message, Exception inner) : Exception(message, inner);

        private static readonly string[] Panels =
        {
            "OnClickPlayButton", "ConfirmButton", "ObjectPannelOKBtnClick", "OnGamePausePannelShow", "OnGameResume",
            "OnRestartLevel", "OnMainMenuButtonClick", "OnNextLevel", "WatchVideoAd", "nothanks", "OnCloseRateUsPanel",
        };

        /// <summary>One of the operations open now (null when there is none).</summary>
        private string? Choose(GameFixture game)
        {
            var open = game.Runtime.UI.ClickableButtons();
            var choices = open.Where(b => Panels.Contains(b) || b.StartsWith("SelectLevel", StringComparison.Ordinal)).ToList();
            if (choices.Contains("ObjectPannelOKBtnClick")) return _rng.Next(3) == 0 ? "Enter" : "ObjectPannelOKBtnClick";
            if (choices.Contains("OnGamePausePannelShow"))
            {
                // In play the mission can also end: won, or out of time.
                choices.Add("win");
                choices.Add("time-up");
            }
            return choices.Count == 0 ? null : choices[_rng.Next(choices.Count)];
        }

        private void Do(FrontEndRun run, string op)
        {
            var game = run.Game;
            switch (op)
            {
                case "win":
                    Ui.OnLevelCompletePannelShow();
                    return;
                case "time-up":
                    // Two seconds left: the countdown runs out on its own.
                    LevelTimer.timeLeft = 2f;
                    game.RunUntil(() => Ui.WatchVideoPannel.activeSelf, 4);
                    Assert.True(Ui.WatchVideoPannel.activeSelf, "the time-up offer did not open");
                    return;
                case "Enter":
                    Press(game, "ObjectPannelOKBtnClick", KeyCode.Return);
                    CheckLevelPlayable(game);
                    return;
                case "ObjectPannelOKBtnClick":
                    Press(game, op);
                    CheckLevelPlayable(game);
                    return;
                case "WatchVideoAd":
                    int shown = run.Admob.RewardedShown;
                    Press(game, op);
                    if (run.Admob.RewardedShown > shown)
                    {
                        game.Run(1); // the recording network shows no video: let a short one's time pass
                        run.FinishVideo(); // watched to its end
                    }
                    return;
                default:
                    Press(game, op);
                    return;
            }
        }

        private static void Press(GameFixture game, string name, KeyCode? key = null)
        {
            if (key is { } k)
            {
                game.Runtime.Input.SetKey(k, true);
                game.Step();
                game.Runtime.Input.SetKey(k, false);
                game.Step();
                return;
            }
            var button = game.Runtime.UI.FindClickableButton(name) ?? throw new Xunit.Sdk.XunitException($"'{name}' is not clickable");
            game.Runtime.UI.PressAndRelease(button);
            game.Step(2); // the press lands
        }

        /// <summary>Frames to wait after a press has landed: often just around the end of a 0.25 s tween step.</summary>
        private void Pause(GameFixture game)
        {
            int frames = _rng.Next(3) == 0
                ? _rng.Next(0, 100)
                : 15 * _rng.Next(1, 6) + _rng.Next(-2, 3);
            if (frames > 0) game.Step(frames);
            _done[^1] += "+" + frames;
        }

        /// <summary>After the objective's OK: the panel goes, play begins, time runs and the clock counts.</summary>
        private void CheckLevelPlayable(GameFixture game)
        {
            if (!game.RunUntil(() => game.Runtime.UI.FindClickableButton("OnGamePausePannelShow") != null, 20))
                throw new Xunit.Sdk.XunitException($"level {GameManager.instance.LevelSelected}: no pause button 20 s after the objective's OK; " +
                                                   $"clickable: {string.Join(", ", game.Runtime.UI.ClickableButtons())}");
            Assert.False(Ui.ObjectivePannel.activeSelf, "the objective panel stayed open");
            game.Step(2); // the timer starts the frame after its object comes on
            CheckPlaying(game);
            float before = LevelTimer.timeLeft;
            game.Run(2.1);
            Assert.True(LevelTimer.timeLeft <= before - 2, $"the clock did not run: {before} s left, then {LevelTimer.timeLeft} s");
            _levelsPlayed++;
        }

        /// <summary>While the pause button shows and no panel is up, the level is in play: time runs.</summary>
        private static void CheckPlaying(GameFixture game)
        {
            if (game.ActiveScene != "GamePlay" || game.Runtime.UI.FindClickableButton("OnGamePausePannelShow") == null) return;
            if (Ui.PausePannel.activeSelf || Ui.WatchVideoPannel.activeSelf || Ui.LevelFailedPannel.activeSelf || Ui.LevelCompletePannel.activeSelf) return;
            Assert.True(Time.timeScale == 1f, $"in play with the time scale at {Time.timeScale}");
        }
    }
}
