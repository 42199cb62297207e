using Responder.Engine;
using Responder.Platform;

namespace Responder.Desktop.Ads;

/// <summary>Sets the simulated ad networks up from the command line and adds their overlay.</summary>
public static class AdsSetup
{
    public static void Install(Runtime rt, LaunchOptions options)
    {
        var sim = options?.AdsSim ?? AdsSimSettings.Default;
        SimulatedAds.Configure(rt, new AdSimulationSettings(sim.Fill, sim.Latency, sim.Seed));
        AdOverlay.Install(rt);
    }
}
