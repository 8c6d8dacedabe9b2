using Ironfield.Engine.Core;

namespace Ironfield.Engine.Navigation;

/// <summary>The agent the walkable grid is baked for, and the grid's resolution.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Edge of one grid cell in metres. Smaller cells follow walls more closely but cost memory and search time.</summary>
    public float cellSize = 1f;

    /// <summary>Obstacles are grown by this much, so an agent's centre on a walkable cell keeps its body clear of them.</summary>
    public float agentRadius = 0.4f;

    /// <summary>Anything lower than this above the ground blocks the agent; anything higher passes over its head.</summary>
    public float agentHeight = 1.8f;

    /// <summary>Ground steeper than this (degrees) is not walkable.</summary>
    public float maxSlope = 45f;

    /// <summary>Obstacles whose top is at most this far above the ground are stepped onto instead of walked around.</summary>
    public float stepHeight = 0.4f;

    /// <summary>A copy with every value brought into a usable range; each correction is logged.</summary>
    internal NavBakeSettings Sanitised()
    {
        var s = new NavBakeSettings
        {
            cellSize = Fix(cellSize, 0.05f, 50f, 1f, nameof(cellSize)),
            agentRadius = Fix(agentRadius, 0f, 50f, 0.4f, nameof(agentRadius)),
            agentHeight = Fix(agentHeight, 0.01f, 100f, 1.8f, nameof(agentHeight)),
            maxSlope = Fix(maxSlope, 0f, 89.9f, 45f, nameof(maxSlope)),
            stepHeight = Fix(stepHeight, 0f, 100f, 0.4f, nameof(stepHeight)),
        };
        return s;
    }

    static float Fix(float value, float min, float max, float fallback, string name)
    {
        if (float.IsFinite(value) && value >= min && value <= max) return value;
        Log.Warning($"Navigation bake: {name} {value} is outside [{min}, {max}]; using {fallback}");
        return fallback;
    }
}
