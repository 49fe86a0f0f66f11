using Baize.Engine;
using Baize.Game.Core;
using Baize.Game.Monetisation;

namespace Baize.Game.Tests;

/// <summary>
/// A fresh game for one test: made and entered where the test or its fixture begins, left when it is
/// disposed. Nothing carries over from one test to the next, so tests run side by side.
/// </summary>
public sealed class TestGame : IDisposable
{
    private readonly EngineContext.Scope _scope;

    public GameContext Context { get; }

    public TestGame(string name = "test")
    {
        Context = new GameContext(name);
        _scope = Context.Enter();
    }

    public void Dispose()
    {
        // The local analytics logs a test started are files: close them with the game.
        AnalyticsMgr.CloseAll();
        _scope.Dispose();
    }
}
