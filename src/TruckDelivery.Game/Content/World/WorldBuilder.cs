using System.Numerics;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Content.World;

/// <summary>The merged builders of one part of the world: one mesh, one draw call, per material.</summary>
internal sealed class WorldRegion
{
    private readonly List<(Material Material, MeshBuilder Builder)> _builders = new();

    public WorldRegion(string name, float drawDistance = 0f)
    {
        Name = name;
        DrawDistance = drawDistance;
    }

    public string Name { get; }

    /// <summary>Beyond this distance from the eye, metres, a renderer may leave the region's meshes out; 0 never.</summary>
    public float DrawDistance { get; }

    /// <summary>
    /// Metres at which the street dressing (benches, signs, bus stops, parked cars, traffic
    /// lights) is dropped: a bench there is a few pixels, and the haze starts a little further.
    /// </summary>
    public const float SmallPropDistance = 220f;

    /// <summary>The small things of this region, drawn only near the eye.</summary>
    public WorldRegion Small => _small ??= new WorldRegion(Name + " small props", SmallPropDistance);
    private WorldRegion? _small;

    /// <summary>The builder of everything in this region drawn with <paramref name="material"/>.</summary>
    public MeshBuilder this[Material material]
    {
        get
        {
            foreach (var (m, b) in _builders)
                if (m == material) return b;
            var builder = new MeshBuilder { WorldUv = WorldMaterials.UsesWorldUv(material) };
            _builders.Add((material, builder));
            return builder;
        }
    }

    /// <summary>Untextured scenery in its vertex colours: trees, poles, rails, boards.</summary>
    public MeshBuilder Props => this[WorldMaterials.Props];
    public MeshBuilder Glow => this[WorldMaterials.Glow];
    public MeshBuilder Water => this[WorldMaterials.Water];

    public IReadOnlyList<(Material Material, MeshBuilder Builder)> Builders => _builders;
}

/// <summary>
/// Builds the drawn and collidable world of "PlayOne": four cities on a street grid, highways
/// between them, grass and sand country, trees, lamps, signs and rails. Drawing is merged into a
/// few meshes per region; collision is one flat ground box, thin surface boxes carrying the grass
/// and sand materials, and one box per building, rail run or rock.
/// </summary>
public static class WorldBuilder
{
    public const float GroundTop = 0f;
    /// <summary>Top of the grass and sand boxes: a centimetre proud of the ground, so wheels roll on.</summary>
    public const float SurfaceTop = 0.01f;

    /// <summary>The layer of the highways' guard rails: solid for everything, but traffic's obstacle rays look past them.</summary>
    public const int RailLayer = 9;

    // Drawn layers sit apart by centimetres to decimetres (the colliders do not follow them):
    // coplanar ground quads flicker far off, where the depth buffer runs out of precision.
    internal const float BaseY = -0.25f;
    internal const float FieldY = -0.04f;
    internal const float TownFloorY = -0.03f;

    /// <summary>Every street and highway as a centre line with its width, split at junctions.</summary>
    public static IReadOnlyList<RoadPolyline> RoadCenterlines => RoadNetwork.Roads;

    /// <summary>Junction points of the network (three or more roads meet).</summary>
    public static IReadOnlyList<Vector3> Junctions => RoadNetwork.Junctions();

    /// <summary>Inside a city's limits (its street grid and outskirts), where the town speed limit holds.</summary>
    public static bool InCity(Vector3 p)
    {
        foreach (var c in WorldLayout.Cities)
            if (MathF.Abs(p.X - c.Center.X) <= WorldLayout.CityRadius && MathF.Abs(p.Z - c.Center.Z) <= WorldLayout.CityRadius) return true;
        return false;
    }

    /// <summary>Distance from a point to the nearest road centre line.</summary>
    public static float DistanceToRoad(Vector3 p) => RoadNetwork.NearestRoad(p, out _);

    /// <summary>Colliders and meshes made by the running game's last build, for the budget checks.</summary>
    public static int LastColliderCount => RuntimeSlot<BuildFigures>.Value?.Colliders ?? 0;
    public static int LastVertexCount => RuntimeSlot<BuildFigures>.Value?.Vertices ?? 0;

    private sealed record BuildFigures(int Colliders, int Vertices);

    // The build under way: it runs start to end on one thread, and games built side by side each have their own.
    [ThreadStatic] private static int _colliders;
    [ThreadStatic] private static SceneObject? _colliderRoot;
    [ThreadStatic] private static GameScene? _scene;

    public static SceneObject Build(GameScene scene)
    {
        _scene = scene;
        _colliders = 0;
        var root = scene.CreateObject("World");
        _colliderRoot = scene.CreateObject("World Colliders", root);

        // One ground slab under the whole map: nothing can fall off, roads ride on its top.
        var span = RoadNetwork.MapMax - RoadNetwork.MapMin;
        var mid = (RoadNetwork.MapMax + RoadNetwork.MapMin) / 2f;
        StaticBox("Ground", new Vector3(mid, GroundTop - 1f, mid), new Vector3(span, 2f, span));

        var country = new WorldRegion("Country");
        var cities = WorldLayout.Cities.Select(c => new WorldRegion(c.Name)).ToArray();
        WorldRegion RegionAt(Vector3 p)
        {
            foreach (var c in WorldLayout.Cities)
                if (MathF.Abs(p.X - c.Center.X) <= WorldLayout.CityRadius + 20f && MathF.Abs(p.Z - c.Center.Z) <= WorldLayout.CityRadius + 20f)
                    return cities[c.Number];
            return country;
        }

        // Under everything a verge of grass, where roads and fields leave the ground open.
        Props.Rect(country[WorldMaterials.Grass], RoadNetwork.MapMin, RoadNetwork.MapMin, RoadNetwork.MapMax, RoadNetwork.MapMax, BaseY, Verge);
        SurfaceBuilder.Build(country, RegionAt);
        RoadBuilder.Build(RegionAt);
        foreach (var city in WorldLayout.Cities) CityBuilder.Build(cities[city.Number], city);
        SurfaceBuilder.Decorate(country);
        SurfaceBuilder.MapEdge(country);
        // The GRAPHICS page's street detail, as it stands when the drive is built.
        WorldDressing.Build(WorldDressing.Plan(Ui.GraphicsSettings.Read(scene.Runtime.Prefs).StreetDetail), RegionAt);

        var vertices = 0;
        foreach (var region in cities.Append(country))
        {
            var parent = scene.CreateObject(region.Name, root);
            foreach (var part in region.Small is var small && small.Builders.Count > 0 ? [region, small] : new[] { region })
                foreach (var (material, builder) in part.Builders)
                    vertices += Emit(scene, parent, part.Name + " " + material.Name, builder, material, castShadows: !WorldMaterials.LiesFlat(material), part.DrawDistance);
        }
        RuntimeSlot<BuildFigures>.Value = new BuildFigures(_colliders, vertices);
        _scene = null;
        _colliderRoot = null;
        return root;
    }

    private static readonly Color Verge = new(0.93f, 0.96f, 0.9f);

    // Static: the renderer merges it with the rest of the fixed world into chunks it culls one by one.
    private static int Emit(GameScene scene, SceneObject parent, string name, MeshBuilder mb, Material material, bool castShadows, float drawDistance)
    {
        if (mb.VertexCount == 0) return 0;
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent(new MeshRenderer { Mesh = mb.ToMesh(name), Material = material, CastShadows = castShadows, Static = true, DrawDistance = drawDistance });
        return mb.VertexCount;
    }

    /// <summary>A static axis-aligned box collider; <paramref name="surface"/> names its physic material.</summary>
    internal static BoxCollider StaticBox(string name, Vector3 center, Vector3 size, string? surface = null)
    {
        var obj = _scene!.CreateObject(name, _colliderRoot);
        obj.Transform.Position = center;
        var box = obj.AddComponent(new BoxCollider { Size = size });
        if (surface != null) box.SharedMaterial = PhysicMaterial.Load(surface);
        _colliders++;
        return box;
    }

    /// <summary>A thin surface box whose top sits at <see cref="SurfaceTop"/>.</summary>
    internal static void SurfacePatch(string name, float x0, float z0, float x1, float z1, string surface) =>
        StaticBox(name, new Vector3((x0 + x1) / 2f, SurfaceTop - 0.1f, (z0 + z1) / 2f), new Vector3(x1 - x0, 0.2f, z1 - z0), surface);
}
