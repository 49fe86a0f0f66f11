using Baize.Game.Core.Locale;
using Baize.Game.Player;
using System.Globalization;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Game.Data;
using Baize.Game.Flow.UI;
using Baize.Game.Core.UI;

namespace Baize.Game.Progression.Currency;

/// <summary>
/// The item shop: one item at a time (0 undo items, 1 cue-ball telescopes, 2 telescopes). It offers the
/// items missing to the full stock (at most 5) at 2000 gold each; buying pays and adds 5, which the
/// stock's cap cuts back, so a purchase always fills the stock. Without the gold it says so and stays.
/// </summary>
public sealed class ShopWindow : WindowBase
{
    public const int RegretBall = 0, MainBallTelescope = 1, Telescope = 2;
    public const string GoldShortageTip = "gold shortage";
    /// <summary>What a full stock of five costs.</summary>
    public const float FullStockPrice = 10000f;
    public const int StockPerBuy = 5;

    public Image img_itemIcon = null!;
    /// <summary>The item's picture by type.</summary>
    public readonly List<Sprite> iconSpriteList = new();
    public Text text_count = null!;
    public Text text_price = null!;
    /// <summary>The item on show; 0 when created.</summary>
    public int type { get; private set; }
    public int needGold { get; private set; }

    /// <summary>The item's name and what it does, by type (optional labels).</summary>
    public Text? text_name, text_about;
    /// <summary>The badge behind the picture, tinted by type.</summary>
    public Image? img_badge;
    public readonly List<Color> badgeColours = new();
    public Button? btn_buy;

    public static readonly string[] ItemNames = { "Undo", "Cue-ball telescope", "Telescope" };
    public static readonly string[] ItemAbout =
    {
        "Take back your last shot",
        "A longer cue-ball line",
        "A longer object-ball line",
    };

    /// <summary>Shows the shop on the item type (0, 1 or 2).</summary>
    public void Show(int type)
    {
        this.type = Math.Clamp(type, RegretBall, Telescope);
        Show(true, FadeTime, null);
    }

    public override void Show(bool isFade, float fadeTime, Action? call)
    {
        UpdateUI();
        base.Show(isFade, fadeTime, call);
    }

    /// <summary>The number of items missing from the full stock of the item on show.</summary>
    public static int MissingCount(int type)
    {
        var p = UserDataMgr.PlayerData;
        int count = type switch
        {
            Telescope => LocalData_User.Limit_Telescope - p.Telescope,
            MainBallTelescope => LocalData_User.Limit_MainBallTelescope - p.MainBallTelescope,
            _ => Math.Min(LocalData_User.GetLimit_RegretBall(p.Lv_RegretBall) - p.RegretBall, StockPerBuy),
        };
        // A stock above its cap (an old save) is offered nothing, never a negative price.
        return Math.Max(count, 0);
    }

    /// <summary>The price of count items: count / 5 of a full stock, in whole gold.</summary>
    public static int Price(int count) => (int)(count / (float)StockPerBuy * FullStockPrice);

    public void UpdateUI()
    {
        if (!UserDataMgr.IsLoaded) return;
        if (type >= 0 && type < iconSpriteList.Count) img_itemIcon.Sprite = iconSpriteList[type];
        if (img_badge != null && type >= 0 && type < badgeColours.Count) img_badge.Color = badgeColours[type];
        int count = MissingCount(type);
        needGold = Price(count);
        text_count.Content = string.Format(CultureInfo.InvariantCulture, "x {0}", count);
        text_price.Content = Tools.Convert_Gold(needGold);
        Strings.Set(text_name, ItemNames[Math.Clamp(type, 0, ItemNames.Length - 1)]);
        Strings.Set(text_about, ItemAbout[Math.Clamp(type, 0, ItemAbout.Length - 1)]);
        ShowBuyState(count > 0);
    }

    public const string BuyLabel = "Buy", FullLabel = "Full";
    private static readonly UiGradient BuyFace = new(PanelStyle.Hex("#8BE86A"), PanelStyle.Hex("#2FA33A"));
    private static readonly UiGradient FullFace = new(PanelStyle.Hex("#A7AFC8"), PanelStyle.Hex("#6A7290"));

    /// <summary>The tip of a press on Full.</summary>
    public const string FullTip = "Your stock is full";

    // With the stock already full the button says so and greys; a press tells why nothing is bought.
    private void ShowBuyState(bool anythingToBuy)
    {
        if (btn_buy == null) return;
        var label = btn_buy.GameObject.Find("text")?.GetComponent<Text>();
        Strings.Set(label, anythingToBuy ? BuyLabel : FullLabel);
        if (btn_buy.TargetGraphic is Image face) face.Gradient = anythingToBuy ? BuyFace : FullFace;
    }

    public void OnBtn_Buy()
    {
        CurrencyUi.Click();
        if (!UserDataMgr.IsLoaded) return;
        UpdateUI();
        // Nothing to buy: the purchase costs nothing and adds nothing, and the press says why.
        if (MissingCount(type) == 0) UIMgr.Instance?.Tips(FullTip);
        if (UserDataMgr.PlayerData.Gold < needGold)
        {
            UIMgr.Instance?.Tips(GoldShortageTip);
            return;
        }
        // The gold and the items are saved together.
        UserDataMgr.Together(() =>
        {
            UserDataMgr.AddGold(-needGold);
            switch (type)
            {
                case Telescope: UserDataMgr.AddTelescope(StockPerBuy); break;
                case MainBallTelescope: UserDataMgr.AddMainBallTelescope(StockPerBuy); break;
                default: UserDataMgr.AddRegretBall(StockPerBuy); break;
            }
        });
        Hide(true, FadeTime, null);
    }

    public void OnBtn_Close() => Hide(true, FadeTime, null);
}
