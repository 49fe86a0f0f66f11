/*
 * Exercises the SQLite key-value store against real files in a temporary directory: round trips,
 * damage, locking, and writers that compete or get killed. Several tests work behind the store's
 * back through a raw connection to the same file, to damage it, hold its write lock or read a
 * setting; pooling is off there, so closing the connection releases the file. The multi-process
 * tests start this assembly as a child through Child.Start, and StoreChildProgram.Main picks a
 * mode from the arguments. Parent and child share ValueOf, so the parent can recompute what the
 * child must have written.
 */
using Baize.Engine;
using System.Diagnostics;
using Baize.Engine.Storage;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Baize.Engine.Tests.Storage;

/// <summary>
/// Tests here measure how long a lock wait takes and go through static entry points such as Log and
/// DataDirectory, so they must not overlap with other tests.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class SqliteKeyValueStoreTests(ITestOutputHelper output)
{
    /// <summary>
    /// The rows would break if keys or values were spliced into SQL or cut at a NUL character. The
    /// empty value must come back as an empty string, because null is the answer for a missing key.
    /// </summary>
    [Theory]
    [InlineData("PlayerData_1.0", "{\"HP\":7}")]
    [InlineData("'; DROP TABLE kv; --", "x')); DELETE FROM kv; --")]
    [InlineData("Stage_12", "")]
    [InlineData("ключ 键", "значение \u0000 值 \"quoted\"")]
    public void ValuesSurviveReopeningExactly(string key, string value)
    {
        using var dir = new TempDir();
        var db = dir.File("baize.db");
        using (var store = new SqliteKeyValueStore(db))
        {
            Assert.False(store.Has(key));
            Assert.Null(store.Get(key));
            store.Set(key, "first");
            // A second Set on a key replaces the first value; after reopening, "first" must be
            // gone.
            store.Set(key, value);
            store.Set("other", "kept");
            store.Flush();
        }
        // A new instance has to read from disk, so nothing the first one held in memory can
        // satisfy these checks.
        using (var store = new SqliteKeyValueStore(db))
        {
            Assert.True(store.Has(key));
            Assert.Equal(value, store.Get(key));
            store.Delete(key);
            // Deleting a key that does not exist is allowed and must not throw.
            store.Delete("never there");
            Assert.False(store.Has(key));
            Assert.Equal("kept", store.Get("other"));
            Assert.Equal("ok", store.CheckIntegrity());
        }
    }

    [Fact]
    public void StoreRunsInWalModeInTheDataDirectory()
    {
        using var dir = new TempDir();
        using var context = new EngineContext("test").Enter();
        {
            DataDirectory.Use(dir.Path);
            using (var store = SqliteKeyValueStore.OpenInDataDirectory())
                store.Set("a", "b");
            // WAL mode is recorded in the database file, so a plain connection sees it after the
            // store has closed. Looking for baize.db by name also pins the file name that
            // OpenInDataDirectory uses: if the store were elsewhere, SQLite would create an empty
            // database here and the mode would not be wal.
            using var raw = new SqliteConnection($"Data Source={dir.File("baize.db")};Pooling=False");
            raw.Open();
            using var cmd = raw.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode;";
            Assert.Equal("wal", cmd.ExecuteScalar() as string);
        }
    }

    [Fact]
    public void DamagedFileIsReportedByNameAndLeftAsItWas()
    {
        using var dir = new TempDir();
        var db = dir.File("baize.db");
        var junk = new byte[8192];
        // The fixed seed produces the same junk on each run, so a failure can be repeated.
        new Random(7).NextBytes(junk);
        File.WriteAllBytes(db, junk);

        var e = Assert.Throws<KeyValueStoreDamagedException>(() => new SqliteKeyValueStore(db));
        Assert.Contains(db, e.Message);
        Assert.Equal(junk, File.ReadAllBytes(db));
    }

    /// <summary>
    /// Runs SQL on a connection of its own, even while a store has the file open. ExecuteNonQuery
    /// runs a batch of several statements in turn, and opening a missing path creates the file; the
    /// damage cases that delete the database first rely on both.
    /// </summary>
    private static void Sql(string db, string sql)
    {
        using var raw = new SqliteConnection($"Data Source={db};Pooling=False");
        raw.Open();
        using var cmd = raw.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>A store of 40 records, all in the database file.</summary>
    private static string StoreWithRecords(TempDir dir)
    {
        var db = dir.File("baize.db");
        using (var store = new SqliteKeyValueStore(db))
            for (var i = 0; i < 40; i++) store.Set("Key_" + i, new string('x', 300) + i);
        // Moves the log into the main file and empties it. Pages left in the log would take
        // precedence over the main file and could hide damage done there.
        Sql(db, "PRAGMA wal_checkpoint(TRUNCATE);");
        return db;
    }

    [Theory]
    [InlineData("index")]
    [InlineData("table page")]
    [InlineData("empty")]
    [InlineData("schema")]
    [InlineData("another program's database")]
    public void AnyDamageIsFoundAtOpeningAndTheFilesAreLeftByteForByte(string damage)
    {
        using var dir = new TempDir();
        var db = StoreWithRecords(dir);
        switch (damage)
        {
            case "index":
            case "table page":
            {
                using var raw = new SqliteConnection($"Data Source={db};Pooling=False");
                raw.Open();
                using var cmd = raw.CreateCommand();
                // The automatic index repeats the keys of the table, so blanking its root page
                // loses no record. The other query picks the last page of the table itself, where
                // records are lost.
                cmd.CommandText = damage == "index"
                    ? "SELECT rootpage FROM sqlite_master WHERE name = 'sqlite_autoindex_kv_1';"
                    : "SELECT max(pageno) FROM dbstat WHERE name = 'kv';";
                long page;
                try { page = (long)cmd.ExecuteScalar()!; }
                catch (SqliteException) { page = 3; } // no dbstat in this build: a page of the table all the same
                cmd.CommandText = "PRAGMA page_size;";
                var size = (long)cmd.ExecuteScalar()!;
                // Closed before the file is opened for writing below, since that FileStream does
                // not share the file with another writer.
                raw.Close();
                using var f = new FileStream(db, FileMode.Open);
                // SQLite numbers pages from 1, so page 3 of 4096 bytes starts at offset 8192.
                f.Position = (page - 1) * size;
                f.Write(new byte[size]);
                break;
            }
            case "empty":
                // SQLite itself accepts a zero-length file as a new, empty database. The store
                // must therefore tell an existing empty file from a missing one, or lost data
                // would look like a first start.
                File.WriteAllBytes(db, []);
                break;
            case "schema":
                File.Delete(db);
                // A healthy database with a kv table that lacks the key column: integrity alone is
                // not enough, the columns have to match too.
                Sql(db, "CREATE TABLE kv (id INTEGER PRIMARY KEY, value BLOB, more TEXT);");
                break;
            case "another program's database":
                File.Delete(db);
                // Healthy and already in WAL mode, but without a kv table. The store must refuse
                // it and not add its own table to it.
                Sql(db, "PRAGMA journal_mode = WAL; CREATE TABLE photos (id INTEGER PRIMARY KEY, path TEXT);");
                break;
        }
        // Taken after the damage, so the comparisons below detect a change made by opening or by
        // salvaging.
        var before = File.ReadAllBytes(db);

        var e = Assert.Throws<KeyValueStoreDamagedException>(() => new SqliteKeyValueStore(db));
        Assert.Contains(db, e.Message);
        Assert.Equal(before, File.ReadAllBytes(db));

        // What a table scan can still read comes out of a copy; the file stays as it was.
        var left = SqliteKeyValueStore.ReadWhatIsLeft(db);
        // Just the index case leaves all table rows readable. For the others it is enough that
        // salvaging returns without throwing.
        if (damage == "index") Assert.Equal(40, left.Count);
        Assert.Equal(before, File.ReadAllBytes(db));
        // The pattern also matches baize.db-wal and baize.db-shm, so a single hit shows that
        // neither was left behind.
        Assert.Single(Directory.GetFiles(dir.Path, "baize.db*"));
    }

    [Fact]
    public void ADamagedFileWithItsLastWritesInTheLogKeepsBothAsTheyWere()
    {
        using var dir = new TempDir();
        var db = StoreWithRecords(dir);
        long indexPage, pageSize;
        using (var raw = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            cmd.CommandText = "SELECT rootpage FROM sqlite_master WHERE name = 'sqlite_autoindex_kv_1';";
            indexPage = (long)cmd.ExecuteScalar()!;
            cmd.CommandText = "PRAGMA page_size;";
            pageSize = (long)cmd.ExecuteScalar()!;
            // With automatic checkpoints off, the update stays in the log, while the main file
            // still holds the old 301-character value of Key_3.
            cmd.CommandText = "PRAGMA wal_autocheckpoint = 0; UPDATE kv SET value = 'late' WHERE key = 'Key_3';";
            cmd.ExecuteNonQuery();
            // As a kill leaves them: the files copied while the writer still has them open.
            Directory.CreateDirectory(dir.File("killed"));
            // Copied inside the using block because SQLite, on closing the last connection, moves
            // the log into the database and deletes it.
            File.Copy(db, dir.File("killed/baize.db"));
            File.Copy(db + "-wal", dir.File("killed/baize.db-wal"));
        }
        var killed = dir.File("killed/baize.db");
        using (var f = new FileStream(killed, FileMode.Open))
        {
            // The update changed a value and no key, so the log holds no newer copy of this index
            // page that would mask the blanked one.
            f.Position = (indexPage - 1) * pageSize;
            f.Write(new byte[pageSize]);
        }
        var before = File.ReadAllBytes(killed);
        var log = File.ReadAllBytes(killed + "-wal");
        // With an empty log the comparison below would prove nothing.
        Assert.NotEmpty(log);

        Assert.Throws<KeyValueStoreDamagedException>(() => new SqliteKeyValueStore(killed));
        Assert.Equal(before, File.ReadAllBytes(killed));
        Assert.Equal(log, File.ReadAllBytes(killed + "-wal"));
        // "late" exists in the log alone, so salvaging has to read the database together with its
        // log.
        Assert.Contains(SqliteKeyValueStore.ReadWhatIsLeft(killed), r => r.Key == "Key_3" && r.Value == "late");
    }

    [Fact]
    public void SeveralValuesAreStoredAllOrNoneAndAValueThatIsNotTextIsNamed()
    {
        using var dir = new TempDir();
        var db = dir.File("baize.db");
        using var store = new SqliteKeyValueStore(db);
        store.SetMany([new("a", "1"), new("b", "2")]);
        // The trigger refuses key 'd', the last pair of the batch. A store that wrote pairs one by
        // one without a transaction would leave a = "changed" and c = "3" behind.
        Sql(db, "CREATE TRIGGER refuse BEFORE INSERT ON kv WHEN NEW.key = 'd' BEGIN SELECT RAISE(ABORT, 'no'); END;");
        Assert.Throws<KeyValueStoreException>(() => store.SetMany([new("a", "changed"), new("c", "3"), new("d", "4")]));
        Assert.Equal("1", store.Get("a"));
        Assert.False(store.Has("c"));

        // Set takes strings, so a blob has to be put in with raw SQL. The exception then hands
        // back the bytes, 0, 255 and 16, so the caller can still get at the data.
        Sql(db, "INSERT INTO kv (key, value) VALUES ('blob', x'00ff10');");
        var e = Assert.Throws<KeyValueStoreValueException>(() => store.Get("blob"));
        Assert.Equal(new byte[] { 0, 0xff, 0x10 }, e.Raw);
        Assert.Equal("blob", e.Key);
    }

    [Fact]
    public void LockedStoreGivesUpWithAClearMessageInsteadOfHanging()
    {
        using var dir = new TempDir();
        var db = dir.File("baize.db");
        using var store = new SqliteKeyValueStore(db, TimeSpan.FromSeconds(1));
        store.Set("key", "before");

        // Another copy of the game in the middle of a write.
        using var other = new SqliteConnection($"Data Source={db};Pooling=False");
        other.Open();
        // BEGIN IMMEDIATE takes the write lock at once, without writing anything, and keeps it
        // until the ROLLBACK below.
        using (var begin = other.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE;"; begin.ExecuteNonQuery(); }

        Assert.Equal("before", store.Get("key")); // readers are not blocked by a writer in WAL mode
        var watch = Stopwatch.StartNew();
        var e = Assert.Throws<KeyValueStoreBusyException>(() => store.Set("key", "during"));
        // The lower bound shows that Set waited for the lock and did not fail at the first try;
        // the upper one leaves a slow machine room around the one-second limit.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.5, 10);
        Assert.Contains(db, e.Message);
        Assert.Contains("second copy of the game", e.Message);

        using (var end = other.CreateCommand()) { end.CommandText = "ROLLBACK;"; end.ExecuteNonQuery(); }
        // The same instance must work again once the lock is free, so a timed-out write may not
        // leave it unusable.
        store.Set("key", "after");
        Assert.Equal("after", store.Get("key"));
    }

    [Fact]
    public async Task AWriteThatHadToWaitForAnotherCopySaysSo()
    {
        using var dir = new TempDir();
        var db = dir.File("baize.db");
        using var store = new SqliteKeyValueStore(db, TimeSpan.FromSeconds(10));
        using var other = new SqliteConnection($"Data Source={db};Pooling=False");
        other.Open();
        using (var begin = other.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE;"; begin.ExecuteNonQuery(); }
        // Holds the lock for about 0.7 s, well within the store's 10 s limit, so Set succeeds
        // after a wait that is long enough to be reported.
        var release = Task.Run(() =>
        {
            Thread.Sleep(700);
            using var end = other.CreateCommand();
            end.CommandText = "COMMIT;";
            end.ExecuteNonQuery();
        });

        using var context = new EngineContext("test").Enter();
        var lines = new List<string>();
        // The lock keeps the list intact if a line is logged from another thread.
        Action<Log.Level, string> sink = (_, m) => { lock (lines) lines.Add(m); };
        Log.AddSink(sink);
        try { store.Set("key", "value"); }
        finally { Log.RemoveSink(sink); }
        // Brings up any failure of the task, and makes sure it has finished with the connection
        // before that is disposed.
        await release;

        Assert.Equal("value", store.Get("key"));
        Assert.Contains(lines, l => l.Contains(db) && l.Contains("waited") && l.Contains("another copy of the game"));
    }

    [Fact]
    public void TwoProcessesWritingTheSameStoreBothFinishAndKeepEverything()
    {
        using var dir = new TempDir();
        var db = dir.File("baize.db");
        // Creates the database up front, so the children compete over writes and not over creating
        // the file.
        new SqliteKeyValueStore(db).Dispose();
        const int count = 150;
        // Different prefixes keep the two key sets apart: all 300 values must be there at the end,
        // and a lost write cannot pass as an overwrite.
        using var a = Child.Start("writer", db, "a", count.ToString());
        using var b = Child.Start("writer", db, "b", count.ToString());
        Assert.True(a.WaitForExit(60_000), "first writer hung");
        Assert.True(b.WaitForExit(60_000), "second writer hung");
        Assert.Equal(0, a.ExitCode);
        Assert.Equal(0, b.ExitCode);

        using var store = new SqliteKeyValueStore(db);
        for (var i = 0; i < count; i++)
        {
            // ValueOf(27), for example, is "27:" followed by 3027 letters b, so a value that was
            // cut short or swapped shows up.
            Assert.Equal(StoreChildProgram.ValueOf(i), store.Get("a" + i));
            Assert.Equal(StoreChildProgram.ValueOf(i), store.Get("b" + i));
        }
        Assert.Equal("ok", store.CheckIntegrity());
    }

    [Fact]
    public void KillingAWriterAtAnyMomentLosesNoFlushedValue()
    {
        using var dir = new TempDir();
        var db = dir.File("baize.db");
        // Holds, per slot, the latest step the child acknowledged; -1 marks a slot with no
        // acknowledged write yet.
        var acked = new long[StoreChildProgram.Slots];
        Array.Fill(acked, -1);
        long lastAck = -1;
        var random = new Random(1234);
        var loop = Stopwatch.StartNew();
        var kills = 0;

        // Goes on until five seconds have passed and at least five kills have been made.
        while (loop.Elapsed < TimeSpan.FromSeconds(5) || kills < 5)
        {
            // Churn resumes at the stored counter plus one, so step numbers keep rising from child
            // to child and acked stays valid across rounds.
            using var child = Child.Start("churn", db);
            var seen = 0;
            var target = random.Next(1, 40);
            var killAt = Stopwatch.StartNew();
            // Read acknowledgements until a random number has come, then kill mid-write.
            while (seen < target && killAt.Elapsed < TimeSpan.FromSeconds(20))
            {
                var line = child.StandardOutput.ReadLine();
                if (line == null) break;
                // From "ok 70" this takes 70, which belongs to slot 70 % 64 = 6.
                var i = long.Parse(line.AsSpan(3));
                acked[i % StoreChildProgram.Slots] = i;
                lastAck = i;
                seen++;
            }
            // Has to come before the kill; afterwards a child that crashed could not be told from
            // one that was stopped here.
            if (child.HasExited) Assert.Fail("the writer stopped by itself: " + child.StandardError.ReadToEnd());
            // A pause of 0 to 3 ms moves the kill to different points of a write or flush.
            Thread.Sleep(random.Next(0, 4));
            child.Kill(); // SIGKILL
            child.WaitForExit();
            // Whatever it printed before dying was acknowledged too.
            while (child.StandardOutput.ReadLine() is { } rest)
            {
                // The kill can cut the last line short, so a line that does not parse is skipped
                // here and does not fail the test.
                if (!rest.StartsWith("ok ") || !long.TryParse(rest.AsSpan(3), out var i)) continue;
                acked[i % StoreChildProgram.Slots] = i;
                lastAck = i;
            }
            kills++;

            using var store = new SqliteKeyValueStore(db);
            Assert.Equal("ok", store.CheckIntegrity());
            // Not an equality: the child may have flushed a step and died before printing its
            // "ok".
            Assert.True(long.Parse(store.Get("counter")!) >= lastAck);
            for (var slot = 0; slot < acked.Length; slot++)
            {
                if (acked[slot] < 0) continue;
                var value = store.Get("slot" + slot);
                Assert.NotNull(value);
                var n = StoreChildProgram.NumberOf(value);
                // A newer number is fine. If step 70 was the last one acknowledged for slot 6, the
                // slot may already hold step 134, flushed but not yet reported.
                Assert.True(n >= acked[slot], $"slot {slot} went back from {acked[slot]} to {n} after kill {kills}");
                // Compares the whole body as well, so a number from one step with text from
                // another would fail.
                Assert.Equal(StoreChildProgram.ValueOf(n), value);
            }
        }
        Assert.True(lastAck > 0);
        output.WriteLine($"{kills} kills in {loop.Elapsed.TotalSeconds:0.0} s, {lastAck + 1} flushed steps, none lost");
    }

    private static class Child
    {
        public static Process Start(params string[] args)
        {
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            // The variable names the dotnet executable that runs the tests; if it is unset or
            // stale, "dotnet" is looked up on the PATH.
            if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
            var psi = new ProcessStartInfo(host)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(typeof(StoreChildProgram).Assembly.Location);
            // ArgumentList takes care of quoting, so a path with spaces reaches the child as one
            // argument.
            foreach (var a in args) psi.ArgumentList.Add(a);
            return Process.Start(psi) ?? throw new InvalidOperationException("could not start the child process");
        }
    }
}
