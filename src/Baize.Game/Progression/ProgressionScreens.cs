using Baize.Game.Core.UI;
using Baize.Game.Progression.Currency;
using Baize.Game.Progression.Map;

namespace Baize.Game.Progression;

/// <summary>The map's and the currencies' panels and windows as the screen manager names them.</summary>
public static class ProgressionScreens
{
    extension(UIMgr ui)
    {
        /// <summary>The world map; setting it makes it the panel the screen opens on.</summary>
        public MapPanel? MapPanel
        {
            get => ui.Screen<MapPanel>();
            set
            {
                ui.SetScreen(value);
                ui.StartPanel = value;
            }
        }

        public ShopWindow? ShopWindow
        {
            get => ui.Screen<ShopWindow>();
            set => ui.SetScreen(value);
        }

        public AdsAddHPWindow? adsAddHPWindow
        {
            get => ui.Screen<AdsAddHPWindow>();
            set => ui.SetScreen(value);
        }

        public AdsAddGoldWindow? adsAddGoldWindow
        {
            get => ui.Screen<AdsAddGoldWindow>();
            set => ui.SetScreen(value);
        }
    }
}
