using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Combat;
using Ironfield.Game.Content.Map;
using Ironfield.Game.Core;

namespace Ironfield.Game.Content;

/// <summary>
/// The camera that shows the battlefield from above before play and while the local player waits to spawn: it takes
/// the overview pose of the local player's team once the match manager has chosen that team.
/// </summary>
public sealed class OverviewCamera : Behaviour
{
    // On waking, not at the first frame: the team camera hides this one from the first frame until play, and a
    // hidden camera would start only once shown, in the middle of its first flight. The match manager is built
    // before it and has chosen the team in its own waking.
    protected override void Awake()
    {
        var field = BattleField.Instance;
        if (field == null || field.map is null) return;
        var manager = GameManager.Instance;
        var team = manager != null ? manager.LocalPlayerTeamInfor.TeamType : Team.TeamA;
        Place(field.map.CameraOf(team));
    }

    /// <summary>Moves the camera to the pose; a kill camera on the same object rests there between flights.</summary>
    public void Place(MapCamera pose)
    {
        transform.position = pose.position;
        transform.LookAt(pose.lookAt);
        var camera = GetComponent<Camera>();
        if (camera != null) camera.fieldOfView = pose.fieldOfView;
        var killCam = GetComponent<KillCam>();
        if (killCam != null) killCam.MoveEndPos = pose.position;
    }
}
