/*
 * Keeps a list of animators and calls Frame on each during the animation stage of the current
 * engine loop. Every animator stores its own list position in systemSlot, -1 meaning unlisted, so
 * removal needs no search. Removal only blanks the entry, and Run closes the gaps after its pass.
 */
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Animation;

/// <summary>Steps every enabled animator once per frame in the animation stage; installs itself on the current loop.</summary>
internal static class AnimatorSystem
{
    static readonly List<Animator?> live = new();
    static EngineLoop? installedOn;
    static bool holes;
    static readonly Action run = Run;

    public static void Add(Animator a)
    {
        // Must precede the slot test: a change of loop resets old slots to -1, letting this
        // animator join the new list.
        EnsureInstalled();
        if (a.systemSlot >= 0) return;
        a.systemSlot = live.Count;
        live.Add(a);
    }

    public static void Remove(Animator a)
    {
        if (a.systemSlot < 0) return;
        if (a.systemSlot < live.Count && ReferenceEquals(live[a.systemSlot], a))
        {
            live[a.systemSlot] = null;
            holes = true;
        }
        a.systemSlot = -1;
    }

    static void EnsureInstalled()
    {
        var loop = EngineLoop.Current;
        if (ReferenceEquals(loop, installedOn) || loop is null) return;
        foreach (var a in live)
            if (a is not null) a.systemSlot = -1;
        live.Clear();
        holes = false;
        installedOn = loop;
        loop.AddSystem(FrameStage.Animation, run);
    }

    static void Run()
    {
        float dt = Time.deltaTime;
        int frame = Time.frameCount;
        // Animators enabled by an event during this pass join next frame; ones disabled leave a hole filled below.
        int count = live.Count;
        for (int i = 0; i < count; i++)
        {
            var a = live[i];
            if (a is not null) a.Frame(dt, frame);
        }
        // Compacting waits until the pass ends, since moving entries during it would make the
        // index skip animators.
        if (holes) Compact();
    }

    static void Compact()
    {
        // Keeps order: [A, null, C] becomes [A, C], with C's slot going from 2 to 1.
        int w = 0;
        for (int r = 0; r < live.Count; r++)
        {
            var a = live[r];
            if (a is null) continue;
            a.systemSlot = w;
            live[w++] = a;
        }
        live.RemoveRange(w, live.Count - w);
        holes = false;
    }
}
