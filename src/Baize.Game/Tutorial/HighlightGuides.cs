using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;
using Baize.Game.Core;
using Baize.Game.Core.Locale;
using Baize.Game.Core.UI;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.UI;
using Baize.Game.PocketEvents;

namespace Baize.Game.Tutorial;

/// <summary>
/// A dotted line from the cue ball along the first shot of the stage's recorded solution, shown 2.8 s
/// after the normal stage <see cref="stageID"/> loads and taken away at the strike or when the stage is
/// cleared.
/// </summary>
public sealed class Guide_DottedLine : GuideBase
{
    public const float Delay = 2.8f, Length = 9f;
    public GameObject go_line = null!;
    public int stageID = 2;
    public readonly List<RectTransform> dots = new();
    private Vector3 _from, _dire;

    protected override void Awake()
    {
        base.Awake();
        this.ListenWhileAlive(GameEvent.StageLoadComplete, OnLoad);
        this.ListenWhileAlive(GameEvent.Power, HideLine);
        this.ListenWhileAlive(GameEvent.ClearStage, HideLine);
        go_line.SetActive(false);
    }

    private void OnLoad(int id)
    {
        HideLine();
        if (!Playing(StageType.Normal, stageID)) return;
        var videos = LocalData_Video.Instance.GetVideoDataList(StageType.Normal, stageID);
        var first = videos.Count > 0 && videos[0].BoutOperateList is { Count: > 0 } bouts ? bouts[0] : null;
        if (first == null) return;
        if (first.PowDire == null) return;
        _dire = AimDire(first.PowDire.ToVector());
        Invoke(ShowLine, Delay);
    }

    private static Vector3 AimDire(Vector3 d)
    {
        d.Y = 0f;
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    private void ShowLine()
    {
        var main = GameCtl.Instance?.MainBallCtl;
        if (main == null || GameCtl.Instance!.GameState != GameState.Operate) return;
        _from = main.Transform.Position;
        go_line.SetActive(true);
        Place();
    }

    private void HideLine()
    {
        CancelInvoke();
        if (go_line.ActiveSelf) go_line.SetActive(false);
    }

    protected override void Update()
    {
        if (go_line.ActiveSelf) Place();
    }

    private void Place()
    {
        for (int i = 0; i < dots.Count; i++)
        {
            var p = Tools.WorldToScreenPoint(Scene, _from + _dire * (1f + (Length - 1f) * i / Math.Max(1, dots.Count - 1)));
            if (p is { } q) dots[i].CanvasPosition = new Vector2(q.X, q.Y);
        }
    }
}

/// <summary>
/// During the first shot of one stage, the power slider says whether the power is enough: its hint is
/// red below <see cref="fixedPower"/> and green from it on, and its red light glows while the power is
/// above 0 and short of it. Both go at the strike.
/// </summary>
public class Guide_PowerWarning : GuideBase
{
    public StageType stageType = StageType.Normal;
    public int stageID = 16;
    public float fixedPower = 80f;
    public Text text_hint = null!;
    private GameObject? _light;
    private bool _lightWasOn;
    private bool _showing;

    public static readonly Color Short = new(1f, 0.35f, 0.3f), Enough = new(0.45f, 1f, 0.4f);

    protected override void Awake()
    {
        base.Awake();
        _light = UIMgr.Instance?.GamePanel?.powerSlotCtl.go_redLight;
        this.ListenWhileAlive(GameEvent.DragPowSlot, OnDrag);
        this.ListenWhileAlive(GameEvent.Power, Off);
        this.ListenWhileAlive(GameEvent.ClearStage, Off);
        text_hint.GameObject.SetActive(false);
    }

    /// <summary>Whether the hint applies to the shot being set up.</summary>
    protected virtual bool Applies => Playing(stageType, stageID) && GameCtl.Instance!.Round == 0;

    private void OnDrag(float value)
    {
        if (!Applies)
        {
            Off();
            return;
        }
        if (!_showing)
        {
            _showing = true;
            _lightWasOn = _light != null && _light.ActiveSelf;
        }
        bool enough = value >= fixedPower;
        text_hint.GameObject.SetActive(value > 0f);
        if (enough) Strings.Set(text_hint, "guide.enough");
        else Strings.Set(text_hint, "guide.tooSoft {0}", fixedPower);
        text_hint.Color = enough ? Enough : Short;
        _light?.SetActive(value > 0f && value < fixedPower);
    }

    private void Off()
    {
        if (!_showing) return;
        _showing = false;
        text_hint.GameObject.SetActive(false);
        _light?.SetActive(_lightWasOn);
    }
}

/// <summary>
/// A light over the pocket that holds the first shot's pocket event, pulsing while the stage has no
/// shot yet, on the normal stages listed in <see cref="stageIDs"/>; it goes at the strike and when the
/// stage is cleared. The pulse: every <see cref="amInterval"/> seconds a copy of the light grows to
/// twice its size and fades out over 1 s.
/// </summary>
public class Guide_Stage6_Light : GuideBase
{
    public const float PulseTime = 1f;
    public GameObject go_light = null!;
    /// <summary>Builds one pulse under a parent.</summary>
    public Func<Transform, RectTransform> amPrefab = null!;
    public float amInterval = 1f;
    public float amTime;
    public bool amSwitch;
    public int[] stageIDs = { 6 };
    private Vector3 _pocket;

    protected override void Awake()
    {
        base.Awake();
        this.ListenWhileAlive(GameEvent.Start, OnStart);
        this.ListenWhileAlive(GameEvent.Power, Off);
        this.ListenWhileAlive(GameEvent.ClearStage, Off);
        go_light.SetActive(false);
    }

    private void OnStart(bool first)
    {
        var game = GameCtl.Instance;
        bool on = game is { Stage: not null, VideoPlaying: false, isEditor: false } && game.Stage!.Type == StageType.Normal
                  && Array.IndexOf(stageIDs, game.Stage.StageID) >= 0 && game.BoutList.Count == 0 && FirstPocket(game) is { } p && Set(p);
        if (!on) { Off(); return; }
        go_light.SetActive(true);
        amSwitch = true;
        amTime = 0f;
    }

    private bool Set(Vector3 p) { _pocket = p; return true; }

    // The pocket of the first row of the stage's pocket-event file (the first shot's event).
    private static Vector3? FirstPocket(GameCtl game)
    {
        var cfg = game.GetComponent<GameEventManager>()?.GetSiteConfig();
        if (cfg is not { HasDocument: true }) return null;
        int site = cfg.GetIntValue(0, "site");
        if (site < 0 || site > 5) return null;
        var bag = game.TableCtl?.GetBag((BagType)site);
        return bag?.intoPos?.Position ?? bag?.Transform.Position;
    }

    private void Off()
    {
        amSwitch = false;
        if (go_light.ActiveSelf) go_light.SetActive(false);
    }

    protected override void Update()
    {
        if (!go_light.ActiveSelf) return;
        var rt = go_light.GetComponent<RectTransform>()!;
        if (Tools.WorldToScreenPoint(Scene, _pocket) is { } q) rt.CanvasPosition = new Vector2(q.X, q.Y);
        if (!amSwitch) return;
        amTime -= Scene.Clock.FrameDeltaTime;
        if (amTime > 0f) return;
        amTime = amInterval;
        var pulse = amPrefab(go_light.Transform);
        pulse.Transform.DOScale(2f, PulseTime);
        if (pulse.GameObject.GetComponent<Image>() is { } img) img.DOFade(0f, PulseTime);
        GameObject.Destroy(pulse.GameObject, PulseTime);
    }
}

/// <summary>The same light on the pocket of the first shot's event, on normal stages 13 to 17, 19 and 20.</summary>
public sealed class Guide_Stage16 : Guide_Stage6_Light
{
    public Guide_Stage16() => stageIDs = new[] { 13, 14, 15, 16, 17, 19, 20 };
}

/// <summary>
/// Stage 5: while the aim rests on the stage's far ball (<see cref="lockedBallNumber"/>, the one whose
/// long pot needs a firm stroke), the power slider says whether the power is enough for it, as on the
/// power-warning stages: the hint red below <see cref="Guide_PowerWarning.fixedPower"/> and green from
/// it on, the red light while the power is above 0 and short of it. Both go at the strike, and when the
/// aim leaves that ball.
/// </summary>
public sealed class Guide_Stage5 : Guide_PowerWarning
{
    public const int StageID = 5;
    /// <summary>The number of the ball the hint is about.</summary>
    public int lockedBallNumber = 6;

    public Guide_Stage5()
    {
        stageID = StageID;
    }

    protected override bool Applies =>
        Playing(StageType.Normal, StageID) && GameCtl.Instance!.GetComponent<Baize.Game.Shot.IBallLocking>()?.LockedBall is { Ball: { } b } && b.Number == lockedBallNumber;
}
