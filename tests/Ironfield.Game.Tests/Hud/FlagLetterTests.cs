/*
 * Checks that a conquest flag gets a letter above its pole, coloured by who holds it as seen from
 * the local team, TeamA. The flag is placed before the HUD is built, then changes hands, and a few
 * frames later the letter must have the new colour.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Game.Content;
using Ironfield.Game.Core;
using Ironfield.Game.Hud;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Tests.Hud;

public class FlagLetterTests
{
    public static TheoryData<Team, string> Holders => new()
    {
        { Team.None, "neutral" },
        { Team.TeamA, "ours" },
        { Team.TeamB, "enemy" },
    };

    [Theory]
    [MemberData(nameof(Holders))]
    public void AFlagsLetterHangsOverItsPoleInItsHoldersColour(Team holder, string expected)
    {
        ConquestFlagPoint point = null!;
        // The callback runs inside the constructor, so point is assigned before anything below
        // uses it.
        using var scene = new HudScene(s =>
        {
            var go = new GameObject("Flag B");
            go.transform.position = new Vector3(5f, 2f, 40f);
            point = go.AddComponent<ConquestFlagPoint>();
            point.PointName = "B";
            point.flagPointType = FlagPointType.Flag;
        });
        var letter = point.GetComponentInChildren<FlagLetter>()!;
        Assert.Equal("B", letter.letter!.text);
        // The flag stands at height 2, so the pole's height counts from there.
        Assert.True(letter.transform.position.Y > 2f + BattlefieldBuilder.FlagPoleHeight);

        point.Team = holder;
        scene.Run(0.1f);

        var colour = expected switch
        {
            "neutral" => HudStyle.Neutral,
            "ours" => HudStyle.OnPanel(HudScene.TeamA.TeamColor),
            _ => HudStyle.Enemy,
        };
        Assert.Equal(colour, letter.letter.color);
    }
}
