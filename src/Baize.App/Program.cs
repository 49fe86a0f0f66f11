using System.Globalization;
using Baize.Engine.Hosting;
using Baize.Engine.Scene;
using Baize.Game.Scenes;

namespace Baize.App;

/// <summary>
/// The executable: reads the command line, builds the scene and runs it in a window (or headless).
/// Options: --demo, --headless, --screenshot FILE, --frames N, --help.
/// </summary>
public static class Program
{
    private const string Usage = """
        Baize — a 3D billiards trick-shot puzzle game.
        usage: Baize [--demo] [--headless] [--screenshot FILE] [--frames N]
          --demo             the demo scene: the table in its room, racked balls, the cue and the aim lines
          --headless         run the loop without a window (N frames, 60 by default)
          --screenshot FILE  render, write a PNG of the last frame to FILE and exit (after --frames, default 60)
          --frames N         stop after N frames
        """;

    public static int Main(string[] args)
    {
        bool demo = false, headless = false;
        string? screenshot = null;
        int frames = 0;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                case "--demo": demo = true; break;
                case "--headless": headless = true; break;
                case "--screenshot":
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return Fail("--screenshot needs a file name.");
                    screenshot = args[++i];
                    break;
                case "--frames":
                    if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames <= 0)
                        return Fail("--frames needs a whole number of frames above 0.");
                    i++;
                    break;
                default:
                    return Fail($"unknown option \"{args[i]}\".");
            }
        }
        if (headless && screenshot != null) return Fail("--screenshot needs a window; it cannot be combined with --headless.");

        var scene = new SceneGraph(demo ? "Demo" : "Main");
        if (!demo) Console.WriteLine("Baize: the game's start-up is not assembled yet; showing the demo scene.");

        if (headless)
        {
            var host = new HeadlessHost(scene);
            DemoScene.Build(scene);
            host.Step(frames > 0 ? frames : 60);
            return host.QuitRequested ? host.ExitCode : 0;
        }

        var problem = WindowHost.DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine("Baize: " + problem);
            return 3;
        }
        var window = new WindowHost(scene, new WindowOptions
        {
            MaxFrames = frames > 0 ? frames : (screenshot != null ? 60 : 0),
            ScreenshotPath = screenshot,
        });
        DemoScene.Build(scene);
        int code = window.Run();
        if (code == 0 && screenshot != null) Console.WriteLine($"Baize: wrote {Path.GetFullPath(screenshot)}");
        return code;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine("Baize: " + message + " Try --help.");
        return 2;
    }
}
