/*
 * Checks how gold, lives, diamonds and stock items change through the shop, the adverts and the
 * balance frames on the game panel. A test sets the player's data, presses a button by calling its
 * handler, steps the headless host and then compares the data with what is on screen. The balances
 * live in the static UserDataMgr, so each test first builds a scene and then changes amounts from
 * there. Posts collects the events an action sends, and AdvertTests.FinishAdvert lets an advert
 * reach its reward. A second class measures whether the gold frame fits among its neighbours.
 */
using Baize.Game.Core.Locale;
using Baize.Game.Player;
using Baize.Game.Flow.UI;
using Baize.Game.Core.UI;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Monetisation;
using Baize.Game.Progression;
using Baize.Game.Progression.Currency;
using Baize.Game.Tests.Data;
using Baize.Game.Tests.Shot;

namespace Baize.Game.Tests.Progression;

public sealed class CurrencyTests
{
    /// <summary>
    /// Steps on after loading so that the panel has settled before a test reads labels or presses
    /// buttons.
    /// </summary>
    private static ShotScene Scene()
    {
        var s = new ShotScene(true, ShotScene.Stage(1, (0, -8f, 0f), (3, 0f, 0f)));
        s.Load(1);
        s.Host.Step(60);
        return s;
    }

    /// <summary>
    /// Returns a live list that grows as the events are sent: call it before the action under test
    /// and read it afterwards. The order is that of posting, across all the events asked for.
    /// </summary>
    private static List<string> Posts(params GameEventKey[] events)
    {
        var seen = new List<string>();
        foreach (var e in events)
        {
            var id = e;
            // An event without an argument would leave a space at the end, which TrimEnd removes:
            // "PO_AddRegretBallFull", but "PO_AddRegretBall 5".
            EventMgr.ListenBoxed(id, a => seen.Add($"{id} {a}".TrimEnd()));
        }
        return seen;
    }

    // type, Telescope, MainBallTelescope, RegretBall, Lv_RegretBall, count label, price label
    [Theory]
    [InlineData(ShopWindow.Telescope, 3, 0, 1, 0, "x 2", "4000")]
    [InlineData(ShopWindow.Telescope, 0, 0, 1, 0, "x 5", "10000")]
    [InlineData(ShopWindow.Telescope, 5, 0, 1, 0, "x 0", "0")]
    [InlineData(ShopWindow.MainBallTelescope, 0, 1, 1, 0, "x 4", "8000")]
    [InlineData(ShopWindow.RegretBall, 0, 0, 1, 0, "x 0", "0")]
    [InlineData(ShopWindow.RegretBall, 0, 0, 0, 9, "x 5", "10000")]  // limit 10: never more than 5 at once
    [InlineData(ShopWindow.RegretBall, 0, 0, 3, 2, "x 0", "0")]     // an old stock above its limit costs nothing, never pays
    public void The_shop_offers_what_the_stock_is_short_of_at_2000_each(int type, int telescope, int mainTelescope, int regret, int lvRegret, string count, string price)
    {
        using var s = Scene();
        // The stock is set before the window opens, since the labels are read right after Show.
        // With 3 of 5 telescopes held, 2 are missing and cost 2 × 2000 = 4000; with 1 of 5 cue
        // ball telescopes, 4 cost 8000.
        var p = UserDataMgr.PlayerData;
        (p.Telescope, p.MainBallTelescope, p.RegretBall, p.Lv_RegretBall) = (telescope, mainTelescope, regret, lvRegret);
        var shop = s.Ui!.ShopWindow!;
        shop.Show(type);
        Assert.Equal(count, shop.text_count.Content);
        Assert.Equal(price, shop.text_price.Content);
        Assert.Same(shop.iconSpriteList[type], shop.img_itemIcon.Sprite);
        // Nothing to buy: the button says the stock is full.
        var label = shop.btn_buy!.GameObject.Find("text")!.GetComponent<Baize.Engine.Interface.Text>()!;
        Assert.Equal(count == "x 0" ? ShopWindow.FullLabel : ShopWindow.BuyLabel, label.Content);
    }

    [Fact]
    public void Buying_telescopes_pays_for_the_missing_ones_and_fills_the_stock()
    {
        using var s = Scene();
        var p = UserDataMgr.PlayerData;
        p.Telescope = 3;
        UserDataMgr.AddGold(5000);
        var shop = s.Ui!.ShopWindow!;
        shop.Show(ShopWindow.Telescope);
        s.Host.Step(20);
        shop.OnBtn_Buy();
        Assert.Equal(5, p.Telescope);
        // Two telescopes were missing, so 4000 of the 5000 gold is spent.
        Assert.Equal(1000, p.Gold);
        s.Host.Step(20);
        // Nothing here closes the window: the purchase does so itself, within these steps.
        Assert.False(shop.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_the_gold_the_shop_says_so_and_stays_open()
    {
        using var s = Scene();
        var p = UserDataMgr.PlayerData;
        UserDataMgr.AddGold(3999);
        var shop = s.Ui!.ShopWindow!;
        shop.Show(ShopWindow.Telescope);
        s.Host.Step(20);
        // With 3 held, two are missing at 2000 each, so the price of 4000 is one more than the
        // 3999 in hand.
        p.Telescope = 3;
        shop.OnBtn_Buy();
        Assert.Equal((3, 3999L), (p.Telescope, p.Gold));
        Assert.Contains(s.Ui!.tipsContainer.Live, t => t.text_content.Content == Strings.T(ShopWindow.GoldShortageTip));
        // The same wait after which a successful purchase has hidden the window, so a shop still
        // active here has really stayed open.
        s.Host.Step(20);
        Assert.True(shop.GameObject.ActiveSelf);
    }

    [Fact]
    public void Undo_items_at_their_limit_cost_nothing_add_nothing_and_post_the_full_notice()
    {
        using var s = Scene();
        // PO_AddGold is listened for as well, so that any gold charged would appear in the list
        // and break the comparison below.
        var seen = Posts(GameEvent.PO_AddRegretBallFull, GameEvent.PO_AddRegretBall, GameEvent.PO_AddGold);
        var shop = s.Ui!.ShopWindow!;
        shop.Show(ShopWindow.RegretBall);
        shop.OnBtn_Buy();
        Assert.Equal(1, UserDataMgr.PlayerData.RegretBall);
        // The full notice comes first. The second event carries 5 although the stock stays at 1,
        // so its number is not the amount gained.
        Assert.Equal(new[] { "PO_AddRegretBallFull", "PO_AddRegretBall 5" }, seen);
        // The grey "Full" button still answers: it says the stock is full.
        Assert.Contains(s.Ui!.tipsContainer.Live, t => t.text_content.Content == "Your stock is full");
    }

    [Fact]
    public void The_panel_opens_the_shop_on_each_item_while_aiming_and_short_of_it()
    {
        using var s = Scene();
        // Every part of the interface is opened first, so that the shop staying shut below comes
        // down to stock or game state alone.
        foreach (var t in Enum.GetValues<UIType>()) UserDataMgr.AddOpenUI(t);
        var panel = s.Ui!.GamePanel;
        var shop = s.Ui!.ShopWindow!;
        // A full stock: the button has nothing to sell and must not bring up the shop.
        UserDataMgr.PlayerData.MainBallTelescope = 5;
        panel.OnBtn_MainBallTelescope();
        Assert.False(shop.GameObject.ActiveSelf);

        panel.OnBtn_Telescope();
        Assert.True(shop.GameObject.ActiveSelf);
        Assert.Equal(ShopWindow.Telescope, shop.type);
        shop.OnBtn_Close();
        s.Host.Step(20);
        // The shop button opens the item shown last.
        panel.OnBtn_Shop();
        Assert.Equal(ShopWindow.Telescope, shop.type);
        // Hidden with no animation and no delay, because the next check reads the window's state
        // without stepping the host.
        shop.Hide(false, 0f, null);

        UserDataMgr.PlayerData.MainBallTelescope = 4;
        // The stock is one short now, so only the state of play can keep the shop shut; back in
        // Operate the same press opens it.
        s.Game.GameState = GameState.Active;
        panel.OnBtn_MainBallTelescope();
        Assert.False(shop.GameObject.ActiveSelf);
        s.Game.GameState = GameState.Operate;
        panel.OnBtn_MainBallTelescope();
        Assert.Equal(ShopWindow.MainBallTelescope, shop.type);
    }

    [Fact]
    public void The_shop_button_opens_undo_items_first()
    {
        using var s = Scene();
        s.Ui!.GamePanel.OnBtn_Shop();
        Assert.True(s.Ui!.ShopWindow!.GameObject.ActiveSelf);
        // No item has been shown in this scene yet, so the shop falls back to undo items instead
        // of the last one seen.
        Assert.Equal(ShopWindow.RegretBall, s.Ui!.ShopWindow!.type);
    }

    [Fact]
    public void The_gold_counts_up_floats_the_gain_and_pops_the_coin()
    {
        using var s = Scene();
        var gold = s.Ui!.GamePanel.goldFrame!;
        Assert.Equal("0", gold.text_value.Content);
        UserDataMgr.AddGold(123456);
        s.Host.Step(10);
        // Ten steps in, the number is still climbing; the final text, 123456 rounded to one
        // decimal of a thousand, is checked after 90 more.
        Assert.NotEqual("123.5K", gold.text_value.Content);
        // The wide tolerance accepts any scale from 1.3 to 1.9, as the coin is caught in the
        // middle of its pop.
        Assert.Equal(1.6f, gold.trans_coin.Transform.LocalScale.X, 0.3f);
        // Floating texts hang under the frame's parent, beside the frame, and are told from the
        // other labels there by their object name.
        var floats = gold.Transform.Parent!.GameObject.GetComponentsInChildren<Baize.Engine.Interface.Text>().Where(t => t.GameObject.Name == "floatText").ToList();
        Assert.Contains(floats, t => t.Content == "+123456");
        s.Host.Step(90);
        Assert.Equal("123.5K", gold.text_value.Content);
        Assert.Equal(1f, gold.trans_coin.Transform.LocalScale.X, 0.02f);

        // A spending floats its negative amount and leaves the coin still.
        UserDataMgr.AddGold(-456);
        s.Host.Step(2);
        Assert.Contains(gold.Transform.Parent!.GameObject.GetComponentsInChildren<Baize.Engine.Interface.Text>(), t => t.Content == "-456");
        Assert.Equal(1f, gold.trans_coin.Transform.LocalScale.X, 0.02f);
        s.Host.Step(60);
        // 123456 − 456 is 123000, and the zero decimal is kept in the short form.
        Assert.Equal("123.0K", gold.text_value.Content);
    }

    [Fact]
    public void The_lives_advert_fills_at_most_to_the_cap_and_the_full_row_offers_none()
    {
        using var s = Scene();
        var frame = s.Ui!.GamePanel.hpFrame!;
        var window = s.Ui!.adsAddHPWindow!;
        // The row starts full, so this press must open nothing.
        frame.OnBtn_Add();
        Assert.False(window.GameObject.ActiveSelf);

        UserDataMgr.AddHP(-2);
        // Listening starts after the two lives are taken, so only the advert's own change is
        // recorded.
        var seen = Posts(GameEvent.PO_AddHP);
        frame.OnBtn_Add();
        Assert.True(window.GameObject.ActiveSelf);
        Assert.Equal("+ 5", window.text_addHP.Content);
        window.OnBtn_Ads();
        AdvertTests.FinishAdvert(s);
        Assert.Equal(7, UserDataMgr.PlayerData.HP);
        // The window offers 5, but only 2 fit under the cap of 7, and the event carries the amount
        // really added.
        Assert.Equal(new[] { "PO_AddHP 2" }, seen);
        Assert.False(window.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_gold_advert_adds_10000_and_closes()
    {
        using var s = Scene();
        s.Ui!.GamePanel.goldFrame!.OnBtn_Add();
        var window = s.Ui!.adsAddGoldWindow!;
        Assert.True(window.GameObject.ActiveSelf);
        Assert.Equal("+ 10000", window.text_addGold.Content);
        window.OnBtn_Ads();
        // The gold is paid by the advert's completion and not by the button, so the balance may be
        // read only after this.
        AdvertTests.FinishAdvert(s);
        Assert.Equal(10000, UserDataMgr.PlayerData.Gold);
        Assert.False(window.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_lives_window_advert_gives_five_lives_within_the_cap_and_the_stage_goes_on()
    {
        using var s = Scene();
        // Default_HP acts as the cap here. At 3 it lies below the 5 lives offered, so starting
        // from 0 the advert fills to 3 and the rest is dropped.
        LocalData_User.Default_HP = 3;
        UserDataMgr.SetHP(0);
        var w = s.Ui!.HPNotEnoughWindow;
        w.Show(false, 0f, null);
        Assert.Equal("+ 5", w.text_ads_hp!.Content);
        w.OnBtn_Ads();
        AdvertTests.FinishAdvert(s);
        Assert.Equal(3, UserDataMgr.PlayerData.HP);
        Assert.False(w.GameObject.ActiveSelf);
        // The stage that ran out of lives is still on the table, neither left nor replaced.
        Assert.Equal(1, s.Game.Stage!.StageID);
    }

    [Fact]
    public void The_diamond_advert_gives_100_to_499()
    {
        using var s = Scene();
        // The frame is built by the test itself on the game panel, at a place of its own.
        var frame = DiamondsFrame.Build(s.Ui!.GamePanel.Transform, new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(700, -148));
        // A fixed seed makes the amount the same on each run; it has to be in place before the
        // advert pays.
        frame.random = new Random(7);
        Assert.Equal("0", frame.text_value.Content);
        frame.OnBtn_Add();
        AdvertTests.FinishAdvert(s);
        var got = UserDataMgr.PlayerData.Diamonds;
        // Both ends count as valid.
        Assert.InRange(got, 100, 499);
        Assert.Equal(got.ToString(), frame.text_value.Content);
    }
}

/// <summary>
/// Measures the laid-out frame in canvas units, with balances whose short forms are among the
/// widest, so that a change of font, size or position that makes things overlap is caught.
/// </summary>
public sealed class GoldFrameLayoutTests
{
    /// <summary>
    /// Takes two opposite corners and sorts them by x, so Left is never greater than Right, even
    /// for a mirrored element.
    /// </summary>
    private static (float Left, float Right) Span(Baize.Engine.Scene.GameObject go)
    {
        var rt = go.GetComponent<Baize.Engine.Interface.RectTransform>()!;
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        rt.GetCanvasCorners(c);
        return (MathF.Min(c[0].X, c[2].X), MathF.Max(c[0].X, c[2].X));
    }

    /// <summary>
    /// Five digits are written out in full, while larger amounts are shortened: 999949 gives 999.9K
    /// and must not round up to a fourth digit before the point.
    /// </summary>
    [Theory]
    [InlineData(88888L, "88888")]
    [InlineData(99999L, "99999")]
    [InlineData(999_949L, "999.9K")]
    [InlineData(999_900_000L, "999.9M")]
    public void The_game_panels_balance_fits_between_the_stage_label_and_the_combo_clear_of_its_plus(long gold, string shown)
    {
        using var s = new Baize.Game.Tests.Outcome.OutcomeScene(Baize.Game.Tests.Outcome.OutcomeScene.Stage(1, 1));
        s.Load(1);
        UserDataMgr.AddGold(gold);
        // Lets the balance finish counting up; before that the label would show, and be measured
        // with, a smaller number.
        s.Host.Step(60);
        var panel = Baize.Game.Core.UI.UIMgr.Instance!.GamePanel;
        var frame = panel.goldFrame!;
        Assert.Equal(shown, frame.text_value.Content);

        var label = Span(frame.text_value.GameObject);
        // The text is centred in its label, so its right end is the label's centre plus half the
        // text's width: in a label from 100 to 300, a text 120 wide ends at 260.
        float textRight = (label.Left + label.Right) * 0.5f + frame.text_value.PreferredWidth * 0.5f;
        var plus = Span(frame.btn_add!.GameObject);
        // Checked apart from the distance to the plus, because a text wider than its label also
        // spills out to the left, towards the coin.
        Assert.True(frame.text_value.PreferredWidth <= label.Right - label.Left, $"'{shown}' is {frame.text_value.PreferredWidth} wide in a label of {label.Right - label.Left}");
        Assert.True(textRight <= plus.Left, $"'{shown}' ends at {textRight}, the + starts at {plus.Left}");

        var pill = Span(frame.GameObject);
        var stage = Span(panel.text_stage!.Transform.Parent!.GameObject);
        var combo = Span(s.Host.Scene.FindComponent<Baize.Game.Flow.Outcome.GP_Combo>()!.GameObject);
        var coin = Span(frame.trans_coin.GameObject);
        // From left to right the order must be stage label, coin, pill edge, combo; touching edges
        // are allowed.
        Assert.True(stage.Right <= coin.Left, $"the stage label ends at {stage.Right}, the coin starts at {coin.Left}");
        Assert.True(pill.Right <= combo.Left, $"the gold pill ends at {pill.Right}, the combo starts at {combo.Left} (stage {stage.Left}..{stage.Right}, coin {coin.Left})");
    }
}
