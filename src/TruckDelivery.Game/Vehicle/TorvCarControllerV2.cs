/*
 * Simulates a truck's drivetrain across two clocks. Each frame, Update turns the controls into
 * input fields, then Clutch and GearSelection set the clutch and gear from the speed measured in
 * the last physics step. Each physics step, EngineStep measures the body, derives engineRPM from
 * wheel speed, clutch and throttle, and hands torque to the driven wheels before the brakes and
 * stability aids run. The two sides meet in shared fields, so a value written by one acts on the
 * other at its next turn. Start must run first, as it finds the body and wheels. Gear changes and
 * engine starts are timed sequences.
 */
using System.Collections;
using System.Numerics;
using TruckDelivery.Engine.Audio;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Time;
using TruckDelivery.Engine.Ui;

namespace TruckDelivery.Game.Vehicle;

public enum MobileGUIType { UIController = 0, NGUIController = 1 }
public enum DashboardType { UIDashboard = 0, NGUIDashboard = 1 }
/// <summary>
/// Picks the wheels EngineStep drives. FWD and RWD pass the full engineTorque to two wheels, AWD
/// passes half to each of four, so the sum stays the same: 2 x 2500 or 4 x 1250.
/// </summary>
public enum WheelType { FWD = 0, RWD = 1, AWD = 2 }
public enum GroundMaterial { Asphalt = 0, Grass = 1, Sand = 2 }

/// <summary>
/// Turns a rigid body on wheel colliders into a drivable truck: drivetrain, gearbox, engine,
/// wheel torques, brakes, steering and stability aids, and the driver's controls. The player's
/// truck and every traffic car carry one. Wheel-level work lives in the .Wheels part, the
/// controls and dashboard in the .Controls part.
/// </summary>
public sealed partial class TorvCarControllerV2 : Component
{
    public sealed class originalMeshVerts
    {
        public Vector3[] meshVerts = [];
    }

    // Fields in the order the truck templates were authored with.
    public RigidBody? rigid;
    public bool mobileController;
    public MobileGUIType _mobileControllerType;
    public bool AIController;
    public bool dashBoard;
    public DashboardType _dashboardType;
    public bool useAccelerometerForSteer;
    public bool steeringWheelControl;
    public float gyroTiltMultiplier = 2f;
    public bool demoGUI;
    public Vector3 defbrakePedalPosition;
    public bool autoFindButtons = true;
    public TorvNGUIController? gasPedal, brakePedal, leftArrow, rightArrow, handbrakeGui, boostGui;
    public TorvUIController? gasPedalUI, brakePedalUI, leftArrowUI, rightArrowUI, handbrakeUI, boostUI, lightPassUI;
    public Transform? FrontLeftWheelTransform, FrontRightWheelTransform, RearLeftWheelTransform, RearRightWheelTransform;
    public WheelCollider? FrontLeftWheelCollider, FrontRightWheelCollider, RearLeftWheelCollider, RearRightWheelCollider;
    public WheelCollider[] allWheelColliders = [];
    public WheelFrictionCurve sidewaysFriction = new();
    public WheelFrictionCurve forwardFriction = new();
    public Transform[] ExtraRearWheelsTransform = [];
    public WheelCollider[] ExtraRearWheelsCollider = [];
    public bool applyEngineTorqueToExtraRearWheelColliders = true;
    public Transform? SteeringWheel;
    public WheelType _wheelTypeChoise = WheelType.RWD;
    public Transform? COM;
    public bool canControl = true;
    public bool runEngineAtAwake = true;
    public bool canEngineStall = true;
    public bool engineRunning;
    public bool autoReverse = true;
    public bool automaticGear = true;
    public bool canGoReverseNow;
    public Curve[] engineTorqueCurve = [];
    /// <summary>
    /// Road speed for each gear, in the units of speed and indexed by currentGear. It needs
    /// totalGears entries, because the drivetrain indexes it without a check, and rising values, so
    /// that neighbouring shift points stay in order.
    /// </summary>
    public float[] gearSpeed = [];
    public float engineTorque = 2500f;
    public float maxEngineRPM = 8000f;
    public float minEngineRPM = 1000f;
    public float engineAcceleration = 1000f;
    public float steerAngle = 40f;
    public float highspeedsteerAngle = 6f;
    public float highspeedsteerAngleAtspeed = 80f;
    public float antiRoll = 10000f;
    public float speed;
    public float brake = 4000f;
    public float maxspeed = 220f;
    public bool useDifferential = true;
    public float differentialRatioRight;
    public float differentialRatioLeft;
    public float differentialDifference;
    public float resetTime;
    public float defSteerAngle;
    /// <summary>
    /// Counts from 0, the lowest gear. Reverse has no number here; the reversing flag carries it.
    /// </summary>
    public int currentGear;
    public int totalGears = 6;
    public bool changingGear;
    public float _rotationValueFL, _rotationValueFR, _rotationValueRL, _rotationValueRR;
    public float[] rotationValueExtra = [];
    public bool reversing;
    public bool headLightsOn;
    public float acceleration;
    public float lastVelocity;
    public bool engineStarting;
    public AudioSource? engineStartSound;
    public AudioClip? engineStartClip;
    public AudioSource? engineSoundOn;
    public AudioClip? engineClipOn;
    public AudioSource? engineSoundOff;
    public AudioClip? engineClipOff;
    public AudioSource? gearShiftingSound;
    public AudioClip[] gearShiftingClips = [];
    public AudioSource? crashSound;
    public AudioClip[] crashClips = [];
    public AudioSource? windSound;
    public AudioClip? windClip;
    public AudioSource? brakeSound;
    public AudioClip? brakeClip;
    public AudioSource? skidSound;
    public AudioClip? asphaltSkidClip, grassSkidClip, sandSkidClip;
    public float minEngineSoundPitch = 0.75f, maxEngineSoundPitch = 1.75f;
    public float minEngineSoundVolume = 0.05f, maxEngineSoundVolume = 0.85f;
    public float maxGearShiftingSoundVolume = 0.3f;
    public float maxCrashSoundVolume = 1f, maxWindSoundVolume = 0.25f, maxBrakeSoundVolume = 0.35f;
    public SceneObject? allAudioSources;
    public SceneObject? allContactParticles;
    public PhysicMaterial? grassPhysicsMaterial, sandPhysicsMaterial;
    public bool UseTerrainSplatMapForGroundPhysic;
    public float gasInput;
    public float brakeInput;
    public float steerInput;
    /// <summary>
    /// At 1 the clutch is fully open and the engine revs with the throttle alone; at 0 it is closed
    /// and the RPM follows the wheels.
    /// </summary>
    public float clutchInput;
    public float handbrakeInput;
    /// <summary>
    /// EngineStep sets this to 1 while the engine runs and 0 otherwise. It scales the RPM target,
    /// so a stopped engine winds down gradually instead of dropping to zero at once.
    /// </summary>
    public float fuelInput = 1f;
    public float boostInput = 1f;
    public float engineRPM;
    public TorvDashboardInputs? UIInputs;
    public UiElement? RPMNeedle, KMHNeedle;
    public float RPMNeedleRotation, KMHNeedleRotation, smoothedNeedleRotation;
    public SceneObject? RPMNeedleNGUI, KMHNeedleNGUI;
    public float minimumRPMNeedleAngle = 20f, maximumRPMNeedleAngle = 160f;
    public float minimumKMHNeedleAngle = -25f, maximumKMHNeedleAngle = 155f;
    public GroundMaterial _groundMaterial = GroundMaterial.Asphalt;
    public SceneObject? wheelSlipAsphalt, wheelSlipSand;
    public List<ParticleEmitter> _wheelSlipAsphalt = new(), _wheelSlipSand = new();
    public ParticleEmitter[] exhaustGas = [];
    public SceneObject? chassis;
    public float chassisVerticalLean = 4f, chassisHorizontalLean = 4f;
    public float horizontalLean, verticalLean;
    public Light[] headLights = [], brakeLights = [], reverseLights = [];
    public float brakeLightInput;
    public float steeringWheelMaximumsteerAngle = 180f;
    public float steeringWheelGuiScale = 256f;
    public float _steeringWheelGuiScale;
    public float steeringWheelXOffset = 30f, steeringWheelYOffset = 30f;
    public Vector2 steeringWheelPivotPos;
    public float steeringWheelResetPosspeed = 200f;
    public Texture2D? steeringWheelTexture;
    public float steeringWheelsteerAngle;
    public bool steeringWheelIsTouching;
    public RectF steeringWheelTextureRect;
    public Vector2 steeringWheelWheelCenter;
    public float steeringWheelOldAngle;
    public int touchId = -1;
    public Vector2 touchPos;
    public bool useDamage = true;
    public MeshRenderer[] deformableMeshFilters = [];
    public float randomizeVertices = 1f;
    public float damageRadius = 0.5f;
    public float minimumVertDistanceForDamagedMesh = 0.002f;
    public Vector3[] colliderVerts = [];
    public originalMeshVerts[] originalMeshData = [];
    public bool sleep = true;
    public float maximumDamage = 0.5f;
    public float minimumCollisionForce = 5f;
    public float damageMultiplier = 1f;
    public SceneObject? contactSparkle;
    public int maximumContactSparkle = 5;
    public List<ParticleEmitter> contactSparkeList = new();
    public bool repairNow;
    public Vector3 localVector;
    public Quaternion rot = Quaternion.Identity;
    public bool ABS = true;
    public bool ASR = true;

    /// <summary>While set the wheel models are left as they are, not put on the ground nor spun: for traffic too far off to see them.</summary>
    public bool wheelModelsIdle;

    /// <summary>Top reverse speed alone, and with the trailer coupled: pushing a trailer back faster folds it.</summary>
    public const float ReverseSpeedAlone = 35f;
    /// <summary>
    /// TorvTruckTrailer builds its slow-reverse threshold on this value (10 + 2 = 12), so a change
    /// here also moves the speed at which the trailer turns heavy.
    /// </summary>
    public const float ReverseSpeedWithTrailer = 10f;

    /// <summary>
    /// Looked up in Start with inactive objects included, so a hidden trailer is known and counts
    /// as coupled once shown. Null when the truck has none.
    /// </summary>
    private TorvTruckTrailer? _trailer;

    /// <summary>True while the truck's own trailer is shown, that is coupled.</summary>
    public bool TrailerCoupled => _trailer is { IsActiveAndEnabled: true };

    public float ReverseSpeedLimit => TrailerCoupled ? ReverseSpeedWithTrailer : ReverseSpeedAlone;

    /// <summary>Random source of the engine's RPM flutter (and the dents' jitter); seeded, as it feeds the drivetrain, so a drive repeats.</summary>
    private readonly Random _noise = new(4051);

    protected override void Awake()
    {
        // Without the AI component nothing here would read the driver's controls if the flag were
        // left set, so it is cleared.
        if (GetComponent<Traffic.TorvAICarController>() == null) AIController = false;
    }

    protected override void Start()
    {
        rigid = GetComponent<RigidBody>();
        Time.FixedDeltaTime = 0.02f;
        rigid!.MaxAngularVelocity = 5f;
        // Inactive children count too, so wheel colliders under a hidden trailer also land in this
        // array and get the damping and camber passes.
        allWheelColliders = GetComponentsInChildren<WheelCollider>(includeInactive: true).ToArray();
        rotationValueExtra = new float[ExtraRearWheelsCollider.Length];
        _trailer = GetComponentInChildren<TorvTruckTrailer>(includeInactive: true);
        // Must be saved before the first EngineStep, which overwrites steerAngle each step with a
        // value reduced for speed.
        defSteerAngle = steerAngle;
        grassPhysicsMaterial = PhysicMaterial.Load("TorvGrassPhysics");
        sandPhysicsMaterial = PhysicMaterial.Load("TorvSandPhysics");
        allAudioSources = Owner.CreateChild("All Audio Sources");
        allContactParticles = Owner.CreateChild("All Contact Particles");
        FindControls();
        SoundsInit();
        SteeringWheelInit();
        SmokeInit();
        if (useDamage) DamageInit();
        if (runEngineAtAwake) KillOrStartEngine();
    }

    protected override void Update()
    {
        if (!canControl)
        {
            // Only the pedals and boost are neutralised. The clutch, gearbox and engine keep
            // running below, so an uncontrolled truck rolls on without throttle instead of
            // freezing.
            boostInput = 1f;
            gasInput = 0f;
            brakeInput = 0f;
        }
        else
        {
            if (!AIController)
            {
                // F3 shows the diagnostics overlay on the desktop.
                if (Input.GetKeyDown(Engine.Input.Key.F3)) demoGUI = !demoGUI;
                if (!mobileController) KeyboardControlling();
                // On the desktop the keys and a gamepad drive a touch truck too; while they are in use they win.
                else if (KeyboardDriving()) KeyboardOverTouch();
                else
                {
                    MobileControlling();
                    if (DriverActions.Pressed(Input, DriverActions.Engine)) KillOrStartEngine();
                }
            }
            ApplySteering(FrontLeftWheelCollider!);
            ApplySteering(FrontRightWheelCollider!);
            Lights();
            ResetCar();
        }
        Clutch();
        GearSelection();
        if (!wheelModelsIdle) WheelAlign();
        GroundPhysicsMaterial();
        for (var i = 0; i < allWheelColliders.Length; i++) WheelCamber(allWheelColliders[i]);
        Sounds();
        if (useDamage) Repair();
        if (chassis != null) Chassis();
        if (dashBoard && canControl) Dashboard();
    }

    protected override void FixedUpdate()
    {
        // Runs before the other steps because it refreshes speed, steerAngle and the reversing
        // flag for this physics step.
        EngineStep(Time.DeltaTime);
        Braking();
        Differential();
        AntiRollBars();
        SmokeWeedEveryday(_groundMaterial);
    }

    // ---- drivetrain ----

    /// <summary>Front wheels' road speed in the gearbox's units.</summary>
    private float WheelSpeed() =>
        MathF.Abs(FrontLeftWheelCollider!.Rpm * FrontLeftWheelCollider.Radius + FrontRightWheelCollider!.Rpm * FrontRightWheelCollider.Radius) * 0.5f / 3.25f;

    /// <summary>
    /// In reverse the pedals swap roles: the brake pedal becomes the throttle for both the RPM
    /// target and the clutch.
    /// </summary>
    private float DriverInput() => reversing ? brakeInput : gasInput;

    /// <summary>
    /// Advances the engine by one physics step. The step must be above zero, as acceleration is
    /// divided by it, and gearSpeed must have an entry for currentGear.
    /// </summary>
    internal void EngineStep(float step)
    {
        var body = rigid!;
        var vz = Transform.InverseTransformDirection(body.Velocity).Z;
        // The length has no sign and includes sideways and vertical motion, so reversing also
        // gives a positive speed. Code that needs the direction uses vz instead. A velocity of 10
        // gives a speed of 30.
        speed = body.Velocity.Length() * 3f;
        acceleration = (vz - lastVelocity) / step;
        lastVelocity = vz;
        // Drag grows only with forward acceleration: 2.5 gives 0.05, and 5 or more gives the cap
        // of 0.1. Slowing down gives none.
        body.Drag = Math.Clamp(acceleration / 50f, 0f, 0.1f);
        body.AngularDrag = Math.Clamp(speed / maxspeed, 0f, 1f);
        // Narrows the steering as speed rises. With the defaults, 40 degrees at rest becomes 23 at
        // speed 40 and 6 at speed 80.
        steerAngle = Mathf.Lerp(defSteerAngle, highspeedsteerAngle, speed / highspeedsteerAngleAtspeed);

        var ws = WheelSpeed();
        // RPM the wheels would impose in this gear. The low end is negative to offset the
        // minEngineRPM added below: in gear 0 with the defaults, standing wheels give -1000, which
        // becomes 0, and the full range is reached at 1.25 times the gear's speed.
        var r = Mathf.Lerp(-minEngineRPM * (currentGear + 1), maxEngineRPM, ws / (gearSpeed[currentGear] * 1.25f));
        var u = DriverInput();
        // Blends wheel-driven RPM with throttle-driven RPM by how far the clutch is open. The
        // lower bound is the idle speed, scaled by the clutch: fully open with no throttle, the
        // target is 0 and is lifted to 1000 by default. With a closed clutch there is no such
        // floor, so slow wheels can drag the engine down to a stall.
        var target = Math.Clamp((r + minEngineRPM) * (1f - clutchInput) + clutchInput * u * maxEngineRPM, minEngineRPM * clutchInput, maxEngineRPM);
        var noise = (float)(_noise.NextDouble() * 100.0 - 50.0);
        // Closes a fraction of the gap each step, 4% at 0.02 s, which gives the engine its
        // inertia. The flutter of up to 50 RPM either way is inside the fuel factor, so a stopped
        // engine has none.
        engineRPM = Mathf.Lerp(engineRPM, (target + noise) * fuelInput, 2f * step);

        // Stalls below half the idle RPM, 500 by default. The starting flag holds this off, since
        // an engine spinning up from zero would otherwise be stopped at once.
        if (engineRPM < 0.5f * minEngineRPM && !engineStarting && canEngineStall) engineRunning = false;
        fuelInput = engineRunning ? 1f : 0f;

        // Uses the permission left by the previous step, as canGoReverseNow is updated just below.
        // With AIController set, the flag is left as it stands.
        if (!AIController) reversing = brakeInput > 0.1f && vz < 1f && canGoReverseNow;
        // Without autoReverse the driver must slow below 5 and let go of the brake before reverse
        // is allowed; braking while rolling forward above 1 withdraws it. Between those cases the
        // last answer stands.
        if (autoReverse) canGoReverseNow = true;
        else if (brakeInput < 0.1f && speed < 5f) canGoReverseNow = true;
        else if (brakeInput > 0f && vz > 1f) canGoReverseNow = false;

        // Lifting off the gas slows the wheels like engine braking: damping is 5 with no gas, 2.5
        // at half and 0 at full.
        var damping = Mathf.Lerp(5f, 0f, gasInput);
        for (var i = 0; i < allWheelColliders.Length; i++) allWheelColliders[i].WheelDampingRate = damping;

        switch (_wheelTypeChoise)
        {
            case WheelType.FWD:
                ApplyMotorTorque(FrontLeftWheelCollider!, engineTorque, true);
                ApplyMotorTorque(FrontRightWheelCollider!, engineTorque, false);
                break;
            case WheelType.RWD:
                ApplyMotorTorque(RearLeftWheelCollider!, engineTorque, true);
                ApplyMotorTorque(RearRightWheelCollider!, engineTorque, false);
                break;
            case WheelType.AWD:
                ApplyMotorTorque(FrontLeftWheelCollider!, engineTorque * 0.5f, true);
                ApplyMotorTorque(FrontRightWheelCollider!, engineTorque * 0.5f, false);
                ApplyMotorTorque(RearLeftWheelCollider!, engineTorque * 0.5f, true);
                ApplyMotorTorque(RearRightWheelCollider!, engineTorque * 0.5f, false);
                break;
        }
        // Extra rear wheels are driven whatever the wheel type, each with the full engineTorque on
        // top of the main wheels' share.
        if (ExtraRearWheelsCollider.Length > 0 && applyEngineTorqueToExtraRearWheelColliders)
            for (var i = 0; i < ExtraRearWheelsCollider.Length; i++) ApplyMotorTorque(ExtraRearWheelsCollider[i], engineTorque, true);
    }

    /// <summary>
    /// Moves clutchInput toward a target chosen by speed. Up to first gear's speed the throttle and
    /// handbrake decide; above it the clutch opens only during a shift.
    /// </summary>
    internal void Clutch()
    {
        var dt = Time.DeltaTime;
        if (speed <= gearSpeed[0])
        {
            if (handbrakeInput >= 0.1f) clutchInput = Mathf.Lerp(clutchInput, 1f, 10f * dt);
            else
            {
                // Pull-away slip: with no throttle the target is 1, at full throttle from
                // standstill 0.25, at half 0.625. As the wheels near first gear's speed the
                // full-throttle target falls to 0.
                var c0 = Mathf.Lerp(0.25f, 0f, WheelSpeed() / gearSpeed[0]);
                var c = Mathf.Lerp(1f, c0, DriverInput());
                clutchInput = Mathf.Lerp(clutchInput, c, 50f * dt);
            }
        }
        else clutchInput = Mathf.Lerp(clutchInput, changingGear ? 1f : 0f, 10f * dt);
        clutchInput = Mathf.Clamp01(clutchInput);
    }

    /// <summary>
    /// The automatic shift points overlap to stop hunting. With gearSpeed[0] at 40, gear 0 shifts
    /// up at 44 and gear 1 drops back only below 36.
    /// </summary>
    internal void GearSelection()
    {
        var last = totalGears - 1;
        if (automaticGear)
        {
            // Since speed has no sign, the front-left wheel's RPM is checked to keep a truck
            // rolling backwards from shifting up.
            if (currentGear < last && !changingGear && speed >= gearSpeed[currentGear] * 1.1f && FrontLeftWheelCollider!.Rpm > 0f)
                StartShift(currentGear + 1);
            if (currentGear >= 1 && !changingGear && speed < gearSpeed[currentGear - 1] * 0.9f)
                StartShift(currentGear - 1);
        }
        else
        {
            if (currentGear < last && !changingGear && Input.GetButtonDown("TorvShiftUp"))
                StartShift(currentGear + 1);
            if (currentGear >= 1 && Input.GetButtonDown("TorvShiftDown"))
                StartShift(currentGear - 1);
        }
    }

    /// <summary>The timed shift toward <paramref name="gear"/>: the clutch opens for 0.5 s, then the gear is in.</summary>
    public IEnumerator ChangingGear(int gear) => FreeShift().Toward(gear);

    /// <summary>
    /// Runs the shift as a sequence on a reusable object. The argument is read before the
    /// assignment, so StartSequence receives the object's previous sequence.
    /// </summary>
    private void StartShift(int gear)
    {
        var shift = FreeShift();
        shift.Sequence = StartSequence(shift.Toward(gear), shift.Sequence);
    }

    // Shifts are reused, so a gearbox that shifts all day allocates nothing; a manual gearbox can
    // run more than one at a time.
    private readonly List<GearShift> _shifts = new();

    /// <summary>
    /// Returns the first idle shift and makes one only when all are busy, so the list grows no
    /// longer than the most shifts that ran at once.
    /// </summary>
    private GearShift FreeShift()
    {
        foreach (var shift in _shifts)
            if (shift.IsFree) return shift;
        var made = new GearShift(this);
        _shifts.Add(made);
        return made;
    }

    private sealed class GearShift(TorvCarControllerV2 car) : IEnumerator
    {
        private readonly WaitSeconds _clutchOpen = new(0.5f);
        private int _gear, _step;
        private bool _busy;

        public Sequence? Sequence;

        /// <summary>Not running: finished, never started, or its sequence was stopped.</summary>
        public bool IsFree => !_busy || Sequence is { IsRunning: false };

        public object? Current { get; private set; }

        /// <summary>
        /// Rewinds this object and returns it as its own enumerator, so it must not be called on a
        /// shift still in progress.
        /// </summary>
        public IEnumerator Toward(int gear)
        {
            _gear = gear;
            _step = 0;
            _busy = true;
            Current = null;
            return this;
        }

        /// <summary>
        /// The first call opens the clutch and yields the 0.5 s wait, the second engages the gear
        /// and ends. Further calls change nothing but the counter.
        /// </summary>
        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    car.changingGear = true;
                    if (car.gearShiftingClips.Length > 0)
                    {
#pragma warning disable RS0030 // Which shift sound plays is chance a player never replays.
                        var clip = car.gearShiftingClips[Random.Shared.Next(car.gearShiftingClips.Length)];
#pragma warning restore RS0030
                        car.gearShiftingSound = TorvCreateAudioSource.NewAudioSource(car.Owner, "Gear Shifting AudioSource", 5f, car.maxGearShiftingSoundVolume, clip, false, true, true);
                    }
                    Current = _clutchOpen;
                    return true;
                case 1:
                    // currentGear changes only here, so during the wait the RPM is still worked
                    // out from the old gear. Clearing _busy makes the object available to
                    // FreeShift again.
                    car.changingGear = false;
                    car.currentGear = _gear;
                    _busy = false;
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => _step = 0;
    }

    // ---- engine start and stop ----

    public void KillOrStartEngine()
    {
        Log.Info("Engine Running = " + (engineRunning ? "True" : "False") + " Enigne Startinge = " + (engineStarting ? "True" : "False"));
        // A start in progress can't be interrupted or doubled; the request is dropped.
        if (engineStarting) return;
        if (!engineRunning) StartSequence(StartEngine());
        else engineRunning = false;
    }

    /// <summary>
    /// Cranks for one second with the engine off, then runs it for another second with stalling
    /// held off. By then the RPM has covered about 87% of the way to its target, well past the
    /// stall limit at idle.
    /// </summary>
    public IEnumerator StartEngine()
    {
        engineRunning = false;
        engineStarting = true;
        engineStartSound = TorvCreateAudioSource.NewAudioSource(Owner, "Engine Start AudioSource", 5f, 1f, engineStartClip, false, true, true);
        yield return Wait.Seconds(1f);
        engineRunning = true;
        yield return Wait.Seconds(1f);
        engineStarting = false;
    }
}
