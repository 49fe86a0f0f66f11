using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Shot;

namespace Baize.Game.Flow.UI;

/// <summary>The in-stage game panel: hit-point display, power slider, aim roller, lives, stage label and buttons.</summary>
public sealed class GamePanel : Component
{
    public CanvasGroup cg = null!;
    public RectTransform rect_redPoint = null!;
    public RectTransform? rect_redPoint2;
    public RectTransform rect_AimingPoint = null!;
    public PointOperate PointOperate = null!;
    public PowerSlotCtl powerSlotCtl = null!;
    public RollerCtl rollerCtl = null!;
    public Button? btn_function;
    public CanvasGroup? cg_3DHideFrame;
    public Text? text_stage;
    public GameObject? go_normalFrame;

    public void Show(bool isFade, float fadeTime, Action? call) => throw new NotImplementedException();
    public void Hide(bool isFade, float fadeTime, Action? call) => throw new NotImplementedException();
    public void UpdateUI() => throw new NotImplementedException();
    public void SetRedPoint(float x, float y) => throw new NotImplementedException();
}
