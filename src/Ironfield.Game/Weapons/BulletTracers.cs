using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Timing;
using Physics = Ironfield.Engine.Physics.Physics;

namespace Ironfield.Game.Weapons;

/// <summary>
/// Every bullet's tracer, drawn once a frame straight from the flights: a streak from where the bullet is back to
/// where it was a step before. All bullets move in the same step, so the two ends' ages, and with them the widths
/// and colours, are the same for every bullet of one look and are worked out once per look, not per bullet. A bullet
/// that has not flown a step yet has no stretch to show. The local player's own tracers start at the muzzle instead.
/// </summary>
sealed class BulletTracers : IEffectsSource
{
    BulletTracer? look;
    float lookAge;
    float headWidth, tailWidth;
    Color headColor, tailColor;

    public void Draw(EffectsDrawList list, float now)
    {
        var flights = BulletFlights.InFlight;
        if (flights.Length == 0) return;
        look = null;
        float age = MathF.Max(0f, now - BulletFlights.SteppedAt);
        for (int i = 0; i < flights.Length; i++)
        {
            ref readonly var f = ref flights[i];
            var tracer = f.tracer;
            if (tracer is null || (f.fromMuzzle && FromMuzzle(list, f, tracer, now)) || f.fixedFrame == 0) continue;
            if (!ReferenceEquals(tracer, look) || age != lookAge) Take(tracer, age, f.timeStep);
            list.AddStreak(f.newPos, f.tail, headWidth, tailWidth, headColor, tailColor, tracer.blendMode, f.layer, tracer.minPixelWidth);
        }
    }

    /// <summary>
    /// The local player's tracer while it fades: the whole line from the muzzle to the bullet, as old as the shot.
    /// False once it has faded (or the weapon is gone), and the bullet shows its last stretch as every other does.
    /// </summary>
    static bool FromMuzzle(EffectsDrawList list, in BulletFlight f, BulletTracer tracer, float now)
    {
        float age = now - f.launchedAt;
        if (age >= tracer.time || !TracerMuzzle.Local.TryPlace(out var muzzle)) return false;
        var head = f.fixedFrame > 0 ? f.newPos : FirstStretch(f);
        var color = tracer.ColorAt(age);
        list.AddStreak(head, muzzle, tracer.WidthAt(age), tracer.muzzleWidth, color, color, tracer.blendMode, f.layer, tracer.minPixelWidth);
        return true;
    }

    /// <summary>
    /// A round fired this frame has not moved yet, and the frame with its flash would show no line: it shows the
    /// stretch it covers in a frame instead, cut short where that meets something.
    /// </summary>
    static Vector3 FirstStretch(in BulletFlight f)
    {
        var to = f.newPos + f.velocity * Time.deltaTime;
        return Physics.Linecast(f.newPos, to, out var hit, f.hittableLayers, QueryTriggerInteraction.Ignore) ? hit.point : to;
    }

    void Take(BulletTracer tracer, float age, float step)
    {
        look = tracer;
        lookAge = age;
        headWidth = tracer.WidthAt(age);
        tailWidth = tracer.WidthAt(age + step);
        headColor = tracer.ColorAt(age);
        tailColor = tracer.ColorAt(age + step);
    }
}
