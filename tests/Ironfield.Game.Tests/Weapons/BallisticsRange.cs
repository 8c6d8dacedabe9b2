using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Game.Combat;
using Ironfield.Game.Content.Effects;
using Ironfield.Game.Core;
using Ironfield.Game.Tests.Combat;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Weapons;

/// <summary>One hit as a damage receiver saw it, copied at the moment it came.</summary>
sealed record Received(float Time, int Damage, DamageCause Cause, Player? Actor, Vector3 At, Vector3 From, int GunId);

/// <summary>A damage receiver that keeps what reached it.</summary>
sealed class RecordingReceiver : Behaviour, IDamageable
{
    public readonly List<Received> Hits = new();

    public void ReceiveDamage(DamageData d) =>
        Hits.Add(new Received(Engine.Timing.Time.time, d.Damage, d.Cause, d.Actor, d.HitPosition, d.Direction, d.GunID));

    public int Total => Hits.Sum(h => h.Damage);
}

/// <summary>
/// A firing range on the combat scene: flat dirt ground, the real pooled weapon effects and projectiles with the
/// scene's bullet-hole manager, and helpers to place targets and fire bullets the way every shooter does (take one
/// from the pool at the muzzle, then start it with the shot record).
/// </summary>
sealed class BallisticsRange : IDisposable
{
    public readonly CombatScene Scene;
    public readonly ObjectPooling Pool;
    public readonly DecalManager Decals;
    public readonly GameObject Ground;

    public BallisticsRange()
    {
        Scene = new CombatScene();
        Pool = new GameObject("Pool").AddComponent<ObjectPooling>();
        Decals = WeaponPools.Install(Pool);
        Ground = Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 600f), Bullet.DirtTag, GameLayers.Environment);
    }

    public GameData Data => Scene.Data;

    public void Step(int frames = 1) => Scene.Host.Step(frames);

    public void RunFor(float seconds) => Scene.Host.RunFor(seconds);

    /// <summary>A box collider with that tag and layer; with a receiver when asked.</summary>
    public static GameObject Box(string name, Vector3 centre, Vector3 size, string tag = "Untagged", int layer = GameLayers.Default,
        Transform? parent = null, bool trigger = false)
    {
        var go = new GameObject(name) { tag = tag, layer = layer };
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>A box that records the damage it receives.</summary>
    public static RecordingReceiver Target(string name, Vector3 centre, Vector3 size, string tag = Bullet.BodyPartTag,
        int layer = GameLayers.HitBox, Transform? parent = null) =>
        Box(name, centre, size, tag, layer, parent).AddComponent<RecordingReceiver>();

    /// <summary>A shot record as a shooter fills it.</summary>
    public static BulletData Shot(Player? actor, float damage = 20f, float speed = 300f, float drop = 1f, float range = 0f, Vector3 from = default,
        float impactForce = 0f) => new()
    {
        Actor = actor,
        ActorViewID = actor is null ? 77 : actor.PlayerServerID,
        Damage = damage,
        Speed = speed,
        DropFactor = drop,
        Range = range,
        Position = from,
        WeaponID = 4,
        ImpactForce = impactForce,
        IsLocalPlayer = actor is not null && actor.IsLocalPlayer,
    };

    /// <summary>A pooled bullet at <paramref name="from"/> flying along <paramref name="direction"/>, started with the record.</summary>
    public Bullet Fire(Vector3 from, Vector3 direction, BulletData data)
    {
        data.Position = from;
        var go = Pool.Instantiate(ProjectileTemplates.Bullet, from, MathEx.LookRotation(direction))!;
        var bullet = go.GetComponent<Bullet>()!;
        bullet.InitProjectile(data);
        return bullet;
    }

    /// <summary>The active pooled objects of that pool name hanging under <paramref name="parent"/>.</summary>
    public static int ActiveUnder(Transform parent, string poolName) =>
        Enumerable.Range(0, parent.childCount).Select(parent.GetChild).Count(c => c.gameObject.activeSelf && c.gameObject.name == poolName);

    public void Dispose() => Scene.Dispose();
}
