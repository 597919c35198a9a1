/*
 * Drives the truck controller's damage code, mostly by calling Knock with a made-up contact and
 * comparing the body's mesh with the undamaged vertices the controller keeps. The two vertex
 * arrays share their indices, which is what lets each test measure dents vertex by vertex.
 * Contacts are given in world space while the mesh is in body space, so points pass through the
 * body's transform in both directions. The sleep flag is true while there is no dent to work on,
 * and repairNow starts the way back to it. The last test reaches the same code through a real
 * collision.
 */
using System.Numerics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Tests.Vehicle;

/// <summary>Knocks on a truck standing on the rig's floor: sparks, dents, their limit and the repair.</summary>
public sealed class DamageTests
{
    private static Mesh Body(TruckRig rig) => rig.Controller.deformableMeshFilters[0].Mesh!;
    private static Vector3[] Undamaged(TruckRig rig) => rig.Controller.originalMeshData[0].meshVerts;
    private static Engine.Scene.Transform BodyTransform(TruckRig rig) => rig.Controller.deformableMeshFilters[0].Transform;

    /// <summary>A point on the front of the body (the foremost vertex), in world space.</summary>
    private static Vector3 FrontPoint(TruckRig rig)
    {
        var v = Undamaged(rig);
        // The small share of Y only breaks ties: among vertices equally far forward the highest
        // one wins, which makes the choice definite.
        var front = v.MaxBy(p => p.Z + p.Y * 0.001f);
        return BodyTransform(rig).TransformPoint(front);
    }

    /// <summary>
    /// Gives the farthest any vertex has moved from its undamaged place, in body space, so the
    /// truck's own motion does not count.
    /// </summary>
    private static float LargestOffset(TruckRig rig)
    {
        var (now, was) = (Body(rig).Vertices, Undamaged(rig));
        var most = 0f;
        for (var i = 0; i < now.Length; i++) most = MathF.Max(most, Vector3.Distance(now[i], was[i]));
        return most;
    }

    private static ContactPoint[] At(Vector3 point, Vector3 normal) => [new ContactPoint(point, normal, 0f, 1f)];

    private static readonly Vector3 Back = -Vector3.UnitZ;

    /// <summary>
    /// The expected pushes fit velocity × 0.02 × the cosine between velocity and normal. Head-on
    /// that is 20 × 0.02 = 0.4; at 45 degrees each component is 14.142 × 0.02 × 0.707 = 0.2. A
    /// graze has cosine zero, so it sparks without a dent, and a straight landing is expected to do
    /// the same. 4.9 is too slow for either, while 6 already sparks.
    /// </summary>
    [Theory]
    // what hits, relative velocity of the other side, contact normal toward the truck -> push at the contact (zero: no dent), sparks
    [InlineData("a knock just under the threshold", 0f, 0f, -4.9f, 0f, 0f, -1f, 0f, 0f, 0f, false)]
    [InlineData("head-on at 20", 0f, 0f, -20f, 0f, 0f, -1f, 0f, 0f, -0.4f, true)]
    [InlineData("at 45 degrees to the front", -14.142f, 0f, -14.142f, 0f, 0f, -1f, -0.2f, 0f, -0.2f, true)]
    [InlineData("a landing straight down", 0f, -20f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, true)]
    [InlineData("a graze along the side", 0f, 0f, -6f, -1f, 0f, 0f, 0f, 0f, 0f, true)]
    public void AKnockDentsByItsSpeedIntoTheBodyAndSparksOnceItCounts(string what, float vx, float vy, float vz, float nx, float ny, float nz,
        float px, float py, float pz, bool sparks)
    {
        using var rig = new TruckRig();
        var c = rig.Controller;
        var point = FrontPoint(rig);
        c.Knock(new Vector3(vx, vy, vz), At(point, new Vector3(nx, ny, nz)));

        Assert.True(c.contactSparkeList.All(s => s.IsPlaying) == sparks, what + ": sparks " + (sparks ? "missing" : "where none belong"));
        if (sparks) Assert.All(c.contactSparkeList, s => Assert.Equal(point, s.Transform.Position));
        var push = new Vector3(px, py, pz);
        // Only a knock that really dents may wake the controller; sparks alone leave it asleep.
        Assert.Equal(push == Vector3.Zero, c.sleep);
        // Distances to the vertices are taken in body space, so the world contact is converted
        // first.
        var local = BodyTransform(rig).InverseTransformPoint(point);
        var (now, was) = (Body(rig).Vertices, Undamaged(rig));
        var jitter = c.randomizeVertices / 500f;
        for (var i = 0; i < now.Length; i++)
        {
            // Measured from the undamaged vertex. With a push of 0.4, a vertex at half the damage
            // radius should move 0.2, and one at the full radius not at all.
            var d = Vector3.Distance(was[i], local);
            // Deepest at the contact, nothing at the dent's radius and beyond, plus a little jitter.
            var expected = d >= c.damageRadius || push == Vector3.Zero ? Vector3.Zero : push * (c.damageRadius - d) / c.damageRadius;
            var off = Vector3.Distance(now[i] - was[i], expected);
            // Vertices that should stay put get no tolerance beyond rounding; the random jitter is
            // accepted only where a dent is expected.
            var allowed = expected == Vector3.Zero && (d >= c.damageRadius || push == Vector3.Zero) ? 0f : jitter + 0.004f;
            Assert.True(off <= allowed + 1e-5f, $"{what}: vertex {i} at {d:F2} m moved {now[i] - was[i]}, not {expected}");
        }
    }

    /// <summary>
    /// A limit of 0 stands for no limit, not for no damage.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void RepeatedKnocksNeverPushAVertexPastTheLimitUnlessThereIsNone(float limit)
    {
        using var rig = new TruckRig();
        var c = rig.Controller;
        c.maximumDamage = limit;
        var was = Undamaged(rig);
        // The index is fixed once, so each knock follows the same vertex as it sinks. Six pushes
        // of about 0.4 would reach roughly 2.4, well past the 1.5 asked for without a limit, and
        // two are enough to reach the cap of 0.5.
        var hit = Array.IndexOf(was, was.MaxBy(p => p.Z));
        for (var i = 0; i < 6; i++)
        {
            // Each knock lands on the body where the last one left it.
            c.Knock(new Vector3(0, 0, -20f), At(BodyTransform(rig).TransformPoint(Body(rig).Vertices[hit]), Back));
        }
        if (limit > 0f) Assert.InRange(LargestOffset(rig), 0.45f, limit + 1e-4f);
        else Assert.True(LargestOffset(rig) > 1.5f, $"no limit, yet the deepest dent is {LargestOffset(rig):F2}");
    }

    [Fact]
    public void ASecondKnockWhileTheSparksStillFlyDentsButStartsNoSparks()
    {
        using var rig = new TruckRig();
        var c = rig.Controller;
        var first = FrontPoint(rig);
        // One unit to the side keeps the two contacts apart, so the position of the sparks shows
        // which knock started them.
        var second = first + new Vector3(-1f, 0f, 0f);
        c.Knock(new Vector3(0, 0, -12f), At(first, Back));
        rig.Tick(6);
        var dented = LargestOffset(rig);
        c.Knock(new Vector3(0, 0, -12f), At(second, Back));
        // The pool rides with the truck as it settles: where it was started, give or take that.
        Assert.All(c.contactSparkeList, s => Assert.True(Vector3.Distance(first, s.Transform.Position) < 0.05f));
        Assert.True(LargestOffset(rig) >= dented);
        // Select keeps the vertex order, so the index given to Where is still the vertex's own.
        // Only vertices whose undamaged place lies within 0.2 of the second contact are
        // considered, which keeps the first dent from passing for the second.
        Assert.True(Body(rig).Vertices.Select((v, i) => Vector3.Distance(v, Undamaged(rig)[i])).Where((_, i) =>
            Vector3.Distance(BodyTransform(rig).TransformPoint(Undamaged(rig)[i]), second) < 0.2f).Any(m => m > 0.1f), "the second knock made no dent");

        // Once the whole pool has finished, the next knock sparks again where it hits.
        rig.Tick(120);
        Assert.All(c.contactSparkeList, s => Assert.False(s.IsPlaying));
        c.Knock(new Vector3(0, 0, -12f), At(second, Back));
        Assert.All(c.contactSparkeList, s => Assert.True(Vector3.Distance(second, s.Transform.Position) < 1e-3f));
        Assert.True(c.contactSparkeList.Sum(s => s.LiveCount) > 0);
    }

    [Fact]
    public void TheRepairHalvesEveryDentAboutEveryThirdOfASecondAndThenStops()
    {
        using var rig = new TruckRig();
        var c = rig.Controller;
        c.Knock(new Vector3(0, 0, -20f), At(FrontPoint(rig), Back));
        var dent = LargestOffset(rig);
        // Half a second without repairNow must change nothing: dents do not heal by themselves.
        rig.Tick(30);
        Assert.Equal(dent, LargestOffset(rig), 5);

        c.repairNow = true;
        rig.Tick(21); // 0.35 s
        Assert.InRange(LargestOffset(rig) / dent, 0.45f, 0.55f);
        // One halving does not finish the job, so the request has to stay raised until the
        // controller clears it.
        Assert.True(c.repairNow);
        rig.Tick(300);
        // Repair ends once the remaining offsets fall below minimumVertDistanceForDamagedMesh. The
        // controller then drops the request and goes back to sleep, so the vertices end close to
        // their old places and not necessarily on them.
        Assert.False(c.repairNow);
        Assert.True(c.sleep);
        Assert.True(LargestOffset(rig) < c.minimumVertDistanceForDamagedMesh);
    }

    [Fact]
    public void WithoutAnAuthoredListEveryMeshButTheFourWheelsDentsEachOnItsOwnCopy()
    {
        MeshRenderer? wheelModel = null;
        // The list is emptied while the scene is being built, so the controller finds it empty
        // when it starts and collects the meshes itself.
        using var rig = new TruckRig(extra: scene =>
        {
            var truck = scene.Objects.First(o => o.GetComponent<TorvCarControllerV2>() != null);
            var c = truck.GetComponent<TorvCarControllerV2>()!;
            c.deformableMeshFilters = [];
            wheelModel = c.FrontLeftWheelTransform!.Owner.GetComponent<MeshRenderer>();
        });
        var c = rig.Controller;
        var found = c.deformableMeshFilters;
        var wheels = new[] { c.FrontLeftWheelTransform, c.FrontRightWheelTransform, c.RearLeftWheelTransform, c.RearRightWheelTransform };
        Assert.DoesNotContain(found, r => wheels.Contains(r.Transform));
        Assert.Contains(found, r => r.Owner.Name == "Chassis");
        // The extra axle's wheels are dented too; they share their mesh with the four, so each got its own.
        var extra = found.Where(r => c.ExtraRearWheelsTransform.Contains(r.Transform)).ToList();
        Assert.NotEmpty(extra);
        Assert.All(extra, r => Assert.NotSame(wheelModel!.Mesh, r.Mesh));
        // originalMeshData runs parallel to the renderer list: entry i holds the undamaged
        // vertices of renderer i, and a different length or order would restore the wrong mesh.
        Assert.Equal(found.Length, c.originalMeshData.Length);
        Assert.All(found.Zip(c.originalMeshData), p => Assert.Equal(p.First.Mesh!.Vertices, p.Second.meshVerts));
    }

    [Fact]
    public void DrivingIntoABarrierAt30SparksAndDentsTheFront()
    {
        using var rig = new TruckRig(extra: scene =>
        {
            var barrier = scene.CreateObject("Barrier");
            // The barrier is 0.6 thick, so its near face stands at z = 13.7, within reach of 120
            // ticks at 10 m/s, which cover about 20 m.
            barrier.Transform.Position = new Vector3(0f, 0.5f, 14f);
            barrier.AddComponent(new BoxCollider { Size = new Vector3(8f, 1f, 0.6f) });
        });
        var c = rig.Controller;
        rig.Tick(30);
        var mesh = Body(rig);
        // The version must change along with the vertices; it is taken before the crash to show
        // that the dent was recorded on the mesh.
        var version = mesh.Version;
        // Stops at the first dent, since holding the speed any longer would keep ramming the truck
        // into the barrier and deepen it.
        for (var i = 0; i < 120 && c.sleep; i++)
        {
            // 30 on the speedometer: 10 m/s.
            if (rig.Body.Velocity.Z < 9f) rig.Body.Velocity = new Vector3(0f, rig.Body.Velocity.Y, 10f);
            rig.Tick();
        }
        Assert.False(c.sleep, "no dent after driving into the barrier");
        Assert.True(c.contactSparkeList.Sum(s => s.LiveCount) > 10, "no sparks");
        Assert.NotEqual(version, mesh.Version);
        var front = Undamaged(rig).Max(v => v.Z);
        // Looks only at vertices within 0.6 of the foremost one and takes the greatest backward
        // move; undamaged Z minus present Z is positive when the front is pushed in.
        var frontMoved = Undamaged(rig).Select((v, i) => (v, i)).Where(p => p.v.Z > front - 0.6f)
            .Max(p => p.v.Z - mesh.Vertices[p.i].Z);
        Assert.InRange(frontMoved, 0.08f, 0.5f);
    }
}
