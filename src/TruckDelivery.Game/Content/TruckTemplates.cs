using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Jobs;
using TruckDelivery.Game.RoadRules;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Content;

/// <summary>How one catalogue truck drives: mass, engine, gearbox, brakes, steering and grip.</summary>
public sealed record TruckTuning(
    float Mass,
    float EngineTorque,
    float Brake,
    float MaxSpeed,
    float[] GearSpeed,
    float SteerAngle,
    float HighSpeedSteerAngle,
    float GripStiffness,
    float AntiRoll);

/// <summary>Builds a drivable truck with its wheels, cab details and its trailer from a catalogue entry.</summary>
public static class TruckTemplates
{
    public const float WheelRadius = 0.52f;
    public const float SuspensionDistance = 0.3f;

    /// <summary>Middle height of the guards under the truck's and the trailer's bodies.</summary>
    public const float UnderrunHeight = 0.55f;

    // The showroom's stat bars (speed, pick-up, handling out of 5; see TruckConfig.Stats) promise
    // what these numbers deliver: top speed ranks as the speed bar, 0–60 as the pick-up bar, and
    // the 60–0 stop, the steering and the grip as the handling bar. The trucks with two rear axles
    // drive four wheels, so their torque per wheel is lower for the same pull.
    public static readonly TruckTuning[] Tunings =
    [
        new(5000f, 5000f, 4200f, 100f, [18f, 32f, 46f, 62f, 80f, 96f], 38f, 6f, 1.7f, 9000f),
        new(5400f, 4700f, 4500f, 110f, [20f, 35f, 50f, 68f, 88f, 106f], 38f, 6f, 1.7f, 10000f),
        new(6400f, 2150f, 6600f, 118f, [20f, 38f, 56f, 76f, 96f, 118f], 40f, 7f, 1.8f, 11000f),
        new(6800f, 2700f, 8500f, 126f, [22f, 40f, 60f, 80f, 102f, 122f], 42f, 8f, 1.9f, 12000f),
        new(7400f, 3400f, 7600f, 131f, [22f, 42f, 62f, 84f, 106f, 127f], 40f, 7f, 1.85f, 13000f),
    ];

    /// <summary>A torque factor over speed for one gear: strong from its start, fading past its rated speed.</summary>
    public static Curve GearCurve(float[] gearSpeed, int gear)
    {
        var top = gearSpeed[gear];
        var bottom = gear == 0 ? 0f : gearSpeed[gear - 1] * 0.8f;
        var strength = 1f - gear * 0.08f;
        return Curve.Smooth((bottom, strength), ((bottom + top) / 2f, strength), (top * 1.25f, strength * 0.35f), (top * 1.6f, 0f));
    }

    /// <summary>A drivable truck: body, controller, wheels, cab and its trailer (hidden until coupled).</summary>
    public static SceneObject Build(GameScene scene, int index, Vector3 position, float yaw)
    {
        var template = TruckModels.Catalogue[index];
        var tuning = Tunings[index];
        var truck = scene.CreateObject($"Truck{index} {template.Name}");
        truck.Tag = "mainTruck";
        truck.Transform.Position = position;
        truck.Transform.Rotation = Rotation.Euler(0, yaw, 0);
        var half = template.Length / 2f;

        var body = truck.AddComponent(new RigidBody { Mass = tuning.Mass, AngularDrag = 0.05f });
        truck.AddComponent(new BoxCollider { Size = new Vector3(2.3f, 0.9f, template.Length - 0.4f), Center = new Vector3(0, 1.15f, 0) });
        truck.AddComponent(new BoxCollider { Size = new Vector3(2.4f, 2.1f, 2.3f), Center = new Vector3(0, 2.3f, half - 1.3f) });
        // Bumpers and side guards at a car's bumper height: what a car's obstacle rays see of the truck.
        truck.AddComponent(new BoxCollider { Size = new Vector3(2.3f, 0.45f, template.Length - 0.6f), Center = new Vector3(0, UnderrunHeight, 0) });
        // The nose and bumper reach half a metre past the body's box: they meet what the truck runs into (and dent).
        truck.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 0.9f, 0.5f), Center = new Vector3(0, 1.05f, half + 0.05f) });

        var chassis = scene.CreateObject("Chassis", truck);
        // The minimap follows the shown truck's body.
        chassis.Tag = "Player";
        // Cut into small pieces so a knock dents the panels it hits.
        var bodyMesh = MeshSubdivision.Subdivide(TruckModels.BuildTruckBodyMesh(template), DentDetail);
        var bodyRenderer = chassis.AddComponent(new MeshRenderer { Mesh = bodyMesh, Material = new Material("truck paint", Color.White) { Gloss = 0.6f } });
        var com = scene.CreateObject("COM", truck);
        com.Transform.LocalPosition = new Vector3(0, 0.9f, 0.2f);

        var controller = new TorvCarControllerV2
        {
            mobileController = true,
            dashBoard = true,
            engineTorque = tuning.EngineTorque,
            brake = tuning.Brake,
            maxspeed = tuning.MaxSpeed,
            gearSpeed = (float[])tuning.GearSpeed.Clone(),
            totalGears = tuning.GearSpeed.Length,
            engineTorqueCurve = Enumerable.Range(0, tuning.GearSpeed.Length).Select(g => GearCurve(tuning.GearSpeed, g)).ToArray(),
            steerAngle = tuning.SteerAngle,
            highspeedsteerAngle = tuning.HighSpeedSteerAngle,
            antiRoll = tuning.AntiRoll,
            maxEngineRPM = 2600f,
            minEngineRPM = 700f,
            chassis = chassis,
            COM = com.Transform,
            runEngineAtAwake = false,
            canControl = false,
            deformableMeshFilters = [bodyRenderer],
        };
        controller.UseSoundBank(Engine.Audio.VehicleSoundBank.Diesel);

        var wheelRoot = scene.CreateObject("Wheel Colliders", truck);
        var wheelLook = WheelLook.Make();
        (WheelCollider Collider, Transform Model) Wheel(string name, Vector3 local) =>
            AddWheel(scene, wheelRoot, truck, name, local, wheelLook, 125f,
                new JointSpring(tuning.Mass * 9.5f, tuning.Mass * 1.1f, 0.5f), tuning.GripStiffness);

        var frontZ = half - 1.2f;
        var rearZ = -half + 1.3f;
        var x = 1.05f;
        (controller.FrontLeftWheelCollider, controller.FrontLeftWheelTransform) = Wheel("FL", new Vector3(-x, WheelRadius, frontZ));
        (controller.FrontRightWheelCollider, controller.FrontRightWheelTransform) = Wheel("FR", new Vector3(x, WheelRadius, frontZ));
        (controller.RearLeftWheelCollider, controller.RearLeftWheelTransform) = Wheel("RL", new Vector3(-x, WheelRadius, rearZ));
        (controller.RearRightWheelCollider, controller.RearRightWheelTransform) = Wheel("RR", new Vector3(x, WheelRadius, rearZ));
        var extra = new List<(WheelCollider, Transform)>();
        for (var axle = 1; axle < template.RearAxles; axle++)
        {
            var z = rearZ + axle * 1.35f;
            extra.Add(Wheel("ExtraL" + axle, new Vector3(-x, WheelRadius, z)));
            extra.Add(Wheel("ExtraR" + axle, new Vector3(x, WheelRadius, z)));
        }
        controller.ExtraRearWheelsCollider = extra.Select(e => e.Item1).ToArray();
        controller.ExtraRearWheelsTransform = extra.Select(e => e.Item2).ToArray();

        var steering = scene.CreateObject("SteeringWheel", chassis);
        steering.Transform.LocalPosition = new Vector3(TruckCab.DriverX, 2.2f, template.CabFront - 0.8f);
        steering.AddComponent(new MeshRenderer { Mesh = TruckCab.SteeringWheelMesh(), Material = wheelLook.Material });
        controller.SteeringWheel = steering.Transform;

        var lamps = AddCabLamps(scene, chassis, half);
        controller.headLights = lamps.Head;
        controller.exhaustGas = VehicleEffects.AddExhaust(scene, chassis, TruckModels.StackTops(template));
        VehicleEffects.AuthorTemplates(scene, truck, controller);

        truck.AddComponent(controller);
        truck.AddComponent<ManagerOnTruck>();
        truck.AddComponent(new Engine.Ui.MiniMapMarker { Icon = "arrow-up", Color = Color.FromHex("#ffffff"), Size = 26f, FollowHeading = true });
        // Far enough back to see the trailer behind the cab.
        truck.AddComponent(new Cameras.TorvCarCameraConfig { distance = 24f + template.Length * 0.5f, height = 7.5f });
        var indicators = truck.AddComponent<LightManager>();
        truck.AddComponent<SoundManager>();
        var trailers = truck.AddComponent<TrailerManager>();
        var trailerLamps = BuildTrailer(scene, truck, trailers, template, body);
        // The trailer's lamps are the truck's too: they show only while it is coupled.
        controller.brakeLights = [.. lamps.Brake, .. trailerLamps.Brake];
        controller.reverseLights = [.. lamps.Reverse, .. trailerLamps.Reverse];
        indicators.LightLeft = [.. lamps.Left, .. trailerLamps.Left];
        indicators.LightRight = [.. lamps.Right, .. trailerLamps.Right];
        truck.AddComponent<FallRecovery>();
        // Last, so the whole rig, trailer included, lands on the vehicle layer.
        TruckCab.Build(scene, truck, chassis, template);
        return truck;
    }

    /// <summary>Size of the pieces the dentable body is cut into: small enough that a dent bends a panel.</summary>
    public const float DentDetail = 0.25f;

    /// <summary>A vehicle's lamps by what switches them.</summary>
    public sealed record Lamps(Light[] Head, Light[] Brake, Light[] Reverse, Light[] Left, Light[] Right);

    /// <summary>Head lamps and front indicators in the nose, brake, reverse and rear indicators on the bar at the back.</summary>
    private static Lamps AddCabLamps(GameScene scene, SceneObject chassis, float half)
    {
        var front = half - 0.1f + 0.22f;
        var rear = -half + 0.03f;
        Light L(string name, VehicleEffects.LampKind kind, float x, float y, float z, float w, float h) =>
            VehicleEffects.Lamp(scene, chassis, name, kind, new Vector3(x, y, z), new Vector3(w, h, 0.05f));
        return new Lamps(
            [L("HeadLightL", VehicleEffects.LampKind.Head, -0.95f, 1.2f, front, 0.35f, 0.2f), L("HeadLightR", VehicleEffects.LampKind.Head, 0.95f, 1.2f, front, 0.35f, 0.2f)],
            [L("BrakeLightL", VehicleEffects.LampKind.Brake, -0.55f, 1.0f, rear, 0.3f, 0.15f), L("BrakeLightR", VehicleEffects.LampKind.Brake, 0.55f, 1.0f, rear, 0.3f, 0.15f)],
            [L("ReverseLightL", VehicleEffects.LampKind.Reverse, -0.25f, 1.0f, rear, 0.15f, 0.15f), L("ReverseLightR", VehicleEffects.LampKind.Reverse, 0.25f, 1.0f, rear, 0.15f, 0.15f)],
            [L("IndicatorFL", VehicleEffects.LampKind.Indicator, -0.95f, 1.03f, front, 0.3f, 0.1f), L("IndicatorRL", VehicleEffects.LampKind.Indicator, -0.85f, 1.0f, rear, 0.2f, 0.15f)],
            [L("IndicatorFR", VehicleEffects.LampKind.Indicator, 0.95f, 1.03f, front, 0.3f, 0.1f), L("IndicatorRR", VehicleEffects.LampKind.Indicator, 0.85f, 1.0f, rear, 0.2f, 0.15f)]);
    }

    /// <summary>The truck's own trailer on a hitch at the fifth wheel, with its cargo variants and rear lamps.</summary>
    private static Lamps BuildTrailer(GameScene scene, SceneObject truck, TrailerManager manager, TruckTemplate template, RigidBody truckBody)
    {
        const float length = 11f;
        var hitchZ = -template.Length / 2f + 1.6f;
        var trailer = scene.CreateObject("Trailer", truck);
        trailer.Transform.LocalPosition = new Vector3(0, 0, hitchZ - length / 2f + 1.2f);
        var body = trailer.AddComponent(new RigidBody { Mass = TorvTruckTrailer.LoadedMass, AngularDrag = 0.1f });
        trailer.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 2.9f, length), Center = new Vector3(0, 2.45f, 0) });
        trailer.AddComponent(new BoxCollider { Size = new Vector3(2.4f, 0.45f, length - 0.5f), Center = new Vector3(0, UnderrunHeight + 0.1f, 0) });
        var com = scene.CreateObject("COM", trailer);
        com.Transform.LocalPosition = new Vector3(0, 1.2f, -0.5f);
        trailer.AddComponent(new HitchJoint { ConnectedBody = truckBody, Anchor = new Vector3(0, 1.2f, length / 2f - 1.2f) });

        var wheelLook = WheelLook.Make();
        var colliders = new List<WheelCollider>();
        var models = new List<Transform>();
        for (var axle = 0; axle < 2; axle++)
            foreach (var side in new[] { -1f, 1f })
            {
                var local = new Vector3(side * 1.05f, WheelRadius, -length / 2f + 1.4f + axle * 1.3f);
                var (collider, model) = AddWheel(scene, trailer, trailer, $"TrailerWheel{axle}{(side < 0 ? "L" : "R")}", local, wheelLook, 100f,
                    new JointSpring(30000f, 3500f, 0.5f), TrailerGripStiffness);
                colliders.Add(collider);
                models.Add(model);
            }
        trailer.AddComponent(new TorvTruckTrailer { wheelColliders = colliders.ToArray(), wheelTransforms = models.ToArray(), COM = com.Transform });

        manager.Trailer = trailer;
        manager.PlayerLoader = CargoVariants(scene, trailer, length);

        // Over the lamps painted on the cargo deck's end.
        var z = -length / 2f;
        Light L(string name, VehicleEffects.LampKind kind, float x, float w) =>
            VehicleEffects.Lamp(scene, trailer, name, kind, new Vector3(x, 0.95f, z), new Vector3(w, 0.17f, 0.06f));
        return new Lamps([],
            [L("TrailerBrakeL", VehicleEffects.LampKind.Brake, -0.7f, 0.32f), L("TrailerBrakeR", VehicleEffects.LampKind.Brake, 0.7f, 0.32f)],
            [L("TrailerReverseL", VehicleEffects.LampKind.Reverse, -0.35f, 0.16f), L("TrailerReverseR", VehicleEffects.LampKind.Reverse, 0.35f, 0.16f)],
            [L("TrailerIndicatorL", VehicleEffects.LampKind.Indicator, -1.05f, 0.22f)],
            [L("TrailerIndicatorR", VehicleEffects.LampKind.Indicator, 1.05f, 0.22f)]);
    }

    /// <summary>Tyre grip of the trailer's wheels on asphalt (the trucks' comes with their tuning).</summary>
    public const float TrailerGripStiffness = 1.5f;

    /// <summary>How a vehicle's wheels are drawn: one mesh and material shared by all of them.</summary>
    internal readonly record struct WheelLook(Mesh Mesh, Material Material)
    {
        public static WheelLook Make() => new(TruckModels.SharedWheel, new Material("tyre", Color.White) { Gloss = 0.15f });
    }

    /// <summary>
    /// One wheel as every vehicle carries it: the physics wheel with the game's grip and skidmark
    /// layer on a child of <paramref name="parent"/>, and its drawn model under <paramref name="modelParent"/>.
    /// Trucks and trailers take the default size.
    /// </summary>
    internal static (WheelCollider Collider, Transform Model) AddWheel(GameScene scene, SceneObject parent, SceneObject modelParent,
        string name, Vector3 local, WheelLook look, float mass, JointSpring spring, float gripStiffness,
        float radius = WheelRadius, float suspensionDistance = SuspensionDistance)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = local + new Vector3(0, suspensionDistance / 2f, 0);
        var wc = obj.AddComponent(new WheelCollider
        {
            Radius = radius,
            Mass = mass,
            SuspensionDistance = suspensionDistance,
            SuspensionSpring = spring,
            ForceAppPointDistance = 0.25f,
            WheelDampingRate = 5f,
            ForwardFriction = new WheelFrictionCurve(0.4f, 1f, 0.8f, 0.75f, gripStiffness),
            SidewaysFriction = new WheelFrictionCurve(0.25f, 1f, 0.5f, 1f, gripStiffness + 0.2f),
        });
        obj.AddComponent<TorvWheelCollider>();
        var model = scene.CreateObject(name + " Model", modelParent);
        model.Transform.LocalPosition = local;
        model.AddComponent(new MeshRenderer { Mesh = look.Mesh, Material = look.Material });
        return (wc, model.Transform);
    }

    /// <summary>The cargo variants a trailer can show: box, tanker, container, pipes, logs.</summary>
    public static SceneObject[] CargoVariants(GameScene scene, SceneObject trailer, float length = 11f)
    {
        var variants = new SceneObject[TruckModels.CargoKinds.Length];
        for (var v = 0; v < variants.Length; v++)
        {
            var variant = scene.CreateObject("Cargo" + v + " " + TruckModels.CargoKinds[v], trailer);
            variant.AddComponent(new MeshRenderer { Mesh = TruckModels.BuildCargoMesh(v, length), Material = new Material("cargo", Color.White) { Gloss = 0.35f } });
            variant.SetActive(v == 0);
            variants[v] = variant;
        }
        return variants;
    }
}
