namespace Baize.Game.Data;

/// <summary>Item prices and the free item grants (no data file).</summary>
public sealed class LocalData_Item : LocalDataBase
{
    private static LocalData_Item? _instance;
    public static LocalData_Item Instance => _instance ??= new LocalData_Item();
    public static void ResetInstance() => _instance = null;

    public const int BuyRegretBallPrice = 10000;
    public const int BuyTelescopePrice = 10000;
    public const int BuyMainBallTelescopePrice = 10000;
    public const int BuyFreeBallPrice = 10000;
    public const int FreeItem_FreeBall = 11;
    public const int FreeItem_RegretBall = 21;
}
