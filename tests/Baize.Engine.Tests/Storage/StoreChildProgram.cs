using System.Text;
using Baize.Engine.Storage;

namespace Baize.Engine.Tests.Storage;

/// <summary>
/// Entry point of this test assembly when it runs as a child process of the storage tests
/// ("dotnet Baize.Engine.Tests.dll MODE ..."). The test runner itself never calls it.
///   churn DB             write and flush forever, printing "ok N" after each flush has returned
///   writer DB PREFIX N   write and flush N values under PREFIX, then exit 0
/// </summary>
public static class StoreChildProgram
{
    public const int Slots = 64;

    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "churn") return Churn(args[1]);
        if (args.Length >= 4 && args[0] == "writer") return Writer(args[1], args[2], int.Parse(args[3]));
        Console.Error.WriteLine("usage: churn DB | writer DB PREFIX COUNT");
        return 2;
    }

    /// <summary>The value written in step i: its number, then a body long enough to span pages.</summary>
    public static string ValueOf(long i) => i + ":" + new string((char)('a' + (int)(i % 26)), 3000 + (int)(i % 997));

    public static long NumberOf(string value) => long.Parse(value.AsSpan(0, value.IndexOf(':')));

    private static int Churn(string db)
    {
        using var store = new SqliteKeyValueStore(db, TimeSpan.FromSeconds(10));
        var start = store.Get("counter") is { } c ? long.Parse(c) + 1 : 0;
        var stdout = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { AutoFlush = true };
        for (var i = start; ; i++)
        {
            store.Set("slot" + (i % Slots), ValueOf(i));
            store.Set("counter", i.ToString());
            store.Flush();
            stdout.WriteLine("ok " + i);
        }
    }

    private static int Writer(string db, string prefix, int count)
    {
        using var store = new SqliteKeyValueStore(db, TimeSpan.FromSeconds(10));
        for (var i = 0; i < count; i++)
        {
            store.Set(prefix + i, ValueOf(i));
            store.Flush();
        }
        return 0;
    }
}
