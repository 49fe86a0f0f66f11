using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;
using Baize.Game.Core;
using Baize.Game.Core.Locale;
using Baize.Game.Core.Audio;
using Baize.Game.Core.UI;
using Baize.Game.Flow.UI;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.PocketEvents;

/// <summary>
/// The window that explains the telescope (its first panel) and the pocket rewards with their
/// prediction card (its second). The chosen panel flies out of its button and grows; closing sends it
/// back there.
/// </summary>
public sealed class BagRwardInfoWindow : WindowBase
{
    public enum OpenType
    {
        Frame1 = 0,
        Frame2 = 1,
    }

    public const float OpenTime = 0.2f, CloseFadeTime = 0.5f, FlyTime = 0.5f;

    public OpenType openType = OpenType.Frame2;
    public RectTransform frame1 = null!, frame2 = null!;
    /// <summary>Where the panels fly from and back to (the telescope button, the pocket-rewards button).</summary>
    public RectTransform flyTelescopePos = null!, flyProdictionPos = null!;

    private RectTransform Shown => openType == OpenType.Frame1 ? frame1 : frame2;
    private RectTransform StartPoint => openType == OpenType.Frame1 ? flyTelescopePos : flyProdictionPos;

    /// <summary>Opens the window on one of its panels.</summary>
    public void Show(OpenType type)
    {
        openType = type;
        Show(false, OpenTime, null);
    }

    public override void Show(bool isFade, float fadeTime, Action? call)
    {
        base.Show(isFade, fadeTime, call);
        FollowButtons();
        frame1.GameObject.SetActive(false);
        frame2.GameObject.SetActive(false);
        var panel = Shown;
        panel.Transform.DOKill();
        panel.DOKill();
        panel.GameObject.SetActive(true);
        panel.AnchoredPosition = StartPoint.AnchoredPosition;
        panel.Transform.LocalScale = Vector3.Zero;
        panel.DOAnchorPos(Vector2.Zero, FlyTime);
        panel.Transform.DOScale(1f, FlyTime);
    }

    public override void Hide(bool isFade, float fadeTime, Action? call)
    {
        var panel = Shown;
        panel.Transform.DOKill();
        panel.DOKill();
        panel.DOAnchorPos(StartPoint.AnchoredPosition, FlyTime).OnComplete(() => ResetPanel(panel));
        panel.Transform.DOScale(0f, FlyTime);
        // The window may be gone before the panel is home: it is made ready for the next opening then.
        base.Hide(isFade, fadeTime, () =>
        {
            ResetPanel(panel);
            call?.Invoke();
        });
    }

    private static void ResetPanel(RectTransform panel)
    {
        panel.Transform.DOKill();
        panel.DOKill();
        panel.AnchoredPosition = Vector2.Zero;
        panel.Transform.LocalScale = Vector3.One;
    }

    public void OnBtn_Close()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        Hide(true, CloseFadeTime, null);
    }

    public override void OnEscape() => OnBtn_Close();

    // The panels come out of the buttons that open them, wherever the game panel has put them.
    private void FollowButtons()
    {
        var panel = UIMgr.Instance?.GamePanel;
        Follow(flyTelescopePos, panel?.btn_telescope);
        Follow(flyProdictionPos, panel?.btn_bagRwardInfo);
    }

    private static void Follow(RectTransform mark, Component? button)
    {
        if (button == null || !button.IsAlive || !button.GameObject.ActiveInHierarchy) return;
        if (button.GetComponent<RectTransform>() is { } rt) mark.CanvasPosition = rt.LocalToCanvasPoint(rt.Rect.Center);
    }
}

/// <summary>The pocket events' interface on the game screen: the prediction cards' corner and the explanation window.</summary>
public static class PocketEventScreens
{
    public static readonly Vector2 FrameSize = new(1040, 600);
    /// <summary>
    /// Where the next shot's card waits: the top-right corner, in the right-hand column under the
    /// hit-point display, over the top of the power slider's track (the card takes no touches, so the
    /// slider still drags under it). The table fills the width between the columns, so there is no
    /// free corner to take.
    /// </summary>
    public static readonly Vector2 CardCorner = new(-110, -402);
    public const float CardCornerScale = 0.75f;

    extension(UIMgr ui)
    {
        public BagRwardInfoWindow? bagRwardInfoWindow
        {
            get => ui.Screen<BagRwardInfoWindow>();
            set => ui.SetScreen(value);
        }
    }

    /// <summary>Builds the card corner on the game panel, gives it to the prediction displayer, and adds the window.</summary>
    public static void Build(UIMgr mgr, GamePanel panel)
    {
        var corner = Ui.Element(panel.Transform, "prodictionRoot");
        corner.Place(new Vector2(1, 1), Vector2.Zero, CardCorner, new Vector2(0.5f, 0.5f));
        corner.Transform.LocalScale = new Vector3(CardCornerScale, CardCornerScale, 1f);
        if (GameEventManager.Current?.bagPredictionDisplayer is BagPredictionDisplayer d) d.prodictionRoot = corner;

        var root = mgr.canvas.Transform;
        var window = BuildWindow(root);
        // Under the window container, so tips, masks and the fade stay over it.
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).GameObject.Name == "windowContainer") { window.Transform.SetSiblingIndex(i); break; }
        mgr.bagRwardInfoWindow = window;
    }

    public static BagRwardInfoWindow BuildWindow(Transform root)
    {
        var scene = root.GameObject.Scene;
        var rt = Ui.Element(root, "BagRwardInfoWindow").Stretch();
        var cg = rt.GameObject.AddComponent<CanvasGroup>();
        rt.GameObject.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.55f) });
        var telescopeMark = Ui.Element(rt.Transform, "flyTelescopePos");
        telescopeMark.AnchoredPosition = new Vector2(800, -480);
        var predictionMark = Ui.Element(rt.Transform, "flyProdictionPos");
        predictionMark.AnchoredPosition = new Vector2(-880, 0);

        var w = rt.GameObject.AddComponent(new BagRwardInfoWindow { cg = cg, flyTelescopePos = telescopeMark, flyProdictionPos = predictionMark });

        // The telescope: its picture, what it does and how it is used.
        var f1 = Frame(rt.Transform, "frame1", "Telescope", w);
        var art = PocketEventArt.For(scene);
        var badge = Badge(f1.Transform, new Vector2(-300, -30));
        var tele = Ui.Image(badge.Transform, "img_telescope", art.Find(BagEventFactory.TexturePrefix + "baiqiuyanchang"), Color.White, ImageType.Simple);
        tele.PreserveAspect = true;
        tele.RectTransform.SizeDelta = new Vector2(190, 190);
        tele.RaycastTarget = false;
        Lines(f1.Transform, new Vector2(170, -30),
            "A telescope lengthens the line of the ball you strike, so you see where it runs.",
            "While you have telescopes, each shot uses one by itself.",
            "Win them at the pockets, or buy them with the telescope button.");
        w.frame1 = f1;

        // The pocket rewards: a card as it shows in play, and how to read it.
        var f2 = Frame(rt.Transform, "frame2", "Pocket rewards", w);
        var card = BagEventFactory.CreatePrediction2DComponent(scene, 11, 2, f2.Transform);
        card.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-310, -40);
        Lines(f2.Transform, new Vector2(170, -30),
            "Each shot a prize stands at one pocket: pot an object ball into that pocket to win it.",
            "The card in the corner shows the next shot's prize; its small table marks the pocket, and a line points there.",
            "When the next shot begins the card flies to its pocket. Some pockets carry a penalty instead.");
        w.frame2 = f2;

        f1.GameObject.SetActive(false);
        rt.GameObject.SetActive(false);
        return w;
    }

    private static RectTransform Frame(Transform parent, string name, string title, BagRwardInfoWindow w)
    {
        var f = Ui.Element(parent, name);
        f.SizeDelta = FrameSize;
        var body = WindowBody(f.Transform, FrameSize, title);
        CloseButton(body.Transform).OnClick.AddListener(w.OnBtn_Close);
        return f;
    }

    private static Image Badge(Transform parent, Vector2 pos)
    {
        var glow = Ui.Image(parent, "glow", ProceduralSprites.SoftShadow(40, 36), new Color(1f, 0.9f, 0.5f, 0.3f));
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(330, 330), pos);
        glow.RaycastTarget = false;
        var badge = Ui.Image(parent, "img_badge", ProceduralSprites.Circle(160, 5, new Color(1f, 1f, 1f, 0.8f)), Color.White);
        badge.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(240, 240), pos);
        badge.Gradient = new UiGradient(Hex("#DDE7FF"), Hex("#8EA6E8"));
        badge.RaycastTarget = false;
        return badge;
    }

    // Three short paragraphs, each after a gold bullet.
    private static void Lines(Transform parent, Vector2 centre, params string[] keys)
    {
        const float width = 560, height = 110;
        for (int i = 0; i < keys.Length; i++)
        {
            float y = centre.Y + (keys.Length - 1) * height * 0.5f - i * height;
            var dot = Ui.Image(parent, "bullet" + i, ProceduralSprites.Icon(IconKind.Star, 64), Hex("#FFD66B"));
            dot.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(30, 30), new Vector2(centre.X - width * 0.5f - 26, y + 30));
            dot.RaycastTarget = false;
            var t = Ui.Text(parent, "text_line" + i, "", 28f, Hex("#E6ECFF"), TextAnchor.UpperLeft);
            t.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(width, height), new Vector2(centre.X, y));
            t.RaycastTarget = false;
            Strings.Set(t, keys[i]);
        }
    }
}
