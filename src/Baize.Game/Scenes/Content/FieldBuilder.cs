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
    public const float HalfX = 62f, HalfZ = 46f, WallHeight = 52f, LampHeight = 15f;

    private sealed record FieldStyle(Color Wall, Color FloorLight, Color FloorDark, Color Rug, Color RugBorder, Color RugPattern, Color Lamp);

    private static readonly FieldStyle[] Styles =
    {
        new(new(0.16f, 0.30f, 0.24f), new(0.62f, 0.42f, 0.24f), new(0.42f, 0.26f, 0.13f), new(0.45f, 0.10f, 0.10f), new(0.20f, 0.06f, 0.05f), new(0.80f, 0.62f, 0.30f), new(0.10f, 0.28f, 0.16f)),
        new(new(0.25f, 0.30f, 0.38f), new(0.36f, 0.24f, 0.15f), new(0.20f, 0.12f, 0.07f), new(0.12f, 0.18f, 0.34f), new(0.06f, 0.08f, 0.16f), new(0.75f, 0.75f, 0.80f), new(0.12f, 0.12f, 0.14f)),
        new(new(0.42f, 0.12f, 0.12f), new(0.76f, 0.62f, 0.45f), new(0.58f, 0.43f, 0.28f), new(0.20f, 0.30f, 0.22f), new(0.08f, 0.14f, 0.10f), new(0.85f, 0.75f, 0.45f), new(0.45f, 0.08f, 0.08f)),
    };

    public static GameObject Build(SceneGraph s, int id)
    {
        var st = Styles[(Math.Max(1, id) - 1) % Styles.Length];
        var root = s.CreateObject($"Field_{id}");
        float fy = TableModel.FloorY;
        var mats = GameContent.Cached("fieldmat:" + id, () => new Dictionary<string, Material>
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
        });
        var meshes = GameContent.Cached("fieldmeshes", () => BuildMeshes(fy));
        foreach (var (name, mesh, mat) in meshes.Parts)
        {
            var part = GameContent.AddMesh(s, root.Transform, name, mesh, mats[mat]);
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
        Place("SideTable", new Vector3(-36f, 0, 24f), 0, (p.SideTable, "wood"), (p.Glass, "glass"), (p.Drink, "drink"));
        Place("Stool", new Vector3(-28f, 0, 32f), 0, (p.StoolFrame, "brass"), (p.StoolSeat, "leather"));
        Place("Stool", new Vector3(30f, 0, -30f), 0, (p.StoolFrame, "brass"), (p.StoolSeat, "leather"));
        Place("Plant", new Vector3(HalfX - 6f, 0, HalfZ - 6f), 0, (p.Pot, "pot"), (p.Leaves, "leaves"));
        Place("Plant", new Vector3(-HalfX + 6f, 0, -HalfZ + 6f), 40, (p.Pot, "pot"), (p.Leaves, "leaves"));
        Place("CueRack", new Vector3(18f, 0, HalfZ - 0.6f), 0, (p.RackBoard, "wood"), (p.RackCues, "wood"));
        return root;
    }

    private sealed class FieldMeshes
    {
        public readonly List<(string, Mesh, string)> Parts = new();
        public Mesh SideTable = null!, Glass = null!, Drink = null!, StoolFrame = null!, StoolSeat = null!, Pot = null!, Leaves = null!, RackBoard = null!, RackCues = null!;
    }

    private static FieldMeshes BuildMeshes(float fy)
    {
        var r = new FieldMeshes();
        var floor = new MeshBuilder();
        MeshFactory.AddPolygon(floor, new List<Vector2> { new(-HalfX, -HalfZ), new(HalfX, -HalfZ), new(HalfX, HalfZ), new(-HalfX, HalfZ) }, fy, true, 1f / 20f);
        r.Parts.Add(("Floor", floor.ToMesh("Floor"), "floor"));
        var rug = MeshFactory.Plane(56f, 38f, "Rug");
        var rugB = new MeshBuilder(); rugB.Append(rug, Matrix4x4.CreateTranslation(0, fy + 0.03f, 0));
        r.Parts.Add(("Rug", rugB.ToMesh("Rug"), "rug"));
        // Walls face inward: each is the inside face of a thin box.
        var walls = new MeshBuilder();
        var panels = new MeshBuilder();
        float top = fy + WallHeight;
        void Wall(Vector3 a, Vector3 b, Vector3 inward)
        {
            var up = new Vector3(0, top - fy, 0);
            AddInward(walls, a, b, b + up, a + up, inward, 1f / 20f);
            // Panelling: a raised band below a rail.
            var off = inward * 0.35f;
            var ph = new Vector3(0, 11f, 0);
            AddInward(panels, a + off, b + off, b + off + ph, a + off + ph, inward, 1f / 10f);
            var cap = new Vector3(0, 0.6f, 0);
            AddInward(panels, a + off * 1.6f + ph, b + off * 1.6f + ph, b + off * 1.6f + ph + cap, a + off * 1.6f + ph + cap, inward, 1f / 10f);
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
        r.SideTable = PropModels.SideTable(fy);
        (r.Glass, r.Drink) = PropModels.Tumbler(fy + 10.5f);
        (r.StoolFrame, r.StoolSeat) = PropModels.Stool(fy);
        (r.Pot, r.Leaves) = PropModels.Plant(fy);
        (r.RackBoard, r.RackCues) = PropModels.CueRack(fy);
        return r;
    }

    private static void AddInward(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Vector3 e, Vector3 want, float uv)
    {
        var n = Vector3.Cross(c - a, d - a);
        if (Vector3.Dot(n, want) < 0) b.AddQuad(a, e, d, c, uv); else b.AddQuad(a, c, d, e, uv);
    }
}
