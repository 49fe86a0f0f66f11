using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;

namespace Baize.Game.Replay;

/// <summary>The stage window's own pictures, drawn in code: the pointing hand of the replay.</summary>
public static class ReplaySprites
{
    /// <summary>Where the fingertip is, as a pivot of the hand's sprite.</summary>
    public static readonly Vector2 HandTip = new(0.425f, 0.96f);

    // Drawn once for the whole process and never changed: every game shares it.
    private static readonly Lazy<Sprite> HandSprite = new(DrawHand, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A white glove pointing up with its index finger, outlined in the house navy.</summary>
    public static Sprite Hand() => HandSprite.Value;

    private static Sprite DrawHand()
    {
        const int size = 160;
        var tex = new UiTexture(size, size, UiPixelFormat.Rgba32, "replay/hand");
        Color.TryParseHex("#1A2148", out var line);
        Color.TryParseHex("#D9DEEF", out var shade);
        const float px = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size * 2f - 1f, 1f - (y + 0.5f) / size * 2f);
                float finger = Box(p, new Vector2(-0.15f, 0.42f), new Vector2(0.13f, 0.46f), 0.13f);
                float palm = Box(p, new Vector2(0.1f, -0.38f), new Vector2(0.42f, 0.4f), 0.22f);
                float knuckles = MathF.Min(Circle(p, new Vector2(0.08f, -0.02f), 0.15f),
                    MathF.Min(Circle(p, new Vector2(0.32f, -0.05f), 0.15f), Circle(p, new Vector2(0.52f, -0.13f), 0.13f)));
                float thumb = Box(p, new Vector2(-0.38f, -0.3f), new Vector2(0.12f, 0.22f), 0.12f);
                float d = MathF.Min(MathF.Min(finger, palm), MathF.Min(knuckles, thumb));
                float outer = Math.Clamp(0.5f - (d - 0.05f) * px, 0f, 1f);
                float inner = Math.Clamp(0.5f - d * px, 0f, 1f);
                if (outer <= 0f) { tex.SetPixel(x, y, new Color(0, 0, 0, 0)); continue; }
                var fill = Color.Lerp(Color.White, shade, Math.Clamp(0.5f - p.Y * 0.5f, 0f, 1f));
                var c = Color.Lerp(line, fill, inner);
                tex.SetPixel(x, y, c with { A = outer });
            }
        return new Sprite(tex, null, default, 1f, "replay/hand");
    }

    private static float Box(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static float Circle(Vector2 p, Vector2 c, float r) => (p - c).Length() - r;
}
