using Baize.Game.Core.Audio;
using Baize.Engine.Interface;
using Baize.Engine.Scene;

namespace Baize.Game.Flow.Startup;

/// <summary>
/// One choice of the first-run setup's list: a toggle with an icon. Touching the icon switches the
/// toggle on; the toggle turning on raises <see cref="onSelect"/> and turning off <see cref="onUnSelect"/>,
/// each with the item's <see cref="Index"/>.
/// </summary>
public sealed class AvatarItemCtrl : Component
{
    public int Index;
    public Toggle toggle = null!;
    public Image? img_icon;
    public Button? btn_icon;
    public Text? text_name;

    public event Action<int>? onSelect;
    public event Action<int>? onUnSelect;

    private bool _wired;

    protected override void Awake() => Wire();

    /// <summary>Connects the toggle and the icon (once; the builder may call it before the item wakes).</summary>
    public void Wire()
    {
        if (_wired || toggle == null) return;
        _wired = true;
        toggle.OnValueChanged.AddListener(OnToggle);
        btn_icon?.OnClick.AddListener(OnBtn_Icon);
    }

    public void OnBtn_Icon()
    {
        AudioMgr.Instance?.PlaySE(Baize.Game.Core.Audio.SE.click_button);
        toggle.IsOn = true;
    }

    private void OnToggle(bool on)
    {
        if (on) onSelect?.Invoke(Index);
        else onUnSelect?.Invoke(Index);
    }

    /// <summary>Lets go of the list's handlers and the toggle group before the item is destroyed.</summary>
    internal void Detach()
    {
        onSelect = null;
        onUnSelect = null;
        toggle.Group = null;
    }
}
