using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Content.Map;

namespace Ironfield.Game.Hud;

/// <summary>
/// The picture under the minimap: the battle map seen from above, north (world +X) up, in the ground's surface
/// colours with a soft hill shade, buildings and containers as pale blocks with their walls drawn dark over them (so
/// a building reads as an outlined shape even a few pixels across), free-standing walls dark too, and trees as dots.
/// </summary>
public static class MiniMapTexture
{
    static readonly Color[] SurfaceColours =
    {
        Color.Hex("#5E7F3A"), Color.Hex("#8C8F4A"), Color.Hex("#8A6F4D"), Color.Hex("#7C7C78"), Color.Hex("#C9B68A"),
    };

    static readonly Color Building = Color.Hex("#DAD6CC");
    static readonly Color WallColour = Color.Hex("#34363A");
    static readonly Color Tree = Color.Hex("#3F6B2E");
    static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.5f, 1.2f, 0.3f));

    /// <summary>A square picture of <paramref name="size"/> pixels covering <paramref name="bounds"/> (x, z) of the map.</summary>
    public static Texture2D Build(BattleMap map, Rect bounds, int size = 256)
    {
        var t = new Texture2D(size, size) { name = "minimap " + map.name };
        float span = MiniMap.SpanOf(bounds);
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                var world = PixelToWorld(px, py, size, bounds, span);
                t.SetPixel(px, py, Ground(map, world.X, world.Y));
            }
        foreach (var prop in map.props)
        {
            switch (prop.kind)
            {
                case PropKind.BuildingRoof or PropKind.BuildingFloor or PropKind.Container or PropKind.Tent:
                    Stamp(t, prop.footprint, bounds, span, Building);
                    break;
                case PropKind.Tree:
                    Dot(t, new Vector2(prop.position.X, prop.position.Z), bounds, span, Tree);
                    break;
            }
        }
        // Walls last, over the blocks they stand on.
        foreach (var prop in map.props)
            if (prop.kind is PropKind.BuildingWall or PropKind.Wall or PropKind.Barrier)
                Stamp(t, prop.footprint, bounds, span, WallColour, atLeastAPixel: true);
        t.Apply();
        return t;
    }

    /// <summary>The world (x, z) at the middle of a pixel (rows run down the picture, so the top row is the far north).</summary>
    public static Vector2 PixelToWorld(int px, int py, int size, Rect bounds, float span)
    {
        float u = ((px + 0.5f) / size - 0.5f) * span;
        float v = (0.5f - (py + 0.5f) / size) * span;
        var c = bounds.center;
        return new Vector2(c.X + v, c.Y - u);
    }

    static Color Ground(BattleMap map, float x, float z)
    {
        int gx = (int)Math.Clamp(x / map.cellSize, 0f, map.resolution - 1), gz = (int)Math.Clamp(z / map.cellSize, 0f, map.resolution - 1);
        float r = 0f, g = 0f, b = 0f;
        for (int layer = 0; layer < BattleMap.SplatLayerCount; layer++)
        {
            float w = map.Splat(gx, gz, (SplatLayer)layer);
            var c = SurfaceColours[layer];
            r += c.r * w;
            g += c.g * w;
            b += c.b * w;
        }
        float shade = 0.75f + 0.35f * Math.Clamp(Vector3.Dot(map.Normal(x, z), Light), 0f, 1f);
        return new Color(Math.Min(1f, r * shade), Math.Min(1f, g * shade), Math.Min(1f, b * shade), 1f);
    }

    /// <param name="atLeastAPixel">Also colour the pixels within half a pixel of the footprint, so a wall thinner than a pixel still shows.</param>
    static void Stamp(Texture2D t, Footprint footprint, Rect bounds, float span, Color colour, bool atLeastAPixel = false)
    {
        int size = t.width;
        var centre = MiniMap.WorldToMap(new Vector3(footprint.center.X, 0f, footprint.center.Y), bounds, size);
        float reach = footprint.BoundingRadius / span * size + 1f;
        float slack = atLeastAPixel ? 0.5f * span / size : 0f;
        int x0 = (int)MathF.Floor(centre.X + size * 0.5f - reach), x1 = (int)MathF.Ceiling(centre.X + size * 0.5f + reach);
        int y0 = (int)MathF.Floor(size * 0.5f - centre.Y - reach), y1 = (int)MathF.Ceiling(size * 0.5f - centre.Y + reach);
        for (int py = Math.Max(0, y0); py <= Math.Min(size - 1, y1); py++)
            for (int px = Math.Max(0, x0); px <= Math.Min(size - 1, x1); px++)
                if (footprint.DistanceTo(PixelToWorld(px, py, size, bounds, span)) <= slack) t.SetPixel(px, py, colour);
    }

    static void Dot(Texture2D t, Vector2 at, Rect bounds, float span, Color colour)
    {
        int size = t.width;
        var p = MiniMap.WorldToMap(new Vector3(at.X, 0f, at.Y), bounds, size);
        int px = (int)(p.X + size * 0.5f), py = (int)(size * 0.5f - p.Y);
        if (px >= 0 && px < size && py >= 0 && py < size) t.SetPixel(px, py, colour);
    }
}
