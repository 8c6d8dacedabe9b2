using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Ai;

/// <summary>
/// The capturable flag points of the battle, which bots head for when no enemy is near. A flag registers itself when
/// it is set up; the list lives as long as the scene's manager component (or, without one, the engine run).
/// </summary>
public sealed class AISceneTaskPointManager : Behaviour
{
    /// <summary>Logged when a bot asks for a flag and the scene has none.</summary>
    public const string NoTaskPointMessage = "没有任务地点";

    static readonly List<ConquestFlagPointBase> allTaskPoints = new();
    static EngineLoop? listLoop;

    /// <summary>The missing points were reported in this run; every bot asks, so once is enough.</summary>
    static bool noPointsReported;

    /// <summary>The registered flag points, in registration order.</summary>
    public static List<ConquestFlagPointBase> AllTaskPoints
    {
        get
        {
            // Points of an earlier engine run are gone with it.
            var loop = EngineLoop.Current;
            if (!ReferenceEquals(loop, listLoop))
            {
                allTaskPoints.Clear();
                listLoop = loop;
                noPointsReported = false;
            }
            return allTaskPoints;
        }
    }

    protected override void OnDestroy() => AllTaskPoints.Clear();

    /// <summary>Adds a flag point once; bases and empty points are refused.</summary>
    public static void Register(ConquestFlagPointBase? point)
    {
        if (point == null) return;
        if (point.flagPointType != FlagPointType.Flag)
        {
            Log.Warning($"Task points: {point.PointName} is a base, not a flag; bots do not head for it");
            return;
        }
        var points = AllTaskPoints;
        if (!points.Contains(point)) points.Add(point);
    }

    /// <summary>A uniformly random flag point that <paramref name="team"/> does not hold (neutral ones count); none when it holds them all.</summary>
    public static ConquestFlagPointBase? GetRandomTaskPoint(Team team)
    {
        var points = AllTaskPoints;
        if (points.Count == 0)
        {
            if (!noPointsReported) Log.Error(NoTaskPointMessage);
            noPointsReported = true;
            return null;
        }
        int candidates = 0;
        foreach (var point in points)
            if (point != null && point.Team != team) candidates++;
        if (candidates == 0) return null;
        int pick = Rand.Range(0, candidates);
        foreach (var point in points)
        {
            if (point == null || point.Team == team) continue;
            if (pick-- == 0) return point;
        }
        return null;
    }

    /// <summary>
    /// Writes into <paramref name="target"/> and <paramref name="conquest"/> each flag point, in registration order,
    /// that the bot's team does not hold and that is nearer to the bot than <paramref name="distance"/>. The distance
    /// is not lowered as points are found, so the last such point wins, not the nearest: bots spread over the flags
    /// that are nearer than their nearest enemy instead of all crowding the one closest flag.
    /// </summary>
    public static void GetCloseTaskPoint(AIController ai, ref Transform? target, ref ConquestFlagPointBase? conquest, float distance)
    {
        var here = ai.transform.position;
        var team = ai.PlayerTeamType;
        foreach (var point in AllTaskPoints)
        {
            if (point == null || point.Team == team) continue;
            if (Vector3.Distance(point.transform.position, here) >= distance) continue;
            target = point.transform;
            conquest = point;
        }
    }
}
