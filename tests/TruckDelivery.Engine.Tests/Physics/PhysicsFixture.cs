/*
 * Sets up a runtime with one loaded scene for a physics test, advances it in steps of Dt and keeps
 * the errors logged meanwhile. The constructor runs the caller's build action as the scene loads,
 * so objects made there can be used as soon as it returns. The static builders work on a GameScene
 * either inside that action or after loading. EventRecorder is a component put on a test object to
 * turn its trigger and collision callbacks into lists a test can read later.
 */
using System.Numerics;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Tests.Physics;

/// <summary>A runtime with one loaded scene, stepped one physics step per frame.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public const float Dt = 0.02f;

    private readonly LogCapture _log;

    public PhysicsFixture(Action<GameScene>? build = null)
    {
        // Capturing starts before the runtime exists, so errors logged while the scene is built
        // and loaded count too.
        _log = Log.Capture();
        Runtime = new GameRuntime();
        Runtime.Scenes.Register(new SceneDefinition("t", -1, build ?? (_ => { })));
        Scene = Runtime.Scenes.LoadNow("t");
    }

    public GameRuntime Runtime { get; }
    public GameScene Scene { get; }
    public PhysicsWorld Physics => Runtime.Physics;
    public IReadOnlyList<string> Errors => _log.Errors;

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Run(float seconds, Action? eachStep = null)
    {
        // Rounded because 0.02 has no exact binary form and a cast alone could drop a step. 0.2 s
        // gives 10 steps, and anything under half a step gives none.
        var steps = (int)MathF.Round(seconds / Dt);
        for (var i = 0; i < steps; i++)
        {
            Runtime.Tick(Dt);
            // Called after the tick: it sees the finished step, and what it changes is first
            // simulated in the next one.
            eachStep?.Invoke();
        }
    }

    public void Dispose() => _log.Dispose();

    // ---- builders ----

    /// <summary>A static box whose top face is at <paramref name="top"/> (before rotation about its centre).</summary>
    public static SceneObject Ground(GameScene scene, float top = 0f, Vector3? size = null, Quaternion? rotation = null, string name = "ground")
    {
        var s = size ?? new Vector3(400f, 1f, 400f);
        var ground = scene.CreateObject(name);
        // The box is centred on its transform, so a top of 0 and a height of 1 put the centre at
        // -0.5.
        ground.Transform.Position = new Vector3(0f, top - s.Y / 2f, 0f);
        if (rotation != null) ground.Transform.Rotation = rotation.Value;
        ground.AddComponent(new BoxCollider { Size = s });
        return ground;
    }

    public static RigidBody Box(GameScene scene, Vector3 position, Vector3 size, float mass, string name = "box", Quaternion? rotation = null)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        if (rotation != null) obj.Transform.Rotation = rotation.Value;
        obj.AddComponent(new BoxCollider { Size = size });
        return obj.AddComponent(new RigidBody { Mass = mass });
    }

    public static SceneObject StaticBox(GameScene scene, Vector3 position, Vector3 size, string name = "wall")
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent(new BoxCollider { Size = size });
        return obj;
    }

    /// <summary>
    /// Only lean counts: a turn about the vertical leaves 0, lying on a side gives 90.
    /// </summary>
    public static float TiltDegrees(Transform t) => Mathf.Angle(t.Up, Vector3.UnitY);
}

/// <summary>Writes down every physics event its object hears.</summary>
internal sealed class EventRecorder : Component
{
    public readonly List<string> Events = new();
    public readonly List<(string Kind, Collider Other, ContactPoint[] Contacts, Vector3 RelativeVelocity, Vector3 Impulse)> Collisions = new();
    public Action<string, Collider>? OnEvent { get; set; }

    /// <summary>
    /// The colon closes the kind, so only whole kinds match and "Collision" alone counts nothing.
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + ":", StringComparison.Ordinal));

    protected internal override void OnTriggerEnter(Collider other) => Note("TriggerEnter", other);
    protected internal override void OnTriggerStay(Collider other) => Note("TriggerStay", other);
    protected internal override void OnTriggerExit(Collider other) => Note("TriggerExit", other);
    protected internal override void OnCollisionEnter(Collision c) => NoteCollision("CollisionEnter", c);
    protected internal override void OnCollisionStay(Collision c) => NoteCollision("CollisionStay", c);
    protected internal override void OnCollisionExit(Collision c) => NoteCollision("CollisionExit", c);

    private void Note(string kind, Collider other)
    {
        Events.Add($"{kind}:{other.Name}");
        OnEvent?.Invoke(kind, other);
    }

    private void NoteCollision(string kind, Collision c)
    {
        // The contacts are copied so the record outlives the callback. It is stored before Note
        // runs, so an OnEvent handler already finds it in Collisions.
        Collisions.Add((kind, c.Collider, c.Contacts.ToArray(), c.RelativeVelocity, c.Impulse));
        Note(kind, c.Collider);
    }
}
