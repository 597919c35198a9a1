using System.Numerics;

namespace TruckDelivery.Desktop.Rendering;

/// <summary>
/// From the game's left-handed world (X right, Y up, Z forward, clockwise fronts) to OpenGL's
/// right-handed one: every world position has its Z negated. The mirror also turns clockwise fronts
/// into counter-clockwise ones, so OpenGL's usual back-face culling stays on. All matrices here are
/// System.Numerics row-vector matrices; <see cref="ToRaylib"/> turns one into raylib's layout.
/// </summary>
public static class GlSpace
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    // System.Numerics projections put depth in [0, 1]; OpenGL clips to [-1, 1].
    private static readonly Matrix4x4 DepthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    private static readonly Matrix4x4 FlipX = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    public static Matrix4x4 Model(in Matrix4x4 localToWorld) => localToWorld * Mirror;

    public static Matrix4x4 View(in Matrix4x4 leftHandedView) => Mirror * leftHandedView * Mirror;

    /// <summary>The camera's left-handed projection for OpenGL; <paramref name="flipHorizontally"/> mirrors the picture.</summary>
    public static Matrix4x4 Projection(in Matrix4x4 leftHandedProjection, bool flipHorizontally)
    {
        var p = Mirror * leftHandedProjection * DepthToGl;
        return flipHorizontally ? p * FlipX : p;
    }

    /// <summary>raylib keeps the transposed layout of a System.Numerics matrix.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
