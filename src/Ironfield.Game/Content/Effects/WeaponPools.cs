using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Game.Core;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Content.Effects;

/// <summary>
/// Everything the weapons take from the scene's pool, registered under the names the weapons and bullets ask for,
/// and the scene's bullet-hole manager. The battle scene's builder calls <see cref="Install"/> once its pool exists.
/// </summary>
public static class WeaponPools
{
    public const string DecalManagerName = "DecalManager";

    /// <summary>Copies per pool: enough that the oldest copy handed out again has long finished.</summary>
    static readonly (string name, int copies)[] sizes =
    {
        (ProjectileTemplates.Bullet, 400),
        (Bullet.ImpactWood, 24),
        (Bullet.ImpactConcrete, 32),
        (Bullet.ImpactDirt, 48),
        (Bullet.ImpactMetal, 24),
        (Bullet.ImpactWater, 12),
        (Bullet.ImpactDefaul, 48),
        (Bullet.Blood, 32),
        (ExplosionEffects.Explosion, 12),
        (ProjectileTemplates.Grenade, 24),
        (ProjectileTemplates.ImpactGrenade, 12),
        (ProjectileTemplates.Rocket, 8),
        (ProjectileTemplates.RemoteBomb, 6),
    };

    /// <summary>The pool names this registers.</summary>
    public static IEnumerable<string> Names
    {
        get
        {
            foreach (var (name, _) in sizes) yield return name;
        }
    }

    /// <summary>
    /// Registers the weapon effect and projectile templates, fills <paramref name="pool"/> with them, puts the
    /// bullet-hole manager into the scene and lets particles (rockets, debris) collide with the physics world.
    /// </summary>
    public static DecalManager Install(ObjectPooling pool)
    {
        RegisterTemplates();
        foreach (var (name, copies) in sizes) pool.RegisterObject(name, Template.Find(name), copies);
        var decals = new GameObject(DecalManagerName).AddComponent<DecalManager>();
        decals.decalPrefab = ImpactEffects.DecalTemplate;
        decals.decalList = ImpactEffects.DecalList();
        PhysicsParticleCollision.Install();
        return decals;
    }

    /// <summary>The templates alone, for scenes that build their own pools.</summary>
    public static void RegisterTemplates()
    {
        ImpactEffects.Register();
        ExplosionEffects.Register();
        ProjectileTemplates.Register();
    }
}
