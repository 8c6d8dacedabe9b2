using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Core;

/// <summary>
/// A place where combatants appear. Only enabled points sit in the <see cref="SpawnPointManager"/>'s lists: a point
/// owned by a conquest flag point joins that flag's list, any other point the general one.
/// </summary>
public abstract class SpawnPointBase : Behaviour
{
    /// <summary>Team that may use the point; <c>All</c> serves every team.</summary>
    public Team team = Team.All;

    /// <summary>How a conquest flag point switches this point.</summary>
    public SpawnPointEnableType spawnPointEnableType = SpawnPointEnableType.Any;

    /// <summary>The point is usable.</summary>
    public bool EnableThePoint = true;

    /// <summary>Joins the list of <paramref name="flagPoint"/>, or the general list without one.</summary>
    public virtual void Initialize(ConquestFlagPointBase? flagPoint)
    {
        if (flagPoint is not null) SpawnPointManager.AddSpawnPointForFlagPoint(this, flagPoint);
        else SpawnPointManager.AddSpawnPoint(this);
    }

    /// <summary>A position inside the point's area and the rotation to face there.</summary>
    public abstract void GetSpawnPosition(out Vector3 position, out Quaternion rotation);

    /// <summary>Opens a closed point and lists it again. Whether enemies are near is the caller's matter.</summary>
    public void ActivePoint(bool haveEnemy, ConquestFlagPointBase? flagPoint)
    {
        if (EnableThePoint) return;
        EnableThePoint = true;
        Initialize(flagPoint);
    }

    /// <summary>Closes an open point and takes it off the flag point's list, or off the general list without one.</summary>
    public void ClosePoint(ConquestFlagPointBase? flagPoint)
    {
        if (!EnableThePoint) return;
        EnableThePoint = false;
        if (flagPoint is not null) SpawnPointManager.RemoveSpawnPointForFlagPoint(this, flagPoint);
        else SpawnPointManager.RemoveSpawnPoint(this);
    }

    public static implicit operator Transform(SpawnPointBase point) => point.transform;
}
