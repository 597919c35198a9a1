/*
 * Checks that the physics world follows scene changes, both between ticks and from inside a
 * physics callback. Each test registers two scenes on its own GameRuntime, loads the first, ticks
 * it and lets the second replace it. Body counts, raycasts and the captured log then show what is
 * left. PhysicsFixture lends only its builders and Dt, since it holds a single scene.
 */
using System.Numerics;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Scene;
using static TruckDelivery.Engine.Tests.Physics.PhysicsFixture;

namespace TruckDelivery.Engine.Tests.Physics;

public sealed class SceneLoadTests
{
    [Fact]
    public void LoadingAnotherSceneDropsTheOldScenePhysicsAndKeepsTheKeptObjectsSimulating()
    {
        using var log = Log.Capture();
        var runtime = new GameRuntime();
        RigidBody kept = null!;
        runtime.Scenes.Register(new SceneDefinition("first", -1, scene =>
        {
            Ground(scene, name: "first ground");
            for (var i = 0; i < 5; i++) Box(scene, new Vector3(i * 2f, 0.5f, 0f), Vector3.One, 1f, $"crate {i}");
            kept = Box(scene, new Vector3(0f, 6f, 20f), Vector3.One, 3f, "kept");
        }));
        runtime.Scenes.Register(new SceneDefinition("second", -1, scene => Ground(scene, top: -2f, name: "second ground")));
        runtime.Scenes.LoadNow("first");
        runtime.KeepAcrossLoads(kept.Owner);
        // Half a second: the kept box falls a little over 1 m from 6 m and is still in the air
        // when the scene changes.
        for (var i = 0; i < 25; i++) runtime.Tick(Dt);

        runtime.Scenes.LoadNow("second");
        for (var i = 0; i < 200; i++) runtime.Tick(Dt);

        // The five crates are gone; the ground is a collider without a body and does not count.
        Assert.Equal(1, runtime.Physics.BodyCount);
        // Cast down at x = 4, where a crate stood on the first ground: either of them, if left
        // behind, would be hit before the second ground at -2.
        Assert.True(runtime.Physics.Raycast(new Vector3(4f, 10f, 0f), -Vector3.UnitY, 30f, out var hit));
        Assert.Equal("second ground", hit.Collider.Name);
        // The kept box fell on through where the first ground was, onto the second.
        Assert.InRange(kept.Transform.Position.Y, -1.53f, -1.48f);
        Assert.Empty(log.Errors);
    }

    private sealed class ExitSign : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => Runtime.Scenes.LoadNow("next");
    }

    [Fact]
    public void ATriggerHandlerMayLoadTheNextSceneWhileOtherEventsAreStillQueued()
    {
        using var log = Log.Capture();
        var runtime = new GameRuntime();
        runtime.Scenes.Register(new SceneDefinition("start", -1, scene =>
        {
            Ground(scene);
            var exit = scene.CreateObject("exit");
            exit.Transform.Position = new Vector3(0f, 1f, 0f);
            exit.AddComponent(new BoxCollider { Size = new Vector3(4f), IsTrigger = true });
            exit.AddComponent<ExitSign>();
            // Several bodies land and enter at once, so events for the same step are still waiting.
            for (var i = 0; i < 4; i++)
            {
                // The trigger reaches from y = -1 to 3 and x = -2 to 2, so all four crates lie
                // inside it from the start.
                var body = Box(scene, new Vector3(i - 1.5f, 0.5f, 0f), new Vector3(0.5f), 1f, $"crate {i}");
                body.Owner.AddComponent<EventRecorder>();
            }
        }));
        runtime.Scenes.Register(new SceneDefinition("next", -1, scene => Ground(scene, name: "next ground")));
        runtime.Scenes.LoadNow("start");

        for (var i = 0; i < 20; i++) runtime.Tick(Dt);

        Assert.Equal("next", runtime.ActiveScene!.Name);
        // The crates went with their scene, though their events came from the step that caused the
        // load.
        Assert.Equal(0, runtime.Physics.BodyCount);
        Assert.True(runtime.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal("next ground", hit.Collider.Name);
        Assert.True(log.Errors.Count == 0, string.Join("\n", log.Errors));
    }
}
