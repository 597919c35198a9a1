/*
 * Checks the motion of the chase and orbit cameras: field of view, height, damping, tilt, pitch
 * limits and reaction to touches. Most tests run on SlidingBox, a small runtime with one camera
 * and one box, where speed and pose can be set exactly. Slide holds the box at a velocity for a
 * time at 60 ticks a second, and Drag feeds one scripted finger. Both camera components sit on the
 * same object and would both move it, so the orbit starts disabled and OrbitRig swaps the two. The
 * HUD test needs real controls and uses DrivingView.
 */
using System.Numerics;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Cameras;

namespace TruckDelivery.Game.Tests.Cameras;

/// <summary>A weightless box sliding at a set velocity, and a camera with the chase and orbit cameras on it.</summary>
internal sealed class SlidingBox : IDisposable
{
    public SlidingBox()
    {
        Log.Echo = false;
        // Taken before the runtime is built, so lines logged while the scene starts are kept as
        // well; Dispose ends the capture.
        Capture = Log.Capture();
        Runtime = new GameRuntime(PrefStore.InMemory());
        // The callback fills the properties below when LoadNow runs it, so they are set by the
        // time the constructor returns.
        Runtime.Scenes.Register(new SceneDefinition("box", -1, scene =>
        {
            var cam = scene.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.Position = new Vector3(0, 3, -6);
            Camera = cam.AddComponent(new Camera());
            Chase = cam.AddComponent<TorvCarCamera>();
            Orbit = cam.AddComponent<TorvCameraOrbit>();
            Orbit.Enabled = false;
            Box = scene.CreateObject("Truck");
            // Without gravity or drag nothing but Slide changes the velocity, so the box moves at
            // exactly the speed a test asks for.
            Body = Box.AddComponent(new RigidBody { Mass = 1000f, UseGravity = false, Drag = 0f, AngularDrag = 0f });
            Box.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 6) });
            Chase.playerCar = Box.Transform;
        }));
        Runtime.Scenes.LoadNow("box");
        Tick();
    }

    public GameRuntime Runtime { get; }
    public LogCapture Capture { get; }
    public Camera Camera { get; private set; } = null!;
    public TorvCarCamera Chase { get; private set; } = null!;
    public TorvCameraOrbit Orbit { get; private set; } = null!;
    public SceneObject Box { get; private set; } = null!;
    public RigidBody Body { get; private set; } = null!;

    /// <summary>Frames at a fixed local velocity of the box (m/s).</summary>
    public void Slide(Vector3 localVelocity, float seconds)
    {
        // The frame count is cut to a whole number: 8 s is 480 ticks. The velocity is turned into
        // world space and set again before each tick, and the spin is cleared so the box keeps its
        // heading.
        for (var i = 0; i < (int)(seconds * 60f); i++)
        {
            Body.Velocity = Box.Transform.TransformDirection(localVelocity);
            Body.AngularVelocity = Vector3.Zero;
            Tick();
        }
    }

    public void Tick() => Runtime.Tick(1f / 60f);

    public void Dispose() => Capture.Dispose();
}

public class ChaseCameraTests
{
    [Fact]
    public void StandingStillTheViewIsNarrowLowAndKeepsItsYaw()
    {
        using var rig = new SlidingBox();
        // 40 degrees off the box's heading. With the damping at 0 nothing pulls the camera round,
        // so the same yaw must be there after 8 s.
        rig.Chase.Transform.Rotation = Rotation.Euler(0, 40f, 0);
        rig.Slide(Vector3.Zero, 8f);
        Assert.Equal(50f, rig.Camera.FieldOfView, 3);
        Assert.Equal(0f, rig.Chase.rotationDamping);
        // Up to 1 m below the wanted height at rest.
        Assert.Equal(rig.Box.Transform.Position.Y + rig.Chase.height - 1f, rig.Chase.Transform.Position.Y, 2);
        Assert.Equal(40f, rig.Chase.Transform.EulerAngles.Y, 1);
        // Behind the box along the camera's own yaw, at the set distance.
        var flat = rig.Chase.Transform.Position - rig.Box.Transform.Position;
        // The set distance is measured in the horizontal plane, so the height is left out of the
        // length.
        Assert.Equal(rig.Chase.distance, new Vector2(flat.X, flat.Z).Length(), 2);
    }

    [Fact]
    public void AtFiftyMetresASecondTheViewIsWideAndTheDropIsGone()
    {
        using var rig = new SlidingBox();
        rig.Slide(new Vector3(0, 0, 50f), 6f);
        // The other end of the standstill test's scale: 70 degrees against 50, damping 3 against
        // 0, and the full height in place of 1 m less.
        Assert.Equal(70f, rig.Camera.FieldOfView, 2);
        Assert.Equal(3f, rig.Chase.rotationDamping, 3);
        Assert.Equal(rig.Box.Transform.Position.Y + rig.Chase.height, rig.Chase.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(-4f, 180f)]
    [InlineData(-3f, 0f)]
    public void ReversingFastSwingsTheCameraInFrontOfTheTruck(float speed, float yawFromTruck)
    {
        // The rows lie either side of the switching speed: reversing at 4 m/s brings the camera
        // round to the front, at 3 m/s it stays behind. The damping is weak at such speeds, so the
        // slide lasts 25 s to let the swing finish.
        using var rig = new SlidingBox();
        rig.Slide(new Vector3(0, 0, speed), 25f);
        // DeltaAngle gives the shortest signed difference, which matters near 180: a yaw of -179
        // counts as 1 degree from it and not 359.
        var yaw = Mathf.DeltaAngle(rig.Box.Transform.EulerAngles.Y, rig.Chase.Transform.EulerAngles.Y);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(yawFromTruck, yaw)) < 3f, $"camera yaw {yaw} from the truck, wanted {yawFromTruck}");
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(-60f)]
    public void ASidewaysSlideTiltsTowardThirtyFiveButRollsAtMostTen(float sideways)
    {
        using var rig = new SlidingBox();
        rig.Slide(new Vector3(sideways, 0, 0), 6f);
        // The tilt leans against the slide: +40 gives -35 and -60 gives +35. tiltAngle holds the
        // value before the roll is limited.
        Assert.Equal(-MathF.Sign(sideways) * 35f, rig.Chase.tiltAngle, 1);
        // Euler angles can come back as 350 for a roll of -10; the difference from 0 restores the
        // sign.
        var roll = Mathf.DeltaAngle(0f, rig.Chase.Transform.EulerAngles.Z);
        Assert.Equal(-MathF.Sign(sideways) * 10f, roll, 1);
    }

    [Fact]
    public void ATruckConfigPushesItsDistanceAndHeightIntoTheChaseCamera()
    {
        using var rig = new SlidingBox();
        rig.Box.AddComponent(new TorvCarCameraConfig { distance = 17f, height = 4f });
        // There is no tick in between: adding the config is enough to pass its values on.
        Assert.Equal(17f, rig.Chase.distance);
        Assert.Equal(4f, rig.Chase.height);
    }
}

public class OrbitCameraTests
{
    /// <summary>
    /// Refills the touch list before each tick, so each frame sees a single moving finger with the
    /// same delta and the total drag is delta × frames. The list is emptied at the end, or later
    /// ticks would go on dragging.
    /// </summary>
    private static void Drag(SlidingBox rig, Vector2 delta, int frames, Vector2? at = null)
    {
        var touches = rig.Runtime.Input.ScriptedTouches;
        for (var i = 0; i < frames; i++)
        {
            touches.Clear();
            touches.Add(new Touch(1, at ?? new Vector2(640, 360), delta, TouchPhase.Moved));
            rig.Tick();
        }
        touches.Clear();
    }

    /// <summary>
    /// Swaps the chase camera for the orbit and leaves it 12 m from the box at yaw 0 and pitch 30.
    /// The caller disposes of the rig.
    /// </summary>
    private static SlidingBox OrbitRig()
    {
        var rig = new SlidingBox();
        rig.Chase.Enabled = false;
        rig.Orbit.target = rig.Box.Transform;
        rig.Orbit.distance = 12f;
        rig.Orbit.Enabled = true;
        // Its start takes the camera's angles; then a known pose.
        rig.Tick();
        // Set only after the tick above; before it, the start would overwrite these angles.
        rig.Orbit.x = 0f;
        rig.Orbit.y = 30f;
        rig.Tick();
        return rig;
    }

    [Theory]
    // Dragging up (screen y falls) lowers the camera to the bottom limit; down raises it to the top.
    [InlineData(-40f, 10f)]
    [InlineData(40f, 60f)]
    public void ThePitchStopsAtItsLimits(float dragY, float pitch)
    {
        using var rig = OrbitRig();
        // 30 frames of 40 pixels make 1200 in all, so the pitch is pushed on long after reaching
        // its limit and the value read is the limit itself.
        Drag(rig, new Vector2(0, dragY), 30);
        Assert.Equal(pitch, rig.Orbit.y, 3);
        Assert.Equal(pitch, rig.Orbit.Transform.EulerAngles.X, 1);
        Assert.Equal(12f, Vector3.Distance(rig.Orbit.Transform.Position, rig.Box.Transform.Position), 2);
    }

    [Fact]
    public void TheYawTurnsFreelyThroughWholeTurns()
    {
        using var rig = OrbitRig();
        // 50 × 0.02 = 1 degree per pixel.
        Drag(rig, new Vector2(100f, 0), 9);
        // 9 frames × 100 pixels at 1 degree each make 900. The field keeps the whole sum, while
        // the rotation shows 900 - 720 = 180.
        Assert.Equal(900f, rig.Orbit.x, 2);
        Assert.Equal(180f, Mathf.Repeat(rig.Orbit.Transform.EulerAngles.Y, 360f), 1);
    }

    [Fact]
    public void TwoFingersOrNoTargetMoveNothing()
    {
        using var rig = OrbitRig();
        var touches = rig.Runtime.Input.ScriptedTouches;
        touches.Add(new Touch(1, new Vector2(600, 300), new Vector2(50, 50), TouchPhase.Moved));
        touches.Add(new Touch(2, new Vector2(700, 300), new Vector2(50, 50), TouchPhase.Moved));
        rig.Tick();
        touches.Clear();
        // Each finger alone would have turned the view; with two down, the yaw and pitch stay as
        // OrbitRig set them.
        Assert.Equal((0f, 30f), (rig.Orbit.x, rig.Orbit.y));
        rig.Orbit.target = null;
        var before = rig.Orbit.Transform.Position;
        // One finger this time, so it is the missing target and not the number of touches that
        // keeps the camera still.
        Drag(rig, new Vector2(50, 50), 3);
        Assert.Equal(before, rig.Orbit.Transform.Position);
    }

    [Fact]
    public void ADragOverTheHudDoesNotTurnTheOrbit()
    {
        using var view = new DrivingView();
        var cams = view.Cams;
        while (cams.cameraChangeCount != TorvCamManager.ModeOrbit) cams.ChangeCamera();
        var orbit = cams.GetComponent<TorvCameraOrbit>()!;
        var before = (orbit.x, orbit.y);
        // The gas pedal sits in the bottom right corner.
        var pedal = view.Game.Runtime.Ui.HitTest(new Vector2(1280 - 84, 720 - 235));
        // Makes sure a control really lies under the finger; over an empty spot the unchanged
        // angles below would say nothing about the HUD.
        Assert.NotNull(pedal);
        var touches = view.Game.Runtime.Input.ScriptedTouches;
        touches.Add(new Touch(1, new Vector2(1280 - 84, 720 - 235), new Vector2(30, 30), TouchPhase.Moved));
        // The same touch stays down for all five ticks, so a delta that got through would add up
        // and show.
        view.Game.Tick(5);
        touches.Clear();
        Assert.Equal(before, (orbit.x, orbit.y));
    }
}
