using Baize.Game.Core;
using System.Globalization;
using Baize.Engine.Storage;
using Baize.Game.Data;

namespace Baize.Game.Player;

/// <summary>
/// Owner of the player's two records for the running game (its <see cref="GameContext"/>), and the only
/// code that changes them.
/// <see cref="Load"/> runs once at start-up, after the configuration tables; every operation then applies
/// its rule, saves the changed record at once (the whole record, flushed), posts its progress event and
/// last sends its analytics event (AddCup sends first). Main thread only.
///
/// A saved record that cannot be read is not thrown away: its text is kept under the key with
/// ".unreadable" added and in a file in the data directory before the new record replaces it, the log
/// says so, and <see cref="SetAsideNotice"/> holds a message for the player until a screen takes it.
/// </summary>
public static class UserDataMgr
{
    public const string Version = "1.0";
    public const string PlayerDataKey = "PlayerData_" + Version;
    public const string UserDataKey = "UserData_" + Version;
    public const string UnreadableSuffix = ".unreadable";

    public const string SetAsideMessage =
        "Your saved progress could not be read, so a new game was started. The old save was kept aside in the data folder.";

    /// <summary>What one game holds of the player: the two records, their store, the clock, the notice.</summary>
    private sealed class Records
    {
        public PlayerData? Player;
        public UserData? User;
        public IKeyValueStore? Store;
        public Func<DateTime> Clock = Tools.GetNowTime;
        public string? SetAsideNotice;
    }

    private static Records State => GameContext.Current.State<Records>();

    private static PlayerData? _playerData { get => State.Player; set => State.Player = value; }
    private static UserData? _userData { get => State.User; set => State.User = value; }

    /// <summary>The settings store the records live in; start-up sets it before <see cref="Load"/>.</summary>
    public static IKeyValueStore? Store { get => State.Store; set => State.Store = value; }

    /// <summary>The local clock for creation times and the player id; tests fix it.</summary>
    public static Func<DateTime> Clock { get => State.Clock; set => State.Clock = value; }

    public static bool IsLoaded => _playerData != null && _userData != null;

    public static PlayerData PlayerData =>
        _playerData ?? throw new InvalidOperationException("The player's data is not loaded yet: UserDataMgr.Load has not run.");

    public static UserData UserData =>
        _userData ?? throw new InvalidOperationException("The player's settings are not loaded yet: UserDataMgr.Load has not run.");

    /// <summary>A message for the player when an unreadable save was set aside at load; null otherwise.</summary>
    public static string? SetAsideNotice { get => State.SetAsideNotice; private set => State.SetAsideNotice = value; }

    /// <summary>The notice, once: returns it and clears it.</summary>
    public static string? TakeSetAsideNotice()
    {
        var notice = SetAsideNotice;
        SetAsideNotice = null;
        return notice;
    }

    /// <summary>Forgets the loaded records, as a new start of the game would not have them (tests).</summary>
    internal static void ForgetRecords()
    {
        _playerData = null;
        _userData = null;
    }

    private static IKeyValueStore RequireStore() =>
        Store ?? throw new InvalidOperationException("UserDataMgr has no settings store: start-up sets UserDataMgr.Store before Load.");

    // ---- loading and saving ----

    public static void Load()
    {
        var store = RequireStore();

        var userText = store.Get(UserDataKey);
        var user = Tools.ReadJson<UserData>(userText, UserDataKey);
        if (user == null)
        {
            if (!string.IsNullOrEmpty(userText)) SetAside(store, UserDataKey, userText);
            _userData = new UserData { VolumeBGM = 1f, VolumeSE = 1f, CreateTime = Clock() };
            Save_UserData();
        }
        else
        {
            _userData = user;
        }

        var playerText = store.Get(PlayerDataKey);
        var player = Tools.ReadJson<PlayerData>(playerText, PlayerDataKey);
        if (player != null)
        {
            player.ReplaceNullLists();
            var next = player.NormalStageProgress + 1;
            var country = LocalData_Map.Instance.GetStageFromCountry(next);
            if (country != null) player.NowCountryID = country.ID;
            else Log.Info($"No country holds stage {next}; the map stays on country {player.NowCountryID}.");
        }
        else
        {
            if (!string.IsNullOrEmpty(playerText)) SetAside(store, PlayerDataKey, playerText);
            player = new PlayerData
            {
                PlayerID = Clock().Ticks,
                RegretBall = LocalData_User.Default_RegretBall,
                Telescope = LocalData_User.Default_Telescope,
                MainBallTelescope = LocalData_User.Default_MainBallTelescope,
                FreeBall = LocalData_User.Default_FreeBall,
                HP = LocalData_User.Default_HP,
            };
        }
        _playerData = player;
        Save_PlayerData();
    }

    /// <summary>
    /// Keeps an unreadable record's text under a backup key and in a file before it is replaced. The
    /// store copy must succeed (its failure stops the load, so the old text is never overwritten); the
    /// file copy is a second chance and only logged when it fails.
    /// </summary>
    private static void SetAside(IKeyValueStore store, string key, string text)
    {
        var backupKey = key + UnreadableSuffix;
        for (var n = 2; store.Get(backupKey) is { } held && held != text; n++)
            backupKey = key + UnreadableSuffix + "." + n.ToString(CultureInfo.InvariantCulture);
        store.Set(backupKey, text);
        store.Flush();

        string? file = null;
        try
        {
            var stamp = Clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var dir = DataDirectory.Path;
            file = Path.Combine(dir, $"{key}{UnreadableSuffix}-{stamp}.txt");
            for (var n = 2; File.Exists(file); n++)
                file = Path.Combine(dir, $"{key}{UnreadableSuffix}-{stamp}-{n}.txt");
            Tools.WriteTextFile(file, text, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not copy the unreadable \"{key}\" to {file}: {e.Message}; it is still kept under \"{backupKey}\".");
            file = null;
        }

        Log.Warning($"The saved \"{key}\" could not be read; it was set aside under \"{backupKey}\"" +
                    (file != null ? $" and in {file}" : "") + " and a new record replaces it.");
        SetAsideNotice = SetAsideMessage;
    }

    public static void Save_PlayerData() => Save(PlayerDataKey, PlayerData);

    public static void Save_UserData() => Save(UserDataKey, UserData);

    private static void Save(string key, object record)
    {
        var store = RequireStore();
        var json = Tools.ToJson(record);
        try
        {
            store.Set(key, json);
            store.Flush();
        }
        catch (KeyValueStoreException e)
        {
            // The change stays in memory and goes out with the next save of the whole record.
            Log.Error($"Could not save \"{key}\": {e.Message}");
        }
    }

    // ---- settings ----

    public static void SetVolumeBGM(float n)
    {
        UserData.VolumeBGM = n;
        Save_UserData();
    }

    public static void SetVolumeSE(float n)
    {
        UserData.VolumeSE = n;
        Save_UserData();
    }

    // ---- lives, progress, currencies ----

    public static void SetHP(int n)
    {
        PlayerData.HP = n;
        Save_PlayerData();
        EventMgr.Tigger(GameEvent.PO_SetHP, n);
    }

    /// <summary>Adds n lives, kept within 0 and the life cap; posts the requested n.</summary>
    public static void AddHP(int n)
    {
        if (n == 0) return;
        var p = PlayerData;
        long hp = (long)p.HP + n;
        var max = LocalData_User.GetLimit_MaxHP(p.Lv_Hp);
        if (hp > max) hp = max;
        else if (hp < 0) hp = 0;
        p.HP = (int)hp;
        Save_PlayerData();
        EventMgr.Tigger(GameEvent.PO_AddHP, n);
    }

    public static void SetNormalStageProgress(int n)
    {
        if (n <= PlayerData.NormalStageProgress) return;
        PlayerData.NormalStageProgress = n;
        Save_PlayerData();
        EventMgr.Tigger(GameEvent.PO_SetNormalStageProgress, n);
    }

    public static void SetNowCountryID(int countryID)
    {
        PlayerData.NowCountryID = countryID;
        Save_PlayerData();
    }

    public static void AddDiamonds(long n)
    {
        if (n == 0) return;
        PlayerData.Diamonds += n;
        Save_PlayerData();
        EventMgr.Tigger(GameEvent.PO_AddDiamonds, n);
    }

    /// <summary>Adds n gold (negative to spend; the caller checks the balance first).</summary>
    public static void AddGold(long n)
    {
        if (n == 0) return;
        PlayerData.Gold += n;
        Save_PlayerData();
        EventMgr.Tigger(GameEvent.PO_AddGold, n);
    }

    public static void SetLastReplyHPTime(DateTime time)
    {
        PlayerData.LastReplyHPTime = time;
        Save_PlayerData();
    }

    // ---- items ----

    public static void AddRegretBall(int n)
    {
        if (n == 0) return;
        var p = PlayerData;
        var limit = LocalData_User.GetLimit_RegretBall(p.Lv_RegretBall);
        p.RegretBall = AddCapped(p.RegretBall, n, limit, GameEvent.PO_AddRegretBallFull, GameEvent.PO_AddRegretBallNotFull);
        Save_PlayerData();
        EventMgr.Tigger(GameEvent.PO_AddRegretBall, n);
    }

    public static void AddFreeBall(int n)
    {
        if (n == 0) return;
        var p = PlayerData;
        var limit = LocalData_User.GetLimit_FreeBall(p.Lv_FreeBall);
        p.FreeBall = AddCapped(p.FreeBall, n, limit, GameEvent.PO_AddFreeBallFull, GameEvent.PO_AddFreeBallNotFull);
        Save_PlayerData();
        EventMgr.Tigger(GameEvent.PO_AddFreeBall, n);
    }

    /// <summary>
    /// count + n. A positive n that passes the limit posts full (before the count is cut back to the
    /// limit), one that stays within posts notFull; a negative n is applied without a floor.
    /// </summary>
    private static int AddCapped(int count, int n, int limit, GameSignal full, GameSignal notFull)
    {
        var sum = (long)count + n;
        if (n > 0)
        {
            if (sum > limit)
            {
                EventMgr.Tigger(full);
                sum = limit;
            }
            else
            {
                EventMgr.Tigger(notFull);
            }
        }
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    public static void AddTelescope(int n)
    {
        if (n == 0) return;
        var p = PlayerData;
        p.Telescope = (int)Math.Clamp((long)p.Telescope + n, 0, LocalData_User.Limit_Telescope);
        Save_PlayerData();
        EventMgr.Tigger(GameEvent.PO_AddTelescope, n);
    }

    public static void AddMainBallTelescope(int n)
    {
        if (n == 0) return;
        var p = PlayerData;
        var sum = (long)p.MainBallTelescope + n;
        if (sum > LocalData_User.Limit_MainBallTelescope) sum = LocalData_User.Limit_MainBallTelescope;
        p.MainBallTelescope = (int)Math.Max(sum, int.MinValue);
        Save_PlayerData();
        EventMgr.Tigger(GameEvent.PO_AddMainBallTelescope, n);
    }

    /// <summary>Spends a free ball (unless isFree) and posts; with none left and not free, nothing happens.</summary>
    public static void UseFreeBall(bool isFree)
    {
        if (!isFree)
        {
            if (PlayerData.FreeBall <= 0) return;
            PlayerData.FreeBall -= 1;
            Save_PlayerData();
        }
        EventMgr.Tigger(GameEvent.PO_UseFreeBall);
    }

    // ---- tutorial ----

    /// <summary>Records a completed step; saves even when it was already there.</summary>
    public static void AddGuideStep(GuideStep guideStep)
    {
        AddIfAbsent(PlayerData.GuideStepSet, guideStep);
        Save_PlayerData();
    }

    // ---- upgrades ----

    public static void UpLv_Telescope() => UpLv(ref PlayerData.Lv_Telescope, GameEvent.PO_UpLv_Telescope);
    public static void UpLv_MainBallTelescope() => UpLv(ref PlayerData.Lv_MainBallTelescope, GameEvent.PO_UpLv_MainBallTelescope);
    public static void UpLv_HP() => UpLv(ref PlayerData.Lv_Hp, GameEvent.PO_UpLv_HP);
    public static void UpLv_RegretBall() => UpLv(ref PlayerData.Lv_RegretBall, GameEvent.PO_UpLv_RegretBall);
    public static void UpLv_FreeBall() => UpLv(ref PlayerData.Lv_FreeBall, GameEvent.PO_UpLv_FreeBall);

    private static void UpLv(ref int level, GameEvent<int> posted)
    {
        level += 1;
        var now = level;
        Save_PlayerData();
        EventMgr.Tigger(posted, now);
    }

    // ---- map and cups ----

    public static void AddUnlockCityID(int id)
    {
        if (!AddIfAbsent(PlayerData.CityUnLockIDSet, id)) return;
        Save_PlayerData();
    }

    public static void AddCup(int stage)
    {
        var cups = PlayerData.CupSet;
        if (cups.Contains(stage)) return;
        AnalyticsMgr.AddEvent(AnalyticsEvent.GetCup, [Param(AnalyticsKey.CheckpointID, stage)]);
        cups.Add(stage);
        Save_PlayerData();
    }

    // ---- cues, tables, fields, trails ----

    public static bool AddCue(int cueID)
    {
        if (!AddIfAbsent(PlayerData.HaveCueSet, cueID)) return false;
        Save_PlayerData();
        EventMgr.Tigger(GameEvent.PO_AddCue, cueID);
        SetNewCuePrompt(true);
        return true;
    }

    public static void SetCue(int cueID)
    {
        if (!PlayerData.HaveCueSet.Contains(cueID)) return;
        PlayerData.NowCueID = cueID;
        Save_PlayerData();
        EventMgr.Tigger(GameEvent.PO_SetCue, cueID);
        AnalyticsMgr.AddEvent(AnalyticsEvent.SetCue, [Param(AnalyticsKey.CueID, cueID)]);
    }

    public static bool AddTable(int tableID)
    {
        if (!AddIfAbsent(PlayerData.HaveTableSet, tableID)) return false;
        Save_PlayerData();
        EventMgr.Tigger(GameEvent.PO_AddTable, tableID);
        SetNewTablePrompt(true);
        return true;
    }

    public static void SetTabel(int tableID)
    {
        if (!PlayerData.HaveTableSet.Contains(tableID)) return;
        PlayerData.NowTableID = tableID;
        Save_PlayerData();
        EventMgr.Tigger(GameEvent.PO_SetTable, tableID);
        AnalyticsMgr.AddEvent(AnalyticsEvent.SetTable, [Param(AnalyticsKey.TableID, tableID)]);
    }

    public static void BuyTable(int tableID)
    {
        if (!AddIfAbsent(PlayerData.BuyTableSet, tableID)) return;
        Save_PlayerData();
        EventMgr.Tigger(GameEvent.PO_BuyTable, tableID);
        AnalyticsMgr.AddEvent(AnalyticsEvent.BuyTable, [Param(AnalyticsKey.TableID, tableID)]);
    }

    public static void AddField(int fieldID)
    {
        if (!AddIfAbsent(PlayerData.HaveFieldSet, fieldID)) return;
        Save_PlayerData();
        EventMgr.Tigger(GameEvent.PO_AddField, fieldID);
        AnalyticsMgr.AddEvent(AnalyticsEvent.AddField, [Param(AnalyticsKey.FieldID, fieldID)]);
    }

    public static void SetField(int fieldID)
    {
        if (!PlayerData.HaveFieldSet.Contains(fieldID)) return;
        PlayerData.NowFieldID = fieldID;
        Save_PlayerData();
        EventMgr.Tigger(GameEvent.PO_SetField, fieldID);
        AnalyticsMgr.AddEvent(AnalyticsEvent.SetField, [Param(AnalyticsKey.FieldID, fieldID)]);
    }

    public static void AddTrailing(int trailingID)
    {
        if (!AddIfAbsent(PlayerData.HaveTrailingSet, trailingID)) return;
        Save_PlayerData();
        EventMgr.Tigger(GameEvent.PO_AddTrailing, trailingID);
    }

    public static void SetTrailing(int trailingID)
    {
        if (!PlayerData.HaveTrailingSet.Contains(trailingID)) return;
        PlayerData.NowTrailingID = trailingID;
        Save_PlayerData();
        EventMgr.Tigger(GameEvent.PO_SetTrailing, trailingID);
    }

    // ---- unlock notices and features ----

    public static void AddCuePrompt(int cueID)
    {
        if (!AddIfAbsent(PlayerData.CueUnlockPromptSet, cueID)) return;
        Save_PlayerData();
    }

    public static void AddTablePropmt(int tableID)
    {
        if (!AddIfAbsent(PlayerData.TableUnlockPrompptSet, tableID)) return;
        Save_PlayerData();
    }

    public static void SetNewCuePrompt(bool isShow)
    {
        PlayerData.ShowNewCuePrompt = isShow;
        Save_PlayerData();
    }

    public static void SetNewTablePrompt(bool isShow)
    {
        PlayerData.ShowNewTablePrompt = isShow;
        Save_PlayerData();
    }

    public static void AddOpenUI(UIType uiType)
    {
        if (!AddIfAbsent(PlayerData.OpenUISet, uiType)) return;
        Save_PlayerData();
        EventMgr.Tigger(GameEvent.PO_AddOpenUI, uiType);
    }

    public static void AddIntoSpecialStage(int specialStageID)
    {
        if (!AddIfAbsent(PlayerData.IntoSpecialStageSet, specialStageID)) return;
        Save_PlayerData();
    }

    public static void AddGetFreeBallStage(int stageID)
    {
        if (!AddIfAbsent(PlayerData.GetFreeBallStage, stageID)) return;
        Save_PlayerData();
    }

    // ---- first run ----

    /// <summary>Equips and owns the first cue, table and field, once in the player's life; saves once.</summary>
    public static void InitPlayerData(int cueID, int tableID, int fieldID)
    {
        var p = PlayerData;
        if (p.Init) return;
        p.Init = true;
        p.NowCueID = cueID;
        p.NowTableID = tableID;
        p.NowFieldID = fieldID;
        AddIfAbsent(p.HaveCueSet, cueID);
        AddIfAbsent(p.HaveTableSet, tableID);
        AddIfAbsent(p.BuyTableSet, tableID);
        AddIfAbsent(p.HaveFieldSet, fieldID);
        Save_PlayerData();
    }

    private static bool AddIfAbsent<T>(List<T> list, T item)
    {
        if (list.Contains(item)) return false;
        list.Add(item);
        return true;
    }

    private static AnalyticsParameter Param(AnalyticsKey key, int value) =>
        new(key, value.ToString(CultureInfo.InvariantCulture));
}
