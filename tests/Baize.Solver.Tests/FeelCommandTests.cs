/*
 * Runs the feel command in-process with string writers for its output and error, and checks its
 * exit code and texts. The main test runs the command twice: the JSON run supplies the rows, and
 * each row is then looked up in the plain table by its "group: measure" label. The other test
 * expects exit code 2 and the usage on the error writer.
 */
using Baize.Tools;
using Newtonsoft.Json.Linq;

namespace Baize.Solver.Tests;

/// <summary>The feel report plays its shots and prints a row for every measure (the values are the physics' business).</summary>
public class FeelCommandTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    private static (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = new FeelCommand().Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void The_reduced_run_prints_every_measure_in_one_table_and_as_json()
    {
        var (code, json, error) = Run("--quick", "--json", "--content", Content);
        Assert.True(code == 0, error);
        var rows = (JArray)JObject.Parse(json)["rows"]!;
        string[] groups = { "distance", "slide", "stun", "follow/draw", "half-ball", "line of centres", "thin cuts", "cushion", "side spin" };
        // Distinct keeps the order of first appearance, so this fixes the order of the groups as
        // well as their names.
        Assert.Equal(groups, rows.Select(r => (string)r["group"]!).Distinct().ToArray());
        foreach (var r in rows)
        {
            Assert.False(string.IsNullOrEmpty((string?)r["measured"]), $"{r["measure"]} has no measured value");
            Assert.False(string.IsNullOrEmpty((string?)r["textbook"]), $"{r["measure"]} has no textbook value");
        }

        var (again, table, _) = Run("--quick", "--content", Content);
        Assert.Equal(0, again);
        var lines = table.Split('\n');
        foreach (var r in rows)
        {
            string measure = (string)r["group"]! + ": " + (string)r["measure"]!;
            var line = Assert.Single(lines, l => l.Split(" | ")[0].TrimEnd() == measure);
            // The null test must come first, because casting a JSON null to bool throws; a row
            // without a verdict shows "-" in the table.
            string verdict = r["pass"]!.Type == JTokenType.Null ? "-" : (bool)r["pass"]! ? "pass" : "FAIL";
            Assert.Equal(verdict, line.Split(" | ")[3].Trim());
        }
    }

    [Fact]
    public void A_bad_option_is_refused_with_the_usage()
    {
        var (code, _, error) = Run("--fast");
        Assert.Equal(2, code);
        Assert.Contains("unknown option \"--fast\"", error);
        Assert.Contains("usage: baize-tools feel", error);
    }
}
