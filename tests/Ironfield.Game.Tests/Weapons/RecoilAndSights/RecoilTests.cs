/*
 * Checks weapon recoil on a full first-person scene. One test feeds kicks straight to
 * WeaponRecoil.SetRecoil; the others arm a rifle through Rifle, hold the fire key and let time
 * run, then read the camera. With AutomaticallyComeBack left as it is, the climb sits on the
 * recoil pivot and fades after release; switched off, it goes into the mouse look and stays in the
 * aim.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Game.Tests.Control.FirstPerson;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Weapons.RecoilAndSights;

public sealed class RecoilTests
{
    static WeaponRecoil RecoilOf(FirstPersonScene scene) => scene.Parts.playerCamera.GetComponent<WeaponRecoil>()!;

    /// <summary>
    /// Wrapping makes a tilt stored as 350° read as -10°. Looking up is negative, so a climb shows
    /// as a pitch below zero.
    /// </summary>
    static float Pitch(Transform t) => MathEx.WrapAngle(t.localEulerAngles.X);

    /// <summary>A rifle that climbs 0.8° a shot, drawn and ready to fire.</summary>
    static Weapon Rifle(FirstPersonScene scene)
    {
        var rifle = scene.Arm(setup: w =>
        {
            w.RecoilAmount = new System.Numerics.Vector2(0.8f, 0.5f);
            w.RecoilSpeed = 3f;
        });
        scene.RunFor(1f);
        return rifle;
    }

    [Theory]
    [InlineData(false, 8f, 1f)]
    [InlineData(true, 4f, 0.5f)]
    public void Kicks_climb_to_the_limit_then_sway_wider_from_the_hip_and_aiming_slows_the_follow(bool aiming, float range, float speedFactor)
    {
        using var scene = new FirstPersonScene();
        var recoil = RecoilOf(scene);
        var kick = new WeaponRecoilBase.RecoilData(1f, 4f) { Speed = 3f, Aim = aiming };

        // Four kicks of 1 reach the limit of 4 exactly; from then on Recoil stays there and the
        // sideways sway takes over.
        for (int i = 0; i < 4; i++) recoil.SetRecoil(kick);
        Assert.Equal(4f, recoil.Recoil, 0.001f);
        Assert.InRange(recoil.RecoilY, -4f, 4f);

        float widest = 0f;
        int turns = 0;
        float last = recoil.RecoilY, lastStep = 0f;
        for (int i = 0; i < 60; i++)
        {
            recoil.SetRecoil(kick);
            Assert.Equal(recoil.MaxRecoil, recoil.Recoil);
            float step = recoil.RecoilY - last;
            Assert.InRange(MathF.Abs(step), 1.5f, 3f);
            // The first step has no predecessor, so a lastStep of 0 is not counted as a turn.
            if (lastStep != 0f && MathF.Sign(step) != MathF.Sign(lastStep)) turns++;
            widest = MathF.Max(widest, MathF.Abs(recoil.RecoilY));
            last = recoil.RecoilY;
            lastStep = step;
        }
        Assert.Equal(range, recoil.RecoilYRandom);
        // The sway turns once it has passed its range, so it may overshoot by up to one step of 3.
        // From the hip, crossing from -8 to 8 takes 6 to 11 kicks.
        Assert.InRange(widest, range, range + 3f);
        Assert.True(turns >= 6, $"the sway turned only {turns} times");
        Assert.Equal(3f * speedFactor, recoil.RecoilSpeed);
    }

    [Fact]
    public void Firing_climbs_the_view_and_it_comes_back_once_the_trigger_is_let_go()
    {
        using var scene = new FirstPersonScene();
        var recoil = RecoilOf(scene);
        Rifle(scene);
        var view = scene.Parts.playerCamera.transform;

        scene.Press(KeyCode.Mouse0);
        scene.RunFor(1f);
        // At 0.8 a shot, a recoil of at least 1 needs more than one shot.
        Assert.InRange(recoil.Recoil, 1f, recoil.MaxRecoil);
        Assert.True(Pitch(recoil.m_Transform!) < -1f, $"pivot pitch {Pitch(recoil.m_Transform!)}");
        Assert.True(view.forward.Y > 0.02f, "the view did not climb");

        scene.Release(KeyCode.Mouse0);
        scene.RunFor(3f);
        Assert.Equal(0f, Pitch(recoil.m_Transform!), 0.1f);
        Assert.Equal(0f, recoil.Recoil, 0.1f);
        Assert.Equal(0f, view.forward.Y, 0.005f);
    }

    [Fact]
    public void Without_coming_back_the_climb_stays_in_the_aim_after_firing()
    {
        using var scene = new FirstPersonScene();
        var recoil = RecoilOf(scene);
        // Set before the rifle fires, so that the climb goes to verticalOffset from the first shot
        // and the pivot stays level.
        recoil.AutomaticallyComeBack = false;
        Rifle(scene);
        var look = scene.Player.mouseLook;

        scene.Press(KeyCode.Mouse0);
        scene.RunFor(1f);
        Assert.True(look.verticalOffset < -1f, $"look offset {look.verticalOffset}");
        Assert.Equal(0f, Pitch(recoil.m_Transform!), 0.001f);

        scene.Release(KeyCode.Mouse0);
        scene.RunFor(0.5f);
        // The offset and recoil end at zero while the camera target keeps its upward pitch, so the
        // climb was folded into the aim rather than dropped.
        Assert.Equal(0f, look.verticalOffset);
        Assert.Equal(0f, recoil.Recoil);
        Assert.True(Pitch(scene.Player.CameraTarget!.transform) < -1f, "the climb was lost");
    }
}
