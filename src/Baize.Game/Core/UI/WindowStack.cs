using Baize.Engine.Scene;

namespace Baize.Game.Core.UI;

/// <summary>
/// The windows of a scene that are switched on, oldest first: <see cref="WindowBase"/> and
/// <see cref="GameWindowBase"/> put themselves on it when enabled and take themselves off when
/// disabled. One per scene (a scene service).
/// </summary>
public sealed class WindowStack
{
    private readonly List<UIComponentBase> _open = new();

    public static WindowStack Of(SceneGraph scene) => scene.GetOrAddService(static _ => new WindowStack());

    /// <summary>The open windows, oldest first.</summary>
    public IReadOnlyList<UIComponentBase> Open => _open;

    public int Count => _open.Count;

    /// <summary>The newest open window that is still alive, or null.</summary>
    public UIComponentBase? Top
    {
        get
        {
            for (int i = _open.Count - 1; i >= 0; i--)
            {
                var w = _open[i];
                if (w.IsAlive && w.GameObject.ActiveInHierarchy) return w;
                _open.RemoveAt(i);
            }
            return null;
        }
    }

    internal void Push(UIComponentBase window)
    {
        _open.Remove(window);
        _open.Add(window);
    }

    internal void Remove(UIComponentBase window) => _open.Remove(window);
}
