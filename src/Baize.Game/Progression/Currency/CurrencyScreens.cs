/*
 * Builds the shop, the two advert offers and the services behind them in code. Build makes the
 * windows, sorts them below the window container, stores them on the UIMgr, then adds HPMgr and
 * AdsMgr to the canvas object. The window builders share one order: make the frame, lay parts out
 * on its body, add the window component with its references, wire the buttons to it, and switch
 * the object off. BuildAdsOffer serves both advert windows, and ShopBallMark keeps a small picture
 * on the shop's badge in step with the item on show.
 */
using Baize.Game.Core.Locale;
using Baize.Game.Progression;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Core.UI;
using Baize.Game.Monetisation;
using Baize.Game.Progression.Lives;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.Progression.Currency;

/// <summary>
/// Puts the lives and currency services and windows on a game canvas: the lives regeneration, the
/// advert service with its in-game advert card, the shop and the two advert windows, in the house style.
/// </summary>
public static class CurrencyScreens
{
    /// <summary>
    /// Adds everything to the screen manager's canvas: the windows go under the window container (so
    /// tips, masks and the fade stay over them); the advert card shows over everything when it plays.
    /// </summary>
    public static void Build(UIMgr mgr)
    {
        var canvas = mgr.canvas;
        var root = canvas.Transform;
        // Looked up before the windows exist, so the index belongs to the container's place in the
        // finished canvas; -1 means there is no such child and the windows stay where they were
        // created.
        int below = IndexOf(root, "windowContainer");
        var shop = BuildShopWindow(root);
        var hp = BuildAdsAddHPWindow(root);
        var gold = BuildAdsAddGoldWindow(root);
        if (below >= 0)
        {
            // Inserting at the container's own index pushes it up one place each time. With the
            // container at 4, the shop takes 4, the lives window 5 and the gold window 6, and the
            // container ends at 7, drawn after all three.
            shop.Transform.SetSiblingIndex(below);
            hp.Transform.SetSiblingIndex(below + 1);
            gold.Transform.SetSiblingIndex(below + 2);
        }
        mgr.ShopWindow = shop;
        mgr.adsAddHPWindow = hp;
        mgr.adsAddGoldWindow = gold;

        canvas.GameObject.AddComponent<HPMgr>();
        var card = AdvertCard.Build(root);
        var ads = canvas.GameObject.AddComponent<AdsMgr>();
        // The service needs the finished card, so the card is built first and handed over last.
        ads.UseHouseAdverts(card);
    }

    /// <summary>
    /// Searches direct children only and returns the first match by exact name, or -1 when none
    /// matches.
    /// </summary>
    private static int IndexOf(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).GameObject.Name == name) return i;
        return -1;
    }

    // A big round badge with a picture in it.
    private static Image Badge(Transform parent, Vector2 pos, float size, Color colour, Sprite picture, float pictureScale, out Image img)
    {
        // Created before the badge so that it is drawn behind it, and 1.6 times as wide: a badge
        // of 200 gets a glow of 320. It is a sibling of the badge, so moving or hiding the badge
        // later leaves the glow as it is.
        var glow = Ui.Image(parent, "glow", ProceduralSprites.SoftShadow(40, 36), new Color(1f, 0.9f, 0.5f, 0.35f));
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size * 1.6f, size * 1.6f), pos);
        glow.RaycastTarget = false;
        var badge = Ui.Image(parent, "img_badge", ProceduralSprites.Circle(160, 5, new Color(1f, 1f, 1f, 0.8f)), colour);
        badge.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), pos);
        badge.Gradient = new UiGradient(Color.White, new Color(0.72f, 0.72f, 0.72f));
        badge.RaycastTarget = false;
        // The picture is a child of the badge and is sized from it: 200 at a scale of 0.55 gives
        // 110. It goes out to the caller so that a window can swap the sprite later.
        img = Ui.Image(badge.Transform, "img_itemIcon", picture, Color.White, ImageType.Simple);
        img.PreserveAspect = true;
        img.RectTransform.SizeDelta = new Vector2(size * pictureScale, size * pictureScale);
        img.RaycastTarget = false;
        return badge;
    }

    private static Text BigNumber(Transform parent, string name, string content, Vector2 pos, float size, Color colour)
    {
        var t = Ui.Text(parent, name, content, size, colour);
        t.FontStyle = FontStyle.Bold;
        t.Shadow = new TextShadow(new Color(0.02f, 0.03f, 0.12f, 0.8f), new Vector2(0, -4));
        // The box is 16 taller than the font size to leave room for the line; a caller that needs
        // another width resizes it afterwards.
        t.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(520, size + 16), pos);
        return t;
    }

    // ---- the shop ----

    public static ShopWindow BuildShopWindow(Transform root)
    {
        var (rt, cg, body) = WindowFrame(root, "ShopWindow", new Vector2(820, 640), "Shop");
        var b = body.Transform;
        var badge = Badge(b, new Vector2(-200, 40), 200, Hex("#B58CFF"), ProceduralSprites.Icon(IconKind.ArrowLeft, 64), 0.55f, out var icon);
        // The cue-ball telescope carries a small cue ball on its badge.
        var ball = Ui.Image(badge.Transform, "img_ball", ProceduralSprites.Circle(64, 3, Hex("#C9D4FF")), Color.White);
        // Anchored to the badge's lower right corner with its centre 20 units in from each edge,
        // so the ball, 32 in radius, overhangs the badge's square by 12.
        ball.RectTransform.Place(new Vector2(1, 0), new Vector2(64, 64), new Vector2(-20, 20), new Vector2(0.5f, 0.5f));
        ball.RaycastTarget = false;
        var name = Ui.Text(b, "text_name", Strings.T("Undo"), 40f, Color.White);
        name.FontStyle = FontStyle.Bold;
        name.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(420, 56), new Vector2(160, 110));
        var count = BigNumber(b, "text_count", "x 0", new Vector2(160, 40), 72f, Hex("#FFE27A"));
        // Narrows the box from 520 to 420 and keeps its height, 72 + 16 = 88. Centred on 160 it
        // now spans -50 to 370; at 520 it would reach 420, beyond half the window's width of 820.
        count.RectTransform.SizeDelta = new Vector2(420, 88);
        var about = Ui.Text(b, "text_about", "", 26f, Hex("#D8E2FF"));
        about.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(420, 40), new Vector2(160, -25));

        // The price on a dark plate: coin and amount.
        var plate = Ui.Image(b, "price", ProceduralSprites.RoundedRect(30), new Color(0.05f, 0.07f, 0.18f, 0.7f));
        plate.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 70), new Vector2(-200, -140));
        plate.RaycastTarget = false;
        var coin = Ui.Image(plate.Transform, "img_coin", CurrencySprites.Coin(), Color.White);
        coin.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(58, 58), new Vector2(42, 0), new Vector2(0.5f, 0.5f));
        coin.RaycastTarget = false;
        // Offsets run from the plate's left edge: the coin covers 13 to 71 and this box 75 to 285,
        // so both fit the plate's 300 without touching. A larger coin or a wider box needs the
        // other moved.
        var price = Ui.Text(plate.Transform, "text_price", "0", 40f, Hex("#FFE27A"));
        price.FontStyle = FontStyle.Bold;
        price.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(210, 60), new Vector2(180, 0), new Vector2(0.5f, 0.5f));

        // The references are set in the initialiser, so the component already holds them when it
        // is added; btn_buy follows later because its listener needs the window itself.
        var w = rt.GameObject.AddComponent(new ShopWindow
        {
            cg = cg, img_itemIcon = icon, text_count = count, text_price = price, text_name = name, text_about = about, img_badge = badge,
        });
        // The icon and colour lists are parallel and must keep the same length and order. Their
        // last two entries share the telescope picture, so only the badge colour, and the ball
        // mark for one of them, tells those items apart.
        w.iconSpriteList.Add(ProceduralSprites.Icon(IconKind.ArrowLeft, 64));
        w.iconSpriteList.Add(ProceduralSprites.Icon(IconKind.Telescope, 64));
        w.iconSpriteList.Add(ProceduralSprites.Icon(IconKind.Telescope, 64));
        w.badgeColours.Add(Hex("#B58CFF"));
        w.badgeColours.Add(Hex("#FFB347"));
        w.badgeColours.Add(Hex("#62C7FF"));
        // Put on the window's object rather than on the ball it switches, so that hiding the ball
        // does not also stop the component that must show it again.
        rt.GameObject.AddComponent(new ShopBallMark { window = w, mark = ball.GameObject });
        CloseButton(b).OnClick.AddListener(w.OnBtn_Close);
        w.btn_buy = BigButton(b, "btn_buy", "Buy", new Vector2(0.5f, 0.5f), new Vector2(160, -140), new Vector2(300, 100), Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), IconKind.Coin);
        w.btn_buy.OnClick.AddListener(w.OnBtn_Buy);

        // The balance along the bottom.
        var have = Ui.Text(b, "text_have", Strings.T("You have"), 28f, Hex("#D8E2FF"), TextAnchor.MiddleRight);
        // Right-aligned in a box from -250 to -50, so the words end 20 units before the x of -30
        // given to the gold frame, whatever the length of the translated text.
        have.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(200, 50), new Vector2(-150, 60), new Vector2(0.5f, 0.5f));
        GoldFrame.Build(b, new Vector2(0.5f, 0), new Vector2(-30, 60), withAddButton: false);
        rt.GameObject.SetActive(false);
        return w;
    }

    // ---- the advert windows ----

    public static AdsAddHPWindow BuildAdsAddHPWindow(Transform root) =>
        BuildAdsOffer(root, "AdsAddHPWindow", "More lives", Hex("#62C7FF"), CurrencySprites.ChalkLit(), 0.66f,
            "text_addHP", "+ 5", "Watch a short advert to get lives back",
            (cg, add) => new AdsAddHPWindow { cg = cg, text_addHP = add });

    /// <summary>
    /// The amount text here is only what the label is created with: AdsOfferWindow.Awake overwrites
    /// it from Amount. A change of payout belongs in LocalData_User.AdsAddGold, which feeds both
    /// the label and the grant.
    /// </summary>
    public static AdsAddGoldWindow BuildAdsAddGoldWindow(Transform root) =>
        BuildAdsOffer(root, "AdsAddGoldWindow", "Free gold", Hex("#FFD35C"), CurrencySprites.Coin(), 0.7f,
            "text_addGold", "+ 10000", "Watch a short advert for a bag of gold",
            (cg, add) => new AdsAddGoldWindow { cg = cg, text_addGold = add });

    /// <summary>An advert offer: its picture on a badge, the amount in large figures, a line about it, and the advert and return buttons.</summary>
    private static T BuildAdsOffer<T>(Transform root, string name, string title, Color badge, Sprite picture, float pictureScale,
        string amountName, string amount, string about, Func<CanvasGroup, Text, T> create) where T : AdsOfferWindow
    {
        var (rt, cg, body) = WindowFrame(root, name, new Vector2(760, 600), title);
        var b = body.Transform;
        // The picture of an offer stays the same, so the icon reference is dropped.
        Badge(b, new Vector2(0, 70), 170, badge, picture, pictureScale, out _);
        var add = BigNumber(b, amountName, amount, new Vector2(0, -60), 64f, Hex("#FFE27A"));
        var line = Ui.Text(b, "text_about", Strings.T(about), 28f, Hex("#D8E2FF"));
        line.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(680, 40), new Vector2(0, -120));
        // The create callback fills in the canvas group and the label before the component is
        // added, because Awake writes the amount through AmountLabel and skips a label that is
        // still null.
        var w = rt.GameObject.AddComponent(create(cg, add));
        AdButtons(b, w.OnBtn_Ads, w.OnBtn_Return);
        rt.GameObject.SetActive(false);
        return w;
    }

    /// <summary>The advert button and the return button along the bottom of a window body, and its close button.</summary>
    public static void AdButtons(Transform body, Action onAds, Action onReturn)
    {
        // Centres at 150 and -150 with a width of 280 leave a gap of 20 between the two buttons;
        // widening them past 300 would make them overlap.
        var ads = BigButton(body, "btn_ads", "Watch", new Vector2(0.5f, 0), new Vector2(150, 95), new Vector2(280, 100), Hex("#8BE86A"), Hex("#2FA33A"), Hex("#1E7A2A"), IconKind.Play);
        ads.OnClick.AddListener(onAds);
        var back = BigButton(body, "btn_return", "Return", new Vector2(0.5f, 0), new Vector2(-150, 95), new Vector2(280, 100), Hex("#62C7FF"), Hex("#1E86D9"), Hex("#145FA0"), IconKind.ArrowLeft);
        back.OnClick.AddListener(onReturn);
        // The close button runs the same action as Return, so both ways out behave alike.
        CloseButton(body).OnClick.AddListener(onReturn);
    }
}

/// <summary>Shows the cue ball on the shop's badge while the cue-ball telescope is on show.</summary>
public sealed class ShopBallMark : Component
{
    /// <summary>
    /// Both references must be set when the component is created, since Update uses them without a
    /// null check.
    /// </summary>
    public ShopWindow window = null!;
    public GameObject mark = null!;

    protected override void Update()
    {
        // Polls the shop's type each frame, so the shop need not announce a change of item;
        // SetActive is called only when the state differs.
        bool on = window.type == ShopWindow.MainBallTelescope;
        if (mark.ActiveSelf != on) mark.SetActive(on);
    }
}
