using System.Numerics;

namespace TruckDelivery.Game.Vehicle;

/// <summary>
/// A truck and its trailer as the ground sees them, in metres along each body's forward axis: what
/// decides where a trailer goes when the truck backs it up.
/// </summary>
/// <param name="Wheelbase">Front axle to the (middle of the) rear axles of the truck.</param>
/// <param name="HitchAhead">How far the fifth wheel sits ahead of the truck's rear axles (negative behind them).</param>
/// <param name="TrailerLength">Fifth wheel to the (middle of the) trailer's axles.</param>
/// <param name="RearOverhang">The trailer's axles to its rear end.</param>
/// <param name="HalfWidth">Half the trailer's width.</param>
public readonly record struct RigGeometry(float Wheelbase, float HitchAhead, float TrailerLength, float RearOverhang, float HalfWidth);

/// <summary>Where a rig is on the ground: the middle of each body's axles and its heading (radians, clockwise from +z, as yaw).</summary>
public readonly record struct RigPose(Vector2 TruckAxle, float TruckHeading, float TrailerHeading)
{
    public static Vector2 Forward(float heading) => new(MathF.Sin(heading), MathF.Cos(heading));
    public static Vector2 Right(float heading) => new(MathF.Cos(heading), -MathF.Sin(heading));

    public Vector2 Hitch(in RigGeometry rig) => TruckAxle + Forward(TruckHeading) * rig.HitchAhead;
    public Vector2 TrailerAxle(in RigGeometry rig) => Hitch(rig) - Forward(TrailerHeading) * rig.TrailerLength;
}

/// <summary>
/// The way the trailer's rear goes while the truck backs up with its front wheels held where they
/// are: the rig's kinematics (wheels roll without slipping; the trailer turns about its axles as the
/// fifth wheel pulls it), stepped along the truck's travel. Plain geometry, no physics, no allocation.
/// </summary>
public static class TrailerPath
{
    /// <summary>Metres of travel per integration step; the curves are smooth long before this matters.</summary>
    public const float Step = 0.1f;

    /// <summary>
    /// Past this angle between truck and trailer the rig has jackknifed: it cannot back up any further
    /// that way, and the path ends there.
    /// </summary>
    public const float JackknifeDegrees = 80f;

    /// <summary>
    /// Fills <paramref name="left"/> and <paramref name="right"/> (same length, two or more) with the
    /// trailer's rear corners from where they are now to where they will be after the truck has
    /// backed <paramref name="distance"/> metres; ground positions as (x, z). A path that jackknifes
    /// stops short: the points after it stay where it stopped. Returns the points the rig reaches.
    /// </summary>
    public static int Trace(in RigGeometry rig, RigPose start, float steerDegrees, float distance, Span<Vector2> left, Span<Vector2> right)
    {
        var points = Math.Min(left.Length, right.Length);
        if (points < 2) return 0;
        var tan = MathF.Tan(Math.Clamp(steerDegrees, -80f, 80f) * MathF.PI / 180f);
        var pose = start;
        Corners(rig, pose, out left[0], out right[0]);
        var perPoint = MathF.Abs(distance) / (points - 1);
        var steps = Math.Max(1, (int)MathF.Ceiling(perPoint / Step));
        var ds = -perPoint / steps;
        var reached = 1;
        for (var p = 1; p < points; p++)
        {
            var stuck = Jackknifed(pose);
            for (var s = 0; s < steps && !stuck; s++)
            {
                pose = Rk4(rig, pose, tan, ds);
                stuck = Jackknifed(pose);
            }
            if (stuck)
            {
                left[p] = left[p - 1];
                right[p] = right[p - 1];
                continue;
            }
            Corners(rig, pose, out left[p], out right[p]);
            reached++;
        }
        return reached;
    }

    /// <summary>The angle between trailer and truck, degrees, positive when the trailer points to the truck's right.</summary>
    public static float HitchAngle(RigPose pose) => Engine.Mathematics.Mathf.DeltaAngle(pose.TruckHeading * 180f / MathF.PI, pose.TrailerHeading * 180f / MathF.PI);

    private static bool Jackknifed(RigPose pose) => MathF.Abs(HitchAngle(pose)) > JackknifeDegrees;

    /// <summary>The trailer's rear corners, left and right as its driver would see them.</summary>
    public static void Corners(in RigGeometry rig, RigPose pose, out Vector2 left, out Vector2 right)
    {
        var rear = pose.TrailerAxle(rig) - RigPose.Forward(pose.TrailerHeading) * rig.RearOverhang;
        var side = RigPose.Right(pose.TrailerHeading) * rig.HalfWidth;
        left = rear - side;
        right = rear + side;
    }

    /// <summary>
    /// How the pose changes per metre the truck's rear axles travel: the truck turns by tan(steer) over
    /// its wheelbase, and the trailer by the part of the fifth wheel's motion across it over its length.
    /// </summary>
    private static RigPose Rate(in RigGeometry rig, RigPose pose, float tan)
    {
        var turn = tan / rig.Wheelbase;
        var forward = RigPose.Forward(pose.TruckHeading);
        // A point ahead of the axles swings sideways as the truck turns.
        var hitch = forward + RigPose.Right(pose.TruckHeading) * (rig.HitchAhead * turn);
        var trailerTurn = Vector2.Dot(hitch, RigPose.Right(pose.TrailerHeading)) / rig.TrailerLength;
        return new RigPose(forward, turn, trailerTurn);
    }

    private static RigPose Rk4(in RigGeometry rig, RigPose p, float tan, float ds)
    {
        var k1 = Rate(rig, p, tan);
        var k2 = Rate(rig, Add(p, k1, ds / 2f), tan);
        var k3 = Rate(rig, Add(p, k2, ds / 2f), tan);
        var k4 = Rate(rig, Add(p, k3, ds), tan);
        return new RigPose(
            p.TruckAxle + (k1.TruckAxle + 2f * k2.TruckAxle + 2f * k3.TruckAxle + k4.TruckAxle) * (ds / 6f),
            p.TruckHeading + (k1.TruckHeading + 2f * k2.TruckHeading + 2f * k3.TruckHeading + k4.TruckHeading) * (ds / 6f),
            p.TrailerHeading + (k1.TrailerHeading + 2f * k2.TrailerHeading + 2f * k3.TrailerHeading + k4.TrailerHeading) * (ds / 6f));
    }

    private static RigPose Add(RigPose p, RigPose rate, float ds) =>
        new(p.TruckAxle + rate.TruckAxle * ds, p.TruckHeading + rate.TruckHeading * ds, p.TrailerHeading + rate.TrailerHeading * ds);
}
