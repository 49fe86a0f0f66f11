using Baize.Engine.Interface;

namespace Baize.Game.Core.UI;

/// <summary>
/// A window shown over the panels (settings, results, lives...). It behaves as a panel does (see
/// <see cref="PanelBase"/>) and normally fades in <see cref="ShowHide.WindowFadeTime"/> (0.2 s). A
/// window that is switched on is on the screen's window stack: Escape goes to the newest one
/// (<see cref="OnEscape"/>), and while any is open the table takes no keys. Showing a window brings it
/// to the front of its siblings.
/// </summary>
public abstract class WindowBase : UIComponentBase
{
    public const float FadeTime = ShowHide.WindowFadeTime;

    /// <summary>The control the keys' and pad's focus starts on when the window opens (null: the first in reading order).</summary>
    public Selectable? DefaultFocus;

    public CanvasGroup cg = null!;

    public CanvasGroup Group => cg ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>A subclass that overrides this calls the base.</summary>
    protected override void Awake() => _ = Group;

    /// <summary>A subclass that overrides this calls the base.</summary>
    protected override void OnEnable() => WindowStack.Of(Scene).Push(this);

    /// <summary>A subclass that overrides this calls the base.</summary>
    protected override void OnDisable()
    {
        WindowStack.Of(Scene).Remove(this);
        base.OnDisable();
    }

    public virtual void Show(bool isFade, float fadeTime, Action? call)
    {
        GameObject.Transform.SetAsLastSibling();
        FitToCanvas();
        ShowHide.Show(Group, isFade, fadeTime, call);
        // Shown again while still on the stack (a hide was cut short): it is the newest again.
        WindowStack.Of(Scene).Push(this);
    }

    public virtual void Hide(bool isFade, float fadeTime, Action? call) => ShowHide.Hide(Group, isFade, fadeTime, call);

    /// <summary>
    /// The window's body (and shadow) grow with an interface scale above 100%, as far as the canvas
    /// holds them with a little room round them; a body larger than the canvas shrinks to fit.
    /// </summary>
    public void FitToCanvas()
    {
        var canvas = GetComponent<RectTransform>()?.Canvas;
        var panel = Transform.Find("panel")?.GameObject.GetComponent<RectTransform>();
        if (canvas == null || panel == null) return;
        var room = canvas.Size * 0.96f;
        var size = panel.SizeDelta;
        float grow = Scene.GetService<InterfaceScale>()?.WindowGrowth ?? 1f;
        float k = size.X <= 0f || size.Y <= 0f ? 1f : MathF.Min(grow, MathF.Min(room.X / size.X, room.Y / size.Y));
        if (k == _fit) return;
        _fit = k;
        foreach (var child in Transform.Children)
            if (child.GameObject.Name is "panel" or "shadow") child.LocalScale = new System.Numerics.Vector3(k, k, 1f);
    }

    private float _fit = 1f;

    /// <summary>What Escape does while this is the newest window: hide it. Windows with a close rule of their own override this.</summary>
    public virtual void OnEscape() => Hide(true, FadeTime, null);
}
