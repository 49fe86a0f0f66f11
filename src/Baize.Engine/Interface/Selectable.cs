using Baize.Engine.Scene;

namespace Baize.Engine.Interface;

/// <summary>The looks of a control in its four states, as tints of its target graphic.</summary>
public struct ColorBlock
{
    public Color Normal, Highlighted, Pressed, Disabled;
    /// <summary>Seconds to blend from one look to the next. Default 0.1.</summary>
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f),
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        FadeDuration = 0.1f,
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// Base of the controls (button, toggle, slider): interactable (also off when a canvas group above is
/// not interactable), hover and press tracking, and the state look: a tint on <see cref="TargetGraphic"/>
/// and an optional press scale.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Color _tint = Color.White;
    private float _scale = 1f;
    private bool _scaleApplied;

    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    /// <summary>Scale of the object while pressed (1 = none). Default 1.</summary>
    public float PressedScale { get; set; } = 1f;

    /// <summary>Whether the keyboard and pad focus may land here. Default true.</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Whether the focus ring is on this control (set by the scene's <see cref="FocusNavigator"/>).</summary>
    public bool HasFocus { get; internal set; }

    /// <summary>Enter (or pad A) on the focused control: a button clicks, a toggle flips. Returns whether it did anything.</summary>
    public virtual bool Submit() => false;

    /// <summary>Left or right (−1 or 1) on the focused control; a slider moves a step. Returns whether it used the key.</summary>
    public virtual bool Step(int direction) => false;

    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }

    /// <summary>Interactable, and every canvas group above allows interaction.</summary>
    public bool IsInteractable() => Interactable && GroupState.At(GameObject).Interactable;

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown && IsPointerInside ? SelectionState.Pressed
        : IsPointerInside || HasFocus ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected internal override void Awake()
    {
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyLook(instant: true);

    protected internal override void OnDisable()
    {
        IsPointerDown = false; IsPointerInside = false;
        ApplyLook(instant: true);
    }

    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) IsPointerDown = true; }
    public virtual void OnPointerUp(PointerEventData e) => IsPointerDown = false;
    public virtual void OnPointerEnter(PointerEventData e) => IsPointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => IsPointerInside = false;

    protected internal override void Update() => ApplyLook(instant: false);

    private void ApplyLook(bool instant)
    {
        var cb = Colors;
        var state = CurrentState;
        var target = state switch
        {
            SelectionState.Disabled => cb.Disabled,
            SelectionState.Pressed => cb.Pressed,
            SelectionState.Highlighted => cb.Highlighted,
            _ => cb.Normal,
        };
        float dt = GameObject is { } ? Scene.Clock.UnscaledDeltaTime : 0f;
        float k = instant || cb.FadeDuration <= 0f ? 1f : Mathf.Clamp01(dt / cb.FadeDuration);
        _tint = Color.Lerp(_tint, target, k);
        if (TargetGraphic != null) TargetGraphic.StateTint = _tint;
        if (PressedScale != 1f || _scaleApplied)
        {
            float goal = state == SelectionState.Pressed ? PressedScale : 1f;
            float prev = _scale;
            _scale = instant ? goal : Mathf.Lerp(_scale, goal, Mathf.Clamp01(dt / 0.06f));
            var s = Transform.LocalScale;
            if (prev != 0f) Transform.LocalScale = new System.Numerics.Vector3(s.X / prev * _scale, s.Y / prev * _scale, s.Z);
            _scaleApplied = _scale != 1f;
        }
    }
}

/// <summary>A button: a click while interactable runs <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    public override bool Submit()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return false;
        OnClick.Invoke();
        return true;
    }
}
