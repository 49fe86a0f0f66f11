using Baize.Game.Core;
using System.Numerics;
using Baize.Engine.Interface;
using Baize.Engine.Scene;
using Baize.Engine.Tweening;

namespace Baize.Game.Progression.Map;

/// <summary>
/// A cup that shows itself in one of five looks: the integer "combo" (1 to 5) picks the cup; each change
/// pops it in and sets it rocking gently.
/// </summary>
public sealed class CupShow : Component
{
    public Image img = null!;
    public int combo { get; private set; }

    public void SetInteger(string name, int value)
    {
        if (name != "combo") return;
        combo = value;
        img.Sprite = MapArt.Cup(Math.Clamp(value, 1, 5));
        img.Transform.DOKill();
        img.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        img.Transform.DOScale(1f, 0.35f).SetEase(Ease.OutBack);
    }
}
