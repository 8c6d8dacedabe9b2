using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Timing;

namespace Ironfield.Desktop.Showcase;

/// <summary>A slow crane shot over the Cobalt side of the field towards the middle flag, swaying gently from side to side.</summary>
internal sealed class ShowcaseCamera : Behaviour
{
    static readonly Vector2 Ground = new(-44f, -84f);
    static readonly Vector3 Target = new(4f, 0f, -2f);
    const float Height = 5.5f, Sway = 14f, SwaySeconds = 80f;

    /// <summary>
    /// Ground the camera must see across: circles widening along its line of sight for the first thirty metres,
    /// wide enough for its sway, kept free of trees and buildings so nothing close fills the picture.
    /// </summary>
    public static IEnumerable<(Vector2 centre, float radius)> Foreground()
    {
        var ahead = Vector2.Normalize(new Vector2(Target.X, Target.Z) - Ground);
        for (float d = 4f; d <= 28f; d += 8f) yield return (Ground + ahead * d, 10f + 0.5f * d);
    }

    ShowcaseTerrain terrain = null!;
    float groundHeight, targetHeight;

    public static Camera Create(ShowcaseTerrain terrain)
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 900f;
        var crane = go.AddComponent<ShowcaseCamera>();
        crane.terrain = terrain;
        crane.groundHeight = terrain.Height(Ground.X, Ground.Y);
        crane.targetHeight = terrain.Height(Target.X, Target.Z);
        crane.Frame(0f);
        return camera;
    }

    protected internal override void LateUpdate() => Frame(Time.time);

    void Frame(float t)
    {
        var look = new Vector3(Target.X, targetHeight + 1.5f, Target.Z);
        var start = new Vector3(Ground.X, groundHeight + Height, Ground.Y);
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, look - start));
        var position = start + across * (Sway * MathF.Sin(t * MathF.Tau / SwaySeconds));
        // Never below the hills on the way.
        position.Y = MathF.Max(position.Y, terrain.SampleHeight(position.X, position.Z) + 4f);
        transform.position = position;
        transform.rotation = MathEx.LookRotation(look - position);
    }
}
