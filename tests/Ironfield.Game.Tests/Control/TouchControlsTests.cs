/*
 * Drives the on-screen touch controls as a player would: the rig puts a finger or the mouse on the
 * screen position of a control found by name, and the asserts read the outcome through GameInput,
 * UIInputController or the widgets. xUnit builds a new instance for each test, so the constructor
 * creates the controls and runs one step, and Dispose ends the rig. The player and weapon groups
 * start hidden, so Spawn comes first where their buttons must react. Some queries use up the press
 * they report, which makes the order of the asserts part of the test.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Engine.UI;
using Ironfield.Game.Combat;
using Ironfield.Game.Control;
using Ironfield.Game.Core;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Control;

public sealed class TouchControlsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the rig is up before the first game
    /// object is made.
    /// </summary>
    readonly ControlRig rig = new(touch: true);
    readonly UIInputController controls;

    public TouchControlsTests()
    {
        new GameObject("Dispatcher").AddComponent<UpdateManager>();
        controls = TouchControls.Create();
        rig.Step();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>The live player: the player and weapon groups are up, as after a spawn with weapons released.</summary>
    void Spawn()
    {
        // The spawn event raises the player group and the look-drag area but leaves the weapon
        // group at alpha 0; without the second call, touches on the fire button would fall
        // through.
        EventHelper.DispatchPlayerLocalSpawnEvent();
        controls.ShowTargetInputUI(InputUIType.WeaponInputUI);
        rig.Step();
    }

    Vector2 Centre(string name) => Centre(Find(name));

    static Vector2 Centre(GameObject go) => RectTransformUtility.ScreenBounds(go.GetComponent<RectTransform>()!).center;

    GameObject Find(string name) => controls.transform.FindDeep(name)!.gameObject;

    /// <summary>
    /// Press and release both use finger 1, so a control held down across a tap needs another
    /// finger number.
    /// </summary>
    void Tap(string name)
    {
        rig.TouchDown(1, Centre(name));
        rig.TouchUp(1);
    }

    (bool down, bool hold, bool up) FireStates() =>
        (GameInput.Fire(GameInputType.Down), GameInput.Fire(GameInputType.Hold), GameInput.Fire(GameInputType.Up));

    [Fact]
    public void The_controls_show_only_with_the_touch_setting_which_also_picks_the_input_path()
    {
        Assert.True(controls.controlsCanvas!.enabled);
        Assert.Equal(InputType.Mobile, GameInput.input);
        Assert.True(GameInput.CanProcessInput);

        // No step runs between the assignment and the asserts, so the setting has to reach both
        // the canvas and GameInput.input at once, not on the next frame.
        ControlSettings.touch = false;
        Assert.False(controls.controlsCanvas.enabled);
        Assert.Equal(InputType.Keyboard, GameInput.input);
        ControlSettings.touch = true;
        Assert.True(controls.controlsCanvas.enabled);
        Assert.Equal(InputType.Mobile, GameInput.input);
    }

    [Fact]
    public void Groups_start_hidden_come_up_at_spawn_and_go_at_death_and_at_the_end_of_the_match()
    {
        // Hidden means alpha 0 and no raycasts, not an inactive object: a group that was invisible
        // but still blocked raycasts would swallow touches.
        Assert.Equal(0f, controls.PlayerInput!.alpha);
        Assert.False(controls.WeaponInput!.blocksRaycasts);
        Assert.False(controls.InputDragUI!.raycastTarget);

        EventHelper.DispatchPlayerLocalSpawnEvent();
        Assert.Equal(1f, controls.PlayerInput.alpha);
        Assert.True(controls.PlayerInput.blocksRaycasts);
        Assert.True(controls.InputDragUI.raycastTarget);
        Assert.Equal(0f, controls.WeaponInput.alpha);

        // Despite its name, All leaves the vehicle group at alpha 0.
        controls.ShowTargetInputUI(InputUIType.All);
        Assert.Equal(1f, controls.WeaponInput.alpha);
        Assert.Equal(0f, controls.VehicleInput!.alpha);

        EventHelper.DispatchPlayerLocalDeathEvent(null);
        Assert.Equal(0f, controls.PlayerInput.alpha);
        Assert.Equal(0f, controls.WeaponInput.alpha);
        Assert.False(controls.InputDragUI.raycastTarget);

        // Brings the groups back after the death has hidden them; otherwise the last assert would
        // pass whatever the Finishing state did.
        controls.ShowTargetInputUI(InputUIType.All);
        EventHelper.DispatchMatchStateChange(MatchState.Finishing);
        Assert.Equal(0f, controls.PlayerInput.alpha);
    }

    [Fact]
    public void A_touch_on_the_fire_button_is_pressed_for_one_frame_held_while_down_and_released_the_frame_after()
    {
        Spawn();
        rig.TouchDown(1, Centre("FireButton"));
        // The tuples read (down, hold, up). Asking for Down does not use up Hold or Up here, so
        // the three can be queried together; down and up each last until the next step, while hold
        // follows the finger.
        Assert.Equal((true, true, false), FireStates());
        rig.Step();
        Assert.Equal((false, true, false), FireStates());
        rig.TouchUp(1);
        Assert.Equal((false, false, true), FireStates());
        rig.Step();
        Assert.Equal((false, false, false), FireStates());
    }

    [Fact]
    public void A_hidden_group_lets_touches_through_to_nothing()
    {
        // Spawn is left out on purpose: the button still has a rectangle to aim at, but its group
        // does not block raycasts, so the touch finds nothing to press.
        rig.TouchDown(1, Centre("FireButton"));
        Assert.False(GameInput.Fire(GameInputType.Hold));
        rig.TouchUp(1);
    }

    [Fact]
    public void One_shot_presses_are_seen_by_the_first_query_only_whatever_it_asks()
    {
        Spawn();
        Tap("CrouchButton");
        // Asking for Hold already reports the tap and clears it, so the Down query after it gets
        // false.
        Assert.True(GameInput.Crouch(GameInputType.Hold));
        Assert.False(GameInput.Crouch(GameInputType.Down));

        Tap("JumpButton");
        // Jump is the exception to the test's name: Hold can be asked repeatedly and Up answers
        // false, both leaving the press in place; the Down query reports it and uses it up.
        Assert.True(GameInput.Jump(GameInputType.Hold));
        Assert.True(GameInput.Jump(GameInputType.Hold));
        Assert.False(GameInput.Jump(GameInputType.Up));
        Assert.True(GameInput.Jump(GameInputType.Down));
        Assert.False(GameInput.Jump(GameInputType.Hold));

        // Three taps wait side by side before the first query, so a press must be stored per
        // button, and reading one must not clear the others.
        Tap("ProneButton");
        Tap("LoadAmmoButton");
        Tap("SwitchFireModeButton");
        Assert.True(GameInput.Prone(GameInputType.Up));
        Assert.True(GameInput.Reload(GameInputType.Down));
        Assert.True(GameInput.SwitchFireMode(GameInputType.Down));
        Assert.False(GameInput.Reload(GameInputType.Down));
    }

    [Fact]
    public void A_loadout_button_selects_its_slot_until_the_index_is_reset_and_the_grenade_button_answers_down_and_up()
    {
        Spawn();
        Tap("Loadout2");
        Assert.True(GameInput.WeaponSlot(2, GameInputType.Down));
        Assert.False(GameInput.WeaponSlot(1, GameInputType.Down));
        // The selected slot sits in this static index, not in a press that ends with the frame;
        // writing 0 is what deselects slot 2.
        UIInputController.ClickLoadoutIndex = 0;
        Assert.False(GameInput.WeaponSlot(2, GameInputType.Down));

        rig.TouchDown(1, Centre("GrenadesButton"));
        Assert.True(GameInput.QuickNade(GameInputType.Down));
        // The grenade button answers false to Hold even while the finger is still on it, unlike
        // the fire button.
        Assert.False(GameInput.QuickNade(GameInputType.Hold));
        rig.TouchUp(1);
        Assert.True(GameInput.QuickNade(GameInputType.Up));
    }

    [Fact]
    public void The_stick_outputs_past_one_at_its_edge_and_the_move_clamps_it_and_sprints_past_four_fifths()
    {
        Spawn();
        var outputs = new List<Vector2>();
        var stick = Find("MoveJoystick").GetComponent<UIJoystick>()!;
        stick.joystickOutputEvent.AddListener(outputs.Add);
        var centre = Centre("MoveJoystick");
        // Offsets below are in canvas units; multiplying by the scale factor turns them into
        // screen pixels, so the deflection does not depend on the resolution.
        float scale = controls.controlsCanvas!.scaleFactor;
        // Full deflection is 0.4 of the container's size from its centre: 128 of 320 units.
        rig.TouchDown(2, centre + new Vector2(0f, 90f * scale));
        // 90 / 128 = 0.703, which lies below the sprint threshold of 0.8. The stick's vertical
        // axis becomes Z of the move.
        Assert.Equal(0.703f, GameInput.GetMoveInput().Z, 2);
        Assert.False(GameInput.Run(GameInputType.Hold));

        // 120 / 128 = 0.94, past the threshold, so the same finger now sprints.
        rig.TouchMove(2, centre + new Vector2(0f, 120f * scale));
        Assert.True(GameInput.Run(GameInputType.Hold));

        // The corner of the container: 160 / 128 = 1.25 on both axes. The event passes that on
        // unclamped, while the move is cut to length 1 and the handle is drawn no further out than
        // joystickRange.
        rig.TouchMove(2, centre + new Vector2(160f * scale, 160f * scale));
        Assert.Equal(1.25f, outputs[^1].X, 2);
        Assert.Equal(1.25f, outputs[^1].Y, 2);
        var move = GameInput.GetMoveInput();
        Assert.Equal(1f, move.Length(), 3);
        Assert.Equal(0f, move.Y);
        Assert.Equal(stick.joystickRange, stick.handleRect!.anchoredPosition.Length(), 1);

        rig.TouchUp(2);
        Assert.Equal(Vector3.Zero, GameInput.GetMoveInput());
        Assert.False(GameInput.Run(GameInputType.Hold));
        Assert.Equal(Vector2.Zero, stick.handleRect.anchoredPosition);
    }

    [Fact]
    public void A_look_drag_turns_only_in_the_frame_it_moves_and_only_when_it_starts_on_the_right()
    {
        Spawn();
        var start = new Vector2(Screen.width * 0.8f, Screen.height * 0.6f);
        rig.TouchDown(3, start);
        rig.TouchMove(3, start + new Vector2(50f, 20f));
        // The drag of (50, 20) is scaled by 0.06 with Y turned over, giving (3, -1.2);
        // GetLookInput then takes a hundredth of that.
        Assert.Equal(3f, UIInputController.Look.X, 4);
        Assert.Equal(-1.2f, UIInputController.Look.Y, 4);
        var look = GameInput.GetLookInput();
        Assert.Equal(0.03f, look.X, 5);
        Assert.Equal(-0.012f, look.Y, 5);
        // A finger that rests gives no turn: Look falls back to zero in a step without movement,
        // though finger 3 is still down.
        rig.Step();
        Assert.Equal(Vector2.Zero, UIInputController.Look);
        rig.TouchUp(3);

        var left = new Vector2(Screen.width * 0.2f, Screen.height * 0.6f);
        rig.TouchDown(4, left);
        // Two moves, so that the second begins 700 pixels to the right of the start: what counts
        // is where the finger went down, not where it has got to.
        rig.TouchMove(4, left + new Vector2(700f, 0f));
        rig.TouchMove(4, left + new Vector2(800f, 0f));
        Assert.Equal(Vector2.Zero, UIInputController.Look);
        rig.TouchUp(4);
    }

    [Fact]
    public void The_mouse_works_the_controls_as_a_finger()
    {
        Spawn();
        var fire = Centre("FireButton");
        // Control positions count up from the bottom of the screen and mouse positions down from
        // the top, so Y is turned over.
        InputState.SetMousePosition(new Vector2(fire.X, Screen.height - fire.Y));
        InputState.SetMouseButton(0, true);
        rig.Step();
        Assert.True(GameInput.Fire(GameInputType.Hold));
        InputState.SetMouseButton(0, false);
        rig.Step();
        Assert.False(GameInput.Fire(GameInputType.Hold));
    }

    [Fact]
    public void Aiming_toggles_between_the_aim_and_cancel_buttons_and_the_magnification_reads_whole_steps()
    {
        Spawn();
        Tap("AimButton");
        Assert.True(GameInput.Aim(GameInputType.Down));
        Assert.True(controls.CancleAimButton!.activeSelf);
        Tap("CancleAimButton");
        Assert.False(GameInput.Aim(GameInputType.Hold));
        Assert.False(controls.CancleAimButton.activeSelf);

        // The fraction is cut off, not rounded: 4.7 reads x4, not x5. The call also brings back
        // the cancel button that the tap has just hidden.
        controls.UpdateAimRatioText(4.7f, false);
        Assert.Equal("x4", controls.aimRatioText!.text);
        Assert.True(controls.CancleAimButton.activeSelf);
        // A ratio of 1 or below leaves the label empty instead of showing x1 or x0.
        controls.UpdateAimRatioText(1f, true);
        Assert.Equal("", controls.aimRatioText.text);
        controls.UpdateAimRatioText(0.5f, true);
        Assert.Equal("", controls.aimRatioText.text);
    }

    [Fact]
    public void The_skill_fills_with_kills_and_hits_and_fires_only_when_full()
    {
        EventHelper.CallOnPlayerClassChange(PlayerClass.Assault, true);
        Assert.True(controls.SkillButton!.gameObject.activeSelf);
        // One short of full, so SkillUse must leave the charge at 99. Adding 30 then stops at 100
        // instead of 129, and the next use empties it to 0.
        CombatServices.addSkillCharge!(99f);
        Assert.Equal("99%", controls.SkillFiilNumber!.text);
        Assert.Equal(0.99f, controls.SkillFillImage!.fillAmount, 3);
        controls.SkillUse();
        Assert.Equal(99f, controls.skillCharge);
        CombatServices.addSkillCharge(30f);
        Assert.Equal(100f, controls.skillCharge);
        controls.SkillUse();
        Assert.Equal(0f, controls.skillCharge);
        Assert.Equal("0%", controls.SkillFiilNumber.text);
    }

    [Fact]
    public void A_weapon_change_sets_the_buttons_for_the_weapon_and_stops_a_reload_countdown()
    {
        var rifle = new GameObject("Rifle").AddComponent<Weapon>();
        var knife = new GameObject("Knife").AddComponent<Weapon>();
        // These delegates have to be in place before the change event, whose handling reads the
        // weapon's type, fire mode and zoom to set the buttons.
        ControlServices.weaponTypeOf = w => w == knife ? WeaponType.Knife : WeaponType.Machinegun;
        ControlServices.canSwitchFireMode = w => w == rifle;
        ControlServices.fireTypeOf = _ => FireType.Single;
        ControlServices.weaponZoom = _ => 15f;

        EventHelper.ChangeWeaponEvent(rifle);
        Assert.True(controls.AimButton!.activeSelf);
        Assert.True(controls.SwitchFireModeButton!.activeSelf);
        Assert.Equal("x4", controls.aimRatioText!.text);
        Assert.Same(TouchIcons.FireMode(FireType.Single), controls.fireModeIcon!.sprite);

        controls.LoadCountDown(1f);
        rig.Host.RunFor(0.5f);
        Assert.InRange(controls.loadAmmoCountDownImage!.fillAmount, 0.4f, 0.6f);
        Assert.True(controls.loadAmmoCountDownImage.raycastTarget);
        // About half of the one-second countdown is still to run, so a fill of 0 five steps later
        // comes from the weapon change and not from time running out.
        EventHelper.ChangeWeaponEvent(knife);
        Assert.False(controls.AimButton.activeSelf);
        Assert.False(controls.LoadAmmoButton!.activeSelf);
        rig.Step(5);
        Assert.Equal(0f, controls.loadAmmoCountDownImage.fillAmount);

        // A stopped countdown must not block a new one; this one runs its full time and clears
        // both the fill and the raycast blocking by itself.
        controls.LoadCountDown(0.5f);
        rig.Host.RunFor(0.6f);
        Assert.Equal(0f, controls.loadAmmoCountDownImage.fillAmount);
        Assert.False(controls.loadAmmoCountDownImage.raycastTarget);
    }

    [Fact]
    public void Leaving_without_a_vehicle_is_an_error_and_entering_swaps_the_player_controls_for_the_vehicle_ones()
    {
        using (var log = Log.Capture())
        {
            // Without a vehicle the call logs an error instead of throwing. The assert matches the
            // logged text, so rewording that message breaks the test.
            controls.LocalPlayerExitVehicl();
            Assert.Contains("驾驶对象不应为null", log.Errors);
        }

        Spawn();
        var vehicle = new FakeVehicle();
        bool entered = false, left = false;
        ControlServices.enterVehicle = (v, _) => entered = ReferenceEquals(v, vehicle);
        // Sets left just when the controls pass false for dead, so leaving alive is told apart
        // from being thrown out by death.
        ControlServices.exitVehicle = dead => left = !dead;
        // The tip shows the first number less the second, over the first: (4, 1) reads 3/4.
        ControlServices.seatsOf = _ => (4, 1);
        EventHelper.DispatchCarTrigger(true, vehicle);
        Assert.True(controls.UseVehicleButton!.activeSelf);
        Tap("UseVehicleButton");
        Assert.True(entered);
        Assert.Equal(0f, controls.PlayerInput!.alpha);
        Assert.Equal(1f, controls.VehicleInput!.alpha);
        rig.Step();
        Assert.Equal("3/4", controls.VehicleTipText!.text);

        rig.TouchDown(1, Centre("VehicleForward"));
        rig.TouchDown(2, Centre("TurnLeft"));
        // Two fingers at once add up: left gives X -1 and forward gives Z 1. Unlike the stick's
        // move, the sum is not cut to length 1.
        Assert.Equal(new Vector3(-1, 0, 1), GameInput.GetMoveInput());
        rig.TouchUp(1);
        rig.TouchUp(2);
        Assert.Equal(Vector3.Zero, GameInput.GetMoveInput());

        Tap("ExitVehicleButton");
        Assert.True(left);
        Assert.Equal(1f, controls.PlayerInput.alpha);
        Assert.Equal(0f, controls.VehicleInput.alpha);
    }

    /// <summary>
    /// Empty because the test needs nothing but its identity: the enterVehicle delegate checks that
    /// this very object comes back.
    /// </summary>
    sealed class FakeVehicle : Ironfield.Game.Vehicles.IDriveVehicle
    {
    }
}
