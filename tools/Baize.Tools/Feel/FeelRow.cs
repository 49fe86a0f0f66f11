using System.Globalization;
using System.Text;

namespace Baize.Tools.Feel;

/// <summary>One row of the feel report: a measure, what the game gave, the textbook value and the verdict.</summary>
public sealed class FeelRow
{
    public string group = "";
    public string measure = "";
    /// <summary>The measured value as printed (with its unit or the list of values behind it).</summary>
    public string measured = "";
    /// <summary>The headline number of the measure, when it has one.</summary>
    public double? value;
    public string textbook = "";
    /// <summary>Whether the measure meets its target; null for a row that only informs.</summary>
    public bool? pass;
    /// <summary>Something the reader should know about how this shot went (a second touch, a pocket, a cushion met).</summary>
    public string? note;

    [Newtonsoft.Json.JsonIgnore]
    public string Verdict => pass switch { true => "pass", false => "FAIL", null => "-" };

    internal static string F(double v, int decimals = 2) => v.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
}

/// <summary>The rows of a run, printed as one table.</summary>
public static class FeelTable
{
    public static string Format(IReadOnlyList<FeelRow> rows)
    {
        string[] head = { "measure", "measured", "textbook / target", "result", "notes" };
        var cells = rows.Select(r => new[] { r.group + ": " + r.measure, r.measured, r.textbook, r.Verdict, r.note ?? "" }).ToList();
        var width = new int[head.Length];
        for (int c = 0; c < head.Length; c++)
            width[c] = Math.Max(head[c].Length, cells.Count == 0 ? 0 : cells.Max(r => r[c].Length));
        var sb = new StringBuilder();
        void Line(string[] row)
        {
            // A row without notes ends at its verdict.
            int cells = row[^1].Length > 0 ? row.Length : row.Length - 1;
            var line = new StringBuilder();
            for (int c = 0; c < cells; c++)
            {
                if (c > 0) line.Append(" | ");
                line.Append(c == cells - 1 ? row[c] : row[c].PadRight(width[c]));
            }
            sb.Append(line).Append('\n');
        }
        Line(head);
        Line(width.Select(w => new string('-', w)).ToArray());
        foreach (var row in cells) Line(row);
        int passed = rows.Count(r => r.pass == true), failed = rows.Count(r => r.pass == false);
        sb.Append(CultureInfo.InvariantCulture, $"{passed} pass, {failed} fail, {rows.Count - passed - failed} for information\n");
        return sb.ToString();
    }
}
