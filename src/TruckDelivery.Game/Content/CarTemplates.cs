using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Content;

/// <summary>Builds a drivable car of one model and paint: body, controller and four wheels, its engine started on its own.</summary>
public static class CarTemplates
{
    /// <summary>Size of the pieces a car's body is cut into for dents.</summary>
    public const float DentDetail = 0.5f;

    /// <summary>Travel of a car's springs: shorter than a truck's.</summary>
    public const float SuspensionDistance = 0.2f;

    internal static readonly Material BodyMaterial = new("car paint", Color.White) { Gloss = 0.7f };
    internal static readonly Material TyreMaterial = new("car tyre", Color.White) { Gloss = 0.15f };
    private static readonly Dictionary<float, Mesh> WheelMeshes = new();
    private static readonly object Gate = new();

    public static SceneObject Build(GameScene scene, CarModel model, Color paint, Vector3 position, float yaw, string? name = null)
    {
        var car = scene.CreateObject(name ?? $"Car {model.Name}");
        car.Transform.Position = position;
        car.Transform.Rotation = Rotation.Euler(0, yaw, 0);

        car.AddComponent(new RigidBody { Mass = model.Mass, AngularDrag = 0.05f });
        // One box for the whole body: brake zones see one car enter and one car leave.
        var bodyHeight = model.Height - model.Floor;
        car.AddComponent(new BoxCollider
        {
            Size = new Vector3(model.Width, bodyHeight, model.Length),
            Center = new Vector3(0, model.Floor + bodyHeight / 2f, 0),
        });

        var body = scene.CreateObject("Body", car);
        // Cut into pieces so a knock dents a panel; coarser than a truck's, there are thirty of them.
        var bodyMesh = MeshSubdivision.Subdivide(CarModels.BuildBodyMesh(model, paint, lampsApart: true), DentDetail);
        var bodyRenderer = body.AddComponent(new MeshRenderer { Mesh = bodyMesh, Material = BodyMaterial });
        var lamps = CarModels.AddLamps(scene, body, model);
        var com = scene.CreateObject("COM", car);
        com.Transform.LocalPosition = new Vector3(0, model.Floor + 0.25f, 0.1f);

        var gears = model.GearSpeed;
        var controller = new TorvCarControllerV2
        {
            engineTorque = model.EngineTorque,
            brake = model.Brake,
            maxspeed = gears[^1] * 1.25f,
            gearSpeed = (float[])gears.Clone(),
            totalGears = gears.Length,
            engineTorqueCurve = Enumerable.Range(0, gears.Length).Select(g => TruckTemplates.GearCurve(gears, g)).ToArray(),
            steerAngle = model.SteerAngle,
            highspeedsteerAngle = model.HighSpeedSteerAngle,
            antiRoll = model.AntiRoll,
            maxEngineRPM = 6200f,
            minEngineRPM = 850f,
            _wheelTypeChoise = model.Drive,
            chassis = body,
            COM = com.Transform,
            chassisVerticalLean = 2f,
            chassisHorizontalLean = 2f,
            // Only the body dents: the lamps and wheels keep their shapes (and share nothing to copy).
            deformableMeshFilters = [bodyRenderer],
            brakeLights = lamps.Brake,
        };

        var wheelRoot = scene.CreateObject("Wheel Colliders", car);
        var look = new TruckTemplates.WheelLook(WheelMesh(model.WheelRadius), TyreMaterial);
        // Springs that hold a quarter of the car a little under half their travel down.
        var spring = new JointSpring(model.Mass * 24f, model.Mass * 2.2f, 0.5f);
        var x = model.Track / 2f;
        (WheelCollider, Transform) Wheel(string wheel, float side, float z)
        {
            var (collider, transform) = TruckTemplates.AddWheel(scene, wheelRoot, car, wheel, new Vector3(side * x, model.WheelRadius, z), look,
                20f, spring, model.GripStiffness, model.WheelRadius, SuspensionDistance);
            // Under the body's own shadow: not worth a pass of their own.
            transform.Owner.GetComponent<MeshRenderer>()!.CastShadows = false;
            return (collider, transform);
        }
        (controller.FrontLeftWheelCollider, controller.FrontLeftWheelTransform) = Wheel("FL", -1f, model.FrontAxle);
        (controller.FrontRightWheelCollider, controller.FrontRightWheelTransform) = Wheel("FR", 1f, model.FrontAxle);
        (controller.RearLeftWheelCollider, controller.RearLeftWheelTransform) = Wheel("RL", -1f, model.RearAxle);
        (controller.RearRightWheelCollider, controller.RearRightWheelTransform) = Wheel("RR", 1f, model.RearAxle);
        car.AddComponent(controller);
        var indicators = car.AddComponent<LightManager>();
        indicators.LightLeft = lamps.Left;
        indicators.LightRight = lamps.Right;
        return car;
    }

    private static Mesh WheelMesh(float radius)
    {
        lock (Gate)
        {
            if (!WheelMeshes.TryGetValue(radius, out var mesh)) WheelMeshes[radius] = mesh = CarModels.BuildWheelMesh(radius);
            return mesh;
        }
    }
}
