/*
 * Covers the sound service, the per-scene clip holder, the volume holder and the generated sound
 * bank. Most tests get the service from Singleton<SoundManager>, act on it, and then look at its
 * music and effects channels, advancing the host's clock where playback has to move on. The on/off
 * setting is read from the store when the service is created, so a stored value must be in place
 * before the first access. The clips used as fixtures are silent, because these tests look at
 * channel state and not at samples.
 */
using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class CoreSoundTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// 22050 * 4 samples at 22050 per second make four seconds, long enough to be still playing
    /// after the one-second run below.
    /// </summary>
    private static readonly AudioClip A = new("A", new float[22050 * 4], 1, 22050);
    private static readonly AudioClip B = new("B", new float[22050 * 4], 1, 22050);
    /// <summary>
    /// 2205 samples last a tenth of a second, so a click is over well within the half-second run
    /// below.
    /// </summary>
    private static readonly AudioClip Click = new("Click", new float[2205], 1, 22050);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The store is written before Instance is touched, since the flag is read only at creation. A
    /// null argument leaves the key absent, as on a fresh install.
    /// </summary>
    private SoundManager Sound(string? stored)
    {
        if (stored != null) _host.Runtime.Store.SetString("sounds_settings_key", stored);
        return Singleton<SoundManager>.Instance;
    }

    /// <summary>
    /// Padding and letter case do not matter, just as with bool.TryParse. Only text that parses as
    /// false turns sound off.
    /// </summary>
    [Theory]
    [InlineData(null, true)]      // fresh install
    [InlineData("True", true)]
    [InlineData("False", false)]
    [InlineData("  false ", false)]
    [InlineData("FALSE", false)]
    [InlineData("off", true)]     // does not parse: stays on
    public void The_flag_is_read_from_the_store_when_the_service_is_created(string? stored, bool enabled)
    {
        var s = Sound(stored);
        Assert.Equal(enabled, s.EnableSounds);
        Assert.True(s.MusicChannel.enabled && s.EffectsChannel.enabled); // the read flag is not copied onto the channels
    }

    [Theory]
    [InlineData("PlayBackgroundMusic", true)]
    [InlineData("StopBackgroundMusic", true)]
    [InlineData("PlayEffect", true)]
    [InlineData("PlayVocal", true)]
    [InlineData("PlayEffectLooping", false)]
    [InlineData("StopEffect", false)]
    public void Stored_off_silences_the_gated_operations_only(string operation, bool gated)
    {
        // The flag is read once per service, so each stored value needs a new host and with it a
        // new service.
        foreach (var stored in new[] { "True", "False" })
        {
            using var host = new HeadlessHost();
            host.Runtime.Store.SetString("sounds_settings_key", stored);
            var s = Singleton<SoundManager>.Instance;
            var music = s.MusicChannel;
            var fx = s.EffectsChannel;
            // A state that each operation would visibly change.
            music.clip = B; music.loop = true; music.Play();
            // StopEffect needs something to stop. The looping effect is not gated, so it starts
            // even when "False" is stored.
            if (operation == "StopEffect") s.PlayEffect(A, true);

            bool acted = operation switch
            {
                "PlayBackgroundMusic" => Do(() => s.PlayBackgroundMusic(A), () => music.clip == A && music.loop && music.isPlaying),
                "StopBackgroundMusic" => Do(() => s.StopBackgroundMusic(A), () => music.clip == A && !music.loop && !music.isPlaying),
                "PlayEffect" => Do(() => s.PlayEffect(Click), () => fx.IsSounding),
                "PlayVocal" => Do(() => s.PlayVocal(Click), () => fx.clip == Click && fx.isPlaying),
                "PlayEffectLooping" => Do(() => s.PlayEffect(A, true), () => fx.clip == A && fx.loop && fx.isPlaying),
                "StopEffect" => Do(() => s.StopEffect(null), () => !fx.IsSounding),
                _ => throw new ArgumentException(operation),
            };
            bool on = stored == "True";
            // PlayEffect with "False" stored gives false || false, so it must do nothing;
            // StopEffect with "False" gives false || true, so it must still act.
            Assert.Equal(on || !gated, acted);
            if (!acted) Assert.True(music.clip == B && music.isPlaying); // the music channel is untouched
        }
    }

    /// <summary>
    /// The operation runs before the probe, so the result describes the state it left behind.
    /// </summary>
    private static bool Do(Action op, Func<bool> changed) { op(); return changed(); }

    [Fact]
    public void Music_restarts_when_the_playing_clip_is_played_again()
    {
        var s = Sound(null);
        s.PlayBackgroundMusic(A);
        _host.Run(1);
        // The range allows for playback advancing in whole frames. No frame passes between the
        // replay and the next check, so that one can ask for exactly 0.
        Assert.InRange(s.MusicChannel.time, 0.9f, 1.1f);
        s.PlayBackgroundMusic(A);
        Assert.Equal(0f, s.MusicChannel.time);
        Assert.True(s.MusicChannel.isPlaying);
    }

    [Fact]
    public void Stopping_another_clip_stops_what_plays_and_leaves_that_clip_assigned()
    {
        var s = Sound(null);
        s.PlayBackgroundMusic(B);
        // Every stop assigns the clip it is given, even when nothing plays any more. The channel
        // goes from B to A, stays at A, and is back at B through the third call.
        s.StopBackgroundMusic(A);
        s.StopBackgroundMusic(A);
        s.StopBackgroundMusic(B);
        Assert.False(s.MusicChannel.isPlaying);
        Assert.Same(B, s.MusicChannel.clip);
        Assert.False(s.MusicChannel.loop);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.3f, 0.3f)]
    public void Volumes_are_clamped(float set, float expected)
    {
        var s = Sound(null);
        // Set on the service but read on the channels, so the clamped value must really have
        // reached the players: -0.5 becomes 0 and 2 becomes 1.
        s.EffectsVolume = set;
        s.MusicVolume = set;
        Assert.Equal(expected, s.EffectsChannel.volume);
        Assert.Equal(expected, s.MusicChannel.volume);
    }

    [Fact]
    public void Play_without_a_default_clip_warns_and_keeps_the_menu_music()
    {
        var s = Sound(null);
        s.PlayBackgroundMusic(A);
        s.Play();
        Assert.Same(A, s.MusicChannel.clip);
        Assert.True(s.MusicChannel.isPlaying);
        // The whole text is compared, including the space at its end, and exactly one such warning
        // may appear.
        Assert.Single(_host.Log.Snapshot(), l => l.Level == LogLevel.Warning && l.Text == "Default Audio Clip is required for SoundManager ");

        s.DefaultBGClip = B;
        s.Play();
        Assert.Same(B, s.MusicChannel.clip);
    }

    [Fact]
    public void Looping_water_sounds_under_clicks_and_StopEffect_ends_both()
    {
        var s = Sound(null);
        s.PlayEffect(A, true);
        // A one-shot click plays over the loop without replacing the channel's clip, which is why
        // A is still assigned after two clicks.
        s.PlayEffect(Click);
        s.PlayEffect(Click);
        Assert.Same(A, s.EffectsChannel.clip);
        _host.Run(0.5); // the clicks end, the water loops on
        Assert.True(s.EffectsChannel.isPlaying);
        Assert.True(s.IsEffectsPlaying());
        s.PlayEffect(Click);
        // No time passes after the click, so both sounds are still going. The clip passed in does
        // not limit the stop: the loop of A ends as well.
        s.StopEffect(Click);
        Assert.False(s.IsEffectsPlaying());
    }

    [Fact]
    public void Disabling_sound_silences_both_channels_and_the_setting_persists_on_request()
    {
        var s = Sound(null);
        s.PlayBackgroundMusic(A);
        s.Pause();
        Assert.False(s.MusicChannel.isPlaying);
        Assert.False(s.MusicChannel.enabled || s.EffectsChannel.enabled);
        Assert.False(_host.Runtime.Store.HasKey("sounds_settings_key")); // only PersistSetting writes it
        s.PersistSetting();
        Assert.Equal("False", _host.Runtime.Store.GetString("sounds_settings_key", ""));
        // A store that is not dirty shows that the value was also flushed, not left pending.
        Assert.False(_host.Runtime.Store.IsDirty);
        s.Resume();
        Assert.True(s.MusicChannel.enabled && s.EffectsChannel.enabled);
    }

    [Fact]
    public void The_first_clip_holder_of_a_scene_registers_and_the_next_scenes_holder_takes_over()
    {
        AudioClipsSource? first = null, second = null;
        _host.Register("One", () => Build(h => first = h, 2));
        _host.Register("Two", () => Build(h => second = h, 1));
        _host.Load("One");
        // Scene One builds two holders, and the second must not displace the first. In scene Two
        // the earlier holder has gone with its scene, so the new one can register.
        Assert.Same(first, AudioClipsSource.Instance);
        _host.Load("Two");
        Assert.Same(second, AudioClipsSource.Instance);
        Assert.Same(SoundBank.ButtonClick, AudioClipsSource.Instance.GenericButtonClip);

        // The callback hands out only the first holder built, the one expected to register.
        static IEnumerable<float> Build(Action<AudioClipsSource> keepFirst, int count)
        {
            for (int i = 0; i < count; i++)
            {
                var holder = SceneKit.AudioClips();
                if (i == 0) keepFirst(holder);
            }
            yield return 1f;
        }
    }

    [Fact]
    public void ChangeVolumValues_holds_its_player_at_the_set_volume_every_frame()
    {
        var go = new GameObject("Speaker");
        var player = go.AddComponent<AudioSource>();
        var holder = go.AddComponent<ChangeVolumValues>();
        player.volume = 0.2f;
        _host.Step();
        Assert.Equal(1f, player.volume); // its initial value
        holder.SetVolume(0.35f);
        player.volume = 0.9f; // anything else that changes it is undone at the next frame
        _host.Step();
        Assert.Equal(0.35f, player.volume);
    }

    [Fact]
    public void The_bank_builds_every_clip_once_as_audible_sound_within_range()
    {
        var clips = new[] { SoundBank.MainMenuMusic, SoundBank.GamePlayMusic, SoundBank.FireTruckSiren, SoundBank.Water, SoundBank.ButtonClick,
                            SoundBank.LevelSuccess, SoundBank.LevelFailed, SoundBank.ShutterOpen, SoundBank.TypewriterTick };
        // A second read of the property must give the same object, so the clip is kept and not
        // synthesised again.
        Assert.Same(SoundBank.MainMenuMusic, clips[0]);
        foreach (var c in clips)
        {
            double sum = 0;
            foreach (var v in c.Samples)
            {
                Assert.True(float.IsFinite(v) && v is >= -1f and <= 1f, $"{c.name}: sample {v}");
                sum += v * v;
            }
            // Range checks alone would pass a clip of zeros, so the root mean square has to exceed
            // 0.02. A steady level of 0.01, for example, gives 0.01 and fails.
            Assert.True(Math.Sqrt(sum / c.Samples.Length) > 0.02, $"{c.name} is nearly silent");
        }
        Assert.InRange(SoundBank.MainMenuMusic.length, 8f, 16.01f);
        Assert.InRange(SoundBank.GamePlayMusic.length, 8f, 16.01f);
    }
}
