using Baize.Engine.Storage;
using Baize.Game.Data;
using Baize.Game.PocketEvents;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests.PocketEvents;

/// <summary>Reading a stage's pocket-event file within a game: once per version of the file, a copy for each reader.</summary>
public class PocketEventFileTests : IDisposable
{
    private readonly DataSandbox _box = new();
    public void Dispose() => _box.Dispose();

    private static string Row(int turn, int site, int item) =>
        $"{{\"root\":{{\"bagEvent\":[{{\"turn\":\"{turn}\",\"site\":\"{site}\",\"item\":\"{item}\"}}]}}}}";

    private static int Errors(string fragment) => DataSandbox.Errors.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    [Fact]
    public void Every_reader_gets_its_own_copy_and_a_changed_file_is_read_again()
    {
        _box.WriteData("BagEvent7.json", Row(0, 1, 11));
        var first = PocketEventFile.Load(7)!;
        Assert.True(first.SetValue(0, "site", "3"));
        var second = PocketEventFile.Load(7)!;
        Assert.Equal(1, second.GetIntValue(0, "site"));
        Assert.Equal(3, first.GetIntValue(0, "site"));

        // A new version (another length), a refused one, and none at all, each read when it appears.
        _box.WriteData("BagEvent7.json", Row(12, 2, 11));
        Assert.Equal(12, PocketEventFile.Load(7)!.GetIntValue(0, "turn"));
        _box.WriteData("BagEvent7.json", Row(0, 9, 11));
        int before = Errors("BagEvent7.json");
        Assert.Null(PocketEventFile.Load(7));
        Assert.Null(PocketEventFile.Load(7));
        Assert.Equal(before + 1, Errors("BagEvent7.json")); // refused once per version, not once per start
        File.Delete(_box.DataFile("BagEvent7.json"));
        Assert.Null(PocketEventFile.Load(7));

        // A shipped file that appears wins over the data directory's.
        _box.WriteData("BagEvent7.json", Row(0, 1, 11));
        Assert.Equal(1, PocketEventFile.Load(7)!.GetIntValue(0, "site"));
        _box.Resource(PocketEventFile.ResourcePrefix + "7", Row(0, 4, 11));
        Assert.Equal(4, PocketEventFile.Load(7)!.GetIntValue(0, "site"));
    }

    [Fact]
    public void Another_game_reads_the_file_itself()
    {
        _box.WriteData("BagEvent8.json", Row(0, 9, 11));
        Assert.Null(PocketEventFile.Load(8));
        Assert.Null(PocketEventFile.Load(8));
        Assert.Equal(1, Errors("BagEvent8.json"));
        _box.NewGame(); // each game keeps its own log
        Assert.Null(PocketEventFile.Load(8));
        Assert.Equal(1, Errors("BagEvent8.json"));
    }

    [Fact]
    public async Task A_file_read_ahead_is_not_read_again_at_the_start()
    {
        _box.WriteData("BagEvent9.json", Row(0, 9, 11));
        await PocketEventFile.ReadAhead(9);
        Assert.Equal(1, Errors("BagEvent9.json"));
        Assert.Null(PocketEventFile.Load(9));
        Assert.Equal(1, Errors("BagEvent9.json"));
        _box.WriteData("BagEvent9.json", Row(3, 2, 11));
        await PocketEventFile.ReadAhead(9);
        Assert.Equal(3, PocketEventFile.Load(9)!.GetIntValue(0, "turn"));
    }
}
