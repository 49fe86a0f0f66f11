/*
 * Builds the replay screens in code and wires them together. Build makes sure a VideoCtl exists in
 * the canvas's scene, then creates the stage window, the stored-replay window and the loading
 * panel and hands them to UIMgr. The stage window carries two components on one object,
 * VideoWindow and MinVideoSlot, and the builders fill the fields of both, sharing the start button
 * and the lock label between them. List rows, page dots and the flying cup are not built here but
 * handed over as functions that make one on each call. Creation order matters, because later
 * siblings are drawn over earlier ones. The windows, the loading panel and the extra camera are
 * left inactive.
 */
using Baize.Game.Core.Locale;
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Flow;
using Baize.Game.Flow.Outcome;
using Baize.Game.Flow.UI;
using Baize.Game.Core.UI;
using Baize.Game.Progression.Currency;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.Replay;

/// <summary>
/// Builds the stage window with its replay panel, the loading panel and the replay player on the
/// game's canvas (and, in development mode, the stored-replay window).
/// </summary>
public static class VideoScreens
{
    // The window's screen, where the table shows (canvas units from the centre of a 1920 × 1080 canvas).
    public static readonly Vector2 ScreenCentre = new(-230, -20), ScreenSize = new(1280, 720);
    /// <summary>
    /// Centre of the right column. The screen ends at x = 410, and a column 500 wide around 685
    /// covers 435 to 935, inside the canvas edge at 960.
    /// </summary>
    private const float ColumnX = 685f;

    /// <summary>
    /// Each call builds new windows, but keeps a loading panel that is already set and a player
    /// that belongs to this scene.
    /// </summary>
    public static void Build(UIMgr mgr)
    {
        var root = mgr.canvas.Transform;
        var scene = root.GameObject.Scene;
        // A player left in another scene is not reused: a new one is created here and becomes the
        // instance in its Awake.
        if (VideoCtl.Instance == null || VideoCtl.Instance.Scene != scene)
            scene.CreateObject("VideoCtl").AddComponent<VideoCtl>();
        mgr.VideoWindow = BuildVideoWindow(root);
        mgr.editVideoWindow = BuildEditVideoWindow(root);
        mgr.LoadingPanel ??= BuildLoadingPanel(root);
    }

    // ---- the stored-replay window (development) ----

    private static EditVideoWindow BuildEditVideoWindow(Transform root)
    {
        var (rt, body) = Modal(root, "EditVideoWindow", new Vector2(900, 860), "Stored replays");
        // The component takes its CanvasGroup from the window root, so WindowFrame has to have put
        // one there.
        var w = rt.GameObject.AddComponent(new EditVideoWindow { cg = rt.GameObject.GetComponent<CanvasGroup>()! });
        CloseButton(body.Transform).OnClick.AddListener(w.OnBtn_Close);
        var hint = Ui.Text(body.Transform, "text_hint", Strings.T("The replays kept from won stages, by stage"), 26f, Hex("#C9D4FF"));
        hint.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(800, 40), new Vector2(0, -146));
        // The window gets the scrolling content, not the clipped view around it; rows are parented
        // to the content.
        w.container = ScrollList(body.Transform, new Vector2(760, 600), new Vector2(0, -80));
        // Makes one row per call, at the very top of the list; moving it down to its place is left
        // to the caller.
        w.stageSlotPrefab = parent =>
        {
            var row = Row(parent, "EVW_StageSlot", 740);
            var label = Ui.Text(row.Transform, "text_stage", "", 38f, Color.White);
            Strings.Set(label, "关卡{0}", 1);
            label.FontStyle = FontStyle.Bold;
            label.RectTransform.Stretch();
            var arrow = Ui.Image(row.Transform, "img_arrow", ProceduralSprites.Icon(IconKind.ArrowRight, 64), Hex("#FFE27A"));
            arrow.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(48, 48), new Vector2(-50, 0), new Vector2(0.5f, 0.5f));
            // The arrow lies on the row and would otherwise catch the press meant for the row's
            // button.
            arrow.RaycastTarget = false;
            // The slot must exist before the button, whose listener is bound to this one slot.
            var slot = row.GameObject.AddComponent(new EVW_StageSlot { text_stage = label });
            row.GameObject.AddComponent(new Button { TargetGraphic = row, PressedScale = 0.97f }).OnClick.AddListener(slot.OnBtn_Open);
            return slot;
        };
        // Both dialogs are siblings of the window under the root, not its children. Being built
        // after it, they draw over it, and hiding the window does not hide them.
        w.videoDataModal = BuildVideoDataModal(root);
        w.seeDataModal = BuildSeeDataModal(root);
        return w;
    }

    private static EVW_VideoDataModal BuildVideoDataModal(Transform root)
    {
        var (rt, body) = Modal(root, "EVW_VideoDataModal", new Vector2(820, 820), "Stage");
        var m = rt.GameObject.AddComponent(new EVW_VideoDataModal { cg = rt.GameObject.GetComponent<CanvasGroup>()! });
        // Looks the title up by the names WindowFrame gives its parts; renaming either part there
        // makes this fail while the screens are being built.
        m.text_title = body.GameObject.Find("header")!.Find("text_title")!.GetComponent<Text>();
        Strings.Set(m.text_title, "关卡{0}", 1);
        CloseButton(body.Transform).OnClick.AddListener(m.OnBtn_Close);
        m.container = ScrollList(body.Transform, new Vector2(700, 480), new Vector2(0, 10));
        // One row per stored replay, with its own delete button bound to that row's slot.
        m.videoDataSlotPrefab = parent =>
        {
            var row = Row(parent, "EVW_VideoDataSlot", 680);
            var label = Ui.Text(row.Transform, "text_name", "", 36f, Color.White, TextAnchor.MiddleLeft);
            Strings.Set(label, "视频{0}", 1);
            label.FontStyle = FontStyle.Bold;
            // Pivoted at its left edge, the label covers 40 to 400 of the 680-wide row and leaves
            // the rest to the delete button.
            label.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(360, 80), new Vector2(40, 0), new Vector2(0, 0.5f));
            var slot = row.GameObject.AddComponent(new EVW_VideoDataSlot { text_name = label });
            var delete = BigButton(row.Transform, "btn_delete", "Delete", new Vector2(1, 0.5f), new Vector2(-120, 0), new Vector2(200, 84), Hex("#FF7A7F"), Hex("#E5484D"), Hex("#A02A2E"), IconKind.Cross);
            delete.OnClick.AddListener(slot.OnBtn_Delete);
            return slot;
        };
        var export = BigButton(body.Transform, "btn_export", "Export", new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(320, 100), Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), IconKind.ArrowRight);
        export.OnClick.AddListener(m.OnBtn_Export);
        return m;
    }

    private static EVW_SeeDataModal BuildSeeDataModal(Transform root)
    {
        var (rt, body) = Modal(root, "EVW_SeeDataModal", new Vector2(1500, 900), "Export");
        var m = rt.GameObject.AddComponent(new EVW_SeeDataModal { cg = rt.GameObject.GetComponent<CanvasGroup>()! });
        CloseButton(body.Transform).OnClick.AddListener(m.OnBtn_Close);
        var content = ScrollList(body.Transform, new Vector2(1400, 560), new Vector2(0, 0));
        // The text is a child of the scrolling content and stretched to it, so it grows when the
        // content is made taller.
        var text = Ui.Text(content.Transform, "input", "", 22f, Hex("#E8EEFF"), TextAnchor.UpperLeft);
        // The exported data is shown literally; with rich text on, anything in angle brackets
        // could be taken for a tag.
        text.RichText = false;
        text.RectTransform.Stretch();
        // On stretched anchors this is a difference from the parent's size, so the text is 1370
        // wide in content 1400 wide. It comes after Stretch so that Stretch cannot overwrite it.
        text.RectTransform.SizeDelta = new Vector2(-30, -20);
        m.input = text;
        m.content = content;
        var copy = BigButton(body.Transform, "btn_copy", "Copy", new Vector2(0.5f, 0), new Vector2(-180, 80), new Vector2(320, 100), Hex("#62C7FF"), Hex("#1E86D9"), Hex("#145FA0"), IconKind.Check);
        copy.OnClick.AddListener(m.OnBtn_Copy);
        var close = BigButton(body.Transform, "btn_ok", "Close", new Vector2(0.5f, 0), new Vector2(180, 80), new Vector2(320, 100), Hex("#8A93B8"), Hex("#55608C"), Hex("#343C5E"), IconKind.Cross);
        // Does the same as the corner close button; both end in OnBtn_Close.
        close.OnClick.AddListener(m.OnBtn_Close);
        return m;
    }

    // A dimmed full-screen window with a titled body; built hidden.
    private static (RectTransform rt, Image body) Modal(Transform root, string name, Vector2 size, string title)
    {
        // The second part WindowFrame returns is not needed by the dialogs and is dropped.
        var (rt, _, body) = WindowFrame(root, name, size, title, 0.6f);
        rt.GameObject.SetActive(false);
        return (rt, body);
    }

    // A clipped vertical scroll view; returns its content (anchored at the top, rows from the top down).
    private static RectTransform ScrollList(Transform parent, Vector2 size, Vector2 pos)
    {
        var view = Ui.Image(parent, "scroll", ProceduralSprites.RoundedRect(24), new Color(0.05f, 0.07f, 0.18f, 0.55f));
        view.RectTransform.Place(new Vector2(0.5f, 0.5f), size, pos);
        // Clips rows that reach beyond the view; without it they would draw over the title and the
        // buttons.
        view.GameObject.AddComponent<RectMask>();
        var content = Ui.Element(view.Transform, "container");
        // Anchor and pivot both sit at the top edge, so making the content taller extends it
        // downwards and the first row stays where it is.
        content.AnchorMin = new Vector2(0.5f, 1); content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // Starts exactly as large as the view, so nothing scrolls until the height is raised to
        // fit the rows. Five rows at a pitch of 130 need 650, which gives a 600-tall view 50 units
        // of travel.
        content.SizeDelta = new Vector2(size.X, size.Y);
        view.GameObject.AddComponent(new ScrollRect { Content = content, Viewport = view.RectTransform, Horizontal = false, Vertical = true, Movement = ScrollMovement.Clamped });
        return content;
    }

    // A list row, 110 tall in a 130 pitch, anchored at the top of the list.
    private static Image Row(Transform parent, string name, float width)
    {
        var row = Ui.Image(parent, name, ProceduralSprites.RoundedRect(26, 3, Hex("#6F8EF0")), Color.White);
        // With the pivot on the top edge, row i belongs at y = -130 * i, leaving a gap of 20
        // between rows.
        row.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(width, 110), Vector2.Zero, new Vector2(0.5f, 1));
        row.Gradient = new UiGradient(Hex("#3A52A8"), Hex("#263670"));
        return row;
    }

    // ---- the stage window ----

    private static VideoWindow BuildVideoWindow(Transform root)
    {
        var rt = Ui.Element(root, "VideoWindow").Stretch();
        var cg = rt.GameObject.AddComponent<CanvasGroup>();
        var w = rt.GameObject.AddComponent(new VideoWindow { cg = cg });
        var t = rt.Transform;
        // The screen's edges measured from the canvas centre: left -870, right 410, top 340,
        // bottom -380. The surrounding pieces and the bottom row are derived from them.
        float left = ScreenCentre.X - ScreenSize.X / 2, right = ScreenCentre.X + ScreenSize.X / 2;
        float top = ScreenCentre.Y + ScreenSize.Y / 2, bottom = ScreenCentre.Y - ScreenSize.Y / 2;

        // The room around the screen: four pieces that leave the screen open for the table.
        var dark = Hex("#141A3C");
        // Anchored over the upper half of the canvas and shortened by 340: on a canvas 1080 tall
        // that leaves 540 - 340 = 200, from the screen's top edge to the canvas edge. A taller
        // canvas makes the piece taller, with no gap.
        Piece(t, "bg_top", new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -top), Vector2.Zero, Hex("#2A3A78"), Hex("#1A2148"));
        // The bottom edge is already negative, so it shortens the lower half as it is: 540 - 380 =
        // 160.
        Piece(t, "bg_bottom", new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0.5f, 0), new Vector2(0, bottom), Vector2.Zero, Hex("#1A2148"), dark);
        // The side pieces stretch in width only and are as tall as the screen, so they meet the
        // top and bottom pieces. This one is 960 - 870 = 90 wide.
        Piece(t, "bg_left", new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f), new Vector2(left, ScreenSize.Y), new Vector2(0, ScreenCentre.Y), Hex("#1A2148"), Hex("#1A2148"));
        // The right edge is positive and has to be negated to shorten the half: 960 - 410 = 550
        // wide, which is the room the column stands in.
        Piece(t, "bg_right", new Vector2(0.5f, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-right, ScreenSize.Y), new Vector2(0, ScreenCentre.Y), Hex("#1A2148"), Hex("#1A2148"));

        // Has a size but no picture, so it marks the opening for the window without covering the
        // table.
        var screen = Ui.Element(t, "screen").Place(new Vector2(0.5f, 0.5f), ScreenSize, ScreenCentre);
        w.screenRect = screen;
        // The fill has zero alpha, so only the border is seen and the table stays visible through
        // the middle.
        var frame = Ui.Image(t, "screen_frame", ProceduralSprites.RoundedRect(30, 12, Hex("#E0B65A"), new Color(0, 0, 0, 0)), Color.White);
        // 14 units larger than the screen on each side, which hides the seam between the opening
        // and the pieces around it.
        frame.RectTransform.Place(new Vector2(0.5f, 0.5f), ScreenSize + new Vector2(28, 28), ScreenCentre);
        frame.RaycastTarget = false;
        var replayTag = Pill(t, "img_replay", new Vector2(0.5f, 0.5f), new Vector2(left + 150, top - 50), new Vector2(220, 56), Hex("#FF7A9C"), IconKind.Play, Strings.T("Replay"));
        _ = replayTag;

        // The curtain between stages, over the screen.
        var curtain = Ui.Image(t, "curtain", null, Hex("#05070F"));
        // Covers exactly the screen, leaving the header, column and buttons visible. Built after
        // the frame and the replay tag, so it lies over them.
        curtain.RectTransform.Place(new Vector2(0.5f, 0.5f), ScreenSize, ScreenCentre);
        // Its own group lets the curtain fade apart from the window, whose alpha is held by the
        // group on the root.
        var curtainCg = curtain.GameObject.AddComponent<CanvasGroup>();
        curtain.GameObject.SetActive(false);
        w.curtain = curtainCg;

        // Sits on the window's own object, so it is enabled and disabled with the window, and each
        // opening runs its OnEnable.
        var slot = rt.GameObject.AddComponent<MinVideoSlot>();
        w.minVideoSlot = slot;

        // The header: the stage and its city's dots, the way back, gold and diamonds.
        var stage = Ui.Text(t, "text_stage", "", 64f, Color.White);
        Strings.Set(stage, "Stage - {0}", 1);
        stage.FontStyle = FontStyle.Bold;
        stage.Shadow = new TextShadow(new Color(0.05f, 0.08f, 0.25f, 0.8f), new Vector2(0, -4));
        stage.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(600, 80), new Vector2(ScreenCentre.X, -62));
        slot.text_stage = stage;
        var pages = Ui.Element(t, "pageContainer").Place(new Vector2(0.5f, 1), new Vector2(600, 30), new Vector2(ScreenCentre.X, -128));
        slot.pageContainer = pages.Transform;
        // The dot of the current stage is larger and yellow. At a spacing of 44 it keeps 44 - 14 -
        // 8 = 22 units clear of its neighbour.
        slot.pagePrefab_max = p => Dot(p, 28, Hex("#FFE27A"));
        slot.pagePrefab_min = p => Dot(p, 16, Hex("#8A93B8"));

        var back = BigButton(t, "btn_return", "Map", new Vector2(0, 1), new Vector2(130, -78), new Vector2(210, 90), Hex("#62C7FF"), Hex("#1E86D9"), Hex("#145FA0"), IconKind.ArrowLeft);
        back.OnClick.AddListener(w.OnBtn_Return);
        GoldFrame.Build(t, new Vector2(1, 1), new Vector2(-560, -78), false);
        DiamondsFrame.Build(t, new Vector2(1, 1), new Vector2(-230, -78), false);

        // The column and the point frame come before the hand, which has to pass over both.
        BuildColumn(w, slot, t);
        BuildPointFrame(slot, t);

        // The bottom row: previous, start (or the lock), next.
        float rowY = (bottom - 540f) / 2f;
        // The row's height is halfway between the screen's bottom edge and the canvas bottom:
        // (-380 - 540) / 2 = -460.
        var prev = BigButton(t, "btn_previous", "", new Vector2(0.5f, 0.5f), new Vector2(ScreenCentre.X - 380, rowY), new Vector2(120, 100), Hex("#8A93B8"), Hex("#55608C"), Hex("#343C5E"), IconKind.ArrowLeft);
        prev.OnClick.AddListener(w.OnBtn_Previous);
        w.go_previous = prev.GameObject;
        var next = BigButton(t, "btn_next", "", new Vector2(0.5f, 0.5f), new Vector2(ScreenCentre.X + 380, rowY), new Vector2(120, 100), Hex("#8A93B8"), Hex("#55608C"), Hex("#343C5E"), IconKind.ArrowRight);
        next.OnClick.AddListener(w.OnBtn_Next);
        w.go_next = next.GameObject;
        var start = BigButton(t, "btn_start", "Start", new Vector2(0.5f, 0.5f), new Vector2(ScreenCentre.X, rowY), new Vector2(380, 116), Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), IconKind.Play);
        // The click goes to the window's handler, while the slot only shows and hides the button.
        start.OnClick.AddListener(w.OnBtn_Start);
        w.go_btn_start = start.GameObject;
        // The same object as the window's go_btn_start, so MinVideoSlot.Init switching it off for
        // a locked stage affects both holders.
        slot.go_start = start.GameObject;
        // Lies in the same place as the start button; MinVideoSlot.Init turns on either the button
        // or the lock text, not both.
        var lockBg = Ui.Image(t, "text_lock", ProceduralSprites.RoundedRect(34, 4, Hex("#FFB347")), new Color(0.05f, 0.07f, 0.18f, 0.9f));
        lockBg.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 100), new Vector2(ScreenCentre.X, rowY));
        var lockText = Ui.Text(lockBg.Transform, "text", "", 38f, Hex("#FFD08A"));
        Strings.Set(lockText, "Need to pass level {0}", 1);
        lockText.FontStyle = FontStyle.Bold;
        lockText.RectTransform.Stretch();
        // One label for both: the window's lock and the panel's are the same words in the same place.
        var lockHolder = lockBg.GameObject.AddComponent(new LockLabel { text = lockText });
        // Both components hold this one Text, so whichever writes or toggles it last decides what
        // is shown.
        w.text_lock = lockText;
        slot.text_unLock = lockText;
        // Only the text object is switched on and off. The box stays active, as LockLabel lives on
        // it and has to keep updating to notice the change.
        lockText.GameObject.SetActive(true);
        // Applies the text's state to the box at once instead of waiting for the next update.
        lockHolder.Follow();
        // Centred under the right column rather than under the screen, but level with the rest of
        // the row.
        var upgrade = BigButton(t, "btn_cultivate", "Level", new Vector2(0.5f, 0.5f), new Vector2(ColumnX, rowY), new Vector2(290, 100), Hex("#FFB347"), Hex("#F07B1E"), Hex("#A8500F"), IconKind.ArrowUp);
        upgrade.OnClick.AddListener(w.OnBtn_Cultivate);
        w.btn_cultivate = upgrade;

        // The cup that flies after a won stage, and where it flies to.
        w.cupPrefab = (parent, look) =>
        {
            var cup = Ui.Image(parent, "cup_fly", OutcomeSprites.Cup(), OutcomeSprites.CupMetal(look), ImageType.Simple);
            // Starts in the middle of the parent it is given; the flight itself is up to the
            // caller.
            cup.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(220, 220), Vector2.Zero);
            cup.RaycastTarget = false;
            return cup.RectTransform;
        };

        var hand = Ui.Image(t, "hand", ReplaySprites.Hand(), Color.White, ImageType.Simple);
        // The pivot is the fingertip, about 47 units from the left and 106 from the bottom of the
        // 110-unit picture. MinVideoSlot.HandOn relies on it to point exactly.
        hand.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(110, 110), Vector2.Zero, ReplaySprites.HandTip);
        // The hand wanders over other elements during a replay and must not take their presses.
        hand.RaycastTarget = false;
        hand.GameObject.SetActive(false);
        slot.hand = hand.RectTransform;

        // The camera is an object of the scene itself, not a child of the window, so hiding the
        // window does not switch it off.
        w.videoCamera = BuildCamera(root.GameObject.Scene);
        // Hidden only once everything is wired up.
        rt.GameObject.SetActive(false);
        return w;
    }

    // The right column: the replays, the cup, the cue, the small hit point and the power slider.
    private static void BuildColumn(VideoWindow w, MinVideoSlot slot, Transform t)
    {
        var col = Ui.Image(t, "minVideoSlot", ProceduralSprites.RoundedRect(36, 4, Hex("#6F8EF0")), Color.White);
        // As tall as the screen and on the same centre line, so their top and bottom edges line
        // up.
        col.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(500, 720), new Vector2(ColumnX, ScreenCentre.Y));
        col.Gradient = new UiGradient(Hex("#33478A"), Hex("#1A2148"));
        var c = col.Transform;
        var title = Ui.Text(c, "text_title", Strings.T("Solutions"), 40f, Color.White);
        title.FontStyle = FontStyle.Bold;
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(460, 60), new Vector2(0, -16));

        // A plain element that neither scrolls nor clips. MinVideoSlot.Init sets its height; two
        // rows end 243 below the column's top, and the cup's circle begins at 265.
        var list = Ui.Element(c, "container").Place(new Vector2(0.5f, 1), new Vector2(440, 85), new Vector2(0, -84), new Vector2(0.5f, 1));
        slot.container = list;
        slot.videoTableSlotPrefab = parent =>
        {
            var bg = Ui.Image(parent, "VideoTableSlot", ProceduralSprites.RoundedRect(24, 3, Hex("#6F8EF0")), Hex("#1A2148"));
            // 74 tall in a pitch of 85 (MinVideoSlot.EntryHeight), so 11 units stay free between
            // entries. The top pivot matches the offsets Init counts down from zero.
            bg.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(440, 74), Vector2.Zero, new Vector2(0.5f, 1));
            // The highlight is created before the icon and the name, so that it lies behind them
            // when it is on.
            var sel = Ui.Image(bg.Transform, "go_select", ProceduralSprites.RoundedRect(24, 4, Hex("#FFE27A")), Hex("#3A52A8"));
            sel.RectTransform.Stretch(); sel.RaycastTarget = false;
            var icon = Ui.Image(bg.Transform, "img_icon", ProceduralSprites.Icon(IconKind.Play, 64), Hex("#FF7A9C"));
            icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(44, 0), new Vector2(0.5f, 0.5f));
            icon.RaycastTarget = false;
            var name = Ui.Text(bg.Transform, "text_name", "", 32f, Color.White);
            Strings.Set(name, "Video {0}", 1);
            name.FontStyle = FontStyle.Bold;
            name.RectTransform.Stretch();
            // The entry is given its label and highlight here, and the button below is bound to
            // it, so each row selects itself.
            var entry = bg.GameObject.AddComponent(new VideoTableSlot { text_name = name, go_select = sel.GameObject });
            bg.GameObject.AddComponent(new Button { TargetGraphic = bg, PressedScale = 0.96f }).OnClick.AddListener(entry.OnBtn_Select);
            return entry;
        };

        // The cup of the stage, or the ball while the cup is still to win.
        var cupSpot = Ui.Image(c, "cupSpot", ProceduralSprites.Circle(160, 4, Hex("#6F8EF0")), new Color(0.05f, 0.07f, 0.18f, 0.8f));
        cupSpot.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(-120, 20));
        // Any metal will do at this point: MinVideoSlot.Init recolours the cup for the stage when
        // it has been won.
        var cup = Ui.Image(cupSpot.Transform, "cup", OutcomeSprites.Cup(), OutcomeSprites.CupMetal(1), ImageType.Simple);
        cup.RectTransform.SizeDelta = new Vector2(118, 118); cup.RaycastTarget = false;
        slot.cup = cup.GameObject; slot.cupImage = cup;
        var ball = Ui.Image(cupSpot.Transform, "cup_ball", ProceduralSprites.Icon(IconKind.Ball, 64), Hex("#8A93B8"));
        ball.RectTransform.SizeDelta = new Vector2(80, 80); ball.RaycastTarget = false;
        // The cup and the ball share the centre of the circle; Init shows one of them, depending
        // on whether the player holds the stage's cup.
        slot.cup_ball = ball.GameObject;
        // The circle is the target rather than the cup inside it, because the cup is inactive
        // while it has not been won.
        w.flyPos = cupSpot.RectTransform;
        var cupLabel = Ui.Text(c, "text_cup", Strings.T("Stage cup"), 24f, Hex("#C9D4FF"));
        cupLabel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 30), new Vector2(-120, -72));

        var cue = Ui.Image(c, "img_cue", ProceduralSprites.RoundedRect(6), Hex("#8A5A2B"), ImageType.Simple);
        cue.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(230, 46), new Vector2(-95, -120));
        cue.RaycastTarget = false;
        // MinVideoSlot.OnEnable puts the equipped cue's picture here when it finds one; until then
        // the plain shape stays.
        slot.img_cue = cue;

        // The small hit-point display.
        var minBg = Ui.Image(c, "minRedPointBG", ProceduralSprites.Circle(160, 5, Hex("#C9D4FF")), Color.White);
        // The display's size is also the scale of the marker: a hit point of 0.5 moves the dot 75
        // units, to the rim.
        minBg.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(-120, -245));
        minBg.Gradient = new UiGradient(Color.White, Hex("#C8CFDC"));
        minBg.RaycastTarget = false;
        // A child of the face, so its position is an offset from the face's centre and zero means
        // a centre hit.
        var minDot = Ui.Image(minBg.Transform, "minRedPoint", ProceduralSprites.Circle(64, 4, Color.White), Hex("#E5484D"));
        minDot.RectTransform.SizeDelta = new Vector2(30, 30); minDot.RaycastTarget = false;
        slot.minRedPointBG = minBg.RectTransform;
        slot.minRedPoint = minDot.RectTransform;
        var pointLabel = Ui.Text(c, "text_point", Strings.T("Hit point"), 24f, Hex("#C9D4FF"));
        pointLabel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 30), new Vector2(-120, -338));

        // The power slider the hand pulls.
        var slider = Ui.GradientSlider(c, "slider_powerSlot", new Vector2(60, 380), new Vector2(130, -95), 78);
        slider.Direction = SliderDirection.BottomToTop;
        // Powers are replayed as 0 to 100. MinVideoSlot.SetPower passes them on unscaled, so
        // another maximum would set the handle at odds with the percent label.
        slider.MaxValue = 100f;
        // The slider only displays the replay's power; the player cannot drag it.
        slider.Interactable = false;
        // Direction and range were changed after the slider was built, so its parts are laid out
        // again.
        slider.UpdateVisuals();
        slot.slider_powerSlot = slider;
        // The hand is put on the handle at each step of the power tween, so it looks as if it
        // pulls the slider up.
        slot.powerSlotBlock = slider.HandleRect;
        // The same wording as MinVideoSlot's text for zero percent, so the label looks right
        // before the first SetPower.
        var value = Ui.Text(c, "text_powerValue", "0" + VideoCtl.PercentSuffix, 44f, Color.White);
        value.FontStyle = FontStyle.Bold;
        value.Shadow = new TextShadow(new Color(0, 0, 0, 0.6f), new Vector2(0, -3));
        value.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 56), new Vector2(130, 130));
        slot.text_powerValue = value;
        var power = Ui.Text(c, "text_power", Strings.T("POWER"), 24f, Hex("#C9D4FF"));
        power.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 30), new Vector2(130, -355));
    }

    // The large hit-point display over the screen, while the hand sets the hit point.
    private static void BuildPointFrame(MinVideoSlot slot, Transform t)
    {
        var frame = Ui.Image(t, "go_PointFrame", null, new Color(0f, 0f, 0f, 0.35f));
        // Covers just the screen, dimming the table behind the large ball face while the column
        // stays bright.
        frame.RectTransform.Place(new Vector2(0.5f, 0.5f), ScreenSize, ScreenCentre);
        frame.RaycastTarget = false;
        var bg = Ui.Image(frame.Transform, "redPointBG", ProceduralSprites.Circle(320, 6, Hex("#C9D4FF")), Color.White);
        // The markers scale by this size too: a hit point of 0.2 moves the large dot 72 units,
        // against 30 on the small display.
        bg.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(360, 360), Vector2.Zero);
        bg.Gradient = new UiGradient(Color.White, Hex("#C8CFDC"));
        bg.RaycastTarget = false;
        var dot = Ui.Image(bg.Transform, "redPoint", ProceduralSprites.Circle(64, 4, Color.White), Hex("#E5484D"));
        dot.RectTransform.SizeDelta = new Vector2(54, 54); dot.RaycastTarget = false;
        var title = Ui.Text(frame.Transform, "text_title", Strings.T("Hit point"), 44f, Color.White);
        title.FontStyle = FontStyle.Bold;
        title.Shadow = new TextShadow(new Color(0, 0, 0, 0.6f), new Vector2(0, -3));
        // The face reaches 180 above the centre and the title begins at 195, so 15 units stay free
        // between them.
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 60), new Vector2(0, 225));
        slot.redPointBG = bg.RectTransform;
        slot.redPoint = dot.RectTransform;
        slot.go_PointFrame = frame.GameObject;
        // VideoCtl switches it on only for shots with a hit point off the centre, and off again
        // before the power step.
        frame.GameObject.SetActive(false);
    }

    /// <summary>
    /// Sets the anchors directly because the pieces stretch with the canvas. On a stretched axis
    /// sizeDelta is added to the anchored span, so a negative value shortens it; on a fixed axis it
    /// is the size itself.
    /// </summary>
    private static void Piece(Transform parent, string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 sizeDelta, Vector2 pos, Color top, Color bottom)
    {
        var img = Ui.Image(parent, name, null, Color.White);
        var r = img.RectTransform;
        r.AnchorMin = min; r.AnchorMax = max; r.Pivot = pivot; r.SizeDelta = sizeDelta; r.AnchoredPosition = pos;
        img.Gradient = new UiGradient(top, bottom);
    }

    /// <summary>
    /// Made at the centre of its parent; MinVideoSlot.Init spreads the dots out once it knows how
    /// many there are, and destroys them on the next stage.
    /// </summary>
    private static GameObject Dot(Transform parent, float size, Color color)
    {
        var d = Ui.Image(parent, "page", ProceduralSprites.Circle(64, 3, Hex("#1A2148")), color);
        d.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), Vector2.Zero);
        d.RaycastTarget = false;
        return d.GameObject;
    }

    private static Camera BuildCamera(SceneGraph scene)
    {
        var go = scene.CreateObject("VideoCamera");
        var cam = go.AddComponent(new Camera { Depth = 5f });
        var main = ResMgr.Instance?.MainCamera;
        // Takes over the main camera's settings, so the table looks the same through this one;
        // with no main camera the defaults stay.
        if (main != null) cam.CopyFrom(main);
        // Set again so that the depth holds whatever CopyFrom brought over from the main camera.
        cam.Depth = 5f;
        // Inactive from the start, so it renders nothing until it is switched on.
        go.SetActive(false);
        return cam;
    }

    // ---- the loading panel ----

    private static StageLoadingPanel BuildLoadingPanel(Transform root)
    {
        var rt = Ui.Element(root, "LoadingPanel").Stretch();
        var cg = rt.GameObject.AddComponent<CanvasGroup>();
        // The background sits on the panel's root, so the one CanvasGroup fades it together with
        // the ball and the text.
        var bg = rt.GameObject.AddComponent(new Image { Color = Color.White });
        bg.Gradient = new UiGradient(Hex("#2A3A78"), Hex("#0C1130"));
        var ball = Ui.Image(rt.Transform, "img_ball", ProceduralSprites.Icon(IconKind.Ball, 64), Hex("#FFE27A"));
        ball.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(120, 120), new Vector2(0, 60));
        ball.RaycastTarget = false;
        var text = Ui.Text(rt.Transform, "text_loading", Strings.T("Loading..."), 48f, Color.White);
        text.FontStyle = FontStyle.Bold;
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 70), new Vector2(0, -50));
        var p = rt.GameObject.AddComponent(new StageLoadingPanel { cg = cg, text_loading = text });
        // StageLoading.Run shows it and moves it in front of its siblings, so its place in the
        // build order does not matter.
        rt.GameObject.SetActive(false);
        return p;
    }
}

/// <summary>Shows its label's box only while the label is on.</summary>
public sealed class LockLabel : Component
{
    /// <summary>
    /// The label to follow, a child of the box this component sits on. While it is null the box is
    /// left as it is.
    /// </summary>
    public Text? text;
    private Image? _bg;

    /// <summary>
    /// Lets the builder bring the box into line immediately.
    /// </summary>
    public void Follow() => Update();

    /// <summary>
    /// Polls the label instead of being told, so whoever toggles the text need not know about the
    /// box.
    /// </summary>
    protected override void Update()
    {
        // Looked up on first use and then kept.
        _bg ??= GetComponent<Image>();
        if (_bg == null || text == null) return;
        // Reads the label's own switch, not whether it is visible, so a hidden window does not
        // count as a hidden label.
        bool on = text.GameObject.ActiveSelf;
        // Switches the picture rather than the object: deactivating the box would stop this
        // update, and the box could not come back by itself.
        if (_bg.Enabled != on) _bg.Enabled = on;
    }
}
