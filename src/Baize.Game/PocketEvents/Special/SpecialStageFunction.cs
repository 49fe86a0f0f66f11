using Baize.Engine.Scene;
using Baize.Game.Core;
using Baize.Game.Core.UI;
using Baize.Game.Flow;
using Baize.Game.Flow.Game;
using Baize.Game.Flow.UI;

namespace Baize.Game.PocketEvents.Special;

/// <summary>
/// The special-stage function on the game controller's object: it finds the ring target of the stage
/// that loads (the controller judges a special stage's shot by it, <see cref="ISpecialStageRing"/>),
/// and ends a special stage, 3 s after a win (the reward plays first, behind an input mask) or at once
/// when the player quits it, behind the full-screen fade, back to the stage window.
/// </summary>
public sealed class SpecialStageFunction : Component, ISpecialStageRing
{
    public const float WinQuitDelay = 3f, CoverTime = 0.5f, UncoverTime = 0.2f;

    /// <summary>The ring target of the special stage on the table, or null.</summary>
    public RingCtl? RingCtl { get; private set; }
    /// <summary>A development switch set by the stage window's join; no rule reads it.</summary>
    public bool isTest;

    private readonly Action _quit;

    public SpecialStageFunction() => _quit = QuitStage;

    protected override void Awake()
    {
        this.ListenWhileAlive(GameEvent.SpecialStageWin, Event_SpecialStageWin);
        this.ListenWhileAlive(GameEvent.QuitSpecialStage, Event_QuitSpecialStage);
        this.ListenWhileAlive(GameEvent.StageLoadComplete, OnStageLoadComplete);
        this.ListenWhileAlive(GameEvent.ClearStage, OnClearStage);
    }

    public bool IsStaying() => RingCtl is { IsAlive: true } r && r.IsStaying;

    public int RingIndex => RingCtl is { IsAlive: true } r ? r.Index : -1;

    private void OnStageLoadComplete(int _)
    {
        var game = GameCtl.Instance;
        if (game == null || game.VideoPlaying) return;
        foreach (var o in game.obstacleCtlList)
        {
            var ring = o?.GetComponent<RingCtl>();
            if (ring == null) continue;
            RingCtl = ring;
            return;
        }
    }

    private void OnClearStage()
    {
        RingCtl = null;
        // A win's way out belongs to its stage: a stage cleared before it does not leave the next one.
        CancelInvoke(_quit);
    }

    private void Event_SpecialStageWin()
    {
        UIMgr.Instance?.CreateMask(WinQuitDelay);
        Invoke(_quit, WinQuitDelay);
    }

    private void Event_QuitSpecialStage() => QuitStage();

    /// <summary>Clears the stage behind the full-screen fade, hides the game panel and shows the stage window.</summary>
    public void QuitStage()
    {
        CancelInvoke(_quit);
        var ui = UIMgr.Instance;
        if (ui == null || ui.cg_FadeInAndFadeOut == null)
        {
            GameCtl.Instance?.ClearStage();
            return;
        }
        ui.FadeInAndFadeOut(CoverTime, () => ui.OpenStageList(), 0f, UncoverTime, null);
    }
}
