using System.Numerics;
using System.Runtime.InteropServices;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Raylib_cs;

namespace Baize.Engine.Hosting;

/// <summary>Settings of the window host.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Baize";
    public int Width { get; init; } = 1280;
    /// <summary>How the window opens: framed, fullscreen or borderless over the monitor.</summary>
    public WindowMode Mode { get; init; } = WindowMode.Windowed;
    public int Height { get; init; } = 720;
    public bool Resizable { get; init; } = true;
    public bool VSync { get; init; } = true;
    /// <summary>Frames a second the loop waits for; 0 for no cap.</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>4× multisampling: smoother edges, but it doubles the cost of software rendering. Off by default.</summary>
    public bool Msaa { get; init; }
    /// <summary>Stop after this many frames (0: run until the window closes).</summary>
    public int MaxFrames { get; init; }
    /// <summary>Write a PNG of the last frame here before stopping (full path).</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// A walkthrough to play: while it runs the real mouse and keys are ignored and every frame lasts
    /// exactly 1/60 s, so the run and its pictures come out the same each time. After its last line the
    /// window goes on with the real input (unless the script quits).
    /// </summary>
    public HostScript? Script { get; init; }
}

/// <summary>
/// The raylib window. Each frame, in order: fill <see cref="InputState"/> (pointer, wheel, keys and
/// typed characters from raylib; the buttons from the X server's own stream of presses and releases
/// where there is one, so a click inside one frame is not lost; the window's size) or, while a
/// <see cref="WindowOptions.Script"/> plays, from the script; tick the scene by the frame time (1/60 s
/// under a script); <see cref="GameHost.AfterFrame"/>; draw (cameras, then screen overlays);
/// <see cref="FrameDrawn"/>; pictures; show the frame. F11 toggles fullscreen (a borderless window at
/// the monitor's resolution, or the monitor's own mode when that was chosen) and back to the windowed
/// size it left. The first gamepad is read into the input each frame (not while a script plays: the
/// script plays its own). The display can change while the window runs (<see cref="IDisplay"/>, a
/// scene service): mode, size (made to fit the monitor), vsync and the frame cap at once,
/// multisampling at the next start. Where the window cannot open (see
/// <see cref="DisplayProblem()"/>) it refuses before raylib is called (raylib would crash) and
/// <see cref="Run"/> returns 3 with one line on stderr.
/// </summary>
public sealed class WindowHost : GameHost, IDisplay
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).Distinct().ToArray();
    private readonly WindowOptions _options;

    public WindowHost(SceneGraph scene, WindowOptions? options = null) : base(scene)
    {
        _options = options ?? new WindowOptions();
        _display = new DisplayOptions
        {
            Mode = _options.Mode, Size = new WindowSize(_options.Width, _options.Height), VSync = _options.VSync,
            FrameCap = _options.TargetFps, Msaa = _options.Msaa,
        };
        scene.AddService<IDisplay>(this);
    }

    private DisplayOptions _display;
    private bool _opened;
    // The full-screen mode F11 goes to from a window: the one last chosen, borderless until then.
    private WindowMode _fullMode = WindowMode.Borderless;

    public DisplayOptions Current => _display;
    public bool MsaaActive => _options.Msaa;

    public WindowSize MonitorSize
    {
        get
        {
            if (!_opened) return default;
            int m = Raylib.GetCurrentMonitor();
            return new WindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        }
    }

    public DisplayOptions Apply(DisplayOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var size = options.Size.IsSensible ? options.Size : _display.Size;
        if (!_opened)
        {
            _display = options with { Size = size };
            return _display;
        }
        size = DisplayFit.Clamp(size, MonitorSize);
        var mode = CurrentMode;
        if (mode != options.Mode)
        {
            LeaveFull(mode);
            if (options.Mode == WindowMode.Windowed) SetWindowed(size);
            else { WindowedSize = size; EnterFull(options.Mode); }
        }
        else if (mode == WindowMode.Windowed && size != new WindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight())) SetWindowed(size);
        else if (mode != WindowMode.Windowed) WindowedSize = size;
        if (options.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint); else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(Math.Max(0, options.FrameCap));
        if (options.Mode != WindowMode.Windowed) _fullMode = options.Mode;
        _display = options with { Size = size };
        return _display;
    }

    private static WindowMode CurrentMode =>
        Raylib.IsWindowFullscreen() ? WindowMode.Fullscreen
        : Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? WindowMode.Borderless
        : WindowMode.Windowed;

    private void SetWindowed(WindowSize size)
    {
        Raylib.SetWindowSize(size.Width, size.Height);
        if (size != WindowedSize) { WindowedSize = size; WindowedSizeChanged = size != _openedSize; }
    }

    private static void LeaveFull(WindowMode mode)
    {
        if (mode == WindowMode.Fullscreen) Raylib.ToggleFullscreen();
        else if (mode == WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
    }

    private void EnterFull(WindowMode mode)
    {
        if (mode == WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
        else if (mode == WindowMode.Fullscreen)
        {
            // The monitor's own mode: the window takes the monitor's size first, so the picture fills it.
            var monitor = MonitorSize;
            Raylib.SetWindowSize(monitor.Width, monitor.Height);
            Raylib.ToggleFullscreen();
        }
    }

    public override bool IsHeadless => false;

    /// <summary>Whether this process has a window open that draws (the game's, or a bench's that drives a headless scene into one).</summary>
    public static bool AnyWindowOpen => Raylib.IsWindowReady();
    public int FramesRendered { get; private set; }

    /// <summary>The size of the window when it is not fullscreen: the opening size until the player resizes it.</summary>
    public WindowSize WindowedSize { get; private set; }

    /// <summary>Whether the player changed the windowed size during the run (so it is worth keeping).</summary>
    public bool WindowedSizeChanged { get; private set; }

    private WindowSize _openedSize;
    private int _sizeSettleFrames;

    /// <summary>
    /// Raised with the new windowed size once the player has resized the window and the size has held
    /// for half a second (not for every step of a drag).
    /// </summary>
    public event Action<WindowSize>? WindowedSizeSettled;
    private X11ButtonEvents? _buttonEvents;
    private readonly ButtonEdgeQueue _buttonEdges = new();

    /// <summary>Called once after the window opened, before the first frame (GPU work may start).</summary>
    public event Action<SceneRenderer>? WindowOpened;

    /// <summary>Called after each frame is drawn and before it is shown: the frame can be read back here.</summary>
    public event Action? FrameDrawn;

    /// <summary>
    /// Why no window can open here, as one line saying what is missing and how to get it, or null when
    /// the window can open: no display (neither DISPLAY nor WAYLAND_DISPLAY set, or a local X display
    /// ":N" whose server socket is missing), a library the window loads missing (libX11, libGL), or a
    /// display whose OpenGL gives no 3.3 context. raylib would crash in each case, so the host, the
    /// game and the frame bench ask here first and exit with <see cref="WindowHostRequirements.NoDisplayExitCode"/>.
    /// The answer is worked out once per process and DISPLAY (it opens and closes a connection to the
    /// server and makes a throwaway OpenGL context).
    /// </summary>
    public static string? DisplayProblem()
    {
        var problem = DisplayProblem(Environment.GetEnvironmentVariable, File.Exists);
        if (problem != null || (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())) return problem;
        var display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        lock (SystemProblemLock)
        {
            if (_systemProblem is not { } known || known.Display != display)
                _systemProblem = known = (display, SystemProblem(display));
            return known.Problem;
        }
    }

    private static readonly object SystemProblemLock = new();
    private static (string Display, string? Problem)? _systemProblem;

    /// <summary>The libraries, then the display's OpenGL.</summary>
    private static string? SystemProblem(string display)
    {
        var missing = WindowHostRequirements.MissingLibraries(file => NativeLibrary.TryLoad(file, out _));
        if (missing != null) return missing;
        try
        {
            if (WindowHostGlxProbe.Check() is not { } failure) return null;
            return WindowHostRequirements.GlxProblem(failure.Failure, display, failure.Detail, Environment.GetEnvironmentVariable);
        }
        catch (EntryPointNotFoundException e)
        {
            return $"the window needs OpenGL 3.3 and the system's X11/GLX libraries are incomplete ({e.Message}). " +
                   $"Install: {WindowHostRequirements.InstallCommand()}";
        }
    }

    internal static string? DisplayProblem(Func<string, string?> environment, Func<string, bool> fileExists)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "No display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run under a desktop session or Xvfb " +
                   "(xvfb-run -a -s \"-screen 0 1280x720x24\" ...), or use --headless.";
        // A local display ":N" or ":N.S" has its server's socket at /tmp/.X11-unix/XN.
        if (display.StartsWith(':'))
        {
            var number = display[1..];
            int dot = number.IndexOf('.');
            if (dot >= 0) number = number[..dot];
            if (number.Length > 0 && number.All(char.IsAsciiDigit) && !fileExists("/tmp/.X11-unix/X" + number))
                return $"No X server answers on DISPLAY={display} (no /tmp/.X11-unix/X{number}). Start one (for example Xvfb {display}) or use --headless.";
        }
        return null;
    }

    /// <summary>Opens the window and runs the loop until it closes, a quit is requested or MaxFrames pass. Returns the exit code.</summary>
    public int Run()
    {
        var problem = DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine("Baize: " + problem);
            return WindowHostRequirements.NoDisplayExitCode;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (_options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        if (_options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_display.Size.Width, _display.Size.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Baize: the window could not be opened (see the messages above).");
            return WindowHostRequirements.NoDisplayExitCode;
        }
        Raylib.SetWindowMinSize(WindowSize.Min.Width, WindowSize.Min.Height);
        _opened = true;
        // A kept size larger than this monitor is brought inside it.
        var fit = DisplayFit.Clamp(_display.Size, MonitorSize);
        if (fit != new WindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight())) Raylib.SetWindowSize(fit.Width, fit.Height);
        _openedSize = WindowedSize = new WindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _display = _display with { Size = WindowedSize, Msaa = _options.Msaa };
        if (_display.Mode != WindowMode.Windowed) { _fullMode = _display.Mode; EnterFull(_display.Mode); }
        if (!_display.VSync) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(Math.Max(0, _display.FrameCap));
        Raylib.SetExitKey(KeyboardKey.Null);
        SceneRenderer? renderer = null;
        int code = 0;
        try
        {
            renderer = new SceneRenderer();
            _buttonEvents = X11ButtonEvents.TryOpen();
            WindowOpened?.Invoke(renderer);
            var script = _options.Script != null ? new HostScriptPlayer(_options.Script) : null;
            using var frameLog = FrameLog.FromEnvironment();
            if (frameLog != null && EngineContext.CurrentOrNull is { } context) frameLog.Listen(context.Log);
            while (!Raylib.WindowShouldClose() && !QuitRequested)
            {
                frameLog?.BeginFrame();
                int frame = FramesRendered + 1;
                bool scripted = script is { Finished: false };
                if (scripted) PollScriptedInput(script!, frame); else PollInput();
                Scene.Tick(scripted ? 1f / 60f : Math.Min(Raylib.GetFrameTime(), 0.25f));
                RaiseAfterFrame();
                CountSizeSettling();
                Raylib.BeginDrawing();
                renderer.Render(Scene, Input.ScreenSize);
                FramesRendered++;
                FrameDrawn?.Invoke();
                bool last = _options.MaxFrames > 0 && FramesRendered >= _options.MaxFrames;
                bool quit = false;
                if (scripted)
                {
                    foreach (var shot in script!.EndFrame(frame, out quit))
                        if (SaveScreenshot(shot) != 0) code = 4;
                }
                if (last && _options.ScreenshotPath != null && SaveScreenshot(_options.ScreenshotPath) != 0) code = 4;
                Raylib.EndDrawing();
                frameLog?.EndFrame(FramesRendered);
                if (last || quit) break;
            }
        }
        finally
        {
            renderer?.Dispose();
            _opened = false;
            _buttonEvents?.Dispose();
            _buttonEvents = null;
            Raylib.CloseWindow();
        }
        return QuitRequested ? ExitCode : code;
    }

    /// <summary>Writes what has been drawn this frame as a PNG at the full path. Returns 0, or 4 on failure.</summary>
    public static int SaveScreenshot(string path)
    {
        var full = PrepareScreenshotPath(path, out var problem);
        if (full == null)
        {
            Console.Error.WriteLine(problem);
            return 4;
        }
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (!ok)
        {
            Console.Error.WriteLine($"Baize: could not write the screenshot \"{full}\".");
            return 4;
        }
        return 0;
    }

    /// <summary>
    /// The full path of a screenshot with its folder made, or null and the one line to print when the
    /// folder cannot be made (a file in the way, no permission, a read-only disk).
    /// </summary>
    public static string? PrepareScreenshotPath(string path, out string? problem)
    {
        problem = null;
        string full = path;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"Baize: could not write the screenshot \"{full}\": its folder cannot be made ({e.Message.TrimEnd('.')}).";
            return null;
        }
    }

    /// <summary>A scripted frame: the window's size from raylib, everything else from the script.</summary>
    private void PollScriptedInput(HostScriptPlayer script, int frame)
    {
        var input = Input;
        input.BeginFrame();
        if (Raylib.IsWindowResized()) TrackWindowedSize();
        input.ScreenSize = DrawSize();
        script.BeginFrame(frame, input);
        if (_buttonEvents != null) _buttonEvents.Drain(_buttonEdges, acceptPress: false); // real clicks are ignored meanwhile
        // The real queues are emptied so that nothing typed meanwhile arrives after the script.
        while (Raylib.GetKeyPressed() != 0) { }
        while (Raylib.GetCharPressed() != 0) { }
        if (input.WasKeyPressed(Key.F11)) ToggleFullscreen();
    }

    private void PollInput()
    {
        var input = Input;
        input.BeginFrame();
        if (Raylib.IsWindowResized()) TrackWindowedSize();
        input.ScreenSize = DrawSize();
        input.SetPointer(Raylib.GetMousePosition());
        if (_buttonEvents != null)
        {
            // The server's own order of presses and releases: a click within one frame still arrives.
            // A press counts only with the pointer over the window (not on another window over it, nor on
            // the frame), so the click that brings the window forward counts too.
            _buttonEvents.Drain(_buttonEdges, Raylib.IsCursorOnScreen());
            input.SetButton(PointerButton.Left, _buttonEdges.Next(PointerButton.Left, Raylib.IsMouseButtonDown(MouseButton.Left)));
            input.SetButton(PointerButton.Right, _buttonEdges.Next(PointerButton.Right, Raylib.IsMouseButtonDown(MouseButton.Right)));
            input.SetButton(PointerButton.Middle, _buttonEdges.Next(PointerButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle)));
        }
        else
        {
            input.SetButton(PointerButton.Left, Raylib.IsMouseButtonDown(MouseButton.Left));
            input.SetButton(PointerButton.Right, Raylib.IsMouseButtonDown(MouseButton.Right));
            input.SetButton(PointerButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle));
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddWheel(wheel);
        foreach (var k in AllKeys) input.SetKey(k, Raylib.IsKeyDown((KeyboardKey)(int)k));
        // A key pressed and let go between two frames still counts as pressed in this one (and as let go in the next).
        for (int kc = Raylib.GetKeyPressed(); kc != 0; kc = Raylib.GetKeyPressed())
            if (Array.IndexOf(AllKeys, (Key)kc) >= 0 && !input.IsKeyDown((Key)kc)) input.SetKey((Key)kc, true);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) input.AddCharacter(c);
        PollGamepad(input);
        if (input.WasKeyPressed(Key.F11)) ToggleFullscreen();
    }

    private static readonly (PadButton Pad, GamepadButton Raylib)[] PadButtons =
    {
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
    };

    // The first pad: raylib gives the triggers from −1 (let go) to 1; the input holds them as 0..1.
    private static void PollGamepad(InputState input)
    {
        bool on = Raylib.IsGamepadAvailable(0);
        input.SetPadConnected(on);
        if (!on) return;
        foreach (var (pad, rl) in PadButtons) input.SetPadButton(pad, Raylib.IsGamepadButtonDown(0, rl));
        input.SetPadAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
        input.SetPadAxis(PadAxis.LeftY, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        input.SetPadAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX));
        input.SetPadAxis(PadAxis.RightY, Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
        input.SetPadAxis(PadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        input.SetPadAxis(PadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f);
    }

    /// <summary>Notes a size the player gave the window (not fullscreen, not minimised).</summary>
    private void TrackWindowedSize()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized()) return;
        var now = new WindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (now == WindowedSize || !now.IsSensible) return;
        WindowedSize = now;
        WindowedSizeChanged = now != _openedSize;
        _sizeSettleFrames = 30;
    }

    private void CountSizeSettling()
    {
        if (_sizeSettleFrames <= 0 || --_sizeSettleFrames > 0) return;
        WindowedSizeSettled?.Invoke(WindowedSize);
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>
    /// Between fullscreen and the window (F11). Fullscreen is a borderless window over the whole monitor at the monitor's own resolution: no
    /// change of video mode, so the picture is drawn at the size it is shown at. (raylib's exclusive mode
    /// kept the windowed size for drawing and left the rest of the monitor black.) Back in a window, the
    /// size and place it had come back.
    /// </summary>
    public void ToggleFullscreen()
    {
        var mode = CurrentMode;
        if (mode == WindowMode.Windowed)
        {
            TrackWindowedSize();
            EnterFull(_fullMode);
            _display = _display with { Mode = _fullMode };
        }
        else
        {
            LeaveFull(mode);
            Raylib.SetWindowSize(WindowedSize.Width, WindowedSize.Height);
            _display = _display with { Mode = WindowMode.Windowed };
        }
    }

    [DllImport("raylib", CallingConvention = CallingConvention.Cdecl)] private static extern void rlSetFramebufferWidth(int width);
    [DllImport("raylib", CallingConvention = CallingConvention.Cdecl)] private static extern void rlSetFramebufferHeight(int height);

    /// <summary>
    /// The size of what is drawn, in pixels (also the pointer's space: raylib gives the pointer in
    /// framebuffer pixels). rlgl's own idea of the framebuffer size is set at start-up and never follows
    /// a resize (the renderer sets its viewports by it, so a larger window kept being drawn in its
    /// opening size's corner): it is brought in step here.
    /// </summary>
    private static Vector2 DrawSize()
    {
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        if (Rlgl.GetFramebufferWidth() != w) rlSetFramebufferWidth(w);
        if (Rlgl.GetFramebufferHeight() != h) rlSetFramebufferHeight(h);
        return new Vector2(w, h);
    }
}
