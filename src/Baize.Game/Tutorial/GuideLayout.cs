using System.Numerics;
using Baize.Engine.Interface;

namespace Baize.Game.Tutorial;

/// <summary>
/// Where a guide's panel goes: beside what it points at, never over it. Every rectangle is in canvas
/// units (origin at the lower left, y up). The panel is tried to the right of the target, to its left,
/// above and below, centred on the target along the other axis and then pushed inside the canvas, and
/// then slid along each side step by step; the first place that keeps clear of the target and of the
/// rectangles to avoid wins, else the clear place that overlaps the avoided ones least.
/// </summary>
public static class GuideLayout
{
    /// <summary>Space kept between the panel and its target, and between the panel and the canvas edge.</summary>
    public const float Gap = 28f, Margin = 16f;

    public enum Side { Right, Left, Above, Below }

    /// <summary>The callout's shapes, widest first: a narrower, taller one is taken where the wide one finds no room.</summary>
    public static readonly Vector2[] Shapes = { new(620, 250), new(440, 330), new(340, 420) };

    /// <summary>
    /// The first shape of shapes that finds a place beside the target clear of everything to avoid, with
    /// that place; else the first shape that finds any place; null when none does.
    /// </summary>
    public static (Vector2 centre, Vector2 size, Side side)? Place(UiRect target, ReadOnlySpan<Vector2> shapes, Vector2 canvas, ReadOnlySpan<UiRect> avoid)
    {
        (Vector2, Vector2, Side)? first = null;
        foreach (var size in shapes)
        {
            if (Place(target, size, canvas, avoid, out var side, out float overlap) is not { } c) continue;
            if (overlap <= 0f) return (c, size, side);
            first ??= (c, size, side);
        }
        return first;
    }

    /// <summary>
    /// The panel's centre for a target, or null when the panel fits on no side of the target inside the
    /// canvas (it is larger than the room left around it).
    /// </summary>
    public static Vector2? Place(UiRect target, Vector2 panel, Vector2 canvas, ReadOnlySpan<UiRect> avoid, out Side side) =>
        Place(target, panel, canvas, avoid, out side, out _);

    /// <summary>Steps, in canvas units, by which a panel slides along its side to get clear of what to avoid.</summary>
    public const float Slide = 40f;

    private static readonly Side[] Sides = { Side.Right, Side.Left, Side.Above, Side.Below };

    // Each side centred on the target first; then, while something to avoid is covered, each side slid
    // along the target a step at a time (it stays beside the target, the arrow following it).
    private static Vector2? Place(UiRect target, Vector2 panel, Vector2 canvas, ReadOnlySpan<UiRect> avoid, out Side side, out float bestOverlap)
    {
        side = Side.Right;
        Vector2? best = null;
        bestOverlap = float.MaxValue;
        int steps = (int)(MathF.Max(canvas.X, canvas.Y) / Slide);
        for (int k = 0; k <= steps; k++)
        {
            for (int turn = 0; turn < (k == 0 ? 1 : 2); turn++)
                foreach (var s in Sides)
                {
                    float slide = (turn == 0 ? 1f : -1f) * k * Slide;
                    if (Candidate(target, panel, canvas, s, slide) is not { } c) continue;
                    var rect = RectAt(c, panel);
                    float overlap = 0f;
                    foreach (var a in avoid) overlap += Area(rect, a);
                    if (overlap < bestOverlap)
                    {
                        bestOverlap = overlap;
                        best = c;
                        side = s;
                        if (overlap <= 0f) return best;
                    }
                }
            if (avoid.IsEmpty) break;
        }
        return best;
    }

    /// <summary>The rectangle of a panel of size centred at c.</summary>
    public static UiRect RectAt(Vector2 c, Vector2 size) => new(c.X - size.X * 0.5f, c.Y - size.Y * 0.5f, size.X, size.Y);

    /// <summary>The area two rectangles share (0 when they only touch or are apart).</summary>
    public static float Area(UiRect a, UiRect b)
    {
        float w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    private static Vector2? Candidate(UiRect t, Vector2 p, Vector2 canvas, Side s, float slide)
    {
        float hw = p.X * 0.5f, hh = p.Y * 0.5f;
        float x, y;
        switch (s)
        {
            case Side.Right: x = t.XMax + Gap + hw; y = t.Center.Y + slide; break;
            case Side.Left: x = t.X - Gap - hw; y = t.Center.Y + slide; break;
            case Side.Above: x = t.Center.X + slide; y = t.YMax + Gap + hh; break;
            default: x = t.Center.X + slide; y = t.Y - Gap - hh; break;
        }
        bool horizontal = s is Side.Right or Side.Left;
        // Along the side's own axis the panel must fit as it is; along the other it slides inside.
        if (horizontal)
        {
            if (x - hw < Margin || x + hw > canvas.X - Margin) return null;
            if (p.Y > canvas.Y - 2f * Margin) return null;
            y = Math.Clamp(y, Margin + hh, canvas.Y - Margin - hh);
        }
        else
        {
            if (y - hh < Margin || y + hh > canvas.Y - Margin) return null;
            if (p.X > canvas.X - 2f * Margin) return null;
            x = Math.Clamp(x, Margin + hw, canvas.X - Margin - hw);
        }
        return new Vector2(x, y);
    }
}
