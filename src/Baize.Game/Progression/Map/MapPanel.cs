using Baize.Engine.Interface;
using Baize.Game.Flow.UI.Framework;

namespace Baize.Game.Progression.Map;

/// <summary>
/// The world map: one page of countries at a time, the light point on the current country, the path
/// lines between countries and the progress bars. It is the screen the game opens on.
/// </summary>
public sealed class MapPanel : PanelBase
{
    /// <summary>Shows the map after the last stage of a city was won (the advance to the next country).</summary>
    public void Show(int stageID)
    {
        Show(true, ShowHide.PanelFadeTime, null);
        _ = stageID;
    }
}
