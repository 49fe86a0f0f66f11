using Baize.Game.Core.Locale;
using Baize.Game.Player;
using System.Globalization;
using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Data;

namespace Baize.Game.Progression.Map;

/// <summary>
/// One stage in the scrolling overview ("London - 3"): it shrinks and fades with its distance from the
/// centre of the list, shows the stage's cup once the stage is won, and hides itself far from the centre.
/// </summary>
public sealed class OW_StageSlot : Component
{
    public const float Spacing = 140f;
    /// <summary>Opacity by offset from the centred stage, from -4 to +5.</summary>
    public static readonly float[] Opacity = { 0f, 0.01f, 0.05f, 0.1f, 1f, 0.1f, 0.05f, 0.01f, 0f, 0f };

    public CanvasGroup cg = null!;
    public RectTransform rect = null!;
    public Text text_name = null!;
    public RectTransform? container { get; private set; }
    public OW_StageScroll stageScroll = null!;
    public Image ui_cup = null!;
    public int StageID { get; private set; }
    /// <summary>Distance from the centre of the list, in stages.</summary>
    public float index { get; private set; }
    public Sprite? noneCupSprite;
    public readonly List<Sprite> cupSpriteList = new();

    public void Init(int stageID)
    {
        StageID = stageID;
        var city = LocalData_Map.Instance.GetStageFromCity(stageID);
        Strings.Set(text_name, "{0} - {1}", city?.Name ?? "", stageID);
        bool won = stageID <= UserDataMgr.PlayerData.NormalStageProgress;
        ui_cup.Sprite = won && cupSpriteList.Count >= 5 ? cupSpriteList[(stageID - 1) % 5] : noneCupSprite;
    }

    public void Show() => GameObject.SetActive(true);
    public void Hide() => GameObject.SetActive(false);

    protected override void Update()
    {
        float cy = stageScroll.container.AnchoredPosition.Y;
        index = (rect.AnchoredPosition.Y + cy + OW_StageScroll.Centre) / -Spacing;
        float s = MathF.Max(0f, 1f - 0.15f * MathF.Abs(index));
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (MathF.Abs(index) > 4f)
        {
            Hide();
            return;
        }
        int offset = (StageID - 1) - stageScroll.index;
        cg.Alpha = offset >= -4 && offset <= 5 ? Opacity[offset + 4] : 0f;
    }
}
