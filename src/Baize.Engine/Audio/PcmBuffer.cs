using System.Runtime.CompilerServices;
namespace Baize.Engine.Audio;

/// <summary>
/// Samples made in code: interleaved 32-bit floats in -1..1, one or two channels, usually at
/// <see cref="DefaultSampleRate"/>. Frames are counted per channel (a stereo frame is two samples).
/// The operations here work in place and return the buffer so that recipes read as a chain.
/// </summary>
public sealed class PcmBuffer
{
    public const int DefaultSampleRate = 44100;

    public PcmBuffer(int frameCount, int channels = 1, int sampleRate = DefaultSampleRate)
        : this(new float[checked(CheckFrames(frameCount) * CheckChannels(channels))], channels, sampleRate) { }

    /// <summary>Wraps existing interleaved samples (not copied).</summary>
    public PcmBuffer(float[] samples, int channels, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        CheckChannels(channels);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not make whole frames of {channels} channels", nameof(samples));
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    /// <summary>A silent buffer lasting the given seconds (rounded to the nearest frame).</summary>
    public static PcmBuffer Seconds(double seconds, int channels = 1, int sampleRate = DefaultSampleRate) =>
        new(FramesFor(seconds, sampleRate), channels, sampleRate);

    public static int FramesFor(double seconds, int sampleRate = DefaultSampleRate)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a length in seconds must be 0 or more");
        return checked((int)Math.Round(seconds * sampleRate));
    }

    /// <summary>Interleaved samples (left, right, left, … in stereo).</summary>
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int FrameCount => Samples.Length / Channels;
    public double Duration => FrameCount / (double)SampleRate;

    /// <summary>The largest absolute sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Peak()
    {
        float peak = 0f;
        foreach (var s in Samples)
        {
            float a = MathF.Abs(s);
            if (a > peak) peak = a;
        }
        return peak;
    }

    /// <summary>Root mean square over all samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Rms()
    {
        if (Samples.Length == 0) return 0f;
        double sum = 0;
        foreach (var s in Samples) sum += s * (double)s;
        return (float)Math.Sqrt(sum / Samples.Length);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public PcmBuffer Scale(float gain)
    {
        var s = Samples;
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        return this;
    }

    /// <summary>Scales so that the peak becomes targetPeak (a silent buffer stays silent).</summary>
    public PcmBuffer Normalize(float targetPeak)
    {
        if (!(targetPeak >= 0f && targetPeak <= 1f)) throw new ArgumentOutOfRangeException(nameof(targetPeak), targetPeak, "the target peak must be in 0..1");
        float peak = Peak();
        return peak > 0f ? Scale(targetPeak / peak) : this;
    }

    /// <summary>
    /// Adds source into this buffer starting at atFrame, times gain. A mono source into a stereo
    /// buffer is panned (see <see cref="PanGains"/>); a stereo source into a
    /// mono buffer is summed to mono. With wrap, frames past the end continue at the start
    /// (a seamless loop); without it they are dropped, as are frames before the start.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public PcmBuffer Mix(PcmBuffer source, int atFrame = 0, float gain = 1f, float pan = 0f, bool wrap = false)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.SampleRate != SampleRate)
            throw new ArgumentException($"cannot mix {source.SampleRate} Hz into {SampleRate} Hz", nameof(source));
        int frames = FrameCount;
        if (frames == 0) return this;
        PanGains(pan, out float gl, out float gr);
        var dst = Samples;
        var src = source.Samples;
        int n = source.FrameCount;
        for (int i = 0; i < n; i++)
        {
            int f = atFrame + i;
            if (wrap) { f %= frames; if (f < 0) f += frames; }
            else if ((uint)f >= (uint)frames) continue;
            if (Channels == 2)
            {
                if (source.Channels == 1)
                {
                    float v = src[i] * gain;
                    dst[2 * f] += v * gl;
                    dst[2 * f + 1] += v * gr;
                }
                else
                {
                    dst[2 * f] += src[2 * i] * gain;
                    dst[2 * f + 1] += src[2 * i + 1] * gain;
                }
            }
            else
            {
                dst[f] += source.Channels == 1 ? src[i] * gain : (src[2 * i] + src[2 * i + 1]) * 0.5f * gain;
            }
        }
        return this;
    }

    /// <summary>
    /// Balance pan gains: pan -1 is all left, +1 all right; at 0 both channels keep the full level,
    /// and neither gain ever exceeds 1 (so panning never makes a sound clip). NaN counts as centre.
    /// </summary>
    public static void PanGains(float pan, out float left, out float right)
    {
        float p = Math.Clamp(float.IsNaN(pan) ? 0f : pan, -1f, 1f);
        left = p <= 0f ? 1f : 1f - p;
        right = p >= 0f ? 1f : 1f + p;
    }

    /// <summary>A stereo copy (a mono buffer is panned), or a plain copy of a stereo buffer.</summary>
    public PcmBuffer ToStereo(float pan = 0f)
    {
        var result = new PcmBuffer(FrameCount, 2, SampleRate);
        return result.Mix(this, 0, 1f, pan);
    }

    public PcmBuffer Clone() => new((float[])Samples.Clone(), Channels, SampleRate);

    /// <summary>Linear fades at the start and the end, so that a cut never clicks.</summary>
    public PcmBuffer Fade(double inSeconds, double outSeconds)
    {
        int frames = FrameCount;
        int fin = Math.Min(frames, FramesFor(inSeconds, SampleRate));
        int fout = Math.Min(frames, FramesFor(outSeconds, SampleRate));
        var s = Samples;
        for (int f = 0; f < fin; f++)
        {
            float g = f / (float)fin;
            for (int c = 0; c < Channels; c++) s[f * Channels + c] *= g;
        }
        for (int k = 0; k < fout; k++)
        {
            int f = frames - 1 - k;
            float g = k / (float)fout;
            for (int c = 0; c < Channels; c++) s[f * Channels + c] *= g;
        }
        return this;
    }

    /// <summary>
    /// Soft limiting above threshold (a smooth knee that never exceeds 1), for mixes whose
    /// rare peaks should not set the level of the whole.
    /// </summary>
    public PcmBuffer SoftLimit(float threshold = 0.8f)
    {
        if (!(threshold > 0f && threshold < 1f)) throw new ArgumentOutOfRangeException(nameof(threshold), threshold, "the threshold must be in 0..1 (exclusive)");
        float room = 1f - threshold;
        var s = Samples;
        for (int i = 0; i < s.Length; i++)
        {
            float a = MathF.Abs(s[i]);
            if (a <= threshold) continue;
            float over = (a - threshold) / room;
            s[i] = MathF.CopySign(threshold + room * MathF.Tanh(over), s[i]);
        }
        return this;
    }

    /// <summary>16-bit samples, rounded and clamped to the 16-bit range.</summary>
    public short[] ToPcm16()
    {
        var result = new short[Samples.Length];
        for (int i = 0; i < result.Length; i++) result[i] = ToInt16(Samples[i]);
        return result;
    }

    public static short ToInt16(float v)
    {
        if (float.IsNaN(v)) return 0;
        float scaled = MathF.Round(v * 32767f);
        return (short)Math.Clamp(scaled, -32768f, 32767f);
    }

    public static PcmBuffer FromPcm16(ReadOnlySpan<short> samples, int channels, int sampleRate = DefaultSampleRate)
    {
        var f = new float[samples.Length];
        for (int i = 0; i < f.Length; i++) f[i] = samples[i] / 32767f;
        return new PcmBuffer(f, channels, sampleRate);
    }

    private static int CheckFrames(int frames) =>
        frames >= 0 ? frames : throw new ArgumentOutOfRangeException(nameof(frames), frames, "a frame count must be 0 or more");

    private static int CheckChannels(int channels) =>
        channels is 1 or 2 ? channels : throw new ArgumentOutOfRangeException(nameof(channels), channels, "only mono (1) and stereo (2) are supported");
}
