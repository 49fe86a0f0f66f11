/*
 * Exercises the reading, merging and writing of stage lists. Built-in stages come from the content
 * folder and custom ones from the data directory. StageLoader joins them by id, StageSaver writes
 * the joined list back as the custom file, and MergeJson builds a new list out of picked stages.
 * The tests write their lists before they create a loader, because a loader given a type and mode
 * reads in its constructor. The last tests check that file names and resource paths stay inside
 * their folders.
 */
using Baize.Engine.Storage;
using Baize.Game.Data;

namespace Baize.Game.Tests.Data;

public class StageFileTests : IDisposable
{
    private const string NormalList = "Json/StageConfig/Normal/Stages";
    private readonly DataSandbox _box = new();
    public void Dispose() => _box.Dispose();

    private void BuiltIn(params Stage[] stages) => _box.Resource(NormalList, StageFixtures.ListJson(stages));
    /// <summary>
    /// Calling this again replaces the whole file, so custom stages written earlier are gone.
    /// </summary>
    private void Custom(params Stage[] stages) => _box.WriteData("Stages.json", StageFixtures.ListJson(stages));

    private static int[] Ids(List<Stage>? list) => list!.Select(s => s.StageID).ToArray();

    /// <summary>
    /// The mode matters only for ids that both lists hold: in DEVELOPMENT the custom stage 2 wins,
    /// in RELEASE the built-in one stays. Stage 9 is unknown to the built-in list and is added in
    /// either mode.
    /// </summary>
    [Theory]
    [InlineData(LoadMode.DEVELOPMENT, 5)]
    [InlineData(LoadMode.RELEASE, 1)]
    public void Custom_stages_merge_by_id(LoadMode mode, int stage2BallNumber)
    {
        BuiltIn(StageFixtures.Stage(1), StageFixtures.Stage(2, bag: BagType.Top), StageFixtures.Stage(3));
        var changed = StageFixtures.Stage(2, firstBallNumber: 5, type: StageType.Special, bag: BagType.Bottom);
        changed.ObstacleList = new List<Obstacle> { new() { ID = 1 }, new() { ID = 2, Type = ObstacleType.Ring } };
        Custom(changed, StageFixtures.Stage(9));

        var loader = new StageLoader(StageType.Normal, mode);

        Assert.Equal(new[] { 1, 2, 3, 9 }, Ids(loader.stageList));
        var stage2 = loader.GetStage(2)!;
        Assert.Equal(stage2BallNumber, stage2.BallList![1].Number);
        Assert.Equal(StageType.Normal, stage2.Type); // the built-in type stays in both modes
        Assert.Equal(mode == LoadMode.DEVELOPMENT ? BagType.Bottom : BagType.Top, stage2.StartBagReward);
        // The built-in stage 2 has no obstacle list, so a list that is not null can only come from
        // the custom version.
        Assert.Equal(mode == LoadMode.DEVELOPMENT, stage2.ObstacleList != null);
        // Three built-in and two custom stages make four and not five, because id 2 is in both.
        Assert.Equal((3, 2, 4), (loader.GetStagesCountFromJsonPath(), loader.GetStagesCountFromDataPath(), loader.GetStagesTotalCount()));
    }

    [Fact]
    public void The_built_in_list_is_read_again_when_its_file_changes_and_every_reader_gets_its_own_copies()
    {
        BuiltIn(StageFixtures.Stage(1), StageFixtures.Stage(2));
        var first = new StageLoader().LoadStagesFromJson(StageType.Normal)!;
        // One edit reaches down into a ball and the next replaces a member of a stage, so sharing
        // at either level would show in the second read.
        first[0].BallList![0].Point.X = 99f;
        first[1].ObstacleList = new List<Obstacle>();
        var second = new StageLoader().LoadStagesFromJson(StageType.Normal)!;
        Assert.NotEqual(99f, second[0].BallList![0].Point.X);
        Assert.Null(second[1].ObstacleList);
        Assert.Equal(Tools.ToJson(StageFixtures.Stage(1)), Tools.ToJson(second[0]));

        // A new version of the file (another length) is read afresh.
        BuiltIn(StageFixtures.Stage(1), StageFixtures.Stage(2), StageFixtures.Stage(3));
        Assert.Equal(new[] { 1, 2, 3 }, Ids(new StageLoader().LoadStagesFromJson(StageType.Normal)));
    }

    [Fact]
    public void The_shared_list_is_the_merged_list_read_again_only_when_a_file_changes()
    {
        BuiltIn(StageFixtures.Stage(1), StageFixtures.Stage(2));
        var shared = StageLoader.Shared(StageType.Normal, LoadMode.DEVELOPMENT);
        Assert.Equal(Tools.ToJson(new StageLoader(StageType.Normal, LoadMode.DEVELOPMENT).stageList!), Tools.ToJson(shared!));
        // No file has changed, so the same object comes back. Its callers share it, and a change
        // made by one would reach the others.
        Assert.Same(shared, StageLoader.Shared(StageType.Normal, LoadMode.DEVELOPMENT));
        // Each mode has a list of its own, as the two can merge the same files into different
        // stages.
        Assert.NotSame(shared, StageLoader.Shared(StageType.Normal, LoadMode.RELEASE));

        // A custom file that appears, then changes, then goes, is read each time.
        Custom(StageFixtures.Stage(2, firstBallNumber: 5), StageFixtures.Stage(9));
        var custom = StageLoader.Shared(StageType.Normal, LoadMode.DEVELOPMENT)!;
        // Stage 2 keeps its place when the custom version takes over, while the new id 9 goes to
        // the end.
        Assert.Equal(new[] { 1, 2, 9 }, Ids(custom));
        Assert.Equal(5, custom[1].BallList![1].Number);
        Custom(StageFixtures.Stage(10), StageFixtures.Stage(11), StageFixtures.Stage(12));
        // The second custom file holds neither 2 nor 9, so the built-in stage 2 is back and 9 has
        // gone.
        Assert.Equal(new[] { 1, 2, 10, 11, 12 }, Ids(StageLoader.Shared(StageType.Normal, LoadMode.DEVELOPMENT)));
        File.Delete(_box.DataFile("Stages.json"));
        Assert.Equal(new[] { 1, 2 }, Ids(StageLoader.Shared(StageType.Normal, LoadMode.DEVELOPMENT)));
        // So is a new shipped list.
        BuiltIn(StageFixtures.Stage(1), StageFixtures.Stage(2), StageFixtures.Stage(3));
        Assert.Equal(new[] { 1, 2, 3 }, Ids(StageLoader.Shared(StageType.Normal, LoadMode.DEVELOPMENT)));

        // Another game reads its own.
        var mine = StageLoader.Shared(StageType.Normal, LoadMode.DEVELOPMENT);
        // No file changes here, so only the start of another game can be the reason for a new list
        // object.
        _box.NewGame();
        Assert.NotSame(mine, StageLoader.Shared(StageType.Normal, LoadMode.DEVELOPMENT));
    }

    [Fact]
    public void The_last_custom_stage_with_an_id_wins_in_development()
    {
        BuiltIn(StageFixtures.Stage(1));
        // Both entries have id 4. They become one stage, with ball number 3 from the later entry.
        Custom(StageFixtures.Stage(4, firstBallNumber: 2), StageFixtures.Stage(4, firstBallNumber: 3));
        var loader = new StageLoader(StageType.Normal, LoadMode.DEVELOPMENT);
        Assert.Equal(new[] { 1, 4 }, Ids(loader.stageList));
        Assert.Equal(3, loader.GetStage(4)!.BallList![1].Number);
    }

    /// <summary>
    /// The cases are text that is cut off, an object where a list belongs and, for null, no file at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("[{\"StageID\":1,")]
    [InlineData("{\"StageID\":1}")]
    [InlineData(null)]
    public void Without_a_readable_built_in_list_nothing_is_found(string? builtIn)
    {
        if (builtIn != null) _box.Resource(NormalList, builtIn);
        // A good custom list does not stand in for the built-in one. Without that base the loader
        // has no list, lookups give null and the count is 0.
        Custom(StageFixtures.Stage(1));
        var loader = new StageLoader(StageType.Normal, LoadMode.DEVELOPMENT);
        Assert.Null(loader.stageList);
        Assert.Null(loader.GetStage(1));
        Assert.Equal(0, loader.GetStagesTotalCount());
        Assert.Contains(DataSandbox.Errors, l => l.Contains(NormalList));
    }

    [Fact]
    public void Missing_custom_file_is_logged_and_the_built_in_list_used()
    {
        BuiltIn(StageFixtures.Stage(1), StageFixtures.Stage(2));
        var loader = new StageLoader(StageType.Normal, LoadMode.DEVELOPMENT);
        Assert.Equal(new[] { 1, 2 }, Ids(loader.stageList));
        Assert.Null(loader.dataStages);
        // A missing custom file is an ordinary state, so it is logged but not as an error. The
        // text is matched literally, so rewording the log message breaks this test.
        Assert.True(DataSandbox.Logged("不存在自定义关卡文件 Stages.json"));
        Assert.Empty(DataSandbox.Errors);
    }

    /// <summary>
    /// Text that is cut off, an object where a list belongs and a word where a number belongs all
    /// make the file unusable as a whole, unlike a single faulty stage, which is skipped alone.
    /// </summary>
    [Theory]
    [InlineData("[{\"StageID\":2,\"BallList\":[")]
    [InlineData("{\"StageID\":2}")]
    [InlineData("[{\"StageID\":\"two\"}]")]
    [InlineData("")]
    public void Malformed_custom_file_is_logged_left_alone_and_the_built_in_list_used(string text)
    {
        BuiltIn(StageFixtures.Stage(1), StageFixtures.Stage(2));
        _box.WriteData("Stages.json", text);

        var loader = new StageLoader(StageType.Normal, LoadMode.DEVELOPMENT);

        Assert.Equal(new[] { 1, 2 }, Ids(loader.stageList));
        Assert.Equal(1, loader.GetStage(2)!.BallList![1].Number);
        Assert.NotNull(loader.dataFileError);
        Assert.Contains(DataSandbox.Errors, l => l.Contains(_box.DataFile("Stages.json")));
        // Reading must neither repair nor move the file. Only a save sets an unreadable one aside.
        Assert.Equal(text, File.ReadAllText(_box.DataFile("Stages.json")));
    }

    [Fact]
    public void Empty_entries_of_a_list_are_skipped()
    {
        _box.Resource(NormalList, "[null," + Tools.ToJson(StageFixtures.Stage(1)) + "]");
        Custom(StageFixtures.Stage(3));
        // Replaces the list written just before, so stage 3 must not turn up. Both lists now
        // contain a null entry.
        File.WriteAllText(_box.DataFile("Stages.json"), "[null]");
        var loader = new StageLoader(StageType.Normal, LoadMode.DEVELOPMENT);
        Assert.Equal(new[] { 1 }, Ids(loader.stageList));
    }

    /// <summary>
    /// Each stage lacks something needed to place it: the ball list, a ball, a point, a rotation,
    /// an obstacle or an obstacle's scale. All have id 5, so a half-applied merge would damage the
    /// built-in stage 5.
    /// </summary>
    [Theory]
    [InlineData("{\"StageID\":5}")]
    [InlineData("{\"StageID\":5,\"BallList\":[null]}")]
    [InlineData("{\"StageID\":5,\"BallList\":[{\"ID\":0,\"Point\":null}]}")]
    [InlineData("{\"StageID\":5,\"BallList\":[{\"ID\":0,\"Rotate\":null}]}")]
    [InlineData("{\"StageID\":5,\"BallList\":[],\"ObstacleList\":[null]}")]
    [InlineData("{\"StageID\":5,\"BallList\":[],\"ObstacleList\":[{\"ID\":1,\"Scale\":null}]}")]
    public void Custom_stages_that_cannot_be_placed_are_skipped(string broken)
    {
        BuiltIn(StageFixtures.Stage(1), StageFixtures.Stage(5));
        _box.WriteData("Stages.json", "[" + broken + "," + Tools.ToJson(StageFixtures.Stage(6)) + "]");
        var loader = new StageLoader(StageType.Normal, LoadMode.DEVELOPMENT);
        Assert.Equal(new[] { 1, 5, 6 }, Ids(loader.stageList));
        Assert.Equal(1, loader.GetStage(5)!.BallList![1].Number); // the built-in stage 5 stays whole
        Assert.True(DataSandbox.Logged("(stage 5) was skipped"));
    }

    [Theory]
    [InlineData(StageType.Normal, "Json/StageConfig/Normal/Stages", "Stages.json")]
    [InlineData(StageType.Special, "Json/StageConfig/Special/Stages", "SpecialStages.json")]
    [InlineData((StageType)0, "", "")]
    [InlineData((StageType)15, "", "")]
    public void Paths_follow_the_stage_type(StageType type, string resource, string file)
    {
        Assert.Equal(resource, StageLoader.GetJsonFilePath(type));
        Assert.Equal(file, StageLoader.GetDataFilePath(type));
        // Saver and loader have to name the same file, or a saved stage would not be found again.
        Assert.Equal(file, new StageSaver(type).GetFilePath());
    }

    [Fact]
    public void An_unknown_stage_type_loads_nothing()
    {
        var loader = new StageLoader((StageType)15, LoadMode.DEVELOPMENT);
        Assert.Null(loader.stageList);
        Assert.False(new StageLoader().GetStagesTotalCount() > 0);
    }

    [Fact]
    public void Saving_a_stage_of_a_fresh_installation_writes_every_stage_in_the_files_form()
    {
        BuiltIn(StageFixtures.Stage(1), StageFixtures.Stage(2), StageFixtures.Stage(3));
        var edited = StageFixtures.Stage(2, firstBallNumber: 11, bag: BagType.RightTop);
        edited.BallList![1].Point = new Point3(1f, 0f, -1f);

        // There is no custom file yet, so the saver starts from the built-in list and puts the
        // edited stage 2 in the place of the old one.
        new StageSaver(StageType.Normal).SaveStage(edited);

        var bytes = _box.ReadDataBytes("Stages.json");
        var expected = new[] { StageFixtures.Stage(1), StageFixtures.Stage(2, firstBallNumber: 11, bag: BagType.RightTop), StageFixtures.Stage(3) };
        expected[1].BallList![1].Point = new Point3(1f, 0f, -1f);
        Assert.Equal(StageFixtures.FileBytes(expected.ToList()), bytes);
        // The file begins with the UTF-8 byte order mark, followed by one line of JSON that a
        // single line feed closes.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        Assert.Equal((byte)'\n', bytes[^1]);
        Assert.DoesNotContain((byte)'\n', bytes[..^1]);
        Assert.True(DataSandbox.Logged("save to " + _box.DataFile("Stages.json")));

        // Read back, the merged list holds the edit.
        var loader = new StageLoader(StageType.Normal, LoadMode.DEVELOPMENT);
        Assert.Equal(new[] { 1, 2, 3 }, Ids(loader.stageList));
        Assert.Equal(11, loader.GetStage(2)!.BallList![1].Number);
        Assert.Equal(BagType.RightTop, loader.GetStage(2)!.StartBagReward);
    }

    [Fact]
    public void Saving_a_new_stage_appends_it_after_earlier_custom_stages()
    {
        BuiltIn(StageFixtures.Stage(1));
        var saver = new StageSaver(StageType.Normal);
        saver.SaveStage(StageFixtures.Stage(7));
        // This save starts from the file the first one left and puts its stage at the end, so 5
        // comes after 7. The list is not sorted by id.
        saver.SaveStage(StageFixtures.Stage(5));
        Assert.Equal(new[] { 1, 7, 5 }, Ids(Tools.ToObject<List<Stage>>(File.ReadAllText(_box.DataFile("Stages.json")))));
    }

    [Fact]
    public void Saving_over_a_malformed_custom_file_keeps_a_copy_of_it()
    {
        BuiltIn(StageFixtures.Stage(1));
        _box.WriteData("Stages.json", "[{ broken");
        new StageSaver(StageType.Normal).SaveStage(StageFixtures.Stage(2));

        // The part between the name and the ending varies, so the copy is found by pattern, and
        // there has to be exactly one.
        var kept = Directory.GetFiles(_box.Data, "Stages.json.*.unreadable");
        Assert.Single(kept);
        Assert.Equal("[{ broken", File.ReadAllText(kept[0]));
        // The unreadable text contributes nothing: the new file holds the built-in stage 1 and the
        // saved stage 2.
        Assert.Equal(new[] { 1, 2 }, Ids(new StageLoader(StageType.Normal, LoadMode.DEVELOPMENT).stageList));
    }

    [Fact]
    public void Saving_without_a_readable_built_in_list_keeps_the_custom_stages()
    {
        _box.Resource(NormalList, "not json");
        Custom(StageFixtures.Stage(40), StageFixtures.Stage(41));
        new StageSaver(StageType.Normal).SaveStage(StageFixtures.Stage(42));
        // The file is parsed directly, because a loader gives no list while the built-in one is
        // unreadable.
        Assert.Equal(new[] { 40, 41, 42 }, Ids(Tools.ToObject<List<Stage>>(File.ReadAllText(_box.DataFile("Stages.json")))));
    }

    [Fact]
    public void Special_stages_are_saved_to_their_own_file()
    {
        _box.Resource("Json/StageConfig/Special/Stages", StageFixtures.ListJson(StageFixtures.Stage(1, type: StageType.Special)));
        new StageSaver(StageType.Special).SaveStage(StageFixtures.Stage(2, type: StageType.Special));
        Assert.False(File.Exists(_box.DataFile("Stages.json")));
        // RELEASE also accepts custom stages whose id is new, so the saved stage 2 is found in
        // this mode too.
        Assert.Equal(new[] { 1, 2 }, Ids(new StageLoader(StageType.Special, LoadMode.RELEASE).stageList));
    }

    [Fact]
    public void Merge_tool_takes_picked_stages_in_order_and_renumbers_them()
    {
        BuiltIn(StageFixtures.Stage(1, 1), StageFixtures.Stage(2, 2), StageFixtures.Stage(3, 3));
        _box.Resource("Json/Other", StageFixtures.ListJson(StageFixtures.Stage(8, 9)));
        // Three of the six picks yield a stage. Id 42 is not in the first file, id 1 is not in the
        // second, and no path is set for FILE3, so these are passed over. Only the first two
        // misses leave a message in the log.
        var merge = new MergeJson
        {
            file1Path = NormalList,
            file2Path = "Json/Other",
            list =
            {
                new(MergeJson.FileSelect.FILE1, 3), new(MergeJson.FileSelect.FILE2, 8), new(MergeJson.FileSelect.FILE1, 42),
                new(MergeJson.FileSelect.FILE3, 1), new(MergeJson.FileSelect.FILE2, 1), new(MergeJson.FileSelect.FILE1, 3),
            },
        };

        var output = merge.Run();

        // The new ids are places in the output, counted from 1. Stage 3 is picked twice and has to
        // become two objects: with a single one, the last renumbering would give 3, 2, 3.
        Assert.Equal(new[] { 1, 2, 3 }, Ids(output));
        Assert.Equal(new[] { 3, 9, 3 }, output.Select(s => s.BallList![1].Number));
        Assert.True(DataSandbox.Logged("stage1 = null 42"));
        Assert.True(DataSandbox.Logged("stage2 = null"));
        Assert.False(DataSandbox.Logged("stage3 = null"));
        Assert.Equal(StageFixtures.FileBytes(output), _box.ReadDataBytes("mergeStages.json"));
    }

    [Theory]
    [InlineData("../escape.json")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/../../escape.json")]
    [InlineData("")]
    public void Data_file_names_cannot_leave_the_data_directory(string name)
    {
        // Looking up or loading such a name is answered as for a missing file, while building a
        // path from it or saving to it throws.
        Assert.False(IOUtil.isExist(name));
        Assert.Null(IOUtil.LoadFromJsonFile(name));
        Assert.Throws<ArgumentException>(() => IOUtil.GetFullPath(name));
        Assert.Throws<ArgumentException>(() => IOUtil.SaveToJsonFile(new List<Stage>(), name));
        // A file here would mean that the save had written something before it threw.
        Assert.False(File.Exists(Path.Combine(_box.Root, "escape.json")));
    }

    [Fact]
    public void Data_files_are_read_and_named_inside_the_data_directory()
    {
        _box.WriteData("BagEvent37.json", "{\"root\":{}}");
        Assert.True(IOUtil.isExist("BagEvent37.json"));
        Assert.Equal("{\"root\":{}}", IOUtil.LoadFromJsonFile("BagEvent37.json"));
        Assert.Equal(_box.DataFile("BagEvent37.json"), IOUtil.GetFullPath("BagEvent37.json"));
        // The path ends in a slash, so a file name can be appended to it directly.
        Assert.Equal(DataDirectory.Path + "/", IOUtil.path);
    }

    [Fact]
    public void Resource_paths_cannot_leave_the_content_folder()
    {
        // This file exists and holds stage 1, so the empty result below comes from refusing the
        // path and not from a missing file.
        File.WriteAllText(Path.Combine(_box.Root, "Outside.json"), StageFixtures.ListJson(StageFixtures.Stage(1)));
        var merge = new MergeJson { file1Path = "../Outside", list = { new(MergeJson.FileSelect.FILE1, 1) } };
        Assert.Empty(merge.Run());
        Assert.True(DataSandbox.Logged("not a resource path inside"));
    }
}
