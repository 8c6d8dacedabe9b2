/*
 * Checks that a player name containing rich text markup is shown character for character in the
 * kill feed, the single kill notice, the scoreboard, the name plate and the kill screen. Each
 * surface is triggered the way the game does it, then its text goes through AssertLiteral.
 */
using Ironfield.Engine.UI;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;
using Ironfield.Game.Hud;

namespace Ironfield.Game.Tests.Hud;

public class LiteralNameTests
{
    /// <summary>A name someone typed with the text toolkit's markup in it.</summary>
    const string Typed = "<color=#FF0000><b>Bob</b></color> <size=90>!</size>";

    /// <summary>
    /// Both halves are needed: the stored text could match while rich text support still turned the
    /// tags into colour and size when drawn.
    /// </summary>
    static void AssertLiteral(Text? text)
    {
        Assert.NotNull(text);
        Assert.Equal(Typed, text!.text);
        Assert.False(text.supportRichText);
    }

    [Fact]
    public void AMarkedUpNameIsShownAsTypedEverywhereTheHudShowsNames()
    {
        using var scene = new HudScene();
        var me = scene.Local("Me");
        var typed = scene.Soldier(HudScene.TeamB, 1001, Typed);

        CombatServices.sendKillMessage!(new FeedData { LeftPlayerId = me.PlayerID, RightPlayerId = typed.PlayerID, WeaponId = 0, CarDriveID = -1 });
        var line = scene.Find<KillFeedUI>().pool!.First(l => l != null && l.gameObject.activeSelf);
        AssertLiteral(line.KilledText);

        EventHelper.DispatchLocalKillEvent(new KillInfo { Killer = "Me", Killed = Typed, damageCount = "100" }, false);
        AssertLiteral(scene.Find<LocalKillNotifier>().staticNotification!.NameText);

        var board = scene.Find<Scoreboard>();
        board.SetShown(true);
        AssertLiteral(board.enemySide!.rows.First(r => ReferenceEquals(r.Shown, typed)).playerName);

        // Plates are handed out on a slow pass, so the newcomer has none until enough time has
        // run.
        scene.Run(0.6f);
        AssertLiteral(scene.Find<NamePlates>().PlateOf(typed)!.playerNameText);

        EventHelper.DispatchPlayerLocalDeathEvent(typed);
        AssertLiteral(scene.Hud.playerUIBank!.KillerName);
    }
}
