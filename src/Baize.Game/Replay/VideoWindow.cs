using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Flow.UI.Framework;
using Baize.Game.Progression;

namespace Baize.Game.Replay;

/// <summary>
/// The stage window: it pages through the stages of one city and plays a recorded solution of the
/// selected stage on the table behind it. Shown without a fade through <see cref="Show(VideoWindowOperate)"/>
/// or <see cref="Show(City, VideoWindowOperate)"/>; the operation decides the stage it opens on.
/// </summary>
public sealed class VideoWindow : WindowBase
{
    public VideoWindowOperate operate;
    /// <summary>The city whose stages the window pages through.</summary>
    public City? city;
    /// <summary>The position of the shown stage in the city's stage list.</summary>
    public int index;

    /// <summary>Shows the window on the current city for the given reason.</summary>
    public void Show(VideoWindowOperate operate)
    {
        this.operate = operate;
        city ??= CityOfNextStage();
        Show(false, 0f, null);
    }

    /// <summary>Shows the window on a city for the given reason.</summary>
    public void Show(City city, VideoWindowOperate operate)
    {
        this.city = city;
        Show(operate);
    }

    /// <summary>The stage shown, or 0 with no city.</summary>
    public int CurrentStage => city == null || city.StageList.Count == 0 ? 0 : city.StageList[Math.Clamp(index, 0, city.StageList.Count - 1)];

    public override void Show(bool isFade, float fadeTime, Action? call)
    {
        if (operate == VideoWindowOperate.Init && city != null)
        {
            int pos = city.StageList.IndexOf(UserDataMgr.PlayerData.NormalStageProgress + 1);
            index = pos >= 0 ? pos : city.StageList.Count - 1;
        }
        base.Show(isFade, fadeTime, call);
    }

    // The city of the next stage to play, or the first city on the map.
    internal static City? CityOfNextStage()
    {
        var map = LocalData_Map.Instance;
        var next = map.GetStageFromCity(UserDataMgr.PlayerData.NormalStageProgress + 1);
        if (next != null) return next;
        return map.GetStageFromCity(Math.Max(1, UserDataMgr.PlayerData.NormalStageProgress));
    }
}
