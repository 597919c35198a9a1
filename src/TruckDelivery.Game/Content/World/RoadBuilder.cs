using System.Numerics;
using TruckDelivery.Engine.Rendering;

namespace TruckDelivery.Game.Content.World;

/// <summary>
/// Draws the road network: asphalt, lane markings, crossings, kerbed sidewalks and lamps in the
/// cities, guard rails and signs on the highways. Roads are drawn a few centimetres above the
/// ground slab they ride on, only so the paint never flickers against the grass.
/// </summary>
internal static class RoadBuilder
{
    public const float AsphaltY = 0.03f;
    public const float PaintY = 0.05f;
    public const float SidewalkWidth = 4f;
    public const float SidewalkHeight = 0.14f;

    // Tints over the textures: highways are laid darker than city streets.
    private static readonly Color StreetAsphalt = Color.White;
    private static readonly Color HighwayAsphalt = Color.White.Scaled(0.88f);
    private static readonly Color White = Color.FromHex("#eeeee6");
    private static readonly Color Yellow = Color.FromHex("#e8b923");
    private static readonly Color Kerb = Color.FromHex("#f2efe6");
    private static readonly Color Rail = Color.FromHex("#c4c9cf");
    private static readonly Color Post = Color.FromHex("#6d7278");

    /// <summary>Stretches along city streets that are open to a yard: no kerb, no lamp.</summary>
    public static readonly IReadOnlyList<(float X0, float Z0, float X1, float Z1)> Driveways =
        WorldLayout.Cities.SelectMany(CityBuilder.YardFrontages).ToArray();

    public static bool InDriveway(Vector3 p)
    {
        foreach (var d in Driveways)
            if (p.X >= d.X0 && p.X <= d.X1 && p.Z >= d.Z0 && p.Z <= d.Z1) return true;
        return false;
    }

    private static readonly Lazy<Dictionary<(int, int), List<RoadPolyline>>> Ends = new(() =>
    {
        var ends = new Dictionary<(int, int), List<RoadPolyline>>();
        foreach (var road in RoadNetwork.Roads)
            foreach (var p in new[] { road.Start, road.End })
            {
                var key = Key(p);
                if (!ends.TryGetValue(key, out var list)) ends[key] = list = new();
                list.Add(road);
            }
        return ends;
    });

    /// <summary>How far a road's end at <paramref name="p"/> stops short of a junction: the widest crossing road's half width; a straight join is not cut.</summary>
    public static float Trim(RoadPolyline road, Vector3 p)
    {
        var dir = Vector3.Normalize(road.End - road.Start);
        var others = Ends.Value[Key(p)].Where(r => r != road).ToList();
        if (others.Count == 0) return 0f;
        if (others.Count == 1 && MathF.Abs(Vector3.Dot(Vector3.Normalize(others[0].End - others[0].Start), dir)) > 0.99f) return 0f;
        return others.Max(r => r.Width) / 2f;
    }

    /// <summary>The roads that end at a point (a junction has three or more).</summary>
    public static IReadOnlyList<RoadPolyline> RoadsEndingAt(Vector3 p) => Ends.Value.TryGetValue(Key(p), out var list) ? list : [];

    /// <summary>A city street's stretch between its junction squares: where the kerbs, lamps and dressing line up.</summary>
    public readonly record struct StreetRun(Vector3 Start, Vector3 Direction, Vector3 Right, float Length, float Half)
    {
        public Vector3 At(float s, float offset) => Start + Direction * s + Right * offset;
    }

    public static StreetRun Run(RoadPolyline road)
    {
        var dir = Vector3.Normalize(road.End - road.Start);
        var sa = road.Start + dir * Trim(road, road.Start);
        var sb = road.End - dir * Trim(road, road.End);
        return new StreetRun(sa, dir, new Vector3(dir.Z, 0, -dir.X), Vector3.Distance(sa, sb), road.Width / 2f);
    }

    /// <summary>Where a street's lamps stand: every 32 m, staggered across the street, none in a driveway. Side +1 is the run's right.</summary>
    public static IEnumerable<(float S, float Side)> LampStations(StreetRun run)
    {
        foreach (var side in new[] { -1f, 1f })
            for (var s = 10f + (side > 0 ? 16f : 0f); s < run.Length - 6f; s += 32f)
                if (!InDriveway(run.At(s, side * LampOffset(run)))) yield return (s, side);
    }

    private static float LampOffset(StreetRun run) => run.Half + 0.8f;

    public static void Build(Func<Vector3, WorldRegion> regionAt)
    {
        foreach (var road in RoadNetwork.Roads)
        {
            var region = regionAt((road.Start + road.End) / 2f);
            var a = road.Start;
            var b = road.End;
            var dir = Vector3.Normalize(b - a);
            var trimA = Trim(road, a);
            var trimB = Trim(road, b);
            // Asphalt runs over the junction square so corners are paved.
            Props.Strip(region[WorldMaterials.Asphalt], a - dir * (trimA > 0 ? trimA : 0), b + dir * (trimB > 0 ? trimB : 0), 0, road.Width,
                road.IsHighway ? AsphaltY + 0.004f : AsphaltY, road.IsHighway ? HighwayAsphalt : StreetAsphalt);
            var pa = a + dir * (trimA > 0 ? trimA + 1.5f : 0);
            var pb = b - dir * (trimB > 0 ? trimB + 1.5f : 0);
            if (road.IsHighway) HighwayDetail(region, road, pa, pb, trimA > 0, trimB > 0);
            else StreetDetail(region, road, a, b, pa, pb, trimA, trimB);
        }

        // Kerb corners at every city junction.
        foreach (var city in WorldLayout.Cities)
            foreach (var x in new[] { -RoadNetwork.BlockSize, 0f, RoadNetwork.BlockSize })
                foreach (var z in new[] { -RoadNetwork.BlockSize, 0f, RoadNetwork.BlockSize })
                {
                    var node = city.Center + new Vector3(x, 0, z);
                    var region = regionAt(node);
                    var o = WorldLayout.StreetWidth / 2f + SidewalkWidth / 2f;
                    foreach (var (sx, sz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
                        region[WorldMaterials.Paving].AddBox(node + new Vector3(sx * o, SidewalkHeight / 2f, sz * o),
                            new Vector3(SidewalkWidth, SidewalkHeight, SidewalkWidth), Kerb.Scaled(0.9f), Kerb, BoxFaces.Standing);
                }
    }

    private static (int, int) Key(Vector3 p) => ((int)MathF.Round(p.X), (int)MathF.Round(p.Z));

    private static void Dashes(MeshBuilder mb, Vector3 a, Vector3 b, float offset, float width, float dash, float gap, Color color)
    {
        var length = Vector3.Distance(a, b);
        if (length < dash) return;
        var dir = (b - a) / length;
        for (var s = 0f; s + dash <= length; s += dash + gap)
            Props.Strip(mb, a + dir * s, a + dir * (s + dash), offset, width, PaintY, color);
    }

    private static void StreetDetail(WorldRegion region, RoadPolyline road, Vector3 a, Vector3 b, Vector3 pa, Vector3 pb, float trimA, float trimB)
    {
        var g = region[WorldMaterials.Paint];
        var half = road.Width / 2f;
        var dir = Vector3.Normalize(b - a);
        var right = new Vector3(dir.Z, 0, -dir.X);
        Dashes(g, pa + dir * 2f, pb, 0, 0.15f, 3f, 5f, White);
        Props.Strip(g, pa, pb, -half + 0.35f, 0.15f, PaintY, White);
        Props.Strip(g, pa, pb, half - 0.35f, 0.15f, PaintY, White);
        // Zebra crossings and stop lines where the street meets a junction.
        foreach (var (end, inward, trim) in new[] { (a, dir, trimA), (b, -dir, trimB) })
        {
            if (trim <= 0) continue;
            var s0 = end + inward * (trim + 0.5f);
            var s1 = end + inward * (trim + 3.5f);
            for (var o = -half + 1f; o <= half - 1f; o += 1.2f) Props.Strip(g, s0, s1, o, 0.6f, PaintY, White);
            // Stop line across the lane that drives toward this junction (the right lane seen heading there).
            var stop = end + inward * (trim + 4.3f);
            Props.Strip(g, stop, stop + inward * 0.45f, -half / 2f, half - 0.5f, PaintY, White);
        }

        // Kerbed sidewalks both sides, broken where a yard opens onto the street.
        var run = Run(road);
        var sa = run.Start;
        var length = run.Length;
        var paving = region[WorldMaterials.Paving];
        foreach (var side in new[] { -1f, 1f })
        {
            var offset = side * (half + SidewalkWidth / 2f);
            var runStart = -1f;
            const float step = 2f;
            for (var s = 0f; s <= length + 0.01f; s += step)
            {
                var p = sa + dir * s + right * offset;
                var open = s < length - 0.01f && !InDriveway(p);
                if (open && runStart < 0) runStart = s;
                if ((!open || s + step > length + 0.01f) && runStart >= 0)
                {
                    var endS = open ? length : s;
                    if (endS - runStart > 0.5f) Kerbstone(paving, sa + dir * runStart, sa + dir * endS, offset);
                    runStart = -1f;
                }
            }
        }
        foreach (var (s, side) in LampStations(run))
            Props.Lamp(region.Props, region.Glow, run.At(s, side * LampOffset(run)), -right * side);
    }

    private static void Kerbstone(MeshBuilder g, Vector3 a, Vector3 b, float offset)
    {
        var dir = Vector3.Normalize(b - a);
        var mid = (a + b) / 2f + new Vector3(dir.Z, 0, -dir.X) * offset;
        var length = Vector3.Distance(a, b);
        var size = MathF.Abs(dir.X) > 0.5f ? new Vector3(length, SidewalkHeight, SidewalkWidth) : new Vector3(SidewalkWidth, SidewalkHeight, length);
        g.AddBox(mid + new Vector3(0, SidewalkHeight / 2f, 0), size, Kerb.Scaled(0.9f), Kerb, BoxFaces.Standing);
    }

    private static void HighwayDetail(WorldRegion region, RoadPolyline road, Vector3 pa, Vector3 pb, bool junctionA, bool junctionB)
    {
        var g = region[WorldMaterials.Paint];
        var half = road.Width / 2f;
        var dir = Vector3.Normalize(pb - pa);
        var right = new Vector3(dir.Z, 0, -dir.X);
        Props.Strip(g, pa, pb, -0.2f, 0.15f, PaintY, Yellow);
        Props.Strip(g, pa, pb, 0.2f, 0.15f, PaintY, Yellow);
        Dashes(g, pa, pb, -half / 2f, 0.15f, 4f, 8f, White);
        Dashes(g, pa, pb, half / 2f, 0.15f, 4f, 8f, White);
        Props.Strip(g, pa, pb, -half + 0.4f, 0.2f, PaintY, White);
        Props.Strip(g, pa, pb, half - 0.4f, 0.2f, PaintY, White);

        // Guard rails both sides, open around junctions; one collider per rail run.
        var ra = pa + dir * (junctionA ? 10f : 0f);
        var rb = pb - dir * (junctionB ? 10f : 0f);
        var length = Vector3.Distance(ra, rb);
        if (length < 5f) return;
        var alongX = MathF.Abs(dir.X) > 0.5f;
        foreach (var side in new[] { -1f, 1f })
        {
            var offset = side * (half + 1.2f);
            var mid = (ra + rb) / 2f + right * offset;
            var railSize = alongX ? new Vector3(length, 0.32f, 0.12f) : new Vector3(0.12f, 0.32f, length);
            region.Props.AddBox(mid + new Vector3(0, 0.62f, 0), railSize, Rail);
            for (var s = 0f; s <= length; s += 8f)
                region.Props.AddBox(ra + dir * s + right * (offset + side * 0.12f) + new Vector3(0, 0.38f, 0), new Vector3(0.14f, 0.76f, 0.14f), Post, Post, BoxFaces.Standing);
            WorldBuilder.StaticBox("Guard rail", mid + new Vector3(0, 0.5f, 0), alongX ? new Vector3(length, 1f, 0.3f) : new Vector3(0.3f, 1f, length))
                .Owner.Layer = WorldBuilder.RailLayer;
        }

        // Direction boards before each junction, and a lamp pair at it.
        foreach (var (end, toward, isJunction) in new[] { (pb, dir, junctionB), (pa, -dir, junctionA) })
        {
            if (!isJunction) continue;
            var r = new Vector3(toward.Z, 0, -toward.X);
            Props.Sign(region.Props, end - toward * 80f + r * (half + 3f), toward, 4.5f, 2.2f, Color.FromHex("#1f6f43"), 2.6f);
            Props.Lamp(region.Props, region.Glow, end - toward * 6f + r * (half + 2.6f), -r, 9f);
        }
    }
}
