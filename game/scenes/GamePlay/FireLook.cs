#nullable enable
using System.Numerics;
using Responder.Engine;
using static Responder.Game.Scenes.GamePlay.GamePlayLook;

namespace Responder.Game.Scenes.GamePlay;

/// <summary>What a dressed fire shows once water reaches it: the steam, the ring, the hiss.</summary>
internal static class FireLook
{
    private static readonly Material RingBack = new("FireRingBack", new Color(0.08f, 0.1f, 0.14f)) { unlit = true };
    private static readonly Material RingFill = new("FireRingFill", Color.Hex("#7fe0ff")) { unlit = true };
    private static readonly Material RingEdge = new("FireRingEdge", Color.white) { unlit = true };

    /// <summary>Height of the ring above the fire's base, clear of the tallest flames.</summary>
    public const float RingHeight = 5.2f;

    public static FireResponse Add(GameObject fire, ParticleSystem flames, ParticleSystem smoke)
    {
        var steam = SteamEmitter(fire.transform);

        var ring = new GameObject("FireRing", fire.transform);
        ring.transform.localPosition = new Vector3(0f, RingHeight, 0f);
        // A dark disc behind and a thin white rim make the gauge read against sky, walls and smoke.
        Part(ring.transform, "Back", new Vector3(0f, 0f, 0.02f), MeshFactory.Arc(FireResponse.RingInner - 0.1f, FireResponse.RingOuter + 0.1f, 1f, FireResponse.RingSegments), RingBack);
        Part(ring.transform, "Core", new Vector3(0f, 0f, 0.01f), MeshFactory.Arc(0f, FireResponse.RingInner - 0.1f, 1f, 20), RingEdge).GetComponent<MeshRenderer>()!.tint = new Color(1f, 0.55f, 0.2f);
        var fill = Part(ring.transform, "Fill", Vector3.Zero, MeshFactory.Arc(FireResponse.RingInner, FireResponse.RingOuter, 1f, FireResponse.RingSegments), RingFill);

        var hiss = fire.AddComponent<AudioSource>();
        hiss.clip = EffectClips.Hiss;
        hiss.volume = 0.8f;

        var r = fire.AddComponent<FireResponse>();
        r.destroyer = fire.GetComponent<ParticleSystemDestroyer>();
        r.flames = flames;
        r.smoke = smoke;
        r.steam = steam;
        r.ring = ring.transform;
        r.ringFill = fill.GetComponent<MeshRenderer>();
        r.hiss = hiss;
        ring.SetActive(false);
        return r;
    }

    /// <summary>White steam that billows up off the fire while it burns on; silent until the first hit.</summary>
    private static ParticleSystem SteamEmitter(Transform fire)
    {
        var go = new GameObject("Steam", fire);
        go.transform.localPosition = new Vector3(0f, 0.8f, 0f);
        go.transform.localRotation = MathX.Euler(-90f, 0f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        var m = ps.main;
        m.playOnAwake = false;
        m.simulationSpace = ParticleSystemSimulationSpace.World;
        // no longer than the smoke's, so the fire is not kept waiting for its last steam
        m.startLifetime = new ParticleSystem.MinMaxCurve(1.2f, 2.2f);
        m.startSpeed = new ParticleSystem.MinMaxCurve(2.5f, 5f);
        // big soft puffs far off fill many pixels each: fewer and smaller ones read as well
        m.startSize = new ParticleSystem.MinMaxCurve(0.7f, 1.2f);
        m.startColor = new ParticleSystem.MinMaxGradient(new Color(0.95f, 0.97f, 1f, 0.7f), new Color(0.85f, 0.88f, 0.92f, 0.55f));
        m.gravityModifier = -0.05f;
        m.maxParticles = 45;
        ps.emission.rateOverTime = 9f;
        ps.shape.angle = 30f;
        ps.shape.radius = 0.9f;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.startMultiplier = 0.7f;
        ps.sizeOverLifetime.endMultiplier = 2.4f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.startColor = Color.white;
        ps.colorOverLifetime.endColor = new Color(1f, 1f, 1f, 0f);
        return ps;
    }
}
