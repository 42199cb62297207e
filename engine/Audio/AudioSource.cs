namespace Responder.Engine;

/// <summary>
/// A player of clips: one assigned clip (optionally looping) and any number of overlapping
/// one-shots. Non-positional. Disabled or on an inactive object it is silent and starts nothing.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    private float _volume = 1f;
    public float volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }
    public bool playOnAwake;
    /// <summary>Silences the player without touching its volume, so loudness and mute stay apart.</summary>
    public bool mute;

    internal Voice? Main;
    internal List<Voice> OneShots = new();
    // ended voices, reused: a typewriter or a hose plays a sound every few frames
    private Stack<Voice> _free = new();

    internal sealed class Voice
    {
        public AudioClip? Clip;
        public double Position; // in sample frames
        public bool Loop;
        public float Scale = 1f;
    }

    /// <summary>Whether the assigned clip is playing.</summary>
    public bool isPlaying => Main != null && isActiveAndEnabled;

    /// <summary>Whether anything (the clip or a one-shot) is sounding.</summary>
    public bool IsSounding => isActiveAndEnabled && (Main != null || OneShots.Count > 0);

    /// <summary>The loudness the mixer gives this player now: 0 when muted, disabled or inactive.</summary>
    public float audibleVolume => isActiveAndEnabled && !mute ? volume * AudioSystem.Of(this).MasterVolume : 0f;

    /// <summary>Playback position of the assigned clip, seconds.</summary>
    public float time => Main == null ? 0f : (float)(Main.Position / Main.Clip!.Frequency);

    public override void Awake() { if (playOnAwake) Play(); }

    internal override void ResetEngineStateForCopy()
    {
        Main = null;
        OneShots = new List<Voice>();
        _free = new Stack<Voice>();
    }

    private Voice NewVoice(AudioClip c, bool loop, float scale)
    {
        var v = _free.Count > 0 ? _free.Pop() : new Voice();
        v.Clip = c; v.Position = 0; v.Loop = loop; v.Scale = scale;
        return v;
    }

    /// <summary>Takes back a voice that has ended (null is ignored).</summary>
    internal void Free(Voice? v)
    {
        if (v == null) return;
        v.Clip = null;
        _free.Push(v);
    }

    internal void EndMain() { Free(Main); Main = null; }

    internal void EndOneShot(int index) { Free(OneShots[index]); OneShots.RemoveAt(index); }

    private void EndAll()
    {
        EndMain();
        for (int i = OneShots.Count - 1; i >= 0; i--) EndOneShot(i);
    }

    public void Play()
    {
        if (!isActiveAndEnabled) { AudioSystem.Of(this).Record(this, "refused", clip); return; }
        if (!Live.Is(clip)) { EndMain(); return; }
        Free(Main);
        Main = NewVoice(clip, loop, 1f);
        AudioSystem.Of(this).Record(this, "play", clip);
    }

    public void Stop()
    {
        if (Main != null) AudioSystem.Of(this).Record(this, "stop", Main.Clip);
        EndAll();
    }

    public void Pause() => EndMain();

    public void PlayOneShot(AudioClip c, float volumeScale = 1f)
    {
        if (!isActiveAndEnabled || !Live.Is(c)) return;
        OneShots.Add(NewVoice(c, false, volumeScale));
        AudioSystem.Of(this).Record(this, "oneshot", c);
    }

    public override void OnEnable() => AudioSystem.Of(this).Add(this);
    public override void OnDisable() { EndAll(); AudioSystem.Of(this).Remove(this); }
}
