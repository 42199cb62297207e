using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// Follows <see cref="target"/> from behind and above, smoothly: the yaw swings in behind the
/// target with <see cref="rotationDamping"/> and the position eases with
/// <see cref="positionDamping"/>. It snaps only when first enabled and on <see cref="SnapNow"/>,
/// and pulls in toward the target when a solid, a vehicle or a <see cref="ViewObstacles"/> sphere stands
/// between them, easing back out once the view is clear. Runs in LateUpdate, after
/// the movers. Vehicle: distance 9, height 4.5; walker: distance 5, height 2.5.
/// </summary>
public sealed class ChaseCamera : Component
{
    public Transform? target;
    public float distance = 9f;
    public float height = 4.5f;
    /// <summary>Height above the target's origin the camera looks at.</summary>
    public float lookHeight = 1.5f;
    /// <summary>Higher is stiffer (1/s).</summary>
    public float positionDamping = 5f;
    /// <summary>Higher swings in behind the target faster (1/s).</summary>
    public float rotationDamping = 3f;
    /// <summary>Whether the camera swings round behind the target's heading; off keeps its own yaw.</summary>
    public bool followRotation = true;
    /// <summary>Pulls in toward the target when a solid blocks the view.</summary>
    public bool avoidSolids = true;
    public float minDistance = 1.5f;
    /// <summary>How fast the camera backs out to its distance once nothing blocks the view any more (1/s).</summary>
    public float reachRecovery = 2.5f;

    private bool _snap = true;
    private float _yaw;
    private Vector3 _smoothed;
    private float _shortBy;

    public override void OnEnable() => _snap = true;

    /// <summary>Places the camera at its resting spot behind the target now.</summary>
    public void SnapNow()
    {
        _snap = true;
        if (target != null) Follow(0f);
    }

    public override void LateUpdate()
    {
        if (target == null) return;
        Follow(gameObject._runtime.Time.deltaTime);
    }

    private static float YawOf(Vector3 f) => MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;

    private void Follow(float dt)
    {
        if (target == null) return;
        var tp = target.position;
        var tf = target.forward;
        float targetYaw = new Vector2(tf.X, tf.Z).LengthSquared() > 1e-8f ? YawOf(tf) : _yaw;
        bool snap = _snap;
        if (snap)
        {
            _yaw = targetYaw;
        }
        else if (followRotation)
        {
            float k = 1f - MathF.Exp(-rotationDamping * dt);
            _yaw = MathX.WrapAngle(_yaw + MathX.DeltaAngle(_yaw, targetYaw) * k);
        }
        var back = new Vector3(MathF.Sin(_yaw * MathX.Deg2Rad), 0, MathF.Cos(_yaw * MathX.Deg2Rad));
        var desired = tp - back * distance + Vector3.UnitY * height;
        var look = tp + Vector3.UnitY * lookHeight;
        if (snap) _smoothed = desired;
        else _smoothed = Vector3.Lerp(_smoothed, desired, 1f - MathF.Exp(-positionDamping * dt));
        _snap = false;

        var pos = _smoothed;
        if (avoidSolids)
        {
            var ray = pos - look;
            float len = ray.Length();
            if (len > 1e-4f)
            {
                var physics = gameObject._runtime.Physics;
                var toCam = ray / len;
                float allowed = len;
                var own = MoverOf(target);
                if (physics.Raycast(look, toCam, len, out var hit, false, own)) allowed = hit.distance - 0.3f;
                if (physics.RaycastVehicles(look, toCam, len, own, out float body)) allowed = MathF.Min(allowed, body - 0.3f);
                if (physics.RaycastView(look, toCam, len, out float crown)) allowed = MathF.Min(allowed, crown - 0.3f);
                // How far short of its place the camera must stand: taken in at once, so nothing is
                // ever seen from inside; given back gently, so passing a tree or a corner does not
                // jerk the view.
                float shortBy = len - allowed;
                if (snap || shortBy >= _shortBy) _shortBy = shortBy;
                else _shortBy += (shortBy - _shortBy) * (1f - MathF.Exp(-reachRecovery * dt));
                float reach = MathF.Max(MathF.Min(minDistance, len), MathF.Min(allowed, len - _shortBy));
                pos = look + toCam * reach;
            }
        }
        transform.position = pos;
        var dir = look - pos;
        if (dir.LengthSquared() > 1e-8f) transform.rotation = MathX.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>The target's own mover object (so its body never blocks the view), else the target's object.</summary>
    private static GameObject MoverOf(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
        {
            var comps = p.gameObject._components;
            for (int i = 0; i < comps.Count; i++) if (comps[i] is IMoverBody) return p.gameObject;
        }
        return t.gameObject;
    }
}
