using System.Numerics;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Platform;

namespace Ironfield.Game.Control;

/// <summary>
/// The one place where gameplay code asks for input. A query names an action and how it is asked (pressed this
/// frame, released this frame, held); the answer comes from the binding table (keyboard, mouse and gamepad) or from
/// the touch controls' shared state, by the active <see cref="input"/> type.
/// <para>
/// With the keyboard type the game must own the pointer: while the cursor is visible and not locked every query
/// except <see cref="Pause"/> answers false and move and look are zero (set <see cref="Cursor.lockState"/> to
/// Locked to play). Each engine run starts with the type the <see cref="ControlSettings.touch"/> setting asks for.
/// </para>
/// Look values are in the look controller's units: multiply by its rotation speed (200) for degrees. A positive
/// vertical value turns the view down, on every input path.
/// </summary>
public static class GameInput
{
    public const string k_AxisNameHorizontal = "Horizontal";
    public const string k_AxisNameVertical = "Vertical";
    public const string k_MouseAxisNameHorizontal = "Mouse X";
    public const string k_MouseAxisNameVertical = "Mouse Y";

    /// <summary>Look input per unit of engine axis (and per unit of the touch look value).</summary>
    const float LookScale = 0.01f;

    const int NamedSlots = 9;
    static readonly string[] weaponSlotNames = SlotNames("Weapon");
    static readonly string[] seatNames = SlotNames("Seat");

    /// <summary>The touch fire button was held at the end of the previous frame.</summary>
    public static bool m_FireInputWasHeld;

    /// <summary>The game was started for development (the desktop's <c>--dev</c>): developer keys work.</summary>
    public static bool DevMode;

    static EngineLoop? run;

    /// <summary>The active input type: that of the binding table (Mobile while it has no working copy).</summary>
    public static InputType input
    {
        get
        {
            var data = InputData.Instance;
            return data is null ? InputType.Mobile : data.inputType;
        }
        set
        {
            var data = InputData.Instance;
            if (data is not null) data.inputType = value;
        }
    }

    /// <summary>Kept for callers that switch platforms; input follows the binding table and the touch setting.</summary>
    public static void SwitchPlatform(InputType type) { }

    /// <summary>False only with the keyboard type while the cursor is visible and not locked.</summary>
    public static bool CanProcessInput =>
        !(input == InputType.Keyboard && Cursor.visible && Cursor.lockState != CursorLockMode.Locked);

    /// <summary>Each engine run starts with fresh touch state, a freshly loaded binding table and the touch setting's type.</summary>
    internal static void EnsureRun()
    {
        var loop = EngineLoop.Current;
        if (ReferenceEquals(loop, run)) return;
        run = loop;
        m_FireInputWasHeld = false;
        UIInputController.ClearInput();
        InputData.Forget();
        var data = InputData.Instance;
        if (data is not null) data.inputType = ControlSettings.touch ? InputType.Mobile : InputType.Keyboard;
    }

    // ---- move and look ----------------------------------------------------------------------------

    /// <summary>x strafe, z forward.</summary>
    public static Vector3 GetMoveInput()
    {
        if (!CanProcessInput) return Vector3.Zero;
        if (input == InputType.Keyboard)
            return new Vector3(Input.GetAxisRaw(k_AxisNameHorizontal), 0f, Input.GetAxisRaw(k_AxisNameVertical));
        return UIInputController.Move;
    }

    public static Vector2 GetLadderMoveInput()
    {
        if (!CanProcessInput || input != InputType.Keyboard) return Vector2.Zero;
        var v = new Vector2(Input.GetAxisRaw(k_AxisNameHorizontal), Input.GetAxisRaw(k_AxisNameVertical));
        float length = v.Length();
        return length > 1f ? v / length : v;
    }

    public static Vector2 GetLookInput()
    {
        if (!CanProcessInput) return Vector2.Zero;
        var touchLook = UIInputController.Look;
        return new Vector2(
            GetMouseOrStickLookAxis(k_MouseAxisNameHorizontal, true, touchLook.X),
            GetMouseOrStickLookAxis(k_MouseAxisNameVertical, false, touchLook.Y));
    }

    public static float GetLookInputsHorizontal()
    {
        float value = GetMouseOrStickLookAxis(k_MouseAxisNameHorizontal, true, UIInputController.Look.X);
        UIInputController.Look.X = 0f;
        return value;
    }

    public static float GetLookInputsVertical()
    {
        float value = GetMouseOrStickLookAxis(k_MouseAxisNameVertical, false, UIInputController.Look.Y);
        UIInputController.Look.Y = 0f;
        return value;
    }

    /// <summary>
    /// One look axis: with the keyboard type the engine axis of that name replaces <paramref name="axisRaw"/>; the
    /// settings' inversion applies; the result is scaled to look units.
    /// </summary>
    public static float GetMouseOrStickLookAxis(string mouseInputName, bool isAxisHorizontal, float axisRaw)
    {
        if (!CanProcessInput) return 0f;
        float value = axisRaw;
        if (input == InputType.Keyboard)
        {
            value = Input.GetAxisRaw(mouseInputName);
            // The engine's vertical mouse axis grows upwards, while a positive look value turns the view down (as a
            // touch drag reports it), so pushing the mouse away looks up.
            if (!isAxisHorizontal) value = -value;
        }
        if (isAxisHorizontal ? ControlSettings.invertXAxis : ControlSettings.invertYAxis) value = -value;
        return value * LookScale;
    }

    // ---- actions ----------------------------------------------------------------------------------

    public static bool Fire(GameInputType type)
    {
        if (input == InputType.Keyboard) return GetInputManager("Fire", type, false);
        bool fire = UIInputController.Fire;
        return type switch
        {
            GameInputType.Down => fire && !m_FireInputWasHeld,
            GameInputType.Up => m_FireInputWasHeld && !fire,
            _ => fire,
        };
    }

    /// <summary>Sprint; on the gamepad also the left stick pushed far forward or clicked.</summary>
    public static bool Run(GameInputType type)
    {
        if (input != InputType.Keyboard) return UIInputController.Run;
        return GetInputManager("Run", type, false) || (CanProcessInput && GamepadState.Sprint(type));
    }

    /// <summary>Aiming; the touch aim is a toggle of two buttons, the same for every way of asking.</summary>
    public static bool Aim(GameInputType type) =>
        input == InputType.Keyboard ? GetInputManager("Aim", type, false) : UIInputController.Aim;

    public static bool Crouch(GameInputType type) =>
        input == InputType.Keyboard ? GetInputManager("Crouch", type, false) : Consume(ref UIInputController.Crouch);

    public static bool Prone(GameInputType type) =>
        input == InputType.Keyboard ? GetInputManager("Prone", type, false) : Consume(ref UIInputController.Prone);

    public static bool Jump(GameInputType type)
    {
        if (input == InputType.Keyboard) return GetInputManager("Jump", type, false);
        return type switch
        {
            GameInputType.Hold => UIInputController.Jump,
            GameInputType.Down => Consume(ref UIInputController.Jump),
            _ => false,
        };
    }

    /// <summary>Enter or leave a vehicle.</summary>
    public static bool Interact(GameInputType type) =>
        input == InputType.Keyboard ? GetInputManager("Interact", type, false) : Consume(ref UIInputController.Interact);

    public static bool Reload(GameInputType type) =>
        input == InputType.Keyboard ? GetInputManager("Reload", type, false) : Consume(ref UIInputController.Reload);

    public static bool SwitchFireMode(GameInputType type) =>
        input == InputType.Keyboard ? GetInputManager("FireType", type, false) : Consume(ref UIInputController.SwitchFireMode);

    public static bool SwitchView(GameInputType type) =>
        input == InputType.Keyboard ? GetInputManager("SwitchView", type, false) : Consume(ref UIInputController.SwitchView);

    public static bool QuickNade(GameInputType type)
    {
        if (input == InputType.Keyboard) return GetInputManager("QuickNade", type, false);
        return type switch
        {
            GameInputType.Down => UIInputController.Grenades,
            GameInputType.Up => !UIInputController.Grenades,
            _ => false,
        };
    }

    /// <summary>Weapon slot 1…4 (the loadout button of that number on the touch controls).</summary>
    public static bool WeaponSlot(int slotID, GameInputType type)
    {
        if (input != InputType.Keyboard) return slotID == UIInputController.ClickLoadoutIndex;
        return GetInputManager(SlotName(weaponSlotNames, "Weapon", slotID), type, false);
    }

    public static bool LeftShoot(GameInputType type) => GetInputManager("LeftShoot", type, false);

    public static bool RightShoot(GameInputType type) => GetInputManager("RightShoot", type, false);

    public static bool Scoreboard(GameInputType type) => GetInputManager("Scoreboard", type, false);

    public static bool OpenMinMap(GameInputType type) => GetInputManager("OpenMap", type, false);

    /// <summary>Next weapon; the mouse wheel turned towards the player counts as a press.</summary>
    public static bool NextWeapon(GameInputType type) =>
        GetInputManager("NextWeapon", type, false) || (type == GameInputType.Down && WheelStep() < 0);

    /// <summary>Previous weapon; the mouse wheel turned away from the player counts as a press.</summary>
    public static bool PreviousWeapon(GameInputType type) =>
        GetInputManager("PreviousWeapon", type, false) || (type == GameInputType.Down && WheelStep() > 0);

    /// <summary>Escape (or the gamepad's start button), whatever the input type and the cursor.</summary>
    public static bool Pause(GameInputType type) =>
        GetButton(KeyCode.Escape, type, true) || GetPadButton(GamepadButton.Start, type);

    /// <summary>The career skill.</summary>
    public static bool Skill(GameInputType type) => GetInputManager("Skill", type, false);

    /// <summary>Change to vehicle seat 1…4.</summary>
    public static bool Seat(int seat, GameInputType type) => GetInputManager(SlotName(seatNames, "Seat", seat), type, false);

    /// <summary>The mouse wheel this frame: +1 turned away from the player, −1 towards, 0 still (keyboard type only).</summary>
    public static int WheelStep()
    {
        if (!CanProcessInput || input != InputType.Keyboard) return 0;
        float y = Input.mouseScrollDelta.Y;
        return y > 0f ? 1 : y < 0f ? -1 : 0;
    }

    // ---- the two ways of asking -------------------------------------------------------------------

    /// <summary>A binding-table query.</summary>
    public static bool GetInputManager(string key, GameInputType type, bool overrideBlockers)
    {
        if (!overrideBlockers && !CanProcessInput) return false;
        var data = InputData.Instance;
        if (data is null) return false;
        return type switch
        {
            GameInputType.Hold => data.GetButton(key),
            GameInputType.Up => data.GetButtonUp(key),
            _ => data.GetButtonDown(key),
        };
    }

    /// <summary>A direct key query.</summary>
    public static bool GetButton(KeyCode keyCode, GameInputType type, bool overrideBlockers)
    {
        if (!overrideBlockers && !CanProcessInput) return false;
        return type switch
        {
            GameInputType.Hold => Input.GetKey(keyCode),
            GameInputType.Up => Input.GetKeyUp(keyCode),
            _ => Input.GetKeyDown(keyCode),
        };
    }

    static bool GetPadButton(GamepadButton button, GameInputType type) => type switch
    {
        GameInputType.Hold => GamepadState.Held(button),
        GameInputType.Up => GamepadState.Released(button),
        _ => GamepadState.Pressed(button),
    };

    /// <summary>After each frame: remember whether the touch fire button was held. The touch controls call it.</summary>
    public static void LastUpdate() => m_FireInputWasHeld = UIInputController.Fire;

    /// <summary>A one-shot touch press: the first query after it sees it, whatever it asks.</summary>
    static bool Consume(ref bool flag)
    {
        bool pressed = flag;
        flag = false;
        return pressed;
    }

    static string[] SlotNames(string prefix)
    {
        var names = new string[NamedSlots + 1];
        for (int i = 0; i <= NamedSlots; i++) names[i] = prefix + i;
        return names;
    }

    static string SlotName(string[] names, string prefix, int slot) =>
        (uint)slot < names.Length ? names[slot] : prefix + slot;
}
