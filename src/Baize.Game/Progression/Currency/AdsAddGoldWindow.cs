/*
 * Supplies the gold version of the advert offer: the base window writes Amount into text_addGold
 * in Awake and calls Grant when an advert of this Kind pays out.
 */
using Baize.Game.Player;
using Baize.Engine.Interface;
using Baize.Game.Data;
using Baize.Game.Monetisation;

namespace Baize.Game.Progression.Currency;

/// <summary>Offers an advert for 10000 gold.</summary>
public sealed class AdsAddGoldWindow : AdsOfferWindow
{
    public Text text_addGold = null!;

    protected override Text? AmountLabel => text_addGold;
    protected override long Amount => LocalData_User.AdsAddGold;
    protected override AdsType Kind => AdsType.AddGold;

    protected override void Grant() => UserDataMgr.AddGold(LocalData_User.AdsAddGold);
}
