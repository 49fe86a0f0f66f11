/*
 * Renders the sound library to disk and prints a table of levels and timings. Run parses the
 * options, creates both folders, then takes effects and music through the same two steps: Timed
 * has the library produce the samples and measures that, and Write saves them and prints the row.
 * Music also goes through LoopJoin, whose figures show whether the loop's seam stands out. The
 * first file that cannot be written ends the run with exit code 1, leaving the earlier ones in
 * place.
 */
using System.Diagnostics;
using System.Globalization;
using Baize.Engine.Audio;
using Baize.Game.Core.Audio;

namespace Baize.Tools;

/// <summary>
/// Writes every sound effect and music loop of the game as WAV files, for listening and for
/// checking levels: OUT/SE/&lt;name&gt;.wav and OUT/BGM/&lt;name&gt;.wav, with one line per sound.
/// </summary>
public sealed class ExportSoundsCommand : IToolCommand
{
    public string Name => "export-sounds";
    public string Description => "write every sound and music loop as WAV files (--out DIR [--seed N] [--float])";

    public int Run(string[] args)
    {
        string? outDir = null;
        int seed = SoundLibrary.DefaultSeed;
        var encoding = WavEncoding.Pcm16;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard asks for a value after the option, so a trailing --out goes to the
                // default case and exit code 2.
                case "--out" when i + 1 < args.Length:
                    outDir = args[++i];
                    break;
                case "--seed" when i + 1 < args.Length:
                    if (!int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
                    {
                        // The index has already moved on in the TryParse call, so args[i] is the
                        // rejected value here, not the option.
                        Console.Error.WriteLine($"export-sounds: --seed wants a whole number, not \"{args[i]}\"");
                        return 2;
                    }
                    break;
                case "--float":
                    encoding = WavEncoding.Float32;
                    break;
                default:
                    Console.Error.WriteLine($"export-sounds: unknown option \"{args[i]}\"");
                    Console.Error.WriteLine("usage: baize-tools export-sounds --out DIR [--seed N] [--float]");
                    return 2;
            }
        }
        if (string.IsNullOrWhiteSpace(outDir))
        {
            Console.Error.WriteLine("usage: baize-tools export-sounds --out DIR [--seed N] [--float]");
            return 2;
        }

        var library = new SoundLibrary(seed);
        var seDir = Path.Combine(outDir, "SE");
        var bgmDir = Path.Combine(outDir, "BGM");
        try
        {
            // Both folders are made before any sound, so a bad destination is reported before time
            // goes into rendering; existing folders are accepted.
            Directory.CreateDirectory(seDir);
            Directory.CreateDirectory(bgmDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"export-sounds: cannot create {outDir}: {e.Message}");
            return 1;
        }

        // The column widths have to match the row that Write prints.
        Console.WriteLine($"{"sound",-16} {"seconds",8} {"channels",8} {"peak",7} {"rms",7} {"made ms",8}");
        double effectsMs = 0, musicMs = 0;
        foreach (var se in SoundLibrary.Effects)
        {
            var (pcm, ms) = Timed(() => library.Get(se)!);
            effectsMs += ms;
            if (!Write(Path.Combine(seDir, se + ".wav"), se.ToString(), pcm, ms, encoding)) return 1;
        }
        foreach (var bgm in SoundLibrary.Music)
        {
            var (pcm, ms) = Timed(() => library.Get(bgm)!);
            musicMs += ms;
            if (!Write(Path.Combine(bgmDir, bgm + ".wav"), bgm.ToString(), pcm, ms, encoding)) return 1;
            var (join, step) = LoopJoin(pcm);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{"",-16} loop join {join:F4} (largest step inside {step:F4})"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"made {SoundLibrary.Effects.Count} effects in {effectsMs:F0} ms and {SoundLibrary.Music.Count} music loops in {musicMs:F0} ms; written to {Path.GetFullPath(outDir)}"));
        return 0;
    }

    /// <summary>The jump from the last frame to the first, and the largest jump between neighbours inside, over both channels.</summary>
    private static (float Join, float Step) LoopJoin(PcmBuffer pcm)
    {
        // Samples are interleaved: channel c of frame f is at f * ch + c. At least one frame is
        // needed, since the last is read at (n - 1) * ch + c. A single channel of 0.1, 0.3, 0.2
        // gives a join of 0.1 and a step of 0.2, so its seam is no sharper than the sound itself.
        var s = pcm.Samples;
        int ch = pcm.Channels, n = pcm.FrameCount;
        float join = 0, step = 0;
        for (int c = 0; c < ch; c++)
        {
            join = Math.Max(join, Math.Abs(s[c] - s[(n - 1) * ch + c]));
            for (int f = 1; f < n; f++) step = Math.Max(step, Math.Abs(s[f * ch + c] - s[(f - 1) * ch + c]));
        }
        return (join, step);
    }

    private static (PcmBuffer, double) Timed(Func<PcmBuffer> make)
    {
        var watch = Stopwatch.StartNew();
        var pcm = make();
        // Read before the caller writes the file, so the figure covers making the sound and not
        // the disk.
        return (pcm, watch.Elapsed.TotalMilliseconds);
    }

    private static bool Write(string path, string name, PcmBuffer pcm, double ms, WavEncoding encoding)
    {
        try
        {
            WavFile.Write(path, pcm, encoding);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"export-sounds: cannot write {path}: {e.Message}");
            return false;
        }
        // Reached after a successful write, so a row in the table means its file was written; the
        // invariant culture keeps the decimal point whatever the system's language.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-16} {pcm.Duration,8:F3} {pcm.Channels,8} {pcm.Peak(),7:F3} {pcm.Rms(),7:F4} {ms,8:F1}"));
        return true;
    }
}
