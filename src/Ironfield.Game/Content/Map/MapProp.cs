using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Content.Map;

/// <summary>
/// One thing standing on the map. <see cref="position"/> is the middle of its underside; <see cref="size"/> is its
/// full width (own x), height and depth (own z); <see cref="yaw"/> turns it about the vertical, in degrees. For a
/// tree the size is the crown's width and the tree's height; for a rock the extents of the boulder.
/// </summary>
public readonly record struct MapProp(PropKind kind, int variant, Vector3 position, float yaw, Vector3 size)
{
    /// <summary>Trunk radius of a tree, as a share of its height.</summary>
    public const float TrunkRadiusPerHeight = 0.035f;

    public Quaternion rotation => MathEx.FromEuler(0f, yaw, 0f);

    /// <summary>The middle of the prop's box.</summary>
    public Vector3 center => position + new Vector3(0f, size.Y * 0.5f, 0f);

    public float top => position.Y + size.Y;

    /// <summary>The ground outline of what stops bodies: the box, a tree's trunk, the core of a rock.</summary>
    public Footprint footprint => kind switch
    {
        PropKind.Tree => Footprint.Circle(new Vector2(position.X, position.Z), size.Y * TrunkRadiusPerHeight),
        PropKind.Rock => new Footprint(new Vector2(position.X, position.Z), new Vector2(size.X, size.Z) * 0.4f, yaw),
        _ => new Footprint(new Vector2(position.X, position.Z), new Vector2(size.X, size.Z) * 0.5f, yaw),
    };

    /// <summary>The ground the prop takes up when placing others: a tree's whole crown, the box otherwise.</summary>
    public Footprint clearance => kind == PropKind.Tree
        ? Footprint.Circle(new Vector2(position.X, position.Z), size.X * 0.5f)
        : footprint;
}
