/*
 * Builds the game's list of self-promotions and decides which one is shown next. Build walks the
 * truck catalogue and then the cities, and has PromotionPictures paint a picture for each in code,
 * so Next only has to choose among finished entries. Next advances a counter held by the catalogue
 * and reads stored truck prices on each personalised pick, so a purchase changes the following
 * picks without a rebuild. The painter works back to front on one texture: sky, sun, two skylines,
 * road, then the truck.
 */
using System.Globalization;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Ads;

/// <summary>One of the game's own promotions: a truck of the showroom or a city of the world.</summary>
public sealed record Promotion(string Title, string Line, Color Paint, Color Sky, Color Horizon, Sprite Picture, float FilmSeconds, int Truck)
{
    /// <summary>
    /// Truck is an index into TruckModels.Catalogue; cities carry -1, so test this before indexing
    /// with it.
    /// </summary>
    public bool IsTruck => Truck >= 0;

    /// <summary>The text of its banner.</summary>
    public string BannerText => Title + "  \u00b7  " + Line;
}

/// <summary>What the game promotes: every truck of the showroom and every city, each with its picture.</summary>
public sealed class PromotionCatalogue
{
    /// <summary>
    /// PromotionFilm clamps to these bounds. FilmLength steps by two seconds and wraps after three
    /// entries: indexes 0, 1, 2, 3 give 10, 12, 14 and 10 seconds.
    /// </summary>
    public const float ShortestFilm = 10f, LongestFilm = 15f;

    /// <summary>
    /// Looks are reused in order when there are more cities than looks: the fifth city (index 4)
    /// gets look 0 again.
    /// </summary>
    private static readonly (Color Sky, Color Horizon, string Line)[] CityLooks =
    [
        (Color.FromHex("#4f8fd0"), Color.FromHex("#c4e4ff"), "Cranes, containers and a sea breeze"),
        (Color.FromHex("#c8643c"), Color.FromHex("#f7c98f"), "Red cliffs and long desert roads"),
        (Color.FromHex("#3f8a78"), Color.FromHex("#cfe8c4"), "Timber yards under the pines"),
        (Color.FromHex("#d98a2b"), Color.FromHex("#ffe3a3"), "Sunlit mesas, wide open highways"),
    ];

    private static readonly Color TruckSky = Color.FromHex("#4b3f7a"), TruckHorizon = Color.FromHex("#f3a36f");

    private int _next;

    private PromotionCatalogue(Promotion[] all) => All = all;

    public IReadOnlyList<Promotion> All { get; }

    public static PromotionCatalogue Build()
    {
        var all = new List<Promotion>();
        for (var i = 0; i < TruckModels.Catalogue.Length; i++)
        {
            var truck = TruckModels.Catalogue[i];
            // The wording is fixed here from the catalogue price, so it does not follow prices
            // stored later in the save.
            var line = truck.Price > 0
                ? truck.Price.ToString(CultureInfo.InvariantCulture) + " coins in the showroom"
                : "Ready in your garage";
            all.Add(new Promotion(truck.Name, line, truck.Paint, TruckSky, TruckHorizon,
                PromotionPictures.Paint(truck.Paint, TruckSky, TruckHorizon, seed: i, truck: true, truck.Name), FilmLength(all.Count), i));
        }
        for (var i = 0; i < WorldLayout.Cities.Length; i++)
        {
            var city = WorldLayout.Cities[i];
            var (sky, horizon, line) = CityLooks[i % CityLooks.Length];
            all.Add(new Promotion("Deliver in " + city.Name, line, Color.FromHex("#f4f4f0"), sky, horizon,
                PromotionPictures.Paint(sky, sky, horizon, seed: 10 + i, truck: false, city.Name), FilmLength(all.Count), -1));
        }
        return new PromotionCatalogue(all.ToArray());
    }

    /// <summary>Films last 10 to 15 seconds, a little different each.</summary>
    private static float FilmLength(int index) => ShortestFilm + index * 2 % 6;

    /// <summary>
    /// The next promotion. Picked for the player (they agreed to it): the cheapest truck they have
    /// not bought yet, every other time; otherwise, and once every truck is theirs, each in turn.
    /// </summary>
    public Promotion Next(PrefStore prefs, bool forThePlayer)
    {
        // The turn is used up even when a truck is picked for the player. With a truck still to
        // buy, turns 0 to 3 give the truck, All[1], the truck, All[3].
        var turn = _next++;
        if (forThePlayer && turn % 2 == 0 && CheapestNotOwned(prefs) is { } wanted) return wanted;
        return All[turn % All.Count];
    }

    /// <summary>
    /// A price of 0 counts as owned. Returns null when no truck has a price above 0, which sends
    /// Next back to the plain rotation.
    /// </summary>
    private Promotion? CheapestNotOwned(PrefStore prefs)
    {
        Promotion? best = null;
        var bestPrice = int.MaxValue;
        foreach (var p in All)
        {
            if (!p.IsTruck) continue;
            var key = SaveKeys.TruckPrice(p.Truck);
            // A stored price overrides the catalogue's, so a stored 0 rules out a truck whose
            // catalogue price is higher.
            var price = prefs.HasKey(key) ? prefs.GetInt(key) : TruckModels.Catalogue[p.Truck].Price;
            // The strict comparison keeps the earlier truck when two cost the same.
            if (price > 0 && price < bestPrice) (best, bestPrice) = (p, price);
        }
        return best;
    }
}

/// <summary>Paints the small pictures of the promotions: a sky, a skyline, a road and, for a truck, the truck.</summary>
public static class PromotionPictures
{
    public const int Width = 192, Height = 108;
    private const int RoadTop = 80;

    public static Sprite Paint(Color paint, Color sky, Color horizon, int seed, bool truck, string name)
    {
        var t = new Texture2D(Width, Height, "promotion " + name);
        for (var y = 0; y < Height; y++)
        {
            // The blend reaches the full horizon colour at RoadTop; row 40 is halfway. Rows below
            // that are covered by the road later.
            var row = Color.Lerp(sky, horizon, y / (float)RoadTop);
            for (var x = 0; x < Width; x++) t.SetPixel(x, y, row);
        }
        Disc(t, 150, 26, 11, Color.FromHex("#fff2c4"));

        // Both skylines draw from this one seeded source, so adding, removing or reordering a draw
        // changes the buildings that follow.
        var random = new Random(seed);
        var far = Color.Lerp(sky, Color.Black, 0.35f);
        var near = Color.Lerp(sky, Color.Black, truck ? 0.55f : 0.6f);
        Skyline(t, random, far, tallest: 44, lit: false);
        Skyline(t, random, near, tallest: truck ? 36 : 58, lit: true);

        Rect(t, 0, RoadTop, Width, Height, Color.FromHex("#30343c"));
        for (var x = 4; x < Width; x += 18) Rect(t, x, 93, x + 9, 95, Color.FromHex("#e9e9e2"));
        if (truck) Truck(t, paint);
        t.Apply();
        return new Sprite(t, name);
    }

    private static void Skyline(Texture2D t, Random random, Color color, int tallest, bool lit)
    {
        var window = Color.FromHex("#ffd97a");
        // Starting up to 7 pixels left of the edge lets the first building be cut off; Rect clips
        // the overhang.
        for (var x = -random.Next(0, 8); x < Width;)
        {
            var w = random.Next(10, 24);
            var h = random.Next(tallest / 3, tallest);
            // Two pixels of each building's width stay unpainted as a gap to the next.
            Rect(t, x, RoadTop - h, x + w - 2, RoadTop, color);
            if (lit)
                for (var wy = RoadTop - h + 4; wy < RoadTop - 4; wy += 6)
                    for (var wx = x + 3; wx < x + w - 5; wx += 5)
                        if (random.Next(0, 3) == 0) Rect(t, wx, wy, wx + 2, wy + 2, window);
            x += w;
        }
    }

    private static void Truck(Texture2D t, Color paint)
    {
        Rect(t, 30, 50, 116, 84, Color.FromHex("#dfe3e8"));
        Rect(t, 30, 74, 116, 78, paint);
        Rect(t, 118, 58, 150, 86, paint);
        Rect(t, 134, 61, 148, 71, Color.FromHex("#1f2a38"));
        Rect(t, 114, 82, 152, 86, Color.FromHex("#2a2b30"));
        foreach (var x in (ReadOnlySpan<int>)[48, 64, 100, 140])
        {
            Disc(t, x, 88, 7, Color.FromHex("#17181b"));
            Disc(t, x, 88, 3, Color.FromHex("#c8ccd2"));
        }
    }

    /// <summary>
    /// The right and bottom edges are exclusive: x from 4 to 13 fills 9 pixels. Parts outside the
    /// texture are clipped.
    /// </summary>
    private static void Rect(Texture2D t, int x0, int y0, int x1, int y1, Color c)
    {
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++) t.SetPixel(x, y, c);
    }

    /// <summary>
    /// Both ends are inclusive, so radius 3 spans 7 pixels.
    /// </summary>
    private static void Disc(Texture2D t, int cx, int cy, int r, Color c)
    {
        for (var y = cy - r; y <= cy + r; y++)
            for (var x = cx - r; x <= cx + r; x++)
                if (x >= 0 && y >= 0 && x < Width && y < Height && (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) t.SetPixel(x, y, c);
    }
}
