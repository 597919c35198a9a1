using System.Numerics;

namespace TruckDelivery.Game.Content;

/// <summary>One city of the world: where its truck starts, its job depot and its pickup yard.</summary>
public sealed record CityLayout(
    int Number,
    string Name,
    Vector3 Center,
    Vector3 StartPoint,
    float StartYaw,
    Vector3 Depot,
    Vector3 PickupYard,
    float PickupYaw);

/// <summary>
/// Where things are in the driving world. Four cities on the corners of a square joined by
/// highways; 250 world units make one shown km. Every other builder places its things from here,
/// so the roads, the depots, the jobs and the route graph agree.
/// </summary>
public static class WorldLayout
{
    public const float UnitsPerKm = 250f;
    public const float CitySpacing = 1600f;
    public const float CityRadius = 220f;
    public const float HighwayWidth = 16f;
    public const float StreetWidth = 12f;

    public static readonly CityLayout[] Cities =
    [
        City(0, "Harbor Bay", new Vector3(0f, 0f, 0f)),
        City(1, "Redrock", new Vector3(CitySpacing, 0f, 0f)),
        City(2, "Pine Valley", new Vector3(0f, 0f, CitySpacing)),
        City(3, "Sunmesa", new Vector3(CitySpacing, 0f, CitySpacing)),
    ];

    /// <summary>
    /// In each city: the start point on the main street, the depot a block ahead, and the pickup
    /// yard off the cross street. Offsets are the same in every city so the street grid lines up.
    /// </summary>
    private static CityLayout City(int number, string name, Vector3 center) => new(
        number,
        name,
        center,
        StartPoint: center + new Vector3(3f, 0.3f, -120f),
        StartYaw: 0f,
        Depot: center + new Vector3(3f, 0f, -40f),
        PickupYard: center + new Vector3(90f, 0f, 60f),
        PickupYaw: 90f);

    /// <summary>
    /// Drop-off sites: per city, five destinations with growing distance, on streets of this city
    /// and of the others (jobs run from 2 to 12 shown km along the roads).
    /// </summary>
    public static Vector3 DropSite(int city, int job)
    {
        var from = Cities[city].Center;
        var other = Cities[(city + 1 + job % 3) % 4].Center;
        return job switch
        {
            0 => from + new Vector3(-150f, 0f, 150f),            // across town
            1 => Cities[(city + 1) % 4].Center + new Vector3(-150f, 0f, -150f),
            2 => other + new Vector3(150f, 0f, 150f),
            3 => Cities[3 - city].Center + new Vector3(150f, 0f, -150f),
            _ => Cities[3 - city].Center + new Vector3(-150f, 0f, 150f),
        };
    }

    /// <summary>The city number of the city whose centre is nearest a point.</summary>
    public static int NearestCity(Vector3 p)
    {
        var best = 0;
        for (var i = 1; i < Cities.Length; i++)
            if (Vector3.DistanceSquared(p, Cities[i].Center) < Vector3.DistanceSquared(p, Cities[best].Center)) best = i;
        return best;
    }
}
