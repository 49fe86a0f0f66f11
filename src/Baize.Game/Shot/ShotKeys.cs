using Baize.Game.Aim;
using Baize.Engine.Hosting;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.UI;
using Baize.Game.Core.UI;

namespace Baize.Game.Shot;

/// <summary>
/// The desktop's keys on top of the touch controls: each wheel notch and each press of the left/right
/// arrows turns the aim by <see cref="AimStep"/> degrees (<see cref="FineAimStep"/> with Ctrl,
/// <see cref="CoarseAimStep"/> with Shift), and an arrow held down repeats that step
/// <see cref="RepeatRate"/> times a second after <see cref="RepeatDelay"/>; H opens or closes the
/// hit-point window (while the free ball is being placed the arrows move the cue ball instead), Space held drives the power slider up and down and its release strikes as the
/// finger's would, R restarts. The table drag and the roller keep their own rule.
/// </summary>
public sealed class ShotKeys : Component
{
    public const Key HitPointKey = Key.H, PowerKey = Key.Space, RestartKey = Key.R;
    /// <summary>Degrees a wheel notch or an arrow press turns the aim: plain, with Ctrl, with Shift.</summary>
    public const float AimStep = 0.5f, FineAimStep = 0.05f, CoarseAimStep = 5f;
    /// <summary>Seconds an arrow is held before it repeats, and the steps a second it then turns.</summary>
    public const float RepeatDelay = 0.3f, RepeatRate = 15f;
    /// <summary>How many times faster Space runs the power with Shift.</summary>
    public const float ShiftFactor = 5f;
    /// <summary>Slider units a second while Space is held.</summary>
    public const float PowerRate = 70f;

    public const string HelpText =
        "Aim: drag the table, wheel or ← → (0.5°, Ctrl 0.05°, Shift 5°)  ·  H: hit point  ·  hold Space, let go: strike  ·  R: restart";

    /// <summary>The aim step for the modifier keys held: Ctrl fine, Shift coarse (Ctrl wins when both are down).</summary>
    public static float StepFor(bool ctrl, bool shift) => ctrl ? FineAimStep : shift ? CoarseAimStep : AimStep;

    public GamePanel panel = null!;
    private float _powerDir = 1f;
    private float _held, _repeat;
    private bool _charging;
    private float _level;

    protected override void Update()
    {
        var input = Scene.GetService<InputState>();
        var game = GameCtl.Instance;
        if (input == null || game == null || panel == null) return;
        // Keys reach the table only as a finger would: not through a window that covers it.
        bool aiming = game.GameState == GameState.Operate && game.Stage != null && !(UIMgr.Instance?.IsModalOpen ?? false);
        float dt = Scene.Clock.FrameDeltaTime;
        float fast = input.IsShiftDown ? ShiftFactor : 1f;

        if (aiming)
        {
            float step = StepFor(input.IsControlDown, input.IsShiftDown);
            // While the cue ball is being placed by hand, the arrows move it instead (the free ball's own keys).
            bool arrowsAim = game.freeBall is not { IsFreeBall: true };
            float arrows = !arrowsAim ? 0f : (input.IsKeyDown(Key.Right) ? 1f : 0f) - (input.IsKeyDown(Key.Left) ? 1f : 0f);
            if (arrowsAim && (input.WasKeyPressed(Key.Right) || input.WasKeyPressed(Key.Left)))
            {
                // A press turns one step at once; held on, the steps repeat.
                _held = 0f;
                _repeat = 0f;
                if (arrows != 0f) TurnAim(arrows * step);
            }
            else if (arrows != 0f)
            {
                _held += dt;
                if (_held > RepeatDelay)
                {
                    _repeat += dt * RepeatRate;
                    int n = (int)_repeat;
                    _repeat -= n;
                    if (n > 0) TurnAim(arrows * step * n);
                }
            }
            else { _held = 0f; _repeat = 0f; }
            if (input.WheelDelta != 0f) TurnAim(input.WheelDelta * step);
            if (input.WasKeyPressed(HitPointKey)) panel.OnBtn_HitPoint();
            if (input.WasKeyPressed(RestartKey)) panel.OnBtn_Restart();
        }
        if (input.WasKeyPressed(Key.Escape) && panel.PointOperate.IsOpen) panel.PointOperate.OnBtn_Close();

        var slot = panel.powerSlotCtl;
        if (input.WasKeyPressed(PowerKey) && aiming && slot.slider.Interactable)
        {
            _charging = true;
            _powerDir = 1f;
            _level = slot.slider.Value;
            slot.OnPointerDown();
        }
        if (_charging && input.IsKeyDown(PowerKey))
        {
            // The level runs up and down between the ends; the slider shows it in whole numbers.
            _level += _powerDir * PowerRate * dt * fast;
            if (_level >= slot.slider.MaxValue) { _level = slot.slider.MaxValue; _powerDir = -1f; }
            else if (_level <= slot.slider.MinValue) { _level = slot.slider.MinValue; _powerDir = 1f; }
            slot.slider.Value = _level;
        }
        if (_charging && !input.IsKeyDown(PowerKey))
        {
            _charging = false;
            slot.OnPointerUp();
        }
    }

    /// <summary>Turns the aim by degrees about the vertical (positive as the right arrow turns it), while the player aims.</summary>
    public static void TurnAim(float degrees)
    {
        var game = GameCtl.Instance;
        var cue = game?.cueCtl;
        if (cue == null || game!.GameState != GameState.Operate || degrees == 0f) return;
        cue.SetPowDire(AimMath.SafeNormalize(AimMath.RotateY(cue.PowDire, degrees)), true);
    }
}
