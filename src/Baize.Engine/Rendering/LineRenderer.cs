using System.Numerics;
using Baize.Engine.Scene;

namespace Baize.Engine.Rendering;

/// <summary>
/// A polyline drawn as a strip facing the camera. Width and colour run from the start values to the
/// end values along the line. The material's texture is stretched once along the whole line (u 0..1),
/// then offset and scaled by the material: scale u by the line's length to keep a dash pattern's
/// spacing. Points are world positions, or local to the object when <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = new Vector3[4];
    private int _count;

    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A point count cannot be negative.");
            if (value > _points.Length) Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            for (int i = _count; i < value; i++) _points[i] = Vector3.Zero;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 p)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points.");
        _points[index] = p;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points.");
        return _points[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(_points);
    }

    /// <summary>The point in world space.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? _points[index] : Transform.TransformPoint(_points[index]);

    /// <summary>The polyline's total length in world units.</summary>
    public float Length
    {
        get
        {
            float l = 0;
            for (int i = 1; i < _count; i++) l += Vector3.Distance(GetWorldPosition(i - 1), GetWorldPosition(i));
            return l;
        }
    }
}

/// <summary>
/// A ribbon left behind a moving object: a point is added whenever the object moved
/// <see cref="MinVertexDistance"/>, and points older than <see cref="Time"/> seconds fade away.
/// Width and colour run from the head (start) to the tail (end). Uses preallocated storage.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    internal Vector3[] Points = new Vector3[256];
    internal double[] Times = new double[256];
    internal int Head; // index of the oldest point
    internal int Count;

    public float Time { get; set; } = 0.6f;
    public float MinVertexDistance { get; set; } = 0.1f;
    public float StartWidth { get; set; } = 0.4f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Adds points while true.</summary>
    public bool Emitting { get; set; } = true;

    public int PointCount => Count;

    public void Clear() { Head = 0; Count = 0; }

    internal Vector3 PointAt(int i) => Points[(Head + i) % Points.Length];
    internal double TimeAt(int i) => Times[(Head + i) % Points.Length];

    protected internal override void LateUpdate()
    {
        double now = Scene.Clock.Time;
        while (Count > 0 && now - Times[Head] > Time) { Head = (Head + 1) % Points.Length; Count--; }
        if (!Emitting) return;
        var p = Transform.Position;
        if (Count > 0 && Vector3.DistanceSquared(PointAt(Count - 1), p) < MinVertexDistance * MinVertexDistance) return;
        if (Count == Points.Length) { Head = (Head + 1) % Points.Length; Count--; }
        int at = (Head + Count) % Points.Length;
        Points[at] = p; Times[at] = now;
        Count++;
    }
}
