/*
 * Drives a full first-person scene through mouse and keyboard input and checks what each sight
 * does to the cameras. A test arms the player, lets the scene run until the weapon is ready,
 * presses the right mouse button, waits for the zoom to finish and then reads the cameras.
 * Expected values taken before aiming serve again after the release, so the tests also prove that
 * the normal view comes back.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Tests.Control.FirstPerson;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Weapons.RecoilAndSights;

public sealed class SightTests
{
    [Fact]
    public void Aiming_zooms_the_view_to_the_weapon_and_sprinting_widens_it_while_the_weapon_camera_keeps_its_lens()
    {
        using var scene = new FirstPersonScene();
        scene.Arm();
        scene.RunFor(1f);
        var view = scene.Parts.playerCamera;
        var weaponView = scene.Parts.weaponCamera;
        Assert.Equal(60f, view.fieldOfView, 0.1f);

        scene.Press(KeyCode.Mouse1);
        scene.RunFor(1f);
        Assert.True(scene.Player.isAiming);
        Assert.Equal(45f, view.fieldOfView, 0.2f);
        // No tolerance here: the weapon camera's lens must not move at all, while the player's
        // view is still easing and gets a small margin.
        Assert.Equal(60f, weaponView.fieldOfView);
        scene.Release(KeyCode.Mouse1);
        scene.RunFor(1f);
        Assert.False(scene.Player.isAiming);
        Assert.Equal(60f, view.fieldOfView, 0.2f);

        scene.Press(KeyCode.W, KeyCode.LeftShift);
        scene.RunFor(1f);
        Assert.Equal(60f + scene.Player.RunFov, view.fieldOfView, 0.2f);
    }

    [Fact]
    public void A_sniper_looks_through_its_scope_magnified_and_the_wide_view_draws_nothing_meanwhile()
    {
        using var scene = new FirstPersonScene();
        var sniper = scene.Arm(WeaponType.Sniper, w => w.aimZoom = 20f);
        scene.RunFor(1f);
        var scope = Assert.IsType<WeaponScope>(sniper.scope);
        var lens = scope.PIPCamera!;
        var view = scene.Parts.playerCamera;
        // Saved before aiming, because the view's own mask becomes Nothing behind the scope. The
        // same value is later expected on the lens, and on the view again after the release.
        var mask = view.cullingMask;
        Assert.False(lens.enabled);

        scene.Press(KeyCode.Mouse1);
        scene.RunFor(0.5f);
        Assert.True(scope.m_Aim);
        Assert.True(lens.isActiveAndEnabled);
        Assert.Equal(20f, lens.fieldOfView, 0.01f);
        Assert.Equal(60f, view.fieldOfView, 0.2f);
        Assert.Equal(LayerMask.Nothing, view.cullingMask);
        Assert.Equal(mask, lens.cullingMask);
        Assert.False(scope.EndVignette!.activeSelf);
        // A dot product above 0.99 between two unit vectors allows about 8 degrees between scope
        // and view.
        Assert.True(Vector3.Dot(lens.transform.forward, view.transform.forward) > 0.99f, "the scope looks away from the view");
        var viewport = lens.rect;
        Assert.Equal(0.5f, viewport.x + viewport.width * 0.5f, 0.001f);
        Assert.Equal(ScopeOverlay.LensShareOfHeight, viewport.height, 0.001f);

        scope.AdjustMagnification(2f);
        scene.RunFor(1.2f);
        // An aimZoom of 20 against the normal 60 is 3x; adding 2 makes 5x, so the lens narrows to
        // 60 / 5 = 12 degrees.
        Assert.Equal(60f / 5f, lens.fieldOfView, 0.05f);

        scene.Release(KeyCode.Mouse1);
        scene.RunFor(0.3f);
        Assert.False(scope.m_Aim);
        Assert.False(lens.enabled);
        Assert.Equal(mask, view.cullingMask);
        Assert.True(scope.EndVignette!.activeSelf);
    }

    [Fact]
    public void An_optic_shows_its_magnified_picture_where_its_lens_sits_only_while_raised()
    {
        using var scene = new FirstPersonScene();
        // With a zero aimOffset the raised lens is expected at the centre of the screen, which the
        // viewport checks below rely on.
        var rifle = scene.Arm(WeaponType.Burst, w => w.aimOffset = Vector3.Zero);
        scene.RunFor(1f);
        var optic = rifle.GetComponentInChildren<OpticalSight>()!;
        var lensCamera = optic.pIP相机!;
        var glass = optic.pIP镜片!.GetComponent<MeshRenderer>()!;
        Assert.False(lensCamera.enabled);
        Assert.True(glass.enabled);

        scene.Press(KeyCode.Mouse1);
        scene.RunFor(1f);
        Assert.True(lensCamera.isActiveAndEnabled);
        // The glass mesh and the lens camera swap places: one is shown lowered, the other raised,
        // and the release must swap them back.
        Assert.False(glass.enabled);
        Assert.Equal(optic.当前PIP倍数 * optic.初始PIP相机FOV, lensCamera.fieldOfView, 0.01f);
        Assert.Equal(1f, optic.scale, 0.05f);
        // Raised, the lens sits in the middle of the screen.
        var viewport = lensCamera.rect;
        Assert.True(viewport.width > 0.05f);
        Assert.Equal(0.5f, viewport.x + viewport.width * 0.5f, 0.02f);
        Assert.Equal(0.5f, viewport.y + viewport.height * 0.5f, 0.02f);

        scene.Release(KeyCode.Mouse1);
        scene.RunFor(0.5f);
        Assert.False(lensCamera.enabled);
        Assert.True(glass.enabled);
        // Raising the optic may rescale the lens, so its starting size has to return as well.
        Assert.Equal(optic.pIP镜片初始大小, optic.pIP镜片!.localScale.X, 0.0001f);
    }
}
