using Baize.Game.Core.UI;

namespace Baize.Game.Replay;

/// <summary>The stage window and the replay editor as the screen manager names them.</summary>
public static class ReplayScreens
{
    extension(UIMgr ui)
    {
        public VideoWindow? VideoWindow
        {
            get => ui.Screen<VideoWindow>();
            set => ui.SetScreen(value);
        }

        public EditVideoWindow? editVideoWindow
        {
            get => ui.Screen<EditVideoWindow>();
            set => ui.SetScreen(value);
        }
    }
}
