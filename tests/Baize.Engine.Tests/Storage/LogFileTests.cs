/*
 * Checks that logging to disk stays within its size, stops when told to and never brings the
 * program down when the file cannot be written, and that a data directory is probed without
 * leaving traces. Each test works in a temporary directory and reads the resulting files back. The
 * sink tests enter an EngineContext before they start the sink and log through the static Log
 * class.
 */
using Baize.Engine;
using Baize.Engine.Storage;

namespace Baize.Engine.Tests.Storage;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters because
/// Console.Error is replaced below for the whole process.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class LogFileTests
{
    [Fact]
    public void RotatingFileStaysBoundedAndKeepsTheNewestLines()
    {
        using var dir = new TempDir();
        var path = dir.File("logs/test.log");
        // The inner block closes the file before sizes and contents are read.
        using (var file = new RotatingFile(path, maxBytes: 4096, keepOld: 2))
        {
            // Each line takes 52 bytes with its line break, so 2000 of them make 104,000 bytes,
            // far more than three files of 4096 can hold, and rotation has to drop old ones.
            for (var i = 0; i < 2000; i++) file.WriteLine($"line {i:D5} " + new string('x', 40));
            file.WriteLine(new string('y', 10_000)); // longer than a whole file
            file.WriteLine("last");
        }

        var files = Directory.GetFiles(dir.File("logs"));
        Assert.Equal(3, files.Length); // the current file and two old ones, nothing more
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 4096));
        Assert.EndsWith("last\n", File.ReadAllText(path));
        // The newest numbered line has been rotated out of the current file, and it may be in
        // either of the old ones.
        Assert.Contains("line 01999", File.ReadAllText(path + ".2") + File.ReadAllText(path + ".1"));
    }

    [Fact]
    public void LogLinesReachTheFileUntilTheSinkIsStopped()
    {
        using var context = new EngineContext("test").Enter();
        using var dir = new TempDir();
        var sink = LogSinks.StartFile(dir.Path);
        Log.Info("保存 first");
        Log.Error("second, in \"quotes\"");
        sink.Dispose();
        // Logging with no file sink left must still be harmless to the caller.
        Log.Info("after the stop");

        var text = File.ReadAllText(Path.Combine(dir.Path, "logs", "baize.log"));
        // The pattern is anchored at the start of the text, so the first message must also be the
        // first line of the file. The non-ASCII characters check the encoding.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[Info\] 保存 first\n", text);
        Assert.Contains("[Error] second, in \"quotes\"\n", text);
        Assert.DoesNotContain("after the stop", text);
    }

    /// <summary>How the log can be barred from its file; each works as root too.</summary>
    public static TheoryData<string> BlockedLogs => new() { "logs is a file", "the log file is a folder", "the disk is full" };

    [Theory]
    [MemberData(nameof(BlockedLogs))]
    public void ALogThatCannotBeWrittenSaysSoOnceAndTheGameGoesOn(string how)
    {
        using var context = new EngineContext("test").Enter();
        using var dir = new TempDir();
        var logs = dir.File(LogSinks.LogFolder);
        var logFile = Path.Combine(logs, LogSinks.LogFileName);
        // None of these relies on file permissions, which would not stop root: a file stands where
        // the folder belongs, a folder where the file belongs, or a link leads to a device on
        // which each write fails for lack of space.
        switch (how)
        {
            case "logs is a file": File.WriteAllText(logs, "in the way"); break;
            case "the log file is a folder": Directory.CreateDirectory(logFile); break;
            default:
                if (!File.Exists("/dev/full")) return; // no device that is always full here
                Directory.CreateDirectory(logs);
                File.CreateSymbolicLink(logFile, "/dev/full");
                break;
        }

        var errors = new StringWriter();
        // Kept so that the finally block can put it back even if the sink throws; otherwise later
        // tests would write into this buffer.
        var before = Console.Error;
        Console.SetError(errors);
        try
        {
            var sink = LogSinks.StartFile(dir.Path);
            Log.Info("first");
            Log.Error("second");
            sink.Dispose();
            // A second Dispose must neither throw nor report again. Two messages and two stops
            // still make a single line of complaint.
            sink.Dispose();
        }
        finally
        {
            Console.SetError(before);
        }

        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith($"Baize: cannot write the log file {logFile}, going on without it: ", line);
        if (how == "logs is a file") Assert.Equal("in the way", File.ReadAllText(logs)); // nothing of the player's is touched
    }

    [Fact]
    public void ADataDirectoryIsUsableOnlyWhenAFileCanBeMadeInIt()
    {
        using var dir = new TempDir();
        Assert.Null(DataDirectory.WriteProblem(dir.Path));
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path)); // the check leaves nothing behind

        var file = dir.File("a file");
        File.WriteAllText(file, "kept");
        // A plain file given as the directory is reported as a problem, and the probe must not
        // overwrite it.
        Assert.StartsWith("no file can be made in it: ", DataDirectory.WriteProblem(file));
        Assert.Equal("kept", File.ReadAllText(file));
        // An existing directory that takes no new files, which shows that existence alone is not
        // enough. It is checked only on systems that have it.
        if (Directory.Exists("/proc/self"))
            Assert.Equal("no file can be made in it: it does not take new files", DataDirectory.WriteProblem("/proc/self"));
    }
}
