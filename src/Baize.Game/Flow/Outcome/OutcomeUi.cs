using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Storage;
using Baize.Game.Flow.Game;
using Baize.Game.Core.UI;
using Baize.Game.Core.Audio;

namespace Baize.Game.Flow.Outcome;

/// <summary>
/// What the outcome screens ask of the screen manager and the sound player: tips, input masks and
/// sound effects.
/// </summary>
public static class OutcomeUi
{
    public static void Tips(string content)
    {
        if (UIMgr.Instance != null) UIMgr.Instance.Tips(content);
        else Log.Info("Tip: " + content);
    }

    /// <summary>A full-screen mask that swallows touches over the whole canvas the element is on; delay 0 = removed by the caller.</summary>
    public static InputMask CreateMask(Component near, float delayDestroy)
    {
        if (UIMgr.Instance != null) return UIMgr.Instance.CreateMask(delayDestroy);
        var rt = near.GameObject.GetComponent<RectTransform>();
        var canvas = rt?.Canvas;
        var parent = canvas != null ? canvas.Transform : near.Transform;
        return InputMask.Create(parent, delayDestroy);
    }

    public static void PlaySE(SceneGraph scene, SE se)
    {
        if (AudioMgr.Instance != null) AudioMgr.Instance.PlaySE(se);
        else GameSounds.Play(scene, se);
    }
}

/// <summary>
/// The named integer parameters of an animated element ("state", "combo", "AllCombo"): setting one
/// tells the element's presentation, which plays the matching animation.
/// </summary>
public sealed class OutcomeAnimator : Component
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);

    /// <summary>Called with the parameter's name and new value whenever one is set.</summary>
    public event Action<string, int>? Changed;

    public void SetInteger(string name, int value)
    {
        _ints[name] = value;
        Changed?.Invoke(name, value);
    }

    public int GetInteger(string name) => _ints.GetValueOrDefault(name);
}
