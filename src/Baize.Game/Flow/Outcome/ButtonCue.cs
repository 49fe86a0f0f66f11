using Baize.Game.Core.Locale;
using Baize.Game.Core.UI;
using Baize.Game.Player;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;

namespace Baize.Game.Flow.Outcome;

/// <summary>
/// The cue shop button's "new" markers: while the player has a new cue or table to look at, both
/// "new" images show and, unless the button is hidden, one pulsing light ring sits behind it. A click
/// takes the light away. <see cref="Hide"/> makes the markers transparent and puts the light out;
/// <see cref="Show"/> brings them back.
/// </summary>
public sealed class ButtonCue : Component
{
    /// <summary>The tip of a click while the game has no cue and table window.</summary>
    public const string CupsTip = "{0} cups won: more cups bring new cues and tables";

    public Button btn = null!;
    public Image newImage = null!;
    public Image newImage2 = null!;
    public GameObject? effectGo { get; private set; }
    public bool isHide { get; private set; }

    private Action _onClick = null!;
    private bool _clicked;

    protected override void Awake()
    {
        _onClick = () =>
        {
            _clicked = true;
            DestroyEffect();
            // The cue and table window when the game has it; until then the click tells how the cups bring them.
            var ui = UIMgr.Instance;
            if (ui?.cueTableWindow is { } w) w.Show(true, WindowBase.FadeTime, null);
            else if (UserDataMgr.IsLoaded) ui?.Tips(Strings.F(CupsTip, UserDataMgr.PlayerData.CupSet.Count));
        };
        btn.OnClick.AddListener(_onClick);
    }

    protected override void OnDestroy() => btn.OnClick.RemoveListener(_onClick);

    public static bool HasNewItem => UserDataMgr.IsLoaded && (UserDataMgr.PlayerData.ShowNewCuePrompt || UserDataMgr.PlayerData.ShowNewTablePrompt);

    protected override void Update()
    {
        if (HasNewItem)
        {
            if (!newImage.GameObject.ActiveSelf) newImage.GameObject.SetActive(true);
            if (!newImage2.GameObject.ActiveSelf) newImage2.GameObject.SetActive(true);
            if (!isHide && !_clicked && (effectGo == null || effectGo.IsDestroyed)) CreateEffect();
        }
        else
        {
            _clicked = false;
            if (newImage.GameObject.ActiveSelf) newImage.GameObject.SetActive(false);
            if (newImage2.GameObject.ActiveSelf) newImage2.GameObject.SetActive(false);
            DestroyEffect();
        }
    }

    private void CreateEffect()
    {
        effectGo = Scene.Instantiate(UiEffects.LightAm, btn.Transform);
        if (effectGo == null) return;
        effectGo.Transform.SetAsFirstSibling();
        effectGo.Transform.DOScale(2f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        effectGo.GetComponent<Image>()?.DOFade(0f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    private void DestroyEffect()
    {
        if (effectGo != null) GameObject.Destroy(effectGo);
        effectGo = null;
    }

    // The marker with its label.
    private static void SetAlpha(Image marker, float alpha)
    {
        var group = marker.GameObject.GetComponent<CanvasGroup>() ?? marker.GameObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        group.Alpha = alpha;
    }

    /// <summary>Markers transparent, light out.</summary>
    public void Hide()
    {
        isHide = true;
        SetAlpha(newImage, 0f);
        SetAlpha(newImage2, 0f);
        effectGo?.SetActive(false);
    }

    /// <summary>Markers and light back.</summary>
    public void Show()
    {
        isHide = false;
        SetAlpha(newImage, 1f);
        SetAlpha(newImage2, 1f);
        effectGo?.SetActive(true);
    }
}
