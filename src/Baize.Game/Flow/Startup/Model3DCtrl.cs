using System.Globalization;
using Baize.Engine.Scene;
using Baize.Engine.Storage;

namespace Baize.Game.Flow.Startup;

/// <summary>
/// The 3D preview of the first-run setup: one mount point per kind of choice (table, cue, room), each
/// showing the model of its chosen id ("Prefabs/Table/table", "Prefabs/Cue/" or "Prefabs/Field/Field_"
/// followed by the id). A choice already shown is left as it is.
/// </summary>
public sealed class Model3DCtrl : Component, IListListener
{
    public const string TablePrefix = "Prefabs/Table/table", CuePrefix = "Prefabs/Cue/", RoomPrefix = "Prefabs/Field/Field_";

    /// <summary>The mount points, by <see cref="ListDataModel.DataType"/>.</summary>
    public readonly List<Transform> modelList = new();
    /// <summary>The id shown on each mount point (-1: none).</summary>
    public readonly int[] ids = { -1, -1, -1 };

    private ListDataModel.DataType _type;

    /// <summary>Raised after a model was placed on a mount point.</summary>
    public event Action<ListDataModel.DataType, GameObject>? ModelShown;

    public void SetData(ListDataModel model) => _type = model.AvatarType;

    public void OnItemSelected(int id)
    {
        int slot = (int)_type;
        if (slot >= modelList.Count) return;
        var mount = modelList[slot];
        if (ids[slot] == id && HasModel(mount)) return;
        // Destruction waits for the end of the frame, so every model still standing goes.
        foreach (var child in mount.Children)
            if (!child.GameObject.IsDestroyed) GameObject.Destroy(child.GameObject);
        var path = ResourcePath(_type, id);
        var go = Scene.Instantiate(path, mount);
        if (go == null)
        {
            Log.Warning($"The setup's preview has no model \"{path}\".");
            ids[slot] = -1;
            return;
        }
        go.SetActive(true);
        ids[slot] = id;
        ModelShown?.Invoke(_type, go);
    }

    private static bool HasModel(Transform mount)
    {
        foreach (var child in mount.Children)
            if (!child.GameObject.IsDestroyed) return true;
        return false;
    }

    /// <summary>The model standing on a mount point, or null.</summary>
    public GameObject? ModelOn(ListDataModel.DataType type)
    {
        int slot = (int)type;
        if (slot >= modelList.Count) return null;
        foreach (var child in modelList[slot].Children)
            if (!child.GameObject.IsDestroyed) return child.GameObject;
        return null;
    }

    public static string ResourcePath(ListDataModel.DataType type, int id)
    {
        var n = id.ToString(CultureInfo.InvariantCulture);
        return type switch
        {
            ListDataModel.DataType.TABLE => TablePrefix + n,
            ListDataModel.DataType.CUE => CuePrefix + n,
            _ => RoomPrefix + n,
        };
    }
}
