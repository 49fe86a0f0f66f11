/*
 * Builds the room around the table: a shell of floor, rug, walls and lamp, plus props placed by
 * position. Build picks a colour style by room id, fetches that id's materials and one mesh set
 * common to all rooms, and hangs new scene objects on a root. Both sets live in GameContent's
 * cache, so Prepare can fill them early and Build then finds them ready. Floor height is baked
 * into the mesh vertices, which is why objects are placed at y 0. Meshes and materials are joined
 * by string keys, which must match on both sides.
 */
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;

namespace Baize.Game.Scenes.Content;

/// <summary>
/// The rooms around the table ("Prefabs/Field/Field_n"): a floor, walls with wood panelling, a rug,
/// the billiard lamp with its lights, and a few props. Centred on the table, floor at the table's feet.
/// </summary>
public static class FieldBuilder
{
    /// <summary>
    /// The room spans 124 by 92 units about the origin. WallHeight is measured up from the floor,
    /// but LampHeight is used without a floor offset, so it counts from the root's origin.
    /// </summary>
    public const float HalfX = 62f, HalfZ = 46f, WallHeight = 52f, LampHeight = 15f;

    /// <summary>
    /// Styles fills these by position, and most are plain colours of the same type, so a swapped
    /// pair compiles unnoticed. FloorDark also colours the panelling, and Wall also tints the hills
    /// in the picture.
    /// </summary>
    private sealed record FieldStyle(Color Wall, Color FloorLight, Color FloorDark, Color Rug, Color RugBorder, Color RugPattern, Color Lamp);

    /// <summary>
    /// Row 0 is room 1. GameContent.FieldCount decides how many ids get a template, so a new row is
    /// reached by its own id only when that count grows too.
    /// </summary>
    private static readonly FieldStyle[] Styles =
    {
        new(new(0.16f, 0.30f, 0.24f), new(0.62f, 0.42f, 0.24f), new(0.42f, 0.26f, 0.13f), new(0.45f, 0.10f, 0.10f), new(0.20f, 0.06f, 0.05f), new(0.80f, 0.62f, 0.30f), new(0.10f, 0.28f, 0.16f)),
        new(new(0.25f, 0.30f, 0.38f), new(0.36f, 0.24f, 0.15f), new(0.20f, 0.12f, 0.07f), new(0.12f, 0.18f, 0.34f), new(0.06f, 0.08f, 0.16f), new(0.75f, 0.75f, 0.80f), new(0.12f, 0.12f, 0.14f)),
        new(new(0.42f, 0.12f, 0.12f), new(0.76f, 0.62f, 0.45f), new(0.58f, 0.43f, 0.28f), new(0.20f, 0.30f, 0.22f), new(0.08f, 0.14f, 0.10f), new(0.85f, 0.75f, 0.45f), new(0.45f, 0.08f, 0.08f)),
    };

    /// <summary>The room's materials with their drawn textures, made once (safe on a worker thread).</summary>
    private static Dictionary<string, Material> Materials(int id)
    {
        // Ids below 1 use the first style and ids past the end wrap: 3 gives row 2, 4 gives row 0.
        // The cache key and texture seeds still use the id itself, so room 4 would have room 1's
        // colours but its own materials.
        var st = Styles[(Math.Max(1, id) - 1) % Styles.Length];
        // Build looks these keys up directly, so a mesh that names a key missing here throws when
        // the room is built.
        return GameContent.Cached("fieldmat:" + id, () => new Dictionary<string, Material>
        {
            ["floor"] = new Material("Floor", Color.White, PoolTextures.Planks(st.FloorLight, st.FloorDark, 11 + id)) { Specular = 0.35f, Shininess = 40f, TextureScale = new Vector2(6f, 6f) },
            ["wall"] = new Material("Wall", st.Wall, PoolTextures.Plaster(Color.White, id)) { Specular = 0f, TextureScale = new Vector2(4f, 3f) },
            ["panel"] = new Material("Panel", Color.White, PoolTextures.Wood(st.FloorDark, st.FloorDark * new Color(0.6f, 0.6f, 0.6f), 30 + id)) { Specular = 0.4f, Shininess = 40f, TextureScale = new Vector2(8f, 1f) },
            ["rug"] = new Material("Rug", Color.White, PoolTextures.Rug(st.Rug, st.RugBorder, st.RugPattern)) { Specular = 0f },
            ["lamp"] = new Material("LampShade", st.Lamp) { Specular = 0.8f, Shininess = 60f, Reflectivity = 0.3f },
            ["glow"] = new Material("LampGlow", new Color(1f, 0.95f, 0.8f)) { Unlit = true },
            ["brass"] = new Material("metal", new Color(0.75f, 0.6f, 0.3f)) { Specular = 1f, Shininess = 70f, Reflectivity = 0.5f },
            ["wood"] = new Material("wood", Color.White, PoolTextures.Wood(new(0.45f, 0.26f, 0.12f), new(0.25f, 0.12f, 0.05f), 70 + id)) { Specular = 0.5f, Shininess = 60f },
            ["leather"] = new Material("Leather", new Color(0.35f, 0.12f, 0.08f)) { Specular = 0.35f, Shininess = 30f },
            ["glass"] = new Material("Glass", new Color(0.85f, 0.9f, 0.95f, 0.35f)) { Specular = 1f, Shininess = 120f, Reflectivity = 0.6f, Queue = RenderQueue.Transparent },
            ["drink"] = new Material("Drink", new Color(0.75f, 0.42f, 0.1f, 0.85f)) { Specular = 0.8f, Shininess = 80f, Queue = RenderQueue.Transparent },
            ["pot"] = new Material("Pot", new Color(0.62f, 0.32f, 0.2f)) { Specular = 0.2f },
            ["leaves"] = new Material("Leaves", new Color(0.16f, 0.42f, 0.16f)) { Specular = 0.25f, Shininess = 20f },
            ["beads"] = new Material("Beads", Color.White) { Specular = 0.6f, Shininess = 50f },
            ["picture"] = new Material("Picture", Color.White, PictureTexture(st)) { Specular = 0f },
        });
    }

    /// <summary>
    /// The key holds no room id because the geometry is the same in all rooms; only the materials
    /// differ.
    /// </summary>
    private static FieldMeshes Meshes() => GameContent.Cached("fieldmeshes", () => BuildMeshes(TableModel.FloorY));

    /// <summary>Makes a room's textures, materials and meshes ahead of its first build (safe on a worker thread).</summary>
    public static void Prepare(int id)
    {
        // Plain-coloured materials such as "brass" are given no texture, hence the null check.
        foreach (var m in Materials(id).Values) m.MainTexture?.PrepareMipChain();
        Meshes();
    }

    public static GameObject Build(SceneGraph s, int id)
    {
        var st = Styles[(Math.Max(1, id) - 1) % Styles.Length];
        var root = s.CreateObject($"Field_{id}");
        var mats = Materials(id);
        var meshes = Meshes();
        // These parts are modelled in room coordinates already, so they stay at the root's origin.
        foreach (var (name, mesh, mat) in meshes.Parts)
        {
            var part = GameContent.AddMesh(s, root.Transform, name, mesh, mats[mat]);
            // The name prefix is what selects the housing, shades and glow, so renaming one would
            // leave it on the root's layer. It has to follow AddMesh, which copies the parent's
            // layer.
            if (name.StartsWith("Lamp", StringComparison.Ordinal)) part.Layer = GameContent.OverheadLayer;
        }

        // The lamp's light over the table: one point light for the three shades keeps the shading cheap.
        var lamp = s.CreateObject("LampLight", root.Transform);
        lamp.Transform.LocalPosition = new Vector3(0, LampHeight + 0.4f, 0);
        lamp.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.93f, 0.8f), Intensity = 1.15f, Range = 60f });

        // Props, each placed once per room.
        void Place(string name, Vector3 pos, float yaw, params (Mesh mesh, string mat)[] parts)
        {
            var go = s.CreateObject(name, root.Transform);
            go.Transform.LocalPosition = pos;
            go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Mathf.Deg2Rad);
            foreach (var (m, mat) in parts) GameContent.AddMesh(s, go.Transform, m.Name, m, mats[mat]);
        }
        var p = meshes;
        // Table, glass and drink share one origin, so moving this position moves all three
        // together.
        Place("SideTable", new Vector3(-36f, 0, 24f), 0, (p.SideTable, "wood"), (p.Glass, "glass"), (p.Drink, "drink"));
        Place("Stool", new Vector3(-28f, 0, 32f), 0, (p.StoolFrame, "brass"), (p.StoolSeat, "leather"));
        Place("Stool", new Vector3(30f, 0, -30f), 0, (p.StoolFrame, "brass"), (p.StoolSeat, "leather"));
        Place("Plant", new Vector3(HalfX - 6f, 0, HalfZ - 6f), 0, (p.Pot, "pot"), (p.Leaves, "leaves"));
        // The opposite corner from the first plant, at (-56, -40) against (56, 40), using the same
        // meshes turned by 40 degrees.
        Place("Plant", new Vector3(-HalfX + 6f, 0, -HalfZ + 6f), 40, (p.Pot, "pot"), (p.Leaves, "leaves"));
        // The wall stands at z = 46, so this and the next two pieces sit about half a unit in
        // front of it. Their x positions keep them apart: the score board covers -22 to -6 and the
        // picture 29.5 to 42.5.
        Place("CueRack", new Vector3(18f, 0, HalfZ - 0.6f), 0, (p.RackBoard, "wood"), (p.RackCues, "wood"));
        Place("ScoreBoard", new Vector3(-14f, 0, HalfZ - 0.5f), 0, (p.BoardFrame, "wood"), (p.BoardWires, "brass"), (p.BoardBeads, "beads"));
        Place("Picture", new Vector3(36f, 0, HalfZ - 0.4f), 0, (p.PictureFrame, "brass"), (p.PictureCanvas, "picture"));
        return root;
    }

    /// <summary>
    /// Parts holds what Build adds as it stands, while the named fields are props modelled about
    /// their own origin for Place. BuildMeshes must set each field before returning, because the
    /// cached instance is then reused by later rooms.
    /// </summary>
    private sealed class FieldMeshes
    {
        /// <summary>
        /// Object name, mesh, and the key of its material in Materials.
        /// </summary>
        public readonly List<(string, Mesh, string)> Parts = new();
        public Mesh BoardFrame = null!, BoardWires = null!, BoardBeads = null!, PictureFrame = null!, PictureCanvas = null!;
        public Mesh SideTable = null!, Glass = null!, Drink = null!, StoolFrame = null!, StoolSeat = null!, Pot = null!, Leaves = null!, RackBoard = null!, RackCues = null!;
    }

    private static FieldMeshes BuildMeshes(float fy)
    {
        var r = new FieldMeshes();
        var floor = new MeshBuilder();
        MeshFactory.AddPolygon(floor, new List<Vector2> { new(-HalfX, -HalfZ), new(HalfX, -HalfZ), new(HalfX, HalfZ), new(-HalfX, HalfZ) }, fy, true, 1f / 20f);
        r.Parts.Add(("Floor", floor.ToMesh("Floor"), "floor"));
        var rug = MeshFactory.Plane(56f, 38f, "Rug");
        // Lifted 0.03 above the floor, because two surfaces at the same height would flicker
        // through each other.
        var rugB = new MeshBuilder(); rugB.Append(rug, Matrix4x4.CreateTranslation(0, fy + 0.03f, 0));
        r.Parts.Add(("Rug", rugB.ToMesh("Rug"), "rug"));
        // Walls face inward: each is the inside face of a thin box.
        var walls = new MeshBuilder();
        var panels = new MeshBuilder();
        float top = fy + WallHeight;
        // Takes the wall's two floor corners and a unit vector pointing into the room. The
        // vector's length matters, as it is scaled to set how far the panelling stands out.
        void Wall(Vector3 a, Vector3 b, Vector3 inward)
        {
            var up = new Vector3(0, top - fy, 0);
            AddInward(walls, a, b, b + up, a + up, inward, 1f / 20f);
            // Panelling: a raised band below a rail.
            var off = inward * 0.35f;
            // The panel is 11 high and stands 0.35 off the wall; the rail above it runs from 11 to
            // 11.6 and stands 0.35 * 1.6 = 0.56 off.
            var ph = new Vector3(0, 11f, 0);
            AddInward(panels, a + off, b + off, b + off + ph, a + off + ph, inward, 1f / 10f);
            var cap = new Vector3(0, 0.6f, 0);
            AddInward(panels, a + off * 1.6f + ph, b + off * 1.6f + ph, b + off * 1.6f + ph + cap, a + off * 1.6f + ph + cap, inward, 1f / 10f);
            // Closes the rail's top with a level strip running back to the wall, so it has to face
            // up instead of inward.
            AddInward(panels, a + off * 1.6f + ph + cap, b + off * 1.6f + ph + cap, b + ph + cap, a + ph + cap, Vector3.UnitY, 1f / 10f);
        }
        Wall(new(-HalfX, fy, HalfZ), new(HalfX, fy, HalfZ), -Vector3.UnitZ);
        Wall(new(HalfX, fy, -HalfZ), new(-HalfX, fy, -HalfZ), Vector3.UnitZ);
        Wall(new(HalfX, fy, HalfZ), new(HalfX, fy, -HalfZ), -Vector3.UnitX);
        Wall(new(-HalfX, fy, -HalfZ), new(-HalfX, fy, HalfZ), Vector3.UnitX);
        r.Parts.Add(("Walls", walls.ToMesh("Walls"), "wall"));
        r.Parts.Add(("Panelling", panels.ToMesh("Panelling"), "panel"));
        var (housing, shades, glow) = PropModels.Lamp(LampHeight);
        r.Parts.Add(("LampHousing", housing, "wood"));
        r.Parts.Add(("LampShades", shades, "lamp"));
        r.Parts.Add(("LampGlow", glow, "glow"));
        // The prop meshes take the floor height here. The tumbler starts 10.5 higher because it
        // shares the side table's position and would otherwise stand on the floor.
        r.SideTable = PropModels.SideTable(fy);
        (r.Glass, r.Drink) = PropModels.Tumbler(fy + 10.5f);
        (r.StoolFrame, r.StoolSeat) = PropModels.Stool(fy);
        (r.Pot, r.Leaves) = PropModels.Plant(fy);
        (r.RackBoard, r.RackCues) = PropModels.CueRack(fy);
        BuildWallPieces(r, fy);
        return r;
    }

    // A scoring board with two wires of beads, and a framed picture; both hang on the far wall (facing −Z).
    private static void BuildWallPieces(FieldMeshes r, float fy)
    {
        float y = fy + 27f;
        var frame = new MeshBuilder();
        MeshFactory.AddBox(frame, new Vector3(0, y, 0), new Vector3(16f, 5f, 0.5f), 0.25f);
        r.BoardFrame = frame.ToMesh("BoardFrame");
        var wires = new MeshBuilder();
        var beads = new MeshBuilder();
        var bead = MeshFactory.Sphere(0.42f, 10, 6);
        // The wire is modelled along Y, and a quarter turn about Z lays it along X. The rotation
        // must come first in the product, or it would swing the wire's offset round as well.
        var wire = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        for (int row = 0; row < 2; row++)
        {
            float wy = y + (row == 0 ? 1f : -1f);
            MeshFactory.AddLathe(wires, new[] { new Vector2(0.06f, -7.4f), new Vector2(0.06f, 7.4f) }, 6, false, false, wire * Matrix4x4.CreateTranslation(0, wy, -0.5f));
            for (int i = 0; i < 15; i++)
            {
                // Some beads pushed to the left, the rest to the right: a game in progress.
                int left = row == 0 ? 6 : 9;
                // Beads are packed 0.86 apart from both ends. In the top row beads 0 to 5 run from
                // -7 to -2.7 and beads 6 to 14 from 0.12 to 7, which leaves the gap between the
                // groups.
                float x = i < left ? -7f + i * 0.86f : 7f - (14 - i) * 0.86f;
                // Beads 4, 9 and 14 are red, marking every fifth. The colour is set before Append
                // and shows because the "beads" material is white.
                beads.CurrentColor = i % 5 == 4 ? new Color(0.85f, 0.15f, 0.12f) : new Color(0.95f, 0.92f, 0.82f);
                beads.Append(bead, Matrix4x4.CreateScale(1f, 1f, 0.8f) * Matrix4x4.CreateTranslation(x, wy, -0.5f));
            }
        }
        r.BoardWires = wires.ToMesh("BoardWires");
        r.BoardBeads = beads.ToMesh("BoardBeads");
        var pf = new MeshBuilder();
        float py = fy + 24f;
        // The four bars leave an opening of 11.4 by 10, since the side bars' inner edges are at
        // 6.1 - 0.4 = 5.7. The canvas below has exactly that size, so change them together.
        MeshFactory.AddBox(pf, new Vector3(0, py + 5.4f, 0), new Vector3(13f, 0.8f, 0.5f));
        MeshFactory.AddBox(pf, new Vector3(0, py - 5.4f, 0), new Vector3(13f, 0.8f, 0.5f));
        MeshFactory.AddBox(pf, new Vector3(6.1f, py, 0), new Vector3(0.8f, 10f, 0.5f));
        MeshFactory.AddBox(pf, new Vector3(-6.1f, py, 0), new Vector3(0.8f, 10f, 0.5f));
        r.PictureFrame = pf.ToMesh("PictureFrame");
        var canvas = new MeshBuilder();
        // The canvas faces the room (−Z): u runs along +X seen from the room... which is −X in the wall's own terms.
        int c0 = canvas.AddVertex(new Vector3(-5.7f, py - 5f, -0.1f), -Vector3.UnitZ, new Vector2(0, 1));
        // Vertices follow c0 in order round the canvas. V is 1 at the bottom and 0 at the top
        // because the picture is painted with y growing downward.
        canvas.AddVertex(new Vector3(5.7f, py - 5f, -0.1f), -Vector3.UnitZ, new Vector2(1, 1));
        canvas.AddVertex(new Vector3(5.7f, py + 5f, -0.1f), -Vector3.UnitZ, new Vector2(1, 0));
        canvas.AddVertex(new Vector3(-5.7f, py + 5f, -0.1f), -Vector3.UnitZ, new Vector2(0, 0));
        canvas.AddTriangleFacing(c0, c0 + 1, c0 + 2); canvas.AddTriangleFacing(c0, c0 + 2, c0 + 3);
        r.PictureCanvas = canvas.ToMesh("PictureCanvas");
    }

    // A little landscape: sky, hills and a sun.
    private static Texture PictureTexture(FieldStyle st)
    {
        // 256 by 224 is close to the canvas's 11.4 by 10, so the sun stays round. The loops below
        // repeat both numbers.
        var t = new Texture("Picture", 256, 224) { Wrap = TextureWrapMode.Clamp };
        var p = new TexturePainter(t);
        p.VerticalGradient(new Color(0.45f, 0.62f, 0.85f), new Color(0.95f, 0.8f, 0.6f));
        p.FillCircle(180, 70, 22, new Color(1f, 0.92f, 0.7f));
        for (int x = 0; x < 256; x++)
        {
            // The far ridge stays between rows 114 and 166 and the near one between 158 and 182.
            // They can overlap, so the near hills are painted second to cover the far ones.
            float h1 = 140 + 18 * MathF.Sin(x * 0.03f) + 8 * MathF.Sin(x * 0.11f + 1);
            float h2 = 170 + 12 * MathF.Sin(x * 0.05f + 2);
            for (int y = (int)h1; y < 224; y++) p.Blend(x, y, Color.Lerp(st.Wall, new Color(0.25f, 0.4f, 0.3f), 0.5f), 1f);
            for (int y = (int)h2; y < 224; y++) p.Blend(x, y, new Color(0.2f, 0.32f, 0.18f), 1f);
        }
        p.Noise(3f, 0.06f, 5, 2);
        return t;
    }

    /// <summary>
    /// Adds a quad whose front faces the want direction, whichever way round its corners are
    /// listed. For the wall at z = 46 the cross product points to +Z while want is -Z, so the dot
    /// product is negative and the corners go in reversed. Only the sign counts, so want need not
    /// be unit length here.
    /// </summary>
    private static void AddInward(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Vector3 e, Vector3 want, float uv)
    {
        var n = Vector3.Cross(c - a, d - a);
        if (Vector3.Dot(n, want) < 0) b.AddQuad(a, e, d, c, uv); else b.AddQuad(a, c, d, e, uv);
    }
}
