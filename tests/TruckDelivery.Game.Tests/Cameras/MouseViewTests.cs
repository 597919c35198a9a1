/*
 * Sets mouse state on the runtime's input, ticks the game and measures the result from the camera
 * and listener positions. Chase supplies the common start: a running drive in the chase view with
 * the pointer off the HUD. Input has to be set before the tick that is to act on it. The tests
 * compare against a distance or heading taken beforehand, so they don't depend on the camera's
 * absolute position.
 */
using System.Numerics;
using TruckDelivery.Engine.Audio;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Game.Cameras;
using TruckDelivery.Game.Tests.Ui;

namespace TruckDelivery.Game.Tests.Cameras;

/// <summary>The mouse on the follow cameras, and where the player hears from.</summary>
public class MouseViewTests
{
    /// <summary>
    /// The 30 ticks let the camera settle before a test takes its baseline. The caller owns the
    /// returned harness and must dispose it.
    /// </summary>
    private static (GameHarness Game, TorvCarCamera Chase) Chase()
    {
        var game = Drive.Start();
        game.Tick(30);
        // The pointer over the road, clear of the HUD.
        game.Runtime.Input.SetPointer(new Vector2(640, 300));
        game.Tick();
        return (game, game.Runtime.FindObjectOfType<TorvCarCamera>()!);
    }

    /// <summary>
    /// Measures to a point heightOffset above the truck, so that zoom shows up as a plain ratio of
    /// distances.
    /// </summary>
    private static float Distance(GameHarness game, TorvCarCamera chase) =>
        Vector3.Distance(chase.Transform.Position, chase.playerCar!.Position + Vector3.UnitY * chase.heightOffset);

    [Fact]
    public void TheWheelZoomsTheChaseViewBetweenItsLimits()
    {
        var (game, chase) = Chase();
        using var _ = game;
        var start = Distance(game, chase);
        game.Runtime.Input.ScrollDelta = 3f;
        game.Tick();
        // Each wheel step scales the distance by 0.9, so three give 0.9³ = 0.729.
        Assert.InRange(Distance(game, chase) / start, 0.72f, 0.74f);
        // Forty more steps would shrink the distance to about 0.01 of the start if nothing stopped
        // them, so the result must be the limit.
        for (var i = 0; i < 20; i++)
        {
            game.Runtime.Input.ScrollDelta = 2f;
            game.Tick();
        }
        Assert.Equal(TorvCarCamera.MinZoom, Distance(game, chase) / start, 0.02f);
        for (var i = 0; i < 40; i++)
        {
            game.Runtime.Input.ScrollDelta = -2f;
            game.Tick();
        }
        Assert.Equal(TorvCarCamera.MaxZoom, Distance(game, chase) / start, 0.02f);
        game.AssertNoErrors();
    }

    [Fact]
    public void HoldingTheRightButtonLooksRoundAndLettingGoSpringsBack()
    {
        var (game, chase) = Chase();
        using var _ = game;
        var input = game.Runtime.Input;
        var behind = chase.Transform.EulerAngles.Y;
        input.SetMouseButton(1, true);
        // Ten moves of 30 pixels make 300 in all, so the accepted range means 0.2 to 0.4 degrees
        // per pixel.
        for (var i = 0; i < 10; i++)
        {
            input.SetPointer(input.PointerPosition + new Vector2(30, 0));
            game.Tick();
        }
        Assert.InRange(Mathf.DeltaAngle(behind, chase.Transform.EulerAngles.Y), 60f, 120f);
        input.SetMouseButton(1, false);
        game.Tick(60);
        Assert.Equal(0f, Mathf.DeltaAngle(behind, chase.Transform.EulerAngles.Y), 1f);
        // Compared without a tolerance: the spring has to end on zero, not just come near it.
        Assert.Equal(0f, chase.lookYaw);
    }

    [Fact]
    public void TheOrbitViewZoomsWithTheWheelToo()
    {
        var (game, _) = Chase();
        using var __ = game;
        var manager = game.Runtime.FindObjectOfType<TorvCamManager>()!;
        while (manager.cameraChangeCount != TorvCamManager.ModeOrbit) manager.ChangeCamera();
        // Gives the orbit camera a frame to take its place before the baseline is measured.
        game.Tick();
        var orbit = game.Runtime.FindObjectOfType<TorvCameraOrbit>()!;
        var start = Vector3.Distance(orbit.Transform.Position, orbit.target!.Position);
        game.Runtime.Input.ScrollDelta = -2f;
        game.Tick();
        // Two steps outwards divide by 0.9² = 0.81, about 1.23 times the distance.
        Assert.Equal(start / 0.81f, Vector3.Distance(orbit.Transform.Position, orbit.target.Position), 0.1f);
    }

    [Fact]
    public void InTheFollowViewsThePlayerHearsFromJustBehindTheTruckAndInTheCabFromTheCamera()
    {
        var (game, chase) = Chase();
        using var _ = game;
        var ears = chase.GetComponent<AudioListener>()!;
        var truck = chase.playerCar!.Position;
        Assert.NotNull(ears.HearFrom);
        Assert.Equal(TorvCarCamera.EarsFromTruck, Vector3.Distance(ears.EarPosition, truck), 0.01f);
        // On the line from the truck to the camera.
        var toCamera = Vector3.Normalize(chase.Transform.Position - truck);
        // The dot product of two unit vectors is 1 only when they point the same way.
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(ears.EarPosition - truck), toCamera), 0.001f);

        var manager = game.Runtime.FindObjectOfType<TorvCamManager>()!;
        manager.ChangeCamera();
        game.Tick();
        Assert.Equal(TorvCamManager.ModeInterior, manager.cameraChangeCount);
        // With no HearFrom set, the listener falls back to the camera's own position.
        Assert.Null(ears.HearFrom);
    }
}
