/*
 * Places the truck at rest on the test ground's slope, measures how far it creeps on the
 * handbrake, then releases it and drives uphill from the same spot.
 */
using System.Numerics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Game.Scenes;

namespace TruckDelivery.Game.Tests.Vehicle;

public class SlopeHoldTests
{
    [Fact]
    public void ParkedOnTheSlopeWithTheHandbrakeItHoldsThenClimbs()
    {
        var (game, truck) = TestGroundDrivingTests.HandedOver();
        using var _ = game;
        var grade = TestTrackScene.SlopeGrade;
        var angle = MathF.Atan(grade);
        // The grade is the tangent of the angle, so sine and cosine split 20 m along the incline
        // into height and distance; 0.3 lifts the truck clear of the surface.
        var start = TestTrackScene.SlopeFoot + new Vector3(0, 20f * MathF.Sin(angle) + 0.3f, 20f * MathF.Cos(angle));
        truck.rigid!.IsKinematic = true;
        truck.Transform.Position = start;
        truck.Transform.Rotation = Rotation.Euler(-angle * Mathf.Rad2Deg, 0, 0);
        // Held still for a moment after the move, as a respawn does, so it starts at rest.
        game.Tick(10);
        truck.rigid.IsKinematic = false;
        var input = game.Runtime.Input;
        input.SetKey(Key.Space, true);
        // Two seconds to settle on its suspension, so that only later movement counts as rolling.
        game.Tick(60 * 2);
        var held = truck.Transform.Position;
        game.Tick(60 * 5);
        var drift = Vector3.Distance(held, truck.Transform.Position);
        Assert.True(drift < 0.15f, $"rolled {drift} m while held");

        input.SetKey(Key.Space, false);
        input.SetKey(Key.W, true);
        game.Tick(60 * 10);
        Assert.True(truck.Transform.Position.Y - held.Y > 1f, "did not climb");
    }

}
