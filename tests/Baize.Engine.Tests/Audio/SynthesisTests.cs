/*
 * Checks the synthesis parts by measuring what they produce: pitch by zero crossings, level by RMS
 * or peak, filters by output against input, and reverb and echo by comparing samples. The helpers
 * generate signals at the default sample rate, so Rate frames are one second. Oscillators, filters
 * and effects carry state from one sample to the next, so tests create a new one or reset it
 * before an independent measurement.
 */
using Baize.Engine.Audio;

namespace Baize.Engine.Tests.Audio;

public class SynthesisTests
{
    private const int Rate = PcmBuffer.DefaultSampleRate;

    private static float[] Run(Waveform shape, double hz, int frames, uint seed = 1)
    {
        var osc = new Oscillator(shape, seed);
        var result = new float[frames];
        for (int i = 0; i < frames; i++) result[i] = osc.Next(hz, Rate);
        return result;
    }

    /// <summary>
    /// Counts steps from below zero to zero or above, one per cycle for these waveforms, so over
    /// one second the count is the frequency in hertz.
    /// </summary>
    private static int RisingZeroCrossings(float[] x)
    {
        int n = 0;
        for (int i = 1; i < x.Length; i++) if (x[i - 1] < 0 && x[i] >= 0) n++;
        return n;
    }

    private static float Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x) sum += v * v;
        return (float)Math.Sqrt(sum / x.Length);
    }

    [Theory]
    [InlineData(Waveform.Sine, 0.707)]
    [InlineData(Waveform.Triangle, 0.577)]
    [InlineData(Waveform.Saw, 0.577)]
    [InlineData(Waveform.Square, 1.0)]
    public void OscillatorsHaveTheirPitchLevelAndRange(Waveform shape, double rms)
    {
        var x = Run(shape, 441, Rate);
        // One cycle either way is allowed because the first or last crossing may fall just outside
        // the second.
        Assert.InRange(RisingZeroCrossings(x), 440, 442);
        // The expected levels are those of ideal full-scale waves: 1/√2 for sine, 1/√3 for
        // triangle and saw, 1 for square. Comparing to one decimal leaves room for band-limiting.
        Assert.Equal(rms, Rms(x), 1);
        // The band-limiting corrections overshoot a little at most.
        Assert.All(x, v => Assert.InRange(v, -1.1f, 1.1f));
    }

    [Fact]
    public void NoiseIsTheSameForASeedAndDiffersBetweenSeeds()
    {
        var a = Run(Waveform.Noise, 0, 1000, seed: 5);
        Assert.Equal(a, Run(Waveform.Noise, 0, 1000, seed: 5));
        Assert.NotEqual(a, Run(Waveform.Noise, 0, 1000, seed: 6));
        Assert.All(a, v => Assert.InRange(v, -1f, 1f));
        // Values spread evenly over -1 to 1 have an RMS of 1/√3 ≈ 0.577, so this catches noise
        // that is bunched up or too quiet.
        Assert.Equal(Math.Sqrt(1 / 3.0), Rms(a), 1);
        // Zero is a seed like any other, not a stuck generator.
        Assert.Contains(Run(Waveform.Noise, 0, 10, seed: 0), v => v != 0f);
    }

    [Fact]
    public void SineRotorKeepsItsLevelForMinutes()
    {
        var rotor = new SineRotor(1000, Rate);
        float peak = 0;
        // Runs ten minutes of samples but takes the peak over the last second only, so a tiny gain
        // error repeated per sample would have grown enough to show.
        for (int i = 0; i < Rate * 600; i++)
        {
            float v = rotor.Next();
            if (i >= Rate * 599) peak = Math.Max(peak, Math.Abs(v));
        }
        Assert.InRange(peak, 0.999f, 1.001f);
    }

    [Fact]
    public void DecayingSineFallsByETimesEveryTau()
    {
        // 200 Hz, starting level 0.8, time constant 0.1 s. Each peak is taken over one full
        // period, Rate / 200 frames, so that it includes a crest.
        var partial = new DecayingSine(200, 0.8, 0.1, Rate);
        float peakFirst = 0, peakAfterTau = 0;
        for (int i = 0; i < Rate / 5; i++)
        {
            float v = Math.Abs(partial.Next());
            if (i < Rate / 200) peakFirst = Math.Max(peakFirst, v);
            // One period of 200 Hz starting at exactly tau.
            if (i >= Rate / 10 && i < Rate / 10 + Rate / 200) peakAfterTau = Math.Max(peakAfterTau, v);
        }
        Assert.Equal(0.8f, peakFirst, 1);
        // After one time constant the level is 0.8 / e ≈ 0.294. The crest comes slightly after
        // tau, hence only two decimals.
        Assert.Equal(0.8f / MathF.E, peakAfterTau, 2);
    }

    [Theory]
    [InlineData(0.05, 0.5f)]   // halfway up the attack
    [InlineData(0.1, 1f)]      // the top
    [InlineData(0.15, 0.75f)]  // halfway down the decay
    [InlineData(0.5, 0.5f)]    // sustained
    [InlineData(1.1, 0.25f)]   // halfway through the release
    [InlineData(1.2, 0f)]      // over
    [InlineData(-0.1, 0f)]
    public void AdsrFollowsItsFourStages(double t, float expected)
    {
        var env = new Adsr(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(expected, env.Level(t, gate: 1.0), 3);
        // The length is the gate plus the release: 1.0 + 0.2 = 1.2 s.
        Assert.Equal(1.2, env.Length(1.0), 6);
        // 1.3 s of levels reaches past the end of the release, so the case at 1.2 is checked in
        // the filled array too. The negative time has no index and is checked through Level alone.
        var levels = new float[(int)(1.3 * Rate)];
        env.Fill(levels, 1.0, Rate);
        int i = (int)Math.Round(t * Rate);
        if (i >= 0 && i < levels.Length) Assert.Equal(expected, levels[i], 2);
    }

    [Fact]
    public void ReleaseStartsFromWhereAShortNoteGot()
    {
        var env = new Adsr(0.1f, 0.1f, 0.5f, 0.2f);
        // Released halfway up the attack: falls from 0.5, not from the sustain level.
        Assert.Equal(0.25f, env.Level(0.15, gate: 0.05), 3);
    }

    /// <summary>
    /// Returns how much a filter changes the level of a sine at the given frequency. Only the
    /// second half of the half-second signal is measured, so the filter's start-up does not count.
    /// </summary>
    private static float Gain(Func<float, float> filter, double hz)
    {
        var osc = new Oscillator(Waveform.Sine);
        var input = new float[Rate / 2];
        var output = new float[Rate / 2];
        for (int i = 0; i < input.Length; i++) { input[i] = osc.Next(hz, Rate); output[i] = filter(input[i]); }
        return Rms(output.AsSpan(Rate / 4)) / Rms(input.AsSpan(Rate / 4));
    }

    [Fact]
    public void FiltersPassAndStopTheRightBands()
    {
        var low = new OnePoleLowPass(500, Rate);
        Assert.InRange(Gain(low.Process, 50), 0.98f, 1.01f);
        low.Reset();
        // At its cutoff a one-pole filter passes 1/√2 ≈ 0.707; at 10000 Hz, twenty times the
        // cutoff, about 1/20 is left.
        Assert.InRange(Gain(low.Process, 500), 0.65f, 0.76f);
        low.Reset();
        Assert.InRange(Gain(low.Process, 10000), 0f, 0.08f);

        var high = new OnePoleHighPass(500, Rate);
        Assert.InRange(Gain(high.Process, 50), 0f, 0.15f);
        high.Reset();
        Assert.InRange(Gain(high.Process, 10000), 0.95f, 1.01f);

        var band = Biquad.BandPass(2000, 4, Rate);
        // The band-pass must have a gain of about 1 at its centre and be nearly silent a decade
        // below it.
        Assert.InRange(Gain(band.Process, 2000), 0.97f, 1.02f);
        band.Reset();
        Assert.InRange(Gain(band.Process, 200), 0f, 0.05f);
        band.Reset();
        Assert.InRange(Gain(band.Process, 15000), 0f, 0.05f);

        var lp2 = Biquad.LowPass(1000, 0.707, Rate);
        // A second-order filter falls with the square of the distance: eight times the cutoff
        // leaves about 1/64 ≈ 0.016, which a one-pole filter at about 1/8 would not reach.
        Assert.InRange(Gain(lp2.Process, 8000), 0f, 0.03f);
        var hp2 = Biquad.HighPass(1000, 0.707, Rate);
        Assert.InRange(Gain(hp2.Process, 100), 0f, 0.03f);
    }

    /// <summary>A loop of clicks: silence with short noise bursts.</summary>
    private static PcmBuffer ClickLoop(int frames, int channels)
    {
        var pcm = new PcmBuffer(frames, channels);
        // The fixed seed gives the same bursts on each call, and each channel draws its own
        // values, so stereo sides differ.
        var noise = new NoiseSource(3);
        // Bursts start at frame 100 and then every third of the loop, three in all, each 300
        // frames long.
        for (int at = 100; at < frames; at += frames / 3)
            for (int i = 0; i < 300 && at + i < frames; i++)
                for (int c = 0; c < channels; c++) pcm.Samples[(at + i) * channels + c] = noise.NextSigned() * 0.5f;
        return pcm;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ReverbOfALoopIsWhatTheLoopSoundsLikeWhenItRepeats(int channels)
    {
        int frames = Rate * 3;
        var loop = ClickLoop(frames, channels);
        // The truth: the same loop played many times over through the same room, taking a late copy.
        var repeated = new PcmBuffer(frames * 4, channels);
        // By the fourth copy the tails of three earlier ones, nine seconds of sound, have built
        // up, so it stands for the steady state that ProcessLoop must reach within a single loop.
        for (int k = 0; k < 4; k++) repeated.Mix(loop, k * frames);
        new Reverb(0.7f, 0.5f, 0.3f).Process(repeated);

        new Reverb(0.7f, 0.5f, 0.3f).ProcessLoop(loop);

        // Skips three copies and compares the last one; offsets count samples, hence the factor of
        // channels.
        var late = repeated.Samples.AsSpan(3 * frames * channels, frames * channels);
        float worst = 0;
        for (int i = 0; i < late.Length; i++) worst = Math.Max(worst, Math.Abs(late[i] - loop.Samples[i]));
        Assert.True(worst < 1e-3f, $"the looped reverb differs from the repeated one by {worst}");
        // And it did reverberate: the silence after the first click now rings.
        Assert.True(Math.Abs(loop.Samples[2000 * channels]) > 1e-4f);
    }

    [Fact]
    public void EchoRepeatsQuieterAfterItsDelay()
    {
        var pcm = new PcmBuffer(Rate, 1);
        // A single full-scale sample makes the output the echo's own response.
        pcm.Samples[0] = 1f;
        new Echo(0.1, 0.5f, 0.5f, toneHz: 20000).Process(pcm);
        int d = Rate / 10;
        Assert.Equal(1f, pcm.Samples[0]);
        Assert.Equal(0f, pcm.Samples[d - 1]);
        // The tone filter spreads each repeat over several samples, so their sum is compared
        // rather than one peak. The first repeat is near 0.5 and the second near 0.25, half as
        // loud again.
        Assert.InRange(pcm.Samples.AsSpan(d, 20).ToArray().Sum(), 0.4f, 0.52f);
        Assert.InRange(pcm.Samples.AsSpan(2 * d, 40).ToArray().Sum(), 0.15f, 0.27f);
    }
}
