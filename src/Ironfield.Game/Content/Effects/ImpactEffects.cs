/*
 * Registers a pooled template for each kind of bullet impact, for blood and for the bullet hole,
 * and describes the holes' looks. Register stores only the names and builders; a builder creates
 * components, parses colours and fetches sounds when the template is built. The six surface
 * impacts share BuildImpact, which the table rows feed and which picks its particles by pool name.
 * DecalList stands apart from the templates: it returns a fresh set of materials and size ranges
 * per surface tag on every call.
 */
using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Content.Effects;

/// <summary>
/// What a bullet leaves where it strikes: a puff in the colour of the surface (sparks on metal, a splash on water)
/// with the surface's impact sound, a spray of blood on a body, and the bullet holes of each surface.
/// </summary>
public static class ImpactEffects
{
    /// <summary>
    /// The name the bullet hole is registered under; the other templates here take theirs from
    /// Bullet.
    /// </summary>
    public const string DecalTemplate = "BulletDecal";

    /// <summary>The surfaces as the bullets tag them, their puff colour and their sound.</summary>
    static readonly (string pool, string tag, string colour, string sound)[] surfaces =
    {
        (Bullet.ImpactWood, Bullet.WoodTag, "#7A5A3A", "wood"),
        (Bullet.ImpactConcrete, Bullet.ConcreteTag, "#A7A39B", "concrete"),
        (Bullet.ImpactDirt, Bullet.DirtTag, "#8A6F4D", "dirt"),
        (Bullet.ImpactMetal, Bullet.MetalTag, "#6F7C80", "metal"),
        (Bullet.ImpactWater, Bullet.WaterTag, "#D8E6EE", "water"),
        (Bullet.ImpactDefaul, "", "#8C8F4A", "grass"),
    };

    public static void Register()
    {
        // Each lambda captures its own row, so the six templates share one builder yet keep their
        // own pool, colour and sound.
        foreach (var s in surfaces)
        {
            var surface = s;
            Template.Register(surface.pool, go => BuildImpact(go, surface.pool, Color.Hex(surface.colour), surface.sound));
        }
        Template.Register(Bullet.Blood, BuildBlood);
        Template.Register(DecalTemplate, BuildDecal);
    }

    /// <summary>
    /// The pool name selects the particles as well as naming the template: water has its own pair,
    /// the rest get a puff and chips, and metal adds sparks.
    /// </summary>
    static void BuildImpact(GameObject go, string pool, Color colour, string sound)
    {
        var source = go.AddComponent<AudioSource>();
        Pooled.Spatial(source, 2f, 60f);
        go.AddComponent<BulletImpactSound>().impactClips = new[] { Synth.Get(SoundRecipes.Impact(sound)) };

        if (pool == Bullet.ImpactWater)
        {
            // Full gravity on a narrow cone sends the droplets out and lets them fall back.
            Particles.Burst(go, new FloatRange(10f, 14f), new FloatRange(0.4f, 0.7f), new FloatRange(2f, 4.5f), new FloatRange(0.05f, 0.1f),
                colour.WithAlpha(0.8f), EffectTextures.softDot, EffectBlend.Alpha, 20f).Streaks(1f, 0.5f).Fading();
            // Slow particles on a wide cone that grow from half to twice their size, so one born
            // at 0.4 goes from 0.2 to 0.8.
            Particles.ChildBurst(go.transform, "Ring", 3f, 0.5f, 0.3f, new FloatRange(0.25f, 0.4f), colour.WithAlpha(0.5f),
                EffectTextures.softDot, EffectBlend.Alpha, 60f).Growing(0.5f, 2f).Fading();
        }
        else
        {
            Particles.Burst(go, new FloatRange(4f, 6f), new FloatRange(0.35f, 0.6f), new FloatRange(0.6f, 1.6f), new FloatRange(0.12f, 0.22f),
                colour.WithAlpha(0.85f), EffectTextures.smoke, EffectBlend.Alpha, 30f).Growing(0.6f, 1.6f).Fading();
            // Chips take the surface colour at 60% brightness to stand out from the puff; the
            // fourth factor of 1 leaves opacity alone.
            Particles.ChildBurst(go.transform, "Chips", new FloatRange(3f, 6f), new FloatRange(0.3f, 0.5f), new FloatRange(2f, 5f), 0.025f,
                colour * new Color(0.6f, 0.6f, 0.6f, 1f), EffectTextures.softDot, EffectBlend.Alpha, 35f).Streaks(1f, 1f);
        }
        // A separate test, not a branch of the one above, so metal keeps its puff and chips
        // beneath the sparks.
        if (pool == Bullet.ImpactMetal)
        {
            Particles.ChildBurst(go.transform, "Sparks", new FloatRange(5f, 9f), new FloatRange(0.15f, 0.3f), new FloatRange(4f, 9f), 0.03f,
                new ColorRange(Color.Hex("#FFE9A8"), Color.Hex("#FFB347")), EffectTextures.spark, EffectBlend.Additive, 40f).Streaks(1f, 2f).Fading();
        }
        Pooled.Finish(go);
    }

    static void BuildBlood(GameObject go)
    {
        // Sprays along the object's up, which the bullet turns to the hit surface's normal.
        var ps = Particles.Burst(go, new FloatRange(6f, 10f), new FloatRange(0.25f, 0.45f), new FloatRange(0.8f, 2f), new FloatRange(0.06f, 0.12f),
            Color.Hex("#7A0F0F").WithAlpha(0.9f), EffectTextures.softDot, EffectBlend.Alpha, 35f).Streaks(0.6f, 1f).Fading();
        // Burst sets its cone along the object's forward, so this must come after it.
        ps.shape.PointAlong(Vector3.UnitY);
        Pooled.Finish(go);
    }

    static void BuildDecal(GameObject go)
    {
        var decal = go.AddComponent<Decal>();
        decal.size = new Vector2(0.07f, 0.07f);
        decal.lifetime = 30f;
        decal.fadeTime = 4f;
        go.AddComponent<BulletDecal>().meshRender = decal;
    }

    /// <summary>Dark holes in each surface's own shade, with one plain look for everything else.</summary>
    public static BulletDecalList DecalList()
    {
        // Gives a surface two materials, the second at 80% brightness and slightly more
        // transparent, so its holes need not look alike.
        static SurfaceDecal Entry(string tag, string hex, Vector2 size) => new()
        {
            SurfaceTag = tag,
            DecalMaterials = new[]
            {
                new Material(Color.Hex(hex).WithAlpha(0.92f), "Hole " + tag) { texture = EffectTextures.disc },
                new Material((Color.Hex(hex) * new Color(0.8f, 0.8f, 0.8f, 1f)).WithAlpha(0.85f), "Hole " + tag + " 2") { texture = EffectTextures.disc },
            },
            SizeRange = size,
        };
        // Generic sits at index 0, matching genericSurfaceId; reordering the entries means
        // changing that id too.
        return new BulletDecalList
        {
            genericSurfaceId = 0,
            surfaceDecals = new[]
            {
                Entry("Generic", "#2A2824", new Vector2(0.9f, 1.2f)),
                Entry(Bullet.WoodTag, "#2E2014", new Vector2(0.9f, 1.3f)),
                Entry(Bullet.ConcreteTag, "#3A3836", new Vector2(0.9f, 1.2f)),
                Entry(Bullet.DirtTag, "#2B2117", new Vector2(1.1f, 1.5f)),
                Entry(Bullet.MetalTag, "#1C1F21", new Vector2(0.7f, 0.9f)),
            },
        };
    }
}
