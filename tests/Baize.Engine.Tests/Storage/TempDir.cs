namespace Baize.Engine.Tests.Storage;

/// <summary>A fresh temporary directory, deleted on dispose.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("baize-test-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, true); }
        catch (IOException) { /* a child process may still hold a file for a moment; the OS cleans temp */ }
    }
}

/// <summary>
/// Tests that use what there is one of per process (the audio device) or that wait on another copy's
/// timing (a store held by a second connection) run one after the other, on their own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Process-wide state";
}
