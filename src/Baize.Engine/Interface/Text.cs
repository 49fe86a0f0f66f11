using System.Numerics;

namespace Baize.Engine.Interface;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A character placed by the layout: its pen position on the baseline in the element's local frame.</summary>
public readonly record struct PlacedGlyph(int Codepoint, int Face, float X, float Baseline, float Size, Color Color);

/// <summary>A drop shadow: colour and offset in canvas units (y up, so (2, -2) falls to the lower right).</summary>
public readonly record struct TextShadow(Color Color, Vector2 Offset);

/// <summary>An outline: colour and thickness in canvas units.</summary>
public readonly record struct TextOutline(Color Color, float Width);

/// <summary>
/// A label in the game's font (Latin and Chinese), with alignment, word wrapping (Chinese wraps at any
/// character), line spacing, an optional shadow and outline, and the rich-text subset of
/// <see cref="RichText"/>. The layout uses the fonts' own metrics and needs no window.
/// Sizes are canvas units (an em). Default size 36, centred, wrapping, rich text on.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<StyledChar> _chars = new();
    private readonly List<PlacedGlyph> _glyphs = new();
    private readonly List<(int start, int end)> _lines = new();
    private string _text = "";
    private LayoutKey _key;
    private bool _valid;
    private Vector2 _preferred;

    public string Content { get => _text; set => _text = value ?? ""; }
    public float FontSize { get; set; } = 36f;
    public FontStyle FontStyle { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public bool RichText { get; set; } = true;
    /// <summary>Multiplier of the font's line height. Default 1.</summary>
    public float LineSpacing { get; set; } = 1f;
    public TextShadow? Shadow { get; set; }
    public TextOutline? Outline { get; set; }
    /// <summary>The font; the library's regular or bold chain by default.</summary>
    public UiFont? Font { get; set; }

    public UiFont ResolvedFont => Font ?? FontLibrary.Get(FontStyle);

    private readonly record struct LayoutKey(string Text, float Size, UiFont Font, TextAnchor Align, bool Wrap, bool Rich, float Spacing, Vector2 RectSize, Color Color);

    /// <summary>The laid-out characters (recomputed when anything that shapes them changed).</summary>
    public IReadOnlyList<PlacedGlyph> Glyphs { get { EnsureLayout(); return _glyphs; } }

    public int LineCount { get { EnsureLayout(); return _lines.Count; } }

    /// <summary>Width of the longest line without wrapping, and height of the text wrapped at the current width.</summary>
    public Vector2 PreferredSize { get { EnsureLayout(); return _preferred; } }

    public float PreferredWidth => PreferredSize.X;
    public float PreferredHeight => PreferredSize.Y;

    private void EnsureLayout()
    {
        var rect = RectTransform.Rect;
        var key = new LayoutKey(_text, FontSize, ResolvedFont, Alignment, Wrap, RichText, LineSpacing, rect.Size, Color);
        if (_valid && key == _key) return;
        _key = key; _valid = true;
        Layout(rect, key.Font);
    }

    private static bool IsCjk(int c) => c is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;
    private static bool IsSpace(int c) => c == ' ' || c == '\t' || c == 0x3000;

    private void Layout(UiRect rect, UiFont font)
    {
        RichText_Parse();
        _glyphs.Clear(); _lines.Clear();
        int n = _chars.Count;
        float maxW = rect.Width;
        int lineStart = 0, lastBreak = -1;
        float x = 0f;
        float widest = 0f;
        for (int i = 0; i < n; i++)
        {
            var c = _chars[i];
            if (c.Codepoint == '\n') { _lines.Add((lineStart, i)); lineStart = i + 1; x = 0f; lastBreak = -1; continue; }
            float adv = font.Advance(c.Codepoint, c.Size);
            if (Wrap && x + adv > maxW + 0.01f && i > lineStart && !IsSpace(c.Codepoint))
            {
                int breakAt = lastBreak > lineStart ? lastBreak : i;
                if (IsCjk(c.Codepoint)) breakAt = i > lastBreak ? i : breakAt;
                _lines.Add((lineStart, breakAt));
                lineStart = breakAt;
                while (lineStart < i && IsSpace(_chars[lineStart].Codepoint)) lineStart++;
                x = 0f;
                for (int k = lineStart; k < i; k++) x += font.Advance(_chars[k].Codepoint, _chars[k].Size);
                lastBreak = -1;
            }
            x += adv;
            if (IsSpace(c.Codepoint) || IsCjk(c.Codepoint)) lastBreak = i + 1;
        }
        _lines.Add((lineStart, n));

        // Measure the lines: width without trailing spaces, height from the largest size on the line.
        float total = 0f;
        for (int l = 0; l < _lines.Count; l++)
        {
            var (s, e) = _lines[l];
            float size = LineSize(s, e);
            total += font.LineHeight(size) * LineSpacing;
            widest = MathF.Max(widest, LineWidth(font, s, e));
        }
        float unwrapped = UnwrappedWidth(font);
        _preferred = new Vector2(unwrapped, total);

        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row switch { 0 => rect.YMax, 1 => rect.Y + rect.Height * 0.5f + total * 0.5f, _ => rect.Y + total };
        for (int l = 0; l < _lines.Count; l++)
        {
            var (s, e) = _lines[l];
            float size = LineSize(s, e);
            float lh = font.LineHeight(size) * LineSpacing;
            float baseline = top - font.Ascent(size) - (lh - font.LineHeight(size)) * 0.5f;
            float w = LineWidth(font, s, e);
            float px = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - w) * 0.5f, _ => rect.XMax - w };
            for (int i = s; i < e; i++)
            {
                var c = _chars[i];
                if (c.Codepoint == '\n') continue;
                _glyphs.Add(new PlacedGlyph(c.Codepoint, font.FaceIndexOf(c.Codepoint), px, baseline, c.Size, c.Color));
                px += font.Advance(c.Codepoint, c.Size);
            }
            top -= lh;
        }
    }

    private void RichText_Parse() => Interface.RichText.Parse(_text, FontSize, Color.White, RichText, _chars);

    private float LineSize(int s, int e)
    {
        float size = 0f;
        for (int i = s; i < e; i++) size = MathF.Max(size, _chars[i].Size);
        return size > 0f ? size : FontSize;
    }

    private float LineWidth(UiFont font, int s, int e)
    {
        while (e > s && IsSpace(_chars[e - 1].Codepoint)) e--;
        float w = 0f;
        for (int i = s; i < e; i++) w += font.Advance(_chars[i].Codepoint, _chars[i].Size);
        return w;
    }

    private float UnwrappedWidth(UiFont font)
    {
        float best = 0f, x = 0f;
        for (int i = 0; i < _chars.Count; i++)
        {
            if (_chars[i].Codepoint == '\n') { best = MathF.Max(best, x); x = 0f; continue; }
            x += font.Advance(_chars[i].Codepoint, _chars[i].Size);
        }
        return MathF.Max(best, x);
    }
}
