/*
 * Benchmarks the catalogue trucks by simulating them and prints one table row per truck, then a
 * timing line. Each trial gets a fresh Rig, which builds a scene with a floor, a ramp and one
 * truck, starts the engine and lets it settle. A trial then loops in simulated time: write the
 * inputs, tick once, read the truck's state. Inputs must come before the tick, since the rig's
 * pedal and steering values stay as last written. Setting TD_TRACE replaces the whole run with a
 * printed trace of one truck.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Scenes;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Bench;

/// <summary>
/// Drives each catalogue truck through the handling trials on a flat ground with a 10 % slope:
/// 0–60, top speed, 60–0, gears, slope start, the S-bend with the trailer, a tight circle, reversing;
/// then the cost of one physics step with truck and trailer.
/// </summary>
public static class VehicleBench
{
    /// <summary>
    /// Simulated seconds per tick. The loops tick back to back without waiting, so the trial times
    /// are game time, not wall-clock time.
    /// </summary>
    private const float Frame = 1f / 60f;

    public static void Run()
    {
        Log.Echo = false;
        // The value is a catalogue index; text that is not an integer throws here, before any
        // trial runs.
        if (Environment.GetEnvironmentVariable("TD_TRACE") is { } trace) { Trace(int.Parse(trace, CultureInfo.InvariantCulture)); return; }
        Console.WriteLine("truck          0-60 s  top km/h  60-0 m  gears  slope  s-bend  circle  reverse");
        for (var i = 0; i < TruckModels.Catalogue.Length; i++) RunTruck(i);
        StepCost();
        Log.Echo = true;
    }

    private static void RunTruck(int index)
    {
        // Full throttle for 75 simulated seconds. The 0–60 time is the first tick at 60 or more,
        // so it is only as fine as one frame, and it stays null if 60 is never reached.
        // currentGear counts from zero, hence the + 1.
        var accel = Trial(index, rig =>
        {
            var t = 0f;
            var gears = 1;
            var top = 0f;
            float? zeroToSixty = null;
            for (; t < 75f; t += Frame)
            {
                rig.Inputs(gas: 1f);
                rig.Tick();
                gears = Math.Max(gears, rig.C.currentGear + 1);
                top = Math.Max(top, rig.C.speed);
                if (zeroToSixty == null && rig.C.speed >= 60f) zeroToSixty = t;
            }
            return (zeroToSixty, top, gears);
        });
        // The run-up ends at 60 or after 40 s, so a truck too slow for 60 is measured from
        // whatever speed it had. The result is the straight-line distance to where speed falls to
        // 1 or the 20 s run out.
        var braking = Trial(index, rig =>
        {
            for (var t = 0f; t < 40f && rig.C.speed < 60f; t += Frame) { rig.Inputs(gas: 1f); rig.Tick(); }
            var start = rig.Position;
            for (var t = 0f; t < 20f && rig.C.speed > 1f; t += Frame) { rig.Inputs(brake: 1f); rig.Tick(); }
            return Vector3.Distance(start, rig.Position);
        });
        // Two seconds on the brake let the truck settle before its height is noted. Gaining more
        // than 1.0 in height on a 10 % slope means about 10 units of travel, so a small lurch does
        // not pass.
        var slope = Trial(index, rig =>
        {
            rig.PlaceOnSlope();
            for (var t = 0f; t < 2f; t += Frame) { rig.Inputs(brake: 1f); rig.Tick(); }
            var start = rig.Position;
            for (var t = 0f; t < 20f; t += Frame) { rig.Inputs(gas: 1f); rig.Tick(); }
            return rig.Position.Y - start.Y > 1.0f;
        });
        var sBend = Trial(index, rig => rig.FollowSBend(40f), trailer: true);
        var circle = Trial(index, rig => rig.Circle(25f, 30f));
        // Holding the brake from rest is what selects reverse, through the rule in Inputs. Forward
        // speed is signed, so below -1 means really rolling backwards.
        var reverse = Trial(index, rig =>
        {
            for (var t = 0f; t < 6f; t += Frame) { rig.Inputs(brake: 1f, reverseAllowed: true); rig.Tick(); }
            return rig.ForwardSpeed < -1f;
        });
        var name = TruckModels.Catalogue[index].Name;
        Console.WriteLine($"{index} {name,-11} {Fmt(accel.zeroToSixty),6}  {accel.top,8:F0}  {braking,6:F1}  {accel.gears,5}  {YesNo(slope),5}  {YesNo(sBend),6}  {YesNo(circle),6}  {YesNo(reverse),7}");
    }

    private static void Trace(int index)
    {
        var rig = new Rig(index, trailer: false);
        for (var t = 0f; t < 90f; t += Frame)
        {
            rig.Inputs(gas: 1f);
            rig.Tick();
            // Prints about once per simulated second, and only after 55 s, when the truck has had
            // time to near its top speed.
            if (((int)(t * 60)) % 60 == 0 && t > 55f)
                Console.WriteLine($"t={t:F0} speed={rig.C.speed:F1} gear={rig.C.currentGear} rpm={rig.C.engineRPM:F0} clutch={rig.C.clutchInput:F2} fl={rig.C.FrontLeftWheelCollider!.Rpm:F0} rl={rig.C.RearLeftWheelCollider!.Rpm:F0} tq={rig.C.RearLeftWheelCollider.MotorTorque:F0} slip={(rig.C.RearLeftWheelCollider.GetGroundHit(out var h) ? h.ForwardSlip : 0):F2} y={rig.Position.Y:F2}");
        }
    }

    private static string Fmt(float? v) => v is { } x ? x.ToString("F1", CultureInfo.InvariantCulture) : "never";
    private static string YesNo(bool v) => v ? "yes" : "no";

    /// <summary>
    /// A new rig per trial keeps speed, gear and position from leaking into the next one.
    /// </summary>
    private static T Trial<T>(int index, Func<Rig, T> run, bool trailer = false)
    {
        var rig = new Rig(index, trailer);
        return run(rig);
    }

    private static void StepCost()
    {
        // Index 3 is fixed, so the catalogue needs at least four trucks.
        var rig = new Rig(3, trailer: true);
        // Three seconds of driving first, so the samples are taken from a truck already moving and
        // turning.
        for (var t = 0f; t < 3f; t += Frame) { rig.Inputs(gas: 0.6f, steer: 0.3f); rig.Tick(); }
        var samples = new double[600];
        for (var i = 0; i < samples.Length; i++)
        {
            rig.Inputs(gas: 0.6f, steer: 0.3f);
            // Only Step is timed; writing the inputs stays outside the stopwatch.
            var start = Stopwatch.GetTimestamp();
            rig.Step();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        // The median and the percentile below are read from sorted samples; the median is element
        // 300 of 600.
        Array.Sort(samples);
        var bytes = Measure.BytesPerCall(1000, () => { rig.Inputs(gas: 0.6f, steer: 0.3f); rig.Step(); });
        Console.WriteLine($"physics step with truck 3 and its trailer (controller, wheels, solver): median {samples[samples.Length / 2]:F0} us, p99 {Measure.Percentile(samples, 0.99):F0} us, {bytes:F1} bytes allocated per step");
    }

    /// <summary>One truck on the trial ground, its inputs written as a driver's would be.</summary>
    internal sealed class Rig
    {
        public readonly GameRuntime Runtime;
        public readonly TorvCarControllerV2 C;
        private readonly SceneObject _truck;
        private readonly RigidBody _body;
        private readonly TorvTruckTrailer? _trailer;

        public Rig(int index, bool trailer)
        {
            Runtime = new GameRuntime(PrefStore.InMemory());
            // Filled in by the scene callback, so it is read only after LoadNow below.
            SceneObject? truck = null;
            Runtime.Scenes.Register(new SceneDefinition("trial", -1, scene =>
            {
                var floor = scene.CreateObject("Floor");
                // The box is 1 thick and centred at -0.5, which puts the driving surface at height
                // 0.
                floor.Transform.Position = new Vector3(0, -0.5f, 0);
                floor.AddComponent(new BoxCollider { Size = new Vector3(12000, 1, 12000) });
                var angle = MathF.Atan(0.1f);
                var slope = scene.CreateObject("Slope");
                // The ramp is 2 thick, so lowering its centre by cos(angle) brings the middle of
                // its tilted top face to SlopeCenter's height. The angle is atan(0.1), about 5.7°,
                // and the negative pitch raises the +Z end.
                slope.Transform.Position = SlopeCenter - new Vector3(0, MathF.Cos(angle), 0);
                slope.Transform.Rotation = Rotation.Euler(-angle * Mathf.Rad2Deg, 0, 0);
                slope.AddComponent(new BoxCollider { Size = new Vector3(14, 2, 200) });
                truck = TruckTemplates.Build(scene, index, new Vector3(0, 0.2f, 0), 0f);
            }));
            Runtime.Scenes.LoadNow("trial");
            _truck = truck!;
            C = _truck.GetComponent<TorvCarControllerV2>()!;
            _body = _truck.GetComponent<RigidBody>()!;
            // The trailer is looked up even when inactive, then switched on or off before the
            // first tick. The field is therefore set in solo trials too.
            _trailer = _truck.GetComponentInChildren<TorvTruckTrailer>(includeInactive: true);
            _trailer!.Owner.SetActive(trailer);
            Runtime.Tick(Frame);
            C.AIController = true;
            C.canControl = true;
            C.KillOrStartEngine();
            // 130 ticks, about 2.2 s, with every pedal released: time for the engine to start and
            // for the truck to come down from its 0.2 spawn height.
            for (var i = 0; i < 130; i++) { Inputs(); Runtime.Tick(Frame); }
        }

        /// <summary>
        /// Shared by the scene and PlaceOnSlope, so the ramp and the start on it move together. At
        /// X 300 it lies clear of the straight runs along X 0.
        /// </summary>
        public static readonly Vector3 SlopeCenter = new(300f, 0f, 300f);

        public Vector3 Position => _truck.Transform.Position;
        /// <summary>
        /// Velocity turned into the truck's own axes; negative means backwards.
        /// </summary>
        public float ForwardSpeed => _truck.Transform.InverseTransformDirection(_body.Velocity).Z;

        public void Tick() => Runtime.Tick(Frame);

        /// <summary>One physics step's worth of game: exactly one fixed step.</summary>
        public void Step() => Runtime.Tick(Runtime.Clock.FixedDeltaTime);

        /// <summary>The inputs a player gives; the brake drives backwards once stopped, as the pedal does.</summary>
        public void Inputs(float gas = 0f, float brake = 0f, float steer = 0f, bool reverseAllowed = false)
        {
            // Every call writes all the inputs, so an argument left out releases that control.
            C.gasInput = gas;
            C.brakeInput = brake;
            C.steerInput = steer;
            // With the brake at 1, a forward speed of 5 only brakes, while 0.5 or -3 selects
            // reverse.
            C.reversing = reverseAllowed && brake > 0.1f && ForwardSpeed < 1f;
        }

        /// <summary>
        /// Puts the truck 30 units up the ramp from its lower end, lifted by 0.4 and pitched to
        /// match. The body is kinematic for one tick so that the jump is taken up before forces act
        /// on it again.
        /// </summary>
        public void PlaceOnSlope()
        {
            var angle = MathF.Atan(0.1f);
            var foot = SlopeCenter - new Vector3(0, 100f * MathF.Sin(angle), 100f * MathF.Cos(angle));
            var start = foot + new Vector3(0, 30f * MathF.Sin(angle) + 0.4f, 30f * MathF.Cos(angle));
            _body.IsKinematic = true;
            _truck.Transform.Position = start;
            _truck.Transform.Rotation = Rotation.Euler(-angle * Mathf.Rad2Deg, 0, 0);
            Runtime.Tick(Frame);
            _body.IsKinematic = false;
        }

        /// <summary>Holds a speed round the test ground's S-bend; fails on a jack-knife or leaving the road.</summary>
        public bool FollowSBend(float targetSpeed)
        {
            // A run-up straight, the bend, and a straight out of it.
            var full = new List<Vector3>();
            for (var z = -120f; z < 0f; z += 4f) full.Add(new Vector3(0, 0, z));
            // Shifts the bend to begin at the origin, where the run-up ends.
            full.AddRange(TestTrackScene.SBendPath(48).Select(p => p - TestTrackScene.SBendStart));
            var end = full[^1];
            for (var z = 4f; z <= 60f; z += 4f) full.Add(end + new Vector3(0, 0, z));
            _body.IsKinematic = true;
            _truck.Transform.Position = new Vector3(0, 0.2f, -130f);
            _truck.Transform.Rotation = Quaternion.Identity;
            Runtime.Tick(Frame);
            _body.IsKinematic = false;
            // Index of the point steered at. It moves on while that point is within 9 units and
            // never goes back, so the truck cannot turn round for a missed one.
            var next = 0;
            var worstYaw = 0f;
            var worstOff = 0f;
            var inBend = false;
            for (var t = 0f; t < 80f && next < full.Count - 1; t += Frame)
            {
                var pos = Position;
                while (next < full.Count - 1 && Vector3.Distance(Flat(pos), full[next]) < 9f) next++;
                var local = _truck.Transform.InverseTransformPoint(full[next] + new Vector3(0, pos.Y, 0));
                // Steers by the angle to the aim point: 1 to the right and 9 ahead gives 0.11 rad,
                // so about 0.24 of lock. Full lock comes at roughly 26°.
                var steer = Math.Clamp(MathF.Atan2(local.X, local.Z) * 2.2f, -1f, 1f);
                var speedError = targetSpeed - C.speed;
                // At a target of 40, a speed of 35 gives 0.75 gas and no brake; 45 gives no gas
                // and 0.5 brake.
                Inputs(gas: Math.Clamp(speedError * 0.15f, 0f, 1f), brake: Math.Clamp(-speedError * 0.1f, 0f, 1f), steer: steer);
                Tick();
                // Latches once the aim point leaves the run-up towards -X, so settling on the
                // straight is not judged but the exit is.
                if (full[next].X < -1f) inBend = true;
                if (!inBend) continue;
                worstOff = MathF.Max(worstOff, DistanceToPath(Flat(Position), full));
                if (_trailer != null)
                {
                    // DeltaAngle wraps, so headings of 350° and 10° count as 20° apart.
                    var relative = Mathf.DeltaAngle(_truck.Transform.EulerAngles.Y, _trailer.Transform.EulerAngles.Y);
                    worstYaw = MathF.Max(worstYaw, MathF.Abs(relative));
                }
            }
            return next >= full.Count - 1 && worstYaw < 60f && worstOff < 5f;
        }

        /// <summary>Circles at a radius and speed; fails if the truck tips past 30° or cannot hold the circle.</summary>
        public bool Circle(float radius, float speed)
        {
            // The spawn point at the origin already lies on this circle, with the tangent pointing
            // along +Z, the way the truck faces.
            var center = new Vector3(-radius, 0, 0);
            var worstRoll = 0f;
            for (var t = 0f; t < 25f; t += Frame)
            {
                var pos = Flat(Position);
                var toCenter = center - pos;
                var tangent = Vector3.Normalize(new Vector3(-toCenter.Z, 0, toCenter.X)) * -1f;
                var radial = toCenter.Length() - radius;
                // Aims 10 ahead along the tangent, plus a pull back to the circle: 5 units too far
                // out moves the aim 7.5 towards the centre, and too far in moves it outwards.
                var aim = pos + tangent * 10f + Vector3.Normalize(toCenter) * radial * 1.5f;
                var local = _truck.Transform.InverseTransformPoint(aim + new Vector3(0, Position.Y, 0));
                var steer = Math.Clamp(MathF.Atan2(local.X, local.Z) * 2f, -1f, 1f);
                var error = speed - C.speed;
                Inputs(gas: Math.Clamp(error * 0.15f, 0f, 1f), brake: Math.Clamp(-error * 0.1f, 0f, 1f), steer: steer);
                Tick();
                // The first 10 s, while the truck gains speed, do not count towards roll.
                if (t > 10f)
                {
                    var roll = MathF.Abs(Mathf.DeltaAngle(0f, _truck.Transform.EulerAngles.Z));
                    worstRoll = MathF.Max(worstRoll, roll);
                }
            }
            // Only the final position is checked against the radius.
            var off = MathF.Abs((Flat(Position) - center).Length() - radius);
            return worstRoll < 30f && off < 6f;
        }

        private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

        private static float DistanceToPath(Vector3 p, List<Vector3> path)
        {
            var best = float.MaxValue;
            for (var i = 0; i + 1 < path.Count; i++)
            {
                var a = path[i];
                var b = path[i + 1];
                var ab = b - a;
                // Projects p onto the segment and clamps to its ends: from (0,0,0) to (0,0,4), p
                // at (3,0,1) gives t 0.25 and distance 3. The tiny floor avoids dividing by zero
                // when two points coincide.
                var t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
            }
            return best;
        }
    }
}
