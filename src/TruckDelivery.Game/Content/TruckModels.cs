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

    /// <summary>Body, cab and wheels of a truck as one mesh; +Z is the front, the ground is y = 0.</summary>
    public static Mesh BuildTruckMesh(TruckTemplate t)
    {
        var mb = new MeshBuilder();
        var half = t.Length / 2f;
        var wheelRadius = 0.52f;
        // Chassis rails and fifth-wheel plate.
        mb.AddBox(new Vector3(0, 0.95f, -0.2f), new Vector3(1.1f, 0.3f, t.Length - 0.6f), Chassis);
        mb.AddBox(new Vector3(0, 1.15f, -half + 1.6f), new Vector3(1.4f, 0.12f, 1.2f), Chassis);
        // Cab: a box with a sloped nose and a roof fairing.
        var cabFront = half - 0.1f;
        mb.AddBox(new Vector3(0, 2.0f, cabFront - 1.2f), new Vector3(2.4f, 2.1f, 2.3f), t.Paint);
        mb.AddBox(new Vector3(0, 1.35f, cabFront + 0.05f), new Vector3(2.3f, 0.9f, 0.3f), t.Paint);
        mb.AddBox(new Vector3(0, 3.25f, cabFront - 1.5f), new Vector3(2.3f, 0.4f, 1.7f), t.Paint.Scaled(0.9f));
        // Windscreen and side windows.
        mb.AddBox(new Vector3(0, 2.45f, cabFront - 0.04f), new Vector3(2.1f, 0.9f, 0.06f), Glass);
        mb.AddBox(new Vector3(1.21f, 2.45f, cabFront - 0.9f), new Vector3(0.04f, 0.8f, 1.0f), Glass);
        mb.AddBox(new Vector3(-1.21f, 2.45f, cabFront - 0.9f), new Vector3(0.04f, 0.8f, 1.0f), Glass);
        // Grille, bumper, lamps.
        mb.AddBox(new Vector3(0, 1.45f, cabFront + 0.22f), new Vector3(1.4f, 0.7f, 0.06f), Chrome.Scaled(0.7f));
        mb.AddBox(new Vector3(0, 0.8f, cabFront + 0.25f), new Vector3(2.5f, 0.35f, 0.3f), Chrome);
        mb.AddBox(new Vector3(0.95f, 1.2f, cabFront + 0.22f), new Vector3(0.35f, 0.2f, 0.05f), LampWhite);
        mb.AddBox(new Vector3(-0.95f, 1.2f, cabFront + 0.22f), new Vector3(0.35f, 0.2f, 0.05f), LampWhite);
        mb.AddBox(new Vector3(0.5f, 1.0f, -half + 0.05f), new Vector3(0.3f, 0.15f, 0.05f), LampRed);
        mb.AddBox(new Vector3(-0.5f, 1.0f, -half + 0.05f), new Vector3(0.3f, 0.15f, 0.05f), LampRed);
        // Exhaust stacks behind the cab.
        foreach (var side in new[] { -1f, 1f })
        {
            mb.AddCylinder(new Vector3(side * 1.05f, 2.6f, cabFront - 2.45f), Rotation.Euler(0, 0, 90), 0.09f, 2.6f, 10, Chrome, Chrome);
            mb.AddBox(new Vector3(side * 1.25f, 1.2f, cabFront - 1.9f), new Vector3(0.3f, 0.5f, 0.9f), Chrome.Scaled(0.8f));
        }
        // Wheels: front axle and the rear axles.
        var axles = new List<float> { cabFront - 1.0f };
        for (var i = 0; i < t.RearAxles; i++) axles.Add(-half + 1.1f + i * 1.35f);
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

    /// <summary>A box trailer with its own wheels; +Z front (the kingpin end).</summary>
    public static Mesh BuildTrailerMesh(Color body, float length = 11f)
    {
        var mb = new MeshBuilder();
        var half = length / 2f;
        mb.AddBox(new Vector3(0, 2.45f, 0), new Vector3(2.5f, 2.9f, length), body, body.Scaled(0.92f));
        mb.AddBox(new Vector3(0, 0.85f, 0), new Vector3(1.0f, 0.25f, length - 0.4f), Chassis);
        mb.AddBox(new Vector3(0, 0.75f, -half + 0.1f), new Vector3(2.4f, 0.2f, 0.2f), Chrome);
        for (var i = 0; i < 2; i++)
            foreach (var side in new[] { -1f, 1f })
                AddWheel(mb, new Vector3(side * 1.05f, 0.52f, -half + 1.2f + i * 1.3f), 0.52f);
        return mb.ToMesh("trailer");
    }
}
