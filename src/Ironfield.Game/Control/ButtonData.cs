using System.Text.Json.Serialization;
using Ironfield.Engine.Platform;

namespace Ironfield.Game.Control;

/// <summary>
/// One action of the binding table: a primary and an alternative key (or engine axis), plus a gamepad button.
/// The gamepad triggers count as pressed past half their travel.
/// </summary>
public sealed class ButtonData
{
    /// <summary>The action name that queries use, e.g. "Fire".</summary>
    public string KeyName = "";

    /// <summary>Text for a binding screen.</summary>
    public string Description = "";

    public KeyCode PrimaryKey;
    public KeyCode AlternativeKey;

    /// <summary>Engine axis names, used instead of the keys when the matching flag is set.</summary>
    public string PrimaryAxis = "";
    public string AlternativeAxis = "";
    public bool PrimaryIsAxis;
    public bool AlternativeIsAxis;

    /// <summary>The axis value that counts as pressed.</summary>
    public float AxisValue = 1f;

    /// <summary>The gamepad button bound to the action, if any.</summary>
    public GamepadButton? PadButton;

    /// <summary>1 after a "pressed" answer from the primary binding until the primary binding reads released.</summary>
    [JsonIgnore]
    public int downState;

    public ButtonData Copy()
    {
        var copy = (ButtonData)MemberwiseClone();
        copy.downState = 0;
        return copy;
    }

    /// <summary>True when the engine's smoothed axis of that name sits exactly on <see cref="AxisValue"/>.</summary>
    public bool isAxisTrue(string axisName) =>
        !string.IsNullOrEmpty(axisName) && Input.GetAxis(axisName) == AxisValue;

    public bool isButton =>
        (PrimaryIsAxis ? isAxisTrue(PrimaryAxis) : Input.GetKey(PrimaryKey))
        || (AlternativeIsAxis ? isAxisTrue(AlternativeAxis) : Input.GetKey(AlternativeKey))
        || (PadButton is { } pad && GamepadState.Held(pad));

    /// <summary>
    /// An axis binding answers "pressed" once until it leaves the value; a key answers in the frame it goes down, to
    /// every query of that frame.
    /// </summary>
    public bool isButtonDown
    {
        get
        {
            if (PrimaryIsAxis)
            {
                bool onValue = isAxisTrue(PrimaryAxis);
                if (onValue && downState != 1)
                {
                    downState = 1;
                    return true;
                }
                if (!onValue) downState = 0;
            }
            else if (Input.GetKeyDown(PrimaryKey)) return true;
            return (AlternativeIsAxis ? isAxisTrue(AlternativeAxis) : Input.GetKeyDown(AlternativeKey))
                || (PadButton is { } pad && GamepadState.Pressed(pad));
        }
    }

    public bool isButtonUp
    {
        get
        {
            bool primary = PrimaryIsAxis ? isAxisTrue(PrimaryAxis) : Input.GetKeyUp(PrimaryKey);
            if (primary)
            {
                downState = 0;
                return true;
            }
            return (AlternativeIsAxis ? isAxisTrue(AlternativeAxis) : Input.GetKeyUp(AlternativeKey))
                || (PadButton is { } pad && GamepadState.Released(pad));
        }
    }

    /// <summary>The primary axis name for an axis binding, else the primary key's name.</summary>
    public string GetInputName() => PrimaryIsAxis ? PrimaryAxis : KeyNames.Display(PrimaryKey);
}
