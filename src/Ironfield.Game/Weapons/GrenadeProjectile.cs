using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

/// <summary>
/// A thrown grenade: a small body that flies its arc under gravity and bounces, then goes off when its fuse has run
/// (timed) or on its first contact (impact). A molotov or smoke grenade only leaves its effect object.
/// </summary>
public sealed class GrenadeProjectile : ProjectileBase
{
    public enum ProjectileType
    {
        Grenade = 0,
        Molotov = 1,
        Smoke = 2,
    }

    public enum ExplosionMethod
    {
        Timer = 0,
        OnCollision = 1,
    }

    public ProjectileType m_Type = ProjectileType.Grenade;
    public ExplosionMethod explosionMethod = ExplosionMethod.Timer;

    /// <summary>Seconds of fuse.</summary>
    public int TimeToExploit = 10;

    public TrailRenderer? trailRenderer;
    public AudioSource? audioSource;

    /// <summary>Played at every contact.</summary>
    public AudioClip[] landClips = Array.Empty<AudioClip>();

    /// <summary>Pool name of what the grenade leaves: its explosion, fire or smoke.</summary>
    public string explosionName = "Explosion";

    public BulletData? bulletData;
    public Rigidbody? m_rigidBody;
    public bool isNetwork;

    int m_FuseLeft;
    bool m_FuseOut;
    Action? m_GoOff;

    protected override void Awake()
    {
        base.Awake();
        m_GoOff = GoOffAfterStep;
        if (m_rigidBody == null) m_rigidBody = GetComponent<Rigidbody>();
        if (audioSource == null) audioSource = GetComponent<AudioSource>();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Deferred calls outlive a pooled object's deactivation; the fuse must not tick on in the pool.
        CancelInvoke(nameof(Counter));
        m_FuseOut = false;
    }

    public override void InitProjectile(BulletData data)
    {
        bulletData = data;
        isNetwork = data.isNetwork;
        if (m_rigidBody != null) m_rigidBody.velocity = (data.Speed + 1f) * CachedTransform.forward;
        if (trailRenderer != null) trailRenderer.Clear();
        CancelInvoke(nameof(Counter));
        m_FuseOut = false;
        if (explosionMethod != ExplosionMethod.Timer) return;
        m_FuseLeft = TimeToExploit;
        InvokeRepeating(nameof(Counter), 1f, 1f);
    }

    /// <summary>One second of fuse; the last one ends at the next physics step, where the blast's search is cheap.</summary>
    void Counter()
    {
        m_FuseLeft--;
        if (m_FuseLeft > 0) return;
        CancelInvoke(nameof(Counter));
        m_FuseOut = true;
        AfterPhysicsStep.Queue(m_GoOff!);
    }

    // A grenade pooled or thrown again before the step has a new fuse, or none, by then.
    void GoOffAfterStep()
    {
        if (!m_FuseOut) return;
        m_FuseOut = false;
        Detonate(CachedTransform.position, Quaternion.Identity);
        gameObject.SetActive(false);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (audioSource != null && landClips.Length > 0) audioSource.PlayOneShot(landClips[Rand.Range(0, landClips.Length)]);
        if (explosionMethod != ExplosionMethod.OnCollision || !gameObject.activeSelf) return;
        if (collision.gameObject.CompareTag(Bullet.ProjectileTag) || TouchesOwnThrower(collision)) return;

        var contact = collision.contactCount > 0 ? collision.GetContact(0) : default;
        var point = collision.contactCount > 0 ? contact.point : CachedTransform.position;
        var normal = collision.contactCount > 0 ? contact.normal : Vector3.UnitY;
        gameObject.SetActive(false);
        Detonate(point, MathEx.FromToRotation(Vector3.UnitZ, normal));
        var body = collision.rigidbody;
        if (body != null && !body.isKinematic && bulletData is not null)
            body.AddForce(CachedTransform.forward * bulletData.ImpactForce, ForceMode.Impulse);
    }

    /// <summary>The local player's own impact grenade does not go off on his own body as it leaves his hand.</summary>
    bool TouchesOwnThrower(Collision collision)
    {
        if (isNetwork || bulletData is null) return false;
        var thrower = bulletData.Actor;
        if (thrower == null || !thrower.IsLocalPlayer) return false;
        return ReferenceEquals(collision.gameObject.GetComponentInParent<Player>(), thrower);
    }

    /// <summary>Leaves the grenade's object there; a real grenade's blast starts for its thrower, when it still has one.</summary>
    void Detonate(Vector3 position, Quaternion rotation)
    {
        var pool = ObjectPoolingBase.Instance;
        var spawned = pool != null ? pool.Instantiate(explosionName, position, rotation) : null;
        if (spawned == null || m_Type != ProjectileType.Grenade) return;
        var data = bulletData;
        var explosion = spawned.GetComponent<ExplosionBase>();
        if (explosion != null && data is not null && data.Actor != null) explosion.InitExplosion(data, data.Actor);
    }
}
