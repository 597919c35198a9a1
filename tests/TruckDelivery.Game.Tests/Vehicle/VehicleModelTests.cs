/*
 * Checks that the generated vehicles fit what the game expects of them: named parts, controller
 * references, outlines, wheel size and lamp positions. Truck tests build a catalogue model in a
 * TruckRig and look through its object tree with Below and Child, or study a mesh directly through
 * Outline and Hit. The last test builds two traffic cars in a scene of its own, to compare which
 * meshes they share. Part names are part of the contract here, so renaming an object in a template
 * breaks the lookup.
 */
using System.Numerics;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Cameras;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Jobs;
using TruckDelivery.Game.RoadRules;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Tests.Vehicle;

public sealed class VehicleModelTests
{
    /// <summary>
    /// Yields catalogue indices, so a truck added to the catalogue is tested without a change here.
    /// </summary>
    public static TheoryData<int> Trucks() => new(Enumerable.Range(0, TruckModels.Catalogue.Length));

    /// <summary>
    /// Walks the tree depth first, giving a parent before its children and leaving out the starting
    /// object itself. Nothing is filtered by active state, so hidden parts are found too.
    /// </summary>
    private static IEnumerable<SceneObject> Below(SceneObject o) => o.Transform.Children.SelectMany(c => Below(c.Owner).Prepend(c.Owner));

    private static SceneObject Child(SceneObject root, string name)
    {
        // The search covers the whole subtree, trailer included, and demands exactly one match. A
        // second object of the same name anywhere below the root fails just as a missing one does,
        // since a lookup by name could then pick the wrong one.
        var found = Below(root).Where(o => o.Name == name).ToList();
        Assert.True(found.Count == 1, $"{root.Name}: {found.Count} objects named '{name}'");
        return found[0];
    }

    [Theory]
    [MemberData(nameof(Trucks))]
    public void EveryTruckCarriesThePartsTheGameFindsAndPointsItsControlsAtThem(int index)
    {
        using var rig = new TruckRig(index);
        var truck = rig.Truck!;
        var c = rig.Controller;
        var template = TruckModels.Catalogue[index];

        var chassis = Child(truck, "Chassis");
        Assert.Equal("Player", chassis.Tag);
        Assert.Same(chassis, c.chassis);
        // Only the body dents, and it is the one mesh cut into pieces for it.
        Assert.Equal([chassis.GetComponent<MeshRenderer>()!], c.deformableMeshFilters);
        Assert.Equal("COM", c.COM!.Owner.Name);
        // The centre of mass must hang directly from the truck's root; under another part, its
        // local position would be measured from that part instead.
        Assert.Same(truck.Transform, c.COM.Parent);
        Assert.Same(Child(truck, "SteeringWheel").Transform, c.SteeringWheel);
        foreach (var part in new[] { "CabInterior", "CabGlass", "Driver", "MirrorSurface", "MirrorFrame" })
            Assert.NotNull(Child(truck, part).GetComponent<MeshRenderer>());
        Assert.NotNull(Child(truck, "MirrorObject").GetComponent<MirrorScript>());
        Assert.NotNull(Child(truck, "MirrorCamera").GetComponent<Camera>());
        Assert.NotNull(Child(truck, "CockpitCamera").GetComponent<TorvCockpitCamera>());
        Assert.NotNull(Child(truck, "WheelCamera").GetComponent<TorvWheelCamera>());
        var manager = truck.GetComponent<ManagerOnTruck>()!;
        Assert.Same(Child(truck, "InView").Transform, manager.InView);
        Assert.Same(Child(truck, "Driver"), manager.Driver);
        Assert.Same(Child(truck, "MirrorObject"), manager.MirrorObject);

        // Four wheels and the extra axles' pairs, each with its drawn model.
        foreach (var (wheel, model) in new[] { ("FL", c.FrontLeftWheelTransform), ("FR", c.FrontRightWheelTransform), ("RL", c.RearLeftWheelTransform), ("RR", c.RearRightWheelTransform) })
        {
            Assert.NotNull(Child(truck, wheel).GetComponent<WheelCollider>());
            Assert.Same(Child(truck, wheel + " Model").Transform, model);
        }
        // The first rear axle is the RL and RR pair checked above, so only further axles add to
        // this array: two rear axles give 2 wheels, one gives an empty array.
        Assert.Equal((template.RearAxles - 1) * 2, c.ExtraRearWheelsTransform.Length);
        foreach (var name in new[] { "HeadLightL", "HeadLightR" }) Assert.Contains(Child(truck, name).GetComponent<Light>(), c.headLights);
        foreach (var name in new[] { "BrakeLightL", "BrakeLightR", "TrailerBrakeL", "TrailerBrakeR" }) Assert.Contains(Child(truck, name).GetComponent<Light>(), c.brakeLights);
        Assert.Equal(template.Stacks, c.exhaustGas.Length);

        // The trailer: its own body and wheels, and one shown variant per cargo kind.
        var trailer = Child(truck, "Trailer");
        Assert.NotNull(trailer.GetComponent<TorvTruckTrailer>());
        var loader = truck.GetComponent<TrailerManager>()!;
        Assert.Same(trailer, loader.Trailer);
        // Order matters as well as names: the position in PlayerLoader is the cargo number, and
        // that number is also written into the name.
        Assert.Equal(TruckModels.CargoKinds.Select((k, v) => $"Cargo{v} {k}"), loader.PlayerLoader.Select(o => o.Name));

        // The cab's eye, wheel and mirror sit inside this truck's cab, wherever its style puts it.
        var eye = manager.InView!.LocalPosition;
        Assert.InRange(eye.Z, template.CabFront - TruckModels.CabLength, template.CabFront);
        Assert.InRange(eye.Y, TruckModels.CabBottom + 1f, TruckModels.CabTop);
        var steering = c.SteeringWheel!.LocalPosition;
        // The eye's Z is the lower bound, so the steering wheel has to be ahead of the driver and
        // still behind the cab's front.
        Assert.InRange(steering.Z, eye.Z, template.CabFront);
        Assert.InRange(Child(truck, "MirrorObject").Transform.LocalPosition.Z, eye.Z, template.CabFront);
    }

    /// <summary>The body's side outline: its top every 25 cm from back to front (0 where it has none).</summary>
    private static float[] Outline(TruckTemplate t)
    {
        var mesh = TruckModels.BuildTruckBodyMesh(t);
        // 36 slices of 0.25 cover 9 metres, from Z = -4.5 up to 4.5.
        var slices = new float[36];
        foreach (var v in mesh.Vertices)
        {
            // A vertex at Z = 1.3 gives 5.8 / 0.25 = 23.2 and lands in slice 23. Those outside the
            // 9 metres are skipped, and a slice that no vertex falls into keeps its 0.
            var i = (int)MathF.Floor((v.Z + 4.5f) / 0.25f);
            if (i >= 0 && i < slices.Length) slices[i] = MathF.Max(slices[i], v.Y);
        }
        return slices;
    }

    [Fact]
    public void TheFiveTrucksDifferInOutlineNotOnlyInPaint()
    {
        var outlines = TruckModels.Catalogue.Select(Outline).ToArray();
        // Starting b after a compares each pair once and never a truck with itself; five trucks
        // make ten pairs.
        for (var a = 0; a < outlines.Length; a++)
            for (var b = a + 1; b < outlines.Length; b++)
            {
                // The mean is taken over all 36 slices, so 0.15 m on average means height
                // differences adding up to more than 5.4 m along the body.
                var differ = outlines[a].Zip(outlines[b]).Average(p => MathF.Abs(p.First - p.Second));
                Assert.True(differ > 0.15f, $"{TruckModels.Catalogue[a].Name} and {TruckModels.Catalogue[b].Name} differ by {differ:F2} m on average");
            }
        // And none stands higher than the trailer the chase view frames the rig by.
        Assert.All(TruckModels.Catalogue, t => Assert.True(TruckModels.BuildTruckBodyMesh(t).Bounds.Max.Y <= TruckModels.RigTop + 0.01f, t.Name));
    }

    /// <summary>
    /// The radius comes from the constants the vehicles are built with, so a change of wheel size
    /// there carries over to this test.
    /// </summary>
    public static TheoryData<string, float> Wheels() => new()
    {
        { "truck", TruckTemplates.WheelRadius },
        { "car", CarModels.Catalogue[0].WheelRadius },
        { "pickup", CarModels.Catalogue[3].WheelRadius },
    };

    [Theory]
    [MemberData(nameof(Wheels))]
    public void AWheelIsDrawnAsBigAsItRollsAndRoundAtCabDistance(string kind, float radius)
    {
        var mesh = kind == "truck" ? TruckModels.SharedWheel : CarModels.BuildWheelMesh(radius);
        // The controller sizes its wheel models by their drawn height: it must be the tyre's diameter.
        var (min, max) = mesh.Bounds;
        Assert.Equal(2f * radius, max.Y - min.Y, 3);
        // The tread's corners lie on the circle, no further apart than a polygon that still reads round.
        var tread = mesh.Vertices.Where(v => MathF.Abs(new Vector2(v.Y, v.Z).Length() - radius) < 1e-3f)
            .Select(v => MathF.Atan2(v.Z, v.Y)).Distinct().OrderBy(a => a).ToList();
        // Gaps between neighbouring corners, plus the one that closes the circle from the last
        // angle back to the first. With corners at -90°, 0°, 90° and 180°, the closing gap is 360
        // - 180 - 90 = 90°. Without it, a missing piece of tread at the seam would go unseen.
        var gaps = tread.Zip(tread.Skip(1), (a, b) => b - a).Append(MathF.Tau - tread[^1] + tread[0]);
        // A truck's wheels are seen from its cab; the traffic's mostly from afar.
        var sagitta = 1f - MathF.Cos(gaps.Max() / 2f);
        // The sagitta is a share of the radius: how far the middle of a flat lies inside the
        // circle. With even corners, 20 give 1 - cos 9° = 0.0123 and pass for the truck, while 19
        // give 0.0136 and fail. The looser limit is met from 14 corners up.
        Assert.True(sagitta < (kind == "truck" ? 0.013f : 0.026f), $"{kind} wheel: its flats sit {sagitta * radius * 100f:F1} cm inside the circle");
    }

    [Fact]
    public void EachCargoKindIsATrailerOfItsOwnWithTheLampsOnItsBack()
    {
        using var rig = new TruckRig();
        var trailer = rig.Controller.GetComponentInChildren<TorvTruckTrailer>(includeInactive: true)!.Owner;
        var variants = rig.Truck!.GetComponent<TrailerManager>()!.PlayerLoader;
        var meshes = variants.Select(v => v.GetComponent<MeshRenderer>()!.Mesh!).ToList();
        // Two variants with the same vertex count and the same bounds count as one mesh, so a copy
        // under another cargo name makes the distinct count fall short.
        Assert.Equal(meshes.Count, meshes.Select(m => (m.VertexCount, m.Bounds)).Distinct().Count());
        // Only lights hanging directly from the trailer are taken, as these stay in place
        // whichever variant is shown. Inactive ones are included so that hidden lamps are checked
        // too.
        var lamps = trailer.GetComponentsInChildren<Light>(includeInactive: true).Where(l => l.Owner.Transform.Parent == trailer.Transform).ToList();
        Assert.Equal(6, lamps.Count);
        foreach (var (variant, mesh) in variants.Zip(meshes))
            foreach (var lamp in lamps)
            {
                // The variant's own back stands right behind each lamp: looking forward from the lamp, it is within a hand's width.
                var at = lamp.Transform.LocalPosition + new Vector3(0, 0, -0.05f);
                // A miss returns null, and null is not < 0.3f, so it fails like a distance that is
                // too long. The ray starts 0.05 behind the lamp, which leaves 0.25 ahead of it.
                // The lamp's position in trailer space is used as mesh coordinates, which holds
                // only while the variants sit unturned at the trailer's origin.
                Assert.True(Hit(mesh, at, Vector3.UnitZ) is < 0.3f, $"{variant.Name}: {lamp.Owner.Name} hangs in the air");
            }
    }

    /// <summary>How far a ray goes before it meets the mesh, either side of a triangle; null when it meets nothing.</summary>
    private static float? Hit(Mesh mesh, Vector3 origin, Vector3 direction)
    {
        // Möller–Trumbore intersection, run over each triangle while keeping the nearest hit. For
        // corners (0,0,0), (1,0,0), (0,1,0) and a ray from (0.25, 0.25, -1) along +Z, det is -1, u
        // and v are 0.25 and t is 1. The result is a distance only if direction has length 1.
        float? best = null;
        for (var i = 0; i < mesh.Triangles.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[i]], b = mesh.Vertices[mesh.Triangles[i + 1]], c = mesh.Vertices[mesh.Triangles[i + 2]];
            var e1 = b - a;
            var e2 = c - a;
            var p = Vector3.Cross(direction, e2);
            var det = Vector3.Dot(e1, p);
            // A determinant near zero means the ray runs along the triangle's plane, and dividing
            // by it below would give useless numbers. Its sign is ignored, which is what lets both
            // faces count.
            if (MathF.Abs(det) < 1e-9f) continue;
            var s = origin - a;
            var u = Vector3.Dot(s, p) / det;
            var q = Vector3.Cross(s, e1);
            var v = Vector3.Dot(direction, q) / det;
            var t = Vector3.Dot(e2, q) / det;
            // u and v place the hit inside the triangle when neither is negative and their sum is
            // at most 1. A negative t lies behind the origin.
            if (u < 0f || v < 0f || u + v > 1f || t < 0f) continue;
            if (best == null || t < best) best = t;
        }
        return best;
    }

    [Fact]
    public void ATrafficCarDentsItsBodyOnlyAndLightsItsBrakeLamps()
    {
        Log.Echo = false;
        // Capturing starts before the runtime exists, so errors logged while the cars are built
        // also reach the check at the end.
        using var capture = Log.Capture();
        var runtime = new GameRuntime(PrefStore.InMemory());
        SceneObject? a = null, b = null;
        runtime.Scenes.Register(new SceneDefinition("cars", -1, scene =>
        {
            scene.CreateObject("Floor").AddComponent(new BoxCollider { Size = new Vector3(100, 1, 100), Center = new Vector3(0, -0.5f, 0) });
            // Both cars use the same model and differ in paint and place, so the mesh comparisons
            // below are about sharing and not about two different shapes.
            a = CarTemplates.Build(scene, CarModels.Catalogue[0], CarModels.Paints[0], new Vector3(0, 0.3f, 0), 0f);
            b = CarTemplates.Build(scene, CarModels.Catalogue[0], CarModels.Paints[1], new Vector3(5, 0.3f, 0), 0f);
        }));
        runtime.Scenes.LoadNow("cars");
        runtime.Tick(1f / 60f);
        var ca = a!.GetComponent<TorvCarControllerV2>()!;
        var cb = b!.GetComponent<TorvCarControllerV2>()!;
        Assert.Equal([Child(a, "Body").GetComponent<MeshRenderer>()!], ca.deformableMeshFilters);
        // The wheels keep the one mesh all cars of a size share: nothing else was copied for dents.
        Assert.Same(ca.FrontLeftWheelTransform!.Owner.GetComponent<MeshRenderer>()!.Mesh, cb.RearRightWheelTransform!.Owner.GetComponent<MeshRenderer>()!.Mesh);
        // Each body needs a mesh of its own, or a dent in one car would appear on the other.
        Assert.NotSame(ca.deformableMeshFilters[0].Mesh, cb.deformableMeshFilters[0].Mesh);

        var brake = Assert.Single(ca.brakeLights);
        var glow = brake.GetComponent<LampGlow>()!;
        ca.canControl = false;
        ca.brakeInput = 1f;
        // The brake rule is run by hand with control off; the single tick after it lets the glow
        // and its material take over the light's new intensity.
        for (var i = 0; i < 60; i++) ca.Lights();
        runtime.Tick(1f / 60f);
        Assert.True(glow.Level > 0.9f && glow.Material!.Emission.R > 0.5f, "the brake lamps stay dark");
        var indicators = a.GetComponent<LightManager>()!;
        Assert.Single(indicators.LightLeft);
        Assert.Single(indicators.LightRight);
        Assert.Empty(capture.Errors);
    }
}
