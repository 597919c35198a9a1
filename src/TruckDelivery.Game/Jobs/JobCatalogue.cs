using System.Globalization;
using System.Numerics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Content;

namespace TruckDelivery.Game.Jobs;

/// <summary>
/// The authored jobs: four cities of five jobs each, farther and better paid down a city's list.
/// Routes are measured along the street grid, depot to pickup yard to drop site.
/// </summary>
public static class JobCatalogue
{
    /// <summary>Speed the allowance is planned at (shown km/h) and the slack on top of it.</summary>
    public const float PlannedSpeedKmh = 50f;
    public const float Slack = 1.3f;
    public const float CouplingSeconds = 60f;

    /// <summary>Unlock key numbers by city and job; the first two of each city are open from the start.</summary>
    public static readonly int[,] Keys =
    {
        { 3, 5, 7, 11, 13 },
        { 17, 23, 29, 31, 37 },
        { 41, 43, 47, 53, 59 },
        { 61, 67, 71, 73, 79 },
    };

    public static readonly float[] Experience = [60f, 80f, 100f, 120f, 150f];

    private static readonly string[,] Companies =
    {
        { "Bayline Freight", "Gullwing Cargo", "Anchorline Logistics", "Tidewater Haulers", "Harborgate Express" },
        { "Canyon Express", "Red Mesa Haulage", "Ironclay Transport", "Dustdevil Freight", "Rimrock Carriers" },
        { "Pinecrest Transport", "Timberline Logistics", "Valley Roadways", "Fernbrook Cargo", "Cedar Ridge Freight" },
        { "Solstice Freight", "Dune Runner Cargo", "Mirage Logistics", "Sunmesa Shipping", "Cactus Line Haulage" },
    };

    /// <summary>Trailer variant of each job: 0 box, 1 tanker, 2 container, 3 pipes, 4 logs.</summary>
    private static readonly int[,] Variants =
    {
        { 0, 1, 2, 3, 4 },
        { 2, 0, 3, 1, 4 },
        { 4, 0, 1, 2, 3 },
        { 1, 2, 0, 4, 3 },
    };

    private static readonly string[][] Products =
    [
        ["Parcels", "Furniture", "Electronics"],
        ["Fuel", "Milk", "Cooking Oil"],
        ["Machine Parts", "Textiles", "Toys"],
        ["Steel Pipes", "Copper Pipes", "Drain Pipes"],
        ["Timber", "Pine Logs", "Oak Logs"],
    ];

    /// <summary>Street-grid route in world units: depot, pickup yard, drop site.</summary>
    public static float RouteUnits(int city, Vector3 dropSite)
    {
        var c = WorldLayout.Cities[city];
        return Grid(c.Depot, c.PickupYard) + Grid(c.PickupYard, dropSite);
    }

    public static float RouteUnits(int city, int job) => RouteUnits(city, Destination(city, job));

    /// <summary>The city's drop sites from the nearest to the farthest, so a list grows in length.</summary>
    public static Vector3 Destination(int city, int job) =>
        Enumerable.Range(0, 5).Select(site => WorldLayout.DropSite(city, site))
            .OrderBy(site => RouteUnits(city, site)).ElementAt(job);

    private static float Grid(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) + MathF.Abs(a.Z - b.Z);

    /// <summary>Route time at the planned speed (m/s × 3 reads as km/h), with slack and the coupling, to 10 s.</summary>
    public static float Allowance(float routeUnits)
    {
        var unitsPerSecond = PlannedSpeedKmh / 3f;
        var seconds = routeUnits / unitsPerSecond * Slack + CouplingSeconds;
        return MathF.Ceiling(seconds / 10f) * 10f;
    }

    public static float Pay(float km) => MathF.Round((400f + 110f * km) / 50f) * 50f;

    public static string ClockText(float seconds)
    {
        var s = (int)seconds;
        return s % 60 == 0 ? $"{s / 60} min" : $"{s / 60} min {s % 60} s";
    }

    /// <summary>The catalogue; the scene hands in the pickup and destination transforms (null in data-only use).</summary>
    public static GameLevels[] Build(Func<int, Transform?>? pickup = null, Func<int, int, Transform?>? drop = null)
    {
        var levels = new GameLevels[WorldLayout.Cities.Length];
        for (var city = 0; city < levels.Length; city++)
        {
            var missions = new Missions[5];
            float lastPay = 0f, lastTime = 0f;
            for (var job = 0; job < 5; job++)
            {
                var to = WorldLayout.Cities[WorldLayout.NearestCity(Destination(city, job))].Name;
                var from = WorldLayout.Cities[city].Name;
                var variant = Variants[city, job];
                var product = Products[variant][(city + job) % 3];
                var km = RouteUnits(city, job) / WorldLayout.UnitsPerKm;
                var kmText = km.ToString("0.0", CultureInfo.InvariantCulture) + " km";
                // Two sites equally far still pay and allow a little more further down the list.
                var timers = lastTime = MathF.Max(Allowance(RouteUnits(city, job)), lastTime + 10f);
                var pay = lastPay = MathF.Max(Pay(km), lastPay + 100f);
                missions[job] = new Missions
                {
                    _pickUpPoint = pickup?.Invoke(city),
                    _dropPoint = drop?.Invoke(city, job),
                    _timers = timers,
                    _trailerIndex = variant,
                    _keyIndex = Keys[city, job],
                    _expPoints = Experience[job],
                    _cashPoints = pay,
                    _cityNo = city,
                    _shipMentTitle = product + " to " + to,
                    _destination = "Destination: " + to,
                    _product = "Product: " + product,
                    _time = "Time: " + ClockText(timers),
                    _distance = "Distance: " + kmText,
                    CouriorCompany = Companies[city, job],
                    CityName = from,
                    CouriorType = product,
                    CouriorCity = to,
                    ShowDistance = kmText,
                    ShowTime = "Time " + ClockText(timers),
                };
            }
            levels[city] = new GameLevels { _cityNo = city, _missions = missions };
        }
        return levels;
    }
}
