/*
 * Answers ray, sphere and capsule casts and shape overlaps against the world's collider tree and
 * its separate list of terrains. A cast normalises its direction, syncs the world, builds a
 * CastShape and passes a visitor to the tree and the terrains; the visitor filters, runs the exact
 * geometry test and keeps either the nearest hit or the whole list. Overlaps follow a similar path
 * through RunOverlap, with a bounding box for the tree and an exact test per collider. The
 * instance reuses its result lists, so the array methods copy them out before another query can
 * overwrite them.
 */
using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Physics;

/// <summary>Which colliders a query may report.</summary>
internal struct QueryFilter
{
    /// <summary>
    /// One bit per layer. A default filter has mask 0 and therefore accepts nothing.
    /// </summary>
    public int Mask;
    public bool HitTriggers;
    /// <summary>Skips colliders of this rigid body (a vehicle's own wheels' rays).</summary>
    public Rigidbody? IgnoreBody;
    /// <summary>Skips this collider (a controller's own capsule).</summary>
    public Collider? IgnoreCollider;

    /// <summary>
    /// Cheap tests that run before any geometry. A collider on layer 3 needs bit 1 &lt;&lt; 3 = 8
    /// in the mask, so mask 8 or 9 lets it through and mask 7 does not.
    /// </summary>
    public readonly bool Accepts(Collider c)
    {
        if ((Mask & (1 << c.gameObject.layer)) == 0) return false;
        if (c.isTrigger && !HitTriggers) return false;
        if (IgnoreCollider is not null && ReferenceEquals(c, IgnoreCollider)) return false;
        // The null check matters: a collider without a body would otherwise equal a null
        // IgnoreBody and be dropped from every query that ignores nothing.
        if (IgnoreBody is not null && ReferenceEquals(c.body, IgnoreBody)) return false;
        return true;
    }
}

/// <summary>The query kinds the physics facade offers, answered from the collider tree and the terrains.</summary>
internal sealed class WorldQueries
{
    readonly PhysicsWorld world;
    /// <summary>
    /// Shared by the all-hits casts, which clear and refill it; a second cast on the same instance
    /// overwrites the first one's list.
    /// </summary>
    readonly List<RaycastHit> hits = new();
    /// <summary>
    /// Scratch list for Overlap and OverlapInto, reused so that only the returned array is
    /// allocated.
    /// </summary>
    readonly List<Collider> found = new();

    public WorldQueries(PhysicsWorld world) => this.world = world;

    /// <summary>
    /// The world's own trigger setting counts only for UseGlobal; Collide turns triggers on
    /// regardless, and other values leave them out.
    /// </summary>
    public QueryFilter Filter(int mask, QueryTriggerInteraction triggers) => new()
    {
        Mask = mask,
        HitTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && world.queriesHitTriggers),
    };

    /// <summary>
    /// Rejects unusable casts and adjusts both arguments in place. The direction becomes a unit
    /// vector so that hit parameters are distances: (0, 0, 5) has squared length 25 and turns into
    /// (0, 0, 1), while maxDistance is not rescaled. A distance of 0 is still valid.
    /// </summary>
    static bool ValidCast(ref Vector3 direction, ref float maxDistance)
    {
        if (float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        // Later arithmetic gets a finite number; infinity times a zero direction component would
        // be NaN.
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = float.MaxValue;
        float l2 = direction.LengthSquared();
        // Written as a negated comparison so that NaN fails too. The limit refuses directions
        // shorter than about 1e-10, and the finite check catches a squared length that overflowed.
        if (!(l2 > 1e-20f) || !float.IsFinite(l2)) return false;
        direction /= MathF.Sqrt(l2);
        return true;
    }

    // ---- shape being cast -----------------------------------------------------------------------

    internal enum Cast { Ray, Sphere, Capsule }

    struct CastShape
    {
        public Cast Kind;
        /// <summary>
        /// A ray or sphere starts at Origin. A capsule is tested by its segment ends A and B, and
        /// its Origin is only the midpoint used for the tree walk.
        /// </summary>
        public Vector3 Origin, A, B, Dir;
        public float Radius;

        /// <summary>
        /// Exact test against one collider, up to limit along Dir; tri comes from the geometry
        /// routine and goes into the RaycastHit.
        /// </summary>
        public readonly bool Test(Collider c, float limit, out SweepResult hit, out int tri)
        {
            switch (Kind)
            {
                case Cast.Ray:
                    hit = default;
                    if (!ColliderGeometry.Ray(c, Origin, Dir, limit, out float t, out var n, out tri)) return false;
                    // The ray routine returns only distance and normal, so the point is computed
                    // here; this relies on Dir having unit length.
                    hit.Set(t, n, Origin + Dir * t);
                    return true;
                case Cast.Sphere:
                    return ColliderGeometry.SphereSweep(c, Origin, Radius, Dir, limit, out hit, out tri);
                default:
                    return ColliderGeometry.CapsuleSweep(c, A, B, Radius, Dir, limit, out hit, out tri);
            }
        }

        /// <summary>
        /// Half size of the box around the shape, centred on Origin, by which the tree walk is
        /// widened. A capsule from (0, 0, 0) to (0, 2, 0) with radius 0.5 gives (0.5, 1.5, 0.5).
        /// </summary>
        public readonly Vector3 Inflate => Kind switch
        {
            Cast.Ray => Vector3.Zero,
            Cast.Sphere => new Vector3(Radius),
            _ => Vector3.Abs(B - A) * 0.5f + new Vector3(Radius),
        };
    }

    /// <summary>Nearest hit; sweeps ignore colliders they already overlap at the start.</summary>
    struct NearestVisitor : ITreeVisitor
    {
        public CastShape Shape;
        public QueryFilter Filter;
        public RaycastHit Hit;
        public bool Found;

        public readonly bool Wants(Collider c) => Filter.Accepts(c);

        public readonly bool WantsCluster(ColliderCluster cluster) => true;

        public float Visit(Collider c, float limit)
        {
            // Repeated here because terrains are passed straight to Visit, without Wants being
            // asked first.
            if (!Filter.Accepts(c)) return limit;
            if (!Shape.Test(c, limit, out var h, out int tri) || h.Initial || h.T > limit) return limit;
            Hit = new RaycastHit(c, h.Point, h.Normal, h.T, tri);
            Found = true;
            // The hit distance becomes the new limit, so anything farther is rejected from now on.
            // A later hit at exactly the same distance replaces this one.
            return h.T;
        }
    }

    /// <summary>Every hit; sweeps report start overlaps at distance 0 with the normal against the cast.</summary>
    struct AllVisitor : ITreeVisitor
    {
        public CastShape Shape;
        public QueryFilter Filter;
        /// <summary>
        /// A reference to the caller's list, so hits arrive there even though the visitor is a
        /// struct.
        /// </summary>
        public List<RaycastHit> Hits;

        public readonly bool Wants(Collider c) => Filter.Accepts(c);

        public readonly bool WantsCluster(ColliderCluster cluster) => true;

        public float Visit(Collider c, float limit)
        {
            if (!Filter.Accepts(c)) return limit;
            if (!Shape.Test(c, limit, out var h, out int tri)) return limit;
            Hits.Add(h.Initial
                ? new RaycastHit(c, h.Point, -Shape.Dir, 0f, tri)
                : new RaycastHit(c, h.Point, h.Normal, h.T, tri));
            // The limit stays as it was, since a hit must not hide those behind it.
            return limit;
        }
    }

    /// <summary>
    /// The direction is taken by value, so normalising it does not touch the caller's vector. An
    /// invalid cast returns false with a default hit.
    /// </summary>
    public bool CastNearest(Cast kind, in Vector3 a, in Vector3 b, float radius, Vector3 dir, float maxDistance, in QueryFilter filter, out RaycastHit hit)
    {
        hit = default;
        if (!ValidCast(ref dir, ref maxDistance)) return false;
        world.SyncIfNeeded();
        var shape = MakeShape(kind, a, b, radius, dir);
        var v = new NearestVisitor { Shape = shape, Filter = filter };
        // Terrain first: it is answered without the tree, and a ground hit cuts the tree walk short.
        float limit = maxDistance;
        var terrains = world.terrains;
        // Each terrain hit shortens the limit for the next terrain and then for the tree.
        for (int i = 0; i < terrains.Count; i++) limit = v.Visit(terrains[i], limit);
        // Passed by ref because the visitor is a mutable struct; a copy would lose the hit.
        world.tree.Ray(shape.Origin, dir, limit, shape.Inflate, ref v);
        hit = v.Hit;
        return v.Found;
    }

    /// <summary>All hits sorted by distance into the shared buffer (valid until the next query).</summary>
    List<RaycastHit> CastAll(Cast kind, in Vector3 a, in Vector3 b, float radius, Vector3 dir, float maxDistance, in QueryFilter filter)
    {
        // Cleared before validation, so an invalid cast returns an empty list and not the previous
        // query's hits.
        hits.Clear();
        if (!ValidCast(ref dir, ref maxDistance)) return hits;
        world.SyncIfNeeded();
        var shape = MakeShape(kind, a, b, radius, dir);
        var v = new AllVisitor { Shape = shape, Filter = filter, Hits = hits };
        world.tree.Ray(shape.Origin, dir, maxDistance, shape.Inflate, ref v);
        var terrains = world.terrains;
        for (int i = 0; i < terrains.Count; i++) v.Visit(terrains[i], maxDistance);
        // Tree and terrain hits arrive in visiting order, so distance order exists only after
        // this.
        SortByDistance(hits);
        return hits;
    }

    /// <summary>
    /// The capsule's origin is its midpoint, which keeps the Inflate box symmetric around it. A
    /// negative radius becomes 0.
    /// </summary>
    static CastShape MakeShape(Cast kind, in Vector3 a, in Vector3 b, float radius, in Vector3 dir) => new()
    {
        Kind = kind,
        A = a,
        B = b,
        Origin = kind == Cast.Capsule ? (a + b) * 0.5f : a,
        Radius = MathF.Max(0f, radius),
        Dir = dir,
    };

    public RaycastHit[] CastAllArray(Cast kind, in Vector3 a, in Vector3 b, float radius, Vector3 dir, float maxDistance, in QueryFilter filter)
    {
        var list = CastAll(kind, a, b, radius, dir, maxDistance, filter);
        return list.Count == 0 ? Array.Empty<RaycastHit>() : list.ToArray();
    }

    /// <summary>The nearest hits that fit into the caller's buffer; returns how many were written.</summary>
    public int CastAllInto(Cast kind, in Vector3 a, in Vector3 b, float radius, Vector3 dir, float maxDistance, in QueryFilter filter, RaycastHit[] results)
    {
        if (results is null) return 0;
        var list = CastAll(kind, a, b, radius, dir, maxDistance, filter);
        // With five hits and room for three, the three nearest are written and 3 is returned;
        // entries past the count keep their old contents.
        int n = Math.Min(list.Count, results.Length);
        // One by one: most bullet sweeps find nothing or one hit, and a bulk copy's checks cost more than that.
        for (int i = 0; i < n; i++) results[i] = list[i];
        return n;
    }

    /// <summary>
    /// A ray has no second point and no radius, so the origin is passed twice with radius 0.
    /// </summary>
    public bool Raycast(in Vector3 origin, in Vector3 dir, float maxDistance, in QueryFilter filter, out RaycastHit hit) =>
        CastNearest(Cast.Ray, origin, origin, 0f, dir, maxDistance, filter, out hit);

    public bool SphereCast(in Vector3 origin, float radius, in Vector3 dir, float maxDistance, in QueryFilter filter, out RaycastHit hit) =>
        CastNearest(Cast.Sphere, origin, origin, radius, dir, maxDistance, filter, out hit);

    public bool CapsuleCast(in Vector3 p1, in Vector3 p2, float radius, in Vector3 dir, float maxDistance, in QueryFilter filter, out RaycastHit hit) =>
        CastNearest(Cast.Capsule, p1, p2, radius, dir, maxDistance, filter, out hit);

    public RaycastHit[] RaycastAll(in Vector3 origin, in Vector3 dir, float maxDistance, in QueryFilter filter) =>
        CastAllArray(Cast.Ray, origin, origin, 0f, dir, maxDistance, filter);

    public int RaycastNonAlloc(in Vector3 origin, in Vector3 dir, RaycastHit[] results, float maxDistance, in QueryFilter filter) =>
        CastAllInto(Cast.Ray, origin, origin, 0f, dir, maxDistance, filter, results);

    public RaycastHit[] SphereCastAll(in Vector3 origin, float radius, in Vector3 dir, float maxDistance, in QueryFilter filter) =>
        CastAllArray(Cast.Sphere, origin, origin, radius, dir, maxDistance, filter);

    public int SphereCastNonAlloc(in Vector3 origin, float radius, in Vector3 dir, RaycastHit[] results, float maxDistance, in QueryFilter filter) =>
        CastAllInto(Cast.Sphere, origin, origin, radius, dir, maxDistance, filter, results);

    public RaycastHit[] CapsuleCastAll(in Vector3 p1, in Vector3 p2, float radius, in Vector3 dir, float maxDistance, in QueryFilter filter) =>
        CastAllArray(Cast.Capsule, p1, p2, radius, dir, maxDistance, filter);

    public int CapsuleCastNonAlloc(in Vector3 p1, in Vector3 p2, float radius, in Vector3 dir, RaycastHit[] results, float maxDistance, in QueryFilter filter) =>
        CastAllInto(Cast.Capsule, p1, p2, radius, dir, maxDistance, filter, results);

    // ---- overlaps -------------------------------------------------------------------------------

    internal struct OverlapShape
    {
        public PrimitiveKind Kind;
        /// <summary>
        /// A is the centre of a sphere or box and one segment end of a capsule; Half and Rot are
        /// read only for boxes.
        /// </summary>
        public Vector3 A, B, Half;
        public Quaternion Rot;
        public float Radius;

        public readonly bool Test(Collider c) => Kind switch
        {
            PrimitiveKind.Sphere => ColliderGeometry.OverlapSphere(c, A, Radius),
            PrimitiveKind.Capsule => ColliderGeometry.OverlapCapsule(c, A, B, Radius),
            _ => ColliderGeometry.OverlapBox(c, A, Rot, Half),
        };

        /// <summary>
        /// World-axis bounds that pick the tree's candidates; they must enclose the whole shape, or
        /// overlaps would be missed. A capsule from (0, 0, 0) to (0, 2, 0) with radius 0.5 spans
        /// (-0.5, -0.5, -0.5) to (0.5, 2.5, 0.5).
        /// </summary>
        public readonly void Box(out Vector3 min, out Vector3 max)
        {
            switch (Kind)
            {
                case PrimitiveKind.Sphere:
                    min = A - new Vector3(Radius);
                    max = A + new Vector3(Radius);
                    break;
                case PrimitiveKind.Capsule:
                    min = Vector3.Min(A, B) - new Vector3(Radius);
                    max = Vector3.Max(A, B) + new Vector3(Radius);
                    break;
                default:
                    var ext = OverlapMath.BoxAabbExtents(Rot, Half);
                    min = A - ext;
                    max = A + ext;
                    break;
            }
        }
    }

    struct OverlapVisitor : ITreeVisitor
    {
        public OverlapShape Shape;
        public QueryFilter Filter;
        /// <summary>
        /// Null when only a yes or no is wanted; Any then carries the answer.
        /// </summary>
        public List<Collider>? Found;
        public bool Any;

        public readonly bool Wants(Collider c) => Filter.Accepts(c);

        public readonly bool WantsCluster(ColliderCluster cluster) => true;

        public float Visit(Collider c, float limit)
        {
            // Without a list, one overlap settles the answer, so the exact test is skipped for the
            // remaining colliders.
            if (Found is null && Any) return limit;
            if (!Filter.Accepts(c) || !Shape.Test(c)) return limit;
            Any = true;
            Found?.Add(c);
            return limit;
        }
    }

    /// <summary>
    /// Returns the visitor by value so that Check can read Any. It appends to the list without
    /// clearing it; that is left to the caller.
    /// </summary>
    OverlapVisitor RunOverlap(in OverlapShape shape, in QueryFilter filter, List<Collider>? into)
    {
        world.SyncIfNeeded();
        var v = new OverlapVisitor { Shape = shape, Filter = filter, Found = into };
        shape.Box(out var min, out var max);
        world.tree.Overlap(min, max, ref v);
        var terrains = world.terrains;
        // Overlaps have no distance, so the limit of 0 is a filler that Visit only hands back.
        for (int i = 0; i < terrains.Count; i++) v.Visit(terrains[i], 0f);
        return v;
    }

    public static OverlapShape Sphere(in Vector3 c, float r) => new() { Kind = PrimitiveKind.Sphere, A = c, B = c, Radius = MathF.Max(0f, r) };
    public static OverlapShape Capsule(in Vector3 a, in Vector3 b, float r) => new() { Kind = PrimitiveKind.Capsule, A = a, B = b, Radius = MathF.Max(0f, r) };
    /// <summary>
    /// Negative half sizes count as positive, and the rotation is brought to unit length before the
    /// bounds and the exact test use it.
    /// </summary>
    public static OverlapShape Box(in Vector3 c, in Vector3 half, in Quaternion rot) => new() { Kind = PrimitiveKind.Box, A = c, Half = Vector3.Abs(half), Rot = Quaternion.Normalize(rot) };

    public bool Check(in OverlapShape shape, in QueryFilter filter) => RunOverlap(shape, filter, null).Any;

    public Collider[] Overlap(in OverlapShape shape, in QueryFilter filter)
    {
        found.Clear();
        RunOverlap(shape, filter, found);
        return found.Count == 0 ? Array.Empty<Collider>() : found.ToArray();
    }

    public int OverlapInto(in OverlapShape shape, in QueryFilter filter, Collider[] results)
    {
        if (results is null) return 0;
        found.Clear();
        RunOverlap(shape, filter, found);
        // The list is unsorted, so when the buffer is too small, visiting order decides which
        // colliders are kept.
        int n = Math.Min(found.Count, results.Length);
        found.CopyTo(0, results, 0, n);
        return n;
    }

    /// <summary>Colliders overlapping a shape, into a caller's list (for the character controller and triggers).</summary>
    public void OverlapList(in OverlapShape shape, in QueryFilter filter, List<Collider> into) => RunOverlap(shape, filter, into);

    /// <summary>Insertion sort, nearest first (ties by collider id): hit lists are short, and List.Sort with a comparer allocates.</summary>
    static void SortByDistance(List<RaycastHit> list)
    {
        // Everything before i is already in order. Distances 5, 2, 3 become 2, 5, 3 and then 2, 3,
        // 5.
        for (int i = 1; i < list.Count; i++)
        {
            var h = list[i];
            int j = i - 1;
            while (j >= 0 && Before(h, list[j]))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = h;
        }

        // Start overlaps all report distance 0, so ties are common in sweeps; the id gives them a
        // repeatable order.
        static bool Before(in RaycastHit a, in RaycastHit b) =>
            a.m_Distance < b.m_Distance || (a.m_Distance == b.m_Distance && a.m_Collider!.id < b.m_Collider!.id);
    }
}
