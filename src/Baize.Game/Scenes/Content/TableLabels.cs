using System.Numerics;
using Baize.Engine;
using Baize.Engine.Rendering;

namespace Baize.Game.Scenes.Content;

/// <summary>
/// The stage labels printed on the cloth of the first two stages ("Textures/label/1" and "/2"): the
/// stage number in a ring beside a hint drawn in chalk, a curved double arrow (drag round the cue ball
/// to turn the aim) for stage 1 and a target being tapped (tap a ball to aim at it) for stage 2.
/// They lie flat near the player's cushion.
/// </summary>
public static class TableLabels
{
    public const string Prefix = "Textures/label/";
    public const int Width = 512, Height = 256;
    /// <summary>Where the label lies, in table space: just above the cloth, between the player's cushion and the middle.</summary>
    public static readonly Vector3 Position = new(0f, TableModel.BedY + 0.02f, -4.6f);

    public static Mesh Mesh => GameContent.Cached("label:mesh", () => MeshFactory.Plane(7f, 3.5f, "TableLabel"));

    public static Material Material => GameContent.Cached("label:material", () =>
        new Material("TableLabel", Color.White) { Unlit = true, Queue = RenderQueue.Transparent });

    /// <summary>The label texture at that resource path, or null when there is none.</summary>
    public static Texture? Get(string path)
    {
        if (!path.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        if (!int.TryParse(path.AsSpan(Prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id)) return null;
        if (id != 1 && id != 2) return null;
        return GameContent.Cached("label:" + id, () => Draw(id));
    }

    private static Texture Draw(int id)
    {
        var t = new Texture($"label_{id}", Width, Height) { Wrap = TextureWrapMode.Clamp };
        var p = new TexturePainter(t);
        p.Fill(new Color(1f, 1f, 1f, 0f));
        var chalk = new Color(1f, 1f, 1f, 0.55f);
        var faint = new Color(1f, 1f, 1f, 0.22f);

        // The stage number in a ring on the left.
        var c = new Vector2(112, 128);
        p.Ring(c.X, c.Y, 78, 88, chalk);
        p.FillCircle(c.X, c.Y, 74, new Color(1f, 1f, 1f, 0.08f));
        float size = 86f;
        var origin = c - new Vector2(0.3f, 0.5f) * size;
        foreach (var line in TexturePainter.DigitStrokes(id))
            for (int i = 0; i + 1 < line.Length; i++)
                p.Stroke(origin + line[i] * size, origin + line[i + 1] * size, 12f, chalk);

        var h = new Vector2(360, 128);
        if (id == 1)
        {
            // An arc round a ball with an arrowhead at each end.
            const float r = 86f, from = 200f, to = 340f;
            Vector2 At(float deg) => h + new Vector2(MathF.Cos(deg * Mathf.Deg2Rad), MathF.Sin(deg * Mathf.Deg2Rad)) * r;
            for (float a = from; a < to; a += 4f) p.Stroke(At(a), At(MathF.Min(a + 4f, to)), 11f, chalk);
            Head(p, At(from), At(from + 6f), chalk);
            Head(p, At(to), At(to - 6f), chalk);
            p.Ring(h.X, h.Y + 20, 0, 30, faint);
            p.Ring(h.X, h.Y + 20, 24, 30, chalk);
            p.FillCircle(h.X, h.Y - r, 16f, chalk);
        }
        else
        {
            // A target with a fingertip on it and two ripples.
            p.Ring(h.X, h.Y, 30, 38, chalk);
            p.FillCircle(h.X, h.Y, 14, chalk);
            p.Ring(h.X, h.Y, 58, 63, faint);
            p.Ring(h.X, h.Y, 86, 90, new Color(1f, 1f, 1f, 0.12f));
            p.Stroke(h + new Vector2(40, 40), h + new Vector2(100, 100), 16f, chalk);
            p.FillCircle(h.X + 36, h.Y + 36, 12, chalk);
        }
        return t;
    }

    // An arrowhead at tip, pointing away from behind.
    private static void Head(TexturePainter p, Vector2 tip, Vector2 behind, Color c)
    {
        var d = Vector2.Normalize(tip - behind);
        var n = new Vector2(-d.Y, d.X);
        p.Stroke(tip, tip - d * 26 + n * 18, 11f, c);
        p.Stroke(tip, tip - d * 26 - n * 18, 11f, c);
    }
}
