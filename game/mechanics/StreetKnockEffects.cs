using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// What the player hears and sees when a vehicle knocks a street object over: one knock sound on
/// the effects channel (silent when sounds are off) and a puff of dust at the object's base.
/// </summary>
public sealed class StreetKnockEffects : Component
{
    /// <summary>The puff, moved to each object knocked over and burst there.</summary>
    public ParticleSystem? dust;
    public AudioClip? knockClip;
    /// <summary>Dust particles per puff.</summary>
    public int puffCount = 14;

    private PhysicsWorld? _world;
    private Action<Knockable>? _onKnocked;

    public override void OnEnable()
    {
        _onKnocked ??= OnKnocked;
        _world = Runtime.Current.Physics;
        _world.Knocked += _onKnocked;
    }

    public override void OnDisable()
    {
        if (_world != null && _onKnocked != null) _world.Knocked -= _onKnocked;
        _world = null;
    }

    private void OnKnocked(Knockable k)
    {
        if (knockClip != null) Singleton<SoundManager>.Instance.PlayEffect(knockClip);
        if (dust == null) return;
        dust.transform.position = k.transform.TransformPoint(k.pivot) + new Vector3(0f, 0.3f, 0f);
        dust.Emit(puffCount);
    }

    /// <summary>The puff at a knocked object's base: pale dust that rises a little and spreads as it fades.</summary>
    private static readonly ParticleLook Dust = new()
    {
        Lifetime = (0.7f, 1.2f), Speed = (1.2f, 2.6f), Size = (0.5f, 0.9f),
        Colour = (new Color(0.72f, 0.66f, 0.56f, 0.8f), new Color(0.6f, 0.56f, 0.5f, 0.7f)),
        Gravity = -0.05f, MaxParticles = 60, OnDemand = true, SphereShape = true, ShapeRadius = 0.4f,
        SizeOverLife = (0.6f, 2.2f), FadeTo = new Color(1f, 1f, 1f, 0f),
    };

    /// <summary>The effects object with its dust puff, under <paramref name="parent"/>.</summary>
    public static StreetKnockEffects Build(Transform? parent)
    {
        var go = new GameObject("StreetKnockEffects", parent);
        var fx = go.AddComponent<StreetKnockEffects>();
        fx.knockClip = SoundBank.KnockOver;
        var ps = new GameObject("Dust", go.transform).AddComponent<ParticleSystem>();
        Dust.Apply(ps);
        fx.dust = ps;
        return fx;
    }
}
