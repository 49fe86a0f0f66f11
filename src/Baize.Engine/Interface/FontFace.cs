using System.Buffers.Binary;

namespace Baize.Engine.Interface;

/// <summary>
/// One TrueType font file, read for its metrics without a window: units per em, the vertical metrics,
/// the character map (which codepoints it has) and the advance widths. The file's bytes are kept for
/// the glyph atlas, which rasterises glyphs from them.
/// </summary>
public sealed class FontFace
{
    private readonly Dictionary<int, ushort> _cmap = new();
    private readonly ushort[] _advances;

    public string Name { get; }
    public string FilePath { get; }
    public byte[] Data { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    private FontFace(string path, byte[] data)
    {
        FilePath = path;
        Name = Path.GetFileNameWithoutExtension(path);
        Data = data;
        var d = (ReadOnlySpan<byte>)data;
        if (d.Length < 12) throw Bad("it is too short to be a font");
        uint version = BinaryPrimitives.ReadUInt32BigEndian(d);
        if (version != 0x00010000 && version != 0x74727565) throw Bad($"it is not a TrueType font (version 0x{version:X8}; collections and CFF fonts are not supported)");
        int n = BinaryPrimitives.ReadUInt16BigEndian(d[4..]);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = 12 + 16 * i;
            if (rec + 16 > d.Length) throw Bad("its table directory is cut short");
            var tag = System.Text.Encoding.ASCII.GetString(d.Slice(rec, 4));
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 8)..]);
            switch (tag) { case "head": head = off; break; case "hhea": hhea = off; break; case "hmtx": hmtx = off; break; case "cmap": cmap = off; break; }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw Bad("a table it needs (head, hhea, hmtx or cmap) is missing");
        try
        {
            UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(d[(head + 18)..]);
            Ascender = BinaryPrimitives.ReadInt16BigEndian(d[(hhea + 4)..]);
            Descender = BinaryPrimitives.ReadInt16BigEndian(d[(hhea + 6)..]);
            LineGap = BinaryPrimitives.ReadInt16BigEndian(d[(hhea + 8)..]);
            int numH = BinaryPrimitives.ReadUInt16BigEndian(d[(hhea + 34)..]);
            _advances = new ushort[Math.Max(1, numH)];
            for (int i = 0; i < numH; i++) _advances[i] = BinaryPrimitives.ReadUInt16BigEndian(d[(hmtx + 4 * i)..]);
            ReadCmap(d, cmap);
        }
        catch (ArgumentOutOfRangeException) { throw Bad("a table points past the end of the file"); }
        if (UnitsPerEm <= 0) throw Bad("units per em is 0");

        InvalidDataException Bad(string what) => new($"Font file \"{path}\" cannot be used: {what}.");
    }

    public static FontFace Load(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        { throw new IOException($"Font file \"{path}\" could not be read: {e.Message}", e); }
        return new FontFace(path, data);
    }

    private void ReadCmap(ReadOnlySpan<byte> d, int cmap)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(d[(cmap + 2)..]);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int pid = BinaryPrimitives.ReadUInt16BigEndian(d[rec..]);
            int eid = BinaryPrimitives.ReadUInt16BigEndian(d[(rec + 2)..]);
            int off = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 4)..]);
            int fmt = BinaryPrimitives.ReadUInt16BigEndian(d[off..]);
            bool unicode = pid == 0 || (pid == 3 && (eid == 1 || eid == 10));
            if (!unicode) continue;
            if (fmt == 12) best12 = off;
            else if (fmt == 4 && best4 < 0) best4 = off;
        }
        if (best12 >= 0)
        {
            uint groups = BinaryPrimitives.ReadUInt32BigEndian(d[(best12 + 12)..]);
            for (uint g = 0; g < groups; g++)
            {
                int p = best12 + 16 + (int)g * 12;
                uint start = BinaryPrimitives.ReadUInt32BigEndian(d[p..]);
                uint end = BinaryPrimitives.ReadUInt32BigEndian(d[(p + 4)..]);
                uint glyph = BinaryPrimitives.ReadUInt32BigEndian(d[(p + 8)..]);
                if (end - start > 0x20000) continue;
                for (uint c = start; c <= end; c++) if (glyph + (c - start) != 0) _cmap[(int)c] = (ushort)(glyph + (c - start));
            }
            return;
        }
        if (best4 < 0) throw new InvalidDataException($"Font file \"{FilePath}\" cannot be used: it has no Unicode character map.");
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(d[(best4 + 6)..]);
        int ends = best4 + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(d[(ends + 2 * s)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(d[(starts + 2 * s)..]);
            short delta = BinaryPrimitives.ReadInt16BigEndian(d[(deltas + 2 * s)..]);
            int rangeOff = BinaryPrimitives.ReadUInt16BigEndian(d[(ranges + 2 * s)..]);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOff == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int gp = ranges + 2 * s + rangeOff + 2 * (c - start);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(d[gp..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) _cmap[c] = (ushort)glyph;
            }
        }
    }

    public bool HasGlyph(int codepoint) => _cmap.ContainsKey(codepoint);

    /// <summary>Advance width of a codepoint in font units (the missing-glyph width when absent).</summary>
    public int AdvanceUnits(int codepoint)
    {
        _cmap.TryGetValue(codepoint, out var g);
        return _advances[Math.Min(g, _advances.Length - 1)];
    }

    /// <summary>Ascender minus descender, as a fraction of the em.</summary>
    public float HeightEm => (Ascender - Descender) / (float)UnitsPerEm;
    public float AscentEm => Ascender / (float)UnitsPerEm;
    public float DescentEm => -Descender / (float)UnitsPerEm;
}

/// <summary>
/// A chain of faces drawn as one font: each character comes from the first face that has it (Latin
/// from DejaVu Sans, Chinese from Droid Sans Fallback). Line metrics are the first face's.
/// </summary>
public sealed class UiFont
{
    private readonly FontFace[] _faces;

    public UiFont(string name, params FontFace[] faces)
    {
        if (faces.Length == 0) throw new ArgumentException("A font needs at least one face.", nameof(faces));
        Name = name; _faces = faces;
    }

    public string Name { get; }
    public IReadOnlyList<FontFace> Faces => _faces;
    public FontFace Primary => _faces[0];

    /// <summary>The index of the face that draws the codepoint (0 when none has it: the missing-glyph box).</summary>
    public int FaceIndexOf(int codepoint)
    {
        for (int i = 0; i < _faces.Length; i++) if (_faces[i].HasGlyph(codepoint)) return i;
        return 0;
    }

    /// <summary>Advance of a codepoint at an em size, in the same units as the size.</summary>
    public float Advance(int codepoint, float size)
    {
        var f = _faces[FaceIndexOf(codepoint)];
        return f.AdvanceUnits(codepoint) * size / f.UnitsPerEm;
    }

    public float LineHeight(float size) => (Primary.Ascender - Primary.Descender + Primary.LineGap) * size / Primary.UnitsPerEm;
    public float Ascent(float size) => Primary.AscentEm * size;

    public bool HasGlyph(int codepoint)
    {
        foreach (var f in _faces) if (f.HasGlyph(codepoint)) return true;
        return false;
    }
}

public enum FontStyle { Normal, Bold }

/// <summary>
/// The game's fonts, loaded on first use from the shipped font folder (content/Fonts beside the
/// executable; in a source tree, the repository's content/Fonts). They belong to the current game
/// context (<see cref="EngineContext.Fonts"/>): their glyph atlases grow as texts need. Where no context
/// is current, each call loads its own copy.
/// </summary>
public static class FontLibrary
{
    public const string LatinRegularFile = "DejaVuSans.ttf";
    public const string LatinBoldFile = "DejaVuSans-Bold.ttf";
    public const string CjkFile = "DroidSansFallbackFull.ttf";

    private static FontSet Set => EngineContext.CurrentOrNull?.Fonts ?? new FontSet();

    /// <summary>The folder holding the font files.</summary>
    public static string Directory
    {
        get => Set.Directory;
        set => EngineContext.Current.Fonts.Directory = value;
    }

    public static UiFont Regular => Set.Regular;
    public static UiFont Bold => Set.Bold;
    public static UiFont Get(FontStyle style) => style == FontStyle.Bold ? Bold : Regular;

    internal static string FindDefaultDirectory()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content", "Fonts");
        if (System.IO.Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "content", "Fonts");
            if (File.Exists(Path.Combine(candidate, LatinRegularFile))) return candidate;
        }
        return beside;
    }

    /// <summary>
    /// Codepoints every atlas holds from the start: printable ASCII and the Chinese and other
    /// characters of the game's texts. Others are added when a text first shows them.
    /// </summary>
    public const string PreloadCharacters =
        "三上下不个中为义了件位保修停入关准出初到力加动励化区卡口右合向告回在坏坐域奖始子存定对展左已币广应开彩径心悔打找拿据插播收放数整文方无最有望机杆标正没测添点物环球由白的直瞄破碍碰离空第经置自行袋被视角试该调象起载过运这进远述退通配金锤镜闭阐随障需页预频！：，。？、（）…·×→←↑↓°±≤≥";
}

/// <summary>One game's fonts: the folder they load from and the faces loaded so far.</summary>
public sealed class FontSet
{
    private string? _dir;
    private UiFont? _regular, _bold;
    private FontFace? _cjk;

    /// <summary>The folder holding the font files; setting it forgets the fonts loaded from the old one.</summary>
    public string Directory
    {
        get => _dir ??= FontLibrary.FindDefaultDirectory();
        set { _dir = value; _regular = null; _bold = null; _cjk = null; }
    }

    public UiFont Regular => _regular ??= Build("Sans", FontLibrary.LatinRegularFile);
    public UiFont Bold => _bold ??= Build("Sans Bold", FontLibrary.LatinBoldFile);

    private UiFont Build(string name, string latinFile)
    {
        var latin = FontFace.Load(Path.Combine(Directory, latinFile));
        _cjk ??= FontFace.Load(Path.Combine(Directory, FontLibrary.CjkFile));
        return new UiFont(name, latin, _cjk);
    }
}
