using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// A flat mark on a surface (a bullet hole, a scorch) drawn at its object's pose: the visible face looks along the
/// object's back (−forward), so an object turned to look into the surface along the reversed normal shows it, and
/// parenting it to what was hit makes it ride along. <see cref="size"/> is scaled by the object's scale. It stays
/// at full strength for <see cref="lifetime"/> seconds, then fades out over <see cref="fadeTime"/>. Becoming active
/// restarts the clock; a decal reused while active calls <see cref="Restart"/>.
/// </summary>
public sealed class Decal : Behaviour
{
    float placedAt;

    /// <summary>Width and height in metres before the object's scale.</summary>
    public Vector2 size { get; set; } = new(0.1f, 0.1f);

    public Color color { get; set; } = new(0.08f, 0.07f, 0.06f, 0.9f);

    public Texture2D texture { get; set; } = EffectTextures.disc;

    /// <summary>Seconds at full strength; 0 or less keeps the decal for good.</summary>
    public float lifetime { get; set; } = 20f;

    /// <summary>Seconds of fading after <see cref="lifetime"/>.</summary>
    public float fadeTime { get; set; } = 2f;

    /// <summary>Seconds since it was placed.</summary>
    public float age => Time.time - placedAt;

    /// <summary>Whether it still shows (it has not faded away).</summary>
    public bool isVisible => isActiveAndEnabled && Strength(Time.time) > 0f;

    /// <summary>Starts the decal's life again from now.</summary>
    public void Restart() => placedAt = Time.time;

    protected internal override void OnEnable()
    {
        Restart();
        EffectsWorld.ForCurrentLoop()?.Add(this);
    }

    protected internal override void OnDisable() => EffectsWorld.Existing?.Remove(this);

    /// <summary>1 while fresh, falling to 0 over the fade.</summary>
    float Strength(float now)
    {
        if (lifetime <= 0f) return 1f;
        float over = now - placedAt - lifetime;
        if (over <= 0f) return 1f;
        return fadeTime > 0f ? 1f - MathEx.Clamp01(over / fadeTime) : 0f;
    }

    internal void Draw(EffectsDrawList list, float now)
    {
        float strength = Strength(now);
        if (strength <= 0f) return;
        var c = color;
        if (!(c.a > 0f)) return;
        var rot = transform.rotation;
        var scale = transform.lossyScale;
        ref var d = ref list.AddDecal();
        d.centre = transform.position;
        d.normal = -Vector3.Transform(Vector3.UnitZ, rot);
        d.right = Vector3.Transform(Vector3.UnitX, rot);
        d.up = Vector3.Transform(Vector3.UnitY, rot);
        d.size = new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y));
        d.color = c.WithAlpha(c.a * strength);
        d.layer = gameObject.layer;
        d.texture = texture;
    }
}
