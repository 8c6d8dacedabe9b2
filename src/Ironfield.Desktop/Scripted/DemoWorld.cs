using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Combat;
using Ironfield.Game.Content;
using Ironfield.Game.Control;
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

    /// <summary>Rounds in the local player's magazine, or -1 with nothing that fires in hand.</summary>
    public static int RoundsInHand
    {
        get
        {
            var weapons = LocalPlayer is FirstPersonController body ? body.weaponManager : null;
            var gun = weapons != null ? weapons.CurrentGun : null;
            return gun != null ? gun.bulletsLeft : -1;
        }
    }

    /// <summary>The flash at the muzzle of the gun in the local player's hands shows.</summary>
    public static bool MuzzleFlashLit
    {
        get
        {
            var weapons = LocalPlayer is FirstPersonController body ? body.weaponManager : null;
            var gun = weapons != null ? weapons.CurrentGun : null;
            var flash = gun != null ? gun.muzzleFlash : null;
            return flash != null && flash.particleCount > 0;
        }
    }

    /// <summary>The point of a soldier to look and shoot at.</summary>
    public static Vector3 AimPoint(Player player)
    {
        var target = player.AimTarget;
        return target != null ? target.position : player.transform.position + Vector3.UnitY * ChestHeight;
    }

    /// <summary>
    /// Room round the eye, and the reach and half-width (degrees either side of the line to the target, about the
    /// view's own) of the fan in front of it that must be clear, for a view over open ground.
    /// </summary>
    const float ElbowRoom = 1.2f, FanReach = 10f, FanHalfAngle = 40f;
    const int FanRays = 9;

    /// <summary>
    /// The nearest living enemy of the local player within <paramref name="range"/> metres with a clear line from the
    /// eye, with <paramref name="clearOfMates"/> no mate in that line either, and with <paramref name="openGround"/>
    /// seen over open ground (<see cref="OpenView"/>).
    /// </summary>
    public static Player? NearestEnemyInSight(Vector3 eye, float range, bool clearOfMates = false, bool openGround = false)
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
            if (distance >= bestDistance || !InSight(eye, point) || (clearOfMates && MateInLine(eye, point))) continue;
            if (openGround && !OpenView(eye, point)) continue;
            best = other;
            bestDistance = distance;
        }
        return best;
    }

    /// <summary>A mate of the local player stands within a body's width of the line, where a shot along it would hit him.</summary>
    public static bool MateInLine(Vector3 from, Vector3 to)
    {
        const float bodyWidth = 1f;
        var manager = GameManager.Instance;
        if (manager is null) return false;
        var line = to - from;
        float length = line.Length();
        if (length < 1e-3f) return false;
        var along = line / length;
        foreach (var mate in manager.MatePlayerList.Values)
        {
            if (mate == null || !mate.IsAlive) continue;
            var offset = AimPoint(mate) - from;
            float t = Vector3.Dot(offset, along);
            if (t > 0f && t < length && (offset - along * t).Length() < bodyWidth) return true;
        }
        return false;
    }

    /// <summary>Nothing solid lies between the two points.</summary>
    public static bool InSight(Vector3 from, Vector3 to) =>
        !Physics.Linecast(from, to, SightBlockers, QueryTriggerInteraction.Ignore);

    /// <summary>
    /// Nothing solid at the eye's elbows nor across a fan of the first metres towards <paramref name="point"/>, as wide
    /// as the view, and no flag pole standing in that fan: the view looks over open ground, not along a wall, into
    /// cover or past a pole standing in the way. Poles have no collider, so the fan's rays would pass them.
    /// </summary>
    public static bool OpenView(Vector3 eye, Vector3 point)
    {
        var toward = point - eye;
        float length = toward.Length();
        if (length < 1e-3f || Crowded(eye, ElbowRoom)) return false;
        var forward = toward / length;
        float reach = MathF.Min(FanReach, length);
        for (int i = 0; i < FanRays; i++)
        {
            float yaw = (i / (FanRays - 1f) * 2f - 1f) * FanHalfAngle * MathEx.Deg2Rad;
            var ray = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
            if (Physics.Raycast(eye, ray, reach, SightBlockers, QueryTriggerInteraction.Ignore)) return false;
        }
        return !PoleInFan(eye, forward, reach);
    }

    static bool PoleInFan(Vector3 eye, Vector3 forward, float reach)
    {
        var conquest = ConquestGame.Instance;
        if (conquest is null) return false;
        var flat = new Vector2(forward.X, forward.Z);
        if (flat.LengthSquared() < 1e-6f) return false;
        flat = Vector2.Normalize(flat);
        float cosHalf = MathF.Cos(FanHalfAngle * MathEx.Deg2Rad);
        foreach (var point in conquest.Points)
        {
            if (point == null) continue;
            var at = point.transform.position;
            var to = new Vector2(at.X - eye.X, at.Z - eye.Z);
            float distance = to.Length();
            if (distance < 1e-3f || distance > reach) continue;
            if (Vector2.Dot(to / distance, flat) >= cosHalf) return true;
        }
        return false;
    }

    /// <summary>Something solid lies within <paramref name="radius"/> metres of the point.</summary>
    public static bool Crowded(Vector3 point, float radius) =>
        Physics.CheckSphere(point, radius, SightBlockers, QueryTriggerInteraction.Ignore);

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
    /// each team's group there (the point itself for a team with nobody there).
    /// </summary>
    public static (int teamA, int teamB, Vector3 middleA, Vector3 middleB) CombatantsNear(Vector3 point, float radius)
    {
        var manager = GameManager.Instance;
        int a = 0, b = 0;
        Vector3 sumA = Vector3.Zero, sumB = Vector3.Zero;
        if (manager is null) return (0, 0, point, point);
        foreach (var other in manager.RealAndBotPlayerList.Values)
        {
            if (other == null || !other.IsAlive) continue;
            var at = other.transform.position;
            if (Vector3.Distance(at, point) > radius) continue;
            if (other.PlayerTeamType == Team.TeamA)
            {
                a++;
                sumA += at;
            }
            else if (other.PlayerTeamType == Team.TeamB)
            {
                b++;
                sumB += at;
            }
        }
        return (a, b, a == 0 ? point : sumA / a, b == 0 ? point : sumB / b);
    }

    /// <summary>The terrain's height under a point of the map (buildings and props left out).</summary>
    public static float GroundHeight(float x, float z)
    {
        var field = BattleField.Instance;
        var map = field != null ? field.map : null;
        return map is null ? 0f : map.SampleHeight(x, z);
    }
}
