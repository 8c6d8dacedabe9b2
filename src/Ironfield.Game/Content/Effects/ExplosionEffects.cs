using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Control;
using Ironfield.Game.Core;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Content.Effects;

/// <summary>
/// The explosion every grenade, rocket and remote bomb sets off: a short bright flash, an orange fireball turning to
/// grey smoke, debris, a shock ring on the ground, the blast's sound by distance and its damage, push and shake.
/// </summary>
public static class ExplosionEffects
{
    public const string Explosion = "Explosion";

    /// <summary>Damage at the centre and reach of a blast whose shot names neither (the rockets and bombs set their own reach).</summary>
    const float Damage = 100f, Radius = 7f;

    public static void Register() => Template.Register(Explosion, Build);

    static void Build(GameObject go)
    {
        var source = go.AddComponent<AudioSource>();
        Pooled.Spatial(source, 8f, 600f);
        var blast = go.AddComponent<ExplosionDamage>();
        blast.source = source;
        blast.explosionDamage = Damage;
        blast.explosionRadius = Radius;
        blast.shakerPresent = ShakePresets.Explosion();
        blast.detectLayers = GameLayers.Mask(GameLayers.Default, GameLayers.Environment, GameLayers.HitBox, GameLayers.Vehicle,
            GameLayers.LocalPlayer, GameLayers.RemotePlayer);
        blast.closeClip = Clips(SoundRecipes.ExplosionClose);
        blast.mediumClip = Clips(SoundRecipes.ExplosionMedium);
        blast.mediumFarClip = Clips(SoundRecipes.ExplosionMediumFar);
        blast.farClip = Clips(SoundRecipes.ExplosionFar);

        var t = go.transform;
        // The flash and the fireball: white-hot at once, orange, then gone into the smoke.
        Particles.ChildBurst(t, "Flash", 1f, 0.12f, 0f, 5f, Color.Hex("#FFF4D6"), EffectTextures.star, EffectBlend.Additive, 0f)
            .Growing(0.6f, 1.4f).Fading();
        var fire = Particles.ChildBurst(t, "Fireball", new FloatRange(10f, 14f), new FloatRange(0.35f, 0.7f), new FloatRange(1.5f, 4f),
            new FloatRange(1.2f, 2.2f), new ColorRange(Color.Hex("#FFB347"), Color.Hex("#FF7A1F")), EffectTextures.smoke, EffectBlend.Additive, 80f);
        fire.shape.SetSphere(0.4f);
        fire.Growing(0.7f, 1.8f);
        fire.colorOverLifetime = new ColorGradient().SetColorKeys((0f, Color.white), (0.5f, Color.Hex("#FF8A3A")), (1f, Color.Hex("#5A4A40")))
            .SetAlphaKeys((0f, 1f), (0.7f, 0.6f), (1f, 0f));
        fire.main.drag = 3f;

        var smoke = Particles.ChildBurst(t, "Smoke", new FloatRange(12f, 16f), new FloatRange(2.2f, 3.5f), new FloatRange(0.8f, 2.2f),
            new FloatRange(1.8f, 3f), new ColorRange(Color.Hex("#6E6A66").WithAlpha(0.75f), Color.Hex("#8E8A86").WithAlpha(0.6f)),
            EffectTextures.smoke, EffectBlend.Alpha, 70f).Growing(0.8f, 2.6f).Fading();
        smoke.shape.SetHemisphere(0.8f).PointAlong(Vector3.UnitY);
        smoke.main.startDelay = 0.08f;
        smoke.main.gravityModifier = -0.05f;
        smoke.main.drag = 1.2f;

        var debris = Particles.ChildBurst(t, "Debris", new FloatRange(14f, 20f), new FloatRange(0.8f, 1.4f), new FloatRange(5f, 12f),
            new FloatRange(0.05f, 0.12f), new ColorRange(Color.Hex("#2F2A24"), Color.Hex("#6B5E45")), EffectTextures.softDot,
            EffectBlend.Alpha, 55f).Streaks(1f, 0.4f);
        debris.shape.PointAlong(Vector3.UnitY);
        debris.collision.enabled = true;
        debris.collision.collidesWith = GameLayers.Mask(GameLayers.Default, GameLayers.Environment);
        debris.collision.bounce = 0.3f;
        debris.collision.dampen = 0.4f;

        // The shock ring runs out over the ground.
        var ring = Particles.ChildBurst(t, "ShockRing", 28f, 0.35f, 14f, 0.9f, Color.Hex("#D8CBB0").WithAlpha(0.55f),
            EffectTextures.smoke, EffectBlend.Alpha, 0f).Growing(0.5f, 1.5f).Fading();
        ring.shape.SetCircle(0.3f).LieFlat();
        ring.main.drag = 4f;
        ring.transform.localPosition = new Vector3(0f, 0.15f, 0f);
        Pooled.Finish(go);
    }

    static AudioClip[] Clips(string sound) => new[] { Synth.Get(sound) };
}
