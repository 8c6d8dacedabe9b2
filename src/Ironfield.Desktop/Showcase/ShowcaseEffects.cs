/*
 * Sets up the battle's moving effects in one call and leaves them to run, apart from gunfire,
 * which waits for callers. Create makes two shared particle systems that emit nothing on their
 * own; Shot moves the one it needs to the muzzle and asks it for a single particle. The wreck
 * burns through its own particle systems, while each flare carries a FlareFlight whose clock moves
 * it and switches its glow and trail. Placing the wreck also darkens the terrain's shade grid, so
 * Create must run before ground colours are worked out from that grid.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Timing;

namespace Ironfield.Desktop.Showcase;

/// <summary>
/// The battle's effects: muzzle flashes and tracers for every shot (two shared world-space particle systems the
/// shooters emit into), a burning wreck with fire, smoke and a scorch mark, and signal flares arcing over the field
/// trailing smoke.
/// </summary>
internal sealed class ShowcaseEffects : Behaviour
{
    static readonly Color FlashColor = new(1f, 0.9f, 0.6f), TracerColor = new(1f, 0.82f, 0.45f);

    /// <summary>
    /// Filled in by Create, so a component added any other way would fail on its first Shot.
    /// </summary>
    ParticleSystem flashes = null!, tracers = null!;

    public static ShowcaseEffects Create(ShowcaseTerrain terrain)
    {
        var effects = new GameObject("Effects").AddComponent<ShowcaseEffects>();
        effects.flashes = Shots("Muzzle flashes", EffectTextures.star, FlashColor, 0.08f, new FloatRange(0.6f, 0.9f), 0f, ParticleRenderMode.Billboard);
        // At 160 m/s for 0.16 s a tracer covers about 26 m before it dies.
        effects.tracers = Shots("Tracers", EffectTextures.spark, TracerColor, 0.16f, 0.05f, 160f, ParticleRenderMode.Stretched);
        effects.tracers.renderer.velocityScale = 0.022f;
        Wreck(terrain, new Vector2(-24f, -44f));
        Flare(terrain, new Vector2(30f, 40f), new Vector3(-6f, 21f, -9f), 0f);
        // The 5.5 s delay is half of the 11 s flight-and-pause cycle, so the two flares take
        // turns, sharing the air for only about half a second.
        Flare(terrain, new Vector2(-90f, -30f), new Vector3(8f, 19f, 4f), 5.5f);
        return effects;
    }

    /// <summary>A flash at the muzzle and, for some shots, a tracer flying out along the barrel.</summary>
    public void Shot(Vector3 muzzle, Vector3 direction, bool tracer)
    {
        var aim = MathEx.LookRotation(direction);
        flashes.transform.position = muzzle;
        // The position must be set before emitting, because the particle is born where the system
        // stands. Flashes have no speed and face the camera, so the direction plays no part in
        // them.
        flashes.Emit(1);
        if (!tracer) return;
        tracers.transform.position = muzzle;
        tracers.transform.rotation = aim;
        tracers.Emit(1);
    }

    static ParticleSystem Shots(string name, Texture2D texture, Color color, float lifetime, FloatRange size, float speed, ParticleRenderMode mode)
    {
        var system = new GameObject(name).AddComponent<ParticleSystem>();
        var main = system.main;
        // World space leaves live particles where they were fired when the next shot moves the
        // shared system; in local space they would jump along with it.
        main.simulationSpace = ParticleSimulationSpace.World;
        main.startLifetime = lifetime;
        main.startSize = size;
        main.startSpeed = speed;
        main.startRotation = new FloatRange(0f, 360f);
        main.startColor = color;
        // Room for every shooter at once: with 0.16 s lives, 256 tracers are enough for 1600 a
        // second.
        main.maxParticles = 256;
        // Particles come only from Shot; a running emitter would keep spilling them at the last
        // muzzle.
        system.emission.enabled = false;
        system.shape.SetCone(0.6f);
        system.renderer.blendMode = EffectBlend.Additive;
        system.renderer.renderMode = mode;
        system.renderer.texture = texture;
        system.colorOverLifetime = ColorGradient.FadeOut(color);
        return system;
    }

    /// <summary>A burnt-out truck on its side of the road, still burning, smoke leaning with the wind, a scorch under it.</summary>
    static void Wreck(ShowcaseTerrain terrain, Vector2 at)
    {
        var ground = terrain.Ground(at.X, at.Y);
        var wreck = new GameObject("Wreck");
        // Sunk 15 cm so the tilted body still meets the ground.
        wreck.transform.position = ground - new Vector3(0f, 0.15f, 0f);
        wreck.transform.rotation = MathEx.FromEuler(4f, 70f, 9f);
        var body = wreck.AddComponent<MeshRenderer>();
        body.mesh = PropModels.Truck(Color.Hex("#3A3836"));
        body.material = new Material(Color.white, "Wreck");
        // Takes 0.3 of the light at the centre, 0.225 at 2 m and nothing from 4 m out. It changes
        // only the grid, so colours already computed stay as they were.
        terrain.Shade.Stamp(at, 4f, 0.3f);

        var scorch = new GameObject("Scorch");
        // Kept off the wreck's transform so the mark does not tilt with it, and raised 2 cm above
        // the ground point.
        scorch.transform.position = ground + new Vector3(0f, 0.02f, 0f);
        // Looking down into the ground shows the mark from above.
        scorch.transform.rotation = MathEx.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var decal = scorch.AddComponent<Decal>();
        decal.size = new Vector2(7f, 6f);
        decal.color = new Color(0.06f, 0.05f, 0.04f, 0.8f);
        decal.lifetime = float.MaxValue;

        var fire = new GameObject("Fire", wreck.transform).AddComponent<ParticleSystem>();
        fire.transform.localPosition = new Vector3(0f, 1.3f, 0.6f);
        // Set as a world rotation, so flames rise straight up although the parent wreck is tilted.
        // Z serves as the up hint because Y is already the direction looked along.
        fire.transform.rotation = MathEx.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        fire.main.simulationSpace = ParticleSimulationSpace.World;
        fire.main.startLifetime = new FloatRange(0.5f, 0.9f);
        fire.main.startSpeed = new FloatRange(1.5f, 3f);
        fire.main.startSize = new FloatRange(0.9f, 1.6f);
        fire.main.startRotation = new FloatRange(0f, 360f);
        fire.main.rotationSpeed = new FloatRange(-90f, 90f);
        // At 45 a second and at most 0.9 s of life about 41 flames are alive, so the cap is not
        // reached; raise it along with rate or lifetime.
        fire.main.maxParticles = 80;
        fire.emission.rateOverTime = 45f;
        fire.shape.SetCone(20f, 0.9f);
        fire.renderer.blendMode = EffectBlend.Additive;
        fire.renderer.texture = EffectTextures.softDot;
        fire.colorOverLifetime = new ColorGradient()
            .SetColorKeys((0f, new Color(1f, 0.85f, 0.45f)), (0.4f, new Color(1f, 0.45f, 0.12f)), (1f, new Color(0.5f, 0.12f, 0.05f)))
            .SetAlphaKeys((0f, 0.9f), (0.6f, 0.6f), (1f, 0f));
        fire.sizeOverLifetime = EffectCurve.Linear(1f, 0.4f);

        var smoke = new GameObject("Smoke", wreck.transform).AddComponent<ParticleSystem>();
        smoke.transform.localPosition = new Vector3(0f, 2.2f, 0.4f);
        // Leans about 15 degrees from vertical, mostly towards +X.
        smoke.transform.rotation = MathEx.LookRotation(Vector3.Normalize(new Vector3(0.25f, 1f, 0.1f)), Vector3.UnitZ);
        smoke.main.simulationSpace = ParticleSimulationSpace.World;
        smoke.main.startLifetime = new FloatRange(5f, 7.5f);
        smoke.main.startSpeed = new FloatRange(2.2f, 3.2f);
        smoke.main.startSize = new FloatRange(2.2f, 3f);
        smoke.main.startRotation = new FloatRange(0f, 360f);
        smoke.main.rotationSpeed = new FloatRange(-20f, 20f);
        smoke.main.drag = 0.15f;
        // Few big puffs rather than many small ones: every puff is blended over the whole of its square.
        smoke.main.maxParticles = 80;
        // Seven a second living up to 7.5 s makes about 53 puffs, within the cap of 80.
        smoke.emission.rateOverTime = 7f;
        smoke.shape.SetCone(12f, 0.8f);
        smoke.renderer.texture = EffectTextures.smoke;
        // Puffs start transparent and thicken over the first 8% of life, 0.4 to 0.6 s, so they do
        // not pop into view above the fire.
        smoke.colorOverLifetime = new ColorGradient()
            .SetColorKeys((0f, new Color(0.22f, 0.2f, 0.19f)), (0.5f, new Color(0.42f, 0.41f, 0.4f)), (1f, new Color(0.62f, 0.63f, 0.64f)))
            .SetAlphaKeys((0f, 0f), (0.08f, 0.85f), (0.6f, 0.55f), (1f, 0f));
        // Puffs born 2.2 to 3 m wide end at 8.8 to 12 m.
        smoke.sizeOverLifetime = EffectCurve.Linear(1f, 4f);
    }

    /// <summary>A signal flare fired every few seconds from a point on the ground, glowing as it arcs, with a smoke trail.</summary>
    static void Flare(ShowcaseTerrain terrain, Vector2 from, Vector3 launch, float delay)
    {
        var flare = new GameObject("Flare");
        var flight = flare.AddComponent<FlareFlight>();
        flight.start = terrain.Ground(from.X, from.Y) + new Vector3(0f, 1f, 0f);
        flight.launch = launch;
        // A negative clock holds the flare unlit at its start until the delay has run out.
        flight.clock = -delay;

        var glow = flare.AddComponent<ParticleSystem>();
        glow.main.simulationSpace = ParticleSimulationSpace.World;
        glow.main.startLifetime = new FloatRange(0.15f, 0.3f);
        glow.main.startSpeed = 0.5f;
        glow.main.startSize = new FloatRange(0.6f, 1.0f);
        glow.main.maxParticles = 40;
        glow.emission.rateOverTime = 40f;
        glow.shape.SetSphere(0.1f);
        glow.renderer.blendMode = EffectBlend.Additive;
        glow.renderer.texture = EffectTextures.softDot;
        glow.colorOverLifetime = new ColorGradient(new Color(1f, 0.3f, 0.12f, 0.3f), new Color(0.9f, 0.15f, 0.05f, 0f));
        flight.glow = glow;

        var trail = flare.AddComponent<TrailRenderer>();
        // Shorter than the 5 s pause, so one flight's smoke is gone before the next launch.
        trail.time = 2.5f;
        trail.startWidth = 0.35f;
        trail.endWidth = 1.6f;
        trail.minVertexDistance = 0.4f;
        trail.texture = EffectTextures.smoke;
        trail.colorGradient = new ColorGradient(new Color(0.85f, 0.85f, 0.85f, 0.6f), new Color(0.8f, 0.8f, 0.82f, 0f));
        flight.trail = trail;
    }

    /// <summary>Flies its flare on a ballistic arc, then waits and fires it again.</summary>
    sealed class FlareFlight : Behaviour
    {
        /// <summary>
        /// Seconds of flight, seconds of waiting, and downward acceleration in m/s².
        /// </summary>
        const float Flight = 6f, Pause = 5f, Gravity = 6f;
        /// <summary>
        /// World launch point and starting velocity in metres per second.
        /// </summary>
        public Vector3 start, launch;
        public float clock;
        public ParticleSystem glow = null!;
        public TrailRenderer trail = null!;

        protected internal override void Update()
        {
            clock += Time.deltaTime;
            // Restarts at zero rather than at minus the delay, so the delay applies only once.
            if (clock > Flight + Pause) clock = 0f;
            bool flying = clock >= 0f && clock < Flight;
            // Clamping holds the flare at its start before launch and at its last point during the
            // pause. With an upward speed of 21 it peaks near 37 m at 3.5 s and goes out 18 m
            // above its start, still in the air.
            float t = Math.Clamp(clock, 0f, Flight);
            // Flares drift down slowly under their parachute-like drag, so gravity here is gentle.
            transform.position = start + launch * t + new Vector3(0f, -0.5f * Gravity * t * t, 0f);
            // Play and Stop are called only when the state changes, not every frame.
            if (flying && !glow.isEmitting) glow.Play();
            else if (!flying && glow.isEmitting) glow.Stop();
            trail.emitting = flying;
        }
    }
}
