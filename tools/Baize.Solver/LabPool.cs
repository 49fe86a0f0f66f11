using Baize.Game.Data;

namespace Baize.Solver;

/// <summary>
/// Several shot labs that play candidates side by side, one game (and one physics scene) per worker,
/// each on a thread of its own. Requests and results are handed over as they are. A result depends
/// only on its request, so the answers are the same for any number of workers.
/// </summary>
public sealed class LabPool : IDisposable
{
    private readonly ShotLab[] _labs;
    private long _played;
    private bool _disposed;

    public int Workers => _labs.Length;

    /// <summary>Candidate shots played since the pool was made.</summary>
    public long ShotsPlayed => Interlocked.Read(ref _played);

    /// <param name="pocketEvents">Whether candidates play with the stage's own pocket events (<see cref="ShotLab"/>).</param>
    /// <param name="pocketEventSource">The document played instead of the stage's own file, when given (<see cref="SolverOptions.PocketEventSource"/>).</param>
    public LabPool(Stage stage, string contentRoot, int workers, bool pocketEvents = true, Func<int, ConfigHelper?>? pocketEventSource = null)
    {
        if (workers < 1) throw new ArgumentOutOfRangeException(nameof(workers), workers, "A pool needs at least one worker.");
        ArgumentNullException.ThrowIfNull(stage);
        _labs = new ShotLab[workers];
        try
        {
            Parallel.For(0, workers, i => _labs[i] = new ShotLab(contentRoot, stage, "shot lab " + i, pocketEvents, pocketEventSource));
        }
        catch (AggregateException e)
        {
            Dispose();
            throw new InvalidOperationException("A shot lab could not be set up: " + e.InnerExceptions[0].Message, e.InnerExceptions[0]);
        }
    }

    /// <summary>Plays every request; the answers come back in the order of the requests.</summary>
    public LabResult[] Evaluate(IReadOnlyList<LabRequest> requests)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var results = new LabResult[requests.Count];
        int next = -1;
        var threads = new Thread[Math.Min(_labs.Length, Math.Max(1, requests.Count))];
        Exception? failure = null;
        for (int w = 0; w < threads.Length; w++)
        {
            var lab = _labs[w];
            threads[w] = new Thread(() =>
            {
                try
                {
                    int i;
                    while ((i = Interlocked.Increment(ref next)) < requests.Count)
                    {
                        results[i] = lab.Play(requests[i]);
                        Interlocked.Increment(ref _played);
                    }
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, e, null);
                    Interlocked.Exchange(ref next, requests.Count);
                }
            }, 16 * 1024 * 1024) { IsBackground = true, Name = "baize-lab-" + w };
            threads[w].Start();
        }
        foreach (var t in threads) t.Join();
        if (failure != null) throw new InvalidOperationException("A shot lab failed: " + failure.Message, failure);
        return results;
    }

    /// <summary>Makes every lab play positions of another stage (a pool outlives many stages in the generator).</summary>
    public void UseStage(Stage stage)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Parallel.ForEach(_labs, lab => lab.UseStage(stage));
    }

    /// <summary>Replays a solution from the start and shot by shot (<see cref="SolutionCheck"/>) in the first lab.</summary>
    public CheckResult Check(VideoData video)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _labs[0].Check(video);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var lab in _labs)
        {
            if (lab == null) continue;
            lab.Dispose();
        }
    }
}
