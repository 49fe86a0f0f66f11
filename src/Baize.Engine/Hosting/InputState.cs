using System.Numerics;

namespace Baize.Engine.Hosting;

/// <summary>Keys by the same numbers raylib uses, so the window host maps them with a cast.</summary>
public enum Key
{
    None = 0,
    Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    Zero = 48, One = 49, Two = 50, Three = 51, Four = 52, Five = 53, Six = 54, Seven = 55, Eight = 56, Nine = 57,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Space = 32, Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, RightShift = 344, RightControl = 345, RightAlt = 346,
}

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>The buttons of a gamepad, by where they sit (A is the lower face button, B the right one).</summary>
public enum PadButton { A, B, X, Y, LeftShoulder, RightShoulder, Back, Start, DpadUp, DpadDown, DpadLeft, DpadRight, LeftStick, RightStick }

/// <summary>The sticks (−1..1, y down as raylib gives it) and the triggers (0..1) of a gamepad.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>What the player touched last: prompts speak of that device.</summary>
public enum InputDevice { Mouse, Keyboard, Gamepad }

/// <summary>
/// What the player did this frame: the pointer (in window pixels, origin top-left), its buttons, the
/// wheel, keys and typed characters. The host fills it before each frame (raylib in the window,
/// injected events in the headless host); systems read it during the frame.
///
/// The first gamepad is part of it: its buttons and axes (sticks with a dead zone of
/// <see cref="StickDeadZone"/>), and the keys it stands for wherever the screens read keys: the d-pad
/// is the arrow keys, A is Enter and B is Escape (<see cref="PadKeyFor"/>). A pad that goes away lets
/// go of everything it held, so nothing stays pressed. A key (or the pad button behind it) that one
/// system acted on can be <see cref="Consume"/>d for the rest of the frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly bool[] _buttonDown = new bool[3];
    private readonly bool[] _buttonPressed = new bool[3];
    private readonly bool[] _buttonReleased = new bool[3];
    private readonly List<int> _chars = new();
    private const int PadButtons = (int)PadButton.RightStick + 1;
    private readonly bool[] _padDown = new bool[PadButtons];
    private readonly bool[] _padPressed = new bool[PadButtons];
    private readonly bool[] _padReleased = new bool[PadButtons];
    private readonly float[] _axes = new float[(int)PadAxis.RightTrigger + 1];
    private readonly HashSet<Key> _consumed = new();

    /// <summary>Stick values nearer the centre than this read as 0 (worn sticks rest a little off it).</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>Whether a gamepad is plugged in.</summary>
    public bool PadConnected { get; private set; }

    /// <summary>The device the player used last (a key, a click or a pointer move, a pad button or stick); starts as the mouse.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Mouse;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    /// <summary>Wheel movement this frame; positive away from the player.</summary>
    public float WheelDelta { get; private set; }
    public IReadOnlyList<int> TypedCharacters => _chars;
    /// <summary>The keys that went down this frame (not the pad's stand-ins), less the consumed ones.</summary>
    public IEnumerable<Key> PressedKeys
    {
        get
        {
            foreach (var k in _pressed)
                if (!_consumed.Contains(k)) yield return k;
        }
    }
    /// <summary>Window size in pixels, set by the host.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public bool IsDown(PointerButton b) => _buttonDown[(int)b];
    public bool WasPressed(PointerButton b) => _buttonPressed[(int)b];
    public bool WasReleased(PointerButton b) => _buttonReleased[(int)b];
    public bool IsKeyDown(Key k) => _down.Contains(k) || (PadButtonFor(k) is { } b && _padDown[(int)b]);
    public bool WasKeyPressed(Key k) => !_consumed.Contains(k) && (_pressed.Contains(k) || (PadButtonFor(k) is { } b && _padPressed[(int)b]));
    public bool WasKeyReleased(Key k) => _released.Contains(k) || (PadButtonFor(k) is { } b && _padReleased[(int)b]);

    public bool IsPadDown(PadButton b) => _padDown[(int)b];
    public bool WasPadPressed(PadButton b) => _padPressed[(int)b] && !(PadKeyFor(b) is { } k && _consumed.Contains(k));
    public bool WasPadReleased(PadButton b) => _padReleased[(int)b];
    /// <summary>A stick (−1..1, dead zone applied) or trigger (0..1); 0 with no pad.</summary>
    public float PadAxisValue(PadAxis a) => _axes[(int)a];

    /// <summary>The key a pad button stands for on the screens: the d-pad the arrows, A Enter, B Escape; none for the rest.</summary>
    public static Key? PadKeyFor(PadButton b) => b switch
    {
        PadButton.DpadLeft => Key.Left, PadButton.DpadRight => Key.Right, PadButton.DpadUp => Key.Up, PadButton.DpadDown => Key.Down,
        PadButton.A => Key.Enter, PadButton.B => Key.Escape, _ => null,
    };

    private static PadButton? PadButtonFor(Key k) => k switch
    {
        Key.Left => PadButton.DpadLeft, Key.Right => PadButton.DpadRight, Key.Up => PadButton.DpadUp, Key.Down => PadButton.DpadDown,
        Key.Enter => PadButton.A, Key.Escape => PadButton.B, _ => null,
    };

    /// <summary>Marks a key pressed this frame as used: later readers this frame no longer see it pressed (nor the pad button standing for it).</summary>
    public void Consume(Key k) => _consumed.Add(k);
    public bool IsShiftDown => IsKeyDown(Key.LeftShift) || IsKeyDown(Key.RightShift);
    public bool IsControlDown => IsKeyDown(Key.LeftControl) || IsKeyDown(Key.RightControl);

    /// <summary>Clears the per-frame edges (pressed, released, wheel, characters, delta). Hosts call it before feeding a frame.</summary>
    public void BeginFrame()
    {
        _pressed.Clear(); _released.Clear(); _chars.Clear(); _consumed.Clear();
        Array.Clear(_buttonPressed); Array.Clear(_buttonReleased);
        Array.Clear(_padPressed); Array.Clear(_padReleased);
        WheelDelta = 0; PointerDelta = Vector2.Zero;
    }

    public void SetPointer(Vector2 position)
    {
        var delta = position - PointerPosition;
        PointerDelta += delta;
        PointerPosition = position;
        if (delta.LengthSquared() > 16f) LastDevice = InputDevice.Mouse;
    }

    public void SetButton(PointerButton b, bool down)
    {
        int i = (int)b;
        if (_buttonDown[i] == down) return;
        _buttonDown[i] = down;
        if (down) { _buttonPressed[i] = true; LastDevice = InputDevice.Mouse; } else _buttonReleased[i] = true;
    }

    public void SetKey(Key k, bool down)
    {
        if (down) { if (_down.Add(k)) { _pressed.Add(k); LastDevice = InputDevice.Keyboard; } }
        else if (_down.Remove(k)) _released.Add(k);
    }

    /// <summary>Plugs the pad in or out; unplugged, every button it held is let go (a release edge) and the axes read 0.</summary>
    public void SetPadConnected(bool connected)
    {
        if (PadConnected == connected) return;
        PadConnected = connected;
        if (connected) return;
        for (int i = 0; i < PadButtons; i++) SetPadButton((PadButton)i, false);
        Array.Clear(_axes);
    }

    /// <summary>A pad button's state this frame (ignored while no pad is plugged in).</summary>
    public void SetPadButton(PadButton b, bool down)
    {
        int i = (int)b;
        if (down && !PadConnected) return;
        if (_padDown[i] == down) return;
        _padDown[i] = down;
        if (down) { _padPressed[i] = true; LastDevice = InputDevice.Gamepad; } else _padReleased[i] = true;
    }

    /// <summary>A stick (−1..1) or trigger (0..1) value; sticks inside the dead zone read 0; out-of-range or non-finite values are clamped or read 0.</summary>
    public void SetPadAxis(PadAxis a, float value)
    {
        if (!PadConnected || !float.IsFinite(value)) value = 0f;
        bool trigger = a is PadAxis.LeftTrigger or PadAxis.RightTrigger;
        value = Math.Clamp(value, trigger ? 0f : -1f, 1f);
        if (!trigger && MathF.Abs(value) < StickDeadZone) value = 0f;
        if (MathF.Abs(value) > 0.5f && MathF.Abs(_axes[(int)a]) <= 0.5f) LastDevice = InputDevice.Gamepad;
        _axes[(int)a] = value;
    }

    public void AddWheel(float delta) { WheelDelta += delta; if (delta != 0f) LastDevice = InputDevice.Mouse; }
    public void AddCharacter(int codepoint) => _chars.Add(codepoint);
}
