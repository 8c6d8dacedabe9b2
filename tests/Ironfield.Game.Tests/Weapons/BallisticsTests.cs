/*
 * Fires pooled bullets through a small physics scene and checks their hits, flight, tracers,
 * sounds and the holes they leave. A bullet test places its targets, launches through
 * BallisticsRange.Fire with a record from BallisticsRange.Shot, moves the simulated clock with
 * RunFor or Step, then reads recorded hits, health, impacts, decals or the effects draw list.
 * xUnit makes a new instance per case, so the scene and its pools start fresh, but static state
 * must be put back by the test that changes it. A separate class at the end checks how terrain
 * layer weights become a surface tag.
 */
using System.Numerics;
using Ironfield.Engine.Animation;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Timing;
using Ironfield.Game.Combat;
using Ironfield.Game.Content.Effects;
using Ironfield.Game.Core;
using Ironfield.Game.Tests.Combat;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Weapons;

public sealed class BallisticsTests : IDisposable
{
    /// <summary>
    /// Targets and bots must be created after this range, because its constructor builds the combat
    /// scene, the pool and the ground that they live among.
    /// </summary>
    readonly BallisticsRange range = new();

    /// <summary>
    /// xUnit calls this after a case even when an assertion failed, so the scene is torn down
    /// before the next one is built.
    /// </summary>
    public void Dispose() => range.Dispose();

    /// <summary>A bot far off to the side that the shots are credited to.</summary>
    Player Shooter(TeamInfor team, string name = "Noether")
    {
        // The one name goes to both the GameObject and the player record, which the test of a
        // bot's own shot depends on.
        var go = new GameObject(name);
        go.transform.position = new Vector3(150f, 0f, 0f);
        var shooter = go.AddComponent<Player>();
        shooter.InitAIPlayerInfor(40, name, 0, team, PlayerClass.Assault);
        return shooter;
    }

    /// <summary>
    /// Two thin plates stand at the same distance, one at muzzle height and one where gravity
    /// should bring the bullet. The flight takes 60 / 120 = 0.5 s, so the drop is half of gravity
    /// times 0.25. Whichever plate the setting does not call for must stay untouched, so a bullet
    /// with the wrong path fails twice.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bullet_drops_under_gravity_and_arrives_after_its_flight_time(bool realistic)
    {
        const float speed = 120f, distance = 60f, height = 10f;
        // Set before the shot is fired; with it off the bullet keeps its height even though the
        // record still carries a drop factor of 1.
        range.Data.realisticBullets = realistic;
        float flight = distance / speed;
        float droppedY = height + 0.5f * Physics.gravity.Y * flight * flight;
        var dropped = BallisticsRange.Target("dropped", new Vector3(0f, droppedY, distance), new Vector3(2f, 0.4f, 0.2f));
        var straight = BallisticsRange.Target("straight", new Vector3(0f, height, distance), new Vector3(2f, 0.4f, 0.2f));

        float launched = Time.time;
        range.Fire(new Vector3(0f, height, 0f), Vector3.UnitZ, BallisticsRange.Shot(Shooter(CombatScene.TeamA), speed: speed));
        range.RunFor(1f);

        var hit = Assert.Single(realistic ? dropped.Hits : straight.Hits);
        Assert.Empty(realistic ? straight.Hits : dropped.Hits);
        // The window is lopsided because the simulation moves in steps: a hit may be noticed up to
        // 0.07 s late but hardly early.
        Assert.InRange(hit.Time - launched, flight - 0.02f, flight + 0.07f);
        Assert.InRange(hit.At.Y, (realistic ? droppedY : height) - 0.25f, (realistic ? droppedY : height) + 0.25f);
        // The damage of 20 and the gun id of 4 are the defaults of BallisticsRange.Shot, so this
        // also shows that the record reaches the receiver unchanged.
        Assert.Equal((20, DamageCause.Bot, 4), (hit.Damage, hit.Cause, hit.GunId));
    }

    /// <summary>
    /// The directions cover a gentle climb, a flight backwards and aside, one almost straight back,
    /// and one almost straight up, where a level up vector is hardest to keep.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f, 1f, false)]
    [InlineData(-1f, 0.1f, -3f, true)]
    [InlineData(0.001f, 0.05f, -1f, true)]
    [InlineData(0.002f, 1f, 0.002f, false)]
    public void A_heard_bullet_sits_where_it_flies_and_faces_along_its_velocity_level(float x, float y, float z, bool poolTurned)
    {
        // The pool the bullets hang under may itself stand anywhere, turned.
        if (poolTurned) range.Pool.transform.SetPositionAndRotation(new Vector3(7f, -2f, 4f), Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, -0.4f));
        // Its fly-by is heard from the muzzle, and the sound follows the bullet's transform.
        var ear = new GameObject("Ears");
        // The listener has to stand at the muzzle before the shot, since whether a bullet is heard
        // is settled while it is being fired.
        ear.transform.position = new Vector3(0f, 60f, 0f);
        ear.AddComponent<AudioListener>();
        var bullet = range.Fire(new Vector3(0f, 60f, 0f), new Vector3(x, y, z), BallisticsRange.Shot(Shooter(CombatScene.TeamA), speed: 150f));
        range.Step(4);

        var t = bullet.transform;
        Assert.True(Vector3.Distance(bullet.newPos, t.position) < 1e-3f, $"at {t.position}, flying at {bullet.newPos}");
        // Forward alone would let the bullet roll about its path, so up is compared too. Both are
        // world directions, which a turned pool must not disturb.
        var facing = MathEx.LookRotation(bullet.velocity);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, facing), t.forward) < 1e-4f, $"forward {t.forward}");
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, facing), t.up) < 1e-4f, $"up {t.up}");
    }

    /// <summary>
    /// The shot carries 10 damage and the bot starts at 100, so the head multiplies by 5 and leaves
    /// 50, while the spine passes the damage on as it is and leaves 90.
    /// </summary>
    [Theory]
    [InlineData(HumanBodyBones.Head, 50)]
    [InlineData(HumanBodyBones.Spine, 10)]
    public void A_bullet_hurts_a_bot_through_the_hit_box_it_meets(HumanBodyBones bone, int taken)
    {
        var bot = range.Scene.Bot(CombatScene.TeamB, 3);
        bot.Body.transform.position = new Vector3(0f, 0f, 30f);
        range.Scene.Ready();
        // The bounds are read after Ready, once the body stands at its new place; a centre taken
        // earlier could aim at the old one.
        var aim = bot.Boxes[bone].hitBoxInfo.collider!.bounds.center;
        // The muzzle shares the aim's X and Y, so the shot is level along Z and meets no other
        // height on the way. About 25 m at 300 m/s takes under 0.1 s, well inside the run below.
        var from = new Vector3(aim.X, aim.Y, 5f);

        range.Fire(from, aim - from, BallisticsRange.Shot(Shooter(CombatScene.TeamA), damage: 10f, drop: 0f));
        range.RunFor(0.3f);

        Assert.Equal(100 - taken, bot.Health.GetHealth());
    }

    [Fact]
    public void A_bullet_finds_the_head_of_a_figure_posed_every_fourth_frame_where_its_bones_hold_it_now()
    {
        // The interval is static and outlives this test, so the old value is kept here and
        // restored in the finally block whatever the assertions do.
        var interval = Animator.unviewedPoseInterval;
        Animator.unviewedPoseInterval = 4;
        try
        {
            var bot = range.Scene.Bot(CombatScene.TeamB, 3);
            bot.Body.transform.position = new Vector3(0f, 0f, 30f);
            bot.Animator.runtimeController = SoldierAnimation.CreateController();
            range.Scene.Ready();
            var head = (BoxCollider)bot.Boxes[HumanBodyBones.Head].hitBoxInfo.collider!;
            // Works the head's centre out from the bone's transform instead of the collider's
            // bounds, so that measuring the pose does not itself ask the physics for an up-to-date
            // box.
            Vector3 HeadNow() => head.transform.TransformPoint(head.center);
            var standing = HeadNow();
            // The physics sees the head standing; nothing after this asks it where the head went before the shots.
            Assert.True(Vector3.Distance(standing, head.bounds.center) < 1e-4f);

            bot.Animator.SetBool(SoldierAnimation.Prone, true);
            // Gives the prone pose time to settle; the check below demands a fall of more than 0.8
            // m, so that the two shots are clearly apart.
            range.RunFor(1.5f);
            var prone = HeadNow();
            Assert.True(standing.Y - prone.Y > 0.8f, $"the head went only from {standing} to {prone}");

            // Level shots across the figure, the one at the old place first: it must find nothing there any more.
            range.Fire(standing - new Vector3(3f, 0f, 0f), Vector3.UnitX, BallisticsRange.Shot(Shooter(CombatScene.TeamA), damage: 10f, drop: 0f));
            // The muzzle is 3 m to the side, a flight of 0.01 s, so 0.2 s is ample and full health
            // afterwards means a real miss.
            range.RunFor(0.2f);
            Assert.Equal(100, bot.Health.GetHealth());
            range.Fire(prone - new Vector3(3f, 0f, 0f), Vector3.UnitX, BallisticsRange.Shot(Shooter(CombatScene.TeamA), damage: 10f, drop: 0f));
            range.RunFor(0.2f);
            // The expected health is worked out from HeadMultiplier, so the shot must have met the
            // head box and not another part of the body.
            Assert.Equal(100 - 10 * (int)HitBoxManager.HeadMultiplier, bot.Health.GetHealth());
        }
        finally
        {
            Animator.unviewedPoseInterval = interval;
        }
    }

    /// <summary>
    /// The counts follow from 100 health, a chest factor of 1 and a head factor of 5. Four chest
    /// hits mean a damage of 25 to 33, and five times that kills at once. Six chest hits mean 17 to
    /// 19, which is 85 to 95 on the head, so a second one is needed. A change to a gun's damage
    /// that crosses such a border must change its row here.
    /// </summary>
    public static TheoryData<string, int, int> HitsToKill => new()
    {
        // shipped gun -> hits to the chest, hits to the head that kill a soldier at full health (a shotgun's are pellets)
        { "AR-7", 4, 1 },
        { "KV-74", 3, 1 },
        { "BR-3", 4, 1 },
        { "LM-9", 5, 1 },
        { "CK-5", 5, 1 },
        { "P9", 4, 1 },
        { "R45", 3, 1 },
        { "SR-9", 2, 1 },
        { "VX-50", 1, 1 },
        { "SG-12", 6, 2 },
    };

    [Theory]
    [MemberData(nameof(HitsToKill))]
    public void Each_shipped_gun_kills_in_the_chest_and_head_hits_its_data_promises(string gun, int chestHits, int headHits)
    {
        // Fills the scene's data from the catalogue first, because the definition is looked up by
        // name on the next line. Problems found while loading go into a list that this test does
        // not check.
        WeaponCatalog.Load(range.Data, new List<Ironfield.Game.Content.DataProblem>());
        int damage = WeaponCatalog.GetDefinition(gun)!.damage;
        var shooter = Shooter(CombatScene.TeamA);

        // The first bot is dead after this line, so the head shots get a second one with its own
        // id, 8 m to the side and out of the first one's line of fire.
        Assert.Equal(chestHits, HitsUntilDead(shooter, damage, HumanBodyBones.Spine, 3, -4f));
        Assert.Equal(headHits, HitsUntilDead(shooter, damage, HumanBodyBones.Head, 4, 4f));
    }

    /// <summary>Real bullets of that damage into one hit box of a fresh bot until it dies; how many it took.</summary>
    int HitsUntilDead(Player shooter, int damage, HumanBodyBones bone, int id, float x)
    {
        var bot = range.Scene.Bot(CombatScene.TeamB, id);
        bot.Body.transform.position = new Vector3(x, 0f, 30f);
        range.Scene.Ready();
        // Ten hits are more than the table's largest count of 6. A bot that outlives them yields
        // -1, which matches no row, so the test fails instead of looping on.
        for (int hits = 1; hits <= 10; hits++)
        {
            // The box is looked up again for each shot, so a body that has moved since the last
            // hit is still aimed at correctly.
            var aim = bot.Boxes[bone].hitBoxInfo.collider!.bounds.center;
            var from = new Vector3(aim.X, aim.Y, 5f);
            range.Fire(from, aim - from, BallisticsRange.Shot(shooter, damage: damage, drop: 0f));
            range.RunFor(0.2f);
            if (bot.Health.GetHealth() <= 0) return hits;
        }
        return -1;
    }

    /// <summary>
    /// The wall records damage whatever its tag, yet of these tags just metal passes the hit on to
    /// it. The other surfaces show their impact and hole and report nothing.
    /// </summary>
    [Theory]
    [InlineData(Bullet.WoodTag, Bullet.ImpactWood, false)]
    [InlineData(Bullet.ConcreteTag, Bullet.ImpactConcrete, false)]
    [InlineData(Bullet.DirtTag, Bullet.ImpactDirt, false)]
    [InlineData(Bullet.MetalTag, Bullet.ImpactMetal, true)]
    [InlineData("Untagged", Bullet.ImpactDefaul, false)]
    public void Scenery_stops_a_bullet_with_its_own_impact_and_a_hole(string tag, string impact, bool hurtsIt)
    {
        var wall = BallisticsRange.Target("wall", new Vector3(0f, 1.5f, 20f), new Vector3(4f, 3f, 0.3f), tag, GameLayers.Environment);
        // Stands 10 m further on in the same line, within the 90 m the bullet could cover in 0.3
        // s, so a bullet that got through the wall would be recorded here.
        var behind = BallisticsRange.Target("behind", new Vector3(0f, 1.5f, 30f), new Vector3(4f, 3f, 0.3f));

        range.Fire(new Vector3(0f, 1.5f, 0f), Vector3.UnitZ, BallisticsRange.Shot(Shooter(CombatScene.TeamA), drop: 0f));
        range.RunFor(0.3f);

        Assert.Empty(behind.Hits);
        Assert.Equal(hurtsIt ? 1 : 0, wall.Hits.Count);
        Assert.Equal(1, BallisticsRange.ActiveUnder(wall.transform, impact));
        // The pool is new, so its first slot holds the hole of this single shot.
        var hole = range.Decals.decalPool[0]!;
        Assert.True(hole.gameObject.activeSelf);
        Assert.Same(wall.transform, hole.transform.parent);
        // The wall is 0.3 thick around Z 20, so its near face is at 19.85; the hole must lie on
        // that face or at most 5 cm in front of it.
        Assert.InRange(hole.transform.position.Z, 19.8f, 19.86f);
    }

    /// <summary>
    /// The obstacles stand in order along the path at 8, 12 and 16 m, with the target at 30 m, so
    /// one hit there proves that the bullet passed them all.
    /// </summary>
    [Fact]
    public void A_bullet_flies_on_through_triggers_and_IgnoreBullet_and_splashes_through_water()
    {
        var ignored = BallisticsRange.Target("glass", new Vector3(0f, 1.5f, 8f), new Vector3(4f, 3f, 0.3f), Bullet.IgnoreBulletTag, GameLayers.Environment);
        var zone = BallisticsRange.Box("zone", new Vector3(0f, 1.5f, 12f), new Vector3(4f, 3f, 2f), "Untagged", GameLayers.Default, trigger: true);
        // Water is a trigger like the zone before it, so it is the tag that earns it an impact
        // while the bullet flies on.
        var water = BallisticsRange.Box("water", new Vector3(0f, 1f, 16f), new Vector3(4f, 2f, 2f), Bullet.WaterTag, GameLayers.Default, trigger: true);
        var target = BallisticsRange.Target("target", new Vector3(0f, 1.5f, 30f), new Vector3(4f, 3f, 0.3f));

        range.Fire(new Vector3(0f, 1.5f, 0f), Vector3.UnitZ, BallisticsRange.Shot(Shooter(CombatScene.TeamA), drop: 0f));
        range.RunFor(0.3f);

        Assert.Single(target.Hits);
        Assert.Empty(ignored.Hits);
        Assert.Equal(1, BallisticsRange.ActiveUnder(water.transform, Bullet.ImpactWater));
        Assert.Equal(0, BallisticsRange.ActiveUnder(zone.transform, Bullet.ImpactDefaul));
    }

    /// <summary>
    /// The body is named Gauss. A shooter of that name is a different object 150 m away, so the
    /// shot counts as the body's own by name and not by reference. With no shooter the record
    /// carries the id 77, which belongs to nobody: the hit still lands, with a null actor and a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("Gauss", false)]
    [InlineData("Hopper", true)]
    public void A_bot_body_is_hurt_unless_the_shot_is_its_own_even_when_the_shooter_is_gone(string? shooterName, bool hurts)
    {
        var body = BallisticsRange.Target("Gauss", new Vector3(0f, 1f, 20f), new Vector3(1f, 2f, 1f), Bullet.AITag, GameLayers.RemotePlayer);
        var shooter = shooterName is null ? null : Shooter(CombatScene.TeamA, shooterName);
        // Capturing begins before the shot so that the warning cannot be missed; the last
        // assertion also requires that it is absent when the shooter exists.
        using var log = Log.Capture();

        range.Fire(new Vector3(0f, 1f, 0f), Vector3.UnitZ, BallisticsRange.Shot(shooter, drop: 0f));
        range.RunFor(0.3f);

        Assert.Equal(hurts ? 1 : 0, body.Hits.Count);
        if (hurts) Assert.Same(shooter, body.Hits[0].Actor);
        Assert.Equal(shooterName is null,
            log.Warnings.Contains("Bullet ownerID 77 not found, ignore this if a player just enter in the match."));
    }

    /// <summary>
    /// The local player is on team A. A teammate's bullet does nothing by default, and either
    /// friendly fire or the free-for-all mode is enough to let it hurt.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, false, true)]
    [InlineData(true, false, true, true)]
    public void A_bots_bullet_hurts_the_local_player_by_the_team_rules(bool sameTeam, bool friendlyFire, bool freeForAll, bool hurts)
    {
        var local = range.Scene.Local();
        local.Body.transform.position = new Vector3(0f, 0f, 20f);
        local.Body.gameObject.tag = Bullet.PlayerTag;
        local.Body.gameObject.layer = GameLayers.LocalPlayer;
        // The capsule reaches from the feet at 0 to 1.8 m, so the level shot at 1.2 m meets it.
        var capsule = local.Body.gameObject.AddComponent<CapsuleCollider>();
        capsule.radius = 0.45f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0f, 0.9f, 0f);
        range.Scene.Manager.FriendlyFire = friendlyFire;
        if (freeForAll) range.Scene.Manager.GameMode = GameMode.FFA;
        range.Scene.Ready();
        var shooter = Shooter(sameTeam ? CombatScene.TeamA : CombatScene.TeamB);

        range.Fire(new Vector3(0f, 1.2f, 0f), Vector3.UnitZ, BallisticsRange.Shot(shooter, damage: 20f, drop: 0f));
        range.RunFor(0.3f);

        Assert.Equal(hurts ? 80 : 100, local.Health.GetHealth());
        if (hurts) Assert.Same(shooter, local.Health.lastDamageGiverActor);
    }

    /// <summary>
    /// With a range of 40 the target at 30 m is hit and the one at 60 m is not. With 0 the limit is
    /// time: 300 m/s for 5 s is 1500 m, so 1350 m is reached and 1650 m is not.
    /// </summary>
    [Theory]
    [InlineData(40f, 30f, true)]
    [InlineData(40f, 60f, false)]
    [InlineData(0f, 1350f, true)]
    [InlineData(0f, 1650f, false)]
    public void A_bullet_flies_its_range_in_metres_or_without_one_for_five_seconds(float reach, float distance, bool arrives)
    {
        var target = BallisticsRange.Target("target", new Vector3(0f, 20f, distance), new Vector3(4f, 4f, 0.5f));

        range.Fire(new Vector3(0f, 20f, 0f), Vector3.UnitZ, BallisticsRange.Shot(Shooter(CombatScene.TeamA), speed: 300f, drop: 0f, range: reach));
        // Runs past the 5.5 s a bullet would need for 1650 m, so a miss there comes from the
        // bullet's end and not from stopping the clock too soon.
        range.RunFor(5.6f);

        Assert.Equal(arrives ? 1 : 0, target.Hits.Count);
    }

    /// <summary>
    /// The bullet is launched straight ahead from a muzzle 0.25 m right of and below the eye. Left
    /// on that line it would pass the 0.2 m box, which reaches just 0.1 m from the line of sight,
    /// so a hit shows that the bullet was turned towards what the view looks at.
    /// </summary>
    [Fact]
    public void The_local_players_bullets_fly_where_the_view_aims_and_a_wall_at_the_muzzle_stops_them()
    {
        var player = new GameObject("Me").AddComponent<Player>();
        player.IsLocalPlayer = true;
        var view = new GameObject("View").transform;
        view.position = new Vector3(0f, 1.7f, 0f);
        var muzzle = new GameObject("Muzzle").transform;
        muzzle.position = new Vector3(0.25f, 1.45f, 0.6f);
        var onSight = BallisticsRange.Target("on sight", new Vector3(0f, 1.7f, 60f), new Vector3(0.2f, 0.2f, 0.2f));
        void Fire()
        {
            var data = BallisticsRange.Shot(player, drop: 0f);
            data.cameraPos = view;
            data.muzzlePos = muzzle;
            range.Fire(muzzle.position, Vector3.UnitZ, data);
            range.RunFor(0.4f);
        }

        Fire();
        Assert.Single(onSight.Hits);

        // The wall lies between the eye at Z 0 and the muzzle at Z 0.6, so the bullet starts
        // beyond it and flying forward would not meet it. The shot must be stopped all the same,
        // leaving the earlier single hit on the target.
        var wall = BallisticsRange.Target("wall", new Vector3(0f, 1.5f, 0.4f), new Vector3(2f, 2f, 0.1f), Bullet.ConcreteTag, GameLayers.Environment);
        Fire();
        Assert.Single(onSight.Hits);
        Assert.Equal(1, BallisticsRange.ActiveUnder(wall.transform, Bullet.ImpactConcrete));
    }

    /// <summary>
    /// Three bullets fly side by side, 3 m apart: one meets a wall, one is switched off in the air
    /// and one goes on to the far target. The count must follow each ending without disturbing the
    /// rest.
    /// </summary>
    [Fact]
    public void A_bullet_leaves_the_flights_when_it_stops_or_is_switched_off_and_the_others_fly_on()
    {
        var wall = BallisticsRange.Target("wall", new Vector3(-3f, 10f, 15f), new Vector3(2f, 2f, 0.3f), Bullet.ConcreteTag, GameLayers.Environment);
        var far = BallisticsRange.Target("far", new Vector3(3f, 10f, 120f), new Vector3(2f, 2f, 0.3f));
        var shooter = Shooter(CombatScene.TeamA);
        range.Fire(new Vector3(-3f, 10f, 0f), Vector3.UnitZ, BallisticsRange.Shot(shooter, drop: 0f));
        var stray = range.Fire(new Vector3(0f, 10f, 0f), Vector3.UnitZ, BallisticsRange.Shot(shooter, drop: 0f));
        range.Fire(new Vector3(3f, 10f, 0f), Vector3.UnitZ, BallisticsRange.Shot(shooter, drop: 0f));
        // The count is static, so 3 here also means that no flight was left over from before.
        Assert.Equal(3, BulletFlights.Count);

        // 0.1 s is 30 m of flight: past the wall at 15 m, but far short of the target at 120 m.
        range.RunFor(0.1f);
        Assert.Equal(1, BallisticsRange.ActiveUnder(wall.transform, Bullet.ImpactConcrete));
        Assert.Equal(2, BulletFlights.Count);
        stray.gameObject.SetActive(false);
        var left = stray.transform.position;
        // No step runs between the switch-off and this check, so the flight has to be dropped at
        // once and not on the next update.
        Assert.Equal(1, BulletFlights.Count);

        // Brings the total to 0.5 s, or 150 m, enough for the far target. The stray must not have
        // moved meanwhile.
        range.RunFor(0.4f);
        Assert.Single(far.Hits);
        Assert.Equal(left, stray.transform.position);
        Assert.Equal(0, BulletFlights.Count);
    }

    [Fact]
    public void A_flying_bullet_draws_its_tracer_over_the_last_step_flown_and_none_once_stopped()
    {
        var wall = BallisticsRange.Target("wall", new Vector3(0f, 10f, 40f), new Vector3(4f, 4f, 0.3f), Bullet.ConcreteTag, GameLayers.Environment);
        var bullet = range.Fire(new Vector3(0f, 10f, 0f), Vector3.UnitZ, BallisticsRange.Shot(Shooter(CombatScene.TeamA), speed: 150f, drop: 0f));
        range.Step(3);

        var list = EffectsDrawList.Current;
        var tracer = Assert.Single(list.ribbons.ToArray());
        Assert.Equal(2, tracer.pointCount);
        Assert.Equal(EffectBlend.Additive, tracer.blend);
        // Ribbons share one point list, and firstPoint says where this one's points begin: the
        // bullet's end comes first, the older end second.
        var head = list.ribbonPoints[tracer.firstPoint];
        var tail = list.ribbonPoints[tracer.firstPoint + 1];
        Assert.True(Vector3.Distance(bullet.newPos, head.position) < 1e-4f, $"head {head.position}, bullet {bullet.newPos}");
        // The length is one fixed step of flight at 150 m/s, with 1 cm allowed either way.
        Assert.InRange(Vector3.Distance(head.position, tail.position), 150f * Time.fixedDeltaTime - 0.01f, 150f * Time.fixedDeltaTime + 0.01f);
        Assert.True(head.width > tail.width && head.color.a > tail.color.a, "the far end is older, so thinner and fainter");

        range.RunFor(0.5f);
        Assert.Equal(1, BallisticsRange.ActiveUnder(wall.transform, Bullet.ImpactConcrete));
        // The list is fetched again, since the one read above belongs to an earlier frame.
        Assert.Empty(EffectsDrawList.Current.ribbons.ToArray());
    }

    /// <summary>
    /// The flash is drawn by a weapon camera whose field of view may differ from the main one's. At
    /// 45 against 75 degrees, a flash 0.2 m to the side looks as far from the middle as a point
    /// about 0.37 m to the side would in the main view at the same depth, so the tracer cannot
    /// simply start at the flash's world position.
    /// </summary>
    [Theory]
    [InlineData(60f, 60f)]
    [InlineData(75f, 45f)]
    public void The_local_players_tracer_runs_from_where_the_flash_shows_to_the_bullet_until_it_fades(float viewFov, float weaponFov)
    {
        var player = new GameObject("Me").AddComponent<Player>();
        player.IsLocalPlayer = true;
        var view = new GameObject("View").AddComponent<Camera>();
        view.transform.position = new Vector3(0f, 10f, 0f);
        view.fieldOfView = viewFov;
        var weaponView = new GameObject("Weapon view").AddComponent<Camera>();
        weaponView.transform.SetParent(view.transform, false);
        weaponView.fieldOfView = weaponFov;
        var flash = new GameObject("Flash").transform;
        // The flash hangs under the weapon camera, which itself hangs under the view, so its local
        // offset is measured from the eye.
        flash.SetParent(weaponView.transform, false);
        flash.localPosition = new Vector3(0.2f, -0.15f, 0.6f);
        var data = BallisticsRange.Shot(player, drop: 0f);
        (data.cameraPos, data.muzzlePos, data.flashPoint, data.flashCamera) = (view.transform, flash, flash, weaponView);

        var bullet = range.Fire(flash.position, Vector3.UnitZ, data);
        range.Step(2);
        var list = EffectsDrawList.Current;
        var tracer = Assert.Single(list.ribbons.ToArray());
        var head = list.ribbonPoints[tracer.firstPoint];
        var tail = list.ribbonPoints[tracer.firstPoint + 1];
        Assert.True(Vector3.Distance(bullet.newPos, head.position) < 1e-4f, $"head {head.position}, bullet {bullet.newPos}");
        // The muzzle end sits on the screen where the weapon camera draws the flash.
        var seen = view.WorldToScreenPoint(tail.position);
        // Both points are compared in pixels and not in metres, because their world positions may
        // differ while they cover the same spot on the screen.
        var drawn = weaponView.WorldToScreenPoint(flash.position);
        Assert.True(Vector2.Distance(new Vector2(seen.X, seen.Y), new Vector2(drawn.X, drawn.Y)) < 0.5f, $"seen at {seen}, flash drawn at {drawn}");
        Assert.True(tracer.minPixelWidth >= 1f, "a far tracer keeps a visible width");

        range.RunFor(0.15f);
        tracer = Assert.Single(EffectsDrawList.Current.ribbons.ToArray());
        tail = EffectsDrawList.Current.ribbonPoints[tracer.firstPoint + 1];
        // By now the link to the muzzle has faded, and the tail trails the bullet by one fixed
        // step at 300 m/s, as with a bot's tracer.
        Assert.InRange(Vector3.Distance(bullet.newPos, tail.position), 300f * Time.fixedDeltaTime - 0.01f, 300f * Time.fixedDeltaTime + 0.01f);
    }

    /// <summary>
    /// The first listener is 3 m from the path and hears the bullet; the second is 60 m to the side
    /// and does not. The third is also 3 m from the line but 400 m ahead, more than a second of
    /// flight away, and gets no sound.
    /// </summary>
    [Theory]
    [InlineData(3f, 60f, true)]
    [InlineData(60f, 10f, false)]
    [InlineData(3f, 400f, false)]
    public void A_bullet_plays_its_fly_by_only_when_its_path_passes_within_earshot(float aside, float downRange, bool heard)
    {
        var ear = new GameObject("Ears");
        ear.transform.position = new Vector3(aside, 10f, downRange);
        ear.AddComponent<AudioListener>();

        var bullet = range.Fire(new Vector3(0f, 10f, 0f), Vector3.UnitZ, BallisticsRange.Shot(Shooter(CombatScene.TeamA), speed: 300f, drop: 0f));

        // Checked without a single step, so the sound has to be started during the firing itself.
        Assert.Equal(heard, bullet.source!.isPlaying);
    }

    /// <summary>
    /// With room for three holes, the fourth must take over the object of the first and move it to
    /// X 1, while the pool stays at three.
    /// </summary>
    [Fact]
    public void Bullet_holes_are_reused_oldest_first()
    {
        // The limit is set before the first hole is made, and the pool's length has to follow it.
        range.Decals.maxDecalInstances = 3;
        var first = HoleAt(-2f);
        HoleAt(-1f);
        HoleAt(0f);
        var fourth = HoleAt(1f);

        Assert.Same(first, fourth);
        Assert.InRange(fourth.transform.position.X, 0.99f, 1.01f);
        Assert.Equal(3, range.Decals.decalPool.Length);
    }

    /// <summary>
    /// The crate is stretched in X and Z but not in Y, so a hole that took on its parent's scale
    /// would come out uneven. At a scale of 0.25 the top is 0.5 m wide, and the hole at X 0.2 still
    /// lies on it despite the turn.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    [InlineData(0.25f)]
    public void A_hole_hangs_on_what_was_hit_and_keeps_its_own_size_whatever_that_is_scaled_by(float scale)
    {
        range.Decals.maxDecalInstances = 1;
        var crate = BallisticsRange.Box("crate", new Vector3(0f, 2f, 10f), new Vector3(2f, 1f, 2f), Bullet.WoodTag, GameLayers.Environment);
        crate.transform.localScale = new Vector3(scale, 1f, scale);
        crate.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        // The one hole is taken again from the scaled crate it hangs on, which must not carry that scale along.
        Assert.Same(HoleAt(0f), HoleAt(0.2f));

        var hole = range.Decals.decalPool[0]!;
        Assert.Same(crate.transform, hole.transform.parent);
        Assert.InRange(hole.transform.position.X, 0.19f, 0.21f);
        // The crate's top is at 2 + 0.5 = 2.5, and the hole floats about 1 cm above it.
        Assert.InRange(hole.transform.position.Y, 2.505f, 2.515f);
        // It faces into the crate's top, whatever the crate is turned by.
        var facing = Vector3.Transform(Vector3.UnitZ, hole.transform.rotation);
        Assert.True(Vector3.Distance(-Vector3.UnitY, facing) < 1e-3f, $"faces {facing}");
        var sizes = range.Decals.decalList!.GetDecalForTag(crate.transform)!.SizeRange;
        // Dividing the world scale by the base scale leaves the size factor, which must lie
        // between the two ends of SizeRange for wood and be equal on the three axes.
        var size = hole.transform.lossyScale / range.Decals.decalBaseScale;
        Assert.InRange(size.X, sizes.X - 1e-4f, sizes.Y + 1e-4f);
        Assert.Equal(size.X, size.Y, 1e-4f);
        Assert.Equal(size.X, size.Z, 1e-4f);
    }

    /// <summary>
    /// Casts a ray straight down from 5 m at Z 10, so it meets the crate's top if one stands there
    /// and the ground otherwise. The hole is read from currentPool after the call, which is the
    /// slot just used.
    /// </summary>
    BulletDecalBase HoleAt(float x)
    {
        Assert.True(Physics.Raycast(new Vector3(x, 5f, 10f), -Vector3.UnitY, out var hit, 10f));
        range.Decals.InstanceDecal(hit);
        return range.Decals.decalPool[range.Decals.currentPool]!;
    }
}

/// <summary>
/// Needs no combat scene or bullets, just a terrain, its layer weights and the list that gives
/// layers their tags by index.
/// </summary>
public sealed class TerrainSurfaceTests
{
    /// <summary>
    /// Four weight cells over 100 m are 25 m each. The point at 10, 10 falls in the first cell,
    /// where Dirt's 0.7 beats Grass's 0.3, and -50, -40 is held to that same cell. At 99, 1 the
    /// weights are all zero, so the first layer, Grass, stands. The cell at 60, 60 is heaviest in a
    /// fourth layer, which has no entry among the three surfaces.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, "Dirt")]
    [InlineData(-50f, -40f, "Dirt")]
    [InlineData(99f, 1f, "Grass")]
    [InlineData(100f, 100f, "Rock")]
    [InlineData(250f, 500f, "Rock")]
    [InlineData(60f, 60f, "")]
    public void The_heaviest_layer_names_the_surface_and_positions_off_the_terrain_read_its_edge(float x, float z, string tag)
    {
        // There is no BallisticsRange here to provide a host, so one is made before the first
        // GameObject is created.
        _ = new Engine.Hosting.HeadlessHost(1);
        var data = new TerrainData(33) { size = new Vector3(100f, 10f, 100f) };
        data.SetAlphamapLayout(4, 4);
        // Indexed by Z cell, X cell and layer; cells that are not set below stay at zero in each
        // layer.
        var weights = new float[4, 4, 4];
        weights[0, 0, 1] = 0.7f;
        weights[0, 0, 0] = 0.3f;
        weights[3, 3, 2] = 0.9f;
        weights[2, 2, 3] = 1f;
        data.SetAlphamaps(0, 0, weights);
        var surfaces = new GameObject("Terrain").AddComponent<TerrainSurfaces>();
        surfaces.terrain = data;
        surfaces.terrainSurfaces.AddRange(new[] { "Grass", "Dirt", "Rock" }.Select(t => new TerrainSurface { Tag = t }));

        Assert.Equal(tag, surfaces.GetSurfaceTag(new Vector3(x, 0f, z)));
    }
}
