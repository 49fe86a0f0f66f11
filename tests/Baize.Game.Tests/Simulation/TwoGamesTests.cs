using Baize.Game.Player;
using System.Numerics;
using Baize.Engine.Scene;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.Game;
using Baize.Game.Progression;
using Baize.Game.Tests.Flow.Game;

namespace Baize.Game.Tests.Simulation;

/// <summary>
/// Two games in one process, each in its own context on its own thread, never see each other: the same
/// shots give, bit for bit, what they give when the games are played one after the other. The physics
/// engine numbers its bodies from one counter for the whole process, so side by side the two games' bodies
/// get interleaved numbers; the results must not depend on them.
/// </summary>
public class TwoGamesTests
{
    // Whole shipped solutions: breaks, spin, cushions, combinations and obstacles.
    private static readonly int[] GameA = { 7, 12, 49 };
    private static readonly int[] GameB = { 60, 72, 32 };

    /// <summary>Plays the stages' solutions straight through; every ball's pose after every physics step, as raw bits, and the player's gold.</summary>
    private static List<int> Play(int[] stageIDs)
    {
        var bits = new List<int>();
        using var g = new GameSandbox();
        var shipped = new StageLoader().LoadStagesFromJson(StageType.Normal)!;
        g.Stages.AddRange(shipped.Where(s => stageIDs.Contains(s.StageID)));
        var watch = new Watch(g.Game, bits);
        g.Scene.AddFixedSystem(watch);
        int heard = 0;
        EventMgr.Add(GameEvent.Power, () => heard++);
        foreach (var id in stageIDs)
        {
            g.Load(id);
            foreach (var bout in LocalData_Video.Instance.GetVideoDataList(StageType.Normal, id)[0].BoutOperateList)
                g.Runner.Play(new ShotInput(bout.PowDire!.ToVector(), bout.PowValue, bout.Point!.ToVector()));
            bits.Add(UserDataMgr.PlayerData.NormalStageProgress);
        }
        // This game's bus heard its own strikes and nobody else's.
        bits.Add(heard);
        g.Scene.RemoveFixedSystem(watch);
        return bits;
    }

    private sealed class Watch(GameCtl game, List<int> bits) : IFixedStepSystem
    {
        public void FixedStep(float dt)
        {
            if (game.GameState != GameState.Active) return;
            foreach (var b in game.AllBallCtlList)
            {
                if (b.Ball == null || !b.IsAlive || b.Ball.IntoBag) continue;
                Add(b.rgd.Position);
                Add(b.rgd.Velocity);
                Add(b.rgd.AngularVelocity);
            }
        }

        private void Add(Vector3 v)
        {
            bits.Add(BitConverter.SingleToInt32Bits(v.X));
            bits.Add(BitConverter.SingleToInt32Bits(v.Y));
            bits.Add(BitConverter.SingleToInt32Bits(v.Z));
        }
    }

    [Fact]
    public void TwoGamesOnTwoThreadsPlayAsTheyDoOneAfterTheOther()
    {
        var aAlone = Play(GameA);
        var bAlone = Play(GameB);
        Assert.Null(GameContext.CurrentOrNull); // each game left with its sandbox

        List<int>? aSide = null, bSide = null;
        Exception? failure = null;
        using var start = new Barrier(2);
        Thread Run(int[] ids, Action<List<int>> done) => new(() =>
        {
            try
            {
                start.SignalAndWait();
                done(Play(ids));
            }
            catch (Exception e) { Interlocked.CompareExchange(ref failure, e, null); }
        }, 16 * 1024 * 1024);
        var ta = Run(GameA, r => aSide = r);
        var tb = Run(GameB, r => bSide = r);
        ta.Start(); tb.Start();
        ta.Join(); tb.Join();

        Assert.Null(failure);
        Assert.True(aAlone.Count > 1000, "the solutions were not played");
        Assert.Equal(aAlone, aSide);
        Assert.Equal(bAlone, bSide);
    }
}
