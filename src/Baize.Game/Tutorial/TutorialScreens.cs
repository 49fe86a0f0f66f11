/*
 * Builds the lesson guides in code and wires them to the game's canvas. Build lays one layer under
 * the windows and one over them, then makes each guide, fills its step list in playing order from
 * small factory methods (tap, line, power, generic panel), and puts it in GuideRoot's list. The
 * guides start themselves on game events; GuideRoot reads their state every frame to decide
 * whether the power slider may be used. Build ends by adding the settings button, whose
 * confirmation window clears the saved guide progress. Fields a guide reads on waking must be set
 * before it is attached to its object.
 */
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;
using Baize.Game.Core.Audio;
using Baize.Game.Core.Locale;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.UI;
using Baize.Game.Player;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.Tutorial;

/// <summary>
/// Builds the guides onto the game's canvas: their step panels (under the windows, over the game panel
/// and the hit-point window), the highlight-only guides, the tapping hand's template, and the settings
/// window's Tutorial button with its confirmation.
/// </summary>
public static class TutorialScreens
{
    /// <summary>The target powers of the lesson shots.</summary>
    public const float Stage1Power = 35f, Stage3Power = 60f, Stage8Power = 80f;
    /// <summary>
    /// A unit direction on the table's plane (Y is 0, and 0.6459² + 0.7634² is about 1). A fixed
    /// direction fits one cue ball position only, which holds here because Guide_Stage3 starts only
    /// at round 0.
    /// </summary>
    public static readonly Vector3 Stage3Dire = new(0.6458709f, 0f, 0.7634466f);
    /// <summary>Special stage 1's lesson shot, its recorded solution: a low hit cut into ball 1 that leaves the cue ball in the ring.</summary>
    public static readonly Vector3 Special1Dire = new(0.97328496f, 0f, 0.22960053f);
    /// <summary>
    /// Goes both into the callout's text and to the slider's mark, through Power.
    /// </summary>
    public const float Special1Power = 80f;
    /// <summary>
    /// The negative Y is what makes the hit a low one; X at 0 keeps it free of side.
    /// </summary>
    public static readonly Vector2 Special1Point = new(0f, -0.3f);
    /// <summary>The ball of stage 5 whose locked shot the power hint is about, and the power it needs.</summary>
    public const int Stage5Ball = 1;
    /// <summary>
    /// The limit counts as enough: Guide_PowerWarning tests value &gt;= fixedPower, so 50 turns the
    /// hint green and 49 leaves it red.
    /// </summary>
    public const float Stage5Power = 50f;
    /// <summary>The powers of stage 12's low and stage 18's high lesson shots (their recorded solutions' first shots).</summary>
    public const float Stage12Power = 55f, Stage18Power = 60f;
    /// <summary>Where stage 6's free-ball step sends the cue ball: behind ball 6 on its line to the bottom middle pocket.</summary>
    public static readonly Vector3 Stage6Spot = new(6.3f, 0f, -2f);

    /// <summary>
    /// Expects a canvas with a child named windowContainer and a power slot that has a parent.
    /// Every call makes a complete new set of layers, guides and panels, so it belongs to the
    /// one-time building of the screen.
    /// </summary>
    public static GuideRoot Build(UIMgr mgr, GamePanel panel)
    {
        var canvas = mgr.canvas;
        GuideTapHand.Register(canvas.Scene.Templates);
        var root = canvas.Transform;
        var rt = Ui.Element(root, "Guides").Stretch();
        // Taking the container's index pushes the container up by one: with it at 3, the layer
        // lands at 3 and the container at 4, so the windows draw over the lessons. The break
        // matters, because going on would meet the container again at 4 and move the layer above
        // it. If no child has that name, the layer stays where it was created.
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).GameObject.Name == "windowContainer") { rt.Transform.SetSiblingIndex(i); break; }
        var guides = rt.GameObject.AddComponent(new GuideRoot());
        var t = rt.Transform;
        // The panels that point into windows lie just over the windows.
        var over = Ui.Element(root, "GuidesOverWindows").Stretch();
        // The container's index is searched for again, since placing the first layer has shifted
        // it. Index i + 1 puts this layer directly after the container.
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).GameObject.Name == "windowContainer") { over.Transform.SetSiblingIndex(i + 1); break; }
        var w = over.Transform;

        // The steps are added in the order of Guide_Stage1.Step, and a start sets step to 0; keep
        // the enum and the additions in the same order when a step is added or moved.
        var g1 = Guide<Guide_Stage1>(t, "Guide_Stage1");
        g1.guideStepList.Add(TapBall(t, "Stage1_ClickTargetBall", 1));
        g1.guideStepList.Add(DragLine(t, "Stage1_DragLine", Vector3.UnitZ));
        g1.guideStepList.Add(Power(t, "Stage1_DragPower", Stage1Power));
        guides.guides.Add(g1);

        // Five steps, as in Guide_Stage3.Step: the hit-point window has to be open before its
        // point can be dragged, and the strike comes last so that the aim and the point are
        // already set.
        var g3 = Guide<Guide_Stage3>(t, "Guide_Stage3");
        g3.guideStepList.Add(TapBall(t, "Stage3_ClickTargetBall", 1));
        g3.guideStepList.Add(DragLine(t, "Stage3_DragLine", Stage3Dire));
        g3.guideStepList.Add(Panel(t, "Stage3_ClickPointOperate", new ClickPointOperateStep(), "guide.openPoint", "guide.openPoint.keys", true));
        g3.guideStepList.Add(Panel(t, "Stage3_DragPoint", new DragPointStep { pointType = PointType.High }, "guide.pointHigh", "guide.point.keys", false));
        g3.guideStepList.Add(Power(t, "Stage3_DragPower", Stage3Power));
        guides.guides.Add(g3);

        var g8 = Guide<Guide_Stage8_2>(t, "Guide_Stage8_2");
        // Uses the guide's own constant, so the ball pointed at is the one Guide_Stage8_2 checks
        // is still on the table before it starts.
        g8.guideStepList.Add(TapBall(t, "Stage8_ClickTargetBall", Guide_Stage8_2.TargetBallIndex));
        var line8 = DragLine(t, "Stage8_DragLine", Vector3.UnitZ);
        // This lesson begins after the first shot, when the cue ball may lie anywhere, so the aim
        // is passed as a method and worked out when asked for, not while building. PotAim gives
        // null when the ball is pocketed or no direction can be found.
        line8.aimSource = Guide_Stage8_2.PotAim;
        g8.guideStepList.Add(line8);
        g8.guideStepList.Add(Panel(t, "Stage8_ClickPointOperate", new ClickPointOperateStep(), "guide.openPoint", "guide.openPoint.keys", true));
        g8.guideStepList.Add(Panel(t, "Stage8_DragPoint", new DragPointStep { pointType = PointType.Low }, "guide.pointLow", "guide.point.keys", false));
        g8.guideStepList.Add(Power(t, "Stage8_DragPower", Stage8Power));
        guides.guides.Add(g8);

        // HitPointUndo hands back the guide it was given, so it can be created, filled and listed
        // in one expression. The two lessons differ in the side of the hit point and the power.
        guides.guides.Add(HitPointUndo(Guide<Guide_Stage12>(t, "Guide_Stage12"), t, "Stage12", PointType.Low, Stage12Power));
        guides.guides.Add(HitPointUndo(Guide<Guide_Stage18>(t, "Guide_Stage18"), t, "Stage18", PointType.High, Stage18Power));

        var sp1 = Guide<Guide_SpecialStage1>(t, "Guide_SpecialStage1");
        var tap1 = TapBall(t, "SpecialStage1_ClickTargetBall", 1);
        tap1.advanceDelay = 0f;
        sp1.guideStepList.Add(tap1);
        var line1 = DragLine(t, "SpecialStage1_DragLine", Special1Dire);
        line1.everyFrame = true;
        sp1.guideStepList.Add(line1);
        var power1 = Power(t, "SpecialStage1_DragPower", Special1Power, "guide.powerLow {0}");
        // This guide has no steps for opening the window and dragging the point, so the low hit
        // point is handed to the power step itself.
        power1.hitPoint = Special1Point;
        sp1.guideStepList.Add(power1);
        guides.guides.Add(sp1);

        var g22 = Guide<Guide_Stage22>(t, "Guide_Stage22");
        g22.guideStepList.Add(Panel(t, "Stage22_ClickBagProdiction", new ClickBagProdictionStep(), "guide.prediction", "guide.prediction.keys", true));
        guides.guides.Add(g22);

        var g6 = Guide<Guide_Stage6>(t, "Guide_Stage6");
        g6.guideStepList.Add(Panel(t, "Stage6_ClickFreeBallBtn", new ClickFreeBallBtnStep(), "guide.freeBall", "guide.freeBall.keys", true));
        var drag = Panel(t, "Stage6_DragMainBall", new DragMainBallStep { targetPos = Stage6Spot }, "guide.dragBall", "guide.dragBall.keys", false);
        // The hand is made after the panel because it is a child of the step's own object, and so
        // is hidden and shown together with it.
        drag.hand = Hand(drag.Transform);
        g6.guideStepList.Add(drag);
        guides.guides.Add(g6);

        // Has no step panels: it opens the telescope explanation window itself and finishes at
        // once.
        guides.guides.Add(Guide<Guide_GetTelescope>(t, "Guide_GetTelescope"));

        var undo = Guide<Guide_RegretBall>(t, "Guide_RegretBall");
        undo.guideStepList.Add(Panel(t, "RegretBallStep_ClickItemBtn", new RegretBallStep_ClickItemBtn(), "guide.undo", "guide.undo.keys", true));
        undo.guideStepList.Add(Panel(t, "RegretBallStep_ShowTable", new RegretBallStep_ShowTable(), "guide.undone", "guide.dragLine.keys", false));
        guides.guides.Add(undo);

        // The guide sits on the lower layer like the others; only its panel goes on the upper one,
        // because the button it points to is inside a window that would otherwise cover it. The
        // next two guides do the same.
        var cueBtn = Guide<Guide_ClickCueBtn>(t, "Guide_ClickCueBtn");
        cueBtn.guideStepList.Add(Panel(w, "Step_ClickCueBtn", new Step_ClickCueBtn(), "guide.cueBtn", "guide.cueBtn.keys", true));
        guides.guides.Add(cueBtn);

        var selectCue = Guide<Guide_SelectCue>(t, "Guide_SelectCue");
        selectCue.guideStepList.Add(Panel(w, "Step_SelectCue", new Step_SelectCue(), "guide.selectCue", "guide.selectCue.keys", true));
        selectCue.guideStepList.Add(Panel(w, "Step_CueWindowClose", new Step_CueWindowClose(), "guide.cueClose", "guide.cueClose.keys", true));
        guides.guides.Add(selectCue);

        var cultivate = Guide<Guide_RegretBallCultivate>(t, "Guide_RegretBallCultivate");
        cultivate.guideStepList.Add(Panel(w, "RegretBallCultivateStep_ClickCultivateBtn", new RegretBallCultivateStep_ClickCultivateBtn(), "guide.cultivate", "guide.cultivate.keys", true));
        cultivate.guideStepList.Add(Panel(w, "RegretBallCultivateStep_ClickRegretBallUpLv", new RegretBallCultivateStep_ClickRegretBallUpLv(), "guide.undoLevel", "guide.undoLevel.keys", true));
        guides.guides.Add(cultivate);

        // The highlight-only guides.
        var lineGo = Ui.Element(t, "go_line").Stretch();
        // go_line is set in the initializer because the guide's Awake switches it off and needs it
        // by then.
        var dotted = new Guide_DottedLine { go_line = lineGo.GameObject, stageID = 2 };
        // The guide spreads its dots from 1 to 9 units along the shot, so 12 dots stand 8 / 11,
        // about 0.73 units, apart. A different number changes the spacing, not the length.
        Dots(lineGo.Transform, dotted.dots, 12, new Color(1f, 0.95f, 0.55f, 0.9f));
        guides.guides.Add(Attach(t, "Guide_DottedLine", dotted));

        // One text serves both power-hint guides below. They apply to different stages, 16 and 5,
        // and each hides the text only after having shown it itself, so neither clears the other's
        // hint.
        var hint = Ui.Text(panel.powerSlotCtl.Transform.Parent!, "text_guideHint", "", 26f, Guide_PowerWarning.Short);
        hint.FontStyle = FontStyle.Bold;
        hint.Shadow = new TextShadow(new Color(0, 0, 0, 0.7f), new Vector2(0, -2));
        hint.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(300, 70), new Vector2(-150, 60), new Vector2(1f, 0.5f));
        hint.Alignment = TextAnchor.MiddleRight;
        // Lets presses near the slider pass through the text.
        hint.RaycastTarget = false;
        // Stage 16's first shot needs a firm stroke (its solution strikes at 75).
        guides.guides.Add(Attach(t, "Guide_PowerWarning", new Guide_PowerWarning { stageID = 16, fixedPower = 75f, text_hint = hint }));
        // Stage 5's far ball: from where the stage starts (and where its first pot leaves the cue ball) half power pots it, less does not.
        guides.guides.Add(Attach(t, "Guide_Stage5", new Guide_Stage5 { lockedBallNumber = Stage5Ball, fixedPower = Stage5Power, text_hint = hint }));

        // Each of these two guides needs a light of its own. Both hear every Start event, and the
        // one whose stage does not match switches its light off; with a shared light, stage 16's
        // guide could put out the one stage 6's had just lit.
        guides.guides.Add(Attach(t, "Guide_Stage6_Light", new Guide_Stage6_Light { go_light = Light(t), amPrefab = Pulse }));
        guides.guides.Add(Attach(t, "Guide_Stage16", new Guide_Stage16 { go_light = Light(t), amPrefab = Pulse }));

        // Evaluated at each call, so it follows the current panel: it yields that panel's focus
        // scope while an over-windows panel is active, and null otherwise.
        mgr.OverWindowsScope = () => guides.Shown is { OverWindows: true } s && s.cg.GameObject.ActiveSelf ? s.FocusScope : null;
        AddReplayButton(mgr);
        return guides;
    }

    /// <summary>
    /// For guides that need nothing set before they are attached; the others are built with an
    /// initializer and passed to Attach directly.
    /// </summary>
    private static T Guide<T>(Transform parent, string name) where T : GuideBase, new() => Attach(parent, name, new T());

    // Undo, open the hit point, put it low or high, strike: the lesson's aim is worked out from where the cue ball lies.
    private static Guide_HitPointUndo HitPointUndo(Guide_HitPointUndo guide, Transform t, string name, PointType point, float power)
    {
        int id = guide.StageID;
        // The opening step and the strike share this function, so both work from the same lesson
        // shot. It runs on demand, which matters because undoing the pot moves the balls after the
        // panels were built.
        Vector3? Aim() => LessonShot.Aim(StageType.Normal, id, point);
        bool low = point == PointType.Low;
        guide.guideStepList.Add(Panel(t, name + "_ClickRegretBallBtn", new ClickRegretBallBtnStep(), "guide.undoPot", "guide.undo.keys", true));
        guide.guideStepList.Add(Panel(t, name + "_ClickPointOperate", new ClickPointOperateStep { aimSource = Aim }, low ? "guide.openPoint.low" : "guide.openPoint.high", "guide.openPoint.keys", true));
        guide.guideStepList.Add(Panel(t, name + "_DragPoint", new DragPointStep { pointType = point }, low ? "guide.pointLow" : "guide.pointHigh", "guide.point.keys", false));
        var power1 = Power(t, name + "_DragPower", power);
        power1.aimSource = Aim;
        guide.guideStepList.Add(power1);
        return guide;
    }

    /// <summary>
    /// Gives the guide an object of its own, stretched over the parent, and returns the same guide
    /// with its type kept so that steps can still be added to it.
    /// </summary>
    private static T Attach<T>(Transform parent, string name, T guide) where T : GuideBase
    {
        var go = Ui.Element(parent, name).Stretch();
        return go.GameObject.AddComponent(guide);
    }

    private static ClickTargetBallStep TapBall(Transform parent, string name, int index) =>
        Panel(parent, name, new ClickTargetBallStep { targetBallIndex = index }, "guide.tapBall", "guide.tapBall.keys", true);

    /// <summary>
    /// Made without a backdrop, so that drags on the table get through while the panel is up.
    /// </summary>
    private static DragLineStep DragLine(Transform parent, string name, Vector3 dire)
    {
        var step = Panel(parent, name, new DragLineStep { targetDire = dire }, "guide.dragLine", "guide.dragLine.keys", false);
        var line = Ui.Element(step.Transform, "line").Stretch();
        // The dots go to the bottom of the panel's children, so the callout and its arrow are
        // drawn over them.
        line.Transform.SetAsFirstSibling();
        Dots(line.Transform, step.dots, 14, new Color(1f, 0.95f, 0.55f, 0.95f));
        return step;
    }

    private static DragPowerStep Power(Transform parent, string name, float power, string textKey = "guide.power {0}")
    {
        var step = Panel(parent, name, new DragPowerStep(), textKey, "guide.power.keys", false);
        // Fills the {0} of the text key: with 35, the callout names 35 as the power to strike at.
        step.textArgs = new object?[] { power };
        var arrow = Ui.Image(step.Transform, "arrow_power", ProceduralSprites.Icon(IconKind.ArrowRight, 64), Hex("#FFE066"));
        arrow.RectTransform.Place(Vector2.Zero, new Vector2(48, 48), Vector2.Zero, new Vector2(0.5f, 0.5f));
        arrow.RaycastTarget = false;
        // Grows to 1.2 and shrinks back, 0.4 s each way, without end.
        arrow.Transform.DOScale(1.2f, 0.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var text = Ui.Text(step.Transform, "uiText", "", 28f, Color.White, TextAnchor.MiddleRight);
        text.FontStyle = FontStyle.Bold;
        text.Shadow = new TextShadow(new Color(0, 0, 0, 0.7f), new Vector2(0, -2));
        text.RectTransform.Place(Vector2.Zero, new Vector2(180, 44), Vector2.Zero, new Vector2(0.5f, 0.5f));
        text.RaycastTarget = false;
        // Gets the same power as the callout's text, so the number read and the mark on the slider
        // agree.
        step.GameObject.AddComponent(new GuidePowerSlotCtl { fixedPower = power, guideStepBase = step, arrow = arrow.RectTransform, uiText = text });
        return step;
    }

    /// <summary>A step panel: the callout with the lesson, its keys and Skip, the arrow, and for a step done by a press the dimmed backdrop and the spot.</summary>
    private static T Panel<T>(Transform parent, string name, T step, string textKey, string keysKey, bool byButton) where T : GuideStepBase
    {
        // Each step has its own full-size object, switched off from the start so that nothing
        // shows until its guide brings it up.
        var rt = Ui.Element(parent, name).Stretch();
        rt.GameObject.SetActive(false);
        var cg = rt.GameObject.AddComponent(new CanvasGroup());
        Image? backdrop = null;
        Button? spot = null;
        // A step done by a press gets the backdrop, which catches presses beside the spot and
        // keeps them from the game below. For a drag step both stay null and the game stays
        // reachable around the callout.
        if (byButton)
        {
            backdrop = rt.GameObject.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.3f), RaycastTarget = true });
            var ring = Ui.Image(rt.Transform, "hotspot", ProceduralSprites.Circle(128, 6, Hex("#FFE066")), new Color(1f, 1f, 1f, 0.08f));
            ring.RectTransform.Place(Vector2.Zero, new Vector2(120, 120), Vector2.Zero, new Vector2(0.5f, 0.5f));
            ring.Transform.DOScale(1.12f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            spot = ring.GameObject.AddComponent(new Button { TargetGraphic = ring, PressedScale = 0.95f });
            ring.GameObject.AddComponent(new GuideHandTipController());
        }
        var box = Ui.Image(rt.Transform, "callout", ProceduralSprites.RoundedRect(30, 4, Hex("#FFE066")), Color.White);
        box.RectTransform.Place(Vector2.Zero, GuideLayout.Shapes[0], Vector2.Zero, new Vector2(0.5f, 0.5f));
        box.Gradient = new UiGradient(Hex("#33478A"), Hex("#1A2148"));
        // Stops a press on the callout from reaching the table or the backdrop behind it.
        box.RaycastTarget = true;
        var text = Ui.Text(box.Transform, "text", "", 30f, Color.White, TextAnchor.UpperLeft);
        text.RectTransform.Stretch();
        // Leaves room for the two bottom rows. Being 150 shorter and moved up 45, the text keeps
        // 75 - 45 = 30 free at the top and 75 + 45 = 120 at the bottom; the keys row reaches 84 +
        // 32 = 116 and the Skip row 28 + 20 = 48. Change these numbers together.
        text.RectTransform.SizeDelta = new Vector2(-56, -150);
        text.RectTransform.AnchoredPosition = new Vector2(0, 45);
        text.Shadow = new TextShadow(new Color(0, 0, 0, 0.5f), new Vector2(0, -2));
        var keys = Ui.Text(box.Transform, "text_keys", "", 24f, Hex("#FFE27A"), TextAnchor.MiddleLeft);
        BottomRow(keys.RectTransform, 64f, 84f, 56f);
        var skip = Ui.Text(box.Transform, "btn_skip", "", 22f, Hex("#C9D4FF"), TextAnchor.MiddleRight);
        BottomRow(skip.RectTransform, 40f, 28f, 48f);
        // The text itself is the button's graphic, so it has to take presses.
        skip.RaycastTarget = true;
        Strings.Set(skip, "guide.skip");
        // No click handler is added here; the step receives the button through btn_skip, as it
        // does the spot through hotspot.
        var skipBtn = skip.GameObject.AddComponent(new Button { TargetGraphic = skip, PressedScale = 0.95f });
        var arrow = Ui.Image(rt.Transform, "arrow", ProceduralSprites.Icon(IconKind.ArrowRight, 64), Hex("#FFE066"));
        arrow.RectTransform.Place(Vector2.Zero, new Vector2(44, 44), Vector2.Zero, new Vector2(0.5f, 0.5f));
        arrow.RaycastTarget = false;

        step.cg = cg;
        step.callout = box.RectTransform;
        step.text = text;
        step.text_keys = keys;
        step.btn_skip = skipBtn;
        step.hotspot = spot;
        step.arrow = arrow.RectTransform;
        step.backdrop = backdrop;
        step.textKey = textKey;
        step.keysKey = keysKey;
        // Attached only once its parts and keys are filled in, so the step never wakes with them
        // missing. Extras such as textArgs, aimSource or hand are set by the callers afterwards,
        // while the panel is still hidden.
        rt.GameObject.AddComponent(step);
        return step;
    }

    // A row across the callout's width (less inset), height tall, its middle y above the bottom.
    private static void BottomRow(RectTransform rt, float height, float y, float inset)
    {
        // Anchored along the whole bottom edge, the row takes its width from the callout, and a
        // negative size makes it narrower: an inset of 56 in a callout 600 wide gives 544, with 28
        // free on each side.
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(-inset, height);
        rt.AnchoredPosition = new Vector2(0, y);
    }

    private static void Dots(Transform parent, List<RectTransform> dots, int n, Color color)
    {
        // Appends to the caller's list in creation order, which is also the order along the line:
        // Guide_DottedLine places dot i by its index. The dots ignore presses so they do not get
        // in the way of aiming.
        for (int i = 0; i < n; i++)
        {
            var d = Ui.Image(parent, "dot", ProceduralSprites.Circle(32), color);
            d.RectTransform.Place(Vector2.Zero, new Vector2(14, 14), Vector2.Zero, new Vector2(0.5f, 0.5f));
            d.RaycastTarget = false;
            dots.Add(d.RectTransform);
        }
    }

    private static GuideHandFollowMove Hand(Transform parent)
    {
        var img = Ui.Image(parent, "hand", ProceduralSprites.Icon(IconKind.ArrowUp, 64), Hex("#FFE066"));
        // The pivot is at the top middle, the arrow's tip, so the 30 degree tilt below turns the
        // hand about its tip and the tip stays on the point it shows.
        img.RectTransform.Place(Vector2.Zero, new Vector2(56, 56), Vector2.Zero, new Vector2(0.5f, 1f));
        img.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6f);
        img.RaycastTarget = false;
        return img.GameObject.AddComponent(new GuideHandFollowMove { rect = img.RectTransform });
    }

    private static GameObject Light(Transform parent)
    {
        // Returned switched on; the guide's Awake turns it off, and while it is lit the guide
        // moves it onto the pocket every frame.
        var img = Ui.Image(parent, "go_light", ProceduralSprites.Circle(128, 6, Hex("#FFE066")), new Color(1f, 0.9f, 0.4f, 0.25f));
        img.RectTransform.Place(Vector2.Zero, new Vector2(96, 96), Vector2.Zero, new Vector2(0.5f, 0.5f));
        img.RaycastTarget = false;
        return img.GameObject;
    }

    private static RectTransform Pulse(Transform parent)
    {
        // Centred on the light and of the same size, so it moves with it. The guide scales it from
        // 96 to 192 while fading it from 0.8 to 0, then destroys it after PulseTime.
        var img = Ui.Image(parent, "pulse", ProceduralSprites.Circle(128, 6, Hex("#FFE066")), new Color(1f, 0.95f, 0.6f, 0.8f));
        img.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(96, 96), Vector2.Zero, new Vector2(0.5f, 0.5f));
        img.RaycastTarget = false;
        return img.RectTransform;
    }

    // ---- the settings window's Tutorial button ----

    /// <summary>
    /// A Tutorial button at the top left of the settings window: it asks, then forgets the guides the
    /// player has finished, so they show again.
    /// </summary>
    public static TutorialResetWindow? AddReplayButton(UIMgr mgr)
    {
        // Without a settings window, or without its child named panel, nothing is built and the
        // result is null.
        var set = mgr.SetWindow;
        var body = set?.GameObject.Find("panel");
        if (set == null || body == null) return null;
        var root = mgr.canvas.Transform;
        var (rt, cg, box) = WindowFrame(root, "TutorialResetWindow", new Vector2(780, 480), "guide.replay");
        var w = rt.GameObject.AddComponent(new TutorialResetWindow { cg = cg });
        var ask = Ui.Text(box.Transform, "text_ask", "", 34f, Hex("#D8E2FF"));
        Strings.Set(ask, "guide.replay.ask");
        ask.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(680, 150), new Vector2(0, 20));
        var yes = BigButton(box.Transform, "btn_yes", "guide.replay.yes", new Vector2(0.5f, 0), new Vector2(-170, 90), new Vector2(300, 100), Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), IconKind.Restart);
        yes.OnClick.AddListener(w.OnBtn_Yes);
        var no = BigButton(box.Transform, "btn_no", "guide.replay.no", new Vector2(0.5f, 0), new Vector2(170, 90), new Vector2(300, 100), Hex("#62C7FF"), Hex("#1E86D9"), Hex("#145FA0"), IconKind.Cross);
        no.OnClick.AddListener(w.OnBtn_Close);
        rt.GameObject.SetActive(false);
        // Takes the container's place as the guide layer did. Called from Build, it comes after
        // that layer, so the window lies between the guides and the container.
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).GameObject.Name == "windowContainer") { rt.Transform.SetSiblingIndex(i); break; }

        var btn = BigButton(body.Transform, "btn_tutorial", "guide.replay", new Vector2(0, 1), new Vector2(120, -68), new Vector2(200, 76), Hex("#B58CFF"), Hex("#7A4FE0"), Hex("#4E2FA0"), IconKind.Info);
        // The window is built before this button because the handler captures it.
        btn.OnClick.AddListener(() =>
        {
            AudioMgr.Instance?.PlaySE(SE.click_button);
            w.Show(true, WindowBase.FadeTime, null);
        });
        mgr.SetScreen(w);
        return w;
    }
}

/// <summary>The confirmation of the settings' Tutorial button: Play again forgets the finished guides; Cancel or Escape closes.</summary>
public sealed class TutorialResetWindow : WindowBase
{
    public const string DoneTip = "The tutorial will play again.";

    /// <summary>
    /// Clears the saved steps only when user data is loaded. This starts no lesson by itself: the
    /// guides test whether they are done when their own events arrive, such as the loading of a
    /// stage.
    /// </summary>
    public void OnBtn_Yes()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        if (UserDataMgr.IsLoaded) UserDataMgr.ClearGuideSteps();
        UIMgr.Instance?.Tips(DoneTip);
        Hide(true, FadeTime, null);
    }

    /// <summary>
    /// Leaves the saved guide steps as they are.
    /// </summary>
    public void OnBtn_Close()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        Hide(true, FadeTime, null);
    }
}

/// <summary>
/// The guides of the screen. While a guide's panel shows, the power slider is held for the power steps
/// alone (so neither a finger nor Space strikes in the middle of a lesson); it is given back when no
/// panel shows.
/// </summary>
public sealed class GuideRoot : Component
{
    public readonly List<GuideBase> guides = new();
    /// <summary>
    /// True while this component has control of the slider. It lets Update give back only what it
    /// took, so a slider switched off elsewhere is not switched on merely because no guide runs.
    /// </summary>
    private bool _holding;

    /// <summary>The panel on show, or null.</summary>
    public GuideStepBase? Shown
    {
        get
        {
            // The first guide in list order wins if more than one has a panel up.
            foreach (var g in guides) if (g.Shown != null) return g.Shown;
            return null;
        }
    }

    /// <summary>The guide of type T.</summary>
    public T? Get<T>() where T : GuideBase => guides.OfType<T>().FirstOrDefault();

    protected override void Update()
    {
        // Looked up every frame, so nothing happens until both the game panel and the game exist.
        var slider = UIMgr.Instance?.GamePanel?.powerSlotCtl.slider;
        var game = GameCtl.Instance;
        if (slider == null || game == null) return;
        bool running = false, power = false;
        // A running guide blocks the slider even between panels, when Shown is null; one panel
        // that allows power is enough to free it. During a line step this gives running true and
        // power false, during the strike step both true.
        foreach (var g in guides)
        {
            if (!g.IsRunning) continue;
            running = true;
            if (g.Shown is { AllowsPower: true }) power = true;
        }
        // Only the Operate state is governed here. When the strike leaves it, the hold is dropped
        // with the slider untouched; if a guide is still running when Operate returns, the hold is
        // taken again.
        if (running && game.GameState == GameState.Operate)
        {
            _holding = true;
            if (slider.Interactable != power) slider.Interactable = power;
        }
        else if (_holding)
        {
            _holding = false;
            // Reached when the guides end while the player can still shoot; without it the slider
            // would stay dead after a lesson skipped at, say, the line step.
            if (game.GameState == GameState.Operate && !slider.Interactable) slider.Interactable = true;
        }
    }
}
