using Baize.Game.Core;
using System.Numerics;
using Baize.Engine.Physics;
using Baize.Game.Data;
using Baize.Game.Flow;

namespace Baize.Game.Tests.Shot;

/// <summary>What a shot costs the game while its balls roll.</summary>
public sealed class RollingStepTests
{
    private sealed record Rolled(long GameBytes, int Frames, int Contacts, int Pocketed);

    /// <summary>
    /// Strikes along aim at full power and plays the frames until every ball has stopped; counts the bytes
    /// allocated on this thread, less those inside the engine's own steps, from the first frame after the
    /// strike up to the frame in which the game found every ball at rest (whose end-of-shot work is not
    /// rolling).
    /// </summary>
    private static Rolled Roll(ShotScene s, Vector3 aim)
    {
        var main = s.Game.MainBallCtl!;
        var world = PhysicsWorld.For(s.Scene);
        s.Cue.SetPowDire(Vector3.Normalize(aim), true);
        s.Host.Step(1);
        bool stopped = false;
        int pocketed = 0;
        Action onStop = () => stopped = true;
        Action<BallIntoBagParameter> onPocket = _ => pocketed++;
        EventMgr.Add(GameEvent.AllBallStop, onStop);
        EventMgr.Add(GameEvent.TargetBallIntoBag, onPocket);
        try
        {
            s.Cue.Power(main.rgd, 100f, false);
            EventMgr.Tigger(GameEvent.Power);
            s.Host.Step(1);
            long bytes = 0;
            int frames = 0;
            while (!stopped && frames < 60 * 40)
            {
                long before = GC.GetAllocatedBytesForCurrentThread(), engine = world.EngineAllocatedBytes;
                s.Host.Step(1);
                long after = GC.GetAllocatedBytesForCurrentThread();
                if (stopped) break;
                bytes += after - before - (world.EngineAllocatedBytes - engine);
                frames++;
            }
            Assert.True(stopped, "the balls never stopped");
            int contacts = s.Game.AllBallCtlList.Sum(b => b.CollisionBallAndEdgeList.Count);
            return new Rolled(bytes, frames, contacts, pocketed);
        }
        finally
        {
            EventMgr.Remove(GameEvent.AllBallStop, onStop);
            EventMgr.Remove(GameEvent.TargetBallIntoBag, onPocket);
        }
    }

    /// <summary>Takes the shot back as the player's undo does, and waits until the aim is free again.</summary>
    private static void Undo(ShotScene s)
    {
        s.Host.Step(60);
        EventMgr.Tigger(GameEvent.RegretBall, new RegretBallParameter(s.Game.BoutList.Count - 1, false));
        s.Host.StepUntil(() => !s.Game.GetComponent<Baize.Game.Items.RegretBallFunction>()!.IsRunning, 120);
        s.Host.Step(4);
    }

    [Fact]
    public void Rolling_steps_with_ball_and_cushion_contacts_allocate_nothing_in_the_game_once_warm()
    {
        // The cue ball drives the 5 into the bottom cushion, and both run on from cushion to cushion.
        using var s = new ShotScene(false, ShotScene.Stage(1, (0, -6f, -3f), (3, 10f, 5f), (5, 4f, -5f)));
        var aim = new Vector3(10f, 0f, -1.7f);
        s.Load(1);
        // Warm-up: the same shot, played and taken back, so that the lists along its path have grown
        // (a stage's first shot still grows them).
        var first = Roll(s, aim);
        Undo(s);
        var r = Roll(s, aim);
        Assert.Equal(first with { GameBytes = 0 }, r with { GameBytes = 0 });
        Assert.True(r.Frames > 60, $"the shot rolled only {r.Frames} frames");
        Assert.True(r.Contacts >= 3, $"the shot made only {r.Contacts} contacts");
        Assert.True(r.GameBytes == 0, $"{r.GameBytes} bytes allocated by the game over {r.Frames} rolling frames ({(double)r.GameBytes / r.Frames:0.0} a frame)");
    }
}
