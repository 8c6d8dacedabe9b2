using System.Numerics;

namespace Ironfield.Engine.Navigation;

/// <summary>What the walkable grid is baked from: the area, the ground height and the static obstacles.</summary>
public sealed class NavBakeInput
{
    /// <summary>Lowest corner of the area on the ground plane (x, z).</summary>
    public Vector2 min;
    /// <summary>Highest corner of the area on the ground plane (x, z).</summary>
    public Vector2 max;
    /// <summary>Ground height at (x, z); flat ground at 0 when not given.</summary>
    public Func<float, float, float>? heightAt;
    public readonly List<NavObstacle> obstacles = new();

    public NavBakeInput(Vector2 min, Vector2 max, Func<float, float, float>? heightAt = null)
    {
        this.min = min;
        this.max = max;
        this.heightAt = heightAt;
    }
}
