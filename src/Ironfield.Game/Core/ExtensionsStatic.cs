using System.Collections;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Core;

/// <summary>Small look-ups into the game data and helpers that many components share.</summary>
public static class ExtensionsStatic
{
    /// <summary>The first team record of that side, or none.</summary>
    public static TeamInfor? GetTeamInfor(this Team team)
    {
        foreach (var t in GameData.Instance.AllTeamInfors)
            if (t.TeamType == team) return t;
        return null;
    }

    /// <summary>The side is the local player's; false without a match manager.</summary>
    public static bool InMyTeam(this Team team)
    {
        var manager = GameManager.Instance;
        return manager != null && manager.InMyTeam(team);
    }

    /// <summary>Only free-for-all puts everybody on their own.</summary>
    public static bool IsOneTeamMode(this GameMode mode) => mode == GameMode.FFA;

    /// <summary>The settings of that mode, or none.</summary>
    public static GameModeSettings? GetGameModeInfo(this GameMode mode)
    {
        foreach (var m in GameData.Instance.gameModes)
            if (m.gameMode == mode) return m;
        return null;
    }

    /// <summary>The loadout of a career; none for <see cref="PlayerClass.None"/> or an unknown value.</summary>
    public static PlayerClassLoadout? GetPlayerClassLoadout(this PlayerClass playerClass)
    {
        var data = GameData.Instance;
        return playerClass switch
        {
            PlayerClass.Captain => data.CaptainClass,
            PlayerClass.Assault => data.AssaultClass,
            PlayerClass.Medic => data.MedicClass,
            PlayerClass.Enginner => data.EnginnerClass,
            PlayerClass.Support => data.SupportClass,
            PlayerClass.Recon => data.ReconClass,
            _ => null,
        };
    }

    /// <summary>Knives, grenades and props are not guns.</summary>
    public static bool IsGun(this WeaponType type) =>
        type is not (WeaponType.Knife or WeaponType.Grenade or WeaponType.Prop);

    /// <summary>The team's material colour: <see cref="Team.TeamA"/>'s for TeamA, the other team's for anything else.</summary>
    public static Color GetTeamMaterial(this Team team) =>
        team == Team.TeamA ? GameData.Instance.TeamAMaterail : GameData.Instance.TeamBMaterail;

    /// <summary>Calls back after that many seconds of game time, unless the component is disabled or destroyed first.</summary>
    public static Routine InvokeAfter(this Behaviour component, float seconds, Action callback) =>
        component.StartRoutine(CallAfter(seconds, callback));

    static IEnumerator CallAfter(float seconds, Action callback)
    {
        yield return Wait.Seconds(seconds);
        callback();
    }

    /// <summary>
    /// Where a world position falls on the map panel (north up, east to the right), less <paramref name="offset"/>
    /// on both axes, z 0; the match manager's calibration (<see cref="GameManager.SetUIMapData"/>) sets the scale.
    /// The origin without a match manager.
    /// </summary>
    public static Vector3 GetMapPoint(this Vector3 position, float offset)
    {
        var manager = GameManager.Instance;
        if (manager is null) return Vector3.Zero;
        return new Vector3(
            manager.MapUI.X + (manager.MapTerrain.Y - position.Z) * manager.ScreenWidthPro - offset,
            manager.MapUI.Y + (position.X - manager.MapTerrain.X) * manager.ScreenHeightPro - offset,
            0f);
    }

    /// <summary>The value holds every member of the flag combination.</summary>
    public static bool IsEnumFlagPresent<T>(this T value, T flag) where T : struct, Enum => value.HasFlag(flag);

    /// <summary>The collider belongs to the local player's body.</summary>
    public static bool isLocalPlayerCollider(this Component collider) => collider.CompareTag("Player");

    /// <summary>Reads a one-shot press and clears it, so it is seen once.</summary>
    public static bool GetClickDown(ref bool held)
    {
        bool down = held;
        held = false;
        return down;
    }
}
