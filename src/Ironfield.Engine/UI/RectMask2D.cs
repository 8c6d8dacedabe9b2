namespace Ironfield.Engine.UI;

/// <summary>Clips everything below this object to its rectangle (its screen bounding box when rotated), for drawing and hit testing.</summary>
public sealed class RectMask2D : Core.Behaviour
{
}
