using System.Numerics;
using Ironfield.Engine.Physics;
using Ironfield.Game.Vehicles;

namespace Ironfield.Game.Combat;

/// <summary>
/// One hit, built by whatever hits (a bullet, an explosion, a knife, a bot's shot, a fall, a vehicle) and handed to
/// what it hits. Builders reuse their record from hit to hit and receivers rewrite it in place, so a builder sets
/// every field a receiver needs before each delivery.
/// </summary>
public sealed class DamageData
{
    /// <summary>Hit points to take away; hit boxes and armour rewrite it.</summary>
    public int Damage = 10;

    public DamageCause Cause = DamageCause.Player;

    /// <summary>
    /// The world point the hit came from (the shooter's muzzle, the blast's centre): receivers turn toward it and the
    /// damage indicator points at it.
    /// </summary>
    public Vector3 Direction;

    /// <summary>Set by the head hit box.</summary>
    public bool isHeadShot;

    /// <summary>Weapon id (index into the game data's weapons); -1 for a fall, 1005 for a vehicle.</summary>
    public int GunID;

    /// <summary>Who dealt it; the killer if it kills. None when nobody is to blame.</summary>
    public Player? Actor;

    /// <summary>The actor's server id.</summary>
    public int ActorViewID;

    /// <summary>The part hit is covered by armour; set by the hit box.</summary>
    public bool EquipArmor;

    /// <summary>World point of the hit.</summary>
    public Vector3 HitPosition;

    /// <summary>The collider that was hit.</summary>
    public Collider? HitCollider;

    /// <summary>The vehicle involved, when the damage comes from or goes to one.</summary>
    public IDriveVehicle? CarDriveBase;

    public DamageData() { }

    public DamageData(int damage, DamageCause cause, int gunId, Player? actor, int actorViewId)
    {
        Damage = damage;
        Cause = cause;
        GunID = gunId;
        Actor = actor;
        ActorViewID = actorViewId;
    }

    public DamageData(int damage, DamageCause cause, Vector3 direction, bool headShot, int gunId, Player? actor, int actorViewId)
        : this(damage, cause, gunId, actor, actorViewId)
    {
        Direction = direction;
        isHeadShot = headShot;
    }
}
