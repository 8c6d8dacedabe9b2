using Ironfield.Engine.Rendering;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Game.Control;

/// <summary>A combatant steered by a person in the first person: the local player.</summary>
public abstract class PersonControllerBase : Player
{
    /// <summary>Renders the player's view.</summary>
    public Camera? playerCamera;

    /// <summary>The rig on the view camera: its lens sets the field of view, and at death it looks at the killer.</summary>
    public VirtualCamera? rigCamera;

    public PlayerRunToAimBehave runToAimBehave = PlayerRunToAimBehave.StopRunning;

    protected PersonControllerBase()
    {
        IsAlive = true;
        isRealPlayer = true;
        SeatIndex = -1;
    }

    public abstract PlayerRunToAimBehave GetRunToAimBehave();

    /// <summary>Degrees added to the field of view while sprinting.</summary>
    public abstract float GetSprintFov();

    /// <summary>Ground speed in a movement state, with or without the held weapon's weight taken off.</summary>
    public abstract float GetSpeedOnState(PlayerState state, bool includeModifiers);

    public abstract void SetPlayerCameraFOV(float value);
}
