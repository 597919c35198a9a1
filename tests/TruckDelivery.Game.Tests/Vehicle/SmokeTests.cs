/*
 * Checks when the truck's exhaust smokes and what its wheels throw up on each kind of ground. The
 * exhaust rule is tested by calling the controller directly with written values, the wheel effects
 * by driving a rig into a handbrake slide. Slide returns the peak particle counts, which the
 * ground test compares with what that surface should give.
 */
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Tests.Vehicle;

public sealed class SmokeTests
{
    [Theory]
    // engine running, speed, gas -> exhaust on, rate
    [InlineData(true, 0f, 0f, true, 4f)]
    [InlineData(true, 19f, 0f, true, 4f)]
    [InlineData(true, 19f, 0.1f, true, 15f)]
    [InlineData(true, 5f, 0.05f, true, 4f)]
    [InlineData(true, 20f, 0f, false, 0f)]
    [InlineData(false, 0f, 0.5f, false, 0f)]
    public void TheExhaustSmokesAtItsIdleOrThrottleRateBelow20(bool running, float speed, float gas, bool on, float rate)
    {
        using var rig = new TruckRig();
        var c = rig.Controller;
        // Assert.All would pass on an empty array, so the two stacks are counted first.
        Assert.Equal(2, c.exhaustGas.Length);
        (c.engineRunning, c.speed, c.gasInput) = (running, speed, gas);
        // Called without a tick, so the three written values stand. The speed limit is exclusive:
        // 19 smokes, 20 does not. Gas of 0.05 still gives the idle rate of 4, while 0.1 gives 15.
        c.SmokeWeedEveryday(GroundMaterial.Asphalt);
        Assert.All(c.exhaustGas, e => Assert.Equal(on, e.Emitting));
        // The rate matters only while emitting; the 0 in the "off" rows is not checked.
        if (on) Assert.All(c.exhaustGas, e => Assert.Equal(rate, e.Rate));
    }

    [Fact]
    public void AnIdlingTruckPutsUpExhaustSmokeFromBothStacks()
    {
        using var rig = new TruckRig();
        rig.Drive();
        rig.Tick(60);
        Assert.All(rig.Controller.exhaustGas, e => Assert.InRange(e.LiveCount, 2, 12));
        // Above the stacks' tops and rising.
        Assert.All(rig.Controller.exhaustGas, e => Assert.True(e.Particles.ToArray().All(p => p.Position.Y > 3.8f)));
    }

    /// <summary>Speeds up to 40, then slides on the handbrake with the wheel turned, watching the rear wheels' smoke.</summary>
    private static (int AsphaltPuffs, int SandPuffs) Slide(TruckRig rig, GroundMaterial ground)
    {
        rig.Drive();
        var c = rig.Controller;
        var input = rig.Runtime.Input;
        input.SetKey(Key.W, true);
        for (var i = 0; i < 900 && c.speed < 40f; i++) rig.Tick();
        input.SetKey(Key.W, false);
        // No puffs may be alive before the slide, so the peaks below come from the slide alone.
        Assert.All(c._wheelSlipAsphalt, e => Assert.Equal(0, e.LiveCount));
        input.SetKey(Key.Space, true);
        input.SetKey(Key.A, true);
        var asphalt = 0;
        var sand = 0;
        for (var i = 0; i < 45; i++)
        {
            // Without the sound's ground check the surface is told here, as that check would find it.
            c._groundMaterial = ground;
            rig.Tick();
            // Puffs die off, so the highest total over the wheels in any one frame is kept, not
            // the count at the end.
            asphalt = Math.Max(asphalt, c._wheelSlipAsphalt.Sum(e => e.LiveCount));
            sand = Math.Max(sand, c._wheelSlipSand.Sum(e => e.LiveCount));
        }
        return (asphalt, sand);
    }

    [Theory]
    [InlineData(null, GroundMaterial.Asphalt, true, false)]
    [InlineData(PhysicMaterial.SandName, GroundMaterial.Sand, false, true)]
    [InlineData(PhysicMaterial.GrassName, GroundMaterial.Grass, false, false)]
    public void AHandbrakeSlideSmokesOnAsphaltThrowsDustOnSandAndLeavesGrassClean(string? floor, GroundMaterial ground, bool smoke, bool dust)
    {
        using var rig = new TruckRig(floorMaterial: floor);
        var c = rig.Controller;
        // One emitter per wheel in both lists. Zip stops at the shorter list, so without equal
        // counts the pairing below could skip wheels.
        Assert.Equal(c.allWheelColliders.Length, c._wheelSlipAsphalt.Count);
        Assert.Equal(c.allWheelColliders.Length, c._wheelSlipSand.Count);
        // Each wheel's smoke rides on its wheel.
        Assert.All(c._wheelSlipAsphalt.Zip(c.allWheelColliders), p => Assert.Same(p.Second.Owner, p.First.Transform.Parent!.Owner));
        var (asphalt, sand) = Slide(rig, ground);
        // More than five live puffs count as smoke or dust; on grass both peaks must stay at five
        // or fewer.
        Assert.Equal(smoke, asphalt > 5);
        Assert.Equal(dust, sand > 5);
    }

    [Fact]
    public void ATruckWithoutAnAsphaltTemplateMakesNoWheelSmokeAtAll()
    {
        // The callback changes the controller while the scene is being set up, before it creates
        // its wheel emitters.
        using var rig = new TruckRig(extra: scene =>
        {
            var c = scene.Objects.Select(o => o.GetComponent<TorvCarControllerV2>()).First(x => x != null)!;
            c.wheelSlipAsphalt = null;
        });
        Assert.Empty(rig.Controller._wheelSlipAsphalt);
        // Only the asphalt template was removed, yet the sand emitters are missing too: without
        // the first, neither list is filled.
        Assert.Empty(rig.Controller._wheelSlipSand);
    }
}
