using System.Numerics;

namespace Baize.Engine.Interface;

public enum UiPixelFormat { Rgba32, GrayAlpha }

/// <summary>
/// Pixels for the interface, kept in memory so that they can be made headless (procedural sprites,
/// glyph atlases). The renderer uploads them on first use and again whenever <see cref="Version"/>
/// changes. Row 0 is the top row. An external texture (already on the GPU) is named by its id instead.
/// </summary>
public sealed class UiTexture
{
    public UiTexture(int width, int height, UiPixelFormat format = UiPixelFormat.Rgba32, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture \"{name}\" needs a positive size, got {width} x {height}.");
        Width = width; Height = height; Format = format; Name = name;
        Pixels = new byte[width * height * BytesPerPixel];
    }

    private UiTexture(uint externalId, int width, int height, string name)
    {
        Width = width; Height = height; Format = UiPixelFormat.Rgba32; Name = name; ExternalId = externalId;
        Pixels = Array.Empty<byte>();
    }

    /// <summary>Wraps a texture that lives on the GPU already (its GL id and size).</summary>
    public static UiTexture External(uint glId, int width, int height, string name = "") => new(glId, width, height, name);

    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public UiPixelFormat Format { get; }
    public byte[] Pixels { get; private set; }
    public uint ExternalId { get; }
    public bool IsExternal => ExternalId != 0;
    public int BytesPerPixel => Format == UiPixelFormat.Rgba32 ? 4 : 2;
    /// <summary>Bumped by every change of the pixels.</summary>
    public int Version { get; private set; }
    public bool Smooth { get; set; } = true;

    public void MarkChanged() => Version++;

    /// <summary>Grows the texture downwards, keeping the existing rows.</summary>
    public void GrowHeight(int newHeight)
    {
        if (newHeight <= Height) return;
        var p = new byte[Width * newHeight * BytesPerPixel];
        Buffer.BlockCopy(Pixels, 0, p, 0, Pixels.Length);
        Pixels = p; Height = newHeight; Version++;
    }

    public void SetPixel(int x, int y, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        int i = (y * Width + x) * BytesPerPixel;
        if (Format == UiPixelFormat.Rgba32) { Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a; }
        else { Pixels[i] = r; Pixels[i + 1] = a; }
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * BytesPerPixel;
        return Format == UiPixelFormat.Rgba32
            ? Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3])
            : Color.FromBytes(Pixels[i], Pixels[i], Pixels[i], Pixels[i + 1]);
    }
}

/// <summary>
/// A picture for an <see cref="Image"/>: a rectangle of a texture (pixels, origin top-left), a nine-slice
/// border (left, bottom, right, top, in pixels) and the pixels per canvas unit used by native sizes and
/// by the slice borders.
/// </summary>
public sealed class Sprite
{
    public Sprite(UiTexture texture, UiRect? source = null, Vector4 border = default, float pixelsPerUnit = 1f, string name = "")
    {
        Texture = texture;
        Source = source ?? new UiRect(0, 0, texture.Width, texture.Height);
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 1f;
        Name = name;
    }

    public UiTexture Texture { get; }
    public UiRect Source { get; }
    /// <summary>Left, bottom, right, top slice widths in pixels.</summary>
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; }
    public bool HasBorder => Border != Vector4.Zero;
    public Vector2 NativeSize => new(Source.Width / PixelsPerUnit, Source.Height / PixelsPerUnit);

    private ClearCells? _cells;
    private int _cellsVersion = -1, _cellsHeight;

    /// <summary>
    /// Which cells of a large picture show nothing (see <see cref="ClearCells"/>), worked out again when the
    /// pixels change; null for small pictures, external textures and those with no clear cell.
    /// </summary>
    internal ClearCells? Cells
    {
        get
        {
            if (_cellsVersion != Texture.Version || _cellsHeight != Texture.Height)
            {
                _cells = ClearCells.Of(this);
                _cellsVersion = Texture.Version;
                _cellsHeight = Texture.Height;
            }
            return _cells;
        }
    }

    /// <summary>Texture coordinates (0..1, v down) of a point of the source given as fractions (u right, v up).</summary>
    public Vector2 Uv(float fx, float fy) =>
        new((Source.X + fx * Source.Width) / Texture.Width, (Source.Y + (1f - fy) * Source.Height) / Texture.Height);
}

/// <summary>
/// A large picture cut into square cells of <see cref="Size"/> texels, each marked clear when it and the
/// texels round it have no alpha at all: an image draws only the rows of cells that show something, so a
/// map's transparent sea round its islands costs no fill (blending a clear texel leaves the frame as it
/// was, and the one-texel ring keeps bilinear sampling at a cell's edge unchanged).
/// </summary>
internal sealed class ClearCells
{
    public const int Size = 16;
    /// <summary>Pictures smaller than this each way are drawn whole.</summary>
    public const int MinSide = 128;

    private readonly bool[] _shows;
    public int Columns { get; }
    public int Rows { get; }
    /// <summary>The source's size in texels.</summary>
    public int Width { get; }
    public int Height { get; }

    private ClearCells(int columns, int rows, int width, int height, bool[] shows)
    {
        Columns = columns; Rows = rows; Width = width; Height = height; _shows = shows;
    }

    /// <summary>Whether cell (column, row), rows counted from the source's top, shows anything.</summary>
    public bool Shows(int column, int row) => _shows[row * Columns + column];

    public static ClearCells? Of(Sprite s)
    {
        var t = s.Texture;
        if (t.IsExternal || t.Format != UiPixelFormat.Rgba32) return null;
        int sx = (int)MathF.Round(s.Source.X), sy = (int)MathF.Round(s.Source.Y);
        int sw = (int)MathF.Round(s.Source.Width), sh = (int)MathF.Round(s.Source.Height);
        if (sw < MinSide || sh < MinSide || sx < 0 || sy < 0 || sx + sw > t.Width || sy + sh > t.Height) return null;
        if (sx != s.Source.X || sy != s.Source.Y || sw != s.Source.Width || sh != s.Source.Height) return null;
        int cols = (sw + Size - 1) / Size, rows = (sh + Size - 1) / Size;
        var shows = new bool[cols * rows];
        var px = t.Pixels;
        int any = 0;
        for (int r = 0; r < rows; r++)
        {
            int y0 = Math.Max(0, sy + r * Size - 1), y1 = Math.Min(t.Height, sy + Math.Min(sh, (r + 1) * Size) + 1);
            for (int c = 0; c < cols; c++)
            {
                int x0 = Math.Max(0, sx + c * Size - 1), x1 = Math.Min(t.Width, sx + Math.Min(sw, (c + 1) * Size) + 1);
                bool show = false;
                for (int y = y0; y < y1 && !show; y++)
                {
                    int i = (y * t.Width + x0) * 4 + 3, end = (y * t.Width + x1) * 4 + 3;
                    for (; i < end; i += 4) if (px[i] != 0) { show = true; break; }
                }
                shows[r * cols + c] = show;
                if (show) any++;
            }
        }
        return any == shows.Length ? null : new ClearCells(cols, rows, sw, sh, shows);
    }
}
