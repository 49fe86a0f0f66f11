using Baize.Game.Core.Locale;
using Baize.Game.Player;
using Baize.Game.Data;
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;

namespace Baize.Game.Flow.Outcome;

/// <summary>
/// The hints and celebrations of a normal stage, open from its load to its clearing: the stage
/// banner, a pulsing light on the free-ball or undo button when no object ball can be hit straight,
/// a combo badge for every combo of 2 or more, birds for the special kinds of pot, the all-combo
/// celebration, and the unlock banners of the white trail and the free ball.
/// </summary>
public sealed class SpecialEffectsDisplayer : Component
{
    public const string StageFormat = "Stage - {0}";
    public const float UnlockBannerDelay = 1.5f;

    /// <summary>Parent of the screen effects.</summary>
    public Transform tipsRoot = null!;
    public Button? regretUI;
    public Button? freeBallUI;
    /// <summary>The hint showing, or none.</summary>
    public GameObject? effectGo { get; private set; }
    /// <summary>-1 no hint, 1 on the free-ball button, 2 on the undo button.</summary>
    public int pos { get; private set; } = -1;
    /// <summary>The counter the combo badges fly to.</summary>
    public GP_Combo? gpCombo;
    public Random random { get; private set; } = new(5150);

    private readonly List<Func<IDisposable>> _listeners = new();
    private readonly List<IDisposable> _listening = new();
    private readonly Action _onRegretPressed, _onFreeBallPressed, _trailer, _freeBallOpen;
    private bool _open;

    public SpecialEffectsDisplayer()
    {
        _onRegretPressed = () => { if (pos == 2) RemoveHint(); };
        _onFreeBallPressed = () => { if (pos == 1) RemoveHint(); };
        _trailer = () => Create(UiEffects.GetWhiteTrailer);
        _freeBallOpen = () => Create(UiEffects.FreeBallOpen);
        // What the displayer hears while it is open.
        _listeners.Add(() => EventMgr.Listen(GameEvent.StageLoadComplete, ShowStageNumber));
        _listeners.Add(() => EventMgr.Listen(GameEvent.Start, OnStart));
        _listeners.Add(() => EventMgr.Listen(GameEvent.Power, RemoveHint));
        _listeners.Add(() => EventMgr.Listen(GameEvent.ClearStage, RemoveHint));
        _listeners.Add(() => EventMgr.Listen(GameEvent.Combo, n => { if (n >= 2) ShowCombo(n); }));
        _listeners.Add(() => EventMgr.Listen(GameEvent.BarbBall, Bird));
        _listeners.Add(() => EventMgr.Listen(GameEvent.RelayBall, Bird));
        _listeners.Add(() => EventMgr.Listen(GameEvent.ManyBall, Bird));
        _listeners.Add(() => EventMgr.Listen(GameEvent.StageWin, allCombo => { if (allCombo) Create(UiEffects.Level5); }));
        _listeners.Add(() => EventMgr.Listen(GameEvent.PO_AddTrailing, () => Invoke(_trailer, UnlockBannerDelay)));
        _listeners.Add(() => EventMgr.Listen(GameEvent.PO_AddOpenUI, ui => { if (ui == UIType.FreeBallItem) Invoke(_freeBallOpen, UnlockBannerDelay); }));
    }

    public bool IsOpen => _open;

    public void Open()
    {
        if (_open) return;
        _open = true;
        foreach (var listen in _listeners) _listening.Add(listen());
        regretUI?.OnClick.AddListener(_onRegretPressed);
        freeBallUI?.OnClick.AddListener(_onFreeBallPressed);
    }

    public void Close()
    {
        if (!_open) return;
        _open = false;
        foreach (var l in _listening) l.Dispose();
        _listening.Clear();
        regretUI?.OnClick.RemoveListener(_onRegretPressed);
        freeBallUI?.OnClick.RemoveListener(_onFreeBallPressed);
    }

    protected override void OnDestroy() => Close();

    private GameObject? Create(string path) => Scene.Instantiate(path, tipsRoot);

    /// <summary>The banner "Stage - " + id.</summary>
    public void ShowStageNumber(int id)
    {
        var go = Create(UiEffects.StageNum);
        var text = go?.GetComponent<UiEffect>()?.text;
        Strings.Set(text, StageFormat, id);
    }

    private void OnStart()
    {
        var game = GameCtl.Instance;
        if (game == null || effectGo != null || game.CheckHitBall()) return;
        bool freeBall = UserDataMgr.IsLoaded && UserDataMgr.PlayerData.FreeBall > 0;
        var button = freeBall ? freeBallUI : regretUI;
        if (button == null) return;
        pos = freeBall ? 1 : 2;
        effectGo = Scene.Instantiate(UiEffects.LightAm, button.Transform);
        if (effectGo == null) { pos = -1; return; }
        effectGo.Transform.SetAsFirstSibling();
        effectGo.Transform.LocalScale = Vector3.One;
        var img = effectGo.GetComponent<Image>();
        var t = effectGo.Transform;
        t.DOScale(2f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        img?.DOFade(0f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    /// <summary>Removes the hint, wherever it is.</summary>
    public void RemoveHint()
    {
        if (effectGo != null) GameObject.Destroy(effectGo);
        effectGo = null;
        pos = -1;
    }

    private void ShowCombo(int n)
    {
        var go = Create(UiEffects.ComboEffect);
        var badge = go?.GetComponent<ComboEffect>();
        if (badge == null) return;
        badge.gpCombo = gpCombo;
        badge.Init(n);
    }

    private void Bird() => Create(random.Next(2) == 0 ? UiEffects.Bird3 : UiEffects.Bird1);
}

/// <summary>
/// The miss presenter: started and stopped with the stage by the pocket events. It shows no miss
/// animation of its own; a miss is seen through the lives, the combo counter and bar going back to 0,
/// and the pocket prediction.
/// </summary>
public sealed class MissManager : Component
{
    public bool IsRunning { get; private set; }

    public void Open() => IsRunning = true;

    public void Close() => IsRunning = false;
}
