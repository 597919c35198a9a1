using System.Numerics;
using TruckDelivery.Engine.Rendering;

namespace TruckDelivery.Game.Content.World;

/// <summary>Small scenery pieces, each appended to a merged builder (nothing here is its own draw call).</summary>
public static class Props
{
    private static readonly Color Trunk = Color.FromHex("#6b4a2f");
    private static readonly Color Pole = Color.FromHex("#5d646c");
    private static readonly Color LampGlass = Color.FromHex("#fff2c4");

    /// <summary>A flat rectangle on the ground along a→b, offset sideways, seen from above.</summary>
    public static void Strip(MeshBuilder mb, Vector3 a, Vector3 b, float offset, float width, float y, Color color)
    {
        var dir = b - a;
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-6f) return;
        dir = Vector3.Normalize(dir);
        var right = new Vector3(dir.Z, 0, -dir.X);
        var l = right * (offset - width / 2f);
        var r = right * (offset + width / 2f);
        var up = new Vector3(0, y, 0);
        mb.AddQuad(a + l + up, b + l + up, b + r + up, a + r + up, color);
    }

    /// <summary>An axis-aligned flat rectangle seen from above.</summary>
    public static void Rect(MeshBuilder mb, float x0, float z0, float x1, float z1, float y, Color color) =>
        mb.AddQuad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), color);

    public static void Tree(MeshBuilder mb, Vector3 at, float height, Color crown, bool conifer)
    {
        var trunkHeight = height * (conifer ? 0.25f : 0.4f);
        // No caps under the trunk or the crowns: nobody looks up from beneath them.
        mb.AddCone(at, height * 0.035f + 0.08f, height * 0.025f + 0.05f, trunkHeight + 0.3f, 5, Trunk, capped: false);
        if (conifer)
        {
            mb.AddCone(at + new Vector3(0, trunkHeight, 0), height * 0.22f, 0.05f, height * 0.5f, 7, crown, capped: false);
            mb.AddCone(at + new Vector3(0, trunkHeight + height * 0.3f, 0), height * 0.16f, 0f, height * 0.45f, 7, crown.Scaled(1.1f), capped: false);
        }
        else
        {
            mb.AddSphere(at + new Vector3(0, trunkHeight + height * 0.3f, 0), height * 0.3f, 4, 7, crown);
        }
    }

    public static void Palm(MeshBuilder mb, Vector3 at, float height, Color leaves)
    {
        mb.AddCone(at, 0.28f, 0.16f, height, 5, Color.FromHex("#8a6a45"), capped: false);
        var top = at + new Vector3(0, height, 0);
        for (var i = 0; i < 6; i++)
        {
            var yaw = i * 60f * MathF.PI / 180f;
            var saved = mb.Placement;
            mb.Placement = Matrix4x4.CreateRotationZ(-0.35f) * Matrix4x4.CreateTranslation(1.4f, 0, 0) *
                Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(top) * saved;
            mb.AddBox(Vector3.Zero, new Vector3(2.8f, 0.08f, 0.7f), leaves);
            mb.Placement = saved;
        }
    }

    public static void Cactus(MeshBuilder mb, Vector3 at, float height)
    {
        var green = Color.FromHex("#4f7a3a");
        mb.AddBox(at + new Vector3(0, height / 2f, 0), new Vector3(0.45f, height, 0.45f), green, green, BoxFaces.Standing);
        mb.AddBox(at + new Vector3(0.5f, height * 0.55f, 0), new Vector3(0.6f, 0.3f, 0.3f), green);
        mb.AddBox(at + new Vector3(0.7f, height * 0.7f, 0), new Vector3(0.3f, height * 0.35f, 0.3f), green);
    }

    /// <summary>A street lamp with its arm reaching toward the road (direction <paramref name="toRoad"/>).</summary>
    public static void Lamp(MeshBuilder mb, MeshBuilder glow, Vector3 at, Vector3 toRoad, float height = 7f)
    {
        mb.AddCone(at, 0.12f, 0.08f, height, 5, Pole, capped: false);
        var arm = at + new Vector3(0, height, 0) + toRoad * 0.9f;
        mb.AddBox(arm, new Vector3(MathF.Abs(toRoad.X) * 1.8f + 0.1f, 0.1f, MathF.Abs(toRoad.Z) * 1.8f + 0.1f), Pole);
        glow.AddBox(at + new Vector3(0, height - 0.12f, 0) + toRoad * 1.6f, new Vector3(0.5f, 0.15f, 0.5f), LampGlass);
    }

    /// <summary>A road sign: a board on one or two posts, with light stripes suggesting its text.</summary>
    public static void Sign(MeshBuilder mb, Vector3 at, Vector3 facing, float width, float height, Color board, float postHeight = 2.2f)
    {
        var side = new Vector3(facing.Z, 0, -facing.X);
        var posts = width > 2.5f ? new[] { -width * 0.35f, width * 0.35f } : new[] { 0f };
        foreach (var p in posts) mb.AddBox(at + side * p + new Vector3(0, postHeight / 2f, 0), new Vector3(0.12f, postHeight, 0.12f), Pole);
        var center = at + new Vector3(0, postHeight + height / 2f, 0);
        var sizeX = MathF.Abs(side.X) * width + MathF.Abs(facing.X) * 0.1f;
        var sizeZ = MathF.Abs(side.Z) * width + MathF.Abs(facing.Z) * 0.1f;
        mb.AddBox(center, new Vector3(sizeX, height, sizeZ), board);
        for (var i = 0; i < 2; i++)
        {
            var y = height * (0.2f - i * 0.35f);
            var w = width * (0.7f - i * 0.25f);
            mb.AddBox(center + new Vector3(0, y, 0) - facing * 0.07f,
                new Vector3(MathF.Abs(side.X) * w + MathF.Abs(facing.X) * 0.02f, height * 0.12f, MathF.Abs(side.Z) * w + MathF.Abs(facing.Z) * 0.02f),
                Color.FromHex("#f4f4ee"));
        }
    }

    /// <summary>A red-and-white road barrier.</summary>
    public static void Barrier(MeshBuilder mb, Vector3 at, bool alongX, float length = 4f)
    {
        var size = alongX ? new Vector3(length, 0.35f, 0.15f) : new Vector3(0.15f, 0.35f, length);
        mb.AddBox(at + new Vector3(0, 0.9f, 0), size, Color.FromHex("#d64541"));
        mb.AddBox(at + new Vector3(0, 0.5f, 0), size, Color.FromHex("#f4f6fb"));
        var leg = alongX ? new Vector3(length * 0.45f, 0, 0) : new Vector3(0, 0, length * 0.45f);
        mb.AddBox(at + leg + new Vector3(0, 0.55f, 0), new Vector3(0.12f, 1.1f, 0.12f), Pole);
        mb.AddBox(at - leg + new Vector3(0, 0.55f, 0), new Vector3(0.12f, 1.1f, 0.12f), Pole);
    }

    /// <summary>
    /// A house body with a gable roof whose ridge runs along X (or Z): walls into one builder, the
    /// roof's slopes into another, their tiles in rows along the ridge (texture coordinates in metres).
    /// </summary>
    public static void GableHouse(MeshBuilder walls, MeshBuilder roofs, Vector3 center, Vector3 size, float roofHeight, Color wallTint, Color roof, bool ridgeAlongX)
    {
        walls.AddBox(center + new Vector3(0, size.Y / 2f, 0), size, wallTint, wallTint, BoxFaces.Sides);
        var place = (ridgeAlongX ? Matrix4x4.Identity : Matrix4x4.CreateRotationY(MathF.PI / 2f)) * Matrix4x4.CreateTranslation(center);
        if (!ridgeAlongX) size = new Vector3(size.Z, size.Y, size.X);
        var hx = size.X / 2f + 0.3f;
        var hz = size.Z / 2f + 0.4f;
        var y0 = size.Y;
        var y1 = size.Y + roofHeight;
        var slope = MathF.Sqrt(hz * hz + roofHeight * roofHeight);
        // Two slopes, clockwise seen from outside, v running up from the eaves.
        var savedRoof = roofs.Placement;
        roofs.Placement = place * savedRoof;
        roofs.AddQuad(new(-hx, y0, -hz), new(-hx, y1, 0), new(hx, y1, 0), new(hx, y0, -hz), roof, new Vector2(-hx, 0f), new Vector2(hx, slope));
        roofs.AddQuad(new(hx, y0, hz), new(hx, y1, 0), new(-hx, y1, 0), new(-hx, y0, hz), roof, new Vector2(hx, 0f), new Vector2(-hx, slope));
        roofs.Placement = savedRoof;
        // The gable ends, plain boards above the windows.
        var savedWalls = walls.Placement;
        walls.Placement = place * savedWalls;
        var gable = wallTint.Scaled(0.92f);
        var ex = size.X / 2f;
        walls.AddQuad(new(-ex, y0, size.Z / 2f), new(-ex, y1, 0.01f), new(-ex, y1, -0.01f), new(-ex, y0, -size.Z / 2f), gable);
        walls.AddQuad(new(ex, y0, -size.Z / 2f), new(ex, y1, -0.01f), new(ex, y1, 0.01f), new(ex, y0, size.Z / 2f), gable);
        walls.Placement = savedWalls;
    }

    /// <summary>A block's walls into one builder and its flat roof into another, each its own material.</summary>
    public static void Block(MeshBuilder walls, MeshBuilder roof, Vector3 baseCenter, Vector3 size, Color wallTint, Color roofTint)
    {
        var c = baseCenter + new Vector3(0, size.Y / 2f, 0);
        walls.AddBox(c, size, wallTint, wallTint, BoxFaces.Sides);
        roof.AddBox(c, size, roofTint, roofTint, BoxFaces.Top);
    }

    /// <summary>
    /// A sign on one or two posts with its face from the sign atlas, the face toward
    /// <paramref name="front"/> (the way its readers look is the other way).
    /// </summary>
    public static void Board(MeshBuilder props, MeshBuilder signs, Vector3 at, Vector3 front, float width, float height, SignAtlas.Face face, float postHeight = 2.2f)
    {
        using var _ = Facing.Place(at, front, props, signs);
        var posts = width > 2.5f ? new[] { -width * 0.35f, width * 0.35f } : new[] { 0f };
        foreach (var x in posts)
            props.AddBox(new Vector3(x, postHeight / 2f, -0.06f), new Vector3(0.1f, postHeight, 0.1f), Pole, Pole, BoxFaces.Standing);
        var middle = postHeight + height / 2f;
        props.AddBox(new Vector3(0, middle, 0), new Vector3(width + 0.08f, height + 0.08f, 0.06f), BoardBack);
        Facing.Face(signs, new Vector3(0, middle, 0.035f), width, height, face);
    }

    private static readonly Color BoardBack = Color.FromHex("#8d9196");

    public static void Container(MeshBuilder mb, Vector3 baseCenter, bool alongX, Color color)
    {
        var size = alongX ? new Vector3(12.2f, 2.6f, 2.45f) : new Vector3(2.45f, 2.6f, 12.2f);
        mb.AddBox(baseCenter + new Vector3(0, 1.3f, 0), size, color, color.Scaled(0.85f));
    }

    /// <summary>A harbour gantry crane standing over the quay, its boom out over the water (-X).</summary>
    public static void Crane(MeshBuilder mb, Vector3 at, Color paint)
    {
        foreach (var dz in new[] { -6f, 6f })
            foreach (var dx in new[] { -5f, 5f })
                mb.AddBox(at + new Vector3(dx, 14f, dz), new Vector3(1.2f, 28f, 1.2f), paint);
        mb.AddBox(at + new Vector3(0, 28.5f, 0), new Vector3(12f, 1.5f, 14f), paint);
        mb.AddBox(at + new Vector3(-18f, 30f, 0), new Vector3(50f, 1.6f, 2.2f), paint);
        mb.AddBox(at + new Vector3(-2f, 33f, 0), new Vector3(6f, 5f, 4f), paint.Scaled(0.8f));
        mb.AddBox(at + new Vector3(-30f, 24f, 0), new Vector3(0.2f, 12f, 0.2f), Color.FromHex("#333333"));
    }
}
