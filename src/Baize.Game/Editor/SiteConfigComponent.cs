using System.Globalization;
using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Core.Locale;
using Baize.Game.Data;
using Baize.Game.PocketEvents;
using Newtonsoft.Json.Linq;

namespace Baize.Game.Editor;

using Ball = Baize.Game.Data.Ball;

/// <summary>
/// The editing panel of a stage's pocket events: one row per shot entry, each with four buttons: its shot
/// (up and down), its pocket and its event. Every click writes the row back into the document that the
/// editor's test mode plays; leaving the stage saves it as "BagEvent" + id + ".json" in the data
/// directory, the file the game reads for a stage that ships none of its own.
/// </summary>
public sealed class SiteConfigComponent : Component
{
    public enum CacahType { ROUND = 0, SITE = 1, EVENT = 2 }

    /// <summary>Rows edited when the panel has no row buttons (the template's count).</summary>
    public const int DefaultRows = 8;
    public const string TemplateResource = "Json/BagEvent/BagEventDefault";
    /// <summary>The event cycle of the "item" cell.</summary>
    public static readonly int[] EventCycle = { -1, 6, 9, 10, 11, 14 };
    private static readonly string[] SiteLabels = { "左上角", "中上角", "右上角", "左下角", "中下角", "右下角" };

    public int _stageID { get; private set; } = -1;
    public ConfigHelper? _cfg { get; private set; }
    public Button? _switchBtn;
    public Text? _switchText;
    public Vector3 _showPos, _hidePos;
    public bool _isHide;
    public readonly List<int> _roundDataList = new(), _sitesDataList = new(), _eventDataList = new();
    public readonly List<Button> _roundButtons = new(), _roundBackButtons = new(), _siteButtons = new(), _eventButtons = new();
    /// <summary>Why the stage's own file in the data directory cannot be used (it is then never written), or null.</summary>
    public string? fileProblem { get; private set; }
    /// <summary>Whether the game ships a file for the stage, which it reads before the data directory's.</summary>
    public bool shippedFileWins { get; private set; }

    public int RowCount => _roundButtons.Count > 0 ? _roundButtons.Count : DefaultRows;

    public static string FileName(int stageID) => PocketEventFile.DataFilePrefix + stageID.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is { } rt)
        {
            _showPos = new Vector3(rt.AnchoredPosition, 0f);
            _hidePos = _showPos + new Vector3(500f, 0f, 0f);
        }
        _switchBtn?.OnClick.AddListener(() => { _isHide = !_isHide; UpdateUIPosition(); });
        UpdateUIPosition();
    }

    public void UpdateUIPosition()
    {
        if (GetComponent<RectTransform>() is { } rt)
        {
            var p = _isHide ? _hidePos : _showPos;
            rt.AnchoredPosition = new Vector2(p.X, p.Y);
        }
        Strings.Set(_switchText, _isHide ? "展开" : "收起");
    }

    /// <summary>Opens a stage's document for editing.</summary>
    public void Init(int stageID)
    {
        Clear();
        _stageID = stageID;
        _cfg = CreateConfig(stageID);
        InitCacahData(_cfg, RowCount);
        InitButtons();
        UpdateUI();
    }

    /// <summary>
    /// The stage's file in the data directory; else a copy of the file the game ships for it; else the
    /// template for new stages. A data file that cannot be used is reported and left untouched.
    /// </summary>
    public ConfigHelper? CreateConfig(int stageID)
    {
        fileProblem = null;
        string file = FileName(stageID) + ".json";
        shippedFileWins = TextResources.Exists(PocketEventFile.ResourcePrefix + stageID.ToString(CultureInfo.InvariantCulture));
        if (IOUtil.isExist(file))
        {
            Log.Info("存在配置文件");
            var text = IOUtil.LoadFromJsonFile(file);
            var problem = text == null ? "it cannot be read" : PocketEventFile.FindProblem(text);
            if (problem == null) return Padded(new ConfigHelper(text!, false, PocketEventFile.RootName, PocketEventFile.NodeName, PocketEventFile.KeyName));
            fileProblem = $"The pocket-event file {IOUtil.path}{file} cannot be used ({problem}); it is kept as it is and not saved over.";
            Log.Error(fileProblem);
        }
        else
        {
            Log.Info("不存在配置文件" + FileName(stageID));
        }
        if (shippedFileWins && PocketEventFile.Load(stageID) is { } shipped) return Padded(shipped);
        return Padded(new ConfigHelper(TemplateResource, PocketEventFile.RootName, PocketEventFile.NodeName, PocketEventFile.KeyName));
    }

    /// <summary>A document with at least as many rows as the panel edits (empty rows added), or a fresh one.</summary>
    private ConfigHelper Padded(ConfigHelper cfg)
    {
        JObject doc = cfg._jd ?? new JObject();
        if (doc[PocketEventFile.RootName] is not JObject root) doc[PocketEventFile.RootName] = root = new JObject();
        if (root[PocketEventFile.NodeName] is not JArray rows) root[PocketEventFile.NodeName] = rows = new JArray();
        while (rows.Count < RowCount) rows.Add(new JObject { ["turn"] = "-1", ["site"] = "0", ["item"] = "-1" });
        return new ConfigHelper(doc.ToString(Newtonsoft.Json.Formatting.None), false, PocketEventFile.RootName, PocketEventFile.NodeName, PocketEventFile.KeyName);
    }

    public void InitCacahData(ConfigHelper? cfg, int rows)
    {
        _roundDataList.Clear(); _sitesDataList.Clear(); _eventDataList.Clear();
        for (int r = 0; r < rows; r++)
        {
            int turn = -1, site = 0, item = -1;
            if (cfg is { HasDocument: true } && cfg.GetJsonData(r) != null)
            {
                turn = cfg.GetIntValue(r, "turn");
                site = cfg.GetIntValue(r, "site");
                item = cfg.GetIntValue(r, "item");
                // Row 0 holds only the first shot or nothing.
                if (r == 0 && turn >= 1) turn = -1;
            }
            _roundDataList.Add(turn);
            _sitesDataList.Add(site);
            _eventDataList.Add(item);
        }
    }

    private void InitButtons()
    {
        for (int i = 0; i < _roundButtons.Count; i++)
        {
            int row = i;
            _roundButtons[i].OnClick.AddListener(() => OnRoundBtnClick(row));
            if (i < _roundBackButtons.Count) _roundBackButtons[i].OnClick.AddListener(() => OnRoundBackBtnClick(row));
            if (i < _siteButtons.Count) _siteButtons[i].OnClick.AddListener(() => OnSiteBtnClick(row));
            if (i < _eventButtons.Count) _eventButtons[i].OnClick.AddListener(() => OnEventBtnClick(row));
        }
    }

    public void ClearButtons()
    {
        foreach (var list in new[] { _roundButtons, _roundBackButtons, _siteButtons, _eventButtons })
            foreach (var b in list) b.OnClick.RemoveAllListeners();
    }

    public void ClearCacahData()
    {
        _roundDataList.Clear(); _sitesDataList.Clear(); _eventDataList.Clear();
    }

    /// <summary>Forgets the stage and its document.</summary>
    public void Clear()
    {
        ClearCacahData();
        ClearButtons();
        _stageID = -1;
        _cfg = null;
        fileProblem = null;
    }

    private List<int> ListOf(CacahType type) => type switch
    {
        CacahType.ROUND => _roundDataList,
        CacahType.SITE => _sitesDataList,
        _ => _eventDataList,
    };

    public int GetCacahData(CacahType type, int index)
    {
        var list = ListOf(type);
        return index >= 0 && index < list.Count ? list[index] : -1;
    }

    /// <summary>Stores a cell, refreshes its label and writes every row into the document.</summary>
    public void SetCacahData(CacahType type, int index, int value)
    {
        var list = ListOf(type);
        if (index < 0 || index >= list.Count) return;
        list[index] = value;
        UpdateUI(type, index);
        WriteDocument();
    }

    private void WriteDocument()
    {
        if (_cfg is not { HasDocument: true }) return;
        string S(int v) => v.ToString(CultureInfo.InvariantCulture);
        for (int r = 0; r < _roundDataList.Count; r++)
        {
            _cfg.SetValue(r, "turn", S(_roundDataList[r]));
            _cfg.SetValue(r, "site", S(_sitesDataList[r]));
            _cfg.SetValue(r, "item", S(_eventDataList[r]));
        }
    }

    public void UpdateUI()
    {
        for (int i = 0; i < _roundDataList.Count; i++)
            foreach (CacahType t in Enum.GetValues<CacahType>()) UpdateUI(t, i);
    }

    public void UpdateUI(CacahType type, int index)
    {
        var buttons = type switch { CacahType.ROUND => _roundButtons, CacahType.SITE => _siteButtons, _ => _eventButtons };
        if (index < 0 || index >= buttons.Count) return;
        var label = buttons[index].GameObject.GetComponentInChildren<Text>(true);
        Strings.SetPlain(label, ConvertToString(type, GetCacahData(type, index)));
    }

    /// <summary>The label of a cell: "空" or "第n杆" for a shot, the pocket's name, the event's editor label.</summary>
    public static string ConvertToString(CacahType type, int value) => type switch
    {
        CacahType.ROUND => value == -1 ? Strings.T("空") : Strings.F("第{0}杆", value + 1),
        CacahType.SITE => value >= 0 && value < SiteLabels.Length ? Strings.T(SiteLabels[value]) : "",
        _ => Strings.Known(BagEventFactory.GetEventName(value)),
    };

    /// <summary>The next pocket, wrapping from 5 to 0.</summary>
    public void OnSiteBtnClick(int index)
    {
        int site = GetCacahData(CacahType.SITE, index);
        SetCacahData(CacahType.SITE, index, site < 0 || site >= 5 ? 0 : site + 1);
    }

    public void OnEventBtnClick(int index) => SetCacahData(CacahType.EVENT, index, NextEvent(GetCacahData(CacahType.EVENT, index)));

    public void OnRoundBtnClick(int index) => SetCacahData(CacahType.ROUND, index, NextRound(GetCacahData(CacahType.ROUND, index), true, index));

    public void OnRoundBackBtnClick(int index) => SetCacahData(CacahType.ROUND, index, NextRound(GetCacahData(CacahType.ROUND, index), false, index));

    /// <summary>The next event id of the cycle −1, 6, 9, 10, 11, 14; an id outside it becomes −1.</summary>
    public static int NextEvent(int item)
    {
        int i = Array.IndexOf(EventCycle, item);
        return i < 0 ? -1 : EventCycle[(i + 1) % EventCycle.Length];
    }

    /// <summary>
    /// Row 0 toggles between −1 and 0. Other rows step up or down (never below −1) past 0 and past every
    /// shot another row already holds.
    /// </summary>
    public int NextRound(int round, bool plus, int index)
    {
        if (index == 0) return round == -1 ? 0 : -1;
        int v = round;
        while (true)
        {
            v = plus ? v + 1 : Math.Max(-1, v - 1);
            if (v == -1) return -1;
            if (v != 0 && !_roundDataList.Contains(v)) return v;
        }
    }

    /// <summary>
    /// Writes the document to the data directory (through a temporary file, so a save that is cut off
    /// leaves the old file). Returns why it was not written, or null.
    /// </summary>
    public string? SaveData()
    {
        if (_stageID < 0 || _cfg is not { HasDocument: true }) return null;
        WriteDocument();
        Log.Info(_cfg.ToJson());
        if (fileProblem != null) return fileProblem;
        try
        {
            _cfg.Save(FileName(_stageID));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var why = $"The pocket events of stage {_stageID} could not be saved: {e.Message}";
            Log.Error(why);
            return why;
        }
    }
}

/// <summary>The panel's empty companion, kept for the scene's layout.</summary>
public sealed class EventConfigComponent : Component
{
}
