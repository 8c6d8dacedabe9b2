using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Tweening;

namespace Ironfield.Desktop.Demo;

/// <summary>Glides its object between two points and back for ever, easing in and out.</summary>
internal sealed class Shuttle : Behaviour
{
    public Vector3 offset = new(0f, 0f, 2f);
    public float duration = 1.6f;

    protected internal override void Start() =>
        transform.TweenMove(transform.position + offset, duration).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
}
