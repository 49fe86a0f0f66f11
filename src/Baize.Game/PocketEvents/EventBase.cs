using System.Numerics;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Flow;

namespace Baize.Game.PocketEvents;

/// <summary>
/// The artwork's controller on an event object: its animation player (any component of the object or
/// its children that implements <see cref="IAnimationPlayer"/>; none on an empty object) and its
/// reflection anchor.
/// </summary>
public sealed class EventObject3D : Component
{
    public IAnimationPlayer? anim;
    public Transform? probeAnchor;

    protected override void Awake()
    {
        anim ??= GetComponent<IAnimationPlayer>() ?? GetComponentInChildren<IAnimationPlayer>(true);
        probeAnchor = ResMgr.Instance?.reflectionCue;
    }

    public void Set3DMode() => anim?.SetBool("3D", true);

    public void SetProbeAnchor(Transform? anchor) => probeAnchor = anchor;
}

/// <summary>
/// A pocket event's object at its pocket: it hears the shot's phases, marks itself ready when its event
/// fires, and when the balls stop after a clean shot plays its effect; otherwise it ages its record and
/// goes when the record runs out. The base grants nothing.
/// </summary>
public class EventBase : Component, IBagEventObjectListener
{
    public BagEvent? Model;
    public bool readyToExcuted;
    public bool hitError;

    /// <summary>True from the start of the effect until its object is gone.</summary>
    public bool Executing { get; protected set; }

    private readonly List<IDisposable> _messages = new();
    private bool _gone;

    protected GameCtl? Game => GameCtl.Instance;
    protected GameEventManager? Manager => GameEventManager.Current;
    protected BagEventCtl? Ctl => Manager?.bagEventCtl;
    protected IAnimationPlayer? Anim => GetComponent<EventObject3D>()?.anim;
    protected TweenSystem TweenSys => this.Tweens();
    protected string TweenId => GetType().Name;

    public void InitGameMessage()
    {
        RemoveGameMessage();
        _messages.Add(EventMgr.Listen(GameEvent.AllBallStop, OnAllBallStoped));
        _messages.Add(EventMgr.Listen(GameEvent.HitBallAnError, OnHitError));
        _messages.Add(EventMgr.Listen(GameEvent.RegretBall, OnRegretBall));
        _messages.Add(EventMgr.Listen(GameEvent.PowerEnd, OnPowerEnd));
        _messages.Add(EventMgr.Listen(GameEvent.Start, OnPowerStart));
        _messages.Add(EventMgr.Listen(GameEvent.ClearStage, OnStageClear));
        _messages.Add(EventMgr.Listen(GameEvent.Power, OnPower));
    }

    public void RemoveGameMessage()
    {
        foreach (var m in _messages) m.Dispose();
        _messages.Clear();
    }

    /// <summary>Called when the object has been put at its pocket.</summary>
    public virtual void OnPlaced() { }

    public virtual void Expired(string uniqueID)
    {
        Note("expired");
        DestroySelf();
    }

    public virtual void TriggerEnter(string uniqueID, object? argument)
    {
        readyToExcuted = true;
        Note("fired");
        PlayTriggerEnter();
    }

    protected void PlayTriggerEnter()
    {
        Anim?.SetTrigger("get");
        Transform.DOBlendableMoveBy(new Vector3(0, 1, 0), 1f).SetId("playTrigger1")
            .OnComplete(() => { if (IsAlive) Transform.DOBlendableMoveBy(new Vector3(-2, 0, 0), 0.5f).SetId("playTrigger2"); });
    }

    public virtual void OnPowerStart(bool first) { }

    public virtual void OnPower()
    {
        Anim?.SetBool("3D", true);
    }

    public virtual void OnAllBallStoped()
    {
        var anim = Anim;
        if (anim != null)
        {
            anim.SetBool("3D", false);
            anim.SetTrigger("once");
            anim.SetInteger("effect", 1);
        }
        DelayTrigger();
    }

    private void DelayTrigger()
    {
        if (readyToExcuted && !hitError)
        {
            EventMgr.Tigger(GameEvent.GetBagReward, Model?.ID ?? -1);
            Note("runs");
            Executing = true;
            PlayPreExecute();
        }
        else
        {
            Model?.UpdateDeadLine();
        }
    }

    public virtual void OnHitError() => hitError = true;

    public virtual void OnRegretBall(RegretBallParameter argument) => hitError = true;

    public virtual void OnPowerEnd() { }

    private void OnStageClear() => DestroySelf();

    public virtual void PlayPreExecute()
    {
        Transform.DOMove(Vector3.Zero, 0.5f).SetId("playTrigger3").OnComplete(() => { if (IsAlive) PlayExcute(); });
        Transform.DOScale(3f, 0.5f).SetId("playTrigger4");
    }

    public virtual void PlayExcute()
    {
        Executing = true;
        Transform.DOScale(0.3f, 0.5f).SetId("playTrigger5");
    }

    /// <summary>Stops this object's tweens, leaves the bus and goes (at once for the bus; the object at the frame's end).</summary>
    public virtual void DestroySelf()
    {
        if (_gone) return;
        _gone = true;
        Executing = false;
        KillTweens();
        RemoveGameMessage();
        Model?.UnregisterTriggers();
        RemoveFromCtl();
        GameObject.Destroy(GameObject);
    }

    public virtual void KillTweens()
    {
        Transform.DOKill();
        TweenSys.KillTarget(this);
    }

    public virtual void RemoveFromCtl() { }

    protected override void OnDestroy()
    {
        if (_gone) return;
        _gone = true;
        KillTweens();
        RemoveGameMessage();
        Model?.UnregisterTriggers();
        RemoveFromCtl();
    }

    /// <summary>Whether the object is still there (not destroyed nor going).</summary>
    protected bool Live => IsAlive && !_gone;

    protected void Note(string what, string detail = "")
    {
        if (Model != null) Manager?.Note(Game?.Round ?? 0, Model.ID, (int)Model.BagType, what, detail);
    }

    /// <summary>A delayed call that does nothing once the object is gone.</summary>
    protected void After(float seconds, Action action) => Invoke(() => { if (Live) action(); }, seconds);

    /// <summary>A delayed call that runs even after the object is gone (a removal that is never undone).</summary>
    protected void AfterAlways(float seconds, Action action) =>
        (Manager as Component ?? this).Invoke(action, seconds);
}
