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

    /// <summary>Texture coordinates (0..1, v down) of a point of the source given as fractions (u right, v up).</summary>
    public Vector2 Uv(float fx, float fy) =>
        new((Source.X + fx * Source.Width) / Texture.Width, (Source.Y + (1f - fy) * Source.Height) / Texture.Height);
}
