using Baize.Game.Player;
using Baize.Engine.Interface;
using Baize.Game.Data;
using Baize.Game.Monetisation;

namespace Baize.Game.Progression.Currency;

/// <summary>Offers an advert for lives: they rise by up to 5, never past the cap.</summary>
public sealed class AdsAddHPWindow : AdsOfferWindow
{
    public Text text_addHP = null!;

    protected override Text? AmountLabel => text_addHP;
    protected override long Amount => LocalData_User.AdsAddHP;
    protected override AdsType Kind => AdsType.AddHP;

    protected override void Grant()
    {
        var p = UserDataMgr.PlayerData;
        int room = LocalData_User.GetLimit_MaxHP(p.Lv_Hp) - p.HP;
        UserDataMgr.AddHP(Math.Min(room, LocalData_User.AdsAddHP));
    }
}
