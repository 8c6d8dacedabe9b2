using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Tweening;

namespace Ironfield.Game.Control;

/// <summary>
/// A slow camera move between two authored poses (world position and Euler angles), played again from the start by
/// <see cref="Restart"/>; the pre-match team cameras use it to glide over their base.
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    public Vector3 fromPosition, toPosition;
    public Vector3 fromEuler, toEuler;

    /// <summary>Seconds from the first pose to the second.</summary>
    public float duration = 12f;

    public Ease ease = Ease.InOutSine;

    /// <summary>Go back and forth instead of stopping at the second pose.</summary>
    public bool pingPong = true;

    public void Restart()
    {
        var t = transform;
        Tween.Kill(t);
        t.SetPositionAndRotation(fromPosition, MathEx.FromEuler(fromEuler));
        int loops = pingPong ? -1 : 1;
        t.TweenMove(toPosition, duration).SetEase(ease).SetLoops(loops, LoopType.Yoyo);
        t.TweenRotate(toEuler, duration).SetEase(ease).SetLoops(loops, LoopType.Yoyo);
    }

    protected override void OnDisable() => Tween.Kill(transform);
}
