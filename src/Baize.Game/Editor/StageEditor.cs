using System.Globalization;
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Ball;
using Baize.Game.Core;
using Baize.Game.Core.Locale;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.Outcome;
using Baize.Game.Flow.UI;
using Baize.Game.Player;
using Baize.Game.PocketEvents;
using Baize.Game.Progression;
using Baize.Game.Replay;
using Baize.Game.Table;

namespace Baize.Game.Editor;

using Ball = Baize.Game.Data.Ball;

/// <summary>
/// The development stage editor on the real table. A stage picked from the list comes onto the table;
/// balls and obstacles are added from the palettes, dragged with the mouse, nudged with the arrow keys
/// or the move stick, turned (and on special stages scaled) with the wheel or the second stick, and
/// removed by dragging them off the valid area or with Delete. Ctrl+Z undoes the last change, Ctrl+S
/// saves. The test mode plays the edited stage as a player would, with the edited pocket events, and
/// coming back puts the edited layout on the table again: the editor keeps its own lists of what it
/// placed, so a test shot never changes what is saved. Prove searches the layout for a solution in the
/// background and keeps the one it finds as the stage's replay.
/// </summary>
public class StageEditor : Component
{
    public enum EditorMode { NONE = 0, EDITORMODE = 1, TESTMODE = 2 }

    public const float NudgeStep = 0.01f, CoarseNudgeStep = 0.1f, WheelTurn = 15f, RotateButtonTurn = 45f, StickTurn = 0.3f, StickScale = 0.01f;
    public const float PickBallRadius = 0.6f, PickObstacleReach = 0.3f;
    /// <summary>Seconds within which a second Exit leaves without saving a stage that cannot be saved.</summary>
    public const float LeaveAnywaySeconds = 3f;

    public EditorMode mode { get; private set; } = EditorMode.NONE;
    public readonly EditorLayout layout = new();
    public EditorBallManager editorBallManager => layout.editorBallManager;
    public EditorObstacleManager editorObstacleManager => layout.editorObstacleManager;
    public BagType startBagType => layout.startBagType;
    public float xMin => layout.xMin;
    public float xMax => layout.xMax;
    public float zMin => layout.zMin;
    public float zMax => layout.zMax;

    // Supplied with the screen.
    public Button? enterButton, exitButton, endTestButton, startTestButton, changeStartBagBtn, rotateBtn, saveButton, undoButton, proveButton, cancelProveButton;
    public StageListComponent? stageListComponent;
    public GameObject? panel;
    public GameObject? go_editTools, go_proveTrack, go_topBar;
    public SampleBallsContainer? sampleBallsContainer;
    public SampleObstacleContainer? sampleObstacleContainer;
    public Joystick? jStick, jStick2;
    public Text? selectedText, text_startBag, text_test, text_stage, text_prove;
    public RectTransform? img_proveBar;
    public float proveBarWidth = 400f;
    public SiteConfigComponent? siteConfig;
    public EditorHand? editorHand;
    /// <summary>The solver; none where the game was started without it (Prove then says so).</summary>
    public IStageProver? prover;

    public StageLoader? loader { get; private set; }
    public StageType curStageType = StageType.Normal;
    public int stageID { get; private set; } = -1;
    public List<Stage>? stageList { get; private set; }
    public bool selected => selection != null;
    public EditorSelection? selection { get; private set; }
    public GameObject? selectedBall => selection is { } s ? ObjectOf(s) : null;
    public ProveJob? proveJob { get; private set; }
    /// <summary>The last search's outcome (null before one ends).</summary>
    public ProveOutcome? lastProof { get; private set; }
    /// <summary>The last message shown to the designer (refusals, saves, proofs).</summary>
    public string? lastMessage { get; private set; }

    private Stage? _stage;
    /// <summary>Random spots for the palettes' objects: seeded by the stage, so a session plays the same each time.</summary>
    private Random _random = new(GameCtl.RandomSeed);
    private bool _dragging, _dragMoved;
    private Vector3 _dragOffset;
    private bool _stickMoved;
    private float _leaveAnywayUntil = -1f;
    private float _arrowHeld;
    private string? _proofLayout;
    private IDisposable? _powerEnd;
    private float? _lineLength;
    private double _testStarted;

    protected override void Awake()
    {
        loader = new StageLoader(curStageType, LoadMode.DEVELOPMENT);
        // The normal and the special editor share the screen: only the enabled one answers it.
        Action Guard(Action a) => () => { if (Enabled) a(); };
        enterButton?.OnClick.AddListener(Guard(OpenStageListWindow));
        exitButton?.OnClick.AddListener(Guard(ExitEditorMode));
        startTestButton?.OnClick.AddListener(Guard(TriggerMode));
        endTestButton?.OnClick.AddListener(Guard(TriggerMode));
        changeStartBagBtn?.OnClick.AddListener(Guard(OnBtn_ChangeStartBag));
        rotateBtn?.OnClick.AddListener(Guard(() => TurnSelected(RotateButtonTurn)));
        saveButton?.OnClick.AddListener(Guard(() => Save()));
        undoButton?.OnClick.AddListener(Guard(() => Undo()));
        proveButton?.OnClick.AddListener(Guard(Prove));
        cancelProveButton?.OnClick.AddListener(Guard(CancelProve));
        if (jStick != null)
        {
            jStick.OnTouchStart.AddListener(Guard(() => { if (selection != null) { layout.Remember(); _stickMoved = false; } }));
            jStick.OnTouchUp.AddListener(_ => { if (Enabled) EndStick(); });
        }
        if (jStick2 != null)
        {
            jStick2.OnTouchStart.AddListener(Guard(() => { if (selection is { IsBall: false }) { layout.Remember(); _stickMoved = false; } }));
            jStick2.OnTouchUp.AddListener(_ => { if (Enabled) EndStick(); });
        }
        if (panel != null) panel.SetActive(false);
        Unselect();
    }

    protected override void OnDestroy()
    {
        proveJob?.Cancel();
        _powerEnd?.Dispose();
    }

    protected virtual bool IsSpecial => false;

    // ---- overridable ----

    protected virtual void OnEditorEnter() { }

    protected virtual void OnEditorExit(Stage stage) { }

    // ---- the stage list ----

    public void OpenStageListWindow()
    {
        Log.Info("open listttt");
        ReloadList();
        stageListComponent?.Open(this, curStageType, stageList ?? new List<Stage>());
    }

    /// <summary>Reads the current type's list afresh (built-in merged with the data directory's).</summary>
    public void ReloadList()
    {
        loader = new StageLoader(curStageType, LoadMode.DEVELOPMENT);
        stageList = loader.stageList ?? loader.dataStages ?? new List<Stage>();
        if (loader.dataFileError != null) Say(loader.dataFileError);
    }

    /// <summary>The editor of the other stage type, which takes over when the list switches to it.</summary>
    public StageEditor? partner;

    /// <summary>Switches the list between normal and special stages (handing over to the other type's editor when there is one).</summary>
    public void SwitchStageType()
    {
        if (partner != null && partner != this)
        {
            Enabled = false;
            partner.Enabled = true;
            partner.OpenStageListWindow();
            return;
        }
        curStageType = curStageType == StageType.Normal ? StageType.Special : StageType.Normal;
        OpenStageListWindow();
    }

    /// <summary>The id of a new stage: the largest in the list + 1 (1 for an empty list).</summary>
    public static int NewStageID(IEnumerable<Stage> list)
    {
        int max = 0;
        foreach (var s in list) max = Math.Max(max, s.StageID);
        return max + 1;
    }

    /// <summary>
    /// Adds a new stage with a cue ball and one object ball (or, after editing another stage, a copy of that layout) and
    /// saves it at once. Returns its id, or −1 when it could not be saved.
    /// </summary>
    public int CreateNewStage()
    {
        ReloadList();
        int id = NewStageID(stageList!);
        var stage = StageEditorFactory.CreateStage(curStageType, id);
        bool copy = layout.editorBallManager.ballsInfo.Count > 0;
        var saved = copy ? layout.ToStage(stage) : stage;
        if (!copy)
        {
            // The cue ball, and one object ball: the game refuses a stage with nothing to pot.
            saved.BallList!.Add(StageEditorFactory.CreateDefaultBall(_random));
            saved.BallList.Add(StageEditorFactory.CreateFirstObjectBall());
        }
        if (WriteStage(saved, allowIncomplete: true) != null) return -1;
        ReloadList();
        return id;
    }

    // ---- entering, leaving and the modes ----

    public void EnterEditorMode(int id)
    {
        ReloadList();
        var stage = StageLoader.GetStage(stageList, id);
        if (stage == null)
        {
            Say(Strings.F("Stage {0} is not in the list", id));
            return;
        }
        Log.Info("进入第" + id.ToString(CultureInfo.InvariantCulture));
        stageID = id;
        _stage = stage;
        _random = new Random(GameCtl.RandomSeed ^ id);
        stageListComponent?.Close();
        if (UIMgr.Instance?.MapPanel is { } map) map.Hide(false, 0f, null);
        if (UIMgr.Instance?.VideoWindow is { IsShown: true } video) video.Hide(false, 0f, null);
        mode = EditorMode.NONE;
        SetMode(EditorMode.EDITORMODE);
        OnEditorEnter();
        siteConfig?.Init(id);
        if (siteConfig?.fileProblem != null) Say(siteConfig.fileProblem);
        else if (siteConfig?.shippedFileWins == true) Say("This stage ships its own pocket events: the map plays those; the edited ones play in the test");
        Strings.Set(text_stage, curStageType == StageType.Special ? "Special stage {0}" : "Stage {0}", id);
    }

    public void SetMode(EditorMode next)
    {
        if (next == mode) return;
        bool init = mode == EditorMode.NONE;
        if (init && next != EditorMode.NONE) OnEditorInit();
        mode = next;
        UpdateStage(next, init);
        UpdateUI(next);
    }

    /// <summary>TESTMODE ↔ EDITORMODE; nothing otherwise.</summary>
    public void TriggerMode()
    {
        if (mode == EditorMode.TESTMODE) SetMode(EditorMode.EDITORMODE);
        else if (mode == EditorMode.EDITORMODE)
        {
            // A test plays only what could be saved.
            if (layout.SaveProblem(_stage!) is { } why) { Say(why); return; }
            SetMode(EditorMode.TESTMODE);
        }
    }

    private void OnEditorInit()
    {
        if (_stage == null) return;
        layout.scalable = IsSpecial;
        layout.Load(_stage);
        lastProof = null;
    }

    private void UpdateStage(EditorMode m, bool init)
    {
        var game = GameCtl.Instance;
        if (game == null) return;
        var events = game.GetComponent<GameEventManager>();
        switch (m)
        {
            case EditorMode.NONE:
                _powerEnd?.Dispose();
                _powerEnd = null;
                if (events != null) events.SiteConfigSource = PocketEventFile.Load;
                game.StageListSource = GameCtl.DefaultStageList;
                game.SetEditor(false);
                game.ClearStage();
                if (_lineLength is { } length) LocalData_Cue.Instance.MainBallLineLength = length;
                _lineLength = null;
                if (ResMgr.Instance?.MainCamera is { } off) off.GameObject.SetActive(false);
                break;
            case EditorMode.EDITORMODE:
                _powerEnd?.Dispose();
                _powerEnd = null;
                if (events != null) events.SiteConfigSource = PocketEventFile.Load;
                game.StageListSource = GameCtl.DefaultStageList;
                game.SetEditor(true);
                // A longer cue-ball line while the editor is at work; the game's own comes back on leaving.
                _lineLength ??= LocalData_Cue.Instance.MainBallLineLength;
                LocalData_Cue.Instance.MainBallLineLength = 10;
                ShowLayout();
                if (ResMgr.Instance?.MainCamera is { } on) on.GameObject.SetActive(true);
                break;
            case EditorMode.TESTMODE:
                StartTest(game, events);
                break;
        }
    }

    // The test: the edited stage as the stage list's own, played by the game's rules with the edited pocket events.
    private void StartTest(GameCtl game, GameEventManager? events)
    {
        var test = layout.ToStage(_stage!);
        var type = curStageType;
        var list = Tools.Clone(stageList ?? new List<Stage>());
        int at = list.FindIndex(s => s.StageID == test.StageID);
        if (at >= 0) list[at] = test; else list.Add(test);
        // Each load takes a fresh copy, so the test's shots never reach the editor's lists.
        game.StageListSource = t => t == type ? Tools.Clone(list) : GameCtl.DefaultStageList(t);
        string? doc = siteConfig?._cfg is { HasDocument: true } cfg ? cfg.ToJson() : null;
        if (events != null)
            events.SiteConfigSource = _ => doc == null ? null : PocketEventFile.Read(doc, "the edited pocket events");
        game.SetEditor(true);
        _testStarted = Scene.Clock.Time;
        _powerEnd?.Dispose();
        _powerEnd = EventMgr.Listen(GameEvent.PowerEnd, OnTestShotEnd);
        if (!game.LoadStage(type, test.StageID, false))
        {
            Say(game.LastLoadProblem ?? "The stage could not be loaded");
            mode = EditorMode.EDITORMODE;
            UpdateStage(EditorMode.EDITORMODE, false);
        }
    }

    private void OnTestShotEnd()
    {
        var game = GameCtl.Instance;
        if (game == null || mode != EditorMode.TESTMODE || !game.IsWin() || game.mainBallIntoBag) return;
        Say(Strings.F("Cleared in {0}", Shots(game.BoutList.Count)));
    }

    /// <summary>Puts the edited layout on the table: the balls and obstacles of the infos, nothing live.</summary>
    public void ShowLayout()
    {
        var game = GameCtl.Instance;
        if (game == null || _stage == null) return;
        if (game.Stage != null || game.AllBallCtlList.Count > 0) game.ClearStage();
        game.TableCtl?.Show();
        var shown = layout.ToStage(_stage);
        game.Stage = shown;
        game.CreateBall(shown.BallList!);
        foreach (var o in shown.ObstacleList!)
        {
            var go = game.CreateObstacle(EditorObstacleManager.Copy(o));
            if (go != null && layout.scalable) go.Transform.LocalScale = new Vector3(o.Scale.X, o.Scale.Y, o.Scale.Z);
            if (go != null) go.Transform.LocalRotation = Baize.Engine.Mathf.Euler(0f, o.Rotate.Y, 0f);
        }
        game.GameState = GameState.NotStarted;
        if (selection is { } s && layout.PositionOf(s) == null) Unselect();
        PlaceHand();
    }

    private void UpdateUI(EditorMode m)
    {
        var ui = UIMgr.Instance;
        var game = GameCtl.Instance;
        switch (m)
        {
            case EditorMode.TESTMODE:
                Strings.Set(text_test, "退出测试");
                exitButton?.GameObject.SetActive(false);
                go_editTools?.SetActive(false);
                go_topBar?.SetActive(false);
                siteConfig?.GameObject.SetActive(false);
                go_proveTrack?.SetActive(false);
                endTestButton?.GameObject.SetActive(true);
                ui?.GamePanel?.Show(true, 0.18f, null);
                break;
            case EditorMode.EDITORMODE:
                Strings.Set(text_test, "开始测试");
                exitButton?.GameObject.SetActive(true);
                go_editTools?.SetActive(true);
                go_topBar?.SetActive(true);
                siteConfig?.GameObject.SetActive(true);
                endTestButton?.GameObject.SetActive(false);
                panel?.SetActive(true);
                SetDebugButtons(false);
                game?.cueCtl?.Hide();
                game?.aimLineCtl?.Clear();
                if (game != null) game.GameState = GameState.NotStarted;
                if (ui?.GamePanel is { IsShown: true } gp) gp.Hide(false, 0f, null);
                break;
            case EditorMode.NONE:
                panel?.SetActive(false);
                SetDebugButtons(true);
                break;
        }
        Unselect();
        UpdateStartBagLabel();
        RefreshProve();
    }

    // The game's hooks go back to play as it was, the edited stage is saved (a test only runs a stage that
    // can be), and the table is left to whatever took it over.
    private void LeaveAbandonedTest()
    {
        _powerEnd?.Dispose();
        _powerEnd = null;
        if (GameCtl.Instance is { } game)
        {
            if (game.GetComponent<GameEventManager>() is { } events) events.SiteConfigSource = PocketEventFile.Load;
            game.StageListSource = GameCtl.DefaultStageList;
            game.SetEditor(false);
        }
        if (_lineLength is { } length) LocalData_Cue.Instance.MainBallLineLength = length;
        _lineLength = null;
        mode = EditorMode.EDITORMODE;
        var why = Save();
        CancelProve();
        mode = EditorMode.NONE;
        panel?.SetActive(false);
        SetDebugButtons(true);
        siteConfig?.Clear();
        stageID = -1;
        _stage = null;
        Unselect();
        if (why == null) Say("The test was left: the stage was saved");
    }

    /// <summary>Leaves the editor: saves the stage (a second press within a few seconds leaves without saving one that cannot be saved).</summary>
    public void ExitEditorMode()
    {
        if (mode != EditorMode.EDITORMODE || _stage == null) return;
        float now = (float)Scene.Clock.Time;
        if (now > _leaveAnywayUntil)
        {
            var why = Save();
            if (why != null)
            {
                _leaveAnywayUntil = now + LeaveAnywaySeconds;
                Say(Strings.F("{0}. Press Exit again to leave without saving", why));
                return;
            }
        }
        _leaveAnywayUntil = -1f;
        CancelProve();
        var stage = layout.ToStage(_stage);
        panel?.SetActive(false);
        SetMode(EditorMode.NONE);
        OnEditorExit(stage);
        siteConfig?.Clear();
        stageID = -1;
        _stage = null;
        if (UIMgr.Instance?.MapPanel is { } map) map.Show(false, 0f, null);
    }

    // ---- saving ----

    /// <summary>Saves the stage and its pocket events; returns why it was refused, or null.</summary>
    public string? Save()
    {
        if (_stage == null || mode == EditorMode.NONE) return "No stage is being edited";
        var why = WriteStage(layout.ToStage(_stage), allowIncomplete: false);
        if (why != null) { Say(why); return why; }
        var events = siteConfig?.SaveData();
        if (events != null) { Say(events); return events; }
        OnSaved(layout.ToStage(_stage));
        Say(Strings.F("Stage {0} saved", _stage.StageID));
        return null;
    }

    /// <summary>After a save: special stages store their preview picture.</summary>
    protected virtual void OnSaved(Stage stage) { }

    /// <summary>
    /// Writes a stage into the custom list of the current type (atomically). Refused when the layout cannot
    /// be played, or when the custom file exists but cannot be read: that file is kept, never written over.
    /// </summary>
    private string? WriteStage(Stage stage, bool allowIncomplete)
    {
        if (!allowIncomplete && StageProblem(stage) is { } problem) return problem;
        var check = new StageLoader(curStageType, LoadMode.DEVELOPMENT);
        if (check.dataFileError != null)
            return Strings.F("The custom stage file can't be read, so nothing was saved over it: {0}", check.dataFileError);
        try
        {
            Log.Info("保存起始袋口为  " + stage.StartBagReward);
            new StageSaver(curStageType).SaveStage(stage);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stage {stage.StageID} could not be saved: {e.Message}");
            return Strings.F("The stage could not be saved: {0}", e.Message);
        }
    }

    private string? StageProblem(Stage stage)
    {
        var tmp = new EditorLayout();
        tmp.Load(stage);
        return tmp.SaveProblem(stage);
    }

    // ---- palettes ----

    public void OnSampleBallClicked(int ballNumber)
    {
        if (mode != EditorMode.EDITORMODE) return;
        var spot = layout.RandomSpot(_random);
        if (ballNumber == 0 && editorBallManager.CueBallCount() > 0) { Say("A stage has only one cue ball"); return; }
        if (spot == null) { Say("There is no free spot left"); return; }
        layout.Remember();
        var info = layout.AddBall(ballNumber, spot.Value, _random.Next(0, 351));
        if (info == null) { layout.Forget(); Say("The ball can't go there"); return; }
        ShowLayout();
        Select(new EditorSelection(true, info.id));
    }

    public void OnSampleObstacleClicked(int obstacleType)
    {
        if (mode != EditorMode.EDITORMODE) return;
        var type = (ObstacleType)obstacleType;
        var spot = layout.RandomSpot(_random, type);
        if (spot == null) { Say("There is no free spot left"); return; }
        layout.Remember();
        var o = layout.AddObstacle(type, spot.Value);
        if (o == null) { layout.Forget(); Say("The obstacle can't go there"); return; }
        ShowLayout();
        Select(new EditorSelection(false, o.ID));
    }

    public void OnBtn_ChangeStartBag()
    {
        if (mode != EditorMode.EDITORMODE) return;
        layout.Remember();
        layout.NextStartBag();
        UpdateStartBagLabel();
    }

    /// <summary>"起始袋口：" and the pocket's short name.</summary>
    public static string StartBagLabel(BagType bag) => Strings.F("起始袋口：{0}", Strings.T((int)bag switch
    {
        5 => "左下",
        4 => "中下",
        3 => "右下",
        2 => "右上",
        1 => "中上",
        _ => "左上",
    }));

    private void UpdateStartBagLabel() => Strings.SetPlain(text_startBag, StartBagLabel(layout.startBagType));

    // ---- selection ----

    public void Select(EditorSelection sel)
    {
        Unselect();
        if (layout.PositionOf(sel) == null) return;
        selection = sel;
        jStick?.GameObject.SetActive(true);
        if (!sel.IsBall)
        {
            jStick2?.GameObject.SetActive(true);
            rotateBtn?.GameObject.SetActive(true);
        }
        RefreshSelectedText();
        PlaceHand();
    }

    public void Unselect()
    {
        selection = null;
        _dragging = false;
        Strings.SetPlain(selectedText, "");
        jStick?.GameObject.SetActive(false);
        jStick2?.GameObject.SetActive(false);
        rotateBtn?.GameObject.SetActive(false);
        if (editorHand != null) editorHand.target = null;
    }

    private void RefreshSelectedText()
    {
        if (selection is { } s) Strings.SetPlain(selectedText, layout.Describe(s));
    }

    private void PlaceHand()
    {
        if (editorHand == null) return;
        editorHand.target = selection is { } s && mode == EditorMode.EDITORMODE ? layout.PositionOf(s) : null;
    }

    /// <summary>The scene object of a ball or obstacle of the layout, when it is on the table.</summary>
    public GameObject? ObjectOf(EditorSelection sel)
    {
        var game = GameCtl.Instance;
        if (game == null) return null;
        if (sel.IsBall)
        {
            foreach (var b in game.AllBallCtlList) if (b.IsAlive && b.Ball?.ID == sel.Id) return b.GameObject;
            return null;
        }
        foreach (var o in game.obstacleCtlList) if (o.IsAlive && o.Obstacle?.ID == sel.Id) return o.GameObject;
        return null;
    }

    // Moves the selected object's scene object to where the layout has it.
    private void SyncSelected()
    {
        if (selection is not { } s) return;
        var go = ObjectOf(s);
        if (s.IsBall)
        {
            var info = editorBallManager.Find(s.Id);
            if (info != null && go?.GetComponent<BallCtlBase>() is { } ctl) ctl.SetPos(new Point3(info.position));
        }
        else
        {
            var o = editorObstacleManager.Find(s.Id);
            if (o != null && go != null)
            {
                go.Transform.LocalPosition = new Vector3(o.X, 0f, o.Z);
                go.Transform.LocalRotation = Baize.Engine.Mathf.Euler(0f, o.Rotate.Y, 0f);
                if (layout.scalable) go.Transform.LocalScale = new Vector3(o.Scale.X, o.Scale.Y, o.Scale.Z);
            }
        }
        RefreshSelectedText();
        PlaceHand();
    }

    // ---- editing ----

    /// <summary>Moves the selected object by a step; refused when it would meet something.</summary>
    public bool Nudge(Vector3 step)
    {
        if (selection is not { } s || layout.PositionOf(s) is not { } p) return false;
        if (!layout.TryMove(s, p + step)) return false;
        SyncSelected();
        return true;
    }

    /// <summary>The end of a move (a drag let go, a stick released): off the valid area the object is removed.</summary>
    public void EndMove()
    {
        if (selection is not { } s || layout.PositionOf(s) is not { } p) return;
        if (layout.InArea(p)) return;
        layout.Remove(s);
        Unselect();
        ShowLayout();
    }

    public void DeleteSelected()
    {
        if (selection is not { } s) return;
        layout.Remember();
        layout.Remove(s);
        Unselect();
        ShowLayout();
    }

    public void TurnSelected(float degrees)
    {
        if (selection is not { } s) return;
        if (s.IsBall)
        {
            var b = editorBallManager.Find(s.Id);
            if (b == null) return;
            layout.Remember();
            b.rotation = new Vector3(((b.rotation.X + degrees) % 360f + 360f) % 360f, 0f, 0f);
            if (ObjectOf(s)?.GetComponent<BallCtlBase>() is { } ctl) ctl.SetRotate(new Point3(b.rotation));
            return;
        }
        layout.Remember();
        if (!layout.TryTurn(s.Id, degrees)) { layout.Forget(); return; }
        SyncSelected();
    }

    public void ScaleSelected(float step)
    {
        if (selection is not { IsBall: false } s) return;
        layout.Remember();
        if (!layout.TryScale(s.Id, step)) { layout.Forget(); return; }
        SyncSelected();
    }

    public bool Undo()
    {
        if (mode != EditorMode.EDITORMODE) return false;
        if (!layout.Undo()) { Say("Nothing to undo"); return false; }
        var keep = selection;
        ShowLayout();
        UpdateStartBagLabel();
        if (keep is { } k && layout.PositionOf(k) != null) Select(k); else Unselect();
        return true;
    }

    private void EndStick()
    {
        if (selection == null) return;
        if (!_stickMoved) layout.Forget();
        EndMove();
    }

    // ---- the desktop's mouse and keys ----

    protected override void Update()
    {
        PollProve();
        // A test left through the game's own buttons (the stage window, the settings' Quit) ends the editing.
        if (mode == EditorMode.TESTMODE && Scene.Clock.Time > _testStarted + 0.5 && UIMgr.Instance?.GamePanel is { IsShown: false })
            LeaveAbandonedTest();
        if (mode != EditorMode.EDITORMODE) return;
        var input = Scene.GetService<InputState>();
        if (input == null) return;
        if (stageListComponent is { IsOpen: true } || (UIMgr.Instance?.IsModalOpen ?? false)) return;
        float dt = Scene.Clock.FrameDeltaTime;
        var router = PointerRouter.Ensure(Scene);

        if (input.WasPressed(PointerButton.Left) && !router.IsPointerOverInterface) PointerDown(input.PointerPosition);
        if (_dragging && input.IsDown(PointerButton.Left)) PointerDrag(input.PointerPosition);
        if (_dragging && !input.IsDown(PointerButton.Left)) PointerUp();

        // The sticks act every frame they are held.
        if (jStick is { IsHeld: true } js && selection != null && js.Axis != Vector2.Zero)
        {
            var step = new Vector3(EditorLayout.Round2(js.Axis.X / 50f), 0f, EditorLayout.Round2(js.Axis.Y / 50f));
            if (StickStep(step)) _stickMoved = true;
        }
        if (jStick2 is { IsHeld: true } js2 && selection is { IsBall: false } sel2)
        {
            var a = js2.Axis;
            bool changed = false;
            if (layout.scalable && MathF.Abs(a.X) > 0.2f) changed |= layout.TryScale(sel2.Id, MathF.Sign(a.X) * StickScale);
            if (MathF.Abs(a.Y) > 0.2f) changed |= layout.TryTurn(sel2.Id, MathF.Sign(a.Y) * StickTurn);
            if (changed) { _stickMoved = true; SyncSelected(); }
        }

        if (input.IsControlDown && input.WasKeyPressed(Key.S)) { Save(); return; }
        if (input.IsControlDown && input.WasKeyPressed(Key.Z)) { Undo(); return; }
        if (selection == null) return;
        if (input.WasKeyPressed(Key.Delete)) { DeleteSelected(); return; }

        if (input.WheelDelta != 0f && !router.IsPointerOverInterface)
        {
            if (selection is { IsBall: false } && input.IsShiftDown && layout.scalable) ScaleSelected(MathF.Sign(input.WheelDelta) * 0.05f);
            else TurnSelected(MathF.Sign(input.WheelDelta) * (input.IsControlDown ? 1f : WheelTurn));
        }

        var arrows = new Vector3((input.IsKeyDown(Key.Right) ? 1 : 0) - (input.IsKeyDown(Key.Left) ? 1 : 0), 0f,
            (input.IsKeyDown(Key.Up) ? 1 : 0) - (input.IsKeyDown(Key.Down) ? 1 : 0));
        bool pressed = input.WasKeyPressed(Key.Right) || input.WasKeyPressed(Key.Left) || input.WasKeyPressed(Key.Up) || input.WasKeyPressed(Key.Down);
        float size = input.IsShiftDown ? CoarseNudgeStep : NudgeStep;
        if (pressed)
        {
            _arrowHeld = 0f;
            layout.Remember();
            if (!Nudge(ScreenToTable(arrows) * size)) layout.Forget();
            EndMove();
        }
        else if (arrows != Vector3.Zero)
        {
            _arrowHeld += dt;
            if (_arrowHeld > ArrowRepeatDelay) { Nudge(ScreenToTable(arrows) * size); EndMove(); }
        }
        else _arrowHeld = 0f;
    }

    /// <summary>Seconds an arrow is held before it moves the object every frame.</summary>
    public const float ArrowRepeatDelay = 0.3f;

    // Up on the screen is +z on the table as the top view shows it.
    private static Vector3 ScreenToTable(Vector3 arrows) => arrows;

    private bool StickStep(Vector3 step)
    {
        if (selection is not { } s || layout.PositionOf(s) is not { } p) return false;
        if (!layout.TryMove(s, p + ScreenToTable(step))) return false;
        SyncSelected();
        return true;
    }

    private static bool PointOnTable(Vector2 screen, out Vector3 point)
    {
        point = default;
        var cam = ResMgr.Instance?.MainCamera;
        return cam != null && cam.IsActiveAndEnabled && Tools.ScreenPointOnBallPlane(cam, screen, out point);
    }

    /// <summary>The object under a point of the table: a ball within its pick radius, else an obstacle near its outline.</summary>
    public EditorSelection? Pick(Vector3 p)
    {
        EditorSelection? best = null;
        float bestD = float.MaxValue;
        foreach (var b in editorBallManager.ballsInfo)
        {
            float d = Vector2.Distance(new Vector2(b.position.X, b.position.Z), new Vector2(p.X, p.Z));
            if (d <= PickBallRadius && d < bestD) { bestD = d; best = new EditorSelection(true, b.id); }
        }
        if (best != null) return best;
        foreach (var o in editorObstacleManager.obstaclesInfo)
        {
            float d = ObstacleFootprint.Distance(o, p);
            if (d <= PickObstacleReach && d < bestD) { bestD = d; best = new EditorSelection(false, o.ID); }
        }
        return best;
    }

    private void PointerDown(Vector2 screen)
    {
        if (!PointOnTable(screen, out var p)) return;
        var hit = Pick(p);
        if (hit == null) { Unselect(); return; }
        Select(hit.Value);
        var at = layout.PositionOf(hit.Value)!.Value;
        _dragOffset = new Vector3(at.X - p.X, 0f, at.Z - p.Z);
        _dragging = true;
        _dragMoved = false;
        layout.Remember();
    }

    private void PointerDrag(Vector2 screen)
    {
        if (selection is not { } s || !PointOnTable(screen, out var p)) return;
        if (layout.TryMove(s, p + _dragOffset)) { _dragMoved = true; SyncSelected(); }
    }

    private void PointerUp()
    {
        _dragging = false;
        if (!_dragMoved) { layout.Forget(); return; }
        EndMove();
    }

    // ---- proving ----

    /// <summary>Starts the search for a solution of the layout as it stands, in the background.</summary>
    public void Prove()
    {
        if (mode != EditorMode.EDITORMODE || _stage == null) return;
        if (proveJob != null) { Say("The search is already running"); return; }
        if (prover == null) { Say("The solver is not available in this build"); return; }
        if (layout.SaveProblem(_stage) is { } why) { Say(why); return; }
        var stage = layout.ToStage(_stage);
        _proofLayout = Tools.ToJson(stage);
        string? doc = siteConfig?._cfg is { HasDocument: true } cfg ? cfg.ToJson() : null;
        proveJob = new ProveJob(prover, stage, doc);
        lastProof = null;
        RefreshProve();
    }

    public void CancelProve()
    {
        if (proveJob == null) return;
        proveJob.Cancel();
    }

    /// <summary>Reads the search's progress and, once it has ended, its outcome (on the game's thread).</summary>
    public void PollProve()
    {
        if (proveJob == null) return;
        if (!proveJob.IsDone) { RefreshProve(); return; }
        var job = proveJob;
        proveJob = null;
        var outcome = job.Outcome();
        lastProof = outcome;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Editor: the search of stage {0} took {1:0.00} s: {2} positions, {3} candidate shots, {4}",
            job.StageID, outcome.Seconds, outcome.PositionsExpanded, outcome.ShotsPlayed, outcome.Solved ? "solved" : outcome.Problem));
        bool sameLayout = _stage != null && _stage.StageID == job.StageID && Tools.ToJson(layout.ToStage(_stage)) == _proofLayout;
        if (outcome.Solved && sameLayout) KeepProof(job.StageID, outcome.Video!);
        else if (outcome.Solved) outcome.Problem = "The layout changed during the search: prove it again";
        RefreshProve();
        Say(ProofText(outcome, LivesOf(job.StageID)));
    }

    private int LivesOf(int id) => curStageType == StageType.Special ? 1 : LocalData_Stage.GetStageHP(curStageType, id);

    /// <summary>
    /// The line that reports a search: a solution pots a ball with every shot and never the cue ball, so it
    /// costs none of the stage's lives; then the difficulty. Or why nothing was found.
    /// </summary>
    public static string ProofText(ProveOutcome o, int lives)
    {
        if (!o.Solved) return o.Problem == "Cancelled" ? Strings.T("Search cancelled") : Strings.F("Not proven: {0}", o.Problem ?? "");
        int shots = o.Video!.BoutOperateList.Count;
        string difficulty = (o.SuccessShare * 100f).ToString("0", CultureInfo.InvariantCulture);
        return Strings.F("Solvable in {0} without a miss, within its {1} lives · {2}% of first shots pot", Shots(shots), lives, difficulty);
    }

    private static string Shots(int n) => n == 1 ? Strings.T("1 shot") : Strings.F("{0} shots", n);

    // The found solution becomes the stage's replay: the stage window plays it.
    private void KeepProof(int id, VideoData video)
    {
        video.StageID = id;
        var store = UserDataMgr.Store;
        if (store == null) return;
        try
        {
            StoredReplays.Append(store, video);
        }
        catch (KeyValueStoreException e)
        {
            Say(Strings.F("The solution could not be kept: {0}", e.Message));
        }
    }

    private void RefreshProve()
    {
        bool running = proveJob != null;
        cancelProveButton?.GameObject.SetActive(running);
        if (img_proveBar != null)
        {
            img_proveBar.GameObject.SetActive(running);
            img_proveBar.SizeDelta = new Vector2(proveBarWidth * (proveJob?.Progress ?? 0f), img_proveBar.SizeDelta.Y);
        }
        if (running) Strings.Set(text_prove, "Searching… position {0} of at most {1}", proveJob!.Positions.done, proveJob.Positions.total);
        else if (lastProof != null) Strings.SetPlain(text_prove, ProofText(lastProof, _stage == null ? 1 : LivesOf(_stage.StageID)));
        else Strings.SetPlain(text_prove, "");
        go_proveTrack?.SetActive(mode == EditorMode.EDITORMODE && (running || lastProof != null));
    }

    // The advert test buttons would sit over the table.
    private void SetDebugButtons(bool on)
    {
        if (UIMgr.Instance?.canvas is { } canvas && canvas.GameObject.Find("AdsDebugPanel") is { } ads) ads.SetActive(on);
    }

    private void Say(string message)
    {
        lastMessage = Strings.Known(message);
        Log.Info("Editor: " + lastMessage);
        UIMgr.Instance?.Tips(lastMessage);
    }
}
