/*
 * Runs SaveHelper against real files in a temporary data directory, so the bytes on disk count and
 * not only a round trip. Each test makes a DataSandbox first, because the helper resolves its
 * relative paths against that sandbox's data directory. The tests follow a file through saving,
 * loading and deleting, and end with paths that must be refused.
 */
using Baize.Game.Player;
using System.Text;
using Baize.Game.Data;
using Baize.Game.Progression;
using Baize.Game.Tests.Data;
using Newtonsoft.Json;

namespace Baize.Game.Tests.Progression;

public class SaveHelperTests
{
    private sealed class Sample
    {
        public int ID;
        public float Speed;
        public List<int> Items = new();
    }

    [Fact]
    public void SavedFileIsTheJsonLineWithAByteOrderMarkAndReadsBack()
    {
        using var box = new DataSandbox();
        var helper = new SaveHelper<Sample>();
        File.WriteAllText(box.DataFile("sub.json"), new string('x', 5000)); // longer old content is replaced
        Directory.CreateDirectory(box.DataFile("dir"));
        helper.SaveToJsonFile(new Sample { ID = 4, Speed = 2f, Items = { 1, 2 } }, "dir/s.json");
        helper.SaveToJsonFile(new Sample { ID = 5, Speed = 1f }, "sub.json");

        var bytes = File.ReadAllBytes(box.DataFile("sub.json"));
        // The comparison covers the whole file: 3 bytes of mark, 31 of JSON and a line feed, 35 in
        // all. An x left over from the 5000 written before would break it, so it also proves that
        // the old content is cut off.
        Assert.Equal(Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{\"ID\":5,\"Speed\":1.0,\"Items\":[]}\n")), bytes);
        Assert.True(DataSandbox.Logged("save to " + helper.GetFullPath("sub.json")));
        Assert.Equal(box.Data + "/dir/s.json", helper.GetFullPath("dir/s.json"));

        var back = helper.LoadFromJsonFile("dir/s.json");
        Assert.Equal((4, 2f), (back.ID, back.Speed));
        Assert.Equal(new[] { 1, 2 }, back.Items);
    }

    [Fact]
    public void ExistAndDeleteFollowTheFile()
    {
        using var box = new DataSandbox();
        var helper = new SaveHelper<Sample>();
        Assert.False(helper.isExist("a.json"));
        helper.DeleteDataFile("a.json"); // nothing there: nothing happens
        helper.SaveToJsonFile(new Sample(), "a.json");
        Assert.True(helper.isExist("a.json"));
        helper.DeleteDataFile("a.json");
        Assert.False(helper.isExist("a.json"));
    }

    [Fact]
    public void LoadingPassesFailuresOnNamingTheFile()
    {
        using var box = new DataSandbox();
        var helper = new SaveHelper<Sample>();
        Assert.Throws<FileNotFoundException>(() => helper.LoadFromJsonFile("missing.json"));
        box.WriteData("bad.json", "{\"ID\":");
        // The text stops where a value is due, so parsing fails. ThrowsAny is needed because
        // Json.NET throws subclasses of JsonException, which Throws would reject.
        var e = Assert.ThrowsAny<JsonException>(() => helper.LoadFromJsonFile("bad.json"));
        Assert.Contains(box.DataFile("bad.json"), e.Message);
    }

    /// <summary>
    /// The path "a/../../outside.json" starts inside and climbs out only at its second "..", so
    /// looking at how a path begins is not enough to refuse it.
    /// </summary>
    [Theory]
    [InlineData("../outside.json")]
    [InlineData("a/../../outside.json")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void PathsThatLeaveTheDataDirectoryAreRefused(string path)
    {
        using var box = new DataSandbox();
        var helper = new SaveHelper<Sample>();
        var e = Assert.Throws<ArgumentException>(() => helper.SaveToJsonFile(new Sample(), path));
        Assert.Contains("not inside the data directory", e.Message);
        Assert.Throws<ArgumentException>(() => helper.DeleteDataFile(path));
        Assert.False(File.Exists(Path.Combine(box.Root, "outside.json")));
    }
}
