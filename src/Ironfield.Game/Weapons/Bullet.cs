using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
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

    /// <summary>Share of the push per step at the standard 50 Hz, so the push does not change with the step length.</summary>
    const float ImpactForceStep = 0.02f;

    /// <summary>Radius of the swept sphere, in metres.</summary>
    public float radius = 0.1f;

    /// <summary>Impacts on ordinary surfaces also hurt a damage receiver there.</summary>
    public bool checkDamageables;

    /// <summary>The tracer's look; it shows the last stretch flown, so it starts afresh every physics step.</summary>
    public BulletTracer? trail;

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

    Vector3 m_TrajectoryCorrectionVector, m_ConsumedTrajectoryCorrectionVector;

    /// <summary>Place among the flights, or −1.</summary>
    internal int flightIndex = -1;

    /// <summary>The flight while the bullet is not flying: how the last one ended.</summary>
    internal BulletFlight rest;

    /// <summary>The flight in the array while it flies, the one it ended with after.</summary>
    ref BulletFlight Flight => ref (BulletFlights.Holds(this) ? ref BulletFlights.Of(this) : ref rest);

    public float distanceSinceLastCheck => Flight.distanceSinceLastCheck;
    public Vector3 velocity => Flight.velocity;
    public float totalTraveledDistance => Flight.totalTraveledDistance;
    public bool hasHit => Flight.hasHit;
    public int fixedFrame => Flight.fixedFrame;
    public Vector3 gravity => Flight.gravity;
    public Vector3 newPos => Flight.newPos;
    public Vector3 oldPos => Flight.oldPos;
    public bool realisticBallistics => Flight.realisticBallistics;
    public int detectionStep => Flight.detectionStep;
    public float bulletRange => Flight.bulletRange;
    public float timeStep => Flight.timeStep;
    public Vector3 dir => Flight.dir;

    /// <summary>The record the bullet was started with; read at launch and at each hit.</summary>
    public BulletData? bulletData { get; private set; }

    readonly DamageData m_BulletDamage = new();

    // The launch cast runs on the main thread, one at a time, so every bullet shares its buffer.
    static readonly RaycastHit[] launchHits = new RaycastHit[16];

    public override void InitProjectile(BulletData data)
    {
        bulletData = null;
        m_ConsumedTrajectoryCorrectionVector = Vector3.Zero;
        var t = CachedTransform;
        var flight = new BulletFlight { bullet = this, transform = t, tracer = trail, radius = radius, layer = gameObject.layer };

        var flyBy = bulletFlySound.Length > 0 ? bulletFlySound[Rand.Range(0, bulletFlySound.Length)] : null;
        bulletData = data;

        var shooter = data.Actor;
        HitBoxManager.KeepPosingFigureOf(shooter);
        if (shooter != null && shooter.IsLocalPlayer && data.cameraPos != null && data.muzzlePos != null
            && CorrectFromView(data.cameraPos, data.muzzlePos, ref flight))
        {
            flight.hasHit = true;
            BulletFlights.Remove(this);
            rest = flight;
            Disable();
            return;
        }

        flight.velocity = data.Speed * t.forward;
        flight.newPos = flight.oldPos = flight.tail = t.position;
        flight.gravity = Physics.gravity * data.DropFactor;
        var game = GameData.Instance;
        flight.realisticBallistics = game.realisticBullets;
        flight.detectionStep = Math.Max(1, game.BulletHitDetectionStep);
        flight.bulletRange = data.Range;
        flight.hittableLayers = HittableLayers;
        flight.launchedAt = Time.time;
        flight.disableAt = flight.launchedAt + Lifetime;
        flight.fromMuzzle = shooter != null && shooter.IsLocalPlayer && TracerMuzzle.Local.Take(data);
        if (source != null && flyBy != null && Heard(source, flyBy, flight.newPos, flight.velocity, flight.gravity))
        {
            flight.heard = true;
            source.PlayOneShot(flyBy);
        }
        BulletFlights.Add(flight);
    }

    /// <summary>
    /// Whether the fly-by can be heard anywhere along the stretch the bullet carries it over while it plays. One
    /// that cannot only takes a voice from sounds that are heard, and a battle fires thousands of bullets out of
    /// everybody's earshot.
    /// </summary>
    static bool Heard(AudioSource source, AudioClip clip, Vector3 from, Vector3 velocity, Vector3 gravity)
    {
        if (source.spatialBlend < 1f) return true;
        if (!AudioListener.TryGetHearingPosition(out var ear)) return false;
        // Twice the clip's own length: the bullet's motion bends the pitch, and with it how long the clip lasts.
        float seconds = 2f * clip.length / MathF.Max(0.01f, source.pitch);
        var path = velocity * seconds;
        float along = path.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(ear - from, path) / path.LengthSquared(), 0f, 1f) : 0f;
        float drop = 0.5f * gravity.Length() * seconds * seconds;
        return Vector3.Distance(ear, from + along * path) <= source.maxDistance + drop;
    }

    /// <summary>
    /// The local player's bullet leaves the muzzle, which sits off the line of the view: it is steered onto that line
    /// (at once or over <see cref="trajectoryCorrectionDistance"/>), and anything between the eye and the muzzle
    /// stops it before it flies, so it never starts on the far side of a wall the muzzle pokes through. True when
    /// something there stopped it.
    /// </summary>
    bool CorrectFromView(Transform camera, Transform muzzle, ref BulletFlight flight)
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
        else flight.correcting = trajectoryCorrectionDistance > 0f && m_TrajectoryCorrectionVector.LengthSquared() > 0f;

        float length = fromEye.Length();
        if (length <= 0f) return false;
        var layers = (GameData.Instance.TagsAndLayerSettings ?? new TagsAndLayersSettings()).LocalPlayerHitableLayers;
        int count = Physics.RaycastNonAlloc(camera.position, fromEye / length, launchHits, length + 0.1f, layers, QueryTriggerInteraction.Collide);
        for (int i = 0; i < count; i++)
            if (OnHit(launchHits[i], CachedTransform.forward)) return true;
        return false;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        BulletFlights.Remove(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        BulletFlights.Remove(this);
    }

    // The bullets' parent (their pool) keeps still while they fly, so its inverse pose is worked out once for all
    // of them rather than by every bullet's transform on every move. A hit runs game code that may move anything,
    // so every stop forgets it, as does each new step.
    static Transform? s_PoseParent;
    static Matrix4x4 s_ParentInverse;
    static Quaternion s_ParentInverseRotation;

    internal static void ForgetParentPose() => s_PoseParent = null;

    /// <summary>Puts the bullet at <paramref name="position"/>, facing along <paramref name="heading"/> when it moves.</summary>
    internal static void Place(Transform t, in Vector3 position, in Vector3 heading)
    {
        var parent = t.parent;
        bool turns = heading.LengthSquared() > 1e-8f;
        var local = position;
        var facing = turns ? FacingAlong(heading) : t.localRotation;
        if (parent is not null)
        {
            if (!ReferenceEquals(parent, s_PoseParent))
            {
                s_PoseParent = parent;
                s_ParentInverse = parent.worldToLocalMatrix;
                s_ParentInverseRotation = Quaternion.Inverse(parent.rotation);
            }
            local = Vector3.Transform(position, s_ParentInverse);
            if (turns) facing = s_ParentInverseRotation * facing;
        }
        t.SetLocalPositionAndRotation(local, facing);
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

    /// <summary>
    /// Runs the hit test on a sweep's hits, nearest first; true when one stopped the bullet, which then ends its
    /// flight at that hit.
    /// </summary>
    internal bool StopsAt(RaycastHit[] hits, int count)
    {
        ForgetParentPose();
        var heading = Vector3.Normalize(Flight.velocity);
        for (int i = 0; i < count; i++)
        {
            if (!OnHit(hits[i], heading)) continue;
            ref var flight = ref Flight;
            flight.newPos = hits[i].point;
            flight.hasHit = true;
            Disable();
            return true;
        }
        return false;
    }

    /// <summary>
    /// Bends the path from the muzzle's line onto the view's line in proportion to the distance flown, until the whole
    /// offset is made up. The offset joins the path itself, so the bullet ends up flying where the view aims.
    /// </summary>
    internal void CorrectionStep(ref BulletFlight flight, float flown)
    {
        float whole = m_TrajectoryCorrectionVector.Length();
        var remaining = m_TrajectoryCorrectionVector - m_ConsumedTrajectoryCorrectionVector;
        var step = m_TrajectoryCorrectionVector * (flown / trajectoryCorrectionDistance);
        float left = remaining.Length();
        if (step.Length() >= left)
        {
            step = remaining;
            flight.correcting = false;
        }
        m_ConsumedTrajectoryCorrectionVector += step;
        flight.newPos += step;
        if (m_ConsumedTrajectoryCorrectionVector.Length() >= whole) flight.correcting = false;
    }

    /// <summary>Whether the bullet is flying; once stopped it waits in its pool for its next shot.</summary>
    public bool isFlying => BulletFlights.Holds(this);

    /// <summary>
    /// Ends the flight: the bullet waits in its pool with its per-flight state reset, its fly-by silenced. Its object
    /// stays switched on, since a bullet out of flight does nothing: a battle stops and starts hundreds of bullets a
    /// second, and switching each object off and on again cost more than its flight.
    /// </summary>
    public void Disable()
    {
        ForgetParentPose();
        BulletFlights.Remove(this);
        if (rest.heard && source != null) source.Stop();
        rest.heard = false;
        rest.distanceSinceLastCheck = 0f;
        rest.totalTraveledDistance = 0f;
        rest.fixedFrame = 0;
        rest.velocity = Vector3.Zero;
        rest.correcting = false;
        m_ConsumedTrajectoryCorrectionVector = Vector3.Zero;
    }

    // ---- hits ---------------------------------------------------------------------------------------

    /// <summary>Handles one hit, pushing what it meets along <paramref name="heading"/>; true when it stops the bullet.</summary>
    bool OnHit(in RaycastHit hit, in Vector3 heading)
    {
        var data = bulletData;
        var collider = hit.collider;
        if (data is null || collider is null) return false;
        var target = collider.gameObject;

        if (collider.isTrigger)
        {
            if (target.CompareTag(WaterTag)) InstanceHitParticle(BulletMarks.Water, hit, false);
            return false;
        }
        // The shooter's own body and hit boxes hang under it; scenery hits need no search up for a combatant.
        var shooter = data.Actor;
        if (shooter != null && collider.transform.IsChildOf(shooter.transform)) return false;

        if (!data.isNetwork)
        {
            var body = hit.rigidbody;
            if (body != null && !body.isKinematic)
                body.AddForceAtPosition(heading * (data.ImpactForce * ImpactForceStep / Time.fixedDeltaTime), hit.point);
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
                InstanceHitParticle(BulletMarks.Wood, hit, false);
                return true;
            case ConcreteTag:
                InstanceHitParticle(BulletMarks.Concrete, hit, false);
                return true;
            case DirtTag:
                InstanceHitParticle(BulletMarks.Dirt, hit, false);
                return true;
            case MetalTag:
                InstanceHitParticle(BulletMarks.Metal, hit, true);
                return true;
            default:
                InstanceHitParticle(BulletMarks.Other, hit, false);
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
        ShowBlood(hit);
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
        ShowBlood(hit);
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

    static void ShowBlood(in RaycastHit hit)
    {
        if (!GameData.Instance.ShowBlood) return;
        BulletMarks.Add(BulletMarks.Blood, hit.collider, hit.point, hit.normal, MathEx.FromToRotation(Vector3.UnitY, hit.normal));
    }

    /// <summary>The surface's impact effect of <paramref name="kind"/> and a bullet hole, and on metal (or when asked) damage to what is there.</summary>
    void InstanceHitParticle(int kind, in RaycastHit hit, bool forceDamage)
    {
        var collider = hit.collider;
        BulletMarks.Add(kind, collider, hit.point, hit.normal, MathEx.LookRotation(hit.normal));
        if (!collider.isTrigger) BulletMarks.Add(BulletMarks.Hole, collider, hit.point, hit.normal, Quaternion.Identity);
        if (!checkDamageables && !forceDamage) return;
        var receiver = collider.GetComponent<IDamageable>();
        if (receiver is null) return;
        var record = BaseDamage(hit);
        record.Cause = DamageCause.Player;
        receiver.ReceiveDamage(record);
    }
}
