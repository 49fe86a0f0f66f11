using System.Numerics;
using Baize.Engine.Scene;

namespace Baize.Engine.Interface;

public enum LayoutAxis { Horizontal, Vertical }

/// <summary>
/// Lines up the active children in a row or a column (lists of slots, map pages), keeping each
/// child's size: children are anchored at the group's upper-left corner and placed one after another
/// with <see cref="Spacing"/> inside the padding, aligned across the axis by <see cref="ChildAlignment"/>.
/// With <see cref="FitContent"/> the group's own size along the axis grows to hold them (a scroll
/// view's content). The layout is redone every frame before drawing, and at once by <see cref="Rebuild"/>.
/// </summary>
public sealed class LayoutGroup : Component
{
    public LayoutAxis Axis { get; set; } = LayoutAxis.Vertical;
    public float Spacing { get; set; }
    /// <summary>Left, bottom, right, top padding in canvas units.</summary>
    public Vector4 Padding { get; set; }
    /// <summary>Where children sit across the axis (and where the run starts along it when it is shorter than the group).</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    public bool FitContent { get; set; }

    protected internal override void LateUpdate() => Rebuild();

    /// <summary>Places the children now.</summary>
    public void Rebuild()
    {
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var children = Transform.Children;
        bool vertical = Axis == LayoutAxis.Vertical;
        float total = 0f; int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].GameObject;
            var crt = c.ActiveSelf ? c.GetComponent<RectTransform>() : null;
            if (crt == null) continue;
            var s = crt.SizeDelta;
            total += vertical ? s.Y : s.X;
            n++;
        }
        if (n > 1) total += Spacing * (n - 1);
        float padAlong = vertical ? Padding.W + Padding.Y : Padding.X + Padding.Z;
        if (FitContent)
        {
            // Grow from the upper-left corner: the size changes along the axis only.
            var sd = rt.SizeDelta;
            var parentSize = rt.ParentRect?.Size ?? Vector2.Zero;
            if (vertical) sd.Y = total + padAlong - (rt.AnchorMax.Y - rt.AnchorMin.Y) * parentSize.Y;
            else sd.X = total + padAlong - (rt.AnchorMax.X - rt.AnchorMin.X) * parentSize.X;
            rt.SizeDelta = sd;
        }
        var size = rt.Size;
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        float innerW = size.X - Padding.X - Padding.Z, innerH = size.Y - Padding.Y - Padding.W;
        // The start of the run along the axis, from the group's upper-left corner (y grows downwards here).
        float free = (vertical ? innerH : innerW) - total;
        float along = (vertical ? Padding.W : Padding.X) + MathF.Max(0f, free) * (vertical ? row : col) * 0.5f;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].GameObject;
            var crt = c.ActiveSelf ? c.GetComponent<RectTransform>() : null;
            if (crt == null) continue;
            var s = crt.SizeDelta;
            crt.AnchorMin = crt.AnchorMax = new Vector2(0f, 1f);
            float x, yDown;
            if (vertical)
            {
                x = Padding.X + (innerW - s.X) * col * 0.5f;
                yDown = along;
                along += s.Y + Spacing;
            }
            else
            {
                x = along;
                yDown = Padding.W + (innerH - s.Y) * row * 0.5f;
                along += s.X + Spacing;
            }
            // From the child's upper-left corner to its pivot.
            crt.AnchoredPosition = new Vector2(x + crt.Pivot.X * s.X, -yDown - (1f - crt.Pivot.Y) * s.Y);
        }
    }
}
