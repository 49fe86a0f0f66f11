using System.Globalization;
using Baize.Engine.Storage;
using Baize.Game.Data;
using Baize.Game.Flow.Game;
using Baize.Game.PocketEvents;
using Baize.Solver;
using Newtonsoft.Json.Linq;

namespace Baize.Tools;

/// <summary>
/// baize-tools pocket-events: designs the pocket-event file of normal stages from a seed, around each
/// stage's recorded solution, and keeps a design only when the solution still clears the stage with it.
/// </summary>
public sealed class PocketEventsCommand : IToolCommand
{
    public string Name => "pocket-events";
    public string Description => "design the normal stages' pocket-event files around their solutions";

    public const string Help =
        "usage: baize-tools pocket-events --content DIR [--first ID] [--last ID] [--stage ID] [--seed N]\n" +
        "                                 [--punish-from ID] [--punish-share P] [--attempts N]\n" +
        "\n" +
        "For every normal stage from --first (default 6) to --last (default 72), plays the recorded solution\n" +
        "(Json/VideoConfig/Normal/Video_<ID>, the first one) without pocket events to see which pockets each\n" +
        "shot pots, and designs Json/BagEvent/BagEvent<ID>.json under DIR: at most one event per shot, mostly\n" +
        "rewards (undo ball, hammer, telescopes, gold coin, free ball, or a random reward after the first\n" +
        "shot), and from --punish-from (default 36) in a share of the stages (--punish-share, default 0.5)\n" +
        "one punishment (scissors, a cloth over a pocket, a stone ball, the gun). A stone or the gun never\n" +
        "stands where the solution pots; a hammer (or a\n" +
        "random reward from stage 22 on, which may be one) only on its last shot; a cloth never closes\n" +
        "a pocket that the solution's next shot pots. Each design is then checked by replaying the solution\n" +
        "with the file live (as verify does), including that every event stood at its pocket and that every\n" +
        "shot leaves the balls exactly where the recording has them; a design that fails is drawn again\n" +
        "(at most --attempts times, default 20). Stages 6 and 22 carry the tutorial's events: a free ball\n" +
        "won with the first shot of stage 6, and an announcement on show during the first shot of stage 22.\n" +
        "The same seed writes the same files. One line per stage on stdout; exit code 1 when a stage fails.";

    /// <summary>One designed row: the shot, the pocket and the event id (−1 a random reward).</summary>
    public readonly record struct Row(int Turn, int Site, int Item);

    private static readonly int[] Rewards = { 11, 10, 6, 14, 9, -1 };
    private static readonly int[] RewardWeights = { 30, 20, 15, 15, 10, 20 };
    private static readonly int[] Punishments = { 7, 15, 8, 1 };
    private static readonly int[] PunishmentWeights = { 30, 30, 20, 20 };
    /// <summary>Rows of a shipped file: at least as many as the editor's template has.</summary>
    public const int MinRows = 8;

    public int Run(string[] args)
    {
        int first = 6, last = 72, seed = 1, punishFrom = 36, attempts = 20;
        double punishShare = 0.5;
        string? content = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{a} needs a value.");
                int Int() => int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"{a} needs a whole number.");
                switch (a)
                {
                    case "-h" or "--help": Console.WriteLine(Help); return 0;
                    case "--content": content = Next(); break;
                    case "--first": first = Int(); break;
                    case "--last": last = Int(); break;
                    case "--stage": first = last = Int(); break;
                    case "--seed": seed = Int(); break;
                    case "--punish-from": punishFrom = Int(); break;
                    case "--punish-share":
                        if (!double.TryParse(i + 1 < args.Length ? args[++i] : null, NumberStyles.Float, CultureInfo.InvariantCulture, out punishShare) || !(punishShare is >= 0 and <= 1))
                            throw new FormatException("--punish-share is a share from 0 to 1.");
                        break;
                    case "--attempts": attempts = Int(); break;
                    default: throw new FormatException($"unknown option \"{a}\".");
                }
            }
            if (content == null) throw new FormatException("--content DIR is needed (the content folder the files are written into).");
            if (!Directory.Exists(content)) throw new FormatException($"the content folder {content} does not exist.");
            if (first < 1 || last < first) throw new FormatException("--first and --last must name stages from 1 on, in order.");
            if (attempts < 1) throw new FormatException("--attempts must be 1 or more.");
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("pocket-events: " + e.Message);
            Console.Error.WriteLine(Help);
            return 2;
        }

        int failed = 0;
        using (new ScratchData(Path.GetFullPath(content), Name))
        {
            Func<StageType, List<Stage>?> source = t => new StageLoader().LoadStagesFromJson(t);
            for (int id = first; id <= last; id++)
            {
                var line = DesignStage(source, id, seed, punishFrom, punishShare, attempts, out bool ok);
                Console.WriteLine(line);
                if (!ok) failed++;
            }
        }
        return failed == 0 ? 0 : 1;
    }

    private static string DesignStage(Func<StageType, List<Stage>?> source, int id, int seed, int punishFrom, double punishShare, int attempts, out bool ok)
    {
        ok = false;
        var videos = LocalData_Video.Instance.GetVideoDataList(StageType.Normal, id);
        if (videos.Count == 0) return $"stage {id}: no recorded solution";
        var video = videos[0];
        var pots = PottedPockets(source, id, video, out var problem);
        if (pots == null) return $"stage {id}: {problem}";

        string file = Path.Combine(TextResources.Root, PocketEventFile.ResourcePrefix + id.ToString(CultureInfo.InvariantCulture) + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var random = new Random(unchecked(seed * 7919 + id));
        string? why = null;
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            // The last attempt keeps to the kinds that change nothing on the table.
            var rows = Design(id, pots, random, punishFrom, safeOnly: attempt == attempts - 1, punishShare);
            File.WriteAllText(file, ToText(rows));
            why = Check(source, id, video, rows);
            if (why == null)
            {
                ok = true;
                return $"stage {id}: {string.Join(" ", rows.Select(r => Describe(r, pots)))}{(attempt > 0 ? $" (design {attempt + 1})" : "")}";
            }
        }
        File.Delete(file);
        return $"stage {id}: no design holds; the last one failed: {why}";
    }

    private static string Describe(Row r, List<HashSet<int>> pots) =>
        $"[shot {r.Turn + 1}: {r.Item} at {r.Site}{(pots[r.Turn].Contains(r.Site) ? ", won" : "")}]";

    /// <summary>Which pockets each shot of the solution pots into, played without pocket events.</summary>
    public static List<HashSet<int>>? PottedPockets(Func<StageType, List<Stage>?> source, int id, VideoData video, out string? problem)
    {
        problem = null;
        using var runner = new ShotRunner(source);
        if (runner.Game.GetComponent<GameEventManager>() is { } events) events.SiteConfigSource = _ => null;
        if (!runner.Load(StageType.Normal, id))
        {
            problem = runner.Game.LastLoadProblem ?? "cannot be loaded";
            return null;
        }
        var pots = new List<HashSet<int>>();
        foreach (var bout in video.BoutOperateList)
        {
            var report = runner.Play(SolutionCheck.ToShot(bout));
            var set = new HashSet<int>();
            foreach (var p in report.pocketed)
                if (p.number != 0 && Enum.TryParse<BagType>(p.pocket, out var bag)) set.Add((int)bag);
            pots.Add(set);
        }
        return pots;
    }

    /// <summary>A design for a stage whose solution pots pots[t] in shot t.</summary>
    /// <param name="punishShare">How often a stage from punishFrom on carries one punishment.</param>
    public static List<Row> Design(int id, List<HashSet<int>> pots, Random random, int punishFrom, bool safeOnly, double punishShare = 0.5)
    {
        int shots = pots.Count;
        // The tutorial's stages: a free ball won with the first shot of stage 6 (its guide then shows the
        // free-ball button), and on stage 22 an announcement on show from the first shot (its guide taps it).
        if (id == 6 && shots >= 2)
            return new List<Row> { new(0, pots[0].Min(), 14), new(1, pots[1].Min(), 11) };
        if (id == 22 && shots >= 2)
            return new List<Row> { new(0, pots[0].Min(), 11), new(1, pots[1].Min(), -1) };

        var rows = new List<Row>();
        int punishAt = -1;
        if (!safeOnly && id >= punishFrom && random.NextDouble() < punishShare)
            punishAt = shots == 1 ? 0 : 1 + random.Next(shots - 1);
        for (int t = 0; t < shots; t++)
        {
            // Every stage has its first-shot event; later shots mostly have one.
            if (t > 0 && t != punishAt && random.NextDouble() < 0.25) continue;
            int item;
            if (t == punishAt) item = Pick(Punishments, PunishmentWeights, random);
            else
            {
                do item = Pick(Rewards, RewardWeights, random);
                while ((item == -1 && t == 0) || (item == 9 && id < 22) || (safeOnly && item is 9 or -1));
            }
            bool wantWon = random.NextDouble() < 0.7;
            var allowed = Enumerable.Range(0, 6).Where(site => Allowed(id, pots, t, site, item)).ToList();
            var won = allowed.Where(pots[t].Contains).ToList();
            var others = allowed.Where(s => !pots[t].Contains(s)).ToList();
            var choice = wantWon && won.Count > 0 ? won : others.Count > 0 ? others : won;
            if (choice.Count == 0) continue;
            rows.Add(new Row(t, choice[random.Next(choice.Count)], item));
        }
        if (rows.Count == 0 || rows[0].Turn != 0) rows.Insert(0, new Row(0, pots[0].Min(), 11));
        return rows;
    }

    /// <summary>
    /// Whether an event may stand at a pocket during shot t without breaking the solution: a stone or the
    /// gun only where the solution does not pot, a hammer only there or after its last shot; a cloth never
    /// closes the pocket of the next shot. A first-shot event also stands during every shot played on its
    /// recorded balls, so a first-shot event that changes the table keeps off every pocket the solution
    /// pots before its last shot.
    /// </summary>
    public static bool Allowed(int id, List<HashSet<int>> pots, int t, int site, int item)
    {
        int last = pots.Count - 1;
        bool fires = pots[t].Contains(site);
        // A stone (or the gun, which may throw one) would stand on the table even after the winning shot.
        if (item is 8 or 1)
        {
            if (fires) return false;
            if (t == 0) foreach (var p in pots) if (p.Contains(site)) return false;
        }
        // A hammer (or a random reward, which may be one) after the winning shot finds no ball left.
        if (item == 9 || (item == -1 && id >= 22))
        {
            if (fires && t != last) return false;
            if (t == 0) for (int s = 0; s < last; s++) if (pots[s].Contains(site)) return false;
        }
        if (item == 15 && fires && t != last && pots[t + 1].Contains(site)) return false;
        return true;
    }

    private static int Pick(int[] items, int[] weights, Random random)
    {
        int d = random.Next(weights.Sum());
        for (int i = 0; i < items.Length; i++)
        {
            if (d < weights[i]) return items[i];
            d -= weights[i];
        }
        return items[^1];
    }

    /// <summary>The file's text as the game writes it: every cell a decimal string, empty rows after the design.</summary>
    public static string ToText(List<Row> rows)
    {
        var array = new JArray();
        string S(int v) => v.ToString(CultureInfo.InvariantCulture);
        foreach (var r in rows) array.Add(new JObject { ["turn"] = S(r.Turn), ["site"] = S(r.Site), ["item"] = S(r.Item) });
        for (int i = rows.Count; i < MinRows; i++) array.Add(new JObject { ["turn"] = "-1", ["site"] = "0", ["item"] = "-1" });
        var doc = new JObject { [PocketEventFile.RootName] = new JObject { [PocketEventFile.NodeName] = array } };
        return doc.ToString(Newtonsoft.Json.Formatting.None);
    }

    /// <summary>Why the solution no longer holds with the stage's file live, or null when it does.</summary>
    public static string? Check(Func<StageType, List<Stage>?> source, int id, VideoData video, List<Row> rows)
    {
        var result = SolutionCheck.Check(source, StageType.Normal, id, video);
        if (!result.Ok) return result.Problem;
        var bouts = video.BoutOperateList;
        // Played with the events, each shot leaves the balls exactly where the recording has them for the next.
        for (int i = 1; i < bouts.Count; i++)
            foreach (var rec in bouts[i].BallList)
            {
                var live = result.Recorded!.BoutOperateList[i].BallList.FirstOrDefault(b => b.ID == rec.ID);
                if (live == null) return $"before shot {i + 1} ball {rec.ID} is missing";
                if (live.IntoBag != rec.IntoBag || (!rec.IntoBag && live.Point.ToVector() != rec.Point.ToVector()))
                    return $"before shot {i + 1} ball {rec.ID} is not where the recording has it";
            }
        // Every designed event stood at its pocket during its shot.
        using var runner = new ShotRunner(source);
        if (!runner.Load(StageType.Normal, id)) return runner.Game.LastLoadProblem;
        var events = runner.Game.GetComponent<GameEventManager>()!;
        foreach (var bout in bouts) runner.Play(SolutionCheck.ToShot(bout));
        // Nothing the events do after the winning shot puts a ball back on the table.
        if (runner.Game.AllBallCtlList.FirstOrDefault(b => b.Ball is { Number: not 0, IntoBag: false }) is { } left)
            return $"ball {left.Ball!.ID} stands on the table after the winning shot";
        foreach (var r in rows)
            if (!events.Notes.Any(n => n.turn == r.Turn && n.site == r.Site && n.what == "placed" && (r.Item == -1 || n.id == r.Item)))
                return $"the event of shot {r.Turn + 1} ({r.Item} at {r.Site}) never stood at its pocket";
        return null;
    }
}
