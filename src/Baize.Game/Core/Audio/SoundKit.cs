using System.Runtime.CompilerServices;
using Baize.Engine.Audio;

namespace Baize.Game.Core.Audio;

/// <summary>Small building blocks shared by the effect recipes: struck partials, noise bursts, the finish.</summary>
internal static class SoundKit
{
    public const int Rate = PcmBuffer.DefaultSampleRate;

    public static int Frames(double seconds) => PcmBuffer.FramesFor(seconds, Rate);

    /// <summary>
    /// Adds a struck partial at atSeconds: a sine that rises in attack seconds and then dies away
    /// exponentially with time constant tau. With glideTo the pitch slides from freq toward glideTo
    /// with time constant glideTau (a drum's drop in pitch).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Partial(float[] dst, double atSeconds, double freq, float amp, double tau,
        double attack = 0.0005, double glideTo = 0, double glideTau = 0.05)
    {
        int start = Frames(atSeconds);
        int attackFrames = Math.Max(1, Frames(attack));
        int length = Math.Min(dst.Length - start, attackFrames + Frames(tau * 9.5));
        if (length <= 0) return;
        if (glideTo <= 0)
        {
            // One phasor spiralling inward carries both the pitch and the decay; the rise shapes its first frames.
            var partial = new DecayingSine(freq, amp, tau, Rate);
            for (int i = 0; i < length; i++)
            {
                float rise = i < attackFrames ? i / (float)attackFrames : 1f;
                dst[start + i] += rise * partial.Next();
            }
            return;
        }
        float decay = Decay.PerSample(tau, Rate);
        float level = amp;
        double phase = 0;
        float glideK = Decay.PerSample(glideTau, Rate);
        double f = freq;
        for (int i = 0; i < length; i++)
        {
            float env = i < attackFrames ? amp * i / attackFrames : (level *= decay);
            dst[start + i] += env * MathF.Sin((float)(phase * 2 * Math.PI));
            f = glideTo + (f - glideTo) * glideK;
            phase += f / Rate;
            if (phase >= 1) phase -= 1;
        }
    }

    /// <summary>Adds a burst of noise shaped by a filter: rises in attack seconds, dies with time constant tau.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void NoiseBurst(float[] dst, double atSeconds, float amp, double attack, double tau,
        Biquad filter, ref NoiseSource noise)
    {
        int start = Frames(atSeconds);
        int attackFrames = Math.Max(1, Frames(attack));
        int length = Math.Min(dst.Length - start, attackFrames + Frames(tau * 9.5));
        if (length <= 0) return;
        float decay = Decay.PerSample(tau, Rate);
        float level = amp;
        for (int i = 0; i < length; i++)
        {
            float env = i < attackFrames ? amp * i / attackFrames : (level *= decay);
            dst[start + i] += env * filter.Process(noise.NextSigned());
        }
    }

    /// <summary>
    /// The last touches of every effect: the slow drift removed, a short fade at the end so no
    /// sound stops on a click, and the peak set to level.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static PcmBuffer Finish(PcmBuffer pcm, float level, double fadeOutSeconds = 0.01)
    {
        var hp = new OnePoleHighPass[2];
        for (int c = 0; c < 2; c++) hp[c] = new OnePoleHighPass(25, Rate);
        var s = pcm.Samples;
        for (int i = 0; i < s.Length; i++) s[i] = hp[i % pcm.Channels].Process(s[i]);
        pcm.Fade(0, fadeOutSeconds);
        return pcm.Normalize(level);
    }

    /// <summary>Equal temperament: MIDI note 69 is A4 at 440 Hz.</summary>
    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);
}
