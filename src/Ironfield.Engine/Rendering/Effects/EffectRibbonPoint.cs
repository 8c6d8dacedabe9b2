using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>One point of a trail ribbon, in world space.</summary>
public struct EffectRibbonPoint
{
    public Vector3 position;
    /// <summary>Full width of the strip here, in metres.</summary>
    public float width;
    /// <summary>Straight colour here; the strip blends between its points.</summary>
    public Color color;
}
