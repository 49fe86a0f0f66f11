using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;
using Baize.Game.Data;
using Baize.Game.Player;

namespace Baize.Game.Tutorial;

/// <summary>A hand that slides from <see cref="starPos"/> to <see cref="endPos"/> (anchored positions) in <see cref="moveSpeed"/> seconds, over and over, while it shows.</summary>
public sealed class GuideHandMove : Component
{
    public Vector2 starPos, endPos;
    public float moveSpeed = 1.5f;
    private Tween? _tw;

    protected override void OnEnable()
    {
        var rt = GameObject.GetComponent<RectTransform>()!;
        rt.AnchoredPosition = starPos;
        _tw = rt.DOAnchorPos(endPos, moveSpeed).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    protected override void OnDisable()
    {
        _tw?.Kill();
        _tw = null;
    }
}

/// <summary>
/// A hand that starts over a scene object (<see cref="target"/>, as the main camera shows it) and moves
/// to <see cref="endWorld"/> in 2 s, then starts again (<see cref="Play"/>); stopped when hidden.
/// </summary>
public sealed class GuideHandFollowMove : Component
{
    public const float MoveTime = 2f;
    public RectTransform rect = null!;
    public Transform? target;
    public Vector3 endWorld;
    private Tween? _tw;

    public void Play()
    {
        _tw?.Kill();
        if (target == null || target.GameObject.IsDestroyed) return;
        if (!GameObject.ActiveInHierarchy) return;
        var from = Tools.WorldToScreenPoint(Scene, target.Position);
        var to = Tools.WorldToScreenPoint(Scene, endWorld);
        if (from is not { } a || to is not { } b) return;
        var start = new Vector2(a.X, a.Y);
        var end = new Vector2(b.X, b.Y);
        rect.CanvasPosition = start;
        _tw = this.Tweens().Value(this, 0f, 1f, MoveTime, t => rect.CanvasPosition = Vector2.Lerp(start, end, t))
            .SetEase(Ease.InOutSine).OnComplete(Play);
    }

    protected override void OnDisable()
    {
        _tw?.Kill();
        _tw = null;
    }
}

/// <summary>The tapping hand: a pulse and a pointer that press twice and go after 2.1 s.</summary>
public static class GuideTapHand
{
    public const string TemplatePath = "Prefabs/UIeffect/Click_C";
    public const float Life = 2.1f, Scale = 4f;

    /// <summary>Registers the hand's template once.</summary>
    public static void Register(TemplateRegistry templates)
    {
        if (!templates.Contains(TemplatePath)) templates.Register(TemplatePath, Build);
    }

    private static GameObject Build(SceneGraph s)
    {
        var go = s.CreateObject("Click_C");
        go.Layer = GameLayers.UI;
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(24, 24);
        var ring = Ui.Image(rt.Transform, "ring", ProceduralSprites.Circle(64, 3, Color.White), new Color(1f, 1f, 1f, 0f));
        ring.RectTransform.SizeDelta = new Vector2(16, 16);
        ring.RaycastTarget = false;
        var finger = Ui.Image(rt.Transform, "finger", ProceduralSprites.Icon(IconKind.ArrowUp, 64), new Color(1f, 0.9f, 0.45f));
        finger.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(12, 12), new Vector2(5, -9));
        finger.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 5f);
        finger.RaycastTarget = false;
        ring.DOFade(0.45f, 0.35f).SetLoops(6, LoopType.Yoyo);
        ring.Transform.DOScale(1.3f, 0.35f).SetLoops(6, LoopType.Yoyo);
        finger.RectTransform.DOAnchorPos(new Vector2(2, -5), 0.35f).SetLoops(6, LoopType.Yoyo);
        return go;
    }

    /// <summary>A tapping hand as a child of parent, scaled up and moved down-right of it; it removes itself after 2.1 s.</summary>
    public static GameObject? Create(Transform parent)
    {
        var go = parent.GameObject.Scene.Instantiate(TemplatePath);
        if (go == null) return null;
        go.Transform.SetParent(parent, false);
        go.Transform.LocalScale = new Vector3(Scale, Scale, 1f);
        var rt = go.GetComponent<RectTransform>()!;
        rt.AnchoredPosition += new Vector2(50f, -50f);
        GameObject.Destroy(go, Life);
        return go;
    }
}

/// <summary>When shown, a tapping hand while the player is within the first three stages.</summary>
public sealed class GuideHandTipController : Component
{
    protected override void OnEnable()
    {
        if (UserDataMgr.IsLoaded && UserDataMgr.PlayerData.NormalStageProgress + 1 <= 3) GuideTapHand.Create(Transform);
    }
}

/// <summary>When shown, a tapping hand while the player has opened at most two cities; taken away when hidden.</summary>
public sealed class GuideHandStartTip : Component
{
    private GameObject? _hand;

    protected override void OnEnable()
    {
        if (UserDataMgr.IsLoaded && UserDataMgr.PlayerData.CityUnLockIDSet.Count <= 2) _hand = GuideTapHand.Create(Transform);
    }

    protected override void OnDisable()
    {
        if (_hand != null && !_hand.IsDestroyed) GameObject.Destroy(_hand);
        _hand = null;
    }
}
