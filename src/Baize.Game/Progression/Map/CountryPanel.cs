using Baize.Game.Core.Locale;
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Core.UI;
using Baize.Game.Core.Audio;

namespace Baize.Game.Progression.Map;

/// <summary>
/// A country's cities, one card a page over the country's backdrop, with its flag; it opens on the last
/// city the player has reached. Return goes back to the map; Journey opens the scrolling overview.
/// </summary>
public sealed class CountryPanel : PanelBase
{
    public const float PageWidth = 620f;

    public Country? Country { get; private set; }
    public Text text_cityName = null!;
    /// <summary>Builds one city card under the given parent.</summary>
    public Func<Transform, CitySlot> citySlotPrefab = null!;
    public RectTransform container = null!;
    public ScrollRect crollDrag = null!;
    public Image img_flag = null!;
    public Image img_bg = null!;
    public readonly List<CitySlot> slotList = new();
    public Text? text_countryName;

    private readonly Action<int> _dragCall;

    public CountryPanel() => _dragCall = DragCall;

    /// <summary>Shows the panel on a country (0.18 s fade).</summary>
    public void Show(Country country)
    {
        Country = country;
        Show(true, ShowHide.PanelFadeTime, null);
    }

    public override void Show(bool isFade, float fadeTime, Action? call)
    {
        base.Show(isFade, fadeTime, call);
        if (Country == null) return;
        AudioMgr.Instance?.PlayBGM(BGM.bgm_lobby);
        img_flag.Sprite = ResMgr.LoadFlag(Country.ID);
        img_bg.Sprite = ResMgr.LoadCountryBG(Country.ID);
        Strings.Set(text_countryName, Country.Name);
        ClearSlots();
        for (int i = 0; i < Country.CityList.Count; i++)
        {
            var slot = citySlotPrefab(container.Transform);
            slot.countryPanel = this;
            slot.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(560, 640), new Vector2(PageWidth * (i + 0.5f), 0), new Vector2(0.5f, 0.5f));
            slot.Init(Country.CityList[i]);
            slotList.Add(slot);
        }
        container.SizeDelta = new Vector2(PageWidth * Country.CityList.Count, container.SizeDelta.Y);
        crollDrag.PageCount = Country.CityList.Count;
        crollDrag.OnPageChanged.RemoveListener(_dragCall);
        crollDrag.OnPageChanged.AddListener(_dragCall);
        int last = 0;
        for (int i = 0; i < slotList.Count; i++) if (slotList[i].IsUnlock()) last = i;
        crollDrag.ScrollToPage(last, false);
        DragCall(last);
        EventMgr.Tigger(GameEvent.Guide_OpenCountryPanel, Country.ID);
    }

    public override void Hide(bool isFade, float fadeTime, Action? call) =>
        base.Hide(isFade, fadeTime, () =>
        {
            ClearSlots();
            call?.Invoke();
        });

    private void ClearSlots()
    {
        foreach (var s in slotList) GameObject.Destroy(s.GameObject);
        slotList.Clear();
    }

    /// <summary>The page shown changed: its city's name goes on the header.</summary>
    public void DragCall(int index)
    {
        if (Country == null || index < 0 || index >= Country.CityList.Count) return;
        Strings.Set(text_cityName, Country.CityList[index].Name);
    }

    /// <summary>The page currently shown.</summary>
    public int Page => crollDrag.CurrentPage;

    public void OnBtn_Return()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        Hide(true, ShowHide.PanelFadeTime, () => UIMgr.Instance?.MapPanel?.Show(true, ShowHide.PanelFadeTime, null));
    }

    /// <summary>The upgrade window, once the game has it.</summary>
    public void OnBtn_Cultivate()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        UIMgr.Instance?.CultivateWindow?.Show(true, WindowBase.FadeTime, null);
    }

    /// <summary>The scrolling overview of every stage, on this country.</summary>
    public void OnBtn_StageOverview()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        if (UIMgr.Instance?.overviewWindow is not OverviewWindow w) return;
        if (Country != null) w.SetCountry(Country);
        w.Show(true, WindowBase.FadeTime, null);
    }

    /// <summary>Keys while nothing lies over the panel: Escape goes back to the map, Left and Right turn the page.</summary>
    protected override void Update()
    {
        var input = Scene.GetService<InputState>();
        if (input == null || !Group.Interactable || WindowStack.Of(Scene).Top != null) return;
        if (input.WasKeyPressed(Key.Escape)) OnBtn_Return();
        else if (input.WasKeyPressed(Key.Left)) Turn(-1);
        else if (input.WasKeyPressed(Key.Right)) Turn(1);
    }

    /// <summary>Turns one page left or right (the arrow buttons).</summary>
    public void Turn(int step)
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        crollDrag.ScrollToPage(crollDrag.CurrentPage + step);
    }
}
