using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>One segment of a debug view, in world space.</summary>
public readonly record struct DebugLine(Vector3 from, Vector3 to, Color color);
