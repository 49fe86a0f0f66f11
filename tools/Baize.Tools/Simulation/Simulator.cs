using Baize.Game.Player;
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.Game;
using Baize.Game.Progression;
using Baize.Game.PocketEvents;

namespace Baize.Tools.Simulation;

/// <summary>Runs a simulate request on a fresh headless game and builds its JSON answer.</summary>
public static class Simulator
{
    public sealed class Result
    {
        public Dictionary<string, object?> Output = new();
        public string? Error;
    }

    public static Result Run(SimulateOptions o, string scratchDir)
    {
        var result = new Result();
        // A game of its own: nothing of the caller's game is read or changed.
        using var game = new GameContext("simulate").Enter();
        TextResources.Root = o.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content");
        // A scratch data directory: the player's own custom stages and save are never read or written.
        DataDirectory.Use(scratchDir);
        ShotRunner.PrepareData();

        Func<StageType, List<Stage>?> source;
        if (o.StageFile != null)
        {
            var list = StageLoader.ReadStageFile(o.StageFile, o.Type, out var problem);
            if (list == null) return Fail(result, problem!);
            source = _ => list;
        }
        else
        {
            source = type => new StageLoader().LoadStagesFromJson(type);
        }

        List<ShotInput> shots;
        if (o.Solution != null)
        {
            var videos = LocalData_Video.Instance.GetVideoDataList(o.Type, o.StageID!.Value);
            if (o.Solution.Value < 0 || o.Solution.Value >= videos.Count)
                return Fail(result, $"Stage {o.StageID} has no recorded solution {o.Solution} in \"{LocalData_Video.GetVideoPath(o.Type, o.StageID.Value)}\" ({videos.Count} found).");
            shots = ToShots(videos[o.Solution.Value].BoutOperateList);
        }
        else if (o.ShotsFile != null)
        {
            var read = ReadShotsFile(o.ShotsFile, out var problem);
            if (read == null) return Fail(result, problem!);
            shots = read;
        }
        else
        {
            shots = o.Shots;
        }

        using var runner = new ShotRunner(source) { MaxShotSeconds = o.MaxSeconds, BallLocking = o.BallLocking };
        if (o.StageFile != null) runner.Game.StageListName = o.StageFile;
        var events = runner.Game.GetComponent<GameEventManager>()!;
        string eventSource;
        if (o.NoEvents)
        {
            events.SiteConfigSource = _ => null;
            eventSource = "none";
        }
        else if (o.EventsFile != null)
        {
            string text;
            try { text = File.ReadAllText(o.EventsFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail(result, $"The pocket-event file {o.EventsFile} cannot be read: {e.Message}");
            }
            var file = o.EventsFile;
            events.SiteConfigSource = _ => PocketEventFile.Read(text, file);
            eventSource = file;
        }
        else
        {
            // Pocket-event files are named by the normal stages' ids: a special stage reads none.
            eventSource = o.Type == StageType.Special ? "none" : PocketEventFile.Describe(o.StageID!.Value);
        }
        result.Output["stage"] = new Dictionary<string, object> { ["type"] = o.Type.ToString(), ["id"] = o.StageID!.Value };
        if (!runner.Load(o.Type, o.StageID.Value)) return Fail(result, runner.Game.LastLoadProblem ?? "The stage could not be loaded.");
        result.Output["hp"] = UserDataMgr.PlayerData.HP;
        bool eventsLive = events.bagEventCtl?.HasDocument ?? false;
        result.Output["pocketEventFile"] = new Dictionary<string, object> { ["source"] = eventSource, ["played"] = eventsLive };
        var reports = new List<ShotReport>();
        bool won = false;
        foreach (var shot in shots)
        {
            if (won) break;
            ShotReport report;
            try { report = runner.Play(shot, o.Trace); }
            catch (ArgumentException e)
            {
                // A free-ball spot that proves taken on the table: the shots so far stand, the run stops here.
                result.Output["shots"] = reports;
                return Fail(result, $"Shot {reports.Count + 1}: {e.Message}");
            }
            reports.Add(report);
            won = report.won;
            if (report.timedOut) break;
        }
        result.Output["shots"] = reports;
        result.Output["pocketEvents"] = events.Notes.ToList();
        result.Output["won"] = won;
        result.Output["shotsPlayed"] = reports.Count;
        return result;
    }

    private static Result Fail(Result r, string error)
    {
        r.Error = error;
        r.Output["error"] = error;
        return r;
    }

    public static List<ShotInput> ToShots(List<BoutOperate> bouts)
    {
        var shots = new List<ShotInput>(bouts.Count);
        foreach (var b in bouts) shots.Add(ShotInput.From(b));
        return shots;
    }

    private static List<ShotInput>? ReadShotsFile(string file, out string? problem)
    {
        problem = null;
        var text = Baize.Engine.Storage.BoundedFile.ReadText(file, ShotCheck.MaxFileBytes, out var why);
        if (text == null)
        {
            problem = $"The shots file {file} cannot be read: {why}.";
            return null;
        }
        var trimmed = text.TrimStart('\uFEFF', ' ', '\t', '\r', '\n');
        // A whole VideoData, a list of shots, or the game's own solution file (a list of VideoData, as
        // `solve --out` and the shipped Video_N files hold it: its first solution is played).
        List<BoutOperate>? bouts;
        if (trimmed.StartsWith('{'))
            bouts = Baize.Game.Data.Tools.ReadJson<VideoData>(text, $"Shots file {file}")?.BoutOperateList;
        else if (LooksLikeSolutions(trimmed))
            bouts = Baize.Game.Data.Tools.ReadJson<List<VideoData>>(text, $"Shots file {file}")?.FirstOrDefault()?.BoutOperateList;
        else
            bouts = Baize.Game.Data.Tools.ReadJson<List<BoutOperate>>(text, $"Shots file {file}");
        if (bouts == null || bouts.Count == 0)
        {
            problem = $"The shots file {file} holds no shots.";
            return null;
        }
        if (bouts.Count > ShotCheck.MaxShots)
        {
            problem = $"The shots file {file} holds {bouts.Count} shots, more than {ShotCheck.MaxShots}.";
            return null;
        }
        for (int i = 0; i < bouts.Count; i++)
        {
            // A shot row must say where it aims: a row without one is not a shot (an object of another
            // kind read as one would otherwise play straight up the table at power 0).
            why = bouts[i] == null ? "it is empty" : bouts[i].PowDire == null ? "it gives no direction (PowDire)" : ShotCheck.FindProblem(bouts[i]);
            if (why == null) continue;
            problem = $"The shots file {file}: shot {i + 1} cannot be played: {why}.";
            return null;
        }
        return ToShots(bouts);
    }

    private static bool LooksLikeSolutions(string trimmed)
    {
        try
        {
            return Newtonsoft.Json.Linq.JToken.Parse(trimmed) is Newtonsoft.Json.Linq.JArray { Count: > 0 } a
                && a[0] is Newtonsoft.Json.Linq.JObject o && o.ContainsKey("BoutOperateList");
        }
        catch (Newtonsoft.Json.JsonException) { return false; }
    }
}
