using Baize.Engine.Audio;
using Baize.Engine.Hosting;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Flow.Game;
using Baize.Game.Scenes;
using Baize.Game.Scenes.Sounds;

namespace Baize.App;

/// <summary>
/// The executable: reads the command line, starts the game's services (not for the demo), builds the
/// scene and runs it in a window, or headless. The game opens on the first stage of the first city.
/// Exit codes: 0 done, 1 start-up failed, 2 bad command line, 3 no display for the window, 4 the
/// screenshot could not be written.
/// </summary>
public static class Program
{
    public const int FirstStage = 1;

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
        }

        try
        {
            var scene = new SceneGraph(options.Demo ? "Demo" : "01_Main");
            if (options.Headless)
            {
                var host = new HeadlessHost(scene);
                Build(scene, host, options.Demo);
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
            Build(scene, window, options.Demo);
            int code = window.Run();
            if (code == 0 && options.Screenshot != null) Console.WriteLine($"Baize: wrote {Path.GetFullPath(options.Screenshot)}");
            return code;
        }
        finally
        {
            services?.Dispose();
        }
    }

    private static void Build(SceneGraph scene, GameHost host, bool demo)
    {
        if (demo)
        {
            DemoScene.Build(scene);
            return;
        }
        // The game: sound, the game scene with its panel, and stage 1 of the first city on the table
        // (the map and the stage window take over this entry in a later round).
        var device = AudioDevice.ForHost(host);
        if (Baize.Game.Progression.UserDataMgr.IsLoaded)
        {
            device.EffectsVolume = Baize.Game.Progression.UserDataMgr.UserData.VolumeSE;
            device.MusicVolume = Baize.Game.Progression.UserDataMgr.UserData.VolumeBGM;
        }
        scene.AddFrameSystem(device);
        scene.AddService(new GameSounds(device, new SoundLibrary()));
        var game = GameScene.Build(scene);
        game.GameCtl.GameObject.AddComponent<StageFlow>();
        if (game.GameCtl.LoadStage(StageType.Normal, FirstStage, false))
            Baize.Game.Flow.UI.StandInUIMgr.Instance?.GamePanel?.Show(false, 0f, null);
        else
            Baize.Game.Flow.UI.StandInUIMgr.Instance?.OpenStageList();
    }
}
