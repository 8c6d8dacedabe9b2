using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Navigation;

/// <summary>The paths agents near a point still have ahead of them, for the debug view: a line through the corners left, each corner ticked.</summary>
internal static class NavPathLines
{
    public static readonly Color PathColor = new(1f, 0.35f, 1f);
    const float Lift = 0.15f, Tick = 0.5f;

    public static void Collect(DebugLineBuffer into, Vector3 viewer, float range)
    {
        var agents = NavWorld.Current.Agents;
        float range2 = range * range;
        var up = new Vector3(0f, Lift, 0f);
        for (int i = 0; i < agents.Length; i++)
        {
            var a = agents[i];
            if (!a.followingPath || Vector3.DistanceSquared(a.simPosition, viewer) > range2) continue;
            // Lifted a little, so the line stays above the ground it was searched on.
            var from = a.simPosition + up;
            for (int k = a.nextCorner; k < a.cornerCount; k++)
            {
                var corner = a.cornerBuffer[k] + up;
                into.Add(from, corner, PathColor);
                into.Add(corner, corner + new Vector3(0f, Tick, 0f), PathColor);
                from = corner;
            }
        }
    }
}
