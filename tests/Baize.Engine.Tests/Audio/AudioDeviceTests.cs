/*
 * Checks how AudioDevice turns calls on clips, music and volumes into backend calls, without
 * opening real sound hardware. Some tests use a silent or headless device and expect play requests
 * to be refused quietly; the others inject a FakeAudioBackend and read back what reached it. The
 * usual path is: build PCM, create a clip or start music, change the fake's state (a sound ended,
 * the stream has room), call the device again, then compare the recorded values. The stream is
 * refilled only when Update or FrameStep runs, so tests must give the fake room first and then
 * call one of them.
 */
using Baize.Engine;
using Baize.Engine.Audio;
using Baize.Engine.Hosting;
using Baize.Engine.Storage;

namespace Baize.Engine.Tests.Audio;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. That matters here because some tests
/// enter an EngineContext and one reads Log.Recent, which tests running at the same time could
/// disturb.
/// </summary>
[Collection(Baize.Engine.Tests.Storage.StaticStateCollection.Name)]
public class AudioDeviceTests
{
    private static PcmBuffer Beep(double seconds = 0.1) => PcmBuffer.Seconds(seconds);

    /// <summary>
    /// Samples are interleaved, so frame f has its left value at 2f and its right value at 2f + 1.
    /// Separate constants per side let a test tell which channel a sample came from.
    /// </summary>
    private static MusicTrack Constant(string name, float left, float right, double seconds = 1)
    {
        var pcm = PcmBuffer.Seconds(seconds, 2);
        for (int f = 0; f < pcm.FrameCount; f++) { pcm.Samples[2 * f] = left; pcm.Samples[2 * f + 1] = right; }
        return new MusicTrack(name, pcm);
    }

    [Fact]
    public void SilentDeviceAcceptsEverythingAndPlaysNothing()
    {
        using var device = AudioDevice.Silent();
        Assert.False(device.IsAudible);
        var clip = device.CreateClip("beep", Beep());
        Assert.False(clip.IsLoaded);
        // Play reports false rather than throwing, so game code can run unchanged on a machine
        // without sound.
        Assert.False(clip.Play(1f, 2f, -1f));
        clip.Stop();
        device.PlayMusic(Constant("m", 0.1f, 0.1f));
        device.Update();
        device.FrameStep(1 / 60f);
        device.StopMusic(0f);
        // Volumes are stored even though nothing sounds, so a settings screen still reads back
        // what it set.
        device.MusicVolume = 0.3f;
        device.EffectsVolume = 0.7f;
        Assert.Equal(0.3f, device.MusicVolume);
        Assert.Equal(0.7f, device.EffectsVolume);
        clip.Dispose();
        // The using declaration disposes the device again at the end of the test, so Dispose has
        // to tolerate a second call. The clip has been disposed too, and playing it must still
        // return false instead of throwing.
        device.Dispose();
        Assert.False(clip.Play());
    }

    [Fact]
    public void HeadlessHostGetsASilentDevice()
    {
        using var context = new EngineContext("test").Enter();
        using var device = AudioDevice.ForHost(new HeadlessHost());
        Assert.False(device.IsAudible);
        Assert.Contains("headless", device.Status);
    }

    /// <summary>
    /// Out-of-range values go to the nearest end of 0 to 1, and infinity counts as too large. NaN
    /// needs its own case because comparisons with it are false, so a plain min/max test could let
    /// it through; it must become 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void VolumesAreClampedAndReachTheDeviceAtOnce(float set, float expected)
    {
        var backend = new FakeAudioBackend();
        using var device = new AudioDevice(backend, "test");
        var clip = device.CreateClip("beep", Beep());
        Assert.True(clip.Play(0.5f));
        device.PlayMusic(Constant("m", 0.1f, 0.1f));

        // The volumes change only after the clip and the music have started, so the backend can
        // show the new values only if the setters push them on. With 0.25 the clip goes to 0.5 ×
        // 0.25 = 0.125, while the stream gets 0.25 itself.
        device.EffectsVolume = set;
        device.MusicVolume = set;

        Assert.Equal(expected, device.EffectsVolume);
        Assert.Equal(expected, device.MusicVolume);
        // The sound already playing is re-levelled: its own volume times the new effects volume.
        Assert.Equal(0.5f * expected, backend.Sounds[0].Volume, 5);
        Assert.Equal(expected, backend.StreamVolume);
    }

    [Fact]
    public void PlayPassesVolumePitchAndPanClamped()
    {
        var backend = new FakeAudioBackend();
        using var device = new AudioDevice(backend, "test") { EffectsVolume = 0.5f };
        // A single voice makes both plays land on Sounds[0], so the same record shows the second
        // call's values.
        var clip = device.CreateClip("beep", Beep(), voices: 1);

        Assert.True(clip.Play(0.8f, 1.5f, -0.25f));
        var s = backend.Sounds[0];
        Assert.Equal(0.4f, s.Volume, 5);
        Assert.Equal(1.5f, s.Pitch);
        Assert.Equal(-0.25f, s.Pan);

        // The volume of 3 is clamped to 1 before the effects volume is applied: 1 × 0.5 = 0.5,
        // whereas clamping the product 1.5 would give 1. Pitch 0 is raised to the floor of 0.05,
        // and a NaN pan falls back to the centre.
        Assert.True(clip.Play(3f, 0f, float.NaN));
        Assert.Equal(0.5f, s.Volume, 5);
        Assert.Equal(0.05f, s.Pitch);
        Assert.Equal(0f, s.Pan);
    }

    [Fact]
    public void BusyVoicesAreTakenOverOldestFirst()
    {
        var backend = new FakeAudioBackend();
        using var device = new AudioDevice(backend, "test");
        var clip = device.CreateClip("click", Beep(), voices: 3);
        Assert.Equal(3, backend.Sounds.Count);
        // One clip with three voices is one loaded sound plus two aliases of it, in that order in
        // the fake's list.
        Assert.True(backend.Sounds[1].Alias && backend.Sounds[2].Alias);

        for (int i = 0; i < 3; i++) clip.Play();
        Assert.All(backend.Sounds, s => Assert.Equal(1, s.Plays));

        // All three sound: the fourth play restarts the first voice.
        clip.Play();
        Assert.Equal(new[] { 2, 1, 1 }, backend.Sounds.Select(s => s.Plays));

        // A voice that finished is used before any busy one.
        backend.Sounds[2].Playing = false;
        // Voice 0 was restarted last, so voice 1 is now the oldest busy one. The play going to
        // voice 2 shows that an idle voice wins over the age order.
        clip.Play();
        Assert.Equal(new[] { 2, 1, 2 }, backend.Sounds.Select(s => s.Plays));

        clip.Dispose();
        // Disposing the clip must release the aliases as well as the sound they were made from.
        Assert.All(backend.Sounds, s => Assert.True(s.Unloaded));
    }

    [Fact]
    public void ASoundTheBackendRefusesIsSilentAndLogged()
    {
        using var context = new EngineContext("test").Enter();
        // LoadSound returns -1 here, which the clip must take as "not loaded"; the log line has to
        // name the clip so that the broken sound can be found.
        var backend = new FakeAudioBackend { FailLoads = true };
        using var device = new AudioDevice(backend, "test");
        var clip = device.CreateClip("broken", Beep());
        Assert.False(clip.IsLoaded);
        Assert.False(clip.Play());
        Assert.Contains(Log.Recent, l => l.Contains("\"broken\"") && l.Contains("could not be loaded"));
    }

    [Fact]
    public void MusicStreamIsFilledBeforeItStartsAndRefilledWhenItHasRoom()
    {
        var backend = new FakeAudioBackend();
        using var device = new AudioDevice(backend, "test") { MusicVolume = 0.6f };
        device.PlayMusic(Constant("m", 0.25f, -0.25f), fadeSeconds: 0f);

        Assert.Equal((AudioDevice.SampleRate, 2, AudioDevice.StreamBufferFrames), (backend.StreamRate, backend.StreamChannels, backend.StreamFrames));
        Assert.Equal(0.6f, backend.StreamVolume);
        Assert.True(backend.StreamPlaying);
        // The fake starts with room for two buffers and each feed uses one up, so PlayMusic fills
        // the stream until it takes no more.
        Assert.Equal(2, backend.Fed.Count);
        Assert.All(backend.Fed, b => Assert.Equal(AudioDevice.StreamBufferFrames * 2, b.Length));
        // The first sample of a buffer is a left one and the last is a right one, so these two
        // checks catch swapped channels.
        Assert.Equal(0.25f, backend.Fed[0][0]);
        Assert.Equal(-0.25f, backend.Fed[1][^1]);

        // The stream is full, so Update must feed nothing; once there is room for one buffer,
        // FrameStep feeds exactly one.
        device.Update();
        Assert.Equal(2, backend.Fed.Count);
        backend.StreamRoom = 1;
        device.FrameStep(1 / 60f);
        Assert.Equal(3, backend.Fed.Count);

        device.Dispose();
        Assert.True(backend.StreamClosed && backend.Disposed);
        Assert.False(device.IsAudible);
    }

    [Fact]
    public void PlayingAndFeedingMusicAllocateNothing()
    {
        var backend = new FakeAudioBackend();
        using var device = new AudioDevice(backend, "test");
        var clip = device.CreateClip("click", Beep(), voices: 4);
        device.PlayMusic(Constant("a", 0.1f, 0.1f), 0f);
        // The fake keeps copies of its first four buffers only: fill them so that it stops copying.
        for (int i = 0; i < 4; i++) backend.Fed.Add(Array.Empty<float>());
        // Both tracks are built before measuring, since creating their sample arrays allocates.
        var other = Constant("b", 0.2f, 0.2f);

        // One frame of a busy game: a clip is played, one music buffer is fed and both volumes are
        // set. The effects volume alternates between 0.5 and 0.6 so that its setter sees a real
        // change each time.
        void Frame(int i)
        {
            clip.Play(0.5f, 1f + i * 0.01f, 0f);
            backend.StreamRoom = 1;
            device.Update();
            device.EffectsVolume = 0.5f + (i % 2) * 0.1f;
            device.MusicVolume = 0.8f;
        }

        var first = Constant("a2", 0.1f, 0.1f);
        Frame(0);
        // A real per-frame allocation shows in every pass; the runtime's own first-call work (tiering
        // a method up mid-loop) shows in one pass at most, so a pass that allocates nothing settles it.
        long allocated = -1;
        for (int pass = 0; pass < 3 && allocated != 0; pass++)
        {
            // Switching tracks happens before the counter is read, so only the frames that follow
            // are measured. Alternating the two tracks makes each pass begin with a crossfade
            // instead of asking for the track already playing.
            device.Music.Play(pass % 2 == 0 ? other : first, 0.5f);
            // The counter covers this thread only, so it sees work done inside the calls made
            // here.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 1; i < 200; i++) Frame(i);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        // Guards against an empty success: zero allocation means nothing if no music was fed. One
        // pass already gives 2 buffers at the start, 1 from Frame(0) and 199 from the loop, 202 in
        // all.
        Assert.True(backend.FedCount > 200);
    }
}
