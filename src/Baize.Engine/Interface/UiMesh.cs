using System.Numerics;

namespace Baize.Engine.Interface;

/// <summary>One vertex of interface geometry: a local position, texture coordinates (v down) and a colour.</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public UiVertex(Vector2 position, Vector2 uv, Color color) { Position = position; Uv = uv; Color = color; }
}

/// <summary>
/// Triangles built by a graphic in its local frame, reused from frame to frame (clearing keeps the
/// buffer). Three vertices a triangle.
/// </summary>
public sealed class UiMesh
{
    private UiVertex[] _v = new UiVertex[64];

    public int Count { get; private set; }
    public ReadOnlySpan<UiVertex> Vertices => _v.AsSpan(0, Count);
    public int TriangleCount => Count / 3;

    public void Clear() => Count = 0;

    public void Add(in UiVertex v)
    {
        if (Count == _v.Length) Array.Resize(ref _v, _v.Length * 2);
        _v[Count++] = v;
    }

    public void Triangle(in UiVertex a, in UiVertex b, in UiVertex c) { Add(a); Add(b); Add(c); }

    /// <summary>A quad from its lower-left, upper-left, upper-right and lower-right corners.</summary>
    public void Quad(in UiVertex ll, in UiVertex ul, in UiVertex ur, in UiVertex lr)
    {
        Triangle(ll, ul, ur);
        Triangle(ll, ur, lr);
    }

    /// <summary>The area covered (sum of triangle areas), for checks.</summary>
    public float Area()
    {
        float a = 0f;
        for (int i = 0; i + 2 < Count; i += 3)
        {
            var p = _v[i].Position; var q = _v[i + 1].Position; var r = _v[i + 2].Position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        return a;
    }
}
