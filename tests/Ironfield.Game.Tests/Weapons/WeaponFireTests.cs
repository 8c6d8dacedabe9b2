/*
 * Drives a weapon through simulated frames and checks what its firing does: when shots leave, how
 * many rounds they spend, and what recoil, flash, spread and sound go with them. A test builds the
 * weapon with rig.Make, tunes it in the setup callback, works the trigger with Hold or Tap and
 * moves time on with Step or RunFor. Results are read from the weapon's own fields and from
 * WeaponRig.Shots, which is reached through the type and so is shared between rigs. A release is
 * followed by a Step before the next press, so that the weapon sees the trigger up. Times are game
 * time, so tolerances are counted in frames and do not depend on machine speed.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Timing;
using Ironfield.Game.Combat;
using Ironfield.Game.Content.Effects;
using Ironfield.Game.Control;
using Ironfield.Game.Core;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Weapons;

public sealed class WeaponFireTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test it runs, so no two tests share this
    /// rig. Tests that need another frame rate build a second rig of their own and leave this one
    /// idle.
    /// </summary>
    readonly WeaponRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Automatic_fire_shoots_at_once_then_once_per_fire_interval_while_held()
    {
        var rifle = rig.Make();

        rig.Hold(true);
        rig.Step(60); // one second at 0.11 s per shot: the press frame and nine more

        Assert.Equal(10, WeaponRig.Shots.Count);
        // The interval of 0.11 s is 6.6 frames of 1/60 s, so a gap can only come out as six or
        // seven whole frames. That is why the check allows one frame either way.
        for (int i = 1; i < WeaponRig.Shots.Count; i++)
            Assert.InRange(WeaponRig.Shots[i].Time - WeaponRig.Shots[i - 1].Time, 0.11f - 1f / 60f, 0.11f + 1f / 60f);
        Assert.Equal(20, rifle.bulletsLeft);
        Assert.True(rifle.isFiring);

        // Half a second has room for at least four more shots, so an unchanged count shows that
        // the release stops the fire.
        rig.Hold(false);
        rig.Step(30);
        Assert.Equal(10, WeaponRig.Shots.Count);
        Assert.False(rifle.isFiring);
    }

    /// <summary>
    /// The cases vary how many frames lie between shots: 0.065 s is 3.9 frames at 60 a second but
    /// only 1.3 at 20, where the next flash is due almost at once.
    /// </summary>
    [Theory]
    [InlineData(0.065f, 60f)]
    [InlineData(0.1f, 60f)]
    [InlineData(0.1f, 144f)]
    [InlineData(0.065f, 20f)]
    public void Every_frame_that_fires_a_round_lights_the_muzzle_flash(float fireInterval, float frameRate)
    {
        using var paced = new WeaponRig(frameRate: frameRate);
        var rifle = paced.Make(setup: w =>
        {
            w.weaponInfor.FireRate = fireInterval;
            // Cleared before Attach, so that the flash checked below is the one the effects build
            // and not the one the rig supplied.
            w.muzzleFlash = null;
            MuzzleEffects.Attach(w);
        });

        paced.Hold(true);
        int shots = 0, frames = 0;
        for (int frame = 0; frame < (int)frameRate; frame++)
        {
            paced.Step();
            // Frames without a new shot are skipped, because the flash has to be alive only in a
            // frame that fires. Several shots in one frame would count as one firing frame.
            if (WeaponRig.Shots.Count == shots) continue;
            shots = WeaponRig.Shots.Count;
            frames++;
            Assert.True(rifle.muzzleFlash!.particleCount > 0, $"no flash in frame {frame}, with shot {shots}");
            Assert.True(Glow(rifle.muzzleFlash).particleCount > 0, $"no glow in frame {frame}, with shot {shots}");
        }
        // Without this a weapon that never fired would skip the assertions in the loop and pass.
        // At 0.1 s a shot, one second still gives ten firing frames.
        Assert.True(frames >= 10, $"{frames} frames fired");
    }

    /// <summary>The soft glow the flash carries as its child system.</summary>
    internal static ParticleSystem Glow(ParticleSystem flash) => flash.transform.GetChild(0).GetComponent<ParticleSystem>()!;

    [Fact]
    public void A_long_frame_fires_every_shot_that_is_due_and_an_empty_magazine_stops_them_within_the_frame()
    {
        // A frame here lasts 0.1 s, longer than three fire intervals. Shots fall due at 0, 0.03,
        // 0.06 and 0.09 s in the first frame and at 0.12, 0.15 and 0.18 s in the second, so the
        // weapon has to fire repeatedly within one frame to keep its rate.
        using var slow = new WeaponRig(frameRate: 10f);
        var smg = slow.Make(setup: w =>
        {
            w.weaponInfor.FireRate = 0.03f;
            w.weaponInfor.bulletsPerClip = 6;
        });

        slow.Hold(true);
        slow.Step(); // the press frame counts as a frame of fire: four shots of 0.03 s in 0.1 s
        Assert.Equal(4, WeaponRig.Shots.Count);
        slow.Step(); // three more are due, but only two rounds are left
        Assert.Equal(6, WeaponRig.Shots.Count);
        Assert.Equal(0, smg.bulletsLeft);
        // One more frame with the trigger down shows that fire time still owed brings no shot out
        // of an empty magazine.
        slow.Step();
        Assert.Equal(6, WeaponRig.Shots.Count);
    }

    [Fact]
    public void A_burst_fires_its_rounds_one_interval_apart_for_a_single_press_and_pauses_before_the_next()
    {
        var rifle = rig.Make(WeaponType.Burst, w =>
        {
            w.roundsPerBurst = 3;
            w.lagBetweenBurst = 0.5f;
            w.weaponInfor.FireRate = 0.07f;
        });

        rig.Hold(true);
        rig.RunFor(1f); // held: still one burst
        Assert.Equal(3, WeaponRig.Shots.Count);
        // Two intervals of 0.07 s put the third round 0.14 s after the first. Rounding to frames
        // may delay it, so the window opens at 0.14 s and leaves two frames above.
        Assert.InRange(WeaponRig.Shots[2].Time - WeaponRig.Shots[0].Time, 0.14f, 0.14f + 2f / 60f);
        Assert.Equal(27, rifle.bulletsLeft);

        rig.Hold(false);
        // The release has to last a frame, or the Tap would look like the same press still held.
        // The second spent holding also outlasts the burst and its 0.5 s lag, so the new press is
        // accepted.
        rig.Step();
        rig.Tap();
        rig.RunFor(0.5f);
        Assert.Equal(6, WeaponRig.Shots.Count);
    }

    [Fact]
    public void A_burst_is_cut_short_by_the_rounds_left_and_then_reloads()
    {
        // The magazine holds fewer rounds than a burst, so it is the magazine that ends the
        // firing. Nobody presses reload: it starts because the magazine is empty and there is a
        // reserve.
        var rifle = rig.Make(WeaponType.Burst, w => w.weaponInfor.bulletsPerClip = 2);

        rig.Tap();
        rig.RunFor(0.5f);

        Assert.Equal(2, WeaponRig.Shots.Count);
        Assert.True(rifle.isReloading);
    }

    [Fact]
    public void Single_fire_shoots_once_per_press_and_no_sooner_than_the_fire_interval()
    {
        var pistol = rig.Make(WeaponType.Pistol, w => w.weaponInfor.FireRate = 0.3f);

        rig.Hold(true);
        rig.RunFor(1f);
        // One second is more than three intervals of 0.3 s, so a single shot shows that the
        // trigger must be released before it fires again.
        Assert.Single(WeaponRig.Shots);

        rig.Hold(false);
        rig.Step();
        rig.Tap(); // about 1 s after the first shot
        Assert.Equal(2, WeaponRig.Shots.Count);
        rig.Tap(); // two frames later: too soon
        Assert.Equal(2, WeaponRig.Shots.Count);
        rig.RunFor(0.3f);
        rig.Tap();
        Assert.Equal(3, WeaponRig.Shots.Count);
        // Three shots from thirty rounds leave 27, so the press that came too soon cost nothing.
        Assert.Equal(27, pistol.bulletsLeft);
    }

    [Fact]
    public void A_sniper_shot_cycles_the_bolt_before_the_next_and_a_press_during_the_cycle_fires_nothing()
    {
        var rifle = rig.Make(WeaponType.Sniper, w => w.weaponInfor.FireRate = 1f);

        // The trigger is set by hand instead of with Tap, because isFiring has to be read in the
        // very frame of the shot, before the release is stepped.
        UIInputController.Fire = true;
        rig.Step();
        Assert.Single(WeaponRig.Shots);
        Assert.False(rifle.isFiring); // the frame of the shot
        UIInputController.Fire = false;
        rig.Step();

        // Half a second is past the 0.3 s bolt but still inside the 1 s fire interval, so the
        // press must be refused.
        rig.RunFor(0.5f);
        rig.Tap();
        Assert.Single(WeaponRig.Shots);

        rig.RunFor(1f); // bolt (0.3 s) and fire interval are through
        rig.Tap();
        Assert.Equal(2, WeaponRig.Shots.Count);
        Assert.True(rifle.muzzleFlash!.isPlaying);
        Assert.False(rifle.cartridgeEjectEffect!.isPlaying); // the bolt ejects the case, not the shot
    }

    [Fact]
    public void A_shotgun_shell_fires_all_its_pellets_each_on_its_own_spread_and_spends_one_round()
    {
        var shotgun = rig.Make(WeaponType.Shotgun, w =>
        {
            w.shotgunPellets = 8;
            w.pelletSpread = 8f;
            w.damage = 15;
            w.weaponInfor.bulletsPerClip = 6;
            w.weaponInfor.FireRate = 0.8f;
        });

        rig.Tap();

        // Shots gets one entry per pellet, so it counts eight while the magazine drops only from
        // six to five.
        Assert.Equal(8, WeaponRig.Shots.Count);
        Assert.Equal(5, shotgun.bulletsLeft);
        // Damage is per pellet and not shared out: a shell that hits with all eight is worth 8 ×
        // 15 = 120.
        Assert.All(WeaponRig.Shots, s => Assert.Equal(15f, s.Damage));
        Assert.Equal(8, WeaponRig.Shots.Select(s => s.Forward).Distinct().Count());
        var aim = shotgun.muzzle!.forward;
        // The lower bound rejects a pellet that flies exactly along the muzzle. The upper one is
        // loose and only makes sure that the pellets still go forward.
        Assert.All(WeaponRig.Shots, s => Assert.InRange(MathEx.Angle(aim, s.Forward), 0.01f, 45f));

        rig.Tap(); // the pump is still working
        Assert.Equal(8, WeaponRig.Shots.Count);
    }

    [Fact]
    public void Each_shot_refills_the_shot_record_whatever_was_done_to_it_after_the_last()
    {
        var rifle = rig.Make(WeaponType.Pistol);
        rig.Tap();
        // The weapon keeps one settings object and passes it along with each shot, so whoever
        // receives it can alter what the next shot starts from. The values set here are wrong on
        // purpose: a field the weapon did not write again would show up in the second shot.
        var record = rifle.BulletSettings;
        record.Damage = 0f;
        record.Speed = 1f;
        record.Range = -1f;
        record.WeaponID = 99;
        record.Actor = null;
        record.isNetwork = true;
        record.IsLocalPlayer = false;
        record.ImpactForce = 0f;

        rig.RunFor(0.2f);
        rig.Tap();

        var second = WeaponRig.Shots[1];
        // The same instance has to come back, which shows that its fields were written again and
        // not that a new record was made.
        Assert.Same(record, second.Record);
        Assert.Equal((25f, 400f, 300f, 3), (second.Damage, second.Speed, second.Range, second.WeaponId));
        Assert.Same(rig.Player, second.Actor);
        Assert.False(second.IsNetwork);
        Assert.True(second.IsLocalPlayer);
        Assert.Equal(50f, second.ImpactForce);
        // These fields are read from the live record, which works because no further shot follows
        // to overwrite it.
        Assert.Equal(7, record.ActorViewID);
        Assert.Same(rig.Camera.transform, record.cameraPos);
        Assert.Same(rifle.muzzle, record.muzzlePos);
    }

    [Fact]
    public void Each_shot_kicks_the_recoil_shakes_the_view_and_shows_its_effects()
    {
        var pistol = rig.Make(WeaponType.Pistol, w =>
        {
            w.RecoilAmount = new Vector2(1.5f, 0.7f);
            w.RecoilSpeed = 3f;
        });
        // Checked before the shot, so that the flash seen afterwards must come from it.
        Assert.False(pistol.muzzleFlash!.isPlaying);

        rig.Tap();

        Assert.Equal((1.5f, 0.7f, 3f, false), Assert.Single(rig.Recoils));
        Assert.Equal(1, rig.Shakes);
        Assert.True(pistol.muzzleFlash.isPlaying);
        Assert.True(pistol.cartridgeEjectEffect!.isPlaying);
    }

    [Fact]
    public void Spread_grows_per_frame_while_firing_up_to_its_limit_and_recovers_after()
    {
        var rifle = rig.Make(setup: w =>
        {
            w.spreadMinMax = new Vector2(1f, 3f);
            // Despite the names, both rates are applied once per frame and not per second. Five
            // held frames give 1 + 5 × 0.2 = 2, although only one shot falls in them; twenty more
            // would reach 6 but stop at the limit of 3. One released frame takes off 0.5, and ten
            // more stop at the lower limit of 1.
            w.spreadPerSecond = 0.2f;
            w.decreaseSpreadPerSec = 0.5f;
        });
        rig.Step();
        Assert.Equal(1f, rifle.spread);

        rig.Hold(true);
        rig.Step(5);
        Assert.Equal(2f, rifle.spread, 3);
        rig.Step(20);
        Assert.Equal(3f, rifle.spread, 3);

        rig.Hold(false);
        rig.Step();
        Assert.Equal(2.5f, rifle.spread, 3);
        rig.Step(10);
        Assert.Equal(1f, rifle.spread);
    }

    [Fact]
    public void Crouching_halves_the_spread_growth_and_its_lower_limit()
    {
        var rifle = rig.Make(setup: w =>
        {
            w.spreadMinMax = new Vector2(1f, 10f);
            w.spreadPerSecond = 0.2f;
        });
        // Crouching turns the lower limit of 1 into 0.5 and the growth of 0.2 into 0.1 a frame, so
        // ten held frames give 0.5 + 10 × 0.1 = 1.5.
        rig.Player.playerState = PlayerState.Crouching;
        rig.Step();
        Assert.Equal(0.5f, rifle.spread);

        rig.Hold(true);
        rig.Step(10);
        Assert.Equal(1.5f, rifle.spread, 3);
    }

    [Fact]
    public void No_shot_while_sprinting_unless_the_game_allows_it_and_not_until_shortly_after_the_sprint()
    {
        var rifle = rig.Make();
        rig.Player.playerState = PlayerState.Running;
        // The trigger stays down to the end of the test, so the first shot is let go by the end of
        // the sprint and not by a new press. The two waits after the sprint place it between about
        // 0.25 and 0.35 s.
        rig.Hold(true);
        rig.RunFor(0.5f);
        Assert.Empty(WeaponRig.Shots);
        Assert.Equal(PlayerFPState.Running, rifle.FPState);

        rig.Player.playerState = PlayerState.Walking;
        rig.RunFor(0.25f);
        Assert.Empty(WeaponRig.Shots);
        rig.RunFor(0.1f);
        Assert.NotEmpty(WeaponRig.Shots);
    }

    [Fact]
    public void With_running_fire_allowed_the_first_shot_of_a_sprint_comes_a_moment_late()
    {
        rig.Data.CanFireWhileRunning = true;
        rig.Make(WeaponType.Pistol, w => w.delayFireOnSprinting = 0.12f);
        rig.Player.playerState = PlayerState.Running;
        rig.Step();

        // Read before the press frame, so the measured wait includes that frame. The upper bound
        // therefore allows two frames over the 0.12 s delay, plus 0.001 s for float rounding.
        float pressed = Time.time;
        rig.Tap();
        Assert.Empty(WeaponRig.Shots);
        rig.Tap(); // a second press while the first is pending adds nothing
        rig.RunFor(0.2f);

        var shot = Assert.Single(WeaponRig.Shots);
        Assert.InRange(shot.Time - pressed, 0.12f, 0.12f + 2f / 60f + 0.001f);
    }

    [Fact]
    public void An_empty_weapon_clicks_instead_of_firing()
    {
        var rifle = rig.Make(setup: w =>
        {
            // Nothing in reserve, but the magazine itself is full. Emptying it takes 29 × 0.11 =
            // 3.19 s, which the 4 s of held trigger cover.
            w.numberOfClips = 0;
            w.emptyFireClip = new List<string> { "weapon.empty" };
        });
        rig.Hold(true);
        rig.RunFor(4f); // thirty rounds and nothing in reserve
        Assert.Equal(30, WeaponRig.Shots.Count);
        rig.Hold(false);
        rig.Step();
        // Silence is checked first, so that the sound heard after the Tap must have been started
        // by that press.
        Assert.False(rifle.audioSource!.isPlaying);

        rig.Tap();

        Assert.Equal(30, WeaponRig.Shots.Count);
        Assert.True(rifle.audioSource.isPlaying);
        Assert.False(rifle.isReloading);
    }

    [Fact]
    public void Every_change_of_the_magazine_is_announced_and_shown_on_the_hud()
    {
        var hud = new List<int>();
        WeaponServices.setAmmoOf = w => hud.Add(w.bulletsLeft);
        var pistol = rig.Make(WeaponType.Pistol, w => w.weaponInfor.bulletsPerClip = 3);
        // Both lists are emptied after Make, so that anything announced while the weapon was set
        // up does not mix with the changes the test causes.
        rig.AmmoEvents.Clear();
        hud.Clear();

        for (int i = 0; i < 3; i++)
        {
            rig.Tap();
            rig.RunFor(0.2f);
        }
        rig.RunFor(2.5f); // the automatic reload

        // Comparing whole lists also rules out repeated announcements: three shots give 2, 1 and
        // 0, and the reload gives a single step to 3. Those three rounds take the reserve from 15
        // to 12.
        Assert.Equal(new[] { 2, 1, 0, 3 }, rig.AmmoEvents);
        Assert.Equal(new[] { 2, 1, 0, 3 }, hud);
        Assert.Equal(12, pistol.numberOfClips);
    }
}
