using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

/// <summary>
/// A launcher's rocket: one particle flying out of the launcher, which blows up where it meets something. The visible
/// rocket and its smoke trail ride on the particle.
/// </summary>
public sealed class LauncherProjectile : ProjectileBase
{
    /// <summary>The system whose one particle is the rocket.</summary>
    public ParticleSystem? particle;

    /// <summary>The rocket's body and smoke, moved onto the particle each frame.</summary>
    public Transform? body;

    public List<ParticleCollisionEvent> collisionEvents = new();
    public string explosionName = "RocketExplosion";

    /// <summary>Blast radius, taken from the launcher's shot.</summary>
    public float ExplosionRadius = 10f;

    public BulletData? bulletData;

    readonly Particle[] m_Rocket = new Particle[1];
    bool m_RocketSeen;

    protected override void Awake()
    {
        base.Awake();
        if (particle == null) particle = GetComponent<ParticleSystem>();
    }

    public override void InitProjectile(BulletData data)
    {
        bulletData = data;
        ExplosionRadius = data.ImpactForce;
        if (particle == null) return;
        particle.main.startSpeed = data.Speed;
        particle.main.gravityModifier = data.DropFactor;
        particle.Clear();
        particle.Play();
        m_RocketSeen = false;
        if (body != null)
        {
            body.gameObject.SetActive(true);
            body.SetPositionAndRotation(CachedTransform.position, CachedTransform.rotation);
        }
    }

    public override void OnLateUpdate()
    {
        if (body == null || particle == null || !body.gameObject.activeSelf) return;
        if (particle.GetParticles(m_Rocket) == 0)
        {
            // Before its first step the rocket is not out yet; once it has ended, the trail stops and its smoke lingers.
            if (m_RocketSeen) body.gameObject.SetActive(false);
            return;
        }
        m_RocketSeen = true;
        ref readonly var rocket = ref m_Rocket[0];
        bool local = particle.main.simulationSpace == ParticleSimulationSpace.Local;
        var position = local ? CachedTransform.TransformPoint(rocket.position) : rocket.position;
        var velocity = local ? Vector3.Transform(rocket.velocity, CachedTransform.rotation) : rocket.velocity;
        body.position = position;
        if (velocity.LengthSquared() > 1e-6f) body.rotation = MathEx.LookRotation(velocity);
    }

    protected override void OnParticleCollision(GameObject other)
    {
        var data = bulletData;
        if (data is null || particle == null) return;
        if (!data.isNetwork && data.Actor != null && data.Actor.IsLocalPlayer
            && ReferenceEquals(other.GetComponentInParent<Player>(), data.Actor)) return;
        if (particle.GetCollisionEvents(other, collisionEvents) == 0) return;
        var point = collisionEvents[0].intersection;
        var pool = ObjectPoolingBase.Instance;
        var spawned = pool != null ? pool.Instantiate(explosionName, point, Quaternion.Identity) : null;
        if (body != null) body.gameObject.SetActive(false);
        if (spawned == null) return;
        data.Position = point;
        var explosion = spawned.GetComponent<ExplosionBase>();
        if (explosion == null) return;
        explosion.SetRadius(ExplosionRadius);
        explosion.InitExplosion(data, data.Actor);
    }
}
