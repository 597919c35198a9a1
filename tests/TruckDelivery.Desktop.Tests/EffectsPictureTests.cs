/*
 * Draws one small scene twice in a real window, first with the effects off and then with them on,
 * and compares the pixels at chosen world points. BuildScene places everything and leaves the
 * effects in a Rig, through which the test switches them on between the two pictures. A table then
 * states how each point must change, or that it must not. The pictures are taken while the window
 * is open and compared after it has closed.
 */
using System.Numerics;
using Raylib_cs;
using TruckDelivery.Desktop.Rendering;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using Camera = TruckDelivery.Engine.Rendering.Camera;
using Color = TruckDelivery.Engine.Rendering.Color;
using Material = TruckDelivery.Engine.Rendering.Material;

namespace TruckDelivery.Desktop.Tests;

/// <summary>
/// The vehicle effects as the renderer draws them, on a dim test ground seen from above the road:
/// smoke, sparks, tyre marks blended onto the road, a spot light reaching the road, a glowing lamp.
/// </summary>
[Collection(DisplayCollection.Name)]
public class EffectsPictureTests(XDisplay display)
{
    /// <summary>
    /// The window, the runtime's screen and the pictures share this size, so a projected point can
    /// be used directly as a pixel position.
    /// </summary>
    private const int W = 320, H = 180;
    private static readonly Color Road = new(0.45f, 0.45f, 0.45f);

    /// <summary>
    /// The fields are null until loading the scene runs BuildScene, so the test touches them only
    /// after LoadNow.
    /// </summary>
    private sealed class Rig
    {
        public ParticleEmitter Smoke = null!, Sparks = null!;
        public QuadListMesh Marks = null!;
        public Light Spot = null!, Lamp = null!;
    }

    private static void BuildScene(GameScene scene, Rig rig)
    {
        // A weak sun low behind the camera, so added light shows.
        scene.RenderSettings.AmbientColor = new Vector4(0.12f, 0.12f, 0.12f, 1f);
        scene.RenderSettings.SkyColor = new Vector4(0.1f, 0.1f, 0.15f, 1f);
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(60f, 0f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional, Intensity = 0.2f });

        var ground = new MeshBuilder();
        // The box is 1 high and centred at -0.5, which puts the road surface at y = 0, the height
        // the road checks use.
        ground.AddBox(new Vector3(0, -0.5f, 10), new Vector3(60, 1, 60), Road);
        scene.CreateObject("Ground").AddComponent(new MeshRenderer { Mesh = ground.ToMesh("ground"), Material = new Material("ground", Color.White) { Gloss = 0f } });

        var main = scene.CreateObject("Main Camera");
        main.Tag = Camera.MainCameraTag;
        main.Transform.Position = new Vector3(0, 6f, -2f);
        main.Transform.LookAt(new Vector3(0, 0, 8f));
        main.AddComponent(new Camera { FieldOfView = 60f });

        // Left: a smoke column. Right: a spark fountain.
        var smoke = scene.CreateObject("Smoke");
        smoke.Transform.Position = new Vector3(-3.5f, 0.5f, 8f);
        // The rate is 0, so the particles come from the test's Emit call. Equal start and end
        // values, no fade-in and a long life keep them looking the same whichever frame is
        // pictured.
        rig.Smoke = smoke.AddComponent(new ParticleEmitter
        {
            Rate = 0f, Lifetime = 100f, StartSize = 1.2f, EndSize = 1.2f, ShapeRadius = 0.4f,
            StartColor = new Color(1f, 1f, 1f, 0.9f), EndColor = new Color(1f, 1f, 1f, 0.9f), FadeIn = 0f,
        });
        var sparks = scene.CreateObject("Sparks");
        sparks.Transform.Position = new Vector3(3.5f, 0.5f, 8f);
        rig.Sparks = sparks.AddComponent(new ParticleEmitter
        {
            Rate = 0f, Lifetime = 100f, StartSize = 0.5f, EndSize = 0.5f, StartColor = new Color(1f, 0.6f, 0.1f), EndColor = new Color(1f, 0.6f, 0.1f), FadeIn = 0f,
            Blend = ParticleBlend.Additive,
        });

        // Middle near: tyre marks on the road, laid once the first frame is drawn.
        rig.Marks = new QuadListMesh(4, "marks");
        scene.CreateObject("Marks").AddComponent(new MeshRenderer
        {
            Mesh = rig.Marks.Mesh, CastShadows = false,
            Material = new Material("marks", Color.White) { Transparent = true, Unlit = true, Gloss = 0f, DepthBias = 2e-5f },
        });

        // Middle far: a spot from above pointing down at the road.
        var spot = scene.CreateObject("Spot");
        spot.Transform.Position = new Vector3(0, 4f, 14f);
        spot.Transform.Rotation = Rotation.Euler(90f, 0f, 0f);
        // With 40 degrees as the whole cone, the light reaches about 4 * tan(20°) = 1.46 m out on
        // the road, so the check 3.2 m to the side lies well outside.
        rig.Spot = spot.AddComponent(new Light { Type = LightType.Spot, Intensity = 3f, Range = 8f, SpotAngle = 40f });

        // A lamp lens between the two, glowing with a light that lights nothing around it.
        var lamp = scene.CreateObject("Lamp");
        lamp.Transform.Position = new Vector3(0f, 0.3f, 5f);
        var lens = new MeshBuilder();
        // The face towards the camera is at z = 5 - 0.15 = 4.85, where the lamp check looks.
        lens.AddBox(Vector3.Zero, new Vector3(0.8f, 0.3f, 0.3f), Color.White);
        var lensMaterial = new Material("lens", new Color(0.2f, 0.02f, 0.02f));
        lamp.AddComponent(new MeshRenderer { Mesh = lens.ToMesh("lens"), Material = lensMaterial });
        // Intensity starts at 0, so the first picture shows the lens unlit; the test raises it to
        // 1.
        rig.Lamp = lamp.AddComponent(new Light { Type = LightType.Point, Intensity = 0f, Range = 0f, Illuminates = false });
        lamp.AddComponent(new LampGlow { Color = new Color(0.9f, 0.05f, 0.03f) });
    }

    [Fact]
    public void SmokeSparksMarksASpotLightAndALampGlowShowWhereTheyAre()
    {
        display.RequireDisplay();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "effects test");
        Assert.True(Raylib.IsWindowReady(), "no OpenGL 3.3 window could be opened");
        var rig = new Rig();
        var runtime = new GameRuntime();
        // Declared outside the try because the checks run after the window has closed.
        Picture before, after;
        int updates;
        try
        {
            runtime.Screen.Width = W;
            runtime.Screen.Height = H;
            runtime.Scenes.Register(new SceneDefinition("effects", -1, s => BuildScene(s, rig)));
            runtime.Scenes.LoadNow("effects");
            // Both are disposed on leaving the try block, before the finally closes the window and
            // takes the OpenGL context with it.
            using var gpu = new GpuResources();
            using var scene = new SceneRenderer(gpu);
            Picture Frame()
            {
                runtime.Tick(1f / 60f);
                Raylib.BeginDrawing();
                scene.Render(runtime, W, H);
                // Flushes what raylib still has queued, so that the screen is complete when its
                // pixels are read.
                Rlgl.DrawRenderBatchActive();
                var shot = Picture.FromScreen(W, H);
                scene.RenderForNextFrame(runtime);
                Raylib.EndDrawing();
                return shot;
            }
            rig.Spot.Enabled = false;
            rig.Marks.Apply(0);
            // This frame is thrown away: RenderForNextFrame runs at the end of a frame, so the
            // second frame is the first with that work behind it.
            Frame();
            before = Frame();

            rig.Smoke.Emit(30);
            rig.Sparks.Emit(2);
            // Two marks side by side across the middle of the road, 1.5 m long.
            for (var k = 0; k < 2; k++)
            {
                var x = k == 0 ? -0.6f : 0.6f;
                // The corners lie 0.02 above the road so that the two surfaces do not coincide.
                // The marks span x from -0.8 to -0.4 and from 0.4 to 0.8, leaving bare road at x =
                // 0 for its own check.
                QuadCorner C(float dx, float z) => new(new Vector3(x + dx, 0.02f, z), Vector3.UnitY, Color.Black, Vector2.Zero);
                rig.Marks.SetQuad(k, C(-0.2f, 6.5f), C(0.2f, 6.5f), C(-0.2f, 8f), C(0.2f, 8f));
            }
            rig.Marks.Apply(2);
            rig.Spot.Enabled = true;
            rig.Lamp.Intensity = 1f;
            // Read after Apply and just before drawing, so the difference counts only the mesh
            // updates made during that one frame.
            var uploads = gpu.MeshUpdates;
            after = Frame();
            updates = gpu.MeshUpdates - uploads;
        }
        finally
        {
            Raylib.CloseWindow();
        }

        // A sum over three channels: a limit of 45 means 15 a channel on average, and 12 means 4.
        int Brightness((int R, int G, int B) c) => c.R + c.G + c.B;
        (int X, int Y) At(Vector3 world)
        {
            // The camera stays still, so a world point gives the same pixel in both pictures.
            // Clamping makes a point off the screen read an edge pixel instead of indexing outside
            // the picture.
            var p = Camera.Main(runtime)!.WorldToScreenPoint(world, runtime.Screen);
            return (Math.Clamp((int)p.X, 0, W - 1), Math.Clamp((int)p.Y, 0, H - 1));
        }
        var road = before.At(At(new Vector3(0f, 0f, 7.25f)));
        (string What, Vector3 Where, Func<(int R, int G, int B), (int R, int G, int B), bool> Shows)[] checks =
        [
            // Smoke takes the scene's (dim) light; sparks shine with their own.
            ("white smoke over the road", new Vector3(-3.5f, 0.5f, 8f), (b, a) => Brightness(a) > Brightness(b) + 45),
            ("orange sparks added to the road", new Vector3(3.5f, 0.5f, 8f), (b, a) => a.R > b.R + 60 && a.R > a.B + 40),
            ("a black tyre mark", new Vector3(0.6f, 0f, 7.25f), (b, a) => Brightness(a) < Brightness(b) / 3),
            ("the road between the marks", new Vector3(0f, 0f, 7.25f), (b, a) => Math.Abs(Brightness(a) - Brightness(b)) < 12),
            ("the road lit under the spot", new Vector3(0f, 0f, 14f), (b, a) => Brightness(a) > Brightness(b) + 90),
            ("the road beyond the spot's cone", new Vector3(3.2f, 0f, 14f), (b, a) => Math.Abs(Brightness(a) - Brightness(b)) < 12),
            ("the lamp glowing red", new Vector3(0f, 0.3f, 4.85f), (b, a) => a.R > b.R + 80 && a.R > 2 * a.G),
        ];
        // Failures are gathered before asserting, so one run reports every effect that is missing
        // with its colours before and after.
        var failed = checks.Where(c => !c.Shows(before.At(At(c.Where)), after.At(At(c.Where))))
            .Select(c => $"{c.What}: {before.At(At(c.Where))} -> {after.At(At(c.Where))}").ToList();
        Assert.True(failed.Count == 0, "not shown: " + string.Join("; ", failed) + $" (road {road})");
        // Two marks were laid, yet their mesh must reach the GPU in one update, not one for each
        // quad.
        Assert.Equal(1, updates);
    }
}
