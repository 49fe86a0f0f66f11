using Baize.Game.Player;
using Baize.Game.Core;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;
using Baize.Game.Aim;
using Baize.Game.Data;
using Baize.Game.Flow;

namespace Baize.Game.Shot;

/// <summary>
/// The power slider (0 to 100). While the finger holds it, every change pulls the cue back
/// (<see cref="GameEvent.DragPowSlot"/>) and a still finger asks for a path prediction; releasing it
/// above 0 strikes (<see cref="CueCtl.Power"/>, then <see cref="GameEvent.Power"/>); a release at 0 does
/// nothing. Not interactable from the strike until the shot ends or the stage is cleared.
/// </summary>
public sealed class PowerSlotCtl : Component, IPointerDownHandler, IPointerUpHandler
{
    public Slider slider = null!;
    public Text? text_powValue;
    public Text? text_uiText { get; private set; }
    public Tween? tw { get; private set; }
    public bool isTouch { get; private set; }
    public float oldValue { get; private set; }
    /// <summary>The finger has held the slider still since the last change.</summary>
    public bool phy { get; private set; }
    public Image? img_Cue;
    public GameObject? go_redLight;
    public GameObject? go_uiText { get; private set; }
    /// <summary>
    /// While set, a release is given to it first with the slider's value; when it returns true it has
    /// taken the release and the slider does not strike (a guide's power step).
    /// </summary>
    public Func<float, bool>? takeRelease;

    private Action<float> _onSlider = null!;

    protected override void Awake()
    {
        slider ??= GetComponent<Slider>()!;
        if (slider == null) throw new InvalidOperationException($"The power slot '{Name}' has no slider.");
        _onSlider = OnSliderChange;
        slider.OnValueChanged.AddListener(_onSlider);
        OnSliderChange(slider.Value);
    }

    protected override void OnEnable()
    {
        this.ListenWhileEnabled(GameEvent.Power, LockSlider);
        this.ListenWhileEnabled(GameEvent.PowerEnd, ResetUI);
        this.ListenWhileEnabled(GameEvent.ClearStage, ResetUI);
        this.ListenWhileEnabled(GameEvent.PO_SetCue, UpdateUI_Cue);
    }

    protected override void OnDestroy() => slider?.OnValueChanged.RemoveListener(_onSlider);

    protected override void Update()
    {
        if (!isTouch) return;
        float v = slider.Value;
        if (!phy && v == oldValue)
        {
            phy = true;
            PhysicsSimulate.Instance?.SimulatePath(v);
        }
        else if (v != oldValue)
        {
            phy = false;
            oldValue = v;
            EventMgr.Tigger(GameEvent.DragPowSlot, v);
        }
    }

    public void OnSliderChange(float value)
    {
        if (text_powValue != null) text_powValue.Content = $"{value}<size=20>%</size>";
        if (text_uiText != null) text_uiText.Content = string.Format("{0}%", value);
    }

    public void OnPointerDown(PointerEventData e) => OnPointerDown();
    public void OnPointerUp(PointerEventData e) => OnPointerUp();

    /// <summary>The finger (or the strike key) takes the slider.</summary>
    public void OnPointerDown()
    {
        if (slider.Interactable) isTouch = true;
    }

    /// <summary>The finger (or the strike key) lets go: above 0 the cue strikes.</summary>
    public void OnPointerUp()
    {
        if (!slider.Interactable) return;
        isTouch = false;
        float value = slider.Value;
        if (takeRelease != null && takeRelease(value)) return;
        if (!(value > 0f)) return;
        if (tw is { IsActive: true }) tw.Kill(true);
        var game = GameCtl.Instance;
        var rgd = game?.MainBallCtl?.rgd;
        if (game?.cueCtl == null || rgd == null) return;
        game.cueCtl.Power(rgd, value, false);
        EventMgr.Tigger(GameEvent.Power);
        int stageId = game.Stage?.StageID ?? 0;
        AnalyticsMgr.AddEvent(AnalyticsEvent.Power, new[]
        {
            new AnalyticsParameter(AnalyticsKey.PowerValue, value.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            new AnalyticsParameter(AnalyticsKey.CheckpointID, stageId.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        });
    }

    // The slider cannot be taken while a shot runs.
    private void LockSlider() => slider.Interactable = false;

    /// <summary>Back to 0 and usable.</summary>
    public void ResetUI()
    {
        isTouch = false;
        phy = false;
        oldValue = 0f;
        slider.Interactable = true;
        slider.Value = 0f;
    }

    /// <summary>The equipped cue's picture, when the slot shows one: tinted in the cue's forearm colour.</summary>
    public void UpdateUI_Cue()
    {
        if (img_Cue == null) return;
        int id = UserDataMgr.IsLoaded ? UserDataMgr.PlayerData.NowCueID : 1;
        var styles = Scenes.Content.GameContent.Cues;
        if (styles.Length == 0) return;
        img_Cue.Color = styles[Math.Abs(id - 1) % styles.Length].Forearm;
    }
}
