namespace Baize.Game.Flow.Startup;

/// <summary>Told of a choice list: its data when it starts listening, and each new choice.</summary>
public interface IListListener
{
    void SetData(ListDataModel model);
    void OnItemSelected(int id);
}

/// <summary>
/// One choice list of the first-run setup: the ids to choose from and the chosen one (-1 until the
/// player chooses). Choosing the id already chosen tells nobody.
/// </summary>
public sealed class ListDataModel
{
    public enum DataType
    {
        TABLE = 0,
        CUE = 1,
        ROOM = 2,
    }

    private static readonly int[] TableIds = { 1, 2, 3, 4, 5 };
    private static readonly int[] CueIds = { 1, 2, 3, 4, 5, 6 };
    private static readonly int[] RoomIds = { 1, 2, 3 };

    private readonly List<int> ids;
    public readonly List<IListListener> listeners = new();

    public ListDataModel(DataType type, IEnumerable<int> selectable)
    {
        AvatarType = type;
        ids = new List<int>(selectable);
    }

    public DataType AvatarType { get; }
    public int CurID { get; private set; } = -1;

    /// <summary>The list of a step: tables 1-5, cues 1-6, rooms 1-3; none for any other step.</summary>
    public static ListDataModel? ForPeriod(SelectPeriod p) => p switch
    {
        SelectPeriod.TABLE => new ListDataModel(DataType.TABLE, TableIds),
        SelectPeriod.CUE => new ListDataModel(DataType.CUE, CueIds),
        SelectPeriod.ROOM => new ListDataModel(DataType.ROOM, RoomIds),
        _ => null,
    };

    /// <summary>A copy of the selectable ids.</summary>
    public List<int> DataList => new(ids);

    public int Count => ids.Count;

    /// <summary>The position of id in the list, or -1.</summary>
    public int GetIndex(int id) => ids.IndexOf(id);

    /// <summary>Adds a listener and hands it the list at once.</summary>
    public void AddListener(IListListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!listeners.Contains(listener)) listeners.Add(listener);
        listener.SetData(this);
    }

    public void RemoveListener(IListListener listener) => listeners.Remove(listener);

    public void ClearListeners() => listeners.Clear();

    /// <summary>Chooses the id at the position; the same id again, or a position outside the list, does nothing.</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= ids.Count) return;
        int id = ids[index];
        if (id == CurID) return;
        CurID = id;
        foreach (var l in listeners.ToArray()) l.OnItemSelected(id);
    }
}
