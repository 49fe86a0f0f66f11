using System.Globalization;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Player;
using Baize.Game.Table;

namespace Baize.Game.PocketEvents.Special;

/// <summary>
/// The ring target of a special stage: concentric rings on the bed (<see cref="RingRadius"/>, ring 0
/// innermost). It follows the cue ball through the rings, and when the balls stop it records the best
/// ring the cue ball rests in; the game controller judges the shot by <see cref="IsStaying"/>. A won
/// stage lights the target, flies the ring's coins to the special frame's gold counter and pays the
/// stage's gold reward. While it is on the table the object-ball line is the special stages' length.
/// </summary>
public sealed class RingCtl : Component
{
    /// <summary>The object-ball line's length on a special stage.</summary>
    public const float SpecialLineLength = 5.5f;
    public const string PassParameter = "Pass", StopTrigger = "stop";
    /// <summary>From the win to the reward: the target's light-up plays first.</summary>
    public const float RewardDelay = 2.1f;

    private bool _staying;
    /// <summary>Whether the cue ball came to rest inside a ring when the balls last stopped.</summary>
    public bool IsStaying => _staying;
    /// <summary>The rings that hold the cue ball now, in the order it entered them.</summary>
    public readonly List<int> ringIndexList = new();
    /// <summary>The best (smallest) ring the cue ball rested in when the balls last stopped; −1 for none.</summary>
    public int Index { get; private set; } = -1;
    public IAnimationPlayer? anim;
    /// <summary>The coins that fly to the gold counter for levels 1, 2 and 3 (the outer ring, the middle, the centre).</summary>
    public readonly List<MoveParticle> parArr = new();
    /// <summary>The gold paid by the last win (0 before one).</summary>
    public int PaidGold { get; private set; }

    private readonly List<RingRadius> _rings = new();
    private int _pass;
    private bool _live;

    /// <summary>The level a ring's index scores: 3 for ring 0, 2 for ring 1, 1 for ring 2, 0 otherwise.</summary>
    public static int GetAnimParams(int ringIndex) => ringIndex switch { 0 => 3, 1 => 2, 2 => 1, _ => 0 };

    /// <summary>The animation's "Pass" level now.</summary>
    public int Pass => _pass;

    public IReadOnlyList<RingRadius> Rings => _rings;

    protected override void Start()
    {
        // The path prediction copies obstacles into a scene of its own: only the target on the game's table plays.
        var game = GameCtl.Instance;
        _live = game != null && game.Scene == Scene;
        Index = -1;
        anim ??= GetComponent<IAnimationPlayer>();
        if (!_live) return;
        this.ListenWhileAlive(GameEvent.AllBallStop, OnAllBallStop);
        this.ListenWhileAlive(GameEvent.RegretBall, OnRegretBall);
        this.ListenWhileAlive(GameEvent.SpecialStageWin, OnSpecialStageWin);
        this.ListenWhileAlive(GameEvent.SetPowerDire, OnSetDir);
        foreach (var r in GameObject.GetComponentsInChildren<RingRadius>(true))
        {
            _rings.Add(r);
            r.target = game!.MainBallCtl?.Transform;
            r.onTargetIn += Item_onTriggerIn;
            r.onTargetOut += Item_onTriggerExit;
        }
        // The aim set before the target started already asked for the line: give it the special length now.
        EventMgr.Tigger(GameEvent.ChangeLine, SpecialLineLength);
    }

    protected override void Update()
    {
        if (!_live) return;
        // The cue ball object is the controller's; a replay or an undo may make it anew.
        var cue = GameCtl.Instance?.MainBallCtl?.Transform;
        foreach (var r in _rings) r.target = cue;
    }

    private void Item_onTriggerIn(int index)
    {
        Log.Info("进入了环" + index.ToString(CultureInfo.InvariantCulture));
        ringIndexList.Add(index);
        SetPass(GetAnimParams(index));
    }

    private void Item_onTriggerExit(int index)
    {
        Log.Info("离开了环" + index.ToString(CultureInfo.InvariantCulture));
        ringIndexList.Remove(index);
        // The level of the next ring outwards.
        switch (index)
        {
            case 2: SetPass(0); break;
            case 1: SetPass(1); break;
            case 0: SetPass(2); break;
        }
    }

    private void SetPass(int level)
    {
        _pass = level;
        anim?.SetInteger(PassParameter, level);
    }

    /// <summary>
    /// The balls have stopped: the rings are tested at the cue ball's resting place and the best one
    /// holding it is kept. Each stop judges its own shot: a cue ball that rested in a ring after an earlier
    /// shot and stops outside now is not staying.
    /// </summary>
    private void OnAllBallStop()
    {
        var game = GameCtl.Instance;
        // A pocketed cue ball has just been put back by the automatic undo, which emptied the state.
        if (game == null || game.mainBallIntoBag) return;
        foreach (var r in _rings) r.Track();
        if (ringIndexList.Count == 0)
        {
            _staying = false;
            Index = -1;
            return;
        }
        Index = ringIndexList.Min();
        _staying = Index != -1;
        if (_staying) Log.Info("停在了 " + Index.ToString(CultureInfo.InvariantCulture));
    }

    private void OnRegretBall(RegretBallParameter _)
    {
        // The rings keep their own inside flags: the cue ball's move back reports its exits as usual.
        _staying = false;
        ringIndexList.Clear();
        Index = -1;
    }

    private void OnSetDir(System.Numerics.Vector3 _) => EventMgr.Tigger(GameEvent.ChangeLine, SpecialLineLength);

    private void OnSpecialStageWin()
    {
        anim?.SetTrigger(StopTrigger);
        Invoke(Reward, RewardDelay);
    }

    private void Reward()
    {
        var game = GameCtl.Instance;
        if (_pass > 0 && _pass - 1 < parArr.Count) parArr[_pass - 1].Fly();
        var stage = game?.Stage;
        if (stage == null) return;
        var row = LocalData_Stage.Instance.GetSpecialStageConfig(stage.StageID);
        if (row == null)
        {
            Log.Warning($"Special stage {stage.StageID} is opened by no row of {LocalData_Stage.SpecialStageOpenConfigPath}: its win pays no gold.");
            return;
        }
        PaidGold = row.GoldReward;
        if (UserDataMgr.IsLoaded && row.GoldReward > 0) UserDataMgr.AddGold(row.GoldReward);
    }
}
