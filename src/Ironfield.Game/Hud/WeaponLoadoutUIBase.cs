using Ironfield.Engine.Core;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Hud;

/// <summary>The bar of the local player's weapon slots, with the slot in hand highlighted.</summary>
public abstract class WeaponLoadoutUIBase : Behaviour
{
    public enum VisibilityMode
    {
        AutoHide = 0,
        AlwaysShow = 1,
    }

    [Flags]
    public enum LoadoutFlags : byte
    {
        None = 0,
        Animated = 1,
    }

    static WeaponLoadoutUIBase? _instance;

    /// <summary>
    /// The stored bar, or the first one in the loaded scenes, or else the first one under the HUD's reference holder
    /// (switched-off ones included); never creates one.
    /// </summary>
    public static WeaponLoadoutUIBase? Instance
    {
        get
        {
            if (_instance != null) return _instance;
            _instance = FindFirstObjectByType<WeaponLoadoutUIBase>();
            if (_instance == null)
            {
                var references = UIReferences.Instance;
                if (references != null) _instance = references.GetComponentInChildren<WeaponLoadoutUIBase>(true);
            }
            return _instance;
        }
    }

    protected override void Awake() => _instance = this;

    /// <summary>One icon per slot; an empty entry or a weapon without data leaves its slot empty.</summary>
    public abstract void SetLoadout(IReadOnlyList<Weapon?> weapons);

    public abstract void SetEquippedSlot(int slot);

    public abstract void ReplaceSlot(int slot, Weapon weapon);

    public abstract void SetVisibility(VisibilityMode mode);

    public abstract void ClearSlots(LoadoutFlags flags);

    public abstract VisibilityMode GetVisibilityMode();

    public abstract void SetLoadoutUIActive(bool show);
}
