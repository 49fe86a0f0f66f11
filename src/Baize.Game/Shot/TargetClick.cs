using Baize.Engine.Interface;
using Baize.Engine.Scene;

namespace Baize.Game.Shot;

/// <summary>On every object ball: a touch on the ball turns the aim to it.</summary>
public sealed class TargetClick : Component, IPointerDownHandler
{
    public const string EffectPath = "Prefabs/Common/ParticleEffect_10013";

    public void OnPointerDown(PointerEventData e) => throw new NotImplementedException();
}
