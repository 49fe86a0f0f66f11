using System.Numerics;
using Baize.Engine;
using Baize.Engine.Physics;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Data;

namespace Baize.Game.Scenes.Content;

/// <summary>
/// The 3D objects that stand at a pocket while its event is live, registered as "Prefabs/pocketEffect/"
/// + the event's picture name. Each object's origin is the pocket's "intoPos" (0.7 below ball height,
/// a little behind the hole); its model floats just above the rail over the hole, inside a circle of
/// about 1.1 round it, so the balls on the cloth stay in view. The model hangs under "Model", which the
/// object's <see cref="PocketEffectAnimator"/> moves (the object itself is left to the pocket events).
/// The random punishment's gun sits on the child "gun" with an animation player of its own; the
/// hammer's head swings under "anim", whose child "ballHit" is where the struck ball is shown; the
/// cloth "bu" closes its pocket (<see cref="PocketCloth"/>). Meshes and materials are made once.
/// </summary>
public static class PocketEventModels
{
    public const string Prefix = "Prefabs/pocketEffect/";

    /// <summary>Every picture name with an object, in the kinds table's order.</summary>
    public static readonly string[] Names =
    {
        "goodChance", "gun", "chalk", "bu", "yaowan", "jiandao", "shitou", "hammer", "baiqiuyanchang", "coin", "birdPocket", "birdIdle",
    };

    /// <summary>Height of the model's base over the object's origin: just above the rail.</summary>
    public const float Lift = 0.9f;
    /// <summary>The models are drawn about a unit across and shown at this size.</summary>
    public const float Scale = 1.25f;

    public static void Register(TemplateRegistry r)
    {
        r.Register(Prefix + "goodChance", GoodChance);
        r.Register(Prefix + "gun", Gun);
        r.Register(Prefix + "chalk", Chalk);
        r.Register(Prefix + "bu", Cloth);
        r.Register(Prefix + "yaowan", Pill);
        r.Register(Prefix + "jiandao", Scissors);
        r.Register(Prefix + "shitou", Stone);
        r.Register(Prefix + "hammer", Hammer);
        r.Register(Prefix + "baiqiuyanchang", Telescope);
        r.Register(Prefix + "coin", Coin);
        r.Register(Prefix + "birdPocket", s => Bird(s, "birdPocket", true));
        r.Register(Prefix + "birdIdle", s => Bird(s, "birdIdle", false));
    }

    /// <summary>
    /// Makes the objects' meshes, textures and materials ahead of time (a few to 25 ms each the first
    /// time) by building each once in a scene of its own that is then thrown away.
    /// </summary>
    public static void MakeAhead(TemplateRegistry templates)
    {
        var scratch = new SceneGraph("PocketEventsAhead", templates: templates);
        try
        {
            foreach (var n in Names) scratch.Instantiate(Prefix + n);
        }
        finally
        {
            scratch.Dispose();
        }
    }

    // ---- shared parts ----

    private static Material Mat(string key, Color c, float spec = 0.5f, float shine = 40f, float refl = 0f, Color? emission = null, Texture? tex = null) =>
        GameContent.Cached("pe:mat:" + key, () => new Material("pe_" + key, c, tex) { Specular = spec, Shininess = shine, Reflectivity = refl, Emission = emission ?? Color.Black });

    private static Mesh M(string key, Func<Mesh> make) => GameContent.Cached("pe:mesh:" + key, make);

    private static Mesh Sphere => M("sphere", () => MeshFactory.Sphere(0.5f, 24, 16, "peSphere"));
    private static Mesh Cube => M("cube", () => MeshFactory.Box(Vector3.One, 0f, "peCube"));
    private static Mesh Cylinder => M("cyl", () => MeshFactory.Lathe(new[] { new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f) }, 24, true, true, "peCylinder"));

    private static GameObject Part(SceneGraph s, Transform parent, string name, Mesh mesh, Material mat, Vector3 pos, Vector3? scale = null, Vector3? euler = null)
    {
        var go = GameContent.AddMesh(s, parent, name, mesh, mat);
        go.Transform.LocalPosition = pos;
        if (scale is { } sc) go.Transform.LocalScale = sc;
        if (euler is { } e) go.Transform.LocalRotation = Mathf.Euler(e);
        return go;
    }

    /// <summary>The lean back toward the player while aiming from above and while the shot is watched (degrees).</summary>
    public const float AimLean = 50f, ShotLean = 12f;
    /// <summary>The mallet's size against the ball it strikes (which stays at its own size).</summary>
    public const float HammerSize = 1.45f;

    private static (GameObject root, Transform model, PocketEffectAnimator anim) Root(SceneGraph s, string name, PocketIdle idle = PocketIdle.Float)
    {
        var root = s.CreateObject(name);
        var model = s.CreateObject("Model", root.Transform);
        model.Transform.LocalPosition = new Vector3(0, Lift, 0);
        model.Transform.LocalScale = new Vector3(Scale);
        var anim = root.AddComponent(new PocketEffectAnimator { model = model.Transform, idle = idle, aimLean = AimLean, shotLean = ShotLean });
        return (root, model.Transform, anim);
    }

    // A few slow golden sparkles round a reward.
    private static void Sparkles(SceneGraph s, Transform parent, Vector3 at, Color colour)
    {
        var go = s.CreateObject("Sparkles", parent);
        go.Transform.LocalPosition = at;
        var fx = go.AddComponent(new ParticleEffect
        {
            Rate = 7, Loop = true, Duration = 2f, StartLifetimeMin = 0.6f, StartLifetimeMax = 1.1f,
            StartColor = colour, EndColor = colour.WithAlpha(0f), StartSize = 0.28f, EndSize = 0.04f,
            StartSpeedMin = 0.3f, StartSpeedMax = 0.8f, Gravity = new Vector3(0, 0.4f, 0), Shape = ParticleShape.Sphere, ShapeRadius = 0.7f,
        });
        fx.Seed(7);
    }

    // A flat shape (outline in x, y) given thickness along z, centred on z = 0.
    private static Mesh Slab(string key, Func<List<Vector2>> outline, float thickness) => M(key, () =>
    {
        var b = new MeshBuilder();
        var pts = outline();
        MeshFactory.AddExtrusion(b, pts, -thickness / 2, thickness / 2, true, 1f);
        // The extrusion runs along y: turn it so that the outline stands in the x, y plane.
        var turned = new MeshBuilder();
        turned.Append(b.ToMesh(key), Matrix4x4.CreateRotationX(-MathF.PI / 2));
        return turned.ToMesh(key);
    });

    private static List<Vector2> StarOutline(float outer, float inner)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
        }
        return pts;
    }

    private static List<Vector2> HeartOutline(float size)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < 40; i++)
        {
            float t = i / 40f * MathF.PI * 2;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts.Add(new Vector2(x, y) * (size / 32f));
        }
        return pts;
    }

    // A ring lying in the x, z plane (a torus), radius r, tube t.
    private static Mesh Ring(string key, float r, float t) => M(key, () =>
    {
        var prof = new List<Vector2>();
        for (int i = 0; i <= 16; i++)
        {
            float a = -MathF.PI / 2 + i / 16f * MathF.PI * 2;
            prof.Add(new Vector2(r + MathF.Cos(a) * t, MathF.Sin(a) * t));
        }
        return MeshFactory.Lathe(prof, 28, false, false, key);
    });

    // ---- the objects ----

    /// <summary>A lucky gift box, violet with a gold ribbon and bow.</summary>
    private static GameObject GoodChance(SceneGraph s)
    {
        var (root, m, _) = Root(s, "goodChance");
        var box = Mat("giftbox", new Color(0.55f, 0.22f, 0.85f), 0.5f, 40f, 0.1f);
        var lid = Mat("giftlid", new Color(0.66f, 0.32f, 0.95f), 0.5f, 40f, 0.1f);
        var gold = Mat("gold", new Color(1f, 0.78f, 0.2f), 1f, 80f, 0.45f, new Color(0.15f, 0.1f, 0f));
        var g = s.CreateObject("Gift", m).Transform;
        g.LocalRotation = Mathf.Euler(0, 35f, 0);
        Part(s, g, "Box", Cube, box, new Vector3(0, 0.4f, 0), new Vector3(1f, 0.8f, 1f));
        Part(s, g, "Lid", Cube, lid, new Vector3(0, 0.9f, 0), new Vector3(1.12f, 0.24f, 1.12f));
        Part(s, g, "RibbonX", Cube, gold, new Vector3(0, 0.4f, 0), new Vector3(0.2f, 0.82f, 1.03f));
        Part(s, g, "RibbonZ", Cube, gold, new Vector3(0, 0.4f, 0), new Vector3(1.03f, 0.82f, 0.2f));
        Part(s, g, "LidX", Cube, gold, new Vector3(0, 0.9f, 0), new Vector3(0.22f, 0.26f, 1.15f));
        Part(s, g, "LidZ", Cube, gold, new Vector3(0, 0.9f, 0), new Vector3(1.15f, 0.26f, 0.22f));
        Part(s, g, "BowL", Sphere, gold, new Vector3(-0.2f, 1.14f, 0), new Vector3(0.42f, 0.24f, 0.2f), new Vector3(0, 0, 28f));
        Part(s, g, "BowR", Sphere, gold, new Vector3(0.2f, 1.14f, 0), new Vector3(0.42f, 0.24f, 0.2f), new Vector3(0, 0, -28f));
        Part(s, g, "Knot", Sphere, gold, new Vector3(0, 1.08f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        Sparkles(s, m, new Vector3(0, 0.7f, 0), new Color(1f, 0.9f, 0.5f));
        return root;
    }

    /// <summary>A toy blaster on the child "gun", which has its own animation player (recoil and flash).</summary>
    private static GameObject Gun(SceneGraph s)
    {
        var (root, m, _) = Root(s, "gun");
        var red = Mat("gunbody", new Color(0.86f, 0.16f, 0.14f), 0.7f, 60f, 0.15f);
        var dark = Mat("gunmetal", new Color(0.16f, 0.17f, 0.2f), 1f, 80f, 0.4f);
        var orange = Mat("guntip", new Color(1f, 0.55f, 0.1f), 0.4f, 30f);
        var gunGo = s.CreateObject("gun", m);
        var gun = gunGo.Transform;
        gun.LocalPosition = new Vector3(0, 0.55f, 0);
        gun.LocalRotation = Mathf.Euler(0, -90f, 0);
        gun.LocalScale = new Vector3(1.2f);
        Part(s, gun, "Body", Cube, red, new Vector3(0, 0.12f, 0), new Vector3(0.34f, 0.38f, 1.05f));
        Part(s, gun, "Barrel", Cylinder, dark, new Vector3(0, 0.16f, 0.72f), new Vector3(0.22f, 0.5f, 0.22f), new Vector3(90f, 0, 0));
        Part(s, gun, "Tip", Cylinder, orange, new Vector3(0, 0.16f, 0.98f), new Vector3(0.27f, 0.08f, 0.27f), new Vector3(90f, 0, 0));
        Part(s, gun, "Grip", Cube, dark, new Vector3(0, -0.3f, -0.32f), new Vector3(0.28f, 0.62f, 0.32f), new Vector3(-18f, 0, 0));
        Part(s, gun, "Guard", Cube, dark, new Vector3(0, -0.16f, -0.02f), new Vector3(0.12f, 0.06f, 0.34f));
        Part(s, gun, "Sight", Cube, dark, new Vector3(0, 0.36f, 0.38f), new Vector3(0.08f, 0.1f, 0.12f));
        Part(s, gun, "Stripe", Cube, Mat("gunstripe", new Color(1f, 0.85f, 0.3f), 0.8f, 60f), new Vector3(0, 0.12f, 0), new Vector3(0.36f, 0.08f, 0.9f));
        var flash = Part(s, gun, "Flash", Slab("flashstar", () => StarOutline(0.5f, 0.22f), 0.02f),
            new Material("pe_flash", new Color(1f, 0.85f, 0.3f)) { Unlit = true, Emission = new Color(1f, 0.7f, 0.2f) }, new Vector3(0, 0.16f, 1.3f), null, new Vector3(0, 90f, 0));
        flash.SetActive(false);
        gunGo.AddComponent(new PocketEffectAnimator { idle = PocketIdle.Still, flash = flash });
        return root;
    }

    /// <summary>A cube of blue cue chalk with its paper wrap and a red heart over it (a life).</summary>
    private static GameObject Chalk(SceneGraph s)
    {
        var (root, m, _) = Root(s, "chalk");
        var chalkTex = GameContent.Cached("pe:chalktex", () =>
        {
            var t = new Texture("peChalk", 64, 64);
            var p = new TexturePainter(t);
            p.Fill(Color.White);
            p.Noise(6f, 0.12f, 11);
            return t;
        });
        var blue = Mat("chalk", new Color(0.22f, 0.5f, 0.95f), 0.05f, 10f, 0f, null, chalkTex);
        var wrap = Mat("chalkwrap", new Color(0.95f, 0.95f, 0.92f), 0.3f, 20f);
        var heart = Mat("heart", new Color(0.95f, 0.2f, 0.3f), 0.8f, 60f, 0.2f, new Color(0.2f, 0.02f, 0.04f));
        var c = s.CreateObject("Cube", m).Transform;
        c.LocalRotation = Mathf.Euler(0, 30f, 0);
        Part(s, c, "Chalk", Cube, blue, new Vector3(0, 0.36f, 0), new Vector3(0.78f, 0.72f, 0.78f));
        Part(s, c, "Wrap", Cube, wrap, new Vector3(0, 0.22f, 0), new Vector3(0.82f, 0.44f, 0.82f));
        Part(s, c, "Dent", Cylinder, Mat("chalkdent", new Color(0.16f, 0.38f, 0.8f), 0.05f, 10f), new Vector3(0, 0.72f, 0), new Vector3(0.46f, 0.02f, 0.46f));
        Part(s, m, "Heart", Slab("heart", () => HeartOutline(0.62f), 0.2f), heart, new Vector3(0, 1.25f, 0), null, new Vector3(0, 0, 0));
        return root;
    }

    /// <summary>The red-and-white checked cloth thrown over a pocket; it closes the pocket (<see cref="PocketCloth"/>).</summary>
    private static GameObject Cloth(SceneGraph s)
    {
        var root = s.CreateObject("bu");
        var drape = s.CreateObject("Drape", root.Transform);
        // The shake of a hit plays on a part under the drape, which the cloth itself places.
        var shake = s.CreateObject("Shake", drape.Transform);
        var anim = root.AddComponent(new PocketEffectAnimator { model = shake.Transform, idle = PocketIdle.Still });
        var tex = GameContent.Cached("pe:clothtex", () =>
        {
            var t = new Texture("peCloth", 128, 128);
            var p = new TexturePainter(t);
            p.Fill(new Color(0.82f, 0.1f, 0.12f));
            for (int y = 0; y < 128; y++)
                for (int x = 0; x < 128; x++)
                {
                    bool a = (x / 16) % 2 == 0, b = (y / 16) % 2 == 0;
                    if (a && b) p.Blend(x, y, new Color(0.98f, 0.95f, 0.9f), 1f);
                    else if (a || b) p.Blend(x, y, new Color(0.95f, 0.55f, 0.55f), 0.55f);
                }
            p.Noise(3f, 0.06f, 5);
            return t;
        });
        var mat = GameContent.Cached("pe:clothmat", () => new Material("pe_cloth", Color.White, tex) { Specular = 0.05f, DoubleSided = true, TextureScale = new Vector2(2f, 2f) });
        var fringe = Mat("clothfringe", new Color(1f, 0.8f, 0.25f), 0.4f, 30f);
        var looks = new Transform[2];
        foreach (var (name, front, k) in new[] { ("Corner", 0.95f, 0), ("Middle", 0.6f, 1) })
        {
            var v = s.CreateObject(name, shake.Transform);
            looks[k] = v.Transform;
            GameContent.AddMesh(s, v.Transform, "Sheet", M("drape" + name, () => DrapeMesh(front)), mat);
            GameContent.AddMesh(s, v.Transform, "Fringe", M("fringe" + name, () => FringeMesh(front)), fringe);
            v.SetActive(name == "Corner");
        }

        // The seal: a wall across the mouth on the cushions' layer, one shape for the corners and one for the middles.
        var seal = s.CreateObject("Seal", root.Transform);
        seal.Layer = GameLayers.TableEdge;
        var sealCtl = new PocketCloth.Seal { animator = anim };
        var cornerWall = s.CreateObject(PocketCloth.CornerWall, seal.Transform);
        cornerWall.Layer = GameLayers.TableEdge;
        // Its face 0.9 short of the hole's centre: a ball is held back 1.4 from it, clear of the pocket's 1.2.
        cornerWall.AddComponent(new BoxCollider { Center = new Vector3(0, 0.05f, -0.3f), Size = new Vector3(3.2f, 1.1f, 1.2f), Material = TablePhysics.CushionMaterial() });
        cornerWall.AddComponent(sealCtl);
        var middleWall = s.CreateObject(PocketCloth.MiddleWall, seal.Transform);
        middleWall.Layer = GameLayers.TableEdge;
        // Face 0.55 short of the hole's centre: a ball is held 1.25 from the middle pocket's trigger point (it takes within 1.1).
        middleWall.AddComponent(new BoxCollider { Center = new Vector3(0, 0.05f, -0.05f), Size = new Vector3(3.4f, 1.1f, 1.0f), Material = TablePhysics.CushionMaterial() });
        middleWall.AddComponent(new PocketCloth.Seal { animator = anim });
        seal.SetActive(false);

        var cloth = new PocketCloth { drape = drape.Transform, cornerLook = looks[0], middleLook = looks[1], seal = seal, animator = anim };
        root.AddComponent(cloth);
        return root;
    }

    // Height of the drape at (x, z) of its frame (origin the hole at ball height, +z away from the table):
    // lying on the rails and jaws, sunk into the hole it covers, drooping at the sides, falling to the bed
    // in front of the mouth, with a few soft folds.
    private static float DrapeHeight(float x, float z, float front)
    {
        const float top = 0.36f, bed = TableModel.BedY + 0.02f;
        float r2 = x * x + z * z;
        float h = top - 0.32f * MathF.Exp(-r2 / 0.55f) + 0.04f * MathF.Sin(x * 4f + z * 1.5f) + 0.03f * MathF.Sin(z * 6f - x);
        h -= 0.3f * MathF.Max(0f, MathF.Abs(x) - 1.2f);
        h -= 0.3f * MathF.Max(0f, z - 1.1f);
        float fall = Mathf.InverseLerp(-front + 0.35f, -front - 0.05f, z);
        fall = fall * fall * (3f - 2f * fall);
        return h + (bed - h) * fall;
    }

    private static Mesh DrapeMesh(float front)
    {
        const int nx = 28, nz = 24;
        float x0 = -1.75f, x1 = 1.75f, z0 = -front - 0.05f, z1 = 1.5f;
        var b = new MeshBuilder();
        var idx = new int[nx + 1, nz + 1];
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                float u = i / (float)nx, v = j / (float)nz;
                float x = x0 + (x1 - x0) * u, z = z0 + (z1 - z0) * v;
                float y = DrapeHeight(x, z, front);
                const float e = 0.02f;
                var dx = new Vector3(2 * e, DrapeHeight(x + e, z, front) - DrapeHeight(x - e, z, front), 0);
                var dz = new Vector3(0, DrapeHeight(x, z + e, front) - DrapeHeight(x, z - e, front), 2 * e);
                var n = Vector3.Normalize(Vector3.Cross(dz, dx));
                idx[i, j] = b.AddVertex(new Vector3(x, y, z), n, new Vector2(u, v));
            }
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                b.AddTriangle(idx[i, j], idx[i, j + 1], idx[i + 1, j + 1]);
                b.AddTriangle(idx[i, j], idx[i + 1, j + 1], idx[i + 1, j]);
            }
        return b.ToMesh("Drape");
    }

    // Golden tassels along the front edge of the drape.
    private static Mesh FringeMesh(float front)
    {
        var b = new MeshBuilder();
        var ball = MeshFactory.Sphere(0.07f, 8, 6);
        for (int i = 0; i <= 14; i++)
        {
            float x = -1.68f + i * 0.24f;
            float z = -front - 0.05f;
            b.Append(ball, Matrix4x4.CreateTranslation(x, DrapeHeight(x, z, front) + 0.05f, z));
        }
        return b.ToMesh("Fringe");
    }

    /// <summary>A red-and-white capsule (the undo pill) tilted as it floats.</summary>
    private static GameObject Pill(SceneGraph s)
    {
        var (root, m, _) = Root(s, "yaowan");
        const float r = 0.3f, half = 0.42f;
        Mesh Half(string key) => M(key, () =>
        {
            var prof = new List<Vector2>();
            for (int i = 0; i <= 10; i++)
            {
                float a = -MathF.PI / 2 + i / 10f * MathF.PI / 2;
                prof.Add(new Vector2(MathF.Cos(a) * r, -half + MathF.Sin(a) * r + r));
            }
            prof.Add(new Vector2(r, 0f));
            return MeshFactory.Lathe(prof, 24, false, true, key);
        });
        var p = s.CreateObject("Pill", m).Transform;
        p.LocalPosition = new Vector3(0, 0.5f, 0);
        p.LocalRotation = Mathf.Euler(0, 0, -55f);
        p.LocalScale = new Vector3(1.15f);
        Part(s, p, "Red", Half("pillhalf"), Mat("pillred", new Color(0.92f, 0.18f, 0.24f), 1f, 90f, 0.3f), Vector3.Zero);
        Part(s, p, "White", Half("pillhalf"), Mat("pillwhite", new Color(0.97f, 0.96f, 0.94f), 1f, 90f, 0.3f), Vector3.Zero, null, new Vector3(0, 0, 180f));
        Part(s, p, "Band", Cylinder, Mat("pillband", new Color(1f, 0.78f, 0.25f), 0.9f, 60f), Vector3.Zero, new Vector3(r * 2.08f, 0.05f, r * 2.08f));
        Sparkles(s, m, new Vector3(0, 0.6f, 0), new Color(1f, 0.7f, 0.75f));
        return root;
    }

    /// <summary>Open scissors with red handles, standing up.</summary>
    private static GameObject Scissors(SceneGraph s)
    {
        var (root, m, _) = Root(s, "jiandao");
        var steel = Mat("steel", new Color(0.82f, 0.84f, 0.88f), 1f, 110f, 0.6f);
        var red = Mat("handle", new Color(0.9f, 0.15f, 0.2f), 0.6f, 50f, 0.1f);
        var blade = Slab("blade", () => new List<Vector2> { new(-0.1f, 0f), new(0.1f, 0f), new(0.07f, 0.6f), new(0f, 1.0f), new(-0.07f, 0.6f) }, 0.06f);
        var sc = s.CreateObject("Scissors", m).Transform;
        sc.LocalPosition = new Vector3(0, 0.72f, 0);
        foreach (var (name, side) in new[] { ("A", 1f), ("B", -1f) })
        {
            var arm = s.CreateObject("Arm" + name, sc).Transform;
            arm.LocalRotation = Mathf.Euler(0, 0, side * 20f);
            arm.LocalPosition = new Vector3(0, 0, side * 0.03f);
            Part(s, arm, "Blade", blade, steel, Vector3.Zero);
            Part(s, arm, "Shank", Cube, steel, new Vector3(0, -0.2f, 0), new Vector3(0.1f, 0.4f, 0.05f));
            Part(s, arm, "Ring", Ring("handlering", 0.2f, 0.08f), red, new Vector3(0, -0.6f, 0), null, new Vector3(90f, 0, 0));
        }
        Part(s, sc, "Pivot", Cylinder, Mat("pivot", new Color(1f, 0.8f, 0.3f), 1f, 80f, 0.4f), Vector3.Zero, new Vector3(0.1f, 0.14f, 0.1f), new Vector3(90f, 0, 0));
        sc.LocalRotation = Mathf.Euler(0, 0, -25f);
        sc.LocalScale = new Vector3(1.3f);
        return root;
    }

    /// <summary>A lumpy grey stone (the extra ball's punishment).</summary>
    private static GameObject Stone(SceneGraph s)
    {
        var (root, m, _) = Root(s, "shitou");
        var mesh = M("stone", () =>
        {
            var sphere = MeshFactory.Sphere(0.5f, 28, 18, "peStoneBase");
            var v = new Vector3[sphere.VertexCount];
            var n = new Vector3[sphere.VertexCount];
            for (int i = 0; i < v.Length; i++)
            {
                var d = Vector3.Normalize(sphere.Vertices[i]);
                float k = 1f + 0.16f * (TexturePainter.ValueNoise(d.X * 2.3f + 5, d.Y * 2.3f + d.Z * 1.7f, 3) - 0.5f) * 2f
                             + 0.06f * (TexturePainter.ValueNoise(d.Z * 6f + 1, d.X * 6f + d.Y * 4f, 8) - 0.5f) * 2f;
                v[i] = d * 0.5f * k;
                n[i] = d;
            }
            return new Mesh("peStone", v, n, sphere.UV, sphere.Triangles);
        });
        var tex = GameContent.Cached("pe:stonetex", () =>
        {
            var t = new Texture("peStone", 64, 64);
            var p = new TexturePainter(t);
            p.Fill(Color.White);
            p.Noise(5f, 0.3f, 21);
            return t;
        });
        Part(s, m, "Stone", mesh, Mat("stone", new Color(0.55f, 0.55f, 0.58f), 0.15f, 15f, 0f, null, tex), new Vector3(0, 0.45f, 0), new Vector3(1.5f, 1.05f, 1.3f), new Vector3(0, 20f, 8f));
        Part(s, m, "Pebble", mesh, Mat("stone", new Color(0.55f, 0.55f, 0.58f), 0.15f, 15f, 0f, null, tex), new Vector3(0.55f, 0.2f, -0.25f), new Vector3(0.5f, 0.4f, 0.45f), new Vector3(30f, 0, 0));
        Part(s, m, "Moss", Sphere, Mat("moss", new Color(0.35f, 0.6f, 0.25f), 0.05f, 10f), new Vector3(-0.22f, 0.92f, 0.05f), new Vector3(0.5f, 0.12f, 0.4f));
        return root;
    }

    /// <summary>A red mallet under "anim": its head swings (on "anim/Mallet/Swing") onto "anim/ballHit", the point where the struck ball is shown.</summary>
    private static GameObject Hammer(SceneGraph s)
    {
        var root = s.CreateObject("hammer");
        var animGo = s.CreateObject("anim", root.Transform);
        var ballHit = s.CreateObject("ballHit", animGo.Transform);
        // The mallet bobs while it waits (the struck ball under it keeps still); its head swings on "Swing".
        var mallet = s.CreateObject("Mallet", animGo.Transform);
        var swing = s.CreateObject("Swing", mallet.Transform);
        // The pivot at the grip, beside and above the ball; the head (drawn at 1/HammerSize) lands flat on the top of a ball at ballHit.
        swing.Transform.LocalPosition = new Vector3(1.0f * HammerSize, GameContent.BallRadius + 0.35f * HammerSize, 0);
        swing.Transform.LocalScale = new Vector3(HammerSize);
        swing.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.7f);
        var wood = Mat("hammerwood", Color.White, 0.5f, 50f, 0.1f, null, PoolTextures.Wood(new Color(0.85f, 0.62f, 0.36f), new Color(0.6f, 0.4f, 0.2f), 77, 128, 32));
        var red = Mat("hammerhead", new Color(0.9f, 0.17f, 0.16f), 0.8f, 70f, 0.2f);
        var gold = Mat("gold", new Color(1f, 0.78f, 0.2f), 1f, 80f, 0.45f, new Color(0.15f, 0.1f, 0f));
        Part(s, swing.Transform, "Handle", Cylinder, wood, new Vector3(-0.5f, 0, 0), new Vector3(0.14f, 1.15f, 0.14f), new Vector3(0, 0, 90f));
        Part(s, swing.Transform, "Knob", Sphere, gold, new Vector3(0.1f, 0, 0), new Vector3(0.2f, 0.2f, 0.2f));
        Part(s, swing.Transform, "Head", Cylinder, red, new Vector3(-1.0f, 0.1f, 0), new Vector3(0.8f, 0.9f, 0.8f));
        Part(s, swing.Transform, "BandTop", Cylinder, gold, new Vector3(-1.0f, 0.46f, 0), new Vector3(0.84f, 0.1f, 0.84f));
        Part(s, swing.Transform, "BandBottom", Cylinder, gold, new Vector3(-1.0f, -0.26f, 0), new Vector3(0.84f, 0.1f, 0.84f));
        Part(s, swing.Transform, "Face", Cylinder, gold, new Vector3(-1.0f, -0.35f, 0), new Vector3(0.6f, 0.02f, 0.6f));
        root.AddComponent(new PocketEffectAnimator { model = mallet.Transform, swing = swing.Transform, ballHit = ballHit.Transform, idle = PocketIdle.Float });
        return root;
    }

    /// <summary>A brass telescope tilted up, with a cue ball at its foot (the cue ball's longer line).</summary>
    private static GameObject Telescope(SceneGraph s)
    {
        var (root, m, _) = Root(s, "baiqiuyanchang");
        var brass = Mat("brass", new Color(0.95f, 0.7f, 0.3f), 1f, 90f, 0.5f);
        var leather = Mat("leather", new Color(0.42f, 0.2f, 0.1f), 0.3f, 20f);
        var glass = new Material("pe_lens", new Color(0.5f, 0.8f, 1f)) { Specular = 1f, Shininess = 120f, Emission = new Color(0.2f, 0.45f, 0.6f) };
        var t = s.CreateObject("Scope", m).Transform;
        t.LocalPosition = new Vector3(-0.05f, 0.62f, 0);
        t.LocalRotation = Mathf.Euler(0, 0, -62f);
        Part(s, t, "Tube1", Cylinder, leather, new Vector3(0, -0.45f, 0), new Vector3(0.56f, 0.6f, 0.56f));
        Part(s, t, "Tube2", Cylinder, brass, new Vector3(0, 0.05f, 0), new Vector3(0.44f, 0.5f, 0.44f));
        Part(s, t, "Tube3", Cylinder, brass, new Vector3(0, 0.45f, 0), new Vector3(0.34f, 0.4f, 0.34f));
        Part(s, t, "Rim1", Cylinder, brass, new Vector3(0, -0.78f, 0), new Vector3(0.64f, 0.1f, 0.64f));
        Part(s, t, "Rim2", Cylinder, brass, new Vector3(0, -0.16f, 0), new Vector3(0.6f, 0.08f, 0.6f));
        Part(s, t, "Rim3", Cylinder, brass, new Vector3(0, 0.3f, 0), new Vector3(0.48f, 0.07f, 0.48f));
        Part(s, t, "Eye", Cylinder, brass, new Vector3(0, 0.7f, 0), new Vector3(0.24f, 0.12f, 0.24f));
        Part(s, t, "Lens", Cylinder, glass, new Vector3(0, -0.84f, 0), new Vector3(0.54f, 0.02f, 0.54f));
        Part(s, m, "CueBall", GameContent.BallMesh, GameContent.BallMaterial(0), new Vector3(0.45f, 0.28f, -0.3f), new Vector3(0.56f, 0.56f, 0.56f));
        return root;
    }

    /// <summary>A thick gold coin with a raised rim and a star on each face, turning.</summary>
    private static GameObject Coin(SceneGraph s)
    {
        var (root, m, _) = Root(s, "coin", PocketIdle.Spin);
        var gold = Mat("coingold", new Color(1f, 0.76f, 0.16f), 1f, 90f, 0.55f, new Color(0.18f, 0.11f, 0f));
        var bright = Mat("coinstar", new Color(1f, 0.9f, 0.45f), 1f, 100f, 0.5f, new Color(0.25f, 0.18f, 0.02f));
        var disc = M("coin", () => MeshFactory.Lathe(new[]
        {
            new Vector2(0f, -0.07f), new Vector2(0.44f, -0.07f), new Vector2(0.46f, -0.11f), new Vector2(0.55f, -0.11f), new Vector2(0.58f, -0.06f),
            new Vector2(0.58f, 0.06f), new Vector2(0.55f, 0.11f), new Vector2(0.46f, 0.11f), new Vector2(0.44f, 0.07f), new Vector2(0f, 0.07f),
        }, 40, false, false, "peCoin"));
        var c = s.CreateObject("Coin", m).Transform;
        c.LocalPosition = new Vector3(0, 0.68f, 0);
        Part(s, c, "Disc", disc, gold, Vector3.Zero, null, new Vector3(90f, 0, 0));
        var star = Slab("coinstar", () => StarOutline(0.3f, 0.13f), 0.06f);
        Part(s, c, "StarFront", star, bright, new Vector3(0, 0, -0.08f));
        Part(s, c, "StarBack", star, bright, new Vector3(0, 0, 0.08f));
        Sparkles(s, m, new Vector3(0, 0.68f, 0), new Color(1f, 0.9f, 0.4f));
        return root;
    }

    /// <summary>A round bird: in its nest holding the cue ball ("birdPocket"), or standing with its wings up ("birdIdle").</summary>
    private static GameObject Bird(SceneGraph s, string name, bool nest)
    {
        var (root, m, _) = Root(s, name);
        var body = nest ? Mat("birdblue", new Color(0.25f, 0.62f, 0.98f), 0.4f, 30f, 0.05f) : Mat("birdyellow", new Color(1f, 0.8f, 0.2f), 0.4f, 30f, 0.05f);
        var belly = Mat("birdbelly", new Color(1f, 0.96f, 0.85f), 0.3f, 20f);
        var beak = Mat("birdbeak", new Color(1f, 0.52f, 0.12f), 0.5f, 40f);
        var white = Mat("birdeye", Color.White, 0.8f, 60f);
        var black = Mat("birdpupil", new Color(0.05f, 0.05f, 0.08f), 1f, 90f, 0.3f);
        var b = s.CreateObject("Bird", m).Transform;
        b.LocalPosition = new Vector3(0, nest ? 0.32f : 0.45f, 0);
        Part(s, b, "Body", Sphere, body, new Vector3(0, 0.3f, 0), new Vector3(0.9f, 0.85f, 0.82f));
        Part(s, b, "Belly", Sphere, belly, new Vector3(0, 0.22f, -0.18f), new Vector3(0.62f, 0.55f, 0.5f));
        Part(s, b, "Tuft", Sphere, body, new Vector3(0.02f, 0.78f, 0.02f), new Vector3(0.16f, 0.24f, 0.16f), new Vector3(0, 0, -20f));
        Part(s, b, "Tuft2", Sphere, body, new Vector3(-0.08f, 0.74f, 0.04f), new Vector3(0.12f, 0.2f, 0.12f), new Vector3(0, 0, 25f));
        foreach (var side in new[] { -1f, 1f })
        {
            Part(s, b, "Eye", Sphere, white, new Vector3(side * 0.15f, 0.45f, -0.33f), new Vector3(0.2f, 0.22f, 0.12f));
            Part(s, b, "Pupil", Sphere, black, new Vector3(side * 0.14f, 0.45f, -0.39f), new Vector3(0.1f, 0.12f, 0.06f));
            var wingAngle = nest ? side * -20f : side * -65f;
            Part(s, b, "Wing", Sphere, body, new Vector3(side * 0.42f, nest ? 0.28f : 0.45f, 0.02f), new Vector3(0.16f, 0.42f, 0.34f), new Vector3(0, 0, wingAngle));
            if (!nest) Part(s, b, "Foot", Sphere, beak, new Vector3(side * 0.16f, -0.1f, -0.05f), new Vector3(0.16f, 0.08f, 0.24f));
        }
        var cone = M("beak", () => MeshFactory.Lathe(new[] { new Vector2(0.1f, 0f), new Vector2(0f, 0.22f) }, 12, true, false, "peBeak"));
        Part(s, b, "Beak", cone, beak, new Vector3(0, 0.34f, -0.38f), null, new Vector3(-90f, 0, 0));
        if (nest)
        {
            var straw = Mat("nest", Color.White, 0.1f, 10f, 0f, null, PoolTextures.Wood(new Color(0.75f, 0.55f, 0.28f), new Color(0.5f, 0.33f, 0.15f), 88, 64, 64));
            Part(s, m, "Nest", Ring("nest", 0.5f, 0.2f), straw, new Vector3(0, 0.38f, 0), new Vector3(1f, 1.1f, 1f));
            Part(s, m, "NestBottom", Sphere, straw, new Vector3(0, 0.3f, 0), new Vector3(1.0f, 0.3f, 1.0f));
            Part(s, m, "CueBall", GameContent.BallMesh, GameContent.BallMaterial(0), new Vector3(0.55f, 0.55f, -0.35f), new Vector3(0.55f, 0.55f, 0.55f));
        }
        return root;
    }
}
