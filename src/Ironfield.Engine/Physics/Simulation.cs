using System.Numerics;
using Ironfield.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Ironfield.Engine.Physics.JitterConvert;

namespace Ironfield.Engine.Physics;

/// <summary>
/// The rigid-body side of a physics world, on one single-threaded Jitter2 world. Static colliders get static
/// bodies; dynamic rigid bodies always have a body; kinematic bodies and character controllers get one only while a
/// dynamic body is near them, and terrain meets dynamic bodies through contacts made from its height field (a battle
/// has thousands of animated hit boxes and almost no loose bodies, so this keeps the solver's work proportional to
/// what can actually collide). The limbs of a figure held by its animation (a living soldier's hit boxes) and the
/// loose limbs of another (a fallen one) pass through each other: the fallen lie among the living, who neither shove
/// them about nor wake them where they sleep, while anything else loose (a grenade, a pick-up, a vehicle) still meets
/// the living limbs.
/// </summary>
internal sealed class Simulation : IBroadPhaseFilter
{
    const int KeepMirrorSteps = 25;
    const int MirrorRoom = 1024;
    // Islands circulate: one a body starts in may later hold a heap of half a dozen fallen soldiers.
    const int BodyTouches = 16, IslandBodies = 64;
    const float NearMargin = 0.3f;
    const float TeleportDistance = 2f;

    readonly PhysicsWorld owner;
    public readonly World World;
    readonly Dictionary<ulong, Collider> shapeOwners = new();
    readonly List<TerrainContacts> terrainContacts = new();
    readonly List<Rigidbody> dynamics = new();
    readonly List<Rigidbody> kinematics = new();
    // Sized for a battle's crowd around its fallen: growing them in mid-fight would allocate.
    readonly List<Rigidbody> mirroredBodies = new(MirrorRoom);
    readonly List<CharacterController> mirroredControllers = new(MirrorRoom);
    readonly HashSet<long> jointedPairs = new();
    readonly List<(int depth, Rigidbody body)> moved = new();
    int step;
    float stepDt = 0.02f;

    public Simulation(PhysicsWorld owner)
    {
        this.owner = owner;
        World = new World
        {
            BroadPhaseFilter = this,
            // Terrain meets bodies through its own contacts, and authored meshes keep both faces solid.
            NarrowPhaseFilter = null,
            // Two substeps hold a ragdoll's light forearms to its heavy torso; within them a few iterations are as good
            // as Jitter's default six and four (fallen bodies settle as soon and their joints gape no wider), and the
            // solver is most of what a battle's falling bodies cost.
            SubstepCount = 2,
            SolverIterations = (3, 2),
        };
        World.Gravity = J(owner.gravity);
        World.DynamicTree.Filter = MayEverTouch;
    }

    /// <summary>
    /// The broad phase keeps only pairs with a dynamic body in them: thousands of parked, mirrored and static bodies
    /// overlap each other without ever colliding, and pairs of them would fill (and, as a battle ebbs, resize) its set.
    /// A body turned dynamic has its pairs looked for again at once (<see cref="ModeChanged"/>).
    /// </summary>
    static bool MayEverTouch(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ReferenceEquals(ba, bb)) return false;
        bool da = ba.MotionType == MotionType.Dynamic, db = bb.MotionType == MotionType.Dynamic;
        if (!da && !db) return false;
        return da == db || ba.Tag is not Rigidbody ra || bb.Tag is not Rigidbody rb || !LimbsPass(ra, rb);
    }

    /// <summary>A figure's animated limb and another's loose one, which never meet (both are limbs, one kinematic).</summary>
    static bool LimbsPass(Rigidbody a, Rigidbody b) => a.figureLinks > 0 && b.figureLinks > 0 && a.isKinematic != b.isKinematic;

    internal Collider? OwnerOf(ulong shapeId) => shapeOwners.GetValueOrDefault(shapeId);

    public void SetGravity(in Vector3 g) => World.Gravity = J(g);

    // ---- filters --------------------------------------------------------------------------------

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return false;
        var ja = sa.RigidBody;
        var jb = sb.RigidBody;
        // Told apart before anything is looked up: fallen bodies lie asleep against each other in pairs the solver
        // would pass over anyway, and many of the other pairs are a ragdoll's own jointed limbs.
        if (!ja.IsActive && !jb.IsActive) return false;
        if (jointedPairs.Count > 0 && ja.Tag is Rigidbody ra && jb.Tag is Rigidbody rb && jointedPairs.Contains(PhysicsWorld.PairKey(ra.id, rb.id))) return false;
        if (!shapeOwners.TryGetValue(sa.ShapeId, out var a) || !shapeOwners.TryGetValue(sb.ShapeId, out var b)) return true;
        if (!IsDynamic(a) && !IsDynamic(b)) return false; // kinematic, static and controllers never collide among themselves
        return owner.CanCollide(a, b);
    }

    static bool IsDynamic(Collider c) => c.body is { } rb && !rb.isKinematic;

    internal void SetJointed(Rigidbody a, Rigidbody b, bool jointed)
    {
        long key = PhysicsWorld.PairKey(a.id, b.id);
        if (jointed) jointedPairs.Add(key);
        else jointedPairs.Remove(key);
    }

    // ---- colliders ------------------------------------------------------------------------------

    public void AddCollider(Collider c)
    {
        if (c.isTrigger) return;
        if (c is CharacterController) return; // mirrored on demand
        if (c.body is { } rb)
        {
            if (rb.jbody is not null) RebuildShapes(rb);
            return;
        }
        if (c is TerrainCollider terrain)
        {
            var contacts = new TerrainContacts(terrain, World, owner);
            terrainContacts.Add(contacts);
            shapeOwners[contacts.Id] = terrain;
            return;
        }
        // Parts of a controller-moved object ride along with it; its capsule stands for them against rigid bodies.
        if (c.underController) return;
        CreateStatic(c);
    }

    public void RemoveCollider(Collider c)
    {
        if (c is CharacterController cc)
        {
            RemoveMirror(cc);
            return;
        }
        if (c is TerrainCollider terrain)
        {
            for (int i = 0; i < terrainContacts.Count; i++)
            {
                if (terrainContacts[i].Collider != terrain) continue;
                terrainContacts[i].Clear();
                shapeOwners.Remove(terrainContacts[i].Id);
                terrainContacts.RemoveAt(i);
                break;
            }
            return;
        }
        if (c.simStatic is not null)
        {
            foreach (var s in c.simStatic.Shapes) shapeOwners.Remove(s.ShapeId);
            World.Remove(c.simStatic);
            c.simStatic = null;
            c.simShape = null;
            return;
        }
        if (c.body is { } rb && rb.jbody is not null && c.simShape is not null)
        {
            c.simShape = null;
            RebuildShapes(rb, skip: c);
        }
    }

    /// <summary>A collider's transform or shape changed: move its static body or refresh its place on its rigid body.</summary>
    public void ColliderMoved(Collider c, bool shapeChanged)
    {
        if (c.isTrigger) return;
        if (c.simStatic is not null)
        {
            if (shapeChanged || c.kind == PrimitiveKind.Mesh)
            {
                RemoveCollider(c);
                CreateStatic(c);
                return;
            }
            PrimitiveFrame(c, out var pos, out var rot);
            c.simStatic.Position = J(pos);
            c.simStatic.Orientation = J(rot);
            return;
        }
        if (c.body is { } rb && rb.jbody is not null)
        {
            if (shapeChanged) { RebuildShapes(rb); return; }
            // On the body's own object a collider keeps its place on the body however the object moves and turns;
            // only a change of scale could shift it. Battles have thousands of such hit boxes moving every frame.
            if (ReferenceEquals(c.transform, rb.transform) && Vector3.DistanceSquared(Collider.WorldScale(c.transform), c.simScale) < ScaleEpsilon2) return;
            LocalPose(rb, c, out var lp, out var lr);
            var m = Matrix4x4.CreateFromQuaternion(lr) * Matrix4x4.CreateTranslation(lp);
            if (!Near(m, c.simLocalPose)) RebuildShapes(rb);
        }
    }

    /// <summary>
    /// A lazy member with a body sits on that body's own object, so only a change of scale could move it on the body:
    /// told from the collider alone, without fetching the body cold for every bone of a figure a bullet reaches.
    /// </summary>
    public static bool HoldsOnOwnBody(Collider c) =>
        c.body is not null && Vector3.DistanceSquared(Collider.WorldScale(c.transform), c.simScale) < ScaleEpsilon2;

    /// <summary>Scale drift (squared) small enough that no collider's place on its body moves measurably.</summary>
    const float ScaleEpsilon2 = 1e-10f;

    static bool Near(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float eps = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < eps && MathF.Abs(a.M12 - b.M12) < eps && MathF.Abs(a.M13 - b.M13) < eps
            && MathF.Abs(a.M21 - b.M21) < eps && MathF.Abs(a.M22 - b.M22) < eps && MathF.Abs(a.M23 - b.M23) < eps
            && MathF.Abs(a.M31 - b.M31) < eps && MathF.Abs(a.M32 - b.M32) < eps && MathF.Abs(a.M33 - b.M33) < eps
            && MathF.Abs(a.M41 - b.M41) < eps && MathF.Abs(a.M42 - b.M42) < eps && MathF.Abs(a.M43 - b.M43) < eps;
    }

    void CreateStatic(Collider c)
    {
        var body = World.CreateRigidBody();
        body.MotionType = MotionType.Static;
        if (c is MeshCollider mesh)
        {
            var bvh = mesh.bvh;
            if (bvh is null || bvh.TriangleCount == 0)
            {
                World.Remove(body);
                return;
            }
            var verts = new JVector[bvh.TriangleCount * 3];
            var idx = new int[bvh.TriangleCount * 3];
            for (int i = 0; i < bvh.TriangleCount; i++)
            {
                bvh.Triangle(i, out var a, out var b, out var cc);
                verts[i * 3] = J(a);
                verts[i * 3 + 1] = J(b);
                verts[i * 3 + 2] = J(cc);
                idx[i * 3] = i * 3;
                idx[i * 3 + 1] = i * 3 + 1;
                idx[i * 3 + 2] = i * 3 + 2;
            }
            var tm = new TriangleMesh(verts, idx, true);
            foreach (var shape in TriangleShape.CreateAllShapes(tm))
            {
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                shapeOwners[shape.ShapeId] = c;
            }
        }
        else
        {
            var shape = RawShape(c);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            shapeOwners[shape.ShapeId] = c;
            c.simShape = shape;
            PrimitiveFrame(c, out var pos, out var rot);
            body.Position = J(pos);
            body.Orientation = J(rot);
        }
        body.Friction = 0.6f;
        c.simStatic = body;
    }

    /// <summary>
    /// The collider's primitive: <paramref name="old"/> when it is on no body and of the same size, give or take the
    /// rounding a turned object's scale picks up, else a new one.
    /// </summary>
    static RigidBodyShape RawShape(Collider c, RigidBodyShape? old = null)
    {
        if (old is { RigidBody: not null }) old = null;
        switch (c.kind)
        {
            case PrimitiveKind.Box:
            {
                var size = Vector3.Max(c.wHalf * 2f, new Vector3(1e-3f));
                return old is BoxShape box && Same(N(box.Size), size) ? box : new BoxShape(J(size));
            }
            case PrimitiveKind.Sphere:
            {
                float r = MathF.Max(c.wRadius, 1e-3f);
                return old is SphereShape sphere && Same(sphere.Radius, r) ? sphere : new SphereShape(r);
            }
            case PrimitiveKind.Capsule:
            {
                float r = MathF.Max(c.wRadius, 1e-3f), length = Vector3.Distance(c.wP0, c.wP1);
                return old is CapsuleShape capsule && Same(capsule.Radius, r) && Same(capsule.Length, length) ? capsule : new CapsuleShape(r, length);
            }
            default:
                return old is SphereShape dot && dot.Radius == 1e-3f ? dot : new SphereShape(1e-3f);
        }
    }

    static bool Same(float a, float b) => MathF.Abs(a - b) <= 1e-5f * MathF.Max(MathF.Abs(a), MathF.Abs(b));

    static bool Same(in Vector3 a, in Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    /// <summary>
    /// The collider's shape on its body, placed at <paramref name="lp"/>, <paramref name="lr"/> from the body's origin:
    /// the shapes it had last time, placed afresh, while its primitive keeps its size.
    /// </summary>
    static RigidBodyShape BodyShape(Collider c, in Vector3 lp, in Quaternion lr)
    {
        var raw = c.keptRaw = RawShape(c, c.keptRaw);
        if (lp.LengthSquared() < 1e-12f && MathF.Abs(lr.W) > 0.999999f) return raw;
        var placed = c.keptPlaced;
        if (placed is null || placed.RigidBody is not null || !ReferenceEquals(placed.OriginalShape, raw))
            return c.keptPlaced = new TransformedShape(raw, J(lp), JMatrix.CreateFromQuaternion(J(lr)));
        placed.Translation = J(lp);
        placed.Transformation = JMatrix.CreateFromQuaternion(J(lr));
        return placed;
    }

    /// <summary>Takes the body's shapes off one at a time: clearing them all at once allocates a set on every call.</summary>
    void StripShapes(RigidBody body)
    {
        var shapes = body.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--)
        {
            var shape = shapes[i];
            shapeOwners.Remove(shape.ShapeId);
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
    }

    /// <summary>World centre and orientation of a collider's primitive (capsules along their local y).</summary>
    static void PrimitiveFrame(Collider c, out Vector3 pos, out Quaternion rot)
    {
        pos = c.wCenter;
        rot = c.kind switch
        {
            PrimitiveKind.Box => c.wRot,
            PrimitiveKind.Capsule => CapsuleRotation(c),
            _ => Quaternion.Identity,
        };
    }

    static Quaternion CapsuleRotation(Collider c)
    {
        var axis = c.wP1 - c.wP0;
        if (axis.LengthSquared() < 1e-12f) return c is CharacterController ? Quaternion.Identity : c.wRot;
        return MathEx.FromToRotation(Vector3.UnitY, axis);
    }

    // ---- rigid bodies ---------------------------------------------------------------------------

    public void AddBody(Rigidbody rb)
    {
        if (rb.isKinematic)
        {
            kinematics.Add(rb);
            // Made now and parked, so the first time a soldier falls, or a body falls next to him, builds nothing.
            CreateBody(rb, MotionType.Kinematic);
            Park(rb);
        }
        else
        {
            dynamics.Add(rb);
            CreateBody(rb, MotionType.Dynamic);
        }
    }

    public void RemoveBody(Rigidbody rb)
    {
        dynamics.Remove(rb);
        kinematics.Remove(rb);
        if (rb.jbody is not null) DestroyBody(rb);
    }

    /// <summary>The body switched between kinematic and dynamic.</summary>
    public void ModeChanged(Rigidbody rb)
    {
        if (rb.isKinematic)
        {
            if (!dynamics.Remove(rb)) return;
            kinematics.Add(rb);
            if (rb.jbody is not null)
            {
                rb.jbody.MotionType = MotionType.Kinematic;
                rb.jbody.Velocity = JVector.Zero;
                rb.jbody.AngularVelocity = JVector.Zero;
                mirroredBodies.Add(rb);
                rb.mirrorNeeded = step;
            }
        }
        else
        {
            if (!kinematics.Remove(rb)) return;
            dynamics.Add(rb);
            mirroredBodies.Remove(rb);
            if (rb.jbody is null) CreateBody(rb, MotionType.Dynamic);
            else
            {
                if (rb.parked) Unpark(rb);
                rb.jbody.MotionType = MotionType.Dynamic;
                foreach (var shape in rb.jbody.Shapes) World.DynamicTree.Update(shape);
                ApplyMass(rb);
                rb.jbody.SetActivationState(true);
            }
        }
        foreach (var joint in rb.joints) joint.Refresh();
    }

    void CreateBody(Rigidbody rb, MotionType type)
    {
        var body = rb.keptBody is { } kept && ReferenceEquals(kept.World, World) ? kept : NewBody();
        rb.keptBody = null;
        body.Tag = rb;
        rb.jbody = body;
        body.MotionType = type;
        if (type == MotionType.Dynamic) body.SetActivationState(true);
        RebuildShapes(rb);
        ApplySettings(rb);
        if (type == MotionType.Kinematic)
        {
            mirroredBodies.Add(rb);
            rb.mirrorNeeded = step;
        }
    }

    /// <summary>
    /// Takes the body out of the simulation. Its simulation body is kept, static and without shapes, for the next time
    /// the rigid body comes in: pooled grenades and pick-ups go in and out all battle long.
    /// </summary>
    void DestroyBody(Rigidbody rb)
    {
        var body = rb.jbody!;
        foreach (var joint in rb.joints) joint.Release();
        StripShapes(body);
        foreach (var c in rb.colliders) c.simShape = null;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.MotionType = MotionType.Static;
        rb.keptBody = body;
        rb.jbody = null;
        rb.parked = false;
        mirroredBodies.Remove(rb);
    }

    /// <summary>
    /// A new body with room for what it meets: a limb touches the ground and a few neighbours, in a heap of fallen
    /// figures, and a soldier's capsule the fallen he walks over.
    /// </summary>
    RigidBody NewBody()
    {
        var body = World.CreateRigidBody();
        JitterRoom.Reserve(body, BodyTouches, IslandBodies);
        return body;
    }

    /// <summary>Lets go of the simulation body kept for a rigid body that is gone for good.</summary>
    public void Forget(Rigidbody rb)
    {
        if (rb.keptBody is { } body && ReferenceEquals(body.World, World)) World.Remove(body);
        rb.keptBody = null;
    }

    /// <summary>Rebuilds a body's shapes from its colliders, with the body origin at the centre of mass.</summary>
    public void RebuildShapes(Rigidbody rb, Collider? skip = null)
    {
        var body = rb.jbody;
        if (body is null) return;
        for (int i = 0; i < rb.colliders.Count; i++) owner.Freshen(rb.colliders[i]);
        StripShapes(body);
        rb.comOffset = rb.hasExplicitCenterOfMass ? rb.explicitCenterOfMass * Vector3.Abs(rb.transform.lossyScale) : ComputeCenterOfMass(rb, skip);
        foreach (var c in rb.colliders)
        {
            if (c == skip || c.isTrigger || !c.isActiveAndEnabled) { c.simShape = null; continue; }
            if (c.kind is PrimitiveKind.Mesh or PrimitiveKind.Terrain)
            {
                if (body.MotionType == MotionType.Dynamic)
                    Log.Warning($"{c.GetType().Name} on {c.name} cannot give the moving rigid body {rb.name} a volume; it only takes part in queries");
                c.simShape = null;
                continue;
            }
            LocalPose(rb, c, out var lp, out var lr);
            var shape = BodyShape(c, lp, lr);
            c.simLocalPose = Matrix4x4.CreateFromQuaternion(lr) * Matrix4x4.CreateTranslation(lp);
            c.simScale = Collider.WorldScale(c.transform);
            c.simShape = shape;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            shapeOwners[shape.ShapeId] = c;
        }
        ApplyMass(rb);
        if (rb.parked)
        {
            body.Position = ParkingSpot(rb.id);
            return;
        }
        BodyPoseFromTransform(rb, out var pos, out var rot);
        body.Position = J(pos);
        body.Orientation = J(rot);
    }

    static Vector3 ComputeCenterOfMass(Rigidbody rb, Collider? skip)
    {
        var t = rb.transform;
        var sum = Vector3.Zero;
        float total = 0f;
        foreach (var c in rb.colliders)
        {
            if (c == skip || c.isTrigger || !c.isActiveAndEnabled) continue;
            float v = c.kind switch
            {
                PrimitiveKind.Box => 8f * c.wHalf.X * c.wHalf.Y * c.wHalf.Z,
                PrimitiveKind.Sphere => 4.18879f * c.wRadius * c.wRadius * c.wRadius,
                PrimitiveKind.Capsule => MathF.PI * c.wRadius * c.wRadius * Vector3.Distance(c.wP0, c.wP1) + 4.18879f * c.wRadius * c.wRadius * c.wRadius,
                _ => 0f,
            };
            sum += c.wCenter * v;
            total += v;
        }
        if (total < 1e-12f) return Vector3.Zero;
        return Vector3.Transform(sum / total - t.position, Quaternion.Conjugate(t.rotation));
    }

    static void LocalPose(Rigidbody rb, Collider c, out Vector3 pos, out Quaternion rot)
    {
        BodyPoseFromTransform(rb, out var bp, out var br);
        PrimitiveFrame(c, out var wp, out var wr);
        var inv = Quaternion.Conjugate(br);
        pos = Vector3.Transform(wp - bp, inv);
        rot = Quaternion.Normalize(inv * wr);
    }

    internal static void BodyPoseFromTransform(Rigidbody rb, out Vector3 pos, out Quaternion rot)
    {
        var t = rb.transform;
        rot = t.rotation;
        pos = t.position + Vector3.Transform(rb.comOffset, rot);
    }

    public void ApplyMass(Rigidbody rb)
    {
        var body = rb.jbody;
        if (body is null || body.MotionType != MotionType.Dynamic) return;
        try { body.SetMassInertia(MathF.Max(rb.mass, 1e-4f)); }
        catch (ArgumentException) { body.SetMassInertia(JSymmetricMatrix.Identity, MathF.Max(rb.mass, 1e-4f), false); }
        catch (InvalidOperationException) { body.SetMassInertia(JSymmetricMatrix.Identity, MathF.Max(rb.mass, 1e-4f), false); }
    }

    /// <summary>Pushes damping, gravity, axis locks and sweeping from the component to its body.</summary>
    public void ApplySettings(Rigidbody rb)
    {
        var body = rb.jbody;
        if (body is null) return;
        float dt = stepDt;
        float lin = rb.drag * dt / (1f + rb.drag * dt), ang = rb.angularDrag * dt / (1f + rb.angularDrag * dt);
        body.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
        body.AffectedByGravity = rb.useGravity;
        body.EnableCcd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete;
        var axes = MotionAxes.All;
        var c = rb.constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        if (body.AllowedMotion != axes) body.AllowedMotion = axes;
        body.Friction = rb.friction;
        body.Restitution = Math.Clamp(rb.bounciness, 0f, 1f);
    }

    /// <summary>The rigid body's transform moved: teleport a dynamic body that game code placed somewhere else.</summary>
    public void BodyMoved(Rigidbody rb)
    {
        var body = rb.jbody;
        if (body is null || body.MotionType != MotionType.Dynamic) return;
        BodyPoseFromTransform(rb, out var pos, out var rot);
        var bp = N(body.Position);
        var br = N(body.Orientation);
        if ((bp - pos).LengthSquared() < 1e-8f && MathF.Abs(Quaternion.Dot(br, rot)) > 0.9999999f) return;
        body.Position = J(pos);
        body.Orientation = J(rot);
        body.SetActivationState(true);
    }

    /// <summary>Gives a kinematic body its simulation body now (a joint to a dynamic body needs it).</summary>
    public void EnsureBody(Rigidbody rb)
    {
        if (rb.parked) Unpark(rb);
        if (rb.jbody is not null) return;
        CreateBody(rb, rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic);
        rb.mirrorNeeded = step;
    }

    /// <summary>Places the body exactly where its transform is (before a joint is built between poses).</summary>
    public void SnapToTransform(Rigidbody rb)
    {
        if (rb.jbody is null) return;
        BodyPoseFromTransform(rb, out var pos, out var rot);
        rb.jbody.Position = J(pos);
        rb.jbody.Orientation = J(rot);
    }

    // ---- mirrors of kinematic movers ------------------------------------------------------------

    // Bodies no longer needed are parked far away rather than removed, so a battle's soldiers walking past the
    // same few loose bodies over and over do not allocate new simulation bodies each time.

    static JVector ParkingSpot(int id) => new(1e6f + id % 1000 * 20f, -1e6f, id / 1000 * 20f);

    void Mirror(Rigidbody rb)
    {
        if (rb.parked) Unpark(rb);
        else if (rb.jbody is null) CreateBody(rb, MotionType.Kinematic);
    }

    void Unpark(Rigidbody rb)
    {
        rb.parked = false;
        BodyPoseFromTransform(rb, out var pos, out var rot);
        rb.jbody!.Position = J(pos);
        rb.jbody.Orientation = J(rot);
        if (rb.isKinematic && !mirroredBodies.Contains(rb)) mirroredBodies.Add(rb);
        rb.mirrorNeeded = step;
    }

    void Park(Rigidbody rb)
    {
        var body = rb.jbody!;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.Position = ParkingSpot(rb.id);
        // Moving a body wakes it, and nothing puts a kinematic one back to sleep: awake, each parked one would still
        // have its bounds refreshed by every step.
        body.SetActivationState(false);
        rb.parked = true;
        mirroredBodies.Remove(rb);
    }

    void Mirror(CharacterController cc)
    {
        if (cc.simBody is not null)
        {
            if (!cc.parked) return;
            cc.parked = false;
            cc.simBody.Position = J(cc.wCenter);
            cc.mirrorNeeded = step;
            mirroredControllers.Add(cc);
            return;
        }
        var body = NewBody();
        body.MotionType = MotionType.Kinematic;
        var shape = new CapsuleShape(MathF.Max(cc.wRadius, 1e-3f), Vector3.Distance(cc.wP0, cc.wP1));
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        shapeOwners[shape.ShapeId] = cc;
        body.Position = J(cc.wCenter);
        cc.simBody = body;
        cc.simShape = shape;
        cc.mirrorNeeded = step;
        mirroredControllers.Add(cc);
    }

    void Park(CharacterController cc)
    {
        var body = cc.simBody!;
        body.Velocity = JVector.Zero;
        body.Position = ParkingSpot(cc.id);
        cc.parked = true;
        mirroredControllers.Remove(cc);
    }

    void RemoveMirror(CharacterController cc)
    {
        if (cc.simBody is null) return;
        if (cc.simShape is not null) shapeOwners.Remove(cc.simShape.ShapeId);
        World.Remove(cc.simBody);
        cc.simBody = null;
        cc.simShape = null;
        cc.parked = false;
        mirroredControllers.Remove(cc);
    }

    /// <summary>A controller's capsule changed size: rebuild its mirror if it has one.</summary>
    public void ControllerShapeChanged(CharacterController cc)
    {
        if (cc.simBody is null) return;
        bool wasParked = cc.parked;
        RemoveMirror(cc);
        Mirror(cc);
        if (wasParked) Park(cc);
    }

    /// <summary>Widest box one look round neighbouring dynamic bodies may take in: about a fallen soldier's length.</summary>
    const float MaxNearGroup = 3f;

    /// <summary>
    /// Marks what lies near dynamic bodies (kinematic bodies and controllers) so it takes part in the step. Bodies next
    /// to each other in the list whose boxes touch, as the limbs of one fallen soldier do, are looked round together.
    /// </summary>
    void MirrorNearDynamics(float dt)
    {
        var visitor = new NearVisitor { Sim = this };
        // Sleeping bodies only need their neighbours kept, which a look every few steps does; all on the same step,
        // so the limbs of a body lying still are looked round together too.
        bool sleepersToo = step % 8 == 0;
        bool open = false;
        Vector3 min = default, max = default;
        for (int i = 0; i < dynamics.Count; i++)
        {
            var rb = dynamics[i];
            var body = rb.jbody;
            if (body is null || !body.IsActive && !sleepersToo) continue;
            BodyBox(rb, dt, out var bmin, out var bmax);
            bool limb = rb.figureLinks > 0;
            if (open && limb == visitor.Limbs && Touching(min, max, bmin, bmax))
            {
                var gmin = Vector3.Min(min, bmin);
                var gmax = Vector3.Max(max, bmax);
                var size = gmax - gmin;
                if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) <= MaxNearGroup)
                {
                    min = gmin;
                    max = gmax;
                    continue;
                }
            }
            // Only movers can be kinematic bodies or controllers; the scenery tree holds neither.
            if (open) owner.tree.movers.Overlap(min, max, ref visitor);
            min = bmin;
            max = bmax;
            visitor.Limbs = limb;
            open = true;
        }
        if (open) owner.tree.movers.Overlap(min, max, ref visitor);
        for (int i = mirroredBodies.Count - 1; i >= 0; i--)
        {
            var rb = mirroredBodies[i];
            if (step - rb.mirrorNeeded > KeepMirrorSteps && !rb.PinnedByJoint) Park(rb);
        }
        for (int i = mirroredControllers.Count - 1; i >= 0; i--)
        {
            var cc = mirroredControllers[i];
            if (step - cc.mirrorNeeded > KeepMirrorSteps) Park(cc);
        }
    }

    static bool Touching(in Vector3 aMin, in Vector3 aMax, in Vector3 bMin, in Vector3 bMax) =>
        aMin.X <= bMax.X && bMin.X <= aMax.X && aMin.Y <= bMax.Y && bMin.Y <= aMax.Y && aMin.Z <= bMax.Z && bMin.Z <= aMax.Z;

    void BodyBox(Rigidbody rb, float dt, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        foreach (var c in rb.colliders)
        {
            min = Vector3.Min(min, c.aabbMin);
            max = Vector3.Max(max, c.aabbMax);
        }
        var center = N(rb.jbody!.Position);
        if (min.X > max.X) { min = max = center; }
        var v = N(rb.jbody.Velocity) * dt;
        min = Vector3.Min(min, min + v) - new Vector3(NearMargin);
        max = Vector3.Max(max, max + v) + new Vector3(NearMargin);
    }

    struct NearVisitor : ITreeVisitor
    {
        public Simulation Sim;
        /// <summary>The bodies looked round are limbs of a figure, which pass through the animated limbs of others.</summary>
        public bool Limbs;

        public readonly bool Wants(Collider c) =>
            !c.isTrigger && (c is CharacterController || c.body is { isKinematic: true } rb && !(Limbs && rb.figureLinks > 0));

        public readonly bool WantsCluster(ColliderCluster cluster) => true;

        public float Visit(Collider c, float limit)
        {
            if (c.isTrigger) return limit;
            if (c is CharacterController cc)
            {
                if (!cc.detectCollisions) return limit;
                cc.mirrorNeeded = Sim.step;
                Sim.Mirror(cc);
                return limit;
            }
            var rb = c.body;
            if (rb is null || !rb.isKinematic || Limbs && rb.figureLinks > 0) return limit;
            rb.mirrorNeeded = Sim.step;
            Sim.Mirror(rb);
            return limit;
        }
    }

    /// <summary>Moves mirrored kinematic bodies towards their transforms over the coming step, so they push what they meet.</summary>
    void DriveKinematics(float dt)
    {
        for (int i = 0; i < mirroredBodies.Count; i++)
        {
            var rb = mirroredBodies[i];
            BodyPoseFromTransform(rb, out var pos, out var rot);
            Drive(rb.jbody!, pos, rot, dt);
        }
        for (int i = 0; i < mirroredControllers.Count; i++)
        {
            var cc = mirroredControllers[i];
            Drive(cc.simBody!, cc.wCenter, Quaternion.Identity, dt);
        }
    }

    static void Drive(RigidBody body, in Vector3 pos, in Quaternion rot, float dt)
    {
        var cur = N(body.Position);
        var curRot = N(body.Orientation);
        var delta = pos - cur;
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            body.Position = J(pos);
            body.Orientation = J(rot);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        var v = delta / dt;
        var dq = rot * Quaternion.Conjugate(curRot);
        if (dq.W < 0f) dq = -dq;
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float s = axis.Length();
        var w = s < 1e-7f ? Vector3.Zero : axis / s * (2f * MathF.Atan2(s, dq.W) / dt);
        if (v == N(body.Velocity) && w == N(body.AngularVelocity)) return;
        body.Velocity = J(v);
        body.AngularVelocity = J(w);
    }

    // ---- stepping -------------------------------------------------------------------------------

    public void Advance(float dt)
    {
        step++;
        if (dt != stepDt)
        {
            stepDt = dt;
            foreach (var rb in dynamics) ApplySettings(rb);
        }
        MirrorNearDynamics(dt);
        DriveKinematics(dt);
        if (terrainContacts.Count > 0)
            for (int i = 0; i < dynamics.Count; i++)
                for (int k = 0; k < terrainContacts.Count; k++) terrainContacts[k].Touch(dynamics[i], dt);
        for (int i = 0; i < dynamics.Count; i++)
        {
            var body = dynamics[i].jbody;
            dynamics[i].preStepVelocity = body is null ? Vector3.Zero : N(body.Velocity);
        }
        for (int i = 0; i < mirroredBodies.Count; i++) mirroredBodies[i].preStepVelocity = N(mirroredBodies[i].jbody!.Velocity);
        World.Step(dt, false);
    }

    /// <summary>
    /// Writes moved dynamic bodies back to their transforms, parents before children: writing a parent moves its
    /// children's transforms, so a child written first would be pushed off its body again.
    /// </summary>
    public void WriteBack()
    {
        moved.Clear();
        for (int i = 0; i < dynamics.Count; i++)
        {
            var rb = dynamics[i];
            var body = rb.jbody;
            if (body is null || !body.IsActive) continue;
            int depth = 0;
            for (var t = rb.transform.parent; t is not null; t = t.parent) depth++;
            int at = moved.Count;
            moved.Add((depth, rb));
            while (at > 0 && moved[at - 1].depth > depth)
            {
                moved[at] = moved[at - 1];
                at--;
            }
            moved[at] = (depth, rb);
        }
        for (int i = 0; i < moved.Count; i++)
        {
            var rb = moved[i].body;
            var body = rb.jbody!;
            var rot = N(body.Orientation);
            var pos = N(body.Position) - Vector3.Transform(rb.comOffset, rot);
            rb.transform.SetPositionAndRotation(pos, rot);
        }
    }

    /// <summary>Velocity a collider's body had before the step (zero for static things).</summary>
    public static Vector3 PreStepVelocity(Collider c)
    {
        if (c.body is { } rb) return rb.preStepVelocity;
        if (c is CharacterController cc) return cc.velocity;
        return Vector3.Zero;
    }

    public int MirroredCount => mirroredBodies.Count + mirroredControllers.Count;
}
