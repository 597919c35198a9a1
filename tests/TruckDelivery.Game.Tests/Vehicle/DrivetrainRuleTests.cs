/*
 * Pins the rules by which the truck's controller turns inputs and body speed into revs, torque,
 * gears, clutch and steering. Each test builds a TruckRig of its own and either ticks whole frames
 * or writes the controller's fields and calls one of its methods directly. A direct call keeps the
 * written values from being replaced by a frame's own update. Tests that need an exact speed make
 * the body kinematic first, so physics does not alter the velocity before EngineStep turns it into
 * speed.
 */
using System.Numerics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Tests.Vehicle;

public class DrivetrainRuleTests
{
    [Fact]
    public void SpeedIsBodySpeedTimesThree()
    {
        using var rig = new TruckRig();
        rig.Body.IsKinematic = true;
        rig.Body.Velocity = new Vector3(0, 0, 10f);
        rig.Controller.EngineStep(0.02f);
        Assert.Equal(30f, rig.Controller.speed, 2);
    }

    [Fact]
    public void IdlingInFirstWithThePedalUpSettlesAtIdleWithoutStalling()
    {
        using var rig = new TruckRig();
        var c = rig.Controller;
        rig.Drive();
        rig.Tick(300);
        Assert.True(c.clutchInput > 0.99f);
        Assert.InRange(c.engineRPM, c.minEngineRPM - 60f, c.minEngineRPM + 60f);
        Assert.True(c.engineRunning);
        Assert.Equal(0, c.currentGear);
    }

    [Fact]
    public void EngineOffCutsFuelAndLetsTheRevsFall()
    {
        using var rig = new TruckRig();
        var c = rig.Controller;
        rig.Drive();
        rig.Tick(120);
        c.engineRunning = false;
        rig.Tick(2);
        // Fuel has to be gone within two frames, while the revs get another 240 to run down.
        Assert.Equal(0f, c.fuelInput);
        rig.Tick(240);
        Assert.True(c.engineRPM < 50f);
        c.gasInput = 1f;
        // Stepped directly with full gas: with the engine off, the pedal must give the driven
        // wheel no torque.
        c.EngineStep(0.02f);
        Assert.Equal(0f, c.RearLeftWheelCollider!.MotorTorque);
    }

    [Theory]
    // brake input, forward speed (m/s), may reverse, expected
    [InlineData(0.5f, 0.5f, true, true)]
    [InlineData(0.5f, 1.5f, true, false)]
    [InlineData(0.05f, 0f, true, false)]
    [InlineData(0.5f, 0f, false, false)]
    public void ReverseDecision(float brake, float vz, bool canGoReverse, bool reversing)
    {
        using var rig = new TruckRig();
        var c = rig.Controller;
        rig.Body.IsKinematic = true;
        rig.Body.Velocity = new Vector3(0, 0, vz);
        c.brakeInput = brake;
        c.canGoReverseNow = canGoReverse;
        // One step decides from all three values. The rows put the brake threshold between 0.05
        // and 0.5 and the speed limit between 0.5 and 1.5 m/s, and show that without permission
        // even a standing truck does not reverse.
        c.EngineStep(0.02f);
        Assert.Equal(reversing, c.reversing);
    }

    [Fact]
    public void WithoutAutoReverseTheBrakeMustBeReleasedBeforeItDrivesBackwards()
    {
        using var rig = new TruckRig();
        var c = rig.Controller;
        c.autoReverse = false;
        rig.Body.IsKinematic = true;
        // Starts out permitted, so the False after the first step proves that braking at 8 m/s
        // took the permission away.
        c.canGoReverseNow = true;
        c.brakeInput = 1f;
        rig.Body.Velocity = new Vector3(0, 0, 8f);
        c.EngineStep(0.02f);
        Assert.False(c.canGoReverseNow);
        rig.Body.Velocity = new Vector3(0, 0, 0.2f);
        c.EngineStep(0.02f);
        // Nearly stopped, but the brake has been held all along, so the permission has not come
        // back. Only the step with the pedal up restores it, and the next press then reverses.
        Assert.False(c.reversing);
        c.brakeInput = 0f;
        c.EngineStep(0.02f);
        Assert.True(c.canGoReverseNow);
        c.brakeInput = 1f;
        c.EngineStep(0.02f);
        Assert.True(c.reversing);
    }

    [Theory]
    [InlineData(0f, 40f)]
    [InlineData(40f, 23f)]
    [InlineData(80f, 6f)]
    [InlineData(150f, 6f)]
    public void SteeringLimitFallsWithSpeed(float speed, float limit)
    {
        using var rig = new TruckRig();
        var c = rig.Controller;
        c.defSteerAngle = 40f;
        c.highspeedsteerAngle = 6f;
        c.highspeedsteerAngleAtspeed = 80f;
        rig.Body.IsKinematic = true;
        // Undoes the factor of three between m/s and speed: 40 becomes 13.33 m/s, which EngineStep
        // reads back as 40. The limit falls in a line from 40 to 6 degrees over 80, so halfway it
        // is 40 - 34 / 2 = 23; beyond 80 it stays at 6.
        rig.Body.Velocity = new Vector3(0, 0, speed / 3f);
        // Must run before ApplySteering, because the limit depends on the speed this step takes
        // from the body.
        c.EngineStep(0.02f);
        c.steerInput = 1f;
        c.ApplySteering(c.FrontLeftWheelCollider!);
        Assert.Equal(limit, c.FrontLeftWheelCollider!.SteerAngle, 1);
    }

    [Fact]
    public void EngineStartTakesTwoSecondsAndIgnoresTogglesMeanwhile()
    {
        using var rig = new TruckRig();
        var c = rig.Controller;
        c.canEngineStall = false;
        c.KillOrStartEngine();
        Assert.True(c.engineStarting);
        Assert.False(c.engineRunning);
        // Just over a second in, the engine already runs but still counts as starting, so the
        // toggle that follows must change nothing.
        rig.Tick(61);
        Assert.True(c.engineRunning);
        c.KillOrStartEngine();
        Assert.True(c.engineRunning);
        // 122 frames in all, just past two seconds: the starting state ends and the next toggle
        // stops the engine.
        rig.Tick(61);
        Assert.False(c.engineStarting);
        c.KillOrStartEngine();
        Assert.False(c.engineRunning);
        // Compared with whole captured lines, so spelling and spaces must match the controller's
        // output exactly.
        Assert.Contains("Engine Running = True Enigne Startinge = False", rig.Capture.Lines);
    }

    [Fact]
    public void TheSameDriveTwiceRevsAndEndsTheSame()
    {
        static (float Rpm, Vector3 Position) DriveOnce()
        {
            using var rig = new TruckRig();
            rig.Drive();
            rig.Runtime.Input.SetKey(Key.W, true);
            rig.Tick(240);
            return (rig.Controller.engineRPM, rig.Truck!.Transform.Position);
        }

        var first = DriveOnce();
        // Without this, two trucks that never moved would pass as equal.
        Assert.True(first.Position.Z > 5f, "the truck drove off");
        // Exact equality with no tolerance: any state leaking from one rig into the next, or any
        // randomness, shows up here.
        Assert.Equal(first, DriveOnce());
    }

    [Fact]
    public void AutomaticShiftsTakeHalfASecondAndNeverGoBothWaysInOneFrame()
    {
        using var rig = new TruckRig();
        var c = rig.Controller;
        rig.Body.IsKinematic = true;
        c.currentGear = 1;
        c.speed = c.gearSpeed[1] * 1.2f;
        // Rolling backwards never upshifts, however fast.
        c.GearSelection();
        Assert.False(c.changingGear);

        c.currentGear = 2;
        // Half of the lower gear's speed calls for a downshift from 2 to 1. changingGear is set at
        // once, but currentGear keeps its old value until the shift is done.
        c.speed = c.gearSpeed[1] * 0.5f;
        c.GearSelection();
        Assert.True(c.changingGear);
        Assert.Equal(2, c.currentGear);
        // 29 frames fall just short of half a second and 31 just past it, which brackets the
        // moment the gear changes.
        rig.Tick(29);
        Assert.Equal(2, c.currentGear);
        rig.Tick(2);
        Assert.Equal(1, c.currentGear);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void TrailerWheelsGetTheGasAsTorque(float gas)
    {
        using var rig = new TruckRig();
        var c = rig.Controller;
        // The trailer starts out inactive, so the search has to include inactive objects before it
        // can be switched on.
        var trailer = rig.Truck!.GetComponentInChildren<TorvTruckTrailer>(includeInactive: true)!;
        trailer.Owner.SetActive(true);
        // Inputs held as written, as the traffic AI does.
        c.AIController = true;
        c.canControl = true;
        c.gasInput = gas;
        rig.Tick(3);
        Assert.All(trailer.wheelColliders, w => Assert.Equal(gas, w.MotorTorque));
    }

    [Theory]
    // speed (first gear rated 22), gas, handbrake, changing gear, clutch it settles at
    [InlineData(0f, 0f, 0f, false, 1f)]     // pedal up: open, the engine idles
    [InlineData(0f, 1f, 0f, false, 0.25f)]  // full pedal at standstill
    [InlineData(0f, 1f, 1f, false, 1f)]     // handbrake holds it open
    [InlineData(22f, 1f, 0f, false, 0.25f)] // exactly the first gear's speed: still the low-speed rule
    [InlineData(40f, 1f, 0f, false, 0f)]    // above it: closed
    [InlineData(40f, 1f, 0f, true, 1f)]     // and open during a shift
    public void ClutchRule(float speed, float gas, float handbrake, bool shifting, float clutch)
    {
        using var rig = new TruckRig();
        var c = rig.Controller;
        rig.Body.IsKinematic = true;
        // Fixed here so that the rows' 22 lies exactly on the boundary and 40 above it, whatever
        // the rig's own gearing.
        c.gearSpeed[0] = 22f;
        c.speed = speed;
        c.gasInput = gas;
        c.handbrakeInput = handbrake;
        c.changingGear = shifting;
        // The clutch moves towards its target over several calls, and 60 let it settle. No frame
        // is ticked, so the written speed is not recomputed from the resting body.
        for (var i = 0; i < 60; i++) c.Clutch();
        Assert.Equal(clutch, c.clutchInput, 2);
    }
}
