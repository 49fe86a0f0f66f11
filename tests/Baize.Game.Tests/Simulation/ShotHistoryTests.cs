using Baize.Game.Core;
using System.Numerics;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.Game;
using Baize.Game.Tests.Data;
using Baize.Game.Tests.Flow.Game;

namespace Baize.Game.Tests.Simulation;

/// <summary>
/// A shot played from the same balls with the same aim, hit point and power moves the balls the same
/// way, bit for bit, whatever happened on the table before it: another opening aim, the aim turned to and
/// fro, a shot played and taken back, the stage started again. Replays, the undo and the shipped
/// solutions stand on this.
/// </summary>
public class ShotHistoryTests
{
    // Shots of the shipped solutions, each with the balls recorded with it: a break into a cluster, spin,
    // cushions and combinations. A power above zero plays the shot harder than recorded: stage 12's
    // draw shot at 60 runs the cue ball back into the triangle block.
    public static TheoryData<int, int, float> RecordedShots() => new() { { 60, 0, 0f }, { 72, 1, 0f }, { 49, 0, 0f }, { 12, 0, 0f }, { 12, 0, 60f } };

    /// <summary>A shipped stage and the shots of its first recorded solution, read in a game of their own.</summary>
    private static (Stage stage, List<BoutOperate> shots) Shipped(int stageID)
    {
        using var content = new DataSandbox(DataSandbox.ShippedContent);
        var stage = StageLoader.GetStage(new StageLoader().LoadStagesFromJson(StageType.Normal), stageID)!;
        return (stage, LocalData_Video.Instance.GetVideoDataList(StageType.Normal, stageID)[0].BoutOperateList);
    }

    private static (Stage position, BoutOperate shot) Recorded(int stageID, int shotIndex)
    {
        var (shipped, shots) = Shipped(stageID);
        var bout = shots[shotIndex];
        var position = Tools.Clone(shipped);
        position.BallList = Tools.Clone(bout.BallList);
        return (position, bout);
    }

    private static ShotInput Input(BoutOperate b) => new(b.PowDire!.ToVector(), b.PowValue, b.Point!.ToVector());

    /// <summary>Every ball's pose and velocities after every physics step of one shot, as raw bits.</summary>
    private sealed class Fingerprint(GameCtl game) : IFixedStepSystem
    {
        public readonly List<int> Bits = new();
        /// <summary>Where each step's bits begin.</summary>
        public readonly List<int> StepStarts = new();
        public int Steps;

        public void FixedStep(float dt)
        {
            // The shot itself, up to the moment the balls are found at rest; balls in the pockets are out of it.
            if (game.GameState != GameState.Active) return;
            Steps++;
            StepStarts.Add(Bits.Count);
            foreach (var b in game.AllBallCtlList)
            {
                if (b.Ball == null || !b.IsAlive || b.Ball.IntoBag) continue;
                Add(b.rgd.Position);
                Add(b.rgd.Velocity);
                Add(b.rgd.AngularVelocity);
                var q = b.rgd.Rotation;
                Add(new Vector3(q.X, q.Y, q.Z));
                Bits.Add(BitConverter.SingleToInt32Bits(q.W));
            }
        }

        private void Add(Vector3 v)
        {
            Bits.Add(BitConverter.SingleToInt32Bits(v.X));
            Bits.Add(BitConverter.SingleToInt32Bits(v.Y));
            Bits.Add(BitConverter.SingleToInt32Bits(v.Z));
        }
    }

    private static Fingerprint PlayWatched(GameSandbox g, ShotInput input)
    {
        var f = new Fingerprint(g.Game);
        g.Scene.AddFixedSystem(f);
        g.Runner.Play(input);
        g.Scene.RemoveFixedSystem(f);
        return f;
    }

    /// <summary>The history to play out on the loaded stage before the watched shot.</summary>
    public enum History
    {
        None,
        OneFrameLater,
        OtherOpeningAim,
        AimTurnedToAndFro,
        ShotPlayedAndTakenBack,
        StageStartedAgain,
        BallsMadeAgain,
    }

    private static Fingerprint Run(int stageID, int shotIndex, float power, History history)
    {
        var (position, bout) = Recorded(stageID, shotIndex);
        using var g = new GameSandbox(position);
        g.Load(stageID);
        var cue = g.Runner.Handles.CueCtl;
        var input = Input(bout);
        if (power > 0f) input = input with { Power = power };
        switch (history)
        {
            case History.OneFrameLater:
                g.Runner.Host.Step(1);
                break;
            case History.OtherOpeningAim:
                cue.SetPowDire(Vector3.Normalize(new Vector3(-0.3f, 0f, -1f)), true);
                break;
            case History.AimTurnedToAndFro:
                for (int i = 0; i < 5; i++)
                {
                    cue.TurnTo(new Vector3(MathF.Sin(i * 1.3f), 0f, MathF.Cos(i * 1.3f)));
                    g.Runner.Host.Step(7 + i);
                }
                break;
            case History.ShotPlayedAndTakenBack:
                g.Runner.Play(input with { Power = MathF.Max(20f, input.Power - 25f) });
                EventMgr.Tigger(GameEvent.RegretBall, new RegretBallParameter(g.Game.BoutList.Count - 1, false));
                // The balls glide back for a second; the aim is free again once the undo has ended.
                g.Runner.Host.StepUntil(() => !g.Game.GetComponent<Baize.Game.Items.RegretBallFunction>()!.IsRunning, 120);
                g.Runner.Host.Step(4);
                break;
            case History.StageStartedAgain:
                g.Runner.Play(input);
                g.Runner.Host.Step(3);
                g.Load(stageID);
                break;
            case History.BallsMadeAgain:
                // As the stage window starts each shot: the balls of the last one go, the recorded ones come.
                g.Runner.Play(input);
                g.Game.DeleteBall();
                Assert.NotNull(position.BallList);
                g.Game.CreateBall(Tools.Clone(position.BallList));
                g.Runner.Host.Step(5);
                break;
        }
        return PlayWatched(g, input);
    }

    [Theory]
    [MemberData(nameof(RecordedShots))]
    public void The_shot_moves_the_balls_the_same_whatever_came_before_it(int stageID, int shotIndex, float power)
    {
        var plain = Run(stageID, shotIndex, power, History.None);
        Assert.True(plain.Steps > 50);
        var failures = new List<string>();
        foreach (var history in new[] { History.OneFrameLater, History.OtherOpeningAim, History.AimTurnedToAndFro, History.ShotPlayedAndTakenBack, History.StageStartedAgain, History.BallsMadeAgain })
        {
            var other = Run(stageID, shotIndex, power, history);
            int n = Math.Min(plain.Bits.Count, other.Bits.Count);
            int first = -1;
            for (int i = 0; i < n && first < 0; i++) if (plain.Bits[i] != other.Bits[i]) first = i;
            if (first < 0 && plain.Bits.Count != other.Bits.Count) first = n;
            if (first >= 0)
                failures.Add($"stage {stageID}, shot {shotIndex + 1} after {history}: first difference in physics step {plain.StepStarts.FindLastIndex(s => s <= first) + 1} of {plain.Steps} (the shot ran {plain.Steps} steps, {other.Steps} after {history})");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    // Where the shot left the balls on the table, as raw bits, and which balls it pocketed (a pocketed
    // ball's place in its tube is no part of the play).
    private static string Final(ShotReport r) =>
        string.Join(";", r.final.Select(b => b.pocketed ? $"{b.id}:in"
            : $"{b.id}:{BitConverter.SingleToInt32Bits(b.x)},{BitConverter.SingleToInt32Bits(b.y)},{BitConverter.SingleToInt32Bits(b.z)}"));

    [Theory]
    [InlineData(60)]
    [InlineData(72)]
    [InlineData(66)]
    public void Played_straight_through_each_shot_ends_as_it_does_from_the_balls_recorded_with_it(int stageID)
    {
        var (shipped, shots) = Shipped(stageID);
        var straight = new List<string>();
        List<BoutOperate> recorded;
        using (var g = new GameSandbox(Tools.Clone(shipped)))
        {
            g.Load(stageID);
            foreach (var shot in shots)
            {
                var r = g.Runner.Play(Input(shot));
                straight.Add(Final(r));
                // Every ball on the table stands exactly still at the height it rolls at.
                foreach (var b in g.Game.AllBallCtlList)
                {
                    if (b.Ball == null || b.Ball.IntoBag) continue;
                    Assert.Equal(Vector3.Zero, b.rgd.Velocity);
                    Assert.Equal(Vector3.Zero, b.rgd.AngularVelocity);
                    Assert.Equal(0f, b.Transform.Position.Y);
                }
                if (r.won) break;
            }
            recorded = g.Game.BoutList.Select(b => Tools.Clone(b.BoutOperate)).ToList();
        }
        for (int i = 0; i < recorded.Count; i++)
        {
            var position = Tools.Clone(shipped);
            position.BallList = Tools.Clone(recorded[i].BallList);
            using var g = new GameSandbox(position);
            g.Load(stageID);
            var r = g.Runner.Play(Input(shots[i]));
            Assert.True(straight[i] == Final(r), $"stage {stageID}, shot {i + 1}: played from its recorded balls it ends elsewhere than played straight through");
        }
    }
}
