using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// One live particle as stored by its system. Position and velocity are in the system's
/// simulation space (world, or the emitter's local space).
/// </summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    /// <summary>Seconds since birth.</summary>
    public float age;
    /// <summary>Seconds it lives in total.</summary>
    public float lifetime;
    public float startSize;
    /// <summary>Roll of the billboard, in radians.</summary>
    public float rotation;
    /// <summary>0..1, fixed at birth; hosts may use it to vary looks.</summary>
    public float randomSeed;
    public Color startColor;
    /// <summary>Has gone below the collision module's ground height (recorded there once).</summary>
    internal bool grounded;

    /// <summary>Age as a fraction 0..1 of the lifetime.</summary>
    public readonly float NormalizedAge => lifetime > 0f ? MathF.Min(1f, age / lifetime) : 1f;
}

/// <summary>What the renderer needs of a particle now: world position, size, colour with alpha, roll.</summary>
public struct ParticleView
{
    public Vector3 position;
    /// <summary>Diameter in metres.</summary>
    public float size;
    public Color color;
    /// <summary>Roll in radians.</summary>
    public float rotation;
}

/// <summary>Where a particle met a collider: the world point and the surface's outward normal there.</summary>
public struct ParticleHit
{
    public Vector3 position;
    public Vector3 normal;
}
