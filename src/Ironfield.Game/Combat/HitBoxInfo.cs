using Ironfield.Engine.Animation;
using Ironfield.Engine.Physics;

namespace Ironfield.Game.Combat;

/// <summary>What one hit box covers and how hard a hit there counts.</summary>
public sealed class HitBoxInfo
{
    public HumanBodyBones Bone;

    public float DamageMultiplier = 1f;

    /// <summary>The box's collider: the limb's ragdoll collider.</summary>
    public Collider? collider;
}
