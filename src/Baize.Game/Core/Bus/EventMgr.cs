namespace Baize.Game.Core;

/// <summary>
/// The game's process-wide, synchronous event bus. Listeners take the event's one untyped argument
/// (its type per event is given on <see cref="GameEvent"/>).
///
/// - Listeners run in the order they were added; adding the same listener twice makes it run twice.
/// - Two listeners are the same listener when they are bound to the same object and the same method
///   (delegate equality), so <c>Remove(e, OnPowerEnd)</c> finds what <c>Add(e, OnPowerEnd)</c> added.
/// - A post calls exactly the listeners registered when it began: adding or removing during a dispatch
///   only changes later posts. Posts from inside a listener are dispatched at once, nested.
/// - A listener's exception stops the dispatch and reaches the poster.
///
/// Main thread only, no locks. Each event's listeners are kept in an array that is replaced, never
/// changed, when a listener is added or removed: a post takes the array it finds as its snapshot and
/// allocates nothing.
/// </summary>
public static class EventMgr
{
    private static readonly Dictionary<GameEvent, Action<object?>[]> Registry = new();

    /// <summary>Appends listener to the event's listeners.</summary>
    public static void Add(GameEvent type, Action<object?> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (Registry.TryGetValue(type, out var current))
        {
            var next = new Action<object?>[current.Length + 1];
            Array.Copy(current, next, current.Length);
            next[^1] = listener;
            Registry[type] = next;
        }
        else
        {
            Registry[type] = [listener];
        }
    }

    /// <summary>Removes the last registration equal to listener; one that is not there changes nothing.</summary>
    public static void Remove(GameEvent type, Action<object?> listener)
    {
        if (listener == null || !Registry.TryGetValue(type, out var current)) return;
        var at = Array.LastIndexOf(current, listener);
        if (at < 0) return;
        var next = new Action<object?>[current.Length - 1];
        Array.Copy(current, 0, next, 0, at);
        Array.Copy(current, at + 1, next, at, current.Length - at - 1);
        Registry[type] = next; // an emptied event keeps its (empty) entry
    }

    /// <summary>Posts the event: every listener registered now is called with argument, in order.</summary>
    public static void Tigger(GameEvent type, object? argument = null)
    {
        if (!Registry.TryGetValue(type, out var snapshot)) return;
        for (var i = 0; i < snapshot.Length; i++) snapshot[i](argument);
    }

    /// <summary>How many registrations the event has (tests and the debug panel).</summary>
    public static int ListenerCount(GameEvent type) =>
        Registry.TryGetValue(type, out var current) ? current.Length : 0;

    /// <summary>Whether the event has an entry at all, even an emptied one.</summary>
    public static bool HasEntry(GameEvent type) => Registry.ContainsKey(type);

    /// <summary>Forgets every registration.</summary>
    public static void Clear() => Registry.Clear();
}
