/*
 * Covers single tweens from creation to end: timing, loops, delays, killing, target death,
 * replacement by property, pausing and waiting in routines. The tests tick a scene graph by hand
 * at 1/60 s per frame, so durations translate into frame counts, such as 30 frames for half a
 * second. A tween made between frames uses the next frame as its first step, while one made during
 * a frame only shows its start value in that frame, which the second test class checks. Some tests
 * run one frame more than the duration, so that rounding in the summed time cannot decide the
 * result.
 */
using System.Collections;
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;

namespace Baize.Engine.Tests.Tweening;

public class TweenTests
{
    private readonly SceneGraph _scene = new(templates: new TemplateRegistry());
    private readonly List<string> _log = new();

    private TweenSystem Tweens => _scene.Tweens();
    private void Frame(int n = 1) { for (int i = 0; i < n; i++) _scene.Tick(HeadlessHost.FrameTime); }

    private sealed class Holder : Component { public float X; }

    private Holder NewHolder(string name = "H") => _scene.CreateObject(name).AddComponent<Holder>();

    /// <summary>
    /// Compares by distance for values that pass through interpolation or added steps. End values
    /// that must be hit exactly use Assert.Equal instead.
    /// </summary>
    private static void Close(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void MoveReachesItsEndExactlyOnTheFrameItsTimeIsUp()
    {
        var t = _scene.CreateObject("Ball").Transform;
        // Set before the tween first runs, so the move goes from 1 to 11 and stands at 1 + 10 *
        // 0.5 = 6 after 30 frames.
        t.Position = new Vector3(1, 0, 0);
        int updates = 0, completes = 0;
        var tw = t.DOMove(new Vector3(11, 0, 0), 1f).SetEase(Ease.Linear)
            .OnUpdate(() => updates++).OnComplete(() => completes++);
        // Made between frames: the next frame is its first 1/60 s.
        Frame(30);
        Close(new Vector3(6, 0, 0), t.Position, 1e-3f);
        Frame(29);
        // At 59 frames the tween must still be running. Together with the next frame this pins the
        // end to frame 60, neither early nor late.
        Assert.True(tw.IsActive);
        Frame();
        Assert.Equal(new Vector3(11, 0, 0), t.Position);
        Assert.True(tw.IsComplete);
        Assert.Equal(1, completes);
        // OnUpdate also runs on the finishing frame, which makes 60 calls and not 59.
        Assert.Equal(60, updates);
        // Further frames must not complete it again, and the system no longer counts it as active.
        Frame(10);
        Assert.Equal(1, completes);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// Two loops of yoyo at 36 frames are 0.6 s: 0.1 s into the way back, so 10 - 2 = 8. On a loop
    /// boundary a finished tween keeps its end value, 10 at frame 60, while an endless restart
    /// already shows the start of the next loop, 0 at frame 600. Endless yoyo at 81 frames is 0.35
    /// s into its third loop, which runs forward again, so 7.
    /// </summary>
    public static TheoryData<int, LoopType, int, float, bool, int> LoopCases => new()
    {
        // loops, type, frames of 1/60 s, value, complete, loop ends (0 to 10 in 0.5 s, linear)
        { 1, LoopType.Restart, 15, 5f, false, 0 },
        { 1, LoopType.Restart, 30, 10f, true, 1 },
        { 2, LoopType.Restart, 45, 5f, false, 1 },
        { 2, LoopType.Restart, 60, 10f, true, 2 },
        { 2, LoopType.Yoyo, 45, 5f, false, 1 },
        { 2, LoopType.Yoyo, 36, 8f, false, 1 },
        { 2, LoopType.Yoyo, 60, 0f, true, 2 },
        { 3, LoopType.Yoyo, 90, 10f, true, 3 },
        { -1, LoopType.Restart, 75, 5f, false, 2 },
        { -1, LoopType.Restart, 600, 0f, false, 20 },
        { -1, LoopType.Yoyo, 45, 5f, false, 1 },
        { -1, LoopType.Yoyo, 81, 7f, false, 2 },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void LoopsRestartOrGoBackAndForth(int loops, LoopType type, int frames, float value, bool complete, int loopEnds)
    {
        var h = NewHolder();
        int ends = 0;
        var tw = Tweens.To(h, () => h.X, x => h.X = x, 10f, 0.5f).SetEase(Ease.Linear)
            .SetLoops(loops, type).OnStepComplete(() => ends++);
        Frame(frames);
        Assert.Equal(value, h.X, 3);
        Assert.Equal(complete, tw.IsComplete);
        Assert.Equal(loopEnds, ends);
    }

    [Fact]
    public void DelayedTweenReadsItsStartValueWhenItStarts()
    {
        var h = NewHolder();
        bool started = false;
        var tw = Tweens.To(h, () => h.X, x => h.X = x, 10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);
        Frame(10);
        // The delay ends at frame 30, so this value is the one the tween picks up. Halfway
        // through, it reads 4 + (10 - 4) * 0.5 = 7; had the start been read at creation, it would
        // be 5.
        h.X = 4f; // changed during the delay
        Frame(20);
        Assert.True(started);
        Assert.Equal(4f, tw.StartValue);
        Frame(15);
        Assert.Equal(7f, h.X, 3);
        Frame(15);
        Assert.Equal(10f, h.X);
    }

    [Fact]
    public void KillByIdStopsWhereItIsOrCompletes()
    {
        var a = NewHolder("A");
        var b = NewHolder("B");
        var c = NewHolder("C");
        int completes = 0, kills = 0;
        Tweens.To(a, () => a.X, x => a.X = x, 10f, 1f).SetEase(Ease.Linear).SetId("playTrigger1").OnComplete(() => completes++).OnKill(() => kills++);
        Tweens.To(b, () => b.X, x => b.X = x, 10f, 1f).SetEase(Ease.Linear).SetId("playTrigger2").OnComplete(() => completes++).OnKill(() => kills++);
        Tweens.To(c, () => c.X, x => c.X = x, 10f, 1f).SetEase(Ease.Linear).SetId("other");
        Frame(30);
        Assert.True(Tweens.IsTweening("playTrigger1"));
        // Kill returns how many tweens it ended, 0 for an unknown id. A plain kill leaves the
        // value where it is and runs only OnKill; with complete it jumps to the end and runs
        // OnComplete as well. That gives one completion and two kills.
        Assert.Equal(1, Tweens.Kill("playTrigger1"));
        Assert.Equal(1, Tweens.Kill("playTrigger2", complete: true));
        Assert.Equal(0, Tweens.Kill("nothing"));
        Assert.Equal(5f, a.X, 3);
        Assert.Equal(10f, b.X);
        Assert.Equal((1, 2), (completes, kills));
        Frame(30);
        Assert.Equal(5f, a.X, 3);
        Assert.Equal(10f, c.X);
        Assert.False(Tweens.IsTweening("playTrigger1"));
    }

    [Fact]
    public void CompletingAnEndlessLoopEndsTheCurrentLoop()
    {
        var h = NewHolder();
        int completes = 0;
        var tw = Tweens.To(h, () => h.X, x => h.X = x, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completes++);
        // 46 frames are about 0.77 s, on the way back from 10 to 0. The current loop therefore
        // ends at 0, not at the tween's target value of 10.
        Frame(46); // back half of the second loop
        tw.Complete();
        Assert.Equal(0f, h.X);
        Assert.Equal(1, completes);
        Assert.False(tw.IsActive);
    }

    [Theory]
    [InlineData("destroy-object")]
    [InlineData("destroy-component")]
    [InlineData("destroy-parent")]
    public void TweenStopsSilentlyWhenItsTargetDies(string how)
    {
        // The holder sits on a child object, so its tween's target can die in three ways: by
        // itself, with its object, or with the parent above it.
        var parent = _scene.CreateObject("Parent");
        var go = _scene.CreateObject("Go", parent.Transform);
        var h = go.AddComponent<Holder>();
        int calls = 0;
        var tw = Tweens.To(h, () => h.X, x => { h.X = x; calls++; }, 10f, 1f).OnComplete(() => _log.Add("complete")).OnKill(() => _log.Add("kill"));
        // This tween targets the transform of the same object and serves as the contrast to the
        // one on the component.
        var move = go.Transform.DOMove(new Vector3(5, 0, 0), 1f);
        Frame(10);
        switch (how)
        {
            case "destroy-object": GameObject.Destroy(go); break;
            case "destroy-component": GameObject.Destroy(h); break;
            case "destroy-parent": GameObject.Destroy(parent); break;
        }
        // Taken after the destroy call and before the next tick, so even one setter call in the
        // frame that follows would show up.
        int before = calls;
        Frame(120);
        Assert.Equal(before, calls); // not even in the frame the destruction was queued
        Assert.False(tw.IsActive);
        // A dead target is neither a completion nor a kill by the caller: the tween just becomes
        // inactive, and no callback runs.
        Assert.False(tw.IsComplete);
        Assert.Empty(_log);
        // The move belongs to the transform: only the object's death stops it.
        Assert.Equal(how == "destroy-component", move.IsComplete);
    }

    [Fact]
    public void ANewTweenOfTheSamePropertyReplacesTheRunningOne()
    {
        var t = _scene.CreateObject("Ball").Transform;
        var first = t.DOMove(new Vector3(10, 0, 0), 1f);
        // Scale is another property of the same transform, so it must survive when the second move
        // replaces the first.
        var scale = t.DOScale(2f, 1f);
        Frame(20);
        var second = t.DOMove(new Vector3(0, 0, 10), 0.5f).SetEase(Ease.Linear);
        Frame();
        Assert.False(first.IsActive);
        Assert.True(scale.IsActive);
        Frame(30);
        Close(new Vector3(0, 0, 10), t.Position);
        Assert.True(second.IsComplete);

        // A delayed tween of the same property replaces only when it starts.
        var h = NewHolder();
        // Tweens built from a getter and setter are given a property name here, which lets the
        // system see that both drive the same value.
        var now = Tweens.To(h, () => h.X, x => h.X = x, 1f, 0.2f).SetProperty("x");
        // The delay equals the first tween's duration, so that one gets to finish. Had this one
        // replaced it on creation, now.IsComplete would be false and the start value would not be
        // 1.
        var later = Tweens.To(h, () => h.X, x => h.X = x, 5f, 0.2f).SetProperty("x").SetDelay(0.2f);
        Frame(13);
        Assert.True(now.IsComplete);
        Assert.True(later.IsStarted);
        Assert.Equal(1f, later.StartValue);
    }

    [Fact]
    public void BlendableMovesAddUp()
    {
        var t = _scene.CreateObject("Event").Transform;
        t.Position = new Vector3(3, 0, 0);
        // Both moves run on the position at the same time without replacing each other, because
        // each adds its own offset: 3 - 2 = 1 on x and 0 + 1 = 1 on y.
        t.DOBlendableMoveBy(new Vector3(0, 1, 0), 1f);
        t.DOBlendableMoveBy(new Vector3(-2, 0, 0), 0.5f);
        Frame(61);
        Close(new Vector3(1, 1, 0), t.Position);
    }

    [Fact]
    public void TweenIgnoringTimeScaleRunsWhileTheGameIsPaused()
    {
        var a = NewHolder("A");
        var b = NewHolder("B");
        Tweens.To(a, () => a.X, x => a.X = x, 1f, 0.5f);
        Tweens.To(b, () => b.X, x => b.X = x, 1f, 0.5f).SetIgnoreTimeScale();
        // With a time scale of 0 the scene still ticks, but scaled time stands still. Only the
        // tween set to ignore the scale gets anywhere.
        _scene.Clock.TimeScale = 0f;
        Frame(31);
        Assert.Equal(0f, a.X);
        Assert.Equal(1f, b.X);
    }

    [Fact]
    public void PauseHoldsATweenAndPlayResumesIt()
    {
        var h = NewHolder();
        var tw = Tweens.To(h, () => h.X, x => h.X = x, 10f, 1f).SetEase(Ease.Linear);
        Frame(30);
        tw.Pause();
        // The paused frames do not count towards the duration: 30 before and 30 after make up the
        // full second.
        Frame(60);
        Assert.Equal(5f, h.X, 3);
        tw.Play();
        Frame(30);
        Assert.Equal(10f, h.X);
    }

    [Fact]
    public void CountersOfEachNumberTypeEndExactly()
    {
        var h = NewHolder();
        var ints = new List<int>();
        var label = "";
        Tweens.Value(h, 0, 100, 1f, v => ints.Add(v)).SetEase(Ease.Linear);
        // The end value is beyond the range of int, so the counter has to work in long all the way
        // through.
        Tweens.Value(h, 0L, 5_000_000_000L, 1f, v => label = "+" + v);
        Tweens.To(h, () => h.X, x => h.X = x, 0.5f, 1f).SetRelative();
        Frame(61);
        Assert.Equal(100, ints[^1]);
        // Comparing the list with its sorted copy shows that the count never steps back.
        Assert.Equal(ints.OrderBy(v => v), ints);
        // Index 29 is the update of the 30th frame, half the duration, so 50.
        Assert.Equal(50, ints[29]);
        Assert.Equal("+5000000000", label);
        Assert.Equal(0.5f, h.X);
    }

    [Fact]
    public void ZeroDurationJumpsToTheEnd()
    {
        var h = NewHolder();
        int completes = 0;
        Tweens.To(h, () => h.X, x => h.X = x, 3f, 0f).OnComplete(() => completes++);
        // A single frame is enough to write the end value and complete once, with no interpolation
        // in between.
        Frame();
        Assert.Equal(3f, h.X);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void RotationsTakeTheShortWayOrSpinWhenAsked()
    {
        var t = _scene.CreateObject("Cue").Transform;
        t.EulerAngles = new Vector3(0, 350, 0);
        t.DORotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        Frame(31);
        // The short way from 350 to 10 is 20 degrees through 0, so the middle lies near 0 and may
        // read just under 360. The long way would be near 180.
        Assert.True(t.EulerAngles.Y > 355f || t.EulerAngles.Y < 5f, $"went the long way: {t.EulerAngles}");
        Frame(30);
        Assert.Equal(10f, t.EulerAngles.Y, 2);

        var spinner = _scene.CreateObject("Spinner").Transform;
        var seen = new List<float>();
        // 720 degrees ends in the same orientation it began with, so the end value alone cannot
        // prove a spin. At 12 degrees a frame, one sample falls inside the 20-degree window around
        // 180.
        spinner.DOLocalRotate(new Vector3(0, 720, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear).OnUpdate(() => seen.Add(spinner.LocalEulerAngles.Y));
        Frame(61);
        Assert.Contains(seen, y => y is > 170f and < 190f);
        // The small offset carries a reading just below 360 over the wrap, so that it compares as
        // 0 and not as 360.
        Assert.Equal(0f, Mathf.Wrap360(spinner.LocalEulerAngles.Y + 0.001f), 1);
    }

    [Fact]
    public void TweenMadeInACallbackWaitsForTheNextFrame()
    {
        var h = NewHolder();
        Tweener<float>? second = null;
        // The inner tween is created while the system is finishing the outer one. If it ran in
        // that same frame, X would already be 2 at the first check.
        Tweens.To(h, () => h.X, x => h.X = x, 1f, 0f).OnComplete(() =>
            second = Tweens.To(h, () => h.X, x => h.X = x, 2f, 0f));
        Frame();
        Assert.Equal(1f, h.X);
        Assert.NotNull(second);
        Frame();
        Assert.Equal(2f, h.X);
    }

    [Fact]
    public void RoutineYieldingATweenWaitsForItToEnd()
    {
        var h = NewHolder();
        IEnumerator Body()
        {
            yield return Tweens.To(h, () => h.X, x => h.X = x, 1f, 0.5f);
            _log.Add($"done@{_scene.Clock.FrameCount}");
            var killed = Tweens.To(h, () => h.X, x => h.X = x, 9f, 5f).SetId("k");
            yield return killed;
            _log.Add($"killed@{_scene.Clock.FrameCount}");
        }
        h.StartRoutine(Body());
        Frame(40);
        Tweens.Kill("k");
        Frame();
        // The first tween takes 30 frames, and the routine goes on in frame 31. The second is
        // killed after frame 40 with most of its 5 s left, and the routine goes on in frame 41, so
        // a kill releases the wait just as completion does.
        Assert.Equal(new[] { "done@31", "killed@41" }, _log);
    }

    [Fact]
    public void BadSettingsAreRefused()
    {
        var h = NewHolder();
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.To(h, () => h.X, x => h.X = x, 1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.To(h, () => h.X, x => h.X = x, 1f, float.NaN));
        var tw = Tweens.To(h, () => h.X, x => h.X = x, 1f, 1f);
        // Valid loop counts are -1 for endless and 1 or more, so 0 and -2 are both refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => tw.SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => tw.SetLoops(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => tw.SetDelay(-0.1f));
        // A tween of strings works through the interpolation function passed in, but it cannot be
        // made relative.
        var custom = Tweens.To(h, () => "a", _ => { }, "b", 1f, (a, b, t) => t < 0.5f ? a : b);
        Assert.Throws<InvalidOperationException>(() => custom.SetRelative());
        // This frame starts the tween and fixes its start value, after which From is no longer
        // allowed.
        Frame();
        Assert.Throws<InvalidOperationException>(() => tw.From(3f));
    }
}

/// <summary>
/// Checks the other way a tween can come about, inside a component's Update while the scene is
/// ticking. The creating frame shows only the start value and uses up none of the duration, so the
/// one-second move needs 61 ticks in all: the creating one and 60 that advance it.
/// </summary>
public class TweenFrameTests
{
    [Fact]
    public void TweenMadeDuringAFrameShowsItsStartInThatFrame()
    {
        var scene = new SceneGraph(templates: new TemplateRegistry());
        var t = scene.CreateObject("Ball").Transform;
        t.Position = new Vector3(1, 0, 0);
        var maker = scene.CreateObject("Maker").AddComponent(new Maker(() => t.DOMove(new Vector3(11, 0, 0), 1f).SetEase(Ease.Linear)));
        scene.Tick(HeadlessHost.FrameTime);
        Assert.NotNull(maker.Made);
        Assert.Equal(new Vector3(1, 0, 0), t.Position);
        Assert.True(maker.Made!.IsStarted);
        for (int i = 0; i < 59; i++) scene.Tick(HeadlessHost.FrameTime);
        // After 60 ticks the tween has played 59 frames of its own, so it is still running and
        // ends with the next one.
        Assert.True(maker.Made.IsActive);
        scene.Tick(HeadlessHost.FrameTime);
        Assert.Equal(new Vector3(11, 0, 0), t.Position);
    }

    private sealed class Maker(Func<Tween> make) : Component
    {
        public Tween? Made;
        /// <summary>
        /// Calls the factory on the first Update only and keeps the result, so later frames do not
        /// start a fresh move.
        /// </summary>
        protected internal override void Update() { Made ??= make(); }
    }
}
