using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Keeps a drivable vehicle where its parked twin stands while the drivable one is switched off,
/// so that getting in (which activates the drivable vehicle where it is) always starts from the
/// parked one's place.
/// </summary>
public sealed class ParkedTwin : Component
{
    public GameObject? drivable;
    /// <summary>Added to the parked position (the drivable model may ride higher).</summary>
    public Vector3 offset;

    public override void LateUpdate()
    {
        if (drivable == null || drivable.activeSelf) return;
        drivable.transform.SetPositionAndRotation(transform.position + offset, transform.rotation);
    }
}
