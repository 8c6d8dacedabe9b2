/*
 * Feeds raw events into the static InputState and checks what game code reads back through Input
 * after a frame. Events set between steps are gathered, and the next host.Step turns them into
 * edges, deltas and phases that last for that frame. Tests that need frames build their own
 * HeadlessHost, which also clears the static input left by an earlier one. The Input alias is
 * needed because in here the bare name would mean the enclosing namespace.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Platform;

namespace Ironfield.Engine.Tests.Input;

using Input = Ironfield.Engine.Platform.Input;

public class InputStateTests
{
    /// <summary>Records what game code would see of one key in each frame's Update.</summary>
    sealed class KeyWatcher : Behaviour
    {
        public readonly List<(bool down, bool held, bool up)> frames = new();
        public KeyCode key = KeyCode.Space;
        /// <summary>
        /// Samples all three states inside the frame, so a run of several steps leaves one entry
        /// for each of them.
        /// </summary>
        protected internal override void Update() => frames.Add((Input.GetKeyDown(key), Input.GetKey(key), Input.GetKeyUp(key)));
    }

    static KeyWatcher Watch(KeyCode key)
    {
        var w = new GameObject("watcher").AddComponent<KeyWatcher>();
        w.key = key;
        return w;
    }

    [Fact]
    public void Key_edges_last_exactly_one_frame_each()
    {
        var host = new HeadlessHost(1);
        var w = Watch(KeyCode.Space);
        // This step comes before the press to give an idle entry. The press then shows as down and
        // held together, and the release as up with held already false.
        host.Step();
        InputState.SetKey(KeyCode.Space, true);
        host.Step(3);
        InputState.SetKey(KeyCode.Space, false);
        host.Step(2);
        Assert.Equal(new[]
        {
            (false, false, false),
            (true, true, false),
            (false, true, false),
            (false, true, false),
            (false, false, true),
            (false, false, false),
        }, w.frames);
    }

    [Fact]
    public void A_tap_within_one_frame_shows_both_edges_but_no_hold()
    {
        var host = new HeadlessHost(1);
        var w = Watch(KeyCode.F);
        // Both events arrive before a step. The press must not be lost although the key is up
        // again by the time Update runs.
        InputState.SetKey(KeyCode.F, true);
        InputState.SetKey(KeyCode.F, false);
        host.Step(2);
        Assert.Equal((true, false, true), w.frames[0]);
        Assert.Equal((false, false, false), w.frames[1]);
    }

    [Fact]
    public void Mouse_buttons_answer_through_both_the_button_and_the_key_code()
    {
        var host = new HeadlessHost(1);
        InputState.SetMouseButton(1, true);
        host.Step();
        Assert.True(Input.GetMouseButtonDown(1));
        Assert.True(Input.GetKeyDown(KeyCode.Mouse1));
        Assert.True(Input.GetMouseButton(1));
        Assert.False(Input.GetMouseButton(0));
        Assert.False(Input.GetMouseButton(7));
    }

    [Fact]
    public void Mouse_movement_is_the_frame_delta_and_mouse_y_axis_points_up()
    {
        var host = new HeadlessHost(1);
        Screen.SetSize(1280, 720);
        InputState.SetMousePosition(new Vector2(100, 100));
        // The first reported position sets the baseline, so the pointer's arrival at (100, 100) is
        // no movement.
        host.Step();
        Assert.Equal(Vector2.Zero, Input.mouseDelta);
        InputState.SetMousePosition(new Vector2(110, 90));
        InputState.SetMousePosition(new Vector2(130, 80));
        host.Step();
        // Both moves add up to one delta, (130 - 100, 80 - 100). The axes scale it by 0.1, and
        // Mouse Y changes sign because window y grows downwards; the bottom-left position is 720 -
        // 80 = 640.
        Assert.Equal(new Vector2(30, -20), Input.mouseDelta);
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(2f, Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(new Vector2(130, 640), Input.mousePositionBottomLeft);
        host.Step();
        Assert.Equal(Vector2.Zero, Input.mouseDelta);
        Assert.Equal(new Vector2(130, 80), Input.mousePosition);
    }

    [Fact]
    public void Keyboard_axes_glide_while_raw_axes_jump_and_reversing_snaps_through_zero()
    {
        // At 0.1 s a frame the axis moves by 0.3, that is 3 units a second, and stops at 1.
        var host = new HeadlessHost(1, frameRate: 10f);
        InputState.SetKey(KeyCode.D, true);
        host.Step();
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0.3f, Input.GetAxis("Horizontal"), 4);
        host.Step(5);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        InputState.SetKey(KeyCode.D, false);
        InputState.SetKey(KeyCode.A, true);
        // Reversing first drops the value to 0 and then moves it 0.3 the other way; gliding from 1
        // would have given 0.7.
        host.Step();
        Assert.Equal(-0.3f, Input.GetAxis("Horizontal"), 4);
        InputState.SetKey(KeyCode.A, false);
        host.Step();
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0f, Input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void Unknown_axis_reads_zero_with_one_warning()
    {
        var host = new HeadlessHost(1);
        using var log = Log.Capture();
        Assert.Equal(0f, Input.GetAxis("Throttle"));
        Assert.Equal(0f, Input.GetAxis("Throttle"));
        Assert.Single(log.Warnings, m => m.Contains("Throttle"));
    }

    [Fact]
    public void Sticks_have_a_radial_dead_zone_and_drive_the_movement_axes()
    {
        var host = new HeadlessHost(1);
        InputState.SetGamepadConnected(true);
        InputState.SetGamepadAxis(GamepadAxis.LeftX, 0.1f);
        InputState.SetGamepadAxis(GamepadAxis.LeftY, 0.1f);
        host.Step();
        // The stick's length is √(0.1² + 0.1²) ≈ 0.14, which is inside the dead zone.
        Assert.Equal(0f, Input.GetGamepadAxis(GamepadAxis.LeftX));
        InputState.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        InputState.SetGamepadAxis(GamepadAxis.LeftY, 0.6f);
        host.Step();
        // The result fits a dead zone of 0.2 with the rest stretched to 0..1: (0.6 - 0.2) / 0.8 =
        // 0.5. The axis takes the stick's value in one frame, without the glide that keys have.
        Assert.Equal(0.5f, Input.GetGamepadAxis(GamepadAxis.LeftY), 4);
        Assert.Equal(0.5f, Input.GetAxis("Vertical"), 4);
        InputState.SetGamepadAxis(GamepadAxis.TriggerR, 2f);
        InputState.SetGamepadButton(GamepadButton.South, true);
        host.Step();
        Assert.Equal(1f, Input.GetGamepadAxis(GamepadAxis.TriggerR));
        Assert.True(Input.GetGamepadButtonDown(GamepadButton.South));
        // LeftY and South are still set here, so the zero axis and the release edge both come from
        // the disconnect.
        InputState.SetGamepadConnected(false);
        host.Step();
        Assert.True(Input.GetGamepadButtonUp(GamepadButton.South));
        Assert.Equal(0f, Input.GetAxis("Vertical"));
    }

    [Fact]
    public void Touch_phases_run_began_moved_stationary_ended_then_the_touch_is_gone()
    {
        var host = new HeadlessHost(1);
        var phases = new List<TouchPhase>();
        // Steps one frame and notes the phase; the count check also shows that an ended touch is
        // still listed for one more frame.
        void Record()
        {
            host.Step();
            Assert.Equal(1, Input.touchCount);
            phases.Add(Input.GetTouch(0).phase);
        }
        InputState.AddTouch(3, new Vector2(10, 10));
        Record();
        InputState.MoveTouch(3, new Vector2(15, 12));
        Record();
        Assert.Equal(new Vector2(5, 2), Input.GetTouch(0).deltaPosition);
        Assert.Equal(3, Input.GetTouch(0).fingerId);
        Record();
        Assert.Equal(Vector2.Zero, Input.GetTouch(0).deltaPosition);
        InputState.EndTouch(3);
        Record();
        host.Step();
        Assert.Equal(0, Input.touchCount);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended }, phases);
    }

    [Fact]
    public void Typed_characters_last_one_frame_and_keep_characters_beyond_the_basic_plane()
    {
        var host = new HeadlessHost(1);
        // The control character U+0007 is dropped, while the code point beyond 16 bits is kept as
        // a surrogate pair.
        InputState.TypeText("a名\u0007");
        InputState.AddCharacter(0x1F600);
        host.Step();
        Assert.Equal("a名\U0001F600", Input.inputString);
        host.Step();
        Assert.Equal("", Input.inputString);
    }

    [Fact]
    public void Held_keys_repeat_after_a_delay_at_the_typing_rate()
    {
        // At 100 frames a second, f counts hundredths. The press itself answers as a repeat at f =
        // 0 and the next follows about 0.45 s later; these two are left out of the rate check.
        var host = new HeadlessHost(1, frameRate: 100f);
        var repeats = new List<int>();
        InputState.SetKey(KeyCode.Backspace, true);
        for (int f = 0; f < 100; f++)
        {
            host.Step();
            if (Input.GetKeyRepeat(KeyCode.Backspace)) repeats.Add(f);
        }
        Assert.Equal(0, repeats[0]);
        Assert.InRange(repeats[1], 44, 46);
        // After the delay, about 30 a second: 0.55 s left of the second → 16 or 17 repeats.
        Assert.InRange(repeats.Count - 2, 15, 18);
    }

    [Fact]
    public void Losing_focus_releases_everything_with_release_edges()
    {
        var host = new HeadlessHost(1);
        InputState.SetKey(KeyCode.W, true);
        InputState.AddTouch(0, Vector2.One);
        host.Step();
        // W gets an up edge like a normal release, but the touch ends as Canceled, so game code
        // can tell it from a lifted finger.
        InputState.ReleaseAll();
        host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.W));
        Assert.False(Input.anyKey);
        Assert.Equal(TouchPhase.Canceled, Input.GetTouch(0).phase);
    }

    [Fact]
    public void A_new_run_starts_with_no_keys_held_and_a_free_cursor()
    {
        // Built for its effect on the static state; the second host must clear what is set in
        // between.
        new HeadlessHost(1);
        InputState.SetKey(KeyCode.W, true);
        Cursor.lockState = CursorLockMode.Locked;
        var host = new HeadlessHost(2);
        host.Step();
        Assert.False(Input.GetKey(KeyCode.W));
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
    }

    [Theory]
    [InlineData("Space", KeyCode.Space)]
    [InlineData("leftshift", KeyCode.LeftShift)]
    [InlineData("LMB", KeyCode.Mouse0)]
    [InlineData("1", KeyCode.Alpha1)]
    [InlineData("Esc", KeyCode.Escape)]
    [InlineData("F4", KeyCode.F4)]
    [InlineData("Alpha4", KeyCode.Alpha4)]
    public void Key_names_parse(string name, KeyCode expected)
    {
        Assert.True(KeyNames.TryParse(name, out var key));
        Assert.Equal(expected, key);
    }

    /// <summary>
    /// "32" is refused although it is the number of Space: a plain Enum.TryParse would accept
    /// digits, and "1" has to mean the digit key.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Banana")]
    [InlineData("32")]
    [InlineData(null)]
    public void Unknown_key_names_do_not_parse(string? name) => Assert.False(KeyNames.TryParse(name, out _));

    /// <summary>
    /// Space, A and Alpha1 equal their ASCII codes, so renumbering the enum breaks this test even
    /// if the names stay.
    /// </summary>
    [Fact]
    public void Key_codes_keep_their_stored_numbers()
    {
        Assert.Equal(32, (int)KeyCode.Space);
        Assert.Equal(65, (int)KeyCode.A);
        Assert.Equal(49, (int)KeyCode.Alpha1);
        Assert.Equal(400, (int)KeyCode.Mouse0);
        Assert.Equal("LMB", KeyNames.Display(KeyCode.Mouse0));
        Assert.Equal("4", KeyNames.Display(KeyCode.Alpha4));
    }
}
