using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Flies a cut-scene camera along a few points over a set length while it keeps looking at one
/// place, starting each time its object is activated. Smooth from point to point (ease in and out).
/// </summary>
public sealed class CutSceneFlight : Component
{
    /// <summary>The flight path, two or more points.</summary>
    public Vector3[] Points = System.Array.Empty<Vector3>();
    /// <summary>The place the camera keeps in view.</summary>
    public Vector3 LookAt;
    /// <summary>Seconds from the first point to the last.</summary>
    public float Duration = 5f;

    private float _started;

    public override void OnEnable()
    {
        _started = Time.time;
        Place(0f);
    }

    public override void LateUpdate()
    {
        if (Duration <= 0f) return;
        Place(System.Math.Clamp((Time.time - _started) / Duration, 0f, 1f));
    }

    /// <summary>The point on the path at <paramref name="t"/> (0..1).</summary>
    public Vector3 PointAt(float t)
    {
        if (Points.Length == 0) return transform.position;
        if (Points.Length == 1) return Points[0];
        // Ease in and out over the whole flight, so it never stops halfway at a point.
        t = t * t * (3f - 2f * t);
        float s = t * (Points.Length - 1);
        int i = System.Math.Min((int)s, Points.Length - 2);
        return Vector3.Lerp(Points[i], Points[i + 1], s - i);
    }

    private void Place(float t)
    {
        transform.position = PointAt(t);
        transform.LookAt(LookAt);
    }
}
