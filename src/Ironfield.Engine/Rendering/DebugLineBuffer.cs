using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// Line segments a debug view is drawn from, refilled every frame. It keeps its storage, so once it has grown to a
/// scene's size filling it allocates nothing.
/// </summary>
public sealed class DebugLineBuffer
{
    DebugLine[] lines = new DebugLine[1024];
    int count;

    public int Count => count;

    public ReadOnlySpan<DebugLine> Lines => new(lines, 0, count);

    public void Clear() => count = 0;

    public void Add(Vector3 from, Vector3 to, Color color)
    {
        if (count == lines.Length) Array.Resize(ref lines, count * 2);
        lines[count++] = new DebugLine(from, to, color);
    }

    /// <summary>
    /// An arc of a circle about <paramref name="center"/> in the plane of the unit axes u and v, from angle
    /// <paramref name="fromAngle"/> through <paramref name="sweep"/> radians, in segments of at most 22.5°.
    /// </summary>
    public void AddArc(Vector3 center, Vector3 u, Vector3 v, float radius, float fromAngle, float sweep, Color color)
    {
        int segments = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / (MathF.PI / 8f)));
        var previous = center + (u * MathF.Cos(fromAngle) + v * MathF.Sin(fromAngle)) * radius;
        for (int i = 1; i <= segments; i++)
        {
            float a = fromAngle + sweep * i / segments;
            var next = center + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
            Add(previous, next, color);
            previous = next;
        }
    }

    public void AddCircle(Vector3 center, Vector3 u, Vector3 v, float radius, Color color) =>
        AddArc(center, u, v, radius, 0f, 2f * MathF.PI, color);
}
