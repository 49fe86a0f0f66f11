using System.Globalization;
using Baize.Game.Data;
using Baize.Game.PocketEvents;
using Newtonsoft.Json.Linq;

namespace Baize.Solver;

/// <summary>
/// A stage's pocket events shot by shot, as the game plays them from the stage's start: the event that
/// stands at its pocket during each shot, with every random reward drawn as a fresh game draws it at the
/// stage's load. A position met after shot t is played as a stage of its own whose first shot carries
/// the event of shot t and whose later shots the events after it (<see cref="DocumentFor"/>).
/// </summary>
public sealed class StageEvents
{
    /// <summary>The event of each shot that has one: shot index → (pocket, event id).</summary>
    public readonly SortedDictionary<int, (int site, int item)> ByShot = new();

    /// <summary>The events of a stage from its document (read and checked); the random rewards as drawn at its load.</summary>
    public static StageEvents From(ConfigHelper cfg, IEnumerable<PocketEventNote> announced)
    {
        var events = new StageEvents();
        if (PocketEventFile.Cell(cfg, 0, "turn") == 0)
            events.ByShot[0] = (PocketEventFile.Cell(cfg, 0, "site"), PocketEventFile.Cell(cfg, 0, "item"));
        // An announcement during shot r is the event of shot r + 1 (the first one of each shot, as the game takes it).
        foreach (var n in announced)
            if (n.what == "announced" && n.turn >= 0) events.ByShot.TryAdd(n.turn + 1, (n.site, n.id));
        return events;
    }

    /// <summary>The document of a position met before shot t: its first row the event of shot t, then the later ones.</summary>
    public ConfigHelper DocumentFor(int shot)
    {
        var rows = new JArray();
        string S(int v) => v.ToString(CultureInfo.InvariantCulture);
        if (ByShot.TryGetValue(shot, out var first)) rows.Add(Row(0, first.site, first.item));
        else rows.Add(Row(-1, 0, -1));
        foreach (var (t, e) in ByShot)
            if (t > shot) rows.Add(Row(t - shot, e.site, e.item));
        var doc = new JObject { [PocketEventFile.RootName] = new JObject { [PocketEventFile.NodeName] = rows } };
        return new ConfigHelper(doc.ToString(Newtonsoft.Json.Formatting.None), false, PocketEventFile.RootName, PocketEventFile.NodeName, PocketEventFile.KeyName);

        JObject Row(int turn, int site, int item) => new() { ["turn"] = S(turn), ["site"] = S(site), ["item"] = S(item) };
    }
}
