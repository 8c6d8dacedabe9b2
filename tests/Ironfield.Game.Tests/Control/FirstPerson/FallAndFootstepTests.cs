/*
 * Checks what the ground does to the player: fall damage, death below the kill height, and the
 * sounds of steps and landings. Each test builds its own FirstPersonScene. Fall tests set a
 * downward speed or drop the player and then read health. Sound tests walk with W and read the
 * clip last given to the footstep source, with the surface coming from the ground's tag or from
 * the strongest painted terrain layer. Step timing is read from the controller's distance counter.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Game.Combat;
using Ironfield.Game.Control;
using Ironfield.Game.Core;
using Ironfield.Game.Weapons;
using Ironfield.Engine.Physics;

namespace Ironfield.Game.Tests.Control.FirstPerson;

public sealed class FallAndFootstepTests
{
    /// <summary>Drops the player onto the ground at a set downward speed, gravity off so the speed holds to the ground.</summary>
    static void LandAt(FirstPersonScene scene, float speed)
    {
        var player = scene.Player;
        player.transform.position = new Vector3(0f, 0.4f, 0f);
        // Clearing Grounded makes the contact that follows count as a landing.
        player.Grounded = false;
        player.useGravity = false;
        player.characterVelocity = new Vector3(0f, -speed, 0f);
        // Three frames at 60 per second are enough for the slowest case: 10 m/s covers 0.5 m in
        // that time, more than the 0.4 m drop.
        scene.Host.Step(3);
    }

    // Safe up to 15 m/s; above it floor(speed / 60 × 100).
    [Theory]
    [InlineData(10f, 0)]
    [InlineData(15f, 0)]
    [InlineData(15.5f, 25)]
    [InlineData(30f, 50)]
    [InlineData(45f, 75)]
    public void A_landing_hurts_only_above_the_safe_speed(float speed, int damage)
    {
        using var scene = new FirstPersonScene();
        LandAt(scene, speed);
        Assert.True(scene.Player.Grounded);
        Assert.Equal(100 - damage, scene.Health.GetHealth());
    }

    [Fact]
    public void A_real_fall_hurts_by_the_speed_gravity_gave_it_and_a_deadly_one_kills()
    {
        using (var scene = new FirstPersonScene(spawn: new Vector3(0f, 12f, 0f)))
        {
            // The fall takes √(2 × 12 / 15) ≈ 1.26 s, so two seconds include the landing. It ends
            // at about 18.97 m/s, which costs 31 health; the range allows for frame steps.
            scene.RunFor(2f);
            // 12 m under 15 m/s² lands at about 19 m/s.
            Assert.InRange(100 - scene.Health.GetHealth(), 29, 33);
            Assert.True(scene.Player.IsAlive);
        }
        using (var scene = new FirstPersonScene())
        {
            var deaths = new List<Player?>();
            Action<Player?> onDeath = deaths.Add;
            // The event is static and outlives the scene, so the handler is removed in the finally
            // block.
            EventHelper.onLocalPlayerDeath += onDeath;
            try
            {
                // 61 / 60 × 100 gives 101 damage, just over the full health of 100.
                LandAt(scene, 61f);
                Assert.False(scene.Player.IsAlive);
                // One death must raise the event exactly once.
                Assert.Single(deaths);
            }
            finally { EventHelper.onLocalPlayerDeath -= onDeath; }
        }
    }

    [Fact]
    public void Below_the_kill_height_the_player_dies_with_nothing_to_hurt_him()
    {
        using var scene = new FirstPersonScene();
        // Without ground the player falls freely and passes −5 m after about 0.8 s, well within
        // the two seconds.
        scene.Ground.SetActive(false);
        scene.Player.killHeight = -5f;
        scene.RunFor(2f);
        Assert.False(scene.Player.IsAlive);
        Assert.Equal(0, scene.Health.GetHealth());
        // The whole name is compared, so a mark added twice would fail.
        Assert.Equal("AimTarget" + PlayerHealthManagerBase.DeathMark, scene.Player.aimTarget!.name);
    }

    /// <summary>
    /// Gives the clip's name up to the first '#', so variants of one sound compare equal:
    /// "step.wood#2" becomes "step.wood". The result is empty when nothing has been played.
    /// </summary>
    static string Played(FirstPersonScene scene)
    {
        var clip = scene.Player.footstep!.m_AudioSource!.clip;
        return clip is null ? "" : clip.name.Split('#')[0];
    }

    // The ground's tag picks the group; an unknown tag sounds like dirt, the first group.
    [Theory]
    [InlineData("Concrete", "concrete")]
    [InlineData("Metal", "metal")]
    [InlineData("Wood", "wood")]
    [InlineData("Water", "water")]
    [InlineData("Untagged", "dirt")]
    public void Steps_landings_and_sprints_sound_like_the_surface_underfoot(string tag, string surface)
    {
        using var scene = new FirstPersonScene(groundTag: tag);
        scene.Press(KeyCode.W);
        scene.RunFor(1.5f);
        Assert.Equal("step." + surface, Played(scene));
        Assert.Equal(tag, scene.Player.footstep!.m_SurfaceTag);

        // W is still held from above, so adding Shift turns the walk into a sprint.
        scene.Press(KeyCode.LeftShift);
        scene.RunFor(1.5f);
        Assert.Equal("step." + surface + ".run", Played(scene));
        // The keys are released before the jump so that no step after the landing replaces the
        // landing clip.
        scene.Release(KeyCode.W, KeyCode.LeftShift);

        scene.Tap(KeyCode.Space);
        scene.RunFor(1f);
        Assert.Equal("land." + surface, Played(scene));
    }

    [Fact]
    public void On_a_painted_terrain_the_steps_sound_like_the_layer_painted_strongest_underfoot()
    {
        using var scene = new FirstPersonScene();
        scene.Ground.SetActive(false);
        // Grass on the west half, rock on the east half.
        var data = new TerrainData(17) { size = new Vector3(64f, 10f, 64f) };
        // Eight cells over 64 m are 8 m each. With the terrain moved by −32 m, cell column 4
        // starts at world X = 0, the line between the two halves.
        data.SetAlphamapLayout(8, 2);
        var paint = new float[8, 4, 2];
        for (int z = 0; z < 8; z++)
            for (int x = 0; x < 4; x++) paint[z, x, 1] = 1f;
        // The array is indexed by Z, X and layer, and the offset of 4 puts its four columns on the
        // east half. Layer 0 has weight 0 there and layer 1 has weight 1. The west half is left as
        // the layout made it, with layer 0 strongest.
        data.SetAlphamaps(4, 0, paint);
        var terrain = new GameObject("Terrain") { layer = GameLayers.Environment };
        terrain.transform.position = new Vector3(-32f, 0f, -32f);
        terrain.AddComponent<TerrainCollider>().terrainData = data;
        var surfaces = terrain.AddComponent<TerrainSurfaces>();
        surfaces.terrain = data;
        surfaces.terrainSurfaces.Add(new TerrainSurface { Tag = "Grass", terrainLayer = 0 });
        surfaces.terrainSurfaces.Add(new TerrainSurface { Tag = "Rock", terrainLayer = 1 });

        // Both starts are 10 m from the dividing line and the walk runs along Z, so the player
        // stays on one layer. Rock has no sound of its own here and plays the concrete steps.
        foreach (var (x, tag, sound) in new[] { (-10f, "Grass", "step.grass"), (10f, "Rock", "step.concrete") })
        {
            scene.Player.transform.position = new Vector3(x, 0.05f, -20f);
            scene.Press(KeyCode.W);
            scene.RunFor(1.5f);
            scene.Release(KeyCode.W);
            Assert.Equal(tag, scene.Player.footstep!.m_SurfaceTag);
            Assert.Equal(sound, Played(scene));
        }
    }

    [Fact]
    public void Steps_follow_the_distance_walked_and_are_quiet_when_low()
    {
        using var scene = new FirstPersonScene(groundTag: "Concrete");
        var footstep = scene.Player.footstep!;
        var source = footstep.m_AudioSource!;
        int steps = 0;
        float lastCounter = scene.Player.m_footstepDistanceCounter;
        scene.Press(KeyCode.W);
        scene.RunFor(0.5f);
        float start = scene.Position.Z;
        for (int i = 0; i < 240; i++)
        {
            scene.Host.Step();
            // The counter grows with distance and falls back when a step is made, so a drop
            // between two frames marks one step.
            if (scene.Player.m_footstepDistanceCounter < lastCounter) steps++;
            lastCounter = scene.Player.m_footstepDistanceCounter;
        }
        float walked = scene.Position.Z - start;
        // One step per 1/0.55 m.
        Assert.InRange(steps, (int)(walked * 0.55f) - 1, (int)(walked * 0.55f) + 1);
        Assert.Equal(footstep.stepsVolume, source.volume, 0.001f);

        // W is still down, so the player goes on walking in a crouch and the quieter steps are
        // really played.
        scene.Tap(KeyCode.C);
        scene.RunFor(2f);
        Assert.Equal(footstep.stepsVolume * footstep.stealthModeVolumeMultiplier, source.volume, 0.001f);

        scene.Release(KeyCode.W);
        scene.RunFor(1f);
        // The counter is read after a second of slowing down. From then on a standing player must
        // add no distance to it.
        float counter = scene.Player.m_footstepDistanceCounter;
        scene.RunFor(1f);
        Assert.Equal(counter, scene.Player.m_footstepDistanceCounter);
    }
}
