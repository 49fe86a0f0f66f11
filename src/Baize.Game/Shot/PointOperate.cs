using Baize.Game.Core.UI;
using Baize.Game.Core;
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Aim;
using Baize.Game.Data;
using Baize.Game.Flow;

namespace Baize.Game.Shot;

/// <summary>
/// The hit-point window: an enlarged cue ball on which the player puts a red dot. The dot's offset over
/// the picture's size is the hit point (a dot on the picture's edge gives 0.5, the ball's radius). The
/// picture opens in the middle of the screen. A strike confirms the dot and closes it.
/// </summary>
public sealed class PointOperate : Component
{
    public const float FadeTime = 0.2f;
    /// <summary>Largest stick deflection taken (a full deflection gives a hit point 0.4 from the centre).</summary>
    public const float MaxStick = 0.8f;

    /// <summary>A ball model shown in the window; it keeps spinning toward the hit point.</summary>
    public Transform? ball { get; private set; }
    public PowerSlotCtl? powerSlotCtl;
    public RectTransform rect_redPoint = null!;
    public RectTransform rect_sprite = null!;
    public RectTransform? ring;
    /// <summary>Whether the window may be closed (a guide holds it open while it teaches the hit point).</summary>
    public bool CanClose { get; set; } = true;
    public CanvasGroup cg = null!;

    private bool _shown;

    protected override void Awake()
    {
        cg ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
    }

    // A strike takes the dot as it stands and closes the window.
    private void OnPower()
    {
        Confirm(false);
        Hide(true, FadeTime, null);
    }

    private static CueCtl? Cue => GameCtl.Instance?.cueCtl;
    private Vector2 SpriteSize => rect_sprite.Size;

    protected override void OnEnable()
    {
        _shown = true;
        this.ListenWhileEnabled(GameEvent.Power, OnPower);
        var cue = Cue;
        var hit = cue?.HitPoint ?? Vector2.Zero;
        // The window opens in the middle of the screen, where the eye already is.
        rect_sprite.AnchoredPosition = Vector2.Zero;
        rect_redPoint.AnchoredPosition = new Vector2(SpriteSize.X * hit.X, SpriteSize.Y * hit.Y);
        UpdateRing();
    }

    protected override void OnDisable()
    {
        if (!_shown) return;
        _shown = false;
        rect_redPoint.AnchoredPosition = Vector2.Zero;
        var hit = Cue?.HitPoint ?? Vector2.Zero;
        int stage = GameCtl.Instance?.Stage?.StageID ?? 0;
        AnalyticsMgr.AddEvent(AnalyticsEvent.SelectPoint, new[]
        {
            new AnalyticsParameter(AnalyticsKey.Point, string.Format(System.Globalization.CultureInfo.InvariantCulture, "x={0},y={1}", hit.X, hit.Y)),
            new AnalyticsParameter(AnalyticsKey.CheckpointID, stage.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        });
    }

    protected override void Update()
    {
        var hit = Cue?.HitPoint ?? Vector2.Zero;
        if (ball != null && hit != Vector2.Zero)
        {
            var turn = Mathf.Euler(hit.Y * 10f, -hit.X * 10f, 0f);
            ball.Rotation = turn * ball.Rotation;
        }
        UpdateRing();
    }

    // The ring shows toward the hit point, and only when there is one.
    private void UpdateRing()
    {
        if (ring == null) return;
        var hit = Cue?.HitPoint ?? Vector2.Zero;
        bool show = hit != Vector2.Zero;
        if (ring.GameObject.ActiveSelf != show) ring.GameObject.SetActive(show);
        if (!show) return;
        ring.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, RingAngle(hit) * Mathf.Deg2Rad);
    }

    /// <summary>The ring's z rotation in degrees for a hit point.</summary>
    public static float RingAngle(Vector2 hit)
    {
        float a = Mathf.Angle(new Vector3(hit, 0f), Vector3.UnitX);
        if (hit.Y < 0f) a = 360f - a;
        return hit.Y > 0f ? a + 270f : a - 90f;
    }

    /// <summary>From the on-screen stick: a point of the unit disc, scaled down to 0.8 at most.</summary>
    public void SetPoint(Vector2 point, bool isUsePhysicsSimulate)
    {
        if (point.Length() > MaxStick) point = Vector2.Normalize(point) * MaxStick;
        rect_redPoint.AnchoredPosition = new Vector2(SpriteSize.X * 0.5f * point.X, SpriteSize.Y * 0.5f * point.Y);
        Confirm(isUsePhysicsSimulate);
    }

    /// <summary>Gives the dot's place to the cue as the hit point; with isSimulatePath and power above 0, asks for a path prediction.</summary>
    public void Confirm(bool isSimulatePath)
    {
        var size = SpriteSize;
        var dot = rect_redPoint.AnchoredPosition;
        float x = size.X > 0f ? dot.X / (size.X * 0.5f) * 0.5f : 0f;
        float y = size.Y > 0f ? dot.Y / (size.Y * 0.5f) * 0.5f : 0f;
        Cue?.SetPoint(x, y);
        if (isSimulatePath && powerSlotCtl != null && powerSlotCtl.slider.Value > 0f)
            PhysicsSimulate.Instance?.SimulatePath(powerSlotCtl.slider.Value);
    }

    public void OnBtn_Close()
    {
        if (CanClose) Hide(true, FadeTime, null);
    }

    public bool IsOpen => GameObject.ActiveSelf;

    public void Show(bool isFade, float fadeTime, Action? call) => ShowHide.Show(cg, isFade, fadeTime, call);
    public void Hide(bool isFade, float fadeTime, Action? call) => ShowHide.Hide(cg, isFade, fadeTime, call);
}
