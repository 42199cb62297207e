using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Moves a camera slowly round a point, looking at it (menu backdrops): a full circle, or with
/// <see cref="sweep"/> set, a gentle swing to either side of <see cref="angle"/>.
/// </summary>
public sealed class OrbitCamera : Component
{
    public Vector3 center;
    public float radius = 16f, height = 5f, lookHeight = 1.5f;
    /// <summary>Degrees per second (of the swing's phase when <see cref="sweep"/> is set).</summary>
    public float speed = 6f;
    /// <summary>Current angle in degrees (0 = on the +Z side of the centre); the swing's middle when sweeping.</summary>
    public float angle;
    /// <summary>Half-width of the swing in degrees; 0 circles all the way round.</summary>
    public float sweep;

    private float _phase;

    public override void Start() => Place(angle);

    public override void Update()
    {
        if (sweep > 0f)
        {
            _phase = MathX.Wrap360(_phase + speed * Time.deltaTime);
            Place(angle + sweep * MathF.Sin(_phase * MathX.Deg2Rad));
        }
        else
        {
            angle = MathX.Wrap360(angle + speed * Time.deltaTime);
            Place(angle);
        }
    }

    private void Place(float degrees)
    {
        float a = degrees * MathX.Deg2Rad;
        transform.position = center + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        transform.LookAt(center + new Vector3(0f, lookHeight, 0f));
    }
}
