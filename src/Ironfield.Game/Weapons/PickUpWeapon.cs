using Ironfield.Engine.Core;

namespace Ironfield.Game.Weapons;

/// <summary>The weapon a dying combatant drops. It cannot be picked up; it lies there a few seconds and goes.</summary>
public sealed class PickUpWeapon : Behaviour
{
    public enum DetectMode
    {
        Raycast = 0,
        Trigger = 1,
    }

    public DetectMode m_DetectMode = DetectMode.Raycast;

    /// <summary>Seconds it lies on the ground.</summary>
    public float DestroyIn = 5f;

    public bool m_AutoDestroy;

    public void InitPickUpWeapon(bool autoDestroy)
    {
        m_AutoDestroy = autoDestroy;
        Destroy(gameObject, DestroyIn);
    }
}
