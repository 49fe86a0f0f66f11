using System.Numerics;
using Baize.Engine.Scene;

namespace Baize.Engine.Interface;

/// <summary>
/// Something an element draws (an image or a text). It is the thing the pointer hits: with
/// <see cref="RaycastTarget"/> on, the element's rectangle takes the pointer.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    /// <summary>Tint; alpha multiplies with the canvas groups above. Default white.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this element. Default true.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier set by a button's or toggle's look for its current state.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake() { _ = RectTransform; }

    /// <summary>True when a local point hits the graphic (its rectangle by default).</summary>
    public virtual bool IsRaycastHit(Vector2 localPoint) => RectTransform.Rect.Contains(localPoint);

    public Color DrawColor => Color * StateTint;
}

/// <summary>A top and bottom colour multiplied into an image across its height.</summary>
public readonly record struct UiGradient(Color Top, Color Bottom)
{
    public Color At(float t01) => Color.Lerp(Bottom, Top, t01);
}
