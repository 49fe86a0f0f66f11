/*
 * Pins down the sample arithmetic of PcmBuffer: mixing, panning, levelling, limiting and
 * conversion to 16 bits. Tests use buffers of a few samples so that expected values can be worked
 * out by hand. Normalize and SoftLimit return a buffer, which lets a test chain them onto the
 * constructor.
 */
using Baize.Engine.Audio;

namespace Baize.Engine.Tests.Audio;

public class PcmBufferTests
{
    [Fact]
    public void MixPansMonoIntoStereoAndWrapsPastTheEnd()
    {
        var loop = new PcmBuffer(10, 2);
        var note = new PcmBuffer(new[] { 1f, 0.5f, 0.25f, 0.125f }, 1);
        loop.Mix(note, 8, gain: 0.5f, pan: 1f, wrap: true);
        // Frames 8, 9, then 0, 1; hard right leaves the left channel silent.
        Assert.Equal(new[] { 0f, 0.125f, 0f, 0.0625f }, loop.Samples[..4]);
        Assert.Equal(new[] { 0f, 0.5f, 0f, 0.25f }, loop.Samples[16..]);

        var cut = new PcmBuffer(10, 1);
        // Without wrap, whatever falls outside the buffer is dropped: at 8 only the first two
        // samples fit, and at -3 only the fourth one lands, on frame 0.
        cut.Mix(note, 8);
        cut.Mix(note, -3);
        Assert.Equal(new[] { 0.125f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 1f, 0.5f }, cut.Samples);
    }

    /// <summary>
    /// The side panned towards stays at 1 and the other drops to 1 - |pan|, so 0.5 gives 0.5 and 1.
    /// Pans beyond ±1 are clamped, and NaN counts as centre.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(-3f, 1f, 0f)]
    [InlineData(float.NaN, 1f, 1f)]
    public void PanNeverBoostsAndKeepsTheCentreWhole(float pan, float left, float right)
    {
        PcmBuffer.PanGains(pan, out float l, out float r);
        Assert.Equal((left, right), (l, r));
    }

    [Fact]
    public void NormalizeSetsThePeakAndSixteenBitsClamp()
    {
        var pcm = new PcmBuffer(new[] { 0.1f, -0.4f, 0.2f, 0f }, 2);
        // The peak goes by absolute value, here 0.4, so everything is doubled and -0.4 keeps its
        // sign.
        pcm.Normalize(0.8f);
        Assert.Equal(0.8f, pcm.Peak(), 6);
        Assert.Equal(-0.8f, pcm.Samples[1], 6);
        Assert.Equal(new short[] { 32767, -32768, 0, 16384 },
            new PcmBuffer(new[] { 1.5f, -2f, float.NaN, 0.5f }, 1).ToPcm16());
        // A silent buffer has a peak of 0; dividing by it would fill the buffer with NaN.
        var silent = new PcmBuffer(4, 1).Normalize(1f);
        Assert.All(silent.Samples, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void BadShapesAreRefusedWithTheReason()
    {
        Assert.Contains("mono", Assert.Throws<ArgumentOutOfRangeException>(() => new PcmBuffer(10, 3)).Message);
        Assert.Contains("whole frames", Assert.Throws<ArgumentException>(() => new PcmBuffer(new float[3], 2)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => PcmBuffer.Seconds(-1));
        // Mixing does not resample, so buffers with different rates are refused.
        Assert.Throws<ArgumentException>(() => new PcmBuffer(10, 1).Mix(new PcmBuffer(5, 1, 22050)));
    }

    [Fact]
    public void SoftLimitStaysBelowOneAndLeavesQuietSamples()
    {
        // 0.5 is under the 0.8 threshold and must come out exactly unchanged; larger values are
        // bent towards ±1 and keep their sign.
        var pcm = new PcmBuffer(new[] { 0.5f, 0.9f, 3f, -50f }, 1).SoftLimit(0.8f);
        Assert.Equal(0.5f, pcm.Samples[0]);
        Assert.InRange(pcm.Samples[1], 0.8f, 0.9f);
        Assert.InRange(pcm.Samples[2], 0.99f, 1f);
        Assert.InRange(pcm.Samples[3], -1f, -0.99f);
    }
}
