using System.Numerics;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Timing;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Core;

/// <summary>
/// Which cameras draw the battle in each phase of the local player's cycle: every camera that clears to sky over the
/// whole window draws the whole battle, so more than one on at once draws it twice with only the last one seen.
/// </summary>
public sealed class BattleCameraTests : IDisposable
{
    LiveBattle battle = null!;

    public void Dispose() => battle?.Dispose();

    static List<Camera> WorldCameras() => Camera.allCameras
        .Where(c => c.targetTexture is null && c.clearFlags != CameraClearFlags.DepthOnly && c.rect.width >= 1f && c.rect.height >= 1f)
        .ToList();

    /// <summary>Steps until the condition holds, failing on any frame in which two cameras draw the whole battle.</summary>
    void RunUntil(Func<bool> condition, float maxSeconds, string phase) =>
        Assert.True(battle.Host.RunUntil(() =>
        {
            var drawing = WorldCameras();
            Assert.True(drawing.Count <= 1, $"{phase}: {string.Join(", ", drawing.Select(c => c.name))} all draw the battle");
            return condition();
        }, maxSeconds), $"{phase} never ended");

    static Camera Shown(string phase)
    {
        var drawing = WorldCameras();
        Assert.True(drawing.Count == 1, $"{phase}: {drawing.Count} cameras draw the battle");
        return drawing[0];
    }

    /// <summary>The seeds put the local player on either side.</summary>
    [Theory]
    [InlineData(4, Team.TeamA)]
    [InlineData(2, Team.TeamB)]
    public void One_camera_draws_the_battle_before_play_over_the_overview_while_alive_and_after_death(int seed, Team local)
    {
        battle = new LiveBattle(seed);
        Assert.Equal(local, battle.LocalTeam);
        var manager = battle.Manager;
        var killCamera = battle.KillCam.KillCamera!;
        Assert.Equal(MatchState.Waiting, manager.MatchState);
        var team = Shown("waiting");
        Assert.NotSame(killCamera, team);
        Assert.Same(team, manager.CameraRendered);
        // Hidden from the first frame, the overview already looks over the local side for its first flight.
        var pose = battle.Map.CameraOf(local);
        Assert.Equal(pose.position, battle.KillCam.MoveEndPos);
        Assert.True(Vector3.Dot(killCamera.transform.forward, Vector3.Normalize(pose.lookAt - pose.position)) > 0.999f);

        RunUntil(() => battle.PagesOpened.Count > 0, 6f, "the first overview flight");
        Assert.Same(killCamera, Shown("overview"));
        Assert.Same(killCamera, manager.CameraRendered);

        int spawns = battle.LocalSpawns.Count;
        manager.LocalPlayerSpawnPointSelect = battle.BasePoint(battle.LocalTeam);
        Assert.True(manager.SpawnPlayerSelect());
        RunUntil(() => battle.LocalSpawns.Count > spawns, 3f, "the flight to the spawn point");
        battle.Host.Step();
        var player = battle.Local!;
        var references = manager.LocalPlayerReferences!;
        Assert.Same(references.playerCamera, Shown("alive"));
        // The held weapon is laid over the player's view, not drawn as a second view of the battle.
        var weapon = references.weaponCamera!;
        Assert.True(weapon.isActiveAndEnabled);
        Assert.Equal(CameraClearFlags.DepthOnly, weapon.clearFlags);
        Assert.True(weapon.depth > references.playerCamera!.depth);

        float unprotected = Time.time + GameData.Instance.SpawnProtectedTime + 0.1f;
        RunUntil(() => Time.time >= unprotected, GameData.Instance.SpawnProtectedTime + 0.5f, "spawn protection");
        Assert.True(player.healthManager!.Suicide());
        RunUntil(() => !player.gameObject.activeSelf, GameData.Instance.PlayerRespawnTime + 0.5f, "the respawn wait");
        Assert.Same(killCamera, Shown("dead"));
        RunUntil(() => battle.PagesOpened.Count > 1, 3f, "the flight back to the overview");
        Assert.Same(killCamera, Shown("overview after death"));
    }
}
