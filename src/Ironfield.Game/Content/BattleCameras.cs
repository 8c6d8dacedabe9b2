using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Content.Map;
using Ironfield.Game.Control;
using Ironfield.Game.Core;

namespace Ironfield.Game.Content;

/// <summary>
/// The battle's game cameras: one per team that glides slowly over its own side while the match waits to start, and
/// the end-of-match camera that drifts over the middle of the field while the results are up. All start hidden; the
/// match shows the local team's camera when the scene is ready.
/// </summary>
public static class BattleCameras
{
    public const string Name = "GameCameras";

    /// <summary>How far the pre-match glide carries the camera sideways and toward the field, metres.</summary>
    const float GlideSideways = 40f, GlideForward = 25f;

    /// <summary>Seconds of one leg of the pre-match glide.</summary>
    const float GlideSeconds = 14f;

    /// <summary>The end camera hangs this high over the field's middle and starts its drift this far behind, metres.</summary>
    const float EndHeight = 170f, EndDrift = 90f;

    /// <summary>Over the overview and the player's camera (depth 0), should one still be on in the frame they hand over.</summary>
    const float Depth = 1f;

    public static GameCameras Build(BattleMap map)
    {
        var root = new GameObject(Name);
        var cameras = root.AddComponent<GameCameras>();
        cameras.TeamACamera = TeamCamera(map.CameraOf(Team.TeamA), root.transform);
        cameras.TeamBCamera = TeamCamera(map.CameraOf(Team.TeamB), root.transform);

        var a = map.CameraOf(Team.TeamA).lookAt;
        var b = map.CameraOf(Team.TeamB).lookAt;
        var middle = map.Ground((a.X + b.X) * 0.5f, (a.Z + b.Z) * 0.5f);
        // Across the line between the bases, so both sides of the battle are in the picture.
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, b - a));
        var endAt = middle + across * (EndHeight * 1.2f) + Vector3.UnitY * EndHeight;
        var end = Camera("EndOFGameCamera", root.transform, endAt, middle, map.CameraOf(Team.TeamA).fieldOfView);
        cameras.EndOFGameCamera = end;
        cameras.EndCameMoveStart = endAt + across * EndDrift;
        return cameras;
    }

    static Camera TeamCamera(MapCamera pose, Transform parent)
    {
        var camera = Camera("Camera" + pose.team, parent, pose.position, pose.lookAt, pose.fieldOfView);
        var look = Vector3.Normalize(pose.lookAt - pose.position);
        var flat = Vector3.Normalize(new Vector3(look.X, 0f, look.Z));
        var side = Vector3.Cross(Vector3.UnitY, flat);
        var to = pose.position + side * GlideSideways + flat * GlideForward;
        var glide = camera.gameObject.AddComponent<TweenAnimation>();
        glide.fromPosition = pose.position;
        glide.fromEuler = EulerLookingAt(pose.position, pose.lookAt);
        glide.toPosition = to;
        glide.toEuler = EulerLookingAt(to, pose.lookAt);
        glide.duration = GlideSeconds;
        return camera;
    }

    static Camera Camera(string name, Transform parent, Vector3 at, Vector3 lookAt, float fieldOfView)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(at, MathEx.LookRotation(lookAt - at));
        var camera = go.AddComponent<Camera>();
        camera.depth = Depth;
        camera.fieldOfView = fieldOfView;
        camera.farClipPlane = 2500f;
        go.SetActive(false);
        return camera;
    }

    static Vector3 EulerLookingAt(Vector3 from, Vector3 to) => MathEx.ToEuler(MathEx.LookRotation(to - from));
}
