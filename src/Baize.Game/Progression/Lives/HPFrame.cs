using Baize.Game.Player;
using Baize.Game.Core;
using System.Globalization;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Engine.Timing;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Core.UI;
using Baize.Game.Progression.Currency;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.Progression.Lives;

/// <summary>
/// The lives row of the game panel: one chalk cube per life up to the life cap (lit for the lives left),
/// the time to the next regenerated life while below the cap, and an add button that offers an advert
/// for lives. When shown it reads the lives afresh and lights the cubes one after another, 0.1 s apart;
/// then it follows the lives as they change. Effects that fly to the lives aim at <see cref="GetPosition"/>.
/// </summary>
public sealed class HPFrame : Component
{
    /// <summary>Icons built: as many as the largest cap (7 lives and 5 upgrade levels).</summary>
    public const int IconCount = 12;
    public const float IconStep = 44f, PadLeft = 20f, CountDownWidth = 108f, AddSize = 54f;

    /// <summary>The lives last shown.</summary>
    public int Value { get; private set; }
    public CountDownCtl countDown { get; private set; } = null!;
    public GameObject? chalkAimation { get; private set; }
    public readonly List<HpAnimCtl> hpIconList = new();
    /// <summary>The staggered start animations still to come.</summary>
    public readonly List<TimerHandle> coList = new();
    public Button? btn_add { get; private set; }
    /// <summary>The pill behind the row (it widens with the cap).</summary>
    public RectTransform? rect_bg { get; private set; }

    protected override void OnEnable()
    {
        this.ListenWhileEnabled(GameEvent.PO_AddHP, OnHpChanged);
        this.ListenWhileEnabled(GameEvent.PO_SetHP, OnHpSet);
        this.ListenWhileEnabled(GameEvent.PO_UpLv_HP, OnHpLevelUp);
        if (!UserDataMgr.IsLoaded) return;
        UpdateUI();
        InitHp(UserDataMgr.PlayerData.HP);
    }

    protected override void OnDisable() => StopStarts();

    private static int Cap => LocalData_User.GetLimit_MaxHP(UserDataMgr.PlayerData.Lv_Hp);

    /// <summary>Notes the lives and runs the countdown to the next life while below the cap.</summary>
    public void UpdateUI()
    {
        var p = UserDataMgr.PlayerData;
        Value = p.HP;
        if (p.HP < Cap) countDown.Init(HPMgr.NextLifeAt(p.LastReplyHPTime, countDown.clock()), null);
        else countDown.Hide();
        Layout();
    }

    /// <summary>
    /// Shows one icon per life of the cap (the others are hidden), then lights the first startHp of them
    /// one after another, 0.1 s apart, and rests the others spent.
    /// </summary>
    public void InitHp(int startHp)
    {
        StopStarts();
        int cap = Cap;
        for (int i = 0; i < hpIconList.Count; i++)
        {
            bool on = i < cap;
            if (hpIconList[i].GameObject.ActiveSelf != on) hpIconList[i].GameObject.SetActive(on);
        }
        float delay = 0f;
        for (int i = 0; i < cap && i < hpIconList.Count; i++)
        {
            var icon = hpIconList[i];
            if (i < startHp)
            {
                if (delay <= 0f) icon.PlayStart(true);
                else
                {
                    // Dark until its turn comes.
                    icon.anim.Dim();
                    coList.Add(Invoke(() => icon.PlayStart(true), delay));
                }
                delay += 0.1f;
            }
            else icon.PlayStart(false);
        }
        Layout();
    }

    private void StopStarts()
    {
        foreach (var h in coList) h.Cancel();
        coList.Clear();
    }

    /// <summary>A change of lives by n: more lit for a gain, spent ones for a loss.</summary>
    public void OnHpChanged(int n)
    {
        if (n > 0) AddHp(n);
        else if (n < 0) MinusHp(-n);
        if (n != 0) UpdateUI();
    }

    // Setting the lives (a stage loads or starts again) may change the cap too: the row is laid out
    // afresh at the end of the frame, once the stage's own lives are all in place.
    private void OnHpSet() => _relayout = true;

    private bool _relayout;

    protected override void LateUpdate()
    {
        if (!_relayout) return;
        _relayout = false;
        UpdateUI();
        InitHp(UserDataMgr.PlayerData.HP);
    }

    /// <summary>Lights n more icons, from the first spent one, within the cap.</summary>
    public void AddHp(int hpAdd)
    {
        int on = GetOnCount();
        int end = Math.Min(Cap, on + hpAdd);
        for (int i = on; i < end && i < hpIconList.Count; i++) hpIconList[i].PlayAdd();
    }

    /// <summary>Brings the lit icons down to the lives left, whatever the amount.</summary>
    public void MinusHp(int hpMinus)
    {
        int hp = Math.Max(UserDataMgr.PlayerData.HP, 0);
        for (int i = hp; i < Cap && i < hpIconList.Count; i++)
            if (hpIconList[i].GetStatus()) hpIconList[i].PlayMinus();
    }

    /// <summary>The number of lit icons among the first cap.</summary>
    public int GetOnCount()
    {
        int n = 0;
        for (int i = 0; i < Cap && i < hpIconList.Count; i++)
            if (hpIconList[i].GetStatus()) n++;
        return n;
    }

    /// <summary>The world position of icon hp (clamped to the row).</summary>
    public Vector3 GetPosition(int hp)
    {
        if (hpIconList.Count == 0) return Transform.Position;
        return hpIconList[Math.Clamp(hp, 0, hpIconList.Count - 1)].Transform.Position;
    }

    /// <summary>The life cap rose: its new icon shows.</summary>
    public void OnHpLevelUp()
    {
        int last = Cap - 1;
        Log.Info("OnHpLevelUp" + last.ToString(CultureInfo.InvariantCulture));
        if (last >= 0 && last < hpIconList.Count)
        {
            hpIconList[last].GameObject.SetActive(true);
            hpIconList[last].PlayStart(last < UserDataMgr.PlayerData.HP);
        }
        UpdateUI();
    }

    /// <summary>The add button: an advert for lives, while below the cap.</summary>
    public void OnBtn_Add()
    {
        CurrencyUi.Click();
        if (!UserDataMgr.IsLoaded || UserDataMgr.PlayerData.HP >= Cap) return;
        UIMgr.Instance?.adsAddHPWindow?.Show(true, WindowBase.FadeTime, null);
    }

    // The countdown and the add button follow the last icon showing; the pill fits around them.
    private void Layout()
    {
        int shown = 0;
        foreach (var i in hpIconList) if (i.GameObject.ActiveSelf) shown++;
        float x = PadLeft + shown * IconStep + 6f;
        if (countDown.text_time.GameObject.ActiveSelf)
        {
            countDown.text_time.RectTransform.AnchoredPosition = new Vector2(x + CountDownWidth * 0.5f, 0);
            x += CountDownWidth;
        }
        if (btn_add != null)
        {
            btn_add.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(x + AddSize * 0.5f, 0);
            x += AddSize + 8f;
        }
        if (rect_bg != null) rect_bg.SizeDelta = new Vector2(x, rect_bg.SizeDelta.Y);
    }

    /// <summary>
    /// Builds a finished lives row under parent: its left middle at pos of the anchor, 70 high. It starts
    /// following the lives as soon as it is active.
    /// </summary>
    public static HPFrame Build(Transform parent, Vector2 anchor, Vector2 pos, bool withAddButton = true)
    {
        var bg = CurrencyUi.Pill(parent, "hpFrame", anchor, pos, new Vector2(PadLeft + IconCount * IconStep + CountDownWidth + AddSize + 14f, 70));
        var go = bg.GameObject;
        bool wasActive = go.ActiveSelf;
        go.SetActive(false);
        var frame = go.AddComponent(new HPFrame { rect_bg = bg.RectTransform });
        var row = bg.Transform;
        for (int i = 0; i < IconCount; i++)
        {
            var slot = Ui.Element(row, "hpIcon_" + i.ToString(CultureInfo.InvariantCulture));
            slot.Place(new Vector2(0, 0.5f), new Vector2(42, 42), new Vector2(PadLeft + i * IconStep + IconStep * 0.5f, 0), new Vector2(0.5f, 0.5f));
            var off = Ui.Image(slot.Transform, "img_off", CurrencySprites.ChalkOff(), Color.White);
            off.RectTransform.Stretch(); off.RaycastTarget = false;
            var lit = Ui.Image(slot.Transform, "img_on", CurrencySprites.ChalkLit(), Color.White with { A = 0f });
            lit.RectTransform.Stretch(); lit.RaycastTarget = false;
            var anim = slot.GameObject.AddComponent(new ChalkAnimator { img_on = lit, img_off = off });
            frame.hpIconList.Add(slot.GameObject.AddComponent(new HpAnimCtl { anim = anim }));
        }
        var time = Ui.Text(row, "text_time", "00:00", 30f, Hex("#FFE27A"));
        time.FontStyle = FontStyle.Bold;
        time.Wrap = false;
        time.Shadow = new TextShadow(new Color(0, 0, 0, 0.6f), new Vector2(0, -3));
        time.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(CountDownWidth, 50), new Vector2(0, 0), new Vector2(0.5f, 0.5f));
        frame.countDown = time.GameObject.AddComponent(new CountDownCtl { text_time = time });
        if (withAddButton)
        {
            frame.btn_add = CurrencyUi.AddButton(row, "btn_add", new Vector2(0, 0.5f), Vector2.Zero, AddSize);
            frame.btn_add.OnClick.AddListener(frame.OnBtn_Add);
        }
        go.SetActive(wasActive);
        return frame;
    }
}
