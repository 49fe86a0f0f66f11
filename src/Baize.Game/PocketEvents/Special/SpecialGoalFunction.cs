using Baize.Engine.Scene;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Player;

namespace Baize.Game.PocketEvents.Special;

/// <summary>
/// The gold for the special kinds of pot, in every stage: a kick shot (the cue ball off a cushion onto the
/// ball it pots) pays 150, a ball driven in by another object ball 100, the second ball of a shot 200.
/// Each payment is shown where the ball dropped and summed for the results window's special-shot line.
/// </summary>
public sealed class SpecialGoalFunction : Component
{
    public const int BarbGold = 150, RelayGold = 100, ManyGold = 200;

    /// <summary>The gold paid for special kinds of pot in the current stage.</summary>
    public int SpecialBallTotalGold { get; private set; }

    /// <summary>Told of every payment (the gold, and the pocketed ball) so that the screen can show it as it happens.</summary>
    public event Action<int, BallIntoBagParameter>? onPaid;

    protected override void Awake()
    {
        this.ListenWhileAlive(GameEvent.ManyBall, p => Pay(ManyGold, p));
        this.ListenWhileAlive(GameEvent.BarbBall, p => Pay(BarbGold, p));
        this.ListenWhileAlive(GameEvent.RelayBall, p => Pay(RelayGold, p));
        this.ListenWhileAlive(GameEvent.ClearStage, () => SpecialBallTotalGold = 0);
    }

    private void Pay(int gold, BallIntoBagParameter p)
    {
        AddGold(gold);
        onPaid?.Invoke(gold, p);
    }

    /// <summary>Pays count gold and adds it to <see cref="SpecialBallTotalGold"/>.</summary>
    public void AddGold(int count)
    {
        if (UserDataMgr.IsLoaded) UserDataMgr.AddGold(count);
        SpecialBallTotalGold += count;
    }
}
