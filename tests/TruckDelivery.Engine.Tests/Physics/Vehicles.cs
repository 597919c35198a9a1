/*
 * Builds the vehicles that tests drive: Car, one body on four wheels, and TruckAndTrailer, two
 * bodies joined by a hitch on ten wheels. Both constructors add objects to a given scene, box
 * colliders first, then the RigidBody, then one child object per wheel. The order in which wheels
 * enter the lists matters, because Front, Rear and Drive choose them by index.
 * TruckAndTrailer.Ground lays the road separately, with its surface at height 0 in both forms.
 */
using System.Numerics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Tests.Physics;

/// <summary>Test vehicles: a box car on four raycast wheels, and a six-wheel truck with a four-wheel trailer.</summary>
internal sealed class Car
{
    public const float WheelRadius = 0.4f;

    public Car(GameScene scene, Vector3 position, Quaternion rotation, float mass = 1500f)
    {
        var root = scene.CreateObject("car");
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        // The body box encloses the wheel mounts: the wheels must look past their own car.
        root.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 0.6f, 4.2f), Center = new Vector3(0f, 0.2f, 0f) });
        Body = root.AddComponent(new RigidBody { Mass = mass });
        // Front axle first, then rear: Front and Rear split the list after two.
        foreach (var (x, z) in new[] { (-0.8f, 1.35f), (0.8f, 1.35f), (-0.8f, -1.35f), (0.8f, -1.35f) })
        {
            var wheel = root.CreateChild($"wheel{Wheels.Count}");
            wheel.Transform.LocalPosition = new Vector3(x, 0f, z);
            Wheels.Add(wheel.AddComponent(new WheelCollider
            {
                Radius = WheelRadius,
                SuspensionDistance = 0.3f,
                SuspensionSpring = new JointSpring(35000f, 4500f, 0.5f),
            }));
        }
    }

    public RigidBody Body { get; }
    public List<WheelCollider> Wheels { get; } = new();
    public IEnumerable<WheelCollider> Front => Wheels.Take(2);
    public IEnumerable<WheelCollider> Rear => Wheels.Skip(2);
    /// <summary>
    /// Speed along the car's own nose: negative in reverse, and sideways sliding is left out.
    /// </summary>
    public float Speed => Body.GetLocalVelocity().Z;

    /// <summary>Sends the car off at a speed with its wheels already rolling along, as if it had driven there.</summary>
    public void Launch(float speed)
    {
        Body.Velocity = Body.Transform.Forward * speed;
        Body.AngularVelocity = Vector3.Zero;
        // Rolling without slip means omega = v / r, so 10 m/s needs 25 rad/s. Wheels left standing
        // would drag on the road and slow the car at once.
        foreach (var wheel in Wheels) wheel.Omega = speed / WheelRadius;
    }

    public static WheelHit Hit(WheelCollider wheel)
    {
        wheel.GetGroundHit(out var hit);
        return hit;
    }
}

internal sealed class TruckAndTrailer
{
    /// <summary>A grid of road tiles: <paramref name="boxes"/> static boxes, or two triangles each as one mesh.</summary>
    public static void Ground(GameScene scene, int tiles, bool asMesh)
    {
        // The grid is square, so the count is rounded to a side: 400 gives 20 × 20 and 196 gives
        // 14 × 14, but 200 also gives 14 × 14.
        var side = (int)MathF.Round(MathF.Sqrt(tiles));
        const float size = 20f;
        if (asMesh)
        {
            var builder = new MeshBuilder();
            for (var i = 0; i < side; i++)
            for (var k = 0; k < side; k++)
            {
                // side / 2 is an integer division: an even side centres the road on the origin,
                // -200 to 200 m for 20 tiles, while an odd one shifts it half a tile towards +X
                // and +Z.
                float x0 = (i - side / 2) * size, z0 = (k - side / 2) * size;
                // The corners run so that the cross product of the edges points up; the reverse
                // order would turn the surface downwards.
                builder.AddQuad(new Vector3(x0, 0f, z0), new Vector3(x0, 0f, z0 + size), new Vector3(x0 + size, 0f, z0 + size), new Vector3(x0 + size, 0f, z0), Color.Gray);
            }
            scene.CreateObject("road").AddComponent<MeshCollider>().SetMesh(builder.ToMesh());
            return;
        }
        for (var i = 0; i < side; i++)
        for (var k = 0; k < side; k++)
        {
            var tile = scene.CreateObject($"tile {i},{k}");
            // A box is placed by its centre, hence the half tile; -0.5 puts the top of the 1 m
            // thick box at 0, covering the same area as the mesh.
            tile.Transform.Position = new Vector3((i - side / 2 + 0.5f) * size, -0.5f, (k - side / 2 + 0.5f) * size);
            tile.AddComponent(new BoxCollider { Size = new Vector3(size, 1f, size) });
        }
    }

    public TruckAndTrailer(GameScene scene)
    {
        var truck = scene.CreateObject("truck");
        truck.Transform.Position = new Vector3(0f, 0.9f, 0f);
        foreach (var (name, center, size) in new[]
                 {
                     ("cab", new Vector3(0f, 1.2f, 2.2f), new Vector3(2.4f, 2.2f, 2f)),
                     ("chassis", new Vector3(0f, 0.3f, 0f), new Vector3(2.2f, 0.5f, 6.5f)),
                     ("bumper", new Vector3(0f, 0.1f, 3.3f), new Vector3(2.4f, 0.4f, 0.3f)),
                 })
        {
            var part = truck.CreateChild(name);
            part.Transform.LocalPosition = center;
            part.AddComponent(new BoxCollider { Size = size });
        }
        Truck = truck.AddComponent(new RigidBody { Mass = 7000f });
        // Axle by axle from the front: indices 0 and 1 are the steered wheels, 2 to 5 the driven
        // ones.
        foreach (var z in new[] { 2.3f, -1.2f, -2.5f })
        foreach (var x in new[] { -1f, 1f })
            TruckWheels.Add(Wheel(truck, x, z));

        var trailer = scene.CreateObject("trailer");
        // The heights of truck and trailer depend on each other: the load's underside is at 1.3 +
        // 1.6 - 1.4 = 1.5 m and the chassis top at 0.9 + 0.3 + 0.25 = 1.45 m. Only 5 cm separates
        // them where they overlap above the rear axles.
        trailer.Transform.Position = new Vector3(0f, 1.3f, -7.5f);
        var load = trailer.CreateChild("load");
        load.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        load.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 2.8f, 11f) });
        Trailer = trailer.AddComponent(new RigidBody { Mass = 8000f });
        // Both axles sit behind the trailer's middle, so the hitch has to carry its front end.
        foreach (var z in new[] { -3.5f, -4.8f })
        foreach (var x in new[] { -1f, 1f })
            TrailerWheels.Add(Wheel(trailer, x, z));

        // The kingpin sits over the truck's rear axles.
        Hitch = truck.AddComponent(new HitchJoint { Anchor = new Vector3(0f, 0.9f, -1.85f), ConnectedBody = Trailer });
    }

    private static WheelCollider Wheel(SceneObject owner, float x, float z)
    {
        var wheel = owner.CreateChild($"wheel {x},{z}");
        wheel.Transform.LocalPosition = new Vector3(x, 0f, z);
        return wheel.AddComponent(new WheelCollider
        {
            Radius = 0.5f,
            Mass = 40f,
            SuspensionDistance = 0.3f,
            SuspensionSpring = new JointSpring(120000f, 12000f, 0.5f),
        });
    }

    public RigidBody Truck { get; }
    public RigidBody Trailer { get; }
    public HitchJoint Hitch { get; }
    public List<WheelCollider> TruckWheels { get; } = new();
    public List<WheelCollider> TrailerWheels { get; } = new();

    /// <summary>Low centres of mass, as the game sets them, so a hard turn does not tip the rig.</summary>
    public void LowerCentresOfMass()
    {
        // Zero is the truck's origin, level with its wheel mounts. The trailer's 0.6 m is 1 m
        // below the middle of its load box.
        Truck.CenterOfMass = Vector3.Zero;
        Trailer.CenterOfMass = new Vector3(0f, 0.6f, 0f);
    }

    /// <summary>
    /// The torque goes to each of the four rear wheels undivided, so 1500 makes 6000 in all. One
    /// call is enough for a whole run, as the values stay on the wheels.
    /// </summary>
    public void Drive(float torque, float steer)
    {
        for (var i = 2; i < TruckWheels.Count; i++) TruckWheels[i].MotorTorque = torque;
        TruckWheels[0].SteerAngle = TruckWheels[1].SteerAngle = steer;
    }
}
