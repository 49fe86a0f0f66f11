/*
 * Checks the triangles an Image builds and the pixels of the procedural sprites. BuildMesh fills a
 * UiMesh, whose area, corners, colours and texture coordinates are compared with figures worked
 * out from the image's rectangle. Area tells how much is covered, and the triangle count how many
 * quads were used, at two each. Some tests build into the same mesh again, so a build has to
 * replace what the last one left.
 */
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
        // Compared to whole square units: a quarter of a 200 x 200 image is 10000.
        Assert.Equal(areaFraction * 200 * 200, mesh.Area(), 0);
        // Area alone would miss a triangle that spills over the edge while another falls short, so
        // each corner must also lie inside the rectangle.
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
        // Three columns by three rows make nine cells of two triangles each.
        Assert.Equal(9 * 2, mesh.TriangleCount);
        Assert.Equal(400 * 100, mesh.Area(), 0);
        // The lower-left corner cell is 22 x 22 units showing the sprite's 22 x 22 pixel corner.
        var xs = mesh.Vertices.ToArray().Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        // The centred image runs from -200 to 200, and the border of 22 puts the inner cuts at
        // -200 + 22 = -178 and 200 - 22 = 178.
        Assert.Equal(new[] { -200f, -178f, 178f, 200f }, xs);

        img.Type = ImageType.Filled; img.FillMethod = FillMethod.Horizontal; img.FillAmount = 0.5f;
        img.BuildMesh(mesh, Color.White);
        // Half the width leaves 200 x 100. Had the nine cells of the first build stayed in the
        // mesh, the area would be 60000. The smallest x, still -200, shows that the left half is
        // the one kept.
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
        // The gradient's first colour belongs to the top: corners above the centre are white, the
        // others black. This holds only while the vertices sit on the top and bottom edges, with
        // none between.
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
        // Of 4096 pixels between 512 and 2048 must be inked, which rules out both an empty icon
        // and a filled square.
        Assert.InRange(ink, 64 * 64 / 8, 64 * 64 / 2);
    }

    [Fact]
    public void ALargePictureLeavesOutItsClearCellsAndOnlyThem()
    {
        using var f = new UiFixture();
        // 256 x 160 texels: 16 x 10 cells of 16. Ink at (40, 100) (cell column 2, row 6 from the top) and at
        // (47, 20), whose one-texel ring reaches into column 3 (row 1).
        var tex = new UiTexture(256, 160);
        tex.SetPixel(40, 100, Color.White);
        // Even an alpha of 0.01 counts as ink and must keep its cell. 47 is the last texel of
        // column 2 (32 to 47), so its neighbour 48 starts column 3.
        tex.SetPixel(47, 20, new Color(1f, 0f, 0f, 0.01f));
        var img = Ui.Image(f.Root, "i", new Sprite(tex), Color.White);
        img.RectTransform.SizeDelta = new Vector2(512, 320);
        var r = img.RectTransform.Rect;
        var mesh = new UiMesh();
        img.BuildMesh(mesh, Color.White);
        const float cell = 32f; // canvas units a cell at twice the texels
        // Three cells remain: column 2 of row 6 for the first texel, columns 2 and 3 of row 1 for
        // the second, so 3 x 32 x 32 = 3072.
        Assert.Equal(3 * cell * cell, mesh.Area(), 1);
        // Reads the vertices six at a time, one quad each, and relies on the first and third being
        // opposite corners. Points on an edge count as covered.
        bool Covered(float x, float y)
        {
            var v = mesh.Vertices;
            for (int i = 0; i < v.Length; i += 6)
            {
                float x0 = MathF.Min(v[i].Position.X, v[i + 2].Position.X), x1 = MathF.Max(v[i].Position.X, v[i + 2].Position.X);
                float y0 = MathF.Min(v[i].Position.Y, v[i + 2].Position.Y), y1 = MathF.Max(v[i].Position.Y, v[i + 2].Position.Y);
                if (x >= x0 && x <= x1 && y >= y0 && y <= y1) return true;
            }
            return false;
        }
        // A texel's centre in the image's frame (y up, row 0 at the top).
        Vector2 At(int tx, int ty) => new(r.X + (tx + 0.5f) * 2f, r.YMax - (ty + 0.5f) * 2f);
        foreach (var (tx, ty) in new[] { (40, 100), (39, 99), (41, 101), (47, 20), (48, 20), (46, 19) })
            Assert.True(Covered(At(tx, ty).X, At(tx, ty).Y), $"texel {tx},{ty}");
        // These two fall in cells (0, 0) and (12, 6), which hold no ink and touch none.
        Assert.False(Covered(At(0, 0).X, At(0, 0).Y));
        Assert.False(Covered(At(200, 100).X, At(200, 100).Y));
        // Each corner keeps the texture coordinate of its place in the picture.
        foreach (var v in mesh.Vertices)
        {
            Assert.Equal((v.Position.X - r.X) / r.Width, v.Uv.X, 4);
            // V is flipped because y grows upwards in the rectangle while texture rows start at
            // the top: the top edge gives 0, the bottom edge 1.
            Assert.Equal(1f - (v.Position.Y - r.Y) / r.Height, v.Uv.Y, 4);
        }

        // Once every texel shows, the picture is one quad again; a small picture always is.
        for (int y = 0; y < 160; y++) for (int x = 0; x < 256; x++) tex.SetPixel(x, y, Color.White);
        // The pixels changed after a build, so the texture is marked before the next one, which
        // must then find no clear cell.
        tex.MarkChanged();
        img.BuildMesh(mesh, Color.White);
        Assert.Equal(2, mesh.TriangleCount);
        Assert.Equal(512 * 320, mesh.Area(), 0);
        // One inked texel in 64 x 64 leaves most of the picture clear, yet it still has to come
        // out as a single quad.
        var small = new UiTexture(64, 64);
        small.SetPixel(3, 3, Color.White);
        img.Sprite = new Sprite(small);
        img.BuildMesh(mesh, Color.White);
        Assert.Equal(2, mesh.TriangleCount);
    }
}
