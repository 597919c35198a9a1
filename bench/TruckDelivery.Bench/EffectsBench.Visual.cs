using System.Diagnostics;
using System.Numerics;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Bench;

/// <summary>
/// The visual effects of a truck in a handbrake slide on asphalt, per frame: its lights, its
/// smoke (the smoke switches and every emitter's particles), its tyre marks (four wheels laying
/// and the rebuild), and the bytes they allocate in steady state; then the cost of a dent and of a
/// repair frame. The slide is caught mid-way and its frame replayed, so each part is timed alone.
/// </summary>
public static class EffectsVisualBench
{
    private const float Frame = 1f / 60f;
    private const int Frames = 2000;

    public static void Run()
    {
        Log.Echo = false;
        var (runtime, c, marks) = Build();
        Slide(runtime, c);
        var emitters = c.GetComponentsInChildren<ParticleEmitter>();
        var wheels = c.allWheelColliders.Take(4).ToArray();
        var hits = new (Vector3 Point, Vector3 Normal, float Intensity)[wheels.Length];
        for (var w = 0; w < wheels.Length; w++)
        {
            wheels[w].GetGroundHit(out var hit);
            hits[w] = (hit.Point, hit.Normal, MathF.Min(1f, MathF.Abs(hit.SidewaysSlip) * 0.5f + MathF.Abs(hit.ForwardSlip) / 2.5f));
        }
        var last = new int[wheels.Length];
        Array.Fill(last, -1);
        var travel = c.rigid!.Velocity * 0.02f;
        var step = 0;

        void Lights() => c.Lights();
        void Smoke()
        {
            c.SmokeWeedEveryday(GroundMaterial.Asphalt);
            foreach (var e in emitters) e.Simulate(Frame);
        }
        void Marks()
        {
            // One physics step's sections from each wheel on the way of the slide, then the frame's rebuild.
            step++;
            for (var w = 0; w < wheels.Length; w++)
                last[w] = marks.AddSkidMark(hits[w].Point + travel * step, hits[w].Normal, hits[w].Intensity, last[w]);
            marks.Rebuild();
        }
        void All()
        {
            Lights();
            Smoke();
            Marks();
        }

        // Warm up into the steady state: pools full, the ring wrapped round.
        for (var i = 0; i < 600; i++) All();
        var live = emitters.Sum(e => e.LiveCount);
        Console.WriteLine($"effects, visual: truck in a handbrake slide on asphalt at {c.speed:F0} km/h, {emitters.Count} emitters ({live} particles), {marks.DrawnSegments} mark segments");
        Console.WriteLine($"  lights        median {Measure.MedianMicroseconds(Frames, Lights),7:F2} µs/frame");
        Console.WriteLine($"  smoke         median {Measure.MedianMicroseconds(Frames, Smoke),7:F2} µs/frame");
        Console.WriteLine($"  skid marks    median {Measure.MedianMicroseconds(Frames, Marks),7:F2} µs/frame");
        Console.WriteLine($"  all three     median {Measure.MedianMicroseconds(Frames, All),7:F2} µs/frame, {Measure.BytesPerCall(Frames, All):F1} B/frame allocated");

        // A knock with four contacts on the front, and a frame of the repair easing it out.
        var body = c.deformableMeshFilters[0];
        var front = body.Transform.TransformPoint(body.Mesh!.Vertices.MaxBy(v => v.Z));
        var contacts = new[] { -0.6f, -0.2f, 0.2f, 0.6f }.Select(x => new ContactPoint(front + new Vector3(x, 0f, 0f), -Vector3.UnitZ, 0f, 1f)).ToArray();
        var knock = Measure.MedianMicroseconds(50, () => c.Knock(new Vector3(0f, 0f, -12f), contacts));
        c.repairNow = true;
        var repair = Measure.MedianMicroseconds(50, () => { c.sleep = false; c.Repair(); });
        Console.WriteLine($"  dent          median {knock,7:F1} µs per knock (4 contacts), repair {repair:F1} µs/frame, body of {body.Mesh.VertexCount} vertices");
        Log.Echo = true;
    }

    private static (GameRuntime, TorvCarControllerV2, TorvSkidmarks) Build()
    {
        var runtime = new GameRuntime(PrefStore.InMemory());
        SceneObject? truck = null;
        TorvSkidmarks? marks = null;
        runtime.Scenes.Register(new SceneDefinition("slide", -1, scene =>
        {
            var floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent(new BoxCollider { Size = new Vector3(4000, 1, 4000) });
            marks = VehicleEffects.Skidmarks(scene);
            truck = TruckTemplates.Build(scene, 3, new Vector3(0, 0.2f, 0), 0f);
        }));
        runtime.Scenes.LoadNow("slide");
        runtime.Tick(Frame);
        var c = truck!.GetComponent<TorvCarControllerV2>()!;
        c.GetComponentInChildren<TorvTruckTrailer>(includeInactive: true)!.Owner.SetActive(false);
        c.mobileController = false;
        c.canControl = true;
        c.KillOrStartEngine();
        for (var i = 0; i < 130; i++) runtime.Tick(Frame);
        return (runtime, c, marks!);
    }

    /// <summary>Up to 45, then the handbrake with the wheel turned, until the slide is well under way.</summary>
    private static void Slide(GameRuntime runtime, TorvCarControllerV2 c)
    {
        runtime.Input.SetKey(Key.W, true);
        for (var i = 0; i < 1200 && c.speed < 45f; i++) runtime.Tick(Frame);
        runtime.Input.SetKey(Key.W, false);
        runtime.Input.SetKey(Key.Space, true);
        runtime.Input.SetKey(Key.A, true);
        for (var i = 0; i < 20; i++) runtime.Tick(Frame);
    }
}
