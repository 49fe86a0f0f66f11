using System.Numerics;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Core.UI;
using Baize.Game.Player;

namespace Baize.Game.Flow.UI;

/// <summary>
/// The strip at the top of every screen that tells the player about their saved progress. While a save
/// fails it shows <see cref="UserDataMgr.SaveProblem"/> and stays until saving works again, retrying the
/// pending save every <see cref="RetryInterval"/> seconds (not while another copy of the game holds the
/// store: each try would wait for it); a notice (a damaged save that was set aside)
/// stays until the player closes it. It lives on its own canvas above the screens and outlasts them.
/// </summary>
public sealed class SaveBanner : Component
{
    public const float RetryInterval = 5f;
    public const int SortingOrder = 90;
    private const float RowHeight = 64f;

    private GameObject _problemRow = null!, _noticeRow = null!;
    private Text _problemText = null!, _noticeText = null!;
    private float _sinceRetry;

    /// <summary>The notice on show, or null.</summary>
    public string? Notice { get; private set; }

    /// <summary>The save problem on show, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>The banner of this scene, made on first use.</summary>
    public static SaveBanner Of(SceneGraph scene)
    {
        foreach (var root in scene.Roots)
            if (root.GetComponent<SaveBanner>() is { } found && !found.IsDestroyed) return found;
        var canvas = Canvas.Create(scene, "SaveBanner", SortingOrder);
        var banner = canvas.GameObject.AddComponent<SaveBanner>();
        banner.Build(canvas.Transform);
        return banner;
    }

    private void Build(Transform parent)
    {
        (_problemRow, _problemText) = Row(parent, "problem", 0f, new Color(0.55f, 0.1f, 0.08f, 0.97f), null);
        (_noticeRow, _noticeText) = Row(parent, "notice", 0f, new Color(0.1f, 0.16f, 0.3f, 0.97f), DismissNotice);
        _problemRow.SetActive(false);
        _noticeRow.SetActive(false);
    }

    private static (GameObject, Text) Row(Transform parent, string name, float y, Color color, Action? dismiss)
    {
        var bg = Ui.Image(parent, name, null, color);
        bg.RectTransform.AnchorMin = new Vector2(0f, 1f);
        bg.RectTransform.AnchorMax = new Vector2(1f, 1f);
        bg.RectTransform.Pivot = new Vector2(0.5f, 1f);
        bg.RectTransform.SizeDelta = new Vector2(0f, RowHeight);
        bg.RectTransform.AnchoredPosition = new Vector2(0f, y);
        var text = Ui.Text(bg.Transform, "text", "", 26f);
        text.RectTransform.Stretch();
        text.RectTransform.SizeDelta = new Vector2(dismiss != null ? -200f : -40f, 0f);
        text.RectTransform.AnchoredPosition = new Vector2(dismiss != null ? -70f : 0f, 0f);
        if (dismiss != null)
        {
            var ok = Ui.Button(bg.Transform, "btn_ok", SaveTexts.Dismiss, new Vector2(110f, 48f), new Color(0.25f, 0.45f, 0.8f, 1f), dismiss);
            ok.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(110f, 48f), new Vector2(-70f, 0f), new Vector2(0.5f, 0.5f));
        }
        return (bg.GameObject, text);
    }

    private Action? _onDismiss;

    /// <summary>
    /// Shows a notice until the player closes it; a second one joins the first. onDismiss, when given,
    /// runs when the player closes it (a start-up that cannot go on quits then).
    /// </summary>
    public void ShowNotice(string notice, Action? onDismiss = null)
    {
        Log.Info("Save notice: " + notice);
        if (onDismiss != null) _onDismiss += onDismiss;
        Notice = Notice == null || Notice == notice ? notice : Notice + " " + notice;
        _noticeText.Content = Notice;
        _noticeRow.SetActive(true);
    }

    public void DismissNotice()
    {
        var then = _onDismiss;
        _onDismiss = null;
        then?.Invoke();
        Notice = null;
        _noticeRow.SetActive(false);
    }

    protected override void Update()
    {
        // A notice that start-up or the loading of the records left shows as soon as it is known.
        if (UserDataMgr.IsLoaded && UserDataMgr.TakeSetAsideNotice() is { } notice) ShowNotice(notice);

        // A store held by another copy of the game makes each try wait out its busy timeout, too long for a
        // frame: that one is tried again by the next change instead.
        if (UserDataMgr.SaveProblem != null && UserDataMgr.HasUnsavedChanges && UserDataMgr.SaveFault != KeyValueStoreFault.Busy)
        {
            _sinceRetry += Scene.Clock.UnscaledDeltaTime;
            if (_sinceRetry >= RetryInterval)
            {
                _sinceRetry = 0f;
                UserDataMgr.RetryPendingSave();
            }
        }
        else _sinceRetry = 0f;

        var problem = UserDataMgr.SaveProblem;
        if (problem == Problem) return;
        if (problem == null && Problem != null) UIMgr.Instance?.Tips(SaveTexts.SavingAgain);
        Problem = problem;
        _problemText.Content = problem ?? "";
        _problemRow.SetActive(problem != null);
        // The notice sits under the problem while both show, else at the top.
        _noticeRow.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, problem != null ? -RowHeight : 0f);
    }
}
