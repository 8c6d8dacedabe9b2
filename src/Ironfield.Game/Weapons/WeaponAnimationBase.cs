using Ironfield.Engine.Core;

namespace Ironfield.Game.Weapons;

/// <summary>
/// Plays a weapon model's draw, idle, fire, reload and aim animations at speeds taken from the weapon's timings.
/// It sits on the model, a child of the weapon, and a weapon without one simply shows no animation.
/// </summary>
public abstract class WeaponAnimationBase : Behaviour
{
    [Flags]
    public enum AnimationFlags
    {
        None = 0,
        Aiming = 1,
        QuickFire = 2,
        SplitReload = 4,
    }

    public enum WeaponAnimationType : short
    {
        TakeIn = 0,
        TakeOut = 1,
        Reload = 2,
        Fire = 3,
        AimFire = 4,
    }

    /// <summary>Plays a shot that takes <paramref name="fireTime"/>; answers the playback speed (0 without a fire animation).</summary>
    public abstract float PlayFire(float fireTime, AnimationFlags flags);

    /// <summary>Plays a reload of <paramref name="reloadDuration"/>; a round-by-round reload passes its round count in <paramref name="data"/>.</summary>
    public abstract void PlayReload(float reloadDuration, int[]? data, AnimationFlags flags, Action? onFinish);

    /// <summary>Plays the draw; answers its seconds.</summary>
    public abstract float PlayTakeIn(bool isEmpty);

    /// <summary>Plays the holster; answers its seconds.</summary>
    public abstract float PlayTakeOut();

    public abstract void PlayIdle();

    /// <summary>Plays raising the sights; answers the playback speed.</summary>
    public abstract float PlayAim(float aimDuration);

    public abstract void CancelAnimation(WeaponAnimationType type);

    /// <summary>Seconds an animation of that kind lasts at this weapon's timings.</summary>
    public abstract float GetAnimationDuration(WeaponAnimationType type, float[]? data);

    public abstract void SetIdleState(bool emptyBullet);

    public abstract void SetMoveState(bool isSprint);

    public abstract void PlayAnimation(string name, int layer);
}
