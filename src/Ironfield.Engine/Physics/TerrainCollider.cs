using System.Numerics;

namespace Ironfield.Engine.Physics;

/// <summary>
/// The collision side of a terrain: queries answer it analytically from <see cref="terrainData"/>, and rigid bodies
/// meet the same height field through contacts of their own (<see cref="TerrainContacts"/>). The terrain's corner sits at the object's position;
/// rotation and scale do not apply to terrains.
/// </summary>
public sealed class TerrainCollider : Collider
{
    TerrainData? data;
    internal int dataVersion = -1;

    public TerrainData? terrainData
    {
        get => data;
        set { data = value; ShapeChanged(); }
    }

    internal override void RefreshShape()
    {
        kind = PrimitiveKind.Terrain;
        if (data is null)
        {
            aabbMin = aabbMax = wCenter = transform.position;
            return;
        }
        data.position = transform.position;
        var b = data.bounds;
        aabbMin = b.min;
        aabbMax = b.max;
        wCenter = b.center;
    }
}
