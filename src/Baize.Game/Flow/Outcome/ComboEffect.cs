using System.Collections;
using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Timing;
using Baize.Engine.Tweening;

namespace Baize.Game.Flow.Outcome;

/// <summary>
/// The badge of one combo: the number on its level badge ("Prefabs/UIeffect/Level" + 2, 3 or 4). Two
/// seconds after it appears the badge hides, a glowing copy ("Prefabs/UIeffect/fly") flies to the
/// combo counter in 1 s, and on arrival the counter flashes and both go. Destroying the badge early
/// stops its sequence and its flight.
/// </summary>
public sealed class ComboEffect : Component
{
    public const float ShowSeconds = 2f, FlySeconds = 1f;

    public Text numberText = null!;
    /// <summary>Parent of the level badge.</summary>
    public Transform comboImage = null!;
    /// <summary>The badge's body.</summary>
    public Transform trans = null!;
    /// <summary>The counter the copy flies to and flashes.</summary>
    public GP_Combo? gpCombo;
    public RoutineHandle co { get; private set; }
    public GameObject? fly { get; private set; }

    public int ComboLevel { get; private set; }

    /// <summary>Shows n and places the level badge: 2 for n up to 2, 3 for 3, 4 from 4 on.</summary>
    public void Init(int comboLevel)
    {
        ComboLevel = comboLevel;
        numberText.Content = comboLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int level = comboLevel <= 2 ? 2 : comboLevel == 3 ? 3 : 4;
        var badge = Scene.Instantiate(UiEffects.Level + level, comboImage);
        badge?.Transform.SetAsFirstSibling();
    }

    protected override void Start()
    {
        trans.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        trans.DOScale(1f, 0.35f).SetEase(Ease.OutBack);
        co = StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        yield return Wait.Seconds(ShowSeconds);
        trans.GameObject.SetActive(false);
        var parent = Transform.Parent ?? Transform;
        fly = Scene.Instantiate(UiEffects.Fly, parent);
        if (fly == null) { Arrive(); yield break; }
        if (fly.Transform.ChildCount > 0) fly.Transform.GetChild(0).GameObject.SetActive(false);
        var rt = fly.GetComponent<RectTransform>()!;
        var from = trans.GameObject.GetComponent<RectTransform>()!.CanvasPosition;
        rt.CanvasPosition = from;
        var to = gpCombo != null ? gpCombo.NumberCanvasPosition : from;
        this.Tweens().To(rt, () => rt.CanvasPosition, p => rt.CanvasPosition = p, to, FlySeconds).SetEase(Ease.InQuad).OnComplete(Arrive);
    }

    private void Arrive()
    {
        gpCombo?.UpdateComboUI();
        if (fly != null) GameObject.Destroy(fly);
        fly = null;
        GameObject.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        co.Stop();
        if (fly != null && !fly.IsDestroyed) GameObject.Destroy(fly);
        fly = null;
    }
}
