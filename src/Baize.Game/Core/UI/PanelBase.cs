using Baize.Engine.Interface;

namespace Baize.Game.Core.UI;

/// <summary>
/// A full-screen panel (the map, the country view, the game panel): it exists for the whole run and is
/// switched on and off through its group <see cref="cg"/>. Show: transparent and not interactive,
/// activated, faded to opaque in fadeTime (or at once), then interactive and call. Hide: not
/// interactive, faded out, interactive again for the next showing, deactivated, then call. Panels
/// normally fade in <see cref="ShowHide.PanelFadeTime"/> (0.18 s).
/// </summary>
public abstract class PanelBase : UIComponentBase
{
    public CanvasGroup cg = null!;

    /// <summary>The element's group, made on first use when the scene supplied none.</summary>
    public CanvasGroup Group => cg ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    /// <summary>Whether the panel is switched on (it may still be fading).</summary>
    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>A subclass that overrides this calls the base.</summary>
    protected override void Awake() => _ = Group;

    public virtual void Show(bool isFade, float fadeTime, Action? call) => ShowHide.Show(Group, isFade, fadeTime, call);

    public virtual void Hide(bool isFade, float fadeTime, Action? call) => ShowHide.Hide(Group, isFade, fadeTime, call);
}
