using System.Numerics;
using Baize.Engine;
using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Core.Locale;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.UI;

namespace Baize.Game.Tutorial;

/// <summary>
/// One panel of a guide: a callout with the lesson (what to do by touch and by key), an arrow from the
/// callout to what it points at and, for a step done by pressing something, a pulsing spot over that
/// thing which is the step's button (Enter presses it too; the rest of the screen and the table's keys
/// are held while it shows). The callout is placed beside its target every frame and never over it
/// (<see cref="GuideLayout"/>). Backspace or the callout's Skip button ends the whole guide.
/// Shown: transparent and not interactive, faded in over <see cref="FadeTime"/>, then interactive;
/// hidden: not interactive, faded out, deactivated, interactive again.
/// </summary>
public abstract class GuideStepBase : Component, IFocusScopeOwner
{
    public const float FadeTime = 0.25f;
    public const Key SkipKey = Key.Backspace, PressKey = Key.Enter;

    /// <summary>The guide that showed the panel.</summary>
    public GuideBase? guideBase { get; private set; }
    public CanvasGroup cg = null!;
    public RectTransform callout = null!;
    public Text text = null!;
    /// <summary>The keyboard's way of doing the step.</summary>
    public Text? text_keys;
    public Button? btn_skip;
    /// <summary>The spot over the target that is the step's button; none for steps the player does on the table or a control.</summary>
    public Button? hotspot;
    public RectTransform? arrow;
    /// <summary>Dims the screen and takes its touches while a step waits for its button.</summary>
    public Image? backdrop;
    /// <summary>The lesson and its keys: keys of the string table.</summary>
    public string textKey = "", keysKey = "";
    public object?[] textArgs = Array.Empty<object?>();

    private bool _registered;

    /// <summary>Whether the step is done by its button alone (the table's keys are held meanwhile).</summary>
    public bool ByButton => hotspot != null;

    /// <summary>
    /// While the panel is up the keys' focus has nowhere to go: the panel reads Enter (what it points at)
    /// and Backspace (skip) itself, at the first press, and the arrow keys stay with the table, since a
    /// step may ask for the aim.
    /// </summary>
    public FocusScope FocusScope => new(GameObject, ArrowsMove: false);

    /// <summary>Whether the power slider may be used while this panel shows.</summary>
    public virtual bool AllowsPower => false;

    /// <summary>Whether the panel points into a window (it then shows over the windows and reads its keys while they are open).</summary>
    public virtual bool OverWindows => false;

    protected static GameCtl? Game => GameCtl.Instance;
    protected static GamePanel? Panel => UIMgr.Instance?.GamePanel;

    /// <summary>What the panel points at, in canvas units; null: nothing (the callout stays where it is).</summary>
    public virtual UiRect? Target() => null;

    /// <summary>Other things the callout should leave clear when it can.</summary>
    protected virtual void AddAvoid(List<UiRect> avoid)
    {
        if (Panel is { } p) avoid.Add(GuideTargets.RectOf(p.powerSlotCtl.slider.GameObject.GetComponent<RectTransform>()!));
    }

    /// <summary>What the shot being set up is about, to leave in sight: the cue ball, the ball the aim rests on and the pocket its line runs into.</summary>
    protected void AddShot(List<UiRect> avoid)
    {
        var g = Game;
        if (g == null) return;
        if (g.MainBallCtl is { IsAlive: true } m && GuideTargets.AroundWorld(Scene, m.Transform.Position) is { } cue) avoid.Add(cue);
        if (g.GetComponent<Baize.Game.Items.LockingBallFunction>() is not { } lockFn) return;
        if (lockFn.LockedBall is { } b && GuideTargets.AroundWorld(Scene, b.Transform.Position) is { } ball) avoid.Add(ball);
        if (lockFn.bagCtl is { IsAlive: true } bag && GuideTargets.AroundWorld(Scene, bag.GetAutoAimPoint(), 1f) is { } pocket) avoid.Add(pocket);
    }

    public void Show(GuideBase guide)
    {
        guideBase = guide;
        guide.Shown = this;
        if (ByButton && !_registered && UIMgr.Instance is { } ui)
        {
            ui.AddModal(this);
            _registered = true;
        }
        if (OverWindows) RaiseOverWindows();
        Strings.Set(text, textKey, textArgs);
        if (text_keys != null) Strings.Set(text_keys, keysKey);
        ShowHide.Show(cg, true, FadeTime, null);
        Layout();
        if (cg.GameObject.ActiveSelf) ShowHide.Pop(callout.Transform);
    }

    // Windows made after the guides lie above them: the panel's layer goes on top, under the masks and tips.
    private void RaiseOverWindows()
    {
        if (Transform.Parent is not { } layer) return;
        layer.SetAsLastSibling();
        var ui = UIMgr.Instance;
        if (ui == null) return;
        if (ui.maskContainer != null && ui.maskContainer.Parent == layer.Parent) ui.maskContainer.SetAsLastSibling();
        if (ui.tipsContainer != null && ui.tipsContainer.Transform.Parent == layer.Parent) ui.tipsContainer.Transform.SetAsLastSibling();
    }

    /// <summary>Fades the panel out (the guide goes on by itself).</summary>
    public void Hide()
    {
        if (guideBase != null && guideBase.Shown == this) guideBase.Shown = null;
        if (!cg.GameObject.ActiveSelf) return;
        ShowHide.Hide(cg, true, FadeTime, null);
    }

    /// <summary>Takes the panel away at once, with whatever it changed put back.</summary>
    public void Abort()
    {
        CancelInvoke();
        if (cg.GameObject.ActiveSelf) ShowHide.Hide(cg, false, 0f, null);
    }

    /// <summary>The panel's button (the spot over its target, or Enter).</summary>
    public virtual void OnBtn() { }

    /// <summary>Advances the guide and hides this panel.</summary>
    protected void Advance()
    {
        var g = guideBase;
        Hide();
        g?.NextStep();
    }

    protected override void Awake()
    {
        cg ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        hotspot?.OnClick.AddListener(Press);
        btn_skip?.OnClick.AddListener(() => guideBase?.Skip());
        if (btn_skip != null) btn_skip.Focusable = false;
        if (hotspot != null) hotspot.Focusable = false;
    }

    // A press counts once the panel has faded in.
    private void Press()
    {
        if (cg.Interactable && guideBase?.Shown == this) OnBtn();
    }

    protected override void Update()
    {
        Layout();
        var input = Scene.GetService<InputState>();
        if (input == null || !cg.Interactable || guideBase?.Shown != this) return;
        // A window opened over the panel takes the keys.
        if (!OverWindows && WindowStack.Of(Scene).Top != null) return;
        if (input.WasKeyPressed(SkipKey)) { guideBase.Skip(); return; }
        if (ByButton && input.WasKeyPressed(PressKey)) { Press(); return; }
        OnKeys(input);
    }

    /// <summary>The step's own keys, every frame while it shows and takes input.</summary>
    protected virtual void OnKeys(InputState input) { }

    private readonly List<UiRect> _avoid = new();

    /// <summary>Puts the callout beside the target, the spot over it and the arrow between them.</summary>
    public void Layout()
    {
        var canvas = UIMgr.Instance?.canvas;
        if (canvas == null || Target() is not { } t) return;
        var size = canvas.Size;
        if (hotspot != null)
        {
            var rt = hotspot.GameObject.GetComponent<RectTransform>()!;
            rt.SizeDelta = t.Size + new Vector2(24f, 24f);
            rt.CanvasPosition = t.Center;
        }
        _avoid.Clear();
        AddAvoid(_avoid);
        var found = GuideLayout.Place(t, GuideLayout.Shapes, size, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_avoid));
        var shape = found?.size ?? GuideLayout.Shapes[0];
        var place = found?.centre ?? new Vector2(size.X * 0.5f, size.Y - shape.Y * 0.5f - GuideLayout.Margin);
        var side = found?.side ?? GuideLayout.Side.Below;
        if (callout.SizeDelta != shape) callout.SizeDelta = shape;
        callout.CanvasPosition = place;
        if (arrow == null) return;
        // The arrow stands in the gap on the target's side, pointing at the target.
        var box = GuideLayout.RectAt(place, callout.SizeDelta);
        Vector2 at = side switch
        {
            GuideLayout.Side.Right => new(box.X - GuideLayout.Gap * 0.5f, Math.Clamp(t.Center.Y, box.Y + 20f, box.YMax - 20f)),
            GuideLayout.Side.Left => new(box.XMax + GuideLayout.Gap * 0.5f, Math.Clamp(t.Center.Y, box.Y + 20f, box.YMax - 20f)),
            GuideLayout.Side.Above => new(Math.Clamp(t.Center.X, box.X + 20f, box.XMax - 20f), box.Y - GuideLayout.Gap * 0.5f),
            _ => new(Math.Clamp(t.Center.X, box.X + 20f, box.XMax - 20f), box.YMax + GuideLayout.Gap * 0.5f),
        };
        arrow.CanvasPosition = at;
        var d = t.Center - at;
        float deg = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
        arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * Mathf.Deg2Rad);
    }
}

/// <summary>Rectangles in canvas units of what the guides point at.</summary>
public static class GuideTargets
{
    /// <summary>The canvas rectangle an element covers.</summary>
    public static UiRect RectOf(RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetCanvasCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return UiRect.FromMinMax(min, max);
    }

    /// <summary>The square around a ball (or any point on the table) as the main camera shows it, radius world units across; null without a camera.</summary>
    public static UiRect? AroundWorld(SceneGraph scene, Vector3 world, float radius = 0.5f)
    {
        if (Tools.WorldToScreenPoint(scene, world) is not { } c) return null;
        if (Tools.WorldToScreenPoint(scene, world + new Vector3(radius, 0f, 0f)) is not { } e) return null;
        float r = MathF.Max(30f, (new Vector2(e.X, e.Y) - new Vector2(c.X, c.Y)).Length() * 1.6f);
        return new UiRect(c.X - r, c.Y - r, 2f * r, 2f * r);
    }
}
