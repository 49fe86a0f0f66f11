/*
 * Checks the geometry that the mesh factory and builder produce: triangle winding, normals,
 * texture coordinates, counts and the thresholds for coarser spheres. Two helpers carry the shared
 * rules, one comparing winding with normals and one checking normal length and UV range, and most
 * shapes go through at least the first. The other tests work out expected areas, directions or
 * counts by hand, and the last one feeds the Mesh constructor bad arrays.
 */
using System.Numerics;
using Baize.Engine.Rendering;

namespace Baize.Engine.Tests.Rendering;

public class MeshFactoryTests
{
    /// <summary>Every triangle's winding (cross(b − a, c − a)) agrees with its vertices' normals.</summary>
    private static void AssertFrontFacesFollowNormals(Mesh m)
    {
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = m.Vertices[t[i]]; var b = m.Vertices[t[i + 1]]; var c = m.Vertices[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // Triangles squeezed to almost no area have no usable face direction, so they are
            // skipped rather than failed on rounding noise.
            if (face.LengthSquared() < 1e-14f) continue;
            // The sum of the three corner normals stands for the triangle's side, which also works
            // on smooth shapes where the corners differ.
            var n = m.Normals[t[i]] + m.Normals[t[i + 1]] + m.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{m.Name}: triangle {i / 3} winds against its normals");
        }
    }

    private static void AssertUnitNormalsAndUvsInRange(Mesh m, float uvMax = 1f)
    {
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 3);
        foreach (var uv in m.UV)
        {
            Assert.InRange(uv.X, 0f, uvMax);
            Assert.InRange(uv.Y, 0f, uvMax);
        }
    }

    [Fact]
    public void ASphereSwitchesToCoarserStandInsOnlyWhereTheirOutlineStaysWithinHalfAPixel()
    {
        const float r = 0.5f;
        var ball = MeshFactory.SphereWithLods(r, 36, 24, "Ball");
        // Triangle counts are turned back into segment counts: 720, 288 and 168 triangles give 24,
        // 16 and 12.
        Assert.Equal(new[] { 24, 16, 12 }, ball.Lods.Select(l => l.Mesh.TriangleCount).Select(SegmentsOf).ToArray());
        float bigger = float.MaxValue;
        int triangles = ball.TriangleCount;
        foreach (var (mesh, below) in ball.Lods)
        {
            Assert.True(below < bigger && mesh.TriangleCount < triangles);
            AssertFrontFacesFollowNormals(mesh);
            // The widest ring of vertices: its chords sink deepest below the true outline at their middles.
            float ring = mesh.Vertices.Max(v => new Vector2(v.X, v.Z).Length());
            // Collects the vertices on that widest ring as points in the XZ plane, with a small
            // tolerance for rounding.
            var around = mesh.Vertices.Where(v => MathF.Abs(new Vector2(v.X, v.Z).Length() - ring) < 1e-5f).Select(v => new Vector2(v.X, v.Z)).ToList();
            float chordMid = around.Min(a =>
            {
                // The nearest other vertex is the neighbour along the ring. The distance filter
                // drops the vertex itself and any duplicate at the same place, such as one on the
                // UV seam, which would make a chord of zero length.
                var next = around.Where(b => Vector2.Distance(a, b) > 1e-5f).MinBy(b => Vector2.Distance(a, b));
                return ((a + next) * 0.5f).Length();
            });
            // At the switch the diameter 2r covers below pixels, so this turns the gap into
            // pixels. With 24 segments the chord's middle lies at r·cos(π/24), about 0.9914r, so
            // the half-pixel limit allows a threshold up to about 116 pixels.
            float sinkPixels = (r - chordMid) * below / (2 * r);
            Assert.InRange(sinkPixels, 0f, 0.5f);
            bigger = below; triangles = mesh.TriangleCount;
        }

        // Which one a size on screen gets: the full mesh when big, the coarsest when tiny.
        Assert.Same(ball, ball.ForScreenSize(400f));
        Assert.Same(ball.Lods[0].Mesh, ball.ForScreenSize(ball.Lods[0].BelowPixels - 1f));
        Assert.Same(ball.Lods[^1].Mesh, ball.ForScreenSize(3f));

        // Stand-ins go from fine to coarse and are plain meshes.
        Assert.Throws<ArgumentOutOfRangeException>(() => ball.AddLod(MeshFactory.Sphere(r, 8, 6), 500f));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshFactory.Sphere(r).AddLod(MeshFactory.Sphere(r, 8, 6), -1f));
        Assert.Throws<ArgumentException>(() => MeshFactory.Sphere(r).AddLod(ball, 10f));

        // Rebuilds a sphere for each candidate and compares triangle counts. Its ring count
        // follows the segments: 24 gives 16 rings, 16 gives 10 and 12 gives 8. First throws if
        // none matches, so an unexpected mesh fails the test.
        static int SegmentsOf(int triangles) => new[] { 24, 16, 12 }.First(s => Math.Abs(MeshFactory.Sphere(r, s, 2 * (int)MathF.Round(24f * s / 72)).TriangleCount - triangles) == 0);
    }

    [Fact]
    public void SphereHasTheExpectedCountsOutwardNormalsAndUvs()
    {
        var m = MeshFactory.Sphere(0.5f, 16, 8);
        // A grid of 16 by 8 cells needs one more vertex each way; the extra column lets u reach 1
        // at the seam where it also starts at 0.
        Assert.Equal(17 * 9, m.VertexCount);
        Assert.Equal(16 * 8 * 2 - 2 * 16, m.TriangleCount); // the pole rows have one triangle per segment
        AssertUnitNormalsAndUvsInRange(m);
        for (int i = 0; i < m.VertexCount; i++)
        {
            Assert.Equal(0.5f, m.Vertices[i].Length(), 4);
            // At radius 0.5, doubling a position gives its unit outward direction.
            Assert.True(Vector3.Distance(m.Normals[i], m.Vertices[i] * 2f) < 1e-4f);
        }
        AssertFrontFacesFollowNormals(m);
        // With 16 segments and 8 rings there are vertices exactly on the axes, so the bounds reach
        // the full radius.
        Assert.Equal(new Vector3(-0.5f), m.Bounds.Min, new Vec3Comparer(1e-4f));
    }

    [Fact]
    public void SphereUvMatchesDirection()
    {
        // u runs from +X toward +Z, v from the top: the ball painter relies on this.
        var m = MeshFactory.Sphere(1f, 32, 16);
        for (int i = 0; i < m.VertexCount; i++)
        {
            var p = m.Vertices[i]; var uv = m.UV[i];
            // The latitude is π(0.5 - v): v = 0 is the top and v = 0.5 the equator. At u = 0.25, v
            // = 0.5 this gives z = 1, the +Z direction.
            Assert.Equal(MathF.Cos(MathF.PI * (0.5f - uv.Y)) * MathF.Sin(uv.X * MathF.Tau), p.Z, 3);
            Assert.Equal(MathF.Sin(MathF.PI * (0.5f - uv.Y)), p.Y, 3);
        }
    }

    [Fact]
    public void ClosedShapesFaceOutward()
    {
        var box = MeshFactory.Box(new Vector3(2, 1, 3));
        Assert.Equal(24, box.VertexCount);
        Assert.Equal(12, box.TriangleCount);
        AssertFrontFacesFollowNormals(box);
        AssertUnitNormalsAndUvsInRange(box);
        foreach (var (v, n) in box.Vertices.Zip(box.Normals)) Assert.True(Vector3.Dot(v, n) > 0, "box normals point away from the centre");

        // The profile points are radius and height, from y = 0 to y = 2.
        var lathe = MeshFactory.Lathe(new[] { new Vector2(1, 0), new Vector2(1.2f, 1), new Vector2(0.4f, 2) }, 12);
        AssertFrontFacesFollowNormals(lathe);
        AssertUnitNormalsAndUvsInRange(lathe);
        // The test point is at half height; seen from the origin, a downward face at y = 0 would
        // give a dot product of zero.
        var centre = new Vector3(0, 1, 0);
        foreach (var (v, n) in lathe.Vertices.Zip(lathe.Normals)) Assert.True(Vector3.Dot(v - centre, n) > 0);

        var b = new MeshBuilder();
        var lShape = new List<Vector2> { new(0, 0), new(4, 0), new(4, 1), new(1, 1), new(1, 3), new(0, 3) };
        MeshFactory.AddExtrusion(b, lShape, 0, 2, uvScale: 0.25f);
        var ext = b.ToMesh("L");
        AssertFrontFacesFollowNormals(ext);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TriangulationCoversAConcaveOutlineExactly(bool reversed)
    {
        var poly = new List<Vector2> { new(0, 0), new(4, 0), new(4, 1), new(1, 1), new(1, 3), new(0, 3) }; // area 4 + 2 = 6
        if (reversed) poly.Reverse();
        var tris = MeshFactory.Triangulate(poly);
        // Six corners make four triangles, so 12 indices.
        Assert.Equal((poly.Count - 2) * 3, tris.Count);
        float area = 0;
        for (int i = 0; i < tris.Count; i += 3)
        {
            var a = poly[tris[i]]; var bb = poly[tris[i + 1]]; var c = poly[tris[i + 2]];
            // The absolute value makes the sum independent of winding, so the reversed outline
            // must also reach 6. Overlaps would push the sum up and gaps would pull it down.
            area += MathF.Abs((bb.X - a.X) * (c.Y - a.Y) - (bb.Y - a.Y) * (c.X - a.X)) / 2;
        }
        Assert.Equal(6f, area, 4);
    }

    [Fact]
    public void FlatPolygonsFaceTheWayAsked()
    {
        var square = new List<Vector2> { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        foreach (bool up in new[] { true, false })
        {
            var b = new MeshBuilder();
            MeshFactory.AddPolygon(b, square, 0, up);
            var m = b.ToMesh("Square");
            AssertFrontFacesFollowNormals(m);
            Assert.All(m.Normals, n => Assert.Equal(up ? 1f : -1f, n.Y));
        }
    }

    [Fact]
    public void AppendMirroredKeepsFrontFaces()
    {
        var b = new MeshBuilder();
        // Scaling x by -1 mirrors the box and turns each triangle's winding round, so Append has
        // to reverse the index order to keep faces and normals in agreement.
        b.Append(MeshFactory.Box(Vector3.One), Matrix4x4.CreateScale(-1, 1, 1));
        AssertFrontFacesFollowNormals(b.ToMesh("Mirrored"));
    }

    [Fact]
    public void BadMeshesAreRefusedWithTheirName()
    {
        var v = new Vector3[3]; var n = new Vector3[3]; var uv = new Vector2[3];
        // Three vertices allow indices 0 to 2, so 3 is out of range.
        var e = Assert.Throws<ArgumentException>(() => new Mesh("Broken", v, n, uv, new[] { 0, 1, 3 }));
        Assert.Contains("Broken", e.Message);
        Assert.Throws<ArgumentException>(() => new Mesh("Short", v, n, new Vector2[2], new[] { 0, 1, 2 }));
        Assert.Throws<ArgumentException>(() => new Mesh("Odd", v, n, uv, new[] { 0, 1 }));
        // The arrays agree in length and there are no triangles, so the vertex count alone is the
        // reason for refusal.
        Assert.Throws<ArgumentException>(() => new Mesh("Huge", new Vector3[70000], new Vector3[70000], new Vector2[70000], Array.Empty<int>()));
    }

    private sealed class Vec3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
