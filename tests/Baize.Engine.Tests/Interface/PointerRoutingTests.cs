/*
 * Checks which object receives a pointer event, first among interface elements and then in the
 * scene behind them. Clicks and drags go through the fixture or its host in window pixels, and the
 * tests count the callbacks that result. The interface is asked first; a press it does not take
 * goes to the scene through an IScenePicker service, here a FakePicker with a fixed target. Layout
 * must exist before a point can be hit, so the tests step once after building their objects.
 */
using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;

namespace Baize.Engine.Tests.Interface;

public class PointerRoutingTests
{
    [Fact]
    public void ClickReachesTheTopMostElementAndNotTheOneBelow()
    {
        using var f = new UiFixture();
        int below = 0, above = 0;
        var b1 = Ui.Button(f.Root, "below", "Below", new Vector2(400, 200), Color.Grey, () => below++);
        var b2 = Ui.Button(f.Root, "above", "Above", new Vector2(200, 100), Color.Grey, () => above++);
        f.Host.Step();

        f.Click(f.ScreenOf(b2.GetComponent<RectTransform>()!));
        Assert.Equal((0, 1), (below, above));

        // Outside the top button but inside the lower one.
        f.Click(f.Screen(new Vector2(960 - 180, 540)));
        Assert.Equal((1, 1), (below, above));

        // The lower one moved on top by sibling order takes the next click in the middle.
        b1.Transform.SetAsLastSibling();
        f.Click(f.Screen(new Vector2(960, 540)));
        Assert.Equal((2, 1), (below, above));
    }

    /// <summary>
    /// The icon is the topmost hit but has no click handler, so the click climbs to its parent, the
    /// button.
    /// </summary>
    [Fact]
    public void EventsBubbleToTheNearestHandlerAndTextOnTopDoesNotSteal()
    {
        using var f = new UiFixture();
        int clicks = 0;
        var b = Ui.Button(f.Root, "btn", "Press", new Vector2(300, 100), Color.Grey, () => clicks++);
        // A decoration inside the button that does take raycasts but has no handler.
        var icon = Ui.Image(b.Transform, "icon", null, Color.White);
        icon.RectTransform.SizeDelta = new Vector2(40, 40);
        f.Host.Step();
        f.Click(f.ScreenOf(icon.RectTransform));
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(0f, false, true, false)]  // hidden and not interactive: passes through
    [InlineData(0f, true, true, true)]    // invisible but interactive: still a hit area
    [InlineData(0.5f, false, true, true)] // fading in: blocks what is below
    [InlineData(1f, true, false, false)]  // blocksRaycasts off: passes through
    public void AGroupSwallowsThePointerOnlyWhenItShouldAndItsButtonsObeyInteractable(float alpha, bool interactable, bool blocks, bool swallows)
    {
        using var f = new UiFixture();
        int below = 0, inPanel = 0;
        Ui.Button(f.Root, "below", "Below", new Vector2(400, 200), Color.Grey, () => below++);
        var panel = Ui.Image(f.Root, "panel", null, Color.White);
        panel.RectTransform.Stretch();
        var group = panel.GameObject.AddComponent(new CanvasGroup { Alpha = alpha, Interactable = interactable, BlocksRaycasts = blocks });
        var inner = Ui.Button(panel.Transform, "inner", "Inner", new Vector2(100, 60), Color.Grey, () => inPanel++);
        // Moved up to y = 840, the inner button is clear of the lower one, which ends at 640, so
        // the two clicks test separate things.
        inner.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 300);
        f.Host.Step();

        f.Click(f.Screen(new Vector2(960, 540)));
        Assert.Equal(swallows ? 0 : 1, below);

        f.Click(f.Screen(new Vector2(960, 840)));
        // The inner button needs both: the group must take the pointer and be interactable. At
        // alpha 0.5 without Interactable the click is swallowed yet reaches no button; with
        // BlocksRaycasts off it misses the panel's own children too.
        Assert.Equal(swallows && interactable ? 1 : 0, inPanel);
        // IsInteractable follows the group's flag even where the pointer passes straight through.
        Assert.Equal(group.Interactable, inner.IsInteractable());
    }

    [Fact]
    public void DragOnTheTableReachesTheSceneObjectThroughThePicker()
    {
        using var f = new UiFixture();
        // A bar across the top of the screen; the table is everything else.
        var bar = Ui.Image(f.Root, "bar", null, Color.Grey);
        bar.RectTransform.AnchorMin = new Vector2(0, 1); bar.RectTransform.AnchorMax = new Vector2(1, 1);
        bar.RectTransform.Pivot = new Vector2(0.5f, 1); bar.RectTransform.SizeDelta = new Vector2(0, 200);

        var table = f.Scene.CreateObject("Table");
        var bed = f.Scene.CreateObject("TableBottom", table.Transform);
        var collider = f.Scene.CreateObject("Collider", bed.Transform); // what the ray hits; its parent handles
        var probe = bed.AddComponent<EventProbe>();
        var touch = bed.AddComponent<TouchDrag>();
        var reports = new List<Vector3>();
        int taps = 0;
        // The arguments are the movement callback, the up callback and a condition; a null
        // condition lets touches through.
        touch.Init(v => reports.Add(v), () => taps++, null);
        var picker = new FakePicker { Target = collider, MinY = 0 };
        f.Scene.AddService<IScenePicker>(picker);
        f.Host.Step();

        f.Host.Drag(600, 500, 640, 470, steps: 4);
        Assert.Equal(1, probe.Down);
        // LastWorld still holds the press point after the drag: pixel (600, 500) became (60, 0,
        // -50), not the release at (640, 470).
        Assert.Equal(new Vector3(60f, 0f, -50f), probe.LastWorld);
        Assert.Equal(1, probe.BeginDrag);
        Assert.True(probe.Drag >= 1);
        Assert.Equal(1, probe.EndDrag);
        Assert.Equal(1, probe.Up);
        Assert.Equal(1, probe.Click); // released over the object it went down on
        // TouchDrag reports every movement with y up the screen.
        Assert.Equal(4, reports.Count);
        // The four reports are increments that sum to the whole path. Pixel y fell from 500 to
        // 470, which counts as +30 because reports have y up.
        Assert.Equal(40f, reports.Sum(r => r.X), 3);
        Assert.Equal(30f, reports.Sum(r => r.Y), 3);
        Assert.False(touch.isTouch);
        // The probe gets a click after the drag, but TouchDrag keeps its up callback for touches
        // that did not move.
        Assert.Equal(0, taps);

        // A tap without movement calls the up callback.
        f.Host.Click(700, 600);
        Assert.Equal(1, taps);

        // Over the interface bar the scene gets nothing.
        int before = probe.Down;
        // Window y runs down from the top, so 50 lies within the bar.
        f.Host.Click(640, 50);
        Assert.Equal(before, probe.Down);
    }

    [Fact]
    public void TouchDragIgnoresTouchesWhenItsConditionIsFalse()
    {
        using var f = new UiFixture();
        var bed = f.Scene.CreateObject("TableBottom");
        var touch = bed.AddComponent<TouchDrag>();
        bool allowed = false; int reports = 0;
        touch.Init(_ => reports++, null, () => allowed);
        f.Scene.AddService<IScenePicker>(new FakePicker { Target = bed });
        f.Host.Step();
        f.Host.Drag(100, 100, 200, 100, steps: 3);
        Assert.Equal(0, reports);
        // The condition is asked again for a new touch, so changing the variable is enough and
        // Init is not repeated.
        allowed = true;
        f.Host.Drag(100, 100, 200, 100, steps: 3);
        Assert.Equal(3, reports);
    }

    [Fact]
    public void DraggingAScrollViewDoesNotClickTheButtonInsideIt()
    {
        using var f = new UiFixture();
        var view = Ui.Image(f.Root, "view", null, Color.White);
        view.RectTransform.SizeDelta = new Vector2(800, 400);
        view.GameObject.AddComponent<RectMask>();
        var content = Ui.Element(view.Transform, "content");
        content.SizeDelta = new Vector2(2400, 400);
        // Anchored at the left edge, the content starts level with the view. The button's centre
        // is then 1200 - 800 = 400 units in, the middle of the 800-wide view.
        content.Pivot = new Vector2(0, 0.5f); content.AnchorMin = content.AnchorMax = new Vector2(0, 0.5f);
        var scroll = view.GameObject.AddComponent(new ScrollRect { Content = content, Viewport = view.RectTransform, Vertical = false, Inertia = false });
        int clicks = 0;
        var b = Ui.Button(content.Transform, "b", "Item", new Vector2(300, 200), Color.Grey, () => clicks++);
        b.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-800, 0);
        f.Host.Step();
        var at = f.ScreenOf(b.GetComponent<RectTransform>()!);
        // The press lands on the button, but the movement must go to the ScrollRect above it and
        // cancel the button's click.
        f.Host.Drag(at.X, at.Y, at.X - 150, at.Y, steps: 6);
        Assert.Equal(0, clicks);
        Assert.True(content.AnchoredPosition.X < -100f);
        f.Host.Step(60);
        // A plain click on it still works.
        at = f.ScreenOf(b.GetComponent<RectTransform>()!);
        f.Click(at);
        Assert.Equal(1, clicks);
        _ = scroll;
    }
}
