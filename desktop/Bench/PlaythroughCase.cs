/*
 * Plays levels 1 to Playbook.Levels in turn, each in its own game, disposed before the next is
 * built, and adds per-level and total times to one result.
 */
using Responder.Testing.Autopilot;

namespace Responder.Desktop.Bench;

/// <summary>The ten headless playthroughs by the scripted player: wall time against the game time they cover.</summary>
public static class PlaythroughCase
{
    public static BenchResult Run(TextWriter? err = null)
    {
        double gameSeconds = 0, wallSeconds = 0;
        int completed = 0;
        var result = new BenchResult("playthrough").Add("levels", Playbook.Levels);
        var perLevel = new List<string>();
        for (int level = 1; level <= Playbook.Levels; level++)
        {
            // Started before the level is built, so wall time includes the build; game time counts
            // only from the clock reading after it.
            var wall = BenchTimer.StartNew();
            using var game = BenchGame.InLevel(level);
            double start = game.Host.Clock.Now;
            var player = new ScriptedPlayer(game.Host);
            bool won = false;
            // An AutopilotException leaves won false and the loop running; the time played until
            // then still enters both sums.
            try { won = Playbook.Play(player, level).Completed; }
            catch (AutopilotException e) { err?.WriteLine($"playthrough level {level} failed: {e.Message}"); }
            double g = game.Host.Clock.Now - start, w = wall.Elapsed.TotalSeconds;
            gameSeconds += g;
            wallSeconds += w;
            if (won) completed++;
            result.Add($"level{level}_game_s", g).Add($"level{level}_wall_s", w);
        }
        // For example, 600 game seconds in 20 wall seconds give a speedup of 30.
        return result
            .Add("completed", completed)
            .Add("game_seconds", gameSeconds)
            .Add("wall_seconds", wallSeconds)
            .Add("speedup", wallSeconds > 0 ? gameSeconds / wallSeconds : 0);
    }
}
