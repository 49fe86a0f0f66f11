using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Data;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.Scenes.Content;

/// <summary>
/// The pocket events' interface templates:
/// - "Prefabs/BagEvent/Prodiction2D": the prediction card, a rounded panel in the windows' colours
///   with a glow behind it; its child "item" (a light round badge) holds the picture "image", and its
///   child "corner" (at the card's lower right) the small table naming the pocket. Both images start
///   with a picture and are meant to take their new picture's natural size. The card's animation
///   player (<see cref="PredictionCardAnimator"/>) plays the trigger "fly".
/// - "Prefabs/UIeffect/coin_fly": one flying gold coin that turns as it goes.
/// - "Prefabs/Common/UILine": the line from the card to its pocket: a canvas group, the ends
///   "startPos" and "endPos", and the bar "rect" (pivot at its left end, a glowing bar with round ends).
/// </summary>
public static class PocketEventUi
{
    public const string CardPath = "Prefabs/BagEvent/Prodiction2D", CoinFlyPath = "Prefabs/UIeffect/coin_fly", LinePath = "Prefabs/Common/UILine";
    public static readonly Vector2 CardSize = new(200, 268);
    /// <summary>The line bar's thickness.</summary>
    public const float LineWidth = 14f;

    public static void Register(TemplateRegistry r)
    {
        r.Register(CardPath, BuildCard);
        r.Register(CoinFlyPath, BuildCoin);
        r.Register(LinePath, BuildLine);
    }

    private static RectTransform Root(SceneGraph s, string name, Vector2 size)
    {
        var go = s.CreateObject(name);
        go.Layer = GameLayers.UI;
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }

    private static GameObject BuildCard(SceneGraph s)
    {
        var rt = Root(s, "Prodiction2D", CardSize);
        rt.GameObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        var glow = Ui.Image(rt.Transform, "glow", ProceduralSprites.SoftShadow(60, 50), Hex("#FFE27A").WithAlpha(0.0f));
        glow.RectTransform.SizeDelta = CardSize + new Vector2(120, 120);
        glow.RaycastTarget = false;
        var shadow = Ui.Image(rt.Transform, "shadow", ProceduralSprites.SoftShadow(40, 30), new Color(0, 0, 0, 0.55f));
        shadow.RectTransform.SizeDelta = CardSize + new Vector2(60, 60);
        shadow.RectTransform.AnchoredPosition = new Vector2(0, -12);
        shadow.RaycastTarget = false;
        var panel = Ui.Image(rt.Transform, "panel", ProceduralSprites.RoundedRect(34, 4, Hex("#8FB0FF")), Color.White);
        panel.RectTransform.SizeDelta = CardSize;
        panel.Gradient = new UiGradient(Hex("#3B54A3"), Hex("#1A2148"));
        panel.RaycastTarget = false;
        var band = Ui.Image(panel.Transform, "band", ProceduralSprites.RoundedRect(28), Color.White);
        band.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(CardSize.X - 18, 36), new Vector2(0, -9), new Vector2(0.5f, 1));
        band.Gradient = new UiGradient(Hex("#FFD66B"), Hex("#F29A2E"));
        band.RaycastTarget = false;
        var star = Ui.Image(band.Transform, "star", ProceduralSprites.Icon(IconKind.Star, 64), Color.White);
        star.RectTransform.SizeDelta = new Vector2(30, 30);
        star.RaycastTarget = false;

        var item = Ui.Image(rt.Transform, "item", ProceduralSprites.Circle(160, 4, Hex("#FFFFFF")), Color.White);
        item.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(158, 158), new Vector2(0, 8));
        item.Gradient = new UiGradient(Hex("#DDE7FF"), Hex("#8EA6E8"));
        item.RaycastTarget = false;
        var image = Ui.Image(item.Transform, "image", PocketEventPictures.Load(PocketEventPictures.Prefix + "goodChance"), Color.White);
        image.SetNativeSize();
        image.RaycastTarget = false;

        var corner = Ui.Image(rt.Transform, "corner", PocketEventPictures.Load(PocketEventPictures.Prefix + PocketEventPictures.CornerNames[0]), Color.White);
        corner.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(PocketEventPictures.CornerWidth, PocketEventPictures.CornerHeight), new Vector2(0, 36), new Vector2(0.5f, 0.5f));
        corner.RaycastTarget = false;

        rt.GameObject.AddComponent(new PredictionCardAnimator { glow = glow, item = item.RectTransform });
        return rt.GameObject;
    }

    private static GameObject BuildCoin(SceneGraph s)
    {
        var rt = Root(s, "coin_fly", new Vector2(64, 64));
        var img = Ui.Image(rt.Transform, "img_coin", PocketEventPictures.FlyingCoin(), Color.White);
        img.SetNativeSize();
        img.RaycastTarget = false;
        rt.GameObject.AddComponent(new CoinFlySpin { coin = img.RectTransform });
        return rt.GameObject;
    }

    private static GameObject BuildLine(SceneGraph s)
    {
        var rt = Root(s, "UILine", Vector2.Zero);
        rt.GameObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        var start = Ui.Element(rt.Transform, "startPos");
        start.SizeDelta = new Vector2(8, 8);
        var end = Ui.Element(rt.Transform, "endPos");
        end.SizeDelta = new Vector2(8, 8);
        var bar = Ui.Image(rt.Transform, "rect", PocketEventPictures.LineBar(), Hex("#FFE27A"), ImageType.Sliced);
        bar.RectTransform.Pivot = new Vector2(0, 0.5f);
        bar.RectTransform.SizeDelta = new Vector2(0, LineWidth);
        bar.RaycastTarget = false;
        rt.GameObject.AddComponent(new UILine { startPos = start, endPos = end, rect = bar.RectTransform, rawImage = bar, width = LineWidth });
        return rt.GameObject;
    }
}

/// <summary>
/// The prediction card's animation player: a slow pulse of its glow while it waits, and the trigger
/// "fly" (the card leaves for its pocket) flashes the glow and gives the picture a quick turn.
/// </summary>
public sealed class PredictionCardAnimator : Component, Baize.Game.Core.IAnimationPlayer
{
    public const string FlyTrigger = "fly";
    public Image glow = null!;
    public RectTransform item = null!;

    private float _time, _fly = -1f;

    public bool IsFlying => _fly >= 0f;

    public void SetTrigger(string name)
    {
        if (name == FlyTrigger) _fly = 0f;
    }

    // The card is driven by its one trigger.
    public void SetBool(string name, bool value) { }
    public void SetInteger(string name, int value) { }

    protected override void Update()
    {
        float dt = Scene.Clock.FrameDeltaTime;
        _time += dt;
        float a = 0.25f + 0.15f * MathF.Sin(_time * 3f);
        float turn = 0f;
        if (_fly >= 0f)
        {
            float p = _fly / 0.6f;
            a = MathF.Max(a, 0.9f * (1f - p));
            turn = MathF.Sin(MathF.Min(p, 1f) * MathF.PI) * 0.35f;
            _fly += dt;
            if (_fly > 0.6f) _fly = -1f;
        }
        if (glow != null) glow.Color = glow.Color.WithAlpha(a);
        if (item != null) item.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn);
    }
}

/// <summary>
/// A line between two interface points: every frame, while both ends exist, the bar starts at the
/// start's anchored position, is as long as the ends are apart and as thick as width, and turns about z
/// to point at the end.
/// </summary>
public sealed class UILine : Component
{
    public RectTransform? startPos, endPos;
    public RectTransform? rect;
    public Image? rawImage;
    public float width = PocketEventUi.LineWidth;

    protected override void Update() => Layout();

    /// <summary>Places the bar between the ends now.</summary>
    public void Layout()
    {
        if (rect == null || startPos == null || endPos == null || !startPos.IsAlive || !endPos.IsAlive) return;
        var a = startPos.AnchoredPosition;
        var d = endPos.AnchoredPosition - a;
        rect.AnchoredPosition = a;
        float length = d.Length();
        rect.SizeDelta = new Vector2(length, width);
        // Minus the signed angle from the line's direction to the right axis: the direction's own angle.
        float angle = length > 1e-5f ? MathF.Atan2(d.Y, d.X) : 0f;
        rect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }
}

/// <summary>A flying coin's turn: its picture narrows and widens as if it spun.</summary>
public sealed class CoinFlySpin : Component
{
    public RectTransform coin = null!;
    private float _time;

    protected override void Update()
    {
        _time += Scene.Clock.FrameDeltaTime;
        if (coin != null) coin.Transform.LocalScale = new Vector3(0.35f + 0.65f * MathF.Abs(MathF.Cos(_time * 7f)), 1f, 1f);
    }
}
