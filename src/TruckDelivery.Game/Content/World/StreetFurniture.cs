using System.Numerics;
using TruckDelivery.Engine.Rendering;

namespace TruckDelivery.Game.Content.World;

/// <summary>
/// Places pieces in a frame of their own on some builders for as long as it lives: the origin on
/// the ground at the spot, +Z toward the piece's front (a sign's face, a bench's seat), y up.
/// Seen from in front, the piece's right hand is its -X.
/// </summary>
internal readonly struct Facing : IDisposable
{
    private readonly MeshBuilder[] _builders;
    private readonly Matrix4x4[] _saved;

    private Facing(MeshBuilder[] builders, Matrix4x4 place)
    {
        _builders = builders;
        _saved = new Matrix4x4[builders.Length];
        for (var i = 0; i < builders.Length; i++)
        {
            _saved[i] = builders[i].Placement;
            builders[i].Placement = place * _saved[i];
        }
    }

    public static Facing Place(Vector3 at, Vector3 front, params MeshBuilder[] builders) => new(builders, Matrix(at, front));

    /// <summary>Local to world: local +Z turned onto <paramref name="front"/> (flattened), then moved to <paramref name="at"/>.</summary>
    public static Matrix4x4 Matrix(Vector3 at, Vector3 front) =>
        Matrix4x4.CreateRotationY(MathF.Atan2(front.X, front.Z)) * Matrix4x4.CreateTranslation(at);

    public void Dispose()
    {
        for (var i = 0; i < _builders.Length; i++) _builders[i].Placement = _saved[i];
    }

    /// <summary>A face from the sign atlas, <paramref name="width"/> × <paramref name="height"/> round a local centre, toward local +Z.</summary>
    public static void Face(MeshBuilder signs, Vector3 center, float width, float height, SignAtlas.Face face)
    {
        var (bottomLeft, topRight) = SignAtlas.Uv(face);
        float w = width / 2f, h = height / 2f;
        // Clockwise seen from the front, starting at the reader's bottom left (local +X).
        signs.AddQuad(center + new Vector3(w, -h, 0), center + new Vector3(w, h, 0), center + new Vector3(-w, h, 0), center + new Vector3(-w, -h, 0),
            Color.White, bottomLeft, topRight);
    }
}

/// <summary>The city's dressing pieces, each built in its own frame (see <see cref="Facing"/>).</summary>
internal static class StreetFurniture
{
    private static readonly Color Wood = Color.FromHex("#9a6a3e");
    private static readonly Color Iron = Color.FromHex("#3b3f45");
    private static readonly Color Steel = Color.FromHex("#70777e");
    private static readonly Color ShelterGlass = Color.FromHex("#4f6a7a");
    private static readonly Color ShelterRoof = Color.FromHex("#d0d4d8");
    private static readonly Color TransitBlue = Color.FromHex("#1f5fa8");
    private static readonly Color SignalBlack = Color.FromHex("#1d1f22");
    private static readonly Color SignBack = Color.FromHex("#8d9196");
    private static readonly Color HedgeTint = new(0.72f, 0.86f, 0.7f);

    public const float BenchHalfWidth = 0.95f, BenchHalfDepth = 0.3f;

    public static void Bench(MeshBuilder props, Vector3 at, Vector3 front)
    {
        using var _ = Facing.Place(at, front, props);
        props.AddBox(new Vector3(0, 0.45f, 0.02f), new Vector3(1.8f, 0.05f, 0.42f), Wood);
        props.AddBox(new Vector3(0, 0.78f, -0.2f), new Vector3(1.8f, 0.32f, 0.05f), Wood);
        foreach (var x in new[] { -0.8f, 0.8f })
        {
            props.AddBox(new Vector3(x, 0.22f, 0.02f), new Vector3(0.06f, 0.44f, 0.4f), Iron, Iron, BoxFaces.Standing);
            props.AddBox(new Vector3(x, 0.5f, -0.22f), new Vector3(0.06f, 1f, 0.06f), Iron, Iron, BoxFaces.Standing);
        }
    }

    public const float ShelterHalfWidth = 2.7f, ShelterHalfDepth = 0.85f;
    /// <summary>The shelter's own box to hit (the sign pole beside it is left out).</summary>
    public static readonly Vector3 ShelterSize = new(3.7f, 2.5f, 1.5f);

    /// <summary>A bus shelter open toward the road, with a bench and the stop's sign on a pole at its side.</summary>
    public static void BusStop(MeshBuilder props, MeshBuilder signs, Vector3 at, Vector3 front)
    {
        using var _ = Facing.Place(at, front, props, signs);
        props.AddBox(new Vector3(0, 1.25f, -0.7f), new Vector3(3.6f, 2.2f, 0.05f), ShelterGlass);
        foreach (var x in new[] { -1.8f, 1.8f })
        {
            props.AddBox(new Vector3(x, 1.25f, -0.1f), new Vector3(0.05f, 2.2f, 1.2f), ShelterGlass);
            foreach (var z in new[] { -0.7f, 0.6f })
                props.AddBox(new Vector3(x, 1.2f, z), new Vector3(0.08f, 2.4f, 0.08f), Steel, Steel, BoxFaces.Standing);
        }
        props.AddBox(new Vector3(0, 2.45f, -0.05f), new Vector3(4f, 0.1f, 1.7f), ShelterRoof);
        props.AddBox(new Vector3(0, 2.45f, 0.81f), new Vector3(4f, 0.2f, 0.06f), TransitBlue);
        props.AddBox(new Vector3(0, 0.45f, -0.45f), new Vector3(2.6f, 0.05f, 0.35f), Wood);
        foreach (var x in new[] { -1.1f, 1.1f })
            props.AddBox(new Vector3(x, 0.22f, -0.45f), new Vector3(0.05f, 0.44f, 0.3f), Iron, Iron, BoxFaces.Standing);
        // The stop's sign, seen by the buses coming along.
        props.AddBox(new Vector3(2.4f, 1.35f, 0.5f), new Vector3(0.07f, 2.7f, 0.07f), Steel, Steel, BoxFaces.Standing);
        props.AddBox(new Vector3(2.4f, 2.85f, 0.5f), new Vector3(0.54f, 0.54f, 0.04f), SignBack);
        Facing.Face(signs, new Vector3(2.4f, 2.85f, 0.525f), 0.5f, 0.5f, SignAtlas.Face.BusStop);
    }

    public const float PoleHalf = 0.3f;

    /// <summary>A traffic signal on a pole: red, amber and green, one of them lit (drawn only); the lenses go with the signs.</summary>
    public static void TrafficLight(MeshBuilder props, MeshBuilder lenses, Vector3 at, Vector3 front, bool go)
    {
        using var _ = Facing.Place(at, front, props, lenses);
        props.AddCone(Vector3.Zero, 0.09f, 0.07f, 3f, 6, Steel, capped: false);
        props.AddBox(new Vector3(0, 3.25f, 0), new Vector3(0.36f, 1f, 0.26f), SignalBlack);
        props.AddBox(new Vector3(0, 3.25f, -0.14f), new Vector3(0.56f, 1.2f, 0.03f), SignalBlack);
        (float Y, Color Lit, Color Dim, bool On)[] lamps =
        [
            (0.32f, Color.FromHex("#ff2a1a"), Color.FromHex("#3c0a06"), !go),
            (0f, Color.FromHex("#ffb020"), Color.FromHex("#3a2806"), false),
            (-0.32f, Color.FromHex("#2cff6a"), Color.FromHex("#06301a"), go),
        ];
        foreach (var (y, lit, dim, on) in lamps)
        {
            lenses.AddDisc(new Vector3(0, 3.25f + y, 0.135f), Vector3.UnitZ, 0.12f, 10, on ? lit : dim, SignAtlas.White, 0f);
            props.AddBox(new Vector3(0, 3.25f + y + 0.14f, 0.21f), new Vector3(0.3f, 0.03f, 0.16f), SignalBlack);
        }
    }

    public const float SpeedSignHalfWidth = 0.45f;

    /// <summary>A round speed-limit sign on a post, its face from the atlas.</summary>
    public static void SpeedSign(MeshBuilder props, MeshBuilder signs, Vector3 at, Vector3 front)
    {
        using var _ = Facing.Place(at, front, props, signs);
        const float radius = 0.42f, height = 2.55f;
        props.AddBox(new Vector3(0, 1.2f, -0.05f), new Vector3(0.07f, 2.4f, 0.07f), Steel, Steel, BoxFaces.Standing);
        props.AddDisc(new Vector3(0, height, -0.012f), -Vector3.UnitZ, radius, 20, SignBack, Vector2.Zero, 0f);
        var r = SignAtlas.Region(SignAtlas.Face.SpeedLimit);
        var center = new Vector2(r.Center.X / SignAtlas.Width, 1f - r.Center.Y / SignAtlas.Height);
        signs.AddDisc(new Vector3(0, height, 0f), Vector3.UnitZ, radius, 20, Color.White, center, (r.Width / 2f - 2f) / SignAtlas.Width);
    }

    public const float CitySignWidth = 5f, CitySignHeight = 2.5f;

    public static void CitySign(MeshBuilder props, MeshBuilder signs, Vector3 at, Vector3 front, int city) =>
        Props.Board(props, signs, at, front, CitySignWidth, CitySignHeight, SignAtlas.CityName(city), 2.4f);

    public const float FenceHeight = 2f;

    /// <summary>A chain-link fence along its local X, <paramref name="length"/> long: posts, rails and the wire between.</summary>
    public static void Fence(MeshBuilder props, MeshBuilder wire, Vector3 at, Vector3 front, float length)
    {
        using var _ = Facing.Place(at, front, props, wire);
        var half = length / 2f;
        var posts = Math.Max(1, (int)MathF.Round(length / 2.5f));
        for (var i = 0; i <= posts; i++)
            props.AddBox(new Vector3(-half + length * i / posts, FenceHeight / 2f, 0), new Vector3(0.07f, FenceHeight, 0.07f), Steel, Steel, BoxFaces.Standing);
        foreach (var y in new[] { 0.1f, FenceHeight - 0.05f })
            props.AddBox(new Vector3(0, y, 0), new Vector3(length, 0.045f, 0.045f), Steel);
        // Wire seen from both sides.
        Vector3 P(float x, float y, float z) => new(x, y, z);
        wire.AddQuad(P(half, 0.1f, 0.01f), P(half, FenceHeight - 0.05f, 0.01f), P(-half, FenceHeight - 0.05f, 0.01f), P(-half, 0.1f, 0.01f), Color.White);
        wire.AddQuad(P(-half, 0.1f, -0.01f), P(-half, FenceHeight - 0.05f, -0.01f), P(half, FenceHeight - 0.05f, -0.01f), P(half, 0.1f, -0.01f), Color.White);
    }

    public const float HedgeHeight = 1.4f, HedgeThickness = 1f;

    /// <summary>A clipped hedge along its local X, its top a little narrower.</summary>
    public static void Hedge(MeshBuilder leaves, Vector3 at, Vector3 front, float length)
    {
        using var _ = Facing.Place(at, front, leaves);
        leaves.AddBox(new Vector3(0, HedgeHeight / 2f - 0.1f, 0), new Vector3(length, HedgeHeight - 0.2f, HedgeThickness), HedgeTint, HedgeTint, BoxFaces.Standing);
        leaves.AddBox(new Vector3(0, HedgeHeight - 0.15f, 0), new Vector3(length - 0.3f, 0.3f, HedgeThickness - 0.25f), HedgeTint.Scaled(1.08f), HedgeTint.Scaled(1.1f), BoxFaces.Standing);
    }

    /// <summary>A traffic car's body and wheels, parked (drawn only; its box to hit is the dressing's).</summary>
    public static void ParkedCar(MeshBuilder paint, MeshBuilder tyres, Vector3 at, Vector3 front, CarModel model, Color colour, Mesh wheel)
    {
        using var _ = Facing.Place(at, front, paint, tyres);
        paint.AddMesh(CarModels.BuildBodyMesh(model, colour), Matrix4x4.Identity);
        foreach (var z in new[] { model.FrontAxle, model.RearAxle })
            foreach (var side in new[] { -1f, 1f })
                tyres.AddMesh(wheel, Matrix4x4.CreateTranslation(side * model.Track / 2f, model.WheelRadius, z));
    }
}
