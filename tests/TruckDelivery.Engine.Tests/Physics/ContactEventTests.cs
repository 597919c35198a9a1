/*
 * Checks which trigger and collision events the physics world delivers, to whom, and in what
 * order, by letting bodies fall, pass or land in a small scene and reading back what was recorded.
 * The tests fill a scene through the callback given to PhysicsFixture, run it for a set time, then
 * compare the event strings and collision records held by EventRecorder components. Locals such as
 * the recorders are assigned inside that callback, so they can be used only once the fixture is
 * constructed. Two small components change the scene from inside their own handlers, to exercise
 * event delivery while bodies come and go.
 */
using System.Numerics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using static TruckDelivery.Engine.Tests.Physics.PhysicsFixture;

namespace TruckDelivery.Engine.Tests.Physics;

public sealed class ContactEventTests
{
    /// <summary>A trigger and a collider that pass through each other once.</summary>
    private sealed record TriggerCase(EventRecorder OnTrigger, EventRecorder OnOther, string TriggerName, string OtherName,
        Func<string?> Pushed, Action EachStep);

    /// <summary>
    /// Builds one scenario by its name, which must match an InlineData string exactly; anything
    /// else throws. The Pushed function gives null while the bodies move undisturbed and a message
    /// once they don't.
    /// </summary>
    private static TriggerCase Build(string name, GameScene scene)
    {
        switch (name)
        {
            case "dynamic box through a static zone":
            {
                var zone = scene.CreateObject("zone");
                zone.AddComponent(new BoxCollider { Size = new Vector3(2f), IsTrigger = true });
                var onZone = zone.AddComponent<EventRecorder>();
                // The mover's half width is 0.5 and the zone reaches from -1 to 1, so at 5 m/s
                // from x = -5 they touch after about 0.7 s and part at about 1.3 s, well inside
                // the 3 s run.
                var mover = Box(scene, new Vector3(-5f, 0f, 0f), Vector3.One, 10f, "mover");
                // Without gravity the velocity has no reason to change, so any difference from (5,
                // 0, 0) can be read as a push.
                mover.UseGravity = false;
                mover.Velocity = new Vector3(5f, 0f, 0f);
                var onMover = mover.Owner.AddComponent<EventRecorder>();
                return new TriggerCase(onZone, onMover, "zone", "mover",
                    () => MathF.Abs(mover.Velocity.X - 5f) > 1e-3f || mover.Velocity.Y != 0f ? $"mover velocity {mover.Velocity}" : null,
                    () => { });
            }
            case "kinematic zone swept over a resting box":
            {
                Ground(scene);
                var crate = Box(scene, new Vector3(0f, 0.5f, 0f), Vector3.One, 10f, "crate");
                var onCrate = crate.Owner.AddComponent<EventRecorder>();
                var zone = scene.CreateObject("zone");
                // At 1.05 m with a half height of 1 the zone's underside is 5 cm above the ground.
                // It passes through the 1 m crate without touching the ground, whose events would
                // otherwise join the crate's in the exact comparisons.
                zone.Transform.Position = new Vector3(-5f, 1.05f, 0f);
                zone.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 2f), IsTrigger = true });
                zone.AddComponent(new RigidBody { IsKinematic = true });
                var onZone = zone.AddComponent<EventRecorder>();
                // The crate rests on the ground, so its sideways position is the measure of a
                // push. The zone is moved by its transform at 5 m/s, since nothing else drives a
                // kinematic body here.
                return new TriggerCase(onZone, onCrate, "zone", "crate",
                    () => MathF.Abs(crate.Transform.Position.X) > 1e-3f ? $"crate at {crate.Transform.Position}" : null,
                    () => zone.Transform.Position += new Vector3(5f * Dt, 0f, 0f));
            }
            case "sensor on a body's child past a static post":
            {
                // Only the sensor can reach the post: the post covers z from 1.75 to 2.25, the
                // sensor goes out to 2.5, and the truck's own box ends at 0.5. A contact with the
                // truck itself would be a collision and spoil the test.
                var post = StaticBox(scene, new Vector3(0f, 0f, 2f), new Vector3(0.5f, 3f, 0.5f), "post");
                var onPost = post.AddComponent<EventRecorder>();
                var truck = Box(scene, new Vector3(-6f, 0f, 0f), Vector3.One, 500f, "truck");
                truck.UseGravity = false;
                truck.Velocity = new Vector3(4f, 0f, 0f);
                var sensor = truck.Owner.CreateChild("sensor");
                sensor.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 5f), IsTrigger = true });
                var onTruck = truck.Owner.AddComponent<EventRecorder>();
                // The trigger is the sensor; the body's own object hears about it too.
                return new TriggerCase(onTruck, onPost, "sensor", "post",
                    () => MathF.Abs(truck.Velocity.X - 4f) > 1e-3f ? $"truck velocity {truck.Velocity}" : null,
                    () => { });
            }
            default: throw new ArgumentOutOfRangeException(nameof(name));
        }
    }

    /// <summary>
    /// The three rows vary what carries the trigger: a static object, a kinematic body, and a child
    /// of a dynamic body.
    /// </summary>
    [Theory]
    [InlineData("dynamic box through a static zone")]
    [InlineData("kinematic zone swept over a resting box")]
    [InlineData("sensor on a body's child past a static post")]
    public void ATriggerReportsEnterAndExitOnceAndNeverPushes(string name)
    {
        TriggerCase c = null!;
        using var world = new PhysicsFixture(scene => c = Build(name, scene));
        string? pushed = null;

        world.Run(3f, () =>
        {
            // The zone is moved before the check, and ??= keeps the first message, so a failure
            // shows the earliest disturbance and not a later one.
            c.EachStep();
            pushed ??= c.Pushed();
        });

        Assert.Null(pushed);
        // Comparing with a one-element list checks the count and the partner's name together: a
        // second enter, or one from another object, fails as well.
        Assert.Equal(new[] { $"TriggerEnter:{c.OtherName}" }, c.OnTrigger.Events.Where(e => e.StartsWith("TriggerEnter", StringComparison.Ordinal)));
        Assert.Equal(new[] { $"TriggerExit:{c.OtherName}" }, c.OnTrigger.Events.Where(e => e.StartsWith("TriggerExit", StringComparison.Ordinal)));
        Assert.Equal(new[] { $"TriggerEnter:{c.TriggerName}" }, c.OnOther.Events.Where(e => e.StartsWith("TriggerEnter", StringComparison.Ordinal)));
        Assert.Equal(new[] { $"TriggerExit:{c.TriggerName}" }, c.OnOther.Events.Where(e => e.StartsWith("TriggerExit", StringComparison.Ordinal)));
        Assert.True(c.OnTrigger.Count("TriggerStay") > 2);
        // Stays come between enter and exit only.
        var events = c.OnTrigger.Events;
        // IndexOf gives -1 for a missing entry, which would pass as "before". The checks above
        // have already shown that enter and exit are there.
        Assert.True(events.IndexOf($"TriggerEnter:{c.OtherName}") < events.IndexOf($"TriggerStay:{c.OtherName}"));
        Assert.True(events.LastIndexOf($"TriggerStay:{c.OtherName}") < events.IndexOf($"TriggerExit:{c.OtherName}"));
        Assert.DoesNotContain(events, e => e.StartsWith("Collision", StringComparison.Ordinal));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void ALandingReportsContactsNormalsImpactSpeedAndImpulseToBothSidesThenStaysThenExits()
    {
        RigidBody box = null!;
        EventRecorder onBox = null!, onGround = null!;
        using var world = new PhysicsFixture(scene =>
        {
            onGround = Ground(scene).AddComponent<EventRecorder>();
            // The underside starts at 1.25 - 0.5 = 0.75 m, so the box lands after about 0.4 s and
            // the rest of the 1.5 s yields stays.
            box = Box(scene, new Vector3(0f, 1.25f, 0f), Vector3.One, 8f);
            onBox = box.Owner.AddComponent<EventRecorder>();
        });

        world.Run(1.5f);

        var enter = Assert.Single(onBox.Collisions, c => c.Kind == "CollisionEnter");
        Assert.Equal("ground", enter.Other.Name);
        Assert.NotEmpty(enter.Contacts);
        foreach (var contact in enter.Contacts)
        {
            // The normal points towards the object that gets the event: up for the box here, down
            // for the ground below.
            Assert.True(Vector3.Dot(contact.Normal, Vector3.UnitY) > 0.99f, $"normal {contact.Normal} should point from the ground to the box");
            Assert.InRange(contact.Point.Y, -0.1f, 0.05f);
            Assert.InRange(MathF.Abs(contact.Point.X), 0f, 0.52f);
            Assert.InRange(contact.Separation, -0.1f, 0.01f);
        }
        // Dropped 0.75 m: about 3.8 m/s; the ground, seen from the box, comes up at it.
        Assert.InRange(enter.RelativeVelocity.Y, 3.3f, 4.0f);
        // Stopping 8 kg at 3.3 m/s, the slowest impact accepted above, takes 26.4 N s. Half of
        // that is required, which leaves room for the solver to spread the stop over several
        // steps.
        Assert.True(enter.Impulse.Y > 0.5f * 8f * 3.3f, $"impulse {enter.Impulse}");

        var groundEnter = Assert.Single(onGround.Collisions, c => c.Kind == "CollisionEnter");
        Assert.Equal("box", groundEnter.Other.Name);
        Assert.All(groundEnter.Contacts, contact => Assert.True(Vector3.Dot(contact.Normal, -Vector3.UnitY) > 0.99f));
        Assert.Equal(-enter.RelativeVelocity, groundEnter.RelativeVelocity);
        Assert.True(onBox.Count("CollisionStay") > 20);
        Assert.Equal(0, onBox.Count("CollisionExit"));

        // Thrown up at 6 m/s, the box is about 1.4 m higher after 0.3 s and still rising. A run of
        // more than about 1.2 s would let it land again and add a second enter.
        box.Velocity = new Vector3(0f, 6f, 0f);
        world.Run(0.3f);
        Assert.Equal(1, onBox.Count("CollisionExit"));
        Assert.Equal(1, onGround.Count("CollisionExit"));
        Assert.Equal(1, onBox.Count("CollisionEnter"));
    }

    [Fact]
    public void ABoxOnTwoTrianglesOfOneMeshHearsOneCollisionNotOnePerTriangle()
    {
        RigidBody box = null!;
        EventRecorder onBox = null!;
        using var world = new PhysicsFixture(scene =>
        {
            var builder = new MeshBuilder();
            builder.AddQuad(new Vector3(-20f, 0f, -20f), new Vector3(-20f, 0f, 20f), new Vector3(20f, 0f, 20f), new Vector3(20f, 0f, -20f), Color.White);
            var road = scene.CreateObject("road");
            road.AddComponent<MeshCollider>().SetMesh(builder.ToMesh());
            // Straddling the quad's diagonal, so both triangles carry it.
            box = Box(scene, new Vector3(0f, 1f, 0f), new Vector3(2f, 1f, 2f), 20f);
            onBox = box.Owner.AddComponent<EventRecorder>();
        });

        world.Run(2f);

        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.51f);
        Assert.Equal(1, onBox.Count("CollisionEnter"));
        Assert.Equal(0, onBox.Count("CollisionExit"));
        var last = onBox.Collisions[^1];
        Assert.Equal("CollisionStay", last.Kind);
        Assert.True(last.Contacts.Length >= 3, $"{last.Contacts.Length} contacts from the two triangles");
    }

    private sealed class Gate : Component
    {
        public readonly List<RigidBody> Spawned = new();

        protected internal override void OnTriggerEnter(Collider other)
        {
            // Take the visitor out and drop a new box in, from inside the event.
            other.AttachedRigidbody!.Owner.SetActive(false);
            Spawned.Add(Box(Owner.Scene, new Vector3(5f, 3f, 0f), Vector3.One, 1f, "spawned"));
        }
    }

    private sealed class SelfDestruct : Component
    {
        protected internal override void OnCollisionEnter(Collision collision)
        {
            // The body is switched off first and its object destroyed after, so both kinds of
            // removal happen while the collision is still being delivered.
            Owner.GetComponent<RigidBody>()!.Enabled = false;
            Destroy(Owner);
        }
    }

    [Fact]
    public void HandlersMayRemoveAndAddBodiesWhileEventsAreDelivered()
    {
        Gate gate = null!;
        RigidBody visitor = null!, kamikaze = null!;
        EventRecorder onVisitor = null!;
        using var world = new PhysicsFixture(scene =>
        {
            Ground(scene);
            var zone = scene.CreateObject("zone");
            zone.Transform.Position = new Vector3(0f, 1f, 0f);
            zone.AddComponent(new BoxCollider { Size = new Vector3(2f), IsTrigger = true });
            gate = zone.AddComponent<Gate>();
            visitor = Box(scene, new Vector3(-4f, 1f, 0f), new Vector3(0.5f), 1f, "visitor");
            visitor.UseGravity = false;
            visitor.Velocity = new Vector3(4f, 0f, 0f);
            onVisitor = visitor.Owner.AddComponent<EventRecorder>();
            kamikaze = Box(scene, new Vector3(-10f, 2f, 0f), Vector3.One, 1f, "kamikaze");
            kamikaze.Owner.AddComponent<SelfDestruct>();
        });

        // Two seconds cover the whole chain: the kamikaze lands after about 0.55 s, the visitor
        // reaches the zone at about 0.7 s, and the box spawned then needs another 0.7 s to fall
        // 2.5 m.
        world.Run(2f);

        Assert.True(world.Errors.Count == 0, string.Join("\n", world.Errors));
        var spawned = Assert.Single(gate.Spawned);
        Assert.InRange(spawned.Transform.Position.Y, 0.47f, 0.52f);
        Assert.False(visitor.Owner.ActiveSelf);
        // Taken out by the zone's handler, the visitor hears nothing after that: no late enter, no exit.
        Assert.Empty(onVisitor.Events);
        Assert.True(kamikaze.IsDestroyed);
        // The ray goes down through the spot where the kamikaze landed. Hitting the ground shows
        // that its collider has left the queries too.
        Assert.True(world.Physics.Raycast(new Vector3(-10f, 5f, 0f), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal("ground", hit.Collider.Name);
    }
}
