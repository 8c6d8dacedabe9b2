using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Hud;

/// <summary>
/// White weapon silhouettes, muzzle to the right, drawn once per kind on a 128×48 grid: rifle, machine gun, pistol,
/// sniper rifle, shotgun, knife, grenade, launcher, remote charge, ammunition kit, medical kit, and a truck for
/// vehicle kills. A weapon's icon name picks the kind of the authored weapon of that name.
/// </summary>
public static class WeaponIcons
{
    /// <summary>Prefix of the authored icon names ("Weapon." + weapon name).</summary>
    public const string IconPrefix = "Weapon.";

    const int Width = 128, Height = 48;

    /// <summary>Magazines this big or bigger belong to belt-fed machine guns.</summary>
    const int BeltFedMagazine = 60;

    static readonly Color W = Color.white;
    static readonly Dictionary<string, Sprite> byKind = new();
    static readonly Dictionary<string, Sprite?> byIcon = new();

    enum Kind { Rifle, MachineGun, Pistol, Sniper, Shotgun, Knife, Grenade, Launcher, Charge, AmmoKit, MedKit }

    /// <summary>The picture of a weapon, by its authored data; none for a weapon without data.</summary>
    public static Sprite? Of(Weapon? weapon) => weapon is null ? null : Of(weapon.weaponInfor.WeaponIcon, weapon);

    /// <summary>
    /// The picture for an authored icon name. The kind comes from the authored weapon the name points to; without one,
    /// from <paramref name="fallback"/>; with neither there is no picture.
    /// </summary>
    public static Sprite? Of(string? iconName, Weapon? fallback = null)
    {
        if (string.IsNullOrEmpty(iconName)) return fallback is null ? null : Make(KindOf(fallback));
        lock (byIcon)
        {
            if (byIcon.TryGetValue(iconName, out var known)) return known;
            var name = iconName.StartsWith(IconPrefix, StringComparison.Ordinal) ? iconName[IconPrefix.Length..] : iconName;
            var definition = WeaponCatalog.GetDefinition(name) ?? fallback;
            var sprite = definition is null ? null : Make(KindOf(definition));
            byIcon[iconName] = sprite;
            return sprite;
        }
    }

    /// <summary>The authored weapon with that id; none when no weapons are loaded.</summary>
    public static Sprite? OfWeaponId(int weaponId)
    {
        var definition = WeaponCatalog.GetDefinition(weaponId);
        return definition is null ? null : Of(definition.weaponInfor.WeaponIcon, definition);
    }

    /// <summary>A utility truck, for kills made with a vehicle.</summary>
    public static Sprite Vehicle => Make("vehicle", c =>
    {
        c.FillPolygon(stackalloc Vector2[] { new(8, 34), new(12, 20), new(40, 18), new(50, 6), new(78, 6), new(86, 18), new(120, 20), new(122, 34) }, W);
        c.FillCircle(new Vector2(32, 36), 9f, W);
        c.FillCircle(new Vector2(98, 36), 9f, W);
    });

    // The authored kind: a fire-mode switch rewrites a firearm's weapon type, so the catalogue's entry decides.
    static Kind KindOf(Weapon weapon)
    {
        var authored = WeaponCatalog.GetDefinition(weapon.weaponInfor.WeaponName) ?? weapon;
        return authored.weaponType switch
        {
            WeaponType.Machinegun or WeaponType.Burst when authored.weaponInfor.bulletsPerClip >= BeltFedMagazine => Kind.MachineGun,
            WeaponType.Machinegun or WeaponType.Burst => Kind.Rifle,
            WeaponType.Pistol => Kind.Pistol,
            WeaponType.Sniper => Kind.Sniper,
            WeaponType.Shotgun => Kind.Shotgun,
            WeaponType.Knife => Kind.Knife,
            WeaponType.Grenade => Kind.Grenade,
            WeaponType.Launcher => Kind.Launcher,
            WeaponType.Charge => Kind.Charge,
            _ => authored.propType == PropType.MedkitProp ? Kind.MedKit : Kind.AmmoKit,
        };
    }

    static Sprite Make(Kind kind) => kind switch
    {
        Kind.Rifle => Make("rifle", c =>
        {
            Stock(c);
            c.FillRect(new Rect(28, 12, 52, 13), W);
            c.FillRect(new Rect(78, 13, 26, 9), W);
            c.FillRect(new Rect(100, 16, 24, 3), W);
            c.FillRect(new Rect(44, 8, 16, 5), W);
            c.FillPolygon(stackalloc Vector2[] { new(52, 24), new(62, 24), new(68, 42), new(58, 44) }, W);
            Grip(c, 36);
        }),
        Kind.MachineGun => Make("machinegun", c =>
        {
            Stock(c);
            c.FillRect(new Rect(28, 11, 56, 15), W);
            c.FillRect(new Rect(84, 14, 38, 5), W);
            c.FillRect(new Rect(48, 25, 20, 15), W);
            c.StrokeLine(new(102, 19), new(94, 42), 3f, W);
            c.StrokeLine(new(102, 19), new(110, 42), 3f, W);
            Grip(c, 34);
        }),
        Kind.Pistol => Make("pistol", c =>
        {
            c.FillRoundedRect(new Rect(34, 10, 58, 13), 3f, W);
            c.FillPolygon(stackalloc Vector2[] { new(38, 22), new(56, 22), new(52, 44), new(35, 44) }, W);
            c.StrokeCircle(new Vector2(62, 27), 5f, 3f, W);
        }),
        Kind.Sniper => Make("sniper", c =>
        {
            c.FillPolygon(stackalloc Vector2[] { new(2, 18), new(28, 16), new(28, 28), new(4, 36) }, W);
            c.FillRect(new Rect(26, 15, 42, 11), W);
            c.FillRect(new Rect(66, 18, 58, 3), W);
            c.FillRoundedRect(new Rect(36, 5, 34, 7), 3f, W);
            c.FillCircle(new Vector2(36, 8), 5f, W);
            c.FillCircle(new Vector2(70, 8), 5f, W);
            c.FillRect(new Rect(48, 25, 10, 9), W);
            Grip(c, 32);
        }),
        Kind.Shotgun => Make("shotgun", c =>
        {
            Stock(c);
            c.FillRect(new Rect(28, 13, 36, 12), W);
            c.FillRect(new Rect(62, 13, 62, 4), W);
            c.FillRect(new Rect(62, 19, 48, 4), W);
            c.FillRoundedRect(new Rect(72, 18, 24, 7), 2f, W);
            Grip(c, 36);
        }),
        Kind.Knife => Make("knife", c =>
        {
            c.FillPolygon(stackalloc Vector2[] { new(52, 19), new(112, 17), new(124, 23), new(52, 29) }, W);
            c.FillRect(new Rect(45, 13, 6, 22), W);
            c.FillRoundedRect(new Rect(12, 18, 34, 11), 4f, W);
        }),
        Kind.Grenade => Make("grenade", c =>
        {
            c.FillCircle(new Vector2(62, 30), 14f, W);
            c.FillRect(new Rect(56, 10, 12, 8), W);
            c.StrokeLine(new(68, 12), new(78, 26), 3f, W);
            c.StrokeCircle(new Vector2(52, 12), 5f, 2.5f, W);
        }),
        Kind.Launcher => Make("launcher", c =>
        {
            c.FillRect(new Rect(10, 17, 92, 11), W);
            c.FillPolygon(stackalloc Vector2[] { new(100, 14), new(114, 14), new(126, 22), new(114, 31), new(100, 31) }, W);
            c.FillRect(new Rect(44, 9, 12, 8), W);
            c.FillPolygon(stackalloc Vector2[] { new(34, 27), new(42, 27), new(40, 40), new(32, 40) }, W);
            c.FillPolygon(stackalloc Vector2[] { new(60, 27), new(68, 27), new(66, 38), new(58, 38) }, W);
        }),
        Kind.Charge => Make("charge", c =>
        {
            c.FillRoundedRect(new Rect(36, 16, 56, 24), 3f, W);
            c.FillRect(new Rect(42, 22, 44, 3), new Color(0f, 0f, 0f, 0.6f));
            c.StrokeLine(new(84, 16), new(96, 4), 3f, W);
        }),
        Kind.MedKit => Make("medkit", c =>
        {
            c.FillRoundedRect(new Rect(40, 8, 48, 34), 5f, W);
            c.FillRect(new Rect(60, 14, 8, 22), new Color(0f, 0f, 0f, 0.7f));
            c.FillRect(new Rect(53, 21, 22, 8), new Color(0f, 0f, 0f, 0.7f));
        }),
        _ => Make("ammokit", c =>
        {
            c.FillRoundedRect(new Rect(34, 14, 60, 28), 4f, W);
            c.FillRect(new Rect(56, 8, 16, 6), W);
            for (int i = 0; i < 4; i++) c.FillRoundedRect(new Rect(42 + i * 12, 20, 7, 16), 3f, new Color(0f, 0f, 0f, 0.6f));
        }),
    };

    static void Stock(SpriteCanvas c) =>
        c.FillPolygon(stackalloc Vector2[] { new(4, 15), new(30, 13), new(30, 27), new(8, 35) }, W);

    static void Grip(SpriteCanvas c, float x) =>
        c.FillPolygon(stackalloc Vector2[] { new(x, 24), new(x + 8, 24), new(x + 6, 38), new(x - 2, 37) }, W);

    static Sprite Make(string name, Action<SpriteCanvas> draw)
    {
        lock (byKind)
        {
            if (byKind.TryGetValue(name, out var sprite)) return sprite;
            var canvas = new SpriteCanvas(Width, Height, "weapon icon " + name);
            draw(canvas);
            byKind[name] = sprite = canvas.ToSprite();
            return sprite;
        }
    }
}
