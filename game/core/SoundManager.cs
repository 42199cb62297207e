#nullable disable
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The game's one audio player: a music channel and an effects channel on its own object, and the
/// stored sound on/off flag. Reach it through <c>Singleton&lt;SoundManager&gt;.Instance</c> at each use.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    /// <summary>Store key of the on/off setting ("True" or "False").</summary>
    public const string SoundSettingsKey = "sounds_settings_key";

    /// <summary>The clip <see cref="Play"/> starts on the music channel; empty when created on first use.</summary>
    public AudioClip _defaultBGClip;
    private bool _soundEnabled = true;
    private AudioSource _musicChannel;
    private AudioSource _effectsChannel;

    /// <summary>The music channel (one looping clip at a time).</summary>
    public AudioSource MusicChannel => _musicChannel;
    /// <summary>The effects channel (overlapping one-shots and one assigned clip).</summary>
    public AudioSource EffectsChannel => _effectsChannel;

    public override void Awake()
    {
        _effectsChannel = gameObject.AddComponent<AudioSource>();
        _musicChannel = gameObject.AddComponent<AudioSource>();
        string stored = PlayerPrefs.GetString(SoundSettingsKey, _soundEnabled ? "True" : "False");
        // A value that does not parse leaves the flag on.
        if (bool.TryParse(stored?.Trim(), out bool on)) _soundEnabled = on;
    }

    /// <summary>The on/off flag; writing it also enables or disables both channels.</summary>
    public bool EnableSounds
    {
        get => _soundEnabled;
        set
        {
            _soundEnabled = value;
            _musicChannel.enabled = value;
            _effectsChannel.enabled = _soundEnabled;
        }
    }

    public void Pause() => EnableSounds = false;
    public void Resume() => EnableSounds = true;

    /// <summary>Effects loudness, clamped to 0..1.</summary>
    public float EffectsVolume { set => _effectsChannel.volume = Math.Clamp(value, 0f, 1f); }
    /// <summary>Music loudness, clamped to 0..1.</summary>
    public float MusicVolume { set => _musicChannel.volume = Math.Clamp(value, 0f, 1f); }

    /// <summary>
    /// Mutes the music channel without changing its volume: a panel writing full loudness
    /// must not bring back a channel the player switched off.
    /// </summary>
    public bool MusicMuted { get => _musicChannel.mute; set => _musicChannel.mute = value; }
    /// <summary>Mutes the effects channel without changing its volume.</summary>
    public bool EffectsMuted { get => _effectsChannel.mute; set => _effectsChannel.mute = value; }

    public AudioClip DefaultBGClip
    {
        get => _defaultBGClip;
        set => _defaultBGClip = value;
    }

    /// <summary>Starts the default clip as music; warns when there is none.</summary>
    public void Play()
    {
        if (!Live.Is(_defaultBGClip))
        {
            Debug.LogWarning("Default Audio Clip is required for SoundManager ");
            return;
        }
        PlayBackgroundMusic(_defaultBGClip);
    }

    /// <summary>Loops <paramref name="_clip"/> on the music channel from its start (a playing clip restarts).</summary>
    public void PlayBackgroundMusic(AudioClip _clip)
    {
        if (!_soundEnabled || !Live.Is(_clip)) return;
        _musicChannel.clip = _clip;
        _musicChannel.loop = true;
        _musicChannel.Play();
    }

    /// <summary>Stops the music channel, whatever it plays, leaving <paramref name="_clip"/> assigned and not looping.</summary>
    public void StopBackgroundMusic(AudioClip _clip)
    {
        if (!_soundEnabled || !Live.Is(_clip)) return;
        _musicChannel.clip = _clip;
        _musicChannel.loop = false;
        _musicChannel.Stop();
    }

    /// <summary>Plays <paramref name="_clip"/> once over whatever the effects channel plays.</summary>
    public void PlayEffect(AudioClip _clip)
    {
        if (!_soundEnabled || !Live.Is(_clip)) return;
        _effectsChannel.PlayOneShot(_clip);
    }

    /// <summary>Assigns <paramref name="_clip"/> to the effects channel, loops it if <paramref name="status"/>, and starts it (not gated by the flag).</summary>
    public void PlayEffect(AudioClip _clip, bool status)
    {
        _effectsChannel.clip = _clip;
        _effectsChannel.loop = status;
        _effectsChannel.Play();
    }

    /// <summary>Stops the effects channel, whatever it plays (the argument is ignored).</summary>
    public void StopEffect(AudioClip _clip) => _effectsChannel.Stop();

    /// <summary>Replaces what the effects channel plays with <paramref name="_clip"/>; looping stays as last set.</summary>
    public void PlayVocal(AudioClip _clip)
    {
        if (!_soundEnabled || !Live.Is(_clip)) return;
        _effectsChannel.Stop();
        _effectsChannel.clip = _clip;
        _effectsChannel.Play();
    }

    /// <summary>Whether anything sounds on the effects channel (its clip or a one-shot).</summary>
    public bool IsEffectsPlaying() => _effectsChannel.IsSounding;

    /// <summary>Stores the flag under "sounds_settings_key" and flushes the store.</summary>
    public void PersistSetting()
    {
        PlayerPrefs.SetString(SoundSettingsKey, _soundEnabled ? "True" : "False");
        PlayerPrefs.Save();
    }
}
