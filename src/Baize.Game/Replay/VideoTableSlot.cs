using Baize.Game.Core.Locale;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Core.UI;

namespace Baize.Game.Replay;

/// <summary>One entry of the stage window's list of replays: "Video n", lit while selected.</summary>
public sealed class VideoTableSlot : UIComponentBase
{
    public int index { get; private set; }
    public VideoData? videoData { get; private set; }
    public Text? text_name;
    public GameObject? go_select;
    /// <summary>Called with this entry when it is pressed.</summary>
    public Action<VideoTableSlot>? onSelect { get; private set; }

    public bool IsSelected => go_select != null && go_select.ActiveSelf;

    public void Init(int index, VideoData data, Action<VideoTableSlot> onSelect)
    {
        this.index = index;
        videoData = data;
        this.onSelect = onSelect;
        Strings.Set(text_name, "Video {0}", index + 1);
        Select(false);
    }

    public void Select(bool on) => go_select?.SetActive(on);

    public void OnBtn_Select() => onSelect?.Invoke(this);
}
