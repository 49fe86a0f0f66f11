using Baize.Game.Aim;
using Baize.Engine.Hosting;
using Baize.Engine.Scene;
using Baize.Game.Data;
using Baize.Game.Flow;
using Baize.Game.Flow.UI;
using Baize.Game.Core.UI;
using Baize.Game.Core.Settings;
using Baize.Game.Core.Locale;
using Baize.Engine.Interface;
using System.Numerics;

namespace Baize.Game.Shot;

/// <summary>
/// The desktop's keys and the gamepad on top of the touch controls, each key as the player mapped it
/// (<see cref="KeyBindings"/>): each wheel notch and each press of the aim keys turns the aim by
/// <see cref="AimStep"/> degrees (<see cref="FineAimStep"/> with the fine key, <see cref="CoarseAimStep"/>
/// with the coarse one), and an aim key held down repeats that step <see cref="RepeatRate"/> times a
/// second after <see cref="RepeatDelay"/>; the hit-point key opens or closes the hit-point window (while
/// the free ball is being placed the arrows move the cue ball instead), the strike key held drives the
/// power slider up and down and its release strikes as the finger's would; restart, undo, free ball and
/// the 2D/3D view have their keys. On the pad: the left stick turns the aim (<see cref="PadAimRate"/>
/// degrees a second at full tilt, a tenth of it with the left trigger held), the right stick moves the
/// hit point, A held builds the power and its release strikes, Y restarts, X undoes, Back switches the
/// view and a click of the right stick starts the free ball. A pad pulled out while A builds the power
/// lets the power go without striking; nothing else waits on it. The help strip names the keys as
/// mapped, or the pad's buttons when the pad was used last. The table drag and the roller keep their own rule.
/// </summary>
public sealed class ShotKeys : Component
{
    /// <summary>Degrees a wheel notch or an arrow press turns the aim: plain, with Ctrl, with Shift.</summary>
    public const float AimStep = 0.5f, FineAimStep = 0.05f, CoarseAimStep = 5f;
    /// <summary>Seconds an arrow is held before it repeats, and the steps a second it then turns.</summary>
    public const float RepeatDelay = 0.3f, RepeatRate = 15f;
    /// <summary>How many times faster Space runs the power with Shift.</summary>
    public const float ShiftFactor = 5f;
    /// <summary>Slider units a second while Space is held.</summary>
    public const float PowerRate = 70f;
    /// <summary>Degrees a second the left stick turns the aim at full tilt (it grows with the square of the tilt); the left trigger held makes it <see cref="PadFineFactor"/> of that.</summary>
    public const float PadAimRate = 30f, PadFineFactor = 0.1f;
    /// <summary>Hit-point units a second the right stick moves it at full tilt (the hit point reaches <see cref="MaxHit"/> from the centre).</summary>
    public const float PadHitRate = 0.8f, MaxHit = PointOperate.MaxStick * 0.5f;

    public const string HelpFormat =
        "Aim: drag, wheel or {0} {1} ({2} 0.05°, {3} 5°) · {4}: hit point · hold {5}, let go: strike · {6}: restart · {7}: undo · {8}: free ball · {9}: 2D/3D";
    public const string PadHelpText =
        "Left stick: aim (LT fine) · right stick: hit point · hold A, let go: strike · Y: restart · X: undo · RS: free ball · Back: 2D/3D · Start: settings · LB RB: buttons";

    /// <summary>The aim step for the modifier keys held: Ctrl fine, Shift coarse (Ctrl wins when both are down).</summary>
    public static float StepFor(bool ctrl, bool shift) => ctrl ? FineAimStep : shift ? CoarseAimStep : AimStep;

    public GamePanel panel = null!;
    /// <summary>The help strip's text; it follows the mapped keys and the device used last.</summary>
    public Text? text_help;
    /// <summary>The hit-point display's label, naming its key (or the pad's stick) the same way.</summary>
    public Text? text_hitPoint;
    public const string HitPointLabel = "Hit point ({0})", PadHitPointLabel = "Hit point (right stick)";
    private float _powerDir = 1f;
    private float _held, _repeat;
    private bool _charging, _padCharging;
    private float _level;
    private Vector2 _padHit;
    private bool _padHitMoving;
    private bool _helpDirty = true, _helpForPad;
    private KeyBindings? _keys;

    protected override void OnEnable()
    {
        _keys = PlayerSettings.Current.Keys;
        _keys.Changed += MarkHelp;
        _helpDirty = true;
    }

    protected override void OnDisable()
    {
        if (_keys != null) _keys.Changed -= MarkHelp;
    }

    private void MarkHelp() => _helpDirty = true;

    /// <summary>The help strip's text for the keys as mapped.</summary>
    public static object[] HelpArgs(KeyBindings k) => new object[]
    {
        KeyBindings.KeyName(k[GameAction.AimLeft]), KeyBindings.KeyName(k[GameAction.AimRight]),
        KeyBindings.KeyName(k[GameAction.AimFine]), KeyBindings.KeyName(k[GameAction.AimCoarse]),
        KeyBindings.KeyName(k[GameAction.HitPoint]), KeyBindings.KeyName(k[GameAction.Strike]),
        KeyBindings.KeyName(k[GameAction.Restart]), KeyBindings.KeyName(k[GameAction.Undo]),
        KeyBindings.KeyName(k[GameAction.FreeBall]), KeyBindings.KeyName(k[GameAction.ToggleView]),
    };

    private void UpdateHelp(InputState input)
    {
        bool pad = input.LastDevice == InputDevice.Gamepad;
        if (!_helpDirty && pad == _helpForPad) return;
        _helpDirty = false;
        _helpForPad = pad;
        if (_keys == null) return;
        if (text_hitPoint != null)
        {
            if (pad) Strings.Set(text_hitPoint, PadHitPointLabel);
            else Strings.Set(text_hitPoint, HitPointLabel, KeyBindings.KeyName(_keys[GameAction.HitPoint]));
        }
        if (text_help == null) return;
        if (pad) Strings.Set(text_help, PadHelpText);
        else Strings.Set(text_help, HelpFormat, HelpArgs(_keys));
    }

    protected override void Update()
    {
        var input = Scene.GetService<InputState>();
        var game = GameCtl.Instance;
        if (input == null || game == null || panel == null) return;
        var keys = _keys ??= PlayerSettings.Current.Keys;
        UpdateHelp(input);
        // Keys reach the table only as a finger would: not through a window that covers it.
        bool aiming = game.GameState == GameState.Operate && game.Stage != null && !(UIMgr.Instance?.IsModalOpen ?? false);
        float dt = Scene.Clock.FrameDeltaTime;
        bool coarse = keys.IsDown(input, GameAction.AimCoarse);
        float fast = coarse ? ShiftFactor : 1f;

        if (aiming)
        {
            float step = StepFor(keys.IsDown(input, GameAction.AimFine), coarse);
            // While the cue ball is being placed by hand, the arrows move it instead (the free ball's own keys).
            bool arrowsAim = game.freeBall is not { IsFreeBall: true };
            bool right = keys.IsDown(input, GameAction.AimRight), left = keys.IsDown(input, GameAction.AimLeft);
            float arrows = !arrowsAim ? 0f : (right ? 1f : 0f) - (left ? 1f : 0f);
            if (arrowsAim && (keys.WasPressed(input, GameAction.AimRight) || keys.WasPressed(input, GameAction.AimLeft)))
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
            if (keys.WasPressed(input, GameAction.HitPoint)) panel.OnBtn_HitPoint();
            if (keys.WasPressed(input, GameAction.Restart) || input.WasPadPressed(PadButton.Y)) panel.OnBtn_Restart();
            if (keys.WasPressed(input, GameAction.Undo) || input.WasPadPressed(PadButton.X)) panel.OnBtn_RegretBall();
            if (keys.WasPressed(input, GameAction.FreeBall) || input.WasPadPressed(PadButton.RightStick)) panel.OnBtn_FreeBall();
            if ((keys.WasPressed(input, GameAction.ToggleView) || input.WasPadPressed(PadButton.Back)) && panel.commonFrame != null) panel.commonFrame.OnBtn_Switch();
            PadAim(input, dt);
        }
        else _padHitMoving = false;
        if (input.WasKeyPressed(Key.Escape) && panel.PointOperate.IsOpen) panel.PointOperate.OnBtn_Close();

        var slot = panel.powerSlotCtl;
        bool keyStart = keys.WasPressed(input, GameAction.Strike);
        bool padStart = !keyStart && input.WasPadPressed(PadButton.A);
        if ((keyStart || padStart) && !_charging && aiming && slot.slider.Interactable)
        {
            _charging = true;
            _padCharging = padStart;
            _powerDir = 1f;
            _level = slot.slider.Value;
            slot.OnPointerDown();
        }
        bool held = _padCharging ? input.IsPadDown(PadButton.A) : keys.IsDown(input, GameAction.Strike);
        if (_charging && _padCharging && !input.PadConnected)
        {
            // The pad went away mid-charge: the power is let go without a strike, and the aim stays.
            _charging = _padCharging = false;
            slot.slider.Value = slot.slider.MinValue;
            slot.OnPointerUp();
            return;
        }
        if (_charging && held)
        {
            // The level runs up and down between the ends; the slider shows it in whole numbers.
            _level += _powerDir * PowerRate * dt * fast;
            if (_level >= slot.slider.MaxValue) { _level = slot.slider.MaxValue; _powerDir = -1f; }
            else if (_level <= slot.slider.MinValue) { _level = slot.slider.MinValue; _powerDir = 1f; }
            slot.slider.Value = _level;
        }
        if (_charging && !held)
        {
            _charging = _padCharging = false;
            slot.OnPointerUp();
        }
    }

    // The sticks: the left one turns the aim, the right one moves the hit point.
    private void PadAim(InputState input, float dt)
    {
        if (!input.PadConnected) { _padHitMoving = false; return; }
        float x = input.PadAxisValue(PadAxis.LeftX);
        if (x != 0f)
        {
            float rate = PadAimRate * (input.PadAxisValue(PadAxis.LeftTrigger) > 0.5f ? PadFineFactor : 1f);
            TurnAim(x * MathF.Abs(x) * rate * dt);
        }
        var stick = new Vector2(input.PadAxisValue(PadAxis.RightX), -input.PadAxisValue(PadAxis.RightY));
        var cue = GameCtl.Instance?.cueCtl;
        if (stick == Vector2.Zero || cue == null) { _padHitMoving = false; return; }
        // Kept here between frames: the cue rounds small hit points to the centre.
        if (!_padHitMoving) { _padHit = cue.HitPoint; _padHitMoving = true; }
        _padHit += stick * PadHitRate * dt;
        if (_padHit.Length() > MaxHit) _padHit = Vector2.Normalize(_padHit) * MaxHit;
        cue.SetPoint(_padHit.X, _padHit.Y);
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
