/*
 * Builds the objects that scenes have in common and hands the truck data to a play manager. Each
 * builder creates its objects in the scene it is given and returns them for further setup; the
 * class keeps no changing state between calls. A scene with a manager calls Trucks before
 * AuthorCatalogue, because the array from the first goes into the second and its order has to
 * match the catalogue.
 */
using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Scenes;

/// <summary>Pieces every scene is built from: sun and sky, the camera, the trucks, start points.</summary>
public static class SceneParts
{
    public static readonly Color Asphalt = Color.FromHex("#3a3d42");
    public static readonly Color Grass = Color.FromHex("#5b8c3a");

    /// <summary>
    /// Only the rotation is set, in degrees: a directional light shines the same way everywhere, so
    /// its position has no effect.
    /// </summary>
    public static SceneObject Sun(GameScene scene, float pitch = 50f, float yaw = -35f, float intensity = 1.1f)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(pitch, yaw, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional, Color = Color.FromHex("#fff3de"), Intensity = intensity });
        return sun;
    }

    public static Camera MainCamera(GameScene scene, Vector3 position, Vector3 lookAt, float fov = 55f)
    {
        var obj = scene.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = position;
        // LookAt turns the camera from where it stands, so the position has to be set first.
        obj.Transform.LookAt(lookAt);
        return obj.AddComponent(new Camera { FieldOfView = fov, NearClip = 0.3f, FarClip = 1500f });
    }

    /// <summary>
    /// Adds a renderer but no collider, so anything a truck should hit or stand on needs a collider
    /// made separately.
    /// </summary>
    public static SceneObject StaticMesh(GameScene scene, string name, Mesh mesh, Material material, SceneObject? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        return obj;
    }

    /// <summary>
    /// One object per catalogue truck, placed at <paramref name="placement"/>: drivable trucks with
    /// body, wheels and trailer, or display models for the garage and the showroom.
    /// </summary>
    public static SceneObject[] Trucks(GameScene scene, Func<int, (Vector3 Position, float Yaw)> placement, bool drivable)
    {
        var paint = new Material("truck paint", Color.White) { Gloss = 0.6f };
        // One slot per catalogue entry, so index i means the same truck here and in the catalogue.
        var trucks = new SceneObject[TruckModels.Catalogue.Length];
        for (var i = 0; i < trucks.Length; i++)
        {
            var (position, yaw) = placement(i);
            if (drivable)
            {
                trucks[i] = TruckTemplates.Build(scene, i, position, yaw);
                continue;
            }
            var template = TruckModels.Catalogue[i];
            var truck = scene.CreateObject($"Truck{i} {template.Name}");
            truck.Transform.Position = position;
            truck.Transform.Rotation = Rotation.Euler(0, yaw, 0);
            // The mesh sits on a child and the root carries only the placement, so moving or
            // turning the root takes the body along.
            var body = scene.CreateObject("Body", truck);
            body.AddComponent(new MeshRenderer { Mesh = TruckModels.BuildTruckMesh(template), Material = paint });
            trucks[i] = truck;
        }
        return trucks;
    }

    public static SceneObject[] SpawnPoints(GameScene scene, params (Vector3 Position, float Yaw)[] points)
    {
        var parent = scene.CreateObject("SpawnPoints");
        // ToArray runs the lazy Select once; without it each enumeration would create another set
        // of objects. The result keeps the argument order.
        return points.Select((p, i) =>
        {
            var point = scene.CreateObject("SpawnPoint" + i, parent);
            point.Transform.Position = p.Position;
            point.Transform.Rotation = Rotation.Euler(0, p.Yaw, 0);
            return point;
        }).ToArray();
    }

    /// <summary>The authored catalogue lists every scene's flow manager carries.</summary>
    public static void AuthorCatalogue(PlayManager pm, SceneObject[] trucks)
    {
        pm.playerTruck = trucks;
        // Names and prices are read in catalogue order, so entry i of both describes trucks[i] as
        // long as the array keeps that order too.
        pm.TruckName = TruckModels.Catalogue.Select(t => t.Name).ToArray();
        pm.TruckPrice = TruckModels.Catalogue.Select(t => t.Price).ToArray();
        pm.CurCityName = FlowPanels.CityNames;
        pm.InCityLimit = 60f;
        pm.OutCityLimit = 80f;
    }
}
