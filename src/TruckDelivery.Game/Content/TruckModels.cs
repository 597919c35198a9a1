using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Rendering;

namespace TruckDelivery.Game.Content;

/// <summary>Where a truck's cab sits: over the front axle, or behind a bonnet.</summary>
public enum CabStyle { CabOver, LongNose }

/// <summary>
/// A truck of the catalogue: its name, price, paint and size, and the shape that tells it apart:
/// the cab's style and bonnet length, a sleeper behind the cab, the roof, how many exhaust
/// stacks, side skirts.
/// </summary>
public sealed record TruckTemplate(string Name, int Price, Color Paint, float Length, int RearAxles,
    CabStyle Cab = CabStyle.CabOver, float Nose = 0f, float Sleeper = 0f, TruckRoof Roof = TruckRoof.Flat, int Stacks = 2, bool Skirts = false)
{
    /// <summary>Front face of the cab (behind the bonnet on a long nose); +Z is the truck's front.</summary>
    public float CabFront => Length / 2f - 0.1f - Nose;

    /// <summary>Back of the cab, sleeper included.</summary>
    public float CabBack => CabFront - TruckModels.CabLength - Sleeper;
}

public enum TruckRoof { Flat, Raised, Fairing }

/// <summary>The five trucks and the procedural meshes they are drawn with.</summary>
public static class TruckModels
{
    public static readonly TruckTemplate[] Catalogue =
    [
        // A short city cab-over with one stack.
        new("Hauler 200", 800, Color.FromHex("#2f6fd6"), 6.4f, 1, Stacks: 1),
        // A classic bonneted day cab with twin stacks.
        new("Ranger 350", 1500, Color.FromHex("#d63a2f"), 6.8f, 1, CabStyle.LongNose, Nose: 1.2f),
        // A square cab-over sleeper with a raised roof and tall twin stacks.
        new("Titan 500", 4000, Color.FromHex("#e8b423"), 7.2f, 2, Sleeper: 0.9f, Roof: TruckRoof.Raised),
        // The long-haul cab-over: sleeper, high roof fairing, side skirts.
        new("Atlas 700", 0, Color.FromHex("#f4f4f0"), 7.6f, 2, Sleeper: 1.0f, Roof: TruckRoof.Fairing, Skirts: true),
        // The long bonnet with a high-roof sleeper, big stacks, bull bar and visor.
        new("Goliath X", 12000, Color.FromHex("#2c2f36"), 8.2f, 2, CabStyle.LongNose, Nose: 1.5f, Sleeper: 0.9f, Roof: TruckRoof.Fairing),
    ];

    /// <summary>Length of the day cab from its front face to its back wall.</summary>
    public const float CabLength = 2.35f;
    /// <summary>The cab floor's height above the road, and its roof's.</summary>
    public const float CabBottom = 0.95f;
    public const float CabTop = 3.05f;

    private static readonly Color Chrome = Color.FromHex("#c8ccd2");
    private static readonly Color Glass = Color.FromHex("#1f2a38");
    private static readonly Color Chassis = Color.FromHex("#2a2b30");
    private static readonly Color Black = Color.FromHex("#17181b");
    private static readonly Color Tank = Color.FromHex("#b9bec5");
    private static readonly Color Amber = Color.FromHex("#e08a10");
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

    /// <summary>Where the tops of a truck's stacks are, for the exhaust's smoke.</summary>
    public static Vector3[] StackTops(TruckTemplate t)
    {
        var (z, x, top) = StackPlace(t);
        return t.Stacks == 1 ? [new Vector3(x, top + 0.1f, z)] : [new Vector3(-x, top + 0.1f, z), new Vector3(x, top + 0.1f, z)];
    }

    /// <summary>Nothing of a truck stands higher than a box trailer: the chase view frames the rig by it.</summary>
    public const float RigTop = 4f;

    // Behind the cab on a cab-over; at the cab's back corners on a long nose, where the trailer leaves no room behind it.
    private static (float Z, float X, float Top) StackPlace(TruckTemplate t) => t.Cab == CabStyle.LongNose
        ? (t.CabBack + 0.25f, 1.32f, RigTop - 0.15f)
        : (t.CabBack - 0.18f, 1.0f, t.Roof == TruckRoof.Flat ? RigTop - 0.25f : RigTop - 0.15f);

    private static Mesh BuildTruck(TruckTemplate t, bool withWheels, bool hollowCab = false, bool lampsApart = false)
    {
        var mb = new MeshBuilder();
        var half = t.Length / 2f;
        var front = half - 0.1f;
        var cabFront = t.CabFront;
        var frontAxle = half - 1.2f;
        var rearAxle = -half + 1.3f;

        Frame(mb, t, half, frontAxle, rearAxle);

        // The cab, its glass and roof.
        if (hollowCab) TruckCab.AddShell(mb, cabFront, t.Paint);
        else
        {
            mb.AddBox(new Vector3(0, 2.0f, cabFront - 1.175f), new Vector3(2.4f, 2.1f, CabLength), t.Paint);
            mb.AddBox(new Vector3(0, 2.45f, cabFront + 0.01f), new Vector3(2.1f, 0.9f, 0.06f), Glass);
            foreach (var side in new[] { -1f, 1f })
                mb.AddBox(new Vector3(side * 1.21f, 2.45f, cabFront - 0.9f), new Vector3(0.04f, 0.8f, 1.0f), Glass);
        }
        CabDetail(mb, t, cabFront);
        if (t.Sleeper > 0f) Sleeper(mb, t, cabFront);
        Roof(mb, t, cabFront);

        if (t.Cab == CabStyle.LongNose) Bonnet(mb, t, cabFront, front, frontAxle);
        else CabOverFront(mb, t, cabFront);

        // The bumper right across the nose, curving back at its ends, in pieces a knock can bend one by one.
        const int pieces = 8;
        for (var i = 0; i < pieces; i++)
        {
            var x = -1.25f + 2.5f * (i + 0.5f) / pieces;
            mb.AddBox(new Vector3(x, 0.82f, front + 0.15f - 0.08f * (x / 1.25f) * (x / 1.25f)), new Vector3(2.5f / pieces, 0.36f, 0.3f),
                t.Cab == CabStyle.LongNose ? Chrome : Chassis, Chassis);
        }
        if (t.Cab == CabStyle.LongNose && t.Nose >= 1.4f)
        {
            // A bull bar ahead of the grille.
            foreach (var x in new[] { -0.55f, 0.55f })
                mb.AddCylinder(new Vector3(x, 1.5f, front + 0.36f), Rotation.Euler(0, 0, 90), 0.05f, 1.2f, 8, Chrome, Chrome);
            mb.AddCylinder(new Vector3(0, 2.1f, front + 0.36f), Quaternion.Identity, 0.05f, 1.2f, 8, Chrome, Chrome);
        }
        if (!lampsApart)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                mb.AddBox(new Vector3(side * 0.95f, 1.2f, front + 0.22f), new Vector3(0.35f, 0.2f, 0.05f), LampWhite);
                mb.AddBox(new Vector3(side * 0.5f, 1.0f, -half + 0.05f), new Vector3(0.3f, 0.15f, 0.05f), LampRed);
            }
        }

        Stacks(mb, t);
        BehindTheCab(mb, t, half);

        if (!withWheels) return mb.ToMesh(t.Name);
        var axles = new List<float> { frontAxle };
        for (var i = 0; i < t.RearAxles; i++) axles.Add(rearAxle + i * 1.35f);
        foreach (var z in axles)
            foreach (var side in new[] { -1f, 1f })
                AddWheel(mb, new Vector3(side * 1.05f, 0.52f, z), 0.52f);
        return mb.ToMesh(t.Name);
    }

    /// <summary>Rails, fifth wheel, rear lamp bar and guard, mudguards, fuel tank, battery box, air tanks and steps.</summary>
    private static void Frame(MeshBuilder mb, TruckTemplate t, float half, float frontAxle, float rearAxle)
    {
        foreach (var x in new[] { -0.45f, 0.45f })
            mb.AddBox(new Vector3(x, 0.95f, -0.05f), new Vector3(0.18f, 0.3f, t.Length - 0.3f), Chassis);
        for (var z = -half + 0.4f; z < half - 0.8f; z += 1.4f)
            mb.AddBox(new Vector3(0, 0.95f, z), new Vector3(0.75f, 0.18f, 0.12f), Chassis);
        // Fifth wheel on its mounting, a slot for the kingpin.
        mb.AddBox(new Vector3(0, 1.15f, -half + 1.6f), new Vector3(1.4f, 0.12f, 1.2f), Chassis);
        mb.AddBox(new Vector3(0, 1.215f, -half + 1.3f), new Vector3(0.12f, 0.02f, 0.6f), Black);
        // The rear bar the lamps sit on, and the guard under it.
        mb.AddBox(new Vector3(0, 1.0f, -half + 0.08f), new Vector3(2.0f, 0.3f, 0.05f), Chassis);
        mb.AddBox(new Vector3(0, 0.62f, -half + 0.12f), new Vector3(2.2f, 0.12f, 0.1f), Chrome);
        // Mudguards over the rear axles: a top and a sloped lip at each end.
        for (var i = 0; i < t.RearAxles; i++)
            foreach (var side in new[] { -1f, 1f })
            {
                var z = rearAxle + i * 1.35f;
                mb.AddBox(new Vector3(side * 1.05f, 1.14f, z), new Vector3(0.58f, 0.05f, 1.05f), Black);
                mb.AddBox(new Vector3(side * 1.05f, 0.9f, z - 0.6f), new Vector3(0.58f, 0.45f, 0.04f), Black);
            }
        // Between the axles: the fuel tank on the right, the battery box on the left, steps behind the front wheels.
        var gapFront = frontAxle - 0.62f;
        var gapRear = rearAxle + (t.RearAxles - 1) * 1.35f + 0.62f;
        var tankLength = Math.Clamp(gapFront - gapRear - 0.9f, 0.8f, t.Skirts ? 1.4f : 1.6f);
        var tankZ = gapFront - 0.75f - tankLength / 2f;
        mb.AddCylinder(new Vector3(0.95f, 0.72f, tankZ), Rotation.Euler(0, 90, 0), 0.3f, tankLength, 16, Tank, Chrome);
        foreach (var dz in new[] { -tankLength * 0.35f, tankLength * 0.35f })
            mb.AddBox(new Vector3(0.95f, 0.72f, tankZ + dz), new Vector3(0.64f, 0.64f, 0.05f), Chassis);
        mb.AddBox(new Vector3(-0.95f, 0.72f, tankZ), new Vector3(0.55f, 0.5f, 0.7f), Chassis, Chassis.Scaled(1.2f));
        mb.AddCylinder(new Vector3(-0.7f, 0.55f, tankZ - 0.7f), Rotation.Euler(0, 90, 0), 0.14f, 0.7f, 10, Chassis.Scaled(1.3f), Chassis);
        foreach (var side in new[] { -1f, 1f })
            for (var k = 0; k < 2; k++)
                mb.AddBox(new Vector3(side * 1.12f, 0.52f + k * 0.3f, gapFront - 0.3f), new Vector3(0.3f, 0.04f, 0.42f), Chrome.Scaled(0.85f));
        if (!t.Skirts) return;
        // Skirts between the axles, in the paint.
        var skirtLength = gapFront - 0.05f - gapRear;
        foreach (var side in new[] { -1f, 1f })
            mb.AddBox(new Vector3(side * 1.28f, 0.78f, gapRear + skirtLength / 2f), new Vector3(0.04f, 0.62f, skirtLength), t.Paint.Scaled(0.95f));
    }

    /// <summary>
    /// What the chase view sees of a truck without its trailer: a darker back wall with its
    /// corner caps, the deck plate over the frame, the red and blue air lines coiled down to it,
    /// and mud flaps behind the rear wheels.
    /// </summary>
    private static void BehindTheCab(MeshBuilder mb, TruckTemplate t, float half)
    {
        var back = t.CabBack;
        var top = t.Roof switch { TruckRoof.Fairing => RigTop - 0.1f, TruckRoof.Raised => CabTop + 0.55f, _ => CabTop };
        mb.AddBox(new Vector3(0, (CabBottom + top) / 2f, back - 0.015f), new Vector3(2.2f, top - CabBottom - 0.15f, 0.03f), t.Paint.Scaled(0.82f));
        foreach (var x in new[] { -1.17f, 1.17f })
            mb.AddBox(new Vector3(x, (CabBottom + top) / 2f, back - 0.03f), new Vector3(0.08f, top - CabBottom, 0.06f), Black);
        var fifth = -half + 1.6f;
        var deckFront = back - 0.05f;
        var deckBack = fifth + 0.7f;
        if (deckFront - deckBack > 0.2f)
        {
            mb.AddBox(new Vector3(0, 1.16f, (deckFront + deckBack) / 2f), new Vector3(1.3f, 0.04f, deckFront - deckBack), Chrome.Scaled(0.75f));
            foreach (var (x, colour) in new[] { (-0.25f, Color.FromHex("#c0242a")), (0.25f, Color.FromHex("#2a55c0")) })
                for (var k = 0; k < 5; k++)
                {
                    // A coiled line looping down from the back wall toward the deck.
                    var a = k / 4f;
                    var y = 2.25f - a * 0.9f;
                    var z = back - 0.15f - MathF.Sin(a * MathF.PI) * 0.25f;
                    mb.AddCylinder(new Vector3(x + MathF.Sin(k * 1.7f) * 0.05f, y, z), Quaternion.Identity, 0.09f, 0.05f, 8, colour, colour);
                }
        }
        var lastAxle = -half + 1.3f;
        foreach (var side in new[] { -1f, 1f })
        {
            mb.AddBox(new Vector3(side * 1.05f, 0.62f, lastAxle - 0.7f), new Vector3(0.55f, 0.7f, 0.02f), Black);
            mb.AddBox(new Vector3(side * 1.05f, 0.3f, lastAxle - 0.715f), new Vector3(0.55f, 0.06f, 0.02f), Chrome);
        }
    }

    /// <summary>Door handles, mirrors on arms, steps up to the door.</summary>
    private static void CabDetail(MeshBuilder mb, TruckTemplate t, float cabFront)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            // Mirror arms from the cab's front corner, the heads out beside the windscreen.
            mb.AddBox(new Vector3(side * 1.28f, 2.6f, cabFront - 0.12f), new Vector3(0.18f, 0.04f, 0.04f), Black);
            mb.AddBox(new Vector3(side * 1.28f, 1.95f, cabFront - 0.12f), new Vector3(0.18f, 0.04f, 0.04f), Black);
            mb.AddBox(new Vector3(side * 1.37f, 2.3f, cabFront - 0.12f), new Vector3(0.04f, 0.72f, 0.04f), Black);
            mb.AddBox(new Vector3(side * 1.41f, 2.35f, cabFront - 0.16f), new Vector3(0.07f, 0.5f, 0.22f), Black, Black);
            mb.AddBox(new Vector3(side * 1.41f, 1.92f, cabFront - 0.16f), new Vector3(0.07f, 0.2f, 0.22f), Black, Black);
            // Grab handle beside the door.
            mb.AddBox(new Vector3(side * 1.23f, 2.0f, cabFront - 2.2f), new Vector3(0.03f, 0.7f, 0.04f), Chrome);
        }
    }

    private static void Sleeper(MeshBuilder mb, TruckTemplate t, float cabFront)
    {
        var back = cabFront - CabLength;
        var top = t.Roof == TruckRoof.Flat ? CabTop : CabTop + 0.55f;
        var middle = back - t.Sleeper / 2f;
        mb.AddBox(new Vector3(0, (CabBottom + top) / 2f, middle), new Vector3(2.4f, top - CabBottom, t.Sleeper), t.Paint);
        // A small bunk window each side.
        foreach (var side in new[] { -1f, 1f })
            mb.AddBox(new Vector3(side * 1.205f, 2.55f, middle), new Vector3(0.02f, 0.3f, 0.45f), Glass);
    }

    /// <summary>Flat with a sun visor and roof lamps, raised over the sleeper, or swept up into an air fairing.</summary>
    private static void Roof(MeshBuilder mb, TruckTemplate t, float cabFront)
    {
        var back = cabFront - CabLength - t.Sleeper;
        // Visor over the windscreen.
        mb.AddBox(new Vector3(0, CabTop + 0.02f, cabFront + 0.12f), new Vector3(2.3f, 0.06f, 0.35f), t.Roof == TruckRoof.Flat ? t.Paint : Black);
        switch (t.Roof)
        {
            case TruckRoof.Flat:
                foreach (var x in new[] { -0.8f, -0.4f, 0f, 0.4f, 0.8f })
                    mb.AddBox(new Vector3(x, CabTop + 0.08f, cabFront - 0.05f), new Vector3(0.14f, 0.07f, 0.08f), Amber);
                break;
            case TruckRoof.Raised:
                mb.AddBox(new Vector3(0, CabTop + 0.275f, (cabFront - 0.5f + back) / 2f), new Vector3(2.36f, 0.55f, cabFront - 0.5f - back), t.Paint.Scaled(0.92f));
                // Its sloped front, and the triangles that close it at the sides.
                var slopeTop = CabTop + 0.55f;
                var raised = t.Paint.Scaled(0.92f);
                mb.AddQuad(new(1.18f, CabTop, cabFront - 0.1f), new(1.18f, slopeTop, cabFront - 0.5f), new(-1.18f, slopeTop, cabFront - 0.5f), new(-1.18f, CabTop, cabFront - 0.1f), raised);
                mb.AddQuad(new(1.18f, CabTop, cabFront - 0.5f), new(1.18f, slopeTop, cabFront - 0.5f), new(1.18f, CabTop, cabFront - 0.1f), new(1.18f, CabTop, cabFront - 0.1f), raised);
                mb.AddQuad(new(-1.18f, CabTop, cabFront - 0.1f), new(-1.18f, slopeTop, cabFront - 0.5f), new(-1.18f, CabTop, cabFront - 0.5f), new(-1.18f, CabTop, cabFront - 0.5f), raised);
                foreach (var x in new[] { -0.6f, 0f, 0.6f })
                    mb.AddBox(new Vector3(x, CabTop + 0.6f, cabFront - 0.55f), new Vector3(0.14f, 0.07f, 0.08f), Amber);
                break;
            default:
            {
                // A fairing rising from the windscreen's top to the height of a box trailer.
                const float rise = RigTop - 0.1f - CabTop;
                var y0 = CabTop;
                var y1 = CabTop + rise;
                var z0 = cabFront - 0.05f;
                var z1 = cabFront - 1.4f;
                var paint = t.Paint.Scaled(0.94f);
                // Each face clockwise seen from outside: the swept front, the top, the sides, the back.
                mb.AddQuad(new(1.15f, y0, z0), new(1.2f, y1, z1), new(-1.2f, y1, z1), new(-1.15f, y0, z0), paint);
                mb.AddQuad(new(1.2f, y1, z1), new(1.2f, y1, back), new(-1.2f, y1, back), new(-1.2f, y1, z1), paint);
                mb.AddQuad(new(1.2f, y0, back), new(1.2f, y1, back), new(1.2f, y1, z1), new(1.15f, y0, z0), paint);
                mb.AddQuad(new(-1.15f, y0, z0), new(-1.2f, y1, z1), new(-1.2f, y1, back), new(-1.2f, y0, back), paint);
                mb.AddQuad(new(-1.2f, y0, back), new(-1.2f, y1, back), new(1.2f, y1, back), new(1.2f, y0, back), paint);
                // Air horns on the fairing's slope.
                foreach (var x in new[] { -0.35f, 0.35f })
                    mb.AddCylinder(new Vector3(x, y0 + rise * 0.45f + 0.05f, z0 + (z1 - z0) * 0.45f), Rotation.Euler(0, 90, 0), 0.05f, 0.5f, 8, Chrome, Black);
                break;
            }
        }
    }

    /// <summary>The cab-over's face: grille in the panel under the windscreen, lamp housings, steps cut into the corner.</summary>
    private static void CabOverFront(MeshBuilder mb, TruckTemplate t, float cabFront)
    {
        // The nose panel ahead of the cab's lower front, with a slatted grille.
        mb.AddBox(new Vector3(0, 1.35f, cabFront + 0.06f), new Vector3(2.36f, 0.8f, 0.14f), t.Paint);
        mb.AddBox(new Vector3(0, 1.5f, cabFront + 0.14f), new Vector3(1.5f, 0.5f, 0.03f), Black);
        for (var y = 1.3f; y <= 1.71f; y += 0.1f)
            mb.AddBox(new Vector3(0, y, cabFront + 0.16f), new Vector3(1.46f, 0.035f, 0.02f), Chrome.Scaled(0.8f));
        foreach (var side in new[] { -1f, 1f })
        {
            // Lamp housings at the corners (the lamps sit in them) and a corner deflector up the side.
            mb.AddBox(new Vector3(side * 0.95f, 1.2f, cabFront + 0.16f), new Vector3(0.46f, 0.3f, 0.06f), Black);
            mb.AddBox(new Vector3(side * 1.2f, 2.2f, cabFront - 0.05f), new Vector3(0.06f, 1.4f, 0.2f), t.Paint.Scaled(0.85f));
        }
    }

    /// <summary>The bonnet over the engine with its tall grille, fenders over the front wheels and the headlamp pods.</summary>
    private static void Bonnet(MeshBuilder mb, TruckTemplate t, float cabFront, float front, float frontAxle)
    {
        var length = front - cabFront;
        var mid = (front + cabFront) / 2f;
        // The hood, with a crown along its top.
        mb.AddBox(new Vector3(0, 1.5f, mid), new Vector3(1.7f, 0.9f, length), t.Paint);
        mb.AddBox(new Vector3(0, 1.99f, mid - 0.05f), new Vector3(1.36f, 0.08f, length - 0.1f), t.Paint, t.Paint.Scaled(1.04f), BoxFaces.Standing);
        // The grille: a chrome surround, dark slats.
        mb.AddBox(new Vector3(0, 1.5f, front + 0.02f), new Vector3(1.2f, 0.92f, 0.06f), Chrome);
        mb.AddBox(new Vector3(0, 1.5f, front + 0.05f), new Vector3(1.04f, 0.78f, 0.02f), Black);
        for (var x = -0.45f; x <= 0.46f; x += 0.15f)
            mb.AddBox(new Vector3(x, 1.5f, front + 0.065f), new Vector3(0.03f, 0.76f, 0.02f), Chrome.Scaled(0.85f));
        foreach (var side in new[] { -1f, 1f })
        {
            // Fenders arching over the front wheel: a crown and a sloped lip ahead and behind.
            var x = side * 1.05f;
            mb.AddBox(new Vector3(x, 1.2f, frontAxle), new Vector3(0.62f, 0.08f, 0.9f), t.Paint);
            mb.AddBox(new Vector3(x, 1.05f, frontAxle + 0.62f), new Vector3(0.62f, 0.3f, 0.42f), t.Paint);
            mb.AddBox(new Vector3(x, 1.05f, frontAxle - 0.6f), new Vector3(0.62f, 0.28f, 0.38f), t.Paint);
            // The headlamp pod on the fender's nose.
            mb.AddBox(new Vector3(side * 0.95f, 1.2f, front + 0.13f), new Vector3(0.44f, 0.28f, 0.12f), Chrome.Scaled(0.9f));
            // Air filter canister beside the hood.
            mb.AddCylinder(new Vector3(side * 1.05f, 1.7f, cabFront + 0.35f), Rotation.Euler(0, 0, 90), 0.17f, 0.7f, 12, Chrome.Scaled(0.9f), Black);
        }
    }

    /// <summary>Vertical stacks with a heat shield and a bent-over tip.</summary>
    private static void Stacks(MeshBuilder mb, TruckTemplate t)
    {
        var (z, x, top) = StackPlace(t);
        const float bottom = 1.2f;
        var xs = t.Stacks == 1 ? new[] { x } : new[] { -x, x };
        var radius = t.Cab == CabStyle.LongNose && t.Nose >= 1.4f ? 0.12f : 0.09f;
        foreach (var sx in xs)
        {
            mb.AddCylinder(new Vector3(sx, (bottom + top) / 2f, z), Rotation.Euler(0, 0, 90), radius, top - bottom, 12, Chrome, Chrome);
            mb.AddCylinder(new Vector3(sx, bottom + 1.0f, z), Rotation.Euler(0, 0, 90), radius + 0.05f, 0.9f, 12, Chrome.Scaled(0.8f), Chrome.Scaled(0.7f));
            mb.AddCylinder(new Vector3(sx, top, z - 0.04f), Rotation.Euler(0, 0, 60), radius, 0.12f, 12, Chrome, Black);
        }
    }

    /// <summary>A truck wheel on a hub at <paramref name="center"/>, axle along X (for the garage's tyre stacks and the display trucks).</summary>
    public static void AddWheel(MeshBuilder mb, Vector3 center, float radius) =>
        mb.AddMesh(radius == TruckTemplates.WheelRadius ? Wheel.Value : BuildWheelMesh(radius), Matrix4x4.CreateTranslation(center));

    private static readonly Lazy<Mesh> Wheel = new(() => BuildWheelMesh(TruckTemplates.WheelRadius));

    /// <summary>The wheel every truck and trailer shares: one mesh, drawn per wheel.</summary>
    public static Mesh SharedWheel => Wheel.Value;

    /// <summary>A truck wheel centred on its hub, axle along X: round enough at cab distance, the hub's nuts show the spin.</summary>
    public static Mesh BuildWheelMesh(float radius) =>
        WheelMesh.Build(new WheelShape(radius, 0.45f, 22, 0.6f, 0.1f, 10, Fine: true, Rim: Color.FromHex("#c3c8cf")), "wheel");

    public static readonly string[] CargoKinds = ["box", "tanker", "container", "pipes", "logs"];

    /// <summary>A trailer with one kind of cargo, wheels excluded; +Z is the kingpin end.</summary>
    public static Mesh BuildCargoMesh(int kind, float length) => TrailerModels.Build(kind, length);
}
