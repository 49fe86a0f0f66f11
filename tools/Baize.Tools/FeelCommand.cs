/*
 * Reads the command line, plays the shots through a FeelLab and prints the resulting rows as a
 * table or as JSON. The one-argument Run passes the console's two streams to the longer overload,
 * which does the work. Options are read first and the resources folder is checked next, so the lab
 * is opened only once both have succeeded. FeelMeasures drives the lab and returns the rows, and
 * the shot count comes from the same lab before it is disposed. The exit code tells whether the
 * shots were played, not whether the rows passed.
 */
using Baize.Engine.Storage;
using Baize.Tools.Feel;
using Newtonsoft.Json;

namespace Baize.Tools;

/// <summary>
/// baize-tools feel: plays the standard shots of billiards on positions of its own, with the game's
/// own rules, and prints one table of what they did beside the textbook values.
/// </summary>
public sealed class FeelCommand : IToolCommand
{
    public string Name => "feel";
    public string Description => "play the standard shots and print their measures beside the textbook values";

    public const string Help =
        "usage: baize-tools feel [--json] [--quick] [--without-rules] [--content DIR]\n" +
        "\n" +
        "Plays the standard shots headless on the real table with the real balls, cue and game controller\n" +
        "(the game's attenuation and stop rule on), each on a position of its own, and prints one table:\n" +
        "the measure, the measured value, the textbook value or target, pass or FAIL (- for a row that only\n" +
        "informs) and notes on how the shots went. Distances are in scene units (the table is 30 by 15, a\n" +
        "ball 1 across); ball distances are centre to centre and cut offsets in ball diameters across the\n" +
        "aim. The run is deterministic.\n" +
        "\n" +
        "  distance      centre hit at power 100 and 30: the path until rest\n" +
        "  slide         power 30: distance, time and speed ratio at natural roll; no ball speeds up on its own\n" +
        "  stun          head-on with the object ball 1.5 away, power 30 and 60: the cue ball stops\n" +
        "  follow/draw   head-on, hit y -0.4…+0.4 at power 30 and 60; a rolling cue ball 3…8 from the object\n" +
        "  half-ball     a rolling cue ball's deflection; a stun cut's separation angle\n" +
        "  line of centres  the object ball's direction against the line of centres and its aim line\n" +
        "  thin cuts     cut offsets 0.80…0.99 at power 40, 70 and 100, four distances: shots that pass through\n" +
        "  cushion       rolling straight in at power 10, 40, 100: rebound ratio and spin kept\n" +
        "  side spin     45° into a long cushion with running, no and reverse side\n" +
        "\n" +
        "  --json         print the rows as JSON: {\"rows\": [{group, measure, measured, value, textbook,\n" +
        "                 pass, note}], \"passed\", \"failed\", \"shots\"}\n" +
        "  --quick        fewer samples per measure (every row is still printed)\n" +
        "  --without-rules  the balls' own slowing-down and stop rules off: what the cloth and the contacts\n" +
        "                 alone do (the rules damp a slow ball's spin by 0.6 at set times, which moves the\n" +
        "                 follow and the half-ball curve with where that falls)\n" +
        "  --content DIR  the shipped resources folder (default: the one beside the tool)\n" +
        "Exit code 0 when the shots were played (whatever the verdicts), 2 for a bad command line.";

    public int Run(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the command with its output and its complaints written where the caller says.</summary>
    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        // The balls' rules start switched on, and the value reaches the lab through its Rules
        // property.
        bool json = false, quick = false, rules = true;
        string? content = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // Help ends the run at once with 0, so arguments after it are not looked at.
                case "-h" or "--help": output.WriteLine(Help); return 0;
                case "--json": json = true; break;
                case "--quick": quick = true; break;
                case "--without-rules": rules = false; break;
                // The guard lets this case match only when another argument follows; a trailing
                // --content falls to the default case, which adds the hint about the folder. The
                // ++i consumes the folder so that the loop does not read it as an option: with
                // "--content res --json", i goes from 0 to 1 here and the next pass reads --json.
                case "--content" when i + 1 < args.Length: content = args[++i]; break;
                default:
                    error.WriteLine($"feel: unknown option \"{args[i]}\"" + (args[i] == "--content" ? " (it needs a folder)." : "."));
                    error.WriteLine(Help);
                    return 2;
            }
        }
        // The default is resolved beside the tool's own binaries, not in the current directory.
        content ??= Path.Combine(AppContext.BaseDirectory, "content");
        if (!Directory.Exists(content))
        {
            error.WriteLine($"feel: the resources folder {content} does not exist.");
            return 2;
        }

        // Warnings and errors of the game go to the error stream.
        Action<Log.Level, string> toError = (level, line) => { if (level != Log.Level.Info) error.WriteLine($"[{level}] {line}"); };
        // Both results are declared outside the using block because they are printed after the lab
        // is gone.
        List<FeelRow> rows;
        int shots;
        using (var lab = new FeelLab(content, toError) { Rules = rules })
        {
            rows = new FeelMeasures(lab, quick).Run();
            // The count must be read after Run has played the shots and before the block disposes
            // the lab.
            shots = lab.ShotsPlayed;
        }
        if (json)
        {
            // pass has three states, so it is compared with true and with false separately. Ten
            // rows of which six passed, three failed and one only informs give passed 6 and failed
            // 3; the two need not add up to the number of rows.
            var answer = new Dictionary<string, object>
            {
                ["rows"] = rows,
                ["passed"] = rows.Count(r => r.pass == true),
                ["failed"] = rows.Count(r => r.pass == false),
                ["shots"] = shots,
            };
            output.WriteLine(JsonConvert.SerializeObject(answer, Formatting.Indented));
        }
        else
        {
            // Write adds no line break of its own, so the table ends exactly as Format built it.
            output.Write(FeelTable.Format(rows));
        }
        return 0;
    }
}
