/*
 * Builds the demo's looping effects when DemoScene.Build calls Add, then leaves them to run by
 * themselves. Objects with a mesh go through DemoScene.Place, while Burst makes the particle
 * systems that Gunfire sets off by hand. AddGun wires those systems, the muzzle and the hole pool
 * into one Gunfire component, which does the timing and scatter. The smoke pot needs no script,
 * since its own emission repeats, and Orbit moves the ball that draws the trail.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Desktop.Demo;

/// <summary>
/// A little firing range in front of the shapes that shows every kind of effect at once, looping: a gun on a post
/// firing bursts (flash, tracer), rounds landing in the dirt (sparks, dust, holes), a smoke pot puffing over its
/// scorch mark, and a light flying circles with a trail.
/// </summary>
internal static class DemoEffects
{
    static readonly Color FlashColor = new(1f, 0.88f, 0.55f), TracerColor = new(1f, 0.84f, 0.5f), SparkColor = new(1f, 0.78f, 0.38f);

    public static void Add()
    {
        AddGun(new Vector3(-3.3f, 1.05f, 0.3f), target: new Vector3(0.9f, 0f, 1.3f));
        AddSmokePot(new Vector3(3.3f, 0f, 1.1f));
        AddOrbiter(new Vector3(0f, 2.5f, 3.6f));
    }

    static void AddGun(Vector3 at, Vector3 target)
    {
        // The gun keeps this one aim at the middle of the patch. Gunfire scatters its hits up to
        // 0.7 around the target, so a tracer may leave at a slightly different angle from the
        // barrel.
        var aim = MathEx.LookRotation(Vector3.Normalize(target - at));
        var gunmetal = new Material(Color.Hex("#3B3F44"), "Gunmetal");
        // For a gun at height 1.05 the post is 0.95 tall and centred at 0.475, so it runs from the
        // ground to just under the gun's box.
        DemoScene.Place("Gun post", Primitives.Box(new Vector3(0.12f, at.Y - 0.1f, 0.12f)), new Material(Color.Hex("#7A5A3A"), "Timber"), new Vector3(at.X, (at.Y - 0.1f) * 0.5f, at.Z));
        var gun = DemoScene.Place("Gun", Primitives.Box(new Vector3(0.12f, 0.16f, 0.5f)), gunmetal, at);
        gun.transform.rotation = aim;
        var barrel = DemoScene.Place("Barrel", Primitives.Box(new Vector3(0.05f, 0.05f, 0.55f)), gunmetal, Vector3.Zero);
        // From here positions are in the gun's own space, with z along the aim. The barrel, 0.55
        // long and centred at 0.52, spans 0.245 to 0.795: it just meets the gun's front at 0.25
        // and ends short of the muzzle at 0.85.
        barrel.transform.SetParent(gun.transform, false);
        barrel.transform.localPosition = new Vector3(0f, 0.03f, 0.52f);
        var muzzle = GameObject.Create("Muzzle", Vector3.Zero, gun.transform);
        muzzle.transform.localPosition = new Vector3(0f, 0.03f, 0.85f);

        // Gunfire.Fire uses the muzzle, the four systems and the hole pool without a null check,
        // so they must be set before its first Update.
        var fire = gun.AddComponent<Gunfire>();
        fire.muzzle = muzzle.transform;
        fire.target = target;

        fire.flash = Burst("Muzzle flash", EffectTextures.star, EffectBlend.Additive, ParticleRenderMode.Billboard);
        // Shorter than the 0.1 s between rounds, so each flash is gone before the next and the
        // burst flickers.
        fire.flash.main.startLifetime = 0.06f;
        fire.flash.main.startSpeed = 0f;
        fire.flash.main.startSize = new FloatRange(0.7f, 0.95f);
        fire.flash.main.startRotation = new FloatRange(0f, 360f);
        fire.flash.main.startColor = FlashColor;
        fire.flash.shape.SetPoint();

        fire.tracer = Burst("Tracer", EffectTextures.spark, EffectBlend.Additive, ParticleRenderMode.Stretched);
        // Copied once, while Fire divides the distance by tracerSpeed to get the lifetime. Change
        // tracerSpeed later without this and tracers die short of the hit or beyond it. At 70, a
        // flight of about 3.6 lasts 0.051 s.
        fire.tracer.main.startSpeed = fire.tracerSpeed;
        fire.tracer.main.startSize = 0.06f;
        fire.tracer.main.startColor = TracerColor;
        // With no spread the tracer follows the emitter's forward axis exactly, which Fire turns
        // towards the hit before emitting.
        fire.tracer.shape.SetCone(0f);
        fire.tracer.renderer.velocityScale = 0.02f;
        fire.tracer.colorOverLifetime = ColorGradient.FadeOut(TracerColor);

        fire.sparks = Burst("Impact sparks", EffectTextures.spark, EffectBlend.Additive, ParticleRenderMode.Stretched);
        fire.sparks.main.startLifetime = new FloatRange(0.2f, 0.45f);
        fire.sparks.main.startSpeed = new FloatRange(3f, 7f);
        fire.sparks.main.startSize = new FloatRange(0.06f, 0.09f);
        fire.sparks.main.gravityModifier = 1f;
        fire.sparks.shape.SetCone(55f).PointAlong(Vector3.UnitY);
        fire.sparks.renderer.velocityScale = 0.05f;
        fire.sparks.colorOverLifetime = new ColorGradient(SparkColor, new Color(1f, 0.4f, 0.1f, 0f));

        fire.dust = Burst("Impact dust", EffectTextures.smoke, EffectBlend.Alpha, ParticleRenderMode.Billboard);
        fire.dust.main.startLifetime = new FloatRange(0.7f, 1.1f);
        fire.dust.main.startSpeed = new FloatRange(0.5f, 1.2f);
        fire.dust.main.startSize = new FloatRange(0.3f, 0.5f);
        fire.dust.main.startRotation = new FloatRange(0f, 360f);
        fire.dust.main.drag = 1.5f;
        fire.dust.shape.SetCone(35f).PointAlong(Vector3.UnitY);
        fire.dust.sizeOverLifetime = EffectCurve.Linear(1f, 2.6f);
        fire.dust.colorOverLifetime = new ColorGradient()
            .SetColorKeys((0f, new Color(0.66f, 0.57f, 0.44f)), (1f, new Color(0.74f, 0.68f, 0.58f)))
            .SetAlphaKeys((0f, 0.75f), (1f, 0f));

        fire.holes = new DecalPool(14, "Bullet holes") { lifetime = 2.5f, fadeTime = 1.5f };
    }

    /// <summary>A world-space system that emits only when told to.</summary>
    static ParticleSystem Burst(string name, Texture2D texture, EffectBlend blend, ParticleRenderMode mode)
    {
        var system = new GameObject(name).AddComponent<ParticleSystem>();
        // Fire moves the emitter for each round, so particles must live in world space or those of
        // earlier rounds would be dragged along.
        system.main.simulationSpace = ParticleSimulationSpace.World;
        // Sparks come closest to this limit: at most 11 a round, ten rounds a second and 0.45 s of
        // life leave about 55 alive.
        system.main.maxParticles = 128;
        // Only explicit Emit calls may produce particles; otherwise the system would also emit
        // between rounds.
        system.emission.enabled = false;
        system.renderer.texture = texture;
        system.renderer.blendMode = blend;
        system.renderer.renderMode = mode;
        return system;
    }

    /// <summary>A smoke pot puffing a cloud every couple of seconds, sitting on the scorch it has burnt.</summary>
    static void AddSmokePot(Vector3 at)
    {
        DemoScene.Place("Smoke pot", Primitives.Cylinder(0.14f, 0.3f, 12), new Material(Color.Hex("#3C6E47"), "Olive"), at + new Vector3(0f, 0.15f, 0f));

        var scorch = GameObject.Create("Scorch", at + new Vector3(0f, 0.01f, 0f));
        // Looking down into the ground shows the mark from above.
        scorch.transform.rotation = MathEx.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var decal = scorch.AddComponent<Decal>();
        decal.size = new Vector2(1.5f, 1.5f);
        decal.color = new Color(0.08f, 0.07f, 0.06f, 0.75f);
        decal.lifetime = 0f;

        var smoke = GameObject.Create("Smoke puffs", at + new Vector3(0f, 0.35f, 0f)).AddComponent<ParticleSystem>();
        smoke.main.simulationSpace = ParticleSimulationSpace.World;
        // Puffs live at least 2.5 s but start every 1.8 s, so the next one rises before the last
        // has cleared. At most two overlap, 14 particles at 7 each, well under the limit of 64.
        smoke.main.duration = 1.8f;
        smoke.main.startLifetime = new FloatRange(2.5f, 3.5f);
        smoke.main.startSpeed = new FloatRange(0.7f, 1.3f);
        smoke.main.startSize = new FloatRange(0.6f, 0.9f);
        smoke.main.startRotation = new FloatRange(0f, 360f);
        smoke.main.rotationSpeed = new FloatRange(-30f, 30f);
        smoke.main.drag = 0.4f;
        smoke.main.maxParticles = 64;
        smoke.emission.SetBurstOnly(new FloatRange(5f, 7f));
        smoke.shape.SetCone(25f, 0.1f).PointAlong(Vector3.UnitY);
        smoke.renderer.texture = EffectTextures.smoke;
        smoke.sizeOverLifetime = EffectCurve.Linear(1f, 3f);
        // Alpha climbs from 0 to 0.85 over the first tenth of life, about 0.3 s, so a puff swells
        // into view instead of popping up at full strength.
        smoke.colorOverLifetime = new ColorGradient()
            .SetColorKeys((0f, new Color(0.55f, 0.55f, 0.55f)), (1f, new Color(0.8f, 0.8f, 0.8f)))
            .SetAlphaKeys((0f, 0f), (0.1f, 0.85f), (0.6f, 0.5f), (1f, 0f));
    }

    /// <summary>A small bright ball flying circles over the shapes, its trail fading behind it.</summary>
    static void AddOrbiter(Vector3 centre)
    {
        var ball = DemoScene.Place("Orbiter", Primitives.Sphere(0.12f, 12, 8), new Material(Color.Hex("#E8E8E8"), "Light"), centre);
        var orbit = ball.AddComponent<Orbit>();
        // Orbit sets the position from this centre every frame, so the ball's placed position
        // holds only until its first Update. Its height swings between 1.6 and 3.4.
        orbit.centre = centre;
        orbit.radius = 2.2f;
        orbit.tilt = 0.9f;

        var trail = ball.AddComponent<TrailRenderer>();
        // At Orbit's default 120 degrees a second a lap takes 3 s, so the trail covers about 108
        // degrees and never closes into a ring.
        trail.time = 0.9f;
        trail.startWidth = 0.22f;
        trail.endWidth = 0.02f;
        trail.minVertexDistance = 0.08f;
        trail.colorGradient = new ColorGradient(new Color(1f, 1f, 1f, 0.9f), new Color(0.6f, 0.75f, 1f, 0f));
    }
}
