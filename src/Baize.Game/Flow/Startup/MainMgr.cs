using Baize.Game.Player;
using Baize.Game.Core;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Data;
using Baize.Game.Core.Audio;

namespace Baize.Game.Flow.Startup;

/// <summary>
/// The main screen's root. When made it asks for 60 frames a second; when the main screen was opened
/// without the loading screen (a development shortcut) it reads the tables and the saved progress
/// itself; it equips cue 1, table 1 and room 2 for a player who never went through the first-run setup
/// (nothing changes for one who did), and starts the lobby music. Its first frame sends "LoginGame".
/// </summary>
public sealed class MainMgr : Component
{
    public const int TargetFrameRate = 60;
    public const int DefaultCue = 1, DefaultTable = 1, DefaultField = 2;

    // The current game's MainMgr.
    private static MainMgr? _instance { get => GameContext.Current.Find<MainMgr>(); set => GameContext.Current.Set(value); }

    public static MainMgr? Instance => _instance is { IsAlive: true } ? _instance : null;

    /// <summary>The development switches of the main screen: debug tips, and the 3D view of shots.</summary>
    public bool showDebug;
    public bool open3D = true;

    /// <summary>The frame rate the main screen asks the host for.</summary>
    public int targetFrameRate { get; private set; }

    protected override void Awake()
    {
        _instance = this;
        targetFrameRate = TargetFrameRate;
        if (!Loading.isInit) InitLocalData();
        if (UserDataMgr.IsLoaded) UserDataMgr.InitPlayerData(DefaultCue, DefaultTable, DefaultField);
        else Log.Error("MainMgr: the saved progress is not loaded, so no cue, table or room is equipped.");
        AudioMgr.Instance?.PlayBGM(BGM.bgm_lobby);
    }

    protected override void Start() => AnalyticsMgr.AddEvent(AnalyticsEvent.LoginGame, []);

    protected override void OnDestroy()
    {
        GameContext.Current.Unset(this);
    }

    /// <summary>
    /// The tables and the saved progress as the loading screen reads them, for a main screen opened
    /// without it; runs once per game (it marks the loading as done).
    /// </summary>
    public static void InitLocalData()
    {
        Loading.isInit = true;
        LocalData_Stage.Instance.Init();
        LocalData_Video.Instance.Init();
        Loading.InitRestAndLoad(out _);
    }

}
