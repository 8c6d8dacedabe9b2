using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Game.Content.Effects;

/// <summary>
/// Makes the one-shot particle systems the weapon effects are built from: a burst that plays each time its pooled
/// object comes up, flies in world space (so it stays put when what it hangs on moves or is scaled) and is done in a
/// moment.
/// </summary>
static class Particles
{
    /// <summary>A burst of <paramref name="count"/> particles on <paramref name="go"/>, from a point, spraying along the object's forward.</summary>
    public static ParticleSystem Burst(GameObject go, FloatRange count, FloatRange lifetime, FloatRange speed, FloatRange size,
        ColorRange color, Texture2D texture, EffectBlend blend, float coneAngle)
    {
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.loop = false;
        main.duration = 0.1f;
        main.startLifetime = lifetime;
        main.startSpeed = speed;
        main.startSize = size;
        main.startColor = color;
        main.startRotation = new FloatRange(0f, 360f);
        main.simulationSpace = ParticleSimulationSpace.World;
        main.maxParticles = Math.Max(1, (int)MathF.Ceiling(count.max));
        ps.emission.SetBurstOnly(count);
        ps.shape.SetCone(coneAngle);
        ps.renderer.texture = texture;
        ps.renderer.blendMode = blend;
        return ps;
    }

    /// <summary>A burst on a new child of <paramref name="parent"/>, at its origin.</summary>
    public static ParticleSystem ChildBurst(Transform parent, string name, FloatRange count, FloatRange lifetime, FloatRange speed,
        FloatRange size, ColorRange color, Texture2D texture, EffectBlend blend, float coneAngle)
    {
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        return Burst(go, count, lifetime, speed, size, color, texture, blend, coneAngle);
    }

    /// <summary>Fades a system's particles out over their lives.</summary>
    public static ParticleSystem Fading(this ParticleSystem ps)
    {
        ps.colorOverLifetime = ColorGradient.FadeOut(Color.white);
        return ps;
    }

    /// <summary>Grows (or shrinks) a system's particles over their lives, from <paramref name="start"/> to <paramref name="end"/> times their size.</summary>
    public static ParticleSystem Growing(this ParticleSystem ps, float start, float end)
    {
        ps.sizeOverLifetime = EffectCurve.Linear(start, end);
        return ps;
    }

    /// <summary>Sparks and debris: pulled down, slowed by air, drawn as streaks along their flight.</summary>
    public static ParticleSystem Streaks(this ParticleSystem ps, float gravity, float drag)
    {
        ps.main.gravityModifier = gravity;
        ps.main.drag = drag;
        ps.renderer.renderMode = ParticleRenderMode.Stretched;
        ps.renderer.lengthScale = 1f;
        ps.renderer.velocityScale = 0.02f;
        return ps;
    }

    /// <summary>A colour at some opacity.</summary>
    public static Color Tint(string hex, float alpha) => Color.Hex(hex).WithAlpha(alpha);
}
