using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>A value picked at random between two bounds each time it is used; a plain number converts to a fixed range.</summary>
public readonly record struct FloatRange(float min, float max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>A value in [min, max]; a fixed range draws no random number.</summary>
    public float Sample() => min == max ? min : Rand.Range(min, max);
}
