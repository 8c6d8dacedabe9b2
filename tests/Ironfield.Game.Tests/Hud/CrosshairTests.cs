/*
 * Checks the crosshair's size, fading, hit marker and visibility in a HudScene. Ready builds the
 * scene and hands the crosshair a weapon's type; tests then act through the service seats that
 * weapons, combat and the match use, or through player state events. Firing changes the size at
 * once, while movement, aiming and fading ease over frames, so those tests run game time before
 * they compare. The caller of Ready owns the scene and must dispose of it.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Game.Combat;
using Ironfield.Game.Control;
using Ironfield.Game.Core;
using Ironfield.Game.Hud;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Hud;

public class CrosshairTests
{
    static Weapon Gun(CrossHairType type)
    {
        var weapon = new GameObject("gun").AddComponent<Weapon>();
        weapon.weaponInfor.crossHairType = type;
        return weapon;
    }

    /// <summary>
    /// Gives back a crosshair already set up for the type, with no weapon left in the scene to
    /// interfere.
    /// </summary>
    static (HudScene scene, Crosshair crosshair) Ready(CrossHairType type = CrossHairType.Generic)
    {
        var scene = new HudScene();
        var crosshair = scene.Find<Crosshair>();
        // The weapon only hands over its crosshair; a live one would report not aiming every frame.
        var gun = Gun(type);
        crosshair.SetupCrosshairForWeapon(gun);
        // Destroyed immediately, before any further frame can run the weapon's own update.
        EngineObject.DestroyImmediate(gun.gameObject);
        return (scene, crosshair);
    }

    [Theory]
    [InlineData(PlayerState.Idle, false, 0f)]
    [InlineData(PlayerState.Idle, true, 8f)]
    [InlineData(PlayerState.Running, false, 20f)]
    [InlineData(PlayerState.Jumping, true, 20f)]
    [InlineData(PlayerState.Crouching, false, -8f)]
    [InlineData(PlayerState.Crouching, true, 0f)]
    [InlineData(PlayerState.Prone, false, -8f)]
    [InlineData(PlayerState.InVehicle, true, 0f)]
    public void MovementWidensAndCrouchingNarrows(PlayerState state, bool moving, float added)
    {
        // The full widening is 20 and moving adds 0.4 of it, 8. Crouching takes 8 away, so
        // crouching while moving gives 8 − 8 = 0. Running and jumping use the full 20, and a
        // vehicle ignores the move input.
        var (scene, crosshair) = Ready();
        using (scene) Assert.Equal(new Vector2(added), crosshair.StateVector(state, moving));
    }

    [Fact]
    public void TheCrosshairFollowsTheLocalPlayersStateAndMoveInput()
    {
        var (scene, crosshair) = Ready();
        using var _ = scene;
        // Movement is added to this initial size, so the expected widths below are measured from
        // it.
        var rest = crosshair.InitSizeDelta;

        EventHelper.DispatchLocalPlayerStateChange(PlayerState.Idle, PlayerState.Running);
        // Two seconds let the easing settle; the width is then compared to one decimal.
        scene.Run(2f);
        Assert.Equal(rest.X + crosshair.OnRunIncrease, crosshair.RootContent!.sizeDelta.X, 1);
        Assert.True(crosshair.CrossAlpha!.alpha < 0.01f);

        EventHelper.DispatchLocalPlayerStateChange(PlayerState.Running, PlayerState.Idle);
        // HudScene selects mobile input, so this touch state is what counts as moving. GameRun.End
        // clears it again.
        UIInputController.Move = new Vector3(0f, 0f, 1f);
        scene.Run(2f);
        Assert.Equal(rest.X + 0.4f * crosshair.OnRunIncrease, crosshair.RootContent.sizeDelta.X, 1);
        Assert.True(crosshair.CrossAlpha.alpha > 0.99f);
    }

    [Fact]
    public void AimingNarrowsAndFades()
    {
        var (scene, crosshair) = Ready();
        using var _ = scene;

        WeaponServices.crosshairOnAim!(true);
        scene.Run(2f);

        // The aiming size replaces the rest size and is not added to it, unlike the movement
        // amounts.
        Assert.Equal(crosshair.genericCrosshair.OnAimScaleAmount, crosshair.RootContent!.sizeDelta.X, 1);
        Assert.True(crosshair.CrossAlpha!.alpha < 0.01f);

        // Aiming is still on here: forbidding the fade alone must bring the crosshair back.
        crosshair.AllowFade(false);
        scene.Run(1f);
        Assert.True(crosshair.CrossAlpha.alpha > 0.99f);
    }

    [Fact]
    public void TwoShotsCloserThanTheFireRateWidenItOnlyOnce()
    {
        var (scene, crosshair) = Ready();
        using var _ = scene;
        float wide = crosshair.genericCrosshair.OnFireScaleAmount;

        WeaponServices.crosshairOnFire!();
        // No frame has run since the shot, so the widening is immediate and exact.
        Assert.Equal(wide, crosshair.RootContent!.sizeDelta.X);
        // Three frames at 60 per second are 0.05 seconds: long enough to start shrinking, too
        // short for another shot to count.
        scene.Host.Step(3);
        float easing = crosshair.RootContent.sizeDelta.X;
        Assert.True(easing < wide);

        WeaponServices.crosshairOnFire!();
        Assert.Equal(easing, crosshair.RootContent.sizeDelta.X);

        // The next shot comes about 0.15 seconds after the first, past the fire interval, and
        // widens it again.
        scene.Run(0.1f);
        WeaponServices.crosshairOnFire!();
        Assert.Equal(wide, crosshair.RootContent.sizeDelta.X);
    }

    [Fact]
    public void AStaticCrosshairIgnoresAimFireAndMovementAndNeverFades()
    {
        var (scene, crosshair) = Ready(CrossHairType.Static);
        using var _ = scene;
        // Taken after setup, so it is the size that aiming, firing and running must leave
        // untouched.
        var rest = crosshair.RootContent!.sizeDelta;

        WeaponServices.crosshairOnAim!(true);
        WeaponServices.crosshairOnFire!();
        EventHelper.DispatchLocalPlayerStateChange(PlayerState.Idle, PlayerState.Running);
        scene.Run(1f);

        Assert.Equal(rest, crosshair.RootContent.sizeDelta);
        Assert.Equal(1f, crosshair.CrossAlpha!.alpha);
        Assert.False(crosshair.isAim);
        // The two kinds have separate groups, and the type decides which one is visible.
        Assert.Equal(0f, crosshair.genericCrosshair.alpha);
        Assert.Equal(1f, crosshair.staticCrosshairs.alpha);
    }

    [Fact]
    public void AWeaponWithoutCrosshairHidesBothGroupsAndAMissingOneIsRefused()
    {
        var (scene, crosshair) = Ready(CrossHairType.None);
        using var _ = scene;
        Assert.Equal(0f, crosshair.genericCrosshair.alpha);
        Assert.Equal(0f, crosshair.staticCrosshairs.alpha);

        using var log = Log.Capture();
        // A null weapon is answered with a warning rather than an exception, and the groups stay
        // hidden as None left them.
        crosshair.SetupCrosshairForWeapon((Weapon?)null);
        Assert.Contains("武器不应为空", log.Warnings);
        Assert.Equal(0f, crosshair.genericCrosshair.alpha);
    }

    [Fact]
    public void HitsFlashTheMarkerAndKillsTintItRed()
    {
        var (scene, crosshair) = Ready();
        using var _ = scene;
        var marker = crosshair.HitMarkerRoot!;
        var group = marker.GetComponent<Ironfield.Engine.UI.CanvasGroup>()!;
        Assert.Equal(0f, group.alpha);

        CombatServices.showHitMarker!(false);
        scene.Host.Step(1);
        Assert.True(group.alpha > 0.9f);
        // The hit enlarges the marker beyond its default size, from which it shrinks back.
        Assert.True(marker.sizeDelta.X > crosshair.defaultHitSize.X);
        // Time for the tint to settle: an ordinary hit must still be white after half a second.
        scene.Run(0.5f);
        Assert.Equal(Engine.Core.Color.white, crosshair.hitIcon!.rendererColor);

        CombatServices.showHitMarker!(true);
        scene.Run(0.2f);
        Assert.Equal(crosshair.HitMarkerColor, crosshair.hitIcon.rendererColor);

        // With the 0.2 seconds already run, this passes the full duration, so the marker must be
        // hidden and back at its exact default size.
        scene.Run(crosshair.Duration);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(crosshair.defaultHitSize, marker.sizeDelta);
    }

    [Fact]
    public void ABlockedCrosshairStaysAsItIs()
    {
        var (scene, crosshair) = Ready();
        using var _ = scene;

        // Hidden before it is blocked, so the request to show that follows has something to change
        // and must be ignored.
        MatchServices.setCrosshairVisible!(false);
        WeaponServices.blockCrosshair!(true);
        MatchServices.setCrosshairVisible!(true);
        Assert.False(crosshair.RootContent!.gameObject.activeSelf);

        // Once the block is lifted, a new request to show takes effect.
        WeaponServices.blockCrosshair!(false);
        MatchServices.setCrosshairVisible!(true);
        Assert.True(crosshair.RootContent.gameObject.activeSelf);
    }
}
