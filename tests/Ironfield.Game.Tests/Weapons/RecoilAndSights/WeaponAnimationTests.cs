/*
 * Checks how a weapon's view model picks its animation clips, speeds, sounds, shape and sights.
 * The animation tests call PlayReload or PlayFire directly, then step the host so that the
 * animator enters the new state before it is read. The remaining tests arm a weapon and inspect
 * the model built for it, including where its muzzle sits relative to the player's eye.
 */
using System.Numerics;
using Ironfield.Engine.Animation;
using Ironfield.Game.Tests.Control.FirstPerson;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Weapons.RecoilAndSights;

public sealed class WeaponAnimationTests
{
    static (WeaponAnimation animation, Animator animator) ModelOf(Weapon weapon)
    {
        var animation = weapon.GetComponentInChildren<WeaponAnimation>()!;
        return (animation, animation.m_Animator!);
    }

    /// <summary>
    /// Layer 0 is the base layer with idle and reload; the shot test reads layer 1, where the fire
    /// kick plays.
    /// </summary>
    static string State(Animator animator, int layer = 0) => animator.GetCurrentAnimatorStateInfo(layer).name;

    [Theory]
    [InlineData(WeaponType.Machinegun, ViewModelAnimation.ReloadEmpty)]
    [InlineData(WeaponType.Launcher, ViewModelAnimation.Reload)]
    public void An_empty_reload_works_the_bolt_only_where_the_model_has_that_move(WeaponType type, string expected)
    {
        using var scene = new FirstPersonScene();
        var weapon = scene.Arm(type, w => w.weaponInfor.bulletsPerClip = 1);
        scene.RunFor(1f);
        var (animation, animator) = ModelOf(weapon);
        // PlayReload is told nothing about the magazine, so this count is what makes the reload an
        // empty one. The launcher has no bolt move and falls back to the plain reload.
        weapon.bulletsLeft = 0;

        animation.PlayReload(2f, null, WeaponAnimationBase.AnimationFlags.None, null);
        scene.Host.Step();
        Assert.Equal(expected, State(animator));
        var clip = expected == ViewModelAnimation.ReloadEmpty ? animation.reloadBolt! : animation.reload!;
        // The clip is stretched or squeezed to fill the 2 seconds asked for: one of 3 seconds
        // would need a speed of 1.5.
        Assert.Equal(clip.length / 2f, animator.GetFloat(ViewModelAnimation.ReloadSpeed), 0.001f);

        // One round left is enough to leave the bolt alone, so both weapon types now play the
        // plain reload.
        weapon.bulletsLeft = 1;
        animation.PlayReload(2f, null, WeaponAnimationBase.AnimationFlags.None, null);
        scene.Host.Step();
        Assert.Equal(ViewModelAnimation.Reload, State(animator));
    }

    [Fact]
    public void A_shot_plays_the_kick_at_the_fire_rate_and_a_model_without_a_fire_move_reports_none()
    {
        using var scene = new FirstPersonScene();
        var weapon = scene.Arm();
        scene.RunFor(1f);
        var (animation, animator) = ModelOf(weapon);

        float speed = animation.PlayFire(0.1f, WeaponAnimationBase.AnimationFlags.None);
        // The speed fits the whole kick between two shots: a clip of 0.25 seconds at a fire
        // interval of 0.1 plays at 2.5.
        Assert.Equal(animation.fire!.length / 0.1f, speed, 0.001f);
        scene.Host.Step();
        Assert.Equal(ViewModelAnimation.Fire, State(animator, 1));
        // The base layer stays idle because the kick is layered on top of it.
        Assert.Equal(ViewModelAnimation.Idle, State(animator));

        // Without a clip there is no length to divide by, so both the speed and the duration come
        // back as 0.
        animation.fire = null;
        Assert.Equal(0f, animation.PlayFire(0.1f, WeaponAnimationBase.AnimationFlags.None));
        Assert.Equal(0f, animation.GetAnimationDuration(WeaponAnimationBase.WeaponAnimationType.Fire, null));
    }

    [Fact]
    public void A_magazine_reload_sounds_the_magazine_out_and_then_in()
    {
        using var scene = new FirstPersonScene();
        var weapon = scene.Arm();
        scene.RunFor(1f);
        var (animation, _) = ModelOf(weapon);
        var heard = new List<string>();

        animation.PlayReload(2f, null, WeaponAnimationBase.AnimationFlags.None, null);
        for (int i = 0; i < 150; i++)
        {
            scene.Host.Step();
            var clip = animation.m_AudioSource!.clip;
            // A clip stays on the audio source for many steps, so a name is noted just when it
            // differs from the last one. That turns 150 samples into the order of the sounds.
            if (clip is not null && (heard.Count == 0 || heard[^1] != clip.name)) heard.Add(clip.name);
        }
        Assert.Equal(new[] { "reload.magout", "reload.magin" }, heard);
    }

    /// <summary>
    /// The two machine guns differ in range alone: 300 gives a rifle and 150 a carbine, so the type
    /// by itself does not settle the model.
    /// </summary>
    [Theory]
    [InlineData(WeaponType.Machinegun, 300, WeaponModelKind.Rifle)]
    [InlineData(WeaponType.Machinegun, 150, WeaponModelKind.Carbine)]
    [InlineData(WeaponType.Burst, 300, WeaponModelKind.Marksman)]
    [InlineData(WeaponType.Sniper, 900, WeaponModelKind.Sniper)]
    [InlineData(WeaponType.Pistol, 70, WeaponModelKind.Pistol)]
    public void The_model_follows_what_the_weapon_is(WeaponType type, int range, WeaponModelKind kind)
    {
        using var scene = new FirstPersonScene();
        var weapon = scene.Arm(type, w => w.weaponInfor.Range = range);
        Assert.Equal(kind, FirstPersonWeaponModel.KindOf(weapon));
        Assert.Equal(type == WeaponType.Sniper, weapon.scope is WeaponScope);
        Assert.Equal(kind == WeaponModelKind.Marksman, weapon.GetComponentInChildren<OpticalSight>() != null);
        // Sights follow the model, not the weapon type: the carbine is also a Machinegun, yet it
        // gets no hole sight.
        Assert.Equal(kind == WeaponModelKind.Rifle, weapon.GetComponentInChildren<HoleSight>() != null);
    }

    [Theory]
    [InlineData(WeaponType.Machinegun)]
    [InlineData(WeaponType.Pistol)]
    [InlineData(WeaponType.Sniper)]
    public void Rounds_leave_on_the_line_of_the_view_so_a_wall_beside_the_player_cannot_stop_them(WeaponType type)
    {
        using var scene = new FirstPersonScene();
        var weapon = scene.Arm(type);
        scene.RunFor(0.5f);

        var eye = scene.Parts.playerCamera.transform;
        var fromEye = weapon.muzzle!.position - eye.position;
        // Splits the offset from eye to muzzle into a part along the view and a sideways rest. An
        // offset of (0.01, 0, 0.6) with the view along Z gives 0.6 ahead and 0.01 aside, which
        // passes both checks.
        float ahead = Vector3.Dot(fromEye, eye.forward);
        Assert.InRange(ahead, 0.2f, 1.5f);
        Assert.True((fromEye - ahead * eye.forward).Length() < 0.02f, $"the muzzle sits {fromEye - ahead * eye.forward} off the view's line");
    }
}
