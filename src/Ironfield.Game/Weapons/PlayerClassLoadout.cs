using Ironfield.Engine.Core;
using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

/// <summary>
/// The weapons of one career: the player's slots in slot order (primary, pistol, knife, gadget, grenade) and the
/// weapons its bots carry (primary, pistol, grenade). Weapons are named by their template, which is the weapon's name.
/// </summary>
public sealed class PlayerClassLoadout : DataAsset
{
    /// <summary>One weapon slot: the weapons it can hold and which of them is used.</summary>
    public sealed class ClassLoadout
    {
        /// <summary>Shown in messages about the slot.</summary>
        public string SlotName = "";

        public int weaponIndex;

        /// <summary>Names of weapon templates.</summary>
        public List<string> weapons = new();

        /// <summary>
        /// A put-away copy of the slot's chosen weapon under <paramref name="parent"/>, or none: silently for an index
        /// outside the list, with an error for a missing weapon.
        /// </summary>
        public Weapon? GetListWeapon(Transform parent)
        {
            if (weaponIndex < 0 || weaponIndex >= weapons.Count) return null;
            string name = weapons[weaponIndex];
            if (string.IsNullOrEmpty(name) || !Template.Exists(name))
            {
                Log.Error("插槽：" + SlotName + "武器为空");
                return null;
            }
            var copy = EngineObject.Instantiate(Template.Find(name)!, parent);
            copy.SetActive(false);
            copy.transform.localPosition = System.Numerics.Vector3.Zero;
            var weapon = copy.GetComponent<Weapon>();
            if (weapon is null)
            {
                Log.Error($"插槽：{SlotName}: template {name} holds no weapon");
                EngineObject.Destroy(copy);
            }
            return weapon;
        }
    }

    public string ClassName = "";
    public PlayerClass playerClass = PlayerClass.None;

    /// <summary>Name of the career's icon.</summary>
    public string Icon = "";

    /// <summary>The player's slots, in slot order.</summary>
    public List<ClassLoadout> classLoadouts = new();

    /// <summary>Clothing rustles of the career's bots; sound names.</summary>
    public List<string> clothClips = new();

    /// <summary>The bots' weapons, in their order: primary, pistol, grenade.</summary>
    public List<AIClassWeapon> AIClassLoadouts = new();

    public List<AIClassWeapon> GetAIListWeapons() => AIClassLoadouts;
}
