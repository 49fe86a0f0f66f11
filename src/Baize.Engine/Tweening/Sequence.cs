namespace Baize.Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and calls, played as one tween (with its own delay, loops, ease,
/// id and callbacks; its ease defaults to linear). Build it before it starts:
/// <see cref="Append"/> puts a tween at the end, <see cref="Join"/> at the start of the last thing added,
/// <see cref="Insert"/> at a time, <see cref="AppendInterval"/> waits, <see cref="AppendCallback"/> and
/// <see cref="InsertCallback"/> call at a time. A tween put in a sequence leaves the tween system's own
/// list: the sequence drives it, and its delay counts as part of its place on the timeline. A nested
/// tween whose target dies is dropped while the rest plays on; the sequence itself stops when its own
/// target dies. Calls run when the timeline passes their time forwards (so once per restart loop, and on
/// the forward half of a yoyo).
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private double _lastAddedAt;
    private double _time = -1; // last time shown; -1: nothing shown yet this loop

    internal Sequence(TweenSystem system) : base(system)
    {
        Ease = Ease.Linear;
    }

    public int Count => _items.Count;

    public Sequence Append(Tween tween) => Add(tween, Duration);

    /// <summary>Plays the tween alongside the last tween, interval or call added.</summary>
    public Sequence Join(Tween tween) => Add(tween, _lastAddedAt);

    public Sequence Insert(float atSeconds, Tween tween) => Add(tween, CheckTime(atSeconds));

    /// <summary>Puts the tween first and moves everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        CheckOpen();
        double shift = Length(tween);
        for (int i = 0; i < _items.Count; i++) _items[i] = _items[i] with { Start = _items[i].Start + shift };
        Duration = (float)(Duration + shift);
        _lastAddedAt += shift;
        Add(tween, 0);
        _lastAddedAt = 0;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        double s = CheckTime(seconds);
        _lastAddedAt = Duration;
        Duration = (float)(Duration + s);
        return this;
    }

    public Sequence AppendCallback(Action callback) => AddCallback(callback, Duration);

    public Sequence InsertCallback(float atSeconds, Action callback) => AddCallback(callback, CheckTime(atSeconds));

    private Sequence AddCallback(Action callback, double at)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        Place(new Item(null, callback, at, 0));
        _lastAddedAt = at;
        if (at > Duration) Duration = (float)at;
        return this;
    }

    private Sequence Add(Tween tween, double at)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (tween == this) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.System != System) throw new InvalidOperationException("A sequence can only hold tweens of its own scene.");
        if (tween.IsNested) throw new InvalidOperationException("The tween is already in a sequence.");
        if (tween.IsStarted || !tween.IsActive) throw new InvalidOperationException("Only a tween that has not started can join a sequence.");
        double length = Length(tween);
        tween.Parent = this;
        Place(new Item(tween, null, at, length));
        _lastAddedAt = at;
        if (at + length > Duration) Duration = (float)(at + length);
        return this;
    }

    private static double Length(Tween tween)
    {
        if (tween.Loops < 0) throw new InvalidOperationException("A tween that loops forever cannot be part of a sequence.");
        return tween.TotalDuration;
    }

    private static double CheckTime(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A time in a sequence must be a finite number of seconds >= 0.");
        return seconds;
    }

    private void CheckOpen()
    {
        if (IsStarted) throw new InvalidOperationException("A sequence cannot change once it has started.");
        if (!IsActive) throw new InvalidOperationException("The sequence has ended.");
    }

    // Keeps items ordered by start time; equal starts keep the order they were added in.
    private void Place(Item item)
    {
        int i = _items.Count;
        while (i > 0 && _items[i - 1].Start > item.Start) i--;
        _items.Insert(i, item);
    }

    private protected override void OnBegin() { }

    private protected override void Apply(double time)
    {
        double d = Duration;
        double target = d > 0 ? Easing.Evaluate(Ease, (float)(time / d)) * d : 0;
        if (time >= d) target = d;
        MoveTo(target);
    }

    private void MoveTo(double target)
    {
        double prev = _time;
        if (target >= prev)
        {
            for (int i = 0; i < _items.Count && IsActive; i++)
            {
                var it = _items[i];
                if (it.Start > target) break;
                if (it.Callback != null)
                {
                    if (it.Start > prev) it.Callback();
                    continue;
                }
                var tw = it.Tween!;
                if (it.Start + it.Length < prev || !tw.IsActive) continue;
                if (!tw.TargetAlive()) { tw.KillSilently(); continue; }
                tw.GoTo(Math.Min(target - it.Start, it.Length));
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0 && IsActive; i--)
            {
                var it = _items[i];
                if (it.Tween == null || it.Start > prev || it.Start + it.Length < target) continue;
                var tw = it.Tween;
                if (!tw.TargetAlive()) { tw.KillSilently(); continue; }
                tw.Reopen();
                if (tw.IsStarted) tw.GoTo(Math.Max(target - it.Start, 0));
            }
        }
        _time = target;
    }

    // A restart loop: put every tween back to its start, latest first, so the earliest start wins.
    private protected override void OnLoopRestart()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var tw = _items[i].Tween;
            if (tw == null || !tw.IsStarted) continue;
            if (!tw.TargetAlive()) { tw.KillSilently(); continue; }
            tw.Reopen();
            tw.GoTo(0);
        }
        _time = -1;
    }

    private readonly record struct Item(Tween? Tween, Action? Callback, double Start, double Length);
}
