/*
 * Builds the first-run setup screen in code and wires its parts together: a 3D stage with camera,
 * lights and mounts, and the canvas laid over it. Definition pairs the Prepare steps with Build.
 * Build makes the stage first, then the header, the choice list, the buttons and the mask, and
 * last the AvatarCtrl that is handed references to them. From then on components and events carry
 * the flow: ModelShown switches the prompt, turntable and balls, a period listener steers the
 * camera, and AvatarListCtrl calls back into BuildItem for each item of a new list.
 */
using Baize.Game.Core.Locale;
using Baize.Game.Core.UI;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Flow.Game;
using Baize.Game.Scenes.Content;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.Flow.Startup;

/// <summary>
/// The first-run setup screen "Avatar": a showroom in 3D behind the interface (the chosen room around
/// the chosen table, the chosen cue laid over it, a slow turn of the camera), a header with the three
/// steps and the title, and a bottom band with the choices and the Back, Next and Done buttons.
///
/// Object tree: "AvatarStage" (light, "AvatarCamera", "Mount_Table", "Mount_Cue", "Mount_Room",
/// "Turntable"), and the canvas "AvatarCanvas" with "Avatar" (AvatarCtrl), "header", "bottom",
/// "mask" (with "loading").
/// </summary>
public static class AvatarScene
{
    /// <summary>
    /// Indexed by ListDataModel.DataType, so the order must stay table, cue, room:
    /// AvatarListCtrl.SetData picks its title from here by the type's number. The words also serve
    /// as the source strings given to Strings for translation.
    /// </summary>
    public static readonly string[] StepNames = { "Table", "Cue", "Room" };
    public const string PadWelcomeText = "Welcome to Baize!\n<size=26><color=#C9D4FF>Set up your club for the first stage</color></size>\n<size=24><color=#FFE27A>D-pad</color> choose  ·  <color=#FFE27A>A</color> next  ·  <color=#FFE27A>B</color> back</size>";
    public const string WelcomeText = "Welcome to Baize!\n<size=26><color=#C9D4FF>Set up your club for the first stage</color></size>\n<size=24><color=#FFE27A>← →</color> choose  ·  <color=#FFE27A>Enter</color> next  ·  <color=#FFE27A>Esc</color> back</size>";
    /// <summary>
    /// Runs in the same step order as StepNames; Build uses the first entry as the opening text of
    /// the hint.
    /// </summary>
    public static readonly string[] StepHints = { "Choose your table", "Choose your cue", "Choose your room" };

    /// <summary>The work before the screen may open: the physics world and templates, then the pictures of the choices.</summary>
    public static IReadOnlyList<Action<SceneGraph>> Prepare { get; } = new Action<SceneGraph>[]
    {
        s => { GameScene.SetUpWorld(s); GameContent.RegisterAll(s.Templates); },
        _ => { for (int i = 1; i <= GameContent.Tables.Length; i++) AvatarIcons.Load(AvatarListCtrl.TableIconPrefix + i); },
        _ => { for (int i = 1; i <= GameContent.Cues.Length; i++) AvatarIcons.Load(AvatarListCtrl.CueIconPrefix + i); },
        _ => { for (int i = 1; i <= GameContent.FieldCount; i++) AvatarIcons.Load(AvatarListCtrl.RoomIconPrefix + i); },
    };

    public static ScreenDefinition Definition() => new(ScreenLoader.AvatarScene, Prepare, s => Build(s));

    /// <summary>
    /// Returns the controller only after everything it refers to exists and the camera listens to
    /// its model.
    /// </summary>
    public static AvatarCtrl Build(SceneGraph scene)
    {
        // The first step of Prepare makes these same two calls, so Build does not rely on that
        // step having run.
        GameScene.SetUpWorld(scene);
        GameContent.RegisterAll(scene.Templates);
        // Comes before the interface because the handler that hides the prompt, the AvatarCtrl and
        // the camera's listener below need its results.
        var model3d = BuildStage(scene, out var orbit);

        var canvas = Canvas.Create(scene, "AvatarCanvas", sortingOrder: 5);
        var root = canvas.Transform;
        var ui = Ui.Element(root, "Avatar").Stretch();

        // ---- header: steps, title, hint ----
        var header = Ui.Image(ui.Transform, "header", ProceduralSprites.RoundedRect(40), Color.White);
        // Anchored to both top corners, so the width follows the canvas: SizeDelta.X of -40 is
        // taken off the parent's width, and a canvas 1920 wide gives a header of 1880 with 20 free
        // on each side. The height is a fixed 190.
        header.RectTransform.AnchorMin = new Vector2(0, 1); header.RectTransform.AnchorMax = new Vector2(1, 1);
        header.RectTransform.Pivot = new Vector2(0.5f, 1);
        header.RectTransform.SizeDelta = new Vector2(-40, 190);
        header.RectTransform.AnchoredPosition = new Vector2(0, -16);
        header.Gradient = new UiGradient(Hex("#33478A").WithAlpha(0.92f), Hex("#1A2148").WithAlpha(0.92f));
        header.RaycastTarget = false;

        var period = ui.GameObject.AddComponent<PeriodCtrl>();
        var steps = Ui.Element(header.Transform, "periods").Place(new Vector2(0, 0.5f), new Vector2(520, 170), new Vector2(50, 6));
        var track = Ui.Image(steps.Transform, "track", ProceduralSprites.RoundedRect(6), Hex("#6F8EF0").WithAlpha(0.6f));
        track.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(340, 10), new Vector2(0, 16));
        track.RaycastTarget = false;
        // The badges' centres fall at x = -170, 0 and 170, which are the two ends and the middle
        // of the 340 wide track. A change of the spacing has to change the track's width too. The
        // track is created first so that the badges are drawn over it.
        for (int i = 0; i < 3; i++)
        {
            var x = -170f + 170f * i;
            var badge = Ui.Image(steps.Transform, "img_period_" + (i + 1), ProceduralSprites.Circle(96, 4, Color.White), Color.White);
            badge.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(52, 52), new Vector2(x, 16));
            badge.Gradient = new UiGradient(Hex("#FFE27A"), Hex("#F0A020"));
            badge.RaycastTarget = false;
            var num = Ui.Text(badge.Transform, "text", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 30f, Hex("#5A2E00"));
            num.FontStyle = FontStyle.Bold; num.RectTransform.Stretch();
            var label = Ui.Text(steps.Transform, "text_period_" + (i + 1), Strings.T(StepNames[i]), 26f, Hex("#D8E2FF"));
            label.FontStyle = FontStyle.Bold;
            label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(160, 34), new Vector2(x, -58));
            // The badges go in by step order. The label is a sibling of the badge, not its child,
            // so scaling or hiding a badge leaves the label as it is.
            period.periodImages.Add(badge.Transform);
        }

        // Shows the first step only until a list arrives: AvatarListCtrl gets this text as
        // titleTxt and rewrites it in SetData.
        var title = Ui.Text(header.Transform, "titleTxt", Strings.T(StepNames[0]), 64f, Hex("#FFE27A"));
        title.FontStyle = FontStyle.Bold;
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(700, 80), new Vector2(0, 30));
        title.Shadow = new TextShadow(new Color(0.05f, 0.08f, 0.25f, 0.9f), new Vector2(0, -4));
        var hint = Ui.Text(header.Transform, "text_hint", Strings.T(StepHints[0]), 34f, Hex("#D8E2FF"));
        hint.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(800, 50), new Vector2(0, -38));

        var welcome = Ui.Text(header.Transform, "text_welcome", Strings.T(WelcomeText), 34f, Color.White, TextAnchor.MiddleRight);
        // The component receives both wordings untranslated, while the text itself starts with the
        // translated keyboard wording.
        welcome.GameObject.AddComponent(new Core.UI.DevicePrompt { text = welcome, keysText = WelcomeText, padText = PadWelcomeText });
        welcome.FontStyle = FontStyle.Bold;
        welcome.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(640, 160), new Vector2(-50, 0));

        // Until a table is chosen the showroom is empty: a prompt points at the choices.
        var prompt = Ui.Text(ui.Transform, "text_prompt", Strings.T("Click a table below to see it here"), 44f, Color.White);
        prompt.FontStyle = FontStyle.Bold;
        prompt.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1200, 70), new Vector2(0, 40));
        prompt.Shadow = new TextShadow(new Color(0.05f, 0.08f, 0.25f, 0.9f), new Vector2(0, -4));
        var arrow = Ui.Image(prompt.Transform, "arrow", ProceduralSprites.Icon(IconKind.ArrowRight, 64), Hex("#FFE27A"));
        arrow.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(70, 70), new Vector2(0, -60), new Vector2(0.5f, 0.5f));
        // A quarter turn clockwise makes the right-pointing icon point down at the choices. The
        // arrow is a child of the prompt and disappears with it.
        arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        arrow.RaycastTarget = false;

        // ---- bottom: the choices and the buttons ----
        var bottom = Ui.Image(ui.Transform, "bottom", ProceduralSprites.RoundedRect(40), Color.White);
        // The header's layout mirrored to the lower edge: anchors and pivot at y = 0, so the
        // positive offset lifts the band 16 off the bottom.
        bottom.RectTransform.AnchorMin = new Vector2(0, 0); bottom.RectTransform.AnchorMax = new Vector2(1, 0);
        bottom.RectTransform.Pivot = new Vector2(0.5f, 0);
        bottom.RectTransform.SizeDelta = new Vector2(-40, 320);
        bottom.RectTransform.AnchoredPosition = new Vector2(0, 16);
        bottom.Gradient = new UiGradient(Hex("#1A2148").WithAlpha(0.9f), Hex("#10163A").WithAlpha(0.94f));

        var list = ui.GameObject.AddComponent<AvatarListCtrl>();
        var content = Ui.Element(bottom.Transform, "content").Place(new Vector2(0.5f, 0.5f), new Vector2(1300, 270), new Vector2(0, 0));
        // The row has to fit the 1300 wide content with its gaps: five tables take 5 × 220 + 4 ×
        // 22 = 1188, six cues 6 × 180 + 5 × 22 = 1190. A sixth table would need 1430, so more
        // choices call for narrower items.
        content.GameObject.AddComponent(new LayoutGroup { Axis = LayoutAxis.Horizontal, Spacing = 22f, ChildAlignment = TextAnchor.MiddleCenter });
        list.content = content.Transform;
        // Lets all toggles be off, the state of a step in which nothing has been chosen yet. That
        // the last choice cannot be cleared is the work of AvatarListCtrl.OnUnSelect, which turns
        // the item on again when it finds no other on.
        list.group = content.GameObject.AddComponent(new ToggleGroup { AllowSwitchOff = true });
        list.titleTxt = title;
        // The order of these two calls matters: SetData takes template 1 for cues and template 0
        // for tables and rooms.
        list.itemPrefabs.Add(p => BuildItem(p, new Vector2(220, 250), 176f));
        list.itemPrefabs.Add(p => BuildItem(p, new Vector2(180, 250), 156f));

        period.preButton = Ui.RaisedButton(bottom.Transform, "btn_pre", Strings.T("Back"), new Vector2(0, 0.5f), new Vector2(170, 0), new Vector2(250, 110),
            Hex("#62C7FF"), Hex("#1E86D9"), Hex("#145FA0"), IconKind.ArrowLeft);
        period.nextButton = Ui.RaisedButton(bottom.Transform, "btn_next", Strings.T("Next"), new Vector2(1, 0.5f), new Vector2(-170, 0), new Vector2(250, 110),
            Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), IconKind.ArrowRight);
        // Stands on the very spot of the Next button with the same size, so only one of the two
        // may be active at a time.
        period.doneButton = Ui.RaisedButton(bottom.Transform, "btn_done", Strings.T("Play"), new Vector2(1, 0.5f), new Vector2(-170, 0), new Vector2(250, 110),
            Hex("#FFB347"), Hex("#F07B1E"), Hex("#A8500F"), IconKind.Play);
        // Nothing is offered until the steps begin; the buttons are reached from then on through
        // the PeriodCtrl fields set above.
        foreach (var b in new[] { period.preButton, period.nextButton, period.doneButton }) b.GameObject.SetActive(false);

        // ---- the mask and the loading indicator over everything ----
        var mask = Ui.Image(ui.Transform, "mask", null, new Color(0.03f, 0.04f, 0.1f, 0f));
        mask.RectTransform.Stretch();
        // Takes touches even at alpha 0. As the last child of the screen's root it lies over the
        // header, list and buttons, so switching it on blocks them all.
        mask.RaycastTarget = true;
        // Must start inactive, since the mask would swallow every touch while still invisible.
        mask.GameObject.SetActive(false);
        var loading = Ui.Element(mask.Transform, "loading").Place(new Vector2(0.5f, 0.5f), new Vector2(700, 200), Vector2.Zero);
        var loadingTitle = Ui.Text(loading.Transform, "text_title", Strings.T("Opening your club..."), 44f, Color.White);
        loadingTitle.FontStyle = FontStyle.Bold;
        loadingTitle.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(700, 60), new Vector2(0, 50));
        var bar = LoadingScreen.ProgressBar(loading.Transform, new Vector2(620, 46), new Vector2(0, -20), out var fill);
        var text = Ui.Text(loading.Transform, "text", "0%", 34f, Hex("#FFE27A"));
        text.FontStyle = FontStyle.Bold;
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 50), new Vector2(0, -80));
        // Sits on the loading object and not on the bar, so it belongs to what is switched on and
        // off with the indicator. It finds the AvatarCtrl by itself, because that component is
        // added further down.
        loading.GameObject.AddComponent(new ProgressFill { fill = fill });
        _ = bar;
        loading.GameObject.SetActive(false);

        // Subscribed before the AvatarCtrl is added, so no table shown by it can be missed. The
        // prompt is only ever switched off here; a later change of table finds it already hidden.
        model3d.ModelShown += (type, _) => { if (type == ListDataModel.DataType.TABLE) prompt.GameObject.SetActive(false); };

        // The references are set in the initializer, so they are in place before the component
        // joins the object.
        var avatar = ui.GameObject.AddComponent(new AvatarCtrl
        {
            avatarListCtrl = list, periodCtrl = period, model3dCtrl = model3d,
            loading = loading.GameObject, mask = mask, text = text, text_hint = hint,
        });
        // Joins the two halves of the screen: the orbit was made with the stage, before there was
        // a model to listen to.
        avatar.Model.AddListener(orbit);
        return avatar;
    }

    /// <summary>Fills its bar from the setup's loading progress.</summary>
    private sealed class ProgressFill : Component
    {
        public Image fill = null!;
        /// <summary>
        /// Looked up on first use and kept; while no parent has one, the search is repeated each
        /// frame and the bar stays as it is.
        /// </summary>
        private AvatarCtrl? _avatar;

        protected override void Update()
        {
            _avatar ??= GameObject.GetComponentInParent<AvatarCtrl>();
            // The progress counts in percent and the fill from 0 to 1, so 45 becomes 0.45.
            if (_avatar != null) fill.FillAmount = _avatar.currProgress / 100f;
        }
    }

    /// <summary>
    /// Makes the bare card of one choice. The icon's picture, the name, the index and the toggle
    /// group are filled in by AvatarListCtrl.SetData, which calls this through itemPrefabs.
    /// </summary>
    private static AvatarItemCtrl BuildItem(Transform parent, Vector2 size, float iconSize)
    {
        var card = Ui.Image(parent, "Item", ProceduralSprites.RoundedRect(28, 3, Hex("#6F8EF0")), Color.White);
        card.RectTransform.SizeDelta = size;
        card.Gradient = new UiGradient(Hex("#3A52A8"), Hex("#222D66"));
        var on = Ui.Image(card.Transform, "on", ProceduralSprites.RoundedRect(30, 7, Hex("#FFD34D"), Color.Clear), Color.White);
        // The size is set after stretching and adds to the card's own: a 220 by 250 card gets a
        // frame of 232 by 262, standing out 6 on every side.
        on.RectTransform.Stretch(); on.RectTransform.SizeDelta = new Vector2(12, 12);
        on.RaycastTarget = false;
        var check = Ui.Image(on.Transform, "check", ProceduralSprites.Circle(64, 3, Color.White), Hex("#2FA33A"));
        check.RectTransform.Place(new Vector2(1, 1), new Vector2(52, 52), new Vector2(-14, -14), new Vector2(0.5f, 0.5f));
        check.Gradient = new UiGradient(Hex("#8BE86A"), Hex("#2FA33A"));
        check.RaycastTarget = false;
        var tick = Ui.Image(check.Transform, "icon", ProceduralSprites.Icon(IconKind.Check, 64), Color.White);
        tick.RectTransform.SizeDelta = new Vector2(32, 32); tick.RaycastTarget = false;

        var icon = Ui.Image(card.Transform, "img_icon", null, Color.White);
        // Hung from the card's top edge while the name stands on the bottom edge. On the 250 high
        // table card the 176 icon covers 12 to 188 from the top and the name 192 to 236, which
        // leaves 4 between them; a larger icon would run into the name.
        icon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(iconSize, iconSize), new Vector2(0, -12), new Vector2(0.5f, 1));
        // The icon covers much of the card and takes the touches there, so it needs a button of
        // its own. Its click only ever turns the toggle on, whereas a touch on the rest of the
        // card goes to the Toggle.
        var btn = icon.GameObject.AddComponent(new Button { TargetGraphic = icon, PressedScale = 0.94f });
        var name = Ui.Text(card.Transform, "text_name", "", 30f, Color.White);
        name.FontStyle = FontStyle.Bold;
        name.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(size.X, 44), new Vector2(0, 14), new Vector2(0.5f, 0));
        name.Shadow = new TextShadow(new Color(0, 0, 0, 0.5f), new Vector2(0, -2));

        var toggle = card.GameObject.AddComponent(new Toggle { Graphic = on, TargetGraphic = card });
        // Hides the whole mark of a chosen item, as the disc and the tick are children of the
        // frame.
        on.GameObject.SetActive(false);
        // The toggle must be set in the initializer: Wire returns without connecting anything
        // while it is null, and Awake calls Wire. The second call from SetData is harmless because
        // Wire runs once.
        return card.GameObject.AddComponent(new AvatarItemCtrl { toggle = toggle, img_icon = icon, btn_icon = btn, text_name = name });
    }

    // ---- the 3D showroom ----

    private static Model3DCtrl BuildStage(SceneGraph scene, out IPeriodListener orbit)
    {
        // Parent of every object of the showroom, directly or through another, so the stage can be
        // moved or removed as one.
        var stage = scene.CreateObject("AvatarStage");
        var key = scene.CreateObject("KeyLight", stage.Transform);
        // Points steeply down and toward +Z, away from the camera, whose views all lie on the -Z
        // side.
        key.Transform.Rotation = Mathf.LookRotation(new Vector3(0.25f, -1f, 0.45f));
        key.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.97f, 0.92f), Intensity = 0.55f });
        var fill = scene.CreateObject("FillLight", stage.Transform);
        fill.Transform.Position = new Vector3(-20f, 25f, -30f);
        fill.AddComponent(new Light { Type = LightType.Point, Color = new Color(0.75f, 0.82f, 1f), Intensity = 0.6f, Range = 90f });
        // These settings belong to the scene and not to the stage object, so they outlast it.
        var rs = RenderSettings.For(scene);
        rs.AmbientSky = new Color(0.34f, 0.34f, 0.4f);
        rs.AmbientGround = new Color(0.15f, 0.12f, 0.10f);

        var camGo = scene.CreateObject("AvatarCamera", stage.Transform);
        var cam = camGo.AddComponent(new Camera
        {
            FieldOfView = 40f, NearClip = 0.5f, FarClip = 400f, ClearFlags = CameraClearFlags.Skybox,
            BackgroundColor = Hex("#10163A"), SkyTop = Hex("#3A52A8"),
        });
        // Handed out as the interface only, since the class is private and Build needs no more
        // than to register it.
        orbit = camGo.AddComponent(new ShowroomOrbit());
        _ = cam;

        var turntable = scene.CreateObject("Turntable", stage.Transform);
        // The points are radius and height, turned round the vertical axis in 64 segments: a disc
        // of radius 30 and thickness 1.15. Its top lies 0.05 below FloorY, so it does not share a
        // plane with, and flicker against, surfaces at that height.
        var disc = MeshFactory.Lathe(new[] { new Vector2(0f, TableModel.FloorY - 1.2f), new Vector2(30f, TableModel.FloorY - 1.2f), new Vector2(30f, TableModel.FloorY - 0.05f), new Vector2(0f, TableModel.FloorY - 0.05f) }, 64, name: "Turntable");
        turntable.AddComponent(new MeshRenderer(disc, new Material("Turntable", Hex("#2A3A78")) { Specular = 0.6f, Shininess = 50f, Reflectivity = 0.2f }));

        var ctl = stage.AddComponent<Model3DCtrl>();
        var tableMount = scene.CreateObject("Mount_Table", stage.Transform);
        var cueMount = scene.CreateObject("Mount_Cue", stage.Transform);
        // The cue lies over the cloth, pointing across the table toward the far corner.
        var cueDir = Vector3.Normalize(new Vector3(1f, 0f, 0.3f));
        // This point and cueDir also place the cue ball below, so moving the cue takes the ball
        // along.
        cueMount.Transform.Position = new Vector3(6.5f, 0.35f, 0.5f);
        cueMount.Transform.Rotation = Mathf.LookRotation(cueDir);

        // A few balls on the cloth once a table stands there: the cue ball before the tip, a little rack beyond.
        var balls = scene.CreateObject("Balls", stage.Transform);
        // Lies 0.9 from the cue's mount along its direction, at about (7.36, 0, 0.76).
        PreviewBall(scene, balls.Transform, 0, new Vector3(6.5f, 0f, 0.5f) + cueDir * 0.9f);
        // Balls 1, 9 and 3 form a triangle with sides of 1: the back two are 1 apart in Z, and
        // each is 0.87 behind and 0.5 beside the front one (0.87² + 0.5² ≈ 1).
        PreviewBall(scene, balls.Transform, 1, new Vector3(11.0f, 0f, 2.0f));
        PreviewBall(scene, balls.Transform, 9, new Vector3(11.87f, 0f, 1.5f));
        PreviewBall(scene, balls.Transform, 3, new Vector3(11.87f, 0f, 2.5f));
        balls.SetActive(false);
        var roomMount = scene.CreateObject("Mount_Room", stage.Transform);
        // Added in the order of DataType's numbers: table 0, cue 1, room 2. Keep the two in step.
        ctl.modelList.Add(tableMount.Transform);
        ctl.modelList.Add(cueMount.Transform);
        ctl.modelList.Add(roomMount.Transform);
        // A room stands on its own floor: the showroom's turntable leaves when one is chosen.
        ctl.ModelShown += (type, _) =>
        {
            // Both switches go one way: stepping back from the room does not bring the turntable
            // back, and the balls stay once a table has been shown.
            if (type == ListDataModel.DataType.ROOM) turntable.SetActive(false);
            if (type == ListDataModel.DataType.TABLE) balls.SetActive(true);
        };
        return ctl;
    }

    // A ball to look at only: its mesh and look, no body.
    private static void PreviewBall(SceneGraph scene, Transform parent, int number, Vector3 position)
    {
        var go = scene.CreateObject("Ball_" + number, parent);
        go.Transform.Position = position;
        // The turn depends on the number so that the balls do not all face alike: ball 1 stands at
        // -65 degrees, ball 3 at -15 and ball 9 at 135.
        go.Transform.Rotation = Mathf.Euler(0f, -90f + number * 25f, 20f);
        go.AddComponent(new MeshRenderer(GameContent.BallMesh, GameContent.BallMaterial(number)));
        // The shadow is laid at the height of the table's bed, which is why the balls stay hidden
        // until there is a table.
        go.AddComponent(new BlobShadow { Size = new Vector2(1.15f, 1.15f), GroundHeight = TableModel.BedY, Opacity = 0.7f, LightOffset = 0.35f });
    }

    /// <summary>
    /// Swings the showroom camera slowly from side to side round the table, and glides to each step's
    /// view: the whole table, the cue on the cloth close up, the table in its room.
    /// </summary>
    private sealed class ShowroomOrbit : Component, IPeriodListener
    {
        /// <summary>
        /// One entry per step, in step order. The offset is counted from the target, so the first
        /// view puts the camera at (0, 25.5, -52) when the swing is at its middle.
        /// </summary>
        private static readonly (Vector3 target, Vector3 offset)[] Views =
        {
            (new Vector3(0f, -7.5f, 0f), new Vector3(0f, 33f, -52f)),
            (new Vector3(4f, -1.5f, -2.5f), new Vector3(0f, 15f, -27f)),
            (new Vector3(0f, -6.5f, 0f), new Vector3(0f, 26f, -42f)),
        };

        /// <summary>
        /// Degrees to each side of the middle, so the camera sweeps 32 in all.
        /// </summary>
        public float Swing { get; private set; } = 16f;
        /// <summary>
        /// Seconds for one full swing, there and back. It is a divisor in Place and must not be
        /// zero.
        /// </summary>
        public float Period { get; private set; } = 14f;
        /// <summary>
        /// Rate of approach per second: at 3, about 5% of the way to a new view is left after one
        /// second (e^-3).
        /// </summary>
        public float Glide { get; private set; } = 3f;
        /// <summary>
        /// Starts on the first view, so the screen opens there without a glide.
        /// </summary>
        private Vector3 _target = Views[0].target, _offset = Views[0].offset;
        private int _view;
        private float _t;

        public void OnPeriodChanged(SelectPeriod curPeriod, bool isLast)
        {
            // Steps count from 1 and views from 0. A value outside the three views leaves the
            // camera with the last one. Only the goal changes here; Update does the moving.
            int v = (int)curPeriod - 1;
            if (v >= 0 && v < Views.Length) _view = v;
        }

        /// <summary>
        /// Sets the camera before the first Update, so it is never seen at the object's default
        /// position.
        /// </summary>
        protected override void Start() => Place();

        protected override void Update()
        {
            float dt = Scene.Clock.FrameDeltaTime;
            _t += dt;
            // The exponential makes the glide independent of the frame rate: two short frames
            // cover as much as one of their joint length. At 60 frames a second k is about 0.049;
            // a frame of zero length gives 0, and no long frame can overshoot.
            float k = 1f - MathF.Exp(-Glide * dt);
            // Target and offset move by the same share, so both arrive together. The swing is not
            // part of them, so it runs on unbroken through a change of view.
            _target = Vector3.Lerp(_target, Views[_view].target, k);
            _offset = Vector3.Lerp(_offset, Views[_view].offset, k);
            Place();
        }

        private void Place()
        {
            // With a period of 14 the angle is 0 at the start, 16 degrees at 3.5 seconds, 0 again
            // at 7 and -16 at 10.5.
            float angle = Swing * MathF.Sin(_t * MathF.Tau / Period) * Mathf.Deg2Rad;
            // Turning the offset about the vertical axis keeps the camera's height and its
            // distance from the target.
            Transform.Position = _target + Vector3.Transform(_offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
            // Has to follow the move, because the direction to the target is taken from the new
            // position.
            Transform.LookAt(_target);
        }
    }
}
