using System.Numerics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Traffic;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Tests.Traffic;

/// <summary>
/// Cars that leave the roads for good come back on their path where nobody sees it; cars far
/// from the camera drive on in less detail. A long straight street with waypoints every 100 m
/// and a camera at its south end looking north.
/// </summary>
public sealed class PutBackTests : IDisposable
{
    private readonly TrafficWorld _world;
    private readonly TorvAICarController _ai;
    private readonly TrafficPutBack _putBack;
    private readonly Camera _camera;

    public PutBackTests()
    {
        var street = TrafficWorld.Street("Main", new Vector3(0, 0, -100), new Vector3(0, 0, 2100));
        var spots = Enumerable.Range(0, 20).Select(i => new LaneSpot(new Vector3(3, 0, i * 100f), 0f)).ToList();
        Camera? camera = null;
        _world = new TrafficWorld([street], [new TrafficPath("north", spots, 50f, 1)], extra: scene =>
        {
            var eye = scene.CreateObject("Main Camera");
            eye.Tag = Camera.MainCameraTag;
            eye.Transform.Position = new Vector3(0, 5, -60);
            eye.Transform.LookAt(new Vector3(0, 0, 100));
            camera = eye.AddComponent(new Camera { FieldOfView = 60f, FarClip = 800f });
        });
        _camera = camera!;
        _ai = _world.Cars.Single();
        _putBack = _ai.GetComponent<TrafficPutBack>()!;
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(0, 100, false)]    // ahead, in view
    [InlineData(0, -150, true)]    // behind the camera
    [InlineData(0, -55, false)]    // right beside it
    [InlineData(200, 60, true)]    // off to the side, out of the view
    [InlineData(0, 600, true)]     // far down the street, past the haze
    public void ASpotIsOutOfSightBehindOrBesideTheViewAndFarOff(float x, float z, bool unseen)
    {
        Assert.Equal(unseen, TrafficPutBack.Unseen(_world.Runtime, new Vector3(x, 0, z)));
    }

    [Fact]
    public void ACarThatFellOffTheWorldComesBackAtTheFirstWaypointOutOfSightFacingAlongItsLane()
    {
        _ai.currentWaypoint = 2;
        _ai.Transform.SetPositionAndRotation(new Vector3(40, -30, 300), Engine.Mathematics.Rotation.Euler(90, 40, 0));

        _world.TickSeconds(0.6f);

        // Waypoints 2 to 4 (200 to 400 m) are in the camera's view; 5 is beyond the haze.
        var p = _ai.Transform.Position;
        Assert.Equal(1, _putBack.PutBacks);
        Assert.True(MathF.Abs(p.X - 3f) < 0.5f && MathF.Abs(p.Z - 500f) < 1f, $"put back at {p}");
        Assert.True(_ai.Transform.Up.Y > 0.99f && _ai.Transform.Forward.Z > 0.99f);
        Assert.Equal(6, _ai.currentWaypoint);
        Assert.Contains(_world.Capture.Lines, l => l.Contains("left the world") && l.Contains("Waypoint 5"));
    }

    [Fact]
    public void ACarStuckForAMinuteWaitsToDropOutOfSightAndIsNotPutOnACarOrAJobTrigger()
    {
        // Boxed in 120 m up the street, in full view of the camera.
        _ai.Transform.SetPositionAndRotation(new Vector3(3, 0.2f, 120), Quaternion.Identity);
        foreach (var (dx, dz) in new[] { (0f, 4f), (0f, -4f), (-2f, 0f), (2f, 0f) })
            Wall(new Vector3(3 + dx * 1.2f, 0, 120 + dz), dx == 0 ? new Vector3(4, 2, 0.5f) : new Vector3(0.5f, 2, 9));
        // Something in the way on the first two spots out of sight.
        var parked = CarTemplates.Build(_world.Runtime.ActiveScene!, CarModels.Catalogue[1], CarModels.Paints[1], new Vector3(3, 0.2f, 600), 0f, "Parked");
        var trigger = _world.Runtime.ActiveScene!.CreateObject("Depot");
        trigger.Transform.Position = new Vector3(3, 0, 700);
        trigger.AddComponent(new BoxCollider { Size = new Vector3(14, 5, 14), IsTrigger = true });
        _ai.currentWaypoint = 6;

        _world.TickSeconds(70f);
        Assert.Equal(0, _putBack.PutBacks);
        Assert.True(_putBack.SecondsWithoutProgress > 60f);

        // The camera turns away: now it goes.
        _camera.Transform.LookAt(new Vector3(0, 5, -500));
        _world.TickSeconds(1f);

        Assert.Equal(1, _putBack.PutBacks);
        Assert.True(MathF.Abs(_ai.Transform.Position.Z - 800f) < 1f, $"put back at {_ai.Transform.Position}");
        Assert.True(parked.Transform.Position.Z > 590f);
    }

    [Fact]
    public void FarFromTheCameraACarLooksWithOneRayAStepAndLeavesItsWheelModelsBe()
    {
        var detail = _ai.GetComponent<TrafficDetail>()!;
        _ai.Transform.SetPositionAndRotation(new Vector3(3, 0.2f, 0), Quaternion.Identity);
        _world.TickSeconds(0.5f);
        Assert.True(detail.Near);
        Assert.Equal(6, _ai.RaysPerStep);

        _ai.Transform.SetPositionAndRotation(new Vector3(3, 0.2f, 400), Quaternion.Identity);
        _world.TickSeconds(0.5f);

        Assert.False(detail.Near);
        Assert.Equal(1, _ai.RaysPerStep);
        Assert.True(_ai.carController!.wheelModelsIdle);
        Assert.All(_ai.GetComponentsInChildren<TorvWheelCollider>(), w => Assert.False(w.Enabled));
        // Back within sight it drives in full detail again.
        _ai.Transform.SetPositionAndRotation(new Vector3(3, 0.2f, 0), Quaternion.Identity);
        _world.TickSeconds(0.5f);
        Assert.True(detail.Near);
        Assert.False(_ai.carController.wheelModelsIdle);
    }

    private void Wall(Vector3 at, Vector3 size) => TrafficWorld.Wall(_world.Runtime.ActiveScene!, at, size);
}
