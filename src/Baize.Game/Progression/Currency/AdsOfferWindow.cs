using System.Globalization;
using Baize.Engine.Interface;
using Baize.Game.Core.UI;
using Baize.Game.Monetisation;

namespace Baize.Game.Progression.Currency;

/// <summary>
/// A window that trades one advert for a reward: its label shows "+ " and the amount, the advert button
/// asks for an advert of its kind, and when the advert grants, the window closes and the reward is
/// given. When no advert can be shown nothing happens and the window stays; Return closes it.
/// </summary>
public abstract class AdsOfferWindow : WindowBase
{
    /// <summary>The label that shows the amount on offer.</summary>
    protected abstract Text? AmountLabel { get; }

    /// <summary>The amount on offer.</summary>
    protected abstract long Amount { get; }

    /// <summary>What the advert is for.</summary>
    protected abstract AdsType Kind { get; }

    /// <summary>Gives the reward, after the window has started to close.</summary>
    protected abstract void Grant();

    protected override void Awake()
    {
        base.Awake();
        if (AmountLabel != null) AmountLabel.Content = "+ " + Amount.ToString(CultureInfo.InvariantCulture);
    }

    public void OnBtn_Ads()
    {
        CurrencyUi.Click();
        AdsMgr.Instance?.Show(Kind, Reward, AdsPlatform.All);
    }

    private void Reward()
    {
        Hide(true, FadeTime, null);
        Grant();
    }

    public void OnBtn_Return()
    {
        CurrencyUi.Click();
        Hide(true, FadeTime, null);
    }
}
