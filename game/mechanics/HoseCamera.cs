using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Places a hose camera behind and above the nozzle, looking down the jet. Like the chase camera's
/// binding it sits on the always-on holder, so the first frame of hose mode is already framed.
/// </summary>
public sealed class HoseCamera : Component
{
    public Transform? cam;
    public Transform? nozzle;
    /// <summary>The truck the nozzle sits on: its own body never blocks the view.</summary>
    public GameObject? truck;
    public float back = 9f, up = 3.4f, ahead = 22f;

    public override void LateUpdate()
    {
        if (nozzle == null || cam == null || !cam.gameObject.activeInHierarchy) return;
        var f = nozzle.forward;
        var flat = Vector3.Normalize(new Vector3(f.X, 0f, f.Z) + new Vector3(0f, 0f, 1e-4f));
        var from = nozzle.position;
        var pos = from - flat * back + new Vector3(0f, up, 0f);
        // Aimed with a wall or a tree behind the truck, the camera comes in front of it.
        var ray = pos - from;
        float len = ray.Length();
        var physics = Runtime.Current.Physics;
        float allowed = len;
        if (physics.Raycast(from, ray / len, len, out var hit, false, truck)) allowed = hit.distance - 0.3f;
        if (physics.RaycastView(from, ray / len, len, out float crown)) allowed = System.MathF.Min(allowed, crown - 0.3f);
        if (allowed < len) pos = from + ray / len * System.MathF.Max(1f, allowed);
        cam.position = pos;
        cam.LookAt(from + f * ahead);
    }
}
