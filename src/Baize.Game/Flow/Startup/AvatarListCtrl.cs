using Baize.Game.Core.Locale;
using System.Globalization;
using Baize.Engine.Interface;
using Baize.Engine.Scene;

namespace Baize.Game.Flow.Startup;

/// <summary>
/// The list of the current step of the first-run setup: one item per id of the step's list, in one
/// toggle group, so exactly one is on once the player has chosen, and the last choice cannot be
/// cleared. The title names the kind of choice.
/// </summary>
public sealed class AvatarListCtrl : Component, IPeriodListener, IListListener
{
    public const string TableIconPrefix = "Textures/Table/", CueIconPrefix = "Textures/Cue/", RoomIconPrefix = "Textures/Room/";

    /// <summary>The item templates: 0 for tables and rooms, 1 for cues. Each builds an item under the given parent.</summary>
    public readonly List<Func<Transform, AvatarItemCtrl>> itemPrefabs = new();
    public Transform content = null!;
    public ToggleGroup group = null!;
    public readonly List<AvatarItemCtrl> itemList = new();
    public Text? titleTxt;
    /// <summary>Where the item icons come from by resource path ("Textures/Table/1" and the like).</summary>
    public Func<string, Sprite?> iconLoader { get; private set; } = AvatarIcons.Load;

    private ListDataModel? _model;

    public ListDataModel? Model => _model;

    public void OnPeriodChanged(SelectPeriod curPeriod, bool isLast) { }

    public void SetData(ListDataModel model)
    {
        _model = model;
        foreach (var item in itemList) item.Detach();
        foreach (var child in content.Children.ToArray()) GameObject.Destroy(child.GameObject);
        itemList.Clear();

        int template = model.AvatarType == ListDataModel.DataType.CUE ? 1 : 0;
        string prefix = IconPrefix(model.AvatarType);
        for (int i = 0; i < model.Count; i++)
        {
            var item = itemPrefabs[Math.Min(template, itemPrefabs.Count - 1)](content);
            item.Index = i;
            var path = prefix + (i + 1).ToString(CultureInfo.InvariantCulture);
            if (item.img_icon != null) item.img_icon.Sprite = iconLoader(path);
            if (item.text_name != null) Strings.Set(item.text_name, AvatarIcons.DisplayName(model.AvatarType, model.DataList[i]));
            item.toggle.Group = group;
            item.Wire();
            item.onSelect += OnSelect;
            item.onUnSelect += OnUnSelect;
            itemList.Add(item);
        }
        if (model.CurID != -1)
        {
            int at = model.GetIndex(model.CurID);
            if (at >= 0) itemList[at].toggle.IsOn = true;
        }
        if (titleTxt != null) Strings.Set(titleTxt, AvatarScene.StepNames[Math.Clamp((int)model.AvatarType, 0, AvatarScene.StepNames.Length - 1)]);
    }

    public void OnItemSelected(int id) { }

    public static string IconPrefix(ListDataModel.DataType type) => type switch
    {
        ListDataModel.DataType.TABLE => TableIconPrefix,
        ListDataModel.DataType.CUE => CueIconPrefix,
        _ => RoomIconPrefix,
    };

    private void OnSelect(int index) => _model?.Select(index);

    private void OnUnSelect(int index)
    {
        foreach (var item in itemList)
            if (item.toggle.IsOn) return;
        if (index >= 0 && index < itemList.Count) itemList[index].toggle.IsOn = true;
    }

    /// <summary>Chooses the item at the position as a touch would (the arrow keys use it).</summary>
    public void SelectItem(int index)
    {
        if (index < 0 || index >= itemList.Count) return;
        itemList[index].toggle.IsOn = true;
    }
}
