using System.Diagnostics;

namespace Responder.Desktop.Bench;

/// <summary>The ten headless playthroughs: wall time against the game time they cover.</summary>
public static class PlaythroughCase
{
    public static BenchResult Run()
    {
        double gameSeconds = 0;
        int completed = 0;
        var wall = Stopwatch.StartNew();
        for (int level = 1; level <= 10; level++)
        {
            var outcome = Playthrough.Play(level);
            gameSeconds += outcome.GameSeconds;
            if (outcome.Completed) completed++;
        }
        double wallSeconds = wall.Elapsed.TotalSeconds;
        return new BenchResult("playthrough")
            .Add("levels", 10)
            .Add("completed", completed)
            .Add("game_seconds", gameSeconds)
            .Add("wall_seconds", wallSeconds)
            .Add("speedup", wallSeconds > 0 ? gameSeconds / wallSeconds : 0);
    }
}
