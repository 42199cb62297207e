#nullable enable
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Jolts the chase camera when the driven vehicle hits something hard: speed lost in one frame
/// against a wall, a building or another vehicle shakes the view in proportion, and knocking a
/// street object over gives a small bump. Braking never shakes it.
/// </summary>
public sealed class HitShake : Component
{
    public ChaseCamera? chase;
    /// <summary>The drivable vehicles; the active one is watched.</summary>
    public GameObject?[] vehicles = System.Array.Empty<GameObject?>();
    /// <summary>Speed lost in one frame in contact, m/s, that counts as a hard hit.</summary>
    public float hardHit = 3f;
    /// <summary>Degrees of shake per m/s lost, and the most a hit gives.</summary>
    public float degreesPerMetre = 0.3f, maxDegrees = 2.5f;
    public float knockDegrees = 0.6f;

    private VehicleController? _watched;
    private float _previous;
    private PhysicsWorld? _physics;

    public override void OnEnable()
    {
        _physics = Runtime.Current.Physics;
        _physics.Knocked += OnKnocked;
    }

    public override void OnDisable()
    {
        if (_physics != null) _physics.Knocked -= OnKnocked;
        _physics = null;
    }

    private void OnKnocked(Knockable _)
    {
        if (_watched != null && chase != null && chase.isActiveAndEnabled && System.MathF.Abs(_watched.Speed) > 1f) chase.Shake(knockDegrees, 0.3f);
    }

    public override void LateUpdate()
    {
        VehicleController? active = null;
        for (int i = 0; i < vehicles.Length; i++)
        {
            var v = vehicles[i];
            if (v != null && v.activeInHierarchy) { active = v.GetComponent<VehicleController>(); break; }
        }
        if (active != _watched)
        {
            _watched = active;
            _previous = active != null ? System.MathF.Abs(active.Speed) : 0f;
            return;
        }
        if (_watched == null || chase == null) return;
        float speed = System.MathF.Abs(_watched.Speed);
        float lost = _previous - speed;
        _previous = speed;
        if (lost >= hardHit && (_watched.Blocked || _watched.InContact) && chase.isActiveAndEnabled)
            chase.Shake(System.MathF.Min(maxDegrees, lost * degreesPerMetre), 0.45f);
    }
}
