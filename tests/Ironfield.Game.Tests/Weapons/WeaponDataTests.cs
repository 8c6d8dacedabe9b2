/*
 * Checks the loading of weapons and loadouts from JSON, with the shipped files as the base for
 * both good and broken input. Broken cases parse a shipped file, change one spot and load the
 * result, so what is reported comes from that change. WeaponCatalog.Load fills the static catalog
 * and the given GameData, and adds what it finds wrong to a list instead of throwing. Later
 * lookups through WeaponCatalog.GetDefinition therefore see the data of the latest load, and a
 * test has to load before it looks anything up.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Game.Content;
using Ironfield.Game.Core;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Weapons;

public sealed class WeaponDataTests : IDisposable
{
    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Data");
    /// <summary>
    /// Read once for all tests and never changed: Edit works on a parsed copy, so one test's damage
    /// cannot leak into another.
    /// </summary>
    static readonly string ShippedWeapons = File.ReadAllText(Path.Combine(Folder, "Weapons.json"));
    static readonly string ShippedLoadouts = File.ReadAllText(Path.Combine(Folder, "Loadouts.json"));
    /// <summary>
    /// The parser rejects comments in JSON by default, so Edit needs this option to accept files
    /// that carry them.
    /// </summary>
    static readonly JsonDocumentOptions Comments = new() { CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Each test runs inside its own started game, which Dispose ends again; some tests create game
    /// objects or read GameData.Instance.
    /// </summary>
    readonly HeadlessHost host = GameRun.Start(1);

    public void Dispose() => GameRun.End(host);

    /// <summary>
    /// Returns the data and the problems together. The weapon definitions are not in the result, as
    /// they land in the static catalog.
    /// </summary>
    static (GameData data, List<DataProblem> problems) Load(string weapons, string loadouts)
    {
        var data = new GameData();
        var problems = new List<DataProblem>();
        WeaponCatalog.Load(data, weapons, loadouts, problems);
        return (data, problems);
    }

    /// <summary>
    /// Parses, edits and writes back as text, so the loader goes through its whole path from raw
    /// JSON. Comments are lost on the way.
    /// </summary>
    static string Edit(string json, Action<JsonNode> edit)
    {
        var root = JsonNode.Parse(json, null, Comments)!;
        edit(root);
        return root.ToJsonString();
    }

    /// <summary>
    /// The null-forgiving mark checks nothing: a career that failed to load comes through as null
    /// and breaks the test at its first use.
    /// </summary>
    static IEnumerable<PlayerClassLoadout> Careers(GameData d) =>
        new[] { d.CaptainClass, d.AssaultClass, d.MedicClass, d.EnginnerClass, d.SupportClass, d.ReconClass }.Select(c => c!);

    [Fact]
    public void The_shipped_weapons_and_loadouts_load_without_a_single_problem()
    {
        var (data, problems) = Load(ShippedWeapons, ShippedLoadouts);

        Assert.Empty(problems);
        Assert.Equal(WeaponCatalog.Count, data.AllWeapons.Count);
        for (int i = 0; i < data.AllWeapons.Count; i++)
        {
            var weapon = WeaponCatalog.GetDefinition(i)!;
            // A weapon's id is its index in the list, and AllWeapons holds the names in that same
            // order. The loop checks both for each place.
            Assert.Equal(i, weapon.weaponInfor.WeaponID);
            Assert.Equal(data.AllWeapons[i], weapon.weaponInfor.WeaponName);
        }
        Assert.Equal(WeaponType.Machinegun, WeaponCatalog.GetDefinition(0)!.weaponType);
        // An id outside the list gives the first weapon and not null, which is why that one has to
        // be an ordinary gun.
        Assert.Same(WeaponCatalog.GetDefinition(0), WeaponCatalog.GetDefinition(-1));

        foreach (var career in Careers(data))
        {
            Assert.Equal(5, career.classLoadouts.Count);
            // Slots hold weapon names and weaponIndex picks one of them. Slot 4, the last of five,
            // is the grenade slot.
            var grenade = WeaponCatalog.GetDefinition(career.classLoadouts[4].weapons[career.classLoadouts[4].weaponIndex])!;
            Assert.Equal(WeaponType.Grenade, grenade.weaponType);
            // FireRate is the time between shots, so the larger number is the slower gun and bots
            // must stay strictly above the player's value.
            foreach (var bot in career.AIClassLoadouts)
                Assert.True(bot.FireRate > WeaponCatalog.GetDefinition(bot.Weapon)!.weaponInfor.FireRate, $"{career.playerClass} bots fire {bot.Weapon} too fast");
        }
    }

    [Fact]
    public void Every_kind_the_game_knows_is_among_the_shipped_weapons()
    {
        Load(ShippedWeapons, ShippedLoadouts);
        var kinds = Enumerable.Range(0, WeaponCatalog.Count).Select(i => WeaponCatalog.GetDefinition(i)!.weaponType).ToHashSet();

        // Comparing sets ignores order and repeats but works both ways: adding a value to
        // WeaponType fails here until a shipped weapon uses it.
        Assert.Equal(Enum.GetValues<WeaponType>().ToHashSet(), kinds);
        Assert.Contains(Enumerable.Range(0, WeaponCatalog.Count), i => WeaponCatalog.GetDefinition(i)!.propType == PropType.AmmoProp);
        Assert.Contains(Enumerable.Range(0, WeaponCatalog.Count), i => WeaponCatalog.GetDefinition(i)!.propType == PropType.MedkitProp);
    }

    [Fact]
    public void The_game_data_takes_the_weapons_and_loadouts_when_it_loads()
    {
        // No call to Load here: the data is expected to have read its weapons and loadouts by
        // itself when the game started.
        var data = GameData.Instance;

        Assert.NotEmpty(data.AllWeapons);
        Assert.Equal(5, data.CaptainClass!.classLoadouts.Count);
        Assert.Equal("Captain", data.CaptainClass.ClassName);
        Assert.Equal(3, data.ReconClass!.GetAIListWeapons().Count);
    }

    [Fact]
    public void A_loadout_slot_builds_a_put_away_copy_of_its_weapon_with_the_authored_settings()
    {
        var (data, _) = Load(ShippedWeapons, ShippedLoadouts);
        var holder = new GameObject("Holder").transform;
        var slot = data.SupportClass!.classLoadouts[0];

        // The same slot is asked twice, to show that each call builds a separate weapon.
        var first = slot.GetListWeapon(holder)!;
        var second = slot.GetListWeapon(holder)!;

        var authored = WeaponCatalog.GetDefinition(slot.weapons[slot.weaponIndex])!;
        Assert.Same(holder, first.transform.parent);
        // Built inactive, so a new weapon does not show up in the hand before it is drawn.
        Assert.False(first.gameObject.activeSelf);
        Assert.Equal(authored.damage, first.damage);
        Assert.Equal(authored.weaponType, first.weaponType);
        Assert.Equal(authored.weaponInfor.bulletsPerClip, first.BulletsPerMagazine);
        Assert.Equal(authored.spreadMinMax, first.spreadMinMax);
        Assert.NotNull(first.muzzle);
        // Shared settings would let a change to one copy's bullets alter the other, so each copy
        // must have its own.
        Assert.NotSame(first.BulletSettings, second.BulletSettings);
    }

    [Fact]
    public void A_slot_whose_weapon_is_missing_gives_no_weapon_and_says_which_slot()
    {
        var holder = new GameObject("Holder").transform;
        using var log = Log.Capture();

        // The initializer adds to the slot's existing list, so this slot names one weapon, which
        // the catalog does not have.
        var none = new PlayerClassLoadout.ClassLoadout { SlotName = "Gadget", weapons = { "No Such Gun" } }.GetListWeapon(holder);
        var outside = new PlayerClassLoadout.ClassLoadout { SlotName = "Pistol", weaponIndex = 3 }.GetListWeapon(holder);

        Assert.Null(none);
        Assert.Null(outside);
        // Both slots give null, but just the unknown name is logged. The index past the end of its
        // list passes without an error.
        Assert.Equal(new[] { "插槽：Gadget武器为空" }, log.Errors);
    }

    /// <summary>
    /// Each row holds a label for the failure message, an edit that breaks one field, and the start
    /// of the expected problem. The text pins file, path and reason. In the first row, the weapon
    /// at place 3 is given id 7 and must be told that its id is 3.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string> BrokenWeapons => new()
    {
        { "id", j => j["Weapons"]![3]!["weaponInfor"]!["WeaponID"] = 7, "Weapons.json: Weapons[3].weaponInfor.WeaponID: is 7; a weapon's id is its place in the list, 3" },
        { "rate", j => j["Weapons"]![1]!["weaponInfor"]!["FireRate"] = -1, "Weapons.json: Weapons[1].weaponInfor.FireRate: must be above 0, is -1" },
        { "magazine", j => j["Weapons"]![2]!["weaponInfor"]!["bulletsPerClip"] = 0, "Weapons.json: Weapons[2].weaponInfor.bulletsPerClip: must be at least 1, is 0" },
        { "name", j => j["Weapons"]![4]!["weaponInfor"]!["WeaponName"] = "AR-7", "Weapons.json: Weapons[4].weaponInfor.WeaponName: \"AR-7\" is already the name of Weapons[0]" },
        { "first", j => j["Weapons"]![0]!["weaponType"] = "Launcher", "Weapons.json: Weapons[0]: AR-7 is a Launcher; the first weapon stands in for unknown ids and must be a plain gun" },
        { "mode", j => j["Weapons"]![3]!["CanAuto"] = false, "Weapons.json: Weapons[3].CanAuto: is false, but the weapon starts in automatic fire" },
        { "sound", j => j["Weapons"]![0]!["fireClips"] = new JsonArray("shot.banana"), "Weapons.json: Weapons[0].fireClips[0]: no sound named \"shot.banana\"" },
        { "damage", j => j["Weapons"]![5]!["damage"] = 0, "Weapons.json: Weapons[5].damage: must be at least 1, is 0" },
        { "spread", j => j["Weapons"]![0]!["spreadMinMax"] = new JsonObject { ["x"] = 5, ["y"] = 2 }, "Weapons.json: Weapons[0].spreadMinMax: needs 0 <= X <= Y" },
        { "unknown field", j => j["Weapons"]![0]!["dammage"] = 30, "Weapons.json: Weapons[0].dammage: no such field" },
    };

    [Theory]
    [MemberData(nameof(BrokenWeapons))]
    public void A_broken_weapon_entry_is_named_by_file_and_field(string what, Action<JsonNode> edit, string problem)
    {
        // Loadouts stay intact but are loaded too, and they refer to weapons by name, so a renamed
        // weapon can cause further problems there.
        var (_, problems) = Load(Edit(ShippedWeapons, edit), ShippedLoadouts);

        // Looks for the expected text among all problems and compares its start, so extra problems
        // or a longer explanation do not fail the test. When it does fail, the message lists what
        // was found.
        Assert.True(problems.Exists(p => p.ToString().StartsWith(problem, StringComparison.Ordinal)),
            $"{what}: expected \"{problem}\" among: {string.Join(" | ", problems)}");
    }

    [Fact]
    public void A_broken_weapon_is_repaired_to_numbers_the_game_can_play_with()
    {
        // Three faults in one weapon, because each has to be repaired without dropping the entry
        // or disturbing the places of the others.
        Load(Edit(ShippedWeapons, j =>
        {
            j["Weapons"]![3]!["weaponInfor"]!["WeaponID"] = 7;
            j["Weapons"]![3]!["weaponInfor"]!["FireRate"] = 0;
            j["Weapons"]![3]!["spreadMinMax"] = new JsonObject { ["x"] = 5, ["y"] = 2 };
        }), ShippedLoadouts);

        var weapon = WeaponCatalog.GetDefinition(3)!;
        // The id is set back to the place in the list, while the bad rate and the reversed spread
        // take the defaults of a newly created object.
        Assert.Equal(3, weapon.weaponInfor.WeaponID);
        Assert.Equal(new WeaponInfor().FireRate, weapon.weaponInfor.FireRate);
        Assert.Equal(new Weapon().spreadMinMax, weapon.spreadMinMax);
    }

    /// <summary>
    /// Goes by the career's place in the file, not by name: 1 is Assault and 5 is Recon.
    /// </summary>
    static JsonNode Slots(JsonNode j, int career) => j["Classes"]![career]!["classLoadouts"]!;

    /// <summary>
    /// Built like the weapon table, but the rules here link both files. A bot rate of 0.05 is
    /// refused against the player's 0.085, and so is 0.085 itself, which shows that equal is not
    /// slow enough. Removing a career's third bot entry takes away the grenade its bots throw.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string> BrokenLoadouts => new()
    {
        { "grenade slot", j => Slots(j, 0)[4]!["weapons"] = new JsonArray("Combat Knife"), "Loadouts.json: Classes[0].classLoadouts[4].weapons[0]: Combat Knife is a Knife; the grenade slot takes Grenade" },
        { "four slots", j => Slots(j, 1).AsArray().RemoveAt(4), "Loadouts.json: Classes[1].classLoadouts: Assault has 4 slots; a career carries 5: primary, pistol, knife, gadget, grenade" },
        { "unknown weapon", j => Slots(j, 2)[0]!["weapons"] = new JsonArray("Blaster"), "Loadouts.json: Classes[2].classLoadouts[0].weapons[0]: no weapon named \"Blaster\"" },
        { "index", j => Slots(j, 3)[1]!["weaponIndex"] = 2, "Loadouts.json: Classes[3].classLoadouts[1].weaponIndex: is 2, outside the slot's 1 weapons" },
        { "fast bots", j => j["Classes"]![4]!["AIClassLoadouts"]![0]!["FireRate"] = 0.05, "Loadouts.json: Classes[4].AIClassLoadouts[0].FireRate: is 0.05; bots fire slower than the player's 0.085" },
        { "bots as fast", j => j["Classes"]![4]!["AIClassLoadouts"]![0]!["FireRate"] = 0.085, "Loadouts.json: Classes[4].AIClassLoadouts[0].FireRate: is 0.085; bots fire slower than the player's 0.085" },
        { "bot shotgun", j => j["Classes"]![3]!["AIClassLoadouts"]![0]!["Weapon"] = "SG-12", "Loadouts.json: Classes[3].AIClassLoadouts[0].Weapon: SG-12 is a Shotgun; a bot fires one bullet a shot" },
        { "bot grenade", j => j["Classes"]![5]!["AIClassLoadouts"]!.AsArray().RemoveAt(2), "Loadouts.json: Classes[5].AIClassLoadouts: Recon's bots throw their weapon 3, which must be a grenade" },
        { "missing career", j => j["Classes"]!.AsArray().RemoveAt(5), "Loadouts.json: Classes: no loadout for Recon" },
        { "twice", j => j["Classes"]![1]!["playerClass"] = "Captain", "Loadouts.json: Classes[1].playerClass: Captain has a loadout already" },
    };

    [Theory]
    [MemberData(nameof(BrokenLoadouts))]
    public void A_broken_loadout_is_named_by_file_and_field(string what, Action<JsonNode> edit, string problem)
    {
        // The weapons load unchanged, so names, types and rates in the loadouts are judged against
        // the shipped catalog.
        var (_, problems) = Load(ShippedWeapons, Edit(ShippedLoadouts, edit));

        Assert.True(problems.Exists(p => p.ToString().StartsWith(problem, StringComparison.Ordinal)),
            $"{what}: expected \"{problem}\" among: {string.Join(" | ", problems)}");
    }

    [Fact]
    public void Missing_files_are_reported_and_leave_the_game_without_weapons_rather_than_failing()
    {
        // Null text stands for a file that was not found. Each file gets its own problem, so both
        // must be in the list.
        var (data, problems) = Load(null!, null!);

        Assert.Contains(problems, p => p.ToString() == "Weapons.json: not found in the Data folder; no weapons from it");
        Assert.Contains(problems, p => p.ToString() == "Loadouts.json: not found in the Data folder; no weapons from it");
        Assert.Empty(data.AllWeapons);
        // With an empty catalog even the fallback to the first weapon has nothing to give, so
        // callers get null.
        Assert.Null(WeaponCatalog.GetDefinition(0));
    }
}
