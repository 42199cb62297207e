using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The in-level uses of the audio service: silence, full volume, the button click and the named
/// clips. The service is asked for at each use (it may be gone while the application shuts down).
/// </summary>
internal static class LevelSound
{
    private static SoundManager S => Singleton<SoundManager>.Instance;
    private static AudioClipsSource Clips => AudioClipsSource.Instance;

    /// <summary>Both channels to volume 0 (result, pause and offer panels).</summary>
    public static void Silence()
    {
        var s = S;
        if (s == null) return;
        s.EffectsVolume = 0f;
        s.MusicVolume = 0f;
    }

    /// <summary>Both channels back to full volume.</summary>
    public static void FullVolume()
    {
        var s = S;
        if (s == null) return;
        s.EffectsVolume = 1f;
        s.MusicVolume = 1f;
    }

    public static void Click() => Effect(Clips?.GenericButtonClip);

    public static void Effect(AudioClip? clip) => S?.PlayEffect(clip);

    public static void StopEffect() => S?.StopEffect(null);

    /// <summary>The level music from its beginning, then the service's own default (as the objective panel asks).</summary>
    public static void LevelMusicThenDefault()
    {
        var s = S;
        if (s == null) return;
        s.PlayBackgroundMusic(Clips?.GamePlayClip);
        s.Play();
    }

    /// <summary>The service's default, then the level music from its beginning.</summary>
    public static void DefaultThenLevelMusic()
    {
        var s = S;
        if (s == null) return;
        s.Play();
        s.PlayBackgroundMusic(Clips?.GamePlayClip);
    }

    public static void Music(AudioClip? clip) => S?.PlayBackgroundMusic(clip);

    public static void StopMusic(AudioClip? clip) => S?.StopBackgroundMusic(clip);

    public static void EnableSounds()
    {
        var s = S;
        if (s != null) s.EnableSounds = true;
    }
}
