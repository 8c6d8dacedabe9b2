/*
 * Plays the first-person weapon animations on a headless host and checks where the weapon and
 * magazine bones end up. Weapon builds the rig and a controller from the clips of one style, and
 * the tests then play states and step frames. Layer 0 holds draw, idle, aim and reload, while
 * layer 1 can play a shot over them. Most tests step 60 frames first, so that the draw has ended
 * and the rest position can be read.
 */
using System.Numerics;
using Ironfield.Engine.Animation;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;

namespace Ironfield.Engine.Tests.Animation;

public class ViewModelAnimationTests
{
    /// <summary>
    /// The returned transform is the weapon root bone, whose local position the tests compare with
    /// the hip position. The draw begins with the first frame stepped.
    /// </summary>
    static (HeadlessHost host, Animator animator, Transform weapon) Weapon(ViewModelStyle style)
    {
        var host = new HeadlessHost(5);
        var go = new GameObject("Weapon Model");
        ViewModelRig.Build(go.transform);
        var animator = go.AddComponent<Animator>();
        animator.runtimeController = ViewModelAnimation.CreateController(new ViewModelClips(style));
        return (host, animator, animator.GetBone(ViewModelRig.WeaponRoot)!);
    }

    [Fact]
    public void DrawRaisesTheWeaponIntoIdle()
    {
        var (host, animator, weapon) = Weapon(ViewModelStyle.Rifle);
        host.Step(1);
        Assert.Equal(ViewModelAnimation.DrawIn, animator.GetCurrentAnimatorStateInfo(0).name);
        Assert.True(weapon.localPosition.Y < ViewModelRig.HipPosition.Y - 0.1f, "starts below the screen");
        // Nothing is played here, so the controller must leave the draw for idle by itself.
        host.Step(60);
        Assert.Equal(ViewModelAnimation.Idle, animator.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(ViewModelRig.HipPosition.Y, weapon.localPosition.Y, 0.01f);
    }

    [Fact]
    public void EachShotKicksTheWeaponBackOnTheFireLayer()
    {
        var (host, animator, weapon) = Weapon(ViewModelStyle.Rifle);
        host.Step(60);
        float rest = weapon.localPosition.Z;
        animator.SetFloat(ViewModelAnimation.FireSpeed, 1f);
        // The shot starts on layer 1 from its beginning, so the base layer must still report idle
        // while the weapon is pushed back.
        animator.Play(ViewModelAnimation.Fire, 1, 0f);
        host.Step(2);
        Assert.True(weapon.localPosition.Z < rest - 0.01f, "pushed back towards the eye");
        Assert.Equal(ViewModelAnimation.Idle, animator.GetCurrentAnimatorStateInfo(0).name);
        host.Step(20);
        Assert.Equal(rest, weapon.localPosition.Z, 0.002f);
    }

    [Fact]
    public void AimBringsTheWeaponToTheCentreAndIdleReturnsIt()
    {
        var (host, animator, weapon) = Weapon(ViewModelStyle.Rifle);
        host.Step(60);
        animator.Play(ViewModelAnimation.Aim, 0, 0f);
        host.Step(30);
        // Aiming is judged by the sideways offset alone: zero is the centre, and idle must restore
        // the hip's X.
        Assert.Equal(0f, weapon.localPosition.X, 0.01f);
        animator.Play(ViewModelAnimation.Idle, 0, 0f);
        host.Step(30);
        Assert.Equal(ViewModelRig.HipPosition.X, weapon.localPosition.X, 0.01f);
    }

    /// <summary>
    /// The launcher has a reload but none for an empty magazine, while the knife and grenade have
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(ViewModelStyle.Rifle, true, true)]
    [InlineData(ViewModelStyle.Launcher, true, false)]
    [InlineData(ViewModelStyle.Knife, false, false)]
    [InlineData(ViewModelStyle.Grenade, false, false)]
    public void StatesFollowTheClipsTheStyleHas(ViewModelStyle style, bool reload, bool reloadEmpty)
    {
        var clips = new ViewModelClips(style);
        var (_, animator, _) = Weapon(style);
        Assert.Equal(reload, clips.Reload is not null);
        Assert.Equal(reload, animator.HasState(0, Animator.StringToHash(ViewModelAnimation.Reload)));
        Assert.Equal(reloadEmpty, animator.HasState(0, Animator.StringToHash(ViewModelAnimation.ReloadEmpty)));
        // A style that fires on the base layer must have no fire state on layer 1, so the expected
        // value is the flag negated.
        Assert.Equal(!clips.firesOnBaseLayer, animator.HasState(1, Animator.StringToHash(ViewModelAnimation.Fire)));
    }

    [Fact]
    public void ReloadDropsTheMagazineAndFinishesInIdle()
    {
        var (host, animator, _) = Weapon(ViewModelStyle.Rifle);
        var magazine = animator.GetBone(ViewModelRig.Magazine)!;
        host.Step(60);
        // Read only after the draw has ended, so that it is the magazine's resting height in idle.
        float seated = magazine.localPosition.Y;
        animator.SetFloat(ViewModelAnimation.ReloadSpeed, 2f);
        animator.Play(ViewModelAnimation.Reload, 0, 0f);
        // Stops partway through the double-speed reload, while the magazine is still more than 0.2
        // below its seat.
        host.Step(24);
        Assert.True(magazine.localPosition.Y < seated - 0.2f);
        host.Step(60);
        Assert.Equal(ViewModelAnimation.Idle, animator.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(seated, magazine.localPosition.Y, 0.005f);
    }
}
