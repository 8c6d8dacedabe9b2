/*
 * Checks how EventHelper's static events behave when raised: duplicate handlers, calling order, a
 * throwing handler, and the pairing of raising methods with events. Handlers record their calls in
 * a list, which the assertions compare with the expected sequence. The events are static, so a
 * handler left behind would outlive its test and react to raises in later ones; that is why
 * subscriptions are undone in finally blocks. The Raisers table supplies a way to subscribe and a
 * way to raise per row, and one theory puts the rows through the same sequence.
 */
using Ironfield.Engine.Core;
using Ironfield.Game.Core;
using Ironfield.Game.Combat;
using Ironfield.Game.Control;
using Ironfield.Game.Hud;
using Ironfield.Game.Vehicles;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Core;

public class EventHelperTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the list starts empty
    /// without any clean-up.
    /// </summary>
    readonly List<string> calls = new();

    [Fact]
    public void A_handler_added_twice_runs_twice_and_one_removal_leaves_one_copy()
    {
        // The delegate is kept in a variable because -= removes by equality: a second lambda with
        // the same text would be a different delegate and would remove nothing.
        Action handler = () => calls.Add("h");
        EventHelper.onLocalPlayerSpawn += handler;
        EventHelper.onLocalPlayerSpawn += handler;
        try
        {
            EventHelper.DispatchPlayerLocalSpawnEvent();
            Assert.Equal(2, calls.Count);

            // Removal takes one matching entry off the invocation list, so of the two copies added
            // above one stays subscribed.
            EventHelper.onLocalPlayerSpawn -= handler;
            // Without clearing, the two entries of the first raise would still be counted and the
            // single call could not be seen.
            calls.Clear();
            EventHelper.DispatchPlayerLocalSpawnEvent();
            Assert.Single(calls);
        }
        finally { EventHelper.onLocalPlayerSpawn -= handler; }

        // By now both copies are gone, one removed inside the try and one in the finally, so this
        // raise must record nothing.
        calls.Clear();
        EventHelper.DispatchPlayerLocalSpawnEvent();
        Assert.Empty(calls);
    }

    [Fact]
    public void Handlers_run_in_the_order_they_were_added_with_the_raised_value()
    {
        // Each handler writes its own label and the value it was given, so one list proves both
        // the order of the calls and that the argument arrived unchanged.
        Action<MatchState> first = s => calls.Add($"first {s}");
        Action<MatchState> second = s => calls.Add($"second {s}");
        Action<MatchState> third = s => calls.Add($"third {s}");
        EventHelper.onMatchStateChanged += first;
        EventHelper.onMatchStateChanged += second;
        EventHelper.onMatchStateChanged += third;
        try
        {
            EventHelper.DispatchMatchStateChange(MatchState.Playing);
        }
        finally
        {
            // Removed before the assertion below, so a wrong order cannot leave these handlers on
            // the static event.
            EventHelper.onMatchStateChanged -= first;
            EventHelper.onMatchStateChanged -= second;
            EventHelper.onMatchStateChanged -= third;
        }

        Assert.Equal(new[] { "first Playing", "second Playing", "third Playing" }, calls);
    }

    [Fact]
    public void A_handler_that_throws_stops_the_rest_and_reaches_the_raiser()
    {
        // Subscribed ahead of the recording handler; in the other order the victim would already
        // be in the list when the exception is thrown, and the test would show nothing about the
        // rest being skipped.
        LocalKillEvent failing = (_, _) => throw new InvalidOperationException("listener failure");
        LocalKillEvent later = (info, isList) => calls.Add(info.Killed);
        EventHelper.onLocalKill += failing;
        EventHelper.onLocalKill += later;
        try
        {
            // The exception must come out of the dispatch call itself. A raiser that caught it, or
            // that called handlers one by one with their own guard, would fail here.
            var e = Assert.Throws<InvalidOperationException>(() =>
                EventHelper.DispatchLocalKillEvent(new KillInfo { Killed = "victim" }, true));
            Assert.Equal("listener failure", e.Message);
            // The later handler never ran: a multicast delegate stops at the first entry that
            // throws.
            Assert.Empty(calls);
        }
        finally
        {
            // Needed on the failing path above all, since a leaked throwing handler would make
            // later raises of this event in the test process throw too.
            EventHelper.onLocalKill -= failing;
            EventHelper.onLocalKill -= later;
        }
    }

    // Each raiser must reach its own event and nothing else. A row subscribes a handler and returns its removal.
    public static TheoryData<string, Func<Action, Action>, Action> Raisers => new()
    {
        { "onStartMatch", h => { Action d = () => h(); EventHelper.onStartMatch += d; return () => EventHelper.onStartMatch -= d; }, () => EventHelper.CallOnMatchStart() },
        { "onCancelMatch", h => { Action d = () => h(); EventHelper.onCancelMatch += d; return () => EventHelper.onCancelMatch -= d; }, () => EventHelper.CallOnCancelMatch() },
        { "onEnterLoading", h => { Action<MapInfo, AsyncOperation> d = (_, _) => h(); EventHelper.onEnterLoading += d; return () => EventHelper.onEnterLoading -= d; }, () => EventHelper.CallOnEnterLoading(new MapInfo(), null!) },
        { "onLocalPlayerAmmoUpdate", h => { Action<Weapon> d = _ => h(); EventHelper.onLocalPlayerAmmoUpdate += d; return () => EventHelper.onLocalPlayerAmmoUpdate -= d; }, () => EventHelper.DispatchLocalPlayerAmmoUpdate(null!) },
        { "onPlayerClassChange", h => { Action<PlayerClass, bool> d = (_, _) => h(); EventHelper.onPlayerClassChange += d; return () => EventHelper.onPlayerClassChange -= d; }, () => EventHelper.CallOnPlayerClassChange(PlayerClass.Medic, true) },
        { "onPickUp", h => { Action<PickUpData> d = _ => h(); EventHelper.onPickUp += d; return () => EventHelper.onPickUp -= d; }, () => EventHelper.PickUpEvent(new PickUpData()) },
        { "onLocalPlayerSpawn", h => { Action d = () => h(); EventHelper.onLocalPlayerSpawn += d; return () => EventHelper.onLocalPlayerSpawn -= d; }, () => EventHelper.DispatchPlayerLocalSpawnEvent() },
        { "onChangeWeapon", h => { EventChangeWeapon d = _ => h(); EventHelper.onChangeWeapon += d; return () => EventHelper.onChangeWeapon -= d; }, () => EventHelper.ChangeWeaponEvent(null!) },
        { "onGameSettingsChange", h => { Action d = () => h(); EventHelper.onGameSettingsChange += d; return () => EventHelper.onGameSettingsChange -= d; }, () => EventHelper.DispatchGameSettingsChange() },
        { "PlayerLeftRoom", h => { Action<Player> d = _ => h(); EventHelper.PlayerLeftRoom += d; return () => EventHelper.PlayerLeftRoom -= d; }, () => EventHelper.DispatchPlayerLeftRoom(null!) },
        { "onLocalPlayerStateChanged", h => { Action<PlayerState, PlayerState> d = (_, _) => h(); EventHelper.onLocalPlayerStateChanged += d; return () => EventHelper.onLocalPlayerStateChanged -= d; }, () => EventHelper.DispatchLocalPlayerStateChange(PlayerState.Idle, PlayerState.Prone) },
        { "onLocalPlayerDeath", h => { Action<Player?> d = _ => h(); EventHelper.onLocalPlayerDeath += d; return () => EventHelper.onLocalPlayerDeath -= d; }, () => EventHelper.DispatchPlayerLocalDeathEvent(null) },
        { "onSwitchFireMode", h => { Action<FireType> d = _ => h(); EventHelper.onSwitchFireMode += d; return () => EventHelper.onSwitchFireMode -= d; }, () => EventHelper.DispatchSwitchFireMode(FireType.Semi) },
        { "onMatchStateChanged", h => { Action<MatchState> d = _ => h(); EventHelper.onMatchStateChanged += d; return () => EventHelper.onMatchStateChanged -= d; }, () => EventHelper.DispatchMatchStateChange(MatchState.Waiting) },
        { "onLocalAimChanged", h => { Action<bool> d = _ => h(); EventHelper.onLocalAimChanged += d; return () => EventHelper.onLocalAimChanged -= d; }, () => EventHelper.DispatchLocalAimEvent(true) },
        { "onLocalPlayerHealthChange", h => { Action<int> d = _ => h(); EventHelper.onLocalPlayerHealthChange += d; return () => EventHelper.onLocalPlayerHealthChange -= d; }, () => EventHelper.DispatchLocalPlayerHealthChange(40) },
        { "onLocalKill", h => { LocalKillEvent d = (_, _) => h(); EventHelper.onLocalKill += d; return () => EventHelper.onLocalKill -= d; }, () => EventHelper.DispatchLocalKillEvent(new KillInfo(), false) },
        { "onLocalPlayerShake", h => { LocalPlayerShakeEvent d = (_, _, _) => h(); EventHelper.onLocalPlayerShake += d; return () => EventHelper.onLocalPlayerShake -= d; }, () => EventHelper.DoPlayerCameraShake(new ShakerPresent(), "damage", 1f) },
        { "onPropUse", h => { Action<int, PropType, Player> d = (_, _, _) => h(); EventHelper.onPropUse += d; return () => EventHelper.onPropUse -= d; }, () => EventHelper.DispatchLocalPlayerPropUse(30, PropType.MedkitProp, null!) },
        { "onVehicleTrigger", h => { Action<bool, IDriveVehicle> d = (_, _) => h(); EventHelper.onVehicleTrigger += d; return () => EventHelper.onVehicleTrigger -= d; }, () => EventHelper.DispatchCarTrigger(true, null!) },
        { "onRemoteActorChange", h => { Action<PlayerChangeData> d = _ => h(); EventHelper.onRemoteActorChange += d; return () => EventHelper.onRemoteActorChange -= d; }, () => EventHelper.DispatchRemoteActorChange(new PlayerChangeData(null!, true)) },
        { "onSetRespawnSelectPage", h => { Action<bool> d = _ => h(); EventHelper.onSetRespawnSelectPage += d; return () => EventHelper.onSetRespawnSelectPage -= d; }, () => EventHelper.DispatchSelectCareer(true) },
        { "onSelectSpawnPointEnenmyConquest", h => { Action d = () => h(); EventHelper.onSelectSpawnPointEnenmyConquest += d; return () => EventHelper.onSelectSpawnPointEnenmyConquest -= d; }, () => EventHelper.DispatchSelectSpawnPointEnemyConquest() },
        { "onGameResult", h => { Action<bool> d = _ => h(); EventHelper.onGameResult += d; return () => EventHelper.onGameResult -= d; }, () => EventHelper.DispatchGameResult(false) },
    };

    /// <summary>
    /// Runs once per row of Raisers. The row's subscribe function wraps the parameterless callback
    /// in a delegate of the event's own type and returns an action that removes that same delegate,
    /// so events with different signatures can share this body. A new event needs only a new row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Raisers))]
    public void Each_raiser_reaches_its_own_event_and_does_nothing_without_handlers(string name, Func<Action, Action> subscribe, Action raise)
    {
        // An event without handlers is null in C#, so a raiser that invoked it unguarded would
        // throw on this first call.
        raise();
        // Records the row's name, which is the event's name, so a failure message shows which
        // pairing is broken.
        var unsubscribe = subscribe(() => calls.Add(name));
        // The only raise made while the handler is attached, and so the only one that may add to
        // the list.
        try { raise(); }
        finally { unsubscribe(); }
        // Shows that the removal worked and that the raiser copes with an event that has gone back
        // to having no handlers.
        raise();

        // Three raises, one entry: none would mean the raiser misses its event, two or more that
        // it fires twice or that the removal failed.
        Assert.Equal(new[] { name }, calls);
    }
}
