#nullable enable
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Short effects of the fires and the result panel, synthesized like the rest of
/// <see cref="SoundBank"/>: the hiss of water on a fire, a star landing, a coin counted.
/// Built once per process on first use; 22050 Hz mono.
/// </summary>
public static class EffectClips
{
    private static readonly System.Lazy<AudioClip> _hiss = new(() => Clip("SteamHiss", BuildHiss()));
    private static readonly System.Lazy<AudioClip>[] _stars =
    {
        new(() => Clip("StarPop1", BuildStar(660f))),
        new(() => Clip("StarPop2", BuildStar(830f))),
        new(() => Clip("StarPop3", BuildStar(990f))),
    };
    private static readonly System.Lazy<AudioClip> _coin = new(() => Clip("CoinTick", BuildCoin()));

    /// <summary>Steam bursting off a fire as water first reaches it, about 1.2 s.</summary>
    public static AudioClip Hiss => _hiss.Value;
    /// <summary>The chime of star <paramref name="index"/> (0 … 2), each a step higher.</summary>
    public static AudioClip Star(int index) => _stars[System.Math.Clamp(index, 0, _stars.Length - 1)].Value;
    /// <summary>One coin counted up.</summary>
    public static AudioClip Coin => _coin.Value;

    private static AudioClip Clip(string name, float[] samples) => new(name, samples, 1, SoundBank.Rate);

    private static float[] BuildHiss()
    {
        var buf = new float[(int)(1.2f * SoundBank.Rate)];
        var noise = new System.Random(41);
        float hp = 0f, last = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SoundBank.Rate;
            float x = (float)noise.NextDouble() * 2f - 1f;
            // high-passed noise: the bright hiss of steam, not the rumble of the jet
            hp = 0.92f * (hp + x - last);
            last = x;
            float env = System.MathF.Min(1f, t / 0.03f) * System.MathF.Exp(-t * 2.6f);
            buf[i] = hp * env * 0.55f;
        }
        return buf;
    }

    private static float[] BuildStar(float pitch)
    {
        var buf = new float[(int)(0.45f * SoundBank.Rate)];
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SoundBank.Rate;
            float env = System.MathF.Min(1f, t / 0.006f) * System.MathF.Exp(-t * 7f);
            float v = System.MathF.Sin(2f * System.MathF.PI * pitch * t)
                + 0.5f * System.MathF.Sin(2f * System.MathF.PI * pitch * 2f * t) * System.MathF.Exp(-t * 12f)
                + 0.3f * System.MathF.Sin(2f * System.MathF.PI * pitch * 3f * t) * System.MathF.Exp(-t * 18f);
            buf[i] = v * env * 0.4f;
        }
        return buf;
    }

    private static float[] BuildCoin()
    {
        var buf = new float[(int)(0.09f * SoundBank.Rate)];
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SoundBank.Rate;
            float env = System.MathF.Exp(-t * 45f);
            buf[i] = (System.MathF.Sin(2f * System.MathF.PI * 1975f * t) + 0.6f * System.MathF.Sin(2f * System.MathF.PI * 2637f * t)) * env * 0.3f;
        }
        return buf;
    }
}
