/*
 * Steps the camera manager of the driving scene through its views and checks which camera
 * component is on, what the camera is parented to, and how the driver, mirror, map and gauges
 * follow. DrivingView opens the scene and waits until the player has control; a test then changes
 * view with the C key, the camera button or ChangeCamera itself. The full cycle is chase,
 * interior, cockpit, wheel, orbit and back to chase. HUD parts hidden during the interior view
 * come back on leaving it, but only in a tick where the game is not paused.
 */
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Cameras;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Tests.Cameras;

/// <summary>The driving world a second after it opened: the truck handed over, the chase view on.</summary>
internal sealed class DrivingView : IDisposable
{
    public DrivingView()
    {
        Game = new GameHarness("PlayOne");
        // Waits on the handover itself, up to a limit of 120, and not on a fixed number of frames;
        // the extra tick gives the scene one whole frame with control handed over.
        Game.TickUntil(() => Game.Manager.PlayerControle!.canControl, 120);
        Game.Tick();
    }

    public GameHarness Game { get; }
    public TorvCamManager Cams => Game.Manager.CamManager!;
    public Camera Camera => Cams.Owner.GetComponent<Camera>()!;
    public SceneObject Truck => Game.Manager.playerIns!;

    /// <summary>The C key, pressed for one frame.</summary>
    public void PressC()
    {
        // The key is down for one tick and up for the next. Without the second tick, two calls in
        // a row could look like one held key and not like two presses.
        Game.Runtime.Input.SetKey(Key.C, true);
        Game.Tick();
        Game.Runtime.Input.SetKey(Key.C, false);
        Game.Tick();
    }

    public void Dispose() => Game.Dispose();
}

public class CameraModeTests
{
    [Fact]
    public void TheDriveStartsInTheChaseViewWithTheTrucksOwnDistance()
    {
        using var view = new DrivingView();
        var chase = view.Cams.GetComponent<TorvCarCamera>()!;
        var config = view.Truck.GetComponent<TorvCarCameraConfig>()!;
        Assert.Equal(TorvCamManager.ModeChase, view.Cams.cameraChangeCount);
        Assert.True(chase.Enabled);
        Assert.False(view.Cams.GetComponent<TorvCameraOrbit>()!.Enabled);
        // In the chase view the camera has no parent and follows the truck in world space; the
        // interior, cockpit and wheel views hang it on the truck instead.
        Assert.Null(view.Camera.Transform.Parent);
        Assert.Same(view.Truck.Transform, chase.playerCar);
        Assert.Equal(config.distance, chase.distance);
        Assert.Equal(config.height, chase.height);
        // The manager keeps the truck's distance as well, and the orbit view takes it over, as the
        // cycle test checks.
        Assert.Equal(config.distance, view.Cams.dist);
    }

    [Fact]
    public void TheCycleRunsThroughEveryViewAndBackToTheChase()
    {
        using var view = new DrivingView();
        var cams = view.Cams;
        var chase = cams.GetComponent<TorvCarCamera>()!;
        var orbit = cams.GetComponent<TorvCameraOrbit>()!;
        var truck = view.Truck.Transform;
        var manager = view.Game.Manager;

        view.PressC();
        Assert.Equal(TorvCamManager.ModeInterior, cams.cameraChangeCount);
        // CameraCount does not run along with the mode: it is 6 in the interior and 0 again in the
        // cockpit, while cameraChangeCount goes on.
        Assert.Equal(6, manager.CameraCount);
        Assert.Same(truck, view.Camera.Transform.Parent);
        Assert.False(chase.Enabled);
        Assert.Equal(80f, view.Camera.FieldOfView);
        Assert.True(manager.TruckManager!.MirrorObject!.ActiveSelf);

        view.PressC();
        var cockpit = view.Truck.GetComponentInChildren<TorvCockpitCamera>()!.Transform;
        Assert.Equal(TorvCamManager.ModeCockpit, cams.cameraChangeCount);
        Assert.Equal(0, manager.CameraCount);
        Assert.False(manager.TruckManager.MirrorObject.ActiveSelf);
        Assert.Same(truck, view.Camera.Transform.Parent);
        // Local positions are compared, so the check holds wherever the truck has got to in the
        // world.
        Assert.Equal(cockpit.LocalPosition, view.Camera.Transform.LocalPosition);
        Assert.Equal(60f, view.Camera.FieldOfView);

        view.PressC();
        var wheel = view.Truck.GetComponentInChildren<TorvWheelCamera>()!.Transform;
        Assert.Equal(TorvCamManager.ModeWheel, cams.cameraChangeCount);
        Assert.Equal(wheel.LocalPosition, view.Camera.Transform.LocalPosition);

        // The camera button does what the key does.
        FindButtons(view).ChangeCamera();
        view.Game.Tick();
        Assert.Equal(TorvCamManager.ModeOrbit, cams.cameraChangeCount);
        Assert.True(orbit.Enabled);
        Assert.False(chase.Enabled);
        Assert.Null(view.Camera.Transform.Parent);
        Assert.Same(truck, orbit.target);
        Assert.Equal(cams.dist, orbit.distance);

        view.PressC();
        Assert.Equal(TorvCamManager.ModeChase, cams.cameraChangeCount);
        Assert.True(chase.Enabled);
        Assert.False(orbit.Enabled);
        Assert.Null(view.Camera.Transform.Parent);
        view.Game.AssertNoErrors();
    }

    [Fact]
    public void WithoutCockpitWheelAndOrbitFivePressesAlternateChaseAndInterior()
    {
        using var view = new DrivingView();
        foreach (var marker in view.Truck.GetComponentsInChildren<TorvCockpitCamera>(includeInactive: true)) Component.Destroy(marker);
        foreach (var marker in view.Truck.GetComponentsInChildren<TorvWheelCamera>(includeInactive: true)) Component.Destroy(marker);
        // The destruction is carried out before the manager's own references are cleared, so
        // neither the markers nor the kept fields can still offer a cockpit or wheel view.
        view.Game.Tick();
        view.Cams.cockpitCamera = null;
        view.Cams.wheelCamera = null;
        view.Cams.useOrbitCamera = false;

        // The starting mode goes in first, so five presses give six entries; the missing views are
        // passed over and the count wraps from interior straight to chase.
        var seen = new List<int> { view.Cams.cameraChangeCount };
        for (var press = 0; press < 5; press++)
        {
            view.Cams.ChangeCamera();
            seen.Add(view.Cams.cameraChangeCount);
        }
        Assert.Equal([0, 1, 0, 1, 0, 1], seen);
    }

    [Fact]
    public void TheInteriorViewHidesTheDriverAndLeavingItBringsBackDriverMapAndGauges()
    {
        using var view = new DrivingView();
        var pm = view.Game.Manager;
        var driver = pm.TruckManager!.Driver!;
        Assert.True(driver.ActiveSelf);

        view.PressC();
        Assert.False(driver.ActiveSelf);
        // Something else hid the map and a gauge meanwhile.
        pm.MiniMap!.SetActive(false);
        pm.MiniButton!.SetActive(false);
        pm.Meter3!.SetActive(false);
        // Nothing puts the map back while the interior view lasts; that happens on leaving it.
        view.Game.Tick(3);
        Assert.False(driver.ActiveSelf);
        Assert.False(pm.MiniMap.ActiveSelf);

        view.PressC();
        Assert.True(driver.ActiveSelf);
        // Leaving switches these parts on whoever hid them, so the whole set is expected and not
        // just what the view itself took away.
        Assert.True(pm.MiniMap.ActiveSelf && pm.MiniButton.ActiveSelf);
        Assert.All(new[] { pm.Meter1, pm.Meter2, pm.Meter3, pm.Meter4, pm.Meter5 }, m => Assert.True(m!.ActiveSelf));
    }

    [Fact]
    public void OutsideTheInteriorTheCheckLeavesTheMapToTheScreensThatHideIt()
    {
        using var view = new DrivingView();
        var pm = view.Game.Manager;
        // The job board hides the map with the play panel still up.
        pm.MiniMap!.SetActive(false);
        // If the parts were switched on in each frame outside the interior, the map would be back
        // within these ticks, over the screen that hid it.
        view.Game.Tick(3);
        Assert.False(pm.MiniMap.ActiveSelf);
        Assert.True(pm.TruckManager!.Driver!.ActiveSelf);
    }

    [Fact]
    public void LeavingTheInteriorWhilePausedBringsTheHudBackWhenTheGameRunsAgain()
    {
        using var view = new DrivingView();
        var pm = view.Game.Manager;
        view.PressC();
        pm.MiniMap!.SetActive(false);
        // Set after the interior was entered, so the view is left during the pause. The restoring
        // must wait and not be lost: one tick after the pause ends is enough for map and driver.
        pm.PauseGame = true;
        view.PressC();
        Assert.False(pm.MiniMap.ActiveSelf);
        Assert.False(pm.TruckManager!.Driver!.ActiveSelf);
        pm.PauseGame = false;
        view.Game.Tick();
        Assert.True(pm.MiniMap.ActiveSelf);
        Assert.True(pm.TruckManager.Driver.ActiveSelf);
    }

    [Fact]
    public void WithoutATruckASwitchOnlyWritesItsLine()
    {
        using var view = new DrivingView();
        view.Cams.target = null;
        view.Cams.ChangeCamera();
        // The count does not advance without a target, and the logged line still carries the
        // unchanged 0.
        Assert.Equal(TorvCamManager.ModeChase, view.Cams.cameraChangeCount);
        Assert.Contains("cameraChangeCount = 0", view.Game.Capture.Lines);
    }

    [Fact]
    public void ACameraButtonWithoutACameraManagerDoesNothing()
    {
        using var view = new DrivingView();
        Component.Destroy(view.Cams);
        // Lets the destruction take effect, so the button really finds no manager when it is
        // pressed.
        view.Game.Tick();
        FindButtons(view).ChangeCamera();
        view.Game.Tick();
        view.Game.AssertNoErrors();
    }

    private static TorvMobileButtons FindButtons(DrivingView view) =>
        view.Game.Runtime.FindObjectOfType<TorvMobileButtons>()!;
}
