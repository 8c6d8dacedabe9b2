using Ironfield.Engine.Hosting;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Timing;
using Physics = Ironfield.Engine.Physics.Physics;

namespace Ironfield.Game.Weapons;

/// <summary>
/// The bullets in flight, one array of flights stepped together once per physics step: gravity, the sphere sweep
/// and the range in one loop over memory laid out in order, the bullet object touched only to place it and when the
/// sweep meets something. A bullet joins when it is launched and leaves when it stops, in constant time: a battle
/// starts and ends hundreds of flights a second. The step runs right after the physics step, when the physics world
/// already matches the scene, so the sweeps find it up to date. The tracers are drawn from the same array.
/// </summary>
static class BulletFlights
{
    /// <summary>Hits one sweep looks at; more on one short stretch of path do not happen in play.</summary>
    const int MaxSweepHits = 16;

    static EngineLoop? installedOn;
    static readonly Action step = Step;
    static readonly BulletTracers tracers = new();
    static BulletFlight[] flights = new BulletFlight[512];
    static int count;

    // One sweep runs at a time on the main thread, so every bullet shares the buffer.
    static readonly RaycastHit[] sweepHits = new RaycastHit[MaxSweepHits];

    /// <summary>Bullets in flight in this run.</summary>
    public static int Count => ReferenceEquals(installedOn, EngineLoop.Current) ? count : 0;

    /// <summary><see cref="Time.time"/> of the last step, when every bullet in flight last moved.</summary>
    public static float SteppedAt { get; private set; }

    /// <summary>The flights of this run, in no particular order.</summary>
    public static ReadOnlySpan<BulletFlight> InFlight => new(flights, 0, Count);

    /// <summary>Whether <paramref name="bullet"/> is flying in this run.</summary>
    public static bool Holds(Bullet bullet)
    {
        int i = bullet.flightIndex;
        return i >= 0 && i < Count && ReferenceEquals(flights[i].bullet, bullet);
    }

    /// <summary>The flight of a bullet that <see cref="Holds"/> says is flying.</summary>
    public static ref BulletFlight Of(Bullet bullet) => ref flights[bullet.flightIndex];

    /// <summary>Starts flying <paramref name="flight"/>; a bullet already in flight starts again in its place.</summary>
    public static void Add(in BulletFlight flight)
    {
        EnsureInstalled();
        var bullet = flight.bullet;
        if (!Holds(bullet))
        {
            if (count == flights.Length) Array.Resize(ref flights, flights.Length * 2);
            bullet.flightIndex = count++;
        }
        flights[bullet.flightIndex] = flight;
    }

    /// <summary>Stops flying the bullet, handing it its flight as it ended; the last in the array takes its place.</summary>
    public static void Remove(Bullet bullet)
    {
        if (!Holds(bullet))
        {
            bullet.flightIndex = -1;
            return;
        }
        int i = bullet.flightIndex;
        bullet.flightIndex = -1;
        bullet.rest = flights[i];
        int last = --count;
        if (i != last)
        {
            flights[i] = flights[last];
            flights[i].bullet.flightIndex = i;
        }
        flights[last] = default;
    }

    /// <summary>Hooks into the running engine loop once per run; a new run starts with no bullets in flight.</summary>
    static void EnsureInstalled()
    {
        var loop = EngineLoop.Current;
        if (loop is null || ReferenceEquals(loop, installedOn)) return;
        for (int i = 0; i < count; i++) flights[i].bullet.flightIndex = -1;
        Array.Clear(flights);
        count = 0;
        installedOn = loop;
        loop.AddSystem(FrameStage.FixedStep, step);
        EffectsSources.Add(tracers);
    }

    // From the last to the first: a bullet that stops mid-pass is replaced by one already stepped.
    static void Step()
    {
        float dt = Time.fixedDeltaTime, now = Time.time;
        SteppedAt = now;
        Bullet.ForgetParentPose();
        for (int i = count - 1; i >= 0; i--)
        {
            if (i >= count) continue;
            ref var f = ref flights[i];
            if (now >= f.disableAt) f.bullet.Disable();
            else Travel(i, dt);
        }
    }

    static void Travel(int i, float dt)
    {
        ref var f = ref flights[i];
        f.timeStep = dt;
        var before = f.newPos;
        f.tail = before;
        if (f.realisticBallistics)
        {
            var next = f.velocity + dt * f.gravity;
            f.newPos += dt * 0.5f * (f.velocity + next);
            f.velocity = next;
        }
        else f.newPos += dt * f.velocity;
        float flown = System.Numerics.Vector3.Distance(f.newPos, before);
        if (f.correcting)
        {
            f.bullet.CorrectionStep(ref f, flown);
            flown = System.Numerics.Vector3.Distance(f.newPos, before);
        }

        f.totalTraveledDistance += flown;
        if (f.stepsToSweep == 0)
        {
            f.stepsToSweep = f.detectionStep - 1;
            f.dir = f.newPos - f.oldPos;
            float d = f.dir.Length();
            f.distanceSinceLastCheck = d;
            if (d > 0f)
            {
                // Hits come nearest first; the direction need not be unit length.
                int hits = Physics.SphereCastNonAlloc(f.oldPos, f.radius, f.dir, sweepHits, d, f.hittableLayers, QueryTriggerInteraction.Collide);
                if (hits > 0)
                {
                    var bullet = f.bullet;
                    if (bullet.StopsAt(sweepHits, hits)) return;
                    // What it flew through ran game code, which may have launched bullets and moved the array.
                    if (!Holds(bullet)) return;
                    f = ref flights[bullet.flightIndex];
                }
            }
            if (f.bulletRange > 0f && f.totalTraveledDistance > f.bulletRange)
            {
                f.bullet.Disable();
                return;
            }
            f.oldPos = f.newPos;
        }
        else f.stepsToSweep--;

        f.fixedFrame++;
        if (f.heard) Bullet.Place(f.transform, f.newPos, f.velocity);
    }
}
