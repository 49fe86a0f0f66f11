using Baize.Game.Core;
using Baize.Game.Core.Locale;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Player;
using Baize.Engine;
using Baize.Engine.Scene;
using Baize.Engine.Storage;

namespace Baize.Game.Progression.Upgrades;

/// <summary>
/// When each game feature is revealed. The live rules run on the game controller's object
/// (<see cref="UIOpenFunction"/>); <see cref="CatchUp"/> gives a save that predates them what its
/// progress has earned.
///
/// | feature | revealed when | earned by a save |
/// |---|---|---|
/// | hit point (`Point`) | normal stage 3 loads, the first whose shot needs spin | stage 3 won |
/// | pocket rewards (`Prodiction`) | normal stage 22 loads | stage 22 won |
/// | undo (`RegretBall`) | a normal shot ends with no ball to hit straight, or normal stage 12 loads | stage 12 won |
/// | telescope (`Telescope`) | the telescope pocket reward is taken | stage 8 won, or telescopes or a telescope level held |
/// | cues and tables (`SetCue`) | the chest's prize flies to the cue button | a second cue or table owned |
/// | upgrades (`Cultivate`) | the stage window opens on the country of stage 26 | that country reached |
///
/// The free ball has no reveal: its button shows from the first stage.
/// </summary>
public static class FeatureReveals
{
    public const int PointStage = 3, ProdictionStage = 22, RegretBallStage = 12, TelescopeStage = 8, CultivateCountryStage = 26;
    /// <summary>The pocket reward that hands out telescopes.</summary>
    public const int TelescopeRewardID = 10;

    /// <summary>The normal stages whose load reveals a feature.</summary>
    public static readonly IReadOnlyList<(int stage, UIType kind)> StageReveals = new[]
    {
        (PointStage, UIType.Point), (RegretBallStage, UIType.RegretBall), (ProdictionStage, UIType.Prodiction),
    };

    /// <summary>The tip of the hit-point key while the hit point is still locked.</summary>
    public const string PointLockedTip = "The hit point opens on stage {0}";

    /// <summary>The tip of a feature revealed in play.</summary>
    public static string? RevealTip(UIType kind) => kind switch
    {
        UIType.Point => "New: choose where the cue strikes the ball (H)",
        UIType.Prodiction => "New: the pocket rewards explained",
        UIType.RegretBall => "New: the undo button takes back a shot",
        UIType.Telescope => "New: telescopes lengthen the ball's line",
        UIType.SetCue => "New: choose your cue and table",
        UIType.Cultivate => "New: upgrades for your aids",
        _ => null,
    };

    public static bool IsOpen(UIType kind) => UserDataMgr.IsLoaded && UserDataMgr.PlayerData.OpenUISet.Contains(kind);

    /// <summary>Reveals a feature in play: saved at once, its controls pop up, a tip names it.</summary>
    public static void Reveal(UIType kind)
    {
        if (!UserDataMgr.IsLoaded || IsOpen(kind)) return;
        UserDataMgr.AddOpenUI(kind);
        if (RevealTip(kind) is { } tip) UIMgr.Instance?.Tips(Strings.T(tip));
    }

    /// <summary>The id of the country that holds stage 26, or 0 when the map has none.</summary>
    public static int CultivateCountryID => LocalData_Map.Instance.GetStageFromCountry(CultivateCountryStage)?.ID ?? 0;

    // The lowest stage of the country that holds stage 26 (int.MaxValue when the map has none).
    private static int CultivateFirstStage()
    {
        var country = LocalData_Map.Instance.GetStageFromCountry(CultivateCountryStage);
        if (country == null) return int.MaxValue;
        int first = int.MaxValue;
        foreach (var city in country.CityList)
            foreach (var id in city.StageList)
                first = Math.Min(first, id);
        return first;
    }

    /// <summary>The features the player's progress has earned, whether or not they are revealed yet.</summary>
    public static List<UIType> Earned(PlayerData p)
    {
        var earned = new List<UIType>();
        int won = p.NormalStageProgress;
        if (won >= PointStage) earned.Add(UIType.Point);
        if (won >= ProdictionStage) earned.Add(UIType.Prodiction);
        if (won >= RegretBallStage) earned.Add(UIType.RegretBall);
        if (won >= TelescopeStage || p.Telescope > 0 || p.MainBallTelescope > 0 || p.Lv_Telescope > 0) earned.Add(UIType.Telescope);
        if (p.HaveCueSet.Count > 1 || p.HaveTableSet.Count > 1) earned.Add(UIType.SetCue);
        if (won + 1 >= CultivateFirstStage()) earned.Add(UIType.Cultivate);
        return earned;
    }

    /// <summary>Reveals at once, in one save, every feature the progress has earned and the save lacks.</summary>
    public static void CatchUp()
    {
        if (!UserDataMgr.IsLoaded) return;
        var missing = Earned(UserDataMgr.PlayerData).Where(k => !IsOpen(k)).ToList();
        if (missing.Count == 0) return;
        Log.Info("Features earned before they were revealed: " + string.Join(", ", missing));
        UserDataMgr.Together(() =>
        {
            foreach (var kind in missing) UserDataMgr.AddOpenUI(kind);
        });
    }
}

/// <summary>
/// The live reveal rules, on the game controller's object: a stage's load, a shot's end, the telescope
/// reward, the chest and the stage window reveal the features of <see cref="FeatureReveals"/>. Replays
/// and the editor reveal nothing. When it starts it catches a save up with what it has earned.
/// </summary>
public sealed class UIOpenFunction : Component
{
    protected override void Awake()
    {
        this.ListenWhileAlive(GameEvent.StageLoadComplete, _ => OnStageLoaded());
        this.ListenWhileAlive(GameEvent.Start, _ => OnStart());
        this.ListenWhileAlive(GameEvent.GetBagReward, id =>
        {
            if (id == FeatureReveals.TelescopeRewardID && InPlay(out _)) FeatureReveals.Reveal(UIType.Telescope);
        });
        this.ListenWhileAlive(GameEvent.Guide_GetChest, () =>
        {
            if (!UserDataMgr.IsLoaded) return;
            var p = UserDataMgr.PlayerData;
            if (p.HaveCueSet.Count > 1 || p.HaveTableSet.Count > 1) FeatureReveals.Reveal(UIType.SetCue);
        });
        this.ListenWhileAlive(GameEvent.Guide_OpenVideoWindow, country =>
        {
            if (country != 0 && country == FeatureReveals.CultivateCountryID) FeatureReveals.Reveal(UIType.Cultivate);
        });
    }

    protected override void Start() => FeatureReveals.CatchUp();

    // A normal stage played for real: not a replay, not the editor.
    private static bool InPlay(out GameCtl game)
    {
        game = GameCtl.Instance!;
        return game != null && game.Stage is { Type: StageType.Normal } && !game.VideoPlaying && !game.isEditor && UserDataMgr.IsLoaded;
    }

    private void OnStageLoaded()
    {
        if (!InPlay(out var game)) return;
        foreach (var (stage, kind) in FeatureReveals.StageReveals)
            if (game.Stage!.StageID == stage) FeatureReveals.Reveal(kind);
        // What the progress earned on the way (a telescope prize never taken, say) comes with the next stage.
        FeatureReveals.CatchUp();
    }

    // After a shot, a table with no ball to hit straight is when the undo helps.
    private void OnStart()
    {
        if (FeatureReveals.IsOpen(UIType.RegretBall) || !InPlay(out var game) || game.BoutList.Count == 0) return;
        if (!game.CheckHitBall()) FeatureReveals.Reveal(UIType.RegretBall);
    }
}
