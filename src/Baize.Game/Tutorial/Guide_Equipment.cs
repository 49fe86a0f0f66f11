using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Core;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Flow.UI;
using Baize.Game.Player;
using Baize.Game.Progression.Upgrades;
using Baize.Game.Replay;

namespace Baize.Game.Tutorial;

/// <summary>
/// The cue button, taught when the results' chest closes and the player owns more than one cue: one
/// panel on the cue button. The guide is recorded the moment its panel shows.
/// </summary>
public sealed class Guide_ClickCueBtn : GuideBase
{
    public const float Wait = 0.5f;

    public override GuideStep GuideStep => GuideStep.ClickCueBtn;

    protected override void Awake()
    {
        base.Awake();
        this.ListenWhileAlive(GameEvent.Guide_GetChest, OnChest);
    }

    public static bool OwnsSeveralCues => UserDataMgr.IsLoaded && UserDataMgr.PlayerData.HaveCueSet.Count > 1;

    private void OnChest()
    {
        if (Done || IsRunning || !OwnsSeveralCues) return;
        step = 0;
        MaskThenCheck(Wait);
    }

    public override void Check()
    {
        if (Done || !OwnsSeveralCues) return;
        base.Check();
        if (UserDataMgr.IsLoaded) UserDataMgr.AddGuideStep(GuideStep);
    }
}

/// <summary>
/// Choosing a cue, taught the first time the cue window opens after the cue button's guide: the next
/// cue the player owns is chosen, then the window is closed.
/// </summary>
public sealed class Guide_SelectCue : GuideBase
{
    public enum Step { SelectCue, CueWindowClose }

    public override GuideStep GuideStep => GuideStep.SelectCue;

    protected override void Awake()
    {
        base.Awake();
        this.ListenWhileAlive(GameEvent.Guide_OpenCueWindow, OnOpen);
    }

    private void OnOpen()
    {
        if (Done || IsRunning || !IsDone(GuideStep.ClickCueBtn)) return;
        step = 0;
        Check();
    }
}

/// <summary>
/// The undo upgrade, taught when the stage window opens on a stage of the country that brings the
/// upgrades: open the upgrade window, then take a free level of the undo cap. It starts from its first
/// panel each time it shows.
/// </summary>
public sealed class Guide_RegretBallCultivate : GuideBase
{
    public enum Step { ClickCultivateBtn, ClickRegretBallUpLv }

    public override GuideStep GuideStep => GuideStep.RegretBallCultivate;

    protected override void Awake()
    {
        base.Awake();
        this.ListenWhileAlive(GameEvent.Guide_OpenVideoWindow, OnOpen);
    }

    private void OnOpen(int country)
    {
        if (Done || IsRunning || country == 0 || country != FeatureReveals.CultivateCountryID) return;
        step = 0;
        Check();
    }
}

/// <summary>Finding the parts of the windows the equipment guides point into.</summary>
internal static class WindowParts
{
    public static UiRect? RectOf(Component? c) =>
        c != null && c.IsAlive && c.GameObject.ActiveInHierarchy && c.GameObject.GetComponent<RectTransform>() is { } rt ? GuideTargets.RectOf(rt) : null;

    /// <summary>The first object named name under root, depth first.</summary>
    public static GameObject? FindDeep(Transform root, string name)
    {
        foreach (var c in root.Children)
        {
            if (c.GameObject.Name == name) return c.GameObject;
            if (FindDeep(c, name) is { } g) return g;
        }
        return null;
    }
}

/// <summary>
/// Tap the cue button: the cue control is revealed, and the spot (or Enter) opens the cue and table
/// window from the results' cue button when the results show, else from the game panel's, and clears
/// the new-cue marker.
/// </summary>
public sealed class Step_ClickCueBtn : GuideStepBase
{
    public override bool OverWindows => true;

    protected override void OnEnable()
    {
        if (UserDataMgr.IsLoaded) UserDataMgr.AddOpenUI(UIType.SetCue);
    }

    private static Button? CueButton()
    {
        var ui = UIMgr.Instance;
        if (ui?.ReportWindow is Flow.Outcome.ReportWindow { IsAlive: true } r && r.GameObject.ActiveInHierarchy
            && r.buttonCue?.btn is { } rb && rb.GameObject.ActiveInHierarchy) return rb;
        return ui?.GamePanel?.btn_cueTable;
    }

    public override UiRect? Target() => WindowParts.RectOf(CueButton());

    public override void OnBtn()
    {
        var b = CueButton();
        if (b == null) return;
        if (b == Panel?.btn_cueTable) Panel!.OnBtn_CueTable();
        else b.OnClick.Invoke();
        if (UserDataMgr.IsLoaded) UserDataMgr.SetNewCuePrompt(false);
        Advance();
    }
}

/// <summary>
/// Choose a cue: on show the first slot's cue is chosen; the spot lies over the next slot of a cue the
/// player owns, and pressing it chooses that cue.
/// </summary>
public sealed class Step_SelectCue : GuideStepBase
{
    public const string NoSlot = "No such slot";
    public override bool OverWindows => true;

    private static CueWindow? Window => (UIMgr.Instance?.cueTableWindow as CueTableWindow)?.cueWindow;

    protected override void OnEnable()
    {
        if (Window?.GetSlot(0) is { Owned: true } first) first.SetCue();
    }

    /// <summary>The first owned slot after the first; null when there is none.</summary>
    public static CueSlot? NextOwned(CueWindow w)
    {
        for (int i = 1; i < w.cueSlotList.Count; i++)
            if (w.cueSlotList[i].Owned) return w.cueSlotList[i];
        return null;
    }

    public override UiRect? Target() => Window is { } w ? WindowParts.RectOf(NextOwned(w)) : null;

    // The cue chosen on show stays in sight beside the one to choose.
    protected override void AddAvoid(List<UiRect> avoid)
    {
        if (WindowParts.RectOf(Window?.GetSlot(0)) is { } first) avoid.Add(first);
    }

    public override void OnBtn()
    {
        var slot = Window is { } w ? NextOwned(w) : null;
        if (slot == null)
        {
            Log.Error(NoSlot);
            return;
        }
        slot.SetCue();
        Advance();
    }
}

/// <summary>Close the window: the spot over its close button (or Enter) ends the guide and closes the cue and table window.</summary>
public sealed class Step_CueWindowClose : GuideStepBase
{
    public override bool OverWindows => true;

    private static CueTableWindow? Window => UIMgr.Instance?.cueTableWindow as CueTableWindow;

    public override UiRect? Target() =>
        Window is { } w && WindowParts.FindDeep(w.Transform, "btn_close") is { } b ? WindowParts.RectOf(b.GetComponent<Button>()) : null;

    protected override void AddAvoid(List<UiRect> avoid) { }

    public override void OnBtn()
    {
        Advance();
        Window?.OnBtn_Close();
    }
}

/// <summary>Open the upgrades: the upgrade control is revealed and shown in the stage window; the spot (or Enter) opens the upgrade window.</summary>
public sealed class RegretBallCultivateStep_ClickCultivateBtn : GuideStepBase
{
    public override bool OverWindows => true;

    private static VideoWindow? Window => UIMgr.Instance?.VideoWindow;

    protected override void OnEnable()
    {
        if (UserDataMgr.IsLoaded) UserDataMgr.AddOpenUI(UIType.Cultivate);
        if (Window?.btn_cultivate is { } b && UIMgr.Instance?.CultivateWindow != null) b.GameObject.SetActive(true);
    }

    public override UiRect? Target() => WindowParts.RectOf(Window?.btn_cultivate);

    protected override void AddAvoid(List<UiRect> avoid) { }

    public override void OnBtn()
    {
        var w = Window;
        if (w == null || UIMgr.Instance?.CultivateWindow == null) return;
        w.OnBtn_Cultivate();
        Advance();
    }
}

/// <summary>Raise the undo cap: the spot over its level-up button (or Enter) takes one level free and ends the guide.</summary>
public sealed class RegretBallCultivateStep_ClickRegretBallUpLv : GuideStepBase
{
    public override bool OverWindows => true;

    private static CW_RegretBallCultivateFrame? Frame => (UIMgr.Instance?.CultivateWindow as CultivateWindow)?.regretBallFrame;

    public override UiRect? Target()
    {
        var f = Frame;
        if (f == null) return null;
        return WindowParts.RectOf(f.btnLvUp) ?? WindowParts.RectOf(f);
    }

    protected override void AddAvoid(List<UiRect> avoid) { }

    public override void OnBtn()
    {
        var f = Frame;
        if (f == null) return;
        // At the top level there is nothing to give; the lesson ends all the same.
        if (!f.IsTop) f.OnBtn_UpLv(true);
        Advance();
    }
}
