using Baize.Game.Core.Locale;
using Baize.Game.Player;
using Baize.Game.Core;
using System.Globalization;
using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.Outcome;
using Baize.Game.Core.UI;
using Baize.Game.Core.Audio;

namespace Baize.Game.Replay;

/// <summary>
/// The development window of the replays that the results window stored: one entry per stage that has
/// some ("关卡" + id, stages 1 to 200). An entry opens the stage's list of replays, where each can be
/// deleted and the whole list exported as the text of a built-in replay resource. Shown only in
/// development mode.
/// </summary>
public sealed class EditVideoWindow : WindowBase
{
    public const int LastStageID = 200;
    public const float EntryHeight = 130f;
    public const string DevOnlyLog = "The stored-replay window opens only in development mode.";

    public Func<Transform, EVW_StageSlot>? stageSlotPrefab;
    public RectTransform? container;
    public readonly List<EVW_StageSlot> stageSlotList = new();
    public EVW_VideoDataModal? videoDataModal;
    public EVW_SeeDataModal? seeDataModal;
    /// <summary>Stage id to its stored replays.</summary>
    public readonly Dictionary<int, List<VideoData>> videoDataDict = new();

    private IDisposable? _deleteListening;

    public override void Show(bool isFade, float fadeTime, Action? call)
    {
        if (UIMgr.Instance is not { showDebug: true })
        {
            Log.Warning(DevOnlyLog);
            return;
        }
        base.Show(isFade, fadeTime, call);
        _deleteListening?.Dispose();
        _deleteListening = EventMgr.Listen(GameEvent.Edit_DeleteVideoData, OnDeleteVideo);
        Fill();
    }

    private void OnDeleteVideo(KeyValue kv) => DeleteVideo(kv.Key, kv.Value);

    protected override void OnDisable()
    {
        _deleteListening?.Dispose();
        _deleteListening = null;
        ClearEntries();
        videoDataDict.Clear();
        base.OnDisable();
    }

    public void OnBtn_Close()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        Hide(true, FadeTime, null);
    }

    private void Fill()
    {
        ClearEntries();
        videoDataDict.Clear();
        var store = UserDataMgr.Store;
        if (store == null) return;
        for (int id = 1; id <= LastStageID; id++)
        {
            if (!store.Has(StoredReplays.Key(id))) continue;
            videoDataDict[id] = StoredReplays.Read(store, id);
            AddEntry(id);
        }
        Layout();
    }

    private void AddEntry(int stageID)
    {
        if (stageSlotPrefab == null || container == null) return;
        var slot = stageSlotPrefab(container.Transform);
        slot.Init(this, stageID);
        stageSlotList.Add(slot);
    }

    private void Layout()
    {
        for (int i = 0; i < stageSlotList.Count; i++)
        {
            var r = stageSlotList[i].GetComponent<RectTransform>();
            if (r != null) r.AnchoredPosition = new Vector2(0, -EntryHeight * i);
        }
        if (container != null) container.SizeDelta = new Vector2(container.SizeDelta.X, EntryHeight * stageSlotList.Count);
    }

    private void ClearEntries()
    {
        foreach (var s in stageSlotList) GameObject.Destroy(s.GameObject);
        stageSlotList.Clear();
    }

    /// <summary>The stored replays of a stage (empty when it has none).</summary>
    public List<VideoData> VideosOf(int stageID) => videoDataDict.TryGetValue(stageID, out var l) ? l : new List<VideoData>();

    /// <summary>Opens the list of a stage's replays.</summary>
    public void OpenStage(int stageID)
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        if (videoDataModal == null) return;
        videoDataModal.Open(this, stageID);
    }

    // Removes one replay; a stage left with none loses its entry and its key.
    private void DeleteVideo(int stageID, int position)
    {
        if (!videoDataDict.TryGetValue(stageID, out var list) || position < 0 || position >= list.Count)
        {
            Log.Warning($"There is no stored replay {position + 1} of stage {stageID} to delete.");
            return;
        }
        list.RemoveAt(position);
        var store = UserDataMgr.Store;
        string key = StoredReplays.Key(stageID);
        if (list.Count == 0)
        {
            videoDataDict.Remove(stageID);
            for (int i = stageSlotList.Count - 1; i >= 0; i--)
            {
                if (stageSlotList[i].StageID != stageID) continue;
                GameObject.Destroy(stageSlotList[i].GameObject);
                stageSlotList.RemoveAt(i);
            }
            Layout();
            store?.Delete(key);
        }
        else
        {
            store?.Set(key, Tools.ToJson(list));
        }
        store?.Flush();
    }
}

/// <summary>One stage of the stored-replay window.</summary>
public sealed class EVW_StageSlot : UIComponentBase
{
    public Text? text_stage;
    public int StageID { get; private set; }
    private EditVideoWindow? _window;

    public void Init(EditVideoWindow window, int stageID)
    {
        _window = window;
        StageID = stageID;
        Strings.Set(text_stage, "关卡{0}", stageID);
    }

    public void OnBtn_Open() => _window?.OpenStage(StageID);
}

/// <summary>The stored replays of one stage: delete one, or export them all.</summary>
public sealed class EVW_VideoDataModal : WindowBase
{
    public int stageID { get; private set; }
    public readonly List<EVW_VideoDataSlot> slotList = new();
    public Func<Transform, EVW_VideoDataSlot>? videoDataSlotPrefab;
    public RectTransform? container;
    public Text? text_title;
    private EditVideoWindow? _window;
    private IDisposable? _deleteListening;

    public void Open(EditVideoWindow window, int stageID)
    {
        _window = window;
        this.stageID = stageID;
        Show(true, FadeTime, null);
        _deleteListening?.Dispose();
        _deleteListening = EventMgr.Listen(GameEvent.Edit_DeleteVideoData, OnVideoDeleted);
        Strings.Set(text_title, "关卡{0}", stageID);
        ClearEntries();
        var videos = window.VideosOf(stageID);
        for (int i = 0; i < videos.Count && videoDataSlotPrefab != null && container != null; i++)
        {
            var slot = videoDataSlotPrefab(container.Transform);
            slot.Init(stageID, i);
            var r = slot.GetComponent<RectTransform>();
            if (r != null) r.AnchoredPosition = new Vector2(0, -EditVideoWindow.EntryHeight * i);
            slotList.Add(slot);
        }
        if (container != null) container.SizeDelta = new Vector2(container.SizeDelta.X, EditVideoWindow.EntryHeight * slotList.Count);
    }

    // A deleted replay closes the list; opening the stage again lists what is left.
    private void OnVideoDeleted() => Hide(true, FadeTime, null);

    protected override void OnDisable()
    {
        _deleteListening?.Dispose();
        _deleteListening = null;
        ClearEntries();
        base.OnDisable();
    }

    private void ClearEntries()
    {
        foreach (var s in slotList) GameObject.Destroy(s.GameObject);
        slotList.Clear();
    }

    /// <summary>Shows the JSON text of the stage's whole replay list, ready for a built-in replay resource.</summary>
    public void OnBtn_Export()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        if (_window == null) return;
        var text = Tools.ToJson(_window.VideosOf(stageID));
        _window.seeDataModal?.Open(text);
    }

    public void OnBtn_Close()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        Hide(true, FadeTime, null);
    }
}

/// <summary>One stored replay: "视频n", with its delete button.</summary>
public sealed class EVW_VideoDataSlot : UIComponentBase
{
    public Text? text_name;
    public int stageID { get; private set; }
    public int index { get; private set; }

    public void Init(int stageID, int index)
    {
        this.stageID = stageID;
        this.index = index;
        Strings.Set(text_name, "视频{0}", index + 1);
    }

    public void OnBtn_Delete()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        EventMgr.Tigger(GameEvent.Edit_DeleteVideoData, new KeyValue(stageID, index));
    }
}

/// <summary>The exported text, to be copied (to the clipboard where the window has one).</summary>
public sealed class EVW_SeeDataModal : WindowBase
{
    public const string CopiedTip = "Copied to the clipboard", NoClipboardTip = "No clipboard here: copy the text from the window";

    public Text? input;
    public RectTransform? content;
    /// <summary>Puts text on the clipboard; false where there is none (headless).</summary>
    public Func<string, bool> clipboard = Baize.Engine.Hosting.Clipboard.TrySetText;

    public string Content => input?.Content ?? string.Empty;

    public void Open(string text)
    {
        if (input != null) input.Content = text;
        if (content != null && input != null)
        {
            // Tall enough for the text: the scroll view pages through it.
            int lines = 1;
            foreach (var ch in text) if (ch == '\n') lines++;
            float height = MathF.Max(lines * input.FontSize * 1.3f, text.Length / 70f * input.FontSize * 1.3f);
            content.SizeDelta = new Vector2(content.SizeDelta.X, MathF.Max(height, 400f));
        }
        Show(true, FadeTime, null);
    }

    public void OnBtn_Copy()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        bool ok = clipboard(Content);
        UIMgr.Instance?.Tips(ok ? CopiedTip : NoClipboardTip);
    }

    public void OnBtn_Close()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        Hide(true, FadeTime, null);
    }
}
