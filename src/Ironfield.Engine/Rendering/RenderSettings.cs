using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>The look of the world around the objects: sky, ambient light and distance fog.</summary>
public static class RenderSettings
{
    public static bool fog { get; set; }
    public static Color fogColor { get; set; }
    public static float fogStartDistance { get; set; }
    public static float fogEndDistance { get; set; }

    /// <summary>Ambient light from above (normals facing up) and from below.</summary>
    public static Color ambientSkyColor { get; set; }
    public static Color ambientGroundColor { get; set; }
    public static float ambientIntensity { get; set; }

    public static Color skyZenithColor { get; set; }
    public static Color skyHorizonColor { get; set; }

    /// <summary>Where the sun shines from when the scene has no light (travel direction, world space).</summary>
    public static Vector3 defaultSunDirection { get; set; }

    static RenderSettings() => Reset();

    /// <summary>The late-afternoon defaults: warm sun 35° up, pale blue sky, fog from 150 m, thick by 600 m.</summary>
    public static void Reset()
    {
        fog = true;
        fogColor = Color.Hex("#DCE6EE");
        fogStartDistance = 150f;
        fogEndDistance = 600f;
        ambientSkyColor = Color.Hex("#A9C9EE");
        ambientGroundColor = Color.Hex("#6B5E45");
        ambientIntensity = 1f;
        skyZenithColor = Color.Hex("#7FB2E8");
        skyHorizonColor = Color.Hex("#DCE6EE");
        defaultSunDirection = Vector3.Transform(Vector3.UnitZ, MathEx.FromEuler(35f, -40f, 0f));
    }
}
