using System.Numerics;

namespace Baize.Engine.Rendering;

/// <summary>
/// Something drawn over the 3D cameras in screen space (the interface, debug text). The window host
/// draws every overlay of the scene's <see cref="ScreenOverlays"/> after the cameras, lowest order first.
/// </summary>
public interface IScreenOverlay
{
    int Order { get; }
    void DrawOverlay(Vector2 screenSize);
}

/// <summary>The scene service that lists the overlays (scene.GetOrAddService(_ => new ScreenOverlays())).</summary>
public sealed class ScreenOverlays
{
    private readonly List<IScreenOverlay> _items = new();
    public IReadOnlyList<IScreenOverlay> Items => _items;

    public void Add(IScreenOverlay overlay)
    {
        if (_items.Contains(overlay)) return;
        int i = 0;
        while (i < _items.Count && _items[i].Order <= overlay.Order) i++;
        _items.Insert(i, overlay);
    }

    public void Remove(IScreenOverlay overlay) => _items.Remove(overlay);
}
