using System.Numerics;
using Sappers.Engine;

namespace OrvoSystems;

/// <summary>Press feedback: the element shrinks while pressed and springs back on release.</summary>
public sealed class AnimatedElement : Component, IPointerDownHandler, IPointerUpHandler
{
    [Configured] public Ease tweenType = Ease.Linear;
    [Configured] public float duration;

    public void OnPointerDown(PointerEvent eventData) =>
        Runtime.Tweens.Scale(Node, new Vector3(0.9f), duration).SetEase(tweenType);

    public void OnPointerUp(PointerEvent eventData) =>
        Runtime.Tweens.Scale(Node, Vector3.One, duration).SetEase(tweenType);
}
