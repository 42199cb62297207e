#nullable enable
using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// A light thing on the street (a lamp post, a bin, a cone, a small tree) that a vehicle knocks over
/// instead of stopping on. Until then its colliders are ordinary solids. A vehicle that meets it at
/// <see cref="knockSpeed"/> or more, or keeps pushing it for <see cref="pushTime"/>, topples it
/// about its base away from the hit; it lies there, no longer solid, until its scene is built again.
/// The vehicle loses <see cref="SpeedLoss"/> of its speed, more for heavier things.
/// </summary>
public sealed class Knockable : Component
{
    /// <summary>Kilograms; only the speed share a vehicle loses depends on it.</summary>
    public float mass = 50f;
    /// <summary>Slowest hit, m/s, that knocks it over at once.</summary>
    public float knockSpeed = 3f;
    /// <summary>Seconds of steady pushing that knock it over at a slower speed.</summary>
    public float pushTime = 0.8f;
    /// <summary>Seconds the fall to the ground takes.</summary>
    public float fallTime = 0.55f;
    /// <summary>Degrees it lies at once down (90: flat; less for a bush that only bends).</summary>
    public float lieAngle = 88f;
    /// <summary>Point it turns about, in its own space (its base, under its origin by default).</summary>
    public Vector3 pivot;

    /// <summary>Whether it has been knocked over.</summary>
    public bool IsDown { get; private set; }
    /// <summary>Fraction of a vehicle's speed lost on knocking it over.</summary>
    public float SpeedLoss => SpeedShareLost(mass);

    /// <summary>The speed share lost on knocking over a thing of this mass: about 5% for a 7 kg cone, at most 30% (a lamp post).</summary>
    public static float SpeedShareLost(float mass) => Math.Clamp(0.3f * MathF.Sqrt(MathF.Max(0f, mass) / 250f), 0f, 0.3f);

    private const int PushGapSteps = 15;
    private float _pushed;
    private int _pushStep = -1;
    private float _fallT = -1f;
    private Vector3 _axis, _pivotWorld, _restPos;
    private Quaternion _restRot = Quaternion.Identity;

    // Standing, it has nothing to do each step: it is switched on only while it falls, so hundreds
    // of them cost the fixed step nothing.
    public override void Awake()
    {
        if (_fallT < 0f || _fallT >= 1f) enabled = false;
    }

    internal override void ResetEngineStateForCopy()
    {
        IsDown = false;
        _pushed = 0f;
        _pushStep = -1;
        _fallT = -1f;
    }

    /// <summary>
    /// A vehicle moving at <paramref name="speed"/> m/s along <paramref name="direction"/> meets it
    /// for one step of <paramref name="dt"/> s. Returns whether it gives way (it starts to fall).
    /// </summary>
    public bool Hit(Vector3 direction, float speed, float dt)
    {
        if (IsDown) return true;
        if (MathF.Abs(speed) < knockSpeed)
        {
            // Pushed a step at a time; a vehicle jostling against it leaves short gaps, which
            // still count as one push, while a pause of a quarter second starts it again.
            int step = gameObject._runtime.Physics.StepCount;
            if (_pushStep != step)
            {
                int gap = step - _pushStep;
                _pushed = _pushStep >= 0 && gap <= PushGapSteps ? _pushed + gap * dt : dt;
                _pushStep = step;
            }
            if (_pushed < pushTime) return false;
        }
        KnockOver(direction);
        return true;
    }

    /// <summary>Topples it away along <paramref name="direction"/> (flattened; any direction if zero).</summary>
    public void KnockOver(Vector3 direction)
    {
        if (IsDown) return;
        IsDown = true;
        var d = new Vector3(direction.X, 0f, direction.Z);
        d = d.LengthSquared() < 1e-8f ? transform.forward with { Y = 0f } : d;
        d = d.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(d);
        // Turning about up × d tips the top toward d.
        _axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d));
        _restPos = transform.position;
        _restRot = transform.rotation;
        _pivotWorld = transform.TransformPoint(pivot);
        _fallT = 0f;
        enabled = true;
        SetSolids(gameObject.transform, false);
        gameObject._runtime.Physics.RaiseKnocked(this);
    }

    private static void SetSolids(Transform t, bool on)
    {
        var comps = t.gameObject._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c && !c.isTrigger) c.enabled = on;
            else if (comps[i] is ViewObstacles v) v.enabled = on;
        }
        var ch = t.Children;
        for (int i = 0; i < ch.Count; i++) SetSolids(ch[i], on);
    }

    public override void FixedUpdate()
    {
        if (_fallT < 0f || _fallT >= 1f) return;
        _fallT = MathF.Min(1f, _fallT + gameObject._runtime.Time.fixedDeltaTime / MathF.Max(0.05f, fallTime));
        // Falls as under gravity (slow start, fast end) with a small rebound as it lands.
        float t = _fallT;
        float a = t < 0.85f ? (t / 0.85f) * (t / 0.85f) : 1f - 0.06f * MathF.Sin((t - 0.85f) / 0.15f * MathF.PI);
        var q = Quaternion.CreateFromAxisAngle(_axis, a * lieAngle * MathX.Deg2Rad);
        var pos = _pivotWorld + Vector3.Transform(_restPos - _pivotWorld, q);
        transform.SetPositionAndRotation(pos, q * _restRot);
        if (_fallT >= 1f) enabled = false; // lying still
    }
}
