using System.Reflection;
using System.Runtime.Loader;
using Baize.Game.Data;
using Newtonsoft.Json;

namespace Baize.Solver;

/// <summary>
/// Several shot labs that play candidates side by side, one physics scene per worker. The game keeps its
/// bus, controller and player data in shared statics, so each lab runs in a load context of its own with
/// its own copy of the game's assemblies; the pool talks to it through plain delegates over JSON text.
/// A result depends only on its request, so the answers are the same for any number of workers.
/// </summary>
public sealed class LabPool : IDisposable
{
    private static readonly string[] Isolated = { "Baize.Engine", "Baize.Game", "Baize.Solver", "Jitter2" };

    private sealed class Lab
    {
        public AssemblyLoadContext Context = null!;
        public Func<string, string> Evaluate = null!;
        public Func<string, string> Check = null!;
        public Func<string, string> UseStage = null!;
        public Action Dispose = null!;
    }

    private sealed class LabContext(string directory, int index) : AssemblyLoadContext("baize-lab-" + index, isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name)
        {
            if (name.Name == null || Array.IndexOf(Isolated, name.Name) < 0) return null;
            return LoadFromAssemblyPath(Path.Combine(directory, name.Name + ".dll"));
        }
    }

    private readonly Lab[] _labs;
    private long _played;
    private bool _disposed;

    public int Workers => _labs.Length;

    /// <summary>Candidate shots played since the pool was made.</summary>
    public long ShotsPlayed => Interlocked.Read(ref _played);

    public LabPool(Stage stage, string contentRoot, int workers)
    {
        if (workers < 1) throw new ArgumentOutOfRangeException(nameof(workers), workers, "A pool needs at least one worker.");
        var directory = Path.GetDirectoryName(typeof(LabPool).Assembly.Location)
            ?? throw new InvalidOperationException("The solver's assembly has no folder to load the labs from.");
        string stageJson = Baize.Game.Data.Tools.ToJson(stage);
        _labs = new Lab[workers];
        var problems = new string?[workers];
        Parallel.For(0, workers, i =>
        {
            var context = new LabContext(directory, i);
            var assembly = context.LoadFromAssemblyPath(Path.Combine(directory, "Baize.Solver.dll"));
            var type = assembly.GetType(typeof(ShotLab).FullName!, throwOnError: true)!;
            var lab = Activator.CreateInstance(type)!;
            var setup = type.GetMethod(nameof(ShotLab.Setup))!.CreateDelegate<Func<string, string, string>>(lab);
            problems[i] = setup(contentRoot, stageJson);
            _labs[i] = new Lab
            {
                Context = context,
                Evaluate = type.GetMethod(nameof(ShotLab.Evaluate))!.CreateDelegate<Func<string, string>>(lab),
                UseStage = type.GetMethod(nameof(ShotLab.UseStage))!.CreateDelegate<Func<string, string>>(lab),
                Check = type.GetMethod(nameof(ShotLab.Check))!.CreateDelegate<Func<string, string>>(lab),
                Dispose = type.GetMethod(nameof(ShotLab.Dispose))!.CreateDelegate<Action>(lab),
            };
        });
        foreach (var p in problems)
            if (!string.IsNullOrEmpty(p)) { Dispose(); throw new InvalidOperationException(p); }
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
                        var answer = lab.Evaluate(JsonConvert.SerializeObject(requests[i]));
                        results[i] = JsonConvert.DeserializeObject<LabResult>(answer)!;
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
        string json = Baize.Game.Data.Tools.ToJson(stage);
        foreach (var lab in _labs)
        {
            var problem = lab.UseStage(json);
            if (problem.Length > 0) throw new InvalidOperationException(problem);
        }
    }

    /// <summary>Replays a solution from the start and shot by shot (<see cref="SolutionCheck"/>) in the first lab.</summary>
    public CheckResult Check(VideoData video)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return JsonConvert.DeserializeObject<CheckResult>(_labs[0].Check(Baize.Game.Data.Tools.ToJson(video)))!;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var lab in _labs)
        {
            if (lab == null) continue;
            lab.Dispose();
            lab.Context.Unload();
        }
    }
}
