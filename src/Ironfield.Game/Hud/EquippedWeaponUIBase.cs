using Ironfield.Engine.Core;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Hud;

/// <summary>The panel of the weapon in hand: its name, magazine, reserve and fire mode.</summary>
public abstract class EquippedWeaponUIBase : Behaviour
{
    static EquippedWeaponUIBase? _instance;

    /// <summary>The stored panel, or the first one in the loaded scenes; never creates one.</summary>
    public static EquippedWeaponUIBase? Instance
    {
        get
        {
            if (_instance == null) _instance = FindFirstObjectByType<EquippedWeaponUIBase>();
            return _instance;
        }
    }

    protected override void Awake() => _instance = this;

    public abstract void SetAmmoOf(Weapon gun);

    public abstract void SetFireType(FireType type);
}
