using System.Numerics;
using Baize.Engine;
using Baize.Engine.Rendering;

namespace Baize.Game.Scenes.Content;

/// <summary>
/// The look of one table: cloth and wood colours. Sizes are shared by every table: the playing area
/// spans x −15..15 and z −7.5..7.5 with the bed at y = −0.5 (ball centres rest at 0); pockets sit at the
/// four corners and the two middles of the long sides.
/// </summary>
public sealed record TableStyle(string Name, Color Cloth, Color WoodLight, Color WoodDark, Color Trim, int Seed);

/// <summary>The meshes of a pool table, built once per style.</summary>
public sealed class TableModel
{
    public const float HalfLength = 15f, HalfWidth = 7.5f;
    public const float BedY = -0.5f;
    public const float CushionWidth = 0.9f, CushionNoseY = 0.13f, CushionTopY = 0.26f;
    public const float RailWidth = 1.9f, RailTopY = 0.3f;
    public const float ApronBottomY = -2.7f, FloorY = -13.5f;
    /// <summary>The floor of the tubes under the pockets, above the frame's foot so that the hole looks dark.</summary>
    public const float TubeBottomY = -1.9f;
    public const float CornerPocketRadius = 1.05f, MiddlePocketRadius = 0.95f, RailCutExtra = 0.18f;

    /// <summary>The six pocket centres on the bed, in the order of the pocket index (0..5).</summary>
    public static readonly Vector2[] PocketCenters =
    {
        new(-HalfLength, HalfWidth), new(0, HalfWidth), new(HalfLength, HalfWidth),
        new(-HalfLength, -HalfWidth), new(0, -HalfWidth), new(HalfLength, -HalfWidth),
    };

    public static bool IsCorner(int pocket) => pocket != 1 && pocket != 4;
    public static float PocketRadius(int pocket) => IsCorner(pocket) ? CornerPocketRadius : MiddlePocketRadius;

    public Mesh Bed { get; }
    public Mesh Cushions { get; }
    public Mesh Rails { get; }
    public Mesh PocketTrim { get; }
    public Mesh Tubes { get; }
    public Mesh Diamonds { get; }
    public Mesh Apron { get; }
    public Mesh Legs { get; }
    public Mesh Feet { get; }

    public TableModel()
    {
        Bed = BuildBed();
        Cushions = BuildCushions();
        (Rails, PocketTrim) = BuildRails();
        Tubes = BuildTubes();
        Diamonds = BuildDiamonds();
        Apron = BuildApron();
        Legs = BuildLegs();
        Feet = BuildFeet();
    }

    // The bed: the cloth from the playing area out under the cushions, with the six holes cut in.
    private static Mesh BuildBed()
    {
        float xo = HalfLength + CushionWidth, zo = HalfWidth + CushionWidth;
        var outline = new List<Vector2>();
        // Corners of the cloth's rectangle in order round the table; each pocket is passed round its inner side.
        // Sequence (counter-clockwise from above): bottom-left, bottom-middle, bottom-right, top-right, top-middle, top-left.
        int[] order = { 3, 4, 5, 2, 1, 0 };
        for (int k = 0; k < order.Length; k++)
        {
            int p = order[k];
            var c = PocketCenters[p];
            float r = PocketRadius(p);
            // Arrive along one edge of the cloth rectangle and leave along the next (the same edge for a middle pocket).
            Vector2 inPt, outPt;
            if (p == 4) { float s = MathF.Sqrt(r * r - CushionWidth * CushionWidth); inPt = new(c.X - s, -zo); outPt = new(c.X + s, -zo); }
            else if (p == 1) { float s = MathF.Sqrt(r * r - CushionWidth * CushionWidth); inPt = new(c.X + s, zo); outPt = new(c.X - s, zo); }
            else
            {
                float s = MathF.Sqrt(r * r - CushionWidth * CushionWidth);
                var horiz = new Vector2(c.X - MathF.Sign(c.X) * s, MathF.Sign(c.Y) * zo);
                var vert = new Vector2(MathF.Sign(c.X) * xo, c.Y - MathF.Sign(c.Y) * s);
                // Counter-clockwise: the bottom edge runs +x, the right edge +z, the top −x, the left −z.
                bool bottomRight = p == 5, topRight = p == 2, topLeft = p == 0;
                if (bottomRight) { inPt = horiz; outPt = vert; }
                else if (topRight) { inPt = vert; outPt = horiz; }
                else if (topLeft) { inPt = horiz; outPt = vert; }
                else { inPt = vert; outPt = horiz; } // bottom-left
            }
            AddArc(outline, c, r, inPt, outPt, towardCenter: true, steps: 18);
        }
        var b = new MeshBuilder();
        MeshFactory.AddExtrusion(b, outline, BedY - 0.35f, BedY, capBottom: false, uvScale: 0.12f);
        return b.ToMesh("TableBed");
    }

    /// <summary>Adds the points of the arc of circle (c, r) from a to b, going round the side nearer (or farther from) the table's centre.</summary>
    private static void AddArc(List<Vector2> pts, Vector2 c, float r, Vector2 a, Vector2 b, bool towardCenter, int steps)
    {
        float a0 = MathF.Atan2(a.Y - c.Y, a.X - c.X), a1 = MathF.Atan2(b.Y - c.Y, b.X - c.X);
        float ccw = a1 - a0; while (ccw <= 0) ccw += MathF.Tau;
        float cw = ccw - MathF.Tau;
        float Mid(float sweep) { float m = a0 + sweep / 2; return Vector2.Distance(c + new Vector2(MathF.Cos(m), MathF.Sin(m)) * r, Vector2.Zero); }
        float sweep = (Mid(ccw) < Mid(cw)) == towardCenter ? ccw : cw;
        for (int i = 0; i <= steps; i++)
        {
            float ang = a0 + sweep * i / steps;
            pts.Add(c + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r);
        }
    }

    // Cushions: a rubber nose at the playing edge sloping back to the rail, cut at angles at the pockets.
    private static readonly Vector2[] CushionProfile =
    {
        // (depth back from the nose, height)
        new(0f, CushionNoseY), new(0.06f, CushionNoseY + 0.08f), new(0.2f, CushionTopY - 0.01f), new(CushionWidth, CushionTopY),
        new(CushionWidth, BedY), new(0.22f, BedY), new(0.03f, BedY + 0.32f),
    };

    private static Mesh BuildCushions()
    {
        var b = new MeshBuilder();
        // Long sides: two pieces each, from a corner to the middle pocket. Short sides: one piece.
        const float cornerNose = 1.45f, cornerBack = 0.5f, middleNose = 1.05f, middleBack = 0.75f;
        foreach (float side in new[] { 1f, -1f })
        {
            // Long rails at z = ±7.5: the normal points out of the table (±z).
            AddCushion(b, new Vector2(-HalfLength, side * HalfWidth), new Vector2(1, 0), new Vector2(0, side),
                cornerNose, cornerBack, HalfLength - middleNose, HalfLength - middleBack);
            AddCushion(b, new Vector2(0, side * HalfWidth), new Vector2(1, 0), new Vector2(0, side),
                middleNose, middleBack, HalfLength - cornerNose, HalfLength - cornerBack);
            // Short rails at x = ±15.
            AddCushion(b, new Vector2(side * HalfLength, -HalfWidth), new Vector2(0, 1), new Vector2(side, 0),
                cornerNose, cornerBack, 2 * HalfWidth - cornerNose, 2 * HalfWidth - cornerBack);
        }
        return b.ToMesh("TableCushions");
    }

    /// <summary>
    /// One cushion along a side from origin in direction along; out points away from the table.
    /// At depth d the piece runs from lerp(startNose, startBack) to lerp(endNose, endBack) along the side.
    /// </summary>
    private static void AddCushion(MeshBuilder b, Vector2 origin, Vector2 along, Vector2 outDir, float startNose, float startBack, float endNose, float endBack)
    {
        Vector3 P(Vector2 prof, bool end)
        {
            float t = prof.X / CushionWidth;
            float s = end ? Mathf.LerpUnclamped(endNose, endBack, t) : Mathf.LerpUnclamped(startNose, startBack, t);
            var xz = origin + along * s + outDir * prof.X;
            return new Vector3(xz.X, prof.Y, xz.Y);
        }
        var prof = CushionProfile;
        int n = prof.Length;
        for (int i = 0; i < n; i++)
        {
            var a = prof[i]; var c = prof[(i + 1) % n];
            Vector3 a0 = P(a, false), a1 = P(a, true), c1 = P(c, true), c0 = P(c, false);
            var nrm = Vector3.Cross(a1 - a0, c0 - a0);
            // Face outward from the piece's inside (a point behind the nose, inside the profile).
            var inside = P(new Vector2(0.45f, 0f), false) * 0.5f + P(new Vector2(0.45f, 0f), true) * 0.5f;
            var mid = (a0 + a1 + c1 + c0) / 4;
            if (Vector3.Dot(nrm, mid - inside) < 0) b.AddQuad(a0, c0, c1, a1, 1f); else b.AddQuad(a0, a1, c1, c0, 1f);
        }
        // End caps: the profile polygon at each end.
        var tris = MeshFactory.Triangulate(prof);
        foreach (bool end in new[] { false, true })
        {
            var dir3 = new Vector3(along.X, 0, along.Y) * (end ? 1 : -1);
            int start = b.VertexCount;
            foreach (var p in prof) b.AddVertex(P(p, end), Vector3.Normalize(dir3 + Vector3.Zero), p);
            for (int i = 0; i < tris.Count; i += 3) b.AddTriangleFacing(start + tris[i], start + tris[i + 1], start + tris[i + 2]);
        }
    }

    // Rails: six wooden pieces between the pockets, cut round each pocket; a trim band follows each cut.
    private static (Mesh rails, Mesh trim) BuildRails()
    {
        var rails = new MeshBuilder();
        var trim = new MeshBuilder();
        float wi = CushionWidth, wo = CushionWidth + RailWidth;
        // (pocket a, pocket b, the side's outward direction)
        (int a, int b, Vector2 outDir)[] pieces =
        {
            (0, 1, new(0, 1)), (1, 2, new(0, 1)), (3, 4, new(0, -1)), (4, 5, new(0, -1)), (3, 0, new(-1, 0)), (5, 2, new(1, 0)),
        };
        foreach (var (pa, pb, outDir) in pieces)
        {
            var ca = PocketCenters[pa]; var cb = PocketCenters[pb];
            float ra = PocketRadius(pa) + RailCutExtra, rb = PocketRadius(pb) + RailCutExtra;
            var along = Vector2.Normalize(cb - ca);
            Vector2 Cut(int p, Vector2 c) => IsCorner(p) ? Vector2.Normalize(new Vector2(MathF.Sign(c.X), MathF.Sign(c.Y))) : outDir;
            var cutA = Cut(pa, ca); var cutB = Cut(pb, cb);
            float ka = wo / Vector2.Dot(cutA, outDir), kb = wo / Vector2.Dot(cutB, outDir);
            var outline = new List<Vector2> { ca + cutA * ka, cb + cutB * kb };
            var arcB = new List<Vector2>();
            float sb = MathF.Sqrt(rb * rb - wi * wi), sa = MathF.Sqrt(ra * ra - wi * wi);
            AddShortArc(arcB, cb, rb, cb + cutB * rb, cb - along * sb + outDir * wi, 10);
            outline.AddRange(arcB);
            var arcA = new List<Vector2>();
            AddShortArc(arcA, ca, ra, ca + along * sa + outDir * wi, ca + cutA * ra, 10);
            outline.AddRange(arcA);
            MeshFactory.AddExtrusion(rails, outline, BedY - 0.2f, RailTopY, capBottom: false, uvScale: 0.18f);
            AddTrim(trim, cb, rb, arcB);
            AddTrim(trim, ca, ra, arcA);
        }
        return (rails.ToMesh("TableRails"), trim.ToMesh("PocketTrim"));
    }

    private static void AddShortArc(List<Vector2> pts, Vector2 c, float r, Vector2 a, Vector2 b, int steps)
    {
        float a0 = MathF.Atan2(a.Y - c.Y, a.X - c.X), a1 = MathF.Atan2(b.Y - c.Y, b.X - c.X);
        float sweep = a1 - a0;
        while (sweep > MathF.PI) sweep -= MathF.Tau;
        while (sweep < -MathF.PI) sweep += MathF.Tau;
        for (int i = 0; i <= steps; i++)
        {
            float ang = a0 + sweep * i / steps;
            pts.Add(c + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r);
        }
    }

    // A raised band round the rail's cut, like a pocket's leather or iron, curving down into the pocket.
    private static void AddTrim(MeshBuilder b, Vector2 c, float r, List<Vector2> arc)
    {
        const float width = 0.42f, lift = 0.05f;
        for (int i = 0; i + 1 < arc.Count; i++)
        {
            Vector2 d0 = Vector2.Normalize(arc[i] - c), d1 = Vector2.Normalize(arc[i + 1] - c);
            // Top: from the cut edge outward; the inner lip rolls down into the hole.
            var in0 = c + d0 * r; var in1 = c + d1 * r;
            var out0 = c + d0 * (r + width); var out1 = c + d1 * (r + width);
            float top = RailTopY + lift;
            var A = new Vector3(in0.X, top, in0.Y); var B = new Vector3(in1.X, top, in1.Y);
            var C = new Vector3(out1.X, RailTopY + 0.005f, out1.Y); var D = new Vector3(out0.X, RailTopY + 0.005f, out0.Y);
            AddUpQuad(b, A, B, C, D);
            var li0 = c + d0 * (r - 0.03f); var li1 = c + d1 * (r - 0.03f);
            A = new Vector3(li0.X, top, li0.Y); B = new Vector3(li1.X, top, li1.Y);
            AddUpQuad(b, new Vector3(in0.X, top, in0.Y), new Vector3(in1.X, top, in1.Y), B, A);
            var Ad = new Vector3(li0.X, BedY - 0.3f, li0.Y); var Bd = new Vector3(li1.X, BedY - 0.3f, li1.Y);
            // The lip faces the hole's centre.
            var n = -new Vector3(d0.X + d1.X, 0, d0.Y + d1.Y);
            AddFacingQuad(b, A, B, Bd, Ad, n);
        }
    }

    private static void AddUpQuad(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Vector3 e) => AddFacingQuad(b, a, c, d, e, Vector3.UnitY);

    private static void AddFacingQuad(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Vector3 e, Vector3 want)
    {
        var n = Vector3.Cross(c - a, d - a);
        if (Vector3.Dot(n, want) < 0) b.AddQuad(a, e, d, c, 1f); else b.AddQuad(a, c, d, e, 1f);
    }

    // Tubes under the pockets: open cylinders seen from inside, closed at the bottom.
    private static Mesh BuildTubes()
    {
        var b = new MeshBuilder();
        for (int p = 0; p < 6; p++)
        {
            var c = PocketCenters[p];
            float r = PocketRadius(p);
            var m = Matrix4x4.CreateTranslation(c.X, 0, c.Y);
            MeshFactory.AddLathe(b, new[] { new Vector2(r * 0.92f, TubeBottomY - 0.05f), new Vector2(r, BedY - 0.7f), new Vector2(r, BedY + 0.02f) },
                20, capBottom: false, capTop: false, m, inward: true);
            MeshFactory.AddLathe(b, new[] { new Vector2(0, TubeBottomY), new Vector2(r * 0.93f, TubeBottomY) }, 20, false, false, m);
        }
        return b.ToMesh("PocketTubes");
    }

    // Diamond sights inlaid in the rails: three between pockets on every side.
    private static Mesh BuildDiamonds()
    {
        var b = new MeshBuilder();
        float w = HalfWidth + CushionWidth + RailWidth * 0.5f, l = HalfLength + CushionWidth + RailWidth * 0.5f;
        var spots = new List<(Vector2 pos, bool alongX)>();
        foreach (float s in new[] { -1f, 1f })
        {
            foreach (float x in new[] { 3.75f, 7.5f, 11.25f }) { spots.Add((new(x, s * w), true)); spots.Add((new(-x, s * w), true)); }
            foreach (float z in new[] { -3.75f, 0f, 3.75f }) spots.Add((new(s * l, z), false));
        }
        foreach (var (pos, alongX) in spots)
        {
            float a = 0.26f, c = 0.13f, y = RailTopY + 0.004f;
            var ax = alongX ? new Vector3(1, 0, 0) : new Vector3(0, 0, 1);
            var bx = alongX ? new Vector3(0, 0, 1) : new Vector3(1, 0, 0);
            var o = new Vector3(pos.X, y, pos.Y);
            AddFacingQuad(b, o + ax * a, o + bx * c, o - ax * a, o - bx * c, Vector3.UnitY);
        }
        return b.ToMesh("Diamonds");
    }

    // The frame under the rails: a rounded skirt with a lip under the rail.
    private static Mesh BuildApron()
    {
        var b = new MeshBuilder();
        float xo = HalfLength + CushionWidth + RailWidth, zo = HalfWidth + CushionWidth + RailWidth;
        // The skirt continues the rails' outer faces down; a moulding runs round its foot.
        MeshFactory.AddExtrusion(b, RoundedRect(xo - 0.02f, zo - 0.02f, 0.3f, 6), ApronBottomY + 0.45f, BedY - 0.15f, false, 0.18f, smoothSides: true, capTop: false);
        MeshFactory.AddExtrusion(b, RoundedRect(xo + 0.12f, zo + 0.12f, 0.45f, 6), ApronBottomY, ApronBottomY + 0.45f, true, 0.18f, smoothSides: true, capTop: true);
        return b.ToMesh("TableApron");
    }

    public static List<Vector2> RoundedRect(float hx, float hz, float radius, int cornerSteps)
    {
        var pts = new List<Vector2>();
        Vector2[] centres = { new(hx - radius, -hz + radius), new(hx - radius, hz - radius), new(-hx + radius, hz - radius), new(-hx + radius, -hz + radius) };
        for (int k = 0; k < 4; k++)
            for (int i = 0; i <= cornerSteps; i++)
            {
                float a = (-90f + 90f * k + 90f * i / cornerSteps) * MathF.PI / 180f;
                pts.Add(centres[k] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        return pts;
    }

    private static readonly Vector2[] LegSpots =
    {
        new(-(HalfLength + 0.4f), -(HalfWidth + 0.6f)), new(HalfLength + 0.4f, -(HalfWidth + 0.6f)), new(-(HalfLength + 0.4f), HalfWidth + 0.6f),
        new(HalfLength + 0.4f, HalfWidth + 0.6f), new(0, -(HalfWidth + 0.6f)), new(0, HalfWidth + 0.6f),
    };

    // Metal shoes under the legs and a collar where each leg meets the frame.
    private static Mesh BuildFeet()
    {
        var b = new MeshBuilder();
        var shoe = new List<Vector2> { new(1.38f, FloorY), new(1.4f, FloorY + 0.35f), new(1.3f, FloorY + 0.55f) };
        var collar = new List<Vector2> { new(1.36f, ApronBottomY - 0.35f), new(1.42f, ApronBottomY - 0.2f), new(1.36f, ApronBottomY - 0.02f) };
        foreach (var p in LegSpots)
        {
            var m = Matrix4x4.CreateTranslation(p.X, 0, p.Y);
            MeshFactory.AddLathe(b, shoe, 24, false, true, m);
            MeshFactory.AddLathe(b, collar, 24, false, false, m);
        }
        return b.ToMesh("TableFeet");
    }

    // Turned legs at the corners and the middles of the long sides.
    private static Mesh BuildLegs()
    {
        var b = new MeshBuilder();
        float top = ApronBottomY, bottom = FloorY, h = top - bottom;
        var profile = new List<Vector2>
        {
            new(1.25f, bottom), new(1.25f, bottom + 0.5f), new(1.0f, bottom + 0.8f), new(0.75f, bottom + 1.4f),
            new(0.95f, bottom + h * 0.22f), new(1.15f, bottom + h * 0.35f), new(0.95f, bottom + h * 0.5f),
            new(0.8f, bottom + h * 0.72f), new(1.05f, bottom + h * 0.86f), new(1.3f, top - 0.6f), new(1.3f, top),
        };
        float lx = HalfLength + 0.4f, lz = HalfWidth + 0.6f;
        foreach (var p in new[] { new Vector2(-lx, -lz), new Vector2(lx, -lz), new Vector2(-lx, lz), new Vector2(lx, lz), new Vector2(0, -lz), new Vector2(0, lz) })
            MeshFactory.AddLathe(b, profile, 24, true, true, Matrix4x4.CreateTranslation(p.X, 0, p.Y));
        return b.ToMesh("TableLegs");
    }
}
