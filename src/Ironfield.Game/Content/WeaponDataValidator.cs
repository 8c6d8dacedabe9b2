/*
 * Walks the loaded weapon list and then the career loadouts, editing both in place and appending a
 * DataProblem for each fault found. CheckWeapons comes first: it drops null entries, makes names
 * usable and renumbers ids, and CheckLoadouts then looks weapons up by those names and reads their
 * repaired fire intervals. Both entry points set the file name that Report stamps on each problem.
 * Single numbers go through Above and AtLeast, which report and replace a bad value in one step,
 * while rules that tie several fields together are written out where they apply.
 */
using Ironfield.Engine.Audio;
using Ironfield.Game.Core;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Content;

/// <summary>
/// Checks the authored weapons and career loadouts after they are read, and repairs what the game cannot run without.
/// Each fault is added to the problem list with its file and field, and the value is set back to its code default or
/// to a stand-in the game can play with; faults that have no sensible repair (a loadout without its grenade) are only
/// reported. Tests assert the shipped files give no problems; play logs them.
/// </summary>
public sealed class WeaponDataValidator
{
    public const string WeaponsFile = "Weapons.json";
    public const string LoadoutsFile = "Loadouts.json";

    /// <summary>A career's slots, in order; the weapon manager's quick throw takes its grenade from the last.</summary>
    public static readonly string[] SlotNames = { "primary", "pistol", "knife", "gadget", "grenade" };

    /// <summary>The bots throw the third weapon of their list.</summary>
    public const int BotGrenadeIndex = 2;

    /// <summary>A bot fire interval authored no slower than the player's is repaired to the player's this many times over.</summary>
    const float BotSlowdown = 1.5f;

    /// <summary>What a bot can fire: one bullet a shot, with no pellets, rockets or charges of its own.</summary>
    static readonly WeaponType[] BotGunTypes = { WeaponType.Machinegun, WeaponType.Burst, WeaponType.Pistol, WeaponType.Sniper };

    /// <summary>
    /// Runs parallel to SlotNames: entry s lists the weapon types that slot s accepts. CheckSlots
    /// guards its index with this array's length and then reads SlotNames at the same index, so a
    /// slot added here needs its name there too.
    /// </summary>
    static readonly WeaponType[][] SlotTypes =
    {
        new[] { WeaponType.Machinegun, WeaponType.Burst, WeaponType.Sniper, WeaponType.Shotgun },
        new[] { WeaponType.Pistol },
        new[] { WeaponType.Knife },
        new[] { WeaponType.Launcher, WeaponType.Charge, WeaponType.Prop },
        new[] { WeaponType.Grenade },
    };

    /// <summary>
    /// The careers that must each have a loadout. CheckLoadouts reports the ones it did not meet;
    /// None is not listed because an entry with that value counts as naming no career.
    /// </summary>
    static readonly PlayerClass[] Careers =
    {
        PlayerClass.Captain, PlayerClass.Assault, PlayerClass.Medic, PlayerClass.Enginner, PlayerClass.Support, PlayerClass.Recon,
    };

    /// <summary>
    /// The caller's own list, appended to and never cleared here, so problems from several checks
    /// gather in one place in the order they were found.
    /// </summary>
    readonly List<DataProblem> problems;
    /// <summary>
    /// The file name put on the next reported problem. Each public check sets it before its first
    /// report; a new public check has to do the same, or its problems carry the name left by the
    /// previous one.
    /// </summary>
    string file = WeaponsFile;

    public WeaponDataValidator(List<DataProblem> problems) => this.problems = problems;

    void Report(string field, string message) => problems.Add(new DataProblem(file, field, message));

    /// <summary>
    /// Every weapon has a unique name, an id equal to its place in the list and numbers the firing code can run on;
    /// the first weapon, which stands in for any unknown id, is a plain gun.
    /// </summary>
    public void CheckWeapons(List<Weapon?> weapons)
    {
        file = WeaponsFile;
        // Nulls are reported before any is removed, so the index in the message is the place in
        // the list as it was read. From the removal on, the indexes used are those of the
        // shortened list.
        for (int i = 0; i < weapons.Count; i++)
            if (weapons[i] is null) Report($"Weapons[{i}]", "empty entry; the weapons after it move up one place");
        weapons.RemoveAll(w => w is null);

        var firstWithName = new Dictionary<string, int>(StringComparer.Ordinal);
        // Runs before the first weapon is judged below, because that message reads
        // weaponInfor.WeaponName and only CheckWeapon ensures that weaponInfor is there.
        for (int i = 0; i < weapons.Count; i++) CheckWeapon(i, weapons[i]!, firstWithName);

        if (weapons.Count == 0) Report("Weapons", "no weapons; the game needs at least a plain gun");
        else if (!IsPlainGun(weapons[0]!))
            Report("Weapons[0]", $"{weapons[0]!.weaponInfor.WeaponName} is a {weapons[0]!.weaponType}; the first weapon stands in for unknown ids and must be a plain gun (automatic, burst or single fire)");
    }

    /// <summary>
    /// The null test on customWeapon applies to all three types, since the whole "or" pattern binds
    /// before the &amp;&amp;. A machine gun with a custom weapon is therefore not a plain gun.
    /// </summary>
    static bool IsPlainGun(Weapon w) =>
        w.weaponType is WeaponType.Machinegun or WeaponType.Burst or WeaponType.Pistol && w.customWeapon is null;

    /// <summary>
    /// Repairs one weapon in place. The order matters: weaponInfor is made to exist first, then the
    /// name, id and general numbers are settled, and CheckKind comes last because it relies on a
    /// positive FireRate and a bulletsPerClip of at least 1.
    /// </summary>
    void CheckWeapon(int index, Weapon w, Dictionary<string, int> firstWithName)
    {
        string at = $"Weapons[{index}]";
        string infoAt = $"{at}.{nameof(Weapon.weaponInfor)}";
        if (w.weaponInfor is null)
        {
            Report(infoAt, "missing");
            w.weaponInfor = new WeaponInfor();
        }
        var info = w.weaponInfor;

        // A blank name is filled in before the duplicate test, as a null key would make the
        // dictionary lookup throw. The generated name then goes through the same test as an
        // authored one.
        if (string.IsNullOrWhiteSpace(info.WeaponName))
        {
            Report($"{infoAt}.{nameof(WeaponInfor.WeaponName)}", "no name");
            info.WeaponName = $"Weapon {index}";
        }
        // The earlier weapon keeps the name and the later one gets its index added: if weapons 0
        // and 3 are both "Rifle", the second becomes "Rifle 3". Loadouts that say "Rifle" thus
        // still mean weapon 0.
        if (firstWithName.TryGetValue(info.WeaponName, out int first))
        {
            Report($"{infoAt}.{nameof(WeaponInfor.WeaponName)}", $"\"{info.WeaponName}\" is already the name of Weapons[{first}]");
            info.WeaponName = $"{info.WeaponName} {index}";
        }
        firstWithName[info.WeaponName] = index;

        // The index counts after empty entries are gone. If entry 1 was null, the weapon authored
        // at place 2 with id 2 now stands at 1, so it is reported and renumbered to 1.
        if (info.WeaponID != index)
        {
            Report($"{infoAt}.{nameof(WeaponInfor.WeaponID)}", $"is {info.WeaponID}; a weapon's id is its place in the list, {index}");
            info.WeaponID = index;
        }

        // A fresh instance supplies the code defaults. They are stored without a second check, so
        // a default in WeaponInfor has to satisfy the limit it is paired with here.
        var defaults = new WeaponInfor();
        Above(infoAt, nameof(WeaponInfor.FireRate), ref info.FireRate, 0f, defaults.FireRate);
        Above(infoAt, nameof(WeaponInfor.ReloadTime), ref info.ReloadTime, 0f, defaults.ReloadTime);
        AtLeast(infoAt, nameof(WeaponInfor.Weight), ref info.Weight, 0f, defaults.Weight);
        // The floor of 1 also serves CheckProp, which uses this value as the upper bound of a
        // clamp starting at 1; Math.Clamp throws when its upper bound is below its lower one.
        AtLeast(infoAt, nameof(WeaponInfor.bulletsPerClip), ref info.bulletsPerClip, 1, 1);
        AtLeast(infoAt, nameof(WeaponInfor.Range), ref info.Range, 1, 100);

        var settings = new Weapon();
        // An ammo prop may have a damage of 0, while every other weapon needs at least 1. A prop
        // with no type yet is held to the stricter rule, because CheckProp only assigns its type
        // later.
        bool gives = !(w.weaponType == WeaponType.Prop && w.propType == PropType.AmmoProp);
        if (gives) AtLeast(at, nameof(Weapon.damage), ref w.damage, 1, 10);
        else AtLeast(at, nameof(Weapon.damage), ref w.damage, 0, 0);
        AtLeast(at, nameof(Weapon.numberOfClips), ref w.numberOfClips, 0, 0);
        // Compared after numberOfClips has been raised to at least 0, so the maximum cannot end up
        // negative: a start of -2 and a maximum of -1 both become 0.
        if (w.maxNumberOfClips < w.numberOfClips)
        {
            Report($"{at}.{nameof(Weapon.maxNumberOfClips)}", $"is {w.maxNumberOfClips}, below the {w.numberOfClips} magazines the weapon starts with");
            w.maxNumberOfClips = w.numberOfClips;
        }
        // Both ends are excluded, and NaN fails the pattern as well, so it is replaced too.
        if (w.aimZoom is not (> 0f and < 180f))
        {
            Report($"{at}.{nameof(Weapon.aimZoom)}", $"must be a field of view between 0 and 180 degrees, is {w.aimZoom}");
            w.aimZoom = settings.aimZoom;
        }
        CheckSounds(at, nameof(Weapon.fireClips), w.fireClips);
        CheckSounds(at, nameof(Weapon.emptyFireClip), w.emptyFireClip);
        CheckSounds(at, nameof(Weapon.KnifeHitColliderClips), w.KnifeHitColliderClips);
        // An empty name is accepted and means that no reload sound is set; only a name the
        // synthesiser does not know is reported and cleared.
        if (!string.IsNullOrEmpty(w.fireReloadClip) && !Synth.Has(w.fireReloadClip))
        {
            Report($"{at}.{nameof(Weapon.fireReloadClip)}", $"no sound named \"{w.fireReloadClip}\"");
            w.fireReloadClip = "";
        }
        CheckSpread(at, w, settings);
        CheckFireModes(at, w);
        CheckKind(at, w, settings);
    }

    /// <summary>Sound names must name one of the synthesiser's sounds; unknown ones are dropped.</summary>
    void CheckSounds(string at, string field, List<string> names)
    {
        // Goes from the end so that RemoveAt shifts only entries already visited. No name is
        // skipped, and each reported index is still the authored one.
        for (int i = names.Count - 1; i >= 0; i--)
        {
            if (Synth.Has(names[i] ?? "")) continue;
            Report($"{at}.{field}[{i}]", $"no sound named \"{names[i]}\"");
            names.RemoveAt(i);
        }
    }

    void CheckSpread(string at, Weapon w, Weapon settings)
    {
        // Written as a negated "in order" test rather than two "out of order" ones, so that a NaN
        // in X or Y also counts as a fault. Both numbers are replaced together, since a default
        // for one need not fit the authored other.
        if (!(w.spreadMinMax.X >= 0f && w.spreadMinMax.Y >= w.spreadMinMax.X))
        {
            Report($"{at}.{nameof(Weapon.spreadMinMax)}", $"needs 0 <= X <= Y, is ({w.spreadMinMax.X}, {w.spreadMinMax.Y})");
            w.spreadMinMax = settings.spreadMinMax;
        }
        Above(at, nameof(Weapon.spreadAimMultiplier), ref w.spreadAimMultiplier, 0f, settings.spreadAimMultiplier);
        AtLeast(at, nameof(Weapon.spreadPerSecond), ref w.spreadPerSecond, 0f, settings.spreadPerSecond);
        AtLeast(at, nameof(Weapon.decreaseSpreadPerSec), ref w.decreaseSpreadPerSec, 0f, settings.decreaseSpreadPerSec);
    }

    /// <summary>A firearm's authored type is its starting fire mode, so the mode must be one it offers.</summary>
    void CheckFireModes(string at, Weapon w)
    {
        // Only these three types are tied to a mode flag. The flag is switched on and the type
        // left alone, so the authored starting mode wins over the contradicting flag.
        switch (w.weaponType)
        {
            case WeaponType.Machinegun when !w.CanAuto:
                Report($"{at}.{nameof(Weapon.CanAuto)}", "is false, but the weapon starts in automatic fire");
                w.CanAuto = true;
                break;
            case WeaponType.Burst when !w.CanSemi:
                Report($"{at}.{nameof(Weapon.CanSemi)}", "is false, but the weapon starts in burst fire");
                w.CanSemi = true;
                break;
            case WeaponType.Pistol when !w.CanSingle:
                Report($"{at}.{nameof(Weapon.CanSingle)}", "is false, but the weapon starts in single fire");
                w.CanSingle = true;
                break;
        }
    }

    void CheckKind(string at, Weapon w, Weapon settings)
    {
        // Grenades, launchers and charges are held to this as well as guns, since they too launch
        // a named projectile. Knives and props may leave speed and projectile unset.
        if (w.weaponType is not (WeaponType.Knife or WeaponType.Prop))
        {
            Above(at, nameof(Weapon.bulletSpeed), ref w.bulletSpeed, 0f, 300f);
            if (string.IsNullOrWhiteSpace(w.BulletName))
            {
                Report($"{at}.{nameof(Weapon.BulletName)}", "no projectile to launch");
                w.BulletName = settings.BulletName;
            }
        }
        // Burst settings matter to a burst weapon and to an automatic or single-fire one that can
        // be switched to burst. For the rest they are left unchecked, whatever they hold.
        bool bursts = w.weaponType == WeaponType.Burst || (w.CanSemi && w.weaponType is WeaponType.Machinegun or WeaponType.Pistol);
        if (bursts)
        {
            AtLeast(at, nameof(Weapon.roundsPerBurst), ref w.roundsPerBurst, 1, settings.roundsPerBurst);
            AtLeast(at, nameof(Weapon.lagBetweenBurst), ref w.lagBetweenBurst, 0f, settings.lagBetweenBurst);
        }
        switch (w.weaponType)
        {
            case WeaponType.Shotgun:
                AtLeast(at, nameof(Weapon.shotgunPellets), ref w.shotgunPellets, 1, settings.shotgunPellets);
                AtLeast(at, nameof(Weapon.pelletSpread), ref w.pelletSpread, 0f, settings.pelletSpread);
                break;
            case WeaponType.Grenade:
                // The quick throw puts the grenade away once its fire interval is over; released later, it never leaves the hand.
                if (!(w.DelayFire >= 0f && w.DelayFire < w.weaponInfor.FireRate))
                {
                    Report($"{at}.{nameof(Weapon.DelayFire)}", $"must be at least 0 and below the fire interval {w.weaponInfor.FireRate}, is {w.DelayFire}");
                    w.DelayFire = 0.5f * w.weaponInfor.FireRate;
                }
                break;
            case WeaponType.Launcher:
            case WeaponType.Charge:
                Above(at, nameof(Weapon.explosionRadious), ref w.explosionRadious, 0f, settings.explosionRadious);
                break;
            case WeaponType.Prop:
                CheckProp(at, w, settings);
                break;
        }
    }

    void CheckProp(string at, Weapon w, Weapon settings)
    {
        if (w.propType == PropType.None)
        {
            Report($"{at}.{nameof(Weapon.propType)}", "a support prop must say what it gives (AmmoProp or MedkitProp)");
            w.propType = PropType.AmmoProp;
        }
        int charge = w.weaponInfor.bulletsPerClip;
        AtLeast(at, nameof(Weapon.pelletsPerShot), ref w.pelletsPerShot, 1, Math.Min(settings.pelletsPerShot, charge));
        if (w.minBulletOnUseUp is < 1 || w.minBulletOnUseUp > charge)
        {
            Report($"{at}.{nameof(Weapon.minBulletOnUseUp)}", $"must be between 1 and the full charge {charge}, is {w.minBulletOnUseUp}");
            w.minBulletOnUseUp = Math.Clamp(settings.minBulletOnUseUp, 1, charge);
        }
        Above(at, nameof(Weapon.revertSpeed), ref w.revertSpeed, 0f, settings.revertSpeed);
        AtLeast(at, nameof(Weapon.revertDelay), ref w.revertDelay, 0f, settings.revertDelay);
    }

    /// <summary>
    /// Each career once, with its five slots in order and each slot holding weapons of its kind that exist, and bots
    /// that carry existing guns that fire single bullets, fire them more slowly than the player does, and throw the third.
    /// </summary>
    public void CheckLoadouts(List<PlayerClassLoadout?> classes, List<Weapon?> weapons)
    {
        // Expects weapons that CheckWeapons has already been through: the lookup below reads
        // weaponInfor and uses WeaponName as a key, and both may be null before that.
        file = LoadoutsFile;
        var byName = new Dictionary<string, Weapon>(StringComparer.Ordinal);
        foreach (var w in weapons)
            if (w is not null) byName.TryAdd(w.weaponInfor.WeaponName, w);

        var seen = new HashSet<PlayerClass>();
        // Rejected entries are set to null and removed only after the loop, so "Classes[i]" in
        // each message keeps pointing at the authored place.
        for (int i = 0; i < classes.Count; i++)
        {
            var career = classes[i];
            string at = $"Classes[{i}]";
            if (career is null || career.playerClass == PlayerClass.None)
            {
                Report(at, "names no career");
                classes[i] = null;
                continue;
            }
            // Add returns false for a career already met, so the first loadout wins and the later
            // one is dropped without its contents being checked.
            if (!seen.Add(career.playerClass))
            {
                Report($"{at}.{nameof(PlayerClassLoadout.playerClass)}", $"{career.playerClass} has a loadout already; this one is left out");
                classes[i] = null;
                continue;
            }
            CheckSlots(at, career, byName);
            CheckBots(at, career, byName);
            CheckSounds(at, nameof(PlayerClassLoadout.clothClips), career.clothClips);
        }
        classes.RemoveAll(c => c is null);
        // A missing career is only reported; no loadout is made up for it.
        foreach (var career in Careers)
            if (!seen.Contains(career)) Report("Classes", $"no loadout for {career}");
    }

    /// <summary>
    /// Checks however many slots there are: a wrong count is reported, but slots are neither added
    /// nor cut. Slots past the fifth have no type rule, though their weapon names and index are
    /// still checked.
    /// </summary>
    void CheckSlots(string at, PlayerClassLoadout career, Dictionary<string, Weapon> byName)
    {
        var slots = career.classLoadouts;
        if (slots.Count != SlotNames.Length)
            Report($"{at}.{nameof(PlayerClassLoadout.classLoadouts)}",
                $"{career.playerClass} has {slots.Count} slots; a career carries {SlotNames.Length}: {string.Join(", ", SlotNames)}");

        for (int s = 0; s < slots.Count; s++)
        {
            string slotAt = $"{at}.{nameof(PlayerClassLoadout.classLoadouts)}[{s}]";
            var slot = slots[s];
            if (slot is null)
            {
                Report(slotAt, "empty slot");
                slots[s] = slot = new PlayerClassLoadout.ClassLoadout { SlotName = s < SlotNames.Length ? SlotNames[s] : $"slot {s}" };
            }
            // Unknown names are removed, going backwards so that the remaining indexes hold. A
            // known weapon of the wrong kind is reported but stays in the slot.
            for (int k = slot.weapons.Count - 1; k >= 0; k--)
            {
                string name = slot.weapons[k];
                string weaponAt = $"{slotAt}.{nameof(PlayerClassLoadout.ClassLoadout.weapons)}[{k}]";
                if (!byName.TryGetValue(name ?? "", out var weapon))
                {
                    Report(weaponAt, $"no weapon named \"{name}\"");
                    slot.weapons.RemoveAt(k);
                }
                else if (s < SlotTypes.Length && Array.IndexOf(SlotTypes[s], weapon.weaponType) < 0)
                    Report(weaponAt, $"{name} is a {weapon.weaponType}; the {SlotNames[s]} slot takes {string.Join(" or ", SlotTypes[s])}");
            }
            // Judged after the removals above. With three weapons, a weaponIndex of 2 and one
            // unknown name, two weapons remain, so 2 is outside and the slot falls back to its
            // first weapon. An empty slot keeps its index, as no value would fit.
            if (slot.weapons.Count == 0) Report($"{slotAt}.{nameof(PlayerClassLoadout.ClassLoadout.weapons)}", "no weapon in the slot");
            else if (slot.weaponIndex < 0 || slot.weaponIndex >= slot.weapons.Count)
            {
                Report($"{slotAt}.{nameof(PlayerClassLoadout.ClassLoadout.weaponIndex)}", $"is {slot.weaponIndex}, outside the slot's {slot.weapons.Count} weapons");
                slot.weaponIndex = 0;
            }
        }
    }

    void CheckBots(string at, PlayerClassLoadout career, Dictionary<string, Weapon> byName)
    {
        string listAt = $"{at}.{nameof(PlayerClassLoadout.AIClassLoadouts)}";
        var bots = career.AIClassLoadouts;
        // Going backwards means only entries above b can have been removed, so b is still the
        // authored place when it is compared with BotGrenadeIndex.
        for (int b = bots.Count - 1; b >= 0; b--)
        {
            string botAt = $"{listAt}[{b}]";
            var entry = bots[b];
            if (entry is null || !byName.TryGetValue(entry.Weapon ?? "", out var weapon))
            {
                Report(botAt, entry is null ? "empty entry" : $"no weapon named \"{entry.Weapon}\"");
                bots.RemoveAt(b);
                continue;
            }
            // The grenade's place is exempt here and has its own test after the loop. A weapon of
            // the wrong type is reported and kept.
            if (b != BotGrenadeIndex && Array.IndexOf(BotGunTypes, weapon.weaponType) < 0)
                Report($"{botAt}.{nameof(AIClassWeapon.Weapon)}", $"{entry.Weapon} is a {weapon.weaponType}; a bot fires one bullet a shot, so its guns are {string.Join(" or ", BotGunTypes)}");
            float playerRate = weapon.weaponInfor.FireRate;
            // FireRate is an interval, so slower means larger, and equal is not enough. A player's
            // 0.1 gives the bot 0.15; as the player's interval is already above 0, the product
            // always passes this test. The negated form also catches NaN.
            if (!(entry.FireRate > playerRate))
            {
                Report($"{botAt}.{nameof(AIClassWeapon.FireRate)}", $"is {entry.FireRate}; bots fire slower than the player's {playerRate}");
                entry.FireRate = playerRate * BotSlowdown;
            }
            AtLeast(botAt, nameof(AIClassWeapon.recoil), ref entry.recoil, 0f, new AIClassWeapon().recoil);
            AtLeast(botAt, nameof(AIClassWeapon.maxFollowingShots), ref entry.maxFollowingShots, 1, new AIClassWeapon().maxFollowingShots);
        }
        // Looks at the list after removals: if the first of three entries was unknown, the grenade
        // has moved to index 1, only two entries remain and the fault is reported. The count is
        // tested first so the index exists, and the name lookup cannot miss because entries with
        // unknown names are gone.
        if (bots.Count <= BotGrenadeIndex || byName[bots[BotGrenadeIndex].Weapon].weaponType != WeaponType.Grenade)
            Report(listAt, $"{career.playerClass}'s bots throw their weapon {BotGrenadeIndex + 1}, which must be a grenade");
    }

    /// <summary>
    /// The limit itself is refused, unlike in AtLeast: 0 fails "above 0" but passes "at least 0".
    /// NaN compares false, so it falls through to the report and is replaced. The ref parameter
    /// lets the caller's field be overwritten directly, which works for fields but not for
    /// properties.
    /// </summary>
    void Above(string at, string field, ref float value, float limit, float standIn)
    {
        if (value > limit) return;
        Report($"{at}.{field}", $"must be above {limit}, is {value}");
        value = standIn;
    }

    void AtLeast(string at, string field, ref float value, float minimum, float standIn)
    {
        if (value >= minimum) return;
        Report($"{at}.{field}", $"must be at least {minimum}, is {value}");
        value = standIn;
    }

    /// <summary>
    /// The whole-number twin; the type of the ref argument picks the overload, so changing a field
    /// between int and float switches the check without an edit at the call.
    /// </summary>
    void AtLeast(string at, string field, ref int value, int minimum, int standIn)
    {
        if (value >= minimum) return;
        Report($"{at}.{field}", $"must be at least {minimum}, is {value}");
        value = standIn;
    }
}
