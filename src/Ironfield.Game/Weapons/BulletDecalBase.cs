using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;

namespace Ironfield.Game.Weapons;

/// <summary>One bullet hole of the decal manager's ring. The setters answer the decal itself, so a placement reads as one chain.</summary>
public abstract class BulletDecalBase : Behaviour
{
    /// <summary>Hangs the hole under its manager, hidden, as a fresh member of the ring.</summary>
    public abstract BulletDecalBase Init(Transform parent);

    /// <summary>Shows the hole with that look.</summary>
    public abstract BulletDecalBase SetDecalMaterial(Material material);

    /// <summary>
    /// Puts the hole at <paramref name="point"/> on <paramref name="target"/>; with <paramref name="asPendingParent"/>
    /// it is placed there and joins the target only when scaled.
    /// </summary>
    public abstract BulletDecalBase SetToHit(Vector3 point, Vector3 normal, Transform? target, bool asPendingParent);

    /// <summary>Scales the hole by a random factor of <paramref name="sizeRange"/> and joins the pending parent.</summary>
    public abstract BulletDecalBase SetScaleVariation(Vector3 baseScale, Vector2 sizeRange);

    /// <summary>Back under the manager, hidden.</summary>
    public abstract void BackToOrigin();
}
