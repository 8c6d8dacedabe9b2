namespace Ironfield.Engine.Rendering;

/// <summary>An off-screen image a camera can draw into instead of the window; a raw image shows it.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height) : base(width, height, "A render texture needs a positive size.") { }
}
