/*
 * Turns the argument array into one immutable CommandLineOptions, or throws CommandLineException
 * at the first thing it cannot accept. Parse walks the arguments once, splits off a value joined
 * with "=", refuses unknown and repeated names, and lets a switch check each value and keep it in
 * a local. Value and NoValue decide whether an option may have a value and where it comes from;
 * Value may move the loop index forward. Only after the loop are options checked against each
 * other, so their order on the line does not matter. Program.Main prints the exception's message
 * and exits with 2.
 */
using System.Globalization;
using Baize.Engine.Hosting;

namespace Baize.App;

/// <summary>What the command line asked for.</summary>
public sealed class CommandLineOptions
{
    /// <summary>
    /// Program prints the help text and returns 0 before a data directory, log or store is opened.
    /// The rest of the line must still parse: --help --frames 0 is an error.
    /// </summary>
    public bool Help { get; init; }
    /// <summary>--data-dir DIR: the player's data directory instead of BAIZE_DATA_DIR or the XDG default.</summary>
    public string? DataDir { get; init; }
    /// <summary>--debug: the log goes to the console too.</summary>
    public bool Debug { get; init; }
    /// <summary>
    /// Runs the scene without a window, for 60 frames when Frames is null. Parse refuses it
    /// together with options that only make sense for a window.
    /// </summary>
    public bool Headless { get; init; }
    /// <summary>--screenshot FILE: render, write a PNG of the last frame and exit.</summary>
    public string? Screenshot { get; init; }
    /// <summary>--frames N: stop after N frames (null when not given).</summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Also turns Showcase on, so Program skips Startup.Open and runs without a store. Cannot be
    /// combined with Gallery.
    /// </summary>
    public bool Demo { get; init; }
    /// <summary>--gallery PAGE: a development gallery page instead of the game (null when not given).</summary>
    public string? Gallery { get; init; }
    /// <summary>Whether the run shows a scene that needs no saved data (the demo or a gallery page).</summary>
    public bool Showcase => Demo || Gallery != null;
    /// <summary>--dev: the development mode (stage editor, debug panel).</summary>
    public bool Dev { get; init; }
    /// <summary>--window WxH: the window's size in pixels (null: the size kept from the last run, else 1280x720).</summary>
    public WindowSize? Window { get; init; }
    /// <summary>--script FILE: the walkthrough to play in the window (read and checked by the parser).</summary>
    public HostScript? Script { get; init; }
    /// <summary>--display, --vsync, --fps, --msaa, --ui-scale: the display for this run, over the kept settings (not kept).</summary>
    public Baize.Game.Core.Settings.DisplayOverrides Display { get; init; } = new();
    /// <summary>--colour-blind: the balls in the colour-blind palette for this run (also in the demo and the galleries).</summary>
    public bool ColourBlind { get; init; }
}

/// <summary>A command line that cannot be followed; the message says which option and why.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>
/// Reads the command line. Options take their value as the next argument or after "="
/// (--frames 120, --frames=120); each may be given once.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Plain text that nothing ties to the code: the ranges, page names and default of 60 frames
    /// are repeated from Parse and Program, so a change there must be made here too.
    /// </summary>
    public const string HelpText = """
        Baize: a 3D billiards trick-shot puzzle game. Pocket every object ball of a stage with the lives
        you have, helped by pocket events, aim lines and items, from country to country on the world map.

        usage: Baize [options]
          --help             show this text and exit
          --data-dir DIR     keep the saved progress, settings, custom stages and logs in DIR
                             (default: $BAIZE_DATA_DIR, else $XDG_DATA_HOME/baize, else ~/.local/share/baize)
          --debug            write the log to the console as well as to DIR/logs/baize.log
          --headless         run the game loop without a window (60 frames unless --frames is given)
          --screenshot FILE  render, write a PNG of the last frame to FILE and exit (after --frames, default 60)
          --frames N         stop after N frames (N a whole number above 0)
          --demo             show the demo scene: the table in its room, racked balls, the cue and the aim lines
          --dev              development mode: the stage editor and the debug panel
          --gallery PAGE     show a development gallery page: pocket-events, pocket-events-2 (the pocket
                             events' objects at a table's pockets with their cards), pocket-events-top,
                             pocket-events-top-2 (the same seen from above, as the player aims),
                             pocket-events-close, pocket-events-close-2 (each pocket close up),
                             pocket-cards (every prediction card, the corner pictures, line and coins)
          --script FILE      play the walkthrough in FILE (clicks, keys, drags, gamepad buttons and
                             sticks, and pictures at given frames; see the README) with the real input
                             ignored, at 1/60 s a frame
          --window WxH       open the window at W x H pixels, for example 1920x1080 (default: the size
                             you last gave the window, else 1280x720)
          --display MODE     windowed, fullscreen or borderless for this run (default: as set in the game)
          --vsync on|off     wait for the screen's refresh, or not, for this run
          --fps N            cap the frames a second at 30, 60 or 120, or none, for this run
          --msaa on|off      smooth the edges (4x multisampling), or not, for this run
          --ui-scale P       the interface at P percent (80 to 150, in steps of 10) for this run
          --colour-blind     show the balls in the colour-blind palette for this run

        exit codes: 0 done, 1 start-up failed, 2 bad command line (or script), 3 no display for the window,
                    4 a picture could not be written
        """;

    /// <summary>
    /// Reads files as well as text: paths are looked up on disk and a script is loaded as its
    /// option is reached, so those errors come before any complaint about options that clash.
    /// </summary>
    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        bool help = false, debug = false, headless = false, demo = false, dev = false, colourBlind = false;
        string? dataDir = null, screenshot = null, gallery = null;
        // The nullable locals stay null when their option is absent, which lets Program tell "not
        // given" from a chosen value and apply its own default.
        int? frames = null;
        WindowSize? window = null;
        HostScript? script = null;
        // A null property means the option was not given; the headless check below relies on that.
        var display = new Baize.Game.Core.Settings.DisplayOverrides();
        // Holds names without their values, so --frames=5 and --frames 9 count as the same option.
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i] ?? string.Empty;
            string name = arg;
            string? inlineValue = null;
            // The first "=" splits, so the value may contain more of them: --data-dir=/a=b has eq
            // 10 and gives the value /a=b. Requiring eq above 2 leaves --=x whole, to be refused
            // as unknown.
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            // Done before the duplicate check, so -h together with --help is refused as a repeat.
            if (name == "-h") name = "--help";

            // Runs before the switch, which has no default case. A leftover value such as the 1 in
            // --debug 1 ends up here as an unexpected argument.
            if (!IsKnown(name))
                throw new CommandLineException(arg.StartsWith('-')
                    ? $"unknown option \"{name}\"."
                    : $"unexpected argument \"{arg}\"; every argument is an option beginning with --.");
            if (!seen.Add(name)) throw new CommandLineException($"{name} is given more than once.");

            switch (name)
            {
                case "--help": NoValue(name, inlineValue); help = true; break;
                case "--debug": NoValue(name, inlineValue); debug = true; break;
                case "--headless": NoValue(name, inlineValue); headless = true; break;
                case "--demo": NoValue(name, inlineValue); demo = true; break;
                case "--dev": NoValue(name, inlineValue); dev = true; break;
                case "--colour-blind": NoValue(name, inlineValue); colourBlind = true; break;
                case "--data-dir":
                    dataDir = Value(args, ref i, name, inlineValue, "a directory");
                    // File.Exists answers false for a path with a NUL instead of throwing, so the
                    // check below would let it through. A directory that does not exist yet is
                    // accepted.
                    if (dataDir.IndexOf('\0') >= 0) throw new CommandLineException("--data-dir holds a NUL character.");
                    if (File.Exists(dataDir)) throw new CommandLineException($"--data-dir \"{dataDir}\" is a file, not a directory.");
                    break;
                case "--screenshot":
                    screenshot = Value(args, ref i, name, inlineValue, "a file name");
                    if (screenshot.IndexOf('\0') >= 0) throw new CommandLineException("--screenshot holds a NUL character.");
                    // Only an existing directory is refused; a file already there is no error at
                    // this point.
                    if (Directory.Exists(screenshot)) throw new CommandLineException($"--screenshot \"{screenshot}\" is a directory, not a file.");
                    break;
                case "--gallery":
                    gallery = Value(args, ref i, name, inlineValue, "a page name");
                    if (!Baize.Game.Scenes.PocketEventGallery.IsPage(gallery))
                        throw new CommandLineException($"--gallery has no page \"{gallery}\"; the pages are {string.Join(", ", Baize.Game.Scenes.PocketEventGallery.Pages)}.");
                    break;
                case "--frames":
                    var text = Value(args, ref i, name, inlineValue, "a number of frames");
                    // NumberStyles.None takes digits only, so +5, -5, 1,000 and padded text fail,
                    // as does 2147483648, which overflows an int. That leaves 0 for the n <= 0
                    // test to catch.
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                        throw new CommandLineException($"--frames needs a whole number of frames above 0, not \"{text}\".");
                    frames = n;
                    break;
                case "--script":
                    var scriptPath = Value(args, ref i, name, inlineValue, "a script file");
                    // Rethrown as a command line error so that a bad script also ends with exit
                    // code 2.
                    try { script = HostScript.Load(scriptPath); }
                    catch (HostScriptException e) { throw new CommandLineException("--script: " + e.Message); }
                    break;
                case "--display":
                    var modeText = Value(args, ref i, name, inlineValue, "windowed, fullscreen or borderless");
                    display = display with
                    {
                        Mode = modeText.ToLowerInvariant() switch
                        {
                            "windowed" => WindowMode.Windowed, "fullscreen" => WindowMode.Fullscreen, "borderless" => WindowMode.Borderless,
                            _ => throw new CommandLineException($"--display needs windowed, fullscreen or borderless, not \"{modeText}\"."),
                        },
                    };
                    break;
                case "--vsync":
                    display = display with { VSync = OnOff(Value(args, ref i, name, inlineValue, "on or off"), name) };
                    break;
                case "--msaa":
                    display = display with { Msaa = OnOff(Value(args, ref i, name, inlineValue, "on or off"), name) };
                    break;
                case "--fps":
                    var fpsText = Value(args, ref i, name, inlineValue, "30, 60, 120 or none");
                    // 0 stands for no cap and differs from null, which means not given. The f > 0
                    // test keeps a typed 0 from passing as none.
                    int fps = fpsText.Equals("none", StringComparison.OrdinalIgnoreCase) ? 0
                        : int.TryParse(fpsText, NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 0 && Baize.Game.Core.Settings.DisplaySettings.IsFrameCap(f) ? f
                        : throw new CommandLineException($"--fps needs 30, 60, 120 or none, not \"{fpsText}\".");
                    display = display with { FrameCap = fps };
                    break;
                case "--ui-scale":
                    // A trailing percent sign is optional: 120% and 120 both give 120.
                    var scaleText = Value(args, ref i, name, inlineValue, "a percentage").TrimEnd('%');
                    if (!int.TryParse(scaleText, NumberStyles.None, CultureInfo.InvariantCulture, out var pct) || !Baize.Game.Core.Settings.DisplaySettings.IsScale(pct))
                        throw new CommandLineException($"--ui-scale needs a percentage from 80 to 150 in steps of 10, not \"{scaleText}\".");
                    display = display with { UiScale = pct };
                    break;
                case "--window":
                    var sizeText = Value(args, ref i, name, inlineValue, "a size such as 1920x1080");
                    if (!WindowSize.TryParse(sizeText, out var size, out var why)) throw new CommandLineException("--window: " + why);
                    window = size;
                    break;
            }
        }

        if (demo && gallery != null)
            throw new CommandLineException("--demo and --gallery each show a scene of their own; give one of them.");
        if (headless && screenshot != null)
            throw new CommandLineException("--screenshot needs a window; it cannot be combined with --headless.");
        if (headless && script != null)
            throw new CommandLineException("--script plays in a window; it cannot be combined with --headless.");
        if (headless && window != null)
            throw new CommandLineException("--window sets the size of a window; it cannot be combined with --headless.");
        // Compared with null, not by value, so --headless --vsync off is refused although VSync is
        // false. UiScale is left out because Program applies the interface scale to headless runs
        // too.
        if (headless && (display.Mode != null || display.VSync != null || display.FrameCap != null || display.Msaa != null))
            throw new CommandLineException("--display, --vsync, --fps and --msaa set up a window; they cannot be combined with --headless.");

        return new CommandLineOptions
        {
            Help = help, DataDir = dataDir, Debug = debug, Headless = headless,
            Screenshot = screenshot, Frames = frames, Demo = demo, Gallery = gallery, Dev = dev, Window = window, Script = script,
            Display = display, ColourBlind = colourBlind,
        };
    }

    /// <summary>
    /// Must name the same options as the switch in Parse: one missing here is refused before its
    /// case is reached, and one without a case would be accepted and do nothing. Matching is
    /// case-sensitive.
    /// </summary>
    private static bool IsKnown(string name) => name is "--help" or "--data-dir" or "--debug" or "--headless"
        or "--screenshot" or "--frames" or "--demo" or "--gallery" or "--dev" or "--window" or "--script"
        or "--display" or "--vsync" or "--fps" or "--msaa" or "--ui-scale" or "--colour-blind";

    private static bool OnOff(string text, string name) => text.ToLowerInvariant() switch
    {
        "on" => true,
        "off" => false,
        _ => throw new CommandLineException($"{name} needs on or off, not \"{text}\"."),
    };

    private static void NoValue(string name, string? inlineValue)
    {
        // Tests for null rather than empty, so --debug= is refused as well.
        if (inlineValue != null) throw new CommandLineException($"{name} takes no value.");
    }

    /// <summary>
    /// Returns the joined value if there is one, else takes the next argument; the text in what
    /// completes the error message.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i, string name, string? inlineValue, string what)
    {
        var value = inlineValue;
        if (value == null)
        {
            // A next argument starting with two dashes is read as another option, so --data-dir
            // --debug reports a missing directory. A value that really starts that way must be
            // joined with "=". A single dash passes, leaving -5 to the option's own check.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new CommandLineException($"{name} needs {what}.");
            // Advancing the caller's index keeps the value from being read as an option: for
            // --frames 120 --demo, i goes from 0 to 1 here and the loop continues at 2.
            value = args[++i];
        }
        // Covers both forms, --frames= as well as a quoted blank argument.
        if (string.IsNullOrWhiteSpace(value)) throw new CommandLineException($"{name} needs {what}, not an empty text.");
        return value;
    }
}
