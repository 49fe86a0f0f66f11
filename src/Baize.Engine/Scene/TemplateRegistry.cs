namespace Baize.Engine.Scene;

/// <summary>
/// Templates ("prefabs") registered under resource paths such as "Prefabs/Ball/Ball_3": functions that
/// build a fresh GameObject in a scene. <see cref="Shared"/> is the current game's registry, which every
/// scene of that game uses by default.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Func<SceneGraph, GameObject>> _builders = new(StringComparer.Ordinal);

    /// <summary>The current game's registry.</summary>
    public static TemplateRegistry Shared => EngineContext.Current.Templates;

    /// <summary>Registers or replaces the template at path.</summary>
    public void Register(string path, Func<SceneGraph, GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _builders[path] = build ?? throw new ArgumentNullException(nameof(build));
    }

    public bool Contains(string path) => _builders.ContainsKey(path);
    public IEnumerable<string> Paths => _builders.Keys;

    internal Func<SceneGraph, GameObject>? Get(string path) => _builders.TryGetValue(path, out var b) ? b : null;
}
