using System.Numerics;

namespace Ironfield.Game.Content.Map;

/// <summary>The standard sizes of the map's props (width, height, depth), metres.</summary>
public static class PropSizes
{
    /// <summary>Waist-high: a crouching soldier is hidden, a standing one fires over it.</summary>
    public static readonly Vector3 Sandbags = new(3f, 1f, 0.75f);

    /// <summary>Chest-high: a standing soldier is covered to the shoulders.</summary>
    public static readonly Vector3 Barrier = new(2.8f, 1.35f, 0.6f);

    /// <summary>A twenty-foot shipping container.</summary>
    public static readonly Vector3 Container = new(6.06f, 2.59f, 2.44f);

    public const float Crate = 1.2f;

    /// <summary>A squad tent, its ridge along its depth.</summary>
    public static readonly Vector3 Tent = new(3.6f, 2.4f, 5f);
}
