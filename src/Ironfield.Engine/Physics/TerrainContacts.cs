using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Contact = Jitter2.Dynamics.ContactData.Contact;
using static Ironfield.Engine.Physics.JitterConvert;

namespace Ironfield.Engine.Physics;

/// <summary>
/// Where rigid bodies meet a terrain. Nothing of the terrain goes into the broadphase: before each step the shapes of
/// every awake dynamic body are held against the height field itself (a box by its corners, a sphere by its lowest
/// point, a capsule by its two end caps, each against the surface plane beneath it), and whatever touches, or will
/// touch within the step at the speed it comes down, becomes a solver contact with one static ground body. So bodies
/// falling somewhere new build nothing, cannot slip between triangles, and lie on the same bilinear surface that
/// queries see.
/// </summary>
internal sealed class TerrainContacts
{
    /// <summary>Deeper than this a point is under the ground rather than in it, and left alone.</summary>
    const float MaxDepth = 1f;

    readonly TerrainCollider collider;
    readonly World world;
    readonly PhysicsWorld rules;
    readonly RigidBody ground;

    /// <summary>Stands for the terrain in the solver's contact pairs, as a shape's id does for a shape.</summary>
    public readonly ulong Id;

    const int GroundTouches = 2048;

    public TerrainContacts(TerrainCollider collider, World world, PhysicsWorld rules)
    {
        this.collider = collider;
        this.world = world;
        this.rules = rules;
        ground = world.CreateRigidBody();
        // Every loose body lying on the ground touches it.
        JitterRoom.Reserve(ground, GroundTouches, 1);
        ground.MotionType = MotionType.Static;
        ground.Friction = 0.6f;
        Id = World.RequestId();
    }

    public TerrainCollider Collider => collider;

    /// <summary>Registers the contacts of an awake dynamic body's shapes with the terrain for the coming step.</summary>
    public void Touch(Rigidbody rb, float dt)
    {
        var data = collider.terrainData;
        var body = rb.jbody;
        if (data is null || body is null || !body.IsActive) return;
        var origin = data.position;
        float top = origin.Y + data.MaxHeight;
        var bodyPos = N(body.Position);
        var bodyRot = N(body.Orientation);
        var linear = N(body.Velocity);
        var angular = N(body.AngularVelocity);
        float reachDown = MathF.Max(0f, -linear.Y) * dt + angular.Length() * dt;
        // Each substep lets a predicted contact close its relaxation's share of the gap still open.
        int substeps = world.SubstepCount;
        float closes = MathF.Max(0.05f, 1f - MathF.Pow(1f - world.CcdRelaxationFactor / substeps, substeps));
        foreach (var c in rb.colliders)
        {
            var shape = c.simShape;
            if (shape is null) continue;
            // The collider's box trails the body by a step at most, which the reach of its fall covers.
            if (c.aabbMin.Y > top + reachDown + 0.1f) continue;
            if (c.aabbMax.X < origin.X || c.aabbMax.Z < origin.Z || c.aabbMin.X > origin.X + data.size.X || c.aabbMin.Z > origin.Z + data.size.Z) continue;
            if (!rules.CanCollide(c, collider)) continue;
            var frame = c.simLocalPose * Matrix4x4.CreateFromQuaternion(bodyRot) * Matrix4x4.CreateTranslation(bodyPos);
            var center = frame.Translation;
            var probe = new Probe(this, data, body, shape.ShapeId, bodyPos, linear, angular, dt, closes);
            switch (c.kind)
            {
                case PrimitiveKind.Box:
                {
                    var half = Vector3.Max(c.wHalf, new Vector3(5e-4f));
                    var ax = new Vector3(frame.M11, frame.M12, frame.M13) * half.X;
                    var ay = new Vector3(frame.M21, frame.M22, frame.M23) * half.Y;
                    var az = new Vector3(frame.M31, frame.M32, frame.M33) * half.Z;
                    for (int i = 0; i < 8; i++)
                        probe.Sphere(center + ((i & 1) == 0 ? -ax : ax) + ((i & 2) == 0 ? -ay : ay) + ((i & 4) == 0 ? -az : az), 0f);
                    break;
                }
                case PrimitiveKind.Sphere:
                    probe.Sphere(center, MathF.Max(c.wRadius, 1e-3f));
                    break;
                case PrimitiveKind.Capsule:
                {
                    var axis = new Vector3(frame.M21, frame.M22, frame.M23) * (Vector3.Distance(c.wP0, c.wP1) * 0.5f);
                    float radius = MathF.Max(c.wRadius, 1e-3f);
                    probe.Sphere(center - axis, radius);
                    probe.Sphere(center + axis, radius);
                    break;
                }
            }
        }
    }

    /// <summary>
    /// One shape's test against the surface, a sphere (a point when its radius is 0) at a time. The shape's contact
    /// pair with the ground is looked up once, at its first point that touches: a box lying flat touches with four.
    /// </summary>
    ref struct Probe
    {
        readonly TerrainContacts owner;
        readonly TerrainData data;
        readonly RigidBody body;
        readonly ulong shapeId;
        readonly Vector3 bodyPos, linear, angular;
        readonly float dt, closes;
        Arbiter? arbiter;

        public Probe(TerrainContacts owner, TerrainData data, RigidBody body, ulong shapeId, Vector3 bodyPos, Vector3 linear, Vector3 angular, float dt, float closes)
        {
            this.closes = closes;
            this.owner = owner;
            this.data = data;
            this.body = body;
            this.shapeId = shapeId;
            this.bodyPos = bodyPos;
            this.linear = linear;
            this.angular = angular;
            this.dt = dt;
            arbiter = null;
        }

        public void Sphere(in Vector3 center, float radius)
        {
            data.ToGrid(center, out float gx, out float gz);
            float last = data.Resolution - 1;
            if (!(gx >= 0f && gz >= 0f && gx <= last && gz <= last)) return;
            float height = data.position.Y + data.HeightAtGrid(gx, gz);
            var up = data.NormalAtGrid(gx, gz);
            float gap = (center.Y - height) * up.Y - radius;
            if (gap < -MaxDepth) return;
            var onBody = center - up * radius;
            if (gap > 0f)
            {
                // Ahead of a point coming down fast, a contact set so that the solver closes the gap within the step
                // and no more: it lands on the surface rather than deep inside, and neither hovers over it nor lands
                // twice. The solver stops a point dead short of a contact nearer than its break distance, so none is
                // set nearer; that point lands a little inside instead.
                float closing = -Vector3.Dot(linear + Vector3.Cross(angular, onBody - bodyPos), up) * dt;
                if (closing <= gap) return;
                gap = MathF.Max(gap / closes, Contact.BreakThreshold * 1.05f);
            }
            var onGround = onBody - up * gap;
            if (arbiter is null) owner.world.GetOrCreateArbiter(shapeId, owner.Id, body, owner.ground, out arbiter);
            owner.world.RegisterContact(arbiter, J(onBody), J(onGround), J(-up));
        }
    }

    /// <summary>Takes the ground body out of the simulation, with whatever contacts it still has.</summary>
    public void Clear() => world.Remove(ground);
}
