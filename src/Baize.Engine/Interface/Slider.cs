using System.Numerics;

namespace Baize.Engine.Interface;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (default 0 to 100 in whole
/// numbers) set by pressing or dragging along the slider. The fill rectangle grows to the value and
/// the handle sits at it; both are children of the slider (or of a slide area) stretched along its axis.
/// Pressing on the handle keeps the grip offset, so grabbing the handle does not make it jump.
/// <see cref="OnValueChanged"/> runs whenever the value changes (not when it is set to what it was).
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _min, _max = 100f, _value;
    private bool _whole = true;
    private Vector2 _grabOffset;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public float Value { get => _value; set => Set(value, true); }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Mathf.InverseLerp(_min, _max, _value);
        set => Value = Mathf.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The share of the range one key press moves the value. Default 0.05 (at least 1 with whole numbers).</summary>
    public float KeyStep { get; set; } = 0.05f;

    public override bool Step(int direction)
    {
        if (!IsActiveAndEnabled || !IsInteractable() || !Horizontal || direction == 0) return false;
        float step = MathF.Abs(_max - _min) * KeyStep;
        if (_whole) step = MathF.Max(1f, MathF.Round(step));
        if (Reversed) direction = -direction;
        Value = _value + MathF.Sign(direction) * step * MathF.Sign(_max - _min == 0 ? 1 : _max - _min);
        return true;
    }

    private float Clamp(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        return v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Places the fill and the handle at the value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (FillRect != null)
        {
            var amin = Vector2.Zero; var amax = Vector2.One;
            if (Reversed) Set(ref amin, axis, 1f - n); else Set(ref amax, axis, n);
            FillRect.AnchorMin = amin; FillRect.AnchorMax = amax;
        }
        if (HandleRect != null)
        {
            var amin = HandleRect.AnchorMin; var amax = HandleRect.AnchorMax;
            float at = Reversed ? 1f - n : n;
            Set(ref amin, axis, at); Set(ref amax, axis, at);
            HandleRect.AnchorMin = amin; HandleRect.AnchorMax = amax;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    /// <summary>The rectangle the value runs along: the handle's or fill's parent, else the slider itself.</summary>
    private RectTransform SlideArea => (HandleRect ?? FillRect)?.ParentRect ?? GameObject.GetComponent<RectTransform>()!;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        _grabOffset = Vector2.Zero;
        if (HandleRect != null && HandleRect.ContainsScreenPoint(e.Position) && HandleRect.ScreenToLocalPoint(e.Position, out var inHandle))
            _grabOffset = inHandle - HandleRect.Rect.Center;
        else UpdateDrag(e);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        UpdateDrag(e);
    }

    private void UpdateDrag(PointerEventData e)
    {
        var area = SlideArea;
        if (!area.ScreenToLocalPoint(e.Position, out var local)) return;
        local -= _grabOffset;
        var r = area.Rect;
        float t = Horizontal ? (r.Width > 0f ? (local.X - r.X) / r.Width : 0f) : (r.Height > 0f ? (local.Y - r.Y) / r.Height : 0f);
        t = Mathf.Clamp01(t);
        if (Reversed) t = 1f - t;
        NormalizedValue = t;
    }
}

/// <summary>An on/off control. In a <see cref="ToggleGroup"/> at most one toggle is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while on (a check mark, a highlight); hidden while off.</summary>
    public Graphic? Graphic { get; set; }
    public UiEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (_group != null)
            {
                _group.Register(this);
                if (_isOn) _group.NotifyToggleOn(this);
            }
        }
    }

    public bool IsOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool on) => Set(on, false);

    private void Set(bool on, bool notify)
    {
        if (_isOn == on) { UpdateGraphic(); return; }
        // A group that must keep one toggle on refuses to switch the last one off.
        if (!on && _group != null && !_group.AllowSwitchOff && _group.IsRegistered(this) && !_group.AnyOtherOn(this)) return;
        _isOn = on;
        if (on && _group != null) _group.NotifyToggleOn(this, notify);
        UpdateGraphic();
        if (notify) OnValueChanged.Invoke(on);
    }

    internal void ForceOff() { _isOn = false; UpdateGraphic(); OnValueChanged.Invoke(false); }
    internal void ForceOffWithoutNotify() { _isOn = false; UpdateGraphic(); }

    private void UpdateGraphic()
    {
        if (Graphic != null) Graphic.GameObject.SetActive(_isOn);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateGraphic();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    public override bool Submit()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return false;
        IsOn = !IsOn;
        return true;
    }
}

/// <summary>
/// Keeps at most one of its toggles on: turning one on turns the others off. Unless
/// <see cref="AllowSwitchOff"/>, one toggle is always on (the first, when none was) and clicking the
/// toggle that is on leaves it on.
/// </summary>
public sealed class ToggleGroup : Scene.Component
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);
    internal bool IsRegistered(Toggle t) => _toggles.Contains(t);

    internal bool AnyOtherOn(Toggle t)
    {
        foreach (var o in _toggles) if (o != t && o.IsOn) return true;
        return false;
    }

    /// <summary>Turns every other toggle off.</summary>
    public void NotifyToggleOn(Toggle on, bool notify = true)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (t == on || !t.IsOn) continue;
            if (notify) t.ForceOff(); else t.ForceOffWithoutNotify();
        }
    }

    /// <summary>The toggles that are on.</summary>
    public IEnumerable<Toggle> ActiveToggles() { foreach (var t in _toggles) if (t.IsOn) yield return t; }

    public Toggle? FirstActive()
    {
        foreach (var t in _toggles) if (t.IsOn) return t;
        return null;
    }

    public bool AnyTogglesOn() => FirstActive() != null;

    public void SetAllTogglesOff()
    {
        bool keep = AllowSwitchOff; AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray()) t.IsOn = false;
        AllowSwitchOff = keep;
    }

    /// <summary>With switching off not allowed, turns the first toggle on when none is.</summary>
    public void EnsureValidState()
    {
        if (!AllowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0) _toggles[0].IsOn = true;
    }

    protected internal override void Start() => EnsureValidState();
}
