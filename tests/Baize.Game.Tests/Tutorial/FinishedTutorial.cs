using Baize.Game.Data;
using Baize.Game.Player;

namespace Baize.Game.Tests.Tutorial;

/// <summary>A player who has finished every guide (the map's first arrival aside): the tests of other things do not meet the tutorial on their stages.</summary>
internal static class FinishedTutorial
{
    public static void Apply()
    {
        if (!UserDataMgr.IsLoaded) return;
        var set = UserDataMgr.PlayerData.GuideStepSet;
        foreach (var g in Enum.GetValues<GuideStep>())
            if (g is not (GuideStep.None or GuideStep.FirstIntoStage) && !set.Contains(g)) set.Add(g);
    }
}
