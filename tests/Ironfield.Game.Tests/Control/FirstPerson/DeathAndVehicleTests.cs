/*
 * Checks two states that take control away from the player: death and sitting in a vehicle. Both
 * tests build a FirstPersonScene, change the state through the game's own calls (DoDamage,
 * EnterVehicle, ExitVehicle) and then run frames, because the view, the capsule and the state
 * follow over time. After leaving a seat everything the seat changed has to be back, and the
 * player must be able to walk again.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Game.Combat;
using Ironfield.Game.Control;
using Ironfield.Game.Core;
using Ironfield.Game.Vehicles;

namespace Ironfield.Game.Tests.Control.FirstPerson;

public sealed class DeathAndVehicleTests
{
    /// <summary>
    /// The interface asks for no members, so an empty class is enough to stand for the vehicle.
    /// </summary>
    sealed class TestVehicle : IDriveVehicle { }

    /// <summary>
    /// Builds a bare enemy without a body or controller. The death view needs only its AimTarget,
    /// which sits 1.3 m above the feet.
    /// </summary>
    static Player Enemy(Vector3 at)
    {
        var go = new GameObject("Enemy");
        go.transform.position = at;
        var enemy = go.AddComponent<Player>();
        enemy.PlayerName = "Enemy";
        enemy.PlayerTeam = FirstPersonScene.TeamB;
        var aim = new GameObject("Enemy aim");
        aim.transform.SetParent(go.transform, false);
        aim.transform.localPosition = new Vector3(0f, 1.3f, 0f);
        enemy.AimTarget = aim.transform;
        return enemy;
    }

    [Fact]
    public void At_death_the_view_sinks_and_turns_to_the_killer_and_the_body_stops()
    {
        using var scene = new FirstPersonScene();
        var killer = Enemy(new Vector3(-8f, 0f, 6f));
        // W stays pressed through the death, so the unchanged position below shows that a dead
        // player ignores input.
        scene.Press(KeyCode.W);
        scene.RunFor(0.5f);

        scene.Health.DoDamage(new DamageData(500, DamageCause.Bot, killer.transform.position, false, 0, killer, 9));
        Assert.False(scene.Player.IsAlive);
        // Taken right after the deadly hit with no frame in between, so even a short slide
        // afterwards would fail the test.
        var stoppedAt = scene.Position;
        scene.RunFor(1f);

        Assert.Equal(stoppedAt, scene.Position);
        Assert.True(scene.EyeHeight <= 0.36f, $"eye still at {scene.EyeHeight} m");
        var view = scene.Parts.playerCamera.transform;
        // The direction runs from the camera to the killer's aim target and not to his feet. A dot
        // product above 0.99 allows about 8 degrees of error.
        var toKiller = Vector3.Normalize(killer.AimTarget!.position - view.position);
        Assert.True(Vector3.Dot(view.forward, toKiller) > 0.99f, "the view does not face the killer");
        Assert.EndsWith(PlayerHealthManagerBase.DeathMark, scene.Player.aimTarget!.name);
    }

    /// <summary>
    /// The rows cover three cases: the driver keeps his view but loses his weapon, a None seat
    /// leaves both, and a machine gunner loses both. The narrower pitch of 15 degrees belongs to
    /// the gunner.
    /// </summary>
    [Theory]
    [InlineData(VehicleSeatType.Drive, -25f, 25f, true, true)]
    [InlineData(VehicleSeatType.None, -25f, 25f, true, false)]
    [InlineData(VehicleSeatType.MachineGun, -15f, 15f, false, true)]
    public void A_seat_sets_the_look_the_view_and_the_weapons_and_leaving_gives_them_back(VehicleSeatType type, float down, float up, bool ownView, bool blocked)
    {
        using var scene = new FirstPersonScene();
        var rifle = scene.Arm();
        scene.RunFor(1f);
        var seat = new GameObject("Seat");
        seat.transform.position = new Vector3(0f, 2f, 5f);
        var vehicle = new TestVehicle();

        scene.Player.EnterVehicle(new SeatInfo { Seat = seat.transform, SeatType = type }, type == VehicleSeatType.Drive ? 0 : 1, vehicle);
        scene.RunFor(0.5f);
        Assert.Equal(PlayerState.InVehicle, scene.Player.playerState);
        Assert.False(scene.Player._controller!.enabled);
        Assert.Same(seat.transform, scene.Player.transform.parent);
        var look = scene.Player.mouseLook;
        Assert.Equal((down, up), (look.BottomClamp, look.TopClamp));
        // The machine gun is the one seat here that leaves the sideways look unclamped.
        Assert.Equal(type != VehicleSeatType.MachineGun, look.ClampHorizontal);
        Assert.Equal(ownView, scene.Parts.playerCamera.gameObject.activeInHierarchy);
        Assert.Equal(!blocked, rifle.gameObject.activeSelf);

        // The second argument is damage taken on the way out: 100 − 20 = 80 health, asserted
        // below.
        scene.Player.ExitVehicle(new Vector3(3f, 0.05f, 0f), 20);
        // ExitVehicle does not change the state at once. It still reads InVehicle until frames
        // have run, so code that checks it straight after the call sees the old value.
        Assert.Equal(PlayerState.InVehicle, scene.Player.playerState);
        scene.RunFor(0.5f);
        Assert.Equal(PlayerState.Idle, scene.Player.playerState);
        Assert.Null(scene.Player.transform.parent);
        Assert.True(scene.Player._controller!.enabled);
        Assert.True(scene.Parts.playerCamera.gameObject.activeInHierarchy);
        Assert.Equal((-80f, 80f), (look.BottomClamp, look.TopClamp));
        Assert.Equal(80, scene.Health.GetHealth());
        Assert.True(rifle.gameObject.activeSelf);

        // A last walk shows that the controller takes input again, which the restored fields alone
        // would not prove.
        scene.Press(KeyCode.W);
        scene.RunFor(0.5f);
        Assert.Equal(PlayerState.Walking, scene.Player.playerState);
    }
}
