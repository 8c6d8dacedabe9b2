/*
 * Gives game code static access to the physics of the current engine run and holds no state of its
 * own. Settings and ignore rules go to PhysicsWorld.Current. Casts, checks and overlaps fetch that
 * world's WorldQueries, turn the layer mask and trigger choice into a filter, and pass it on with
 * the ray or shape. Overloads that take a Ray or leave out an argument call a fuller overload. No
 * set-up call is needed, because first use makes the world, but a new run brings a new world, and
 * settings and ignore rules made in the old one do not carry over.
 */
using System.Numerics;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Physics;

/// <summary>
/// Scene queries and collision settings of the running engine. Directions need not be unit length; distances are
/// along them from the origin. Every query takes a layer mask and says whether triggers count. Sweeps (sphere and
/// capsule casts) skip colliders they already overlap at the start, except the *All and *NonAlloc forms, which
/// report those at distance 0 with the normal against the cast. All and NonAlloc hits come nearest first; a
/// NonAlloc buffer keeps the nearest hits that fit. Queries see transforms as they are at the moment of the call.
/// </summary>
public static class Physics
{
    /// <summary>
    /// A mask, not a layer number: bit 2 set gives the value 4. The layer collision methods below
    /// take plain numbers, so passing this constant to them would mean layer 4 instead of layer 2.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>
    /// Inverting the mask above leaves 31 of the 32 bits set, so layer 2 is the one layer it leaves
    /// out. The casts and the Check methods default to this.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    /// <summary>
    /// All 32 bits set, layer 2 included. The Overlap methods default to this, so with default
    /// arguments they report colliders that the casts and Check methods pass over.
    /// </summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// Looked up on each use and not cached, because PhysicsWorld.Current swaps in a new world when
    /// the engine runtime changes. The first read also makes the world and hooks its fixed step
    /// into the loop, so even reading a setting can do that.
    /// </summary>
    static PhysicsWorld World => PhysicsWorld.Current;

    /// <summary>Acceleration applied to rigid bodies that use gravity; (0, -9.81, 0) at the start of a run.</summary>
    public static Vector3 gravity
    {
        // Answers from the world's own copy and does not ask the simulation, which is why the
        // setter has to write both.
        get => World.gravity;
        set
        {
            // Held in a local so that both writes below reach the same world.
            var w = World;
            w.gravity = value;
            // The simulation is told separately from the field. Without this call the getter would
            // return the new value while bodies went on falling under the old one.
            w.sim.SetGravity(value);
        }
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers; true at the start of a run.</summary>
    public static bool queriesHitTriggers
    {
        // Kept per world, so a new run starts at true again whatever the previous run set.
        get => World.queriesHitTriggers;
        set => World.queriesHitTriggers = value;
    }

    /// <summary>Stops (or restarts) collisions and trigger events between two layers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayers(layer1, layer2, ignore);

    /// <summary>
    /// The order of the layers does not matter, because ignoring 3 against 8 sets bit 8 in the
    /// entry for 3 and bit 3 in the entry for 8. A number outside 0 to 31 answers false here, while
    /// the setter logs a warning and changes nothing.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.LayersIgnored(layer1, layer2);

    /// <summary>Stops (or restarts) collisions and trigger events between two colliders.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        // The pair is stored under a key made from both collider ids, so a null on either side has
        // nothing to store and the call does nothing.
        if (collider1 is null || collider2 is null) return;
        // The key puts the smaller id first, so ids 7 and 3 give the same entry as 3 and 7.
        // Unregistering a collider leaves the entry in place, so the pair stays ignored when an
        // object is switched off and on again.
        World.IgnorePair(collider1, collider2, ignore);
    }

    /// <summary>
    /// Looks at the pair rule alone: two colliders kept apart just by their layers answer false
    /// here. A null on either side also answers false.
    /// </summary>
    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) =>
        collider1 is not null && collider2 is not null && World.PairIgnored(collider1, collider2);

    /// <summary>Brings every collider up to date with its transform now (queries and steps do this themselves).</summary>
    public static void SyncTransforms() => World.SyncIfNeeded();

    // ---- rays -----------------------------------------------------------------------------------

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // One read of the world serves both the filter and the cast, so the two cannot come from
        // different worlds and the lookup runs once. The other queries follow the same pattern.
        var q = World.queries;
        // Runs the same nearest-hit search as the overload with hitInfo and drops the hit, so
        // leaving hitInfo out saves no search.
        return q.Raycast(origin, direction, maxDistance, q.Filter(layerMask, queryTriggerInteraction), out _);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = World.queries;
        return q.Raycast(origin, direction, maxDistance, q.Filter(layerMask, queryTriggerInteraction), out hitInfo);
    }

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = World.queries;
        return q.RaycastAll(origin, direction, maxDistance, q.Filter(layerMask, queryTriggerInteraction));
    }

    /// <summary>The nearest hits along the ray that fit into <paramref name="results"/>, nearest first; returns the count.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = World.queries;
        // The returned count, not results.Length, bounds the entries to read. A count equal to the
        // length can mean that further hits were left out.
        return q.RaycastNonAlloc(origin, direction, results, maxDistance, q.Filter(layerMask, queryTriggerInteraction));
    }

    /// <summary>
    /// Takes the ray apart for the vector overload, so both forms give the same answer for the same
    /// origin and direction.
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Whether anything lies on the segment from start to end.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Casts a ray that ends at the far point. Because the hit distance runs from start, a hit
    /// halfway between points 4 units apart has distance 2.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Not normalised before the cast. For points 4 units apart the direction has length 4 and
        // maxDistance is also 4, which relies on the query measuring distance in world units
        // whatever the direction's length.
        var d = end - start;
        float len = d.Length();
        // Points that coincide give no direction to cast along, so this counts as a miss even if
        // the point lies inside a collider. A particle that has not moved, coming through
        // PhysicsParticleCollision, ends here.
        if (len < 1e-9f)
        {
            // An out parameter must be set on each path; the empty hit carries no collider, so
            // callers must test the return value before reading it.
            hitInfo = default;
            return false;
        }
        var q = World.queries;
        return q.Raycast(start, d, len, q.Filter(layerMask, queryTriggerInteraction), out hitInfo);
    }

    // ---- sphere sweeps --------------------------------------------------------------------------

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = World.queries;
        // The distance is how far the centre travels, so the surface reaches one radius further:
        // radius 0.5 and maxDistance 2 can touch a wall 2.5 ahead of origin.
        return q.SphereCast(origin, radius, direction, maxDistance, q.Filter(layerMask, queryTriggerInteraction), out hitInfo);
    }

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCastAll(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider the moving sphere touches, nearest first (start overlaps at distance 0).</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = World.queries;
        return q.SphereCastAll(origin, radius, direction, maxDistance, q.Filter(layerMask, queryTriggerInteraction));
    }

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = World.queries;
        // Start overlaps count as distance 0 and so take the first slots. With a buffer of 4 and
        // four colliders already touching the sphere, nothing further along the sweep is reported.
        return q.SphereCastNonAlloc(origin, radius, direction, results, maxDistance, q.Filter(layerMask, queryTriggerInteraction));
    }

    // ---- capsule sweeps -------------------------------------------------------------------------

    /// <summary>Sweeps the capsule whose end-sphere centres are point1 and point2.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        CapsuleCast(point1, point2, radius, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The radius extends beyond both points: centres 1 apart with radius 0.5 make a capsule 2
    /// long.
    /// </summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = World.queries;
        return q.CapsuleCast(point1, point2, radius, direction, maxDistance, q.Filter(layerMask, queryTriggerInteraction), out hitInfo);
    }

    /// <summary>
    /// A collider at the starting place is reported too, so a character sweeping its own capsule
    /// can find itself. The layer mask is the means here of keeping it out.
    /// </summary>
    public static RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = World.queries;
        return q.CapsuleCastAll(point1, point2, radius, direction, maxDistance, q.Filter(layerMask, queryTriggerInteraction));
    }

    public static int CapsuleCastNonAlloc(Vector3 point1, Vector3 point2, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = World.queries;
        return q.CapsuleCastNonAlloc(point1, point2, radius, direction, results, maxDistance, q.Filter(layerMask, queryTriggerInteraction));
    }

    // ---- overlaps -------------------------------------------------------------------------------

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = World.queries;
        // Says whether something overlaps but not what. With default masks it can answer false
        // where OverlapSphere returns a collider, namely one on layer 2.
        return q.Check(WorldQueries.Sphere(position, radius), q.Filter(layerMask, queryTriggerInteraction));
    }

    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = World.queries;
        return q.Check(WorldQueries.Capsule(start, end, radius), q.Filter(layerMask, queryTriggerInteraction));
    }

    /// <summary>
    /// The orientation has no default, since an optional Quaternion could default only to all
    /// zeros, which is not the identity rotation. The short overload below supplies the identity
    /// instead.
    /// </summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = World.queries;
        return q.Check(WorldQueries.Box(center, halfExtents, orientation), q.Filter(layerMask, queryTriggerInteraction));
    }

    public static bool CheckBox(Vector3 center, Vector3 halfExtents) => CheckBox(center, halfExtents, Quaternion.Identity);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = World.queries;
        return q.Overlap(WorldQueries.Sphere(position, radius), q.Filter(layerMask, queryTriggerInteraction));
    }

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = World.queries;
        // The shape and filter are the same as in OverlapSphere; the difference is that the caller
        // owns the array and can reuse it from call to call.
        return q.OverlapInto(WorldQueries.Sphere(position, radius), q.Filter(layerMask, queryTriggerInteraction), results);
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = World.queries;
        return q.Overlap(WorldQueries.Box(center, halfExtents, orientation), q.Filter(layerMask, queryTriggerInteraction));
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>
    /// The buffer comes before the orientation here, whereas OverlapBox has the orientation
    /// straight after the half extents.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = World.queries;
        return q.OverlapInto(WorldQueries.Box(center, halfExtents, orientation), q.Filter(layerMask, queryTriggerInteraction), results);
    }

    /// <summary>
    /// Being a call to the fuller overload, this searches all layers and follows queriesHitTriggers
    /// for triggers.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results) =>
        OverlapBoxNonAlloc(center, halfExtents, results, Quaternion.Identity);

    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = World.queries;
        return q.Overlap(WorldQueries.Capsule(point0, point1, radius), q.Filter(layerMask, queryTriggerInteraction));
    }

    public static int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var q = World.queries;
        // OverlapInto takes the buffer last, after the filter, unlike the NonAlloc casts, where
        // the filter comes last.
        return q.OverlapInto(WorldQueries.Capsule(point0, point1, radius), q.Filter(layerMask, queryTriggerInteraction), results);
    }

    /// <summary>The point on <paramref name="collider"/> nearest to <paramref name="point"/>.</summary>
    public static Vector3 ClosestPoint(Vector3 point, Collider collider) => collider.ClosestPoint(point);
}
