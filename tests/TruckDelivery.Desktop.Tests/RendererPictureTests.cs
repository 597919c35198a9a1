using System.Numerics;
using Raylib_cs;
using TruckDelivery.Desktop.Rendering;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using Camera = TruckDelivery.Engine.Rendering.Camera;
using Color = TruckDelivery.Engine.Rendering.Color;
using Material = TruckDelivery.Engine.Rendering.Material;
using Sprite = TruckDelivery.Engine.Rendering.Sprite;

namespace TruckDelivery.Desktop.Tests;

/// <summary>
/// The renderer in a real window in this process, on a small scene built to show the classic
/// faults: the world mirrored left to right, faces culled the wrong way round, no shading, a flat
/// sky, a camera texture shown upside down.
/// </summary>
[Collection(DisplayCollection.Name)]
public class RendererPictureTests(XDisplay display)
{
    private const int W = 320, H = 180;
    private static readonly Color Red = new(0.9f, 0.1f, 0.1f), Blue = new(0.1f, 0.2f, 0.95f);
    private static readonly Color Cyan = new(0f, 0.9f, 0.9f), Yellow = new(1f, 1f, 0f), Magenta = new(1f, 0f, 1f);

    private static void BuildScene(GameScene scene)
    {
        // Sun from ahead and above: the boxes' tops are lit, the faces toward the camera are not.
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(50f, 180f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional, Intensity = 1f });

        var world = new MeshBuilder();
        world.AddBox(new Vector3(0, -0.5f, 20), new Vector3(200, 1, 200), new Color(0.25f, 0.6f, 0.25f));
        world.AddBox(new Vector3(2.4f, 0.8f, 8), new Vector3(1.6f, 1.6f, 1.6f), Red);
        world.AddBox(new Vector3(-2.4f, 0.8f, 8), new Vector3(1.6f, 1.6f, 1.6f), Blue);
        // Two quads in the middle: the upper one faces the camera, the lower one faces away.
        world.AddQuad(new Vector3(-0.5f, 1.6f, 8), new Vector3(-0.5f, 2.4f, 8), new Vector3(0.5f, 2.4f, 8), new Vector3(0.5f, 1.6f, 8), Cyan);
        world.AddQuad(new Vector3(0.5f, 0.3f, 8), new Vector3(0.5f, 1.1f, 8), new Vector3(-0.5f, 1.1f, 8), new Vector3(-0.5f, 0.3f, 8), Yellow);
        var ground = scene.CreateObject("World");
        ground.AddComponent(new MeshRenderer { Mesh = world.ToMesh("world"), Material = new Material("world", Color.White) });

        var eye = new Vector3(0, 2.5f, 0);
        var target = new Vector3(0, 1.2f, 8);
        var main = scene.CreateObject("Main Camera");
        main.Tag = Camera.MainCameraTag;
        main.Transform.Position = eye;
        main.Transform.LookAt(target);
        main.AddComponent(new Camera { FieldOfView = 60f });

        var mirror = new RenderTexture(64, 64, "mirror");
        var second = scene.CreateObject("Texture Camera");
        second.Transform.Position = eye;
        second.Transform.LookAt(target);
        second.AddComponent(new Camera { FieldOfView = 60f, TargetTexture = mirror });

        // The texture camera's picture on a screen in the world, above the blue box.
        var screen = new MeshBuilder();
        screen.AddQuad(new Vector3(-3f, 1.9f, 8), new Vector3(-3f, 3.1f, 8), new Vector3(-1.8f, 3.1f, 8), new Vector3(-1.8f, 1.9f, 8), Color.White);
        var board = scene.CreateObject("Screen");
        board.AddComponent(new MeshRenderer { Mesh = screen.ToMesh("screen"), Material = new Material("screen", Color.White) { Unlit = true, RenderTexture = mirror } });

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<UiElement>();
        canvas.AddComponent(new Canvas { ReferenceResolution = new Vector2(W, H) });
        var badge = canvas.CreateChild("Badge");
        badge.AddComponent<UiElement>().Place(Vector2.Zero, new Vector2(60, 30), new Vector2(10, 10));
        badge.AddComponent(new UiImage { Color = Magenta, CornerRadius = 8 });
        var picture = canvas.CreateChild("Picture");
        picture.AddComponent<UiElement>().Place(Vector2.One, new Vector2(64, 64), new Vector2(-6, -6));
        picture.AddComponent(new UiImage { Sprite = new Sprite(mirror) });
    }

    // The window host draws texture cameras and the sun's map at the end of a frame for the next
    // one; a caller that only renders gets them drawn in the same frame. Both must show the same.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTestSceneComesOutTheRightWayRoundLitAndShaded(bool drawTexturesForNextFrame)
    {
        display.RequireDisplay();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "renderer test");
        Assert.True(Raylib.IsWindowReady(), "no OpenGL 3.3 window could be opened");
        Picture shot;
        var runtime = new GameRuntime();
        try
        {
            runtime.Screen.Width = W;
            runtime.Screen.Height = H;
            runtime.Scenes.Register(new SceneDefinition("picture", -1, BuildScene));
            runtime.Scenes.LoadNow("picture");
            using var gpu = new GpuResources();
            using var fonts = new FontLibrary();
            using var scene = new SceneRenderer(gpu);
            var ui = new UiRenderer(gpu, fonts);
            shot = default!;
            for (var frame = 0; frame < 2; frame++)
            {
                runtime.Tick(1f / 60f);
                Raylib.BeginDrawing();
                scene.Render(runtime, W, H);
                ui.Render(runtime);
                Rlgl.DrawRenderBatchActive();
                if (frame == 1) shot = Picture.FromScreen(W, H);
                if (drawTexturesForNextFrame) scene.RenderForNextFrame(runtime);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }

        bool IsRed((int R, int G, int B) c) => c.R > 90 && c.G < c.R / 2 && c.B < c.R / 2;
        bool IsBlue((int R, int G, int B) c) => c.B > 70 && c.R < c.B / 2 && c.G < c.B / 2;
        bool IsCyan((int R, int G, int B) c) => c.G > 90 && c.B > 90 && c.R < c.G / 3;
        bool IsYellow((int R, int G, int B) c) => c.R > 120 && c.G > 120 && c.B < c.R / 3;

        // The world: the area left of the UI picture in the bottom-right corner.
        var world = shot.Region(0, 0, W - 80, H);
        var red = world.Where(p => IsRed(p.Color)).ToList();
        var blue = world.Where(p => IsBlue(p.Color)).ToList();
        Assert.True(red.Count > 100 && blue.Count > 100, $"boxes not found: {red.Count} red, {blue.Count} blue pixels");
        // +X is on the right for a camera looking along +Z.
        Assert.True(red.Average(p => p.X) > W / 2f && blue.Average(p => p.X) < W / 2f,
            $"mirrored: red box at x {red.Average(p => p.X):0}, blue box at x {blue.Average(p => p.X):0}");
        // Front faces drawn, back faces culled.
        Assert.True(world.Count(p => IsCyan(p.Color)) > 50, "the quad facing the camera is missing");
        Assert.Equal(0, world.Count(p => IsYellow(p.Color)));
        // Sunlit top and shaded front of the same box differ clearly.
        var shades = red.Select(p => p.Color.R).ToList();
        Assert.True(shades.Max() - shades.Min() > 40, $"the red box is flat: shades {shades.Min()}..{shades.Max()}");

        // The same picture on a quad in the world: sky at its top edge, ground at its bottom edge.
        var screenTop = shot.At(ScreenPoint(runtime, new Vector3(-2.4f, 3.0f, 8)));
        var screenBottom = shot.At(ScreenPoint(runtime, new Vector3(-2.4f, 2.0f, 8)));
        Assert.True(screenTop.B > screenTop.G && screenBottom.G > screenBottom.B,
            $"the camera texture on a mesh is upside down: top {screenTop}, bottom {screenBottom}");

        // Sky: a gradient, bluer and darker up top than at the horizon.
        var top = shot.At(W / 2 - 60, 1);
        var low = shot.At(W / 2 - 60, H / 2 - 40);
        Assert.True(top.B > top.R + 20, $"the sky is not blue at the top: {top}");
        Assert.True(Math.Abs(top.R - low.R) + Math.Abs(top.G - low.G) > 15, $"the sky has no gradient: {top} vs {low}");

        // UI over the world: the rounded badge, with its corner left clear.
        var badge = shot.At(40, 25);
        Assert.True(badge.R > 200 && badge.B > 200 && badge.G < 60, $"badge colour {badge}");
        var corner = shot.At(10, 10);
        Assert.False(corner.R > 200 && corner.B > 200 && corner.G < 60, "the badge's corner is not rounded");

        // The texture camera's picture in the corner: sky above, ground below, boxes the right way round.
        var inset = shot.Region(W - 70, H - 70, 64, 64);
        var insetTop = shot.At(W - 38, H - 68);
        var insetBottom = shot.At(W - 38, H - 8);
        Assert.True(insetTop.B > insetTop.G && insetBottom.G > insetBottom.B, $"the camera texture is upside down: top {insetTop}, bottom {insetBottom}");
        var insetRed = inset.Where(p => IsRed(p.Color)).ToList();
        var insetBlue = inset.Where(p => IsBlue(p.Color)).ToList();
        Assert.True(insetRed.Count > 5 && insetBlue.Count > 5 && insetRed.Average(p => p.X) > insetBlue.Average(p => p.X),
            "the camera texture is mirrored or empty");
    }

    private static (int X, int Y) ScreenPoint(GameRuntime runtime, Vector3 world)
    {
        var p = Camera.Main(runtime)!.WorldToScreenPoint(world, runtime.Screen);
        return (Math.Clamp((int)p.X, 0, W - 1), Math.Clamp((int)p.Y, 0, H - 1));
    }
}
