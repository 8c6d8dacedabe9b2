/*
 * Checks how raw keyboard, mouse, wheel and gamepad state becomes named game actions. The tests
 * write device state through the rig or InputState, let a frame pass, and ask GameInput for Down,
 * Hold or Up, for movement or for look. Most of them capture the cursor first, because gameplay
 * actions answer false while it is free. Edges such as Down last a single frame, so rig.Frame
 * takes the reading inside the frame it steps.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Storage;
using Ironfield.Game.Control;

namespace Ironfield.Game.Tests.Control;

public sealed class GameInputTests : IDisposable
{
    readonly ControlRig rig = new();

    public void Dispose() => rig.Dispose();

    (bool down, bool hold, bool up) FireStates() =>
        (GameInput.Fire(GameInputType.Down), GameInput.Fire(GameInputType.Hold), GameInput.Fire(GameInputType.Up));

    [Fact]
    public void The_desktop_starts_on_the_keyboard_table_with_the_authored_defaults()
    {
        Assert.Equal(InputType.Keyboard, GameInput.input);
        var data = InputData.Instance!;
        Assert.Equal("fps.input.bindings.1", data.MappedBindingKey);
        Assert.Equal("LMB", data.GetButtonName("Fire"));
        Assert.Equal("RMB", data.GetButtonName("Aim"));
        Assert.Equal("Left Shift", data.GetButtonName("Run"));
        Assert.Equal("Esc", KeyNames.Display(KeyCode.Escape));
        // Pairs each action with its displayed key name, so a change to a default binding or to
        // the way keys are named shows up here.
        foreach (var (action, key) in new[] { ("Crouch", "C"), ("Prone", "Z"), ("Jump", "Space"), ("Interact", "F"), ("Reload", "R"),
                     ("FireType", "B"), ("QuickNade", "G"), ("Weapon1", "1"), ("Weapon4", "4"), ("Scoreboard", "Tab"), ("OpenMap", "M"),
                     ("Skill", "Q"), ("Seat1", "F1"), ("Seat4", "F4") })
            Assert.Equal(key, data.GetButtonName(action));
    }

    [Fact]
    public void A_key_reads_down_in_its_first_frame_held_while_down_and_up_in_the_frame_it_lifts()
    {
        rig.CaptureCursor();
        rig.Press(KeyCode.Mouse0);
        Assert.Equal((true, true, false), rig.Frame(FireStates));
        // Everyone who asks in that frame hears of the press.
        Assert.True(GameInput.Fire(GameInputType.Down));
        // Down has ended after one frame while Hold goes on.
        Assert.Equal((false, true, false), rig.Frame(FireStates));
        rig.Release(KeyCode.Mouse0);
        Assert.Equal((false, false, true), rig.Frame(FireStates));
        Assert.Equal((false, false, false), rig.Frame(FireStates));
    }

    [Fact]
    public void An_axis_binding_answers_pressed_once_until_it_leaves_its_value()
    {
        var forward = new ButtonData { KeyName = "Forward", PrimaryIsAxis = true, PrimaryAxis = Input.Vertical, AxisValue = 1f };
        // Swaps in a table whose sole entry is bound to the vertical axis, so the axis has to
        // stand in for a button and produce its own press edge.
        InputData.Use(new InputData { Mapped = new ButtonMapped { mapped = new Mapped { ButtonMap = { forward } } } });
        rig.CaptureCursor();
        rig.Press(KeyCode.W);

        // The smoothed axis takes a third of a second to reach 1.
        int downs = 0;
        for (int frame = 0; frame < 60; frame++)
            if (rig.Frame(() => GameInput.GetInputManager("Forward", GameInputType.Down, false))) downs++;
        // Sixty frames outlast the ramp: one press is reported on reaching 1 and none while the
        // axis rests there.
        Assert.Equal(1, downs);
        Assert.True(GameInput.GetInputManager("Forward", GameInputType.Hold, false));

        rig.Release(KeyCode.W);
        // Thirty frames without the key let the axis fall away from 1, which arms the binding
        // again. The counter is not reset, so the second press brings it to 2.
        rig.Step(30);
        rig.Press(KeyCode.W);
        for (int frame = 0; frame < 60; frame++)
            if (rig.Frame(() => GameInput.GetInputManager("Forward", GameInputType.Down, false))) downs++;
        Assert.Equal(2, downs);
    }

    [Theory]
    [InlineData("Fire", KeyCode.Mouse0)]
    [InlineData("Aim", KeyCode.Mouse1)]
    [InlineData("Jump", KeyCode.Space)]
    [InlineData("Crouch", KeyCode.C)]
    [InlineData("Reload", KeyCode.R)]
    [InlineData("Scoreboard", KeyCode.Tab)]
    public void With_a_free_visible_cursor_nothing_but_pause_answers(string action, KeyCode key)
    {
        // The cursor has not been captured here, so these inputs do reach the devices but must not
        // reach the game.
        rig.Press(key);
        rig.Press(KeyCode.Escape);
        rig.Press(KeyCode.W);
        InputState.SetMouse(new Vector2(300, 300), new Vector2(40, 25));
        rig.Step();

        Assert.False(GameInput.CanProcessInput);
        foreach (var type in new[] { GameInputType.Down, GameInputType.Hold })
            Assert.False(GameInput.GetInputManager(action, type, false));
        // The same held key answers once the third argument is true: that flag passes over the
        // cursor check, and the key itself was registered all along.
        Assert.True(GameInput.GetInputManager(action, GameInputType.Hold, true));
        Assert.Equal(Vector3.Zero, GameInput.GetMoveInput());
        Assert.Equal(Vector2.Zero, GameInput.GetLookInput());
        // Pause has to get through with a free cursor, or an open pause menu could not be closed
        // by its own key.
        Assert.True(GameInput.Pause(GameInputType.Down));

        rig.CaptureCursor();
        // The key is still down from before, so capturing the cursor is enough to make its Hold
        // count without a new press.
        Assert.True(GameInput.GetInputManager(action, GameInputType.Hold, false));
        Assert.Equal(new Vector3(0, 0, 1), GameInput.GetMoveInput());
    }

    [Fact]
    public void Mouse_look_is_a_hundredth_of_the_engine_axis_pushing_away_looks_up_and_the_settings_invert_it()
    {
        rig.CaptureCursor();
        InputState.SetMouse(new Vector2(640, 360), new Vector2(100, -50));
        rig.Step();
        // "Mouse X" is 0.1 per pixel; a negative vertical value turns the view up.
        var look = GameInput.GetLookInput();
        // 100 pixels × 0.1 × 0.01 = 0.1, and -50 pixels give -0.05 in the same way.
        Assert.Equal(0.1f, look.X, 5);
        Assert.Equal(-0.05f, look.Y, 5);

        ControlSettings.invertXAxis = true;
        ControlSettings.invertYAxis = true;
        // No frame passes in between: the settings are applied when the look is read, so the same
        // mouse movement comes back with its signs turned.
        look = GameInput.GetLookInput();
        Assert.Equal(-0.1f, look.X, 5);
        Assert.Equal(0.05f, look.Y, 5);
    }

    [Fact]
    public void An_unknown_action_answers_false_and_says_so_every_time_it_is_asked()
    {
        rig.CaptureCursor();
        using var log = Log.Capture();
        Assert.False(GameInput.GetInputManager("Dance", GameInputType.Down, false));
        Assert.False(GameInput.GetInputManager("Dance", GameInputType.Hold, false));
        // Two questions, two entries: the warning is not held back after the first time.
        Assert.Equal(2, log.Entries.Count(e => e.Message == "Key <color=yellow>Dance</color> has not been mapped in the InputManager."));
        // Looking up the name of an unknown action gives a readable placeholder and does not
        // throw.
        Assert.Equal("None", InputData.Instance!.GetButtonName("Dance"));
    }

    [Fact]
    public void The_wheel_steps_through_weapons_and_weapon_slots_follow_the_number_keys()
    {
        rig.CaptureCursor();
        InputState.AddScroll(new Vector2(0, -1));
        // Scrolling down by one notch selects the next weapon, and scrolling up the previous one.
        Assert.True(rig.Frame(() => GameInput.NextWeapon(GameInputType.Down)));
        Assert.False(GameInput.PreviousWeapon(GameInputType.Down));
        // The scroll counts for one frame; without new movement the next frame must not switch
        // again.
        Assert.False(rig.Frame(() => GameInput.NextWeapon(GameInputType.Down)));
        InputState.AddScroll(new Vector2(0, 2));
        Assert.True(rig.Frame(() => GameInput.PreviousWeapon(GameInputType.Down)));

        rig.Press(KeyCode.Alpha3);
        rig.Step();
        // Slots are numbered from 1, like the keys.
        Assert.True(GameInput.WeaponSlot(3, GameInputType.Down));
        Assert.False(GameInput.WeaponSlot(2, GameInputType.Down));
    }

    [Fact]
    public void Gamepad_triggers_count_past_half_travel_and_the_stick_sprints()
    {
        rig.CaptureCursor();
        InputState.SetGamepadConnected(true);
        InputState.SetGamepadAxis(GamepadAxis.TriggerR, 0.4f);
        Assert.False(rig.Frame(() => GameInput.Fire(GameInputType.Hold)));
        InputState.SetGamepadAxis(GamepadAxis.TriggerR, 0.6f);
        // Crossing the halfway point acts like a key press with its own Down frame, and dropping
        // to 0.1 below gives the matching Up.
        Assert.Equal((true, true, false), rig.Frame(FireStates));
        Assert.Equal((false, true, false), rig.Frame(FireStates));
        InputState.SetGamepadAxis(GamepadAxis.TriggerR, 0.1f);
        Assert.Equal((false, false, true), rig.Frame(FireStates));

        InputState.SetGamepadAxis(GamepadAxis.LeftY, 0.7f);
        // A push of 0.7 moves the player but does not sprint, while 0.95 does; the threshold lies
        // somewhere between them.
        Assert.False(rig.Frame(() => GameInput.Run(GameInputType.Hold)));
        Assert.True(GameInput.GetMoveInput().Z > 0.5f);
        InputState.SetGamepadAxis(GamepadAxis.LeftY, 0.95f);
        Assert.True(rig.Frame(() => GameInput.Run(GameInputType.Hold)));

        // A stick click sprints at a slower push until the stick comes back.
        InputState.SetGamepadAxis(GamepadAxis.LeftY, 0.6f);
        InputState.SetGamepadButton(GamepadButton.LeftStick, true);
        Assert.True(rig.Frame(() => GameInput.Run(GameInputType.Hold)));
        InputState.SetGamepadButton(GamepadButton.LeftStick, false);
        // The click is remembered after the button is up. At 0.6 the stick alone would not sprint,
        // so this true comes from the latch, which the centred stick then clears.
        Assert.True(rig.Frame(() => GameInput.Run(GameInputType.Hold)));
        InputState.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        Assert.False(rig.Frame(() => GameInput.Run(GameInputType.Hold)));

        InputState.SetGamepadButton(GamepadButton.South, true);
        Assert.True(rig.Frame(() => GameInput.Jump(GameInputType.Down)));
        InputState.SetGamepadButton(GamepadButton.Start, true);
        Assert.True(rig.Frame(() => GameInput.Pause(GameInputType.Down)));
    }
}
