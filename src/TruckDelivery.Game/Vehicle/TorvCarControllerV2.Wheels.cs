/*
 * Turns the pedal, handbrake and steering inputs into motor torque, brake torque and steer angle
 * on the wheel colliders, then moves the visible wheels and body to match the physics. Slip and
 * load are read through one helper, Hit, and feed traction control, anti-lock, camber and lean.
 * Differential leaves its left and right ratios in fields that ApplyMotorTorque reads, so it has
 * to run first for the drive to use current values. The ground check picks a surface under the
 * front right wheel and passes it to SetSkidVolume. CreateWheelColliders stands apart from this
 * per-step work and builds the colliders the rest depends on.
 */
using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Vehicle;

// Wheel torques, brakes, steering, differential, anti-roll bars, wheel models, lean, flip recovery.
public sealed partial class TorvCarControllerV2
{
    /// <summary>The drive is cut while the front-left or rear-left wheel spins faster than this (RPM, either way).</summary>
    private const float WheelRpmCutOff = 3000f;

    /// <summary>Forward slip past which traction control drops a wheel's drive and anti-lock lets its brake off.</summary>
    private const float SlipLimit = 0.35f;

    /// <summary>A pedal or the handbrake counts as pressed above this input.</summary>
    private const float PressedInput = 0.1f;

    /// <summary>The handbrake's grip on the rear wheels, as a share of the brake torque.</summary>
    private const float HandbrakeShare = 1.25f;

    /// <summary>The differential works on at most this RPM difference between the driven wheels.</summary>
    private const float DifferentialRpmSpread = 50f;

    /// <summary>Chassis lean never passes this, either way (degrees).</summary>
    private const float LeanLimit = 3f;

    /// <summary>Flip recovery: a truck slower than this, rolled or pitched past the angle for longer than the wait, is set upright and lifted.</summary>
    private const float RecoverBelowSpeed = 5f, TippedOverAngle = 60f, RecoverAfterSeconds = 3f, RecoverLift = 3f;

    /// <summary>
    /// Callers read slip and force without asking whether the wheel touches anything, so a wheel in
    /// the air shows no slip and no load, and never trips the slip limit.
    /// </summary>
    private static WheelHit Hit(WheelCollider wc)
    {
        // A wheel in the air reads an all-zero hit.
        return wc.GetGroundHit(out var hit) ? hit : default;
    }

    /// <summary>
    /// Starts from the full torque and lets each cut-out set it to zero before the pedal is
    /// applied. The side only chooses which differential ratio scales the forward drive.
    /// </summary>
    public void ApplyMotorTorque(WheelCollider wc, float torque, bool leftSide)
    {
        var t = torque;
        if (speed > maxspeed || MathF.Abs(FrontLeftWheelCollider!.Rpm) > WheelRpmCutOff || MathF.Abs(RearLeftWheelCollider!.Rpm) > WheelRpmCutOff || !engineRunning)
            t = 0f;
        if (reversing && speed >= ReverseSpeedLimit) t = 0f;
        // With ASR set, a slip of 0.4 in either direction takes away the whole torque for this
        // call, and 0.3 leaves it untouched; there is no partial cut.
        if (ASR && MathF.Abs(Hit(wc).ForwardSlip) > SlipLimit) t = 0f;
        if (reversing)
        {
            // In reverse the brake pedal is the throttle and the sign turns the wheel backwards.
            // Gear curve, clutch, fuel, boost and differential play no part here.
            wc.MotorTorque = -(t * brakeInput);
            return;
        }
        var d = leftSide ? differentialRatioLeft : differentialRatioRight;
        // The curve is chosen by gear and read at road speed, not at engine revs, so currentGear
        // must be a valid index into engineTorqueCurve.
        var c = engineTorqueCurve[currentGear].Evaluate(speed);
        // Only pedal, fuel and differential share are held to 0..1 together; boost and the gear
        // curve multiply outside the clamp and can raise the torque above the value passed in.
        wc.MotorTorque = t * (1f - clutchInput) * Math.Clamp(gasInput * fuelInput * d, 0f, 1f) * boostInput * c;
    }

    /// <summary>
    /// The handbrake is tested first and outranks the pedal; its branch writes the rear wheels
    /// only. While reversing, a pressed brake pedal gives zero brake torque, because that pedal is
    /// driving the truck.
    /// </summary>
    public void Braking()
    {
        if (handbrakeInput > PressedInput)
        {
            ApplyBrakeTorque(RearLeftWheelCollider!, handbrakeInput * brake * HandbrakeShare);
            ApplyBrakeTorque(RearRightWheelCollider!, handbrakeInput * brake * HandbrakeShare);
        }
        else if (brakeInput > PressedInput) BrakeAll(reversing ? 0f : brake * brakeInput);
        else if (brakeInput < PressedInput) BrakeAll(0f);
    }

    private void BrakeAll(float torque)
    {
        ApplyBrakeTorque(FrontLeftWheelCollider!, torque);
        ApplyBrakeTorque(FrontRightWheelCollider!, torque);
        ApplyBrakeTorque(RearLeftWheelCollider!, torque);
        ApplyBrakeTorque(RearRightWheelCollider!, torque);
    }

    public void ApplyBrakeTorque(WheelCollider wc, float brakeTorque)
    {
        // A pulled handbrake switches anti-lock off, so it can hold the rear wheels locked.
        // Otherwise a wheel slipping at 0.4 gets no brake torque until a later call finds it back
        // at 0.35 or less.
        var antiLock = ABS && handbrakeInput < PressedInput && MathF.Abs(Hit(wc).ForwardSlip) > SlipLimit;
        wc.BrakeTorque = antiLock ? 0f : brakeTorque;
    }

    /// <summary>
    /// Input beyond -1..1 cannot pass full lock. steerAngle must not be negative, since Math.Clamp
    /// throws when its lower bound exceeds the upper.
    /// </summary>
    public void ApplySteering(WheelCollider wc) => wc.SteerAngle = Math.Clamp(steerAngle * steerInput, -steerAngle, steerAngle);

    public void Differential()
    {
        if (!useDifferential)
        {
            differentialRatioLeft = differentialRatioRight = 1f;
            return;
        }
        // Only one axle is compared: the front for FWD, the rear for every other wheel type.
        var (right, left) = _wheelTypeChoise == WheelType.FWD
            ? (FrontRightWheelCollider!, FrontLeftWheelCollider!)
            : (RearRightWheelCollider!, RearLeftWheelCollider!);
        var r = MathF.Abs(right.Rpm);
        var l = MathF.Abs(left.Rpm);
        // With right at 300 RPM and left at 260 the difference is 40: the right ratio is 605 /
        // 560, held to 1, and the left is 525 / 560, about 0.94. The slower side is the one that
        // loses drive.
        differentialDifference = Math.Clamp(r - l, -DifferentialRpmSpread, DifferentialRpmSpread);
        // With both wheels standing the quotients are infinite and clamp to 1.
        differentialRatioRight = Mathf.Lerp(0f, 1f, Ratio(r + l + 5f + differentialDifference, r + l));
        differentialRatioLeft = Mathf.Lerp(0f, 1f, Ratio(r + l + 5f - differentialDifference, r + l));
    }

    /// <summary>
    /// The zero denominator is handled by hand so that zero over zero gives infinity, not the NaN
    /// of plain float division, which would spread into the wheel torque.
    /// </summary>
    private static float Ratio(float numerator, float denominator) =>
        denominator == 0f ? (numerator >= 0f ? float.PositiveInfinity : float.NegativeInfinity) : numerator / denominator;

    public void AntiRollBars()
    {
        AntiRollAxle(FrontLeftWheelCollider!, FrontRightWheelCollider!);
        AntiRollAxle(RearLeftWheelCollider!, RearRightWheelCollider!);
        // Steering under throttle adds a yaw torque, up to 2000 at full steer and gas, but only
        // with both rear wheels down, so the truck cannot be turned this way in the air.
        if (RearLeftWheelCollider!.IsGrounded && RearRightWheelCollider!.IsGrounded)
            rigid!.AddRelativeTorque(new Vector3(0f, steerInput * gasInput * 2000f, 0f));
    }

    /// <summary>
    /// Travel runs from 0, fully compressed, to 1, fully extended, which is also the value for a
    /// wheel in the air. With left 0.2, right 0.8 and antiRoll 5000 the force is -3000: the left
    /// side is pushed up and the right pulled down, levelling the body. A wheel off the ground
    /// receives no force itself.
    /// </summary>
    private void AntiRollAxle(WheelCollider left, WheelCollider right)
    {
        var leftGrounded = left.GetGroundHit(out var leftHit);
        var rightGrounded = right.GetGroundHit(out var rightHit);
        var travelLeft = leftGrounded ? Travel(left, leftHit) : 1f;
        var travelRight = rightGrounded ? Travel(right, rightHit) : 1f;
        var force = (travelLeft - travelRight) * antiRoll;
        if (leftGrounded) rigid!.AddForceAtPosition(left.Transform.Up * -force, left.Transform.Position);
        if (rightGrounded) rigid!.AddForceAtPosition(right.Transform.Up * force, right.Transform.Position);
    }

    /// <summary>
    /// The contact's depth below the collider, less the radius, is how far the suspension hangs
    /// out. Depth 0.6, radius 0.5 and distance 0.25 give 0.4. The suspension distance must not be
    /// zero.
    /// </summary>
    private static float Travel(WheelCollider wc, WheelHit hit) =>
        (-wc.Transform.InverseTransformPoint(hit.Point).Y - wc.Radius) / wc.SuspensionDistance;

    // ---- wheel models ----

    public void WheelAlign()
    {
        AlignWheel(FrontLeftWheelCollider, FrontLeftWheelTransform, ref _rotationValueFL, front: true);
        AlignWheel(FrontRightWheelCollider, FrontRightWheelTransform, ref _rotationValueFR, front: true);
        AlignWheel(RearLeftWheelCollider, RearLeftWheelTransform, ref _rotationValueRL, front: false);
        AlignWheel(RearRightWheelCollider, RearRightWheelTransform, ref _rotationValueRR, front: false);
        // Stops at the shorter of the two arrays; rotationValueExtra needs an entry for each pair
        // reached.
        for (var i = 0; i < ExtraRearWheelsCollider.Length && i < ExtraRearWheelsTransform.Length; i++)
            AlignWheel(ExtraRearWheelsCollider[i], ExtraRearWheelsTransform[i], ref rotationValueExtra[i], front: false);
        // Set afresh from the truck's rotation, so nothing accumulates: 10 degrees at the road
        // wheel shows as -60 here.
        if (SteeringWheel != null)
            SteeringWheel.Rotation = Transform.Rotation * Rotation.Euler(20f, 0f, FrontLeftWheelCollider!.SteerAngle * -6f);
    }

    /// <summary>
    /// Finds the wheel centre with its own ray, not the collider's hit. With distance 0.25, radius
    /// 0.5 and scale 1, ground 0.6 below puts the centre 0.1 down; ground at 0.75, or none, puts it
    /// 0.25 down, so the model does not jump when contact is lost.
    /// </summary>
    private void AlignWheel(WheelCollider? wc, Transform? model, ref float spin, bool front)
    {
        if (wc == null || model == null) return;
        var p = wc.Transform.Position;
        var s = Transform.LocalScale.Y;
        var up = wc.Transform.Up;
        var length = (wc.SuspensionDistance + wc.Radius) * s;
        _groundForWheels ??= IsGroundForWheels;
        if (Runtime.Physics.Raycast(p, -up, length, out var hit, _groundForWheels))
            model.Position = hit.Point + up * wc.Radius * s;
        else
            model.Position = p - up * wc.SuspensionDistance * s;
        var q = wc.Transform.Rotation;
        var qz = q.Z;
        var dt = Time.DeltaTime;
        if (front)
        {
            // One RPM is 6 degrees per second, so 100 RPM over 0.02 s adds 12 degrees. The angle
            // lives in the caller's field and carries over between calls.
            spin += wc.Rpm * 6f * dt;
            model.Rotation = q * Rotation.Euler(spin, wc.SteerAngle, qz);
        }
        else
        {
            model.Rotation = q * Rotation.Euler(spin, 0f, qz);
            spin += wc.Rpm * 6f * dt;
        }
    }

    /// <summary>
    /// Kept after first use so that the ray for each wheel does not allocate a new delegate.
    /// </summary>
    private Func<Collider, bool>? _groundForWheels;

    /// <summary>Ground for the wheel models: not a trigger, not part of this truck.</summary>
    private bool IsGroundForWheels(Collider c) => !c.IsTrigger && c.Transform.Root != Transform;

    public void WheelCamber(WheelCollider wc)
    {
        // Load sets the tilt: no force gives -2 degrees, 3750 gives 0 and 7500 gives 2. The sign
        // flips for wheels at negative X so both sides lean as mirror images.
        var camber = Mathf.Lerp(-2f, 2f, Hit(wc).Force / 7500f);
        if (wc.Transform.LocalPosition.X < 0f) camber = -camber;
        var local = wc.Transform.LocalEulerAngles;
        wc.Transform.LocalRotation = Rotation.Euler(local.X, local.Y, camber);
    }

    public void Chassis()
    {
        var body = rigid!;
        var c = COM!.LocalPosition;
        var f = FrontLeftWheelCollider!.Transform.LocalPosition;
        var k = Transform.LocalScale;
        // The centre of mass slides from the COM height towards the front wheel collider's height
        // as speed nears 120, halfway at 60. The scale is applied by hand because both positions
        // are local.
        body.CenterOfMass = new Vector3(c.X * k.X, Mathf.Lerp(c.Y, f.Y, speed / 120f) * k.Y, c.Z * k.Z);

        var dt = Time.DeltaTime;
        verticalLean = Math.Clamp(Mathf.Lerp(verticalLean, body.AngularVelocity.X * chassisVerticalLean, 3f * dt), -LeanLimit, LeanLimit);
        var v = Transform.InverseTransformDirection(body.Velocity);
        var w = Transform.InverseTransformDirection(body.AngularVelocity);
        var g = Math.Clamp(Hit(RearRightWheelCollider!).SidewaysSlip, -1f, 1f);
        // Driving forward, the lean follows the signed yaw rate. Rolling backward, only its size
        // is used and the rear right tyre's sideways slip decides the direction.
        var h = v.Z >= 0f ? w.Y * chassisHorizontalLean : (g > 0f ? -1f : 1f) * MathF.Abs(w.Y) * chassisHorizontalLean;
        horizontalLean = Math.Clamp(Mathf.Lerp(horizontalLean, h, 3f * dt), -LeanLimit, LeanLimit);

        // Infinite or NaN lean must not reach the transform; the body then keeps its last pose.
        if (float.IsFinite(verticalLean) && float.IsFinite(horizontalLean) && verticalLean != 0f && horizontalLean != 0f)
            chassis!.Transform.LocalRotation = Rotation.Euler(verticalLean, chassis.Transform.LocalRotation.Y + body.AngularVelocity.Z, horizontalLean);
    }

    public void ResetCar()
    {
        if (speed >= RecoverBelowSpeed || rigid!.IsKinematic) return;
        var e = Transform.EulerAngles;
        // A roll of 90 or 270 counts as tipped; 350 is only 10 degrees from level and does not.
        if (TippedOver(e.Z)) Recover();
        // Read again because the roll check may just have set the truck upright, and the old pitch
        // would then start a new wait.
        e = Transform.EulerAngles;
        if (TippedOver(e.X)) Recover();
    }

    /// <summary>An angle in [0, 360) more than the tip-over angle away from level, either way.</summary>
    private static bool TippedOver(float degrees) => degrees > TippedOverAngle && degrees < 360f - TippedOverAngle;

    private void Recover()
    {
        resetTime += Time.DeltaTime;
        if (resetTime <= RecoverAfterSeconds) return;
        // Identity clears the heading as well as roll and pitch, so the truck ends up facing along
        // the world axes.
        Transform.Rotation = Quaternion.Identity;
        Transform.Position += Vector3.UnitY * RecoverLift;
        resetTime = 0f;
    }

    // ---- authoring ----

    /// <summary>
    /// Builds the wheel colliders from the wheel models (an authoring step, never run during play):
    /// one collider per model under "Wheel Colliders", sized from the model, with starting values
    /// for suspension and grip.
    /// </summary>
    public void CreateWheelColliders()
    {
        // This order carries through to the end, where the colliders found are assigned to the
        // wheel fields by index.
        var models = new[] { FrontLeftWheelTransform, FrontRightWheelTransform, RearLeftWheelTransform, RearRightWheelTransform };
        if (models[0] == null)
        {
            Engine.Diagnostics.Log.Error("You haven't choose your Wheel Transforms. Please select all of your Wheel Transforms before creating Wheel Colliders. Script needs to know their positions, aye?");
            return;
        }
        Transform.Rotation = Quaternion.Identity;
        var root = Owner.CreateChild("Wheel Colliders");
        root.Transform.Rotation = Transform.Rotation;
        root.Transform.LocalPosition = Vector3.Zero;
        root.Transform.LocalScale = Vector3.One;
        forwardFriction = new WheelFrictionCurve(0.4f, 1f, 0.8f, 0.75f, 1.75f);
        sidewaysFriction = new WheelFrictionCurve(0.25f, 1f, 0.5f, 1f, 2f);
        foreach (var model in models)
        {
            if (model == null) continue;
            var obj = root.CreateChild(model.Name);
            obj.Transform.Position = model.Position;
            obj.Transform.Rotation = Transform.Rotation;
            obj.Transform.LocalScale = Vector3.One;
            var wc = obj.AddComponent(new WheelCollider());
            obj.AddComponent<TorvWheelCollider>();
            // The measured height is in world units but the collider sits under the scaled truck,
            // so the scale is divided out: height 1 at scale 2 gives 0.25. AlignWheel multiplies
            // it back in.
            wc.Radius = RenderedHeight(model) / 2f / Transform.LocalScale.Y;
            wc.SuspensionSpring = new JointSpring(30000f, 2000f, wc.SuspensionSpring.TargetPosition);
            wc.SuspensionDistance = 0.25f;
            wc.ForceAppPointDistance = 0.25f;
            wc.Mass = 125f;
            wc.WheelDampingRate = 5f;
            // Raised by half the suspension travel, 0.125, so the model's authored position falls
            // in the middle of the travel.
            obj.Transform.LocalPosition += new Vector3(0f, wc.SuspensionDistance / 2f, 0f);
            wc.ForwardFriction = forwardFriction;
            wc.SidewaysFriction = sidewaysFriction;
        }
        // The first four colliders must be those just built, front left, front right, rear left,
        // rear right, with no other wheel collider ahead of them.
        var wheels = GetComponentsInChildren<WheelCollider>(includeInactive: true);
        FrontLeftWheelCollider = wheels[0];
        FrontRightWheelCollider = wheels[1];
        RearLeftWheelCollider = wheels[2];
        RearRightWheelCollider = wheels[3];
    }

    /// <summary>World height of a wheel model's drawn mesh.</summary>
    private static float RenderedHeight(Transform model)
    {
        var renderer = model.Owner.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        // Without a mesh the height counts as 1, a radius of 0.5 at scale 1.
        if (renderer?.Mesh == null) return 1f;
        var (min, max) = renderer.Mesh.Bounds;
        return (max.Y - min.Y) * renderer.Transform.LossyScale.Y;
    }

    // ---- ground surfaces ----

    private string? _grassInstanceName, _sandInstanceName;

    /// <summary>A collider's own copy of the grass material is named after it with " (Instance)".</summary>
    public bool IsGrass(PhysicMaterial? material) =>
        material != null && grassPhysicsMaterial != null && material.Name == (_grassInstanceName ??= grassPhysicsMaterial.Name + " (Instance)");

    /// <summary>
    /// The name is built at the first comparison and kept, so assigning another sand material later
    /// does not change what matches.
    /// </summary>
    public bool IsSand(PhysicMaterial? material) =>
        material != null && sandPhysicsMaterial != null && material.Name == (_sandInstanceName ??= sandPhysicsMaterial.Name + " (Instance)");

    /// <summary>
    /// Does nothing until the skid loop exists. The ray has no length limit, so a truck in the air
    /// still reads the ground below it; with nothing below, it counts as asphalt.
    /// </summary>
    public void GroundPhysicsMaterial()
    {
        if (skidSound == null) return;
        var fr = FrontRightWheelCollider!;
        if (!Runtime.Physics.Raycast(fr.Transform.Position, -fr.Transform.Up, float.PositiveInfinity, out var hit, null))
        {
            OnAsphalt();
            return;
        }
        if (UseTerrainSplatMapForGroundPhysic && TerrainSurface.IsTerrain(hit.Collider))
        {
            // The texture mix is sampled at the truck's position, not at the wheel's hit. A result
            // other than 1, 2 or 3 leaves the last ground and skid volume as they were.
            switch (TerrainSurface.Divider(TerrainSurface.GetTextureMix(Runtime, Transform.Position)))
            {
                case 1f: OnAsphalt(); break;
                case 2f: OnSurface(GroundMaterial.Sand, sandSkidClip); break;
                case 3f: OnSurface(GroundMaterial.Grass, grassSkidClip); break;
            }
            return;
        }
        // A collider with no material fails both tests and falls through to asphalt.
        var surface = hit.Collider!.Material;
        if (IsGrass(surface)) OnSurface(GroundMaterial.Grass, grassSkidClip);
        else if (IsSand(surface)) OnSurface(GroundMaterial.Sand, sandSkidClip);
        else OnAsphalt();
    }

    private void OnSurface(GroundMaterial ground, Engine.Audio.AudioClip? clip)
    {
        _groundMaterial = ground;
        // The volume floor grows with speed, 0.175 at 17.5 and 0.35 at 35.
        SetSkidVolume(clip, ground, Mathf.Lerp(0f, 0.35f, speed / 35f));
    }

    private void OnAsphalt()
    {
        _groundMaterial = GroundMaterial.Asphalt;
        // The floor is 0 because SetSkidVolume does not read it on asphalt.
        SetSkidVolume(asphaltSkidClip, GroundMaterial.Asphalt, 0f);
    }
}
