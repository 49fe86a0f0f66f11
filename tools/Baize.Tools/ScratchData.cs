using Baize.Engine.Storage;
using Baize.Game.Core;
using Baize.Game.Flow.Game;

namespace Baize.Tools;

/// <summary>
/// A tool's game data in the current game: the content it reads, and a scratch data directory of its own
/// (the player's own stages and save are never read), removed when the run ends.
/// </summary>
public sealed class ScratchData : IDisposable
{
    private readonly DirectoryInfo _scratch;
    private readonly string _name;

    /// <param name="name">The tool's name, for the scratch folder and a failure to remove it.</param>
    public ScratchData(string contentRoot, string name)
    {
        _name = name;
        _scratch = Directory.CreateTempSubdirectory($"baize-{name}-");
        TextResources.Root = contentRoot;
        DataDirectory.Use(_scratch.FullName);
        ShotRunner.PrepareData();
    }

    public void Dispose()
    {
        try { _scratch.Delete(true); }
        catch (IOException e) { Console.Error.WriteLine($"{_name}: could not remove {_scratch.FullName}: {e.Message}"); }
    }
}
