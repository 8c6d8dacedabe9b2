using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>One trail: a camera-facing strip through <see cref="pointCount"/> (at least 2) points of <see cref="EffectsDrawList"/>, newest first.</summary>
public struct EffectRibbon
{
    /// <summary>Index of the head (newest) point in the draw list's ribbon points.</summary>
    public int firstPoint;
    public int pointCount;
    public EffectBlend blend;
    public int layer;
    /// <summary>Stretched along the strip, head to tail; null draws the points' colours untextured.</summary>
    public Texture2D? texture;
    /// <summary>On-screen width in pixels the strip is never drawn thinner than: a tracer far off still shows as a line.</summary>
    public float minPixelWidth;
}
