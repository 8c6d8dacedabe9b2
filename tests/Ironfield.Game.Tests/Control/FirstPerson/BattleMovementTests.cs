/*
 * Drives the local player over the battle terrain with scripted keys and checks stance, speed and
 * jump height. The constructor captures the cursor, runs the battle to its first page, spawns the
 * player at an open base point and lets it settle for half a second, in that order. Tests then
 * press keys, which stay down until released, and run the host so that the controller reads them.
 * MeasureSpeed turns the distance covered into a speed, and expected values come from the
 * controller's own fields.
 */
using System.Numerics;
using Ironfield.Engine.Platform;
using Ironfield.Game.Control;
using Ironfield.Game.Core;
using Ironfield.Game.Tests.Core;

namespace Ironfield.Game.Tests.Control.FirstPerson;

/// <summary>The real local-player template on the real battle terrain, driven by keys as a player would.</summary>
public sealed class BattleMovementTests : IDisposable
{
    readonly LiveBattle battle = new();
    readonly FirstPersonController me;

    public BattleMovementTests()
    {
        Cursor.lockState = CursorLockMode.Locked;
        Cursor.visible = false;
        battle.RunToFirstPage();
        // Every direction has room to walk a few metres before anything is in the way.
        me = (FirstPersonController)battle.Spawn(battle.OpenBasePoint(battle.LocalTeam));
        // Half a second lets the player come to rest on the ground before a test takes any
        // reading.
        battle.Host.RunFor(0.5f);
    }

    public void Dispose()
    {
        // Key and cursor state are static, so they are reset here or the next test would start
        // with keys held down.
        InputState.ReleaseAll();
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        battle.Dispose();
    }

    void Press(params KeyCode[] keys)
    {
        foreach (var key in keys) InputState.SetKey(key, true);
    }

    void Tap(KeyCode key)
    {
        Press(key);
        battle.Host.Step();
        InputState.SetKey(key, false);
        // This second frame lets the game see the key up, so that a later press counts as a new
        // one.
        battle.Host.Step();
    }

    /// <summary>Speed along the ground over a second, from the distance covered.</summary>
    float MeasureSpeed()
    {
        var start = me.transform.position;
        // Over exactly one second the distance in metres equals the speed in metres per second. It
        // is a straight line in space, so slopes count and a curved path would read low.
        battle.Host.RunFor(1f);
        return Vector3.Distance(start, me.transform.position);
    }

    // Speeds as shares of walking: the template's sprint, crouch and prone factors.
    [Theory]
    [InlineData(null, false, PlayerState.Walking, 1.8f, 1f)]
    [InlineData(null, true, PlayerState.Running, 1.8f, 1.55f)]
    [InlineData(KeyCode.C, false, PlayerState.Crouching, 1.2f, 0.5f)]
    [InlineData(KeyCode.Z, false, PlayerState.Prone, 0.5f, 0.25f)]
    public void On_the_terrain_each_stance_has_its_capsule_and_its_share_of_the_walking_speed(KeyCode? stance, bool sprint, PlayerState state, float height, float share)
    {
        // A null stance means standing, and no key is tapped.
        if (stance is { } key) Tap(key);
        // The capsule changes height over several frames, so it is read only after a second.
        battle.Host.RunFor(1f);
        Assert.Equal(height, me._controller!.height, 0.01f);

        Press(KeyCode.W);
        if (sprint) Press(KeyCode.LeftShift);
        // The player gets 0.6 s to reach full speed, so that the start-up does not lower the
        // average measured below.
        battle.Host.RunFor(0.6f);
        Assert.Equal(state, me.playerState);
        Assert.True(me.Grounded);
        // The weapon's weight comes off the top speed before the stance factor applies: with a top
        // speed of 5 and a weight of 1, a crouch gives (5 − 1) × 0.5 = 2 m/s.
        Assert.Equal((me.maxSpeedOnGround - me.WeaponWeight) * share, MeasureSpeed(), 0.1f);
    }

    [Theory]
    [InlineData(KeyCode.D)]
    [InlineData(KeyCode.S)]
    public void Sprinting_sideways_or_backwards_only_walks(KeyCode direction)
    {
        Press(direction, KeyCode.LeftShift);
        battle.Host.RunFor(0.6f);
        Assert.Equal(PlayerState.Walking, me.playerState);
        // Shift is held, yet the expected speed carries no sprint factor: only the weapon's weight
        // is taken off.
        Assert.Equal(me.maxSpeedOnGround - me.WeaponWeight, MeasureSpeed(), 0.1f);
    }

    [Fact]
    public void A_jump_from_a_crouch_stands_up_and_leaves_the_terrain_by_the_jump_height()
    {
        Tap(KeyCode.C);
        battle.Host.RunFor(1f);
        Assert.Equal(PlayerState.Crouching, me.playerState);
        // The start height is taken while crouched, so the rise measured below also covers the
        // change to standing.
        float start = me.transform.position.Y;

        Press(KeyCode.Space);
        float apex = start;
        bool jumped = false;
        for (int i = 0; i < 90; i++)
        {
            battle.Host.Step();
            // Space is let go after the first frame, which makes it a single press; later passes
            // only repeat the release.
            InputState.SetKey(KeyCode.Space, false);
            apex = MathF.Max(apex, me.transform.position.Y);
            // Jumping is a passing state, so it is noted frame by frame; by the end of the loop
            // the player is back on the ground and Idle.
            jumped |= me.playerState == PlayerState.Jumping;
        }

        Assert.True(jumped);
        Assert.InRange(apex - start, me.JumpHeight - 0.1f, me.JumpHeight + 0.15f);
        Assert.True(me.Grounded);
        Assert.Equal(1.8f, me._controller!.height, 0.01f);
        Assert.Equal(PlayerState.Idle, me.playerState);
    }
}
