/*
 * Checks ConfigHelper, which treats a JSON array at a two-step path as rows and finds them by key
 * text or by position. Most tests build it from Doc through Helper, then look up, edit or save
 * rows; the last one reads the document from a text resource instead. A DataSandbox per test
 * supplies the temporary content and data folders.
 */
using Baize.Game.Data;

namespace Baize.Game.Tests.Data;

public class ConfigHelperTests : IDisposable
{
    /// <summary>
    /// The rows are uneven on purpose of coverage: key 2 occurs at positions 1 and 3, row 1 holds
    /// JSON numbers where others hold text, and row 2 has a non-numeric item and a list in names.
    /// </summary>
    private const string Doc =
        "{\"root\":{\"bagEvent\":[{\"turn\":\"0\",\"site\":\"2\",\"item\":\"11\"},{\"turn\":2,\"site\":4,\"item\":-1}," +
        "{\"turn\":\"-1\",\"site\":\"0\",\"item\":\"x\",\"names\":\"a|B|c\"},{\"turn\":\"2\",\"site\":\"5\",\"item\":\"9\"}]}}";

    private readonly DataSandbox _box = new();
    public void Dispose() => _box.Dispose();

    private static ConfigHelper Helper(string json = Doc) => new(json, false, "root", "bagEvent", "turn");

    [Fact]
    public void Rows_are_found_by_key_text_or_position()
    {
        var cfg = Helper();
        Assert.Equal(new[] { "0", "2", "-1", "2" }, cfg.GetKeys());
        Assert.Equal(4, cfg.GetIntValue("2", "site"));      // the first row with that key, a JSON number
        Assert.Equal(5, cfg.GetIntValue(3, "site"));
        Assert.Equal(-1, cfg.GetIntValue(1, "item"));
        Assert.Equal("11", cfg.GetValue("0", "item"));
        Assert.Equal("11", cfg.GetStringValue("0", "item"));
        Assert.True(cfg.Exists("-1"));
        Assert.False(cfg.Exists("7"));
        Assert.Null(cfg.GetJsonData("7"));
        Assert.Null(cfg.GetJsonData(4));
        Assert.Null(cfg.GetJsonData(-1));
        // A missing row gives int.MinValue, which keeps it apart from a stored -1 such as the item
        // of row 1.
        Assert.Equal(int.MinValue, cfg.GetIntValue(9, "site"));
        Assert.Equal(int.MinValue, cfg.GetIntValue("7", "site"));
        // The separator is a regular expression matched without regard to case: the pipe must be
        // escaped, and "b" splits "a|B|c" at the capital B.
        Assert.Equal(new[] { "a", "B", "c" }, cfg.GetStringArrayValue("-1", "names", "\\|"));
        Assert.Equal(new[] { "a|", "|c" }, cfg.GetStringArrayValue("-1", "names", "b"));
    }

    [Fact]
    public void A_value_that_is_not_a_decimal_integer_is_a_data_error()
    {
        var e = Assert.Throws<InvalidDataException>(() => Helper().GetIntValue(2, "item"));
        Assert.Contains("\"item\" is \"x\"", e.Message);
    }

    /// <summary>
    /// Truncated text, an array at the top, a scalar where the rows' parent belongs and a different
    /// root name all construct without throwing, and edits then report false.
    /// </summary>
    [Theory]
    [InlineData("{\"root\":")]
    [InlineData("[1,2]")]
    [InlineData("{\"root\":5}")]
    [InlineData("{\"other\":{\"bagEvent\":[]}}")]
    public void A_document_without_rows_finds_nothing(string json)
    {
        var cfg = Helper(json);
        Assert.Empty(cfg.GetKeys());
        Assert.Null(cfg.GetJsonData(0));
        Assert.False(cfg.SetValue(0, "turn", "1"));
    }

    [Fact]
    public void Values_are_set_as_text_and_saved_compact_in_the_data_directory()
    {
        var cfg = Helper();
        Assert.True(cfg.SetValue(0, "site", "5"));
        // This overwrites the key column itself, so the row once found as "-1" answers to "3"
        // afterwards; the reread below finds it by position 2.
        Assert.True(cfg.SetValue("-1", "turn", "3"));
        Assert.False(cfg.SetValue("8", "turn", "3"));
        Assert.Equal(5, cfg.GetIntValue("0", "site"));
        Assert.Contains("{\"turn\":\"3\",\"site\":\"0\"", cfg.ToJson());

        // Save adds the .json extension itself. It takes a full path inside the data directory, as
        // here, or a relative one, which it resolves against that directory.
        cfg.Save(_box.DataFile("BagEvent37"));
        Assert.Equal(cfg.ToJson(), File.ReadAllText(_box.DataFile("BagEvent37.json")));
        Assert.True(DataSandbox.Logged(_box.DataFile("BagEvent37") + ".json 保存"));

        cfg.Save("Json/BagEvent/BagEvent38");
        Assert.True(File.Exists(Path.Combine(_box.Data, "Json", "BagEvent", "BagEvent38.json")));

        var reread = new ConfigHelper(File.ReadAllText(_box.DataFile("BagEvent37.json")), true, "root", "bagEvent", "turn");
        Assert.Equal(3, reread.GetIntValue(2, "turn"));
    }

    /// <summary>
    /// From the data folder, "../BagEvent1" would land in the sandbox root, which is where the
    /// second assertion looks for a stray file.
    /// </summary>
    [Theory]
    [InlineData("../BagEvent1")]
    [InlineData("/tmp/BagEvent1")]
    public void Saving_outside_the_data_directory_is_refused(string target)
    {
        Assert.Throws<ArgumentException>(() => Helper().Save(target));
        Assert.False(File.Exists(Path.Combine(_box.Root, "BagEvent1.json")));
    }

    [Fact]
    public void Documents_are_read_from_text_resources()
    {
        _box.Resource("Json/BagEvent/BagEvent5", Doc);
        var cfg = new ConfigHelper("Json/BagEvent/BagEvent5", "root", "bagEvent", "turn");
        Assert.True(cfg.HasDocument);
        Assert.Equal(11, cfg.GetIntValue("0", "item"));

        // A missing resource does not throw; HasDocument is how a caller tells it from a document
        // that was read.
        var missing = new ConfigHelper("Json/BagEvent/BagEvent6", "root", "bagEvent", "turn");
        Assert.False(missing.HasDocument);
        Assert.Empty(missing.GetKeys());
    }
}
