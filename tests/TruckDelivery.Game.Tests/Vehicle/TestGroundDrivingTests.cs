/*
 * Drives the truck on the TestTrack scene through key presses and checks the outcome with limits
 * on speed, distance and angle rather than exact values. The tests start from HandedOver, which
 * waits until the driver has control and the engine has finished starting, then hold keys while
 * ticking the game. Durations are written as 60 * seconds, so changing the tick rate would change
 * what they mean. The caller owns the returned game and disposes it through the discard-named
 * using variable.
 */
using System.Numerics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Game.Scenes;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Tests.Vehicle;

/// <summary>The truck driven for real on the test ground, with the keys a player presses.</summary>
public class TestGroundDrivingTests
{
    /// <summary>
    /// Control and engine start are waited for together, because a key held before both are ready
    /// would shorten the drive the tests measure. The wait is capped at 300 ticks.
    /// </summary>
    internal static (GameHarness Game, TorvCarControllerV2 Truck) HandedOver()
    {
        var game = new GameHarness("TestTrack");
        var truck = game.Manager.PlayerControle!;
        game.TickUntil(() => truck.canControl && truck.engineRunning && !truck.engineStarting, 300);
        return (game, truck);
    }

    [Fact]
    public void HoldingWAcceleratesThroughTheGears()
    {
        var (game, truck) = HandedOver();
        using var _ = game;
        var start = truck.Transform.Position;
        game.Runtime.Input.SetKey(Key.W, true);
        game.Tick(60 * 16);
        Assert.True(truck.speed > 60f, $"speed {truck.speed}");
        Assert.True(truck.currentGear >= 2);
        Assert.True(truck.Transform.Position.Z - start.Z > 100f);
        game.AssertNoErrors();
    }

    [Fact]
    public void BrakeStopsTheTruckAndSReversesIt()
    {
        var (game, truck) = HandedOver();
        using var _ = game;
        var input = game.Runtime.Input;
        input.SetKey(Key.W, true);
        game.Tick(60 * 6);
        input.SetKey(Key.W, false);
        input.SetKey(Key.S, true);
        // S acts as the brake first, so the ten-second limit covers stopping alone. Keeping the
        // same key down for four more seconds is what turns braking into reversing.
        game.TickUntil(() => truck.speed < 1f, 60 * 10);
        game.Tick(60 * 4);
        // The speed field stays positive in reverse, so direction has to come from the velocity in
        // the truck's own axes, where a negative Z means backwards.
        var back = truck.Transform.InverseTransformDirection(truck.rigid!.Velocity).Z;
        Assert.True(back < -1f, $"forward velocity {back}");
        Assert.True(game.Manager.GBI!.ActiveSelf);
    }

    [Fact]
    public void ATruckLyingOnItsSideIsPutUprightAfterThreeSeconds()
    {
        var (game, truck) = HandedOver();
        using var _ = game;
        var body = truck.rigid!;
        // Pinned on its side so it cannot fall back onto its wheels by itself.
        body.IsKinematic = true;
        truck.Transform.Position += new Vector3(0, 1.5f, 0);
        truck.Transform.Rotation = Rotation.Euler(0, 0, 90f);
        game.Tick(10);
        body.IsKinematic = false;
        // Frozen rotation keeps the truck on its side while it falls and settles. With the 10
        // pinned ticks it has lain there for 130 ticks when the "too early" check runs.
        body.FreezeRotation = true;
        game.Tick(60 * 2);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(0f, truck.Transform.EulerAngles.Z)) > 60f, "reset too early");
        var lyingHeight = truck.Transform.Position.Y;
        // Counts the ticks until the roll is within one degree of upright. If that never happens,
        // the last test of the condition leaves frames at 181, so the check below fails.
        var frames = 0;
        while (MathF.Abs(Mathf.DeltaAngle(0f, truck.Transform.EulerAngles.Z)) > 1f && frames++ < 180) game.Tick();
        Assert.True(frames < 180, "not put upright");
        Assert.True(truck.Transform.Position.Y > lyingHeight + 2.5f, "not lifted");
    }

    [Fact]
    public void ReversingWithTheTrailerHoldsAboutTenAndKeepsTheRigInLine()
    {
        var (game, truck) = HandedOver();
        using var _ = game;
        var hitch = truck.GetComponentInChildren<HitchJoint>()!;
        Assert.True(hitch.IsAttached);
        var start = truck.Transform.Position;
        var input = game.Runtime.Input;
        input.SetKey(Key.S, true);
        var top = 0f;
        var worstAngle = 0f;
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            // A second of steering early on, as a player's nudge would be; then straight back.
            input.SetKey(Key.D, frame >= 180 && frame < 240);
            game.Tick();
            top = MathF.Max(top, truck.speed);
            worstAngle = MathF.Max(worstAngle, MathF.Abs(hitch.CurrentYaw));
        }
        Assert.True(top < 11f, $"top reverse speed {top}");
        Assert.InRange(truck.speed, 9f, 11f);
        Assert.True(Vector3.Distance(start, truck.Transform.Position) > 50f, "did not back up");
        Assert.True(worstAngle < 15f, $"hitch folded to {worstAngle}°");
        game.AssertNoErrors();
    }

    [Fact]
    public void TheCoupledTrailerFollowsTheTruck()
    {
        var (game, truck) = HandedOver();
        using var _ = game;
        game.Manager.TrailerSet(2);
        var trailer = truck.GetComponentInChildren<TorvTruckTrailer>()!;
        var before = trailer.Transform.Position;
        var input = game.Runtime.Input;
        input.SetKey(Key.W, true);
        game.Tick(60 * 8);
        input.SetKey(Key.D, true);
        game.Tick(60 * 2);
        input.SetKey(Key.D, false);
        game.Tick(60 * 2);
        var moved = trailer.Transform.Position - before;
        Assert.True(moved.Length() > 40f, $"trailer moved {moved.Length()}");
        Assert.True(Vector3.Distance(trailer.Transform.Position, truck.Transform.Position) < 12f, "trailer came off the hitch");
        // DeltaAngle takes the short way round, so headings of 350° and 10° count as 20° apart,
        // not 340°.
        var relative = Mathf.DeltaAngle(truck.Transform.EulerAngles.Y, trailer.Transform.EulerAngles.Y);
        Assert.True(MathF.Abs(relative) < 60f, $"jack-knifed {relative}");
    }
}
