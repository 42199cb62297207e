using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Points the chase camera at whichever of the drivable vehicles is switched on. It sits on the
/// cameras' holder, which is always on, so the camera is placed behind the vehicle in the very
/// frame it is switched on (a camera switched on for the first time only runs from the next frame).
/// </summary>
public sealed class ChaseActiveVehicle : Component
{
    public ChaseCamera? chase;
    public GameObject[] vehicles = System.Array.Empty<GameObject>();
    /// <summary>Per vehicle (same order): how the camera frames it; a missing entry keeps the camera's own.</summary>
    public VehicleFraming[] framing = System.Array.Empty<VehicleFraming>();
    private Transform? _last;

    public override void LateUpdate()
    {
        if (chase == null || !chase.gameObject.activeInHierarchy) return;
        Transform? pick = null;
        foreach (var v in vehicles)
            if (v != null && !v.IsDestroyed && v.activeInHierarchy) { pick = v.transform; break; }
        if (pick == null) return;
        if (pick == _last) return;
        chase.target = pick.Find("CameraTarget") ?? pick;
        int i = System.Array.IndexOf(vehicles, pick.gameObject);
        if (i >= 0 && i < framing.Length) framing[i].ApplyTo(chase);
        _last = pick;
        chase.SnapNow();
    }
}
