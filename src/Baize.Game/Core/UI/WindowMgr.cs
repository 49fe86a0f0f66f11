using Baize.Game.Core;
using Baize.Engine.Scene;
using Baize.Engine.Storage;

namespace Baize.Game.Core.UI;

/// <summary>The windows that <see cref="WindowMgr"/> makes from templates "GameWindow/" + name.</summary>
public enum WindowType
{
    SpecialStageSelectWindow = 0,
}

/// <summary>
/// The factory of windows made on demand: <see cref="CreateWindow"/> builds the template
/// "GameWindow/" followed by the type's name under <see cref="windowContainer"/> and opens it. It sits
/// on the screen's canvas object ("Canvas"); <see cref="Instance"/> is the one on the live canvas.
/// </summary>
public sealed class WindowMgr : Component
{
    public const string TemplatePrefix = "GameWindow/";

    // The current game's WindowMgr.
    private static WindowMgr? _instance { get => GameContext.Current.Find<WindowMgr>(); set => GameContext.Current.Set(value); }

    /// <summary>The window factory of the screen (null before the canvas is built or after it is destroyed).</summary>
    public static WindowMgr? Instance => _instance is { IsAlive: true } ? _instance : null;

    /// <summary>The parent of created windows; the canvas itself when the scene supplies none.</summary>
    public Transform? windowContainer;

    public static string TemplatePath(WindowType type) => TemplatePrefix + type;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        GameContext.Current.Unset(this);
    }

    /// <summary>
    /// Builds and opens the window of the given type; null (logged) when no template is registered under
    /// its path or the template holds no <see cref="GameWindowBase"/>.
    /// </summary>
    public GameWindowBase? CreateWindow(WindowType type)
    {
        var path = TemplatePath(type);
        var go = Scene.Instantiate(path, windowContainer ?? Transform);
        if (go == null)
        {
            Log.Error($"No window template \"{path}\": the window {type} cannot open.");
            return null;
        }
        var window = go.GetComponent<GameWindowBase>();
        if (window == null)
        {
            Log.Error($"The window template \"{path}\" has no window component; it was removed again.");
            GameObject.Destroy(go);
            return null;
        }
        window.Open();
        return window;
    }

}
