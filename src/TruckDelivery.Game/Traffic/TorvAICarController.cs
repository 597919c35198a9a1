using System.Numerics;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Navigation;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Traffic;

/// <summary>
/// The traffic car AI: drives the vehicle on the same object round a closed path of waypoints.
/// Every physics step it steers toward the current waypoint the way its navigator finds over the
/// roads, steers round what its six rays see, slows in brake zones, and backs up for two seconds
/// when it has been stuck for four; it writes gas, brake, steering and reverse into the vehicle.
/// </summary>
public sealed class TorvAICarController : Component
{
    public const string NoContainerError = "Waypoints Container Couldn't Found!";
    public const string EmptyContainerError = "Waypoints Container Doesn't Have Any Waypoints!";

    public TorvCarControllerV2? carController;
    public RigidBody? rigid;
    /// <summary>The path. Authored per car; a car given none drives the first path in the scene.</summary>
    public TorvAIWaypointsContainer? waypointsContainer;
    public int currentWaypoint;
    public int obstacleLayers = PhysicsWorld.AllLayers;
    public int wideRayLength = 20;
    public int tightRayLength = 20;
    public int sideRayLength = 3;
    public float newInputSteer;
    public bool raycasting;
    public float resetTime;
    public float steerInput;
    public float motorInput;
    public float brakeInput;
    public bool limitSpeed;
    public float maximumSpeed = 100f;
    public bool smoothedSteer = true;
    public float maximumSpeedInBrakeZone;
    public bool inBrakeZone;
    public int lap;
    public int totalWaypointPassed;
    public int nextWaypointPassRadius = 40;
    public bool ignoreWaypointNow;
    public NavigationAgent? navigator;
    public SceneObject? navigatorObject;

    // The six rays, right before left: angle off the car's nose (positive to the right) and weight.
    private static readonly (float Angle, float Weight)[] Rays =
    [
        (25f, -0.5f), (-25f, 0.5f),
        (7f, -1f), (-7f, 1f),
        (90f, -1f), (-90f, 1f),
    ];

    private Func<Collider, bool>? _notThisCar;

    /// <summary>
    /// How many of the six rays are cast each step, in turn; the others keep what they last saw.
    /// All six near the player; a car far off may look with fewer.
    /// </summary>
    public int RaysPerStep { get; set; } = 6;

    private readonly float[] _hits = [float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity,
        float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity];
    private int _nextRay;

    protected override void Awake()
    {
        var car = GetComponent<TorvCarControllerV2>();
        if (car == null) return;
        car.AIController = true;
        car.canEngineStall = false;
        car.autoReverse = true;
    }

    protected override void Start()
    {
        carController = GetComponent<TorvCarControllerV2>();
        rigid = GetComponent<RigidBody>();
        waypointsContainer ??= FindObjectOfType<TorvAIWaypointsContainer>();
        navigatorObject = Owner.CreateChild("Navigator");
        navigatorObject.Transform.LocalPosition = Vector3.Zero;
        navigator = navigatorObject.AddComponent(new NavigationAgent { Radius = 1f, Speed = 1f, Height = 1f, AvoidancePriority = 99 });
        _notThisCar = c => c.Transform.Root != Transform;
    }

    /// <summary>The navigator rides on the car's centre line at the front axle.</summary>
    protected override void Update()
    {
        var front = carController?.FrontLeftWheelCollider;
        if (navigatorObject == null || front == null) return;
        var wheel = front.Transform.LocalPosition;
        navigatorObject.Transform.LocalPosition = new Vector3(0f, wheel.Y, wheel.Z);
    }

    protected override void FixedUpdate()
    {
        if (carController is not { canControl: true }) return;
        var step = Time.DeltaTime;
        Navigation();
        ObstacleRays();
        ApplyInputs(step);
        StuckRecovery(step, Transform.InverseTransformDirection(rigid!.Velocity).Z);
    }

    // ---- 1. navigation ----

    internal void Navigation()
    {
        if (waypointsContainer == null)
        {
            Log.Error(NoContainerError);
            return;
        }
        var waypoints = waypointsContainer.waypoints;
        if (waypoints.Count == 0)
        {
            Log.Error(EmptyContainerError);
            return;
        }
        // A path made shorter under a car sends it back to the start.
        if (currentWaypoint >= waypoints.Count) currentWaypoint = 0;
        var target = waypoints[currentWaypoint].Position;

        var nav = 0f;
        if (navigator != null)
        {
            nav = Math.Clamp(1.5f * Transform.InverseTransformDirection(navigator.DesiredVelocity).X, -1f, 1f);
            navigator.SetDestination(target);
        }
        Drive(nav);
        PassWaypointIfNear(Transform.Position);
    }

    /// <summary>
    /// The current waypoint counts as passed once <paramref name="position"/> is closer to it than
    /// the pass radius, measured at the car's own height; after the last comes the first and a lap more.
    /// </summary>
    internal void PassWaypointIfNear(Vector3 position)
    {
        var waypoints = waypointsContainer?.waypoints;
        if (waypoints == null || waypoints.Count == 0) return;
        if (currentWaypoint >= waypoints.Count) currentWaypoint = 0;
        var target = waypoints[currentWaypoint].Position;
        var dx = target.X - position.X;
        var dz = target.Z - position.Z;
        if (dx * dx + dz * dz >= (float)nextWaypointPassRadius * nextWaypointPassRadius) return;
        currentWaypoint++;
        totalWaypointPassed++;
        if (currentWaypoint >= waypoints.Count)
        {
            currentWaypoint = 0;
            lap++;
        }
    }

    /// <summary>Steering, brake and throttle wanted for the path steering <paramref name="nav"/> (-1..1).</summary>
    internal void Drive(float nav)
    {
        var car = carController!;
        var speed = car.speed;
        var steer = car.reversing ? -nav - newInputSteer : ignoreWaypointNow ? newInputSteer : nav + newInputSteer;
        steerInput = Math.Clamp(steer, -1f, 1f);

        if (inBrakeZone) brakeInput = Mathf.Lerp(0f, 1f, (speed - maximumSpeedInBrakeZone) / maximumSpeedInBrakeZone);
        else brakeInput = speed >= 25f ? Mathf.Lerp(0f, 0.25f, MathF.Abs(steerInput)) : 0f;

        if (car.changingGear) motorInput = 0f;
        else if (inBrakeZone) motorInput = Mathf.Lerp(1f, 0f, speed / maximumSpeedInBrakeZone);
        else if (speed < 10f) motorInput = 1f;
        else motorInput = Math.Clamp(1f - MathF.Abs(nav), 0.5f, 1f) - 0.5f * MathF.Abs(newInputSteer);
    }

    // ---- 2. obstacle rays ----

    internal void ObstacleRays()
    {
        var car = carController!;
        var physics = Runtime.Physics;
        var position = Transform.Position;
        var origin = new Vector3(position.X, car.FrontLeftWheelCollider!.Transform.Position.Y, position.Z);
        var forward = Transform.Forward;
        var up = Transform.Up;
        var count = Math.Clamp(RaysPerStep, 1, Rays.Length);
        for (var n = 0; n < count; n++)
        {
            var i = _nextRay;
            _nextRay = (_nextRay + 1) % Rays.Length;
            var direction = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, Rays[i].Angle * Mathf.Deg2Rad));
            _hits[i] = physics.Raycast(origin, direction, RayLength(i), out var hit, _notThisCar, obstacleLayers)
                ? hit.Distance
                : float.PositiveInfinity;
        }
        Avoid(_hits);
    }

    private float RayLength(int ray) => ray switch { < 2 => wideRayLength, < 4 => tightRayLength, _ => sideRayLength };

    /// <summary>
    /// Avoidance steering from the six rays' hit distances, in the order wide right, wide left,
    /// tight right, tight left, side right, side left; infinity where a ray sees nothing.
    /// </summary>
    internal void Avoid(ReadOnlySpan<float> hitDistances)
    {
        var sum = 0f;
        var seen = false;
        for (var i = 0; i < Rays.Length; i++)
        {
            var d = hitDistances[i];
            var length = RayLength(i);
            if (!(d <= length)) continue;
            seen = true;
            sum += Rays[i].Weight * (1f - d / length);
        }
        raycasting = seen;
        newInputSteer = seen ? sum : 0f;
        ignoreWaypointNow = seen && MathF.Abs(newInputSteer) > 0.5f;
    }

    // ---- 3. the vehicle's inputs ----

    internal void ApplyInputs(float step)
    {
        var car = carController!;
        var gas = motorInput;
        if (limitSpeed) gas *= Math.Clamp(Mathf.Lerp(10f, 0f, car.speed / maximumSpeed), 0f, 1f);
        car.gasInput = car.reversing ? 0f : gas;
        car.steerInput = smoothedSteer ? Mathf.Lerp(car.steerInput, steerInput, 15f * step) : steerInput;
        car.brakeInput = car.reversing ? motorInput : brakeInput;
    }

    // ---- 4. stuck recovery ----

    /// <summary>Backs up once stuck for 4 s, until 6 s or 25 km/h; <paramref name="forwardVelocity"/> in m/s along the car.</summary>
    internal void StuckRecovery(float step, float forwardVelocity)
    {
        var car = carController!;
        if (car.speed <= 15f && forwardVelocity < 1f) resetTime += step;
        if (resetTime >= 4f) car.reversing = true;
        if (resetTime >= 6f || car.speed >= 25f)
        {
            car.reversing = false;
            resetTime = 0f;
        }
    }

    // ---- brake zones ----

    protected override void OnTriggerEnter(Collider other)
    {
        var zone = other.Owner.GetComponent<TorvAIBrakeZone>();
        if (zone == null) return;
        inBrakeZone = true;
        maximumSpeedInBrakeZone = zone.targetSpeed;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Owner.GetComponent<TorvAIBrakeZone>() == null) return;
        inBrakeZone = false;
        maximumSpeedInBrakeZone = 0f;
    }
}
