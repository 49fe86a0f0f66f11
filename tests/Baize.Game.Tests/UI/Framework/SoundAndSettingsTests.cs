/*
 * Drives the sound player and the settings window inside a ScreenFixture, whose
 * RecordingAudioBackend notes what would be heard, so the checks read stream volumes, loads and
 * plays from the recorder. Music is prepared in the background: a first PlayBGM leaves
 * IsLoadingMusic true, and a test has to call WaitForMusic before it looks at the current track.
 * Effects are recorded by the time PlaySE returns. The settings test runs two fixtures one after
 * the other over a single ProgressSandbox, which carries the volumes from one run to the next.
 */
using Baize.Game.Player;
using Baize.Game.Flow;
using Baize.Game.Progression;
using Baize.Game.Core.Audio;
using Baize.Game.Tests.Data;
using Baize.Game.Tests.Progression;

namespace Baize.Game.Tests.UI.Framework;

public sealed class SoundAndSettingsTests
{
    [Fact]
    public void Settings_volumes_are_stored_heard_at_once_and_kept_for_the_next_run()
    {
        using var save = new ProgressSandbox();
        save.Load();
        // A block rather than a using declaration, so the first screen is gone before the save
        // restarts and the second fixture can only get its volumes from what was stored.
        using (var f = new ScreenFixture(inCurrentGame: true)) // in the save's game
        {
            var backend = new RecordingAudioBackend();
            var audio = f.AddAudio(backend);
            f.Host.Step(1);
            audio.PlayBGM(BGM.bgm_ingame);
            Assert.True(f.WaitForMusic(audio));
            Assert.Equal(1f, backend.StreamVolume);

            f.Settings.Show(false, 0f, null);
            Assert.Equal("100", f.Settings.text_bgm!.Content);
            // 0.257 tells truncation from rounding: it is 25.7 percent, so the label must read 25,
            // where rounding would give 26.
            f.Settings.slider_bgm.Value = 0.257f;
            f.Settings.slider_se.Value = 0.5f;

            // Heard at once: the music stream and every later effect.
            Assert.Equal(0.257f, backend.StreamVolume, 4);
            audio.PlaySE(SE.click_button);
            Assert.Equal(0.5f, backend.Played[^1].volume, 4);
            // Shown truncated, stored in the save.
            Assert.Equal("25", f.Settings.text_bgm.Content);
            Assert.Equal("50", f.Settings.text_se!.Content);
            Assert.Contains("\"VolumeBGM\":0.257", save.Saved(UserDataMgr.UserDataKey));
        }

        // The next run: the sound player and the window start from the stored volumes.
        save.Restart();
        using var next = new ScreenFixture(inCurrentGame: true);
        var again = next.AddAudio(new RecordingAudioBackend());
        next.Host.Step(2);
        Assert.Equal(0.257f, again.VolumeBGM, 4);
        Assert.Equal(0.5f, again.VolumeSE, 4);
        next.Settings.Show(false, 0f, null);
        Assert.Equal(0.257f, next.Settings.slider_bgm.Value, 4);
        Assert.Equal("25", next.Settings.text_bgm!.Content);
    }

    [Fact]
    public void Ball_contact_sounds_within_three_milliseconds_are_skipped_and_no_other_sound_is()
    {
        using var f = new ScreenFixture();
        // The fake clock counts units of 100 ns, so 10,000 make a millisecond and the limit is
        // 30,000. The skipped sound at 29,999 must not restart the wait: if it did, the next one,
        // a single unit later, would be skipped too.
        long now = 1_000_000;
        var backend = new RecordingAudioBackend();
        var audio = f.AddAudio(backend, () => now);

        audio.PlaySE(SE.collide_03);
        now += 29_999;
        audio.PlaySE(SE.collide_05);          // 2.9999 ms later: skipped
        Assert.Single(backend.Played);
        now += 1;
        audio.PlaySE(SE.collide_05);          // 3 ms after the first: plays
        Assert.Equal(2, backend.Played.Count);

        foreach (var se in new[] { SE.hitcusion, SE.hitcusion, SE.inpocket_02, SE.inpocket_02 })
            audio.PlaySE(se);                   // the same instant: never throttled
        Assert.Equal(6, backend.Played.Count);

        // Each sound is made once and reused; "none" and a value with no sound play nothing.
        int made = backend.Loaded.Count;
        audio.PlaySE(SE.hitcusion);
        audio.PlaySE(SE.none);
        // Reading this key back at the end expects an entry holding null, so an unknown sound is
        // remembered as having no clip. Only the hitcusion call adds a play, taking the count from
        // 6 to 7.
        audio.PlaySE((SE)999);
        Assert.Equal(made, backend.Loaded.Count);
        Assert.Equal(7, backend.Played.Count);
        Assert.Null(audio.seClipDict[(SE)999]);
    }

    [Fact]
    public void The_same_music_twice_does_not_restart_and_music_heard_before_comes_from_the_cache()
    {
        using var f = new ScreenFixture();
        var backend = new RecordingAudioBackend();
        var audio = f.AddAudio(backend);
        var player = audio.bgmSource!;

        audio.PlayBGM(BGM.bgm_ingame);
        Assert.Equal(BGM.bgm_ingame, audio.ThisBGM);
        Assert.True(audio.IsLoadingMusic);
        Assert.True(f.WaitForMusic(audio));
        f.Host.Step(3);
        // The track object and its position are kept to tell a continued loop from a restarted
        // one: the same instance could still have been rewound.
        var track = player.Current!;
        long position = player.CurrentPosition;
        Assert.True(position > 0);

        audio.PlayBGM(BGM.bgm_ingame);
        Assert.False(audio.IsLoadingMusic);
        Assert.Same(track, player.Current);
        Assert.True(player.CurrentPosition >= position);

        // Away and back: the loop is not made again.
        audio.PlayBGM(BGM.bgm_lobby);
        Assert.True(f.WaitForMusic(audio));
        audio.PlayBGM(BGM.bgm_ingame);
        Assert.False(audio.IsLoadingMusic);
        Assert.Same(track, player.Current);
        Assert.Equal(2, audio.bgmClipDict.Count);
    }

    [Fact]
    public void Music_asked_for_and_then_replaced_before_it_is_made_does_not_start_late()
    {
        using var f = new ScreenFixture();
        var audio = f.AddAudio(new RecordingAudioBackend());
        audio.PlayBGM(BGM.bgm_video);
        audio.PlayBGM(BGM.none);
        // The wait is still needed after the switch to none, because the replaced clip goes on
        // being made. It ends up in the cache but must not reach the player.
        Assert.True(f.WaitForMusic(audio));
        Assert.Null(audio.bgmSource!.Current);
        Assert.True(audio.bgmClipDict.ContainsKey(BGM.bgm_video));
    }

    [Fact]
    public void A_silent_device_keeps_the_bookkeeping_and_makes_no_sound()
    {
        using var f = new ScreenFixture();
        // With a null backend the requested music is still noted in ThisBGM, but nothing is left
        // loading and the effect is not counted as played.
        var audio = f.AddAudio(null);
        audio.PlayBGM(BGM.bgm_lobby);
        audio.PlaySE(SE.click_button);
        Assert.Equal(BGM.bgm_lobby, audio.ThisBGM);
        Assert.False(audio.IsLoadingMusic);
        Assert.Equal(0, audio.PlayedSE);
    }
}
