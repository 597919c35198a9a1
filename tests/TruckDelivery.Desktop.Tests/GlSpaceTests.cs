/*
 * Checks that GlSpace carries left-handed world points, views, projections and models into OpenGL
 * clip space without mirroring the picture. ToNdc takes a world point through the whole chain, and
 * the tests read the side, depth or winding off its result. The cameras and the expected sides are
 * worked out by hand, so a sign error in one of the conversions shows up as a wrong side or order.
 */
using System.Numerics;
using TruckDelivery.Desktop.Rendering;
using TruckDelivery.Engine.Mathematics;

namespace TruckDelivery.Desktop.Tests;

/// <summary>The game's left-handed camera math carried into OpenGL's clip space.</summary>
public class GlSpaceTests
{
    private static Vector3 ToNdc(Vector3 world, Matrix4x4 view, Matrix4x4 projection, bool flip = false)
    {
        // System.Numerics multiplies row vectors from the left, so the view stands before the
        // projection in the product.
        var clip = Vector4.Transform(new Vector4(GlSpace.Point(world), 1f), GlSpace.View(view) * GlSpace.Projection(projection, flip));
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    private static readonly Matrix4x4 Projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 3f, 16f / 9f, 0.3f, 1000f);

    [Fact]
    public void APointRightOfACameraLookingAlongZLandsOnTheRightInsideTheDepthRange()
    {
        var view = Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        var right = ToNdc(new Vector3(1, 0.5f, 5), view, Projection);
        Assert.True(right.X > 0 && right.Y > 0, $"{right}");
        Assert.InRange(right.Z, -1f, 1f);
        // The near plane at 0.3 must land on -1 and the far plane at 1000 on 1, OpenGL's full
        // depth range.
        Assert.Equal(-1f, ToNdc(new Vector3(0, 0, 0.3f), view, Projection).Z, 3);
        Assert.Equal(1f, ToNdc(new Vector3(0, 0, 1000f), view, Projection).Z, 3);
        Assert.True(ToNdc(new Vector3(1, 0.5f, 5), view, Projection, flip: true).X < 0);
    }

    [Fact]
    public void TheSameHoldsForATurnedCameraAndAPlacedModel()
    {
        // Looking along +X: the world's -Z side is now on the camera's right.
        var rotation = Rotation.Euler(0, 90, 0);
        var eye = new Vector3(10, 2, 10);
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, eye + Rotation.Forward(rotation), Vector3.UnitY);
        // The point is 5 ahead and 1 toward -Z, so a positive X means it is seen on the right.
        Assert.True(ToNdc(eye + new Vector3(5, 0, -1), view, Projection).X > 0);

        var model = Matrix4x4.CreateTranslation(3, 0, 7);
        var local = new Vector3(1, 1, 1);
        var viaModel = Vector3.Transform(local, GlSpace.Model(model));
        // GlSpace.Model takes the unconverted local vertex: (1, 1, 1) is placed at (4, 1, 8), and
        // the result must equal GlSpace.Point of that.
        Assert.Equal(GlSpace.Point(Vector3.Transform(local, model)), viaModel);
    }

    [Fact]
    public void AFrontFaceStaysClockwiseOnScreenSoTheRendererCullsOpenGlsFrontFaces()
    {
        var view = Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        // Clockwise seen from the camera: a face turned toward it.
        var a = ToNdc(new Vector3(-1, -1, 5), view, Projection);
        var b = ToNdc(new Vector3(-1, 1, 5), view, Projection);
        var c = ToNdc(new Vector3(1, 1, 5), view, Projection);
        // Twice the triangle's area, signed: with Y up, clockwise is negative. By signs alone,
        // (-1,-1), (-1,1), (1,1) give 0 * 2 - 2 * 2 = -4.
        var signedArea = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
        Assert.True(signedArea < 0, "a front face came out counter-clockwise");
    }
}
