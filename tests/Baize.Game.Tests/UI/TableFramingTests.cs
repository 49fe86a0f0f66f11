/*
 * Checks at several screen sizes that no visible or pressable part of the game panel lies over a
 * pocket or the edge of the bed. It opens the real main screen, loads stage 1, collects the box of
 * each such graphic, then projects the table through the main camera into the same screen pixels.
 * Pockets are tested as circles against the boxes, the cushion line as a row of points.
 */
using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Rendering;
using Baize.Game.Core;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.UI;
using Baize.Game.Player;
using Baize.Game.Progression;
using Baize.Game.Scenes.Content;

namespace Baize.Game.Tests.UI;

public sealed class TableFramingTests
{
    [Theory]
    [InlineData(1920, 1080)]   // 16:9
    [InlineData(1440, 1080)]   // 4:3
    [InlineData(2520, 1080)]   // 21:9
    [InlineData(1280, 720)]
    public void No_panel_element_covers_a_pocket_mouth_or_the_cushion_line(int width, int height)
    {
        using var screen = new MainScreenSandbox("Framing", width, height);
        var host = screen.Host;
        UserDataMgr.PlayerData.GuideStepSet.Add(GuideStep.FirstIntoStage);
        host.Step(2);
        var ui = UIMgr.Instance!;
        var game = GameCtl.Instance!;
        game.LoadStage(StageType.Normal, 1, false);
        ui.GamePanel.Show(false, 0f, null);
        host.Step(10);
        Assert.True(ui.GamePanel.IsShown);

        var camera = ResMgr.Instance!.MainCamera!;
        var size = new Vector2(width, height);
        var canvas = ui.GamePanel.GetComponent<RectTransform>()!.Canvas!;
        // Inactive graphics are left out, and Value throws if a graphic cannot be measured, so
        // none is skipped in silence. An empty list would let every later check pass, hence the
        // assertion after it.
        var boxes = ui.GamePanel.GameObject.GetComponentsInChildren<Graphic>()
            .Where(g => g.GameObject.ActiveInHierarchy && Seen(g))
            .Select(g => (g.GameObject.Name, Box: TableFraming.Measure(canvas, g.RectTransform)!.Value))
            .ToList();
        Assert.NotEmpty(boxes);

        for (int i = 0; i < 6; i++)
        {
            var c = TableModel.PocketCenters[i];
            var mid = camera.WorldToScreenPoint(new Vector3(c.X, 0f, c.Y), size);
            // The pocket radius in pixels comes from projecting a second point one radius along X
            // and taking the horizontal distance, so it follows the camera and the screen size.
            var edge = camera.WorldToScreenPoint(new Vector3(c.X + TableModel.PocketRadius(i), 0f, c.Y), size);
            float r = MathF.Abs(edge.X - mid.X);
            Assert.InRange(mid.X - r, 0f, width);
            Assert.InRange(mid.Y - r, 0f, height);
            Assert.InRange(mid.X + r, 0f, width);
            Assert.InRange(mid.Y + r, 0f, height);
            foreach (var (name, box) in boxes)
                Assert.False(CircleMeetsBox(new Vector2(mid.X, mid.Y), r, box), $"{name} covers pocket {(BagType)i} at {width}x{height}");
        }
        // The cushion line: the edge of the bed, walked in small steps.
        float l = TableModel.HalfLength, w = TableModel.HalfWidth;
        var corners = new[] { new Vector2(-l, -w), new Vector2(l, -w), new Vector2(l, w), new Vector2(-l, w) };
        for (int k = 0; k < 4; k++)
        {
            var a = corners[k];
            var b = corners[(k + 1) % 4];
            // About a hundred points per side. Should the added-up steps just miss 1, the corner
            // is still covered, as the next side starts there at t = 0.
            for (float t = 0f; t <= 1f; t += 0.01f)
            {
                var p = Vector2.Lerp(a, b, t);
                var s = camera.WorldToScreenPoint(new Vector3(p.X, 0f, p.Y), size);
                foreach (var (name, box) in boxes)
                    Assert.False(box.Contains(new Vector2(s.X, s.Y)), $"{name} covers the cushion line at ({p.X}, {p.Y}) at {width}x{height}");
            }
        }
    }

    // Drawn with some opacity: its own colour and every group above it.
    private static bool Seen(Graphic g)
    {
        float alpha = g.Color.A;
        for (var t = g.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { } group) alpha *= group.Alpha;
        // A fully transparent graphic still counts when it takes raycasts, since it would catch a
        // press meant for the table. Otherwise the opacities multiply: a colour of 0.5 in a group
        // of 0.5 gives 0.25, well above the limit.
        return alpha > 0.01f || g.RaycastTarget;
    }

    private static bool CircleMeetsBox(Vector2 c, float r, UiRect box)
    {
        // Clamping the centre to the box gives the box's nearest point. A centre inside the box
        // has distance 0 and meets it; a box touched exactly at distance r does not count.
        float x = Math.Clamp(c.X, box.X, box.XMax), y = Math.Clamp(c.Y, box.Y, box.YMax);
        return Vector2.Distance(c, new Vector2(x, y)) < r;
    }
}
