/*
 * Drives UserDataMgr through refused writes and faulty records, and the save banner through
 * refused writes. Each test starts with a ProgressSandbox and loads it before making changes;
 * faulty records go in before that load, so that loading meets them. Writes fail in two ways:
 * triggers added over a second connection make SQLite itself refuse, while
 * RecordingStore.FailWrites throws before the database is reached. Results are read from the
 * stored text, the records in memory and the timeline.
 */
using Baize.Game.Player;
using Baize.Engine.Storage;
using Baize.Game.Tests.Data;
using Microsoft.Data.Sqlite;

namespace Baize.Game.Tests.Progression;

/// <summary>Changes saved together, failed saves kept and retried, records that are not a player's, values out of range.</summary>
public class SaveSafetyTests
{
    /// <summary>
    /// RecordingStore adds this line before it passes the write on, so a write that SQLite then
    /// refuses still leaves it. Tests that use a trigger compare the stored text instead.
    /// </summary>
    private const string Save = "save PlayerData_1.0";

    [Fact]
    public void ChangesMadeTogetherAreWrittenOnceAndAnExceptionInsidePutsEverythingBack()
    {
        using var box = new ProgressSandbox();
        box.Load();
        var before = box.Saved("PlayerData_1.0");

        UserDataMgr.Together(() =>
        {
            UserDataMgr.SetNormalStageProgress(2);
            UserDataMgr.AddGold(300);
            UserDataMgr.AddCup(2);
            Assert.True(UserDataMgr.AddCue(4));
            Assert.Equal(before, box.Saved("PlayerData_1.0")); // nothing written before the end
        });
        Assert.Equal(1, box.Timeline.Count(l => l == Save));
        var after = box.Saved("PlayerData_1.0")!;
        foreach (var part in new[] { "\"NormalStageProgress\":2,", "\"Gold\":300,", "\"CupSet\":[2]", "\"HaveCueSet\":[4]", "\"ShowNewCuePrompt\":true" })
            Assert.Contains(part, after);

        // A fault half-way: neither the store nor the records in memory keep the first half.
        box.Timeline.Clear();
        Assert.Throws<InvalidOperationException>(() => UserDataMgr.Together(() =>
        {
            UserDataMgr.AddGold(50);
            UserDataMgr.AddCup(3);
            throw new InvalidOperationException("half-way");
        }));
        Assert.Equal(after, box.Saved("PlayerData_1.0"));
        // AddGold(50) had already run, so 300 instead of 350 shows that the record in memory was
        // put back, and not just left unsaved.
        Assert.Equal(300, UserDataMgr.PlayerData.Gold);
        Assert.Equal(new[] { 2 }, UserDataMgr.PlayerData.CupSet);
        Assert.DoesNotContain(Save, box.Timeline);
        // A change still marked as pending would let a later retry write the half that was put
        // back.
        Assert.False(UserDataMgr.HasUnsavedChanges);
    }

    [Fact]
    public void SeveralRecordsGoInOneTransactionAllOrNone()
    {
        using var box = new ProgressSandbox();
        box.Load();
        var player = box.Saved("PlayerData_1.0");
        var user = box.Saved("UserData_1.0");
        // The second write of the transaction fails inside SQLite.
        Sql(box, "CREATE TRIGGER no_user BEFORE UPDATE ON kv WHEN NEW.key = 'UserData_1.0' BEGIN SELECT RAISE(ABORT, 'refused'); END;");
        // Gold belongs to the player record and the volume to the settings record, so both are due
        // at the end. The trigger fires on updates only, which works because Load has already
        // created both rows.
        UserDataMgr.Together(() =>
        {
            UserDataMgr.AddGold(7);
            UserDataMgr.SetVolumeSE(0.25f);
        });
        Assert.Equal(player, box.Saved("PlayerData_1.0"));
        Assert.Equal(user, box.Saved("UserData_1.0"));
        // A refused write does not come out of Together as an exception and does not undo the
        // changes, unlike a fault thrown by the action itself: they stay in memory, waiting to be
        // saved.
        Assert.True(UserDataMgr.HasUnsavedChanges);
        Assert.NotNull(UserDataMgr.SaveProblem);
    }

    [Fact]
    public void AFailingSaveIsToldKeptInMemoryAndWrittenOnceTheCauseIsGone()
    {
        using var box = new ProgressSandbox();
        box.Load();
        var before = box.Saved("PlayerData_1.0");
        Sql(box, "CREATE TRIGGER refuse BEFORE UPDATE ON kv BEGIN SELECT RAISE(ABORT, 'attempt to write a readonly database'); END;");

        UserDataMgr.AddGold(40);
        UserDataMgr.AddCup(1);
        Assert.Contains("not being saved", UserDataMgr.SaveProblem);
        Assert.Contains(box.Store.Inner.FilePath, UserDataMgr.SaveProblem);
        Assert.False(UserDataMgr.RetryPendingSave());
        Assert.Equal(before, box.Saved("PlayerData_1.0"));
        Assert.Equal(40, UserDataMgr.PlayerData.Gold);

        Sql(box, "DROP TRIGGER refuse;");
        Assert.True(UserDataMgr.RetryPendingSave());
        Assert.Null(UserDataMgr.SaveProblem);
        Assert.False(UserDataMgr.HasUnsavedChanges);
        var saved = box.Saved("PlayerData_1.0")!;
        Assert.Contains("\"Gold\":40,", saved);
        Assert.Contains("\"CupSet\":[1]", saved);
    }

    /// <summary>
    /// Changes the database file from outside the store, over a connection of its own. Pooling is
    /// off so that disposing the connection really closes the file; a pooled one would keep it open
    /// and could block the removal of the temporary directory.
    /// </summary>
    private static void Sql(ProgressSandbox box, string sql)
    {
        using var raw = new SqliteConnection($"Data Source={box.Store.Inner.FilePath};Pooling=False");
        raw.Open();
        using var cmd = raw.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The texts are valid JSON, so it is the missing or non-numeric PlayerID that gets them set
    /// aside. HP 7 afterwards is the value of a new player, not the 5 stored in the second case.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"HP\":5,\"Gold\":100}")]
    [InlineData("{\"PlayerID\":\"me\"}")]
    public void ARecordWithoutAPlayerIdIsSetAsideNotTakenAsABlankPlayer(string stored)
    {
        using var box = new ProgressSandbox();
        box.Store.Inner.Set("PlayerData_1.0", stored);
        box.Load();
        Assert.Equal(stored, box.Saved("PlayerData_1.0.unreadable"));
        Assert.Equal(7, UserDataMgr.PlayerData.HP);
        Assert.Equal(UserDataMgr.SetAsideMessage, UserDataMgr.TakeSetAsideNotice());
    }

    [Fact]
    public void ARecordStoredAsBytesIsKeptAsItWasBeforeANewOneReplacesIt()
    {
        using var box = new ProgressSandbox();
        var bytes = new byte[] { 0x7b, 0x00, 0xff, 0x22 };
        using (var raw = new SqliteConnection($"Data Source={box.Store.Inner.FilePath};Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            cmd.CommandText = "INSERT INTO kv (key, value) VALUES ('PlayerData_1.0', $v);";
            // A byte array is bound as a BLOB, which the store's own Set cannot produce since it
            // takes strings.
            cmd.Parameters.AddWithValue("$v", bytes);
            cmd.ExecuteNonQuery();
        }
        box.Load();
        var file = Assert.Single(Directory.GetFiles(box.Data.Data, "PlayerData_1.0.unreadable-*.bin"));
        Assert.Equal(bytes, File.ReadAllBytes(file));
        // Values in the store are read as text, so the copy there is base64 with a prefix, while
        // the .bin file has the raw bytes.
        Assert.Equal("base64:" + Convert.ToBase64String(bytes), box.Saved("PlayerData_1.0.unreadable"));
        Assert.Equal(7, UserDataMgr.PlayerData.HP);
        Assert.NotNull(UserDataMgr.TakeSetAsideNotice());
    }

    [Fact]
    public void ValuesOutOfRangeAreBroughtBackWithALogLine()
    {
        using var box = new ProgressSandbox();
        box.Store.Inner.Set("PlayerData_1.0",
            "{\"PlayerID\":5,\"HP\":-1000000,\"NormalStageProgress\":2147483647,\"Gold\":-1,\"Diamonds\":9223372036854775807," +
            "\"RegretBall\":400,\"Telescope\":-3,\"Lv_Hp\":99,\"CupSet\":[1,1,2,1],\"Init\":true,\"NowCueID\":9,\"HaveCueSet\":[3,4]}");
        box.Store.Inner.Set("UserData_1.0", "{\"VolumeBGM\":\"NaN\",\"VolumeSE\":4.5}");
        box.Load();
        var p = UserDataMgr.PlayerData;
        Assert.Equal(0, p.HP);
        Assert.Equal(5, p.NormalStageProgress); // the map's last stage
        Assert.Equal(0, p.Gold);
        Assert.Equal(UserDataMgr.MaxBalance, p.Diamonds);
        Assert.Equal(1, p.RegretBall);
        Assert.Equal(0, p.Telescope);
        Assert.Equal(Baize.Game.Data.LocalData_User.Limit_HPLv, p.Lv_Hp);
        Assert.Equal(new[] { 1, 2 }, p.CupSet);
        Assert.Equal(3, p.NowCueID); // a cue the player does not own is not equipped
        // NaN compares false with both ends of the range, so a plain clamp would let it through.
        // It ends at 1 all the same, like the 4.5 below.
        Assert.Equal(1f, UserDataMgr.UserData.VolumeBGM);
        Assert.Equal(1f, UserDataMgr.UserData.VolumeSE);
        Assert.True(DataSandbox.Logged("The saved Gold -1 is outside"));
        Assert.True(DataSandbox.Logged("The saved VolumeBGM NaN is outside 0..1"));
        Assert.Contains("\"VolumeSE\":1.0", box.Saved("UserData_1.0"));
        Assert.Null(UserDataMgr.SetAsideNotice);
    }
}

/// <summary>
/// Steps a headless scene so that the banner's retry timer runs without real waiting. The frame
/// counts take 60 steps as one second.
/// </summary>
public class SaveBannerTests
{
    [Fact]
    public void TheBannerStaysWhileSavingFailsRetriesAndGoesOnceTheProgressIsSaved()
    {
        using var box = new ProgressSandbox();
        box.Load();
        var host = new Baize.Engine.Hosting.HeadlessHost(new Baize.Engine.Scene.SceneGraph("Banner"), 1280, 720);
        var banner = Baize.Game.Flow.UI.SaveBanner.Of(host.Scene);
        host.Step(2);
        Assert.Null(banner.Problem);

        box.Store.FailWrites = true;
        box.Store.FailWith = KeyValueStoreFault.DiskFull;
        UserDataMgr.AddGold(25);
        host.Step(2);
        Assert.Contains("not being saved", banner.Problem);
        host.Step(60 * 12); // retries every few seconds, still failing: the banner stays
        Assert.NotNull(banner.Problem);
        Assert.Single(DataSandbox.Errors, l => l.Contains("Could not save")); // logged once, not at every retry

        box.Store.FailWrites = false;
        host.Step((int)(60 * Baize.Game.Flow.UI.SaveBanner.RetryInterval) + 5);
        Assert.Null(banner.Problem);
        Assert.Contains("\"Gold\":25,", box.Saved("PlayerData_1.0"));

        // Another copy of the game holding the store: no try on a timer (each would wait for it), the next change saves.
        box.Store.FailWith = KeyValueStoreFault.Busy;
        box.Store.FailWrites = true;
        UserDataMgr.AddGold(5);
        box.Store.FailWrites = false;
        // Writes work again by now, so a retry on the timer would succeed and clear the banner.
        // That it stays proves that none was made.
        host.Step((int)(60 * Baize.Game.Flow.UI.SaveBanner.RetryInterval) + 5);
        Assert.Contains("another copy", banner.Problem);
        // This save carries the waiting 5 as well: 25 + 5 + 1 = 31.
        UserDataMgr.AddGold(1);
        host.Step(2);
        Assert.Null(banner.Problem);
        Assert.Contains("\"Gold\":31,", box.Saved("PlayerData_1.0"));

        // A notice from start-up stays until closed.
        banner.ShowNotice("kept aside");
        host.Step(600);
        Assert.Equal("kept aside", banner.Notice);
        banner.DismissNotice();
        Assert.Null(banner.Notice);
    }
}
