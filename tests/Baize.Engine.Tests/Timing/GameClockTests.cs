/*
 * Pins how the game clock turns frame times into fixed steps of 0.02 s, including time scale, the
 * limits on long frames and the refusal of bad input. The tests tick a SceneGraph and read its
 * Clock. StepCounter, registered as a fixed system, counts the steps that really ran, and
 * DeltaProbe records the DeltaTime a component sees in its callbacks.
 */
using Baize.Engine.Hosting;
using Baize.Engine.Scene;
using Baize.Engine.Timing;

namespace Baize.Engine.Tests.Timing;

public class GameClockTests
{
    private sealed class StepCounter : IFixedStepSystem
    {
        public int Steps;
        public float LastDt;
        public void FixedStep(float dt) { Steps++; LastDt = dt; }
    }

    private static (SceneGraph scene, StepCounter steps) Scene(GameClock? clock = null)
    {
        var scene = new SceneGraph(clock: clock, templates: new TemplateRegistry());
        var steps = new StepCounter();
        scene.AddFixedSystem(steps);
        return (scene, steps);
    }

    /// <summary>
    /// Expected steps are frames x frame time x scale / 0.02: 60 frames of 1/60 s at double speed
    /// give 2 s, hence 100 steps. At 144 frames a second most frames run no step, and the remainder
    /// has to carry over.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 1f, 50)]   // the headless frame: 50 steps a second, no drift
    [InlineData(1f / 60f, 600, 1f, 500)]
    [InlineData(1f / 30f, 30, 1f, 50)]
    [InlineData(1f / 144f, 144, 1f, 50)]
    [InlineData(1f / 60f, 60, 2f, 100)]  // double speed
    [InlineData(1f / 60f, 60, 0.5f, 25)]
    [InlineData(1f / 60f, 60, 0f, 0)]    // paused
    public void FixedStepsFollowScaledTime(float frame, int frames, float scale, int expectedSteps)
    {
        var (scene, steps) = Scene();
        scene.Clock.TimeScale = scale;
        for (int i = 0; i < frames; i++) scene.Tick(frame);
        Assert.Equal(expectedSteps, steps.Steps);
        // LastDt stays 0 when no step ran, as in the paused row; there is then nothing to compare.
        Assert.Equal(0.02f, steps.LastDt == 0 ? 0.02f : steps.LastDt);
        Assert.Equal(frames * frame * scale, scene.Clock.Time, 4);
        Assert.Equal(frames * frame, scene.Clock.UnscaledTime, 4);
        Assert.Equal(expectedSteps, scene.Clock.FixedStepCount);
        Assert.Equal(frames, scene.Clock.FrameCount);
    }

    [Fact]
    public void ALongFrameIsCappedAndGameTimeKeepsPaceWithPhysics()
    {
        var (scene, steps) = Scene();
        scene.Clock.MaxFixedStepsPerFrame = 5;
        scene.Tick(0.2f); // owes 10 steps; 5 run
        Assert.Equal(5, steps.Steps);
        // The cap shortens the frame as well: 5 steps x 0.02 s = 0.1 s, so Time does not run ahead
        // of FixedTime.
        Assert.Equal(0.1f, scene.Clock.FrameDeltaTime, 5);
        Assert.Equal(scene.Clock.FixedTime, scene.Clock.Time, 5);

        scene.Tick(5f); // a stall is first clipped to MaxFrameDelta (0.25 s), then capped
        Assert.Equal(10, steps.Steps);
        // What is left over is less than one step, and is owed to the next frame.
        double ahead = scene.Clock.Time - scene.Clock.FixedTime;
        Assert.InRange(ahead, 0.0, 0.02);
        // The clipped 0.25 s is 12 steps and 0.01 s over. Five steps run, seven are dropped and
        // the remainder is kept: 0.1 + 0.01 = 0.11.
        Assert.Equal(0.11f, scene.Clock.FrameDeltaTime, 4);
        // Unscaled time includes the clipping but not the step cap: 0.2 + 0.25.
        Assert.Equal(0.45, scene.Clock.UnscaledTime, 4);
    }

    [Fact]
    public void DeltaTimeIsTheFixedStepInsideAStep()
    {
        var scene = new SceneGraph(templates: new TemplateRegistry());
        var seen = new List<float>();
        var probe = scene.CreateObject("P").AddComponent(new DeltaProbe(seen));
        scene.Tick(1f / 60f);
        scene.Tick(1f / 60f);
        // The first frame, about 0.0167 s, is too short for a step. The second brings the total to
        // 0.033 s, so one fixed step runs, before that frame's Update.
        Assert.Equal(new[] { 1f / 60f, 0.02f, 1f / 60f }, seen);
        Assert.False(scene.Clock.InFixedStep);
        _ = probe;
    }

    private sealed class DeltaProbe(List<float> seen) : Component
    {
        protected internal override void FixedUpdate() => seen.Add(Scene.Clock.DeltaTime);
        protected internal override void Update() => seen.Add(Scene.Clock.DeltaTime);
    }

    [Fact]
    public void BadSettingsAndFrameTimesAreRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameClock(0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameClock(float.NaN));
        var clock = new GameClock();
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.TimeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.TimeScale = float.PositiveInfinity);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.MaxFixedStepsPerFrame = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.MaxFrameDelta = 0f);
        var scene = new SceneGraph(clock: clock, templates: new TemplateRegistry());
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Tick(-0.1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Tick(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Tick(float.PositiveInfinity));
        // The scene shares this clock, so a count of 0 shows that a refused Tick is rejected
        // before the frame is counted.
        Assert.Equal(0, clock.FrameCount);
    }

    [Fact]
    public void HeadlessFramesAreExactlyOneSixtieth()
    {
        var host = new HeadlessHost(new SceneGraph(templates: new TemplateRegistry()));
        host.StepSeconds(1f);
        Assert.Equal(60, host.Scene.Clock.FrameCount);
        Assert.Equal(50, host.Scene.Clock.FixedStepCount);
    }
}
