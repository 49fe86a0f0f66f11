/*
 * Builds a chain of four nested objects in a graph made with default arguments and checks that the
 * full path finds the last, while a wrong final segment gives null.
 */
using Baize.Engine.Scene;

namespace Baize.Engine.Tests.Scene;

public class SmokeTests
{
    [Fact]
    public void FindByPathReachesNestedObject()
    {
        var scene = new SceneGraph();
        var game = scene.CreateObject("Game");
        var table = scene.CreateObject("Table", game.Transform);
        var bags = scene.CreateObject("Bags", table.Transform);
        var lt = scene.CreateObject("LeftTop", bags.Transform);
        Assert.Same(lt, scene.Find("Game/Table/Bags/LeftTop"));
        Assert.Null(scene.Find("Game/Table/Bags/Nope"));
    }
}
