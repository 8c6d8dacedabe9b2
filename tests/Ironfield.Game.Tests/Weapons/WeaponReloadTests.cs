/*
 * Checks how a magazine is refilled from the reserve: on a key press, by itself when it runs
 * empty, whole or round by round, and after an interruption. A typical test makes a weapon on the
 * rig, fires some rounds, starts the reload and times it with SecondsUntil against isReloading or
 * bulletsLeft. The start and the length are timed separately, because a reload begins only after a
 * delay. numberOfClips counts magazines in the setup callback but rounds once Make has returned,
 * so later comparisons are in rounds. State is looked at between frames, so time windows leave a
 * frame or so on either side.
 */
using Ironfield.Engine.Timing;
using Ironfield.Game.Control;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Weapons;

public sealed class WeaponReloadTests : IDisposable
{
    readonly WeaponRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>Steps until the condition holds; the game time it took.</summary>
    float SecondsUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        float start = Time.time;
        Assert.True(rig.Host.RunUntil(condition, maxSeconds), "condition never held");
        return Time.time - start;
    }

    [Fact]
    public void Reserve_is_authored_in_magazines_and_held_in_rounds()
    {
        // The setup callback writes magazines. By the time Make returns, the 5 has become 5 × 30 =
        // 150 rounds.
        var rifle = rig.Make(setup: w => w.numberOfClips = 5);

        Assert.Equal(30, rifle.bulletsLeft);
        Assert.Equal(150, rifle.numberOfClips);
    }

    [Fact]
    public void A_reload_press_starts_after_a_short_delay_blocks_firing_and_fills_the_magazine_from_the_reserve()
    {
        var rifle = rig.Make(setup: w => w.weaponInfor.ReloadTime = 2f);
        rig.Hold(true);
        rig.RunFor(1f);
        rig.Hold(false);
        rig.Step();
        // One second at 0.11 s a shot is ten rounds, so the reload has ten to move.
        int left = rifle.bulletsLeft;
        Assert.Equal(20, left);
        // Emptied so that the single entry expected below must come from this reload.
        rig.Countdowns.Clear();

        rig.Press(ref UIInputController.Reload);
        float started = SecondsUntil(() => rifle.isReloading);
        Assert.InRange(started, 0.2f - 1f / 60f, 0.2f + 1f / 60f);
        Assert.Equal(new[] { 2f }, rig.Countdowns);
        rig.Step();
        Assert.Equal(PlayerFPState.Reloading, rifle.FPState);

        // The trigger is held through the whole reload, so a gap in the block would show as more
        // than ten shots.
        rig.Hold(true);
        float reloading = SecondsUntil(() => !rifle.isReloading);
        // One frame has been stepped since the reload was seen to start, so a little less than 2 s
        // remains. That is why the window reaches two frames below but only one above.
        Assert.InRange(reloading, 2f - 2f / 60f, 2f + 1f / 60f);
        int shotsDuringReload = WeaponRig.Shots.Count;
        Assert.Equal(10, shotsDuringReload);
        Assert.Equal(30, rifle.bulletsLeft);
        // Only the missing rounds leave the reserve, 150 - 10 = 140. The twenty still in the
        // magazine are kept.
        Assert.Equal(140, rifle.numberOfClips);

        // The trigger has been down all along, so fire resumes without a new press.
        rig.Step(2);
        Assert.True(WeaponRig.Shots.Count > shotsDuringReload);
    }

    /// <summary>
    /// Shared with the table below, whose delays are built from the same interval that the test
    /// gives the weapon.
    /// </summary>
    const float PatternInterval = 0.3f, PatternReload = 1.5f;

    /// <summary>
    /// The sums come to 0.3 + 0.2 = 0.5 s for the burst and 0.3 + 0.3 + 0.45 + 0.2 = 1.25 s for the
    /// sniper. The last 0.2 s is the usual delay before a reload, which the grenade does without.
    /// </summary>
    public static TheoryData<WeaponType, float> Patterns => new()
    {
        // fire pattern -> seconds from the shot that empties the magazine to the start of the reload
        { WeaponType.Machinegun, 0.2f },
        { WeaponType.Pistol, 0.2f },
        { WeaponType.Burst, PatternInterval + 0.2f }, // the burst ends one interval after its last round
        { WeaponType.Sniper, 0.3f + PatternInterval + 0.45f + 0.2f }, // bolt, interval, then the bolt's sound
        { WeaponType.Launcher, 0.2f },
        { WeaponType.Grenade, 2f / 60f }, // the throw ends the frame after the release and reloads at once
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void Each_fire_pattern_spends_a_round_a_shot_and_reloads_by_itself_after_its_own_delay(WeaponType type, float delay)
    {
        var weapon = rig.Make(type, w =>
        {
            w.weaponInfor.FireRate = PatternInterval;
            w.weaponInfor.ReloadTime = PatternReload;
            // Two rounds are fewer than a burst of three, so one press empties the burst weapon.
            // With a single round, the launcher and the grenade reload after each shot.
            w.weaponInfor.bulletsPerClip = type is WeaponType.Launcher or WeaponType.Grenade ? 1 : 2;
            w.numberOfClips = 2;
            w.roundsPerBurst = 3;
            if (type == WeaponType.Grenade) w.BulletName = "Grenade";
            if (type == WeaponType.Launcher) w.BulletName = "Rocket";
        });
        int magazine = weapon.bulletsLeft;
        rig.RunFor(1f);

        if (type == WeaponType.Machinegun) rig.Hold(true);
        while (weapon.bulletsLeft > 0)
        {
            int before = weapon.bulletsLeft;
            if (type != WeaponType.Machinegun) rig.Tap();
            // The shot need not come in the press frame: a grenade leaves only after its throw
            // delay.
            Assert.True(rig.Host.RunUntil(() => weapon.bulletsLeft < before, 2f), "no shot");
            if (weapon.bulletsLeft > 0 && type != WeaponType.Machinegun) rig.RunFor(0.3f + PatternInterval); // past a bolt and an interval
        }
        rig.Hold(false);
        Assert.Equal(magazine, WeaponRig.Shots.Count);
        // The time stored with the shot is used instead of the clock, because the loop can run on
        // after the magazine is empty. A burst's second round, for example, falls inside the 0.6 s
        // wait.
        float emptied = WeaponRig.Shots[^1].Time;

        SecondsUntil(() => weapon.isReloading);
        Assert.InRange(Time.time - emptied, delay - 1f / 60f - 0.001f, delay + 1f / 60f + 0.001f);
        // Waits for the rounds and not for the flag, which is only required to be down one frame
        // later.
        float reloading = SecondsUntil(() => weapon.bulletsLeft == magazine);
        Assert.InRange(reloading, PatternReload - 1f / 60f - 0.001f, PatternReload + 1f / 60f + 0.001f);
        Assert.Equal(magazine, weapon.numberOfClips);
        rig.Step();
        Assert.False(weapon.isReloading);
    }

    [Fact]
    public void A_full_magazine_or_an_empty_reserve_refuses_a_reload_press()
    {
        var rifle = rig.Make();
        rig.Press(ref UIInputController.Reload);
        rig.RunFor(0.5f);
        Assert.False(rifle.isReloading);

        // The field holds rounds by now, so this empties the reserve. The Tap then makes room for
        // one round, which leaves the missing reserve as the only reason to refuse.
        rifle.numberOfClips = 0;
        rig.Tap();
        rig.Press(ref UIInputController.Reload);
        rig.RunFor(0.5f);
        Assert.False(rifle.isReloading);
        Assert.Equal(29, rifle.bulletsLeft);
    }

    [Fact]
    public void An_emptied_magazine_reloads_by_itself_and_an_ammunition_kit_tops_up_the_reserve_to_its_limit()
    {
        var rifle = rig.Make(setup: w =>
        {
            w.numberOfClips = 1;
            // The limit is given in magazines too, so it stands for 2 × 30 = 60 rounds. Each kit
            // adds 30, taking the reserve from 0 to 30 to 60, where it stays.
            w.maxNumberOfClips = 2;
        });
        rig.Hold(true);
        SecondsUntil(() => rifle.bulletsLeft == 0);
        rig.Hold(false);
        SecondsUntil(() => rifle.bulletsLeft == 30);
        Assert.Equal(0, rifle.numberOfClips);

        rifle.AmmoPropUse();
        Assert.Equal(30, rifle.numberOfClips);
        rifle.AmmoPropUse();
        Assert.Equal(60, rifle.numberOfClips);
        rifle.AmmoPropUse(); // at the limit of two magazines
        Assert.Equal(60, rifle.numberOfClips);
    }

    [Fact]
    public void A_round_by_round_reload_moves_one_round_at_a_time_from_the_reserve_and_ends_like_a_magazine_reload()
    {
        var shotgun = rig.Make(WeaponType.Shotgun, w =>
        {
            w.reloadPer = ReloadPer.Bullet;
            w.weaponInfor.bulletsPerClip = 8;
            // The time is for a whole magazine, so a shell takes 4 / 8 = 0.5 s and the two missing
            // ones take 1 s.
            w.weaponInfor.ReloadTime = 4f; // half a second per shell
            w.weaponInfor.FireRate = 0.3f;
            w.numberOfClips = 2;
            // With one pellet a shot makes one entry in Shots, so the 3 at the end is a count of
            // shots.
            w.shotgunPellets = 1;
        });
        rig.Tap();
        rig.RunFor(0.3f);
        rig.Tap();
        rig.RunFor(0.3f);
        Assert.Equal(6, shotgun.bulletsLeft);
        rig.Countdowns.Clear();

        rig.Press(ref UIInputController.Reload);
        SecondsUntil(() => shotgun.isReloading);
        Assert.Equal(new[] { 1f }, rig.Countdowns); // two shells' worth

        float first = SecondsUntil(() => shotgun.bulletsLeft == 7);
        Assert.InRange(first, 0.5f - 1f / 60f, 0.5f + 1f / 60f);
        Assert.Equal(15, shotgun.numberOfClips);
        // The flag stays up between shells and is required to be down only a frame after the last
        // one.
        Assert.True(shotgun.isReloading);

        float second = SecondsUntil(() => shotgun.bulletsLeft == 8);
        Assert.InRange(second, 0.5f - 1f / 60f, 0.5f + 1f / 60f);
        Assert.Equal(14, shotgun.numberOfClips);
        rig.Step();
        Assert.False(shotgun.isReloading);

        rig.Tap();
        Assert.Equal(3, WeaponRig.Shots.Count);
    }

    [Fact]
    public void A_press_of_the_trigger_stops_a_round_by_round_reload_with_the_rounds_loaded_so_far()
    {
        var sniper = rig.Make(WeaponType.Sniper, w =>
        {
            w.reloadPer = ReloadPer.Bullet;
            w.weaponInfor.bulletsPerClip = 5;
            w.weaponInfor.ReloadTime = 3f; // 0.6 s a round
            w.weaponInfor.FireRate = 0.4f;
        });
        for (int i = 0; i < 3; i++)
        {
            rig.Tap();
            // One second covers the 0.3 s bolt and the 0.4 s interval, so each of the three
            // presses fires.
            rig.RunFor(1f);
        }
        Assert.Equal(2, sniper.bulletsLeft);

        rig.Press(ref UIInputController.Reload);
        SecondsUntil(() => sniper.bulletsLeft == 3);
        // The next round takes 0.6 s, so the trigger is pressed while it is under way but not yet
        // loaded.
        rig.RunFor(0.2f);

        rig.Tap(); // loaded: the press ends the reload instead of firing
        Assert.False(sniper.isReloading);
        Assert.Equal(3, WeaponRig.Shots.Count);
        // Long enough for that round to arrive if the reload were still running. The reserve has
        // dropped only from 25 to 24, so the unfinished round was not taken from it.
        rig.RunFor(1f);
        Assert.Equal(3, sniper.bulletsLeft);
        Assert.Equal(24, sniper.numberOfClips);

        rig.Tap();
        Assert.Equal(4, WeaponRig.Shots.Count);
    }

    [Fact]
    public void Holstering_during_a_reload_resumes_it_shortly_after_the_next_draw()
    {
        var rifle = rig.Make(setup: w => w.weaponInfor.ReloadTime = 1f);
        rig.Hold(true);
        rig.RunFor(0.5f);
        rig.Hold(false);
        rig.Press(ref UIInputController.Reload);
        SecondsUntil(() => rifle.isReloading);

        Assert.Equal(0f, rifle.DisableWeapon(false));
        rifle.gameObject.SetActive(false);
        // Twice the reload time, so a reload that ran on while the weapon was away would have
        // filled the magazine.
        rig.RunFor(2f);
        Assert.NotEqual(30, rifle.bulletsLeft);

        rifle.ShowWeapon(false);
        // Reload is not pressed again: the weapon takes up the interrupted reload by itself, after
        // the same 0.2 s as a key press.
        float resumed = SecondsUntil(() => rifle.isReloading);
        Assert.InRange(resumed, 0.2f - 1f / 60f, 0.2f + 1f / 60f);
        SecondsUntil(() => !rifle.isReloading);
        Assert.Equal(30, rifle.bulletsLeft);
    }

    [Fact]
    public void Holstering_in_the_middle_of_a_burst_leaves_the_weapon_able_to_burst_after_the_next_draw()
    {
        var rifle = rig.Make(WeaponType.Burst, w => w.weaponInfor.FireRate = 0.1f);
        // The second round is due 0.1 s after the first, later than the Tap lasts, so exactly one
        // has left when the weapon is put away.
        rig.Tap(); // the burst's first round, the rest still to come
        rifle.DisableWeapon(false);
        rifle.gameObject.SetActive(false);
        rig.RunFor(1f);

        rifle.ShowWeapon(false);
        rig.Tap();
        rig.RunFor(0.5f);

        // One round from the cut burst and three from the new one. A burst still marked as running
        // would block the second press, and leftover rounds fired after the draw would raise the
        // count.
        Assert.Equal(1 + 3, WeaponRig.Shots.Count);
    }
}
