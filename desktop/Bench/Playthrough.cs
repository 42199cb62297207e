namespace Responder.Desktop.Bench;

/// <summary>How one headless playthrough ended.</summary>
public readonly record struct PlaythroughOutcome(int Level, bool Completed, double GameSeconds);

/// <summary>Plays one level headless with the driver until its result panel freezes the game.</summary>
public static class Playthrough
{
    public const double MaxGameSeconds = 600;

    public static PlaythroughOutcome Play(int level)
    {
        using var game = BenchGame.InLevel(level);
        var rt = game.Runtime;
        var drive = BenchDriver.For(game);
        double start = rt.Time.time;
        while (rt.Time.time - start < MaxGameSeconds && rt.Time.timeScale > 0f) { drive(); rt.Frame(); }
        var record = Responder.Game.GameContent.RecordOf(rt);
        bool done = record != null && record.LevelCompleted >= level;
        return new PlaythroughOutcome(level, done, rt.Time.time - start);
    }
}
