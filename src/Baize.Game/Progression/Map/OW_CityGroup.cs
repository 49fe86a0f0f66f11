using Baize.Game.Core.Locale;
using Baize.Game.Player;
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;
using Baize.Game.Data;
using Baize.Game.Flow;

namespace Baize.Game.Progression.Map;

/// <summary>
/// The overview's city column: the current city's badge with the previous one above and the next one
/// below. A drag up goes to the next city (once its first stage is won), a drag down to the previous;
/// each move slides the badges back into place and scrolls the list to the city's first stage.
/// </summary>
public sealed class OW_CityGroup : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float MoveTime = 0.5f;

    public OW_StageScroll stageScroll = null!;
    public City? city;
    public City? previousCity { get; private set; }
    public City? nextCity { get; private set; }
    public Image img_city = null!, img_previousCity = null!, img_nextCity = null!;
    public Text? text_city;
    public bool isAnimation { get; private set; }
    public StageLoader? stageLoader { get; private set; }
    /// <summary>How many normal stages there are.</summary>
    public int total;

    private Vector2 _dragged;
    private Vector2 _restCity, _restPrevious, _restNext;
    private bool _restKnown;

    public void SetCity(City c)
    {
        if (city == c) return;
        city = c;
        UpdateUI(false);
    }

    /// <summary>Redraws the three badges; with isGoto the list scrolls to the city's first stage.</summary>
    public void UpdateUI(bool isGoto)
    {
        if (city == null) return;
        var map = LocalData_Map.Instance;
        previousCity = map.GetStageFromCity(city.GetMinStageID() - 1);
        nextCity = map.GetStageFromCity(city.GetMaxStageID() + 1);
        Set(img_city, city);
        Set(img_previousCity, previousCity);
        Set(img_nextCity, nextCity);
        Strings.Set(text_city, city.Name);
        if (isGoto) stageScroll.Goto(city.GetMinStageID());
    }

    private static void Set(Image img, City? c)
    {
        var s = c == null ? null : ResMgr.LoadCityIcon(c.ID);
        img.Sprite = s;
        img.GameObject.SetActive(s != null);
    }

    public void Previous()
    {
        if (isAnimation || previousCity == null) return;
        city = previousCity;
        Move(-1);
    }

    public void Next()
    {
        if (isAnimation || nextCity == null) return;
        int first = nextCity.GetMinStageID();
        if (first > total || UserDataMgr.PlayerData.NormalStageProgress < first) return;
        city = nextCity;
        Move(1);
    }

    // The badges slide back into place from the side they came from (50 units for the centre, 30 for the others).
    private void Move(int direction)
    {
        RememberRest();
        isAnimation = true;
        UpdateUI(true);
        float d = direction > 0 ? -1f : 1f;
        Slide(img_city, _restCity, 50f * d, true);
        Slide(img_previousCity, _restPrevious, 30f * d, false);
        Slide(img_nextCity, _restNext, 30f * d, false);
        this.Tweens().Sequence(this).AppendInterval(MoveTime).AppendCallback(() => isAnimation = false);
    }

    private static void Slide(Image img, Vector2 rest, float from, bool centre)
    {
        var rt = img.RectTransform;
        rt.AnchoredPosition = rest + new Vector2(0, from);
        img.Color = img.Color with { A = 0f };
        img.Transform.LocalScale = new Vector3(centre ? 0.8f : 0.6f, centre ? 0.8f : 0.6f, 1f);
        rt.DOAnchorPos(rest, MoveTime).SetEase(Ease.OutCubic);
        img.DOFade(1f, MoveTime);
        float scale = centre ? 1f : 0.72f;
        img.Transform.DOScale(new Vector3(scale, scale, 1f), MoveTime).SetEase(Ease.OutCubic);
    }

    private void RememberRest()
    {
        if (_restKnown) return;
        _restKnown = true;
        _restCity = img_city.RectTransform.AnchoredPosition;
        _restPrevious = img_previousCity.RectTransform.AnchoredPosition;
        _restNext = img_nextCity.RectTransform.AnchoredPosition;
    }

    public void OnBeginDrag(PointerEventData e) => _dragged = Vector2.Zero;
    public void OnDrag(PointerEventData e) => _dragged += e.CanvasDelta;

    public void OnEndDrag(PointerEventData e)
    {
        if (MathF.Abs(_dragged.Y) < 40f) return;
        if (_dragged.Y > 0f) Next();
        else Previous();
    }
}
