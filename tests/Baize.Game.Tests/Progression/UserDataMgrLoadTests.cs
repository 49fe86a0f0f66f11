/*
 * Checks what UserDataMgr.Load makes of an empty store, one from an earlier run, and ones with odd
 * or damaged records. Records are planted through Store.Inner, which bypasses the timeline, and
 * must be there before Load. Tests that check the writes of the load itself call UserDataMgr.Load
 * directly, because ProgressSandbox.Load clears the timeline afterwards. A second start is played
 * by forgetting the records in memory and loading again from the same store. The last tests cover
 * calls before Load, a failed save and a round trip.
 */
using Baize.Game.Player;
using Baize.Engine.Storage;
using Baize.Game.Data;
using Baize.Game.Progression;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests.Progression;

public class UserDataMgrLoadTests
{
    /// <summary>
    /// Spells out the full saved text of a new player, so a renamed, moved or added member fails
    /// the tests that use it. HP 7 and RegretBall 1 are what a new player starts with; the id is
    /// the clock's tick count, and the country differs between first and second start.
    /// </summary>
    private static string NewPlayerJson(long id, int nowCountry) =>
        "{\"PlayerID\":" + id + ",\"Init\":false,\"HP\":7,\"NormalStageProgress\":0,\"Diamonds\":0,\"Gold\":0," +
        "\"LastReplyHPTime\":\"0001-01-01T00:00:00\",\"CupSet\":[],\"NowCountryID\":" + nowCountry + ",\"CityUnLockIDSet\":[]," +
        "\"IntoSpecialStageSet\":[],\"GetFreeBallStage\":[],\"NowCueID\":0,\"HaveCueSet\":[],\"NowTableID\":0,\"HaveTableSet\":[]," +
        "\"BuyTableSet\":[],\"NowFieldID\":0,\"HaveFieldSet\":[],\"NowTrailingID\":0,\"HaveTrailingSet\":[],\"RegretBall\":1," +
        "\"Telescope\":0,\"MainBallTelescope\":0,\"FreeBall\":0,\"Lv_Telescope\":0,\"Lv_MainBallTelescope\":0,\"Lv_Hp\":0," +
        "\"Lv_RegretBall\":0,\"Lv_FreeBall\":0,\"CueUnlockPromptSet\":[],\"TableUnlockPrompptSet\":[],\"ShowNewCuePrompt\":false," +
        "\"ShowNewTablePrompt\":false,\"GuideStepSet\":[],\"OpenUISet\":[]}";

    [Fact]
    public void FirstStartWritesBothRecordsInTheirSavedForm()
    {
        using var box = new ProgressSandbox();
        UserDataMgr.Load();

        Assert.Equal(new[] { "save UserData_1.0", "save PlayerData_1.0" }, box.Timeline);
        Assert.Equal("{\"CreateTime\":\"2026-12-23T08:30:15.25" + ProgressSandbox.Offset + "\",\"VolumeBGM\":1.0,\"VolumeSE\":1.0}",
            box.Saved("UserData_1.0"));
        Assert.Equal(NewPlayerJson(ProgressSandbox.Now.Ticks, 0), box.Saved("PlayerData_1.0"));
        Assert.Null(UserDataMgr.SetAsideNotice);
    }

    [Fact]
    public void SecondStartOnlyRecomputesTheCountryAndRewritesThePlayer()
    {
        using var box = new ProgressSandbox();
        UserDataMgr.Load();
        var user = box.Saved("UserData_1.0");

        UserDataMgr.ForgetRecords();
        UserDataMgr.Clock = () => ProgressSandbox.Now.AddDays(3); // a later day must not show up anywhere
        box.Timeline.Clear();
        UserDataMgr.Load();

        Assert.Equal(new[] { "save PlayerData_1.0" }, box.Timeline);
        Assert.Equal(user, box.Saved("UserData_1.0"));
        // The id still comes from the first start's clock, and the country goes from 0 to 1,
        // because progress 0 makes stage 1 the next one.
        Assert.Equal(NewPlayerJson(ProgressSandbox.Now.Ticks, 1), box.Saved("PlayerData_1.0"));
        Assert.Equal(ProgressSandbox.Now, UserDataMgr.UserData.CreateTime);
        Assert.Equal(DateTimeKind.Local, UserDataMgr.UserData.CreateTime.Kind);
    }

    /// <summary>
    /// The country searched for is the one holding stage progress + 1. With 40 nothing is found and
    /// the stored 9 stays, though the map has no country 9.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 1)]   // next stage 1 lies in country 1
    [InlineData(3, 7, 2)]   // next stage 4 lies in country 2
    [InlineData(5, 2, 2)]   // the last stage is won: no country holds stage 6, the stored country stays
    [InlineData(40, 9, 9)]
    public void LoadPutsTheMapOnTheCountryOfTheNextStage(int progress, int storedCountry, int expected)
    {
        using var box = new ProgressSandbox();
        box.Store.Inner.Set("PlayerData_1.0", $"{{\"PlayerID\":5,\"NormalStageProgress\":{progress},\"NowCountryID\":{storedCountry}}}");
        box.Load();
        Assert.Equal(expected, UserDataMgr.PlayerData.NowCountryID);
        Assert.Contains($"\"NowCountryID\":{expected},", box.Saved("PlayerData_1.0"));
    }

    [Fact]
    public void MissingMembersReadAsZeroNotAsNewPlayerValues()
    {
        using var box = new ProgressSandbox();
        // A new player would have HP 7 and RegretBall 1, so zeros prove that those defaults are
        // not filled in for a shorter record. Members the record type does not know are skipped,
        // and 70 is the number under which UIType.Cultivate is saved.
        box.Store.Inner.Set("PlayerData_1.0", "{\"PlayerID\":5,\"Gold\":12,\"CupSet\":[3,4],\"Unknown\":{\"a\":1},\"OpenUISet\":[70],\"CupSet2\":null}");
        box.Store.Inner.Set("UserData_1.0", "{\"VolumeSE\":0.5}");
        box.Load();

        var p = UserDataMgr.PlayerData;
        Assert.Equal(0, p.RegretBall);
        Assert.Equal(0, p.HP);
        Assert.Equal(12, p.Gold);
        Assert.Equal(new[] { 3, 4 }, p.CupSet);
        Assert.Equal(new[] { UIType.Cultivate }, p.OpenUISet);
        Assert.Equal(0.5f, UserDataMgr.UserData.VolumeSE);
        Assert.Equal("{\"VolumeSE\":0.5}", box.Saved("UserData_1.0")); // a record that was read is not written back
        Assert.Null(UserDataMgr.SetAsideNotice);
    }

    [Fact]
    public void TimesWithAnOffsetReadAsLocalTime()
    {
        using var box = new ProgressSandbox();
        box.Store.Inner.Set("PlayerData_1.0", "{\"PlayerID\":5,\"LastReplyHPTime\":\"2026-06-01T12:00:00+05:00\"}");
        box.Load();
        var t = UserDataMgr.PlayerData.LastReplyHPTime;
        Assert.Equal(DateTimeKind.Local, t.Kind);
        // 12:00 at +05:00 is 07:00 UTC. Comparing in UTC keeps the result independent of the time
        // zone of the machine.
        Assert.Equal(new DateTime(2026, 6, 1, 7, 0, 0, DateTimeKind.Utc), t.ToUniversalTime());
    }

    [Fact]
    public void NullListsInASaveReadAsEmpty()
    {
        using var box = new ProgressSandbox();
        box.Store.Inner.Set("PlayerData_1.0", "{\"PlayerID\":5,\"HaveCueSet\":null,\"GuideStepSet\":null}");
        box.Load();
        // A null taken over as it stands would leave this call and the next without a list to add
        // to.
        Assert.True(UserDataMgr.AddCue(3));
        UserDataMgr.AddGuideStep(Baize.Game.Data.GuideStep.Stage1);
        Assert.Contains("\"HaveCueSet\":[3]", box.Saved("PlayerData_1.0"));
    }

    /// <summary>
    /// The texts fail at different points: some do not parse, others parse but do not fit the
    /// record, such as a list at the root or 99999999999 for HP, which is more than an int holds.
    /// JSON null is a case of its own, since the deserialiser gives back null without throwing.
    /// </summary>
    [Theory]
    [InlineData("{\"HP\":5,\"Gold\":")]
    [InlineData("{\"HP\":\"many\"}")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("\u0001binary\u0002")]
    [InlineData("{\"HP\":99999999999}")]
    [InlineData("{\"GuideStepSet\":[\"NoSuchStep\"]}")]
    [InlineData("[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]")]
    public void AnUnreadableSaveIsSetAsideBeforeANewOneReplacesIt(string damaged)
    {
        using var box = new ProgressSandbox();
        box.Store.Inner.Set("PlayerData_1.0", damaged);
        UserDataMgr.Load();

        // Kept in the store, and in a file in the data directory, before the new record was written.
        Assert.Equal(damaged, box.Saved("PlayerData_1.0.unreadable"));
        var files = Directory.GetFiles(box.Data.Data, "PlayerData_1.0.unreadable-*.txt");
        Assert.Single(files);
        Assert.Equal(damaged, File.ReadAllText(files[0]));
        // The order is the point: the copy is stored before the key is overwritten, so a crash
        // between the two writes cannot lose the old text.
        Assert.Equal(new[] { "save UserData_1.0", "save PlayerData_1.0.unreadable", "save PlayerData_1.0" }, box.Timeline);
        Assert.True(DataSandbox.Logged("\"PlayerData_1.0\" could not be read; it was set aside"));

        // A fresh new player takes its place.
        Assert.Equal(7, UserDataMgr.PlayerData.HP);
        Assert.Equal(1, UserDataMgr.PlayerData.RegretBall);

        // The player is told once.
        Assert.Equal(UserDataMgr.SetAsideMessage, UserDataMgr.TakeSetAsideNotice());
        Assert.Null(UserDataMgr.TakeSetAsideNotice());
    }

    [Fact]
    public void AnEarlierSetAsideSaveIsNotOverwrittenByALaterOne()
    {
        using var box = new ProgressSandbox();
        box.Store.Inner.Set("PlayerData_1.0", "{first");
        box.Store.Inner.Set("UserData_1.0", "{broken settings");
        box.Load();
        box.Store.Inner.Set("PlayerData_1.0", "{second");
        // The first load put a new record in place of the damaged one, so this is a second,
        // separate damage. Its copy gets the suffix .2, and of the three files two are the
        // player's and one is the settings'.
        box.Restart();

        Assert.Equal("{first", box.Saved("PlayerData_1.0.unreadable"));
        Assert.Equal("{second", box.Saved("PlayerData_1.0.unreadable.2"));
        Assert.Equal("{broken settings", box.Saved("UserData_1.0.unreadable"));
        Assert.Equal(3, Directory.GetFiles(box.Data.Data, "*.unreadable-*.txt").Length);
    }

    [Fact]
    public void OperationsBeforeLoadSayWhatIsMissing()
    {
        using var box = new ProgressSandbox();
        var e = Assert.Throws<InvalidOperationException>(() => UserDataMgr.AddGold(5));
        Assert.Contains("UserDataMgr.Load", e.Message);
        UserDataMgr.Store = null;
        Assert.Throws<InvalidOperationException>(UserDataMgr.Load);
    }

    [Fact]
    public void AFailedSaveIsLoggedAndTheNextSaveCarriesTheChange()
    {
        using var box = new ProgressSandbox();
        box.Load();
        box.Store.FailWrites = true;
        UserDataMgr.AddGold(40);
        // The event goes out although the save failed. There is no save line, because
        // RecordingStore throws before it notes the write.
        Assert.Equal(new[] { "post PO_AddGold 40:Int64" }, box.Timeline);
        Assert.Contains(DataSandbox.Errors, l => l.Contains("Could not save \"PlayerData_1.0\"") && l.Contains("baize.db"));

        box.Store.FailWrites = false;
        UserDataMgr.AddGold(2);
        // The record is saved whole, so this write also brings the change that failed: 40 + 2 =
        // 42.
        Assert.Contains("\"Gold\":42,", box.Saved("PlayerData_1.0"));
    }

    [Fact]
    public void SavedRecordsReadBackTheSame()
    {
        using var box = new ProgressSandbox();
        box.Load();
        UserDataMgr.InitPlayerData(2, 3, 1);
        UserDataMgr.AddGold(1234567890123);
        UserDataMgr.AddGuideStep(Baize.Game.Data.GuideStep.SpecialStage1);
        UserDataMgr.AddOpenUI(UIType.Prodiction);
        UserDataMgr.SetLastReplyHPTime(ProgressSandbox.Now.AddMinutes(-5));
        UserDataMgr.SetVolumeBGM(0.3f);
        UserDataMgr.SetNowCountryID(1); // what the next load recomputes
        var player = box.Saved("PlayerData_1.0");
        var user = box.Saved("UserData_1.0");
        Assert.Contains("\"GuideStepSet\":[2001],\"OpenUISet\":[50]}", player);

        box.Restart();
        Assert.Equal(player, box.Saved("PlayerData_1.0"));
        // Loading does not write a settings record it could read back to the store, so comparing
        // the stored text with itself would prove nothing. The record in memory is turned into
        // JSON instead, which shows whether it was read in full.
        Assert.Equal(user, Tools.ToJson(UserDataMgr.UserData));
    }
}
