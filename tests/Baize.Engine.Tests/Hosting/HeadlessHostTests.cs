/*
 * Steps scenes without a window and checks that injected input, time, quitting and component
 * lifecycles behave frame by frame. Tests add a component that writes what it sees into a list,
 * advance the host, and compare the list with the expected order. Frame counts can be exact
 * because a step advances the clock by a fixed amount, 60 steps to a second.
 */
using System.Collections;
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;

namespace Baize.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    /// <summary>
    /// xUnit builds a new test object for every test, so clock and frame count start afresh.
    /// </summary>
    private readonly HeadlessHost _host = new(new SceneGraph(templates: new TemplateRegistry()), 800, 600);

    /// <summary>Writes what the pointer and keys did in each frame it saw.</summary>
    private sealed class InputProbe : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void Update()
        {
            var input = Scene.GetService<InputState>()!;
            var p = input.PointerPosition;
            // One pointer entry per frame at most: a press or release wins over movement, so the
            // jump to the drag's starting point is reported only as "down".
            if (input.WasPressed(PointerButton.Left)) Seen.Add($"down {p.X},{p.Y}");
            else if (input.WasReleased(PointerButton.Left)) Seen.Add($"up {p.X},{p.Y}");
            else if (input.PointerDelta != Vector2.Zero) Seen.Add($"move {p.X},{p.Y}{(input.IsDown(PointerButton.Left) ? " held" : "")}");
            if (input.WasKeyPressed(Key.Space)) Seen.Add("space pressed");
            if (input.WasKeyReleased(Key.Space)) Seen.Add("space released");
            if (input.TypedCharacters.Count > 0) Seen.Add("typed " + string.Concat(input.TypedCharacters.Select(c => char.ConvertFromUtf32(c))));
        }
    }

    [Fact]
    public void InjectedInputArrivesFrameByFrameAtItsScreenPosition()
    {
        var probe = _host.Scene.CreateObject("Probe").AddComponent<InputProbe>();
        _host.Click(100, 200);
        // Two steps split the way from 10,10 to 30,50 in halves: 20,30 and then 30,50. The release
        // takes a frame of its own.
        _host.Drag(10, 10, 30, 50, steps: 2);
        _host.PressKey(Key.Space);
        _host.TypeText("Go!");
        Assert.Equal(new[]
        {
            "down 100,200", "up 100,200",
            "down 10,10", "move 20,30 held", "move 30,50 held", "up 30,50",
            "space pressed", "space released", "typed Go!",
        }, probe.Seen);
        // Two frames for the click, four for the drag, two for the key and one for the text.
        Assert.Equal(9, _host.Scene.Clock.FrameCount);
        Assert.Equal(new Vector2(800, 600), _host.Input.ScreenSize);
        Assert.Same(_host, _host.Scene.GetService<GameHost>());
    }

    [Fact]
    public void EnqueuedChangesApplyOnePerFrame()
    {
        var probe = _host.Scene.CreateObject("Probe").AddComponent<InputProbe>();
        // Position and button are set in one queued action, so they arrive in the same frame.
        _host.Enqueue(i => { i.SetPointer(new(5, 5)); i.SetButton(PointerButton.Left, true); });
        _host.Enqueue(i => i.SetButton(PointerButton.Left, false));
        Assert.Equal(2, _host.QueuedInput);
        // One step more than there are queued changes, to show that an empty queue adds nothing.
        _host.Step(3);
        Assert.Equal(new[] { "down 5,5", "up 5,5" }, probe.Seen);
        Assert.Equal(0, _host.QueuedInput);
    }

    [Fact]
    public void StepUntilAndQuitStopWhereTheyShould()
    {
        int frames = 0;
        _host.AfterFrame += () => frames++;
        Assert.True(_host.StepUntil(() => _host.Scene.Clock.Time >= 0.5, maxFrames: 100));
        // Half a second at 60 steps per second.
        Assert.Equal(30, frames);
        Assert.False(_host.StepUntil(() => false, maxFrames: 10));
        Assert.Equal(40, frames);

        _host.Scene.Scheduler.Invoke(null, () => _host.RequestQuit(3), 1f);
        Assert.True(_host.RunUntilQuit(1000));
        Assert.Equal(3, _host.ExitCode);
        // The quit was scheduled at frame 40 with a delay of one second, so 60 more frames run,
        // far fewer than the 1000 allowed.
        Assert.Equal(100, frames);
        Assert.True(_host.IsHeadless);
        Assert.Throws<ArgumentOutOfRangeException>(() => _host.Step(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => _host.StepSeconds(float.NaN));
    }

    private sealed class Badge(List<string> log) : Component
    {
        protected internal override void Awake() => log.Add("Awake");
        protected internal override void OnEnable() => log.Add("OnEnable");
        protected internal override void Start()
        {
            log.Add("Start");
            // Three pieces of work start together and outlast the first two seconds on purpose:
            // the routine lands at 0.5 s and then waits 10 s, the scale runs for 5 s, and the
            // sequence calls back at 1 s and again at 6 s.
            StartRoutine(Fly());
            Transform.DOScale(2f, 5f);
            this.Tweens().Sequence(this).AppendInterval(1f).AppendCallback(() => log.Add("sequence step")).AppendInterval(5f).AppendCallback(() => log.Add("sequence end"));
        }

        private IEnumerator Fly()
        {
            yield return this.Tweens().To(this, () => Transform.Position, p => Transform.Position = p, new Vector3(0, 0, 10), 0.5f);
            log.Add("landed");
            yield return Baize.Engine.Timing.Wait.Seconds(10f);
            log.Add("never");
        }

        protected internal override void OnDisable() => log.Add("OnDisable");
        protected internal override void OnDestroy() => log.Add("OnDestroy");
    }

    [Fact]
    public void ASceneSteppedHeadlessRunsItsLifecycleAndStopsWorkWithItsOwner()
    {
        var log = new List<string>();
        var go = _host.Scene.CreateObject("Badge");
        go.AddComponent(new Badge(log));
        _host.StepSeconds(2f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "landed", "sequence step" }, log);
        var scale = go.Transform.LocalScale;
        // Two of the scale's five seconds have passed, so it must be strictly between its ends.
        Assert.True(scale.X is > 1f and < 2f);

        GameObject.Destroy(go);
        // Twenty seconds is beyond all the remaining waits, so "never" or "sequence end" would
        // appear in the log if any of the work had survived its owner.
        _host.StepSeconds(20f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "landed", "sequence step", "OnDisable", "OnDestroy" }, log);
        Assert.Equal(scale, go.Transform.LocalScale);
        Assert.Equal(0, _host.Scene.Tweens().ActiveCount);
        Assert.Equal(0, _host.Scene.Scheduler.RunningRoutines);
    }
}
