/*
 * Checks the rotation and angle helpers against worked values. The rotation tests pin down the
 * conventions: angles in degrees, the order of the three Euler turns, and which way a positive
 * turn goes. Results are mostly compared through Near, with DeltaAngle in between where 0 and 360
 * must count as the same angle. The second class covers the plain helpers for wrapping,
 * interpolating, stepping and measuring angles.
 */
using System.Numerics;
using TruckDelivery.Engine.Mathematics;

namespace TruckDelivery.Engine.Tests.Mathematics;

public sealed class RotationTests
{
    /// <summary>
    /// Pitch, the first value, stays within 90 degrees of level (275 is -85). Past that, a second
    /// set of angles describes the same rotation, and the three could not be compared one by one.
    /// </summary>
    public static TheoryData<float, float, float> Angles => new()
    {
        { 0, 0, 0 }, { 30, 0, 0 }, { 0, 45, 0 }, { 0, 0, 60 }, { 10, 20, 30 }, { 80, 200, 10 },
        { 275, 359, 1 }, { 45, 135, 225 }, { 300, 90, 180 }, { 5, 270, 350 }, { 88, 12, 340 },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void EulerAnglesComeBackFromTheRotationTheyMake(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var back = Rotation.ToEuler(q);
        Near.Equal(q, Rotation.Euler(back), 1e-4f, $"{back}");
        Near.Equal(0f, Mathf.DeltaAngle(x, back.X), 0.01f, $"x of {back}");
        Near.Equal(0f, Mathf.DeltaAngle(y, back.Y), 0.01f, $"y of {back}");
        Near.Equal(0f, Mathf.DeltaAngle(z, back.Z), 0.01f, $"z of {back}");
        // Angles must come back wrapped: from 0 up to just short of 360, with no negative values.
        foreach (var c in new[] { back.X, back.Y, back.Z }) Assert.InRange(c, 0f, 360f - 1e-4f);
    }

    [Theory]
    [MemberData(nameof(Angles))]
    public void EulerTurnsRollFirstThenPitchThenYaw(float x, float y, float z)
    {
        // In a System.Numerics product the right-hand rotation acts first, so Z turns before X and
        // X before Y.
        var composed = Rotation.AngleAxis(y, Vector3.UnitY) * Rotation.AngleAxis(x, Vector3.UnitX) * Rotation.AngleAxis(z, Vector3.UnitZ);
        Near.Equal(composed, Rotation.Euler(x, y, z));
    }

    public static TheoryData<Vector3, Vector3, Vector3> Turns => new()
    {
        // A yaw to the right turns forward (+Z) to the right (+X): the world is left-handed, Y up.
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(0, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
        { new Vector3(0, -90, 0), Vector3.UnitZ, -Vector3.UnitX },
        // Pitching down by a positive angle tips the nose toward the ground.
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        { new Vector3(0, 180, 0), Vector3.UnitZ, -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void EulerTurnsTheAxesTheWayTheWorldIsLaidOut(Vector3 euler, Vector3 from, Vector3 to)
    {
        var q = Rotation.Euler(euler);
        Near.Equal(to, Vector3.Transform(from, q));
        // Forward is the turned +Z axis, so it can be checked only where the case starts from +Z.
        if (from == Vector3.UnitZ) Near.Equal(to, Rotation.Forward(q));
    }

    /// <summary>
    /// The last case points almost straight down, where the direction nearly lines up with the
    /// vertical axis.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(-2, 3, -1)]
    [InlineData(0.01f, -5, 0)]
    public void LookRotationAndFromToRotationAimForwardWhereAsked(float x, float y, float z)
    {
        var direction = Vector3.Normalize(new Vector3(x, y, z));
        Near.Equal(direction, Rotation.Forward(Rotation.LookRotation(direction)));
        Near.Equal(direction, Vector3.Transform(Vector3.UnitZ, Rotation.FromToRotation(Vector3.UnitZ, direction)));
        // Opposite directions have a zero cross product, which gives no turning axis; the result
        // must still be a half turn.
        Near.Equal(-direction, Vector3.Transform(direction, Rotation.FromToRotation(direction, -direction)));
    }

    [Fact]
    public void RotateTowardsStopsAtTheStepOrTheTarget()
    {
        var from = Quaternion.Identity;
        var to = Rotation.Euler(0, 90, 0);
        Near.Equal(30f, Rotation.Angle(from, Rotation.RotateTowards(from, to, 30f)), 0.01f);
        Near.Equal(to, Rotation.RotateTowards(from, to, 200f));
        Near.Equal(90f, Rotation.Angle(from, to), 0.01f);
    }
}

public sealed class MathfTests
{
    /// <summary>
    /// 10 to 350 is 340 forward or 20 back, hence -20. A half turn comes out as +180 both ways: 90
    /// to -90 differs by -180 and is expected as 180.
    /// </summary>
    [Theory]
    [InlineData(10, 30, 20)]
    [InlineData(350, 10, 20)]
    [InlineData(10, 350, -20)]
    [InlineData(0, 180, 180)]
    [InlineData(0, 540, 180)]
    [InlineData(-720, 45, 45)]
    [InlineData(90, -90, 180)]
    public void DeltaAngleTakesTheShortWayRound(float current, float target, float expected) =>
        Near.Equal(expected, Mathf.DeltaAngle(current, target), 1e-3f);

    /// <summary>
    /// 350 plus half of the 20 degree gap is 360. The check goes through DeltaAngle, so a result of
    /// 0 would pass as well.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 0.5f, 360)]
    [InlineData(10, 350, 0.5f, 0)]
    [InlineData(0, 90, 2f, 90)]
    public void LerpAngleGoesTheShortWayAndClamps(float a, float b, float t, float expected) =>
        Near.Equal(0f, Mathf.DeltaAngle(expected, Mathf.LerpAngle(a, b, t)), 1e-3f);

    [Theory]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    [InlineData(0f, 10f, 3f, 10f)]
    [InlineData(10f, 0f, 0.25f, 7.5f)]
    public void LerpNeverOvershoots(float a, float b, float t, float expected) => Near.Equal(expected, Mathf.Lerp(a, b, t));

    /// <summary>
    /// The last case crosses zero in one plain step: -0.2 + 0.3 = 0.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.3f, 0.3f)]
    [InlineData(0.9f, 1f, 0.3f, 1f)]
    [InlineData(0f, -1f, 0.3f, -0.3f)]
    [InlineData(-0.2f, 1f, 0.3f, 0.1f)]
    public void MoveTowardsStepsWithoutPassingTheTarget(float current, float target, float step, float expected) =>
        Near.Equal(expected, Mathf.MoveTowards(current, target, step), 1e-6f);

    /// <summary>
    /// The % operator would keep the sign and give -10 for the second case; here it becomes 350. A
    /// whole multiple of the length wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(2.5f, 1f, 0.5f)]
    public void RepeatWrapsIntoTheLength(float t, float length, float expected) => Near.Equal(expected, Mathf.Repeat(t, length), 1e-4f);

    [Fact]
    public void InverseLerpClampsAndSurvivesAnEmptyRange()
    {
        Near.Equal(0.25f, Mathf.InverseLerp(10f, 20f, 12.5f));
        Near.Equal(1f, Mathf.InverseLerp(10f, 20f, 30f));
        // A reversed range works too: (12.5 - 20) / (10 - 20) = 0.75.
        Near.Equal(0.75f, Mathf.InverseLerp(20f, 10f, 12.5f));
        // A range of no width would mean 0 / 0, and must give 0 instead of NaN.
        Assert.Equal(0f, Mathf.InverseLerp(5f, 5f, 5f));
    }

    [Fact]
    public void AnglesBetweenVectorsAreUnsignedOrSignedAboutAnAxis()
    {
        Near.Equal(90f, Mathf.Angle(Vector3.UnitZ, Vector3.UnitX), 1e-3f);
        // Positive about Y is the same sense as a yaw to the right, from +Z to +X; swapping the
        // vectors flips the sign.
        Near.Equal(90f, Mathf.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 1e-3f);
        Near.Equal(-90f, Mathf.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 1e-3f);
        // A zero vector has no direction; the angle is then 0, not NaN.
        Assert.Equal(0f, Mathf.Angle(Vector3.Zero, Vector3.UnitX));
    }
}
