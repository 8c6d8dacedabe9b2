using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Navigation;

/// <summary>
/// Walks its object along paths on the walkable grid. A destination is searched for under the per-frame budget
/// (<see cref="pathPending"/> until then); the agent then follows the corners at ground height, speeding up and
/// braking with <see cref="acceleration"/>, and keeps its distance from other agents.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>How far from the walkable area an agent may stand and still be placed onto it.</summary>
    public const float PlacementDistance = 2f;

    /// <summary>Top speed in m/s.</summary>
    public float speed = 3.5f;
    /// <summary>Turning speed of the object in degrees per second, when <see cref="updateRotation"/> is set.</summary>
    public float angularSpeed = 120f;
    /// <summary>Speed gained or lost per second, in m/s².</summary>
    public float acceleration = 8f;
    /// <summary>The agent stops once it is this close to the end of its path.</summary>
    public float stoppingDistance;
    /// <summary>Body radius used to keep agents apart.</summary>
    public float radius = 0.4f;
    public float height = 1.8f;
    /// <summary>Turn the object to face where it walks.</summary>
    public bool updateRotation = true;
    /// <summary>Move the object; when off, only <see cref="nextPosition"/> moves.</summary>
    public bool updatePosition = true;
    /// <summary>Slow down before the end of the path instead of stopping dead on it.</summary>
    public bool autoBraking = true;

    // ---- state driven by the navigation world ------------------------------------------------------------------

    internal int worldIndex = -1;
    internal bool queued, requestPending, settled, crowded, pushed, warnedOffMesh;
    internal NavGrid? boundGrid;
    internal Vector3 simPosition, lastWritten, target;
    internal Vector3[] cornerBuffer = new Vector3[8];
    internal int cornerCount, nextCorner;
    // The length of the path beyond the next corner, for the corner it was summed from (-1: none): a long path is
    // measured several times a frame, and that part only changes as a corner is passed.
    float tailLength;
    int tailFrom = -1;
    internal NavMeshPathStatus status = NavMeshPathStatus.PathInvalid;
    internal bool followingPath;
    internal float currentSpeed, remaining;
    internal Vector3 currentVelocity, desired, tentative, push;
    internal int hashX, hashZ;
    readonly NavMeshPath pathView = new();

    protected internal override void OnEnable() => NavWorld.Current.Add(this);

    protected internal override void OnDisable()
    {
        NavWorld.Current.Remove(this);
        currentSpeed = 0f;
        currentVelocity = Vector3.Zero;
    }

    /// <summary>The agent is placed on the walkable area and can be given destinations.</summary>
    public bool isOnNavMesh => isActiveAndEnabled && boundGrid is not null && ReferenceEquals(boundGrid, NavMesh.grid);

    /// <summary>A path search for the last destination has not been served yet.</summary>
    public bool pathPending => requestPending;

    /// <summary>The agent has a path to follow (complete or partial).</summary>
    public bool hasPath => followingPath;

    public NavMeshPathStatus pathStatus => status;

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float remainingDistance => followingPath ? remaining : 0f;

    /// <summary>The walkable point the agent was last sent to.</summary>
    public Vector3 destination
    {
        get => target;
        set => SetDestination(value);
    }

    /// <summary>The corner the agent is heading for now (its own position without a path).</summary>
    public Vector3 steeringTarget => followingPath ? cornerBuffer[nextCorner] : simPosition;

    /// <summary>How the agent actually moved in the last frame (m/s). Setting it changes its current speed.</summary>
    public Vector3 velocity
    {
        get => currentVelocity;
        set
        {
            currentVelocity = value;
            currentSpeed = MathF.Min(new Vector2(value.X, value.Z).Length(), MathF.Max(speed, 0f));
        }
    }

    /// <summary>The velocity the agent wants: towards its next corner at the speed it may go.</summary>
    public Vector3 desiredVelocity => desired;

    /// <summary>A stopped agent keeps its path but brakes to a halt until released.</summary>
    public bool isStopped { get; set; }

    /// <summary>Where the agent stands in the navigation simulation. Setting it keeps it on the walkable area.</summary>
    public Vector3 nextPosition
    {
        get => simPosition;
        set
        {
            var g = NavMesh.grid;
            if (g is not null && g.TryNearest(value, PlacementDistance, out var p)) simPosition = p;
        }
    }

    /// <summary>
    /// The path being followed: the agent's position first, then the corners still ahead (so an agent standing on
    /// its end point has one corner). A view owned by the agent, refreshed on each read.
    /// </summary>
    public NavMeshPath path
    {
        get
        {
            pathView.Clear();
            if (followingPath)
            {
                pathView.Add(simPosition);
                for (int i = nextCorner; i < cornerCount; i++)
                {
                    var c = cornerBuffer[i];
                    bool standingOnEnd = i == cornerCount - 1
                        && Vector2.DistanceSquared(new Vector2(c.X, c.Z), new Vector2(simPosition.X, simPosition.Z)) <= AgentCrowd.CornerReach * AgentCrowd.CornerReach;
                    if (!standingOnEnd) pathView.Add(c);
                }
            }
            pathView.status = status;
            return pathView;
        }
    }

    /// <summary>Asks for a path to the walkable point nearest <paramref name="position"/>. False when there is none near it.</summary>
    public bool SetDestination(Vector3 position)
    {
        if (!isActiveAndEnabled)
        {
            Log.Warning($"{name}: SetDestination on an inactive navigation agent");
            return false;
        }
        var world = NavWorld.Current;
        if (!world.Place(this) || !boundGrid!.TryNearest(position, PathPlanner.EndSnapDistance, out var snapped)) return false;
        target = snapped;
        world.Request(this);
        return true;
    }

    /// <summary>Follows a path found by <see cref="NavMesh.CalculatePath"/>. False for an empty or invalid one.</summary>
    public bool SetPath(NavMeshPath newPath)
    {
        if (!isActiveAndEnabled || newPath.cornerCount == 0 || newPath.status == NavMeshPathStatus.PathInvalid) return false;
        if (!NavWorld.Current.Place(this)) return false;
        NavWorld.Current.Cancel(this);
        var c = newPath.corners;
        Adopt(c, newPath.status);
        target = c[^1];
        return true;
    }

    /// <summary>Drops the path and any pending search; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        NavWorld.Current.Cancel(this);
        ClearPath();
    }

    /// <summary>Moves the agent at once to the walkable point nearest <paramref name="position"/>, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        var g = NavMesh.grid;
        if (g is null || !g.TryNearest(position, PlacementDistance, out var p)) return false;
        NavWorld.Current.Cancel(this);
        ClearPath();
        boundGrid = g;
        simPosition = p;
        currentSpeed = 0f;
        currentVelocity = Vector3.Zero;
        if (updatePosition) WriteTransform();
        return true;
    }

    internal void ClearPath()
    {
        tailFrom = -1;
        followingPath = false;
        cornerCount = nextCorner = 0;
        remaining = 0f;
        settled = false;
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Takes the corners of a served search; the first corner is where the search started.</summary>
    internal void Adopt(ReadOnlySpan<Vector3> corners, NavMeshPathStatus pathStatus)
    {
        if (cornerBuffer.Length < corners.Length) cornerBuffer = new Vector3[Math.Max(corners.Length, cornerBuffer.Length * 2)];
        corners.CopyTo(cornerBuffer);
        cornerCount = corners.Length;
        tailFrom = -1;
        nextCorner = Math.Min(1, cornerCount - 1);
        status = pathStatus;
        followingPath = true;
        settled = false;
        remaining = RemainingFrom(simPosition);
    }

    internal float RemainingFrom(Vector3 p)
    {
        if (cornerCount == 0) return 0f;
        if (tailFrom != nextCorner)
        {
            float tail = 0f;
            for (int i = nextCorner + 1; i < cornerCount; i++) tail += Vector3.Distance(cornerBuffer[i - 1], cornerBuffer[i]);
            tailLength = tail;
            tailFrom = nextCorner;
        }
        return Vector3.Distance(p, cornerBuffer[nextCorner]) + tailLength;
    }

    internal void WriteTransform()
    {
        transform.position = simPosition;
        lastWritten = simPosition;
    }
}
