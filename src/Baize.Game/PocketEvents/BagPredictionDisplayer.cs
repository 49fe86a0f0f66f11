using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Engine.Tweening;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Scenes.Content;

namespace Baize.Game.PocketEvents;

/// <summary>On every prediction card: when the card goes, its flight goes with it.</summary>
public sealed class PredictionObject : Component
{
    protected override void OnDestroy()
    {
        var tweens = this.Tweens();
        tweens.Kill(BagPredictionDisplayer.MoveTweenId);
        tweens.Kill(BagPredictionDisplayer.ScaleTweenId);
    }
}

/// <summary>
/// Shows the next shot's pocket event while the player plays this one: a card in the corner of the
/// screen with the event's picture and the pocket's corner picture, and a line that runs from the card
/// to that pocket and goes. When the next shot begins the card flies to the middle of the screen,
/// grows, flies onto its pocket and turns into the real event there.
/// </summary>
public sealed class BagPredictionDisplayer : Component, IPredictionDisplayer
{
    public const string MoveTweenId = "BagPredictionDisplayer", ScaleTweenId = "BagPredictionDisplayer0";
    /// <summary>Seconds: to the middle, the wait there, onto the pocket.</summary>
    public const float ToCentreTime = 0.5f, CentreWait = 0.3f, ToPocketTime = 0.5f;
    public const float CentreScale = 3f;
    /// <summary>Seconds: the line's run to its pocket, its stay, and its delay on the stage's first shot.</summary>
    public const float LineRunTime = 1f, LineStayTime = 0.5f, FirstLineDelay = 3f;

    /// <summary>The interface anchor under which cards and lines are built.</summary>
    public RectTransform? prodictionRoot;
    public IPredictionMessageListener? listener { get; set; }
    public int _curBagSite = -1, _curEventID = -1;
    public Transform? showedPredictionTrans;
    public int _preSite = -1, _preEventID = -1;
    public Transform? prePredictionTrans;
    public int tempSite;
    public bool IsFirstStart;
    /// <summary>When set, the next flight starts a second late.</summary>
    public bool delayShow;

    private readonly Action _createLine, _moveToCentre;

    public BagPredictionDisplayer()
    {
        _createLine = CreateLine;
        _moveToCentre = MoveToCentre;
    }

    protected override void Awake()
    {
        this.ListenWhileAlive(GameEvent.Start, OnStart);
    }

    protected override void OnDestroy() => ClearPrediction();

    /// <summary>The anchor, made under this object when the scene gave none (a table without an interface).</summary>
    public RectTransform Root
    {
        get
        {
            if (prodictionRoot is { IsAlive: true }) return prodictionRoot;
            var go = Scene.CreateObject("prodictionRoot", Transform);
            go.Layer = GameLayers.UI;
            prodictionRoot = go.AddComponent<RectTransform>();
            prodictionRoot.SizeDelta = Vector2.Zero;
            return prodictionRoot;
        }
    }

    /// <summary>Whether a card is flying to its pocket.</summary>
    public bool IsFlying => prePredictionTrans is { GameObject.IsDestroyed: false };

    public void OnStart(bool first)
    {
        IsFirstStart = first;
        if (showedPredictionTrans == null || showedPredictionTrans.GameObject.IsDestroyed)
        {
            showedPredictionTrans = null;
            return;
        }
        Log.Info("存在预告");
        prePredictionTrans = showedPredictionTrans;
        _preSite = _curBagSite;
        _preEventID = _curEventID;
        showedPredictionTrans = null;
        _curBagSite = _curEventID = -1;
        CancelInvoke(_moveToCentre);
        if (delayShow) Invoke(_moveToCentre, 1f);
        else MoveToCentre();
    }

    private void MoveToCentre()
    {
        var card = FlyingCard;
        if (card == null) return;
        var tweens = this.Tweens();
        var canvas = card.Canvas;
        var centre = canvas != null ? canvas.Size * 0.5f : Vector2.Zero;
        tweens.To(card, () => card.CanvasPosition, v => card.CanvasPosition = v, centre, ToCentreTime).SetId(MoveTweenId)
            .OnComplete(MoveToPocket);
        card.Transform.DOScale(CentreScale, ToCentreTime).SetId(ScaleTweenId);
        card.GameObject.GetComponent<IAnimationPlayer>()?.SetTrigger(PredictionCardAnimator.FlyTrigger);
    }

    private void MoveToPocket()
    {
        var card = FlyingCard;
        if (card == null) return;
        var to = PocketPoint(_preSite) ?? card.CanvasPosition;
        this.Tweens().To(card, () => card.CanvasPosition, v => card.CanvasPosition = v, to, ToPocketTime).SetDelay(CentreWait)
            .SetId(MoveTweenId).OnComplete(OnMoveComplete);
        card.Transform.DOScale(1f, ToPocketTime).SetDelay(CentreWait).SetId(ScaleTweenId);
    }

    private void OnMoveComplete()
    {
        if (!IsFlying) return;
        int id = _preEventID, site = _preSite;
        DestroyFlying();
        listener?.CreateBagEvent(id, site, true);
    }

    private RectTransform? FlyingCard =>
        IsFlying ? prePredictionTrans!.GameObject.GetComponent<RectTransform>() : null;

    /// <summary>
    /// The interface point over a pocket's drop point as the table is seen (the top view's main camera,
    /// or the 3D view's camera while that view is on), or none without a table, a camera or a canvas.
    /// </summary>
    public Vector2? PocketPoint(int site)
    {
        var table = GameCtl.Instance?.TableCtl;
        if (table == null || site < 0 || site > 5) return null;
        var bag = table.GetBag((BagType)site);
        var canvas = prodictionRoot is { IsAlive: true } root ? root.Canvas : null;
        var res = ResMgr.Instance;
        var camera = res?.Camera3D is { IsAlive: true } c3 && c3.GameObject.ActiveInHierarchy ? c3 : res?.MainCamera;
        if (bag == null || canvas == null || camera == null) return null;
        var p = Tools.WorldToScreenPoint((bag.intoPos ?? bag.Transform).Position, camera, canvas);
        return new Vector2(p.X, p.Y);
    }

    public void ShowPrediction(int eventID, int site)
    {
        Log.Info("ShowPrediction");
        CreateNewPrediction(eventID, site);
    }

    private void CreateNewPrediction(int eventID, int bagSite)
    {
        tempSite = _curBagSite = bagSite;
        _curEventID = eventID;
        // One card on show at a time: a card still showing gives way to the new one.
        if (showedPredictionTrans is { GameObject.IsDestroyed: false } old) GameObject.Destroy(old.GameObject);
        var root = Root;
        var card = BagEventFactory.CreatePrediction2DComponent(Scene, eventID, bagSite, root.Transform);
        showedPredictionTrans = card.Transform;
        card.Transform.LocalPosition = Vector3.Zero;
        if (card.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = Vector2.Zero;
        card.Transform.LocalScale = Vector3.One;
        CancelInvoke(_createLine);
        if (IsFirstStart) Invoke(_createLine, FirstLineDelay);
        else CreateLine();
    }

    /// <summary>The line from the card's corner to the pocket of the last card built; it runs there, stays a moment and goes.</summary>
    public void CreateLine()
    {
        var root = Root;
        var go = Scene.Templates.Contains(PocketEventUi.LinePath) ? Scene.Instantiate(PocketEventUi.LinePath, root.Transform) : null;
        if (go == null)
        {
            PocketEventArt.For(Scene).WarnOnce(PocketEventUi.LinePath);
            return;
        }
        // Under the card, so the line leaves from behind it.
        go.Transform.SetAsFirstSibling();
        var line = go.GetComponent<UILine>();
        var start = line?.startPos;
        var end = line?.endPos;
        if (line == null || start == null || end == null) return;
        var from = root.CanvasPosition;
        start.CanvasPosition = from;
        end.CanvasPosition = from;
        line.Layout();
        var to = PocketPoint(tempSite) ?? from;
        var tweens = this.Tweens();
        var group = go.GetComponent<CanvasGroup>();
        tweens.To(end, () => end.CanvasPosition, v => end.CanvasPosition = v, to, LineRunTime).OnComplete(() =>
        {
            if (group == null) { GameObject.Destroy(go); return; }
            group.DOFade(1f, LineStayTime).OnComplete(() => GameObject.Destroy(go));
        });
    }

    public void ReturnToPreTurn(int eventID, int bagSite)
    {
        ClearPrediction();
        if (eventID != -1) CreateNewPrediction(eventID, bagSite);
        DestroyFlying();
    }

    public void ClearPrediction()
    {
        CancelInvoke(_createLine);
        CancelInvoke(_moveToCentre);
        if (prodictionRoot is { IsAlive: true })
            foreach (var c in prodictionRoot.Transform.Children.ToArray()) GameObject.Destroy(c.GameObject);
        DestroyFlying();
        if (showedPredictionTrans is { GameObject.IsDestroyed: false } shown) GameObject.Destroy(shown.GameObject);
        showedPredictionTrans = null;
        _curBagSite = _curEventID = _preSite = _preEventID = -1;
    }

    private void DestroyFlying()
    {
        if (IsFlying) GameObject.Destroy(prePredictionTrans!.GameObject);
        prePredictionTrans = null;
        _preSite = _preEventID = -1;
    }
}
