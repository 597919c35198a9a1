using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game;

namespace TruckDelivery.Bench;

/// <summary>
/// The small figures, each a few microseconds or less, where a stopwatch around one call says
/// little: a durable save write, the component queries per-frame code makes, one physics step of
/// a four-wheel body. Run in this process, a short run each, with the bytes each call allocates.
/// </summary>
public static class MicroBench
{
    public static void Run()
    {
        var config = ManualConfig.CreateMinimumViable()
            .AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance))
            .AddDiagnoser(MemoryDiagnoser.Default)
            .WithOption(ConfigOptions.DisableLogFile, true);
        BenchmarkRunner.Run([typeof(StoreWrite), typeof(ComponentQuery), typeof(WheelStep)], config);
    }
}

/// <summary>One durable write of the save store: temp file, flush to disk, rename, directory flush.</summary>
public class StoreWrite
{
    private string _dir = "";
    private PrefStore _store = null!;
    private int _gold;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "td-micro-" + Environment.ProcessId);
        _store = PrefStore.Open(_dir);
        // About as many keys as a save that has played a while.
        for (var k = 0; k < 60; k++) _store.SetInt("key" + k, k);
    }

    [Benchmark]
    public void SetIntOnDisk() => _store.SetInt("MyMoney", _gold++);

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);
}

/// <summary>The queries the renderer, the audio output and the minimap make every frame, in the driving scene.</summary>
public class ComponentQuery
{
    private GameRuntime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Echo = false;
        _runtime = new GameRuntime(PrefStore.InMemory());
        TruckDeliveryGame.Register(_runtime);
        TruckDeliveryGame.Launch(_runtime, "PlayOne");
        for (var i = 0; i < 120; i++) _runtime.Tick(1f / 60f);
    }

    /// <summary>What a query by type cost when it walked the scene: every component of every object.</summary>
    [Benchmark(Baseline = true)]
    public int MeshRenderersByWalkingTheScene()
    {
        var found = 0;
        foreach (var scene in _runtime.LoadedScenes)
        {
            var objects = scene.Objects;
            for (var i = 0; i < objects.Count; i++)
            {
                if (!objects[i].ActiveInHierarchy) continue;
                var components = objects[i].Components;
                for (var k = 0; k < components.Count; k++)
                    if (components[k] is MeshRenderer { Enabled: true }) found++;
            }
        }
        return found;
    }

    [Benchmark]
    public int MeshRenderersFromTheLiveView()
    {
        var found = 0;
        foreach (var r in _runtime.ComponentsOfType<MeshRenderer>())
            if (r.Enabled) found++;
        return found;
    }

    [Benchmark]
    public int MiniMapMarkers() => _runtime.ComponentsOfType<MiniMapMarker>().Count;

    [Benchmark]
    public Camera? MainCamera() => Camera.Main(_runtime);

    [Benchmark]
    public int CanvasesInDrawOrder() => _runtime.Ui.CanvasesInDrawOrder().Count;

    [GlobalCleanup]
    public void Cleanup() => Log.Echo = true;
}

/// <summary>One physics step of a box car rolling on four wheel colliders over a flat floor.</summary>
public class WheelStep
{
    private GameRuntime _runtime = null!;
    private readonly List<WheelCollider> _wheels = new();

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime(PrefStore.InMemory());
        _runtime.Scenes.Register(new SceneDefinition("floor", -1, scene =>
        {
            var floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent(new BoxCollider { Size = new Vector3(20000f, 1f, 20000f) });
            var car = scene.CreateObject("Car");
            car.Transform.Position = new Vector3(0f, 0.8f, 0f);
            car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 0.6f, 4.2f), Center = new Vector3(0f, 0.2f, 0f) });
            car.AddComponent(new RigidBody { Mass = 1500f });
            foreach (var (x, z) in new[] { (-0.8f, 1.35f), (0.8f, 1.35f), (-0.8f, -1.35f), (0.8f, -1.35f) })
            {
                var wheel = car.CreateChild("Wheel");
                wheel.Transform.LocalPosition = new Vector3(x, 0f, z);
                _wheels.Add(wheel.AddComponent(new WheelCollider
                {
                    Radius = 0.4f,
                    SuspensionDistance = 0.3f,
                    SuspensionSpring = new JointSpring(35000f, 4500f, 0.5f),
                }));
            }
        }));
        _runtime.Scenes.LoadNow("floor");
        // Settled on its springs and rolling along on a little torque.
        foreach (var wheel in _wheels) wheel.MotorTorque = 150f;
        for (var i = 0; i < 100; i++) Step();
    }

    /// <summary>Exactly one fixed step, with the frame around it that the runtime always runs.</summary>
    [Benchmark]
    public void Step() => _runtime.Tick(_runtime.Clock.FixedDeltaTime);
}
