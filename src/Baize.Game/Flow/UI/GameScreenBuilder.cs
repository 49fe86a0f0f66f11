/*
 * Assembles the playing screen entirely in code: each widget is created, placed, given its handler
 * and stored in the component that uses it later. Build is the way in. It makes the panel and the
 * windows as children of one canvas, hands them to the UIMgr, then passes that manager and the
 * panel to the builders of the other features, which add to what already exists. The class keeps
 * no state of its own; what the steps share is the GamePanel and its fields, filled while
 * BuildPanel runs. Some links are made by object name, such as "text", "icon" and "keysHelp", so
 * those names are part of the contract.
 */
using Baize.Engine.Tweening;
using Baize.Game.Core.Locale;
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Flow.Game;
using Baize.Game.Core.UI;
using Baize.Game.Progression.Currency;
using Baize.Game.Progression.Lives;
using Baize.Game.Shot;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.Flow.UI;

/// <summary>
/// Builds the game's interface on the canvas "Canvas": the game panel, the hit-point window, the
/// settings and function windows, the lives window, the stage window, and the screen manager with its
/// tips, masks and fade (<see cref="UIMgr"/>); and the sound player when the scene has sound.
/// The game scene calls it when it is built with its interface (<see cref="GameScene.Options.Interface"/>).
/// </summary>
public static class GameScreenBuilder
{
    /// <summary>
    /// Runs in a fixed order: panel and windows first, then the manager and its fields, then the
    /// feature builders, which receive the manager and the panel and rely on both being filled. The
    /// manager is returned for the caller to keep working with.
    /// </summary>
    public static UIMgr Build(SceneGraph scene)
    {
        // Done before the panel exists, because the panel asks AudioMgr for its music when it is
        // enabled. The panel reaches the player through a null check, so a scene without one stays
        // silent instead of failing.
        GameSounds.EnsureAudioMgr(scene);
        var canvas = Canvas.Create(scene, "Canvas", sortingOrder: 5);
        var root = canvas.Transform;
        var panel = BuildPanel(root, out var point);
        // Keeps the hit-point window after the panel among the canvas's children, so that it
        // covers the panel's controls. The windows built below are added afterwards.
        point.Transform.SetAsLastSibling();
        var settings = FrameworkScreens.BuildSetWindow(root);
        var function = FrameworkScreens.BuildFunctionWindow(root);
        var lives = BuildLivesWindow(root);
        panel.stageInfoWindow = BuildStageInfoWindow(root);
        var mgr = FrameworkScreens.AddManagers(canvas);
        // The panel's handlers open windows through the manager's fields with a null check, for
        // example UIMgr.Instance?.SetWindow?.Show. A window left unassigned here would give a
        // button that clicks and does nothing, without any error.
        mgr.GamePanel = panel;
        mgr.SetWindow = settings;
        mgr.FunctionWindow = function;
        mgr.HPNotEnoughWindow = lives;
        Replay.VideoScreens.Build(mgr);
        CurrencyScreens.Build(mgr);
        // Install walks panel.sideButtons and reads the hit-point display, so BuildPanel must have
        // finished. It also looks at mgr.VideoWindow for a button to mark with a red dot and skips
        // that when the window is null, so whatever sets the window has to run earlier. A null
        // stick is accepted and simply gets no lock mark.
        GamePanelReveals.Install(mgr, panel, panel.GameObject.GetComponentInChildren<Joystick>(true), GameCtl.Instance?.GameObject);
        PocketEvents.PocketEventScreens.Build(mgr, panel);
        PocketEvents.Special.SpecialScreens.Build(mgr, panel.Transform);
        ItemScreens.Build(mgr, panel, lives);
        var keys = canvas.GameObject.AddComponent<ShotKeys>();
        keys.panel = panel;
        // This text and the one below are found by the names BuildPanel gave them. Renaming
        // "keysHelp" or either "text" object would leave the field null without an exception, so
        // change the names in both places together.
        keys.text_help = panel.Transform.FindDeep("keysHelp")?.Find("text")?.GameObject.GetComponent<Text>();
        keys.text_hitPoint = panel.rect_AimingPoint.Transform.Find("text")?.GameObject.GetComponent<Text>();
        canvas.GameObject.AddComponent<AccessLooks>();
        CameraScenePicker.Install(scene);
        Tutorial.TutorialScreens.Build(mgr, panel);
        return mgr;
    }

    // ---- the game panel ----

    private static GamePanel BuildPanel(Transform root, out PointOperate point)
    {
        // The panel's root covers the whole canvas. Its CanvasGroup is made before the GamePanel
        // so that it can be passed in the initialiser.
        var rt = Ui.Element(root, "GamePanel").Stretch();
        var cg = rt.GameObject.AddComponent<CanvasGroup>();
        // Created before its children, because the buttons below subscribe to methods of this very
        // instance. Fields declared as non-null, such as powerSlotCtl and PointOperate, are still
        // null at this point and are filled further down.
        var panel = rt.GameObject.AddComponent(new GamePanel { cg = cg });
        var p = rt.Transform;

        // Holds the stage label, the lives and the gold. It is separate from the fading group
        // below, so these stay in view while a shot runs, and the panel can switch them off
        // together on a special stage.
        var normal = Ui.Element(p, "go_normalFrame").Stretch();
        panel.go_normalFrame = normal.GameObject;
        // Pill returns the label, not the frame around it. Code that needs the frame, such as the
        // table framing below and MakeStageLabelButton, goes through the label's parent. The stage
        // number 1 set next is a starting text; GamePanel.UpdateUI puts in the real number, or 0
        // with no stage.
        var stagePill = panel.text_stage = Pill(normal.Transform, "text_stage", new Vector2(0, 1), new Vector2(230, -60), new Vector2(300, 70), Hex("#62C7FF"), IconKind.Star, "");
        Strings.Set(stagePill, GamePanel.StageFormat, 1);
        MakeStageLabelButton(panel, stagePill);
        // The lives under the stage label, the gold between the label and the combo counter.
        panel.hpFrame = HPFrame.Build(normal.Transform, new Vector2(0, 1), new Vector2(60, -175));
        panel.goldFrame = GoldFrame.Build(normal.Transform, new Vector2(0, 1), new Vector2(546, -95));
        // The last-shot mark at the right end of the lives row.
        var last = Ui.Image(panel.hpFrame.Transform, "go_lastShot", ProceduralSprites.RoundedRect(20, 3, Hex("#FFE27A")), Hex("#E5484D"));
        // The mark is 170 wide and its centre lies 95 past the row's right edge, so its left side
        // stands 95 − 85 = 10 clear of the row.
        last.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(170, 46), new Vector2(95, 0), new Vector2(0.5f, 0.5f));
        last.RaycastTarget = false;
        var lastText = Ui.Text(last.Transform, "text", Strings.T("LAST SHOT"), 24f, Color.White);
        lastText.FontStyle = FontStyle.Bold;
        lastText.RectTransform.Stretch();
        // Loops without end: half a second up to 1.08 and half a second back, so one full pulse
        // takes a second.
        last.Transform.DOScale(new Vector3(1.08f, 1.08f, 1f), 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // Hidden until GamePanel.UpdateLastShot finds IsLastShot true, which needs a normal stage
        // being played with no life left.
        last.GameObject.SetActive(false);
        panel.go_lastShot = last.GameObject;

        // Whatever is placed under this object fades out and stops taking touches while a shot
        // runs, because GamePanel.SetShotControls drives its CanvasGroup. Put a new control here
        // if it must be locked during a shot, and under the normal frame if it must stay visible.
        var hide = Ui.Element(p, "cg_3DHideFrame").Stretch();
        panel.cg_3DHideFrame = hide.GameObject.AddComponent<CanvasGroup>();
        var h = hide.Transform;

        var function = BigButton(h, "btn_function", "", new Vector2(1, 1), new Vector2(-590, -72), new Vector2(96, 84), Hex("#8A93B8"), Hex("#55608C"), Hex("#343C5E"), IconKind.Gear);
        function.OnClick.AddListener(panel.OnBtn_Function);
        // With an empty caption the icon belongs in the middle. The child must be called "icon":
        // the lookup is not guarded, so a different name would throw here while the screen is
        // being built.
        function.GameObject.Find("icon")!.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(48, 48), new Vector2(0, 2));
        panel.btn_function = function;
        // The camera switch: the top-down view or the 3D view of the table.
        var camera = BigButton(h, "btn_camera", "3D", new Vector2(1, 1), new Vector2(-700, -72), new Vector2(96, 84), Hex("#62C7FF"), Hex("#1E86D9"), Hex("#145FA0"), null);
        var frame = camera.GameObject.AddComponent(new GP_CommonFrame { text_camera = camera.GameObject.Find("text")!.GetComponent<Text>() });
        camera.OnClick.AddListener(frame.OnBtn_Switch);
        var res = ResMgr.Instance;
        // Without a resource manager or a main camera the switch button is still made, but it gets
        // no cameras to switch between.
        if (res?.MainCamera != null)
        {
            // Builds the 3D camera only when none is registered yet, so building the screen again
            // reuses the existing one. GamePanel.OnDisable turns off the camera stored in the
            // frame on the next line.
            res.Camera3D ??= GP_CommonFrame.BuildCamera3D(root.GameObject.Scene, res.MainCamera);
            frame.camera3D = res.Camera3D.GameObject;
            frame.camera2DList.Add(res.MainCamera.GameObject);
        }
        panel.commonFrame = frame;

        // The undo button: free at first, then from the stock.
        var regret = BigButton(h, "btn_regretBall", "Undo", new Vector2(0, 0), new Vector2(140, 40), new Vector2(200, 74), Hex("#B58CFF"), Hex("#7A4FE0"), Hex("#4E2FA0"), IconKind.ArrowLeft);
        regret.OnClick.AddListener(panel.OnBtn_RegretBall);
        panel.btn_regretBall = regret;
        var badge = Ui.Image(regret.Transform, "img_regretBall", ProceduralSprites.RoundedRect(16, 2, Hex("#FFE27A")), Hex("#1A2148"));
        badge.RectTransform.Place(new Vector2(1, 1), new Vector2(86, 34), new Vector2(-6, 0), new Vector2(0.5f, 0.5f));
        badge.RaycastTarget = false;
        // "Free" is the starting text. Once the player's progress passes FreeRegretProgress,
        // GamePanel.UpdateUI writes stock and limit instead, for example "3/5" for three undos out
        // of five.
        var regretCount = Ui.Text(badge.Transform, "text_regretBall", Strings.T("Free"), 22f, Hex("#FFE27A"));
        regretCount.FontStyle = FontStyle.Bold;
        regretCount.RectTransform.Stretch();
        panel.text_regretBall = regretCount;

        // The items beside it at the other corner, clear of the key help strip.
        var freeBall = ItemButton(h, "btn_freeBall", new Vector2(-250, 46), IconKind.Ball, Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), "Free", out panel.text_freeBall);
        freeBall.OnClick.AddListener(panel.OnBtn_FreeBall);
        panel.btn_freeBall = freeBall;
        // The three item buttons stand 90 apart (−250, −160, −70) and are 84 wide, which leaves 6
        // between neighbours. The out argument writes the count label straight into the panel's
        // field, and the "0" stays until UpdateUI writes the stock.
        var telescope = ItemButton(h, "btn_telescope", new Vector2(-160, 46), IconKind.Telescope, Hex("#62C7FF"), Hex("#1E86D9"), Hex("#145FA0"), "0", out panel.text_telescope);
        telescope.OnClick.AddListener(panel.OnBtn_Telescope);
        panel.btn_telescope = telescope;
        var mainTelescope = ItemButton(h, "btn_mainBallTelescope", new Vector2(-70, 46), IconKind.Telescope, Hex("#FFB347"), Hex("#F07B1E"), Hex("#A8500F"), "0", out panel.text_mainBallTelescope);
        mainTelescope.OnClick.AddListener(panel.OnBtn_MainBallTelescope);
        panel.btn_mainBallTelescope = mainTelescope;

        // The column at the left edge, beside the aim roller: shop, upgrades, cues and tables, pocket rewards, video.
        panel.sideTop = 250f; panel.sideStep = 110f;
        // The order of these calls is the order of the column. GamePanel.StackSideButtons gives
        // the n-th showing button the height 250 − 110n: 250, 140, 30, −80. If the upgrades button
        // is hidden, the cues button moves up to 140. The video button takes no place, since
        // GamePanel.Leads returns false for it.
        AddSide(panel, SideButton(h, "btn_shop", "Shop", IconKind.Coin, Hex("#FFD35C"), Hex("#E8A317"), Hex("#A86F0A")), panel.OnBtn_Shop, out panel.btn_shop);
        AddSide(panel, SideButton(h, "btn_cultivate", "Level", IconKind.ArrowUp, Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A")), panel.OnBtn_Cultivate, out panel.btn_cultivate);
        AddSide(panel, SideButton(h, "btn_cueTable", "Cues", IconKind.Cue, Hex("#6D8CFF"), Hex("#4460D8"), Hex("#2B3F9E")), panel.OnBtn_CueTable, out panel.btn_cueTable);
        AddSide(panel, SideButton(h, "btn_bagRwardInfo", "Prizes", IconKind.Info, Hex("#B58CFF"), Hex("#7A4FE0"), Hex("#4E2FA0")), panel.OnBtn_BagRwardInfo, out panel.btn_bagRwardInfo);
        AddSide(panel, SideButton(h, "btn_video", "Video", IconKind.Play, Hex("#FF7A9C"), Hex("#E0436B"), Hex("#A02A4A")), panel.OnBtn_Video, out panel.btn_video);

        var restart = BigButton(h, "btn_restart", "Restart", new Vector2(1, 1), new Vector2(-150, -72), new Vector2(230, 84), Hex("#FFB347"), Hex("#F07B1E"), Hex("#A8500F"), IconKind.Restart);
        restart.OnClick.AddListener(panel.OnBtn_Restart);
        panel.btn_restart = restart;
        var stages = BigButton(h, "btn_stages", "Stages", new Vector2(1, 1), new Vector2(-400, -72), new Vector2(230, 84), Hex("#6D8CFF"), Hex("#4460D8"), Hex("#2B3F9E"), IconKind.Star);
        stages.OnClick.AddListener(panel.OnBtn_Stages);
        panel.btn_stages = stages;

        // The hit-point display: a small cue ball with the red dot; a tap opens the hit-point window.
        var disc = Ui.Image(h, "rect_AimingPoint", ProceduralSprites.Circle(128, 4, Hex("#C9D4FF")), Color.White);
        disc.RectTransform.Place(new Vector2(1, 1), new Vector2(110, 110), new Vector2(-110, -190), new Vector2(0.5f, 0.5f));
        disc.Gradient = new UiGradient(Color.White, Hex("#D9DEE8"));
        panel.rect_AimingPoint = disc.RectTransform;
        var dot = Ui.Image(disc.Transform, "rect_redPoint", ProceduralSprites.Circle(32), Hex("#E5484D"));
        dot.RectTransform.SizeDelta = new Vector2(22, 22); dot.RaycastTarget = false;
        // GamePanel.SetRedPoint moves this dot from the centre by half the display's size times
        // the hit point. On the 110 wide disc, x = 0.5 gives 110 × 0.5 × 0.5 = 27.5 to the right,
        // and x = 1 gives 55, the rim.
        panel.rect_redPoint = dot.RectTransform;
        var hpLabel = Ui.Text(disc.Transform, "text", Strings.T("Hit point (H)"), 22f, Hex("#D8E2FF"));
        hpLabel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(200, 30), new Vector2(0, -22));
        // The Button has to sit on the disc itself: GamePanelReveals.Install fetches it from this
        // object in order to lock it until the hit point is revealed.
        disc.GameObject.AddComponent(new Button { TargetGraphic = disc, PressedScale = 0.92f }).OnClick.AddListener(panel.OnBtn_HitPoint);

        // The hit-point stick under it.
        var stickArea = Ui.Image(h, "AimingPoint", ProceduralSprites.Circle(160, 4, new Color(1, 1, 1, 0.5f)), new Color(0.05f, 0.07f, 0.18f, 0.6f));
        stickArea.RectTransform.Place(new Vector2(0, 0), new Vector2(150, 150), new Vector2(130, 172), new Vector2(0.5f, 0.5f));
        var thumb = Ui.Image(stickArea.Transform, "thumb", ProceduralSprites.Circle(64), Hex("#E5484D"));
        thumb.RectTransform.SizeDelta = new Vector2(54, 54); thumb.RaycastTarget = false;
        var stick = stickArea.GameObject.AddComponent(new Joystick { Radius = 55f, Thumb = thumb.RectTransform });
        var spin = Ui.Text(stickArea.Transform, "text", Strings.T("Spin"), 22f, Hex("#D8E2FF"));
        // The last argument sets the caption by its bottom edge, so it stands 4 above the top of
        // the stick.
        spin.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(120, 30), new Vector2(0, 4), new Vector2(0.5f, 0f));

        // The power slider: vertical, at the right edge.
        panel.powerSlotCtl = BuildPowerSlot(h);

        // The aim roller: a ribbed wheel at the left edge.
        panel.rollerCtl = BuildRoller(h);

        // The key help strip.
        var strip = Ui.Image(h, "keysHelp", ProceduralSprites.RoundedRect(24), new Color(0.05f, 0.07f, 0.18f, 0.72f));
        strip.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(1320, 50), new Vector2(0, 36));
        strip.RaycastTarget = false;
        // Left empty here; Build looks this text up and hands it to ShotKeys as text_help.
        var help = Ui.Text(strip.Transform, "text", "", 20f, Hex("#D8E2FF"));
        help.RectTransform.Stretch();

        // The top view fits the table between the panel's bars.
        var framing = rt.GameObject.AddComponent(new TableFraming { camera = res?.MainCamera });
        panel.tableFraming = framing;
        // The lists take the rectangles of finished widgets, so this block must stay after
        // everything it names. A new control at the edge of the screen needs an entry here too, or
        // the table's view is fitted without regard to it.
        framing.top.Add(stagePill.Transform.Parent!.GameObject.GetComponent<RectTransform>()!);
        framing.top.Add(panel.hpFrame.GameObject.GetComponent<RectTransform>()!);
        framing.top.Add(panel.goldFrame.GameObject.GetComponent<RectTransform>()!);
        foreach (var b in new[] { function, camera, stages, restart }) framing.top.Add(b.GameObject.GetComponent<RectTransform>()!);
        framing.left.Add(panel.rollerCtl.GameObject.GetComponent<RectTransform>()!);
        framing.left.Add(stickArea.RectTransform);
        // Takes in the whole column, including buttons that are hidden at the moment, so the list
        // does not depend on what the player has revealed.
        foreach (var b in panel.sideButtons) framing.left.Add(b.GameObject.GetComponent<RectTransform>()!);
        // The control sits on the slider bar, while its parent is the 150 × 640 frame that also
        // carries the percentage and the label. Using the parent keeps the whole block clear, not
        // just the bar.
        framing.right.Add(panel.powerSlotCtl.Transform.Parent!.GameObject.GetComponent<RectTransform>()!);
        framing.right.Add(disc.RectTransform);
        framing.right.Add(hpLabel.RectTransform);
        framing.bottom.Add(strip.RectTransform);
        foreach (var b in new[] { regret, freeBall, telescope, mainTelescope }) framing.bottom.Add(b.GameObject.GetComponent<RectTransform>()!);

        // Built under the canvas root instead of the fading group, so it is not a child of the
        // controls it covers. It needs the power slider, which is why it comes after that.
        point = BuildPointOperate(root, panel.powerSlotCtl);
        panel.PointOperate = point;
        // Added last because it joins two things made separately, the stick and the hit-point
        // window.
        stick.GameObject.AddComponent(new AimingPointCtl { etcJoystick = stick, pointOperate = point });
        return panel;
    }

    // A square item button with its icon and a count badge at the top-right corner.
    private static Button ItemButton(Transform parent, string name, Vector2 pos, IconKind icon, Color top, Color bottom, Color lip, string count, out Text? label)
    {
        // BigButton gets no caption, since the number lives in its own badge. The badge's text
        // goes back through label so that the panel can rewrite it later without a search by name.
        var b = BigButton(parent, name, "", new Vector2(1, 0), pos, new Vector2(84, 74), top, bottom, lip, icon);
        b.GameObject.Find("icon")!.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(44, 44), new Vector2(0, 0));
        var badge = Ui.Image(b.Transform, "img_count", ProceduralSprites.RoundedRect(14, 2, Hex("#FFE27A")), Hex("#1A2148"));
        badge.RectTransform.Place(new Vector2(1, 1), new Vector2(60, 30), new Vector2(-8, 2), new Vector2(0.5f, 0.5f));
        // The badge sticks out 30 − 8 = 22 past the button's right edge. As it is no touch target,
        // it does not catch taps meant for whatever lies beneath it.
        badge.RaycastTarget = false;
        var text = Ui.Text(badge.Transform, "text_count", count, 20f, Hex("#FFE27A"));
        text.FontStyle = FontStyle.Bold;
        text.RectTransform.Stretch();
        label = text;
        return b;
    }

    // A square button of the left column: its icon over a short caption.
    private static Button SideButton(Transform parent, string name, string caption, IconKind icon, Color top, Color bottom, Color lip)
    {
        // All column buttons start at the same height, 0. StackSideButtons spreads them out,
        // keeping the x given here, and UpdateUI calls it only when the user data is loaded.
        var b = BigButton(parent, name, "", new Vector2(0, 0.5f), new Vector2(46, 0), new Vector2(84, 84), top, bottom, lip, icon);
        b.GameObject.Find("icon")!.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(40, 40), new Vector2(0, 12));
        var text = b.GameObject.Find("text")!.GetComponent<Text>()!;
        // For the upgrades and cues buttons this caption does not last: GamePanelReveals.Install
        // finds the same "text" child and sets "Upgrade" and "Cue" at size 16. Change those two
        // words there.
        text.Content = Strings.T(caption);
        text.FontSize = 19f;
        text.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(84, 26), new Vector2(0, 6), new Vector2(0.5f, 0));
        return b;
    }

    /// <summary>
    /// Ties a button to the panel in three ways: its handler, its place in the column and its named
    /// field. The field matters because GamePanel.RevealedBy and Leads recognise buttons by
    /// comparing references; a button missing from its field would count as having no feature to
    /// wait for and would show from the start.
    /// </summary>
    private static void AddSide(GamePanel panel, Button b, Action onClick, out Button? field)
    {
        b.OnClick.AddListener(onClick);
        panel.sideButtons.Add(b);
        field = b;
    }

    // A tap on the stage label opens the stage information window.
    private static void MakeStageLabelButton(GamePanel panel, Text label)
    {
        var pill = label.Transform.Parent!.GameObject;
        var img = pill.GetComponent<Image>()!;
        // The Button added below reacts through this image, so the image must accept touches.
        img.RaycastTarget = true;
        pill.AddComponent(new Button { TargetGraphic = img, PressedScale = 0.96f }).OnClick.AddListener(panel.OnBtn_StageInfo);
    }

    /// <summary>
    /// Builds the window with sample values, stage 1 and one ball, and gives its component the two
    /// texts directly, so renaming those objects breaks nothing here.
    /// </summary>
    private static GP_StageInfoWindow BuildStageInfoWindow(Transform root)
    {
        var (rt, cg, body) = WindowFrame(root, "GP_StageInfoWindow", new Vector2(640, 480), "Stage");
        var star = Ui.Image(body.Transform, "img_star", ProceduralSprites.Icon(IconKind.Star, 64), Hex("#FFE27A"));
        star.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(84, 84), new Vector2(0, 70));
        star.RaycastTarget = false;
        var stage = Ui.Text(body.Transform, "text_stage", "", 46f, Color.White);
        Strings.Set(stage, "Stage - {0}", 1);
        stage.FontStyle = FontStyle.Bold;
        stage.Shadow = new TextShadow(new Color(0, 0, 0, 0.6f), new Vector2(0, -3));
        stage.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(560, 60), new Vector2(0, -10));
        var balls = Ui.Text(body.Transform, "text_balls", "", 32f, Hex("#D8E2FF"));
        Strings.Set(balls, "Pocket {0} balls", 1);
        balls.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(560, 50), new Vector2(0, -65));
        var w = rt.GameObject.AddComponent(new GP_StageInfoWindow { cg = cg, text_stage = stage, text_balls = balls });
        var ok = BigButton(body.Transform, "btn_close", "OK", new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(260, 96), Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), IconKind.Check);
        ok.OnClick.AddListener(w.OnBtn_Close);
        // Starts closed; GamePanel.OnBtn_StageInfo opens it with Show.
        rt.GameObject.SetActive(false);
        return w;
    }

    /// <summary>
    /// Returns the control on the bar, not the outer frame, so callers that want the whole block
    /// have to take its parent.
    /// </summary>
    private static PowerSlotCtl BuildPowerSlot(Transform parent)
    {
        var frame = Ui.Element(parent, "powerSlot").Place(new Vector2(1, 0), new Vector2(150, 640), new Vector2(-110, 410), new Vector2(0.5f, 0.5f));
        // Made before the bar so that it lies behind it. At 160 × 580 against 74 × 540 it shows 43
        // at each side and 20 above and below.
        var glow = Ui.Image(frame.Transform, "go_redLight", ProceduralSprites.SoftShadow(40, 36), Hex("#FF5A3C"));
        glow.RectTransform.SizeDelta = new Vector2(160, 580); glow.RaycastTarget = false;
        var lightCg = glow.GameObject.AddComponent<CanvasGroup>();
        lightCg.BlocksRaycasts = false;
        glow.GameObject.AddComponent(new PowerSlotRedLight { cg = lightCg });

        var bg = Ui.Image(frame.Transform, "slider_pow", ProceduralSprites.RoundedRect(30, 4, Hex("#6F8EF0")), Hex("#0C1130"));
        bg.RectTransform.SizeDelta = new Vector2(74, 540);
        var fillArea = Ui.Element(bg.Transform, "Fill Area").Stretch();
        // On a stretched rectangle the size is a difference from the parent, so −14 insets the
        // fill by 7 on every side: 74 × 540 becomes 60 × 526.
        fillArea.SizeDelta = new Vector2(-14, -14);
        var fill = Ui.Image(fillArea.Transform, "Fill", ProceduralSprites.RoundedRect(24), Color.White, ImageType.Sliced);
        fill.RectTransform.Stretch();
        fill.Gradient = new UiGradient(Hex("#FF5A3C"), Hex("#FFE066"));
        fill.RaycastTarget = false;
        var area = Ui.Element(bg.Transform, "Handle Slide Area").Stretch();
        var handle = Ui.Image(area.Transform, "Handle", ProceduralSprites.RoundedRect(18, 4, Hex("#A8500F")), Hex("#F5D7A1"));
        handle.RectTransform.SizeDelta = new Vector2(110, 46);
        handle.Gradient = new UiGradient(Hex("#FFF1D0"), Hex("#E0A85C"));
        var cueImg = Ui.Image(handle.Transform, "img_Cue", ProceduralSprites.RoundedRect(6), Hex("#8A5A2B"));
        cueImg.RectTransform.SizeDelta = new Vector2(80, 10); cueImg.RaycastTarget = false;
        var slider = bg.GameObject.AddComponent(new Slider { FillRect = fill.RectTransform, HandleRect = handle.RectTransform, TargetGraphic = handle, Direction = SliderDirection.BottomToTop });

        // The markup prints the percent sign at 20, half the size of the number.
        var value = Ui.Text(frame.Transform, "text_powValue", "0<size=20>%</size>", 40f, Color.White);
        value.FontStyle = FontStyle.Bold;
        value.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(160, 50), new Vector2(0, 8));
        value.Shadow = new TextShadow(new Color(0, 0, 0, 0.6f), new Vector2(0, -3));
        var label = Ui.Text(frame.Transform, "text_label", Strings.T("POWER"), 24f, Hex("#C9D4FF"));
        label.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(160, 30), new Vector2(0, 2));
        var arrow = Ui.Image(frame.Transform, "PowerArrow", ProceduralSprites.Icon(IconKind.ArrowLeft, 64), Hex("#FFE066"));
        arrow.RectTransform.Place(new Vector2(0, 1), new Vector2(40, 40), new Vector2(-6, -90));
        arrow.RaycastTarget = false;
        arrow.GameObject.AddComponent<PowerArrowMove>();

        // Brings the fill and the handle in line with the slider's starting value straight away,
        // instead of at the first change. The control comes after it, and its cue picture is
        // refreshed only once its references are set.
        slider.UpdateVisuals();
        var slot = bg.GameObject.AddComponent(new PowerSlotCtl { slider = slider, text_powValue = value, img_Cue = cueImg, go_redLight = glow.GameObject });
        slot.UpdateUI_Cue();
        return slot;
    }

    private static RollerCtl BuildRoller(Transform parent)
    {
        var bg = Ui.Image(parent, "roller", ProceduralSprites.RoundedRect(30, 4, Hex("#6F8EF0")), Color.White);
        bg.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(96, 560), new Vector2(90, 30));
        bg.Gradient = new UiGradient(Hex("#1A2148"), Hex("#33478A"));
        // The ribbed stripe below is 1800 high in a 560 high wheel; the mask cuts off what lies
        // outside.
        bg.GameObject.AddComponent<RectMask>().Padding = -6f;
        var stripe = Ui.Element(bg.Transform, "lineRect");
        stripe.SizeDelta = new Vector2(80, 1800);
        // Makes 45 bars, 40 apart, from −880 to 880. The wheel shows 280 to each side of its
        // centre, so the stripe can shift by 880 − 280 = 600 either way before its end bar comes
        // into view, and within that range a shift by 40 looks the same as no shift.
        for (int i = -22; i <= 22; i++)
        {
            var bar = Ui.Image(stripe.Transform, "bar", ProceduralSprites.RoundedRect(4), new Color(0.78f, 0.84f, 1f, 0.55f));
            bar.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(70, 8), new Vector2(0, i * 40f));
            // Touches pass through the bars to the wheel's own image, where TouchDrag sits.
            bar.RaycastTarget = false;
        }
        var label = Ui.Text(bg.Transform, "text", Strings.T("AIM"), 24f, Hex("#C9D4FF"));
        label.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(120, 30), new Vector2(0, -22));
        var drag = bg.GameObject.AddComponent<TouchDrag>();
        return bg.GameObject.AddComponent(new RollerCtl { touchDrag = drag, lineRect = stripe });
    }

    // ---- the hit-point window ----

    private static PointOperate BuildPointOperate(Transform root, PowerSlotCtl slot)
    {
        var rt = Ui.Element(root, "PointOperate").Stretch();
        var cg = rt.GameObject.AddComponent<CanvasGroup>();
        // A dark veil over the whole screen that takes the touches. The ball picture, its cross,
        // arrow and dot are no touch targets, so a touch on them lands on this object too, where
        // PointBGCtl holds the picture as its reference.
        var touch = rt.GameObject.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.35f) });

        var picture = Ui.Image(rt.Transform, "rect_sprite", ProceduralSprites.Circle(320, 6, Hex("#C9D4FF")), Color.White);
        picture.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(314, 314), Vector2.Zero);
        picture.Gradient = new UiGradient(Color.White, Hex("#C8CFDC"));
        picture.RaycastTarget = false;
        var cross1 = Ui.Image(picture.Transform, "cross_h", null, new Color(0.2f, 0.25f, 0.4f, 0.25f));
        cross1.RectTransform.SizeDelta = new Vector2(280, 3); cross1.RaycastTarget = false;
        var cross2 = Ui.Image(picture.Transform, "cross_v", null, new Color(0.2f, 0.25f, 0.4f, 0.25f));
        cross2.RectTransform.SizeDelta = new Vector2(3, 280); cross2.RaycastTarget = false;

        // A small pivot at the centre of the ball. The arrow hangs 190 from it, 33 outside the
        // ball's radius of 157, so turning the ring carries the arrow round the rim.
        var ring = Ui.Element(picture.Transform, "ring");
        ring.SizeDelta = new Vector2(10, 10);
        var arrow = Ui.Image(ring.Transform, "arrow", ProceduralSprites.Icon(IconKind.ArrowRight, 64), Hex("#FFE066"));
        arrow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(44, 44), new Vector2(0, 190));
        // The icon points right. A quarter turn about Z makes it point up, which is outward from
        // the ball at its place above the centre.
        arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        arrow.RaycastTarget = false;

        var dot = Ui.Image(picture.Transform, "rect_redPoint", ProceduralSprites.Circle(64, 4, Color.White), Hex("#E5484D"));
        dot.RectTransform.SizeDelta = new Vector2(44, 44); dot.RaycastTarget = false;

        var title = Ui.Text(picture.Transform, "text_title", Strings.T("Hit point"), 40f);
        title.FontStyle = FontStyle.Bold;
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(400, 50), new Vector2(0, 44));
        title.Shadow = new TextShadow(new Color(0, 0, 0, 0.6f), new Vector2(0, -3));
        var hint = Ui.Text(picture.Transform, "text_hint", Strings.T("Drag the red dot: high for follow, low for draw, sides for spin. Tap outside to close."), 24f, Hex("#D8E2FF"));
        hint.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(520, 70), new Vector2(0, -60));

        // Built closed: the window's opening and closing (with its report of the hit point) start with the player.
        rt.GameObject.SetActive(false);
        var op = rt.GameObject.AddComponent(new PointOperate
        {
            cg = cg, powerSlotCtl = slot, rect_redPoint = dot.RectTransform, rect_sprite = picture.RectTransform, ring = ring,
        });
        rt.GameObject.AddComponent(new PointBGCtl { pointOperate = op, Bg = picture });
        _ = touch;
        return op;
    }

    // ---- the lives window ----

    private static HPNotEnoughWindow BuildLivesWindow(Transform root)
    {
        // Tall enough for the undo offer between the advert and the buttons (ItemScreens puts it in).
        var (rt, cg, body) = WindowFrame(root, "HPNotEnoughWindow", new Vector2(820, 880), "Out of lives");
        var chalk = Ui.Image(body.Transform, "img_chalk", CurrencySprites.ChalkOff(), Color.White, ImageType.Simple);
        chalk.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(110, 110), new Vector2(0, 250));
        chalk.RaycastTarget = false;
        var msg = Ui.Text(body.Transform, "text_content", Strings.T("No lives left for this stage."), 34f, Hex("#D8E2FF"));
        msg.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(720, 50), new Vector2(0, 165));
        // Made before the buttons so that they can subscribe to its handlers; its texts and
        // objects are filled in below as they are built.
        var w = rt.GameObject.AddComponent(new HPNotEnoughWindow { cg = cg });

        // The advert: a short video for lives, to play on.
        var ads = BigButton(body.Transform, "btn_ads", "Watch", new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(460, 110), Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), IconKind.Play);
        ads.OnClick.AddListener(w.OnBtn_Ads);
        var label = ads.GameObject.Find("text")!.GetComponent<Text>()!;
        // Moves the caption left to make room for the chalk picture and the number of lives at the
        // button's right side.
        label.RectTransform.AnchoredPosition = new Vector2(-40, 2);
        var gain = Ui.Image(ads.Transform, "img_hp", CurrencySprites.ChalkLit(), Color.White, ImageType.Simple);
        gain.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(54, 54), new Vector2(-130, 2), new Vector2(0.5f, 0.5f));
        gain.RaycastTarget = false;
        var adsHp = Ui.Text(ads.Transform, "text_ads_hp", "+ 5", 40f, Hex("#FFF6C2"));
        adsHp.FontStyle = FontStyle.Bold;
        adsHp.Shadow = new TextShadow(new Color(0, 0, 0, 0.35f), new Vector2(0, -3));
        adsHp.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(90, 60), new Vector2(-60, 2), new Vector2(0.5f, 0.5f));
        w.text_ads_hp = adsHp;
        w.text_content = msg;
        w.go_chalk = chalk.GameObject;
        // This lookup tolerates a missing title and leaves the field null, unlike the advert's
        // caption above, which would throw.
        w.text_title = body.GameObject.Find("header/text_title")?.GetComponent<Text>();
        w.go_ads = ads.GameObject;

        // The object and its handler are named for closing, but the caption reads "Restart". The
        // caption is handed over as text_close, so the window can change it. The two buttons sit
        // at −170 and 170 and are 300 wide, which leaves 40 between them.
        var again = BigButton(body.Transform, "btn_close", "Restart", new Vector2(0.5f, 0), new Vector2(-170, 85), new Vector2(300, 100), Hex("#FFB347"), Hex("#F07B1E"), Hex("#A8500F"), IconKind.Restart);
        again.OnClick.AddListener(w.OnBtn_Close);
        w.text_close = again.GameObject.Find("text")?.GetComponent<Text>();
        var back = BigButton(body.Transform, "btn_return", "Return", new Vector2(0.5f, 0), new Vector2(170, 85), new Vector2(300, 100), Hex("#62C7FF"), Hex("#1E86D9"), Hex("#145FA0"), IconKind.ArrowLeft);
        back.OnClick.AddListener(w.OnBtn_Return);
        // Switched off only after all parts are wired, so the window is complete before anything
        // opens it through the manager's HPNotEnoughWindow.
        rt.GameObject.SetActive(false);
        return w;
    }
}
