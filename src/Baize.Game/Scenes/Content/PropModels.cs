using System.Numerics;
using Baize.Engine;
using Baize.Engine.Rendering;

namespace Baize.Game.Scenes.Content;

/// <summary>A cue's colours: the shaft, the forearm, the wrap, the butt and the trim rings.</summary>
public sealed record CueStyle(Color Shaft, Color Forearm, Color Wrap, Color Butt, Color Trim, Color Tip);

/// <summary>The meshes of the cue, the obstacles and the props of the rooms.</summary>
public static class PropModels
{
    public const float CueLength = 25f;

    /// <summary>
    /// The cue's parts as lathe sections along +Y from the tip (y 0) to the butt (y = −CueLength):
    /// tip, ferrule, shaft, joint, forearm, wrap, butt sleeve, bumper. Turn them to lie along the aim.
    /// </summary>
    public static (string part, Mesh mesh)[] CueParts()
    {
        float L = CueLength;
        static Vector2 P(float r, float y) => new(r, y);
        Mesh Sec(string name, params Vector2[] prof) => MeshFactory.Lathe(prof, 24, true, true, "Cue" + name);
        return new[]
        {
            ("Tip", Sec("Tip", P(0.118f, -0.16f), P(0.118f, -0.04f), P(0.1f, 0f), P(0.0f, 0.012f))),
            ("Ferrule", Sec("Ferrule", P(0.122f, -0.62f), P(0.12f, -0.16f))),
            ("Shaft", Sec("Shaft", P(0.17f, -L * 0.55f), P(0.145f, -L * 0.3f), P(0.124f, -0.62f))),
            ("Joint", Sec("Joint", P(0.185f, -L * 0.55f - 0.3f), P(0.178f, -L * 0.55f), P(0.17f, -L * 0.55f))),
            ("Forearm", Sec("Forearm", P(0.215f, -L * 0.75f), P(0.19f, -L * 0.55f - 0.3f))),
            ("Wrap", Sec("Wrap", P(0.228f, -L * 0.92f), P(0.222f, -L * 0.92f + 0.05f), P(0.218f, -L * 0.75f - 0.05f), P(0.215f, -L * 0.75f))),
            ("Butt", Sec("Butt", P(0.24f, -L + 0.12f), P(0.232f, -L * 0.92f))),
            ("Bumper", Sec("Bumper", P(0.2f, -L), P(0.24f, -L + 0.04f), P(0.24f, -L + 0.12f))),
        };
    }

    /// <summary>A wine bottle standing on the bed (base at y −0.5).</summary>
    public static Mesh Bottle()
    {
        float b = TableModel.BedY;
        return MeshFactory.Lathe(new[]
        {
            new Vector2(0.0f, b + 0.12f), new Vector2(0.52f, b + 0.02f), new Vector2(0.62f, b + 0.06f), new Vector2(0.64f, b + 0.3f), new Vector2(0.64f, b + 2.1f),
            new Vector2(0.56f, b + 2.45f), new Vector2(0.3f, b + 2.85f), new Vector2(0.22f, b + 3.1f), new Vector2(0.22f, b + 3.6f),
            new Vector2(0.26f, b + 3.65f), new Vector2(0.26f, b + 3.8f), new Vector2(0.0f, b + 3.82f),
        }, 32, false, false, "Bottle");
    }

    public static Mesh BottleLabel()
    {
        float b = TableModel.BedY;
        return MeshFactory.Lathe(new[] { new Vector2(0.655f, b + 0.8f), new Vector2(0.655f, b + 1.8f) }, 32, false, false, "BottleLabel");
    }

    /// <summary>A cigarette lying along X on the bed: paper, filter and the glowing end, each a mesh.</summary>
    public static (Mesh paper, Mesh filter, Mesh ember) Cigarette()
    {
        const float r = 0.2f, len = 2.6f, filter = 0.75f;
        var m = Matrix4x4.CreateRotationZ(-MathF.PI / 2) * Matrix4x4.CreateTranslation(-len / 2, TableModel.BedY + r, 0);
        Mesh Part(string n, float y0, float y1, bool cap0, bool cap1)
        {
            var b = new MeshBuilder();
            MeshFactory.AddLathe(b, new[] { new Vector2(r, y0), new Vector2(r, y1) }, 20, cap0, cap1, m);
            return b.ToMesh(n);
        }
        return (Part("CigarettePaper", filter, len - 0.08f, false, false), Part("CigaretteFilter", 0, filter, true, false), Part("CigaretteEmber", len - 0.08f, len, false, true));
    }

    /// <summary>A triangular prism standing on the bed (sides of 2.2, height 1).</summary>
    public static Mesh TrianglePrism()
    {
        var b = new MeshBuilder();
        float s = 2.2f, h = s * MathF.Sqrt(3) / 2;
        var tri = new List<Vector2> { new(-s / 2, -h / 3), new(s / 2, -h / 3), new(0, 2 * h / 3) };
        MeshFactory.AddExtrusion(b, tri, TableModel.BedY, TableModel.BedY + 1f, true, 0.5f);
        return b.ToMesh("TrianglePrism");
    }

    /// <summary>A cube of 1.4 on the bed with bevelled edges.</summary>
    public static Mesh Cube()
    {
        var b = new MeshBuilder();
        MeshFactory.AddExtrusion(b, TableModel.RoundedRect(0.7f, 0.7f, 0.1f, 3), TableModel.BedY, TableModel.BedY + 1.4f, true, 0.7f, smoothSides: true);
        return b.ToMesh("Cube");
    }

    // ---- the room ----

    /// <summary>A billiard lamp: a long housing with three shades; shade insides and bulbs glow.</summary>
    public static (Mesh housing, Mesh shades, Mesh glow) Lamp(float height)
    {
        var housing = new MeshBuilder();
        MeshFactory.AddExtrusion(housing, TableModel.RoundedRect(13f, 1.1f, 0.4f, 4), height + 1.2f, height + 2.0f, true, 0.3f, smoothSides: true);
        // Two rods up to the ceiling.
        foreach (float x in new[] { -9f, 9f })
            MeshFactory.AddLathe(housing, new[] { new Vector2(0.09f, height + 2f), new Vector2(0.09f, height + 40f) }, 8, false, false, Matrix4x4.CreateTranslation(x, 0, 0));
        var shades = new MeshBuilder();
        var glow = new MeshBuilder();
        foreach (float x in new[] { -8.5f, 0f, 8.5f })
        {
            var m = Matrix4x4.CreateTranslation(x, 0, 0);
            var prof = new[] { new Vector2(3.2f, height), new Vector2(3.1f, height + 0.15f), new Vector2(2.2f, height + 1.0f), new Vector2(0.7f, height + 1.5f), new Vector2(0.35f, height + 1.6f), new Vector2(0.35f, height + 1.8f) };
            MeshFactory.AddLathe(shades, prof, 36, false, false, m);
            MeshFactory.AddLathe(glow, new[] { new Vector2(3.1f, height + 0.02f), new Vector2(2.15f, height + 0.9f), new Vector2(0.6f, height + 1.42f) }, 36, false, false, m, inward: true);
            MeshFactory.AddLathe(glow, new[] { new Vector2(0.01f, height + 0.6f), new Vector2(0.55f, height + 0.85f), new Vector2(0.55f, height + 1.1f), new Vector2(0.01f, height + 1.35f) }, 16, false, false, m);
        }
        return (housing.ToMesh("LampHousing"), shades.ToMesh("LampShades"), glow.ToMesh("LampGlow"));
    }

    /// <summary>A round side table with a pedestal.</summary>
    public static Mesh SideTable(float floorY)
    {
        return MeshFactory.Lathe(new[]
        {
            new Vector2(2.2f, floorY), new Vector2(2.2f, floorY + 0.3f), new Vector2(0.5f, floorY + 0.6f), new Vector2(0.35f, floorY + 2f),
            new Vector2(0.45f, floorY + 9.5f), new Vector2(3.4f, floorY + 10f), new Vector2(3.4f, floorY + 10.5f), new Vector2(0, floorY + 10.5f),
        }, 32, false, false, "SideTable");
    }

    /// <summary>A tumbler with a drink (the glass is drawn transparent).</summary>
    public static (Mesh glass, Mesh drink) Tumbler(float baseY)
    {
        var glass = MeshFactory.Lathe(new[] { new Vector2(0.0f, baseY), new Vector2(0.85f, baseY), new Vector2(1.0f, baseY + 2.2f) }, 24, false, true, "Tumbler");
        var drink = MeshFactory.Lathe(new[] { new Vector2(0.0f, baseY + 0.2f), new Vector2(0.8f, baseY + 0.2f), new Vector2(0.88f, baseY + 1.2f) }, 24, false, true, "Drink");
        return (glass, drink);
    }

    /// <summary>A bar stool: a round padded seat on a column with a foot ring.</summary>
    public static (Mesh frame, Mesh seat) Stool(float floorY)
    {
        var frame = new MeshBuilder();
        MeshFactory.AddLathe(frame, new[] { new Vector2(2f, floorY), new Vector2(2f, floorY + 0.3f), new Vector2(0.35f, floorY + 0.5f), new Vector2(0.3f, floorY + 13.5f), new Vector2(1.2f, floorY + 13.8f) }, 24, false, false, Matrix4x4.Identity);
        MeshFactory.AddLathe(frame, new[] { new Vector2(1.5f, floorY + 5f), new Vector2(1.6f, floorY + 5.2f), new Vector2(1.5f, floorY + 5.4f) }, 24, false, false, Matrix4x4.Identity);
        var seat = MeshFactory.Lathe(new[] { new Vector2(2.3f, floorY + 13.8f), new Vector2(2.5f, floorY + 14.4f), new Vector2(2.4f, floorY + 15f), new Vector2(0, floorY + 15.2f) }, 32, true, false, "StoolSeat");
        return (frame.ToMesh("StoolFrame"), seat);
    }

    /// <summary>A potted plant: a pot and a cluster of leafy spheres.</summary>
    public static (Mesh pot, Mesh leaves) Plant(float floorY)
    {
        var pot = MeshFactory.Lathe(new[] { new Vector2(0, floorY), new Vector2(1.8f, floorY), new Vector2(2.4f, floorY + 4f), new Vector2(2.6f, floorY + 4.2f), new Vector2(2.2f, floorY + 4.2f), new Vector2(0, floorY + 3.8f) }, 24, false, false, "Pot");
        var b = new MeshBuilder();
        var sphere = MeshFactory.Sphere(1f, 12, 8);
        uint seed = 12345;
        float R() { seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5; return (seed & 0xFFFF) / 65535f; }
        for (int i = 0; i < 14; i++)
        {
            float a = R() * MathF.Tau, h = 5f + R() * 6f, d = 0.4f + R() * 1.8f;
            var m = Matrix4x4.CreateScale(1.2f + R() * 1.1f, 0.8f + R() * 0.6f, 1.2f + R() * 1.1f) * Matrix4x4.CreateTranslation(MathF.Cos(a) * d, floorY + h, MathF.Sin(a) * d);
            b.CurrentColor = Color.Lerp(new Color(0.55f, 0.8f, 0.45f), new Color(1f, 1f, 1f), R());
            b.Append(sphere, m);
        }
        return (pot, b.ToMesh("Leaves"));
    }

    /// <summary>A wall rack holding cues: a board with a row of slim cues.</summary>
    public static (Mesh board, Mesh cues) CueRack(float floorY)
    {
        var board = new MeshBuilder();
        MeshFactory.AddBox(board, new Vector3(0, floorY + 12f, 0), new Vector3(8f, 1f, 0.8f), 0.3f);
        MeshFactory.AddBox(board, new Vector3(0, floorY + 30f, 0), new Vector3(8f, 1f, 0.8f), 0.3f);
        MeshFactory.AddBox(board, new Vector3(0, floorY + 21f, 0.3f), new Vector3(8.6f, 20f, 0.3f), 0.3f);
        var cues = new MeshBuilder();
        for (int i = 0; i < 5; i++)
        {
            var m = Matrix4x4.CreateTranslation(-3f + i * 1.5f, 0, -0.6f);
            MeshFactory.AddLathe(cues, new[] { new Vector2(0.26f, floorY + 11f), new Vector2(0.2f, floorY + 20f), new Vector2(0.12f, floorY + 33f) }, 10, true, true, m);
        }
        return (board.ToMesh("RackBoard"), cues.ToMesh("RackCues"));
    }
}
