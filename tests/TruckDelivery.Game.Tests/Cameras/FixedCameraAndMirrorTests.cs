/*
 * Checks the fixed cameras that can take over from the main camera, and the mirror of the truck's
 * interior view. Both groups work in the full driving scene through DrivingView. The fixed-camera
 * tests put the truck at chosen spots and read which cameras and listeners are on. The mirror
 * tests enter the interior first, as the mirror is off elsewhere, and compare the reflection
 * camera's position, projection, layers and texture with values worked out from the glass.
 */
using System.Numerics;
using TruckDelivery.Engine.Audio;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Game.Cameras;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Scenes;

namespace TruckDelivery.Game.Tests.Cameras;

public class FixedCameraTests
{
    private static TorvMainFixedCam Set(DrivingView view) => view.Game.Runtime.FindObjectOfType<TorvMainFixedCam>()!;

    /// <summary>
    /// Halts the truck before placing it, then ticks twice so the distances are measured and the
    /// cameras switched from the new position. Any change to the tracking switch has to come before
    /// this call.
    /// </summary>
    private static void PutTruckAt(DrivingView view, Vector3 at)
    {
        view.Game.Manager.PlayerHolt();
        view.Truck.Transform.Position = at;
        view.Game.Tick(2);
    }

    [Fact]
    public void TheWorldLeavesTrackingOffSoTheMainCameraStaysOnBesideTheCameras()
    {
        using var view = new DrivingView();
        var set = Set(view);
        Assert.False(set.canTrackNow);
        // Level with the first camera and nearer to it than the midpoint that counts as in range
        // in the next test, so it is the switch and not the distance that keeps the fixed cameras
        // off.
        PutTruckAt(view, new Vector3(CameraRig.FixedCameraSpots[0].X, 0.5f, 0f));
        Assert.True(view.Camera.Enabled);
        Assert.All(set.cams, c => Assert.False(c.Enabled));
        Assert.Equal(0, set.totalActiveCams);
    }

    [Fact]
    public void WithTwoInRangeOnlyTheFirstTakesOverAndZoomsIn()
    {
        using var view = new DrivingView();
        var set = Set(view);
        set.canTrackNow = true;
        // Between the first two cameras, within range of both.
        var a = CameraRig.FixedCameraSpots[0];
        var b = CameraRig.FixedCameraSpots[1];
        PutTruckAt(view, new Vector3((a.X + b.X) / 2f, 0.5f, 0f));
        // Both must be in range, or the second camera staying off would prove nothing. With two
        // candidates, the lower index wins.
        Assert.True(set.distances[0] < set.distanceLimit && set.distances[1] < set.distanceLimit);
        Assert.True(set.cams[0].Enabled);
        Assert.False(set.cams[1].Enabled);
        Assert.True(set.listeners[0].Enabled);
        Assert.False(set.listeners[1].Enabled);
        Assert.Equal(1, set.totalActiveCams);
        Assert.False(view.Camera.Enabled);
        // The listener changes over together with the camera, so the main one is silent while the
        // first fixed camera's is on.
        Assert.False(view.Camera.GetComponent<AudioListener>()!.Enabled);
        Assert.Same(set.cams[0], Camera.Main(view.Game.Runtime));
        // Aimed at the truck, and narrower than at the edge of its range.
        var toTruck = Vector3.Normalize(view.Truck.Transform.Position - set.cams[0].Transform.Position);
        // For unit vectors a dot product above 0.999 means less than about 2.6 degrees off the
        // truck.
        Assert.True(Vector3.Dot(toTruck, set.cams[0].Transform.Forward) > 0.999f);
        view.Game.Tick(120);
        Assert.True(set.cams[0].FieldOfView < set.maximumFOV);

        // Out of every camera's range: the main camera is back and the manager's mode is the chase.
        view.Cams.cameraChangeCount = 4;
        PutTruckAt(view, WorldLayout.Cities[0].StartPoint);
        Assert.True(view.Camera.Enabled);
        Assert.All(set.cams, c => Assert.False(c.Enabled));
        Assert.Equal(0, view.Cams.cameraChangeCount);
    }
}

public class MirrorTests
{
    /// <summary>
    /// Switches to the interior, where the mirror object is active, and collects its settings,
    /// glass and reflection camera. It expects a view still in the chase, since one press from
    /// there leads to the interior.
    /// </summary>
    private static (MirrorScript Settings, MirrorSurface Surface, MirrorCameraScript Reflection) EnterInterior(DrivingView view)
    {
        view.PressC();
        view.Game.Tick();
        var mirror = view.Game.Manager.TruckManager!.MirrorObject!;
        return (mirror.GetComponent<MirrorScript>()!, mirror.GetComponentInChildren<MirrorSurface>()!, mirror.GetComponentInChildren<MirrorCameraScript>()!);
    }

    [Fact]
    public void TheMirrorIsOnOnlyInTheInteriorView()
    {
        using var view = new DrivingView();
        var mirror = view.Game.Manager.TruckManager!.MirrorObject!;
        Assert.False(mirror.ActiveSelf);
        view.PressC();
        Assert.True(mirror.ActiveSelf);
        // This press leads on to the cockpit, which is also a view from the truck, yet the mirror
        // goes off there.
        view.PressC();
        Assert.False(mirror.ActiveSelf);
    }

    [Fact]
    public void TheReflectionSitsAtTheMirroredEyeAndItsFrustumFramesTheGlass()
    {
        using var view = new DrivingView();
        var (settings, surface, reflection) = EnterInterior(view);
        var cam = reflection.ReflectionCamera!;
        var eye = view.Camera.Transform.Position;
        var s = surface.Transform;
        // Reflects the eye in the plane of the glass by taking its distance along the normal off
        // twice: an eye 0.4 m in front ends up 0.4 m behind.
        var mirrored = eye - 2f * Vector3.Dot(eye - s.Position, s.Forward) * s.Forward;
        Assert.True(Vector3.Distance(mirrored, cam.Transform.Position) < 1e-3f);

        // The glass's corners land on the corners of the picture; its centre in front of the near plane.
        var viewProjection = cam.ViewMatrix * cam.ProjectionMatrix(view.Game.Runtime.Screen);
        foreach (var (x, y) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
        {
            var corner = s.TransformPoint(new Vector3(x * surface.Size.X / 2f, y * surface.Size.Y / 2f, 0f));
            var clip = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
            // After the division by W the picture's edges lie at -1 and 1. The absolute value
            // ignores which side a corner lands on, so the check does not depend on left and right
            // being swapped.
            Assert.Equal(1f, MathF.Abs(clip.X / clip.W), 3);
            Assert.Equal(1f, MathF.Abs(clip.Y / clip.W), 3);
        }
        // What lies between the mirrored eye and the glass (the cab ahead of the mirror) is clipped away.
        var ahead = s.Position - s.Forward * 0.5f;
        var clipAhead = Vector4.Transform(new Vector4(ahead, 1f), viewProjection);
        // Depth runs from 0 at the near plane to 1 at the far one. Half a metre on the mirrored
        // eye's side of the glass must fall below 0, and a point 30 m beyond it must lie within
        // the range.
        Assert.True(clipAhead.Z / clipAhead.W < 0f);
        var behind = s.Position + s.Forward * 30f;
        var clipBehind = Vector4.Transform(new Vector4(behind, 1f), viewProjection);
        Assert.InRange(clipBehind.Z / clipBehind.W, 0f, 1f);

        Assert.True(cam.FlipHorizontally);
        Assert.Equal(settings.FarClipPlane, cam.FarClip);
        // A cleared bit keeps a layer out of the reflection. The vehicle layer and the skipped
        // layer must be out, while layer 0 stays in.
        Assert.Equal(0, cam.CullingMask & (1 << TruckCab.VehicleLayer));
        Assert.Equal(0, cam.CullingMask & (1 << MirrorScript.SkippedLayer));
        Assert.NotEqual(0, cam.CullingMask & 1);
    }

    [Fact]
    public void TheSurfaceShowsASquareTextureRemadeWhenItsSizeChanges()
    {
        using var view = new DrivingView();
        var (settings, surface, reflection) = EnterInterior(view);
        var texture = reflection.Texture!;
        Assert.Equal((768, 768), (texture.Width, texture.Height));
        Assert.StartsWith("MirrorRenderTexture_", texture.Name);
        Assert.Same(texture, reflection.ReflectionCamera!.TargetTexture);
        // The camera draws into the same texture object that the glass shows; two equal textures
        // would leave the mirror without a picture.
        Assert.Same(texture, surface.Renderer!.Material!.RenderTexture);
        // Not a screen camera: the player's view stays the main one.
        Assert.Same(view.Camera, Camera.Main(view.Game.Runtime));

        settings.TextureSize = 256;
        view.Game.Tick(2);
        Assert.Equal(256, reflection.Texture!.Width);
        // A new size makes a new texture, so the material has to be handed the new one or it would
        // go on showing the old.
        Assert.Same(reflection.Texture, surface.Renderer.Material.RenderTexture);
    }

    [Fact]
    public void ASurfaceWithoutAReflectionCameraBesideItSaysSo()
    {
        using var view = new DrivingView();
        var obj = view.Game.Runtime.ActiveScene!.CreateObject("LoneMirror");
        obj.CreateChild("Surface").AddComponent<MirrorSurface>();
        view.Game.Tick();
        Assert.Contains("Child script (MirrorCameraScript) should be in sibling object", view.Game.Capture.Lines);
    }

    [Fact]
    public void EveryTruckCarriesItsViewsDriverAndMirror()
    {
        using var view = new DrivingView();
        // Covers each truck the manager holds, not just the one being driven; includeInactive is
        // needed to find parts on objects that are switched off.
        foreach (var truck in view.Game.Manager.playerTruck)
        {
            var manager = truck.GetComponent<Game.RoadRules.ManagerOnTruck>()!;
            Assert.NotNull(manager.InView);
            Assert.NotNull(manager.Driver);
            Assert.NotNull(manager.MirrorObject!.GetComponent<MirrorScript>());
            Assert.NotNull(truck.GetComponentInChildren<TorvCockpitCamera>(includeInactive: true));
            Assert.NotNull(truck.GetComponentInChildren<TorvWheelCamera>(includeInactive: true));
            Assert.NotNull(truck.GetComponent<TorvCarCameraConfig>());
            // The reflection leaves this layer out, so a truck mesh on any other drawn layer would
            // show up in the truck's own mirror.
            Assert.All(truck.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.Equal(TruckCab.VehicleLayer, r.RenderLayer));
        }
    }
}
