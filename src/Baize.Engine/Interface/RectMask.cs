namespace Baize.Engine.Interface;

/// <summary>
/// Clips the element's children, both what they draw and where the pointer can hit them, to the
/// element's rectangle (a scroll view's viewport). Clipping is by the rectangle's screen bounds.
/// </summary>
public sealed class RectMask : Scene.Component
{
    /// <summary>Extra clip margin in canvas units on every side (negative shrinks). Default 0.</summary>
    public float Padding { get; set; }
}
