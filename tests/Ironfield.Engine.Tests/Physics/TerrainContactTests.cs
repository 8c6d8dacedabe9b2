/*
 * Drops and slides rigid bodies on terrain colliders and checks where they come to rest. Each test
 * creates a headless host, builds terrain and shapes through the shared Build helpers, advances
 * the simulation through the host, then reads transforms back. Expected heights are worked out
 * from the terrain's size and height function, so those must change together.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Physics;
using static Ironfield.Engine.Tests.Physics.Build;
using PhysicsApi = Ironfield.Engine.Physics.Physics;

namespace Ironfield.Engine.Tests.Physics;

public class TerrainContactTests
{
    const float Ground = 2f;

    /// <summary>
    /// The height function returns a fraction of the 10 m terrain height, so 0.2 puts the surface
    /// at y = 2. The terrain spans -50 to 50 in x and z.
    /// </summary>
    static TerrainCollider FlatTerrain() => Terrain(new(-50, 0, -50), new(100, 10, 100), 65, (_, _) => Ground / 10f);

    /// <summary>A shape of each kind and how far below its centre its lowest point lies.</summary>
    static (Collider shape, float below) Drop(string kind, float height) => kind switch
    {
        "box" => (Box(new(1, Ground + 0.25f + height, 2), new(1, 0.5f, 0.8f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f)), 0.25f),
        "sphere" => (Sphere(new(1, Ground + 0.3f + height, 2), 0.3f), 0.3f),
        _ => (Capsule(new(1, Ground + 0.2f + height, 2), 0.2f, 1.2f, direction: 0), 0.2f),
    };

    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("box", 40f)]
    [InlineData("sphere", 40f)]
    [InlineData("capsule", 0.5f)]
    [InlineData("capsule", 40f)]
    public void A_body_lands_on_the_terrain_without_sinking_into_it_however_fast_it_comes_down_and_says_so_once(string kind, float height)
    {
        var host = new HeadlessHost(1);
        FlatTerrain();
        var (shape, below) = Drop(kind, height);
        var rb = Body(shape, 4f);
        var log = shape.gameObject.AddComponent<CollisionLog>();
        float deepest = float.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            host.Step();
            // Clearance is sampled after every step because a body that sank and was pushed back
            // out would pass a check on its final height alone. Negative values are depth below
            // the surface.
            deepest = MathF.Min(deepest, shape.transform.position.Y - below - Ground);
        }

        Assert.True(deepest > -0.05f, $"sank {-deepest} m into the ground");
        AssertNear(Ground + below, shape.transform.position.Y, 0.03f);
        Assert.True(rb.IsSleeping() || rb.velocity.Length() < 0.02f, $"still moving at {rb.velocity}");
        var hit = Assert.Single(log.Hits);
        Assert.Equal("terrain", hit.other);
        AssertNear(Vector3.UnitY, hit.normal, 1e-3f);
        // Free fall gives sqrt(2gh), about 28 m/s from 40 m, so the hit must report more than 22.4
        // m/s: the speed of arrival, not what is left after contact.
        Assert.True(hit.speed > MathF.Sqrt(2f * 9.81f * height) * 0.8f, $"struck at {hit.speed} m/s");
    }

    [Theory]
    [InlineData(15f, false)]
    [InlineData(45f, true)]
    public void A_box_stays_on_a_slope_friction_can_hold_and_slides_down_a_steeper_one(float degrees, bool slides)
    {
        var host = new HeadlessHost(1);
        float angle = degrees * MathF.PI / 180f, rise = 100f * MathF.Tan(angle);
        // Rising towards +x, 50 m up at x = 0.
        Terrain(new(-50, -rise / 2f + 50f, -50), new(100, rise, 100), 65, (x, _) => x);
        // Half the crate's thickness, 0.25 m along the slope's normal, is 0.25 / cos(angle)
        // measured vertically, or 0.354 m at 45 degrees, so the crate starts resting on the
        // surface.
        var start = new Vector3(0f, 50f + 0.25f / MathF.Cos(angle), 0f);
        var crate = Box(start, new(0.5f, 0.5f, 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
        Body(crate, 2f);

        host.RunFor(2f);

        float moved = crate.transform.position.X - start.X;
        if (slides) Assert.True(moved < -1f, $"moved only {moved} m down the slope");
        else Assert.True(MathF.Abs(moved) < 0.05f, $"slid {moved} m");
        float surface = 50f + crate.transform.position.X * MathF.Tan(angle);
        AssertNear(surface + 0.25f / MathF.Cos(angle), crate.transform.position.Y, 0.03f);
    }

    [Fact]
    public void A_body_the_terrain_may_not_touch_or_beyond_its_edge_falls_past_it()
    {
        var host = new HeadlessHost(1);
        FlatTerrain();
        var ghost = Box(new(0, Ground + 1f, 0), new(1, 1, 1), layer: 9, name: "ghost");
        Body(ghost);
        PhysicsApi.IgnoreLayerCollision(0, 9);
        // The terrain ends at x = 50 and this sphere reaches only to x = 50.7, so nothing lies
        // beneath it.
        var outside = Sphere(new(51, Ground + 1f, 0), 0.3f, name: "outside");
        Body(outside);

        host.RunFor(1.5f);

        Assert.True(ghost.transform.position.Y < Ground - 2f, $"ghost at {ghost.transform.position}");
        Assert.True(outside.transform.position.Y < Ground - 2f, $"outside at {outside.transform.position}");
    }
}
