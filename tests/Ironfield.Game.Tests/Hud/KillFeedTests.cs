/*
 * Checks the kill feed by sending FeedData through the CombatServices delegates, as game code
 * would, and reading back the lines the feed panel then shows. Kill composes and sends a record,
 * and VisibleLines collects the active children of the panel in sibling order, which the tests
 * read as newest first. Time moves only when a test steps or runs the scene, so the hold and fade
 * checks depend on the exact sum of the runs before them.
 */
using Ironfield.Engine.Core;
using Ironfield.Game.Combat;
using Ironfield.Game.Hud;
using Ironfield.Game.Vehicles;

namespace Ironfield.Game.Tests.Hud;

public class KillFeedTests
{
    sealed class Truck : IDriveVehicle { }

    /// <summary>
    /// Walks the panel's children by sibling index and keeps those switched on themselves;
    /// activeSelf ignores the parents, so a line under a hidden panel would still be listed. Index
    /// 0 is the line the panel places first, which is the latest kill.
    /// </summary>
    static List<KillFeedUIBinding> VisibleLines(HudScene scene)
    {
        var panel = scene.Find<KillFeedUI>().KillfeedPanel!.transform;
        var lines = new List<KillFeedUIBinding>();
        for (int i = 0; i < panel.childCount; i++)
        {
            var child = panel.GetChild(i).gameObject;
            if (child.activeSelf) lines.Add(child.GetComponent<KillFeedUIBinding>()!);
        }
        return lines;
    }

    /// <summary>
    /// Sends the record straight through the delegate, so a HudScene must exist first. The default
    /// of -1 for the vehicle means the kill involved none, whereas weapon 0 is a real weapon index.
    /// </summary>
    static void Kill(Player killer, Player victim, int weapon = 0, bool head = false, int vehicle = -1) =>
        CombatServices.sendKillMessage!(new FeedData { LeftPlayerId = killer.PlayerID, RightPlayerId = victim.PlayerID, WeaponId = weapon, HeadShot = head, CarDriveID = vehicle });

    [Fact]
    public void SevenQuickKillsShowSixLinesNewestOnTopReusingTheOldest()
    {
        using var scene = new HudScene();
        var killer = scene.Soldier(HudScene.TeamA, 1000, "Ada");
        var first = VisibleLines(scene);
        Assert.Empty(first);
        var victims = new List<Player>();
        for (int i = 0; i < 7; i++) victims.Add(scene.Soldier(HudScene.TeamB, 1001 + i, "Victim " + i));

        Kill(killer, victims[0]);
        // Kept so that the seventh kill can be shown to reuse this very object: after six lines
        // are up, Victim 6 takes over the line that showed Victim 0.
        var oldest = VisibleLines(scene)[0];
        for (int i = 1; i < 7; i++)
        {
            scene.Host.Step(1);
            Kill(killer, victims[i]);
        }

        var lines = VisibleLines(scene);
        Assert.Equal(6, lines.Count);
        Assert.Equal(new[] { "Victim 6", "Victim 5", "Victim 4", "Victim 3", "Victim 2", "Victim 1" }, lines.ConvertAll(l => l.KilledText!.text));
        Assert.Same(oldest, lines[0]);
        // Sibling order alone does not prove what is seen, so the laid-out position is compared
        // too: the newest line must sit higher, with Y growing upwards.
        Assert.True(lines[0].GetComponent<Ironfield.Engine.UI.RectTransform>()!.anchoredPosition.Y > lines[1].GetComponent<Ironfield.Engine.UI.RectTransform>()!.anchoredPosition.Y);
    }

    [Fact]
    public void ALineStaysTenSecondsThenFadesOutAndSwitchesOff()
    {
        using var scene = new HudScene();
        Kill(scene.Soldier(HudScene.TeamA, 1000, "Ada"), scene.Soldier(HudScene.TeamB, 1001, "Bob"));
        var line = VisibleLines(scene)[0];

        // The runs add up from the kill: at 9.9 s the line is still opaque, at 10.5 s it is about
        // half faded, and at 11.1 s its object is off, which fits a hold of ten seconds and a fade
        // of about one.
        scene.Run(9.9f);
        Assert.Equal(1f, line.Alpha!.alpha);

        scene.Run(0.6f);
        Assert.InRange(line.Alpha.alpha, 0.3f, 0.7f);

        scene.Run(0.6f);
        Assert.False(line.gameObject.activeSelf);
    }

    [Fact]
    public void TheLocalPlayerIsHighlightedMatesWearTheTeamColourAndEnemiesRed()
    {
        using var scene = new HudScene();
        var me = scene.Local("Me");
        var enemy = scene.Soldier(HudScene.TeamB, 1001, "Bob");
        var mate = scene.Soldier(HudScene.TeamA, 1002, "Ada");

        Kill(me, enemy, head: true);
        var line = VisibleLines(scene)[0];

        Assert.Equal(scene.Data.highLightColor, line.KillerText!.color);
        Assert.Equal(HudStyle.Enemy, line.KilledText!.color);
        Assert.True(line.KillTypeImage!.enabled);
        Assert.True(line.WeaponIconImg!.enabled);

        Kill(enemy, me);
        // The line is fetched again after each kill because the newest kill appears on a different
        // line object at the top.
        line = VisibleLines(scene)[0];
        Assert.Equal(scene.Data.highLightColor, line.KilledText!.color);
        Assert.False(line.KillTypeImage!.enabled);

        Kill(mate, enemy);
        line = VisibleLines(scene)[0];
        Assert.Equal(HudStyle.OnPanel(HudScene.TeamA.TeamColor), line.KillerText!.color);
    }

    [Fact]
    public void AVehicleKillShowsTheVehicleEvenWithAGunAndAFallShowsNoIconButAWarning()
    {
        using var scene = new HudScene();
        var driver = scene.Soldier(HudScene.TeamA, 1000, "Ada");
        var victim = scene.Soldier(HudScene.TeamB, 1001, "Bob");
        int truck = scene.Manager.AddVehicle(new Truck());

        // Both a weapon and a vehicle are given on purpose: the vehicle icon has to win over
        // weapon 3.
        Kill(driver, victim, weapon: 3, vehicle: truck);
        Assert.Same(WeaponIcons.Vehicle, VisibleLines(scene)[0].WeaponIconImg!.sprite);

        using var log = Log.Capture();
        // A fall is sent as the victim on both sides with -1 for weapon and vehicle. With no icon
        // to look up, the image is switched off and the warning logged. Capture starts just before
        // this, so the truck kill cannot supply the warning.
        CombatServices.sendKillMessage!(new FeedData { LeftPlayerId = victim.PlayerID, RightPlayerId = victim.PlayerID, WeaponId = -1, CarDriveID = -1 });
        Assert.False(VisibleLines(scene)[0].WeaponIconImg!.enabled);
        Assert.Contains(log.Warnings, w => w.Contains("has not been register in the custom icons list"));
    }

    [Fact]
    public void WithoutTheKillFeedLayerNoLineIsShown()
    {
        using var scene = new HudScene();
        // Clearing the layer's bit switches the feed off in the hierarchy, yet the delegate can
        // still be called.
        scene.Hud.UIMask &= ~RoomUILayers.KillFeed;

        Kill(scene.Soldier(HudScene.TeamA, 1000, "Ada"), scene.Soldier(HudScene.TeamB, 1001, "Bob"));

        var ui = scene.Find<KillFeedUI>();
        Assert.False(ui.gameObject.activeInHierarchy);
        // The lines' own flags are checked, not just the parent's, so that no stale kill would pop
        // up if the layer were switched on again.
        for (int i = 0; i < ui.KillfeedPanel!.transform.childCount; i++)
            Assert.False(ui.KillfeedPanel.transform.GetChild(i).gameObject.activeSelf);
    }

    [Fact]
    public void SuicideHighlightsAreDroppedWithTheirError()
    {
        using var scene = new HudScene();
        using var log = Log.Capture();

        CombatServices.sendTeamHighlightMessage!("Me", "Has committed suicide", Ironfield.Game.Core.Team.TeamA);

        Assert.Empty(VisibleLines(scene));
        Assert.Contains("自杀，你都这么蠢了，还想要提示", log.Errors);
    }
}
