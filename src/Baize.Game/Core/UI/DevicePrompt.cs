using Baize.Engine.Hosting;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Game.Core.Locale;

namespace Baize.Game.Core.UI;

/// <summary>
/// A prompt that speaks of the device the player used last: its text is <see cref="keysText"/> for
/// the keys and the mouse, <see cref="padText"/> once a gamepad was used (both keys of the string
/// table), and it changes back as soon as a key or the mouse is used again.
/// </summary>
public sealed class DevicePrompt : Component
{
    public Text text = null!;
    public string keysText = "", padText = "";
    private bool? _pad;

    protected override void Update()
    {
        var input = Scene.GetService<InputState>();
        if (input == null || text == null) return;
        bool pad = input.LastDevice == InputDevice.Gamepad;
        if (_pad == pad) return;
        _pad = pad;
        Strings.Set(text, pad ? padText : keysText);
    }
}
