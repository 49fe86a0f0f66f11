using Baize.Game.Player;
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Core.UI;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.Progression.Currency;

/// <summary>
/// The gold display: a coin and the balance, counting in 0.5 s from the amount last shown to the new
/// one. A gain floats up as "+n" beside the label and pops the coin; a spending floats up as "-n". The
/// add button offers an advert for gold. Its tweens are named: a new count ends the running one at its
/// final value, and hiding the display ends them all.
/// </summary>
public sealed class GoldFrame : UIComponentBase
{
    public Text text_value { get; private set; } = null!;
    public RectTransform trans_coin { get; private set; } = null!;
    /// <summary>The coin's shine (parameter "begin").</summary>
    public CoinAnimator? animator_coin { get; private set; }
    /// <summary>The balance the display last moved to.</summary>
    public long Gold { get; private set; }
    public Button? btn_add { get; private set; }

    protected override void OnEnable()
    {
        this.ListenWhileEnabled(GameEvent.PO_AddGold, Event_AddGold);
        UpdateUI();
    }

    /// <summary>Counts the label from the amount last shown to the balance.</summary>
    public void UpdateUI()
    {
        if (!UserDataMgr.IsLoaded) return;
        long from = Gold, to = UserDataMgr.PlayerData.Gold;
        Gold = to;
        text_value.Content = Tools.Convert_Gold(from);
        var label = text_value;
        AddTweener(this.Tweens().Value(this, (double)from, (double)to, 0.5f, v => label.Content = Tools.Convert_Gold((long)v)).SetEase(Ease.Linear), "gold");
    }

    /// <summary>Gold changed by n: count, float the change beside the label, and pop the coin for a gain.</summary>
    public void Event_AddGold(long n)
    {
        UpdateUI();
        if (n == 0) return;
        var rt = text_value.RectTransform;
        var parent = Transform.Parent ?? Transform;
        // Beside the label, a little to its left, in the parent's frame.
        var at = rt.LocalToCanvasPoint(Vector2.Zero);
        var parentRt = parent.GameObject.GetComponent<RectTransform>();
        Vector2 local = parentRt != null ? ToLocal(parentRt, at) : Vector2.Zero;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (n > 0)
        {
            CurrencyUi.FloatText(parent, local + new Vector2(-40f, 0f), "+" + n.ToString(culture), Color.White);
            animator_coin?.SetBool("begin", true);
            var t = trans_coin.Transform;
            AddTweener(t.DOScale(1.6f, 0.2f).OnComplete(() =>
                AddTweener(t.DOScale(1f, 1f).SetEase(Ease.OutElastic), "scale2")), "scale1");
        }
        else
        {
            CurrencyUi.FloatText(parent, local + new Vector2(-40f, 0f), n.ToString(culture), Color.White);
        }
    }

    // A canvas point in parent's own frame, measured from its left middle (where FloatText anchors).
    private static Vector2 ToLocal(RectTransform parent, Vector2 canvasPoint)
    {
        if (!parent.CanvasToLocalPoint(canvasPoint, out var p)) return Vector2.Zero;
        var r = parent.Rect;
        return new Vector2(p.X - r.Min.X, p.Y - (r.Min.Y + r.Max.Y) * 0.5f);
    }

    /// <summary>The add button: the gold advert window.</summary>
    public void OnBtn_Add()
    {
        CurrencyUi.Click();
        UIMgr.Instance?.adsAddGoldWindow?.Show(true, WindowBase.FadeTime, null);
    }

    /// <summary>The longest texts a balance can show: five digits, then one decimal and a letter.</summary>
    public static readonly string[] WidestTexts = { "99999", "999.9K", "999.9M", "999.9G" };

    /// <summary>Width of the widest balance text in the label's bold font at this size.</summary>
    public static float WidestLabel(float size)
    {
        var font = FontLibrary.Get(FontStyle.Bold);
        float widest = 0f;
        foreach (var t in WidestTexts)
        {
            float w = 0f;
            foreach (char c in t) w += font.Advance(c, size);
            widest = MathF.Max(widest, w);
        }
        return MathF.Ceiling(widest);
    }

    /// <summary>
    /// Builds a finished gold display under parent: its left middle at pos of the anchor, 64 high and as
    /// wide as the widest balance needs; withAddButton adds the advert button at its right end.
    /// </summary>
    public static GoldFrame Build(Transform parent, Vector2 anchor, Vector2 pos, bool withAddButton = true)
    {
        const float h = 64f;
        const float labelSize = 34f;
        float right = withAddButton ? h : 16f;
        float labelWidth = WidestLabel(labelSize) + 12f;
        float width = h + labelWidth + right;
        var bg = CurrencyUi.Pill(parent, "goldFrame", anchor, pos, new Vector2(width, h));
        var go = bg.GameObject;
        bool wasActive = go.ActiveSelf;
        go.SetActive(false);
        var coin = Ui.Image(bg.Transform, "trans_coin", CurrencySprites.Coin(), Color.White);
        coin.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(h + 10, h + 10), new Vector2(h * 0.35f, 0), new Vector2(0.5f, 0.5f));
        coin.RaycastTarget = false;
        var shine = Ui.Image(coin.Transform, "img_shine", ProceduralSprites.SoftShadow(40, 36), new Color(1f, 0.95f, 0.6f, 0f));
        shine.RectTransform.SizeDelta = new Vector2(h * 1.8f, h * 1.8f);
        shine.RaycastTarget = false;
        var anim = coin.GameObject.AddComponent(new CoinAnimator { img_shine = shine });
        var text = Ui.Text(bg.Transform, "text_value", "0", labelSize, Hex("#FFE27A"));
        text.FontStyle = FontStyle.Bold;
        text.Wrap = false;
        text.Shadow = new TextShadow(new Color(0, 0, 0, 0.6f), new Vector2(0, -3));
        text.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(labelWidth, h), new Vector2(h + labelWidth * 0.5f, 0), new Vector2(0.5f, 0.5f));
        var frame = go.AddComponent(new GoldFrame { text_value = text, trans_coin = coin.RectTransform, animator_coin = anim });
        if (withAddButton)
        {
            frame.btn_add = CurrencyUi.AddButton(bg.Transform, "btn_add", new Vector2(1, 0.5f), new Vector2(-h * 0.5f, 0), h - 12f);
            frame.btn_add.OnClick.AddListener(frame.OnBtn_Add);
        }
        go.SetActive(wasActive);
        return frame;
    }
}

/// <summary>The coin's shine: "begin" set true flashes a glow behind the coin once.</summary>
public sealed class CoinAnimator : Component
{
    public Image img_shine = null!;
    private bool _begin;

    public bool GetBool(string name) => name == "begin" && _begin;

    public void SetBool(string name, bool value)
    {
        if (name != "begin") return;
        _begin = value;
        if (!value || img_shine == null) return;
        var tweens = this.Tweens();
        tweens.KillTarget(img_shine);
        img_shine.Color = img_shine.Color with { A = 0.9f };
        img_shine.DOFade(0f, 0.6f).SetEase(Ease.OutQuad).OnComplete(() => _begin = false);
    }
}
