using System.Numerics;
using Raylib_cs;
using TruckDelivery.Desktop.Rendering;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using Camera = TruckDelivery.Engine.Rendering.Camera;
using Color = TruckDelivery.Engine.Rendering.Color;
using Material = TruckDelivery.Engine.Rendering.Material;

namespace TruckDelivery.Desktop.Tests;

/// <summary>
/// The merged static world in a real window: a chunk is drawn when any of it is in view and
/// within its draw distance, and left out (and counted) otherwise.
/// </summary>
[Collection(DisplayCollection.Name)]
public class StaticWorldPictureTests(XDisplay display, StaticWorldPictureTests.Window window) : IClassFixture<StaticWorldPictureTests.Window>
{
    /// <summary>One window for every case: a process can open only so many in a row under Xvfb.</summary>
    public sealed class Window : IDisposable
    {
        public bool Open { get; private set; }

        public void Ensure()
        {
            if (Open) return;
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(W, H, "static world test");
            Open = Raylib.IsWindowReady();
        }

        public void Dispose()
        {
            if (Open) Raylib.CloseWindow();
        }
    }

    private const int W = 160, H = 90;

    // The camera looks along +Z with a 60° field of view (about ±46° across); the boxes stand
    // relative to it, all inside one square of the merge's grid so each is one chunk.
    private static readonly Vector3 Eye = new(128f, 10f, 100f);

    public static TheoryData<string, Vector3, float, bool> Cases => new()
    {
        { "in the middle of the view", new Vector3(0f, 0f, 20f), 0f, true },
        { "half out past the left edge", new Vector3(-27f, 0f, 20f), 0f, true },
        { "wholly out to the left", new Vector3(-40f, 0f, 20f), 0f, false },
        { "behind the eye", new Vector3(0f, 0f, -20f), 0f, false },
        { "past its draw distance", new Vector3(0f, 0f, 60f), 50f, false },
        { "inside its draw distance", new Vector3(0f, 0f, 40f), 50f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AStaticChunkIsDrawnOnlyWhenSomeOfItCanBeSeen(string where, Vector3 at, float drawDistance, bool drawn)
    {
        display.RequireDisplay();
        window.Ensure();
        Assert.True(window.Open, "no OpenGL 3.3 window could be opened");
        var runtime = new GameRuntime();
        runtime.Screen.Width = W;
        runtime.Screen.Height = H;
        runtime.Scenes.Register(new SceneDefinition("chunks", -1, scene =>
        {
            var main = scene.CreateObject("Main Camera");
            main.Transform.Position = Eye;
            main.Tag = Camera.MainCameraTag;
            main.AddComponent(new Camera { FieldOfView = 60f, FarClip = 200f, ClearFlags = CameraClear.SolidColor, BackgroundColor = Color.Black });
            var box = new MeshBuilder();
            box.AddBox(Vector3.Zero, new Vector3(20f, 20f, 2f), Color.White);
            var obj = scene.CreateObject("Box");
            obj.Transform.Position = Eye + at;
            obj.AddComponent(new MeshRenderer
            {
                Mesh = box.ToMesh("box"), Material = new Material("red", new Color(1f, 0f, 0f)) { Unlit = true },
                Static = true, DrawDistance = drawDistance,
            });
        }));
        runtime.Scenes.LoadNow("chunks");
        using var gpu = new GpuResources();
        using var scene = new SceneRenderer(gpu);
        runtime.Tick(1f / 60f);
        Raylib.BeginDrawing();
        scene.Stats.BeginFrame();
        scene.Render(runtime, W, H);
        Rlgl.DrawRenderBatchActive();
        var shot = Picture.FromScreen(W, H);
        var stats = scene.Stats;
        Raylib.EndDrawing();

        var red = shot.Region(0, 0, W, H).Count(p => p.Color.R > 200 && p.Color.G < 40);
        Assert.Equal(drawn ? 1 : 0, stats.Draws[RenderStats.Screen]);
        Assert.Equal(drawn ? 0 : 1, stats.Culled[RenderStats.Screen]);
        if (drawn) Assert.True(red > 20, $"{where}: drawn, yet only {red} red pixels");
        else Assert.Equal(0, red);
    }
}
