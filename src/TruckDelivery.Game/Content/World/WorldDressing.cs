using System.Numerics;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Rendering;
using SF = TruckDelivery.Game.Content.World.StreetFurniture;

namespace TruckDelivery.Game.Content.World;

/// <summary>How much street dressing the world is built with: the GRAPHICS page's street detail, so a slow machine can draw less.</summary>
public enum DressingDetail
{
    /// <summary>Every piece.</summary>
    All,
    /// <summary>The signs, signals and yard fences; a third of the benches, shelters and parked cars.</summary>
    Fewer,
    /// <summary>Only the yards' fences (they are walls to drive against).</summary>
    None,
}

public enum DressingKind { Bench, BusStop, ParkedCar, CitySign, SpeedSign, TrafficLight, Fence, Hedge }

/// <summary>
/// One piece of dressing: its kind, the city it belongs to (-1 out on the highways), where it
/// stands on the ground, the way its front faces, and the half sizes of its footprint across
/// (along its front's right) and along its front. <see cref="Variant"/> picks a look (a car's
/// model and paint, a signal's lit lamp) and <see cref="Length"/> is a fence's or hedge's run.
/// </summary>
public readonly record struct DressingPlacement(DressingKind Kind, int City, Vector3 Position, Vector3 Front, Vector2 HalfSize, int Variant = 0)
{
    /// <summary>The footprint's corners on the ground.</summary>
    public Vector3[] Corners()
    {
        var f = Vector3.Normalize(Front with { Y = 0f });
        var across = new Vector3(f.Z, 0f, -f.X);
        var a = across * HalfSize.X;
        var b = f * HalfSize.Y;
        var p = Position with { Y = 0f };
        return [p + a + b, p - a + b, p - a - b, p + a - b];
    }

    public float Length => HalfSize.X * 2f;
}

/// <summary>
/// The world's street dressing, placed from the road network by rules with fixed seeds (never one
/// by one): speed-limit signs where each street and highway begins, a city board at each way in,
/// signals at the junctions, benches and bus shelters on the sidewalks between the lamps, parked
/// cars in the yards, fences and hedges round them. Nothing stands on a road or in a job's trigger.
/// </summary>
public static class WorldDressing
{
    /// <summary>Metres kept between a piece and a lamp post, a driveway or a street's end.</summary>
    private const float LampGap = 1.6f;
    private const float EndGap = 12f;

    /// <summary>Every piece for a detail level, cities first, then the highways.</summary>
    public static IReadOnlyList<DressingPlacement> Plan(DressingDetail detail)
    {
        var all = new List<DressingPlacement>();
        foreach (var city in WorldLayout.Cities) PlanCity(city, all);
        PlanHighways(all);
        if (detail == DressingDetail.All) return all;
        var kept = new List<DressingPlacement>();
        var count = new Dictionary<DressingKind, int>();
        foreach (var p in all)
        {
            var n = count[p.Kind] = count.GetValueOrDefault(p.Kind) + 1;
            var keep = p.Kind switch
            {
                DressingKind.Fence => true,
                DressingKind.Bench or DressingKind.BusStop or DressingKind.ParkedCar => detail == DressingDetail.Fewer && n % 3 == 1,
                _ => detail == DressingDetail.Fewer,
            };
            if (keep) kept.Add(p);
        }
        return kept;
    }

    private static void PlanCity(CityLayout city, List<DressingPlacement> into)
    {
        var rnd = new Random(700 + city.Number);
        foreach (var road in RoadNetwork.Roads)
        {
            if (road.IsHighway || road.City != city.Number) continue;
            var run = RoadBuilder.Run(road);
            var taken = new List<(float S0, float S1, float Side)>();
            foreach (var (s, side) in RoadBuilder.LampStations(run)) taken.Add((s - LampGap, s + LampGap, side));
            bool Free(float s, float side, float halfLength, float offset) =>
                s - halfLength > EndGap - 6f && s + halfLength < run.Length - EndGap + 6f &&
                !taken.Any(t => t.Side == side && s + halfLength > t.S0 && s - halfLength < t.S1) &&
                !RoadBuilder.InDriveway(run.At(s - halfLength, side * offset)) && !RoadBuilder.InDriveway(run.At(s + halfLength, side * offset));
            // Tries s, then steps along the street until the spot is free.
            float? Find(float s, float side, float halfLength, float offset)
            {
                for (var k = 0; k < 12; k++)
                {
                    var at = s + (k % 2 == 0 ? 1 : -1) * (k + 1) / 2 * 2f;
                    if (Free(at, side, halfLength, offset)) return at;
                }
                return null;
            }
            void Take(float s, float side, float halfLength) => taken.Add((s - halfLength - 0.5f, s + halfLength + 0.5f, side));

            // The streets out to the highways have the city's own signs at their far end (see Entrances).
            var grid = !road.Name.Contains("exit", StringComparison.Ordinal);
            // The limit, on the right of each way in, where the street leaves its junction.
            var signOffset = run.Half + 0.9f;
            foreach (var (s, side, ahead) in new[] { (14f, 1f, run.Direction), (run.Length - 14f, -1f, -run.Direction) })
                if (grid && Find(s, side, SF.SpeedSignHalfWidth, signOffset) is { } at)
                {
                    Take(at, side, SF.SpeedSignHalfWidth);
                    into.Add(new(DressingKind.SpeedSign, city.Number, run.At(at, side * signOffset), -ahead, new Vector2(SF.SpeedSignHalfWidth, 0.1f)));
                }

            // A bus shelter on half the grid's streets, its open side to the road.
            var shelterOffset = run.Half + 2.6f;
            if (grid && rnd.NextDouble() < 0.55)
            {
                var side = rnd.NextDouble() < 0.5 ? -1f : 1f;
                if (Find(run.Length / 2f + (float)(rnd.NextDouble() - 0.5) * 40f, side, SF.ShelterHalfWidth, shelterOffset) is { } at)
                {
                    Take(at, side, SF.ShelterHalfWidth);
                    into.Add(new(DressingKind.BusStop, city.Number, run.At(at, side * shelterOffset), -run.Right * side, new Vector2(SF.ShelterHalfWidth, SF.ShelterHalfDepth)));
                }
            }
            // Benches at the back of the sidewalk, facing the street, every thirty metres or so where there is room.
            var benchOffset = run.Half + RoadBuilder.SidewalkWidth - 0.75f;
            foreach (var side in new[] { -1f, 1f })
                for (var s = EndGap + (float)rnd.NextDouble() * 10f; s < run.Length - EndGap; s += 24f + (float)rnd.NextDouble() * 16f)
                {
                    if (rnd.NextDouble() > 0.45 || !Free(s, side, SF.BenchHalfWidth, benchOffset)) continue;
                    Take(s, side, SF.BenchHalfWidth);
                    into.Add(new(DressingKind.Bench, city.Number, run.At(s, side * benchOffset), -run.Right * side, new Vector2(SF.BenchHalfWidth, SF.BenchHalfDepth)));
                }
        }

        Signals(city, into);
        Entrances(city, into);
        Yards(city, rnd, into);
    }

    /// <summary>
    /// A signal at every way into each junction of three or more streets, on the driver's right
    /// just before the stop line. Streets along X show green, along Z red, so no two ways cross on green.
    /// </summary>
    private static void Signals(CityLayout city, List<DressingPlacement> into)
    {
        var lines = new[] { -RoadNetwork.BlockSize, 0f, RoadNetwork.BlockSize };
        foreach (var x in lines)
            foreach (var z in lines)
            {
                var node = city.Center + new Vector3(x, 0, z);
                var roads = RoadBuilder.RoadsEndingAt(node);
                if (roads.Count < 3) continue;
                foreach (var road in roads)
                {
                    var away = Vector3.Normalize((road.Start - node).LengthSquared() > 1f ? road.Start - node : road.End - node);
                    var heading = -away;
                    var driversRight = new Vector3(heading.Z, 0, -heading.X);
                    var at = node + away * (RoadBuilder.Trim(road, node) + 5.2f) + driversRight * (road.Width / 2f + 0.7f);
                    var go = MathF.Abs(away.X) > 0.5f;
                    into.Add(new(DressingKind.TrafficLight, city.Number, at, away, new Vector2(SF.PoleHalf, SF.PoleHalf), go ? 1 : 0));
                }
            }
    }

    /// <summary>The city's board and the limit where each highway comes in, on the incoming driver's right.</summary>
    private static void Entrances(CityLayout city, List<DressingPlacement> into)
    {
        foreach (var exit in RoadNetwork.CityExits(city.Number))
        {
            var outward = Vector3.Normalize(exit);
            var inward = -outward;
            var right = new Vector3(inward.Z, 0, -inward.X);
            var edge = WorldLayout.StreetWidth / 2f;
            into.Add(new(DressingKind.CitySign, city.Number, city.Center + exit - outward * 10f + right * (edge + 3f), outward,
                new Vector2(SF.CitySignWidth / 2f + 0.1f, 0.2f), city.Number));
            into.Add(new(DressingKind.SpeedSign, city.Number, city.Center + exit - outward * 35f + right * (edge + 1.2f), outward,
                new Vector2(SF.SpeedSignHalfWidth, 0.1f)));
        }
    }

    /// <summary>Hedges round the depot yard, a fence round the trailer yard, and cars parked along them.</summary>
    private static void Yards(CityLayout city, Random rnd, List<DressingPlacement> into)
    {
        var c = city.Center;
        var n = city.Number;
        var d = CityBuilder.DepotYard;
        void Run(DressingKind kind, Vector3 a, Vector3 b, float thickness)
        {
            var along = b - a;
            var front = Vector3.Normalize(new Vector3(-along.Z, 0, along.X));
            into.Add(new(kind, n, c + (a + b) / 2f, front, new Vector2(along.Length() / 2f, thickness / 2f)));
        }
        // The depot yard opens onto the main street: hedges on its other three sides.
        const float inset = 0.6f;
        Run(DressingKind.Hedge, new(d.X0 + 6f, 0, d.Z0 + inset), new(d.X1 - inset, 0, d.Z0 + inset), SF.HedgeThickness);
        // Clear of the shed's back wall.
        Run(DressingKind.Hedge, new(d.X1 - 0.35f, 0, d.Z0 + 1.2f), new(d.X1 - 0.35f, 0, d.Z1 - 1.2f), SF.HedgeThickness);
        Run(DressingKind.Hedge, new(d.X0 + 6f, 0, d.Z1 - inset), new(d.X1 - 1.2f, 0, d.Z1 - inset), SF.HedgeThickness);
        // The trailer yard is fenced on the two sides away from its streets.
        var p = CityBuilder.PickupYard;
        Run(DressingKind.Fence, new(p.X0, 0, p.Z0), new(p.X0, 0, p.Z1), 0.3f);
        Run(DressingKind.Fence, new(p.X0, 0, p.Z1), new(p.X1, 0, p.Z1), 0.3f);

        // Staff cars nose-in by the depot's north hedge, visitors' along the trailer yard's fences.
        var spots = new List<(Vector3 At, Vector3 Front)>();
        for (var x = 16f; x <= 31f; x += 3f) spots.Add((new Vector3(x, 0, d.Z1 - 5f), new Vector3(0, 0, 1)));
        for (var z = 78f; z <= 104f; z += 3.2f) spots.Add((new Vector3(p.X0 + 4f, 0, z), new Vector3(-1, 0, 0)));
        for (var x = 50f; x <= 74f; x += 3.2f) spots.Add((new Vector3(x, 0, p.Z1 - 4f), new Vector3(0, 0, 1)));
        foreach (var (at, front) in spots)
        {
            if (rnd.NextDouble() > 0.6) continue;
            var model = rnd.Next(CarModels.Catalogue.Length);
            var paint = rnd.Next(CarModels.Paints.Length);
            var m = CarModels.Catalogue[model];
            // Backed in now and then.
            var facing = rnd.NextDouble() < 0.3 ? -front : front;
            into.Add(new(DressingKind.ParkedCar, n, c + at, facing, new Vector2(m.Width / 2f + 0.1f, m.Length / 2f + 0.1f), model * CarModels.Paints.Length + paint));
        }
    }

    /// <summary>The limit on each highway stretch, every 400 m both ways, outside the guard rails.</summary>
    private static void PlanHighways(List<DressingPlacement> into)
    {
        foreach (var road in RoadNetwork.Roads)
        {
            if (!road.IsHighway) continue;
            var dir = Vector3.Normalize(road.End - road.Start);
            var right = new Vector3(dir.Z, 0, -dir.X);
            var offset = road.Width / 2f + 2.8f;
            for (var s = 150f; s < road.Length - 100f; s += 400f)
            {
                into.Add(new(DressingKind.SpeedSign, -1, road.Start + dir * s + right * offset, -dir, new Vector2(SF.SpeedSignHalfWidth, 0.1f)));
                into.Add(new(DressingKind.SpeedSign, -1, road.End - dir * s - right * offset, dir, new Vector2(SF.SpeedSignHalfWidth, 0.1f)));
            }
        }
    }

    // ---- building ----

    /// <summary>Per car model, the wheel its parked cars stand on.</summary>
    private static readonly Lazy<Mesh[]> ParkedWheels = new(() => CarModels.Catalogue.Select(m => CarModels.BuildParkedWheelMesh(m.WheelRadius)).ToArray());

    /// <summary>Draws the pieces into their regions' builders, and boxes to hit for the ones a truck should not drive through.</summary>
    internal static void Build(IReadOnlyList<DressingPlacement> placements, Func<Vector3, WorldRegion> regionAt)
    {
        foreach (var p in placements)
        {
            // Fences and hedges run the length of a yard and stay in sight; the rest is small and dropped far off.
            var r = p.Kind is DressingKind.Hedge or DressingKind.Fence ? regionAt(p.Position) : regionAt(p.Position).Small;
            var props = r.Props;
            switch (p.Kind)
            {
                case DressingKind.Bench:
                    SF.Bench(props, p.Position, p.Front);
                    break;
                case DressingKind.BusStop:
                    SF.BusStop(props, r[WorldMaterials.Signs], p.Position, p.Front);
                    Solid("Bus stop", p, SF.ShelterSize, depthOffset: -0.1f);
                    break;
                case DressingKind.SpeedSign:
                    SF.SpeedSign(props, r[WorldMaterials.Signs], p.Position, p.Front);
                    break;
                case DressingKind.CitySign:
                    SF.CitySign(props, r[WorldMaterials.Signs], p.Position, p.Front, p.Variant);
                    break;
                case DressingKind.TrafficLight:
                    SF.TrafficLight(props, r[WorldMaterials.Signs], p.Position, p.Front, p.Variant == 1);
                    break;
                case DressingKind.Fence:
                    SF.Fence(props, r[WorldMaterials.FenceMesh], p.Position, p.Front, p.Length);
                    Solid("Yard fence", p, new Vector3(p.Length, SF.FenceHeight, 0.3f));
                    break;
                case DressingKind.Hedge:
                    SF.Hedge(r[WorldMaterials.Hedge], p.Position, p.Front, p.Length);
                    Solid("Hedge", p, new Vector3(p.Length, SF.HedgeHeight, SF.HedgeThickness));
                    break;
                case DressingKind.ParkedCar:
                    var model = CarModels.Catalogue[p.Variant / CarModels.Paints.Length];
                    SF.ParkedCar(r[CarTemplates.BodyMaterial], r[CarTemplates.TyreMaterial], p.Position, p.Front, model,
                        CarModels.Paints[p.Variant % CarModels.Paints.Length], ParkedWheels.Value[p.Variant / CarModels.Paints.Length]);
                    Solid("Parked car", p, new Vector3(model.Width, model.Height - model.Floor, model.Length), bottom: model.Floor);
                    break;
            }
        }
    }

    /// <summary>An axis-aligned box to hit round a piece facing along X or Z (sizes across × up × along its front).</summary>
    private static void Solid(string name, DressingPlacement p, Vector3 size, float depthOffset = 0f, float bottom = 0f)
    {
        var f = Vector3.Normalize(p.Front);
        var alongX = MathF.Abs(f.X) > 0.5f;
        var world = alongX ? new Vector3(size.Z, size.Y, size.X) : size;
        WorldBuilder.StaticBox(name, p.Position + f * depthOffset + new Vector3(0, bottom + size.Y / 2f, 0), world);
    }
}
