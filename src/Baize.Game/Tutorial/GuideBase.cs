using Baize.Engine.Scene;
using Baize.Engine.Timing;
using Baize.Game.Core;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Player;

namespace Baize.Game.Tutorial;

/// <summary>
/// A guide: its step panels in order (<see cref="guideStepList"/>), shown one at a time from
/// <see cref="step"/>. When the last panel ends the guide's id is recorded in the player's save and the
/// guide never runs again. A guide waits for its bus event while it lives; its trigger usually puts up
/// an input mask for a moment and shows the panel when the mask goes (<see cref="MaskThenCheck"/>), so
/// the player cannot act before the panel is there. Clearing the stage in the middle stops a stage's
/// guide without recording it (it starts again with the stage); <see cref="Skip"/> records it at once.
/// </summary>
public abstract class GuideBase : Component
{
    public const string SkippedTip = "Tutorial skipped. Settings can play it again.";

    /// <summary>The step panels, in the order they show.</summary>
    public readonly List<GuideStepBase> guideStepList = new();

    /// <summary>The index of the panel to show next (or on show).</summary>
    public int step;

    /// <summary>The id that marks the guide done; None for a guide that is never recorded.</summary>
    public virtual GuideStep GuideStep => GuideStep.None;

    /// <summary>The panel on show, or null.</summary>
    public GuideStepBase? Shown { get; internal set; }

    /// <summary>Whether the guide is between its trigger and its end (waiting for its panel or showing one).</summary>
    public bool IsRunning { get; private set; }

    private TimerHandle? _pending;

    /// <summary>Whether the player's save records the guide as done.</summary>
    public static bool IsDone(GuideStep id) => UserDataMgr.IsLoaded && UserDataMgr.PlayerData.GuideStepSet.Contains(id);

    public bool Done => GuideStep != GuideStep.None && IsDone(GuideStep);

    /// <summary>The stage the guides watch: a normal or special stage being played, not a replay nor the editor.</summary>
    protected static bool Playing(StageType type, int id) =>
        GameCtl.Instance is { Stage: not null, VideoPlaying: false, isEditor: false } g && g.Stage!.Type == type && g.Stage.StageID == id;

    protected override void Awake()
    {
        this.ListenWhileAlive(GameEvent.ClearStage, OnClearStage);
    }

    /// <summary>Shows the current panel, unless the guide is done.</summary>
    public virtual void Check()
    {
        _pending = null;
        ShowPanel(step);
    }

    /// <summary>Shows the panel at index (the guide runs from then on), unless the guide is done.</summary>
    protected void ShowPanel(int index)
    {
        if (Done || index < 0 || index >= guideStepList.Count) return;
        IsRunning = true;
        guideStepList[index].Show(this);
    }

    /// <summary>Checks again after seconds (no mask meanwhile); the guide counts as running until then.</summary>
    protected void CheckLater(float seconds)
    {
        IsRunning = true;
        if (_pending is { } p) p.Cancel();
        _pending = Invoke(Check, seconds);
    }

    /// <summary>The guide waits for its next trigger, keeping its step; nothing of it shows or is pending.</summary>
    protected void Idle()
    {
        if (_pending is { } p) p.Cancel();
        _pending = null;
        IsRunning = false;
    }

    /// <summary>Whether another guide of the screen is between its trigger and its end.</summary>
    protected bool OtherRunning()
    {
        var root = Scene.FindComponent<GuideRoot>();
        if (root == null) return false;
        foreach (var g in root.guides)
            if (g != this && g.IsRunning) return true;
        return false;
    }

    /// <summary>The next panel; after the last, the guide is recorded as done.</summary>
    public virtual void NextStep()
    {
        if (step < guideStepList.Count - 1)
        {
            step++;
            Check();
            return;
        }
        step = 0;
        Finish();
    }

    /// <summary>Records the guide as done and ends it.</summary>
    protected void Finish()
    {
        IsRunning = false;
        if (GuideStep != GuideStep.None && UserDataMgr.IsLoaded) UserDataMgr.AddGuideStep(GuideStep);
    }

    /// <summary>
    /// An input mask for seconds (also over the keys of the table), and the panel when it goes.
    /// </summary>
    protected void MaskThenCheck(float seconds)
    {
        IsRunning = true;
        Mask(seconds);
        if (_pending is { } p) p.Cancel();
        _pending = Invoke(Check, seconds);
    }

    /// <summary>An input mask for seconds that also keeps the keys off the table.</summary>
    public static void Mask(float seconds)
    {
        var ui = UIMgr.Instance;
        if (ui == null || ui.maskContainer == null) return;
        ui.AddModal(ui.CreateMask(seconds));
    }

    /// <summary>Ends the guide now, recorded as done, whatever panel shows.</summary>
    public void Skip()
    {
        if (!IsRunning) return;
        Stop();
        Finish();
        UIMgr.Instance?.Tips(SkippedTip);
    }

    // The panel goes and nothing is pending; the guide starts from its first panel next time.
    private void Stop()
    {
        if (_pending is { } p) p.Cancel();
        _pending = null;
        CancelInvoke();
        foreach (var s in guideStepList) s.Abort();
        Shown = null;
        step = 0;
        IsRunning = false;
    }

    protected virtual void OnClearStage()
    {
        if (IsRunning) Stop();
    }
}
