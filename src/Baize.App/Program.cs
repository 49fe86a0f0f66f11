using Baize.Game.Core;
using Baize.Game.Player;
using Baize.Engine.Audio;
using Baize.Engine.Hosting;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Flow.Game;
using Baize.Game.Flow.Startup;
using Baize.Game.Scenes;
using Baize.Game.Core.Audio;
using Baize.Game.Core.Locale;
using Baize.Game.Core.Settings;
using Baize.Engine.Interface;

namespace Baize.App;

/// <summary>
/// The executable: reads the command line, opens the game's data directory, log and store (not for the
/// demo), builds the scene and runs it in a window, or headless. The game starts on its loading screen,
/// which reads the tables and the saved progress and goes on to the first-run setup or the game.
/// Exit codes: 0 done, 1 start-up failed, 2 bad command line, 3 no display for the window, 4 the
/// screenshot could not be written.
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

        // The one game this process runs: everything it holds lives in this context.
        using var game = new GameContext().Enter();

        // The demo needs no saved data; the game opens its data directory, log and store first.
        GameServices? services = null;
        if (!options.Showcase)
        {
            try
            {
                services = Startup.Open(options);
            }
            catch (StartupException e)
            {
                services?.Dispose();
                Console.Error.WriteLine("Baize: " + e.Message);
                return 1;
            }
        }

        // The player's chosen language, else the system's (LC_ALL, LC_MESSAGES, LANG), else English.
        Strings.Use(LanguageSetting.Load(services?.Store, Environment.GetEnvironmentVariable));
        // The display, keys and accessibility choices; the command line's display wins for this run.
        var settings = PlayerSettings.Current;
        settings.Load(services?.Store, options.Display);
        if (options.ColourBlind) settings.UseAccessForRun(settings.Access with { ColourBlindBalls = true });

        try
        {
            var scene = new SceneGraph(options.Demo ? "Demo" : options.Gallery != null ? "Gallery" : "Baize");
            var display = settings.Display;
            InterfaceScale.Of(scene).Factor = display.UiScale / 100f;
            if (options.Headless)
            {
                var host = new HeadlessHost(scene);
                Build(scene, host, options, services);
                host.Step(options.Frames ?? 60);
                return host.QuitRequested ? host.ExitCode : 0;
            }

            var problem = WindowHost.DisplayProblem();
            if (problem != null)
            {
                Console.Error.WriteLine("Baize: " + problem);
                return 3;
            }
            // --window wins, then the size the player left the window at, then the default.
            var size = options.Window ?? WindowSizeSetting.Load(services?.Store) ?? WindowSize.Default;
            var window = new WindowHost(scene, new WindowOptions
            {
                Width = size.Width,
                Height = size.Height,
                Mode = display.Mode,
                VSync = display.VSync,
                Msaa = display.Msaa,
                MaxFrames = options.Frames ?? (options.Screenshot != null ? 60 : 0),
                ScreenshotPath = options.Screenshot,
                Script = options.Script,
                TargetFps = display.FrameCap,
            });
            if (services != null) window.WindowedSizeSettled += size => KeepWindowSize(services, size);
            Build(scene, window, options, services);
            int code = window.Run();
            if (window.WindowedSizeChanged && services != null) KeepWindowSize(services, window.WindowedSize);
            if (code == 0 && options.Screenshot != null) Console.WriteLine($"Baize: wrote {Path.GetFullPath(options.Screenshot)}");
            return code;
        }
        finally
        {
            // A change whose save failed is tried once more before the store closes.
            if (services != null && UserDataMgr.IsLoaded && UserDataMgr.HasUnsavedChanges && !UserDataMgr.RetryPendingSave())
                Console.Error.WriteLine("Baize: the last changes could not be saved: " + UserDataMgr.SaveProblem);
            services?.Dispose();
        }
    }

    private static void KeepWindowSize(GameServices services, WindowSize size)
    {
        try
        {
            WindowSizeSetting.Save(services.Store, size);
            services.Store.Flush();
        }
        catch (KeyValueStoreException e)
        {
            // Losing the size only means the next start opens at the default.
            Log.Warning($"The window size {size} could not be kept in {e.FilePath}: {e.Message}");
        }
    }

    private static void Build(SceneGraph scene, GameHost host, CommandLineOptions options, GameServices? services)
    {
        if (options.Demo)
        {
            DemoScene.Build(scene);
            return;
        }
        if (options.Gallery != null)
        {
            PocketEventGallery.Build(scene, options.Gallery);
            return;
        }
        // Sound lives for the whole run, across the screens; the volumes follow once the progress is read.
        var device = AudioDevice.ForHost(host);
        scene.AddFrameSystem(device);
        var library = new SoundLibrary();
        scene.AddService(new GameSounds(device, library));
        GameSounds.EnsureAudioMgr(scene);

        var screens = StartupFlow.Begin(scene, options.Dev, reason =>
        {
            Console.Error.WriteLine("Baize: " + reason);
            // A player at the window reads why before it closes; runs without one stop at once.
            if (options.Headless || options.Screenshot != null || options.Script != null) host.RequestQuit(1);
            else Baize.Game.Flow.UI.SaveBanner.Of(scene).ShowNotice(reason, () => host.RequestQuit(1));
        }, services?.Notice);
        // Development mode: the stage editor on the main screen, with the solver behind its Prove button.
        if (options.Dev)
        {
            var prover = new Baize.Solver.SolverStageProver(Baize.Engine.Storage.TextResources.Root);
            screens.Activated += name =>
            {
                if (name == ScreenLoader.MainScene && Baize.Game.Core.UI.UIMgr.Instance is { } ui) Baize.Game.Editor.EditorScreens.Build(ui, prover);
            };
        }
    }
}
