using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// What the game keeps for one run, in the runtime's game slot: the shared record and the run's
/// options. It goes with the run, so nothing of one run or test reaches the next.
/// </summary>
internal sealed class GameRunServices
{
    private GameData? _record;

    /// <summary>The shared record (made with its initial content on first use).</summary>
    public GameData Record => _record ??= GameContent.CreateInitialRecord();

    /// <summary>The options given by <see cref="GameBoot.Configure"/>; null until then.</summary>
    public GameOptions? Options { get; set; }

    public static GameRunServices Of(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return rt.GameServices(static _ => new GameRunServices());
    }
}
