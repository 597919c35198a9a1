/*
 * Creates the places a delivery runs through and links them to PlayManager and NewGameManager.
 * Depots come first, then one pickup yard and parked trailer per city, then a beacon for each job
 * and a single drop-point template. The arrays filled on the way are what the job catalogue's
 * lookups read at the end, so the catalogue step has to stay last. Build also picks up components
 * that the panels and the scene may have added earlier, such as the timer panel, the timer script
 * and the settlement. Marker and Beacon supply the coloured shapes.
 */
using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Jobs;

namespace TruckDelivery.Game.Scenes;

/// <summary>
/// The delivery-job places of the driving world: the four depots, the pickup yards with their
/// parked trailers, the twenty job destinations, the drop-point template and the catalogue.
/// </summary>
public static class JobSites
{
    /// <summary>
    /// Sizes both the trigger box and the painted pad, so the area the player sees matches the area
    /// that reacts. DropSize does the same for the drop point.
    /// </summary>
    public static readonly Vector3 DepotSize = new(14f, 5f, 14f);
    public static readonly Vector3 DropSize = new(14f, 5f, 14f);
    public static readonly Vector3 PickupTriggerSize = new(4f, 4f, 4f);
    /// <summary>
    /// Drives the trailer model, the length of the pickup pad and the hitch position, which
    /// therefore stay in step when it changes.
    /// </summary>
    public const float ParkedTrailerLength = 11f;

    private static readonly Color DepotColor = Color.FromHex("#3fb06b");
    private static readonly Color PickupColor = Color.FromHex("#f2a23a");
    private static readonly Color DropColor = Color.FromHex("#2f8fe0");

    public static void Build(GameScene scene, PlayManager pm)
    {
        var cities = WorldLayout.Cities;

        var depots = scene.CreateObject("JobDepots");
        // All depots hang under one parent, so PlayManager's free-mode list needs only this entry
        // to reach them together.
        pm.FreeModeObjects.Add(depots);
        for (var city = 0; city < cities.Length; city++)
        {
            var depot = scene.CreateObject("MissionSelectTrigger" + city, depots);
            depot.Transform.Position = cities[city].Depot;
            // The centre is raised by half the height, so the box stands on the ground: a height
            // of 5 gives a centre at 2.5 and a span from 0 to 5. The hitch and drop triggers use
            // the same rule.
            depot.AddComponent(new BoxCollider { Size = DepotSize, Center = new Vector3(0, DepotSize.Y / 2f, 0), IsTrigger = true });
            depot.AddComponent(new MissionSelectTrigger { _currentCityIndex = city });
            depot.AddComponent(new MiniMapMarker { Icon = "truck", Color = DepotColor, Size = 24f });
            Marker(depot, "DepotMarker", DepotSize.X, DepotSize.Z, DepotColor, posts: true);
        }

        pm.PickPoints = new SceneObject[cities.Length];
        pm.PlayerTrailer = new SceneObject[cities.Length];
        for (var city = 0; city < cities.Length; city++)
        {
            var yard = cities[city];
            var pick = scene.CreateObject("PickPoint" + city);
            pick.Transform.Position = yard.PickupYard;
            pick.Transform.Rotation = Rotation.Euler(0, yard.PickupYaw, 0);
            // The pad is 11 + 8 = 19 long, which leaves 4 free beyond each end of the trailer.
            Marker(pick, "PickupMarker", 8f, ParkedTrailerLength + 8f, PickupColor, posts: false);
            pick.AddComponent(new MiniMapMarker { Icon = "pin", Color = PickupColor, Size = 20f });
            pm.PickPoints[city] = pick;

            var parked = scene.CreateObject("PlayerTrailer" + city);
            parked.Transform.Position = yard.PickupYard;
            parked.Transform.Rotation = pick.Transform.Rotation;
            var manager = parked.AddComponent<TrailerManager>();
            manager.Trailer = parked;
            manager.PlayerLoader = TruckTemplates.CargoVariants(scene, parked, ParkedTrailerLength);
            // At the kingpin end, where the truck backs in to couple.
            var hitch = scene.CreateObject("SelectTrailerTrigger", parked);
            // Local z is 11 / 2 + 1 = 6.5, one unit past the trailer's front end. The trigger is 4
            // deep, so it reaches from 4.5 to 8.5 and stays within the pad's 9.5.
            hitch.Transform.LocalPosition = new Vector3(0, 0, ParkedTrailerLength / 2f + 1f);
            hitch.AddComponent(new BoxCollider { Size = PickupTriggerSize, Center = new Vector3(0, PickupTriggerSize.Y / 2f, 0), IsTrigger = true });
            hitch.AddComponent<SelectTrailerTriggerScript>();
            parked.SetActive(false);
            pm.PlayerTrailer[city] = parked;
        }

        // One per job: a beacon at its destination, shown while that job runs.
        pm.Mission = new SceneObject[cities.Length * 5];
        for (var city = 0; city < cities.Length; city++)
            for (var job = 0; job < 5; job++)
            {
                var slot = scene.CreateObject("Mission" + (city * 5 + job));
                slot.Transform.Position = JobCatalogue.Destination(city, job);
                Beacon(slot, DropColor);
                slot.SetActive(false);
                pm.Mission[city * 5 + job] = slot;
            }

        // No position is set here: it stays inactive as a template and is passed to the game
        // manager. Its map marker is a separate child, so the trigger script can hold a reference
        // to it alone.
        var template = scene.CreateObject("DropPoint");
        template.AddComponent(new BoxCollider { Size = DropSize, Center = new Vector3(0, DropSize.Y / 2f, 0), IsTrigger = true });
        Marker(template, "DropMarker", DropSize.X, DropSize.Z, DropColor, posts: true);
        var mapMarker = scene.CreateObject("MapMarker", template);
        mapMarker.Tag = "MapMarker";
        mapMarker.AddComponent(new MiniMapMarker { Icon = "flag", Color = DropColor, Size = 26f });
        var dropTrigger = template.AddComponent<DropPoinTrigger>();
        dropTrigger.instance = mapMarker;
        template.SetActive(false);

        // The count-down writes the HUD's timer text.
        var clock = pm.TimerPanel?.Transform.Children.Select(c => c.Owner.GetComponent<UiText>()).FirstOrDefault(t => t != null);
        // A timer script on PlayManager's object wins. Otherwise one is added to the clock text,
        // and if that is missing too the timer is left out.
        var timer = pm.Owner.GetComponent<TImerScript>() ?? clock?.Owner.AddComponent<TImerScript>();
        if (timer != null && clock != null) timer.timerText = clock;

        var gm = pm.Owner.GetComponent<NewGameManager>() ?? pm.Owner.AddComponent<NewGameManager>();
        // Both lookups index the arrays filled above, so the yards and mission slots must exist
        // before the catalogue asks for them.
        gm._gmMissionsLevels = JobCatalogue.Build(city => pm.PickPoints[city].Transform, (city, job) => pm.Mission[city * 5 + job].Transform);
        gm._dropPoint = template;
        if (pm.Owner.GetComponent<NewDropPoint>() is { } settlement) settlement._gmngInst = gm;
    }

    /// <summary>A flat coloured pad on the ground, optionally with corner posts to be seen from afar.</summary>
    private static void Marker(SceneObject owner, string name, float width, float length, Color color, bool posts)
    {
        var mb = new MeshBuilder();
        // Centred at 0.03 and 0.04 thick, the pad spans 0.01 to 0.05, so its faces never coincide
        // with ground at height 0.
        mb.AddBox(new Vector3(0, 0.03f, 0), new Vector3(width, 0.04f, length), color);
        // The signs -1 and 1 give the four corners; for a 14 by 14 pad the posts stand at x and z
        // of plus or minus 7 and rise from 0 to 3.
        if (posts)
            foreach (var x in new[] { -1f, 1f })
                foreach (var z in new[] { -1f, 1f })
                    mb.AddBox(new Vector3(x * width / 2f, 1.5f, z * length / 2f), new Vector3(0.4f, 3f, 0.4f), color);
        var marker = owner.Scene.CreateObject(name, owner);
        marker.AddComponent(new MeshRenderer { Mesh = mb.ToMesh(name), Material = new Material(name, Color.White) { Unlit = true } });
    }

    private static void Beacon(SceneObject owner, Color color)
    {
        var mb = new MeshBuilder();
        // A thin post from 0 to 12 with a wider cap from 12 to 13, drawn unlit so that it keeps
        // its colour in shade.
        mb.AddBox(new Vector3(0, 6f, 0), new Vector3(0.8f, 12f, 0.8f), color);
        mb.AddBox(new Vector3(0, 12.5f, 0), new Vector3(2.4f, 1f, 2.4f), color);
        owner.AddComponent(new MeshRenderer { Mesh = mb.ToMesh("beacon"), Material = new Material("beacon", Color.White) { Unlit = true } });
    }
}
