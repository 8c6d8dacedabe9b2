using Ironfield.Engine.Core;
using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

/// <summary>
/// The weapons a career carries, slot by slot, as weapon template names. The list order is the slot order.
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
    }

    public string ClassName = "";
    public PlayerClass playerClass = PlayerClass.None;

    /// <summary>Name of the career's icon.</summary>
    public string Icon = "";

    public List<ClassLoadout> classLoadouts = new();
}
