namespace Baize.Game.Core;

/// <summary>
/// The game's synchronous event bus, the current game's <see cref="EventBus"/> behind the names the
/// rest of the game calls. See <see cref="EventBus"/> for the rules of dispatch.
/// </summary>
public static class EventMgr
{
    private static EventBus Bus => GameContext.Current.Bus;

    /// <summary>Appends listener to the event's listeners.</summary>
    public static void Add<T>(GameEvent<T> type, Action<T> listener) => Bus.Add(type, listener);

    /// <summary>Appends a listener that ignores the event's argument (any event, signals included).</summary>
    public static void Add(GameEventKey type, Action listener) => Bus.Add(type, listener);

    /// <summary>Removes the last registration equal to listener; one that is not there changes nothing.</summary>
    public static void Remove<T>(GameEvent<T> type, Action<T> listener) => Bus.Remove(type, listener);

    public static void Remove(GameEventKey type, Action listener) => Bus.Remove(type, listener);

    /// <summary>Posts the event with its argument: every listener registered now is called, in order.</summary>
    public static void Tigger<T>(GameEvent<T> type, T argument) => Bus.Tigger(type, argument);

    /// <summary>Posts a signal: every listener registered now is called, in order.</summary>
    public static void Tigger(GameSignal type) => Bus.Tigger(type);

    /// <summary>Adds the listener now and removes it when the returned subscription is disposed.</summary>
    public static IDisposable Listen<T>(GameEvent<T> type, Action<T> listener) => Bus.Listen(type, listener);

    public static IDisposable Listen(GameEventKey type, Action listener) => Bus.Listen(type, listener);

    /// <summary>Hears an event chosen at run time with its argument boxed (see <see cref="GameEventKey.ListenBoxed"/>).</summary>
    public static IDisposable ListenBoxed(GameEventKey type, Action<object?> listener) => type.ListenBoxed(Bus, listener);

    /// <summary>How many registrations the event has (tests and the debug panel).</summary>
    public static int ListenerCount(GameEventKey type) => Bus.ListenerCount(type);

    /// <summary>Whether the event has an entry at all, even an emptied one.</summary>
    public static bool HasEntry(GameEventKey type) => Bus.HasEntry(type);

    /// <summary>Forgets every registration of the current game.</summary>
    public static void Clear() => Bus.Clear();
}

/// <summary>
/// One game's bus. Listeners run synchronously, in the order they were added.
///
/// - Adding the same listener twice makes it run twice.
/// - Two listeners are the same listener when they are bound to the same object and the same method
///   (delegate equality), so <c>Remove(e, OnPowerEnd)</c> finds what <c>Add(e, OnPowerEnd)</c> added.
/// - A post calls exactly the listeners registered when it began: adding or removing during a dispatch
///   only changes later posts. Posts from inside a listener are dispatched at once, nested.
/// - A listener's exception stops the dispatch and reaches the poster.
///
/// One thread, no locks. Each event's listeners are kept in an array that is replaced, never changed,
/// when a listener is added or removed: a post takes the array it finds as its snapshot and allocates
/// nothing.
/// </summary>
public sealed class EventBus
{
    // By event number; null: no entry yet. An emptied event keeps its (empty) entry.
    private Delegate[]?[] _listeners = new Delegate[]?[GameEvent.MaxId + 1];

    public void Add<T>(GameEvent<T> type, Action<T> listener) => AddDelegate(type, listener);

    public void Add(GameEventKey type, Action listener) => AddDelegate(type, listener);

    public void Remove<T>(GameEvent<T> type, Action<T> listener) => RemoveDelegate(type, listener);

    public void Remove(GameEventKey type, Action listener) => RemoveDelegate(type, listener);

    public void Tigger<T>(GameEvent<T> type, T argument)
    {
        var snapshot = Entry(type.Id);
        if (snapshot == null) return;
        for (var i = 0; i < snapshot.Length; i++)
        {
            if (snapshot[i] is Action<T> typed) typed(argument);
            else ((Action)snapshot[i])();
        }
    }

    public void Tigger(GameSignal type)
    {
        var snapshot = Entry(type.Id);
        if (snapshot == null) return;
        for (var i = 0; i < snapshot.Length; i++) ((Action)snapshot[i])();
    }

    public IDisposable Listen<T>(GameEvent<T> type, Action<T> listener)
    {
        Add(type, listener);
        return new Subscription(this, type, listener);
    }

    public IDisposable Listen(GameEventKey type, Action listener)
    {
        Add(type, listener);
        return new Subscription(this, type, listener);
    }

    public int ListenerCount(GameEventKey type) => Entry(type.Id)?.Length ?? 0;

    public bool HasEntry(GameEventKey type) => Entry(type.Id) != null;

    public void Clear() => Array.Clear(_listeners);

    private Delegate[]? Entry(int id) => id < _listeners.Length ? _listeners[id] : null;

    private void AddDelegate(GameEventKey type, Delegate listener)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(listener);
        if (type.Id >= _listeners.Length) Array.Resize(ref _listeners, type.Id + 1);
        var current = _listeners[type.Id];
        if (current == null)
        {
            _listeners[type.Id] = [listener];
            return;
        }
        var next = new Delegate[current.Length + 1];
        Array.Copy(current, next, current.Length);
        next[^1] = listener;
        _listeners[type.Id] = next;
    }

    private void RemoveDelegate(GameEventKey type, Delegate listener)
    {
        if (type == null || listener == null) return;
        var current = Entry(type.Id);
        if (current == null) return;
        var at = Array.LastIndexOf(current, listener);
        if (at < 0) return;
        var next = new Delegate[current.Length - 1];
        Array.Copy(current, 0, next, 0, at);
        Array.Copy(current, at + 1, next, at, current.Length - at - 1);
        _listeners[type.Id] = next;
    }

    private sealed class Subscription(EventBus bus, GameEventKey type, Delegate listener) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            bus.RemoveDelegate(type, listener);
        }
    }
}
