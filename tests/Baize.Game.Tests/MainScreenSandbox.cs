using Baize.Game.Player;
using Baize.Game.Core;
using Baize.Engine.Hosting;
using Baize.Engine.Scene;
using Baize.Game.Flow;
using Baize.Game.Flow.Game;
using Baize.Game.Flow.Startup;
using Baize.Game.Progression;
using Baize.Game.Replay;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests;

/// <summary>
/// The game's real main screen on a headless host (1920 × 1080 unless told), over the shipped content and a save
/// kept in memory, in a game of its own.
/// </summary>
internal sealed class MainScreenSandbox : IDisposable
{
    private readonly DataSandbox _data;

    public HeadlessHost Host { get; }

    public MainScreenSandbox(string sceneName, int width = 1920, int height = 1080)
    {
        _data = new DataSandbox(DataSandbox.ShippedContent);
        UserDataMgr.Store = new MemoryKeyValueStore();
        Host = new HeadlessHost(new SceneGraph(sceneName), width, height);
        MainScene.Build(Host.Scene);
        Baize.Game.Tests.Tutorial.FinishedTutorial.Apply();
    }

    public void Dispose()
    {
        Host.Scene.Dispose();
        _data.Dispose();
    }
}
