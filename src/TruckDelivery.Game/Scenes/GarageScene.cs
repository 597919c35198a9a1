/*
 * Assembles the garage: light, camera and workshop mesh first, then the PlayManager with its
 * panels, then the trucks. The order matters from the manager on, because the catalogue, spawn
 * points and selected truck are all written to the PlayManager that FlowPanels.Build returns.
 * BuildWorkshop gathers the whole room in one MeshBuilder and adds it to the scene as a single
 * static mesh.
 */
using System.Numerics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Scenes;

/// <summary>"garage": the hub with the home screen over a lit workshop and the selected truck.</summary>
public static class GarageScene
{
    public static void Build(GameScene scene)
    {
        scene.RenderSettings.AmbientColor = new System.Numerics.Vector4(0.42f, 0.42f, 0.46f, 1f);
        SceneParts.Sun(scene, 40f, -60f, 0.9f);
        SceneParts.MainCamera(scene, new Vector3(-9.5f, 3.4f, 9f), new Vector3(1.2f, 1.6f, 0f), 50f);
        BuildWorkshop(scene);
        var manager = scene.CreateObject("PlayManager");
        var pm = FlowPanels.Build(scene, manager);
        // The placement ignores its argument, so all trucks stand on the same spot and would
        // overlap if more than one were shown.
        var trucks = SceneParts.Trucks(scene, _ => (Vector3.Zero, 20f), drivable: false);
        SceneParts.AuthorCatalogue(pm, trucks);
        // The display spot: the truck panel puts the shown truck back here.
        pm.SpawnPoints = SceneParts.SpawnPoints(scene, Enumerable.Repeat((Vector3.Zero, 20f), 4).ToArray());
        // Index 3 is the fourth truck, so the list must hold at least four or this throws.
        pm.playerIns = trucks[3];
        Ui.SaveNotice.Build(scene, UiKit.Bottom, -44f);
    }

    internal static void BuildWorkshop(GameScene scene)
    {
        var mb = new MeshBuilder();
        // Floor with painted bay lines.
        mb.AddBox(new Vector3(0, -0.05f, 0), new Vector3(40, 0.1f, 40), Color.FromHex("#6d6c68"));
        // Gives x = -12, -4, 4 and 12: four lines around three bays. Each line's top is at 0.015,
        // just above the floor's top at 0, so the surfaces do not coincide.
        for (var x = -12; x <= 12; x += 8)
            mb.AddBox(new Vector3(x, 0.005f, 0), new Vector3(0.2f, 0.02f, 16f), Color.FromHex("#e8c547"));
        // Back and side walls with a roller door.
        mb.AddBox(new Vector3(0, 4, -12), new Vector3(40, 8, 0.4f), Color.FromHex("#8f9aa6"));
        // Layered by depth: the wall's face is at z = -11.8, the door reaches -11.7 and the slats
        // below reach -11.66, so each stands out from the one behind.
        mb.AddBox(new Vector3(0, 3.2f, -11.75f), new Vector3(9, 6.4f, 0.1f), Color.FromHex("#5e6873"));
        for (var y = 0.4f; y < 6.4f; y += 0.4f)
            mb.AddBox(new Vector3(0, y, -11.68f), new Vector3(9, 0.05f, 0.04f), Color.FromHex("#4b545e"));
        mb.AddBox(new Vector3(20, 4, 0), new Vector3(0.4f, 8, 40), Color.FromHex("#7f8a96"));
        // Tool benches and tyre stacks along the wall.
        mb.AddBox(new Vector3(12, 0.5f, -10.5f), new Vector3(5, 1f, 1.4f), Color.FromHex("#b5452f"));
        mb.AddBox(new Vector3(-12, 0.5f, -10.5f), new Vector3(5, 1f, 1.4f), Color.FromHex("#3a6ea5"));
        for (var i = 0; i < 4; i++)
            TruckDelivery.Game.Content.TruckModels.AddWheel(mb, new Vector3(16.5f, 0.55f + i * 0.5f, -9f), 0.55f);
        mb.Placement = System.Numerics.Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        // Ceiling lamps.
        mb.Placement = System.Numerics.Matrix4x4.Identity;
        // Lamps at x = -10, 0 and 10, hung just under the top of the 8-high walls.
        for (var x = -10; x <= 10; x += 10)
            mb.AddBox(new Vector3(x, 7.6f, -2), new Vector3(3, 0.15f, 0.6f), Color.FromHex("#fffbe8"));
        SceneParts.StaticMesh(scene, "Workshop", mb.ToMesh("workshop"), new Material("workshop", Color.White) { Gloss = 0.1f });
    }
}
