namespace Baize.Engine.Hosting;

/// <summary>
/// The presses and releases of the pointer buttons in the order they happened, handed to the game one
/// edge per button per frame. raylib only keeps each button's state at the last poll, so a press and a
/// release that fall between two frames (a quick tap on a touchpad, a click during a slow frame) leave
/// no trace there; an event stream recorded here keeps them: the press arrives in one frame and the
/// release in the next.
///
/// raylib's state stays the judge of where a button is: when no edge is waiting and the two disagree
/// for <see cref="ResyncFrames"/> frames in a row (an event the stream never saw), the state follows
/// raylib. Allocation-free once the queues have grown to the few edges a frame brings.
/// </summary>
public sealed class ButtonEdgeQueue
{
    public const int ResyncFrames = 2;
    private const int MaxWaiting = 16;

    private readonly Queue<bool>[] _edges = { new(MaxWaiting), new(MaxWaiting), new(MaxWaiting) };
    private readonly bool[] _down = new bool[3];
    private readonly int[] _disagree = new int[3];

    /// <summary>The state handed out last for the button.</summary>
    public bool IsDown(PointerButton b) => _down[(int)b];

    /// <summary>Edges waiting for later frames.</summary>
    public int Waiting(PointerButton b) => _edges[(int)b].Count;

    /// <summary>
    /// Notes an edge. A press is taken only when acceptPress is true (the pointer is over the window); an edge that changes nothing (a release of a button that is up, a
    /// second press) is dropped, so the release of a press made elsewhere is dropped too.
    /// </summary>
    public void Record(PointerButton b, bool down, bool acceptPress = true)
    {
        var q = _edges[(int)b];
        bool last = q.Count > 0 ? LastOf(q) : _down[(int)b];
        if (down == last || (down && !acceptPress) || q.Count >= MaxWaiting) return;
        q.Enqueue(down);
    }

    /// <summary>The button's state for this frame: the next waiting edge, else raylib's state once it has disagreed long enough.</summary>
    public bool Next(PointerButton b, bool raylibDown)
    {
        int i = (int)b;
        var q = _edges[i];
        if (q.Count > 0)
        {
            _down[i] = q.Dequeue();
            _disagree[i] = 0;
        }
        else if (_down[i] != raylibDown)
        {
            if (++_disagree[i] >= ResyncFrames) { _down[i] = raylibDown; _disagree[i] = 0; }
        }
        else _disagree[i] = 0;
        return _down[i];
    }

    private static bool LastOf(Queue<bool> q)
    {
        // Queue has no Last; the few waiting edges alternate, so the last is the first flipped by parity.
        bool first = q.Peek();
        return q.Count % 2 == 1 ? first : !first;
    }
}
