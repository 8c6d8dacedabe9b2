using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Combat;
using Ironfield.Game.Vehicles;

namespace Ironfield.Game.Weapons;

/// <summary>
/// One shot, as the projectile carries it. Each shooter owns one record and refills it before every shot; a
/// projectile keeps the record it was started with, so it reads it when it starts and when it hits, never later.
/// </summary>
public sealed class BulletData
{
    /// <summary>Filled for bot shots only.</summary>
    public string WeaponName = "";

    /// <summary>Damage of one hit; truncated to whole points when it becomes a damage record.</summary>
    public float Damage;

    /// <summary>Where the shot came from; becomes the damage record's direction point.</summary>
    public Vector3 Position;

    /// <summary>Push given to bodies a bullet hits; for rockets, remote bombs and vehicle blasts, the blast radius.</summary>
    public float ImpactForce;

    /// <summary>Direction of flight after spread; only its direction matters.</summary>
    public Vector3 Inaccuracity;

    /// <summary>Muzzle speed, metres per second.</summary>
    public float Speed;

    /// <summary>Metres after which a bullet vanishes; 0 or less for no limit.</summary>
    public float Range;

    /// <summary>Multiplier on world gravity for bullet drop.</summary>
    public float DropFactor;

    public int WeaponID;

    /// <summary>A replica shot: it shows its effects but hurts nobody and moves nothing.</summary>
    public bool isNetwork;

    public bool IsLocalPlayer;

    /// <summary>The shooter's server id.</summary>
    public int ActorViewID;

    /// <summary>The vehicle the shot was fired from, if any.</summary>
    public IDriveVehicle? driveBase;

    /// <summary>The shooter.</summary>
    public Player? Actor;

    /// <summary>The shooter's view camera, which the local player's bullets are pulled onto.</summary>
    public Transform? cameraPos;

    public Transform? muzzlePos;

    /// <summary>Where the shooter's own view shows the round leave (the first-person barrel's front), and the camera that draws it.</summary>
    public Transform? flashPoint;
    public Camera? flashCamera;

    public BulletData() { }

    /// <summary>The shot record of a blast that a damage record describes (a vehicle exploding).</summary>
    public BulletData(DamageData damageData)
    {
        Actor = damageData.Actor;
        ActorViewID = damageData.ActorViewID;
        Damage = damageData.Damage;
        WeaponID = damageData.GunID;
        Position = damageData.Direction;
    }

    /// <summary>
    /// Tilts the shot from <paramref name="shootTransform"/>'s forward direction towards a random point inside the unit
    /// sphere by the fraction <paramref name="spreadBase"/> / 180: no spread flies straight, 180 flies at the point.
    /// </summary>
    public BulletData SetInaccuracity(float spreadBase, Transform shootTransform)
    {
        Inaccuracity = Slerp(shootTransform.forward, Rand.insideUnitSphere, spreadBase / 180f);
        return this;
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> along the great circle, blending the lengths.</summary>
    static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        float fromLength = from.Length(), toLength = to.Length();
        if (fromLength < 1e-6f || toLength < 1e-6f) return Vector3.Lerp(from, to, t);
        var a = from / fromLength;
        var b = to / toLength;
        float cos = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        var across = b - a * cos;
        if (across.LengthSquared() < 1e-12f)
        {
            // Opposite directions: any way round is as short; going over the top keeps it deterministic.
            across = MathF.Abs(a.Y) < 0.9f ? Vector3.UnitY - a * a.Y : Vector3.UnitX - a * a.X;
        }
        across = Vector3.Normalize(across);
        float angle = MathF.Acos(cos) * t;
        var direction = a * MathF.Cos(angle) + across * MathF.Sin(angle);
        return direction * (fromLength + (toLength - fromLength) * t);
    }
}
