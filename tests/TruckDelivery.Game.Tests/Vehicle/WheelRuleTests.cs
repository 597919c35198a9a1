/*
 * Checks the controller's rules for each wheel (motor torque, braking, differential, camber), then
 * the rev needle, the grip each ground gives and the creation of wheel colliders. The tests of
 * single rules take a rig from Frozen, overwrite the inputs and the measured state of the wheels
 * they care about, call one rule and read what it wrote to the wheel or the controller. The state
 * must be set before the call, since no physics step fills it in. The grip tests do the opposite
 * and let the rig tick, because there the contact with the ground has to come from the simulation.
 */
using System.Numerics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Tests.Vehicle;

/// <summary>
/// The wheel-level rules on an exact wheel state: the rig's body is held kinematic and the rules are
/// called directly, so no physics step blurs the numbers.
/// </summary>
public class WheelRuleTests
{
    /// <summary>
    /// Every factor of the drive torque starts neutral here: gas, fuel and both differential ratios
    /// at 1, clutch at 0, and each wheel loaded but neither turning nor slipping. A test then
    /// changes only the values it is about, so a different result can be traced to them. The caller
    /// must dispose the rig.
    /// </summary>
    private static TruckRig Frozen()
    {
        var rig = new TruckRig();
        rig.Body.IsKinematic = true;
        var c = rig.Controller;
        c.engineRunning = true;
        c.fuelInput = 1f;
        c.clutchInput = 0f;
        c.gasInput = 1f;
        c.differentialRatioLeft = c.differentialRatioRight = 1f;
        foreach (var w in c.allWheelColliders) w.SetMeasuredState(0f, new WheelHit { Force = 10000f });
        return rig;
    }

    /// <summary>
    /// The sign of the forward slip matters to the tests: the locked wheels of the braking tests
    /// use negative values, and the case that trips traction control a positive one.
    /// </summary>
    private static WheelHit Slipping(float forward, float sideways = 0f, float force = 10000f) =>
        new() { ForwardSlip = forward, SidewaysSlip = sideways, Force = force };

    /// <summary>
    /// The rows sit close to the limits where they can. A slip of 0.36 cuts the torque and one of
    /// 0.34 in size does not; with a trailer, reverse still drives at 9.9 and stops at exactly 10.
    /// The rpm limit counts in both directions and on either the front or the driven wheel.
    /// </summary>
    [Theory]
    // speed, FL rpm, RL rpm, engine, reversing, trailer coupled, RL forward slip, torque expected on RL
    [InlineData(100f, 0f, 0f, true, false, false, 0f, true)]
    [InlineData(130f, 0f, 0f, true, false, false, 0f, false)]    // above top speed
    [InlineData(100f, 3100f, 0f, true, false, false, 0f, false)] // front wheel over 3000 rpm
    [InlineData(100f, 0f, -3100f, true, false, false, 0f, false)]
    [InlineData(100f, 0f, 0f, false, false, false, 0f, false)]   // engine off
    [InlineData(20f, 0f, 0f, true, true, false, 0f, true)]       // reversing slowly
    [InlineData(35f, 0f, 0f, true, true, false, 0f, false)]      // reversing at 35
    [InlineData(9.9f, 0f, 0f, true, true, true, 0f, true)]       // reversing with the trailer, under 10
    [InlineData(10f, 0f, 0f, true, true, true, 0f, false)]       // reversing with the trailer at 10
    [InlineData(50f, 0f, 0f, true, false, true, 0f, true)]       // the trailer limits only reverse
    [InlineData(50f, 0f, 0f, true, false, false, 0.36f, false)]  // traction control
    [InlineData(50f, 0f, 0f, true, false, false, -0.34f, true)]
    public void MotorTorqueCutOffs(float speed, float flRpm, float rlRpm, bool engine, bool reversing, bool trailer, float slip, bool driven)
    {
        using var rig = Frozen();
        var c = rig.Controller;
        // The trailer counts as coupled through its active state alone, so no hitching has to be
        // simulated.
        rig.Truck!.GetComponent<Jobs.TrailerManager>()!.Trailer!.SetActive(trailer);
        c.maxspeed = 120f;
        c.currentGear = 3;
        c.speed = speed;
        c.engineRunning = engine;
        c.reversing = reversing;
        // The brake pedal is what drives in reverse. It stays down in the forward rows as well,
        // which shows that it takes nothing from the forward torque.
        c.brakeInput = 1f;
        rig.FL.SetMeasuredState(flRpm, new WheelHit { Force = 10000f });
        rig.RL.SetMeasuredState(rlRpm, Slipping(slip));
        c.ApplyMotorTorque(rig.RL, c.engineTorque, leftSide: true);
        Assert.Equal(driven, rig.RL.MotorTorque != 0f);
        // Reverse torque is the plain engine torque with its sign turned, as pedal, clutch and
        // ratio are all neutral.
        if (driven && reversing) Assert.Equal(-c.engineTorque, rig.RL.MotorTorque);
    }

    /// <summary>
    /// Each factor gets a value of its own, so leaving one out changes the product: 1000 × (1 −
    /// 0.25) × (0.5 × 0.8) × 1.5 = 450, times the curve. The left ratio stays at 1, so picking the
    /// wrong side would show too.
    /// </summary>
    [Fact]
    public void ForwardTorqueFollowsClutchGasDifferentialAndTheGearCurve()
    {
        using var rig = Frozen();
        var c = rig.Controller;
        c.speed = 10f;
        c.clutchInput = 0.25f;
        c.gasInput = 0.5f;
        c.boostInput = 1.5f;
        c.differentialRatioRight = 0.8f;
        c.ApplyMotorTorque(rig.RR, 1000f, leftSide: false);
        // Reading the curve of the current gear at the same speed keeps the expectation right when
        // the curve is retuned.
        var curve = c.engineTorqueCurve[c.currentGear].Evaluate(10f);
        Assert.Equal(1000f * 0.75f * 0.4f * 1.5f * curve, rig.RR.MotorTorque, 1);
    }

    [Fact]
    public void AntiLockReleasesOnlyTheSlippingWheel()
    {
        using var rig = Frozen();
        var c = rig.Controller;
        c.brakeInput = 1f;
        // The handbrake must be off, because pulling it takes the branch that skips anti-lock.
        c.handbrakeInput = 0f;
        rig.FL.SetMeasuredState(0f, Slipping(-0.8f));
        c.Braking();
        Assert.Equal(0f, rig.FL.BrakeTorque);
        Assert.All(new[] { rig.FR, rig.RL, rig.RR }, w => Assert.Equal(c.brake, w.BrakeTorque));
        // The extra rear wheels never brake.
        Assert.All(c.ExtraRearWheelsCollider, w => Assert.Equal(0f, w.BrakeTorque));
    }

    [Fact]
    public void HandbrakeBrakesTheRearOnlyAndBypassesAntiLock()
    {
        using var rig = Frozen();
        var c = rig.Controller;
        // An arbitrary mark on the front wheels: finding it unchanged proves that the handbrake
        // branch does not write to them at all, not even a zero.
        rig.FL.BrakeTorque = rig.FR.BrakeTorque = 123f;
        c.brakeInput = 1f;
        c.handbrakeInput = 0.2f;
        // A slip of −1 would release this wheel under anti-lock, yet it must get the same torque
        // as the other rear wheel: 0.2 × 1.25, a quarter of the full brake.
        rig.RL.SetMeasuredState(0f, Slipping(-1f));
        c.Braking();
        Assert.Equal(0.2f * c.brake * 1.25f, rig.RL.BrakeTorque, 2);
        Assert.Equal(0.2f * c.brake * 1.25f, rig.RR.BrakeTorque, 2);
        Assert.Equal(123f, rig.FL.BrakeTorque);
        Assert.Equal(123f, rig.FR.BrakeTorque);
    }

    /// <summary>
    /// A pedal at 0.05 falls in the dead zone and brakes nothing. Half a pedal gives 8000 × 0.5 =
    /// 4000 on each wheel, unless the truck is reversing, when the same pedal is the throttle.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 4000f)]
    [InlineData(0.5f, true, 0f)]
    [InlineData(0.05f, false, 0f)]
    public void BrakePedalBrakesAllFourUnlessItIsDrivingBackwards(float brakeInput, bool reversing, float perUnit)
    {
        using var rig = Frozen();
        var c = rig.Controller;
        c.brake = 8000f;
        c.brakeInput = brakeInput;
        c.reversing = reversing;
        c.Braking();
        // The row's last number only tells zero from non-zero; the torque itself is worked out
        // from the pedal.
        var expected = perUnit == 0f ? 0f : c.brake * brakeInput;
        Assert.All(new[] { rig.FL, rig.FR, rig.RL, rig.RR }, w => Assert.Equal(expected, w.BrakeTorque));
    }

    /// <summary>
    /// A gap of 3 rpm leaves both sides at 1, while 200 against 100 takes the slower side down to
    /// 0.85 and leaves the faster one alone. Two standing wheels must also give 1, so a sum of zero
    /// may not spoil the ratio.
    /// </summary>
    [Theory]
    // right rpm, left rpm, right ratio, left ratio
    [InlineData(100f, 103f, 1f, 1f)]
    [InlineData(200f, 100f, 1f, 0.85f)]
    [InlineData(100f, 200f, 0.85f, 1f)]
    [InlineData(0f, 0f, 1f, 1f)]
    public void DifferentialSlowsTheSlowerWheelsShare(float right, float left, float rightRatio, float leftRatio)
    {
        using var rig = Frozen();
        var c = rig.Controller;
        rig.RR.SetMeasuredState(right, new WheelHit());
        rig.RL.SetMeasuredState(left, new WheelHit());
        c.Differential();
        Assert.Equal(rightRatio, c.differentialRatioRight, 3);
        Assert.Equal(leftRatio, c.differentialRatioLeft, 3);
    }

    [Fact]
    public void WithoutDifferentialTheGasReachesBothWheelsUnscaled()
    {
        using var rig = Frozen();
        var c = rig.Controller;
        // With the differential on, 300 against 10 rpm would scale down the left wheel.
        c.useDifferential = false;
        rig.RR.SetMeasuredState(300f, new WheelHit());
        rig.RL.SetMeasuredState(10f, new WheelHit());
        c.Differential();
        Assert.Equal((1f, 1f), (c.differentialRatioLeft, c.differentialRatioRight));
    }

    /// <summary>
    /// Camber runs from −2 degrees without load to 2 at a force of 7500, passing 0 at half of that,
    /// 3750. The left side takes the opposite sign, so an unloaded left wheel stands at +2.
    /// </summary>
    [Theory]
    // suspension force, side (x < 0 left), camber
    [InlineData(0f, 1f, -2f)]
    [InlineData(0f, -1f, 2f)]
    [InlineData(7500f, 1f, 2f)]
    [InlineData(3750f, 1f, 0f)]
    public void CamberGrowsWithLoadAndMirrorsOnTheLeft(float force, float side, float camber)
    {
        using var rig = Frozen();
        var c = rig.Controller;
        var wheel = side > 0 ? rig.FR : rig.FL;
        wheel.SetMeasuredState(0f, new WheelHit { Force = force });
        c.WheelCamber(wheel);
        // Euler angles may come back as 358 for −2; DeltaAngle brings them into the signed range
        // the rows use.
        var z = TruckDelivery.Engine.Mathematics.Mathf.DeltaAngle(0f, wheel.Transform.LocalEulerAngles.Z);
        Assert.Equal(camber, z, 2);
    }

    [Fact]
    public void WheelInTheAirSitsAtFullCamber()
    {
        using var rig = Frozen();
        // A null hit means no ground contact, which must give the same camber as a contact without
        // force.
        rig.FR.SetMeasuredState(0f, null);
        rig.Controller.WheelCamber(rig.FR);
        Assert.Equal(-2f, TruckDelivery.Engine.Mathematics.Mathf.DeltaAngle(0f, rig.FR.Transform.LocalEulerAngles.Z), 2);
    }

    /// <summary>
    /// The needle starts to move at two thirds of the minimum rpm, 666.7, and covers 140 degrees up
    /// to 8000. At 1000 that is 20 + 140 × 333.3 / 7333.3 = 26.4. Outside the range it rests on its
    /// stops.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f)]
    [InlineData(666.7f, 20f)]
    [InlineData(1000f, 26.4f)]
    [InlineData(8000f, 160f)]
    [InlineData(9000f, 160f)]
    public void RpmNeedleSweepsFromItsLowStopToTheHighOneAtTopRpm(float rpm, float angle)
    {
        using var game = new GameHarness("TestTrack");
        var c = game.Manager.PlayerControle!;
        c.minEngineRPM = 1000f;
        c.maxEngineRPM = 8000f;
        c.engineRPM = rpm;
        c.Dashboard();
        Assert.Equal(angle, c.RPMNeedleRotation, 1);
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData("TorvGrassPhysics", 3f)]
    [InlineData("TorvSandPhysics", 2f)]
    public void GroundSoftensTheTyreGrip(string? material, float divider)
    {
        // Every wheel the rig rolls on, the coupled trailer's included.
        using var rig = new TruckRig(floorMaterial: material);
        var wheels = rig.Truck!.GetComponentsInChildren<WheelCollider>().ToArray();
        // Guards the list itself: without the trailer's wheels in it, the checks below would pass
        // while leaving them out.
        Assert.Contains(wheels, w => w.GetComponentInParent<TorvTruckTrailer>() != null);
        // The grip is read after 120 ticks, so the wheels have had time to meet the floor and take
        // on its stiffness.
        rig.Tick(120);
        Assert.All(wheels, wc =>
        {
            var wheel = wc.GetComponent<TorvWheelCollider>();
            Assert.True(wheel != null, $"wheel '{wc.Name}' has no grip layer");
            Assert.Equal(wheel.defForwardStiffness / divider, wc.ForwardFriction.Stiffness, 2);
            Assert.Equal(wheel.defSidewaysStiffness / divider, wc.SidewaysFriction.Stiffness, 2);
        });
    }
}

/// <summary>
/// With the splat map option on, the painted layer that clearly outweighs the others sets the grip,
/// whatever material the collider carries.
/// </summary>
public class TerrainGripTests
{
    /// <summary>
    /// A weight of 0.8 or 0.9 decides, but 0.4 against 0.3 and 0.3 does not. The divider 0 marks
    /// that last case and is never divided by.
    /// </summary>
    [Theory]
    // layer weights under the truck (asphalt, sand, grass), the grip divider reached, or none: grip unchanged
    [InlineData(1f, 0f, 0f, 1f)]
    [InlineData(0.1f, 0.8f, 0.1f, 2f)]
    [InlineData(0f, 0.1f, 0.9f, 3f)]
    [InlineData(0.4f, 0.3f, 0.3f, 0f)]
    public void PaintedTerrainDecidesTheGrip(float asphalt, float sand, float grass, float divider)
    {
        using var rig = new TruckRig(extra: scene =>
        {
            var ground = scene.CreateObject("Terrain");
            // A terrain extends from its corner, so this offset centres it under the truck. The
            // box collider below is centred at 50 for the same reason.
            ground.Transform.Position = new System.Numerics.Vector3(-50, 0, -50);
            var terrain = ground.AddComponent(new Engine.Rendering.Terrain { Size = new System.Numerics.Vector3(100, 10, 100) });
            terrain.SetAlphamapSize(4, 4, 3);
            for (var x = 0; x < 4; x++)
                for (var z = 0; z < 4; z++) terrain.SetWeights(x, z, asphalt, sand, grass);
            ground.AddComponent<Engine.Physics.TerrainCollider>();
            var collider = ground.AddComponent(new Engine.Physics.BoxCollider { Size = new System.Numerics.Vector3(100, 0.2f, 100), Center = new System.Numerics.Vector3(50, 0f, 50) });
            // The material says grass; the painted layers must win.
            collider.SharedMaterial = Engine.Physics.PhysicMaterial.Load("TorvGrassPhysics");
        });
        rig.Controller.UseTerrainSplatMapForGroundPhysic = true;
        var wheel = rig.FL.GetComponent<TorvWheelCollider>()!;
        // Must be read before the first tick, as it is the expected value when no layer wins.
        var before = rig.FL.ForwardFriction.Stiffness;
        rig.Tick(120);
        var expected = divider == 0f ? before : wheel.defForwardStiffness / divider;
        Assert.Equal(expected, rig.FL.ForwardFriction.Stiffness, 2);
    }
}

/// <summary>
/// Covers the step that builds wheel colliders from a truck's wheel models, with and without the
/// models assigned.
/// </summary>
public class WheelAuthoringTests
{
    [Fact]
    public void CreateWheelCollidersSizesFromTheModelsAndPicksTheFirstFour()
    {
        using var rig = new TruckRig();
        var c = rig.Controller;
        // A template with wheel models but no colliders yet.
        Engine.Scene.Component.Destroy(rig.Truck!.Transform.Find("Wheel Colliders")!.Owner);
        // Lets the destruction take effect; otherwise the old object could still be there when the
        // new one is looked up by name.
        rig.Tick();
        c.CreateWheelColliders();
        var created = rig.Truck!.Transform.Find("Wheel Colliders")!;
        Assert.Equal(4, created.ChildCount);
        var fl = created.Find("FL Model")!.Owner.GetComponent<Engine.Physics.WheelCollider>()!;
        Assert.Equal(Content.TruckTemplates.WheelRadius, fl.Radius, 2);
        Assert.Equal(0.25f, fl.SuspensionDistance);
        Assert.Equal(1.75f, fl.ForwardFriction.Stiffness);
        Assert.Equal(2f, fl.SidewaysFriction.Stiffness);
        Assert.NotNull(fl.GetComponent<TorvWheelCollider>());
        // The controller's front-left slot must hold the first collider in hierarchy order, so the
        // order of creation is part of the contract.
        Assert.Same(c.FrontLeftWheelCollider, rig.Truck.GetComponentsInChildren<Engine.Physics.WheelCollider>(true)[0]);
    }

    [Fact]
    public void WithoutWheelModelsItSaysSoAndBuildsNothing()
    {
        using var rig = new TruckRig();
        rig.Controller.FrontLeftWheelTransform = null;
        rig.Controller.CreateWheelColliders();
        Assert.Contains(rig.Capture.Errors, e => e.StartsWith("You haven't choose your Wheel Transforms.", StringComparison.Ordinal));
        // The rig's own collider parent remains, so the check looks for a child named after a
        // model, which only this method would add.
        Assert.Null(rig.Truck!.Transform.Find("Wheel Colliders/FL Model"));
    }
}
