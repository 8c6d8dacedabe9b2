using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Tweening;

/// <summary>
/// Animates a value from what it is now to an end value over a duration, after Update each frame.
/// <c>Tween.To(getter, setter, end, seconds)</c> works for any float, Vector2, Vector3, Color or Quaternion the
/// caller can read and write; shortcuts for common properties are extension methods named <c>Tween…</c> on the
/// type they animate (<see cref="TransformTweens.TweenMove"/>, …). The start value is read when the tween begins to
/// move: on the next frame, or when its delay is over.
/// <para>
/// A tween whose setter belongs to an engine object (a lambda that only uses <c>this</c> inside a component) takes that
/// object as its target unless <see cref="Tweener.SetTarget"/> says otherwise, so it ends with the object.
/// </para>
/// </summary>
public static class Tween
{
    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Start(TweenProperty.Float, getter, setter, new Vector4(endValue, 0, 0, 0), duration);

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Start(TweenProperty.Vector2, getter, setter, new Vector4(endValue, 0, 0), duration);

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Start(TweenProperty.Vector3, getter, setter, new Vector4(endValue, 0), duration);

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Start(TweenProperty.Color, getter, setter, TweenState.FromColor(endValue), duration);

    /// <summary>Turns along the shorter arc.</summary>
    public static Tweener To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Start(TweenProperty.Quaternion, getter, setter, TweenState.FromQuaternion(Quaternion.Normalize(endValue)), duration);

    /// <summary>
    /// Ends every tween whose target is <paramref name="target"/> (for the transform shortcuts, the transform);
    /// returns how many were running.
    /// </summary>
    public static int Kill(object target, bool complete = false) =>
        target is null ? 0 : TweenRunner.KillTarget(target, complete);

    static Tweener Start(TweenProperty property, Delegate getter, Delegate setter, Vector4 end, float duration)
    {
        if (getter is null || setter is null)
        {
            Log.Warning("Tween.To needs both a getter and a setter; nothing will move");
            return default;
        }
        return Start(property, getter, setter, setter.Target as EngineObject, end, duration);
    }

    internal static Tweener Start(TweenProperty property, Delegate? getter, Delegate? setter, object? target, Vector4 end, float duration)
    {
        var runner = TweenRunner.ForCurrentLoop();
        if (runner is null)
        {
            Log.Warning("A tween was made with no engine loop running; nothing will move");
            return default;
        }
        var s = runner.Rent();
        s.Begin(property, getter, setter, target, end, duration, Timing.Time.frameCount);
        return new Tweener(s);
    }
}
