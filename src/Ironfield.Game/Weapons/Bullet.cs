using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Timing;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

/// <summary>
/// A pooled bullet: it flies in physics steps under gravity, sweeps a small sphere along each stretch of its path and,
/// by the tag of what it meets, hurts a combatant, marks scenery with an impact and a hole, or flies on. Every
/// shooter (the player's weapons, the bots, the vehicle guns) starts it with its shot record. One damage record is
/// made with the bullet and refilled for every hit it ever makes.
/// </summary>
public sealed class Bullet : ProjectileBase
{
    public const string PlayerTag = "Player", AITag = "AI", BodyPartTag = "BodyPart", IgnoreBulletTag = "IgnoreBullet";
    public const string ProjectileTag = "Projectile", WoodTag = "Wood", ConcreteTag = "Concrete", DirtTag = "Dirt";
    public const string MetalTag = "Metal", WaterTag = "Water";

    public const string ImpactWood = "ImpactWood", ImpactConcrete = "ImpactConcrete", ImpactDirt = "ImpactDirt";
    public const string ImpactMetal = "ImpactMetal", ImpactWater = "ImpactWater", ImpactDefaul = "ImpactDefaul";
    public const string Blood = "blood";

    /// <summary>Seconds a bullet flies at most, whatever its range.</summary>
    const float Lifetime = 5f;

    /// <summary>Hits one sweep looks at; more on one short stretch of path do not happen in play.</summary>
    const int MaxSweepHits = 16;

    /// <summary>Share of the push per step at the standard 50 Hz, so the push does not change with the step length.</summary>
    const float ImpactForceStep = 0.02f;

    /// <summary>Radius of the swept sphere, in metres.</summary>
    public float radius = 0.1f;

    /// <summary>Impacts on ordinary surfaces also hurt a damage receiver there.</summary>
    public bool checkDamageables;

    /// <summary>The tracer; cleared every physics step, so it shows the last stretch flown.</summary>
    public TrailRenderer? trail;

    /// <summary>What the sweep tests.</summary>
    public LayerMask HittableLayers = new TagsAndLayersSettings().RemotePlayerHitableLayers;

    /// <summary>Plays the fly-by sound.</summary>
    public AudioSource? source;

    /// <summary>One is chosen at each launch.</summary>
    public AudioClip[] bulletFlySound = Array.Empty<AudioClip>();

    /// <summary>
    /// Metres over which the local player's bullet is brought from the muzzle onto the view's line; 0 at once,
    /// negative not at all.
    /// </summary>
    public float trajectoryCorrectionDistance = -1f;

    public float distanceSinceLastCheck;
    public Vector3 velocity;
    public float totalTraveledDistance;
    public bool hasHit;
    public int fixedFrame;
    public Vector3 gravity;
    public Vector3 newPos, oldPos;
    public bool realisticBallistics;
    public int detectionStep = 1;
    public float bulletRange;
    public float timeStep;
    public Vector3 dir;

    bool m_HasTrajectoryOverride;
    Vector3 m_TrajectoryCorrectionVector, m_ConsumedTrajectoryCorrectionVector;
    float m_DisableAt;
    bool m_Flying;
    /// <summary>Steps until the next sweep: the step counter's remainder by the detection step, counted down.</summary>
    int m_StepsToSweep;

    /// <summary>Place among the bullets in flight, or −1.</summary>
    internal int flightIndex = -1;

    /// <summary>The record the bullet was started with; read at launch and at each hit.</summary>
    public BulletData? bulletData { get; private set; }

    readonly DamageData m_BulletDamage = new();

    // One sweep runs at a time on the main thread, so every bullet shares the buffer.
    static readonly RaycastHit[] sweepHits = new RaycastHit[MaxSweepHits];

    public override void InitProjectile(BulletData data)
    {
        bulletData = null;
        totalTraveledDistance = 0f;
        hasHit = false;
        fixedFrame = 0;
        m_StepsToSweep = 0;
        m_ConsumedTrajectoryCorrectionVector = Vector3.Zero;
        m_HasTrajectoryOverride = false;

        if (source != null && bulletFlySound.Length > 0) source.PlayOneShot(bulletFlySound[Rand.Range(0, bulletFlySound.Length)]);
        bulletData = data;
        if (trail != null) trail.Clear();

        var shooter = data.Actor;
        HitBoxManager.KeepPosingFigureOf(shooter);
        if (shooter != null && shooter.IsLocalPlayer && data.cameraPos != null && data.muzzlePos != null)
        {
            CorrectFromView(data.cameraPos, data.muzzlePos);
            if (hasHit)
            {
                Disable();
                return;
            }
        }

        var t = CachedTransform;
        velocity = data.Speed * t.forward;
        newPos = oldPos = t.position;
        gravity = Physics.gravity * data.DropFactor;
        var game = GameData.Instance;
        realisticBallistics = game.realisticBullets;
        detectionStep = Math.Max(1, game.BulletHitDetectionStep);
        bulletRange = data.Range;
        m_DisableAt = Time.time + Lifetime;
        m_Flying = true;
        BulletFlights.Add(this);
    }

    /// <summary>
    /// The local player's bullet leaves the muzzle, which sits off the line of the view: it is steered onto that line
    /// (at once or over <see cref="trajectoryCorrectionDistance"/>), and anything between the eye and the muzzle
    /// stops it before it flies, so it never starts on the far side of a wall the muzzle pokes through.
    /// </summary>
    void CorrectFromView(Transform camera, Transform muzzle)
    {
        var fromEye = muzzle.position - camera.position;
        var forward = camera.forward;
        var back = -fromEye;
        m_TrajectoryCorrectionVector = back - Vector3.Dot(back, forward) * forward;
        if (trajectoryCorrectionDistance == 0f)
        {
            CachedTransform.position += m_TrajectoryCorrectionVector;
            m_ConsumedTrajectoryCorrectionVector = m_TrajectoryCorrectionVector;
        }
        else m_HasTrajectoryOverride = trajectoryCorrectionDistance > 0f && m_TrajectoryCorrectionVector.LengthSquared() > 0f;

        float length = fromEye.Length();
        if (length <= 0f) return;
        var layers = (GameData.Instance.TagsAndLayerSettings ?? new TagsAndLayersSettings()).LocalPlayerHitableLayers;
        int count = Physics.RaycastNonAlloc(camera.position, fromEye / length, sweepHits, length + 0.1f, layers, QueryTriggerInteraction.Collide);
        for (int i = 0; i < count && !hasHit; i++)
            if (OnHit(sweepHits[i])) hasHit = true;
    }

    /// <summary>One physics step of flight, taken with the other bullets in flight.</summary>
    internal void Fly(float dt)
    {
        if (!m_Flying) return;
        if (Time.time >= m_DisableAt)
        {
            Disable();
            return;
        }
        if (hasHit) return;
        Travel(dt);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        m_Flying = false;
        BulletFlights.Remove(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        BulletFlights.Remove(this);
    }

    void Travel(float dt)
    {
        timeStep = dt;
        if (trail != null) trail.Clear();
        var t = CachedTransform;
        var before = t.position;

        if (realisticBallistics)
        {
            var next = velocity + dt * gravity;
            newPos += dt * 0.5f * (velocity + next);
            velocity = next;
        }
        else newPos += dt * velocity;
        float flown = Vector3.Distance(newPos, before);
        if (m_HasTrajectoryOverride)
        {
            CorrectionStep(flown);
            flown = Vector3.Distance(newPos, before);
        }

        totalTraveledDistance += flown;
        if (m_StepsToSweep == 0)
        {
            m_StepsToSweep = detectionStep - 1;
            dir = newPos - oldPos;
            float d = dir.Length();
            distanceSinceLastCheck = d;
            if (d > 0f && Sweep(d)) return;
            if (bulletRange > 0f && totalTraveledDistance > bulletRange)
            {
                Disable();
                return;
            }
            oldPos = newPos;
        }
        else m_StepsToSweep--;

        fixedFrame++;
        Place(t, newPos, velocity);
    }

    // The bullets' parent (their pool) keeps still while they fly, so its inverse pose is worked out once for all
    // of them rather than by every bullet's transform on every move. A hit runs game code that may move anything,
    // so every stop forgets it, as does each new step.
    static Transform? s_PoseParent;
    static Matrix4x4 s_ParentInverse;
    static Quaternion s_ParentInverseRotation;

    internal static void ForgetParentPose() => s_PoseParent = null;

    /// <summary>Puts the bullet at <paramref name="position"/>, facing along <paramref name="heading"/> when it moves.</summary>
    static void Place(Transform t, in Vector3 position, in Vector3 heading)
    {
        var parent = t.parent;
        bool turns = heading.LengthSquared() > 1e-8f;
        var facing = turns ? FacingAlong(heading) : Quaternion.Identity;
        if (parent is null)
        {
            t.localPosition = position;
            if (turns) t.localRotation = facing;
            return;
        }
        if (!ReferenceEquals(parent, s_PoseParent))
        {
            s_PoseParent = parent;
            s_ParentInverse = parent.worldToLocalMatrix;
            s_ParentInverseRotation = Quaternion.Inverse(parent.rotation);
        }
        t.localPosition = Vector3.Transform(position, s_ParentInverse);
        if (turns) t.localRotation = s_ParentInverseRotation * facing;
    }

    /// <summary>
    /// The turn that looks along <paramref name="v"/> with world up kept up, as <see cref="MathEx.LookRotation(Vector3)"/>
    /// gives it, built from yaw and pitch half-angles without a matrix: every bullet turns on every step. Straight up
    /// or down, where the up is undefined, is left to the general one.
    /// </summary>
    static Quaternion FacingAlong(in Vector3 v)
    {
        float h = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        float l = MathF.Sqrt(h * h + v.Y * v.Y);
        if (!(h > 1e-4f * l)) return MathEx.LookRotation(v);
        // Half the yaw from the whole one, in whichever form does not cancel; the pitch's form never does.
        float cy, sy;
        if (v.Z >= 0f)
        {
            cy = h + v.Z;
            sy = v.X;
        }
        else
        {
            cy = v.X;
            sy = h - v.Z;
        }
        float cp = l + h, sp = -v.Y;
        return Quaternion.Normalize(new Quaternion(cy * sp, cp * sy, -sy * sp, cy * cp));
    }

    /// <summary>Sweeps from the last checked point to the new one; true when something stopped the bullet.</summary>
    bool Sweep(float distance)
    {
        // Hits come nearest first; the direction need not be unit length.
        int count = Physics.SphereCastNonAlloc(oldPos, radius, dir, sweepHits, distance, HittableLayers, QueryTriggerInteraction.Collide);
        if (count == 0) return false;
        ForgetParentPose();
        for (int i = 0; i < count; i++)
        {
            var hit = sweepHits[i];
            if (!OnHit(hit)) continue;
            newPos = hit.point;
            hasHit = true;
            Disable();
            return true;
        }
        return false;
    }

    /// <summary>
    /// Bends the path from the muzzle's line onto the view's line in proportion to the distance flown, until the whole
    /// offset is made up. The offset joins the path itself, so the bullet ends up flying where the view aims.
    /// </summary>
    void CorrectionStep(float flown)
    {
        if (!m_HasTrajectoryOverride) return;
        float whole = m_TrajectoryCorrectionVector.Length();
        var remaining = m_TrajectoryCorrectionVector - m_ConsumedTrajectoryCorrectionVector;
        var step = m_TrajectoryCorrectionVector * (flown / trajectoryCorrectionDistance);
        float left = remaining.Length();
        if (step.Length() >= left)
        {
            step = remaining;
            m_HasTrajectoryOverride = false;
        }
        m_ConsumedTrajectoryCorrectionVector += step;
        newPos += step;
        if (m_ConsumedTrajectoryCorrectionVector.Length() >= whole) m_HasTrajectoryOverride = false;
    }

    /// <summary>Ends the flight: the bullet goes back to its pool with its per-flight state reset.</summary>
    public void Disable()
    {
        ForgetParentPose();
        m_Flying = false;
        BulletFlights.Remove(this);
        distanceSinceLastCheck = 0f;
        totalTraveledDistance = 0f;
        fixedFrame = 0;
        velocity = Vector3.Zero;
        m_HasTrajectoryOverride = false;
        m_ConsumedTrajectoryCorrectionVector = Vector3.Zero;
        if (gameObject.activeSelf) gameObject.SetActive(false);
    }

    // ---- hits ---------------------------------------------------------------------------------------

    /// <summary>Handles one hit; true when it stops the bullet.</summary>
    bool OnHit(in RaycastHit hit)
    {
        var data = bulletData;
        var collider = hit.collider;
        if (data is null || collider is null) return false;
        var target = collider.gameObject;

        if (collider.isTrigger)
        {
            if (target.CompareTag(WaterTag)) InstanceHitParticle(ImpactWater, hit, false);
            return false;
        }
        // The shooter's own body and hit boxes hang under it; scenery hits need no search up for a combatant.
        var shooter = data.Actor;
        if (shooter != null && collider.transform.IsChildOf(shooter.transform)) return false;

        if (!data.isNetwork)
        {
            var body = hit.rigidbody;
            if (body != null && !body.isKinematic)
                body.AddForceAtPosition(CachedTransform.forward * (data.ImpactForce * ImpactForceStep / Time.fixedDeltaTime), hit.point);
        }

        switch (target.tag)
        {
            case PlayerTag:
                DamageLocalPlayer(hit, target);
                return true;
            case AITag:
                DamageBot(hit, target);
                return true;
            case BodyPartTag:
                DamageHitBox(hit, target);
                return true;
            case IgnoreBulletTag:
                return false;
            case ProjectileTag:
                return true;
            case WoodTag:
                InstanceHitParticle(ImpactWood, hit, false);
                return true;
            case ConcreteTag:
                InstanceHitParticle(ImpactConcrete, hit, false);
                return true;
            case DirtTag:
                InstanceHitParticle(ImpactDirt, hit, false);
                return true;
            case MetalTag:
                InstanceHitParticle(ImpactMetal, hit, true);
                return true;
            default:
                InstanceHitParticle(ImpactDefaul, hit, false);
                return true;
        }
    }

    /// <summary>
    /// The damage every hit starts from. The head-shot and armour marks are cleared too: only a hit box sets them, so
    /// a hit elsewhere must not carry those of this bullet's last hit box.
    /// </summary>
    DamageData BaseDamage(in RaycastHit hit)
    {
        var data = bulletData!;
        var record = m_BulletDamage;
        record.Damage = (int)data.Damage;
        record.Direction = data.Position;
        record.Actor = data.Actor;
        record.ActorViewID = data.ActorViewID;
        record.GunID = data.WeaponID;
        record.CarDriveBase = data.driveBase;
        record.HitPosition = hit.point;
        record.HitCollider = hit.collider;
        record.isHeadShot = false;
        record.EquipArmor = false;
        return record;
    }

    /// <summary>Bots' shots count as the bot's; everything else as a player's.</summary>
    DamageCause ShooterCause
    {
        get
        {
            var shooter = bulletData!.Actor;
            return shooter != null && !shooter.isRealPlayer ? DamageCause.Bot : DamageCause.Player;
        }
    }

    void DamageHitBox(in RaycastHit hit, GameObject target)
    {
        var receiver = target.GetComponent<IDamageable>();
        if (receiver is not null)
        {
            var record = BaseDamage(hit);
            record.Cause = ShooterCause;
            receiver.ReceiveDamage(record);
        }
        ShowBlood(hit, target);
    }

    /// <summary>
    /// A bot's body. A bot's own bullet leaves it alone. A record whose shooter has gone (it left or was replaced)
    /// still hurts, with nobody to credit, since the shot was real when it was fired.
    /// </summary>
    void DamageBot(in RaycastHit hit, GameObject target)
    {
        var data = bulletData!;
        if (data.isNetwork) return;
        var shooter = data.Actor;
        if (shooter == null)
        {
            Log.Warning(string.Format("Bullet ownerID {0} not found, ignore this if a player just enter in the match.", data.ActorViewID));
        }
        else
        {
            var owner = target.GetComponentInParent<Player>();
            var root = owner != null ? owner.gameObject : target.transform.root.gameObject;
            if (root.name == shooter.PlayerName) return;
        }
        var receiver = target.GetComponent<IDamageable>();
        if (receiver is not null)
        {
            var record = BaseDamage(hit);
            if (shooter == null) record.Actor = null;
            record.Cause = ShooterCause;
            receiver.ReceiveDamage(record);
        }
        ShowBlood(hit, target);
    }

    /// <summary>Only a bot's bullet hurts the local player here, and only an enemy's unless the match lets teams hurt themselves.</summary>
    void DamageLocalPlayer(in RaycastHit hit, GameObject target)
    {
        var data = bulletData!;
        if (data.isNetwork) return;
        var player = target.GetComponentInParent<Player>();
        var shooter = data.Actor;
        if (player == null || !player.IsLocalPlayer || shooter == null || shooter.isRealPlayer) return;
        var manager = GameManager.Instance;
        bool anyone = manager is not null && (manager.GameMode == GameMode.FFA || manager.FriendlyFire);
        if (!anyone && shooter.PlayerTeamType == player.PlayerTeamType) return;
        var health = player.healthManager;
        if (health == null) return;
        var record = BaseDamage(hit);
        record.Actor = shooter;
        record.Cause = DamageCause.Bot;
        health.DoDamage(record);
    }

    void ShowBlood(in RaycastHit hit, GameObject target)
    {
        if (!GameData.Instance.ShowBlood) return;
        var pool = ObjectPoolingBase.Instance;
        if (pool == null) return;
        pool.Instantiate(Blood, hit.point, MathEx.FromToRotation(Vector3.UnitY, hit.normal), target.transform);
    }

    /// <summary>The surface's impact effect and bullet hole, and on metal (or when asked) damage to what is there.</summary>
    void InstanceHitParticle(string effect, in RaycastHit hit, bool forceDamage)
    {
        var collider = hit.collider;
        var pool = ObjectPoolingBase.Instance;
        if (pool != null) pool.Instantiate(effect, hit.point, MathEx.LookRotation(hit.normal), collider.transform);
        if (!collider.isTrigger) DecalManagerBase.InstantiateDecal(hit);
        if (!checkDamageables && !forceDamage) return;
        var receiver = collider.GetComponent<IDamageable>();
        if (receiver is null) return;
        var record = BaseDamage(hit);
        record.Cause = DamageCause.Player;
        receiver.ReceiveDamage(record);
    }
}
