using Baize.Engine;

namespace Baize.Game.Core;

/// <summary>
/// One running game: what the engine keeps per game (<see cref="EngineContext"/>: log, data directory,
/// content root, templates, layers, fonts) and the game's own state. The executable makes one, and so
/// does every test and every solver worker; two of them on two threads never meet.
///
/// The names the rest of the game reads (<c>EventMgr.Tigger</c>, <c>UserDataMgr.PlayerData</c>,
/// <c>GameCtl.Instance</c>, <c>LocalData_Stage.Instance</c>, ...) are fronts over the current context:
/// - the bus is <see cref="Bus"/>;
/// - each subsystem keeps its state in one object of its own type, reached with
///   <see cref="EngineContext.State{T}"/> (the player's records, the configuration tables, the clock,
///   the analytics sinks, start-up's flags);
/// - each scene manager (<c>GameCtl</c>, <c>UIMgr</c>, <c>AudioMgr</c>, ...) registers itself with
///   <see cref="EngineContext.Set{T}"/> when it wakes and takes itself off when it is destroyed.
/// A fresh context is a fresh game: there is nothing to reset.
/// </summary>
public sealed class GameContext : EngineContext
{
    public GameContext(string name = "game") : base(name) { }

    /// <summary>The game current on this thread; throws when none is.</summary>
    public static new GameContext Current => EngineContext.CurrentOrNull as GameContext ?? throw NoGame();

    /// <summary>The game current on this thread, or null.</summary>
    public static new GameContext? CurrentOrNull => EngineContext.CurrentOrNull as GameContext;

    /// <summary>The game's event bus.</summary>
    public EventBus Bus { get; } = new();

    private static InvalidOperationException NoGame() => new(
        "No game is current on this thread. The host, test or tool that runs a game makes a GameContext " +
        "and enters it (using var scope = context.Enter()) before it builds scenes or reads game state.");
}
