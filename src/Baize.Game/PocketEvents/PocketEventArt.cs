using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Scenes.Content;

namespace Baize.Game.PocketEvents;

/// <summary>
/// The pictures of the pocket events by resource path ("Textures/BagEvent/" + name), for one scene: the
/// game's own drawings (<see cref="PocketEventPictures"/>), or a maker registered for a path in their
/// place (a test's, an editor's); a picture is made on first use and kept.
/// </summary>
public sealed class PocketEventArt
{
    private readonly Dictionary<string, Func<Sprite?>> _makers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> _made = new(StringComparer.Ordinal);

    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>Logs a missing template or picture once per scene.</summary>
    public void WarnOnce(string resource)
    {
        if (_warned.Add(resource))
            Baize.Engine.Storage.Log.Warning($"Pocket-event resource \"{resource}\" is missing; an empty object stands in for it.");
    }

    public static PocketEventArt For(SceneGraph scene) => scene.GetOrAddService(static _ => new PocketEventArt());

    public void Register(string resource, Func<Sprite?> maker)
    {
        _makers[resource] = maker;
        _made.Remove(resource);
    }

    /// <summary>The picture at that path, or null (logged) when there is none.</summary>
    public Sprite? Find(string resource)
    {
        if (_made.TryGetValue(resource, out var s)) return s;
        s = _makers.TryGetValue(resource, out var maker) ? maker() : PocketEventPictures.Load(resource);
        _made[resource] = s;
        return s;
    }
}
