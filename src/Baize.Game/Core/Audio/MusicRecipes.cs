/*
 * Renders looping stereo music from chord and melody tables by additive synthesis. Lobby, InGame
 * and Video each describe a Song, allocate a mix of exactly its length and walk its bars, calling
 * instrument methods that render one mono note at a time. The notes share one scratch array, so
 * each must be added to the mix by Place before the next is rendered. A single NoiseSource passed
 * by ref feeds the small variations in timing, level and phase, so adding or reordering calls that
 * draw from it changes the notes after them. Master comes last because it works on the finished
 * sum.
 */
using System.Runtime.CompilerServices;
using Baize.Engine.Audio;
using static Baize.Game.Core.Audio.SoundKit;

namespace Baize.Game.Core.Audio;

/// <summary>
/// The three music loops: soft electric piano or pad chords, a round bass, brushed percussion and
/// (in two of them) a sparse vibraphone line. Every note that runs past the end of the loop
/// continues at its start, and the room is filled from the loop itself, so the join is seamless.
/// Tempos are chosen so that a beat is a whole number of frames.
/// </summary>
internal static class MusicRecipes
{
    /// <summary>One chord a bar: the bass root and the voicing above it (MIDI notes).</summary>
    private readonly record struct Chord(int Bass, int Fifth, int[] Voicing);

    /// <summary>A melody note: bar, beat within the bar, MIDI note, length in beats.</summary>
    private readonly record struct Note(int Bar, double Beat, int Midi, double Beats);

    /// <summary>
    /// Bpm and Bars together fix both the loop's length and where each note lands. Melody may stay
    /// empty, as it does for InGame, which plays no Vibes.
    /// </summary>
    private sealed class Song
    {
        public required double Bpm;
        public required Chord[] Bars;
        public Note[] Melody = Array.Empty<Note>();
        /// <summary>
        /// Kept as a double so that Place rounds once per note from the start of the loop and no
        /// error builds up over the bars. At 80 BPM a beat is 0.75 s, or 0.75 * Rate frames.
        /// </summary>
        public double FramesPerBeat => Rate * 60.0 / Bpm;
        /// <summary>
        /// Assumes four beats to a bar. Place's bar * 4 and Pad's four-beat gate assume the same,
        /// so another metre means changing all three.
        /// </summary>
        public int Frames => (int)Math.Round(Bars.Length * 4 * FramesPerBeat);
    }

    /// <summary>
    /// Keeps the tables short: the first two numbers are the bass notes and the rest become the
    /// voicing. C(38, 45, 54, 57, 61, 64) gives Bass 38, Fifth 45 and Voicing 54, 57, 61, 64.
    /// </summary>
    private static Chord C(int bass, int fifth, params int[] voicing) => new(bass, fifth, voicing);

    /// <summary>The lobby: 80 BPM in D, twelve bars (36 s) of warm piano chords that push gently across the bar.</summary>
    public static PcmBuffer Lobby(uint seed)
    {
        // Bars and beats in the melody count from 0, so Note(1, 1, 64, 2.5) starts on beat 5 of
        // the loop, 3.75 s in at 80 BPM, and is held for 1.875 s.
        var song = new Song
        {
            Bpm = 80,
            Bars = new[]
            {
                C(38, 45, 54, 57, 61, 64), C(38, 45, 54, 57, 61, 64),
                C(35, 42, 54, 57, 61, 62), C(35, 42, 54, 57, 61, 62),
                C(43, 50, 54, 57, 59, 62), C(43, 50, 54, 57, 59, 62),
                C(45, 52, 55, 59, 62, 64), C(45, 52, 55, 57, 61, 64),
                C(40, 47, 54, 55, 59, 62), C(42, 49, 57, 61, 64, 66),
                C(43, 50, 54, 57, 59, 62), C(45, 52, 55, 57, 61, 64),
            },
            Melody = new[]
            {
                new Note(0, 0.5, 69, 1), new Note(0, 2, 66, 1.5), new Note(1, 1, 64, 2.5),
                new Note(2, 0.5, 66, 1), new Note(2, 2, 69, 1), new Note(2, 3, 71, 1.5), new Note(3, 1.5, 69, 2),
                new Note(4, 0.5, 74, 1), new Note(4, 2, 71, 1.5), new Note(5, 1, 69, 2.5),
                new Note(6, 0.5, 66, 1), new Note(6, 2, 64, 1), new Note(6, 3, 66, 1), new Note(7, 1, 64, 2.5),
                new Note(8, 0.5, 71, 1), new Note(8, 2, 69, 1.5), new Note(9, 1, 66, 2.5),
                new Note(10, 0.5, 64, 1), new Note(10, 2, 66, 1), new Note(10, 3, 69, 1.5),
            },
        };
        // The mix must be exactly one loop long, because Place takes the buffer's own length as
        // the point where notes wrap round.
        var mix = new PcmBuffer(song.Frames, 2);
        var noise = new NoiseSource(seed);
        // Ten seconds of mono work space, allocated once for the whole song. Pad and Bass keep
        // their envelope in its upper half, which limits their notes to 5 s; EPiano, Pluck and
        // Vibes cut theirs at the full length.
        var scratch = new float[Rate * 10];
        for (int bar = 0; bar < song.Bars.Length; bar++)
        {
            var chord = song.Bars[bar];
            // Piano: on the one, on the and of two, lightly on four.
            Comp(mix, scratch, song, bar, 0.0, 1.5, chord.Voicing, 0.30f, ref noise);
            Comp(mix, scratch, song, bar, 1.5, 1.5, chord.Voicing, 0.22f, ref noise);
            Comp(mix, scratch, song, bar, 3.0, 1.0, chord.Voicing, 0.16f, ref noise);
            // The bass moves from the root to the fifth and then to the root an octave up, half a
            // beat before the next bar: 38, 45, 50 in the first bar. The kicks below fall together
            // with the first two of these.
            Bass(mix, scratch, song, bar, 0.0, 2.0, chord.Bass, 0.55f, ref noise);
            Bass(mix, scratch, song, bar, 2.5, 1.0, chord.Fifth, 0.42f, ref noise);
            Bass(mix, scratch, song, bar, 3.5, 0.5, chord.Bass + 12, 0.30f, ref noise);
            Kick(mix, scratch, song, bar, 0.0, 0.45f);
            Kick(mix, scratch, song, bar, 2.5, 0.30f);
            Brush(mix, scratch, song, bar, 1.0, 0.10f, ref noise);
            Brush(mix, scratch, song, bar, 3.0, 0.10f, ref noise);
            // Odd eighths come 0.08 beats late, 60 ms at 80 BPM, and quieter, which gives the
            // shaker a light swing.
            for (int e = 0; e < 8; e++) Shaker(mix, scratch, song, bar, e * 0.5 + (e % 2 == 1 ? 0.08 : 0), e % 2 == 0 ? 0.035f : 0.022f, ref noise);
        }
        // The melody carries its own bar numbers, so it needs no place in the bar loop. Moving it
        // there would change the order of the noise draws and so the small variations of the other
        // parts.
        foreach (var n in song.Melody) Vibes(mix, scratch, song, n, 0.19f, ref noise);
        return Master(mix, room: 0.55f, wet: 0.22f);
    }

    /// <summary>In the game: 90 BPM in F, twelve bars (32 s) of pads and a quiet picked arpeggio that never asks for attention.</summary>
    public static PcmBuffer InGame(uint seed)
    {
        var song = new Song
        {
            Bpm = 90,
            Bars = new[]
            {
                C(41, 48, 57, 60, 64, 65), C(45, 52, 55, 60, 64, 67),
                C(46, 53, 57, 58, 62, 65), C(48, 55, 57, 60, 64, 67),
                C(38, 45, 57, 60, 62, 65), C(46, 53, 57, 58, 62, 65),
                C(43, 50, 55, 58, 62, 65), C(48, 55, 58, 60, 65, 67),
                C(41, 48, 57, 60, 64, 65), C(38, 45, 57, 60, 62, 64),
                C(46, 53, 57, 60, 62, 65), C(48, 55, 55, 60, 65, 67),
            },
        };
        var mix = new PcmBuffer(song.Frames, 2);
        var noise = new NoiseSource(seed);
        var scratch = new float[Rate * 10];
        // Indexes into the chord's voicing, one for each eighth of the bar, so every chord of this
        // song needs at least four voicing notes.
        int[] arp = { 0, 1, 2, 3, 2, 1, 2, 3 };
        for (int bar = 0; bar < song.Bars.Length; bar++)
        {
            var chord = song.Bars[bar];
            Pad(mix, scratch, song, bar, chord.Voicing, 0.12f, ref noise);
            for (int e = 0; e < 8; e++)
            {
                // Notes are raised an octave above the pad, except the last eighth, which drops
                // back to the voicing's own top note. The first bar, 57 60 64 65, gives 69 72 76
                // 77 76 72 76 65.
                int note = chord.Voicing[arp[e]] + (e >= 4 && arp[e] == 3 ? 0 : 12);
                // The pan steps through -0.375, -0.125, 0.125 and 0.375 twice a bar, so the
                // arpeggio moves across the stereo field; the first note of the bar is louder to
                // mark the beat.
                Pluck(mix, scratch, song, bar, e * 0.5, note, e == 0 ? 0.16f : 0.11f, (e % 4 - 1.5f) * 0.25f, ref noise);
            }
            Bass(mix, scratch, song, bar, 0.0, 3.0, chord.Bass, 0.5f, ref noise);
            Bass(mix, scratch, song, bar, 3.0, 1.0, chord.Fifth, 0.35f, ref noise);
            Kick(mix, scratch, song, bar, 0.0, 0.35f);
            for (int q = 0; q < 4; q++) Shaker(mix, scratch, song, bar, q + 0.5, 0.025f, ref noise);
            if (bar % 2 == 1) Brush(mix, scratch, song, bar, 3.0, 0.07f, ref noise);
        }
        return Master(mix, room: 0.65f, wet: 0.28f);
    }

    /// <summary>The replays: 100 BPM in G, sixteen bars (38.4 s), a little livelier, with a walking bass and a vibraphone tune.</summary>
    public static PcmBuffer Video(uint seed)
    {
        var song = new Song
        {
            Bpm = 100,
            Bars = new[]
            {
                C(43, 50, 59, 62, 66, 69), C(40, 47, 59, 62, 64, 67),
                C(45, 52, 57, 60, 64, 67), C(38, 45, 57, 60, 62, 66),
                C(47, 54, 57, 62, 64, 66), C(40, 47, 56, 59, 62, 64),
                C(45, 52, 55, 60, 64, 67), C(38, 45, 55, 60, 62, 67),
                C(36, 43, 55, 59, 62, 64), C(47, 54, 57, 62, 64, 66),
                C(45, 52, 55, 60, 64, 67), C(38, 45, 57, 60, 62, 66),
                C(43, 50, 59, 62, 66, 69), C(40, 47, 59, 62, 64, 67),
                C(36, 43, 55, 59, 62, 64), C(38, 45, 55, 60, 62, 67),
            },
            Melody = new[]
            {
                new Note(0, 1, 74, 1), new Note(0, 2, 71, 1), new Note(0, 3, 69, 1), new Note(1, 0, 67, 2.5),
                new Note(2, 1, 72, 1), new Note(2, 2, 71, 1), new Note(2, 3, 69, 1), new Note(3, 0, 66, 2.5),
                new Note(4, 1, 74, 1), new Note(4, 2.5, 76, 1), new Note(5, 0, 74, 1.5), new Note(5, 2, 71, 1.5),
                new Note(6, 1, 72, 1.5), new Note(6, 3, 71, 1), new Note(7, 0, 69, 3),
                new Note(8, 1, 71, 1), new Note(8, 2, 74, 1), new Note(8, 3, 79, 1), new Note(9, 0, 78, 2.5),
                new Note(10, 1, 76, 1), new Note(10, 2, 72, 1), new Note(10, 3, 69, 1), new Note(11, 0, 66, 2.5),
                new Note(12, 1, 74, 1), new Note(12, 2, 71, 1), new Note(13, 0, 67, 2),
                new Note(14, 1, 71, 1), new Note(14, 2.5, 69, 1), new Note(15, 0, 67, 3),
            },
        };
        var mix = new PcmBuffer(song.Frames, 2);
        var noise = new NoiseSource(seed);
        var scratch = new float[Rate * 10];
        for (int bar = 0; bar < song.Bars.Length; bar++)
        {
            var chord = song.Bars[bar];
            // The last bar looks ahead to the first, so the walking bass also leads across the
            // join of the loop.
            var next = song.Bars[(bar + 1) % song.Bars.Length];
            Comp(mix, scratch, song, bar, 0.0, 1.0, chord.Voicing, 0.22f, ref noise);
            Comp(mix, scratch, song, bar, 1.5, 0.5, chord.Voicing, 0.18f, ref noise);
            Comp(mix, scratch, song, bar, 2.5, 1.5, chord.Voicing, 0.20f, ref noise);
            // Walking bass: root, third, fifth, and a half step into the next bar's root.
            int approach = next.Bass + (next.Bass > chord.Bass ? -1 : 1);
            // The approach note comes from below when the next root is higher and from above
            // otherwise: 43 to 40 passes through 41, and 40 to 45 through 44. Each note lasts 0.95
            // of a beat, so its release starts just before the next one.
            Bass(mix, scratch, song, bar, 0, 0.95, chord.Bass, 0.5f, ref noise);
            Bass(mix, scratch, song, bar, 1, 0.95, chord.Bass + ThirdAbove(chord), 0.36f, ref noise);
            Bass(mix, scratch, song, bar, 2, 0.95, chord.Fifth, 0.42f, ref noise);
            Bass(mix, scratch, song, bar, 3, 0.95, approach, 0.34f, ref noise);
            Kick(mix, scratch, song, bar, 0.0, 0.4f);
            Kick(mix, scratch, song, bar, 2.0, 0.3f);
            Brush(mix, scratch, song, bar, 1.0, 0.11f, ref noise);
            Brush(mix, scratch, song, bar, 3.0, 0.11f, ref noise);
            for (int e = 0; e < 8; e++) Shaker(mix, scratch, song, bar, e * 0.5 + (e % 2 == 1 ? 0.07 : 0), e % 2 == 0 ? 0.04f : 0.025f, ref noise);
        }
        foreach (var n in song.Melody) Vibes(mix, scratch, song, n, 0.24f, ref noise);
        return Master(mix, room: 0.5f, wet: 0.2f);
    }

    /// <summary>The chord's third above its root in semitones: minor, major, or the fourth of a suspended chord.</summary>
    private static int ThirdAbove(Chord chord)
    {
        // Compares pitch classes, so the octave of the voicing note does not matter; a negative
        // multiple of 12 also leaves remainder 0. With bass 43, note 59 is 16 above, and 16 - 4 =
        // 12 makes a major third.
        bool Has(int semitones) => chord.Voicing.Any(n => (n - chord.Bass - semitones) % 12 == 0);
        // Minor is tested first and wins if both thirds are present. The 5 is a fallback that is
        // not looked up: bass 38 under 55 60 62 67 has neither third and gets 5.
        return Has(3) ? 3 : Has(4) ? 4 : 5;
    }

    // ---- instruments: each writes one note into scratch, then places it in the loop ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Comp(PcmBuffer mix, float[] scratch, Song song, int bar, double beat, double beats, int[] voicing, float velocity, ref NoiseSource noise)
    {
        // Seconds the keys are held; EPiano adds its release on top. At 80 BPM, 1.5 beats is 1.125
        // s.
        double gate = beats * 60 / song.Bpm;
        // A slight roll from the lowest note up, as fingers land.
        for (int i = 0; i < voicing.Length; i++)
        {
            float v = velocity * (0.9f + 0.2f * noise.NextUnit());
            // Place counts in beats, so the 12 ms step between notes is converted: 0.016 beats at
            // 80 BPM. The fourth note lands 36 ms after the first, before the random offset.
            double at = beat + i * 0.012 * song.Bpm / 60;
            int n = EPiano(scratch, Midi(voicing[i]), v, gate);
            // The 1.5 centres the spread for a four-note voicing, giving pans of -0.27, -0.09,
            // 0.09 and 0.27.
            Place(mix, scratch, n, song, bar, at + Humanise(ref noise), (i - 1.5f) * 0.18f);
        }
    }

    /// <summary>
    /// Writes one note to the start of dst and returns its frame count, which the caller hands to
    /// Place. Samples are assigned, not added, so dst needs no clearing, but frames past the count
    /// still hold older notes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int EPiano(float[] dst, double freq, float amp, double gate)
    {
        const double release = 0.25;
        // The release is cut off after 0.25 s while still fading, which is why EndToZero is needed
        // at the end.
        int n = Math.Min(dst.Length, Frames(gate + release));
        int gateFrames = Frames(gate);
        var p1 = new DecayingSine(freq, amp, 1.6, Rate);
        var p2 = new DecayingSine(freq * 2, amp * 0.28, 0.5, Rate);
        var p3 = new DecayingSine(freq * 3, amp * 0.07, 0.18, Rate);
        var tine = new DecayingSine(freq * 7, amp * 0.025, 0.04, Rate);
        int attack = Frames(0.005);
        float rel = Decay.PerSample(0.06, Rate);
        float r = 1f;
        // The bright partials are gone (below -60 dB) after 1.3 s: the rest of the note needs only two.
        int bright = Math.Min(n, Frames(1.3));
        // Both loops share r, p1 and p2, so the release can begin in either and carry on without a
        // jump. The attack is long over by 1.3 s, so the second loop leaves it out. Lobby's
        // 1.5-beat chords last 1.375 s and use that loop for their final 0.075 s.
        for (int i = 0; i < bright; i++)
        {
            float a = i < attack ? i / (float)attack : 1f;
            if (i >= gateFrames) r *= rel;
            dst[i] = a * r * (p1.Next() + p2.Next() + p3.Next() + tine.Next());
        }
        for (int i = bright; i < n; i++)
        {
            if (i >= gateFrames) r *= rel;
            dst[i] = r * (p1.Next() + p2.Next());
        }
        EndToZero(dst, n);
        return n;
    }

    /// <summary>
    /// Holds the whole chord for one bar. The envelope is the same for all the notes, so it is
    /// computed once and reused; a release that runs past the bar overlaps the next chord.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Pad(PcmBuffer mix, float[] scratch, Song song, int bar, int[] voicing, float velocity, ref NoiseSource noise)
    {
        double gate = 4 * 60 / song.Bpm;
        var env = new Adsr(0.6f, 0.5f, 0.8f, 1.2f);
        int n = Math.Min(scratch.Length / 2, Frames(env.Length(gate)));
        // The envelope sits in the upper half of scratch while notes are written to the lower
        // half. The limit of half the length on n keeps the two apart; without it a long note
        // would overwrite levels still to be read.
        var levels = scratch.AsSpan(scratch.Length / 2, n);
        env.Fill(levels, gate, Rate);
        for (int k = 0; k < voicing.Length; k++)
        {
            double f = Midi(voicing[k]);
            // Two slightly detuned voices, each a sine with the soft third harmonic of a rounded triangle.
            var a = new SineRotor(f * 0.9965, Rate, 2 * Math.PI * noise.NextUnit());
            // The voices are 0.35 percent either side of the pitch, so they drift in and out of
            // phase: a 220 Hz note swells about 1.5 times a second. Random starting phases keep
            // the notes from swelling in step.
            var b = new SineRotor(f * 1.0035, Rate, 2 * Math.PI * noise.NextUnit());
            for (int i = 0; i < n; i++)
            {
                float sa = a.Next(), sb = b.Next();
                // Uses sin 3x = 3 sin x - 4 sin³ x to get the third harmonic from the sample
                // already at hand, without another oscillator.
                float x = sa + sb - 0.08f * (sa * (3f - 4f * sa * sa) + sb * (3f - 4f * sb * sb));
                scratch[i] = x * levels[i] * velocity;
            }
            EndToZero(scratch, n);
            Place(mix, scratch, n, song, bar, 0, (k - 1.5f) * 0.3f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Pluck(PcmBuffer mix, float[] scratch, Song song, int bar, double beat, int midi, float velocity, float pan, ref NoiseSource noise)
    {
        double f = Midi(midi);
        // There is no gate: the note rings for a fixed 0.9 s and fades by its own decay, so plucks
        // half a beat apart overlap.
        int n = Math.Min(scratch.Length, Frames(0.9));
        float v = velocity * (0.85f + 0.3f * noise.NextUnit());
        var p1 = new DecayingSine(f, v, 0.28, Rate);
        var p2 = new DecayingSine(f * 2, v * 0.35, 0.12, Rate);
        var p3 = new DecayingSine(f * 3, v * 0.12, 0.05, Rate);
        int attack = Frames(0.003);
        for (int i = 0; i < n; i++)
        {
            float a = i < attack ? i / (float)attack : 1f;
            scratch[i] = a * (p1.Next() + p2.Next() + p3.Next());
        }
        EndToZero(scratch, n);
        Place(mix, scratch, n, song, bar, beat + Humanise(ref noise), pan);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Bass(PcmBuffer mix, float[] scratch, Song song, int bar, double beat, double beats, int midi, float velocity, ref NoiseSource noise)
    {
        double f = Midi(midi);
        double gate = beats * 60 / song.Bpm;
        var env = new Adsr(0.008f, 0.35f, 0.55f, 0.12f);
        int n = Math.Min(scratch.Length / 2, Frames(env.Length(gate)));
        // Split as in Pad: envelope in the upper half of scratch, samples in the lower.
        var levels = scratch.AsSpan(scratch.Length / 2, n);
        env.Fill(levels, gate, Rate);
        var rotor = new SineRotor(f, Rate);
        float v = velocity * (0.92f + 0.16f * noise.NextUnit());
        for (int i = 0; i < n; i++)
        {
            float sin = rotor.Next(out float cos);
            // The second and third harmonics come from the double and triple angle formulas on one
            // rotor, so they stay locked in phase with the fundamental.
            float second = 2f * sin * cos, third = sin * (3f - 4f * sin * sin);
            scratch[i] = levels[i] * v * (sin + 0.32f * second + 0.06f * third);
        }
        EndToZero(scratch, n);
        // Takes half the usual timing offset, which holds the bass close to the kick; Kick has
        // none at all.
        Place(mix, scratch, n, song, bar, beat + Humanise(ref noise) * 0.5, 0f);
    }

    private static void Kick(PcmBuffer mix, float[] scratch, Song song, int bar, double beat, float velocity)
    {
        int n = Frames(0.4);
        // Partial adds to what is in the buffer, so the previous note must be cleared out first.
        // Brush and Shaker do the same for their layers.
        Array.Clear(scratch, 0, n);
        Partial(scratch, 0, 95, velocity, 0.11, attack: 0.002, glideTo: 48, glideTau: 0.035);
        EndToZero(scratch, n);
        Place(mix, scratch, n, song, bar, beat, 0f);
    }

    private static void Brush(PcmBuffer mix, float[] scratch, Song song, int bar, double beat, float velocity, ref NoiseSource noise)
    {
        int n = Frames(0.3);
        Array.Clear(scratch, 0, n);
        // A band of noise makes the sweep of the brush, and the short 190 Hz partial under it
        // gives the stroke some body.
        NoiseBurst(scratch, 0, velocity, 0.006, 0.055, Biquad.BandPass(2600, 0.6, Rate), ref noise);
        Partial(scratch, 0, 190, velocity * 0.5f, 0.03, attack: 0.002);
        EndToZero(scratch, n);
        Place(mix, scratch, n, song, bar, beat + Humanise(ref noise), 0.15f);
    }

    private static void Shaker(PcmBuffer mix, float[] scratch, Song song, int bar, double beat, float velocity, ref NoiseSource noise)
    {
        int n = Frames(0.12);
        Array.Clear(scratch, 0, n);
        // The level varies by up to a fifth either way, more than for the pitched instruments, so
        // the steady eighths do not sound mechanical.
        NoiseBurst(scratch, 0, velocity * (0.8f + 0.4f * noise.NextUnit()), 0.004, 0.018, Biquad.BandPass(7000, 0.9, Rate), ref noise);
        EndToZero(scratch, n);
        Place(mix, scratch, n, song, bar, beat + Humanise(ref noise), -0.35f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Vibes(PcmBuffer mix, float[] scratch, Song song, Note note, float velocity, ref NoiseSource noise)
    {
        double f = Midi(note.Midi);
        double gate = note.Beats * 60 / song.Bpm;
        // The 1.2 s after the gate leaves room for the slower release, so a 2.5-beat note at 80
        // BPM takes 1.875 + 1.2 = 3.075 s.
        int n = Math.Min(scratch.Length, Frames(gate + 1.2));
        float v = velocity * (0.9f + 0.2f * noise.NextUnit());
        var p1 = new DecayingSine(f, v, 1.4, Rate);
        var p2 = new DecayingSine(f * 4, v * 0.18, 0.25, Rate);
        var p3 = new DecayingSine(f * 10, v * 0.04, 0.05, Rate);
        var trem = new SineRotor(5.2, Rate);
        int attack = Frames(0.002);
        int gateFrames = Frames(gate);
        float rel = Decay.PerSample(0.25, Rate), r = 1f;
        for (int i = 0; i < n; i++)
        {
            float a = i < attack ? i / (float)attack : 1f;
            if (i >= gateFrames) r *= rel;
            // Tremolo: the level swings 12 percent either way, 5.2 times a second, starting afresh
            // with each note.
            float t = 1f + 0.12f * trem.Next();
            scratch[i] = a * r * t * (p1.Next() + p2.Next() + p3.Next());
        }
        EndToZero(scratch, n);
        Place(mix, scratch, n, song, note.Bar, note.Beat + Humanise(ref noise), 0.25f);
    }

    // ---- placing and finishing ----

    /// <summary>Timing looseness of a player, a few milliseconds either way (in beats at 90 BPM).</summary>
    private static double Humanise(ref NoiseSource noise) => noise.Range(-0.006f, 0.006f);

    /// <summary>Adds frames of a mono note at bar and beat, wrapping past the end of the loop to its start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Place(PcmBuffer mix, float[] note, int frames, Song song, int bar, double beat, float pan)
    {
        long at = (long)Math.Round((bar * 4 + beat) * song.FramesPerBeat);
        int length = mix.FrameCount;
        // The timing offset can put a note of the first beat slightly before zero, and % keeps the
        // sign in C#, so length is added before the second %. A position of -200 becomes length -
        // 200, just before the join, where it sounds early for the repeat.
        int start = (int)(((at % length) + length) % length);
        PcmBuffer.PanGains(pan, out float gl, out float gr);
        var s = mix.Samples;
        int f = start;
        int done = 0;
        while (done < frames)
        {
            // Each run stops at the end of the note or of the loop, whichever is nearer, and the
            // next continues from frame 0. Video's last melody note starts at 36 s and lasts 3 s
            // in a 38.4 s loop: 2.4 s go at the end and 0.6 s at the start.
            int run = Math.Min(frames - done, length - f);
            var dst = s.AsSpan(2 * f, 2 * run);
            var src = note.AsSpan(done, run);
            for (int i = 0; i < src.Length; i++)
            {
                float v = src[i];
                dst[2 * i] += v * gl;
                dst[2 * i + 1] += v * gr;
            }
            done += run;
            f = 0;
        }
    }

    /// <summary>Brings the last few milliseconds of a note down to silence so that no note ends on a step.</summary>
    private static void EndToZero(float[] note, int frames)
    {
        // Works back from the last frame, which is multiplied by 0, up to almost 1 at the start of
        // the fade. A note shorter than 4 ms is faded over its whole length.
        int fade = Math.Min(frames, Frames(0.004));
        for (int k = 0; k < fade; k++) note[frames - 1 - k] *= k / (float)fade;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static PcmBuffer Master(PcmBuffer mix, float room, float wet)
    {
        // Take the rumble out of the low end. The filters first settle on the loop's last half
        // second, as the reverb does below, so the start sounds as it does after a repeat.
        var s = mix.Samples;
        // Samples alternate left and right, and a filter remembers its past input, so each channel
        // has its own; i & 1 picks it.
        var hp = new[] { new OnePoleHighPass(35, Rate), new OnePoleHighPass(35, Rate) };
        // This pass only warms up the filters: its results are dropped and the samples stay
        // unfiltered for the real pass below.
        for (int i = Math.Max(0, s.Length - 2 * Frames(0.5)); i < s.Length; i++) hp[i & 1].Process(s[i]);
        for (int i = 0; i < s.Length; i++) s[i] = hp[i & 1].Process(s[i]);
        new Reverb(room, 0.55f, wet).ProcessLoop(mix);
        // The level is set after the reverb, so that the room's sound is counted in it.
        return mix.Normalize(0.5f);
    }
}
