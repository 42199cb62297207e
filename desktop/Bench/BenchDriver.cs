namespace Responder.Desktop.Bench;

/// <summary>
/// Plays the level while it is measured, through the same input path a player uses, so the
/// measured frames do the work of real play (walking, driving, hoses, panels).
/// </summary>
public static class BenchDriver
{
    /// <summary>Plays <paramref name="game"/> until it ends, or <paramref name="stop"/> says enough.</summary>
    public static void Play(BenchGame game, Func<bool> stop)
    {
        var rt = game.Runtime;
        var input = rt.Input;
        int frame = 0;
        while (!stop() && rt.Time.timeScale > 0f && rt.Time.time < 600)
        {
            // Forward with a slow weave, so the walker and the vehicles keep moving and turning.
            frame++;
            input.SetAxisOverride("Vertical", 1f);
            input.SetAxisOverride("Horizontal", MathF.Sin(frame * 0.01f) * 0.6f);
            game.Host.Step();
        }
    }

    /// <summary>A per-frame input step for a frame loop the caller runs (the render case draws between frames).</summary>
    public static Action For(BenchGame game)
    {
        var input = game.Runtime.Input;
        int frame = 0;
        return () =>
        {
            frame++;
            input.SetAxisOverride("Vertical", 1f);
            input.SetAxisOverride("Horizontal", MathF.Sin(frame * 0.01f) * 0.6f);
        };
    }
}
