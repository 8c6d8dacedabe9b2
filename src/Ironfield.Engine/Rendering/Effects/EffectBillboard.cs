using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// One textured quad that faces the camera, in world space. Square when <see cref="stretchLength"/> is 0;
/// otherwise stretched along <see cref="stretchDirection"/>. See <see cref="EffectsDrawList"/> for how to draw it.
/// </summary>
public struct EffectBillboard
{
    /// <summary>Centre of the quad.</summary>
    public Vector3 position;
    /// <summary>Width of the quad in metres (the side of a square one).</summary>
    public float size;
    /// <summary>Degrees about the axis from the quad to the camera, counter-clockwise as the viewer sees it.</summary>
    public float rotation;
    /// <summary>Straight (not premultiplied) colour multiplied with the texture.</summary>
    public Color color;
    public EffectBlend blend;
    /// <summary>Layer of the emitting object, for camera culling masks.</summary>
    public int layer;
    public Texture2D texture;
    /// <summary>World unit vector the quad is stretched along (zero for a square quad).</summary>
    public Vector3 stretchDirection;
    /// <summary>Length in metres along <see cref="stretchDirection"/>, centred on <see cref="position"/>; 0 for a square quad.</summary>
    public float stretchLength;
}
