/*
 * Checks explosions and what sets them off: timed and impact grenades, rockets and the remote
 * bomb. Blast tests take an explosion from the pool and call InitExplosion, which deals damage,
 * shake and push within the call, so results are read without a step. Projectile tests launch from
 * the same pool and run the simulation until an explosion appears. Bomb tests build a weapon in
 * the local player's hands with BombInHand and drive it through RemoteBomb.OnFireDown, where one
 * press throws and a later one detonates.
 */
using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Combat;
using Ironfield.Game.Content.Effects;
using Ironfield.Game.Control;
using Ironfield.Game.Core;
using Ironfield.Game.Tests.Combat;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Weapons;

public sealed class ExplosiveTests : IDisposable
{
    /// <summary>
    /// The radius Expected reckons with. It does not fit blasts that carry another radius, such as
    /// the rocket's 5 or the bomb's 6.
    /// </summary>
    const float Radius = 7f;

    readonly BallisticsRange range = new();
    readonly List<string> shakes = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate the constructor added; the event
    /// is static and would otherwise go on calling a finished test.
    /// </summary>
    readonly LocalPlayerShakeEvent onShake;

    public ExplosiveTests()
    {
        onShake = (_, key, _) => shakes.Add(key);
        EventHelper.onLocalPlayerShake += onShake;
    }

    public void Dispose()
    {
        EventHelper.onLocalPlayerShake -= onShake;
        range.Dispose();
    }

    Player Maker(bool real = false, Vector3 at = default, TeamInfor? team = null)
    {
        var go = new GameObject("Curie");
        // Without a position the maker stands far from the blasts near the origin, so its own body
        // plays no part. A maker cannot be put exactly at the origin, because that equals the
        // default and is moved here too.
        go.transform.position = at == default ? new Vector3(100f, 0f, 100f) : at;
        var maker = go.AddComponent<Player>();
        maker.InitAIPlayerInfor(41, "Curie", 0, team ?? CombatScene.TeamA, PlayerClass.Assault);
        maker.isRealPlayer = real;
        return maker;
    }

    /// <summary>A soldier standing at <paramref name="feet"/>: a combatant with one body-part box that records its hits.</summary>
    static RecordingReceiver Soldier(string name, Vector3 feet, Player? owner = null)
    {
        // A given owner keeps its own position, so the caller has to place it at the same feet, as
        // the self-damage test does.
        if (owner is null)
        {
            var go = new GameObject(name);
            go.transform.position = feet;
            owner = go.AddComponent<Player>();
        }
        return BallisticsRange.Target(name + " torso", feet + new Vector3(0f, 1f, 0f), new Vector3(0.4f, 1.6f, 0.4f), parent: owner.transform);
    }

    ExplosionDamage Blast(Vector3 at) => range.Pool.Instantiate(ExplosionEffects.Explosion, at, Quaternion.Identity)!.GetComponent<ExplosionDamage>()!;

    /// <summary>
    /// Counts explosions that are active at this moment, so it has to be read before a spent one is
    /// switched off.
    /// </summary>
    int Explosions => BallisticsRange.ActiveUnder(range.Pool.transform, ExplosionEffects.Explosion);

    /// <summary>
    /// Damage falls off linearly and is cut to a whole number: 100 damage at 3.5 m gives 100 * (7 -
    /// 3.5) / 7 = 50. There is no clamp, so a target beyond 7 m would give a negative result.
    /// </summary>
    static int Expected(float damage, Vector3 centre, Vector3 target) =>
        (int)(damage * (Radius - Vector3.Distance(centre, target)) / Radius);

    [Theory]
    [InlineData(false, DamageCause.Bot)]
    [InlineData(true, DamageCause.Explosion)]
    public void A_blast_hurts_what_it_sees_by_distance_and_a_wall_shields(bool realMaker, DamageCause cause)
    {
        var centre = new Vector3(0f, 0.1f, 0f);
        // Both soldiers stand 3 m from the centre on opposite sides, so the wall is what sets
        // their results apart.
        var open = Soldier("open", new Vector3(3f, 0f, 0f));
        var shielded = Soldier("shielded", new Vector3(-3f, 0f, 0f));
        BallisticsRange.Box("wall", new Vector3(-1.5f, 1.5f, 0f), new Vector3(0.3f, 3f, 4f), Bullet.ConcreteTag, GameLayers.Environment);
        var maker = Maker(realMaker);

        Blast(centre).InitExplosion(BallisticsRange.Shot(maker, damage: 100f), maker);

        var hit = Assert.Single(open.Hits);
        Assert.Equal((Expected(100f, centre, open.transform.position), cause, maker), (hit.Damage, hit.Cause, hit.Actor));
        Assert.Equal(centre, hit.From);
        Assert.Empty(shielded.Hits);
    }

    [Fact]
    public void A_target_at_the_centre_takes_it_all_and_one_at_the_edge_nothing()
    {
        var centre = new Vector3(0f, 1f, 0f);
        var atCentre = BallisticsRange.Target("at centre", centre, new Vector3(0.3f, 0.3f, 0.3f), Bullet.ConcreteTag, GameLayers.Default);
        // The box's centre is 7.1 m away but its near face 6.9 m, so it reaches into the radius
        // while the distance formula would go below zero. Checking Total allows a hit of 0 but not
        // negative damage.
        var atEdge = BallisticsRange.Target("at edge", centre + new Vector3(Radius + 0.1f, 0f, 0f), new Vector3(0.4f, 0.4f, 0.4f),
            Bullet.ConcreteTag, GameLayers.Default);
        var maker = Maker();

        Blast(centre).InitExplosion(BallisticsRange.Shot(maker, damage: 80f), maker);

        Assert.Equal(80, Assert.Single(atCentre.Hits).Damage);
        Assert.Equal(0, atEdge.Total);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Own_explosives_hurt_the_thrower_only_when_the_game_says_so(bool selfDamage, bool hurt)
    {
        range.Data.SelfGrenadeDamage = selfDamage;
        var maker = Maker(at: new Vector3(2f, 0f, 0f));
        var own = Soldier("own", new Vector3(2f, 0f, 0f), maker);

        Blast(Vector3.Zero).InitExplosion(BallisticsRange.Shot(maker, damage: 100f), maker);

        Assert.Equal(hurt ? 1 : 0, own.Hits.Count);
    }

    [Fact]
    public void A_blast_whose_maker_is_gone_hurts_nobody()
    {
        var near = Soldier("near", new Vector3(1f, 0f, 0f));
        using var log = Log.Capture();

        Blast(Vector3.Zero).InitExplosion(BallisticsRange.Shot(null, damage: 100f), null);

        Assert.Empty(near.Hits);
        Assert.Contains("Explosion actor '77' was not found in the scene, maybe left the match?", log.Warnings);
    }

    /// <summary>
    /// At 3 m a Normal blast shakes and hurts, and a Shake blast only shakes; 12 m is beyond the 7
    /// m radius, so neither happens.
    /// </summary>
    [Theory]
    [InlineData(ExplosionDamage.ExplosionType.Normal, 3f, true, true)]
    [InlineData(ExplosionDamage.ExplosionType.Shake, 3f, true, false)]
    [InlineData(ExplosionDamage.ExplosionType.Normal, 12f, false, false)]
    public void The_local_player_inside_the_radius_feels_the_blast(ExplosionDamage.ExplosionType type, float distance, bool shaken, bool hurt)
    {
        var local = range.Scene.Local();
        local.Body.transform.position = new Vector3(distance, 0f, 0f);
        // As in play, the living player's own figure is switched off and the blast finds the body's capsule.
        local.Body.gameObject.tag = Bullet.PlayerTag;
        local.Body.gameObject.layer = GameLayers.LocalPlayer;
        var capsule = local.Body.gameObject.AddComponent<CapsuleCollider>();
        capsule.height = 1.8f;
        capsule.center = new Vector3(0f, 0.9f, 0f);
        range.Scene.Ready();
        // The local player is on TeamA: only an enemy's blast can hurt it.
        var maker = Maker(team: CombatScene.TeamB);
        var blast = Blast(Vector3.Zero);
        // The type must be set before InitExplosion, because that call applies the blast at once.
        blast.explosionType = type;

        blast.InitExplosion(BallisticsRange.Shot(maker, damage: 100f), maker);

        Assert.Equal(shaken ? new[] { "shakerKey" } : Array.Empty<string>(), shakes);
        Assert.Equal(hurt, local.Health.GetHealth() < 100);
    }

    [Fact]
    public void A_blast_pushes_loose_bodies_away_once_each()
    {
        var crate = BallisticsRange.Box("crate", new Vector3(2f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        // The world position is set again after parenting, so the lid sits above the crate however
        // Box treats a position under a parent.
        BallisticsRange.Box("lid", new Vector3(2f, 0.8f, 0f), new Vector3(0.5f, 0.1f, 0.5f), parent: crate.transform).transform.position =
            new Vector3(2f, 0.8f, 0f);
        // One body now carries two colliders, the crate's and the lid's, so a blast that pushed
        // per collider would push it twice.
        var body = crate.AddComponent<Rigidbody>();
        body.mass = 10f;
        range.Step();
        var maker = Maker();

        Blast(new Vector3(0f, 0.2f, 0f)).InitExplosion(BallisticsRange.Shot(maker), maker);

        Assert.True(body.velocity.X > 0.1f, $"pushed away: {body.velocity}");
        // The limit is 12 divided by the mass of 10, so 1.2 m/s, plus 0.01 of slack.
        Assert.True(body.velocity.X < 12f / 10f + 0.01f, $"pushed once: {body.velocity}");
    }

    GrenadeProjectile Throw(string kind, Vector3 from, Vector3 direction, float speed, Player maker)
    {
        var grenade = range.Pool.Instantiate(kind, from, MathEx.LookRotation(direction))!.GetComponent<GrenadeProjectile>()!;
        grenade.InitProjectile(BallisticsRange.Shot(maker, damage: 100f, speed: speed));
        return grenade;
    }

    [Fact]
    public void A_timed_grenade_goes_off_after_its_fuse_even_when_it_is_thrown_again()
    {
        var near = Soldier("near", new Vector3(2f, 0f, 0f));
        var maker = Maker();
        var grenade = Throw(ProjectileTemplates.Grenade, new Vector3(0f, 0.3f, 0f), Vector3.UnitX, 0f, maker);

        range.RunFor(2f);
        grenade.InitProjectile(BallisticsRange.Shot(maker, damage: 100f, speed: 0f));
        // That makes 4.8 s since the first throw and 2.8 s since the second, with no explosion
        // yet. The next 0.4 s must bring it, so it falls between 4.8 and 5.2 s after the first
        // throw.
        range.RunFor(2.8f);
        Assert.Equal(0, Explosions);
        Assert.True(grenade.gameObject.activeSelf);

        range.RunFor(0.4f);
        Assert.Equal(1, Explosions);
        Assert.False(grenade.gameObject.activeSelf);
        // A single hit also shows that throwing it twice did not lead to two blasts.
        Assert.Single(near.Hits);
    }

    [Fact]
    public void A_thrown_grenade_flies_its_arc_and_bounces()
    {
        const float height = 2f, speed = 9f;
        var grenade = Throw(ProjectileTemplates.Grenade, new Vector3(0f, height, 0f), Vector3.UnitZ, speed, Maker());
        float landedAt = float.NaN, riseAfter = 0f, lowest = float.MaxValue;
        for (int frame = 0; frame < 120; frame++)
        {
            range.Step();
            var p = grenade.transform.position;
            // NaN means not landed yet, so the first touch is recorded and later bounces leave it
            // alone. If the grenade never lands, NaN fails the range check below.
            if (float.IsNaN(landedAt) && p.Y < 0.1f) landedAt = p.Z;
            if (!float.IsNaN(landedAt))
            {
                // The lowest point is updated before the rise is measured, so the rise cannot be
                // negative and grows only when the grenade climbs again.
                lowest = MathF.Min(lowest, p.Y);
                riseAfter = MathF.Max(riseAfter, p.Y - lowest);
            }
        }

        // Distance is speed times fall time, and the grenade is expected to leave 1 m/s faster
        // than the shot's speed. With gravity at 9.81, a 2 m fall takes about 0.64 s, so at 10 m/s
        // it lands near 6.4 m.
        float expected = (speed + 1f) * MathF.Sqrt(2f * height / -Physics.gravity.Y);
        Assert.InRange(landedAt, expected - 0.5f, expected + 0.5f);
        Assert.True(riseAfter > 0.05f, $"bounced {riseAfter} m");
    }

    [Fact]
    public void An_impact_grenade_goes_off_where_it_lands()
    {
        var near = Soldier("near", new Vector3(0f, 0f, 4f));
        var grenade = Throw(ProjectileTemplates.ImpactGrenade, new Vector3(0f, 1.5f, 0f), new Vector3(0f, -0.3f, 1f), 5f, Maker());

        range.RunFor(1f);

        Assert.False(grenade.gameObject.activeSelf);
        Assert.Equal(1, Explosions);
        Assert.Single(near.Hits);
    }

    [Fact]
    public void A_rocket_blows_up_where_it_meets_a_wall()
    {
        BallisticsRange.Box("wall", new Vector3(0f, 2f, 20f), new Vector3(6f, 4f, 0.4f), Bullet.ConcreteTag, GameLayers.Environment);
        // Despite the variable's name, this soldier stands on the rocket's side of the wall, to
        // the side of its path, so the wall does not shield it.
        var behindCover = Soldier("by the wall", new Vector3(1.5f, 0f, 18.5f));
        var maker = Maker();
        var rocket = range.Pool.Instantiate(ProjectileTemplates.Rocket, new Vector3(0f, 1.5f, 0f), Quaternion.Identity)!
            .GetComponent<LauncherProjectile>()!;
        var data = BallisticsRange.Shot(maker, damage: 120f, speed: 70f, drop: 0f, impactForce: 5f);

        rocket.InitProjectile(data);
        // At 70 m/s the rocket could cover 42 m in this time, well past the wall at 20 m.
        range.RunFor(0.6f);

        Assert.Equal(1, Explosions);
        // The rocket writes its point of impact back into the record it was given. The wall is 0.4
        // thick around z = 20, so its near face is at 19.8.
        Assert.InRange(data.Position.Z, 19.6f, 19.85f);
        var blast = Assert.Single(range.Pool.GetComponentsInChildren<ExplosionDamage>());
        // This matches the 5 passed as impactForce, not the 7 m of the other blasts.
        Assert.Equal(5f, blast.explosionRadius);
        Assert.Single(behindCover.Hits);
    }

    /// <summary>The local player holding a two-charge remote bomb, looking along +Z from 1.5 m up, clear of its own body.</summary>
    (Weapon weapon, RemoteBomb trigger, Combatant player) BombInHand(float range = 50f)
    {
        // The parameter named range hides the field, hence this.range throughout the method.
        var player = this.range.Scene.Local();
        var view = new GameObject("View");
        view.transform.SetParent(player.Body.transform, false);
        view.transform.localPosition = new Vector3(0f, 1.5f, 0.6f);
        ((PlayerReferences)this.range.Scene.Manager.LocalPlayerReferences!).playerCamera = view.AddComponent<Camera>();

        var go = new GameObject("C4");
        go.transform.SetParent(view.transform, false);
        go.AddComponent<AudioSource>();
        var weapon = go.AddComponent<Weapon>();
        weapon.weaponType = WeaponType.Charge;
        weapon.BulletName = ProjectileTemplates.RemoteBomb;
        weapon.explosionRadious = 6f;
        weapon.damage = 150;
        weapon.bulletSpeed = 6f;
        weapon.weaponInfor = new WeaponInfor { WeaponName = "C4", WeaponID = 14, FireRate = 0.2f, bulletsPerClip = 2, Range = (int)range };
        var trigger = go.AddComponent<RemoteBomb>();
        weapon.customWeapon = trigger;
        // Type, clip, range and custom weapon are filled in before Initialized, and the 0.3 s run
        // afterwards is longer than the FireRate of 0.2, so callers can press at once.
        weapon.Initialized();
        this.range.Scene.Ready();
        this.range.RunFor(0.3f);
        return (weapon, trigger, player);
    }

    [Fact]
    public void A_remote_bomb_sticks_to_the_wall_ahead_and_goes_off_on_the_next_press()
    {
        var wall = BallisticsRange.Box("wall", new Vector3(0f, 1.5f, 1.5f), new Vector3(3f, 3f, 0.2f), Bullet.ConcreteTag, GameLayers.Environment);
        var (weapon, trigger, _) = BombInHand();

        trigger.OnFireDown(true);
        range.RunFor(0.7f);
        // Held in a local so that this bomb can still be checked once the trigger has moved on.
        var bomb = trigger.bullet!;
        Assert.NotNull(bomb);
        Assert.Same(wall.transform, bomb.transform.parent);
        Assert.True(bomb.Rigidbody!.isKinematic);
        Assert.True(weapon.remoteControll);

        // The second press detonates within the call: no step follows before the explosion, the
        // spent charge and the cleared flags are checked.
        trigger.OnFireDown(true);

        Assert.Equal(1, Explosions);
        Assert.False(bomb.gameObject.activeSelf);
        Assert.Equal(1, weapon.bulletsLeft);
        Assert.Equal(6f, range.Pool.GetComponentInChildren<ExplosionDamage>()!.explosionRadius);
        Assert.False(trigger.m_Remote || trigger.m_Lock || weapon.remoteControll);
    }

    [Fact]
    public void A_remote_bomb_out_of_range_waits_for_the_player_to_come_closer()
    {
        var (weapon, trigger, player) = BombInHand(range: 5f);
        trigger.OnFireDown(true);
        // There is no wall here, so the bomb falls and sticks to the ground instead.
        range.RunFor(3f);
        var bomb = trigger.bullet!;
        Assert.True(bomb.Rigidbody!.isKinematic);
        Assert.Same(range.Ground.transform, bomb.transform.parent);

        // At 12 m, beyond the weapon's range of 5, the press is refused and sets m_Lock. That must
        // not block the later press from 2 m, which detonates.
        player.Body.transform.position = bomb.transform.position + new Vector3(0f, 0f, -12f);
        range.Step();
        trigger.OnFireDown(true);
        Assert.Equal(0, Explosions);
        Assert.True(trigger.m_Lock);

        player.Body.transform.position = bomb.transform.position + new Vector3(0f, 0f, -2f);
        range.Step();
        trigger.OnFireDown(true);
        Assert.Equal(1, Explosions);
        Assert.Equal(1, weapon.bulletsLeft);
    }

    [Fact]
    public void A_bomb_lost_with_its_owners_death_costs_its_charge_and_frees_the_trigger()
    {
        BallisticsRange.Box("wall", new Vector3(0f, 1.5f, 1.5f), new Vector3(3f, 3f, 0.2f), Bullet.ConcreteTag, GameLayers.Environment);
        var (weapon, trigger, player) = BombInHand();
        trigger.OnFireDown(true);
        range.RunFor(0.7f);
        var bomb = trigger.bullet!;

        // Death removes the bomb without an explosion, yet its charge stays spent: one of two is
        // left. With both flags cleared, the press after revival throws a new bomb instead of
        // detonating.
        player.Body.IsAlive = false;
        range.Step(3);

        Assert.False(bomb.gameObject.activeSelf);
        Assert.Equal(1, weapon.bulletsLeft);
        Assert.False(trigger.m_Remote || trigger.m_Lock);
        Assert.Equal(0, Explosions);

        player.Body.IsAlive = true;
        trigger.OnFireDown(true);
        range.RunFor(0.7f);
        Assert.True(trigger.m_Remote);
    }
}
