using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Game.Weapons;

/// <summary>
/// Every bullet's tracer, drawn once a frame straight from the flights: a streak from where the bullet is back to
/// where it was a step before. All bullets move in the same step, so the two ends' ages, and with them the widths
/// and colours, are the same for every bullet of one look and are worked out once per look, not per bullet. A bullet
/// that has not flown a step yet has no stretch to show.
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
            if (tracer is null || f.fixedFrame == 0) continue;
            if (!ReferenceEquals(tracer, look) || age != lookAge) Take(tracer, age, f.timeStep);
            list.AddStreak(f.newPos, f.tail, headWidth, tailWidth, headColor, tailColor, tracer.blendMode, f.layer);
        }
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
