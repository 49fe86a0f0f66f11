using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Flow.Game;
using Baize.Game.Flow.Startup;
using Baize.Game.Flow.UI;
using Baize.Game.Progression;
using Baize.Game.Replay;
using Baize.Solver;
using Raylib_cs;

namespace Baize.Bench;

/// <summary>
/// "frame --screens": the game's real main screen over the shipped content, on a save kept in memory of
/// a player who has seen the map once (so that it stays on show), in a window of the given size, driven to four screens in turn: the world map, the stage
/// window (its replay playing), the table while the player aims (stage 12), and the table while the
/// stage's recorded first shot rolls. Each screen is timed for its frames (after a warm-up) in blocks
/// that alternate with the lit bare loop over the screen's own meshes, as the plain frame mode does.
/// Prints per screen the median, p99 and worst frame, the CPU time of the whole process per frame (the
/// software renderer's threads included), the bytes allocated per frame, and one summary line
/// "frame screen=S size=WxH median_ms=M p99_ms=P worst_ms=W bare_ms=B ratio=R".
/// Without --size it runs itself once at 1280×720 and once at 1920×1080, a window each. With --pictures DIR
/// it writes a picture of each screen's last timed frame into DIR (map.png, stage.png, aiming.png,
/// rolling.png), for comparing the look of two builds.
/// </summary>
public sealed partial class FrameBench
{
    private static readonly (int w, int h)[] ScreenSizes = { (1280, 720), (1920, 1080) };
    private const int AimStage = 12;

    private static int RunScreens(string[] args, int frames, int warmup, bool msaa)
    {
        int si = Array.IndexOf(args, "--size");
        if (si < 0)
        {
            int code = 0;
            foreach (var (w, h) in ScreenSizes)
            {
                var psi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { UseShellExecute = false };
                if (Path.GetFileNameWithoutExtension(psi.FileName) == "dotnet") psi.ArgumentList.Add(typeof(FrameBench).Assembly.Location);
                psi.ArgumentList.Add("frame");
                foreach (var a in args) psi.ArgumentList.Add(a);
                psi.ArgumentList.Add("--size");
                psi.ArgumentList.Add($"{w}x{h}");
                using var child = Process.Start(psi)!;
                child.WaitForExit();
                if (child.ExitCode != 0) code = child.ExitCode;
            }
            return code;
        }
        if (si + 1 >= args.Length || !TryParseSize(args[si + 1], out int width, out int height))
        {
            Console.Error.WriteLine("frame: --size needs WIDTHxHEIGHT, for example 1280x720");
            return 2;
        }

        if (msaa) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Baize frame bench");
        Raylib.SetTargetFPS(0);
        string scratch = Directory.CreateTempSubdirectory("baize-frames-").FullName;
        var renderer = new SceneRenderer();
        try
        {
            TextResources.Root = Path.Combine(AppContext.BaseDirectory, "content");
            DataDirectory.Use(scratch);
            ShotRunner.PrepareData();
            // A player who has seen the map before: it stays on show (a first visit sails on to the first country).
            Baize.Game.Player.UserDataMgr.AddGuideStep(GuideStep.FirstIntoStage);
            var scene = new SceneGraph("Frames");
            var host = new HeadlessHost(scene, width, height);
            // As the loading screen opens the club: its preparation steps, then the screen.
            foreach (var step in MainScene.Prepare)
            {
                step(scene);
                // The loading screen's frame after each step, which draws what a step put on show.
                Raylib.BeginDrawing();
                renderer.Render(scene, new Vector2(width, height));
                Raylib.EndDrawing();
            }
            var handles = MainScene.Build(scene);
            var screen = new Vector2(width, height);
            int picturesAt = Array.IndexOf(args, "--pictures");
            string? shots = picturesAt >= 0 && picturesAt + 1 < args.Length ? Path.GetFullPath(args[picturesAt + 1]) : null;
            var run = new ScreenRun(host, scene, renderer, screen, frames, warmup, shots, Array.IndexOf(args, "--matte-bare") >= 0);
            Console.WriteLine($"frame: {width}x{height}, {(msaa ? "MSAA 4x" : "no MSAA")}, {frames} frames a screen after {warmup} of warm-up, {Environment.ProcessorCount} cores");

            run.Measure("map", null, null, bareInterface: true);

            var ui = Baize.Game.Core.UI.UIMgr.Instance ?? throw new InvalidOperationException("The main screen has no interface.");
            var window = ui.VideoWindow ?? throw new InvalidOperationException("The main screen has no stage window.");
            run.Measure("stage", () => window.Show(VideoWindowOperate.Init), null);

            var game = handles.GameCtl;
            run.Measure("aiming", () =>
            {
                window.Hide(false, 0f, null);
                if (!game.LoadStage(StageType.Normal, AimStage, false)) throw new InvalidOperationException($"Stage {AimStage} did not load: {game.LastLoadProblem}");
                ui.GamePanel.Show(false, 0f, null);
            }, null);
            host.StepUntil(() => game.GameState == GameState.Operate, 600);

            var videos = LocalData_Video.Instance.GetVideoDataList(StageType.Normal, AimStage);
            var shot = SolutionCheck.ToShot(videos[0].BoutOperateList[0]);
            run.Measure("rolling", null, () =>
            {
                // Between blocks, untimed: once the shot has ended, the stage again and the same shot,
                // struck as the power slider's release strikes.
                if (game.GameState == GameState.Active) return;
                if (!game.LoadStage(StageType.Normal, AimStage, false)) throw new InvalidOperationException($"Stage {AimStage} did not load: {game.LastLoadProblem}");
                host.StepUntil(() => game.GameState == GameState.Operate && game.MainBallCtl != null, 600);
                var cue = handles.CueCtl;
                game.StopAimTurn();
                cue.SetPoint(shot.HitPoint.X, shot.HitPoint.Y);
                cue.SetPowDire(shot.Direction, true);
                game.LastPowerValue = shot.Power;
                cue.Power(game.MainBallCtl!.rgd, shot.Power, false);
                EventMgr.Tigger(GameEvent.Power);
                host.Step();
            });
            scene.Dispose();
            return 0;
        }
        finally
        {
            renderer.Dispose();
            Raylib.CloseWindow();
            try { Directory.Delete(scratch, true); }
            catch (IOException) { }
        }
    }

    private static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var parts = s.Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h) && w >= 320 && h >= 240 && w <= 7680 && h <= 4320;
    }

    /// <summary>Times one screen: the game's frames and the lit bare loop's, in alternating blocks.</summary>
    private sealed class ScreenRun(HeadlessHost host, SceneGraph scene, SceneRenderer renderer, Vector2 screen, int frames, int warmup, string? shots, bool matteOnly)
    {
        private const int Block = 10;
        private readonly Process _self = Process.GetCurrentProcess();

        /// <summary>
        /// Times the screen: open (when given) and the frame after it, as the player meets the screen;
        /// then, after the warm-up, the blocks of frames, beforeBlock running untimed before each block of
        /// the game's.
        /// </summary>
        /// <param name="bareInterface">The bare loop also draws the interface's pictures (see BareInterface): for a
        /// screen that is all interface, whose bare loop would otherwise only clear and present.</param>
        public void Measure(string name, Action? open, Action? beforeBlock, bool bareInterface = false)
        {
            if (open != null)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                open();
                double openMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                GameFrame();
                double total = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"frame: {name}: opening it and its first frame {total:F1} ms ({openMs:F1} opening, {_lastStepMs:F1} the tick, {_lastRenderMs:F1} drawing), {GC.GetAllocatedBytesForCurrentThread() - a0} bytes allocated"));
            }
            for (int i = 0; i < warmup; i++)
            {
                if (i % Block == 0) beforeBlock?.Invoke();
                GameFrame();
            }
            using var bare = new BareScene(scene, screen, lit: true, matteOnly);
            using var bareUi = bareInterface ? new BareInterface(scene, screen) : null;
            if (bareUi != null)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"frame: {name}: the bare loop draws the interface's {bareUi.Images} pictures too ({bareUi.Screens:F2} screens of fill; no texts, no clipping)"));
            var game = new List<double>(frames + Block);
            var bareTimes = new List<double>(frames + Block);
            long allocated = 0;
            _drawBytes = 0;
            TimeSpan cpu = TimeSpan.Zero;
            (double ms, double step, double render, long bytes) worst = default;
            while (game.Count < frames)
            {
                for (int pass = 0; pass < 2; pass++)
                {
                    var into = pass == 0 ? game : bareTimes;
                    if (pass == 0) beforeBlock?.Invoke();
                    _self.Refresh();
                    var cpu0 = _self.TotalProcessorTime;
                    long prev = Stopwatch.GetTimestamp();
                    for (int f = 0; f < Block; f++)
                    {
                        if (pass == 0)
                        {
                            long a0 = GC.GetAllocatedBytesForCurrentThread();
                            GameFrame();
                            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
                            if (f > 0)
                            {
                                allocated += bytes;
                                double ms = _lastStepMs + _lastRenderMs;
                                if (ms > worst.ms) worst = (ms, _lastStepMs, _lastRenderMs, bytes);
                            }
                        }
                        else
                        {
                            Raylib.BeginDrawing();
                            bare.Draw(screen);
                            bareUi?.Draw();
                            Raylib.EndDrawing();
                        }
                        long now = Stopwatch.GetTimestamp();
                        // The first frame of a block still pays for the other loop's last frame: not counted.
                        if (f > 0) into.Add(Stopwatch.GetElapsedTime(prev, now).TotalMilliseconds);
                        prev = now;
                    }
                    _self.Refresh();
                    if (pass == 0) cpu += _self.TotalProcessorTime - cpu0;
                }
            }
            if (shots != null)
            {
                // One more frame of the screen, photographed before it is presented.
                host.Step();
                Raylib.BeginDrawing();
                renderer.Render(scene, screen);
                if (WindowHost.SaveScreenshot(Path.Combine(shots, name + ".png")) != 0) throw new IOException($"The picture of {name} could not be written into {shots}.");
                Raylib.EndDrawing();
            }
            var g = game.ToArray();
            var b = bareTimes.ToArray();
            double m = Median(g), bm = Median(b);
            int blocks = (g.Length + Block - 2) / (Block - 1);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame: {name}: {g.Length} frames, median {m:F2} ms, p99 {Percentile(g, 0.99):F2}, worst {g.Max():F2}; CPU {cpu.TotalMilliseconds / (blocks * Block):F2} ms a frame ({cpu.TotalMilliseconds / (blocks * Block) / m:F1} cores); {allocated / (double)g.Length:F0} bytes a frame ({_drawBytes / (double)g.Length:F0} of them drawing); bare lit {bm:F2} ms ({bare.Triangles} triangles a camera)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame: {name}: the worst frame: {worst.step:F1} ms in the game's tick, {worst.render:F1} ms drawing, {worst.bytes} bytes allocated"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame screen={name} size={(int)screen.X}x{(int)screen.Y} median_ms={m:F3} p99_ms={Percentile(g, 0.99):F3} worst_ms={g.Max():F3} bare_ms={bm:F3} ratio={m / bm:F3}"));
        }

        private double _lastStepMs, _lastRenderMs;
        private long _drawBytes;

        private void GameFrame()
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            renderer.Render(scene, screen);
            Raylib.EndDrawing();
            long db = GC.GetAllocatedBytesForCurrentThread() - b0;
            _drawBytes += db;
            _lastStepMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            _lastRenderMs = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        }
    }
}
