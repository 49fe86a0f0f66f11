/*
 * Writes a generated triangle wave to disk and reads it back, then feeds the reader damaged bytes
 * and checks the wording of the refusal. The file tests share one temporary directory, created
 * with the test object and removed with its contents in Dispose.
 */
using Baize.Engine.Audio;

namespace Baize.Engine.Tests.Audio;

public sealed class WavFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("baize-wav-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static PcmBuffer Sample(int channels)
    {
        var pcm = new PcmBuffer(500, channels);
        var osc = new Oscillator(Waveform.Triangle);
        // One oscillator fills the whole array, so consecutive samples differ and a reader that
        // shifted or swapped them would exceed the tolerance.
        for (int i = 0; i < pcm.Samples.Length; i++) pcm.Samples[i] = 0.9f * osc.Next(300, pcm.SampleRate);
        return pcm;
    }

    [Theory]
    [InlineData(1, WavEncoding.Pcm16, 1f / 32767)]
    [InlineData(2, WavEncoding.Pcm16, 1f / 32767)]
    [InlineData(2, WavEncoding.Float32, 0f)]
    public void WrittenFilesReadBackTheSameSound(int channels, WavEncoding encoding, float tolerance)
    {
        var pcm = Sample(channels);
        var path = Path.Combine(_dir, "s.wav");
        WavFile.Write(path, pcm, encoding);
        // 1000 samples make 44 + 2000 = 2044 bytes as Pcm16 and 58 + 4000 = 4058 as Float32.
        Assert.Equal(encoding == WavEncoding.Pcm16 ? 44 + pcm.Samples.Length * 2 : 58 + pcm.Samples.Length * 4, new FileInfo(path).Length);
        Assert.False(File.Exists(path + ".tmp"));
        var back = WavFile.Read(path);
        Assert.Equal((pcm.Channels, pcm.SampleRate, pcm.FrameCount), (back.Channels, back.SampleRate, back.FrameCount));
        for (int i = 0; i < pcm.Samples.Length; i++) Assert.InRange(back.Samples[i] - pcm.Samples[i], -tolerance, tolerance);
    }

    [Fact]
    public void DamagedFilesAreRefusedNamingTheFile()
    {
        var path = Path.Combine(_dir, "broken.wav");
        File.WriteAllBytes(path, "not a sound"u8.ToArray());
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(path));
        Assert.Contains("broken.wav", e.Message);
        Assert.Contains("RIFF", e.Message);

        var good = WavFile.ToBytes(Sample(1));
        // Thirty bytes end inside the format chunk, whose body runs from byte 20 to 36.
        var truncated = good[..30];
        Assert.Contains("past the end", Assert.Throws<InvalidDataException>(() => WavFile.FromBytes(truncated, "cut.wav")).Message);
        var eightBit = (byte[])good.Clone();
        // Byte 34 is the low byte of the bits-per-sample field.
        eightBit[34] = 8;
        Assert.Contains("8 bits", Assert.Throws<InvalidDataException>(() => WavFile.FromBytes(eightBit, "old.wav")).Message);
    }
}
