/*
 * Builds two windows entirely in code, one for buying upgrades and one for choosing cues and
 * tables, and supplies helpers for controls tied to revealed features or affordable upgrades.
 * Build is the entry point: it makes both windows under the canvas, places them in the sibling
 * order and stores them on the screen manager. Each window builder lays out its pieces, passes
 * them to a component through its fields and connects the buttons to that component's methods.
 * Both windows are left inactive at the end of their builders. ShowWith ties each preview picture
 * to its list page, so switching pages switches pictures.
 */
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Core.Locale;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Progression.Currency;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.Progression.Upgrades;

/// <summary>
/// Puts the upgrade window and the cue and table window on a game canvas, in the house style, and
/// gives the screen manager their names; the reveal rules go on the game controller's object.
/// </summary>
public static class UpgradeScreens
{
    /// <summary>
    /// Takes the windows' parent from mgr.canvas, so the canvas must exist before this is called. A
    /// null gameObject skips only the reveal rules; the windows are still built.
    /// </summary>
    public static void Build(UIMgr mgr, EquipmentLooks looks, GameObject? gameObject)
    {
        var root = mgr.canvas.Transform;
        // Found before the new windows are added, so the index is that of the existing children.
        // It stays -1 when there is no windowContainer, and the windows then keep the place they
        // were created in. If several children have the name, the last one counts.
        int below = -1;
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).GameObject.Name == "windowContainer") below = i;
        var cultivate = BuildCultivateWindow(root);
        var cueTable = BuildCueTableWindow(root, looks);
        if (below >= 0)
        {
            // Each insertion pushes windowContainer one place on, so both windows end up ahead of
            // it in their own order. With windowContainer at 3, the upgrade window takes 3, the
            // cue window 4 and windowContainer moves to 5.
            cultivate.Transform.SetSiblingIndex(below);
            cueTable.Transform.SetSiblingIndex(below + 1);
        }
        mgr.CultivateWindow = cultivate;
        mgr.cueTableWindow = cueTable;
        // The check keeps a second call with the same object from adding the reveal rules twice.
        if (gameObject != null && gameObject.GetComponent<UIOpenFunction>() == null) gameObject.AddComponent<UIOpenFunction>();
    }

    /// <summary>Shows control only once the feature is revealed (and the condition holds), with the reveal's pop.</summary>
    public static UIOpenCtl RevealWith(GameObject control, UIType kind, Func<bool>? alsoNeeds = null)
    {
        // A control that already has the component keeps the feature and condition it was first
        // given; kind and alsoNeeds go only into a new one.
        var ctl = control.GetComponent<UIOpenCtl>() ?? control.AddComponent(new UIOpenCtl { uiType = kind, alsoNeeds = alsoNeeds });
        // Must come before UpdateUI, which may hide the control before it has ever woken. Without
        // this call Awake would not have run, and the control would miss the event that should
        // show it. Calling it again does nothing.
        ctl.Watch();
        // Applies the present state without the pop, which is played only from the reveal event.
        ctl.UpdateUI();
        return ctl;
    }

    /// <summary>A red dot at the top-right corner of an upgrades button, lit while some upgrade can be paid for.</summary>
    public static RedPoint_Cultivate AddRedPoint(Transform button)
    {
        // The dot and the arrow lie over the button, so neither takes raycasts and presses still
        // reach the button.
        var dot = Ui.Image(button, "redPoint", ProceduralSprites.Circle(48, 3, Color.White), Hex("#E5484D"));
        dot.RectTransform.Place(new Vector2(1, 1), new Vector2(30, 30), new Vector2(-4, -4), new Vector2(0.5f, 0.5f));
        dot.RaycastTarget = false;
        // The dot starts invisible through its alpha, not by being deactivated, because
        // RedPoint_Cultivate is attached to this same object and has to stay active.
        var cg = dot.GameObject.AddComponent(new CanvasGroup { Alpha = 0f, BlocksRaycasts = false });
        var up = Ui.Image(button, "upImage", ProceduralSprites.Icon(IconKind.ArrowUp, 64), Hex("#8BE86A"));
        up.RectTransform.Place(new Vector2(1, 1), new Vector2(26, 26), new Vector2(-30, -4), new Vector2(0.5f, 0.5f));
        up.RaycastTarget = false;
        // The arrow is a sibling of the dot, outside its CanvasGroup, so the dot's alpha does not
        // hide it; it needs its own switch.
        up.GameObject.SetActive(false);
        return dot.GameObject.AddComponent(new RedPoint_Cultivate { cg = cg, upImage = up.RectTransform });
    }

    // ---- the upgrade window ----

    private static readonly Color Card = new(0.05f, 0.07f, 0.18f, 0.72f);

    public static CultivateWindow BuildCultivateWindow(Transform root)
    {
        var (rt, cg, body) = WindowFrame(root, "CultivateWindow", new Vector2(1640, 960), "Upgrades");
        var b = body.Transform;
        // Attached with only its canvas group. The four frames are assigned further down, so code
        // that runs on attachment cannot count on them.
        var w = rt.GameObject.AddComponent(new CultivateWindow { cg = cg });
        CloseButton(b).OnClick.AddListener(w.OnBtn_Close);

        // Card centres, 400 apart. At 370 wide the cards have gaps of 30 and reach from -785 to
        // 785, which leaves 35 at each side of the 1640 window.
        var x = new[] { -600f, -200f, 200f, 600f };
        w.telescopeFrame = TelescopeFrame(b, x[0]);
        w.hpFrame = HPFrame(b, x[1]);
        w.regretBallFrame = ItemFrame<CW_RegretBallCultivateFrame>(b, x[2], "Undo cap", "The most undo items you can hold", IconKind.ArrowLeft, Hex("#B58CFF"));
        w.freeBallFrame = ItemFrame<CW_FreeBallCultivateFrame>(b, x[3], "Free-ball cap", "The most free balls you can hold", IconKind.Ball, Hex("#8BE86A"));
        // The two item cards are connected here because ItemFrame returns them without a listener,
        // while TelescopeFrame and HPFrame connect their own. This one needs a lambda because its
        // OnBtn_UpLv takes a bool.
        w.regretBallFrame.btnLvUp!.OnClick.AddListener(() => w.regretBallFrame.OnBtn_UpLv(false));
        w.freeBallFrame.btnLvUp!.OnClick.AddListener(w.freeBallFrame.OnBtn_UpLv);

        // Right-aligned in a box from -250 to -50, so the words end just before the gold frame
        // placed at -30 whatever their length.
        var have = Ui.Text(b, "text_have", Strings.T("You have"), 28f, Hex("#D8E2FF"), TextAnchor.MiddleRight);
        have.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(200, 50), new Vector2(-150, 52), new Vector2(0.5f, 0.5f));
        GoldFrame.Build(b, new Vector2(0.5f, 0), new Vector2(-30, 52), withAddButton: false);
        rt.GameObject.SetActive(false);
        return w;
    }

    // A card of the window: its badge, name, about line, level label, price plate and buy button.
    private static (Transform card, Image badge, Text lv, Text gold, GameObject plate, Button buy) CardFrame(Transform parent, float x, string title, string about, IconKind icon, Color colour)
    {
        // The object is named after the title as passed in, not the localized text, so its name is
        // the same in each language.
        var card = Ui.Image(parent, "card_" + title, ProceduralSprites.RoundedRect(30, 3, new Color(1, 1, 1, 0.16f)), Card);
        // At 660 high and 40 below centre, the card spans -370 to 290 in a window reaching from
        // -480 to 480. That leaves 190 above for the heading and 110 below for the gold row.
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(370, 660), new Vector2(x, -40));
        card.RaycastTarget = false;
        var c = card.Transform;
        var name = Ui.Text(c, "text_name", Strings.T(title), 36f, Color.White);
        name.FontStyle = FontStyle.Bold;
        name.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(350, 50), new Vector2(0, -40));
        var line = Ui.Text(c, "text_about", Strings.T(about), 22f, Hex("#C9D4FF"));
        line.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(340, 60), new Vector2(0, -92));
        var badge = Ui.Image(c, "img_badge", ProceduralSprites.Circle(160, 5, new Color(1f, 1f, 1f, 0.8f)), colour);
        badge.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(130, 130), new Vector2(0, -195));
        badge.Gradient = new UiGradient(Color.White, new Color(0.72f, 0.72f, 0.72f));
        badge.RaycastTarget = false;
        var pic = Ui.Image(badge.Transform, "icon", ProceduralSprites.Icon(icon, 64), Color.White);
        pic.RectTransform.SizeDelta = new Vector2(70, 70); pic.RaycastTarget = false;
        var lv = Ui.Text(c, "text_lv", "Lv.0", 40f, Hex("#FFE27A"));
        lv.FontStyle = FontStyle.Bold;
        lv.Shadow = new TextShadow(new Color(0, 0, 0, 0.6f), new Vector2(0, -3));
        lv.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(340, 56), new Vector2(0, -295));

        var plate = Ui.Image(c, "goldPlate", ProceduralSprites.RoundedRect(26), new Color(0.02f, 0.03f, 0.1f, 0.8f));
        plate.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(220, 56), new Vector2(0, 158));
        plate.RaycastTarget = false;
        var coin = Ui.Image(plate.Transform, "img_coin", CurrencySprites.Coin(), Color.White);
        // On the 220-wide plate the coin covers 10 to 54 from the left and the price box 50 to
        // 210, so both ends keep a margin of 10.
        coin.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(32, 0), new Vector2(0.5f, 0.5f));
        coin.RaycastTarget = false;
        var gold = Ui.Text(plate.Transform, "text_needGold", "0", 32f, Hex("#FFE27A"));
        gold.FontStyle = FontStyle.Bold;
        gold.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(160, 50), new Vector2(130, 0), new Vector2(0.5f, 0.5f));
        var buy = BigButton(c, "btnLvUp", "Upgrade", new Vector2(0.5f, 0), new Vector2(0, 62), new Vector2(250, 84), Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), IconKind.ArrowUp);
        // The plate is returned as a GameObject so that a frame can switch coin and price
        // together. The badge is returned because its transform becomes the frame's animator.
        return (c, badge, lv, gold, plate.GameObject, buy);
    }

    private static CW_TelescopeCultivateFrame TelescopeFrame(Transform parent, float x)
    {
        var (c, badge, lv, gold, plate, buy) = CardFrame(parent, x, "Telescope", "A longer line for the ball you strike", IconKind.Telescope, Hex("#62C7FF"));
        // Both bars start 8 from the track's left edge and have their pivot there, so a wider bar
        // grows to the right only. They begin at width 0. The track is 306 wide, so a bar of 290
        // is the longest that keeps the same margin at the right.
        var track = Ui.Image(c, "bars", ProceduralSprites.RoundedRect(12), new Color(0.02f, 0.03f, 0.1f, 0.9f));
        track.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(306, 52), new Vector2(0, -365));
        track.RaycastTarget = false;
        var light = Ui.Image(track.Transform, "rect_Light_Telescope", ProceduralSprites.RoundedRect(10), Hex("#FFE27A"));
        light.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, CW_TelescopeCultivateFrame.BarHeight), new Vector2(8, 0), new Vector2(0, 0.5f));
        light.RaycastTarget = false;
        // Created after the light bar so that it is drawn over it: the light shows only where it
        // is longer than the current bar.
        var cur = Ui.Image(track.Transform, "rect_Cur_Telescope", ProceduralSprites.RoundedRect(10), Color.White);
        cur.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, CW_TelescopeCultivateFrame.BarHeight), new Vector2(8, 0), new Vector2(0, 0.5f));
        cur.Gradient = new UiGradient(Hex("#62C7FF"), Hex("#1E86D9"));
        cur.RaycastTarget = false;
        var length = Ui.Text(c, "text_length", "", 26f, Color.White);
        length.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(340, 40), new Vector2(0, -418));
        // The fields are filled before the component is attached, so its start-up code already
        // finds them set.
        var f = c.GameObject.AddComponent(new CW_TelescopeCultivateFrame
        {
            text_lv = lv, text_needGold = gold, goldPlate = plate, btnLvUp = buy, animator = badge.Transform,
            rect_Cur_Telescope = cur.RectTransform, rect_Light_Telescope = light.RectTransform, img_light_Telescope = light, text_length = length,
        });
        buy.OnClick.AddListener(f.OnBtn_UpTelescopeLv);
        return f;
    }

    private static CW_HPCultivateFrame HPFrame(Transform parent, float x)
    {
        var (c, badge, lv, gold, plate, buy) = CardFrame(parent, x, "Life cap", "One more life on every stage", IconKind.Heart, Hex("#FF7A9C"));
        // Left empty here; the frame gets this container together with the chalk sprite.
        var chalks = Ui.Element(c, "chalkFrame").Place(new Vector2(0.5f, 1), new Vector2(300, 60), new Vector2(0, -365));
        var add = Ui.Text(c, "go_addText", Strings.T("+1 life"), 24f, Hex("#8BE86A"));
        add.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(300, 36), new Vector2(0, -418));
        var f = c.GameObject.AddComponent(new CW_HPCultivateFrame
        {
            text_lv = lv, text_needGold = gold, goldPlate = plate, btnLvUp = buy, animator = badge.Transform,
            chalkSprite = CurrencySprites.ChalkLit(), container = chalks.Transform, chalkFrame = chalks, go_addText = add.GameObject,
        });
        buy.OnClick.AddListener(f.OnBtn_UpLv);
        return f;
    }

    /// <summary>
    /// Builds the card shared by both item caps; T decides only which component runs it. The fields
    /// set here must therefore exist on ItemCapCultivateFrame, and the caller has to connect the
    /// buy button.
    /// </summary>
    private static T ItemFrame<T>(Transform parent, float x, string title, string about, IconKind icon, Color colour) where T : ItemCapCultivateFrame, new()
    {
        var (c, badge, lv, gold, plate, buy) = CardFrame(parent, x, title, about, icon, colour);
        var now = Ui.Text(c, "text_now", "1/1", 44f, Color.White);
        now.FontStyle = FontStyle.Bold;
        now.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(130, 64), new Vector2(-95, -375));
        // The arrow covers -20 to 20, between the current value ending at -30 and the next one
        // starting at 30, so each side has a gap of 10.
        var arrow = Ui.Image(c, "go_arrow", ProceduralSprites.Icon(IconKind.ArrowRight, 64), Hex("#8BE86A"));
        arrow.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(40, 40), new Vector2(0, -375));
        arrow.RaycastTarget = false;
        var next = Ui.Text(c, "text_next", "1/2", 44f, Color.White);
        next.FontStyle = FontStyle.Bold;
        next.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(140, 70), new Vector2(100, -375));
        // A child of the badge, so it follows any movement of the badge, which is the frame's
        // animator.
        var up = Ui.Image(badge.Transform, "go_img", ProceduralSprites.Icon(IconKind.ArrowUp, 64), Hex("#8BE86A"));
        up.RectTransform.Place(new Vector2(1, 1), new Vector2(40, 40), new Vector2(-6, -6), new Vector2(0.5f, 0.5f));
        up.RaycastTarget = false;
        return c.GameObject.AddComponent(new T
        {
            text_lv = lv, text_needGold = gold, goldPlate = plate, btnLvUp = buy, animator = badge.Transform,
            go_arrow = arrow.GameObject, go_img = up.RectTransform, text_now = now, text_next = next,
        });
    }

    // ---- the cue and table window ----

    public static CueTableWindow BuildCueTableWindow(Transform root, EquipmentLooks looks)
    {
        var (rt, cg, body) = WindowFrame(root, "CueTableWindow", new Vector2(1560, 880), "Cues and tables");
        var b = body.Transform;
        var w = rt.GameObject.AddComponent(new CueTableWindow { cg = cg });
        CloseButton(b).OnClick.AddListener(w.OnBtn_Close);

        w.btn_cue = BigButton(b, "btn_cue", "Cues", new Vector2(0, 1), new Vector2(140, -185), new Vector2(220, 76), Hex("#6D8CFF"), Hex("#4460D8"), Hex("#2B3F9E"), IconKind.Cue);
        // Replaces the label given to BigButton. It depends on the button having a child object
        // named "text" that holds the Text.
        Strings.Set(w.btn_cue.GameObject.Find("text")!.GetComponent<Text>(), "Cue");
        w.btn_cue.OnClick.AddListener(w.OnBtn_Cue);
        w.btn_table = BigButton(b, "btn_table", "Table", new Vector2(0, 1), new Vector2(380, -185), new Vector2(220, 76), Hex("#6D8CFF"), Hex("#4460D8"), Hex("#2B3F9E"), IconKind.Star);
        w.btn_table.OnClick.AddListener(w.OnBtn_Table);
        w.text_cups = Ui.Text(b, "text_cups", "", 30f, Hex("#FFE27A"), TextAnchor.MiddleRight);
        w.text_cups.RectTransform.Place(new Vector2(1, 1), new Vector2(400, 50), new Vector2(-250, -185), new Vector2(0.5f, 0.5f));

        // The big picture at the left, the list at the right.
        var stage = Ui.Image(b, "preview", ProceduralSprites.RoundedRect(30, 3, new Color(1, 1, 1, 0.16f)), Card);
        // Covers 30 to 670 across and 40 to 620 up. The lists cover 700 to 1520 at the same
        // height, so there are 30 between them and 40 to the right edge of the 1560 window.
        stage.RectTransform.Place(new Vector2(0, 0), new Vector2(640, 580), new Vector2(350, 330), new Vector2(0.5f, 0.5f));
        stage.RaycastTarget = false;
        // Both previews fill the same stage, so only one may be visible at a time; the ShowWith
        // components below see to that.
        var cuePreview = Preview(stage.Transform, "go_cue", new Vector2(560, 60));
        var tablePreview = Preview(stage.Transform, "nowTable", new Vector2(540, 300));

        var cueList = Ui.Element(b, "CueWindow").Place(new Vector2(0, 0), new Vector2(820, 580), new Vector2(1110, 330), new Vector2(0.5f, 0.5f));
        var cueContainer = Ui.Element(cueList.Transform, "container").Place(new Vector2(0, 1), new Vector2(800, 480), new Vector2(10, -10), new Vector2(0, 1));
        var cueWindow = cueList.GameObject.AddComponent(new CueWindow { cg = cueList.GameObject.AddComponent<CanvasGroup>(), container = cueContainer, go_cue = cuePreview, looks = looks });
        // Has the same rectangle as the cue list, as the two pages take turns in one place.
        var tableList = Ui.Element(b, "TableWindow").Place(new Vector2(0, 0), new Vector2(820, 580), new Vector2(1110, 330), new Vector2(0.5f, 0.5f));
        var tableContainer = Ui.Element(tableList.Transform, "container").Place(new Vector2(0, 1), new Vector2(800, 480), new Vector2(10, -10), new Vector2(0, 1));
        var tableWindow = tableList.GameObject.AddComponent(new TableWindow { cg = tableList.GameObject.AddComponent<CanvasGroup>(), container = tableContainer, nowTable = tablePreview, looks = looks });
        // Each page shows its own preview.
        cueList.GameObject.AddComponent(new ShowWith { target = cuePreview.picture.Transform.Parent!.GameObject });
        // The target is the picture's parent, the group made in Preview, so that glow, name and
        // state go with the picture. Putting the picture deeper in the hierarchy would leave the
        // rest showing.
        tableList.GameObject.AddComponent(new ShowWith { target = tablePreview.picture.Transform.Parent!.GameObject });
        w.cueWindow = cueWindow;
        w.tableWindow = tableWindow;
        // Makes the cue page the first one shown. It has to follow the ShowWith above, whose
        // OnDisable then hides the table preview along with the list.
        tableList.GameObject.SetActive(false);
        rt.GameObject.SetActive(false);
        return w;
    }

    /// <summary>
    /// Makes one stretched group with a glow, a picture and two lines of text. Only the picture and
    /// the texts are returned; the group is reached as the picture's parent.
    /// </summary>
    private static EquipmentPreview Preview(Transform parent, string name, Vector2 pictureSize)
    {
        var group = Ui.Element(parent, name).Stretch();
        var glow = Ui.Image(group.Transform, "glow", ProceduralSprites.SoftShadow(40, 36), new Color(0.5f, 0.7f, 1f, 0.25f));
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 380), new Vector2(0, 40));
        glow.RaycastTarget = false;
        // Has no sprite yet. Preserving the aspect fits a sprite of another shape inside
        // pictureSize without distorting it.
        var pic = Ui.Image(group.Transform, "picture", null, Color.White, ImageType.Simple);
        pic.RectTransform.Place(new Vector2(0.5f, 0.5f), pictureSize, new Vector2(0, 40));
        pic.PreserveAspect = true;
        pic.RaycastTarget = false;
        var title = Ui.Text(group.Transform, "text_name", "", 44f, Color.White);
        title.FontStyle = FontStyle.Bold;
        title.Shadow = new TextShadow(new Color(0, 0, 0, 0.6f), new Vector2(0, -3));
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(600, 60), new Vector2(0, 110));
        var state = Ui.Text(group.Transform, "text_state", "", 28f, Hex("#8BE86A"));
        state.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(600, 40), new Vector2(0, 60));
        return new EquipmentPreview { picture = pic, name = title, state = state };
    }
}

/// <summary>Keeps another object shown exactly while this one is.</summary>
public sealed class ShowWith : Component
{
    /// <summary>
    /// Must be set before the component is attached, since OnEnable uses it without a null check.
    /// </summary>
    public GameObject target = null!;

    protected override void OnEnable() => target.SetActive(true);
    protected override void OnDisable()
    {
        // When a window is torn down the target may be destroyed before this object is disabled,
        // so it is checked first.
        if (!target.IsDestroyed) target.SetActive(false);
    }
}
