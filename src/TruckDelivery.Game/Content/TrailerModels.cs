using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Rendering;

namespace TruckDelivery.Game.Content;

/// <summary>
/// The trailers of the cargo kinds, each its own build: a dry van, a tank, a skeletal chassis
/// with a container, a flatbed with strapped pipes, a log trailer with bolsters and stakes. All
/// share the running gear (the wheels are parts of their own) and a rear bar where the trailer's
/// lamps sit, with amber markers down the sides. +Z is the kingpin end, the ground is y = 0.
/// </summary>
internal static class TrailerModels
{
    private static readonly Color Chassis = Color.FromHex("#2a2b30");
    private static readonly Color Black = Color.FromHex("#17181b");
    private static readonly Color Chrome = Color.FromHex("#c8ccd2");
    private static readonly Color Amber = Color.FromHex("#e08a10");
    private static readonly Color Reflector = Color.FromHex("#d8d8d0");

    /// <summary>Height of the deck the cargo stands on, and of the rear bar the trailer's lamps sit on.</summary>
    public const float DeckTop = 1.2f;
    public const float LampHeight = 0.95f;

    public static Mesh Build(int kind, float length)
    {
        var mb = new MeshBuilder();
        var half = length / 2f;
        switch (kind)
        {
            case 0: Van(mb, half); break;
            case 1: Tanker(mb, half); break;
            case 2: ContainerChassis(mb, half); break;
            case 3: Flatbed(mb, half); break;
            default: LogTrailer(mb, half); break;
        }
        RunningGear(mb, half, skeletal: kind is 2 or 4);
        return mb.ToMesh("cargo " + TruckModels.CargoKinds[kind]);
    }

    /// <summary>Axle bogie, mudguards and flaps, landing legs, the kingpin plate, the rear bar and guard, side markers.</summary>
    private static void RunningGear(MeshBuilder mb, float half, bool skeletal)
    {
        var axle0 = -half + 1.4f;
        // Sub-frame over the axles.
        mb.AddBox(new Vector3(0, 0.98f, axle0 + 0.65f), new Vector3(1.1f, 0.22f, 2.9f), Chassis);
        for (var i = 0; i < 2; i++)
            foreach (var side in new[] { -1f, 1f })
                mb.AddBox(new Vector3(side * 1.05f, 1.14f, axle0 + i * 1.3f), new Vector3(0.56f, 0.04f, 1.1f), Black);
        foreach (var side in new[] { -1f, 1f })
            mb.AddBox(new Vector3(side * 1.05f, 0.55f, axle0 - 0.66f), new Vector3(0.56f, 0.7f, 0.02f), Black);
        // Landing legs behind the kingpin, wound up off the ground.
        var legs = half - 2.3f;
        foreach (var side in new[] { -0.85f, 0.85f })
        {
            mb.AddBox(new Vector3(side, 0.75f, legs), new Vector3(0.12f, 0.8f, 0.12f), Chassis, Chassis, BoxFaces.Standing);
            mb.AddBox(new Vector3(side, 0.32f, legs), new Vector3(0.26f, 0.05f, 0.3f), Chassis);
        }
        mb.AddBox(new Vector3(0, 0.6f, legs), new Vector3(1.7f, 0.06f, 0.06f), Chassis);
        mb.AddBox(new Vector3(-0.95f, 0.95f, legs), new Vector3(0.1f, 0.1f, 0.25f), Chrome);
        // The kingpin plate and pin, over the truck's fifth wheel.
        mb.AddBox(new Vector3(0, DeckTop - 0.03f, half - 1.2f), new Vector3(1.3f, 0.06f, 1.4f), Chassis);
        mb.AddCylinder(new Vector3(0, DeckTop - 0.1f, half - 1.2f), Rotation.Euler(0, 0, 90), 0.045f, 0.1f, 8, Chrome, Chrome);
        // The lamp bar at the back and the underrun guard below it.
        mb.AddBox(new Vector3(0, LampHeight, -half + 0.06f), new Vector3(2.5f, 0.3f, 0.08f), Chassis);
        mb.AddBox(new Vector3(0, 0.58f, -half + 0.15f), new Vector3(2.4f, 0.14f, 0.12f), Chrome);
        foreach (var x in new[] { -0.9f, 0.9f })
            mb.AddBox(new Vector3(x, 0.78f, -half + 0.15f), new Vector3(0.08f, 0.3f, 0.08f), Chassis, Chassis, BoxFaces.Standing);
        // Amber side markers along the lower edge, reflectors between.
        foreach (var side in new[] { -1f, 1f })
            for (var z = -half + 0.6f; z < half - 0.3f; z += 2.4f)
            {
                mb.AddBox(new Vector3(side * 1.26f, skeletal ? 1.05f : 1.12f, z), new Vector3(0.03f, 0.08f, 0.14f), Amber);
                mb.AddBox(new Vector3(side * 1.26f, skeletal ? 1.05f : 1.12f, z + 1.2f), new Vector3(0.02f, 0.06f, 0.2f), Reflector);
            }
    }

    /// <summary>A deck of two rails and cross members, open between (container and log trailers).</summary>
    private static void SkeletalFrame(MeshBuilder mb, float half)
    {
        foreach (var x in new[] { -0.5f, 0.5f })
            mb.AddBox(new Vector3(x, 1.0f, 0), new Vector3(0.2f, 0.36f, half * 2f - 0.2f), Chassis);
        for (var z = -half + 0.3f; z <= half - 0.2f; z += 1.35f)
            mb.AddBox(new Vector3(0, 1.12f, z), new Vector3(2.44f, 0.12f, 0.12f), Chassis);
    }

    /// <summary>A flat deck with side rails and stake pockets.</summary>
    private static void FlatDeck(MeshBuilder mb, float half, Color planks)
    {
        mb.AddBox(new Vector3(0, 1.1f, 0), new Vector3(2.5f, 0.2f, half * 2f), Chassis, planks);
        for (var x = -1.05f; x <= 1.06f; x += 0.3f)
            mb.AddBox(new Vector3(x, 1.205f, 0), new Vector3(0.02f, 0.012f, half * 2f - 0.1f), planks.Scaled(0.7f));
        foreach (var x in new[] { -0.5f, 0.5f })
            mb.AddBox(new Vector3(x, 0.85f, 0), new Vector3(0.2f, 0.3f, half * 2f - 0.4f), Chassis);
    }

    private static void Van(MeshBuilder mb, float half)
    {
        var white = Color.FromHex("#ecebe6");
        var length = half * 2f;
        mb.AddBox(new Vector3(0, 1.0f, 0), new Vector3(2.5f, 0.25f, length), Chassis);
        mb.AddBox(new Vector3(0, 2.6f, 0.05f), new Vector3(2.5f, 2.8f, length - 0.1f), white, Color.FromHex("#d9d7d0"));
        // Ribs on the sides, rails top and bottom, corner posts.
        foreach (var side in new[] { -1f, 1f })
        {
            for (var z = -half + 0.7f; z < half - 0.4f; z += 1.2f)
                mb.AddBox(new Vector3(side * 1.26f, 2.6f, z), new Vector3(0.02f, 2.7f, 0.06f), white.Scaled(0.9f));
            foreach (var y in new[] { 1.25f, 3.95f })
                mb.AddBox(new Vector3(side * 1.265f, y, 0), new Vector3(0.03f, 0.1f, length), Chrome.Scaled(0.85f));
            mb.AddBox(new Vector3(side * 1.26f, 2.7f, 0), new Vector3(0.015f, 0.75f, length * 0.72f), Color.FromHex("#c94a2c"));
            // Side skirt under the box between the landing legs and the axles.
            mb.AddBox(new Vector3(side * 1.2f, 0.72f, 0.3f), new Vector3(0.03f, 0.55f, length - 5.6f), white.Scaled(0.85f));
            // Clearance lamps along the roof edge.
            for (var z = -half + 1f; z < half; z += 3f)
                mb.AddBox(new Vector3(side * 1.27f, 3.9f, z), new Vector3(0.03f, 0.06f, 0.12f), Amber);
        }
        // The back: two doors, their hinges and lock bars.
        var back = -half + 0.02f;
        mb.AddBox(new Vector3(0, 2.6f, back), new Vector3(2.4f, 2.7f, 0.04f), white.Scaled(0.95f));
        mb.AddBox(new Vector3(0, 2.6f, back - 0.025f), new Vector3(0.02f, 2.6f, 0.01f), Black);
        foreach (var x in new[] { -0.8f, -0.35f, 0.35f, 0.8f })
            mb.AddBox(new Vector3(x, 2.6f, back - 0.04f), new Vector3(0.035f, 2.6f, 0.035f), Chrome);
        foreach (var side in new[] { -1f, 1f })
            foreach (var y in new[] { 1.6f, 2.6f, 3.6f })
                mb.AddBox(new Vector3(side * 1.18f, y, back - 0.03f), new Vector3(0.1f, 0.16f, 0.03f), Chrome.Scaled(0.8f));
        mb.AddBox(new Vector3(0, 3.9f, back - 0.02f), new Vector3(1.6f, 0.05f, 0.02f), Amber);
    }

    private static void Tanker(MeshBuilder mb, float half)
    {
        var steel = Color.FromHex("#d9dde2");
        var bands = Color.FromHex("#aeb4bc");
        // A frame under the tank's front and back only: the tank carries itself between.
        mb.AddBox(new Vector3(0, 1.0f, half - 1.6f), new Vector3(1.2f, 0.25f, 2.6f), Chassis);
        mb.AddBox(new Vector3(0, 1.0f, -half + 2.2f), new Vector3(1.2f, 0.25f, 4.2f), Chassis);
        // The tank: a barrel with dished ends, turned along Z.
        const float radius = 1.08f, middle = 2.3f;
        var body = half - 0.25f;
        var place = Matrix4x4.CreateRotationY(-MathF.PI / 2f);
        var saved = mb.Placement;
        mb.Placement = place * Matrix4x4.CreateTranslation(0, middle, 0) * saved;
        Vector2[] barrel =
        [
            new(-body - 0.28f, 0f), new(-body - 0.22f, radius * 0.55f), new(-body - 0.1f, radius * 0.88f), new(-body, radius),
            new(body, radius), new(body + 0.1f, radius * 0.88f), new(body + 0.22f, radius * 0.55f), new(body + 0.28f, 0f),
        ];
        mb.AddLathe(Vector3.Zero, barrel, [steel, steel, steel, steel, steel, steel, steel], 24);
        // Bands round the barrel.
        for (var x = -body + 1.2f; x < body; x += 2.4f)
            mb.AddLathe(Vector3.Zero, [new(x - 0.06f, radius), new(x - 0.05f, radius + 0.025f), new(x + 0.05f, radius + 0.025f), new(x + 0.06f, radius)], [bands, bands, bands], 24);
        mb.Placement = saved;
        // Walkway and hatches on top, a ladder at the back, valves below.
        var top = middle + radius;
        mb.AddBox(new Vector3(0, top + 0.06f, 0), new Vector3(0.5f, 0.05f, body * 2f - 1f), Color.FromHex("#8a9099"));
        foreach (var x in new[] { -0.3f, 0.3f })
            mb.AddBox(new Vector3(x, top + 0.3f, 0), new Vector3(0.03f, 0.03f, body * 2f - 1.4f), Chrome);
        for (var z = -body + 1.5f; z < body - 1f; z += 2.6f)
            mb.AddCylinder(new Vector3(0, top + 0.1f, z), Rotation.Euler(0, 0, 90), 0.28f, 0.12f, 14, Chrome.Scaled(0.9f), Chrome);
        var back = -half + 0.1f;
        foreach (var x in new[] { -0.22f, 0.22f })
            mb.AddBox(new Vector3(x, 2.1f, back - 0.05f), new Vector3(0.04f, 2.6f, 0.04f), Chrome);
        for (var y = 1.2f; y < 3.4f; y += 0.35f)
            mb.AddBox(new Vector3(0, y, back - 0.05f), new Vector3(0.44f, 0.03f, 0.03f), Chrome);
        for (var z = -2f; z <= 2f; z += 2f)
            mb.AddCylinder(new Vector3(0, middle - radius - 0.12f, z), Rotation.Euler(0, 0, 90), 0.1f, 0.25f, 8, Chrome.Scaled(0.8f), Black);
        // A hazard plate on the back.
        mb.AddBox(new Vector3(0.7f, 1.5f, back - 0.02f), new Vector3(0.4f, 0.3f, 0.02f), Color.FromHex("#e8741c"));
    }

    private static void ContainerChassis(MeshBuilder mb, float half)
    {
        SkeletalFrame(mb, half);
        var blue = Color.FromHex("#3c78b5");
        var length = half * 2f - 0.4f;
        const float bottom = 1.18f, height = 2.6f;
        var y = bottom + height / 2f;
        mb.AddBox(new Vector3(0, y, 0), new Vector3(2.44f, height, length), blue, blue.Scaled(0.9f));
        // Corrugated sides, rails and corner castings.
        foreach (var side in new[] { -1f, 1f })
        {
            for (var z = -length / 2f + 0.3f; z < length / 2f - 0.2f; z += 0.3f)
                mb.AddBox(new Vector3(side * 1.235f, y, z), new Vector3(0.03f, height - 0.2f, 0.12f), blue.Scaled(0.82f));
            foreach (var cy in new[] { bottom + 0.08f, bottom + height - 0.08f })
            {
                mb.AddBox(new Vector3(side * 1.24f, cy, 0), new Vector3(0.04f, 0.16f, length), blue.Scaled(0.7f));
                foreach (var cz in new[] { -length / 2f + 0.09f, length / 2f - 0.09f })
                    mb.AddBox(new Vector3(side * 1.13f, cy, cz), new Vector3(0.2f, 0.18f, 0.2f), Black);
            }
        }
        // The doors at the back with four lock bars.
        var back = -length / 2f - 0.01f;
        foreach (var x in new[] { -0.9f, -0.4f, 0.4f, 0.9f })
            mb.AddBox(new Vector3(x, y, back), new Vector3(0.04f, height - 0.25f, 0.04f), Chrome.Scaled(0.8f));
        mb.AddBox(new Vector3(0, y, back), new Vector3(0.02f, height - 0.2f, 0.02f), blue.Scaled(0.6f));
        // Twist locks where the container sits.
        foreach (var side in new[] { -1f, 1f })
            foreach (var cz in new[] { -length / 2f + 0.15f, length / 2f - 0.15f })
                mb.AddBox(new Vector3(side * 1.13f, 1.16f, cz), new Vector3(0.14f, 0.06f, 0.14f), Amber);
    }

    private static void Flatbed(MeshBuilder mb, float half)
    {
        FlatDeck(mb, half, Color.FromHex("#6b4a2f"));
        var length = half * 2f;
        // Headboard behind the kingpin.
        mb.AddBox(new Vector3(0, 2.0f, half - 0.15f), new Vector3(2.5f, 1.6f, 0.06f), Chassis);
        for (var x = -1.0f; x <= 1.01f; x += 0.25f)
            mb.AddBox(new Vector3(x, 2.0f, half - 0.2f), new Vector3(0.04f, 1.5f, 0.05f), Chrome.Scaled(0.75f));
        // Pipes stacked in rows, held by straps.
        var green = Color.FromHex("#4b8b3b");
        for (var row = 0; row < 2; row++)
            for (var col = 0; col < 4 - row; col++)
                mb.AddCylinder(new Vector3(-0.85f + col * 0.57f + row * 0.28f, 1.48f + row * 0.5f, -0.3f), Rotation.Euler(0, 90, 0), 0.27f, length - 1.2f, 14,
                    green, Color.FromHex("#2d3b28"));
        foreach (var z in new[] { -3.6f, -1.2f, 1.2f, 3.6f })
        {
            mb.AddBox(new Vector3(0, 2.28f, z), new Vector3(1.3f, 0.025f, 0.06f), Color.FromHex("#e8b423"));
            foreach (var side in new[] { -1f, 1f })
                mb.AddBox(new Vector3(side * 1.0f, 1.7f, z), new Vector3(0.52f, 0.025f, 0.06f) , Color.FromHex("#e8b423"));
        }
        // Stake pockets along the rails.
        foreach (var side in new[] { -1f, 1f })
            for (var z = -half + 0.8f; z < half - 0.5f; z += 1.2f)
                mb.AddBox(new Vector3(side * 1.25f, 1.1f, z), new Vector3(0.03f, 0.14f, 0.1f), Black);
    }

    private static void LogTrailer(MeshBuilder mb, float half)
    {
        SkeletalFrame(mb, half);
        var length = half * 2f;
        // Bolsters across the frame, each with a stake at both ends.
        var bolsters = new[] { -half + 1.1f, -half + 3.6f, half - 3.6f, half - 1.4f };
        foreach (var z in bolsters)
        {
            mb.AddBox(new Vector3(0, 1.27f, z), new Vector3(2.5f, 0.16f, 0.24f), Chassis);
            foreach (var side in new[] { -1f, 1f })
                mb.AddBox(new Vector3(side * 1.2f, 2.15f, z), new Vector3(0.1f, 1.6f, 0.12f), Chassis, Chassis, BoxFaces.Standing);
        }
        var bark = Color.FromHex("#7d5f3a");
        var cut = Color.FromHex("#d8b98a");
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 4 - row; col++)
            {
                var r = 0.24f + ((row * 3 + col) % 3) * 0.015f;
                mb.AddCylinder(new Vector3(-0.8f + col * 0.53f + row * 0.27f, 1.6f + row * 0.46f, -0.1f + (col % 2) * 0.2f), Rotation.Euler(0, 90, 0), r, length - 1.2f, 12, bark, cut);
            }
        // Binding chains over the load.
        foreach (var z in new[] { -half + 2.3f, half - 2.5f })
            mb.AddBox(new Vector3(0, 2.82f, z), new Vector3(1.7f, 0.03f, 0.04f), Chrome.Scaled(0.6f));
    }
}
