using Baize.Engine;
namespace Baize.Game.Data;

/// <summary>Lives, item limits and upgrade prices of the player (no data file).</summary>
public sealed class LocalData_User : LocalDataBase
{
    /// <summary>The current game's table (made with its defaults on first use).</summary>
    public static LocalData_User Instance => EngineContext.Current.State<LocalData_User>();

    private int _defaultHP = 7, _maxHPLimit = 7;

    /// <summary>Lives at the start of a stage; set to the stage's lives when a stage loads.</summary>
    public static int Default_HP { get => Instance._defaultHP; set => Instance._defaultHP = value; }
    /// <summary>Likewise set when a stage loads.</summary>
    public static int MaxHPLimit { get => Instance._maxHPLimit; set => Instance._maxHPLimit = value; }

    public const int Default_RegretBall = 1;
    public const int Default_Telescope = 0;
    public const int Default_MainBallTelescope = 0;
    public const int Default_FreeBall = 0;
    public const int AdsAddHP = 5;
    public const int AdsAddGold = 10000;
    /// <summary>Seconds to regain one life.</summary>
    public const int HPRecoveryTime = 3600;
    public const int Limit_Telescope = 5;
    public const int Limit_MainBallTelescope = 5;
    public const int Limit_TelescopeLv = 20;
    public const int Limit_MainBallTelescopeLv = 20;
    public const int Limit_HPLv = 5;
    public const int Limit_RegretBallLv = 9;
    public const int Limit_FreeBallLv = 9;

    /// <summary>The life cap for a player at life level lvHp.</summary>
    public static int GetLimit_MaxHP(int lvHp) => Default_HP + lvHp;
    /// <summary>The undo-item cap for a player at undo level lvRegretBall.</summary>
    public static int GetLimit_RegretBall(int lvRegretBall) => lvRegretBall + 1;
    /// <summary>The free-ball cap for a player at free-ball level lvFreeBall.</summary>
    public static int GetLimit_FreeBall(int lvFreeBall) => lvFreeBall + 1;

    private static readonly int[] TelescopePrices =
        { 5000, 10000, 15000, 20000, 30000, 40000, 50000, 65000, 75000, 85000, 100000, 115000, 130000, 145000, 160000, 180000, 200000, 220000, 240000 };
    private static readonly int[] HPPrices = { 10000, 15000, 30000, 45000 };
    private static readonly int[] RegretBallPrices = { 5000, 15000, 30000, 50000, 70000, 100000, 130000, 160000 };

    private static int PriceAt(int[] prices, int lv, int otherwise) => lv >= 0 && lv < prices.Length ? prices[lv] : otherwise;

    /// <summary>Gold to raise the telescope from level lv.</summary>
    public static int GetTelescopeUpLvNeedGold(int lv) => PriceAt(TelescopePrices, lv, 260000);
    /// <summary>Gold to raise the cue-ball telescope from level lv.</summary>
    public static int GetMainBallTelescopeUpLvNeedGold(int lv) => 5000 * (lv + 1);
    /// <summary>Gold to raise the lives from level lv.</summary>
    public static int GetHPUpLvNeedGold(int lv) => PriceAt(HPPrices, lv, 60000);
    /// <summary>Gold to raise the undo items from level lv.</summary>
    public static int GetRegretBallUpLvNeedGold(int lv) => PriceAt(RegretBallPrices, lv, 200000);
    /// <summary>Gold to raise the free balls from level lv (the same prices as undo).</summary>
    public static int GetFreeBallUpLvNeedGold(int lv) => PriceAt(RegretBallPrices, lv, 200000);
}
