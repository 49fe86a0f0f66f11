using Baize.Engine.Interface;
using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Baize.Engine.Storage;

namespace Baize.Engine;

/// <summary>
/// Everything one running game holds, owned by whoever runs it: the window or headless host of the
/// executable, a test, a tool, a solver worker. Nothing a game changes lives in a process-wide static;
/// the static fronts (<see cref="Log"/>, <see cref="DataDirectory"/>, <see cref="TextResources"/>,
/// <see cref="TemplateRegistry.Shared"/>, <see cref="PhysicsLayers.Default"/>, <see cref="FontLibrary"/>)
/// read the context that is current where they are called.
///
/// - <see cref="Enter"/> makes a context current for the calling thread and the work it starts (tasks
///   and threads inherit it) until the returned scope is disposed. Two threads with two contexts never
///   see each other's state.
/// - The engine's own per-game state has named members here. Higher layers keep theirs in one object
///   per type through <see cref="State{T}"/>, so a layer below never has to know the types above it.
/// - A context is used by one thread at a time, like the game loop it serves; it has no locks.
/// </summary>
public class EngineContext
{
    // The current context flows with the code that runs (threads and tasks started under it inherit it).
    // Reads come from a per-thread copy that the flow keeps up to date whenever the current context
    // changes on a thread (entered, left, or another flow picked up), as the culture is kept.
    private static readonly AsyncLocal<EngineContext?> CurrentSlot = new(static change => t_current = change.CurrentValue);

    [ThreadStatic] private static EngineContext? t_current;

    private object?[] _states = new object?[16];

    /// <summary>The context entered on this thread (or inherited from the code that started it), or null.</summary>
    public static EngineContext? CurrentOrNull => t_current;

    /// <summary>The context entered on this thread; throws when none is.</summary>
    public static EngineContext Current => t_current ?? throw NoContext();

    /// <summary>A name for logs and debugging ("game", "solver worker 3", a test's name).</summary>
    public string Name { get; }

    public EngineContext(string name = "game") => Name = name;

    /// <summary>The log's sinks and recent lines.</summary>
    public LogBook Log { get; } = new();

    /// <summary>The player's data directory, or null for the default one (see <see cref="DataDirectory"/>).</summary>
    public string? DataDirectoryPath { get; internal set; }

    /// <summary>The folder of shipped text resources, or null for content/ beside the executable.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>The templates scenes of this game build from by default.</summary>
    public TemplateRegistry Templates { get; } = new();

    /// <summary>The collision layers physics worlds of this game use by default.</summary>
    public PhysicsLayers Layers { get; } = new();

    /// <summary>The interface fonts (loaded on first use; their glyph atlases grow as texts need).</summary>
    public FontSet Fonts { get; } = new();

    /// <summary>Makes this context current until the scope is disposed, which restores the one before.</summary>
    public Scope Enter()
    {
        var previous = CurrentSlot.Value;
        CurrentSlot.Value = this;
        return new Scope(this, previous);
    }

    /// <summary>This context's one object of type T, made on first use.</summary>
    public T State<T>() where T : class, new()
    {
        int i = StateSlot<T>.Index;
        var states = _states;
        if (i < states.Length && states[i] is T found) return found;
        var made = new T();
        Put(i, made);
        return made;
    }

    /// <summary>This context's object of type T, or null when none was set or made.</summary>
    public T? Find<T>() where T : class
    {
        int i = StateSlot<T>.Index;
        var states = _states;
        return i < states.Length ? states[i] as T : null;
    }

    /// <summary>Sets (or with null forgets) this context's object of type T.</summary>
    public void Set<T>(T? value) where T : class => Put(StateSlot<T>.Index, value);

    /// <summary>Forgets the object of type T only if it is this one (a manager that goes leaves its successor alone).</summary>
    public void Unset<T>(T value) where T : class
    {
        if (ReferenceEquals(Find<T>(), value)) Put(StateSlot<T>.Index, null);
    }

    private void Put(int index, object? value)
    {
        if (index >= _states.Length) Array.Resize(ref _states, Math.Max(index + 1, _states.Length * 2));
        _states[index] = value;
    }

    private static InvalidOperationException NoContext() => new(
        "No game context is current on this thread. The host, test or tool that runs a game makes one " +
        "and enters it (using var scope = context.Enter()) before it builds scenes or reads game state.");

    /// <summary>The time a context is current; disposing it restores the context that was current before.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly EngineContext? _entered, _previous;

        internal Scope(EngineContext entered, EngineContext? previous) { _entered = entered; _previous = previous; }

        public void Dispose()
        {
            if (_entered != null && ReferenceEquals(CurrentSlot.Value, _entered)) CurrentSlot.Value = _previous;
        }
    }

    // One index per state type, handed out once per type for the whole process (immutable once given).
    private static int s_nextIndex = -1;

    private static class StateSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_nextIndex);
    }
}
