/*
 * Routes game notifications through static events: a listener adds a handler to an event, and the
 * code that detects the change calls the matching static method, which invokes that event with its
 * arguments unchanged. The methods exist because C# lets only the declaring class invoke an event.
 * Nothing is stored or replayed, so a handler added after a raise misses it and has to read the
 * current state elsewhere. The listener lists are the only shared state, and RemoveAllListeners
 * empties them all at once.
 */
using Ironfield.Engine.Core;
using Ironfield.Game.Combat;
using Ironfield.Game.Control;
using Ironfield.Game.Hud;
using Ironfield.Game.Vehicles;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Core;

/// <summary>
/// Process-wide notifications between subsystems that hold no reference to each other. Handlers run synchronously
/// in the order they were added; a handler that throws stops the rest and the exception reaches the raiser.
/// Lists outlive scenes: listeners remove their handlers in the entry that matches the one that added them.
/// </summary>
public static class EventHelper
{
    public static event Action? onStartMatch;
    public static event Action? onCancelMatch;
    public static event Action<MapInfo, AsyncOperation>? onEnterLoading;
    public static event Action<Weapon>? onLocalPlayerAmmoUpdate;
    /// <summary>
    /// The flag is true when the change concerns the local player; handlers that care only about
    /// that player must test it, since both cases arrive here.
    /// </summary>
    public static event Action<PlayerClass, bool>? onPlayerClassChange;
    public static event Action<PickUpData>? onPickUp;
    public static event Action? onLocalPlayerSpawn;
    /// <summary>
    /// A named delegate type: a method taking a Weapon can be added directly, but a variable of
    /// type Action&lt;Weapon&gt; can't, although the signature is the same.
    /// </summary>
    public static event EventChangeWeapon? onChangeWeapon;
    public static event Action? onGameSettingsChange;
    public static event Action<Player>? PlayerLeftRoom;
    /// <summary>
    /// The first argument is the state being left, the second the state being entered.
    /// </summary>
    public static event Action<PlayerState, PlayerState>? onLocalPlayerStateChanged;

    /// <summary>Carries the killer, absent when nobody is to blame.</summary>
    public static event Action<Player?>? onLocalPlayerDeath;

    public static event Action<FireType>? onSwitchFireMode;
    public static event Action<MatchState>? onMatchStateChanged;
    public static event Action<bool>? onLocalAimChanged;
    public static event Action<int>? onLocalPlayerHealthChange;
    public static event LocalKillEvent? onLocalKill;
    public static event LocalPlayerShakeEvent? onLocalPlayerShake;
    public static event Action<int, PropType, Player>? onPropUse;
    /// <summary>
    /// True on entering, false on leaving, with the vehicle concerned as the second argument.
    /// </summary>
    public static event Action<bool, IDriveVehicle>? onVehicleTrigger;
    public static event Action<PlayerChangeData>? onRemoteActorChange;
    public static event Action<bool>? onSetRespawnSelectPage;
    public static event Action? onSelectSpawnPointEnenmyConquest;
    public static event Action<bool>? onGameResult;

    /// <summary>Drops every listener of every notification, as when the process started.</summary>
    public static void RemoveAllListeners()
    {
        // Setting the field to null drops its whole list, which only this class may do. A new
        // event needs its own line here, or its listeners survive the reset. A raise already under
        // way still reaches its remaining handlers, because delegates are immutable and the call
        // holds the old list.
        onStartMatch = null;
        onCancelMatch = null;
        onEnterLoading = null;
        onLocalPlayerAmmoUpdate = null;
        onPlayerClassChange = null;
        onPickUp = null;
        onLocalPlayerSpawn = null;
        onChangeWeapon = null;
        onGameSettingsChange = null;
        PlayerLeftRoom = null;
        onLocalPlayerStateChanged = null;
        onLocalPlayerDeath = null;
        onSwitchFireMode = null;
        onMatchStateChanged = null;
        onLocalAimChanged = null;
        onLocalPlayerHealthChange = null;
        onLocalKill = null;
        onLocalPlayerShake = null;
        onPropUse = null;
        onVehicleTrigger = null;
        onRemoteActorChange = null;
        onSetRespawnSelectPage = null;
        onSelectSpawnPointEnenmyConquest = null;
        onGameResult = null;
    }

    /// <summary>
    /// With no listeners the field is null and the call does nothing, so raisers need no check; the
    /// other raising methods rely on the same operator.
    /// </summary>
    public static void CallOnMatchStart() => onStartMatch?.Invoke();

    public static void CallOnCancelMatch() => onCancelMatch?.Invoke();

    public static void CallOnEnterLoading(MapInfo map, AsyncOperation operation) => onEnterLoading?.Invoke(map, operation);

    public static void DispatchLocalPlayerAmmoUpdate(Weapon weapon) => onLocalPlayerAmmoUpdate?.Invoke(weapon);

    public static void CallOnPlayerClassChange(PlayerClass playerClass, bool isLocal) => onPlayerClassChange?.Invoke(playerClass, isLocal);

    public static void PickUpEvent(PickUpData data) => onPickUp?.Invoke(data);

    public static void DispatchPlayerLocalSpawnEvent() => onLocalPlayerSpawn?.Invoke();

    public static void ChangeWeaponEvent(Weapon weapon) => onChangeWeapon?.Invoke(weapon);

    public static void DispatchGameSettingsChange() => onGameSettingsChange?.Invoke();

    public static void DispatchPlayerLeftRoom(Player player) => PlayerLeftRoom?.Invoke(player);

    /// <summary>
    /// The two states aren't compared, so a call with equal states still notifies.
    /// </summary>
    public static void DispatchLocalPlayerStateChange(PlayerState from, PlayerState to) => onLocalPlayerStateChanged?.Invoke(from, to);

    /// <summary>
    /// The null check covers the listener list, not the killer: a null killer is passed on, and
    /// handlers must allow for it.
    /// </summary>
    public static void DispatchPlayerLocalDeathEvent(Player? killer) => onLocalPlayerDeath?.Invoke(killer);

    public static void DispatchSwitchFireMode(FireType fireType) => onSwitchFireMode?.Invoke(fireType);

    public static void DispatchMatchStateChange(MatchState state) => onMatchStateChanged?.Invoke(state);

    public static void DispatchLocalAimEvent(bool aiming) => onLocalAimChanged?.Invoke(aiming);

    /// <summary>
    /// Passes the value as given, without range check or comparison with the last one: raising 80
    /// twice notifies twice.
    /// </summary>
    public static void DispatchLocalPlayerHealthChange(int health) => onLocalPlayerHealthChange?.Invoke(health);

    public static void DispatchLocalKillEvent(KillInfo info, bool isList) => onLocalKill?.Invoke(info, isList);

    public static void DoPlayerCameraShake(ShakerPresent present, string key, float influence) => onLocalPlayerShake?.Invoke(present, key, influence);

    public static void DispatchLocalPlayerPropUse(int value, PropType propType, Player player) => onPropUse?.Invoke(value, propType, player);

    public static void DispatchCarTrigger(bool entered, IDriveVehicle vehicle) => onVehicleTrigger?.Invoke(entered, vehicle);

    public static void DispatchRemoteActorChange(PlayerChangeData data) => onRemoteActorChange?.Invoke(data);

    public static void DispatchSelectCareer(bool show) => onSetRespawnSelectPage?.Invoke(show);

    public static void DispatchSelectSpawnPointEnemyConquest() => onSelectSpawnPointEnenmyConquest?.Invoke();

    public static void DispatchGameResult(bool win) => onGameResult?.Invoke(win);
}
