/*
 * Runs calls on the static UserDataMgr against a sandboxed player record and compares the ordered
 * timeline of saves, posted events and analytics reports with the expected one. The cases sit in
 * two dictionaries keyed by a readable name, one for calls that take effect and one for calls that
 * must leave no trace. A theory receives just the name, looks the case up, creates and loads a
 * ProgressSandbox, applies the setup and then runs the operation. That order matters because the
 * lambdas work on static state, which they read at the moment they run. A separate fact covers a
 * listener that calls back into UserDataMgr while a change is still under way.
 */
using Baize.Game.Player;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Progression;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests.Progression;

/// <summary>
/// A new case needs just a dictionary entry, since the theory data is built from the keys. The
/// entries use the indexer form of the initializer, so a name used twice does not throw: the later
/// entry replaces the earlier one. Expected numbers rest on the record's starting values after a
/// load. AddHP(5) on 6 gives 7 instead of 11 because the untouched life level caps at 7, while the
/// same call with Lv_Hp 2 is capped at 9.
/// </summary>
public class UserDataMgrOperationTests
{
    /// <summary>
    /// Setup writes to the record directly and adds nothing to the timeline, so Timeline lists the
    /// operation's own entries alone. A posted entry carries the argument and its runtime type, and
    /// it shows the amount asked for, not the amount applied: AddTelescope(10) from 0 posts
    /// "10:Int32" while the count ends at 5. An event without an argument ends in "null". Holds
    /// looks just at the fields its case is about.
    /// </summary>
    private sealed record Case(Action<PlayerData> Setup, Action Operation, string[] Timeline, Func<PlayerData, bool> Holds);

    /// <summary>
    /// Must stay a property: it asks the manager at each use and so follows the record in force
    /// after the sandbox has loaded. A static field would keep the record that was current when
    /// this class was initialised.
    /// </summary>
    private static PlayerData P => UserDataMgr.PlayerData;

    /// <summary>
    /// The timeline entry for one write of the player record, made of "save " and the storage key.
    /// The settings live under a key of their own, "UserData_1.0", so the SetVolumeBGM case does
    /// not contain this entry and skips the comparison of the stored record.
    /// </summary>
    private const string Save = "save PlayerData_1.0";

    /// <summary>Operations that apply their rule: what they save, post and report, in order, and the state after.</summary>
    private static readonly Dictionary<string, Case> Changes = new()
    {
        ["AddHP caps at the life cap, posts the request"] = new(p => p.HP = 6, () => UserDataMgr.AddHP(5),
            [Save, "post PO_AddHP 5:Int32"], p => p.HP == 7),
        ["AddHP cap follows the life level"] = new(p => { p.HP = 6; p.Lv_Hp = 2; }, () => UserDataMgr.AddHP(5),
            [Save, "post PO_AddHP 5:Int32"], p => p.HP == 9),
        ["AddHP floors at 0"] = new(p => p.HP = 2, () => UserDataMgr.AddHP(-10),
            [Save, "post PO_AddHP -10:Int32"], p => p.HP == 0),
        ["AddHP of a huge amount still caps"] = new(p => p.HP = 3, () => UserDataMgr.AddHP(int.MaxValue),
            [Save, "post PO_AddHP 2147483647:Int32"], p => p.HP == 7),
        ["SetHP does not clamp"] = new(_ => { }, () => UserDataMgr.SetHP(50),
            [Save, "post PO_SetHP 50:Int32"], p => p.HP == 50),
        ["AddRegretBall past the cap: Full, then cut back"] = new(p => p.RegretBall = 1, () => UserDataMgr.AddRegretBall(1),
            ["post PO_AddRegretBallFull null", Save, "post PO_AddRegretBall 1:Int32"], p => p.RegretBall == 1),
        ["AddRegretBall within the cap: NotFull"] = new(p => { p.RegretBall = 1; p.Lv_RegretBall = 1; }, () => UserDataMgr.AddRegretBall(1),
            ["post PO_AddRegretBallNotFull null", Save, "post PO_AddRegretBall 1:Int32"], p => p.RegretBall == 2),
        ["AddRegretBall negative has no floor"] = new(p => p.RegretBall = 1, () => UserDataMgr.AddRegretBall(-3),
            [Save, "post PO_AddRegretBall -3:Int32"], p => p.RegretBall == -2),
        ["AddFreeBall past the cap"] = new(p => p.FreeBall = 0, () => UserDataMgr.AddFreeBall(4),
            ["post PO_AddFreeBallFull null", Save, "post PO_AddFreeBall 4:Int32"], p => p.FreeBall == 1),
        ["AddFreeBall within the cap"] = new(p => { p.FreeBall = 0; p.Lv_FreeBall = 3; }, () => UserDataMgr.AddFreeBall(4),
            ["post PO_AddFreeBallNotFull null", Save, "post PO_AddFreeBall 4:Int32"], p => p.FreeBall == 4),
        ["AddTelescope caps at 5, posts the request"] = new(p => p.Telescope = 0, () => UserDataMgr.AddTelescope(10),
            [Save, "post PO_AddTelescope 10:Int32"], p => p.Telescope == 5),
        ["AddTelescope floors at 0"] = new(p => p.Telescope = 1, () => UserDataMgr.AddTelescope(-3),
            [Save, "post PO_AddTelescope -3:Int32"], p => p.Telescope == 0),
        ["AddMainBallTelescope caps at 5"] = new(p => p.MainBallTelescope = 4, () => UserDataMgr.AddMainBallTelescope(3),
            [Save, "post PO_AddMainBallTelescope 3:Int32"], p => p.MainBallTelescope == 5),
        ["AddMainBallTelescope has no floor"] = new(p => p.MainBallTelescope = 1, () => UserDataMgr.AddMainBallTelescope(-3),
            [Save, "post PO_AddMainBallTelescope -3:Int32"], p => p.MainBallTelescope == -2),
        ["AddGold posts a 64-bit amount"] = new(p => p.Gold = 10, () => UserDataMgr.AddGold(-25),
            [Save, "post PO_AddGold -25:Int64"], p => p.Gold == -15),
        ["AddDiamonds posts a 64-bit amount"] = new(_ => { }, () => UserDataMgr.AddDiamonds(300),
            [Save, "post PO_AddDiamonds 300:Int64"], p => p.Diamonds == 300),
        ["SetNormalStageProgress rises"] = new(p => p.NormalStageProgress = 4, () => UserDataMgr.SetNormalStageProgress(5),
            [Save, "post PO_SetNormalStageProgress 5:Int32"], p => p.NormalStageProgress == 5),
        ["UseFreeBall spends one"] = new(p => p.FreeBall = 1, () => UserDataMgr.UseFreeBall(false),
            [Save, "post PO_UseFreeBall null"], p => p.FreeBall == 0),
        ["UseFreeBall free posts and keeps the count"] = new(p => p.FreeBall = 0, () => UserDataMgr.UseFreeBall(true),
            ["post PO_UseFreeBall null"], p => p.FreeBall == 0),
        ["AddGuideStep saves even when present"] = new(p => p.GuideStepSet.Add(GuideStep.Stage1), () => UserDataMgr.AddGuideStep(GuideStep.Stage1),
            [Save], p => p.GuideStepSet.Count == 1),
        ["UpLv_HP posts the new level"] = new(p => p.Lv_Hp = 2, UserDataMgr.UpLv_HP,
            [Save, "post PO_UpLv_HP 3:Int32"], p => p.Lv_Hp == 3),
        ["UpLv_Telescope"] = new(_ => { }, UserDataMgr.UpLv_Telescope, [Save, "post PO_UpLv_Telescope 1:Int32"], p => p.Lv_Telescope == 1),
        ["UpLv_MainBallTelescope"] = new(_ => { }, UserDataMgr.UpLv_MainBallTelescope, [Save, "post PO_UpLv_MainBallTelescope 1:Int32"], p => p.Lv_MainBallTelescope == 1),
        ["UpLv_RegretBall"] = new(_ => { }, UserDataMgr.UpLv_RegretBall, [Save, "post PO_UpLv_RegretBall 1:Int32"], p => p.Lv_RegretBall == 1),
        ["UpLv_FreeBall"] = new(_ => { }, UserDataMgr.UpLv_FreeBall, [Save, "post PO_UpLv_FreeBall 1:Int32"], p => p.Lv_FreeBall == 1),
        ["AddCup reports before adding"] = new(_ => { }, () => UserDataMgr.AddCup(12),
            ["analytics GetCup CheckpointID=12", Save], p => p.CupSet.SequenceEqual([12])),
        ["AddCue of a new cue sets the new-cue notice"] = new(_ => { }, () => Assert.True(UserDataMgr.AddCue(5)),
            ["post PO_AddCue 5:Int32", Save], p => p.HaveCueSet.SequenceEqual([5]) && p.ShowNewCuePrompt),
        ["SetCue of an owned cue"] = new(p => p.HaveCueSet.Add(4), () => UserDataMgr.SetCue(4),
            [Save, "post PO_SetCue 4:Int32", "analytics SetCue CueID=4"], p => p.NowCueID == 4),
        ["AddTable of a new table sets the new-table notice"] = new(_ => { }, () => Assert.True(UserDataMgr.AddTable(2)),
            ["post PO_AddTable 2:Int32", Save], p => p.HaveTableSet.SequenceEqual([2]) && p.ShowNewTablePrompt),
        ["SetTabel of an owned table"] = new(p => p.HaveTableSet.Add(2), () => UserDataMgr.SetTabel(2),
            [Save, "post PO_SetTable 2:Int32", "analytics SetTable TableID=2"], p => p.NowTableID == 2),
        ["BuyTable"] = new(_ => { }, () => UserDataMgr.BuyTable(3),
            [Save, "post PO_BuyTable 3:Int32", "analytics BuyTable TableID=3"], p => p.BuyTableSet.SequenceEqual([3])),
        ["AddField"] = new(_ => { }, () => UserDataMgr.AddField(2),
            [Save, "post PO_AddField 2:Int32", "analytics AddField FieldID=2"], p => p.HaveFieldSet.SequenceEqual([2])),
        ["SetField of an owned field"] = new(p => p.HaveFieldSet.Add(2), () => UserDataMgr.SetField(2),
            [Save, "post PO_SetField 2:Int32", "analytics SetField FieldID=2"], p => p.NowFieldID == 2),
        ["AddTrailing"] = new(_ => { }, () => UserDataMgr.AddTrailing(7),
            [Save, "post PO_AddTrailing 7:Int32"], p => p.HaveTrailingSet.SequenceEqual([7])),
        ["SetTrailing of an owned trail"] = new(p => p.HaveTrailingSet.Add(7), () => UserDataMgr.SetTrailing(7),
            [Save, "post PO_SetTrailing 7:Int32"], p => p.NowTrailingID == 7),
        ["AddOpenUI posts the feature"] = new(_ => { }, () => UserDataMgr.AddOpenUI(UIType.Cultivate),
            [Save, "post PO_AddOpenUI Cultivate:UIType"], p => p.OpenUISet.SequenceEqual([UIType.Cultivate])),
        ["AddUnlockCityID"] = new(_ => { }, () => UserDataMgr.AddUnlockCityID(11), [Save], p => p.CityUnLockIDSet.SequenceEqual([11])),
        ["AddCuePrompt"] = new(_ => { }, () => UserDataMgr.AddCuePrompt(3), [Save], p => p.CueUnlockPromptSet.SequenceEqual([3])),
        ["AddTablePropmt"] = new(_ => { }, () => UserDataMgr.AddTablePropmt(3), [Save], p => p.TableUnlockPrompptSet.SequenceEqual([3])),
        ["AddIntoSpecialStage"] = new(_ => { }, () => UserDataMgr.AddIntoSpecialStage(2), [Save], p => p.IntoSpecialStageSet.SequenceEqual([2])),
        ["AddGetFreeBallStage"] = new(_ => { }, () => UserDataMgr.AddGetFreeBallStage(9), [Save], p => p.GetFreeBallStage.SequenceEqual([9])),
        ["SetNewCuePrompt saves even without a change"] = new(_ => { }, () => UserDataMgr.SetNewCuePrompt(false), [Save], p => !p.ShowNewCuePrompt),
        ["SetNowCountryID"] = new(_ => { }, () => UserDataMgr.SetNowCountryID(2), [Save], p => p.NowCountryID == 2),
        ["SetLastReplyHPTime"] = new(_ => { }, () => UserDataMgr.SetLastReplyHPTime(ProgressSandbox.Now), [Save], p => p.LastReplyHPTime == ProgressSandbox.Now),
        ["InitPlayerData equips and owns the choices, one save"] = new(p => p.HaveCueSet.Add(2), () => UserDataMgr.InitPlayerData(2, 1, 3),
            [Save], p => p.Init && p.NowCueID == 2 && p.NowTableID == 1 && p.NowFieldID == 3 && p.HaveCueSet.SequenceEqual([2])
                         && p.HaveTableSet.SequenceEqual([1]) && p.BuyTableSet.SequenceEqual([1]) && p.HaveFieldSet.SequenceEqual([3])),
        ["SetVolumeBGM saves the settings only"] = new(_ => { }, () => UserDataMgr.SetVolumeBGM(1.5f),
            ["save UserData_1.0"], _ => UserDataMgr.UserData.VolumeBGM == 1.5f),
    };

    /// <summary>Calls that change nothing: no save, no post, no analytics, no field changed.</summary>
    private static readonly Dictionary<string, (Action<PlayerData> Setup, Action Operation)> NoOps = new()
    {
        ["AddHP(0)"] = (_ => { }, () => UserDataMgr.AddHP(0)),
        ["AddGold(0)"] = (_ => { }, () => UserDataMgr.AddGold(0)),
        ["AddDiamonds(0)"] = (_ => { }, () => UserDataMgr.AddDiamonds(0)),
        ["AddRegretBall(0)"] = (_ => { }, () => UserDataMgr.AddRegretBall(0)),
        ["AddFreeBall(0)"] = (_ => { }, () => UserDataMgr.AddFreeBall(0)),
        ["AddTelescope(0)"] = (_ => { }, () => UserDataMgr.AddTelescope(0)),
        ["AddMainBallTelescope(0)"] = (_ => { }, () => UserDataMgr.AddMainBallTelescope(0)),
        ["SetNormalStageProgress not above"] = (p => p.NormalStageProgress = 5, () => UserDataMgr.SetNormalStageProgress(5)),
        ["SetNormalStageProgress below"] = (p => p.NormalStageProgress = 5, () => UserDataMgr.SetNormalStageProgress(2)),
        ["UseFreeBall with none left"] = (p => p.FreeBall = 0, () => UserDataMgr.UseFreeBall(false)),
        ["AddCue of an owned cue"] = (p => p.HaveCueSet.Add(5), () => Assert.False(UserDataMgr.AddCue(5))),
        ["AddTable of an owned table"] = (p => p.HaveTableSet.Add(5), () => Assert.False(UserDataMgr.AddTable(5))),
        ["SetCue of a cue not owned"] = (_ => { }, () => UserDataMgr.SetCue(4)),
        ["SetTabel of a table not owned"] = (_ => { }, () => UserDataMgr.SetTabel(4)),
        ["SetField of a field not owned"] = (_ => { }, () => UserDataMgr.SetField(4)),
        ["SetTrailing of a trail not owned"] = (_ => { }, () => UserDataMgr.SetTrailing(4)),
        ["BuyTable bought before"] = (p => p.BuyTableSet.Add(1), () => UserDataMgr.BuyTable(1)),
        ["AddField owned"] = (p => p.HaveFieldSet.Add(1), () => UserDataMgr.AddField(1)),
        ["AddTrailing owned"] = (p => p.HaveTrailingSet.Add(1), () => UserDataMgr.AddTrailing(1)),
        ["AddCup won before"] = (p => p.CupSet.Add(12), () => UserDataMgr.AddCup(12)),
        ["AddUnlockCityID present"] = (p => p.CityUnLockIDSet.Add(11), () => UserDataMgr.AddUnlockCityID(11)),
        ["AddOpenUI present"] = (p => p.OpenUISet.Add(UIType.Point), () => UserDataMgr.AddOpenUI(UIType.Point)),
        ["AddCuePrompt present"] = (p => p.CueUnlockPromptSet.Add(1), () => UserDataMgr.AddCuePrompt(1)),
        ["AddTablePropmt present"] = (p => p.TableUnlockPrompptSet.Add(1), () => UserDataMgr.AddTablePropmt(1)),
        ["AddIntoSpecialStage present"] = (p => p.IntoSpecialStageSet.Add(1), () => UserDataMgr.AddIntoSpecialStage(1)),
        ["AddGetFreeBallStage present"] = (p => p.GetFreeBallStage.Add(1), () => UserDataMgr.AddGetFreeBallStage(1)),
        ["InitPlayerData a second time"] = (p => { p.Init = true; p.NowCueID = 1; }, () => UserDataMgr.InitPlayerData(3, 3, 3)),
    };

    /// <summary>
    /// Hands out names instead of cases because a Case holds delegates, which xUnit cannot
    /// serialize. With plain strings a runner can list and rerun a single case by its name.
    /// </summary>
    public static TheoryData<string> ChangeNames => new(Changes.Keys);
    /// <summary>
    /// Names have to be unique within their own table only, as the two theories look up different
    /// dictionaries.
    /// </summary>
    public static TheoryData<string> NoOpNames => new(NoOps.Keys);

    /// <summary>
    /// The timeline is compared as a whole, so a missing, additional or swapped entry fails the
    /// case. Traced for AddRegretBall(1) with 1 ball and no level: the sum 2 passes the cap of 1,
    /// so the Full event comes first, then the save, then the request with the amount 1, and the
    /// count is back at 1. At level 1 the same call posts NotFull and the count stays 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void OperationsSavePostAndReportInOrder(string name)
    {
        var c = Changes[name];
        // Disposed when the method is left, also when an assertion throws, so a failing case still
        // ends its sandbox.
        using var box = new ProgressSandbox();
        // Has to precede the setup, which would otherwise change a record that the load then
        // replaces or overwrites. The load leaves no entry in the timeline, so the expected lists
        // can begin with the operation.
        box.Load();
        c.Setup(P);
        // Some operations hold an assertion themselves, such as the AddCue case, which also
        // requires the call to return true. A failure can therefore surface here, before the
        // timeline is looked at.
        c.Operation();
        Assert.Equal(c.Timeline, box.Timeline);
        // The message carries the name because the predicate yields only true or false and could
        // not tell which state was wrong.
        Assert.True(c.Holds(P), "state after " + name);
        // What was saved is the record as it now stands.
        if (box.Timeline.Contains(Save)) Assert.Equal(Tools.ToJson(P), box.Saved("PlayerData_1.0"));
    }

    /// <summary>
    /// Proves the absence of an effect in three ways: an empty timeline, an unchanged record in
    /// memory and an unchanged stored text. The refusals covered are a zero amount, an id already
    /// present, an id not owned, progress that does not rise, a spend with nothing left and a
    /// repeated initialisation.
    /// </summary>
    [Theory]
    [MemberData(nameof(NoOpNames))]
    public void CallsWithoutEffectNeitherSaveNorPost(string name)
    {
        // The table holds tuples without an expected outcome, since the same three checks apply to
        // the whole table.
        var (setup, operation) = NoOps[name];
        using var box = new ProgressSandbox();
        box.Load();
        setup(P);
        // Taken after the setup, so that the setup's own writes do not count as a change. With
        // progress set to 5, SetNormalStageProgress(2) must leave a record that still serializes
        // with 5; a snapshot taken earlier would differ even though the call did nothing.
        var before = Tools.ToJson(P);
        // Kept apart from the snapshot above because the setup alters the record in memory without
        // saving it, so the two texts need not agree.
        var saved = box.Saved("PlayerData_1.0");
        operation();
        // Rules out saves, posts and analytics reports together, since the three share one
        // timeline.
        Assert.Empty(box.Timeline);
        // Comparing the whole serialized record also catches a change to a field the case does not
        // mention.
        Assert.Equal(before, Tools.ToJson(P));
        Assert.Equal(saved, box.Saved("PlayerData_1.0"));
    }

    /// <summary>
    /// Shows how nested calls share a save. On its own AddGold saves first and posts second, as its
    /// case in the table has it. Called from a listener while AddCue is still posting, it posts at
    /// once and its save is held back until AddCue finishes, which gives two posts followed by a
    /// single save.
    /// </summary>
    [Fact]
    public void AListenerMayCallFurtherOperationsThatJoinTheSameSave()
    {
        using var box = new ProgressSandbox();
        box.Load();
        // The listener runs inside AddCue's post, which comes before AddCue's save; that order is
        // what lets the gold reach the same write.
        Baize.Game.Core.EventMgr.Add(Baize.Game.Core.GameEvent.PO_AddCue, _ => UserDataMgr.AddGold(100));
        // Cue 9 is not owned in the freshly loaded record. An owned cue would post nothing and the
        // listener would never run.
        UserDataMgr.AddCue(9);
        // A new cue and its notice are one change: the listener's gold joins it and one save holds all.
        Assert.Equal(new[] { "post PO_AddCue 9:Int32", "post PO_AddGold 100:Int64", Save }, box.Timeline);
        // Reads the stored text instead of the live record, which would show the gold even if the
        // save had come too early. The closing comma makes the match exact, so an amount of 1000
        // would not pass for 100.
        Assert.Contains("\"Gold\":100,", box.Saved("PlayerData_1.0"));
        Assert.Contains("\"ShowNewCuePrompt\":true", box.Saved("PlayerData_1.0"));
    }
}
