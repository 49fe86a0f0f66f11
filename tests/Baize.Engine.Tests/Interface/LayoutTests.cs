/*
 * Checks how anchors, pivots and sizes become canvas points in windows of several shapes. A test
 * builds a UiFixture, hangs elements under its root and compares the result with numbers worked
 * out by hand. Canvas units have y running up and do not follow window pixels. Rectangles can be
 * read straight after a setter, but Transform positions are written by the canvas, so the tests
 * that read them step the host first.
 */
using System.Numerics;
using Baize.Engine.Interface;

namespace Baize.Engine.Tests.Interface;

public class LayoutTests
{
    /// <summary>
    /// Both windows are 16:9, so the canvas stays 1920 x 1080 and the scale alone changes: 720 /
    /// 1080 is 0.667.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void AnchorsPlaceElementsTheSameOnBothSixteenByNineWindows(int w, int h)
    {
        using var f = new UiFixture(w, h);
        Assert.Equal(new Vector2(1920, 1080), f.Canvas.Size);
        Assert.Equal(h / 1080f, f.Canvas.ScaleFactor, 4);

        // Stretched with a 20-unit margin.
        var panel = Ui.Element(f.Root, "panel").Stretch();
        // With stretched anchors SizeDelta adds to the parent's size: 1920 - 40 = 1880. Rect is
        // measured from the pivot, here the centre, so it starts at -1880 / 2 = -940.
        panel.SizeDelta = new Vector2(-40, -40);
        Assert.Equal(new UiRect(-940, -520, 1880, 1040), panel.Rect);

        // Pinned to the top-right corner, 200 x 80, 10 units in from both edges.
        var badge = Ui.Element(panel.Transform, "badge").Place(new Vector2(1, 1), new Vector2(200, 80), new Vector2(-10, -10));
        var c = new Vector2[4];
        badge.GetCanvasCorners(c);
        // Index 2 is the top-right corner and 0 the bottom-left. The panel's corner is (1900,
        // 1060); landing exactly 10 in from it needs a top-right pivot, which Place took from the
        // anchor because none was given.
        Assert.Equal(new Vector2(1900 - 10, 1060 - 10), c[2]);
        Assert.Equal(new Vector2(1690, 970), c[0]);

        // The same point in window pixels scales with the window.
        var px = f.Canvas.CanvasToScreen(c[2]);
        // Window y runs down, so canvas 1050 becomes 1080 - 1050 = 30 before scaling.
        Assert.Equal(1890f * h / 1080f, px.X, 2);
        Assert.Equal(30f * h / 1080f, px.Y, 2);
        Assert.Equal(c[2].X, f.Canvas.ScreenToCanvas(px).X, 3);
        Assert.Equal(c[2].Y, f.Canvas.ScreenToCanvas(px).Y, 3);
    }

    /// <summary>
    /// By height the scale is 600 / 1080, so the width is 1440 * 1080 / 600 = 2592. At 0 the width
    /// decides: the scale is 1440 / 1920 = 0.75 and the height 600 / 0.75 = 800.
    /// </summary>
    [Fact]
    public void MatchingHeightGivesAWideWindowMoreRoomAndKeepsHeight()
    {
        using var f = new UiFixture(1440, 600); // 2.4 : 1
        Assert.Equal(1080f, f.Canvas.Size.Y, 3);
        Assert.Equal(2592f, f.Canvas.Size.X, 1);
        f.Canvas.MatchWidthOrHeight = 0f;
        Assert.Equal(1920f, f.Canvas.Size.X, 3);
        Assert.Equal(800f, f.Canvas.Size.Y, 1);
    }

    /// <summary>
    /// Holding the width at 1920 makes 1024 x 768 a canvas 1920 * 768 / 1024 = 1440 high.
    /// squeezedWidth is the width left when a height of 1080 is held instead, such as 720 * 1080 /
    /// 1280 = 607.5.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 1440f)]   // 4:3
    [InlineData(1280, 1024, 1350f)]  // 5:4
    [InlineData(720, 1280, 607.5f)]  // a tall window
    public void ANarrowWindowKeepsTheReferenceWidthAndGrowsTaller(int w, int h, float squeezedWidth)
    {
        using var f = new UiFixture(w, h);
        Assert.Equal(1920f, f.Canvas.Size.X, 2);
        Assert.Equal(1920f * h / w, f.Canvas.Size.Y, 2);
        // Rows pinned to the sides stay clear of each other as they would at 16:9.
        var left = Ui.Element(f.Root, "left").Place(new Vector2(0, 0), new Vector2(900, 100), new Vector2(20, 20), new Vector2(0, 0));
        var right = Ui.Element(f.Root, "right").Place(new Vector2(1, 0), new Vector2(900, 100), new Vector2(-20, 20), new Vector2(1, 0));
        var l = new Vector2[4]; var r = new Vector2[4];
        left.GetCanvasCorners(l); right.GetCanvasCorners(r);
        // The left row ends at 920 and the right one starts at 1920 - 20 - 900 = 1000. On a canvas
        // 1440 wide it would start at 520.
        Assert.True(l[2].X < r[0].X);
        // Without the rule the height alone decides, and the same rows would cross.
        f.Canvas.KeepReferenceWidth = false;
        Assert.Equal(squeezedWidth, f.Canvas.Size.X, 1);
        Assert.Equal(1080f, f.Canvas.Size.Y, 2);
    }

    [Fact]
    public void ScaleRotationAndPivotComeThroughToCanvasPoints()
    {
        using var f = new UiFixture();
        // The bottom-left pivot puts local (0, 0) on the anchor at (960, 540), and scale and
        // rotation work about that point.
        var e = Ui.Element(f.Root, "e").Place(new Vector2(0.5f, 0.5f), new Vector2(100, 50), Vector2.Zero, new Vector2(0, 0));
        e.Transform.LocalScale = new Vector3(2, 2, 1);
        e.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // The element's local (100, 0) corner: scaled to 200 and turned a quarter counter-clockwise.
        var p = e.LocalToCanvasPoint(new Vector2(100, 0));
        Assert.Equal(960f, p.X, 3);
        Assert.Equal(540f + 200f, p.Y, 3);
        Assert.True(e.CanvasToLocalPoint(p, out var back));
        Assert.Equal(100f, back.X, 3);
        Assert.Equal(0f, back.Y, 3);
    }

    [Fact]
    public void TransformMovesFoldIntoAnchoredPositionAndCanvasPositionMovesTheElement()
    {
        using var f = new UiFixture();
        var e = Ui.Element(f.Root, "e");
        f.Host.Step();
        Assert.Equal(new Vector3(960, 540, 0), e.Transform.Position);
        e.Transform.LocalPosition += new Vector3(30, -20, 0);
        // This step finds LocalPosition changed since the last one wrote it, and moves the
        // difference into AnchoredPosition instead of overwriting it.
        f.Host.Step();
        Assert.Equal(new Vector2(30, -20), e.AnchoredPosition);
        e.CanvasPosition = new Vector2(100, 100);
        // CanvasPosition replaces the earlier (30, -20) rather than adding to it, and the new
        // value shows without a step.
        Assert.Equal(new Vector2(100 - 960, 100 - 540), e.AnchoredPosition);
    }

    /// <summary>
    /// Compares LocalPivotPosition, taken as the expected value, with the LocalPosition that a
    /// single step writes.
    /// </summary>
    [Fact]
    public void TheCanvasWritesEveryShownPivotAsTheElementsOwnRectanglesPlaceIt()
    {
        // Stretch and corner anchors, scale, an object without a rectangle in between, a nested canvas.
        using var f = new UiFixture(1600, 900);
        var panel = Ui.Element(f.Root, "panel").Stretch();
        panel.SizeDelta = new Vector2(-300, -100);
        panel.AnchoredPosition = new Vector2(25, -15);
        panel.Pivot = new Vector2(0.2f, 0.7f);
        var bare = f.Scene.CreateObject("bare");
        bare.Transform.SetParent(panel.Transform, false);
        var corner = Ui.Element(bare.Transform, "corner").Place(new Vector2(1, 0), new Vector2(120, 40), new Vector2(-8, 12), new Vector2(0.25f, 0.5f));
        corner.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1f);
        var bar = Ui.Element(corner.Transform, "bar");
        bar.AnchorMin = new Vector2(0.1f, 0f); bar.AnchorMax = new Vector2(0.6f, 1f); bar.SizeDelta = new Vector2(4, -6);
        var inner = Ui.Element(panel.Transform, "inner");
        inner.GameObject.AddComponent(new Canvas());
        var innerChild = Ui.Element(inner.Transform, "innerChild").Place(new Vector2(0, 1), new Vector2(50, 50), new Vector2(10, -10));
        f.Host.Step();

        foreach (var rt in new[] { panel, corner, bar, inner, innerChild })
        {
            var want = rt.LocalPivotPosition;
            Assert.Equal(want.X, rt.Transform.LocalPosition.X, 3);
            Assert.Equal(want.Y, rt.Transform.LocalPosition.Y, 3);
        }
        // A local match would not reveal a wrong scale or a parent missed on the way up, so world
        // positions are checked too.
        Assert.Equal(corner.LocalToCanvasPoint(Vector2.Zero).X, corner.Transform.Position.X, 2);
        Assert.Equal(bar.LocalToCanvasPoint(Vector2.Zero).Y, bar.Transform.Position.Y, 2);
    }

    /// <summary>
    /// The row hangs on the top-right corner of a panel that fills the box, so its local position
    /// is half the box: (200, 150) at first, (300, 250) after the resize.
    /// </summary>
    [Fact]
    public void AHiddenPanelIsLeftAloneAndCatchesUpTheMomentItIsShown()
    {
        using var f = new UiFixture();
        var box = Ui.Element(f.Root, "box").Place(new Vector2(0.5f, 0.5f), new Vector2(400, 300), Vector2.Zero);
        var panel = Ui.Element(box.Transform, "panel").Stretch();
        var row = Ui.Element(panel.Transform, "row").Place(new Vector2(1, 1), new Vector2(50, 20), Vector2.Zero);
        for (int i = 0; i < 200; i++) Ui.Text(panel.Transform, "line" + i, "hidden text", 20f);
        f.Host.Step();
        Assert.Equal(new Vector3(200, 150, 0), row.Transform.LocalPosition);

        panel.GameObject.SetActive(false);
        box.SizeDelta = new Vector2(600, 500);
        f.Host.Step();
        // Hidden: the walk did not reach it, and a frame of the tree costs no allocation.
        Assert.Equal(new Vector3(200, 150, 0), row.Transform.LocalPosition);
        // The counter covers this thread alone, and SyncTransforms is called directly so that the
        // rest of a frame's work is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) f.Canvas.SyncTransforms();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Shown again: in place before the next frame, and a move made while hidden is kept.
        row.Transform.LocalPosition += new Vector3(5, 0, 0);
        panel.GameObject.SetActive(true);
        // SetActive itself brings the row up to date: 300 from the new box plus the hidden move of
        // 5. A step before this line would hide a failure to do so.
        Assert.Equal(new Vector3(305, 250, 0), row.Transform.LocalPosition);
        Assert.Equal(new Vector2(5, 0), row.AnchoredPosition);
    }
}

public class LayoutGroupTests
{
    [Fact]
    public void AColumnStacksActiveChildrenAndTheContentGrowsToHoldThem()
    {
        using var f = new UiFixture();
        var content = Ui.Element(f.Root, "content");
        // With anchor and pivot at the top centre, the content's top edge stays put and the fitted
        // height grows downwards.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(400, 10);
        var group = content.GameObject.AddComponent(new LayoutGroup { Spacing = 10, Padding = new Vector4(5, 5, 5, 5), ChildAlignment = TextAnchor.UpperCenter, FitContent = true });
        var slots = new RectTransform[4];
        for (int i = 0; i < 4; i++)
        {
            slots[i] = Ui.Element(content.Transform, $"slot{i}");
            slots[i].SizeDelta = new Vector2(i == 1 ? 200 : 300, 50);
        }
        slots[2].GameObject.SetActive(false);
        group.Rebuild();

        // The inactive slot takes neither height nor a gap, so three rows and two gaps make 180,
        // in place of the 10 set above.
        Assert.Equal(5 + 50 * 3 + 10 * 2 + 5, content.Size.Y, 3);
        var top = new Vector2[4];
        slots[0].GetCanvasCorners(top);
        var c = new Vector2[4];
        content.GetCanvasCorners(c);
        Assert.Equal(c[1].Y - 5, top[1].Y, 3);             // first slot 5 below the top
        Assert.Equal((c[1].X + c[2].X) / 2, (top[1].X + top[2].X) / 2, 3); // centred across
        slots[3].GetCanvasCorners(top);
        Assert.Equal(c[0].Y + 5, top[0].Y, 3);             // the last active one ends at the padding
    }
}
