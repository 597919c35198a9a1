/*
 * Compares vectors, numbers and rotations within a tolerance and throws xUnit's exception when
 * they differ by more. A difference equal to the tolerance passes, and the optional context is
 * added to the message so that a failure inside a loop or theory can be traced to its case.
 */
using System.Numerics;
using Xunit.Sdk;

namespace TruckDelivery.Engine.Tests.Mathematics;

internal static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f, string? context = null)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            throw new XunitException($"Expected {expected} but got {actual} (off by {Vector3.Distance(expected, actual)}){(context == null ? "" : " — " + context)}");
    }

    public static void Equal(float expected, float actual, float tolerance = 1e-4f, string? context = null)
    {
        if (MathF.Abs(expected - actual) > tolerance)
            throw new XunitException($"Expected {expected} but got {actual}{(context == null ? "" : " — " + context)}");
    }

    /// <summary>Same rotation, whichever of q and -q each side holds.</summary>
    public static void Equal(Quaternion expected, Quaternion actual, float tolerance = 1e-4f, string? context = null)
    {
        // Compare what they do to the axes, which is as sharp near identity as anywhere.
        var worst = 0f;
        // The largest shift counts, because a turn about one axis leaves that axis in place: a
        // half turn about Y moves X and Z by 2 and Y by 0.
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            worst = MathF.Max(worst, Vector3.Distance(Vector3.Transform(axis, expected), Vector3.Transform(axis, actual)));
        if (worst > tolerance)
            throw new XunitException($"Expected rotation {expected} but got {actual}{(context == null ? "" : " — " + context)}");
    }
}
