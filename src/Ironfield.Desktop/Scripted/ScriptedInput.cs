using System.Numerics;
using Ironfield.Engine.Platform;

namespace Ironfield.Desktop.Scripted;

/// <summary>
/// The hands of a scripted player: the keys and mouse buttons it holds, where its pointer is and how far the mouse
/// moved this frame. Steps say each frame what they hold; <see cref="Apply"/> hands that to the engine's input state
/// through the same calls the device poll makes, so a key held across two steps shows no release between them and
/// the game sees presses, releases and mouse movement exactly as from a person.
/// </summary>
internal sealed class ScriptedInput
{
    const int Slots = 512;

    readonly bool[] wanted = new bool[Slots], written = new bool[Slots];
    Vector2 pointer, movement;

    public ScriptedInput(Vector2 pointer) => this.pointer = pointer;

    /// <summary>The pointer position in window pixels.</summary>
    public Vector2 Pointer => pointer;

    /// <summary>Holds the key (or mouse button, as <see cref="KeyCode.Mouse0"/> onwards) this frame.</summary>
    public void Hold(KeyCode key)
    {
        if ((uint)(int)key < Slots) wanted[(int)key] = true;
    }

    /// <summary>Moves the mouse by that many pixels this frame (+x right, +y down); the pointer stops at the window's edge.</summary>
    public void Move(Vector2 pixels)
    {
        movement += pixels;
        pointer = Vector2.Clamp(pointer + pixels, Vector2.Zero, new Vector2(Screen.width, Screen.height));
    }

    /// <summary>Moves the pointer to a window position, as a hand on the mouse would.</summary>
    public void PointAt(Vector2 position) => Move(position - pointer);

    /// <summary>Writes this frame's hands into the input state and starts the next frame with nothing held.</summary>
    public void Apply()
    {
        for (int k = 1; k < Slots; k++)
        {
            if (wanted[k] != written[k]) Write((KeyCode)k, wanted[k]);
            wanted[k] = false;
        }
        InputState.SetMouse(pointer, movement);
        movement = Vector2.Zero;
    }

    /// <summary>Lets go of everything, so the devices take over from a clean state.</summary>
    public void ReleaseAll()
    {
        Array.Clear(wanted);
        Apply();
    }

    void Write(KeyCode key, bool down)
    {
        written[(int)key] = down;
        int button = key - KeyCode.Mouse0;
        if (button is >= 0 and < 5) InputState.SetMouseButton(button, down);
        else InputState.SetKey(key, down);
    }
}
