using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The hose's rest orientation lives outside the truck (its yaw is read as a world yaw); while the
/// truck drives, this keeps it turned with the truck so the next hose mode starts from the last
/// aim as the crew left it, relative to the truck.
/// </summary>
public sealed class HoseRestFollower : Component
{
    public Transform? truck;
    public HoseController? hose;
    private Quaternion _relative = Quaternion.Identity;
    private bool _wasAiming, _captured;

    public override void LateUpdate()
    {
        if (truck == null || hose == null) return;
        bool aiming = hose.enabled;
        if (aiming) { _wasAiming = true; return; }
        if (_wasAiming || !_captured)
        {
            _relative = Quaternion.Normalize(Quaternion.Inverse(truck.rotation) * transform.rotation);
            _captured = true;
            _wasAiming = false;
        }
        transform.rotation = Quaternion.Normalize(truck.rotation * _relative);
    }
}
