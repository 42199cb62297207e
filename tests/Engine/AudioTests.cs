/*
 * Checks how audio players start, stop, overlap, pause and mix, using short constant tones whose
 * length and level can be worked out by hand. A test creates a player under a headless host, steps
 * once and then plays, and time moves on through host.Run. Results are read from the player's own
 * flags, from the runtime's event list, or from samples that Mix writes into a buffer. isPlaying
 * tells about the assigned clip, while IsSounding also covers one-shots.
 */
using Responder.Engine;

namespace Responder.Tests.Engine;

[Collection("Engine")]
public class AudioTests
{
    /// <summary>A constant tone of <paramref name="seconds"/> at 1 kHz sampling, so lengths are easy to read.</summary>
    private static AudioClip Clip(string name, float seconds, float level = 0.5f) =>
        new(name, Enumerable.Repeat(level, (int)(seconds * 1000)).ToArray(), 1, 1000);

    /// <summary>
    /// The object's name matters, because it appears as the Source of the events the audio system
    /// records.
    /// </summary>
    private static AudioSource Player(string name)
    {
        var go = new GameObject(name);
        return go.AddComponent<AudioSource>();
    }

    [Theory]
    [InlineData(false, 1.2, false)] // a one-second clip has ended
    [InlineData(true, 3.5, true)]   // a looped one goes on
    [InlineData(false, 0.5, true)]
    public void A_clip_plays_for_its_length_unless_it_loops(bool loop, double after, bool playing)
    {
        using var host = new HeadlessHost();
        var music = Player("Music");
        music.clip = Clip("Theme", 1f);
        music.loop = loop;
        host.Step();
        music.Play();
        host.Run(after);
        Assert.Equal(playing, music.isPlaying);
        // The event stays in the list after the sound is over, so this holds for the case that has
        // already ended too.
        Assert.Contains(host.Runtime.Audio.Events, e => e is { Source: "Music", Kind: "play", Clip: "Theme" });
    }

    [Fact]
    public void One_shots_overlap_the_clip_and_a_silent_player_starts_nothing()
    {
        using var host = new HeadlessHost();
        var fx = Player("Effects");
        host.Step();
        fx.PlayOneShot(Clip("Click", 0.2f));
        fx.PlayOneShot(Clip("Siren", 2f));
        Assert.True(fx.IsSounding);
        Assert.False(fx.isPlaying); // no assigned clip: only one-shots sound
        // After 0.5 s the 0.2 s click is over and the 2 s siren is not. The further 2 s below take
        // the total to 2.5 s, past both.
        host.Run(0.5);
        Assert.True(fx.IsSounding);  // the siren still sounds
        host.Run(2);
        Assert.False(fx.IsSounding);

        // On an inactive object both Play and PlayOneShot are turned down, and the refusal is
        // recorded as an event rather than thrown.
        fx.gameObject.SetActive(false);
        fx.clip = Clip("Theme", 1f);
        fx.Play();
        fx.PlayOneShot(Clip("Click", 0.2f));
        Assert.False(fx.IsSounding);
        Assert.Equal("refused", host.Runtime.Audio.Events[^1].Kind);
    }

    [Fact]
    public void A_voice_used_again_starts_from_the_beginning_with_its_own_clip_loop_and_volume()
    {
        using var host = new HeadlessHost();
        var fx = Player("Effects");
        host.Step();
        fx.clip = Clip("Theme", 1f);
        fx.loop = true;
        fx.Play();
        // Stopping at 0.6 s leaves the voice in mid-clip, so a position carried over to the next
        // sound would show.
        host.Run(0.6);
        fx.Stop(); // the looping voice ends and is kept for later

        fx.PlayOneShot(Clip("Soft", 0.2f, level: 0.8f), volumeScale: 0.5f);
        var buffer = new float[2 * 4];
        host.Runtime.Audio.Mix(buffer, 4, 2);
        // 0.8 from the clip times the 0.5 volume scale gives 0.4. The old Theme clip has samples
        // of 0.5, so its leftovers would not pass for this.
        Assert.Equal(0.4f, buffer[0], 3);
        host.Run(0.3);
        Assert.False(fx.IsSounding); // not looping like the voice it reused

        fx.clip = Clip("Theme", 1f);
        fx.loop = false;
        fx.Play();
        Assert.Equal(0f, fx.time);
        // The run goes past the one-second length, so a loop flag left from the first use would
        // keep the clip playing and fail the test.
        host.Run(1.2);
        Assert.False(fx.isPlaying);
    }

    [Fact]
    public void The_global_pause_holds_every_voice_where_it_is()
    {
        using var host = new HeadlessHost();
        var music = Player("Music");
        music.clip = Clip("Theme", 1f);
        host.Step();
        music.Play();
        host.Run(0.5);
        float at = music.time;
        AudioListener.pause = true;
        // Three seconds is far more than the half second left of the clip, so it would have ended
        // if time still ran for it.
        host.Run(3);
        Assert.True(music.isPlaying);
        Assert.Equal(at, music.time, 3);
        AudioListener.pause = false;
        host.Run(1);
        Assert.False(music.isPlaying);
    }

    [Fact]
    public void The_mix_adds_players_by_their_volume_and_clips_at_full_scale()
    {
        using var host = new HeadlessHost();
        var audio = host.Runtime.Audio;
        audio.DrivenByHost = true;
        // The output rate equals the clips' 1000 Hz, so one sample of a clip answers to one output
        // frame.
        audio.OutputFrequency = 1000;
        var a = Player("A"); var b = Player("B");
        a.clip = Clip("Low", 1f, 0.5f); a.volume = 0.5f;
        b.clip = Clip("Loud", 1f, 0.9f);
        host.Step();
        a.Play();
        // Ten frames of two channels, interleaved, make 20 values.
        var buffer = new float[20];
        audio.Mix(buffer, 10, 2);
        Assert.All(buffer, v => Assert.Equal(0.25f, v, 4));
        b.Play();
        // Emptying the buffer keeps the previous mix out of the next sum.
        Array.Clear(buffer);
        audio.Mix(buffer, 10, 2);
        Assert.All(buffer, v => Assert.Equal(1f, v, 4)); // 0.25 + 0.9 held at 1
        // A muted player adds nothing, so the sum falls back to A's 0.5 level times 0.5 volume,
        // which is 0.25.
        b.mute = true;
        Array.Clear(buffer);
        audio.Mix(buffer, 10, 2);
        Assert.All(buffer, v => Assert.Equal(0.25f, v, 4));
    }
}
