using System.Numerics;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;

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
/// (<see cref="FadeInAndFadeOut"/>), as one timed sequence. While it shows it swallows the pointer.
/// Game time, linear.
/// </summary>
public sealed class ScreenFade : Component
{
    private Sequence? _running;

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

    public bool IsRunning => _running is { IsActive: true };

    /// <summary>
    /// Shows the overlay transparent, fades it to opaque in inTime, runs inEvent, waits waitTime,
    /// fades to transparent in outTime, then runs outEvent and hides the overlay. A new call replaces a
    /// running fade (its remaining events do not run).
    /// </summary>
    public void FadeInAndFadeOut(float inTime, Action? inEvent, float waitTime, float outTime, Action? outEvent)
    {
        Group ??= GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _running?.Kill();
        Group.Tweens().KillTarget(Group);
        Group.Alpha = 0f;
        GameObject.SetActive(true);
        GameObject.Transform.SetAsLastSibling();
        var seq = this.Tweens().Sequence(this);
        seq.Append(Group.DOFade(1f, MathF.Max(0f, inTime)).SetEase(Ease.Linear));
        seq.AppendCallback(() => inEvent?.Invoke());
        seq.AppendInterval(MathF.Max(0f, waitTime));
        seq.Append(Group.DOFade(0f, MathF.Max(0f, outTime)).SetEase(Ease.Linear));
        seq.AppendCallback(() =>
        {
            outEvent?.Invoke();
            if (_running == seq) GameObject.SetActive(false);
        });
        _running = seq;
    }
}

/// <summary>
/// Short messages that pop up and leave on their own, several at once (newest on top). Each tip grows
/// from scale 0 to 1 and fades in over 0.5 s with a bouncing ease-out; 1.2 s after it appeared it moves
/// up to a vertical anchored position of 100 and fades out in 0.5 s; 1.7 s after it appeared it is
/// destroyed. Debug tips show only while <see cref="DebugEnabled"/>, and then also go to
/// <see cref="DebugLine"/> (the debug console). Driven by tweens, in game time.
/// </summary>
public sealed class TipsView : Component
{
    public const float InTime = 0.5f, HoldUntil = 1.2f, OutTime = 0.5f;

    /// <summary>Builds a tip element under the container; the default draws a dark rounded pill with white text.</summary>
    public Func<Transform, string, TipSlot>? SlotFactory { get; set; }
    public bool DebugEnabled { get; set; }
    public event Action<string>? DebugLine;

    private readonly List<TipSlot> _live = new();

    /// <summary>The tips on screen, oldest first.</summary>
    public IReadOnlyList<TipSlot> Live
    {
        get
        {
            _live.RemoveAll(static t => !t.IsAlive);
            return _live;
        }
    }

    public static TipsView Create(Transform parent, string name = "tipsContainer")
    {
        var rt = Ui.Element(parent, name).Stretch();
        return rt.GameObject.AddComponent<TipsView>();
    }

    public TipSlot Tips(string content)
    {
        var slot = (SlotFactory ?? DefaultSlot)(Transform, content);
        var t = slot.Transform;
        t.LocalScale = new Vector3(0f, 0f, 1f);
        slot.Group.Alpha = 0f;
        t.SetAsLastSibling();
        _live.Add(slot);
        t.DOScale(new Vector3(1f, 1f, 1f), InTime).SetEase(Ease.OutBounce);
        slot.Group.DOFade(1f, InTime).SetEase(Ease.OutBounce);
        slot.RectTransform.DOAnchorPosY(100f, OutTime).SetDelay(HoldUntil);
        slot.Group.DOFade(0f, OutTime).SetDelay(HoldUntil).OnComplete(() => GameObject.Destroy(slot.GameObject));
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

}

/// <summary>One tip: its text and its group.</summary>
public sealed class TipSlot : Component
{
    public Text text_content = null!;
    public CanvasGroup cg = null!;
    public CanvasGroup Group => cg;
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()!;
}
