using Baize.Engine.Audio;
using static Baize.Game.Core.Audio.SoundKit;

namespace Baize.Game.Core.Audio;

/// <summary>
/// The recipes of the sound effects. Those with noise or random detuning in them take a seed, so a
/// sound is the same every time it is made; the purely tonal ones need none. Strengths run 0..1
/// (1 the hardest contact).
/// </summary>
internal static class EffectRecipes
{
    public const double BallClickSeconds = 0.12;
    public const double CueHitSeconds = 0.25;
    public const double CushionSeconds = 0.4;
    public const double PocketSeconds = 1.3;
    public const double ButtonSeconds = 0.08;
    public const double StartSeconds = 1.0;
    public const double CoinsSeconds = 1.0;
    public const double ComboSeconds = 0.7;
    public const double WinSeconds = 2.0;
    public const double WinAllComboSeconds = 2.8;

    /// <summary>
    /// Two resin balls meeting: a bright, hard knock around 2.4 kHz that is gone in about 40 ms,
    /// with a tick of noise on top. Harder contacts are louder, brighter and ring a little longer.
    /// </summary>
    public static PcmBuffer BallClick(float strength, uint seed)
    {
        var pcm = PcmBuffer.Seconds(BallClickSeconds);
        var s = pcm.Samples;
        var noise = new NoiseSource(seed);
        double f0 = 2350 * (1 + noise.Range(-0.02f, 0.02f));
        double ring = 0.7 + 0.3 * strength;
        Partial(s, 0, f0, 1f, 0.011 * ring, attack: 0.0003);
        Partial(s, 0, f0 * 1.53, 0.55f, 0.007 * ring, attack: 0.0003);
        Partial(s, 0, f0 * 2.37, 0.3f * (0.5f + strength), 0.0045 * ring, attack: 0.0003);
        Partial(s, 0, f0 * 3.61, 0.12f * strength, 0.003, attack: 0.0003);
        Partial(s, 0, 620, 0.25f, 0.006, attack: 0.0004);
        NoiseBurst(s, 0, 0.5f + 0.4f * strength, 0.0002, 0.0018, Biquad.BandPass(4200, 1.1, Rate), ref noise);
        // Softer contacts lose their top: the felt under the balls swallows the highs.
        var lp = new OnePoleLowPass(3500 + 9000 * strength, Rate);
        for (int i = 0; i < s.Length; i++) s[i] = lp.Process(s[i]);
        return Finish(pcm, 0.9f * MathF.Pow(strength, 0.8f));
    }

    /// <summary>
    /// The cue's leather tip on the cue ball: a duller wooden tock (body near 500 Hz and a low
    /// thump from the cue), with a faint ball click inside it. Power 0..1 sets level and brightness.
    /// </summary>
    public static PcmBuffer CueHit(float power, uint seed)
    {
        var pcm = PcmBuffer.Seconds(CueHitSeconds);
        var s = pcm.Samples;
        var noise = new NoiseSource(seed);
        double f0 = 505 * (1 + noise.Range(-0.015f, 0.015f));
        Partial(s, 0, f0, 1f, 0.03, attack: 0.0008);
        Partial(s, 0, f0 * 2.28, 0.45f, 0.014, attack: 0.0008);
        Partial(s, 0, f0 * 3.46, 0.22f * (0.5f + power), 0.008, attack: 0.0008);
        Partial(s, 0, 175, 0.6f, 0.035, attack: 0.001, glideTo: 140, glideTau: 0.03);
        Partial(s, 0.0015, 2300, 0.12f + 0.15f * power, 0.006, attack: 0.0004);
        NoiseBurst(s, 0, 0.45f + 0.3f * power, 0.0004, 0.004, Biquad.LowPass(1800 + 1800 * power, 0.7, Rate), ref noise);
        var lp = new OnePoleLowPass(2500 + 4500 * power, Rate);
        for (int i = 0; i < s.Length; i++) s[i] = lp.Process(s[i]);
        return Finish(pcm, 0.22f + 0.63f * power);
    }

    /// <summary>A ball into the rubber of a cushion: a soft, low thud with a dull rustle of cloth.</summary>
    public static PcmBuffer Cushion(uint seed)
    {
        var pcm = PcmBuffer.Seconds(CushionSeconds);
        var s = pcm.Samples;
        var noise = new NoiseSource(seed);
        Partial(s, 0, 118, 1f, 0.07, attack: 0.003, glideTo: 72, glideTau: 0.05);
        Partial(s, 0, 240, 0.35f, 0.03, attack: 0.002, glideTo: 170, glideTau: 0.04);
        NoiseBurst(s, 0, 0.5f, 0.002, 0.025, Biquad.LowPass(480, 0.8, Rate), ref noise);
        Partial(s, 0.001, 1150, 0.06f, 0.008, attack: 0.0006);
        return Finish(pcm, 0.7f, 0.05);
    }

    /// <summary>
    /// A ball dropping into a pocket: it rattles in the jaws (a few knocks, closer and quieter each
    /// time), then rolls down the return tube (a rumbling, resonant noise that fades), and ends with
    /// a soft clack against the balls already there. Speed 0..1 makes the rattle busier and louder.
    /// </summary>
    public static PcmBuffer Pocket(float speed, uint seed)
    {
        var pcm = PcmBuffer.Seconds(PocketSeconds);
        var s = pcm.Samples;
        var noise = new NoiseSource(seed);

        // The leather and the jaws.
        Partial(s, 0, 190, 0.7f, 0.025, attack: 0.001, glideTo: 130, glideTau: 0.03);
        int knocks = 2 + (int)MathF.Round(3 * speed);
        double t = 0.0;
        double gap = 0.055 + 0.02 * (1 - speed);
        float amp = 0.75f;
        for (int k = 0; k < knocks; k++)
        {
            double f = 1750 * (1 + noise.Range(-0.06f, 0.06f));
            Partial(s, t, f, amp, 0.008, attack: 0.0003);
            Partial(s, t, f * 1.51, amp * 0.45f, 0.005, attack: 0.0003);
            Partial(s, t, 420 * (1 + noise.Range(-0.1f, 0.1f)), amp * 0.35f, 0.01, attack: 0.0005);
            t += gap * (1 + noise.Range(-0.15f, 0.15f));
            gap *= 0.72;
            amp *= 0.62f;
        }

        // The roll down the tube.
        double rollStart = t + 0.03;
        double rollLength = 0.72;
        int start = Frames(rollStart);
        int length = Math.Min(s.Length - start, Frames(rollLength));
        var tube = Biquad.BandPass(380, 3.5, Rate);
        var body = Biquad.LowPass(160, 0.9, Rate);
        // The tube's walls keep the hiss in: only a dull rumble gets out.
        var walls = new OnePoleLowPass(1200, Rate);
        double spin = 21 + 6 * speed;
        float level = 1.7f + 0.6f * speed;
        for (int i = 0; i < length; i++)
        {
            double u = i / (double)length;
            if (i % 64 == 0) tube.SetBandPass(380 - 150 * u, 3.5, Rate);
            float env = (float)(Math.Min(1, u / 0.08) * Math.Pow(1 - u, 1.6));
            double sec = i / (double)Rate;
            float wobble = 0.6f + 0.4f * MathF.Sin((float)(2 * Math.PI * spin * sec * (1 - 0.35 * u)));
            float n = noise.NextSigned();
            s[start + i] += level * env * wobble * walls.Process(tube.Process(n) * 1.6f + body.Process(n) * 0.9f);
        }

        // The clack at the bottom.
        double end = rollStart + rollLength * 0.92;
        Partial(s, end, 1320, 0.2f, 0.009, attack: 0.0004);
        Partial(s, end, 150, 0.25f, 0.03, attack: 0.001);
        return Finish(pcm, 0.4f + 0.4f * speed, 0.06);
    }

    /// <summary>A button: a short, soft wooden tick that falls in pitch.</summary>
    public static PcmBuffer Button(uint seed)
    {
        var pcm = PcmBuffer.Seconds(ButtonSeconds);
        var s = pcm.Samples;
        var noise = new NoiseSource(seed);
        Partial(s, 0, 1400, 1f, 0.012, attack: 0.0006, glideTo: 950, glideTau: 0.01);
        Partial(s, 0, 2900, 0.25f, 0.004, attack: 0.0004);
        NoiseBurst(s, 0, 0.2f, 0.0003, 0.0015, Biquad.BandPass(3000, 1.0, Rate), ref noise);
        return Finish(pcm, 0.45f);
    }

    /// <summary>A bell with a few inharmonic partials; tremolo adds the shimmer of a vibraphone.</summary>
    public static void Bell(float[] dst, double at, double freq, float amp, double tau)
    {
        Partial(dst, at, freq, amp, tau, attack: 0.002);
        Partial(dst, at, freq * 2.76, amp * 0.25f, tau * 0.35, attack: 0.001);
        Partial(dst, at, freq * 5.40, amp * 0.08f, tau * 0.15, attack: 0.001);
        Partial(dst, at, freq * 2.0, amp * 0.15f, tau * 0.6, attack: 0.002);
    }

    /// <summary>Start: two rising chimes with a breath of air under them.</summary>
    public static PcmBuffer Start(uint seed)
    {
        var mono = new float[Frames(StartSeconds)];
        var noise = new NoiseSource(seed);
        Bell(mono, 0.0, Midi(79), 0.8f, 0.35);
        Bell(mono, 0.09, Midi(86), 0.9f, 0.45);
        var air = Biquad.BandPass(1800, 0.7, Rate);
        int n = Frames(0.25);
        for (int i = 0; i < n; i++)
        {
            double u = i / (double)n;
            mono[i] += 0.08f * (float)Math.Sin(Math.PI * u) * air.Process(noise.NextSigned());
        }
        return Stereo(mono, 0.55f, 0.35f, 0.6f);
    }

    /// <summary>Coins: a handful of small metal discs ringing against each other.</summary>
    public static PcmBuffer Coins(uint seed)
    {
        var pcm = PcmBuffer.Seconds(CoinsSeconds, 2);
        var noise = new NoiseSource(seed);
        var one = new float[Frames(0.6)];
        double t = 0;
        for (int k = 0; k < 6; k++)
        {
            Array.Clear(one);
            double f0 = 2300 + 1100 * noise.NextUnit();
            float amp = 0.9f - 0.1f * k;
            Partial(one, 0, f0, amp, 0.09, attack: 0.0003);
            Partial(one, 0, f0 * 1.59, amp * 0.6f, 0.07, attack: 0.0003);
            Partial(one, 0, f0 * 2.33, amp * 0.35f, 0.05, attack: 0.0003);
            Partial(one, 0, f0 * 3.11, amp * 0.2f, 0.03, attack: 0.0003);
            NoiseBurst(one, 0, amp * 0.3f, 0.0002, 0.0015, Biquad.HighPass(5000, 0.7, Rate), ref noise);
            pcm.Mix(new PcmBuffer(one, 1), Frames(t), 1f, noise.Range(-0.5f, 0.5f));
            t += 0.045 + 0.06 * noise.NextUnit();
        }
        new Reverb(0.3f, 0.6f, 0.18f).Process(pcm);
        return Finish(pcm, 0.55f, 0.1);
    }

    /// <summary>A combo: two quick chimes a fifth apart, higher for a longer combo (1..6).</summary>
    public static PcmBuffer Combo(int level)
    {
        int[] pentatonic = { 72, 74, 76, 79, 81, 84 };
        int note = pentatonic[Math.Clamp(level, 1, 6) - 1];
        var mono = new float[Frames(ComboSeconds)];
        Bell(mono, 0, Midi(note), 0.8f, 0.25);
        Bell(mono, 0.07, Midi(note + 7), 0.7f, 0.3);
        return Stereo(mono, 0.55f, 0.3f, 0.4f);
    }

    /// <summary>A win: a rising major arpeggio that settles on a ringing chord.</summary>
    public static PcmBuffer Win()
    {
        var mono = new float[Frames(WinSeconds)];
        int[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++) Bell(mono, i * 0.11, Midi(notes[i]), 0.7f, 0.5);
        foreach (var n in new[] { 60, 64, 67, 72 }) EPianoNote(mono, 0.44, Midi(n), 0.35f, 1.3);
        Partial(mono, 0.44, Midi(48), 0.35f, 0.5, attack: 0.005);
        return Stereo(mono, 0.7f, 0.45f, 0.7f);
    }

    public const double MissSeconds = 1.0;

    /// <summary>A shot that costs a life: two soft falling notes over a low one.</summary>
    public static PcmBuffer Miss()
    {
        var mono = new float[Frames(MissSeconds)];
        EPianoNote(mono, 0.0, Midi(64), 0.4f, 0.3);
        EPianoNote(mono, 0.18, Midi(59), 0.45f, 0.55);
        Partial(mono, 0.18, Midi(40), 0.3f, 0.45, attack: 0.006);
        return Stereo(mono, 0.7f, 0.45f, 0.6f);
    }

    /// <summary>A win with every combo: a longer, faster arpeggio, a fuller chord, bass and sparkles.</summary>
    public static PcmBuffer WinAllCombo(uint seed)
    {
        var mono = new float[Frames(WinAllComboSeconds)];
        var noise = new NoiseSource(seed);
        int[] notes = { 72, 76, 79, 84, 88, 91 };
        for (int i = 0; i < notes.Length; i++) Bell(mono, i * 0.08, Midi(notes[i]), 0.65f, 0.5);
        double chord = notes.Length * 0.08;
        foreach (var n in new[] { 60, 64, 67, 71, 74 }) EPianoNote(mono, chord, Midi(n), 0.3f, 1.8);
        Partial(mono, chord, Midi(36), 0.4f, 0.7, attack: 0.006);
        Partial(mono, chord, Midi(48), 0.25f, 0.6, attack: 0.006);
        int[] sparkle = { 96, 98, 100, 103, 105, 108 };
        for (int k = 0; k < 14; k++)
        {
            double at = chord + 0.05 + k * 0.09 * (0.7 + 0.6 * noise.NextUnit());
            Bell(mono, at, Midi(sparkle[(int)(noise.NextUnit() * sparkle.Length)]), 0.12f * (1 - k / 16f), 0.12);
        }
        return Stereo(mono, 0.75f, 0.5f, 0.7f);
    }

    /// <summary>A soft electric piano: a sine with a little second harmonic and a quick bell at the start.</summary>
    public static void EPianoNote(float[] dst, double at, double freq, float amp, double tau)
    {
        Partial(dst, at, freq, amp, tau, attack: 0.004);
        Partial(dst, at, freq * 2, amp * 0.3f, tau * 0.4, attack: 0.003);
        Partial(dst, at, freq * 3, amp * 0.08f, tau * 0.2, attack: 0.002);
        Partial(dst, at, freq * 7.1, amp * 0.03f, 0.05, attack: 0.001);
    }

    /// <summary>A mono jingle spread into stereo with a room around it.</summary>
    private static PcmBuffer Stereo(float[] mono, float level, float room, float wet)
    {
        var pcm = new PcmBuffer(mono, 1).ToStereo();
        // A touch of width: the right side a few milliseconds late.
        var s = pcm.Samples;
        int delay = Frames(0.006);
        for (int f = pcm.FrameCount - 1; f >= delay; f--) s[2 * f + 1] = s[2 * (f - delay) + 1];
        for (int f = 0; f < delay && f < pcm.FrameCount; f++) s[2 * f + 1] = 0f;
        new Reverb(room, 0.5f, wet * 0.3f).Process(pcm);
        return Finish(pcm, level, 0.15);
    }
}
