/*
 * Checks how mouse movement turns a body and the camera parented to it, through sensitivity,
 * smoothing, clamps, recoil and aiming. MouseFrame is the usual path: it sets the mouse delta,
 * steps the rig, and runs Update and then UpdateLook. Body yaw and camera elevation are read back
 * in degrees. The turns add up over a test, so an expected angle depends on the frames before it.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Combat;
using Ironfield.Game.Control;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Control;

public sealed class MouseLookTests : IDisposable
{
    readonly ControlRig rig = new();
    readonly Transform body, camera;
    readonly MouseLook look = new();
    /// <summary>
    /// Smoothing is off and the aim adjustment fixed, so a frame's turn follows from its own input;
    /// the tests about those features switch them on themselves.
    /// </summary>
    readonly MouseLookSettings settings = new() { useSmoothing = false, aimSensitivityAdjust = AimSensitivityAdjust.Fixed };

    public MouseLookTests()
    {
        body = new GameObject("Body").transform;
        camera = new GameObject("CameraTarget").transform;
        camera.SetParent(body, false);
        look.Init(body, camera);
        look.m_LookSettings = settings;
        rig.CaptureCursor();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>Moves the mouse by that many pixels (y down) in the next frame, then steps the look once.</summary>
    void MouseFrame(float dx, float dy)
    {
        InputState.SetMouse(new Vector2(640, 360), new Vector2(dx, dy));
        // The step has to come between setting the mouse and updating the look, so that the look
        // reads this frame's movement.
        rig.Step();
        look.Update();
        look.UpdateLook(false);
    }

    static float Yaw(Transform t) => MathEx.WrapAngle(MathEx.ToEuler(t.rotation).Y);

    /// <summary>Degrees above the horizon the camera looks.</summary>
    static float Elevation(Transform t) => MathF.Asin(Math.Clamp(t.forward.Y, -1f, 1f)) * MathEx.Rad2Deg;

    [Fact]
    public void At_sensitivity_one_a_pixel_of_mouse_turns_the_view_a_fifth_of_a_degree()
    {
        MouseFrame(100, 0);
        Assert.Equal(20f, Yaw(body), 2);
        MouseFrame(0, -50);
        Assert.Equal(10f, Elevation(camera), 2);
        // The camera is a child of the body, so it takes on the body's yaw while adding pitch of
        // its own.
        Assert.Equal(20f, Yaw(camera), 2);

        look.sensitivity = new Vector2(2f, 0.5f);
        look.CurrentSensitivity = look.sensitivity;
        // -50 pixels × 0.2° × 2 = -20° brings the yaw from 20 to 0; 40 pixels down × 0.2° × 0.5 =
        // 4° lowers the view from 10 to 6.
        MouseFrame(-50, 40);
        Assert.Equal(0f, Yaw(body), 2);
        Assert.Equal(6f, Elevation(camera), 2);
    }

    [Fact]
    public void With_smoothing_one_frame_of_input_keeps_turning_by_the_mean_step_until_it_leaves_the_queue()
    {
        settings.useSmoothing = true;
        settings.framesOfSmoothing = 5;
        var turned = new List<float>();
        float before = 0f;
        MouseFrame(100, 0);
        for (int frame = 0; frame < 7; frame++)
        {
            // The frame with the input ran before the loop, so the first entry holds its turn and
            // each later entry that of an empty frame.
            float now = Yaw(body);
            turned.Add(now - before);
            before = now;
            MouseFrame(0, 0);
        }
        // 20° of input spread as 20, 20/2, 20/3, 20/4, 20/5, then nothing.
        float[] expected = { 20f, 10f, 20f / 3f, 5f, 4f, 0f, 0f };
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], turned[i], 2);
    }

    [Fact]
    public void Pitch_stops_at_the_vertical_limits_and_recoil_folds_into_the_aim()
    {
        // Steps stay under half a turn: a rotation cannot tell 200° from −160°.
        MouseFrame(0, -500);
        // 500 pixels ask for 100° and stop at 80. The excess is dropped, not stored: the next 160°
        // down reach -80, where a remembered 100 would have ended at -60.
        Assert.Equal(80f, Elevation(camera), 1);
        MouseFrame(0, 800);
        Assert.Equal(-80f, Elevation(camera), 1);

        // The lower pitch limit is the upward one.
        look.SetVerticalClamp(true, -30f);
        // 140° up from -80 would reach 60, so it is the new limit that stops the view at 30.
        MouseFrame(0, -700);
        Assert.Equal(30f, Elevation(camera), 1);

        // A recoil offset of −5° (upwards) shows on top of the aim, then becomes part of it.
        MouseFrame(0, 150);
        Assert.Equal(0f, Elevation(camera), 1);
        look.SetVerticalOffset(-5f);
        // An empty frame, because the offset shows once the look is stepped again.
        MouseFrame(0, 0);
        Assert.Equal(5f, Elevation(camera), 1);
        look.CombineVerticalOffset();
        Assert.Equal(0f, look.verticalOffset);
        MouseFrame(0, 0);
        // Still 5° after folding: the offset was neither lost with its reset to zero nor counted
        // twice.
        Assert.Equal(5f, Elevation(camera), 1);
    }

    [Theory]
    [InlineData(170f, 80f)]
    [InlineData(200f, -80f)]
    [InlineData(-30f, -30f)]
    public void A_horizontal_clamp_reads_the_yaw_in_half_turns_before_clamping(float target, float expected)
    {
        look.ClampHorizontalRotation(-80f, 80f);
        // Sets the target directly, so the clamp is tested without any mouse input. 200° is read
        // as -160° and stops at -80; taken as it stands it would stop at +80.
        look.m_CharacterTargetRot = MathEx.FromEuler(0f, target, 0f);
        MouseFrame(0, 0);
        Assert.Equal(expected, Yaw(body), 1);

        look.UnClampHorizontal();
        look.m_CharacterTargetRot = MathEx.FromEuler(0f, 170f, 0f);
        MouseFrame(0, 0);
        Assert.Equal(170f, Yaw(body), 1);
    }

    [Fact]
    public void Aiming_slows_the_turn_by_the_aim_factor_and_the_aim_sensitivity()
    {
        look.aimSensitivity = new Vector2(0.5f, 0.5f);
        look.OnAimChange(true);
        MouseFrame(100, 0);
        // 20° × 0.4 (aiming) × 0.5 (aim sensitivity).
        Assert.Equal(4f, Yaw(body), 2);

        look.OnAimChange(false);
        MouseFrame(100, 0);
        // 4° from the aimed frame plus a full 20°: both aim factors are gone again.
        Assert.Equal(24f, Yaw(body), 2);
    }

    [Fact]
    public void Relative_aim_sensitivity_follows_how_far_the_camera_is_zoomed_in()
    {
        settings.aimSensitivityAdjust = AimSensitivityAdjust.Relative;
        // The relative mode needs the zoom of the local player's camera, which is reached through
        // the game manager.
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        var references = new GameObject("Local").AddComponent<PlayerReferences>();
        references.playerCamera = new GameObject("PlayerCamera").AddComponent<Camera>();
        references.playerCamera.fieldOfView = 30f;
        manager.LocalPlayerReferences = references;
        ControlServices.defaultFOV = () => 60f;

        look.aimSensitivity = new Vector2(0.8f, 0.8f);
        look.OnAimChange(true);
        // 0.8 × 30 / 60 = 0.4: half the field of view halves the sensitivity.
        Assert.Equal(new Vector2(0.4f, 0.4f), look.CurrentSensitivity);
    }

    [Fact]
    public void Settings_come_from_the_player_preferences_and_a_seat_turns_only_the_camera()
    {
        ControlSettings.Sensitivity = new Vector2(1.5f, 0.5f);
        ControlSettings.AimSensitivity = new Vector2(0.6f, 0.6f);
        look.FetchSettings();
        Assert.Equal(new Vector2(1.5f, 0.5f), look.CurrentSensitivity);
        Assert.Equal(new Vector2(0.6f, 0.6f), look.aimSensitivity);

        look.UseOnlyCameraRotation();
        MouseFrame(100, 0);
        Assert.Equal(0f, Yaw(body), 2);
        // 100 pixels × 0.2° × 1.5 = 30°, all of it on the camera while the body keeps still.
        Assert.Equal(30f, Yaw(camera), 2);

        look.PortBodyOrientationToCamera();
        Assert.Equal(30f, Yaw(body), 2);
        // The body takes over the 30° and the camera must not add them a second time, which would
        // show as 60.
        Assert.Equal(30f, Yaw(camera), 2);
        MouseFrame(-100, 0);
        Assert.Equal(0f, Yaw(body), 2);
    }
}
