using Ironfield.Engine.Core;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Hud;

/// <summary>
/// The crosshair and its hit marker. <see cref="Block"/> holds it hidden while weapons are blocked; its frame is
/// driven by the player's panel (<see cref="UpdateCrosshair"/>), not by a hook of its own.
/// </summary>
public abstract class CrosshairBase : Behaviour
{
    static CrosshairBase? _instance;

    /// <summary>While set, <see cref="Show"/> does nothing.</summary>
    public bool Block;

    /// <summary>The stored crosshair, or the first one in the loaded scenes; never creates one.</summary>
    public static CrosshairBase? Instance
    {
        get
        {
            if (_instance == null) _instance = FindFirstObjectByType<CrosshairBase>();
            return _instance;
        }
    }

    protected override void Awake() => _instance = this;

    public abstract void Show(bool show);

    /// <summary>Told every frame whether the weapon aims.</summary>
    public abstract void OnAim(bool aiming);

    /// <summary>A hit of the local player landed; <paramref name="isKill"/> when it killed.</summary>
    public abstract void OnHit(bool isKill);

    /// <summary>A shot was fired.</summary>
    public abstract void OnFire();

    /// <summary>Kept for callers that only know the kind of weapon; the crosshair follows the weapon itself.</summary>
    public abstract void SetupCrosshairForWeapon(WeaponType type);

    public abstract void SetupCrosshairForWeapon(Weapon? weapon);

    public abstract void AllowFade(bool allow);

    /// <summary>One frame of scaling, fading and the hit marker.</summary>
    public abstract void UpdateCrosshair();
}
