using System.Globalization;

namespace Baize.Engine.Interface;

/// <summary>One character with its style.</summary>
public readonly record struct StyledChar(int Codepoint, float Size, Color Color);

/// <summary>A stretch of text in one style (for inspection and tests).</summary>
public readonly record struct RichRun(string Text, float Size, Color Color);

/// <summary>
/// The rich-text subset of the game's texts: &lt;size=N&gt;…&lt;/size&gt; (N in canvas units) and
/// &lt;color=X&gt;…&lt;/color&gt; with X as #RGB, #RGBA, #RRGGBB, #RRGGBBAA or a colour name (red, green,
/// blue, white, black, yellow, grey, orange). Tags nest; a closing tag closes the latest open tag of its
/// kind; tags left open run to the end. Anything that is not a well-formed tag of the subset (an unknown
/// tag, a bad value, a closing tag with nothing open) is shown as it is written.
/// </summary>
public static class RichText
{
    public static void Parse(string text, float baseSize, Color baseColor, bool rich, List<StyledChar> output)
    {
        output.Clear();
        Span<float> sizes = stackalloc float[16];
        Span<Color> colors = stackalloc Color[16];
        int nSize = 0, nColor = 0;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (rich && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryTag(tag, ref nSize, ref nColor, sizes, colors)) { i = close + 1; continue; }
                }
            }
            int cp;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(ch, text[i + 1]); i += 2; }
            else { cp = ch; i++; }
            if (cp == '\r') continue;
            float size = nSize > 0 ? sizes[nSize - 1] : baseSize;
            var color = nColor > 0 ? colors[nColor - 1] : baseColor;
            output.Add(new StyledChar(cp, size, color));
        }
    }

    private static bool TryTag(ReadOnlySpan<char> tag, ref int nSize, ref int nColor, Span<float> sizes, Span<Color> colors)
    {
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { if (nSize == 0) return false; nSize--; return true; }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { if (nColor == 0) return false; nColor--; return true; }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var v = Unquote(tag[5..]);
            if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0f) || s > 10000f) return false;
            if (nSize == sizes.Length) return false;
            sizes[nSize++] = s;
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryColor(Unquote(tag[6..]), out var c)) return false;
            if (nColor == colors.Length) return false;
            colors[nColor++] = c;
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>A colour written as #RGB, #RGBA, #RRGGBB, #RRGGBBAA or by name.</summary>
    public static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        c = default;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length is 3 or 4)
            {
                Span<char> full = stackalloc char[hex.Length * 2];
                for (int k = 0; k < hex.Length; k++) { full[2 * k] = hex[k]; full[2 * k + 1] = hex[k]; }
                return Color.TryParseHex(full, out c);
            }
            return (hex.Length is 6 or 8) && Color.TryParseHex(hex, out c);
        }
        switch (v.ToString().ToLowerInvariant())
        {
            case "red": c = Color.Red; return true;
            case "green": c = Color.Green; return true;
            case "blue": c = Color.Blue; return true;
            case "white": c = Color.White; return true;
            case "black": c = Color.Black; return true;
            case "yellow": c = Color.Yellow; return true;
            case "grey": case "gray": c = Color.Grey; return true;
            case "orange": c = new Color(1f, 0.65f, 0f); return true;
            default: return false;
        }
    }

    /// <summary>The text as runs of one style each, the tags taken out.</summary>
    public static List<RichRun> Runs(string text, float baseSize, Color baseColor)
    {
        var chars = new List<StyledChar>();
        Parse(text, baseSize, baseColor, true, chars);
        var runs = new List<RichRun>();
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < chars.Count; i++)
        {
            if (sb.Length > 0 && (chars[i].Size != chars[i - 1].Size || chars[i].Color != chars[i - 1].Color))
            {
                runs.Add(new RichRun(sb.ToString(), chars[i - 1].Size, chars[i - 1].Color));
                sb.Clear();
            }
            sb.Append(char.ConvertFromUtf32(chars[i].Codepoint));
        }
        if (sb.Length > 0) runs.Add(new RichRun(sb.ToString(), chars[^1].Size, chars[^1].Color));
        return runs;
    }

    /// <summary>The text with the tags of the subset taken out.</summary>
    public static string Strip(string text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var r in Runs(text, 1f, Color.White)) sb.Append(r.Text);
        return sb.ToString();
    }
}
