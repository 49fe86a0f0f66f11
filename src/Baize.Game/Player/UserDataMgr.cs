using Baize.Game.Core;
using Baize.Game.Core.UI;
using System.Globalization;
using Baize.Engine.Storage;
using Baize.Game.Data;
using Newtonsoft.Json.Linq;

namespace Baize.Game.Player;

/// <summary>
/// Owner of the player's two records for the running game (its <see cref="GameContext"/>), and the only
/// code that changes them.
/// <see cref="Load"/> runs once at start-up, after the configuration tables; every operation then applies
/// its rule, saves the changed record at once (the whole record, flushed), posts its progress event and
/// last sends its analytics event (AddCup sends first). Main thread only.
///
/// Changes that belong together (a won stage's grants, a purchase) run inside <see cref="Together"/>:
/// the records they change are written once at its end in one transaction of the store, so a kill
/// leaves all of them or none; an exception inside puts the records back as they were.
///
/// A save that fails keeps the change in memory: the record stays pending, <see cref="SaveProblem"/>
/// says why for the player, and the next change or <see cref="RetryPendingSave"/> writes it again, so
/// nothing is lost once the cause goes away.
///
/// A saved record that cannot be read (not JSON, not text, a player record without its id) is not
/// thrown away: its text is kept under the key with ".unreadable" added and in a dated file in the data
/// directory before the new record replaces it, the log says so, and <see cref="SetAsideNotice"/> holds
/// a message for the player until a screen takes it. Values out of their range are brought back into it,
/// each with a log line.
/// </summary>
public static class UserDataMgr
{
    public const string Version = "1.0";
    public const string PlayerDataKey = "PlayerData_" + Version;
    public const string UserDataKey = "UserData_" + Version;
    public const string UnreadableSuffix = ".unreadable";

    public const string SetAsideMessage = SaveTexts.RecordSetAside;

    /// <summary>The most gold or diamonds a save may hold; a larger stored balance is taken as damage.</summary>
    public const long MaxBalance = 1_000_000_000_000_000L;

    /// <summary>What one game holds of the player: the two records, their store, the clock, the notice.</summary>
    private sealed class Records
    {
        public PlayerData? Player;
        public UserData? User;
        public IKeyValueStore? Store;
        public Func<DateTime> Clock = Tools.GetNowTime;
        public string? SetAsideNotice;
        /// <summary>Keys whose record changed since it was last written.</summary>
        public readonly List<string> Pending = new();
        public int Depth;
        public string? SaveProblem;
        public KeyValueStoreFault SaveFault;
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

    /// <summary>Why the player's progress is not being saved right now, for the player; null while saving works.</summary>
    public static string? SaveProblem { get => State.SaveProblem; private set => State.SaveProblem = value; }

    /// <summary>What kind of trouble the last failed save met (meaningful while <see cref="SaveProblem"/> is set).</summary>
    public static KeyValueStoreFault SaveFault => State.SaveFault;

    /// <summary>Some change is in memory only (its save failed, or a <see cref="Together"/> is still open).</summary>
    public static bool HasUnsavedChanges => State.Pending.Count > 0;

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
        State.Pending.Clear();

        var userText = ReadRecord(store, UserDataKey, out var userRaw);
        var user = Tools.ReadJson<UserData>(userText, UserDataKey);
        if (user == null)
        {
            if (!string.IsNullOrEmpty(userText) || userRaw != null) SetAside(store, UserDataKey, userText, userRaw);
            _userData = new UserData { VolumeBGM = 1f, VolumeSE = 1f, CreateTime = Clock() };
            Save_UserData();
        }
        else
        {
            _userData = user;
            if (ClampSettings(user)) Save_UserData();
        }

        var playerText = ReadRecord(store, PlayerDataKey, out var playerRaw);
        var player = Tools.ReadJson<PlayerData>(playerText, PlayerDataKey);
        if (player != null && !HasPlayerId(playerText!))
        {
            Log.Error($"The saved \"{PlayerDataKey}\" has no player id, so it is not a player's record.");
            player = null;
        }
        if (player != null)
        {
            player.ReplaceNullLists();
            ClampProgress(player);
            var next = player.NormalStageProgress + 1;
            var country = LocalData_Map.Instance.GetStageFromCountry(next);
            if (country != null) player.NowCountryID = country.ID;
            else Log.Info($"No country holds stage {next}; the map stays on country {player.NowCountryID}.");
        }
        else
        {
            if (!string.IsNullOrEmpty(playerText) || playerRaw != null) SetAside(store, PlayerDataKey, playerText, playerRaw);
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

    /// <summary>The record's text; a value that is not text comes back as null with its bytes in raw.</summary>
    private static string? ReadRecord(IKeyValueStore store, string key, out byte[]? raw)
    {
        raw = null;
        try
        {
            return store.Get(key);
        }
        catch (KeyValueStoreValueException e)
        {
            raw = e.Raw;
            return null;
        }
    }

    private static bool HasPlayerId(string text)
    {
        try
        {
            return JToken.Parse(text) is JObject o && o["PlayerID"] is { Type: JTokenType.Integer };
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return false;
        }
    }

    /// <summary>Volumes outside 0..1 (or not a number) come back into it; true when one changed.</summary>
    private static bool ClampSettings(UserData u)
    {
        var changed = false;
        u.VolumeBGM = ClampVolume(u.VolumeBGM, nameof(UserData.VolumeBGM), ref changed);
        u.VolumeSE = ClampVolume(u.VolumeSE, nameof(UserData.VolumeSE), ref changed);
        return changed;
    }

    private static float ClampVolume(float v, string name, ref bool changed)
    {
        var fixedValue = float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
        if (fixedValue.Equals(v)) return v;
        Log.Warning($"The saved {name} {v.ToString(CultureInfo.InvariantCulture)} is outside 0..1; it is taken as {fixedValue.ToString(CultureInfo.InvariantCulture)}.");
        changed = true;
        return fixedValue;
    }

    /// <summary>
    /// Every number of a loaded player record within what the game can reach: the stage progress within
    /// the map's stages, balances from 0 to <see cref="MaxBalance"/>, levels within their caps, items and
    /// lives within the caps those levels give; a list loses repeated ids. Each change is logged.
    /// </summary>
    private static void ClampProgress(PlayerData p)
    {
        var lastStage = 0;
        foreach (var id in LocalData_Map.Instance.stageCountryDict.Keys) lastStage = Math.Max(lastStage, id);
        p.NormalStageProgress = Clamp(p.NormalStageProgress, 0, lastStage > 0 ? lastStage : int.MaxValue, nameof(p.NormalStageProgress));
        p.Gold = Clamp(p.Gold, 0, MaxBalance, nameof(p.Gold));
        p.Diamonds = Clamp(p.Diamonds, 0, MaxBalance, nameof(p.Diamonds));
        p.Lv_Telescope = Clamp(p.Lv_Telescope, 0, LocalData_User.Limit_TelescopeLv, nameof(p.Lv_Telescope));
        p.Lv_MainBallTelescope = Clamp(p.Lv_MainBallTelescope, 0, LocalData_User.Limit_MainBallTelescopeLv, nameof(p.Lv_MainBallTelescope));
        p.Lv_Hp = Clamp(p.Lv_Hp, 0, LocalData_User.Limit_HPLv, nameof(p.Lv_Hp));
        p.Lv_RegretBall = Clamp(p.Lv_RegretBall, 0, LocalData_User.Limit_RegretBallLv, nameof(p.Lv_RegretBall));
        p.Lv_FreeBall = Clamp(p.Lv_FreeBall, 0, LocalData_User.Limit_FreeBallLv, nameof(p.Lv_FreeBall));
        p.HP = Clamp(p.HP, 0, Math.Max(LocalData_User.GetLimit_MaxHP(p.Lv_Hp), LocalData_User.MaxHPLimit + LocalData_User.Limit_HPLv), nameof(p.HP));
        p.RegretBall = Clamp(p.RegretBall, 0, LocalData_User.GetLimit_RegretBall(p.Lv_RegretBall), nameof(p.RegretBall));
        p.FreeBall = Clamp(p.FreeBall, 0, LocalData_User.GetLimit_FreeBall(p.Lv_FreeBall), nameof(p.FreeBall));
        p.Telescope = Clamp(p.Telescope, 0, LocalData_User.Limit_Telescope, nameof(p.Telescope));
        p.MainBallTelescope = Clamp(p.MainBallTelescope, 0, LocalData_User.Limit_MainBallTelescope, nameof(p.MainBallTelescope));
        foreach (var (name, list) in new (string, List<int>)[]
                 {
                     (nameof(p.CupSet), p.CupSet), (nameof(p.CityUnLockIDSet), p.CityUnLockIDSet),
                     (nameof(p.IntoSpecialStageSet), p.IntoSpecialStageSet), (nameof(p.GetFreeBallStage), p.GetFreeBallStage),
                     (nameof(p.HaveCueSet), p.HaveCueSet), (nameof(p.HaveTableSet), p.HaveTableSet),
                     (nameof(p.BuyTableSet), p.BuyTableSet), (nameof(p.HaveFieldSet), p.HaveFieldSet),
                     (nameof(p.HaveTrailingSet), p.HaveTrailingSet), (nameof(p.CueUnlockPromptSet), p.CueUnlockPromptSet),
                     (nameof(p.TableUnlockPrompptSet), p.TableUnlockPrompptSet),
                 })
            DropRepeats(list, name);
        DropRepeats(p.GuideStepSet, nameof(p.GuideStepSet));
        DropRepeats(p.OpenUISet, nameof(p.OpenUISet));
        if (!p.Init) return;
        p.NowCueID = Owned(p.NowCueID, p.HaveCueSet, nameof(p.NowCueID));
        p.NowTableID = Owned(p.NowTableID, p.HaveTableSet, nameof(p.NowTableID));
        KnownEquipment(p);
        p.NowFieldID = Owned(p.NowFieldID, p.HaveFieldSet, nameof(p.NowFieldID));
        p.NowTrailingID = p.HaveTrailingSet.Count == 0 ? p.NowTrailingID : Owned(p.NowTrailingID, p.HaveTrailingSet, nameof(p.NowTrailingID));
    }

    /// <summary>
    /// An equipped cue or table that the catalogue no longer has gives way to the catalogue's first one
    /// (owned, and for a table paid for), with a log line; the rest of the save stays as it was.
    /// </summary>
    private static void KnownEquipment(PlayerData p)
    {
        var cues = LocalData_Cue.Instance.GetCueList();
        if (cues.Count > 0 && LocalData_Cue.Instance.GetCue(p.NowCueID) == null)
        {
            Log.Warning($"The saved cue {p.NowCueID} is not among the game's cues; cue {cues[0].CueID} is equipped instead.");
            p.NowCueID = cues[0].CueID;
            AddIfAbsent(p.HaveCueSet, p.NowCueID);
        }
        var tables = LocalData_Table.Instance.GetTableList();
        if (tables.Count > 0 && LocalData_Table.Instance.GetTable(p.NowTableID) == null)
        {
            Log.Warning($"The saved table {p.NowTableID} is not among the game's tables; table {tables[0].TableID} is equipped instead.");
            p.NowTableID = tables[0].TableID;
            AddIfAbsent(p.HaveTableSet, p.NowTableID);
            AddIfAbsent(p.BuyTableSet, p.NowTableID);
        }
    }

    /// <summary>The equipped id when it is owned, else the first owned one (logged); unchanged when nothing is owned.</summary>
    private static int Owned(int id, List<int> owned, string name)
    {
        if (owned.Count == 0 || owned.Contains(id)) return id;
        Log.Warning($"The saved {name} {id} is not among the owned ones; {owned[0]} is equipped instead.");
        return owned[0];
    }

    private static T Clamp<T>(T value, T min, T max, string name) where T : struct, IComparable<T>
    {
        var fixedValue = value.CompareTo(min) < 0 ? min : value.CompareTo(max) > 0 ? max : value;
        if (fixedValue.CompareTo(value) != 0)
            Log.Warning($"The saved {name} {value} is outside {min}..{max}; it is taken as {fixedValue}.");
        return fixedValue;
    }

    private static void DropRepeats<T>(List<T> list, string name)
    {
        var seen = new HashSet<T>();
        var before = list.Count;
        list.RemoveAll(x => !seen.Add(x));
        if (list.Count != before) Log.Warning($"The saved {name} listed {before - list.Count} id(s) more than once; each is kept once.");
    }

    /// <summary>
    /// Keeps an unreadable record's text under a backup key and in a file before it is replaced. The
    /// store copy must succeed (its failure stops the load, so the old text is never overwritten); the
    /// file copy is a second chance and only logged when it fails.
    /// </summary>
    private static void SetAside(IKeyValueStore store, string key, string? storedText, byte[]? raw)
    {
        // A value that is not text is kept in the store as its bytes in base 64, and in a file as it was.
        var text = storedText ?? "base64:" + Convert.ToBase64String(raw ?? []);
        var backupKey = key + UnreadableSuffix;
        for (var n = 2; ReadRecord(store, backupKey, out var heldRaw) is var held && (held != null || heldRaw != null) && held != text; n++)
            backupKey = key + UnreadableSuffix + "." + n.ToString(CultureInfo.InvariantCulture);
        store.Set(backupKey, text);
        store.Flush();

        string? file = null;
        try
        {
            var stamp = Clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var dir = DataDirectory.Path;
            var ext = storedText != null ? ".txt" : ".bin";
            file = Path.Combine(dir, $"{key}{UnreadableSuffix}-{stamp}{ext}");
            for (var n = 2; File.Exists(file); n++)
                file = Path.Combine(dir, $"{key}{UnreadableSuffix}-{stamp}-{n}{ext}");
            if (storedText != null) Tools.WriteTextFile(file, storedText, false);
            else
            {
                using var f = new FileStream(file, FileMode.CreateNew, FileAccess.Write);
                f.Write(raw ?? []);
                f.Flush(true);
            }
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

    public static void Save_PlayerData() => Save(PlayerDataKey);

    public static void Save_UserData() => Save(UserDataKey);

    private static void Save(string key)
    {
        RequireStore();
        var pending = State.Pending;
        if (!pending.Contains(key)) pending.Add(key);
        if (State.Depth == 0) CommitPending();
    }

    /// <summary>
    /// Runs change with the saves it makes held back, then writes every record it changed in one
    /// transaction. Nested calls join the outermost. An exception from change puts both records back as
    /// they were before it (in memory; nothing of it was written) and goes on to the caller.
    /// </summary>
    public static void Together(Action change)
    {
        ArgumentNullException.ThrowIfNull(change);
        var state = State;
        if (state.Depth > 0)
        {
            change();
            return;
        }
        var player = _playerData != null ? Tools.Clone(_playerData) : null;
        var user = _userData != null ? Tools.Clone(_userData) : null;
        var pending = state.Pending.ToList();
        state.Depth = 1;
        try
        {
            change();
        }
        catch
        {
            _playerData = player;
            _userData = user;
            state.Pending.Clear();
            state.Pending.AddRange(pending);
            throw;
        }
        finally
        {
            state.Depth = 0;
        }
        CommitPending();
    }

    /// <summary>Writes what is pending again (after a failed save); true when nothing is left unsaved.</summary>
    public static bool RetryPendingSave() => State.Depth > 0 || CommitPending();

    private static bool CommitPending()
    {
        var state = State;
        if (state.Pending.Count == 0) return true;
        var store = RequireStore();
        var values = new List<KeyValuePair<string, string>>(state.Pending.Count);
        foreach (var key in state.Pending)
        {
            object? record = key == PlayerDataKey ? _playerData : key == UserDataKey ? _userData : null;
            if (record != null) values.Add(new(key, Tools.ToJson(record)));
        }
        try
        {
            store.SetMany(values);
        }
        catch (KeyValueStoreException e)
        {
            // The changes stay in memory and go out with the next save or retry.
            var problem = string.Format(CultureInfo.InvariantCulture, SaveTexts.NotSaving, SaveTexts.Reason(e.Fault, e.FilePath));
            if (state.SaveProblem != problem) Log.Error($"Could not save {string.Join(", ", state.Pending.Select(k => "\"" + k + "\""))}: {e.Message}");
            state.SaveProblem = problem;
            state.SaveFault = e.Fault;
            return false;
        }
        state.Pending.Clear();
        if (state.SaveProblem != null)
        {
            Log.Info("Saving works again; the progress kept in memory is saved.");
            state.SaveProblem = null;
        }
        try
        {
            store.Flush();
        }
        catch (KeyValueStoreException e)
        {
            // The values are committed; only the move of the log into the file waits for a later flush.
            Log.Warning($"The settings store could not be flushed: {e.Message}");
        }
        return true;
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

    /// <summary>Forgets every completed guide but the map's first arrival, so the guides run again; saved at once.</summary>
    public static void ClearGuideSteps()
    {
        PlayerData.GuideStepSet.RemoveAll(g => g != GuideStep.FirstIntoStage);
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
        if (PlayerData.HaveCueSet.Contains(cueID)) return false;
        Together(() =>
        {
            PlayerData.HaveCueSet.Add(cueID);
            Save_PlayerData();
            EventMgr.Tigger(GameEvent.PO_AddCue, cueID);
            SetNewCuePrompt(true);
        });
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
        if (PlayerData.HaveTableSet.Contains(tableID)) return false;
        Together(() =>
        {
            PlayerData.HaveTableSet.Add(tableID);
            Save_PlayerData();
            EventMgr.Tigger(GameEvent.PO_AddTable, tableID);
            SetNewTablePrompt(true);
        });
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
