using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Physics;

/// <summary>
/// What a ray, sweep or line cast hit. <see cref="distance"/> is measured along the cast from its origin;
/// a sweep that already overlapped a collider at its start reports distance 0 and a normal against the cast.
/// An empty hit (nothing found) has a null <see cref="collider"/>.
/// </summary>
public struct RaycastHit
{
    internal Vector3 m_Point;
    internal Vector3 m_Normal;
    internal float m_Distance;
    internal Collider? m_Collider;
    internal int m_TriangleIndex;

    /// <summary>World point of the contact.</summary>
    public Vector3 point { readonly get => m_Point; set => m_Point = value; }

    /// <summary>Surface normal at the contact, pointing back towards the cast.</summary>
    public Vector3 normal { readonly get => m_Normal; set => m_Normal = value; }

    public float distance { readonly get => m_Distance; set => m_Distance = value; }

    /// <summary>The collider hit (the terrain collider for terrain hits); null for an empty hit.</summary>
    public readonly Collider collider => m_Collider!;

    /// <summary>The rigid body the collider belongs to, if any.</summary>
    public readonly Rigidbody? rigidbody => m_Collider is null ? null : m_Collider.attachedRigidbody;

    /// <summary>The rigid body's transform when there is one, else the collider's.</summary>
    public readonly Transform transform
    {
        get
        {
            if (m_Collider is null) return null!;
            var body = m_Collider.attachedRigidbody;
            return body is not null ? body.transform : m_Collider.transform;
        }
    }

    /// <summary>Index of the mesh triangle hit, or -1 for other colliders.</summary>
    public readonly int triangleIndex => m_TriangleIndex;

    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance, int triangle)
    {
        m_Collider = collider;
        m_Point = point;
        m_Normal = normal;
        m_Distance = distance;
        m_TriangleIndex = triangle;
    }
}
