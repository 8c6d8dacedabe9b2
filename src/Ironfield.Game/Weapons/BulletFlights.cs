using Ironfield.Engine.Hosting;
using Ironfield.Engine.Timing;

namespace Ironfield.Game.Weapons;

/// <summary>
/// The bullets in flight, stepped together once per physics step. A bullet joins when it is launched and leaves when
/// it stops, in constant time: a battle starts and ends hundreds of flights a second, and a bullet that took the
/// dispatcher's per-step call instead would copy the dispatcher's arrays on every start and end. The step runs right
/// after the physics step, when the physics world already matches the scene, so the sweeps find it up to date.
/// </summary>
static class BulletFlights
{
    static EngineLoop? installedOn;
    static readonly Action step = Step;
    static Bullet?[] flying = new Bullet?[512];
    static int count;

    /// <summary>Bullets in flight in this run.</summary>
    public static int Count => ReferenceEquals(installedOn, EngineLoop.Current) ? count : 0;

    /// <summary>Starts stepping the bullet; one already in flight keeps its place.</summary>
    public static void Add(Bullet bullet)
    {
        EnsureInstalled();
        if (bullet.flightIndex >= 0) return;
        if (count == flying.Length) Array.Resize(ref flying, flying.Length * 2);
        bullet.flightIndex = count;
        flying[count++] = bullet;
    }

    /// <summary>Stops stepping the bullet: the last in the list takes its place.</summary>
    public static void Remove(Bullet bullet)
    {
        int i = bullet.flightIndex;
        if (i < 0) return;
        bullet.flightIndex = -1;
        if (!ReferenceEquals(installedOn, EngineLoop.Current) || i >= count || !ReferenceEquals(flying[i], bullet)) return;
        var last = flying[--count]!;
        flying[count] = null;
        if (i == count) return;
        flying[i] = last;
        last.flightIndex = i;
    }

    /// <summary>Hooks into the running engine loop once per run; a new run starts with no bullets in flight.</summary>
    static void EnsureInstalled()
    {
        var loop = EngineLoop.Current;
        if (loop is null || ReferenceEquals(loop, installedOn)) return;
        for (int i = 0; i < count; i++) flying[i]!.flightIndex = -1;
        Array.Clear(flying);
        count = 0;
        installedOn = loop;
        loop.AddSystem(FrameStage.FixedStep, step);
    }

    // From the last to the first: a bullet that stops mid-pass is replaced by one already stepped.
    static void Step()
    {
        float dt = Time.fixedDeltaTime;
        Bullet.ForgetParentPose();
        for (int i = count - 1; i >= 0; i--)
        {
            if (i >= count) continue;
            flying[i]!.Fly(dt);
        }
    }
}
