/*
 * Covers the open map outside cities, roads and harbour with ground, scatters plants and rocks
 * over it and closes it off at the edge. Build sorts square cells by surface with Classify, merges
 * equal cells into rectangles, and gives each one a drawn sheet and a physics patch with the same
 * bounds. Decorate places things by random trial, rejecting spots near water, cities and roads,
 * and lets PlantAt pick the plant from the same Classify result. The class keeps no changing
 * state, and its random sequences have fixed seeds, so the layout repeats from run to run.
 */
using System.Numerics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;

namespace TruckDelivery.Game.Content.World;

/// <summary>
/// The open country: grass in the west, sand toward the desert cities in the east, cut back from
/// every road so asphalt keeps its grip, merged into as few rectangles (boxes) as the roads allow.
/// </summary>
internal static class SurfaceBuilder
{
    /// <summary>
    /// The cell size must divide the map's 2800 m span evenly, giving 280 cells a side here;
    /// otherwise the truncated count in Build would leave a bare strip along the far edges.
    /// </summary>
    private const float Cell = 10f;
    private const byte None = 0, Grass = 1, Sand = 2;


    /// <summary>Harbour water west of Harbor Bay: no ground surface there, a quay wall keeps trucks out.</summary>
    public const float QuayX = -245f;
    public const float WaterNorth = 520f;

    /// <summary>
    /// There is no western or southern limit: everything beyond the quay line and south of
    /// WaterNorth counts as water.
    /// </summary>
    public static bool InWater(Vector3 p) => p.X < QuayX && p.Z < WaterNorth;

    /// <summary>
    /// Tests a square, not a circle: it reaches 150 + 10 = 160 m from the centre along X and Z, and
    /// a margin of 8 widens that to 168 m.
    /// </summary>
    public static bool InCityCore(Vector3 p, float margin = 0f)
    {
        foreach (var c in WorldLayout.Cities)
            if (MathF.Abs(p.X - c.Center.X) < RoadNetwork.BlockSize + 10f + margin && MathF.Abs(p.Z - c.Center.Z) < RoadNetwork.BlockSize + 10f + margin)
                return true;
        return false;
    }

    /// <summary>
    /// Gives the surface at one point, with the exclusions tested first so that None wins over
    /// grass or sand. Build asks only at cell centres, so one answer stands for a whole cell.
    /// </summary>
    private static byte Classify(Vector3 p)
    {
        if (InWater(p) || InCityCore(p)) return None;
        // Harbour apron along the quay is paved.
        if (p.X < -158f && p.X > QuayX && MathF.Abs(p.Z) < 240f) return None;
        // The centre must lie 7 m from the paving: 5 m for the half cell plus 2 m to spare, so a
        // cell beside a road parallel to its sides stays 2 m off the asphalt.
        if (RoadNetwork.ClearanceFromRoads(p) < Cell / 2f + 2f) return None;
        var sand = p.X > 800f;
        // A few swapped patches so neither half is one flat colour.
        foreach (var (cx, cz, r) in Blobs)
            if (MathF.Abs(p.X - cx) < r && MathF.Abs(p.Z - cz) < r * 0.7f) sand = !sand;
        return sand ? Sand : Grass;
    }

    /// <summary>
    /// Each entry is a rectangle reaching R along X and 0.7 R along Z from its centre. The first
    /// spans x 310 to 490 and z 387 to 513, turning grass to sand; those past x = 800 turn sand to
    /// grass. A point inside two of them would flip back.
    /// </summary>
    private static readonly (float X, float Z, float R)[] Blobs =
    [
        (400f, 450f, 90f), (-380f, 1100f, 120f), (300f, 1900f, 80f), (600f, -350f, 70f),
        (1200f, 450f, 100f), (1950f, 1000f, 90f), (1150f, 1250f, 70f), (1300f, -380f, 80f),
    ];

    public static void Build(WorldRegion country, Func<Vector3, WorldRegion> regionAt)
    {
        var n = (int)((RoadNetwork.MapMax - RoadNetwork.MapMin) / Cell);
        var types = new byte[n, n];
        for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
                types[i, j] = Classify(new Vector3(RoadNetwork.MapMin + (i + 0.5f) * Cell, 0, RoadNetwork.MapMin + (j + 0.5f) * Cell));

        // Greedy merge: runs along x per row, grown over the following rows while they match.
        var open = new Dictionary<(int, int, byte), int>();
        // Ends are exclusive. Grass in columns 3 to 7 of rows 4 to 6 becomes (3, 8, 4, 7), which
        // is x -570 to -520 and z -560 to -530.
        var rects = new List<(int I0, int I1, int J0, int J1, byte T)>();
        // The extra pass at j = n has no runs, so it closes every rectangle still open at the last
        // row.
        for (var j = 0; j <= n; j++)
        {
            var runs = new HashSet<(int, int, byte)>();
            if (j < n)
                for (var i = 0; i < n;)
                {
                    var t = types[i, j];
                    var k = i;
                    while (k < n && types[k, j] == t) k++;
                    if (t != None) runs.Add((i, k, t));
                    i = k;
                }
            // A run continues only if the next row has the same start, end and type; any change of
            // width closes the rectangle. The keys are copied because entries are removed inside
            // the loop.
            foreach (var key in open.Keys.ToList())
                if (!runs.Contains(key))
                {
                    rects.Add((key.Item1, key.Item2, open[key], j, key.Item3));
                    open.Remove(key);
                }
            // TryAdd leaves a continuing run's first row untouched; overwriting it would cut the
            // rectangle down to its last row.
            foreach (var run in runs)
                open.TryAdd(run, j);
        }

        var shade = new Random(11);
        foreach (var (i0, i1, j0, j1, t) in rects)
        {
            var x0 = RoadNetwork.MapMin + i0 * Cell;
            var x1 = RoadNetwork.MapMin + i1 * Cell;
            var z0 = RoadNetwork.MapMin + j0 * Cell;
            var z1 = RoadNetwork.MapMin + j1 * Cell;
            // Fields a shade apart, so neither the grass nor the desert is one flat sheet.
            var color = Color.White.Scaled(0.93f + (float)shade.NextDouble() * 0.12f);
            // The centre alone picks the region, so a rectangle crossing a region border is drawn
            // whole in one of them.
            var region = regionAt(new Vector3((x0 + x1) / 2f, 0, (z0 + z1) / 2f));
            Props.Rect(region[t == Sand ? WorldMaterials.Sand : WorldMaterials.Grass], x0, z0, x1, z1, WorldBuilder.FieldY, color);
            WorldBuilder.SurfacePatch(t == Sand ? "Sand" : "Grass", x0, z0, x1, z1, t == Sand ? PhysicMaterial.SandName : PhysicMaterial.GrassName);
        }
    }

    /// <summary>Trees, bushes, cacti and rocks scattered over the open country, clear of the roads.</summary>
    public static void Decorate(WorldRegion country)
    {
        // The scatter and the tree lines share this sequence, and plants use differing numbers of
        // draws, so changing one step moves whatever is placed after it.
        var random = new Random(5);
        var placed = 0;
        for (var attempt = 0; attempt < 9000 && placed < 1100; attempt++)
        {
            var p = new Vector3(RoadNetwork.MapMin + 20f + (float)random.NextDouble() * (RoadNetwork.MapMax - RoadNetwork.MapMin - 40f), 0,
                RoadNetwork.MapMin + 20f + (float)random.NextDouble() * (RoadNetwork.MapMax - RoadNetwork.MapMin - 40f));
            if (InWater(p) || InCityCore(p, 8f) || RoadNetwork.ClearanceFromRoads(p) < 7f) continue;
            if (p.X < -150f && p.X > QuayX - 5f && MathF.Abs(p.Z) < 250f) continue;
            PlantAt(country, random, p);
            placed++;
        }

        // Loose tree lines along the highways, so the drive has something passing by.
        foreach (var road in RoadNetwork.Roads.Where(r => r.IsHighway))
        {
            var dir = Vector3.Normalize(road.End - road.Start);
            // Perpendicular to the road on the ground: a highway running toward +Z gives +X.
            var right = new Vector3(dir.Z, 0, -dir.X);
            for (var s = 30f; s < road.Length - 30f; s += 14f + (float)random.NextDouble() * 14f)
            {
                var side = random.NextDouble() < 0.5 ? -1f : 1f;
                var p = road.Start + dir * s + right * side * (road.Width / 2f + 9f + (float)random.NextDouble() * 25f);
                // The offset already clears this road by at least 9 m, but the spot may still fall
                // near a crossing road, a city or the water.
                if (InWater(p) || InCityCore(p, 8f) || RoadNetwork.ClearanceFromRoads(p) < 7f) continue;
                PlantAt(country, random, p);
            }
        }

        // Red-rock buttes and mesas out in the desert, each one box to hit.
        var rocks = new Random(9);
        // A separate seed keeps the buttes in place when the planting changes.
        var made = 0;
        for (var attempt = 0; attempt < 400 && made < 16; attempt++)
        {
            var p = new Vector3(850f + (float)rocks.NextDouble() * 1300f, 0, -550f + (float)rocks.NextDouble() * 2700f);
            var size = new Vector3(20f + (float)rocks.NextDouble() * 40f, 10f + (float)rocks.NextDouble() * 30f, 20f + (float)rocks.NextDouble() * 40f);
            // Clearance grows with the footprint: a 40 by 60 m rock needs 60 m from the paving to
            // its centre.
            if (InCityCore(p, 90f) || RoadNetwork.ClearanceFromRoads(p) < MathF.Max(size.X, size.Z) / 2f + 30f) continue;
            var rock = p.Z < 800f ? Color.FromHex("#a8553a") : Color.FromHex("#c98d5a");
            country.Props.AddBox(p + new Vector3(0, size.Y / 2f, 0), size, rock, rock.Scaled(1.1f), BoxFaces.Standing);
            country.Props.AddBox(p + new Vector3(0, size.Y + 1.5f, 0), new Vector3(size.X * 0.8f, 3f, size.Z * 0.8f), rock.Scaled(0.9f), rock.Scaled(1.15f), BoxFaces.Standing);
            country.Props.AddBox(p + new Vector3(size.X * 0.2f, size.Y * 0.2f, size.Z * 0.45f), new Vector3(size.X * 0.6f, size.Y * 0.4f, size.Z * 0.3f), rock.Scaled(0.92f), rock.Scaled(0.92f), BoxFaces.Standing);
            // The cap is 3 m thick on top of the block, so a box of size.Y + 3, centred 1.5 m
            // higher, spans both from the ground up.
            WorldBuilder.StaticBox("Rock", p + new Vector3(0, size.Y / 2f + 1.5f, 0), new Vector3(size.X, size.Y + 3f, size.Z * 1.0f + 0.01f));
            made++;
        }
    }

    private static void PlantAt(WorldRegion country, Random random, Vector3 p)
    {
        // Drawn before the kind is chosen, so it uses up a number even for a cactus or bush, which
        // ignore it.
        var h = 5f + (float)random.NextDouble() * 7f;
        // None also lands here and gets a tree. On sand 45% are cacti; north of z = 800 the rest
        // split evenly between palms and bushes, while further south they are all bushes.
        if (Classify(p) != Sand)
        {
            // Pine Valley's side of the map grows pines; the harbour side has round trees.
            var conifer = p.Z > 800f ? random.NextDouble() < 0.8 : random.NextDouble() < 0.3;
            var crown = conifer ? Color.FromHex("#2f5a2e") : Color.FromHex("#4c7f35");
            Props.Tree(country.Props, p, h, crown.Scaled(0.85f + (float)random.NextDouble() * 0.3f), conifer);
        }
        else if (random.NextDouble() < 0.45) Props.Cactus(country.Props, p, 1.5f + (float)random.NextDouble() * 2f);
        else if (p.Z > 800f && random.NextDouble() < 0.5) Props.Palm(country.Props, p, h + 2f, Color.FromHex("#4f8a3a"));
        else country.Props.AddSphere(p, 0.6f + (float)random.NextDouble(), 3, 6, Color.FromHex("#8f8a52"));
    }

    /// <summary>A stone wall with a line of hills around the map edge.</summary>
    public static void MapEdge(WorldRegion country)
    {
        const float height = 2.5f;
        var min = RoadNetwork.MapMin;
        var max = RoadNetwork.MapMax;
        var span = max - min;
        var mid = (min + max) / 2f;
        var stone = Color.FromHex("#8a8479");
        (Vector3 Center, Vector3 Size)[] walls =
        [
            (new(mid, height / 2f, min + 1f), new(span, height, 2f)),
            (new(mid, height / 2f, max - 1f), new(span, height, 2f)),
            (new(min + 1f, height / 2f, mid), new(2f, height, span)),
            (new(max - 1f, height / 2f, mid), new(2f, height, span)),
        ];
        // Centres sit 1 m inside the limits and walls are 2 m thick, so the outer faces lie
        // exactly on the map edge.
        foreach (var (center, size) in walls)
        {
            country.Props.AddBox(center, size, stone, stone.Scaled(1.1f));
            WorldBuilder.StaticBox("Map edge", center, size);
        }
        var random = new Random(3);
        for (var t = min; t < max; t += 60f)
            foreach (var (x, z) in new[] { (t, min - 30f), (t, max + 30f), (min - 30f, t), (max + 30f, t) })
            {
                var h = 15f + (float)random.NextDouble() * 30f;
                var hill = x > 800f ? Color.FromHex("#b27a52") : Color.FromHex("#557a3c");
                // Hills stand 60 m apart with base radii of 40 to 60 m, so neighbours overlap into
                // an unbroken line. They are only drawn; the walls do the stopping.
                country.Props.AddCone(new Vector3(x, 0, z), 40f + (float)random.NextDouble() * 20f, 8f, h, 6, hill, capped: false);
            }
    }
}
