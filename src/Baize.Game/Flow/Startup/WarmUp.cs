using Baize.Engine;
using Baize.Engine.Hosting;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Flow.Game;

namespace Baize.Game.Flow.Startup;

/// <summary>
/// The first stage's recorded first shot, played once while the loading screen counts up by a game of
/// its own on a worker thread (no window, no sound, its save in memory and its files in a scratch folder
/// removed afterwards) and thrown away. The first replay and the first stage the player then meets run
/// code the runtime has compiled already (the balls and their bodies, the cue, the aim line's
/// prediction, a rolling shot's physics), where compiling it on their first frame cost tens of
/// milliseconds. Only a process with a window open does this: without one there are no frames to keep smooth.
/// </summary>
public static class WarmUp
{
    public const int Stage = 1;

    private sealed class Running { public Task? Task; }

    /// <summary>Starts the warm-up on a worker (once per game; nothing without a window).</summary>
    public static void Start(SceneGraph scene)
    {
        if (!WindowHost.AnyWindowOpen) return;
        var state = GameContext.Current.State<Running>();
        if (state.Task != null) return;
        string contentRoot = TextResources.Root;
        var log = GameContext.Current.Log;
        state.Task = Task.Run(() =>
        {
            try
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                if (Play(contentRoot))
                    log.Write(Log.Level.Info, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"The warm-up shot was played on a worker in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F0} ms."));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or InvalidDataException or ArgumentException)
            {
                // Only the smoothness of the first replay depends on it.
                log.Write(Log.Level.Warning, "The warm-up shot could not be played: " + e.Message);
            }
        });
    }

    /// <summary>The warm-up under way or done, or null (tests wait for it).</summary>
    public static Task? Task => GameContext.Current.State<Running>().Task;

    /// <summary>Plays the shot in a game of its own on the shipped resources under contentRoot; returns whether it was played.</summary>
    public static bool Play(string contentRoot)
    {
        using var scope = new GameContext("warm-up").Enter();
        var scratch = Directory.CreateTempSubdirectory("baize-warm-up-");
        try
        {
            TextResources.Root = contentRoot;
            DataDirectory.Use(scratch.FullName);
            ShotRunner.PrepareData();
            var videos = LocalData_Video.Instance.GetVideoDataList(StageType.Normal, Stage);
            if (videos.Count == 0 || videos[0].BoutOperateList.Count == 0) return false;
            using var runner = new ShotRunner(t => new StageLoader().LoadStagesFromJson(t));
            if (!runner.Load(StageType.Normal, Stage)) return false;
            runner.Play(ShotInput.From(videos[0].BoutOperateList[0]));
            return true;
        }
        finally
        {
            AnalyticsMgr.CloseAll();
            try { scratch.Delete(true); }
            catch (IOException) { /* the system empties its temporary folder */ }
        }
    }
}
