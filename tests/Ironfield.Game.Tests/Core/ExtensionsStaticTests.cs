/*
 * Checks the extension methods that look up game data, teams, weapon types and flags, and the
 * delayed callback. The constructor installs a small hand-made GameData through GameData.Use, so
 * look-ups that take only an enum value read these records instead of the shipped file. A headless
 * host is started before that and ended in Dispose; the timer test advances its clock by hand.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Game.Core;
using Ironfield.Game.Hud;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Core;

public sealed class ExtensionsStaticTests : IDisposable
{
    readonly HeadlessHost host = GameRun.Start(1);
    /// <summary>
    /// TeamB is listed twice on purpose, so that a look-up returning the last match would give
    /// "Second Sand" and fail.
    /// </summary>
    readonly GameData data = new()
    {
        AllTeamInfors =
        {
            new TeamInfor { TeamName = "Cobalt", TeamType = Team.TeamA },
            new TeamInfor { TeamName = "Sand", TeamType = Team.TeamB },
            new TeamInfor { TeamName = "Second Sand", TeamType = Team.TeamB },
        },
        gameModes = { new GameModeSettings { gameMode = GameMode.TDM }, new GameModeSettings { gameMode = GameMode.InfantryConquest } },
        TeamAMaterail = Color.blue,
        TeamBMaterail = Color.green,
        CaptainClass = new PlayerClassLoadout { ClassName = "Captain" },
        AssaultClass = new PlayerClassLoadout { ClassName = "Assault" },
        MedicClass = new PlayerClassLoadout { ClassName = "Medic" },
        EnginnerClass = new PlayerClassLoadout { ClassName = "Engineer" },
        SupportClass = new PlayerClassLoadout { ClassName = "Support" },
        ReconClass = new PlayerClassLoadout { ClassName = "Recon" },
    };

    public ExtensionsStaticTests() => GameData.Use(data);

    public void Dispose() => GameRun.End(host);

    /// <summary>
    /// None and the number 9, which has no loadout, must both give null rather than throw or fall
    /// back to some class.
    /// </summary>
    [Theory]
    [InlineData(PlayerClass.None, null)]
    [InlineData(PlayerClass.Captain, "Captain")]
    [InlineData(PlayerClass.Enginner, "Engineer")]
    [InlineData(PlayerClass.Recon, "Recon")]
    [InlineData((PlayerClass)9, null)]
    public void Each_career_has_its_own_loadout(PlayerClass playerClass, string? loadout)
    {
        Assert.Equal(loadout, playerClass.GetPlayerClassLoadout()?.ClassName);
    }

    [Fact]
    public void Team_and_mode_look_ups_take_the_first_match()
    {
        Assert.Equal("Sand", Team.TeamB.GetTeamInfor()!.TeamName);
        Assert.Null(Team.All.GetTeamInfor());
        Assert.Same(data.gameModes[1], GameMode.InfantryConquest.GetGameModeInfo());
        Assert.Null(GameMode.FFA.GetGameModeInfo());
    }

    /// <summary>
    /// Only TeamA gets the blue material; None takes the same green as TeamB instead of failing.
    /// </summary>
    [Theory]
    [InlineData(Team.TeamA, 0f, 0f, 1f)]
    [InlineData(Team.TeamB, 0f, 1f, 0f)]
    [InlineData(Team.None, 0f, 1f, 0f)]
    public void Every_side_but_TeamA_wears_the_second_material(Team team, float r, float g, float b)
    {
        Assert.Equal(new Color(r, g, b), team.GetTeamMaterial());
    }

    [Theory]
    [InlineData(WeaponType.Machinegun, true)]
    [InlineData(WeaponType.Sniper, true)]
    [InlineData(WeaponType.Launcher, true)]
    [InlineData(WeaponType.Charge, true)]
    [InlineData(WeaponType.Knife, false)]
    [InlineData(WeaponType.Grenade, false)]
    [InlineData(WeaponType.Prop, false)]
    public void Knives_grenades_and_props_are_not_guns(WeaponType type, bool gun)
    {
        Assert.Equal(gun, type.IsGun());
    }

    /// <summary>
    /// A combined flag needs all its bits: KillFeed alone shares one bit with KillFeed | Compass,
    /// and that overlap is not enough.
    /// </summary>
    [Theory]
    [InlineData(RoomUILayers.KillFeed | RoomUILayers.Compass, RoomUILayers.KillFeed, true)]
    [InlineData(RoomUILayers.KillFeed | RoomUILayers.Compass, RoomUILayers.KillFeed | RoomUILayers.Compass, true)]
    [InlineData(RoomUILayers.KillFeed, RoomUILayers.KillFeed | RoomUILayers.Compass, false)]
    public void A_flag_combination_is_present_only_when_every_member_is(RoomUILayers value, RoomUILayers flag, bool present)
    {
        Assert.Equal(present, value.IsEnumFlagPresent(flag));
    }

    [Fact]
    public void My_team_is_the_local_players_side_of_the_match()
    {
        Assert.False(Team.TeamA.InMyTeam()); // no match yet

        // InMyTeam takes the local side from the GameManager, so TeamB can only count as mine once
        // one exists and holds the Sand record.
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.LocalPlayerTeamInfor = data.AllTeamInfors[1];

        Assert.True(Team.TeamB.InMyTeam());
        Assert.False(Team.TeamA.InMyTeam());
    }

    [Fact]
    public void A_click_is_read_once()
    {
        // GetClickDown takes the flag by reference and resets it, so the second read of the same
        // press gives false.
        bool pressed = true;
        Assert.True(ExtensionsStatic.GetClickDown(ref pressed));
        Assert.False(ExtensionsStatic.GetClickDown(ref pressed));
    }

    [Fact]
    public void InvokeAfter_calls_back_once_the_time_has_passed_unless_the_component_is_gone()
    {
        var kept = new GameObject("kept").AddComponent<Host>();
        var lost = new GameObject("lost").AddComponent<Host>();
        int keptCalls = 0, lostCalls = 0;
        kept.InvokeAfter(1f, () => keptCalls++);
        lost.InvokeAfter(1f, () => lostCalls++);
        // Destroyed before its second is up, so its callback must be dropped.
        EngineObject.Destroy(lost.gameObject);

        // 0.9 s is short of the delay and the next 0.2 s brings the total to 1.1 s, past it. The
        // margins keep the test from depending on the exact frame in which 1 s is reached.
        host.RunFor(0.9f);
        Assert.Equal(0, keptCalls);
        host.RunFor(0.2f);
        Assert.Equal(1, keptCalls);
        Assert.Equal(0, lostCalls);
    }

    [Fact]
    public void Only_the_local_players_body_is_tagged_as_the_local_player()
    {
        var body = new GameObject("body") { tag = "Player" };
        var other = new GameObject("other") { tag = "AI" };
        Assert.True(body.transform.isLocalPlayerCollider());
        Assert.False(other.transform.isLocalPlayerCollider());
    }

    /// <summary>
    /// Gives the timer test a concrete component to call InvokeAfter on.
    /// </summary>
    sealed class Host : Behaviour { }
}
