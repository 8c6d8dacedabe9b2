using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Core;

namespace Ironfield.Game.Content;

/// <summary>
/// Pushes the distance fog back as the viewing camera rises above the ground. On foot the fog starts at 150 m and
/// is thick by 600 m; from the overview high above the field the whole battle stays readable while the far edge of
/// the map still fades into the haze.
/// </summary>
public sealed class HeightFog : Behaviour
{
    public const float GroundStart = 150f, GroundEnd = 600f;

    /// <summary>Metres the fog moves back per metre of height above the ground.</summary>
    public float startPerMetre = 1f, endPerMetre = 2f;

    /// <summary>However high the camera, the fog is thick by here: the land beyond the map fades out well before its end.</summary>
    public float maxStart = 450f, maxEnd = 1150f;

    protected override void LateUpdate()
    {
        var field = BattleField.Instance;
        var manager = GameManager.Instance;
        var camera = manager != null ? manager.CameraRendered : Camera.main;
        if (field == null || field.map is null || camera == null) return;
        var p = camera.transform.position;
        float height = MathF.Max(0f, p.Y - field.map.SampleHeight(p.X, p.Z));
        RenderSettings.fogStartDistance = MathF.Min(GroundStart + height * startPerMetre, maxStart);
        RenderSettings.fogEndDistance = MathF.Min(GroundEnd + height * endPerMetre, maxEnd);
    }
}
