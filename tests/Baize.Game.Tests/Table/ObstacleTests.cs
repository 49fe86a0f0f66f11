/*
 * Creates obstacles through the game's CreateObstacle on a test table and checks what comes of
 * their record, their collisions and their skin. An obstacle takes its place and turn from the
 * record, rocks through its animator when a ball hits it, and copies wood, metal and trim from the
 * TableSkin of the table that the game's TableCtl holds. Tests of the skin therefore set TableCtl
 * before they create an obstacle.
 */
using Baize.Game.Player;
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Physics;
using Baize.Engine.Rendering;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Table;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests.Table;

public class ObstacleTests
{
    [Fact]
    public void InitPlacesTheObstacleFromItsRecordAndTakesTheModelsScale()
    {
        using var t = new TableScene();
        // The turn and the scale hold values that must not all survive: of 30, 45 and 60 degrees
        // only the 45 about Y is used.
        var record = new Obstacle { ID = 7, Type = ObstacleType.Cube, X = 3.5f, Z = -2f, Rotate = new Point3(30, 45, 60), Scale = new Point3(2, 2, 2) };
        var go = t.Game.CreateObstacle(record)!;
        var ctl = go.GetComponent<ObstacleCtl>()!;

        Assert.Same(record, ctl.Obstacle);
        Assert.Equal(new Vector3(3.5f, 0, -2f), go.Transform.LocalPosition);
        var e = go.Transform.LocalEulerAngles;
        Assert.Equal(45f, e.Y, 2);
        Assert.Equal(0f, e.X, 2);
        Assert.Equal(0f, e.Z, 2);
        // The model's scale is written back into the record, replacing the 2 it was given.
        Assert.Equal(1f, record.Scale.X);
        Assert.Equal(1f, record.Scale.Z);
        Assert.Equal(GameLayers.Obstacle, go.Layer);
    }

    [Theory]
    [InlineData(ObstacleType.Bottle)]
    [InlineData(ObstacleType.Cigeratte)]
    [InlineData(ObstacleType.Triangle)]
    [InlineData(ObstacleType.Cube)]
    public void ABallBouncesOffEveryObstacleAndTheObstacleRocks(ObstacleType type)
    {
        using var t = new TableScene();
        var go = t.Game.CreateObstacle(new Obstacle { ID = 1, Type = type, X = 0, Z = 0 })!;
        var animator = go.GetComponent<ObstacleCtl>()!.animator!;
        // The ball starts five units to the left of the obstacle and is sent straight at it along
        // X.
        var ball = t.Ball(4, -5f, 0f);
        t.StartShot();
        ball.rgd.Velocity = new Vector3(9f, 0, 0);
        bool rocked = false;
        // The rocking may start and end within these 90 frames, so it is gathered over all of them
        // instead of being read once at the end.
        for (int i = 0; i < 90; i++) { t.Host.Step(); rocked |= animator.IsPlaying; }

        Assert.True(rocked, "the obstacle did not react to the hit");
        // Either sign of a bounce will do: the ball is moving back, or it already lies left of the
        // obstacle. A ball that passed through would fail both.
        Assert.True(ball.rgd.Velocity.X < 0f || ball.Transform.Position.X < -1f, $"the ball went through: {ball.Transform.Position}");
        Assert.Empty(ball.CollisionBallAndEdgeList); // obstacles are not recorded as contacts
        t.Run(1f);
        // The animation must end by itself and leave the model exactly upright, without a
        // remaining tilt.
        Assert.False(animator.IsPlaying);
        Assert.Equal(Quaternion.Identity, animator.model!.LocalRotation);
    }

    [Fact]
    public void HideRendererSwitchesOffEveryRenderer()
    {
        using var t = new TableScene();
        var go = t.Game.CreateObstacle(new Obstacle { ID = 1, Type = ObstacleType.Bottle })!;
        go.GetComponent<ObstacleCtl>()!.HideRenderer();
        var renderers = go.GetComponentsInChildren<Renderer>(true);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.False(r.Enabled));
        // Only the drawing stops; the hidden obstacle still has an enabled collider.
        Assert.True(go.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void TheSkinFollowsTheTablesWoodMetalAndTrim()
    {
        using var t = new TableScene(table: "Prefabs/Table/table3");
        var tableCtlGo = t.Scene.CreateObject("TableCtl");
        // TableCtl sits on an inactive object and is handed the scene's table directly, so the
        // skin comes from table3 and not from the player's equipped table.
        tableCtlGo.SetActive(false);
        var tableCtl = tableCtlGo.AddComponent<TableCtl>();
        tableCtl.go_Table = t.Table;
        t.Game.TableCtl = tableCtl;
        var skin = t.Table!.GetComponent<TableSkin>()!;

        var prism = t.Game.CreateObstacle(new Obstacle { ID = 1, Type = ObstacleType.Triangle })!;
        var cube = t.Game.CreateObstacle(new Obstacle { ID = 2, Type = ObstacleType.Cube })!;
        var bottle = t.Game.CreateObstacle(new Obstacle { ID = 3, Type = ObstacleType.Bottle })!;

        var wood = prism.Transform.Find("Model/Prism")!.GameObject.GetComponent<MeshRenderer>()!.Material!;
        // The suffix shows that the obstacle has a material of its own, so changing its look does
        // not alter one shared with other objects.
        Assert.Equal("wood (Instance)", wood.Name);
        // The texture is shared with the table by reference; only the material around it is
        // separate.
        Assert.Same(skin.wood!.DrawMaterial!.MainTexture, wood.MainTexture);
        var cap = prism.Transform.Find("Model/Cap")!.GameObject.GetComponent<MeshRenderer>()!.Material!;
        Assert.Equal(skin.taini!.DrawMaterial!.Color, cap.Color);
        var metal = cube.Transform.Find("Model/Cube")!.GameObject.GetComponent<MeshRenderer>()!.Material!;
        Assert.Equal(skin.metal!.DrawMaterial!.Color, metal.Color);
        // A look of its own is left alone.
        var glass = bottle.Transform.Find("Model/Glass")!.GameObject.GetComponent<MeshRenderer>()!.DrawMaterial!;
        Assert.Equal("BottleGlass", glass.Name);
    }

    [Fact]
    public void EquippingAnotherTableReskinsTheObstaclesOnIt()
    {
        using var progress = new Baize.Game.Tests.Progression.ProgressSandbox();
        progress.Load();
        // Set before Show, which puts up the equipped table.
        UserDataMgr.PlayerData.NowTableID = 1;
        using var t = new TableScene(table: null, inCurrentGame: true);
        var tableGo = t.Scene.CreateObject("Table");
        tableGo.SetActive(false);
        var tableCtl = tableGo.AddComponent<TableCtl>();
        t.Game.TableCtl = tableCtl;
        tableCtl.Show();
        var cube = t.Game.CreateObstacle(new Obstacle { ID = 2, Type = ObstacleType.Triangle })!;
        // This material is held across the change of table, so the checks below also show that it
        // is updated in place and not replaced.
        var wood = cube.Transform.Find("Model/Prism")!.GameObject.GetComponent<MeshRenderer>()!.Material!;
        var firstLook = wood.MainTexture;

        UserDataMgr.PlayerData.NowTableID = 3;
        // Setting the id alone changes nothing on the table; the event makes TableCtl swap its
        // model and the obstacles take the new skin.
        EventMgr.Tigger(GameEvent.PO_SetTable, 3);

        // Read after the event, because go_Table now refers to the new table.
        var newWood = tableCtl.go_Table!.GetComponent<TableSkin>()!.wood!.DrawMaterial!;
        Assert.Same(newWood.MainTexture, wood.MainTexture);
        Assert.NotSame(firstLook, wood.MainTexture);
    }

    [Fact]
    public void WithoutATableSkinTheObstacleKeepsItsLook()
    {
        using var t = new TableScene();
        var cube = t.Game.CreateObstacle(new Obstacle { ID = 2, Type = ObstacleType.Cube })!;
        var r = cube.Transform.Find("Model/Cube")!.GameObject.GetComponent<MeshRenderer>()!;
        var before = r.DrawMaterial!.Color;
        // No TableCtl is set here, so there is no skin to copy: the call must leave the colour
        // alone and not throw.
        cube.GetComponent<ObstacleSkin>()!.UpdateSkin();
        Assert.Equal(before, r.DrawMaterial!.Color);
    }
}
