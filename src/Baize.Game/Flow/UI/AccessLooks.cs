using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Engine.Tweening;
using Baize.Game.Core.Settings;
using Baize.Game.Scenes.Content;

namespace Baize.Game.Flow.UI;

/// <summary>
/// Keeps the screen's looks with the player's accessibility choices: the balls' palette (the
/// colour-blind textures are drawn off the frame the first time, and the balls change once they are
/// ready) and the interface's motion (reduced: flights take <see cref="AccessSettings.ReducedFlightFactor"/>
/// of their time). The aim line reads its contrast itself each time it is drawn.
/// </summary>
public sealed class AccessLooks : Component
{
    private Task<bool>? _palette;
    private bool _shownPalette;

    protected override void OnEnable()
    {
        var settings = PlayerSettings.Current;
        settings.AccessChanged += OnChanged;
        _shownPalette = settings.Access.ColourBlindBalls;
        ApplyMotion(settings.Access);
    }

    protected override void OnDisable() => PlayerSettings.Current.AccessChanged -= OnChanged;

    private void OnChanged()
    {
        var access = PlayerSettings.Current.Access;
        ApplyMotion(access);
        if (access.ColourBlindBalls == _shownPalette && _palette == null) return;
        bool on = access.ColourBlindBalls;
        _palette = Task.Run(() =>
        {
            for (int n = 0; n <= GameContent.MaxBallNumber; n++) GameContent.BallMaterial(n, on);
            return on;
        });
    }

    private void ApplyMotion(AccessSettings access) =>
        Scene.Tweens().MotionScale = access.ReducedMotion ? AccessSettings.ReducedFlightFactor : 1f;

    protected override void Update()
    {
        if (_palette is not { IsCompleted: true } done) return;
        _palette = null;
        if (!done.IsCompletedSuccessfully)
        {
            Log.Error("The ball palette could not be drawn: " + done.Exception?.GetBaseException().Message);
            return;
        }
        // A later change may have asked for the other palette meanwhile: follow the setting as it is now.
        bool want = PlayerSettings.Current.Access.ColourBlindBalls;
        if (want != done.Result) { OnChanged(); return; }
        _shownPalette = want;
        GameContent.ApplyBallPalette(Scene, want);
    }
}
