using Baize.Engine;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;
using Baize.Game.Core.UI;
using Baize.Game.Flow.UI;

namespace Baize.Game.Flow.Startup;

/// <summary>
/// How the game starts in its window: the three screens are registered with the scene's
/// <see cref="ScreenLoader"/> and the loading screen opens. It reads the tables and the saved progress,
/// then opens the first-run setup for a new player or the main screen for one who has done it.
/// </summary>
public static class StartupFlow
{
    /// <summary>
    /// Registers the screens, puts up the save banner and opens the loading screen. onFailed hears the
    /// reason when the saved progress cannot be read; notice, when given (a damaged store that was set
    /// aside), is on the banner from the loading screen on, as is a record set aside while loading, so
    /// the player reads it before the first-run setup or the map.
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
        };
        var banner = SaveBanner.Of(scene);
        if (notice != null) banner.ShowNotice(notice);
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
