using Baize.Engine.Hosting;
using Baize.Engine.Scene;
using Baize.Game.Scenes;

namespace Baize.App;

/// <summary>
/// The executable: reads the command line, starts the game's services (not for the demo), builds the
/// scene and runs it in a window, or headless. Exit codes: 0 done, 1 start-up failed, 2 bad command
/// line, 3 no display for the window, 4 the screenshot could not be written.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        CommandLineOptions options;
        try { options = CommandLine.Parse(args); }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine("Baize: " + e.Message + " Try --help.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.HelpText);
            return 0;
        }

        // The demo needs no saved data; the game opens its data directory, log and store first.
        GameServices? services = null;
        if (!options.Demo)
        {
            try
            {
                services = Startup.Open(options);
                Startup.LoadGameData();
            }
            catch (StartupException e)
            {
                services?.Dispose();
                Console.Error.WriteLine("Baize: " + e.Message);
                return 1;
            }
            Console.WriteLine("Baize: the game's scenes are not assembled yet; showing the demo scene.");
        }

        try
        {
            var scene = new SceneGraph(options.Demo ? "Demo" : "Main");
            if (options.Headless)
            {
                var host = new HeadlessHost(scene);
                DemoScene.Build(scene);
                host.Step(options.Frames ?? 60);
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
                MaxFrames = options.Frames ?? (options.Screenshot != null ? 60 : 0),
                ScreenshotPath = options.Screenshot,
            });
            DemoScene.Build(scene);
            int code = window.Run();
            if (code == 0 && options.Screenshot != null) Console.WriteLine($"Baize: wrote {Path.GetFullPath(options.Screenshot)}");
            return code;
        }
        finally
        {
            services?.Dispose();
        }
    }
}
