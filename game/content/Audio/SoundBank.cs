/*
 * Synthesizes sound samples by adding voices into float buffers and wraps the results as audio
 * clips. Reading a clip property runs its builder the first time; the builder allocates a buffer,
 * mixes notes, drums, bells or its own loops into it, and scales the sum with Normalize. Both
 * music loops go through Song, which turns chord and melody tables into calls to Note and the drum
 * methods. Voices read shared one-cycle wave tables with a phase counted in cycles, not radians.
 * Noise starts from fixed seeds, so a clip depends on the order in which random values are drawn.
 */
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The game's sounds, synthesized in code (no audio files ship with the game): two music loops, the
/// siren, running water, and the effects. Each clip is built once per process on first use and
/// shared; all are 22050 Hz mono.
/// </summary>
public static class SoundBank
{
    /// <summary>Sample rate of every clip.</summary>
    public const int Rate = 22050;

    /// <summary>
    /// The builders read wave tables declared further down, and static fields initialize in textual
    /// order. That works because the lambdas run only when Value is read, after the tables exist;
    /// building a clip directly in an initializer here would find them still null. Lazy's default
    /// mode also lets only one thread run a builder.
    /// </summary>
    private static readonly Lazy<AudioClip> _menu = new(() => Clip("MainMenuMusic", BuildMenuMusic()));
    private static readonly Lazy<AudioClip> _level = new(() => Clip("GamePlayMusic", BuildLevelMusic()));
    private static readonly Lazy<AudioClip> _siren = new(() => Clip("FireTruckSiren", BuildSiren()));
    private static readonly Lazy<AudioClip> _water = new(() => Clip("Water", BuildWater()));
    private static readonly Lazy<AudioClip> _button = new(() => Clip("ButtonClick", BuildClick()));
    private static readonly Lazy<AudioClip> _success = new(() => Clip("LevelSuccess", BuildSuccess()));
    private static readonly Lazy<AudioClip> _failed = new(() => Clip("LevelFailed", BuildFailed()));
    private static readonly Lazy<AudioClip> _shutter = new(() => Clip("ShutterOpen", BuildShutter()));
    private static readonly Lazy<AudioClip> _typewriter = new(() => Clip("TypewriterTick", BuildTypewriter()));
    private static readonly Lazy<AudioClip> _knock = new(() => Clip("KnockOver", BuildKnock()));

    /// <summary>Main menu music: a bright 16 s loop in C major (pads, bass, melody, drums).</summary>
    public static AudioClip MainMenuMusic => _menu.Value;
    /// <summary>Level music: a driving ~14 s loop in A minor.</summary>
    public static AudioClip GamePlayMusic => _level.Value;
    /// <summary>A wailing siren, 4 s loop.</summary>
    public static AudioClip FireTruckSiren => _siren.Value;
    /// <summary>Running water from the hose, 3 s loop.</summary>
    public static AudioClip Water => _water.Value;
    /// <summary>
    /// Button press: a 70 ms tick, played once rather than looped.
    /// </summary>
    public static AudioClip ButtonClick => _button.Value;
    /// <summary>Rising arpeggio for a completed level.</summary>
    public static AudioClip LevelSuccess => _success.Value;
    /// <summary>Descending sting for a failed level.</summary>
    public static AudioClip LevelFailed => _failed.Value;
    /// <summary>Metallic rattle of a rolling shutter.</summary>
    public static AudioClip ShutterOpen => _shutter.Value;
    /// <summary>One typewriter key.</summary>
    public static AudioClip TypewriterTick => _typewriter.Value;
    /// <summary>A street object knocked over by a vehicle: a hit, a clang and the thump of its landing.</summary>
    public static AudioClip KnockOver => _knock.Value;

    /// <summary>Fills every slot of a scene's clip holder with the bank's clips.</summary>
    public static void Fill(AudioClipsSource holder)
    {
        // Reading these properties builds the clips that don't exist yet, so the first call pays
        // for all the synthesis below and later calls only copy references. KnockOver is not
        // assigned here and is built when its own property is first read.
        holder.MainMenuClip = MainMenuMusic;
        holder.GamePlayClip = GamePlayMusic;
        holder.FireTruckSiren = FireTruckSiren;
        holder.water = Water;
        holder.GenericButtonClip = ButtonClick;
        holder.LevelSuccessClip = LevelSuccess;
        holder.LevelFailedClip = LevelFailed;
        holder.ShutterOpen = ShutterOpen;
        holder.typewritterEfect = TypewriterTick;
    }

    /// <summary>
    /// The 1 is the channel count, so the number of samples divided by Rate gives the length in
    /// seconds.
    /// </summary>
    private static AudioClip Clip(string name, float[] samples) => new(name, samples, 1, Rate);

    // ==== building blocks ======================================================================

    private const int TableSize = 4096;
    /// <summary>
    /// Masking stands in for a modulo only while TableSize is a power of two: 4096 - 1 has its low
    /// 12 bits set.
    /// </summary>
    private const int TableMask = TableSize - 1;

    /// <summary>One cycle of a waveform made of harmonics (weights of partials 1, 2, 3, …).</summary>
    private static float[] Table(params float[] harmonics)
    {
        // Sums the weighted sines over one cycle, tracks the largest magnitude, then divides by it
        // so that each table peaks at 1 and amplitudes mean the same for each waveform. At least
        // one weight must be non-zero, or the division by a zero peak gives NaN.
        var t = new float[TableSize];
        float peak = 0f;
        for (int i = 0; i < TableSize; i++)
        {
            double x = 2 * Math.PI * i / TableSize, v = 0;
            for (int h = 0; h < harmonics.Length; h++) v += harmonics[h] * Math.Sin((h + 1) * x);
            t[i] = (float)v;
            peak = Math.Max(peak, Math.Abs((float)v));
        }
        for (int i = 0; i < TableSize; i++) t[i] /= peak;
        return t;
    }

    /// <summary>
    /// Shared by the voices and read-only after initialization; writing to one would change the
    /// timbre of clips built later.
    /// </summary>
    private static readonly float[] Sine = Table(1f);
    private static readonly float[] PadWave = Table(1f, 0.45f, 0.25f, 0.12f);
    private static readonly float[] LeadWave = Table(1f, 0.35f, 0.2f, 0.08f);
    private static readonly float[] BassWave = Table(1f, 0.6f, 0.25f);
    private static readonly float[] BrassWave = Table(1f, 0.5f, 0.33f, 0.25f, 0.2f, 0.16f);
    /// <summary>
    /// Only odd partials, weighted close to 1/n (1, 1/3, 1/5, 1/7), which approximates a square
    /// wave without its highest harmonics.
    /// </summary>
    private static readonly float[] SquareWave = Table(1f, 0f, 0.33f, 0f, 0.2f, 0f, 0.14f);

    /// <summary>
    /// Takes the table entry at or below the phase, without interpolation. Phase is in cycles and
    /// not negative: 0.25 reads entry 1024, the crest of Sine, and 1.0 gives 4096, which the mask
    /// brings back to 0.
    /// </summary>
    private static float Look(float[] table, double phase) => table[(int)(phase * TableSize) & TableMask];

    /// <summary>
    /// Equal temperament from note 69 at 440 Hz; 12 steps double the pitch, so 57 gives 220 Hz and
    /// 81 gives 880 Hz.
    /// </summary>
    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Small deterministic noise source (xorshift), so every build sounds the same.</summary>
    private struct Noise
    {
        /// <summary>
        /// The whole state of the generator. As this is a struct, a copy would replay the same
        /// values, which is why Snare and HiHat take it by ref.
        /// </summary>
        private uint _s;
        /// <summary>
        /// A zero state would stay zero through the shifts and xors, so seed 0 becomes 1.
        /// </summary>
        public Noise(uint seed) { _s = seed == 0 ? 1u : seed; }
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            // Keeps the low 24 bits, which a float holds exactly, and maps 0..16777215 to the
            // range from -1 up to just below 1.
            return (_s & 0xFFFFFF) / (float)0x800000 - 1f;
        }
    }

    /// <summary>Adds a sample; in a loop the tail of a late note wraps to the start so the seam is inaudible.</summary>
    private static void Add(float[] buf, int index, float v, bool wrap)
    {
        // Without wrap, samples past the end are dropped. With wrap, index 352900 in the
        // 352800-sample menu loop lands on sample 100.
        if (index < buf.Length) buf[index] += v;
        else if (wrap) buf[index % buf.Length] += v;
    }

    /// <summary>A pitched note with an attack, a decay to a sustain level, and a release after its length.</summary>
    private static void Note(float[] buf, float[] wave, double start, double length, float hz, float amp,
        float attack, float decayRate, float sustain, float release, bool wrap, float vibrato = 0f)
    {
        // Times are in seconds. The loop runs for length plus release, so the note sounds longer
        // than its nominal length by the release time.
        int s0 = (int)(start * Rate);
        int n = (int)((length + release) * Rate);
        double phase = 0, step = hz / (double)Rate;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // Rises linearly during the attack, then falls exponentially from 1 towards sustain.
            // With sustain 0.7 the level starts at 1 and settles near 0.7; decayRate sets how
            // fast.
            float env = t < attack ? t / attack : sustain + (1f - sustain) * MathF.Exp(-(t - attack) * decayRate);
            // The release multiplies the current level by a ramp from 1 to 0, so it starts from
            // wherever the decay has got to and doesn't jump.
            if (t > length) env *= MathF.Max(0f, 1f - (t - (float)length) / release);
            double st = step;
            // Vibrato bends the step 5.5 times a second and grows to full depth over the first
            // half second. A depth of 0.004 moves the pitch by 0.4 % either way.
            if (vibrato > 0f) st *= 1.0 + vibrato * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1.0, t * 2.0);
            Add(buf, s0 + i, Look(wave, phase) * env * amp, wrap);
            phase += st;
            // One subtraction is enough because a step stays below one cycle for pitches under the
            // sample rate.
            if (phase >= 1.0) phase -= 1.0;
        }
    }

    private static void Kick(float[] buf, double start, float amp, bool wrap)
    {
        int s0 = (int)(start * Rate), n = (int)(0.28 * Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // The pitch drops from 158 Hz towards 48 Hz and is already near 55 Hz after 0.1 s.
            // Adding it up in phase keeps the wave continuous during the sweep.
            float f = 48f + 110f * MathF.Exp(-t * 28f);
            Add(buf, s0 + i, Look(Sine, phase) * MathF.Exp(-t * 11f) * amp, wrap);
            phase += f / Rate;
            if (phase >= 1.0) phase -= 1.0;
        }
    }

    private static void Snare(float[] buf, double start, float amp, bool wrap, ref Noise noise)
    {
        int s0 = (int)(start * Rate), n = (int)(0.2 * Rate);
        double phase = 0;
        float prev = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // The difference between neighbouring noise samples suppresses low frequencies and
            // leaves the hiss. The 185 Hz body added below dies away about twice as fast as that
            // hiss.
            float x = noise.Next(), hp = x - prev; prev = x;
            float v = hp * 0.55f * MathF.Exp(-t * 18f) + Look(Sine, phase) * 0.5f * MathF.Exp(-t * 35f);
            Add(buf, s0 + i, v * amp, wrap);
            phase += 185.0 / Rate;
            if (phase >= 1.0) phase -= 1.0;
        }
    }

    private static void HiHat(float[] buf, double start, float amp, bool wrap, ref Noise noise)
    {
        // Each hat draws 1102 noise values, so adding or removing one shifts the noise of all
        // later drum hits in the song.
        int s0 = (int)(start * Rate), n = (int)(0.05 * Rate);
        float prev = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float x = noise.Next(), hp = x - prev; prev = x;
            Add(buf, s0 + i, hp * MathF.Exp(-t * 90f) * amp, wrap);
        }
    }

    private static float[] Normalize(float[] buf, float peak)
    {
        // The tiny floor keeps the gain finite for a silent buffer. Scaling happens in place, so
        // the amplitudes used in a builder matter only relative to one another.
        float max = 1e-6f;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
        return buf;
    }

    // ==== music ================================================================================

    /// <summary>One bar's chord: its root (MIDI) and whether it is minor.</summary>
    private readonly record struct Chord(int Root, bool Minor);

    /// <summary>A melody note: start and length in beats from the loop's start, pitch as MIDI.</summary>
    private readonly record struct Tone(float Beat, float Beats, int Midi);

    private static Tone[] Melody(params (int midi, float beats)[][] bars)
    {
        var list = new List<Tone>();
        for (int b = 0; b < bars.Length; b++)
        {
            // Each bar starts at a multiple of 4 beats whatever the previous bar adds up to: a
            // short bar leaves a rest, a long one overlaps the next. The menu's second bar starts
            // its notes at beats 4, 5, 5.5 and 6.
            float at = b * 4f;
            foreach (var (midi, beats) in bars[b]) { list.Add(new Tone(at, beats, midi)); at += beats; }
        }
        return list.ToArray();
    }

    private static float[] Song(float bpm, Chord[] chords, Tone[] melody, bool driving, uint seed)
    {
        // The chord count and tempo alone set the loop's length: 8 bars at 120 bpm are 32 beats of
        // 0.5 s, or 16 s. Every voice is added with wrap on, so tails that overrun the end carry
        // on at the start.
        double beat = 60.0 / bpm;
        int bars = chords.Length;
        var buf = new float[(int)(bars * 4 * beat * Rate)];
        var noise = new Noise(seed);

        for (int b = 0; b < bars; b++)
        {
            var c = chords[b];
            double barStart = b * 4 * beat;
            // Semitones from root to third. Chord 45 minor gives the pad notes 57, 60 and 64.
            int third = c.Minor ? 3 : 4;
            // Pad: the triad held for the bar, voiced around middle C.
            foreach (int iv in new[] { 0, third, 7 })
                Note(buf, PadWave, barStart, 4 * beat - 0.05, Hz(c.Root + 12 + iv), 0.045f, 0.08f, 1.5f, 0.7f, 0.12f, true);
            // Bass: root (and fifth) in the low register.
            int steps = driving ? 8 : 4;
            double len = 4 * beat / steps;
            for (int s = 0; s < steps; s++)
            {
                // The fifth, 7 semitones up, replaces the root on steps 3 and 7 of the driving
                // eighth notes, or on step 2 of the calmer quarter notes. Root 48 gives bass notes
                // 36 and 43.
                int midi = c.Root - 12 + (driving && s % 4 == 3 ? 7 : !driving && s == 2 ? 7 : 0);
                Note(buf, BassWave, barStart + s * len, len * 0.85, Hz(midi), 0.22f, 0.005f, 6f, 0.35f, 0.04f, true);
            }
            // Drums.
            for (int q = 0; q < 4; q++)
            {
                double at = barStart + q * beat;
                // Kicks fall on beats 0 and 2, snares on 1 and 3, hats on every half beat; the
                // driving style adds a softer kick half a beat after beat 2.
                if (q == 0 || q == 2) Kick(buf, at, 0.55f, true);
                if (driving && q == 2) Kick(buf, at + beat * 0.5, 0.4f, true);
                if (q == 1 || q == 3) Snare(buf, at, driving ? 0.32f : 0.22f, true, ref noise);
                HiHat(buf, at, 0.1f, true, ref noise);
                HiHat(buf, at + beat * 0.5, driving ? 0.08f : 0.05f, true, ref noise);
            }
        }
        // Notes hold for 90 % of their written length. At 120 bpm a one-beat note holds 0.45 s and
        // releases until 0.53 s, slightly overlapping the next.
        foreach (var t in melody)
            Note(buf, LeadWave, t.Beat * beat, t.Beats * beat * 0.9, Hz(t.Midi), 0.16f, 0.01f, 4f, 0.55f, 0.08f, true, 0.004f);
        return Normalize(buf, 0.8f);
    }

    private static float[] BuildMenuMusic()
    {
        // One chord per bar, matching the 8 melody bars below. An extra melody bar would not
        // lengthen the loop; it would wrap onto the opening bars.
        var chords = new[] { new Chord(48, false), new Chord(43, false), new Chord(45, true), new Chord(41, false),
                             new Chord(48, false), new Chord(43, false), new Chord(41, false), new Chord(43, false) };
        var melody = Melody(
            new[] { (72, 1f), (76, 1f), (79, 2f) },
            new[] { (79, 1f), (77, 0.5f), (76, 0.5f), (74, 2f) },
            new[] { (76, 1f), (72, 1f), (69, 2f) },
            new[] { (72, 1f), (74, 1f), (77, 1f), (76, 1f) },
            new[] { (72, 1f), (76, 1f), (79, 1f), (84, 1f) },
            new[] { (83, 1f), (79, 1f), (74, 2f) },
            new[] { (77, 1f), (76, 1f), (74, 1f), (72, 1f) },
            new[] { (71, 2f), (74, 2f) });
        return Song(120f, chords, melody, driving: false, seed: 1234);
    }

    private static float[] BuildLevelMusic()
    {
        // The last chord is major, so its pad third is 56, and the melody's 68 is that note an
        // octave higher. Changing the chord to minor would make the two clash.
        var chords = new[] { new Chord(45, true), new Chord(41, false), new Chord(48, false), new Chord(43, false),
                             new Chord(45, true), new Chord(41, false), new Chord(43, false), new Chord(40, false) };
        var melody = Melody(
            new[] { (69, 0.5f), (72, 0.5f), (76, 1f), (74, 0.5f), (72, 0.5f), (71, 1f) },
            new[] { (77, 0.5f), (76, 0.5f), (74, 1f), (72, 1f), (69, 1f) },
            new[] { (72, 0.5f), (76, 0.5f), (79, 1f), (76, 0.5f), (74, 0.5f), (72, 1f) },
            new[] { (74, 1f), (71, 1f), (67, 2f) },
            new[] { (69, 0.5f), (72, 0.5f), (76, 1f), (81, 1f), (79, 0.5f), (76, 0.5f) },
            new[] { (77, 1f), (76, 0.5f), (74, 0.5f), (72, 1f), (69, 1f) },
            new[] { (71, 0.5f), (74, 0.5f), (79, 1f), (77, 0.5f), (74, 0.5f), (71, 1f) },
            new[] { (68, 1f), (71, 1f), (76, 2f) });
        return Song(140f, chords, melody, driving: true, seed: 5678);
    }

    // ==== siren and water ======================================================================

    private static float[] BuildSiren()
    {
        // Rises and falls between two pitches every 2 s. Over the 4 s loop the mean pitch (975 Hz) makes
        // exactly 3900 cycles, so the waveform ends where it began and the loop is seamless.
        const double seconds = 4.0, period = 2.0;
        var buf = new float[(int)(seconds * Rate)];
        double phase = 0, phase2 = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)Rate;
            // The pitch is 700 Hz at 0 s, 1250 Hz at 1 s and 700 Hz again at 2 s. New limits or
            // durations must still give a whole number of cycles over the loop, and the second
            // horn's ratio must follow.
            double f = 700 + 550 * (0.5 - 0.5 * Math.Cos(2 * Math.PI * t / period));
            buf[i] = Look(SquareWave, phase) * 0.6f + Look(SquareWave, phase2) * 0.3f;
            phase += f / Rate; if (phase >= 1) phase -= 1;
            // The second horn runs 16 cycles ahead over the loop (3916 against 3900), a whole number, so it joins up too.
            phase2 += f * (3916.0 / 3900.0) / Rate; if (phase2 >= 1) phase2 -= 1;
        }
        return Normalize(buf, 0.7f);
    }

    private static float[] BuildWater()
    {
        const double seconds = 3.0, fade = 0.5;
        // Generates 3.5 s of water for a 3 s loop; the spare half second feeds the cross-fade at
        // the end.
        int n = (int)(seconds * Rate), extra = (int)(fade * Rate);
        var raw = new float[n + extra];
        var noise = new Noise(99);
        float lp = 0f, lp2 = 0f;
        for (int i = 0; i < raw.Length; i++)
        {
            float t = i / (float)Rate;
            float x = noise.Next();
            // Two one-pole low-pass filters on the same noise: this one keeps content up to
            // roughly 1 kHz, the next up to about 300 Hz, and their mix gives the stream its body.
            lp += 0.25f * (x - lp);
            lp2 += 0.08f * (x - lp2);
            // The product of two slow sines stays within -1..1, so the loudness wanders between
            // 0.5 and 1.
            float surge = 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 0.7f * t) * MathF.Sin(2f * MathF.PI * 0.23f * t + 1f);
            raw[i] = (lp * 0.7f + lp2 * 0.8f) * surge;
        }
        // Bubbles: short rising blips scattered over the stream.
        var rnd = new Noise(7);
        for (double at = 0.02; at < seconds + fade - 0.1; at += 0.035 + 0.05 * (rnd.Next() + 1) * 0.5)
        {
            // Start pitch between 500 and 1200 Hz. The loop header draws from the same source for
            // the gap to the next bubble, 35 to 85 ms.
            float f0 = 500f + 700f * (rnd.Next() + 1f) * 0.5f;
            int s0 = (int)(at * Rate), len = (int)(0.04 * Rate);
            double phase = 0;
            for (int i = 0; i < len && s0 + i < raw.Length; i++)
            {
                float t = i / (float)Rate;
                raw[s0 + i] += Look(Sine, phase) * MathF.Exp(-t * 90f) * 0.12f;
                // The pitch climbs with t, reaching 1.48 times its start at 40 ms, so 500 Hz ends
                // near 740 Hz.
                phase += f0 * (1f + t * 12f) / Rate; if (phase >= 1) phase -= 1;
            }
        }
        // Cross-fade the extra tail into the start so the loop has no seam.
        var buf = new float[n];
        Array.Copy(raw, buf, n);
        for (int i = 0; i < extra; i++)
        {
            float k = i / (float)extra;
            // At i = 0 the output is raw[n], the sample that directly follows the loop's last one,
            // raw[n - 1], so playback continues unbroken across the seam. The weight then shifts
            // to the normal start over half a second.
            buf[i] = raw[i] * k + raw[n + i] * (1f - k);
        }
        return Normalize(buf, 0.6f);
    }

    // ==== effects ==============================================================================

    private static float[] BuildClick()
    {
        var buf = new float[(int)(0.07 * Rate)];
        var noise = new Noise(3);
        double p1 = 0, p2 = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float v = Look(Sine, p1) * MathF.Exp(-t * 70f) + 0.3f * Look(Sine, p2) * MathF.Exp(-t * 110f);
            // A noise burst only in the first 4 ms, fading linearly to zero, gives the press its
            // hard edge.
            if (t < 0.004f) v += noise.Next() * 0.5f * (1f - t / 0.004f);
            buf[i] = v;
            p1 += 1400.0 / Rate; if (p1 >= 1) p1 -= 1;
            p2 += 2900.0 / Rate; if (p2 >= 1) p2 -= 1;
        }
        return Normalize(buf, 0.7f);
    }

    /// <summary>A bell-like tone: a few partials, slightly inharmonic, ringing out.</summary>
    private static void Bell(float[] buf, double start, float hz, float amp, float decay)
    {
        int s0 = (int)(start * Rate);
        double p1 = 0, p2 = 0, p3 = 0;
        for (int i = 0; s0 + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            // A 4 ms rise avoids a click at the strike, then the tone decays exponentially.
            float env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * decay);
            // Stops once the tone is inaudible. The time test is needed because the level is also
            // 0 on the first sample, where the loop would otherwise end at once.
            if (env < 1e-4f && t > 0.01f) break;
            // The two upper partials have extra decay of their own, so the tone starts bright and
            // mellows to its fundamental.
            buf[s0 + i] += amp * env * (Look(Sine, p1) + 0.4f * Look(Sine, p2) * MathF.Exp(-t * 4f) + 0.2f * Look(Sine, p3) * MathF.Exp(-t * 8f));
            p1 += hz / (double)Rate; if (p1 >= 1) p1 -= 1;
            p2 += hz * 2.0 / Rate; if (p2 >= 1) p2 -= 1;
            p3 += hz * 3.01 / Rate; if (p3 >= 1) p3 -= 1;
        }
    }

    private static float[] BuildSuccess()
    {
        var buf = new float[(int)(1.8 * Rate)];
        int[] arpeggio = { 72, 76, 79, 84 };
        for (int i = 0; i < arpeggio.Length; i++) Bell(buf, i * 0.11, Hz(arpeggio[i]), 0.3f, 5f);
        // After four rising strikes 0.11 s apart, a chord enters at 0.46 s. Its slower decay
        // leaves about 5 % of its level when the buffer ends.
        foreach (int m in new[] { 84, 88, 91 }) Bell(buf, 0.46, Hz(m), 0.25f, 2.2f);
        return Normalize(buf, 0.8f);
    }

    private static float[] BuildFailed()
    {
        var buf = new float[(int)(2.2 * Rate)];
        // Three semitone steps down, each 0.35 s with its release, so they don't overlap at 0.36 s
        // spacing. The final pair, an octave apart, ends at 2.13 s; a longer note could be cut off
        // at 2.2 s, as wrap is off.
        int[] fall = { 67, 66, 65 };
        for (int i = 0; i < fall.Length; i++)
            Note(buf, BrassWave, i * 0.36, 0.3, Hz(fall[i]), 0.3f, 0.03f, 3f, 0.7f, 0.05f, false);
        Note(buf, BrassWave, 1.08, 0.85, Hz(64), 0.3f, 0.03f, 1.5f, 0.7f, 0.2f, false, 0.012f);
        Note(buf, BrassWave, 1.08, 0.85, Hz(52), 0.18f, 0.03f, 1.5f, 0.7f, 0.2f, false);
        return Normalize(buf, 0.8f);
    }

    private static float[] BuildKnock()
    {
        const double seconds = 0.9;
        var buf = new float[(int)(seconds * Rate)];
        var rnd = new Noise(77);
        float[] partials = { 410f, 1030f, 1790f };
        float prev = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            // the hit: a short burst of noise and a falling low thud
            float x = rnd.Next(), hp = x - prev; prev = x;
            float v = hp * 0.6f * MathF.Exp(-t * 40f);
            // The sine's argument is pitch times t, not an accumulated phase, so the heard pitch
            // differs from the bracket: it starts at 130 Hz, dips to about 62 Hz at 0.1 s and
            // settles near 70 Hz.
            v += MathF.Sin(2f * MathF.PI * (70f + 60f * MathF.Exp(-t * 20f)) * t) * 0.7f * MathF.Exp(-t * 14f);
            // the ring of a post struck
            for (int p = 0; p < partials.Length; p++) v += MathF.Sin(2f * MathF.PI * partials[p] * t) * 0.12f / (p + 1) * MathF.Exp(-t * (9f + 4f * p));
            // it lands half a second later
            float tl = t - 0.5f;
            // Time restarts at the landing, so this thump has its own decay. It reuses x, the
            // noise value drawn for the hit, and has all but vanished by 0.9 s.
            if (tl > 0f) v += (MathF.Sin(2f * MathF.PI * 55f * tl) * 0.5f + x * 0.25f) * MathF.Exp(-tl * 22f);
            buf[i] = v;
        }
        return Normalize(buf, 0.7f);
    }

    private static float[] BuildShutter()
    {
        const double seconds = 1.3;
        var buf = new float[(int)(seconds * Rate)];
        var rnd = new Noise(42);
        float[] partials = { 520f, 1180f, 1730f, 2690f };
        // A rattle: many small metal clanks, louder while the shutter rolls, over a low rumble.
        for (double at = 0; at < seconds - 0.08; at += 0.028 + 0.02 * (rnd.Next() + 1f) * 0.5f)
        {
            float roll = MathF.Sin(MathF.PI * (float)(at / seconds));
            // A random factor of 0.4 to 1 times the roll curve's 0.3 to 1, so clanks peak mid-way
            // but never fall silent. The draws for loudness, detune and gap share one source, so
            // reordering them changes the rattle.
            float amp = (0.4f + 0.6f * (rnd.Next() + 1f) * 0.5f) * (0.3f + 0.7f * roll) * 0.25f;
            // One factor of 0.95 to 1.05 for all partials, so each clank changes pitch but keeps
            // its timbre.
            float detune = 0.95f + 0.1f * (rnd.Next() + 1f) * 0.5f;
            int s0 = (int)(at * Rate), len = (int)(0.06 * Rate);
            for (int k = 0; k < partials.Length; k++)
            {
                double phase = 0, step = partials[k] * detune / Rate;
                float pa = amp / (k + 1f);
                for (int i = 0; i < len && s0 + i < buf.Length; i++)
                {
                    float t = i / (float)Rate;
                    buf[s0 + i] += Look(Sine, phase) * MathF.Exp(-t * (45f + 15f * k)) * pa;
                    phase += step; if (phase >= 1) phase -= 1;
                }
            }
        }
        var noise = new Noise(77);
        float lp = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            // Moves only 3 % towards each noise value, leaving a rumble below roughly 100 Hz; the
            // 1.6 gain makes up for some of the lost level.
            lp += 0.03f * (noise.Next() - lp);
            // The half-sine envelope is zero at both ends, so the rumble swells in and out without
            // a click.
            buf[i] += lp * 1.6f * MathF.Sin(MathF.PI * t / (float)seconds);
        }
        return Normalize(buf, 0.75f);
    }

    private static float[] BuildTypewriter()
    {
        var buf = new float[(int)(0.045 * Rate)];
        var noise = new Noise(11);
        float prev = 0f;
        double p1 = 0, p2 = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float x = noise.Next(), hp = x - prev; prev = x;
            // Three layers with different decays: the hiss and the 3200 Hz tick fade within a few
            // milliseconds, while the 180 Hz body outlasts them and gives the key its weight.
            buf[i] = hp * MathF.Exp(-t * 260f) * 0.8f + Look(Sine, p1) * MathF.Exp(-t * 300f) * 0.4f + Look(Sine, p2) * MathF.Exp(-t * 90f) * 0.35f;
            p1 += 3200.0 / Rate; if (p1 >= 1) p1 -= 1;
            p2 += 180.0 / Rate; if (p2 >= 1) p2 -= 1;
        }
        return Normalize(buf, 0.6f);
    }
}
