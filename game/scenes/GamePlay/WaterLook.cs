#nullable enable
using Responder.Engine;

namespace Responder.Game.Scenes.GamePlay;

/// <summary>
/// The look of a hose's water: a dense bright core (the jet that hits things, whose flight the
/// aim is solved for, so its speed and fall stay as they are), loose droplets and a soft mist
/// around it, and the spray thrown up where it lands.
/// </summary>
internal static class WaterLook
{
    private const float TownLayoutGround = Responder.Game.Content.TownLayout.PavedTop;

    public static void Dress(GameObject jetObject, Transform tip)
    {
        var jet = jetObject.GetComponent<ParticleSystem>();
        if (jet == null) return;
        var m = jet.main;
        // the core: many small, nearly opaque drops that swell only a little, so the stream reads as one body
        m.startSize = new ParticleSystem.MinMaxCurve(0.34f, 0.5f);
        m.startColor = new ParticleSystem.MinMaxGradient(new Color(0.86f, 0.95f, 1f, 0.95f), new Color(0.7f, 0.86f, 1f, 0.9f));
        m.maxParticles = 400;
        // as many as the plain jet had: each drawn particle costs, and the budget is the whole stream's
        jet.emission.rateOverTime = 150f;
        jet.shape.angle = 1.6f;
        jet.sizeOverLifetime.startMultiplier = 0.8f;
        jet.sizeOverLifetime.endMultiplier = 2.4f;
        jet.colorOverLifetime.endColor = new Color(0.92f, 0.97f, 1f, 0.55f);
        jet.collision.recordHits = true;
        // roads and pavements carry no collider; the water still splashes on them
        jet.collision.groundHeight = TownLayoutGround;

        Child(jetObject.transform, "WaterDroplets", Droplets);
        Child(jetObject.transform, "WaterMist", Mist);
        // beside the jet, not under it: spray already in the air lives on when the water stops
        var splash = Child(tip, "WaterSplash", Splash);

        var s = jetObject.AddComponent<WaterSplash>();
        s.jet = jet;
        s.splash = splash;
    }

    private static ParticleSystem Child(Transform parent, string name, ParticleLook look)
    {
        var go = new GameObject(name, parent);
        var ps = go.AddComponent<ParticleSystem>();
        look.Apply(ps);
        return ps;
    }

    /// <summary>Loose drops around the core, thrown a little wider and falling faster.</summary>
    private static readonly ParticleLook Droplets = new()
    {
        Lifetime = (0.9f, 1.4f), Speed = (17f, 23f), Size = (0.09f, 0.2f),
        Colour = (Color.white, new Color(0.8f, 0.92f, 1f)), Gravity = 0.5f, MaxParticles = 60, Rate = 35f,
        ShapeAngle = 5.5f, ShapeRadius = 0.12f, FadeTo = new Color(1f, 1f, 1f, 0.2f),
    };

    /// <summary>A soft mist that swells as it drifts down round the stream.</summary>
    private static readonly ParticleLook Mist = new()
    {
        Lifetime = (0.9f, 1.4f), Speed = (13f, 19f), Size = (0.7f, 1.2f),
        Colour = (new Color(0.92f, 0.96f, 1f, 0.22f), new Color(1f, 1f, 1f, 0.14f)), Gravity = 0.28f, MaxParticles = 30, Rate = 18f,
        ShapeAngle = 4f, SizeOverLife = (0.6f, 3.2f), FadeTo = new Color(1f, 1f, 1f, 0f),
    };

    /// <summary>
    /// The spray where the water lands, sent out by <see cref="WaterSplash"/>: short and not too
    /// heavy, so a droplet thrown up off the ground has landed again as it dies.
    /// </summary>
    private static readonly ParticleLook Splash = new()
    {
        Lifetime = (0.3f, 0.6f), Speed = (2.5f, 5f), Size = (0.2f, 0.6f),
        Colour = (new Color(1f, 1f, 1f, 0.85f), new Color(0.8f, 0.9f, 1f, 0.6f)), Gravity = 0.6f, MaxParticles = 90, Rate = 0f,
        OnDemand = true, ShapeAngle = 38f, ShapeRadius = 0.25f, SizeOverLife = (0.6f, 2.2f), FadeTo = new Color(1f, 1f, 1f, 0f),
    };
}
