using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;

namespace Baize.Game.Progression.Map;

/// <summary>
/// One path line of the map: a dotted route through its points (map units). The route is shown point
/// by point: <see cref="Clear"/> empties it and <see cref="AddPosition"/> appends the next dot.
/// </summary>
public sealed class MapPathLine : Component
{
    /// <summary>The route's points, from the start country to the end country.</summary>
    public readonly List<Vector2> points = new();
    public Sprite? dotSprite;
    public Color dotColor = new(1f, 0.96f, 0.80f);
    public float dotSize { get; private set; } = 13f;
    /// <summary>A dot is drawn on every this many points (the route is finer than its dots).</summary>
    public int dotEvery { get; private set; } = 2;

    private readonly List<Image> _dots = new();
    private int _count;

    /// <summary>How many points are drawn.</summary>
    public int PositionCount => _count;

    public Vector2 GetPosition(int i) => _dots[i].RectTransform.AnchoredPosition;

    public void Clear()
    {
        for (int i = 0; i < _dots.Count; i++) _dots[i].GameObject.SetActive(false);
        _count = 0;
    }

    public void AddPosition(Vector2 p)
    {
        if (_count == _dots.Count)
        {
            var dot = Ui.Image(Transform, "dot", dotSprite ?? ProceduralSprites.Circle(24), dotColor);
            dot.RaycastTarget = false;
            dot.RectTransform.SizeDelta = new Vector2(dotSize, dotSize);
            _dots.Add(dot);
        }
        var d = _dots[_count];
        d.RectTransform.AnchoredPosition = p;
        d.GameObject.SetActive(_count % Math.Max(1, dotEvery) == 0);
        _count++;
    }

    /// <summary>Points every <paramref name="spacing"/> units along the straight way from a to b.</summary>
    public static List<Vector2> Route(Vector2 a, Vector2 b, float spacing)
    {
        int n = Math.Max(2, (int)MathF.Ceiling(Vector2.Distance(a, b) / spacing) + 1);
        var list = new List<Vector2>(n);
        for (int i = 0; i < n; i++) list.Add(Vector2.Lerp(a, b, i / (float)(n - 1)));
        return list;
    }
}
