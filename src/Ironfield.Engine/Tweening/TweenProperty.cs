namespace Ironfield.Engine.Tweening;

/// <summary>What a tween drives: a value through a getter and setter, or a transform property directly (no delegates).</summary>
internal enum TweenProperty : byte
{
    Float, Vector2, Vector3, Color, Quaternion,
    Position, LocalPosition, LocalScale, Rotation,
}
