using Baize.Engine.Interface;
using Baize.Engine.Scene;

namespace Baize.Game.Flow.UI;

/// <summary>The lives-exhausted window: restart the stage, or return.</summary>
public sealed class HPNotEnoughWindow : Component
{
    public CanvasGroup cg = null!;
    public Text? text_ads_hp;

    public void Show(bool isFade, float fadeTime, Action? call) => throw new NotImplementedException();
    public void Hide(bool isFade, float fadeTime, Action? call) => throw new NotImplementedException();
    public void OnBtn_Close() => throw new NotImplementedException();
    public void OnBtn_Return() => throw new NotImplementedException();
}
