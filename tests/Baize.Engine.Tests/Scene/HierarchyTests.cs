/*
 * Checks how a scene graph finds, tags, layers, orders and reparents its objects, and how
 * components are looked up from them. xUnit makes a new instance of the class for each test, so
 * each one starts with an empty graph and can count on the exact list of roots. The tests build a
 * small tree with CreateObject, change it and assert at once. No frame is ticked in between, so
 * what they see is the immediate effect of a call and not that of the end of a frame.
 */
using Baize.Engine.Scene;

namespace Baize.Engine.Tests.Scene;

public class HierarchyTests
{
    private readonly SceneGraph _scene = new(templates: new TemplateRegistry());

    /// <summary>
    /// Has no behaviour of its own, so the lookups can be checked purely by which instance comes
    /// back.
    /// </summary>
    private sealed class Marker : Component { }

    [Fact]
    public void FindByPathAndByNameIncludeInactiveButNotDestroyed()
    {
        var game = _scene.CreateObject("Game");
        var table = _scene.CreateObject("Table", game.Transform);
        var bags = _scene.CreateObject("Bags", table.Transform);
        var lt = _scene.CreateObject("LeftTop", bags.Transform);
        bags.SetActive(false);

        Assert.Same(lt, _scene.Find("Game/Table/Bags/LeftTop"));
        Assert.Same(lt, _scene.Find("/Game/Table/Bags/LeftTop/"));
        Assert.Same(lt, game.Find("Table/Bags/LeftTop"));
        Assert.Same(lt, _scene.FindByName("LeftTop"));
        // A path is matched from the roots down, one segment at a time. "Table" is no root here,
        // so it gives null although an object of that name exists deeper down.
        Assert.Null(_scene.Find("Game/Table/Bags/Nope"));
        Assert.Null(_scene.Find("Table"));
        Assert.Null(_scene.Find(""));

        // Replacing an object in one frame: the lookup finds the new one at once.
        GameObject.Destroy(lt);
        // No frame has run since Destroy, so the old LeftTop is still waiting for removal and must
        // be passed over.
        var replacement = _scene.CreateObject("LeftTop", bags.Transform);
        Assert.Same(replacement, _scene.Find("Game/Table/Bags/LeftTop"));
    }

    [Fact]
    public void TagsAndLayersValidateAndPropagate()
    {
        var ball = _scene.CreateObject("Ball");
        var child = _scene.CreateObject("Mesh", ball.Transform);
        Assert.Equal("Untagged", ball.Tag);
        ball.Tag = "MainBall";
        Assert.True(ball.CompareTag("MainBall"));
        Assert.Same(ball, _scene.FindWithTag("MainBall"));
        ball.SetActive(false);
        Assert.Null(_scene.FindWithTag("MainBall")); // tag search sees active objects only

        // Also reaches the child while the ball is inactive. The plain setter below changes only
        // one object and takes 0 to 31; a refused value leaves the old one, 31, in place.
        ball.SetLayerRecursively(13);
        Assert.Equal(13, child.Layer);
        ball.Layer = 31;
        Assert.Throws<ArgumentOutOfRangeException>(() => ball.Layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => ball.Layer = -1);
        Assert.Equal(31, ball.Layer);
    }

    [Fact]
    public void ComponentLookupOnSelfChildrenAndParents()
    {
        var root = _scene.CreateObject("Root");
        var mid = _scene.CreateObject("Mid", root.Transform);
        var leaf = _scene.CreateObject("Leaf", mid.Transform);
        var hidden = _scene.CreateObject("Hidden", root.Transform);
        var onMid = mid.AddComponent<Marker>();
        var onHidden = hidden.AddComponent<Marker>();
        hidden.SetActive(false);

        Assert.Null(root.GetComponent<Marker>());
        Assert.Same(onMid, root.GetComponentInChildren<Marker>());
        // Hidden is a child of Root but inactive, so its marker counts only when asked for, and
        // then in sibling order, Mid before Hidden.
        Assert.Equal(new[] { onMid }, root.GetComponentsInChildren<Marker>());
        Assert.Equal(new[] { onMid, onHidden }, root.GetComponentsInChildren<Marker>(includeInactive: true));
        // The upward search begins at the object itself: Leaf finds the marker one level up, Mid
        // finds its own, and Root gets null because Mid lies below it.
        Assert.Same(onMid, leaf.GetComponentInParent<Marker>());
        Assert.Same(onMid, mid.GetComponentInParent<Marker>());
        Assert.Null(root.GetComponentInParent<Marker>());
        Assert.True(mid.TryGetComponent<Marker>(out var found) && found == onMid);
        Assert.Equal(new[] { onMid }, _scene.FindComponents<Marker>());

        var other = new Marker();
        mid.AddComponent(other);
        // A component belongs to one object, and this one is already on Mid.
        Assert.Throws<InvalidOperationException>(() => leaf.AddComponent(other));
    }

    [Fact]
    public void SiblingOrderAndReparentingKeepRootsInStep()
    {
        var a = _scene.CreateObject("A");
        var b = _scene.CreateObject("B");
        var c = _scene.CreateObject("C", a.Transform);
        b.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { b, a }, _scene.Roots);
        c.Transform.SetParent(null);
        // An object that loses its parent joins the end of the roots, hence sibling index 2 after
        // B and A.
        Assert.Equal(new[] { b, a, c }, _scene.Roots);
        Assert.Equal(2, c.Transform.SiblingIndex);
        b.Transform.SetParent(a.Transform);
        Assert.Equal(new[] { a, c }, _scene.Roots);
        Assert.True(b.Transform.IsChildOf(a.Transform));
    }

    [Fact]
    public void ClearDestroysEverythingAndDisposeRefusesFurtherTicks()
    {
        var a = _scene.CreateObject("A");
        var p = a.AddComponent<Passive>();
        _scene.Dispose();
        // Dispose runs OnDestroy itself; no tick is needed to flush it.
        Assert.Equal(1, p.Destroys);
        Assert.Empty(_scene.Roots);
        Assert.Throws<ObjectDisposedException>(() => _scene.Tick(0.016f));
    }
}
