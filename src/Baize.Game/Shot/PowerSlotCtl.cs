using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;

namespace Baize.Game.Shot;

/// <summary>The power slider (0 to 100): releasing it above 0 strikes.</summary>
public sealed class PowerSlotCtl : Component
{
    public Slider slider = null!;
    public Text? text_powValue;
    public Text? text_uiText;
    public Tween? tw;
    public bool isTouch;
    public float oldValue;
    public bool phy;
    public Image? img_Cue;
    public GameObject? go_redLight;
    public GameObject? go_uiText;

    public void OnSliderChange(float value) => throw new NotImplementedException();
    public void OnPointerDown() => throw new NotImplementedException();
    public void OnPointerUp() => throw new NotImplementedException();
    public void ResetUI() => throw new NotImplementedException();
    public void UpdateUI_Cue() => throw new NotImplementedException();
}
