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

/// <summary>
/// What the player did this frame: the pointer (in window pixels, origin top-left), its buttons, the
/// wheel, keys and typed characters. The host fills it before each frame (raylib in the window,
/// injected events in the headless host); systems read it during the frame.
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

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    /// <summary>Wheel movement this frame; positive away from the player.</summary>
    public float WheelDelta { get; private set; }
    public IReadOnlyList<int> TypedCharacters => _chars;
    /// <summary>Window size in pixels, set by the host.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public bool IsDown(PointerButton b) => _buttonDown[(int)b];
    public bool WasPressed(PointerButton b) => _buttonPressed[(int)b];
    public bool WasReleased(PointerButton b) => _buttonReleased[(int)b];
    public bool IsKeyDown(Key k) => _down.Contains(k);
    public bool WasKeyPressed(Key k) => _pressed.Contains(k);
    public bool WasKeyReleased(Key k) => _released.Contains(k);
    public bool IsShiftDown => IsKeyDown(Key.LeftShift) || IsKeyDown(Key.RightShift);
    public bool IsControlDown => IsKeyDown(Key.LeftControl) || IsKeyDown(Key.RightControl);

    /// <summary>Clears the per-frame edges (pressed, released, wheel, characters, delta). Hosts call it before feeding a frame.</summary>
    public void BeginFrame()
    {
        _pressed.Clear(); _released.Clear(); _chars.Clear();
        Array.Clear(_buttonPressed); Array.Clear(_buttonReleased);
        WheelDelta = 0; PointerDelta = Vector2.Zero;
    }

    public void SetPointer(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    public void SetButton(PointerButton b, bool down)
    {
        int i = (int)b;
        if (_buttonDown[i] == down) return;
        _buttonDown[i] = down;
        if (down) _buttonPressed[i] = true; else _buttonReleased[i] = true;
    }

    public void SetKey(Key k, bool down)
    {
        if (down) { if (_down.Add(k)) _pressed.Add(k); }
        else if (_down.Remove(k)) _released.Add(k);
    }

    public void AddWheel(float delta) => WheelDelta += delta;
    public void AddCharacter(int codepoint) => _chars.Add(codepoint);
}
