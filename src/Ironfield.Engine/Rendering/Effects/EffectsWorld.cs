using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// The effects of one engine run: the enabled particle systems, trails and decals and the systems that draw their own, stepped once a frame after
/// LateUpdate (the animation stage) and then written into <see cref="EffectsDrawList.Current"/> for the renderer.
/// It installs itself on the current loop the first time an effect is enabled; a new loop starts a new one.
/// Game code is called only after every system has stepped (collision messages, then stop actions), so a callback
/// that plays, stops or disables effects never disturbs the step itself.
/// </summary>
internal sealed class EffectsWorld
{
    static EffectsWorld? current;

    readonly EngineLoop loop;
    readonly EffectsSet<ParticleSystem> systems = new();
    readonly EffectsSet<TrailRenderer> trails = new();
    readonly EffectsSet<Decal> decals = new();
    readonly EffectsSet<IEffectsSource> sources = new();
    readonly List<ParticleSystem> messageQueue = new();
    readonly List<ParticleSystem> stopQueue = new();

    EffectsWorld(EngineLoop loop)
    {
        this.loop = loop;
        loop.AddSystem(FrameStage.Animation, Step);
    }

    /// <summary>The world of the current loop, made and installed if needed; null with no loop.</summary>
    public static EffectsWorld? ForCurrentLoop()
    {
        var loop = EngineLoop.Current;
        if (loop is null) return null;
        if (current is null || current.loop != loop) current = new EffectsWorld(loop);
        return current;
    }

    /// <summary>The world of the current loop if one was made; never makes one.</summary>
    public static EffectsWorld? Existing => current is not null && current.loop == EngineLoop.Current ? current : null;

    public void Add(ParticleSystem s) => systems.Add(s);

    public void Remove(ParticleSystem s) => systems.Remove(s);

    /// <summary>
    /// Sizes the step's queues and the draw list for every particle the enabled systems hold without growing: called
    /// while a pool has all its copies on, it makes the frame's room for every effect the battle can show at once.
    /// </summary>
    public void ReserveForEnabled()
    {
        int particles = 0;
        for (int i = 0; i < systems.Count; i++) particles += systems[i].particleRoom;
        EffectsDrawList.Current.ReserveBillboards(particles);
        messageQueue.EnsureCapacity(systems.Count);
        stopQueue.EnsureCapacity(systems.Count);
    }

    public void Add(TrailRenderer t) => trails.Add(t);

    public void Remove(TrailRenderer t) => trails.Remove(t);

    public void Add(Decal d) => decals.Add(d);

    public void Remove(Decal d) => decals.Remove(d);

    public void Add(IEffectsSource s) => sources.Add(s);

    public void Remove(IEffectsSource s) => sources.Remove(s);

    void Step()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try { s.Step(dt); }
            catch (Exception e) { Log.Exception(e, $"Particle system {s.name}"); }
            if (s.hasCollisionEvents) messageQueue.Add(s);
        }

        for (int i = 0; i < messageQueue.Count; i++) messageQueue[i].DeliverCollisionMessages();
        messageQueue.Clear();

        for (int i = 0; i < systems.Count; i++)
            if (systems[i].StopActionDue) stopQueue.Add(systems[i]);
        for (int i = 0; i < stopQueue.Count; i++)
        {
            var s = stopQueue[i];
            if (!EngineObject.IsAlive(s)) continue;
            try { s.RunStopAction(); }
            catch (Exception e) { Log.Exception(e, $"Stop action of {s.name}"); }
        }
        stopQueue.Clear();

        float now = Time.time;
        for (int i = 0; i < trails.Count; i++) trails[i].Record(now);

        var list = EffectsDrawList.Current;
        list.Begin(Time.frameCount);
        for (int i = 0; i < systems.Count; i++) systems[i].Draw(list);
        for (int i = 0; i < trails.Count; i++) trails[i].Draw(list, now);
        for (int i = 0; i < decals.Count; i++) decals[i].Draw(list, now);
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            try { s.Draw(list, now); }
            catch (Exception e) { Log.Exception(e, $"Effects of {s.GetType().Name}"); }
        }
    }
}
