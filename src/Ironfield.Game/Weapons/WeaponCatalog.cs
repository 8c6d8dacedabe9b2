using System.Reflection;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Storage;
using Ironfield.Game.Content;
using Ironfield.Game.Content.Effects;
using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

/// <summary>
/// The authored weapons (<c>Data/Weapons.json</c>) and career loadouts (<c>Data/Loadouts.json</c>). Loading reads
/// and checks both, fills the game data's weapon list (names by weapon id) and the careers' weapon slots, and
/// registers one weapon template per weapon under the weapon's name. A weapon's entry holds its settings as the
/// weapon component's public fields; the template copies them onto each new weapon.
/// </summary>
public static class WeaponCatalog
{
    const string WeaponsResource = "Weapons";
    const string LoadoutsResource = "Loadouts";

    /// <summary>The settings a template hands on: the weapon's public fields. Run-time state is kept in properties.</summary>
    static readonly FieldInfo[] authoredFields = typeof(Weapon).GetFields(BindingFlags.Public | BindingFlags.Instance);

    static Weapon[] definitions = Array.Empty<Weapon>();

    sealed class WeaponsFile
    {
        public List<Weapon?> Weapons = new();
    }

    sealed class LoadoutsFile
    {
        public List<PlayerClassLoadout?> Classes = new();
    }

    /// <summary>Number of weapons loaded.</summary>
    public static int Count => definitions.Length;

    /// <summary>
    /// The authored settings of the weapon with that id; an id out of range gives the first weapon, no weapons none.
    /// This is data to read, not a weapon in the scene.
    /// </summary>
    public static Weapon? GetDefinition(int weaponId)
    {
        if (definitions.Length == 0) return null;
        return definitions[weaponId >= 0 && weaponId < definitions.Length ? weaponId : 0];
    }

    /// <summary>The authored settings of the weapon of that name, or none.</summary>
    public static Weapon? GetDefinition(string weaponName)
    {
        foreach (var w in definitions)
            if (w.weaponInfor.WeaponName == weaponName) return w;
        return null;
    }

    /// <summary>Loads both files from the Data folder into <paramref name="data"/>; faults join <paramref name="problems"/>.</summary>
    public static void Load(GameData data, List<DataProblem> problems) =>
        Load(data, Resources.Load<TextAsset>(WeaponsResource)?.text, Resources.Load<TextAsset>(LoadoutsResource)?.text, problems);

    /// <summary>Loads from the files' texts (none: the file is missing). Never fails; a missing file leaves its part empty.</summary>
    internal static void Load(GameData data, string? weaponsJson, string? loadoutsJson, List<DataProblem> problems)
    {
        var validator = new WeaponDataValidator(problems);
        var weapons = Read<WeaponsFile>(weaponsJson, WeaponDataValidator.WeaponsFile, problems).Weapons;
        validator.CheckWeapons(weapons);
        var classes = Read<LoadoutsFile>(loadoutsJson, WeaponDataValidator.LoadoutsFile, problems).Classes;
        validator.CheckLoadouts(classes, weapons);

        var loaded = new Weapon[weapons.Count];
        data.AllWeapons.Clear();
        for (int i = 0; i < loaded.Length; i++)
        {
            var definition = loaded[i] = weapons[i]!;
            string name = definition.weaponInfor.WeaponName;
            data.AllWeapons.Add(name);
            Template.Register(name, go => Build(go, definition));
        }
        definitions = loaded;

        foreach (var career in classes) Adopt(data, career!);
    }

    static T Read<T>(string? json, string file, List<DataProblem> problems) where T : class, new()
    {
        if (json is not null) return DataReader.Read<T>(json, file, problems);
        problems.Add(new DataProblem(file, "", "not found in the Data folder; no weapons from it"));
        return new T();
    }

    /// <summary>Puts a career's weapons into the game data's loadout of that career, making the loadout if it has none.</summary>
    static void Adopt(GameData data, PlayerClassLoadout career)
    {
        PlayerClassLoadout target;
        switch (career.playerClass)
        {
            case PlayerClass.Captain: target = data.CaptainClass ??= NewLoadout(career); break;
            case PlayerClass.Assault: target = data.AssaultClass ??= NewLoadout(career); break;
            case PlayerClass.Medic: target = data.MedicClass ??= NewLoadout(career); break;
            case PlayerClass.Enginner: target = data.EnginnerClass ??= NewLoadout(career); break;
            case PlayerClass.Support: target = data.SupportClass ??= NewLoadout(career); break;
            case PlayerClass.Recon: target = data.ReconClass ??= NewLoadout(career); break;
            default: return;
        }
        target.classLoadouts = career.classLoadouts;
        target.clothClips = career.clothClips;
        target.AIClassLoadouts = career.AIClassLoadouts;
    }

    static PlayerClassLoadout NewLoadout(PlayerClassLoadout career) =>
        new() { ClassName = career.playerClass.ToString(), playerClass = career.playerClass };

    /// <summary>
    /// A weapon as its template builds it: its sound source, the weapon with its authored settings, a muzzle at its
    /// origin, its first-person model with the model's animation and sight, and the flash (at the model's barrel,
    /// where it is seen) and cases of its shots.
    /// </summary>
    static void Build(GameObject go, Weapon definition)
    {
        go.layer = GameLayers.Weapon;
        go.AddComponent<AudioSource>().playOnAwake = false;
        var muzzle = new GameObject("Muzzle") { layer = GameLayers.Weapon };
        muzzle.transform.SetParent(go.transform, false);
        var weapon = go.AddComponent<Weapon>();
        foreach (var field in authoredFields) field.SetValue(weapon, field.GetValue(definition));
        weapon.muzzle = muzzle.transform;
        MuzzleEffects.Attach(weapon, FirstPersonWeaponModel.Attach(weapon));
    }
}
