using Responder.Engine;

namespace Responder.Platform;

/// <summary>How the simulated ad networks behave: fill rate, load latency and the seed of their random decisions.</summary>
/// <param name="Fill">Chance 0..1 that a load request gets an ad.</param>
/// <param name="Latency">Seconds of the engine's real-time clock a load takes.</param>
/// <param name="Seed">Seed of the fill decisions, so a run can be repeated exactly.</param>
public sealed record AdSimulationSettings(double Fill, double Latency, int Seed)
{
    /// <summary>Every request filled after half a second.</summary>
    public static AdSimulationSettings Default { get; } = new(1.0, 0.5, 1);

    /// <summary>The settings with the fill rate clamped to 0..1 and the latency to 0..600 s (NaN counts as 0).</summary>
    public AdSimulationSettings Normalized() => this with
    {
        Fill = double.IsNaN(Fill) ? 0 : Math.Clamp(Fill, 0, 1),
        Latency = double.IsNaN(Latency) ? 0 : Math.Clamp(Latency, 0, 600),
    };
}
