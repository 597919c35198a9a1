/*
 * Fills a scene with a minimal world: a light, a ground slab, a simple box model, a main camera
 * and a small canvas with a title and a button. The scene classes at the end forward to this one
 * builder and differ only in the title they pass, so any change to the builder shows in all of
 * them.
 */
using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;

namespace TruckDelivery.Game.Scenes;

// Temporary stand-ins while the real scenes are authored.
internal static class PlaceholderWorld
{
    public static void Build(GameScene scene, string title)
    {
        var light = scene.CreateObject("Sun");
        light.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
        light.AddComponent<Light>();

        var ground = scene.CreateObject("Ground");
        var mb = new MeshBuilder();
        // The slab is 1 thick and centred at -0.5, which puts its top at height 0. The box model
        // relies on that: 3 high and centred at 1.5, it rests on the ground.
        mb.AddBox(new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), new Color(0.35f, 0.55f, 0.25f));
        ground.AddComponent(new MeshRenderer { Mesh = mb.ToMesh("ground"), Material = new Material("grass", Color.White) });

        var box = scene.CreateObject("Box");
        var bb = new MeshBuilder();
        bb.AddBox(new Vector3(0, 1.5f, 0), new Vector3(3, 3, 6), new Color(0.8f, 0.2f, 0.15f));
        bb.AddCylinder(new Vector3(0, 0.6f, 2), Quaternion.Identity, 0.6f, 3.4f, 20, new Color(0.1f, 0.1f, 0.1f), new Color(0.6f, 0.6f, 0.6f));
        box.AddComponent(new MeshRenderer { Mesh = bb.ToMesh("box"), Material = new Material("paint", Color.White) });

        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(8, 5, -10);
        // Comes after the position is set, because the viewing direction is worked out from where
        // the camera stands at that moment.
        cam.Transform.LookAt(new Vector3(0, 1, 0));
        cam.AddComponent<Camera>();

        var canvasObj = scene.CreateObject("Canvas");
        canvasObj.AddComponent<UiElement>();
        canvasObj.AddComponent<Canvas>();
        var label = scene.CreateObject("Title", canvasObj);
        // Vertical anchors run from 0 at the top to 1 at the bottom. A positive offset moves the
        // title down from the top edge, and the button's negative one lifts it off the bottom
        // edge.
        label.AddComponent<UiElement>().Place(new Vector2(0.5f, 0f), new Vector2(600, 60), new Vector2(0, 20));
        label.AddComponent(new UiText { Text = title, FontSize = 40 });
        var button = scene.CreateObject("Button", canvasObj);
        button.AddComponent<UiElement>().Place(new Vector2(0.5f, 1f), new Vector2(240, 64), new Vector2(0, -30));
        button.AddComponent(new UiImage { Color = new Color(0.95f, 0.6f, 0.1f), CornerRadius = 12 });
        button.AddComponent<UiButton>();
        var text = scene.CreateObject("Label", button);
        // Stretching ties the caption to the button's rectangle, so resizing the button needs no
        // second change here.
        text.AddComponent<UiElement>().Stretch();
        text.AddComponent(new UiText { Text = "PLAY", FontSize = 28, Color = Color.Black });
    }
}

public static class GarageScene { public static void Build(GameScene scene) => PlaceholderWorld.Build(scene, "Garage"); }
public static class PlayOneScene { public static void Build(GameScene scene) => PlaceholderWorld.Build(scene, "PlayOne"); }
public static class HomeScene { public static void Build(GameScene scene) => PlaceholderWorld.Build(scene, "Home"); }
public static class TestTrackScene { public static void Build(GameScene scene) => PlaceholderWorld.Build(scene, "Test Track"); }
