using Baize.Game.Player;
using Baize.Game.Core.UI;
using Baize.Game.Core;
using System.Globalization;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Flow;
using Baize.Game.Monetisation;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.Progression.Currency;

/// <summary>
/// The diamond display: a gem and the balance as a plain number, following every change while shown.
/// Its add button offers an advert worth 100 to 499 diamonds.
/// </summary>
public sealed class DiamondsFrame : Component
{
    public const int RewardMin = 100, RewardMax = 499;

    public Text text_value { get; private set; } = null!;
    public Button? btn_add { get; private set; }
    /// <summary>Draws the advert's reward; tests fix it.</summary>
    public Random random = Random.Shared;

    protected override void OnEnable()
    {
        this.ListenWhileEnabled(GameEvent.PO_AddDiamonds, Event_AddDiamonds);
        UpdateUI();
    }

    public void UpdateUI()
    {
        if (UserDataMgr.IsLoaded) text_value.Content = UserDataMgr.PlayerData.Diamonds.ToString(CultureInfo.InvariantCulture);
    }

    public void Event_AddDiamonds() => UpdateUI();

    /// <summary>The add button: an advert for diamonds.</summary>
    public void OnBtn_Add()
    {
        CurrencyUi.Click();
        var ads = AdsMgr.Instance;
        if (ads == null) return;
        var r = random;
        ads.Show(AdsType.AddGem, () => UserDataMgr.AddDiamonds(r.Next(RewardMin, RewardMax + 1)), AdsPlatform.All);
    }

    /// <summary>
    /// Builds a finished diamond display under parent: its left middle at pos of the anchor, 64 high;
    /// withAddButton adds the advert button at its right end.
    /// </summary>
    public static DiamondsFrame Build(Transform parent, Vector2 anchor, Vector2 pos, bool withAddButton = true)
    {
        const float h = 64f;
        float width = withAddButton ? 250f : 200f;
        var bg = CurrencyUi.Pill(parent, "diamondsFrame", anchor, pos, new Vector2(width, h));
        var go = bg.GameObject;
        bool wasActive = go.ActiveSelf;
        go.SetActive(false);
        var gem = Ui.Image(bg.Transform, "img_diamond", CurrencySprites.Diamond(), Color.White);
        gem.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(h + 6, h + 6), new Vector2(h * 0.35f, 0), new Vector2(0.5f, 0.5f));
        gem.RaycastTarget = false;
        var text = Ui.Text(bg.Transform, "text_value", "0", 34f, Hex("#BFF3FF"));
        text.FontStyle = FontStyle.Bold;
        text.Wrap = false;
        text.Shadow = new TextShadow(new Color(0, 0, 0, 0.6f), new Vector2(0, -3));
        float right = withAddButton ? h : 16f;
        text.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(width - h - right, h), new Vector2(h + (width - h - right) * 0.5f, 0), new Vector2(0.5f, 0.5f));
        var frame = go.AddComponent(new DiamondsFrame { text_value = text });
        if (withAddButton)
        {
            frame.btn_add = CurrencyUi.AddButton(bg.Transform, "btn_add", new Vector2(1, 0.5f), new Vector2(-h * 0.5f, 0), h - 12f);
            frame.btn_add.OnClick.AddListener(frame.OnBtn_Add);
        }
        go.SetActive(wasActive);
        return frame;
    }
}
