using Baize.Game.Data;

namespace Baize.Game.Editor;

using Ball = Baize.Game.Data.Ball;

/// <summary>What a search for a stage's solution found.</summary>
public sealed class ProveOutcome
{
    /// <summary>The solution as the game recorded it, shot by shot (null when none was found).</summary>
    public VideoData? Video;
    /// <summary>The share of sampled first shots that pot a ball and keep the cue ball up: the difficulty measure (lower is harder).</summary>
    public float SuccessShare;
    public int PositionsExpanded;
    public long ShotsPlayed;
    public double Seconds;
    /// <summary>Why no solution was found, or null.</summary>
    public string? Problem;
    public bool Solved => Video != null && Problem == null;
}

/// <summary>
/// Searches a stage for an all-combo solution with the real rules. Called on a worker thread: it must not
/// touch the running game, and it stops (throwing <see cref="OperationCanceledException"/>) soon after the
/// token is cancelled.
/// </summary>
public interface IStageProver
{
    /// <param name="pocketEvents">The JSON text of the stage's pocket-event document to play, or null for none.</param>
    /// <param name="progress">Told the positions expanded so far and the positions the search may expand at most.</param>
    ProveOutcome Prove(Stage stage, string? pocketEvents, Action<int, int> progress, CancellationToken token);
}

/// <summary>
/// One search running off the game's thread. The editor polls it once a frame; the outcome is read on
/// the game's thread once <see cref="IsDone"/>.
/// </summary>
public sealed class ProveJob
{
    private readonly CancellationTokenSource _cancel = new();
    private readonly Task<ProveOutcome> _task;
    private volatile int _done, _total = 1;

    public int StageID { get; }

    public ProveJob(IStageProver prover, Stage stage, string? pocketEvents)
    {
        StageID = stage.StageID;
        var copy = Tools.Clone(stage);
        var token = _cancel.Token;
        _task = Task.Run(() => prover.Prove(copy, pocketEvents, (done, total) => { _total = Math.Max(1, total); _done = done; }, token), token);
    }

    /// <summary>0 to 1: the share of the search's budget of positions used so far.</summary>
    public float Progress => Math.Clamp(_done / (float)_total, 0f, 1f);
    /// <summary>Positions expanded so far, and the most the search may expand.</summary>
    public (int done, int total) Positions => (_done, _total);
    public bool IsDone => _task.IsCompleted;
    public bool IsCancelled => _cancel.IsCancellationRequested;

    public void Cancel() => _cancel.Cancel();

    /// <summary>The outcome once done: a cancelled or failed search gives an outcome whose problem says so.</summary>
    public ProveOutcome Outcome()
    {
        if (!_task.IsCompleted) throw new InvalidOperationException("The search is still running.");
        if (_task.IsCanceled || (_task.IsFaulted && _task.Exception!.InnerException is OperationCanceledException))
            return new ProveOutcome { Problem = "Cancelled" };
        if (_task.IsFaulted)
            return new ProveOutcome { Problem = "The search failed: " + _task.Exception!.InnerException!.Message };
        return _task.Result;
    }

    /// <summary>Waits for the end (tests and shutting down).</summary>
    public bool Wait(TimeSpan timeout)
    {
        try { return _task.Wait(timeout); }
        catch (AggregateException) { return true; }
    }
}
