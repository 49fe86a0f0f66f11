/*
 * Builds the item screens in code as widget trees and wires them to the components that run them;
 * stock, prices and countdowns are left to those components. Build is the entry: it decorates the
 * two item buttons already on the game panel, adds the telescope gauge, then makes the refill
 * window and the two undo offers. Widgets are made first, a component is added holding references
 * to them, and button listeners are attached after that, because they point at the component's
 * methods. Results are handed over through fields of the panel, the manager and the lives window,
 * so those objects must exist before Build is called.
 */
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Core.Locale;
using Baize.Game.Core.UI;
using Baize.Game.Items;
using Baize.Game.Progression.Currency;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.Flow.UI;

/// <summary>
/// Puts the items' screens on the game canvas: the undo and free-ball buttons' pictures and animations,
/// the telescope gauge, the undo refill window, and the two undo offers of the out-of-lives window.
/// </summary>
public static class ItemScreens
{
    /// <summary>The badge borders by the stock: none left, some left, full.</summary>
    public static readonly Color[] StockColours = { Hex("#9AA3C7"), Hex("#FFE27A"), Hex("#8BE86A") };

    /// <summary>
    /// Needs the canvas and the panel's buttons and labels to be in place already, since it reads
    /// them and does not come back for late ones. Call it once per panel: a second call would add a
    /// second controller and a second ring to the same buttons.
    /// </summary>
    public static void Build(UIMgr mgr, GamePanel panel, HPNotEnoughWindow lives)
    {
        var root = mgr.canvas.Transform;
        // A panel without this button is passed over and the rest is still built. The badge's name
        // is passed in because the two buttons name theirs differently: img_regretBall here,
        // img_count on the free-ball button.
        if (panel.btn_regretBall is { } undo)
            Attach(undo.GameObject.AddComponent<RegretBallBtnCtl>(), undo, "img_regretBall", panel.text_regretBall);
        if (panel.btn_freeBall is { } free)
            Attach(free.GameObject.AddComponent<FreeBallBtnCtl>(), free, "img_count", panel.text_freeBall);
        panel.telescopeUI = BuildGauge(panel);

        var buy = BuildBuyWindow(root);
        // Looked up only after the refill window is built, so that the index fits the list of
        // children as it now stands. Taking the container's own index places the window just ahead
        // of it: with the container at 3, the window becomes 3 and the container 4. With no
        // container the result is -1 and the window stays where it was built.
        int below = IndexOf(root, "windowContainer");
        if (below >= 0) buy.Transform.SetSiblingIndex(below);
        mgr.buyRegretBallWindow = buy;
        // Without a "panel" child the lives window gets no offers, and its two offer fields stay
        // as they were; its Show checks both for null.
        if (lives.GameObject.Find("panel") is { } body) BuildLivesOffers(lives, body.Transform);
    }

    /// <summary>
    /// Looks through the direct children only, not deeper, and gives the first whose name matches
    /// exactly, or -1 when there is none. Callers must test for -1 before using the result as an
    /// index.
    /// </summary>
    private static int IndexOf(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).GameObject.Name == name) return i;
        return -1;
    }

    // The button's count badge takes the stock's picture; a ring swells around the button when items come, a "-1" rises when one goes.
    private static void Attach(ItemBtnCtl ctl, Button button, string badgeName, Text? label)
    {
        // A missing badge is tolerated here and leaves ctl.img null.
        var badge = button.GameObject.Find(badgeName)?.GetComponent<Image>();
        ctl.img = badge;
        // The list keeps the order of StockColours, so index 0 is the border for none left, 1 for
        // some left and 2 for full. Reordering the colours changes which picture stands for which
        // stock.
        foreach (var c in StockColours) ctl.spriteList.Add(ProceduralSprites.RoundedRect(16, 3, c));
        ctl.text_count = label;

        var rt = button.GameObject.GetComponent<RectTransform>()!;
        // The ring is 18 units larger than the button both ways, 9 on each side: a 100 by 100
        // button gets a 118 by 118 ring. The size is taken once, here, so the button must already
        // have its final SizeDelta.
        var ring = Ui.Image(button.Transform, "getAnimator", ProceduralSprites.RoundedRect(24, 6, Color.White, Color.Clear), Color.Clear);
        ring.RectTransform.Place(new Vector2(0.5f, 0.5f), rt.SizeDelta + new Vector2(18, 18), Vector2.Zero);
        // The ring covers the whole button and is its child, so it must not catch presses meant
        // for the button.
        ring.RaycastTarget = false;
        var full = Ui.Text(ring.Transform, "go_full", Strings.T("Full"), 22f, ItemRefillAnim.FullColor);
        full.FontStyle = FontStyle.Bold;
        full.Shadow = new TextShadow(new Color(0, 0, 0, 0.7f), new Vector2(0, -2));
        full.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(120, 30), new Vector2(0, 16));
        // The word hangs under the ring, so it can show only while the ring is active as well; the
        // animation holds it separately to switch it on when wanted.
        full.GameObject.SetActive(false);
        ctl.getAnimator = ring.GameObject.AddComponent(new ItemRefillAnim { ring = ring, go_full = full.GameObject });
        ring.GameObject.SetActive(false);

        // Stretched over the button so that the "-1" can be anchored to the button's top edge. The
        // controller keeps this one as a GameObject, whereas for the ring it keeps the animation
        // component.
        var use = Ui.Element(button.Transform, "useAnimator").Stretch();
        var minus = Ui.Text(use.Transform, "text", "-1", 34f, Hex("#FFE27A"));
        minus.FontStyle = FontStyle.Bold;
        minus.Shadow = new TextShadow(new Color(0, 0, 0, 0.7f), new Vector2(0, -3));
        minus.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(100, 44), new Vector2(0, 10));
        use.GameObject.AddComponent(new ItemUseAnim { text = minus });
        use.GameObject.SetActive(false);
        ctl.useAnimator = use.GameObject;
    }

    // ---- the telescope gauge: under the hit point, over the power slider ----

    private static TelescopeUI BuildGauge(GamePanel panel)
    {
        // The gauge goes under cg_3DHideFrame when the panel has one, and so is hidden along with
        // it; otherwise it hangs directly on the panel.
        var parent = panel.cg_3DHideFrame?.Transform ?? panel.Transform;
        var frame = Ui.Image(parent, "telescopeUI", ProceduralSprites.RoundedRect(16, 2, Hex("#6F8EF0")), new Color(0.05f, 0.07f, 0.18f, 0.8f));
        frame.RectTransform.Place(new Vector2(1, 1), new Vector2(176, 40), new Vector2(-110, -312), new Vector2(0.5f, 0.5f));
        // The glow starts fully transparent and is larger than the 176 by 40 frame, so 22 units
        // stick out at each side and above and below.
        var light = Ui.Image(frame.Transform, "redLight", ProceduralSprites.SoftShadow(24, 20), new Color(1f, 0.15f, 0.1f, 0f));
        light.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(220, 84), Vector2.Zero);
        light.RaycastTarget = false;
        // Kept as the first child so that the icon and the track come after it and are drawn over
        // the glow.
        light.Transform.SetAsFirstSibling();
        var icon = Ui.Image(frame.Transform, "Icon", ProceduralSprites.Icon(IconKind.Telescope, 64), Hex("#62C7FF"));
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(30, 30), new Vector2(22, 0), new Vector2(0.5f, 0.5f));
        icon.RaycastTarget = false;
        var track = Ui.Image(frame.Transform, "fristImg", ProceduralSprites.RoundedRect(8), Color.White);
        // Starts at 42, clear of the icon, which spans 7 to 37, and ends at 168, leaving 8 units
        // of the frame's 176 on the right.
        track.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(126, 22), new Vector2(42, 0), new Vector2(0, 0.5f));
        track.Gradient = new UiGradient(Hex("#2A3566"), Hex("#1A2148"));
        track.RaycastTarget = false;
        var gauge = frame.GameObject.AddComponent(new TelescopeUI { fristImg = track, redLight = light, Icon = icon });
        // Five segments 22 wide at a step of 24.4, which leaves gaps of 2.4. The first starts at 4
        // and the last at 4 + 4 × 24.4 = 101.6, ending at 123.6 inside the 126-wide track. They
        // are added to imgList from left to right and start hidden, so the gauge is empty until
        // TelescopeUI lights them. Another count or width needs a new step.
        for (int i = 0; i < 5; i++)
        {
            var seg = Ui.Image(track.Transform, "img_" + i, ProceduralSprites.RoundedRect(5), Color.White);
            seg.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(22, 14), new Vector2(4 + i * 24.4f, 0), new Vector2(0, 0.5f));
            seg.RaycastTarget = false;
            seg.GameObject.SetActive(false);
            gauge.imgList.Add(seg);
        }
        // A press offers the telescopes in the shop, as the telescope button does.
        frame.GameObject.AddComponent(new Button { TargetGraphic = frame, PressedScale = 0.95f }).OnClick.AddListener(panel.OnBtn_Telescope);
        panel.tableFraming?.right.Add(frame.RectTransform);
        return gauge;
    }

    // ---- the undo refill window ----

    public static BuyRegretBallWindow BuildBuyWindow(Transform root)
    {
        // Gives the window's rectangle, its group for the window component, and the body that the
        // contents go into.
        var (rt, cg, body) = WindowFrame(root, "BuyRegretBallWindow", new Vector2(760, 600), "Undo items");
        var b = body.Transform;
        var badge = Ui.Image(b, "img_badge", ProceduralSprites.Circle(160, 5, new Color(1f, 1f, 1f, 0.8f)), Hex("#B58CFF"));
        badge.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(-200, 60));
        badge.Gradient = new UiGradient(Color.White, new Color(0.72f, 0.72f, 0.72f));
        badge.RaycastTarget = false;
        var icon = Ui.Image(badge.Transform, "icon", ProceduralSprites.Icon(IconKind.ArrowLeft, 64), Color.White, ImageType.Simple);
        icon.RectTransform.SizeDelta = new Vector2(80, 80);
        icon.RaycastTarget = false;
        var count = Ui.Text(b, "text_count", "+1", 72f, Hex("#FFE27A"));
        count.FontStyle = FontStyle.Bold;
        count.Shadow = new TextShadow(new Color(0.02f, 0.03f, 0.12f, 0.8f), new Vector2(0, -4));
        count.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(360, 90), new Vector2(130, 90));
        var about = Ui.Text(b, "text_about", Strings.T("Fill up your undo items to take shots back"), 26f, Hex("#D8E2FF"));
        about.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 70), new Vector2(130, 20));

        var plate = Ui.Image(b, "price", ProceduralSprites.RoundedRect(30), new Color(0.05f, 0.07f, 0.18f, 0.7f));
        plate.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(260, 70), new Vector2(-200, -80));
        plate.RaycastTarget = false;
        var coin = Ui.Image(plate.Transform, "img_coin", CurrencySprites.Coin(), Color.White);
        // Coin and price are both placed by their centres from the plate's left edge: the coin
        // spans 13 to 67 and the price 70 to 250, within the plate's 260.
        coin.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(54, 54), new Vector2(40, 0), new Vector2(0.5f, 0.5f));
        coin.RaycastTarget = false;
        var price = Ui.Text(plate.Transform, "text_price", "0", 40f, Hex("#FFE27A"));
        price.FontStyle = FontStyle.Bold;
        price.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(180, 60), new Vector2(160, 0), new Vector2(0.5f, 0.5f));

        // Added once the two texts exist, as it takes them at creation, and before the buttons,
        // whose listeners are its methods.
        var w = rt.GameObject.AddComponent(new BuyRegretBallWindow { cg = cg, text_count = count, text_price = price });
        w.btn_buy = BigButton(b, "btn_buy", "Buy", new Vector2(0.5f, 0.5f), new Vector2(130, -80), new Vector2(280, 96), Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), IconKind.Coin);
        w.btn_buy.OnClick.AddListener(w.OnBtn_Buy);
        var ads = BigButton(b, "btn_ads", "Watch", new Vector2(0.5f, 0f), new Vector2(200, 90), new Vector2(240, 96), Hex("#62C7FF"), Hex("#1E86D9"), Hex("#145FA0"), IconKind.Play);
        ads.OnClick.AddListener(w.OnBtn_Ads);
        // Fixed text that is not handed to the window component, unlike the count and the price;
        // keep it in step with what the advert gives.
        var five = Ui.Text(ads.Transform, "text_ads", "+5", 30f, Hex("#FFF6C2"));
        five.FontStyle = FontStyle.Bold;
        five.RectTransform.Place(new Vector2(1, 1), new Vector2(70, 36), new Vector2(-10, 6), new Vector2(0.5f, 0.5f));
        // The player's gold along the bottom, beside the advert.
        GoldFrame.Build(b, new Vector2(0.5f, 0), new Vector2(-220, 90), withAddButton: false);
        CloseButton(b).OnClick.AddListener(w.OnBtn_Close);
        // Hidden only when complete; the caller gets an inactive window and opens it later.
        rt.GameObject.SetActive(false);
        return w;
    }

    // ---- the out-of-lives window's undo offers ----

    private static void BuildLivesOffers(HPNotEnoughWindow lives, Transform body)
    {
        // Both offers sit on plates of the same size at the same place, so only one may be active
        // at a time. The lives window's Show keeps to this by switching both off before it brings
        // up the undo offer.
        var offer = Plate(body, "HNEW_RegretBallFrame");
        var o = offer.Transform;
        UndoBadge(o);
        var title = Ui.Text(o, "text_title", Strings.T("Take back the shot that cost your last life"), 28f, Color.White, TextAnchor.MiddleLeft);
        title.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(330, 90), new Vector2(120, 8), new Vector2(0, 0.5f));
        var count = Ui.Text(o, "text_RegretBallItemCount", Strings.T("Free"), 26f, Hex("#FFE27A"), TextAnchor.MiddleLeft);
        count.FontStyle = FontStyle.Bold;
        count.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(200, 34), new Vector2(120, -44), new Vector2(0, 0.5f));
        var frame = offer.GameObject.AddComponent(new HNEW_RegretBallFrame { window = lives, text_RegretBallItemCount = count });
        var undo = BigButton(o, "btn_regretBall", "Undo", new Vector2(1, 0.5f), new Vector2(-120, 0), new Vector2(200, 90), Hex("#B58CFF"), Hex("#7A4FE0"), Hex("#4E2FA0"), IconKind.ArrowLeft);
        undo.OnClick.AddListener(frame.OnBtn_RegretBall);
        // The seconds left, on a round badge at the plate's corner.
        var clock = Ui.Image(o, "img_downCount", ProceduralSprites.Circle(64, 3, Color.White), Hex("#E5484D"));
        clock.RectTransform.Place(new Vector2(1, 1), new Vector2(54, 54), new Vector2(-14, -6), new Vector2(0.5f, 0.5f));
        clock.RaycastTarget = false;
        var seconds = Ui.Text(clock.Transform, "text_downCount", "5", 30f, Color.White);
        seconds.FontStyle = FontStyle.Bold;
        seconds.RectTransform.Stretch();
        frame.text_downCount = seconds;
        // The clock is a child of the offer and disappears with it; this reference lets the frame
        // also hide the clock alone.
        frame.go_downCount = clock.GameObject;
        lives.regretBallFrame = frame;

        var refill = Plate(body, "HNEW_ItemEnougnFrame");
        var r = refill.Transform;
        UndoBadge(r);
        var none = Ui.Text(r, "text_title", Strings.T("No undo items left"), 26f, Color.White, TextAnchor.MiddleLeft);
        none.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(260, 40), new Vector2(120, 28), new Vector2(0, 0.5f));
        var add = Ui.Text(r, "text_count", "+1", 30f, Hex("#FFE27A"), TextAnchor.MiddleLeft);
        add.FontStyle = FontStyle.Bold;
        add.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(70, 40), new Vector2(120, -28), new Vector2(0, 0.5f));
        var coin = Ui.Image(r, "img_coin", CurrencySprites.Coin(), Color.White);
        // The row runs from the left edge: the amount from 120 to 190, the coin (placed by its
        // centre) from 190 to 226, the price from 232 to 372. Widening one means moving those
        // after it.
        coin.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(36, 36), new Vector2(208, -28), new Vector2(0.5f, 0.5f));
        coin.RaycastTarget = false;
        var price = Ui.Text(r, "text_price", "0", 30f, Hex("#FFE27A"), TextAnchor.MiddleLeft);
        price.FontStyle = FontStyle.Bold;
        price.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(140, 40), new Vector2(232, -28), new Vector2(0, 0.5f));
        var enough = refill.GameObject.AddComponent(new HNEW_ItemEnougnFrame { window = lives, text_count = add, text_price = price });
        enough.btn_buy = BigButton(r, "btn_buy", "Buy", new Vector2(1, 0.5f), new Vector2(-285, 0), new Vector2(150, 86), Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), IconKind.Coin);
        enough.btn_buy.OnClick.AddListener(enough.OnBtn_Buy);
        var ads = BigButton(r, "btn_ads", "Watch", new Vector2(1, 0.5f), new Vector2(-105, 0), new Vector2(190, 86), Hex("#62C7FF"), Hex("#1E86D9"), Hex("#145FA0"), IconKind.Play);
        ads.OnClick.AddListener(enough.OnBtn_Ads);
        lives.itemEnougnFrame = enough;
        // The undo offer needs its own link to the refill to put it up in its place, and it can be
        // set only now that the refill exists.
        frame.itemEnougnFrame = enough;
        offer.GameObject.SetActive(false);
        refill.GameObject.SetActive(false);
    }

    /// <summary>
    /// The fixed position is shared by both offers, so a change here moves the two together.
    /// </summary>
    private static Image Plate(Transform body, string name)
    {
        var plate = Ui.Image(body, name, ProceduralSprites.RoundedRect(26, 3, Hex("#B58CFF")), new Color(0.05f, 0.07f, 0.18f, 0.75f));
        plate.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(740, 150), new Vector2(0, -160));
        return plate;
    }

    /// <summary>
    /// Spans 15 to 105 from the plate's left edge; the texts on both plates start at 120, so a
    /// larger badge would run into them.
    /// </summary>
    private static void UndoBadge(Transform parent)
    {
        var badge = Ui.Image(parent, "img_undo", ProceduralSprites.Circle(96, 4, Color.White), Hex("#B58CFF"));
        badge.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(90, 90), new Vector2(60, 0), new Vector2(0.5f, 0.5f));
        badge.Gradient = new UiGradient(Hex("#D9C2FF"), Hex("#7A4FE0"));
        badge.RaycastTarget = false;
        var icon = Ui.Image(badge.Transform, "icon", ProceduralSprites.Icon(IconKind.ArrowLeft, 64), Color.White, ImageType.Simple);
        icon.RectTransform.SizeDelta = new Vector2(50, 50);
        icon.RaycastTarget = false;
    }
}
