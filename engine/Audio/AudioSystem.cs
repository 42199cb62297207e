namespace Responder.Engine;

/// <summary>One recorded audio event (headless runs and tests read these).</summary>
public readonly record struct AudioEvent(int Frame, string Source, string Kind, string? Clip);

/// <summary>
/// Every live audio player and a software mixer over them. The desktop host pulls mixed
/// samples with <see cref="Mix"/>; headless, <see cref="EndFrame"/> advances the voices by the
/// frame's real time so clips end as they would when heard.
/// </summary>
public sealed class AudioSystem
{
    private readonly Runtime _rt;
    private readonly List<AudioSource> _sources = new();
    private readonly object _gate = new();

    /// <summary>Pauses all sound (the global audio pause).</summary>
    public bool Paused { get; set; }
    /// <summary>Master volume 0..1.</summary>
    public float MasterVolume { get; set; } = 1f;
    /// <summary>When a host mixes for real it sets this, and the frame no longer advances voices itself.</summary>
    public bool DrivenByHost { get; set; }
    public int OutputFrequency { get; set; } = 44100;

    public List<AudioEvent> Events { get; } = new();
    public int EventLimit { get; set; } = 10_000;

    internal AudioSystem(Runtime rt) { _rt = rt; }

    internal static AudioSystem Of(Component c) => c.gameObject._runtime.Audio;

    internal void Add(AudioSource s) { lock (_gate) if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Remove(AudioSource s) { lock (_gate) _sources.Remove(s); }

    internal void Record(AudioSource s, string kind, AudioClip? clip)
    {
        if (Events.Count >= EventLimit) Events.RemoveRange(0, EventLimit / 2);
        Events.Add(new AudioEvent(_rt.Time.frameCount, s.gameObject.name, kind, clip?.name));
    }

    public IReadOnlyList<AudioSource> Sources { get { lock (_gate) return _sources.ToArray(); } }

    internal void EndFrame()
    {
        if (DrivenByHost || Paused) return;
        int frames = (int)Math.Round(_rt.Time.unscaledDeltaTime * OutputFrequency);
        if (frames > 0) Mix(null, frames, 2);
    }

    /// <summary>
    /// Mixes <paramref name="frames"/> sample frames of every sounding player into
    /// <paramref name="output"/> (interleaved, <paramref name="channels"/> wide), advancing them.
    /// A null output only advances. Runs on the thread that calls it; the lock keeps players consistent.
    /// </summary>
    public void Mix(float[]? output, int frames, int channels)
    {
        if (output != null) Array.Clear(output, 0, Math.Min(output.Length, frames * channels));
        if (Paused) return;
        lock (_gate)
        {
            foreach (var s in _sources)
            {
                if (s.IsDestroyed) continue;
                float vol = s.mute ? 0f : s.volume * MasterVolume;
                if (s.Main != null && !MixVoice(s.Main, output, frames, channels, vol)) s.EndMain();
                for (int i = s.OneShots.Count - 1; i >= 0; i--)
                    if (!MixVoice(s.OneShots[i], output, frames, channels, vol * s.OneShots[i].Scale)) s.EndOneShot(i);
            }
        }
        if (output != null)
            for (int i = 0; i < frames * channels && i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    /// <summary>Returns false when the voice has ended.</summary>
    private bool MixVoice(AudioSource.Voice v, float[]? output, int frames, int channels, float vol)
    {
        var clip = v.Clip;
        if (!Live.Is(clip) || clip.SampleFrames == 0) return false;
        double step = (double)clip.Frequency / OutputFrequency;
        int total = clip.SampleFrames;
        if (output == null)
        {
            v.Position += step * frames;
            if (v.Position >= total) { if (!v.Loop) return false; v.Position %= total; }
            return true;
        }
        var src = clip.Samples; int cc = clip.Channels;
        for (int f = 0; f < frames; f++)
        {
            int p = (int)v.Position;
            if (p >= total)
            {
                if (!v.Loop) return false;
                v.Position -= total; p = (int)v.Position;
            }
            for (int ch = 0; ch < channels; ch++)
            {
                float sample = src[p * cc + Math.Min(ch, cc - 1)];
                output[f * channels + ch] += sample * vol;
            }
            v.Position += step;
        }
        if (v.Position >= total && !v.Loop) return false;
        return true;
    }
}

/// <summary>The global audio pause, as game code reaches it.</summary>
public static class AudioListener
{
    public static bool pause { get => Runtime.Current.Audio.Paused; set => Runtime.Current.Audio.Paused = value; }
    public static float volume { get => Runtime.Current.Audio.MasterVolume; set => Runtime.Current.Audio.MasterVolume = Math.Clamp(value, 0f, 1f); }
}
