using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Physics;

/// <summary>
/// A four-wheel-drive car on the <see cref="Rigidbody"/> of its object. Each wheel is a suspension ray cast down
/// from its mount: a spring and damper hold the body up, and the tyre pushes along the ground (drive and brakes)
/// and across it (grip), within what the wheel's load allows. The front pair steers. Inputs given to
/// <see cref="Move"/> hold until the next call and act every physics step.
/// </summary>
public sealed class WheelVehicle : Behaviour
{
    const int WheelCount = 4;
    const float MinForwardForBraking = 1f;

    static readonly Vector3[] DefaultMounts =
    {
        new(-0.85f, -0.2f, 1.35f), new(0.85f, -0.2f, 1.35f),
        new(-0.85f, -0.2f, -1.35f), new(0.85f, -0.2f, -1.35f),
    };

    /// <summary>Wheel mounts (top of the suspension) in the body's local space: front left, front right, rear left, rear right.</summary>
    public Vector3[] wheelPositions = (Vector3[])DefaultMounts.Clone();

    /// <summary>Optional wheel visuals in the same order; they follow the suspension, steer and spin.</summary>
    public Transform?[] wheelTransforms = new Transform?[WheelCount];

    public float wheelRadius = 0.4f;
    public float suspensionDistance = 0.35f;
    /// <summary>Spring rate per wheel, N/m.</summary>
    public float suspensionSpring = 35000f;
    /// <summary>Damper per wheel, N·s/m.</summary>
    public float suspensionDamper = 3500f;
    /// <summary>Total drive force at full throttle, N.</summary>
    public float motorForce = 6000f;
    /// <summary>Total brake force, N.</summary>
    public float brakeForce = 16000f;
    /// <summary>Brake force of the rear wheels under the hand brake, N.</summary>
    public float handBrakeForce = 10000f;
    public float maxSteerAngle = 30f;
    /// <summary>Top speed forwards and backwards, km/h.</summary>
    public float maxSpeed = 110f;
    public float maxReverseSpeed = 30f;
    /// <summary>Tyre friction (load times this is the most a tyre can push).</summary>
    public float grip = 1.2f;
    /// <summary>Share of sideways grip left on the rear wheels under the hand brake.</summary>
    public float handBrakeGrip = 0.4f;
    /// <summary>Share of a wheel's load that slows the car while it coasts (rolling and engine drag).</summary>
    public float rollingResistance = 0.05f;
    /// <summary>Extra down force per m/s, N, which keeps a fast car on the ground.</summary>
    public float downForce = 60f;
    public int numberOfGears = 5;
    /// <summary>Centre of mass in local space; low keeps the car on its wheels.</summary>
    public Vector3 centerOfMass = new(0f, -0.45f, 0.1f);
    /// <summary>Layers the wheels stand on.</summary>
    public int groundLayers = Physics.DefaultRaycastLayers;

    Rigidbody? body;
    float steerInput, accelInput, footBrakeInput, handBrakeInput;
    readonly float[] spin = new float[WheelCount];
    readonly float[] compression = new float[WheelCount];
    readonly bool[] grounded = new bool[WheelCount];
    // Forces are all worked out from the body's motion at the start of the step, then applied together:
    // applying one wheel's push before measuring the next would bias the car towards the first wheel.
    readonly Vector3[] pushForce = new Vector3[WheelCount * 2];
    readonly Vector3[] pushPoint = new Vector3[WheelCount * 2];

    /// <summary>Speed in km/h.</summary>
    public float CurrentSpeed => body is null ? 0f : body.velocity.Length() * 3.6f;

    /// <summary>Engine revolutions 0..1, rising through each gear.</summary>
    public float Revs { get; private set; }

    public int CurrentGear { get; private set; }

    /// <summary>Throttle after the last <see cref="Move"/> (-1..1).</summary>
    public float AccelInput => accelInput;

    public float BrakeInput => footBrakeInput;

    /// <summary>Steering angle of the front wheels in degrees.</summary>
    public float CurrentSteerAngle => steerInput * maxSteerAngle;

    /// <summary>How many wheels touch the ground.</summary>
    public int GroundedWheels
    {
        get
        {
            int n = 0;
            for (int i = 0; i < WheelCount; i++)
                if (grounded[i]) n++;
            return n;
        }
    }

    /// <summary>
    /// Steering (-1 left .. 1 right), throttle (-1 reverse .. 1), foot brake (0..1) and hand brake (0..1).
    /// Pulling back while rolling forwards brakes first and reverses once the car has nearly stopped.
    /// </summary>
    public void Move(float steering, float accel, float footBrake, float handBrake)
    {
        steerInput = Clamp(steering, -1f, 1f);
        accelInput = Clamp(accel, -1f, 1f);
        footBrakeInput = Clamp(MathF.Abs(footBrake), 0f, 1f);
        handBrakeInput = Clamp(handBrake, 0f, 1f);
    }

    static float Clamp(float v, float lo, float hi) => float.IsNaN(v) ? 0f : Math.Clamp(v, lo, hi);

    protected internal override void Start()
    {
        body = GetComponent<Rigidbody>();
        if (body is null)
        {
            Log.Warning($"WheelVehicle on {name} needs a Rigidbody; it will not drive");
            return;
        }
        body.centerOfMass = centerOfMass;
        if (wheelPositions.Length != WheelCount)
        {
            Log.Warning($"WheelVehicle on {name} needs {WheelCount} wheel positions, has {wheelPositions.Length}; using the defaults");
            wheelPositions = (Vector3[])DefaultMounts.Clone();
        }
    }

    protected internal override void FixedUpdate()
    {
        var rb = body;
        if (rb is null || !EngineObject.IsAlive(rb) || rb.isKinematic) return;
        float dt = Time.fixedDeltaTime;
        var t = transform;
        var up = t.up;
        var fwd = t.forward;
        float forwardSpeed = Vector3.Dot(rb.velocity, fwd);
        float throttle = accelInput, brake = footBrakeInput;
        if (throttle < 0f && forwardSpeed > MinForwardForBraking)
        {
            brake = MathF.Max(brake, -throttle);
            throttle = 0f;
        }
        float kmh = MathF.Abs(forwardSpeed) * 3.6f;
        if ((throttle > 0f && forwardSpeed * 3.6f >= maxSpeed) || (throttle < 0f && -forwardSpeed * 3.6f >= maxReverseSpeed)) throttle = 0f;
        float wheelMass = rb.mass / WheelCount;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerInput * maxSteerAngle * MathEx.Deg2Rad);
        var filter = new QueryFilter { Mask = groundLayers, IgnoreBody = rb };
        var queries = PhysicsWorld.Current.queries;
        float reach = suspensionDistance + wheelRadius;
        int pushes = 0;
        for (int i = 0; i < WheelCount; i++)
        {
            bool front = i < 2;
            var mount = t.TransformPoint(wheelPositions[i]);
            grounded[i] = queries.Raycast(mount, -up, reach, filter, out var hit);
            var wheelRot = front ? t.rotation * steer : t.rotation;
            if (!grounded[i])
            {
                compression[i] = 0f;
                PlaceWheel(i, mount - up * suspensionDistance, wheelRot, forwardSpeed, dt);
                continue;
            }
            float length = hit.distance - wheelRadius;
            compression[i] = Math.Clamp(1f - length / suspensionDistance, 0f, 1f);
            float upSpeed = Vector3.Dot(rb.GetPointVelocity(mount), up);
            float load = MathF.Max(0f, suspensionSpring * (suspensionDistance - length) - suspensionDamper * upSpeed);
            pushForce[pushes] = up * load;
            pushPoint[pushes++] = mount;

            // Tyre forces in the ground plane.
            var n = hit.normal;
            var wheelFwd = MathEx.NormalizeSafe(MathEx.ProjectOnPlane(Vector3.Transform(Vector3.UnitZ, wheelRot), n));
            var wheelSide = Vector3.Cross(n, wheelFwd);
            var contactVelocity = rb.GetPointVelocity(hit.point);
            float along = Vector3.Dot(contactVelocity, wheelFwd);
            float across = Vector3.Dot(contactVelocity, wheelSide);
            float longitudinal = throttle * motorForce / WheelCount;
            float brakeTotal = brake * brakeForce / WheelCount + (front ? 0f : handBrakeInput * handBrakeForce / 2f)
                + (throttle == 0f ? rollingResistance * load : 0f);
            if (brakeTotal > 0f)
                longitudinal -= MathF.Sign(along) * MathF.Min(brakeTotal, MathF.Abs(along) * wheelMass / dt);
            float sideGrip = front ? grip : grip * (1f - handBrakeInput * (1f - handBrakeGrip));
            // Enough sideways force to cancel this wheel's slide in one step, within what the tyre can hold.
            float lateral = -across * wheelMass / dt;
            float limit = load * grip;
            lateral = Math.Clamp(lateral, -load * sideGrip, load * sideGrip);
            var tyre = wheelFwd * longitudinal + wheelSide * lateral;
            float mag = tyre.Length();
            if (mag > limit && mag > 0f) tyre *= limit / mag;
            pushForce[pushes] = tyre;
            pushPoint[pushes++] = hit.point;
            PlaceWheel(i, mount - up * length, wheelRot, along, dt);
        }
        for (int k = 0; k < pushes; k++) rb.AddForceAtPosition(pushForce[k], pushPoint[k]);
        rb.AddForce(-up * (downForce * MathF.Abs(forwardSpeed)));
        UpdateRevs(kmh);
    }

    void PlaceWheel(int i, Vector3 center, Quaternion rotation, float rollingSpeed, float dt)
    {
        spin[i] = MathEx.Wrap360(spin[i] + rollingSpeed / MathF.Max(wheelRadius, 0.01f) * dt * MathEx.Rad2Deg);
        var wheel = i < wheelTransforms.Length ? wheelTransforms[i] : null;
        if (wheel is null || !EngineObject.IsAlive(wheel)) return;
        wheel.position = center;
        wheel.rotation = rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin[i] * MathEx.Deg2Rad);
    }

    /// <summary>Suspension compression of a wheel, 0 (fully out or in the air) to 1.</summary>
    public float GetCompression(int wheel) => (uint)wheel < WheelCount ? compression[wheel] : 0f;

    public bool IsWheelGrounded(int wheel) => (uint)wheel < WheelCount && grounded[wheel];

    void UpdateRevs(float kmh)
    {
        int gears = Math.Max(1, numberOfGears);
        float fraction = Math.Clamp(kmh / MathF.Max(maxSpeed, 1f), 0f, 1f);
        CurrentGear = Math.Min(gears - 1, (int)(fraction * gears));
        float inGear = fraction * gears - CurrentGear;
        float target = 0.2f + 0.8f * inGear;
        if (MathF.Abs(accelInput) > 0.01f) target = MathF.Max(target, 0.25f + 0.3f * MathF.Abs(accelInput));
        Revs = MathEx.Lerp(Revs, target, 0.2f);
    }
}
