using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Rendering;

namespace TruckDelivery.Game.Content;

/// <summary>A truck of the catalogue: its name, price, paint and size.</summary>
public sealed record TruckTemplate(string Name, int Price, Color Paint, float Length, int RearAxles);

/// <summary>The five trucks and the procedural meshes they are drawn with.</summary>
public static class TruckModels
{
    public static readonly TruckTemplate[] Catalogue =
    [
        new("Hauler 200", 800, Color.FromHex("#2f6fd6"), 6.4f, 1),
        new("Ranger 350", 1500, Color.FromHex("#d63a2f"), 6.8f, 1),
        new("Titan 500", 4000, Color.FromHex("#e8b423"), 7.2f, 2),
        new("Atlas 700", 0, Color.FromHex("#f4f4f0"), 7.6f, 2),
        new("Goliath X", 12000, Color.FromHex("#2c2f36"), 8.2f, 2),
    ];

    private static readonly Color Chrome = Color.FromHex("#c8ccd2");
    private static readonly Color Glass = Color.FromHex("#1f2a38");
    private static readonly Color Rubber = Color.FromHex("#17181b");
    private static readonly Color Chassis = Color.FromHex("#2a2b30");
    private static readonly Color LampWhite = Color.FromHex("#fff6d8");
    private static readonly Color LampRed = Color.FromHex("#c0141a");

    /// <summary>Body, cab and wheels of a truck as one mesh (for display); +Z is the front, the ground is y = 0.</summary>
    public static Mesh BuildTruckMesh(TruckTemplate t) => BuildTruck(t, withWheels: true);

    /// <summary>
    /// Body and cab without wheels: a drivable truck spins its wheel models itself, its cab is
    /// hollow with open windows (glass, seats and driver are its own parts, see <see cref="TruckCab"/>),
    /// and its lamps are parts of their own that light up (see <see cref="VehicleEffects.Lamp"/>); the
    /// body carries a bar at the back for the rear lamps.
    /// </summary>
    public static Mesh BuildTruckBodyMesh(TruckTemplate t) => BuildTruck(t, withWheels: false, hollowCab: true, lampsApart: true);

    private static Mesh BuildTruck(TruckTemplate t, bool withWheels, bool hollowCab = false, bool lampsApart = false)
    {
        var mb = new MeshBuilder();
        var half = t.Length / 2f;
        var wheelRadius = 0.52f;
        // Chassis rails and fifth-wheel plate.
        mb.AddBox(new Vector3(0, 0.95f, -0.2f), new Vector3(1.1f, 0.3f, t.Length - 0.6f), Chassis);
        mb.AddBox(new Vector3(0, 1.15f, -half + 1.6f), new Vector3(1.4f, 0.12f, 1.2f), Chassis);
        // Cab: a box with a sloped nose and a roof fairing.
        var cabFront = half - 0.1f;
        if (hollowCab) TruckCab.AddShell(mb, cabFront, t.Paint);
        else mb.AddBox(new Vector3(0, 2.0f, cabFront - 1.2f), new Vector3(2.4f, 2.1f, 2.3f), t.Paint);
        mb.AddBox(new Vector3(0, 1.35f, cabFront + 0.05f), new Vector3(2.3f, 0.9f, 0.3f), t.Paint);
        mb.AddBox(new Vector3(0, 3.25f, cabFront - 1.5f), new Vector3(2.3f, 0.4f, 1.7f), t.Paint.Scaled(0.9f));
        // Windscreen and side windows (a hollow cab gets see-through glass of its own).
        if (!hollowCab)
        {
            mb.AddBox(new Vector3(0, 2.45f, cabFront - 0.04f), new Vector3(2.1f, 0.9f, 0.06f), Glass);
            mb.AddBox(new Vector3(1.21f, 2.45f, cabFront - 0.9f), new Vector3(0.04f, 0.8f, 1.0f), Glass);
            mb.AddBox(new Vector3(-1.21f, 2.45f, cabFront - 0.9f), new Vector3(0.04f, 0.8f, 1.0f), Glass);
        }
        // Grille, bumper, lamps.
        mb.AddBox(new Vector3(0, 1.45f, cabFront + 0.22f), new Vector3(1.4f, 0.7f, 0.06f), Chrome.Scaled(0.7f));
        mb.AddBox(new Vector3(0, 0.8f, cabFront + 0.25f), new Vector3(2.5f, 0.35f, 0.3f), Chrome);
        if (lampsApart) mb.AddBox(new Vector3(0, 1.0f, -half + 0.08f), new Vector3(2.0f, 0.3f, 0.05f), Chassis);
        else
        {
            mb.AddBox(new Vector3(0.95f, 1.2f, cabFront + 0.22f), new Vector3(0.35f, 0.2f, 0.05f), LampWhite);
            mb.AddBox(new Vector3(-0.95f, 1.2f, cabFront + 0.22f), new Vector3(0.35f, 0.2f, 0.05f), LampWhite);
            mb.AddBox(new Vector3(0.5f, 1.0f, -half + 0.05f), new Vector3(0.3f, 0.15f, 0.05f), LampRed);
            mb.AddBox(new Vector3(-0.5f, 1.0f, -half + 0.05f), new Vector3(0.3f, 0.15f, 0.05f), LampRed);
        }
        // Exhaust stacks behind the cab.
        foreach (var side in new[] { -1f, 1f })
        {
            mb.AddCylinder(new Vector3(side * 1.05f, 2.6f, cabFront - 2.45f), Rotation.Euler(0, 0, 90), 0.09f, 2.6f, 10, Chrome, Chrome);
            mb.AddBox(new Vector3(side * 1.25f, 1.2f, cabFront - 1.9f), new Vector3(0.3f, 0.5f, 0.9f), Chrome.Scaled(0.8f));
        }
        // Mudguards over the rear axles.
        for (var i = 0; i < t.RearAxles; i++)
            foreach (var side in new[] { -1f, 1f })
                mb.AddBox(new Vector3(side * 1.05f, 1.12f, -half + 1.3f + i * 1.35f), new Vector3(0.55f, 0.06f, 1.2f), Chassis);
        if (!withWheels) return mb.ToMesh(t.Name);
        // Wheels: front axle and the rear axles.
        var axles = new List<float> { cabFront - 1.0f };
        for (var i = 0; i < t.RearAxles; i++) axles.Add(-half + 1.3f + i * 1.35f);
        foreach (var z in axles)
            foreach (var side in new[] { -1f, 1f })
                AddWheel(mb, new Vector3(side * 1.05f, wheelRadius, z), wheelRadius);
        return mb.ToMesh(t.Name);
    }

    public static void AddWheel(MeshBuilder mb, Vector3 center, float radius)
    {
        mb.AddCylinder(center, Quaternion.Identity, radius, 0.45f, 18, Rubber, Rubber);
        var outward = MathF.Sign(center.X);
        mb.AddCylinder(center + new Vector3(outward * 0.2f, 0, 0), Quaternion.Identity, radius * 0.55f, 0.08f, 14, Chrome, Chrome);
    }

    /// <summary>A wheel centred on its hub, axle along X, outer face toward +X.</summary>
    public static Mesh BuildWheelMesh(float radius)
    {
        var mb = new MeshBuilder();
        AddWheel(mb, Vector3.Zero, radius);
        // Hubs on both faces so one mesh serves either side of the truck; the nuts show the spin.
        foreach (var side in new[] { -1f, 1f })
        {
            mb.AddCylinder(new Vector3(side * 0.2f, 0, 0), Quaternion.Identity, radius * 0.55f, 0.08f, 14, Chrome, Chrome);
            for (var n = 0; n < 6; n++)
            {
                var a = MathF.Tau * n / 6f;
                mb.AddBox(new Vector3(side * 0.25f, MathF.Cos(a) * radius * 0.3f, MathF.Sin(a) * radius * 0.3f), new Vector3(0.03f, 0.06f, 0.06f), Chassis);
            }
        }
        return mb.ToMesh("wheel");
    }

    public static readonly string[] CargoKinds = ["box", "tanker", "container", "pipes", "logs"];

    /// <summary>A trailer deck with one kind of cargo, wheels excluded; +Z is the kingpin end.</summary>
    public static Mesh BuildCargoMesh(int kind, float length)
    {
        var mb = new MeshBuilder();
        var half = length / 2f;
        mb.AddBox(new Vector3(0, 1.0f, 0), new Vector3(2.5f, 0.2f, length), Chassis);
        mb.AddBox(new Vector3(0, 0.8f, 0), new Vector3(1.0f, 0.25f, length - 0.4f), Chassis);
        mb.AddBox(new Vector3(0, 0.75f, -half + 0.1f), new Vector3(2.4f, 0.2f, 0.2f), Chrome);
        mb.AddBox(new Vector3(0.7f, 0.95f, -half + 0.05f), new Vector3(0.3f, 0.15f, 0.05f), LampRed);
        mb.AddBox(new Vector3(-0.7f, 0.95f, -half + 0.05f), new Vector3(0.3f, 0.15f, 0.05f), LampRed);
        for (var i = 0; i < 2; i++)
            foreach (var side in new[] { -1f, 1f })
                mb.AddBox(new Vector3(side * 1.05f, 1.18f, -half + 1.4f + i * 1.3f), new Vector3(0.55f, 0.05f, 1.1f), Chassis);
        switch (kind)
        {
            case 0: // box van
                mb.AddBox(new Vector3(0, 2.55f, 0), new Vector3(2.5f, 2.9f, length), Color.FromHex("#e9e6df"), Color.FromHex("#d8d4cc"));
                mb.AddBox(new Vector3(1.26f, 2.6f, 0), new Vector3(0.02f, 0.8f, length * 0.7f), Color.FromHex("#c94a2c"));
                mb.AddBox(new Vector3(-1.26f, 2.6f, 0), new Vector3(0.02f, 0.8f, length * 0.7f), Color.FromHex("#c94a2c"));
                break;
            case 1: // tanker
                mb.AddCylinder(new Vector3(0, 2.2f, 0), Rotation.Euler(0, 90, 0), 1.1f, length - 0.6f, 24, Color.FromHex("#d9dde2"), Color.FromHex("#b8bec6"));
                mb.AddBox(new Vector3(0, 3.35f, 0), new Vector3(0.5f, 0.15f, length - 2f), Color.FromHex("#8a9099"));
                break;
            case 2: // shipping container
                mb.AddBox(new Vector3(0, 2.45f, 0), new Vector3(2.45f, 2.6f, length - 0.4f), Color.FromHex("#3c78b5"));
                for (var z = -half + 0.6f; z < half - 0.4f; z += 0.5f)
                {
                    mb.AddBox(new Vector3(1.24f, 2.45f, z), new Vector3(0.04f, 2.5f, 0.12f), Color.FromHex("#2f6399"));
                    mb.AddBox(new Vector3(-1.24f, 2.45f, z), new Vector3(0.04f, 2.5f, 0.12f), Color.FromHex("#2f6399"));
                }
                break;
            case 3: // flatbed with pipes
                for (var row = 0; row < 2; row++)
                    for (var col = 0; col < 4 - row; col++)
                        mb.AddCylinder(new Vector3(-0.85f + col * 0.57f + row * 0.28f, 1.38f + row * 0.5f, 0), Rotation.Euler(0, 90, 0), 0.27f, length - 1f, 14,
                            Color.FromHex("#4b8b3b"), Color.FromHex("#2d3b28"));
                break;
            default: // logs with stakes
                for (var row = 0; row < 3; row++)
                    for (var col = 0; col < 4 - row; col++)
                        mb.AddCylinder(new Vector3(-0.8f + col * 0.53f + row * 0.27f, 1.38f + row * 0.46f, 0), Rotation.Euler(0, 90, 0), 0.25f, length - 1.4f, 10,
                            Color.FromHex("#8a6a3f"), Color.FromHex("#d8b98a"));
                for (var z = -half + 1f; z < half; z += 2.5f)
                    foreach (var side in new[] { -1f, 1f })
                        mb.AddBox(new Vector3(side * 1.2f, 1.9f, z), new Vector3(0.1f, 1.6f, 0.1f), Chassis);
                break;
        }
        return mb.ToMesh("cargo " + CargoKinds[kind]);
    }
}
