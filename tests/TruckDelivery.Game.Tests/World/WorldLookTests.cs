/*
 * Checks the generated textures and the street dressing of the driving world, above all that
 * nothing stands where a truck has to go. The texture tests need no scene, while the dressing
 * tests share one built game through DrivingWorldFixture. Placement is judged on the ground plane:
 * WorldDressing.Plan gives the pieces, their corners become a four-point footprint, and that is
 * measured against road centre lines by Distance and against the rectangles from KeepOut by
 * Overlaps. These helpers expect the corners in order around a convex shape.
 */
using System.Numerics;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Content.World;
using TruckDelivery.Game.Scenes;

namespace TruckDelivery.Game.Tests.World;

public sealed class WorldTextureTests
{
    /// <summary>
    /// Built from the enum, so a newly added surface is put through the tests without a change
    /// here.
    /// </summary>
    public static TheoryData<Surface> Surfaces() => new(Enum.GetValues<Surface>());

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void ASurfacePaintsTheSamePixelsForASeedAndOthersForAnother(Surface surface)
    {
        // Comparing hashes of the content covers the whole picture at once. Two separate calls
        // with one seed must agree, so no random state may carry over from one call to the next.
        var first = WorldTextures.Make(surface, 7);
        Assert.Equal(first.ContentHash(), WorldTextures.Make(surface, 7).ContentHash());
        // The chain-link wire is the one pattern with nothing random in it.
        if (surface != Surface.ChainLink) Assert.NotEqual(first.ContentHash(), WorldTextures.Make(surface, 8).ContentHash());
        Assert.Equal(SignAtlas.Make(60).ContentHash(), SignAtlas.Make(60).ContentHash());
        Assert.NotEqual(SignAtlas.Make(60).ContentHash(), SignAtlas.Make(80).ContentHash());
    }

    /// <summary>
    /// How much neighbouring columns (or rows) differ, on average down the line: the most any two
    /// inside the texture do, and the last and first (where the texture meets its next repeat).
    /// </summary>
    private static (float Inside, float Seam) Steps(Texture2D t, bool columns)
    {
        // Alpha counts as much as the colours, since it carries the glow mask of the facades and a
        // seam there would show as well.
        float Step(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) + MathF.Abs(a.A - b.A);
        int across = columns ? t.Width : t.Height, along = columns ? t.Height : t.Width;
        // The first index always steps across the lines being compared and the second runs along
        // them, so Between serves columns and rows alike.
        Color At(int i, int j) => columns ? t.GetPixel(i, j) : t.GetPixel(j, i);
        float Between(int i, int k)
        {
            var sum = 0f;
            for (var j = 0; j < along; j++) sum += Step(At(i, j), At(k, j));
            return sum / along;
        }
        // Needs at least two lines: with one the range is empty and Max throws.
        var inside = Enumerable.Range(0, across - 1).Max(i => Between(i, i + 1));
        return (inside, Between(across - 1, 0));
    }

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void EverySurfaceRepeatsWithoutASeam(Surface surface)
    {
        var t = WorldTextures.Of(surface);
        foreach (var columns in new[] { true, false })
        {
            var (inside, seam) = Steps(t, columns);
            // The seam may be a tenth larger than the biggest step inside: with 0.2 inside, up to
            // 0.225 passes. The constant leaves room for rounding in nearly flat textures, where
            // the inside step is close to 0.
            Assert.True(seam <= inside * 1.1f + 0.005f, $"{surface}: the {(columns ? "left and right" : "top and bottom")} edges differ by {seam:F3}, neighbours by {inside:F3} at most");
        }
    }

    [Theory]
    [InlineData(Surface.Brick)]
    [InlineData(Surface.GlassTower)]
    [InlineData(Surface.Plaster)]
    [InlineData(Surface.Siding)]
    public void FacadesLightSomeWindowsAndKeepTheirWallsOpaque(Surface surface)
    {
        var material = surface switch
        {
            Surface.Brick => WorldMaterials.Brick,
            Surface.GlassTower => WorldMaterials.GlassTower,
            Surface.Plaster => WorldMaterials.Plaster,
            _ => WorldMaterials.Siding,
        };
        // Without this flag the alpha tested below would not be read as glow.
        Assert.True(material.GlowMask);
        var pixels = material.Texture!.Pixels;
        // Alpha below 0.9 marks a glowing texel. The share is taken over the whole texture, and
        // the limits of 1% and 25% rule out both a dark facade and one that is lit all over.
        var glowing = pixels.Count(p => p.A < 0.9f) / (float)pixels.Length;
        // Some windows lit, most of the facade not.
        Assert.InRange(glowing, 0.01f, 0.25f);
        // A glowing texel is a window: dark wall texels never glow.
        Assert.All(pixels.Where(p => p.A < 0.9f), p => Assert.True(p.R > p.B, "a lit window is warm"));
    }
}

/// <summary>The driving world as the game builds it, traffic and all, to check its dressing against.</summary>
public sealed class DrivingWorldFixture : IDisposable
{
    /// <summary>
    /// Building the world is costly, so xUnit makes this fixture once for the test class and
    /// disposes it after the last test. Tests must therefore leave the shared scene as they found
    /// it.
    /// </summary>
    public DrivingWorldFixture() => Game = new GameHarness("PlayOne", traffic: true);

    public GameHarness Game { get; }

    public void Dispose() => Game.Dispose();
}

public sealed class WorldDressingTests : IClassFixture<DrivingWorldFixture>
{
    private readonly DrivingWorldFixture _world;

    public WorldDressingTests(DrivingWorldFixture world) => _world = world;

    /// <summary>
    /// Drops the height; the world's Z becomes Y in the plane, which the helpers below rely on.
    /// </summary>
    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>
    /// The sign tells on which side of a the vector b lies, and 0 means they are parallel: (1, 0)
    /// with (0, 1) gives 1, and swapped gives −1.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float PointToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // The clamp keeps the nearest point on the segment. For p (3, 4) and a segment from (0, 0)
        // to (2, 0), t is 6 / 4 = 1.5 and becomes 1, so the distance is taken to the end. A
        // segment of no length counts as its start point instead of dividing by zero.
        var t = ab.LengthSquared() > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static bool Inside(Vector2 p, Vector2[] quad)
    {
        // The point is inside when it lies on the same side of all four edges, whichever way round
        // the corners run. A zero means it is on an edge's line and does not vote, so a point on
        // the border counts as inside.
        var sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var s = MathF.Sign(Cross(quad[(i + 1) % 4] - quad[i], p - quad[i]));
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>
    /// Each segment's ends must lie strictly on opposite sides of the other. Segments that merely
    /// touch give false here, but Distance still gets 0 for them from its end points.
    /// </summary>
    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        MathF.Sign(Cross(b - a, c - a)) * MathF.Sign(Cross(b - a, d - a)) < 0 && MathF.Sign(Cross(d - c, a - c)) * MathF.Sign(Cross(d - c, b - c)) < 0;

    /// <summary>Least distance on the ground from a road's centre line to a footprint (0 when it crosses it).</summary>
    private static float Distance(RoadPolyline road, Vector2[] quad)
    {
        // A road of fewer than two points has no segment and keeps this value, so it counts as
        // infinitely far.
        var best = float.MaxValue;
        for (var k = 0; k + 1 < road.Points.Count; k++)
        {
            Vector2 a = Flat(road.Points[k]), b = Flat(road.Points[k + 1]);
            // Catches a road segment that lies wholly within the footprint, which crosses none of
            // its edges.
            if (Inside(a, quad) || Inside(b, quad)) return 0f;
            for (var i = 0; i < 4; i++)
            {
                Vector2 c = quad[i], d = quad[(i + 1) % 4];
                if (SegmentsCross(a, b, c, d)) return 0f;
                // Two segments that do not cross are closest at an end of one of them. The end d
                // is not measured here because it is the c of the next edge.
                best = MathF.Min(best, MathF.Min(PointToSegment(c, a, b), MathF.Min(PointToSegment(a, c, d), PointToSegment(b, c, d))));
            }
        }
        return best;
    }

    /// <summary>Whether a footprint and an axis-aligned rectangle on the ground overlap (separating axes).</summary>
    private static bool Overlaps(Vector2[] quad, Vector2 min, Vector2 max)
    {
        // These are the rectangle's own two axes. Shapes that only touch do not overlap, hence the
        // inclusive comparisons here and below.
        if (quad.Max(p => p.X) <= min.X || quad.Min(p => p.X) >= max.X || quad.Max(p => p.Y) <= min.Y || quad.Min(p => p.Y) >= max.Y) return false;
        Vector2[] box = [min, new(max.X, min.Y), max, new(min.X, max.Y)];
        // Two neighbouring edges are enough, as opposite sides of a footprint are parallel. The
        // axis need not have length 1, because both projections are scaled alike.
        for (var i = 0; i < 2; i++)
        {
            var edge = quad[i + 1] - quad[i];
            var axis = new Vector2(-edge.Y, edge.X);
            float qa = quad.Min(p => Vector2.Dot(p, axis)), qb = quad.Max(p => Vector2.Dot(p, axis));
            float ba = box.Min(p => Vector2.Dot(p, axis)), bb = box.Max(p => Vector2.Dot(p, axis));
            if (qb <= ba || bb <= qa) return false;
        }
        return true;
    }

    /// <summary>
    /// Where a truck must get to and nothing may stand: every trigger of the scene (depots, the
    /// trailers' hitches, brake zones), the drop trigger at each of the twenty destinations, and
    /// where the parked trailers appear.
    /// </summary>
    private List<(string Name, Vector2 Min, Vector2 Max)> KeepOut()
    {
        var scene = _world.Game.Runtime.ActiveScene!;
        // Inactive objects are included, since a trigger that is switched off now may be switched
        // on during a mission.
        var all = scene.RootObjects.SelectMany(o => o.GetComponentsInChildren<BoxCollider>(includeInactive: true)).ToList();
        var areas = new List<(string, Vector2, Vector2)>();
        foreach (var c in all.Where(c => c.IsTrigger))
            areas.Add((c.Owner.Name, Flat(c.Bounds.Min), Flat(c.Bounds.Max)));
        // One drop trigger serves all destinations, so its size is laid over each mission slot in
        // turn. Single fails the test if the scene holds none or several.
        var drop = all.Single(c => c.IsTrigger && c.Owner.Name == "DropPoint");
        foreach (var slot in _world.Game.Manager.Mission)
        {
            var half = new Vector2(drop.Size.X, drop.Size.Z) / 2f;
            areas.Add(("drop " + slot.Name, Flat(slot.Transform.Position) - half, Flat(slot.Transform.Position) + half));
        }
        foreach (var trailer in _world.Game.Manager.PlayerTrailer)
            foreach (var r in trailer.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                // Turning a mesh can swap its low and high corners, so the minimum and maximum are
                // taken again in world space. Two opposite corners bound it as long as the trailer
                // stands square to the axes.
                var (lo, hi) = r.Mesh!.Bounds;
                var a = r.Transform.TransformPoint(lo);
                var b = r.Transform.TransformPoint(hi);
                areas.Add((trailer.Name, Vector2.Min(Flat(a), Flat(b)), Vector2.Max(Flat(a), Flat(b))));
            }
        // If the triggers were renamed or not found, the list would be short and the placement
        // test would pass for the wrong reason.
        Assert.Contains(areas, a => a.Item1.StartsWith("MissionSelectTrigger", StringComparison.Ordinal));
        Assert.Contains(areas, a => a.Item1 == "SelectTrailerTrigger");
        Assert.Contains(areas, a => a.Item1.StartsWith("Brake Zone", StringComparison.Ordinal));
        return areas;
    }

    [Fact]
    public void OnlyTheSmallStreetDressingIsDroppedFarOff()
    {
        var world = _world.Game.Runtime.ActiveScene!.RootObjects
            .SelectMany(o => o.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            .Where(r => r.Static).ToList();
        // A draw distance of 0 means no limit, so only positive values mark something that is
        // dropped.
        var dropped = world.Where(r => r.DrawDistance > 0f).ToList();
        // Every city has its benches, signs and parked cars among them, and nothing else goes.
        var regions = dropped.Select(r => r.Owner.Transform.Parent!.Owner.Name).ToHashSet();
        Assert.All(WorldLayout.Cities, c => Assert.Contains(c.Name, regions));
        Assert.All(dropped, r => Assert.Contains("small props", r.Owner.Name, StringComparison.Ordinal));
        Assert.All(dropped, r => Assert.Equal(WorldRegion.SmallPropDistance, r.DrawDistance));
        // Roads, walls, roofs, trees, lamps, fences and hedges are seen to the haze.
        foreach (var kept in new[] { WorldMaterials.Asphalt, WorldMaterials.Brick, WorldMaterials.FlatRoof, WorldMaterials.Hedge, WorldMaterials.FenceMesh, WorldMaterials.Glow })
            Assert.Contains(world, r => r.Material == kept && r.DrawDistance == 0f);
        Assert.DoesNotContain(dropped, r => r.Material == WorldMaterials.Asphalt || r.Material == WorldMaterials.Glow);
    }

    [Fact]
    public void NoPieceOfDressingStandsOnARoadOrInATriggerAnywhere()
    {
        var placements = WorldDressing.Plan(DressingDetail.All);
        var keepOut = KeepOut();
        foreach (var p in placements)
        {
            // The whole footprint is tested rather than the position, so a long piece whose centre
            // is clear still fails when one end reaches onto the road.
            var quad = p.Corners().Select(Flat).ToArray();
            var where = $"{p.Kind} of city {p.City} at {p.Position}";
            foreach (var road in RoadNetwork.Roads)
                Assert.True(Distance(road, quad) > road.Width / 2f, $"{where} stands on {road.Name}");
            foreach (var (name, min, max) in keepOut)
                Assert.False(Overlaps(quad, min, max), $"{where} stands in {name}");
        }
        // Every city is dressed with every kind.
        foreach (var city in WorldLayout.Cities)
            foreach (var kind in Enum.GetValues<DressingKind>())
                Assert.Contains(placements, p => p.City == city.Number && p.Kind == kind);
        Assert.Contains(placements, p => p.City == -1 && p.Kind == DressingKind.SpeedSign);
    }

    [Fact]
    public void TheFootprintCheckFindsAPieceOnARoadOrInATrigger()
    {
        // The checks above would pass anything if they could not see a piece where it must not stand.
        var depot = WorldLayout.Cities[0].Depot;
        var onDepot = new DressingPlacement(DressingKind.Bench, 0, depot, Vector3.UnitZ, new Vector2(1f, 0.3f));
        Assert.Contains(KeepOut(), a => Overlaps(onDepot.Corners().Select(Flat).ToArray(), a.Min, a.Max));
        var road = RoadNetwork.Roads.First(r => !r.IsHighway);
        // The midpoint of the road is moved sideways to half a metre beyond its edge. The bench's
        // centre is thus off the road while its footprint reaches back to it, which a test of the
        // centre alone would miss.
        var beside = (road.Start + road.End) / 2f + Vector3.Normalize(Vector3.Cross(road.End - road.Start, Vector3.UnitY)) * (road.Width / 2f + 0.5f);
        var edge = new DressingPlacement(DressingKind.Bench, 0, beside, Vector3.UnitX, new Vector2(1f, 0.6f));
        Assert.True(Distance(road, edge.Corners().Select(Flat).ToArray()) <= road.Width / 2f);
    }

    [Fact]
    public void FewerAndNoneKeepAPartOfTheFullDressingAndTheWorldIsBuiltWithTheChosenOne()
    {
        var all = WorldDressing.Plan(DressingDetail.All);
        var fewer = WorldDressing.Plan(DressingDetail.Fewer);
        var none = WorldDressing.Plan(DressingDetail.None);
        // The levels are nested: each thinner plan may leave pieces out but not move or add any.
        Assert.All(fewer, p => Assert.Contains(p, all));
        Assert.All(none, p => Assert.Contains(p, fewer));
        // Fewer keeps what tells the driver where and how fast, thins the rest; none keeps only the yards' walls.
        foreach (var kind in new[] { DressingKind.SpeedSign, DressingKind.CitySign, DressingKind.TrafficLight, DressingKind.Fence })
            Assert.Equal(all.Count(p => p.Kind == kind), fewer.Count(p => p.Kind == kind));
        foreach (var kind in new[] { DressingKind.Bench, DressingKind.BusStop, DressingKind.ParkedCar })
            Assert.InRange(fewer.Count(p => p.Kind == kind), 1, all.Count(p => p.Kind == kind) / 2);
        Assert.All(none, p => Assert.Equal(DressingKind.Fence, p.Kind));

        (int Vertices, int Colliders) Built(DressingDetail detail)
        {
            Log.Echo = false;
            using var capture = Log.Capture();
            var runtime = new GameRuntime(PrefStore.InMemory());
            // The detail has to be stored before the scene is loaded, because the builder picks it
            // up while building. The in-memory store keeps the player's saved settings out of it.
            runtime.Prefs.SetInt(TruckDelivery.Game.Flow.SaveKeys.StreetDetail, (int)detail);
            runtime.Scenes.Register(new SceneDefinition("world", -1, scene => WorldBuilder.Build(scene)));
            runtime.Scenes.LoadNow("world");
            runtime.MakeCurrent();
            // The counts describe the latest build only, so they are returned before the next call
            // replaces them.
            return (WorldBuilder.LastVertexCount, WorldBuilder.LastColliderCount);
        }
        var full = Built(DressingDetail.All);
        var bare = Built(DressingDetail.None);
        Assert.True(bare.Vertices < full.Vertices - 20_000, $"none: {bare.Vertices} vertices, all: {full.Vertices}");
        // Of the pieces that None leaves out, only parked cars, bus stops and hedges add a
        // collider, one each. The fences stand in both worlds and cancel out.
        Assert.Equal(all.Count(p => p.Kind is DressingKind.ParkedCar or DressingKind.BusStop or DressingKind.Hedge), full.Colliders - bare.Colliders);
    }

    [Fact]
    public void NoJunctionShowsGreenToTwoWaysThatCross()
    {
        var signals = WorldDressing.Plan(DressingDetail.All).Where(p => p.Kind == DressingKind.TrafficLight).ToList();
        foreach (var a in signals)
            foreach (var b in signals)
            {
                // Only signals within 30 metres that face clearly different ways can conflict. A
                // dot product above 0.5 in size means less than 60 degrees between their lines, so
                // opposite directions may share green, and a signal compared with itself is
                // skipped.
                if (Vector3.Distance(a.Position, b.Position) > 30f || MathF.Abs(Vector3.Dot(a.Front, b.Front)) > 0.5f) continue;
                Assert.False(a.Variant == 1 && b.Variant == 1, $"green both ways at {a.Position} and {b.Position}");
            }
        // Each junction of three or four streets has a signal for every way in.
        Assert.Equal(WorldLayout.Cities.Length * (4 + 4 + 4 + 3 + 3), signals.Count);
    }
}
