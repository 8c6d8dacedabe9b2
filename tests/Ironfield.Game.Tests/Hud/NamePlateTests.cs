/*
 * Checks when the plates over other combatants show, by placing soldiers around the local player
 * and driving the combat delegates and local death and spawn events. A plate is given out, and its
 * kind of display reconsidered, on a slow pass, so PlateOf runs 0.6 s before looking it up. Mates
 * get a small indicator when near, whereas enemy plates appear for a while after a hit. That
 * running time counts towards the five seconds an enemy plate stays up, so the order and number of
 * calls matter.
 */
using System.Numerics;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;
using Ironfield.Game.Hud;

namespace Ironfield.Game.Tests.Hud;

public class NamePlateTests
{
    /// <summary>The plate the HUD gave the combatant at its slow pass.</summary>
    static NamePlateDrawer PlateOf(HudScene scene, Player player)
    {
        // Advances the scene on each call, even for a combatant that already has a plate. It
        // throws when there is still none, so a missing plate fails here with the player's name.
        scene.Run(0.6f);
        return scene.Find<NamePlates>().PlateOf(player) ?? throw new InvalidOperationException("no plate for " + player.PlayerName);
    }

    /// <summary>
    /// The limit is exclusive: 9.9 still draws the indicator and exactly 10 does not.
    /// </summary>
    [Theory]
    [InlineData(4f, true)]
    [InlineData(9.9f, true)]
    [InlineData(10f, false)]
    [InlineData(30f, false)]
    public void AMateShowsItsIndicatorOnlyWithinTenMetresAndNeverItsWorldPlate(float distance, bool shown)
    {
        using var scene = new HudScene();
        scene.Local();
        // The distance counts from where the plate hangs, over the helmet: here level with the local player.
        var mate = scene.Soldier(HudScene.TeamA, 1001, "Ada", new Vector3(0f, -NamePlates.PlateHeight, distance));
        var plate = PlateOf(scene, mate);
        scene.Run(0.6f);

        Assert.False(plate.IsEnemyPlate);
        Assert.Equal(InforDrawType.Label, plate.InforDrawType);
        Assert.False(plate.positionReference!.gameObject.activeSelf);
        Assert.Equal(shown, plate.DrawsIndicator);
    }

    [Fact]
    public void AnEnemyPlateShowsForFiveSecondsAfterEachHitRoundedUpToSlowPasses()
    {
        using var scene = new HudScene();
        scene.Local();
        var enemy = scene.Soldier(HudScene.TeamB, 1002, "Bob", new Vector3(0f, 0f, 4f));
        var plate = PlateOf(scene, enemy);
        Assert.True(plate.IsEnemyPlate);
        Assert.Equal(InforDrawType.None, plate.InforDrawType);
        Assert.False(plate.DrawsIndicator);

        CombatServices.showNamePlate!(enemy, true);
        Assert.True(plate.positionReference!.gameObject.activeSelf);
        // At 4.4 s the plate must still be up and at 5.6 s it must be gone. The gap leaves room
        // for the slow pass that ends it, which may come some time after the five seconds are
        // over.
        scene.Run(4.4f);
        Assert.Equal(InforDrawType.UI, plate.InforDrawType);
        scene.Run(1.2f);
        Assert.Equal(InforDrawType.None, plate.InforDrawType);
        Assert.False(plate.positionReference.gameObject.activeSelf);
    }

    [Fact]
    public void ADeadCombatantsPlateNeverShowsAgain()
    {
        using var scene = new HudScene();
        scene.Local();
        var enemy = scene.Soldier(HudScene.TeamB, 1003, "Cyd");
        var plate = PlateOf(scene, enemy);

        // The order is the point: a hit reported after the retirement must not bring the plate
        // back.
        CombatServices.retireNamePlate!(enemy);
        CombatServices.showNamePlate!(enemy, true);

        Assert.Equal(InforDrawType.None, plate.InforDrawType);
        Assert.False(plate.positionReference!.gameObject.activeSelf);
    }

    [Fact]
    public void OfEnemyPlatesBunchedOnTheScreenOnlyTheNearestShowsAndNoneBeyondRange()
    {
        using var scene = new HudScene();
        scene.Local();
        // Plates level with the eye, straight ahead: the farther ones land on the same spot as the nearest.
        Player Enemy(int id, float x, float z) =>
            scene.Soldier(HudScene.TeamB, id, "Foe" + id, new Vector3(x, 1.6f - NamePlates.PlateHeight, z));
        // The two behind are only 0.3 off the line of sight at 14 and 20, so they project almost
        // onto the nearest. The one beside is 7 across at 10 ahead, well clear, and the last
        // stands at 130, out of range.
        var near = Enemy(2001, 0f, 8f);
        var behind = Enemy(2002, 0.3f, 14f);
        var further = Enemy(2003, -0.3f, 20f);
        var beside = Enemy(2004, 7f, 10f);
        var far = Enemy(2005, 0f, 130f);
        scene.Run(0.6f);
        foreach (var p in new[] { near, behind, further, beside, far }) CombatServices.showNamePlate!(p, true);
        scene.Run(0.1f);

        // Each call runs another 0.6 s through PlateOf, so the five readings fall at 0.7, 1.3,
        // 1.9, 2.5 and 3.1 s after the hits. They must stay within the five seconds, or a zero
        // alpha would prove nothing about bunching.
        float Alpha(Player p) => PlateOf(scene, p).plateGroup!.alpha;
        Assert.True(Alpha(near) > 0.9f);
        Assert.True(Alpha(beside) > 0.9f);
        Assert.Equal(0f, Alpha(behind));
        Assert.Equal(0f, Alpha(further));
        Assert.Equal(0f, Alpha(far));
    }

    [Fact]
    public void ADeadCombatantsPlateServesTheNextNewcomerAsItsOwn()
    {
        using var scene = new HudScene();
        scene.Local();
        var fallen = scene.Soldier(HudScene.TeamB, 1004, "Dee");
        var plate = PlateOf(scene, fallen);
        // Retiring frees the plate for the next slow pass to hand on. The newcomer is on the other
        // team, so the enemy flag, name and player must all be replaced, and the fallen player
        // must no longer lead to it.
        CombatServices.retireNamePlate!(fallen);

        var newcomer = scene.Soldier(HudScene.TeamA, 1005, "Eve", new Vector3(0f, -NamePlates.PlateHeight, 3f));
        var reused = PlateOf(scene, newcomer);
        scene.Run(0.6f);

        Assert.Same(plate, reused);
        Assert.Same(newcomer, reused.m_Player);
        Assert.Equal("Eve", reused.PlayerName);
        Assert.False(reused.IsEnemyPlate);
        Assert.True(reused.DrawsIndicator);
        Assert.Null(scene.Find<NamePlates>().PlateOf(fallen));
    }

    [Fact]
    public void NoEnemyPlateDrawsOverTheKillScreen()
    {
        using var scene = new HudScene();
        scene.Local();
        var enemy = scene.Soldier(HudScene.TeamB, 1006, "Fay", new Vector3(0f, 1.6f - NamePlates.PlateHeight, 8f));
        var plate = PlateOf(scene, enemy);
        CombatServices.showNamePlate!(enemy, true);
        scene.Run(0.1f);
        Assert.True(plate.plateGroup!.alpha > 0.9f);

        // Only 0.3 s pass between the hit and the last check, so the plate's own time has not run
        // out: the kill screen alone hides it, and the spawn event brings it back.
        EventHelper.DispatchPlayerLocalDeathEvent(enemy);
        scene.Run(0.1f);
        Assert.Equal(0f, plate.plateGroup.alpha);

        EventHelper.DispatchPlayerLocalSpawnEvent();
        scene.Run(0.1f);
        Assert.True(plate.plateGroup.alpha > 0.9f);
    }
}
