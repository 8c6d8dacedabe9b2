namespace Ironfield.Engine.Rendering;

/// <summary>What a camera paints before its objects.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky gradient with the sun disc.</summary>
    Skybox,
    /// <summary>The camera's background colour.</summary>
    SolidColor,
    /// <summary>Keeps the picture of earlier cameras and only forgets their depth (overlays such as a held weapon).</summary>
    DepthOnly,
}
