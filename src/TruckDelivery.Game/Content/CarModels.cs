using System.Numerics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Content;

public enum CarShape { Sedan, Hatchback, Van, Pickup }

/// <summary>
/// One traffic car model: its size and wheels (metres), and how it drives: mass (kg), wheel torque
/// per driven wheel and brake torque per wheel (N·m), its gears' rated speeds and steering.
/// </summary>
public sealed record CarModel(
    string Name,
    CarShape Shape,
    float Length,
    float Width,
    float Height,
    float Wheelbase,
    float WheelRadius,
    float Mass,
    float EngineTorque,
    float Brake,
    float[] GearSpeed,
    WheelType Drive,
    float SteerAngle = 38f,
    float HighSpeedSteerAngle = 8f,
    float GripStiffness = 1.6f,
    float AntiRoll = 5000f)
{
    public float Track => Width - 0.3f;
    public float FrontAxle => Wheelbase / 2f + Offset;
    public float RearAxle => -Wheelbase / 2f + Offset;

    /// <summary>The wheelbase sits a little forward of the middle on cars with a short nose at the back.</summary>
    private float Offset => Shape == CarShape.Pickup ? 0.25f : 0.05f;

    /// <summary>Height of the body's underside above the road.</summary>
    public float Floor => WheelRadius * 0.95f;
}

/// <summary>The traffic's car models and the meshes they are drawn with: body, windows and lamps in one mesh, wheels apart.</summary>
public static class CarModels
{
    public static readonly CarModel[] Catalogue =
    [
        // Torques give each about the same pull (3 m/s² in first) and stop (9 m/s²) for its weight,
        // so cars sharing a path keep their distances through the brake zones.
        new("Sedan", CarShape.Sedan, 4.6f, 1.8f, 1.45f, 2.75f, 0.32f, 1350f, 650f, 970f, [26f, 46f, 68f, 92f, 120f], WheelType.FWD),
        new("Hatchback", CarShape.Hatchback, 3.95f, 1.74f, 1.5f, 2.5f, 0.3f, 1100f, 500f, 740f, [24f, 44f, 64f, 88f, 112f], WheelType.FWD, SteerAngle: 40f),
        new("Van", CarShape.Van, 4.9f, 1.95f, 2.1f, 3.0f, 0.34f, 1900f, 970f, 1450f, [22f, 40f, 60f, 82f, 104f], WheelType.FWD, GripStiffness: 1.5f, AntiRoll: 7000f),
        new("Pickup", CarShape.Pickup, 5.2f, 1.9f, 1.8f, 3.1f, 0.38f, 2000f, 1140f, 1710f, [24f, 44f, 66f, 90f, 114f], WheelType.RWD, SteerAngle: 36f, AntiRoll: 7000f),
    ];

    /// <summary>Paints the traffic comes in.</summary>
    public static readonly Color[] Paints =
    [
        Color.FromHex("#c0392b"), Color.FromHex("#2e86c1"), Color.FromHex("#f4f4f0"), Color.FromHex("#1c1e22"),
        Color.FromHex("#7f8c8d"), Color.FromHex("#27ae60"), Color.FromHex("#f1c40f"), Color.FromHex("#8e44ad"),
        Color.FromHex("#d35400"), Color.FromHex("#16a085"),
    ];

    private static readonly Color Glass = Color.FromHex("#1d2733");
    private static readonly Color Trim = Color.FromHex("#26282c");
    private static readonly Color Chrome = Color.FromHex("#c8ccd2");
    private static readonly Color HeadLamp = Color.FromHex("#fff6d8");
    private static readonly Color TailLamp = Color.FromHex("#c0141a");
    private static readonly Color Indicator = Color.FromHex("#f39c12");
    private static readonly Color Rubber = Color.FromHex("#17181b");
    private static readonly Color Rim = Color.FromHex("#b9bec6");

    /// <summary>
    /// The body of a car in one mesh; +Z is the front, the road is y = 0, wheels excluded. With
    /// <paramref name="lampsApart"/> the tail lamps and indicators are left to lamps of their own
    /// (see <see cref="AddLamps"/>), which light up; a parked car keeps them painted on.
    /// </summary>
    public static Mesh BuildBodyMesh(CarModel m, Color paint, bool lampsApart = false)
    {
        var mb = new MeshBuilder();
        var half = m.Length / 2f;
        var w = m.Width;
        var floor = m.Floor;
        var belt = Belt(m);
        var dark = paint.Scaled(0.8f);

        // Lower body, with the wheel arches picked out below the belt line.
        mb.AddBox(new Vector3(0, (floor + belt) / 2f, 0), new Vector3(w, belt - floor, m.Length), paint, paint);
        foreach (var z in new[] { m.FrontAxle, m.RearAxle })
            foreach (var side in new[] { -1f, 1f })
                mb.AddBox(new Vector3(side * (w / 2f + 0.005f), floor + 0.06f, z), new Vector3(0.02f, 0.14f, m.WheelRadius * 2.3f), Trim);

        switch (m.Shape)
        {
            case CarShape.Sedan:
                Cabin(mb, -half + 1.05f, half - 1.35f, belt, m.Height, w, 0.55f, 0.45f, paint);
                // Bonnet and boot lids, a shade darker at the seams.
                mb.AddBox(new Vector3(0, belt + 0.01f, half - 0.67f), new Vector3(w - 0.1f, 0.02f, 1.2f), dark);
                mb.AddBox(new Vector3(0, belt + 0.01f, -half + 0.52f), new Vector3(w - 0.1f, 0.02f, 0.9f), dark);
                break;
            case CarShape.Hatchback:
                Cabin(mb, -half + 0.15f, half - 1.1f, belt, m.Height, w, 0.55f, 0.25f, paint);
                mb.AddBox(new Vector3(0, belt + 0.01f, half - 0.55f), new Vector3(w - 0.1f, 0.02f, 0.95f), dark);
                break;
            case CarShape.Van:
                Cabin(mb, -half + 0.05f, half - 0.75f, belt, m.Height, w, 0.45f, 0.02f, paint, sideWindows: 0.45f);
                mb.AddBox(new Vector3(0, belt + 0.01f, half - 0.4f), new Vector3(w - 0.1f, 0.02f, 0.7f), dark);
                break;
            case CarShape.Pickup:
                var cabBack = -half + 2.05f;
                Cabin(mb, cabBack, half - 1.3f, belt, m.Height, w, 0.45f, 0.05f, paint);
                mb.AddBox(new Vector3(0, belt + 0.01f, half - 0.65f), new Vector3(w - 0.1f, 0.02f, 1.2f), dark);
                // The open bed: floor, sides and tailgate.
                var bedLength = cabBack + half - 0.05f;
                var bedMid = -half + bedLength / 2f;
                mb.AddBox(new Vector3(0, belt + 0.02f, bedMid), new Vector3(w - 0.2f, 0.04f, bedLength), Trim);
                foreach (var side in new[] { -1f, 1f })
                    mb.AddBox(new Vector3(side * (w / 2f - 0.05f), belt + 0.22f, bedMid), new Vector3(0.1f, 0.4f, bedLength), paint);
                mb.AddBox(new Vector3(0, belt + 0.22f, -half + 0.05f), new Vector3(w, 0.4f, 0.1f), paint);
                break;
        }

        // Bumpers, grille and number plates.
        mb.AddBox(new Vector3(0, floor + 0.12f, half + 0.04f), new Vector3(w + 0.02f, 0.22f, 0.12f), Trim);
        mb.AddBox(new Vector3(0, floor + 0.12f, -half - 0.04f), new Vector3(w + 0.02f, 0.22f, 0.12f), Trim);
        mb.AddBox(new Vector3(0, belt - 0.14f, half + 0.005f), new Vector3(w * 0.42f, 0.16f, 0.02f), Trim.Scaled(0.7f));
        mb.AddBox(new Vector3(0, floor + 0.14f, half + 0.105f), new Vector3(0.5f, 0.12f, 0.01f), Chrome);
        mb.AddBox(new Vector3(0, floor + 0.14f, -half - 0.105f), new Vector3(0.5f, 0.12f, 0.01f), Chrome);
        // Lamps: head lamps and indicators in front, tail lamps behind.
        foreach (var side in new[] { -1f, 1f })
        {
            mb.AddBox(new Vector3(side * (w / 2f - 0.25f), belt - 0.13f, half + 0.01f), new Vector3(0.34f, 0.14f, 0.03f), HeadLamp);
            // The housing the rear lamps sit in.
            mb.AddBox(new Vector3(side * (w / 2f - 0.28f), belt - 0.12f, -half - 0.005f), new Vector3(0.5f, 0.2f, 0.02f), Trim);
            if (lampsApart) continue;
            foreach (var lamp in LampsOf(m, side))
                mb.AddBox(lamp.At, lamp.Size, lamp.Kind == VehicleEffects.LampKind.Brake ? TailLamp : Indicator);
        }
        // Door mirrors.
        foreach (var side in new[] { -1f, 1f })
            mb.AddBox(new Vector3(side * (w / 2f + 0.08f), belt + 0.12f, half - (m.Shape == CarShape.Van ? 0.85f : 1.45f)), new Vector3(0.14f, 0.1f, 0.08f), paint);
        return mb.ToMesh($"car {m.Name}");
    }

    /// <summary>One side's tail lamp and its front and rear indicators: where, how big, what kind.</summary>
    private static IEnumerable<(Vector3 At, Vector3 Size, VehicleEffects.LampKind Kind)> LampsOf(CarModel m, float side)
    {
        var half = m.Length / 2f;
        var belt = Belt(m);
        yield return (new Vector3(side * (m.Width / 2f - 0.2f), belt - 0.12f, -half - 0.02f), new Vector3(0.3f, 0.16f, 0.03f), VehicleEffects.LampKind.Brake);
        yield return (new Vector3(side * (m.Width / 2f - 0.04f), belt - 0.13f, half - 0.02f), new Vector3(0.06f, 0.1f, 0.06f), VehicleEffects.LampKind.Indicator);
        yield return (new Vector3(side * (m.Width / 2f - 0.44f), belt - 0.12f, -half - 0.02f), new Vector3(0.12f, 0.12f, 0.03f), VehicleEffects.LampKind.Indicator);
    }

    private static float Belt(CarModel m) => m.Shape switch { CarShape.Van => m.Floor + 0.75f, CarShape.Pickup => m.Floor + 0.72f, _ => m.Floor + 0.55f };

    /// <summary>
    /// A traffic car's lamps on its body: the brake lamps as one lamp (one draw for the pair) and
    /// the indicators of each side as one, off until something blinks them.
    /// </summary>
    public static TruckTemplates.Lamps AddLamps(Engine.Scene.GameScene scene, Engine.Scene.SceneObject body, CarModel m)
    {
        Light Set(string name, VehicleEffects.LampKind kind, IEnumerable<(Vector3 At, Vector3 Size, VehicleEffects.LampKind Kind)> lenses) =>
            VehicleEffects.LampSet(scene, body, name, kind, lenses.Where(l => l.Kind == kind).Select(l => (l.At, l.Size)).ToArray());
        var left = LampsOf(m, -1f).ToArray();
        var right = LampsOf(m, 1f).ToArray();
        return new TruckTemplates.Lamps([], [Set("BrakeLights", VehicleEffects.LampKind.Brake, left.Concat(right))], [],
            [Set("IndicatorsL", VehicleEffects.LampKind.Indicator, left)], [Set("IndicatorsR", VehicleEffects.LampKind.Indicator, right)]);
    }

    /// <summary>
    /// The glasshouse from <paramref name="back"/> to <paramref name="front"/> (z) above the belt line:
    /// glass all round under a painted roof, the windscreen and rear window raked by the given lengths.
    /// </summary>
    private static void Cabin(MeshBuilder mb, float back, float front, float belt, float top, float width, float rakeFront, float rakeBack,
        Color paint, float sideWindows = 1f)
    {
        var roof = 0.07f;
        var glassTop = top - roof;
        var bw = width / 2f - 0.04f;
        var tw = width / 2f - 0.14f;
        var rf = front - rakeFront;
        var rb = back + rakeBack;
        // Corners: bottom at the belt, top under the roof.
        Vector3 B(float x, float z) => new(x, belt, z);
        Vector3 T(float x, float z) => new(x, glassTop, z);
        mb.AddQuad(B(bw, front), T(tw, rf), T(-tw, rf), B(-bw, front), Glass);      // windscreen
        mb.AddQuad(B(-bw, back), T(-tw, rb), T(tw, rb), B(bw, back), Glass);        // rear window
        mb.AddQuad(B(-bw, front), T(-tw, rf), T(-tw, rb), B(-bw, back), Glass);     // left
        mb.AddQuad(B(bw, back), T(tw, rb), T(tw, rf), B(bw, front), Glass);         // right
        // Pillars between the side windows (a van's long side is panelled behind the doors).
        var doorEnd = rb + (rf - rb) * (1f - sideWindows);
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * ((bw + tw) / 2f + 0.005f);
            mb.AddBox(new Vector3(x, (belt + glassTop) / 2f, (rf + rb) / 2f), new Vector3(0.03f, glassTop - belt, 0.08f), paint);
            if (sideWindows < 1f)
                mb.AddBox(new Vector3(x, (belt + glassTop) / 2f, (rb + doorEnd) / 2f), new Vector3(0.03f, glassTop - belt, doorEnd - rb), paint);
        }
        mb.AddBox(new Vector3(0, top - roof / 2f, (rf + rb) / 2f), new Vector3(tw * 2f + 0.04f, roof, rf - rb + 0.06f), paint, paint.Scaled(1.05f));
    }

    /// <summary>A car wheel centred on its hub, axle along X: tyre and dished rim, the nuts that show it turning.</summary>
    public static Mesh BuildWheelMesh(float radius) =>
        WheelMesh.Build(new WheelShape(radius, 0.22f, 14, 0.64f, 0.035f, 4, Fine: false, Rim), "car wheel");

    /// <summary>A parked car's wheel: it never turns and mostly hides under the body, so a plain tyre with the rim on its faces.</summary>
    public static Mesh BuildParkedWheelMesh(float radius)
    {
        var mb = new MeshBuilder();
        mb.AddCylinder(Vector3.Zero, Quaternion.Identity, radius, 0.22f, 10, Rubber, Rim);
        return mb.ToMesh("parked car wheel");
    }
}
