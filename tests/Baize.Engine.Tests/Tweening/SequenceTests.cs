/*
 * Drives tween sequences through a real scene graph, ticked by hand in frames of 1/60 s, so every
 * expected value can be worked out from a frame count. A test builds its sequence first, then
 * calls Frame and reads the holder's fields, the transform or the shared log. Order matters: a
 * sequence can be extended only until its first frame, and the tests rely on that first frame
 * counting as 1/60 s of play.
 */
using System.Numerics;
using Baize.Engine.Hosting;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;

namespace Baize.Engine.Tests.Tweening;

public class SequenceTests
{
    private readonly SceneGraph _scene = new(templates: new TemplateRegistry());
    private readonly List<string> _log = new();

    private TweenSystem Tweens => _scene.Tweens();
    private void Frame(int n = 1) { for (int i = 0; i < n; i++) _scene.Tick(HeadlessHost.FrameTime); }

    private sealed class Holder : Component { public float X, Y; }

    private Holder NewHolder(string name = "H") => _scene.CreateObject(name).AddComponent<Holder>();

    /// <summary>
    /// Linear easing makes the value a plain fraction of the elapsed time, which the frame
    /// arithmetic in these tests needs. The tween starts out as an ordinary one in the system and
    /// becomes nested only when a sequence takes it.
    /// </summary>
    private Tweener<float> X(Holder h, float to, float seconds) => Tweens.To(h, () => h.X, v => h.X = v, to, seconds).SetEase(Ease.Linear);
    private Tweener<float> Y(Holder h, float to, float seconds) => Tweens.To(h, () => h.Y, v => h.Y = v, to, seconds).SetEase(Ease.Linear);

    [Fact]
    public void AppendJoinInsertIntervalAndCallbacksFollowTheTimeline()
    {
        var h = NewHolder();
        var s = Tweens.Sequence(h)
            .AppendCallback(() => _log.Add($"begin@{_scene.Clock.FrameCount}"))
            .Append(X(h, 10f, 0.5f))                 // 0 .. 0.5
            .Join(Y(h, 4f, 0.25f))                    // 0 .. 0.25
            .AppendInterval(0.5f)                     // 0.5 .. 1
            .AppendCallback(() => _log.Add($"mid@{_scene.Clock.FrameCount}"))
            .Append(X(h, 0f, 0.5f))                  // 1 .. 1.5
            .Insert(1.25f, Y(h, 0f, 0.25f))          // 1.25 .. 1.5
            .OnComplete(() => _log.Add($"end@{_scene.Clock.FrameCount}"));
        // The callbacks take no time, and the inserted tween ends together with the last appended
        // one at 1.5, so neither lengthens the sequence.
        Assert.Equal(1.5f, s.Duration);
        Assert.Equal(0, Tweens.ActiveCount - 1); // the nested tweens left the system's list

        Frame(15);
        Assert.Equal((5f, 4f), (MathF.Round(h.X, 3), MathF.Round(h.Y, 3)));
        Frame(30);
        Assert.Equal((10f, 4f), (h.X, h.Y));
        Frame(30);
        Assert.Equal(5f, h.X, 3);
        Assert.Equal(4f, h.Y, 3); // the inserted tween starts here
        // Frame 83 is 1.3833 s. X is 0.3833 s into its way back, 10 * (1 - 0.3833 / 0.5) = 2.333,
        // and Y is 0.1333 s into its own, 4 * (1 - 0.1333 / 0.25) = 1.867.
        Frame(8);
        Assert.Equal(2.333f, h.X, 3);
        Assert.Equal(1.867f, h.Y, 3);
        Frame(7);
        Assert.Equal((0f, 0f), (h.X, h.Y));
        Assert.True(s.IsComplete);
        // Each callback fires once, on the frame that reaches its time: 1 s is frame 60 and 1.5 s
        // is frame 90.
        Assert.Equal(new[] { "begin@1", "mid@60", "end@90" }, _log);
    }

    [Fact]
    public void PopThenSettleOnTheSameProperty()
    {
        // The combo number: up to 1.5 in 0.2 s, back to 1 in 1.2 s with an elastic ease-out.
        var t = _scene.CreateObject("Number").Transform;
        // Both steps drive the scale of one transform. Inside a sequence they follow each other,
        // where two free tweens of one property would replace one another.
        Tweens.Sequence(t)
            .Append(t.DOScale(1.5f, 0.2f))
            .Append(t.DOScale(1f, 1.2f).SetEase(Ease.OutElastic));
        Frame(12);
        Assert.Equal(1.5f, t.LocalScale.X, 4);
        Frame(30);
        Assert.True(t.LocalScale.X < 1.1f);
        Frame(42);
        // After 84 frames, 1.4 s, the scale is exactly one, with no remainder from the elastic
        // curve.
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void DestroyingTheOwnerStopsTheSequenceAndItsFlight()
    {
        var badge = _scene.CreateObject("Badge");
        var fly = _scene.CreateObject("fly").Transform;
        // The badge owns the sequence but the flight moves another object, which stays alive. The
        // flight can therefore stop only through the death of the sequence's owner.
        Tweens.Sequence(badge)
            .AppendInterval(2f)
            .Append(fly.DOMove(new Vector3(5, 0, 0), 1f))
            .AppendCallback(() => _log.Add("arrived"));
        // 2.5 s puts the object half a second into its one-second flight, so there is motion left
        // to stop.
        Frame(150);
        var mid = fly.Position;
        Assert.True(mid.X is > 0f and < 5f);
        GameObject.Destroy(badge);
        Frame(120);
        Assert.Equal(mid, fly.Position);
        Assert.Empty(_log);
    }

    [Fact]
    public void ANestedTweenWhoseTargetDiesIsDroppedAndTheRestPlaysOn()
    {
        var a = NewHolder("A");
        var b = NewHolder("B");
        // The sequence has no owner, so destroying one holder removes only the step that targets
        // it. The callback keeps its place at 0.5 s, and the sequence still completes.
        var s = Tweens.Sequence().Append(X(a, 10f, 0.5f)).Join(X(b, 10f, 0.5f)).AppendCallback(() => _log.Add("done"));
        Frame(10);
        GameObject.Destroy(a.GameObject);
        float frozen = a.X;
        Frame(30);
        Assert.Equal(frozen, a.X);
        Assert.Equal(10f, b.X);
        Assert.Equal(new[] { "done" }, _log);
        Assert.True(s.IsComplete);
    }

    /// <summary>
    /// Restart at 75 frames is 0.25 s into the second loop, so X is 5 again on the way from 0, not
    /// from 20. Yoyo at 75 frames runs backwards from 20 and reads 15. The callback between the
    /// tweens fires on each forward pass but not on the backward one, hence a single "c" at 120.
    /// </summary>
    public static TheoryData<LoopType, int, float, string> SequenceLoopCases => new()
    {
        // 0 -> 10 in 0.5 s then 10 -> 20 in 0.5 s, two loops; frames; value; callbacks seen
        { LoopType.Restart, 45, 15f, "c" },
        { LoopType.Restart, 75, 5f, "c" },
        { LoopType.Restart, 90, 10f, "cc" },
        { LoopType.Restart, 120, 20f, "cc" },
        { LoopType.Yoyo, 75, 15f, "c" },
        { LoopType.Yoyo, 105, 5f, "c" },
        { LoopType.Yoyo, 120, 0f, "c" },
    };

    [Theory]
    [MemberData(nameof(SequenceLoopCases))]
    public void SequencesLoop(LoopType type, int frames, float value, string callbacks)
    {
        var h = NewHolder();
        var seen = "";
        Tweens.Sequence(h)
            .Append(X(h, 10f, 0.5f))
            .AppendCallback(() => seen += "c")
            .Append(X(h, 20f, 0.5f))
            .SetLoops(2, type);
        Frame(frames);
        Assert.Equal(value, h.X, 3);
        Assert.Equal(callbacks, seen);
    }

    [Fact]
    public void EndlessSequenceAndKillingItById()
    {
        var h = NewHolder();
        var s = Tweens.Sequence(h).Append(X(h, 1f, 0.25f)).Append(X(h, 0f, 0.25f)).SetLoops(-1).SetId("pulse");
        Frame(600);
        Assert.True(s.IsActive);
        // The count is 1 because the sequence is killed as one unit. Completing an endless
        // sequence finishes its current loop, whose last step brings X to 0.
        Assert.Equal(1, Tweens.Kill("pulse", complete: true));
        Assert.Equal(0f, h.X);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void CompletingASequenceRunsEverythingToTheEnd()
    {
        var h = NewHolder();
        var s = Tweens.Sequence(h).Append(X(h, 10f, 1f)).AppendCallback(() => _log.Add("cb")).Append(Y(h, 3f, 1f)).SetDelay(1f);
        // Five frames leave the sequence inside its one-second delay, so Complete has to skip the
        // delay and then play both tweens and the callback between them.
        Frame(5);
        s.Complete();
        Assert.Equal((10f, 3f), (h.X, h.Y));
        Assert.Equal(new[] { "cb" }, _log);
    }

    [Fact]
    public void PrependPutsATweenFirst()
    {
        var h = NewHolder();
        // Prepending moves what is already there: Y shifts from 0 .. 0.5 to 0.5 .. 1, which is why
        // it is still 0 after 30 frames.
        Tweens.Sequence(h).Append(Y(h, 5f, 0.5f)).Prepend(X(h, 5f, 0.5f));
        Frame(30);
        Assert.Equal((5f, 0f), (h.X, h.Y));
        Frame(30);
        Assert.Equal(5f, h.Y);
    }

    [Fact]
    public void SequencesRefuseWhatTheyCannotPlay()
    {
        var h = NewHolder();
        var s = Tweens.Sequence(h);
        var running = X(h, 1f, 1f);
        s.Append(running);
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(running)); // already nested
        // An endless tween has no finite length, so a following step would have no start time.
        Assert.Throws<InvalidOperationException>(() => s.Append(X(h, 1f, 1f).SetLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => s.Append(s));
        var other = new SceneGraph(templates: new TemplateRegistry());
        var foreign = other.Tweens().To(null, () => 0f, _ => { }, 1f, 1f);
        // A sequence takes only tweens of its own scene's system.
        Assert.Throws<InvalidOperationException>(() => s.Append(foreign));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.AppendInterval(-1f));
        Assert.Throws<InvalidOperationException>(() => running.SetLoops(2)); // its place is measured
        Assert.Throws<InvalidOperationException>(() => running.SetDelay(1f));
        // One frame starts the sequence, and from then on its timeline is closed. The checks above
        // must come before this call, or they could throw for this reason instead of their own.
        Frame();
        Assert.Throws<InvalidOperationException>(() => s.Append(X(h, 2f, 1f))); // started
    }
}
