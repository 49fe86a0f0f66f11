/*
 * Turns each Prove call into one blocking StageSolver run and repacks its result for the editor;
 * only the content root and worker count are kept between calls.
 */
using Baize.Game.Data;
using Baize.Game.Editor;
using Baize.Game.PocketEvents;

namespace Baize.Solver;

/// <summary>The stage editor's search: the solver over the shipped resources, playing the edited pocket events.</summary>
public sealed class SolverStageProver : IStageProver
{
    private readonly string _contentRoot;
    private readonly int _workers;

    public SolverStageProver(string contentRoot, int workers = 0)
    {
        _contentRoot = contentRoot;
        // Zero or less means one under the default, but at least one: a default of 8 gives 7, and
        // 1 still gives 1.
        _workers = workers > 0 ? workers : Math.Max(1, SolverOptions.DefaultWorkers - 1);
    }

    public ProveOutcome Prove(Stage stage, string? pocketEvents, Action<int, int> progress, CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        // Null text turns pocket events off; other text is parsed at each request, whatever the
        // stage id.
        var options = new SolverOptions
        {
            ContentRoot = _contentRoot,
            Workers = _workers,
            PocketEvents = pocketEvents != null,
            PocketEventSource = pocketEvents == null ? null : _ => PocketEventFile.Read(pocketEvents, "the edited pocket events"),
        };
        int budget = options.MaxPositions;
        options.Progress = (expanded, _) =>
        {
            // The search stops between positions once the editor cancels it.
            token.ThrowIfCancellationRequested();
            progress(expanded, budget);
        };
        var result = new StageSolver(stage, options).Solve();
        // Catches a cancel that came after the last progress call.
        token.ThrowIfCancellationRequested();
        // Reports the full budget however few positions were expanded.
        progress(budget, budget);
        // Either Video or Problem is set, never both.
        return new ProveOutcome
        {
            Video = result.Video,
            SuccessShare = result.SuccessShare,
            PositionsExpanded = result.PositionsExpanded,
            ShotsPlayed = result.ShotsPlayed,
            Seconds = result.Seconds,
            Problem = result.Video == null ? result.Problem ?? "No solution was found" : null,
        };
    }
}
