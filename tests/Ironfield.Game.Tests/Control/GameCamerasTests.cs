/*
 * Checks which overview camera a match shows before play and how the end-of-game camera moves into
 * place. The constructor resets the static match services, then builds a GameCameras with two
 * gliding team cameras and an end camera, all switched off. The tests ask for a camera through the
 * service hook or the component, run the rig's clock, and read positions and active flags.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Control;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Control;

public sealed class GameCamerasTests : IDisposable
{
    readonly ControlRig rig = new();
    readonly GameCameras cameras;

    public GameCamerasTests()
    {
        MatchServices.Reset();
        cameras = new GameObject("GameCameras").AddComponent<GameCameras>();
        cameras.TeamACamera = Glider("TeamA", new Vector3(0, 30, 0));
        cameras.TeamBCamera = Glider("TeamB", new Vector3(500, 30, 0));
        cameras.EndOFGameCamera = new GameObject("End").AddComponent<Camera>();
        cameras.EndOFGameCamera.transform.position = new Vector3(100, 50, 100);
        cameras.EndOFGameCamera.gameObject.SetActive(false);
        cameras.EndCameMoveStart = new Vector3(100, 50, 0);
        cameras.EndCamMoveTime = 2f;
    }

    public void Dispose()
    {
        MatchServices.Reset();
        rig.Dispose();
    }

    /// <summary>
    /// Builds a switched-off camera that glides 40 m along Z in 4 s, so 2 s of running should carry
    /// it well past the 10 m the test asks for, even with some easing.
    /// </summary>
    static Camera Glider(string name, Vector3 from)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        var glide = camera.gameObject.AddComponent<TweenAnimation>();
        glide.fromPosition = from;
        glide.toPosition = from + new Vector3(0, 0, 40);
        glide.duration = 4f;
        camera.gameObject.SetActive(false);
        return camera;
    }

    [Theory]
    [InlineData(Team.TeamA, "TeamA")]
    [InlineData(Team.TeamB, "TeamB")]
    [InlineData(Team.None, "TeamB")]
    [InlineData(Team.All, "TeamB")]
    public void The_match_manager_gets_the_gliding_camera_of_its_team(Team team, string expected)
    {
        var camera = MatchServices.cameraForTeam!(team)!;
        Assert.Equal(expected, camera.gameObject.name);
        Assert.True(camera.gameObject.activeSelf);
        // The team that was not asked for must stay dark; None and All fall to team B's camera.
        var other = camera == cameras.TeamACamera ? cameras.TeamBCamera! : cameras.TeamACamera!;
        Assert.False(other.gameObject.activeSelf);

        var start = camera.transform.position;
        rig.Host.RunFor(2f);
        Assert.True(camera.transform.position.Z > start.Z + 10f);

        EventHelper.DispatchMatchStateChange(MatchState.Waiting);
        Assert.True(camera.gameObject.activeSelf);
        EventHelper.DispatchMatchStateChange(MatchState.Playing);
        Assert.False(camera.gameObject.activeSelf);
    }

    [Fact]
    public void The_end_camera_drifts_back_to_its_place_over_its_move_time()
    {
        // Turns a team camera on first, so that the check below proves the end camera switches it
        // off.
        cameras.GetCamera(Team.TeamA);
        cameras.ShowEndCamera();
        var end = cameras.EndOFGameCamera!.transform;
        Assert.True(cameras.EndOFGameCamera.gameObject.activeSelf);
        Assert.False(cameras.TeamACamera!.gameObject.activeSelf);
        Assert.Equal(new Vector3(100, 50, 0), end.position);
        rig.Host.RunFor(1f);
        // Halfway through the 2 s move from Z 0 to 100; precision 0 compares whole metres.
        Assert.Equal(50f, end.position.Z, 0);
        rig.Host.RunFor(1.1f);
        // After 2.1 s the move time is exceeded, and the camera must rest exactly on its place
        // without running past it.
        Assert.Equal(new Vector3(100, 50, 100), end.position);
    }
}
