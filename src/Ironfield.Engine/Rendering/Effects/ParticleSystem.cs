using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// Particles simulated on the CPU: emitted by <see cref="emission"/> from <see cref="shape"/> with the start values
/// of <see cref="main"/>, pulled by gravity, slowed by drag, optionally bouncing off the world
/// (<see cref="collision"/>), then drawn as billboards through <see cref="EffectsDrawList"/>. The engine steps every
/// enabled system once a frame after LateUpdate with the scaled frame time. Particles live in one array that grows
/// up to <see cref="ParticleMainModule.maxParticles"/> and is reused, so a playing system allocates nothing.
/// <para>Child systems (particle systems on descendant objects) play, stop, pause and clear with their parent,
/// which is how one explosion object holds its flash, fireball, smoke and debris. A system that started playing in
/// this frame before the step shows its first particles at age 0.</para>
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    enum PlayState : byte { Stopped, Playing, Paused }

    /// <summary>Lifts a bounced particle off the surface so its next path does not start inside it.</summary>
    const float SurfaceGap = 0.001f;
    const int FirstCapacity = 16;

    Particle[] particles = Array.Empty<Particle>();
    int count;
    PlayState state;
    bool pausedWhilePlaying, emissionDone, stopActionPending, freshStart;
    double cycleTime, rateCarry, distanceCarry;
    float delayLeft;
    int[] burstsFired = Array.Empty<int>();
    Vector3 lastEmitterPosition;
    int playFrame = -1;
    ParticleCollisionEvent[] events = Array.Empty<ParticleCollisionEvent>();
    int eventCount;

    /// <summary>World gravity for every system, scaled by each one's <see cref="ParticleMainModule.gravityModifier"/>.</summary>
    public static Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    public ParticleMainModule main { get; } = new();
    public ParticleEmissionModule emission { get; } = new();
    public ParticleShapeModule shape { get; } = new();
    public ParticleCollisionModule collision { get; } = new();
    public ParticleRendererModule renderer { get; } = new();

    /// <summary>Multiplies the start size over each particle's life; null keeps it.</summary>
    public EffectCurve? sizeOverLifetime { get; set; }

    /// <summary>Multiplies the start colour over each particle's life; null keeps it.</summary>
    public ColorGradient? colorOverLifetime { get; set; }

    public int particleCount => count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => (float)cycleTime;

    /// <summary>Playing: emitting, or a finished single cycle whose particles still live.</summary>
    public bool isPlaying => state == PlayState.Playing;

    public bool isEmitting => state == PlayState.Playing && !emissionDone;

    public bool isPaused => state == PlayState.Paused;

    /// <summary>Not playing and without a live particle.</summary>
    public bool isStopped => state == PlayState.Stopped && count == 0;

    /// <summary>Playing, paused or still showing particles, optionally counting the child systems.</summary>
    public bool IsAlive(bool withChildren = true) => SelfAlive || (withChildren && AnyChildAlive(transform));

    bool SelfAlive => state != PlayState.Stopped || count > 0;

    // ---- control --------------------------------------------------------------------------------

    /// <summary>
    /// Starts emitting from the start of a cycle, keeping live particles; resumes a paused system. A system that is
    /// still emitting is left as it is, so calling this on every shot restarts a flash only once it has finished.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForEachChild(transform, static s => s.PlaySelf());
    }

    /// <summary>
    /// Starts a new cycle now even while the last one still emits, keeping live particles: a burst played on every
    /// shot of automatic fire, which <see cref="Play"/> would leave running until it had finished.
    /// </summary>
    public void Restart(bool withChildren = true)
    {
        Stop(withChildren);
        Play(withChildren);
    }

    /// <summary>Ends emission; live particles play out their lives unless told to clear.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting)
    {
        StopSelf(stopBehavior);
        if (!withChildren) return;
        if (stopBehavior == ParticleStopBehavior.StopEmitting) ForEachChild(transform, static s => s.StopSelf(ParticleStopBehavior.StopEmitting));
        else ForEachChild(transform, static s => s.StopSelf(ParticleStopBehavior.StopEmittingAndClear));
    }

    /// <summary>Freezes the system and its particles until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true)
    {
        PauseSelf();
        if (withChildren) ForEachChild(transform, static s => s.PauseSelf());
    }

    /// <summary>Removes every live particle; playing systems go on emitting.</summary>
    public void Clear(bool withChildren = true)
    {
        ClearSelf();
        if (withChildren) ForEachChild(transform, static s => s.ClearSelf());
    }

    /// <summary>Emits <paramref name="particles"/> particles now, whether or not the system plays; they start moving next frame.</summary>
    public void Emit(int particles)
    {
        if (particles <= 0 || isDestroyed) return;
        var m = transform.localToWorldMatrix;
        var rot = transform.rotation;
        var here = transform.position;
        int frame = Time.frameCount;
        for (int i = 0; i < particles; i++)
            if (!EmitOne(0f, 0f, here, here, m, rot, frame)) break;
    }

    /// <summary>Copies the live particles into <paramref name="destination"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> destination)
    {
        int n = Math.Min(count, destination.Length);
        particles.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>
    /// Fills <paramref name="events"/> with this system's hits on <paramref name="other"/> in its last step (world
    /// space) and returns how many. Meant for <c>OnParticleCollision</c>, where they are fresh.
    /// </summary>
    public int GetCollisionEvents(GameObject other, List<ParticleCollisionEvent> events)
    {
        events.Clear();
        for (int i = 0; i < eventCount; i++)
            if (ReferenceEquals(this.events[i].colliderObject, other)) events.Add(this.events[i]);
        return events.Count;
    }

    /// <summary>Adds a child object with its own particle system under this one, at its origin; it plays with this system.</summary>
    public ParticleSystem AddChild(string name)
    {
        var go = GameObject.Create(name, Vector3.Zero, transform);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        go.layer = gameObject.layer;
        return go.AddComponent<ParticleSystem>();
    }

    void PlaySelf()
    {
        if (isDestroyed) return;
        if (state == PlayState.Paused && pausedWhilePlaying)
        {
            state = PlayState.Playing;
            return;
        }
        if (state == PlayState.Playing && !emissionDone) return;
        state = PlayState.Playing;
        emissionDone = false;
        stopActionPending = true;
        cycleTime = 0;
        rateCarry = distanceCarry = 0;
        Array.Clear(burstsFired);
        delayLeft = MathF.Max(0f, main.startDelay.Sample());
        freshStart = true;
        playFrame = Time.frameCount;
    }

    void StopSelf(ParticleStopBehavior behavior)
    {
        state = PlayState.Stopped;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) ClearSelf();
    }

    void PauseSelf()
    {
        if (state == PlayState.Playing) pausedWhilePlaying = true;
        else if (count > 0 && state == PlayState.Stopped) pausedWhilePlaying = false;
        else return;
        state = PlayState.Paused;
    }

    void ClearSelf()
    {
        count = 0;
        eventCount = 0;
    }

    static void ForEachChild(Transform parent, Action<ParticleSystem> action)
    {
        var children = parent.childList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.isDestroyed || !child.gameObject.activeSelf) continue;
            var system = child.gameObject.GetComponent<ParticleSystem>();
            if (system is not null) action(system);
            ForEachChild(child, action);
        }
    }

    static bool AnyChildAlive(Transform parent)
    {
        var children = parent.childList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.isDestroyed || !child.gameObject.activeSelf) continue;
            var system = child.gameObject.GetComponent<ParticleSystem>();
            if (system is not null && system.isActiveAndEnabled && system.SelfAlive) return true;
            if (AnyChildAlive(child)) return true;
        }
        return false;
    }

    // ---- lifecycle ------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        EffectsWorld.ForCurrentLoop()?.Add(this);
        if (main.playOnAwake) Play();
    }

    /// <summary>
    /// Makes room, before the system first emits, for as many particles as its bursts and rate can keep alive at once,
    /// for its burst counters and for a few collision events when it reports them: a battle's hundreds of muzzle
    /// flashes and impacts are built with the scene, and would otherwise each grow their arrays mid-fight. On waking,
    /// so a pool's copies woken with the scene have theirs before their first showing; again at Start, since a system
    /// added to a live object wakes at once, before its maker has set it up.
    /// </summary>
    protected internal override void Awake() => MakeRoom();

    protected internal override void Start() => MakeRoom();

    void MakeRoom()
    {
        double peak = emission.rateOverTime * main.startLifetime.max;
        for (int i = 0; i < emission.burstCount; i++)
        {
            var burst = emission.GetBurst(i);
            peak += burst.count.max * Math.Max(1, burst.cycles);
        }
        int room = (int)Math.Min(main.maxParticles, Math.Ceiling(peak));
        if (room > particles.Length) Array.Resize(ref particles, room);
        if (collision.enabled && collision.sendCollisionMessages && events.Length == 0) events = new ParticleCollisionEvent[8];
        if (burstsFired.Length != emission.burstCount) burstsFired = new int[emission.burstCount];
    }

    /// <summary>Particles the system holds without growing: what its share of the frame's billboards can reach.</summary>
    internal int particleRoom => particles.Length;

    /// <summary>
    /// Makes the frame's room for every particle the enabled systems can hold without growing, so drawing them never
    /// grows the draw list: what a pool calls while its copies are all switched on.
    /// </summary>
    public static void ReserveFrameRoom() => EffectsWorld.ForCurrentLoop()?.ReserveForEnabled();

    protected internal override void OnDisable()
    {
        EffectsWorld.Existing?.Remove(this);
        // A pooled effect comes back somewhere else: nothing of its last showing may reappear with it.
        ClearSelf();
        state = PlayState.Stopped;
        stopActionPending = false;
    }

    // ---- the effects step -----------------------------------------------------------------------

    internal bool hasCollisionEvents => eventCount > 0;

    /// <summary>Ages, moves and emits by <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        eventCount = 0;
        if (state == PlayState.Paused) return;
        int frame = Time.frameCount;
        if (count > 0) Integrate(dt, frame);
        if (state != PlayState.Playing) return;
        RunEmission(playFrame == frame ? 0f : dt);
        if (emissionDone && count == 0) state = PlayState.Stopped;
    }

    void Integrate(float dt, int frame)
    {
        bool local = main.simulationSpace == ParticleSimulationSpace.Local;
        var rot = transform.rotation;
        var g = gravity * main.gravityModifier;
        if (local && g != Vector3.Zero) g = Vector3.Transform(g, Quaternion.Inverse(rot));
        var gdt = g * dt;
        float keep = main.drag > 0f ? MathF.Exp(-main.drag * dt) : 1f;
        bool collide = collision.enabled && dt > 0f;
        Matrix4x4 toWorld = default, toLocal = default;
        if (collide && local)
        {
            toWorld = transform.localToWorldMatrix;
            toLocal = transform.worldToLocalMatrix;
        }

        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            if (p.bornFrame == frame)
            {
                i++;
                continue;
            }
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.velocity = (p.velocity + gdt) * keep;
            var next = p.position + p.velocity * dt;
            if (!collide) p.position = next;
            else if (!MoveColliding(ref p, next, local, toWorld, toLocal, rot))
            {
                particles[i] = particles[--count];
                continue;
            }
            p.rotation += p.rotationSpeed * dt;
            i++;
        }
    }

    /// <summary>Moves the particle towards <paramref name="next"/>, stopping and bouncing at a surface. False when the hit ends it.</summary>
    bool MoveColliding(ref Particle p, Vector3 next, bool local, in Matrix4x4 toWorld, in Matrix4x4 toLocal, Quaternion rot)
    {
        var from = local ? Vector3.Transform(p.position, toWorld) : p.position;
        var to = local ? Vector3.Transform(next, toWorld) : next;
        if (!ParticleCollision.Cast(from, to, collision.collidesWith, out var hit))
        {
            p.position = next;
            return true;
        }
        var worldNormal = hit.normal.LengthSquared() > 1e-12f ? Vector3.Normalize(hit.normal) : Vector3.UnitY;
        if (collision.sendCollisionMessages && EngineObject.IsAlive(hit.gameObject))
        {
            var worldVelocity = local ? Vector3.Transform(p.velocity, rot) : p.velocity;
            AddEvent(new ParticleCollisionEvent(hit.point, worldNormal, worldVelocity, hit.gameObject!));
        }
        var n = local ? Vector3.Transform(worldNormal, Quaternion.Inverse(rot)) : worldNormal;
        var point = local ? Vector3.Transform(hit.point, toLocal) : hit.point;
        var v = p.velocity;
        float into = Vector3.Dot(v, n);
        if (into < 0f) v -= (1f + collision.bounce) * into * n;
        v *= 1f - MathEx.Clamp01(collision.dampen);
        p.velocity = v;
        p.position = point + n * SurfaceGap;
        p.age += p.lifetime * MathF.Max(0f, collision.lifetimeLoss);
        if (p.age >= p.lifetime) return false;
        return !(collision.minKillSpeed > 0f && v.LengthSquared() < collision.minKillSpeed * collision.minKillSpeed);
    }

    void AddEvent(in ParticleCollisionEvent e)
    {
        if (eventCount == events.Length) Array.Resize(ref events, Math.Max(8, events.Length * 2));
        events[eventCount++] = e;
    }

    /// <summary>
    /// Runs the emission clock over the <paramref name="run"/> seconds of this step. Each particle is placed at the
    /// moment it was due within the step: its age is what is left of the step after that moment, and in world space
    /// it starts where the object was then, so a fast emitter leaves an even trail instead of clumps.
    /// </summary>
    void RunEmission(float run)
    {
        var now = transform.position;
        // A pool often activates an effect and then moves it into place: the first step after Play starts from
        // wherever the object then is, so no particles are strewn along that jump.
        var before = freshStart ? now : lastEmitterPosition;
        freshStart = false;
        lastEmitterPosition = now;
        if (emissionDone) return;
        float emitting = run;
        if (delayLeft > 0f)
        {
            float wait = MathF.Min(delayLeft, emitting);
            delayLeft -= wait;
            emitting -= wait;
            if (delayLeft > 0f) return;
            before = Vector3.Lerp(before, now, run > 0f ? wait / run : 1f);
        }
        var m = transform.localToWorldMatrix;
        var rot = transform.rotation;
        bool on = emission.enabled;
        if (on && emission.rateOverDistance > 0f && main.simulationSpace == ParticleSimulationSpace.World)
            EmitOverDistance(before, now, run, m, rot);

        int bursts = emission.burstCount;
        if (burstsFired.Length != bursts) burstsFired = new int[bursts];
        float duration = main.duration;
        double remaining = emitting;
        double stepStart = run - emitting; // seconds into this step where emission begins
        for (int cycles = 0; cycles < 1000; cycles++)
        {
            double segStart = cycleTime;
            double segEnd = Math.Min(segStart + remaining, duration);
            if (on)
            {
                EmitRate(segStart, segEnd, stepStart, run, before, now, m, rot);
                EmitBursts(segStart, segEnd, stepStart, run, before, now, m, rot);
            }
            double used = segEnd - segStart;
            stepStart += used;
            remaining -= used;
            cycleTime = segEnd;
            if (cycleTime < duration) return;
            if (!main.loop)
            {
                emissionDone = true;
                return;
            }
            cycleTime = 0;
            Array.Clear(burstsFired);
            if (remaining <= 0) return;
        }
    }

    void EmitRate(double segStart, double segEnd, double stepStart, float run, Vector3 before, Vector3 now, in Matrix4x4 m, Quaternion rot)
    {
        float rate = emission.rateOverTime;
        if (!(rate > 0f) || segEnd <= segStart) return;
        double carry = rateCarry;
        rateCarry += rate * (segEnd - segStart);
        // A hair of slack so that 60 frames of 1/60 s at 10 per second make exactly 10, not 9.
        int n = (int)(rateCarry + 1e-6);
        rateCarry -= n;
        for (int k = 1; k <= n; k++)
        {
            double at = Math.Clamp(segStart + (k - carry) / rate, segStart, segEnd);
            if (!EmitOne((float)(stepStart + at - segStart), run, before, now, m, rot, -1)) return;
        }
    }

    void EmitBursts(double segStart, double segEnd, double stepStart, float run, Vector3 before, Vector3 now, in Matrix4x4 m, Quaternion rot)
    {
        for (int b = 0; b < burstsFired.Length; b++)
        {
            var burst = emission.GetBurst(b);
            float interval = MathF.Max(0.001f, burst.interval);
            while (burst.cycles <= 0 || burstsFired[b] < burst.cycles)
            {
                double at = burst.time + burstsFired[b] * (double)interval;
                if (at > segEnd || at >= main.duration) break;
                burstsFired[b]++;
                int n = (int)MathF.Round(burst.count.Sample());
                float tau = (float)(stepStart + Math.Max(0, at - segStart));
                for (int k = 0; k < n; k++)
                    if (!EmitOne(tau, run, before, now, m, rot, -1)) return;
            }
        }
    }

    void EmitOverDistance(Vector3 before, Vector3 now, float run, in Matrix4x4 m, Quaternion rot)
    {
        float distance = Vector3.Distance(before, now);
        if (distance <= 0f) return;
        double perMetre = emission.rateOverDistance;
        double carry = distanceCarry;
        distanceCarry += distance * perMetre;
        int n = (int)(distanceCarry + 1e-6);
        distanceCarry -= n;
        double span = distance * perMetre;
        for (int k = 1; k <= n; k++)
        {
            float along = (float)Math.Clamp((k - carry) / span, 0, 1);
            if (!EmitOne(along * run, run, before, now, m, rot, -1)) return;
        }
    }

    /// <summary>
    /// Emits one particle due <paramref name="tau"/> seconds into a step of <paramref name="run"/> seconds, during
    /// which the object moved from <paramref name="before"/> to <paramref name="now"/>. False when the system is full.
    /// </summary>
    bool EmitOne(float tau, float run, Vector3 before, Vector3 now, in Matrix4x4 m, Quaternion rot, int bornFrame)
    {
        int max = main.maxParticles;
        if (count >= max) return false;
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(max, Math.Max(FirstCapacity, particles.Length * 2)));

        float lifetime = main.startLifetime.Sample();
        float age = MathF.Max(0f, run - tau);
        shape.Sample(out var point, out var direction);
        float speed = main.startSpeed.Sample();
        Vector3 position, velocity;
        if (main.simulationSpace == ParticleSimulationSpace.World)
        {
            position = Vector3.Transform(point, m);
            if (run > 0f) position += (before - now) * (1f - tau / run);
            velocity = Vector3.Transform(direction, rot) * speed;
        }
        else
        {
            position = point;
            velocity = direction * speed;
        }
        var color = main.startColor.Sample();
        float size = main.startSize.Sample();
        float rotation = main.startRotation.Sample();
        float spin = main.rotationSpeed.Sample();
        if (!(lifetime > 0f) || age >= lifetime) return true;

        ref var p = ref particles[count++];
        p.position = position + velocity * age;
        p.velocity = velocity;
        p.startColor = color;
        p.startSize = size;
        p.age = age;
        p.lifetime = lifetime;
        p.rotation = rotation + spin * age;
        p.rotationSpeed = spin;
        p.bornFrame = bornFrame;
        return true;
    }

    /// <summary>Tells the behaviours of both sides about each object hit in the last step, once per object.</summary>
    internal void DeliverCollisionMessages()
    {
        for (int i = 0; i < eventCount; i++)
        {
            if (!isActiveAndEnabled) return;
            var other = events[i].colliderObject;
            bool seen = false;
            for (int j = 0; j < i && !seen; j++) seen = ReferenceEquals(events[j].colliderObject, other);
            if (seen) continue;
            SendParticleCollision(gameObject, other);
            SendParticleCollision(other, gameObject);
        }
    }

    static void SendParticleCollision(GameObject receiver, GameObject other)
    {
        if (!EngineObject.IsAlive(receiver) || !receiver.activeInHierarchy) return;
        var components = ScratchList<Component>.Rent(receiver.components);
        try
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
                try { b.OnParticleCollision(other); }
                catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.OnParticleCollision"); }
            }
        }
        finally { ScratchList<Component>.Return(components); }
    }

    /// <summary>True once the system has played, stopped and lost its last particle, and its child systems have too.</summary>
    internal bool StopActionDue => stopActionPending && state == PlayState.Stopped && count == 0 && !AnyChildAlive(transform);

    internal void RunStopAction()
    {
        stopActionPending = false;
        switch (main.stopAction)
        {
            case ParticleStopAction.Disable: gameObject.SetActive(false); break;
            case ParticleStopAction.Destroy: Destroy(gameObject); break;
        }
    }

    internal void Draw(EffectsDrawList list)
    {
        if (count == 0 || !renderer.enabled) return;
        bool local = main.simulationSpace == ParticleSimulationSpace.Local;
        var m = transform.localToWorldMatrix;
        var rot = transform.rotation;
        bool stretched = renderer.renderMode == ParticleRenderMode.Stretched;
        var texture = renderer.texture;
        var blend = renderer.blendMode;
        int layer = gameObject.layer;
        var sizeCurve = sizeOverLifetime;
        var colorCurve = colorOverLifetime;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            float t = p.normalizedAge;
            float size = sizeCurve is null ? p.startSize : p.startSize * sizeCurve.Evaluate(t);
            var color = colorCurve is null ? p.startColor : p.startColor * colorCurve.Evaluate(t);
            if (!(size > 0f) || !(color.a > 0f)) continue;
            ref var b = ref list.AddBillboard();
            b.position = local ? Vector3.Transform(p.position, m) : p.position;
            b.size = size;
            b.rotation = p.rotation;
            b.color = color;
            b.blend = blend;
            b.layer = layer;
            b.texture = texture;
            b.stretchDirection = Vector3.Zero;
            b.stretchLength = 0f;
            if (!stretched) continue;
            var v = local ? Vector3.Transform(p.velocity, rot) : p.velocity;
            float speed = v.Length();
            if (speed < 1e-4f) continue;
            b.stretchDirection = v / speed;
            b.stretchLength = size * renderer.lengthScale + speed * renderer.velocityScale;
        }
    }
}
