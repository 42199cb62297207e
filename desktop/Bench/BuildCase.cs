using System.Diagnostics;
using Responder.Engine;

namespace Responder.Desktop.Bench;

/// <summary>The time to build "GamePlay", at once and through the asynchronous load the loading screen uses.</summary>
public static class BuildCase
{
    public static BenchResult Run(int level)
    {
        // One throw-away build first, so neither figure pays for JIT and the mesh caches alone.
        using (var warm = BenchGame.InLevel(level)) { }

        double syncMs;
        using (var game = BenchGame.Booted(level))
        {
            var w = BenchTimer.StartNew();
            game.Runtime.Scenes.LoadNow(BenchGame.GamePlay);
            syncMs = w.Elapsed.TotalMilliseconds;
        }

        double asyncMs; int asyncFrames = 0;
        using (var game = BenchGame.Booted(level))
        {
            var rt = game.Runtime;
            var w = BenchTimer.StartNew();
            var op = SceneManager.LoadSceneAsync(BenchGame.GamePlay);
            while (!op.isDone && asyncFrames < 10_000) { rt.Frame(); asyncFrames++; }
            asyncMs = w.Elapsed.TotalMilliseconds;
            if (!op.isDone) throw new InvalidOperationException("the asynchronous load of GamePlay never finished");
        }
        return new BenchResult("build")
            .Add("level", level)
            .Add("sync_ms", syncMs)
            .Add("async_ms", asyncMs)
            .Add("async_frames", asyncFrames)
            .Add("peak_working_set_mb", Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0));
    }
}
