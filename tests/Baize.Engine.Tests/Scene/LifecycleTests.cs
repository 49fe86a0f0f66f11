/*
 * Pins down the order and the timing of component callbacks by comparing a shared log with the
 * exact list of expected calls. Recorder components write into the log, Add attaches them, and
 * Frame ticks the scene by a fixed time, so the number of fixed steps in a frame can be worked out
 * beforehand. Activation callbacks run inside the call that causes them, while destruction is
 * queued and carried out at the end of a tick. Tests therefore clear the log between phases, and
 * the number of frames already run matters for whether a FixedUpdate is expected.
 */
using Baize.Engine.Hosting;
using Baize.Engine.Scene;

namespace Baize.Engine.Tests.Scene;

public class LifecycleTests
{
    private readonly List<string> _log = new();
    private readonly SceneGraph _scene = new(templates: new TemplateRegistry());

    /// <summary>
    /// Fixed steps of 0.02 s are paid out of the summed frame time. After one frame 0.0167 s is too
    /// little; after two, 0.0333 s pays for one step and leaves 0.0133 s, so the third frame, with
    /// 0.03 s, owes one again.
    /// </summary>
    private void Frame(int n = 1) { for (int i = 0; i < n; i++) _scene.Tick(HeadlessHost.FrameTime); }

    /// <summary>
    /// On an active object Awake and OnEnable are already in the log when this returns.
    /// </summary>
    private Recorder Add(GameObject go, string label) => go.AddComponent(new Recorder(_log, label));

    [Fact]
    public void CallsArriveInDocumentedOrderOverAComponentsLife()
    {
        var go = _scene.CreateObject("A");
        var a = Add(go, "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, _log);

        _log.Clear();
        Frame(); // 1/60 s: no fixed step owed yet
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, _log);

        _log.Clear();
        Frame(); // 2/60 s: one fixed step of 0.02 s
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate" }, _log);

        _log.Clear();
        // Destroy only marks the object here, since Update is still running on it.
        a.OnUpdateCall = r => GameObject.Destroy(r.GameObject);
        Frame();
        // Destroyed during Update: no LateUpdate, then disabled and destroyed at the end of the frame.
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.OnDisable", "a.OnDestroy" }, _log);
        Assert.True(a.IsDestroyed);
        Assert.Empty(_scene.Roots);

        _log.Clear();
        // Would show any call that still reached the component after its removal.
        Frame(3);
        Assert.Empty(_log);
    }

    [Fact]
    public void ObjectCreatedInactiveAwakesOnlyWhenActivated()
    {
        var go = _scene.CreateObject("Hidden");
        go.SetActive(false);
        var a = Add(go, "a");
        // Time adds up although no component is listening. These two frames use up one fixed step,
        // so the first active frame below owes exactly one, and Start must come before it.
        Frame(2);
        Assert.Empty(_log);
        Assert.False(a.IsActiveAndEnabled);

        go.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, _log);
        _log.Clear();
        Frame();
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, _log);

        _log.Clear();
        go.SetActive(false);
        go.SetActive(true);
        Frame();
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, _log); // no second Awake or Start
    }

    [Fact]
    public void DisabledComponentOnActiveObjectAwakesButNeitherEnablesNorStarts()
    {
        var go = _scene.CreateObject("A");
        // Disabled before it is attached, so that OnEnable has no chance to run. Awake depends on
        // the object being active, while OnEnable and Start also wait for the component to be
        // enabled.
        var a = new Recorder(_log, "a") { Enabled = false };
        go.AddComponent(a);
        Frame(2);
        Assert.Equal(new[] { "a.Awake" }, _log);

        _log.Clear();
        a.Enabled = true;
        Frame();
        Assert.Equal(new[] { "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, _log);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrameBeforeItsFirstUpdate()
    {
        var go = _scene.CreateObject("A");
        var a = Add(go, "a");
        // The callback removes itself first, otherwise each later Update would add another "b".
        a.OnUpdateCall = r => { r.OnUpdateCall = null; Add(r.GameObject, "b"); };
        Frame();
        // Awake and OnEnable of b run inside a's Update, but b gets neither Update nor LateUpdate
        // in this frame because it has not started.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate" }, _log);

        _log.Clear();
        Frame();
        // Start comes ahead of the fixed step as well, so b is started before any of its per-frame
        // calls.
        Assert.Equal(new[] { "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, _log);
    }

    [Fact]
    public void DestroyingALaterComponentDuringUpdateSkipsItsRemainingCalls()
    {
        var go1 = _scene.CreateObject("One");
        var go2 = _scene.CreateObject("Two");
        var a = Add(go1, "a");
        var b = Add(go2, "b");
        Frame();
        _log.Clear();
        // One was created first, so a updates before b. By then b has had its FixedUpdate; it
        // loses Update and LateUpdate and is taken down at the end of the same frame.
        a.OnUpdateCall = _ => GameObject.Destroy(go2);
        Frame();
        Assert.Equal(new[] { "a.FixedUpdate", "b.FixedUpdate", "a.Update", "a.LateUpdate", "b.OnDisable", "b.OnDestroy" }, _log);
        Assert.True(go2.IsDestroyed);
        Assert.False(b.IsAlive);
    }

    [Fact]
    public void DestructionQueuedInOnDestroyRunsInTheSameFlush()
    {
        var go1 = _scene.CreateObject("One");
        var go2 = _scene.CreateObject("Two");
        var a = Add(go1, "a");
        Add(go2, "b");
        // Queues the second object while the first is being flushed, so the flush has to go on
        // until nothing is left in the queue.
        a.OnDestroyCall = _ => GameObject.Destroy(go2);
        GameObject.Destroy(go1);
        _log.Clear();
        Frame();
        // The filter keeps OnDisable and OnDestroy only. Two is still alive during the frame, so b
        // also logs its ordinary calls, which don't matter here.
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy", "b.OnDisable", "b.OnDestroy" }, _log.Where(l => l.Contains(".OnD")));
        Assert.Empty(_scene.Roots);
    }

    [Fact]
    public void DestroyingOneComponentKeepsTheObjectAndItsOtherComponents()
    {
        var go = _scene.CreateObject("A");
        var a = Add(go, "a");
        var b = Add(go, "b");
        // Destroyed before its first frame: a never starts, yet it still gets OnDisable and
        // OnDestroy because it was awake and enabled.
        GameObject.Destroy(a);
        Assert.False(a.IsAlive);
        Assert.Same(a, go.GetComponent<Recorder>()); // still attached until the end of the frame
        _log.Clear();
        Frame();
        Assert.Equal(new[] { "b.Start", "b.Update", "b.LateUpdate", "a.OnDisable", "a.OnDestroy" }, _log);
        // With a gone, the same lookup now reaches b, the next recorder on the object.
        Assert.Same(b, go.GetComponent<Recorder>());
        Assert.Single(go.Components);
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenFirstAndReactivatingRestoresThem()
    {
        var parent = _scene.CreateObject("P");
        var child = _scene.CreateObject("C", parent.Transform);
        var hiddenChild = _scene.CreateObject("H", parent.Transform);
        // Inactive by its own flag, so reactivating the parent must not wake it; h appears in
        // neither log below.
        hiddenChild.SetActive(false);
        Add(parent, "p");
        Add(child, "c");
        var h = Add(hiddenChild, "h");
        _log.Clear();

        parent.SetActive(false);
        // Disabling goes from the children up and enabling from the parent down, so a child is
        // never enabled while its parent's callback is still to come.
        Assert.Equal(new[] { "c.OnDisable", "p.OnDisable" }, _log);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the object's own flag and stays true; only ActiveInHierarchy takes the
        // parents into account.
        Assert.True(child.ActiveSelf);

        _log.Clear();
        parent.SetActive(true);
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable" }, _log);
        Assert.False(hiddenChild.ActiveInHierarchy);
        Assert.False(h.IsActiveAndEnabled);
    }

    [Fact]
    public void DestroyingAParentTakesItsSubtreeOutAtTheEndOfTheFrame()
    {
        var game = _scene.CreateObject("Game");
        var table = _scene.CreateObject("Table", game.Transform);
        var ball = _scene.CreateObject("Ball", table.Transform);
        Add(table, "t");
        Add(ball, "b");
        var destroyed = new List<string>();
        _scene.DestroyedObjects += g => destroyed.Add(g.Name);
        _log.Clear();

        GameObject.Destroy(table);
        // The mark on Table counts for what lies below it at once, though no callback has run yet.
        Assert.True(ball.IsDestroyed);
        Assert.Null(_scene.Find("Game/Table/Ball")); // gone for lookups at once
        Assert.Null(_scene.FindByName("Ball"));
        Assert.Same(table.Transform, game.Transform.GetChild(0)); // still attached until the flush

        Frame();
        // The whole subtree is disabled first, child before parent, and then destroyed, parent
        // before child. The DestroyedObjects event reports in yet another order, the child Ball
        // before Table.
        Assert.Equal(new[] { "b.OnDisable", "t.OnDisable", "t.OnDestroy", "b.OnDestroy" }, _log);
        Assert.Equal(0, game.Transform.ChildCount);
        Assert.Equal(new[] { "Ball", "Table" }, destroyed);
        Assert.False(ball.ActiveInHierarchy);
    }

    [Fact]
    public void WhatIsUnderADoomedObjectAtTheEndOfTheFrameGoesWithIt()
    {
        var doomed = _scene.CreateObject("Doomed");
        var rescued = _scene.CreateObject("Rescued", doomed.Transform);
        var keeper = _scene.CreateObject("Keeper");
        var newcomer = _scene.CreateObject("Newcomer");
        var r = Add(rescued, "rescued");
        var n = Add(newcomer, "newcomer");
        GameObject.Destroy(doomed);
        // Being destroyed follows from the present parents: Rescued has no mark of its own and
        // counts as destroyed only while it sits under Doomed.
        Assert.True(rescued.IsDestroyed);
        Assert.False(r.IsAlive);
        // Both moves come before the frame, so the flush sees the new tree: Rescued is out of it
        // and lives on, Newcomer is in it and goes.
        rescued.Transform.SetParent(keeper.Transform);
        newcomer.Transform.SetParent(doomed.Transform);
        Assert.False(rescued.IsDestroyed);
        Assert.True(newcomer.IsDestroyed);
        Frame();
        Assert.True(r.IsAlive);
        Assert.Contains("rescued.Update", _log);
        Assert.DoesNotContain("newcomer.Update", _log);
        Assert.Contains("newcomer.OnDestroy", _log);
        Assert.False(n.IsAlive);
        Assert.Equal(new[] { keeper }, _scene.Roots);
        Assert.Same(rescued, _scene.Find("Keeper/Rescued"));
    }

    [Fact]
    public void AwakeMayDeactivateItsOwnObject()
    {
        var go = _scene.CreateObject("A");
        go.SetActive(false);
        var a = Add(go, "a");
        var b = Add(go, "b");
        // Deactivation from within a's Awake has to stop the activation that is under way: a gets
        // no OnEnable, and b, next in line, is not even awakened.
        a.OnAwake = r => r.GameObject.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new[] { "a.Awake" }, _log);
        Assert.False(go.ActiveInHierarchy);
        // Nothing may be left over in a queue that would start or update either component later.
        Frame();
        Assert.Equal(new[] { "a.Awake" }, _log);
        _ = b;
    }

    [Fact]
    public void FrameSystemAddedDuringAFrameRunsOnlyIfItsTurnIsAhead()
    {
        var calls = new List<string>();
        var mid = new CountingSystem(150, "mid", calls);
        _scene.AddFrameSystem(mid);
        // Runs at order 150 and adds one system behind the current place, 100, and one ahead, 200.
        // Only the latter gets a turn in this frame; "early" has to wait for the next.
        mid.OnStep = () =>
        {
            mid.OnStep = null;
            _scene.AddFrameSystem(new CountingSystem(100, "early", calls));
            _scene.AddFrameSystem(new CountingSystem(200, "late", calls));
        };
        var input = new CountingSystem(FrameOrder.Input, "input", calls);
        // The same from the input system: order -50 comes after it, so "input2" runs in the very
        // frame it was added.
        input.OnStep = () => { input.OnStep = null; _scene.AddFrameSystem(new CountingSystem(-50, "input2", calls)); };
        _scene.AddFrameSystem(input);
        Frame();
        Assert.Equal(new[] { "input", "input2", "mid", "late" }, calls);
        calls.Clear();
        Frame();
        // From the second frame on they all run in ascending order, whatever order they were added
        // in.
        Assert.Equal(new[] { "input", "input2", "early", "mid", "late" }, calls);
    }

    /// <summary>
    /// Logs its name before calling OnStep, so systems added by the callback can only appear after
    /// it. The callbacks above clear OnStep first and thus act once.
    /// </summary>
    private sealed class CountingSystem(int order, string name, List<string> calls) : IFrameSystem
    {
        public Action? OnStep;
        public int Order => order;
        public void FrameStep(float dt) { calls.Add(name); OnStep?.Invoke(); }
    }

    [Fact]
    public void ComponentsWithoutFrameMethodsStayOutOfTheTickLists()
    {
        var go = _scene.CreateObject("A");
        var p = go.AddComponent<Passive>();
        Frame(3);
        go.SetActive(false);
        GameObject.Destroy(go);
        Frame();
        // Each count is 1: the object was already inactive when it was destroyed, so the flush
        // must not disable it a second time.
        Assert.Equal((1, 1, 1, 1), (p.Awakes, p.Enables, p.Disables, p.Destroys));
    }
}

/// <summary>
/// Covers a callback that throws: the exception leaves Tick, but the scene stays usable and the
/// next tick carries on with the other components.
/// </summary>
public class LifecycleFailureTests
{
    [Fact]
    public void AStartThatThrowsDoesNotKeepOthersFromStarting()
    {
        var log = new List<string>();
        var scene = new SceneGraph(templates: new TemplateRegistry());
        var bad = scene.CreateObject("Bad").AddComponent(new Recorder(log, "bad"));
        // Bad is created before Good, so its failure comes while Good may still be waiting to
        // start.
        bad.OnStartCall = _ => throw new InvalidOperationException("bad start");
        scene.CreateObject("Good").AddComponent(new Recorder(log, "good"));
        Assert.Throws<InvalidOperationException>(() => scene.Tick(1f / 60f));
        scene.Tick(1f / 60f);
        // Good need only have started by the end of the second tick; the test leaves open in which
        // of the two.
        Assert.Contains("good.Start", log);
        Assert.Single(log, "bad.Start"); // never retried
        Assert.Contains("good.Update", log);
    }
}
