using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Scene;

namespace Baize.Engine.Interface;

/// <summary>
/// Where the focus may go: the controls under <see cref="Root"/> (null: every canvas of the scene),
/// whether the arrow keys move it there (a screen that turns the aim or pages with the arrows keeps
/// them), and the control to start on (null: the first in reading order).
/// </summary>
public readonly record struct FocusScope(GameObject? Root, bool ArrowsMove, Selectable? Default = null);

/// <summary>
/// The keyboard and gamepad focus of a scene, once a frame before the fixed steps (after the pointer).
/// Every <see cref="Selectable"/> that is active, interactable, visible and <see cref="Selectable.Focusable"/>
/// inside the current <see cref="Scope"/> can take the focus; nothing registers itself.
///
/// Keys: Tab and Shift+Tab (the pad's right and left shoulders) go to the next and previous control in
/// reading order (top to bottom, then left to right), wrapping round; where the scope lets them, the
/// arrow keys (the d-pad) go to the nearest control that way, and left and right move a focused slider
/// instead; Enter (pad A) presses the focused control. Each key it acts on is consumed for the frame,
/// so the screen under it does not act on it too. The ring shows from the first key and hides at a click; Escape
/// (pad B) hides it where the scope is the whole screen (a window handles Escape itself). When a new
/// window becomes the scope and the player was last on the keys or a pad, the focus starts on its
/// default control at once; when the scope goes back to the whole screen, the focus is let go (so the
/// pad's A strikes again rather than pressing a button). A window's default control is its
/// <see cref="FocusScope.Default"/>, else its largest one (its main button).
/// </summary>
public sealed class FocusNavigator : IFrameSystem
{
    private readonly SceneGraph _scene;
    private readonly List<Selectable> _candidates = new();
    private readonly List<Selectable> _buffer = new();
    private GameObject? _lastRoot;
    private bool _firstFrame = true;
    private bool _startPending;
    private FocusRing? _ring;

    public FocusNavigator(SceneGraph scene) { _scene = scene; }

    /// <summary>The scene's navigator, created (and registered as a frame system) on first use.</summary>
    public static FocusNavigator Ensure(SceneGraph scene) => scene.GetOrAddService(s => new FocusNavigator(s));

    public int Order => FrameOrder.Input + 10;

    /// <summary>Where the focus may go this frame; null: every canvas, the arrows left to the screen.</summary>
    public Func<FocusScope>? Scope { get; set; }

    /// <summary>While on, the navigator leaves every key alone (a control waiting for a key to remap takes them).</summary>
    public bool Paused { get; set; }

    /// <summary>The focused control, or null.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>Whether the ring shows (the player is on the keys or a pad); Enter presses only then.</summary>
    public bool RingVisible { get; private set; }

    public void FrameStep(float dt)
    {
        var input = _scene.GetService<InputState>();
        if (input == null || Paused) return;
        var scope = Scope?.Invoke() ?? new FocusScope(null, false);
        if (Focused != null && !IsCandidate(Focused, scope.Root))
        {
            // The focused control went away: inside a window the focus finds its start again.
            SetFocus(null);
            RingVisible = false;
            _startPending = scope.Root != null && input.LastDevice != InputDevice.Mouse;
        }

        if (_firstFrame || !ReferenceEquals(scope.Root, _lastRoot))
        {
            _firstFrame = false;
            _lastRoot = scope.Root;
            _startPending = scope.Root != null && input.LastDevice != InputDevice.Mouse;
            if (scope.Root == null) { SetFocus(null); RingVisible = false; }
        }
        // A window that is still fading in has nothing to focus yet: the start waits for its controls.
        if (_startPending)
        {
            FocusStart(scope);
            if (Focused != null) _startPending = false;
        }
        if (input.WasPressed(PointerButton.Left)) { RingVisible = false; _startPending = false; }

        int order = input.WasKeyPressed(Key.Tab) ? (input.IsShiftDown ? -1 : 1)
            : input.WasPadPressed(PadButton.RightShoulder) ? 1 : input.WasPadPressed(PadButton.LeftShoulder) ? -1 : 0;
        if (order != 0)
        {
            input.Consume(Key.Tab);
            if (!RingVisible || Focused == null) FocusStart(scope);
            else Move(order, scope);
            return;
        }
        if (scope.ArrowsMove)
        {
            foreach (var (key, dir) in Arrows)
            {
                if (!input.WasKeyPressed(key)) continue;
                input.Consume(key);
                if (!RingVisible || Focused == null) FocusStart(scope);
                else if (dir.Y != 0f || !Focused.Step((int)dir.X)) MoveToward(dir, scope);
                return;
            }
        }
        if (input.WasKeyPressed(Key.Enter))
        {
            if (RingVisible && Focused != null) { input.Consume(Key.Enter); Focused.Submit(); }
            else if (scope.Root != null)
            {
                // The first Enter in a window shows the ring on its start; a scope with nothing to focus leaves it be.
                FocusStart(scope);
                if (Focused != null) input.Consume(Key.Enter);
            }
        }
        else if (scope.Root == null && RingVisible && Focused != null && input.WasKeyPressed(Key.Escape))
        {
            input.Consume(Key.Escape);
            SetFocus(null);
            RingVisible = false;
        }
    }

    private static readonly (Key Key, Vector2 Dir)[] Arrows =
    {
        (Key.Up, new Vector2(0, 1)), (Key.Down, new Vector2(0, -1)), (Key.Left, new Vector2(-1, 0)), (Key.Right, new Vector2(1, 0)),
    };

    /// <summary>Puts the focus on a control (shown with the ring), or takes it away (null).</summary>
    public void SetFocus(Selectable? s)
    {
        if (ReferenceEquals(Focused, s)) { if (s != null) RingVisible = true; return; }
        if (Focused != null) Focused.HasFocus = false;
        Focused = s;
        if (s != null)
        {
            s.HasFocus = true;
            RingVisible = true;
            EnsureRing();
        }
    }

    private void FocusStart(FocusScope scope)
    {
        var start = scope.Default != null && IsCandidate(scope.Default, scope.Root) ? scope.Default : null;
        if (start == null)
        {
            Collect(scope.Root);
            // A window without a default starts on its largest control (its main button), a screen on its first.
            float best = -1f;
            foreach (var c in _candidates)
            {
                float area = scope.Root == null ? 0f : AreaOf(c);
                if (start == null || area > best + 1f) { best = area; start = c; }
            }
        }
        SetFocus(start);
        if (start == null) RingVisible = false;
    }

    private void Move(int step, FocusScope scope)
    {
        Collect(scope.Root);
        if (_candidates.Count == 0) { SetFocus(null); return; }
        int i = Focused == null ? -1 : _candidates.IndexOf(Focused);
        int n = _candidates.Count;
        int next = i < 0 ? (step > 0 ? 0 : n - 1) : ((i + step) % n + n) % n;
        SetFocus(_candidates[next]);
    }

    private void MoveToward(Vector2 dir, FocusScope scope)
    {
        Collect(scope.Root);
        if (Focused == null || CenterOf(Focused) is not { } from) { Move(1, scope); return; }
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var (c, p, _) in _entries)
        {
            if (ReferenceEquals(c, Focused)) continue;
            var d = p - from;
            float along = Vector2.Dot(d, dir);
            if (along < 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) SetFocus(best);
    }

    /// <summary>The controls that can take the focus in the scope, in reading order.</summary>
    public IReadOnlyList<Selectable> Candidates(FocusScope scope)
    {
        Collect(scope.Root);
        return _candidates;
    }

    private void Collect(GameObject? root)
    {
        _candidates.Clear();
        _entries.Clear();
        _buffer.Clear();
        if (root != null) root.GetComponentsInChildren(_buffer, false);
        else
        {
            var canvases = CanvasList.Of(_scene).Items;
            for (int i = 0; i < canvases.Count; i++)
                if (canvases[i].IsActiveAndEnabled) canvases[i].GameObject.GetComponentsInChildren(_buffer, false);
        }
        foreach (var s in _buffer)
            if (IsCandidate(s, root) && CenterOf(s) is { } c) _entries.Add(new Entry(s, c, (int)MathF.Floor(-c.Y / 24f)));
        _buffer.Clear();
        // Reading order: rows from the top (a row is 24 units tall), then left to right; each centre is found once.
        _entries.Sort(static (a, b) => a.Row != b.Row ? a.Row.CompareTo(b.Row) : a.Center.X.CompareTo(b.Center.X));
        foreach (var e in _entries) _candidates.Add(e.Control);
    }

    private readonly record struct Entry(Selectable Control, Vector2 Center, int Row);
    private readonly List<Entry> _entries = new();

    private static bool IsCandidate(Selectable s, GameObject? root)
    {
        if (!s.IsAlive || !s.IsActiveAndEnabled || !s.Focusable || !s.IsInteractable()) return false;
        if (s.GameObject.GetComponent<RectTransform>() == null) return false;
        if (GroupState.At(s.GameObject).Alpha < 0.05f) return false;
        if (root == null) return true;
        for (var t = s.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, root)) return true;
        return false;
    }

    private static float AreaOf(Selectable s)
    {
        var rt = s.GameObject.GetComponent<RectTransform>();
        if (rt == null) return 0f;
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetCanvasCorners(c);
        return MathF.Abs((c[2].X - c[0].X) * (c[2].Y - c[0].Y));
    }

    /// <summary>A control's centre in window pixels with y up (so every canvas compares alike), or null.</summary>
    internal static Vector2? CenterOf(Selectable s)
    {
        var rt = s.GameObject.GetComponent<RectTransform>();
        var canvas = rt?.Canvas;
        if (rt == null || canvas == null) return null;
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetCanvasCorners(c);
        var mid = (c[0] + c[2]) * 0.5f * canvas.ScaleFactor;
        return mid;
    }

    private void EnsureRing()
    {
        if (_ring is { IsAlive: true }) return;
        var canvas = Canvas.Create(_scene, "FocusRing", sortingOrder: 10_000);
        _ring = canvas.GameObject.AddComponent(new FocusRing { navigator = this, canvas = canvas });
    }
}

/// <summary>The ring round the focused control, drawn over every canvas; it follows the control each frame.</summary>
public sealed class FocusRing : Component
{
    public FocusNavigator navigator = null!;
    public Canvas canvas = null!;
    private Image? _image;

    /// <summary>Units of space between the control's edge and the ring.</summary>
    public const float Margin = 10f;

    protected internal override void Awake()
    {
        var img = Ui.Image(Transform, "ring", ProceduralSprites.RoundedRect(22, 6, Color.White, new Color(1f, 1f, 1f, 0f)), new Color(1f, 0.86f, 0.25f));
        img.RaycastTarget = false;
        var rt = img.RectTransform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        _image = img;
    }

    protected internal override void LateUpdate()
    {
        if (_image == null) return;
        var s = navigator.Focused;
        bool show = navigator.RingVisible && s is { IsAlive: true } && s.IsActiveAndEnabled;
        var rt = show ? s!.GameObject.GetComponent<RectTransform>() : null;
        var from = rt?.Canvas;
        if (rt == null || from == null) { if (_image.GameObject.ActiveSelf) _image.GameObject.SetActive(false); return; }
        if (!_image.GameObject.ActiveSelf) _image.GameObject.SetActive(true);
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetCanvasCorners(c);
        // The control's canvas and the ring's may scale differently: both go through window pixels.
        float k = from.ScaleFactor / MathF.Max(1e-6f, canvas.ScaleFactor);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])) * k;
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])) * k;
        var ring = _image.RectTransform;
        ring.AnchoredPosition = (min + max) * 0.5f;
        ring.SizeDelta = max - min + new Vector2(Margin * 2f, Margin * 2f);
    }
}
