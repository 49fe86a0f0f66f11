using System.Globalization;
using System.Numerics;

namespace Baize.Engine.Hosting;

/// <summary>A script line that cannot be followed; the message names the file, the line and what was wrong.</summary>
public sealed class HostScriptException(string message) : Exception(message);

/// <summary>
/// A walkthrough for the window host: input and screenshots at given frames, so that a run through
/// several screens plays and photographs the same way every time. One command a line:
/// <code>
/// at FRAME click X Y                 press at X Y, let go on the next frame
/// at FRAME drag X1 Y1 X2 Y2 FRAMES   press at X1 Y1, move to X2 Y2 over FRAMES frames, let go
/// at FRAME key NAME                  press the key, let go on the next frame (Escape, Enter, Space, F11, A...)
/// at FRAME hold NAME FRAMES          hold the key down for FRAMES frames
/// at FRAME pad BUTTON                press a gamepad button, let go on the next frame (A, B, X, Y, LB, RB,
///                                    Back, Start, Up, Down, Left, Right, LS, RS)
/// at FRAME padhold BUTTON FRAMES     hold a gamepad button for FRAMES frames
/// at FRAME stick left|right X Y FRAMES   hold a stick at X Y (−1..1, y down) for FRAMES frames, then centre it
/// at FRAME trigger left|right V FRAMES   hold a trigger at V (0..1) for FRAMES frames, then let go
/// at FRAME unplug                    pull the gamepad out (it comes back with the next pad line or plug)
/// at FRAME plug                      plug the gamepad in
/// at FRAME shot FILE.png             write a picture of this frame
/// at FRAME quit                      stop after this frame
/// </code>
/// Frames count from 1, the first frame drawn. Points are in canvas units of the 1920 x 1080
/// reference, origin at the top left and y down, as read off a 1920 x 1080 screenshot. Any 16:9 window
/// plays a script the same; on a window of another shape a point keeps its offset from the centre of
/// the screen (where the windows sit), scaled as the interface is (by the height, or by the width when
/// the window is narrower than 16:9), so a script that clicks on rows pinned to the edges is written for
/// its window's shape. Blank lines and lines starting with # are skipped. While a script plays, the
/// real gamepad is ignored as the real mouse and keys are: the pad the script speaks of is plugged in
/// at its first pad line.
/// A script is a text file of at most <see cref="MaxFileBytes"/>; frames go up to <see cref="MaxFrame"/>,
/// a drag lasts at most <see cref="MaxDragFrames"/> and all drags together at most
/// <see cref="MaxFrame"/> frames (a drag keeps a pointer position for each of its frames).
/// </summary>
public sealed class HostScript
{
    public enum StepKind { Click, Drag, Key, Hold, Shot, Quit, Pad, PadHold, Stick, Trigger, Unplug, Plug }

    /// <summary>Bounds far beyond any walkthrough (the longest shipped one ends near frame 4000).</summary>
    public const int MaxFileBytes = 1024 * 1024, MaxFrame = 1_000_000, MaxDragFrames = 10_000;

    public sealed record Step(int Line, int Frame, StepKind Kind, Vector2 From = default, Vector2 To = default,
        int Frames = 0, Key Key = Key.None, string? File = null, PadButton Pad = PadButton.A, PadAxis Axis = PadAxis.LeftX);

    private readonly List<Step> _steps;

    private HostScript(string source, List<Step> steps) { Source = source; _steps = steps; }

    /// <summary>The file (or name) the script was read from.</summary>
    public string Source { get; }
    public IReadOnlyList<Step> Steps => _steps;

    /// <summary>The last frame on which the script still does something (input, a picture or the quit).</summary>
    public int LastFrame { get; private set; }

    public static HostScript Load(string path)
    {
        var text = Storage.BoundedFile.ReadText(path, MaxFileBytes, out var why)
            ?? throw new HostScriptException($"The script \"{path}\" cannot be read: {why!.TrimEnd('.')}.");
        return Parse(text, path);
    }

    /// <summary>Reads the lines; throws <see cref="HostScriptException"/> at the first line that is not a command.</summary>
    public static HostScript Parse(string text, string source)
    {
        var steps = new List<Step>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        long dragFrames = 0;
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var step = ParseLine(line, n + 1, source);
            if (step.Kind == StepKind.Drag && (dragFrames += step.Frames) > MaxFrame)
                throw new HostScriptException($"{source}:{n + 1}: the drags up to this line last {dragFrames} frames together, more than the {MaxFrame} a script may hold (the line reads \"{line}\").");
            steps.Add(step);
        }
        // Several lines may name one frame: they act in the order written.
        var ordered = steps.Select((s, i) => (s, i)).OrderBy(p => p.s.Frame).ThenBy(p => p.i).Select(p => p.s).ToList();
        var script = new HostScript(source, ordered);
        script.LastFrame = ordered.Count == 0 ? 0 : ordered.Max(s => s.Kind switch
        {
            StepKind.Click or StepKind.Key or StepKind.Pad => s.Frame + 1,
            StepKind.Drag => s.Frame + s.Frames + 1,
            StepKind.Hold or StepKind.PadHold or StepKind.Stick or StepKind.Trigger => s.Frame + s.Frames,
            _ => s.Frame,
        });
        return script;
    }

    private static Step ParseLine(string line, int number, string source)
    {
        var w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        HostScriptException Bad(string why) => new($"{source}:{number}: {why} (the line reads \"{line}\").");
        if (w.Length < 3 || !w[0].Equals("at", StringComparison.OrdinalIgnoreCase))
            throw Bad("a line reads \"at FRAME COMMAND ...\"");
        if (!int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1 || frame > MaxFrame)
            throw Bad($"the frame \"{w[1]}\" is not a whole number from 1 to {MaxFrame}");
        var command = w[2].ToLowerInvariant();

        void Count(int args, string usage)
        {
            if (w.Length - 3 != args) throw Bad($"{command} takes {(args == 0 ? "nothing more" : usage)}");
        }
        float Coord(int i)
        {
            if (!float.TryParse(w[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                throw Bad($"\"{w[i]}\" is not a number of canvas units");
            return v;
        }
        int Frames(int i, int max)
        {
            if (!int.TryParse(w[i], NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v < 1 || v > max)
                throw Bad($"\"{w[i]}\" is not a whole number of frames from 1 to {max}");
            return v;
        }
        Key KeyName(int i)
        {
            if (Enum.TryParse<Key>(w[i], true, out var k) && k != Key.None && Enum.IsDefined(k) && !w[i].All(char.IsAsciiDigit)) return k;
            throw Bad($"\"{w[i]}\" is not a key name (for example Escape, Enter, Space, F11, Left, A)");
        }

        PadButton PadName(int i)
        {
            var name = w[i].ToLowerInvariant();
            PadButton? b = name switch
            {
                "lb" => PadButton.LeftShoulder, "rb" => PadButton.RightShoulder, "ls" => PadButton.LeftStick, "rs" => PadButton.RightStick,
                "up" => PadButton.DpadUp, "down" => PadButton.DpadDown, "left" => PadButton.DpadLeft, "right" => PadButton.DpadRight,
                _ => Enum.TryParse<PadButton>(w[i], true, out var p) && Enum.IsDefined(p) && !w[i].All(char.IsAsciiDigit) ? p : null,
            };
            return b ?? throw Bad($"\"{w[i]}\" is not a gamepad button (A, B, X, Y, LB, RB, Back, Start, Up, Down, Left, Right, LS, RS)");
        }
        bool LeftSide(int i) => w[i].ToLowerInvariant() switch
        {
            "left" => true,
            "right" => false,
            _ => throw Bad($"\"{w[i]}\" is neither left nor right"),
        };
        float Ranged(int i, float min, float max)
        {
            float v = Coord(i);
            if (v < min || v > max) throw Bad($"\"{w[i]}\" is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
            return v;
        }

        switch (command)
        {
            case "pad":
                Count(1, "a gamepad button");
                return new Step(number, frame, StepKind.Pad, Pad: PadName(3));
            case "padhold":
                Count(2, "a gamepad button and a number of frames");
                return new Step(number, frame, StepKind.PadHold, Pad: PadName(3), Frames: Frames(4, MaxFrame));
            case "stick":
                Count(4, "left or right, X, Y and a number of frames");
                return new Step(number, frame, StepKind.Stick, To: new Vector2(Ranged(4, -1f, 1f), Ranged(5, -1f, 1f)),
                    Axis: LeftSide(3) ? PadAxis.LeftX : PadAxis.RightX, Frames: Frames(6, MaxFrame));
            case "trigger":
                Count(3, "left or right, a value from 0 to 1 and a number of frames");
                return new Step(number, frame, StepKind.Trigger, To: new Vector2(Ranged(4, 0f, 1f), 0f),
                    Axis: LeftSide(3) ? PadAxis.LeftTrigger : PadAxis.RightTrigger, Frames: Frames(5, MaxFrame));
            case "unplug":
                Count(0, "");
                return new Step(number, frame, StepKind.Unplug);
            case "plug":
                Count(0, "");
                return new Step(number, frame, StepKind.Plug);
            case "click":
                Count(2, "X Y");
                return new Step(number, frame, StepKind.Click, new Vector2(Coord(3), Coord(4)));
            case "drag":
                Count(5, "X1 Y1 X2 Y2 FRAMES");
                return new Step(number, frame, StepKind.Drag, new Vector2(Coord(3), Coord(4)), new Vector2(Coord(5), Coord(6)), Frames(7, MaxDragFrames));
            case "key":
                Count(1, "a key name");
                return new Step(number, frame, StepKind.Key, Key: KeyName(3));
            case "hold":
                Count(2, "a key name and a number of frames");
                return new Step(number, frame, StepKind.Hold, Key: KeyName(3), Frames: Frames(4, MaxFrame));
            case "shot":
                if (w.Length < 4) throw Bad("shot takes a file name ending in .png");
                var file = string.Join(' ', w.Skip(3));
                if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || file.IndexOf('\0') >= 0)
                    throw Bad($"the picture \"{file}\" must be a file name ending in .png");
                return new Step(number, frame, StepKind.Shot, File: file);
            case "quit":
                Count(0, "");
                return new Step(number, frame, StepKind.Quit);
            default:
                throw Bad($"\"{w[2]}\" is not a command (click, drag, key, hold, pad, padhold, stick, trigger, unplug, plug, shot or quit)");
        }
    }

    /// <summary>A point of the 1920 x 1080 reference (top-left origin) in window pixels, keeping its offset from the centre.</summary>
    public static Vector2 ToScreen(Vector2 reference, Vector2 screenSize)
    {
        // The interface's own rule: match the height, but never a canvas narrower than 1920 units.
        float k = MathF.Min(screenSize.Y / 1080f, screenSize.X / 1920f);
        return new Vector2(screenSize.X * 0.5f + (reference.X - 960f) * k, screenSize.Y * 0.5f + (reference.Y - 540f) * k);
    }
}

/// <summary>
/// Plays a <see cref="HostScript"/> into the input, frame by frame: the host calls
/// <see cref="BeginFrame"/> after clearing the frame's input edges and before the scene ticks, and
/// <see cref="EndFrame"/> once the frame is drawn, which says which pictures to take and whether to stop.
/// </summary>
public sealed class HostScriptPlayer
{
    private readonly HostScript _script;
    private readonly SortedDictionary<int, List<Action<InputState, Vector2>>> _input = new();
    private readonly List<string> _shots = new();

    public HostScriptPlayer(HostScript script)
    {
        _script = script;
        foreach (var s in script.Steps) Arm(s);
    }

    public HostScript Script => _script;

    /// <summary>Whether every line has been played.</summary>
    public bool Finished { get; private set; }

    private void At(int frame, Action<InputState, Vector2> change)
    {
        if (!_input.TryGetValue(frame, out var list)) _input[frame] = list = new List<Action<InputState, Vector2>>();
        list.Add(change);
    }

    private void Arm(HostScript.Step s)
    {
        switch (s.Kind)
        {
            case HostScript.StepKind.Click:
                At(s.Frame, (i, size) => { i.SetPointer(HostScript.ToScreen(s.From, size)); i.SetButton(PointerButton.Left, true); });
                At(s.Frame + 1, (i, size) => { i.SetPointer(HostScript.ToScreen(s.From, size)); i.SetButton(PointerButton.Left, false); });
                break;
            case HostScript.StepKind.Drag:
                At(s.Frame, (i, size) => { i.SetPointer(HostScript.ToScreen(s.From, size)); i.SetButton(PointerButton.Left, true); });
                for (int f = 1; f <= s.Frames; f++)
                {
                    var p = Vector2.Lerp(s.From, s.To, f / (float)s.Frames);
                    At(s.Frame + f, (i, size) => i.SetPointer(HostScript.ToScreen(p, size)));
                }
                At(s.Frame + s.Frames + 1, (i, size) => { i.SetPointer(HostScript.ToScreen(s.To, size)); i.SetButton(PointerButton.Left, false); });
                break;
            case HostScript.StepKind.Key:
                At(s.Frame, (i, _) => i.SetKey(s.Key, true));
                At(s.Frame + 1, (i, _) => i.SetKey(s.Key, false));
                break;
            case HostScript.StepKind.Hold:
                At(s.Frame, (i, _) => i.SetKey(s.Key, true));
                At(s.Frame + s.Frames, (i, _) => i.SetKey(s.Key, false));
                break;
            case HostScript.StepKind.Pad:
                At(s.Frame, (i, _) => { i.SetPadConnected(true); i.SetPadButton(s.Pad, true); });
                At(s.Frame + 1, (i, _) => i.SetPadButton(s.Pad, false));
                break;
            case HostScript.StepKind.PadHold:
                At(s.Frame, (i, _) => { i.SetPadConnected(true); i.SetPadButton(s.Pad, true); });
                At(s.Frame + s.Frames, (i, _) => i.SetPadButton(s.Pad, false));
                break;
            case HostScript.StepKind.Stick:
                var y = s.Axis == PadAxis.LeftX ? PadAxis.LeftY : PadAxis.RightY;
                At(s.Frame, (i, _) => { i.SetPadConnected(true); i.SetPadAxis(s.Axis, s.To.X); i.SetPadAxis(y, s.To.Y); });
                At(s.Frame + s.Frames, (i, _) => { i.SetPadAxis(s.Axis, 0f); i.SetPadAxis(y, 0f); });
                break;
            case HostScript.StepKind.Trigger:
                At(s.Frame, (i, _) => { i.SetPadConnected(true); i.SetPadAxis(s.Axis, s.To.X); });
                At(s.Frame + s.Frames, (i, _) => i.SetPadAxis(s.Axis, 0f));
                break;
            case HostScript.StepKind.Unplug:
                At(s.Frame, (i, _) => i.SetPadConnected(false));
                break;
            case HostScript.StepKind.Plug:
                At(s.Frame, (i, _) => i.SetPadConnected(true));
                break;
        }
    }

    /// <summary>Applies the input of this frame (1-based) to the input state.</summary>
    public void BeginFrame(int frame, InputState input)
    {
        if (_input.Remove(frame, out var changes))
            foreach (var c in changes) c(input, input.ScreenSize);
    }

    /// <summary>After the frame is drawn: the pictures to take now (full paths) and whether to stop.</summary>
    public IReadOnlyList<string> EndFrame(int frame, out bool quit)
    {
        _shots.Clear();
        quit = false;
        foreach (var s in _script.Steps)
        {
            if (s.Frame != frame) continue;
            if (s.Kind == HostScript.StepKind.Shot) _shots.Add(Path.GetFullPath(s.File!));
            else if (s.Kind == HostScript.StepKind.Quit) quit = true;
        }
        if (frame >= _script.LastFrame) Finished = true;
        return _shots;
    }
}
