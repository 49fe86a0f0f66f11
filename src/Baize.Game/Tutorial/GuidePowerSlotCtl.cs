using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Core;
using Baize.Game.Core.Locale;
using Baize.Game.Core.UI;
using Baize.Game.Flow;
using Baize.Game.Flow.UI;
using Baize.Game.Shot;

namespace Baize.Game.Tutorial;

/// <summary>
/// The power slider as a guide's power step holds it: while the step shows, the slider cannot go above
/// <see cref="fixedPower"/> (a marker shows where that is), and its release is taken here: at
/// <see cref="Enough"/> of <see cref="fixedPower"/> or more the cue strikes at exactly
/// <see cref="fixedPower"/> and the guide goes on; short of it the slider goes back to 0 and nothing is
/// struck. Space held and let go does the same as the finger.
/// </summary>
public sealed class GuidePowerSlotCtl : Component
{
    public const float Enough = 0.95f;
    public float fixedPower = 100f;
    public GuideStepBase guideStepBase = null!;
    public GuideBase? guideBase => guideStepBase?.guideBase;
    /// <summary>The marker beside the slider at <see cref="fixedPower"/>.</summary>
    public RectTransform? arrow;
    /// <summary>The value against the target, beside the marker.</summary>
    public Text? uiText;

    private PowerSlotCtl? _slot;
    private Action<float>? _clamp;

    private static PowerSlotCtl? Slot => UIMgr.Instance?.GamePanel?.powerSlotCtl;

    protected override void OnEnable()
    {
        _slot = Slot;
        if (_slot == null) return;
        _slot.takeRelease = OnRelease;
        _clamp ??= Clamp;
        _slot.slider.OnValueChanged.AddListener(_clamp);
        PlaceArrow();
        UpdateText(_slot.slider.Value);
    }

    protected override void OnDisable()
    {
        if (_slot == null) return;
        if (_slot.takeRelease == OnRelease) _slot.takeRelease = null;
        if (_clamp != null) _slot.slider.OnValueChanged.RemoveListener(_clamp);
        _slot = null;
    }

    protected override void Update() => PlaceArrow();

    private void Clamp(float v)
    {
        if (_slot == null) return;
        if (v > fixedPower) _slot.slider.Value = fixedPower;
        else UpdateText(v);
    }

    private void UpdateText(float v)
    {
        if (uiText == null) return;
        Strings.SetPlain(uiText, string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0}% / {1:0}%", v, fixedPower));
        uiText.Color = v >= Enough * fixedPower ? new Color(0.5f, 1f, 0.45f) : Color.White;
    }

    // The marker stands beside the slider at the height of the target power.
    private void PlaceArrow()
    {
        if (_slot == null || arrow == null) return;
        var r = GuideTargets.RectOf(_slot.slider.GameObject.GetComponent<RectTransform>()!);
        float inset = 7f;
        float t = Math.Clamp(fixedPower / Math.Max(1f, _slot.slider.MaxValue), 0f, 1f);
        arrow.CanvasPosition = new Vector2(r.X - 34f, r.Y + inset + (r.Height - 2f * inset) * t);
        if (uiText != null) uiText.RectTransform.CanvasPosition = new Vector2(r.X - 150f, r.Y + inset + (r.Height - 2f * inset) * t);
    }

    /// <summary>Whether a release at value strikes.</summary>
    public bool Strikes(float value) => value > 0f && value >= Enough * fixedPower;

    /// <summary>The slider's release: strike at the target power, or back to 0.</summary>
    public bool OnRelease(float value)
    {
        var slot = _slot;
        if (slot == null) return false;
        if (!Strikes(value) || guideStepBase.guideBase?.Shown != guideStepBase)
        {
            slot.slider.Value = 0f;
            return true;
        }
        var game = GameCtl.Instance;
        var rgd = game?.MainBallCtl?.rgd;
        if (game?.cueCtl == null || rgd == null) return true;
        slot.slider.SetValueWithoutNotify(fixedPower);
        game.cueCtl.Power(rgd, fixedPower, false);
        EventMgr.Tigger(GameEvent.Power);
        var step = guideStepBase;
        var guide = step.guideBase;
        step.Hide();
        guide?.NextStep();
        return true;
    }
}
