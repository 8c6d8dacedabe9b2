using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Game.Core;
using Ironfield.Game.Hud;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Combat;

/// <summary>
/// What hits, deaths and bodies ask of the subsystems around the battle: the kill feed and the local player's HUD
/// panel (its health widgets are handed to the health manager itself), the crosshair and damage indicator, the audio manager, the skill charge, the weapons, the bot roster, the
/// name plates and the hit reaction. Each subsystem plugs its entry in when it comes up; an entry left empty means
/// the piece is not in the scene, and the step that would call it is skipped.
/// </summary>
public static class CombatServices
{
    /// <summary>Kill feed: one kill line.</summary>
    public static Action<FeedData>? sendKillMessage;

    /// <summary>Kill feed: the local player's suicide or fall (highlight text, normal text, team).</summary>
    public static Action<string, string, Team>? sendTeamHighlightMessage;

    /// <summary>HUD panel: the local player's kills, deaths and assists.</summary>
    public static Action<int, int, int>? updatePlayerKDA;

    /// <summary>HUD panel: the helmet (true) or body armour bar.</summary>
    public static Action<bool, ArmorInfo>? updateArmorValue;

    /// <summary>Crosshair: a hit marker, or the kill marker when the hit killed.</summary>
    public static Action<bool>? showHitMarker;

    /// <summary>Damage indicator: point at the world position a hit came from. Empty while there is no indicator.</summary>
    public static Action<Vector3>? pointDamageIndicator;

    /// <summary>Audio manager: the hit clip on the combatant's soldier audio source.</summary>
    public static Action<Player>? playHitSound;

    /// <summary>Touch controls: grow the skill charge.</summary>
    public static Action<float>? addSkillCharge;

    /// <summary>Weapon manager: block every weapon of the local player.</summary>
    public static Action? blockAllWeapons;

    /// <summary>Weapon manager: give the local player the weapons back (true: draw the first slot's).</summary>
    public static Action<bool>? releaseWeapons;

    /// <summary>Weapons: the id of the weapon a combatant holds.</summary>
    public static Func<Player, int>? heldWeaponId;

    /// <summary>Weapon data: the type of the weapon with that id, none for an unknown id.</summary>
    public static Func<int, WeaponType?>? weaponTypeOf;

    /// <summary>Weapon data: the name of the pick-up template of the weapon with that id, none when it has none.</summary>
    public static Func<int, string?>? pickUpTemplateOf;

    /// <summary>Pick-ups: set up a dropped pick-up (whether it disappears by itself).</summary>
    public static Action<GameObject, bool>? initPickUp;

    /// <summary>Bot roster: a bot died (told first).</summary>
    public static Action<Player>? setBotDeath;

    /// <summary>Bot roster: a bot died; queue its replacement.</summary>
    public static Action<Player>? onBotDeath;

    /// <summary>Name plates: show a bot's plate in its world form (true) or hide it.</summary>
    public static Action<Player, bool>? showNamePlate;

    /// <summary>The local player helped kill someone: its assist notice (the record is refilled per assist).</summary>
    public static Action<KillInfo>? showLocalAssist;

    /// <summary>Name plates: a dead bot's plate stops drawing for good.</summary>
    public static Action<Player>? retireNamePlate;

    /// <summary>Hit reaction: flinch the part of a bot's body that was hit (its collider, the point, the force).</summary>
    public static Action<Player, Collider?, Vector3, Vector3>? hitReaction;

    /// <summary>Empties every entry.</summary>
    public static void Reset()
    {
        sendKillMessage = null;
        sendTeamHighlightMessage = null;
        updatePlayerKDA = null;
        updateArmorValue = null;
        showHitMarker = null;
        pointDamageIndicator = null;
        playHitSound = null;
        addSkillCharge = null;
        blockAllWeapons = null;
        releaseWeapons = null;
        heldWeaponId = null;
        weaponTypeOf = null;
        pickUpTemplateOf = null;
        initPickUp = null;
        setBotDeath = null;
        onBotDeath = null;
        showNamePlate = null;
        showLocalAssist = null;
        retireNamePlate = null;
        hitReaction = null;
    }

    /// <summary>The weapon a combatant holds; -1 while no weapon code answers.</summary>
    public static int HeldWeaponId(Player player) => heldWeaponId is null ? -1 : heldWeaponId(player);

    /// <summary>A death by this weapon throws the body (launchers and grenades).</summary>
    public static bool IsExplosiveWeapon(int gunId) =>
        weaponTypeOf?.Invoke(gunId) is WeaponType.Launcher or WeaponType.Grenade;
}
