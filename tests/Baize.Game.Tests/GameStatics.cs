/*
 * Clears the static state that outlives a single scene, namely event listeners, player data,
 * analytics, manager instances and physics layers, so that what one test leaves behind cannot
 * change the result of the next.
 */
using Baize.Game.Core.Audio;
using Baize.Game.Core;
using Baize.Engine.Physics;
using Baize.Game.Flow;
using Baize.Game.Core.UI;
using Baize.Game.Monetisation;
using Baize.Game.Progression;

namespace Baize.Game.Tests;

/// <summary>The game's process-wide managers, put back to nothing between scene tests.</summary>
internal static class GameStatics
{
    public static void Reset()
    {
        EventMgr.Clear();
        UserDataMgr.Reset();
        AnalyticsMgr.Reset();
        UIMgr.ResetInstance();
        WindowMgr.ResetInstance();
        AudioMgr.ResetInstance();
        AdsMgr.ResetInstance();
        Baize.Game.Progression.Lives.HPMgr.ResetInstance();
        PhysicsLayers.ResetDefault();
    }
}
