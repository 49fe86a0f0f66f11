using Baize.Game.Player;
using Baize.Game.Core;
using System.Diagnostics;
using System.Globalization;
using Baize.Engine.Storage;
using Baize.Game.Flow;
using Baize.Game.Progression;

namespace Baize.Bench;

/// <summary>
/// "saves": what one change of the player's data costs on this disk. A store in a temporary directory,
/// a loaded new player, then N calls of AddGold(1), each of which serialises the whole record, writes it
/// through and flushes (the baseline is the serialisation alone), and N bus posts to three listeners
/// (bytes allocated). The last line is
/// "saves save_median_us=S save_p95_us=P serialise_median_us=B ratio=S/B post_alloc_bytes=A".
/// Options: --count N (400).
/// </summary>
public sealed class SaveBench : IBenchMode
{
    public string Name => "saves";
    public string Description => "cost of one saved change of the player's data (write-through and flush) and of a bus post";

    public int Run(string[] args)
    {
        int i = Array.IndexOf(args, "--count");
        int count = i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var c) && c > 0 ? c : 400;
        var dir = Directory.CreateTempSubdirectory("baize-bench-").FullName;
        try
        {
            DataDirectory.Use(dir);
            using var store = SqliteKeyValueStore.OpenInDataDirectory();
            UserDataMgr.Store = store;
            UserDataMgr.Load();
            for (int w = 0; w < 50; w++) UserDataMgr.AddGold(1);

            var save = new double[count];
            for (int n = 0; n < count; n++)
            {
                long t0 = Stopwatch.GetTimestamp();
                UserDataMgr.AddGold(1);
                save[n] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }
            var serialise = new double[count];
            for (int n = 0; n < count; n++)
            {
                long t0 = Stopwatch.GetTimestamp();
                _ = Baize.Game.Data.Tools.ToJson(UserDataMgr.PlayerData);
                serialise[n] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }

            int hits = 0;
            Action listener = () => hits++;
            EventMgr.Clear();
            for (int l = 0; l < 3; l++) EventMgr.Add(GameEvent.PowerEnd, listener);
            for (int n = 0; n < 1000; n++) EventMgr.Tigger(GameEvent.PowerEnd);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int n = 0; n < count; n++) EventMgr.Tigger(GameEvent.PowerEnd);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            EventMgr.Clear();

            Array.Sort(save);
            Array.Sort(serialise);
            double s = save[count / 2], p95 = save[(int)(count * 0.95)], b = serialise[count / 2];
            Console.WriteLine($"saves: {count} saved changes of a {store.Get(UserDataMgr.PlayerDataKey)!.Length}-character record in {dir}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"saves save_median_us={s:F1} save_p95_us={p95:F1} serialise_median_us={b:F1} ratio={s / b:F1} post_alloc_bytes={allocated}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException e) { Console.Error.WriteLine($"saves: could not remove {dir}: {e.Message}"); }
        }
    }
}
