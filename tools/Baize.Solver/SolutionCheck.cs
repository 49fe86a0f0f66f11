using Baize.Game.Player;
using Baize.Game.Data;
using Baize.Game.Flow.Game;

namespace Baize.Solver;

/// <summary>What replaying a recorded solution showed.</summary>
public sealed class CheckResult
{
    public bool Ok => Problem == null;
    /// <summary>The first thing that went wrong, naming the stage and the shot; null when the solution holds.</summary>
    public string? Problem;
    /// <summary>The solution as the game recorded it while it was replayed from the start (each shot with the balls before it).</summary>
    public VideoData? Recorded;
    /// <summary>Played from the start: each shot's techniques, read from its contacts (<see cref="ShotTechniques"/>).</summary>
    public List<SortedSet<string>> Techniques = new();
    /// <summary>Played from the start: the pockets (BagType names) that object balls dropped into.</summary>
    public SortedSet<string> Pockets = new(StringComparer.Ordinal);
}

/// <summary>
/// Replays a solution with the real rules, twice: from the stage's start as a player would play it,
/// every shot from where the last one left the balls; and shot by shot from the balls recorded with
/// each shot, as the stage window shows it. Every shot must pot an object ball and keep the cue ball
/// on the table, and the last one must clear the stage. The game's tables and player data must be
/// prepared (<see cref="ShotRunner.PrepareData"/>).
/// </summary>
public static class SolutionCheck
{
    /// <param name="pocketEvents">The stage's pocket-event document by stage id, played from the start; by default the stage's own file.</param>
    public static CheckResult Check(Func<StageType, List<Stage>?> source, StageType type, int stageID, VideoData video,
        Func<int, Baize.Game.Data.ConfigHelper?>? pocketEvents = null)
    {
        var result = new CheckResult();
        var bouts = video.BoutOperateList;
        string name = $"{type} stage {stageID}";
        if (bouts == null || bouts.Count == 0)
        {
            result.Problem = $"{name}: the solution has no shots.";
            return result;
        }
        var stage = StageLoader.GetStage(source(type), stageID);
        if (stage == null)
        {
            result.Problem = $"{name} is not in the stage list.";
            return result;
        }

        // From the start.
        using (var runner = new ShotRunner(source))
        {
            if (pocketEvents != null && runner.Game.GetComponent<Baize.Game.PocketEvents.GameEventManager>() is { } live) live.SiteConfigSource = pocketEvents;
            if (!runner.Load(type, stageID))
            {
                result.Problem = $"{name} cannot be loaded: {runner.Game.LastLoadProblem}";
                return result;
            }
            for (int i = 0; i < bouts.Count; i++)
            {
                // Traced (read only) so that the cut of each pot can be told.
                var report = runner.Play(ToShot(bouts[i]), trace: true);
                var problem = Judge(report, i, bouts.Count);
                if (problem != null)
                {
                    result.Problem = $"{name}, shot {i + 1} of {bouts.Count} played from the start: {problem}";
                    return result;
                }
                result.Techniques.Add(ShotTechniques.Of(report));
                foreach (var p in report.pocketed) if (p.number != 0) result.Pockets.Add(p.pocket);
            }
            if (!runner.Game.IsAllCombo())
            {
                result.Problem = $"{name}: played from the start, the solution clears the stage without a pot in every shot.";
                return result;
            }
            result.Recorded = new VideoData { StageID = stageID };
            foreach (var bout in runner.Game.BoutList) result.Recorded.BoutOperateList.Add(Baize.Game.Data.Tools.Clone(bout.BoutOperate));
        }

        // Shot by shot, from the balls recorded with each shot.
        Stage? current = null;
        using (var runner = new ShotRunner(_ => current == null ? null : new List<Stage> { current }))
        {
            // A shot on its recorded balls is shown as it was played, without the stage's pocket events
            // (those of the whole stage are played from the start above).
            if (runner.Game.GetComponent<Baize.Game.PocketEvents.GameEventManager>() is { } events) events.SiteConfigSource = _ => null;
            for (int i = 0; i < bouts.Count; i++)
            {
                var balls = bouts[i].BallList is { Count: > 0 } recorded ? recorded : result.Recorded.BoutOperateList[i].BallList;
                current = new Stage
                {
                    StageID = stage.StageID, Type = stage.Type, StartBagReward = stage.StartBagReward,
                    ObstacleList = stage.ObstacleList == null ? null : Baize.Game.Data.Tools.Clone(stage.ObstacleList),
                    BallList = Baize.Game.Data.Tools.Clone(balls),
                };
                if (!runner.Load(type, stageID))
                {
                    result.Problem = $"{name}, shot {i + 1}: the balls recorded with it cannot be set up: {runner.Game.LastLoadProblem}";
                    return result;
                }
                var problem = Judge(runner.Play(ToShot(bouts[i])), i, bouts.Count);
                if (problem != null)
                {
                    result.Problem = $"{name}, shot {i + 1} of {bouts.Count} played from its recorded balls (as the stage window shows it): {problem}";
                    return result;
                }
            }
        }
        return result;
    }

    public static ShotInput ToShot(BoutOperate b) => ShotInput.From(b);

    private static string? Judge(ShotReport r, int index, int count)
    {
        if (r.timedOut) return "the balls were still moving when the shot timed out";
        if (r.cueBallPocketed) return "the cue ball fell into a pocket";
        bool potted = false;
        foreach (var p in r.pocketed) if (p.number != 0) potted = true;
        if (!potted) return "no object ball was pocketed";
        bool last = index == count - 1;
        if (last && !r.won && r.ring != null && r.final.All(b => b.number == 0 || b.pocketed))
            return r.ring.staying
                ? "every object ball was pocketed, yet the stage was not won"
                : $"every object ball was pocketed but the cue ball did not stop inside the ring (it rests {r.ring.cueDistance:0.00} from the target's centre; the outer ring's radius is {(r.ring.radii.Length == 0 ? 0f : r.ring.radii[^1]):0.00})";
        if (!last && r.ring != null) return "on a special stage a shot that does not win fails the stage, so its solution is one shot";
        if (last && !r.won) return "the last shot leaves object balls on the table";
        if (!last && r.won) return "the stage was already cleared before the last shot";
        return null;
    }
}
