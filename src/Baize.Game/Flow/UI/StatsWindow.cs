/*
 * Shows the player's totals from the local analytics log in a small window. Show starts a
 * background read of the log and puts up a waiting text; Update looks at the task each frame and
 * writes the figures once it has finished. The text is therefore changed only on the frame thread,
 * and _reading is the one link between the two.
 */
using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Core;
using Baize.Game.Core.Audio;
using Baize.Game.Core.UI;
using Baize.Game.Monetisation;
using static Baize.Game.Core.UI.PanelStyle;

namespace Baize.Game.Flow.UI;

/// <summary>
/// The player's own figures from the local analytics log, opened from the settings. The log is read off
/// the frame thread; the window says it is counting until the figures arrive.
/// </summary>
public sealed class StatsWindow : WindowBase
{
    public Text text_stats = null!;
    /// <summary>
    /// The read still awaited, or null when there is nothing to wait for.
    /// </summary>
    private Task<AnalyticsStats>? _reading;

    public override void Show(bool isFade, float fadeTime, Action? call)
    {
        var path = AnalyticsMgr.LocalLogPath;
        text_stats.Content = path == null ? AdsTexts.StatsNone : AdsTexts.StatsReading;
        // Each opening reads the log afresh. Replacing the task also drops the result of an
        // earlier read that is still running.
        _reading = path == null ? null : Task.Run(() => AnalyticsStats.Read(path));
        base.Show(isFade, fadeTime, call);
        Transform.SetAsLastSibling();
    }

    protected override void Update()
    {
        // Matches only a finished task, so reading Result below can't block the frame.
        if (_reading is not { IsCompleted: true } done) return;
        // Cleared at once, so that each result is handled a single time.
        _reading = null;
        // A failed read shows the same text as a missing log.
        if (!done.IsCompletedSuccessfully) { text_stats.Content = AdsTexts.StatsNone; return; }
        var s = done.Result;
        text_stats.Content = s.StagesPlayed == 0 && s.Shots == 0 && s.Adverts == 0
            ? AdsTexts.StatsNone
            : AdsTexts.StatsLines(s.StagesPlayed, s.StagesWon, s.Shots, s.PottingShots, s.Misses, s.CueBallsPocketed, s.Adverts);
    }

    public void OnBtn_Close()
    {
        AudioMgr.Instance?.PlaySE(SE.click_button);
        Hide(true, FadeTime, null);
    }

    public static StatsWindow Build(Transform root)
    {
        var (rt, cg, body) = WindowFrame(root, "StatsWindow", new Vector2(700, 620), AdsTexts.StatsTitle);
        var text = Ui.Text(body.Transform, "text_stats", AdsTexts.StatsReading, 32f, Hex("#D8E2FF"), TextAnchor.MiddleLeft);
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(560, 400), new Vector2(0, -30));
        // Built hidden, with its text already in place for Show to write to.
        var w = rt.GameObject.AddComponent(new StatsWindow { cg = cg, text_stats = text });
        CloseButton(body.Transform).OnClick.AddListener(w.OnBtn_Close);
        rt.GameObject.SetActive(false);
        return w;
    }
}
