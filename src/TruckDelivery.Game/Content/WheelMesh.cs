using System.Numerics;
using TruckDelivery.Engine.Rendering;

namespace TruckDelivery.Game.Content;

/// <summary>
/// How a wheel is drawn: radius and tread width (metres), segments round the axle, the rim's
/// share of the radius, how deep the hub sits in from the tyre's face, its wheel nuts per face
/// (they show the wheel turning), and whether it has the finer steps a truck's wheel seen from
/// its cab earns: rounded shoulders, the rim's lip, the hub's boss.
/// </summary>
public sealed record WheelShape(float Radius, float Width, int Segments, float RimShare, float Dish, int Nuts, bool Fine, Color Rim)
{
    public static readonly Color Tread = Color.FromHex("#141517");
    public static readonly Color Sidewall = Color.FromHex("#222327");
    public static readonly Color Hub = Color.FromHex("#70757c");
}

/// <summary>
/// A wheel turned about its axle (local X) through its hub: tyre with sidewalls and shoulders,
/// rim dished in to the hub, nuts round the hub. Both faces alike, so one mesh serves either side.
/// </summary>
public static class WheelMesh
{
    public static Mesh Build(WheelShape w, string name)
    {
        var r = w.Radius;
        var h = w.Width / 2f;
        var rim = w.RimShare * r;
        var hub = h - w.Dish;
        var boss = w.Dish * 0.35f;
        var c = h * 0.22f;
        // The outer half, from the tread's shoulder in to the axle; the inner half mirrors it.
        var half = new List<(Vector2 Point, Color Step)>();
        if (w.Fine) half.Add((new Vector2(h - c * 0.35f, r * 0.96f), WheelShape.Sidewall));
        half.Add((new Vector2(h, r * 0.86f), WheelShape.Sidewall));
        if (w.Fine)
        {
            half.Add((new Vector2(h, rim + r * 0.02f), WheelShape.Sidewall));
            half.Add((new Vector2(h - 0.01f, rim), w.Rim));
            half.Add((new Vector2(hub, r * 0.42f), w.Rim));
            half.Add((new Vector2(hub, r * 0.22f), w.Rim));
            half.Add((new Vector2(hub + boss, r * 0.16f), WheelShape.Hub));
            half.Add((new Vector2(hub + boss, 0f), WheelShape.Hub));
        }
        else
        {
            half.Add((new Vector2(h, rim), WheelShape.Sidewall));
            half.Add((new Vector2(hub, r * 0.3f), w.Rim));
            half.Add((new Vector2(hub, 0f), w.Rim));
        }

        var points = new List<Vector2>();
        var steps = new List<Color>();
        for (var i = half.Count - 1; i >= 0; i--)
        {
            points.Add(half[i].Point with { X = -half[i].Point.X });
            if (i > 0) steps.Add(half[i].Step);
        }
        // Across the tread from one shoulder to the other. A step's colour is that of the step into its point.
        steps.Add(half[0].Step);
        points.Add(new Vector2(-h + c, r));
        steps.Add(WheelShape.Tread);
        points.Add(new Vector2(h - c, r));
        foreach (var (point, step) in half)
        {
            steps.Add(step);
            points.Add(point);
        }

        var mb = new MeshBuilder();
        mb.AddLathe(Vector3.Zero, points.ToArray(), steps.ToArray(), w.Segments);
        for (var side = -1; side <= 1; side += 2)
            for (var n = 0; n < w.Nuts; n++)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau * (n + 0.5f) / w.Nuts);
                mb.AddBox(new Vector3(side * (hub + 0.012f), cos * r * 0.31f, sin * r * 0.31f), new Vector3(0.03f, r * 0.09f, r * 0.09f), WheelShape.Hub);
            }
        return mb.ToMesh(name);
    }
}
