/*
 * Checks how an EngineContext becomes current, what it isolates, and how it travels with threads
 * and awaits. The tests enter contexts through a disposable scope and then look at the static
 * entry points (Log, TextResources, TemplateRegistry, PhysicsLayers), which answer from whichever
 * context is current. The last test is about components instead: it steps a headless scene and
 * records the order in which owned objects are disposed.
 */
using Baize.Engine.Hosting;
using Baize.Engine.Physics;
using Baize.Engine.Scene;
using Baize.Engine.Storage;

namespace Baize.Engine.Tests;

public class EngineContextTests
{
    private sealed class Counter { public int N; }

    [Fact]
    public void EnteringMakesAContextCurrentAndLeavingGivesBackTheOneBefore()
    {
        // The test relies on starting outside any context. CurrentOrNull then answers null, while
        // Current throws.
        Assert.Null(EngineContext.CurrentOrNull);
        Assert.Throws<InvalidOperationException>(() => EngineContext.Current);
        var outer = new EngineContext("outer");
        var inner = new EngineContext("inner");
        using (outer.Enter())
        {
            using (inner.Enter()) Assert.Same(inner, EngineContext.Current);
            // Disposing the inner scope must restore the outer context, not clear the current one.
            Assert.Same(outer, EngineContext.Current);
        }
        Assert.Null(EngineContext.CurrentOrNull);
    }

    [Fact]
    public void EachContextHasItsOwnStateAndEngineSettings()
    {
        var a = new EngineContext("a");
        var b = new EngineContext("b");
        using (a.Enter())
        {
            EngineContext.Current.State<Counter>().N = 3;
            TextResources.Root = "/content/a";
            Log.Info("from a");
        }
        using (b.Enter())
        {
            // State makes the object on first request, one per context: the 3 stored in a does not
            // show here, and b starts at 0.
            Assert.Equal(0, EngineContext.Current.State<Counter>().N);
            Assert.Equal(TextResources.DefaultRoot, TextResources.Root);
            Assert.Empty(Log.Recent);
            Assert.NotSame(a.Templates, TemplateRegistry.Shared);
            Assert.NotSame(a.Layers, PhysicsLayers.Default);
        }
        // Read through a itself, with no context entered: leaving the scope ends being current but
        // does not discard the state.
        Assert.Equal(3, a.State<Counter>().N);
        Assert.Equal("/content/a", a.ContentRoot);
        Assert.Contains(a.Log.Recent, l => l.Contains("from a"));
    }

    [Fact]
    public void SetFindAndUnsetKeepOneObjectPerType()
    {
        var c = new EngineContext();
        var first = new Counter();
        var second = new Counter();
        Assert.Null(c.Find<Counter>());
        c.Set(first);
        c.Unset(second); // not the one set: nothing changes
        Assert.Same(first, c.Find<Counter>());
        c.Unset(first);
        Assert.Null(c.Find<Counter>());
    }

    [Fact]
    public void ThreadsStartedInAGameBelongToItAndTwoThreadsKeepTheirOwn()
    {
        var game = new EngineContext("game");
        EngineContext? seenByChild = null;
        using (game.Enter())
        {
            var t = new Thread(() => seenByChild = EngineContext.CurrentOrNull);
            // The child inherits the context because Start is called while the scope is open. Join
            // comes before the assertion so that seenByChild has been written.
            t.Start();
            t.Join();
        }
        Assert.Same(game, seenByChild);

        var seen = new EngineContext?[2];
        // Forces the two threads to overlap. The first signal waits until both have entered their
        // context, the second until both have stored their number. Without it they might run one
        // after the other, and a slot shared between them could go unnoticed.
        using var both = new Barrier(2);
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            var own = new EngineContext("worker " + i);
            using var scope = own.Enter();
            both.SignalAndWait();
            own.State<Counter>().N = i + 10;
            both.SignalAndWait();
            seen[i] = EngineContext.Current;
            Assert.Equal(i + 10, EngineContext.Current.State<Counter>().N);
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.NotNull(seen[0]);
        Assert.NotSame(seen[0], seen[1]);
    }

    [Fact]
    public async Task TheContextFollowsAnAwaitOntoAnotherThreadAndStaysOffPooledThreadsItLeft()
    {
        var game = new EngineContext("async");
        using (game.Enter())
        {
            for (int i = 0; i < 20; i++)
            {
                // The code after the yield may resume on another pooled thread, so the loop
                // repeats to give that a chance to happen, checking both the queued task and the
                // continuation.
                await Task.Yield();
                await Task.Run(() => Assert.Same(game, EngineContext.CurrentOrNull));
                Assert.Same(game, EngineContext.CurrentOrNull);
            }
        }
        Assert.Null(EngineContext.CurrentOrNull);
        // Work queued from outside any game finds none, whichever pooled thread ran a game's work before.
        var seen = await Task.WhenAll(Enumerable.Range(0, 64).Select(_ => Task.Run(() => EngineContext.CurrentOrNull)));
        // 64 tasks are spread over the pool so that some are likely to land on threads that ran
        // the loop above; a context left behind on one would appear here.
        Assert.All(seen, Assert.Null);
    }

    [Fact]
    public void WithoutAContextTheLogStillTakesLinesAndWorldsGetLayersOfTheirOwn()
    {
        Assert.Null(EngineContext.CurrentOrNull);
        Log.Warning("no game yet"); // goes to standard error instead of failing
        Assert.Empty(Log.Recent);
        // Two reads give two objects: with no context there is nowhere to keep shared layers, so
        // worlds made this way do not affect each other.
        Assert.NotSame(PhysicsLayers.Default, PhysicsLayers.Default);
        Assert.Throws<InvalidOperationException>(() => TextResources.Root = "/somewhere");
    }

    private sealed class Owner : Component
    {
        public readonly List<string> Disposed = new();
        /// <summary>
        /// Tied to the component's life, so disabling must leave it alone; the marks made in
        /// OnEnable are renewed at every enabling.
        /// </summary>
        protected internal override void Awake() => DisposeOnDestroy(new Mark(Disposed, "life"));
        protected internal override void OnEnable()
        {
            DisposeOnDisable(new Mark(Disposed, "enabled 1"));
            DisposeOnDisable(new Mark(Disposed, "enabled 2"));
        }
    }

    private sealed class Mark(List<string> log, string name) : IDisposable
    {
        public void Dispose() => log.Add(name);
    }

    [Fact]
    public void WhatAComponentOwnsEndsWithItsEnabledTimeOrItsLifeNewestFirst()
    {
        var host = new HeadlessHost(new SceneGraph("Owning"));
        var go = host.Scene.CreateObject("owner");
        var c = go.AddComponent<Owner>();
        // No step is needed first: AddComponent has already run Awake and OnEnable, so disabling
        // finds both marks to dispose.
        c.Enabled = false;
        Assert.Equal(new[] { "enabled 2", "enabled 1" }, c.Disposed);
        c.Enabled = true;
        GameObject.Destroy(go);
        host.Step(1);
        // The first pair comes from the disabling above, the second from the enabled time that
        // destruction ended. "life" is last because what is owned until disable goes before what
        // is owned until destroy.
        Assert.Equal(new[] { "enabled 2", "enabled 1", "enabled 2", "enabled 1", "life" }, c.Disposed);
        host.Scene.Dispose();
    }
}
