using Ironfield.Engine.Core;

namespace Ironfield.Game.Control;

/// <summary>An authored binding table: which input type it serves and its actions.</summary>
public sealed class ButtonMapped : DataAsset
{
    public InputType inputType = InputType.Keyboard;
    public Mapped mapped = new();

    public List<ButtonData> ButtonMap => mapped.ButtonMap;

    /// <summary>A working copy whose records can change (their press state) without touching this one.</summary>
    public ButtonMapped Copy() => new() { inputType = inputType, mapped = mapped.Copy() };
}
