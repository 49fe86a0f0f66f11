/*
 * Drives sliders, toggles, scroll views and a joystick the way a player would, with no real
 * window. A test builds its elements under the canvas of a UiFixture, steps the host once so that
 * the new components start, sends pointer input, and then reads the widget's state and the values
 * its listeners collected. Layout is in canvas units but the host takes window pixels, so points
 * go through the fixture's Screen or ScreenOf and exact distances are multiplied by the canvas
 * scale factor. Later gestures in a test start from the state the earlier ones left, so their
 * order matters.
 */
using System.Numerics;
using Baize.Engine.Interface;

namespace Baize.Engine.Tests.Interface;

public class WidgetTests
{
    /// <summary>
    /// Leaves the slider's range and rounding at their defaults, which the tests rely on: 0 to 100
    /// in whole numbers. The track is 1000 units wide, so one unit of value is 10 canvas units.
    /// </summary>
    private static (Slider slider, RectTransform area) MakeSlider(UiFixture f)
    {
        var bg = Ui.Image(f.Root, "slider", null, Color.Grey);
        bg.RectTransform.SizeDelta = new Vector2(1000, 40);
        var fill = Ui.Image(bg.Transform, "fill", null, Color.Green).RectTransform.Stretch();
        var handle = Ui.Image(bg.Transform, "handle", null, Color.White).RectTransform;
        handle.SizeDelta = new Vector2(40, 60);
        var s = bg.GameObject.AddComponent(new Slider { FillRect = fill, HandleRect = handle });
        return (s, bg.RectTransform);
    }

    /// <summary>
    /// The cases cover rounding both ways (37.9 to 38, 37.4 to 37), clamping at both ends, and NaN,
    /// which must end as 0 and not reach the anchors.
    /// </summary>
    [Theory]
    [InlineData(37.9f, 38f)]
    [InlineData(37.4f, 37f)]
    [InlineData(-5f, 0f)]
    [InlineData(250f, 100f)]
    [InlineData(float.NaN, 0f)]
    public void SliderKeepsWholeNumbersInsideItsRange(float set, float expected)
    {
        using var f = new UiFixture();
        var (s, _) = MakeSlider(f);
        s.Value = set;
        Assert.Equal(expected, s.Value);
        // The value is shown through anchors as a share of the range: 38 gives 0.38 for the fill's
        // right edge and the handle's left. No host step runs in between, so the setter has to
        // move them itself.
        Assert.Equal(expected / 100f, s.FillRect!.AnchorMax.X, 4);
        Assert.Equal(expected / 100f, s.HandleRect!.AnchorMin.X, 4);
    }

    [Fact]
    public void SliderFollowsPressAndDragAndReportsEachChangeOnce()
    {
        using var f = new UiFixture();
        var (s, area) = MakeSlider(f);
        var values = new List<float>();
        s.OnValueChanged.AddListener(values.Add);
        f.Host.Step();
        // Press at 25% of the track, drag past the right end.
        var p = f.Screen(new Vector2(960 - 250, 540));
        // The track spans x = 460 to 1460. The press at 710 is 250 units in, hence 25; the end at
        // 1660 lies past the right edge and must clamp to 100.
        var end = f.Screen(new Vector2(960 + 700, 540));
        f.Host.Drag(p.X, p.Y, end.X, end.Y, steps: 5);
        // The first report is already 25, so the press itself moves the value and does not wait
        // for the drag.
        Assert.Equal(25f, values[0]);
        Assert.Equal(100f, s.Value);
        // The drag only goes right, so a value seen twice could only be a repeated report.
        Assert.Equal(values.Distinct().Count(), values.Count);
        Assert.All(values, v => Assert.Equal(MathF.Round(v), v));

        s.Value = 100f; // unchanged: no report
        int n = values.Count;
        s.SetValueWithoutNotify(10f);
        Assert.Equal(n, values.Count);

        s.Interactable = false;
        // This point is the 25% mark, so a slider that still took input would jump from 10 to 25.
        f.Host.Click(p.X, p.Y);
        Assert.Equal(10f, s.Value);

        // A volume slider: 0..1 with fractions.
        s.WholeNumbers = false; s.MaxValue = 1f; s.Interactable = true;
        // Were whole numbers still on, 0.437 would round to 0.
        s.Value = 0.437f;
        Assert.Equal(0.437f, s.Value, 5);
        _ = area;
    }

    [Fact]
    public void ToggleGroupKeepsOneOnAndAllowsSwitchOffOnlyWhenAsked()
    {
        using var f = new UiFixture();
        var groupGo = Ui.Element(f.Root, "group");
        var group = groupGo.GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var changes = new List<(int, bool)>();
        for (int i = 0; i < 3; i++)
        {
            var bg = Ui.Image(groupGo.Transform, $"t{i}", null, Color.Grey);
            bg.RectTransform.SizeDelta = new Vector2(100, 100);
            bg.RectTransform.AnchoredPosition = new Vector2(-300 + 300 * i, 0);
            var check = Ui.Image(bg.Transform, "check", null, Color.White);
            // A for loop has one variable shared by all its lambdas. Without this copy every
            // listener would report index 3.
            int k = i;
            toggles[i] = bg.GameObject.AddComponent(new Toggle { Graphic = check });
            toggles[i].Group = group;
            toggles[i].OnValueChanged.AddListener(on => changes.Add((k, on)));
        }
        f.Host.Step();
        // None was on: the group turns the first on when it starts.
        Assert.True(toggles[0].IsOn);
        Assert.True(toggles[0].Graphic!.GameObject.ActiveSelf);

        // The boxes are 100 wide and 300 apart, so a click at one centre can't touch a neighbour.
        f.Click(f.ScreenOf(toggles[2].GetComponent<RectTransform>()!));
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        Assert.False(toggles[0].Graphic!.GameObject.ActiveSelf);
        // Both sides of the switch report: the toggle that went off as well as the one clicked.
        Assert.Contains((0, false), changes);
        Assert.Contains((2, true), changes);

        // Clicking the one that is on leaves it on.
        f.Click(f.ScreenOf(toggles[2].GetComponent<RectTransform>()!));
        Assert.True(toggles[2].IsOn);

        group.AllowSwitchOff = true;
        f.Click(f.ScreenOf(toggles[2].GetComponent<RectTransform>()!));
        Assert.False(group.AnyTogglesOn());

        // Setting one on in code turns the others off too.
        toggles[1].IsOn = true; toggles[0].IsOn = true;
        // Switching off is still allowed here, which must not loosen the rule that at most one is
        // on.
        Assert.Equal(new[] { true, false, false }, toggles.Select(t => t.IsOn));
    }

    /// <summary>
    /// Builds a view one page wide over a strip of pages, each 1000 units.
    /// </summary>
    private static (ScrollRect scroll, RectTransform content) MakePager(UiFixture f, int pages)
    {
        var view = Ui.Image(f.Root, "view", null, Color.White);
        view.RectTransform.SizeDelta = new Vector2(1000, 500);
        view.GameObject.AddComponent<RectMask>();
        var content = Ui.Element(view.Transform, "content");
        // Anchored and pivoted at the left edge, the content sits at x = 0 on page 0 and at -1000
        // * n on page n.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(1000 * pages, 500);
        var s = view.GameObject.AddComponent(new ScrollRect { Content = content, Viewport = view.RectTransform, Vertical = false, Paging = true });
        return (s, content);
    }

    [Fact]
    public void PagingSnapsToTheNearestPageOrTheNextOnAFlick()
    {
        using var f = new UiFixture();
        var (s, content) = MakePager(f, 4);
        var pages = new List<int>();
        s.OnPageChanged.AddListener(pages.Add);
        f.Host.Step();
        Assert.Equal(4, s.PageTotal);
        var c = f.Screen(new Vector2(960, 540));
        float k = f.Canvas.ScaleFactor;

        // A slow drag of 30% of a page springs back to page 0.
        SlowDrag(f, c, -300 * k);
        // Gives the snap time to finish before the position is read.
        f.Host.Step(60);
        Assert.Equal(0, s.CurrentPage);
        Assert.Equal(0f, content.AnchoredPosition.X, 1);

        // A slow drag of 70% lands on page 1.
        SlowDrag(f, c, -700 * k);
        f.Host.Step(60);
        Assert.Equal(1, s.CurrentPage);
        Assert.Equal(-1000f, content.AnchoredPosition.X, 1);

        // A quick flick of 20% turns to page 2.
        f.Host.Drag(c.X, c.Y, c.X - 200 * k, c.Y, steps: 3);
        f.Host.Step(60);
        Assert.Equal(2, s.CurrentPage);
        Assert.Equal(-2000f, content.AnchoredPosition.X, 1);

        // The wheel turns one page; past the last page it stays.
        f.Host.Enqueue(i => i.SetPointer(c));
        f.Host.Wheel(-1);
        // The first notch goes from page 2 to 3. This one has no page left and must not report
        // either.
        f.Host.Wheel(-1);
        f.Host.Step(60);
        Assert.Equal(3, s.CurrentPage);
        Assert.Equal(-3000f, content.AnchoredPosition.X, 1);
        // Page 0 is missing because neither the start nor the drag that sprang back changed the
        // page.
        Assert.Equal(new[] { 1, 2, 3 }, pages);

        s.ScrollToPage(0, animate: false);
        Assert.Equal(0f, content.AnchoredPosition.X, 2);
    }

    /// <summary>
    /// Drags without a flick. The move is cut into 40 equal parts, 7.5 pixels each for a dx of
    /// -300, and the pointer then rests at the end so that no speed is left at release. Without the
    /// rest the pager could take it for a flick and turn the page.
    /// </summary>
    private static void SlowDrag(UiFixture f, Vector2 from, float dx)
    {
        f.Host.PointerDown(from.X, from.Y);
        for (int i = 1; i <= 40; i++) f.Host.PointerMove(from.X + dx * i / 40f, from.Y);
        for (int i = 0; i < 20; i++) f.Host.PointerMove(from.X + dx, from.Y); // hold still before letting go
        f.Host.PointerUp(from.X + dx, from.Y);
    }

    [Fact]
    public void ClampedScrollStopsAtTheEdgesAndInertiaGlides()
    {
        using var f = new UiFixture();
        var (s, content) = MakePager(f, 3);
        s.Paging = false; s.Movement = ScrollMovement.Clamped;
        f.Host.Step();
        var c = f.Screen(new Vector2(960, 540));
        // These drags are plain window pixels, not scaled, so the test pins down just the edges
        // and the fact of a glide.
        f.Host.Drag(c.X, c.Y, c.X + 300, c.Y, steps: 5);
        Assert.Equal(0f, content.AnchoredPosition.X, 2);
        f.Host.Drag(c.X, c.Y, c.X - 200, c.Y, steps: 4);
        float atRelease = content.AnchoredPosition.X;
        f.Host.Step(30);
        Assert.True(content.AnchoredPosition.X < atRelease - 10f, "keeps gliding after the release");
        f.Host.Drag(c.X, c.Y, c.X - 3000, c.Y, steps: 10);
        f.Host.Step(120);
        // Three pages of 1000 in a view of 1000 leave 2000 to scroll, however far the drag went.
        Assert.Equal(-2000f, content.AnchoredPosition.X, 1);
    }
}

public class NestedScrollTests
{
    /// <summary>
    /// Each scroll view moves along one axis, and the inner one has to hand on input meant for the
    /// other.
    /// </summary>
    [Fact]
    public void The_wheel_over_a_sideways_strip_inside_a_list_moves_the_list()
    {
        using var f = new UiFixture();
        var view = Ui.Image(f.Root, "list", null, Color.Grey);
        view.RectTransform.SizeDelta = new Vector2(800, 400);
        var content = Ui.Element(view.Transform, "content");
        // Hung from the top edge, the content starts at y = 0, and its y grows as the list scrolls
        // down.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(800, 2000);
        var list = view.GameObject.AddComponent(new ScrollRect { Content = content, Viewport = view.RectTransform, Horizontal = false, Vertical = true, Movement = ScrollMovement.Clamped });
        // A row of cards, wider than the list, that scrolls sideways by dragging.
        var strip = Ui.Image(content.Transform, "strip", null, Color.White);
        strip.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(700, 200), new Vector2(0, -200));
        var cards = Ui.Element(strip.Transform, "cards");
        cards.SizeDelta = new Vector2(2000, 200);
        var row = strip.GameObject.AddComponent(new ScrollRect { Content = cards, Viewport = strip.RectTransform, Horizontal = true, Vertical = false, Movement = ScrollMovement.Clamped });
        f.Host.Step();

        var over = f.ScreenOf(strip.RectTransform);
        f.Host.Enqueue(i => i.SetPointer(over));
        f.Host.Wheel(-1);
        f.Host.Step(5);
        Assert.Equal(list.ScrollSensitivity, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, cards.AnchoredPosition.X, 1);

        // A drag up that starts on the strip moves the list; a drag sideways moves the strip.
        over = f.ScreenOf(strip.RectTransform);
        float y0 = content.AnchoredPosition.Y;
        // Window y grows downwards, so -120 is up. The 10 pixels sideways must not move the cards,
        // as the drag is mostly vertical.
        f.Host.Drag(over.X, over.Y, over.X + 10f, over.Y - 120f, 8);
        Assert.True(content.AnchoredPosition.Y > y0 + 50f, $"the list stayed at {content.AnchoredPosition.Y}");
        Assert.Equal(0f, cards.AnchoredPosition.X, 1);
        f.Host.Step(180);   // the list's glide comes to rest
        // The strip travels with the list, so its place in the window is worked out again.
        over = f.ScreenOf(strip.RectTransform);
        float listY = content.AnchoredPosition.Y;
        f.Host.Drag(over.X, over.Y, over.X - 200f, over.Y, 8);
        Assert.True(cards.AnchoredPosition.X < -50f, $"the strip stayed at {cards.AnchoredPosition.X}");
        Assert.InRange(content.AnchoredPosition.Y, listY - 3f, listY + 3f);
        Assert.False(row.IsDestroyed);
    }
}

public class JoystickTests
{
    [Fact]
    public void StickAxisFollowsTheFingerUpToItsRadiusAndResetsOnRelease()
    {
        using var f = new UiFixture();
        var area = Ui.Image(f.Root, "stick", null, Color.Grey);
        area.RectTransform.SizeDelta = new Vector2(300, 300);
        var thumb = Ui.Element(area.Transform, "thumb");
        var stick = area.GameObject.AddComponent(new Joystick { Radius = 100f, Thumb = thumb });
        var moves = new List<Vector2>();
        var ups = new List<bool>();
        stick.OnMove.AddListener(moves.Add);
        stick.OnTouchUp.AddListener(ups.Add);
        f.Host.Step();

        var c = f.Screen(new Vector2(960, 540));
        float k = f.Canvas.ScaleFactor;
        f.Host.PointerDown(c.X, c.Y);
        // 50 canvas units out of a radius of 100 give an axis of 0.5.
        f.Host.PointerMove(c.X + 50 * k, c.Y);          // half way right
        Assert.Equal(0.5f, stick.Axis.X, 3);
        f.Host.PointerMove(c.X, c.Y - 140 * k);         // beyond the rim, upwards
        // At 140 units the axis is cut to length 1 and the thumb stops at 100. Up is positive here
        // although window y grows downwards.
        Assert.Equal(new Vector2(0, 1), stick.Axis);
        Assert.Equal(new Vector2(0, 100), thumb.AnchoredPosition);
        f.Host.PointerUp(c.X, c.Y - 140 * k);
        Assert.Equal(Vector2.Zero, stick.Axis);
        Assert.Equal(Vector2.Zero, thumb.AnchoredPosition);
        // The flag tells whether the stick was moved during the touch: true after this drag, false
        // after the tap below.
        Assert.Equal(new[] { true }, ups);

        f.Host.Click(c.X, c.Y); // a plain tap
        Assert.Equal(new[] { true, false }, ups);
    }
}
