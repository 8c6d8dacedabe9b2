using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Core;

/// <summary>
/// The battle scene's enabled spawn points: one general list, and one list per conquest flag point for the points
/// that flag offers. Hands out a point for a team at random or in turn, or one of a flag's points.
/// Holds references only; the points belong to the scene.
/// </summary>
public sealed class SpawnPointManager : Behaviour
{
    static SpawnPointManager? _instance;

    /// <summary>Mode of the one-argument <see cref="GetSpawnPointForTeam(Team)"/> and of <see cref="GetPlayerSpawnPosition"/>.</summary>
    public SpawnMode spawnMode = SpawnMode.Random;

    /// <summary>The general list of enabled points.</summary>
    public readonly List<SpawnPointBase> spawnPoints = new();

    readonly Dictionary<ConquestFlagPointBase, List<SpawnPointBase>> m_ConquestSpawnPoints = new();

    /// <summary>Cursor of the sequential mode, shared by every team and list.</summary>
    public int currentSpawnpoint = -1;

    readonly List<SpawnPointBase> m_TeamPoints = new();

    /// <summary>The stored manager, or the first one in the loaded scenes; never creates one.</summary>
    public static SpawnPointManager? Instance
    {
        get
        {
            if (_instance == null) _instance = FindFirstObjectByType<SpawnPointManager>();
            return _instance;
        }
    }

    public static void AddSpawnPoint(SpawnPointBase point)
    {
        var manager = Instance;
        if (manager is null || !point.EnableThePoint || manager.spawnPoints.Contains(point)) return;
        manager.spawnPoints.Add(point);
    }

    /// <summary>Takes a closed point off the general list; an open point stays.</summary>
    public static void RemoveSpawnPoint(SpawnPointBase point)
    {
        var manager = Instance;
        if (manager is null || point.EnableThePoint) return;
        manager.spawnPoints.Remove(point);
    }

    public static void AddSpawnPointForFlagPoint(SpawnPointBase point, ConquestFlagPointBase flagPoint)
    {
        var manager = Instance;
        if (manager is null || flagPoint is null || !point.EnableThePoint) return;
        if (!manager.m_ConquestSpawnPoints.TryGetValue(flagPoint, out var list))
            manager.m_ConquestSpawnPoints[flagPoint] = new List<SpawnPointBase> { point };
        else if (!list.Contains(point))
            list.Add(point);
    }

    /// <summary>Takes a closed point off the flag point's list; an open point stays.</summary>
    public static void RemoveSpawnPointForFlagPoint(SpawnPointBase point, ConquestFlagPointBase flagPoint)
    {
        var manager = Instance;
        if (manager is null || flagPoint is null || point.EnableThePoint) return;
        if (manager.m_ConquestSpawnPoints.TryGetValue(flagPoint, out var list)) list.Remove(point);
    }

    /// <summary>A spawn position for the team by <see cref="spawnMode"/>; the world origin when the team has no point.</summary>
    public void GetPlayerSpawnPosition(Team team, out Vector3 position, out Quaternion rotation)
    {
        var point = GetSpawnPointForTeam(team, spawnMode);
        if (point is not null)
        {
            point.GetSpawnPosition(out position, out rotation);
            return;
        }
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
    }

    /// <summary>A random open point of the flag point, or none.</summary>
    public SpawnPointBase? GetPlayerSpawnPositionForFlagPoint(ConquestFlagPointBase flagPoint)
    {
        if (flagPoint is null || !m_ConquestSpawnPoints.TryGetValue(flagPoint, out var list)) return null;
        return RandomEntry(list);
    }

    public SpawnPointBase? GetSpawnPointForTeam(Team team) => GetSpawnPointForTeam(team, spawnMode);

    public SpawnPointBase? GetSpawnPointForTeam(Team team, SpawnMode mode)
    {
        if (spawnPoints.Count == 0)
        {
            // Points made before the manager could not join; gather them now.
            var found = FindObjectsByType<SpawnPointBase>();
            if (found.Count == 0)
            {
                Log.Warning("There's not spawnpoints in this scene.");
                return null;
            }
            foreach (var point in found) point.Initialize(null);
        }
        return mode == SpawnMode.Sequential ? GetSequentialSpawnPoint(team) : GetRandomSpawnPoint(team);
    }

    public SpawnPointBase? GetRandomSpawnPoint(Team team) => RandomEntry(GetListOfPointsForTeam(team));

    public SpawnPointBase? GetSequentialSpawnPoint(Team team)
    {
        var list = GetListOfPointsForTeam(team);
        if (list is null || list.Count == 0) return null;
        currentSpawnpoint = (currentSpawnpoint + 1) % list.Count;
        return list[currentSpawnpoint];
    }

    /// <summary>
    /// The team's open points of the general list in list order; in infantry conquest followed by the open points of
    /// all teams (which a request for <c>All</c> therefore sees twice). None when the team has no point.
    /// The list is reused by the next request: copy it to keep it.
    /// </summary>
    public List<SpawnPointBase>? GetListOfPointsForTeam(Team team)
    {
        if (team == Team.None) team = Team.All;
        m_TeamPoints.Clear();
        // A flag's point that was open at scene start sits in the general list too; once the flag closes it, it
        // must not hand out positions from there either.
        foreach (var point in spawnPoints)
            if (point.team == team && point.EnableThePoint) m_TeamPoints.Add(point);
        var manager = GameManager.Instance;
        if (manager is not null && manager.GameMode == GameMode.InfantryConquest)
            foreach (var point in spawnPoints)
                if (point.team == Team.All && point.EnableThePoint) m_TeamPoints.Add(point);
        if (m_TeamPoints.Count == 0)
        {
            Log.Warning("There's not spawnpoints for the team: " + team);
            return null;
        }
        return m_TeamPoints;
    }

    /// <summary>Any point of the general list, whatever its team; none when the list is empty.</summary>
    public SpawnPointBase? GetSingleRandom()
    {
        if (spawnPoints.Count == 0)
        {
            Log.Warning("GetSingleRandom: the scene has no enabled spawn point");
            return null;
        }
        return spawnPoints[Rand.Range(0, spawnPoints.Count)];
    }

    /// <summary>
    /// A point for a team whose chosen point offers no open position: an open point of the team's base, else any
    /// point of the team. None only when the scene has no point the team may use.
    /// </summary>
    public SpawnPointBase? GetFallbackSpawnPoint(Team team)
    {
        foreach (var flagPoint in FindObjectsByType<ConquestFlagPointBase>())
        {
            if (flagPoint.flagPointType != FlagPointType.Base || flagPoint.Team != team) continue;
            var point = GetPlayerSpawnPositionForFlagPoint(flagPoint);
            if (point is not null) return point;
        }
        return GetSpawnPointForTeam(team, SpawnMode.Random);
    }

    static SpawnPointBase? RandomEntry(List<SpawnPointBase>? list)
    {
        if (list is null || list.Count == 0) return null;
        return list[Rand.Range(0, list.Count)];
    }
}
