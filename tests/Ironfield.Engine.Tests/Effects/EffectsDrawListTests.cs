/*
 * Checks what the particle systems hand to the renderer through EffectsDrawList.Current, and the
 * built-in textures that billboards use. A test builds systems with MakeSystem, advances the
 * inherited host, then reads the billboards that the latest frame produced. The list is shared
 * static state, so systems must exist before the step, and a new HeadlessHost empties it. The
 * texture tests need no frame, because they read pixels straight from EffectTextures.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Tests.Effects;

public class EffectsDrawListTests : EffectsTest
{
    [Fact]
    public void A_billboard_carries_the_particle_in_world_space_with_its_size_and_colour_over_life()
    {
        var gun = GameObject.Create("gun", new Vector3(10, 0, 0));
        gun.transform.rotation = MathEx.FromEuler(0, 90, 0);
        var ps = MakeSystem("flash", s =>
        {
            // StillBurst selects world space and zero speed, so it has to run before the settings
            // that override it.
            StillBurst(s, 1, lifetime: 1f);
            s.main.simulationSpace = ParticleSimulationSpace.Local;
            s.main.startSize = 2f;
            s.main.startColor = new Color(0.5f, 1f, 1f);
            s.main.startRotation = 30f;
            s.shape.position = new Vector3(0, 0, 1); // a metre down the barrel
            s.sizeOverLifetime = EffectCurve.Linear(1f, 0f);
            s.colorOverLifetime = new ColorGradient(Color.white, new Color(1f, 0f, 0f, 0f));
            s.renderer.blendMode = EffectBlend.Additive;
            s.renderer.texture = EffectTextures.star;
        }, parent: gun.transform);
        ps.gameObject.layer = 9;

        host.Step(32); // age 0.5

        var b = Assert.Single(EffectsDrawList.Current.billboards.ToArray());
        // The gun's yaw of 90 degrees turns local +Z into +X, so the one-metre shape offset lands
        // at 10 + 1 = 11 on X.
        Assert.Equal(new Vector3(11, 0, 0), b.position, new VectorNear(1e-4f));
        // Half of the one-second life is spent, so the curve from 1 to 0 gives 0.5, and 2 × 0.5 =
        // 1.
        Assert.Equal(1f, b.size, 4);
        Assert.Equal(30f, b.rotation);
        // The gradient halfway is (1, 0.5, 0.5, 0.5). Multiplied by the start colour (0.5, 1, 1,
        // 1) it gives 0.5 in every channel.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), b.color);
        Assert.Equal(EffectBlend.Additive, b.blend);
        Assert.Equal(9, b.layer);
        Assert.Same(EffectTextures.star, b.texture);
        Assert.Equal(0f, b.stretchLength);
        Assert.Equal(32, EffectsDrawList.Current.frame);
    }

    [Fact]
    public void A_stretched_particle_lies_along_its_world_velocity_longer_the_faster_it_flies()
    {
        var ps = MakeSystem("spark", s =>
        {
            StillBurst(s, 1);
            s.main.simulationSpace = ParticleSimulationSpace.Local;
            s.main.startSpeed = 4f;
            s.main.startSize = 0.5f;
            s.renderer.renderMode = ParticleRenderMode.Stretched;
            s.renderer.lengthScale = 2f;
            s.renderer.velocityScale = 0.1f;
        });
        // Turned after the system wakes but before its first step, so the burst leaves with this
        // rotation.
        ps.transform.rotation = MathEx.FromEuler(0, -90, 0); // forward is now -X

        host.Step();

        var b = EffectsDrawList.Current.billboards[0];
        Assert.Equal(-Vector3.UnitX, b.stretchDirection, new VectorNear(1e-5f));
        // Size times lengthScale plus speed times velocityScale: 1 + 0.4 = 1.4.
        Assert.Equal(0.5f * 2f + 4f * 0.1f, b.stretchLength, 5);
    }

    [Fact]
    public void Hidden_renderers_invisible_particles_and_inactive_systems_draw_nothing()
    {
        var hidden = MakeSystem("hidden", s => { StillBurst(s, 3); s.renderer.enabled = false; });
        var faded = MakeSystem("faded", s => { StillBurst(s, 3); s.main.startColor = Color.clear; });
        var shrunk = MakeSystem("shrunk", s => { StillBurst(s, 3); s.sizeOverLifetime = EffectCurve.Constant(0f); });
        var off = MakeSystem("off", s => StillBurst(s, 3));
        // Switched off before any step, so its burst never gets a frame to appear in.
        off.gameObject.SetActive(false);

        host.Step();

        // The counts prove that the three systems did emit, so the empty list comes from skipping
        // the drawing and not from missing particles.
        Assert.Equal(new[] { 3, 3, 3 }, new[] { hidden.particleCount, faded.particleCount, shrunk.particleCount });
        Assert.Equal(0, EffectsDrawList.Current.billboards.Length);
    }

    [Fact]
    public void Sorting_puts_the_farthest_billboard_first()
    {
        // Created out of order, so creation order cannot pass for sorted order. Still particles
        // keep the exact Z they were given, which allows an exact comparison.
        foreach (var z in new[] { 5f, 20f, 1f, 12f })
            MakeSystem($"puff {z}", s => StillBurst(s, 1), new Vector3(0, 0, z));
        host.Step();

        var list = EffectsDrawList.Current;
        list.SortBillboardsBackToFront(Vector3.Zero);

        Assert.Equal(new[] { 20f, 12f, 5f, 1f }, list.billboards.ToArray().Select(b => b.position.Z).ToArray());
    }

    [Fact]
    public void A_new_engine_run_starts_with_an_empty_list()
    {
        MakeSystem("smoke", s => StillBurst(s, 5));
        new DecalPool(2).Place(Vector3.Zero, Vector3.UnitY, 1f, Color.black);
        host.Step();
        Assert.Equal(5, EffectsDrawList.Current.billboards.Length);

        // Replacing the host starts another run while the earlier system and decal still exist.
        // The step further down shows that the old smoke does not come back into the new run's
        // list.
        host = new HeadlessHost(seed: 5, frameRate: 64);

        var list = EffectsDrawList.Current;
        Assert.Equal(0, list.billboards.Length);
        Assert.Equal(0, list.decals.Length);
        Assert.Equal(-1, list.frame);
        host.Step();
        Assert.Equal(0, EffectsDrawList.Current.billboards.Length);
    }

    /// <summary>
    /// The shape lives in the alpha channel: the centre must be clearly visible and the corner
    /// fully transparent, while the centre's RGB stays pure white. The last assertion requires a
    /// repeated Find to return the same instance.
    /// </summary>
    [Theory]
    [InlineData("soft-dot")]
    [InlineData("star")]
    [InlineData("smoke")]
    [InlineData("spark")]
    [InlineData("disc")]
    public void Effect_textures_are_white_shapes_that_fill_the_middle_and_fade_out_before_the_corners(string name)
    {
        var t = EffectTextures.Find(name);

        Assert.Equal(name, t.name);
        Assert.Equal((EffectTextures.Size, EffectTextures.Size), (t.width, t.height));
        Assert.True(t.version > 0);
        var centre = t.GetPixel(EffectTextures.Size / 2, EffectTextures.Size / 2);
        Assert.True(centre.a > 0.4f, $"centre alpha {centre.a}");
        Assert.Equal(0f, t.GetPixel(0, 0).a);
        Assert.Equal((1f, 1f, 1f), (centre.r, centre.g, centre.b));
        Assert.Same(t, EffectTextures.Find(name));
    }

    [Fact]
    public void An_unknown_texture_name_falls_back_to_the_soft_dot_with_a_warning()
    {
        Assert.Same(EffectTextures.softDot, EffectTextures.Find("glitter"));
        Assert.Contains(log.Warnings, w => w.Contains("glitter"));
    }

    /// <summary>
    /// Both samples sit at about the same radius, so the fall-off from the centre cannot explain
    /// the difference in alpha.
    /// </summary>
    [Fact]
    public void The_star_is_brighter_along_its_rays_than_between_them()
    {
        var star = EffectTextures.star;
        int c = EffectTextures.Size / 2, reach = EffectTextures.Size / 4;

        float onRay = star.GetPixel(c + reach, c).a;
        // 0.92 and 0.38 approximate the cosine and sine of 22.5 degrees. The cast rounds towards
        // the centre, so the sample is no farther out than the one on the ray.
        float between = star.GetPixel(c + (int)(reach * 0.92f), c + (int)(reach * 0.38f)).a; // same distance, 22.5° off

        Assert.True(onRay > between * 2f, $"ray {onRay}, between {between}");
    }
}
