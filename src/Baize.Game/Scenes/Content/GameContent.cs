/*
 * Maps resource paths to functions that build the game's balls, tables, cues, obstacles, rooms and
 * effects, and keeps the meshes and materials they share. RegisterAll only stores the builders;
 * objects are created when a builder is run with a scene. Each run makes new objects but takes its
 * looks from static caches guarded by one lock, where entries are added and not removed.
 * PrepareLooks fills some of those caches beforehand, possibly on another thread. FieldBuilder
 * relies on the same cache and on AddMesh.
 */
using Baize.Game.Data;
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Rendering;
using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Baize.Game.Table;

namespace Baize.Game.Scenes.Content;

/// <summary>
/// The game's 3D content, generated once and registered as templates under their resource paths:
/// "Prefabs/Ball/Ball_0".."Ball_16", "Prefabs/Table/table1".."table5", "Prefabs/Cue/1".."6",
/// "Prefabs/Obstacle/Obstacle_1".."4", "Prefabs/Field/Field_1".."3" and
/// "Prefabs/Common/ParticleEffect_10013", and the pocket events' objects and interface templates
/// (<see cref="PocketEventModels"/>, <see cref="PocketEventUi"/>; their pictures are <see cref="PocketEventPictures"/>).
/// Balls, tables and obstacles carry their physics: a ball is a height-frozen body with a sphere of
/// radius 0.5 (tag "MainBall" on layer "Prepare" for the cue ball, "Ball" on layer "Ball" for the
/// others; the controller adds the behaviours); a table has its pockets, cushions and bed
/// (<see cref="TablePhysics"/>); an obstacle its collider on layer "Obstacle" with its behaviour.
/// </summary>
public static class GameContent
{
    /// <summary>
    /// BuildBall puts number 0 on the cue ball's layer and the other numbers on BallLayer.
    /// </summary>
    public const int BallLayer = GameLayers.Ball, CueBallLayer = GameLayers.Prepare;
    /// <summary>The highest ball number with a template (16, the penalty ball).</summary>
    public const int MaxBallNumber = 16;
    public const string SparkleEffectPath = "Prefabs/Common/ParticleEffect_10013";
    /// <summary>Things hanging over the table (the lamp) that the top-down aiming camera leaves out (the pockets' layer, which it does not draw either).</summary>
    public const int OverheadLayer = GameLayers.Bag;
    /// <summary>
    /// Used for both the drawn sphere and its collider, so the two stay the same size.
    /// </summary>
    public const float BallRadius = 0.5f;

    /// <summary>
    /// Guards the ball mesh, the ball materials, the table model and Cache. A C# lock can be taken
    /// again by the thread that holds it, so a make function may itself call Cached; it must not
    /// wait for another thread that needs this lock.
    /// </summary>
    private static readonly object Gate = new();
    private static Mesh? _ballMesh;
    private static readonly Dictionary<int, Material> BallMaterials = new();
    private static TableModel? _table;
    /// <summary>
    /// Holds values of many types under string keys. Prefixes such as "fieldmat:" and "cuemat:"
    /// keep the kinds apart, and a key must be read back as the type it was stored with.
    /// </summary>
    private static readonly Dictionary<string, object> Cache = new();

    /// <summary>
    /// The name is part of the template path and is also how PrepareLooks finds a style, so it must
    /// keep the form "table" plus a number. The closing number seeds the felt and wood textures.
    /// </summary>
    public static readonly TableStyle[] Tables =
    {
        new("table1", new(0.05f, 0.42f, 0.22f), new(0.50f, 0.27f, 0.12f), new(0.28f, 0.13f, 0.05f), new(0.08f, 0.07f, 0.06f), 1),
        new("table2", new(0.07f, 0.28f, 0.55f), new(0.72f, 0.52f, 0.30f), new(0.48f, 0.31f, 0.15f), new(0.75f, 0.72f, 0.66f), 2),
        new("table3", new(0.55f, 0.08f, 0.10f), new(0.22f, 0.13f, 0.08f), new(0.10f, 0.06f, 0.04f), new(0.78f, 0.62f, 0.26f), 3),
        new("table4", new(0.26f, 0.12f, 0.40f), new(0.16f, 0.16f, 0.17f), new(0.06f, 0.06f, 0.07f), new(0.70f, 0.70f, 0.74f), 4),
        new("table5", new(0.04f, 0.45f, 0.48f), new(0.85f, 0.78f, 0.62f), new(0.62f, 0.52f, 0.36f), new(0.10f, 0.10f, 0.10f), 5),
    };

    /// <summary>
    /// A cue is known only by its position: row 0 is "Prefabs/Cue/1". Reordering rows changes the
    /// look behind an existing id.
    /// </summary>
    public static readonly CueStyle[] Cues =
    {
        new(new(0.93f, 0.82f, 0.62f), new(0.32f, 0.16f, 0.07f), new(0.08f, 0.08f, 0.09f), new(0.20f, 0.09f, 0.04f), new(0.9f, 0.9f, 0.9f), new(0.15f, 0.35f, 0.75f)),
        new(new(0.95f, 0.86f, 0.68f), new(0.06f, 0.06f, 0.07f), new(0.55f, 0.05f, 0.06f), new(0.06f, 0.06f, 0.07f), new(0.82f, 0.66f, 0.25f), new(0.15f, 0.35f, 0.75f)),
        new(new(0.92f, 0.80f, 0.58f), new(0.10f, 0.22f, 0.50f), new(0.9f, 0.9f, 0.92f), new(0.08f, 0.15f, 0.38f), new(0.85f, 0.85f, 0.88f), new(0.2f, 0.2f, 0.6f)),
        new(new(0.90f, 0.78f, 0.55f), new(0.55f, 0.08f, 0.08f), new(0.05f, 0.05f, 0.05f), new(0.35f, 0.04f, 0.04f), new(0.85f, 0.7f, 0.3f), new(0.5f, 0.3f, 0.15f)),
        new(new(0.94f, 0.84f, 0.64f), new(0.12f, 0.38f, 0.18f), new(0.2f, 0.2f, 0.2f), new(0.08f, 0.25f, 0.12f), new(0.9f, 0.9f, 0.9f), new(0.15f, 0.35f, 0.75f)),
        new(new(0.96f, 0.88f, 0.70f), new(0.75f, 0.60f, 0.20f), new(0.10f, 0.10f, 0.10f), new(0.60f, 0.46f, 0.12f), new(0.95f, 0.95f, 0.95f), new(0.6f, 0.15f, 0.15f)),
    };

    /// <summary>
    /// Sets how many rooms are registered and the upper limit in PrepareLooks. FieldBuilder has
    /// three styles, and a higher count would repeat them from the first.
    /// </summary>
    public static readonly int FieldCount = 3;

    /// <summary>Registers every template (once per registry; calling again replaces them with the same builders).</summary>
    public static void RegisterAll(TemplateRegistry? registry = null)
    {
        var r = registry ?? TemplateRegistry.Shared;
        // The copy into num is needed because the lambdas would otherwise share the loop variable,
        // and each of them would see its final value, 17. The loops below copy theirs for the same
        // reason.
        for (int n = 0; n <= MaxBallNumber; n++) { int num = n; r.Register($"Prefabs/Ball/Ball_{num}", s => BuildBall(s, num)); }
        for (int i = 0; i < Tables.Length; i++) { var st = Tables[i]; r.Register($"Prefabs/Table/{st.Name}", s => BuildTable(s, st)); }
        for (int i = 0; i < Cues.Length; i++) { int id = i + 1; r.Register($"Prefabs/Cue/{id}", s => BuildCue(s, id)); }
        // BuildObstacle has cases for 1 to 3 and builds 4 in its default branch.
        for (int t = 1; t <= 4; t++) { int type = t; r.Register($"Prefabs/Obstacle/Obstacle_{type}", s => BuildObstacle(s, type)); }
        for (int f = 1; f <= FieldCount; f++) { int id = f; r.Register($"Prefabs/Field/Field_{id}", s => FieldBuilder.Build(s, id)); }
        r.Register(SparkleEffectPath, BuildSparkle);
        PocketEventModels.Register(r);
        PocketEventUi.Register(r);
    }

    /// <summary>
    /// Returns the value stored under the key, or runs make and stores its result. The lock is held
    /// while make runs, so two threads asking for one key get a single build, and other users of
    /// the lock wait for it. If make throws, nothing is stored and the next call tries again.
    /// </summary>
    internal static T Cached<T>(string key, Func<T> make)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var o)) return (T)o;
            var v = make();
            Cache[key] = v!;
            return v;
        }
    }

    /// <summary>
    /// Adds a child at the parent's origin that draws one mesh with one material. The layer is read
    /// from the parent at this moment, so the parent's layer must be set before its meshes are
    /// added.
    /// </summary>
    internal static GameObject AddMesh(SceneGraph s, Transform parent, string name, Mesh mesh, Material mat)
    {
        var go = s.CreateObject(name, parent);
        go.Layer = parent.GameObject.Layer;
        go.AddComponent(new MeshRenderer(mesh, mat));
        return go;
    }

    // ---- balls ----

    public static Mesh BallMesh { get { lock (Gate) return _ballMesh ??= MeshFactory.SphereWithLods(BallRadius, 36, 24, "Ball"); } }

    /// <summary>
    /// Gives the usual palette whatever the player's setting is; BuildBall passes the setting to
    /// the other overload.
    /// </summary>
    public static Material BallMaterial(int number) => BallMaterial(number, false);

    /// <summary>A ball's material in the usual palette or the colour-blind one (made once for the process, then shared).</summary>
    public static Material BallMaterial(int number, bool colourBlind)
    {
        lock (Gate)
        {
            // Both palettes share one dictionary: ball 8 is stored under 8 or 1008, well clear of
            // the ball numbers 0 to 16.
            int key = colourBlind ? number + 1000 : number;
            if (BallMaterials.TryGetValue(key, out var m)) return m;
            // The name carries the number but not the palette, because ApplyBallPalette reads the
            // number back from it. That is what lets a ball switch in both directions.
            m = new Material($"Ball_{number}", Color.White, PoolTextures.Ball(number, colourBlind: colourBlind))
            {
                Specular = 0.9f, Shininess = 140f, Reflectivity = 0.35f,
            };
            BallMaterials[key] = m;
            return m;
        }
    }

    /// <summary>Whether the running game shows the colour-blind palette.</summary>
    public static bool ColourBlindBalls => Baize.Game.Core.GameContext.CurrentOrNull?.State<Baize.Game.Core.Settings.PlayerSettings>().Access.ColourBlindBalls ?? false;

    /// <summary>Gives every ball of the scene the palette's material (after the player switched the palette).</summary>
    public static void ApplyBallPalette(SceneGraph scene, bool colourBlind)
    {
        // Inactive objects are included so that hidden balls have the right palette when they are
        // shown again.
        foreach (var r in scene.FindComponents<MeshRenderer>(includeInactive: true))
        {
            var name = r.SharedMaterial?.Name;
            // Balls are recognised by material name. "Ball_12" gives 12, while "Ball_" alone, a
            // sign, a space or a number above 16 is skipped. The prefix test comes first, so
            // cutting off five characters cannot run past the end.
            if (name == null || !name.StartsWith("Ball_", StringComparison.Ordinal)
                || !int.TryParse(name.AsSpan(5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n > 16) continue;
            // Points the renderer at another shared material instead of recolouring the current
            // one, which other balls of that number may be using.
            r.SharedMaterial = BallMaterial(n, colourBlind);
        }
    }

    private static GameObject BuildBall(SceneGraph s, int number)
    {
        var go = s.CreateObject($"Ball_{number}");
        go.Tag = number == 0 ? "MainBall" : "Ball";
        go.Layer = number == 0 ? CueBallLayer : BallLayer;
        go.AddComponent(new MeshRenderer(BallMesh, BallMaterial(number, ColourBlindBalls)));
        // The shadow lies at the height of the bed and is slightly wider than the ball, 1.15
        // against a diameter of 1.
        go.AddComponent(new BlobShadow { Size = new Vector2(1.15f, 1.15f), GroundHeight = TableModel.BedY, Opacity = 0.7f, LightOffset = 0.35f });
        go.AddComponent(new SphereCollider { Radius = BallRadius, Material = TablePhysics.BallMaterial() });
        // With Y frozen, physics will not settle the ball onto the bed, so whoever places it must
        // set its height.
        go.AddComponent(new Rigidbody { Mass = 1f, Constraints = RigidbodyConstraints.FreezePositionY });
        return go;
    }

    // ---- tables ----

    private static TableModel Table { get { lock (Gate) return _table ??= new TableModel(); } }

    /// <summary>
    /// The members all have the same type, so MaterialsFor must pass them in exactly this order;
    /// the compiler would not notice a swap.
    /// </summary>
    private sealed record TableMaterials(Material Felt, Material Cushion, Material Wood, Material Trim, Material Tube, Material Pearl, Material Metal);

    /// <summary>
    /// Makes the table's, the room's and the obstacles' textures, materials and meshes ahead of their first build, so
    /// that showing them costs a frame only the objects (safe on a worker thread: everything made is
    /// kept in the shared caches, under their lock).
    /// </summary>
    public static void PrepareLooks(int tableID, int fieldID)
    {
        // Reading the property creates the table model. C# does not allow a bare property read as
        // a statement, so the value is handed to a call that does nothing else with it.
        GC.KeepAlive(Table);
        // An id without a style, such as 9, falls back to the first table.
        var style = Array.Find(Tables, t => t.Name == "table" + tableID) ?? Tables[0];
        var m = MaterialsFor(style);
        // Only materials that have a texture need a mip chain; the others are passed over by the
        // null check.
        foreach (var mat in new[] { m.Felt, m.Cushion, m.Wood, m.Trim, m.Tube, m.Pearl, m.Metal }) mat.MainTexture?.PrepareMipChain();
        foreach (var mat in ObstacleMaterials().Values) mat.MainTexture?.PrepareMipChain();
        // The clamp turns 0 into 1 and 9 into 3, so the cached materials belong to an id that has
        // a template.
        FieldBuilder.Prepare(Math.Clamp(fieldID, 1, FieldCount));
    }

    /// <summary>
    /// One set for all obstacle types. The wood, metal and taini entries also go into the
    /// ObstacleSkin of types 3 and 4.
    /// </summary>
    private static Dictionary<string, Material> ObstacleMaterials() => Cached("obstaclemat", () => new Dictionary<string, Material>
    {
        ["glass"] = new Material("BottleGlass", new Color(0.08f, 0.32f, 0.12f)) { Specular = 1f, Shininess = 150f, Reflectivity = 0.8f },
        ["label"] = new Material("BottleLabel", new Color(0.92f, 0.86f, 0.7f)) { Specular = 0.1f },
        ["paper"] = new Material("CigarettePaper", new Color(0.96f, 0.95f, 0.93f)) { Specular = 0.1f },
        ["filter"] = new Material("CigaretteFilter", new Color(0.86f, 0.55f, 0.22f)) { Specular = 0.1f },
        ["ember"] = new Material("Ember", new Color(0.3f, 0.2f, 0.2f)) { Emission = new Color(0.9f, 0.3f, 0.05f) },
        ["wood"] = new Material("wood", Color.White, PoolTextures.Wood(new(0.55f, 0.33f, 0.16f), new(0.32f, 0.17f, 0.07f), 21)) { Specular = 0.5f, Shininess = 50f },
        ["metal"] = new Material("metal", new Color(0.7f, 0.72f, 0.75f)) { Specular = 1f, Shininess = 80f, Reflectivity = 0.6f },
        ["taini"] = new Material("taini", new Color(0.08f, 0.07f, 0.06f)) { Specular = 0.7f, Shininess = 50f, Reflectivity = 0.3f },
    });

    /// <summary>
    /// Cached by style name, so two styles with the same name would both get the materials of
    /// whichever was built first.
    /// </summary>
    private static TableMaterials MaterialsFor(TableStyle st) => Cached("tablemat:" + st.Name, () =>
    {
        // The felt is drawn in white so that the cloth colour can come from the material. Bed and
        // cushions share this one texture; the cushions are tinted 5 percent darker, for instance
        // green 0.42 becomes 0.399 on table1.
        var felt = PoolTextures.Felt(Color.White, st.Seed);
        var wood = PoolTextures.Wood(st.WoodLight, st.WoodDark, st.Seed + 10);
        return new TableMaterials(
            new Material("felt", st.Cloth, felt) { Specular = 0f },
            new Material("cushion", st.Cloth * new Color(0.95f, 0.95f, 0.95f), felt) { Specular = 0f, TextureScale = new Vector2(2f, 2f) },
            new Material("wood", Color.White, wood) { Specular = 0.55f, Shininess = 60f, Reflectivity = 0.18f },
            new Material("taini", st.Trim) { Specular = 0.7f, Shininess = 50f, Reflectivity = 0.3f },
            new Material("PocketTube", new Color(0.05f, 0.05f, 0.05f)) { Specular = 0.1f, DoubleSided = true },
            new Material("Pearl", new Color(0.95f, 0.93f, 0.86f)) { Specular = 1f, Shininess = 90f, Reflectivity = 0.5f },
            new Material("metal", new Color(0.78f, 0.76f, 0.72f)) { Specular = 1f, Shininess = 80f, Reflectivity = 0.6f });
    });

    /// <summary>
    /// Puts the visible meshes under a "Model" child and the floor shadow beside it, then lets
    /// TablePhysics add the physics to the root. Meshes come from the one shared TableModel, so
    /// tables differ only in their materials.
    /// </summary>
    private static GameObject BuildTable(SceneGraph s, TableStyle st)
    {
        var t = Table;
        var m = MaterialsFor(st);
        var root = s.CreateObject(st.Name);
        var model = s.CreateObject("Model", root.Transform);
        AddMesh(s, model.Transform, "Bed", t.Bed, m.Felt);
        AddMesh(s, model.Transform, "Cushions", t.Cushions, m.Cushion);
        // The rails, trim and feet are kept in variables because TableSkin needs their renderers
        // further down.
        var rails = AddMesh(s, model.Transform, "Rails", t.Rails, m.Wood);
        var trim = AddMesh(s, model.Transform, "PocketTrim", t.PocketTrim, m.Trim);
        AddMesh(s, model.Transform, "Tubes", t.Tubes, m.Tube);
        AddMesh(s, model.Transform, "Diamonds", t.Diamonds, m.Pearl);
        AddMesh(s, model.Transform, "Apron", t.Apron, m.Wood);
        AddMesh(s, model.Transform, "Legs", t.Legs, m.Wood);
        var feet = AddMesh(s, model.Transform, "Feet", t.Feet, m.Metal);
        var shadow = s.CreateObject("FloorShadow", root.Transform);
        shadow.Transform.LocalPosition = new Vector3(0, TableModel.FloorY + 0.5f, 0);
        // Drawn 0.03 above the floor, the same lift FieldBuilder gives its rug. At 44 by 29 the
        // shadow fits inside the 56 by 38 rug when both are centred.
        shadow.AddComponent(new BlobShadow { Shape = BlobShape.Rectangle, Size = new Vector2(44f, 29f), GroundHeight = TableModel.FloorY + 0.03f, Opacity = 0.8f, LightOffset = 0f, FadeHeight = 100f });

        // The pockets, cushions and bed, and the three surfaces that obstacles copy their look from.
        TablePhysics.Build(s, root);
        // Has to follow the AddMesh calls, which create the renderers it refers to. It holds
        // renderers, not materials.
        root.AddComponent(new TableSkin { wood = rails.GetComponent<MeshRenderer>(), metal = feet.GetComponent<MeshRenderer>(), taini = trim.GetComponent<MeshRenderer>() });
        return root;
    }

    // ---- cues ----

    private static GameObject BuildCue(SceneGraph s, int id)
    {
        // Ids past the last cue wrap, so 7 gives the first one. The id must be at least 1: 0 would
        // give index -1 and throw. RegisterAll passes 1 to 6.
        var st = Cues[(id - 1) % Cues.Length];
        // The part meshes are the same for all cues and cached once, while the materials are
        // cached per id.
        var parts = Cached("cueparts", PropModels.CueParts);
        var mats = Cached("cuemat:" + id, () =>
        {
            // Each wood's dark tone is computed from its style colour, so a cue style needs only
            // one colour per part. Adding the id to the seed gives each cue its own grain.
            var maple = PoolTextures.Wood(st.Shaft, st.Shaft * new Color(0.88f, 0.85f, 0.8f), 40 + id, 256, 64);
            var fore = PoolTextures.Wood(st.Forearm, st.Forearm * new Color(0.6f, 0.6f, 0.6f), 50 + id, 256, 64);
            var butt = PoolTextures.Wood(st.Butt, st.Butt * new Color(0.6f, 0.6f, 0.6f), 60 + id, 256, 64);
            var wrapTex = new Texture("Wrap", 64, 64);
            var p = new TexturePainter(wrapTex); p.Fill(Color.White);
            // Darkens diagonal bands: sums of x and y from 0 to 3 are shaded, 4 to 7 left white, 8
            // to 11 shaded again. The pattern repeats every 8 pixels, which divides 64, so the
            // texture tiles without a seam when the wrap repeats it. The base stays white so that
            // the style's wrap colour shows.
            for (int y = 0; y < 64; y++) for (int x = 0; x < 64; x++) if (((x + y) / 4) % 2 == 0) p.Shade(x, y, 0.78f);
            return new Dictionary<string, Material>
            {
                ["Tip"] = new Material("CueTip", st.Tip) { Specular = 0.05f },
                ["Ferrule"] = new Material("Ferrule", new Color(0.96f, 0.95f, 0.9f)) { Specular = 0.6f, Shininess = 60f },
                ["Shaft"] = new Material("wood", Color.White, maple) { Specular = 0.5f, Shininess = 70f, TextureScale = new Vector2(1f, 6f) },
                ["Joint"] = new Material("metal", st.Trim) { Specular = 1f, Shininess = 90f, Reflectivity = 0.5f },
                ["Forearm"] = new Material("CueForearm", Color.White, fore) { Specular = 0.7f, Shininess = 90f, Reflectivity = 0.25f, TextureScale = new Vector2(1f, 3f) },
                ["Wrap"] = new Material("CueWrap", st.Wrap, wrapTex) { Specular = 0.15f, TextureScale = new Vector2(6f, 40f) },
                ["Butt"] = new Material("CueButt", Color.White, butt) { Specular = 0.7f, Shininess = 90f, Reflectivity = 0.25f },
                ["Bumper"] = new Material("CueBumper", new Color(0.05f, 0.05f, 0.05f)) { Specular = 0.3f },
            };
        });
        var root = s.CreateObject($"Cue_{id}");
        // The cue lies along +Z toward the ball with its tip just behind the object's origin, butt raised a little.
        var model = s.CreateObject("Model", root.Transform);
        // Moves the cue 0.75 back from the origin and 0.15 up, so the root can be placed at the
        // ball while the cue keeps its distance.
        model.Transform.LocalPosition = new Vector3(0, 0.15f, -0.75f);
        // The parts are modelled along Y. A turn of 90 degrees about X lays +Y along +Z, and 3
        // degrees more tips that end down, so the other end rises about 0.52 for every 10 units of
        // length.
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2 + 3f * Mathf.Deg2Rad);
        // The part names from PropModels.CueParts are the material keys above, so a renamed or
        // added part needs a matching entry or this lookup throws.
        foreach (var (part, mesh) in parts) AddMesh(s, model.Transform, part, mesh, mats[part]);
        return root;
    }

    // ---- obstacles ----

    private static GameObject BuildObstacle(SceneGraph s, int type)
    {
        // The shared frame of all types: root and model first, then the type's meshes, shadow and
        // collider, and finally the behaviours after the switch.
        var root = s.CreateObject($"Obstacle_{type}");
        root.Layer = GameLayers.Obstacle;
        var mats = ObstacleMaterials();
        // The meshes hang under "Model", which wobbles when the obstacle is hit; the colliders stay on the root.
        var model = s.CreateObject("Model", root.Transform);
        // Set before any mesh is added, because AddMesh takes the layer from the model.
        model.Layer = root.Layer;
        var material = TablePhysics.ObstacleMaterial();
        // Only the cigarette's box uses top; the other colliders give their own height above the
        // bed.
        const float bottom = TableModel.BedY, top = 0.9f;
        switch (type)
        {
            case 1:
                AddMesh(s, model.Transform, "Glass", Cached("bottle", PropModels.Bottle), mats["glass"]);
                AddMesh(s, model.Transform, "Label", Cached("bottlelabel", PropModels.BottleLabel), mats["label"]);
                root.AddComponent(new BlobShadow { Size = new Vector2(1.9f, 1.9f), GroundHeight = TableModel.BedY, Opacity = 0.6f, LightOffset = 0.2f, FadeHeight = 10f });
                // The centre is half the height, 1.9, above the bed, so the cylinder stands
                // exactly on it.
                root.AddComponent(new CylinderCollider { Radius = 0.64f, Height = 3.8f, Center = new Vector3(0, bottom + 1.9f, 0), Material = material });
                break;
            case 2:
                // The three meshes are cached together as one tuple, so they are made in a single
                // call.
                var (paper, filter, ember) = Cached("cigarette", PropModels.Cigarette);
                AddMesh(s, model.Transform, "Paper", paper, mats["paper"]);
                AddMesh(s, model.Transform, "Filter", filter, mats["filter"]);
                AddMesh(s, model.Transform, "Ember", ember, mats["ember"]);
                root.AddComponent(new BlobShadow { Shape = BlobShape.Rectangle, Size = new Vector2(3.0f, 0.8f), GroundHeight = TableModel.BedY, Opacity = 0.55f, LightOffset = 0f, FadeHeight = 10f });
                // Taller than the paper, so that a ball bounces off it instead of riding over it.
                root.AddComponent(new BoxCollider { Size = new Vector3(2.6f, top - bottom, 0.4f), Center = new Vector3(0, (top + bottom) / 2, 0), Material = material });
                break;
            case 3:
                AddMesh(s, model.Transform, "Prism", Cached("prism", PropModels.TrianglePrism), mats["wood"]);
                AddMesh(s, model.Transform, "Cap", Cached("prismcap", PrismCap), mats["taini"]);
                root.AddComponent(new BlobShadow { Size = new Vector2(2.6f, 2.6f), GroundHeight = TableModel.BedY, Opacity = 0.55f, LightOffset = 0f, FadeHeight = 10f });
                // An equilateral triangle with its centroid at the origin: a side of 2.2 gives h
                // of about 1.905, with two corners at z = -0.635 and one at 1.27. The prism
                // therefore turns about its middle.
                float side = 2.2f, h = side * MathF.Sqrt(3) / 2;
                var pts = new List<Vector3>();
                foreach (var c in new[] { new Vector2(-side / 2, -h / 3), new Vector2(side / 2, -h / 3), new Vector2(0, 2 * h / 3) })
                {
                    // Each corner is added at the bed and again one unit higher, giving the hull
                    // its six points.
                    pts.Add(new Vector3(c.X, bottom, c.Y));
                    pts.Add(new Vector3(c.X, bottom + 1f, c.Y));
                }
                root.AddComponent(new ConvexHullCollider { Points = pts, Material = material });
                // Starts with the shared obstacle materials. The bottle and the cigarette get no
                // skin component.
                root.AddComponent(new ObstacleSkin { wood = mats["wood"], metal = mats["metal"], taini = mats["taini"] });
                break;
            // Takes type 4, and would take any other number as well. The box is 1.4 on each side
            // and centred 0.7 above the bed, so it rests on it.
            default:
                AddMesh(s, model.Transform, "Cube", Cached("cube", PropModels.Cube), mats["metal"]);
                root.AddComponent(new BlobShadow { Shape = BlobShape.Rectangle, Size = new Vector2(2.0f, 2.0f), GroundHeight = TableModel.BedY, Opacity = 0.6f, LightOffset = 0f, FadeHeight = 10f });
                root.AddComponent(new BoxCollider { Size = new Vector3(1.4f, 1.4f, 1.4f), Center = new Vector3(0, bottom + 0.7f, 0), Material = material });
                root.AddComponent(new ObstacleSkin { wood = mats["wood"], metal = mats["metal"], taini = mats["taini"] });
                break;
        }
        root.AddComponent(new ObstacleAnimator { model = model.Transform });
        root.AddComponent(new ObstacleCtl());
        return root;
    }

    // A dark band round the top edge of the prism, in the table's trim.
    private static Mesh PrismCap()
    {
        var b = new MeshBuilder();
        // Slightly larger than the collider's side of 2.2, which puts the band's faces about 0.012
        // outside it so that they do not coincide with faces of that size.
        float s = 2.24f, h = s * MathF.Sqrt(3) / 2;
        var tri = new List<Vector2> { new(-s / 2, -h / 3), new(s / 2, -h / 3), new(0, 2 * h / 3) };
        // Runs from 0.84 to 1.02 above the bed, ending just over the hull's height of 1. Without a
        // top face the band stays a rim and does not cover the prism like a lid.
        MeshFactory.AddExtrusion(b, tri, TableModel.BedY + 0.84f, TableModel.BedY + 1.02f, false, 0.5f, capTop: false);
        return b.ToMesh("PrismCap");
    }

    // ---- effects ----

    // The sparkle over a ball that the player taps: a quick golden burst that rises and fades, then removes itself.
    private static GameObject BuildSparkle(SceneGraph s)
    {
        var go = s.CreateObject("ParticleEffect_10013");
        // With a rate of 0 and no loop, particles come only from the bursts added below. The end
        // colour has alpha 0, so they fade out while they shrink.
        var fx = go.AddComponent(new ParticleEffect
        {
            Rate = 0, Loop = false, Duration = 0.8f, StartLifetimeMin = 0.35f, StartLifetimeMax = 0.7f,
            StartColor = new Color(1f, 0.92f, 0.55f), EndColor = new Color(1f, 0.55f, 0.15f, 0f),
            StartSize = 0.45f, EndSize = 0.05f, StartSpeedMin = 2f, StartSpeedMax = 5f,
            Gravity = new Vector3(0, -6f, 0), Shape = ParticleShape.Sphere, ShapeRadius = 0.3f, DestroyWhenDone = true,
        });
        // Both bursts start well inside the 0.8 duration. A particle from the second one can live
        // until 0.12 + 0.7 = 0.82.
        fx.Bursts.Add(new ParticleBurst(0f, 24));
        fx.Bursts.Add(new ParticleBurst(0.12f, 10));
        var ring = s.CreateObject("Ring", go.Transform);
        // A single particle with no speed, gravity or spawn radius, so it stays in the centre and
        // grows from 1.6 to 2.6 as it fades. It lasts 0.4 at most, so it is gone before the
        // longest-lived sparks of the parent effect.
        var halo = ring.AddComponent(new ParticleEffect
        {
            Rate = 0, Loop = false, Duration = 0.5f, StartLifetimeMin = 0.3f, StartLifetimeMax = 0.4f,
            StartColor = new Color(1f, 1f, 1f, 0.9f), EndColor = new Color(1f, 0.9f, 0.6f, 0f),
            StartSize = 1.6f, EndSize = 2.6f, StartSpeedMin = 0f, StartSpeedMax = 0f, Gravity = Vector3.Zero,
            Shape = ParticleShape.Sphere, ShapeRadius = 0f, DestroyWhenDone = true,
        });
        halo.Bursts.Add(new ParticleBurst(0f, 1));
        return go;
    }
}
