using System.Numerics;

namespace Ironfield.Desktop.Showcase;

/// <summary>
/// Shade baked into the ground: soft dark patches where trees, rocks and buildings stand between the ground and the
/// sun, stamped once into a grid and read when the terrain is coloured.
/// </summary>
internal sealed class ShadeMap
{
    readonly float[] shade;
    readonly int cells;
    readonly float origin, cellSize;

    /// <param name="size">Side of the square area, centred on the world origin, in metres.</param>
    public ShadeMap(float size, float cellSize)
    {
        this.cellSize = cellSize;
        cells = (int)MathF.Ceiling(size / cellSize) + 1;
        origin = -size * 0.5f;
        shade = new float[cells * cells];
    }

    /// <summary>Darkens a disc around a point by up to <paramref name="strength"/> (0..1), fading to its edge.</summary>
    public void Stamp(Vector2 centre, float radius, float strength)
    {
        int x0 = Cell(centre.X - radius), x1 = Cell(centre.X + radius) + 1;
        int z0 = Cell(centre.Y - radius), z1 = Cell(centre.Y + radius) + 1;
        for (int z = Math.Max(0, z0); z <= Math.Min(cells - 1, z1); z++)
            for (int x = Math.Max(0, x0); x <= Math.Min(cells - 1, x1); x++)
            {
                var p = new Vector2(origin + x * cellSize, origin + z * cellSize);
                float d = Vector2.Distance(p, centre) / radius;
                if (d >= 1f) continue;
                float s = strength * (1f - d * d);
                ref float v = ref shade[z * cells + x];
                // Overlapping shadows do not stack into black.
                v = 1f - (1f - v) * (1f - s);
            }
    }

    /// <summary>Darkens a rectangle (a building's footprint), softened over <paramref name="soft"/> metres at its edges.</summary>
    public void StampBox(Vector2 centre, Vector2 halfSize, float yawRadians, float soft, float strength)
    {
        float reach = halfSize.Length() + soft;
        int x0 = Cell(centre.X - reach), x1 = Cell(centre.X + reach) + 1;
        int z0 = Cell(centre.Y - reach), z1 = Cell(centre.Y + reach) + 1;
        var (sin, cos) = MathF.SinCos(yawRadians);
        for (int z = Math.Max(0, z0); z <= Math.Min(cells - 1, z1); z++)
            for (int x = Math.Max(0, x0); x <= Math.Min(cells - 1, x1); x++)
            {
                var d = new Vector2(origin + x * cellSize, origin + z * cellSize) - centre;
                // Into the box's own axes (yaw turns +Z towards +X).
                var local = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
                float ox = MathF.Abs(local.X) - halfSize.X, oz = MathF.Abs(local.Y) - halfSize.Y;
                float outside = MathF.Max(ox, oz);
                if (outside >= soft) continue;
                float s = strength * Math.Clamp(1f - outside / soft, 0f, 1f);
                ref float v = ref shade[z * cells + x];
                v = 1f - (1f - v) * (1f - s);
            }
    }

    /// <summary>How much of the sun a point of ground gets: 1 in the open, less in shade.</summary>
    public float LightAt(float x, float z)
    {
        float gx = (x - origin) / cellSize, gz = (z - origin) / cellSize;
        int ix = Math.Clamp((int)MathF.Floor(gx), 0, cells - 2), iz = Math.Clamp((int)MathF.Floor(gz), 0, cells - 2);
        float tx = Math.Clamp(gx - ix, 0f, 1f), tz = Math.Clamp(gz - iz, 0f, 1f);
        float a = shade[iz * cells + ix], b = shade[iz * cells + ix + 1];
        float c = shade[(iz + 1) * cells + ix], d = shade[(iz + 1) * cells + ix + 1];
        float s = a + (b - a) * tx + (c - a) * tz + (a - b - c + d) * tx * tz;
        return 1f - s;
    }

    int Cell(float v) => (int)MathF.Floor((v - origin) / cellSize);
}
