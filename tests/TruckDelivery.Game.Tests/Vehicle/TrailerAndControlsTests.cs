/*
 * Checks the trailer's mass rule, its skid marks, and the way pedals, keys and the on-screen wheel
 * become truck inputs. Pure rules such as MassFor and Ramp are called directly with numbers, the
 * skid test uses a bare TruckRig, and the others run the TestTrack scene. Tests that feed controls
 * first wait for canControl, and then tick after changing an input, since its effect is read from
 * the controller only once frames have run.
 */
using System.Numerics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Tests.Vehicle;

public class TrailerAndControlsTests
{
    /// <summary>
    /// The rows pin the edge of the rule: backing up at 11.9 still gives 100, while 12.0 gives
    /// 1500. In forward mode the mass is 1500 even at a standstill.
    /// </summary>
    [Theory]
    [InlineData(true, 2.9f, 100f)]
    [InlineData(true, 11.9f, 100f)] // the whole of a reverse with the trailer, limited to 10
    [InlineData(true, 12.0f, 1500f)]
    [InlineData(false, 0f, 1500f)]
    [InlineData(false, 50f, 1500f)]
    public void TrailerIsLightOnlyWhileBackingUpSlowly(bool backwardMode, float speed, float mass) =>
        Assert.Equal(mass, TorvTruckTrailer.MassFor(backwardMode, speed));

    [Fact]
    public void CoupledTrailerTakesItsMassFromThePedalMode()
    {
        using var game = new GameHarness("TestTrack");
        var pm = game.Manager;
        pm.TrailerSet(0);
        var body = pm.playerIns!.GetComponentInChildren<TorvTruckTrailer>()!.GetComponent<Engine.Physics.RigidBody>()!;
        game.Tick(3);
        Assert.Equal(1500f, body.Mass);
        // The truck has not been driven, so its speed is far below the limit and the mode switch
        // alone takes the mass from 1500 to 100.
        pm.GearChange();
        game.Tick(3);
        Assert.Equal(100f, body.Mass);
    }

    [Fact]
    public void ATrailerSlidingSidewaysLaysMarksFromItsOwnWheels()
    {
        TorvSkidmarks? marks = null;
        // The callback runs while the rig's constructor loads the scene, so marks is set before
        // the next line.
        using var rig = new TruckRig(extra: scene => marks = scene.CreateObject("Skidmarks").AddComponent<TorvSkidmarks>());
        var trailer = rig.Truck!.GetComponentInChildren<TorvTruckTrailer>()!;
        var body = trailer.GetComponent<Engine.Physics.RigidBody>()!;
        var wheels = trailer.wheelColliders.Select(w => w.GetComponent<TorvWheelCollider>()!).ToArray();
        rig.Tick(60);
        // The truck stands still; only the trailer is shoved sideways.
        var marked = new bool[wheels.Length];
        for (var frame = 0; frame < 20; frame++)
        {
            // The velocity is written again before every tick, otherwise tyre friction would soon
            // end the slide.
            body.Velocity = trailer.Transform.Right * 4f;
            rig.Tick();
            // Marks are gathered with |= because a wheel need not be marking on the last frame;
            // one mark during the 20 frames is enough.
            for (var i = 0; i < wheels.Length; i++) marked[i] |= wheels[i].lastSkidmark >= 0;
        }
        Assert.All(marked, Assert.True);
        Assert.True(marks!.numMarks >= wheels.Length);
    }

    [Fact]
    public void ButtonRampsFullInAThirdOfASecond()
    {
        var input = 0f;
        var frames = 0;
        while (input < 1f && frames < 100)
        {
            // Each call adds 3 * 1/60 = 0.05, so 0 to 1 takes 20 calls. The range of 19 to 21
            // allows for float rounding, and ten released calls then take off 0.5.
            input = TorvUIController.Ramp(input, pressing: true, 3f, 1f / 60f);
            frames++;
        }
        Assert.InRange(frames, 19, 21);
        for (var i = 0; i < 10; i++) input = TorvUIController.Ramp(input, pressing: false, 3f, 1f / 60f);
        Assert.Equal(0.5f, input, 2);
    }

    [Fact]
    public void PedalFeedsGasInForwardModeAndBrakeInBackwardMode()
    {
        using var game = new GameHarness("TestTrack");
        var pm = game.Manager;
        var c = pm.PlayerControle!;
        game.TickUntil(() => c.canControl, 200);
        var pedal = c.gasPedalUI!;
        pedal.pressing = true;
        game.Tick(30);
        Assert.Equal(1f, c.gasInput, 2);
        Assert.Equal(0f, c.brakeInput);

        pm.GearChange();
        // One tick is enough here because the pedal is still held at full: the mode only sends its
        // value to the brake instead of the gas. A ramp starting from zero would reach just a
        // fraction.
        game.Tick(1);
        Assert.Equal(0f, c.gasInput);
        Assert.Equal(1f, c.brakeInput, 2);
        pedal.pressing = false;
        game.Tick(30);
        Assert.Equal(0f, c.brakeInput, 2);
    }

    [Fact]
    public void KeysDriveTheTouchTruckAndMoveThePedalLamps()
    {
        using var game = new GameHarness("TestTrack");
        var pm = game.Manager;
        var c = pm.PlayerControle!;
        game.TickUntil(() => c.canControl, 200);
        game.Runtime.Input.SetKey(Key.S, true);
        game.Tick(20);
        Assert.True(pm.GBI!.ActiveSelf);
        Assert.False(pm.GFI!.ActiveSelf);
        Assert.True(c.brakeInput > 0.5f);
        game.Runtime.Input.SetKey(Key.S, false);
        game.Runtime.Input.SetKey(Key.W, true);
        game.Tick(20);
        Assert.True(pm.GFI.ActiveSelf);
        Assert.True(c.gasInput > 0.5f);
    }

    [Fact]
    public void OnScreenWheelTurnsWithADragStopsAtLockAndReturns()
    {
        using var game = new GameHarness("TestTrack");
        var pm = game.Manager;
        var c = pm.PlayerControle!;
        game.TickUntil(() => c.canControl, 200);
        pm.PanelSettings(PanelLayout.SteerByWheel);
        pm.PanelSettings(PanelLayout.Driving);
        game.Tick();
        // Read after the layout switch and a tick, so that the square belongs to the wheel as it
        // is now laid out.
        var rect = c.steeringWheelTextureRect;
        var center = rect.Center;
        var input = game.Runtime.Input;

        // A touch outside the square never grabs the wheel.
        input.SetPointer(new Vector2(rect.XMax + 40f, rect.Y));
        input.SetMouseButton(0, true);
        game.Tick();
        // The pointer moves with the button still down, which shows that a drag begun outside does
        // not take hold later either.
        input.SetPointer(new Vector2(rect.XMax + 40f, rect.YMax));
        game.Tick();
        Assert.False(c.steeringWheelIsTouching);
        input.SetMouseButton(0, false);
        game.Tick(2);

        // Grab at the top and drag clockwise round the right side: steer right, up to full lock.
        var r = rect.Width * 0.4f;
        input.SetPointer(center + new Vector2(0, -r));
        input.SetMouseButton(0, true);
        game.Tick();
        Assert.True(c.steeringWheelIsTouching);
        // Screen Y grows downwards, so (sin, -cos) starts at the top and runs clockwise: 90° lies
        // at the right edge. The 10° steps, one per tick, let the wheel follow the turn as small
        // changes.
        for (var a = 10; a <= 170; a += 10)
        {
            var rad = a * MathF.PI / 180f;
            input.SetPointer(center + new Vector2(MathF.Sin(rad), -MathF.Cos(rad)) * r);
            game.Tick();
        }
        // The wheel's angle is negative for a clockwise turn while steerInput is positive for
        // steering right, so the two checks have opposite signs.
        Assert.InRange(c.steeringWheelsteerAngle, -180f, -150f);
        Assert.True(c.steerInput > 0.8f);

        input.SetMouseButton(0, false);
        game.Tick();
        Assert.False(c.steeringWheelIsTouching);
        game.Tick(60);
        Assert.Equal(0f, c.steeringWheelsteerAngle);
    }
}
