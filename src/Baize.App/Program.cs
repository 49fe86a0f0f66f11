using System.Globalization;
using Baize.Engine.Hosting;
using Baize.Engine.Scene;
using Baize.Game.Scenes;

namespace Baize.App;

/// <summary>
/// The executable: reads the command line, builds the scene and runs it in a window (or headless).
/// Options: see CommandLine.HelpText.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        CommandLineOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            return Fail(e.Message);
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.HelpText);
            return 0;
        }
        bool demo = options.Demo, headless = options.Headless;
        string? screenshot = options.Screenshot;
        int frames = options.Frames ?? 0;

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
