using Baize.Engine;
using Baize.Engine.Storage;

namespace Baize.Engine.Tests.Storage;

[Collection(StaticStateCollection.Name)]
public class LogFileTests
{
    [Fact]
    public void RotatingFileStaysBoundedAndKeepsTheNewestLines()
    {
        using var dir = new TempDir();
        var path = dir.File("logs/test.log");
        using (var file = new RotatingFile(path, maxBytes: 4096, keepOld: 2))
        {
            for (var i = 0; i < 2000; i++) file.WriteLine($"line {i:D5} " + new string('x', 40));
            file.WriteLine(new string('y', 10_000)); // longer than a whole file
            file.WriteLine("last");
        }

        var files = Directory.GetFiles(dir.File("logs"));
        Assert.Equal(3, files.Length); // the current file and two old ones, nothing more
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 4096));
        Assert.EndsWith("last\n", File.ReadAllText(path));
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
        Log.Info("after the stop");

        var text = File.ReadAllText(Path.Combine(dir.Path, "logs", "baize.log"));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[Info\] 保存 first\n", text);
        Assert.Contains("[Error] second, in \"quotes\"\n", text);
        Assert.DoesNotContain("after the stop", text);
    }
}
