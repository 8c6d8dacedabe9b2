using System.Numerics;
using Ironfield.Engine.Navigation;

namespace Ironfield.Engine.Tests.Navigation;

/// <summary>Small handmade worlds: flat ground from (0, 0) to (size, size) with 1 m cells and walls as boxes.</summary>
internal static class NavWorlds
{
    public static NavBakeInput Field(float size, Func<float, float, float>? height = null) =>
        new(Vector2.Zero, new Vector2(size, size), height);

    /// <summary>An axis-aligned wall 4 m tall over the rectangle [x0, x1] × [z0, z1].</summary>
    public static NavBakeInput Wall(this NavBakeInput input, float x0, float z0, float x1, float z1)
    {
        input.obstacles.Add(NavObstacle.Box(new Vector2((x0 + x1) / 2, (z0 + z1) / 2), new Vector2((x1 - x0) / 2, (z1 - z0) / 2), 0f, -1f, 4f));
        return input;
    }

    /// <summary>A closed square room of thin walls around [x0, x1] × [z0, z1].</summary>
    public static NavBakeInput Room(this NavBakeInput input, float x0, float z0, float x1, float z1) =>
        input.Wall(x0, z0, x1, z0 + 0.2f).Wall(x0, z1 - 0.2f, x1, z1).Wall(x0, z0, x0 + 0.2f, z1).Wall(x1 - 0.2f, z0, x1, z1);

    public static Vector3 At(float x, float z) => new(x, 0f, z);

    /// <summary>Shortest distance from point p to the rectangle [x0, x1] × [z0, z1] on the ground plane.</summary>
    public static float DistanceToRect(Vector2 p, float x0, float z0, float x1, float z1)
    {
        float dx = MathF.Max(MathF.Max(x0 - p.X, 0f), p.X - x1), dz = MathF.Max(MathF.Max(z0 - p.Y, 0f), p.Y - z1);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Closest any point of segment a→b comes to the rectangle (sampled finely; walls here are 0.2 m or more).</summary>
    public static float SegmentClearance(Vector3 a, Vector3 b, float x0, float z0, float x1, float z1)
    {
        float best = float.MaxValue;
        int n = Math.Max(2, (int)(Vector3.Distance(a, b) / 0.02f));
        for (int i = 0; i <= n; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)n);
            best = MathF.Min(best, DistanceToRect(new Vector2(p.X, p.Z), x0, z0, x1, z1));
        }
        return best;
    }
}
