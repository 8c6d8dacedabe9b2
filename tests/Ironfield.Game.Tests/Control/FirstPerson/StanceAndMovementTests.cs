/*
 * Drives a simulated first-person player with key presses and stepped time, and checks how stance,
 * sprinting, jumping, slopes, ledges, aiming and reloading shape his movement. The tests build a
 * fresh FirstPersonScene, feed it input through Press, Tap and Release, and let time pass with
 * RunFor or Host.Step. They then compare the player's state, capsule height, speed or height above
 * the floor. The waits belong to the tests: a height or speed read straight after a key would
 * catch the change half done.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Game.Control;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Control.FirstPerson;

public sealed class StanceAndMovementTests
{
    // The soldier's capsule heights, eye at 90 % of them, and his speeds with a 1 m/s weapon: 5.5 m/s ground speed
    // less the weapon, ×1.55 sprinting, ×0.5 crouched, ×0.25 prone.
    [Theory]
    [InlineData(null, false, PlayerState.Walking, 1.8f, 4.5f)]
    [InlineData(null, true, PlayerState.Running, 1.8f, 6.975f)]
    [InlineData(KeyCode.C, false, PlayerState.Crouching, 1.2f, 2.25f)]
    [InlineData(KeyCode.Z, false, PlayerState.Prone, 0.5f, 1.125f)]
    [InlineData(KeyCode.C, true, PlayerState.Crouching, 1.2f, 2.25f)]
    public void Each_stance_has_its_capsule_eye_height_and_speed(KeyCode? stance, bool sprint, PlayerState state, float height, float speed)
    {
        using var scene = new FirstPersonScene();
        // A null stance taps nothing, so those rows stay upright at 1.8 m.
        if (stance is { } key) scene.Tap(key);
        scene.RunFor(1f);
        Assert.Equal(height, scene.CapsuleHeight, 0.01f);
        Assert.Equal(height * 0.9f, scene.EyeHeight, 0.01f);

        scene.Press(KeyCode.W);
        // The last row holds sprint while crouched and still expects 2.25 m/s (4.5 × 0.5), so the
        // stance wins over the sprint key.
        if (sprint) scene.Press(KeyCode.LeftShift);
        scene.RunFor(0.6f);
        Assert.Equal(state, scene.Player.playerState);
        Assert.Equal(speed, scene.MeasureSpeed(1f), 0.05f);
        Assert.Equal(0f, scene.Height, 0.05f);
    }

    [Fact]
    public void Diagonal_keys_walk_no_faster_than_straight_ones_and_backwards_never_sprints()
    {
        using var scene = new FirstPersonScene();
        scene.Press(KeyCode.W, KeyCode.D);
        scene.RunFor(0.6f);
        // Two keys simply added together would give 4.5 × √2 ≈ 6.36 m/s, far outside the
        // tolerance.
        Assert.Equal(4.5f, scene.MeasureSpeed(1f), 0.05f);
        scene.Release(KeyCode.W, KeyCode.D);

        scene.Press(KeyCode.S, KeyCode.LeftShift);
        scene.RunFor(0.6f);
        Assert.Equal(PlayerState.Walking, scene.Player.playerState);
        scene.Release(KeyCode.S, KeyCode.LeftShift);
        scene.RunFor(0.6f);
        Assert.Equal(PlayerState.Idle, scene.Player.playerState);
    }

    [Fact]
    public void Crouch_and_prone_toggle_and_go_straight_into_each_other()
    {
        using var scene = new FirstPersonScene();
        var entered = new List<PlayerState>();
        // Hooked up before the first tap, so the list records the whole sequence of stances in
        // order.
        scene.Player.onStanceChanged = entered.Add;

        scene.Tap(KeyCode.C);
        Assert.True(scene.Player.isCrouching);
        // Prone is entered from the crouch without standing up between; the two flags must swap,
        // not both stay set.
        scene.Tap(KeyCode.Z);
        Assert.True(scene.Player.isProning);
        Assert.False(scene.Player.isCrouching);
        scene.Tap(KeyCode.C);
        Assert.True(scene.Player.isCrouching);
        Assert.False(scene.Player.isProning);
        scene.Tap(KeyCode.C);
        scene.RunFor(1f);
        Assert.Equal(PlayerState.Idle, scene.Player.playerState);
        Assert.Equal(1.8f, scene.CapsuleHeight, 0.01f);
        // The exact sequence matters: an Idle slipped in between crouch and prone would fail here
        // even though the flags above had passed.
        Assert.Equal(new[] { PlayerState.Crouching, PlayerState.Prone, PlayerState.Crouching, PlayerState.Idle }, entered);
    }

    [Theory]
    [InlineData(KeyCode.C, 1.5f, KeyCode.C)]
    [InlineData(KeyCode.C, 1.5f, KeyCode.Space)]
    [InlineData(KeyCode.Z, 0.9f, KeyCode.Z)]
    [InlineData(KeyCode.Z, 0.9f, KeyCode.C)]
    [InlineData(KeyCode.Z, 0.9f, KeyCode.Space)]
    public void A_low_ceiling_keeps_the_player_down_until_he_is_out_from_under_it(KeyCode stance, float ceiling, KeyCode rise)
    {
        using var scene = new FirstPersonScene();
        scene.Tap(stance);
        scene.RunFor(1f);
        // Taken from the lowered player instead of written out, so one body serves both the
        // crouched and the prone rows.
        float height = scene.CapsuleHeight;
        var state = scene.Player.playerState;
        // The block is placed by its centre and is 1 m thick, so ceiling + 0.5 puts its underside
        // at the ceiling height: 1.5 gives a slab from 1.5 to 2.5 m. That clears a 1.2 m crouch
        // but not a 1.8 m stand, and 0.9 clears a 0.5 m prone body but not a crouch. It goes in
        // after the player is down, or it would cut through him.
        FirstPersonScene.Block(new Vector3(0f, ceiling + 0.5f, 0f), new Vector3(4f, 1f, 4f));

        scene.Tap(rise);
        scene.RunFor(1f);
        Assert.Equal(state, scene.Player.playerState);
        Assert.Equal(height, scene.CapsuleHeight, 0.01f);
        Assert.Equal(0f, scene.Height, 0.05f);

        // Out from under it, the same press stands him up.
        scene.Player.transform.position = new Vector3(6f, 0.02f, 0f);
        // At x = 6 he is clear of the slab, which ends at x = 2, and this short wait lets him drop
        // the last 2 cm to the floor before the key.
        scene.RunFor(0.2f);
        // For the row that tried C from prone the key is now Z, since C would take him to a crouch
        // and not to his full 1.8 m.
        scene.Tap(rise == KeyCode.Space ? KeyCode.Space : stance);
        scene.RunFor(1.5f);
        Assert.Equal(1.8f, scene.CapsuleHeight, 0.01f);
        Assert.Equal(PlayerState.Idle, scene.Player.playerState);
    }

    [Fact]
    public void A_jump_reaches_its_height_and_lands_a_jump_from_prone_only_stands_up()
    {
        using var scene = new FirstPersonScene();
        float start = scene.Height;
        scene.Press(KeyCode.Space);
        float apex = 0f;
        bool left = false;
        for (int i = 0; i < 90; i++)
        {
            scene.Host.Step();
            // The first pass lets the key go after one frame; on later passes it is already up.
            scene.Release(KeyCode.Space);
            apex = MathF.Max(apex, scene.Height);
            // Latched with an or, because the jumping state is gone again by the time the loop
            // ends.
            left |= scene.Player.playerState == PlayerState.Jumping;
        }
        Assert.True(left, "the jump was cancelled by the ground under the feet");
        // Frame steps overshoot the ideal apex by up to half a frame's rise.
        Assert.InRange(apex - start, scene.Player.JumpHeight - 0.01f, scene.Player.JumpHeight + 0.06f);
        Assert.True(scene.Player.Grounded);
        // Full health shows that landing from his own jump costs nothing.
        Assert.Equal(100, scene.Health.GetHealth());

        scene.Tap(KeyCode.Z);
        scene.RunFor(1f);
        scene.Tap(KeyCode.Space);
        float highest = 0f;
        for (int i = 0; i < 60; i++)
        {
            scene.Host.Step();
            highest = MathF.Max(highest, scene.Height);
        }
        // The press is spent on standing up: the feet stay on the floor while the capsule grows
        // back to 1.8 m.
        Assert.True(highest < 0.05f, $"rose to {highest} m");
        Assert.Equal(1.8f, scene.CapsuleHeight, 0.01f);
        Assert.Equal(PlayerState.Idle, scene.Player.playerState);
    }

    // Ramps rising from the flat; the controller's limit is 45°.
    [Theory]
    [InlineData(20f, true)]
    [InlineData(40f, true)]
    [InlineData(55f, false)]
    [InlineData(70f, false)]
    public void A_slope_is_climbed_only_up_to_the_limit(float angle, bool climbs)
    {
        using var scene = new FirstPersonScene();
        // A negative pitch lifts the far end, so the ramp rises along +Z, the way W walks.
        var tilt = MathEx.FromEuler(-angle, 0f, 0f);
        // The local point (0, 0.5, -10) is the middle of the slab's near top edge. Subtracting its
        // rotated position pins that edge to (0, 0, 2), so the ramp meets the floor 2 m ahead at
        // whatever angle is tested.
        var centre = new Vector3(0f, 0f, 2f) - Vector3.Transform(new Vector3(0f, 0.5f, -10f), tilt);
        FirstPersonScene.Block(centre, new Vector3(10f, 1f, 20f), rotation: tilt);

        scene.Press(KeyCode.W);
        scene.RunFor(3f);
        // Three seconds at 4.5 m/s cover 13.5 m, 2 m of them flat; 11.5 m along a 20° ramp gains
        // nearly 4 m, so even the gentlest row clears 3 m.
        if (climbs) Assert.True(scene.Height > 3f, $"only reached {scene.Height} m up a {angle}° slope");
        else Assert.True(scene.Height < 0.5f, $"climbed {scene.Height} m up a {angle}° slope");
    }

    [Fact]
    public void Walking_off_a_ledge_crouched_falls_and_lands_crouched()
    {
        using var scene = new FirstPersonScene(spawn: new Vector3(0f, 2.02f, 0f));
        // The block's top lies at 2 m, just under the spawn point, and its edge is 1 m ahead:
        // under half a second at the crouched 2.25 m/s.
        FirstPersonScene.Block(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        scene.RunFor(0.3f);
        scene.Tap(KeyCode.C);
        scene.Press(KeyCode.W);
        scene.RunFor(2f);
        scene.Release(KeyCode.W);
        scene.RunFor(0.5f);
        Assert.Equal(0f, scene.Height, 0.05f);
        Assert.Equal(PlayerState.Crouching, scene.Player.playerState);
        Assert.Equal(1.2f, scene.CapsuleHeight, 0.01f);
    }
    [Theory]
    [InlineData(PlayerRunToAimBehave.StopRunning, PlayerState.Walking, true)]
    [InlineData(PlayerRunToAimBehave.AimWhileRunning, PlayerState.Running, true)]
    [InlineData(PlayerRunToAimBehave.BlockAim, PlayerState.Running, false)]
    public void Aiming_while_sprinting_walks_runs_or_is_refused_as_the_controller_says(PlayerRunToAimBehave behave, PlayerState state, bool aims)
    {
        using var scene = new FirstPersonScene();
        scene.Player.runToAimBehave = behave;
        scene.Arm();
        scene.RunFor(1f);
        scene.Press(KeyCode.W, KeyCode.LeftShift);
        scene.RunFor(0.5f);
        Assert.Equal(PlayerState.Running, scene.Player.playerState);

        scene.Press(KeyCode.Mouse1);
        scene.RunFor(0.5f);
        // Both checks are needed: two of the rows end in Running, and isAiming is what tells them
        // apart.
        Assert.Equal(aims, scene.Player.isAiming);
        Assert.Equal(state, scene.Player.playerState);
    }

    [Fact]
    public void A_reload_keeps_the_player_from_sprinting()
    {
        using var scene = new FirstPersonScene();
        // The reload time sets the waits below: after 0.3 + 0.5 s it is still under way, and after
        // another 1.2 s, 2 s in all, it is over.
        var rifle = scene.Arm(setup: w => w.weaponInfor.ReloadTime = 1.5f);
        scene.RunFor(1f);
        rifle.bulletsLeft = 3;
        scene.Tap(KeyCode.R);
        scene.RunFor(0.3f);
        Assert.True(rifle.isReloading);
        scene.Press(KeyCode.W, KeyCode.LeftShift);
        scene.RunFor(0.5f);
        Assert.Equal(PlayerState.Walking, scene.Player.playerState);
        scene.RunFor(1.2f);
        Assert.False(rifle.isReloading);
        // The keys were held throughout, so the sprint resumes by itself once the reload ends.
        Assert.Equal(PlayerState.Running, scene.Player.playerState);
    }
}
