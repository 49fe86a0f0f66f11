/*
 * Plays the warm-up shot while a player's game is current, then checks that the player's context,
 * save data and log are as they were.
 */
using Baize.Engine;
using Baize.Engine.Storage;
using Baize.Game.Flow.Startup;
using Baize.Game.Player;
using Baize.Game.Tests.Data;

namespace Baize.Game.Tests.Startup;

public class WarmUpTests
{
    [Fact]
    public void The_warm_up_plays_its_shot_in_a_game_of_its_own_and_touches_nothing_of_the_players()
    {
        using var game = new TestGame("the player's game");
        TextResources.Root = DataSandbox.ShippedContent;

        Assert.True(WarmUp.Play(DataSandbox.ShippedContent));

        // The warm-up uses its own context, so Play must make the caller's current again.
        Assert.Same(game.Context, EngineContext.Current);
        Assert.False(UserDataMgr.IsLoaded);
        Assert.Null(game.Context.DataDirectoryPath);
        Assert.Empty(Log.Recent);
    }
}
