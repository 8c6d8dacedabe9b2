/*
 * Covers aiming and the fire mode switch at the level of a single weapon. The tests set the static
 * fields of UIInputController, step the rig so that the weapon reads them, and compare the
 * weapon's state with the events, recoils and HUD calls the rig collected. An input holds until it
 * is changed, so a step has to follow each change before its effect can be read.
 */
using System.Numerics;
using Ironfield.Game.Control;
using Ironfield.Game.Core;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Weapons;

public sealed class WeaponAimAndModeTests : IDisposable
{
    readonly WeaponRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Aiming_is_announced_when_it_starts_and_ends_and_zooms_the_view_in_and_back()
    {
        var rifle = rig.Make(setup: w =>
        {
            w.aimZoom = 45f;
            w.aimZoomRatios = 5f;
            w.AimSmooth = 6f;
        });
        rig.Step(30);
        Assert.Equal(WeaponServices.DefaultFOV, rig.Camera.fieldOfView, 1);
        // Thirty idle steps must not announce anything; otherwise the first event below could not
        // be tied to the aim input.
        Assert.Empty(rig.AimEvents);

        UIInputController.Aim = true;
        rig.Step(60);
        // Sixty steps of held aim give one event, because the change is announced and not the
        // state.
        Assert.Equal(new[] { true }, rig.AimEvents);
        Assert.True(rifle.isAiming);
        Assert.Equal(PlayerFPState.Aiming, rifle.FPState);
        // The zoomed view is aimZoom less aimZoomRatios: 45 - 5 = 40. The 60 steps give the
        // smoothed zoom time to arrive.
        Assert.Equal(40f, rig.Camera.fieldOfView, 1);

        UIInputController.Aim = false;
        rig.Step(60);
        Assert.Equal(new[] { true, false }, rig.AimEvents);
        Assert.Equal(WeaponServices.DefaultFOV, rig.Camera.fieldOfView, 1);
    }

    [Fact]
    public void Aiming_narrows_the_spread_limits_and_hides_the_muzzle_flash()
    {
        var rifle = rig.Make(setup: w =>
        {
            w.spreadMinMax = new Vector2(2f, 10f);
            w.spreadAimMultiplier = 0.5f;
        });
        UIInputController.Aim = true;
        rig.Step();
        // Both limits are multiplied by spreadAimMultiplier: (2, 10) * 0.5 = (1, 5). The current
        // spread then rests on the new lower limit, 1.
        Assert.Equal(new Vector2(1f, 5f), rifle.spreadMinMax);
        Assert.Equal(1f, rifle.spread);

        rig.Tap();
        Assert.Single(WeaponRig.Shots);
        Assert.False(rifle.muzzleFlash!.isPlaying);
        // The recoil is told that the shot was aimed.
        Assert.True(Assert.Single(rig.Recoils).aim);
    }

    [Theory]
    [InlineData(WeaponType.Knife)]
    [InlineData(WeaponType.Grenade)]
    [InlineData(WeaponType.Prop)]
    public void Knives_grenades_and_props_do_not_aim(WeaponType type)
    {
        var weapon = rig.Make(type);
        UIInputController.Aim = true;
        rig.Step(5);

        Assert.False(weapon.isAiming);
        Assert.Empty(rig.AimEvents);
    }

    [Fact]
    public void A_sprint_blocks_aiming_when_the_controller_says_so()
    {
        var rifle = rig.Make();
        // The weapon asks this delegate for the rule, so a test can choose the behaviour without a
        // real controller.
        WeaponServices.runToAimBehave = () => PlayerRunToAimBehave.BlockAim;
        rig.Player.playerState = PlayerState.Running;
        UIInputController.Aim = true;
        rig.Step(5);
        Assert.False(rifle.isAiming);

        // Aim is still held from before, so ending the sprint alone lets the aim start in the next
        // step, with no new press.
        rig.Player.playerState = PlayerState.Walking;
        rig.Step();
        Assert.True(rifle.isAiming);
    }

    /// <summary>
    /// The order runs from automatic to semi to single and round again, skipping modes the weapon
    /// lacks. An automatic without semi goes straight to single. In the last row there is nowhere
    /// to go, so the mode stays as it is.
    /// </summary>
    public static TheoryData<WeaponType, bool, bool, bool, WeaponType, FireType> Switches => new()
    {
        // type, can auto, can semi, can single -> next type, reported fire type
        { WeaponType.Machinegun, true, true, true, WeaponType.Burst, FireType.Semi },
        { WeaponType.Burst, true, true, true, WeaponType.Pistol, FireType.Single },
        { WeaponType.Pistol, true, true, true, WeaponType.Machinegun, FireType.Auto },
        { WeaponType.Machinegun, true, false, true, WeaponType.Pistol, FireType.Single },
        { WeaponType.Burst, true, true, false, WeaponType.Machinegun, FireType.Auto },
        { WeaponType.Pistol, false, true, true, WeaponType.Burst, FireType.Semi },
        { WeaponType.Machinegun, true, false, false, WeaponType.Machinegun, FireType.Auto },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void The_fire_mode_switch_steps_to_the_next_mode_the_firearm_offers_and_announces_it(
        WeaponType type, bool auto, bool semi, bool single, WeaponType next, FireType reported)
    {
        // The flags are set during setup, before the switch is pressed, since they decide which
        // mode comes next.
        var rifle = rig.Make(type, w =>
        {
            w.CanAuto = auto;
            w.CanSemi = semi;
            w.CanSingle = single;
        });

        rig.Press(ref UIInputController.SwitchFireMode);

        // The mode is stored as the weapon type itself: Machinegun is automatic, Burst semi and
        // Pistol single.
        Assert.Equal(next, rifle.weaponType);
        Assert.Equal(reported, rifle.GetFireType());
        // One announcement per press, also in the case where the weapon has a single mode and
        // keeps it.
        Assert.Equal(new[] { reported }, rig.FireModeEvents);
        Assert.Equal(new[] { reported }, rig.HudFireTypes);
        Assert.Equal(1, rig.FireModeSounds);
    }

    [Fact]
    public void A_switched_fire_mode_fires_as_that_mode()
    {
        rig.Make(setup: w => w.roundsPerBurst = 3);
        rig.Press(ref UIInputController.SwitchFireMode); // automatic to burst

        rig.Hold(true);
        rig.RunFor(1f);

        // The trigger is held for a whole second, yet one burst of 3 is all that leaves; an
        // automatic would have gone on firing.
        Assert.Equal(3, WeaponRig.Shots.Count);
    }

    [Theory]
    [InlineData(WeaponType.Shotgun)]
    [InlineData(WeaponType.Sniper)]
    [InlineData(WeaponType.Knife)]
    public void Weapons_without_fire_modes_ignore_the_switch(WeaponType type)
    {
        var weapon = rig.Make(type);

        rig.Press(ref UIInputController.SwitchFireMode);

        // These types are not part of the cycle, so the type must survive the press, and the
        // reported mode is Undefined.
        Assert.Equal(type, weapon.weaponType);
        Assert.Equal(FireType.Undefined, weapon.GetFireType());
        Assert.Empty(rig.FireModeEvents);
    }
}
