using Baize.Engine.Hosting;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.UI;
using Baize.Game.Core.UI;

namespace Baize.Game.Shot;

/// <summary>
/// The desktop's keys on top of the touch controls: the wheel and the left/right arrows turn the aim as
/// the roller does (Shift for the faster rate), H opens or closes the hit-point window, Space held
/// drives the power slider up and down and its release strikes as the finger's would, R restarts.
/// </summary>
public sealed class ShotKeys : Component
{
    public const Key HitPointKey = Key.H, PowerKey = Key.Space, RestartKey = Key.R;
    /// <summary>Roller steps a second while an arrow is held.</summary>
    public const float ArrowStepsPerSecond = 20f;
    /// <summary>How many times faster with Shift.</summary>
    public const float ShiftFactor = 5f;
    /// <summary>Slider units a second while Space is held.</summary>
    public const float PowerRate = 70f;

    public const string HelpText =
        "Drag the table, wheel or ← → : aim  ·  Shift: faster  ·  H: hit point  ·  hold Space, release: strike  ·  R: restart";

    public GamePanel panel = null!;
    private float _powerDir = 1f;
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
            float arrows = (input.IsKeyDown(Key.Right) ? 1f : 0f) - (input.IsKeyDown(Key.Left) ? 1f : 0f);
            if (arrows != 0f) panel.rollerCtl.Turn(arrows, ArrowStepsPerSecond * dt * fast);
            if (input.WheelDelta != 0f) panel.rollerCtl.Turn(input.WheelDelta, MathF.Abs(input.WheelDelta) * fast);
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
}
