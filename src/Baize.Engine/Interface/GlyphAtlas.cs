using System.Runtime.InteropServices;
using Raylib_cs;

namespace Baize.Engine.Interface;

/// <summary>A glyph in an atlas: its pixel rectangle (origin top-left) and where it sits from the pen, in pixels (y up from the baseline to the glyph's top).</summary>
public readonly record struct AtlasGlyph(UiRect Rect, float OffsetX, float Top);

/// <summary>
/// The glyphs of one face at one pixel size, packed into a grey-and-alpha texture by shelves with a
/// one-pixel gap. Glyphs are rasterised on the CPU (raylib's TrueType rasteriser, no window needed) when
/// first asked for, in batches: <see cref="Request"/> queues, <see cref="Flush"/> rasterises. The packing
/// is our own, so every glyph rectangle lies inside the texture; the texture grows downwards when full.
/// </summary>
public sealed class GlyphAtlas
{
    public const int MaxHeight = 4096;
    private readonly Dictionary<int, AtlasGlyph> _glyphs = new();
    private readonly HashSet<int> _queued = new();
    private readonly List<int> _queue = new();
    private int _shelfX = 1, _shelfY = 1, _shelfH;
    private bool _fullReported;

    /// <param name="rows">Shelves of glyphs the texture has room for before it first grows (at least 1).</param>
    /// <param name="compact">A texture for a few glyphs: about four em wide instead of room for a character set.</param>
    public GlyphAtlas(FontFace face, int pixelSize, int rows = 4, bool compact = false)
    {
        if (pixelSize < 4 || pixelSize > 512) throw new ArgumentOutOfRangeException(nameof(pixelSize), pixelSize, "Glyph size must be 4..512 pixels.");
        Face = face; PixelSize = pixelSize;
        int width = compact ? Math.Clamp((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(pixelSize * 4)), 256, 2048)
            : pixelSize <= 24 ? 512 : pixelSize <= 64 ? 1024 : 2048;
        Texture = new UiTexture(width, Math.Min(MaxHeight, Math.Max(128, pixelSize * Math.Max(1, rows))), UiPixelFormat.GrayAlpha, $"{face.Name}@{pixelSize}");
        // The raster size raylib takes is the ascender-to-descender height.
        RasterSize = Math.Max(1, (int)MathF.Round(pixelSize * face.HeightEm));
        float scale = RasterSize / (float)(face.Ascender - face.Descender);
        _ascentPx = (int)(face.Ascender * scale);
    }

    private readonly int _ascentPx;

    public FontFace Face { get; }
    /// <summary>The em size in pixels.</summary>
    public int PixelSize { get; }
    public int RasterSize { get; }
    public UiTexture Texture { get; }
    public int Count => _glyphs.Count;
    public IEnumerable<KeyValuePair<int, AtlasGlyph>> Entries => _glyphs;

    public bool TryGet(int codepoint, out AtlasGlyph glyph) => _glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>Queues a codepoint for the next <see cref="Flush"/> (ignored when present or when the face lacks it).</summary>
    public void Request(int codepoint)
    {
        if (_glyphs.ContainsKey(codepoint) || !Face.HasGlyph(codepoint) || !_queued.Add(codepoint)) return;
        _queue.Add(codepoint);
    }

    public bool HasPending => _queue.Count > 0;

    /// <summary>Queues the printable ASCII characters (space to tilde).</summary>
    public void RequestPrintable()
    {
        for (int c = 32; c < 127; c++) Request(c);
    }

    public void RequestAll(string characters)
    {
        for (int i = 0; i < characters.Length; i++)
        {
            int cp = char.IsHighSurrogate(characters[i]) && i + 1 < characters.Length ? char.ConvertToUtf32(characters[i], characters[++i]) : characters[i];
            Request(cp);
        }
    }

    /// <summary>Rasterises every queued glyph into the texture; returns how many were added.</summary>
    public unsafe int Flush()
    {
        if (_queue.Count == 0) return 0;
        var cps = _queue.ToArray();
        _queue.Clear(); _queued.Clear();
        int added = 0;
        GlyphInfo* infos;
        fixed (byte* data = Face.Data)
        fixed (int* cp = cps)
        {
            infos = Raylib.LoadFontData(data, Face.Data.Length, RasterSize, cp, cps.Length, FontType.Default);
        }
        if (infos == null)
        {
            Storage.Log.Error($"Font \"{Face.FilePath}\": glyphs could not be rasterised at {RasterSize} px.");
            foreach (var c in cps) _glyphs[c] = default; // drawn as nothing, not asked for again
            return 0;
        }
        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                var g = infos[i];
                if (Place(cps[i], g)) added++;
            }
        }
        finally { Raylib.UnloadFontData(infos, cps.Length); }
        if (added > 0) Texture.MarkChanged();
        return added;
    }

    private unsafe bool Place(int codepoint, GlyphInfo g)
    {
        int w = g.Image.Width, h = g.Image.Height;
        bool blank = g.Image.Data == null || w <= 0 || h <= 0 || codepoint == ' ';
        if (blank) { _glyphs[codepoint] = new AtlasGlyph(new UiRect(0, 0, 0, 0), 0, 0); return true; }
        if (!Reserve(w, h, out int x, out int y))
        {
            _glyphs[codepoint] = default; // no room: drawn as nothing, not asked for again
            return false;
        }
        var px = Texture.Pixels;
        byte* src = (byte*)g.Image.Data;
        int stride = Texture.Width * 2;
        for (int row = 0; row < h; row++)
        {
            int o = (y + row) * stride + x * 2;
            for (int col = 0; col < w; col++)
            {
                px[o + col * 2] = 255;
                px[o + col * 2 + 1] = src[row * w + col];
            }
        }
        _glyphs[codepoint] = new AtlasGlyph(new UiRect(x, y, w, h), g.OffsetX, _ascentPx - g.OffsetY);
        return true;
    }

    private bool Reserve(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w + 2 > Texture.Width) return Full();
        if (_shelfX + w + 1 > Texture.Width) { _shelfY += _shelfH + 1; _shelfX = 1; _shelfH = 0; }
        while (_shelfY + h + 1 > Texture.Height)
        {
            if (Texture.Height >= MaxHeight) return Full();
            Texture.GrowHeight(Math.Min(MaxHeight, Texture.Height * 2));
        }
        x = _shelfX; y = _shelfY;
        _shelfX += w + 1;
        _shelfH = Math.Max(_shelfH, h);
        return true;
    }

    private bool Full()
    {
        if (!_fullReported) Storage.Log.Warning($"Glyph atlas {Texture.Name} is full; further characters at this size are not drawn.");
        _fullReported = true;
        return false;
    }
}

/// <summary>
/// The atlases of the interface, one per face and pixel size (sizes rounded up to a few steps). An atlas
/// of a text size starts with the common characters; one of a display size (above
/// <see cref="LargestPreloadedStep"/>: big numbers, titles, and the steps a text passes through while it
/// pops in) holds only the characters asked of it, so that meeting a new size costs a glyph or two and
/// not the rasterising of a whole character set on the frame that first draws it.
///
/// What a text draws from (<see cref="ForDrawing"/>): its size's own atlas when there is one; a size met
/// only in passing (a label popping in through a dozen sizes) draws from a slightly larger atlas scaled
/// down, and gets its own only once it has been asked for <see cref="SettleFrames"/> frames running, so a
/// pop costs no atlas per size it passes through.
/// </summary>
public sealed class GlyphAtlases
{
    public const int LargestPreloadedStep = 48;
    /// <summary>Frames running a size must be drawn before it gets an atlas of its own (when a larger one can stand in).</summary>
    public const int SettleFrames = 4;
    private readonly Dictionary<(FontFace, int), (int lastFrame, int frames)> _passing = new();
    private int _frame;

    /// <summary>Starts a frame of drawing (the renderer calls it once a frame).</summary>
    public void NextFrame() => _frame++;

    /// <summary>
    /// The atlas to draw a face at a size step from: its own, or while the size is only passing through, the
    /// nearest made atlas up to twice as large.
    /// </summary>
    public GlyphAtlas ForDrawing(FontFace face, int step)
    {
        if (_atlases.TryGetValue((face, step), out var own)) return own;
        GlyphAtlas? near = null;
        foreach (var s in Steps)
            if (s > step && s <= step * 2 && _atlases.TryGetValue((face, s), out var b)) { near = b; break; }
        if (near != null)
        {
            ref var seen = ref CollectionsMarshal.GetValueRefOrAddDefault(_passing, (face, step), out bool known);
            if (!known || seen.lastFrame < _frame - 1) seen = (_frame, 1);
            else if (seen.lastFrame == _frame - 1) seen = (_frame, seen.frames + 1);
            if (seen.frames < SettleFrames) return near;
        }
        _passing.Remove((face, step));
        return Get(face, step);
    }

    /// <summary>Rasterises what every atlas has queued.</summary>
    public void FlushAll()
    {
        foreach (var a in _atlases.Values) a.Flush();
    }

    private static readonly int[] Steps = { 10, 12, 14, 16, 18, 20, 22, 24, 28, 32, 36, 40, 44, 48, 56, 64, 72, 80, 96, 112, 128, 160 };
    private readonly Dictionary<(FontFace, int), GlyphAtlas> _atlases = new();

    public IEnumerable<GlyphAtlas> All => _atlases.Values;

    /// <summary>The size step a text of the given pixel size is drawn from.</summary>
    public static int StepFor(float pixels)
    {
        foreach (var s in Steps) if (s >= pixels - 0.25f) return s;
        return Steps[^1];
    }

    /// <summary>The atlas of a face at a size step, made (and filled with the common characters) on first use.</summary>
    public GlyphAtlas Get(FontFace face, int step)
    {
        if (_atlases.TryGetValue((face, step), out var a)) return a;
        if (step > LargestPreloadedStep) a = new GlyphAtlas(face, step, rows: 1, compact: true);
        else
        {
            a = new GlyphAtlas(face, step);
            a.RequestPrintable();
            a.RequestAll(FontLibrary.PreloadCharacters);
        }
        _atlases[(face, step)] = a;
        return a;
    }
}
