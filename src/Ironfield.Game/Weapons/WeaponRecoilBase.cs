using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

/// <summary>Turns each shot's kick into the movement of the view.</summary>
public abstract class WeaponRecoilBase : BehaviourBase
{
    /// <summary>One shot's kick.</summary>
    public struct RecoilData
    {
        /// <summary>Vertical climb of the shot, in degrees.</summary>
        public float AmountX;

        /// <summary>Range of the sideways sway, in degrees.</summary>
        public float AmountY;

        /// <summary>How fast the view follows the kick.</summary>
        public float Speed;

        /// <summary>Fired while aiming.</summary>
        public bool Aim;

        public RecoilData(float amountX, float amountY)
        {
            AmountX = amountX;
            AmountY = amountY;
            Speed = 2f;
            Aim = false;
        }
    }

    public abstract void SetRecoil(RecoilData data);
}
