#nullable enable
using System.Globalization;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The level-complete panel's reward: once its frame is in, the stars pop in one after another,
/// each with a chime a step higher, then the coin figure rolls up from 0 to the reward. It runs on
/// the real-time clock, since the panel stands at time scale 0.
/// </summary>
public sealed class RewardSequence : Component
{
    public Transform[] stars = System.Array.Empty<Transform>();
    /// <summary>The reward as the panel wrote it; hidden while <see cref="counter"/> rolls up to it.</summary>
    public Text? score;
    public Text? counter;
    public AudioSource? voice;

    /// <summary>Real seconds after the panel opens at which the first star starts to pop (its frame pops in first).</summary>
    public const float FirstStar = 0.45f;
    /// <summary>Real seconds between two stars.</summary>
    public const float StarGap = 0.4f;
    /// <summary>Real seconds a star takes to pop in (it overshoots, then settles at full size).</summary>
    public const float StarPop = 0.35f;
    /// <summary>Real seconds the coin figure takes to roll up.</summary>
    public const float Roll = 0.9f;
    private const float TickEvery = 0.07f;

    private float _opened, _lastTick;
    private int _starsPlayed, _target, _shown = -1;
    private bool _rolling;

    /// <summary>When star <paramref name="i"/> starts to pop, in real seconds after the panel opens.</summary>
    public static float StarTime(int i) => FirstStar + i * StarGap;
    /// <summary>When the coin figure starts to roll, after the last of <paramref name="starCount"/> stars has landed.</summary>
    public static float RollTime(int starCount) => StarTime(System.Math.Max(0, starCount - 1)) + StarPop;

    /// <summary>Every star has landed and the figure shows the whole reward.</summary>
    public bool Done { get; private set; }

    public override void OnEnable()
    {
        _opened = Time.unscaledTime;
        _starsPlayed = 0;
        _shown = -1;
        _lastTick = -1f;
        Done = false;
        foreach (var s in stars) if (s != null) s.localScale = System.Numerics.Vector3.Zero;
        // the panel writes the reward into the figure before it is shown; roll up to that
        _rolling = score != null && counter != null && int.TryParse(score.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _target) && _target > 0;
        if (score != null) score.canvasRendererAlpha = _rolling ? 0f : 1f;
        if (counter != null)
        {
            counter.gameObject.SetActive(_rolling);
            counter.text = "0";
        }
    }

    public override void Update()
    {
        if (Done) return;
        float e = Time.unscaledTime - _opened;
        for (int i = 0; i < stars.Length; i++)
        {
            if (stars[i] == null) continue;
            float k = (e - StarTime(i)) / StarPop;
            stars[i].localScale = new System.Numerics.Vector3(k <= 0f ? 0f : k >= 1f ? 1f : Easing.Evaluate(Ease.OutBack, k));
            if (k > 0f && i >= _starsPlayed)
            {
                _starsPlayed = i + 1;
                Play(EffectClips.Star(i), 0.9f);
            }
        }
        float rollStart = RollTime(stars.Length);
        if (_rolling && e >= rollStart)
        {
            float t = System.Math.Clamp((e - rollStart) / Roll, 0f, 1f);
            int value = t >= 1f ? _target : (int)(_target * Easing.Evaluate(Ease.OutQuad, t));
            if (value != _shown)
            {
                _shown = value;
                counter!.text = value.ToString(CultureInfo.InvariantCulture);
                if (e - _lastTick >= TickEvery || value == _target) { _lastTick = e; Play(EffectClips.Coin, 0.6f); }
            }
        }
        Done = e >= System.Math.Max(rollStart + (_rolling ? Roll : 0f), StarTime(stars.Length - 1) + StarPop);
        if (Done && _rolling)
        {
            // the panel's own figure takes over, whatever it says by now
            score!.canvasRendererAlpha = 1f;
            counter!.gameObject.SetActive(false);
        }
    }

    private void Play(AudioClip clip, float loudness)
    {
        if (voice == null) return;
        // the panel's sounds answer the player's effects switch like every other effect
        var sound = Singleton<SoundManager>.Instance;
        voice.mute = sound == null || sound.EffectsMuted || !sound.EnableSounds;
        voice.PlayOneShot(clip, loudness);
    }
}
