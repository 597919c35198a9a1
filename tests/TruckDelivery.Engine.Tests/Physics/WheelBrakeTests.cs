using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Physics;
using static TruckDelivery.Engine.Tests.Physics.PhysicsFixture;

namespace TruckDelivery.Engine.Tests.Physics;

/// <summary>A heavy six-wheel truck stopped and held by brakes on only some of its wheels.</summary>
public sealed class WheelBrakeTests
{
    private const float Mass = 6800f;
    private const float Radius = 0.52f;

    /// <summary>A 6.8 t box on six game-like truck wheels (front axle, rear axle, extra rear axle), nose uphill.</summary>
    private static (PhysicsFixture World, RigidBody Body, WheelCollider[] Wheels) Truck(float slope = 0.10f)
    {
        var tilt = Rotation.Euler(-MathF.Atan(slope) * Mathf.Rad2Deg, 0f, 0f);
        RigidBody body = null!;
        var wheels = new List<WheelCollider>();
        var world = new PhysicsFixture(scene =>
        {
            Ground(scene, rotation: tilt);
            var root = scene.CreateObject("truck");
            root.Transform.Position = Vector3.Transform(new Vector3(0f, 0.7f, 0f), tilt);
            root.Transform.Rotation = tilt;
            root.AddComponent(new BoxCollider { Size = new Vector3(2.3f, 1f, 7.6f), Center = new Vector3(0f, 0.8f, 0f) });
            body = root.AddComponent(new RigidBody { Mass = Mass });
            // Front, rear, extra rear: the game's order of wheels, left before right.
            foreach (var z in new[] { 2.6f, -2.5f, -1.15f })
            foreach (var x in new[] { -1.05f, 1.05f })
            {
                var obj = root.CreateChild($"wheel {x},{z}");
                obj.Transform.LocalPosition = new Vector3(x, 0f, z);
                wheels.Add(obj.AddComponent(new WheelCollider
                {
                    Radius = Radius,
                    Mass = 125f,
                    SuspensionDistance = 0.3f,
                    SuspensionSpring = new JointSpring(Mass * 9.5f, Mass * 1.1f, 0.5f),
                    ForceAppPointDistance = 0.25f,
                    WheelDampingRate = 5f,
                    ForwardFriction = new WheelFrictionCurve(0.4f, 1f, 0.8f, 0.75f, 1.9f),
                    SidewaysFriction = new WheelFrictionCurve(0.25f, 1f, 0.5f, 1f, 2.1f),
                }));
            }
        });
        return (world, body, wheels.ToArray());
    }

    public static TheoryData<string, int[], float> HoldCases => new()
    {
        // name, braked wheels (0-1 front, 2-3 rear, 4-5 extra rear), seconds rolling back before the brakes go on
        { "rear pair braked from the start", [2, 3], 0f },
        { "rear pair pulled while rolling back", [2, 3], 1.5f },
        { "front pair braked from the start", [0, 1], 0f },
        { "front pair pulled while rolling back", [0, 1], 1.5f },
        { "all six braked", [0, 1, 2, 3, 4, 5], 1.5f },
    };

    [Theory]
    [MemberData(nameof(HoldCases))]
    public void BrakedWheelsHoldTheTruckOnTheSlopeWhileTheOthersRollFree(string name, int[] braked, float rollFirst)
    {
        var setup = Truck();
        using var world = setup.World;
        var body = setup.Body;
        var wheels = setup.Wheels;
        world.Run(rollFirst);
        if (rollFirst > 0f) Assert.True(body.Velocity.Length() > 0.5f, $"{name}: only rolling at {body.Velocity.Length()} m/s");
        foreach (var i in braked) wheels[i].BrakeTorque = 7000f;
        world.Run(3f);

        var start = body.Transform.Position;
        var worstRpm = 0f;
        world.Run(10f, () =>
        {
            foreach (var i in braked) worstRpm = MathF.Max(worstRpm, MathF.Abs(wheels[i].Rpm));
        });

        var drift = Vector3.Distance(start, body.Transform.Position);
        Assert.True(drift < 0.05f, $"{name}: crept {drift} m in 10 s");
        Assert.True(worstRpm < 0.05f, $"{name}: a braked wheel turned at {worstRpm} rpm");
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void WithoutBrakesTheSameTruckRollsBackDownWithEveryWheelTurning()
    {
        var setup = Truck();
        using var world = setup.World;
        var body = setup.Body;
        var start = body.Transform.Position;

        world.Run(5f);

        // 10 % of g for 5 s, less what the free wheels' damping and spin-up take.
        Assert.True(start.Z - body.Transform.Position.Z > 8f, $"only rolled to {body.Transform.Position}");
        var rolling = Vector3.Dot(body.Velocity, body.Transform.Forward) / Radius * 60f / (2f * MathF.PI);
        Assert.All(setup.Wheels, w => Assert.Equal(rolling, w.Rpm, 0));
    }

    public static TheoryData<string, int[], float, float> StopCases => new()
    {
        // name, braked wheels, stopping distance from 3 m/s (m): shortest, longest
        // The front brakes slip at their torque all the way: 2 × 7000 / 0.52 N on 6.8 t is 3.96 m/s², 1.14 m.
        { "front pair", [0, 1], 1.05f, 1.25f },
        // The weight comes off the rear as it brakes: those wheels lock and slide on less grip, a little further.
        { "rear pair", [2, 3], 1.3f, 1.6f },
    };

    [Theory]
    [MemberData(nameof(StopCases))]
    public void ABrakedPairStopsTheTruckOnTheFlatAndKeepsItStopped(string name, int[] braked, float shortest, float longest)
    {
        var setup = Truck(slope: 0f);
        using var world = setup.World;
        var body = setup.Body;
        var wheels = setup.Wheels;
        world.Run(1f);
        const float speed = 3f;
        body.Velocity = body.Transform.Forward * speed;
        foreach (var wheel in wheels) wheel.Omega = speed / Radius;
        foreach (var i in braked) wheels[i].BrakeTorque = 7000f;
        var start = body.Transform.Position;

        world.Run(3f);

        var distance = Vector3.Distance(start, body.Transform.Position);
        Assert.InRange(distance, shortest, longest);
        Assert.True(body.Velocity.Length() < 0.01f, $"{name}: still moving at {body.Velocity.Length()} m/s");
        Assert.All(braked, i => Assert.Equal(0f, wheels[i].Rpm));
    }
}
