using Baize.Engine;
namespace Baize.Game.Data;

/// <summary>Item prices and the free item grants (no data file).</summary>
public sealed class LocalData_Item : LocalDataBase
{
    /// <summary>The current game's table (made with its defaults on first use).</summary>
    public static LocalData_Item Instance => EngineContext.Current.State<LocalData_Item>();

    public const int BuyRegretBallPrice = 10000;
    public const int BuyTelescopePrice = 10000;
    public const int BuyMainBallTelescopePrice = 10000;
    public const int BuyFreeBallPrice = 10000;
    public const int FreeItem_FreeBall = 11;
    public const int FreeItem_RegretBall = 21;
}
