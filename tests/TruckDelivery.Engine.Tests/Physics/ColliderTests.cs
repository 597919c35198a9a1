/*
 * Tests how colliders answer physics queries and how their materials behave in the simulation. A
 * PhysicsFixture holds the scene; objects are built in its constructor callback or added
 * afterwards, and rays or spheres are then sent through world.Physics and compared with distances
 * worked out by hand. Tests that move or destroy an object call world.Run before querying again,
 * while switching a collider on or off is checked at once. PhysicMaterialTests first covers
 * loading, registration and copies of materials, then lets a box slide and a ball bounce to see
 * friction and bounciness take effect.
 */
using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Tests.Mathematics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using static TruckDelivery.Engine.Tests.Physics.PhysicsFixture;

namespace TruckDelivery.Engine.Tests.Physics;

/// <summary>
/// StaticBox, Box, Ground and Dt come from the static using of PhysicsFixture. Box sizes are full
/// edge lengths, so a unit box centred at x = 2 has its near face at 1.5.
/// </summary>
public sealed class ColliderTests
{
    /// <summary>Along +X from the origin: trigger T at 1, box A at 2 (layer 0), box B at 4 (layer 3), body D at 6.</summary>
    private static PhysicsFixture RayRange()
    {
        // Seen from the origin the near faces lie at 0.75 (T), 1.5 (A), 3.5 (B) and 5.5 (D). The
        // distances expected in the ray tests follow from these, so moving a box here means
        // changing them too.
        return new PhysicsFixture(scene =>
        {
            var t = StaticBox(scene, new Vector3(1f, 0f, 0f), new Vector3(0.5f), "T");
            t.GetComponent<BoxCollider>()!.IsTrigger = true;
            StaticBox(scene, new Vector3(2f, 0f, 0f), Vector3.One, "A");
            StaticBox(scene, new Vector3(4f, 0f, 0f), Vector3.One, "B").Layer = 3;
            // Without gravity the body stays on the ray's line, however many steps the fixture
            // runs.
            Box(scene, new Vector3(6f, 0f, 0f), Vector3.One, 1f, "D").UseGravity = false;
        });
    }

    /// <summary>
    /// The extremes are (-1, -1, -1) and (1, 2, 3), and the expected boxes in PointBoxes are
    /// derived from them.
    /// </summary>
    private static readonly Vector3[] Corners = [new(-1f, 0f, 0f), new(1f, 2f, 0f), new(0f, 0f, 3f), new(0f, -1f, -1f)];

    /// <summary>
    /// With the object at x = 10 and scaled by 2 along x, local -1..1 becomes 0..2 with the centre
    /// added, then 0..4 scaled, then 10..14 in the world: centre 12, size 4. Adding the centre
    /// after the scale would give 11. A shape without points shrinks to its shifted centre, 10 + 1
    /// × 2 = 12, with zero size.
    /// </summary>
    public static TheoryData<string, Func<SceneObject, Collider>, Vector3, Vector3> PointBoxes => new()
    {
        // Both move their points by the centre before the object's scale: x -2..2 +2, y -1..2, z -1..3.
        { "convex hull", o => o.AddComponent(new ConvexCollider { Points = Corners, Center = new Vector3(1f, 0f, 0f) }), new Vector3(12f, 0.5f, 1f), new Vector3(4f, 3f, 4f) },
        { "triangle mesh", o => Mesh(o, Corners), new Vector3(12f, 0.5f, 1f), new Vector3(4f, 3f, 4f) },
        { "hull without points", o => o.AddComponent(new ConvexCollider { Center = new Vector3(1f, 0f, 0f) }), new Vector3(12f, 0f, 0f), Vector3.Zero },
        { "mesh without triangles", o => Mesh(o, []), new Vector3(12f, 0f, 0f), Vector3.Zero },
    };

    private static Collider Mesh(SceneObject o, Vector3[] vertices)
    {
        var mesh = o.AddComponent(new MeshCollider { Center = new Vector3(1f, 0f, 0f) });
        // The two triangles use all four corners, so the mesh has the same bounds as the hull.
        // Without vertices the index list must be empty too, as there is nothing to point at.
        mesh.SetTriangles(vertices, vertices.Length > 0 ? [0, 1, 2, 0, 2, 3] : []);
        return mesh;
    }

    [Theory]
    [MemberData(nameof(PointBoxes))]
    public void CollidersMadeOfPointsAreBoundedByTheirScaledShiftedPoints(string kind, Func<SceneObject, Collider> add, Vector3 center, Vector3 size)
    {
        // Filled in by the callback, which the fixture runs before its constructor returns.
        Collider collider = null!;
        using var world = new PhysicsFixture(scene =>
        {
            var obj = scene.CreateObject(kind);
            obj.Transform.Position = new Vector3(10f, 0f, 0f);
            obj.Transform.LocalScale = new Vector3(2f, 1f, 1f);
            collider = add(obj);
        });
        Near.Equal(center, collider.Bounds.Center, 1e-5f);
        Near.Equal(size, collider.Bounds.Size, 1e-5f);
    }

    /// <summary>
    /// The columns are name, origin, direction, maximum distance, names to skip, layer mask,
    /// trigger handling, expected collider (null for a miss) and distance. The ray that starts
    /// inside A at x = 2 must pass over A and meet B at 3.5, hence 1.5. The direction of length 10
    /// still gives 1.5, because distances are in world units and not in multiples of the direction.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, string, int, QueryTriggers, string?, float> Rays => new()
    {
        { "nearest solid", Vector3.Zero, Vector3.UnitX, 100f, "", PhysicsWorld.AllLayers, QueryTriggers.Ignore, "A", 1.5f },
        { "filter passes over A", Vector3.Zero, Vector3.UnitX, 100f, "A", PhysicsWorld.AllLayers, QueryTriggers.Ignore, "B", 3.5f },
        { "layer mask without A's layer", Vector3.Zero, Vector3.UnitX, 100f, "", 1 << 3, QueryTriggers.Ignore, "B", 3.5f },
        { "triggers asked for", Vector3.Zero, Vector3.UnitX, 100f, "", PhysicsWorld.AllLayers, QueryTriggers.Collide, "T", 0.75f },
        { "starting inside A", new Vector3(2f, 0f, 0f), Vector3.UnitX, 100f, "", PhysicsWorld.AllLayers, QueryTriggers.Ignore, "B", 1.5f },
        { "too short", Vector3.Zero, Vector3.UnitX, 1.4f, "", PhysicsWorld.AllLayers, QueryTriggers.Ignore, null, 0f },
        { "long direction vector", Vector3.Zero, new Vector3(10f, 0f, 0f), 100f, "", PhysicsWorld.AllLayers, QueryTriggers.Ignore, "A", 1.5f },
        { "a body behind the boxes", Vector3.Zero, Vector3.UnitX, float.PositiveInfinity, "A,B", PhysicsWorld.AllLayers, QueryTriggers.Ignore, "D", 5.5f },
        { "pointing away", Vector3.Zero, -Vector3.UnitX, 100f, "", PhysicsWorld.AllLayers, QueryTriggers.Ignore, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void ARayReportsTheClosestAcceptedCollider(string name, Vector3 origin, Vector3 direction, float maxDistance,
        string skip, int layerMask, QueryTriggers triggers, string? expected, float distance)
    {
        using var world = RayRange();
        // Dropping empty entries turns "" into no names at all, and so into a null filter; "A,B"
        // gives two names.
        var skipped = skip.Split(',', StringSplitOptions.RemoveEmptyEntries);
        // The filter returns true for a collider the ray may report.
        Func<Collider, bool>? filter = skipped.Length == 0 ? null : c => !skipped.Contains(c.Name);

        var found = world.Physics.Raycast(origin, direction, maxDistance, out var hit, filter, layerMask, triggers);

        // Reads as (expected != null) == found, so an unexpected hit fails as well as an
        // unexpected miss.
        Assert.True(expected != null == found, name);
        if (!found) return;
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(origin + Vector3.Normalize(direction) * distance, hit.Point);
        // Never the zero normal of a ray that starts inside a shape.
        Assert.Equal(-1f, hit.Normal.X, 3);
        // Only D carries a body; hits on the static boxes must report null.
        Assert.Equal(expected == "D" ? hit.Collider.AttachedRigidbody : null, hit.RigidBody);
    }

    [Fact]
    public void AllHitsComeNearestFirstAndASphereFindsWhatItTouches()
    {
        using var world = RayRange();
        var hits = new List<RaycastHit>();
        // T is nearer than A but is a trigger, so a query with default settings leaves it out.
        world.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, hits);
        Assert.Equal(new[] { "A", "B", "D" }, hits.Select(h => h.Collider.Name));
        Assert.Equal(new[] { 1.5f, 3.5f, 5.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));

        var touching = new List<Collider>();
        // The centre lies midway between A's face at 2.5 and B's at 3.5, 0.5 from each: a radius
        // of 0.45 reaches neither, 0.6 reaches both.
        world.Physics.OverlapSphere(new Vector3(3f, 0f, 0f), 0.45f, touching);
        Assert.Empty(touching);
        world.Physics.OverlapSphere(new Vector3(3f, 0f, 0f), 0.6f, touching);
        Assert.Equal(new[] { "A", "B" }, touching.Select(c => c.Name).Order());
        // The list is reused, and Single below holds only if each query clears the earlier
        // results. T spans 0.75 to 1.25 in x and -0.25 to 0.25 in y, so the point is inside it,
        // while A starts too far away to be touched.
        world.Physics.OverlapSphere(new Vector3(1f, 0.2f, 0f), 0.1f, touching, triggers: QueryTriggers.Collide);
        Assert.Equal("T", Assert.Single(touching).Name);
        // The same sphere without asking for triggers finds nothing.
        Assert.False(world.Physics.CheckSphere(new Vector3(1f, 0.2f, 0f), 0.1f));
    }

    /// <summary>Builds one shape and says where a ray from a point should meet it (NaN: it should miss).</summary>
    private static (Vector3 Origin, Vector3 Direction, float Distance) BuildShape(string name, GameScene scene)
    {
        var obj = scene.CreateObject(name);
        switch (name)
        {
            case "box under a scaled parent":
            {
                var parent = scene.CreateObject("parent");
                // The doubled box is 2 wide with its top at y = 1, so the ray travels 5 - 1 = 4.
                // At x = 0.9 it would miss a box that ignored the parent's scale and ended at 0.5.
                parent.Transform.LocalScale = new Vector3(2f);
                obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
                obj.AddComponent(new BoxCollider { Size = Vector3.One });
                return (new Vector3(0.9f, 5f, 0f), -Vector3.UnitY, 4f);
            }
            case "box with a centre on a turned object":
                // A quarter turn about Z carries the centre from (0, 2, 0) to (-2, 0, 0). The ray
                // comes down there and meets the top at 0.5, after 4.5.
                obj.Transform.Rotation = Rotation.Euler(0f, 0f, 90f);
                obj.AddComponent(new BoxCollider { Size = Vector3.One, Center = new Vector3(0f, 2f, 0f) });
                return (new Vector3(-2f, 5f, 0f), -Vector3.UnitY, 4.5f);
            case "scaled sphere":
                // The radius scales to 0.5 × 3 = 1.5, and 5 - 1.5 = 3.5.
                obj.Transform.LocalScale = new Vector3(3f);
                obj.AddComponent(new SphereCollider { Radius = 0.5f });
                return (new Vector3(0f, 5f, 0f), -Vector3.UnitY, 3.5f);
            case "upright capsule":
                // Height includes both round ends, so the top is at 1.5. Were it the straight part
                // alone, the top would be at 2 and the distance 3.
                obj.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 3f });
                return (new Vector3(0f, 5f, 0f), -Vector3.UnitY, 3.5f);
            case "capsule along Z, end on":
                // Half the height puts the tip at z = 2, which leaves 3 from z = 5.
                obj.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 4f, Direction = CapsuleDirection.Z });
                return (new Vector3(0f, 0f, 5f), -Vector3.UnitZ, 3f);
            case "capsule along Z, from above":
                // The straight part ends at 2 - 0.5 = 1.5, so z = 1.4 is still above it and the
                // ray meets the full radius: 5 - 0.5 = 4.5.
                obj.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 4f, Direction = CapsuleDirection.Z });
                return (new Vector3(0f, 5f, 1.4f), -Vector3.UnitY, 4.5f);
            case "capsule along Z on a turned body":
            {
                // The body turns it onto world X; the child's frame must be taken relative to the body.
                obj.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
                // Turned once, the capsule's tip is at x = 2 and the ray travels 3. If the turn
                // were left out or applied twice, the capsule would lie along Z and the ray would
                // stop at its side after 4.5.
                var child = obj.CreateChild("capsule");
                child.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 4f, Direction = CapsuleDirection.Z });
                obj.AddComponent(new RigidBody { UseGravity = false });
                return (new Vector3(5f, 0f, 0f), -Vector3.UnitX, 3f);
            }
            case "convex house":
            {
                var points = new List<Vector3>();
                foreach (var x in new[] { -0.5f, 0.5f })
                foreach (var y in new[] { -0.5f, 0.5f })
                foreach (var z in new[] { -0.5f, 0.5f })
                    points.Add(new Vector3(x, y, z));
                // Two ridge points above the eight box corners make the roof. It falls from 1.5 at
                // x = 0 to 0.5 at x = 0.5, a slope of 2. A bounding box in place of the hull would
                // be hit at 1.5, giving 3.5 and not 4.3.
                points.Add(new Vector3(0f, 1.5f, 0.5f));
                points.Add(new Vector3(0f, 1.5f, -0.5f));
                obj.AddComponent(new ConvexCollider { Points = points.ToArray() });
                // On the roof's slope: 1.5 − 2 × 0.4 = 0.7 high.
                return (new Vector3(0.4f, 5f, 0f), -Vector3.UnitY, 4.3f);
            }
            case "mesh from above":
            case "mesh from below":
            {
                var builder = new MeshBuilder();
                // The corner order decides which way the surface faces, here up; reversing it
                // would swap the results of the two mesh cases.
                builder.AddQuad(new Vector3(-5f, 0.25f, -5f), new Vector3(-5f, 0.25f, 5f), new Vector3(5f, 0.25f, 5f), new Vector3(5f, 0.25f, -5f), Color.White);
                obj.Transform.Position = new Vector3(0f, 1f, 0f);
                // The scale applies before the position: 0.25 × 2 + 1 = 1.5, which is 3.5 below
                // the ray's start.
                obj.Transform.LocalScale = new Vector3(1f, 2f, 1f);
                obj.AddComponent<MeshCollider>().SetMesh(builder.ToMesh());
                // The surface faces up: from below there is nothing to hit.
                return name == "mesh from above"
                    ? (new Vector3(1f, 5f, 2f), -Vector3.UnitY, 3.5f)
                    : (new Vector3(1f, -5f, 2f), Vector3.UnitY, float.NaN);
            }
            default: throw new ArgumentOutOfRangeException(nameof(name));
        }
    }

    [Theory]
    [InlineData("box under a scaled parent")]
    [InlineData("box with a centre on a turned object")]
    [InlineData("scaled sphere")]
    [InlineData("upright capsule")]
    [InlineData("capsule along Z, end on")]
    [InlineData("capsule along Z, from above")]
    [InlineData("capsule along Z on a turned body")]
    [InlineData("convex house")]
    [InlineData("mesh from above")]
    [InlineData("mesh from below")]
    public void ShapesTakeTheirSizeOffsetAxisAndScaleFromTheObject(string name)
    {
        (Vector3 Origin, Vector3 Direction, float Distance) ray = default;
        // The ray is handed out through the captured variable, since BuildShape needs the scene
        // that exists only inside the callback.
        using var world = new PhysicsFixture(scene => ray = BuildShape(name, scene));

        var found = world.Physics.Raycast(ray.Origin, ray.Direction, 20f, out var hit);

        // NaN never equals itself, so the marker for a miss has to be tested with IsNaN.
        if (float.IsNaN(ray.Distance))
        {
            Assert.False(found);
            return;
        }
        Assert.True(found);
        Assert.Equal(ray.Distance, hit.Distance, 2);
    }

    [Fact]
    public void StaticCollidersFollowTheirMovedTransformAndLeaveQueriesWhenDisabled()
    {
        using var world = new PhysicsFixture();
        var wall = StaticBox(world.Scene, new Vector3(5f, 0f, 0f), Vector3.One);
        var collider = wall.GetComponent<BoxCollider>()!;
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 20f, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);

        wall.Transform.Position = new Vector3(8f, 0f, 0f);
        // One step lets the physics side take over the new transform before the query; the near
        // face is then at 8 - 0.5 = 7.5.
        world.Run(Dt);
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 20f, out hit));
        Assert.Equal(7.5f, hit.Distance, 3);

        collider.Enabled = false;
        // No step comes between the switch and the query, so Enabled has to take effect at once in
        // both directions.
        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 20f, out _));
        collider.Enabled = true;
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 20f, out _));

        Component.Destroy(wall);
        // Unlike Enabled, destruction is checked only after a step.
        world.Run(Dt);
        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 20f, out _));
    }

    [Theory]
    [InlineData("box", false)]
    [InlineData("box", true)]
    [InlineData("mesh", false)]
    [InlineData("mesh", true)]
    public void AStaticColliderFollowsItsObjectMovedDirectlyOrWithItsParent(string kind, bool moveParent)
    {
        using var world = new PhysicsFixture();
        var holder = world.Scene.CreateObject("holder");
        // The wall is a child of the holder, so moving either one shifts the wall in the world.
        var wall = world.Scene.CreateObject("wall", holder);
        wall.Transform.Position = new Vector3(5f, 0f, 0f);
        if (kind == "box") wall.AddComponent(new BoxCollider());
        // A wall facing the ray, its diagonal off the ray.
        else wall.AddComponent<MeshCollider>().SetTriangles(
            [new(-0.5f, -1f, -1f), new(-0.5f, 2f, -1f), new(-0.5f, 2f, 3f), new(-0.5f, -1f, 3f)], [0, 2, 1, 0, 3, 2]);
        world.Run(Dt);
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 20f, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);

        // Steps with nothing moved first: the move must still be seen when it comes.
        world.Run(Dt * 3);
        (moveParent ? holder : wall).Transform.Position += new Vector3(3f, 0f, 0f);
        // Either way the wall ends at x = 8 with its face at 7.5. When only the parent moves, the
        // wall's local position stays the same, so a check for changes on that alone would miss
        // the move.
        world.Run(Dt);
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 20f, out hit));
        Assert.Equal(7.5f, hit.Distance, 3);
    }

    [Fact]
    public void CollidersOfADisabledBodyStayBehindAsStaticOnesAndRejoinItWhenEnabled()
    {
        using var world = new PhysicsFixture(scene => Ground(scene));
        var body = Box(world.Scene, new Vector3(0f, 3f, 0f), Vector3.One, 1f);
        // Lets the box begin to fall, so that it is disabled in mid-air with some speed.
        world.Run(0.2f);
        body.Enabled = false;
        // Taken after disabling: from here on the object must not move at all, although nothing
        // supports it.
        var held = body.Transform.Position;
        world.Run(0.5f);

        Assert.Equal(held, body.Transform.Position);
        Assert.Null(body.Owner.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // Cast from above, the ray must meet the hanging box before the ground, so the collider
        // has stayed in the world without its body.
        Assert.True(world.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out var hit));
        Assert.Equal("box", hit.Collider.Name);

        body.Enabled = true;
        // Less than 3 m remain to fall, so 1.5 s is enough to land and settle. At rest the centre
        // is half an edge above the ground, about 0.5.
        world.Run(1.5f);
        Assert.Same(body, body.Owner.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.InRange(body.Transform.Position.Y, 0.47f, 0.52f);
    }
}

public sealed class PhysicMaterialTests
{
    [Fact]
    public void SharedMaterialsLoadByNameAndEachColliderGetsItsOwnCopyNamedAsAnInstance()
    {
        var grass = PhysicMaterial.Load("TorvGrassPhysics");
        var sand = PhysicMaterial.Load("TorvSandPhysics");
        Assert.NotNull(grass);
        Assert.NotNull(sand);
        // Repeated loads return the same object, so a change made to a shared material would reach
        // its other users.
        Assert.Same(grass, PhysicMaterial.Load("TorvGrassPhysics"));
        Assert.Equal("TorvGrassPhysics", grass.Name);
        Assert.InRange(grass.DynamicFriction, 0.55f, 0.65f);
        Assert.InRange(sand.DynamicFriction, 0.45f, 0.55f);
        Assert.Null(PhysicMaterial.Load("NoSuchMaterial"));

        using var world = new PhysicsFixture();
        // Two colliders with one shared material, so that a change leaking from one to the other
        // can be seen.
        var a = world.Scene.CreateObject("a").AddComponent(new BoxCollider { SharedMaterial = grass });
        var b = world.Scene.CreateObject("b").AddComponent(new BoxCollider { SharedMaterial = grass });

        Assert.Equal("TorvGrassPhysics (Instance)", a.Material.Name);
        // The copy is kept between reads; a new one each time would lose the friction set below.
        Assert.Same(a.Material, a.Material);
        Assert.NotSame(a.Material, b.Material);
        Assert.NotSame(grass, a.Material);
        // Changes a's copy only: b still has grass's friction, and SharedMaterial still names the
        // original.
        a.Material.DynamicFriction = 0.1f;
        Assert.Equal(grass.DynamicFriction, b.Material.DynamicFriction);
        Assert.Equal("TorvGrassPhysics", a.SharedMaterial!.Name);

        // Assigning a shared material discards the earlier copy, so the next read of Material is
        // based on sand.
        a.SharedMaterial = sand;
        Assert.Equal("TorvSandPhysics (Instance)", a.Material.Name);
        Assert.Equal("Default (Instance)", world.Scene.CreateObject("c").AddComponent<SphereCollider>().Material.Name);
    }

    [Fact]
    public void RegisteringANameMakesItLoadableAndReplacesAnEarlierEntry()
    {
        // Registrations are static and outlast the test, so a unique name keeps runs and other
        // tests apart.
        var name = "TestIce" + Guid.NewGuid().ToString("N");
        PhysicMaterial.Register(name, () => new PhysicMaterial { DynamicFriction = 0.05f });
        var ice = PhysicMaterial.Load(name)!;
        // The factory sets no name, so the material takes the one it was registered under.
        Assert.Equal(name, ice.Name);
        Assert.Equal(0.05f, ice.DynamicFriction);

        // Registered again after a Load, so the material already handed out for this name must not
        // be returned any more.
        PhysicMaterial.Register(name, () => new PhysicMaterial { DynamicFriction = 0.08f });
        Assert.Equal(0.08f, PhysicMaterial.Load(name)!.DynamicFriction);
    }

    /// <summary>
    /// The box slides if the combined friction is below 0.47. With the slope's 0.6 the rows give:
    /// minimum 0.02, slides; average (0.02 + 0.6) / 2 = 0.31, slides; average (1.0 + 0.6) / 2 =
    /// 0.8, holds; maximum 0.6, holds, although 0.3 alone would slide.
    /// </summary>
    [Theory]
    [InlineData(0.02f, PhysicMaterialCombine.Minimum, true)]
    [InlineData(0.02f, PhysicMaterialCombine.Average, true)]
    [InlineData(1.0f, PhysicMaterialCombine.Average, false)]
    [InlineData(0.3f, PhysicMaterialCombine.Maximum, false)]
    public void FrictionOfTheTwoMaterialsDecidesWhetherABoxSlidesDownA25DegreeSlope(float friction, PhysicMaterialCombine combine, bool slides)
    {
        // tan 25° ≈ 0.47; the slope's own material is the default 0.6.
        var tilt = Rotation.Euler(25f, 0f, 0f);
        RigidBody box = null!;
        using var world = new PhysicsFixture(scene =>
        {
            Ground(scene, size: new Vector3(40f, 1f, 40f), rotation: tilt);
            // Position and rotation both use the tilt, so the box lies flat along the slope. Its
            // centre starts half an edge plus 0.02 m out, and the limit of 0.05 m for a box that
            // holds leaves room for that small drop.
            box = Box(scene, Vector3.Transform(new Vector3(0f, 0.52f, 0f), tilt), Vector3.One, 5f, rotation: tilt);
            box.Owner.GetComponent<BoxCollider>()!.SharedMaterial = new PhysicMaterial("test") { DynamicFriction = friction, FrictionCombine = combine };
        });
        var start = box.Transform.Position;

        // Under ordinary gravity, friction 0.31 leaves about 1.4 m/s² along the slope, or some 2.8
        // m in 2 s, well past the 1 m asked for.
        world.Run(2f);

        var moved = Vector3.Distance(start, box.Transform.Position);
        if (slides) Assert.True(moved > 1f, $"moved {moved} m");
        else Assert.True(moved < 0.05f, $"moved {moved} m");
    }

    /// <summary>
    /// The limits are fractions of the drop height. An ideal bounce returns the square of the
    /// bounciness, so 0.9 gives about 0.81.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.1f)]
    [InlineData(0.9f, 0.5f, 1f)]
    public void BouncinessSendsADroppedBallBackUp(float bounciness, float minRebound, float maxRebound)
    {
        RigidBody ball = null!;
        using var world = new PhysicsFixture(scene =>
        {
            Ground(scene);
            var obj = scene.CreateObject("ball");
            // With a radius of 0.5 the lowest point starts 2 m up, which is the height the rebound
            // is divided by.
            obj.Transform.Position = new Vector3(0f, 2.5f, 0f);
            // Combining by maximum keeps the ground's own material from lowering the ball's
            // bounciness.
            obj.AddComponent(new SphereCollider { Radius = 0.5f, SharedMaterial = new PhysicMaterial("bouncy") { Bounciness = bounciness, BounceCombine = PhysicMaterialCombine.Maximum } });
            ball = obj.AddComponent(new RigidBody { Mass = 1f });
        });
        var landed = false;
        var highest = 0f;
        // Falling 2 m takes about 0.64 s, and a rebound at 0.9 of the impact speed peaks roughly
        // 0.57 s later, so 1.6 s takes in the first peak.
        world.Run(1.6f, () =>
        {
            // Upward speed appears only after contact. Waiting for it keeps the starting height
            // from being counted as a rebound.
            if (ball.Velocity.Y > 0.1f) landed = true;
            // Subtracting the radius measures the ball's lowest point, to match the 2 m drop.
            if (landed) highest = MathF.Max(highest, ball.Transform.Position.Y - 0.5f);
        });

        // Dropped from 2 m above the ground.
        Assert.InRange(highest / 2f, minRebound, maxRebound);
    }
}
