using System.Globalization;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Data;

namespace Baize.Game.Progression.Lives;

/// <summary>
/// A countdown label to a moment of the wall clock: "mm:ss", or "hh:mm:ss" from an hour up (whole days
/// are not shown). It reads the clock every 0.1 s; at the end it stays at 00:00 and runs its action
/// once. Disabling it forgets the action.
/// </summary>
public sealed class CountDownCtl : Component
{
    public Text text_time = null!;
    public DateTime endTime { get; private set; }
    public DateTime nowTime { get; private set; }
    /// <summary>Runs once when the count reaches the end; may be null.</summary>
    public Action? call { get; private set; }
    public float timeCount { get; private set; }

    /// <summary>Where the time comes from (the local clock; tests move it).</summary>
    public Func<DateTime> clock = Tools.GetNowTime;

    public void Init(DateTime endTime, Action? call)
    {
        text_time.GameObject.SetActive(true);
        nowTime = clock();
        this.endTime = endTime;
        this.call = call;
        timeCount = 0f;
        UpdateUI();
    }

    public void Hide() => text_time.GameObject.SetActive(false);

    protected override void Update()
    {
        if (nowTime >= endTime) return;
        timeCount += Scene.Clock.UnscaledDeltaTime;
        if (timeCount < 0.1f) return;
        timeCount = 0f;
        nowTime = clock();
        if (nowTime >= endTime)
        {
            nowTime = endTime;
            var c = call;
            c?.Invoke();
        }
        UpdateUI();
    }

    protected override void OnDisable() => call = null;

    private long _shownSeconds = -1;

    /// <summary>Writes the time left; the label's text is made again only when the whole seconds change.</summary>
    public void UpdateUI()
    {
        var span = endTime - nowTime;
        long whole = span < TimeSpan.Zero ? 0 : (long)span.TotalSeconds;
        if (whole == _shownSeconds && text_time.Content.Length > 0) return;
        _shownSeconds = whole;
        text_time.Content = Format(span);
    }

    /// <summary>The label of a time left. A time already past reads 00:00.</summary>
    public static string Format(TimeSpan span)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        var inv = CultureInfo.InvariantCulture;
        var head = span.Hours > 0 ? span.Hours.ToString("00", inv) + ":" : string.Empty;
        return head + span.Minutes.ToString("00", inv) + ":" + span.Seconds.ToString("00", inv);
    }
}
