using System.Numerics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Game.Cameras;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Tests.JobTests;
using TruckDelivery.Game.Vehicle;
using Xunit.Abstractions;
using TruckDelivery.Engine.Tests;

namespace TruckDelivery.Game.Tests.Vehicle;

/// <summary>The path the trailer's rear takes when the truck backs up with the wheel held, against the rig's geometry.</summary>
public sealed class TrailerPathTests
{
    // A rig of the shape the game builds: the fifth wheel a little behind the rear axles.
    private static readonly RigGeometry Rig = new(Wheelbase: 4.4f, HitchAhead: -0.4f, TrailerLength: 7.75f, RearOverhang: 2.05f, HalfWidth: 1.25f);
    private const int Points = 24;

    private static (Vector2[] Left, Vector2[] Right, int Reached) Trace(RigPose start, float steer, float distance = 8f)
    {
        var left = new Vector2[Points];
        var right = new Vector2[Points];
        var reached = TrailerPath.Trace(Rig, start, steer, distance, left, right);
        return (left, right, reached);
    }

    /// <summary>
    /// Held at one steering angle, a rig that has settled turns as one body about the truck's turning
    /// centre: the trailer's axles sit where the line from the fifth wheel to them is square to the
    /// radius. Started there, every point of the trailer, its rear corners too, stays on its circle.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(12f)]
    [InlineData(-12f)]
    public void SettledAtASteeringAngleTheRearCornersKeepToCirclesRoundTheTrucksTurningCentre(float steer)
    {
        if (steer == 0f)
        {
            var (l, r, reached) = Trace(new RigPose(Vector2.Zero, 0f, 0f), 0f);
            Assert.Equal(Points, reached);
            var rearZ = Rig.HitchAhead - Rig.TrailerLength - Rig.RearOverhang;
            for (var i = 0; i < Points; i++)
            {
                // Straight back, a trailer's width apart, as far as the truck went.
                var back = 8f * i / (Points - 1);
                Assert.Equal(new Vector2(-Rig.HalfWidth, rearZ - back), l[i], new Near(0.005f));
                Assert.Equal(new Vector2(Rig.HalfWidth, rearZ - back), r[i], new Near(0.005f));
            }
            return;
        }

        var radius = Rig.Wheelbase / MathF.Tan(steer * MathF.PI / 180f);
        var centre = new Vector2(radius, 0f);
        var hitch = new Vector2(0f, Rig.HitchAhead);
        var toHitch = hitch - centre;
        var beta = MathF.Atan2(toHitch.X, toHitch.Y);
        // The trailer's heading h solves Forward(h) · (hitch - centre) = trailer length; it points the way the truck does.
        var spread = MathF.Acos(Rig.TrailerLength / toHitch.Length());
        var heading = new[] { beta + spread, beta - spread }.OrderBy(h => MathF.Abs(Engine.Mathematics.Mathf.DeltaAngle(0f, h * 180f / MathF.PI))).First();
        var start = new RigPose(Vector2.Zero, 0f, heading);
        // The settled trailer's axles run inside the truck's: steering right, it points a little left of the truck.
        Assert.Equal(-MathF.Sign(steer), MathF.Sign(TrailerPath.HitchAngle(start)));

        var (left, right, got) = Trace(start, steer);
        Assert.Equal(Points, got);
        foreach (var corner in new[] { left, right })
        {
            var onCircle = Vector2.Distance(corner[0], centre);
            Assert.All(corner, p => Assert.Equal(onCircle, Vector2.Distance(p, centre), 0.01f));
            // And it does move round it.
            Assert.True(Vector2.Distance(corner[0], corner[^1]) > 5f);
        }
        // The inner corner runs the tighter circle.
        var inner = steer > 0f ? right : left;
        var outer = steer > 0f ? left : right;
        Assert.True(Vector2.Distance(inner[0], centre) < Vector2.Distance(outer[0], centre));
    }

    [Theory]
    [InlineData(20f, -1)]
    [InlineData(-20f, 1)]
    public void BackingAStraightRigWithTheWheelTurnedOneWaySwingsTheTrailersRearTheOtherWay(float steer, int side)
    {
        var (left, right, _) = Trace(new RigPose(Vector2.Zero, 0f, 0f), steer, 6f);
        var moved = (left[^1] + right[^1]).X / 2f;
        Assert.Equal(side, Math.Sign(moved));
        Assert.True(MathF.Abs(moved) > 0.5f, $"the rear moved only {moved:F2} m sideways");
        // Left and right are mirror images of each other.
        var (mirrorLeft, mirrorRight, _) = Trace(new RigPose(Vector2.Zero, 0f, 0f), -steer, 6f);
        Assert.Equal(-right[^1].X, mirrorLeft[^1].X, 0.001f);
        Assert.Equal(right[^1].Y, mirrorLeft[^1].Y, 0.001f);
        Assert.Equal(-left[^1].X, mirrorRight[^1].X, 0.001f);
    }

    [Fact]
    public void AtFullLockThePathStopsWhereTheRigJackknifes()
    {
        var (left, right, reached) = Trace(new RigPose(Vector2.Zero, 0f, 0f), 40f, 12f);
        Assert.InRange(reached, 2, Points - 2);
        // From there on the corners stay put: no loop beyond what the rig can do.
        for (var i = reached; i < Points; i++) Assert.Equal((left[reached - 1], right[reached - 1]), (left[i], right[i]));
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}

/// <summary>The guide in the driving world: when it shows, where it starts, and that drawing it costs the collector nothing.</summary>
public sealed class ReversingGuideTests(ITestOutputHelper output)
{
    private static ReversingGuide Guide(JobWorld world) => world.Runtime.FindObjectOfType<ReversingGuide>()!;

    private static JobWorld CoupledWorld()
    {
        var world = new JobWorld();
        world.AcceptJob(0, 0);
        world.Couple(0);
        world.TickSeconds(1.5f);
        return world;
    }

    private static void Hold(JobWorld world, Key key, int frames)
    {
        world.Runtime.Input.SetKey(key, true);
        world.Tick(frames);
    }

    [Fact]
    public void BackingUpWithTheTrailerCoupledDrawsTheRearCornersPathFromWhereTheyAre()
    {
        using var world = CoupledWorld();
        var guide = Guide(world);
        var truck = world.Pm.PlayerControle!;
        Assert.False(guide.Showing);

        Hold(world, Key.S, 90);
        Assert.True(truck.reversing, "the truck should be backing up");
        Assert.True(guide.Showing);
        // The trailer as built: 11 m long, 2.5 m wide, its axles 1.4 and 2.7 m from its rear.
        Assert.Equal(7.75f, guide.Rig.TrailerLength, 0.01f);
        Assert.Equal(2.05f, guide.Rig.RearOverhang, 0.01f);
        Assert.Equal(1.25f, guide.Rig.HalfWidth, 0.01f);
        var trailer = truck.GetComponentInChildren<TorvTruckTrailer>()!.Transform;
        var rearLeft = trailer.TransformPoint(new Vector3(-1.25f, 0f, -5.5f));
        Assert.Equal(rearLeft.X, guide.Left[0].X, 0.15f);
        Assert.Equal(rearLeft.Z, guide.Left[0].Y, 0.15f);
        // Behind the trailer: the path runs away from the truck.
        var back = -trailer.Forward;
        Assert.True(Vector2.Dot(guide.Left[^1] - guide.Left[0], new Vector2(back.X, back.Z)) > 4f);
        Assert.Empty(world.Capture.Errors);
    }

    [Theory]
    [InlineData("forward")]
    [InlineData("setting off")]
    [InlineData("orbit view")]
    public void TheGuideStaysOffWhenNotBackingUpWhenTurnedOffAndInTheOrbitView(string when)
    {
        using var world = CoupledWorld();
        var guide = Guide(world);
        switch (when)
        {
            case "forward":
                Hold(world, Key.W, 60);
                break;
            case "setting off":
                world.Prefs.SetInt(SaveKeys.ReversingGuide, 0);
                Hold(world, Key.S, 90);
                break;
            case "orbit view":
                var cameras = world.Runtime.FindObjectOfType<TorvCamManager>()!;
                while (cameras.cameraChangeCount != TorvCamManager.ModeOrbit) cameras.ChangeCamera();
                Hold(world, Key.S, 90);
                break;
        }
        Assert.False(guide.Showing);
    }

    [Fact]
    public void AFrameBackingUpWithTheGuideDrawnAllocatesNothing()
    {
        using var world = CoupledWorld();
        var guide = Guide(world);
        Hold(world, Key.S, 90);
        // A touch of steering, short of backing into the kerb.
        world.Runtime.Input.SetKey(Key.A, true);
        world.Tick(4);
        world.Runtime.Input.SetKey(Key.A, false);
        world.Tick(30);
        Assert.True(guide.Showing);
        var rounds = AllocationRounds.Count(6, () => world.Tick(30));
        output.WriteLine("allocated per round of 30 frames: " + string.Join(", ", rounds));
        Assert.True(guide.Showing);
        AllocationRounds.AssertSteadyNothing(rounds, "30 frames");
    }
}
