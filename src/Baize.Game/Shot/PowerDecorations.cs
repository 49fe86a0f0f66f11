using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;

namespace Baize.Game.Shot;

/// <summary>A pulsing light by the power slider: its group's alpha runs between 0 and 1 at 0.8 a second.</summary>
public sealed class PowerSlotRedLight : Component
{
    public bool show { get; private set; } = true;
    public CanvasGroup cg = null!;
    private float _dir = 1f;

    protected override void Awake() => cg ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    protected override void Update()
    {
        float a = cg.Alpha + _dir * 0.8f * Scene.Clock.FrameDeltaTime;
        if (a >= 1f) { a = 1f; _dir = -1f; }
        else if (a <= 0f) { a = 0f; _dir = 1f; }
        cg.Alpha = a;
    }
}

/// <summary>An arrow that keeps sliding down 32 units over 0.5 s, linear, restarting forever.</summary>
public sealed class PowerArrowMove : Component
{
    private Tween? _tw;

    protected override void OnEnable()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        _tw?.Kill();
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, 0f);
        _tw = rt.DOAnchorPosY(-32f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    protected override void OnDisable() => _tw?.Kill();
}
