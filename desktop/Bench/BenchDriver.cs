using Responder.Engine;

namespace Responder.Desktop.Bench;

/// <summary>
/// Plays the level while it is measured, through the same input path a player uses, so the
/// measured frames do the work of real play (walking, driving, hoses, panels).
/// </summary>
public static class BenchDriver
{
    /// <summary>A per-frame input step for <paramref name="game"/>; called before each frame.</summary>
    public static Action For(BenchGame game)
    {
        var input = game.Runtime.Input;
        int frame = 0;
        return () =>
        {
            // Forward with a slow weave, so the walker and the vehicles keep moving and turning.
            frame++;
            input.SetAxisOverride("Vertical", 1f);
            input.SetAxisOverride("Horizontal", MathF.Sin(frame * 0.01f) * 0.6f);
        };
    }
}
