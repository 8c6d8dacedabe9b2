using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Game.Combat;
using Ironfield.Game.Control;
using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

/// <summary>
/// The blast every explosion object carries: its sound by distance, damage falling off from the centre to the edge
/// for every damage receiver that the blast can see (a wall in between shields), a push on loose bodies, and a camera
/// shake for the local player when it is inside the radius. One damage record serves every target.
/// </summary>
public sealed class ExplosionDamage : ExplosionBase
{
    public enum ExplosionType
    {
        Normal = 0,

        /// <summary>Shakes and pushes, but hurts nobody.</summary>
        Shake = 1,

        /// <summary>Behaves as <see cref="Normal"/>.</summary>
        Level = 2,
    }

    const string ShakerKey = "shakerKey";
    const int MaxTargets = 128;

    /// <summary>Heights above the centre and the target from which the blast is tried, for bodies, then for anything else.</summary>
    const float BodyHigh = 0.6f, BodyLow = 0.15f, OtherHeight = 0.1f;

    /// <summary>A target this close to the centre is in the blast whatever the rays say.</summary>
    const float TouchingDistance = 0.05f;

    /// <summary>The local player's body is looked at a metre above its feet.</summary>
    static readonly Vector3 PlayerAimOffset = new(0f, 1f, 0f);

    public ExplosionType explosionType = ExplosionType.Normal;
    public AudioSource? source;

    /// <summary>Damage at the centre; a shot record with damage of its own replaces it for that blast.</summary>
    public float explosionDamage = 50f;

    /// <summary>Reach of damage, sight tests, pushes and shake, in metres.</summary>
    public float explosionRadius = 50f;

    public ShakerPresent? shakerPresent;

    /// <summary>Layers searched for damage receivers.</summary>
    public LayerMask detectLayers = LayerMask.Everything;

    /// <summary>Push at the centre on loose bodies, falling off to nothing at the edge.</summary>
    public float explosionForce = 12f;

    /// <summary>Layers whose loose bodies are pushed.</summary>
    public LayerMask pushLayers = LayerMask.Everything;

    /// <summary>Clips by the listener's distance: below 50 m, 100 m, 150 m, and beyond.</summary>
    public AudioClip[] closeClip = Array.Empty<AudioClip>(), mediumClip = Array.Empty<AudioClip>();
    public AudioClip[] mediumFarClip = Array.Empty<AudioClip>(), farClip = Array.Empty<AudioClip>();

    public BulletData? cachedData;
    public Player? creator;
    public RaycastHit hitInfo;

    readonly DamageData m_Damagedate = new();
    float m_AuthoredDamage, m_AuthoredRadius;

    static readonly Collider[] targets = new Collider[MaxTargets];
    static readonly List<Rigidbody> pushed = new();

    protected override void Awake()
    {
        m_AuthoredDamage = explosionDamage;
        m_AuthoredRadius = explosionRadius;
        if (source == null) source = GetComponent<AudioSource>();
    }

    // A pooled blast comes back with its authored numbers; each use then sets its own.
    protected override void OnEnable()
    {
        explosionDamage = m_AuthoredDamage;
        explosionRadius = m_AuthoredRadius;
    }

    public override void SetRadius(float radius)
    {
        if (radius > 0f) explosionRadius = radius;
    }

    public override void InitExplosion(BulletData data, Player? fromPlayer)
    {
        cachedData = data;
        creator = fromPlayer;
        if (data.Damage > 0f) explosionDamage = data.Damage;
        PlaySound();
        if (data.isNetwork) return;
        var centre = transform.position;
        if (explosionType != ExplosionType.Shake) DoDamage(centre);
        Push(centre);
        Shake(centre);
    }

    /// <summary>
    /// The clip of the distance band the local player hears the blast from (the blast's maker when nobody listens),
    /// so a far explosion rumbles and a near one cracks.
    /// </summary>
    void PlaySound()
    {
        if (source == null) return;
        var local = LocalPlayer;
        var listener = local != null ? local : creator;
        float d = listener != null ? Vector3.Distance(transform.position, listener.transform.position) : 0f;
        var bands = WeaponServices.AudioDistanceBands;
        var clips = d < bands.X ? closeClip : d < bands.Y ? mediumClip : d < bands.Z ? mediumFarClip : farClip;
        if (clips.Length > 0) source.PlayOneShot(clips[Rand.Range(0, clips.Length)]);
    }

    static Player? LocalPlayer
    {
        get
        {
            var manager = GameManager.Instance;
            var references = manager != null ? manager.LocalPlayerReferences : null;
            return references != null ? references.Actor : null;
        }
    }

    void Shake(Vector3 centre)
    {
        var local = LocalPlayer;
        if (shakerPresent is null || local == null || !local.IsAlive) return;
        if (Vector3.Distance(local.transform.position, centre) > explosionRadius) return;
        EventHelper.DoPlayerCameraShake(shakerPresent, ShakerKey, 1f);
    }

    void DoDamage(Vector3 centre)
    {
        var maker = creator;
        if (maker == null)
        {
            Log.Warning(string.Format("Explosion actor '{0}' was not found in the scene, maybe left the match?", cachedData!.ActorViewID));
            return;
        }
        bool hurtsMaker = GameData.Instance.SelfGrenadeDamage;
        int count = Physics.OverlapSphereNonAlloc(centre, explosionRadius, targets, detectLayers, QueryTriggerInteraction.Ignore);
        int full = (int)explosionDamage;
        for (int i = 0; i < count; i++)
        {
            var collider = targets[i];
            targets[i] = null!;
            if (collider == null || collider.CompareTag("Untagged")) continue;
            var receiver = collider.GetComponent<IDamageable>();
            if (receiver is null) continue;
            if (!hurtsMaker && ReferenceEquals(collider.GetComponentInParent<Player>(), maker)) continue;
            if (!InSight(centre, collider)) continue;

            float dist = Vector3.Distance(centre, collider.transform.position);
            int damage = Math.Clamp((int)(explosionDamage * (explosionRadius - dist) / explosionRadius), 0, full);
            var record = m_Damagedate;
            record.Damage = damage;
            record.Direction = centre;
            record.Actor = maker;
            record.ActorViewID = maker.PlayerServerID;
            record.GunID = cachedData!.WeaponID;
            record.Cause = maker.isRealPlayer ? DamageCause.Explosion : DamageCause.Bot;
            record.HitPosition = collider.ClosestPoint(centre);
            record.HitCollider = collider;
            record.isHeadShot = false;
            record.EquipArmor = false;
            receiver.ReceiveDamage(record);
        }
    }

    /// <summary>
    /// Whether the blast reaches the collider: a ray from the centre towards it must first meet the collider's own body
    /// (any part of the same combatant counts) or, for other things, the collider or something it hangs under. Bodies
    /// are tried from two heights, so a low wall shields the legs but not the head.
    /// </summary>
    bool InSight(Vector3 centre, Collider collider)
    {
        var t = collider.transform;
        // Nothing can stand between the blast and what it goes off on.
        if (Vector3.DistanceSquared(centre, t.position) < TouchingDistance * TouchingDistance) return true;
        if (collider.CompareTag(Bullet.BodyPartTag) || collider.CompareTag(Bullet.AITag))
        {
            var root = RootOf(t);
            return SeesRoot(centre, t.position, BodyHigh, root) || SeesRoot(centre, t.position, BodyLow, root);
        }
        if (collider.CompareTag(Bullet.PlayerTag))
        {
            var aim = t.position + PlayerAimOffset;
            return SeesRoot(centre, aim, BodyHigh, t) || SeesRoot(centre, aim, BodyLow, t);
        }
        if (!Cast(centre, t.position, OtherHeight)) return false;
        var seen = hitInfo.collider.transform;
        return seen == t || t.IsChildOf(seen);
    }

    bool SeesRoot(Vector3 centre, Vector3 aim, float height, Transform root) =>
        Cast(centre, aim, height) && RootOf(hitInfo.collider.transform) == root;

    bool Cast(Vector3 centre, Vector3 aim, float height)
    {
        var lift = new Vector3(0f, height, 0f);
        var direction = aim - centre;
        return Physics.Raycast(centre + lift, MathEx.NormalizeSafe(direction), out hitInfo, explosionRadius,
            Physics.AllLayers, QueryTriggerInteraction.Ignore);
    }

    /// <summary>The combatant a part belongs to; for anything else the top of its hierarchy.</summary>
    static Transform RootOf(Transform t)
    {
        var owner = t.GetComponentInParent<Player>();
        return owner != null ? owner.transform : t.root;
    }

    /// <summary>Pushes each loose body in reach once, however many colliders it has.</summary>
    void Push(Vector3 centre)
    {
        if (explosionForce <= 0f) return;
        int count = Physics.OverlapSphereNonAlloc(centre, explosionRadius, targets, pushLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < count; i++)
        {
            var body = targets[i].attachedRigidbody;
            targets[i] = null!;
            if (body == null || body.isKinematic || pushed.Contains(body)) continue;
            pushed.Add(body);
            body.AddExplosionForce(explosionForce, centre, explosionRadius, 1f, ForceMode.Impulse);
        }
        pushed.Clear();
    }
}
