using Baize.Engine.Scene;

namespace Baize.Engine.Hosting;

/// <summary>
/// What a host offers the game: the scene it ticks, the input it feeds, the window size, and a way
/// to ask it to stop. The window host (raylib) and the headless host (tests and tools) run the same loop.
/// </summary>
public abstract class GameHost
{
    protected GameHost(SceneGraph scene)
    {
        Scene = scene;
        Input = new InputState();
        scene.AddService(Input);
        scene.AddService(this);
    }

    public SceneGraph Scene { get; }
    public InputState Input { get; }
    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }
    public abstract bool IsHeadless { get; }

    /// <summary>Called once per frame after the scene ticked (the window host renders here).</summary>
    public event Action? AfterFrame;

    public void RequestQuit(int exitCode = 0) { QuitRequested = true; ExitCode = exitCode; }

    protected void RaiseAfterFrame() => AfterFrame?.Invoke();
}

/// <summary>
/// The loop with no window, no GPU and no sound: every frame is exactly 1/60 s of real time (game time
/// follows the scene's time scale). Input is injected by screen position in window pixels (origin top
/// left): each queued change applies at the start of one frame, in order, and the conveniences step the
/// frames they need, so a test reads as a timeline: act, step, assert.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public const float FrameTime = 1f / 60f;

    public HeadlessHost(SceneGraph? scene = null, int width = 1280, int height = 720) : base(scene ?? new SceneGraph())
    {
        Input.ScreenSize = new System.Numerics.Vector2(width, height);
    }

    public override bool IsHeadless => true;

    /// <summary>Input queued for the next frames; each entry applies at the start of one frame.</summary>
    private readonly Queue<Action<InputState>> _queued = new();

    /// <summary>Runs n frames.</summary>
    public void Step(int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (int i = 0; i < frames; i++) StepOne();
    }

    /// <summary>Steps until something asks the host to quit or maxFrames pass; returns whether it quit.</summary>
    public bool RunUntilQuit(int maxFrames)
    {
        for (int i = 0; i < maxFrames && !QuitRequested; i++) StepOne();
        return QuitRequested;
    }

    /// <summary>Steps until the condition holds (checked after each frame) or maxFrames pass; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            StepOne();
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>Steps for the given real seconds (rounded up to whole frames).</summary>
    public void StepSeconds(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Seconds must be finite and >= 0.");
        Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));
    }

    /// <summary>Frames of input not yet applied.</summary>
    public int QueuedInput => _queued.Count;

    private void StepOne()
    {
        Input.BeginFrame();
        if (_queued.Count > 0) _queued.Dequeue()(Input);
        Scene.Tick(FrameTime);
        RaiseAfterFrame();
    }

    /// <summary>Queues a change of input to apply at the start of the next frame not yet given one.</summary>
    public void Enqueue(Action<InputState> change) => _queued.Enqueue(change);

    // Conveniences: each runs the frames it needs.

    /// <summary>Moves the pointer, presses, and releases on the next frame (a click or tap).</summary>
    public void Click(float x, float y)
    {
        PointerDown(x, y);
        PointerUp(x, y);
    }

    public void PointerDown(float x, float y, PointerButton b = PointerButton.Left)
    {
        Enqueue(i => { i.SetPointer(new(x, y)); i.SetButton(b, true); });
        Step();
    }

    public void PointerMove(float x, float y)
    {
        Enqueue(i => i.SetPointer(new(x, y)));
        Step();
    }

    public void PointerUp(float x, float y, PointerButton b = PointerButton.Left)
    {
        Enqueue(i => { i.SetPointer(new(x, y)); i.SetButton(b, false); });
        Step();
    }

    /// <summary>Presses at from, moves in steps to to, releases there.</summary>
    public void Drag(float fromX, float fromY, float toX, float toY, int steps = 10)
    {
        PointerDown(fromX, fromY);
        for (int s = 1; s <= steps; s++)
        {
            float t = s / (float)steps;
            PointerMove(fromX + (toX - fromX) * t, fromY + (toY - fromY) * t);
        }
        PointerUp(toX, toY);
    }

    public void KeyDown(Key k) { Enqueue(i => i.SetKey(k, true)); Step(); }
    public void KeyUp(Key k) { Enqueue(i => i.SetKey(k, false)); Step(); }
    public void PressKey(Key k) { KeyDown(k); KeyUp(k); }
    public void Wheel(float delta) { Enqueue(i => i.AddWheel(delta)); Step(); }

    /// <summary>Types the text as characters arriving in one frame.</summary>
    public void TypeText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Enqueue(i => { foreach (var r in text.EnumerateRunes()) i.AddCharacter(r.Value); });
        Step();
    }
}
