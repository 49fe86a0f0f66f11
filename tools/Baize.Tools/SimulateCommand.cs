/*
 * Turns one command line into one JSON object on stdout. Run hands the arguments to
 * SimulateOptions.Parse, makes a temporary data directory and passes both to Simulator.Run, which
 * plays the shots in a game of its own and fills a Result. Run then serializes the Result's Output
 * and takes the exit code from its Error. Log lines, error reasons and the usage after a bad
 * command line go to stderr, so stdout stays parseable. The log sink and the directory last for
 * one call and are given up in the finally block.
 */
using Baize.Engine.Storage;
using Baize.Tools.Simulation;
using Newtonsoft.Json;

namespace Baize.Tools;

/// <summary>
/// baize-tools simulate: plays shots on a stage headless, with the game's own rules, and prints what
/// they did as JSON.
/// </summary>
public sealed class SimulateCommand : IToolCommand
{
    /// <summary>
    /// Program.Main compares this with the first argument exactly, case included, and names the
    /// surrounding GameContext with it.
    /// </summary>
    public string Name => "simulate";
    public string Description => "play shots on a stage headless and print what they did as JSON";

    /// <summary>
    /// Printed to stdout for --help and to stderr after a bad command line. The text is kept by
    /// hand: an option added to the switch in SimulateOptions.Parse, or a key added to the output
    /// in Simulator.Run, has to be described here too. The default of --max-seconds stands here as
    /// a number, while the code takes it from ShotRunner.DefaultMaxShotSeconds, so the two must
    /// change together.
    /// </summary>
    public const string Help =
        "usage: baize-tools simulate (--stage ID [--type normal|special] | --stage-file FILE --stage ID)\n" +
        "                            ([--place X,Z] --shot DX,DY,DZ,POWER[,HX,HY])... | --shots-file FILE | --solution [N]\n" +
        "                            [--events FILE | --no-events] [--locking] [--trace] [--max-seconds S] [--content DIR]\n" +
        "\n" +
        "Loads the stage as the game does (the built-in list of its type, or the stage list FILE in the\n" +
        "stage-file format) and plays the shots in order on the real table with the real balls, cue and\n" +
        "game controller: attenuation, the 0.5 s stop check, the aim snap, misses, lives and the automatic\n" +
        "undo of a pocketed cue ball. The run is deterministic: the same input prints the same output.\n" +
        "\n" +
        "Input\n" +
        "  --stage ID           the stage id.\n" +
        "  --type T             normal (default) or special (or 10 / 20).\n" +
        "  --stage-file FILE    a stage list file (JSON list of stages) to take the stage from.\n" +
        "  --shot DX,DY,DZ,POWER[,HX,HY]\n" +
        "                       one shot: the aim direction (made horizontal and unit length), the power\n" +
        "                       slider's value 0..100 (whole numbers count, as on the slider) and the hit\n" +
        "                       point on the cue ball (x right of the aim, y up, -0.5..0.5; default 0,0).\n" +
        "                       Repeat for more shots.\n" +
        "  --place X,Z          put the cue ball's centre at (X, 0, Z) by hand before the next --shot, as the\n" +
        "                       free ball does (x within ±14.4, z within ±6.8). A spot within 0.6 of a ball or\n" +
        "                       an obstacle, or 0.5 of a cushion or a pocket, stops the run at that shot with\n" +
        "                       an error; the shots before it are reported.\n" +
        "  --shots-file FILE    shots as JSON: a list of {\"PowDire\":{X,Y,Z},\"PowValue\":P,\"Point\":{X,Y}}\n" +
        "                       (a recorded solution's BoutOperateList, a whole VideoData object, or a list\n" +
        "                       of VideoData as solve --out and the shipped solutions hold it: its first).\n" +
        "                       A shot may carry \"FreeBallPoint\":{X,Y,Z}: the cue ball put there by hand first.\n" +
        "  --solution [N]       the stage's built-in recorded solution N (default 0) from\n" +
        "                       Json/VideoConfig/<Type>/Video_<ID>.\n" +
        "  --events FILE        play the stage with this pocket-event file instead of its own (the shipped\n" +
        "                       Json/BagEvent/BagEvent<ID>, else BagEvent<ID>.json of the data directory).\n" +
        "                       A malformed file is refused (stderr names the file and the cell) and the\n" +
        "                       stage plays without pocket events.\n" +
        "  --no-events          play the stage without pocket events.\n" +
        "  --locking            strike with ball locking, as the player's strikes are: an aim whose object-ball\n" +
        "                       line runs into a pocket is perfected toward that pocket's aim point (off by\n" +
        "                       default: recorded aims are played as they were struck).\n" +
        "  --trace              add every ball's position, velocity and angular velocity after every fixed\n" +
        "                       step (0.02 s).\n" +
        "  --max-seconds S      give up a shot after S seconds of game time (default 120).\n" +
        "  --content DIR        the shipped resources folder (default: the one beside the tool).\n" +
        "\n" +
        "Output (stdout, one JSON object)\n" +
        "  {\"stage\": {\"type\": \"Normal\", \"id\": 1}, \"hp\": <lives at the start>,\n" +
        "   \"shots\": [ {\n" +
        "      \"shot\": n, \"direction\": [x,y,z], \"power\": p, \"hitPoint\": [x,y], \"freeBall\": [x,z] (when placed),\n" +
        "      \"contacts\": [ {\"t\": s, \"ball\": id, \"number\": n, \"with\": \"ball\"|\"edge\"|\"obstacle\",\n" +
        "                    \"other\": ball id | cushion name | obstacle id} ... ]   (in order; a pair of balls once),\n" +
        "      \"pocketed\": [ {\"t\": s, \"ball\": id, \"number\": n, \"pocket\": \"LeftTop\"...} ... ],\n" +
        "      \"final\": [ {\"id\", \"number\", \"x\", \"y\", \"z\", \"pocketed\"} ... ]   (after the shot, and after\n" +
        "                 the automatic undo when the cue ball fell in),\n" +
        "      \"cueBallPocketed\": bool, \"miss\": bool (the shot cost a life or found none left),\n" +
        "      \"won\": bool (this shot won the stage), \"combo\": n, \"hp\": lives after the shot,\n" +
        "      \"seconds\": game time of the shot, \"timedOut\": bool,\n" +
        "      \"ring\": (special stages; null on normal ones) {\"staying\": bool (the cue ball rests inside a\n" +
        "                ring), \"index\": best ring it rests in (0 the centre, 2 the outer band; -1 none),\n" +
        "                \"x\", \"z\": the target's centre, \"radii\": [ring 0, 1, 2], \"cueDistance\": from the centre}\n" +
        "                A special stage is won by one shot that pockets every object ball with \"staying\" true;\n" +
        "                any other shot fails it (the lives window: undo or quit). Special stages carry no\n" +
        "                pocket events, and one without a ring or with its ring off the table is refused.\n" +
        "      \"trace\": [ {\"t\": s, \"balls\": [ {\"id\", \"p\": [x,y,z], \"v\": [x,y,z], \"w\": [x,y,z]} ... ]} ... ]\n" +
        "                 (with --trace; w the angular velocity in rad/s)\n" +
        "   } ... ],\n" +
        "   \"pocketEventFile\": {\"source\": file | \"none\", \"played\": bool (read and accepted)},\n" +
        "   \"pocketEvents\": [ {\"turn\": shot index (0 = the first shot), \"id\": event id, \"site\": pocket 0..5,\n" +
        "                      \"what\": \"announced\" (shown during shot turn, stands during the next) | \"placed\"\n" +
        "                      (stands at its pocket) | \"started\" (acts at once: lines, punishments) | \"fired\"\n" +
        "                      (a ball dropped into its pocket) | \"runs\" (clean shot: its effect plays) |\n" +
        "                      \"expired\" (gone at its shot's end unpaid) |\n" +
        "                      \"effect\", \"detail\": what it did (\"gold +300\", \"ball 4 knocked off\"...)} ... ],\n" +
        "   \"won\": bool, \"shotsPlayed\": n}\n" +
        "  Times t are seconds from the strike. Shots after the stage is won are not played.\n" +
        "  Errors: {\"error\": \"...\"} on stdout, the reason on stderr, exit code 1 (2 for a bad command line).";

    /// <summary>
    /// Returns 0 when the run ended without an Error (a missed or timed-out shot is still a
    /// result), 1 when Simulator reported one, and 2 when the command line could not be parsed. An
    /// InvalidDataException is not caught here: it passes through the finally block to
    /// Program.Main, which prints its message and returns 1.
    /// </summary>
    public int Run(string[] args)
    {
        SimulateOptions options;
        try
        {
            // Parsing comes before the sink and the directory are made, so the two early returns
            // below leave nothing to undo.
            options = SimulateOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("simulate: " + e.Message);
            Console.Error.WriteLine(Help);
            return 2;
        }
        // When help is asked for, Parse skips its checks that a stage and shots were given. This
        // test therefore has to come before Simulator.Run, which reads StageID.Value.
        if (options.ShowHelp)
        {
            Console.WriteLine(Help);
            return 0;
        }

        // Info lines are dropped and the other levels go to stderr. The delegate is held in a
        // variable so that RemoveSink below gets the same instance as AddSink; a second lambda
        // with the same body would be a different one.
        Action<Log.Level, string> toStderr = (level, line) => { if (level != Log.Level.Info) Console.Error.WriteLine($"[{level}] {line}"); };
        Log.AddSink(toStderr);
        var scratch = Directory.CreateTempSubdirectory("baize-simulate-");
        try
        {
            var result = Simulator.Run(options, scratch.FullName);
            // A failed run is printed as well: Output then holds "error" next to whatever was
            // filled in before the failure, such as the shots already played. Null properties of
            // the report objects are left out, so a reader must take a missing key as null.
            Console.WriteLine(JsonConvert.SerializeObject(result.Output, Formatting.Indented, new JsonSerializerSettings { NullValueHandling = NullValueHandling.Ignore }));
            if (result.Error != null) Console.Error.WriteLine("simulate: " + result.Error);
            return result.Error == null ? 0 : 1;
        }
        finally
        {
            // Done even when Simulator throws, so that a later call in the same process does not
            // add a second sink beside this one.
            Log.RemoveSink(toStderr);
            // Simulator.Run has already disposed its runner and its game, so the directory is no
            // longer in use by them. An IOException is reported without changing the exit code
            // already chosen.
            try { scratch.Delete(true); }
            catch (IOException e) { Console.Error.WriteLine($"simulate: could not remove {scratch.FullName}: {e.Message}"); }
        }
    }
}
