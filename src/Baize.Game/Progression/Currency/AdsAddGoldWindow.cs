using System.Globalization;
using Baize.Engine.Interface;
using Baize.Game.Data;
using Baize.Game.Flow.UI.Framework;
using Baize.Game.Monetisation;

namespace Baize.Game.Progression.Currency;

/// <summary>
/// Offers an advert for 10000 gold: when it grants, the window closes and the gold is added. When no
/// advert can be shown nothing happens and the window stays.
/// </summary>
public sealed class AdsAddGoldWindow : WindowBase
{
    public Text text_addGold = null!;

    protected override void Awake()
    {
        base.Awake();
        if (text_addGold != null) text_addGold.Content = "+ " + LocalData_User.AdsAddGold.ToString(CultureInfo.InvariantCulture);
    }

    public void OnBtn_Ads()
    {
        CurrencyUi.Click();
        AdsMgr.Instance?.Show(AdsType.AddGold, Reward, AdsPlatform.All);
    }

    private void Reward()
    {
        Hide(true, FadeTime, null);
        UserDataMgr.AddGold(LocalData_User.AdsAddGold);
    }

    public void OnBtn_Return()
    {
        CurrencyUi.Click();
        Hide(true, FadeTime, null);
    }
}
