using System.Numerics;
using Baize.Engine.Interface;

namespace Baize.Engine.Tests.Interface;

public class ImageTests
{
    [Theory]
    [InlineData(FillMethod.Radial360, 0, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 2, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial360, 1, 1f, 1f)]
    [InlineData(FillMethod.Radial180, 0, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial90, 0, 0.5f, 0.5f)]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 0.3f)]
    [InlineData(FillMethod.Vertical, 1, 0.7f, 0.7f)]
    [InlineData(FillMethod.Radial360, 0, 0f, 0f)]
    public void FilledImagesCoverTheirFraction(FillMethod method, int origin, float amount, float areaFraction)
    {
        using var f = new UiFixture();
        var img = Ui.Image(f.Root, "i", null, Color.White);
        img.RectTransform.SizeDelta = new Vector2(200, 200);
        img.Type = ImageType.Filled; img.FillMethod = method; img.FillOrigin = origin; img.FillAmount = amount;
        var mesh = new UiMesh();
        img.BuildMesh(mesh, Color.White);
        Assert.Equal(areaFraction * 200 * 200, mesh.Area(), 0);
        foreach (var v in mesh.Vertices) Assert.True(img.RectTransform.Rect.Contains(v.Position));
    }

    [Fact]
    public void NineSliceKeepsTheCornersAndAHorizontalFillKeepsThem()
    {
        using var f = new UiFixture();
        var sprite = ProceduralSprites.RoundedRect(20); // 44 px, border 22
        var img = Ui.Image(f.Root, "i", sprite, Color.White);
        img.RectTransform.SizeDelta = new Vector2(400, 100);
        var mesh = new UiMesh();
        img.BuildMesh(mesh, Color.White);
        Assert.Equal(9 * 2, mesh.TriangleCount);
        Assert.Equal(400 * 100, mesh.Area(), 0);
        // The lower-left corner cell is 22 x 22 units showing the sprite's 22 x 22 pixel corner.
        var xs = mesh.Vertices.ToArray().Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { -200f, -178f, 178f, 200f }, xs);

        img.Type = ImageType.Filled; img.FillMethod = FillMethod.Horizontal; img.FillAmount = 0.5f;
        img.BuildMesh(mesh, Color.White);
        Assert.Equal(200 * 100, mesh.Area(), 0);
        Assert.Equal(-200f, mesh.Vertices.ToArray().Min(v => v.Position.X));
    }

    [Fact]
    public void AGradientRunsFromBottomToTop()
    {
        using var f = new UiFixture();
        var img = Ui.Image(f.Root, "i", null, Color.White);
        img.Gradient = new UiGradient(Color.White, Color.Black);
        var mesh = new UiMesh();
        img.BuildMesh(mesh, Color.White);
        foreach (var v in mesh.Vertices)
            Assert.Equal(v.Position.Y > 0 ? 1f : 0f, v.Color.R, 3);
    }

    [Fact]
    public void ProceduralSpritesAreAntialiasedAndCached()
    {
        var s = ProceduralSprites.RoundedRect(16, 3, Color.Black);
        Assert.Same(s, ProceduralSprites.RoundedRect(16, 3, Color.Black));
        var t = s.Texture;
        Assert.Equal(0f, t.GetPixel(0, 0).A);                       // corner outside the rounding
        Assert.Equal(1f, t.GetPixel(t.Width / 2, t.Height / 2).A);  // inside
        Assert.Equal(0f, t.GetPixel(t.Width / 2, 2).R, 1);          // the border is black
        Assert.Equal(1f, t.GetPixel(t.Width / 2, t.Height / 2).R);  // the fill is white
        var icon = ProceduralSprites.Icon(IconKind.Star, 64).Texture;
        int ink = 0;
        for (int y = 0; y < 64; y++) for (int x = 0; x < 64; x++) if (icon.GetPixel(x, y).A > 0.5f) ink++;
        Assert.InRange(ink, 64 * 64 / 8, 64 * 64 / 2);
    }
}
