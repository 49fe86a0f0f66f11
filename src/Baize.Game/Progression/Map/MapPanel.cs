using Baize.Game.Core.Locale;
using Baize.Game.Player;
using Baize.Game.Replay;
using Baize.Game.Core;
using System.Collections;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Engine.Timing;
using Baize.Engine.Tweening;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Core.UI;
using Baize.Game.Core.Audio;

namespace Baize.Game.Progression.Map;

/// <summary>
/// The world map, the screen the game opens on: one page of countries at a time (five pages, one city of
/// every country each), the light point on the current country, the path lines the journey sails along,
/// the progress bars between countries and the page buttons. A new player's first look draws the way
/// from the harbour to the first country and opens its stages; after a city's last stage
/// (<see cref="Show(int)"/>) the way leads on to the next country.
/// </summary>
public sealed class MapPanel : PanelBase
{
    public const int PageCount = 5;
    public const float BarHeight = 24f, BarFillTime = 0.2f;

    public Image mapBG = null!;
    public readonly List<Sprite> mapBGSpriteList = new();
    public MapLineCtl mapLineCtl = null!;
    public readonly List<CountrySlot> countrySlotList = new();
    public Image img_lv = null!;
    public readonly List<Sprite> lvSpriteList = new();
    /// <summary>Draws the picture of a page the list does not hold yet (pages are drawn when first shown).</summary>
    public Func<int, Sprite>? lvSpriteSource;
    /// <summary>The title of the page on its plate.</summary>
    public Text? text_lv;
    public readonly List<RectTransform> pathList = new();
    public bool isFristInto { get; private set; } = true;
    /// <summary>The page shown, 0 to 4.</summary>
    public int index { get; private set; }
    public Button btn_left = null!, btn_right = null!;
    public Image img_right = null!;
    public GameObject? go_editStage { get; private set; }
    public GameObject? go_videoData;
    public RectTransform? chestFlyPos { get; private set; }
    /// <summary>The light point (with the sign line round it) that marks the current country.</summary>
    public RectTransform nowCountryLightPoint = null!;
    public SignLineCtl signLineCtl = null!;
    /// <summary>The progress bars between countries, in the journey's order.</summary>
    public readonly List<RectTransform> pathFillList = new();
    /// <summary>The element the map's places are measured in (its centre is the map's origin).</summary>
    public RectTransform mapRoot = null!;

    private RoutineHandle _bars;
    private RoutineHandle _light;

    /// <summary>The colour of the right arrow while the next page is closed.</summary>
    public static readonly Color GreyArrow = new(0.55f, 0.57f, 0.64f, 1f);
    private static readonly UiGradient OpenFace = new(PanelStyle.Hex("#FFB347"), PanelStyle.Hex("#E0701E"));
    private static readonly UiGradient ClosedFace = new(PanelStyle.Hex("#A7AFC8"), PanelStyle.Hex("#6A7290"));

    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    private static PlayerData Player => UserDataMgr.PlayerData;

    public override void Show(bool isFade, float fadeTime, Action? call)
    {
        base.Show(isFade, fadeTime, call);
        OnShown();
    }

    /// <summary>Shows the map after the last stage of a city was won, and leads on to the country of the next stage.</summary>
    public void Show(int stageID)
    {
        Show(true, ShowHide.PanelFadeTime, null);
        int start = Player.NowCountryID;
        var endCountry = LocalData_Map.Instance.GetStageFromCountry(stageID + 1);
        // After the very last stage no country holds a next one: the light stays where it is.
        if (endCountry == null) return;
        int end = endCountry.ID;
        UserDataMgr.SetNowCountryID(end);
        UpdateNowCountryLightPoint(true);
        // The end of a page draws no line: the next page opens through the page button.
        if (stageID < LocalData_Stage.GetLvEndStage(LocalData_Stage.GetMapIndex(stageID)) && start != end)
            mapLineCtl.ShowLine(start, end, () =>
            {
                mapLineCtl.HideLine();
                SlotOf(end)?.OnBtn();
            });
    }

    private void OnShown()
    {
        index = Math.Clamp(LocalData_Stage.GetMapIndex(Player.NormalStageProgress + 1), 0, PageCount - 1);
        UpdateUI();
        if (!Player.GuideStepSet.Contains(GuideStep.FirstIntoStage))
        {
            var map = LocalData_Map.Instance;
            if (map.GetCountryIDOrderList().Count > 0)
            {
                int first = map.GetFristCountryID();
                UserDataMgr.Together(() =>
                {
                    UserDataMgr.AddGuideStep(GuideStep.FirstIntoStage);
                    UserDataMgr.SetNowCountryID(first);
                });
                UpdateNowCountryLightPoint(true);
                mapLineCtl.ShowLine(0, first, () =>
                {
                    mapLineCtl.HideLine();
                    SlotOf(first)?.OnBtn();
                });
            }
            isFristInto = false;
        }
        else if (isFristInto)
        {
            isFristInto = false;
            UpdateNowCountryLightPoint(false);
        }
        UpdateLine();
    }

    /// <summary>The page's pictures and countries, and the page buttons.</summary>
    public void UpdateUI()
    {
        if (mapBGSpriteList.Count > 0) mapBG.Sprite = mapBGSpriteList[0];
        while (lvSpriteSource != null && lvSpriteList.Count <= index) lvSpriteList.Add(lvSpriteSource(lvSpriteList.Count));
        if (index >= 0 && index < lvSpriteList.Count) img_lv.Sprite = lvSpriteList[index];
        MapLayout.SetPageTitle(text_lv, index);
        foreach (var slot in countrySlotList) slot.Init(index);
        btn_left.GameObject.SetActive(index > 0);
        btn_right.GameObject.SetActive(index < PageCount - 1);
        _nextClosed = Player.NormalStageProgress < LocalData_Stage.GetLvEndStage(index);
        // A closed page stays grey, and a click on it says which stage opens it.
        img_right.Color = _nextClosed ? GreyArrow : Color.White;
        // The whole button greys, not its arrow alone, so a closed page reads as closed at a glance.
        if (btn_right.TargetGraphic is Image face) face.Gradient = _nextClosed ? ClosedFace : OpenFace;
        btn_right.Interactable = true;
    }

    private bool _nextClosed;

    /// <summary>The tip of the grey page button: the stage to win first.</summary>
    public const string NextPageClosedTip = "Win stage {0} to open the next page";

    /// <summary>Whether the next page can be opened.</summary>
    public bool IsNextPageOpen => btn_right.GameObject.ActiveSelf && !_nextClosed;

    /// <summary>Empties the progress bars and fills one for every city of the page done, 0.2 s apart.</summary>
    public void UpdateLine()
    {
        foreach (var bar in pathFillList)
        {
            bar.DOKill();
            bar.SizeDelta = new Vector2(0f, BarHeight);
        }
        var map = LocalData_Map.Instance;
        int count = 0;
        foreach (var id in map.GetCountryIDOrderList())
        {
            var country = map.GetCountry(id);
            if (country == null || index >= country.CityList.Count) continue;
            if (Player.NormalStageProgress >= country.CityList[index].GetMaxStageID()) count++;
        }
        _bars.Stop();
        _bars = StartRoutine(FillBars(count));
    }

    private IEnumerator FillBars(int count)
    {
        for (int i = 0; i < count && i < pathFillList.Count; i++)
        {
            var bar = pathFillList[i];
            float width = bar.ParentRect?.Size.X ?? 0f;
            bar.DOSizeDelta(new Vector2(width, BarHeight), BarFillTime).SetEase(Ease.Linear);
            yield return Wait.Seconds(BarFillTime);
        }
    }

    /// <summary>Puts the light point on the current country: sailing there (hide, move 0.5 s, show) or at once.</summary>
    public void UpdateNowCountryLightPoint(bool isMove)
    {
        var country = LocalData_Map.Instance.GetCountry(Player.NowCountryID);
        CountrySlot? slot = null;
        foreach (var s in countrySlotList)
            if (country != null && s.Country == country) { slot = s; break; }
        if (slot == null)
        {
            Log.Info($"The map page shows no country {Player.NowCountryID}; the light point stays.");
            return;
        }
        var target = MapPosition(slot.sign);
        _light.Stop();
        if (isMove) _light = StartRoutine(MoveLight(target));
        else
        {
            nowCountryLightPoint.DOKill();
            nowCountryLightPoint.AnchoredPosition = target;
            signLineCtl.Rest();
            _lightPlaced = true;
        }
    }

    // Whether the light point and its markers have stood on a country yet: before that (the first
    // visit) the markers are not sent flying from wherever they were built, they start hidden.
    private bool _lightPlaced;

    private IEnumerator MoveLight(Vector2 target)
    {
        if (_lightPlaced)
        {
            bool hidden = false;
            signLineCtl.Hide(() => hidden = true, 0.2f);
            yield return Wait.Until(() => hidden);
        }
        else signLineCtl.HideNow();
        _lightPlaced = true;
        var move = nowCountryLightPoint.DOAnchorPos(target, 0.5f).SetEase(Ease.Linear);
        yield return move;
        signLineCtl.Show(0.2f);
    }

    /// <summary>Whether the light point is on its way.</summary>
    public bool IsLightMoving => _light.IsRunning;

    public void OnBtn_Prev()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        if (index <= 0) return;
        index--;
        UIMgr.Instance?.FadeInAndFadeOut(0.2f, UpdateUI, 0f, 0.2f, null);
        UpdateLine();
    }

    public void OnBtn_Next()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        if (index >= PageCount - 1) return;
        if (_nextClosed)
        {
            UIMgr.Instance?.Tips(Strings.F(NextPageClosedTip, LocalData_Stage.GetLvEndStage(index)));
            ShowHide.Pop(btn_right.Transform, 0.3f, 1.15f);
            return;
        }
        index++;
        UIMgr.Instance?.FadeInAndFadeOut(0.2f, () =>
        {
            UpdateUI();
            var map = LocalData_Map.Instance;
            if (map.GetCountryIDOrderList().Count > 0) UserDataMgr.SetNowCountryID(map.GetFristCountryID());
            UpdateNowCountryLightPoint(false);
        }, 0f, 0.2f, null);
        UpdateLine();
    }

    /// <summary>
    /// Keys while the map has the screen (no window over it, nothing sailing): Left and Right turn the
    /// page as the page buttons do, Enter or Space opens the current country.
    /// </summary>
    protected override void Update()
    {
        var input = Scene.GetService<InputState>();
        if (input == null || !Group.Interactable || mapLineCtl.IsDrawing || WindowStack.Of(Scene).Top != null) return;
        if (UIMgr.Instance?.cg_FadeInAndFadeOut is { IsRunning: true }) return;
        if (input.WasKeyPressed(Key.Left) && btn_left.GameObject.ActiveSelf) OnBtn_Prev();
        else if (input.WasKeyPressed(Key.Right) && btn_right.GameObject.ActiveSelf) OnBtn_Next();
        else if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space)) SlotOf(Player.NowCountryID)?.OnBtn();
    }

    /// <summary>The upgrades and the cues and tables buttons (shown once revealed).</summary>
    public Button? btn_cultivate, btn_cueTable;

    /// <summary>The upgrade window.</summary>
    public void OnBtn_Cultivate()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        UIMgr.Instance?.CultivateWindow?.Show(true, WindowBase.FadeTime, null);
    }

    /// <summary>The cue and table window.</summary>
    public void OnBtn_CueTable()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        UIMgr.Instance?.cueTableWindow?.Show(true, WindowBase.FadeTime, null);
    }

    /// <summary>The special-stage choice (its button joins the map with the special stages).</summary>
    public void OnBtn_SpecialStage()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        WindowMgr.Instance?.CreateWindow(WindowType.SpecialStageSelectWindow);
    }

    /// <summary>The development window of stored replays (only with the development switch).</summary>
    public void OnBtn_VideoData() => UIMgr.Instance?.editVideoWindow?.Show(true, WindowBase.FadeTime, null);

    /// <summary>The country panel of the current country (the "Cities" button).</summary>
    public void OnBtn_Country()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        var ui = UIMgr.Instance;
        var country = LocalData_Map.Instance.GetCountry(Player.NowCountryID)
                      ?? LocalData_Map.Instance.GetStageFromCountry(Math.Max(1, Player.NormalStageProgress));
        if (ui?.CountryPanel is not CountryPanel panel || country == null) return;
        Hide(true, ShowHide.PanelFadeTime, () => panel.Show(country));
    }

    /// <summary>The scrolling list of every stage (the "Journey" button).</summary>
    public void OnBtn_Overview()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        if (UIMgr.Instance?.overviewWindow is not OverviewWindow w) return;
        var country = LocalData_Map.Instance.GetStageFromCountry(Player.NormalStageProgress + 1)
                      ?? LocalData_Map.Instance.GetStageFromCountry(Math.Max(1, Player.NormalStageProgress));
        if (country != null) w.SetCountry(country);
        w.Show(true, WindowBase.FadeTime, null);
    }

    /// <summary>The cups of every city (the "Cups" button).</summary>
    public void OnBtn_StageOverview()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        stageOverviewWindow?.Show(true, WindowBase.FadeTime, null);
    }

    public StageOverviewWindow? stageOverviewWindow;

    /// <summary>The slot of a country on this page, or null.</summary>
    public CountrySlot? SlotOf(int countryID)
    {
        foreach (var s in countrySlotList)
            if (s.CountryID == countryID) return s;
        return null;
    }

    /// <summary>An element's pivot in map units (the map root's frame).</summary>
    public Vector2 MapPosition(RectTransform rt)
    {
        var canvasPoint = rt.LocalToCanvasPoint(Vector2.Zero);
        return mapRoot.CanvasToLocalPoint(canvasPoint, out var local) ? local : rt.AnchoredPosition;
    }
}
