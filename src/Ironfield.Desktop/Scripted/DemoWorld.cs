using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;

namespace Ironfield.Desktop.Scripted;

/// <summary>What a scripted player can see of the battle: its own body and view, the enemies in sight, the flags.</summary>
internal static class DemoWorld
{
    /// <summary>Where a soldier's chest is above its feet, for aiming and for sight lines.</summary>
    const float ChestHeight = 1.3f;

    /// <summary>What blocks a sight line: the ground, buildings, cover and vehicles.</summary>
    static readonly int SightBlockers = (1 << GameLayers.Environment) | (1 << GameLayers.Vehicle);

    /// <summary>The living local player, or none before the first deploy and while dead.</summary>
    public static Player? LocalPlayer
    {
        get
        {
            var manager = GameManager.Instance;
            var references = manager?.LocalPlayerReferences;
            var player = references != null ? references.Actor : null;
            return player != null && player.IsAlive && player.isActiveAndEnabled ? player : null;
        }
    }

    /// <summary>The local player's eye camera.</summary>
    public static Camera? View
    {
        get
        {
            var references = GameManager.Instance?.LocalPlayerReferences;
            return references != null && LocalPlayer != null ? references.playerCamera : null;
        }
    }

    /// <summary>The point of a soldier to look and shoot at.</summary>
    public static Vector3 AimPoint(Player player)
    {
        var target = player.AimTarget;
        return target != null ? target.position : player.transform.position + Vector3.UnitY * ChestHeight;
    }

    /// <summary>The nearest living enemy of the local player within <paramref name="range"/> metres with a clear line from the eye.</summary>
    public static Player? NearestEnemyInSight(Vector3 eye, float range)
    {
        var manager = GameManager.Instance;
        if (manager is null) return null;
        Player? best = null;
        float bestDistance = range;
        foreach (var other in manager.RealAndBotPlayerList.Values)
        {
            if (other == null || other.IsLocalPlayer || !other.IsAlive || manager.InMyTeam(other.PlayerTeamType)) continue;
            var point = AimPoint(other);
            float distance = Vector3.Distance(eye, point);
            if (distance >= bestDistance || !InSight(eye, point)) continue;
            best = other;
            bestDistance = distance;
        }
        return best;
    }

    /// <summary>Nothing solid lies between the two points.</summary>
    public static bool InSight(Vector3 from, Vector3 to) =>
        !Physics.Linecast(from, to, SightBlockers, QueryTriggerInteraction.Ignore);

    /// <summary>The capturable flag nearest to <paramref name="position"/>, or none when the battle has no flags.</summary>
    public static ConquestFlagPointBase? NearestFlag(Vector3 position)
    {
        var conquest = ConquestGame.Instance;
        if (conquest is null) return null;
        ConquestFlagPointBase? best = null;
        float bestDistance = float.MaxValue;
        foreach (var point in conquest.Points)
        {
            if (point == null || point.flagPointType != FlagPointType.Flag) continue;
            float distance = Vector3.DistanceSquared(point.transform.position, position);
            if (distance >= bestDistance) continue;
            best = point;
            bestDistance = distance;
        }
        return best;
    }

    /// <summary>
    /// The living combatants of each team within <paramref name="radius"/> metres of the point, and the middle of
    /// them all (the point itself when there are none).
    /// </summary>
    public static (int teamA, int teamB, Vector3 middle) CombatantsNear(Vector3 point, float radius)
    {
        var manager = GameManager.Instance;
        int a = 0, b = 0;
        var sum = Vector3.Zero;
        if (manager is null) return (0, 0, point);
        foreach (var other in manager.RealAndBotPlayerList.Values)
        {
            if (other == null || !other.IsAlive) continue;
            var at = other.transform.position;
            if (Vector3.Distance(at, point) > radius) continue;
            if (other.PlayerTeamType == Team.TeamA) a++;
            else if (other.PlayerTeamType == Team.TeamB) b++;
            else continue;
            sum += at;
        }
        return (a, b, a + b == 0 ? point : sum / (a + b));
    }

    /// <summary>The ground's height under a point of the map.</summary>
    public static float GroundHeight(float x, float z)
    {
        const float above = 500f;
        return Physics.Raycast(new Vector3(x, above, z), -Vector3.UnitY, out var hit, 2f * above, 1 << GameLayers.Environment, QueryTriggerInteraction.Ignore)
            ? hit.point.Y
            : 0f;
    }
}
