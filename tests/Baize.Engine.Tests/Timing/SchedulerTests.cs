/*
 * Checks the scheduler of a scene, which runs delayed calls, repeating calls and routines on game
 * time. Time moves when a test ticks the scene, mostly through Frame in steps of one sixtieth of a
 * second, so delays turn into exact frame numbers. Callbacks write to a log, and the assertions
 * compare its content and order. Calls and routines belong to a component, and many tests show
 * what destroying, disabling or cancelling does to them. xUnit creates a new instance for each
 * test case, so _scene and _log start fresh.
 */
using System.Collections;
using Baize.Engine.Hosting;
using Baize.Engine.Scene;
using Baize.Engine.Timing;

namespace Baize.Engine.Tests.Timing;

public class SchedulerTests
{
    private readonly SceneGraph _scene = new(templates: new TemplateRegistry());
    private readonly List<string> _log = new();

    private void Frame(int n = 1) { for (int i = 0; i < n; i++) _scene.Tick(HeadlessHost.FrameTime); }

    private sealed class Owner : Component { }

    private Owner NewOwner(string name = "Owner") => _scene.CreateObject(name).AddComponent<Owner>();

    /// <summary>Ticks until the flag is set; returns the 1-based frame it was set in, or -1.</summary>
    private int FramesUntil(Func<bool> done, int max = 400)
    {
        // The flag is looked at after a frame has run, so the result is at least 1 even for a call
        // that is due at once.
        for (int f = 1; f <= max; f++) { Frame(); if (done()) return f; }
        return -1;
    }

    /// <summary>
    /// Frames are the delay x 60, but a zero delay still waits for the next frame. Adding up 1/60
    /// is not exact in binary, and the numbers here leave no room for a call that slips by one
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.05f, 3)]   // the initial aim delay
    [InlineData(0.2f, 12)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(3f, 180)]
    public void DelayedCallFiresOnTheFrameItsGameTimeArrives(float seconds, int frame)
    {
        bool fired = false;
        NewOwner().Invoke(() => fired = true, seconds);
        Assert.Equal(frame, FramesUntil(() => fired));
    }

    [Fact]
    public void TimeScaleStretchesDelays()
    {
        bool fired = false;
        NewOwner().Invoke(() => fired = true, 1f);
        // Scaling is changed after scheduling, so the delay must be measured in game time. Paused,
        // 120 frames add nothing; at double speed the full second takes 30 frames.
        _scene.Clock.TimeScale = 0f;
        Frame(120);
        Assert.False(fired);
        _scene.Clock.TimeScale = 2f;
        Assert.Equal(30, FramesUntil(() => fired));
    }

    [Fact]
    public void HandleCancelsAndReportsState()
    {
        int calls = 0;
        var owner = NewOwner();
        var h = owner.Invoke(() => calls++, 0.1f);
        // The second call adds 10 and the first adds 1, so a total of 10 shows which of the two
        // ran.
        var kept = owner.Invoke(() => calls += 10, 0.1f);
        Assert.True(h.IsPending);
        h.Cancel();
        Assert.False(h.IsPending);
        Frame(10);
        Assert.Equal(10, calls);
        Assert.False(kept.IsPending);
        kept.Cancel(); // after firing: nothing happens, even once the entry is reused
        owner.Invoke(() => calls += 100, 0f);
        // The new call may occupy the entry that kept once pointed to. A stale handle must not
        // cancel it, hence 10 + 100 = 110 below.
        kept.Cancel();
        h.Cancel();
        Frame();
        Assert.Equal(110, calls);
        // A handle that was never assigned counts as not pending, and cancelling it does nothing.
        Assert.False(default(TimerHandle).IsPending);
        default(TimerHandle).Cancel();
    }

    [Fact]
    public void CallsOfADestroyedOwnerNeverRunButADisabledOwnerKeepsThem()
    {
        var doomed = NewOwner("Doomed");
        var hidden = NewOwner("Hidden");
        doomed.Invoke(() => _log.Add("doomed"), 0.1f);
        hidden.Invoke(() => _log.Add("hidden"), 0.1f);
        hidden.Enabled = false;
        hidden.GameObject.SetActive(false);
        // Three frames are half of the 0.1 s delay, so both calls are still waiting when the first
        // owner is destroyed.
        Frame(3);
        GameObject.Destroy(doomed.GameObject); // queued only: the call must still not run this frame
        Frame(10);
        Assert.Equal(new[] { "hidden" }, _log);
        // One call has fired and the other was dropped with its owner, so neither may still be
        // counted.
        Assert.Equal(0, _scene.Scheduler.PendingCalls);
        // Scheduling on a destroyed owner is a no-op.
        Assert.False(doomed.Invoke(() => _log.Add("late"), 0f).IsPending);
    }

    [Fact]
    public void DelayedDestructionTakesTheObjectOutOnTime()
    {
        var mask = _scene.CreateObject("Mask");
        GameObject.Destroy(mask, 0.5f);
        // Half a second is 30 frames: the object lives through frame 29 and is gone after the
        // next.
        Frame(29);
        Assert.False(mask.IsDestroyed);
        Frame();
        Assert.True(mask.IsDestroyed);
        Assert.Empty(_scene.Roots);
        GameObject.Destroy(mask, 0.5f); // already gone: nothing to do
        Assert.Equal(0, _scene.Scheduler.PendingCalls);
    }

    [Fact]
    public void CallsDueTogetherRunByDueTimeThenBySchedulingOrder()
    {
        var o = NewOwner();
        // None of the three is due after one frame (0.0167 s) and all are after two (0.033 s), so
        // they run in the same frame. a was scheduled after b but is due earlier; b and c are due
        // together and keep their scheduling order.
        o.Invoke(() => _log.Add("b@0.03"), 0.03f);
        o.Invoke(() => _log.Add("a@0.02"), 0.02f);
        o.Invoke(() => _log.Add("c@0.03"), 0.03f);
        Frame(2);
        Assert.Equal(new[] { "a@0.02", "b@0.03", "c@0.03" }, _log);
    }

    [Fact]
    public void WorkQueuedWhileTheQueueRunsWaitsForTheNextFrame()
    {
        var o = NewOwner();
        int frame = 0;
        o.Invoke(() =>
        {
            _log.Add($"first@{frame}");
            // If a zero delay could run in the same pass, a call that keeps rescheduling itself
            // would never let the frame end.
            o.Invoke(() => _log.Add($"second@{frame}"), 0f);
        }, 0f);
        // The lambdas capture the loop variable itself, so they log the number of the frame in
        // which they run.
        for (frame = 1; frame <= 3; frame++) Frame();
        Assert.Equal(new[] { "first@1", "second@2" }, _log);
    }

    [Fact]
    public void RepeatingCallsRunEveryIntervalUntilCancelled()
    {
        var o = NewOwner();
        int n = 0;
        // Assigned first because the lambda uses h before InvokeRepeating has returned it; by the
        // time the call runs, h holds the real handle.
        TimerHandle h = default;
        h = o.InvokeRepeating(() => { if (++n == 3) h.Cancel(); }, 0.5f, 1f);
        // The first call comes after 0.5 s and the next ones a second apart, at frames 30, 90 and
        // 150. The third cancels the series from inside its own callback, and the remaining 540
        // frames add nothing.
        Frame(30);
        Assert.Equal(1, n);
        Frame(60);
        Assert.Equal(2, n);
        Frame(600);
        Assert.Equal(3, n);
        // A zero interval is refused, since such a call would always be due again.
        Assert.Throws<ArgumentOutOfRangeException>(() => o.InvokeRepeating(() => { }, 0f, 0f));
    }

    [Fact]
    public void CancelInvokeDropsTheOwnersCallsByDelegateOrAll()
    {
        var o = NewOwner();
        var other = NewOwner("Other");
        Action a = () => _log.Add("a");
        o.Invoke(a, 0.1f);
        o.Invoke(a, 0.2f);
        o.Invoke(() => _log.Add("b"), 0.1f);
        other.Invoke(a, 0.1f);
        Assert.True(o.IsInvoking(a));
        // Drops both of this owner's calls of the delegate, the one at 0.1 s and the one at 0.2 s,
        // but matches on the owner as well.
        o.CancelInvoke(a);
        Assert.False(o.IsInvoking(a));
        Frame(20);
        Assert.Equal(new[] { "b", "a" }, _log); // other's call of the same delegate stays
        o.Invoke(() => _log.Add("c"), 0.1f);
        o.CancelInvoke();
        Frame(20);
        Assert.Equal(2, _log.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Invoke(() => { }, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Invoke(() => { }, float.NaN));
    }

    [Fact]
    public void ExceptionInACallReachesTickAndLeavesTheOtherCallsIntact()
    {
        var o = NewOwner();
        // The call must be out of the queue once it has thrown; otherwise the second, unguarded
        // Frame would throw again.
        o.Invoke(() => throw new InvalidOperationException("boom"), 0f);
        o.Invoke(() => _log.Add("after"), 0f);
        Assert.Throws<InvalidOperationException>(() => Frame());
        Frame();
        Assert.Equal(new[] { "after" }, _log);
        Assert.Equal(0, _scene.Scheduler.PendingCalls);
    }

    // ---- delayed calls scheduled inside fixed steps ----

    private sealed class Damper(List<string> log) : Component
    {
        public int Step;
        protected internal override void FixedUpdate()
        {
            Step++;
            // The lambda reads Step when it runs, not when it is scheduled, so the log shows the
            // step in which the call fired.
            if (Step == 1) Invoke(() => log.Add($"damp@{Step}"), 0.1f);
        }
    }

    private sealed class StepMark(List<string> log, Damper d) : IFixedStepSystem
    {
        /// <summary>
        /// Writes one mark, at the first physics step after the delayed call. The check on the last
        /// entry keeps later steps from adding more.
        /// </summary>
        public void FixedStep(float dt) { if (log.Count > 0 && !log[^1].StartsWith("physics")) log.Add($"physics@{d.Step}"); }
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 25f)]
    public void CallScheduledInAFixedStepFiresInALaterStepWhateverTheFrameRate(float frameTime)
    {
        var damper = _scene.CreateObject("Ball").AddComponent(new Damper(_log));
        _scene.AddFixedSystem(new StepMark(_log, damper));
        // The frame limit ends the test if the call never fires; even at 1/144 s, 100 frames are
        // far more than the six steps needed.
        for (int i = 0; i < 100 && _log.Count < 2; i++) _scene.Tick(frameTime);
        // 0.1 s = five steps after the first; it runs before that step's physics.
        Assert.Equal(new[] { "damp@6", "physics@6" }, _log);
    }

    // ---- routines ----

    private sealed class Runner : Component { }

    private Runner NewRunner(string name = "Runner") => _scene.CreateObject(name).AddComponent<Runner>();

    private IEnumerator Timeline(Func<long> frame)
    {
        _log.Add($"start@{frame()}");
        yield return null;
        _log.Add($"null@{frame()}");
        yield return Wait.Frame;
        _log.Add($"frame@{frame()}");
        yield return Wait.Seconds(0.5f);
        _log.Add($"0.5s@{frame()}");
        int k = 0;
        // The condition is checked once a frame, starting with the frame after the yield, so it
        // holds at the third check.
        yield return Wait.Until(() => ++k >= 3);
        _log.Add($"until@{frame()}");
        // Yielding an enumerator runs it as a nested routine, and this one goes on when it has
        // ended.
        yield return Nested(frame);
        _log.Add($"nested-done@{frame()}");
    }

    private IEnumerator Nested(Func<long> frame)
    {
        _log.Add($"nested@{frame()}");
        yield return Wait.Seconds(0.2f);
        _log.Add($"nested-0.2s@{frame()}");
    }

    [Fact]
    public void RoutineResumesAfterEachKindOfWait()
    {
        var r = NewRunner();
        long F() => _scene.Clock.FrameCount;
        var h = r.StartRoutine(Timeline(F));
        Assert.Equal(new[] { "start@0" }, _log); // first step runs at once
        Assert.True(h.IsRunning);
        Frame(100);
        // After frame 2 come 30 frames for 0.5 s, 3 for the condition and 12 for 0.2 s: 32, 35 and
        // 47. The nested routine starts in the frame that reaches it, and its caller resumes in
        // the frame in which it ends.
        Assert.Equal(new[] { "start@0", "null@1", "frame@2", "0.5s@32", "until@35", "nested@35", "nested-0.2s@47", "nested-done@47" }, _log);
        Assert.False(h.IsRunning);
        Assert.Equal(0, _scene.Scheduler.RunningRoutines);
    }

    private IEnumerator Looping(string name)
    {
        // The loop has no end of its own, so the finally entry appears when the scheduler disposes
        // the enumerator.
        try
        {
            while (true)
            {
                _log.Add(name);
                yield return Wait.Seconds(0.1f);
            }
        }
        finally { _log.Add(name + ".finally"); }
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("deactivate-parent")]
    [InlineData("destroy")]
    [InlineData("destroy-component")]
    [InlineData("stop")]
    [InlineData("stop-all")]
    public void RoutineStopsWithItsOwnerAndRunsItsFinally(string how)
    {
        var parent = _scene.CreateObject("Parent");
        var go = _scene.CreateObject("Go", parent.Transform);
        var r = go.AddComponent<Runner>();
        var h = r.StartRoutine(Looping("tick"));
        // One tick is logged at the start and one at frame 6, which makes two; the next would come
        // at frame 12.
        Frame(7);
        Assert.Equal(2, _log.Count);
        switch (how)
        {
            case "disable": r.Enabled = false; break;
            case "deactivate": go.SetActive(false); break;
            case "deactivate-parent": parent.SetActive(false); break;
            case "destroy": GameObject.Destroy(go); break;
            case "destroy-component": GameObject.Destroy(r); break;
            case "stop": r.StopRoutine(h); break;
            case "stop-all": r.StopAllRoutines(); break;
        }
        Frame(60);
        // The finally block must run exactly once, whichever way the routine was stopped.
        Assert.Equal(new[] { "tick", "tick", "tick.finally" }, _log);
        Assert.False(h.IsRunning);
        if (how is "disable" or "deactivate" or "deactivate-parent")
        {
            // Coming back does not resume it.
            r.Enabled = true; go.SetActive(true); parent.SetActive(true);
            Frame(30);
            Assert.Equal(3, _log.Count);
        }
    }

    [Fact]
    public void StartingOnAnInactiveOwnerIsRefused()
    {
        var r = NewRunner();
        r.GameObject.SetActive(false);
        // The body of an iterator method does not run until it is first advanced, so the empty log
        // below shows that the refused routine took no step.
        var ex = Assert.Throws<InvalidOperationException>(() => r.StartRoutine(Looping("x")));
        Assert.Contains("Runner", ex.Message);
        Assert.Empty(_log);
    }

    [Fact]
    public void RoutineCanStopItselfOrWaitForAnother()
    {
        var r = NewRunner();
        // The first step runs inside StartRoutine, when self is still the default handle. It is
        // used after the first yield, when the real handle has been assigned.
        RoutineHandle self = default;
        IEnumerator SelfStopping()
        {
            _log.Add("a");
            yield return null;
            self.Stop();
            _log.Add("b-after-stop-in-step"); // the current step still finishes
            yield return null;
            _log.Add("never");
        }
        self = r.StartRoutine(SelfStopping());
        var inner = r.StartRoutine(Looping("inner"));
        IEnumerator Waiter()
        {
            // Yielding a handle waits for that routine to end, and being stopped counts as ending.
            yield return inner;
            _log.Add("inner-ended");
        }
        r.StartRoutine(Waiter());
        // Three frames are 0.05 s, short of the 0.1 s between entries of the inner routine, so it
        // logs its name once.
        Frame(3);
        inner.Stop();
        Frame(2);
        // The finally block of the stopped routine runs before the routine that waits for it goes
        // on.
        Assert.Equal(new[] { "a", "inner", "b-after-stop-in-step", "inner.finally", "inner-ended" }, _log);
    }

    private sealed class Done : IWait
    {
        public bool Finished;
        public bool KeepWaiting => !Finished;
    }

    [Fact]
    public void RoutineWaitsOnAWaitableAndWhileAConditionHolds()
    {
        var r = NewRunner();
        var wait = new Done();
        bool hold = true;
        IEnumerator Body()
        {
            yield return wait;
            _log.Add($"waited@{_scene.Clock.FrameCount}");
            yield return Wait.While(() => hold);
            _log.Add($"released@{_scene.Clock.FrameCount}");
        }
        r.StartRoutine(Body());
        Frame(5);
        wait.Finished = true;
        Frame(5);
        hold = false;
        Frame();
        // The waits are polled once a frame: what is set after frame 5 is seen in frame 6, and
        // what is released after frame 10 is seen in frame 11.
        Assert.Equal(new[] { "waited@6", "released@11" }, _log);
    }

    [Fact]
    public void ARoutineThatThrowsEndsAndOthersGoOn()
    {
        var r = NewRunner();
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        IEnumerator Yields(object what) { yield return what; }
        var bad = r.StartRoutine(Bad());
        var good = r.StartRoutine(Looping("good"));
        Assert.Throws<InvalidOperationException>(() => Frame());
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        // The first step runs inside StartRoutine, so yielding an unsupported object throws to the
        // caller there. The message names the type of the object.
        var ex = Assert.Throws<InvalidOperationException>(() => r.StartRoutine(Yields(42)));
        Assert.Contains("Int32", ex.Message);
        // The good routine alone is left; neither the one that threw nor the one that failed to
        // start may still be counted.
        Assert.Equal(1, _scene.Scheduler.RunningRoutines);
    }

    [Fact]
    public void ReusedWaitInstructionCountsFromEachYield()
    {
        var r = NewRunner();
        var step = Wait.Seconds(0.2f);
        IEnumerator Steps()
        {
            for (int i = 0; i < 3; i++)
            {
                // One wait object is yielded three times. It must count 12 frames from each yield;
                // if it kept its first deadline, the later waits would be over too early.
                yield return step;
                _log.Add($"step@{_scene.Clock.FrameCount}");
            }
        }
        r.StartRoutine(Steps());
        Frame(40);
        Assert.Equal(new[] { "step@12", "step@24", "step@36" }, _log);
        Assert.Throws<ArgumentOutOfRangeException>(() => Wait.Seconds(-1f));
    }
}

/// <summary>
/// Covers owners that are destroyed by the very call or routine step that is running on them.
/// </summary>
public class DestructionInsideTimedWorkTests
{
    private sealed class Self : Component { }

    [Fact]
    public void RoutineDestroyingItsOwnerRunsNoFurtherStep()
    {
        var scene = new SceneGraph(templates: new TemplateRegistry());
        var log = new List<string>();
        var owner = scene.CreateObject("Owner").AddComponent<Self>();
        IEnumerator Body()
        {
            try
            {
                yield return null;
                GameObject.Destroy(owner.GameObject);
                // Destroying the owner does not cut the running step short. The rest of it runs up
                // to the next yield, and then the enumerator is disposed, which runs the finally
                // block.
                log.Add("destroyed");
                yield return null;
                log.Add("never");
            }
            finally { log.Add("finally"); }
        }
        owner.StartRoutine(Body());
        for (int i = 0; i < 5; i++) scene.Tick(HeadlessHost.FrameTime);
        Assert.Equal(new[] { "destroyed", "finally" }, log);
    }

    [Fact]
    public void CallDestroyingItsOwnerCannotRescheduleOnIt()
    {
        var scene = new SceneGraph(templates: new TemplateRegistry());
        var owner = scene.CreateObject("Owner").AddComponent<Self>();
        TimerHandle again = default;
        // Scheduling on the owner after Destroy, in the same callback, must return a handle that
        // is not pending. If the inner call did run, its exception would come out of Tick and fail
        // the test.
        owner.Invoke(() => { GameObject.Destroy(owner.GameObject); again = owner.Invoke(() => throw new InvalidOperationException("ran"), 0f); }, 0f);
        for (int i = 0; i < 3; i++) scene.Tick(HeadlessHost.FrameTime);
        Assert.False(again.IsPending);
        Assert.Empty(scene.Roots);
    }
}
