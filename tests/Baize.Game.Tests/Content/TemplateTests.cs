/*
 * Builds the game's templates by path in a scene graph and checks what the rules depend on: tags,
 * layers, colliders, physics materials and named children. Tests that need a built object go
 * through NewScene and then Instantiate, while the catalogue test asks a TemplateRegistry directly
 * and the layer test needs only a PhysicsLayers. xUnit creates the class anew for each test case,
 * so a TestGame is live before the body runs and is disposed after it.
 */
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine.Physics;
using Baize.Engine.Rendering;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Scenes.Content;
using Baize.Game.Table;

namespace Baize.Game.Tests.Content;

/// <summary>Every template path the game loads builds, with the parts and physics that the rules rely on.</summary>
public sealed class TemplateTests : IDisposable
{
    // The game the scenes are built in (some parts hear the bus).
    private readonly TestGame _game = new("templates");

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Makes a new registry and graph on each call, so tests share no scene state. RegisterAll has
    /// to run before Instantiate, which finds templates by their path.
    /// </summary>
    private static SceneGraph NewScene()
    {
        var templates = new TemplateRegistry();
        GameContent.RegisterAll(templates);
        return new SceneGraph("Templates", templates: templates);
    }

    /// <summary>
    /// Yields 36 paths: 17 balls (0 to 16), 4 obstacles, 5 tables, 3 fields, 6 cues and one
    /// particle effect. The list is written by hand, so a new template is covered here only once
    /// its path or range is added.
    /// </summary>
    public static TheoryData<string> Paths()
    {
        var d = new TheoryData<string>();
        for (int n = 0; n <= 16; n++) d.Add("Prefabs/Ball/Ball_" + n);
        for (int o = 1; o <= 4; o++) d.Add("Prefabs/Obstacle/Obstacle_" + o);
        for (int id = 1; id <= 5; id++) d.Add("Prefabs/Table/table" + id);
        for (int f = 1; f <= 3; f++) d.Add("Prefabs/Field/Field_" + f);
        for (int c = 1; c <= 6; c++) d.Add("Prefabs/Cue/" + c);
        d.Add("Prefabs/Common/ParticleEffect_10013");
        return d;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void EveryTemplateBuildsSomethingVisible(string path)
    {
        var s = NewScene();
        var go = s.Instantiate(path);
        Assert.NotNull(go);
        Assert.NotEmpty(go!.GetComponentsInChildren<Renderer>(true));
    }

    /// <summary>
    /// Goes from the data to the templates: every TableID and CueID in the JSON copied beside the
    /// test assembly must resolve to a registered path. Adding a row without registering its
    /// template fails here, with the id in the message.
    /// </summary>
    [Fact]
    public void TheShippedTablesAndCuesAllHaveTemplates()
    {
        var registry = new TemplateRegistry();
        GameContent.RegisterAll(registry);
        var root = Path.Combine(AppContext.BaseDirectory, "content", "Json");
        // The type is written in full because inside Baize.Game the plain name Table means the
        // namespace Baize.Game.Table.
        foreach (var t in Tools.ToObject<List<Baize.Game.Data.Table>>(File.ReadAllText(Path.Combine(root, "L_Table.json")))!)
            Assert.True(registry.Contains("Prefabs/Table/table" + t.TableID), $"table {t.TableID}");
        foreach (var c in Tools.ToObject<List<Cue>>(File.ReadAllText(Path.Combine(root, "L_Cue.json")))!)
            Assert.True(registry.Contains("Prefabs/Cue/" + c.CueID), $"cue {c.CueID}");
    }

    /// <summary>
    /// Ball 0 is the odd one out, tagged MainBall and built on the Prepare layer; the numbered
    /// balls sampled share the Ball tag and layer.
    /// </summary>
    [Theory]
    [InlineData(0, "MainBall", GameLayers.Prepare)]
    [InlineData(1, "Ball", GameLayers.Ball)]
    [InlineData(8, "Ball", GameLayers.Ball)]
    [InlineData(16, "Ball", GameLayers.Ball)]
    public void ABallIsAHeightFrozenSphereOfRadiusHalf(int number, string tag, int layer)
    {
        var s = NewScene();
        var go = s.Instantiate("Prefabs/Ball/Ball_" + number)!;
        Assert.Equal(tag, go.Tag);
        Assert.Equal(layer, go.Layer);
        var rb = go.GetComponent<Rigidbody>()!;
        // Equality, not a flag test: freezing any further axis or rotation would fail as well.
        Assert.Equal(RigidbodyConstraints.FreezePositionY, rb.Constraints);
        Assert.True(rb.UseGravity); // for the fall into the pocket once the constraint is cleared
        var sphere = go.GetComponent<SphereCollider>()!;
        Assert.Equal(0.5f, sphere.Radius);
        Assert.False(sphere.IsTrigger);
        Assert.NotNull(sphere.Material);
    }

    [Fact]
    public void BallsLookDifferentFromOneAnother()
    {
        // Compares pixel content for all 136 pairs of the 17 balls (17 * 16 / 2), so two separate
        // textures with the same picture still fail.
        var textures = Enumerable.Range(0, 17).Select(n => GameContent.BallMaterial(n).MainTexture!).ToList();
        for (int a = 0; a < textures.Count; a++)
            for (int b = a + 1; b < textures.Count; b++)
                Assert.False(textures[a].Pixels.AsSpan().SequenceEqual(textures[b].Pixels), $"balls {a} and {b} look the same");
    }

    [Theory]
    [InlineData("Prefabs/Table/table1")]
    [InlineData("Prefabs/Table/table5")]
    public void ATableHasItsPocketsCushionsAndBed(string path)
    {
        var s = NewScene();
        var table = s.Instantiate(path)!;
        // Child objects are looked up by enum member name, so renaming or adding a BagType needs a
        // matching child under "Bags" in the table template. The edge loop below ties EdgeType to
        // "Edges" in the same way.
        foreach (var type in Enum.GetValues<BagType>())
        {
            var bag = table.Transform.Find("Bags/" + type)!.GameObject;
            Assert.Equal("Bag", bag.Tag);
            Assert.Equal(GameLayers.Bag, bag.Layer);
            Assert.Equal(type, bag.GetComponent<BagCtl>()!.bagType);
            Assert.True(bag.GetComponent<SphereCollider>()!.IsTrigger);
            Assert.NotNull(bag.Transform.Find("Tube")!.GameObject.GetComponent<TubeDestoryCtl>());
            Assert.NotNull(bag.GetComponent<BagCtl>()!.intoPos);
            Assert.True(bag.GetComponent<BagCtl>()!.intoPos!.Position.Y < TableModel.BedY, "a pocketed ball is drawn below the cloth");
        }
        foreach (var type in Enum.GetValues<EdgeType>())
        {
            var edge = table.Transform.Find("Edges/" + type)!.GameObject;
            Assert.Equal("Edge", edge.Tag);
            Assert.Equal(GameLayers.TableEdge, edge.Layer);
            Assert.Equal(type, edge.GetComponent<EdgeCtl>()!.edgeType);
            var hull = edge.GetComponent<ConvexHullCollider>()!;
            var m = hull.Material!;
            // The cushion's own values against a ball, its rubber giving back less the harder it is hit.
            var ball = new PhysicsMaterial(0f, 0.95f);
            // The cushion is tested through the combined result with a ball, which is what a
            // collision uses. The two bounce ranges do not overlap: going from 3 to 50 must cost
            // at least 0.16 (0.86 down to 0.7).
            Assert.Equal(0.35f, PhysicsMaterial.CombinePair(m, ball).friction);
            Assert.InRange(PhysicsMaterial.CombineBounce(m, ball, 3f), 0.86f, 0.9f);
            Assert.InRange(PhysicsMaterial.CombineBounce(m, ball, 50f), 0.65f, 0.7f);
            Assert.Equal(0.1f, PhysicsMaterial.CombineVertical(m, ball));
            // At least 3 units from the nose to the back.
            var xs = hull.Points.Select(p => type is EdgeType.Left or EdgeType.Right ? p.X : p.Z).ToList();
            // Depth runs along X for the Left and Right cushions and along Z for the others, so xs
            // holds Z values for those. Points from 10 to 13 on that axis would just pass.
            Assert.True(xs.Max() - xs.Min() >= 3f);
        }
        var bed = table.Transform.Find("TableBottom")!.GameObject;
        Assert.Equal("TableBottom", bed.Tag);
        Assert.NotNull(bed.GetComponent<TableBottom>());
        Assert.All(bed.GetComponents<BoxCollider>(), c => Assert.True(c.RollingSurface));
        Assert.NotNull(table.GetComponent<TableSkin>()!.metal);
    }

    [Fact]
    public void TheLayersKeepPocketedBallsApartFromThePlay()
    {
        // Setup hands back the layers it has filled in, with names and ignored pairs both set.
        var l = GameLayers.Setup(new PhysicsLayers());
        Assert.Equal(GameLayers.Ball, l.NameToLayer("Ball"));
        Assert.Equal(GameLayers.IntoBag, l.NameToLayer("IntoBag"));
        Assert.Equal(GameLayers.Prepare, l.NameToLayer("Prepare"));
        foreach (var name in new[] { "MainBall", "Obstacle", "TableEdge" }) Assert.True(l.NameToLayer(name) >= 0, name);
        // True means the pair does not collide. A ball on IntoBag passes through balls in play, a
        // ball being placed and the pocket triggers, yet still meets the Table layer. Ball against
        // Bag has to stay active, or pockets would not notice a ball.
        Assert.True(l.GetIgnoreLayerCollision(GameLayers.IntoBag, GameLayers.Ball));
        Assert.True(l.GetIgnoreLayerCollision(GameLayers.IntoBag, GameLayers.Prepare));
        Assert.True(l.GetIgnoreLayerCollision(GameLayers.IntoBag, GameLayers.Bag));
        Assert.False(l.GetIgnoreLayerCollision(GameLayers.IntoBag, GameLayers.Table));
        Assert.False(l.GetIgnoreLayerCollision(GameLayers.Ball, GameLayers.Bag));
        Assert.False(l.GetIgnoreLayerCollision(GameLayers.Prepare, GameLayers.Ball));
        // Both aiming casts look past the bed, the tubes and the pocket triggers.
        foreach (int mask in new[] { Tools.AimCastLayerMask, Baize.Game.Flow.GameCtl.AutoAimMask })
            Assert.Equal(0, mask & ((1 << GameLayers.Table) | (1 << GameLayers.Bag)));
    }
}
