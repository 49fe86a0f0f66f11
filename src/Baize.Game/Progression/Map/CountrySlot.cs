using Baize.Game.Core.Locale;
using Baize.Game.Player;
using Baize.Game.Core;
using System.Globalization;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Core.UI;
using Baize.Game.Replay;
using Baize.Game.Core.Audio;

namespace Baize.Game.Progression.Map;

/// <summary>
/// A country on the map page: its medallion in a frame, name plate and "STAGE a-b" label, the lock, a
/// chest while a cue or table waits in its city, the cup once the city is done. A tap on a reached
/// country sails there and opens its city's stages.
/// </summary>
public sealed class CountrySlot : Component
{
    public const string StageFormat = "STAGE {0}-{1}";

    public int CountryID;
    public Country? Country { get; private set; }
    public RectTransform trans_lock = null!;
    public bool isUnLock { get; private set; }
    public Text text_countryName = null!;
    public Text text_stage = null!;
    public RectTransform trans_icon = null!;
    /// <summary>The road that leads into the country (shown with it).</summary>
    public GameObject? line;
    /// <summary>The "play here" badge of the current country.</summary>
    public GameObject? now;
    /// <summary>The cloud over a country still to be discovered on this page.</summary>
    public GameObject? go_fog;
    public CupShow cupShow = null!;
    public Image chestImage = null!;
    public readonly List<Sprite> chestSpriteList = new();
    public Image icon = null!;
    /// <summary>Where the light point sits on this country.</summary>
    public RectTransform sign = null!;
    public Image img_frame = null!;
    public readonly List<Sprite> jtSpriteList = new();
    public int chestCue { get; private set; }
    public int chestTable { get; private set; }
    public int cityIndex { get; private set; }
    public MapPanel? mapPanel;

    /// <summary>The country's city on the shown page, or null.</summary>
    public City? City { get; private set; }

    /// <summary>Whether the country is drawn on the shown page.</summary>
    public bool IsShown { get; private set; }

    private static int Next => UserDataMgr.PlayerData.NormalStageProgress + 1;

    public void Init(int cityIndex)
    {
        chestCue = 0; chestTable = 0;
        this.cityIndex = cityIndex;
        var map = LocalData_Map.Instance;
        Country = map.GetCountry(CountryID);
        if (cityIndex >= 0 && cityIndex < jtSpriteList.Count) img_frame.Sprite = jtSpriteList[cityIndex];
        Strings.Set(text_countryName, Country?.Name ?? "");
        icon.Sprite = ResMgr.LoadCountryIcon(CountryID);
        City = Country != null && cityIndex >= 0 && cityIndex < Country.CityList.Count ? Country.CityList[cityIndex] : null;
        int progress = UserDataMgr.PlayerData.NormalStageProgress;

        isUnLock = City != null && Next >= City.GetMinStageID();
        icon.Transform.LocalScale = Vector3.One;
        trans_lock.Transform.DOScale(isUnLock ? 0f : 1f, 0.3f).SetEase(Ease.Linear);

        IsShown = City != null && map.CheckCountryIsShow(CountryID, cityIndex, progress);
        line?.SetActive(IsShown);
        trans_icon.GameObject.SetActive(IsShown);
        go_fog?.SetActive(City != null && !IsShown);
        if (City == null) return;

        Strings.Set(text_stage, StageFormat, City.GetMinStageID(), City.GetMaxStageID());

        bool current = City.StageList.Contains(Next);
        bool completed = City.GetMaxStageID() < Next;
        icon.Transform.LocalScale = current ? Vector3.One : new Vector3(0.7f, 0.7f, 1f);
        sign.Transform.LocalScale = current ? new Vector3(1.5f, 1.5f, 1f) : Vector3.One;
        now?.SetActive(current);

        foreach (var cue in LocalData_Cue.Instance.GetCueList())
            if (City.StageList.Contains(cue.UnlockCup)) { chestCue = cue.CueID; break; }
        foreach (var table in LocalData_Table.Instance.GetTableList())
            if (City.StageList.Contains(table.UnlockCup)) { chestTable = table.TableID; break; }
        bool chest = (chestCue != 0 || chestTable != 0) && !completed;
        chestImage.GameObject.SetActive(chest);
        if (chest && chestSpriteList.Count >= 2)
        {
            chestImage.Sprite = chestSpriteList[current ? 1 : 0];
            chestImage.SetNativeSize();
        }

        cupShow.GameObject.SetActive(completed);
        if (completed) cupShow.SetInteger("combo", CountryID % 5 + 1);
    }

    /// <summary>The tip of a locked country.</summary>
    public const string LockedTip = "Win stage {0} to open {1}";

    /// <summary>The tip of the chest: the cue or table that the city's cups bring.</summary>
    public const string ChestCueTip = "In the chest: a new cue, yours with {0} cups", ChestTableTip = "In the chest: a new table, yours with {0} cups";

    /// <summary>A click on the chest: what it holds and how many cups open it.</summary>
    public void OnBtn_Chest()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        if (chestCue != 0 && LocalData_Cue.Instance.GetCueList().FirstOrDefault(c => c.CueID == chestCue) is { } cue)
            UIMgr.Instance?.Tips(Strings.F(ChestCueTip, cue.UnlockCup));
        else if (chestTable != 0 && LocalData_Table.Instance.GetTableList().FirstOrDefault(t => t.TableID == chestTable) is { } table)
            UIMgr.Instance?.Tips(Strings.F(ChestTableTip, table.UnlockCup));
        ShowHide.Pop(chestImage.Transform, 0.3f, 1.2f);
    }

    /// <summary>A tap: nothing on a locked country; on the current one it enters at once; elsewhere it sails there first.</summary>
    public void OnBtn()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        if (!isUnLock)
        {
            // A locked country answers the click with a bump of its padlock and a tip of the stage that opens it.
            ShowHide.Pop(trans_lock.Transform, 0.35f, 1.35f);
            if (City != null) UIMgr.Instance?.Tips(Strings.F(LockedTip, City.GetMinStageID() - 1, Country?.Name ?? ""));
            return;
        }
        if (mapPanel == null) return;
        if (UserDataMgr.PlayerData.NowCountryID == CountryID)
        {
            Enter();
            return;
        }
        int old = UserDataMgr.PlayerData.NowCountryID;
        UserDataMgr.SetNowCountryID(CountryID);
        mapPanel.UpdateNowCountryLightPoint(true);
        mapPanel.mapLineCtl.ShowLine(old, CountryID, () =>
        {
            mapPanel.mapLineCtl.HideLine();
            Enter();
        });
    }

    /// <summary>The map zooms into the country while it fades; then the city's stages open.</summary>
    public void Enter()
    {
        if (mapPanel == null) return;
        var panel = mapPanel;
        var city = City;
        var rt = panel.RectTransform;
        var target = panel.MapPosition(sign);
        var mask = UIMgr.Instance?.CreateMask(1.05f);
        rt.DOAnchorPos(-5f * target, 1f).SetEase(Ease.InCubic);
        panel.Transform.DOScale(new Vector3(5f, 5f, 1f), 1f).SetEase(Ease.InCubic);
        panel.Hide(true, 1f, () =>
        {
            rt.DOKill();
            panel.Transform.DOKill();
            rt.AnchoredPosition = Vector2.Zero;
            panel.Transform.LocalScale = Vector3.One;
            if (city != null) UIMgr.Instance?.VideoWindow?.Show(city, VideoWindowOperate.Init);
        });
        _ = mask;
    }
}
