/*
 * Checks the game's generated sounds by measuring their samples: length, peak, loudness order,
 * brightness, loop joins and decay. SoundLibraryTests reads one library, made by the fixture and
 * shared by its tests, so they must only read from it. The worker-thread test and
 * SoundDeterminismTests build libraries of their own, because they depend on the seed or on how a
 * sound comes to be made. The limits are measured properties, not stored samples, so a sound may
 * be retuned within them.
 */
using Baize.Engine.Audio;
using Baize.Game.Core.Audio;

namespace Baize.Game.Tests.Sounds;

/// <summary>One library for the class: making the whole set once is enough to look at every sound.</summary>
public sealed class SoundLibraryFixture
{
    public SoundLibrary Library { get; } = new(SoundLibrary.DefaultSeed);
}

public class SoundLibraryTests : IClassFixture<SoundLibraryFixture>
{
    /// <summary>
    /// xUnit makes a new test class instance for each test but one fixture for the class, so this
    /// reference points to the same library in all of them.
    /// </summary>
    private readonly SoundLibrary _library;

    public SoundLibraryTests(SoundLibraryFixture fixture) => _library = fixture.Library;

    [Fact]
    public void EnumerationsHaveExactlyTheNamedMembersAndValues()
    {
        var expected = new List<(string, int)>
        {
            ("none", 0), ("click_button", 1), ("startGame", 2), ("hitcusion", 3), ("win", 4), ("win_allCombo", 5), ("sfx_coins", 6),
        };
        // The families follow one another without gaps: combo ends at 12, collide runs from 13 to
        // 20, hit from 21 to 28, inpocket from 29 to 35. A member added, renamed or renumbered
        // fails the comparison.
        for (int i = 1; i <= 6; i++) expected.Add(($"combo_{i}", 6 + i));
        for (int i = 1; i <= 8; i++) expected.Add(($"collide_0{i}", 12 + i));
        for (int i = 1; i <= 8; i++) expected.Add(($"hit_0{i}", 20 + i));
        for (int i = 1; i <= 7; i++) expected.Add(($"inpocket_0{i}", 28 + i));
        expected.Add(("miss", 36));
        Assert.Equal(expected, Enum.GetValues<SE>().Select(v => (v.ToString(), (int)v)));
        Assert.Equal(new[] { ("none", 0), ("bgm_lobby", 1), ("bgm_ingame", 2), ("bgm_video", 3) },
            Enum.GetValues<BGM>().Select(v => (v.ToString(), (int)v)));
    }

    /// <summary>How long each family of sounds may last, in seconds.</summary>
    private static (double Min, double Max) LengthOf(SE se) => se.ToString() switch
    {
        var n when n.StartsWith("collide_") => (0.05, 0.2),
        var n when n.StartsWith("hit_") => (0.1, 0.4),
        var n when n.StartsWith("inpocket_") => (0.7, 1.6),
        var n when n.StartsWith("combo_") => (0.3, 1.0),
        "click_button" => (0.03, 0.15),
        "hitcusion" => (0.2, 0.6),
        "sfx_coins" => (0.5, 1.5),
        "startGame" => (0.5, 1.5),
        "win" or "win_allCombo" => (1.2, 4.0),
        "miss" => (0.5, 1.5),
        _ => throw new InvalidOperationException($"no length given for {se}"),
    };

    [Fact]
    public void EveryEffectHasASoundOfItsLengthThatNeverClipsOrClicks()
    {
        foreach (var se in SoundLibrary.Effects)
        {
            var pcm = _library.Get(se);
            Assert.NotNull(pcm);
            // An effect with no length in the table throws here, so a new one needs its range
            // added to LengthOf.
            var (min, max) = LengthOf(se);
            Assert.True(pcm!.Duration >= min && pcm.Duration <= max, $"{se} lasts {pcm.Duration:F3} s");
            Assert.Equal(PcmBuffer.DefaultSampleRate, pcm.SampleRate);
            float peak = pcm.Peak();
            Assert.True(peak <= 1f && peak > 0.1f, $"{se} peaks at {peak}");
            Assert.All(pcm.Samples, v => Assert.True(float.IsFinite(v)));
            // Starts from silence and ends in it: no click when it starts or is cut.
            Assert.True(Math.Abs(pcm.Samples[0]) < 0.01f, $"{se} starts at {pcm.Samples[0]}");
            Assert.True(Math.Abs(pcm.Samples[^1]) < 0.001f, $"{se} ends at {pcm.Samples[^1]}");
        }
        Assert.Null(_library.Get(SE.none));
        // A number outside the enumeration gives null, just as none does, and no exception.
        Assert.Null(_library.Get((SE)99));
    }

    [Fact]
    public void EveryMusicLoopIsLongStereoAndJoinsWithoutAClick()
    {
        foreach (var bgm in SoundLibrary.Music)
        {
            var pcm = _library.Get(bgm)!;
            Assert.InRange(pcm.Duration, 20, 40);
            Assert.Equal(2, pcm.Channels);
            Assert.InRange(pcm.Peak(), 0.3f, 1f);
            for (int c = 0; c < 2; c++)
            {
                var s = pcm.Samples;
                int n = pcm.FrameCount;
                float largestStep = 0;
                // Stereo samples are interleaved: frame f of channel c stands at 2 * f + c, so
                // frame 3 of channel 1 is sample 7. The largest step between neighbouring frames
                // is the yardstick for the jump from the last frame back to the first.
                for (int f = 1; f < n; f++) largestStep = Math.Max(largestStep, Math.Abs(s[2 * f + c] - s[2 * (f - 1) + c]));
                float join = Math.Abs(s[c] - s[2 * (n - 1) + c]);
                Assert.True(join <= largestStep * 0.5f, $"{bgm} channel {c} jumps {join} at the loop point (largest step inside {largestStep})");
            }
        }
        Assert.Null(_library.Get(BGM.none));
    }

    [Fact]
    public void StrongerContactsSoundLouder()
    {
        float Peak(SE se) => _library.Get(se)!.Peak();
        // Collide sounds run from loudest to softest, the opposite of the hit and inpocket
        // families below. The casts step through neighbours, which works because the values in a
        // family are consecutive.
        for (int i = (int)SE.collide_01; i < (int)SE.collide_08; i++) Assert.True(Peak((SE)i) > Peak((SE)(i + 1)), $"{(SE)i} is not louder than {(SE)(i + 1)}");
        for (int i = (int)SE.hit_01; i < (int)SE.hit_08; i++) Assert.True(Peak((SE)i) < Peak((SE)(i + 1)), $"{(SE)i} is not softer than {(SE)(i + 1)}");
        for (int i = (int)SE.inpocket_01; i < (int)SE.inpocket_07; i++) Assert.True(Peak((SE)i) < Peak((SE)(i + 1)), $"{(SE)i} is not softer than {(SE)(i + 1)}");
    }

    /// <summary>Zero crossings a second: a rough measure of where a sound's energy sits.</summary>
    private static double Brightness(PcmBuffer pcm, double seconds)
    {
        int n = Math.Min(pcm.FrameCount, (int)(seconds * pcm.SampleRate));
        int crossings = 0;
        // Looks at the first channel only and counts each change between negative and not
        // negative; an exact zero goes with the positive side.
        for (int f = 1; f < n; f++)
            if ((pcm.Samples[(f - 1) * pcm.Channels] < 0) != (pcm.Samples[f * pcm.Channels] < 0)) crossings++;
        // A full wave crosses zero twice, hence the halving: 150 crossings in 0.03 s give 2500 a
        // second. Dividing by the frames really read keeps the rate right for a sound shorter than
        // the window.
        return crossings / 2.0 / (n / (double)pcm.SampleRate);
    }

    [Fact]
    public void BallClickIsBrightCueTockIsDullerCushionIsLow()
    {
        double click = Brightness(_library.Get(SE.collide_01)!, 0.03);
        double cue = Brightness(_library.Get(SE.hit_05)!, 0.05);
        double cushion = Brightness(_library.Get(SE.hitcusion)!, 0.2);
        Assert.InRange(click, 1500, 5000);
        Assert.InRange(cue, 300, 1200);
        Assert.InRange(cushion, 40, 250);

        // A click is gone almost at once: after 40 ms it is 30 dB down from its peak.
        var c = _library.Get(SE.collide_01)!;
        // The frame number serves directly as a sample index, which holds for one channel. A fall
        // of 30 dB is a factor of 10^(-30/20), about 0.032, the share of the peak allowed below.
        float tail = c.Samples.AsSpan(PcmBuffer.FramesFor(0.04)).ToArray().Max(Math.Abs);
        Assert.True(tail < c.Peak() * 0.032f, $"the click still rings at {tail} after 40 ms");
    }

    [Fact]
    public void PocketDropRattlesThenRolls()
    {
        var pcm = _library.Get(SE.inpocket_04)!;
        // Cuts out a stretch and measures it as a mono buffer. The last stretch ends at 1.3 s, so
        // a sound shorter than that would throw here, though LengthOf allows 0.7 s.
        float Rms(double from, double to) =>
            new PcmBuffer(pcm.Samples[PcmBuffer.FramesFor(from)..PcmBuffer.FramesFor(to)], 1).Rms();
        // The rattle first, then the roll keeps sounding through the middle, then it dies out.
        Assert.True(Rms(0, 0.15) > Rms(0.3, 0.6));
        Assert.True(Rms(0.3, 0.6) > 0.005f, "no roll after the rattle");
        Assert.True(Rms(1.1, 1.3) < Rms(0.3, 0.6) * 0.3f);
    }

    [Fact]
    public void SoundsAreFoundByTheirResourcePathsOnly()
    {
        Assert.Equal("Audio/SE/hitcusion", SoundLibrary.ResourcePath(SE.hitcusion));
        Assert.Equal("Audio/BGM/bgm_video", SoundLibrary.ResourcePath(BGM.bgm_video));
        Assert.Same(_library.Get(SE.collide_03), _library.Find("Audio/SE/collide_03"));
        Assert.Same(_library.Get(BGM.bgm_lobby), _library.Find("Audio/BGM/bgm_lobby"));
        // Among these, 13 is the value of collide_01, which plain enum parsing would accept as a
        // name. Others have the wrong case, the wrong folder, no name or no root.
        foreach (var bad in new[] { "Audio/SE/none", "Audio/SE/13", "Audio/SE/Collide_03", "Audio/BGM/hitcusion", "Audio/SE/", "SE/win", "Audio/SE/../BGM/bgm_lobby", "" })
            Assert.Null(_library.Find(bad));
    }

    [Fact]
    public async Task MusicCanBeMadeOnAWorkerThread()
    {
        var library = new SoundLibrary(5);
        var made = await library.GetAsync(BGM.bgm_ingame);
        // Get hands back the very buffer the asynchronous call made, so the music is not made a
        // second time.
        Assert.Same(library.Get(BGM.bgm_ingame), made);
        Assert.Null(await library.GetAsync(BGM.none));
    }
}

public class SoundDeterminismTests
{
    [Fact]
    public void TheSameSeedGivesTheSameSamplesAndAnotherSeedOthers()
    {
        var a = new SoundLibrary(11);
        var b = new SoundLibrary(11);
        // One library makes everything ahead while the other makes sounds as they are asked for,
        // so equal samples also show that the order of making does not matter.
        b.Prewarm(withMusic: true);
        foreach (var se in SoundLibrary.Effects) Assert.Equal(a.Get(se)!.Samples, b.Get(se)!.Samples);
        foreach (var bgm in SoundLibrary.Music) Assert.Equal(a.Get(bgm)!.Samples, b.Get(bgm)!.Samples);

        var other = new SoundLibrary(12);
        // Sounds with noise or random detuning in them change with the seed.
        foreach (var se in new[] { SE.collide_01, SE.hit_03, SE.inpocket_05, SE.sfx_coins })
            Assert.NotEqual(a.Get(se)!.Samples, other.Get(se)!.Samples);
        Assert.NotEqual(a.Get(BGM.bgm_lobby)!.Samples, other.Get(BGM.bgm_lobby)!.Samples);
    }
}
