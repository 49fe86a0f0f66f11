/*
 * Puts together the widgets of the two stage editors and connects them to the running UI. Build is
 * the entry point: it creates the stage list, the HUD and the pocket-event panel, then gives the
 * same set of widgets to a normal and a special editor and registers both with the UIMgr. HudRefs
 * only carries references from BuildHud to Build. Objects are filled while inactive and switched
 * on once their fields are set, so the order of the SetActive calls matters. After that, control
 * runs through closures: palette and map clicks ask at click time which editor is enabled and pass
 * the action to it.
 */
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Core.Locale;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Flow.Outcome;
using Baize.Game.Player;
using Baize.Game.Progression;
using Baize.Game.Replay;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.Editor;

using Ball = Baize.Game.Data.Ball;

/// <summary>The editors as the screen manager names them.</summary>
public static class EditorScreenNames
{
    /// <summary>
    /// These properties hold no state of their own; they read and write the UIMgr's typed screen
    /// lookup. Before Build has registered the editors the getters may give null, which is why
    /// Build tests the result with a pattern instead of using it directly.
    /// </summary>
    extension(UIMgr ui)
    {
        public StageEditor? StageEditor
        {
            get => ui.Screen<StageEditor>();
            set => ui.SetScreen(value);
        }

        public SpecialStageEditor? SpecialStageEditor
        {
            get => ui.Screen<SpecialStageEditor>();
            set => ui.SetScreen(value);
        }
    }
}

/// <summary>
/// Builds the stage editor on the main screen (development mode only): the map's Editor button, the
/// stage list, and the editing screen with its palettes, sticks, buttons and the pocket-event panel.
/// </summary>
public static class EditorScreens
{
    /// <summary>
    /// Tied to the component's DefaultRows so that a panel with buttons and one without edit the
    /// same number of rows. Raising it also needs a taller panel: a ninth row would be centred at
    /// -100 - 8 * 58 = -564, below the panel's height of 560.
    /// </summary>
    public const int PocketEventRows = SiteConfigComponent.DefaultRows;
    /// <summary>
    /// Indexed by ball number for 0 to 8. Numbers 9 to 15 reuse entries 1 to 7 through n - 8, so
    /// the order of the entries must not change.
    /// </summary>
    private static readonly Color[] BallFaces =
    {
        new(0.97f, 0.97f, 0.93f), new(0.98f, 0.8f, 0.1f), new(0.1f, 0.3f, 0.85f), new(0.85f, 0.15f, 0.12f), new(0.45f, 0.15f, 0.6f),
        new(0.98f, 0.45f, 0.1f), new(0.1f, 0.55f, 0.25f), new(0.5f, 0.12f, 0.1f), new(0.08f, 0.08f, 0.08f),
    };

    /// <summary>Builds the editors once on this screen; prover is the solver behind Prove (none: Prove says so).</summary>
    public static StageEditor? Build(UIMgr ui, IStageProver? prover)
    {
        // A second call returns the living editor and ignores its prover argument. Without this
        // exit each call would add another Editor button and wrap the escape rule once more.
        if (ui.StageEditor is { IsAlive: true } built) return built;
        var root = ui.canvas.Transform;

        var list = BuildStageList(root);
        // The HUD takes the sibling index of windowContainer, which pushes that container one
        // place further on. The break matters because the next pass would otherwise meet the
        // shifted container again. If there is no such child, the HUD keeps the place it was added
        // at.
        var hud = Ui.Element(root, "StageEditorPanel").Stretch();
        // Under the windows and tips, over the panels.
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).GameObject.Name == "windowContainer") { hud.Transform.SetSiblingIndex(i); break; }
        hud.GameObject.SetActive(false);

        var refs = BuildHud(hud.Transform);
        var site = BuildSiteConfig(hud.Transform);

        // The HUD is active while the editors' host is switched on below, and is hidden again
        // straight after. The host itself stays inactive until both editors have been added with
        // their fields filled.
        hud.GameObject.SetActive(true);
        var host = Ui.Element(root, "StageEditors");
        host.GameObject.SetActive(false);
        // Gives an editor its references and adds it to the inactive host. Both editors receive
        // the very same buttons, texts, sticks and list, so a change one of them makes to a widget
        // is seen by the other.
        StageEditor Make(StageEditor e)
        {
            // Neither editor gets an enter button; the map's Editor button made further down opens
            // the stage list instead.
            e.enterButton = null;
            e.exitButton = refs.exit; e.endTestButton = refs.endTest; e.go_topBar = refs.topBar; e.startTestButton = refs.test; e.changeStartBagBtn = refs.startBag;
            e.rotateBtn = refs.rotate; e.saveButton = refs.save; e.undoButton = refs.undo; e.proveButton = refs.prove; e.cancelProveButton = refs.cancel;
            e.stageListComponent = list; e.panel = hud.GameObject; e.go_editTools = refs.tools;
            e.jStick = refs.stick; e.jStick2 = refs.stick2;
            e.selectedText = refs.selectedText; e.text_startBag = refs.startBagText; e.text_test = refs.testText;
            e.text_stage = refs.stageText; e.text_prove = refs.proveText; e.img_proveBar = refs.bar; e.go_proveTrack = refs.proveTrack; e.proveBarWidth = refs.barWidth;
            e.siteConfig = site; e.editorHand = refs.hand;
            e.prover = prover;
            return host.GameObject.AddComponent(e);
        }
        var normal = Make(new StageEditor());
        // Make is typed for the base class, so the result is cast back; the cast holds because the
        // object passed in is a SpecialStageEditor.
        var special = (SpecialStageEditor)Make(new SpecialStageEditor());
        host.GameObject.SetActive(true);
        hud.GameObject.SetActive(false);
        // Current() looks only at this flag, so the normal editor is the one at work to begin
        // with. Code that switches editors has to change special.Enabled, or palette clicks go on
        // reaching the other one.
        special.Enabled = false;
        // Each editor needs the other to exist first, so the links are made only after both have
        // been added.
        normal.partner = special;
        special.partner = normal;
        ui.StageEditor = normal;
        ui.SpecialStageEditor = special;

        // The palettes add to whichever editor is at work.
        StageEditor Current() => special.Enabled ? special : normal;
        // The number is read from the SampleBall on the clicked button, and Current() is evaluated
        // at the click, so one listener serves both editors. The lookup relies on BuildHud having
        // put the Button on the same object as the SampleBall.
        foreach (var b in refs.balls) b.GetComponent<Button>()!.OnClick.AddListener(() => Current().OnSampleBallClicked(b.ballNumber));
        foreach (var o in refs.obstacles) o.GetComponent<Button>()!.OnClick.AddListener(() => Current().OnSampleObstacleClicked(o.obstacleType));

        // Escape closes the stage list first; the table takes no input under it.
        ui.AddModal(list);
        // The earlier rule is kept in a local before it is replaced. Reading ui.EscapeRule inside
        // the new rule instead would make it call itself without end.
        var escape = ui.EscapeRule;
        ui.EscapeRule = u =>
        {
            if (list.IsOpen) list.Close();
            else escape?.Invoke(u);
        };

        // The map's Editor button, beside the replays'.
        if (ui.MapPanel is { } map)
        {
            var open = BigButton(map.Transform, "btn_stageEditor", "Editor", new Vector2(1, 0), new Vector2(-440, 70), new Vector2(250, 86), Hex("#C9A0FF"), Hex("#8A55E0"), Hex("#5A2FA0"), IconKind.Star);
            open.OnClick.AddListener(() => Current().OpenStageListWindow());
        }
        // In development the stage window also plays the solutions the editor proved (kept as the stage's replays).
        if (ui.VideoWindow?.minVideoSlot is { } slot && slot.VideoSource == null)
            slot.VideoSource = id =>
            {
                // Read anew on each request, so solutions stored since the last one are included.
                // With no store, or nothing kept for this stage, the list falls back to the local
                // video data of the normal stage type.
                var kept = UserDataMgr.Store == null ? new List<VideoData>() : StoredReplays.Read(UserDataMgr.Store, id);
                if (kept.Count == 0) return LocalData_Video.Instance.GetVideoDataList(StageType.Normal, id);
                // Puts the last stored replay first: entries a, b, c come back as c, b, a.
                kept.Reverse();
                return kept;
            };
        return normal;
    }

    /// <summary>
    /// The null! fields are promises that BuildHud keeps before it returns. A widget added here
    /// must be assigned there and also copied to the editors in Make, or it stays unknown to them.
    /// </summary>
    private sealed class HudRefs
    {
        public Button endTest = null!, exit = null!, test = null!, startBag = null!, rotate = null!, save = null!, undo = null!, prove = null!, cancel = null!;
        public Text testText = null!, startBagText = null!, selectedText = null!, stageText = null!, proveText = null!;
        public RectTransform bar = null!;
        public float barWidth;
        public Joystick stick = null!, stick2 = null!;
        public EditorHand hand = null!;
        public GameObject tools = null!, proveTrack = null!, topBar = null!;
        public readonly List<SampleBall> balls = new();
        public readonly List<SampleObstacle> obstacles = new();
    }

    /// <summary>
    /// Finds the text below a button, passing true because the HUD is inactive while it is being
    /// built. The result is taken as not null, so it suits only buttons that were made with a label
    /// object, even an empty one.
    /// </summary>
    private static Text LabelOf(Button b) => b.GameObject.GetComponentInChildren<Text>(true)!;

    private static HudRefs BuildHud(Transform hud)
    {
        var r = new HudRefs();
        // The top bar.
        var bar = Ui.Image(hud, "topBar", ProceduralSprites.RoundedRect(24), new Color(0.05f, 0.07f, 0.18f, 0.85f));
        bar.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(1880, 100), new Vector2(0, -58));
        r.topBar = bar.GameObject;
        r.stageText = Ui.Text(bar.Transform, "text_stage", "", 34f, Hex("#FFE27A"), TextAnchor.MiddleLeft);
        r.stageText.FontStyle = FontStyle.Bold;
        r.stageText.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(220, 80), new Vector2(24, 0));
        r.stageText.FontSize = 30f;
        // Here x is the middle of the button, measured from the bar's left edge. Exit at 330 with
        // width 160 covers 250 to 410 and the test button starts at 430. Neighbours are 15 to 25
        // apart, so widening one button means moving those after it.
        Button Top(string name, string label, float x, float w, string top, string bottom, string lip, IconKind? icon) =>
            BigButton(bar.Transform, name, label, new Vector2(0, 0.5f), new Vector2(x, 2), new Vector2(w, 74), Hex(top), Hex(bottom), Hex(lip), icon);
        r.exit = Top("btn_exit", "Exit", 330, 160, "#8A93B8", "#55608C", "#343C5E", IconKind.Cross);
        r.test = Top("btn_test", "开始测试", 540, 220, "#8BE86A", "#2FA33A", "#1E7A2A", IconKind.Play);
        r.testText = LabelOf(r.test);
        r.startBag = Top("changeStartBagBtn", "", 820, 300, "#62C7FF", "#1E86D9", "#145FA0", null);
        // The button was made with an empty label, but its Text object must exist, since the
        // editors write the start-bag caption into it.
        r.startBagText = r.startBag.GameObject.GetComponentInChildren<Text>(true)!;
        r.startBagText.FontSize = 26f;
        r.save = Top("btn_save", "Save", 1070, 150, "#FFD35C", "#E8A317", "#A86F0A", IconKind.Check);
        r.undo = Top("btn_undo", "Undo edit", 1255, 180, "#C9D3FF", "#7484D8", "#3E4A8E", null);
        r.prove = Top("btn_prove", "Prove", 1445, 160, "#FF7A9C", "#E0436B", "#A02A4A", IconKind.Star);
        r.cancel = Top("btn_cancelProve", "Cancel", 1615, 150, "#8A93B8", "#55608C", "#343C5E", IconKind.Cross);
        // While testing only this button shows, over the game screen.
        r.endTest = BigButton(hud, "btn_endTest", "退出测试", new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(260, 80), Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), IconKind.Cross);
        // The search's progress and outcome under the bar.
        var track = Ui.Image(hud, "proveTrack", ProceduralSprites.RoundedRect(10), new Color(0.05f, 0.07f, 0.18f, 0.7f));
        track.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(1100, 56), new Vector2(0, -140));
        track.RaycastTarget = false;
        // The track's width of 1100 less a margin of 10 at each end. The editors receive it with
        // the bar, so it must follow any change of the track's size.
        r.barWidth = 1080f;
        var fill = Ui.Image(track.Transform, "img_proveBar", ProceduralSprites.RoundedRect(8), Hex("#FF7A9C"));
        // Anchors and pivot sit at the left edge, so raising the width makes the bar grow to the
        // right only. It starts at x 10 with width 0; at half of barWidth, 540, it would end at
        // 550.
        fill.RectTransform.AnchorMin = new Vector2(0, 0.5f); fill.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        fill.RectTransform.Pivot = new Vector2(0, 0.5f);
        fill.RectTransform.SizeDelta = new Vector2(0, 44);
        fill.RectTransform.AnchoredPosition = new Vector2(10, 0);
        fill.RaycastTarget = false;
        r.bar = fill.RectTransform;
        r.proveText = Ui.Text(track.Transform, "text_prove", "", 28f, Color.White);
        r.proveText.RectTransform.Stretch();
        r.proveTrack = track.GameObject;

        // The tools that only editing shows: the palettes, the sticks, the selection line.
        var tools = Ui.Element(hud, "editTools").Stretch();
        // Covers the whole HUD but takes no raycasts, so this layer does not catch pointer input
        // meant for what lies under it.
        tools.GameObject.AddComponent(new Image { Color = Color.Clear, RaycastTarget = false });
        // The editors get this group as go_editTools. The top bar, the progress track and the
        // end-test button are children of the HUD and not of this group, so hiding the tools
        // leaves them as they are.
        r.tools = tools.GameObject;
        var palette = Ui.Image(tools.Transform, "SampleBallsContainer", ProceduralSprites.RoundedRect(24), new Color(0.05f, 0.07f, 0.18f, 0.8f));
        palette.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(190, 760), new Vector2(105, -20));
        palette.GameObject.AddComponent(new SampleBallsContainer { ballContainer = palette.Transform });
        for (int n = 0; n <= 15; n++)
        {
            int number = n;
            // Ball 12 takes entry 4, the purple of ball 4, and ball 8 still takes its own entry,
            // black.
            var face = BallFaces[n > 8 ? n - 8 : n];
            var ball = Ui.Image(palette.Transform, "SampleBall_" + n, ProceduralSprites.Circle(80, 3, Color.White), face);
            // Two columns, even numbers left and odd right, with n / 2 as an integer division
            // giving the row. Balls 0 and 1 share the row at -50; balls 14 and 15 are in row 7 at
            // -50 - 588 = -638, inside the palette's height of 760.
            ball.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(74, 74), new Vector2(n % 2 == 0 ? -42 : 42, -50 - (n / 2) * 84));
            // Balls 9 to 15 differ from 1 to 7 only by this white disc under the number. It takes
            // no raycasts, so a press on it still reaches the ball's button.
            if (n > 8)
            {
                var band = Ui.Image(ball.Transform, "band", ProceduralSprites.Circle(48), BallFaces[0]);
                band.RectTransform.SizeDelta = new Vector2(40, 40);
                band.RaycastTarget = false;
            }
            // White digits go on the dark faces 2 to 8. Ball 1 is yellow and 9 to 15 have their
            // digits on the white band, so those are black. Ball 0 shows no number.
            var num = Ui.Text(ball.Transform, "text", n == 0 ? "" : n.ToString(System.Globalization.CultureInfo.InvariantCulture), 28f, n == 8 || (n > 0 && n < 8 && n != 1) ? Color.White : Color.Black);
            num.FontStyle = FontStyle.Bold;
            num.RectTransform.Stretch();
            ball.GameObject.AddComponent(new Button { TargetGraphic = ball, PressedScale = 0.9f });
            r.balls.Add(ball.GameObject.AddComponent(new SampleBall { ballNumber = number }));
        }
        // Every obstacle the game has a model for, in the palette's order: 128, then 75 up, then 1 to 74,
        // the special stages' ring target among them (a stage is saved only with the ring its type needs).
        var types = ObstacleTypes(hud.GameObject.Scene);
        // Each button has a pitch of 98, its 88 plus a gap of 10, and the ends add 20 in total.
        float width = 20f + types.Count * 98f;
        var obstaclePalette = Ui.Image(tools.Transform, "SampleObstacleContainer", ProceduralSprites.RoundedRect(24), new Color(0.05f, 0.07f, 0.18f, 0.8f));
        obstaclePalette.RectTransform.Place(new Vector2(0, 0), new Vector2(width, 110), new Vector2(410, 70));
        var container = obstaclePalette.GameObject.AddComponent(new SampleObstacleContainer { root = obstaclePalette.Transform });
        for (int i = 0; i < types.Count; i++)
        {
            int type = types[i];
            // Types 1 to 5 show a translated name, found at type - 1; the rest show their number,
            // so 75 reads "75".
            string label = type >= 1 && type <= ObstacleNames.Length ? Strings.T(ObstacleNames[type - 1]) : type.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var b = Ui.Button(obstaclePalette.Transform, "SampleObstacle_" + type, label, new Vector2(88, 88), Hex("#7484D8"));
            // The offset of 59 is the end margin of 10 plus half a pitch, 49, which keeps the row
            // centred. With five types the width is 510 and the buttons stand at -196, -98, 0, 98
            // and 196.
            b.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-width / 2f + 59f + i * 98f, 0);
            LabelOf(b).FontSize = 18f;
            var so = b.GameObject.AddComponent(new SampleObstacle { obstacleType = type });
            // The same component goes into two lists: the container's own, and the one Build walks
            // to attach the click listeners.
            container.obstacles.Add(so);
            r.obstacles.Add(so);
        }

        r.selectedText = Ui.Text(tools.Transform, "selectedText", "", 30f, Color.White, TextAnchor.MiddleLeft);
        r.selectedText.Shadow = new TextShadow(new Color(0, 0, 0, 0.8f), new Vector2(0, -2));
        r.selectedText.RectTransform.Place(new Vector2(0, 0), new Vector2(440, 50), new Vector2(410, 190));
        r.selectedText.FontSize = 26f;
        var help = Ui.Text(tools.Transform, "text_help", Strings.T("Drag to move · off the table removes · wheel turns (Shift scales) · arrows nudge · Delete · Ctrl+S save · Ctrl+Z undo"), 24f, Hex("#C9D4FF"), TextAnchor.MiddleLeft);
        help.Shadow = new TextShadow(new Color(0, 0, 0, 0.8f), new Vector2(0, -2));
        help.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(1800, 40), new Vector2(0, 22));
        help.FontSize = 22f;
        help.Alignment = TextAnchor.MiddleCenter;

        r.stick = Stick(tools.Transform, "jStick", new Vector2(850, 60), Strings.T("Move"));
        r.stick2 = Stick(tools.Transform, "jStick2", new Vector2(1030, 60), Strings.T("Turn · scale"));
        var hand = Ui.Image(tools.Transform, "EditorHand", EditorHand.RingSprite(), Hex("#FFE27A"));
        hand.RectTransform.SizeDelta = new Vector2(90, 90);
        // The hand must not take raycasts, or it would catch the pointer in front of the things
        // below it.
        hand.RaycastTarget = false;
        r.hand = hand.GameObject.AddComponent(new EditorHand { image = hand });
        r.rotate = BigButton(tools.Transform, "rotateBtn", "Turn 45°", new Vector2(0, 0), new Vector2(1300, 110), new Vector2(180, 70), Hex("#62C7FF"), Hex("#1E86D9"), Hex("#145FA0"), null);
        return r;
    }

    private static readonly string[] ObstacleNames = { "Bottle", "Cigarette", "Prism", "Cube", "Ring target" };

    /// <summary>The obstacle types with a model, in the palette's order (128, 75 up to below the palette's count, then 1 to 74).</summary>
    public static List<int> ObstacleTypes(SceneGraph scene, int maxCount = 116)
    {
        var order = new List<int> { 128 };
        // With the default limit of 116 this stops at 115. The test for 128 counts only when a
        // caller passes more than 128, where it prevents a second entry for the type already
        // placed first.
        for (int t = 75; t < maxCount; t++) if (t != 128) order.Add(t);
        for (int t = 1; t <= 74; t++) order.Add(t);
        // FindAll keeps the order of the list, so filtering out types without a template leaves no
        // gaps and does not disturb the palette's sequence.
        return order.FindAll(t => scene.Templates.Contains(Baize.Game.Flow.GameCtl.ObstacleTemplatePrefix + t));
    }

    private static Joystick Stick(Transform parent, string name, Vector2 pos, string label)
    {
        var area = Ui.Image(parent, name, ProceduralSprites.Circle(128, 4, Color.White), new Color(0.05f, 0.07f, 0.18f, 0.7f));
        area.RectTransform.Place(new Vector2(0, 0), new Vector2(150, 150), pos);
        var thumb = Ui.Image(area.Transform, "thumb", ProceduralSprites.Circle(64), Hex("#FFE27A"));
        thumb.RectTransform.SizeDelta = new Vector2(60, 60);
        // A press on the thumb must fall through to the area, because the Joystick sits on the
        // area's object.
        thumb.RaycastTarget = false;
        var t = Ui.Text(area.Transform, "label", label, 20f, Color.White);
        t.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(200, 30), new Vector2(0, 18));
        return area.GameObject.AddComponent(new Joystick { Radius = 60f, Thumb = thumb.RectTransform });
    }

    private static SiteConfigComponent BuildSiteConfig(Transform hud)
    {
        var panel = Ui.Image(hud, "SiteConfigComponent", ProceduralSprites.RoundedRect(24), new Color(0.05f, 0.07f, 0.18f, 0.85f));
        // Has to come before the component's Awake, which takes this position as the unfolded one
        // and adds 500 to x for the folded one: -10 becomes 490.
        panel.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(500, 560), new Vector2(-10, -150));
        panel.GameObject.SetActive(false);
        var title = Ui.Text(panel.Transform, "title", Strings.T("Pocket events"), 30f, Hex("#FFE27A"));
        title.FontStyle = FontStyle.Bold;
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(480, 50), new Vector2(0, -34));
        var site = new SiteConfigComponent();
        // Adds one button per row to each of the four lists, because SiteConfigComponent uses the
        // list index as the row number. The count of round buttons also sets how many rows it
        // edits; a document with more rows keeps them, but they are neither shown nor rewritten.
        for (int i = 0; i < PocketEventRows; i++)
        {
            // Rows run from -100 for the first to -100 - 7 * 58 = -506 for the eighth; with cells
            // 50 high the last one ends at -531.
            float y = -100 - i * 58;
            Button Cell(string name, float x, float w, string colour)
            {
                var b = Ui.Button(panel.Transform, name + "_" + i, "", new Vector2(w, 50), Hex(colour));
                var rt = b.GetComponent<RectTransform>()!;
                rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
                rt.AnchoredPosition = new Vector2(x, y);
                LabelOf(b).FontSize = 22f;
                return b;
            }
            var back = Cell("roundBack", 45, 50, "#55608C");
            // Set once here, because UpdateUI writes labels only for the round, site and event
            // buttons.
            LabelOf(back).Content = "◀";
            // No click listeners are attached here. SiteConfigComponent.Init first removes all
            // listeners from the buttons in these lists and then adds its own, so one added at
            // this point would be lost when a stage is opened.
            site._roundBackButtons.Add(back);
            site._roundButtons.Add(Cell("round", 140, 120, "#3E4A8E"));
            site._siteButtons.Add(Cell("site", 290, 160, "#1E86D9"));
            site._eventButtons.Add(Cell("event", 430, 110, "#A86F0A"));
        }
        var sw = Ui.Button(panel.Transform, "_switchBtn", "", new Vector2(120, 60), Hex("#55608C"));
        var swRt = sw.GetComponent<RectTransform>()!;
        swRt.AnchorMin = swRt.AnchorMax = new Vector2(0, 1);
        // Lies 70 to the left of the panel's left edge. Folding moves the panel by 500, its own
        // width, and this button moves with it, so the overhang is what leaves it in reach to
        // unfold the panel.
        swRt.AnchoredPosition = new Vector2(-70, -34);
        LabelOf(sw).FontSize = 24f;
        site._switchBtn = sw;
        site._switchText = LabelOf(sw);
        // Folded away at first, so the table shows whole; its button unfolds it.
        site._isHide = true;
        // Added only now, because Awake uses _switchBtn, _switchText and _isHide to attach the
        // toggle and set the first position.
        var c = panel.GameObject.AddComponent(site);
        panel.GameObject.AddComponent<EventConfigComponent>();
        panel.GameObject.SetActive(true);
        return c;
    }

    private static StageListComponent BuildStageList(Transform root)
    {
        var (rt, _, body) = WindowFrame(root, "StageListComponent", new Vector2(1640, 900), "Stage editor");
        var list = new StageListComponent { tint = body };
        // Depends on WindowFrame building a child "header" with a "text_title" below it; renaming
        // either breaks this lookup, as a missing one is not handled.
        list.text_title = body.GameObject.Find("header")!.Find("text_title")!.GetComponent<Text>();
        var view = Ui.Image(body.Transform, "scroll", ProceduralSprites.RoundedRect(24), new Color(0.05f, 0.07f, 0.18f, 0.55f));
        view.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1560, 620), new Vector2(0, -20));
        view.GameObject.AddComponent<RectMask>();
        var content = Ui.Element(view.Transform, "content");
        // Anchored and pivoted at the top, so that extra height extends the content downwards and
        // the first items stay in place. Its starting size equals the viewport's, which leaves
        // nothing to scroll until the list makes it taller.
        content.AnchorMin = new Vector2(0.5f, 1); content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(1560, 620);
        view.GameObject.AddComponent(new ScrollRect { Content = content, Viewport = view.RectTransform, Horizontal = false, Vertical = true, Movement = ScrollMovement.Clamped });
        list.content = content;
        list.closeBtn = CloseButton(body.Transform);
        list.newBtn = BigButton(body.Transform, "newBtn", "New stage", new Vector2(0.5f, 0), new Vector2(-220, 70), new Vector2(360, 90), Hex("#FFD35C"), Hex("#E8A317"), Hex("#A86F0A"), IconKind.Star);
        list.switchBtn = BigButton(body.Transform, "switchBtn", "Normal / Special", new Vector2(0.5f, 0), new Vector2(220, 70), new Vector2(360, 90), Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), IconKind.ArrowRight);
        // A factory instead of a template object: each call builds a new item under the given
        // parent, pivoted at its top centre, and returns its StageComponent with button, text and
        // preview already set.
        list.itemPrefab = parent =>
        {
            var item = Ui.Image(parent, "StageItem", ProceduralSprites.RoundedRect(20, 3, Hex("#6F8EF0")), Color.White);
            item.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(StageListComponent.ItemWidth, StageListComponent.ItemHeight), Vector2.Zero, new Vector2(0.5f, 1));
            item.Gradient = new UiGradient(Hex("#3A52A8"), Hex("#263670"));
            var preview = Ui.Image(item.Transform, "preview", null, Color.White);
            preview.RectTransform.Stretch();
            // On a stretched rectangle this is relative to the parent, so -12 insets the picture
            // by 6 on every side and the item's border stays visible.
            preview.RectTransform.SizeDelta = new Vector2(-12, -12);
            preview.RaycastTarget = false;
            var text = Ui.Text(item.Transform, "text", "", 40f, Color.White);
            text.FontStyle = FontStyle.Bold;
            text.Shadow = new TextShadow(new Color(0, 0, 0, 0.8f), new Vector2(0, -3));
            text.RectTransform.Stretch();
            var button = item.GameObject.AddComponent(new Button { TargetGraphic = item, PressedScale = 0.95f });
            return item.GameObject.AddComponent(new StageComponent { button = button, text = text, preview = preview });
        };
        var c = rt.GameObject.AddComponent(list);
        // The window starts closed. The Build method registers the returned component as a modal
        // and lets Escape close it while IsOpen holds.
        rt.GameObject.SetActive(false);
        return c;
    }
}
