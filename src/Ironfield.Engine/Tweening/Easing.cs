/*
 * Turns a tween's linear progress into eased progress, using arithmetic alone and no state.
 * TweenState.Advance passes in the position within the current cycle and blends from start to end
 * by the result. Evaluate picks the formula; the small helpers keep the powers and roots readable,
 * and Bounce holds the one piecewise curve.
 */
namespace Ironfield.Engine.Tweening;

/// <summary>The ease curves: progress 0..1 in, eased progress out (0 at 0 and 1 at 1; <see cref="Ease.OutBack"/> passes 1 on the way).</summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;
    const float HalfPi = MathF.PI / 2f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - Square(1f - t);
            // The InOut curves play the In shape at half size up to 0.5, then its mirror image:
            // here 0.25 gives 0.125 and 0.75 gives 0.875, and both halves meet at 0.5.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Square(2f - 2f * t) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Cube(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(2f - 2f * t) / 2f;
            // The exponentials only approach 0 and 1, so the ends are pinned.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, 10f - 20f * t)) / 2f;
            case Ease.InCirc: return 1f - Root(1f - t * t);
            case Ease.OutCirc: return Root(1f - Square(t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f ? (1f - Root(1f - Square(2f * t))) / 2f : (Root(1f - Square(2f - 2f * t)) + 1f) / 2f;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return (1f - MathF.Cos(MathF.PI * t)) / 2f;
            // The two terms cancel to -1 at t = 0, so the curve starts at 0. At t = 0.5 it is
            // already about 1.088, past the end.
            case Ease.OutBack: return 1f + (BackOvershoot + 1f) * Cube(t - 1f) + BackOvershoot * Square(t - 1f);
            case Ease.OutBounce: return Bounce(t);
            // Linear lands here, as does a value outside the enum.
            default: return t;
        }
    }

    static float Square(float x) => x * x;
    static float Cube(float x) => x * x * x;

    // Clamped so rounding just outside [0, 1] cannot give NaN.
    static float Root(float x) => MathF.Sqrt(MathF.Max(0f, x));

    /// <summary>One fall and three shrinking bounces, each a parabola touching 1.</summary>
    static float Bounce(float t)
    {
        // k is d squared, so the first fall reaches 1 exactly at t = 1/d. The later arcs dip to
        // 0.75, 0.9375 and 0.984375 at their centres and return to 1 where the next begins; the
        // last ends at t = 1.
        const float k = 7.5625f, d = 2.75f;
        if (t < 1f / d) return k * t * t;
        if (t < 2f / d) return k * Square(t - 1.5f / d) + 0.75f;
        if (t < 2.5f / d) return k * Square(t - 2.25f / d) + 0.9375f;
        return k * Square(t - 2.625f / d) + 0.984375f;
    }
}
