using Baize.Game.Player;
using Baize.Game.Core;
using Baize.Game.Core.Audio;
using System.Collections;
using System.Globalization;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Engine.Timing;
using Baize.Game.Data;

namespace Baize.Game.Flow.Startup;

/// <summary>
/// The loading screen. Once per game it reads the configuration tables and the saved progress, in
/// this order, 0.2 s apart: the stage table; the replay table; the analytics event "Loading", then the
/// cue, ball, map, user, item, table and replay tables and the saved progress. Then it loads the next
/// screen in the background, the main screen "01_Main" for a player who has done the first-run setup,
/// else the setup "Avatar", and counts its progress up one percent a frame to 100 before letting it in.
/// </summary>
public sealed class Loading : Component
{
    public const float StepDelay = 0.2f;

    private sealed class Progress { public bool Done; }

    /// <summary>True once the loading sequence has run in the current game.</summary>
    public static bool isInit
    {
        get => GameContext.Current.State<Progress>().Done;
        set => GameContext.Current.State<Progress>().Done = value;
    }

    public Text? text;
    /// <summary>The bar that fills with the progress (optional).</summary>
    public Image? img_progress;
    public float currProgress { get; private set; }
    public ScreenLoad? async { get; private set; }

    /// <summary>Raised when the saved progress cannot be read at all; the message names the store and the fault.</summary>
    public event Action<string>? Failed;

    /// <summary>The screen this run goes to after loading (set once the saved progress is read).</summary>
    public string? NextScene { get; private set; }

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        if (isInit) yield break;
        isInit = true;
        yield return Wait.Seconds(StepDelay);
        if (!ReadTable(LocalData_Stage.Instance.Init, out var tableProblem))
        {
            Failed?.Invoke(tableProblem!);
            yield break;
        }
        yield return Wait.Seconds(StepDelay);
        if (!ReadTable(LocalData_Video.Instance.Init, out tableProblem))
        {
            Failed?.Invoke(tableProblem!);
            yield break;
        }
        yield return Wait.Seconds(StepDelay);
        AnalyticsMgr.AddEvent(AnalyticsEvent.Loading, []);
        if (!InitRestAndLoad(out var problem))
        {
            Failed?.Invoke(problem!);
            yield break;
        }

        NextScene = UserDataMgr.PlayerData.Init ? ScreenLoader.MainScene : ScreenLoader.AvatarScene;
        async = ScreenLoader.Of(Scene).LoadAsync(NextScene);
        async.allowSceneActivation = false;
        var load = async;
        yield return CountUp(load, () => currProgress, v => currProgress = v);
    }

    /// <summary>
    /// The tables after the first two, in the loading screen's order, then the saved progress. False with
    /// the reason when the progress store cannot be read.
    /// </summary>
    internal static bool InitRestAndLoad(out string? problem)
    {
        if (!ReadTable(() =>
            {
                GameTables.InitOtherTables();
                LocalData_Video.Instance.Init();
            }, out problem))
            return false;
        try
        {
            UserDataMgr.Load();
        }
        catch (KeyValueStoreException e)
        {
            problem = $"The saved progress could not be loaded: {e.Message}";
            Log.Error(problem);
            return false;
        }
        problem = null;
        // The sound player started before the volumes were known.
        AudioMgr.Instance?.TakeStoredVolumes();
        return true;
    }

    /// <summary>
    /// Reads tables; false with the reason when a shipped table is faulty (a repeated id, a malformed
    /// reward), which the game cannot run without.
    /// </summary>
    private static bool ReadTable(Action read, out string? problem)
    {
        try
        {
            read();
            problem = null;
            return true;
        }
        catch (InvalidDataException e)
        {
            problem = $"The game's data is damaged, reinstalling the game should mend it: {e.Message}";
            Log.Error(problem);
            return false;
        }
    }

    /// <summary>
    /// The count-up of a screen load: one percent a frame towards the load's progress while it prepares,
    /// then on to 100 once it is prepared, then the load may activate.
    /// </summary>
    public static IEnumerator CountUp(ScreenLoad load, Func<float> get, Action<float> set)
    {
        while (load.progress < ScreenLoad.PreparedProgress)
        {
            if (get() < load.progress * 100f) set(get() + 1f);
            yield return null;
        }
        while (get() < 100f)
        {
            set(MathF.Min(100f, get() + 1f));
            yield return null;
        }
        load.allowSceneActivation = true;
    }

    private int _shown = -1;

    protected override void Update()
    {
        // The label is made again only when the whole percent changes.
        if (text != null && (int)currProgress != _shown)
        {
            _shown = (int)currProgress;
            text.Content = Label(currProgress);
        }
        if (img_progress != null) img_progress.FillAmount = Math.Clamp(currProgress / 100f, 0f, 1f);
    }

    public static string Label(float progress) => ((int)progress).ToString(CultureInfo.InvariantCulture) + "%";
}
