using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Weapons;

/// <summary>
/// One bullet's flight, kept with all the others in one array so the step walks memory in order: the path, the
/// sweep schedule and what its tracer needs. The bullet object it belongs to keeps a copy of the last one once it
/// has stopped, so what the flight ended with can still be read there.
/// </summary>
internal struct BulletFlight
{
    public Bullet bullet;
    public Transform transform;
    public BulletTracer? tracer;

    public Vector3 newPos, oldPos, velocity, gravity, dir;
    /// <summary>Where the bullet was before its last step: the far end of its tracer.</summary>
    public Vector3 tail;
    public float distanceSinceLastCheck, totalTraveledDistance, bulletRange, timeStep, radius;
    /// <summary><see cref="Engine.Timing.Time.time"/> at which the bullet gives up, whatever its range.</summary>
    public float disableAt;
    public int fixedFrame, detectionStep;
    /// <summary>Steps until the next sweep: the step counter's remainder by the detection step, counted down.</summary>
    public int stepsToSweep;
    public int hittableLayers, layer;
    public bool realisticBallistics, hasHit;
    /// <summary>The local player's bullet is still being brought onto the view's line.</summary>
    public bool correcting;
    /// <summary>
    /// Its fly-by plays, and the sound follows the bullet's transform: only such a bullet is placed as it flies. The
    /// tracers and the sweeps read the flight itself, so the thousands out of earshot never touch their transforms.
    /// </summary>
    public bool heard;
    /// <summary>The local player's bullet: its tracer starts at the first-person muzzle while it fades.</summary>
    public bool fromMuzzle;
    /// <summary><see cref="Engine.Timing.Time.time"/> of the shot.</summary>
    public float launchedAt;
}
