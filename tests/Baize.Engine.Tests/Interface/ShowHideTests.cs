/*
 * Checks fades and tweens that are interrupted or run side by side. Time moves through
 * Host.StepSeconds, and the tests read the values halfway and after the end. The main rule is that
 * a newer animation of the same property replaces the older one, whose end value and callback must
 * not appear later.
 */
using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Tweening;

namespace Baize.Engine.Tests.Interface;

public class ShowHideTests
{
    [Fact]
    public void ShowingAgainDuringAHideFadeEndsVisibleAndInteractive()
    {
        using var f = new UiFixture();
        var panel = Ui.Image(f.Root, "window", null, Color.White);
        var cg = panel.GameObject.AddComponent<CanvasGroup>();
        f.Host.Step();
        int hidden = 0, shown = 0;

        ShowHide.Hide(cg, true, 0.2f, () => hidden++);
        Assert.False(cg.Interactable);
        f.Host.StepSeconds(0.1f);
        Assert.InRange(cg.Alpha, 0.3f, 0.7f);

        ShowHide.Show(cg, true, 0.2f, () => shown++);
        // Show starts again from 0 instead of going on from the half-faded value.
        Assert.Equal(0f, cg.Alpha);
        Assert.False(cg.Interactable);
        f.Host.StepSeconds(0.1f);
        // The hide would have ended about now, 0.2 s after it began, so a panel still active shows
        // that it was dropped.
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.False(cg.Interactable);
        f.Host.StepSeconds(0.15f);
        Assert.Equal(1f, cg.Alpha);
        Assert.True(cg.Interactable);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal((0, 1), (hidden, shown));

        // Without a fade everything happens at once, and the group is ready for the next showing.
        ShowHide.Hide(cg, false, 0.2f, () => hidden++);
        // Interactable is true again although the panel is hidden, and the 0.2 s is ignored
        // because fading is off.
        Assert.Equal((0f, true, false, 1), (cg.Alpha, cg.Interactable, panel.GameObject.ActiveSelf, hidden));
    }

    [Fact]
    public void InterfaceTweensReachTheirEndAndANewOneTakesOver()
    {
        using var f = new UiFixture();
        var img = Ui.Image(f.Root, "bar", null, Color.White);
        img.Type = ImageType.Filled; img.FillMethod = FillMethod.Horizontal; img.FillAmount = 0f;
        f.Host.Step();
        img.DOFillAmount(1f, 1f).SetEase(Ease.Linear);
        f.Host.StepSeconds(0.5f);
        Assert.InRange(img.FillAmount, 0.45f, 0.55f);
        img.DOFillAmount(0.2f, 0.25f);
        // One second also passes the first tween's end, so if it were still running the fill would
        // finish at 1.
        f.Host.StepSeconds(1f);
        Assert.Equal(0.2f, img.FillAmount, 4);

        // These three change different properties of one element, so none may stop another.
        img.RectTransform.DOAnchorPos(new Vector2(100, -50), 0.3f);
        img.RectTransform.DOSizeDelta(new Vector2(300, 20), 0.3f);
        img.DOColor(Color.Red, 0.3f);
        f.Host.StepSeconds(0.35f);
        Assert.Equal(new Vector2(100, -50), img.RectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(300, 20), img.RectTransform.SizeDelta);
        Assert.Equal(Color.Red, img.Color);
    }
}
