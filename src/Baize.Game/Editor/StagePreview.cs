using System.Globalization;
using System.IO.Compression;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Storage;
using Baize.Game.Data;

namespace Baize.Game.Editor;

using Ball = Baize.Game.Data.Ball;

/// <summary>
/// A stage's preview picture, 256 × 128, seen from above: the bed, the cushions, the six pockets, the
/// obstacles' outlines and the balls in their colours. The special-stage editor stores it in the data
/// directory as the stage type's name and id with ".png"; the stage list shows it beside the stage.
/// </summary>
public static class StagePreview
{
    public const int Width = 256, Height = 128;

    public static string FileName(StageType type, int id) => type + id.ToString(CultureInfo.InvariantCulture) + ".png";

    private static readonly Color[] BallColours =
    {
        new(0.97f, 0.97f, 0.93f), new(0.98f, 0.8f, 0.1f), new(0.1f, 0.3f, 0.85f), new(0.85f, 0.15f, 0.12f), new(0.45f, 0.15f, 0.6f),
        new(0.98f, 0.45f, 0.1f), new(0.1f, 0.55f, 0.25f), new(0.5f, 0.12f, 0.1f), new(0.08f, 0.08f, 0.08f),
    };

    /// <summary>The picture's pixels, RGBA, row 0 at the top.</summary>
    public static byte[] Draw(Stage stage)
    {
        var px = new byte[Width * Height * 4];
        void Put(int x, int y, Color c)
        {
            if (x < 0 || y < 0 || x >= Width || y >= Height) return;
            int i = (y * Width + x) * 4;
            px[i] = (byte)(c.R * 255f); px[i + 1] = (byte)(c.G * 255f); px[i + 2] = (byte)(c.B * 255f); px[i + 3] = 255;
        }
        var rail = new Color(0.35f, 0.2f, 0.1f);
        var bed = new Color(0.1f, 0.45f, 0.3f);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) Put(x, y, rail);
        // The table's 30 × 15 area fills the picture inside an 8-pixel rail.
        const float margin = 8f;
        float sx = (Width - 2 * margin) / 30f, sz = (Height - 2 * margin) / 15f;
        // Seen as the top view shows it: +z up.
        (float x, float y) ToPx(float wx, float wz) => (margin + (wx + 15f) * sx, margin + (7.5f - wz) * sz);
        for (int y = (int)margin; y < Height - margin; y++)
            for (int x = (int)margin; x < Width - margin; x++) Put(x, y, bed);
        void Disc(float wx, float wz, float r, Color c)
        {
            var (cx, cy) = ToPx(wx, wz);
            float rp = r * sx;
            for (int y = (int)(cy - rp - 1); y <= cy + rp + 1; y++)
                for (int x = (int)(cx - rp - 1); x <= cx + rp + 1; x++)
                    if ((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy) <= rp * rp) Put(x, y, c);
        }
        foreach (var (px0, pz0) in new[] { (-15f, -7.5f), (0f, -7.5f), (15f, -7.5f), (-15f, 7.5f), (0f, 7.5f), (15f, 7.5f) })
            Disc(px0, pz0, 0.9f, Color.Black);
        foreach (var o in stage.ObstacleList ?? new List<Obstacle>())
        {
            // Every bed point within the outline is painted.
            float reach = ObstacleFootprint.Reach(o);
            var (x0, y0) = ToPx(o.X - reach, o.Z + reach);
            var (x1, y1) = ToPx(o.X + reach, o.Z - reach);
            for (int y = (int)y0; y <= y1; y++)
                for (int x = (int)x0; x <= x1; x++)
                {
                    float wx = (x + 0.5f - margin) / sx - 15f, wz = 7.5f - (y + 0.5f - margin) / sz;
                    if (ObstacleFootprint.Distance(o, new System.Numerics.Vector3(wx, 0f, wz)) <= 0f) Put(x, y, new Color(0.75f, 0.75f, 0.78f));
                }
        }
        foreach (var b in stage.BallList ?? new List<Ball>())
        {
            int n = Math.Clamp(b.Number, 0, 15);
            Disc(b.Point.X, b.Point.Z, 0.5f, BallColours[n > 8 ? n - 8 : n]);
            if (n > 8) Disc(b.Point.X, b.Point.Z, 0.25f, BallColours[0]);
        }
        return px;
    }

    /// <summary>Writes the picture as a PNG file through a temporary file beside it; returns why not, or null.</summary>
    public static string? Save(Stage stage)
    {
        try
        {
            var full = IOUtil.GetFullPath(FileName(stage.Type, stage.StageID));
            var temp = full + ".tmp";
            File.WriteAllBytes(temp, EncodePng(Draw(stage), Width, Height));
            File.Move(temp, full, overwrite: true);
            Log.Info("Save Path:" + full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"The preview of stage {stage.StageID} could not be saved: {e.Message}");
            return e.Message;
        }
    }

    /// <summary>The list's picture of a stage: for a stage whose preview file is stored, drawn from its layout.</summary>
    public static Sprite? Sprite(StageType type, Stage stage)
    {
        if (!IOUtil.isExist(FileName(type, stage.StageID))) return null;
        var tex = new UiTexture(Width, Height, UiPixelFormat.Rgba32, "preview " + stage.StageID.ToString(CultureInfo.InvariantCulture));
        Draw(stage).CopyTo(tex.Pixels, 0);
        tex.MarkChanged();
        return new Sprite(tex, pixelsPerUnit: 100f, name: tex.Name);
    }

    /// <summary>An 8-bit RGBA PNG of the pixels (row 0 at the top).</summary>
    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BE(ihdr, 0, (uint)width); BE(ihdr, 4, (uint)height);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void BE(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BE(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = Crc(head.AsSpan(4, 4), 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        BE(tail, 0, crc);
        s.Write(tail);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}

/// <summary>
/// The editor of special stages: the same tools, obstacles that keep their scale (the ring target is one of
/// the stage's obstacles, placed from the obstacle palette once its model is registered), and a preview
/// picture stored with every save.
/// </summary>
public sealed class SpecialStageEditor : StageEditor
{
    public SpecialStageEditor() => curStageType = StageType.Special;

    protected override bool IsSpecial => true;

    protected override void OnEditorEnter() => Log.Info("OnEditorEnter");

    protected override void OnSaved(Stage stage)
    {
        if (StagePreview.Save(stage) is { } why) Log.Warning($"Special stage {stage.StageID}: no preview picture ({why}).");
    }
}
