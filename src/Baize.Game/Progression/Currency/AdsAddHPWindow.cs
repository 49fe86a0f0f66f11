using System.Globalization;
using Baize.Engine.Interface;
using Baize.Game.Data;
using Baize.Game.Flow.UI.Framework;
using Baize.Game.Monetisation;

namespace Baize.Game.Progression.Currency;

/// <summary>
/// Offers an advert for lives: when it grants, the window closes and the lives rise by up to 5, never
/// past the cap. When no advert can be shown nothing happens and the window stays.
/// </summary>
public sealed class AdsAddHPWindow : WindowBase
{
    public Text text_addHP = null!;

    protected override void Awake()
    {
        base.Awake();
        if (text_addHP != null) text_addHP.Content = "+ " + LocalData_User.AdsAddHP.ToString(CultureInfo.InvariantCulture);
    }

    public void OnBtn_Ads()
    {
        CurrencyUi.Click();
        AdsMgr.Instance?.Show(AdsType.AddHP, Reward, AdsPlatform.All);
    }

    private void Reward()
    {
        Hide(true, FadeTime, null);
        var p = UserDataMgr.PlayerData;
        int room = LocalData_User.GetLimit_MaxHP(p.Lv_Hp) - p.HP;
        UserDataMgr.AddHP(Math.Min(room, LocalData_User.AdsAddHP));
    }

    public void OnBtn_Return()
    {
        CurrencyUi.Click();
        Hide(true, FadeTime, null);
    }
}
