/*
 * Drives a simulated four-wheeled car over generated terrain and checks where it is, how fast and
 * how upright after a set time. Each test creates its HeadlessHost first, then the terrain, then
 * the car through Car, and advances the simulation with RunFor. The inputs of one Move call stay
 * in force during the run that follows it. Limits are loose bounds, because the results come out
 * of stepped physics and not a formula.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Physics;
using static Ironfield.Engine.Tests.Physics.Build;

namespace Ironfield.Engine.Tests.Physics;

public class WheelVehicleTests
{
    static WheelVehicle Car(Vector3 position)
    {
        var chassis = Box(position, new(1.8f, 0.8f, 4f), name: "car");
        var rb = Body(chassis, 1200f);
        rb.angularDrag = 0.5f;
        var car = chassis.gameObject.AddComponent<WheelVehicle>();
        for (int i = 0; i < 4; i++)
        {
            var wheel = new GameObject("wheel" + i);
            wheel.transform.SetParent(chassis.transform, false);
            car.wheelTransforms[i] = wheel.transform;
        }
        return car;
    }

    [Fact]
    public void Settles_on_its_suspension_and_holds_still()
    {
        var host = new HeadlessHost(1);
        Terrain(new(-100, 0, -100), new(200, 10, 200), 101, (_, _) => 0f);
        // The chassis is 0.8 m high, so its underside starts 0.8 m above the flat ground and the
        // car has to drop and come to rest within the run.
        var car = Car(new(0, 1.2f, 0));
        host.RunFor(3f);
        Assert.Equal(4, car.GroundedWheels);
        Assert.True(car.CurrentSpeed < 0.5f, $"drifting at {car.CurrentSpeed} km/h");
        var up = car.transform.up;
        Assert.True(up.Y > 0.99f, $"tilted: up {up}");
        // Wheel visuals sit on the ground.
        AssertNear(0.4f, car.wheelTransforms[0]!.position.Y, 0.05f);
    }

    [Fact]
    public void Accelerates_forward_on_flat_ground_and_brakes()
    {
        var host = new HeadlessHost(1);
        Terrain(new(-100, 0, -100), new(200, 10, 200), 101, (_, _) => 0f);
        var car = Car(new(0, 1.2f, -60));
        // One second for landing first, so the throttle acts on wheels that already touch the
        // ground.
        host.RunFor(1f);
        car.Move(0f, 1f, 0f, 0f);
        host.RunFor(4f);
        var p = car.transform.position;
        Assert.True(car.CurrentSpeed > 30f, $"only {car.CurrentSpeed} km/h");
        Assert.True(p.Z > -50f, $"at {p}");
        Assert.True(MathF.Abs(p.X) < 0.5f, $"drifted sideways to {p}");
        Assert.True(car.Revs > 0.2f && car.Revs <= 1f);
        Assert.Equal(1f, car.AccelInput);

        // The speed is above 30 km/h by the check above, so a loss of 25 km/h can be measured
        // before the car stands still.
        float before = car.CurrentSpeed;
        car.Move(0f, 0f, 1f, 0f);
        host.RunFor(1f);
        // About one g of braking: some 30 km/h a second.
        Assert.True(car.CurrentSpeed < before - 25f, $"braked from {before} to {car.CurrentSpeed}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_turns_the_car_the_way_it_is_steered(float steer)
    {
        var host = new HeadlessHost(1);
        Terrain(new(-100, 0, -100), new(200, 10, 200), 101, (_, _) => 0f);
        var car = Car(new(0, 1.2f, -40));
        host.RunFor(1f);
        car.Move(0f, 0.6f, 0f, 0f);
        host.RunFor(2f);
        car.Move(steer, 0.6f, 0f, 0f);
        host.RunFor(2f);
        var heading = car.transform.forward;
        // Multiplying by the steering sign lets one check serve both sides: for -1 the heading's X
        // must be below -0.3, about 17° to the left of +Z.
        Assert.True(heading.X * steer > 0.3f, $"heading {heading} for steering {steer}");
        Assert.True(car.transform.up.Y > 0.9f, "stays on its wheels");
    }

    [Fact]
    public void Drives_up_a_gentle_hill()
    {
        var host = new HeadlessHost(1);
        // Rising 1 m in 10 m along z, with small bumps.
        Terrain(new(-100, 0, -100), new(200, 40, 200), 201, (x, z) => (z * 200f * 0.1f + 0.15f * MathF.Sin(x * 60f) * MathF.Sin(z * 70f)) / 40f);
        // At z = -90 the slope fraction is 0.05, so the ground there is about 1 m high and a start
        // at 3 m clears it, bumps included.
        var car = Car(new(0, 3f, -90));
        host.RunFor(1f);
        // Taken after landing, so the initial drop doesn't count against the climb.
        float startY = car.transform.position.Y;
        car.Move(0f, 1f, 0f, 0f);
        host.RunFor(5f);
        Assert.True(car.transform.position.Y > startY + 3f, $"climbed only to {car.transform.position}");
        Assert.True(car.transform.up.Y > 0.9f);
    }
}
