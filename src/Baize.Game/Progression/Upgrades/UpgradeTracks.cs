using Baize.Game.Core.Locale;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Player;

namespace Baize.Game.Progression.Upgrades;

/// <summary>The four upgrades bought with gold in the upgrade window.</summary>
public enum UpgradeTrack { Telescope, HP, RegretBall, FreeBall }

/// <summary>What a press of an upgrade's buy button did.</summary>
public enum UpgradeResult { Bought, Full, NoGold }

/// <summary>
/// The upgrades' rules: each track's level in the player data, its top level and the gold the next
/// level costs (from the user table), and the purchase itself. A purchase pays and raises the level in
/// one save, so a kill in between leaves both or neither; a refused one changes nothing and says why.
/// </summary>
public static class UpgradeTracks
{
    public const string FullTip = "Growth level reaches the upper limit";
    public const string NoGoldTip = "Not enough gold coins, {0} gold coins required";

    /// <summary>The player's level on the track.</summary>
    public static int Level(UpgradeTrack track)
    {
        var p = UserDataMgr.PlayerData;
        return track switch
        {
            UpgradeTrack.Telescope => p.Lv_Telescope,
            UpgradeTrack.HP => p.Lv_Hp,
            UpgradeTrack.RegretBall => p.Lv_RegretBall,
            _ => p.Lv_FreeBall,
        };
    }

    /// <summary>The highest level of the track.</summary>
    public static int TopLevel(UpgradeTrack track) => track switch
    {
        UpgradeTrack.Telescope => LocalData_User.Limit_TelescopeLv,
        UpgradeTrack.HP => LocalData_User.Limit_HPLv,
        UpgradeTrack.RegretBall => LocalData_User.Limit_RegretBallLv,
        _ => LocalData_User.Limit_FreeBallLv,
    };

    public static bool IsFull(UpgradeTrack track, int level) => level >= TopLevel(track);

    /// <summary>The gold that raises the track from level lv.</summary>
    public static int Cost(UpgradeTrack track, int level) => track switch
    {
        UpgradeTrack.Telescope => LocalData_User.GetTelescopeUpLvNeedGold(level),
        UpgradeTrack.HP => LocalData_User.GetHPUpLvNeedGold(level),
        UpgradeTrack.RegretBall => LocalData_User.GetRegretBallUpLvNeedGold(level),
        _ => LocalData_User.GetFreeBallUpLvNeedGold(level),
    };

    /// <summary>Whether the player can pay for the next level now (not at the top, gold enough).</summary>
    public static bool CanBuy(UpgradeTrack track)
    {
        if (!UserDataMgr.IsLoaded) return false;
        int lv = Level(track);
        return !IsFull(track, lv) && UserDataMgr.PlayerData.Gold >= Cost(track, lv);
    }

    /// <summary>
    /// Buys the next level: at the top level, or without the gold, a tip and nothing else. Otherwise the
    /// gold goes and the level rises (a life level also gives one life at once), saved together. A free
    /// level (granted, not bought) skips the payment.
    /// </summary>
    public static UpgradeResult Buy(UpgradeTrack track, bool isFree = false)
    {
        int lv = Level(track);
        if (IsFull(track, lv))
        {
            UIMgr.Instance?.Tips(FullTip);
            return UpgradeResult.Full;
        }
        int cost = Cost(track, lv);
        if (!isFree && UserDataMgr.PlayerData.Gold < cost)
        {
            UIMgr.Instance?.Tips(Strings.F(NoGoldTip, Tools.Convert_Gold(cost)));
            return UpgradeResult.NoGold;
        }
        UserDataMgr.Together(() =>
        {
            if (!isFree) UserDataMgr.AddGold(-cost);
            switch (track)
            {
                case UpgradeTrack.Telescope: UserDataMgr.UpLv_Telescope(); break;
                case UpgradeTrack.HP: UserDataMgr.UpLv_HP(); UserDataMgr.AddHP(1); break;
                case UpgradeTrack.RegretBall: UserDataMgr.UpLv_RegretBall(); break;
                default: UserDataMgr.UpLv_FreeBall(); break;
            }
        });
        return UpgradeResult.Bought;
    }

    /// <summary>
    /// The red dot's rule: some upgrade other than lives can be bought now (telescope, then free ball,
    /// then undo).
    /// </summary>
    public static bool AnyAffordable() =>
        CanBuy(UpgradeTrack.Telescope) || CanBuy(UpgradeTrack.FreeBall) || CanBuy(UpgradeTrack.RegretBall);
}
