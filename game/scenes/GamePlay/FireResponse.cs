#nullable enable
using System.Numerics;
using Responder.Engine;
using Responder.Game.Content;

namespace Responder.Game.Scenes.GamePlay;

/// <summary>
/// How a fire shows the water's work. Its destroyer decides at the first hit how long the fire
/// burns on; from that moment steam bursts with a hiss, a ring above the fire runs down over the
/// burn-on (it shows the destroyer's <see cref="ParticleSystemDestroyer.Remaining"/>, the same
/// figure the state report gives), and the flames and smoke shrink with it. An unhit fire shows no
/// ring and no steam and burns at full size, so it stands out from the dying ones.
/// </summary>
public sealed class FireResponse : Component
{
    public ParticleSystemDestroyer? destroyer;
    public ParticleSystem? flames, smoke, steam;
    /// <summary>Holds the ring; turned to face the camera.</summary>
    public Transform? ring;
    public MeshRenderer? ringFill;
    public AudioSource? hiss;

    /// <summary>Segments of a full ring; the fill steps by one of them.</summary>
    public const int RingSegments = 40;
    public const float RingInner = 0.78f, RingOuter = 1.1f;
    /// <summary>Share of the full flame rate and size left just before the flames stop.</summary>
    public const float FlameFloor = 0.25f, SizeFloor = 0.45f;

    // one mesh per step of the ring, looked up without building a key each time it steps
    private static readonly Mesh?[] Arcs = new Mesh?[RingSegments + 1];

    private float _flameRate, _smokeRate, _steamRate;
    private ParticleSystem.MinMaxCurve _flameSize;
    private bool _hit, _out;
    private int _shownSegments = -1;

    /// <summary>The part of the ring drawn now, 0 … 1 (0 while no ring shows).</summary>
    public float Shown { get; private set; }
    /// <summary>The water has reached this fire.</summary>
    public bool Hit => _hit;

    public override void Awake()
    {
        if (flames != null) { _flameRate = flames.emission.rateOverTime.constantMax; _flameSize = flames.main.startSize; }
        if (smoke != null) _smokeRate = smoke.emission.rateOverTime.constantMax;
        if (steam != null) _steamRate = steam.emission.rateOverTime.constantMax;
        if (ring != null) ring.gameObject.SetActive(false);
    }

    public override void Update()
    {
        if (_out || destroyer == null) return;
        if (!_hit)
        {
            if (!destroyer.enabled) return;
            _hit = true;
            Burst();
        }
        Follow(destroyer.Remaining);
    }

    public override void LateUpdate()
    {
        if (ring == null || !ring.gameObject.activeSelf) return;
        var cam = Camera.main;
        if (cam != null) ring.rotation = cam.transform.rotation;
    }

    private void Burst()
    {
        if (steam != null)
        {
            steam.Play();
            steam.Emit(16);
        }
        if (hiss != null && hiss.clip != null)
        {
            var sound = Singleton<SoundManager>.Instance;
            hiss.mute = sound == null || sound.EffectsMuted || !sound.EnableSounds;
            hiss.PlayOneShot(hiss.clip);
        }
        if (ring != null) ring.gameObject.SetActive(true);
    }

    /// <summary>Ring, flames and smoke at what the fire has left (1 just hit … 0 out).</summary>
    private void Follow(float left)
    {
        left = System.Math.Clamp(left, 0f, 1f);
        int segments = (int)System.MathF.Round(left * RingSegments);
        if (segments != _shownSegments && ringFill != null)
        {
            _shownSegments = segments;
            ringFill.mesh = Arcs[segments] ??= MeshFactory.Arc(RingInner, RingOuter, segments / (float)RingSegments, RingSegments);
        }
        Shown = left;
        if (flames != null && flames.emission.enabled)
        {
            flames.emission.rateOverTime = _flameRate * FlameShare(left);
            float k = SizeFloor + (1f - SizeFloor) * left;
            flames.main.startSize = new ParticleSystem.MinMaxCurve(_flameSize.constantMin * k, _flameSize.constantMax * k);
        }
        // Steam takes over from smoke as the water wins.
        if (smoke != null && smoke.emission.enabled) smoke.emission.rateOverTime = _smokeRate * (0.4f + 0.6f * left);
        if (steam != null && steam.emission.enabled) steam.emission.rateOverTime = _steamRate * (0.5f + 0.5f * left);
        if (left <= 0f && ring != null) ring.gameObject.SetActive(false);
    }

    /// <summary>The flames' share of their full emission with <paramref name="left"/> of the burn-on to go.</summary>
    public static float FlameShare(float left) => FlameFloor + (1f - FlameFloor) * System.Math.Clamp(left, 0f, 1f);

    /// <summary>The flames have stopped: the ring goes and a last pale puff of smoke thins away.</summary>
    public void Extinguish()
    {
        _out = true;
        Shown = 0f;
        if (ring != null) ring.gameObject.SetActive(false);
        if (smoke != null && smoke.gameObject.activeInHierarchy) smoke.Emit(6);
    }
}
