using Baize.Game.Core.Locale;
using Baize.Game.Player;
using Baize.Game.Core;
using System.Globalization;
using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Core.UI;
using Baize.Game.Replay;
using Baize.Game.Core.Audio;

namespace Baize.Game.Progression.Map;

/// <summary>
/// The cups of every country, city by city: a medal per city, and for every city reached a row of its
/// stages with their cups and a Go badge until every cup is won. Built afresh each time it shows;
/// it hides without a fade.
/// </summary>
public sealed class StageOverviewWindow : WindowBase
{
    public Func<Transform, SOW_CountrySlot> countrySlotPrefab = null!;
    public RectTransform container = null!;
    public ScrollRect? scroll;

    public override void Show(bool isFade, float fadeTime, Action? call)
    {
        base.Show(isFade, fadeTime, call);
        Clear();
        float y = 0f;
        foreach (var country in LocalData_Map.Instance.GetCountryList())
        {
            var slot = countrySlotPrefab(container.Transform);
            slot.window = this;
            slot.Init(country);
            var rt = slot.GetComponent<RectTransform>()!;
            rt.Place(new Vector2(0.5f, 1f), new Vector2(container.Size.X, rt.SizeDelta.Y), new Vector2(0, -y), new Vector2(0.5f, 1f));
            y += rt.SizeDelta.Y + 16f;
        }
        container.SizeDelta = new Vector2(container.SizeDelta.X, y);
        container.AnchoredPosition = container.AnchoredPosition with { Y = 0f };
    }

    /// <summary>Always at once, whatever is asked: the rows are destroyed.</summary>
    public override void Hide(bool isFade, float fadeTime, Action? call) =>
        base.Hide(false, 0f, () =>
        {
            Clear();
            call?.Invoke();
        });

    private void Clear()
    {
        foreach (var child in container.Transform.Children) GameObject.Destroy(child.GameObject);
    }

    public void OnBtn_Close()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        Hide(false, 0f, null);
    }
}

/// <summary>A country's row group: its medallion, a medal per city, and a stage row per city reached.</summary>
public sealed class SOW_CountrySlot : Component
{
    public const float RowHeight = 116f, HeadHeight = 160f;

    public Image img_icon = null!;
    public Text? text_name;
    public Func<Transform, SOW_MedalSlot> medalPrefab = null!;
    public RectTransform container = null!;
    public readonly List<SOW_MedalSlot> medalSlotList = new();
    public Func<Transform, SOW_CitySlot> citySlotPrefab = null!;
    public RectTransform citySlotContainer = null!;
    public readonly List<SOW_CitySlot> citySlotList = new();
    public StageOverviewWindow? window;

    public void Init(Country country)
    {
        img_icon.Sprite = ResMgr.LoadCountryIcon(country.ID);
        Strings.Set(text_name, country.Name);
        int next = UserDataMgr.PlayerData.NormalStageProgress + 1;
        for (int i = 0; i < country.CityList.Count; i++)
        {
            var m = medalPrefab(container.Transform);
            m.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(i * 150f + 75f, 0f);
            m.Init(country.CityList[i]);
            medalSlotList.Add(m);
        }
        int reached = 0;
        foreach (var city in country.CityList)
        {
            if (next < city.GetMinStageID()) continue;
            var c = citySlotPrefab(citySlotContainer.Transform);
            c.window = window;
            c.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -reached * RowHeight);
            c.Init(city);
            citySlotList.Add(c);
            reached++;
        }
        var rt = GetComponent<RectTransform>()!;
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, reached * RowHeight + HeadHeight);
    }
}

/// <summary>A city's medal: grey before it is reached, silver once reached, gold with every cup.</summary>
public sealed class SOW_MedalSlot : Component
{
    public Text text_cityName = null!;
    public Image img = null!;
    public readonly List<Sprite> spriteList = new();

    public void Init(City city)
    {
        Strings.Set(text_cityName, city.Name);
        int kind = UserDataMgr.PlayerData.NormalStageProgress + 1 < city.GetMinStageID() ? 0 : city.IsAllCombo() ? 2 : 1;
        if (kind < spriteList.Count) img.Sprite = spriteList[kind];
    }
}

/// <summary>A city's row: its name, cups won of stages, a cup per stage and the Go badge.</summary>
public sealed class SOW_CitySlot : Component
{
    public const float CupWidth = 134f;

    public City city { get; private set; } = null!;
    public Text text_name = null!;
    public Text text_cupCount = null!;
    /// <summary>The go-there badge, shown until every cup of the city is won.</summary>
    public GameObject go = null!;
    public Func<Transform, SOW_CupSlot> cupSlotPrefab = null!;
    public RectTransform container = null!;
    public readonly List<SOW_CupSlot> slotList = new();
    public StageOverviewWindow? window;

    public void Init(City c)
    {
        city = c;
        Strings.Set(text_name, c.Name);
        text_cupCount.Content = c.GetCupCount().ToString(CultureInfo.InvariantCulture) + "/" + c.StageList.Count.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < c.StageList.Count; i++)
        {
            var s = cupSlotPrefab(container.Transform);
            s.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(i * CupWidth + CupWidth / 2f, 0f);
            s.Init(c.StageList[i]);
            slotList.Add(s);
        }
        container.SizeDelta = new Vector2(c.StageList.Count * CupWidth, container.SizeDelta.Y);
        go.SetActive(!c.IsAllCombo());
    }

    /// <summary>Opens the city's stages on the chosen one, and closes the window it sits in.</summary>
    public void OnBtn_Go()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        UIMgr.Instance?.VideoWindow?.Show(city, VideoWindowOperate.Appoint);
        UIMgr.Instance?.cueTableWindow?.Hide(true, 0.2f, null);
        window?.Hide(false, 0f, null);
    }
}

/// <summary>A stage's cup in a city row ("Stage - 5").</summary>
public sealed class SOW_CupSlot : Component
{
    public Text text_stage = null!;
    public GameObject go_Cup = null!;
    /// <summary>The five cups, by the stage's place in the round of five (the results window's metals).</summary>
    public readonly List<Sprite> cupSpriteList = new();

    public void Init(int stageID)
    {
        Strings.Set(text_stage, "Stage - {0}", stageID);
        go_Cup.SetActive(UserDataMgr.PlayerData.CupSet.Contains(stageID));
        if (cupSpriteList.Count > 0 && go_Cup.GetComponent<Image>() is { } img)
            img.Sprite = cupSpriteList[(Math.Max(1, stageID) - 1) % cupSpriteList.Count];
    }
}
