using System.Numerics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Garage;
using TruckDelivery.Game.Jobs;
using TruckDelivery.Game.Tests.Vehicle;

namespace TruckDelivery.Game.Tests.Garage;

/// <summary>The showroom's bars promise what the trucks do when driven.</summary>
public class StatBarTests
{
    private sealed record Measured(int Truck, float ZeroToSixty, float Top, float SixtyToZero);

    /// <summary>One truck without its trailer on a long flat floor, driven with the keys: 0–60, then 60–0, then flat out.</summary>
    private static Measured Drive(int truckIndex)
    {
        using var rig = new TruckRig(truckIndex);
        rig.Truck!.GetComponent<TrailerManager>()!.Trailer!.SetActive(false);
        // From near one end of the floor: a run to top speed covers more than a kilometre.
        rig.Body.IsKinematic = true;
        rig.Truck.Transform.Position = new Vector3(0f, 0.2f, -900f);
        rig.Tick(2);
        rig.Body.IsKinematic = false;
        rig.Drive();
        var c = rig.Controller;
        var keys = rig.Runtime.Input;

        keys.SetKey(Key.W, true);
        var frames = 0;
        while (c.speed < 60f && frames++ < 60 * 40) rig.Tick();
        var zeroToSixty = frames * TruckRig.Frame;

        keys.SetKey(Key.W, false);
        keys.SetKey(Key.S, true);
        var braking = rig.Truck.Transform.Position;
        for (var i = 0; i < 60 * 20 && c.speed > 1f; i++) rig.Tick();
        var sixtyToZero = Vector3.Distance(braking, rig.Truck.Transform.Position);
        keys.SetKey(Key.S, false);
        rig.Tick(30);

        // Flat out until the speed stops rising for three seconds.
        keys.SetKey(Key.W, true);
        var top = 0f;
        for (int i = 0, sinceRise = 0; i < 60 * 60 && sinceRise < 60 * 3; i++, sinceRise++)
        {
            rig.Tick();
            if (c.speed <= top + 0.2f) continue;
            top = c.speed;
            sinceRise = 0;
        }
        return new Measured(truckIndex, zeroToSixty, top, sixtyToZero);
    }

    [Fact]
    public void TheBarsRankTheTrucksAsTheyDrive()
    {
        var trucks = Enumerable.Range(0, TruckModels.Catalogue.Length).Select(Drive).ToArray();
        var table = string.Join("\n", trucks.Select(m =>
            $"truck {m.Truck} bars {TruckConfig.Stats[m.Truck]}: 0-60 {m.ZeroToSixty:F1} s, top {m.Top:F0}, 60-0 {m.SixtyToZero:F1} m"));

        // Each bar, what it promises, and whether more of it is better. A lit segment more must be
        // a clear difference on the road, not a rounding.
        (string Bar, Func<int, int> Lit, Func<Measured, float> Figure, bool MoreIsBetter)[] promises =
        [
            ("speed", t => TruckConfig.Stats[t].Speed, m => m.Top, true),
            ("pick-up", t => TruckConfig.Stats[t].Pickup, m => m.ZeroToSixty, false),
            ("handling", t => TruckConfig.Stats[t].Handling, m => m.SixtyToZero, false),
        ];
        const float clearly = 0.03f;
        foreach (var (bar, lit, figure, moreIsBetter) in promises)
            foreach (var better in trucks)
                foreach (var worse in trucks.Where(w => lit(w.Truck) < lit(better.Truck)))
                {
                    var (b, w) = (figure(better), figure(worse));
                    var ahead = moreIsBetter ? b > w * (1f + clearly) : b < w * (1f - clearly);
                    Assert.True(ahead, $"{bar}: truck {better.Truck} shows more than truck {worse.Truck} but measures {b:F1} against {w:F1}\n{table}");
                }
    }
}
