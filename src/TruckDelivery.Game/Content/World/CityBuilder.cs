/*
 * Builds the fixed scenery of one city into a region: floor, depot and trailer yards, four blocks
 * of buildings with a court inside, outskirts planting, the harbour of city 0 and the entry
 * barriers. Build runs these steps in order and picks the city's style and court methods by its
 * number; FillSide cuts block sides into lots and hands each to the style. One seeded Random goes
 * through the steps, so adding or dropping a draw changes what comes after it. Drawn shapes and
 * colliders are separate calls here, so a moved shape needs its StaticBox or SurfacePatch moved
 * too.
 */
using System.Numerics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;

namespace TruckDelivery.Game.Content.World;

/// <summary>
/// Fills each city's four blocks: buildings along the streets in the city's own style, a yard or
/// park inside, the job depot beside the main street and the trailer yard off the cross street.
/// </summary>
internal static class CityBuilder
{
    /// <summary>
    /// The grid is two blocks by two around the city centre, so one block is also the distance from
    /// the centre to the outer streets.
    /// </summary>
    private const float Block = RoadNetwork.BlockSize;
    // Street half width plus sidewalk plus a little front garden.
    private const float Setback = WorldLayout.StreetWidth / 2f + RoadBuilder.SidewalkWidth + 3f;

    private static readonly Color Concrete = Color.White;
    private static readonly Color YardPaint = Color.FromHex("#f2c230");
    /// <summary>The sand texture's tint on the desert cities' ground: Redrock's red earth, Sunmesa's pale sand.</summary>
    private static readonly Color RedEarth = new(0.88f, 0.77f, 0.66f);
    private static readonly Color PaleSand = new(1f, 0.99f, 0.98f);

    /// <summary>The depot yard beside the main street, relative to the city centre.</summary>
    public static (float X0, float Z0, float X1, float Z1) DepotYard => (8f, -72f, 48f, -10f);

    /// <summary>The trailer yard north of the cross street, around the pickup point.</summary>
    public static (float X0, float Z0, float X1, float Z1) PickupYard => (40f, 8f, 142f, 110f);

    /// <summary>Street frontages left open (no kerb, no lamp) so trucks can turn into the yards.</summary>
    public static IEnumerable<(float X0, float Z0, float X1, float Z1)> YardFrontages(CityLayout city)
    {
        // Strips 5 to 12 m from a street's centre line: the main street beside the depot, the
        // cross street beside the trailer yard, and the outer east street, where that yard has its
        // second open side.
        var c = city.Center;
        var d = DepotYard;
        yield return (c.X + 5f, c.Z + d.Z0, c.X + 12f, c.Z + d.Z1);
        var p = PickupYard;
        yield return (c.X + p.X0, c.Z + 5f, c.X + p.X1, c.Z + 12f);
        yield return (c.X + Block - 12f, c.Z + p.Z0, c.X + Block - 5f, c.Z + p.Z1);
    }

    /// <summary>
    /// Raises one building on a lot. lotSize.Y arrives as 0, since the style chooses the height,
    /// and toStreet must be a unit vector along X or Z: the styles test which part is non-zero to
    /// tell width from depth.
    /// </summary>
    private delegate void Style(WorldRegion r, Random rnd, Vector3 lotCenter, Vector3 lotSize, Vector3 toStreet);

    public static void Build(WorldRegion region, CityLayout city)
    {
        var c = city.Center;
        // The seed depends only on the city's number, so a city gets the same layout each time it
        // is built.
        var rnd = new Random(100 + city.Number);
        // A number other than 0, 1 or 2 gets the Sunmesa set. The casts in the first arm give the
        // tuple its delegate types, which the bare method names in the other arms convert to.
        var (floor, groundColor, style, court) = city.Number switch
        {
            0 => (WorldMaterials.Concrete, Color.White.Scaled(0.92f), (Style)Harbor, (Action<WorldRegion, Random, Vector3, Vector3, int>)HarborCourt),
            1 => (WorldMaterials.Sand, RedEarth, Redrock, RedrockCourt),
            2 => (WorldMaterials.Grass, Color.White, Pine, PineCourt),
            _ => (WorldMaterials.Sand, PaleSand, Sunmesa, SunmesaCourt),
        };
        // The city floor inside the street grid (the streets, yards and lots are drawn over it).
        var e = Block + 10f;
        Props.Rect(region[floor], c.X - e, c.Z - e, c.X + e, c.Z + e, WorldBuilder.TownFloorY, groundColor);

        // Kept in world coordinates, because lots and courts are tested against them in world
        // coordinates below.
        var yards = new List<(float, float, float, float)> { Offset(DepotYard, c), Offset(PickupYard, c) };
        DepotAndYard(region, city);

        var blockIndex = 0;
        // These are the low corners of the four blocks, as offsets from the centre. Their order
        // also fixes the order of the random draws.
        foreach (var bx in new[] { -Block, 0f })
            foreach (var bz in new[] { -Block, 0f })
            {
                // Block edges lie on street centre lines, so the setback comes off both ends to
                // leave the ground that may be built on.
                var x0 = c.X + bx + Setback;
                var x1 = c.X + bx + Block - Setback;
                var z0 = c.Z + bz + Setback;
                var z1 = c.Z + bz + Block - Setback;
                // Depth of the building rows. It also sets the court's size: in city 0 two 30 m
                // rows and two 4 m gaps take 68 m from the span between the setbacks.
                var depth = city.Number == 0 ? 30f : city.Number == 2 ? 16f : 20f;
                // The two sides along X run the full width and so own the corner lots.
                FillSide(region, rnd, style, yards, x0, x1, z0, z0 + depth, new Vector3(0, 0, -1), true);
                FillSide(region, rnd, style, yards, x0, x1, z1 - depth, z1, new Vector3(0, 0, 1), true);
                // The sides along Z start and end 3 m clear of the corner rows, so that buildings
                // of two sides do not meet at a corner.
                FillSide(region, rnd, style, yards, x0, x0 + depth, z0 + depth + 3f, z1 - depth - 3f, new Vector3(-1, 0, 0), false);
                FillSide(region, rnd, style, yards, x1 - depth, x1, z0 + depth + 3f, z1 - depth - 3f, new Vector3(1, 0, 0), false);
                var courtMin = new Vector3(x0 + depth + 4f, 0, z0 + depth + 4f);
                var courtMax = new Vector3(x1 - depth - 4f, 0, z1 - depth - 4f);
                // A court that touches a yard is left out whole, not trimmed, so containers, trees
                // or a pool never land on the yard's concrete.
                var hasYard = yards.Any(y => Overlaps(y, courtMin.X, courtMin.Z, courtMax.X, courtMax.Z));
                if (!hasYard) court(region, rnd, courtMin, courtMax, blockIndex);
                blockIndex++;
            }

        // Outskirts between the grid and the city edge get trees in the city's kind.
        for (var i = 0; i < 70; i++)
        {
            // Tries a point up to 228 m from the centre on each axis. Rejected points are not
            // retried, so 70 is the upper limit of plantings, not their number.
            var p = c + new Vector3(-228f + (float)rnd.NextDouble() * 456f, 0, -228f + (float)rnd.NextDouble() * 456f);
            if (SurfaceBuilder.InCityCore(p, 4f) || SurfaceBuilder.InWater(p) || RoadNetwork.ClearanceFromRoads(p) < 6f) continue;
            // Keeps trees off the harbour apron, where cranes and containers stand. The limits are
            // world X values, not offsets from the city centre.
            if (city.Number == 0 && p.X < -150f && p.X > SurfaceBuilder.QuayX - 5f) continue;
            Vegetation(region, rnd, city.Number, p);
        }

        // Comes after the blocks and the planting, so a change to the harbour's random draws
        // leaves those as they were.
        if (city.Number == 0) Harbour(region, rnd, c);
        EntryBarriers(region, city);
    }

    private static (float, float, float, float) Offset((float X0, float Z0, float X1, float Z1) r, Vector3 c) =>
        (c.X + r.X0, c.Z + r.Z0, c.X + r.X1, c.Z + r.Z1);

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlaps((float X0, float Z0, float X1, float Z1) r, float x0, float z0, float x1, float z1) =>
        x0 < r.X1 && x1 > r.X0 && z0 < r.Z1 && z1 > r.Z0;

    /// <summary>Lots along one side of a block, each a building facing the street.</summary>
    private static void FillSide(WorldRegion region, Random rnd, Style style, List<(float, float, float, float)> yards,
        float x0, float x1, float z0, float z1, Vector3 toStreet, bool alongX)
    {
        // Walks s along the side, over X or Z, while the other axis keeps the full depth of the
        // row.
        var start = alongX ? x0 : z0;
        var end = alongX ? x1 : z1;
        // Ends when 8 m or less remain, so no lot is narrower than that; a side too short from the
        // start gets none.
        for (var s = start; s < end - 8f;)
        {
            // A frontage of 10 to 28 m, cut to what is left: with 9 m to go the lot is 9 m wide.
            var frontage = MathF.Min(10f + (float)rnd.NextDouble() * 18f, end - s);
            var gap = 2f + (float)rnd.NextDouble() * 4f;
            float lx0, lz0, lx1, lz1;
            if (alongX) { lx0 = s; lx1 = s + frontage; lz0 = z0; lz1 = z1; }
            else { lz0 = s; lz1 = s + frontage; lx0 = x0; lx1 = x1; }
            // Must move on before the skips below, or a skipped lot would be tried again at the
            // same place.
            s += frontage + gap;
            // The lot is grown by 3 m on each side for the test, which keeps buildings that far
            // from a yard.
            if (yards.Any(y => Overlaps(y, lx0 - 3f, lz0 - 3f, lx1 + 3f, lz1 + 3f))) continue;
            if (rnd.NextDouble() < 0.08) continue; // an empty lot now and then
            // Not every building fills its lot's depth.
            var depthShrink = (float)rnd.NextDouble() * 0.3f;
            var size = new Vector3(lx1 - lx0, 0, lz1 - lz0);
            var center = new Vector3((lx0 + lx1) / 2f, 0, (lz0 + lz1) / 2f);
            // Moves the centre away from the street by half of what the depth loses, so the back
            // wall stays and the front steps back. A 20 m lot shrunk by 0.3 becomes 14 m deep, its
            // centre 3 m and its front 6 m further from the street. The centre must move first, as
            // it needs the old depth.
            if (alongX) { center.Z -= toStreet.Z * size.Z * depthShrink / 2f; size.Z *= 1f - depthShrink; }
            else { center.X -= toStreet.X * size.X * depthShrink / 2f; size.X *= 1f - depthShrink; }
            style(region, rnd, center, size, toStreet);
        }
    }

    /// <summary>
    /// A block building on its lot: walls in a facade's material, a flat roof, a box to hit. A wall
    /// with windows is cut back to whole bays of the facade (on the world's bay grid), so no
    /// corner slices through a window.
    /// </summary>
    private static (Vector3 Center, Vector3 Size) Building(WorldRegion r, Material facade, Vector3 center, Vector3 size, Color walls, Color roof)
    {
        if (facade.GlowMask) (center, size) = WholeBays(center, size);
        Props.Block(r[facade], r[WorldMaterials.FlatRoof], center, size, walls, roof);
        // center stands at the foot of the building, while the collider is placed by its middle,
        // hence the half height.
        WorldBuilder.StaticBox("Building", center + new Vector3(0, size.Y / 2f, 0), size);
        // Callers must go on with these values, as the walls may have moved; doors, beams and trim
        // are placed from them.
        return (center, size);
    }

    /// <summary>
    /// Works on X and Z each by itself and leaves the height alone.
    /// </summary>
    private static (Vector3 Center, Vector3 Size) WholeBays(Vector3 center, Vector3 size)
    {
        const float bay = WorldTextures.FacadeBay;
        (float Mid, float Length) Snap(float mid, float length)
        {
            // Pulls both ends inward to bay lines. The small tolerance keeps an end that already
            // lies on a line from losing a bay to rounding.
            var lo = MathF.Ceiling((mid - length / 2f) / bay - 1e-3f) * bay;
            var hi = MathF.Floor((mid + length / 2f) / bay + 1e-3f) * bay;
            // Counted in bays, a wall from 0.4 to 5.7 becomes 1 to 5. One from 0.4 to 2.7 would
            // keep a single bay, so it stays uncut.
            return hi - lo >= 2f * bay ? ((lo + hi) / 2f, hi - lo) : (mid, length);
        }
        var (x, sx) = Snap(center.X, size.X);
        var (z, sz) = Snap(center.Z, size.Z);
        return (new Vector3(x, center.Y, z), new Vector3(sx, size.Y, sz));
    }

    /// <summary>
    /// Takes two draws, one for the colour and one for a brightness of 0.92 to 1.04. At least one
    /// colour must be given, or the index fails.
    /// </summary>
    private static Color Pick(Random rnd, params string[] hex) => Color.FromHex(hex[rnd.Next(hex.Length)]).Scaled(0.92f + (float)rnd.NextDouble() * 0.12f);

    // ---- Harbor Bay: brick and steel warehouses, a few office towers ----
    private static void Harbor(WorldRegion r, Random rnd, Vector3 center, Vector3 lot, Vector3 toStreet)
    {
        var tower = rnd.NextDouble() < 0.25;
        // Towers are 24 to 60 m high before rounding to whole floors, warehouses 7 to 14 m.
        var size = new Vector3(lot.X, tower ? 24f + (float)rnd.NextDouble() * 36f : 7f + (float)rnd.NextDouble() * 7f, lot.Z);
        // Towers of glass on a floor grid; brick warehouses.
        if (tower) size.Y = MathF.Round(size.Y / WorldTextures.FacadeFloor) * WorldTextures.FacadeFloor;
        var walls = tower ? Pick(rnd, "#c9d3dd", "#e2e8ec", "#b3c0cc") : Pick(rnd, "#b5634c", "#8f9aa3", "#c9c5bb", "#6f8ea3", "#c08a66");
        (center, size) = Building(r, tower ? WorldMaterials.GlassTower : WorldMaterials.Brick, center, size, walls, Color.FromHex("#9a9ca3"));
        if (!tower)
        {
            // Roller door on the street face.
            var door = center + toStreet * (MathF.Abs(toStreet.X) * size.X / 2f + MathF.Abs(toStreet.Z) * size.Z / 2f) + new Vector3(0, 2.2f, 0);
            // The street wall runs along Z when the street lies in X. The door takes half of it,
            // up to 6 m: 4.5 m on a 9 m wall, 6 m on a 16 m one.
            var w = MathF.Min(6f, (toStreet.X != 0 ? size.Z : size.X) * 0.5f);
            r.Props.AddBox(door, toStreet.X != 0 ? new Vector3(0.1f, 4.4f, w) : new Vector3(w, 4.4f, 0.1f), Color.FromHex("#c8c8c0"));
        }
    }

    private static void HarborCourt(WorldRegion r, Random rnd, Vector3 min, Vector3 max, int index)
    {
        // Container stacks: one box collider per stack row.
        Props.Rect(r[WorldMaterials.Concrete], min.X, min.Z, max.X, max.Z, 0.02f, Concrete);
        for (var z = min.Z + 6f; z < max.Z - 4f; z += 8f)
        {
            // One height for the whole row, so that a single box fits its stacks.
            var tiers = 1 + rnd.Next(3);
            var x = min.X + 4f;
            // Up to three containers of 12.2 m, set 14 m apart; a stack that would come within 2 m
            // of the court's edge ends the row.
            for (var k = 0; k < 3 && x + 12.2f < max.X - 2f; k++, x += 14f)
                for (var t = 0; t < tiers; t++)
                    Props.Container(r.Props, new Vector3(x + 6.1f, t * 2.6f, z), true, Pick(rnd, "#c0392b", "#2e86c1", "#27ae60", "#f39c12", "#8e44ad", "#d35400"));
            // x has moved 14 m for each stack placed. Three stacks give 42 m, cut to 40.2 m, which
            // is three containers and the two 1.8 m gaps between them. With no stack the width is
            // 0 and no collider is made.
            var width = MathF.Min(3 * 14f - 1.8f, x - min.X - 4f);
            if (width > 0) WorldBuilder.StaticBox("Containers", new Vector3(min.X + 4f + width / 2f, tiers * 1.3f, z), new Vector3(width, tiers * 2.6f, 2.5f));
        }
    }

    private static void Harbour(WorldRegion r, Random rnd, Vector3 c)
    {
        // The quay line in world X: water lies west of it, the apron east.
        var x = SurfaceBuilder.QuayX;
        // Water out to the map edge, a quay wall with bollards, cranes and a moored ship.
        Props.Rect(r.Water, RoadNetwork.MapMin, RoadNetwork.MapMin, x, SurfaceBuilder.WaterNorth, -0.12f, Color.FromHex("#2f6f8f"));
        Props.Rect(r[WorldMaterials.Concrete], x, c.Z - 240f, c.X - Block - 8f, c.Z + 240f, 0.02f, Concrete.Scaled(0.95f));
        var quayLength = SurfaceBuilder.WaterNorth - RoadNetwork.MapMin;
        var quayMid = (SurfaceBuilder.WaterNorth + RoadNetwork.MapMin) / 2f;
        r.Props.AddBox(new Vector3(x - 0.5f, -0.2f, quayMid), new Vector3(1f, 1.2f, quayLength), Color.FromHex("#6f6d66"));
        r.Props.AddBox(new Vector3(x + 0.6f, 0.5f, c.Z), new Vector3(0.4f, 1f, 480f), Color.FromHex("#f2c230"));
        // Follows the whole water edge, while the yellow kerb is drawn for 480 m around the city,
        // and stands 1.5 m high against the kerb's 1 m.
        WorldBuilder.StaticBox("Quay edge", new Vector3(x + 0.6f, 0.75f, quayMid), new Vector3(1.2f, 1.5f, quayLength));
        // North of the apron the shore bends east; a low wall closes it.
        r.Props.AddBox(new Vector3((RoadNetwork.MapMin + x) / 2f, 0.5f, SurfaceBuilder.WaterNorth + 0.5f), new Vector3(x - RoadNetwork.MapMin, 1.4f, 1f), Color.FromHex("#6f6d66"));
        WorldBuilder.StaticBox("Shore wall", new Vector3((RoadNetwork.MapMin + x) / 2f, 0.75f, SurfaceBuilder.WaterNorth + 0.5f), new Vector3(x - RoadNetwork.MapMin, 1.5f, 1f));
        for (var z = c.Z - 200f; z <= c.Z + 200f; z += 20f)
            r.Props.AddCylinder(new Vector3(x + 1.4f, 0.4f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), 0.25f, 0.8f, 6, Color.FromHex("#2d2d2d"), Color.FromHex("#2d2d2d"));
        // The container rows below leave room at these same three offsets, so change both
        // together.
        foreach (var z in new[] { -120f, -20f, 90f })
        {
            Props.Crane(r.Props, new Vector3(x + 12f, 0, c.Z + z), z < 0 ? Color.FromHex("#e67e22") : Color.FromHex("#2874a6"));
            // Each crane gets four separate leg boxes rather than one large one, which leaves the
            // ground between the legs open to drive through.
            foreach (var dz in new[] { -6f, 6f })
                foreach (var dx in new[] { -5f, 5f })
                    WorldBuilder.StaticBox("Crane leg", new Vector3(x + 12f + dx, 14f, c.Z + z + dz), new Vector3(1.2f, 28f, 1.2f));
        }
        // Container rows on the apron, each row of stacks one collider.
        for (var i = 0; i < 10; i++)
        {
            var z = c.Z - 200f + i * 42f;
            // Skips rows within 14 m of a crane. Row offsets run from -200 to 178 in steps of 42,
            // so -116, -32 and 94 drop out and seven rows stay.
            if (MathF.Abs(z - (c.Z - 120f)) < 14f || MathF.Abs(z - (c.Z - 20f)) < 14f || MathF.Abs(z - (c.Z + 90f)) < 14f) continue;
            var tiers = 1 + rnd.Next(3);
            const int stacks = 5;
            // The last stack may be lower than the others. Its limit is drawn anew at each test of
            // the inner loop, but is at least 1, so one container is always placed.
            for (var k = 0; k < stacks; k++)
                for (var t = 0; t < tiers - (k == stacks - 1 ? rnd.Next(tiers) : 0); t++)
                    Props.Container(r.Props, new Vector3(x + 34f + k * 2.6f, t * 2.6f, z), false, Pick(rnd, "#c0392b", "#2e86c1", "#27ae60", "#f39c12", "#8e44ad", "#7f8c8d"));
            // Centred on the five stacks, 5.2 m past the first, and as high as the full tiers even
            // where the last stack is lower.
            WorldBuilder.StaticBox("Containers", new Vector3(x + 34f + (stacks - 1) * 1.3f, tiers * 1.3f, z), new Vector3(stacks * 2.6f, tiers * 2.6f, 12.2f));
        }
        // A cargo ship alongside.
        var ship = new Vector3(x - 22f, 0, c.Z - 30f);
        // The hull's top is at 6 m. The bridge starts at 4 m, sunk into it, and the containers,
        // centred at 7.3 m and 2.6 m high, rest on it.
        r.Props.AddBox(ship + new Vector3(0, 2f, 0), new Vector3(26f, 8f, 150f), Color.FromHex("#2c3e50"), Color.FromHex("#8b3a3a"));
        r.Props.AddBox(ship + new Vector3(0, 10f, -58f), new Vector3(20f, 12f, 16f), Color.FromHex("#ecf0f1"));
        for (var k = 0; k < 6; k++)
            r.Props.AddBox(ship + new Vector3(0, 7.3f, -30f + k * 16f), new Vector3(22f, 2.6f, 12.2f), Pick(rnd, "#c0392b", "#2e86c1", "#27ae60", "#f39c12"));
    }

    // ---- Redrock: low adobe blocks with parapets ----
    private static void Redrock(WorldRegion r, Random rnd, Vector3 center, Vector3 lot, Vector3 toStreet)
    {
        // The first draw is the height within the range, the second picks the range: 4 to 12 m for
        // one in five, 4 to 7 m for the rest.
        var size = new Vector3(lot.X, 4f + (float)rnd.NextDouble() * (rnd.NextDouble() < 0.2 ? 8f : 3f), lot.Z);
        var walls = Pick(rnd, "#d98a66", "#e8b888", "#c87058", "#efcba0", "#dca07a");
        (center, size) = Building(r, WorldMaterials.Plaster, center, size, walls, walls.Scaled(0.8f));
        // A smaller block on the roof, 60% of the plan and 0.8 m high; its centre is raised 0.4 m
        // so that its foot meets the roof.
        r.Props.AddBox(center + new Vector3(0, size.Y + 0.4f, 0), new Vector3(size.X * 0.6f, 0.8f, size.Z * 0.6f), walls.Scaled(0.82f), walls.Scaled(0.7f), BoxFaces.Standing);
        // Roof beams sticking out of the street wall.
        var face = center + toStreet * (MathF.Abs(toStreet.X) * size.X / 2f + MathF.Abs(toStreet.Z) * size.Z / 2f);
        // Swapping the parts of toStreet gives the direction along the street wall, and w is then
        // that wall's length.
        var along = new Vector3(MathF.Abs(toStreet.Z), 0, MathF.Abs(toStreet.X));
        var w = along.X * size.X + along.Z * size.Z;
        // Beams start 1.5 m from one corner and stop at least 1 m before the other. A 10 m wall
        // gets three, at -3.5, -1 and 1.5; a wall of 2.5 m or less gets none.
        for (var t = -w / 2f + 1.5f; t < w / 2f - 1f; t += 2.5f)
            r.Props.AddBox(face + along * t + toStreet * 0.3f + new Vector3(0, size.Y - 0.6f, 0), toStreet.X != 0 ? new Vector3(0.8f, 0.25f, 0.25f) : new Vector3(0.25f, 0.25f, 0.8f), Color.FromHex("#5a3b25"));
    }

    private static void RedrockCourt(WorldRegion r, Random rnd, Vector3 min, Vector3 max, int index)
    {
        Props.Rect(r[WorldMaterials.Sand], min.X, min.Z, max.X, max.Z, 0.02f, Color.White.Scaled(0.95f));
        // Uses the same bounds as the drawn sand, so the surface under the wheels changes where
        // the picture does.
        WorldBuilder.SurfacePatch("Sand lot", min.X, min.Z, max.X, max.Z, PhysicMaterial.SandName);
        for (var i = 0; i < 12; i++)
            Props.Cactus(r.Props, new Vector3(min.X + 3f + (float)rnd.NextDouble() * (max.X - min.X - 6f), 0.01f, min.Z + 3f + (float)rnd.NextDouble() * (max.Z - min.Z - 6f)), 1.5f + (float)rnd.NextDouble() * 2.5f);
    }

    // ---- Pine Valley: wooden houses with pitched roofs, pines everywhere ----
    private static void Pine(WorldRegion r, Random rnd, Vector3 center, Vector3 lot, Vector3 toStreet)
    {
        // Caps the house at 14 m each way around the lot's centre; a wide lot keeps free ground at
        // both ends.
        var size = new Vector3(MathF.Min(lot.X, 14f), 4f + (float)rnd.NextDouble() * 3.5f, MathF.Min(lot.Z, 14f));
        (center, size) = WholeBays(center, size);
        var walls = Pick(rnd, "#b07a48", "#c0704a", "#f0e4c4", "#9c6a44", "#c04a40", "#e0c690");
        var roof = Pick(rnd, "#5a5a5a", "#8a4a36", "#4a6e56", "#8e8e8e");
        // The ridge runs parallel to the street: a street in the Z direction from the house itself
        // runs along X.
        var ridgeAlongX = toStreet.Z != 0;
        Props.GableHouse(r[WorldMaterials.Siding], r[WorldMaterials.RoofTiles], center, size, 2.5f + (float)rnd.NextDouble() * 1.5f, walls, roof, ridgeAlongX);
        WorldBuilder.StaticBox("House", center + new Vector3(0, size.Y / 2f, 0), size);
        var along = new Vector3(MathF.Abs(toStreet.Z), 0, MathF.Abs(toStreet.X));
        // w is the lot's frontage, not the house's. A tree is added only if the house leaves more
        // than 4 m of it: on a 24 m lot a 14 m house puts the trunk 10.5 m from the centre, 3.5 m
        // clear of the wall.
        var w = along.X * lot.X + along.Z * lot.Z;
        if (w - (along.X * size.X + along.Z * size.Z) > 4f)
            Props.Tree(r.Props, center + along * (w / 2f - 1.5f), 8f + (float)rnd.NextDouble() * 6f, Color.FromHex("#2f5a2e"), true);
    }

    private static void PineCourt(WorldRegion r, Random rnd, Vector3 min, Vector3 max, int index)
    {
        WorldBuilder.SurfacePatch("Park", min.X, min.Z, max.X, max.Z, PhysicMaterial.GrassName);
        Props.Rect(r[WorldMaterials.Grass], min.X, min.Z, max.X, max.Z, 0.02f, Color.White);
        for (var i = 0; i < 26; i++)
            Props.Tree(r.Props, new Vector3(min.X + 2f + (float)rnd.NextDouble() * (max.X - min.X - 4f), 0.01f, min.Z + 2f + (float)rnd.NextDouble() * (max.Z - min.Z - 4f)),
                9f + (float)rnd.NextDouble() * 8f, Color.FromHex("#2b5229").Scaled(0.85f + (float)rnd.NextDouble() * 0.3f), true);
    }

    // ---- Sunmesa: white houses with blue roofs and palms ----
    private static void Sunmesa(WorldRegion r, Random rnd, Vector3 center, Vector3 lot, Vector3 toStreet)
    {
        var tall = rnd.NextDouble() < 0.2;
        // One house in five is 10 to 16 m high, the others 4 to 7 m.
        var size = new Vector3(lot.X, tall ? 10f + (float)rnd.NextDouble() * 6f : 4f + (float)rnd.NextDouble() * 3f, lot.Z);
        var walls = Pick(rnd, "#fbfbf8", "#f4efe4", "#fcf8ef", "#eef3f6");
        var roof = Pick(rnd, "#2e6fb5", "#3a8dc9", "#1f5a96", "#4aa3c8");
        (center, size) = Building(r, WorldMaterials.Plaster, center, size, walls, walls.Scaled(0.9f));
        // Blue trim band and a dome on the taller ones.
        r.Props.AddBox(center + new Vector3(0, size.Y - 0.3f, 0), new Vector3(size.X + 0.15f, 0.5f, size.Z + 0.15f), roof, roof, BoxFaces.Standing);
        // The sphere's centre lies at roof level, so only its upper half shows as a dome.
        if (tall) r.Props.AddSphere(center + new Vector3(0, size.Y, 0), MathF.Min(size.X, size.Z) * 0.3f, 4, 8, roof);
        var along = new Vector3(MathF.Abs(toStreet.Z), 0, MathF.Abs(toStreet.X));
        var w = along.X * lot.X + along.Z * lot.Z;
        var depthOut = MathF.Abs(toStreet.X) * size.X / 2f + MathF.Abs(toStreet.Z) * size.Z / 2f;
        // Half of the houses get a palm, 1.8 m in front of the street wall and 1 m in from the end
        // of the lot.
        if (rnd.NextDouble() < 0.5) Props.Palm(r.Props, center + toStreet * (depthOut + 1.8f) + along * (w / 2f - 1f), 7f + (float)rnd.NextDouble() * 3f, Color.FromHex("#3f8f3a"));
    }

    private static void SunmesaCourt(WorldRegion r, Random rnd, Vector3 min, Vector3 max, int index)
    {
        Props.Rect(r[WorldMaterials.Paving], min.X, min.Z, max.X, max.Z, 0.02f, new Color(1f, 0.97f, 0.88f));
        var mid = (min + max) / 2f;
        // A plaza with a pool and palms.
        Props.Rect(r.Water, mid.X - 12f, mid.Z - 7f, mid.X + 12f, mid.Z + 7f, 0.04f, Color.FromHex("#3fb0d8"));
        r.Props.AddBox(mid + new Vector3(0, 0.2f, 0), new Vector3(25f, 0.4f, 0.6f) + new Vector3(0, 0, 14f), Color.FromHex("#f4f4ef"), Color.FromHex("#f4f4ef"), BoxFaces.Standing);
        // Lies 2 cm above the rim block's top at 0.4 m and is smaller than it, which leaves a
        // visible edge 1 m wide in X and 0.8 m in Z.
        Props.Rect(r.Water, mid.X - 11.5f, mid.Z - 6.5f, mid.X + 11.5f, mid.Z + 6.5f, 0.42f, Color.FromHex("#3fb0d8"));
        WorldBuilder.StaticBox("Pool", mid + new Vector3(0, 0.2f, 0), new Vector3(25f, 0.4f, 14.6f));
        for (var i = 0; i < 10; i++)
        {
            // Ten palms 36 degrees apart on an ellipse of 20 by 14 m, which clears the pool's 12.5
            // by 7.3 m half size.
            var a = i * MathF.Tau / 10f;
            Props.Palm(r.Props, mid + new Vector3(MathF.Cos(a) * 20f, 0, MathF.Sin(a) * 14f), 8f + (float)rnd.NextDouble() * 3f, Color.FromHex("#3f8f3a"));
        }
    }

    private static void Vegetation(WorldRegion r, Random rnd, int city, Vector3 p)
    {
        switch (city)
        {
            case 0: Props.Tree(r.Props, p, 6f + (float)rnd.NextDouble() * 5f, Color.FromHex("#4c7f35"), rnd.NextDouble() < 0.3); break;
            case 1: Props.Cactus(r.Props, p, 1.5f + (float)rnd.NextDouble() * 2.5f); break;
            case 2:
                Props.Tree(r.Props, p, 10f + (float)rnd.NextDouble() * 8f, Color.FromHex("#2f5a2e"), true);
                // Stands 5 m from p (4 and 3 on the axes), within the 6 m road clearance that
                // Build asked of p.
                Props.Tree(r.Props, p + new Vector3(4f, 0, 3f), 8f + (float)rnd.NextDouble() * 6f, Color.FromHex("#355f30"), true);
                break;
            default: Props.Palm(r.Props, p, 7f + (float)rnd.NextDouble() * 4f, Color.FromHex("#3f8f3a")); break;
        }
    }

    /// <summary>The job depot yard with its shed, and the trailer yard with its bay lines (their fences and hedges are dressing).</summary>
    private static void DepotAndYard(WorldRegion r, CityLayout city)
    {
        var c = city.Center;
        var d = DepotYard;
        // The slab lies at 0.025 and its paint at 0.035, so the lines show on top of it.
        Props.Rect(r[WorldMaterials.Concrete], c.X + d.X0, c.Z + d.Z0, c.X + d.X1, c.Z + d.Z1, 0.025f, Concrete);
        var shed = c + new Vector3(40f, 0, -48f);
        Building(r, WorldMaterials.Metal, shed, new Vector3(14f, 6f, 30f), Color.FromHex("#f4f1e8"), Color.FromHex("#b03a2e"));
        // Fixed to the shed's west side: centred 0.1 m outside the wall, it rises from the roof
        // edge at 6 m to 8.4 m.
        r.Props.AddBox(shed + new Vector3(-7.1f, 7.2f, 0), new Vector3(0.3f, 2.4f, 14f), Color.FromHex("#f2c230"), Color.FromHex("#f2c230"), BoxFaces.Standing);
        Props.Board(r.Props, r[WorldMaterials.Signs], c + new Vector3(10f, 0, -74f), new Vector3(-1, 0, 0), 3f, 1.5f, SignAtlas.Face.Depot);
        var paint = r[WorldMaterials.Paint];
        // Gives four lines, at -66, -52, -38 and -24. They end at X 30, 3 m before the shed's
        // wall.
        for (var z = d.Z0 + 6f; z < d.Z1 - 4f; z += 14f)
            Props.Strip(paint, c + new Vector3(14f, 0, z), c + new Vector3(30f, 0, z), 0, 0.2f, 0.035f, Color.White);

        var p = PickupYard;
        Props.Rect(r[WorldMaterials.Concrete], c.X + p.X0, c.Z + p.Z0, c.X + p.X1, c.Z + p.Z1, 0.025f, Concrete.Scaled(0.9f));
        // Bay lines around the parked trailer's spot.
        var yard = city.PickupYard;
        // The middle bay is 10 m wide and the two beside it 9 m, measured from the city's pickup
        // point and not from the yard's rectangle.
        foreach (var dz in new[] { -14f, -5f, 5f, 14f })
            Props.Strip(paint, yard + new Vector3(-12f, 0, dz), yard + new Vector3(12f, 0, dz), 0, 0.25f, 0.035f, YardPaint);
        Props.Board(r.Props, r[WorldMaterials.Signs], c + new Vector3(p.X0 + 3f, 0, 10f), new Vector3(0, 0, -1), 3f, 1.5f, SignAtlas.Face.Trailers);
    }

    /// <summary>A red-and-white barrier at each street's end where a highway takes over (the city's boards are dressing).</summary>
    private static void EntryBarriers(WorldRegion r, CityLayout city)
    {
        foreach (var exit in RoadNetwork.CityExits(city.Number))
        {
            // exit is an offset from the city centre and must not be zero, as it could not be
            // normalised.
            var outward = Vector3.Normalize(exit);
            var inward = -outward;
            // For an exit to the east, inward is -X and right is +Z, so the barrier stands on the
            // -Z side, 2.5 m beyond the street's edge and 2 m short of the exit.
            var right = new Vector3(inward.Z, 0, -inward.X);
            Props.Barrier(r.Props, city.Center + exit - outward * 2f - right * (WorldLayout.StreetWidth / 2f + 2.5f), MathF.Abs(outward.X) > 0.5f, 3f);
        }
    }
}
