using System.Numerics;
using Ironfield.Engine.Navigation;
using Ironfield.Engine.Physics;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// The developers' overlay of what the game cannot otherwise show: collider outlines and the paths agents follow,
/// within <see cref="range"/> of the viewer. Hosts switch it with <see cref="enabled"/> and draw the lines it gives.
/// </summary>
public static class DebugView
{
    public static bool enabled;

    /// <summary>How far from the viewer anything is outlined; a whole battle's colliders would be a haze of lines.</summary>
    public static float range = 400f;

    /// <summary>Refills <paramref name="into"/> with this frame's lines.</summary>
    public static void Collect(DebugLineBuffer into, Vector3 viewer)
    {
        into.Clear();
        ColliderWires.Collect(into, viewer, range);
        NavPathLines.Collect(into, viewer, range);
    }
}
