using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

/// <summary>A telescopic sight: while its weapon aims, the view goes through the scope, magnified.</summary>
public abstract class WeaponScopeBase : BehaviourBase, IScope
{
    /// <summary>The camera that looks out through the scope.</summary>
    public Camera? PPIPCamera;

    /// <summary>The camera whose field of view sets the magnification.</summary>
    public Camera? PIPCamera;

    /// <summary>The field of view at a magnification of 1.</summary>
    public float CameraDeaultFov = 60f;

    /// <summary>Where the scope's line of sight meets the eye.</summary>
    public Transform? AimPoint;

    /// <summary>Lowest and highest magnification.</summary>
    public System.Numerics.Vector2 MagnificationMinMax = new(2f, 4f);

    public float m_CurrentRate = 2f;

    /// <summary>The weapon aiming through the scope.</summary>
    public Weapon? m_Weapon;

    public abstract void CancleAim();

    /// <summary>Changes the magnification by <paramref name="value"/> within its range, over a second.</summary>
    public abstract void AdjustMagnification(float value);

    public abstract void WeaponAim(Weapon weapon);
}
