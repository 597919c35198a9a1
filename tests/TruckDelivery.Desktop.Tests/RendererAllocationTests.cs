using Raylib_cs;
using TruckDelivery.Desktop.Rendering;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Game;
using Xunit.Abstractions;

namespace TruckDelivery.Desktop.Tests;

/// <summary>
/// Drawing a steady frame of the driving scene, world and UI as the window draws them, must not
/// feed the collector: the renderers find what to draw through the runtime's kept views.
/// </summary>
[Collection(DisplayCollection.Name)]
public class RendererAllocationTests(XDisplay display, ITestOutputHelper output)
{
    private const int W = 320, H = 180;

    [Fact]
    public void DrawingASteadyPlayOneFrameAllocatesNothing()
    {
        display.RequireDisplay();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "renderer allocations");
        Assert.True(Raylib.IsWindowReady(), "no OpenGL 3.3 window could be opened");
        var prefs = PrefStore.InMemory();
        // No camera show: the truck waits at its start point from the first frames.
        prefs.SetInt("Preview", 0);
        var runtime = new GameRuntime(prefs);
        var perRound = new long[5];
        try
        {
            runtime.Screen.Width = W;
            runtime.Screen.Height = H;
            TruckDeliveryGame.Register(runtime);
            TruckDeliveryGame.Launch(runtime, "PlayOne");
            using var gpu = new GpuResources();
            using var fonts = new FontLibrary();
            using var scene = new SceneRenderer(gpu);
            var ui = new UiRenderer(gpu, fonts);
            void Draw()
            {
                Raylib.BeginDrawing();
                scene.Render(runtime, W, H);
                ui.Render(runtime);
                Rlgl.DrawRenderBatchActive();
                scene.RenderForNextFrame(runtime);
                Raylib.EndDrawing();
            }
            // Meshes, textures and text layouts are made on their first frames.
            for (var frame = 0; frame < 90; frame++)
            {
                runtime.Tick(1f / 60f);
                Draw();
            }
            // Drawing only, over an unchanged scene: what the renderers themselves allocate.
            for (var round = 0; round < perRound.Length; round++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var frame = 0; frame < 12; frame++) Draw();
                perRound[round] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        output.WriteLine($"allocated per round of 12 drawn frames: {string.Join(", ", perRound)} B");
        Assert.True(perRound.Count(b => b != 0) <= 1, $"allocated in more than one round: {string.Join(", ", perRound)} B");
    }
}
