/*
 * Drives MusicPlayer directly, without a device, by asking it for blocks of interleaved stereo
 * samples and checking the numbers. Play and Stop only change what is to be heard; position and
 * fades advance as Render is called, so tests measure time in rendered frames. Ramp tracks reveal
 * the playing position through their sample values, and constant tracks reveal the gain applied to
 * them.
 */
using Baize.Engine.Audio;

namespace Baize.Engine.Tests.Audio;

public class MusicPlayerTests
{
    private const int Rate = PcmBuffer.DefaultSampleRate;

    /// <summary>
    /// Within a track each frame has its own value, rising on the left and falling on the right, so
    /// a sample tells which frame it came from.
    /// </summary>
    private static MusicTrack Ramp(string name, int frames)
    {
        var pcm = new PcmBuffer(frames, 2);
        for (int f = 0; f < frames; f++) { pcm.Samples[2 * f] = f / (float)frames; pcm.Samples[2 * f + 1] = -f / (float)frames; }
        return new MusicTrack(name, pcm);
    }

    private static MusicTrack Constant(string name, float left, float right, int frames = Rate)
    {
        var pcm = new PcmBuffer(frames, 2);
        for (int f = 0; f < frames; f++) { pcm.Samples[2 * f] = left; pcm.Samples[2 * f + 1] = right; }
        return new MusicTrack(name, pcm);
    }

    private static float[] Render(MusicPlayer player, int frames)
    {
        var buffer = new float[frames * 2];
        player.Render(buffer);
        return buffer;
    }

    [Fact]
    public void TrackLoopsEndToStartAcrossRenderCalls()
    {
        var track = Ramp("ramp", 1000);
        var player = new MusicPlayer();
        player.Play(track, 0f);
        var a = Render(player, 700);
        // The second block crosses the loop point 300 frames in. After 1400 frames of a 1000-frame
        // track the position is 1400 - 1000 = 400.
        var b = Render(player, 700);
        var all = a.Concat(b).ToArray();
        for (int f = 0; f < 1400; f++) Assert.Equal(track.Pcm.Samples[2 * (f % 1000)], all[2 * f]);
        Assert.Equal(400, player.CurrentPosition);
    }

    [Fact]
    public void CrossfadeKeepsThePowerAndEndsOnTheNewTrack()
    {
        // Track a is on the left only and b on the right only, both at 1, so each output channel
        // directly shows one track's fade gain.
        var a = Constant("a", 1f, 0f);
        var b = Constant("b", 0f, 1f);
        var player = new MusicPlayer();
        player.Play(a, 0f);
        player.Play(b, 0.1f);
        Assert.Same(b, player.Current);
        int fade = Rate / 10;
        var mix = Render(player, fade + 10);
        // Halfway both are at 1/√2: the summed power stays 1.
        int mid = fade / 2;
        // A linear crossfade would give 0.5 on each side here and a summed power of only 0.5,
        // heard as a dip; √0.5 ≈ 0.707 on each side gives 0.5 + 0.5 = 1.
        Assert.Equal(MathF.Sqrt(0.5f), mix[2 * mid], 2);
        Assert.Equal(MathF.Sqrt(0.5f), mix[2 * mid + 1], 2);
        for (int f = 0; f < fade; f += 97)
            Assert.InRange(mix[2 * f] * mix[2 * f] + mix[2 * f + 1] * mix[2 * f + 1], 0.99f, 1.01f);
        // Past the end of the fade the gains must be exactly 0 and 1, with no remainder of the old
        // track.
        Assert.Equal(0f, mix[2 * (fade + 5)]);
        Assert.Equal(1f, mix[2 * (fade + 5) + 1]);
    }

    [Fact]
    public void PlayingTheSameTrackAgainDoesNotRestartIt()
    {
        var track = Ramp("ramp", 10000);
        var player = new MusicPlayer();
        player.Play(track, 0f);
        Render(player, 300);
        player.Play(track);
        Assert.Equal(300, player.CurrentPosition);
        // Index 600 is the left sample of frame 300, so the sound itself carries on as well as the
        // reported position.
        Assert.Equal(track.Pcm.Samples[600], Render(player, 1)[0]);
    }

    [Fact]
    public void ATrackFadingOutComesBackFromWhereItIs()
    {
        var a = Ramp("a", 100000);
        var b = Constant("b", 0f, 0f);
        var player = new MusicPlayer();
        player.Play(a, 0f);
        Render(player, 500);
        player.Play(b, 1f);
        Render(player, 100);
        // Track a played 500 frames alone and 100 more while fading out, so it resumes at 600; a
        // fresh start would report 0.
        player.Play(a, 1f);
        Assert.Same(a, player.Current);
        Assert.Equal(600, player.CurrentPosition);
    }

    [Fact]
    public void StopFadesToSilenceAndFreesTheTracks()
    {
        var player = new MusicPlayer();
        player.Play(Constant("a", 0.5f, 0.5f), 0f);
        player.Stop(0.05f);
        // Current is cleared as soon as Stop is called, although the track is still heard while it
        // fades.
        Assert.Null(player.Current);
        // Twice the fade length is rendered: the block starts near the full 0.5 and must end in
        // silence.
        var mix = Render(player, Rate / 10);
        Assert.True(mix[0] > 0.49f);
        Assert.Equal(0f, mix[^1]);
        Assert.False(player.IsSounding);

        player.Play(Constant("b", 0.5f, 0.5f), 0f);
        // A zero fade takes effect at once, without waiting for a Render call.
        player.Stop(0f);
        Assert.False(player.IsSounding);
        Assert.All(Render(player, 10), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void QuickChangesSettleOnTheLastTrackAlone()
    {
        var player = new MusicPlayer();
        var tracks = Enumerable.Range(1, 6).Select(i => Constant("t" + i, 0.1f * i, 0f)).ToArray();
        foreach (var t in tracks)
        {
            player.Play(t, 0.5f);
            // 200 frames is far less than the 0.5 s fade, so each change arrives while earlier
            // fades are still running.
            Render(player, 200);
        }
        Assert.Same(tracks[^1], player.Current);
        var settled = Render(player, Rate);
        // A full second outlasts the fade. The last left sample must be the sixth track's 0.1 × 6
        // = 0.6; a track that had not been dropped would add to it.
        Assert.Equal(0.6f, settled[^2], 5);
    }

    [Fact]
    public void MusicAtAnotherRateIsRefused()
    {
        var player = new MusicPlayer();
        // The track is refused rather than resampled or played at the wrong speed, and the message
        // names it.
        var track = new MusicTrack("slow", new PcmBuffer(100, 2, 22050));
        var e = Assert.Throws<ArgumentException>(() => player.Play(track));
        Assert.Contains("slow", e.Message);
    }
}
