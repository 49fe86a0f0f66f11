using System.Numerics;

namespace Baize.Engine.Rendering;

/// <summary>
/// Triangles built on the CPU: positions, normals, texture coordinates, optional vertex colours and
/// indices. Front faces wind so that cross(b − a, c − a) points along the outward normal (clockwise
/// when seen from the front in the left-handed world). Uploaded to the GPU at its first draw, so
/// headless code never touches the graphics library. At most 65535 vertices (16-bit indices).
/// A mesh does not change once drawn: build a new one instead of editing the arrays.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles, Color[]? colors = null)
    {
        if (vertices.Length > MaxVertices) throw new ArgumentException($"Mesh '{name}' has {vertices.Length} vertices; at most {MaxVertices} fit 16-bit indices.");
        if (normals.Length != vertices.Length || uv.Length != vertices.Length || (colors != null && colors.Length != vertices.Length))
            throw new ArgumentException($"Mesh '{name}': normals, uv and colours must match the {vertices.Length} vertices.");
        if (triangles.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': the index count {triangles.Length} is not a multiple of 3.");
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Mesh '{name}': index {i} is outside the {vertices.Length} vertices.");
        Name = name;
        Vertices = vertices; Normals = normals; UV = uv; Triangles = triangles; Colors = colors;
        Bounds = ComputeBounds(vertices);
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] UV { get; }
    public Color[]? Colors { get; }
    public int[] Triangles { get; }
    public int VertexCount => Vertices.Length;
    public int TriangleCount => Triangles.Length / 3;
    /// <summary>Axis-aligned bounds in mesh space (min, max).</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; }

    /// <summary>The GPU copy, made by the renderer at the first draw (null until then).</summary>
    internal object? GpuHandle;

    private MeshLod[] _lods = Array.Empty<MeshLod>();

    /// <summary>
    /// Coarser stand-ins for this mesh, finest first: the renderer draws one in its place once the mesh's
    /// largest side spans fewer pixels on screen than the stand-in's <see cref="MeshLod.BelowPixels"/>.
    /// </summary>
    public IReadOnlyList<MeshLod> Lods => _lods;

    /// <summary>
    /// Adds a coarser stand-in drawn below the given on-screen size (pixels across the largest side);
    /// each one added must be for a smaller size than the last. Made once, with the mesh, before it is drawn.
    /// </summary>
    public Mesh AddLod(Mesh coarser, float belowPixels)
    {
        ArgumentNullException.ThrowIfNull(coarser);
        if (coarser == this || coarser._lods.Length > 0) throw new ArgumentException($"Mesh '{Name}': a stand-in must be another mesh without stand-ins of its own.");
        if (!(belowPixels > 0f) || float.IsInfinity(belowPixels)) throw new ArgumentOutOfRangeException(nameof(belowPixels), belowPixels, $"Mesh '{Name}': a stand-in's size must be a positive number of pixels.");
        if (_lods.Length > 0 && belowPixels >= _lods[^1].BelowPixels)
            throw new ArgumentOutOfRangeException(nameof(belowPixels), belowPixels, $"Mesh '{Name}': stand-ins go from fine to coarse, each for a smaller size than {_lods[^1].BelowPixels} px.");
        _lods = [.. _lods, new MeshLod(coarser, belowPixels)];
        return this;
    }

    /// <summary>The mesh to draw when the largest side spans the given number of pixels on screen.</summary>
    public Mesh ForScreenSize(float pixels)
    {
        var pick = this;
        for (int i = 0; i < _lods.Length && pixels < _lods[i].BelowPixels; i++) pick = _lods[i].Mesh;
        return pick;
    }

    /// <summary>The largest side of the bounds, in mesh units.</summary>
    public float LargestSide
    {
        get
        {
            var d = Bounds.Max - Bounds.Min;
            return MathF.Max(d.X, MathF.Max(d.Y, d.Z));
        }
    }

    private static (Vector3, Vector3) ComputeBounds(Vector3[] v)
    {
        if (v.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = v[0]; var max = v[0];
        foreach (var p in v) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }
}

/// <summary>A coarser stand-in for a mesh, drawn below an on-screen size (pixels across the mesh's largest side).</summary>
public readonly record struct MeshLod(Mesh Mesh, float BelowPixels);

/// <summary>Collects vertices and triangles; the procedural generators build on it.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _t = new();
    private bool _anyColor;

    public int VertexCount => _v.Count;
    /// <summary>The colour given to vertices added from now on (white by default).</summary>
    public Color CurrentColor { get; set; } = Color.White;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _v.Add(position); _n.Add(normal); _uv.Add(uv); _c.Add(CurrentColor);
        if (CurrentColor != Color.White) _anyColor = true;
        return _v.Count - 1;
    }

    public void AddTriangle(int a, int b, int c) { _t.Add(a); _t.Add(b); _t.Add(c); }

    internal void AddTriangleFacingInternal(int a, int b, int c)
    {
        var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        var want = _n[a] + _n[b] + _n[c];
        if (Vector3.Dot(face, want) < 0) AddTriangle(a, c, b); else AddTriangle(a, b, c);
    }

    public Vector3 GetPosition(int index) => _v[index];

    /// <summary>A flat triangle; its normal is cross(b − a, c − a).</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        var n = SafeNormal(Vector3.Cross(b - a, c - a));
        int i = AddVertex(a, n, ua); AddVertex(b, n, ub); AddVertex(c, n, uc);
        AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>A flat quad a, b, c, d in winding order (front where cross(b − a, c − a) points).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        var n = SafeNormal(Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a));
        int i = AddVertex(a, n, ua); AddVertex(b, n, ub); AddVertex(c, n, uc); AddVertex(d, n, ud);
        AddTriangle(i, i + 1, i + 2); AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>A quad with planar UVs from its corners' positions scaled by uvScale.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float uvScale = 1f)
    {
        float w = Vector3.Distance(a, b) * uvScale, h = Vector3.Distance(b, c) * uvScale;
        AddQuad(a, b, c, d, new(0, 0), new(w, 0), new(w, h), new(0, h));
    }

    /// <summary>Appends a whole mesh, transformed by matrix (normals by its rotation part).</summary>
    public void Append(Mesh mesh, Matrix4x4 matrix)
    {
        int baseIndex = _v.Count;
        Matrix4x4.Invert(matrix, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        bool mirrored = matrix.GetDeterminant() < 0;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            _v.Add(Vector3.Transform(mesh.Vertices[i], matrix));
            _n.Add(SafeNormal(Vector3.TransformNormal(mesh.Normals[i], nm)));
            _uv.Add(mesh.UV[i]);
            var c = mesh.Colors?[i] ?? Color.White;
            _c.Add(c * CurrentColor);
            if (_c[^1] != Color.White) _anyColor = true;
        }
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            if (mirrored) AddTriangle(baseIndex + t[i], baseIndex + t[i + 2], baseIndex + t[i + 1]);
            else AddTriangle(baseIndex + t[i], baseIndex + t[i + 1], baseIndex + t[i + 2]);
        }
    }

    public Mesh ToMesh(string name) =>
        new(name, _v.ToArray(), _n.ToArray(), _uv.ToArray(), _t.ToArray(), _anyColor ? _c.ToArray() : null);

    internal static Vector3 SafeNormal(Vector3 n)
    {
        float l = n.Length();
        return l > 1e-12f ? n / l : Vector3.UnitY;
    }
}

public static class MeshBuilderExtensions
{
    /// <summary>Adds the triangle, swapping its winding when needed so that its front faces along its vertices' normals.</summary>
    public static void AddTriangleFacing(this MeshBuilder b, int i, int j, int k) => b.AddTriangleFacingInternal(i, j, k);
}
