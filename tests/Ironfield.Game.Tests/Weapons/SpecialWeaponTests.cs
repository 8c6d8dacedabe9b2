/*
 * Tests the weapons that do more than fire bullets: grenades, launchers, held props, knives and
 * weapons that pass their trigger to a hook. Each test builds one weapon on a WeaponRig with its
 * settings written in a setup callback, works the input, advances simulated time and reads what
 * the rig recorded. Two small recorder components stand at the receiving ends, one taking damage
 * and one taking trigger calls. Time limits are derived from the configured intervals, with a
 * margin of a few frames at 60 frames a second.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Timing;
using Ironfield.Game.Combat;
using Ironfield.Game.Control;
using Ironfield.Game.Core;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Weapons;

/// <summary>A body part that notes the hits it takes.</summary>
sealed class HitRecorder : Behaviour, IDamageable
{
    /// <summary>
    /// Kept in the order of arrival, so a test can check the number of hits as well as their
    /// content.
    /// </summary>
    public readonly List<(int damage, DamageCause cause, int gun, Player? actor, Vector3 at)> Hits = new();

    public void ReceiveDamage(DamageData d) => Hits.Add((d.Damage, d.Cause, d.GunID, d.Actor, d.HitPosition));
}

/// <summary>A remote-bomb hook that notes the presses it is handed.</summary>
sealed class PressRecorder : CustomWeaponBase
{
    public int Downs, Helds;
    public Weapon? Served;

    public override void Initialitate(Weapon weapon) => Served = weapon;
    /// <summary>
    /// Counts the call and answers false, while OnFire below answers true. Neither fires anything,
    /// so any shot in the rig would come from the weapon itself.
    /// </summary>
    public override bool OnFireDown(bool inputDown) { Downs++; return false; }
    public override bool OnFire() { Helds++; return true; }
    public override void TPFire() { }
}

public sealed class SpecialWeaponTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so every test gets its
    /// own rig and Dispose ends it.
    /// </summary>
    readonly WeaponRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// One grenade in hand and one in reserve, released 0.85 seconds into a throw that takes 1.6.
    /// The time checks below are worked out from these numbers.
    /// </summary>
    static void Grenade(Weapon w)
    {
        w.BulletName = "Grenade";
        w.weaponInfor.FireRate = 1.6f;
        w.weaponInfor.bulletsPerClip = 1;
        w.weaponInfor.ReloadTime = 1f;
        w.DelayFire = 0.85f;
        w.numberOfClips = 1;
    }

    /// <summary>
    /// Measures in game time, not wall time, and fails the test if the condition does not hold
    /// within maxSeconds. The clock starts at the call, so frames that ran earlier are not counted.
    /// </summary>
    float SecondsUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        float start = Time.time;
        Assert.True(rig.Host.RunUntil(condition, maxSeconds), "condition never held");
        return Time.time - start;
    }

    [Fact]
    public void A_grenade_leaves_the_hand_partway_through_the_throw_reloads_from_the_reserve_and_hands_back_after_the_last()
    {
        var grenade = rig.Make(WeaponType.Grenade, Grenade);
        // The reported count is hand plus reserve: 1 + 1 = 2.
        Assert.Equal(new[] { 2 }, rig.GrenadeCounts);
        rig.RunFor(2f);

        rig.Tap();
        float released = SecondsUntil(() => WeaponRig.Shots.Count == 1);
        // Tap has already run frames of the throw before the clock starts, so the release may seem
        // up to two frames early: 0.817 to 0.85 seconds.
        Assert.InRange(released, 0.85f - 2f / 60f, 0.85f);
        Assert.Equal(0, grenade.bulletsLeft);
        // The reload takes the grenade out of the reserve, which leaves none there. The weapon is
        // not handed back yet, as one grenade remains to throw.
        SecondsUntil(() => grenade.bulletsLeft == 1);
        Assert.Equal(0, grenade.numberOfClips);
        Assert.Equal(0, rig.Returns);

        // Release and reload take at least 0.85 + 1 = 1.85 seconds; 1.5 more make 3.35, past the
        // two intervals of 3.2.
        rig.RunFor(1.5f); // a throw follows the last no sooner than two fire intervals
        rig.Tap();
        SecondsUntil(() => WeaponRig.Shots.Count == 2);
        rig.Step(2);
        Assert.Equal(1, rig.Returns);
    }

    [Fact]
    public void A_quick_throw_releases_takes_the_next_grenade_from_the_reserve_and_calls_back_when_its_time_is_up()
    {
        var grenade = rig.Make(WeaponType.Grenade, Grenade);
        rig.RunFor(2f);
        grenade.DisableWeapon(false);
        grenade.ShowWeapon(true);
        int calledBack = 0;
        // The routine runs on an object of its own, which stays active while the grenade's object
        // is switched off by the end of the throw.
        var manager = new GameObject("Manager").AddComponent<InputAfterFrame>();

        manager.StartRoutine(grenade.FastGrenadeFire(() => calledBack++));
        SecondsUntil(() => WeaponRig.Shots.Count == 1);
        Assert.Equal(0, calledBack);
        float done = SecondsUntil(() => calledBack == 1);

        // Counted from the release, 1.6 - 0.85 = 0.75 seconds of the throw remain. The frame
        // margins widen that to about 0.717 to 0.767.
        Assert.InRange(done, 1.6f - 0.85f - 2f / 60f, 1.6f - 0.85f + 1f / 60f);
        Assert.Equal(1, grenade.bulletsLeft);
        Assert.Equal(0, grenade.numberOfClips);
        // The last reported count is the grenade now in hand plus an empty reserve: 1 + 0 = 1.
        Assert.Equal(1, rig.GrenadeCounts[^1]);
        Assert.False(grenade.gameObject.activeSelf);
    }

    [Fact]
    public void A_launcher_fires_one_rocket_along_the_view_per_press_carrying_its_blast_radius_and_reloads()
    {
        // Declared outside the setup callback so that the test can still reach the object after
        // the weapon is built.
        GameObject? warhead = null;
        var launcher = rig.Make(WeaponType.Launcher, w =>
        {
            w.BulletName = "Rocket";
            w.weaponInfor.bulletsPerClip = 1;
            w.explosionRadious = 6f;
            warhead = new GameObject("Warhead");
            warhead.transform.SetParent(w.transform, false);
            w.warhead = warhead;
        });
        // Turned away from the default direction, so a rocket that ignored the camera would fail
        // the direction check.
        rig.Camera.transform.rotation = MathEx.FromEuler(-10f, 30f, 0f);
        UIInputController.Aim = true;
        rig.Step();

        rig.Tap();

        var rocket = Assert.Single(WeaponRig.Shots);
        // The blast radius travels in the shot's ImpactForce field.
        Assert.Equal(6f, rocket.ImpactForce);
        Assert.True(Vector3.Distance(rig.Camera.transform.forward, rocket.Forward) < 1e-4f);
        Assert.True(launcher.muzzleFlash!.isPlaying); // a launcher flashes behind the sights too
        // The visible warhead disappears with the rocket and returns when the reload begins,
        // before the round is counted as loaded.
        Assert.False(warhead!.activeSelf);
        SecondsUntil(() => launcher.isReloading);
        Assert.True(warhead.activeSelf);
        SecondsUntil(() => launcher.bulletsLeft == 1);
    }

    [Fact]
    public void A_medical_kit_heals_each_interval_while_held_locks_when_spent_and_recharges_before_it_works_again()
    {
        var kit = rig.Make(WeaponType.Prop, w =>
        {
            w.propType = PropType.MedkitProp;
            w.damage = 10;
            w.weaponInfor.bulletsPerClip = 100;
            w.weaponInfor.FireRate = 0.51f;
            w.numberOfClips = 0;
            w.pelletsPerShot = 25;
            w.minBulletOnUseUp = 50;
            w.revertDelay = 1f;
            w.revertSpeed = 0.1f;
        });

        rig.Hold(true);
        rig.RunFor(3f);
        // A charge of 100 at 25 a use gives four uses, at about 0, 0.51, 1.02 and 1.53 seconds.
        // The trigger stays held, but the empty kit gives no fifth.
        Assert.Equal(4, rig.PropUses.Count);
        Assert.All(rig.PropUses, u => Assert.Equal((10, PropType.MedkitProp), u));
        // Dry at about 1.53 and recharging from 2.53, the kit has had some 0.47 seconds by now, or
        // 4 to 5 units at 0.1 seconds each.
        Assert.InRange(kit.bulletsLeft, 2, 8); // spent, and recharging from a second after it ran dry

        float usable = SecondsUntil(() => rig.PropUses.Count == 5);
        // The spent kit stays locked until it reaches 50, although one use costs 25. The fifth use
        // then leaves 50 - 25 = 25.
        Assert.Equal(25, kit.bulletsLeft);
        Assert.InRange(usable, 4.2f, 4.7f); // 50 units, a tenth of a second each
    }

    [Fact]
    public void Letting_go_of_a_prop_starts_its_recharge()
    {
        var kit = rig.Make(WeaponType.Prop, w =>
        {
            w.propType = PropType.AmmoProp;
            w.weaponInfor.bulletsPerClip = 100;
            w.weaponInfor.FireRate = 0.5f;
            w.pelletsPerShot = 25;
            w.revertDelay = 1f;
            w.revertSpeed = 0.1f;
        });
        rig.Tap();
        Assert.Equal(75, kit.bulletsLeft);

        // Still inside the revertDelay of 1 second, so nothing has come back.
        rig.RunFor(0.9f);
        Assert.Equal(75, kit.bulletsLeft);
        // Now about 1.95 seconds after the use: 0.95 seconds of recharge at 0.1 each add 9 or 10
        // units to the 75.
        rig.RunFor(1.05f);
        Assert.InRange(kit.bulletsLeft, 84, 86);
    }

    [Fact]
    public void A_knife_strikes_the_first_body_part_within_reach_of_the_view_and_spends_nothing()
    {
        var knife = rig.Make(WeaponType.Knife, w =>
        {
            w.damage = 55;
            w.weaponInfor.Range = 2;
            w.weaponInfor.FireRate = 0.6f;
            w.weaponInfor.bulletsPerClip = 1;
            w.numberOfClips = 0;
        });
        var part = new GameObject("Chest") { tag = GameManager.HITBOX_TAG, layer = GameLayers.HitBox };
        // 1.2 ahead of the camera is within the knife's range of 2. The second body part, 3 to the
        // side, is beyond it and off the line of view.
        part.transform.position = rig.Camera.transform.position + new Vector3(0f, 0f, 1.2f);
        part.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.6f, 0.3f);
        var hits = part.AddComponent<HitRecorder>();
        var far = new GameObject("Far") { tag = GameManager.HITBOX_TAG };
        far.transform.position = rig.Camera.transform.position + new Vector3(3f, 0f, 0f);
        far.AddComponent<BoxCollider>();
        var farHits = far.AddComponent<HitRecorder>();
        rig.Step();

        rig.Tap();
        rig.RunFor(0.6f);

        var hit = Assert.Single(hits.Hits);
        Assert.Equal((55, DamageCause.Player, 3), (hit.damage, hit.cause, hit.gun));
        Assert.Same(rig.Player, hit.actor);
        // The hit lies on the near face of the box, 0.15 in front of its centre with a depth of
        // 0.3, and not at the centre itself.
        Assert.InRange(hit.at.Z, part.transform.position.Z - 0.2f, part.transform.position.Z);
        Assert.Empty(farHits.Hits);
        Assert.Equal(1, knife.bulletsLeft);
    }

    [Fact]
    public void A_remote_bomb_hands_the_release_of_the_trigger_to_its_hook()
    {
        PressRecorder? hook = null;
        var bomb = rig.Make(WeaponType.Charge, w =>
        {
            hook = w.gameObject.AddComponent<PressRecorder>();
            w.customWeapon = hook;
        });
        // The weapon has introduced itself to the hook by the time Make returns, before any input.
        Assert.Same(bomb, hook!.Served);

        UIInputController.Fire = true;
        rig.Step(3);
        // Three frames of holding must not reach the hook; the single call comes in the step after
        // the trigger is let go.
        Assert.Equal(0, hook.Downs);
        UIInputController.Fire = false;
        rig.Step();

        Assert.Equal(1, hook.Downs);
        Assert.Equal(0, hook.Helds);
    }

    [Fact]
    public void A_vehicle_gun_hook_takes_every_frame_of_a_held_trigger()
    {
        PressRecorder? hook = null;
        var gun = rig.Make(WeaponType.Machinegun, w =>
        {
            hook = w.gameObject.AddComponent<PressRecorder>();
            w.customWeapon = hook;
        });
        Assert.Same(gun, hook!.Served);

        rig.Hold(true);
        rig.Step(5);

        // One call per frame: five steps with the trigger held give exactly five.
        Assert.Equal(5, hook.Helds);
        Assert.True(gun.isFiring);
        // The hook replaces the weapon's own shot, yet the weapon still counts as firing.
        Assert.Empty(WeaponRig.Shots);
    }
}
