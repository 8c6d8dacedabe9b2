using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Game.Weapons;

/// <summary>
/// How a bullet's tracer looks: a streak over the last stretch flown, its width and colour going by the age of each
/// end as a trail's points would, so the far end, a step older, is thinner and further faded.
/// </summary>
public sealed class BulletTracer
{
    /// <summary>Seconds over which a point of the streak fades out.</summary>
    public float time = 0.1f;
    public float startWidth = 0.035f, endWidth = 0.01f;
    /// <summary>Pixels the streak is never drawn thinner than, so a tracer far off or crossing the view still reads as a line.</summary>
    public float minPixelWidth = 1.5f;
    /// <summary>Width at the muzzle end of the local player's tracer, a hand's length from the eye.</summary>
    public float muzzleWidth = 0.003f;
    public ColorGradient colorGradient = new();
    public EffectBlend blendMode = EffectBlend.Additive;

    public float WidthAt(float age) => startWidth + (endWidth - startWidth) * MathEx.Clamp01(age / time);

    public Color ColorAt(float age) => colorGradient.Evaluate(MathEx.Clamp01(age / time));
}
