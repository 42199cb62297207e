#nullable enable
using Responder.Engine;

namespace Responder.Game.Content;

/// <summary>
/// Lights the ground beside a vehicle in its beacons' colours, each side in step with its group
/// of beacons on the light bar, and dark while the beacons are off.
/// </summary>
public sealed class BeaconGlow : Component
{
    public VehicleRig? rig;
    /// <summary>The even beacons' glow, then the odd ones'.</summary>
    public GroundGlow?[] glows = System.Array.Empty<GroundGlow?>();
    /// <summary>Strength of a lit side, 0..1.</summary>
    public float intensity = 0.4f;

    public override void LateUpdate()
    {
        if (rig == null) return;
        // the same real-time phase the beacons flash by, so glow and lamp agree
        float phase = Time.unscaledTime * rig.flashRate;
        bool evenOn = rig.beaconsOn && (phase - System.MathF.Floor(phase)) < 0.5f;
        bool oddOn = rig.beaconsOn && !evenOn;
        for (int i = 0; i < glows.Length; i++)
        {
            var g = glows[i];
            if (g != null) g.intensity = (i == 0 ? evenOn : oddOn) ? intensity : 0f;
        }
    }
}
