using System.Runtime.InteropServices;
using Baize.Engine.Audio;
using Xunit.Abstractions;

namespace Baize.Engine.Tests.Audio;

/// <summary>
/// Plays through raylib into an ALSA file sink (a default device that writes what it is given to a
/// file) and reads the file back: proof that sounds and music really reach a device, and that a
/// pan to the right comes out on the right. Runs only on Linux with libasound2; otherwise it says
/// why and passes without doing anything. The sink plays faster than real time, so the waits are short.
/// </summary>
public sealed class AlsaFileSinkTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Directory.CreateTempSubdirectory("baize-alsa-").FullName;

    public AlsaFileSinkTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(string name);

    [DllImport("libc", EntryPoint = "getenv")]
    private static extern IntPtr GetEnv(string name);

    private static string? NativeEnv(string name) => Marshal.PtrToStringUTF8(GetEnv(name));

    private static void RestoreEnv(string name, string? value)
    {
        if (value == null) UnsetEnv(name);
        else SetEnv(name, value, 1);
    }

    [Fact]
    public void SoundAndMusicReachTheDeviceAndPanGoesTheRightWay()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa))
        {
            _output.WriteLine("skipped: needs Linux with libasound2");
            return;
        }
        NativeLibrary.Free(alsa);

        var sink = Path.Combine(_dir, "out.raw");
        File.WriteAllText(Path.Combine(_dir, ".asoundrc"),
            $"pcm.!default {{ type file slave.pcm \"null\" file \"{sink}\" format \"raw\" }}\n");
        // ALSA reads the native environment; .NET's own copy of it is left alone.
        string? home = NativeEnv("HOME"), pulse = NativeEnv("PULSE_SERVER");
        SetEnv("HOME", _dir, 1);
        // A sound server would be chosen before ALSA: point it nowhere so ALSA gets the sound.
        SetEnv("PULSE_SERVER", "unix:" + Path.Combine(_dir, "no-server"), 1);
        try
        {
            using (var device = AudioDevice.Open())
            {
                if (!device.IsAudible)
                {
                    _output.WriteLine($"skipped: {device.Status}");
                    return;
                }
                // raylib has one device per process: a second one stays silent instead of reopening it.
                using (var second = AudioDevice.Open()) Assert.False(second.IsAudible);

                var tone = PcmBuffer.Seconds(0.2);
                var osc = new Oscillator(Waveform.Sine);
                for (int i = 0; i < tone.FrameCount; i++) tone.Samples[i] = 0.5f * osc.Next(1000, tone.SampleRate);
                var clip = device.CreateClip("tone", tone);
                Assert.True(clip.IsLoaded);
                Assert.True(clip.Play(1f, 1f, pan: 1f));
                // The device's own thread mixes and writes; on a busy machine it may take a while.
                WaitFor(() => Scan(sink).Item1 > 0.2f);
                clip.Stop();

                var music = PcmBuffer.Seconds(0.5);
                var osc2 = new Oscillator(Waveform.Sine);
                for (int i = 0; i < music.FrameCount; i++) music.Samples[i] = 0.3f * osc2.Next(220, music.SampleRate);
                device.PlayMusic(new MusicTrack("hum", music), fadeSeconds: 0f);
                for (int i = 0; i < 3; i++) { Thread.Sleep(20); device.Update(); }
                WaitFor(() => { device.Update(); return Scan(sink).Item3 > 0.05f; });
            }

            Assert.True(File.Exists(sink), "the device wrote nothing");
            var (toneRight, toneLeftWhileRight, leftEver) = Scan(sink);
            _output.WriteLine($"right peak {toneRight}, left during it {toneLeftWhileRight}, left ever {leftEver}");
            Assert.True(toneRight > 0.2f, "the sound panned right never came out on the right");
            Assert.True(toneLeftWhileRight < 0.01f, "a sound panned right came out on the left");
            Assert.True(leftEver > 0.05f, "the music (centred) never came out");
        }
        finally
        {
            RestoreEnv("HOME", home);
            RestoreEnv("PULSE_SERVER", pulse);
        }
    }

    /// <summary>Polls every 20 ms until the condition holds or 3 s have passed (the asserts then tell).</summary>
    private static void WaitFor(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(3);
        while (DateTime.UtcNow < until)
        {
            Thread.Sleep(20);
            try { if (condition()) return; }
            catch (IOException) { }
        }
    }

    /// <summary>Reads the raw stereo float file: right peak while left is silent, left then, left overall.</summary>
    private static (float, float, float) Scan(string path)
    {
        float right = 0, leftWhileRight = 0, left = 0;
        using var stream = File.OpenRead(path);
        var buffer = new byte[1 << 20];
        int read;
        bool toneDone = false;
        while ((read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false)) > 0)
        {
            var frames = MemoryMarshal.Cast<byte, float>(buffer.AsSpan(0, read - read % 8));
            for (int i = 0; i + 1 < frames.Length; i += 2)
            {
                float l = Math.Abs(frames[i]), r = Math.Abs(frames[i + 1]);
                left = Math.Max(left, l);
                if (!toneDone && r > 0.1f) { right = Math.Max(right, r); leftWhileRight = Math.Max(leftWhileRight, l); }
                if (right > 0.2f && l > 0.001f) toneDone = true;
            }
        }
        return (right, leftWhileRight, left);
    }
}
