/*
 * Builds a whole HUD scene, lets it run for one second, then checks that the static delegates on
 * the combat, match, conquest and weapon services have been filled in and that no error was
 * logged. Game code reaches the HUD through these delegates, so a null one means a panel that
 * hears nothing.
 */
using Ironfield.Engine.Core;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;
using Ironfield.Game.Hud;
using Ironfield.Game.Modes;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Hud;

public class HudSmokeTests
{
    [Fact]
    public void TheBuiltHudPlugsEverySeamItAnswers()
    {
        // Capturing starts before the scene is built, so an error raised during construction fails
        // the last assertion just as one from the first second does.
        using var log = Log.Capture();
        using var scene = new HudScene();
        scene.Run(1f);

        Assert.NotNull(CombatServices.sendKillMessage);
        Assert.NotNull(CombatServices.sendTeamHighlightMessage);
        Assert.NotNull(CombatServices.updatePlayerKDA);
        Assert.NotNull(CombatServices.updateArmorValue);
        Assert.NotNull(CombatServices.showHitMarker);
        Assert.NotNull(CombatServices.pointDamageIndicator);
        Assert.NotNull(CombatServices.playHitSound);
        Assert.NotNull(CombatServices.showNamePlate);
        Assert.NotNull(CombatServices.retireNamePlate);
        Assert.NotNull(MatchServices.setCrosshairVisible);
        Assert.NotNull(MatchServices.playBombSound);
        Assert.NotNull(MatchServices.playRushSound);
        Assert.NotNull(ConquestServices.play2DSound);
        Assert.NotNull(ConquestServices.playSpawnPointSelectSound);
        Assert.NotNull(WeaponServices.setAmmoOf);
        Assert.NotNull(WeaponServices.setFireType);
        Assert.NotNull(WeaponServices.crosshairOnAim);
        Assert.NotNull(WeaponServices.crosshairOnFire);
        Assert.Empty(log.Errors);
    }
}
