using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

/// <summary>
/// A remote bomb that is out: stuck where it was placed, or thrown until it sticks to what it lands on, then waiting
/// for its weapon to set it off. It goes away by itself once its owner is dead.
/// </summary>
public sealed class RemoteBombProjectile : ProjectileBase
{
    public Rigidbody? Rigidbody;
    public Collider? Collider;
    public string explosionName = "Explosion";
    public BulletData? bulletData;

    /// <summary>Blast radius, taken from the weapon's shot.</summary>
    public float explosionRadious = 10f;

    protected override void Awake()
    {
        base.Awake();
        if (Rigidbody == null) Rigidbody = GetComponent<Rigidbody>();
        if (Collider == null) Collider = GetComponent<Collider>();
    }

    /// <summary>Sticks the bomb in place (true) or lets it fly (false); the weapon decides before starting it.</summary>
    public void SetStuck(bool stuck)
    {
        if (Rigidbody != null) Rigidbody.isKinematic = stuck;
        if (Collider != null) Collider.isTrigger = stuck;
    }

    public override void InitProjectile(BulletData data)
    {
        bulletData = data;
        explosionRadious = data.ImpactForce;
        if (Rigidbody != null && !Rigidbody.isKinematic) Rigidbody.velocity = CachedTransform.forward * data.Speed;
    }

    public override void OnUpdate()
    {
        var owner = bulletData is null ? null : bulletData.Actor;
        if (owner == null || !owner.IsAlive) gameObject.SetActive(false);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Rigidbody == null || Rigidbody.isKinematic) return;
        SetStuck(true);
        var t = CachedTransform;
        t.SetParent(collision.transform, true);
        if (collision.contactCount == 0) return;
        var contact = collision.GetContact(0);
        t.position = contact.point;
        t.rotation = MathEx.LookRotation(contact.normal);
    }

    /// <summary>Sets the bomb off where it is, for its owner.</summary>
    public void Detonate()
    {
        var t = CachedTransform;
        var manager = GameManager.Instance;
        t.SetParent(manager != null ? manager.transform : null, true);
        var position = t.position;
        gameObject.SetActive(false);
        var pool = ObjectPoolingBase.Instance;
        var spawned = pool != null ? pool.Instantiate(explosionName, position, Quaternion.Identity) : null;
        var explosion = spawned != null ? spawned.GetComponent<ExplosionBase>() : null;
        if (explosion == null || bulletData is null) return;
        explosion.SetRadius(explosionRadious);
        explosion.InitExplosion(bulletData, bulletData.Actor);
    }
}
