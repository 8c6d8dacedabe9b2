/*
 * Checks what a bot's stances, movement, weapon changes and gestures write into its animator, and
 * how they hold back moving and firing. Most tests begin with Standing, then call the bot, its
 * AIAnimator or its AIAttack directly and read back animator parameters, agent settings or bone
 * rotations. The waits run on game time, so nothing elapses until the test advances the arena with
 * Step, RunFor or RunUntil.
 */
using System.Numerics;
using Ironfield.Engine.Animation;
using Ironfield.Engine.Timing;
using Ironfield.Game.Ai;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Ai;

/// <summary>Stances, movement and weapon states as the bot's state machine sees them, with the match waiting so that only the test changes them.</summary>
public class BotAnimationTests
{
    /// <summary>
    /// The arena starts out playing, so the state is set to waiting before the first step and the
    /// controller gets no frame in which to decide for itself. The caller owns the returned arena
    /// and must dispose it, which the tests do with a using variable because a tuple cannot be
    /// disposed.
    /// </summary>
    static (BotArena arena, AIController bot, Animator animator) Standing()
    {
        var arena = new BotArena();
        var bot = arena.Bot(BotArena.TeamA, Vector3.Zero);
        arena.Manager.MatchState = MatchState.Waiting;
        arena.Step();
        return (arena, bot, bot.AIReferences!.PlayerAnimator!);
    }

    [Fact]
    public void Stances_set_the_state_machine_and_the_agent_speed_and_standing_up_holds_the_bot_still()
    {
        var (arena, bot, animator) = Standing();
        using var _ = arena;
        var settings = bot.soldierSettings;

        bot.SetPlayerState(PlayerState.Running);
        Assert.Equal(2f, animator.GetFloat(SoldierAnimation.InputMagnitude));
        Assert.Equal(settings.runSpeed, bot.navAgent!.speed);

        bot.SetPlayerState(PlayerState.Crouching);
        Assert.True(animator.GetBool(SoldierAnimation.Crouch));
        Assert.Equal(settings.crounchSpeed, bot.navAgent.speed);
        // Going down does not hold the bot; the rise to Walking below does.
        Assert.True(bot.AllowMove);

        bot.SetPlayerState(PlayerState.Walking);
        float stoodUp = Time.time;
        Assert.False(animator.GetBool(SoldierAnimation.Crouch));
        Assert.Equal(1f, animator.GetFloat(SoldierAnimation.InputMagnitude));
        Assert.False(bot.AllowMove);
        Assert.True(bot.navAgent.isStopped);

        // Down and up again within the wait: the bot stays still until the second rise is done.
        arena.RunFor(0.1f);
        bot.SetPlayerState(PlayerState.Crouching);
        bot.SetPlayerState(PlayerState.Walking);
        float second = Time.time;
        float wait = 0.9f * bot.AIAnimator!.CrouchToIdel;
        Assert.True(arena.Host.RunUntil(() => bot.AllowMove, 1f));
        // The lower bound allows 1 ms of rounding, the upper one a frame and a half at 60 frames
        // per second. Had the first rise's timer released the bot, only about wait - 0.1 s would
        // have passed since the second rise and the lower bound would fail.
        Assert.InRange(Time.time - second, wait - 1e-3f, wait + 1.5f / 60f);
        Assert.True(Time.time - stoodUp > wait);
        Assert.False(bot.navAgent.isStopped);

        bot.SetPlayerState(PlayerState.Prone);
        Assert.True(animator.GetBool(SoldierAnimation.Prone));
        Assert.Equal(0.1f, bot.lookAtSolver!.bodyWeight);
        bot.SetPlayerState(PlayerState.Idle);
        Assert.False(animator.GetBool(SoldierAnimation.Prone));
        Assert.False(animator.GetBool(SoldierAnimation.Crouch));
        Assert.Equal(0f, animator.GetFloat(SoldierAnimation.InputMagnitude));
        Assert.False(bot.AllowMove);
    }

    [Fact]
    public void Walking_sets_the_speed_parameters_in_the_bots_own_space()
    {
        using var arena = new BotArena();
        var bot = arena.Bot(BotArena.TeamA, Vector3.Zero);
        var animator = bot.AIReferences!.PlayerAnimator!;
        arena.Step();
        bot.SetPlayerState(PlayerState.Walking);
        // Sideways to the right of where it faces: the body is kept from turning along its path.
        bot.soldierSettings.rotationSmoothing = 0f;
        // At yaw 0 the bot faces +Z, so a goal on +X lies directly to its right. If the body
        // turned to face its path, the same motion would show up in SpeedY instead of SpeedX.
        bot.SetDestination(new Vector3(30f, 0f, 0f), 0.5f, false);
        arena.RunFor(1.5f);

        Assert.True(animator.GetFloat(SoldierAnimation.SpeedX) > 0.5f);
        Assert.True(MathF.Abs(animator.GetFloat(SoldierAnimation.SpeedY)) < 0.3f);
    }

    [Fact]
    public void A_weapon_change_holds_fire_for_its_draw_and_a_second_change_restarts_the_wait()
    {
        var (arena, bot, animator) = Standing();
        using var _ = arena;
        var attack = bot.AIAttack!;
        // One second lets the draw of the starting weapon end, so the later CanFire false can only
        // come from the change.
        arena.RunFor(1f);
        Assert.True(attack.CanFire);

        attack.SyncWeapon(1);
        Assert.Equal(attack.Weapons[1].weaponInfor.WeaponIdleType, animator.GetInteger(SoldierAnimation.IdleWeaponID));
        Assert.Equal(SoldierAnimation.PistolHold, animator.GetInteger(SoldierAnimation.IdleWeaponID));
        Assert.False(attack.CanFire);
        Assert.True(bot.SwitchWeaponing);
        Assert.False(attack.Weapons[0].gameObject.activeSelf);
        Assert.True(attack.Weapons[1].gameObject.activeSelf);
        // Aiming has to follow the new weapon's fire point, or the bot would line up the weapon
        // that was just hidden.
        Assert.Same(attack.Weapons[1].FirePoint, bot.aimSolver!.aimTransform);

        arena.RunFor(0.3f);
        attack.SyncWeapon(0);
        float second = Time.time;
        Assert.True(arena.Host.RunUntil(() => attack.CanFire, 2f));
        // Timed from the second change and against the EquipTime of slot 0, the weapon now being
        // drawn, not that of slot 1.
        Assert.InRange(Time.time - second, attack.Weapons[0].EquipTime - 1e-3f, attack.Weapons[0].EquipTime + 1.5f / 60f);
        Assert.False(bot.SwitchWeaponing);
    }

    [Fact]
    public void Reload_and_throw_play_their_gestures()
    {
        var (arena, bot, animator) = Standing();
        using var _ = arena;
        var driver = bot.AIAnimator!;
        arena.RunFor(1f);
        int upper = animator.GetLayerIndex(SoldierAnimation.UpperBodyLayer);

        driver.PlayReloadBullet();
        arena.Step();
        Assert.Equal(SoldierAnimation.Reload, animator.GetCurrentAnimatorStateInfo(upper).name);

        // Gives the reload time to play out, so that the throw is not asked for in the middle of
        // it.
        arena.RunFor(3f);
        driver.SwordAttack();
        Assert.True(animator.GetBool(SoldierAnimation.Throw));
        // The parameter is set within the call, but the state machine needs some frames to arrive
        // in the throw state.
        arena.RunFor(0.2f);
        Assert.Equal(SoldierAnimation.ThrowState, animator.GetCurrentAnimatorStateInfo(upper).name);
    }

    [Fact]
    public void The_look_is_laid_on_each_pose_and_left_alone_on_the_frames_between()
    {
        var (arena, bot, animator) = Standing();
        using var _ = arena;
        // The interval is static and shared by all animators, so it is put back in the finally
        // block even when an assertion fails.
        int interval = Animator.unviewedPoseInterval;
        try
        {
            Animator.unviewedPoseInterval = 4;
            arena.RunFor(1f);
            bot.LookingAt = AILookAt.Target;
            bot.lookAtSolver!.IKPosition = new Vector3(20f, 1.5f, 5f);
            var spine = bot.lookAtSolver.spine!;
            var before = spine.localRotation;
            int posed = 0;
            for (int frame = 0; frame < 12; frame++)
            {
                arena.Step();
                if (animator.posedThisFrame) posed++;
                // Laid on again without a pose in between, the turn would grow every frame.
                else Assert.Equal(before, spine.localRotation);
                before = spine.localRotation;
            }
            // One pose in every 4 frames gives 12 / 4 = 3, whichever frame the count starts on.
            Assert.Equal(3, posed);
            // The spine takes its share of the turn towards the point off to the right.
            Assert.True(spine.forward.X > 0.05f, $"spine faces {spine.forward}");
        }
        finally
        {
            Animator.unviewedPoseInterval = interval;
        }
    }
}
