/*
 * Starts tweens that drive a transform's position, scale or rotation without a getter or setter.
 * Each shortcut packs its end value into a Vector4 and names the property; Start checks the
 * transform and hands both to Tween.Start. The starting value is not read here but when the tween
 * first moves.
 */
using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Tweening;

/// <summary>Tween shortcuts for a transform; each tween has the transform as its target.</summary>
public static class TransformTweens
{
    public static Tweener TweenMove(this Transform transform, Vector3 position, float duration) =>
        Start(transform, TweenProperty.Position, new Vector4(position, 0), duration);

    public static Tweener TweenLocalMove(this Transform transform, Vector3 localPosition, float duration) =>
        Start(transform, TweenProperty.LocalPosition, new Vector4(localPosition, 0), duration);

    public static Tweener TweenScale(this Transform transform, Vector3 localScale, float duration) =>
        Start(transform, TweenProperty.LocalScale, new Vector4(localScale, 0), duration);

    public static Tweener TweenScale(this Transform transform, float uniformScale, float duration) =>
        TweenScale(transform, new Vector3(uniformScale), duration);

    /// <summary>Turns to the world rotation given as euler angles in degrees, along the shorter arc.</summary>
    public static Tweener TweenRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Start(transform, TweenProperty.Rotation, TweenState.FromQuaternion(MathEx.FromEuler(eulerDegrees)), duration);

    /// <summary>
    /// Returns a default Tweener, with no tween behind it, when the transform fails the null check.
    /// </summary>
    static Tweener Start(Transform transform, TweenProperty property, Vector4 end, float duration)
    {
        if (transform == null)
        {
            Log.Warning($"Tween on a missing or destroyed transform ({property}); nothing will move");
            return default;
        }
        // No delegates are needed because TweenState reads and writes these properties on the
        // target itself, which must therefore be the Transform.
        return Tween.Start(property, null, null, transform, end, duration);
    }
}
