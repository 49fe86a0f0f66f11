using System.Collections;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Timing;
using Baize.Engine.Tweening;
using Baize.Game.Core;
using Baize.Game.Data;
using Baize.Game.Player;

namespace Baize.Game.Items;

/// <summary>
/// The telescope gauge on the game screen: one segment per telescope owned (0 to 5), coloured red to
/// green as they fill, new ones coming in one by one 0.2 s apart; the last segment (or the gauge's base
/// when there are none) blinks, and a warning light blinks beside it while one or none is left.
/// Refreshed when it shows and whenever telescopes come or go.
/// </summary>
public sealed class TelescopeUI : Component
{
    /// <summary>The segments' colour by the stock 1 to 5.</summary>
    public static readonly Color[] colorList =
    {
        new(1f, 0f, 0f, 1f), new(1f, 0.78f, 0f, 1f), new(0.76f, 1f, 0f, 1f), new(0f, 1f, 0f, 1f), new(0f, 1f, 0f, 1f),
    };
    /// <summary>Seconds between new segments, and of a blink's half.</summary>
    public const float SegmentStep = 0.2f, BlinkTime = 0.5f;
    /// <summary>At or below this stock the warning light blinks.</summary>
    public const int WarnAtMost = 1;

    /// <summary>The gauge's base.</summary>
    public Image fristImg = null!;
    /// <summary>The segments, one per telescope.</summary>
    public readonly List<Image> imgList = new();
    public Image? redLight;
    public Image? Icon;

    private RoutineHandle _fill;
    private Tween? _segmentTween, _lightTween;

    protected override void OnEnable()
    {
        this.ListenWhileEnabled(GameEvent.PO_AddTelescope, _ => Refresh());
        Refresh();
    }

    protected override void OnDisable()
    {
        _fill.Stop();
        _segmentTween?.Kill(complete: true);
        _lightTween?.Kill();
        _segmentTween = _lightTween = null;
    }

    /// <summary>The colour of the segments while n of them show (white for none).</summary>
    public static Color ColorFor(int n) => n > 0 ? colorList[Math.Min(n, colorList.Length) - 1] : Color.White;

    /// <summary>The telescopes the gauge shows: the player's, within 0 and the number of segments.</summary>
    public int Count => UserDataMgr.IsLoaded ? Math.Clamp(UserDataMgr.PlayerData.Telescope, 0, imgList.Count) : 0;

    /// <summary>The image that blinks now (the last segment showing, or the base).</summary>
    public Image? Blinking { get; private set; }

    public void Refresh()
    {
        _fill.Stop();
        _segmentTween?.Kill(complete: true);
        _lightTween?.Kill();
        _segmentTween = _lightTween = null;
        if (redLight != null)
        {
            redLight.Color = redLight.Color.WithAlpha(0f);
            if (Count <= WarnAtMost) _lightTween = Blink(redLight, 0f, 1f);
        }
        _fill = StartRoutine(Fill(Count));
    }

    private IEnumerator Fill(int n)
    {
        fristImg.Color = Color.White;
        for (int i = 0; i < imgList.Count; i++)
        {
            var seg = imgList[i];
            if (n > 0) seg.Color = ColorFor(n);
            if (i >= n)
            {
                if (seg.GameObject.ActiveSelf) seg.GameObject.SetActive(false);
                continue;
            }
            if (seg.GameObject.ActiveSelf) continue;
            seg.GameObject.SetActive(true);
            var c = ColorFor(Shown());
            foreach (var s in imgList) if (s.GameObject.ActiveSelf) s.Color = c;
            yield return Wait.Seconds(SegmentStep);
        }
        Image last = fristImg;
        foreach (var s in imgList) if (s.GameObject.ActiveSelf) last = s;
        Blinking = last;
        _segmentTween = Blink(last, 1f, 0f);
    }

    private int Shown()
    {
        int k = 0;
        foreach (var s in imgList) if (s.GameObject.ActiveSelf) k++;
        return k;
    }

    // The image's alpha from one value to the other over half a second and back, for ever.
    private Tween Blink(Image img, float from, float to)
    {
        var baseColor = img.Color;
        return this.Tweens().Value(img, from, to, BlinkTime, a => img.Color = baseColor.WithAlpha(a))
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnKill(() => { if (img.IsAlive) img.Color = baseColor; });
    }
}
