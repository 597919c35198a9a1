using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Traffic;

/// <summary>
/// Lets a traffic car leave the physics while nobody could tell: far from the camera and the
/// player's truck, and out of the picture or too far off in it to make out. It then runs along its
/// own lane loop at the speed the AI would drive there, keeping its distance to the car ahead on
/// the same path, still passing its waypoints and counting its laps, while its body, wheels, AI
/// and put-back rest. Coming back into range it drives on in full simulation from where it got to,
/// at its speed, as soon as nothing stands in its place. A car that is tipped over, backing out or
/// off its lane stays in the physics, where the put-back looks after it.
/// </summary>
public sealed class TrafficRails : Component
{
    /// <summary>This near the camera or the truck a car always drives in full (it leaves only past <see cref="LeaveNearRange"/>).</summary>
    public const float NearRange = 100f, LeaveNearRange = 125f;
    /// <summary>In the picture a car drives in full this near the camera (it leaves only past <see cref="LeaveSightRange"/>).</summary>
    public const float SightRange = 200f, LeaveSightRange = 250f;
    /// <summary>How much wider than the picture counts as in it: wider for leaving than for coming back.</summary>
    private const float LeaveViewMargin = 15f, ReturnViewMargin = 8f;
    private const float CheckEvery = 0.1f;
    /// <summary>Only a car this near its lane and this close to its heading leaves the physics.</summary>
    private const float MaxLaneOffset = 5f, MaxHeadingOffDegrees = 45f;
    /// <summary>How the room to the car ahead sets the speed: a little kept always, more at speed.</summary>
    private const float MinimumRoom = 4f, Headway = 1f;
    /// <summary>Over this long a car that left the physics off its lane's middle eases onto it.</summary>
    private const float EaseOnto = 2f;
    /// <summary>A physical car's place along its loop is looked for this far either side of where it was.</summary>
    private const float TrackWindow = 40f;
    /// <summary>The AI's cruise falls a little short of its limit: the throttle fades over the last tenth.</summary>
    private const float CruiseShare = 0.95f;

    private TorvAICarController? _ai;
    private TorvCarControllerV2? _car;
    private RigidBody? _body;
    private TrafficDetail? _detail;
    private PlayManager? _manager;
    private readonly List<Component> _resting = new();
    private readonly List<Collider> _nearby = new();
    private BoxCollider? _box;
    private TrafficTrack? _track;
    // The next car round the loop, looked for again at each look round.
    private TrafficRails? _ahead;
    private int _segment;
    private float _sinceCheck;
    private float _rideHeight;
    private Vector3 _easeOffset;
    private Quaternion _easeRotation = Quaternion.Identity;
    private float _ease;

    /// <summary>Whether the car runs along its lane out of the physics now.</summary>
    public bool OnRails { get; private set; }

    /// <summary>Where the car is round its loop (m), on rails or not.</summary>
    public float TrackDistance { get; private set; }

    /// <summary>Its speed along the loop while on rails (m/s).</summary>
    public float RailSpeed { get; private set; }

    public float HalfLength { get; private set; } = 2.3f;

    /// <summary>How often it left the physics and came back (for the benchmark).</summary>
    public int Leaves { get; private set; }
    public int Returns { get; private set; }

    /// <summary>The loop it runs on; null when its path has none.</summary>
    public TrafficTrack? Track => _track;

    protected override void Start()
    {
        _ai = GetComponent<TorvAICarController>();
        _car = GetComponent<TorvCarControllerV2>();
        _body = GetComponent<RigidBody>();
        _detail = GetComponent<TrafficDetail>();
        _box = GetComponent<BoxCollider>();
        _manager = FindObjectOfType<PlayManager>();
        if (_box != null) HalfLength = _box.Size.Z * Transform.LocalScale.Z / 2f;
        if (_ai?.waypointsContainer == null || _car == null || _body == null) return;
        _track = TrafficTrack.Of(_ai.waypointsContainer);
        if (_track.Loop == null)
        {
            _track = null;
            return;
        }
        // What a car on rails leaves be: everything that drives it, looks out for it or lays its marks.
        _resting.Add(_car);
        _resting.Add(_ai);
        if (GetComponent<TrafficPutBack>() is { } putBack) _resting.Add(putBack);
        if (_detail != null) _resting.Add(_detail);
        _resting.AddRange(GetComponentsInChildren<TorvWheelCollider>(includeInactive: true));
        TrackDistance = _track.Loop.Project(Transform.Position, 0f, float.PositiveInfinity, out _);
        // The cars of a path look round at different steps.
        _sinceCheck = CheckEvery * (_track.Cars.Count % 5) / 5f;
        _track.Cars.Add(this);
    }

    protected override void OnDestroy() => _track?.Cars.Remove(this);

    protected override void FixedUpdate()
    {
        if (_track == null) return;
        var dt = Time.DeltaTime;
        _sinceCheck += dt;
        if (_sinceCheck >= CheckEvery)
        {
            _sinceCheck = 0f;
            LookRound();
        }
        // Moved by the rails or by the physics in this step, never by both.
        if (OnRails) Run(dt);
        else TrackDistance = _track.Loop!.Wrap(TrackDistance + Vector3.Dot(_body!.Velocity, Transform.Forward) * dt);
    }

    /// <summary>Where the viewer is, and whether the car should change over.</summary>
    private void LookRound()
    {
        var camera = Camera.Main(Runtime);
        var p = Transform.Position;
        if (!OnRails) FindPlace(p);
        if (camera == null)
        {
            // Nothing looks, nothing to spare: full simulation.
            if (OnRails) TryReturn();
            return;
        }
        var toCamera = Vector3.Distance(camera.Transform.Position, p);
        var near = toCamera;
        var truck = _manager?.playerIns;
        if (truck is { ActiveInHierarchy: true }) near = MathF.Min(near, Vector3.Distance(truck.Transform.Position, p));

        if (OnRails)
        {
            _ahead = _track!.Ahead(this, out _);
            var wanted = near < NearRange || toCamera < SightRange && TrafficSight.InView(Runtime, camera, p, ReturnViewMargin, HalfLength);
            if (wanted) TryReturn();
        }
        else
        {
            var spare = near > LeaveNearRange && (toCamera > LeaveSightRange || !TrafficSight.InView(Runtime, camera, p, LeaveViewMargin, HalfLength));
            if (spare && MayLeave(p)) Leave(p);
        }
    }

    /// <summary>The car's place round its loop, looked for near where it was last (anywhere if it went astray).</summary>
    private void FindPlace(Vector3 p)
    {
        var loop = _track!.Loop!;
        TrackDistance = loop.Project(p, TrackDistance, TrackWindow, out var offset);
        if (offset > MaxLaneOffset) TrackDistance = loop.Project(p, 0f, float.PositiveInfinity, out _);
    }

    /// <summary>Driving along its lane, the right way up, going forward, and not in the middle of a gear change or the engine's start.</summary>
    private bool MayLeave(Vector3 p)
    {
        var car = _car!;
        if (!car.canControl || !car.engineRunning || car.engineStarting || car.changingGear || car.reversing) return false;
        if (Transform.Up.Y < 0.9f) return false;
        var loop = _track!.Loop!;
        var segment = _segment;
        var on = loop.PointAt(TrackDistance, ref segment);
        if (Flat(p - on).Length() > MaxLaneOffset) return false;
        var heading = loop.HeadingAt(TrackDistance, ref segment);
        var forward = Flat(Transform.Forward);
        return forward.LengthSquared() > 1e-4f && Vector3.Dot(Vector3.Normalize(forward), heading) > MathF.Cos(MaxHeadingOffDegrees * Mathf.Deg2Rad);
    }

    private void Leave(Vector3 p)
    {
        var loop = _track!.Loop!;
        var on = loop.PointAt(TrackDistance, ref _segment);
        var heading = loop.HeadingAt(TrackDistance, ref _segment);
        RailSpeed = MathF.Max(0f, Vector3.Dot(_body!.Velocity, heading));
        _rideHeight = p.Y - on.Y;
        // Off the lane's middle it eases onto it instead of jumping there.
        _easeOffset = Flat(p - on);
        _easeRotation = Transform.Rotation;
        _ease = 1f;
        _body.InSimulation = false;
        foreach (var c in _resting) c.Enabled = false;
        _ahead = _track.Ahead(this, out _);
        OnRails = true;
        Leaves++;
    }

    /// <summary>One step along the lane: speed as the track and the car ahead allow, then the new pose.</summary>
    private void Run(float dt)
    {
        var track = _track!;
        var loop = track.Loop!;
        var target = MathF.Min(track.SpeedAt(TrackDistance), Cruise);
        var ahead = _ahead;
        var room = ahead != null ? track.Room(this, ahead) : float.PositiveInfinity;
        if (ahead != null) target = MathF.Min(target, MathF.Max(0f, (room - MinimumRoom) / Headway));
        // It brakes harder than the track's speeds assume, so it never falls behind them.
        RailSpeed = MathF.Max(0f, RailSpeed + Math.Clamp(target - RailSpeed, -2f * TrafficTrack.Braking * dt, TrafficTrack.Acceleration * dt));
        var travel = RailSpeed * dt;
        // Never into the car ahead, whatever the speed.
        if (ahead != null && travel > room - MinimumRoom / 2f)
        {
            travel = MathF.Max(0f, room - MinimumRoom / 2f);
            RailSpeed = travel / dt;
        }
        TrackDistance = loop.Wrap(TrackDistance + travel);
        var on = loop.PointAt(TrackDistance, ref _segment);
        var heading = loop.HeadingAt(TrackDistance, ref _segment);
        _ease = MathF.Max(0f, _ease - dt / EaseOnto);
        _ai!.PassWaypointIfNear(Place(on, heading));
    }

    /// <summary>Puts the car on the lane at <paramref name="on"/>, facing along it; returns where it now stands.</summary>
    private Vector3 Place(Vector3 on, Vector3 heading)
    {
        var eased = _ease * _ease * (3f - 2f * _ease);
        var rotation = Facing(heading);
        if (eased > 0f) rotation = Quaternion.Slerp(rotation, _easeRotation, eased);
        var position = on + new Vector3(0f, _rideHeight, 0f) + _easeOffset * eased;
        Transform.SetPositionAndRotation(position, rotation);
        // Readers of the body and the gauges see it travel.
        _body!.Velocity = heading * RailSpeed;
        _body.AngularVelocity = Vector3.Zero;
        _car!.speed = RailSpeed * TrafficTrack.KmhPerMetrePerSecond;
        return position;
    }

    /// <summary>Upright and facing along a heading: a turn about the vertical alone where the lane is level.</summary>
    private static Quaternion Facing(Vector3 heading)
    {
        if (MathF.Abs(heading.Y) > 0.01f) return Rotation.LookRotation(heading);
        var flat = MathF.Sqrt(heading.X * heading.X + heading.Z * heading.Z);
        if (flat < 1e-6f) return Quaternion.Identity;
        // Half the turn from +Z to the heading, from its cosine without any trigonometry.
        var cos = heading.Z / flat;
        var halfCos = MathF.Sqrt(MathF.Max(0f, (1f + cos) / 2f));
        var halfSin = MathF.Sqrt(MathF.Max(0f, (1f - cos) / 2f));
        return new Quaternion(0f, heading.X < 0f ? -halfSin : halfSin, 0f, halfCos);
    }

    /// <summary>Back into the physics where it got to, at its speed, unless something stands there: then it tries again at the next look.</summary>
    private void TryReturn()
    {
        if (!Clear()) return;
        var car = _car!;
        var ai = _ai!;
        _body!.InSimulation = true;
        foreach (var c in _resting) c.Enabled = true;
        // The wheels' models and marks as the car's distance from the camera has them now.
        _detail?.Apply(_detail.Near);
        car.reversing = false;
        car.resetTime = 0f;
        car.currentGear = GearFor(car, car.speed);
        ai.resetTime = 0f;
        ai.navigator?.ResetPath();
        OnRails = false;
        Returns++;
    }

    /// <summary>No other vehicle where the car's body would be.</summary>
    private bool Clear()
    {
        var forward = Transform.Forward;
        var centre = _box != null ? Transform.TransformPoint(_box.Center) : Transform.Position;
        var halfWidth = _box != null ? _box.Size.X * Transform.LocalScale.X / 2f : 0.9f;
        var reach = MathF.Max(0f, HalfLength - halfWidth);
        return ClearAround(centre + forward * reach, halfWidth + 0.3f) && ClearAround(centre - forward * reach, halfWidth + 0.3f);
    }

    private bool ClearAround(Vector3 centre, float radius)
    {
        Runtime.Physics.OverlapSphere(centre, radius, _nearby);
        foreach (var c in _nearby)
            if (c.AttachedRigidbody != null && c.Transform.Root != Transform) return false;
        return true;
    }

    /// <summary>Its top speed along the lane (m/s).</summary>
    private float Cruise
    {
        get
        {
            var ai = _ai!;
            var top = ai.limitSpeed ? ai.maximumSpeed : _car!.maxspeed;
            return CruiseShare * top / TrafficTrack.KmhPerMetrePerSecond;
        }
    }

    /// <summary>The gear the automatic gearbox holds at a speed (km/h).</summary>
    private static int GearFor(TorvCarControllerV2 car, float speed)
    {
        var gears = car.gearSpeed;
        var last = Math.Min(car.totalGears, gears.Length) - 1;
        for (var g = 0; g < last; g++)
            if (speed < gears[g]) return g;
        return Math.Max(0, last);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
