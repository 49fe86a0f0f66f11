using Baize.Engine.Interface;
using Baize.Game.Core;
using Baize.Game.Flow.Outcome;
using Baize.Game.Progression.Currency;
using Baize.Game.Progression.Map;
using Baize.Game.Player;
using Baize.Game.Replay;
using Baize.Game.Scenes.Content;
using Baize.Game.Table;

namespace Baize.Game.Flow.Startup;

/// <summary>
/// The pictures the main screen's interface is built with (coins, diamonds, chalk, cups, chests, the map's
/// frames and plates, the replay's hand) and the looks of the player's table and room (and the labels on
/// the cloth of the first two stages), drawn on a worker
/// thread while the loading screen counts up,
/// so that building the screen finds them drawn. Each is a pure drawing kept in its maker's cache (which
/// locks, so a picture the screen asks for while the worker draws it is waited for, never drawn twice).
/// Nothing here reads the game's state: the worker runs outside any game.
/// </summary>
public static class ScreenArt
{
    private sealed class Ahead { public Task? Drawing; }

    /// <summary>
    /// Starts drawing on a worker thread (once per game; again after <see cref="Finish"/>), with the
    /// looks of the player's table, room and cue (the stage window shows them first).
    /// </summary>
    public static void Start()
    {
        var state = GameContext.Current.State<Ahead>();
        int table = UserDataMgr.IsLoaded ? UserDataMgr.PlayerData.NowTableID : TableCtl.FallbackTableID;
        int field = UserDataMgr.IsLoaded ? UserDataMgr.PlayerData.NowFieldID : TableCtl.FallbackFieldID;
        int cue = UserDataMgr.IsLoaded ? UserDataMgr.PlayerData.NowCueID : 1;
        state.Drawing ??= Task.Run(() =>
        {
            DrawAll();
            // The stage window's picture of the player's cue.
            if (cue >= 1 && cue <= GameContent.Cues.Length) AvatarIcons.Load(AvatarListCtrl.CueIconPrefix + cue.ToString(System.Globalization.CultureInfo.InvariantCulture));
            GameContent.PrepareLooks(table, field);
            // The labels printed on the cloth of the first two stages.
            TableLabels.Get(TableLabels.Prefix + "1")?.PrepareMipChain();
            TableLabels.Get(TableLabels.Prefix + "2")?.PrepareMipChain();
        });
    }

    /// <summary>Waits for the drawing started by <see cref="Start"/> (normally long done); draws here if none was started.</summary>
    public static void Finish()
    {
        var state = GameContext.Current.State<Ahead>();
        var drawing = state.Drawing;
        state.Drawing = null;
        if (drawing == null) DrawAll();
        else drawing.GetAwaiter().GetResult();
    }

    /// <summary>Every picture, in the order the screen's build asks for them.</summary>
    public static void DrawAll()
    {
        CurrencySprites.Coin();
        CurrencySprites.Diamond();
        CurrencySprites.ChalkLit();
        CurrencySprites.ChalkOff();
        OutcomeSprites.Cup();
        OutcomeSprites.ChestBody();
        OutcomeSprites.ChestLid();
        for (int i = 1; i <= GameContent.Cues.Length; i++) OutcomeSprites.Cue(i);
        for (int i = 1; i <= GameContent.Tables.Length; i++) OutcomeSprites.Table(i);
        OutcomeSprites.LightRing();
        OutcomeSprites.Burst();
        OutcomeSprites.Bird();
        for (int page = 0; page < MapPanel.PageCount; page++) MapArt.SlotFrame(page);
        MapArt.Chest(0);
        MapArt.Chest(1);
        MapArt.Medal(1);
        MapArt.Medal(2);
        for (int cup = 1; cup <= 5; cup++) MapArt.Cup(cup);
        MapArt.TitlePlate();
        MapArt.Boat();
        MapArt.Cloud();
        MapArt.Glow();
        ReplaySprites.Hand();
        ProceduralSprites.SoftShadow(40, 30);
        ProceduralSprites.SoftShadow(40, 36);
        ProceduralSprites.SoftShadow(48, 44);
        ProceduralSprites.SoftShadow(60, 50);
    }
}
