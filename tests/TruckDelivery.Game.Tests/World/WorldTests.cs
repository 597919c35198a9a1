using System.Numerics;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Content.World;
using TruckDelivery.Game.Scenes;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Tests.World;

/// <summary>The driving world built alone: a sun, a camera and the scenery, stepped once.</summary>
public sealed class WorldFixture : IDisposable
{
    public WorldFixture()
    {
        Log.Echo = false;
        Capture = Log.Capture();
        Runtime = new GameRuntime(PrefStore.InMemory());
        Runtime.Scenes.Register(new SceneDefinition("world", -1, scene =>
        {
            SceneParts.Sun(scene);
            SceneParts.MainCamera(scene, new Vector3(0, 6, -140), new Vector3(0, 1, -120));
            WorldBuilder.Build(scene);
        }));
        Runtime.Scenes.LoadNow("world");
        Runtime.Tick(1f / 60f);
    }

    public GameRuntime Runtime { get; }
    public LogCapture Capture { get; }

    public void Dispose() => Capture.Dispose();
}

public sealed class WorldTests : IClassFixture<WorldFixture>
{
    private readonly WorldFixture _world;

    public WorldTests(WorldFixture world) => _world = world;

    /// <summary>Every place a job or a truck needs: starts, depots, yards and all twenty drop sites.</summary>
    public static TheoryData<string, Vector3> Places()
    {
        var data = new TheoryData<string, Vector3>();
        foreach (var c in WorldLayout.Cities)
        {
            data.Add($"{c.Name} start", c.StartPoint);
            data.Add($"{c.Name} depot", c.Depot);
            data.Add($"{c.Name} pickup", c.PickupYard);
        }
        for (var city = 0; city < 4; city++)
            for (var job = 0; job < 5; job++)
                data.Add($"drop {city}/{job}", WorldLayout.DropSite(city, job));
        return data;
    }

    [Fact]
    public void BuildsWithoutErrorsWithinDrawAndColliderBudgets()
    {
        Assert.Empty(_world.Capture.Errors);
        var renderers = _world.Runtime.FindObjectsOfType<MeshRenderer>();
        var vertices = renderers.Sum(r => r.Mesh!.VertexCount);
        var colliders = _world.Runtime.FindObjectsOfType<Collider>();
        // The country is cut into tiles for culling: still well within a few hundred draw calls.
        Assert.InRange(renderers.Count, 5, 200);
        Assert.InRange(vertices, 10_000, 400_000);
        Assert.InRange(colliders.Count, 50, 700);
        _world.Runtime.MakeCurrent();
        Assert.Equal(WorldBuilder.LastColliderCount, colliders.Count);
        // No merged mesh may mix up its indices.
        foreach (var r in renderers)
            Assert.True(r.Mesh!.Triangles.All(i => i >= 0 && i < r.Mesh.VertexCount), r.Owner.Name);
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void GroundUnderEveryPlaceIsFlatDrivableRoad(string place, Vector3 at)
    {
        var origin = new Vector3(at.X, 20f, at.Z);
        Assert.True(_world.Runtime.Physics.Raycast(origin, -Vector3.UnitY, 40f, out var hit), place);
        Assert.InRange(hit.Point.Y, -0.01f, 0.021f);
        // Nothing stands on the spot: the first thing below the sky is the ground itself.
        Assert.True(hit.Normal.Y > 0.99f, place);
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void EveryPlaceIsOnOrBesideAStreet(string place, Vector3 at)
    {
        var distance = RoadNetwork.NearestRoad(at, out var road);
        // Yards sit off their street; everything else is on one.
        var limit = place.EndsWith("pickup", StringComparison.Ordinal) ? 70f : 12f;
        Assert.True(distance <= limit, $"{place} is {distance:0.0} m from the nearest road ({road?.Name})");
    }

    [Fact]
    public void StartPointsAreInTheRightLaneOfANorthboundMainStreet()
    {
        foreach (var c in WorldLayout.Cities)
        {
            RoadNetwork.NearestRoad(c.StartPoint, out var road);
            Assert.NotNull(road);
            Assert.False(road!.IsHighway);
            Assert.Equal(c.Center.X, road.Start.X, 0.01f);
            Assert.Equal(road.Start.X, road.End.X, 0.01f);
            var offset = c.StartPoint.X - c.Center.X;
            Assert.InRange(offset, 0.5f, WorldLayout.StreetWidth / 2f - 0.5f);
        }
    }

    [Fact]
    public void RoadNetworkIsOneConnectedGraphLinkingAllCities()
    {
        var roads = WorldBuilder.RoadCenterlines;
        Assert.All(roads, r => Assert.True(r.Points.Count >= 2 && r.Width > 0 && r.Length > 1f, r.Name));
        Assert.All(roads, r => Assert.All(r.Points, p => Assert.Equal(0f, p.Y)));

        // Roads touch when an end point of one lies on the other (shared junctions or T-joins).
        bool Touch(RoadPolyline a, RoadPolyline b) =>
            a.DistanceTo(b.Start) < 0.5f || a.DistanceTo(b.End) < 0.5f || b.DistanceTo(a.Start) < 0.5f || b.DistanceTo(a.End) < 0.5f;
        var reached = new HashSet<RoadPolyline> { roads[0] };
        var queue = new Queue<RoadPolyline>(reached);
        while (queue.Count > 0)
        {
            var r = queue.Dequeue();
            foreach (var o in roads)
                if (!reached.Contains(o) && Touch(r, o)) { reached.Add(o); queue.Enqueue(o); }
        }
        var missing = roads.Where(r => !reached.Contains(r)).Select(r => r.Name).ToList();
        Assert.True(missing.Count == 0, "unreachable: " + string.Join(", ", missing));
        Assert.Equal(4, roads.Where(r => !r.IsHighway).Select(r => r.City).Distinct().Count());
        Assert.Contains(roads, r => r.IsHighway);
    }

    [Fact]
    public void GrassAndSandCarryTheirMaterialsAndRoadsDoNot()
    {
        Collider? Under(Vector3 p) =>
            _world.Runtime.Physics.Raycast(new Vector3(p.X, 20f, p.Z), -Vector3.UnitY, 40f, out var hit) ? hit.Collider : null;

        // Open country west of the middle is grass, east of it sand; both sit a centimetre proud.
        var grass = Under(new Vector3(400f, 0, 300f));
        var sand = Under(new Vector3(1200f, 0, 1150f));
        Assert.Equal(PhysicMaterial.GrassName, grass?.SharedMaterial?.Name);
        Assert.Equal(PhysicMaterial.SandName, sand?.SharedMaterial?.Name);
        Assert.InRange(grass!.Bounds.Max.Y, 0f, 0.021f);

        // Highway lanes and city streets keep the default asphalt grip.
        foreach (var road in WorldBuilder.RoadCenterlines)
        {
            var mid = (road.Start + road.End) / 2f;
            foreach (var side in new[] { -0.45f, 0f, 0.45f })
            {
                var dir = Vector3.Normalize(road.End - road.Start);
                var p = mid + new Vector3(dir.Z, 0, -dir.X) * road.Width * side;
                var c = Under(p);
                Assert.True(c != null && c.SharedMaterial == null, $"{road.Name} at {p}: {c?.Owner.Name}");
            }
        }
    }

    [Fact]
    public void NothingSolidStandsOnAnyRoad()
    {
        // Every box above the ground (buildings, rails, containers, fences, rocks) keeps off the asphalt.
        var solids = _world.Runtime.FindObjectsOfType<Collider>().Where(c => c.Bounds.Max.Y > 0.05f).ToList();
        Assert.NotEmpty(solids);
        foreach (var road in WorldBuilder.RoadCenterlines)
        {
            var min = Vector3.Min(road.Start, road.End) - new Vector3(road.Width / 2f, 0, road.Width / 2f);
            var max = Vector3.Max(road.Start, road.End) + new Vector3(road.Width / 2f, 0, road.Width / 2f);
            foreach (var c in solids)
            {
                var b = c.Bounds;
                var overlaps = b.Min.X < max.X && b.Max.X > min.X && b.Min.Z < max.Z && b.Max.Z > min.Z;
                Assert.False(overlaps, $"{c.Owner.Name} at {b.Center} blocks {road.Name}");
            }
        }
    }

    [Fact]
    public void HighwaysAreFencedButJunctionsStayOpen()
    {
        var physics = _world.Runtime.Physics;
        // Driving sideways off the middle of a highway stretch hits its rail.
        var road = WorldBuilder.RoadCenterlines.First(r => r.Name == "Highway South W");
        var mid = (road.Start + road.End) / 2f + new Vector3(0, 0.5f, 0);
        Assert.True(physics.Raycast(mid, Vector3.UnitZ, 15f, out var hit));
        Assert.Equal("Guard rail", hit.Collider.Owner.Name);
        // At the T-junction with the middle road the way north is clear.
        var junction = new Vector3(WorldLayout.CitySpacing / 2f, 0.5f, 0);
        Assert.False(physics.Raycast(junction, Vector3.UnitZ, 60f, out _));
    }

    [Fact]
    public void ATruckDrivesUpHarborBayMainStreetFromItsStartPoint()
    {
        // A bare truck logs that it has no dashboard; the world's own build is checked above.
        Log.Echo = false;
        using var capture = Log.Capture();
        var runtime = new GameRuntime(PrefStore.InMemory());
        var city = WorldLayout.Cities[0];
        SceneObject? truck = null;
        runtime.Scenes.Register(new SceneDefinition("drive", -1, scene =>
        {
            WorldBuilder.Build(scene);
            truck = TruckTemplates.Build(scene, 3, city.StartPoint, city.StartYaw);
        }));
        runtime.Scenes.LoadNow("drive");
        runtime.Tick(1f / 60f);
        var controller = truck!.GetComponent<TorvCarControllerV2>()!;
        controller.canControl = true;
        controller.mobileController = false;
        controller.KillOrStartEngine();
        for (var i = 0; i < 125; i++) runtime.Tick(1f / 60f);

        runtime.Input.SetKey(Key.W, true);
        var lowest = float.MaxValue;
        for (var i = 0; i < 60 * 8; i++)
        {
            runtime.Tick(1f / 60f);
            lowest = MathF.Min(lowest, truck.Transform.Position.Y);
        }
        var p = truck.Transform.Position;
        // Straight up its own lane, on the road surface, nothing in the way.
        Assert.True(p.Z - city.StartPoint.Z > 40f, $"only reached {p}");
        Assert.InRange(p.X, city.Center.X + 0.5f, city.Center.X + WorldLayout.StreetWidth / 2f);
        Assert.True(lowest > -0.3f, $"sank to {lowest}");
    }
}
