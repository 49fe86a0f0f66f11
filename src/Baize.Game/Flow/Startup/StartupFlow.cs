using Baize.Game.Player;
using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;
using Baize.Game.Core.UI;

namespace Baize.Game.Flow.Startup;

/// <summary>
/// How the game starts in its window: the three screens are registered with the scene's
/// <see cref="ScreenLoader"/> and the loading screen opens. It reads the tables and the saved progress,
/// then opens the first-run setup for a new player or the main screen for one who has done it.
/// </summary>
public static class StartupFlow
{
    /// <summary>
    /// Registers the screens and opens the loading screen. onFailed hears the reason when the saved
    /// progress cannot be read; notice, when given, is shown as a tip once the main screen is up (a
    /// damaged store that was set aside).
    /// </summary>
    public static ScreenLoader Begin(SceneGraph scene, bool showDebug = false, Action<string>? onFailed = null, string? notice = null)
    {
        var loader = ScreenLoader.Of(scene);
        loader.Register(LoadingScreen.Definition(l => { if (onFailed != null) l.Failed += onFailed; }));
        loader.Register(AvatarScene.Definition());
        loader.Register(MainScene.Definition(showDebug));
        loader.Activated += name =>
        {
            if (name != ScreenLoader.LoadingScene) FadeIn(scene);
            if (name != ScreenLoader.MainScene) return;
            var text = notice ?? (UserDataMgr.IsLoaded ? UserDataMgr.TakeSetAsideNotice() : null);
            notice = null;
            if (text == null) return;
            UIMgr.Instance?.Tips(text);
        };
        loader.LoadNow(ScreenLoader.LoadingScene);
        return loader;
    }

    public const float FadeInTime = 0.35f;

    /// <summary>A new screen comes up out of the dark: an overlay over everything that fades away and goes.</summary>
    public static GameObject FadeIn(SceneGraph scene)
    {
        var canvas = Canvas.Create(scene, "ScreenFadeIn", sortingOrder: 100);
        var cover = Ui.Element(canvas.Transform, "cover").Stretch();
        cover.GameObject.AddComponent(new Image { Color = new Color(0.03f, 0.04f, 0.1f, 1f), RaycastTarget = false });
        var group = cover.GameObject.AddComponent(new CanvasGroup { Alpha = 1f, BlocksRaycasts = false, Interactable = false });
        group.DOFade(0f, FadeInTime).SetEase(Ease.Linear).OnComplete(() => GameObject.Destroy(canvas.GameObject));
        return canvas.GameObject;
    }
}
