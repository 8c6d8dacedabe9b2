using System.Numerics;

namespace Ironfield.Engine.Navigation;

/// <summary>The answer of a navigation query.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    /// <summary>Up for a sampled point; the face of the blocked cell for a ray that stopped.</summary>
    public Vector3 normal;
    public float distance;
    /// <summary>Area bits of the walkable surface at <see cref="position"/>.</summary>
    public int mask;
    /// <summary>Whether the query found something (a point, or a blocking edge).</summary>
    public bool hit;
}
