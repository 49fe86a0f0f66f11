namespace Baize.Game.Flow.Startup;

/// <summary>The steps of the first-run setup: nothing yet, then the table, the cue and the room.</summary>
public enum SelectPeriod
{
    NONE = 0,
    TABLE = 1,
    CUE = 2,
    ROOM = 3,
}

/// <summary>Told when the setup moves to another step; isLast is true on the room, the last step.</summary>
public interface IPeriodListener
{
    void OnPeriodChanged(SelectPeriod curPeriod, bool isLast);
}

/// <summary>
/// The state of the first-run setup: the current step and one choice list per step. Each step's list
/// is made once, on first asking, and kept, so a step keeps its choice when the player comes back to it.
/// </summary>
public sealed class PeriodModel
{
    public SelectPeriod curPeriod { get; private set; } = SelectPeriod.NONE;
    public readonly List<IPeriodListener> avatarListeners = new();
    public readonly Dictionary<SelectPeriod, ListDataModel> dic = new();

    public void AddListener(IPeriodListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!avatarListeners.Contains(listener)) avatarListeners.Add(listener);
    }

    public void RemoveListener(IPeriodListener listener) => avatarListeners.Remove(listener);

    /// <summary>Moves to the step and tells the listeners; the same step again does nothing.</summary>
    public void SetPeriod(SelectPeriod p)
    {
        if (p == curPeriod) return;
        curPeriod = p;
        Notify();
    }

    /// <summary>One step on (up to 4, past the room, which has no list: the setup offers Done there instead).</summary>
    public void NextPeriod()
    {
        if ((int)curPeriod < 4) curPeriod = (SelectPeriod)((int)curPeriod + 1);
        Notify();
    }

    /// <summary>Back from the cue to the table and from the room to the cue; from any other step nothing happens.</summary>
    public void ReturnBack()
    {
        switch (curPeriod)
        {
            case SelectPeriod.CUE: curPeriod = SelectPeriod.TABLE; break;
            case SelectPeriod.ROOM: curPeriod = SelectPeriod.CUE; break;
            default: return;
        }
        Notify();
    }

    /// <summary>The choice list of a step (made on first asking), or null for a step without one.</summary>
    public ListDataModel? GetModel(SelectPeriod p)
    {
        if (dic.TryGetValue(p, out var m)) return m;
        m = ListDataModel.ForPeriod(p);
        if (m != null) dic[p] = m;
        return m;
    }

    private void Notify()
    {
        bool isLast = curPeriod == SelectPeriod.ROOM;
        // A listener may add or remove listeners while it is told; the ones of this moment all hear it.
        foreach (var l in avatarListeners.ToArray()) l.OnPeriodChanged(curPeriod, isLast);
    }
}
