namespace Ironfield.Game.Combat;

/// <summary>What one hit box covers and how hard a hit there counts.</summary>
public sealed class HitBoxInfo
{
    public BodyBone Bone;

    public float DamageMultiplier = 1f;
}
