using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Game.Cameras;

namespace TruckDelivery.Game.Tests.Cameras;

public class ResetViewTests
{
    /// <summary>The camera's yaw less the truck's, folded into -180..180.</summary>
    private static float YawOff(Vector3 camera, Vector3 truck) => Mathf.DeltaAngle(truck.Y, camera.Y);

    [Theory]
    // yaw of the crash (degrees from the start's heading), metres to the left of the start
    [InlineData(-90f, 25f)]
    [InlineData(150f, 10f)]
    [InlineData(-20f, 3f)]
    public void ResetPutsTheChaseCameraBehindTheTruckInTheSameFrame(float crashYaw, float left)
    {
        using var view = new DrivingView();
        var game = view.Game;
        var pm = game.Manager;
        var chase = view.Cams.GetComponent<TorvCarCamera>()!;
        var truck = view.Truck.Transform;
        var camera = view.Camera.Transform;
        var start = truck.Rotation;

        // The truck has come to rest against a building and the camera has swung round with it.
        pm.PlayerHolt();
        truck.Position += Vector3.Transform(-Vector3.UnitX, start) * left;
        truck.Rotation = start * Rotation.Euler(0f, crashYaw, 0f);
        camera.Rotation = truck.Rotation;
        game.Tick(30);

        game.Press(pm.PlayPanel!, "ResetTruck");
        Assert.Equal(pm.SpawnPoints[0].Transform.Position, truck.Position);
        AssertBehind();
        Assert.InRange(camera.Position.Y - (truck.Position.Y + chase.height - 1f), -0.3f, 0.3f);
        // Still behind it when the truck is let go a second later.
        game.Tick(90);
        AssertBehind();
        game.AssertNoErrors();

        void AssertBehind()
        {
            Assert.InRange(MathF.Abs(YawOff(camera.EulerAngles, truck.EulerAngles)), 0f, 2f);
            var back = truck.Position - Vector3.Transform(Vector3.UnitZ, truck.Rotation) * chase.distance;
            Assert.InRange(Vector2.Distance(new Vector2(camera.Position.X, camera.Position.Z), new Vector2(back.X, back.Z)), 0f, 0.3f);
        }
    }

    [Fact]
    public void ResetInTheCabViewLeavesTheCameraInTheCab()
    {
        using var view = new DrivingView();
        var pm = view.Game.Manager;
        view.PressC();
        Assert.Same(view.Truck.Transform, view.Camera.Transform.Parent);
        var seat = view.Camera.Transform.LocalPosition;

        view.Truck.Transform.Position += new Vector3(30f, 0f, 0f);
        view.Game.Press(pm.PlayPanel!, "ResetTruck");
        Assert.Same(view.Truck.Transform, view.Camera.Transform.Parent);
        Assert.Equal(seat, view.Camera.Transform.LocalPosition);
        view.Game.AssertNoErrors();
    }
}
