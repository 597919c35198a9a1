/*
 * Checks the transform hierarchy: how local position, rotation and scale combine through parents
 * into world values, and how world values are turned back into local ones. Make creates an object
 * in one shared scene, parents it and sets its local pose; the tests then compare world values
 * with results worked out by hand or through the matrices. Yaw turns forward (+Z) towards +X and
 * right (+X) towards -Z, and the expected numbers rest on that.
 */
using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Tests.Mathematics;

namespace TruckDelivery.Engine.Tests.Scene;

public sealed class TransformTests
{
    private readonly GameScene _scene = TestKit.Build(_ => { }).ActiveScene!;

    /// <summary>
    /// Scale is nullable because a default Vector3 is zero, which would collapse the object;
    /// leaving it out gives a scale of one.
    /// </summary>
    private Transform Make(string name, Transform? parent = null, Vector3 position = default, Vector3 euler = default, Vector3? scale = null)
    {
        var t = _scene.CreateObject(name).Transform;
        // Parented without keeping the world pose, so the values set next are plain local values
        // relative to the parent.
        t.SetParent(parent, worldPositionStays: false);
        t.LocalPosition = position;
        t.LocalEulerAngles = euler;
        t.LocalScale = scale ?? Vector3.One;
        return t;
    }

    [Fact]
    public void AChildOfATurnedAndScaledParentSitsWhereTheParentPutsIt()
    {
        // The parent turns a quarter to the right: its forward is world +X, its right world -Z.
        var trailer = Make("Trailer", position: new Vector3(10, 0, 5), euler: new Vector3(0, 90, 0), scale: new Vector3(1, 2, 3));
        var lamp = Make("Lamp", trailer, position: new Vector3(1, 1, 1), euler: new Vector3(0, 90, 0), scale: new Vector3(2, 2, 2));

        // The local offset (1, 1, 1) is scaled to (1, 2, 3), then turned: x 1 becomes -Z 1 and z 3
        // becomes +X 3. That gives (3, 2, -1), and adding the trailer's (10, 0, 5) makes (13, 2,
        // 4).
        Near.Equal(new Vector3(13, 2, 4), lamp.Position);
        Near.Equal(Rotation.Euler(0, 180, 0), lamp.Rotation);
        Near.Equal(new Vector3(0, 0, -1), lamp.Forward);
        Near.Equal(new Vector3(-1, 0, 0), lamp.Right);
        Near.Equal(Vector3.UnitY, lamp.Up);
        Near.Equal(new Vector3(2, 4, 6), lamp.LossyScale);
        Near.Equal(new Vector3(0, 180, 0), lamp.EulerAngles, 1e-3f);

        // Setting the world pose goes back through the parent.
        lamp.Position = new Vector3(10, 0, 8);
        // The world offset from the trailer is (0, 0, 3). World +Z is the trailer's left, so it
        // becomes local x -3, and the x scale of 1 leaves it there.
        Near.Equal(new Vector3(-3, 0, 0), lamp.LocalPosition);
        lamp.Rotation = Quaternion.Identity;
        // The trailer is turned by 90 degrees, so a lamp with no world rotation needs -90 locally.
        Near.Equal(Rotation.Euler(0, -90, 0), lamp.LocalRotation);
    }

    [Fact]
    public void MovingAnAncestorMovesEveryDescendantEvenAfterCachedReads()
    {
        var truck = Make("Truck");
        var cab = Make("Cab", truck, position: new Vector3(0, 0, 2));
        var mirror = Make("Mirror", cab, position: new Vector3(1, 0, 0));
        // Reading here matters: a world pose cached now must be thrown away when the truck, two
        // levels up, moves below.
        Near.Equal(new Vector3(1, 0, 2), mirror.Position);

        truck.Position = new Vector3(5, 0, 0);
        Near.Equal(new Vector3(6, 0, 2), mirror.Position);
        // Two changes in a row with no read between them.
        truck.Position = new Vector3(0, 0, 0);
        truck.Rotation = Rotation.Euler(0, 90, 0);
        // Mirror sits at (1, 0, 2) in the truck's space. After the quarter turn, z 2 becomes +X 2
        // and x 1 becomes -Z 1.
        Near.Equal(new Vector3(2, 0, -1), mirror.Position);
        cab.LocalScale = new Vector3(2, 2, 2);
        // Doubling the cab stretches the mirror's offset from 1 to 2 but not the cab's own place:
        // (2, 0, 2) in truck space, turned to (2, 0, -2).
        Near.Equal(new Vector3(2, 0, -2), mirror.Position);
        Near.Equal(new Vector3(2, 0, -2), Vector3.Transform(Vector3.Zero, mirror.LocalToWorldMatrix));
    }

    public static TheoryData<Vector3> Points => new()
    {
        Vector3.Zero, new Vector3(1, 0, 0), new Vector3(0, -3, 7), new Vector3(12.5f, 4, -9), new Vector3(-0.25f, 100, 0.5f),
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void PointsAndDirectionsGoToWorldSpaceAndBack(Vector3 point)
    {
        // Uneven scales above turned children skew the space, which one position, rotation and
        // scale cannot express, so points must pass through every level of the chain.
        var root = Make("Root", position: new Vector3(3, -2, 7), euler: new Vector3(10, 35, -20), scale: new Vector3(2, 0.5f, 3));
        var arm = Make("Arm", root, position: new Vector3(1, 2, -1), euler: new Vector3(-30, 120, 45), scale: new Vector3(1.5f, 1.5f, 0.75f));
        var hand = Make("Hand", arm, position: new Vector3(0, 0, 4), euler: new Vector3(5, 0, 80));

        foreach (var t in new[] { root, arm, hand })
        {
            var world = t.TransformPoint(point);
            // The round trip alone would also pass if both ways shared the same mistake, so the
            // matrices are compared as well. The name tells which level failed.
            Near.Equal(point, t.InverseTransformPoint(world), 1e-3f, t.Name);
            Near.Equal(world, Vector3.Transform(point, t.LocalToWorldMatrix), 1e-3f, t.Name);
            Near.Equal(point, Vector3.Transform(world, t.WorldToLocalMatrix), 1e-3f, t.Name);

            // Directions only turn: same length, no scale, no offset.
            var direction = t.TransformDirection(point);
            Near.Equal(point.Length(), direction.Length(), 1e-3f, t.Name);
            Near.Equal(Vector3.Transform(point, t.Rotation), direction, 1e-3f, t.Name);
            Near.Equal(point, t.InverseTransformDirection(direction), 1e-3f, t.Name);
        }
        Near.Equal(hand.Position, arm.TransformPoint(hand.LocalPosition), 1e-3f);
        Near.Equal(hand.Forward, hand.TransformDirection(Vector3.UnitZ));
    }

    public static TheoryData<Vector3> Targets => new()
    {
        new Vector3(0, 0, 10), new Vector3(10, 0, 0), new Vector3(-3, 0, -3), new Vector3(4, 6, -2), new Vector3(-1, -8, 2), new Vector3(0.1f, 20, 0),
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void LookAtPointsForwardAtTheTargetAndKeepsTheHeadUp(Vector3 target)
    {
        // The parent is turned and rolled, so writing the look rotation as a local one would aim
        // the camera wrongly and tilt it.
        var parent = Make("Crane", position: new Vector3(1, 2, 3), euler: new Vector3(0, 70, 15));
        var camera = Make("Camera", parent, position: new Vector3(0, 1, -2));
        // Taken before the call, as the aim is worked out from this point and turning must not
        // move the camera.
        var from = camera.Position;

        camera.LookAt(target);

        Near.Equal(Vector3.Normalize(target - from), camera.Forward, 1e-4f);
        Near.Equal(from, camera.Position);
        Assert.True(camera.Up.Y >= -1e-5f, $"up {camera.Up}");
        // A level right axis means no roll, even for the nearly vertical target (0.1, 20, 0).
        Near.Equal(0f, camera.Right.Y, 1e-4f, "right stays level");
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseOrTheLocalValuesAsAsked()
    {
        var bed = Make("Bed", position: new Vector3(0, 1, 0), euler: new Vector3(0, 90, 0), scale: new Vector3(2, 2, 2));
        var crate = Make("Crate", position: new Vector3(4, 1, 0), euler: new Vector3(0, 45, 0), scale: new Vector3(2, 2, 2));

        // The crate is 4 along world +X, which is the bed's forward. Divided by the bed's scale of
        // 2 this gives local z 2, and the crate's scale of 2 becomes 1.
        crate.SetParent(bed, worldPositionStays: true);
        Assert.Same(bed, crate.Parent);
        Near.Equal(new Vector3(4, 1, 0), crate.Position);
        Near.Equal(Rotation.Euler(0, 45, 0), crate.Rotation);
        Near.Equal(new Vector3(2, 2, 2), crate.LossyScale);
        Near.Equal(new Vector3(0, 0, 2), crate.LocalPosition);
        Near.Equal(Vector3.One, crate.LocalScale);

        crate.SetParent(null, worldPositionStays: true);
        Near.Equal(new Vector3(4, 1, 0), crate.Position);
        Near.Equal(Rotation.Euler(0, 45, 0), crate.Rotation);

        var box = Make("Box", position: new Vector3(0, 0, 1));
        // Now the local values stay and the world pose changes: local z 1 doubles to 2 along the
        // bed's forward, +X, from the bed at (0, 1, 0), giving (2, 1, 0).
        box.SetParent(bed, worldPositionStays: false);
        Near.Equal(new Vector3(0, 0, 1), box.LocalPosition);
        Near.Equal(new Vector3(2, 1, 0), box.Position);
        Near.Equal(Rotation.Euler(0, 90, 0), box.Rotation);

        // Box is a child of bed by now, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => bed.SetParent(box));
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentHidesTheChild()
    {
        var hidden = _scene.CreateObject("Hidden");
        hidden.SetActive(false);
        var lamp = _scene.CreateObject("Lamp");
        // Lamp is not switched off itself; its state in the hierarchy follows the new parent, so
        // detaching it shows it again without SetActive.
        lamp.Transform.SetParent(hidden.Transform);
        Assert.False(lamp.ActiveInHierarchy);
        lamp.Transform.SetParent(null);
        Assert.True(lamp.ActiveInHierarchy);
    }
}
