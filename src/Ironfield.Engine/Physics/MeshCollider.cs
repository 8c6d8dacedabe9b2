using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Physics;

/// <summary>
/// A static triangle mesh (vertices in the object's local space, three indices per triangle), hit from both
/// sides. Meant for scenery: it does not give a moving rigid body any volume.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] meshVertices = Array.Empty<Vector3>();
    int[] meshIndices = Array.Empty<int>();
    internal TriangleBvh? bvh;

    Ironfield.Engine.Rendering.Mesh? source;

    /// <summary>The mesh whose triangles collide; taken as it is when set (set it again after editing the mesh).</summary>
    public Ironfield.Engine.Rendering.Mesh? sharedMesh
    {
        get => source;
        set
        {
            source = value;
            if (value is null) SetMesh(Array.Empty<Vector3>(), Array.Empty<int>());
            else SetMesh(value.vertices, value.triangles);
        }
    }

    public Vector3[] vertices => meshVertices;
    public int[] triangles => meshIndices;

    /// <summary>Sets the mesh; indices outside the vertex array drop their triangle with a warning.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        meshVertices = vertices ?? Array.Empty<Vector3>();
        var src = indices ?? Array.Empty<int>();
        int count = src.Length / 3;
        var kept = new List<int>(count * 3);
        int dropped = 0;
        for (int i = 0; i < count; i++)
        {
            int a = src[i * 3], b = src[i * 3 + 1], c = src[i * 3 + 2];
            if ((uint)a >= (uint)meshVertices.Length || (uint)b >= (uint)meshVertices.Length || (uint)c >= (uint)meshVertices.Length)
            {
                dropped++;
                continue;
            }
            kept.Add(a);
            kept.Add(b);
            kept.Add(c);
        }
        if (dropped > 0 || src.Length % 3 != 0)
            Log.Warning($"MeshCollider on {name}: {dropped} triangle(s) with bad indices dropped");
        meshIndices = kept.ToArray();
        bvh = null;
        ShapeChanged();
    }

    internal override void RefreshShape()
    {
        kind = PrimitiveKind.Mesh;
        bvh ??= new TriangleBvh(meshVertices, meshIndices);
        bvh.SetTransform(transform.localToWorldMatrix);
        aabbMin = bvh.Min;
        aabbMax = bvh.Max;
        wCenter = (aabbMin + aabbMax) * 0.5f;
    }
}
