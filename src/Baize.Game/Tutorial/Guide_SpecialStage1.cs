using System.Numerics;
using Baize.Game.Core;
using Baize.Game.Data;

namespace Baize.Game.Tutorial;

/// <summary>
/// Special stage 1: tap the ball, turn the aim onto the line, strike at the marked power, taught once
/// the stage's explanation window has been closed. The stage's load puts up a 3 s mask; the first
/// panel shows when the explanation goes.
/// </summary>
public sealed class Guide_SpecialStage1 : GuideBase
{
    public enum Step { ClickTargetBall, DragLine, DargPower }
    public const int StageID = 1;
    public const float Wait = 3f;

    public override GuideStep GuideStep => GuideStep.SpecialStage1;

    private bool _armed;

    protected override void Awake()
    {
        base.Awake();
        this.ListenWhileAlive(GameEvent.StageLoadComplete, OnLoad);
        this.ListenWhileAlive(GameEvent.Guide_CloseStageInfoWindow, OnInfoClosed);
    }

    private void OnLoad(int id)
    {
        _armed = false;
        if (Done || !Playing(StageType.Special, StageID)) return;
        step = 0;
        _armed = true;
        Mask(Wait);
    }

    private void OnInfoClosed()
    {
        if (!_armed || IsRunning || Done || !Playing(StageType.Special, StageID)) return;
        _armed = false;
        step = 0;
        Check();
    }

    protected override void OnClearStage()
    {
        _armed = false;
        base.OnClearStage();
    }
}
