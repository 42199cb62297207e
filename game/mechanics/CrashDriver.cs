using System.Numerics;
using Responder.Engine;
using Responder.Game.Content;

namespace Responder.Game;

/// <summary>
/// Drives a crash vehicle of an accident scene from where it is switched on toward the impact
/// point, arriving just as the crash is due: it pulls away, cruises, and closes in at speed. It
/// runs on game time, so a pause holds it exactly as it holds the crash.
/// </summary>
public sealed class CrashDriver : Component
{
    /// <summary>Where the vehicle is meant to be at the moment of the crash.</summary>
    public Vector3 impact;
    /// <summary>Seconds from switching on to the crash.</summary>
    public float arriveAfter = 5f;

    private Vector3 _start;
    private float _elapsed;
    private VehicleRig? _rig;

    public override void OnEnable()
    {
        _start = transform.position;
        _elapsed = 0f;
        _rig = GetComponent<VehicleRig>();
        var to = impact - _start;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-4f) transform.rotation = MathX.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
    }

    /// <summary>Fraction of the way covered after fraction <paramref name="t"/> of the time: a short pull-away, then speeding up.</summary>
    public static float Progress(float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        return t * t * (0.4f + 0.6f * t);
    }

    public override void Update()
    {
        if (arriveAfter <= 0f) return;
        _elapsed += Time.deltaTime;
        float k = Progress(_elapsed / arriveAfter);
        var at = Vector3.Lerp(_start, new Vector3(impact.X, _start.Y, impact.Z), k);
        float step = Vector3.Distance(at, transform.position);
        transform.position = at;
        _rig?.Roll(step);
    }
}
