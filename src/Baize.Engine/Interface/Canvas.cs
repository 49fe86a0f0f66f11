using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;

namespace Baize.Engine.Interface;

/// <summary>
/// The root of an interface tree. Elements are laid out in canvas units on a reference resolution
/// (default 1920 x 1080) and the canvas is scaled to the window.
///
/// Scaling: the scale factor is window / reference blended between width and height by
/// <see cref="MatchWidthOrHeight"/> (0 = match width, 1 = match height, blended logarithmically).
/// The default is 1, match height: the canvas is always 1080 units tall and a wider window gets more
/// room left and right, which is what a landscape table game wants (the bars at the top and bottom keep
/// their size and the table stays centred). At 16:9 both choices give the same picture. A window
/// narrower than the reference's shape (4:3, 5:4, a tall window) would squeeze rows laid out for
/// 16:9 into each other, so by default (<see cref="KeepReferenceWidth"/>) such a window is fitted by
/// its width instead: the canvas stays 1920 units wide and grows taller than 1080, everything shrinks
/// evenly, and the rows anchored to the top and bottom move apart.
///
/// Canvas coordinates have their origin at the lower-left corner of the window and y pointing up;
/// screen points are window pixels with the origin at the top-left (as <see cref="InputState"/> gives them).
/// A canvas draws through the scene's <see cref="CanvasRenderer"/> overlay and receives pointer input
/// through the scene's <see cref="PointerRouter"/>; both are created on first use.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1920f, 1080f);

    private Vector2? _screenSizeOverride;

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>0 matches the width, 1 the height (default), values between blend the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    /// <summary>
    /// Never narrower than the reference width (default on): a window narrower than the reference's
    /// shape scales by its width, so layouts made for 16:9 keep their room. Off, a narrow window gets a
    /// narrower canvas (the height rule alone).
    /// </summary>
    public bool KeepReferenceWidth { get; set; } = true;

    /// <summary>Canvases with a higher order are drawn later and take the pointer first.</summary>
    public int SortingOrder { get; set; }

    internal int RegistrationIndex;

    /// <summary>The window size in pixels: the host's input size, or the one set for this canvas.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            if (_screenSizeOverride is { } o) return o;
            var input = Scene.GetService<InputState>();
            return input?.ScreenSize ?? ReferenceResolution;
        }
        set => _screenSizeOverride = value;
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = ScreenSize;
            if (s.X <= 0f || s.Y <= 0f || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f) return 1f;
            float lw = MathF.Log2(s.X / ReferenceResolution.X);
            float lh = MathF.Log2(s.Y / ReferenceResolution.Y);
            float m = Mathf.Clamp01(MatchWidthOrHeight);
            float k = MathF.Pow(2f, lw + (lh - lw) * m);
            if (KeepReferenceWidth) k = MathF.Min(k, s.X / ReferenceResolution.X);
            return k * (GameObject != null ? Scene.GetService<InterfaceScale>()?.CanvasFactor ?? 1f : 1f);
        }
    }

    /// <summary>The canvas's size in canvas units (the window divided by the scale factor).</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>A window point (pixels, top-left origin, y down) in canvas units (lower-left origin, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        float k = ScaleFactor;
        return new Vector2(screenPoint.X / k, (ScreenSize.Y - screenPoint.Y) / k);
    }

    /// <summary>A canvas point in window pixels (top-left origin, y down).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        float k = ScaleFactor;
        return new Vector2(canvasPoint.X * k, ScreenSize.Y - canvasPoint.Y * k);
    }

    /// <summary>A window distance (pixels, y down) as a canvas distance (y up).</summary>
    public Vector2 ScreenToCanvasDelta(Vector2 screenDelta) => new Vector2(screenDelta.X, -screenDelta.Y) / ScaleFactor;

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable()
    {
        CanvasList.Of(Scene).Add(this);
        PointerRouter.Ensure(Scene);
        Scene.GetOrAddService(_ => new ScreenOverlays()).Add(CanvasRenderer.Ensure(Scene));
    }

    protected internal override void OnDisable() => CanvasList.Of(Scene).Remove(this);

    /// <summary>
    /// Writes the pivot of every shown element into its Transform (see <see cref="RectTransform"/>), in one
    /// walk down the tree that hands each element its parent's rectangle. Hidden subtrees are skipped: a
    /// closed panel costs nothing a frame, and its elements catch up when they are shown.
    /// </summary>
    public void SyncTransforms()
    {
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt == null) { SyncChildren(Transform, false, default); return; }
        SyncChildren(Transform, true, rt.SyncTransform(false, default, Size));
    }

    private static void SyncChildren(Transform t, bool hasRect, in UiRect rect)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var go = c.GameObject;
            if (!go.ActiveInHierarchy) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null) { SyncChildren(c, hasRect, rect); continue; }
            var own = rt.SyncTransform(hasRect, rect, go.GetComponent<Canvas>()?.Size);
            SyncChildren(c, true, own);
        }
    }

    /// <summary>
    /// Creates a root object named name with a canvas (the screen manager looks its canvas up by the
    /// object name "Canvas").
    /// </summary>
    public static Canvas Create(SceneGraph scene, string name = "Canvas", int sortingOrder = 0)
    {
        var go = scene.CreateObject(name);
        go.Layer = 5;
        go.AddComponent<RectTransform>();
        var c = new Canvas { SortingOrder = sortingOrder };
        go.AddComponent(c);
        return c;
    }
}

/// <summary>
/// The player's interface scale for a scene (a scene service), <see cref="Min"/> to <see cref="Max"/>
/// of the layout's own size. Below 1 every canvas shrinks alike (<see cref="CanvasFactor"/>: the canvas
/// gets more units to the window). Above 1 the screens' panels keep their size, since a canvas of fewer
/// units than the reference would push their rows into each other; the windows grow instead, by
/// <see cref="WindowGrowth"/>, as far as the screen holds them.
/// </summary>
public sealed class InterfaceScale
{
    public const float Min = 0.8f, Max = 1.5f;
    private float _factor = 1f;

    /// <summary>The scale, clamped to <see cref="Min"/>..<see cref="Max"/>; a value that is not a number reads as 1.</summary>
    public float Factor { get => _factor; set => _factor = float.IsFinite(value) ? Math.Clamp(value, Min, Max) : 1f; }

    /// <summary>What every canvas is scaled by: the scale up to 1.</summary>
    public float CanvasFactor => MathF.Min(_factor, 1f);

    /// <summary>What windows grow by on top of their canvas: the scale above 1, else 1.</summary>
    public float WindowGrowth => MathF.Max(_factor, 1f);

    public static InterfaceScale Of(SceneGraph scene) => scene.GetOrAddService(static _ => new InterfaceScale());
}

/// <summary>The canvases of a scene in drawing order (lowest sorting order first). A scene service.</summary>
public sealed class CanvasList
{
    private readonly List<Canvas> _items = new();
    private int _next;

    public IReadOnlyList<Canvas> Items => _items;

    public static CanvasList Of(SceneGraph scene) => scene.GetOrAddService(_ => new CanvasList());

    internal void Add(Canvas c)
    {
        if (_items.Contains(c)) return;
        c.RegistrationIndex = _next++;
        _items.Add(c);
        Sort();
    }

    internal void Remove(Canvas c) => _items.Remove(c);

    /// <summary>Re-sorts after a sorting order changed.</summary>
    public void Sort()
    {
        // Insertion sort: stable, allocation-free, and the list is tiny.
        for (int i = 1; i < _items.Count; i++)
        {
            var c = _items[i]; int j = i - 1;
            while (j >= 0 && Compare(_items[j], c) > 0) { _items[j + 1] = _items[j]; j--; }
            _items[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.RegistrationIndex.CompareTo(b.RegistrationIndex);
}
