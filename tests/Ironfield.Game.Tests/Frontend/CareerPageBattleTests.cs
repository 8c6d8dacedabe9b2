/*
 * Takes the career page through one full round in a real battle scene: overview flight, choice of
 * a base, deployment, death and the page's return. The host starts in a field initializer, the
 * constructor then registers the scenes, and the test runs that host until each stage is reached.
 * The stages build on one another, so their order matters. Dispose puts static settings back
 * before it ends the run.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Game.Content;
using Ironfield.Game.Core;
using Ironfield.Game.Frontend;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Tests.Frontend;

public sealed class CareerPageBattleTests : IDisposable
{
    readonly HeadlessHost host = GameRun.Start(11);
    /// <summary>
    /// Saved before the test configures its battle, because this static value outlives the fixture.
    /// </summary>
    readonly int previousMatchSize = GameManager.MaxPlayersNumber;

    public CareerPageBattleTests() => GameScenes.Register();

    public void Dispose()
    {
        // Static state would leak into later tests: the level goes back to a fixed Medium, the
        // size to the saved value.
        GameManager.MatchLevel = MatchLevel.Medium;
        GameManager.MaxPlayersNumber = previousMatchSize;
        CareerStore.Current = new SessionCareerStore();
        GameRun.End(host);
    }

    [Fact]
    public void After_the_overview_the_player_picks_a_career_goes_in_and_after_a_death_the_page_comes_back()
    {
        BattleScene.Configure(60);
        host.Loop.LoadScene(BattleScene.Name);
        host.Step();
        var page = EngineObject.FindFirstObjectByType<UIChoiceCareer>()!;
        var manager = GameManager.Instance!;
        Assert.True(host.RunUntil(() => page.IsShown, 8f), "the page opens after the overview flight");

        // The map shows the team's base chosen, and the projection puts the bases inside the map panel.
        var readout = EngineObject.FindFirstObjectByType<SpawnChoiceReadout>()!;
        Assert.Null(readout.Chosen);
        var corners = new System.Numerics.Vector3[4];
        manager.map!.GetWorldCorners(corners);
        foreach (var point in EngineObject.FindObjectsByType<ConquestFlagPoint>())
        {
            // Corners 0 and 2 are opposite, so they give the low and high bounds on both axes.
            var at = point.transform.position.GetMapPoint(0f);
            Assert.InRange(at.X, corners[0].X, corners[2].X);
            Assert.InRange(at.Y, corners[0].Y, corners[2].Y);
        }

        var flag = EngineObject.FindObjectsByType<ConquestFlagPoint>().First(p => p.flagPointType == FlagPointType.Flag);
        flag.pointFlagButton!.onClick.Invoke();
        Assert.Same(flag, readout.Chosen);
        Assert.Equal("Deploy at flag " + flag.PointName, readout.label!.text);

        Assert.True(page.DeployAs(PlayerClass.Assault));
        Assert.True(host.RunUntil(() => manager.LocalPlayerReferences != null, 5f), "the player goes in");
        var player = manager.LocalPlayerReferences!.Actor!;
        Assert.Equal(PlayerClass.Assault, player.playerClass);
        Assert.False(page.IsShown);

        // Once the spawn protection has run out.
        Assert.True(host.RunUntil(() => player.healthManager!.Suicide(), 10f), "the player dies");
        Assert.True(host.RunUntil(() => page.IsShown, GameData.Instance.PlayerRespawnTime + 4f), "the page comes back after the respawn wait");
        // The class survives the death and can deploy at once, while the base must be chosen
        // again.
        Assert.Equal(PlayerClass.Assault, page.Chosen);
        Assert.True(page.SpawnButton!.interactable);
        Assert.Null(readout.Chosen);
    }
}
