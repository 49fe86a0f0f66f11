using Baize.Game.Core;
using System.Text;
using Baize.Engine.Storage;
using Baize.Game.Data;

namespace Baize.Game.Tests.Data;

using Ball = Baize.Game.Data.Ball;

/// <summary>
/// A temporary content folder and data directory for one test, in a game of its own (made on creation,
/// left on dispose).
/// </summary>
public sealed class DataSandbox : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("baize-data-").FullName;
    public string Content => Path.Combine(Root, "content");
    public string Data => Path.Combine(Root, "data");

    private readonly string _contentRoot;
    private TestGame _game;

    public GameContext Game => _game.Context;

    public DataSandbox(string? content = null)
    {
        Directory.CreateDirectory(Content);
        _contentRoot = content ?? Content;
        _game = Enter();
    }

    /// <summary>
    /// Ends this sandbox's game and starts another on the same folders, as a new start of the game would
    /// (take the scenes of the old one down first).
    /// </summary>
    public void NewGame()
    {
        _game.Dispose();
        _game = Enter();
    }

    private TestGame Enter()
    {
        var game = new TestGame("data sandbox");
        TextResources.Root = _contentRoot;
        DataDirectory.Use(Data);
        return game;
    }

    /// <summary>The shipped content folder copied beside the test assembly.</summary>
    public static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Writes a resource under the content folder ("Json/L_Map" gives content/Json/L_Map.json).</summary>
    public void Resource(string resourcePath, string text)
    {
        var file = Path.Combine(Content, resourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public string DataFile(string name) => Path.Combine(Data, name);

    public void WriteData(string name, string text) => File.WriteAllText(DataFile(name), text);

    public byte[] ReadDataBytes(string name) => File.ReadAllBytes(DataFile(name));

    public static bool Logged(string fragment) => Log.Recent.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public static IEnumerable<string> Errors => Log.Recent.Where(l => l.StartsWith("[Error]", StringComparison.Ordinal));

    public void Dispose()
    {
        _game.Dispose();
        try { Directory.Delete(Root, true); }
        catch (IOException) { /* the OS cleans its temp folder */ }
    }
}

/// <summary>Small builders for stage lists.</summary>
public static class StageFixtures
{
    public static Stage Stage(int id, int firstBallNumber = 1, StageType type = StageType.Normal, BagType bag = BagType.LeftTop) => new()
    {
        StageID = id,
        Type = type,
        StartBagReward = bag,
        BallList = new List<Ball>
        {
            new() { ID = 0, Number = 0, Point = new Point3(-8f, 0f, 0f) },
            new() { ID = 1, Number = firstBallNumber, Point = new Point3(5f, 0f, 2.5f) },
        },
        // A special stage is judged by its ring: one without is refused as it is read.
        ObstacleList = type == StageType.Special ? new List<Obstacle> { new() { ID = 1, Type = ObstacleType.Ring } } : null,
    };

    public static string ListJson(params Stage[] stages) => Tools.ToJson(stages.ToList());

    /// <summary>The bytes the game writes for a value: UTF-8 with a byte-order mark, one line, a line break.</summary>
    public static byte[] FileBytes(object value) =>
        Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(Tools.ToJson(value) + "\n")).ToArray();
}
