using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// How one emitter of the level looks and behaves (a jet, flames, smoke, a fireball, debris, dust), applied
/// to a particle system by <see cref="Apply"/>. A setting left null keeps the system's own default.
/// </summary>
internal sealed record ParticleLook
{
    public (float Min, float Max) Lifetime { get; init; }
    public (float Min, float Max) Speed { get; init; }
    public (float Min, float Max) Size { get; init; }
    public (Color A, Color B) Colour { get; init; }
    public int MaxParticles { get; init; }
    /// <summary>Particles a second; 0 with <see cref="Burst"/> for a one-off.</summary>
    public float Rate { get; init; }
    /// <summary>Particles let out at once when the system starts; a burst emitter plays once over one second.</summary>
    public int Burst { get; init; }
    /// <summary>Lets particles out only when told to (<c>Emit</c>): it neither starts by itself nor loops.</summary>
    public bool OnDemand { get; init; }
    public float? Gravity { get; init; }
    public float? ShapeAngle { get; init; }
    public float? ShapeRadius { get; init; }
    public bool SphereShape { get; init; }
    public bool Additive { get; init; }
    /// <summary>Size multipliers at birth and death.</summary>
    public (float Start, float End)? SizeOverLife { get; init; }
    /// <summary>The colour a particle fades to from white over its life.</summary>
    public Color? FadeTo { get; init; }

    /// <summary>Sets <paramref name="ps"/> up as this look says; world-space, as every emitter of the level is.</summary>
    public void Apply(ParticleSystem ps)
    {
        var m = ps.main;
        m.simulationSpace = ParticleSystemSimulationSpace.World;
        m.startLifetime = new ParticleSystem.MinMaxCurve(Lifetime.Min, Lifetime.Max);
        m.startSpeed = new ParticleSystem.MinMaxCurve(Speed.Min, Speed.Max);
        m.startSize = new ParticleSystem.MinMaxCurve(Size.Min, Size.Max);
        m.startColor = new ParticleSystem.MinMaxGradient(Colour.A, Colour.B);
        m.maxParticles = MaxParticles;
        if (Gravity is { } g) m.gravityModifier = g;
        if (OnDemand)
        {
            m.playOnAwake = false;
            m.looping = false;
        }
        ps.emission.rateOverTime = Rate;
        if (Burst > 0)
        {
            m.looping = false;
            m.duration = 1f;
            ps.emission.SetBursts(new ParticleSystem.Burst(0f, Burst));
        }
        if (SphereShape) ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        if (ShapeAngle is { } angle) ps.shape.angle = angle;
        if (ShapeRadius is { } radius) ps.shape.radius = radius;
        if (Additive) ps.blend = ParticleBlendMode.Additive;
        if (SizeOverLife is { } size)
        {
            ps.sizeOverLifetime.enabled = true;
            ps.sizeOverLifetime.startMultiplier = size.Start;
            ps.sizeOverLifetime.endMultiplier = size.End;
        }
        if (FadeTo is { } end)
        {
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.startColor = Color.white;
            ps.colorOverLifetime.endColor = end;
        }
    }
}
