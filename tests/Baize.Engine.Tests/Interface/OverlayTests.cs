/*
 * Checks overlays that run on the scene clock: stacked tips, a pointer-blocking mask and a full
 * screen fade. Nothing here waits in real time; a test moves the clock with Host.StepSeconds and
 * looks at alpha, position, callbacks and child counts between steps. The expected times add up
 * from the moment an overlay was started, so changing one step shifts the checks after it.
 */
using System.Numerics;
using Baize.Engine.Interface;

namespace Baize.Engine.Tests.Interface;

public class OverlayTests
{
    [Fact]
    public void TipsStackAndEachLeavesOnItsOwnTime()
    {
        using var f = new UiFixture();
        var tips = TipsView.Create(f.Root);
        f.Host.Step();
        var first = tips.Tips("Not enough gold coins");
        f.Host.StepSeconds(0.3f);
        var second = tips.Tips("Can't regret the ball");
        Assert.Equal(2, tips.Live.Count);
        // The newer one is drawn on top.
        Assert.True(second.Transform.SiblingIndex > first.Transform.SiblingIndex);

        f.Host.StepSeconds(0.6f); // t = 0.9: both fully in, still in place
        Assert.Equal(1f, first.Group.Alpha, 3);
        Assert.Equal(1f, second.Group.Alpha, 3);
        Assert.Equal(Vector3.One, first.Transform.LocalScale);

        f.Host.StepSeconds(0.55f); // t = 1.45: the first rises and fades, the second does not yet
        Assert.InRange(first.RectTransform.AnchoredPosition.Y, 20f, 99f);
        Assert.InRange(first.Group.Alpha, 0.05f, 0.95f);
        Assert.Equal(0f, second.RectTransform.AnchoredPosition.Y, 3);

        f.Host.StepSeconds(0.3f); // t = 1.75: the first has gone (1.7 s), the second has 0.25 s left
        Assert.True(first.IsDestroyed || !first.IsAlive);
        Assert.True(second.IsAlive);
        // This reaches t = 2.05. The second tip started at 0.3 and lives 1.7 s, so it ended at
        // 2.0.
        f.Host.StepSeconds(0.3f);
        Assert.Empty(tips.Live);
        // An empty Live list is not enough: the tip objects must have left the tree as well.
        Assert.Equal(0, tips.Transform.ChildCount);
    }

    [Fact]
    public void DebugTipsShowOnlyWhileDebuggingAndGoToTheConsole()
    {
        using var f = new UiFixture();
        var tips = TipsView.Create(f.Root);
        var console = new List<string>();
        tips.DebugLine += console.Add;
        Assert.Null(tips.TipsDebug("初始化预告的配置"));
        tips.DebugEnabled = true;
        Assert.NotNull(tips.TipsDebug("存在预告"));
        // The line refused while debugging was off must not reach the console either, so exactly
        // one entry is expected.
        Assert.Equal(new[] { "存在预告" }, console);
    }

    [Fact]
    public void AMaskSwallowsThePointerAndRemovesItselfOnTime()
    {
        using var f = new UiFixture();
        int clicks = 0;
        var b = Ui.Button(f.Root, "b", "B", new Vector2(300, 100), Color.Grey, () => clicks++);
        // Made after the button and stretched over the root, the container puts its mask in front
        // of the button.
        var container = Ui.Element(f.Root, "maskContainer").Stretch();
        InputMask.Create(container.Transform, delayDestroy: 0.5f);
        f.Host.Step();
        var at = f.ScreenOf(b.GetComponent<RectTransform>()!);
        f.Click(at);
        Assert.Equal(0, clicks);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(0, container.Transform.ChildCount);
        f.Click(at);
        Assert.Equal(1, clicks);

        // A delay of 0 means no timed removal: after 3 s the mask still blocks, until Remove is
        // called.
        var kept = InputMask.Create(container.Transform, 0f);
        f.Host.StepSeconds(3f);
        f.Click(at);
        Assert.Equal(1, clicks);
        kept.Remove();
        f.Host.Step();
        f.Click(at);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void FadeRunsInWaitOutWithItsEventsAtTheRightTimes()
    {
        using var f = new UiFixture();
        var fade = ScreenFade.Create(f.Root);
        double? inAt = null, outAt = null;
        f.Host.Step();
        double start = f.Scene.Clock.Time;
        // The phases run one after another: in ends at 0.3, the wait at 0.8 and out at 0.3 + 0.5 +
        // 0.4 = 1.2. The ranges below leave room for callbacks that land on a frame just after
        // those times.
        fade.FadeInAndFadeOut(0.3f, () => inAt = f.Scene.Clock.Time - start, 0.5f, 0.4f, () => outAt = f.Scene.Clock.Time - start);
        Assert.True(fade.GameObject.ActiveSelf);
        f.Host.StepSeconds(0.15f);
        Assert.InRange(fade.Group.Alpha, 0.4f, 0.6f);
        f.Host.StepUntil(() => outAt != null, 200);
        Assert.InRange(inAt!.Value, 0.3, 0.3 + 1.5 / 60);
        Assert.InRange(outAt!.Value, 1.2, 1.2 + 2.5 / 60);
        Assert.False(fade.GameObject.ActiveSelf);
        Assert.Equal(0f, fade.Group.Alpha);
    }
}
