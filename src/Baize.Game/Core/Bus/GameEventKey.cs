namespace Baize.Game.Core;

/// <summary>A bus event: its number and name. <see cref="GameEvent{T}"/> and <see cref="GameSignal"/> are the two kinds.</summary>
public abstract class GameEventKey
{
    /// <summary>The event's number (the id pocket-event files use).</summary>
    public int Id { get; }

    public string Name { get; }

    /// <summary>The type of the argument it carries, or null for none.</summary>
    public abstract Type? PayloadType { get; }

    private protected GameEventKey(int id, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(id);
        Id = id;
        Name = name;
    }

    /// <summary>
    /// Hears this event with its argument boxed (null for a signal): for code that picks an event by its
    /// number at run time (pocket-event files, the debug console). Disposing the result stops it.
    /// </summary>
    public abstract IDisposable ListenBoxed(EventBus bus, Action<object?> listener);

    public override string ToString() => Name;
}

/// <summary>An event that carries a T: posted with <c>EventMgr.Tigger(key, value)</c>, heard by an <c>Action&lt;T&gt;</c>.</summary>
public sealed class GameEvent<T> : GameEventKey
{
    public GameEvent(int id, string name) : base(id, name) { }

    public override Type PayloadType => typeof(T);

    public override IDisposable ListenBoxed(EventBus bus, Action<object?> listener) => bus.Listen(this, (T value) => listener(value));
}

/// <summary>An event that carries nothing: posted with <c>EventMgr.Tigger(key)</c>, heard by an <c>Action</c>.</summary>
public sealed class GameSignal : GameEventKey
{
    public GameSignal(int id, string name) : base(id, name) { }

    public override Type? PayloadType => null;

    public override IDisposable ListenBoxed(EventBus bus, Action<object?> listener) => bus.Listen(this, () => listener(null));
}
