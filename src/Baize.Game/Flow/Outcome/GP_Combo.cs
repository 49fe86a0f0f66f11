using Baize.Game.Core;
using System.Globalization;
using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;

namespace Baize.Game.Flow.Outcome;

/// <summary>
/// The combo counter of the game panel: the running combo (the last bout's, 0 without bouts) in big
/// game digits over a background that flashes. A combo of 1 flashes it at once; higher combos show
/// when their badge lands (<see cref="ComboEffect"/>). A miss (the bout's combo back at 0) or an undo refreshes it; a pocketed cue
/// ball and a cleared stage show 0.
/// </summary>
public sealed class GP_Combo : Component
{
    public Text text_combo = null!;
    /// <summary>The number in the game's digits.</summary>
    public Text imgText = null!;
    public Image? img_combo;
    /// <summary>The background that flashes.</summary>
    public CanvasGroup comboBG = null!;

    /// <summary>The number last shown in the digits.</summary>
    public int ShownValue { get; private set; }

    // The counter goes back to 0 when a stage is cleared, shown or not.
    protected override void Awake() => this.ListenWhileAlive(GameEvent.ClearStage, ShowZero);

    protected override void OnEnable()
    {
        this.ListenWhileEnabled(GameEvent.Combo, OnCombo);
        this.ListenWhileEnabled(GameEvent.HitBallAnError, Refresh);
        this.ListenWhileEnabled(GameEvent.RegretBallEnd, Refresh);
        this.ListenWhileEnabled(GameEvent.MainBallIntoBag, ShowZero);
        Refresh();
    }

    // Higher combos flash when their badge lands.
    private void OnCombo(int combo)
    {
        if (combo == 1) UpdateComboUI();
    }

    /// <summary>Where the digits sit on the canvas (the badges fly there).</summary>
    public Vector2 NumberCanvasPosition => imgText.RectTransform.CanvasPosition;

    /// <summary>Flashes the counter and refreshes it.</summary>
    public void UpdateComboUI()
    {
        comboBG.Tweens().KillTarget(comboBG);
        var seq = this.Tweens().Sequence(comboBG);
        seq.Append(comboBG.DOFade(1f, 0.2f));
        seq.Append(comboBG.DOFade(0f, 0.2f));
        var t = imgText.Transform;
        t.DOKill();
        var grow = this.Tweens().Sequence(t);
        grow.Append(t.DOScale(1.5f, 0.2f));
        grow.Append(t.DOScale(1f, 1.2f).SetEase(Ease.OutElastic));
        Refresh();
    }

    /// <summary>Shows the last bout's combo (0 without bouts).</summary>
    public void Refresh()
    {
        var bout = GameCtl.Instance?.GetBout();
        Show(Math.Max(0, bout?.Combo ?? 0));
    }

    private void ShowZero() => Show(0);

    private void Show(int value)
    {
        string s = value.ToString(CultureInfo.InvariantCulture);
        text_combo.Content = "x" + s;
        imgText.Content = s;
        ShownValue = value;
    }
}
