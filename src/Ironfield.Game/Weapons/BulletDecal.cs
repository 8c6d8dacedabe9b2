using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;

namespace Ironfield.Game.Weapons;

/// <summary>A bullet hole drawn as a decal, stuck to what the bullet hit so it moves with it.</summary>
public sealed class BulletDecal : BulletDecalBase
{
    /// <summary>Lifts the hole off the surface along its normal, so it does not flicker against it.</summary>
    const float SurfaceOffset = 0.01f;

    /// <summary>Draws the hole.</summary>
    public Decal? meshRender;

    public Transform? defaultParent;
    public Transform? pendingParent;

    // Where the last hit put the hole, in the world, until it joins its pending parent.
    Vector3 pendingPosition;
    Quaternion pendingRotation = Quaternion.Identity;

    Transform? m_Transform;
    GameObject? m_GameObject;

    Transform CachedTransform => m_Transform ??= transform;
    GameObject CachedObject => m_GameObject ??= gameObject;

    protected override void Awake()
    {
        if (meshRender == null) meshRender = GetComponent<Decal>();
    }

    public override BulletDecalBase Init(Transform parent)
    {
        defaultParent = parent;
        CachedTransform.SetParent(parent, false);
        CachedObject.SetActive(false);
        return this;
    }

    public override BulletDecalBase SetDecalMaterial(Material material)
    {
        CachedObject.SetActive(true);
        if (meshRender != null)
        {
            meshRender.color = material.color;
            if (material.texture is not null) meshRender.texture = material.texture;
            meshRender.Restart();
        }
        return this;
    }

    public override BulletDecalBase SetToHit(Vector3 point, Vector3 normal, Transform? target, bool asPendingParent)
    {
        normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
        pendingPosition = point + normal * SurfaceOffset;
        pendingRotation = MathEx.LookRotation(-normal);
        if (asPendingParent)
        {
            pendingParent = target;
            return this;
        }
        var t = CachedTransform;
        t.SetPositionAndRotation(pendingPosition, pendingRotation);
        if (target != null) t.SetParent(target, true);
        return this;
    }

    /// <summary>
    /// The scale is a world scale whatever the hole hangs on. A pending hole joins its parent and takes its place there
    /// in one move, worked out from that parent's pose, rather than being placed, taken through the scene's top level
    /// and placed again: a battle makes hundreds of holes a second.
    /// </summary>
    public override BulletDecalBase SetScaleVariation(Vector3 baseScale, Vector2 sizeRange)
    {
        var t = CachedTransform;
        var scale = baseScale * Rand.Range(sizeRange.X, sizeRange.Y);
        var parent = pendingParent != null ? pendingParent : null;
        pendingParent = null;
        t.SetParent(parent, false);
        if (parent is null)
        {
            t.SetLocalPositionAndRotation(pendingPosition, pendingRotation);
            t.localScale = scale;
            return this;
        }
        var local = Vector3.Transform(pendingPosition, parent.worldToLocalMatrix);
        t.SetLocalPositionAndRotation(local, Quaternion.Inverse(parent.rotation) * pendingRotation);
        var ps = parent.lossyScale;
        t.localScale = new Vector3(Unscaled(scale.X, ps.X), Unscaled(scale.Y, ps.Y), Unscaled(scale.Z, ps.Z));
        return this;
    }

    /// <summary>A parent flattened to nothing along an axis leaves that axis as it is, as a move under it does.</summary>
    static float Unscaled(float world, float parent) => MathF.Abs(parent) < 1e-8f ? world : world / parent;

    public override void BackToOrigin()
    {
        CachedTransform.SetParent(defaultParent, false);
        CachedObject.SetActive(false);
    }
}
