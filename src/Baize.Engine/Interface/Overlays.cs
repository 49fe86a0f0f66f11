using System.Numerics;
using Baize.Engine.Scene;

namespace Baize.Engine.Interface;

/// <summary>
/// A full-screen element that swallows the pointer (nothing below it is touched) while it exists.
/// With a delay above 0 it removes itself after that many seconds of game time; otherwise its owner
/// removes it (<see cref="Remove"/>).
/// </summary>
public sealed class InputMask : Component
{
    private float _left;

    /// <summary>Seconds until it removes itself; 0 or less = kept until removed.</summary>
    public float DelayDestroy { get; private set; }

    /// <summary>Creates a mask stretched over parent (normally a mask container that fills the canvas).</summary>
    public static InputMask Create(Transform parent, float delayDestroy = 0f, string name = "Mask")
    {
        var rt = Ui.Element(parent, name).Stretch();
        rt.GameObject.AddComponent(new Image { Color = Color.Clear, RaycastTarget = true });
        var m = rt.GameObject.AddComponent(new InputMask { DelayDestroy = delayDestroy, _left = delayDestroy });
        rt.Transform.SetAsLastSibling();
        return m;
    }

    protected internal override void Update()
    {
        if (DelayDestroy <= 0f) return;
        _left -= Scene.Clock.FrameDeltaTime;
        if (_left <= 0f) Remove();
    }

    public void Remove() => GameObject.Destroy(GameObject);
}

/// <summary>
/// The full-screen fade: a black overlay that fades in, holds and fades out
/// (<see cref="FadeInAndFadeOut"/>). While it shows it swallows the pointer. Game time, linear.
/// </summary>
public sealed class ScreenFade : Component
{
    private enum Phase { Idle, In, Wait, Out }
    private Phase _phase;
    private float _t, _inTime, _waitTime, _outTime;
    private Action? _inEvent, _outEvent;

    public CanvasGroup Group { get; private set; } = null!;

    /// <summary>Builds the overlay under parent (hidden until a fade runs).</summary>
    public static ScreenFade Create(Transform parent, string name = "cg_FadeInAndFadeOut", Color? color = null)
    {
        var rt = Ui.Element(parent, name).Stretch();
        rt.GameObject.AddComponent(new Image { Color = color ?? Color.Black, RaycastTarget = true });
        var g = rt.GameObject.AddComponent(new CanvasGroup { Alpha = 0f });
        var f = rt.GameObject.AddComponent(new ScreenFade());
        f.Group = g;
        rt.GameObject.SetActive(false);
        return f;
    }

    public bool IsRunning => _phase != Phase.Idle;

    /// <summary>
    /// Shows the overlay transparent, fades it to opaque in inTime, runs inEvent, waits waitTime,
    /// fades to transparent in outTime, then runs outEvent and hides the overlay. A new call replaces a
    /// running fade (its remaining events do not run).
    /// </summary>
    public void FadeInAndFadeOut(float inTime, Action? inEvent, float waitTime, float outTime, Action? outEvent)
    {
        Group ??= GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _inTime = MathF.Max(0f, inTime); _waitTime = MathF.Max(0f, waitTime); _outTime = MathF.Max(0f, outTime);
        _inEvent = inEvent; _outEvent = outEvent;
        Group.Alpha = 0f;
        GameObject.SetActive(true);
        GameObject.Transform.SetAsLastSibling();
        _phase = Phase.In; _t = 0f;
    }

    protected internal override void Update()
    {
        if (_phase == Phase.Idle) return;
        _t += Scene.Clock.FrameDeltaTime;
        switch (_phase)
        {
            case Phase.In:
                Group.Alpha = _inTime > 0f ? Mathf.Clamp01(_t / _inTime) : 1f;
                if (_t >= _inTime) { _t -= _inTime; _phase = Phase.Wait; var e = _inEvent; _inEvent = null; e?.Invoke(); }
                break;
            case Phase.Wait:
                if (_t >= _waitTime) { _t -= _waitTime; _phase = Phase.Out; }
                break;
            case Phase.Out:
                Group.Alpha = _outTime > 0f ? 1f - Mathf.Clamp01(_t / _outTime) : 0f;
                if (_t >= _outTime)
                {
                    _phase = Phase.Idle;
                    Group.Alpha = 0f;
                    var e = _outEvent; _outEvent = null;
                    e?.Invoke();
                    if (_phase == Phase.Idle) GameObject.SetActive(false);
                }
                break;
        }
    }
}

/// <summary>
/// Short messages that pop up and leave on their own, several at once (newest on top). Each tip grows
/// from scale 0 to 1 and fades in over 0.5 s with a bouncing ease-out; 1.2 s after it appeared it moves
/// up to a vertical anchored position of 100 and fades out in 0.5 s; 1.7 s after it appeared it is
/// destroyed. Debug tips show only while <see cref="DebugEnabled"/>, and always go to
/// <see cref="DebugLine"/> (the debug console) when shown. Times are game time.
/// </summary>
public sealed class TipsView : Component
{
    public const float InTime = 0.5f, HoldUntil = 1.2f, OutTime = 0.5f;

    /// <summary>Builds a tip element under the container; the default draws a dark rounded pill with white text.</summary>
    public Func<Transform, string, TipSlot>? SlotFactory { get; set; }
    public bool DebugEnabled { get; set; }
    public event Action<string>? DebugLine;

    private readonly List<TipSlot> _live = new();
    public IReadOnlyList<TipSlot> Live => _live;

    public static TipsView Create(Transform parent, string name = "tipsContainer")
    {
        var rt = Ui.Element(parent, name).Stretch();
        return rt.GameObject.AddComponent<TipsView>();
    }

    public TipSlot Tips(string content)
    {
        var slot = (SlotFactory ?? DefaultSlot)(Transform, content);
        slot.Born = (float)Scene.Clock.Time;
        slot.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        slot.Group.Alpha = 0f;
        slot.StartY = slot.RectTransform.AnchoredPosition.Y;
        slot.Transform.SetAsLastSibling();
        _live.Add(slot);
        return slot;
    }

    /// <summary>A tip for developers: shown only while debugging is on, and also written to the debug console.</summary>
    public TipSlot? TipsDebug(string content)
    {
        if (!DebugEnabled) return null;
        DebugLine?.Invoke(content);
        return Tips(content);
    }

    public static TipSlot DefaultSlot(Transform parent, string content)
    {
        var bg = Ui.Image(parent, "TipsSlot", ProceduralSprites.RoundedRect(30), new Color(0.08f, 0.1f, 0.14f, 0.88f));
        var text = Ui.Text(bg.Transform, "text_content", content, 34f);
        float w = Math.Clamp(text.PreferredWidth + 96f, 240f, 1400f);
        bg.RectTransform.SizeDelta = new Vector2(w, 84f);
        text.RectTransform.Stretch();
        text.Shadow = new TextShadow(new Color(0, 0, 0, 0.5f), new Vector2(0, -2));
        var group = bg.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        return bg.GameObject.AddComponent(new TipSlot { text_content = text, cg = group });
    }

    protected internal override void Update()
    {
        float now = (float)Scene.Clock.Time;
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var s = _live[i];
            if (!s.IsAlive) { _live.RemoveAt(i); continue; }
            float t = now - s.Born;
            if (t >= HoldUntil + OutTime) { GameObject.Destroy(s.GameObject); _live.RemoveAt(i); continue; }
            if (t < InTime)
            {
                float k = t / InTime;
                float scale = OutBounce(k);
                s.Transform.LocalScale = new Vector3(scale, scale, 1f);
                s.Group.Alpha = OutBounce(k);
            }
            else { s.Transform.LocalScale = Vector3.One; s.Group.Alpha = 1f; }
            if (t >= HoldUntil)
            {
                float k = Mathf.Clamp01((t - HoldUntil) / OutTime);
                var p = s.RectTransform.AnchoredPosition;
                s.RectTransform.AnchoredPosition = new Vector2(p.X, Mathf.Lerp(s.StartY, 100f, k));
                s.Group.Alpha = 1f - k;
            }
        }
    }

    /// <summary>The bouncing ease-out (a ball dropping and settling).</summary>
    public static float OutBounce(float t)
    {
        t = Mathf.Clamp01(t);
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d; return n * t * t + 0.984375f;
    }
}

/// <summary>One tip: its text and its group.</summary>
public sealed class TipSlot : Component
{
    public Text text_content = null!;
    public CanvasGroup cg = null!;
    internal float Born;
    internal float StartY;
    public CanvasGroup Group => cg;
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()!;
}
