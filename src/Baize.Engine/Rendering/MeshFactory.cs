using System.Numerics;

namespace Baize.Engine.Rendering;

/// <summary>Procedural meshes: spheres, boxes, surfaces of revolution, extruded outlines, flat polygons.</summary>
public static class MeshFactory
{
    /// <summary>
    /// A UV sphere. u runs once around the equator (from +X toward +Z), v from the north pole (0) to
    /// the south pole (1); the seam column is doubled so u reaches 1.
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 48, int rings = 32, string name = "Sphere")
    {
        if (segments < 3 || rings < 2) throw new ArgumentOutOfRangeException(nameof(segments), "A sphere needs at least 3 segments and 2 rings.");
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            float lat = MathF.PI * (0.5f - v); // +pi/2 at the top
            float y = MathF.Sin(lat), cr = MathF.Cos(lat);
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float lon = u * MathF.Tau;
                var n = new Vector3(cr * MathF.Cos(lon), y, cr * MathF.Sin(lon));
                b.AddVertex(n * radius, n, new Vector2(u, v));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                if (r != 0) b.AddTriangleFacing(a, c, a + 1);
                if (r != rings - 1) b.AddTriangleFacing(a + 1, c, c + 1);
            }
        return b.ToMesh(name);
    }

    /// <summary>
    /// A UV sphere as <see cref="Sphere"/> with coarser stand-ins for smaller sizes on screen (each with about
    /// two thirds of the segments of the one before, down to 12): each is drawn only while the faceting of
    /// its outline, r·(1 − cos(π / segments)), stays under half a pixel, so switching never shows.
    /// </summary>
    public static Mesh SphereWithLods(float radius = 0.5f, int segments = 48, int rings = 32, string name = "Sphere")
    {
        var mesh = Sphere(radius, segments, rings, name);
        for (int s = segments; s > 12;)
        {
            s = Math.Max(12, s * 2 / 3);
            // An even count keeps a ring of vertices on the equator, the outline seen from above.
            int r = Math.Max(2, 2 * (int)MathF.Round(rings * s / (2f * segments)));
            mesh.AddLod(Sphere(radius, s, r, $"{name} ({s})"), LodPixels(s));
        }
        return mesh;
    }

    /// <summary>The diameter in pixels below which a sphere of this many segments has an outline within half a pixel of round.</summary>
    public static float LodPixels(int segments) => 1f / (1f - MathF.Cos(MathF.PI / segments));

    /// <summary>An axis-aligned box centred on the origin; each face's UVs span its size × uvScale.</summary>
    public static Mesh Box(Vector3 size, float uvScale = 0f, string name = "Box")
    {
        var b = new MeshBuilder();
        AddBox(b, Vector3.Zero, size, uvScale);
        return b.ToMesh(name);
    }

    /// <summary>Adds a box; uvScale 0 gives each face UVs 0..1.</summary>
    public static void AddBox(MeshBuilder b, Vector3 center, Vector3 size, float uvScale = 0f)
    {
        var h = size / 2;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            var t = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var bt = Vector3.Cross(n, t);
            if (MathF.Abs(n.Y) <= 0.5f) { t = Vector3.Cross(Vector3.UnitY, n); bt = Vector3.UnitY; }
            float ht = MathF.Abs(Vector3.Dot(h, t)), hb = MathF.Abs(Vector3.Dot(h, bt)), hn = MathF.Abs(Vector3.Dot(h, n));
            var c = center + n * hn;
            float su = uvScale > 0 ? 2 * ht * uvScale : 1f, sv = uvScale > 0 ? 2 * hb * uvScale : 1f;
            int i0 = b.AddVertex(c - t * ht - bt * hb, n, new(0, sv));
            int i1 = b.AddVertex(c + t * ht - bt * hb, n, new(su, sv));
            int i2 = b.AddVertex(c + t * ht + bt * hb, n, new(su, 0));
            int i3 = b.AddVertex(c - t * ht + bt * hb, n, new(0, 0));
            b.AddTriangleFacing(i0, i1, i2); b.AddTriangleFacing(i0, i2, i3);
        }
    }

    /// <summary>
    /// A surface of revolution about the Y axis from a profile of (radius, height) points, bottom to top.
    /// Caps close the ends whose radius is above zero. u runs around, v along the profile's length (0..1).
    /// Corners in the profile can be made sharp by repeating a point.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 32, bool capBottom = true, bool capTop = true, string name = "Lathe")
    {
        var b = new MeshBuilder();
        AddLathe(b, profile, segments, capBottom, capTop, Matrix4x4.Identity);
        return b.ToMesh(name);
    }

    public static void AddLathe(MeshBuilder b, IReadOnlyList<Vector2> profile, int segments, bool capBottom, bool capTop, Matrix4x4 m, bool inward = false)
    {
        if (profile.Count < 2) throw new ArgumentException("A lathe profile needs at least two points.");
        int n = profile.Count;
        var len = new float[n];
        for (int i = 1; i < n; i++) len[i] = len[i - 1] + Vector2.Distance(profile[i], profile[i - 1]);
        float total = MathF.Max(len[n - 1], 1e-6f);
        Matrix4x4.Invert(m, out var inv); var nm = Matrix4x4.Transpose(inv);
        // Each profile segment gets its own ring pair so that repeated points give sharp edges.
        for (int i = 0; i < n - 1; i++)
        {
            var p0 = profile[i]; var p1 = profile[i + 1];
            if (Vector2.DistanceSquared(p0, p1) < 1e-12f) continue;
            // Smooth normals: averaged with the neighbouring segments unless a corner (repeated point) separates them.
            var n0 = SmoothProfileNormal(profile, i, true);
            var n1 = SmoothProfileNormal(profile, i + 1, false);
            if (inward) { n0 = -n0; n1 = -n1; }
            int start = b.VertexCount;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments, a = u * MathF.Tau;
                float ca = MathF.Cos(a), sa = MathF.Sin(a);
                b.AddVertex(Vector3.Transform(new Vector3(p0.X * ca, p0.Y, p0.X * sa), m),
                    MeshBuilder.SafeNormal(Vector3.TransformNormal(new Vector3(n0.X * ca, n0.Y, n0.X * sa), nm)), new(u, len[i] / total));
                b.AddVertex(Vector3.Transform(new Vector3(p1.X * ca, p1.Y, p1.X * sa), m),
                    MeshBuilder.SafeNormal(Vector3.TransformNormal(new Vector3(n1.X * ca, n1.Y, n1.X * sa), nm)), new(u, len[i + 1] / total));
            }
            for (int s = 0; s < segments; s++)
            {
                int a0 = start + s * 2, a1 = a0 + 1, c0 = a0 + 2, c1 = a0 + 3;
                if (p0.X > 1e-6f) b.AddTriangleFacing(a0, a1, c0);
                if (p1.X > 1e-6f) b.AddTriangleFacing(c0, a1, c1);
            }
        }
        if (capBottom && profile[0].X > 1e-6f) AddDisc(b, profile[0].X, profile[0].Y, -1, segments, m, nm);
        if (capTop && profile[n - 1].X > 1e-6f) AddDisc(b, profile[n - 1].X, profile[n - 1].Y, +1, segments, m, nm);
    }

    private static Vector2 SmoothProfileNormal(IReadOnlyList<Vector2> p, int i, bool atStartOfSegment)
    {
        // The segment this end belongs to, plus the neighbour across i when the point is not repeated.
        Vector2 SegNormal(int a)
        {
            var d = p[a + 1] - p[a];
            if (d.LengthSquared() < 1e-12f) return Vector2.Zero;
            d = Vector2.Normalize(d);
            return new Vector2(d.Y, -d.X);
        }
        var own = atStartOfSegment ? SegNormal(i) : SegNormal(i - 1);
        Vector2 other = Vector2.Zero;
        if (atStartOfSegment && i > 0 && Vector2.DistanceSquared(p[i], p[i - 1]) > 1e-12f) other = SegNormal(i - 1);
        if (!atStartOfSegment && i < p.Count - 1 && Vector2.DistanceSquared(p[i], p[i + 1]) > 1e-12f) other = SegNormal(i);
        var sum = own + other;
        // Keep corners sharper than 60 degrees apart.
        if (other != Vector2.Zero && Vector2.Dot(own, other) < 0.5f) sum = own;
        return sum.LengthSquared() < 1e-12f ? own : Vector2.Normalize(sum);
    }

    private static void AddDisc(MeshBuilder b, float radius, float y, int facing, int segments, Matrix4x4 m, Matrix4x4 nm)
    {
        var n = MeshBuilder.SafeNormal(Vector3.TransformNormal(new Vector3(0, facing, 0), nm));
        int c = b.AddVertex(Vector3.Transform(new Vector3(0, y, 0), m), n, new(0.5f, 0.5f));
        for (int s = 0; s <= segments; s++)
        {
            float a = s / (float)segments * MathF.Tau;
            b.AddVertex(Vector3.Transform(new Vector3(radius * MathF.Cos(a), y, radius * MathF.Sin(a)), m), n,
                new(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
        }
        for (int s = 0; s < segments; s++) b.AddTriangleFacing(c, c + 1 + s, c + 2 + s);
    }

    /// <summary>
    /// Triangulates a simple polygon (no self-intersections; either winding) by ear clipping.
    /// Returns index triples into the outline.
    /// </summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> poly)
    {
        var result = new List<int>();
        int n = poly.Count;
        if (n < 3) return result;
        var idx = new List<int>(n);
        for (int i = 0; i < n; i++) idx.Add(i);
        float area = 0;
        for (int i = 0; i < n; i++) { var a = poly[i]; var c = poly[(i + 1) % n]; area += a.X * c.Y - c.X * a.Y; }
        bool ccw = area > 0;
        int guard = 0;
        while (idx.Count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            for (int k = 0; k < idx.Count; k++)
            {
                int ip = idx[(k + idx.Count - 1) % idx.Count], ic = idx[k], inx = idx[(k + 1) % idx.Count];
                var a = poly[ip]; var b = poly[ic]; var c = poly[inx];
                float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                if (ccw ? cross <= 1e-9f : cross >= -1e-9f) continue;
                bool inside = false;
                foreach (var j in idx)
                {
                    if (j == ip || j == ic || j == inx) continue;
                    if (PointInTriangle(poly[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ip); result.Add(ic); result.Add(inx);
                idx.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped) break; // degenerate outline: keep what was found
        }
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        return result;
    }

    private static bool PointInTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d2 = (p.X - c.X) * (b.Y - c.Y) - (b.X - c.X) * (p.Y - c.Y);
        float d3 = (p.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (p.Y - a.Y);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>
    /// A flat polygon in the XZ plane at height y (outline points are (x, z)), facing up or down.
    /// UVs are the positions × uvScale (plus uvOffset).
    /// </summary>
    public static void AddPolygon(MeshBuilder b, IReadOnlyList<Vector2> outline, float y, bool up, float uvScale = 1f, Vector2 uvOffset = default)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int start = b.VertexCount;
        foreach (var p in outline) b.AddVertex(new Vector3(p.X, y, p.Y), n, p * uvScale + uvOffset);
        var tris = Triangulate(outline);
        for (int i = 0; i < tris.Count; i += 3) b.AddTriangleFacing(start + tris[i], start + tris[i + 1], start + tris[i + 2]);
    }

    /// <summary>
    /// An outline in the XZ plane extruded from yBottom to yTop: a top cap, an optional bottom cap and
    /// flat side walls (each wall UV'd by its length and height × uvScale).
    /// </summary>
    public static void AddExtrusion(MeshBuilder b, IReadOnlyList<Vector2> outline, float yBottom, float yTop, bool capBottom = true, float uvScale = 1f, bool smoothSides = false, bool capTop = true)
    {
        if (capTop) AddPolygon(b, outline, yTop, true, uvScale);
        if (capBottom) AddPolygon(b, outline, yBottom, false, uvScale);
        int n = outline.Count;
        float area = 0;
        for (int i = 0; i < n; i++) { var a = outline[i]; var c = outline[(i + 1) % n]; area += a.X * c.Y - c.X * a.Y; }
        float sign = area > 0 ? 1 : -1; // outward side of an edge in the XZ plane
        float u = 0;
        for (int i = 0; i < n; i++)
        {
            var a = outline[i]; var c = outline[(i + 1) % n];
            var d = c - a; float l = d.Length();
            if (l < 1e-7f) continue;
            var en = new Vector3(d.Y, 0, -d.X) * (sign / l);
            Vector3 na = en, nc = en;
            if (smoothSides)
            {
                na = MeshBuilder.SafeNormal(en + EdgeNormal(outline, (i + n - 1) % n, sign));
                nc = MeshBuilder.SafeNormal(en + EdgeNormal(outline, (i + 1) % n, sign));
            }
            float h = (yTop - yBottom) * uvScale;
            int s = b.AddVertex(new(a.X, yBottom, a.Y), na, new(u, h));
            b.AddVertex(new(c.X, yBottom, c.Y), nc, new(u + l * uvScale, h));
            b.AddVertex(new(c.X, yTop, c.Y), nc, new(u + l * uvScale, 0));
            b.AddVertex(new(a.X, yTop, a.Y), na, new(u, 0));
            b.AddTriangleFacing(s, s + 1, s + 2); b.AddTriangleFacing(s, s + 2, s + 3);
            u += l * uvScale;
        }
    }

    private static Vector3 EdgeNormal(IReadOnlyList<Vector2> o, int i, float sign)
    {
        var d = o[(i + 1) % o.Count] - o[i]; float l = d.Length();
        return l < 1e-7f ? Vector3.Zero : new Vector3(d.Y, 0, -d.X) * (sign / l);
    }

    /// <summary>A flat quad in the XZ plane facing up, centred at the origin, UVs 0..1 (u along +X, v along −Z).</summary>
    public static Mesh Plane(float width, float depth, string name = "Plane")
    {
        var b = new MeshBuilder();
        float w = width / 2, d = depth / 2;
        int i = b.AddVertex(new(-w, 0, -d), Vector3.UnitY, new(0, 1));
        b.AddVertex(new(w, 0, -d), Vector3.UnitY, new(1, 1));
        b.AddVertex(new(w, 0, d), Vector3.UnitY, new(1, 0));
        b.AddVertex(new(-w, 0, d), Vector3.UnitY, new(0, 0));
        b.AddTriangleFacing(i, i + 1, i + 2); b.AddTriangleFacing(i, i + 2, i + 3);
        return b.ToMesh(name);
    }

    /// <summary>A circle outline of n points (x, z) around a centre, counter-clockwise seen from above with +Z up.</summary>
    public static List<Vector2> Circle(Vector2 center, float radius, int n, float startAngle = 0f)
    {
        var l = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            float a = startAngle + i / (float)n * MathF.Tau;
            l.Add(center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        return l;
    }
}
