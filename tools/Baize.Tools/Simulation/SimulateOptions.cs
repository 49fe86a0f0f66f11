/*
 * Reads the simulate arguments into one object from which Simulator.Run takes its stage, shots and
 * settings. Parse walks the arguments once, left to right, converting values with the helpers
 * below it, and checks the rules that span several options after the loop. Bad input raises
 * FormatException, which SimulateCommand turns into exit code 2. Files named here are not opened,
 * so a missing file or an unknown stage comes to light later, in Simulator.
 */
using System.Globalization;
using System.Numerics;
using Baize.Game.Data;
using Baize.Game.Flow.Game;

namespace Baize.Tools.Simulation;

/// <summary>The command line of the simulate command.</summary>
public sealed class SimulateOptions
{
    public bool ShowHelp;
    public StageType Type = StageType.Normal;
    /// <summary>
    /// Null until --stage is read, which tells a missing id from stage 0. Simulator reads .Value
    /// without a test and relies on the check in Parse.
    /// </summary>
    public int? StageID;
    public string? StageFile;
    public readonly List<ShotInput> Shots = new();
    public string? ShotsFile;
    public int? Solution;
    public bool Trace;
    public float MaxSeconds = ShotRunner.DefaultMaxShotSeconds;
    public string? ContentDir;
    /// <summary>A pocket-event file to play the stage with instead of its own.</summary>
    public string? EventsFile;
    /// <summary>Play the stage without pocket events.</summary>
    public bool NoEvents;
    /// <summary>Strike with the player's ball locking.</summary>
    public bool BallLocking;

    public static SimulateOptions Parse(string[] args)
    {
        var o = new SimulateOptions();
        // The spot of a --place still waiting for its --shot. The next shot takes it and clears
        // it, so with one --place before two shots the first alone carries it.
        Vector2? place = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves i onto the value, so that the loop does not read it as an option. The value is
            // taken whatever it looks like: "-1,0,0,50" works as a shot, and "--stage-file
            // --trace" takes "--trace" as the file name.
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{a} needs a value.");
            switch (a)
            {
                case "-h" or "--help": o.ShowHelp = true; break;
                case "--stage": o.StageID = Int(Next(), a); break;
                case "--type": o.Type = ParseType(Next()); break;
                case "--stage-file": o.StageFile = Next(); break;
                case "--shot":
                    var shot = ParseShot(Next());
                    o.Shots.Add(place is { } p ? shot with { FreeBall = p } : shot);
                    place = null;
                    break;
                case "--place":
                    if (place != null) throw new FormatException("--place is given twice before one --shot.");
                    place = ParsePlace(Next());
                    break;
                case "--locking": o.BallLocking = true; break;
                case "--shots-file": o.ShotsFile = Next(); break;
                case "--solution":
                    // The number is optional: "--solution 2" gives 2, while "--solution --trace"
                    // gives 0 and leaves --trace for the next round. The tuple serves to advance i
                    // inside the expression. A negative number is accepted here and refused by
                    // Simulator.
                    o.Solution = i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? (++i, n).n : 0;
                    break;
                case "--trace": o.Trace = true; break;
                case "--max-seconds":
                    o.MaxSeconds = Float(Next(), a);
                    if (!(o.MaxSeconds > 0)) throw new FormatException("--max-seconds must be above 0.");
                    break;
                case "--content": o.ContentDir = Next(); break;
                case "--events": o.EventsFile = Next() ?? throw new FormatException("--events needs a file."); break;
                case "--no-events": o.NoEvents = true; break;
                default: throw new FormatException($"Unknown option \"{a}\".");
            }
        }
        if (o.ShowHelp) return o;
        if (place != null) throw new FormatException("--place puts the cue ball for the --shot after it; none follows.");
        if (o.StageID == null) throw new FormatException("Give the stage with --stage ID.");
        // Counts the kinds of source, not the shots: five --shot options make 1, while one --shot
        // with --solution makes 2 and is refused.
        int sources = (o.Shots.Count > 0 ? 1 : 0) + (o.ShotsFile != null ? 1 : 0) + (o.Solution != null ? 1 : 0);
        if (sources == 0) throw new FormatException("Give the shots with --shot, --shots-file or --solution.");
        if (sources > 1) throw new FormatException("Give the shots in one way only: --shot, --shots-file or --solution.");
        return o;
    }

    private static StageType ParseType(string s) => s.ToLowerInvariant() switch
    {
        "normal" or "10" => StageType.Normal,
        "special" or "20" => StageType.Special,
        _ => throw new FormatException($"Unknown stage type \"{s}\" (normal or special)."),
    };

    /// <summary>"DX,DY,DZ,POWER" or "DX,DY,DZ,POWER,HX,HY".</summary>
    public static ShotInput ParseShot(string s)
    {
        var parts = s.Split(',');
        if (parts.Length is not (4 or 6)) throw new FormatException($"A shot is DX,DY,DZ,POWER[,HX,HY]; \"{s}\" has {parts.Length} values.");
        var v = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++) v[i] = Float(parts[i], "--shot");
        // Without HX,HY the hit point is the centre: "0,0,1,50" gives aim (0,0,1), power 50 and
        // hit (0,0).
        var hit = parts.Length == 6 ? new Vector2(v[4], v[5]) : Vector2.Zero;
        var shot = new ShotInput(new Vector3(v[0], v[1], v[2]), v[3], hit);
        if (ShotCheck.FindProblem(shot.Direction, shot.Power, shot.HitPoint) is { } problem)
            throw new FormatException($"The shot \"{s}\" cannot be played: {problem}.");
        return shot;
    }

    /// <summary>"X,Z": where the free ball puts the cue ball's centre before the next shot.</summary>
    public static Vector2 ParsePlace(string s)
    {
        var parts = s.Split(',');
        if (parts.Length != 2) throw new FormatException($"A free-ball spot is X,Z; \"{s}\" has {parts.Length} values.");
        var spot = new Vector2(Float(parts[0], "--place"), Float(parts[1], "--place"));
        // The Vector2 holds the table's Z in its Y: "3,-2" is checked as (3, 0, -2). No stage is
        // loaded yet, so a spot already taken on the table is found during play, where Simulator
        // catches the ArgumentException.
        if (ShotCheck.FindFreeBallProblem(new Vector3(spot.X, 0f, spot.Y)) is { } problem)
            throw new FormatException($"The spot \"{s}\" cannot be used: {problem}.");
        return spot;
    }

    private static int Int(string s, string what) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new FormatException($"{what}: \"{s}\" is not a whole number.");

    /// <summary>
    /// The invariant culture keeps the dot as decimal sign under any system setting, which matters
    /// because shots and spots are split at commas. TryParse can return NaN or infinity, and
    /// IsFinite refuses both.
    /// </summary>
    private static float Float(string s, string what) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : throw new FormatException($"{what}: \"{s}\" is not a number.");
}
