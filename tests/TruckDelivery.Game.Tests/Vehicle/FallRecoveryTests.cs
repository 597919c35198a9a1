using System.Numerics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Game.Scenes;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Tests.Vehicle;

/// <summary>No truck leaves the world for good: the test ground is walled, and a fall is put right.</summary>
public class FallRecoveryTests
{
    [Theory]
    // start on the floor (x, z) and heading, driving flat out at the wall ahead
    [InlineData(100f, 270f, 0f)]
    [InlineData(100f, -70f, 180f)]
    [InlineData(170f, 250f, 90f)]
    [InlineData(-170f, 250f, -90f)]
    public void TheTestGroundsWallsKeepTheTruckOnTheFloor(float x, float z, float yaw)
    {
        var (game, truck) = TestGroundDrivingTests.HandedOver();
        using var _ = game;
        var body = truck.rigid!;
        body.IsKinematic = true;
        truck.Transform.Position = new Vector3(x, 0.3f, z);
        truck.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        game.Tick(2);
        body.IsKinematic = false;

        game.Runtime.Input.SetKey(Key.W, true);
        var lowest = float.MaxValue;
        for (var frame = 0; frame < 60 * 15; frame++)
        {
            game.Tick();
            lowest = MathF.Min(lowest, truck.Transform.Position.Y);
        }
        var p = truck.Transform.Position;
        Assert.True(lowest > -1f, $"fell to {lowest}");
        Assert.InRange(p.X, TestTrackScene.FloorMin.X, TestTrackScene.FloorMax.X);
        Assert.InRange(p.Z, TestTrackScene.FloorMin.Y, TestTrackScene.FloorMax.Y);
        Assert.DoesNotContain(game.Capture.Lines, l => l.Contains("fell below the world"));
    }

    [Theory]
    // scene, seconds driven before the drop
    [InlineData("TestTrack", 8f)]
    [InlineData("PlayOne", 8f)]
    [InlineData("Home", 0f)]
    public void ATruckDroppedBelowTheWorldComesBackWhereItLastStood(string scene, float driveSeconds)
    {
        using var game = new GameHarness(scene);
        var pm = game.Manager;
        var truck = pm.playerIns!.GetComponent<TorvCarControllerV2>()!;
        game.TickUntil(() => !truck.rigid!.IsKinematic && (scene == "Home" || truck.canControl && truck.engineRunning && !truck.engineStarting), 400);
        game.Tick(60);
        var start = truck.Transform.Position;
        var input = game.Runtime.Input;
        input.SetKey(Key.W, true);
        game.Tick((int)(driveSeconds * 60));
        input.SetKey(Key.W, false);
        var stood = truck.Transform.Position;
        // Far enough from the start that a put-back there would show.
        if (driveSeconds > 0f) Assert.True(Vector3.Distance(start, stood) > 30f, $"drove only {Vector3.Distance(start, stood)} m");
        var heading = truck.Transform.EulerAngles.Y;

        // Through the floor, as if a gap had opened under it.
        truck.Transform.Position = stood - new Vector3(0, 40f, 0);
        game.TickUntil(() => truck.Transform.Position.Y > -5f, 60);
        var back = truck.Transform.Position;
        game.Tick(150);

        var lines = game.Capture.Lines.Where(l => l.Contains("fell below the world")).ToArray();
        Assert.Single(lines);
        // The last safe pose is at most a second of driving behind where it stood.
        Assert.True(Vector3.Distance(back, stood) < 15f, $"put back at {back}, stood at {stood}");
        Assert.True(back.Y > stood.Y - 0.5f && back.Y < stood.Y + 1f, $"height {back.Y} against {stood.Y}");
        Assert.InRange(Mathf.DeltaAngle(heading, truck.Transform.EulerAngles.Y), -20f, 20f);
        Assert.False(truck.rigid!.IsKinematic, "still held");
        Assert.True(truck.Transform.Up.Y > 0.95f, "not upright");
        Assert.True(truck.rigid.Velocity.Length() < 2f, $"moving at {truck.rigid.Velocity.Length()} m/s");
        if (truck.GetComponentInChildren<TorvTruckTrailer>() is { } trailer)
            Assert.True(Vector3.Distance(trailer.Transform.Position, truck.Transform.Position) < 12f, "trailer left behind");
        game.AssertNoErrors();
    }
}
