using Baize.Engine.Scene;
using Baize.Engine.Storage;

namespace Baize.Game.Flow.Startup;

/// <summary>
/// A screen the loader can open: the work that prepares it (one step a frame, in the background of
/// whatever is showing) and the build that puts it on screen when the load is allowed to activate.
/// </summary>
public sealed class ScreenDefinition
{
    public ScreenDefinition(string name, IReadOnlyList<Action<SceneGraph>> prepare, Action<SceneGraph> activate)
    {
        Name = name;
        Prepare = prepare;
        Activate = activate;
    }

    public string Name { get; }
    public IReadOnlyList<Action<SceneGraph>> Prepare { get; }
    public Action<SceneGraph> Activate { get; }
}

/// <summary>
/// The game's three screens (loading, first-run setup "Avatar", main "01_Main") in one window: each is a
/// set of root objects of the one scene. Loading a screen prepares it step by step while the current
/// one keeps running, then waits until <see cref="ScreenLoad.allowSceneActivation"/>; activating takes
/// the current screen's objects away and builds the new one.
/// </summary>
public sealed class ScreenLoader
{
    public const string MainScene = "01_Main", AvatarScene = "Avatar", LoadingScene = "Loading";

    private readonly SceneGraph _scene;
    private readonly Dictionary<string, ScreenDefinition> _screens = new(StringComparer.Ordinal);
    private readonly List<GameObject> _currentRoots = new();

    private ScreenLoader(SceneGraph scene) => _scene = scene;

    /// <summary>The scene's loader (made on first use).</summary>
    public static ScreenLoader Of(SceneGraph scene) => scene.GetOrAddService(s => new ScreenLoader(s));

    /// <summary>The screen on show (null before the first).</summary>
    public string? Current { get; private set; }

    /// <summary>The load under way, if any.</summary>
    public ScreenLoad? Pending { get; private set; }

    /// <summary>Raised after a screen was built and put on show.</summary>
    public event Action<string>? Activated;

    public void Register(ScreenDefinition screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        _screens[screen.Name] = screen;
    }

    public bool IsRegistered(string name) => _screens.ContainsKey(name);

    /// <summary>Builds a screen at once (the first screen, or tools); the screen on show goes first.</summary>
    public void LoadNow(string name)
    {
        var def = Find(name);
        foreach (var step in def.Prepare) step(_scene);
        Activate(def);
    }

    /// <summary>Starts preparing a screen in the background; it activates once allowed and prepared.</summary>
    public ScreenLoad LoadAsync(string name)
    {
        var def = Find(name);
        if (Pending != null && !Pending.isDone) throw new InvalidOperationException($"Screen \"{Pending.Name}\" is still loading; \"{name}\" has to wait for it.");
        var load = new ScreenLoad(this, _scene, def);
        Pending = load;
        _scene.AddFrameSystem(load);
        Log.Info($"Loading the screen {name}.");
        return load;
    }

    private ScreenDefinition Find(string name) =>
        _screens.TryGetValue(name, out var def) ? def : throw new InvalidOperationException($"No screen is registered as \"{name}\".");

    internal void Finish(ScreenLoad load)
    {
        _scene.RemoveFrameSystem(load);
        if (Pending == load) Pending = null;
        Activate(load.Definition);
    }

    private void Activate(ScreenDefinition def)
    {
        // The screen on show leaves with everything under its roots.
        foreach (var go in _currentRoots)
            if (!go.IsDestroyed) GameObject.Destroy(go);
        _currentRoots.Clear();
        _scene.FlushDestroyed();

        var before = new HashSet<GameObject>(_scene.Roots);
        def.Activate(_scene);
        foreach (var go in _scene.Roots)
            if (!before.Contains(go)) _currentRoots.Add(go);
        Current = def.Name;
        Log.Info($"The screen {def.Name} is on show.");
        Activated?.Invoke(def.Name);
    }

    /// <summary>Counts the objects a screen put at the root (tests).</summary>
    public int CurrentRootCount => _currentRoots.Count;
}

/// <summary>
/// A screen being loaded: <see cref="progress"/> rises from 0 to 0.9 as its preparation steps run (one
/// a frame) and stays at 0.9 until <see cref="allowSceneActivation"/> is set; the next frame then
/// activates it (progress 1, <see cref="isDone"/>).
/// </summary>
public sealed class ScreenLoad : IFrameSystem
{
    public const float PreparedProgress = 0.9f;

    private readonly ScreenLoader _loader;
    private int _next;

    private readonly SceneGraph _scene;

    internal ScreenLoad(ScreenLoader loader, SceneGraph scene, ScreenDefinition def)
    {
        _loader = loader;
        _scene = scene;
        Definition = def;
    }

    internal ScreenDefinition Definition { get; }
    public string Name => Definition.Name;
    public float progress { get; private set; }
    public bool allowSceneActivation { get; set; }
    public bool isDone { get; private set; }

    public int Order => FrameOrder.Timers - 1;

    public void FrameStep(float dt)
    {
        if (isDone) return;
        var steps = Definition.Prepare;
        if (_next < steps.Count)
        {
            steps[_next++](_scene);
            progress = PreparedProgress * _next / steps.Count;
            return;
        }
        progress = PreparedProgress;
        if (!allowSceneActivation) return;
        isDone = true;
        progress = 1f;
        _loader.Finish(this);
    }
}
