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

        var drops = Child(jetObject.transform, "WaterDroplets");
        var dm = drops.main;
        dm.startLifetime = new ParticleSystem.MinMaxCurve(0.9f, 1.4f);
        dm.startSpeed = new ParticleSystem.MinMaxCurve(17f, 23f);
        dm.startSize = new ParticleSystem.MinMaxCurve(0.09f, 0.2f);
        dm.startColor = new ParticleSystem.MinMaxGradient(Color.white, new Color(0.8f, 0.92f, 1f));
        dm.gravityModifier = 0.5f;
        dm.maxParticles = 60;
        drops.emission.rateOverTime = 35f;
        drops.shape.angle = 5.5f;
        drops.shape.radius = 0.12f;

        var mist = Child(jetObject.transform, "WaterMist");
        var mm = mist.main;
        mm.startLifetime = new ParticleSystem.MinMaxCurve(0.9f, 1.4f);
        mm.startSpeed = new ParticleSystem.MinMaxCurve(13f, 19f);
        mm.startSize = new ParticleSystem.MinMaxCurve(0.7f, 1.2f);
        mm.startColor = new ParticleSystem.MinMaxGradient(new Color(0.92f, 0.96f, 1f, 0.22f), new Color(1f, 1f, 1f, 0.14f));
        mm.gravityModifier = 0.28f;
        mm.maxParticles = 30;
        mist.emission.rateOverTime = 18f;
        mist.shape.angle = 4f;
        mist.sizeOverLifetime.enabled = true;
        mist.sizeOverLifetime.startMultiplier = 0.6f;
        mist.sizeOverLifetime.endMultiplier = 3.2f;
        mist.colorOverLifetime.enabled = true;
        mist.colorOverLifetime.startColor = Color.white;
        mist.colorOverLifetime.endColor = new Color(1f, 1f, 1f, 0f);

        // beside the jet, not under it: spray already in the air lives on when the water stops
        var sgo = new GameObject("WaterSplash", tip);
        var splash = sgo.AddComponent<ParticleSystem>();
        var sm = splash.main;
        sm.simulationSpace = ParticleSystemSimulationSpace.World;
        sm.playOnAwake = false;
        // short and not too heavy, so a droplet thrown up off the ground has landed again as it dies
        sm.startLifetime = new ParticleSystem.MinMaxCurve(0.3f, 0.6f);
        sm.startSpeed = new ParticleSystem.MinMaxCurve(2.5f, 5f);
        sm.startSize = new ParticleSystem.MinMaxCurve(0.2f, 0.6f);
        sm.startColor = new ParticleSystem.MinMaxGradient(new Color(1f, 1f, 1f, 0.85f), new Color(0.8f, 0.9f, 1f, 0.6f));
        sm.gravityModifier = 0.6f;
        sm.maxParticles = 90;
        splash.emission.rateOverTime = 0f;
        splash.shape.angle = 38f;
        splash.shape.radius = 0.25f;
        splash.sizeOverLifetime.enabled = true;
        splash.sizeOverLifetime.startMultiplier = 0.6f;
        splash.sizeOverLifetime.endMultiplier = 2.2f;
        splash.colorOverLifetime.enabled = true;
        splash.colorOverLifetime.startColor = Color.white;
        splash.colorOverLifetime.endColor = new Color(1f, 1f, 1f, 0f);

        var s = jetObject.AddComponent<WaterSplash>();
        s.jet = jet;
        s.splash = splash;
    }

    private static ParticleSystem Child(Transform jet, string name)
    {
        var go = new GameObject(name, jet);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.startColor = Color.white;
        ps.colorOverLifetime.endColor = new Color(1f, 1f, 1f, 0.2f);
        return ps;
    }
}
