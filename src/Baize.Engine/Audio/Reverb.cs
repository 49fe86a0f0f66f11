using System.Runtime.CompilerServices;

namespace Baize.Engine.Audio;

/// <summary>
/// A small room: eight damped feedback combs in parallel, then four all-pass diffusers, one set a
/// channel (the right one slightly detuned for width). Deterministic, no allocation after it is made.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombTuning = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    private static readonly int[] AllPassTuning = { 556, 441, 341, 225 };
    private const int StereoSpread = 23;
    private const float InputGain = 0.015f;
    /// <summary>How much of a loop's end is run through first: longer than the longest tail rings.</summary>
    public const double LoopPrimeSeconds = 4.0;

    // All delay lines of a channel live in one array: line k spans [_start[k], _start[k] + _length[k]).
    private readonly Channel[] _channels = new Channel[2];

    /// <param name="roomSize">0..1: how long the tail rings (about 0.4 s to 3 s).</param>
    /// <param name="damping">0..1: how quickly the highs die in the tail.</param>
    /// <param name="wet">level of the reverberated sound.</param>
    /// <param name="dry">level of the original sound.</param>
    public Reverb(float roomSize = 0.5f, float damping = 0.5f, float wet = 0.25f, float dry = 1f, int sampleRate = PcmBuffer.DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        RoomSize = Math.Clamp(roomSize, 0f, 1f);
        Damping = Math.Clamp(damping, 0f, 1f);
        Wet = wet;
        Dry = dry;
        SampleRate = sampleRate;
        for (int ch = 0; ch < 2; ch++) _channels[ch] = new Channel(sampleRate / 44100.0, ch * StereoSpread);
    }

    public float RoomSize { get; }
    public float Damping { get; }
    public float Wet { get; }
    public float Dry { get; }
    public int SampleRate { get; }

    /// <summary>Clears the tails.</summary>
    public void Reset()
    {
        foreach (var c in _channels) c.Clear();
    }

    /// <summary>Reverberates a buffer in place (its tail is cut at the buffer's end: leave room for it).</summary>
    public PcmBuffer Process(PcmBuffer buffer)
    {
        Run(buffer, 0, buffer.FrameCount, write: true);
        return buffer;
    }

    /// <summary>
    /// Reverberates a loop in place so that it stays seamless: the loop's last seconds are first run
    /// through to fill the tails, so the ring left at its end is heard at its start, as it will be
    /// when it repeats.
    /// </summary>
    public PcmBuffer ProcessLoop(PcmBuffer buffer)
    {
        int frames = buffer.FrameCount;
        int prime = Math.Min(frames, PcmBuffer.FramesFor(LoopPrimeSeconds, SampleRate));
        Run(buffer, frames - prime, frames, write: false);
        Run(buffer, 0, frames, write: true);
        return buffer;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private unsafe void Run(PcmBuffer buffer, int from, int to, bool write)
    {
        if (buffer.SampleRate != SampleRate)
            throw new ArgumentException($"this reverb runs at {SampleRate} Hz, the buffer at {buffer.SampleRate} Hz", nameof(buffer));
        int channels = buffer.Channels;
        float feedback = 0.7f + 0.28f * RoomSize, damp = 0.4f * Damping;
        float wet = Wet * 3f, dry = Dry;
        float* input = stackalloc float[Block];
        float* left = stackalloc float[Block];
        float* right = stackalloc float[Block];
        fixed (float* s = buffer.Samples)
        {
            for (int f0 = from; f0 < to; f0 += Block)
            {
                int n = Math.Min(Block, to - f0);
                float* frames = s + (long)f0 * channels;
                for (int b = 0; b < n; b++)
                {
                    float* frame = frames + b * channels;
                    // A tiny offset that flips sign each sample keeps decaying tails out of the slow denormal range.
                    input[b] = (channels == 2 ? frame[0] + frame[1] : 2f * frame[0]) * InputGain + ((b & 1) == 0 ? 1e-20f : -1e-20f);
                }
                _channels[0].Block(input, left, n, feedback, damp);
                if (channels == 2) _channels[1].Block(input, right, n, feedback, damp);
                if (!write) continue;
                for (int b = 0; b < n; b++)
                {
                    float* frame = frames + b * channels;
                    frame[0] = frame[0] * dry + left[b] * wet;
                    if (channels == 2) frame[1] = frame[1] * dry + right[b] * wet;
                }
            }
        }
    }

    private const int Block = 256;

    private sealed class Channel
    {
        private readonly float[] _lines;
        private readonly int[] _start, _length, _pos;
        private readonly float[] _store = new float[CombTuning.Length];

        public Channel(double scale, int spread)
        {
            int n = CombTuning.Length + AllPassTuning.Length;
            _start = new int[n]; _length = new int[n]; _pos = new int[n];
            int total = 0;
            for (int k = 0; k < n; k++)
            {
                int tuning = k < CombTuning.Length ? CombTuning[k] : AllPassTuning[k - CombTuning.Length];
                _length[k] = Math.Max(1, (int)((tuning + spread) * scale));
                _start[k] = total;
                total += _length[k];
            }
            _lines = new float[total];
        }

        /// <summary>
        /// Runs a block through this channel's lines. Each line only feeds the ones after it, so going
        /// line by line over the block gives exactly the sample-by-sample result; the combs go four
        /// at a time so that their damping filters overlap in the processor.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public unsafe void Block(float* input, float* output, int n, float feedback, float damp)
        {
            float undamped = 1f - damp;
            fixed (float* lines = _lines)
            {
                for (int b = 0; b < n; b++) output[b] = 0f;
                for (int k = 0; k < CombTuning.Length; k += 4)
                {
                    float* l0 = lines + _start[k], l1 = lines + _start[k + 1], l2 = lines + _start[k + 2], l3 = lines + _start[k + 3];
                    int n0 = _length[k], n1 = _length[k + 1], n2 = _length[k + 2], n3 = _length[k + 3];
                    int p0 = _pos[k], p1 = _pos[k + 1], p2 = _pos[k + 2], p3 = _pos[k + 3];
                    float s0 = _store[k], s1 = _store[k + 1], s2 = _store[k + 2], s3 = _store[k + 3];
                    for (int b = 0; b < n; b++)
                    {
                        float x = input[b];
                        float y0 = l0[p0], y1 = l1[p1], y2 = l2[p2], y3 = l3[p3];
                        s0 = y0 * undamped + s0 * damp;
                        s1 = y1 * undamped + s1 * damp;
                        s2 = y2 * undamped + s2 * damp;
                        s3 = y3 * undamped + s3 * damp;
                        l0[p0] = x + s0 * feedback;
                        l1[p1] = x + s1 * feedback;
                        l2[p2] = x + s2 * feedback;
                        l3[p3] = x + s3 * feedback;
                        if (++p0 >= n0) p0 = 0;
                        if (++p1 >= n1) p1 = 0;
                        if (++p2 >= n2) p2 = 0;
                        if (++p3 >= n3) p3 = 0;
                        output[b] += (y0 + y1) + (y2 + y3);
                    }
                    _pos[k] = p0; _pos[k + 1] = p1; _pos[k + 2] = p2; _pos[k + 3] = p3;
                    _store[k] = s0; _store[k + 1] = s1; _store[k + 2] = s2; _store[k + 3] = s3;
                }
                for (int k = CombTuning.Length; k < _start.Length; k++)
                {
                    float* line = lines + _start[k];
                    int len = _length[k], pos = _pos[k];
                    for (int b = 0; b < n; b++)
                    {
                        float delayed = line[pos];
                        float x = output[b];
                        line[pos] = x + delayed * 0.5f;
                        if (++pos >= len) pos = 0;
                        output[b] = delayed - x;
                    }
                    _pos[k] = pos;
                }
            }
        }

        public void Clear()
        {
            Array.Clear(_lines);
            Array.Clear(_store);
            Array.Clear(_pos);
        }
    }
}

/// <summary>
/// A feedback echo: each repeat comes delay seconds after the last, feedback times as loud and a
/// little darker (a one-pole low pass in the loop). Mix is the level of the repeats.
/// </summary>
public sealed class Echo
{
    private readonly float[][] _lines;
    private readonly OnePoleLowPass[] _tone = new OnePoleLowPass[2];
    private int _index;

    public Echo(double delaySeconds, float feedback, float mix, double toneHz = 4000, int sampleRate = PcmBuffer.DefaultSampleRate)
    {
        if (!(delaySeconds > 0) || delaySeconds > 10) throw new ArgumentOutOfRangeException(nameof(delaySeconds), delaySeconds, "the delay must be in (0, 10] seconds");
        if (!(feedback >= 0f && feedback < 1f)) throw new ArgumentOutOfRangeException(nameof(feedback), feedback, "feedback must be in [0, 1)");
        int length = Math.Max(1, (int)Math.Round(delaySeconds * sampleRate));
        _lines = new[] { new float[length], new float[length] };
        for (int c = 0; c < 2; c++) _tone[c] = new OnePoleLowPass(toneHz, sampleRate);
        Feedback = feedback;
        Mix = mix;
        SampleRate = sampleRate;
    }

    public float Feedback { get; }
    public float Mix { get; }
    public int SampleRate { get; }

    public PcmBuffer Process(PcmBuffer buffer)
    {
        if (buffer.SampleRate != SampleRate)
            throw new ArgumentException($"this echo runs at {SampleRate} Hz, the buffer at {buffer.SampleRate} Hz", nameof(buffer));
        var s = buffer.Samples;
        int channels = buffer.Channels;
        int length = _lines[0].Length;
        for (int f = 0; f < buffer.FrameCount; f++)
        {
            for (int c = 0; c < channels; c++)
            {
                var line = _lines[c];
                float delayed = line[_index];
                float x = s[f * channels + c];
                line[_index] = x + _tone[c].Process(delayed) * Feedback;
                s[f * channels + c] = x + delayed * Mix;
            }
            if (++_index >= length) _index = 0;
        }
        return buffer;
    }
}
