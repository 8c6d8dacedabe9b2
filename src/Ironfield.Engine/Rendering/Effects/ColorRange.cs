using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>A colour picked at random between two colours each time it is used; a plain colour converts to a fixed range.</summary>
public readonly record struct ColorRange(Color min, Color max)
{
    public static implicit operator ColorRange(Color color) => new(color, color);

    public Color Sample() => min == max ? min : Color.Lerp(min, max, Rand.value);
}
