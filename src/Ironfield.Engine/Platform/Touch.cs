using System.Numerics;

namespace Ironfield.Engine.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// One finger on the screen this frame. <see cref="position"/> and <see cref="deltaPosition"/> are window pixels
/// with the origin at the top-left, like <see cref="Input.mousePosition"/>.
/// </summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);
