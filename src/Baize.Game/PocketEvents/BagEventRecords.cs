using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Table;

namespace Baize.Game.PocketEvents;

/// <summary>When an event's effect is meant to run: at once, or when the balls have stopped (recorded only).</summary>
public enum ExecuteType
{
    INSTANT = 0,
    BALLSTOP = 1,
}

/// <summary>What makes an event fire: a bus event, heard from the moment the trigger is made.</summary>
public class BaseEventTrigger
{
    public GameEventKey MessageName;
    public bool Enable = true;
    /// <summary>Raised with (trigger, argument) when the bus event is heard and accepted.</summary>
    public event Action<BaseEventTrigger, object?>? onTriggerEnter;

    private IDisposable? _listening;

    protected BaseEventTrigger(GameEventKey messageName, bool register)
    {
        MessageName = messageName;
        if (register) Register();
    }

    public BaseEventTrigger(GameEventKey messageName) : this(messageName, true) { }

    public bool IsRegistered => _listening != null;

    public void Register()
    {
        if (_listening != null) return;
        _listening = EventMgr.ListenBoxed(MessageName, OnMessage);
    }

    public void Unregister()
    {
        _listening?.Dispose();
        _listening = null;
    }

    private void OnMessage(object? argument)
    {
        if (!Enable || !IsTriggerEnter(argument)) return;
        onTriggerEnter?.Invoke(this, argument);
    }

    public virtual bool IsTriggerEnter(object? argument) => true;

    public virtual BaseEventTrigger? Clone() => null;
}

/// <summary>Fires when an object ball drops into one pocket.</summary>
public sealed class BagEventTrigger : BaseEventTrigger
{
    public BagType BagType;

    public BagEventTrigger(GameEventKey messageName, BagType bagType) : this(messageName, bagType, true) { }

    private BagEventTrigger(GameEventKey messageName, BagType bagType, bool register) : base(messageName, register)
    {
        BagType = bagType;
    }

    public override bool IsTriggerEnter(object? argument) =>
        argument is BallIntoBagParameter { bagCtl: BagCtl bag } && bag.bagType == BagType;

    /// <summary>A copy that is not yet registered on the bus.</summary>
    public override BaseEventTrigger Clone() => new BagEventTrigger(MessageName, BagType, false) { Enable = Enable };
}

/// <summary>An event's scene object, told when its record fires or runs out.</summary>
public interface IBagEventObjectListener
{
    void Expired(string uniqueID);
    void TriggerEnter(string uniqueID, object? argument);
}

/// <summary>An event: what it is, whether it may still fire, and how long it lives.</summary>
public class BaseEvent
{
    public string UniqueID = "";
    public string EventName = "";
    public string ScriptName = "";
    public object? ScriptParams;
    public int count;
    public int currentCount;
    public int deadline;
    public int currentLine;
    public List<BaseEventTrigger> triggers = new();
    public event Action<string, object?>? onEventTriggerEnter;
    public event Action<string>? onEventExpired;
    public IBagEventObjectListener? listener;

    public virtual void ExecuteOnDestory() { }

    public virtual BaseEvent? Clone() => null;

    protected void AddTrigger(BaseEventTrigger trigger)
    {
        trigger.onTriggerEnter += Trigger_onTriggerEnter;
        triggers.Add(trigger);
    }

    private void Trigger_onTriggerEnter(BaseEventTrigger trigger, object? argument)
    {
        currentCount += 1;
        onEventTriggerEnter?.Invoke(UniqueID, argument);
        listener?.TriggerEnter(UniqueID, argument);
    }

    /// <summary>Stops every trigger from firing (they stay registered).</summary>
    public void PauseTriggers()
    {
        foreach (var t in triggers) t.Enable = false;
    }

    /// <summary>Removes every trigger's bus registration.</summary>
    public void UnregisterTriggers()
    {
        foreach (var t in triggers) t.Unregister();
    }

    /// <summary>One shot ending lived through; used up or out of time raises the expiry.</summary>
    public void UpdateDeadLine()
    {
        currentLine += 1;
        if (currentCount >= count || currentLine >= deadline)
        {
            onEventExpired?.Invoke(UniqueID);
            listener?.Expired(UniqueID);
        }
    }
}

/// <summary>A pocket event: a kind of the table of kinds standing at one pocket.</summary>
public sealed class BagEvent : BaseEvent
{
    public int ID;
    public BagType BagType;
    public string SpriteName = "";
    public ExecuteType ExeType;

    public BagEvent(string eventName, string uniqueID, GameEventKey? messageName, BagType bagType, string scriptName,
        object? scriptParams, string spriteName, int count, int deadline, ExecuteType executeType)
    {
        EventName = eventName;
        UniqueID = uniqueID;
        BagType = bagType;
        ScriptName = scriptName;
        ScriptParams = scriptParams;
        SpriteName = spriteName;
        this.count = count;
        this.deadline = deadline;
        ExeType = executeType;
        if (messageName != null) AddTrigger(new BagEventTrigger(messageName, bagType));
    }

    private BagEvent() { }

    /// <summary>A copy of every field with a fresh id and unregistered copies of the triggers.</summary>
    public override BaseEvent Clone()
    {
        var copy = new BagEvent
        {
            UniqueID = Guid.NewGuid().ToString(),
            EventName = EventName, ScriptName = ScriptName, ScriptParams = ScriptParams,
            count = count, currentCount = currentCount, deadline = deadline, currentLine = currentLine,
            ID = ID, BagType = BagType, SpriteName = SpriteName, ExeType = ExeType,
        };
        foreach (var t in triggers)
            if (t.Clone() is { } c) copy.AddTrigger(c);
        return copy;
    }
}

/// <summary>One placed event: its id, its pocket and the shot index at placing time.</summary>
public readonly record struct EventData(int id, int site, int turn)
{
    public static readonly EventData None = new(-1, -1, -1);
}

/// <summary>A list of events aged by shot endings (the pocket events are aged by their scene objects instead).</summary>
public class BaseEventCtl
{
    public readonly List<BaseEvent> eventsList = new();
    public event Action<BaseEvent>? onEventAdded, onEventTriggerEnter, onEventRemoved;

    public virtual void BaseEvent_onEventTriggerEnter(string uniqueID, object? argument)
    {
        var e = eventsList.Find(x => x.UniqueID == uniqueID);
        if (e != null) onEventTriggerEnter?.Invoke(e);
    }

    public virtual void BaseEvent_onEventExpired(string uniqueID)
    {
        var e = eventsList.Find(x => x.UniqueID == uniqueID);
        if (e != null) RemoveEvent(e);
    }

    public void AddEvent(BaseEvent e)
    {
        eventsList.Add(e);
        e.onEventTriggerEnter += BaseEvent_onEventTriggerEnter;
        e.onEventExpired += BaseEvent_onEventExpired;
        onEventAdded?.Invoke(e);
    }

    public void RemoveEvent(BaseEvent e)
    {
        e.UnregisterTriggers();
        e.onEventTriggerEnter -= BaseEvent_onEventTriggerEnter;
        e.onEventExpired -= BaseEvent_onEventExpired;
        if (eventsList.Remove(e)) onEventRemoved?.Invoke(e);
    }

    public void UpdateDeadline()
    {
        foreach (var e in eventsList.ToArray()) e.UpdateDeadLine();
    }

    protected void ClearEventList()
    {
        foreach (var e in eventsList.ToArray()) RemoveEvent(e);
    }
}

/// <summary>Builds the scene objects of events (the displayer).</summary>
public interface IBagEventListener
{
    void CreateBagEventComponent(BagEvent data);
    EventBase? ExcuteAnEvent(BagEvent data, System.Numerics.Vector3 position);
    void ClearEvents();
}

/// <summary>Shows the announcement of the next shot's event.</summary>
public interface IPredictionListener
{
    void ShowPrediction(int eventID, int site);
    void ReturnToPreTurn(int eventID, int bagSite);
    void ClearPrediction();
}

/// <summary>Places an announced event when its announcement arrives at its pocket.</summary>
public interface IPredictionMessageListener
{
    void CreateBagEvent(int eventID, int bagSite, bool isTrigger);
}
