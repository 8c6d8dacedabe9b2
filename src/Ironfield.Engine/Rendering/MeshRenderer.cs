using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform, while enabled and active.</summary>
public sealed class MeshRenderer : Behaviour
{
    internal int registryIndex = -1;

    /// <summary>The level-of-detail group that decides when this renderer draws.</summary>
    internal LODGroup? lodGroup;

    public Mesh? mesh { get; set; }
    public Material? material { get; set; }

    /// <summary>Whether the object should cast a shadow; kept for the content, the renderer draws no shadows yet.</summary>
    public bool castShadows { get; set; } = true;

    /// <summary>The mesh's box in world space (empty at the object's position without a mesh).</summary>
    public Bounds bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            return mesh is null ? new Bounds(m.Translation, default) : mesh.bounds.Transformed(m);
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Current.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Current.Remove(this);
}
