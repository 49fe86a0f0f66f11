using Baize.Game.Player;
using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;
using Baize.Game.Data;

namespace Baize.Game.Progression.Map;

/// <summary>
/// The scrolling list of the overview: one slot per stage, 140 units apart, the centred stage at the
/// middle of the view. As it scrolls the city group follows the centred stage's city; after a second at
/// rest the centred stage's cup shows.
/// </summary>
public sealed class OW_StageScroll : Component
{
    /// <summary>The height of the list's view; the centred stage sits half of it below the top.</summary>
    public const float ViewHeight = 800f, Centre = ViewHeight / 2f;

    public OW_CityGroup cityGroup = null!;
    public Func<Transform, OW_StageSlot> slotPrefab = null!;
    public RectTransform container = null!;
    public ScrollRect scroll = null!;
    public readonly List<OW_StageSlot> slotList = new();
    /// <summary>The centred stage's position in the list (stage id - 1).</summary>
    public int index { get; private set; } = -1;
    public StageLoader? loader { get; private set; }
    public Tween? tw_Scroll { get; private set; }
    public GameObject? go_cup;
    public CupShow? animator_cup;
    public float scrollStopInterval { get; private set; } = 1f;
    public bool isPlayerCupAnimation { get; private set; }
    public float scrollStopTime { get; private set; }
    public OverviewWindow? window;

    private float _lastY = float.NaN;

    /// <summary>Makes a slot per stage (once) and sizes the list to the player's progress.</summary>
    public void Build(int total)
    {
        if (slotList.Count != total)
        {
            foreach (var s in slotList) GameObject.Destroy(s.GameObject);
            slotList.Clear();
            for (int i = 0; i < total; i++)
            {
                var slot = slotPrefab(container.Transform);
                slot.stageScroll = this;
                slot.rect.Place(new Vector2(0.5f, 1f), new Vector2(600, 120), new Vector2(0, -Centre - i * OW_StageSlot.Spacing), new Vector2(0.5f, 0.5f));
                slotList.Add(slot);
            }
        }
        for (int i = 0; i < slotList.Count; i++) slotList[i].Init(i + 1);
        container.SizeDelta = new Vector2(container.SizeDelta.X, UserDataMgr.PlayerData.NormalStageProgress * OW_StageSlot.Spacing + ViewHeight);
        index = -1;
        _lastY = float.NaN;
    }

    public OW_StageSlot? GetSlot(int i) => i >= 0 && i < slotList.Count ? slotList[i] : null;

    /// <summary>Scrolls (0.5 s) so that the stage is at the centre.</summary>
    public void Goto(int stageID)
    {
        var slot = GetSlot(Math.Clamp(stageID - 1, 0, Math.Max(0, slotList.Count - 1)));
        if (slot == null) return;
        float y = MathF.Abs(slot.rect.AnchoredPosition.Y + Centre);
        y = MathF.Min(y, MathF.Max(0f, container.SizeDelta.Y - ViewHeight));
        tw_Scroll?.Kill();
        tw_Scroll = container.DOAnchorPosY(y, 0.5f).SetEase(Ease.OutCubic).OnComplete(() => tw_Scroll = null);
    }

    /// <summary>The list moved: a new centred stage moves the city group and wakes the slots round it.</summary>
    public void Scroll(Vector2 _)
    {
        float cy = container.AnchoredPosition.Y;
        int centred = Math.Clamp((int)(MathF.Max(0f, cy) / OW_StageSlot.Spacing), 0, Math.Max(0, slotList.Count - 1));
        HideCup();
        if (centred == index) return;
        index = centred;
        var city = LocalData_Map.Instance.GetStageFromCity(centred + 1);
        if (city != null && tw_Scroll == null) cityGroup.SetCity(city);
        var country = LocalData_Map.Instance.GetStageFromCountry(centred + 1);
        if (country != null) window?.SetCountryPicture(country.ID);
        CheckSlot();
    }

    /// <summary>Wakes the slots within three of the centre.</summary>
    public void CheckSlot()
    {
        for (int i = Math.Max(0, index - 3); i <= Math.Min(slotList.Count - 1, index + 3); i++) slotList[i].Show();
    }

    private void HideCup()
    {
        scrollStopTime = 0f;
        isPlayerCupAnimation = false;
        go_cup?.SetActive(false);
    }

    /// <summary>The list was hidden: the cup goes too.</summary>
    public void HideComplete() => HideCup();

    protected override void Update()
    {
        float cy = container.AnchoredPosition.Y;
        if (cy != _lastY)
        {
            _lastY = cy;
            Scroll(container.AnchoredPosition);
            return;
        }
        if (isPlayerCupAnimation || UserDataMgr.PlayerData.NormalStageProgress <= 0) return;
        scrollStopTime += Scene.Clock.FrameDeltaTime;
        if (scrollStopTime < scrollStopInterval) return;
        isPlayerCupAnimation = true;
        go_cup?.SetActive(true);
        animator_cup?.SetInteger("combo", index % 5 + 1);
    }
}
